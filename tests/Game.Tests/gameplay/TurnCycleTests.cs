/*
 * Plays whole turns in a headless GameWorld and checks what each turn leaves behind: the balls,
 * the board's position, the loaded rows, the score and the saved settings. A test builds a level,
 * calls Start, aims, then steps the host with RunUntil or RunTurn until the turn has settled. Some
 * of the state it sets and reads is static, in GameControll and BallControll, so it is touched
 * only after the world exists. The level-building helpers at the top are also used by the outcome
 * tests through a static import.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Gameplay;

public sealed class TurnCycleTests
{
    /// <summary>
    /// One shared empty row. Levels list the same array several times, so writing into it would
    /// change every row that uses it.
    /// </summary>
    internal static readonly int[] Z = new int[9];

    internal static int[] Fill(int v) => Enumerable.Repeat(v, 9).ToArray();

    /// <summary>A row with one cell set, by grid column (0 is the rightmost; a file row lists column 8 first).</summary>
    internal static int[] At(int column, int v)
    {
        // Columns run against the array index: At(0, 7) puts the 7 at index 8, and At(4, 1) puts
        // the 1 at index 4, the middle.
        var r = new int[9];
        r[8 - column] = v;
        return r;
    }

    /// <summary>A level of rows given bottom first (row 0 first), which is easier to read in a test.</summary>
    internal static Dictionary<string, string> LevelBottomUp(int number, int balls, int[][] keys, int[][] values)
    {
        // Both arrays are reversed together, so a key and its value stay on the same cell, and the
        // caller's arrays keep their order. The ball list has one line per level and at least six:
        // level 12 gets twelve equal lines, so the line for the level under test exists.
        var d = new Dictionary<string, string>
        {
            [Stages.MapName(number)] = GameWorld.Level(keys.Reverse().ToArray(), values.Reverse().ToArray()),
            [Stages.BallStarting] = string.Join("\n", Enumerable.Repeat(balls.ToString(), Math.Max(number, 6))),
        };
        return d;
    }

    internal static List<Item> Bricks(GameWorld w) => BoardLayoutTests.ActiveBricks(w);

    [Fact]
    public void A_volley_of_10_gathers_at_the_first_landing_point_and_ends_the_turn_at_the_tenth_arrival()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        // Set after Start, and before the aim that launches the volley.
        GameControll.totalBall = 10;
        int endTurns = 0;
        BallControll.eventEndTurn.Add(() => endTurns++);
        var shown = new List<string>();
        float? firstX = null;
        w.Aim(60f);
        // The condition doubles as a probe: at each check it records the label if it changed, and
        // the landing x while exactly one ball is in.
        Assert.True(w.Host.RunUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != gc.txtSllBallEnd!.Text) shown.Add(gc.txtSllBallEnd!.Text);
            if (firstX is null && BallControll.ballEnd == 1) firstX = BallControll.posEnd.X;
            return gc.ballEnd;
        }, 30f));
        Assert.Equal(1, endTurns);
        Assert.Equal(10, BallControll.ballEnd);
        // A bare "x" is dropped. What remains must be x1 to x10 without a gap, so two balls
        // counted between two checks would fail here.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "x" + n), shown.Where(t => t != "x"));
        Assert.Equal(new Vector2(firstX!.Value, gc.BallYStart), gc.posBallFirst);
        Assert.Equal(gc.posBallFirst, gc.ballImageEnd!.Position);
        Assert.True(gc.ballImageEnd.ActiveSelf);
        // This value rises to 4 during a long volley and must be back at 1 once the turn has
        // ended.
        Assert.Equal(1, BallControll.duplicate);
        Assert.DoesNotContain(w.Pools.ballPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.InRange(w.Pools.ballPooler.PooledObjects.Count, 10, 10);
        // The next volley leaves from where the first ball landed.
        Assert.True(w.RunTurn());
        w.Aim(90f);
        w.Host.Step(3);
        // An aim of 90 goes straight up, so x has hardly changed after three steps and still shows
        // where the ball left from.
        Assert.Contains(w.Pools.ballPooler.PooledObjects, o => o.ActiveSelf && MathF.Abs(o.Position.X - firstX.Value) < 0.5f);
    }

    [Fact]
    public void After_a_volley_the_board_glides_down_one_step_and_the_next_row_enters_the_top_row()
    {
        // Ten rows: the tenth waits above the board.
        var keys = new[] { Z, Z, Z, Z, Fill(1), Z, Z, Z, Z, At(0, 1) };
        var values = new[] { Z, Z, Z, Z, Fill(500), Z, Z, Z, Z, At(0, 7) };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        var gc = w.Start(6);
        var root = w.Runtime.Find("ObjectPooling")!;
        // Only nine rows of nine cells fit, so 81 of the level's 90 cells are loaded at the start.
        Assert.Equal(Grid.Cells, gc.loaded);
        w.Aim(80f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        // The last landing does not finish the turn: ballEnd is already set while endTurn waits
        // for the board to advance.
        Assert.False(gc.endTurn);
        Assert.True(w.RunTurn());
        Assert.Equal(new Vector2(0f, -(gc.Yspace + 0.99f)), root.Position);
        Assert.Equal(1, gc.slMoveNext);
        Assert.Equal(90, gc.loaded);
        // A brick's stt is its row times 9 plus its column, counted from the bottom of the level.
        // Row 9, column 0 gives 81, the first cell that was not loaded at the start.
        var entered = Bricks(w).Single(b => b.stt == Grid.Cells);
        Assert.Equal(gc.posSpawnItem[Grid.Cell(Grid.TopRow, 0)], entered.SceneObject.Position);
        Assert.Equal("7", entered.text!.Text);
        // The save holds one board of 81 entries, although 90 cells have been loaded by now.
        Assert.Equal(Grid.Cells, w.Settings.GetText(DataString.key).Split(',').Length);
        Assert.True(gc.groupShootBall!.ActiveSelf);
    }

    /// <summary>One brick to break at the bottom, eleven empty rows, and a brick far above.</summary>
    static Dictionary<string, string> EmptyRowsAhead()
    {
        // Thirteen rows make 117 cells. Rows 0 to 8 are on the board at the start, so the brick in
        // row 12 needs four advances to appear.
        var keys = new[] { At(4, 1) }.Concat(Enumerable.Repeat(Z, 11)).Append(At(4, 1)).ToArray();
        var values = new[] { At(4, 1) }.Concat(Enumerable.Repeat(Z, 11)).Append(At(4, 9)).ToArray();
        return LevelBottomUp(6, 3, keys, values);
    }

    [Fact]
    public void With_only_empty_rows_to_come_the_board_scrolls_on_without_a_volley_until_a_brick_stands_on_it()
    {
        using var w = new GameWorld(EmptyRowsAhead());
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.RunTurn(60f));
        // The bottom brick has to break in this volley; if it stood, the first advance would carry
        // it to the fail line.
        Assert.DoesNotContain(Bricks(w), b => b.stt == 4);
        // Advances 1 to 4 bring rows 9 to 12; the last one carries the brick.
        Assert.Equal(4, gc.slMoveNext);
        // 81 cells at the start plus four rows of nine.
        Assert.Equal(117, gc.loaded);
        var top = Assert.Single(Bricks(w));
        Assert.Equal(108 + 4, top.stt);
        Assert.True(gc.endTurn);
        Assert.False(w.Over);
    }

    [Fact]
    public void No_volley_leaves_while_empty_rows_scroll_through_and_the_board_stops_on_the_grid()
    {
        using var w = new GameWorld(EmptyRowsAhead());
        var gc = w.Start(6);
        w.Aim(90f);
        // Stops in the middle of the scroll: the first advance is counted and the board still
        // moves, so the aim that follows must be ignored.
        Assert.True(w.Host.RunUntil(() => gc.slMoveNext == 1, 30f));
        Assert.True(gc.boardMoving);
        w.Aim(90f);
        w.Host.Step(3);
        Assert.DoesNotContain(w.Pools.ballPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.True(w.RunTurn(60f));
        Assert.Equal(4, gc.slMoveNext);
        // Four whole steps down to four decimals, so any drift gathered over the chained advances
        // would show.
        Assert.Equal(-4f * gc.vectorUnit.Y, gc.ObjectPooling!.Position.Y, 4);
    }

    [Fact]
    public void A_warm_volley_allocates_nothing_from_its_release_to_the_boards_rest()
    {
        // Bricks that break (rows of 3s) and bricks that stand (a row of 400s), 700 balls (14 s to launch): a volley
        // long enough for both speed-ups, with breaks, a score past the number cache, an advance with a new row, a save.
        var keys = new[] { Z, Z, Fill(1), Z, Fill(1), Z, Z, Z, Z, Fill(1), Fill(1) };
        var values = new[] { Z, Z, Fill(3), Z, Fill(400), Z, Z, Z, Z, Fill(3), Fill(3) };
        using var w = new GameWorld(LevelBottomUp(6, 700, keys, values));
        var gc = w.Start(6);
        // The app's start-up services settle first (the notification permission is asked after 10 s).
        w.Host.Run(11f);
        w.Aim(70f);
        // The first volley is the warm-up: it creates what is made once and brings in row 9,
        // leaving row 10 for the measured advance.
        Assert.True(w.RunTurn());
        gc.score += 5000;
        // The aim is made by hand, not through Aim, so that counting can start directly after the
        // release.
        var at = HeadlessGame.AimPoint(gc.posBallFirst, Vector2.Normalize(new Vector2(-0.4f, 1f)));
        w.Press(at);
        w.Host.Step();
        w.Release(at);
        long bytes = 0, frames = 0, worst = 0;
        // Despite its name, breaks holds the score at the release; a higher score afterwards
        // proves that bricks were hit.
        int speedUps = BallControll.duplicate, breaks = gc.score;
        // The body runs before the check because the board is still at rest here; the release
        // needs a step to take effect.
        do
        {
            // Only the step lies between the two readings, so the loop's own work is not counted,
            // nor is anything allocated on another thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += used;
            worst = Math.Max(worst, used);
            frames++;
            // The speed falls back when the volley ends, so its peak has to be kept along the way.
            speedUps = Math.Max(speedUps, BallControll.duplicate);
        }
        while (!(gc.ballEnd && gc.endTurn && !gc.boardMoving) && frames < 60 * 60);
        // Tells a real rest from a loop that ran into its limit of 3600 frames.
        Assert.True(gc.ballEnd && gc.endTurn, "the volley did not come to rest");
        Assert.True(speedUps == 4, $"speed {speedUps} balls {gc.totalBallNow} frames {frames} moves {gc.slMoveNext} over {w.Over}");
        Assert.True(gc.score > breaks && gc.score > 4095);
        Assert.Equal(2, gc.slMoveNext);
        Assert.True(bytes == 0, $"{bytes} B in {frames} frames, {worst} B in the worst");
    }

    [Theory]
    [InlineData(GameControll.PlacementIntersAds.AFTER)]
    [InlineData(GameControll.PlacementIntersAds.BEFORE)]
    public void Breaking_the_last_brick_wins_at_the_end_of_the_volley(GameControll.PlacementIntersAds placement)
    {
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        var gc = w.Start(6);
        w.Settings.SetInt(DataString.levelUnlock, 6);
        // With AFTER the end panel is already open when the volley ends; with BEFORE it opens
        // about 0.3 s later, which the runs of 0.25 s and 0.1 s enclose.
        gc.placementIntersAds = placement;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => gc.ballEnd, 30f));
        Assert.Equal(7, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.True(ControlEndgame.win);
        Assert.Equal(0, gc.slMoveNext);
        if (placement == GameControll.PlacementIntersAds.BEFORE)
        {
            // Level over: the back key does nothing until the panel opens.
            Assert.Equal(GameBackKey.Busy, BackDeviceGame.status);
            Assert.False(gc.panelEndgame!.ActiveSelf);
            w.Host.Run(0.25f);
            Assert.False(gc.panelEndgame.ActiveSelf);
            w.Host.Run(0.1f);
        }
        Assert.True(gc.panelEndgame!.ActiveSelf);
        Assert.Equal(GameBackKey.LevelEnd, BackDeviceGame.status);
        Assert.Equal(gc.star, w.Settings.GetInt(StoredKeys.StarRecord(6)));
        // The player starts with 300 diamonds and the win adds 10.
        Assert.Equal(310, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.AdCounter));
        Assert.Equal("10", gc.endPanelDiamondText!.Text);
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_volley_resumes_the_board_and_score_of_the_last_save()
    {
        // Not in a using statement, because Restart ends this world and hands its data folder to
        // the next one.
        var w = new GameWorld(assets: null);
        var gc = w.Start(3);
        w.Settings.SetInt(DataString.levelUnlock, 3);
        gc.SaveGame();
        string keys = w.Settings.GetText(DataString.key), values = w.Settings.GetText(DataString.value);
        w.Aim(80f);
        // Leaves while balls are flying and the score has changed, so live state differs from the
        // save made before the volley.
        Assert.True(w.Host.RunUntil(() => gc.score > 0, 20f));
        Assert.False(gc.ballEnd);
        string data = w.Restart();
        using var again = new GameWorld(dataDir: data);
        var resumed = again.Start();
        Assert.Equal(3, GameControll.levelPlaying);
        Assert.Equal(0, resumed.score);
        Assert.Equal(keys, again.Settings.GetText(DataString.key));
        Assert.Equal(values, again.Settings.GetText(DataString.value));
        Assert.Equal(50, GameControll.totalBall);
        // The second world is disposed only after this line, so a file may still be in use; a
        // folder left behind must not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
