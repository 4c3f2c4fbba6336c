using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `level-start [starts|menu] [LEVELS...] [--repeat N]`: what it costs to start a level, as the bot pays it when it
/// needs a fresh game (a new headless game, the level scene built and its first frame run), for levels 1, 50 and
/// 200 unless given; then a menu → level load in one game, as a player makes it (the play button, the loading
/// panel's frames, the level's first frame), for levels 1 and 2. Each row runs in a process of its own, so "first"
/// is the first time in a process (the code's first run included); "warm" is the median of N more in that process.
/// Times in milliseconds, bytes allocated on the main thread. BENCH_DETAIL=1 shows each start's parts.
/// </summary>
public static class LevelStartBench
{
    public static int Run(string[] args)
    {
        int repeat = 10;
        bool starts = true, menu = true;
        string? row = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i]);
            else if (args[i] == "--row" && i + 1 < args.Length) row = args[++i];
            else if (args[i] == "starts") menu = false;
            else if (args[i] == "menu") starts = false;
            else levels.Add(int.Parse(args[i]));
        }
        if (levels.Count == 0) levels.AddRange([1, 50, 200]);
        Log.Configure(null, console: false);
        if (row is not null) return RunRow(row, repeat);

        if (starts)
        {
            Console.WriteLine($"level start: a fresh game, the level scene and its first frame (warm: median of {repeat})");
            Console.WriteLine("level  first-ms  first-bytes   warm-ms  warm-bytes   pooled copies");
            foreach (int level in levels) Child($"start:{level}", repeat);
        }
        if (starts && menu) Console.WriteLine();
        if (menu)
        {
            Console.WriteLine($"menu -> level load in one game: the play button to the level's first frame (warm: median of {repeat})");
            Console.WriteLine("level  first-ms  first-bytes  worst-frame-ms   warm-ms  warm-bytes  worst-frame-ms");
            foreach (int level in new[] { 1, 2 }) Child($"menu:{level}", repeat);
        }
        return 0;
    }

    /// <summary>Runs one row in a new process of this bench and prints what it prints.</summary>
    static void Child(string row, int repeat)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot find its own program.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under `dotnet Bench.dll` the program is the host; the bench's own assembly comes first then.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(LevelStartBench).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[] { "level-start", "--row", row, "--repeat", repeat.ToString() }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        Console.Write(p.StandardOutput.ReadToEnd());
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"{row}: the row's process failed with exit {p.ExitCode}");
    }

    static int RunRow(string row, int repeat)
    {
        var parts = row.Split(':');
        int level = int.Parse(parts[1]);
        if (parts[0] == "start")
        {
            var first = StartOnce(level, out int copies);
            var warm = new List<Sample>();
            for (int r = 0; r < repeat; r++) warm.Add(StartOnce(level, out _));
            var median = Median(warm);
            Console.WriteLine($"{level,5}  {first.Ms,8:0.0}  {first.Bytes,11:N0}  {median.Ms,8:0.0}  {median.Bytes,10:N0}   {copies,13:N0}");
        }
        else
        {
            using var game = new HeadlessGame(1);
            game.Settings.SetInt(DataString.levelUnlock, level);
            var first = MenuToLevel(game);
            var warm = new List<Sample>();
            for (int r = 0; r < repeat; r++) warm.Add(MenuToLevel(game));
            var median = Median(warm);
            Console.WriteLine($"{level,5}  {first.Ms,8:0.0}  {first.Bytes,11:N0}  {first.WorstMs,14:0.0}  {median.Ms,8:0.0}  {median.Bytes,10:N0}  {median.WorstMs,14:0.0}");
        }
        return 0;
    }

    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    readonly record struct Sample(double Ms, long Bytes, double WorstMs = 0);

    static Sample Median(List<Sample> s)
    {
        if (s.Count == 0) return default;
        var ms = s.Select(x => x.Ms).Order().ToArray();
        var bytes = s.Select(x => x.Bytes).Order().ToArray();
        var worst = s.Select(x => x.WorstMs).Order().ToArray();
        return new Sample(ms[ms.Length / 2], bytes[bytes.Length / 2], worst[worst.Length / 2]);
    }

    /// <summary>One level start in a fresh game; the game is closed afterwards, outside the figures.</summary>
    static Sample StartOnce(int level, out int copies)
    {
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var game = new HeadlessGame(1);
        double made = clock.Elapsed.TotalMilliseconds;
        game.Start(level);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        copies = 0;
        var root = ObjectPoolerManager.Instance!.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GetComponent<ObjectPooler>() is { } pool) copies += pool.PooledObjects.Count;
        long closing = Stopwatch.GetTimestamp();
        game.Dispose();
        if (Detail)
            Console.WriteLine($"  level {level}: game {made:0.00} ms, level scene and first frame {clock.Elapsed.TotalMilliseconds - made:0.00} ms, " +
                              $"closing {Stopwatch.GetElapsedTime(closing).TotalMilliseconds:0.00} ms");
        return new Sample(clock.Elapsed.TotalMilliseconds, bytes);
    }

    /// <summary>
    /// From the menu (loaded and settled first, outside the figures) to the level's first frame: the play button,
    /// the loading panel's frames and the load, each frame timed; the worst frame is the one that builds the level.
    /// </summary>
    static Sample MenuToLevel(HeadlessGame game)
    {
        var rt = game.Runtime;
        var host = game.Host;
        rt.Scenes.Load(MenuScene.Number);
        host.Step(30);
        var start = rt.FindComponent<StartGame>() ?? throw new InvalidOperationException("The menu has no play button.");
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double total = 0, worst = 0;
        start.ButtonClassic();
        // The level's first frame has run once its scene is up and one more frame has stepped.
        bool levelUp = false;
        for (int frame = 0; frame < 600; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
            if (levelUp) break;
            levelUp = rt.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (!levelUp) throw new InvalidOperationException("The level never loaded from the menu.");
        return new Sample(total, bytes, worst);
    }
}
