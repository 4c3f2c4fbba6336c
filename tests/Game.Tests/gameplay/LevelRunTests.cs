/*
 * Checks how a level starts, resumes, is saved and is recorded as won, by driving a GameWorld and
 * reading back the stored settings, the GameControll state and the bricks on the board. A case
 * usually prepares settings or a remote value, calls Start with or without a level number, then
 * compares both stores. The board record is the static pair keysDim and valuesDim, matched by
 * index, so tests that set it by hand do so after Start. Saved text lists the same cells in
 * reverse, with cell 0 last. The hand-made pack has six levels, with 5, 8, 10, 10, 6 and 3
 * starting balls.
 */
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Gameplay;

public sealed class LevelRunTests
{
    /// <summary>
    /// Runs with no stored settings at all, so the values asserted here are the ones the first
    /// start writes itself.
    /// </summary>
    [Fact]
    public void A_fresh_install_writes_the_first_run_values_and_starts_level_1_with_a_save()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        var s = w.Settings;
        Assert.Equal(1, s.GetInt(DataString.levelUnlock));
        Assert.True(s.HasKey(StoredKeys.StarRecord(1)));
        Assert.Equal(0, s.GetInt(StoredKeys.StarRecord(1)));
        Assert.Equal(300, s.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(1, s.GetInt(StoredKeys.SkinOwned(0)));
        Assert.Equal(new[] { 2, 2, 2 }, new[] { s.GetInt(StoredKeys.Effect(1)), s.GetInt(StoredKeys.Effect(2)), s.GetInt(StoredKeys.Effect(3)) });
        Assert.Equal(1, GameControll.levelPlaying);
        Assert.True(gc.tutorial!.ActiveSelf);
        Assert.True(gc.endTurn);
        Assert.Equal("Stage - 1", gc.txtStage!.Text);
        Assert.Equal("x5", gc.txtSllBallStart!.Text);
        // The level is played with its own 5 balls, while the count stored for a resume, asserted
        // below, is 50.
        Assert.Equal(5, GameControll.totalBall);
        Assert.Equal(1, s.GetInt(DataString.playing));
        Assert.Equal(1, s.GetInt(DataString.levelPlaying));
        Assert.Equal(1, s.GetInt(DataString.levelSave));
        Assert.Equal(50, s.GetInt(DataString.totalBallPlaying));
        // A level just started is saved exactly as its file lists it.
        var file = File.ReadAllText(Path.Combine(GameWorld.HandMade, "mapdata1")).Split('.');
        // Loading reverses the file's order and saving reverses it again, so the saved text
        // matches the file once white space is taken out. The first half, before the full stop,
        // holds the kinds and the second the numbers.
        Assert.Equal(string.Concat(file[0].Where(c => !char.IsWhiteSpace(c))), s.GetText(DataString.key));
        Assert.Equal(string.Concat(file[1].Where(c => !char.IsWhiteSpace(c))), s.GetText(DataString.value));
        Assert.Equal(new[] { "game_play", "game_play_level" }, w.Analytics.Names);
        // The level number travels with the second event, so the order asserted just above matters
        // to this index.
        Assert.Equal(1, w.Analytics.Events[1].Parameters["level_number"]);
        Assert.Equal("2x", gc.effect1_CountText!.Text);
        Assert.False(gc.effect1_DiamondTextObject!.ActiveSelf);
    }

    /// <summary>
    /// With cells 1, 0, 2 the text is "2,0,1". A move count of -1 means the board stands one row
    /// above its origin, so nine empty cells are added below it; they come last in the text because
    /// the lowest cells are written last.
    /// </summary>
    [Theory]
    [InlineData(0, "2,0,1", "3,0,5")]
    [InlineData(-1, "2,0,1,0,0,0,0,0,0,0,0,0", "3,0,5,0,0,0,0,0,0,0,0,0")]
    public void The_saved_board_lists_the_cells_from_the_last_to_the_first_still_on_the_board(int moves, string keys, string values)
    {
        using var w = new GameWorld();
        var gc = w.Start();
        GameControll.keysDim = [1, 0, 2];
        GameControll.valuesDim = [5, 0, 3];
        // Set directly instead of playing turns: SaveGame works from this count and the two lists,
        // so no board has to move.
        gc.slMoveNext = moves;
        gc.SaveGame();
        Assert.Equal(keys, w.Settings.GetText(DataString.key));
        Assert.Equal(values, w.Settings.GetText(DataString.value));
    }

