using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. The UI canvas covers exactly what it
/// shows: <see cref="Screen.Canvas"/>'s width in layout units across and <see cref="ShownCanvas"/>'s height down
/// (y down), which is the canvas's own height when the view has the canvas's shape and more in a taller view. The
/// main camera takes the screen's shape when it becomes main and whenever the screen changes.
/// </summary>
public sealed class Camera : Behaviour
{
    float? _aspect;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize = 9.6f;

    /// <summary>Width over height of the view: the canvas's until set; follows the screen while this is the main camera.</summary>
    public float Aspect
    {
        get => _aspect ?? Canvas.X / Canvas.Y;
        set => _aspect = value;
    }

    Vector2 Canvas => Runtime.Screen.Canvas;

    /// <summary>The canvas as this view shows it: the layout's width, and the height the view's shape gives it.</summary>
    public Vector2 ShownCanvas
    {
        get
        {
            float width = Canvas.X;
            return new Vector2(width, width / Aspect);
        }
    }

    /// <summary>Becomes the runtime's main camera when active.</summary>
    public bool IsMain = true;

    /// <summary>Clear colour behind the world.</summary>
    public Color Background = new(0.08f, 0.09f, 0.16f, 1f);

    /// <summary>When set, the background fades from <see cref="Background"/> at the top to this at the bottom.</summary>
    public Color? BackgroundBottom;

    public float HalfWidth => OrthographicSize * Aspect;

    protected internal override void OnActivate()
    {
        if (!IsMain) return;
        Runtime.MainCamera = this;
        if (Runtime.Screen.ShownAspect is { } aspect) Aspect = aspect;
    }

    protected internal override void OnDeactivate()
    {
        if (ReferenceEquals(Runtime.MainCamera, this)) Runtime.MainCamera = null;
    }

    /// <summary>A canvas point (layout units, origin top left, y down) as a world point.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var c = SceneObject.Position;
        var size = ShownCanvas;
        return new Vector2(
            c.X + (canvas.X / size.X - 0.5f) * 2f * HalfWidth,
            c.Y + (0.5f - canvas.Y / size.Y) * 2f * OrthographicSize);
    }

    /// <summary>A world point as a canvas point.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var c = SceneObject.Position;
        var size = ShownCanvas;
        return new Vector2(
            ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * size.X,
            (0.5f - (world.Y - c.Y) / (2f * OrthographicSize)) * size.Y);
    }
}
