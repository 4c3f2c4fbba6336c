namespace BrickVolley.Engine;

/// <summary>
/// Something drawn in the world through the main camera: sorted by <see cref="SortingLayer"/>, then
/// <see cref="OrderInLayer"/>, then hierarchy order (later objects on top). Drawn while active and visible.
/// </summary>
public abstract class Renderable : Behaviour
{
    internal int _componentOrder;

    /// <summary>Sorting layer; see <see cref="SortingLayers"/> for the named ones.</summary>
    public int SortingLayer = SortingLayers.Default;

    /// <summary>Order within the layer; higher on top.</summary>
    public int OrderInLayer;

    /// <summary>Hidden renderers stay active (their behaviours run) but are not drawn.</summary>
    public bool Visible = true;

    /// <summary>Sets <see cref="SortingLayer"/> by name ("Background", "Default", "Board", "Ball", "Effect", "UI").</summary>
    public string SortingLayerName { set => SortingLayer = SortingLayers.ByName(value); }

    protected internal override void OnActivate() => Runtime.Rendering.Add(this);

    protected internal override void OnDeactivate() => Runtime.Rendering.Remove(this);
}
