namespace BrickVolley.Engine;

/// <summary>
/// The player's text size: every label is drawn up to <see cref="RenderList.TextScale"/> times its designed size,
/// as large as fits its rectangle (one line: its width and height; wrapped: its height) and never smaller than
/// designed, so a larger text never spills over its neighbours or out of its panel.
/// </summary>
public static class TextFit
{
    /// <summary>
    /// The size to draw at. <paramref name="measure"/> gives the text's widest line and total height at a size
    /// (wrapped at the rectangle's width when the label wraps).
    /// </summary>
    public static float Size(float designed, float scale, float width, float height, bool wrap, Func<float, (float Width, float Height)> measure)
    {
        if (scale <= 1f || designed <= 0f) return designed;
        float lo = designed, hi = designed * scale;
        if (Fits(hi)) return hi;
        if (!Fits(lo)) return designed;
        // The largest size that fits, to a few per cent.
        for (int i = 0; i < 6; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        return lo;

        bool Fits(float size)
        {
            var (w, h) = measure(size);
            // One line may use its rectangle's height, or its designed size when the rectangle is smaller.
            float room = wrap ? height : MathF.Max(height, designed * 1.02f);
            return (wrap || w <= width + 0.5f) && h <= room + 0.5f;
        }
    }
}
