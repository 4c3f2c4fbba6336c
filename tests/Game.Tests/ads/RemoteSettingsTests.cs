/*
 * Runs the remote settings handler inside a whole game world and follows its values into level
 * starts. The World helper puts a FakeRemoteSettings into the runtime's services before the test
 * starts the world; the handler reads it at the start and again when Publish raises the notice.
 * Tests change Values, publish, and look at the handler through its static field, or call
 * StartPlay and step once to see the ball count and ad placement that result.
 */
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Tests.Ads;

/// <summary>The remote settings handler placed in the level scene, over a service the test fills.</summary>
public sealed class RemoteSettingsTests
{
    /// <summary>
    /// Returns a world that is not started yet, so a test can still store settings first; the
    /// caller disposes it. A value needs the exact type the handler asks for, because the fake
    /// treats an int under a float key as missing.
    /// </summary>
    static (GameWorld World, FakeRemoteSettings Remote) World(Action<Dictionary<string, object>>? values = null)
    {
        var w = new GameWorld();
        var remote = new FakeRemoteSettings();
        values?.Invoke(remote.Values);
        w.Runtime.Services.RemoteSettings = remote;
        return (w, remote);
    }

    [Fact]
    public void With_no_keys_the_switches_turn_true_the_bonus_is_0_and_everything_else_keeps_its_first_value()
    {
        var (w, remote) = World();
        using var _ = w;
        // A handler that has read nothing has this switch off, so the true values below come from
        // reading with true as the fallback.
        Assert.False(new RemoteSettingsHandler().display_banner_ads);
        w.Start();
        var h = RemoteSettingsHandler.remoteSettingsHandler;
        Assert.NotNull(h.SceneObject);
        Assert.Equal((true, true, true, true), (h.display_home_ads, h.display_banner_ads, h.display_interstitial_ads, h.display_video_ads));
        Assert.Equal((0, 50, 50, 5.0f), (h.ball_bonus, h.inters_ads_before_ratio, h.inters_ads_after_ratio, h.delay_interstital_time));
        Assert.Equal(new[] { 50, 50, 50, 50, 50, 50 },
            new[] { h.admob_banner_ratio, h.fan_banner_ratio, h.admob_interstitial_ratio, h.fan_interstitial_ratio, h.admob_ratio, h.richadx_ratio });
        // Each key once, in the fixed order.
        Assert.Equal(new[]
        {
            RemoteKeys.DisplayHomeAds, RemoteKeys.DisplayBannerAds, RemoteKeys.DisplayInterstitialAds, RemoteKeys.DisplayVideoAds,
            RemoteKeys.DelayInterstitalTime, RemoteKeys.AdmobBannerRatio, RemoteKeys.FanBannerRatio, RemoteKeys.AdmobInterstitialRatio,
            RemoteKeys.FanInterstitialRatio, RemoteKeys.BallBonus, RemoteKeys.AdmobRatio, RemoteKeys.RichadxRatio,
            RemoteKeys.RichadxBannerId, RemoteKeys.RichadxInterstitialId, RemoteKeys.IntersAdsBeforeRatio, RemoteKeys.IntersAdsAfterRatio,
        }, remote.Queries);
    }

    [Fact]
    public void The_unit_identifiers_start_from_the_settings_and_a_removed_key_keeps_the_last_value_but_turns_switches_back_on()
    {
        var (w, remote) = World(v =>
        {
            v["richadx_banner_id"] = "/1/remote";
            v["display_video_ads"] = false;
            v["admob_ratio"] = 70;
        });
        using var _ = w;
        w.Settings.SetText(StoredKeys.RichadxBannerId, "/1/first");
        w.Settings.SetText(StoredKeys.RichadxInterstitialId, "/1/second");
        w.Start();
        var h = RemoteSettingsHandler.remoteSettingsHandler;
        // The remote identifier wins over the stored one; the interstitial has no remote key and
        // takes the stored text.
        Assert.Equal(("/1/remote", "/1/second", false, 70), (h.richadx_banner_id, h.richadx_interstitial_id, h.display_video_ads, h.admob_ratio));
        // With the keys gone, identifiers and weights fall back on the field's present value,
        // hence /1/remote and not /1/first, but a switch falls back on a fixed true.
        remote.Values.Clear();
        remote.Publish();
        Assert.Equal(("/1/remote", true, 70), (h.richadx_banner_id, h.display_video_ads, h.admob_ratio));
    }

    [Fact]
    public void A_bonus_of_3_adds_3_balls_at_every_level_start_and_removing_it_ends_the_bonus_at_the_next_update()
    {
        var (w, remote) = World(v => v["ball_bonus"] = 3);
        using var _ = w;
        w.Start(1);
        // Takes the bonus off to get the level's own count. The last assertion checks this as
        // well: had the start not added 3, the final count would be 3 above this number.
        int table = GameControll.totalBall - 3;
        Assert.Equal(3, RemoteSettingsHandler.remoteSettingsHandler.ball_bonus);
        remote.Values.Remove("ball_bonus");
        remote.Publish();
        w.Gc.StartPlay();
        w.Host.Step();
        Assert.Equal(table, GameControll.totalBall);
    }

