/*
 * Holds only compile-time names for ad and ball-bonus settings, with no lookup, default or range
 * check, so a reader must supply those itself.
 */
namespace BrickVolley.Game.Rules;

/// <summary>The keys of the remote settings, each text written once; the server's document uses exactly these.</summary>
public static class RemoteKeys
{
    public const string DisplayHomeAds = "display_home_ads";
    public const string DisplayBannerAds = "display_banner_ads";
    public const string DisplayInterstitialAds = "display_interstitial_ads";
    public const string DisplayVideoAds = "display_video_ads";
    /// <summary>
    /// Spelled "interstital", unlike the neighbouring keys; the text has to match the server's
    /// document, so correcting it here alone would break the match.
    /// </summary>
    public const string DelayInterstitalTime = "delay_interstital_time";
    public const string AdmobBannerRatio = "admob_banner_ratio";
    public const string FanBannerRatio = "fan_banner_ratio";
    public const string AdmobInterstitialRatio = "admob_interstitial_ratio";
    public const string FanInterstitialRatio = "fan_interstitial_ratio";
    public const string BallBonus = "ball_bonus";
    public const string AdmobRatio = "admob_ratio";
    public const string RichadxRatio = "richadx_ratio";
    /// <summary>
    /// Until a remote value replaces it, the identifier is the one AdPlacements.Place copies from
    /// StoredKeys.RichadxBannerId, empty when unset.
    /// </summary>
    public const string RichadxBannerId = "richadx_banner_id";
    public const string RichadxInterstitialId = "richadx_interstitial_id";
    public const string IntersAdsBeforeRatio = "inters_ads_before_ratio";
    public const string IntersAdsAfterRatio = "inters_ads_after_ratio";
}
