using BrickVolley.Engine;
using BrickVolley.Game;

namespace BrickVolley.Bench;

/// <summary>
/// `feedback`: volleys that break bricks and take extra balls, so every break shows its rising points, every
/// pickup its "+1", the pieces fly in the bricks' colours and every ball draws its trail. Prints the bytes
/// allocated per frame of each volley after the first (which warms the pools and the texts), and what it showed.
/// </summary>
public static class FeedbackBench
{
    public static int Run(string[] args)
    {
        int balls = args.Length > 0 ? int.Parse(args[0]) : 60;
        // "off": the same volleys without the rising texts and the trails, to tell their share from the rest.
        bool off = args.Length > 1 && args[1] == "off";
        Log.Configure(null, console: false);
        for (int i = 0; i < 4096; i++) { NumberText.Of(i); CountText.Of(i); }
        string dir = Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        // Rows of weak bricks with an extra-ball pickup in each, over and over: every volley breaks dozens.
        var keys = new List<string>();
        var values = new List<string>();
        for (int r = 0; r < 40; r++)
        {
            bool gap = r % 3 == 2;
            keys.Add(gap ? "0,0,0,21,0,0,0,21,0" : "1,1,1,1,1,1,1,1,1");
            values.Add(gap ? "0,0,0,0,0,0,0,0,0" : string.Join(",", Enumerable.Range(0, Grid.Columns).Select(c => 1 + (r + c) % 4)));
        }
        File.WriteAllText(Path.Combine(assets, Stages.MapName(1)), string.Join(",\n", keys) + "\n.\n" + string.Join(",\n", values));
        File.WriteAllText(Path.Combine(assets, Stages.BallStarting), balls.ToString());

        var game = new HeadlessGame(1, Path.Combine(dir, "data"), assets);
        try
        {
            var host = game.Host;
            var gc = game.Start(1);
            if (off)
            {
                gc.floatingTexts = null;
                BallTrail.On = false;
            }
            Console.WriteLine("volley  frames  bytes/frame  bricks-broken  texts-at-peak  trails-drawn");
            float[] aims = [70f, 110f, 80f, 100f, 60f, 120f];
            for (int v = 0; v < aims.Length && !game.Over; v++)
            {
                int score0 = gc.score;
                game.Aim(aims[v]);
                long frames = 0, bytes0 = GC.GetAllocatedBytesForCurrentThread();
                int peakTexts = 0, trails = 0;
                while (!gc.ballEnd && frames < 60 * 60)
                {
                    host.Step();
                    frames++;
                    peakTexts = Math.Max(peakTexts, gc.floatingTexts?.Showing ?? 0);
                    if (frames == 30) trails = CountTrailDots();
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                Console.WriteLine($"{v + 1,6}  {frames,6}  {(v == 0 ? "(warm-up)" : ((double)bytes / Math.Max(1, frames)).ToString("0.0")),11}  {(gc.score - score0) / 10,13}  {peakTexts,13}  {trails,12}");
                while ((!gc.endTurn || gc.boardMoving) && !game.Over) host.Step();
            }
            return 0;
        }
        finally
        {
            game.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static int CountTrailDots()
    {
        int n = 0;
        var pool = ObjectPoolerManager.Instance?.ballPooler;
        if (pool is null) return 0;
        for (int i = 0; i < pool.PooledObjects.Count; i++)
        {
            var b = pool.PooledObjects[i];
            if (!b.ActiveSelf || b.GetComponent<BallTrail>() is not { } t) continue;
            for (int d = 0; d < t.dots.Length; d++) if (t.dots[d]?.Visible == true) n++;
        }
        return n;
    }
}
