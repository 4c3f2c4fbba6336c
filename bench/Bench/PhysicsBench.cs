/*
 * Compares the cost, energy drift and leaks of the engine's physics with those of raw Aether on
 * the same board with the same balls. For each ball count, Run calls Engine and then Aether; each
 * builds a fresh world from Colliders and Balls, then hands Measure a step to repeat and two
 * probes, for energy and for escaped balls. Measure returns a Row, which is printed as soon as
 * both cases of a count are done and once more in the closing Markdown table.
 */
using System.Diagnostics;
using System.Numerics;
using BrickVolley.Engine;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using World = nkast.Aether.Physics2D.Dynamics.World;
using Body = BrickVolley.Engine.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BrickVolley.Bench;

/// <summary>
/// One physics step with N balls (10 to 50 units/s, seeded random directions) over a full 9 x 9 board of unit box
/// bricks with 0.1 gaps inside walls, through the engine and through raw Aether with the balls as bullet bodies.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Lengths are in world units, and the half sizes run from the centre to the inner wall faces.
    /// A ball is 0.24 wide, more than the 0.1 gap, so it cannot slip between two bricks.
    /// </summary>
    const float Dt = 0.02f, Radius = 0.12f, HalfWidth = 5.5f, HalfHeight = 8f, Gap = 0.1f;
    /// <summary>
    /// 3000 steps of 0.02 s make 60 s of game time.
    /// </summary>
    const int MinuteOfSteps = 3000;
    static readonly int[] Counts = [50, 300, 1000, 3000];

    /// <summary>
    /// MsPerStep is the median block's average and BytesPerStep a mean over the steps after the
    /// warm-up. EnergyChange is relative to the start, so 0 means no drift and 0.01 means 1 %
    /// gained. Outside counts the balls beyond the walls after the last step.
    /// </summary>
    record struct Row(string Impl, int Balls, int Steps, double MsPerStep, double BytesPerStep, double EnergyChange, int Outside);

    public static void Run(string[] args)
    {
        // Raw Aether is slow with many bullets: a full minute of game time at 3000 balls takes most of an hour.
        bool full = args.Contains("--full");
        // A throwaway round first, so tiered compilation has finished before anything is timed.
        Engine(300);
        Aether(50, 500);
        var rows = new List<Row>();
        foreach (int n in Counts)
        {
            rows.Add(Engine(n));
            // The engine runs 3000 steps at each count; Aether gets 3000 up to 300 balls, then 500
            // at 1000 and 100 at 3000. Energy change and escaped balls of the shortened rows
            // therefore cover less game time than the engine's row beside them.
            int aetherSteps = full || n <= 300 ? MinuteOfSteps : n <= 1000 ? 500 : 100;
            rows.Add(Aether(n, aetherSteps));
            Print(rows[^2]);
            Print(rows[^1]);
        }
        Console.WriteLine();
        Console.WriteLine("| balls | physics | steps | ms/step | ns/ball/step | bytes/step | kinetic energy change | balls outside |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Balls} | {r.Impl} | {r.Steps} | {r.MsPerStep:F3} | {r.MsPerStep * 1e6 / r.Balls:F0} | {r.BytesPerStep:F0} | {r.EnergyChange:+0.0e+0;-0.0e+0;0} | {r.Outside} |");
        if (!full) Console.WriteLine("Raw Aether ran 500 steps (10 s) at 1000 balls and 100 (2 s) at 3000; pass --full for a minute of each.");
    }

    static void Print(Row r) =>
        Console.WriteLine($"{r.Impl,-7} {r.Balls,5} balls: {r.MsPerStep,9:F3} ms/step {r.MsPerStep * 1e6 / r.Balls,8:F0} ns/ball {r.BytesPerStep,10:F0} B/step  dE {r.EnergyChange:+0.0e+0;-0.0e+0;0}  outside {r.Outside}");

    /// <summary>
    /// Walls are 1 thick and centred half a unit beyond the limits, so their inner faces lie
    /// exactly at ±5.5 and ±8; the extra 2 in length closes the corners. Brick centres are 1.1
    /// apart: columns run from -4.4 to 4.4 and rows from 7 down to -1.8, so the lowest brick edge
    /// is at -2.3.
    /// </summary>
    static IEnumerable<(Vector2 Center, Vector2 Size)> Colliders()
    {
        yield return (new(-HalfWidth - 0.5f, 0), new(1, 2 * HalfHeight + 2));
        yield return (new(HalfWidth + 0.5f, 0), new(1, 2 * HalfHeight + 2));
        yield return (new(0, -HalfHeight - 0.5f), new(2 * HalfWidth + 2, 1));
        yield return (new(0, HalfHeight + 0.5f), new(2 * HalfWidth + 2, 1));
        for (int row = 0; row < 9; row++)
        for (int col = 0; col < 9; col++)
            yield return (new((col - 4) * (1 + Gap), 7f - row * (1 + Gap)), Vector2.One);
    }

    /// <summary>
    /// The generator is seeded anew on each enumeration, so both implementations get identical
    /// balls, and a smaller count is a prefix of a larger one. Keep the order of the draws, since
    /// changing it changes every ball. Starts lie within x -5 to 5 and y -7.5 to -3.5, which clears
    /// the walls and the lowest bricks even with the radius added.
    /// </summary>
    static IEnumerable<(Vector2 Position, Vector2 Velocity)> Balls(int n)
    {
        var random = new Random(20240601);
        for (int i = 0; i < n; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            float speed = 10f + 40f * (float)random.NextDouble();
            var p = new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 4 - 7.5));
            yield return (p, speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    /// <summary>
    /// Tests the centre against the inner wall faces, so a ball that merely touches or slightly
    /// overlaps a wall still counts as inside.
    /// </summary>
    static bool Outside(Vector2 p) => MathF.Abs(p.X) > HalfWidth || MathF.Abs(p.Y) > HalfHeight;

    static Row Engine(int n)
    {
        var runtime = new Runtime();
        var material = new PhysicsMaterial(1f);
        // Matches the category mask in Aether, so neither side spends time on contacts between
        // balls.
        runtime.Physics.SetLayerCollision(Layers.Ball, Layers.Ball, false);
        foreach (var (center, size) in Colliders())
        {
            var o = runtime.CreateObject("brick");
            o.Layer = Layers.Brick;
            o.Position = center;
            o.AddComponent<BoxCollider>().Size = size;
        }
        var bodies = new List<Body>();
        foreach (var (position, velocity) in Balls(n))
        {
            var o = runtime.CreateObject("ball");
            o.Layer = Layers.Ball;
            o.Position = position;
            var body = o.AddComponent<Body>();
            body.Kind = BodyKind.Dynamic;
            body.Material = material;
            body.Velocity = velocity;
            o.AddComponent<CircleCollider>().Radius = Radius;
            bodies.Add(body);
        }
        var physics = runtime.Physics;
        // Mass is left out because the balls are alike and Measure only uses the ratio to the
        // starting energy, where it cancels.
        double Energy()
        {
            double e = 0;
            foreach (var b in bodies) e += 0.5 * b.Velocity.LengthSquared();
            return e;
        }
        double e0 = Energy();
        // Dispatching the notices is part of the timed step, so its cost shows in the engine's
        // figures.
        return Measure("engine", n, MinuteOfSteps, () => { physics.Step(Dt); physics.DispatchNotices(); }, e0, Energy,
            () => bodies.Count(b => Outside(b.SceneObject.Position)));
    }

    static Row Aether(int n, int steps)
    {
        // Without gravity, a ball's kinetic energy can change only through collisions, which makes
        // the energy column a measure of the solver's error.
        var world = new World(new AVector2(0, 0));
        foreach (var (center, size) in Colliders())
        {
            var body = world.CreateRectangle(size.X, size.Y, 1f, new AVector2(center.X, center.Y), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            foreach (var f in body.FixtureList) { f.Restitution = 1f; f.Friction = 0f; }
        }
        var balls = new List<nkast.Aether.Physics2D.Dynamics.Body>();
        foreach (var (position, velocity) in Balls(n))
        {
            var body = world.CreateCircle(Radius, 1f, new AVector2(position.X, position.Y), nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            // At 50 units/s a ball covers 1 unit per step, a whole brick's width, so it needs
            // continuous collision to avoid jumping through.
            body.IsBullet = true;
            body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
            foreach (var f in body.FixtureList)
            {
                f.Restitution = 1f;
                f.Friction = 0f;
                // Balls never touch each other.
                f.CollisionCategories = Category.Cat2;
                // Only the balls are put in Cat2, so clearing that bit drops ball pairs and keeps
                // bricks and walls.
                f.CollidesWith = Category.All & ~Category.Cat2;
            }
            balls.Add(body);
        }
        double Energy()
        {
            double e = 0;
            foreach (var b in balls) e += 0.5 * b.Mass * b.LinearVelocity.LengthSquared();
            return e;
        }
        double e0 = Energy();
        return Measure("aether", n, steps, () => world.Step(Dt), e0, Energy,
            () => balls.Count(b => Outside(new Vector2(b.Position.X, b.Position.Y))));
    }

    /// <summary>
    /// Expects e0 to be taken before the first step and steps to be positive, or there is no block
    /// to take a median from. The warm-up is a fifth of the steps, at most 50: 50 of 3000, but 20
    /// of 100.
    /// </summary>
    static Row Measure(string impl, int n, int steps, Action step, double e0, Func<double> energy, Func<int> outside)
    {
        // Warm up every pool before counting; these steps count towards the energy change.
        int warm = Math.Min(50, steps / 5);
        for (int i = 0; i < warm; i++) step();
        GC.Collect();
        // Time in blocks and keep the median block: other work on a shared machine comes in bursts.
        const int blockSteps = 50;
        var blocks = new List<double>();
        // Holds the starting counter until the loop ends, then the difference. The counter covers
        // this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        // The last block may be short: 100 steps leave 80 after the warm-up, run as 50 and 30.
        // Each block is stored as time per step, so unequal blocks still compare.
        for (int done = warm; done < steps;)
        {
            int count = Math.Min(blockSteps, steps - done);
            watch.Restart();
            for (int i = 0; i < count; i++) step();
            watch.Stop();
            blocks.Add(watch.Elapsed.TotalMilliseconds / count);
            done += count;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        blocks.Sort();
        // An even number of blocks gives the upper of the two middle ones. Bytes are divided by
        // the counted steps only, without the warm-up.
        return new Row(impl, n, steps, blocks[blocks.Count / 2], (double)bytes / (steps - warm),
            (energy() - e0) / e0, outside());
    }
}
