/*
 * Runs the stress trials and boils each down to Outcome records for Suite.Report. Several start
 * the simulator, the desktop game or the settings writer as children through Suite, then compare
 * what the child reported with what its settings file holds; the disk and timing trials also drive
 * a StoredSettings in this process. Each public trial is an iterator, so nothing runs until it is
 * enumerated. Findings are counted in locals and judged in the last step. Random choices come from
 * the run's seed, shifted per trial, though where a kill lands still depends on the machine's
 * timing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Stress;

/// <summary>The trials. Each returns its outcomes; none throws for a finding, only for a broken set-up.</summary>
public static class Trials
{
    // ---------------------------------------------------------------- kill loops

    /// <summary>Kills the settings writer at random moments; the file must always load and hold every committed value.</summary>
    public static IEnumerable<Outcome> KillWriter(Suite s)
    {
        int rounds = s.Rounds(40, 1000);
        // One folder serves all rounds, so each writer starts from whatever the last kill left
        // behind.
        var folder = s.NewFolder("kill-writer");
        var random = new Random(s.Options.Seed);
        int unreadable = 0, lost = 0, torn = 0, kills = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // Gives each round's writer its own seed: with --seed 1, round 0 uses 7919 and round 5
            // uses 7924.
            using var writer = RunningWriter.Start(s, folder, "--seed", (s.Options.Seed * 7919 + round).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(random.Next(0, 60));
            long seen = writer.Kill();
            kills++;

            // The raw read comes before StoredSettings opens the folder, so the verdict on the
            // JSON does not rest on what that class makes of a damaged file.
            var ints = Suite.StoredInts(folder);
            if (ints is null) { unreadable++; continue; }
            using var settings = new StoredSettings(folder);
            int counter = settings.GetInt("counter");
            // The disk may be ahead of the last confirmed value, since a kill can fall between the
            // save and its message. With 12 confirmed, 13 on disk is fine and 11 is a loss.
            if (counter < seen) lost++;
            // The three values must come from one save. For counter 12, pair must be "n=12" and
            // blob must end in "12"; a mix of old and new values counts as torn.
            if (settings.GetText("pair") != "n=" + counter || !settings.GetText("blob").EndsWith(counter.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)) torn++;
            if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) unreadable++;
        }
        // Left-over temp files are reported for information and do not fail the trial.
        var temps = Directory.GetFiles(folder, "*.tmp").Length;
        yield return new Outcome("kill-writer", unreadable == 0 && lost == 0 && torn == 0,
            $"{kills} kills of a writer with values up to 1 MiB: {unreadable} unreadable, {lost} lost, {torn} torn, {temps} temp files left ({sw.Elapsed.TotalSeconds:F0} s)");
    }

    /// <summary>The settings writer (<see cref="Writer"/>) running as a child, and the last value it said was saved.</summary>
    sealed class RunningWriter : IDisposable
    {
        readonly Process _process;
        /// <summary>
        /// Written by the output callback on another thread and read by Kill, so both sides go
        /// through Interlocked.
        /// </summary>
        long _committed;

        RunningWriter(Process process) => _process = process;

        /// <summary>Starts the writer on <paramref name="folder"/> and waits until its first save has landed.</summary>
        public static RunningWriter Start(Suite s, string folder, params string[] options)
        {
            // The child is this same assembly run with the writer command, so the trial needs no
            // separate program.
            var p = Process.Start(s.Info(typeof(Trials).Assembly.Location, ["writer", folder, .. options]))!;
            var w = new RunningWriter(p);
            p.StandardInput.Close();
            // Handlers are attached before reading begins, so the ready line cannot slip past
            // unseen.
            var ready = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null at the end of the stream, which both tests let through without
                // effect. "committed " is 10 characters long, so "committed 12" parses from offset
                // 10 as 12.
                if (e.Data == "ready") ready.TrySetResult();
                else if (e.Data?.StartsWith("committed ", StringComparison.Ordinal) == true)
                    Interlocked.Exchange(ref w._committed, long.Parse(e.Data.AsSpan(10), CultureInfo.InvariantCulture));
            };
            p.BeginOutputReadLine();
            // Errors are read and dropped; left unread, a full pipe could block the writer.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // A writer that does not start is a broken set-up and not a finding, so this throws
            // instead of counting.
            if (!ready.Task.Wait(30_000)) throw new InvalidOperationException("The settings writer never became ready.");
            return w;
        }

        /// <summary>Kills it (SIGKILL) and returns the last value it confirmed as saved.</summary>
        public long Kill()
        {
            _process.Kill();
            // Without a time limit, WaitForExit also waits for the output handlers to finish.
            // Lines sent just before the kill are therefore counted, and reading the field earlier
            // could miss a loss.
            _process.WaitForExit();
            return Interlocked.Read(ref _committed);
        }

        /// <summary>
        /// Releases the handle only and does not end the child, so callers call Kill first.
        /// </summary>
        public void Dispose() => _process.Dispose();
    }

    /// <summary>Kills the simulator while it plays on, level after level, on one data folder.</summary>
    public static IEnumerable<Outcome> KillSim(Suite s)
    {
        int rounds = s.Rounds(8, 300);
        var folder = s.NewFolder("kill-sim");
        var random = new Random(s.Options.Seed + 1);
        int unreadable = 0, lost = 0, kills = 0, finished = 0, crashes = 0;
        // The highest unlock any finished run has reported so far; later rounds must not fall
        // below it.
        int committedB = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // After an unreadable round there is nothing to compare with, so the round starts from
            // an empty set.
            var before = Suite.StoredInts(folder) ?? new Dictionary<string, int>();
            // Plays from the stored unlock, so progress builds up over the rounds; an empty folder
            // or a stored 0 starts at level 1.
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
            // Checked for killed runs too, since a trace may have been printed before the kill.
            if (Suite.HasStackTrace(ran.Err)) crashes++;

            var ints = Suite.StoredInts(folder);
            if (ints is null || Directory.GetFiles(folder, "*.corrupt-*").Length > 0) { unreadable++; continue; }
            // Progress only moves on: the unlock never drops below what a finished run reported or what was on disk before.
            int bNow = ints.GetValueOrDefault(DataString.levelUnlock);
            // Example: if a finished run reported 3 and the file now holds 2, progress is lost,
            // and likewise if the file held 3 before this round. A missing key reads as 0.
            if (bNow < committedB || bNow < before.GetValueOrDefault(DataString.levelUnlock)) lost++;
            // Once this flag is stored as 1 it has to stay 1, whatever moment the kill hits.
            if (before.GetValueOrDefault(StoredKeys.IsTheFirstTime) == 1 && ints.GetValueOrDefault(StoredKeys.IsTheFirstTime) != 1) lost++;
        }
        yield return new Outcome("kill-sim", unreadable == 0 && lost == 0 && crashes == 0,
            $"{kills} kills and {finished} finished runs of the simulator on one folder: {unreadable} unreadable, {lost} lost, {crashes} crashes ({sw.Elapsed.TotalSeconds:F0} s)");
    }

    // ---------------------------------------------------------------- volleys

    static readonly float[] EdgeAims = [0.5f, 1f, 3f, 10f, 35.5f, 45f, 89.9f, 90f, 90.1f, 135f, 144.5f, 170f, 177f, 179f, 179.5f];

    /// <summary>Random and edge aims over the shipped levels, the hand-made pack and the bot: no volley may stick.</summary>
    public static IEnumerable<Outcome> Volleys(Suite s)
    {
        // Counts volleys and not runs: one run plays up to 30, so the last run can take the total
        // past the target.
        int target = s.Rounds(200, 10_000);
        var random = new Random(s.Options.Seed + 2);
        var handmade = Path.Combine(s.Root, "levels", "handmade");
        int volleys = 0, runs = 0, stuck = 0, crashes = 0, tooLow = 0, bot = 0;
        var firstProblems = new List<string>();
        var sw = Stopwatch.StartNew();
        while (volleys < target)
        {
            var args = new List<string> { "play" };
            double kind = random.NextDouble();
            int turns = random.Next(5, 31);
            // About 15 in 100 runs use levels 1 to 6 of the hand-made pack; the others pick from
            // levels 1 to 200 of the shipped ones. Next excludes its upper bound.
            if (kind < 0.15)
            {
                args.AddRange(["--level", random.Next(1, 7).ToString(CultureInfo.InvariantCulture), "--assets", handmade]);
            }
            else
            {
                args.AddRange(["--level", random.Next(1, 201).ToString(CultureInfo.InvariantCulture)]);
            }
            // The bot searches many games per volley: one run in twenty, and short.
            if (runs % 20 == 19)
            {
                args.Add("--bot");
                // Bot runs get no --aim, as the bot picks its own, and the turn limit drops to 5
                // at most.
                turns = Math.Min(turns, 5);
                bot++;
            }
            else
            {
                for (int i = 0; i < turns; i++)
                {
                    // Three aims in ten come from EdgeAims, the rest from 1 up to just under 179.
                    // Format "R" below writes a float so that it parses back to the same value,
                    // which makes a printed problem repeatable.
                    float aim = random.NextDouble() < 0.3 ? EdgeAims[random.Next(EdgeAims.Length)] : 1f + (float)random.NextDouble() * 178f;
                    args.AddRange(["--aim", aim.ToString("R", CultureInfo.InvariantCulture)]);
                }
            }
            args.AddRange(["--max-turns", turns.ToString(CultureInfo.InvariantCulture), "--seed", random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture)]);
            var ran = s.Run(s.SimDll, args, timeoutMs: 300_000);
            runs++;
            // Adds the turns the run reported; a run that was cut off or printed no JSON adds
            // none.
            volleys += Turns(ran.Out);
            // The order matters: a run killed for its time-out also has a non-zero exit code, so
            // the time-out is tested first. Exit 0 with a stack trace falls to the last arm and
            // counts as a crash.
            string? problem = ran switch
            {
                { TimedOut: true } => "hung",
                { Exit: 4 } => "stuck",
                { Exit: 3 } => "aim too low",
                { Exit: 0 } when !Suite.HasStackTrace(ran.Err) => null,
                _ => $"exit {ran.Exit}",
            };
            if (problem is null) continue;
            if (problem is "hung" or "stuck") stuck++;
            else if (problem == "aim too low") tooLow++;
            else crashes++;
            // Keeps the first five problems with their full arguments, seed included, so each can
            // be run again by hand.
            if (firstProblems.Count < 5) firstProblems.Add($"{problem}: sim {string.Join(' ', args)} :: {FirstLine(ran.Err)}");
        }
        foreach (var p in firstProblems) Console.WriteLine("     " + p);
        yield return new Outcome("volleys", stuck == 0 && crashes == 0 && tooLow == 0,
            $"{volleys} volleys in {runs} runs ({bot} by the bot): {stuck} stuck, {crashes} crashes, {tooLow} aims refused as too low ({sw.Elapsed.TotalSeconds:F0} s)");
    }

    static int Turns(string json)
    {
        if (json.Length == 0) return 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.TryGetProperty("turns", out var t) ? t.GetInt32() : 0;
        }
        catch (JsonException) { return 0; }
    }

    static string FirstLine(string text)
    {
        var t = text.Trim();
        int nl = t.IndexOf('\n');
        return nl < 0 ? t : t[..nl];
    }

    // ---------------------------------------------------------------- hostile packs and arguments

    sealed record Case(string Name, string[] Args, int[] Exits, string? Says, string Program = "sim");

    /// <summary>Every hostile pack and argument must be answered: a known exit, a message, no stack trace, no hang.</summary>
    public static IEnumerable<Outcome> Hostile(Suite s)
    {
        var packs = s.NewFolder("hostile");
        // Builds a level pack as a folder of text files and returns its path. Each case needs its
        // own name, since a repeated one would write into the same folder.
        string Pack(string name, Dictionary<string, string> files)
        {
            var dir = Directory.CreateDirectory(Path.Combine(packs, name)).FullName;
            foreach (var (f, text) in files) File.WriteAllText(Path.Combine(dir, f), text);
            return dir;
        }
        // A playable level for the cases where something else is hostile. It keeps the full stop
        // whose absence has its own case below.
        const string OneBrick = "0,0,0,0,1,0,0,0,0.0,0,0,0,3,0,0,0,0";
        var aFile = Path.Combine(packs, "a-file");
        File.WriteAllText(aFile, "not a folder");
        var fifoPack = Pack("fifo", new() { [Stages.BallStarting] = "3" });
        // Opening a FIFO that nobody writes to blocks the reader, so a simulator that simply
        // opened it would hang until the time-out. Where mkfifo fails, the case is left out.
        bool fifo = MakeFifo(Path.Combine(fifoPack, Stages.MapName(1)));

        var cases = new List<Case>();
        // Zero, a negative, a very large number and the largest int: each must still exit 0 and
        // mention the balls in its error output.
        foreach (var count in new[] { "0", "-7", "100000", "2147483647" })
            cases.Add(new($"ball count {count}", ["play", "--level", "1", "--assets", Pack("balls" + count, new() { [Stages.BallStarting] = count, [Stages.MapName(1)] = OneBrick }), "--aim", "80", "--max-turns", "3"], [0], "balls"));
        // Doubling 2147483647 in 32-bit arithmetic wraps round to -2, so this pack also probes
        // overflow.
        cases.Add(new("brick numbers 0, -5 and a doubled 2147483647", ["play", "--level", "1", "--assets",
            Pack("bricks", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "1,1,2,1,0,0,0,0,0.0,-5,2147483647,4,0,0,0,0,0" }), "--aim", "80", "--max-turns", "3"], [0], "cannot be played"));
        cases.Add(new("a 300-line table over 200 levels, --level 250", ["play", "--level", "250", "--assets",
            Pack("long-table", new() { [Stages.BallStarting] = string.Join("\n", Enumerable.Repeat("5", 300)) })], [0], "the last level is 200"));
        cases.Add(new("an empty level file", ["play", "--level", "1", "--assets", Pack("empty", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "" })], [0], null));
        cases.Add(new("a level without a full stop", ["play", "--level", "1", "--assets", Pack("nostop", new() { [Stages.BallStarting] = "3", [Stages.MapName(1)] = "1,1,1" }), "--aim", "90"], [0], "no full stop"));
        cases.Add(new("junk in a level", ["play", "--level", "1", "--assets", Pack("junk", new() { [Stages.BallStarting] = "3\nx\n\u0000", [Stages.MapName(1)] = "1,\u00ff,zz,9999999999999.1,,," }), "--aim", "90"], [0], null));
        cases.Add(new("a 20 MB level file", ["play", "--level", "2", "--assets", Pack("huge", new() { [Stages.MapName(2)] = BigLevel(20 * 1024 * 1024) })], [0], "KiB a text asset may be"));
        cases.Add(new("a pack without level 1", ["play", "--level", "2", "--assets", Pack("nolevel1", new() { [Stages.MapName(2)] = OneBrick })], [0], "the built-in levels are used"));
        if (fifo) cases.Add(new("a FIFO as a level file", ["play", "--level", "1", "--assets", fifoPack], [0], "not a regular file"));
        // Arguments.
        cases.Add(new("--data-dir naming a file", ["play", "--level", "1", "--data-dir", aFile], [2], "--data-dir"));
        cases.Add(new("--data-dir empty", ["play", "--level", "1", "--data-dir", ""], [2], "--data-dir"));
        // /proc is the kernel's own file system and takes no new folders, even from root.
        cases.Add(new("--data-dir in a place no folder can be made", ["play", "--level", "1", "--data-dir", "/proc/brickvolley-data"], [2], "--data-dir"));
        cases.Add(new("--assets missing", ["play", "--level", "1", "--assets", Path.Combine(packs, "missing")], [2], "--assets"));
        cases.Add(new("--assets naming a file", ["play", "--level", "1", "--assets", aFile], [2], "--assets"));
        cases.Add(new("--assets empty", ["play", "--level", "1", "--assets", ""], [2], "--assets"));
        cases.Add(new("--max-turns 0", ["play", "--level", "1", "--aim", "90", "--max-turns", "0"], [2], "--max-turns"));
        cases.Add(new("--max-turns -5", ["play", "--level", "1", "--aim", "90", "--max-turns", "-5"], [2], "--max-turns"));
        cases.Add(new("--level 0", ["play", "--level", "0"], [0, 2], null));
        cases.Add(new("--level abc", ["play", "--level", "abc"], [2], "--level"));
        cases.Add(new("--level 99999999999", ["play", "--level", "99999999999"], [2], "--level"));
        cases.Add(new("--aim NaN", ["play", "--level", "1", "--aim", "NaN"], [2], "--aim"));
        // 1e40 is beyond the largest float, about 3.4e38, so it parses as infinity and has to be
        // refused like NaN.
        cases.Add(new("--aim 1e40", ["play", "--level", "1", "--aim", "1e40"], [2], "--aim"));
        cases.Add(new("an unknown option", ["play", "--level", "1", "--bogus"], [2], null));
        cases.Add(new("no command", [], [2], null));
        // The desktop game may not have been built; its cases are then left out and the total in
        // the figures shrinks.
        if (File.Exists(s.DesktopDll))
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
            // A case that names no data folder gets a fresh one, so no case sees progress saved by
            // another. Desktop cases are passed on as written.
            var data = c.Args.Contains("--data-dir") || c.Program == "desktop" ? [] : new[] { "--data-dir", s.NewFolder("h") };
            // The "no command" case must stay empty; adding --data-dir would turn it into a
            // different mistake.
            var args = c.Args.Length > 0 ? c.Args.Concat(data).ToArray() : c.Args;
            // With DISPLAY empty the desktop game finds no X display, so it has to answer a bad
            // argument without a window.
            var env = c.Program == "desktop" ? new Dictionary<string, string> { ["DISPLAY"] = "" } : null;
            var ran = s.Run(c.Program == "desktop" ? s.DesktopDll : s.SimDll, args, timeoutMs: 60_000, env: env);
            // All reasons are gathered, so one run shows everything wrong with a case. A refusal
            // must say something, and the expected text is sought in the error output only.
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

    static string BigLevel(int bytes)
    {
        // Each row is 19 characters. Rows fill the first half, one "1." supplies the full stop in
        // the middle and rows fill the rest, so the level has its usual shape and stands out by
        // its size.
        var row = "1,1,1,1,1,1,1,1,1,\n";
        var sb = new StringBuilder(bytes + 64);
        while (sb.Length < bytes / 2) sb.Append(row);
        sb.Append("1.");
        while (sb.Length < bytes) sb.Append(row);
        sb.Append('1');
        return sb.ToString();
    }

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

    // ---------------------------------------------------------------- two owners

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
            // The bot with up to 400 turns keeps the first owner busy long enough for the second
            // to run into it.
            using var first = Process.Start(s.Info(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--bot", "--max-turns", "400", "--seed", (round + 1).ToString(CultureInfo.InvariantCulture)]))!;
            first.StandardInput.Close();
            var firstOut = first.StandardOutput.ReadToEndAsync();
            var firstErr = first.StandardError.ReadToEndAsync();
            // The owner file shows that the folder has been claimed. Starting the second earlier
            // could let it win the folder; an early exit of the first ends the wait too.
            WaitFor(() => File.Exists(Path.Combine(folder, DataFolderLock.OwnerFileName)) || first.HasExited, 10);
            var second = s.Run(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--aim", "90", "--max-turns", "50"]);
            // Must be read before waiting for the first to end. If the first had already finished,
            // the second could rightly take the folder, so the refusal is judged only when this is
            // true.
            bool firstStillRunning = !first.HasExited;
            first.WaitForExit();
            if (firstStillRunning)
            {
                // A refusal means exit 5 and a message naming the first owner's process id.
                if (second.Exit == 5 && second.Err.Contains($"in use by process {first.Id}", StringComparison.Ordinal)) refused++;
                else wrong++;
            }
            if (!SameProgress(firstOut.Result, folder)) lost++;
            _ = firstErr.Result;

            // A writer against a writer: the first one's committed values stay.
            var wf = s.NewFolder("two-writers");
            // Start returns after the writer's ready line, so the rival meets an owner already at
            // work.
            using var owner = RunningWriter.Start(s, wf, "--lock", "--max-bytes", "65536");
            var rival = s.Run(self, ["writer", wf, "--lock"], timeoutMs: 30_000);
            Thread.Sleep(20);
            long committed = owner.Kill();
            if (rival.Exit == 5 && rival.Err.Contains("in use", StringComparison.Ordinal)) refused++;
            else wrong++;
            // Opened after the owner is dead. A counter equal to or above the last confirmed value
            // means the rival cost the owner nothing.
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
        // Compares the numbers found both in the report and on disk; a key on one side only is
        // passed over. A report of 5 against a stored 4 returns false.
        foreach (var p in doc.RootElement.GetProperty("settings").EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && ints.TryGetValue(p.Name, out var onDisk) && onDisk != v)
                return false;
        return true;
    }

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look after the deadline catches a condition that came true during the final
        // sleep.
        return condition();
    }

    // ---------------------------------------------------------------- bad disks

    /// <summary>A full and a read-only folder: saves fail, the player is told once, nothing saved is lost, saving resumes.</summary>
    public static IEnumerable<Outcome> Disk(Suite s)
    {
        // The three trials share one 1 MB mount, each in its own folder, and each has to leave it
        // writable for the next.
        var mount = s.NewFolder("tmpfs");
        if (!Sh($"mount -t tmpfs -o size=1m tmpfs '{mount}'", out var why))
        {
            yield return new Outcome("disk", true, $"skipped: a small tmpfs cannot be mounted here ({why})", Skipped: true);
            yield break;
        }
        var results = new List<Outcome>();
        try
        {
            // Outcomes are collected first and yielded after the unmount, so the mount is gone
            // before Report sees them and deletes the temp folder it sits in.
            results.Add(FullDisk(mount));
            results.Add(ReadOnly(mount));
            results.Add(SimOnReadOnly(s, mount));
        }
        finally
        {
            Sh($"umount '{mount}'", out _);
        }
        foreach (var r in results) yield return r;
    }

    static Outcome FullDisk(string mount)
    {
        var folder = Directory.CreateDirectory(Path.Combine(mount, "full")).FullName;
        // Drops notices left by earlier trials, so the one taken below belongs to this failure.
        PlayerNotices.Clear();
        using var store = new StoredSettings(folder);
        // Saves 4 as the good state while there is room. The larger save of 5 then has to fail on
        // the full mount without harming it.
        store.SetInt(DataString.levelUnlock, 4);
        store.SetText(DataString.key, new string('1', 100_000));
        bool first = store.Save();
        var filler = Path.Combine(mount, "filler");
        Fill(filler);
        store.SetInt(DataString.levelUnlock, 5);
        store.SetText(DataString.key, new string('2', 200_000));
        bool failed = !store.Save();
        bool told = PlayerNotices.TryTake(out var notice) && notice.StartsWith("Progress can't be saved: the disk is full", StringComparison.Ordinal);
        // Read while the disk is still full. An unreadable file gives -1 and a missing one 0, so
        // neither passes for the 4 that must survive.
        int onDiskDuring = Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) ?? -1;
        File.Delete(filler);
        // Save is not called again: the store has to retry by itself within 30 seconds of space
        // coming free, so it must stay open here.
        bool resumed = WaitFor(() => Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) == 5, 30);
        bool held = first && failed && told && onDiskDuring == 4 && resumed;
        return new Outcome("disk full", held,
            $"save on a full tmpfs {(failed ? "failed" : "did not fail")}, player told: '{notice}', saved value kept during the failure: {onDiskDuring == 4}, saving resumed by itself after space was freed: {resumed}");
    }

    static Outcome ReadOnly(string mount)
    {
        var folder = Directory.CreateDirectory(Path.Combine(mount, "ro")).FullName;
        PlayerNotices.Clear();
        using var store = new StoredSettings(folder);
        store.SetInt(DataString.levelUnlock, 7);
        bool first = store.Save();
        // Same pattern as the full disk: 7 is saved first, then 8 must fail on the read-only mount
        // and land later without another Save.
        Sh($"mount -o remount,ro '{mount}'", out _);
        store.SetInt(DataString.levelUnlock, 8);
        bool failed = !store.Save();
        bool told = PlayerNotices.TryTake(out var notice) && notice.Contains("read-only", StringComparison.Ordinal);
        int during = Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) ?? -1;
        // Needed before the wait, and also for the next trial, which makes its folder on this
        // mount.
        Sh($"mount -o remount,rw '{mount}'", out _);
        bool resumed = WaitFor(() => Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) == 8, 30);
        return new Outcome("disk read-only", first && failed && told && during == 7 && resumed,
            $"save on a read-only tmpfs {(failed ? "failed" : "did not fail")}, player told: '{notice}', saved value kept: {during == 7}, saving resumed after remounting it writable: {resumed}");
    }

    static Outcome SimOnReadOnly(Suite s, string mount)
    {
        // Made while the mount is writable, so the simulator meets an existing folder that refuses
        // its writes.
        var folder = Directory.CreateDirectory(Path.Combine(mount, "sim")).FullName;
        Sh($"mount -o remount,ro '{mount}'", out _);
        try
        {
            var ran = s.Run(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--aim", "90"]);
            bool held = ran.Exit == 5 && !Suite.HasStackTrace(ran.Err) && ran.Err.Contains("could not be written", StringComparison.Ordinal);
            return new Outcome("simulator on a read-only folder", held, $"exit {ran.Exit}: {FirstLine(ran.Err)}");
        }
        finally
        {
            // Runs even when the trial throws, so the mount does not stay read-only.
            Sh($"mount -o remount,rw '{mount}'", out _);
        }
    }

    static void Fill(string path)
    {
        // The 64 KiB blocks fill the mount quickly until a write fails. Single bytes in a second
        // file then use up gaps too small for a block. Both endless loops end through the
        // IOException, which is the expected way out.
        var block = new byte[64 * 1024];
        try
        {
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
            while (true) f.Write(block);
        }
        catch (IOException) { }
        // Whatever is left in the last block.
        try
        {
            using var f = new FileStream(path + ".2", FileMode.Create, FileAccess.Write);
            while (true) f.WriteByte(1);
        }
        catch (IOException) { }
    }

    static bool Sh(string command, out string why)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { UseShellExecute = false, RedirectStandardError = true })!;
            // Reads the errors to their end before waiting, so a long message cannot fill the pipe
            // and block the shell. The text becomes the reason shown for a skip.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = err.Trim();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = e.Message;
            return false;
        }
    }

    // ---------------------------------------------------------------- save times

    /// <summary>Time per save of a game-sized store with the file and the folder synced, on the temp folder's disk.</summary>
    public static IEnumerable<Outcome> SaveTimes(Suite s)
    {
        int saves = s.Rounds(50, 1000);
        var folder = s.NewFolder("save-times");
        using var store = new StoredSettings(folder);
        for (int i = 0; i < 40; i++) store.SetInt("k" + i, i);
        // 300 ones with commas make 599 characters. Adding i below changes both texts on each
        // pass, so every save has new content.
        var board = string.Join(",", Enumerable.Repeat("1", 300));
        var times = new List<double>(saves);
        for (int i = 0; i < saves; i++)
        {
            store.SetInt(DataString.levelUnlock, i);
            store.SetText(DataString.key, board + i);
            store.SetText(DataString.value, board + i);
            // Times only the Save call as its caller sees it, leaving out the setters.
            var t = Stopwatch.GetTimestamp();
            store.Save();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        times.Sort();
        // These figures come from the store's own count of its writes, while the median and
        // percentile come from the calls timed above.
        var (writes, total, longest) = store.WriteTimes;
        // A measurement with no limit to meet, so it is always held. In the sorted list, 50 saves
        // put the median at index 25 and the 95th percentile at index 47. Math.Max avoids dividing
        // by zero writes.
        yield return new Outcome("save-times", true,
            $"{saves} saves of a game-sized store on {FileSystemOf(folder)}: median {times[times.Count / 2]:F2} ms, 95th percentile {times[times.Count * 95 / 100]:F2} ms, " +
            $"longest {longest.TotalMilliseconds:F2} ms on the writer thread (the frame only hands the snapshot over); {writes} writes, {total.TotalMilliseconds / Math.Max(writes, 1):F2} ms each on average");
    }

    static string FileSystemOf(string path)
    {
        try
        {
            string best = "", type = "?";
            foreach (var line in File.ReadAllLines("/proc/mounts"))
            {
                var parts = line.Split(' ');
                // The longest mount point that starts the path wins: for /tmp/x, "/tmp" beats "/".
                // On equal length the later line wins, which is the mount laid over the earlier
                // one.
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
