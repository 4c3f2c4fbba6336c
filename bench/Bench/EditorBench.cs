using System.Diagnostics;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Editor;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `editor`: the level editor on a full board, headless. Prints time and bytes per frame once warm while it stands
/// still, while the mouse moves over the board and the palette (hover looks and labels), and while the arrows move
/// the keyboard's focus over the board; then the bytes of one edit (a cell painted and undone), which makes its
/// undo step and draws the board again.
/// </summary>
public static class EditorBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 2000;
        Log.Configure(null, console: false);
        for (int i = 0; i < 4096; i++) NumberText.Of(i);
        using var game = new HeadlessGame(1);
        var rt = game.Runtime;
        var host = game.Host;
        var d = new LevelDraft();
        for (int i = 0; i < d.Cells; i++) d.Set(i, EditorDesign.Palette[1 + i % (EditorDesign.Palette.Length - 1)], 1 + i);
        EditorSession.Open(d, Packs.DefaultPack, 0);
        rt.Scenes.Load(EditorScene.Number);
        host.Step(120);

        Measure("still", host, frames, _ => { });
        var points = new Vector2[Grid.Cells + EditorDesign.Palette.Length];
        for (int i = 0; i < Grid.Cells; i++) points[i] = EditorDesign.CellCenter(Grid.RowOf(i), Grid.ColumnOf(i));
        for (int i = 0; i < EditorDesign.Palette.Length; i++) points[Grid.Cells + i] = EditorDesign.SwatchCenter(i);
        Measure("hover", host, frames, f => host.Input.PointerMove(points[f % points.Length]));
        Key[] keys = [Key.Right, Key.Down, Key.Left, Key.Up, Key.Right, Key.Right, Key.Down, Key.Down];
        Measure("focus keys", host, frames, f => { if (f % 2 == 0) host.PressKey(keys[(f / 2) % keys.Length]); });

        Measure("still again", host, frames, _ => { });

        var editor = rt.FindComponent<LevelEditor>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            editor.ButtonCell(i % Grid.Cells);
            editor.ButtonUndo();
        }
        Console.WriteLine($"an edit and its undo: {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0:F0} bytes (the undo step, the labels' texts)");
        return 0;
    }

    static void Measure(string what, HeadlessHost host, int frames, Action<int> input)
    {
        for (int f = 0; f < 240; f++) { input(f); host.Step(); }
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) { input(f); host.Step(); }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{what,-11} frames {frames}  µs/frame {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1}  bytes/frame {(double)bytes / frames:F2}");
    }
}
