/*
 * Plays turns on small hand-built boards to pin down when a pickup takes effect and when it leaves
 * its cell. A typical test lays out key and value rows, starts the level in a GameWorld, aims, and
 * runs until the balls or the turn have ended. It then compares places that must agree: the pooled
 * object's active state, the cell code in keysDim and the listeners on eventEndTurn. The extra
 * ball goes at the first touch, while a touched laser or rotating pickup stays until the balls
 * have ended.
 */
using System.Numerics;
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Board;

/// <summary>
/// Rows are listed from the bottom up with nine columns each, and a cell's index is row * 9 +
/// column: 27 + 4 is row 3, column 4. Key rows hold kind codes (1 for a brick, 18 to 21 and 24 for
/// pickups), value rows the points of the bricks.
/// </summary>
public sealed class PickupTests
{
    [Fact]
    public void The_extra_ball_pickup_adds_one_ball_however_many_balls_pass_it()
    {
        // A straight shot from the middle passes the pickup in column 4, row 3.
        var keys = new[] { Z, Z, Z, At(4, 21), Z, Z, Z, At(0, 1), Z };
        // The brick of 50 in the side column outlasts the turn, so the board is not cleared and
        // the level goes on.
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z };
        using var w = new GameWorld(LevelBottomUp(6, 5, keys, values));
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.RunTurn());
        // Five starting balls and one pickup make 6; counting each ball that passes would give
        // more.
        Assert.Equal(6, GameControll.totalBall);
        Assert.Equal(0, GameControll.keysDim[27 + 4]);
        Assert.DoesNotContain(w.Pools.plusBallPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.Equal(6, BallControll.ballEndShow);
    }

    [Fact]
    public void Two_balls_entering_the_extra_ball_pickup_in_one_step_add_one_ball_and_the_save_forgets_the_pickup()
    {
        var keys = new[] { Z, Z, Z, At(4, 21), Z, Z, Z, At(0, 1), Z };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z };
        using var w = new GameWorld(LevelBottomUp(6, 5, keys, values));
        var gc = w.Start(6);
        var pickup = w.Pools.plusBallPooler!.PooledObjects.Single(o => o.ActiveSelf);
        var balls = w.Pools.ballPooler!;
        var a = balls.PooledObjects[0].GetComponent<CircleCollider>()!;
        var b = balls.PooledObjects[1].GetComponent<CircleCollider>()!;
        ControlSound.instance!.ClearCounts();
        int shown = BallControll.ballEndShow;

        // Both notices of one physics step, delivered one after the other as the physics does.
        pickup.SendTriggerEnter(a);
        // The first notice has used the pickup up; this late one must add no ball, sound or
        // effect.
        pickup.SendTriggerEnter(b);

        Assert.Equal(6, GameControll.totalBall);
        Assert.Equal(shown + 1, BallControll.ballEndShow);
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundPlusBall)));
        Assert.Single(w.Pools.effectPlusBallPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.False(pickup.ActiveSelf);
        gc.SaveGame();
        // The save holds the codes as comma-separated text; splitting it compares whole entries,
        // so a longer number containing 21 does not match.
        Assert.DoesNotContain("21", w.Settings.GetText(DataString.key).Split(','));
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
        // Index 27 is column 0 of row 3. The board has moved down by now, but a cell keeps its
        // index.
        Assert.Equal(19, GameControll.keysDim[27]);
        Assert.Single(w.Pools.laserVerticalPooler!.PooledObjects, o => o.ActiveSelf);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(40)]
    public void Every_pass_of_every_ball_through_a_row_laser_takes_a_point_off_the_bricks_in_its_row(int value)
    {
        // Ten balls straight up through a row laser in column 4; the brick in column 8 of that row is out of their way.
        var keys = new[] { Z, Z, Z, Row(4, 18, 8, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, Row(4, 0, 8, value), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 10, keys, values));
        var gc = w.Start(6);
        // Taken before the volley, because a broken brick is no longer found in the list.
        var brick = Bricks(w).Single(b => b.stt == 27 + 8);
        ControlSound.instance!.ClearCounts();
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));

        // Each ball passes on its way up and again on its way down.
        int firings = ControlSound.instance.Count(nameof(ControlSound.PlaySoundLazer));
        Assert.Equal(20, firings);
        // After 20 firings the brick of 7 is gone and its cell is free, while the brick of 40 has
        // 20 left. The count is 20 in both cases, so the laser goes on firing when its row has no
        // brick left.
        if (value <= firings)
        {
            Assert.False(brick.SceneObject.ActiveSelf);
            Assert.Equal(0, GameControll.keysDim[27 + 8]);
        }
        else Assert.Equal(value - firings, brick.value);
        Assert.Equal(0, GameControll.keysDim[27 + 4]);
    }

    [Fact]
    public void A_cross_laser_fires_a_row_and_a_column_beam_with_one_laser_sound_and_its_animation()
    {
        var keys = new[] { Z, Z, Z, At(4, 20), Z, Z, Z, At(0, 1), Z };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z };
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        var laser = w.Pools.laserCrossPooler!.PooledObjects.Single(o => o.ActiveSelf).GetComponent<ItemLaser>()!;
        var cs = ControlSound.instance!;
        cs.ClearCounts();
        w.Aim(90f);
        // Stops at the first firing, while both beams are still on; the ball's next pass would
        // fire again.
        Assert.True(w.Host.RunUntil(() => cs.Count(nameof(ControlSound.PlaySoundLazer)) == 1, 5f));
        Assert.Single(w.Pools.effectLazerHorizontalPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.Single(w.Pools.effectLazerVerticalPooler!.PooledObjects, o => o.ActiveSelf);
        var row = w.Pools.effectLazerHorizontalPooler.PooledObjects.Single(o => o.ActiveSelf);
        var column = w.Pools.effectLazerVerticalPooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(new Vector2(0f, laser.SceneObject.Position.Y), row.Position);
        Assert.Equal(new Vector2(laser.SceneObject.Position.X, 0.59f), column.Position);
        Assert.Equal(ItemLaser.FireAnimation, laser.anim!.Playing());
        Assert.True(laser.active);
    }

    [Theory]
    [InlineData(KindCodes.LaserRow)]
    [InlineData(KindCodes.LaserCross)]
    [InlineData(KindCodes.PlusBall)]
    [InlineData(KindCodes.Rotating)]
    public void A_pickup_no_ball_touched_stays_on_its_cell_and_moves_down_with_the_board(int kind)
    {
        // The pickup in column 0, far right; the volley goes up the middle.
        var keys = new[] { Z, Z, Z, At(0, kind), Z, Z, Z, At(4, 1), Z };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(4, 500), Z };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        var gc = w.Start(6);
        var pickup = w.Pools.PoolForKind(kind)!.PooledObjects.Single(o => o.ActiveSelf);
        float y = pickup.Position.Y;
        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.True(pickup.ActiveSelf);
        Assert.Equal(kind, GameControll.keysDim[27]);
        // One advance lowers a pickup by Yspace + 0.99, and four decimals are enough to tell that
        // from Yspace + 1.
        Assert.Equal(y - (gc.Yspace + 0.99f), pickup.Position.Y, 4);
        Assert.Equal(3, GameControll.totalBall);
        // Still listening for the end of the next turn, once.
        int listeners = kind is KindCodes.PlusBall ? 0 : 1;
        // The extra ball registers no listener, and neither do bricks, or the count would be
        // higher. A pickup that registered again at each turn would give 2.
        Assert.Equal(listeners, BallControll.eventEndTurn.Count);
    }

    [Fact]
    public void The_rotating_pickup_throws_balls_upwards_and_leaves_at_the_end_of_the_turn_it_was_touched_in()
    {
        var keys = new[] { Z, Z, Z, At(4, KindCodes.Rotating), Z, Z, Z, At(0, 1), Z };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        var gc = w.Start(6);
        var xoay = w.Pools.xoayPooler!.PooledObjects.Single(o => o.ActiveSelf).GetComponent<ItemXoay>()!;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => xoay.active, 5f));
        Assert.True(xoay.SceneObject.ActiveSelf);
        // A touch only marks the pickup: its code, 24, stays on the grid until the balls have
        // ended, so later balls of the volley can still meet it.
        Assert.Equal(24, GameControll.keysDim[27 + 4]);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        Assert.False(xoay.SceneObject.ActiveSelf);
        Assert.Equal(0, GameControll.keysDim[27 + 4]);
        Assert.Equal(0, BallControll.eventEndTurn.Count);
    }

    [Fact]
    public void A_touched_laser_cleared_away_by_a_new_level_start_leaves_the_new_levels_cells_alone()
    {
        // Level 6 has a row laser in cell 31; level 7 has a brick of 500 in that very cell, out of the volley's way.
        var assets = LevelBottomUp(6, 5, [Z, Z, Z, At(4, 18), Z, Z, Z, At(0, 1), Z], [Z, Z, Z, Z, Z, Z, Z, At(0, 50), Z]);
        var second = LevelBottomUp(7, 5, [Z, Z, Z, At(4, 1), Z, Z, Z, At(0, 1), Z], [Z, Z, Z, At(4, 500), Z, Z, Z, At(0, 50), Z]);
        // Both levels run in one world, so the second set's map and ball table are copied into the
        // first.
        assets[Stages.MapName(7)] = second[Stages.MapName(7)];
        assets[Stages.BallStarting] = second[Stages.BallStarting];
        using var w = new GameWorld(assets);
        var gc = w.Start(6);
        var laser = w.Pools.laserHorizontalPooler!.PooledObjects.Single(o => o.ActiveSelf).GetComponent<ItemLaser>()!;
        w.Aim(90f);
        // Touched while the turn is still running, the laser now has its removal pending, and the
        // new start has to cancel that.
        Assert.True(w.Host.RunUntil(() => laser.active, 5f));
        Assert.False(gc.ballEnd);

        // The next level starts in place, as the level-end panel's next button does it.
        ControlEndgame.ClearBoard();
        GameControll.levelPlaying = 7;
        GameControll.totalBall = 5;
        gc.StartPlay();
        w.Host.Step();
        Assert.False(laser.SceneObject.ActiveSelf);
        // A listener left behind would set cell 31 to 0 at the end of the next turn and wipe the
        // code of level 7's brick.
        Assert.Equal(0, BallControll.eventEndTurn.Count);
        Assert.Equal(1, GameControll.keysDim[27 + 4]);

        // A whole turn is played so that the end-of-turn notice is really given; only then could a
        // leftover listener touch the cell.
        w.Aim(80f);
        Assert.True(w.RunTurn());
        Assert.Equal(1, GameControll.keysDim[27 + 4]);
        Assert.Contains(Bricks(w), b => b.stt == 27 + 4);
    }

    [Theory]
    [InlineData(KindCodes.LaserRow)]
    [InlineData(KindCodes.LaserColumn)]
    [InlineData(KindCodes.LaserCross)]
    [InlineData(KindCodes.PlusBall)]
    [InlineData(KindCodes.Rotating)]
    public void A_pickup_no_ball_touched_leaves_the_board_at_the_removal_boundary_below_it(int kind)
    {
        // The pickup in the bottom row far right; the volleys go up the middle to a brick no volley breaks.
        var keys = new[] { At(0, kind), Z, Z, Z, Z, Z, Z, Z, At(4, 1) };
        var values = new[] { Z, Z, Z, Z, Z, Z, Z, Z, At(4, 500) };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        var gc = w.Start(6);
        var pickup = w.Pools.PoolForKind(kind)!.PooledObjects.Single(o => o.ActiveSelf);
        float rowPitch = gc.Yspace + 1f;
        int advances = 0;
        // The limit of five turns makes a pickup that lingers fail the assertion below instead of
        // looping for ever.
        while (pickup.ActiveSelf && advances < 5)
        {
            w.Aim(90f);
            Assert.True(w.RunTurn());
            advances++;
        }

        // Two rows below the grid its circle reaches the boundary; it never lingers there for later turns.
        Assert.False(pickup.ActiveSelf);
        Assert.Equal(2, advances);
        // Two advances of Yspace + 0.99 fall just short of two pitches, so the bound asks for only
        // 1.5.
        Assert.True(pickup.Position.Y < gc.Ystart - 1.5f * rowPitch);
        // Lasers and the rotating pickup must stop listening when they leave untouched, too.
        Assert.Equal(0, BallControll.eventEndTurn.Count);
    }

    /// <summary>
    /// Builds a row of nine from pairs of column and value. Column 0 lies at the far right and so
    /// goes to the last place: Row(4, 18, 8, 1) gives 1, 0, 0, 0, 18, 0, 0, 0, 0. Columns run from
    /// 0 to 8, and an odd number of arguments fails with an index error.
    /// </summary>
    static int[] Row(params int[] columnValuePairs)
    {
        var r = new int[9];
        for (int i = 0; i < columnValuePairs.Length; i += 2) r[8 - columnValuePairs[i]] = columnValuePairs[i + 1];
        return r;
    }
}
