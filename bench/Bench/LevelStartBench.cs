using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `level-start [starts|menu] [LEVELS...] [--repeat N]`: what it costs to start a level, as the bot pays it for every aim it tries
/// (a fresh headless game, the level scene built and its first frame run), for levels 1, 50 and 200 unless given;
/// then a menu → level load in one game, as a player makes it (the play button, the loading panel, the level's first
/// frame). Each prints the first time in this process (the first row also pays the code's first run) and the median
/// of N warm ones after it, in milliseconds and bytes allocated on the main thread.
/// </summary>
public static class LevelStartBench
{
    public static int Run(string[] args)
    {
        int repeat = 10;
        bool starts = true, menu = true;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i]);
            else if (args[i] == "starts") menu = false;
            else if (args[i] == "menu") starts = false;
            else levels.Add(int.Parse(args[i]));
        }
        if (levels.Count == 0) levels.AddRange([1, 50, 200]);
        Log.Configure(null, console: false);

        if (Environment.GetEnvironmentVariable("PROBE") == "1") { Probe(); return 0; }
        if (starts) Starts(levels, repeat);
        if (starts && menu) Console.WriteLine();
        if (menu) MenuLoads(repeat);
        return 0;
    }

    static void Probe()
    {
        for (int round = 0; round < 3; round++)
        {
            var game = new HeadlessGame(1);
            game.Start(50);
            var m = ObjectPoolerManager.Instance!;
            foreach (var (name, pool) in new[] { ("square", m.squarePooler!), ("ball", m.ballPooler!), ("flash", m.effectTouchSquarePooler!), ("broken", m.brokenPooler!), ("plus", m.plusBallPooler!) })
            {
                int n0 = pool.PooledObjects.Count;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 200; i++) pool.CreateObjectInPool();
                double clone = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 200;
                t0 = Stopwatch.GetTimestamp();
                pool.Reserve(pool.PooledObjects.Count);
                double prep = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 200;
                Console.WriteLine($"{name}: clone {clone:0.0} us, prepare {prep:0.0} us per copy");
            }
            long d0 = Stopwatch.GetTimestamp();
            game.Dispose();
            Console.WriteLine($"dispose {Stopwatch.GetElapsedTime(d0).TotalMilliseconds:0.0} ms");
        }
    }

    static void Starts(List<int> levels, int repeat)
    {
        Console.WriteLine($"level start: a fresh game, the level scene and its first frame (warm: median of {repeat})");
        Console.WriteLine("level  first-ms  first-bytes   warm-ms  warm-bytes   pooled copies");
        foreach (int level in levels)
        {
            var first = StartOnce(level, out int copies);
            var warm = new List<Sample>();
            for (int r = 0; r < repeat; r++) warm.Add(StartOnce(level, out _));
            var median = Median(warm);
            Console.WriteLine($"{level,5}  {first.Ms,8:0.0}  {first.Bytes,11:N0}  {median.Ms,8:0.0}  {median.Bytes,10:N0}   {copies,13:N0}");
        }

    }

    static void MenuLoads(int repeat)
    {
        Console.WriteLine($"menu -> level load in one game: the play button to the level's first frame (warm: median of {repeat})");
        Console.WriteLine("level  first-ms  first-bytes  worst-frame-ms   warm-ms  warm-bytes  worst-frame-ms");
        foreach (int level in new[] { 1, 2 })
        {
            using var game = new HeadlessGame(1);
            game.Settings.SetInt(DataString.levelUnlock, level);
            var first = MenuToLevel(game);
            var warm = new List<Sample>();
            for (int r = 0; r < repeat; r++) warm.Add(MenuToLevel(game));
            var median = Median(warm);
            Console.WriteLine($"{level,5}  {first.Ms,8:0.0}  {first.Bytes,11:N0}  {first.WorstMs,14:0.0}  {median.Ms,8:0.0}  {median.Bytes,10:N0}  {median.WorstMs,14:0.0}");
        }
    }

    /// <summary>BENCH_DETAIL=1 lists every pool's copies after each start.</summary>
    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    readonly record struct Sample(double Ms, long Bytes, double WorstMs = 0);

    static Sample Median(List<Sample> s)
    {
        var ms = s.Select(x => x.Ms).Order().ToArray();
        var bytes = s.Select(x => x.Bytes).Order().ToArray();
        var worst = s.Select(x => x.WorstMs).Order().ToArray();
        return new Sample(ms[ms.Length / 2], bytes[bytes.Length / 2], worst[worst.Length / 2]);
    }

    /// <summary>One level start as the bot makes it; the game is closed afterwards, outside the figures.</summary>
    static Sample StartOnce(int level, out int copies)
    {
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var game = new HeadlessGame(1);
        double made = clock.Elapsed.TotalMilliseconds;
        game.Start(level);
        clock.Stop();
        if (Detail) Console.Write($" game {made:0.00} ms, start {clock.Elapsed.TotalMilliseconds - made:0.00} ms;");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        copies = 0;
        var root = ObjectPoolerManager.Instance!.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GetComponent<ObjectPooler>() is { } pool)
            {
                copies += pool.PooledObjects.Count;
            }
        long c0 = Stopwatch.GetTimestamp();
        game.Dispose();
        if (Detail) Console.WriteLine($" close {Stopwatch.GetElapsedTime(c0).TotalMilliseconds:0.00} ms");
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
        // The level's first frame has run once its controller exists and a frame more has stepped.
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
