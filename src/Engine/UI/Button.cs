namespace BrickVolley.Engine;

/// <summary>
/// A pressable rectangle. A click is a press on the button followed by a release inside it; releasing outside
/// (after dragging away) cancels. A button inside a scroll list hands a press that turns into a drag to the list.
/// A button that is not <see cref="Interactable"/> shows its disabled look and ignores the pointer, but still
/// takes presses on its rectangle so nothing behind it reacts (inside a scroll list, a drag that starts on it still
/// scrolls the list).
/// </summary>
public class Button : Widget
{
    // How far a press inside a scroll list may move before it becomes a scroll.
    const float ScrollHandOver = 24f;

    bool _interactable = true;
    bool _pressed;
    bool _down;
    bool _inside;
    bool _handedOver;
    bool _refusedPress;
    System.Numerics.Vector2 _pressAt;

    public Button() { BlocksPointer = true; }

    /// <summary>Whether the keyboard's focus stops here; false for a button that is no control of its own (a full-screen "tap outside to close").</summary>
    public bool Focusable = true;

    /// <summary>The scope's main action: the keyboard's focus starts here (Play, Next, Retry) instead of the first button.</summary>
    public bool FirstFocus;

    /// <summary>Called, in order, on every click.</summary>
    public List<Action> onClick = new(1);

    /// <summary>
    /// Run instead of <see cref="onClick"/> for a click on the button while it is not interactable, so a disabled
    /// button can say why (e.g. a price the player cannot pay); empty by default.
    /// </summary>
    public List<Action> onRefusedClick = new(0);

    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Picture of the button; null draws a rounded rectangle with <see cref="CornerRadius"/>.</summary>
    public Sprite? Sprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    /// <summary>Corner radius in canvas units when no sprite is set.</summary>
    public float CornerRadius = 24f;

    /// <summary>Scale the button is drawn at while held down (a small squash reads as a press).</summary>
    public float PressedScale = 0.95f;

    /// <summary>A soft drop shadow under the button; alpha 0 for none.</summary>
    public Color ShadowColor = Color.Clear;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
        }
    }

    /// <summary>True while held down with the pointer over it (the pressed look).</summary>
    public bool IsPressed => _pressed && _inside;

    /// <summary>The colour under a resting mouse; null for <see cref="NormalColor"/> lifted a little towards white.</summary>
    public Color? HoverColor;

    /// <summary>True while a resting mouse is over it (the hover look).</summary>
    public bool IsHovered => _interactable && ReferenceEquals(Runtime.Input.Hovered, this);

    /// <summary>True while the keyboard's focus is on it.</summary>
    public bool IsFocused => ReferenceEquals(Runtime.Focus.Focused, this);

    /// <summary>The colour for the current state.</summary>
    public Color CurrentColor => !_interactable ? DisabledColor
        : IsPressed ? PressedColor
        : IsHovered || IsFocused ? HoverColor ?? Color.Lerp(NormalColor, Color.White, 0.14f) with { A = NormalColor.A }
        : NormalColor;

    /// <summary>Clicks the button as a pointer would (the keyboard's Enter on a focused button); nothing when not interactable.</summary>
    public void Click()
    {
        Callbacks.Run(_interactable ? onClick : onRefusedClick);
    }

    /// <summary>The sprite for the current state (falling back to <see cref="Sprite"/>).</summary>
    public Sprite? CurrentSprite => !_interactable ? DisabledSprite ?? Sprite : IsPressed ? PressedSprite ?? Sprite : Sprite;

    protected override void PointerDown(in PointerEvent e)
    {
        _handedOver = false;
        _down = true;
        _pressAt = e.Position;
        _refusedPress = !_interactable;
        if (!_interactable) return;
        _pressed = true;
        _inside = true;
    }

    protected override void PointerDrag(in PointerEvent e)
    {
        if (_handedOver)
        {
            _clip?.DragFromChild(in e);
            return;
        }
        if (!_down) return;
        if (_pressed) _inside = HitTest(e.Position);
        if (_clip is not null && System.Numerics.Vector2.Distance(e.Position, _pressAt) > ScrollHandOver)
        {
            _pressed = false;
            _handedOver = true;
            _clip.BeginDragFromChild(in e);
            // The whole way from the press scrolls, not just this last move.
            var moved = e with { Delta = e.Position - _pressAt };
            _clip.DragFromChild(in moved);
        }
    }

    protected override void PointerUp(in PointerEvent e)
    {
        _down = false;
        if (_handedOver)
        {
            _handedOver = false;
            _clip?.EndDragFromChild(in e);
            return;
        }
        bool click = _pressed && _interactable && HitTest(e.Position);
        bool refused = _refusedPress && !_interactable && HitTest(e.Position);
        _pressed = false;
        _refusedPress = false;
        if (click) Callbacks.Run(onClick);
        else if (refused) Callbacks.Run(onRefusedClick);
    }

    protected override void PointerExit(in PointerEvent e)
    {
        _pressed = false;
        _down = false;
        if (_handedOver) _clip?.EndDragFromChild(in e);
        _handedOver = false;
    }

    protected internal override void OnDeactivate()
    {
        _pressed = false;
        _down = false;
        _handedOver = false;
        base.OnDeactivate();
    }
}
