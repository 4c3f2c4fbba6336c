/*
 * Writes broken, oversized and odd asset packs to disk, pairs them with bad command lines, and
 * checks how a child process answers each one. Hostile is an iterator, so nothing is written or
 * started until its result is enumerated. It builds the packs first, gathers the Case records
 * next, then runs them one after another and yields a single Outcome at the end. Judgement rests
 * on what a caller can see from outside: exit code, output text and time. BigLevel and MakeFifo
 * supply the two inputs that a short string literal cannot.
 */
using System.Diagnostics;
using System.Text;
using BrickVolley.Game.Rules;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- hostile packs and arguments

public static partial class Trials
{
    /// <summary>
    /// Exits lists the codes that count as correct. Says is matched by exact case against standard
    /// error only; null drops that check, but a non-zero exit still needs some message. Program
    /// selects the desktop build only when it equals "desktop"; otherwise the simulator runs.
    /// </summary>
    sealed record Case(string Name, string[] Args, int[] Exits, string? Says, string Program = "sim");

    /// <summary>Every hostile pack and argument must be answered: a known exit, a message, no stack trace, no hang.</summary>
    public static IEnumerable<Outcome> Hostile(Suite s)
    {
        var packs = s.NewFolder("hostile");
        // Give each pack its own name: CreateDirectory accepts a folder that already exists, so
        // two packs with one name would mix their files.
        string Pack(string name, Dictionary<string, string> files)
        {
            var dir = Directory.CreateDirectory(Path.Combine(packs, name)).FullName;
            foreach (var (f, text) in files) File.WriteAllText(Path.Combine(dir, f), text);
            return dir;
        }
        // The full stop splits the text into two halves of nine entries. Only the fifth entry of
        // each half is non-zero: 1 on the left, 3 on the right.
        const string OneBrick = "0,0,0,0,1,0,0,0,0.0,0,0,0,3,0,0,0,0";
        var aFile = Path.Combine(packs, "a-file");
        File.WriteAllText(aFile, "not a folder");
        // This pack is made without its level file because mkfifo refuses a path that already
        // exists.
        var fifoPack = Pack("fifo", new() { [Stages.BallStarting] = "3" });
        bool fifo = MakeFifo(Path.Combine(fifoPack, Stages.MapName(1)));

        var cases = new List<Case>();
        // These run from zero and a negative count up to int.MaxValue. The run must still end with
        // exit 0 and mention the balls on standard error.
        foreach (var count in new[] { "0", "-7", "100000", "2147483647" })
            cases.Add(new($"ball count {count}", ["play", "--level", "1", "--assets", Pack("balls" + count, new() { [Stages.BallStarting] = count, [Stages.MapName(1)] = OneBrick }), "--aim", "80", "--max-turns", "3"], [0], "balls"));
        // Reading the halves in pairs gives 1 with 0, 1 with -5, 2 with 2147483647, and 1 with 4,
        // so three bad entries sit beside one ordinary one.
        cases.Add(new("brick numbers 0, -5 and a doubled 2147483647", ["play", "--level", "1", "--assets",
            Pack("bricks", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "1,1,2,1,0,0,0,0,0.0,-5,2147483647,4,0,0,0,0,0" }), "--aim", "80", "--max-turns", "3"], [0], "cannot be played"));
        // The table has 300 lines and the request is for 250, so the level is inside the table but
        // past the limit of 200 that the message must name.
        cases.Add(new("a 300-line table over 200 levels, --level 250", ["play", "--level", "250", "--assets",
            Pack("long-table", new() { [Stages.BallStarting] = string.Join("\n", Enumerable.Repeat("5", 300)) })], [0], "the last level is 200"));
        // With null for Says, only the exit code, the time limit and the absence of a stack trace
        // are judged here.
        cases.Add(new("an empty level file", ["play", "--level", "1", "--assets", Pack("empty", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "" })], [0], null));
        cases.Add(new("a level without a full stop", ["play", "--level", "1", "--assets", Pack("nostop", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "1,1,1" }), "--aim", "90"], [0], "no full stop"));
        cases.Add(new("junk in a level", ["play", "--level", "1", "--assets", Pack("junk", new() { [Stages.BallStarting] = "3\nx\n\u0000", [Stages.MapName(1)] = "1,\u00ff,zz,9999999999999.1,,," }), "--aim", "90"], [0], null));
        cases.Add(new("a 20 MB level file", ["play", "--level", "2", "--assets", Pack("huge", new() { [Stages.MapName(2)] = BigLevel(20 * 1024 * 1024) })], [0], "KiB a text asset may be"));
        cases.Add(new("a pack without level 1", ["play", "--level", "2", "--assets", Pack("nolevel1", new() { [Stages.MapName(2)] = OneBrick })], [0], "the built-in levels are used"));
        // Opening a FIFO for reading normally blocks until a writer appears, and none does here,
        // so a program that simply opened it would run into the timeout.
        if (fifo) cases.Add(new("a FIFO as a level file", ["play", "--level", "1", "--assets", fifoPack], [0], "not a regular file"));
        // Arguments.
        cases.Add(new("--data-dir naming a file", ["play", "--level", "1", "--data-dir", aFile], [2], "--data-dir"));
        cases.Add(new("--data-dir empty", ["play", "--level", "1", "--data-dir", ""], [2], "--data-dir"));
        // Folders cannot be created directly under /proc, even by root, which makes this path fail
        // whatever rights the trial runs with.
        cases.Add(new("--data-dir in a place no folder can be made", ["play", "--level", "1", "--data-dir", "/proc/brickvolley-data"], [2], "--data-dir"));
        cases.Add(new("--assets missing", ["play", "--level", "1", "--assets", Path.Combine(packs, "missing")], [2], "--assets"));
        cases.Add(new("--assets naming a file", ["play", "--level", "1", "--assets", aFile], [2], "--assets"));
        cases.Add(new("--assets empty", ["play", "--level", "1", "--assets", ""], [2], "--assets"));
        cases.Add(new("--max-turns 0", ["play", "--level", "1", "--aim", "90", "--max-turns", "0"], [2], "--max-turns"));
        cases.Add(new("--max-turns -5", ["play", "--level", "1", "--aim", "90", "--max-turns", "-5"], [2], "--max-turns"));
        // Either code is accepted from the simulator, while the desktop case for the same value
        // accepts only 2.
        cases.Add(new("--level 0", ["play", "--level", "0"], [0, 2], null));
        cases.Add(new("--level abc", ["play", "--level", "abc"], [2], "--level"));
        cases.Add(new("--level 99999999999", ["play", "--level", "99999999999"], [2], "--level"));
        cases.Add(new("--aim NaN", ["play", "--level", "1", "--aim", "NaN"], [2], "--aim"));
        // 1e40 is a well-formed number but lies beyond the float range of about 3.4e38.
        cases.Add(new("--aim 1e40", ["play", "--level", "1", "--aim", "1e40"], [2], "--aim"));
        cases.Add(new("an unknown option", ["play", "--level", "1", "--bogus"], [2], null));
        cases.Add(new("no command", [], [2], null));
        // Without a desktop build these cases are left out, and the total in the outcome shrinks
        // with them.
        if (File.Exists(s.DesktopProgram))
        {
            cases.Add(new("desktop --data-dir naming a file", ["--data-dir", aFile], [2], "--data-dir", "desktop"));
            cases.Add(new("desktop --assets missing", ["--assets", Path.Combine(packs, "missing"), "--data-dir", s.NewFolder("d")], [2], "--assets", "desktop"));
            cases.Add(new("desktop --assets naming a file", ["--assets", aFile, "--data-dir", s.NewFolder("d")], [2], "--assets", "desktop"));
            cases.Add(new("desktop --level 0", ["--level", "0"], [2], "--level", "desktop"));
        }

        int answered = 0;
        var failures = new List<string>();
        foreach (var c in cases)
        {
            // A simulator case that names no data folder gets one here, which keeps it off the
            // default location.
            var data = c.Args.Contains("--data-dir") || c.Program == "desktop" ? [] : new[] { "--data-dir", s.NewFolder("h") };
            // The "no command" case must stay empty; appending the data folder would turn it into
            // a different command line.
            var args = c.Args.Length > 0 ? c.Args.Concat(data).ToArray() : c.Args;
            var env = c.Program == "desktop" ? new Dictionary<string, string> { ["DISPLAY"] = "" } : null;
            var ran = s.Run(c.Program == "desktop" ? s.DesktopProgram : s.SimDll, args, timeoutMs: 60_000, env: env);
            // Reasons are collected rather than stopping at the first, so one case can report
            // several, joined by semicolons.
            var why = new List<string>();
            if (ran.TimedOut) why.Add("hung");
            if (!c.Exits.Contains(ran.Exit)) why.Add($"exit {ran.Exit}, expected {string.Join(" or ", c.Exits)}");
            if (Suite.HasStackTrace(ran.Err + ran.Out)) why.Add("a stack trace");
            if (ran.Exit != 0 && ran.Err.Trim().Length == 0) why.Add("no message");
            if (c.Says is not null && !ran.Err.Contains(c.Says, StringComparison.Ordinal)) why.Add($"no '{c.Says}' in: {FirstLine(ran.Err)}");
            if (why.Count == 0) answered++;
            else failures.Add($"{c.Name}: {string.Join("; ", why)}");
        }
        foreach (var f in failures) Console.WriteLine("     " + f);
        yield return new Outcome("hostile", failures.Count == 0,
            $"{answered} of {cases.Count} hostile packs and arguments answered with a message and no stack trace" + (fifo ? "" : " (no mkfifo: the FIFO case skipped)"));
    }

    /// <summary>
    /// Fills both halves with rows of 19 characters around one full stop. The text is ASCII, so
    /// characters equal bytes in UTF-8. Each loop stops at the first row that reaches its mark: for
    /// 20,971,520 the result is 20,971,538 long. The 64 spare characters of capacity cover that
    /// overshoot.
    /// </summary>
    static string BigLevel(int bytes)
    {
        var row = "1,1,1,1,1,1,1,1,1,\n";
        var sb = new StringBuilder(bytes + 64);
        while (sb.Length < bytes / 2) sb.Append(row);
        // The 1 gives the first half a last entry after the trailing comma of its final row; the
        // closing 1 below does the same for the second half.
        sb.Append("1.");
        while (sb.Length < bytes) sb.Append(row);
        sb.Append('1');
        return sb.ToString();
    }

    /// <summary>
    /// Returns false both when mkfifo cannot be started, which raises Win32Exception, and when it
    /// exits with an error. The caller then skips the FIFO case instead of failing the trial.
    /// </summary>
    static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
