using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. The UI canvas covers exactly what it
/// shows: <see cref="CanvasWidth"/> layout units across and <see cref="CanvasHeightShown"/> down (y down), which is
/// the <see cref="CanvasHeight"/> the game is laid out for on a 9:16 screen. The main camera takes the screen's
/// aspect when it becomes main and whenever the screen changes.
/// </summary>
public sealed class Camera : Behaviour
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize = 9.6f;

    /// <summary>Width over height of the view; follows the screen while this is the main camera.</summary>
    public float Aspect = CanvasWidth / CanvasHeight;

    /// <summary>Becomes the runtime's main camera when active.</summary>
    public bool IsMain = true;

    /// <summary>Clear colour behind the world.</summary>
    public Color Background = new(0.08f, 0.09f, 0.16f, 1f);

    /// <summary>When set, the background fades from <see cref="Background"/> at the top to this at the bottom.</summary>
    public Color? BackgroundBottom;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Height of the canvas in layout units for this view's shape (1920 at 9:16).</summary>
    public float CanvasHeightShown => CanvasWidth / Aspect;

    protected internal override void OnActivate()
    {
        if (!IsMain) return;
        Runtime.MainCamera = this;
        Aspect = Runtime.Screen.Aspect;
    }

    protected internal override void OnDeactivate()
    {
        if (ReferenceEquals(Runtime.MainCamera, this)) Runtime.MainCamera = null;
    }

    /// <summary>A canvas point (layout units, origin top left, y down) as a world point.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var c = SceneObject.Position;
        return new Vector2(
            c.X + (canvas.X / CanvasWidth - 0.5f) * 2f * HalfWidth,
            c.Y + (0.5f - canvas.Y / CanvasHeightShown) * 2f * OrthographicSize);
    }

    /// <summary>A world point as a canvas point.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var c = SceneObject.Position;
        return new Vector2(
            ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * CanvasWidth,
            (0.5f - (world.Y - c.Y) / (2f * OrthographicSize)) * CanvasHeightShown);
    }
}
