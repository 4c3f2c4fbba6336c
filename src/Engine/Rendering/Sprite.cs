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
    Diamond,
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
    Bomb,
    Lightning,
    /// <summary>A horizontal beam with a bright core (row blast).</summary>
    LaserHorizontal,
    /// <summary>A vertical beam with a bright core (column blast).</summary>
    LaserVertical,
    Ball,
    Lock,
    Gear,
    SoundOn,
    SoundOff,
    Home,
    Menu,
    Restart,
}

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

    /// <summary>The shared sprite of a shape with default proportions.</summary>
    public static Sprite Of(SpriteShape shape)
    {
        if (shape == SpriteShape.Bitmap) throw new ArgumentException("Bitmap sprites are made with FromPixels.", nameof(shape));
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
