/*
 * Checks that a game restored from a snapshot plays on like the run it came from. One full game
 * records a snapshot before each volley, then each volley is replayed from its own snapshot in a
 * new BotGame. Returns 0 when outcomes and boards all match, else 1.
 */
namespace BrickVolley.Sim;

static class RestoreCheck
{
    public static int Run(int level, List<float> aims, int seed)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var snaps = new List<BoardSnapshot>();
        var outcomes = new List<string>();
        using (var spine = new BotGame(level, seed, null))
        {
            snaps.Add(spine.Snapshot());
            foreach (var a in aims)
            {
                spine.Play(a);
                outcomes.Add(spine.Outcome);
                if (spine.Outcome != "playing") break;
                // snaps[i] is the board before volley i and snaps[i + 1] the board after it. Three
                // volleys that leave the game playing give four snapshots.
                snaps.Add(spine.Snapshot());
            }
        }
        double tFull = sw.Elapsed.TotalMilliseconds;
        int bad = 0;
        double tRestore = 0;
        for (int i = 0; i < outcomes.Count; i++)
        {
            var t0 = sw.Elapsed.TotalMilliseconds;
            using var f = new BotGame(level, seed, null, snaps[i], i);
            tRestore += sw.Elapsed.TotalMilliseconds - t0;
            f.Play(aims[i]);
            if (f.Outcome != outcomes[i]) { Console.WriteLine($"turn {i + 1}: outcome {f.Outcome} vs {outcomes[i]}"); bad++; continue; }
            // A volley that ended the game stored no later snapshot, so snaps[i + 1] must not be
            // read.
            if (f.Outcome != "playing") break;
            var d = f.Snapshot().Difference(snaps[i + 1]);
            if (d is not null) { Console.WriteLine($"turn {i + 1}: {d}"); bad++; }
        }
        Console.WriteLine($"level {level}: {outcomes.Count} volleys, {bad} differences; full game {tFull:F0} ms, restore {tRestore / outcomes.Count:F1} ms each, all {sw.Elapsed.TotalSeconds:F1} s");
        return bad == 0 ? 0 : 1;
    }
}
