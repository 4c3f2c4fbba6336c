using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>A whole level played through the pointer and the panels' buttons: a fail, a paid continue, a win.</summary>
public sealed class LevelStoryTests
{
    /// <summary>
    /// Level 1 of a pack of two: a brick of 5 in the middle of the bottom row with a brick of 1 right above it;
    /// three balls a volley. Shot straight up, every ball hits the lower brick once: the first volley leaves it at 2
    /// and the board advance takes it into the fail line; after the continue the second volley breaks it with the
    /// second ball, and the third ball goes on to break the brick above: 10 + 20 = 30, three stars on level 1.
    /// </summary>
    internal static Dictionary<string, string> StoryPack()
    {
        var keys = new[] { At(4, 1), At(4, 1), Z, Z, Z, Z, Z, Z, Z };
        var values = new[] { At(4, 5), At(4, 1), Z, Z, Z, Z, Z, Z, Z };
        var pack = LevelBottomUp(1, 3, keys, values);
        pack[Stages.BallStarting] = "3\n4";
        pack["mapdata2"] = GameWorld.Level([At(4, 1)], [At(4, 1)]);
        return pack;
    }

    [Fact]
    public void A_level_is_failed_continued_for_diamonds_and_won_with_three_stars_and_its_reward()
    {
        using var w = new GameWorld(StoryPack());
        var gc = w.Start();
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        Assert.Equal(1, GameControll.levelPlaying);
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));

        // Volley 1: the lower brick is worn down but stands; the advance brings it to the fail line.
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        Assert.Equal(0, gc.score);
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        Assert.Equal(GameBackKey.ContinueOffer, BackDeviceGame.status);
        Assert.False(w.Offer().butWatchAds!.Interactable);

        // Pay 100 diamonds: every balance on screen shows the rest, and the board goes back up four rows.
        w.Tap(w.Continue(), "butContinueDiamonds");
        Assert.False(w.Continue().ActiveSelf);
        Assert.Equal(200, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.All(gc.diamondsTexts, t => Assert.Equal("200", t.Text));
        Assert.True(CheckGameEndFail.checkWatchedVideos);
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        w.Host.Step(2);
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));
        Assert.True(gc.endTurn);

        // Volley 2 breaks both bricks: the level is won with every star.
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        Assert.Equal(30, gc.score);
        Assert.Equal(3, gc.star);
        Assert.True(gc.effectStar3!.lit);
        Assert.Equal(210, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.All(gc.diamondsTexts, t => Assert.Equal("210", t.Text));
        Assert.Equal("10", gc.endPanelDiamondText!.Text);
        Assert.Equal(2, w.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(3, w.Settings.GetInt(StoredKeys.StarRecord(1)));
        Assert.Equal(100, w.Settings.GetInt(StoredKeys.Coins));
        var end = w.EndPanel();
        Assert.True(end.imgComplete!.ActiveSelf);
        Assert.False(end.imgFail!.ActiveSelf);
        Assert.Equal("Stage - 1", end.txtStage!.Text);
        Assert.True(end.butNext!.ActiveSelf);
        Assert.False(end.butReplay!.ActiveSelf);

        // The panel's stars light one by one.
        Assert.Equal(new[] { false, false, false }, w.PanelStars());
        w.Host.Run(0.51f);
        Assert.Equal(new[] { true, false, false }, w.PanelStars());
        w.Host.Run(1.0f);
        Assert.Equal(new[] { true, true, true }, w.PanelStars());

        // Next: level 2 starts in the same scene, with its own balls and a fresh continue.
        w.Tap(w.Endgame(), "butNext");
        w.Host.Run(0.25f);
        Assert.False(w.Endgame().ActiveSelf);
        Assert.Equal(2, GameControll.levelPlaying);
        Assert.Equal(4, GameControll.totalBall);
        Assert.Equal(0, gc.score);
        Assert.False(CheckGameEndFail.checkWatchedVideos);
        Assert.Equal(System.Numerics.Vector2.Zero, w.Pools.SceneObject.Position);
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));

        Assert.Equal(new[]
        {
            "game_play", "game_play_level", "game_out_of_move", "game_out_of_move_level",
            "game_win", "game_win_level", "game_play", "game_play_level",
        }, w.Analytics.Names);
        Assert.Equal(new object?[] { 1, 1, 1, 2 }, w.Analytics.Events.Where(e => e.Name.EndsWith("_level")).Select(e => e.Parameters["level_number"]));
    }
}