    /// <summary>
    /// Eighteen cells make two rows of nine. After one advance the lowest row, 1 to 9, has left the
    /// board and the text runs from 18 down to 10; after two advances no row is left and both texts
    /// are empty.
    /// </summary>
    [Fact]
    public void After_advances_the_save_starts_at_the_lowest_row_still_on_the_board_and_is_empty_when_none_is()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        GameControll.keysDim = Enumerable.Range(1, 18).ToList();
        GameControll.valuesDim = Enumerable.Range(101, 18).ToList();
        gc.slMoveNext = 1;
        gc.SaveGame();
        Assert.Equal("18,17,16,15,14,13,12,11,10", w.Settings.GetText(DataString.key));
        gc.slMoveNext = 2;
        gc.SaveGame();
        Assert.Equal("", w.Settings.GetText(DataString.key));
        Assert.Equal("", w.Settings.GetText(DataString.value));
    }

    /// <summary>
    /// Stores a level in progress that is also the highest unlocked one, which the resume cases
    /// need. It must run before Start, since the scene start is what reads these values. The keys
    /// and values are given in saved order, last cell first.
    /// </summary>
    static void SaveOf(GameWorld w, int level, string keys, string values, int score = 40, float x = 1.5f)
    {
        w.WriteSave(level, unlocked: level, keys, values);
        w.Settings.SetInt(DataString.scorePlaying, score);
        w.Settings.SetFloat(DataString.posXFirstBall, x);
    }

    /// <summary>
    /// Choosing no level (0) and choosing the saved level by its number must lead to the same
    /// resume.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_highest_level_with_a_save_resumes_with_50_balls_the_saved_score_and_launch_point(int chosen)
    {
        using var w = new GameWorld();
        SaveOf(w, 3, "0,0,1,2,1", "0,0,4,6,9");
        // The remote value is put in place before Start because the ball count is settled while
        // the level starts: 50 saved balls and a bonus of 5 give 55.
        var remote = new Ads.FakeRemoteSettings();
        remote.Values["ball_bonus"] = 5;
        w.Runtime.Services.RemoteSettings = remote;
        var gc = w.Start(chosen);
        Assert.Equal(3, GameControll.levelPlaying);
        // The bonus joins the count, while the label keeps the count without it until the next touch.
        Assert.Equal(55, GameControll.totalBall);
        Assert.Equal("x50", gc.txtSllBallStart!.Text);
        Assert.Equal(40, gc.score);
        Assert.Equal(1.5f, gc.posBallFirst.X);
        Assert.Equal(gc.BallYStart, gc.posBallFirst.Y);
        // The saved "0,0,1,2,1" read backwards. The numbers "0,0,4,6,9" become 9, 6, 4, 0, 0 in
        // the same way, and the kind 2 brick in cell 1 shows its 6 doubled as 12.
        Assert.Equal([1, 2, 1, 0, 0], GameControll.keysDim);
        var bricks = BoardLayoutTests.ActiveBricks(w).OrderBy(b => b.stt).Select(b => b.value);
        // The doubled square is doubled again on resume: only a hit turns it into a plain one in the record.
        Assert.Equal(new[] { 9, 12, 4 }, bricks);
        Assert.Equal(1, gc.star);
    }

    /// <summary>
    /// Damages one stored value per case and leaves the rest of the save usable, so the level must
    /// still resume as level 3 with 50 balls, whichever value was bad.
    /// </summary>
    [Theory]
    [InlineData(DataString.posXFirstBall, 1e9)]
    [InlineData(DataString.posXFirstBall, double.NaN)]
    [InlineData(DataString.posXFirstBall, double.NegativeInfinity)]
    [InlineData(DataString.levelPlaying, 0)]
    [InlineData(DataString.levelPlaying, 201)]
    [InlineData(DataString.totalBallPlaying, -3)]
    [InlineData(DataString.totalBallPlaying, 1000000)]
    [InlineData(DataString.scorePlaying, -40)]
    public void A_saved_value_the_game_never_writes_is_logged_and_replaced_by_the_fresh_level_value(string key, double value)
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        SaveOf(w, 3, "0,0,1,2,1", "0,0,4,6,9");
        // The launch point is stored as a float and the others as whole numbers. The double
        // parameter carries both, and NaN and infinity survive the cast to float.
        if (key == DataString.posXFirstBall) w.Settings.SetFloat(key, (float)value);
        else w.Settings.SetInt(key, (int)value);
        var gc = w.Start();
        Assert.Equal(3, GameControll.levelPlaying);
        Assert.Equal("Stage - 3", gc.txtStage!.Text);
        Assert.Equal(50, GameControll.totalBall);
        // The range covers both outcomes: the saved 40 is kept when another key was bad, and a
        // negative score must not come through.
        Assert.InRange(gc.score, 0, 40);
        Assert.True(gc.star < 3);
        float expectedX = key == DataString.posXFirstBall ? 0f : 1.5f;
        Assert.Equal(expectedX, gc.posBallFirst.X);
        // The setting itself is checked too, so the bad launch point must be replaced in the store
        // and not just in the running level.
        Assert.Equal(expectedX, w.Settings.GetFloat(DataString.posXFirstBall));
        Assert.Contains(log.Messages, m => m.StartsWith($"Saved value '{key}'"));
    }

    /// <summary>
    /// The smallest int is included because negating it or subtracting from it overflows, unlike
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_unlock_level_below_0_is_logged_and_level_1_starts(int stored)
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, stored);
        w.Start();
        Assert.Equal(1, GameControll.levelPlaying);
        // The stored level is corrected as well as the one played, so the next start does not meet
        // the bad number again.
        Assert.Equal(1, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Contains(log.Messages, m => m.StartsWith($"Saved value '{DataString.levelUnlock}' = {stored}"));
    }

    /// <summary>
    /// A folder holds one board in progress. Starting level 2 overwrites the one of level 3, so
    /// going back to level 3 gives its own 10 balls and a score of 0, not the saved 50 balls and 40
    /// points.
    /// </summary>
    [Fact]
    public void Choosing_a_lower_level_discards_the_save_and_the_highest_then_starts_anew()
    {
        using var w = new GameWorld();
        SaveOf(w, 3, "0,0,1,2,1", "0,0,4,6,9");
        w.Start(2);
        Assert.Equal(2, w.Settings.GetInt(DataString.levelSave));
        Assert.Equal(2, w.Settings.GetInt(DataString.levelPlaying));
        Assert.Equal(8, GameControll.totalBall);
        // Leaves the level through another scene first, so that the next Start is a new scene
        // start and not a restart in place.
        w.Runtime.Scenes.Load(2);
        w.Host.Step();
        var gc = w.Start(3);
        Assert.Equal(10, GameControll.totalBall);
        Assert.Equal(0, gc.score);
        Assert.Equal(3, w.Settings.GetInt(DataString.levelSave));
    }

    /// <summary>
    /// The list of starting balls is static and outlives the scene. If a second start added to it
    /// instead of refilling it, it would hold 12 entries and level 7 would look like a real level.
    /// </summary>
    [Fact]
    public void The_starting_ball_table_is_read_afresh_at_every_scene_start_so_the_last_level_stays_the_last()
    {
        using var w = new GameWorld();
        w.Start(1);
        Assert.Equal(6, GameControll.startBalls.Count);
        w.Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
        w.Host.Step();
        // Level 6 won: the unlock key reads one past the last level, and no level is in progress.
        w.Settings.SetInt(DataString.levelUnlock, 7);
        w.Settings.SetInt(DataString.playing, 0);
        var gc = w.Start();
        Assert.Equal(6, GameControll.startBalls.Count);
        Assert.Equal(6, GameControll.levelPlaying);
        Assert.NotEmpty(BoardLayoutTests.ActiveBricks(w));
        Assert.Equal("Stage - 6", gc.txtStage!.Text);
    }

    /// <summary>
    /// Covers the number just past the pack, which winning level 6 leaves behind, and one far past
    /// it.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(40, 6)]
    public void A_level_number_past_the_shipped_levels_starts_the_last_level(int unlocked, int started)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(StoredKeys.IsTheFirstTime, 1);
        w.Settings.SetInt(DataString.levelUnlock, unlocked);
        var gc = w.Start();
        Assert.Equal(started, GameControll.levelPlaying);
        // The sixth entry of the ball table, which shows that the count follows the level started
        // and not the number stored.
        Assert.Equal(3, GameControll.totalBall);
        Assert.Equal("Stage - 6", gc.txtStage!.Text);
        // The stored number stays as it was, unlike a negative one, which is replaced by 1.
        Assert.Equal(unlocked, w.Settings.GetInt(DataString.levelUnlock));
    }

    /// <summary>
    /// When both weights are 0 there is nothing to draw from and the result must be AFTER.
    /// </summary>
    [Theory]
    [InlineData(0, 0, GameControll.PlacementIntersAds.AFTER)]
    [InlineData(100, 0, GameControll.PlacementIntersAds.BEFORE)]
    [InlineData(0, 100, GameControll.PlacementIntersAds.AFTER)]
    public void The_interstitial_placement_is_drawn_from_the_two_weights(int before, int after, GameControll.PlacementIntersAds expected)
    {
        using var w = new GameWorld();
        var gc = w.Start();
        RemoteSettingsHandler.remoteSettingsHandler.inters_ads_before_ratio = before;
        RemoteSettingsHandler.remoteSettingsHandler.inters_ads_after_ratio = after;
        // The placement is a draw, so one matching result could be luck; twenty in a row make a
        // wrong weight show up.
        for (int i = 0; i < 20; i++)
        {
            gc.SetAdsAfterOrBefore();
            Assert.Equal(expected, gc.placementIntersAds);
        }
    }

    /// <summary>
    /// Pausing has to notice a finished board by itself, as no turn ends here. It unlocks level 2,
    /// clears the mark of a level in progress and stores the stars, yet the pause panel is the one
    /// that opens.
    /// </summary>
    [Fact]
    public void Pausing_on_a_clear_board_records_the_win_without_opening_the_level_end_panel()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        // The record and the pooled objects are emptied separately, so the board is clear both in
        // the lists and on the screen.
        for (int i = 0; i < GameControll.keysDim.Count; i++) GameControll.keysDim[i] = 0;
        w.Pools.OffAllObject();
        gc.star = 3;
        gc.ButtonPause();
        Assert.Equal(2, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.Equal(3, w.Settings.GetInt(StoredKeys.StarRecord(1)));
        Assert.False(gc.panelEndgame!.ActiveSelf);
        Assert.True(gc.panelPause!.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);
    }

    /// <summary>
    /// No scene is loaded between the two levels, so the test clears the old bricks itself and sets
    /// the level number before calling StartPlay.
    /// </summary>
    [Fact]
    public void StartPlay_restarts_in_place_with_the_counts_read_when_the_scene_started()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        w.Pools.OffAllObject();
        GameControll.levelPlaying = 2;
        gc.StartPlay();
        Assert.Equal(8, GameControll.totalBall);
        // The table keeps its six counts after the restart: StartPlay uses what the scene start
        // read and does not add to it.
        Assert.Equal(new[] { 5, 8, 10, 10, 6, 3 }, GameControll.startBalls);
        Assert.Equal(2, w.Settings.GetInt(DataString.levelPlaying));
        Assert.True(gc.groupShootBall!.ActiveSelf);
        Assert.False(gc.groupBallComeBack!.ActiveSelf);
    }

    /// <summary>
    /// Winning level 1 unlocks level 2 when level 1 was the highest. With level 4 already unlocked
    /// the number stays 4, because a replayed level must not take progress back.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(1, 4, 4)]
    public void Quitting_on_a_clear_board_records_the_win_and_a_lower_level_keeps_the_unlock(int level, int unlocked, int after)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(StoredKeys.IsTheFirstTime, 1);
        w.Settings.SetInt(DataString.levelUnlock, unlocked);
        var gc = w.Start(level);
        // Damage equal to a brick's own number breaks it, which clears the board without a volley
        // or a turn end.
        foreach (var item in BoardLayoutTests.ActiveBricks(w)) item.TakeDamage(item.value);
        w.Runtime.Quit();
        Assert.Equal(after, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.True(ControlEndgame.win);
        Assert.Equal(gc.star, w.Settings.GetInt(StoredKeys.StarRecord(1)));
        Assert.Contains("game_win", w.Analytics.Names);
    }

    /// <summary>
    /// The hit before quitting leaves the board unfinished, so quitting must not count as a win;
    /// the level stays marked as in progress and can be resumed.
    /// </summary>
    [Fact]
    public void Quitting_with_bricks_left_writes_nothing()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        var keys = w.Settings.GetText(DataString.key);
        BoardLayoutTests.ActiveBricks(w)[0].TakeDamage(1);
        w.Runtime.Quit();
        Assert.Equal(keys, w.Settings.GetText(DataString.key));
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));
        Assert.False(ControlEndgame.win);
    }

    /// <summary>
    /// Two worlds share one data folder, one after the other, to stand for two runs of the game.
    /// </summary>
    [Fact]
    public void A_chosen_level_resumes_only_a_saved_board_of_that_same_level()
    {
        // Level 3 played first in a fresh folder (as --level 3 does) leaves its board saved ("o" = 3, "j" = 1).
        var data = Directory.CreateTempSubdirectory("bv-level-choice").FullName;
        try
        {
            // This inner block ends the first world before the second one opens the same folder.
            using (var first = new GameWorld(null, data))
            {
                first.Start(3);
                Assert.Equal(3, first.Settings.GetInt("o"));
                Assert.Equal(1, first.Settings.GetInt("j"));
                first.Restart();
            }
            using var w = new GameWorld(null, data);
            var gc = w.Start(1);
            Assert.Equal(1, GameControll.levelPlaying);
            // Level 1's own 5 balls, where a resumed board would have brought 50.
            Assert.Equal(5, GameControll.totalBall);
            Assert.Equal(1, w.Settings.GetInt("o"));
            Assert.Equal(3, gc.totalBricks);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Level 1 has 5 balls, so a bonus of 3 gives 8. A refused bonus is logged and leaves 5; had -5
    /// or -20 been added, no ball would remain, and the largest int would overflow the sum.
    /// </summary>
    [Theory]
    [InlineData(3, 8, false)]
    [InlineData(-5, 5, true)]
    [InlineData(-20, 5, true)]
    [InlineData(int.MaxValue, 5, true)]
    [InlineData(int.MinValue, 5, true)]
    public void A_remote_ball_bonus_outside_its_range_is_not_used_and_the_volley_ends(int bonus, int balls, bool logged)
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        var remote = new Ads.FakeRemoteSettings();
        remote.Values["ball_bonus"] = bonus;
        w.Runtime.Services.RemoteSettings = remote;
        w.Start(1);
        Assert.Equal(balls, GameControll.totalBall);
        Assert.Equal(logged, log.Messages.Any(m => m.Contains("ball_bonus")));
        w.Aim(80f);
        // A turn that comes to its end proves that the count is playable, not merely that the
        // number looks right.
        Assert.True(w.RunTurn());
    }

    /// <summary>
    /// Here the bonus is not dropped but the sum is held in range: 5 - 20 is raised to 1, and the
    /// largest int gives the upper limit instead of wrapping round to a negative count.
    /// </summary>
    [Theory]
    [InlineData(-20, 1)]
    [InlineData(int.MaxValue, Stages.MaxStartingBalls)]
    [InlineData(int.MinValue, 1)]
    public void A_bonus_that_reaches_the_level_start_keeps_the_levels_ball_count_within_its_range(int bonus, int balls)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        // Past the remote ranges (a handler's field set by other code): the level start's own bound still holds.
        RemoteSettingsHandler.remoteSettingsHandler.ball_bonus = bonus;
        gc.StartPlay();
        w.Host.Step();
        Assert.Equal(balls, GameControll.totalBall);
        w.Aim(80f);
        Assert.True(w.RunTurn());
    }

    /// <summary>
    /// Lists are in saved order and the expected record is in cell order. In the first case the
    /// numbers read 5, -7, 0 from cell 0, so just the first brick stays. In the second, the two
    /// billion of cell 1 is refused and its neighbours 9 and 4 keep their places.
    /// </summary>
    [Theory]
    [InlineData("0,0,1,1,1", "0,0,0,-7,5", new[] { 1, 0, 0, 0, 0 }, new[] { 5 })]
    [InlineData("0,0,1,2,1", "0,0,4,2000000000,9", new[] { 1, 0, 1, 0, 0 }, new[] { 9, 4 })]
    [InlineData("0,0,3,10,1", "0,0,-1,0,8", new[] { 1, 0, 0, 0, 0 }, new[] { 8 })]
    public void A_resumed_board_leaves_empty_the_bricks_a_level_file_could_not_hold(string keys, string values, int[] record, int[] numbers)
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        SaveOf(w, 3, keys, values);
        w.Start();
        Assert.Equal(3, GameControll.levelPlaying);
        Assert.Equal(record, GameControll.keysDim);
        Assert.Equal(numbers, BoardLayoutTests.ActiveBricks(w).OrderBy(b => b.stt).Select(b => b.value));
        // Stated apart from the exact numbers as the rule behind them: a brick on the board has at
        // least 1 left to hit.
        Assert.All(BoardLayoutTests.ActiveBricks(w), b => Assert.True(b.value >= 1));
        Assert.Contains(log.Messages, m => m.Contains("saved board"));
    }

    /// <summary>
    /// Starts 5 points below the largest int, so the points for the bricks broken would pass it.
    /// The score must stop at the limit, as a wrapped sum would turn negative.
    /// </summary>
    [Fact]
    public void A_resumed_score_near_the_top_of_the_int_range_stays_there_when_bricks_break()
    {
        using var w = new GameWorld();
        SaveOf(w, 3, "0,0,1,1,1", "0,0,1,1,1", score: int.MaxValue - 5);
        var gc = w.Start();
        Assert.Equal(int.MaxValue - 5, gc.score);
        w.Aim(80f);
        Assert.True(w.RunTurn());
        Assert.Equal(int.MaxValue, gc.score);
    }
}
