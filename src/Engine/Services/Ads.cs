namespace BrickVolley.Engine;

/// <summary>Where a banner is anchored.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What an ad request carries: the test devices it is marked as coming from, in order.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> testDevices) { TestDevices = testDevices; }

    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request, one test device at a time.</summary>
    public sealed class Builder
    {
        readonly List<string> _devices = new();

        public Builder AddTestDevice(string id)
        {
            _devices.Add(id);
            return this;
        }

        public AdRequest Build() => new(_devices.ToArray());
    }
}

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

/// <summary>One thing a self-drawn ad may show: a promoted app with its picture, or a line about the game.</summary>
public sealed record HouseAd(string Title, Sprite? Picture = null, string Link = "");

/// <summary>What the game offers a self-drawn ad to show (its own cross-promotion entries and tips).</summary>
public interface IHouseAdSource
{
    /// <summary>A promoted app that has its picture, or null when none has one yet.</summary>
    HouseAd? PictureAd();

    /// <summary>A line about the game for a card without a picture.</summary>
    string Tip();
}
