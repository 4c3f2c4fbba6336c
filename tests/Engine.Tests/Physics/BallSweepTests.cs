/*
 * Drives circles through scenes of boxes, walls and triggers one fixed step at a time and checks
 * where they end up and what they report. Step lengths are not written here, but the distances
 * show 0.02 s: a ball at 3 units/s covers 0.3 in five steps. Some tests throw many seeded random
 * balls at a board and check rules that must hold for all of them, while the others script one or
 * two balls and compare the exact events. Recorder components attached to the objects collect
 * those events.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

public class BallSweepTests
{
    const float Radius = 0.12f;
    const float HalfWidth = 5.5f, HalfHeight = 8f;

    /// <summary>
    /// Fills a walled board with balls of equal speed and random direction. Starts lie between -5
    /// and 5 across and between -7.5 and -3.5 up, inside the walls by more than a radius. The seed
    /// makes each run repeatable.
    /// </summary>
    static (PhysicsScene scene, List<BoxCollider> bricks, List<CircleCollider> balls) Field(float gap, int balls, float speed, int seed)
    {
        var scene = new PhysicsScene();
        scene.Walls(HalfWidth, HalfHeight);
        var bricks = scene.Board(gap);
        var random = new Random(seed);
        var list = new List<CircleCollider>();
        for (int i = 0; i < balls; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            var start = new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 4 - 7.5));
            list.Add(scene.Ball($"ball{i}", start, speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), Radius));
        }
        return (scene, bricks, list);
    }

    /// <summary>
    /// Distance from a point to the box's surface, negative inside. With half size 0.5, a point 2
    /// to the right of the center gives q = (1.5, -0.5) and a distance of 1.5; the center itself
    /// gives -0.5.
    /// </summary>
    static float SignedDistanceToBox(Vector2 p, Vector2 center, Vector2 half)
    {
        Vector2 q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)] // touching bricks: the corner between two of them is where a ball would slip in
    public void Fast_balls_never_enter_a_brick_or_leave_the_walls(float gap)
    {
        // At 200 units/s a ball covers 4 units per step, several times the width of a brick, so
        // testing only its end positions for overlap would let it jump through.
        var (scene, bricks, balls) = Field(gap, balls: 200, speed: 200f, seed: 7);
        const float eps = 1e-3f;
        for (int step = 0; step < 300; step++)
        {
            scene.Step();
            foreach (var ball in balls)
            {
                Vector2 p = ball.SceneObject.Position;
                // The position is the ball's center, so it must stay a full radius inside each
                // wall.
                Assert.InRange(p.X, -HalfWidth + Radius - eps, HalfWidth - Radius + eps);
                Assert.InRange(p.Y, -HalfHeight + Radius - eps, HalfHeight - Radius + eps);
                foreach (var brick in bricks)
                {
                    // Bricks are 1 by 1, hence the half size of 0.5. Comparing with the radius
                    // catches a ball that merely overlaps an edge, not just one whose center is
                    // inside.
                    float d = SignedDistanceToBox(p, brick.SceneObject.Position, new Vector2(0.5f));
                    Assert.True(d >= Radius - eps, $"step {step}: {ball.SceneObject.Name} at {p} is {d} from {brick.SceneObject.Name}");
                }
            }
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Elastic_speed_is_kept_for_a_minute_among_bricks(float gap)
    {
        var (scene, _, balls) = Field(gap, balls: 100, speed: 30f, seed: 11);
        balls[0].SceneObject.AddComponent<Recorder>();
        // 3000 steps of 0.02 s make the minute. The allowed drift is 0.003 on a speed of 30, so a
        // tiny loss at each bounce would add up and fail.
        scene.Step(3000);
        foreach (var ball in balls)
            Assert.Equal(30f, ball.AttachedBody!.Velocity.Length(), 30f * 1e-4f);
        // Guards against passing for the wrong reason: a ball that never hit anything would keep
        // its speed too.
        Assert.NotEmpty(balls[0].SceneObject.GetComponent<Recorder>()!.Contacts);
    }

    [Fact]
    public void Same_script_ends_at_the_same_place()
    {
        Vector2[] Run()
        {
            var (scene, _, balls) = Field(0.1f, balls: 30, speed: 40f, seed: 3);
            scene.Step(500);
            return balls.Select(b => b.SceneObject.Position).ToArray();
        }
        // Each call builds its own scene from the same seed, and the positions are compared
        // without tolerance, so any dependence on leftover state or unstable ordering shows.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_hit_reaches_both_objects_once_with_mirrored_views()
    {
        var scene = new PhysicsScene();
        var brick = scene.Box("brick", new(0, 2), Vector2.One);
        var ball = scene.Ball("ball", new(0, 0), new(0, 10), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        var brickLog = brick.SceneObject.AddComponent<Recorder>();

        // 15 steps at 10 units/s make 3 units. The brick's underside is at 1.5, so the ball
        // touches with its center at 1.25 and spends the rest of the path going back down.
        scene.Step(15);

        Assert.Equal(["contact brick"], ballLog.Log);
        Assert.Equal(["contact ball"], brickLog.Log);
        Contact seen = ballLog.Contacts[0], other = brickLog.Contacts[0];
        // The normal points toward the object that receives the contact: down for the ball below,
        // up for the brick.
        Assert.Equal(-Vector2.UnitY, seen.Normal);
        Assert.Equal(Vector2.UnitY, other.Normal);
        // This is the speed before the bounce. The body's own velocity has already been turned
        // round when it is read further down.
        Assert.Equal(new Vector2(0, 10), seen.RelativeVelocity);
        Assert.Equal(-seen.RelativeVelocity, other.RelativeVelocity);
        Assert.Equal(1.5f, seen.Point.Y, 1e-3f);
        Assert.Equal(new Vector2(0, -10), ball.AttachedBody!.Velocity);
        Assert.True(ball.SceneObject.Position.Y < 1.25f);
    }

    [Theory]
    [InlineData(9, 10, true)]
    [InlineData(9, 9, false)] // balls share a layer that does not collide with itself
    [InlineData(9, 11, false)]
    public void Layers_decide_what_a_ball_hits(int ballLayer, int targetLayer, bool hits)
    {
        var scene = new PhysicsScene();
        // Layer 9 ignores itself and 11, leaving 10 as the only target layer in the cases that can
        // be hit.
        scene.Physics.SetLayerCollision(9, 9, false);
        scene.Physics.SetLayerCollision(9, 11, false);
        scene.Box("target", new(0, 2), Vector2.One, targetLayer);
        // A thin trigger on the way to the target, so the layer rule is tested for triggers as
        // well as for solid boxes.
        scene.Box("line", new(0, 1), new(2, 0.2f), targetLayer, trigger: true);
        var ball = scene.Ball("ball", new(0, 0), new(0, 10), layer: ballLayer);
        var log = ball.SceneObject.AddComponent<Recorder>();

        scene.Step(15);

        // The line is crossed on the way up, then again on the way back down.
        Assert.Equal(hits ? ["enter line", "contact target", "enter line"] : [], log.Log);
        // A downward velocity proves a bounce; a ball that passed through is still moving up.
        Assert.Equal(hits, ball.AttachedBody!.Velocity.Y < 0);
    }

    [Fact]
    public void Contact_handler_changes_are_honoured_next_step()
    {
        var scene = new PhysicsScene();
        scene.Box("wall", new(0, 2), new(4, 1));
        scene.Box("floor", new(0, -2), new(4, 1));
        var ball = scene.Ball("ball", new(0, 0), new(0, 10));
        var log = ball.SceneObject.AddComponent<Recorder>();
        // Like a ball told to glide home: stop colliding and head elsewhere.
        log.OnHit = _ =>
        {
            // Changed from inside the contact callback, while the step is still running. The ball
            // must stop where it is, even though the step has more time left.
            ball.Enabled = false;
            ball.AttachedBody!.Velocity = new Vector2(0, -5);
        };

        scene.Step(10);
        Vector2 stopped = ball.SceneObject.Position;
        scene.Step(10);

        Assert.Single(log.Contacts);
        Assert.Equal(stopped, ball.SceneObject.Position); // a disabled ball neither moves nor collides
        ball.Enabled = true;
        scene.Step(10);
        Assert.Equal(-5f, ball.AttachedBody!.Velocity.Y);
        // Ten steps at 5 units/s move it down by 1, which is too short to reach the floor.
        Assert.Equal(stopped.Y - 1f, ball.SceneObject.Position.Y, 1e-4f);
    }

    [Fact]
    public void An_asleep_ball_holds_still_until_woken()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball("ball", Vector2.Zero, new(3, 0));
        ball.AttachedBody!.Sleep();
        scene.Step(5);
        Assert.Equal(Vector2.Zero, ball.SceneObject.Position);
        ball.AttachedBody.WakeUp();
        scene.Step(5);
        // Five steps at 3 units/s: the velocity set before sleeping is kept and takes effect again
        // on waking.
        Assert.Equal(0.3f, ball.SceneObject.Position.X, 1e-5f);
    }

    [Fact]
    public void A_kinematic_brick_under_a_moved_root_is_hit_where_it_now_is()
    {
        var scene = new PhysicsScene();
        var root = scene.Object("board", Vector2.Zero);
        // The brick has no body of its own and belongs to this one on its parent, as the last
        // assertion confirms.
        root.AddComponent<Body>().Kind = BodyKind.Kinematic;
        var brick = scene.Box("brick", new(0, 2), Vector2.One, parent: root);
        // Stepping once before the move lets the physics see the brick at its old place, so a
        // position remembered from then would be caught.
        scene.Step();
        root.Position = new Vector2(3, 0); // the board scrolls; the brick is now at (3, 2)
        var stale = scene.Ball("stale", new(0, 0), new(0, 10));
        var moved = scene.Ball("moved", new(3, 0), new(0, 10));

        scene.Step(15);

        // With nothing in the way the ball travels 3 units, beyond the top of the old place at
        // 2.5.
        Assert.True(stale.SceneObject.Position.Y > 2.5f, "the brick's old place must be empty");
        Assert.True(moved.AttachedBody!.Velocity.Y < 0, "the brick's new place must be solid");
        Assert.Same(root.GetComponent<Body>(), brick.AttachedBody);
    }

    [Fact]
    public void A_ball_crossing_a_trigger_enters_it_once_per_entry_on_both_objects()
    {
        var scene = new PhysicsScene();
        var pickup = scene.Box("pickup", new(0, 1), new(0.2f, 0.2f), trigger: true);
        scene.Box("top", new(0, 3), new(4, 1));
        // 200 units/s: within one step the ball crosses the small pickup, bounces and crosses it again.
        var ball = scene.Ball("ball", new(0, 0), new(0, 200));
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        var pickupLog = pickup.SceneObject.AddComponent<Recorder>();

        scene.Step();

        // The step covers 4 units: up through the pickup to the box at 2.5, then back down to it.
        // The order of the log shows that events follow the path within the step.
        Assert.Equal(["enter pickup", "contact top", "enter pickup"], ballLog.Log);
        Assert.Equal(["enter ball", "enter ball"], pickupLog.Log);
    }

    [Fact]
    public void A_ball_staying_inside_a_trigger_enters_it_once()
    {
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector2.Zero, new(10, 10), trigger: true);
        var ball = scene.Ball("ball", Vector2.Zero, new(1, 0));
        var log = zone.SceneObject.AddComponent<Recorder>();

        // 20 steps at 1 unit/s move the ball 0.4, well inside a zone that reaches 5 units each
        // way, so the trigger must not fire again each step.
        scene.Step(20);
        Assert.Equal(["enter ball"], log.Log);

        ball.Enabled = false; // gone for a step: coming back is a new entry
        scene.Step();
        ball.Enabled = true;
        scene.Step(5);
        Assert.Equal(["enter ball", "enter ball"], log.Log);
    }

    [Fact]
    public void A_dynamic_body_without_a_circle_takes_no_part()
    {
        var scene = new PhysicsScene();
        var o = scene.Object("odd", Vector2.Zero);
        o.AddComponent<Body>().Kind = BodyKind.Dynamic;
        o.AddComponent<BoxCollider>(); // refused: the runtime logs the fault and goes on
        scene.Step();
        // The ray runs along the x axis through the origin, where the box would be. Finding
        // nothing shows that the refused collider is absent from queries as well.
        Assert.False(scene.Physics.RayCast(new(-3, 0), Vector2.UnitX, 10, -1, out _));
    }
}
