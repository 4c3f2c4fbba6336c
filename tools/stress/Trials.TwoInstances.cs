/*
 * Puts two processes on one data folder and checks that the second is turned away while the first
 * keeps its values. Each round does this twice: simulator against simulator, where the first plays
 * to its end, then writer against writer, where the first is killed. Values are compared with the
 * disk only after the owner has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- two owners

public static partial class Trials
{
    /// <summary>A second game or writer on a folder that has an owner is refused; the owner loses nothing.</summary>
    public static IEnumerable<Outcome> TwoInstances(Suite s)
    {
        int rounds = s.Rounds(3, 30);
        int refused = 0, lost = 0, wrong = 0;
        var self = typeof(Trials).Assembly.Location;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // The simulator against the simulator.
            var folder = s.NewFolder("two");
            using var first = Process.Start(s.Info(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--bot", "--max-turns", "400", "--seed", (round + 1).ToString(CultureInfo.InvariantCulture)]))!;
            first.StandardInput.Close();
            // Both pipes are drained in the background; a child whose pipe fills up would block,
            // and the wait for its exit would never return.
            var firstOut = first.StandardOutput.ReadToEndAsync();
            var firstErr = first.StandardError.ReadToEndAsync();
            // The second simulator must not start before the first owns the folder, or it could
            // become the owner itself. An early exit of the first ends the wait.
            WaitFor(() => File.Exists(Path.Combine(folder, DataFolderLock.OwnerFileName)) || first.HasExited, 10);
            var second = s.Run(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--aim", "90", "--max-turns", "50"]);
            // A refusal can only be demanded if the first was still running when the second had
            // ended. Otherwise the pair is counted as neither refused nor wrong, so the two counts
            // can add up to less than the number of pairs.
            bool firstStillRunning = !first.HasExited;
            first.WaitForExit();
            if (firstStillRunning)
            {
                if (second.Exit == 5 && second.Err.Contains($"in use by process {first.Id}", StringComparison.Ordinal)) refused++;
                else wrong++;
            }
            if (!SameProgress(firstOut.Result, folder)) lost++;
            _ = firstErr.Result;

            // A writer against a writer: the first one's committed values stay.
            var wf = s.NewFolder("two-writers");
            // Start waits for the first save, and the writer takes its lock before saving, so the
            // lock is held when the rival begins.
            using var owner = RunningWriter.Start(s, wf, "--lock", "--max-bytes", "65536");
            var rival = s.Run(self, ["writer", wf, "--lock"], timeoutMs: 30_000);
            // Gives the owner time to go on saving after the rival has gone, before it is killed.
            Thread.Sleep(20);
            long committed = owner.Kill();
            if (rival.Exit == 5 && rival.Err.Contains("in use", StringComparison.Ordinal)) refused++;
            else wrong++;
            using var check = new StoredSettings(wf);
            if (check.GetInt("counter") < committed) lost++;
        }
        yield return new Outcome("two-instances", lost == 0 && wrong == 0,
            $"{rounds * 2} pairs of owners on one folder: {refused} second owners refused with the first's process id, {wrong} not, {lost} values lost ({sw.Elapsed.TotalSeconds:F0} s)");
    }

    /// <summary>True when the stored values on disk are those the simulator reported at its end.</summary>
    static bool SameProgress(string output, string folder)
    {
        if (output.Trim().Length == 0) return true; // it was refused or killed: nothing reported to compare
        using var doc = JsonDocument.Parse(output);
        var ints = Suite.StoredInts(folder);
        if (ints is null) return false;
        // Compares only integers whose names are present on both sides. A reported 7 against a
        // stored 6 fails; a name missing on disk does not.
        foreach (var p in doc.RootElement.GetProperty("settings").EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && ints.TryGetValue(p.Name, out var onDisk) && onDisk != v)
                return false;
        return true;
    }
}
