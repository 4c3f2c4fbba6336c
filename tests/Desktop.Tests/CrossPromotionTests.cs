using System.Buffers.Binary;
using System.Text;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.FeedServer;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The menu's cross-promotion panel against a loopback server: the feed request, the pictures through the real
/// decoder, hostile pictures refused, the tiles filling, the link opener and the analytics events.
/// </summary>
public sealed class CrossPromotionTests : IDisposable
{
    readonly HeadlessGame _game = new();
    readonly Runtime _rt;
    readonly HeadlessHost _host;
    readonly StoredSettings _settings;
    readonly RecordingAnalytics _analytics = new();
    readonly RecordingLinks _links = new();

    public CrossPromotionTests()
    {
        _rt = _game.Runtime;
        _host = _game.Host;
        _settings = _game.Settings;
        _rt.MakeCurrent();
        _rt.Services.Images = new StbImageDecoder();
        _rt.Services.Analytics = _analytics;
        _rt.Services.Links = _links;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A 64 × 48 JPEG (a gradient).</summary>
    static readonly byte[] Jpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgICAgMCAgIDAwMDBAYEBAQEBAgGBgUGCQgKCgkICQkKDA8MCgsOCwkJDRENDg8QEBEQCgwSExIQEw8QEBD/2wBDAQMDAwQDBAgEBAgQCwkLEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBD/wAARCAAwAEADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAcI/8QAGRAAAwEBAQAAAAAAAAAAAAAAABZjAZGh/8QAGAEBAQEBAQAAAAAAAAAAAAAAAAUHBgn/xAAXEQEAAwAAAAAAAAAAAAAAAAAAExZh/9oADAMBAAIRAxEAPwDDyzPD0gsOuQhFmeCw6QizPBYdIRZngsOkIszwWHSEWZ4LDpCLM8Fh0hFmeCw6Qq0sTzhhdh1ThFiecFh0hFiecFh0hFiecFh0hFiecFh0hFiecFh0hFiecFh0hFiecFh0hVlZl4YXYdU4RZl4LDpCLMvBYdIRZl4LDpCLMvBYdIRZl4LDpCLMvBYdIRZl4LDpCrKzLwwyw6pQizLwWHSEWZeCw6QizLwWHSEWZeCw6QizLwWHSEWZeCw6QizLwWHSFWlie8MLsOqcIsT3gsOkIsT3gsOkIsT3gsOkIsT3gsOkIsT3gsOkIsT3gsOkIsT3gsOkKsrM9MLsOqcIsz0WHSEWZ6LDpCLM9Fh0hFmeiw6QizPRYdIRZnosOkIsz0WHSF//2Q==");

    static readonly byte[] Good = Pictures.Draw(new Pictures.Look(64, 48, 0x102030FF, 0x405060FF, 0xFFFFFFFF));

    /// <summary>A PNG whose header claims <paramref name="w"/> × <paramref name="h"/> pixels and holds almost nothing.</summary>
    static byte[] Claims(int w, int h)
    {
        var png = (byte[])Good.Clone();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Pictures.Crc(png[12..29]));
        return png;
    }

    static string Feed(Func<string, string> Url) => $$"""
        {"smart_more_app":{"big_ad":{"url":"market://details?id=com.example.big","image":"{{Url("/good.png")}}"},
          "small_ad":[{"url":"https://example.com/a","image":"{{Url("/huge.png")}}"},{"url":"file:///etc/passwd","image":"{{Url("/good.png")}}"}]},
         "more_app":[{"appUrl":"https://example.com/m","thumbnailUrl":"{{Url("/truncated.png")}}","title":"M"}]}
        """;

    async Task Serve(ReceivedRequest r, Stream s, CancellationToken cancel, LoopbackHttpServer server)
    {
        var path = r.Target;
        byte[] body = path switch
        {
            MoreAppController.UrlPath => Encoding.UTF8.GetBytes(Feed(server.Url)),
            "/good.png" => Good,
            "/huge.png" => Claims(100_000, 100_000),
            "/truncated.png" => Good[..(Good.Length / 2)],
            _ => [],
        };
        await LoopbackHttpServer.Respond(s, body.Length > 0 ? 200 : 404, "OK", body);
    }

