using System.Diagnostics;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game;

namespace BrickVolley.Bench;

/// <summary>
/// `volley`: whole volleys of 50, 300 and 1000 balls on a full board of strong bricks, from the release to the
/// end of the turn, headless: at least three volleys and a second of wall time per size (the board's advance between
/// them is not timed). Prints game seconds simulated per wall second and bytes allocated per physics step once the
/// pools are warm (the first volley of each size warms them and is not measured).
/// </summary>
public static class VolleyBench
{
    /// <summary>Game seconds after which a volley still in the air is recalled, so one stuck ball cannot hold the run.</summary>
    const float RecallAfter = 90f;

    public static int Run(string[] args)
    {
        Log.Configure(null, console: false);
        // Brick numbers and ball counts come from the engine's lazily filled text caches; fill them first.
        for (int i = 0; i < 4096; i++) { NumberText.Of(i); CountText.Of(i); }
        if (args.Length > 0 && args[0] == "level")
        {
            int level = args.Length > 1 ? int.Parse(args[1]) : 200;
            int balls = args.Length > 2 ? int.Parse(args[2]) : 300;
            int volleys = args.Length > 3 ? int.Parse(args[3]) : 3;
            return MeasureLevel(level, balls, volleys);
        }
        int[] sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [50, 300, 1000];
        Console.WriteLine("balls  volleys  game-s  wall-s  game-s/wall-s   steps  bytes/step(volley)  bytes/step(in flight)  bricks-broken");
        foreach (int n in sizes) Measure(n);
        Console.WriteLine();
        return MeasureLevel(200, 300, 3);
    }

    /// <summary>Rows of bricks on the measured board, and the volleys it takes before they reach the line.</summary>
    const int MeasuredRows = 3, MaxVolleys = 4;

    static readonly float[] Aims = [62f, 118f, 75f, 105f, 55f, 125f, 85f, 95f];

    /// <summary>BENCH_DETAIL=1 lists every frame that allocated.</summary>
    static bool Detail => Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";

    /// <summary>
    /// What a frame of a volley is doing, from the release to the board's next rest: launching (balls still leave
    /// the launcher), in flight (every ball is out, some not yet down), returning (all down, gathering), the turn's
    /// end, the board's advance and its arrival.
    /// </summary>
    enum Phase { Release, Launch, Flight, Return, TurnEnd, Advance, Arrival }

