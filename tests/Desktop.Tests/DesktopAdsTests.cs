/*
 * Drives DesktopAds on a headless runtime, with a 20 ms load delay and neither window nor network.
 * A typical test creates an ad, attaches handlers, calls Load, polls with WaitFor until the timer
 * thread's notice has come, and only then calls Show, since an ad that has not loaded opens
 * nothing. Two clocks are in play: loading runs in real time, while an open card's countdown,
 * close button and keys are advanced by stepping the host. SDK, host and scene objects share one
 * runtime, so cards can be looked up either through OpenCard or in the scene.
 */
using BrickVolley.Engine;

namespace BrickVolley.Desktop.Tests;

/// <summary>The self-drawn desktop ads, headless: loading after the delay, the cards' timing and the reward rule.</summary>
public sealed class DesktopAdsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts on its own
    /// runtime, with no card or focus left over.
    /// </summary>
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;

    public DesktopAdsTests()
    {
        _rt.MakeCurrent();
        _host = new HeadlessHost(_rt);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The 20 ms leaves a moment in which an ad is asked for but not yet loaded, and is still far
    /// below WaitFor's limit.
    /// </summary>
    DesktopAds Sdk(bool rewardedOnly = false, AdFailure failure = AdFailure.None) =>
        new(_rt, () => rewardedOnly, TimeSpan.FromMilliseconds(20), failure);

    /// <summary>Waits (in real time) for a notice raised by the SDK's timer thread.</summary>
    static void WaitFor(Func<bool> condition)
    {
        // Polls in real time and steps no frames, so a card's countdown stands still meanwhile.
        // The condition is evaluated once more in the assert, which lets a notice that came during
        // the last sleep count.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(condition(), "the notice never came");
    }

    static AdRequest Request() => new AdRequest.Builder().Build();

    /// <summary>An interstitial of <paramref name="sdk"/>, loaded and shown.</summary>
    static void ShowLoadedInterstitial(DesktopAds sdk)
    {
        var ad = sdk.CreateInterstitial("");
        bool loaded = false;
        // Attached before Load, so the notice cannot slip by. The ad itself is not returned:
        // callers reach the result through the SDK's OpenCard.
        ad.Loaded += () => loaded = true;
        ad.Load(Request());
        WaitFor(() => loaded);
        ad.Show();
    }

    /// <summary>
    /// The two times lie 0.1 s on either side of the five-second countdown.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void A_rewarded_card_grants_the_reward_only_when_its_countdown_runs_out(float watched, bool granted)
    {
        var sdk = Sdk();
        var ad = sdk.CreateRewarded("");
        int earned = 0, closed = 0, loadedOn = 0;
        ad.Loaded += () => loadedOn = Environment.CurrentManagedThreadId;
        ad.EarnedReward += () => earned++;
        ad.Closed += () => closed++;
        ad.Load(Request());
        // Load only starts the delay, so nothing is ready when it returns.
        Assert.False(ad.IsLoaded);
        WaitFor(() => ad.IsLoaded);
        // Loaded from the timer's thread, as a network's notice would be.
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadedOn);

        ad.Show();
        // Showing uses the loaded ad up: it would need another Load before it could be shown
        // again.
        Assert.False(ad.IsLoaded);
        var card = sdk.OpenCard!;
        // The countdown shows the seconds left over a ring that empties.
        Assert.Equal("5", card.count!.Text);
        Assert.True(card.ring!.SceneObject.ActiveInHierarchy);
        // After 1.05 s there are 3.95 s left, which the text rounds up to 4, and 3.95 / 5 = 0.79
        // of the ring is still filled.
        _host.Run(1.05f);
        Assert.Equal("4", card.count.Text);
        Assert.InRange(card.ring.FillAmount, 0.7f, 0.8f);
        // Adds what is missing to the watched time: 4.9 needs 3.85 s more and 5.1 needs 4.05 s.
        _host.Run(watched - 1.05f);
        if (!granted)
        {
            // At 4.9 s the card is still open, so neither event has come. In the other case the
            // card goes by itself and this branch is skipped.
            Assert.Equal((0, 0), (earned, closed));
            // Closing early grants nothing.
            card.Close();
            _host.Step();
        }
        // Closed comes exactly once on both paths, and only the reward differs: (1, 1) after the
        // full countdown, (0, 1) after closing early.
        Assert.Equal((granted ? 1 : 0, 1), (earned, closed));
        Assert.Null(sdk.OpenCard);
        // The card's object must have left the scene too, not only the SDK's reference to it.
        Assert.Null(_rt.Find("AdCard"));
    }

    [Fact]
    public void An_interstitial_card_can_be_closed_only_after_2_seconds_and_shows_a_tip_without_any_promoted_picture()
    {
        var sdk = Sdk();
        var ad = sdk.CreateInterstitial("");
        int closed = 0;
        ad.Closed += () => closed++;
        ad.Load(Request());
        // Shown while the delay is still running: this opens no card, and the early call does not
        // spoil the later one.
        ad.Show();
        Assert.Null(sdk.OpenCard);
        bool loaded = false;
        ad.Loaded += () => loaded = true;
        WaitFor(() => loaded);
        ad.Show();
        var card = sdk.OpenCard!;
        // No promoted app is set up in this test, so the card falls back to a tip.
        Assert.NotNull(card.SceneObject.FindChild("backdrop/tip"));
        Assert.False(card.close!.SceneObject.ActiveSelf);
        // 1.9 s and then 2.1 s in total, one check on each side of the 2-second limit.
        _host.Run(1.9f);
        Assert.False(card.close.SceneObject.ActiveSelf);
        _host.Run(0.2f);
        Assert.True(card.close.SceneObject.ActiveSelf);
        // The tap goes through the host's input at the button's place on the canvas, so the button
        // must really be hit for the card to close.
        _host.Tap(card.close.Rect.Center);
        Assert.Equal(1, closed);
        Assert.Null(sdk.OpenCard);
    }

    [Fact]
    public void A_promoted_app_with_its_picture_fills_the_interstitial_card()
    {
        // 2 × 2 pixels at 4 bytes each make the 16 bytes. The content does not matter, because the
        // test compares the sprite by reference.
        var picture = Sprite.FromPixels("p", 2, 2, new byte[16]);
        _rt.Services.HouseAds = new OneAd(new HouseAd("Tile Garden", picture, "https://example.com/x"));
        var sdk = Sdk();
        ShowLoadedInterstitial(sdk);
        var image = sdk.OpenCard!.SceneObject.FindChild("backdrop/picture")!.GetComponent<Image>()!;
        Assert.Same(picture, image.Sprite);
    }

    [Fact]
    public void With_rewarded_only_and_with_the_forced_failure_nothing_but_what_is_allowed_loads()
    {
        var quiet = Sdk(rewardedOnly: true);
        string? failed = null;
        bool bannerLoaded = false, videoLoaded = false;
        var inter = quiet.CreateInterstitial("");
        inter.FailedToLoad += m => failed = m;
        inter.Load(Request());
        var banner = quiet.CreateBanner("", AdSize.Banner, AdPosition.Top);
        banner.Loaded += () => bannerLoaded = true;
        banner.Load(Request());
        var video = quiet.CreateRewarded("");
        video.Loaded += () => videoLoaded = true;
        video.Load(Request());
        // The refusal and the video's load arrive separately and in no fixed order, so both are
        // awaited.
        WaitFor(() => failed is not null && videoLoaded);
        Assert.Contains("rewarded ads only", failed);
        // A banner that stays silent gives nothing to wait for. 50 ms is more than twice the load
        // delay, so a banner that was going to load would have done so.
        Thread.Sleep(50);
        Assert.False(bannerLoaded);

        var broken = Sdk(failure: AdFailure.NoFill);
        // Cleared so that the message from the first SDK cannot satisfy the next wait.
        failed = null;
        var inter2 = broken.CreateInterstitial("");
        inter2.FailedToLoad += m => failed = m;
        inter2.Load(Request());
        var video2 = broken.CreateRewarded("");
        video2.Load(Request());
        WaitFor(() => failed is not null);
        // The interstitial's failure may come first, so the video gets its full delay as well
        // before it is checked.
        Thread.Sleep(50);
        Assert.Contains("forced", failed);
        Assert.False(video2.IsLoaded);
    }

    [Fact]
    public void A_shown_banner_asks_the_host_for_a_strip_above_the_game_that_leaves_the_whole_9_by_16_area_below_it()
    {
        var sdk = Sdk();
        var banner = sdk.CreateBanner("", AdSize.Banner, AdPosition.Top);
        bool loaded = false;
        banner.Loaded += () => loaded = true;
        banner.Show();
        // Show before the load leaves no visible banner, which is why it is called again once the
        // banner has loaded.
        Assert.Null(sdk.VisibleBanner);
        banner.Load(Request());
        WaitFor(() => loaded);
        banner.Show();
        Assert.NotNull(sdk.VisibleBanner);
        float strip = BannerStrip.BannerHeight(540, 960, AdSize.Banner);
        // The window is exactly 9:16, so any strip makes the game smaller: with 40 pixels taken,
        // 920 are left in height, and the area narrows to about 517 of the 540 pixels.
        var box = Letterbox.Fit(540, 960, new System.Numerics.Vector2(1080f, 1920f), strip);
        Assert.InRange(strip, 40f, 120f);
        Assert.True(box.Y >= strip, "the game's area starts below the strip");
        Assert.Equal(9f / 16f, box.Width / box.Height, 2);
        banner.Destroy();
        Assert.Null(sdk.VisibleBanner);
    }

    /// <summary>
    /// Null means nothing was ever stored. Only a stored 0 turns all ads on: a missing value counts
    /// like 1, rewarded ads only.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Interstitials_and_the_banner_are_opt_in_and_an_opted_in_banner_keeps_its_room_from_its_first_frame(int? stored, bool on)
    {
        var dir = Directory.CreateTempSubdirectory("bv-ads-").FullName;
        try
        {
            // Declared inside the try, so the settings are disposed before the finally block
            // deletes their folder.
            using var settings = new StoredSettings(dir);
            if (stored is int v) settings.SetInt(Game.Rules.StoredKeys.AdsRewardedOnly, v);
            var sdk = new DesktopAds(_rt, () => !Game.Rules.StoredKeys.AllAdsOn(settings), TimeSpan.FromMilliseconds(20));
            var canvas = new System.Numerics.Vector2(1080f, 1920f);
            var banner = sdk.CreateBanner("", AdSize.Banner, AdPosition.Top);
            // Not loaded yet: the room is kept all the same, so the board does not shrink when it arrives.
            Assert.Equal(on, BannerStrip.Room(sdk, 540, 960, canvas) > 0f);
            string? failed = null;
            bool loaded = false;
            var inter = sdk.CreateInterstitial("");
            inter.Loaded += () => loaded = true;
            inter.FailedToLoad += m => failed = m;
            inter.Load(Request());
            // Either outcome ends the wait, so a wrong one fails at the assert below instead of
            // running into the time limit.
            WaitFor(() => loaded || failed is not null);
            Assert.Equal(on, loaded);
            // Called in the refused cases too, where it must open no card.
            inter.Show();
            Assert.Equal(on, sdk.OpenCard is not null);
            banner.Destroy();
            Assert.Equal(0f, BannerStrip.Room(sdk, 540, 960, canvas));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_banner_strip_scales_with_the_game_so_a_wide_window_gets_no_bigger_one()
    {
        var sdk = Sdk();
        sdk.CreateBanner("", AdSize.Banner, AdPosition.Top);
        var canvas = new System.Numerics.Vector2(1080f, 1920f);
        float narrow = BannerStrip.Room(sdk, 540, 960, canvas);
        // Both windows are 960 high, and the height limits the game in the wide one, so the game
        // and its strip keep their size.
        Assert.Equal(narrow, BannerStrip.Room(sdk, 2400, 960, canvas));
        // Twice the window in both directions gives twice the strip, to the nearest pixel.
        Assert.Equal(2 * narrow, BannerStrip.Room(sdk, 1080, 1920, canvas), 0);
    }

    public static TheoryData<float, string> BannerTexts => new()
    {
        { 40f, "Thanks for playing Brick Volley!" },
        { 40f, "Bomb bricks clear a whole row, a column or the bricks around them when they break." },
        { 120f, "Bomb bricks clear a whole row, a column or the bricks around them when they break." },
        { 60f, "A brick that reaches the bottom line ends the level, unless you take the continue offer." },
    };

    [Theory]
    [MemberData(nameof(BannerTexts))]
    public void The_banner_text_fits_whole_at_every_strip_size(float height, string text)
    {
        // A font whose letters are half as wide as they are high.
        static float Measure(string s, float size) => s.Length * size * 0.5f;
        float room = height * 9f; // a 320 x 50 strip less its tag
        // At height 40 the room is 360. The 32 letters of the short text fit on one line up to
        // size 22.5, but the 82 of the long one only up to 8.8, so splitting it allows larger
        // letters.
        var fit = BannerStrip.Fit(text, room, height, Measure);
        Assert.True(Measure(fit.First, fit.Size) <= room);
        if (fit.Second is { } second) Assert.True(Measure(second, fit.Size) <= room);
        // Joining the lines with one space must give the text back, so the break falls at a space
        // and no word is cut or dropped.
        Assert.Equal(text, fit.Second is null ? fit.First : fit.First + " " + fit.Second);
        Assert.True(fit.Size >= height * BannerStrip.SmallestPart * 0.8f, "still readable");
        Assert.True(fit.Size * (fit.Second is null ? 1 : 2) < height, "inside the strip");
    }

    /// <summary>What the game's own back-key handlers would see: the back key and Enter reaching a frame handler.</summary>
    sealed class KeyWitness : Behaviour
    {
        /// <summary>
        /// Counted from the runtime's input in an ordinary frame handler, so a count that stays at
        /// zero shows that the key never got that far.
        /// </summary>
        public int backs, enters;

        protected override void OnFrame()
        {
            if (Runtime.Input.BackKeyDown) backs++;
            if (Runtime.Input.WasPressed(Key.Enter)) enters++;
        }
    }

    [Fact]
    public void While_a_card_is_up_it_holds_the_keyboard_and_Escape_closes_it_only_once_its_close_button_shows()
    {
        // A result panel under the card, with a button the keys would otherwise reach.
        var canvas = _rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var result = BrickVolley.Game.Scenes.Widgets.Widget<Panel>(_rt, "result", canvas, new System.Numerics.Vector4(100f, 600f, 880f, 700f));
        var next = BrickVolley.Game.Scenes.Widgets.Widget<Button>(_rt, "butNext", result.SceneObject, new System.Numerics.Vector4(200f, 1000f, 300f, 120f));
        int clicked = 0;
        next.onClick.Add(() => clicked++);
        var witness = _rt.CreateObject("witness").AddComponent<KeyWitness>();
        _host.Step();
        // The starting point: the panel holds the focus before the card comes, and must hold it
        // again at the end.
        Assert.Same(result.SceneObject, _rt.Focus.Scope);

        var sdk = Sdk();
        ShowLoadedInterstitial(sdk);
        var card = sdk.OpenCard!;
        _host.Step();

        // Before the close button: the keys go nowhere, the focus is on the card, Escape does nothing at all.
        foreach (var key in new[] { Key.Down, Key.Enter, Key.Enter, Key.Space })
        {
            // One frame per key. If the focus leaked, Down would select butNext and Enter would
            // click it, which the counters below would show.
            _host.PressKey(key);
            _host.Step();
        }
        _host.BackKey();
        _host.Step();
        Assert.Same(card.SceneObject.FindChild("backdrop"), _rt.Focus.Scope);
        // The close button is still inactive, so the card has nothing to focus.
        Assert.Null(_rt.Focus.Focused);
        Assert.Same(card, sdk.OpenCard);
        Assert.Equal((0, 0, 0), (clicked, witness.backs, witness.enters));

        // Once it shows: the arrows reach it alone, and Escape closes the card and nothing else.
        _host.Run(2.1f);
        _host.PressKey(Key.Down);
        _host.Step();
        Assert.Same(card.close, _rt.Focus.Focused);
        _host.BackKey();
        _host.Step();
        Assert.Null(sdk.OpenCard);
        // The back key that closed the card was used up by it: the witness must not see the same
        // press, or the game would react to it as well.
        Assert.Equal((0, 0, 0), (clicked, witness.backs, witness.enters));

        // The card gone, the panel under it has the keys again.
        _host.Step();
        Assert.Same(result.SceneObject, _rt.Focus.Scope);
        _host.BackKey();
        _host.Step();
        // The same key now reaches the witness, which also proves that the zeros above were not
        // due to a witness that never counts.
        Assert.Equal(1, witness.backs);
    }

    /// <summary>
    /// Hands out the same ad on every call, which lets a test compare its picture by reference.
    /// </summary>
    sealed class OneAd(HouseAd ad) : IHouseAdSource
    {
        public HouseAd? PictureAd() => ad;
        public string Tip() => "tip";
    }
}
