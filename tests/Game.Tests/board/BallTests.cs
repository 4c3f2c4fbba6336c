/*
 * Exercises BallControll from a single velocity calculation up to a full one-ball volley. Unstuck
 * is called directly; the other tests start a GameWorld and use pooled balls or a real shot.
 * Listener lists, the ball total and the landed count are static, so each test reads or sets them
 * only after its own world has started.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Board;

public sealed class BallTests
{
    /// <summary>
    /// With (0.2, 0.3) both axes are slow: the x test gives (1, 0.3), then the y test starts from
    /// the original velocity and gives (0.2, 1), dropping the x push. Zero is pushed to -1, like a
    /// negative speed.
    /// </summary>
    [Theory]
    // Each test replaces one component of the velocity read before the tests; a later passing test wins.
    [InlineData(0f, 12f, -1f, 12f)]
    [InlineData(0.2f, 0.3f, 0.2f, 1f)]
    [InlineData(0.3f, 12f, 1f, 12f)]
    [InlineData(-0.3f, -0.2f, -0.3f, -1f)]
    [InlineData(5f, 0f, 5f, -1f)]
    [InlineData(5f, 7f, 5f, 7f)]
    public void Every_fifth_contact_a_crawling_ball_gets_a_push_on_its_slow_axis(float vx, float vy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), BallControll.Unstuck(new Vector2(vx, vy)));

    [Fact]
    public void The_rotating_pickup_throws_every_ball_upwards_and_more_often_to_the_left()
    {
        using var w = new GameWorld();
        w.Start();
        var ball = w.Pools.ballPooler!.GetPooledObject();
        ball.Position = new Vector2(0f, 0f);
        ball.SetActive(true);
        var b = ball.GetComponent<BallControll>()!;
        var xoay = w.Pools.xoayPooler!.GetPooledObject().GetComponent<CircleCollider>()!;
        int right = 0;
        for (int i = 0; i < 500; i++)
        {
            // The contact is delivered by hand, so no physics step alters the velocity before it
            // is read.
            ball.SendTriggerEnter(xoay);
            var v = b.rgb!.Velocity;
            Assert.InRange(MathF.Abs(v.X), 25f, 35f);
            Assert.InRange(v.Y, 25f, 35f);
            if (v.X > 0) right++;
        }
        // The direction is random, so a band is checked: 30 to 50 percent of 500 throws to the
        // right.
        Assert.InRange(right, 150, 250);
    }

    [Fact]
    public void A_ball_listens_to_the_speed_up_and_the_recall_exactly_while_it_is_active()
    {
        using var w = new GameWorld();
        w.Start();
        // Listeners may exist before the ball is activated, so the test compares with this count
        // instead of zero.
        int before = GameControll.eventX2.Count;
        var ball = w.Pools.ballPooler!.GetPooledObject();
        ball.SetActive(true);
        Assert.Equal(before + 1, GameControll.eventX2.Count);
        Assert.Equal(1, GameControll.eventBallComeBack.Count);
        w.Pools.OffAllObject();
        Assert.Equal(before, GameControll.eventX2.Count);
        Assert.Equal(0, GameControll.eventBallComeBack.Count);
    }

    [Fact]
    public void A_volley_of_one_ball_ends_its_turn_when_the_ball_lands()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        // Set after Start, because starting a level assigns the ball total, and before the shot
        // that uses it.
        GameControll.totalBall = 1;
        w.Aim(70f);
        Assert.False(gc.shotBall);
        Assert.False(gc.ballImageStart!.ActiveSelf);
        // The limit makes a ball that never lands fail the test instead of hanging it.
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 20f));
        Assert.Equal(1, BallControll.ballEnd);
        Assert.Equal("x1", gc.txtSllBallEnd!.Text);
        Assert.InRange(gc.posBallFirst.X, -Design.WallInnerX, Design.WallInnerX);
    }
}
