using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Vector shapes the hosts know how to draw, each filling a unit box (icons keep a square inside it).</summary>
public enum SpriteShape
{
    /// <summary>A bitmap sprite: the pixels are the picture.</summary>
    Bitmap,
    Square,
    /// <summary>A square with rounded corners; <see cref="Sprite.CornerRadius"/> is a fraction of the shorter side.</summary>
    RoundedSquare,
    /// <summary>Right-angled triangle with the right angle at the bottom-left corner.</summary>
    TriangleBottomLeft,
    TriangleBottomRight,
    TriangleTopLeft,
    TriangleTopRight,
    Circle,
    /// <summary>A circle outline; <see cref="Sprite.Thickness"/> is a fraction of the radius.</summary>
    Ring,
    Star,
    StarOutline,
    Heart,
    // Icons, drawn from primitives by the host.
    Pause,
    Play,
    Close,
    Plus,
    Minus,
    Check,
    /// <summary>An arrow pointing right; rotate the object to point elsewhere.</summary>
    Arrow,
    Lightning,
    Ball,
    Lock,
    Gear,
    SoundOn,
    SoundOff,
    Home,
    Menu,
    Restart,
    /// <summary>A game's own shape, made of <see cref="Sprite.Parts"/>.</summary>
    Composite,
}

/// <summary>The kinds of primitive a composite sprite is drawn from.</summary>
public enum SpritePartKind
{
    /// <summary>A disc at <see cref="SpritePart.A"/> of radius <see cref="SpritePart.Size"/>.</summary>
    Circle,
    /// <summary>A filled triangle A, B, C.</summary>
    Triangle,
    /// <summary>A thick line from A to B with round ends, <see cref="SpritePart.Size"/> wide.</summary>
    Stroke,
    /// <summary>A five-pointed star at A of radius <see cref="SpritePart.Size"/>.</summary>
    Star,
    /// <summary>A rectangle centred on A of size B, turned by <see cref="SpritePart.Angle"/> degrees (clockwise on screen).</summary>
    Box,
    /// <summary>
    /// A rounded bar along the whole width of the box: <see cref="SpritePart.Size"/> is its thickness and B.X its
    /// corner radius, both as fractions of the box's height.
    /// </summary>
    HorizontalBar,
    /// <summary>As <see cref="HorizontalBar"/>, along the whole height, in fractions of the box's width.</summary>
    VerticalBar,
}

/// <summary>
/// One primitive of a composite sprite. Points and lengths are in units of half the shorter side of the box the
/// sprite is drawn in, from its centre, y down. The colour is the renderer's tint, first lightened towards white
/// by <see cref="Lighten"/> (0 to 1), then with its alpha multiplied by <see cref="Alpha"/>.
/// </summary>
public readonly record struct SpritePart(SpritePartKind Kind, Vector2 A, Vector2 B = default, Vector2 C = default,
    float Size = 0f, float Angle = 0f, float Lighten = 0f, float Alpha = 1f);

/// <summary>
/// A named drawable: a vector shape or an RGBA bitmap. Shared between renderers; a host caches what it uploads
/// by sprite and <see cref="Version"/>, so change pixels only through <see cref="SetPixels"/>.
/// </summary>
public sealed class Sprite
{
    static readonly Dictionary<SpriteShape, Sprite> s_shapes = new();
    byte[]? _pixels;

    Sprite(string name, SpriteShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded square as a fraction of the shorter side (0 to 0.5).</summary>
    public float CornerRadius { get; private init; } = 0.2f;

    /// <summary>Line thickness of rings and outlines as a fraction of the radius (0 to 1).</summary>
    public float Thickness { get; private init; } = 0.25f;

    /// <summary>Bitmap width in pixels (0 for shapes).</summary>
    public int Width { get; private set; }

    /// <summary>Bitmap height in pixels (0 for shapes).</summary>
    public int Height { get; private set; }

    /// <summary>Bumped every time the pixels change, so hosts know to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA pixels, 4 bytes each, rows from the top (empty for shapes).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool IsBitmap => Shape == SpriteShape.Bitmap;

    SpritePart[] _parts = [];

    /// <summary>The primitives of a composite sprite, drawn in order (empty for other sprites).</summary>
    public ReadOnlySpan<SpritePart> Parts => _parts;

    /// <summary>A game's own vector shape, drawn from <paramref name="parts"/> in order (copied).</summary>
    public static Sprite Composite(string name, params SpritePart[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException($"Composite sprite '{name}' needs at least one part.", nameof(parts));
        return new Sprite(name, SpriteShape.Composite) { _parts = (SpritePart[])parts.Clone() };
    }

    /// <summary>The shared sprite of a shape with default proportions.</summary>
    public static Sprite Of(SpriteShape shape)
    {
        if (shape == SpriteShape.Bitmap) throw new ArgumentException("Bitmap sprites are made with FromPixels.", nameof(shape));
        if (shape == SpriteShape.Composite) throw new ArgumentException("Composite sprites are made with Composite.", nameof(shape));
        lock (s_shapes)
        {
            if (!s_shapes.TryGetValue(shape, out var s)) s_shapes[shape] = s = new Sprite(shape.ToString(), shape);
            return s;
        }
    }

    /// <summary>A rounded square with its own corner radius (fraction of the shorter side, 0 to 0.5).</summary>
    public static Sprite Rounded(float cornerRadius, string? name = null) =>
        new(name ?? $"RoundedSquare{cornerRadius:0.###}", SpriteShape.RoundedSquare) { CornerRadius = Math.Clamp(cornerRadius, 0f, 0.5f) };

    /// <summary>A ring with its own thickness (fraction of the radius, 0 to 1).</summary>
    public static Sprite RingOf(float thickness, string? name = null) =>
        new(name ?? $"Ring{thickness:0.###}", SpriteShape.Ring) { Thickness = Math.Clamp(thickness, 0.01f, 1f) };

    /// <summary>A bitmap sprite from RGBA pixels (copied).</summary>
    public static Sprite FromPixels(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var s = new Sprite(name, SpriteShape.Bitmap);
        s.SetPixels(width, height, rgba);
        return s;
    }

    /// <summary>Replaces the pixels of a bitmap sprite and bumps <see cref="Version"/>.</summary>
    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!IsBitmap) throw new InvalidOperationException($"Sprite '{Name}' is a vector shape; only bitmap sprites hold pixels.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A bitmap needs a positive size, not {width} × {height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        if (_pixels is null || _pixels.Length != rgba.Length) _pixels = new byte[rgba.Length];
        rgba.CopyTo(_pixels);
        Width = width;
        Height = height;
        Version++;
    }

    public override string ToString() => Name;
}
