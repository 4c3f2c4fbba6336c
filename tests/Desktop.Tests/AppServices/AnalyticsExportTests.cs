/*
 * Runs the desktop's event log, collector export and dependency check against real files and
 * loopback HTTP servers. Each test gets a temporary folder and a log capture from a fresh instance
 * of the class, and Dispose takes both down and resets the game's static state. Export and checks
 * finish on their own time, so a test flushes or polls with WaitFor before it looks at what the
 * server received. Collector supplies the server, and Records and Contains read its requests as
 * parsed records or as raw bytes.
 */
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
    /// <summary>
    /// Has the form InstallId.IsWellFormed accepts, 32 lower-case hex digits. Inside this class the
    /// simple name means this constant, so the service class is written with its full namespace.
    /// </summary>
    const string InstallId = "0123456789abcdef0123456789abcdef";
    readonly string _dir = Directory.CreateTempSubdirectory("bv-desktop-services").FullName;
    readonly LogLines _log = new();

    /// <summary>
    /// Static state is reset here because controllers and listeners would otherwise carry over into
    /// the next test. A folder that cannot be deleted because of an IOException is left behind
    /// rather than failing a test that has passed.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Answers 200 with an empty body labelled protobuf although the exporter posts JSON, so a
    /// successful flush does not depend on the reply's content type.
    /// </summary>
    static LoopbackHttpServer Collector() =>
        new((_, stream, _) => LoopbackHttpServer.Respond(stream, 200, "OK", [], ("Content-Type", "application/x-protobuf")));

    /// <summary>
    /// Finds the UTF-8 bytes anywhere in the body, also inside a longer string, so a negative
    /// answer covers keys and values alike.
    /// </summary>
    static bool Contains(byte[] body, string text) => body.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0;

    /// <summary>
    /// Tests the condition before the deadline and before any sleep, so one that already holds
    /// returns at once. The condition runs again about every 10 ms and may do work of its own, such
    /// as stepping the game.
    /// </summary>
    static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(10);
        }
    }

    /// <summary>The log records of every request the collector took, as (name, attributes) in order.</summary>
    internal static List<(string Name, Dictionary<string, string> Attributes)> Records(LoopbackHttpServer server)
    {
        var records = new List<(string, Dictionary<string, string>)>();
        foreach (var request in server.Requests)
        {
            // The document is disposed after each request; only strings taken out of it go into
            // the result, so the records outlive it.
            using var doc = JsonDocument.Parse(request.Body);
            foreach (var rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
                foreach (var sl in rl.GetProperty("scopeLogs").EnumerateArray())
                    foreach (var r in sl.GetProperty("logRecords").EnumerateArray())
                    {
                        var attributes = new Dictionary<string, string>();
                        foreach (var a in r.GetProperty("attributes").EnumerateArray())
                        {
                            // An attribute's value is an object whose single property is named
                            // after its type, so the first property is taken whatever that type
                            // is. Strings lose their quotes and other kinds keep their JSON text:
                            // 12 reads as "12" whether it was sent as a string or a number, and
                            // 0.5 reads as "0.5".
                            var v = a.GetProperty("value").EnumerateObject().First().Value;
                            attributes[a.GetProperty("key").GetString()!] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
                        }
                        records.Add((r.GetProperty("body").GetProperty("stringValue").GetString()!, attributes));
                    }
        }
        return records;
    }

    [Fact]
    public async Task Events_reach_the_collector_as_log_records_with_their_names_ids_and_only_the_install_id()
    {
        await using var server = Collector();
        using var log = new EventLogAnalytics(Path.Combine(_dir, DesktopServiceSet.EventLogFileName));
        // The export ends with this block while the log stays open, so the assertions below look
        // at a finished export.
        using (var export = new OtlpExport(ServiceEndpoints.CollectorLogsUrl(server.Url(""), out _)!, InstallId, log))
        {
            log.Write("engine", "game_win_level", new Dictionary<string, object?> { ["level_number"] = 12 });
            log.Write("app-services", "share", new Dictionary<string, object?> { ["quantity"] = 3L, ["ratio"] = 0.5 });
            Assert.True(export.Flush(5000));
        }
        var request = server.Requests.First();
        Assert.Equal("POST", request.Method);
        Assert.Equal("/v1/logs", request.Target);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        var records = Records(server);
        Assert.Equal(["game_win_level", "share"], records.Select(r => r.Name));
        Assert.Equal(("engine", "12"), (records[0].Attributes["event.source"], records[0].Attributes["level_number"]));
        Assert.Equal(("3", "0.5"), (records[1].Attributes["quantity"], records[1].Attributes["ratio"]));
        // Each line of the file is a JSON object with its own id. The export must carry the same
        // ids in the same order, which lets a collected record be matched to its local line.
        var ids = File.ReadAllLines(log.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()).ToList();
        Assert.Equal(ids, records.Select(r => r.Attributes["event.id"]));
        // All bodies are joined, so the checks below hold however the events were split into
        // requests.
        var body = server.Requests.SelectMany(r => r.Body).ToArray();
        foreach (var text in new[] { InstallId, "brickvolley", "service.instance.id" })
            Assert.True(Contains(body, text), $"the export lacks '{text}'");
        foreach (var identifying in new[] { Environment.MachineName, Environment.UserName, "host.name", "process.pid" })
            Assert.False(Contains(body, identifying), $"the export carries '{identifying}'");
    }

    [Fact]
    public void A_dead_collector_blocks_nothing_and_costs_one_log_line()
    {
        var url = ServiceEndpoints.CollectorLogsUrl($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}", out _)!;
        using var log = new EventLogAnalytics(Path.Combine(_dir, DesktopServiceSet.EventLogFileName));
        using var export = new OtlpExport(url, InstallId, log);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 3000; i++) log.CustomEvent("game_play");
        // Read before the failures are awaited, so only the 3000 writes are timed and not the
        // attempts to connect.
        var sent = clock.Elapsed;
        for (int i = 0; i < 3; i++)
        {
            // The count is taken before Wake; taken after it, a quick failure could already be
            // included and the wait would time out. Three rounds force at least three failures,
            // yet just one log line is allowed.
            long failures = export.Counts.Failures;
            export.Wake();
            WaitFor(() => export.Counts.Failures > failures);
        }
        Assert.True(sent < TimeSpan.FromSeconds(5), $"writing took {sent}");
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
        // Installs the whole service set anew on the same folder, sends one event and tears
        // everything down in reverse order: set, runtime, settings. The variables are looked up in
        // env at each call, so a later change to the dictionary reaches the next run.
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
        // The value arrives percent-decoded, "s%20cret-42" as "s cret-42", and the space after the
        // comma does not become part of the next header's name.
        Assert.Equal("s cret-42", request.Headers["api-key"]);
        Assert.Equal("bv", request.Headers["x-team"]);

        SendOne(fromLine.Url(""));
        WaitFor(() => !fromLine.Requests.IsEmpty);
        // Still the one request of the first run: with an address on the command line, nothing
        // goes to the variable's collector.
        Assert.Single(fromVariable.Requests);

        // Malformed headers are not sent, and their values never reach the log.
        env[ServiceEndpoints.OtelHeadersVariable] = "api-key=s%20cret-42,broken";
        SendOne(null);
        Assert.Contains(_log.Messages, m => m.StartsWith(ServiceEndpoints.OtelHeadersVariable + " is not used"));
        // Searches for the part that the encoded and decoded spellings share, so either form in
        // the log would fail the test, including one logged by the earlier runs.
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
        // Logged before collection is enabled, so it must be missing from both the file and the
        // export. The engine event on the next line needs no such switch.
        app.Analytics.LogEvent("before_collection", "value", 1L);
        rt.Services.Analytics.CustomEvent("game_play");
        app.Analytics.SetAnalyticsCollectionEnabled(true);
        app.Analytics.LogEvent("share", "quantity", 2L);
        Assert.True(set.Export!.Flush(5000));
        // Disposed by hand rather than at the end of the test, so that the event log is closed
        // before its file is read.
        set.Dispose();

        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopServiceSet.EventLogFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["engine game_play", "app-services share"], lines.Select(e => e.GetProperty("source").GetString() + " " + e.GetProperty("name").GetString()));
        Assert.Equal(2, lines[1].GetProperty("parameters").GetProperty("quantity").GetInt64());
        WaitFor(() => !server.Requests.IsEmpty);
        var body = server.Requests.SelectMany(r => r.Body).ToArray();
        Assert.True(Contains(body, "game_play") && Contains(body, "share"));
        Assert.False(Contains(body, "before_collection"));
        // The stored text is read first, since arguments are evaluated left to right. Had the
        // install not stored an id already, Get would make a new one here and the two would
        // differ.
        Assert.Equal(settings.GetText(StoredKeys.InstallId), BrickVolley.Game.Services.InstallId.Get(settings));
        Assert.True(Contains(body, settings.GetText(StoredKeys.InstallId)));
    }

    [Fact]
    public async Task The_dependency_check_fails_for_an_unwritable_data_folder_or_a_malformed_collector_setting()
    {
        using var log = new EventLogAnalytics(Path.Combine(_dir, "events.jsonl"));
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created whatever rights the test runs with.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var unwritable = new DesktopAppServices(Path.Combine(file, "data"), log, null, new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.UnavailableMissing, await unwritable.CheckAndFixDependenciesAsync());
        // Host and port without a scheme are not a usable collector address. The folder is good
        // here, so the status can only come from this setting.
        var badCollector = new DesktopAppServices(_dir, log, "collector:4318", new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.UnavailableInvalid, await badCollector.CheckAndFixDependenciesAsync());
        // No collector at all is a valid setup, unlike a malformed one.
        var fine = new DesktopAppServices(_dir, log, null, new NoBrokerMessaging());
        Assert.Equal(DependencyStatus.Available, await fine.CheckAndFixDependenciesAsync());
        // Analytics and messaging ask at once at start: neither may see the other's probe as a broken folder.
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => fine.CheckAndFixDependenciesAsync()));
        Assert.All(together, s => Assert.Equal(DependencyStatus.Available, s));
    }

    [Fact]
    public void With_no_settings_the_game_runs_offline_asks_nothing_and_says_what_is_off()
    {
        using var game = new HeadlessGame();
        using var set = DesktopServiceSet.Install(game.Runtime, game.DataDir, game.Settings, null, null);
        Assert.Null(set.Export);
        Assert.Null(set.Broker);
        game.Runtime.Scenes.Load(MenuScene.Number);
        // Just past the controllers' initTime of 1 second and the end-of-frame wait, so the
        // dependency check has been requested.
        game.Host.Run(1.1f);
        // The check runs off the main thread: give its answer real time to arrive, then let the permission time pass.
        WaitFor(() =>
        {
            // Callbacks posted to the main thread need frames to run; without this step Subscribed
            // would stay false until the wait timed out.
            game.Host.Step();
            return BrickVolley.Game.Services.MessagingController.Instance!.Subscribed;
        });
        // Longer than the requestTime of 10 seconds that starts once Subscribed is set, so the
        // permission request has been made before its absence of effect is checked.
        game.Host.Run(12f);
        Assert.Null(game.Runtime.Find(PermissionQuestion.ObjectName));
        Assert.Equal(0, game.Settings.GetInt(StoredKeys.MessagingPermission));
        var lines = _log.Messages;
        Assert.Contains("Analytics of the app services is ready.", lines);
        Assert.Contains(lines, l => l.StartsWith("No message broker is set", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("No social service is configured", StringComparison.Ordinal));
        // The identifier is made and stored even when there is no collector or broker to send it
        // to.
        Assert.True(BrickVolley.Game.Services.InstallId.IsWellFormed(game.Settings.GetText(StoredKeys.InstallId)));
    }
}
