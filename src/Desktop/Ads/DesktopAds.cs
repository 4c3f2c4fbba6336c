using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Desktop;

/// <summary>How the desktop ads fail on purpose (for tests and for trying the game without ads).</summary>
internal enum AdFailure { None, NoFill }

/// <summary>
/// Ads on the desktop, drawn by the game itself so every flow that needs one can be played: ads "load" a short
/// while after they are asked for (the notice comes from a timer thread, as a real network's would), an
/// interstitial is a full-window card showing one of the game's promoted apps with its picture (else a tip about
/// the game) that can be closed after 2 s, a rewarded video is a 5 s countdown card that grants the reward when
/// it runs out and not when closed early, and the banner is a strip the host shows above the game's area at the
/// top of the window, so it never covers the play area or the top bar. With <c>rewardedOnly</c> (the player has
/// not turned them on) interstitials and the banner never load and the banner keeps no room; rewarded cards,
/// which the player asks for, stay.
/// </summary>
internal sealed class DesktopAds : IAdsSdk
{
    public const float InterstitialCloseAfterSeconds = 2f;
    public const float RewardedSeconds = 5f;
    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromSeconds(1.5);

    /// <summary>Canvas sort order of the cards: above every panel of the game.</summary>
    public const int CardSortOrder = 1000;

    readonly Runtime _runtime;
    readonly Func<bool> _rewardedOnly;
    readonly TimeSpan _loadDelay;
    readonly AdFailure _failure;

    public DesktopAds(Runtime runtime, Func<bool>? rewardedOnly = null, TimeSpan? loadDelay = null, AdFailure failure = AdFailure.None)
    {
        _runtime = runtime;
        _rewardedOnly = rewardedOnly ?? (() => false);
        _loadDelay = loadDelay ?? DefaultLoadDelay;
        _failure = failure;
    }

    /// <summary>The banner the host shows now, if any.</summary>
    public BannerAd? VisibleBanner { get; private set; }

    /// <summary>
    /// The level's banner while it may show: from its creation (the level's first frame), loaded or not, so the host
    /// keeps its room from the start; null when there is none or the banner is turned off.
    /// </summary>
    public BannerAd? ReservedBanner => _banner is { } b && !_rewardedOnly() ? b : null;

    BannerAd? _banner;

    /// <summary>The card on screen now, if any.</summary>
    public AdCard? OpenCard { get; private set; }

    public void Initialize(string appId) =>
        Log.Info(appId.Length == 0 ? "Desktop ads started (no application identifier set)." : "Desktop ads started.");

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => _banner = new BannerAd(this, size);
    public IInterstitialAd CreateInterstitial(string unitId) => new InterstitialAd(this);
    public IRewardedAd CreateRewarded(string unitId) => new RewardedAd(this);

    /// <summary>What a card or the banner shows: a promoted app with its picture, else a tip.</summary>
    HouseAd Content(bool wantPicture)
    {
        var source = _runtime.Services.HouseAds;
        if (wantPicture && source?.PictureAd() is { } ad) return ad;
        var tip = source?.Tip();
        return new HouseAd(string.IsNullOrEmpty(tip) ? "Thanks for playing Brick Volley!" : tip);
    }

    // ---- loading: after a delay, on a timer thread ----

    void LoadLater(Action loaded, Action<string>? failed, bool allowed)
    {
        Task.Delay(_loadDelay).ContinueWith(_ =>
        {
            if (!allowed) failed?.Invoke("Turned off in the settings (rewarded ads only).");
            else if (_failure == AdFailure.NoFill) failed?.Invoke("No fill (failure forced for testing).");
            else loaded();
        }, TaskScheduler.Default);
    }

    internal sealed class BannerAd(DesktopAds sdk, AdSize size) : IBannerAd
    {
        volatile bool _loaded;
        bool _destroyed;
        public event Action? Loaded;
        public event Action? Closed;
        public AdSize Size { get; } = size;
        public string Text { get; private set; } = "";

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            sdk.LoadLater(() => { _loaded = true; Loaded?.Invoke(); }, null, !sdk._rewardedOnly());
        }

        public void Show()
        {
            if (_destroyed || !_loaded) return;
            Text = sdk.Content(wantPicture: false).Title;
            sdk.VisibleBanner = this;
        }

        public void Hide()
        {
            if (ReferenceEquals(sdk.VisibleBanner, this)) sdk.VisibleBanner = null;
        }

        public void Destroy()
        {
            _destroyed = true;
            Hide();
            if (ReferenceEquals(sdk._banner, this)) sdk._banner = null;
        }

