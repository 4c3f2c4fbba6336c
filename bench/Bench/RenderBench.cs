/*
 * Compares drawing one scene through the engine with drawing it by direct Raylib calls. Run opens
 * the window; for each ball count Engine builds the scene as runtime objects and Raw as plain
 * arrays, and both hand a frame body to Measure, which times it. The comparison holds only while
 * the two scenes match: the same random draws in the same order, the same motion per frame, and
 * sizes that agree at 50 pixels per world unit.
 */
using System.Diagnostics;
using System.Numerics;
using BrickVolley.Desktop;
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = BrickVolley.Engine.Color;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Bench;

/// <summary>
/// Frames per second drawing 81 numbered bricks and 300 / 1000 balls through the engine and the desktop renderer,
/// beside a bare Raylib loop drawing the same shapes; plus bytes allocated per frame once warm.
/// Run under a display (Xvfb works): dotnet run --project bench/Bench -c Release -- render [seconds]
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Raw's screen centre, 270 and 480, is half of these written out by hand, so a new size must
    /// change there too.
    /// </summary>
    const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 4f;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: no DISPLAY; run under a screen, e.g. Xvfb :99 -screen 0 1280x2000x24 & DISPLAY=:99 dotnet run ...");
            return 2;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when the window is created, so they must be set before
        // InitWindow.
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, "render bench");
        SetTargetFPS(0); // uncapped: measure the work, not the display
        // Made after InitWindow and disposed before CloseWindow, because Raylib's GPU resources
        // need the window's graphics context. Engine and Raw share this one text drawer.
        var text = new TextDrawer();
        var renderer = new Renderer(text);
        Console.WriteLine($"renderer: {Marshal()} window {Width}x{Height}, {seconds:0.#} s per case");
        Console.WriteLine("case                     fps    ms/frame  cpu ms/frame  bytes/frame");
        foreach (int balls in new[] { 300, 1000 })
        {
            var engine = Engine(renderer, balls, seconds);
            var raw = Raw(text, balls, seconds);
            Console.WriteLine($"engine  {balls,4} balls  {engine.Fps,9:0.0}  {1000 / engine.Fps,8:0.00}  {engine.DrawMs,12:0.000}  {engine.Bytes,11:0.0}");
            Console.WriteLine($"raylib  {balls,4} balls  {raw.Fps,9:0.0}  {1000 / raw.Fps,8:0.00}  {raw.DrawMs,12:0.000}  {raw.Bytes,11:0.0}");
            // Frame time is the inverse of fps, so the ratio is turned over: raw at 1000 fps and
            // engine at 800 gives 1.25x, the engine's frame taking a quarter longer.
            Console.WriteLine($"ratio   {balls,4} balls  engine/raylib frame time {raw.Fps / engine.Fps:0.00}x");
        }
        renderer.Dispose();
        text.Dispose();
        CloseWindow();
        return 0;
    }

    static string Marshal()
    {
        var info = new BrickVolley.Desktop.DesktopDevice(Path.GetTempPath());
        info.ReadGraphics();
        return info.Renderer;
    }

    /// <summary>
    /// Fps comes from the whole wall time, EndDrawing included; DrawMs and Bytes cover the frame
    /// body alone.
    /// </summary>
    readonly record struct Result(double Fps, double DrawMs, double Bytes);

    static readonly Color[] s_palette = { Color.FromHex("#27D3C3"), Color.FromHex("#5B7CFF"), Color.FromHex("#E04FD6"), Color.FromHex("#FF7A45") };

    sealed class Mover : Behaviour
    {
        /// <summary>
        /// A field and not a property, so that OnFrame can flip one component of the struct in
        /// place.
        /// </summary>
        public Vector2 Velocity;

        protected internal override void OnFrame()
        {
            var p = SceneObject.Position + Velocity * Time.FrameDuration;
            // A ball may stand one step outside the bound; with equal steps the flipped velocity
            // takes it back inside on the next frame, so it does not flip twice. Raw repeats these
            // bounds.
            if (p.X < -5.2f || p.X > 5.2f) Velocity.X = -Velocity.X;
            if (p.Y < -9f || p.Y > 9f) Velocity.Y = -Velocity.Y;
            SceneObject.Position = p;
        }
    }

    static Result Engine(Renderer renderer, int balls, float seconds)
    {
        using var rt = new Runtime();
        var cam = rt.CreateObject("camera").AddComponent<BrickVolley.Engine.Camera>();
        cam.OrthographicSize = 9.6f;
        // Raw uses the same seed and draws in the same order: every brick number, then x, y and
        // the two velocity parts of each ball. An extra draw on one side alone would make the
        // scenes differ.
        var rnd = new Random(1);
        for (int i = 0; i < Grid.Cells; i++)
        {
            var b = rt.CreateObject("brick");
            // Column 4 sits at x = 0 and column 0 at -4.64, which Raw turns into pixel 270 - 232 =
            // 38.
            b.Position = new Vector2((Grid.ColumnOf(i) - 4) * 1.16f, 6f - Grid.RowOf(i) * 1.16f);
            var sr = b.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Rounded(0.22f);
            sr.Size = new Vector2(1.04f);
            sr.Color = s_palette[i % s_palette.Length];
            sr.SortingLayer = SortingLayers.Board;
            var t = rt.CreateObject("n", b).AddComponent<Text3D>();
            t.SetNumber(1 + rnd.Next(99));
            // At 50 pixels per unit this is the 23 that Raw passes to DrawCentered, as the brick's
            // 1.04 is its 52-pixel square.
            t.Size = 0.46f;
            t.SortingLayer = SortingLayers.Board;
            t.OrderInLayer = 1;
        }
        for (int i = 0; i < balls; i++)
        {
            var o = rt.CreateObject("ball");
            o.Position = new Vector2(rnd.NextSingle() * 10 - 5, rnd.NextSingle() * 16 - 8);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Of(SpriteShape.Ball);
            sr.Size = new Vector2(0.3f);
            sr.Color = Color.FromHex("#FFE27A");
            sr.SortingLayer = SortingLayers.Ball;
            o.AddComponent<Mover>().Velocity = new Vector2(rnd.NextSingle() * 8 - 4, rnd.NextSingle() * 8 - 4);
        }
        rt.Screen.Canvas = BrickVolley.Game.Scenes.Design.Canvas;
        var box = Letterbox.Fit(Width, Height, rt.Screen.Canvas);
        // Captured by the frame body, so these also count Measure's warm-up frames; the average
        // printed below covers both.
        long tickTicks = 0, frames = 0;
        var result = Measure(seconds, () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            // A fixed step, whatever the real frame rate, moves the balls as far per frame as
            // Raw's division by 60.
            rt.Tick(1f / 60f);
            tickTicks += Stopwatch.GetTimestamp() - t0;
            frames++;
            BeginDrawing();
            renderer.Draw(rt, box);
        });
        Console.WriteLine($"        (of the cpu time, the runtime's frame with {balls} moving behaviours: {tickTicks * 1000.0 / Stopwatch.Frequency / frames:0.000} ms)");
        return result;
    }

    static Result Raw(TextDrawer text, int balls, float seconds)
    {
        var rnd = new Random(1);
        // The number strings are made once here, so the timed loop does not allocate them again.
        var bricks = new (Vector2 Pos, RColor Color, string Number)[Grid.Cells];
        for (int i = 0; i < Grid.Cells; i++)
        {
            var c = s_palette[i % s_palette.Length];
            // World y grows upward and screen y downward, hence the subtraction: row 0 at y = 6
            // lands at 480 - 300 = 180.
            bricks[i] = (new Vector2(270 + (Grid.ColumnOf(i) - 4) * 1.16f * 50, 480 - (6f - Grid.RowOf(i) * 1.16f) * 50),
                new RColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255), (1 + rnd.Next(99)).ToString());
        }
        var pos = new Vector2[balls];
        var vel = new Vector2[balls];
        for (int i = 0; i < balls; i++)
        {
            pos[i] = new Vector2(rnd.NextSingle() * 10 - 5, rnd.NextSingle() * 16 - 8);
            vel[i] = new Vector2(rnd.NextSingle() * 8 - 4, rnd.NextSingle() * 8 - 4);
        }
        var ball = new RColor(255, 226, 122, 255);
        var shine = new RColor(255, 249, 228, 140);
        return Measure(seconds, () =>
        {
            for (int i = 0; i < balls; i++)
            {
                var p = pos[i] + vel[i] / 60f;
                if (p.X < -5.2f || p.X > 5.2f) vel[i].X = -vel[i].X;
                if (p.Y < -9f || p.Y > 9f) vel[i].Y = -vel[i].Y;
                pos[i] = p;
            }
            BeginDrawing();
            ClearBackground(new RColor(20, 23, 41, 255));
            // Shapes first, then all numbers: one texture switch, as a careful hand-written loop would do.
            foreach (var (p, c, _) in bricks) DrawRectangleRounded(new Rectangle(p.X - 26, p.Y - 26, 52, 52), 0.44f, 5, c);
            foreach (var (p, _, n) in bricks) text.DrawCentered(n, p, 23, true, RColor.White);
            for (int i = 0; i < balls; i++)
            {
                // The same mapping as for the bricks: a ball at (2, -3) is drawn at (370, 630).
                var sp = new Vector2(270 + pos[i].X * 50, 480 - pos[i].Y * 50);
                DrawCircleSector(sp, 7.5f, 0, 360, 16, ball);
                DrawCircleSector(sp + new Vector2(-2.25f, -2.4f), 2.25f, 0, 360, 16, shine);
            }
        });
    }

    /// <summary>Runs frames for a warm-up second, then for <paramref name="seconds"/>; the frame body begins drawing, this ends it.</summary>
    static Result Measure(float seconds, Action frame)
    {
        // The warm-up keeps first-run costs, such as JIT compilation, out of the figures.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) { frame(); EndDrawing(); }
        long frames = 0;
        double drawTicks = 0;
        long bytes = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            drawTicks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            // Outside the timed span, since presenting the frame and any wait for it are not the
            // body's own work; its time still counts towards Fps.
            EndDrawing();
            frames++;
        }
        double total = sw.Elapsed.TotalSeconds;
        // For example, 2000 frames in 4 s give 500 fps, and 1 s of summed body time over them
        // gives 0.5 ms per frame.
        return new Result(frames / total, drawTicks / Stopwatch.Frequency * 1000 / frames, (double)bytes / frames);
    }
}
