/*
 * Plays levels to a win or a loss and checks what the level-end panel then shows, stores and leads
 * to. Pack builds a small set of levels and Win plays level 7 until its one brick breaks; the loss
 * test shoots on level 6 of the default world and closes the continue offer instead. Tests then
 * tap the panel's buttons and run the host past the leaving delay before they look at the result.
 * The current level and ball count are static in GameControll, while records, coins and diamonds
 * are read from the world's settings.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The level-end panel: stars, the star record, and the ways on with their leaving delays.</summary>
public sealed class EndPanelTests
{
    /// <summary>
    /// Level 7: one brick of 1 straight above the launch point, one ball; its three-star score is 60 (two stars
    /// from 42). With <paramref name="levels"/> 8 a level 8 follows; with 7 level 7 is the last one shipped.
    /// </summary>
    static Dictionary<string, string> Pack(int levels)
    {
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        var pack = LevelBottomUp(7, 1, keys, values);
        // Level 8's map is stored even when levels is 7, so in that case only the shorter ball
        // list makes level 7 the last one.
        pack["mapdata8"] = pack["mapdata7"];
        // One line per level, with the 2 on the last. For 8 that is seven lines of 1 and then 2,
        // so level 7 has one ball and level 8 two; for 7 the 2 falls on level 7 itself, which is
        // the count its replay expects.
        pack[Stages.BallStarting] = string.Join("\n", Enumerable.Repeat("1", levels - 1).Append("2"));
        return pack;
    }

    /// <summary>Plays level 7 to its win with the score it had before the last brick, and waits for the panel.</summary>
    static GameControll Win(GameWorld w, GameControll.PlacementIntersAds placement = GameControll.PlacementIntersAds.AFTER, int scoreBefore = 0)
    {
        w.Settings.SetInt(DataString.levelUnlock, 7);
        var gc = w.Start(7);
        // The star cases are worked out from a top score of 60, so a change in how it is computed
        // stops here and not in a puzzling star count later.
        Assert.Equal(60, gc.maxScore);
        gc.placementIntersAds = placement;
        // The last brick still adds its 10 points to this. A scoreBefore of 40 ends at 50, between
        // 42 and 60, and gives two stars; 50 ends at 60 and gives three; 0 ends at 10 and gives
        // one.
        gc.score = scoreBefore;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        return gc;
    }

    /// <summary>
    /// Counts the stars lit at this moment, so the answer depends on how long the host has run
    /// since the panel opened.
    /// </summary>
    static int LitStars(GameWorld w) => w.PanelStars().Count(lit => lit);

    /// <summary>
    /// The stored record must end as the larger of the old one and this win's stars: 3 against 2
    /// stays 3, 1 against 2 becomes 2. The panel itself shows this win only, so a record of 3 must
    /// not light a third star.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 2, 3)]
    [InlineData(0, 50, 3, 3)]
    [InlineData(1, 40, 2, 2)]
    [InlineData(2, 0, 1, 2)]
    public void The_panel_lights_the_stars_of_this_win_one_by_one_and_the_record_never_goes_down(int record, int scoreBefore, int stars, int recordAfter)
    {
        using var w = new GameWorld(Pack(8));
        w.Settings.SetInt(StoredKeys.StarRecord(7), record);
        var gc = Win(w, scoreBefore: scoreBefore);
        Assert.Equal(stars, gc.star);
        Assert.Equal(recordAfter, w.Settings.GetInt(StoredKeys.StarRecord(7)));
        Assert.Equal(stars, w.EndPanel().unitStar);
        var lit = new List<int>();
        // Samples the panel every half second, one sample more than there are stars. Two stars
        // must read 1, 2, 2, 2, which shows both the pace and that the lighting stops at the
        // number won.
        for (int i = 0; i < 4; i++)
        {
            w.Host.Run(0.5f);
            lit.Add(LitStars(w));
        }
        Assert.Equal(Enumerable.Range(1, 4).Select(k => Math.Min(k, stars)), lit);
        Assert.Equal(100, w.Settings.GetInt(StoredKeys.Coins));
    }

    /// <summary>
    /// Both levels are won in the same scene with the same panel, so stars lit by the first win
    /// could carry over to the second. Level 7 ends at 60 points for three stars; level 8 has the
    /// same map but starts from zero, ends at 10 and earns one.
    /// </summary>
    [Fact]
    public void A_second_win_with_fewer_stars_lights_only_its_own()
    {
        using var w = new GameWorld(Pack(8));
        var gc = Win(w, scoreBefore: 50);
        w.Host.Run(2f);
        Assert.Equal(3, LitStars(w));
        w.Tap(w.Endgame(), "butNext");
        w.Host.Run(0.3f);
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        Assert.Equal(8, GameControll.levelPlaying);
        // Read as soon as the win is reported, before any star of this win is due, so a lit star
        // here could only be left from level 7.
        Assert.Equal(0, LitStars(w));
        w.Host.Run(2f);
        Assert.Equal(1, LitStars(w));
        Assert.Equal(3, w.Settings.GetInt(StoredKeys.StarRecord(7)));
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.StarRecord(8)));
        Assert.Equal(200, w.Settings.GetInt(StoredKeys.Coins));
    }

    /// <summary>
    /// Losing takes two steps: the volley ends in the continue offer, and only closing that offer
    /// leads to the end panel. The earlier record of 2 is stored first so that the test can tell an
    /// untouched record from one overwritten with 0.
    /// </summary>
    [Fact]
    public void A_lost_level_shows_the_fail_title_and_retry_lights_no_star_and_writes_no_record()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(StoredKeys.StarRecord(6), 2);
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        w.Tap(w.Continue(), "butClose");
        // Long enough for the panel to open and for stars to have begun lighting if there were
        // any, so the zero counted below is not merely an early look.
        w.Host.Run(2.5f);
        var end = w.EndPanel();
        Assert.True(end.imgFail!.ActiveSelf);
        Assert.False(end.imgComplete!.ActiveSelf);
        Assert.True(end.butReplay!.ActiveSelf);
        Assert.False(end.butNext!.ActiveSelf);
        Assert.False(end.butWatchAds!.SceneObject.ActiveSelf);
        Assert.False(end.rewardLine!.ActiveSelf);
        Assert.Equal("", gc.endPanelDiamondText!.Text);
        Assert.Equal("Stage - 6", end.txtStage!.Text);
        Assert.Equal(0, LitStars(w));
        Assert.Equal(2, w.Settings.GetInt(StoredKeys.StarRecord(6)));
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.Coins));
        Assert.Equal(GameBackKey.LevelEnd, BackDeviceGame.status);

        // Retry: the same level afresh, with its starting balls and the continue offered again.
        w.Tap(w.Endgame(), "butReplay");
        w.Host.Run(0.3f);
        Assert.False(w.Endgame().ActiveSelf);
        Assert.Equal(6, GameControll.levelPlaying);
        Assert.Equal(3, GameControll.totalBall);
        Assert.Equal(1, w.Settings.GetInt(DataString.playing));
        Assert.False(CheckGameEndFail.checkWatchedVideos);
        Assert.True(gc.endTurn);
    }

    [Fact]
    public void On_the_last_shipped_level_the_win_offers_the_level_again_instead_of_a_next_one()
    {
        using var w = new GameWorld(Pack(7));
        // With videos loaded, a missing ad cannot be the reason the watch button is hidden; the
        // missing next level has to be.
        LoadedAds.Install(w);
        Win(w);
        var end = w.EndPanel();
        Assert.False(end.butNext!.ActiveSelf);
        Assert.True(end.butReplay!.ActiveSelf);
        Assert.False(end.butWatchAds!.SceneObject.ActiveSelf);
        w.Tap(w.Endgame(), "butReplay");
        w.Host.Run(0.3f);
        Assert.Equal(7, GameControll.levelPlaying);
        Assert.Equal(2, GameControll.totalBall);
        Assert.False(w.Over);
    }

    public enum Way { Next, Retry, Menu }

    /// <summary>
    /// The last number is the count of frames between the tap and the moment the panel is left: 1
    /// when the placement is BEFORE, 12 when it is AFTER, whichever button was pressed.
    /// </summary>
    [Theory]
    [InlineData(GameControll.PlacementIntersAds.BEFORE, Way.Next, 1)]
    [InlineData(GameControll.PlacementIntersAds.AFTER, Way.Next, 12)]
    [InlineData(GameControll.PlacementIntersAds.BEFORE, Way.Retry, 1)]
    [InlineData(GameControll.PlacementIntersAds.AFTER, Way.Retry, 12)]
    [InlineData(GameControll.PlacementIntersAds.BEFORE, Way.Menu, 1)]
    [InlineData(GameControll.PlacementIntersAds.AFTER, Way.Menu, 12)]
    public void The_panel_is_left_on_the_next_frame_or_after_an_interstitial_may_have_shown(GameControll.PlacementIntersAds placement, Way way, int frames)
    {
        // Retry is on the panel of the last level's win.
        using var w = new GameWorld(Pack(way == Way.Retry ? 7 : 8));
        Win(w, placement);
        w.Tap(w.Endgame(), way switch { Way.Next => "butNext", Way.Retry => "butReplay", _ => "butMenu" });
        // The board is cleared at the tap; the level (or the menu) comes after the delay.
        Assert.DoesNotContain(w.Pools.ballPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, w.Pools.SceneObject.Position);
        // Going to the menu changes the scene, so it is recognised by the scene number; Next and
        // Retry stay in the level scene, so there the hidden panel is the sign.
        bool Left() => way == Way.Menu ? w.Runtime.Scenes.ActiveSceneNumber == MenuScene.Number : !w.Endgame().ActiveSelf;
        int n = 0;
        // The cap of 60 frames makes a panel that is never left fail the range check below instead
        // of looping forever.
        while (!Left() && n < 60)
        {
            w.Host.Step();
            n++;
        }
        // One extra frame is allowed, so AFTER passes with 12 or 13 frames and BEFORE with 1 or 2.
        Assert.InRange(n, frames, frames + 1);
        if (way != Way.Menu) Assert.Equal(way == Way.Next ? 8 : 7, GameControll.levelPlaying);
    }

    /// <summary>
    /// Level 9 gets a map and a ball entry of its own, so a tap counted twice would really land
    /// there and be caught, and would not be held back at the last level.
    /// </summary>
    [Fact]
    public void A_second_tap_on_next_during_the_leaving_delay_does_not_skip_a_level()
    {
        var pack = Pack(8);
        pack[Stages.BallStarting] += "\n3";
        pack["mapdata9"] = pack["mapdata7"];
        using var w = new GameWorld(pack);
        Win(w, GameControll.PlacementIntersAds.AFTER);
        w.Tap(w.Endgame(), "butNext");
        // A tap takes a press frame and a release frame, so this one still falls inside the
        // twelve-frame delay that the first tap began.
        w.Tap(w.Endgame(), "butNext");
        w.Host.Run(0.3f);
        Assert.Equal(8, GameControll.levelPlaying);
        Assert.Equal(2 + RemoteSettingsHandler.remoteSettingsHandler.ball_bonus, GameControll.totalBall);
    }

    /// <summary>
    /// Leaving the panel and being paid are separate events. The tap moves on to level 8 while the
    /// balance stays as it was, and the 30 diamonds come only when the ad reports its reward, by
    /// which time the next level is already open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_watch_button_goes_on_to_the_next_level_and_pays_30_diamonds_when_the_video_reports_the_reward(bool loaded)
    {
        using var w = new GameWorld(Pack(8));
        // In the case without a video this object is never handed to the game; it only gives the
        // variable a value.
        var ads = loaded ? LoadedAds.Install(w) : new Ads.RecordingAds();
        var gc = Win(w);
        // The world starts with 300 diamonds and the win pays 10; the video later brings the
        // balance to 340.
        Assert.Equal(310, w.Settings.GetInt(StoredKeys.DiamondAmount));
        var watch = w.EndPanel().butWatchAds!;
        Assert.True(watch.SceneObject.ActiveSelf);
        Assert.Equal(loaded, watch.Interactable);
        w.Tap(w.Endgame(), "butWatchAds");
        w.Host.Run(0.3f);
        // The button is visible but not interactable here, so the tap must leave the panel open
        // and the level unchanged.
        if (!loaded)
        {
            Assert.True(w.Endgame().ActiveSelf);
            Assert.Equal(7, GameControll.levelPlaying);
            return;
        }
        Assert.False(w.Endgame().ActiveSelf);
        Assert.Equal(8, GameControll.levelPlaying);
        Assert.False(watch.Interactable);
        Assert.Equal(310, w.Settings.GetInt(StoredKeys.DiamondAmount));
        var gain = gc.diamondGain!;
        Assert.False(gain.Showing);
        ads.Reward(w);
        Assert.Equal(340, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.All(gc.diamondsTexts, t => Assert.Equal("340", t.Text));
        // The diamonds arrive with their sign by the balance: "+30" rising toward it and fading, then gone.
        Assert.True(gain.Showing);
        Assert.Equal("+" + Prices.VideoDiamonds, gain.label!.Text);
        float startY = gain.label.Rect.Y;
        w.Host.Run(gain.seconds * 0.75f);
        Assert.True(gain.label.Rect.Y < startY);
        Assert.True(gain.label.Color.A < 1f);
        Assert.True(w.Host.RunUntil(() => !gain.Showing, gain.seconds));
        // Shown again once warm, it allocates nothing per frame.
        gain.Show(Prices.VideoDiamonds);
        // The earlier showing and this frame let first-time allocations happen before the count is
        // taken.
        w.Host.Step();
        // This counter covers the current thread only. The measured span takes in the Show call as
        // well as the 30 frames, so a label text built anew on each call would also break the
        // zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gain.Show(Prices.VideoDiamonds);
        for (int k = 0; k < 30; k++) w.Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("no file")]
    [InlineData("a file without a brick")]
    public void When_ball_starting_lists_levels_past_the_last_playable_one_the_win_there_offers_it_again(string past)
    {
        // Level 7 is the last level with a brick; ball_starting lists a level 8 all the same.
        var pack = Pack(8);
        // Both cases keep the eight-line ball list, so its length alone would promise a level 8.
        // The map must be looked at too, whether it is absent or present with no brick in it.
        if (past == "no file") pack.Remove("mapdata8");
        else pack["mapdata8"] = GameWorld.Level([Z], [Z]);
        using var w = new GameWorld(pack);
        Win(w);
        var end = w.EndPanel();
        Assert.False(end.butNext!.ActiveSelf);
        Assert.True(end.butReplay!.ActiveSelf);
        Assert.False(end.butWatchAds!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_board_of_a_level_past_the_last_playable_one_is_not_resumed()
    {
        var pack = Pack(8);
        pack.Remove("mapdata8");
        using var w = new GameWorld(pack);
        // The save names level 8, which has no map, while 7 is the highest unlocked level.
        // Starting without a level number must therefore drop the save and open level 7.
        w.WriteSave(8, unlocked: 7, "0,0,1", "0,0,5");
        w.Start();
        Assert.Equal(7, GameControll.levelPlaying);
    }
}
