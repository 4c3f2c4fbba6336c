/*
 * Checks the score needed for three stars, the star limits and the way the bar follows the score.
 * LevelWith builds packs with an exact number of bricks, since from level 6 on that number sets
 * maxScore. CalculateScore adds the worth of the next brick of the volley and updates the stars,
 * while the bar catches up over later frames, so tests of the bar have to step the host.
 */
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>Score by order within a volley, the three-star score, the star thresholds and the star bar.</summary>
public sealed class ScoreTests
{
    /// <summary>Level <paramref name="number"/> with <paramref name="bricks"/> bricks of 1 from the top row down.</summary>
    static Dictionary<string, string> LevelWith(int number, int bricks)
    {
        var keys = new int[9][];
        var values = new int[9][];
        for (int r = 0; r < 9; r++)
        {
            keys[r] = new int[9];
            values[r] = new int[9];
        }
        for (int i = 0; i < bricks; i++)
        {
            // Rows run from the bottom up, so row 8 is filled first: brick 10 lands in row 7, cell
            // 1. The nine rows hold at most 81 bricks.
            keys[8 - i / 9][i % 9] = 1;
            values[8 - i / 9][i % 9] = 1;
        }
        return LevelBottomUp(number, 1, keys, values);
    }

    /// <summary>
    /// A brick count of -1 means that the level comes from the hand-made pack. For the later levels
    /// the result is a sum of rising tens: 10 bricks give 10 + 20 + ... + 70 = 280, and 11 add
    /// another 80 for 360.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 30)]
    [InlineData(2, -1, 60)]
    [InlineData(3, -1, 270)]
    [InlineData(4, -1, 550)]
    [InlineData(5, -1, 780)]
    [InlineData(7, 0, 30)]
    [InlineData(6, 10, 280)]
    [InlineData(6, 11, 360)]
    [InlineData(8, 78, 8610)]
    public void The_three_star_score_is_fixed_for_the_first_five_levels_and_grows_with_the_bricks_after(int level, int bricks, int maxScore)
    {
        var assets = bricks >= 0 ? LevelWith(level, bricks) : null;
        if (bricks == 0)
        {
            // An empty level is only played before the last one: a later level with a brick keeps it in the game.
            var later = LevelWith(level + 1, 1);
            assets!["mapdata" + (level + 1)] = later["mapdata" + (level + 1)];
            assets["ball_starting"] = later["ball_starting"];
        }
        using var w = new GameWorld(assets);
        var gc = w.Start(level);
        if (bricks >= 0) Assert.Equal(bricks, gc.totalBricks);
        Assert.Equal(maxScore, gc.maxScore);
    }

    /// <summary>
    /// The pairs sit on either side of each limit: 70 percent of 270 is 189, so 188 points keep one
    /// star and 189 bring two. A score above the maximum still gives three.
    /// </summary>
    [Theory]
    [InlineData(30, 9, 0)]
    [InlineData(30, 10, 1)]
    [InlineData(30, 20, 1)]
    [InlineData(30, 21, 2)]
    [InlineData(30, 29, 2)]
    [InlineData(30, 30, 3)]
    [InlineData(270, 188, 1)]
    [InlineData(270, 189, 2)]
    [InlineData(280, 195, 1)]
    [InlineData(280, 196, 2)]
    [InlineData(8610, 6026, 1)]
    [InlineData(8610, 6027, 2)]
    [InlineData(100, 150, 3)]
    public void Two_stars_take_70_percent_of_the_three_star_score_as_the_float_product_truncated(int maxScore, int score, int stars)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        // Setting both numbers directly tests the limits apart from any board; SetStar works only
        // from these two.
        gc.maxScore = maxScore;
        gc.score = score;
        gc.SetStar();
        Assert.Equal(stars, gc.star);
        Assert.Equal(new[] { stars >= 1, stars >= 2, stars >= 3 }, new[] { gc.effectStar1!.lit, gc.effectStar2!.lit, gc.effectStar3!.lit });
        Assert.Equal(score.ToString(), gc.txtScore!.Text);
    }

    [Fact]
    public void On_level_1_the_second_brick_of_a_volley_brings_all_three_stars_and_the_bar_eases_up_to_full()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        Assert.Equal(0f, gc.imgRunStar!.FillAmount);
        // The worth of the first brick in a volley. It rises by 10 with each further brick, so the
        // score goes 10, 30, 60.
        gc.baseScore = 10;
        gc.CalculateScore();
        Assert.Equal(10, gc.score);
        Assert.Equal(1, gc.star);
        // Set to 0.05 with the first star; the bar's sequence takes its first step at once.
        Assert.InRange(gc.imgRunStar.FillAmount, 0.05f, 0.06f);
        w.Host.Run(1f);
        float afterFirst = gc.imgRunStar.FillAmount;
        // 10 of the 30 points make a ratio of one third, which the bar approaches but must not
        // pass.
        Assert.InRange(afterFirst, 0.06f, 1f / 3f);

        gc.CalculateScore();
        Assert.Equal(30, gc.score);
        Assert.Equal(3, gc.star);
        Assert.True(gc.effectStar3!.lit);
        // Each frame closes the frame time's share of the gap: rising, never past the ratio.
        float last = gc.imgRunStar.FillAmount;
        for (int i = 0; i < 600; i++)
        {
            w.Host.Step();
            Assert.True(gc.imgRunStar.FillAmount >= last && gc.imgRunStar.FillAmount <= 1f);
            last = gc.imgRunStar.FillAmount;
        }
        Assert.InRange(last, 0.99f, 1f);
        // The next brick of the volley is worth 30.
        gc.CalculateScore();
        Assert.Equal(60, gc.score);
    }

    [Fact]
    public void A_resumed_level_8_with_four_cells_left_needs_100_for_three_stars_and_gets_its_saved_stars_at_once()
    {
        // The file has 40 bricks, so a three-star score based on it instead of the save would be
        // far above 100.
        var pack = LevelWith(8, 40);
        using var w = new GameWorld(pack);
        var s = w.Settings;
        s.SetInt(StoredKeys.IsTheFirstTime, 1);
        s.SetInt(DataString.levelUnlock, 8);
        s.SetInt(DataString.playing, 1);
        s.SetInt(DataString.levelSave, 8);
        s.SetInt(DataString.levelPlaying, 8);
        s.SetInt(DataString.totalBallPlaying, 50);
        s.SetInt(DataString.scorePlaying, 70);
        s.SetText(DataString.key, "0,1,0,1,1,0,0,0,0,1");
        s.SetText(DataString.value, "0,5,0,6,7,0,0,0,0,8");
        var gc = w.Start();
        Assert.Equal(8, GameControll.levelPlaying);
        Assert.Equal(4, gc.totalBricks);
        // The four bricks left in the save give 10 + 20 + 30 + 40 = 100, and the saved 70 is
        // exactly the 70 percent that two stars take.
        Assert.Equal(100, gc.maxScore);
        Assert.Equal(70, gc.score);
        Assert.Equal(2, gc.star);
        Assert.True(gc.effectStar2!.lit);
        Assert.False(gc.effectStar3!.lit);
        Assert.Equal("70", gc.txtScore!.Text);
    }
}
