using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Keys the game listens to besides the pointer.</summary>
public enum Key { Left, Right, Up, Down, Space, Enter, Back, PageUp, PageDown, Digit1, Digit2, Digit3 }

/// <summary>One pointer notice: where (canvas and world) and how far it moved since the last one.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 WorldPosition, Vector2 Delta);

/// <summary>
/// Something that takes the pointer: a widget or an event area. The router sends a press to the topmost target
/// under the pointer (highest <see cref="PointerOrder"/>), and the drag, release and exit of that press to the same target.
/// </summary>
public interface IPointerTarget
{
    /// <summary>Drawing order of the target; a higher one lies on top.</summary>
    long PointerOrder { get; }

    /// <summary>True when a press at this canvas point belongs to this target (or is swallowed by it, as a panel does).</summary>
    bool HitTest(Vector2 canvasPoint);

    void OnPointerDown(in PointerEvent e);
    void OnPointerDrag(in PointerEvent e);
    void OnPointerUp(in PointerEvent e);
    void OnPointerExit(in PointerEvent e);
}

/// <summary>
/// Input of one runtime. Hosts queue pointer and key notices at any time during a frame; the runtime delivers them
/// at the start of the next frame, in the order they came, so a scripted test and a real mouse behave alike.
/// </summary>
public sealed class InputRouter
{
    enum Kind : byte { Down, Move, Up, Exit, KeyDown, KeyUp, Wheel, Gone }

    readonly record struct Notice(Kind Kind, Vector2 Position, Key Key, float Amount);

    readonly Runtime _runtime;
    readonly List<Notice> _queue = new(16);
    readonly List<IPointerTarget> _targets = new(32);
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    IPointerTarget? _captured;
    Vector2 _last;

    internal InputRouter(Runtime runtime) { _runtime = runtime; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Last pointer position in canvas units.</summary>
    public Vector2 PointerPosition => _last;

    /// <summary>Last pointer position in world units, through the main camera.</summary>
    public Vector2 PointerWorldPosition => _runtime.CanvasToWorld(_last);

    /// <summary>Wheel movement delivered this frame (positive: away from the player).</summary>
    public float WheelThisFrame { get; private set; }

    /// <summary>
    /// The topmost target under the resting pointer (a mouse over the window), or null; what shows a hover look
    /// and a hover label. A touch screen has none between presses.
    /// </summary>
    public IPointerTarget? Hovered { get; private set; }

    /// <summary>Real seconds the pointer has rested on <see cref="Hovered"/>.</summary>
    public float HoverSeconds { get; private set; }

    bool _pointerKnown;

    /// <summary>Raised when the back key (Escape, the mouse's back button) is delivered.</summary>
    public event Action? BackPressed;

    /// <summary>True during the frame in which the back key arrived.</summary>
    public bool BackKeyDown => _pressed[(int)Key.Back];

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>True during the frame in which the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    // ---- from the host ----

    public void PointerDown(Vector2 canvas) => _queue.Add(new(Kind.Down, canvas, default, 0));
    public void PointerMove(Vector2 canvas) => _queue.Add(new(Kind.Move, canvas, default, 0));
    public void PointerUp(Vector2 canvas) => _queue.Add(new(Kind.Up, canvas, default, 0));

    /// <summary>The pointer left the play area (window lost, finger off the screen).</summary>
    public void PointerExit() => _queue.Add(new(Kind.Exit, _last, default, 0));

    /// <summary>The mouse left the window: nothing is hovered until it comes back.</summary>
    public void PointerGone() => _queue.Add(new(Kind.Gone, _last, default, 0));

    public void KeyDown(Key key) => _queue.Add(new(Kind.KeyDown, default, key, 0));
    public void KeyUp(Key key) => _queue.Add(new(Kind.KeyUp, default, key, 0));
    public void Wheel(Vector2 canvas, float amount) => _queue.Add(new(Kind.Wheel, canvas, default, amount));

    /// <summary>The back key: Escape or the mouse's back button.</summary>
    public void BackKey()
    {
        KeyDown(Key.Back);
        KeyUp(Key.Back);
    }

    // ---- targets ----

    public void Register(IPointerTarget target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void Unregister(IPointerTarget target)
    {
        _targets.Remove(target);
        if (ReferenceEquals(_captured, target)) _captured = null;
    }

    /// <summary>The topmost target under a canvas point, or null.</summary>
    public IPointerTarget? TargetAt(Vector2 canvas)
    {
        IPointerTarget? best = null;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if ((best is null || t.PointerOrder > best.PointerOrder) && t.HitTest(canvas)) best = t;
        }
        return best;
    }

    /// <summary>Every target that wants scroll-wheel notices.</summary>
    public event Action<Vector2, float>? Wheeled;

    internal void Deliver(float realSeconds)
    {
        DeliverQueue();
        // Hover follows the resting pointer, and what moves under it (a panel opening) too.
        var hovered = _pointerKnown ? TargetAt(_last) : null;
        if (!ReferenceEquals(hovered, Hovered))
        {
            Hovered = hovered;
            HoverSeconds = 0f;
        }
        else if (hovered is not null) HoverSeconds += realSeconds;
    }

    /// <summary>Marks a key press as taken (keyboard focus moved with it), so nothing else acts on it this frame.</summary>
    public void Consume(Key key) => _pressed[(int)key] = false;

    void DeliverQueue()
    {
        if (_queue.Count == 0) return;
        // Handlers may queue more input (tests do); those wait for the next frame.
        int count = _queue.Count;
        for (int i = 0; i < count; i++) Handle(_queue[i]);
        _queue.RemoveRange(0, count);
    }

    void Handle(in Notice n)
    {
        switch (n.Kind)
        {
            case Kind.Gone:
                _pointerKnown = false;
                break;
            case Kind.Down:
            {
                _pointerKnown = true;
                if (PointerHeld) ReleaseCapture(n.Position, up: true);
                PointerHeld = true;
                _last = n.Position;
                _captured = TargetAt(n.Position);
                var e = Event(n.Position, Vector2.Zero);
                _captured?.OnPointerDown(in e);
                break;
            }
            case Kind.Move:
            {
                var delta = n.Position - _last;
                _last = n.Position;
                _pointerKnown = true;
                if (PointerHeld && _captured is not null)
                {
                    var e = Event(n.Position, delta);
                    _captured.OnPointerDrag(in e);
                }
                break;
            }
            case Kind.Up:
                if (!PointerHeld) break;
                _last = n.Position;
                ReleaseCapture(n.Position, up: true);
                break;
            case Kind.Exit:
                if (!PointerHeld) break;
                ReleaseCapture(n.Position, up: false);
                break;
            case Kind.KeyDown:
                if (!_held[(int)n.Key]) _pressed[(int)n.Key] = true;
                _held[(int)n.Key] = true;
                if (n.Key == Key.Back) BackPressed?.Invoke();
                break;
            case Kind.KeyUp:
                _held[(int)n.Key] = false;
                break;
            case Kind.Wheel:
                WheelThisFrame += n.Amount;
                Wheeled?.Invoke(n.Position, n.Amount);
                break;
        }
    }

    void ReleaseCapture(Vector2 position, bool up)
    {
        PointerHeld = false;
        var target = _captured;
        _captured = null;
        if (target is null) return;
        var e = Event(position, Vector2.Zero);
        if (up) target.OnPointerUp(in e);
        else target.OnPointerExit(in e);
    }

    PointerEvent Event(Vector2 canvas, Vector2 delta) => new(canvas, _runtime.CanvasToWorld(canvas), delta);

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        WheelThisFrame = 0f;
    }
}
