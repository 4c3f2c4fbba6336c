namespace BrickVolley.Engine;

/// <summary>Where a part of a canvas keeps to when the screen is taller (or shorter) than the height it is laid out for.</summary>
public enum CanvasAnchor
{
    /// <summary>Keeps its distance to the top edge (the top bar).</summary>
    Top,
    /// <summary>Stays centred, with the world the camera centres (the board, what lines up with it).</summary>
    Middle,
    /// <summary>Keeps its distance to the bottom edge (the boosters, the slider).</summary>
    Bottom,
    /// <summary>A full-screen part (a panel's backdrop): centred, and its full-screen widgets cover the whole height.</summary>
    Stretch,
}

/// <summary>
/// Anchors a canvas's parts by where they sit in its layout, the way a phone's layout keeps bars to the edges:
/// what lies within the reach of the top bars (parts that start at the top edge and are no taller than a quarter
/// of the layout, with everything above their lowest edge) keeps to the top; what lies in the bottom quarter
/// (the controls under the board) keeps to the bottom; a full-screen part is centred and stretched; everything
/// else stays centred. A part is a child of the canvas; a plain grouping object whose children sit in different
/// places is looked into, so each child keeps its own edge. Parts are measured once, at their first fit, and moved
/// by the change of their offset at every fit after.
/// </summary>
public sealed class CanvasFit
{
    /// <summary>The bottom quarter keeps to the bottom edge; a top bar is no taller than a quarter.</summary>
    const float EdgeBand = 0.25f;
    /// <summary>A part starting this close to the top edge (a share of the layout's height) is a top bar.</summary>
    const float TopEdge = 0.05f;

    float _layoutHeight;
    /// <summary>The lowest edge of the top bars found so far: what lies above it keeps to the top.</summary>
    float _topReach;

    readonly List<Part> _parts = new();
    readonly HashSet<SceneObject> _known = new();

    sealed class Part
    {
        public required SceneObject Object;
        public CanvasAnchor Anchor;
        public float Applied;
        /// <summary>Full-screen widgets of a stretched part.</summary>
        public List<Widget>? Stretched;
    }

    /// <summary>The parts anchored so far, in the order they were found.</summary>
    public IEnumerable<(SceneObject Object, CanvasAnchor Anchor)> Parts
    {
        get
        {
            foreach (var p in _parts) yield return (p.Object, p.Anchor);
        }
    }

    /// <summary>The anchor of <paramref name="part"/>, or null when it is not one of the parts.</summary>
    public CanvasAnchor? AnchorOf(SceneObject part)
    {
        foreach (var p in _parts)
            if (ReferenceEquals(p.Object, part)) return p.Anchor;
        return null;
    }

    /// <summary>
    /// Lays the canvas under <paramref name="root"/>, laid out <paramref name="layoutHeight"/> units high, out for a
    /// shown height of <paramref name="height"/> units.
    /// </summary>
    public void Apply(SceneObject root, float layoutHeight, float height)
    {
        _layoutHeight = layoutHeight;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (_known.Contains(child) || !Bounds(child, out float top, out float bottom)) continue;
            if (top <= layoutHeight * TopEdge && bottom - top <= layoutHeight * EdgeBand) _topReach = MathF.Max(_topReach, bottom);
        }
        for (int i = 0; i < root.ChildCount; i++) Discover(root.GetChild(i));
        float extra = height - layoutHeight;
        foreach (var p in _parts)
        {
            if (p.Object.IsDestroyed) continue;
            float offset = p.Anchor switch
            {
                CanvasAnchor.Top => 0f,
                CanvasAnchor.Bottom => extra,
                _ => extra * 0.5f,
            };
            if (offset != p.Applied)
            {
                var pos = p.Object.Position;
                p.Object.Position = new System.Numerics.Vector2(pos.X, pos.Y + offset - p.Applied);
                p.Applied = offset;
            }
            if (p.Stretched is null) continue;
            foreach (var w in p.Stretched)
            {
                // Top edge at 0, bottom edge at the shown height, wherever the part has moved it.
                w.Size = new System.Numerics.Vector2(w.Size.X, height);
                w.Pivot = new System.Numerics.Vector2(w.Pivot.X, w.SceneObject.Position.Y / height);
            }
        }
    }

    void Discover(SceneObject o)
    {
        if (_known.Contains(o)) return;
        if (!Bounds(o, out float top, out float bottom)) return;
        // A plain group spread over several places: each child finds its own edge.
        if (!HasWidget(o) && o.ChildCount > 1 && !SameBand(o))
        {
            _known.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Discover(o.GetChild(i));
            return;
        }
        _known.Add(o);
        var anchor = BandOf(top, bottom);
        var part = new Part { Object = o, Anchor = anchor };
        if (anchor == CanvasAnchor.Stretch)
        {
            part.Stretched = new List<Widget>();
            CollectFullScreen(o, part.Stretched);
        }
        _parts.Add(part);
    }

    CanvasAnchor BandOf(float top, float bottom)
    {
        if (top <= 1f && bottom >= _layoutHeight - 1f) return CanvasAnchor.Stretch;
        if (bottom <= _topReach) return CanvasAnchor.Top;
        if (top >= _layoutHeight * (1f - EdgeBand)) return CanvasAnchor.Bottom;
        return CanvasAnchor.Middle;
    }

    bool SameBand(SceneObject group)
    {
        CanvasAnchor? first = null;
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (!Bounds(group.GetChild(i), out float t, out float b)) continue;
            var band = BandOf(t, b);
            if (first is null) first = band;
            else if (first != band) return false;
        }
        return true;
    }

    static bool HasWidget(SceneObject o)
    {
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is Widget) return true;
        return false;
    }

    /// <summary>The top and bottom of every widget under <paramref name="o"/>, shown or not; false when it has none.</summary>
    static bool Bounds(SceneObject o, out float top, out float bottom)
    {
        top = float.MaxValue;
        bottom = float.MinValue;
        Grow(o, ref top, ref bottom);
        return top <= bottom;
    }

    static void Grow(SceneObject o, ref float top, ref float bottom)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is not Widget w) continue;
            var r = w.LayoutRect;
            top = MathF.Min(top, r.Y);
            bottom = MathF.Max(bottom, r.Y + r.Height);
        }
        for (int i = 0; i < o.ChildCount; i++) Grow(o.GetChild(i), ref top, ref bottom);
    }

    void CollectFullScreen(SceneObject o, List<Widget> into)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is not Widget w) continue;
            var r = w.LayoutRect;
            if (r.Y <= 1f && r.Y + r.Height >= _layoutHeight - 1f) into.Add(w);
        }
        for (int i = 0; i < o.ChildCount; i++) CollectFullScreen(o.GetChild(i), into);
    }
}
