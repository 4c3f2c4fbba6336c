namespace BrickVolley.Engine;

/// <summary>How an image is partly shown by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>From the left edge (or the right, with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (counter-clockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial,
}

/// <summary>
/// A sprite in a rectangle, tinted, optionally partly filled (progress bars, countdown rings). A whole sprite is
/// drawn turned by its object's rotation (an arrow icon pointing any way); the rectangle itself never turns.
/// </summary>
public class Image : Widget
{
    float _fill = 1f;

    /// <summary>The picture; null draws a plain rectangle in <see cref="Color"/>.</summary>
    public Sprite? Sprite;

    public Color Color = Color.White;

    public FillMethod FillMethod;

    /// <summary>Fill from the other end (right, top, or counter-clockwise).</summary>
    public bool FillFromEnd;

    /// <summary>Keep a bitmap's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in canvas units for plain rectangles (no sprite).</summary>
    public float CornerRadius;

    /// <summary>How much is shown, held between 0 and 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
