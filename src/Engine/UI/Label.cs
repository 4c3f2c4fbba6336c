namespace BrickVolley.Engine;

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Text in its rectangle: aligned, optionally wrapped at the rectangle's width by the host's font.</summary>
public class Label : Widget
{
    public string Text = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 48f;

    public Color Color = Color.White;

    public TextAlign Align = TextAlign.Center;

    public VerticalAlign VerticalAlign = VerticalAlign.Middle;

    /// <summary>Break lines at the rectangle's width (at spaces; explicit '\n' always breaks).</summary>
    public bool Wrap;

    public bool Bold = true;

    /// <summary>A soft shadow under the glyphs, for text over busy backgrounds; alpha 0 for none.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Shows a number without allocating for 0 to 4095.</summary>
    public void SetNumber(int value) => Text = NumberText.Of(value);
}
