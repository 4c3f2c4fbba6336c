using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// What the host reports about the screen, and the resolution the game asks for. The game's view is the
/// <see cref="Canvas"/> shown in <see cref="Width"/> × <see cref="Height"/> pixels.
/// </summary>
public sealed class Screen
{
    Vector2? _canvas;

    /// <summary>Width in pixels of the area the game is shown in.</summary>
    public int Width { get; set; }

    /// <summary>Height in pixels of the area the game is shown in.</summary>
    public int Height { get; set; }

    /// <summary>
    /// Size of the canvas the widgets are laid out on, in layout units (origin top left, y down): the game's
    /// layout, set by the game before its first scene. Until then the screen's pixel size.
    /// </summary>
    public Vector2 Canvas
    {
        // Read per frame by the hosts: no allocation.
        get
        {
            if (_canvas is { } c) return c;
            if (Width > 0 && Height > 0) return new Vector2(Width, Height);
            throw new InvalidOperationException("The screen has no canvas size yet: the game sets Runtime.Screen.Canvas before its first scene.");
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A canvas needs a positive size, not {value.X} × {value.Y}.");
            _canvas = value;
        }
    }

    /// <summary>True once the game has set <see cref="Canvas"/>.</summary>
    public bool HasCanvas => _canvas.HasValue;

    /// <summary>Dots per inch of the monitor, when known (96 otherwise).</summary>
    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }

    /// <summary>Width over height of the area the game is shown in, once the host has reported its size.</summary>
    public float? ShownAspect => Width > 0 && Height > 0 ? Width / (float)Height : null;

    /// <summary>
    /// Height in layout units of the canvas as the screen shows it: the canvas keeps its width and grows (or
    /// shrinks) in height with the screen's shape; the canvas's own height in its own shape or before the host
    /// reported a size.
    /// </summary>
    public float ShownCanvasHeight => ShownAspect is { } aspect ? Canvas.X / aspect : Canvas.Y;

    /// <summary>
    /// Raised after <see cref="Resize"/> changed the shown area: the main camera takes the new aspect first, then
    /// the screen fitters (camera fit, canvas anchors) re-fit.
    /// </summary>
    public event Action? Changed;

    /// <summary>The host reports a new size of the shown area; nothing happens when it is the same.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Changed?.Invoke();
    }

    /// <summary>
    /// Width in pixels of the whole window the game's area lies in: wider than <see cref="Width"/> when the window is
    /// wider than the canvas's shape and shows side areas beside it. 0 until the host reports it (see <see cref="ResizeWindow"/>).
    /// </summary>
    public int WindowWidth { get; private set; }

    /// <summary>Height in pixels of the window's room for the game (below a strip the host keeps, such as a banner).</summary>
    public int WindowHeight { get; private set; }

    /// <summary>Width over height of the window's room for the game, once the host has reported it.</summary>
    public float? WindowAspect => WindowWidth > 0 && WindowHeight > 0 ? WindowWidth / (float)WindowHeight : null;

    /// <summary>
    /// The host reports the window's room for the game (the whole window, less any strip it keeps); raises
    /// <see cref="Changed"/> when it is new. A host that shows the game in the whole window need not report it.
    /// </summary>
    public void ResizeWindow(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == WindowWidth && height == WindowHeight)) return;
        WindowWidth = width;
        WindowHeight = height;
        Changed?.Invoke();
    }

    /// <summary>
    /// The part of the canvas's height (layout units, from the top) that a window wider than the canvas's shape
    /// fills its height with: the whole canvas unless the game shows less (its top and bottom bars moved out into
    /// the side areas, so the play area shows larger). The host scales and places the canvas by it; the canvas
    /// itself keeps its shape and layout, and what lies outside the band is simply not in the window.
    /// </summary>
    public (float Top, float Bottom)? View { get; private set; }

    /// <summary>Shows the band from <paramref name="top"/> to <paramref name="bottom"/> of the canvas's height in a wide window.</summary>
    public void ShowView(float top, float bottom)
    {
        if (!(bottom > top) || !float.IsFinite(top) || !float.IsFinite(bottom))
            throw new ArgumentOutOfRangeException(nameof(bottom), $"A view band runs down the canvas, not from {top} to {bottom}.");
        View = (top, bottom);
    }

    /// <summary>The whole canvas shows again.</summary>
    public void ShowWholeCanvas() => View = null;

    /// <summary>Resolution last asked for with <see cref="RequestResolution"/>; the host reads it when it opens the window.</summary>
    public (int Width, int Height, bool FullScreen)? Requested { get; private set; }

    /// <summary>Asks the host for a resolution; a desktop host fits it to the monitor.</summary>
    public void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A resolution needs a positive size, not {width} × {height}.");
        Requested = (width, height, fullScreen);
    }
}
