using System.Numerics;
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Board;

/// <summary>The destroyer booster: open it, pick a line by its button, and what happens half a second later.</summary>
public sealed class DestroyButtonsTests
{
    static DestroyButtonsController Controller(GameWorld w) =>
        w.Runtime.Find("Main Camera")!.GetComponent<DestroyButtonsController>()!;

    /// <summary>Opens the destroyer through its booster button and taps line button <paramref name="index"/> (rows 0 to 8, then columns 0 to 8).</summary>
    static void Pick(GameWorld w, int index)
    {
        Gameplay.BoosterTests.TapButton(w, "buttonEffect3");
        Assert.True(w.Gc.DestroyerLayer!.ActiveSelf);
        var button = Controller(w).destroyButtonList[index].GetComponent<EventArea>()!;
        w.Host.Tap(button.Rect.Center);
    }

    [Fact]
    public void Every_row_and_column_has_a_button_and_a_beam_on_the_destroyer_layer_in_the_same_order()
    {
        using var w = new GameWorld();
        w.Start(1);
        var db = Controller(w);
        Assert.Equal(18, db.destroyButtonList.Count);
        Assert.Equal(18, db.destroyerLazers.Count);
        Assert.All(db.destroyerLazers, b => Assert.Equal(21, b.Layer));
    }

    [Fact]
    public void No_line_button_covers_a_brick_of_the_board()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        const float perUnit = 100f; // canvas units per world unit
        var half = BrickVolley.Game.Scenes.Design.BrickSize / 2f;
        foreach (var button in Controller(w).destroyButtonList)
        {
            var face = button.GetComponent<Image>()!.Rect;
            foreach (var cell in gc.posSpawnItem)
            {
                var c = new Vector2(540f + cell.X * perUnit, 960f - cell.Y * perUnit);
                bool apart = face.X + face.Width <= c.X - half * perUnit || face.X >= c.X + half * perUnit
                    || face.Y + face.Height <= c.Y - half * perUnit || face.Y >= c.Y + half * perUnit;
                Assert.True(apart, $"{button.Name} covers the brick at {cell}");
            }
        }
    }

    [Theory]
    [InlineData(3, new[] { 6 })] // row 3 leaves the brick of row 6
    [InlineData(9 + 4, new[] { 3, 3 })] // column 4 takes its bricks of rows 3 and 6, not the rest of row 3
    public void A_picked_line_breaks_its_bricks_whatever_their_number_and_the_turn_goes_on(int button, int[] rowsLeft)
    {
        // Row 3: bricks of 30 in columns 3 to 5; row 6: one brick of 30 in column 4.
        int[] row3 = [0, 0, 0, 1, 1, 1, 0, 0, 0], row3v = [0, 0, 0, 30, 30, 30, 0, 0, 0];
        using var w = new GameWorld(LevelBottomUp(6, 3, [Z, Z, Z, row3, Z, Z, At(4, 1)], [Z, Z, Z, row3v, Z, Z, At(4, 30)]));
        var gc = w.Start(6);
        var root = w.Runtime.Find("ObjectPooling")!;
        Pick(w, button);
        Assert.False(gc.DestroyerLayer!.ActiveSelf);
        Assert.False(gc.DestroyerButtons!.ActiveSelf);
        w.Host.Run(0.6f);

        var rows = Bricks(w).Select(b => b.stt / 9).Order().ToArray();
        Assert.Equal(rowsLeft, rows);
        Assert.All(Bricks(w), b => Assert.Equal(30, b.value));
        // No turn ended: the board stays, and the player aims again.
        Assert.False(gc.usingSkill);
        Assert.True(gc.endTurn);
        Assert.Equal(Vector2.Zero, root.Position);
        Assert.False(w.Over);
        w.Aim(70f);
        Assert.False(gc.endTurn);
    }

    [Fact]
    public void While_the_destroyer_is_open_or_carrying_out_a_pick_no_aim_and_no_second_pick_happen()
    {
        int[] row3 = Fill(1), row3v = Fill(30);
        using var w = new GameWorld(LevelBottomUp(6, 3, [Z, Z, Z, row3, Z, Z, At(4, 1)], [Z, Z, Z, row3v, Z, Z, At(4, 30)]));
        var gc = w.Start(6);
        Gameplay.BoosterTests.TapButton(w, "buttonEffect3");
        w.Aim(70f);
        Assert.True(gc.endTurn);
        Assert.False(gc.lineRenderer1!.Enabled);

        var db = Controller(w);
        w.Host.Tap(db.destroyButtonList[3].GetComponent<EventArea>()!.Rect.Center);
        // Within the half second: the column 4 beam is not fired, by a tap or by a call.
        w.Host.Tap(db.destroyButtonList[9 + 4].GetComponent<EventArea>()!.Rect.Center);
        db.SetDestroyer(db.destroyButtonList[9 + 4]);
        Assert.False(db.destroyerLazers[9 + 4].ActiveSelf);
        w.Host.Run(0.6f);
        Assert.Single(Bricks(w));
        Assert.False(db.isClicked);
        // The beams are off before the destroyer can be used again.
        Assert.DoesNotContain(db.destroyerLazers, b => b.ActiveSelf);
    }

    [Fact]
    public void A_beam_that_breaks_the_last_brick_wins_the_level_half_a_second_later()
    {
        int[] row3 = [0, 0, 0, 1, 1, 1, 0, 0, 0], row3v = [0, 0, 0, 30, 7, 30, 0, 0, 0];
        using var w = new GameWorld(LevelBottomUp(6, 3, [Z, Z, Z, row3], [Z, Z, Z, row3v]));
        var gc = w.Start(6);
        int endTurns = 0;
        BallControll.eventEndTurn.Add(() => endTurns++);
        Pick(w, 3);
        w.Host.Run(0.4f);
        Assert.Empty(Bricks(w));
        Assert.False(w.Won);
        Assert.True(w.Host.RunUntil(() => w.Won, 1f));
        Assert.False(gc.usingSkill);
        Assert.Equal(6 + 1, w.Settings.GetInt(DataString.levelUnlock));
    }

    [Fact]
    public void Clearing_the_board_with_rows_still_to_come_advances_it_and_holds_the_aim_until_the_advance_is_done()
    {
        // Ten rows: the last one waits above the board.
        int[] row3 = [0, 0, 0, 0, 1, 0, 0, 0, 0], row3v = [0, 0, 0, 0, 5, 0, 0, 0, 0];
        using var w = new GameWorld(LevelBottomUp(6, 3, [Z, Z, Z, row3, Z, Z, Z, Z, Z, At(2, 1)], [Z, Z, Z, row3v, Z, Z, Z, Z, Z, At(2, 9)]));
        var gc = w.Start(6);
        var root = w.Runtime.Find("ObjectPooling")!;
        Pick(w, 3);
        Assert.True(w.Host.RunUntil(() => gc.boardMoving, 2f));
        // Mid-advance a press does not aim, and no booster can be used.
        Assert.False(gc.endTurn);
        w.Aim(70f);
        Assert.False(gc.shotBall);
        Assert.True(w.RunTurn());
        Assert.False(w.Over);
        Assert.Equal(new Vector2(0f, -gc.vectorUnit.Y), root.Position);
        Assert.Single(Bricks(w));
        Assert.Equal(9, Bricks(w)[0].value);
    }
}
