namespace BrickVolley.Engine;

/// <summary>
/// Marks a widget tree (its object and descendants) as one canvas drawn over the world. Canvases draw by
/// <see cref="SortOrder"/> (higher on top, for overlays); widgets outside any canvas count as sort order 0.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher sort orders draw, and take the pointer, above lower ones.</summary>
    public int SortOrder;

    /// <summary>
    /// Lets the keyboard focus the buttons lying straight on this canvas while no panel with buttons is shown (a
    /// menu screen). Off for a canvas whose screen takes the arrow keys itself (a level aims with them).
    /// </summary>
    public bool FocusWithoutPanel;
}
