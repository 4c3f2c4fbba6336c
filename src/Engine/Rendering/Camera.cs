using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. The UI canvas
/// (<see cref="Screen.Canvas"/>, layout units, y down) covers exactly what it shows.
/// </summary>
public sealed class Camera : Behaviour
{
    float? _aspect;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize = 9.6f;

    /// <summary>Width over height of the view: the canvas's until set; the host sets it from the screen.</summary>
    public float Aspect
    {
        get => _aspect ?? Canvas.X / Canvas.Y;
        set => _aspect = value;
    }

    Vector2 Canvas => Runtime.Screen.Canvas;

    /// <summary>Becomes the runtime's main camera when active.</summary>
    public bool IsMain = true;

    /// <summary>Clear colour behind the world.</summary>
    public Color Background = new(0.08f, 0.09f, 0.16f, 1f);

    /// <summary>When set, the background fades from <see cref="Background"/> at the top to this at the bottom.</summary>
    public Color? BackgroundBottom;

    public float HalfWidth => OrthographicSize * Aspect;

    protected internal override void OnActivate()
    {
        if (IsMain) Runtime.MainCamera = this;
    }

    protected internal override void OnDeactivate()
    {
        if (ReferenceEquals(Runtime.MainCamera, this)) Runtime.MainCamera = null;
    }

    /// <summary>A canvas point (layout units, origin top left, y down) as a world point.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var c = SceneObject.Position;
        var size = Canvas;
        return new Vector2(
            c.X + (canvas.X / size.X - 0.5f) * 2f * HalfWidth,
            c.Y + (0.5f - canvas.Y / size.Y) * 2f * OrthographicSize);
    }

    /// <summary>A world point as a canvas point.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var c = SceneObject.Position;
        var size = Canvas;
        return new Vector2(
            ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * size.X,
            (0.5f - (world.Y - c.Y) / (2f * OrthographicSize)) * size.Y);
    }
}
