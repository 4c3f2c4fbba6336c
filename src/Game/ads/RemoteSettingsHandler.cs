using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The values the game's operator changes on a server without a new release: ad display switches, network mix
/// ratios, an interstitial delay, a bonus of extra balls at every level start, two replaceable unit identifiers
/// and the two weights that place the level-end interstitial before or after the panel. Read from the remote
/// settings service when the handler starts and again at each of its update notices. Until a handler is placed,
/// the current one is a detached copy with the first values (no bonus, both placements equally likely).
/// </summary>
public sealed class RemoteSettingsHandler : Behaviour
{
    public static RemoteSettingsHandler remoteSettingsHandler = new();

    public int inters_ads_before_ratio = 50;
    public int inters_ads_after_ratio = 50;
    public bool display_home_ads;
    public bool display_banner_ads;
    public bool display_interstitial_ads;
    public bool display_video_ads;
    public float delay_interstital_time = 5.0f;
    public int admob_banner_ratio = 50;
    public int fan_banner_ratio = 50;
    public int admob_interstitial_ratio = 50;
    public int fan_interstitial_ratio = 50;
    public int ball_bonus;
    public int admob_ratio = 50;
    public int richadx_ratio = 50;
    /// <summary>First values from the stored settings (<see cref="StoredKeys.RichadxBannerId"/>), set by the scene.</summary>
    public string richadx_banner_id = "";
    public string richadx_interstitial_id = "";

    IRemoteSettings? _service;

    // Created and started in one step: the level start reads the bonus and the weights in the first frame.
    protected override void OnCreate()
    {
        remoteSettingsHandler = this;
        _service = Runtime.Services.RemoteSettings;
        _service.Updated += HandleRemoteUpdate;
        HandleRemoteUpdate();
    }

    protected override void OnDestroyed()
    {
        if (_service is not null) _service.Updated -= HandleRemoteUpdate;
        _service = null;
    }

    /// <summary>Applies the service's current values, one query per key in a fixed order.</summary>
    public void HandleRemoteUpdate()
    {
        var s = _service ?? NoRemoteSettings.Instance;
        display_home_ads = s.GetBool(RemoteKeys.DisplayHomeAds, true);
        display_banner_ads = s.GetBool(RemoteKeys.DisplayBannerAds, true);
        display_interstitial_ads = s.GetBool(RemoteKeys.DisplayInterstitialAds, true);
        display_video_ads = s.GetBool(RemoteKeys.DisplayVideoAds, true);
        delay_interstital_time = s.GetFloat(RemoteKeys.DelayInterstitalTime, delay_interstital_time);
        admob_banner_ratio = s.GetInt(RemoteKeys.AdmobBannerRatio, admob_banner_ratio);
        fan_banner_ratio = s.GetInt(RemoteKeys.FanBannerRatio, fan_banner_ratio);
        admob_interstitial_ratio = s.GetInt(RemoteKeys.AdmobInterstitialRatio, admob_interstitial_ratio);
        fan_interstitial_ratio = s.GetInt(RemoteKeys.FanInterstitialRatio, fan_interstitial_ratio);
        // Not the current value: a bonus removed on the server ends at the next update.
        ball_bonus = s.GetInt(RemoteKeys.BallBonus, 0);
        admob_ratio = s.GetInt(RemoteKeys.AdmobRatio, admob_ratio);
        richadx_ratio = s.GetInt(RemoteKeys.RichadxRatio, richadx_ratio);
        richadx_banner_id = s.GetString(RemoteKeys.RichadxBannerId, richadx_banner_id);
        richadx_interstitial_id = s.GetString(RemoteKeys.RichadxInterstitialId, richadx_interstitial_id);
        inters_ads_before_ratio = s.GetInt(RemoteKeys.IntersAdsBeforeRatio, inters_ads_before_ratio);
        inters_ads_after_ratio = s.GetInt(RemoteKeys.IntersAdsAfterRatio, inters_ads_after_ratio);
    }

    internal static void ResetStatics() => remoteSettingsHandler = new RemoteSettingsHandler();
}
