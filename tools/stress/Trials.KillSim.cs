/*
 * Runs the simulator's bot again and again on one data folder, killing it after a random delay,
 * and checks after each round that the stored values still load and that progress has not gone
 * back. The folder is kept across rounds, so each round starts from whatever the last one left.
 * Two baselines are compared with the disk: the values read just before the run, and the highest
 * unlock that a finished run reported.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Game.Rules;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- kill loops: the simulator

public static partial class Trials
{
    /// <summary>Kills the simulator while it plays on, level after level, on one data folder.</summary>
    public static IEnumerable<Outcome> KillSim(Suite s)
    {
        int rounds = s.Rounds(8, 300);
        var folder = s.NewFolder("kill-sim");
        var random = new Random(s.Options.Seed + 1);
        int unreadable = 0, lost = 0, kills = 0, finished = 0, crashes = 0;
        int committedB = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            var before = Suite.StoredInts(folder) ?? new Dictionary<string, int>();
            // Missing or unreadable settings start at level 1, and Math.Max lifts a stored zero or
            // negative value to 1 as well.
            int level = Math.Max(1, before.GetValueOrDefault(DataString.levelUnlock, 1));
            var ran = s.Run(s.SimDll, ["play", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", folder,
                "--bot", "--max-turns", "40", "--seed", (round + 1).ToString(CultureInfo.InvariantCulture)],
                killAfterMs: random.Next(150, 1500));
            if (ran.Exit == 0 && !ran.TimedOut && ran.Out.Length > 0)
            {
                finished++;
                using var doc = JsonDocument.Parse(ran.Out);
                if (doc.RootElement.GetProperty("settings").TryGetProperty(DataString.levelUnlock, out var b)) committedB = Math.Max(committedB, b.GetInt32());
            }
            else if (ran.Exit != 137 && ran.Exit != -1 && ran.Exit != 0)
            {
                crashes++;
            }
            else kills++;
            // This is tested apart from the exit code, so one run can add two to the crash count.
            if (Suite.HasStackTrace(ran.Err)) crashes++;

            var ints = Suite.StoredInts(folder);
            // There are no trustworthy values to compare in this case, so the progress checks are
            // skipped.
            if (ints is null || Directory.GetFiles(folder, "*.corrupt-*").Length > 0) { unreadable++; continue; }
            // Progress only moves on: the unlock never drops below what a finished run reported or what was on disk before.
            int bNow = ints.GetValueOrDefault(DataString.levelUnlock);
            // If a finished run reported 5 and the disk now holds 4, that is a loss; a higher
            // value is fine, since a killed run may have saved more.
            if (bNow < committedB || bNow < before.GetValueOrDefault(DataString.levelUnlock)) lost++;
            if (before.GetValueOrDefault(StoredKeys.IsTheFirstTime) == 1 && ints.GetValueOrDefault(StoredKeys.IsTheFirstTime) != 1) lost++;
        }
        yield return new Outcome("kill-sim", unreadable == 0 && lost == 0 && crashes == 0,
            $"{kills} kills and {finished} finished runs of the simulator on one folder: {unreadable} unreadable, {lost} lost, {crashes} crashes ({sw.Elapsed.TotalSeconds:F0} s)");
    }
}
