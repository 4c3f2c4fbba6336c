using System.Numerics;
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Board;

public sealed class PickupTests
{
    [Fact]
    public void The_extra_ball_pickup_adds_one_ball_however_many_balls_pass_it()
    {
        // A straight shot from the middle passes the pickup in column 4, row 3.
        var keys = new[] { Z, Z, Z, At(4, 21), Z, Z, Z, At(0, 1), Z };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z };
        using var w = new GameWorld(LevelBottomUp(6, 5, keys, values));
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.Equal(6, GameControll.totalBall);
        Assert.Equal(0, GameControll.keysDim[27 + 4]);
        Assert.DoesNotContain(w.Pools.plusBallPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.Equal(6, BallControll.ballEndShow);
    }

    [Fact]
    public void A_laser_fires_for_every_ball_and_leaves_at_the_end_of_the_turn_it_fired_in()
    {
        // A row laser in column 4 and a brick of 4 in the same row, out of the balls' way.
        var keys = new[] { Z, Z, Z, Row(4, 18, 8, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, Row(4, 0, 8, 4), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 4, keys, values));
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        // Four balls up and four down: every pass fires a row beam of one point.
        Assert.DoesNotContain(Bricks(w), b => b.stt == 27 + 8);
        Assert.Equal(0, GameControll.keysDim[27 + 4]);
        Assert.DoesNotContain(w.Pools.laserHorizontalPooler!.PooledObjects, o => o.ActiveSelf);
    }

    [Fact]
    public void A_laser_no_ball_passed_stays_for_the_next_turn()
    {
        var keys = new[] { Z, Z, Z, Row(0, 19, 8, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, Row(0, 0, 8, 9), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.Equal(19, GameControll.keysDim[27]);
        Assert.Single(w.Pools.laserVerticalPooler!.PooledObjects, o => o.ActiveSelf);
    }

    static int[] Row(params int[] columnValuePairs)
    {
        var r = new int[9];
        for (int i = 0; i < columnValuePairs.Length; i += 2) r[8 - columnValuePairs[i]] = columnValuePairs[i + 1];
        return r;
    }
}
