/*
 * Starts a child that saves without pause, kills it at a random moment and inspects the folder it
 * leaves. The child reports each save that succeeded, and that report is the promise the disk is
 * held to. Rounds share one folder, so each new writer carries on from the stored counter.
 */
using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- kill loops: the settings writer

public static partial class Trials
{
    /// <summary>Kills the settings writer at random moments; the file must always load and hold every committed value.</summary>
    public static IEnumerable<Outcome> KillWriter(Suite s)
    {
        int rounds = s.Rounds(40, 1000);
        var folder = s.NewFolder("kill-writer");
        var random = new Random(s.Options.Seed);
        int unreadable = 0, lost = 0, torn = 0, kills = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // Start returns only after the first successful save, so there is a committed value to
            // check even with a delay of 0.
            using var writer = RunningWriter.Start(s, folder, "--seed", (s.Options.Seed * 7919 + round).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(random.Next(0, 60));
            long seen = writer.Kill();
            kills++;

            var ints = Suite.StoredInts(folder);
            if (ints is null) { unreadable++; continue; }
            using var settings = new StoredSettings(folder);
            int counter = settings.GetInt("counter");
            // The counter may be ahead of the reported value, because a save can land before its
            // line is printed or read. Only a lower counter is a loss.
            if (counter < seen) lost++;
            // The three values are set together before each save. With counter 12, pair must be
            // "n=12" and blob must end in "12"; anything else means values from different saves
            // were mixed.
            if (settings.GetText("pair") != "n=" + counter || !settings.GetText("blob").EndsWith(counter.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)) torn++;
            if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) unreadable++;
        }
        // Leftover temp files are reported but do not fail the trial.
        var temps = Directory.GetFiles(folder, "*.tmp").Length;
        yield return new Outcome("kill-writer", unreadable == 0 && lost == 0 && torn == 0,
            $"{kills} kills of a writer with values up to 1 MiB: {unreadable} unreadable, {lost} lost, {torn} torn, {temps} temp files left ({sw.Elapsed.TotalSeconds:F0} s)");
    }
}
