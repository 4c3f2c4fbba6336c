/*
 * Checks that a brick taken out of play stops being hit, and that copies of a brick template
 * collide on their own. Each test builds a PhysicsScene, changes the bricks, then fires balls
 * upward and judges by where they end or which way they move. The switched-off brick must vanish
 * from physics between two steps, so the scene is stepped once before the change and once after.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

public class ColliderLifecycleTests
{
    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("object destroyed")]
    public void A_removed_brick_is_no_longer_hit(string how)
    {
        var scene = new PhysicsScene();
        var parent = scene.Object("row", Vector2.Zero);
        var brick = scene.Box("brick", new(0, 2), Vector2.One, parent: parent);
        // Steps with the brick live first, so the change has to remove a collider that physics
        // already holds.
        scene.Step();
        switch (how)
        {
            case "collider disabled": brick.Enabled = false; break;
            case "object deactivated": brick.SceneObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            default: brick.SceneObject.Destroy(); break;
        }
        scene.Step(); // a destroyed object goes at the end of this frame
        var ball = scene.Ball("ball", Vector2.Zero, new(0, 10));
        var log = ball.SceneObject.AddComponent<Recorder>();

        scene.Step(30);

        // The brick's underside is at y = 1.5, so a ball still meeting it would turn back well
        // before the y = 5 limit below.
        Assert.Empty(log.Log);
        Assert.True(ball.SceneObject.Position.Y > 5f, how);
    }

    [Fact]
    public void Copies_of_a_brick_template_collide_each_at_its_own_place()
    {
        var scene = new PhysicsScene();
        var template = scene.Box("brick", new(0, 2), Vector2.One).SceneObject;
        scene.Step(); // the template was live once, so it holds physics state a copy must not share
        template.SetActive(false);
        var left = scene.Runtime.Clone(template);
        var right = scene.Runtime.Clone(template);
        left.Position = new Vector2(-2, 2);
        right.Position = new Vector2(2, 2);
        left.SetActive(true);
        right.SetActive(true);
        // One ball under each copy and one under the template's own place at x = 0, where nothing
        // may stop it. A copy still tied to the template's position would leave its ball rising.
        var balls = new[] { -2f, 0f, 2f }.Select(x => scene.Ball($"ball{x}", new(x, 0), new(0, 10))).ToArray();

        scene.Step(15);

        Assert.True(balls[0].AttachedBody!.Velocity.Y < 0, "left copy");
        Assert.True(balls[1].AttachedBody!.Velocity.Y > 0, "the inactive template");
        Assert.True(balls[2].AttachedBody!.Velocity.Y < 0, "right copy");
    }
}
