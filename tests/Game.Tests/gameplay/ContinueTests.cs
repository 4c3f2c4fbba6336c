using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>The continue after a lost level: the board is pushed back up four rows and play goes on.</summary>
public sealed class ContinueTests
{
    // Fifteen rows: five empty ones at the bottom (five advances without a fail), then ten rows of bricks.
    static Dictionary<string, string> TallLevel()
    {
        var keys = Enumerable.Repeat(Z, 5).Concat(Enumerable.Range(0, 10).Select(r => r % 2 == 0 ? Fill(1) : At(r % 9, 1))).ToArray();
        var values = Enumerable.Repeat(Z, 5).Concat(Enumerable.Range(0, 10).Select(r => r % 2 == 0 ? Fill(r + 2) : At(r % 9, 30 + r))).ToArray();
        return LevelBottomUp(6, 3, keys, values);
    }

    /// <summary>Ends the turn as the last ball back would and waits for the board to settle.</summary>
    static void Advance(GameWorld w)
    {
        w.Gc.EndTurn();
        Assert.True(w.Host.RunUntil(() => (w.Gc.endTurn && !w.Gc.boardMoving) || w.Won, 30f));
    }

    /// <summary>Every brick on the board as (grid row, grid column, kind, number), the grid row read from its height.</summary>
    static List<(int Row, int Col, int Kind, int Value)> Board(GameWorld w)
    {
        var gc = w.Gc;
        return Bricks(w)
            .Select(b => ((int)MathF.Round((b.SceneObject.Position.Y - gc.Ystart) / 1.1f), (int)MathF.Round((gc.Xstart - b.SceneObject.Position.X) / 1.1f),
                GameControll.keysDim[b.stt], b.value))
            .OrderBy(t => t.Item1).ThenBy(t => t.Item2).ToList();
    }

    static void StartRetreat(GameWorld w, int advances)
    {
        var gc = w.Start(6);
        w.Settings.SetInt(DataString.levelUnlock, 6);
        for (int i = 0; i < advances; i++) Advance(w);
        Assert.Equal(advances, gc.slMoveNext);
        gc.FinishAds();
        Assert.True(CheckGameEndFail.checkWatchedVideos);
        Assert.True(gc.boardMoving);
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving, 10f));
        w.Host.Step(2);
        Assert.Equal(advances - 4, gc.slMoveNext);
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_level_continued_after_some_advances_can_still_be_won(int advances)
    {
        using var w = new GameWorld(TallLevel());
        StartRetreat(w, advances);
        var gc = w.Gc;
        // The rows lifted above the top row have left the board; their cells come back as the board advances.
        Assert.All(Board(w), b => Assert.InRange(b.Row, 0, 8));
        Assert.Equal(Grid.Columns * (gc.slMoveNext + Grid.Rows), gc.loaded);
        // Saved from the lowest row still on the board: a continue before four advances adds empty rows below.
        Assert.Equal(GameControll.keysDim.Count - Grid.Columns * gc.slMoveNext, w.Settings.GetText(DataString.key).Split(',').Length);
        for (int turn = 0; turn < 40 && !ControlEndgame.win; turn++)
        {
            foreach (var b in Bricks(w)) b.TakeDamage(b.value);
            Advance(w);
        }
        w.Host.Run(0.5f);
        Assert.True(w.Won);
        Assert.Equal(7, w.Settings.GetInt(DataString.levelUnlock));
        Assert.DoesNotContain(GameControll.keysDim, KindCodes.IsBrick);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_live_board_after_a_continue_goes_on_as_the_board_resumed_from_its_save(int advances)
    {
        string copy = Path.Combine(Path.GetTempPath(), "bv-resume-" + Guid.NewGuid().ToString("N"));
        List<(int, int, int, int)> liveBoard;
        string liveKeys, liveValues;
        using (var live = new GameWorld(TallLevel()))
        {
            StartRetreat(live, advances);
            // Some damage after the continue, so the numbers are not the level's own.
            foreach (var b in Bricks(live).Where(b => b.stt % 3 == 0)) b.TakeDamage(1);
            live.Gc.SaveGame();
            live.Settings.Save();
            Directory.CreateDirectory(copy);
            File.Copy(live.Settings.FilePath, Path.Combine(copy, Path.GetFileName(live.Settings.FilePath)));
            Advance(live);
            liveBoard = Board(live);
            liveKeys = live.Settings.GetText(DataString.key);
            liveValues = live.Settings.GetText(DataString.value);
        }
        using var resumed = new GameWorld(TallLevel(), dataDir: copy);
        resumed.Start();
        Assert.Equal(6, GameControll.levelPlaying);
        Advance(resumed);
        Assert.Equal(liveBoard, Board(resumed));
        Assert.Equal(liveKeys, resumed.Settings.GetText(DataString.key));
        Assert.Equal(liveValues, resumed.Settings.GetText(DataString.value));
        try { Directory.Delete(copy, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false, "drag")]
    [InlineData(false, "keyboard")]
    [InlineData(true, "drag")]
    [InlineData(true, "keyboard")]
    public void No_volley_leaves_between_a_brick_reaching_the_fail_line_and_the_panel_that_follows(bool continueUsed, string how)
    {
        // One row of bricks just above the fail line: the first advance puts it in.
        using var w = new GameWorld(LevelBottomUp(6, 3, [Fill(1)], [Fill(1)]));
        var gc = w.Start(6);
        CheckGameEndFail.checkWatchedVideos = continueUsed;
        int diamonds = w.Settings.GetInt(StoredKeys.DiamondAmount);
        gc.EndTurn();
        Assert.True(w.Host.RunUntil(() => w.Settings.GetInt(DataString.playing) == 0, 5f));
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving, 5f));

        // The player tries to launch in the moment before the panel takes the screen.
        if (how == "drag")
        {
            w.Press(gc.posBallFirst + new System.Numerics.Vector2(0f, 3f));
            w.Drag(gc.posBallFirst + new System.Numerics.Vector2(0.5f, 3f));
            w.Release(gc.posBallFirst + new System.Numerics.Vector2(0.5f, 3f));
        }
        else
        {
            w.Host.Input.KeyDown(Key.Left);
            w.Host.Step(3);
            w.Host.PressKey(Key.Space);
        }
        w.Host.Run(1f);

        Assert.False(gc.endTurn);
        Assert.DoesNotContain(w.Pools.ballPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.Equal(1, gc.slMoveNext);
        Assert.False(ControlEndgame.win);
        Assert.Equal(diamonds, w.Settings.GetInt(StoredKeys.DiamondAmount));
        // Space may press the offer's own focused button; either way a panel holds the screen.
        Assert.True(gc.panelEndgame!.ActiveSelf || gc.panelContinue!.ActiveSelf);
        if (continueUsed) Assert.True(gc.panelEndgame.ActiveSelf);
    }
}
