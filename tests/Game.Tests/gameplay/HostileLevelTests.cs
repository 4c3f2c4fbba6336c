/*
 * Plays level packs with bad ball counts, unbreakable bricks, surplus table lines, an oversized
 * file or no first level, and checks both the play and the log text. Each test opens its LogLines
 * before the GameWorld, so that messages from the world's creation and the level's start are both
 * in reach. Assets built in memory go to the GameWorld, Start picks a level, and the outcome is
 * then read from GameControll's static state and from the settings.
 */
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>Level packs written carelessly or with ill intent: the game plays what it can and says what it dropped.</summary>
public sealed class HostileLevelTests
{
    /// <summary>
    /// The same row serves as kinds and as numbers, so it describes a single brick of kind 1 with
    /// number 1.
    /// </summary>
    static readonly int[][] OneBrick = [At(4, 1)];

    /// <summary>
    /// 0 and -7 are raised to 1, while 100000 and 2147483647 are lowered to MaxStartingBalls.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("-7", 1)]
    [InlineData("100000", BrickVolley.Game.Rules.Stages.MaxStartingBalls)]
    [InlineData("2147483647", BrickVolley.Game.Rules.Stages.MaxStartingBalls)]
    public void A_starting_count_out_of_range_is_clamped_logged_with_file_and_line_and_its_volley_ends(string count, int balls)
    {
        using var log = new LogLines();
        var assets = LevelBottomUp(1, 1, OneBrick, OneBrick);
        assets["ball_starting"] = "5\n" + count + "\n5";
        assets["mapdata2"] = assets["mapdata1"];
        using var w = new GameWorld(assets);
        var gc = w.Start(2);
        Assert.Equal(balls, GameControll.totalBall);
        Assert.Contains($"ball_starting line 2: a level cannot start with {count} balls; level 2 starts with {balls}.", log.Text);

        // The clamped count must also be playable: at the upper limit the volley is long, hence
        // the generous limit given to RunTurn.
        w.Aim(70f);
        Assert.True(w.RunTurn(600f), $"a volley of a level listed with {count} balls never ended");
    }

    [Fact]
    public void Bricks_no_ball_can_break_are_dropped_once_per_line_naming_the_file()
    {
        using var log = new LogLines();
        // Bottom row: 0, -5 and a doubled 2147483647 (which would overflow); the row above is sound.
        int[][] keys = [[1, 1, 2, 1, 0, 0, 0, 0, 0], [1, 0, 0, 0, 0, 0, 0, 0, 0]];
        int[][] values = [[0, -5, int.MaxValue, 4, 0, 0, 0, 0, 0], [3, 0, 0, 0, 0, 0, 0, 0, 0]];
        using var w = new GameWorld(LevelBottomUp(7, 5, keys, values));
        var gc = w.Start(7);

        var bricks = Bricks(w);
        Assert.All(bricks, b => Assert.True(b.value >= 1, $"a brick of {b.value} is on the board"));
        // The 4 survives from the bottom row and the 3 from the row above; the other three bricks
        // of the bottom row are gone.
        Assert.Equal(new[] { 3, 4 }, bricks.Select(b => b.value).Order().ToArray());
        Assert.Equal(2, gc.totalBricks);
        // The file reads top row first: the bottom row's numbers are its fifth line, listed from cell 0 (the right).
        var line = $"mapdata7 line 5: brick number(s) {int.MaxValue} doubled, -5, 0 cannot be played";
        Assert.Contains(line, log.Text);

        // A retry parses the file again but says nothing new.
        w.Pools.OffAllObject();
        // The pools are emptied first, so the second start lays its bricks on a clear board.
        gc.StartPlay();
        Assert.Equal(1, log.Messages.Count(m => m.Contains(line)));
    }

    [Fact]
    public void The_last_level_is_the_last_with_a_level_file_so_a_long_ball_table_unlocks_nothing_beyond()
    {
        using var log = new LogLines();
        // The hand-made pack has six levels; a table of 300 lines and a seventh level file with no brick.
        var assets = new Dictionary<string, string>
        {
            ["ball_starting"] = string.Join("\n", Enumerable.Repeat("3", 300)),
            ["mapdata7"] = GameWorld.Level([Z], [Z]),
        };
        using var w = new GameWorld(assets);
        var gc = w.Start(250);
        Assert.Equal(6, GameControll.levelPlaying);
        Assert.Contains("lists 300 levels but the last level file with a brick in it is mapdata6; the last level is 6.", log.Text);

        // Zeroing the cells and switching off the pooled objects makes the board clear, so the
        // pause counts as a win of level 6 and stores 7, one past the last level.
        for (int i = 0; i < GameControll.keysDim.Count; i++) GameControll.keysDim[i] = 0;
        w.Pools.OffAllObject();
        gc.ButtonPause();
        Assert.Equal(7, w.Settings.GetInt("b"));
        w.Restart();

        // A second world on the same data folder reads the stored 7, still plays level 6 and
        // leaves the 7 as it is.
        using var again = new GameWorld(assets, w.DataDir);
        again.Start();
        Assert.Equal(6, GameControll.levelPlaying);
        Assert.Equal(7, again.Settings.GetInt("b"));
    }

    [Fact]
    public void A_level_file_past_the_size_limit_is_refused_and_ends_the_pack_before_it()
    {
        using var log = new LogLines();
        // Each entry but the last takes two bytes with its comma, so MaxBytes / 2 + 9 entries pass
        // the limit in the first half alone.
        var huge = string.Join(",", Enumerable.Repeat("1", TextAssets.MaxBytes / 2 + 9)) + "." + string.Join(",", Enumerable.Repeat("1", 9));
        using var w = new GameWorld(new Dictionary<string, string> { ["mapdata6"] = huge });
        w.Start(6);
        Assert.Equal(5, GameControll.levelPlaying);
        Assert.Contains("KiB a text asset may be; it is not used.", log.Text);
        Assert.Contains("mapdata6", log.Text);
    }

    [Fact]
    public void A_pack_without_level_1_says_once_that_the_built_in_levels_are_used()
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        // The file has to go before Start, which then finds no first level; the StartPlay below
        // meets the same gap again and must not repeat the message.
        File.Delete(Path.Combine(w.Runtime.Assets!.Roots[0], "mapdata1"));
        var gc = w.Start(1);
        w.Pools.OffAllObject();
        gc.StartPlay();
        w.Host.Step();
        Assert.Equal(1, log.Messages.Count(m => m.Contains("has no mapdata1; the built-in levels are used.")));
    }
}
