using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// The area of the canvas's shape the game is shown in inside a window of another shape (bars on the long
/// sides), and the mapping between window pixels and canvas units through it.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, float CanvasWidth)
{
    /// <summary>The largest centred area of the canvas's shape in a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Letterbox Fit(float width, float height, Vector2 canvas)
    {
        if (width <= 0 || height <= 0) return new Letterbox(0, 0, 0, 0, canvas.X);
        float aspect = canvas.X / canvas.Y;
        float w = width, h = width / aspect;
        if (h > height)
        {
            h = height;
            w = height * aspect;
        }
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
        return b with { Y = b.Y + top };
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => CanvasWidth > 0 ? Width / CanvasWidth : 0f;

    public Vector2 WindowToCanvas(Vector2 pixel) => new((pixel.X - X) / Scale, (pixel.Y - Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    public bool Contains(Vector2 pixel) => pixel.X >= X && pixel.X < X + Width && pixel.Y >= Y && pixel.Y < Y + Height;
}
