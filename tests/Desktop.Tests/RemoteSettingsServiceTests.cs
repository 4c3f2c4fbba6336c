using System.Text;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>The desktop remote settings: fetched over loopback HTTP or from a file, kept in the data folder, applied on the main thread.</summary>
public sealed class RemoteSettingsServiceTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("bv-remote").FullName;
    readonly HttpService _http = new();
    readonly MainThreadQueue _main = new();

    public void Dispose()
    {
        _http.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    RemoteSettingsService Service(string source) => new(source, _data, _http, _main);

    /// <summary>Runs a fetch to its end and hands its values over, as the frame loop would.</summary>
    async Task<int> Fetch(RemoteSettingsService s)
    {
        await s.Refresh();
        return _main.Drain();
    }

    [Fact]
    public async Task Values_from_the_server_arrive_on_the_main_thread_with_the_notice_and_are_kept_for_the_next_start()
    {
        string body = """{"ball_bonus":3,"display_banner_ads":false}""";
        await using var server = new LoopbackHttpServer((r, s, c) => LoopbackHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes(body)));
        var s = Service(server.Url("/remote-settings.json"));
        int updates = 0;
        s.Updated += () => updates++;
        await s.Refresh();
        // Nothing changes until the main thread takes the values.
        Assert.Equal((0, 0), (updates, s.GetInt("ball_bonus", 0)));
        _main.Drain();
        Assert.Equal((1, 3, false), (updates, s.GetInt("ball_bonus", 0), s.GetBool("display_banner_ads", true)));
        Assert.True(File.Exists(Path.Combine(_data, RemoteSettingsService.CacheFileName)));

        // The server goes wrong: a non-object and then a refused connection leave the last good values.
        body = "[1]";
        Assert.Equal(0, await Fetch(s));
        Assert.Equal(3, s.GetInt("ball_bonus", 0));

        // The next start begins with the kept copy before any fetch.
        var next = Service("http://127.0.0.1:" + LoopbackHttpServer.ClosedPort() + "/x.json");
        Assert.Equal(3, next.GetInt("ball_bonus", 0));
        Assert.Equal(0, await Fetch(next));
        Assert.Equal(3, next.GetInt("ball_bonus", 0));
    }

    [Fact]
    public async Task A_local_file_may_stand_in_for_the_server_and_one_over_the_size_limit_is_refused()
    {
        var file = Path.Combine(_data, "doc.json");
        File.WriteAllText(file, """{"inters_ads_before_ratio":0}""");
        var s = Service(file);
        Assert.Equal(1, await Fetch(s));
        Assert.Equal(0, s.GetInt("inters_ads_before_ratio", 50));
        File.WriteAllText(file, "{\"pad\":\"" + new string('x', RemoteSettingsService.MaxBytes) + "\"}");
        Assert.Equal(0, await Fetch(s));
        Assert.Equal(0, s.GetInt("inters_ads_before_ratio", 50));
    }

    [Fact]
    public async Task Without_a_source_every_query_answers_its_fallback_and_nothing_is_fetched_or_written()
    {
        var s = Service("");
        Assert.Equal(0, await Fetch(s));
        Assert.Equal((7, true, "f"), (s.GetInt("ball_bonus", 7), s.GetBool("x", true), s.GetString("y", "f")));
        Assert.Empty(Directory.GetFiles(_data));
        // A source of another kind is refused, not opened.
        var odd = Service("ftp://127.0.0.1/doc.json");
        Assert.Equal(0, await Fetch(odd));
    }

    /// <summary>Level 1's starting ball count in a game over <paramref name="remote"/> (none: no remote settings).</summary>
    static int LevelOneBalls(IRemoteSettings? remote, MainThreadQueue main)
    {
        using var game = new HeadlessGame();
        if (remote is not null) game.Runtime.Services.RemoteSettings = remote;
        game.Start(1);
        main.Drain();
        game.Host.Step();
        game.Controller.StartPlay();
        game.Host.Step();
        return GameControll.totalBall;
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(100_000)]
    public async Task A_ball_bonus_out_of_range_from_the_server_or_its_kept_copy_leaves_the_level_as_its_table_says(int bonus)
    {
        using var log = new LogLines();
        int table = LevelOneBalls(null, _main);
        await using var server = new LoopbackHttpServer((r, s, c) =>
            LoopbackHttpServer.Respond(s, 200, "OK", Encoding.UTF8.GetBytes($$"""{"ball_bonus":{{bonus}}}""")));
        var fetched = Service(server.Url("/remote-settings.json"));
        await Fetch(fetched);
        Assert.Equal(bonus, fetched.GetInt("ball_bonus", 0));
        Assert.Equal(table, LevelOneBalls(fetched, _main));

        // The next start, with the server gone, begins from the kept copy: still the table's count.
        var kept = Service("http://127.0.0.1:" + LoopbackHttpServer.ClosedPort() + "/x.json");
        Assert.Equal(bonus, kept.GetInt("ball_bonus", 0));
        Assert.Equal(table, LevelOneBalls(kept, _main));
        Assert.Contains(log.Messages, m => m.StartsWith("Remote setting 'ball_bonus' = ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task None_on_the_command_line_forgets_the_stored_source_its_kept_values_and_the_feed_address()
    {
        await using var server = new LoopbackHttpServer((r, s, c) => LoopbackHttpServer.Respond(s, 200, "OK", """{"ball_bonus":3}"""u8.ToArray()));
        using var settings = new StoredSettings(_data);
        var (first, _) = CommandLine.Parse(["--remote-settings", server.Url("/remote-settings.json"), "--feed-base", server.Url("")]);
        DesktopHost.KeepAddresses(first!, settings, _data);
        await Fetch(Service(settings.GetText(StoredKeys.RemoteSettingsSource)));
        Assert.True(File.Exists(Path.Combine(_data, RemoteSettingsService.CacheFileName)));

        // A later start with neither option keeps both; one with "none" forgets them.
        DesktopHost.KeepAddresses(CommandLine.Parse([]).Options!, settings, _data);
        Assert.Equal(3, Service(settings.GetText(StoredKeys.RemoteSettingsSource)).GetInt("ball_bonus", 0));
        var (none, error) = CommandLine.Parse(["--remote-settings", "none", "--feed-base", "none", "--otlp-endpoint", "none", "--mqtt-broker", "none"]);
        Assert.Null(error);
        DesktopHost.KeepAddresses(none!, settings, _data);
        Assert.Equal(("", ""), (settings.GetText(StoredKeys.RemoteSettingsSource), settings.GetText(StoredKeys.MoreAppBase)));
        Assert.False(File.Exists(Path.Combine(_data, RemoteSettingsService.CacheFileName)));
        Assert.Equal(0, Service(settings.GetText(StoredKeys.RemoteSettingsSource)).GetInt("ball_bonus", 0));
    }
}
