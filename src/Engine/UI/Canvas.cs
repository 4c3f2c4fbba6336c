namespace BrickVolley.Engine;

/// <summary>
/// Marks a widget tree (its object and descendants) as one canvas drawn over the world. Canvases draw by
/// <see cref="SortOrder"/> (higher on top, for overlays); widgets outside any canvas count as sort order 0.
/// A canvas follows a screen of another shape than its layout's as a phone's layout would (see
/// <see cref="CanvasFit"/>): from its first frame on, and again whenever the screen changes.
/// </summary>
public sealed class Canvas : Behaviour
{
    readonly CanvasFit _fit = new();
    Action? _onScreen;

    /// <summary>Higher sort orders draw, and take the pointer, above lower ones.</summary>
    public int SortOrder;

    /// <summary>
    /// Lets the keyboard focus the buttons lying straight on this canvas while no panel with buttons is shown (a
    /// menu screen). Off for a canvas whose screen takes the arrow keys itself (a level aims with them).
    /// </summary>
    public bool FocusWithoutPanel;

    /// <summary>
    /// The arrow keys move the focus to the nearest button in their direction (a grid of cells: the one above, the
    /// one to the left) instead of to the next button in reading order.
    /// </summary>
    public bool SpatialFocus;

    /// <summary>Re-anchors the canvas's parts to the screen's edges (on by default).</summary>
    public bool FitToScreen = true;

    /// <summary>How each part of the canvas is anchored (measured at the first fit).</summary>
    public CanvasFit Fit => _fit;

    protected internal override void OnActivate()
    {
        _onScreen ??= Refit;
        Runtime.Screen.Changed += _onScreen;
    }

    protected internal override void OnDeactivate()
    {
        if (_onScreen is not null) Runtime.Screen.Changed -= _onScreen;
    }

    protected internal override void OnFirstFrame() => Refit();

    void Refit()
    {
        var screen = Runtime.Screen;
        if (FitToScreen && screen.HasCanvas) _fit.Apply(SceneObject, screen.Canvas.Y, screen.ShownCanvasHeight);
    }
}
