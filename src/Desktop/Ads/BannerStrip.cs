using System.Numerics;
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>The self-drawn banner ad: a strip above the game's area, drawn by the host after the game's frame.</summary>
internal sealed class BannerStrip
{
    // The banner's line as cut to fit, kept while its text and room stay the same, so drawing builds no string.
    string? _bannerText, _bannerLine;
    float _bannerSize, _bannerRoom;

    /// <summary>Height of the banner strip above the game in a window <paramref name="width"/> pixels wide: the standard banner's shape, at most an eighth of the height.</summary>
    internal static float BannerHeight(float width, float height, AdSize size) =>
        MathF.Round(MathF.Min(width * size.Height / (size.Width * 1.125f), height / 8f));

    /// <summary>Draws the shown banner, if any, in the strip above the letterboxed game (nothing when there is no room).</summary>
    public void Draw(DesktopAds? ads, TextDrawer text, Letterbox box)
    {
        if (ads?.VisibleBanner is not { } banner || box.Y <= 0) return;
        float h = box.Y, x = box.X, w = box.Width;
        DrawRectangleGradientV((int)x, 0, (int)w, (int)h, new Raylib_cs.Color(46, 52, 120, 255), new Raylib_cs.Color(30, 34, 87, 255));
        DrawRectangle((int)x, (int)h - 2, (int)w, 2, new Raylib_cs.Color(255, 185, 56, 255));
        float tag = h * 0.42f;
        DrawRectangleRounded(new Rectangle(x + h * 0.2f, (h - tag) / 2, tag * 1.6f, tag), 0.3f, 6, new Raylib_cs.Color(255, 185, 56, 255));
        text.DrawCentered("Ad", new Vector2(x + h * 0.2f + tag * 0.8f, h / 2), tag * 0.7f, true, new Raylib_cs.Color(29, 34, 80, 255));
        float size = h * 0.3f, left = x + h * 0.2f + tag * 1.6f + h * 0.25f, room = x + w - left - h * 0.2f;
        if (!ReferenceEquals(_bannerText, banner.Text) || _bannerSize != size || _bannerRoom != room)
        {
            (_bannerText, _bannerSize, _bannerRoom) = (banner.Text, size, room);
            var cut = banner.Text;
            while (cut.Length > 4 && text.Measure(cut, size, true) > room) cut = cut[..^5] + "…";
            _bannerLine = cut;
        }
        var line = _bannerLine!;
        text.Draw(line, 0, line.Length, new Vector2(left, (h - size) / 2), size, true, new Raylib_cs.Color(230, 234, 255, 255));
    }
}
