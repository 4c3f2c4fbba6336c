using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// The area the game is shown in, and the mapping between window pixels and canvas units through it. As on a
/// phone, a window taller than 9:16 is used whole (the game widens its view to fill it); a wider one shows the
/// 9:16 game with bars at the sides. The canvas is always 1080 units across.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    const float Aspect = Camera.CanvasWidth / Camera.CanvasHeight;

    /// <summary>
    /// The whole window when it is 9:16 or taller, otherwise its largest centred 9:16 area, for a window of
    /// <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public static Letterbox Fit(float width, float height)
    {
        if (width <= 0 || height <= 0) return new Letterbox(0, 0, 0, 0);
        float w = width, h = height;
        if (width / height > Aspect) w = height * Aspect;
        // Whole pixels, so the bars and the scissor agree.
        w = MathF.Round(w);
        h = MathF.Round(h);
        return new Letterbox(MathF.Floor((width - w) / 2), MathF.Floor((height - h) / 2), w, h);
    }

    /// <summary>Height of the shown area in canvas units (1920 at 9:16, more in a taller window).</summary>
    public float CanvasHeight => Scale > 0 ? Height / Scale : Camera.CanvasHeight;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => Width / Camera.CanvasWidth;

    public Vector2 WindowToCanvas(Vector2 pixel) => new((pixel.X - X) / Scale, (pixel.Y - Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    public bool Contains(Vector2 pixel) => pixel.X >= X && pixel.X < X + Width && pixel.Y >= Y && pixel.Y < Y + Height;
}
