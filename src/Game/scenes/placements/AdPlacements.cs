using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The ads' objects every scene places: the remote settings handler and the ad controller (scene-bound, with the
/// identifiers from the settings) and the cross-promotion controller (one per run, kept alive).
/// </summary>
public static class AdPlacements
{
    /// <summary>What a self-drawn ad says when no promoted app has a picture.</summary>
    public static readonly string[] Tips =
    [
        "Aim at a corner: balls that bounce behind a row break it from above.",
        "Break a bomb brick to clear its whole row, column or area at once.",
        "Green rings add a ball to every volley from the next turn on.",
        "Stuck? Recall the volley with the arrow and aim again next turn.",
        "Halve every brick with the booster when the board gets crowded.",
    ];

    public static void Place(Runtime rt)
    {
        string Text(string key) => rt.Settings?.GetText(key) ?? "";

        var o = rt.CreateObject("AdsController");
        var remote = o.AddComponent<RemoteSettingsHandler>();
        remote.richadx_banner_id = Text(StoredKeys.RichadxBannerId);
        remote.richadx_interstitial_id = Text(StoredKeys.RichadxInterstitialId);
        var ads = o.AddComponent<AdsController>();
        ads.appId = Text(StoredKeys.AdsAppId);
        ads.adUnitIDBanner = Text(StoredKeys.AdUnitBanner);
        ads.adUnitIDInterstitial = Text(StoredKeys.AdUnitInterstitial);
        ads.adUnitIDRewarded = Text(StoredKeys.AdUnitRewarded);
        MoreApp(rt);
    }

    /// <summary>The run's cross-promotion controller: the live one, or a new one made from the settings.</summary>
    public static MoreAppController MoreApp(Runtime rt)
    {
        if (MoreAppController.instance is { IsDestroyed: false } live) return live;
        // One made earlier in this scene's build, before its creation handler claimed the instance.
        if (rt.FindComponent<MoreAppController>() is { IsDestroyed: false } pending) return pending;
        var c = rt.CreateObject("MoreAppController").AddComponent<MoreAppController>();
        c.UrlBase = rt.Settings?.GetText(StoredKeys.MoreAppBase) ?? "";
        c.AppID = rt.Settings?.GetText(StoredKeys.MoreAppId) ?? "";
        c.tips = Tips;
        c.bigSize = MoreAppPanel.DrawnSize(0);
        c.smallSize = MoreAppPanel.DrawnSize(1);
        c.moreSize = MoreAppPanel.DrawnSize(3);
        return c;
    }
}
