/*
 * Turns sprite descriptions into immediate Raylib draw calls, so calls belong inside a frame being
 * drawn. Draw rejects invisible sprites, sets up a matrix only for turned or flipped ones, then
 * passes to DrawLocal, which walks a composite's parts or picks one built-in shape in a switch.
 * Both routes scale unit coordinates, y pointing down, by half the box's shorter side and end in
 * the same helpers, such as Circle, Triangle and Stroke. Nothing is remembered between calls;
 * later primitives simply cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Desktop;

/// <summary>
/// Draws the engine's vector shapes and icons from Raylib primitives, in window pixels. Every shape fills the box
/// of <paramref name="size"/> centred on its point; icons keep to the square inside it.
/// </summary>
internal static class Shapes
{
    /// <summary>Draws a vector sprite rotated (degrees, clockwise on screen) and flipped about its centre.</summary>
    public static void Draw(Engine.Sprite sprite, Vector2 center, Vector2 size, float rotation, bool flipX, bool flipY, RColor color)
    {
        // A fully transparent colour or an empty or negative box ends here, before any matrix is
        // pushed.
        if (color.A == 0 || size.X <= 0 || size.Y <= 0) return;
        if (rotation == 0f && !flipX && !flipY)
        {
            DrawLocal(sprite, center, size, color);
            return;
        }
        // The last transform applies to points first: the shape is flipped, then rotated, then
        // moved to its centre. Swapping the calls would turn it about the window's corner instead.
        // The push and pop must stay paired, or later drawing inherits this transform.
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0, 0, 1);
        if (flipX || flipY) Rlgl.Scalef(flipX ? -1 : 1, flipY ? -1 : 1, 1);
        // The translation already carries the centre, so the shape is built around zero; passing
        // the centre again would shift it twice.
        DrawLocal(sprite, Vector2.Zero, size, color);
        Rlgl.PopMatrix();
    }

    static void DrawLocal(Engine.Sprite sprite, Vector2 c, Vector2 size, RColor col)
    {
        // Only a composite reads the sprite's parts; only the other shapes receive its corner
        // radius and thickness.
        if (sprite.Shape == Engine.SpriteShape.Composite) DrawParts(sprite.Parts, c, size, col);
        else DrawLocal(sprite.Shape, c, size, col, sprite.CornerRadius, sprite.Thickness);
    }

    /// <summary>A composite sprite: its primitives in order, in units of half the box's shorter side.</summary>
    static void DrawParts(ReadOnlySpan<Engine.SpritePart> parts, Vector2 c, Vector2 size, RColor tint)
    {
        // A 200 by 100 box gives s = 50, so a part point (1, -0.5) lands 50 pixels right of the
        // centre and 25 above it.
        float s = MathF.Min(size.X, size.Y) / 2;
        Vector2 P(Vector2 p) => new(c.X + p.X * s, c.Y + p.Y * s);
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var col = tint;
            // Each part starts from the tint again, so one part's lightening or fading does not
            // carry over to the next.
            if (part.Lighten > 0f) col = Lighter(col, part.Lighten);
            if (part.Alpha < 1f) col = Faded(col, part.Alpha);
            switch (part.Kind)
            {
                case Engine.SpritePartKind.Circle: Circle(P(part.A), s * part.Size, col); break;
                case Engine.SpritePartKind.Triangle: Triangle(P(part.A), P(part.B), P(part.C), col); break;
                case Engine.SpritePartKind.Stroke: Stroke(P(part.A), P(part.B), part.Size * s, col); break;
                case Engine.SpritePartKind.Star: Star(P(part.A), part.Size * s, 0.45f, col); break;
                case Engine.SpritePartKind.Box:
                {
                    var at = P(part.A);
                    // B holds the full width and height in units of s: with s = 50, (2, 1) becomes
                    // 100 by 50 pixels.
                    var wh = part.B * s;
                    // Raylib places the origin at the rectangle's X and Y and rotates about it;
                    // half the size as origin makes A the box's centre.
                    DrawRectanglePro(new Rectangle(at.X, at.Y, wh.X, wh.Y), wh / 2, part.Angle, col);
                    break;
                }
                // Bars ignore A and the square unit: they span the whole box, with thickness and
                // corner radius as fractions of its height. In a 200 by 40 box, Size 0.5 and B.X
                // 0.25 give a bar of 200 by 20 with radius 10, so its ends are half circles.
                case Engine.SpritePartKind.HorizontalBar:
                    RoundedRect(c, new Vector2(size.X, size.Y * part.Size), size.Y * part.B.X, col);
                    break;
                case Engine.SpritePartKind.VerticalBar:
                    RoundedRect(c, new Vector2(size.X * part.Size, size.Y), size.X * part.B.X, col);
                    break;
            }
        }
    }

    /// <summary>
    /// Larger circles get more segments to stay smooth: radius 50 gives 40, radius 20 stays at the
    /// minimum of 16, and from 90 up it is 72.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 16, 72);

    public static void Circle(Vector2 c, float r, RColor color) => DrawCircleSector(c, r, 0, 360, Segments(r), color);

    public static void RoundedRect(Vector2 c, Vector2 size, float radiusPixels, RColor color)
    {
        var rect = new Rectangle(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        float shorter = MathF.Min(size.X, size.Y);
        // Corners of half a pixel or less become a plain rectangle; the second test also keeps a
        // zero side out of the division below.
        if (radiusPixels <= 0.5f || shorter <= 0) { DrawRectangleRec(rect, color); return; }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a side of 40
        // gives 0.5, and 20 or more gives 1.
        float roundness = Math.Clamp(2f * radiusPixels / shorter, 0f, 1f);
        DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radiusPixels / 2), 4, 16), color);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide.</summary>
    public static void RoundedOutline(Vector2 c, Vector2 size, float radiusPixels, float thickness, RColor color)
    {
        var rect = new Rectangle(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        float shorter = MathF.Min(size.X, size.Y);
        // Leaves before the division by the shorter side; an empty box has no outline.
        if (shorter <= 0) return;
        float roundness = Math.Clamp(2f * radiusPixels / shorter, 0f, 1f);
        DrawRectangleRoundedLinesEx(rect, roundness, Math.Clamp((int)(radiusPixels / 2), 4, 16), thickness, color);
    }

    /// <summary>A triangle in any winding (Raylib wants one winding; this picks it).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // With y pointing down, a positive cross product means a, b, c run clockwise on screen,
        // while Raylib wants counter-clockwise. For (0,0), (10,0), (0,10) it is 100, so b and c
        // are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, color);
        else DrawTriangle(a, b, c, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float width, RColor color)
    {
        DrawLineEx(a, b, width, color);
        // The caps reach half the width beyond a and b, so a stroke is longer than the distance
        // between its points by its full width.
        float r = width / 2;
        DrawCircleSector(a, r, 0, 360, 12, color);
        DrawCircleSector(b, r, 0, 360, 12, color);
    }

    /// <summary>
    /// Moves each channel the fraction t of the way to white and keeps alpha: 100 at t = 0.5
    /// becomes 177. Keep t from 0 to 1, as the byte casts do not clamp.
    /// </summary>
    internal static RColor Lighter(RColor c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    /// <summary>
    /// Multiplies the existing alpha, so fades combine: 200 at 0.5 becomes 100.
    /// </summary>
    internal static RColor Faded(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    static void DrawLocal(Engine.SpriteShape shape, Vector2 c, Vector2 size, RColor col, float corner, float thickness)
    {
        // Shapes that fill the box use hw and hh; icons use s through P, which keeps their
        // proportions in a box that is not square.
        float hw = size.X / 2, hh = size.Y / 2, s = MathF.Min(hw, hh);
        Vector2 P(float x, float y) => new(c.X + x * s, c.Y + y * s);
        Vector2 tl = new(c.X - hw, c.Y - hh), tr = new(c.X + hw, c.Y - hh), bl = new(c.X - hw, c.Y + hh), br = new(c.X + hw, c.Y + hh);
        switch (shape)
        {
            case Engine.SpriteShape.Square:
                DrawRectangleRec(new Rectangle(tl.X, tl.Y, size.X, size.Y), col);
                break;
            case Engine.SpriteShape.RoundedSquare:
                RoundedRect(c, size, corner * MathF.Min(size.X, size.Y), col);
                break;
            // In these four cases the first point is the right-angled corner the shape is named
            // after; Triangle sorts out the winding.
            case Engine.SpriteShape.TriangleBottomLeft: Triangle(bl, br, tl, col); break;
            case Engine.SpriteShape.TriangleBottomRight: Triangle(br, bl, tr, col); break;
            case Engine.SpriteShape.TriangleTopLeft: Triangle(tl, tr, bl, col); break;
            case Engine.SpriteShape.TriangleTopRight: Triangle(tr, tl, br, col); break;
            case Engine.SpriteShape.Circle:
                // Half sizes within half a pixel count as a circle, which keeps its fractional
                // centre; the ellipse call takes whole pixels.
                if (MathF.Abs(hw - hh) < 0.5f) Circle(c, s, col);
                else DrawEllipse((int)c.X, (int)c.Y, hw, hh, col);
                break;
            case Engine.SpriteShape.Ring:
                // Thickness is a fraction of the outer radius: 0.2 with s = 50 leaves an inner
                // radius of 40.
                DrawRing(c, s * (1 - thickness), s, 0, 360, Segments(s), col);
                break;
            case Engine.SpriteShape.Star:
                Star(c, s, 0.45f, col);
                break;
            case Engine.SpriteShape.StarOutline:
                // The last edge ends at point 10, which coincides with point 0 and closes the
                // outline. The radius of 0.92 leaves room for half the stroke, 0.07, inside the
                // box.
                for (int i = 0; i < 10; i++)
                {
                    var a = StarPoint(c, s * 0.92f, 0.45f, i);
                    var b = StarPoint(c, s * 0.92f, 0.45f, i + 1);
                    Stroke(a, b, s * 0.14f, col);
                }
                break;
            case Engine.SpriteShape.Heart:
                Circle(P(-0.38f, -0.3f), s * 0.42f, col);
                Circle(P(0.38f, -0.3f), s * 0.42f, col);
                Triangle(P(-0.78f, -0.15f), P(0.78f, -0.15f), P(0, 0.85f), col);
                break;
            case Engine.SpriteShape.Pause:
                RoundedRect(P(-0.32f, 0), new Vector2(0.34f, 1.3f) * s, 0.1f * s, col);
                RoundedRect(P(0.32f, 0), new Vector2(0.34f, 1.3f) * s, 0.1f * s, col);
                break;
            case Engine.SpriteShape.Play:
                Triangle(P(-0.45f, -0.7f), P(-0.45f, 0.7f), P(0.7f, 0), col);
                break;
            case Engine.SpriteShape.Close:
                Stroke(P(-0.55f, -0.55f), P(0.55f, 0.55f), 0.3f * s, col);
                Stroke(P(-0.55f, 0.55f), P(0.55f, -0.55f), 0.3f * s, col);
                break;
            case Engine.SpriteShape.Plus:
                Stroke(P(-0.65f, 0), P(0.65f, 0), 0.32f * s, col);
                Stroke(P(0, -0.65f), P(0, 0.65f), 0.32f * s, col);
                break;
            case Engine.SpriteShape.Minus:
                Stroke(P(-0.65f, 0), P(0.65f, 0), 0.32f * s, col);
                break;
            case Engine.SpriteShape.Check:
                Stroke(P(-0.6f, 0.05f), P(-0.18f, 0.5f), 0.3f * s, col);
                Stroke(P(-0.18f, 0.5f), P(0.65f, -0.5f), 0.3f * s, col);
                break;
            case Engine.SpriteShape.Arrow:
                Stroke(P(-0.7f, 0), P(0.2f, 0), 0.3f * s, col);
                // The head starts at 0.05 and covers the shaft's round end, which reaches 0.35.
                Triangle(P(0.05f, -0.55f), P(0.05f, 0.55f), P(0.8f, 0), col);
                break;
            case Engine.SpriteShape.Lightning:
                Triangle(P(0.25f, -0.95f), P(-0.5f, 0.15f), P(0.12f, 0.02f), col);
                Triangle(P(-0.25f, 0.95f), P(0.5f, -0.15f), P(-0.12f, -0.02f), col);
                // The two spikes above mirror each other through the centre; these triangles fill
                // the middle between them.
                Triangle(P(-0.5f, 0.15f), P(0.5f, -0.15f), P(0.12f, 0.02f), col);
                Triangle(P(-0.5f, 0.15f), P(0.5f, -0.15f), P(-0.12f, -0.02f), col);
                break;
            case Engine.SpriteShape.Ball:
                Circle(c, s, col);
                Circle(P(-0.3f, -0.32f), s * 0.3f, Faded(Lighter(col, 0.85f), 0.55f));
                break;
            case Engine.SpriteShape.Lock:
                // Angles run clockwise from the right, so 180 to 360 is the upper half. The legs
                // below match the ring's width, 0.48 - 0.3 = 0.18, and reach down to 0.1, past the
                // body's top edge at -0.075.
                DrawRing(P(0, -0.2f), s * 0.3f, s * 0.48f, 180, 360, 24, col);
                DrawRectangleRec(new Rectangle(P(-0.48f, -0.2f).X, P(0, -0.2f).Y, 0.18f * s, 0.3f * s), col);
                DrawRectangleRec(new Rectangle(P(0.3f, -0.2f).X, P(0, -0.2f).Y, 0.18f * s, 0.3f * s), col);
                RoundedRect(P(0, 0.4f), new Vector2(1.3f, 0.95f) * s, 0.15f * s, col);
                break;
            case Engine.SpriteShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    var p = P(0, 0);
                    // Each bar passes through the centre and reaches 0.9 on both sides, beyond the
                    // ring's 0.72, so its ends show as teeth 45 degrees apart.
                    DrawRectanglePro(new Rectangle(p.X, p.Y, 0.36f * s, 1.8f * s), new Vector2(0.18f * s, 0.9f * s), i * 22.5f * 2, col);
                }
                DrawRing(c, s * 0.28f, s * 0.72f, 0, 360, 32, col);
                break;
            case Engine.SpriteShape.SoundOn:
            case Engine.SpriteShape.SoundOff:
                // Both sound icons share the speaker; its box ends at -0.35 and overlaps the cone
                // from -0.4, leaving no seam.
                DrawRectangleRec(new Rectangle(P(-0.75f, -0.25f).X, P(0, -0.25f).Y, 0.4f * s, 0.5f * s), col);
                Triangle(P(-0.4f, -0.25f), P(0.1f, -0.7f), P(0.1f, 0.7f), col);
                Triangle(P(-0.4f, -0.25f), P(0.1f, 0.7f), P(-0.4f, 0.25f), col);
                if (shape == Engine.SpriteShape.SoundOn)
                {
                    DrawRing(P(0.1f, 0), 0.32f * s, 0.46f * s, -50, 50, 16, col);
                    DrawRing(P(0.1f, 0), 0.62f * s, 0.76f * s, -50, 50, 20, col);
                }
                else
                {
                    Stroke(P(0.35f, -0.3f), P(0.85f, 0.3f), 0.18f * s, col);
                    Stroke(P(0.35f, 0.3f), P(0.85f, -0.3f), 0.18f * s, col);
                }
                break;
            case Engine.SpriteShape.Home:
                Triangle(P(0, -0.85f), P(-0.9f, 0f), P(0.9f, 0f), col);
                // The body's top edge lies at -0.02, just above the roof's base, so no gap shows.
                RoundedRect(P(0, 0.38f), new Vector2(1.2f, 0.8f) * s, 0.08f * s, col);
                break;
            case Engine.SpriteShape.Menu:
                for (int i = -1; i <= 1; i++) Stroke(P(-0.6f, i * 0.5f), P(0.6f, i * 0.5f), 0.24f * s, col);
                break;
            case Engine.SpriteShape.Restart:
                // The arc covers 280 degrees and leaves its gap at the top; the arrowhead sits
                // around the -60 degree end, near the middle of the ring's width.
                DrawRing(c, s * 0.45f, s * 0.7f, -60, 220, 32, col);
                Triangle(P(0.58f * MathF.Cos(-60 * MathF.PI / 180) - 0.32f, 0.58f * MathF.Sin(-60 * MathF.PI / 180) - 0.08f),
                    P(0.58f * MathF.Cos(-60 * MathF.PI / 180) + 0.28f, 0.58f * MathF.Sin(-60 * MathF.PI / 180) - 0.28f),
                    P(0.58f * MathF.Cos(-60 * MathF.PI / 180) + 0.25f, 0.58f * MathF.Sin(-60 * MathF.PI / 180) + 0.35f), col);
                break;
            default:
                // A shape without a case still shows, as a filled box.
                DrawRectangleRec(new Rectangle(tl.X, tl.Y, size.X, size.Y), col);
                break;
        }
        _ = br;
    }

    static Vector2 StarPoint(Vector2 c, float r, float inner, int i)
    {
        // Point 0 is straight up and each step turns 36 degrees clockwise; even points lie on the
        // outer radius, odd ones at inner times it.
        float a = (-90f + i * 36f) * MathF.PI / 180f;
        float rr = (i & 1) == 0 ? r : r * inner;
        return new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
    }

    static void Star(Vector2 c, float r, float inner, RColor col)
    {
        // A fan of ten triangles from the centre, since the star's notches rule out a single
        // convex outline.
        for (int i = 0; i < 10; i++) Triangle(c, StarPoint(c, r, inner, i), StarPoint(c, r, inner, i + 1), col);
    }
}
