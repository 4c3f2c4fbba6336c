namespace BrickVolley.Engine;

/// <summary>
/// Keyboard play of the panels: within the topmost shown panel that holds interactable buttons (a blocking
/// <see cref="Panel"/> with buttons among its descendants), the arrow keys move a visible focus between those
/// buttons and Enter or Space clicks the focused one. The focus shows only once an arrow was pressed, so a mouse
/// player never sees it. While no such panel is shown, the keys go to the buttons lying straight on a canvas
/// marked <see cref="Canvas.FocusWithoutPanel"/> (a menu screen), or else are left to the game (a level aims with
/// them). Buttons with <see cref="Button.Focusable"/> false (a full-screen "close by tapping outside") are skipped.
/// In a scope that holds a <see cref="ScrollList"/>, Up and Down stay the list's (it scrolls with them) and Left
/// and Right move the focus.
/// A panel marked <see cref="Panel.HoldsKeys"/> is a scope of its own, buttons or not, and while it is the topmost
/// scope every key is consumed and the back key goes to its <see cref="Panel.OnBackKey"/> alone.
/// A scope with an <see cref="IFocusNavigator"/> (a grid of cells in a scroll list) moves the focus itself, and the
/// first arrow on a scope starts on its <see cref="Button.FirstFocus"/> button when it has one.
/// Runs right after input delivery; a key it acts on is consumed for the rest of the frame.
/// </summary>
public sealed class KeyboardFocus
{
    readonly Runtime _runtime;
    readonly List<Button> _buttons = new(16);
    SceneObject? _scope;
    Panel? _holder;
    Button? _focused;
    bool _scrolls;

    internal KeyboardFocus(Runtime runtime) { _runtime = runtime; }

    /// <summary>The panel (or the marked canvas) whose buttons the keys move between, or null when none is shown.</summary>
    public SceneObject? Scope => _scope;

    /// <summary>The focused button, or null (no arrow pressed yet on this panel).</summary>
    public Button? Focused => _focused;

    /// <summary>The scope's buttons in focus order: rows from top to bottom, left to right within a row.</summary>
    public IReadOnlyList<Button> Order => _buttons;

    /// <summary>While true (text is being typed), the keys are left alone: Space and Enter are the text's.</summary>
    public bool Suspended;

    internal void Update()
    {
        var input = _runtime.Input;
        if (Suspended) return;
        FindScope();
        if (_scope is null)
        {
            _focused = null;
            return;
        }
        CollectButtons();
        if (_focused is not null && !_buttons.Contains(_focused)) _focused = null;
        if (_holder is { } holder)
        {
            bool back = input.WasPressed(Key.Back);
            Move(input);
            ConsumeAll(input);
            if (back) holder.OnBackKey?.Invoke();
            return;
        }
        Move(input);
    }

    static readonly Key[] s_allKeys = Enum.GetValues<Key>();

    static void ConsumeAll(InputRouter input)
    {
        for (int i = 0; i < s_allKeys.Length; i++) input.Consume(s_allKeys[i]);
    }

