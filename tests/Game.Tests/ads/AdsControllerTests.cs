/*
 * Drives AdsController inside a GameWorld whose ad service is a RecordingAds, which writes down
 * each SDK call and lets a test raise the SDK's notices by hand. The controller handles a raised
 * notice at a later frame, so tests step the host between raising one and checking its effect.
 * Calls are numbered from 1 for each kind of ad, while the lists of ads count from 0:
 * interstitial#1 is Interstitials[0]. Level prepares a world in the level scene; tests of the menu
 * or of a lone controller build their own.
 */
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Ads;

/// <summary>The ad controller's cycles against a recording SDK: what it asks for, when, and what the game hears back.</summary>
public sealed class AdsControllerTests
{
    /// <summary>
    /// Returns a started world, one frame in, which the caller must dispose. With autoLoad off,
    /// requests stay pending until the test raises their loaded notice.
    /// </summary>
    static (GameWorld World, RecordingAds Ads) Level(bool autoLoad = false)
    {
        var w = new GameWorld();
        var ads = new RecordingAds { AutoLoad = autoLoad };
        // The recorder and the ids must be in place before Start, because the controller sets up
        // the SDK and makes its first requests during the start and the first frame.
        w.Runtime.Services.Ads = ads;
        w.Settings.SetText(StoredKeys.AdsAppId, "app-1");
        w.Settings.SetText(StoredKeys.AdUnitBanner, "/1/banner");
        w.Settings.SetText(StoredKeys.AdUnitInterstitial, "/1/inter");
        w.Settings.SetText(StoredKeys.AdUnitRewarded, "/1/video");
        w.Start();
        w.Host.Step();
        return (w, ads);
    }

    [Fact]
    public void At_start_in_the_level_scene_it_sets_up_the_sdk_and_asks_for_a_banner_an_interstitial_and_a_video()
    {
        var (w, ads) = Level();
        using var _ = w;
        // Compares the whole call list, so an extra, missing or reordered request fails.
        Assert.Equal(new[]
        {
            "init app-1",
            "banner#1 create /1/banner 320x50 Top", "banner#1 load",
            "interstitial#1 create /1/inter", "interstitial#1 load",
            "rewarded#1 create /1/video", "rewarded#1 load",
        }, ads.Calls);
        // Shown after every successful load.
        ads.Banners[0].RaiseLoaded();
        w.Host.Step();
        Assert.True(ads.Banners[0].Visible);
        ads.Banners[0].RaiseClosed();
        w.Host.Step();
        Assert.Equal(2, ads.Count("banner", "load"));
        // Leaving the scene destroys the banner.
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(2);
        Assert.Equal(1, ads.Count("banner", "destroy"));
    }

    [Fact]
    public void In_the_menu_there_is_no_banner_and_ShowBanner_does_nothing()
    {
        using var w = new GameWorld();
        var ads = new RecordingAds();
        w.Runtime.Services.Ads = ads;
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(2);
        // Asking for a banner where none exists must neither throw nor create one.
        AdsController.instance.ShowBanner(true);
        Assert.Empty(ads.Banners);
        Assert.Equal(1, ads.Count("interstitial", "load"));
        Assert.Equal(1, ads.Count("rewarded", "load"));
    }

    [Fact]
    public void In_test_mode_every_request_names_the_simulator_first_and_then_the_listed_devices_in_order()
    {
        using var w = new GameWorld();
        // The component is added by hand in a world that is never started, as only the request it
        // builds is of interest.
        var c = w.Runtime.CreateObject("ads").AddComponent<AdsController>();
        c.enableTestMode = true;
        c.testDeviceIds.AddRange(["device-b", "device-a"]);
        // The ids are listed out of alphabetical order, so sorting them would show.
        Assert.Equal(new[] { "SIMULATOR", "device-b", "device-a" }, c.CreateAdRequest().TestDevices);
        c.enableTestMode = false;
        Assert.Empty(c.CreateAdRequest().TestDevices);
    }

