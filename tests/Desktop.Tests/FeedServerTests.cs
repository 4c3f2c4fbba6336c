/*
 * Points the game's own clients at a local SampleServer: RemoteSettingsService fetches the
 * settings document, while HttpService, Parse and StbImageDecoder take the feed and its pictures.
 * The constructor builds a headless game on a tiny asset folder and then starts the server, so
 * each test has its own set of all three. Dispose releases the game first, then the server, then
 * the folder.
 */
using BrickVolley.Engine;
using BrickVolley.FeedServer;
using BrickVolley.Game;
using MoreApp;

namespace BrickVolley.Desktop.Tests;

/// <summary>The local feed server as the game meets it: its remote settings give the bonus, its feed and pictures read and decode.</summary>
public sealed class FeedServerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder is already filled when
    /// HeadlessGame is given its path.
    /// </summary>
    readonly string _pack = HeadlessAssets();
    readonly SampleServer _server = new(0, bonus: 3);
    readonly HeadlessGame _game;

    public FeedServerTests()
    {
        _game = new HeadlessGame(assets: _pack);
        _server.Start();
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
        try { Directory.Delete(_pack, true); } catch (IOException) { }
    }

    static string HeadlessAssets()
    {
        var dir = Directory.CreateTempSubdirectory("bv-feed-assets").FullName;
        File.WriteAllText(Path.Combine(dir, "mapdata1"), "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,1,0,0,0,0\n");
        // Level 1 begins with 2 balls, the base that the bonus is added to below.
        File.WriteAllText(Path.Combine(dir, "ball_starting"), "2\n2\n");
        return dir;
    }

    [Fact]
    public async Task The_served_bonus_adds_3_balls_from_the_next_level_start_after_the_document_arrived()
    {
        var rt = _game.Runtime;
        var remote = new RemoteSettingsService(_server.BaseUrl + SampleServer.RemoteSettingsPath, _game.DataDir, rt.Services.Http, rt.MainThread);
        rt.Services.RemoteSettings = remote;
        _game.Start(1);
        Assert.Equal(2, GameControll.totalBall);
        await remote.Refresh();
        // The code after an await may resume on another thread, so the runtime is made current
        // again before the game's static state is used.
        rt.MakeCurrent();
        _game.Host.Step();
        Assert.Equal(3, RemoteSettingsHandler.remoteSettingsHandler.ball_bonus);
        _game.Controller.StartPlay();
        _game.Host.Step();
        // 2 starting balls + 3 bonus balls = 5. The count changes only at this level start, not
        // when the document arrives.
        Assert.Equal(5, GameControll.totalBall);
    }

    [Fact]
    public async Task The_served_feed_reads_whole_and_every_picture_it_names_decodes()
    {
        using var http = new HttpService();
        var response = await http.PostFormAsync(_server.BaseUrl + MoreAppController.UrlPath, [new("appId", "x")]);
        Assert.True(response.Ok, response.Error);
        var parse = new Parse(response.Text);
        var info = parse.GetAdsInfo();
        Assert.Null(parse.Failure);
        var entries = new List<AdsItemType2> { info.smart_more_app.big_ad!, info.more_app! };
        entries.AddRange(info.smart_more_app.small_ad);
        // One big ad and one more_app entry leave 2 small ads to make up the 4.
        Assert.Equal(4, entries.Count);
        foreach (var e in entries)
        {
            Assert.True(AdsItem.IsStoreLink(e.storeUrl), e.storeUrl);
            var picture = await http.GetAsync(e.imageUrl);
            Assert.NotNull(new StbImageDecoder().Decode(e.imageUrl, picture.Body, out var problem));
            Assert.Null(problem);
        }
        Assert.Equal((10, 5), (info.number_level_passed_to_rate!.rate_condition, info.more_app!.stars));
    }
}
