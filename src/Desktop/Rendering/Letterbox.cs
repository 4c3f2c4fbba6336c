using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// The area the game is shown in, and the mapping between window pixels and canvas units through it. As on a
/// phone, a window taller than the canvas's shape is used whole (the game widens its view to fill it); a wider one
/// shows the canvas's shape with side areas drawn in the game's background, the full-width strips carried across
/// them (<see cref="Across"/>). The canvas keeps its width in layout units. When the game shows only a band of
/// the canvas's height in a wide window (its bars moved out into the side areas, <see cref="Screen.View"/>), the
/// canvas is scaled so that band fills the window's height: the area then reaches above and below the window.
/// <see cref="Top"/> is the strip kept free above the game (a banner), in pixels.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, float CanvasWidth, float Top = 0f)
{
    /// <summary>
    /// The whole window when it is as tall as the canvas's shape or taller, otherwise its largest centred area of
    /// the canvas's shape, for a window of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public static Letterbox Fit(float width, float height, Vector2 canvas)
    {
        if (width <= 0 || height <= 0) return new Letterbox(0, 0, 0, 0, canvas.X);
        float aspect = canvas.X / canvas.Y;
        float w = width, h = height;
        if (width / height > aspect) w = height * aspect;
        // Whole pixels, so the bars and the scissor agree.
        w = MathF.Round(w);
        h = MathF.Round(h);
        return new Letterbox(MathF.Floor((width - w) / 2), MathF.Floor((height - h) / 2), w, h, canvas.X);
    }

    /// <summary>The same, below a strip of <paramref name="top"/> pixels kept free at the top of the window (a banner).</summary>
    public static Letterbox Fit(float width, float height, Vector2 canvas, float top)
    {
        if (top <= 0) return Fit(width, height, canvas);
        var b = Fit(width, height - top, canvas);
        return b with { Y = b.Y + top, Top = top };
    }

    /// <summary>
    /// The same, with the band <paramref name="view"/> of the canvas's height (layout units) filling the window's
    /// height below the strip, centred across; the whole canvas when there is no band, the window is not wider than
    /// the canvas's shape, or the band's canvas would not fit across it.
    /// </summary>
    public static Letterbox Fit(float width, float height, Vector2 canvas, float top, (float Top, float Bottom)? view)
    {
        top = MathF.Max(top, 0f);
        float room = height - top;
        if (view is not { } band || width <= 0 || room <= 0 || band.Bottom <= band.Top || width / room <= canvas.X / canvas.Y)
            return Fit(width, height, canvas, top);
        float w = MathF.Round(canvas.X * room / (band.Bottom - band.Top));
        if (w > width) return Fit(width, height, canvas, top);
        // Whole pixels across, and the scale they give, so the bars and the scissor agree.
        float scale = w / canvas.X;
        float h = MathF.Round(canvas.Y * scale);
        float y = top + MathF.Round((room - (band.Bottom - band.Top) * scale) / 2 - band.Top * scale);
        return new Letterbox(MathF.Floor((width - w) / 2), y, w, h, canvas.X, top);
    }

    /// <summary>The window row where the shown game begins: under the kept strip, and no higher than the window's top.</summary>
    public float ViewTop => MathF.Max(Y, MathF.Max(Top, 0f));

    /// <summary>Height of the shown area in canvas units: the canvas's own in its shape, more in a taller window.</summary>
    public float CanvasHeight => Scale > 0 ? Height / Scale : 0f;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => CanvasWidth > 0 ? Width / CanvasWidth : 0f;

    public Vector2 WindowToCanvas(Vector2 pixel) => new((pixel.X - X) / Scale, (pixel.Y - Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    /// <summary>
    /// The canvas point of a window pixel, held inside the canvas: a press in a side bar counts as one at the
    /// canvas's edge (players press there to aim), and a drag out into a bar stays at the edge.
    /// </summary>
    public Vector2 WindowToCanvasInside(Vector2 pixel)
    {
        var c = WindowToCanvas(pixel);
        float h = Scale > 0 ? Height / Scale : 0f;
        return new(Math.Clamp(c.X, 0f, MathF.Max(CanvasWidth - 0.01f, 0f)), Math.Clamp(c.Y, 0f, MathF.Max(h - 0.01f, 0f)));
    }

    /// <summary>
    /// The window pixels across which a canvas strip from <paramref name="x"/>, <paramref name="width"/> units wide,
    /// is drawn in a window <paramref name="windowWidth"/> pixels wide: a strip spanning the canvas's whole width (a
    /// bar's backdrop, a panel's dimming) reaches on to the window's edges, so the side areas read as part of the
    /// game; anything narrower keeps its place. Only the drawing widens: presses still map through the canvas.
    /// </summary>
    public (float X, float Width) Across(float x, float width, float windowWidth)
    {
        float left = X + x * Scale, w = width * Scale;
        const float slack = 0.5f;
        if (x > slack || x + width < CanvasWidth - slack || windowWidth <= Width) return (left, w);
        float from = MathF.Min(left, 0f);
        return (from, MathF.Max(left + w, windowWidth) - from);
    }

    public bool Contains(Vector2 pixel) => pixel.X >= X && pixel.X < X + Width && pixel.Y >= Y && pixel.Y < Y + Height;
}
