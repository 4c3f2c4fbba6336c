using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// Base of every widget: a rectangle on the canvas (1080 × 1920 layout units, origin top left, y down).
/// The object's world position is where the widget's <see cref="Pivot"/> sits, so a widget placed under another
/// moves with it; the object's scale scales the rectangle. Shown while its object is active.
/// Widgets draw in hierarchy order (children over their parent, later siblings over earlier ones) within
/// their <see cref="Canvas"/>, and take the pointer in that same order.
/// </summary>
public abstract class Widget : Behaviour, IPointerTarget
{
    internal Canvas? _canvas;
    internal ScrollList? _clip;
    internal CanvasMove? _move;
    internal int _componentOrder;

    /// <summary>Size in canvas units before the object's scale.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>The point of the rectangle at the object's position: (0, 0) top left, (0.5, 0.5) centre, (1, 1) bottom right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>A short label a resting mouse shows over the widget ("Pause"); null for none.</summary>
    public string? HoverLabel;

    /// <summary>Takes presses on its rectangle, so whatever lies behind it gets none.</summary>
    public bool BlocksPointer;

    /// <summary>The rectangle on the canvas where the widget shows and takes presses (see <see cref="CanvasMove"/>).</summary>
    public Rect Rect
    {
        get
        {
            var r = LayoutRect;
            Runtime.Rendering.EnsureOrder(); // a move added since the order was last walked
            return _move is { On: true } m ? m.Map(r) : r;
        }
    }

    /// <summary>The rectangle on the canvas as laid out: the object's position and scale, before any <see cref="CanvasMove"/>.</summary>
    public Rect LayoutRect
    {
        get
        {
            var o = SceneObject;
            var p = o.Position;
            var sc = o.LossyScale;
            var s = new Vector2(Size.X * MathF.Abs(sc.X), Size.Y * MathF.Abs(sc.Y));
            return new Rect(p.X - s.X * Pivot.X, p.Y - s.Y * Pivot.Y, s.X, s.Y);
        }
    }

    /// <summary>
    /// How much larger than laid out the widget shows (its <see cref="CanvasMove"/>'s scale, else 1): what its text
    /// size, corners and outlines are multiplied by when drawn.
    /// </summary>
    public float ViewScale => _move is { On: true } m ? m.Scale : 1f;

    /// <summary>True while a <see cref="CanvasMove"/> shows the widget elsewhere (it may lie in a side area of the window).</summary>
    public bool Moved => _move is { On: true };

    /// <summary>The area drawing is clipped to (the viewport of an enclosing scroll list), or null.</summary>
    public Rect? ClipRect => _clip?.Rect;

    /// <summary>The canvas this widget belongs to, or null.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>
    /// A new widget on its own object under <paramref name="parent"/>, on a canvas rectangle (left, top, width, height);
    /// later siblings draw and take the pointer above earlier ones.
    /// </summary>
    public static T At<T>(Runtime rt, string name, SceneObject parent, Vector4 rect) where T : Widget, new()
    {
        var o = rt.CreateObject(name, parent);
        var w = o.AddComponent<T>();
        w.Pivot = Vector2.Zero;
        w.Size = new Vector2(rect.Z, rect.W);
        o.Position = new Vector2(rect.X, rect.Y);
        return w;
    }

    /// <summary>Sets the object's position to <paramref name="center"/> and the pivot to the centre.</summary>
    public void Place(Vector2 center, Vector2 size)
    {
        Pivot = new Vector2(0.5f, 0.5f);
        Size = size;
        SceneObject.Position = center;
    }

    /// <inheritdoc/>
    public long PointerOrder
    {
        get
        {
            Runtime.Rendering.EnsureOrder();
            return ((long)(_canvas?.SortOrder ?? 0) << 32) | (uint)SceneObject._drawOrder;
        }
    }

    /// <summary>True when a press at this canvas point belongs to this widget.</summary>
    public virtual bool HitTest(Vector2 canvasPoint)
    {
        if (!BlocksPointer) return false;
        Runtime.Rendering.EnsureOrder(); // the clip of a row made this frame
        return Rect.Contains(canvasPoint) && (_clip is null || _clip.Rect.Contains(canvasPoint));
    }

    protected internal override void OnActivate()
    {
        Runtime.Rendering.Add(this);
        Runtime.Input.Register(this);
    }

    protected internal override void OnDeactivate()
    {
        Runtime.Rendering.Remove(this);
        Runtime.Input.Unregister(this);
    }

    protected virtual void PointerDown(in PointerEvent e) { }
    protected virtual void PointerDrag(in PointerEvent e) { }
    protected virtual void PointerUp(in PointerEvent e) { }
    protected virtual void PointerExit(in PointerEvent e) { }

    void IPointerTarget.OnPointerDown(in PointerEvent e) => PointerDown(in e);
    void IPointerTarget.OnPointerDrag(in PointerEvent e) => PointerDrag(in e);
    void IPointerTarget.OnPointerUp(in PointerEvent e) => PointerUp(in e);
    void IPointerTarget.OnPointerExit(in PointerEvent e) => PointerExit(in e);
}
