namespace BrickVolley.Engine;

public interface IBannerAd
{
    event Action? Loaded;
    event Action? Closed;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action? Closed;
    /// <summary>Carries the SDK's failure message.</summary>
    event Action<string>? FailedToLoad;
    void Load(AdRequest request);
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action? Closed;
    /// <summary>The player watched long enough to earn the reward.</summary>
    event Action? EarnedReward;
    void Load(AdRequest request);
    bool IsLoaded { get; }
    void Show();
}
