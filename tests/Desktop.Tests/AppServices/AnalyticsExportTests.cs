using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BrickVolley.Desktop;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>The desktop's analytics: the event log of both paths, the dependency check, and the export to a collector.</summary>
public sealed class AnalyticsExportTests : IDisposable
{
    const string InstallId = "0123456789abcdef0123456789abcdef";
    readonly string _dir = Directory.CreateTempSubdirectory("bv-desktop-services").FullName;
    readonly LogLines _log = new();

    public void Dispose()
    {
        _log.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    static LoopbackHttpServer Collector() =>
        new((_, stream, _) => LoopbackHttpServer.Respond(stream, 200, "OK", [], ("Content-Type", "application/x-protobuf")));

    static bool Contains(byte[] body, string text) => body.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0;

    static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public async Task Events_reach_the_collector_as_log_records_with_their_names_and_only_the_install_id()
    {
        await using var server = Collector();
        using (var export = new OtlpExport(ServiceEndpoints.CollectorLogsUrl(server.Url(""), out _)!, InstallId, TimeSpan.FromMilliseconds(50)))
        {
            export.Send("engine", "game_win_level", new Dictionary<string, object?> { ["level_number"] = 12 });
            export.Send("app-services", "share", new Dictionary<string, object?> { ["quantity"] = 3L });
            Assert.True(export.Flush(5000));
        }
        WaitFor(() => !server.Requests.IsEmpty);
        var body = server.Requests.SelectMany(r => r.Body).ToArray();
        var request = server.Requests.First();
        Assert.Equal("POST", request.Method);
        Assert.Equal("/v1/logs", request.Target);
        Assert.Equal("application/x-protobuf", request.Headers["Content-Type"]);
        foreach (var text in new[] { "game_win_level", "level_number", "share", "app-services", "engine", InstallId, "brickvolley" })
            Assert.True(Contains(body, text), $"the export lacks '{text}'");
        foreach (var identifying in new[] { Environment.MachineName, Environment.UserName, "host.name", "process.pid" })
            Assert.False(Contains(body, identifying), $"the export carries '{identifying}'");
    }

    [Fact]
    public void A_dead_collector_blocks_nothing_and_costs_one_log_line()
    {
        var url = ServiceEndpoints.CollectorLogsUrl($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}", out _)!;
        var clock = Stopwatch.StartNew();
        var export = new OtlpExport(url, InstallId, TimeSpan.FromMilliseconds(20));
        // Far more than the queue holds: the surplus is dropped, nothing waits.
        for (int i = 0; i < OtlpExport.MaxQueueSize * 2; i++) export.Send("engine", "game_play", null);
        var sent = clock.Elapsed;
        export.Flush(3000);
        export.Send("engine", "game_play", null);
        export.Flush(3000);
        export.Dispose();
        Assert.True(sent < TimeSpan.FromSeconds(5), $"queueing took {sent}");
        Assert.Single(_log.Messages, l => l.StartsWith("Analytics export to the collector", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_ecosystems_variables_name_the_collector_and_its_key_and_the_command_line_wins_over_them()
    {
        await using var fromVariable = Collector();
        await using var fromLine = Collector();
        var env = new Dictionary<string, string>
        {
            [ServiceEndpoints.OtelEndpointVariable] = fromVariable.Url(""),
            [ServiceEndpoints.OtelHeadersVariable] = "api-key=s%20cret-42, x-team=bv",
        };
        void SendOne(string? line)
        {
            using var settings = new StoredSettings(_dir);
            using var rt = new Runtime();
            using var set = DesktopServiceSet.Install(rt, _dir, settings, line, null, k => env.GetValueOrDefault(k));
            rt.Services.Analytics.CustomEvent("game_play");
            Assert.True(set.Export!.Flush(5000));
        }
        SendOne(null);
        WaitFor(() => !fromVariable.Requests.IsEmpty);
        var request = fromVariable.Requests.First();
        Assert.Equal("/v1/logs", request.Target);
        Assert.Equal("s cret-42", request.Headers["api-key"]);
        Assert.Equal("bv", request.Headers["x-team"]);

        SendOne(fromLine.Url(""));
        WaitFor(() => !fromLine.Requests.IsEmpty);
        Assert.Single(fromVariable.Requests);

        // Malformed headers are not sent, and their values never reach the log.
        env[ServiceEndpoints.OtelHeadersVariable] = "api-key=s%20cret-42,broken";
        SendOne(null);
        Assert.Contains(_log.Messages, m => m.StartsWith(ServiceEndpoints.OtelHeadersVariable + " is not used"));
        Assert.DoesNotContain("cret-42", _log.Text);
    }

    [Fact]
    public async Task Both_analytics_paths_go_to_the_event_log_with_their_source_and_to_the_collector()
    {
        await using var server = Collector();
        using var settings = new StoredSettings(_dir);
        using var rt = new Runtime();
        var set = DesktopServiceSet.Install(rt, _dir, settings, server.Url(""), null);
        var app = rt.Services.AppServices;
        Assert.Equal(DependencyStatus.Available, await app.CheckAndFixDependenciesAsync());
        app.Analytics.LogEvent("before_collection", "value", 1L);
        rt.Services.Analytics.CustomEvent("game_play");
        app.Analytics.SetAnalyticsCollectionEnabled(true);
        app.Analytics.LogEvent("share", "quantity", 2L);
        set.Export!.Flush(5000);
        set.Dispose();

        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopServiceSet.EventLogFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["engine game_play", "app-services share"], lines.Select(e => e.GetProperty("source").GetString() + " " + e.GetProperty("name").GetString()));
        Assert.Equal(2, lines[1].GetProperty("parameters").GetProperty("quantity").GetInt64());
        WaitFor(() => !server.Requests.IsEmpty);
        var body = server.Requests.SelectMany(r => r.Body).ToArray();
        Assert.True(Contains(body, "game_play") && Contains(body, "share"));
        Assert.False(Contains(body, "before_collection"));
        Assert.Equal(settings.GetText(StoredKeys.InstallId), BrickVolley.Game.Services.InstallId.Get(settings));
        Assert.True(Contains(body, settings.GetText(StoredKeys.InstallId)));
    }

    [Fact]
    public async Task The_dependency_check_fails_for_an_unwritable_data_folder_or_a_malformed_collector_setting()
    {
        using var log = new EventLogAnalytics(Path.Combine(_dir, "events.jsonl"));
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var unwritable = new DesktopAppServices(Path.Combine(file, "data"), log, null, null, new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.UnavailableMissing, await unwritable.CheckAndFixDependenciesAsync());
        var badCollector = new DesktopAppServices(_dir, log, null, "collector:4318", new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.UnavailableInvalid, await badCollector.CheckAndFixDependenciesAsync());
        var fine = new DesktopAppServices(_dir, log, null, null, new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.Available, await fine.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void With_no_settings_the_game_runs_offline_asks_nothing_and_says_what_is_off()
    {
        using var game = new HeadlessGame();
        using var set = DesktopServiceSet.Install(game.Runtime, game.DataDir, game.Settings, null, null);
        Assert.Null(set.Export);
        Assert.Null(set.Broker);
        game.Runtime.Scenes.Load(MenuScene.Number);
        game.Host.Run(1.1f);
        // The check runs off the main thread: give its answer real time to arrive, then let the permission time pass.
        WaitFor(() =>
        {
            game.Host.Step();
            return BrickVolley.Game.Services.MessagingController.Instance!.Subscribed;
        });
        game.Host.Run(12f);
        Assert.Null(game.Runtime.Find(PermissionQuestion.ObjectName));
        Assert.Equal(0, game.Settings.GetInt(StoredKeys.MessagingPermission));
        var lines = _log.Messages;
        Assert.Contains("Analytics of the app services is ready.", lines);
        Assert.Contains(lines, l => l.StartsWith("No message broker is set", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("No social service is configured", StringComparison.Ordinal));
        Assert.True(BrickVolley.Game.Services.InstallId.IsWellFormed(game.Settings.GetText(StoredKeys.InstallId)));
    }
}