    [Theory]
    [InlineData(0, 50, GameControll.PlacementIntersAds.AFTER)]
    [InlineData(50, 0, GameControll.PlacementIntersAds.BEFORE)]
    [InlineData(0, 0, GameControll.PlacementIntersAds.AFTER)]
    public void Remote_weights_decide_every_placement_draw(int before, int after, GameControll.PlacementIntersAds expected)
    {
        var (w, _) = World(v =>
        {
            v["inters_ads_before_ratio"] = before;
            v["inters_ads_after_ratio"] = after;
        });
        using var world = w;
        var gc = w.Start();
        Assert.Equal(expected, gc.placementIntersAds);
        // The start has made one draw already. With weights of 50 and 50, all 21 draws would land
        // on the expected side about once in two million runs, so a pass shows that the weights
        // count.
        for (int i = 0; i < 20; i++)
        {
            gc.SetAdsAfterOrBefore();
            Assert.Equal(expected, gc.placementIntersAds);
        }
    }

    [Fact]
    public void An_update_during_a_level_changes_the_bonus_and_weights_for_the_next_level_start_only()
    {
        var (w, remote) = World(v =>
        {
            v["inters_ads_before_ratio"] = 100;
            v["inters_ads_after_ratio"] = 0;
        });
        using var _ = w;
        var gc = w.Start(1);
        int balls = GameControll.totalBall;
        Assert.Equal(GameControll.PlacementIntersAds.BEFORE, gc.placementIntersAds);

        remote.Values["ball_bonus"] = 4;
        remote.Values["inters_ads_before_ratio"] = 0;
        remote.Values["inters_ads_after_ratio"] = 100;
        remote.Publish();
        // Half a second of play gives a change that is applied too early time to show.
        w.Host.Run(0.5f);
        Assert.Equal((balls, GameControll.PlacementIntersAds.BEFORE), (GameControll.totalBall, gc.placementIntersAds));

        gc.StartPlay();
        w.Host.Step();
        Assert.Equal((balls + 4, GameControll.PlacementIntersAds.AFTER), (GameControll.totalBall, gc.placementIntersAds));
    }

    [Fact]
    public void A_destroyed_handler_hears_no_more_updates()
    {
        var (w, remote) = World();
        using var _ = w;
        w.Start();
        // Held here because the static field moves on to another handler once the menu scene is
        // loaded.
        var first = RemoteSettingsHandler.remoteSettingsHandler;
        w.Runtime.Scenes.Load(Game.Scenes.MenuScene.Number);
        w.Host.Step();
        remote.Values["ball_bonus"] = 9;
        remote.Publish();
        // Zero here and 9 on the next line show that the old handler stopped listening while the
        // new one listens.
        Assert.Equal(0, first.ball_bonus);
        Assert.Equal(9, RemoteSettingsHandler.remoteSettingsHandler.ball_bonus);
    }

    /// <summary>
    /// Each value has the type its key is read with; the fake would answer any other type with the
    /// fallback, and nothing would be logged.
    /// </summary>
    public static TheoryData<string, object> OutOfRange => new()
    {
        { RemoteKeys.BallBonus, int.MinValue },
        { RemoteKeys.BallBonus, int.MaxValue },
        { RemoteKeys.BallBonus, 100_000 },
        { RemoteKeys.BallBonus, -1 },
        { RemoteKeys.IntersAdsBeforeRatio, int.MaxValue },
        { RemoteKeys.IntersAdsAfterRatio, -5 },
        { RemoteKeys.AdmobRatio, 101 },
        { RemoteKeys.DelayInterstitalTime, -1f },
        { RemoteKeys.DelayInterstitalTime, 1e9f },
        { RemoteKeys.RichadxBannerId, "/1/2\nforged log line" },
        { RemoteKeys.RichadxInterstitialId, "/" + new string('9', 500) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_its_range_is_logged_once_and_the_fallback_kept_so_every_level_still_plays(string key, object value)
    {
        using var log = new LogLines();
        var (w, remote) = World();
        using var _ = w;
        w.Settings.SetText(StoredKeys.RichadxBannerId, "/1/first");
        w.Settings.SetText(StoredKeys.RichadxInterstitialId, "/1/second");
        var gc = w.Start(1);
        int table = GameControll.totalBall;
        var before = RemoteSettingsHandler.remoteSettingsHandler;
        var expected = (before.ball_bonus, before.inters_ads_before_ratio, before.inters_ads_after_ratio, before.admob_ratio,
            before.delay_interstital_time, before.richadx_banner_id, before.richadx_interstitial_id);

        remote.Values[key] = value;
        remote.Publish();
        // The same bad value is announced twice, yet one message is expected, so a repeat is not
        // logged again.
        remote.Publish();
        var h = RemoteSettingsHandler.remoteSettingsHandler;
        Assert.Equal(expected, (h.ball_bonus, h.inters_ads_before_ratio, h.inters_ads_after_ratio, h.admob_ratio,
            h.delay_interstital_time, h.richadx_banner_id, h.richadx_interstitial_id));
        Assert.Single(log.Messages, m => m.StartsWith($"Remote setting '{key}' = ", StringComparison.Ordinal) && m.Contains("is ignored"));
        // One identifier contains a line break; copied raw, it would spread a message over two
        // lines.
        Assert.DoesNotContain(log.Messages, m => m.Contains('\n'));

        // The bonus was 0 before, so a new start must give the level's own count again; a bonus of
        // int.MaxValue would overflow it.
        gc.StartPlay();
        w.Host.Step();
        Assert.Equal(table, GameControll.totalBall);
    }
}
