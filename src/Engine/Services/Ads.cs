namespace BrickVolley.Engine;

/// <summary>
/// The mobile ads SDK as the game uses it. Its notices (the events of the ad handles) may be raised on any
/// thread; a caller that touches the game hands them to the main thread first (<see cref="MainThreadQueue"/>).
/// Calls are made on the main thread and never block.
/// </summary>
public interface IAdsSdk
{
    void Initialize(string appId);
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>An SDK that never loads an ad: the game runs without ads and its video buttons open disabled.</summary>
public sealed class NoAds : IAdsSdk, IBannerAd, IInterstitialAd, IRewardedAd
{
    public static readonly NoAds Instance = new();
    public void Initialize(string appId) { }
    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => this;
    public IInterstitialAd CreateInterstitial(string unitId) => this;
    public IRewardedAd CreateRewarded(string unitId) => this;
    public event Action? Loaded { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action<string>? FailedToLoad { add { } remove { } }
    public event Action? EarnedReward { add { } remove { } }
    public void Load(AdRequest request) { }
    public bool IsLoaded => false;
    public void Show() { }
    public void Hide() { }
    public void Destroy() { }
}
