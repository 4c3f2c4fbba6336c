/*
 * Checks that events logged while no collector listens are delivered later, complete and in order.
 * Each test takes a closed loopback port, writes events through the event log, and lets the
 * exporter fail at least once against that port. It then opens a collector on the same port, wakes
 * and flushes the exporter, and compares the received records with what was written. The log files
 * in the temporary directory carry the backlog, so a second log and exporter opened on them must
 * pick up where the first pair stopped.
 */
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>Events written while the collector is away reach it when it is back: across restarts and log rotations.</summary>
public sealed class ExportDeliveryTests : IDisposable
{
    const string InstallId = "0123456789abcdef0123456789abcdef";
    readonly string _dir = Directory.CreateTempSubdirectory("bv-export-delivery").FullName;
    readonly LogLines _log = new();

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Answers each request with 200 and an empty JSON object. The port is passed in because the
    /// exporter's URL was fixed before the collector existed.
    /// </summary>
    static LoopbackHttpServer Collector(int port) =>
        new((_, stream, _) => LoopbackHttpServer.Respond(stream, 200, "OK", "{}"u8.ToArray(), ("Content-Type", "application/json")), port);

    static void WaitFor(Func<bool> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(10);
        }
    }

    EventLogAnalytics EventLog(long maxFileBytes = EventLogAnalytics.MaxFileBytes) =>
        new(Path.Combine(_dir, DesktopServiceSet.EventLogFileName), maxFileBytes: maxFileBytes);

    /// <summary>
    /// Numbers the events from, from + 1 and so on in "n", so a test can tell order, gaps and
    /// repeats. The closing flush covers those after the last multiple of 100.
    /// </summary>
    static void Write(EventLogAnalytics log, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            log.CustomEvent("level_start", new Dictionary<string, object?> { ["n"] = i });
            if (i % 100 == 0) log.Flush();
        }
        log.Flush();
    }

    /// <summary>Waits for one more failed attempt (the collector is away), cutting the pause short.</summary>
    static void OneMoreFailure(OtlpExport export)
    {
        // Read before the wake: a failure counted in between would otherwise be taken as the
        // starting value, and the wait would need yet another one.
        long before = export.Counts.Failures;
        export.Wake();
        WaitFor(() => export.Counts.Failures > before, "a failed attempt");
    }

    [Fact]
    public async Task Events_from_an_outage_spanning_a_restart_arrive_once_each_with_the_ids_of_the_log()
    {
        int port = LoopbackHttpServer.ClosedPort();
        var url = ServiceEndpoints.CollectorLogsUrl($"http://127.0.0.1:{port}", out _)!;
        // Leaving this block ends the first run: the exporter is disposed before the log, as
        // usings unwind in reverse.
        using (var log = EventLog())
        using (var export = new OtlpExport(url, InstallId, log))
        {
            Write(log, 0, 5);
            OneMoreFailure(export);
        }
        // The game starts again, the collector still away, and plays on.
        using var again = EventLog();
        using var second = new OtlpExport(url, InstallId, again);
        Write(again, 5, 5);
        OneMoreFailure(second);

        await using var collector = Collector(port);
        second.Wake();
        Assert.True(second.Flush(10_000));
        var ids = File.ReadAllLines(again.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToList();
        var received = AnalyticsExportTests.Records(collector).Select(r => r.Attributes["event.id"]).ToList();
        Assert.Equal(10, ids.Count);
        // Comparing ordered lists catches a lost, repeated or reordered event at once.
        Assert.Equal(ids, received);
        Assert.Contains($"Analytics export to the collector at http://127.0.0.1:{port} works again.", _log.Messages);
    }

    [Fact]
    public async Task A_long_outage_keeps_the_rotated_files_until_they_are_shipped_in_order()
    {
        int port = LoopbackHttpServer.ClosedPort();
        var url = ServiceEndpoints.CollectorLogsUrl($"http://127.0.0.1:{port}", out _)!;
        // The small limit makes 600 events spill over several files while nothing can be shipped.
        using var log = EventLog(maxFileBytes: 8 * 1024);
        using var export = new OtlpExport(url, InstallId, log);
        Write(log, 0, 600);
        OneMoreFailure(export);
        Assert.True(log.Files().Count > 3);

        await using var collector = Collector(port);
        export.Wake();
        Assert.True(export.Flush(15_000));
        var numbers = AnalyticsExportTests.Records(collector).Select(r => int.Parse(r.Attributes["n"])).ToList();
        Assert.Equal(Enumerable.Range(0, 600), numbers);

        // Shipped, the old files go at the next rotation; the newest rotated one stays, as the game log's does.
        Write(log, 600, 100);
        Assert.True(export.Flush(15_000));
        Assert.Equal(2, log.Files().Count);
        // 600 from the outage plus 100 new ones: nothing was sent a second time.
        Assert.Equal(700, AnalyticsExportTests.Records(collector).Count);
    }
}
