/// <summary>
/// Ad placements. No ad network yet: interstitial requests are counted, and no rewarded video ever loads, so
/// every video button opens disabled and no reward is paid. The calls never block; the game hears back only
/// through the reward action it passes. A real network (or a test's) replaces <see cref="instance"/>.
/// </summary>
public class AdsController
{
    public static AdsController instance = new();

    /// <summary>Interstitials asked for in this run.</summary>
    public int interstitialsAsked;

    /// <summary>Rewarded videos asked for in this run, shown or not.</summary>
    public int rewardedAsked;

    /// <summary>Asks for an interstitial; shown only if one is loaded.</summary>
    public virtual void showAds() => interstitialsAsked++;

    public virtual bool IsRewardedAdLoaded() => false;

    /// <summary>Shows a rewarded video if one is loaded; <paramref name="rewardAction"/> runs when the player has earned the reward.</summary>
    public virtual void ShowRewardAds(Action? rewardAction) => rewardedAsked++;

    /// <summary>
    /// Every second level end asks for an interstitial: the stored "AdCounter" alternates 1 and 0, asking when it
    /// was 1. The caller saves the settings.
    /// </summary>
    public static void EverySecondLevelEnd()
    {
        if (Prefs.GetInt(StoredKeys.AdCounter) == 1)
        {
            instance.showAds();
            Prefs.SetInt(StoredKeys.AdCounter, 0);
        }
        else Prefs.SetInt(StoredKeys.AdCounter, 1);
    }

    internal static void ResetStatics() => instance = new AdsController();
}
