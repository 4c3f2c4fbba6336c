/*
 * Measures how long saving takes on the disk that holds the trial folder, and reports it without a
 * pass limit: the outcome is a success whenever the trial completes. It fills a store, times
 * repeated calls to Save, then adds the store's own write figures and the file system found by
 * FileSystemOf.
 */
using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- save times

public static partial class Trials
{
    /// <summary>Time per save of a game-sized store with the file and the folder synced, on the temp folder's disk.</summary>
    public static IEnumerable<Outcome> SaveTimes(Suite s)
    {
        int saves = s.Rounds(50, 1000);
        var folder = s.NewFolder("save-times");
        using var store = new StoredSettings(folder);
        for (int i = 0; i < 40; i++) store.SetInt("k" + i, i);
        var board = string.Join(",", Enumerable.Repeat("1", 300));
        var times = new List<double>(saves);
        for (int i = 0; i < saves; i++)
        {
            // The loop index goes into all three values, so each save carries new content. The
            // setters stay outside the timed span.
            store.SetInt(DataString.levelUnlock, i);
            store.SetText(DataString.key, board + i);
            store.SetText(DataString.value, board + i);
            var t = Stopwatch.GetTimestamp();
            store.Save();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // The median and percentile are read by position, so the list must be sorted first. With
        // 50 times they are at indexes 25 and 47.
        times.Sort();
        var (writes, total, longest) = store.WriteTimes;
        yield return new Outcome("save-times", true,
            $"{saves} saves of a game-sized store on {FileSystemOf(folder)}: median {times[times.Count / 2]:F2} ms, 95th percentile {times[times.Count * 95 / 100]:F2} ms, " +
            $"longest {longest.TotalMilliseconds:F2} ms on the writer thread (the frame only hands the snapshot over); {writes} writes, {total.TotalMilliseconds / Math.Max(writes, 1):F2} ms each on average");
    }

    /// <summary>
    /// Picks the longest mount point that begins the path: for /tmp/x, "/tmp" beats "/". On equal
    /// length the later line wins, as a later mount on the same point hides the earlier one. A
    /// missing /proc/mounts ends in the catch, since that exception is an IOException.
    /// </summary>
    static string FileSystemOf(string path)
    {
        try
        {
            string best = "", type = "?";
            foreach (var line in File.ReadAllLines("/proc/mounts"))
            {
                var parts = line.Split(' ');
                if (parts.Length > 2 && path.StartsWith(parts[1], StringComparison.Ordinal) && parts[1].Length >= best.Length)
                {
                    best = parts[1];
                    type = parts[2];
                }
            }
            return $"{type} ({best})";
        }
        catch (IOException) { return "an unknown file system"; }
    }
}
