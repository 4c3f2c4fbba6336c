using System.Numerics;
using BrickVolley.Engine;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Desktop;

/// <summary>
/// Shows the engine's player notices (<see cref="PlayerNotices"/>) one at a time as a banner over the top of the
/// game for a few seconds each, fading out, in the window's own pixels so it reads at any window size.
/// </summary>
internal sealed class NoticeBanner
{
    const float ShowSeconds = 6f;
    const float FadeSeconds = 0.6f;
    // Canvas units (1080 wide): below the stage and score, above the board's top row.
    const float CenterY = 360f;
    const float TextSize = 34f;
    const float MaxWidth = 960f;

    string? _text;
    int _split;
    float _left;

    /// <summary>The notice being shown, if any.</summary>
    public string? Current => _text;

    /// <summary>Counts real time down and takes the next notice when the last one has gone.</summary>
    public void Update(float realSeconds)
    {
        if (_text is not null)
        {
            _left -= realSeconds;
            if (_left > 0f) return;
            _text = null;
        }
        if (!PlayerNotices.TryTake(out var next)) return;
        Log.Info("Shown to the player: " + next);
        _text = next;
        _split = -1;
        _left = ShowSeconds;
    }

    public void Draw(TextDrawer text, Letterbox box)
    {
        if (_text is null) return;
        float s = box.Scale;
        float size = TextSize * s;
        if (_split < 0) _split = SplitAt(text, _text, size, MaxWidth * s - 2f * size);
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        int lines = _split == 0 ? 1 : 2;
        var center = box.CanvasToWindow(new Vector2(540f, CenterY));
        var panel = new Vector2(MaxWidth * s, (lines * 1.35f + 0.9f) * size);
        Shapes.RoundedRect(center, panel, 22f * s, new RColor((byte)24, (byte)28, (byte)44, (byte)(230 * alpha)));
        Shapes.RoundedRect(center - new Vector2(0, panel.Y / 2 - 3f * s), new Vector2(panel.X - 40f * s, 6f * s), 3f * s,
            new RColor((byte)255, (byte)184, (byte)64, (byte)(255 * alpha)));
        var color = new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * alpha));
        if (lines == 1)
        {
            text.DrawCentered(_text, center, size, bold: false, color);
            return;
        }
        float gap = 0.68f * size;
        DrawLine(text, _text, 0, _split, center - new Vector2(0, gap), size, color);
        DrawLine(text, _text, _split + 1, _text.Length, center + new Vector2(0, gap), size, color);
    }

    static void DrawLine(TextDrawer text, string s, int start, int end, Vector2 center, float size, RColor color)
    {
        float w = text.Measure(s, start, end, size, bold: false);
        text.Draw(s, start, end, new Vector2(center.X - w / 2, center.Y - size / 2), size, bold: false, color);
    }

    /// <summary>0 when the text fits one line, else the space nearest the middle to break it at.</summary>
    static int SplitAt(TextDrawer text, string s, float size, float width)
    {
        if (text.Measure(s, size, bold: false) <= width) return 0;
        int best = 0;
        for (int i = 1; i < s.Length - 1; i++)
            if (s[i] == ' ' && Math.Abs(i - s.Length / 2) < Math.Abs(best - s.Length / 2)) best = i;
        return best;
    }
}
