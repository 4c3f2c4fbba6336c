using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Ads;

/// <summary>Remote settings held in a dictionary; <see cref="Publish"/> raises the update notice as a fresh set would.</summary>
internal sealed class FakeRemoteSettings : IRemoteSettings
{
    public readonly Dictionary<string, object> Values = new();
    public readonly List<string> Queries = new();

    public event Action? Updated;

    public void Publish() => Updated?.Invoke();

    T Get<T>(string key, T fallback)
    {
        Queries.Add(key);
        return Values.TryGetValue(key, out var v) && v is T t ? t : fallback;
    }

    public bool GetBool(string key, bool fallback) => Get(key, fallback);
    public int GetInt(string key, int fallback) => Get(key, fallback);
    public float GetFloat(string key, float fallback) => Get(key, fallback);
    public string GetString(string key, string fallback) => Get(key, fallback);
}

/// <summary>
/// An ads SDK that records every call in <see cref="Calls"/> ("interstitial#2 show") and raises notices when the
/// test says so, or at once on load with <see cref="AutoLoad"/>. Notices are raised on the calling thread unless the
/// test raises them from another.
/// </summary>
internal sealed class RecordingAds : IAdsSdk
{
    public readonly List<string> Calls = new();
    public readonly List<AdRequest> Requests = new();
    public readonly List<Banner> Banners = new();
    public readonly List<Interstitial> Interstitials = new();
    public readonly List<Rewarded> RewardedAds = new();

    /// <summary>Every ad reports loaded as soon as it is loaded.</summary>
    public bool AutoLoad;

    void Record(string call)
    {
        lock (Calls) Calls.Add(call);
    }

    public void Initialize(string appId) => Record("init " + appId);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new Banner(this, Banners.Count + 1);
        Banners.Add(b);
        Record($"banner#{b.Number} create {unitId} {size.Width}x{size.Height} {position}");
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new Interstitial(this, Interstitials.Count + 1);
        Interstitials.Add(i);
        Record($"interstitial#{i.Number} create {unitId}");
        return i;
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        var r = new Rewarded(this, RewardedAds.Count + 1);
        RewardedAds.Add(r);
        Record($"rewarded#{r.Number} create {unitId}");
        return r;
    }

    /// <summary>How many times <paramref name="call"/> ("show") was made on ads of one kind ("rewarded").</summary>
    public int Count(string kind, string call)
    {
        lock (Calls) return Calls.Count(c => c.StartsWith(kind + "#", StringComparison.Ordinal) && c.EndsWith(" " + call, StringComparison.Ordinal));
    }

    public abstract class Ad(RecordingAds sdk, string kind, int number)
    {
        public readonly int Number = number;
        public event Action? Loaded;
        public event Action? Closed;
        protected RecordingAds Sdk => sdk;

        protected void Record(string what) => sdk.Record($"{kind}#{Number} {what}");

        public void Load(AdRequest request)
        {
            sdk.Requests.Add(request);
            Record("load");
            if (sdk.AutoLoad) RaiseLoaded();
        }

        public virtual void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
    }

    public sealed class Banner(RecordingAds sdk, int number) : Ad(sdk, "banner", number), IBannerAd
    {
        public bool Visible;
        public void Show() { Visible = true; Record("show"); }
        public void Hide() { Visible = false; Record("hide"); }
        public void Destroy() => Record("destroy");
    }

    public sealed class Interstitial(RecordingAds sdk, int number) : Ad(sdk, "interstitial", number), IInterstitialAd
    {
        public event Action<string>? FailedToLoad;
        public void Show() => Record("show");
        public void Destroy() => Record("destroy");
        public void RaiseFailed(string message) => FailedToLoad?.Invoke(message);
    }

    public sealed class Rewarded(RecordingAds sdk, int number) : Ad(sdk, "rewarded", number), IRewardedAd
    {
        volatile bool _loaded;
        public event Action? EarnedReward;
        public bool IsLoaded => _loaded;
        public override void RaiseLoaded() { _loaded = true; base.RaiseLoaded(); }
        public void Show() { _loaded = false; Record("show"); }
        public void RaiseEarned() => EarnedReward?.Invoke();
    }
}
