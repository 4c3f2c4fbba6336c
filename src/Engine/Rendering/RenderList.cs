using System.Runtime.InteropServices;

namespace BrickVolley.Engine;

/// <summary>
/// Everything to draw, in order: the world (sprite renderers, lines, 3D text) through <see cref="Camera"/>,
/// sorted by sorting layer, order in layer, then hierarchy order; then the widgets, by canvas sort order and
/// hierarchy order (children over parents, later siblings over earlier ones). Renderers and widgets join while
/// active. Call <see cref="Prepare"/> once per frame, then walk <see cref="World"/> and <see cref="Widgets"/>;
/// nothing is allocated once warm. The hierarchy order is cached and walked again only when the hierarchy changed.
/// </summary>
public sealed partial class RenderList
{
    readonly Runtime _runtime;
    readonly List<Renderable> _world = new(256);
    readonly List<Widget> _widgets = new(128);
    int _orderVersion = -1;
    bool _worldShuffled;
    bool _widgetsShuffled;

    static readonly Comparison<Renderable> s_worldOrder = CompareWorld;
    static readonly Comparison<Widget> s_widgetOrder = CompareWidgets;

    internal RenderList(Runtime runtime) { _runtime = runtime; }

    /// <summary>The camera the world is seen through (the main camera), or null when the scene has none.</summary>
    public Camera? Camera => _runtime.MainCamera;

    float _textScale = 1f;

    /// <summary>The player's text size for every label, 1 to 2 (1.5: 150 %); see <see cref="TextFit"/>.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>Active world renderers, back to front (hidden ones included: check <see cref="Renderable.Visible"/>).</summary>
    public ReadOnlySpan<Renderable> World => CollectionsMarshal.AsSpan(_world);

    /// <summary>Active widgets, back to front.</summary>
    public ReadOnlySpan<Widget> Widgets => CollectionsMarshal.AsSpan(_widgets);

    /// <summary>Brings the order up to date; call after the frame ran, before drawing.</summary>
    public void Prepare()
    {
        EnsureOrder();
        // Sorting layers and orders may change any frame; the lists are nearly sorted, so an insertion sort is
        // linear then, and a full sort handles a frame in which many joined.
        if (_worldShuffled) _world.Sort(s_worldOrder);
        else InsertionSort(_world, s_worldOrder);
        if (_widgetsShuffled) _widgets.Sort(s_widgetOrder);
        else InsertionSort(_widgets, s_widgetOrder);
        _worldShuffled = _widgetsShuffled = false;
    }

    internal void Add(Renderable r)
    {
        _world.Add(r);
        _worldShuffled = true;
    }

    internal void Remove(Renderable r) => _world.Remove(r);

    /// <summary>Makes room for <paramref name="count"/> world renderers, so showing that many allocates nothing (room grows by at least double).</summary>
    internal void Reserve(int count)
    {
        if (_world.Capacity < count) _world.Capacity = Math.Max(count, 2 * _world.Capacity);
    }

    internal void Add(Widget w)
    {
        _widgets.Add(w);
        _widgetsShuffled = true;
    }

    internal void Remove(Widget w) => _widgets.Remove(w);

    /// <summary>Walks the hierarchy again if it changed: depth-first order, and each widget's canvas, clip and move.</summary>
    internal void EnsureOrder()
    {
        if (_orderVersion == _runtime.HierarchyVersion) return;
        _orderVersion = _runtime.HierarchyVersion;
        int n = 0;
        var roots = _runtime._roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], null, null, null, ref n);
        _worldShuffled = _widgetsShuffled = true;
    }

    static void Visit(SceneObject o, Canvas? canvas, ScrollList? clip, CanvasMove? move, ref int n)
    {
        o._drawOrder = n++;
        var comps = o._components;
        ScrollList? childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c) canvas = c;
            else if (comps[i] is CanvasMove m) move = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Renderable r:
                    r._componentOrder = i;
                    break;
                case Widget w:
                    w._componentOrder = i;
                    w._canvas = canvas;
                    w._clip = clip;
                    w._move = move;
                    if (w is ScrollList s) childClip = s;
                    break;
            }
        }
        var kids = o._children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], canvas, childClip, move, ref n);
    }

    static int CompareWorld(Renderable a, Renderable b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.OrderInLayer.CompareTo(b.OrderInLayer);
        if (c != 0) return c;
        c = a.SceneObject._drawOrder.CompareTo(b.SceneObject._drawOrder);
        return c != 0 ? c : a._componentOrder.CompareTo(b._componentOrder);
    }

    static int CompareWidgets(Widget a, Widget b)
    {
        int c = (a._canvas?.SortOrder ?? 0).CompareTo(b._canvas?.SortOrder ?? 0);
        if (c != 0) return c;
        c = a.SceneObject._drawOrder.CompareTo(b.SceneObject._drawOrder);
        return c != 0 ? c : a._componentOrder.CompareTo(b._componentOrder);
    }

    static void InsertionSort<T>(List<T> list, Comparison<T> compare)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }
}
