using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

/// <summary>The player's text size grows a label as far as its rectangle allows, never past it, never below its designed size.</summary>
public sealed class TextFitTests
{
    /// <summary>A font whose glyphs are half as wide as tall; wrapping breaks every <paramref name="charsPerLine"/> characters at the designed size.</summary>
    static Func<float, (float, float)> Font(int chars, float width, bool wrap) => size =>
    {
        float w = chars * size * 0.5f;
        if (!wrap) return (w, size);
        int perLine = Math.Max(1, (int)(width / (size * 0.5f)));
        int lines = (chars + perLine - 1) / perLine;
        return (Math.Min(w, width), size * 1.15f * (lines - 1) + size);
    };

    [Theory]
    // text length, rect width, rect height, wrapped, scale, expected size (designed 40)
    [InlineData(10, 1000f, 100f, false, 1.5f, 60f)]  // room to spare: the full 150 %
    [InlineData(10, 250f, 100f, false, 1.5f, 50f)]   // the width stops it at 125 %
    [InlineData(10, 150f, 100f, false, 1.5f, 40f)]   // already too wide: as designed
    [InlineData(10, 1000f, 45f, false, 1.5f, 45f)]   // a snug rectangle: its height
    [InlineData(10, 1000f, 100f, false, 1f, 40f)]    // 100 %: as designed
    [InlineData(60, 400f, 340f, true, 1.5f, 60f)]    // wrapped: more lines, still inside
    [InlineData(60, 400f, 300f, true, 1.5f, 53.4f)]  // wrapped: as large as the lines fit the height
    [InlineData(60, 400f, 150f, true, 1.5f, 40f)]    // wrapped, only the designed size fits
    public void A_label_grows_only_as_far_as_its_rectangle_allows(int chars, float width, float height, bool wrap, float scale, float expected)
    {
        float size = TextFit.Size(40f, scale, width, height, wrap, Font(chars, width, wrap));
        Assert.InRange(size, expected - 1f, expected + 0.6f);
        var (w, h) = Font(chars, width, wrap)(size);
        if (size > 40f)
        {
            Assert.True(wrap || w <= width + 0.5f, $"{w} wide in {width}");
            Assert.True(h <= Math.Max(height, 40.8f) + 0.5f, $"{h} tall in {height}");
        }
    }
}