    /// <summary>
    /// `volley level [N] [BALLS] [VOLLEYS]`: a shipped level (200 unless given) played with BALLS balls per volley
    /// (300) from its start, VOLLEYS volleys (3) after a first one that warms the pools and the code paths. Every frame of every
    /// measured volley, from the release to the board's rest, is measured with the allocation counter of the main
    /// thread and filed under its phase (the arrival holds the new row and the save with the settings snapshot); the
    /// frames with speed-ups and broken bricks are counted as well.
    /// </summary>
    static int MeasureLevel(int level, int balls, int volleys)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N"));
        // The shipped levels, with BALLS as the level's starting count: a pack of one file over the built-in data.
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        var counts = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "data", Stages.BallStarting));
        counts[level - 1] = balls.ToString();
        File.WriteAllLines(Path.Combine(assets, Stages.BallStarting), counts);
        var game = new HeadlessGame(1, Path.Combine(dir, "data"), assets);
        try
        {
            var gc = game.Start(level);
            var host = game.Host;
            // The app's start-up services settle first: the notification permission is asked 10 s after the start.
            host.Run(12f);
            var bytes = new long[Enum.GetValues<Phase>().Length];
            var frames = new long[bytes.Length];
            var worst = new long[bytes.Length];
            long speedUpFrames = 0, speedUpBytes = 0, breakFrames = 0, breakBytes = 0, bricks = 0;
            int played = 0;
            var registry = ObjectPoolerManager.Instance!;
            var sizes = new Dictionary<string, int>();
            void Sizes(Action<string, int, int> each)
            {
                var root = registry.SceneObject;
                for (int i = 0; i < root.ChildCount; i++)
                    if (root.GetChild(i).GetComponent<ObjectPooler>() is { } pool)
                        each(root.GetChild(i).Name, pool.PooledObjects.Count, sizes.GetValueOrDefault(root.GetChild(i).Name));
            }
            Sizes((name, n, _) => sizes[name] = n);
            for (int v = 0; v <= volleys && !game.Over; v++)
            {
                bool measured = v > 0;
                // Past the shared number cache from the first measured volley on: the score's text is its own.
                if (v == 1 && gc.score < 4096) gc.score += 4096;
                // Aims across the board, so the volleys break bricks in every part of it.
                float degrees = Aims[v % Aims.Length];
                var aim = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
                Phase phase = Phase.Release;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The release: a press, a frame, the release, a frame (the frame that launches the volley).
                host.PointerDownWorld(HeadlessGame.AimPoint(gc.posBallFirst, aim));
                host.Step();
                // The release frame is measured from the host's hand-over of the pointer's release on.
                host.PointerUpWorld(HeadlessGame.AimPoint(gc.posBallFirst, aim));
                before = GC.GetAllocatedBytesForCurrentThread();
                double start = host.Runtime.Time.Time;
                bool recalled = false;
                while (true)
                {
                    int duplicate = BallControll.duplicate, score = gc.score;
                    bool wasMoving = gc.boardMoving, hadEnded = gc.ballEnd;
                    if (phase != Phase.Release) before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (phase != Phase.Release)
                        phase = gc.ballEnd && !hadEnded ? Phase.TurnEnd
                            : wasMoving && !gc.boardMoving ? Phase.Arrival
                            : gc.boardMoving ? Phase.Advance
                            : !gc.ballEnd && gc.shotBall ? Phase.Launch
                            : !gc.ballEnd && BallControll.ballEnd < gc.ballShooted ? Phase.Flight
                            : !gc.ballEnd ? Phase.Return
                            : phase;
                    if (measured)
                    {
                        bytes[(int)phase] += used;
                        frames[(int)phase]++;
                        worst[(int)phase] = Math.Max(worst[(int)phase], used);
                        if (used > 0 && Detail) Console.WriteLine($"  volley {v} frame {host.Runtime.Time.FrameCount} {phase}: {used} B (score {gc.score}, balls out {gc.ballShooted - BallControll.ballEnd})");
                        if (BallControll.duplicate != duplicate && !gc.ballEnd) { speedUpFrames++; speedUpBytes += used; }
                        if (gc.score != score) { breakFrames++; breakBytes += used; bricks += (gc.score - score) / 10; }
                    }
                    if (phase == Phase.Release) phase = Phase.Launch;
                    if (gc.ballEnd && gc.endTurn && !gc.boardMoving || game.Over) break;
                    if (!recalled && host.Runtime.Time.Time - start > RecallAfter)
                    {
                        recalled = true;
                        gc.ButtonBallComeBack();
                    }
                }
                if (measured) played++;
            }
            Console.WriteLine($"level {level}, {balls} balls, {played} warm volleys (after one warm-up), {game.Outcome}, score {gc.score}, " +
                              $"ball pool {game.Runtime.Find("ObjectPooling")?.GetComponent<ObjectPoolerManager>()?.ballPooler?.PooledObjects.Count}");
            Console.Write("pools sized at the level start, and grown in play:");
            Sizes((name, n, first) => Console.Write($" {name} {first}{(n != first ? "->" + n : "")};"));
            Console.WriteLine();
            Console.WriteLine("phase      frames  bytes  bytes/frame  worst frame");
            foreach (var p in Enum.GetValues<Phase>())
            {
                int i = (int)p;
                Console.WriteLine($"{p,-9} {frames[i],7} {bytes[i],6} {(double)bytes[i] / Math.Max(1, frames[i]),12:0.0} {worst[i],12}");
            }
            Console.WriteLine($"speed-up frames {speedUpFrames} ({speedUpBytes} B), frames breaking bricks {breakFrames} ({bricks} bricks, {breakBytes} B), " +
                              $"last score text '{gc.txtScore?.Text}'");
            return 0;
        }
        finally
        {
            game.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Measure(int balls)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        // Rows of numbers that outlast the volleys, so every ball keeps hitting bricks to the end; the board comes down
        // a row a volley, so the rows stop short of the line for the volleys measured.
        string zeros = string.Join(",", new int[Grid.Columns]);
        string Board(string full) => string.Join(",\n", Enumerable.Repeat(full, MeasuredRows).Concat(Enumerable.Repeat(zeros, Grid.Rows - MeasuredRows)));
        var row = string.Join(",", Enumerable.Repeat("1", 9));
        var num = string.Join(",", Enumerable.Repeat("4000", 9));
        File.WriteAllText(Path.Combine(assets, Stages.MapName(1)),
            Board(row) + "\n.\n" + Board(num));
        File.WriteAllText(Path.Combine(assets, Stages.BallStarting), balls.ToString());

        var game = new HeadlessGame(1, Path.Combine(dir, "data"), assets, frameSeconds: GameTime.PhysicsStep);
        try
        {
            var rt = game.Runtime;
            var host = game.Host;
            var gc = game.Start(1);

            Volley(game, 77f); // warms the ball pool and the effect pools
            while (!gc.endTurn || gc.boardMoving) host.Step();
            int before = gc.score;
            long steps0 = rt.Time.PhysicsStepCount;
            double game0 = rt.Time.Time;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long flightBytes = 0, flightSteps = 0;
            int volleys = 0;
            // Volleys until a second of wall time has passed (at least three, at most MaxVolleys), so one row is not one short window.
            var clock = Stopwatch.StartNew();
            while ((volleys < 3 || clock.Elapsed.TotalSeconds < 1) && volleys < MaxVolleys && !game.Over)
            {
                GameControll.totalBall = balls;
                clock.Stop();
                while (!gc.endTurn || gc.boardMoving) host.Step();
                clock.Start();
                var flight = Volley(game, Aims[volleys % Aims.Length]);
                flightBytes += flight.Bytes;
                flightSteps += flight.Steps;
                volleys++;
            }
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long steps = rt.Time.PhysicsStepCount - steps0;
            double gameSeconds = rt.Time.Time - game0;
            Console.WriteLine($"{balls,5}  {volleys,7}  {gameSeconds,6:0.0}  {clock.Elapsed.TotalSeconds,6:0.00}  {gameSeconds / clock.Elapsed.TotalSeconds,13:0.0}  {steps,6}  {(double)bytes / Math.Max(1, steps),18:0.0}  {(double)flightBytes / Math.Max(1, flightSteps),21:0.0}  {(gc.score - before) / 10,13}");
        }
        finally
        {
            game.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Releases a volley through the aiming area and runs it to the end of its turn. Returns the bytes allocated
    /// and the steps run while balls are in flight: from the tenth step after the release to the last ball's landing,
    /// without the release and the turn end (aim line, save, settings snapshot), which happen once per volley.
    /// </summary>
    static (long Bytes, long Steps) Volley(HeadlessGame game, float degrees)
    {
        game.Aim(degrees);
        var host = game.Host;
        var gc = game.Controller;
        double start = host.Runtime.Time.Time;
        bool recalled = false;
        long step0 = host.Runtime.Time.PhysicsStepCount, bytesFrom = 0, stepFrom = 0, bytesTo = 0, stepTo = 0;
        while (!gc.ballEnd)
        {
            long now = host.Runtime.Time.PhysicsStepCount;
            if (now - step0 == 10) { bytesFrom = GC.GetAllocatedBytesForCurrentThread(); stepFrom = now; }
            if (stepTo == 0 && stepFrom != 0 && !gc.shotBall && BallControll.ballEnd >= gc.ballShooted - 1)
            {
                bytesTo = GC.GetAllocatedBytesForCurrentThread();
                stepTo = now;
            }
            host.Step();
            if (!recalled && host.Runtime.Time.Time - start > RecallAfter)
            {
                recalled = true;
                gc.ButtonBallComeBack();
            }
        }
        return (bytesTo - bytesFrom, stepTo - stepFrom);
    }
}