        internal void RaiseClosed() => Closed?.Invoke();
    }

    sealed class InterstitialAd(DesktopAds sdk) : IInterstitialAd
    {
        volatile bool _loaded;
        bool _destroyed;
        public event Action? Loaded;
        public event Action? Closed;
        public event Action<string>? FailedToLoad;

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            sdk.LoadLater(() => { _loaded = true; Loaded?.Invoke(); }, m => FailedToLoad?.Invoke(m), !sdk._rewardedOnly());
        }

        public void Show()
        {
            if (_destroyed || !_loaded || sdk.OpenCard is not null) return;
            _loaded = false;
            var content = sdk.Content(wantPicture: true);
            sdk.OpenCard = AdCard.Open(sdk._runtime, AdCard.Kind.Interstitial, content, InterstitialCloseAfterSeconds,
                onEarned: null, onClosed: () => { sdk.OpenCard = null; Closed?.Invoke(); });
        }

        // A card already on screen stays until the player closes it, as a real one would.
        public void Destroy() => _destroyed = true;
    }

    sealed class RewardedAd(DesktopAds sdk) : IRewardedAd
    {
        volatile bool _loaded;
        public event Action? Loaded;
        public event Action? Closed;
        public event Action? EarnedReward;

        public bool IsLoaded => _loaded;

        public void Load(AdRequest request) =>
            sdk.LoadLater(() => { _loaded = true; Loaded?.Invoke(); }, null, allowed: true);

        public void Show()
        {
            if (!_loaded || sdk.OpenCard is not null) return;
            _loaded = false;
            var content = sdk.Content(wantPicture: true);
            sdk.OpenCard = AdCard.Open(sdk._runtime, AdCard.Kind.Rewarded, content, RewardedSeconds,
                onEarned: () => EarnedReward?.Invoke(), onClosed: () => { sdk.OpenCard = null; Closed?.Invoke(); });
        }
    }
}

/// <summary>
/// A full-window ad card over the game: a picture (or a line of text), a small "Ad" tag and a close button.
/// An interstitial's close button appears after its wait; a rewarded card counts down, grants the reward when the
/// count reaches 0 and closes; its close button is there from the start and closing early grants nothing.
/// Counts real time, so a paused game does not hold it.
/// </summary>
internal sealed class AdCard : Behaviour
{
    public enum Kind { Interstitial, Rewarded }

    static readonly Color Backdrop = new(0.02f, 0.02f, 0.08f, 0.94f);
    static readonly Color CardTop = Color.FromHex("#2E3478");
    static readonly Color CardBottom = Color.FromHex("#1E2257");
    static readonly Color Accent = Color.FromHex("#FFB938");
    static readonly Color Soft = Color.FromHex("#9FA8FF");
    static readonly Vector4 CardRect = new(90f, 300f, 900f, 1320f);
    static readonly Vector4 PictureRect = new(150f, 450f, 780f, 600f);
    static readonly Vector4 TitleRect = new(130f, 1090f, 820f, 100f);
    static readonly Vector4 OpenHintRect = new(130f, 1190f, 820f, 60f);
    static readonly Vector4 TagRect = new(120f, 330f, 110f, 56f);
    static readonly Vector4 CloseRect = new(870f, 320f, 96f, 96f);
    // "Reward in" reads into the count in the ring after it: "Reward in 5".
    static readonly Vector4 HintRect = new(160f, 1465f, 380f, 100f);
    static readonly Vector4 RingRect = new(560f, 1440f, 150f, 150f);
    static readonly Vector4 CountRect = new(560f, 1440f, 150f, 150f);

    public Kind kind;
    public float seconds;
    public float left;
    public bool earned;
    public Button? close;
    public Image? ring;
    public Label? count;
    public Label? hint;
    Action? _onEarned;
    Action? _onClosed;
    bool _closed;

    public bool Closed => _closed;

