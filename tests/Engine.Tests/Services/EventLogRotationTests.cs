/*
 * Writes numbered events to a log with a small size limit and checks which files remain after it
 * has rotated, in what order, and whether events were lost. The files are read back while the log
 * is still open, so the writing helper flushes before it returns. Each test works in a temporary
 * directory of its own.
 */
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Services;

/// <summary>The event log rotates like the game's log and keeps the rotated files an export still needs.</summary>
public sealed class EventLogRotationTests : IDisposable
{
    /// <summary>
    /// In bytes, and small enough for 400 events to fill several files.
    /// </summary>
    const long Limit = 4096;
    readonly string _dir = Directory.CreateTempSubdirectory("bv-events-rotate").FullName;

    public void Dispose()
    {
        // A directory that cannot be removed does not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    string PathOf => Path.Combine(_dir, "events.jsonl");

    static void WriteEvents(EventLogAnalytics log, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            log.CustomEvent("level_start", new Dictionary<string, object?> { ["n"] = i });
            if (i % 50 == 0) log.Flush();
        }
        log.Flush();
    }

    /// <summary>
    /// Reads one JSON object per line, keeping the order of the files and of the lines in them.
    /// </summary>
    static List<JsonElement> Events(IEnumerable<string> files) =>
        files.SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Past_its_limit_the_log_starts_a_new_file_and_keeps_only_the_newest_rotated_one_when_nothing_needs_more()
    {
        using var log = new EventLogAnalytics(PathOf, maxFileBytes: Limit);
        WriteEvents(log, 0, 400);
        var files = log.Files();
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, Limit));
        Assert.EndsWith(".jsonl", files[0]);
        // What is left is the latest events, in order, each with an id of its own.
        var events = Events(files);
        var numbers = events.Select(e => e.GetProperty("parameters").GetProperty("n").GetInt32()).ToList();
        // The numbers must run without a gap up to 399; if 30 events were left, they would be 370
        // to 399.
        Assert.Equal(Enumerable.Range(400 - numbers.Count, numbers.Count), numbers);
        Assert.Equal(events.Count, events.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public void Rotated_files_an_export_still_needs_are_kept_in_order_up_to_the_cap()
    {
        using var log = new EventLogAnalytics(PathOf, maxFileBytes: Limit);
        var rotations = new List<string>();
        // Subscribed before the first write, so that no rotation is missed in the comparison
        // below.
        log.Rotated += rotations.Add;
        log.StillNeeded = _ => true;
        WriteEvents(log, 0, 400);
        var files = log.Files();
        Assert.True(files.Count > 3);
        // The last file is the one being written; those before it must match the announced paths,
        // oldest first.
        Assert.Equal(rotations, files[..^1]);
        Assert.Equal(Enumerable.Range(0, 400), Events(files).Select(e => e.GetProperty("parameters").GetProperty("n").GetInt32()));

        // A collector away for ever costs at most the cap.
        WriteEvents(log, 400, 2000);
        // The extra one is the current file. Even with everything still needed, rotated files
        // beyond the cap are dropped.
        Assert.Equal(EventLogAnalytics.MaxRotatedFiles + 1, log.Files().Count);
    }
}