    void Move(InputRouter input)
    {
        if (_buttons.Count == 0) return;

        if (_scope?.GetComponent<IFocusNavigator>() is { } navigator && Navigate(navigator, input)) return;
        if (_focused is not null && _scope!.GetComponent<Canvas>() is { SpatialFocus: true } && MoveSpatially(input)) return;

        int step = 0;
        bool vertical = !_scrolls;
        if ((vertical && input.WasPressed(Key.Down)) || input.WasPressed(Key.Right)) step = 1;
        else if ((vertical && input.WasPressed(Key.Up)) || input.WasPressed(Key.Left)) step = -1;
        if (step != 0 && _focused is null && FirstFocus() is { } first)
        {
            // The first arrow shows the focus on the scope's main action rather than stepping past it.
            _focused = first;
            ConsumeArrows(input, vertical);
            return;
        }
        if (step != 0)
        {
            int at = _focused is null ? (step > 0 ? -1 : 0) : _buttons.IndexOf(_focused);
            _focused = _buttons[(at + step + _buttons.Count) % _buttons.Count];
            input.Consume(Key.Right);
            input.Consume(Key.Left);
            if (vertical)
            {
                input.Consume(Key.Down);
                input.Consume(Key.Up);
            }
            return;
        }
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            // With nothing focused yet, the first press shows the focus rather than pressing a button unseen.
            if (_focused is null) _focused = FirstFocus() ?? _buttons[0];
            else _focused.Click();
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
        }
    }

    /// <summary>The scope's button marked <see cref="Button.FirstFocus"/>, if one takes the keys now.</summary>
    Button? FirstFocus()
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].FirstFocus) return _buttons[i];
        return null;
    }

    static void ConsumeArrows(InputRouter input, bool vertical)
    {
        input.Consume(Key.Right);
        input.Consume(Key.Left);
        if (!vertical) return;
        input.Consume(Key.Down);
        input.Consume(Key.Up);
    }

    /// <summary>A scope that moves the focus itself (a grid in a scroll list): every arrow goes to it.</summary>
    bool Navigate(IFocusNavigator navigator, InputRouter input)
    {
        int dx = input.WasPressed(Key.Right) ? 1 : input.WasPressed(Key.Left) ? -1 : 0;
        int dy = input.WasPressed(Key.Down) ? 1 : input.WasPressed(Key.Up) ? -1 : 0;
        // Enter on a focused cell clicks it as anywhere else; with nothing focused it shows the starting cell.
        if (dx == 0 && dy == 0 && (_focused is not null || !(input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)))) return false;
        var next = navigator.MoveFocus(_focused, dx, dy);
        if (next is not null) _focused = next;
        ConsumeArrows(input, vertical: true);
        input.Consume(Key.Enter);
        input.Consume(Key.Space);
        return true;
    }

    /// <summary>An arrow moves the focus to the nearest button that way; true when an arrow was pressed.</summary>
    bool MoveSpatially(InputRouter input)
    {
        int dx = input.WasPressed(Key.Right) ? 1 : input.WasPressed(Key.Left) ? -1 : 0;
        int dy = dx != 0 ? 0 : input.WasPressed(Key.Down) ? 1 : input.WasPressed(Key.Up) ? -1 : 0;
        if (dx == 0 && dy == 0) return false;
        var from = _focused!.Rect;
        float fx = from.X + from.Width / 2, fy = from.Y + from.Height / 2;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, _focused)) continue;
            var r = b.Rect;
            float ox = r.X + r.Width / 2 - fx, oy = r.Y + r.Height / 2 - fy;
            // Along the arrow, and more along it than across it.
            float along = dx != 0 ? ox * dx : oy * dy;
            float across = MathF.Abs(dx != 0 ? oy : ox);
            if (along <= 1f || across > along * 2f) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) _focused = best;
        input.Consume(Key.Left);
        input.Consume(Key.Right);
        input.Consume(Key.Up);
        input.Consume(Key.Down);
        return true;
    }

    void FindScope()
    {
        _scope = null;
        _holder = null;
        long best = long.MinValue;
        int bestCanvas = int.MinValue;
        SceneObject? canvasScope = null;
        _runtime.Rendering.EnsureOrder(); // each widget's canvas
        var widgets = _runtime.Rendering.Widgets;
        for (int i = 0; i < widgets.Length; i++)
        {
            if (widgets[i] is Panel { HoldsKeys: true, Enabled: true } holder && holder.PointerOrder > best)
            {
                best = holder.PointerOrder;
                _scope = holder.SceneObject;
                _holder = holder;
                continue;
            }
            if (widgets[i] is not Button b || !Takes(b)) continue;
            bool inPanel = false;
            for (var o = b.SceneObject.Parent; o is not null; o = o.Parent)
            {
                var p = o.GetComponent<Panel>();
                if (p is null || !p.BlocksPointer || !p.Enabled) continue;
                inPanel = true;
                long order = p.PointerOrder;
                if (order > best)
                {
                    best = order;
                    _scope = o;
                    _holder = null;
                }
                break; // the nearest blocking panel holds the button
            }
            if (!inPanel && b.Canvas is { FocusWithoutPanel: true } c && c.SortOrder > bestCanvas)
            {
                bestCanvas = c.SortOrder;
                canvasScope = c.SceneObject;
            }
        }
        _scope ??= canvasScope;
    }

    // A disabled button that answers a press with a reason (a price not affordable) still takes the focus.
    static bool Takes(Button b) => (b.Interactable || b.onRefusedClick.Count > 0) && b.Enabled && b.Focusable;

    void CollectButtons()
    {
        _buttons.Clear();
        _scrolls = false;
        var widgets = _runtime.Rendering.Widgets;
        var scope = _scope!;
        bool canvas = scope.GetComponent<Canvas>() is not null;
        for (int i = 0; i < widgets.Length; i++)
        {
            if (widgets[i] is ScrollList list && !_scrolls)
                for (var o = list.SceneObject.Parent; o is not null; o = o.Parent)
                    if (ReferenceEquals(o, scope)) { _scrolls = true; break; }
            if (widgets[i] is not Button b || !Takes(b)) continue;
            for (var o = b.SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (ReferenceEquals(o, scope))
                {
                    _buttons.Add(b);
                    break;
                }
                // On a canvas scope, the buttons of the panels on it are not the canvas's own.
                if (canvas && o.GetComponent<Panel>() is { BlocksPointer: true }) break;
            }
        }
        SortInReadingOrder(_buttons);
    }

    /// <summary>
    /// Rows top to bottom, each left to right; an insertion sort, stable and free of allocation (a list sorted with
    /// a comparer allocates a delegate every call, and this runs every frame a panel is up).
    /// </summary>
    static void SortInReadingOrder(List<Button> buttons)
    {
        for (int i = 1; i < buttons.Count; i++)
        {
            var b = buttons[i];
            int j = i - 1;
            for (; j >= 0 && ReadingOrder(buttons[j], b) > 0; j--) buttons[j + 1] = buttons[j];
            buttons[j + 1] = b;
        }
    }

    static int ReadingOrder(Button a, Button b)
    {
        var ra = a.Rect;
        var rb = b.Rect;
        // One row when their centres are within half the shorter height of each other.
        float ca = ra.Y + ra.Height / 2, cb = rb.Y + rb.Height / 2;
        if (MathF.Abs(ca - cb) > MathF.Min(ra.Height, rb.Height) / 2) return ca.CompareTo(cb);
        return (ra.X + ra.Width / 2).CompareTo(rb.X + rb.Width / 2);
    }
}

/// <summary>
/// A focus scope that lays out its buttons its own way: the arrows move the focus as it says (scrolling if it
/// must). With nothing focused, an arrow or the first Enter asks for the starting button.
/// </summary>
public interface IFocusNavigator
{
    /// <summary>The button the focus moves to from <paramref name="focused"/> by (dx, dy), screen directions (dy 1 is down); null keeps it.</summary>
    Button? MoveFocus(Button? focused, int dx, int dy);
}
