/// <summary>Ad placements. Stand-in: no ad network; requests are counted so the tests can see them.</summary>
public sealed class AdsController
{
    public static AdsController instance = new();

    public int interstitialsAsked;

    public void showAds() => interstitialsAsked++;

    public bool IsRewardedAdLoaded() => false;

    public void ShowRewardAds(Action? rewardAction) { }

    internal static void ResetStatics() => instance = new AdsController();
}
