using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// Shows the widgets under its object somewhere else on the canvas, larger or smaller (a bar moved out into the
/// side areas of a wide window): while <see cref="On"/>, each of their rectangles is mapped from around
/// <see cref="From"/> to around <see cref="To"/>, <see cref="Scale"/> times its size, for drawing and for presses
/// alike, and their text, corners and outlines grow with it. Their own layout (what the game and the canvas's fit
/// set, <see cref="Widget.LayoutRect"/>) stays as it is, so nothing that moves or animates them needs to know.
/// A widget follows the nearest move on its object or above it. Canvas points outside the canvas's own width are
/// the window's side areas; widgets shown there draw across the whole window.
/// </summary>
public sealed class CanvasMove : Behaviour
{
    /// <summary>The layout point that is shown at <see cref="To"/>.</summary>
    public Vector2 From;

    /// <summary>Where <see cref="From"/> is shown.</summary>
    public Vector2 To;

    /// <summary>How much larger the widgets are shown (1: their own size).</summary>
    public float Scale = 1f;

    /// <summary>Off: the widgets show where they are laid out.</summary>
    public bool On;

    /// <summary>Shows <paramref name="from"/> at <paramref name="to"/>, <paramref name="scale"/> times larger.</summary>
    public void Show(Vector2 from, Vector2 to, float scale)
    {
        From = from;
        To = to;
        Scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        On = true;
    }

    /// <summary>The widgets show where they are laid out again.</summary>
    public void Reset() => On = false;

    /// <summary>A layout rectangle as shown.</summary>
    public Rect Map(in Rect r) => On
        ? new Rect(To.X + (r.X - From.X) * Scale, To.Y + (r.Y - From.Y) * Scale, r.Width * Scale, r.Height * Scale)
        : r;

    // The widgets below find their move when the hierarchy order is walked again.
    protected internal override void OnCreate() => Runtime.HierarchyVersion++;
}
