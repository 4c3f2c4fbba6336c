using BrickVolley.Engine;

/// <summary>Puts a renderer into a named sorting layer at an order, once, when the object is created.</summary>
public sealed class SortLayer : Behaviour
{
    public string nameSortLayer = "Default";
    public int orderInLayer;
    /// <summary>The renderer to set; when empty, the object's own text renderer (the one drawn as a mesh).</summary>
    public Renderable? rendererSort;

    protected override void OnCreate()
    {
        rendererSort ??= GetComponent<Text3D>();
        if (rendererSort is null) return;
        rendererSort.SortingLayerName = nameSortLayer;
        rendererSort.OrderInLayer = orderInLayer;
    }
}

/// <summary>Shows an animation's resting pose (its last frame) whenever the object is shown, so a pooled copy never comes back caught mid-animation.</summary>
public sealed class AnimationRestPose : Behaviour
{
    public AnimationClip? rest;

    protected override void OnActivate() => rest?.Apply(SceneObject, 1f);
}
