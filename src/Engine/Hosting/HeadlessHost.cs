using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// Drives a runtime without a window: fixed-length frames (1/60 s unless set), scripted pointer and key input at
/// canvas or world points, and runs for a time or until a condition. Same script, same results, bit for bit.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; }

    public InputRouter Input => Runtime.Input;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Tick(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> real seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // Pointer input at canvas points (1080 × 1920 layout units, y down); delivered at the start of the next frame.
    public void PointerDown(Vector2 canvas) => Input.PointerDown(canvas);
    public void PointerDrag(Vector2 canvas) => Input.PointerMove(canvas);
    public void PointerUp(Vector2 canvas) => Input.PointerUp(canvas);
    public void PointerExit() => Input.PointerExit();

    // The same at world points, through the main camera.
    public void PointerDownWorld(Vector2 world) => Input.PointerDown(WorldToCanvas(world));
    public void PointerDragWorld(Vector2 world) => Input.PointerMove(WorldToCanvas(world));
    public void PointerUpWorld(Vector2 world) => Input.PointerUp(WorldToCanvas(world));

    public void BackKey() => Input.BackKey();

    /// <summary>Presses and releases a key within one frame.</summary>
    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        Input.KeyUp(key);
    }

    /// <summary>Presses and releases a physical key within one frame; its action comes from the bindings.</summary>
    public void PressKeyCode(KeyCode code)
    {
        Input.KeyCodeDown(code);
        Input.KeyCodeUp(code);
    }

    /// <summary>Presses and releases a pad button within one frame.</summary>
    public void PressPad(PadButton button)
    {
        Input.PadButtonDown(button);
        Input.PadButtonUp(button);
    }

    /// <summary>A press, a drag through <paramref name="path"/> one point per frame, and a release at its last point.</summary>
    public void Swipe(Vector2 from, params Vector2[] path)
    {
        PointerDown(from);
        Step();
        foreach (var p in path)
        {
            PointerDrag(p);
            Step();
        }
        PointerUp(path.Length > 0 ? path[^1] : from);
        Step();
    }

    /// <summary>A press and release at one canvas point (a click or a tap).</summary>
    public void Tap(Vector2 canvas)
    {
        PointerDown(canvas);
        Step();
        PointerUp(canvas);
        Step();
    }

    Vector2 WorldToCanvas(Vector2 world) =>
        Runtime.MainCamera?.WorldToCanvas(world) ?? throw new InvalidOperationException("No main camera: world input needs one in the scene.");
}
