using System.Collections;
using BrickVolley.Engine;
using BrickVolley.Game.Services;
using MoreApp;

/// <summary>
/// The cross-promotion feed: fetched once per run from the feed endpoint (a form POST carrying this game's
/// identifier), parsed into <see cref="adsinfo"/>, each entry's picture downloaded half a second later. The
/// panel opens only once the feed has arrived. Kept alive across scenes; a later copy removes itself. Also
/// offers its entries with pictures, and the game's tips, to self-drawn ads.
/// </summary>
public sealed class MoreAppController : RunService, IHouseAdSource
{
    public static MoreAppController? instance;

    /// <summary>The fixed path of the feed under its base.</summary>
    public const string UrlPath = "/product/index.php/Global_advertise/get_android_ad";

    /// <summary>Largest feed accepted, and the time it may take.</summary>
    public const int MaxFeedBytes = 256 * 1024;
    public static readonly TimeSpan FeedTimeout = TimeSpan.FromSeconds(10);
    public const float PictureDelaySeconds = 0.5f;

    public SceneObject? SmartMoreApp;
    public string AppID = "";
    /// <summary>Scheme and host of the feed endpoint (a setting); empty: no request is made.</summary>
    public string UrlBase = "";
    public AdsInfo? adsinfo;
    public bool isLoaded;

    /// <summary>Lines a self-drawn ad shows when no entry has a picture.</summary>
    public string[] tips = [];

    /// <summary>The feed endpoint, or null when the base is not a plain http(s) scheme and host.</summary>
    public string? Url => Urls.IsSchemeAndHost(UrlBase) ? UrlBase.TrimEnd('/') + UrlPath : null;

    /// <summary>True when the feed request ended, well or not (so a caller can tell "still asking" from "nothing").</summary>
    public bool isFinished;

    int _nextTip;
    int _nextAd;
    readonly WaitSeconds _pictureWait = new(PictureDelaySeconds);

    protected override bool Claim()
    {
        if (!Claim(ref instance, this)) return false;
        Runtime.Services.HouseAds = this;
        return true;
    }

    protected override void Release()
    {
        if (Release(ref instance, this) && ReferenceEquals(Runtime.Services.HouseAds, this)) Runtime.Services.HouseAds = null;
    }

    protected override void OnStarted() => StartSequence(Fetch());

    IEnumerator Fetch()
    {
        var url = Url;
        if (url is null)
        {
            if (UrlBase.Length > 0)
                Log.Warning("Cross-promotion feed off: its base must be an http or https scheme and host only, e.g. https://feed.example");
            isLoaded = false;
            isFinished = true;
            yield break;
        }
        // Made only now: with no feed set, the game never loads the HTTP stack.
        var request = Runtime.Services.Http.PostFormAsync(url, [new("appId", AppID)], FeedTimeout, MaxFeedBytes);
        yield return request;
        var response = request.Result;
        isFinished = true;
        if (!response.Ok)
        {
            Log.Warning("Load moreapp failed: " + response.Error);
            isLoaded = false;
            yield break;
        }
        adsinfo = new Parse(response.Text).GetAdsInfo();
        isLoaded = true;
        yield return _pictureWait;
        LoadSprite();
    }

    /// <summary>
    /// Small entries whose pictures are fetched: the panel's two small tiles. A feed may list thousands, and each
    /// picture may cost a download and a decoded bitmap of many megabytes.
    /// </summary>
    public const int MaxSmallPictures = 2;

    /// <summary>Decoded pixels all the pictures together may keep (four tiles at their drawn size need about 4 MiB).</summary>
    public const long MaxPictureMemory = 8L * 1024 * 1024;

    /// <summary>The drawn sizes of the large tile, a small tile and the bottom tile (canvas units), set by the scene.</summary>
    public (int Width, int Height) bigSize = (1024, 1024), smallSize = (1024, 1024), moreSize = (1024, 1024);

    /// <summary>Starts the downloads of the pictures the panel shows, side by side, each scaled to its tile.</summary>
    public void LoadSprite()
    {
        var info = adsinfo;
        if (info is null) return;
        var budget = new PictureBudget(MaxPictureMemory);
        if (info.smart_more_app.big_ad is { } big) StartSequence(big.LoadSprite(bigSize.Width, bigSize.Height, budget));
        var small = info.smart_more_app.small_ad;
        for (int i = 0; i < small.Count && i < MaxSmallPictures; i++) StartSequence(small[i].LoadSprite(smallSize.Width, smallSize.Height, budget));
        if (info.more_app is { } more) StartSequence(more.LoadSprite(moreSize.Width, moreSize.Height, budget));
    }

    public void ShowSmartMoreApp()
    {
        if (!isLoaded) return;
        SmartMoreApp?.SetActive(true);
        GameAnalytics.Send(AnalyticsEvents.ShowMoreApp);
    }

    public void HideSmartMoreApp()
    {
        SmartMoreApp?.SetActive(false);
        GameAnalytics.Send(AnalyticsEvents.CloseMoreApp);
    }

    // ---- for self-drawn ads ----

    public HouseAd? PictureAd()
    {
        var info = adsinfo;
        if (info is null) return null;
        var small = info.smart_more_app.small_ad;
        int count = small.Count + 2;
        for (int k = 0; k < count; k++)
        {
            int i = (_nextAd + k) % count;
            AdsItemType2? e = i == 0 ? info.smart_more_app.big_ad : i == 1 ? info.more_app : small[i - 2];
            if (e?.sprite is null) continue;
            _nextAd = i + 1;
            return new HouseAd(e.title, e.sprite, e.storeUrl);
        }
        return null;
    }

    public string Tip()
    {
        if (tips.Length == 0) return "";
        var t = tips[_nextTip % tips.Length];
        _nextTip++;
        return t;
    }

    internal static void ResetStatics() => instance = null;
}
