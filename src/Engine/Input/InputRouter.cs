using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Keys the game listens to besides the pointer.</summary>
/// <summary>
/// The game's key actions, each named by the key it first had. A host hands over physical keys
/// (<see cref="InputRouter.KeyCodeDown"/>), which <see cref="InputRouter.Bindings"/> turns into these, and pad
/// buttons, which <see cref="PadMap"/> does; tests may send the actions themselves.
/// </summary>
public enum Key { Left, Right, Up, Down, Space, Enter, Back, PageUp, PageDown, Digit1, Digit2, Digit3, Pause }

/// <summary>The keys of text and level editing, apart from the game's bindable actions.</summary>
public enum EditKey { Delete, Backspace, Undo, Redo }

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
    enum Kind : byte { Down, Move, Up, Exit, KeyDown, KeyUp, Wheel, Gone, CodeDown, CodeUp, PadDown, PadUp, Stick, PadPlugged, Typed, Edit, Dropped }

    readonly record struct Notice(Kind Kind, Vector2 Position, Key Key, float Amount, int Code = 0, string? Path = null);

    readonly Runtime _runtime;
    readonly List<Notice> _queue = new(16);
    readonly List<IPointerTarget> _targets = new(32);
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    // The action each physical key and pad button went down as, so its release lets go of the same one even when
    // the binding changed in between; -1: not held.
    readonly sbyte[] _codeHeld = new sbyte[512];
    readonly sbyte[] _padHeld = new sbyte[PadMap.Buttons.Length];
    Action<KeyCode>? _capture;
    IPointerTarget? _captured;
    // The press went to a widget shown outside the canvas (a side area): its drags are not held to the canvas.
    bool _capturedOutside;
    Vector2 _last;
    Vector2 _lastRaw;

    internal InputRouter(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_codeHeld, (sbyte)-1);
        Array.Fill(_padHeld, (sbyte)-1);
    }

    /// <summary>Which physical key does which action.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>True while a game controller is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>
    /// True while the player plays with the pad: from a pad button or a stick push until a key, a click or a mouse
    /// move, or the pad's unplugging. What the game shows as the way to do things (pad buttons or keys) follows it.
    /// </summary>
    public bool PadInUse { get; private set; }

    /// <summary>The left stick: x to the right, y up, each -1 to 1; zero without a pad.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Raised when a pad is plugged in (true) or unplugged (false).</summary>
    public event Action<bool>? PadPlugged;

    /// <summary>
    /// Hands the next physical key to <paramref name="onKey"/> instead of delivering its action (a controls page
    /// waiting for the key to bind). Null cancels the wait.
    /// </summary>
    public void CaptureNextKey(Action<KeyCode>? onKey) => _capture = onKey;

    /// <summary>True while <see cref="CaptureNextKey"/> waits for a key.</summary>
    public bool Capturing => _capture is not null;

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

    /// <summary>A physical key went down; its action is looked up in <see cref="Bindings"/> when delivered.</summary>
    public void KeyCodeDown(KeyCode code) => _queue.Add(new(Kind.CodeDown, default, default, 0, (int)code));
    public void KeyCodeUp(KeyCode code) => _queue.Add(new(Kind.CodeUp, default, default, 0, (int)code));

    public void PadButtonDown(PadButton b) => _queue.Add(new(Kind.PadDown, default, default, 0, (int)b));
    public void PadButtonUp(PadButton b) => _queue.Add(new(Kind.PadUp, default, default, 0, (int)b));

    /// <summary>The left stick's position (x right, y up); a host sends it when it changed.</summary>
    public void PadStick(Vector2 stick) => _queue.Add(new(Kind.Stick, stick, default, 0));

    /// <summary>A pad was plugged in or unplugged. Unplugging lets go of every button it held.</summary>
    public void PadPlug(bool connected) => _queue.Add(new(Kind.PadPlugged, default, default, connected ? 1 : 0));
    public void KeyUp(Key key) => _queue.Add(new(Kind.KeyUp, default, key, 0));
    public void Wheel(Vector2 canvas, float amount) => _queue.Add(new(Kind.Wheel, canvas, default, amount));

    /// <summary>A character the player typed (text entry: a name, a number).</summary>
    public void Type(char c) => _queue.Add(new(Kind.Typed, default, default, 0, c));

    /// <summary>An editing key (Delete, Backspace, the undo and redo chords): not a game action, never rebound.</summary>
    public void Edit(EditKey key) => _queue.Add(new(Kind.Edit, default, default, 0, (int)key));

    /// <summary>A file or folder dropped on the window (its full path).</summary>
    public void DropFile(string path) => _queue.Add(new(Kind.Dropped, default, default, 0, 0, path));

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

    /// <summary>
    /// The target a pointer at a host's canvas point goes to, and the point it gets. A point off the canvas (the side
    /// areas of a wide window) goes to a widget shown there, unless what lies at the canvas's nearest edge is above
    /// it (an open panel covers the side areas too); otherwise it counts as a point at that edge, so players aim
    /// from the side areas as from the play area's edge.
    /// </summary>
    public IPointerTarget? TargetFor(Vector2 canvas, out Vector2 at)
    {
        at = Inside(canvas);
        var target = TargetAt(at);
        if (at == canvas) return target;
        var outside = TargetAt(canvas);
        if (outside is null || (target is not null && target.PointerOrder >= outside.PointerOrder)) return target;
        at = canvas;
        return outside;
    }

    /// <summary>A canvas point held inside the canvas as the screen shows it (nothing to hold it to before the game sets its canvas).</summary>
    Vector2 Inside(Vector2 p)
    {
        var screen = _runtime.Screen;
        if (!screen.HasCanvas) return p;
        float w = screen.Canvas.X, h = screen.ShownCanvasHeight;
        return new Vector2(Math.Clamp(p.X, 0f, MathF.Max(w - 0.01f, 0f)), Math.Clamp(p.Y, 0f, MathF.Max(h - 0.01f, 0f)));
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

    /// <summary>Every target that takes typed text.</summary>
    public event Action<char>? Typed;

    /// <summary>Every listener for the editing keys.</summary>
    public event Action<EditKey>? Edited;

    /// <summary>Every listener for files dropped on the window.</summary>
    public event Action<string>? FileDropped;

    internal void Deliver(float realSeconds)
    {
        DeliverQueue();
        // Hover follows the resting pointer, and what moves under it (a panel opening) too.
        var hovered = _pointerKnown ? TargetFor(_lastRaw, out _) : null;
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
                PadInUse = false;
                _pointerKnown = true;
                if (PointerHeld) ReleaseCapture(Held(n.Position), up: true);
                PointerHeld = true;
                _lastRaw = n.Position;
                _captured = TargetFor(n.Position, out var at);
                _capturedOutside = _captured is not null && at != Inside(n.Position);
                _last = at;
                var e = Event(at, Vector2.Zero);
                _captured?.OnPointerDown(in e);
                break;
            }
            case Kind.Move:
            {
                var at = Held(n.Position);
                var delta = at - _last;
                if (n.Position != _lastRaw) PadInUse = false;
                _last = at;
                _lastRaw = n.Position;
                _pointerKnown = true;
                if (PointerHeld && _captured is not null)
                {
                    var e = Event(at, delta);
                    _captured.OnPointerDrag(in e);
                }
                break;
            }
            case Kind.Up:
                if (!PointerHeld) break;
                _last = Held(n.Position);
                _lastRaw = n.Position;
                ReleaseCapture(_last, up: true);
                break;
            case Kind.Exit:
                if (!PointerHeld) break;
                ReleaseCapture(n.Position, up: false);
                break;
            case Kind.KeyDown:
                ActionDown(n.Key);
                break;
            case Kind.KeyUp:
                _held[(int)n.Key] = false;
                break;
            case Kind.CodeDown:
            {
                PadInUse = false;
                if ((uint)n.Code >= (uint)_codeHeld.Length) break;
                if (_capture is { } capture)
                {
                    _capture = null;
                    capture((KeyCode)n.Code);
                    break;
                }
                if (Bindings.ActionOf((KeyCode)n.Code) is not { } action) break;
                _codeHeld[n.Code] = (sbyte)action;
                ActionDown(action);
                break;
            }
            case Kind.CodeUp:
                if ((uint)n.Code >= (uint)_codeHeld.Length || _codeHeld[n.Code] < 0) break;
                _held[_codeHeld[n.Code]] = false;
                _codeHeld[n.Code] = -1;
                break;
            case Kind.PadDown:
            {
                if ((uint)n.Code >= (uint)_padHeld.Length) break;
                PadInUse = true;
                var action = PadMap.ActionOf((PadButton)n.Code);
                _padHeld[n.Code] = (sbyte)action;
                ActionDown(action);
                break;
            }
            case Kind.PadUp:
                if ((uint)n.Code >= (uint)_padHeld.Length || _padHeld[n.Code] < 0) break;
                _held[_padHeld[n.Code]] = false;
                _padHeld[n.Code] = -1;
                break;
            case Kind.Stick:
                Stick = Vector2.Clamp(n.Position, -Vector2.One, Vector2.One);
                if (Stick.LengthSquared() > StickDeadZone * StickDeadZone) PadInUse = true;
                break;
            case Kind.PadPlugged:
            {
                bool on = n.Amount > 0f;
                if (on == PadConnected) break;
                PadConnected = on;
                if (!on)
                {
                    for (int b = 0; b < _padHeld.Length; b++)
                        if (_padHeld[b] >= 0)
                        {
                            _held[_padHeld[b]] = false;
                            _padHeld[b] = -1;
                        }
                    Stick = Vector2.Zero;
                    PadInUse = false;
                }
                PadPlugged?.Invoke(on);
                break;
            }
            case Kind.Wheel:
                WheelThisFrame += n.Amount;
                Wheeled?.Invoke(n.Position, n.Amount);
                break;
            case Kind.Typed:
                Typed?.Invoke((char)n.Code);
                break;
            case Kind.Edit:
                Edited?.Invoke((EditKey)n.Code);
                break;
            case Kind.Dropped:
                if (n.Path is not null) FileDropped?.Invoke(n.Path);
                break;
        }
    }

    /// <summary>Where a pointer at a host's point counts for the press under way: inside the canvas unless the press went to a widget outside it.</summary>
    Vector2 Held(Vector2 p) => PointerHeld && _capturedOutside ? p : Inside(p);

    /// <summary>How far the stick must lean before it counts (a resting stick drifts a little).</summary>
    public const float StickDeadZone = 0.35f;

    void ActionDown(Key key)
    {
        if (!_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = true;
        if (key == Key.Back) BackPressed?.Invoke();
    }

    void ReleaseCapture(Vector2 position, bool up)
    {
        PointerHeld = false;
        var target = _captured;
        _captured = null;
        _capturedOutside = false;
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
