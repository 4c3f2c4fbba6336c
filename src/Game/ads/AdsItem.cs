using BrickVolley.Engine;
using BrickVolley.Game.Services;
using MoreApp;

/// <summary>
/// One tile of the cross-promotion panel: waits with its loading indicator until its entry's picture has arrived,
/// then shows it with a download badge; a tap opens the entry's store link.
/// Index 0 shows the large entry, 1 and 2 the first two small ones, 3 the more-apps entry.
/// </summary>
public sealed class AdsItem : Behaviour
{
    public SceneObject? Loading;
    public Image? download;
    public Image? AppImage;
    public string AppStoreUrl = "";
    public int imageindex;
    public bool isLoaded;
    public bool isdone;

    protected override void OnFrame()
    {
        if (isdone) return;
        if (!isLoaded && Entry() is { sprite: { } picture } entry)
        {
            isLoaded = true;
            if (AppImage is not null)
            {
                AppImage.Sprite = picture;
                AppImage.Color = Color.White;
            }
            AppStoreUrl = entry.storeUrl;
            download?.SceneObject.SetActive(true);
        }
        if (isLoaded)
        {
            Loading?.SetActive(false);
            isdone = true;
        }
    }

    AdsItemType2? Entry()
    {
        var info = MoreAppController.instance?.adsinfo;
        if (info is null) return null;
        return imageindex switch
        {
            0 => info.smart_more_app.big_ad,
            1 or 2 when info.smart_more_app.small_ad.Count >= imageindex => info.smart_more_app.small_ad[imageindex - 1],
            3 => info.more_app,
            _ => null,
        };
    }

    public void ImageClick()
    {
        if (string.IsNullOrEmpty(AppStoreUrl)) return;
        // The feed is outside input: only store and web links are opened, never a file or a program.
        if (!IsStoreLink(AppStoreUrl))
        {
            Log.Warning("Cross-promotion link refused: only http, https and market links are opened.");
            return;
        }
        // A link the opener refuses (one carrying a user name, say) was never followed, so it is no click.
        if (!Runtime.Services.Links.Open(AppStoreUrl))
        {
            Log.Warning("Cross-promotion link refused by the link opener; no click is counted.");
            return;
        }
        GameAnalytics.Send(AnalyticsEvents.ClickMoreApp);
        GameAnalytics.Send(AnalyticsEvents.ClickMoreApp, AnalyticsEvents.AppLink, Urls.WithoutUserInfo(AppStoreUrl));
    }

    /// <summary>An http, https or market link.</summary>
    public static bool IsStoreLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "market";
}

/// <summary>The cross-promotion button's behaviour: opens the panel, or says there is nothing to show yet.</summary>
public sealed class TestMoreApp : Behaviour
{
    public SceneObject? moreAppView;

    /// <summary>Shown for a moment when the panel cannot open (no feed set, not arrived or failed).</summary>
    public SceneObject? nothingToShow;
    public float nothingToShowSeconds = 2f;

    /// <summary>Whether the back key closes the open panel here (off when the menu's back handler does it).</summary>
    public bool closeOnBackKey = true;

    float _noteLeft;

    public void ShowMoreApp()
    {
        var c = MoreAppController.instance;
        c?.ShowSmartMoreApp();
        if (c is { isLoaded: true }) return;
        _noteLeft = nothingToShowSeconds;
        nothingToShow?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_noteLeft > 0f)
        {
            _noteLeft -= Time.UnscaledFrameDuration;
            if (_noteLeft <= 0f) nothingToShow?.SetActive(false);
        }
        // The menu's own back-key handling quits or opens its dialogs; here the key only closes an open panel, and
        // not at all where the menu's handler closes it itself.
        if (closeOnBackKey && Runtime.Input.BackKeyDown && moreAppView is { ActiveSelf: true })
            MoreAppController.instance?.HideSmartMoreApp();
    }
}
