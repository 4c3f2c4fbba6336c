namespace BrickVolley.Engine;

/// <summary>
/// An invisible rectangle that reports the pointer: down on it, every drag of that press, up, and exit
/// (once per press, when the drag first leaves the rectangle or the pointer leaves the window). Drags and the
/// release keep coming after an exit, to the area that took the press. The aiming area is one.
/// </summary>
public class EventArea : Widget
{
    bool _pressed;
    bool _exited;

    public EventArea() { BlocksPointer = true; }

    public List<Action<PointerEvent>> onPointerDown = new(1);
    public List<Action<PointerEvent>> onDrag = new(1);
    public List<Action<PointerEvent>> onPointerUp = new(1);
    public List<Action<PointerEvent>> onPointerExit = new(1);

    /// <summary>True between a press on the area and its release.</summary>
    public bool IsPressed => _pressed;

    protected override void PointerDown(in PointerEvent e)
    {
        _pressed = true;
        _exited = false;
        Callbacks.Run(onPointerDown, e);
    }

    protected override void PointerDrag(in PointerEvent e)
    {
        Callbacks.Run(onDrag, e);
        if (!_exited && !Rect.Contains(e.Position)) Exit(e);
    }

    protected override void PointerUp(in PointerEvent e)
    {
        _pressed = false;
        Callbacks.Run(onPointerUp, e);
    }

    protected override void PointerExit(in PointerEvent e)
    {
        _pressed = false;
        if (!_exited) Exit(e);
    }

    void Exit(in PointerEvent e)
    {
        _exited = true;
        Callbacks.Run(onPointerExit, e);
    }

    protected internal override void OnDeactivate()
    {
        _pressed = false;
        base.OnDeactivate();
    }
}
