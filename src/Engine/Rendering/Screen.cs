namespace BrickVolley.Engine;

/// <summary>
/// What the host reports about the screen, and the resolution the game asks for. The game's view is the
/// canvas (1080 × 1920 layout units) shown in <see cref="Width"/> × <see cref="Height"/> pixels.
/// </summary>
public sealed class Screen
{
    /// <summary>Width in pixels of the area the game is shown in.</summary>
    public int Width { get; set; } = (int)Camera.CanvasWidth;

    /// <summary>Height in pixels of the area the game is shown in.</summary>
    public int Height { get; set; } = (int)Camera.CanvasHeight;

    /// <summary>Dots per inch of the monitor, when known (96 otherwise).</summary>
    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }

    /// <summary>Width over height of the area the game is shown in.</summary>
    public float Aspect => Height > 0 ? Width / (float)Height : Camera.CanvasWidth / Camera.CanvasHeight;

    /// <summary>
    /// Height in canvas units of the shown area: the canvas keeps its 1080 units across and grows (or shrinks)
    /// in height with the screen's shape; 1920 on a 9:16 screen.
    /// </summary>
    public float CanvasHeight => Camera.CanvasWidth / Aspect;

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

    /// <summary>Resolution last asked for with <see cref="RequestResolution"/>; the host reads it when it opens the window.</summary>
    public (int Width, int Height, bool FullScreen)? Requested { get; private set; }

    /// <summary>Asks the host for a resolution; a desktop host fits it to the monitor.</summary>
    public void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A resolution needs a positive size, not {width} × {height}.");
        Requested = (width, height, fullScreen);
    }
}
