using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game;

namespace BrickVolley.Bench;

/// <summary>
/// `volley`: whole volleys of 50, 300 and 1000 balls on a full board of strong bricks, from the release to the
/// end of the turn, headless. Prints game seconds simulated per wall second and bytes allocated per physics step
/// once the pools are warm (the first volley of each size warms them and is not measured).
/// </summary>
public static class VolleyBench
{
    /// <summary>Game seconds after which a volley still in the air is recalled, so one stuck ball cannot hold the run.</summary>
    const float RecallAfter = 90f;

    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [50, 300, 1000];
        Log.Configure(null, console: false);
        // Brick numbers and ball counts come from the engine's lazily filled text caches; fill them first.
        for (int i = 0; i < 4096; i++) { NumberText.Of(i); CountText.Of(i); }
        Console.WriteLine("balls  game-s  wall-s  game-s/wall-s  steps  bytes/step(volley)  bytes/step(in flight)  bricks-broken");
        foreach (int n in sizes) Measure(n);
        return 0;
    }

    static void Measure(int balls)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        // A full board of numbers that outlast the volley, so every ball keeps hitting bricks to the end.
        var row = string.Join(",", Enumerable.Repeat("1", 9));
        var num = string.Join(",", Enumerable.Repeat("4000", 9));
        File.WriteAllText(Path.Combine(assets, "mapdata1"),
            string.Join(",\n", Enumerable.Repeat(row, 7).Append(string.Join(",", new int[9])).Append(string.Join(",", new int[9]))) + "\n.\n" +
            string.Join(",\n", Enumerable.Repeat(num, 7).Append(string.Join(",", new int[9])).Append(string.Join(",", new int[9]))));
        File.WriteAllText(Path.Combine(assets, Stages.BallStarting), balls.ToString());

        var game = new HeadlessGame(1, Path.Combine(dir, "data"), assets, frameSeconds: GameTime.PhysicsStep);
        try
        {
            var rt = game.Runtime;
            var host = game.Host;
            var gc = game.Start(1);

            Volley(game, 77f); // warms the ball pool and the effect pools
            while (!gc.endTurn || gc.boardMoving) host.Step();
            GameControll.totalBall = balls;
            int before = gc.score;
            long steps0 = rt.Time.PhysicsStepCount;
            double game0 = rt.Time.Time;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var flight = Volley(game, 77f);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long steps = rt.Time.PhysicsStepCount - steps0;
            double gameSeconds = rt.Time.Time - game0;
            Console.WriteLine($"{balls,5}  {gameSeconds,6:0.0}  {clock.Elapsed.TotalSeconds,6:0.00}  {gameSeconds / clock.Elapsed.TotalSeconds,13:0.0}  {steps,5}  {(double)bytes / Math.Max(1, steps),18:0.0}  {(double)flight.Bytes / Math.Max(1, flight.Steps),21:0.0}  {(gc.score - before) / 10,13}");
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
