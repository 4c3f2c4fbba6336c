using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

/// <summary>
/// A level in a wide window: moves the top bar's items and the boosters out into the side areas, larger, on their
/// cards, and has the window show the band of the canvas around the play area (<see cref="WideWindow"/>); back
/// again in a window of the 9:16 shape or taller. Presses and hover labels follow the moved controls, since their
/// widgets show and take presses where they are moved to. Acts when its object starts and whenever the screen
/// changes; nothing per frame.
/// </summary>
public sealed class SideAreas : Behaviour
{
    /// <summary>Each moved object's move, by the slot it shows in.</summary>
    public readonly List<(WideSlot Slot, CanvasMove Move)> moves = new();
    /// <summary>The cards behind the left side's and the right side's items, shown only in a wide window.</summary>
    public Panel? leftCard, rightCard;
    /// <summary>
    /// What only the 9:16 layout shows: the top bar's backdrop (a wide window has its items on the left card) and the
    /// strip that carries the walls up to it.
    /// </summary>
    public readonly List<SceneObject> narrowOnly = new();

    Action? _onScreen;

    /// <summary>The layout in use.</summary>
    public WideWindow Current { get; private set; } = WideWindow.Narrow;

    protected override void OnActivate()
    {
        _onScreen ??= Apply;
        Runtime.Screen.Changed += _onScreen;
    }

    protected override void OnDeactivate()
    {
        if (_onScreen is not null) Runtime.Screen.Changed -= _onScreen;
        // The next scene (the menu) shows the whole canvas.
        Runtime.Screen.ShowWholeCanvas();
    }

    protected override void OnFirstFrame() => Apply();

    void Apply()
    {
        var screen = Runtime.Screen;
        var layout = screen.WindowAspect is { } _ ? WideWindow.For(screen.WindowWidth, screen.WindowHeight) : WideWindow.Narrow;
        Current = layout;
        foreach (var o in narrowOnly) o.SetActive(!layout.Wide);
        Card(leftCard, layout, WideSide.Left);
        Card(rightCard, layout, WideSide.Right);
        if (!layout.Wide)
        {
            screen.ShowWholeCanvas();
            foreach (var (_, move) in moves) move.Reset();
            return;
        }
        screen.ShowView(layout.ViewTop, layout.ViewBottom);
        foreach (var (slot, move) in moves)
        {
            var (from, to, scale) = layout.Place(slot);
            move.Show(from, to, scale);
        }
    }

    static void Card(Panel? card, WideWindow layout, WideSide side)
    {
        if (card is null) return;
        card.SceneObject.SetActive(layout.Wide);
        if (!layout.Wide) return;
        var r = layout.Shown(side);
        card.Place(r.Center, r.Size);
    }
}
