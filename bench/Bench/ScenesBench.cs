using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Bench;

/// <summary>
/// `scenes`: the screens and transitions outside the warm volley, headless: the menu at rest and with each of its
/// panels open, the notification question, the pause panel, a losing volley, the continue and the volley after it,
/// a winning volley, a retry. Each row prints its frames, the bytes allocated on the main thread per frame and in
/// its worst frame, and the longest frame. A screen at rest is measured once warm (the first seconds after it
/// opened are not counted); a transition is measured whole, from the press to the next rest.
/// </summary>
public static class ScenesBench
{
    public static int Run(string[] args)
    {
        Log.Configure(null, console: false);
        for (int i = 0; i < 4096; i++) { NumberText.Of(i); CountText.Of(i); }
        string dir = Path.Combine(Path.GetTempPath(), "bv-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        // Level 1 is won by one volley (a row of one-hit bricks and many balls); level 2 is lost (strong bricks low
        // on the board and one ball).
        string Grid9(Func<int, string> row) => string.Join(",\n", Enumerable.Range(0, Grid.Rows).Select(row));
        string Zeros() => string.Join(",", new int[Grid.Columns]);
        string Row(string v) => string.Join(",", Enumerable.Repeat(v, Grid.Columns));
        File.WriteAllText(Path.Combine(assets, Stages.MapName(1)), Grid9(r => r == 0 ? Row("1") : Zeros()) + "\n.\n" + Grid9(r => r == 0 ? Row("1") : Zeros()));
        File.WriteAllText(Path.Combine(assets, Stages.MapName(2)), Grid9(r => r >= 5 && r <= 6 ? Row("1") : Zeros()) + "\n.\n" + Grid9(r => r >= 5 && r <= 6 ? Row("4000") : Zeros()));
        File.WriteAllText(Path.Combine(assets, Stages.BallStarting), "60\n1\n");
        Console.WriteLine("case                       frames   bytes  bytes/frame  worst-frame-B  worst-frame-ms");
        try
        {
            Menu(Path.Combine(dir, "menu"), assets);
            Level(Path.Combine(dir, "level"), assets);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Menu(string data, string assets)
    {
        using var game = new HeadlessGame(1, data, assets);
        var rt = game.Runtime;
        var host = game.Host;
        rt.Scenes.Load(MenuScene.Number);
        // The question comes about ten seconds after the start: the three seconds around it.
        host.Run(9f);
        Row("notification question", host, Frames(host, 3 * 60));
        Row("menu at rest", host, Frames(host, 300));
        var menu = rt.FindComponent<StartGame>()!;
        foreach (var (name, open) in new (string, Action)[]
        {
            ("settings panel", menu.ButtonSetting), ("level list", menu.ButtonLevels),
            ("ball skins", menu.ButtonBall), ("quit dialog", menu.ButtonOutGame),
        })
        {
            open();
            host.Step(90);
            Row(name + " open", host, Frames(host, 300));
            host.BackKey();
            host.Step(90);
        }
    }

    static void Level(string data, string assets)
    {
        using var game = new HeadlessGame(1, data, assets);
        var host = game.Host;
        game.Settings.SetInt(BrickVolley.Game.Rules.StoredKeys.DiamondAmount, 100000);
        var gc = game.Start(1);
        host.Run(12f);
        Row("level waiting for an aim", host, Frames(host, 300));
        Row("aim held", host, Frames(host, 300, () => host.PointerDownWorld(HeadlessGame.AimPoint(gc.posBallFirst, System.Numerics.Vector2.Normalize(new(0.3f, 1f))))));
        host.PointerExit();
        host.Step(30);
        gc.ButtonPause();
        host.Step(90);
        Row("pause panel open", host, Frames(host, 300));
        host.BackKey();
        host.Step(90);

        // The win: volleys through the row of one-hit bricks; the one that breaks the last brick is measured, to the end panel.
        Sample win = default;
        for (int v = 0; v < 20 && !game.Won; v++)
            win = Until(host, () => (gc.endTurn && !gc.boardMoving) || game.Over, () => game.Aim(50f + 13f * v));
        Row(game.Won ? "winning volley" : "winning volley (no win)", host, win);
        host.Step(120);
        Row("level end at rest", host, Frames(host, 300));
        var end = gc.panelEndgame!.GetComponentInChildren<ControlEndgame>(includeInactive: true)!;
        Row("retry", host, Until(host, () => gc.endTurn && !gc.boardMoving && host.Runtime.Time.FrameCount > 0, end.ButtonRetry, minFrames: 60));

        // The loss: level 2's strong bricks come down a row a volley; the volley that brings them to the line is measured.
        gc = game.Start(2);
        host.Run(3f);
        Sample lose = default;
        while (!game.Lost)
        {
            lose = Until(host, () => (gc.endTurn && !gc.boardMoving) || game.Lost, () => game.Aim(60f));
            if (lose.Frames == 0) break;
        }
        Row("losing volley", host, lose);
        host.Step(60);
        Row("continue offer open", host, Frames(host, 120));
        var offer = gc.panelContinue!.GetComponentInChildren<ControlContinue>(includeInactive: true)!;
        Row("the continue", host, Until(host, () => gc.endTurn && !gc.boardMoving, offer.ButtonContinueDiamonds, minFrames: 30));
        Row("volley after the continue", host, Until(host, () => (gc.endTurn && !gc.boardMoving) || game.Lost, () => game.Aim(120f)));
    }

    record struct Sample(long Frames, long Bytes, long WorstBytes, double WorstMs);

    static Sample Frames(HeadlessHost host, int frames, Action? start = null)
    {
        int n = 0;
        return Until(host, () => ++n >= frames, start);
    }

    /// <summary>Runs <paramref name="start"/> and then frames until <paramref name="done"/>, measuring each frame (at most 60 s of game time).</summary>
    static Sample Until(HeadlessHost host, Func<bool> done, Action? start, int minFrames = 1)
    {
        var s = new Sample();
        double limit = host.Runtime.Time.Time + 60;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        start?.Invoke();
        long first = GC.GetAllocatedBytesForCurrentThread() - a0;
        s.Bytes += first;
        s.WorstBytes = first;
        while (host.Runtime.Time.Time < limit)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - b;
            s.Frames++;
            s.Bytes += used;
            s.WorstBytes = Math.Max(s.WorstBytes, used);
            s.WorstMs = Math.Max(s.WorstMs, ms);
            if (s.Frames >= minFrames && done()) break;
        }
        return s;
    }

    static void Row(string name, HeadlessHost host, Sample s) =>
        Console.WriteLine($"{name,-26} {s.Frames,6} {s.Bytes,7} {(double)s.Bytes / Math.Max(1, s.Frames),12:0.0} {s.WorstBytes,14} {s.WorstMs,15:0.00}");
}
