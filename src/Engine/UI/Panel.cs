using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// A filled, optionally rounded and outlined rectangle. A shown panel takes every press on its rectangle, so
/// widgets and areas behind it get none (set <see cref="Widget.BlocksPointer"/> false for a see-through one).
/// </summary>
public class Panel : Widget
{
    public Panel() { BlocksPointer = true; }

    /// <summary>Fill colour; alpha 0 leaves only the outline.</summary>
    public Color Color = new(0f, 0f, 0f, 0.6f);

    /// <summary>When set, the fill fades from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor;

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius;

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.White;

    /// <summary>A soft drop shadow under the panel; alpha 0 for none.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Offset of the shadow in canvas units (y down).</summary>
    public Vector2 ShadowOffset = new(0f, 8f);

    /// <summary>
    /// While shown and topmost, the panel holds the keyboard (a card over everything): the focus stays among its
    /// own buttons, even while it has none, no key reaches what lies behind it, and the back key runs
    /// <see cref="OnBackKey"/> and nothing else.
    /// </summary>
    public bool HoldsKeys;

    /// <summary>What the back key does while this panel holds the keys; null: nothing.</summary>
    public Action? OnBackKey;
}