    [Fact]
    public void Without_a_loaded_interstitial_showAds_shows_nothing_and_replaces_the_pending_request()
    {
        var (w, ads) = Level();
        using var _ = w;
        // Nothing has raised a loaded notice yet, so interstitial#1 is still pending here.
        AdsController.instance.showAds();
        Assert.Equal(0, ads.Count("interstitial", "show"));
        // Skip(2) passes over the create and load made at the start. The old ad is destroyed
        // before its successor is created.
        Assert.Equal(new[] { "interstitial#1 destroy", "interstitial#2 create /1/inter", "interstitial#2 load" },
            ads.Calls.Where(c => c.StartsWith("interstitial", StringComparison.Ordinal)).Skip(2));
        // A late notice of the replaced one says nothing about the new one.
        ads.Interstitials[0].RaiseLoaded();
        w.Host.Step();
        Assert.False(AdsController.instance.isInterstitialAdLoaded);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_and_replaced_a_second_later_and_a_second_showAds_within_that_second_shows_it_again()
    {
        var (w, ads) = Level();
        using var _ = w;
        var c = AdsController.instance;
        ads.Interstitials[0].RaiseLoaded();
        w.Host.Step();
        Assert.True(c.isInterstitialAdLoaded);
        c.showAds();
        // Timeline: shows at 0 and 0.5 s, each replaced one second later, so the second ad exists
        // by 1.05 s and the third by 1.55 s.
        w.Host.Run(0.5f);
        c.showAds();
        Assert.Equal(2, ads.Count("interstitial", "show"));
        Assert.Single(ads.Interstitials);
        w.Host.Run(0.55f);
        // The first show's replacement came at 1.0 s; the second's comes a half second later.
        Assert.Equal(2, ads.Interstitials.Count);
        // The replacement has only been requested; the loaded state of the ad before it must not
        // carry over.
        Assert.False(c.isInterstitialAdLoaded);
        w.Host.Run(0.5f);
        Assert.Equal(3, ads.Interstitials.Count);
        // A closed notice asks for another.
        ads.Interstitials[0].RaiseClosed();
        // This notice comes from the first ad, already replaced twice, and still leads to a
        // request, unlike a late loaded notice, which is ignored.
        w.Host.Step();
        Assert.Equal(4, ads.Interstitials.Count);
    }

    [Fact]
    public void Notices_from_another_thread_are_handled_on_the_main_thread_at_the_next_frame()
    {
        var (w, ads) = Level();
        using var _ = w;
        var c = AdsController.instance;
        // A rewardThread of 0 means the reward has not run yet.
        int main = Environment.CurrentManagedThreadId, rewardThread = 0;
        var t = new Thread(() =>
        {
            ads.Interstitials[0].RaiseLoaded();
            ads.RewardedAds[0].RaiseLoaded();
        });
        t.Start();
        // Join ensures both notices have been raised before the check, so a false below means they
        // are waiting for the frame, not that the thread was slow.
        t.Join();
        Assert.False(c.isInterstitialAdLoaded);
        w.Host.Step();
        Assert.True(c.isInterstitialAdLoaded);

        c.ShowRewardAds(() => rewardThread = Environment.CurrentManagedThreadId);
        t = new Thread(() => ads.RewardedAds[0].RaiseEarned());
        t.Start();
        t.Join();
        // The reward must not have run on the raising thread.
        Assert.Equal(0, rewardThread);
        w.Host.Step();
        Assert.Equal(main, rewardThread);
    }

    [Fact]
    public void A_reward_runs_only_on_the_earned_notice_an_action_without_a_loaded_video_is_dropped_and_a_closed_video_is_replaced()
    {
        var (w, ads) = Level();
        using var _ = w;
        var c = AdsController.instance;
        int paid = 0;
        c.ShowRewardAds(() => paid++);
        // The action is forgotten at once, so a video loaded later cannot pay for this earlier
        // request.
        Assert.Null(c.rewardCallback);
        Assert.Equal(0, ads.Count("rewarded", "show"));

        ads.RewardedAds[0].RaiseLoaded();
        // No frame is stepped in between: whether a video is loaded can be asked without waiting
        // for the notice to be handled.
        Assert.True(c.IsRewardedAdLoaded());
        c.ShowRewardAds(() => paid++);
        Assert.Equal(1, ads.Count("rewarded", "show"));
        // Closed without the reward: nothing is paid, a fresh video is asked for.
        ads.RewardedAds[0].RaiseClosed();
        w.Host.Step();
        Assert.Equal(0, paid);
        Assert.Equal(2, ads.RewardedAds.Count);
        // A late earned notice of the one shown still pays its action, which stays stored.
        ads.RewardedAds[0].RaiseEarned();
        w.Host.Step();
        // Both actions raise the same counter, so 1 shows that the dropped one never ran.
        Assert.Equal(1, paid);
        Assert.NotNull(c.rewardCallback);
    }

    [Fact]
    public void A_reward_earned_after_the_scene_changed_is_still_paid_and_the_old_scenes_other_notices_are_dropped()
    {
        var (w, ads) = Level();
        using var _ = w;
        // Holds on to the level's own controller, because the checks after the scene change are
        // about that one.
        var c = AdsController.instance;
        int paid = 0;
        ads.RewardedAds[0].RaiseLoaded();
        w.Host.Step();
        c.ShowRewardAds(() => paid++);
        // The player leaves the level while the video plays; its reward arrives once the menu is up.
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(2);
        Assert.True(c.IsDestroyed);
        // Counted once the menu is up, so requests made by then are not mistaken for an answer to
        // the closed notice.
        int rewardedBefore = ads.RewardedAds.Count;
        // Both notices wait for the same frame: the earned one still pays although its controller
        // is destroyed, the closed one has no effect.
        ads.RewardedAds[0].RaiseEarned();
        ads.RewardedAds[0].RaiseClosed();
        w.Host.Step();
        Assert.Equal(1, paid);
        // The closed notice belonged to the gone scene: it asks for no video of its own.
        Assert.Equal(rewardedBefore, ads.RewardedAds.Count);
    }

    [Fact]
    public void A_failed_interstitial_is_logged_and_stays_requested_until_the_next_showAds()
    {
        var (w, ads) = Level();
        using var _ = w;
        using var log = new LogLines();
        ads.Interstitials[0].RaiseFailed("no fill");
        w.Host.Step();
        Assert.Contains("OnInterstitialAdFailedToLoad event received: no fill", log.Text);
        // A failure starts no retry of its own; the next showAds finds nothing loaded and replaces
        // the failed request.
        Assert.Single(ads.Interstitials);
        AdsController.instance.showAds();
        Assert.Equal(2, ads.Interstitials.Count);
    }
}
