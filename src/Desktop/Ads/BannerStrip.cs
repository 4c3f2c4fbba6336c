using System.Numerics;
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>
/// The self-drawn banner ad: a strip above the game's area, drawn by the host after the game's frame. Its room is
/// kept from the level's first frame, while the banner still loads, so the board never shrinks under the player;
/// it is as wide as the game and scales with it, and its line shrinks, then wraps to two lines, to fit whole.
/// </summary>
internal sealed class BannerStrip
{
    /// <summary>Text sizes as parts of the strip's height: the usual one, the smallest, and two lines' own.</summary>
    internal const float TextPart = 0.3f, SmallestPart = 0.22f, TwoLinePart = 0.26f;

    // The banner's lines as fitted, kept while its text and room stay the same, so drawing builds no string.
    string? _bannerText;
    float _bannerHeight, _bannerRoom;
    FittedText _fitted;

    /// <summary>
    /// Height of the banner strip above a game <paramref name="gameWidth"/> pixels wide in a window
    /// <paramref name="height"/> pixels high: the standard banner's shape, at most an eighth of the height.
    /// </summary>
    internal static float BannerHeight(float gameWidth, float height, AdSize size) =>
        MathF.Round(MathF.Min(gameWidth * size.Height / (size.Width * 1.125f), height / 8f));

    /// <summary>
    /// The strip's height in a window of <paramref name="width"/> × <paramref name="height"/> pixels showing a
    /// canvas of <paramref name="canvas"/>'s shape: measured against the game's own width, so a wide window's
    /// strip is no bigger than the game's interface; 0 while no banner is kept.
    /// </summary>
    internal static float Room(DesktopAds? ads, float width, float height, Vector2 canvas)
    {
        if (ads?.ReservedBanner is not { } banner) return 0f;
        var plain = Letterbox.Fit(width, height, canvas);
        return BannerHeight(plain.Width, height, banner.Size);
    }

    /// <summary>The banner's text as drawn: one or two whole lines at one size.</summary>
    internal readonly record struct FittedText(float Size, string First, string? Second);

    /// <summary>
    /// Fits <paramref name="text"/> into <paramref name="room"/> pixels of a strip <paramref name="height"/> high:
    /// one line at the usual size, else smaller down to the smallest, else two lines split at a space; only a text
    /// that fits none of these is cut, with an ellipsis.
    /// </summary>
    internal static FittedText Fit(string text, float room, float height, Func<string, float, float> measure)
    {
        float size = height * TextPart;
        float width = measure(text, size);
        if (width <= room) return new(size, text, null);
        float shrunk = size * room / width;
        if (shrunk >= height * SmallestPart) return new(shrunk, text, null);
        float two = height * TwoLinePart;
        for (float part = TwoLinePart; part >= SmallestPart * 0.8f; part -= 0.02f)
        {
            two = height * part;
            if (Split(text, room, two, measure) is { } lines) return new(two, lines.First, lines.Second);
        }
        var cut = text;
        while (cut.Length > 4 && measure(cut, two) > room) cut = cut[..^5] + "…";
        return new(two, cut, null);
    }

    /// <summary>The latest space at which both halves fit, or null.</summary>
    static (string First, string Second)? Split(string text, float room, float size, Func<string, float, float> measure)
    {
        for (int i = text.Length - 1; i > 0; i--)
        {
            if (text[i] != ' ') continue;
            string a = text[..i], b = text[(i + 1)..];
            if (measure(a, size) <= room && measure(b, size) <= room) return (a, b);
            if (measure(a, size) <= room) return null; // the rest only grows from here
        }
        return null;
    }

    /// <summary>Draws the strip of the kept banner, if any, above the letterboxed game; its text once it has loaded.</summary>
    public void Draw(DesktopAds? ads, TextDrawer text, Letterbox box)
    {
        if (ads?.ReservedBanner is null || box.Top <= 0) return;
        float h = box.Top, x = box.X, w = box.Width;
        DrawRectangleGradientV((int)x, 0, (int)w, (int)h, new Raylib_cs.Color(46, 52, 120, 255), new Raylib_cs.Color(30, 34, 87, 255));
        DrawRectangle((int)x, (int)h - 2, (int)w, 2, new Raylib_cs.Color(255, 185, 56, 255));
        if (ads.VisibleBanner is not { } banner) return;
        float tag = h * 0.42f;
        DrawRectangleRounded(new Rectangle(x + h * 0.2f, (h - tag) / 2, tag * 1.6f, tag), 0.3f, 6, new Raylib_cs.Color(255, 185, 56, 255));
        text.DrawCentered("Ad", new Vector2(x + h * 0.2f + tag * 0.8f, h / 2), tag * 0.7f, true, new Raylib_cs.Color(29, 34, 80, 255));
        float left = x + h * 0.2f + tag * 1.6f + h * 0.25f, room = x + w - left - h * 0.2f;
        if (!ReferenceEquals(_bannerText, banner.Text) || _bannerHeight != h || _bannerRoom != room)
        {
            (_bannerText, _bannerHeight, _bannerRoom) = (banner.Text, h, room);
            _fitted = Fit(banner.Text, room, h, (s, size) => text.Measure(s, size, true));
        }
        var f = _fitted;
        var colour = new Raylib_cs.Color(230, 234, 255, 255);
        if (f.Second is null)
        {
            text.Draw(f.First, 0, f.First.Length, new Vector2(left, (h - f.Size) / 2), f.Size, true, colour);
            return;
        }
        float gap = f.Size * 0.12f, top = (h - f.Size * 2 - gap) / 2;
        text.Draw(f.First, 0, f.First.Length, new Vector2(left, top), f.Size, true, colour);
        text.Draw(f.Second, 0, f.Second.Length, new Vector2(left, top + f.Size + gap), f.Size, true, colour);
    }
}
