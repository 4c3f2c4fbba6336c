using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace BrickVolley.Game.Tests.Levels;

using static SimRuns;

/// <summary>
/// The proof that the shipped levels can be won: the bot wins a sample of levels here, and the aims it recorded for
/// every level (docs/levels-proof.csv, written by tools/verify-levels) still win them. Each game runs in its own
/// simulator process, since the game's statics hold one game per process; the processes run side by side, and the
/// three proofs run beside each other and beside the in-process tests (each is a collection of its own).
/// </summary>
[Collection(nameof(BotProofTests))]
public class BotProofTests
{
    // The bot's own game takes a few seconds a level (each aim it tries costs one volley); every other level is proven
    // here by the replay of its recorded aims, and in full by tools/verify-levels.
    static readonly int[] Sample = [1, 2, 5, 10, 17, 50, 200];

    [Fact]
    public void TheBotWinsTheSampleLevelsAndItsAimsReplayToTheSameWin()
    {
        // Each level's replay starts as soon as its bot game is over, so the long games' replays do not wait for each other.
        var (results, again) = RunThenReplay(Sample, n => ["play", "--level", Num(n), "--bot"],
            (n, d) => AimArgs(n, d.GetProperty("aims").EnumerateArray().Select(a => a.GetDouble()).ToList()));
        var failures = new List<string>();
        foreach (int n in Sample)
        {
            var d = results[n];
            string outcome = d.GetProperty("outcome").GetString()!;
            int star = d.GetProperty("star").GetInt32();
            var aims = d.GetProperty("aims").EnumerateArray().Select(a => a.GetDouble()).ToList();
            int turns = d.GetProperty("turns").GetInt32();
            if (outcome != "won" || star < 1) failures.Add($"level {n}: the bot ended {outcome} with {star} stars");
            if (aims.Count != turns) failures.Add($"level {n}: {aims.Count} aims for {turns} volleys");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Played again by plain aims in a fresh process, the bot's game is the same game.
        foreach (int n in Sample)
        {
            Assert.Equal("won", again[n].GetProperty("outcome").GetString());
            Assert.Equal(results[n].GetProperty("score").GetInt32(), again[n].GetProperty("score").GetInt32());
            Assert.Equal(results[n].GetProperty("star").GetInt32(), again[n].GetProperty("star").GetInt32());
        }
    }
}

/// <summary>The aims tools/verify-levels recorded for every shipped level still win it.</summary>
[Collection(nameof(RecordedAimsProofTests))]
public class RecordedAimsProofTests
{
    const string Refresh = "re-run the proof with tools/verify-levels (and retune the level in ShippedLevels.Tuning if the bot loses it)";

    [Fact]
    public void TheRecordedAimsStillWinEveryShippedLevel()
    {
        var table = ReadProof();
        int shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", Stages.BallStarting)).Split('\n').Length;
        var missing = Enumerable.Range(1, shipped).Where(n => !table.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, $"docs/levels-proof.csv has no row for levels {string.Join(", ", missing)}; {Refresh}.");

        var levels = table.Keys.Where(n => n <= shipped).OrderBy(n => n).ToList();
        var results = RunAll(levels, n => AimArgs(n, table[n].Aims), yielding: true);
        var failures = new List<string>();
        foreach (int n in levels)
        {
            var (won, stars, aims) = table[n];
            string outcome = results[n].GetProperty("outcome").GetString()!;
            int star = results[n].GetProperty("star").GetInt32();
            if (!won) failures.Add($"level {n}: the proof table records a loss");
            else if (outcome != "won" || star != stars)
                failures.Add($"level {n}: its {aims.Count} recorded aims now end {outcome} with {star} stars (recorded: won, {stars} stars)");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n{Refresh}.");
    }

}

/// <summary>Players aiming at random win the first levels.</summary>
[Collection(nameof(RandomAimsProofTests))]
public class RandomAimsProofTests
{
    [Fact]
    public void APlayerAimingAtRandomWinsEachOfTheFirstThreeLevels()
    {
        // Twenty players a level, each aiming at random among the aims a drag can make; no booster, no continue.
        const int Players = 20;
        var runs = (from level in new[] { 1, 2, 3 } from seed in Enumerable.Range(1, Players) select level * 100 + seed).ToList();
        var results = RunAll(runs, key => ["play", "--level", Num(key / 100), "--random-aims", "--seed", Num(key % 100)], yielding: true);
        foreach (int level in new[] { 1, 2, 3 })
        {
            var lost = runs.Where(k => k / 100 == level && results[k].GetProperty("outcome").GetString() != "won").Select(k => k % 100).ToList();
            Assert.True(lost.Count <= 1, $"level {level}: lost with random aims for seeds {string.Join(", ", lost)} (at most one of {Players} may lose)");
        }
    }

}

/// <summary>Simulator runs for the proofs above.</summary>
static class SimRuns
{
    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string[] AimArgs(int level, IReadOnlyList<double> aims)
    {
        var args = new List<string> { "play", "--level", Num(level), "--max-turns", Num(aims.Count) };
        foreach (var a in aims) args.AddRange(["--aim", a.ToString("R", CultureInfo.InvariantCulture)]);
        return [.. args];
    }

