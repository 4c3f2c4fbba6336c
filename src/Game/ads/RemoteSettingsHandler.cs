using System.Globalization;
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

    /// <summary>
    /// Applies the service's current values, one query per key in a fixed order. A value outside its range
    /// (<see cref="RemoteRanges"/>) is logged once and the query's fallback kept.
    /// </summary>
    public void HandleRemoteUpdate()
    {
        var s = _service ?? NoRemoteSettings.Instance;
        display_home_ads = s.GetBool(RemoteKeys.DisplayHomeAds, true);
        display_banner_ads = s.GetBool(RemoteKeys.DisplayBannerAds, true);
        display_interstitial_ads = s.GetBool(RemoteKeys.DisplayInterstitialAds, true);
        display_video_ads = s.GetBool(RemoteKeys.DisplayVideoAds, true);
        delay_interstital_time = Ranged(s, RemoteKeys.DelayInterstitalTime, delay_interstital_time, RemoteRanges.DelayInterstitalTime);
        admob_banner_ratio = Ranged(s, RemoteKeys.AdmobBannerRatio, admob_banner_ratio, RemoteRanges.Ratio);
        fan_banner_ratio = Ranged(s, RemoteKeys.FanBannerRatio, fan_banner_ratio, RemoteRanges.Ratio);
        admob_interstitial_ratio = Ranged(s, RemoteKeys.AdmobInterstitialRatio, admob_interstitial_ratio, RemoteRanges.Ratio);
        fan_interstitial_ratio = Ranged(s, RemoteKeys.FanInterstitialRatio, fan_interstitial_ratio, RemoteRanges.Ratio);
        // Not the current value: a bonus removed on the server ends at the next update.
        ball_bonus = Ranged(s, RemoteKeys.BallBonus, 0, RemoteRanges.BallBonus);
        admob_ratio = Ranged(s, RemoteKeys.AdmobRatio, admob_ratio, RemoteRanges.Ratio);
        richadx_ratio = Ranged(s, RemoteKeys.RichadxRatio, richadx_ratio, RemoteRanges.Ratio);
        richadx_banner_id = UnitId(s, RemoteKeys.RichadxBannerId, richadx_banner_id);
        richadx_interstitial_id = UnitId(s, RemoteKeys.RichadxInterstitialId, richadx_interstitial_id);
        inters_ads_before_ratio = Ranged(s, RemoteKeys.IntersAdsBeforeRatio, inters_ads_before_ratio, RemoteRanges.Ratio);
        inters_ads_after_ratio = Ranged(s, RemoteKeys.IntersAdsAfterRatio, inters_ads_after_ratio, RemoteRanges.Ratio);
    }

    static int Ranged(IRemoteSettings s, string key, int fallback, RemoteRanges.IntRange range)
    {
        int v = s.GetInt(key, fallback);
        if (range.Holds(v)) return v;
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), range.ToString(), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static float Ranged(IRemoteSettings s, string key, float fallback, RemoteRanges.FloatRange range)
    {
        float v = s.GetFloat(key, fallback);
        if (range.Holds(v)) return v;
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), range.ToString(), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static string UnitId(IRemoteSettings s, string key, string fallback)
    {
        string v = s.GetString(key, fallback);
        // The first value comes from the stored settings, which may be empty.
        if (ReferenceEquals(v, fallback) || RemoteRanges.IsUnitId(v)) return v;
        OutOfRange(key, v.Length > RemoteRanges.UnitIdMaxLength ? $"a text of {v.Length} characters" : "'" + Printable(v) + "'",
            "a slash followed by letters, digits, '/', '.', '-' or '_'", "the current identifier");
        return fallback;
    }

    static string Printable(string v)
    {
        var chars = v.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    // Once per key and value: a cached document re-read at every update and every level scene stays quiet.
    static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    static void OutOfRange(string key, string value, string range, string fallback)
    {
        if (!_reported.Add(key + "=" + value)) return;
        Log.Warning($"Remote setting '{key}' = {value} is ignored: it must be within {range}; {fallback} is used instead.");
    }

    internal static void ResetStatics()
    {
        remoteSettingsHandler = new RemoteSettingsHandler();
        _reported.Clear();
    }
}
