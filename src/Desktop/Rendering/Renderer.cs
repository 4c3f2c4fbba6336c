using System.Numerics;
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = BrickVolley.Engine.Color;
using Image = BrickVolley.Engine.Image;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Desktop;

/// <summary>
/// Draws a runtime's render list into the letterboxed 9:16 area of the window: the camera's background, the world
/// through the orthographic main camera, then the widgets on the canvas. Bitmaps are uploaded once per version.
/// Allocates nothing per frame once warm.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    readonly TextDrawer _text;
    readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = new();
    readonly List<(int Start, int End)> _lines = new(16);
    Letterbox _box;
    Rectangle _scissor;
    bool _scissorOn;
    // World-to-window mapping of this frame.
    Vector2 _camPos;
    float _ppu;

    public Renderer(TextDrawer text) { _text = text; }

    public TextDrawer Text => _text;

    static RColor C(Color c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    /// <summary>Draws everything; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, Letterbox box)
    {
        _box = box;
        var list = runtime.Rendering;
        _textScale = list.TextScale;
        list.Prepare();
        var cam = list.Camera;
        var bg = cam?.Background ?? new Color(0.05f, 0.06f, 0.1f);
        ClearBackground(C(bg));
        // The game's background runs on through the side areas of a wide window, so they read as the game's own.
        _windowWidth = GetScreenWidth();
        _windowHeight = GetScreenHeight();
        var (bgX, bgWidth) = box.Across(0f, box.CanvasWidth, _windowWidth);
        if (cam?.BackgroundBottom is { } bottom)
            DrawRectangleGradientV((int)bgX, (int)box.Y, (int)bgWidth, (int)box.Height, C(bg), C(bottom));
        else
            DrawRectangle((int)bgX, (int)box.Y, (int)bgWidth, (int)box.Height, C(bg));
        SetClip(null);

        if (cam is not null)
        {
            cam.Aspect = box.Width / box.Height;
            _camPos = cam.SceneObject.Position;
            _ppu = box.Height / (2f * cam.OrthographicSize);
            var world = list.World;
            for (int i = 0; i < world.Length; i++)
            {
                var r = world[i];
                if (!r.Visible) continue;
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s); break;
                    case LineRenderer l: DrawLine(l); break;
                    case Text3D t: DrawText3D(t); break;
                }
            }
        }

        var widgets = list.Widgets;
        for (int i = 0; i < widgets.Length; i++)
        {
            var w = widgets[i];
            if (w is EventArea or ScrollList) continue;
            // A widget shown in a side area of a wide window draws across the whole window.
            SetClip(w.ClipRect, wide: w.Moved);
            if (_scissorOn && (_scissor.Width <= 0 || _scissor.Height <= 0)) continue;
            switch (w)
            {
                case Panel p: DrawPanel(p); break;
                case Label l: DrawLabel(l); break;
                case Image im: DrawImage(im); break;
                case Button b: DrawButton(b); break;
                case Slider s: DrawSlider(s); break;
            }
        }
        EndClip();
        DrawSideShade(box);
        DrawFocus(runtime.Focus.Focused);
        DrawHoverLabel(runtime.Input);
        DrawToast();
    }

    string? _toast;
    double _toastUntil;
    const float ToastSeconds = 1.6f;

    /// <summary>True while a toast is on the screen (it fades in and out).</summary>
    public bool ToastShowing => _toast is not null;

    /// <summary>A short line ("Screenshot saved") shown under the top bar for a moment; a constant text allocates nothing.</summary>
    public void Toast(string text)
    {
        _toast = text;
        _toastUntil = GetTime() + ToastSeconds;
    }

    void DrawToast()
    {
        if (_toast is not { } text) return;
        double left = _toastUntil - GetTime();
        if (left <= 0) { _toast = null; return; }
        float alpha = (float)Math.Clamp(Math.Min(left, ToastSeconds - left) / 0.2, 0, 1);
        float size = 38f * Scale, pad = 26f * Scale;
        float width = _text.Measure(text, size, true) + 2 * pad, height = size + pad * 1.2f;
        // Under the top bar, or under the window's top when a wide window shows the top bar in its side area.
        var c = new Vector2(_box.X + _box.Width / 2, MathF.Max(_box.Y + 360f * Scale, _box.ViewTop + 90f * Scale));
        Pill(c, new Vector2(width, height), 5 * Scale, new RColor((byte)0, (byte)0, (byte)0, (byte)(80 * alpha)), alpha);
        _text.Draw(text, 0, text.Length, new Vector2(c.X - width / 2 + pad, c.Y - size / 2), size, true, C(Color.White, alpha));
    }

    // ---- keyboard focus and hover labels ----

    /// <summary>A bright ring just outside the focused button.</summary>
    void DrawFocus(Button? b)
    {
        if (b is null) return;
        var r = Px(b.Rect);
        float s = Scale * b.ViewScale;
        float grow = 10f * s;
        float radius = b.CornerRadius * s + grow;
        Shapes.RoundedOutline(Center(r), SizeOf(r) + new Vector2(2 * grow), radius, MathF.Max(2f, 7f * s), C(FocusRing));
    }

    static readonly Color FocusRing = new(1f, 0.86f, 0.35f);
    static readonly Color HoverLabelFill = new(0.17f, 0.19f, 0.44f, 0.97f);
    static readonly Color HoverLabelEdge = new(0.45f, 0.5f, 0.95f, 1f);

    /// <summary>Seconds the mouse rests on a control before its label shows.</summary>
    internal const float HoverLabelDelay = 0.35f;

    /// <summary>The hovered widget's short label in a dark pill above it (below it near the top of the screen).</summary>
    void DrawHoverLabel(InputRouter input)
    {
        if (input.PointerHeld || input.HoverSeconds < HoverLabelDelay || input.Hovered is not Widget w) return;
        var text = w.HoverLabel;
        if (string.IsNullOrEmpty(text)) return;
        var r = Px(w.Rect);
        float s = Scale * w.ViewScale;
        float size = 34f * s, pad = 18f * s;
        float width = _text.Measure(text, size, false) + 2 * pad, height = size + pad;
        // Inside the game's picture, or anywhere in the window for a control shown in a side area.
        float left = w.Moved ? 0f : _box.X, right = w.Moved ? _windowWidth : _box.X + _box.Width;
        float x = Math.Clamp(r.X + r.Width / 2 - width / 2, left + 6, MathF.Max(left + 6, right - width - 6));
        float gap = 14f * s;
        float y = r.Y - gap - height;
        if (y < _box.ViewTop + 6) y = r.Y + r.Height + gap;
        Pill(new Vector2(x + width / 2, y + height / 2), new Vector2(width, height), 4 * Scale, new RColor(0, 0, 0, 70), 1f);
        _text.Draw(text, 0, text.Length, new Vector2(x + pad, y + pad / 2), size, false, C(Color.White));
    }

    /// <summary>The dark pill under a toast or a hover label: its drop shadow <paramref name="drop"/> pixels down, the fill and the edge.</summary>
    void Pill(Vector2 center, Vector2 size, float drop, RColor shadow, float alpha)
    {
        float radius = size.Y / 2;
        Shapes.RoundedRect(center + new Vector2(0, drop), size, radius, shadow);
        Shapes.RoundedRect(center, size, radius, C(HoverLabelFill, alpha));
        Shapes.RoundedOutline(center, size, radius, MathF.Max(1.5f, 3f * Scale), C(HoverLabelEdge, alpha));
    }

    // ---- clipping ----

    void SetClip(Rect? canvasClip, bool wide = false) => SetPixelClip(canvasClip is { } c ? Px(c) : null, wide);

    /// <summary>
    /// Clips drawing to the game's box (or, <paramref name="wide"/>, its band across the whole window), and within it
    /// to a rectangle in window pixels when one is given.
    /// </summary>
    void SetPixelClip(Rectangle? pixels, bool wide = false)
    {
        var r = wide ? new Rectangle(0, _box.Y, _windowWidth, _box.Height) : new Rectangle(_box.X, _box.Y, _box.Width, _box.Height);
        // A wide window may show a band of the game's height: the area then reaches past the window's edges.
        if (r.Y < 0 || r.Y + r.Height > _windowHeight) r = Intersect(r, new Rectangle(0, 0, _windowWidth, _windowHeight));
        if (pixels is { } p) r = Intersect(r, p);
        if (_scissorOn && r.X == _scissor.X && r.Y == _scissor.Y && r.Width == _scissor.Width && r.Height == _scissor.Height) return;
        if (_scissorOn) EndScissorMode();
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = r;
        _scissorOn = true;
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float l = MathF.Max(a.X, b.X), t = MathF.Max(a.Y, b.Y);
        float rr = MathF.Min(a.X + a.Width, b.X + b.Width), bb = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(l, t, MathF.Max(0, rr - l), MathF.Max(0, bb - t));
    }

    void EndClip()
    {
        if (_scissorOn) EndScissorMode();
        _scissorOn = false;
    }

    // ---- world ----

    Vector2 W2S(Vector2 w) => new(_box.X + _box.Width / 2 + (w.X - _camPos.X) * _ppu, _box.Y + _box.Height / 2 - (w.Y - _camPos.Y) * _ppu);

    void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        if (sprite is null || s.Color.A <= 0f) return;
        var o = s.SceneObject;
        var sc = o.LossyScale;
        var size = new Vector2(MathF.Abs(s.Size.X * sc.X), MathF.Abs(s.Size.Y * sc.Y)) * _ppu;
        bool fx = s.FlipX ^ (sc.X < 0), fy = s.FlipY ^ (sc.Y < 0);
        // World rotation is counter-clockwise with y up; on screen (y down) that is clockwise negative.
        if (s.WorldClip is not { } clip)
        {
            DrawSpriteAt(sprite, W2S(o.Position), size, -o.Rotation, fx, fy, C(s.Color));
            return;
        }
        Vector2 topLeft = W2S(new Vector2(clip.X, clip.Y + clip.Height)), bottomRight = W2S(new Vector2(clip.X + clip.Width, clip.Y));
        SetPixelClip(new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y));
        DrawSpriteAt(sprite, W2S(o.Position), size, -o.Rotation, fx, fy, C(s.Color));
        SetClip(null);
    }

    void DrawSpriteAt(Sprite sprite, Vector2 center, Vector2 size, float rotation, bool flipX, bool flipY, RColor tint)
    {
        if (sprite.IsBitmap)
        {
            var tex = TextureOf(sprite);
            var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
            var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
            DrawTexturePro(tex, src, dst, size / 2, rotation, tint);
        }
        else if (sprite.Shape == SpriteShape.Ball) DrawBall(center, size, rotation, flipX, flipY, tint);
        else Shapes.Draw(sprite, center, size, rotation, flipX, flipY, tint);
    }

    // ---- balls ----

    /// <summary>Side in pixels of the disc every ball is drawn from.</summary>
    internal const int DiscSize = 256;

    Texture2D _disc;

    /// <summary>
    /// A ball (the shape <see cref="SpriteShape.Ball"/>): its body and its shine, two quads of one white disc
    /// texture tinted, so a thousand balls go to the graphics in one batch instead of two circle fans each.
    /// </summary>
    void DrawBall(Vector2 center, Vector2 size, float rotation, bool flipX, bool flipY, RColor tint)
    {
        if (tint.A == 0 || size.X <= 0 || size.Y <= 0) return;
        if (_disc.Id == 0) _disc = MakeDisc();
        float s = MathF.Min(size.X, size.Y) / 2;
        Disc(center, s, tint);
        // The shine sits up and to the left, turned and mirrored with the ball.
        var shine = new Vector2(flipX ? 0.3f : -0.3f, flipY ? 0.32f : -0.32f) * s;
        if (rotation != 0f)
        {
            float r = rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
            shine = new Vector2(shine.X * cos - shine.Y * sin, shine.X * sin + shine.Y * cos);
        }
        Disc(center + shine, s * 0.3f, Shapes.Faded(Shapes.Lighter(tint, 0.85f), 0.55f));
    }

    void Disc(Vector2 center, float radius, RColor tint) =>
        DrawTexturePro(_disc, new Rectangle(0, 0, DiscSize, DiscSize),
            new Rectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), Vector2.Zero, 0f, tint);

    /// <summary>
    /// A white disc filling the texture, its edge smoothed over about a pixel at every drawn size: its mipmaps are
    /// made here, each level the average of 2 x 2 pixels of the one above, so the graphics driver never builds them
    /// (on a software driver that costs the first frame a blit shader of its own, tens of milliseconds).
    /// </summary>
    static Texture2D MakeDisc()
    {
        var pixels = new byte[DiscBytes()];
        DrawDisc(pixels.AsSpan(0, DiscSize * DiscSize * 4), DiscSize);
        int levels = 1;
        for (int size = DiscSize, at = 0; size > 1; size /= 2, levels++)
        {
            int next = at + size * size * 4;
            HalveInto(pixels.AsSpan(at, size * size * 4), size, pixels.AsSpan(next, size * size));
            at = next;
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = DiscSize, Height = DiscSize, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Bytes of the disc's RGBA pixels with every mipmap level down to 1 x 1.</summary>
    internal static int DiscBytes()
    {
        int bytes = 0;
        for (int size = DiscSize; size >= 1; size /= 2) bytes += size * size * 4;
        return bytes;
    }

    /// <summary>The largest level of the disc: white, its alpha the disc's cover of each pixel, the edge a pixel wide.</summary>
    internal static void DrawDisc(Span<byte> pixels, int size)
    {
        float r = size / 2f - 1f, half = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float alpha = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            int i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
    }

    /// <summary>The next mipmap level of a square RGBA picture <paramref name="size"/> wide: each pixel the rounded average of 2 x 2.</summary>
    internal static void HalveInto(ReadOnlySpan<byte> from, int size, Span<byte> to)
    {
        int half = size / 2;
        for (int y = 0; y < half; y++)
        for (int x = 0; x < half; x++)
        for (int c = 0; c < 4; c++)
        {
            int a = ((2 * y) * size + 2 * x) * 4 + c, b = a + size * 4;
            to[(y * half + x) * 4 + c] = (byte)((from[a] + from[a + 4] + from[b] + from[b + 4] + 2) / 4);
        }
    }

    void DrawLine(LineRenderer l)
    {
        var pts = l.Points;
        if (pts.Count < 2 || l.Color.A <= 0f) return;
        var col = C(l.Color);
        float width = MathF.Max(1f, l.Width * _ppu);
        if (l.DashLength <= 0f)
        {
            for (int i = 1; i < pts.Count; i++) Shapes.Stroke(W2S(pts[i - 1]), W2S(pts[i]), width, col);
            return;
        }
        float dash = l.DashLength * _ppu, gap = MathF.Max(0.5f, l.GapLength * _ppu);
        for (int i = 1; i < pts.Count; i++)
        {
            Vector2 a = W2S(pts[i - 1]), b = W2S(pts[i]);
            float len = Vector2.Distance(a, b);
            if (len < 1e-3f) continue;
            var dir = (b - a) / len;
            float t = 0f;
            while (t < len)
            {
                float s0 = MathF.Max(0f, t), s1 = MathF.Min(len, t + dash);
                if (s1 > s0)
                {
                    if (l.RoundDashes) Shapes.Circle(a + dir * ((s0 + s1) / 2), width / 2, col);
                    else DrawLineEx(a + dir * s0, a + dir * s1, width, col);
                }
                t += dash + gap;
            }
        }
    }

    void DrawText3D(Text3D t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f) return;
        var o = t.SceneObject;
        float size = t.Size * MathF.Abs(o.LossyScale.Y) * _ppu;
        if (size < 2f) return;
        _text.DrawCentered(t.Text, W2S(o.Position), size, t.Bold, C(t.Color));
    }

    // ---- widgets ----

    float Scale => _box.Scale;

    /// <summary>Window size of this frame, for the strips that run on into the side areas and the clip.</summary>
    float _windowWidth, _windowHeight;

    /// <summary>Soft shade from the picture's side edges into the side areas, as if the play column stood above them.</summary>
    void DrawSideShade(Letterbox box)
    {
        if (box.X < 1f) return;
        int depth = (int)MathF.Min(box.X, 28f * Scale), top = (int)box.Y, height = (int)box.Height;
        var dark = new RColor((byte)0, (byte)0, (byte)0, (byte)70);
        var clear = new RColor((byte)0, (byte)0, (byte)0, (byte)0);
        DrawRectangleGradientH((int)box.X - depth, top, depth, height, clear, dark);
        DrawRectangleGradientH((int)(box.X + box.Width), top, depth, height, dark, clear);
    }

    Rectangle Px(Rect r) => new(_box.X + r.X * Scale, _box.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    static Vector2 SizeOf(Rectangle r) => new(r.Width, r.Height);

    void Shadow(Rectangle r, float radius, Vector2 offset, Color color, float viewScale)
    {
        if (color.A <= 0f) return;
        float s = Scale * viewScale;
        // A few widening, fading layers read as a soft shadow.
        for (int i = 3; i >= 1; i--)
        {
            float grow = i * 3f * s;
            var c = Center(r) + offset * s;
            Shapes.RoundedRect(c, SizeOf(r) + new Vector2(grow * 2), radius + grow, C(color, 0.45f / i));
        }
    }

    void DrawPanel(Panel p)
    {
        var r = Px(p.Rect);
        float vs = p.ViewScale;
        float radius = p.CornerRadius * Scale * vs;
        // A square strip across the whole canvas (a bar's backdrop, a panel's dimming) runs on to the window's edges.
        if (radius <= 0.5f && p.ClipRect is null)
        {
            var (x, width) = _box.Across(p.Rect.X, p.Rect.Width, _windowWidth);
            if (width > r.Width + 0.5f)
            {
                r = new Rectangle(x, r.Y, width, r.Height);
                SetPixelClip(null, wide: true);
            }
        }
        Shadow(r, radius, p.ShadowOffset, p.ShadowColor, vs);
        if (p.Color.A > 0f)
        {
            if (p.BottomColor is { } bottom && radius <= 0.5f)
                DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), C(p.Color), C(bottom));
            else if (p.BottomColor is { } b2)
            {
                // Rounded with a fade: the upper half in the top colour, the lower in the bottom one, the middle blended.
                Shapes.RoundedRect(Center(r), SizeOf(r), radius, C(b2));
                var top = new Rectangle(r.X, r.Y, r.Width, r.Height / 2);
                Shapes.RoundedRect(Center(top), SizeOf(top), radius, C(p.Color));
                float band = MathF.Max(0, r.Height - 2 * radius);
                DrawRectangleGradientV((int)r.X, (int)(r.Y + radius), (int)MathF.Ceiling(r.Width), (int)band, C(p.Color), C(b2));
            }
            else Shapes.RoundedRect(Center(r), SizeOf(r), radius, C(p.Color));
        }
        if (p.OutlineWidth > 0f && p.OutlineColor.A > 0f)
        {
            float shorter = MathF.Min(r.Width, r.Height);
            float roundness = shorter > 0 ? Math.Clamp(2f * radius / shorter, 0f, 1f) : 0f;
            DrawRectangleRoundedLinesEx(r, roundness, 12, p.OutlineWidth * Scale * vs, C(p.OutlineColor));
        }
    }

    void DrawLabel(Label l)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0f) return;
        var r = Px(l.Rect);
        float size = l.FontSize * Scale * l.ViewScale;
        if (size < 2f) return;
        if (_textScale > 1f)
        {
            _fitting = l;
            _fitWidth = r.Width;
            size = TextFit.Size(size, _textScale, r.Width, r.Height, l.Wrap, _measureFitting ??= MeasureFitting);
        }
        BreakLines(l.Text, l.Wrap ? r.Width : float.PositiveInfinity, size, l.Bold);
        float lineH = size * 1.15f, total = lineH * (_lines.Count - 1) + size;
        float y = l.VerticalAlign switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Y + r.Height - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        var col = C(l.Color);
        for (int i = 0; i < _lines.Count; i++, y += lineH)
        {
            var (s, e) = _lines[i];
            float w = _text.Measure(l.Text, s, e, size, l.Bold);
            float x = l.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            if (l.ShadowColor.A > 0f) _text.Draw(l.Text, s, e, new Vector2(x, y + size * 0.06f), size, l.Bold, C(l.ShadowColor));
            _text.Draw(l.Text, s, e, new Vector2(x, y), size, l.Bold, col);
        }
    }

    float _textScale = 1f;
    Label? _fitting;
    float _fitWidth;
    Func<float, (float, float)>? _measureFitting;

    /// <summary>The label being fitted at a size: its widest line and its lines' height.</summary>
    (float, float) MeasureFitting(float size)
    {
        var l = _fitting!;
        BreakLines(l.Text, l.Wrap ? _fitWidth : float.PositiveInfinity, size, l.Bold);
        float widest = 0f;
        for (int i = 0; i < _lines.Count; i++)
            widest = MathF.Max(widest, _text.Measure(l.Text, _lines[i].Item1, _lines[i].Item2, size, l.Bold));
        return (widest, size * 1.15f * (_lines.Count - 1) + size);
    }

    /// <summary>Fills <see cref="_lines"/> with the line ranges of the text: at '\n', and at spaces past <paramref name="maxWidth"/>.</summary>
    void BreakLines(string text, float maxWidth, float size, bool bold)
    {
        _lines.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (float.IsPositiveInfinity(maxWidth)) _lines.Add((start, end));
            else WrapParagraph(text, start, end, maxWidth, size, bold);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    void WrapParagraph(string text, int start, int end, float maxWidth, float size, bool bold)
    {
        int lineStart = start;
        while (lineStart < end)
        {
            int fit = -1;
            int i = lineStart;
            while (i <= end)
            {
                int space = i < end ? text.IndexOf(' ', i, end - i) : -1;
                int wordEnd = space < 0 ? end : space;
                if (_text.Measure(text, lineStart, wordEnd, size, bold) > maxWidth && fit >= 0) break;
                fit = wordEnd;
                if (space < 0) break;
                i = space + 1;
            }
            if (fit < 0) fit = end;
            _lines.Add((lineStart, fit));
            lineStart = fit;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
        if (start == end) _lines.Add((start, end));
    }

    void DrawImage(Image im)
    {
        if (im.Color.A <= 0f || im.FillAmount <= 0f) return;
        var r = Px(im.Rect);
        var col = C(im.Color);
        var sprite = im.Sprite;
        if (sprite is { IsBitmap: true } && im.PreserveAspect && sprite.Height > 0)
        {
            float aspect = (float)sprite.Width / sprite.Height;
            float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
            r = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        float fill = im.FillMethod == FillMethod.None ? 1f : im.FillAmount;
        if (fill >= 1f)
        {
            if (sprite is null) Shapes.RoundedRect(Center(r), SizeOf(r), im.CornerRadius * Scale * im.ViewScale, col);
            else DrawSpriteAt(sprite, Center(r), SizeOf(r), -im.SceneObject.Rotation, false, false, col);
            return;
        }
        if (im.FillMethod == FillMethod.Radial)
        {
            // A pie from twelve o'clock; rings keep their hole.
            float start = -90f, sweep = 360f * fill * (im.FillFromEnd ? -1 : 1);
            float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
            float radius = MathF.Min(r.Width, r.Height) / 2;
            if (sprite is { Shape: SpriteShape.Ring })
                DrawRing(Center(r), radius * (1 - sprite.Thickness), radius, a0, a1, 48, col);
            else if (sprite is { Shape: SpriteShape.Circle } || sprite is null)
            {
                if (sprite is null) radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
                var keep = _scissor;
                ClipTo(r);
                DrawCircleSector(Center(r), radius, a0, a1, 48, col);
                RestoreClip(keep);
            }
            else DrawSpriteAt(sprite, Center(r), SizeOf(r), 0, false, false, col);
            return;
        }
        // Horizontal and vertical fills show part of the picture: a cut source for bitmaps, a clip for shapes.
        Rectangle part = im.FillMethod == FillMethod.Horizontal
            ? new Rectangle(im.FillFromEnd ? r.X + r.Width * (1 - fill) : r.X, r.Y, r.Width * fill, r.Height)
            : new Rectangle(r.X, im.FillFromEnd ? r.Y : r.Y + r.Height * (1 - fill), r.Width, r.Height * fill);
        if (sprite is { IsBitmap: true })
        {
            var tex = TextureOf(sprite);
            float u0 = (part.X - r.X) / r.Width, v0 = (part.Y - r.Y) / r.Height;
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, part.Width / r.Width * tex.Width, part.Height / r.Height * tex.Height);
            DrawTexturePro(tex, src, part, Vector2.Zero, 0, col);
            return;
        }
        var saved = _scissor;
        ClipTo(part);
        if (sprite is null) Shapes.RoundedRect(Center(r), SizeOf(r), im.CornerRadius * Scale * im.ViewScale, col);
        else DrawSpriteAt(sprite, Center(r), SizeOf(r), 0, false, false, col);
        RestoreClip(saved);
    }

    void ClipTo(Rectangle r)
    {
        float l = MathF.Max(r.X, _scissor.X), t = MathF.Max(r.Y, _scissor.Y);
        float rr = MathF.Min(r.X + r.Width, _scissor.X + _scissor.Width), b = MathF.Min(r.Y + r.Height, _scissor.Y + _scissor.Height);
        EndScissorMode();
        BeginScissorMode((int)l, (int)t, (int)MathF.Max(0, MathF.Ceiling(rr - l)), (int)MathF.Max(0, MathF.Ceiling(b - t)));
    }

    void RestoreClip(Rectangle saved)
    {
        EndScissorMode();
        BeginScissorMode((int)saved.X, (int)saved.Y, (int)MathF.Ceiling(saved.Width), (int)MathF.Ceiling(saved.Height));
        _scissor = saved;
    }

    void DrawButton(Button b)
    {
        var r = Px(b.Rect);
        var c = Center(r);
        var size = SizeOf(r) * (b.IsPressed ? b.PressedScale : 1f);
        float radius = b.CornerRadius * Scale * b.ViewScale * (b.IsPressed ? b.PressedScale : 1f);
        if (!b.IsPressed) Shadow(new Rectangle(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), radius, new Vector2(0, 8), b.ShadowColor, b.ViewScale);
        var col = C(b.CurrentColor);
        var sprite = b.CurrentSprite;
        if (sprite is null) Shapes.RoundedRect(c, size, radius, col);
        else DrawSpriteAt(sprite, c, size, 0, false, false, col);
    }

    void DrawSlider(Slider s)
    {
        var r = Px(s.Rect);
        bool horizontal = s.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float cross = (horizontal ? r.Height : r.Width) * s.TrackThickness;
        var track = horizontal
            ? new Rectangle(r.X, r.Y + (r.Height - cross) / 2, r.Width, cross)
            : new Rectangle(r.X + (r.Width - cross) / 2, r.Y, cross, r.Height);
        Shapes.RoundedRect(Center(track), SizeOf(track), cross / 2, C(s.TrackColor));
        var handle = s.HandleCenter;
        var hp = new Vector2(_box.X + handle.X * Scale, _box.Y + handle.Y * Scale);
        if (s.ShowFill && s.FillColor.A > 0f)
        {
            Rectangle fill = s.Direction switch
            {
                SliderDirection.LeftToRight => new Rectangle(track.X, track.Y, hp.X - track.X, track.Height),
                SliderDirection.RightToLeft => new Rectangle(hp.X, track.Y, track.X + track.Width - hp.X, track.Height),
                SliderDirection.TopToBottom => new Rectangle(track.X, track.Y, track.Width, hp.Y - track.Y),
                _ => new Rectangle(track.X, hp.Y, track.Width, track.Y + track.Height - hp.Y),
            };
            if (fill.Width > 0 && fill.Height > 0) Shapes.RoundedRect(Center(fill), SizeOf(fill), cross / 2, C(s.FillColor));
        }
        var hs = s.ShownHandleSize * Scale * (s.IsDragging ? 1.1f : 1f);
        Shapes.Circle(hp + new Vector2(0, 4 * Scale * s.ViewScale), MathF.Min(hs.X, hs.Y) / 2, new RColor(0, 0, 0, 60));
        if (s.HandleSprite is { } hsprite) DrawSpriteAt(hsprite, hp, hs, 0, false, false, C(s.HandleColor));
        else Shapes.Circle(hp, MathF.Min(hs.X, hs.Y) / 2, C(s.HandleColor));
    }

    // ---- bitmaps ----

    Texture2D TextureOf(Sprite s)
    {
        if (_textures.TryGetValue(s, out var t) && t.Version == s.Version) return t.Texture;
        fixed (byte* p = s.Pixels)
        {
            if (t.Texture.Id != 0 && t.Texture.Width == s.Width && t.Texture.Height == s.Height)
                UpdateTexture(t.Texture, p);
            else
            {
                if (t.Texture.Id != 0) UnloadTexture(t.Texture);
                var img = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t.Texture = LoadTextureFromImage(img);
                SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            }
        }
        _textures[s] = (t.Texture, s.Version);
        return t.Texture;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) UnloadTexture(tex);
        if (_disc.Id != 0) UnloadTexture(_disc);
        _textures.Clear();
    }
}
