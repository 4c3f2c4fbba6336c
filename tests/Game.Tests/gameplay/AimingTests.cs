/*
 * Checks how a volley is aimed, launched, recalled and sped up, both by the slider and by a finger
 * on the play area. Each test has its own world with a level already started; it sends pointer
 * input, steps the host so that a frame acts on it, and reads the result from GameControll. Where
 * balls must be counted one at a time, the test ticks the runtime by single physics steps instead.
 * The ball total, the count shown at the end point and the speed factor are static, so they don't
 * belong to one world.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Gameplay;

public sealed class AimingTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly GameControll _gc;

    public AimingTests() => _gc = _w.Start();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Balls at rest stay in the pool as inactive objects, so being active is what marks one as in
    /// flight. The list is a snapshot: it doesn't change when balls launch or return later.
    /// </summary>
    List<BallControll> BallsInFlight() =>
        _w.Pools.ballPooler!.PooledObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<BallControll>()!).ToList();

    static Vector2 Center(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);

    /// <summary>
    /// The samples fit x = 2v - 1 and y = 1 - 0.9x². For 0.25, x is -0.5 and y is 1 - 0.9 * 0.25 =
    /// 0.775, where a straight-line fall would give 0.55. At both ends y is still 0.1, so the aim
    /// keeps pointing slightly up.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0f, -1f, 0.1f)]
    [InlineData(1f, 1f, 0.1f)]
    [InlineData(0.25f, -0.5f, 0.775f)]
    public void The_slider_aims_from_almost_left_through_straight_up_to_almost_right(float value, float x, float y)
    {
        var d = GameControll.SliderDirection(value);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void A_slider_release_launches_in_the_slider_direction_and_the_line_follows_the_slider()
    {
        var slider = _gc.slider!;
        // Read as left edge, lower edge, width and height. The press lands one unit inside the
        // right edge and must still give the full value of 1.
        var rect = Design.SliderRect;
        // Press at the right end of the track.
        _w.Host.PointerDown(new Vector2(rect.X + rect.Z - 1f, rect.Y + rect.W / 2));
        _w.Host.Step();
        Assert.True(_gc.shootBySlider);
        Assert.Equal(1f, slider.Value);
        // The slider's direction is kept at its raw length, (1, 0.1), whereas the finger's aim
        // further down is compared with a unit vector.
        Assert.Equal(new Vector2(1f, 0.1f), _gc.direction);
        Assert.True(_gc.lineRenderer1!.Enabled);
        _w.Host.PointerUp(new Vector2(rect.X + rect.Z - 1f, rect.Y + rect.W / 2));
        _w.Host.Step();
        Assert.False(_gc.endTurn);
        Assert.False(_gc.lineRenderer1.Enabled);
        Assert.True(_gc.groupBallComeBack!.ActiveSelf);
        Assert.False(_gc.groupShootBall!.ActiveSelf);
    }

    [Theory]
    [InlineData("on the launch ball", 0f, -5.445f)]
    [InlineData("in the band above the launch line", 2f, -4.9f)]
    [InlineData("just below the floor", -4.5f, -5.8f)]
    public void A_press_low_holds_the_aim_until_the_finger_points_up_and_a_bare_click_launches_nothing(string where, float x, float y)
    {
        var at = new Vector2(x, y);
        _w.Press(at);
        _w.Host.Step();
        Assert.True(_gc.down, where);
        // The press is registered, yet there is no aim to draw or launch, which is why the release
        // below ends with the turn still open.
        Assert.False(_gc.TryGetAimLine(out _, out _, out _), where);
        Assert.False(_gc.lineRenderer1!.Enabled, where);
        _w.Release(at);
        // Several frames pass, so that a launch starting late would also be caught.
        _w.Host.Step(3);
        Assert.True(_gc.endTurn, where);
        Assert.Empty(BallsInFlight());

        // Pressed there again and dragged up: the aim follows the finger and the release launches.
        _w.Press(at);
        _w.Host.Step();
        // Height 0 lies above all three press points, so the finger now points upwards from the
        // launch ball.
        var up = new Vector2(x + 1f, 0f);
        _w.Drag(up);
        _w.Host.Step();
        Assert.True(_gc.TryGetAimLine(out _, out _, out _), where);
        Assert.True(Vector2.Distance(Vector2.Normalize(up - _gc.posBallFirst), _gc.direction) < 1e-4f, where);
        _w.Release(up);
        _w.Host.Step(2);
        Assert.False(_gc.endTurn, where);
    }

    [Fact]
    public void Leaving_the_aiming_area_cancels_the_aim()
    {
        _w.Press(new Vector2(1f, 0f));
        _w.Host.Step();
        Assert.True(_gc.down);
        // No release is sent: the finger leaves while still down, and endTurn staying true shows
        // that nothing was launched.
        _w.Host.PointerExit();
        _w.Host.Step();
        Assert.False(_gc.down);
        Assert.False(_gc.lineRenderer1!.Enabled);
        Assert.False(_gc.ballDim!.ActiveSelf);
        Assert.True(_gc.endTurn);
    }

    [Fact]
    public void A_volley_leaves_one_ball_per_physics_step_from_the_launch_point_in_the_aimed_direction()
    {
        GameControll.totalBall = 10;
        _w.Press(new Vector2(1f, 0f));
        _w.Host.Step();
        _w.Release(new Vector2(1f, 0f));
        _w.Host.Step();
        // The launch point is at x = 0, so the expected aim runs from there to the finger, scaled
        // to length 1.
        var dir = Vector2.Normalize(new Vector2(1f, 0f) - new Vector2(0f, _gc.BallYStart));
        int steps = 0, before = _gc.ballShooted;
        // The limit of 100 steps keeps the test from hanging if the launch never finishes.
        while (_gc.shotBall && steps < 100)
        {
            _w.Runtime.Tick(GameTime.PhysicsStep);
            steps++;
            Assert.InRange(_gc.ballShooted - before, 0, 1);
            if (_gc.ballShooted > before)
            {
                // The newest ball has just left: it starts at the launch point's height, along the aim.
                var ball = BallsInFlight().OrderByDescending(b => b.SceneObject.Position.Y).Last();
                // The aim points up, so the lowest active ball is taken as the newest. Its
                // velocity must be the unit aim times its force, which makes force the ball's
                // speed.
                Assert.True(Vector2.Distance(dir * ball.force, ball.rgb!.Velocity) < 1e-3f);
            }
            before = _gc.ballShooted;
        }
        Assert.Equal(10, _gc.ballShooted);
        // Ten balls at one per step, with one step of slack either way.
        Assert.InRange(steps, 9, 11);
        Assert.False(_gc.ballImageStart!.ActiveSelf);
    }

    [Fact]
    public void Recall_while_launching_stops_the_launch_and_ends_the_turn_when_the_launched_balls_are_back()
    {
        GameControll.totalBall = 10;
        _w.Press(new Vector2(1f, 0f));
        _w.Host.Step();
        _w.Release(new Vector2(1f, 0f));
        _w.Host.Step();
        while (_gc.ballShooted < 4) _w.Runtime.Tick(GameTime.PhysicsStep);
        // Up in the air, as if they had flown.
        foreach (var b in BallsInFlight()) b.SceneObject.Position += new Vector2(0f, 3f);
        _gc.ButtonBallComeBack();
        Assert.False(_gc.shotBall);
        // The balls not yet launched count as already back: 10 - 4 = 6. The four in the air then
        // bring the number to 10.
        Assert.Equal(6, BallControll.ballEndShow);
        Assert.True(_gc.ballImageEnd!.ActiveSelf);
        // The gathering point stays at the previous launch point.
        Assert.Equal(new Vector2(0f, _gc.BallYStart), _gc.posBallFirst);
        Assert.True(_w.Host.RunUntil(() => _gc.ballEnd, 5f));
        Assert.Equal(4, _gc.ballShooted);
        Assert.Equal(10, BallControll.ballEndShow);
        Assert.Equal("x10", _gc.txtSllBallEnd!.Text);
        Assert.Empty(BallsInFlight());
        // The slider is back in the middle, which aims straight up.
        Assert.Equal(0.5f, _gc.slider!.Value);
    }

    [Fact]
    public void A_long_volley_speeds_up_after_5_and_after_12_seconds()
    {
        GameControll.totalBall = 2;
        _w.Press(new Vector2(0f, 0f));
        _w.Host.Step();
        _w.Release(new Vector2(0f, 0f));
        _w.Host.Step(4);
        var first = BallsInFlight();
        // Held in the air (asleep, keeping their velocity), so the volley lasts.
        foreach (var b in first) b.rgb!.Sleep();
        _w.Host.Run(1f);
        Assert.Equal(2, first.Count);
        float speed = first[0].force;
        Assert.Equal(speed, first[0].rgb!.Velocity.Length(), 3);
        // The clock stands at about 5.1 seconds here, just past the first threshold. The two runs
        // below add 7 seconds between them, whatever the indicator's length, and so reach about
        // 12.1, just past the second.
        _w.Host.Run(4.1f);
        Assert.Equal(2 * speed, first[0].rgb!.Velocity.Length(), 3);
        Assert.True(_gc.x2!.ActiveSelf);
        // Holds the factor on the base speed, not the number of steps: 2 after the first speed-up,
        // 4 after the second.
        Assert.Equal(2, BallControll.duplicate);
        _w.Host.Run(Design.SpeedUpIndicatorSeconds + 0.1f);
        Assert.False(_gc.x2!.ActiveSelf); // the indicator shows for a moment, then hides itself
        _w.Host.Run(7f - Design.SpeedUpIndicatorSeconds - 0.1f);
        Assert.Equal(4 * speed, first[1].rgb!.Velocity.Length(), 3);
        Assert.Equal(4, BallControll.duplicate);
    }
}
