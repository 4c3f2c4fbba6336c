using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>
/// Reminders shown inside the game's window when the desktop has no notification service: a card at the top of
/// the game for a few seconds, one after another. Main thread only.
/// </summary>
internal sealed class InGameNotices
{
    public const float ShowSeconds = 5f;
    const float FadeSeconds = 0.35f;
    // Canvas units (the 1080 × 1920 layout).
    static readonly Vector4 Card = new(60f, 36f, 960f, 190f);
    const float TitleSize = 46f, BodySize = 36f, Padding = 34f;

    readonly Queue<(string Title, string Body)> _waiting = new();
    (string Title, string Body)? _current;
    float _age;
    float _fittedFor = -1f;
    int _titleEnd, _bodyEnd;
    const string Ellipsis = "…";

    /// <summary>The notice on screen, if any (tests and the log read it).</summary>
    public (string Title, string Body)? Current => _current;

    public void Show(string title, string body)
    {
        _waiting.Enqueue((title, body));
        if (_current is null) Next();
    }

    public void Update(float realSeconds)
    {
        if (_current is null) return;
        _age += realSeconds;
        if (_age >= ShowSeconds) Next();
    }

    void Next()
    {
        _age = 0f;
        _fittedFor = -1f;
        _current = _waiting.Count > 0 ? _waiting.Dequeue() : null;
    }

    public void Draw(TextDrawer text, Letterbox box)
    {
        if (_current is not { } n) return;
        float alpha = Math.Clamp(MathF.Min(_age, ShowSeconds - _age) / FadeSeconds, 0f, 1f);
        float s = box.Scale;
        var topLeft = box.CanvasToWindow(new Vector2(Card.X, Card.Y));
        // A wide window showing a band of the game's height: the card keeps to the window's top.
        topLeft.Y = MathF.Max(topLeft.Y, box.ViewTop + Card.Y * s);
        var rect = new Rectangle(topLeft.X, topLeft.Y, Card.Z * s, Card.W * s);
        DrawRectangleRounded(new Rectangle(rect.X, rect.Y + 8f * s, rect.Width, rect.Height), 0.3f, 12, Fade(Color.Black, 0.35f * alpha));
        DrawRectangleRounded(rect, 0.3f, 12, Fade(new Color(46, 52, 120, 255), 0.97f * alpha));
        DrawRectangleRoundedLinesEx(rect, 0.3f, 12, 3f * s, Fade(new Color(74, 82, 176, 255), alpha));
        float x = rect.X + Padding * s, width = rect.Width - 2 * Padding * s;
        if (_fittedFor != s)
        {
            // Where each line is cut depends only on the scale; measure once, not every frame.
            _fittedFor = s;
            _titleEnd = Fit(text, n.Title, TitleSize * s, true, width);
            _bodyEnd = Fit(text, n.Body, BodySize * s, false, width);
        }
        Line(text, n.Title, _titleEnd, new Vector2(x, rect.Y + 34f * s), TitleSize * s, true, Fade(new Color(255, 212, 71, 255), alpha));
        Line(text, n.Body, _bodyEnd, new Vector2(x, rect.Y + 102f * s), BodySize * s, false, Fade(Color.White, alpha));
    }

    /// <summary>How much of <paramref name="s"/> fits in <paramref name="width"/>, leaving room for an ellipsis when cut.</summary>
    static int Fit(TextDrawer text, string s, float size, bool bold, float width)
    {
        if (text.Measure(s, size, bold) <= width) return s.Length;
        float ellipsis = text.Measure(Ellipsis, size, bold);
        int end = s.Length;
        while (end > 0 && text.Measure(s, 0, end, size, bold) + ellipsis > width) end--;
        return end;
    }

    static void Line(TextDrawer text, string s, int end, Vector2 pos, float size, bool bold, Color color)
    {
        text.Draw(s, 0, end, pos, size, bold, color);
        if (end < s.Length) text.Draw(Ellipsis, 0, 1, pos + new Vector2(text.Measure(s, 0, end, size, bold), 0f), size, bold, color);
    }
}
