using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `level-loads [N] [LOADS]`: loads level N (5) from the menu LOADS times (60), headless, a few frames of play each,
/// and prints the managed heap after a full collection and the resident memory every ten loads; BENCH_DETAIL=1 adds
/// the objects kept across scenes and the size of every pool; BENCH_HOLD=1 waits for a line on stdin at the end, so a
/// heap dump of the process can be taken there.
/// </summary>
public static class LevelLoadsBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 5;
        int loads = args.Length > 1 ? int.Parse(args[1]) : 60;
        Log.Configure(null, console: false);
        using var game = new HeadlessGame(1, Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N")));
        Console.WriteLine("loads  managed-MiB  resident-MiB");
        for (int i = 1; i <= loads; i++)
        {
            game.Start(level);
            game.Host.Step(120);
            game.Runtime.Scenes.Load(MenuScene.Number);
            game.Host.Step(30);
            if (i == 1 || i == 20 || i == loads || i % 10 == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
                {
                    var roots = (System.Collections.IList)typeof(Runtime).GetField("_roots", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(game.Runtime)!;
                    int Count(SceneObject o) { int n = 1; for (int c = 0; c < o.ChildCount; c++) n += Count(o.GetChild(c)); return n; }
                    var pools = ObjectPoolerManager.Instance!.SceneObject;
                    Console.WriteLine("pools: " + string.Join(" ", Enumerable.Range(0, pools.ChildCount).Select(pools.GetChild).Select(c => c.Name + "=" + (c.GetComponent<ObjectPooler>()?.PooledObjects.Count ?? -1) + "/" + c.ChildCount)));
                    Console.WriteLine("objects under roots: " + string.Join(",", roots.Cast<SceneObject>().Select(o => o.Name + "=" + Count(o))));
                    Console.WriteLine($"roots {roots.Count}: " + string.Join(",", roots.Cast<SceneObject>().GroupBy(o => o.Name).Select(g => g.Key + "x" + g.Count())));
                }
                Console.WriteLine($"{i,5}  {GC.GetTotalMemory(true) / 1048576.0,11:0.00}  {Environment.WorkingSet / 1048576.0,12:0.0}");
            }
        }
        if (Environment.GetEnvironmentVariable("BENCH_HOLD") == "1")
        {
            Console.WriteLine($"holding, process {Environment.ProcessId}; press Enter to end");
            Console.ReadLine();
        }
        return 0;
    }
}
