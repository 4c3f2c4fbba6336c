using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Stress;

/// <summary>
/// The reliability suite: repeats, on demand, the trials the saves and the volleys must survive. Each subcommand
/// prints one line per finding and a summary, and exits 1 when anything was lost, unreadable, stuck or crashed.
/// </summary>
public static class Program
{
    const string Usage = """
        usage: stress COMMAND [--full] [--rounds N] [--seed S]
          quick            every trial below in its quick form (a few seconds each); what the tests run
          full             every trial below in its full form (the figures in docs/reliability.md)
          kill-writer      kill a settings writer (values up to 1 MiB) at random moments; check every file
          kill-sim         kill the simulator at random moments while it plays on one data folder
          volleys          random and edge aims over the shipped levels, the hand-made pack and the bot
          hostile          hostile level packs and arguments to the simulator and the desktop game
          two-instances    two owners for one data folder: the second must be refused, nothing lost
          disk             a full and a read-only data folder (a small tmpfs; skipped where mounting is not allowed)
          save-times       time per save with both syncs to disk
          writer FOLDER [--lock] [--max-bytes N] [--seed S]   the settings writer the kill loop starts
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var command = args[0];
        var rest = args[1..];
        // Findings are the report; the engine's own lines (a save refused on a full disk, say) are expected here.
        Log.Configure(null, console: false);
        try
        {
            // The writer takes options that Options.Parse would refuse, such as --lock, and is
            // given no Suite, so it branches off before either is made.
            if (command == "writer") return Writer.Run(rest);
            var o = Options.Parse(rest, full: command == "full");
            var suite = new Suite(o);
            return command switch
            {
                "quick" or "full" => suite.All(),
                "kill-writer" => suite.Report(Trials.KillWriter(suite)),
                "kill-sim" => suite.Report(Trials.KillSim(suite)),
                "volleys" => suite.Report(Trials.Volleys(suite)),
                "hostile" => suite.Report(Trials.Hostile(suite)),
                "two-instances" => suite.Report(Trials.TwoInstances(suite)),
                "disk" => suite.Report(Trials.Disk(suite)),
                "save-times" => suite.Report(Trials.SaveTimes(suite)),
                _ => Bad($"Unknown command '{command}'."),
            };
        }
        catch (FormatException e)
        {
            // A mistake in the arguments arrives here as a FormatException and exits 2, which
            // keeps it apart from the 1 of a failed trial. Other exceptions, such as a missing
            // repository root, are not caught.
            return Bad(e.Message);
        }
    }

    static int Bad(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

/// <summary>The command line's options.</summary>
public sealed class Options
{
    public bool Full;
    /// <summary>
    /// Null means not given, and then each trial's own quick or full count applies.
    /// </summary>
    public int? Rounds;
    public int Seed = 1;

    public static Options Parse(string[] a, bool full)
    {
        var o = new Options { Full = full };
        for (int i = 0; i < a.Length; i++)
        {
            // Moves i on to the value, so the loop does not take it for an option. When no value
            // follows, i has not moved and a[i] still names the option: a lone --seed gives
            // "--seed needs a value."
            string Next() => i + 1 < a.Length ? a[++i] : throw new FormatException($"{a[i]} needs a value.");
            switch (a[i])
            {
                case "--full": o.Full = true; break;
                case "--rounds": o.Rounds = Int(Next(), "--rounds"); break;
                case "--seed": o.Seed = Int(Next(), "--seed"); break;
                default: throw new FormatException($"Unknown option '{a[i]}'.");
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-5", "+3" and " 3" fail, as does anything above
    /// 2147483647. A 0 parses and is then refused by the range test.
    /// </summary>
    static int Int(string s, string name) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1
            ? v : throw new FormatException($"{name} takes a whole number of 1 or more, not '{s}'.");
}

/// <summary>One trial's outcome: its name, whether it held, and its figures in one line.</summary>
public sealed record Outcome(string Name, bool Held, string Figures, bool Skipped = false);

/// <summary>Where the programs are, how to run them, and the report.</summary>
public sealed class Suite
{
    public readonly Options Options;
    public readonly string Root;
    public readonly string Config;
    public readonly string SimDll;
    /// <summary>The game as a player starts it: its program (native in a Release build), else its assembly.</summary>
    public readonly string DesktopProgram;
    public readonly string Temp;

    public Suite(Options options)
    {
        Options = options;
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BrickVolley.sln"))) dir = dir.Parent;
        Root = dir?.FullName ?? throw new InvalidOperationException("Run the suite from inside the repository (BrickVolley.sln not found above it).");
        Config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        SimDll = Path.Combine(Root, "tools", "Sim", "bin", Config, "net10.0", "sim.dll");
        var desktop = Path.Combine(Root, "src", "Desktop", "bin", Config, "net10.0");
        var program = Path.Combine(desktop, OperatingSystem.IsWindows() ? "brickvolley.exe" : "brickvolley");
        DesktopProgram = File.Exists(program) ? program : Path.Combine(desktop, "brickvolley.dll");
        Temp = Directory.CreateTempSubdirectory("bv-stress-").FullName;
    }

    /// <summary>Rounds for a trial: --rounds when given, else its quick or full count.</summary>
    public int Rounds(int quick, int full) => Options.Rounds ?? (Options.Full ? full : quick);

    /// <summary>
    /// Eight hex digits of a fresh GUID keep repeated calls with one name apart, so rounds do not
    /// inherit each other's files.
    /// </summary>
    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(Temp, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    public int All()
    {
        var all = new List<Outcome>();
        // AddRange drains each iterator before the next starts, so the trials run one after
        // another and the outcome lines are printed together at the end.
        all.AddRange(Trials.KillWriter(this));
        all.AddRange(Trials.KillSim(this));
        all.AddRange(Trials.Volleys(this));
        all.AddRange(Trials.Hostile(this));
        all.AddRange(Trials.TwoInstances(this));
        all.AddRange(Trials.Disk(this));
        all.AddRange(Trials.SaveTimes(this));
        return Report(all);
    }

    public int Report(IEnumerable<Outcome> outcomes)
    {
        int failed = 0, held = 0, skipped = 0;
        foreach (var o in outcomes)
        {
            // Skipped is tested before Held, so a skipped trial is never counted as held, and it
            // does not make the exit code 1.
            var mark = o.Skipped ? "SKIP" : o.Held ? "ok  " : "FAIL";
            Console.WriteLine($"{mark} {o.Name}: {o.Figures}");
            if (o.Skipped) skipped++;
            else if (o.Held) held++;
            else failed++;
        }
        Console.WriteLine($"{held} held, {failed} failed, {skipped} skipped");
        // Clean-up is best effort: a file still in use or a refused delete must not change the
        // verdict.
        try { Directory.Delete(Temp, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A finished (or killed) process: exit code, what it printed, and whether it ran out of time.</summary>
    public sealed record Ran(int Exit, string Out, string Err, bool TimedOut, int Pid);

    /// <summary>A start of <paramref name="program"/>: an assembly (.dll) through the runtime host, else the program itself.</summary>
    public ProcessStartInfo Info(string program, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        bool assembly = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(assembly ? DotnetHost() : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (assembly) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs a program to its end, or kills it after <paramref name="timeoutMs"/> (or <paramref name="killAfterMs"/>).</summary>
    public Ran Run(string dll, IEnumerable<string> args, int timeoutMs = 120_000, int? killAfterMs = null, IDictionary<string, string>? env = null)
    {
        using var p = Process.Start(Info(dll, args, env))!;
        p.StandardInput.Close();
        // Both pipes are read while the child runs. Waiting first would deadlock once the child
        // had filled a pipe's buffer and blocked on writing.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool timedOut = false;
        if (!p.WaitForExit(killAfterMs ?? timeoutMs))
        {
            // A planned kill through killAfterMs is not a time-out; only running past timeoutMs
            // counts as a hang.
            timedOut = killAfterMs is null;
            // The child may end between the failed wait and the kill, which is no error here.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Ran(p.ExitCode, stdout.Result, stderr.Result, timedOut, p.Id);
    }

    public Ran Sim(params string[] args) => Run(SimDll, args);

    /// <summary>A stack trace or an unhandled-exception banner: what must never reach a player.</summary>
    public static bool HasStackTrace(string text) =>
        text.Contains("Unhandled exception", StringComparison.Ordinal) ||
        System.Text.RegularExpressions.Regex.IsMatch(text, @"^\s+at \S+.*\(.*\)", System.Text.RegularExpressions.RegexOptions.Multiline);

    /// <summary>
    /// Prefers the host the dotnet command names for its children, then this process when it is
    /// dotnet itself, and last whatever dotnet the PATH finds.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The stored int values of a settings file, read raw; null when it is not JSON.</summary>
    public static Dictionary<string, int>? StoredInts(string folder)
    {
        var file = Path.Combine(folder, StoredSettings.DefaultFileName);
        // No file yet is a valid state, as on the first round of a kill loop, so it gives an empty
        // set and not the null that callers count as unreadable.
        if (!File.Exists(file)) return new Dictionary<string, int>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var ints = new Dictionary<string, int>();
            if (doc.RootElement.TryGetProperty("ints", out var section))
                foreach (var p in section.EnumerateObject())
                    if (p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
            return ints;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