    public static AdCard Open(Runtime rt, Kind kind, HouseAd content, float seconds, Action? onEarned, Action onClosed)
    {
        Log.Info($"Desktop ads: {kind.ToString().ToLowerInvariant()} card shown ({(content.Picture is null ? "a tip" : "a promoted app")}).");
        var root = rt.CreateObject("AdCard");
        root.AddComponent<Canvas>().SortOrder = DesktopAds.CardSortOrder;
        rt.KeepAlive(root);
        var dim = Widgets.Widget<Panel>(rt, "backdrop", root, new Vector4(0f, 0f, 1080f, 1920f));
        dim.Color = Backdrop;
        // The backdrop holds the keyboard while the card is up: the focus stays on the card's own buttons and
        // Escape closes the card once its close button shows, and does nothing else.
        dim.HoldsKeys = true;
        var host = dim.SceneObject;
        var card = Widgets.Widget<Panel>(rt, "card", host, CardRect);
        card.Color = CardTop;
        card.BottomColor = CardBottom;
        card.CornerRadius = 48f;
        card.OutlineWidth = 4f;
        card.OutlineColor = Color.FromHex("#4A52B0");
        var tag = Widgets.Widget<Panel>(rt, "tag", host, TagRect);
        tag.Color = Accent;
        tag.CornerRadius = 14f;
        Text(Widgets.Widget<Label>(rt, "tagText", tag.SceneObject, TagRect), "Ad", 34f, Color.FromHex("#1D2250"));

        var picture = content.Picture;
        if (picture is not null)
        {
            var image = Widgets.Widget<Image>(rt, "picture", host, PictureRect);
            image.Sprite = picture;
            image.PreserveAspect = true;
            if (content.Link.Length > 0)
            {
                var tap = Widgets.Widget<Button>(rt, "open", host, PictureRect);
                tap.NormalColor = Color.Clear;
                tap.PressedColor = new Color(1f, 1f, 1f, 0.08f);
                tap.onClick.Add(() => rt.Services.Links.Open(content.Link));
                Text(Widgets.Widget<Label>(rt, "openHint", host, OpenHintRect), "Tap the picture to see it in the store", 38f, Soft);
            }
            Text(Widgets.Widget<Label>(rt, "title", host, TitleRect), content.Title.Length > 0 ? content.Title : "A game you may like", 60f, Color.White);
        }
        else
        {
            var badge = Widgets.Widget<Image>(rt, "badge", host, new Vector4(440f, 470f, 200f, 200f));
            badge.Sprite = Sprite.Of(SpriteShape.Circle);
            badge.Color = Color.FromHex("#3A4194");
            var bolt = Widgets.Widget<Image>(rt, "bolt", badge.SceneObject, new Vector4(480f, 510f, 120f, 120f));
            bolt.Sprite = Sprite.Of(SpriteShape.Lightning);
            bolt.Color = Accent;
            Text(Widgets.Widget<Label>(rt, "heading", host, new Vector4(130f, 720f, 820f, 110f)), "Did you know?", 72f, Accent);
            var tip = Text(Widgets.Widget<Label>(rt, "tip", host, new Vector4(150f, 860f, 780f, 420f)), content.Title, 60f, Color.White);
            tip.Wrap = true;
        }

        var c = root.AddComponent<AdCard>();
        c.kind = kind;
        c.seconds = seconds;
        c.left = seconds;
        c._onEarned = onEarned;
        c._onClosed = onClosed;
        c.close = Widgets.Widget<Button>(rt, "butClose", host, CloseRect);
        c.close.NormalColor = Color.FromHex("#3A4194");
        c.close.PressedColor = Color.FromHex("#4A52B0");
        c.close.CornerRadius = 48f;
        var x = Widgets.Widget<Image>(rt, "icon", c.close.SceneObject, new Vector4(CloseRect.X + 26f, CloseRect.Y + 26f, 44f, 44f));
        x.Sprite = Sprite.Of(SpriteShape.Close);
        c.close.onClick.Add(c.Close);
        dim.OnBackKey = () =>
        {
            if (c.close.SceneObject.ActiveSelf) c.Close();
        };
        if (kind == Kind.Interstitial) c.close.SceneObject.SetActive(false);
        else
        {
            var well = Widgets.Widget<Image>(rt, "ringWell", host, RingRect);
            well.Sprite = Sprite.RingOf(0.18f);
            well.Color = new Color(1f, 1f, 1f, 0.15f);
            c.ring = Widgets.Widget<Image>(rt, "ring", host, RingRect);
            c.ring.Sprite = Sprite.RingOf(0.18f);
            c.ring.Color = Accent;
            c.ring.FillMethod = FillMethod.Radial;
            c.count = Text(Widgets.Widget<Label>(rt, "count", host, CountRect), "", 64f, Color.White);
            c.hint = Text(Widgets.Widget<Label>(rt, "hint", host, HintRect), "Reward in", 40f, Soft);
            c.hint.Align = TextAlign.Right;
            c.ShowCount();
        }
        return c;
    }

    protected override void OnFrame()
    {
        if (_closed || left <= 0f) return;
        left -= Time.UnscaledFrameDuration;
        if (kind == Kind.Interstitial)
        {
            if (left > 0f) return;
            close?.SceneObject.SetActive(true);
            Log.Info("Desktop ads: the interstitial card can be closed.");
            return;
        }
        ShowCount();
        if (left > 0f) return;
        earned = true;
        _onEarned?.Invoke();
        Close();
    }

    int _shown = -1;

    void ShowCount()
    {
        if (ring is not null) ring.FillAmount = Math.Clamp(left / seconds, 0f, 1f);
        int whole = (int)MathF.Ceiling(Math.Max(left, 0f));
        if (count is null || whole == _shown) return;
        _shown = whole;
        count.SetNumber(whole);
    }

    /// <summary>Closes the card; a rewarded card closed before its count ran out grants nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Runtime.Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    static Label Text(Label l, string text, float size, Color color)
    {
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Bold = true;
        return l;
    }
}