    /// <summary>Level → (won, stars, aims), from the table tools/verify-levels writes.</summary>
    internal static Dictionary<int, (bool Won, int Stars, List<double> Aims)> ReadProof()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "levels-proof.csv");
        var lines = File.ReadAllLines(path);
        var head = lines[0].Split(',');
        int Col(string name) => Array.IndexOf(head, name) is int i and >= 0 ? i
            : throw new InvalidDataException($"{path} has no column '{name}'; it is written by tools/verify-levels.");
        int level = Col("level"), won = Col("won"), stars = Col("stars"), aims = Col("aims");
        var table = new Dictionary<int, (bool, int, List<double>)>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var f = line.Split(',');
            var list = f[aims].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToList();
            table[int.Parse(f[level], CultureInfo.InvariantCulture)] = (f[won] == "1", int.Parse(f[stars], CultureInfo.InvariantCulture), list);
        }
        return table;
    }

    /// <summary>
    /// Runs the simulator once per level, as many at once as the machine has cores; its JSON per level. Many short games
    /// run <paramref name="yielding"/>: below normal priority, so they fill the cores without starving the bot's long
    /// games that run beside them.
    /// </summary>
    public static Dictionary<int, JsonElement> RunAll(IReadOnlyList<int> levels, Func<int, string[]> args, bool yielding = false)
    {
        var results = new ConcurrentDictionary<int, JsonElement>();
        var errors = new ConcurrentBag<string>();
        // Longest levels first, so a long one is not left to run alone at the end.
        Parallel.ForEach(levels.OrderByDescending(n => n), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
        {
            var (exit, stdout, stderr) = RunSim(args(n), yielding);
            if (exit != 0 || stdout.Length == 0) errors.Add($"level {n}: sim exited {exit}: {stderr.Trim()}");
            else results[n] = JsonDocument.Parse(stdout).RootElement.Clone();
        });
        Assert.True(errors.IsEmpty, string.Join("\n", errors));
        return new Dictionary<int, JsonElement>(results);
    }

    /// <summary>As <see cref="RunAll"/>, each level's first run followed at once by a second made from its JSON.</summary>
    public static (Dictionary<int, JsonElement> First, Dictionary<int, JsonElement> Second) RunThenReplay(
        IReadOnlyList<int> levels, Func<int, string[]> first, Func<int, JsonElement, string[]> second)
    {
        var one = new ConcurrentDictionary<int, JsonElement>();
        var two = new ConcurrentDictionary<int, JsonElement>();
        var errors = new ConcurrentBag<string>();
        Parallel.ForEach(levels.OrderByDescending(n => n), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
        {
            var (exit, stdout, stderr) = RunSim(first(n), yielding: false);
            if (exit != 0 || stdout.Length == 0) { errors.Add($"level {n}: sim exited {exit}: {stderr.Trim()}"); return; }
            var d = one[n] = JsonDocument.Parse(stdout).RootElement.Clone();
            (exit, stdout, stderr) = RunSim(second(n, d), yielding: false);
            if (exit != 0 || stdout.Length == 0) errors.Add($"level {n}: the replay's sim exited {exit}: {stderr.Trim()}");
            else two[n] = JsonDocument.Parse(stdout).RootElement.Clone();
        });
        Assert.True(errors.IsEmpty, string.Join("\n", errors));
        return (new Dictionary<int, JsonElement>(one), new Dictionary<int, JsonElement>(two));
    }

    /// <summary>One run of the simulator in a process of its own: its exit code, its output (trimmed) and its errors.</summary>
    internal static (int Exit, string Stdout, string Stderr) RunSim(string[] args, bool yielding = false)
    {
        string sim = Path.Combine(AppContext.BaseDirectory, "sim.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(sim);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        if (yielding)
        {
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Trim(), stderr.Result);
    }
}
