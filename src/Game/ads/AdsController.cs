using System.Collections;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

/// <summary>
/// The one place that talks to the ads SDK: one banner (level scene only), one interstitial and one rewarded ad,
/// each requested at start and replaced after use. Nothing here blocks or reports failure to its caller; the
/// game hears back only through the reward action it passes, run when the SDK says the reward was earned. The
/// SDK's notices may come from any thread and are handled on the main thread. Until a controller is placed, the
/// current one is a detached copy that never has an ad.
/// </summary>
public class AdsController : Behaviour
{
    public static AdsController instance = new();

    /// <summary>The test device every request names first in test mode.</summary>
    public const string TestDeviceMarker = "SIMULATOR";

    /// <summary>How long after asking the interstitial to show it is replaced by a fresh request.</summary>
    public const float InterstitialReplaceSeconds = 1.0f;

    public bool enableTestMode;
    public List<string> testDeviceIds = new();
    public IInterstitialAd? interstitial;
    public IBannerAd? bannerView;
    public IRewardedAd? rewardedAd;
    public bool isInterstitialAdLoaded;
    public Action? rewardCallback;
    public string appId = "";
    public string adUnitIDRewarded = "";
    public string adUnitIDInterstitial = "";
    public string adUnitIDBanner = "";

    /// <summary>Interstitials asked for in this run (diagnostics).</summary>
    public int interstitialsAsked;

    /// <summary>Rewarded videos asked for in this run, shown or not (diagnostics).</summary>
    public int rewardedAsked;

    IAdsSdk _sdk = NoAds.Instance;
    MainThreadQueue? _main;
    readonly WaitSeconds _replaceWait = new(InterstitialReplaceSeconds);

    protected override void OnCreate()
    {
        instance = this;
        _sdk = Runtime.Services.Ads;
        _main = Runtime.MainThread;
    }

    protected override void OnFirstFrame()
    {
        _sdk.Initialize(appId);
        if (InLevelScene)
        {
            bannerView = _sdk.CreateBanner(adUnitIDBanner, AdSize.Banner, AdPosition.Top);
            bannerView.Loaded += () => OnMain(OnBannerAdLoaded);
            bannerView.Closed += () => OnMain(OnBannerAdClosed);
        }
        GetBannerAds();
        GetInterstitialAds();
        GetRewardedAds();
    }

    protected override void OnDeactivate()
    {
        if (bannerView is not null) KillBanner();
    }

    bool InLevelScene => IsAttached && Runtime.Scenes.ActiveSceneNumber == LevelScene.Number;

    /// <summary>Placed on an object of a scene (not the detached copy): its runtime is there to ask.</summary>
    bool IsAttached => _main is not null;

    // ---- requests ----

    public AdRequest CreateAdRequest()
    {
        var b = new AdRequest.Builder();
        if (enableTestMode)
        {
            b.AddTestDevice(TestDeviceMarker);
            for (int i = 0; i < testDeviceIds.Count; i++) b.AddTestDevice(testDeviceIds[i]);
        }
        return b.Build();
    }

    // ---- banner ----

    public void GetBannerAds()
    {
        if (bannerView is null || !InLevelScene) return;
        bannerView.Load(CreateAdRequest());
    }

    public void ShowBanner(bool show)
    {
        if (bannerView is null) return;
        if (show) bannerView.Show();
        else bannerView.Hide();
    }

    public void KillBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void OnBannerAdLoaded()
    {
        bannerView?.Show();
        Log.Info("OnBannerAdLoaded event received");
    }

    public void OnBannerAdClosed()
    {
        GetBannerAds();
        Log.Info("OnBannerAdClosed event received");
    }

    // ---- interstitial ----

    public void GetInterstitialAds()
    {
        interstitial?.Destroy();
        var ad = _sdk.CreateInterstitial(adUnitIDInterstitial);
        interstitial = ad;
        // A late loaded notice of a replaced interstitial says nothing about the current one.
        ad.Loaded += () => OnMain(() => { if (ReferenceEquals(interstitial, ad)) OnInterstitialAdLoaded(); });
        ad.Closed += () => OnMain(OnInterstitialAdClosed);
        ad.FailedToLoad += message => OnMain(() => OnInterstitialAdFailedToLoad(message));
        isInterstitialAdLoaded = false;
        ad.Load(CreateAdRequest());
    }

    public void OnInterstitialAdLoaded()
    {
        isInterstitialAdLoaded = true;
        Log.Info("OnInterstitialAdLoaded event received");
    }

    public void OnInterstitialAdClosed()
    {
        GetInterstitialAds();
        Log.Info("OnInterstitialAdClosed event received");
    }

    public void OnInterstitialAdFailedToLoad(string message) =>
        Log.Info("OnInterstitialAdFailedToLoad event received: " + message);

    /// <summary>Shows the interstitial if one is loaded, else requests a fresh one; returns at once either way.</summary>
    public virtual void showAds()
    {
        interstitialsAsked++;
        if (interstitial is null || !isInterstitialAdLoaded)
        {
            GetInterstitialAds();
            return;
        }
        StartSequence(ShowAdsCR());
    }

    IEnumerator ShowAdsCR()
    {
        interstitial?.Show();
        yield return _replaceWait;
        GetInterstitialAds();
    }

    // ---- rewarded ----

    public void GetRewardedAds()
    {
        var ad = _sdk.CreateRewarded(adUnitIDRewarded);
        rewardedAd = ad;
        ad.Closed += () => OnMain(OnRewardedAdClosed);
        ad.Loaded += () => OnMain(OnRewardedAdLoaded);
        // The reward is the player's even when the scene that asked for it is gone.
        ad.EarnedReward += () => OnMain(OnUserEarnedReward, evenWhenGone: true);
        ad.Load(CreateAdRequest());
    }

    public void OnRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    public void OnRewardedAdClosed()
    {
        GetRewardedAds();
        Log.Info("HandleRewardedAdClosed event received");
    }

    public virtual bool IsRewardedAdLoaded() => rewardedAd is not null && rewardedAd.IsLoaded;

    /// <summary>Shows the rewarded video if one is loaded and keeps <paramref name="rewardAction"/> for its reward; else does nothing.</summary>
    public virtual void ShowRewardAds(Action? rewardAction)
    {
        rewardedAsked++;
        if (!IsRewardedAdLoaded()) return;
        rewardCallback = rewardAction;
        rewardedAd!.Show();
    }

    public void OnUserEarnedReward() => rewardCallback?.Invoke();

    // ---- notices ----

    /// <summary>Runs a notice's handler on the main thread, at the next frame; dropped once this controller is gone.</summary>
    void OnMain(Action handler, bool evenWhenGone = false)
    {
        var main = _main;
        if (main is null)
        {
            handler();
            return;
        }
        main.Post(() =>
        {
            if (IsDestroyed && !evenWhenGone) return;
            handler();
        });
    }

    /// <summary>
    /// Every second level end asks for an interstitial: the stored <see cref="BrickVolley.Game.Rules.StoredKeys.AdCounter"/> alternates 1 and 0, asking when it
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