    void RunUntil(Func<bool> condition, double seconds = 10, LogCapture? log = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out\n" + log?.Text);
    }

    SceneObject Panel => MoreAppController.instance!.SmartMoreApp!;

    /// <summary>A tap on the menu's "More games".</summary>
    void TapMoreGames() => _host.Tap(_rt.Find("Canvas/ButtonMoreGame")!.GetComponent<Button>()!.Rect.Center);

    AdsItem Tile(int i) => Panel.FindChild("tile" + i)!.GetComponent<AdsItem>()!;

    [Fact]
    public async Task A_feed_listing_hundreds_of_small_entries_costs_only_the_first_few_picture_downloads()
    {
        LoopbackHttpServer? server = null;
        server = new LoopbackHttpServer(async (r, s, c) =>
        {
            var small = string.Join(",", Enumerable.Range(0, 300).Select(i => $$"""{"url":"https://example.com/{{i}}","image":"{{server!.Url("/pic" + i + ".png")}}"}"""));
            byte[] body = r.Target == MoreAppController.UrlPath
                ? Encoding.UTF8.GetBytes("{\"smart_more_app\":{\"small_ad\":[" + small + "]}}")
                : Good;
            await LoopbackHttpServer.Respond(s, 200, "OK", body);
        });
        _settings.SetText(StoredKeys.MoreAppBase, server.Url("/"));
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step();
        var c = MoreAppController.instance!;
        RunUntil(() => c.isLoaded);
        RunUntil(() => server.Requests.Count(r => r.Target.StartsWith("/pic", StringComparison.Ordinal)) >= MoreAppController.MaxSmallPictures);
        _host.Run(1f);
        Assert.Equal(300, c.adsinfo!.smart_more_app.small_ad.Count);
        Assert.Equal(MoreAppController.MaxSmallPictures, server.Requests.Count(r => r.Target.StartsWith("/pic", StringComparison.Ordinal)));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task The_feed_and_its_pictures_fill_the_tiles_hostile_pictures_keep_theirs_loading_and_a_tap_opens_only_store_links()
    {
        LoopbackHttpServer? server = null;
        server = new LoopbackHttpServer((r, s, c) => Serve(r, s, c, server!));
        using var log = new LogCapture();
        _settings.SetText(StoredKeys.MoreAppBase, server.Url("/"));
        _settings.SetText(StoredKeys.MoreAppId, "bv-test");
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step();
        var c = MoreAppController.instance!;
        RunUntil(() => c.isLoaded);
        var feedRequest = server.Requests.First(r => r.Target == MoreAppController.UrlPath);
        Assert.Equal(("POST", "appId=bv-test"), (feedRequest.Method, Encoding.UTF8.GetString(feedRequest.Body)));

        TapMoreGames();
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("show_more_app", _analytics.Events[^1].Name);
        // The tiles fill while the panel is open.
        RunUntil(() => Tile(0).isdone && Tile(2).isdone, log: log);
        Assert.False(Tile(0).Loading!.ActiveSelf);
        Assert.True(Tile(0).download!.SceneObject.ActiveSelf);
        Assert.Equal((64, 48), (Tile(0).AppImage!.Sprite!.Width, Tile(0).AppImage!.Sprite!.Height));
        // The hostile pictures are refused, each with its line; their tiles never fill.
        RunUntil(() => log.Text is var t && t.Contains("100000 × 100000 pixels") && t.Contains("damaged or incomplete"), log: log);
        _host.Run(0.5f);
        Assert.False(Tile(1).isLoaded);
        Assert.False(Tile(3).isLoaded);
        Assert.True(Tile(1).Loading!.ActiveSelf);
        var text = log.Text;
        Assert.Contains("100000 × 100000 pixels", text);
        Assert.Contains("damaged or incomplete", text);

        _host.Tap(Tile(0).GetComponent<Button>()!.Rect.Center);
        Assert.Equal(new[] { "market://details?id=com.example.big" }, _links.Opened);
        Assert.Equal(new[] { "click_more_app", "click_more_app" }, _analytics.Events.TakeLast(2).Select(e => e.Name));
        Assert.Equal("market://details?id=com.example.big", _analytics.Events[^1].Parameters["app_link"]);
        // A link of another kind is refused: nothing opened, no event.
        int events = _analytics.Events.Count;
        _host.Tap(Tile(2).GetComponent<Button>()!.Rect.Center);
        Assert.Single(_links.Opened);
        Assert.Equal(events, _analytics.Events.Count);
        Assert.Contains("Cross-promotion link refused", log.Text);
        // A link the opener refuses sends nothing; one it opens is sent without its user part.
        _links.Answer = false;
        Tile(1).AppStoreUrl = "https://user:pw@example.com/a";
        Tile(1).ImageClick();
        Assert.Equal(events, _analytics.Events.Count);
        _links.Answer = true;
        Tile(1).ImageClick();
        Assert.Equal("https://example.com/a", _analytics.Events[^1].Parameters["app_link"]);
        Assert.DoesNotContain(_analytics.Events, e => e.Parameters.Values.Any(v => v is string s && s.Contains("pw")));
        // The back key closes the panel and says so.
        _host.BackKey();
        _host.Step();
        Assert.False(Panel.ActiveSelf);
        Assert.Equal("close_more_app", _analytics.Events[^1].Name);
        // Closed by its own button instead, the next back key belongs to the menu again: it opens the quit dialog
        // rather than closing the hidden panel once more.
        TapMoreGames();
        Assert.True(Panel.ActiveSelf);
        _host.Tap(Panel.FindChild("butClose")!.GetComponent<Button>()!.Rect.Center);
        Assert.False(Panel.ActiveSelf);
        int closes = _analytics.Events.Count(e => e.Name == "close_more_app");
        _host.BackKey();
        _host.Step();
        Assert.Equal(MenuBackKey.QuitDialog, BackDeviceStart.status);
        Assert.Equal(closes, _analytics.Events.Count(e => e.Name == "close_more_app"));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_hostile_feed_of_large_pictures_costs_only_the_four_tiles_each_scaled_to_its_drawn_size()
    {
        var large = Pictures.Draw(new Pictures.Look(2048, 2048, 0x102030FF, 0x405060FF, 0xFFFFFFFF));
        LoopbackHttpServer? server = null;
        server = new LoopbackHttpServer(async (r, s, c) =>
        {
            string Pic(string name) => server!.Url("/" + name + ".png");
            var small = string.Join(",", Enumerable.Range(0, 10).Select(i => $$"""{"url":"https://example.com/{{i}}","image":"{{Pic("small" + i)}}"}"""));
            byte[] body = r.Target == MoreAppController.UrlPath
                ? Encoding.UTF8.GetBytes($$"""{"smart_more_app":{"big_ad":{"url":"https://example.com/b","image":"{{Pic("big")}}"},"small_ad":[{{small}}]},"more_app":[{"appUrl":"https://example.com/m","thumbnailUrl":"{{Pic("more")}}","title":"M"}]}""")
                : large;
            await LoopbackHttpServer.Respond(s, 200, "OK", body);
        });
        _settings.SetText(StoredKeys.MoreAppBase, server.Url("/"));
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step();
        var c = MoreAppController.instance!;
        RunUntil(() => c.isLoaded);
        TapMoreGames();
        RunUntil(() => Tile(0).isLoaded && Tile(1).isLoaded && Tile(2).isLoaded && Tile(3).isLoaded);

        Assert.Equal(4, server.Requests.Count(r => r.Target.EndsWith(".png", StringComparison.Ordinal)));
        long kept = 0;
        for (int i = 0; i < 4; i++)
        {
            var sprite = Tile(i).AppImage!.Sprite!;
            var (w, h) = MoreAppPanel.DrawnSize(i);
            Assert.True(sprite.Width <= w && sprite.Height <= h, $"tile {i} keeps {sprite.Width} × {sprite.Height} for {w} × {h}");
            Assert.True(Math.Max(sprite.Width, sprite.Height) >= Math.Min(w, h) - 1, $"tile {i} was scaled further than it is drawn");
            kept += sprite.Width * (long)sprite.Height * 4;
        }
        Assert.True(kept <= MoreAppController.MaxPictureMemory, $"the tiles keep {kept} bytes");
        await server.DisposeAsync();
    }

    [Fact]
    public void The_shared_allowance_refuses_a_picture_that_would_pass_it_and_keeps_what_fits()
    {
        var budget = new MoreApp.PictureBudget(100);
        Assert.True(budget.Take(60));
        Assert.False(budget.Take(50));
        Assert.True(budget.Take(40));
        Assert.Equal(100, budget.Used);
    }

    [Fact]
    public async Task A_picture_of_50_MB_is_refused_by_the_download_limit_with_a_log_line()
    {
        var huge = new byte[50 * 1024 * 1024];
        Good.CopyTo(huge, 0);
        var server = new LoopbackHttpServer((r, s, c) => LoopbackHttpServer.Respond(s, 200, "OK", huge));
        using var log = new LogCapture();
        var entry = new MoreApp.AdsItemType2 { imageUrl = server.Url("/big.png") };
        var holder = _rt.CreateObject("holder").AddComponent<Holder>();
        holder.StartSequence(entry.LoadSprite());
        RunUntil(() => log.Text.Contains("Cross-promotion picture not loaded"), 20);
        Assert.Null(entry.sprite);
        Assert.Contains("over the limit", log.Text);
        await server.DisposeAsync();
    }

    sealed class Holder : Behaviour;

    [Theory]
    [InlineData("not an image", "not a PNG or JPEG")]
    [InlineData("truncated", "damaged or incomplete")]
    [InlineData("huge", "at most 2048 × 2048")]
    [InlineData("jpeg header cut", "header is cut off")]
    [InlineData("jpeg marker only", "header is cut off")]
    public void The_decoder_refuses_hostile_pictures_with_the_reason(string kind, string reason)
    {
        byte[] data = kind switch
        {
            "not an image" => Encoding.UTF8.GetBytes("<html>503</html>"),
            "truncated" => Good[..(Good.Length - 20)],
            "huge" => Claims(3000, 10),
            "jpeg header cut" => Jpeg[..18],
            _ => [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10],
        };
        var sprite = new StbImageDecoder().Decode("x", data, out var problem);
        Assert.Null(sprite);
        Assert.Contains(reason, problem);
        Assert.NotNull(new StbImageDecoder().Decode("ok", Good, out _));
        var jpeg = new StbImageDecoder().Decode("ok", Jpeg, out _);
        Assert.Equal((64, 48), (jpeg!.Width, jpeg.Height));
        // Cut inside the picture data rather than the header, a JPEG still shows (the rest is padded).
        Assert.NotNull(new StbImageDecoder().Decode("cut", Jpeg[..300], out _));
    }

    [Fact]
    public void Without_a_feed_base_no_request_is_made_and_the_button_opens_the_games_own_store_page()
    {
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step(3);
        var c = MoreAppController.instance!;
        Assert.True(c.isFinished);
        Assert.False(c.isLoaded);
        TapMoreGames();
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(new[] { StoreLink.For(_settings) }, _links.Opened);
        Assert.DoesNotContain(_analytics.Events, e => e.Name == "show_more_app");
        // Hiding a hidden panel still sends its event.
        c.HideSmartMoreApp();
        Assert.Equal("close_more_app", _analytics.Events[^1].Name);
    }

    [Fact]
    public async Task A_failed_feed_request_is_logged_and_the_panel_stays_closed_for_the_run_also_after_the_menu_is_built_again()
    {
        await using var server = new LoopbackHttpServer((r, s, c) => LoopbackHttpServer.Respond(s, 503, "Busy", Encoding.UTF8.GetBytes("later")));
        using var log = new LogCapture();
        _settings.SetText(StoredKeys.MoreAppBase, server.Url("/"));
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step();
        var c = MoreAppController.instance!;
        RunUntil(() => c.isFinished);
        Assert.False(c.isLoaded);
        Assert.Contains("Load moreapp failed: HTTP 503", log.Text);

        // The level and the menu again: the same controller, no second request, the new menu's panel bound to it.
        _rt.Scenes.Load(LevelScene.Number);
        _host.Step(2);
        _rt.Scenes.Load(MenuScene.Number);
        _host.Step(2);
        Assert.Same(c, MoreAppController.instance);
        Assert.False(c.SmartMoreApp!.IsDestroyed);
        Assert.Single(server.Requests);
        TapMoreGames();
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(new[] { StoreLink.For(_settings) }, _links.Opened);
    }
}
