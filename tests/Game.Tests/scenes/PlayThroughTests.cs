using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Scenes;

/// <summary>Whole levels from a fresh data folder, played only through the pointer, as a player would.</summary>
public sealed class PlayThroughTests
{
    static readonly float[] Aims = [90f, 75f, 105f, 60f, 120f, 82f, 98f];

    [Fact]
    public void The_first_hand_made_level_is_won_from_a_fresh_install()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        Assert.Equal(1, GameControll.levelPlaying);
        int turns = 0;
        while (!w.Over && turns < 20)
        {
            w.Aim(Aims[turns % Aims.Length]);
            Assert.False(gc.endTurn);
            Assert.True(w.RunTurn());
            turns++;
        }
        w.Host.Run(0.5f);
        Assert.True(w.Won);
        Assert.Equal(2, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.Equal(3, gc.star);
        Assert.DoesNotContain(GameControll.keysDim, KindCodes.IsBrick);
    }

    [Fact]
    public void A_level_whose_bottom_row_cannot_be_broken_is_lost_at_the_first_advance_and_offers_the_continue()
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Over, 30f));
        Assert.True(gc.panelContinue!.ActiveSelf);
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.False(gc.dangreous!.ActiveSelf);
        // Declined: the level-end panel shows a loss, and the reward is paid all the same.
        gc.SkipAds();
        Assert.True(w.Lost);
        Assert.False(ControlEndgame.win);
        Assert.Equal(310, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(1, w.Settings.GetInt(DataString.levelUnlock));
    }

    [Fact]
    public void A_brick_coming_into_the_band_above_the_fail_line_shows_the_warning()
    {
        var keys = new[] { Z, At(4, 1), Z, Z, Z, Z, Z, Z, Z };
        var values = new[] { Z, At(4, 99), Z, Z, Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        Assert.False(gc.dangreous!.ActiveSelf);
        w.Aim(60f);
        Assert.True(w.RunTurn());
        Assert.True(gc.dangreous.ActiveSelf);
        Assert.False(w.Over);
        // The next release hides it; the brick still stands in the band.
        w.Aim(60f);
        Assert.False(gc.dangreous.ActiveSelf);
    }

    [Fact]
    public void A_second_fail_after_a_continue_ends_the_level()
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.panelContinue!.ActiveSelf, 30f));
        w.Host.RunUntil(() => !gc.boardMoving, 5f);
        gc.FinishAds();
        Assert.False(gc.panelContinue!.ActiveSelf);
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));
        Assert.True(gc.endTurn);
        // Four more advances bring the strong row back to the fail line.
        for (int i = 0; i < 4 && !w.Over; i++)
        {
            w.Aim(90f);
            Assert.True(w.RunTurn());
        }
        w.Host.Step(2);
        Assert.True(gc.panelEndgame!.ActiveSelf);
        Assert.False(ControlEndgame.win);
        Assert.False(gc.panelContinue.ActiveSelf);
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
    }

    [Fact]
    public void The_aim_follows_the_finger_until_its_ray_hits_at_or_below_the_lowest_aim_and_then_holds()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        var from = gc.posBallFirst;
        w.Press(from + new Vector2(2f, 4f));
        w.Host.Step();
        Assert.True(gc.down);
        var high = gc.direction;
        Assert.True(gc.lineRenderer1!.Enabled);
        Assert.True(gc.ballDim!.ActiveSelf);
        // The first segment ends on the right wall, the second leaves it towards the left.
        Assert.Equal(Design.WallInnerX, gc.lineRenderer1.GetPoint(1).X, 2);
        Assert.True(gc.lineRenderer2!.GetPoint(1).X < gc.lineRenderer2.GetPoint(0).X);
        // Lower and lower: the ray's hit on the right wall sinks below the lowest aim.
        w.Drag(from + new Vector2(4f, 0.3f));
        w.Host.Step();
        var frozen = gc.direction;
        Assert.NotEqual(high, frozen);
        Assert.True(gc.pointDim.Point.Y <= GameControll.LowestAim);
        w.Drag(from + new Vector2(4f, 0.1f));
        w.Host.Step();
        Assert.Equal(frozen, gc.direction);
        w.Drag(from + new Vector2(4f, 0.2f));
        w.Host.Step();
        Assert.Equal(frozen, gc.direction);
        // Pointing high enough again: the next drag follows the finger.
        w.Drag(from + new Vector2(1f, 3f));
        w.Host.Step();
        w.Drag(from + new Vector2(1f, 3.5f));
        w.Host.Step();
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1f, 3.5f)), gc.direction) < 1e-3f);
        w.Release(from + new Vector2(1f, 3.5f));
        w.Host.Step(3);
        Assert.False(gc.endTurn);
    }

    [Fact]
    public void A_row_blast_breaks_a_column_bomb_which_breaks_its_whole_column_whatever_the_numbers()
    {
        // Row 2: a row bomb in column 4 that a straight shot reaches first; a column bomb in column 7 of the same row;
        // column 7 above it: strong bricks.
        var keys = new[] { Z, Z, Row(7, 8, 4, 7), Row(7, 1), Row(7, 1), Row(7, 1), Z, Z, Z };
        var values = new[] { Z, Z, Row(7, 50, 4, 1), Row(7, 60), Row(7, 70), Row(7, 80), Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        ControlSound.instance!.ClearCounts();
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        Assert.Empty(Bricks(w));
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundBoom)));
        Assert.Equal(10 + 20 + 30 + 40 + 50, gc.score);
    }

    [Fact]
    public void An_area_blast_breaks_exactly_the_eight_cells_around_its_bomb()
    {
        // An area bomb of 1 in the middle of row 1, which a straight shot reaches first; strong bricks on every cell
        // of the 5 x 5 square around it: the inner ring must break, the outer ring must stand.
        var keys = new int[9][];
        var values = new int[9][];
        for (int row = 0; row < 9; row++)
        {
            keys[row] = new int[9];
            values[row] = new int[9];
            if (row > 3) continue;
            for (int column = 2; column <= 6; column++)
            {
                keys[row][8 - column] = 1;
                values[row][8 - column] = 90;
            }
        }
        // Row 0 would stand in the shot's way: only its outer corners and sides stay.
        for (int column = 3; column <= 5; column++) keys[0][8 - column] = values[0][8 - column] = 0;
        keys[1][8 - 4] = 10;
        values[1][8 - 4] = 1;
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        var standing = Bricks(w).Select(b => b.stt).ToHashSet();
        for (int row = 0; row <= 3; row++)
            for (int column = 2; column <= 6; column++)
            {
                int cell = Grid.Cell(row, column);
                bool inner = Math.Abs(row - 1) <= 1 && Math.Abs(column - 4) <= 1;
                if (inner) Assert.DoesNotContain(cell, standing);
                else if (row != 0 || column is 2 or 6) Assert.Contains(cell, standing);
            }
    }

    static int[] Row(params int[] columnValuePairs)
    {
        var r = new int[9];
        for (int i = 0; i < columnValuePairs.Length; i += 2) r[8 - columnValuePairs[i]] = columnValuePairs[i + 1];
        return r;
    }
}
