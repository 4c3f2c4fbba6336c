using System.Diagnostics;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `menu-scroll`: the level list with every shipped level, scrolled headless end to end by keys, the wheel and
/// drags. Prints time and bytes allocated per frame once warm (the first pass over the list binds every row once
/// and is not measured).
/// </summary>
public static class MenuScrollBench
{
    public static int Run(string[] args)
    {
        int passes = args.Length > 0 ? int.Parse(args[0]) : 20;
        Log.Configure(null, console: false);
        for (int i = 0; i < 4096; i++) NumberText.Of(i);
        using var game = new HeadlessGame(1, builtInAssets: Data());
        var rt = game.Runtime;
        var host = game.Host;
        game.Settings.SetInt(DataString.levelUnlock, 120);
        rt.Scenes.Load(MenuScene.Number);
        host.Step();
        rt.FindComponent<StartGame>()!.ButtonLevels();
        host.Step(30);
        var list = rt.FindComponent<LevelList>()!;
        Console.WriteLine($"levels {list.levelCount}, rows {list.list!.ItemCount}, row objects {list.list.LiveRowCount}");

        Pass(host, list); // binds every row once: names, stars, the first copies of the rows
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        long frames0 = rt.Time.FrameCount;
        for (int p = 0; p < passes; p++) Pass(host, list);
        watch.Stop();
        long frames = rt.Time.FrameCount - frames0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"frames {frames}  µs/frame {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1}  bytes/frame {(double)bytes / frames:F2}  row objects {list.list.LiveRowCount}");
        return 0;
    }

    /// <summary>Page Up to the top, wheel and drags back down a way, Page Down to the bottom.</summary>
    static void Pass(HeadlessHost host, LevelList list)
    {
        var scroll = list.list!;
        var center = scroll.Rect.Center;
        for (int i = 0; i < 10; i++) { host.PressKey(Key.PageUp); host.Step(20); }
        for (int i = 0; i < 10; i++) { host.Input.Wheel(center, -1f); host.Step(2); }
        for (int i = 0; i < 4; i++)
        {
            host.PointerDown(center);
            host.Step();
            for (int k = 1; k <= 10; k++) { host.PointerDrag(center - new Vector2(0f, 40f * k)); host.Step(); }
            host.PointerUp(center - new Vector2(0f, 400f));
            host.Step(30);
        }
        for (int i = 0; i < 10; i++) { host.PressKey(Key.PageDown); host.Step(20); }
        for (int i = 0; i < 10; i++) { host.PressKey(Key.Up); host.Step(10); }
        host.Step(30);
    }

    static string Data()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "BrickVolley.sln"))) d = d.Parent;
        return Path.Combine(d?.FullName ?? ".", "data");
    }
}
