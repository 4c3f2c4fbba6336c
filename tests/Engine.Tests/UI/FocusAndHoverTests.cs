using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

/// <summary>The keyboard's focus over the topmost panel's buttons, and the hover of a resting mouse.</summary>
public sealed class FocusAndHoverTests : UiFixture
{
    /// <summary>
    /// Steps once after the press, so the assertions that follow a tap see the frame in which the
    /// key was handled.
    /// </summary>
    void Tap(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>A full-screen panel with a grid of buttons, made in a shuffled order so the focus order is the layout's.</summary>
    Panel Dialog(string name, List<string> clicks, params (string Name, float X, float Y)[] buttons)
    {
        var p = Add<Panel>(name, V(540, 960), V(1080, 1920));
        foreach (var (n, x, y) in buttons) CountingButton(n, V(x, y), V(200, 100), clicks, p.SceneObject);
        return p;
    }

    [Fact]
    public void Arrows_go_through_the_buttons_in_reading_order_and_wrap_and_Enter_clicks_the_focused_one()
    {
        var clicks = new List<string>();
        // "topLeft" is 5 units lower than "topRight" (505 against 500) yet must come first:
        // buttons at nearly the same height count as one row, read by x. A plain sort by y would
        // fail here.
        Dialog("dialog", clicks, ("bottom", 540, 1400), ("topRight", 800, 500), ("topLeft", 300, 505), ("middle", 540, 900));
        Host.Step();
        var focus = Rt.Focus;
        Assert.Equal(["topLeft", "topRight", "middle", "bottom"], focus.Order.Select(b => b.SceneObject.Name));
        Assert.Null(focus.Focused);

        var seen = new List<string>();
        // The first Down only shows the focus, on "topLeft". After that Down and Right go to the
        // next button and Up and Left to the previous one; the fifth key wraps from "bottom" to
        // "topLeft", and Up wraps straight back.
        foreach (var key in new[] { Key.Down, Key.Right, Key.Down, Key.Down, Key.Down, Key.Up, Key.Left })
        {
            Tap(key);
            seen.Add(focus.Focused!.SceneObject.Name);
        }
        Assert.Equal(["topLeft", "topRight", "middle", "bottom", "topLeft", "bottom", "middle"], seen);
        Assert.True(focus.Focused!.IsFocused);

        // Both keys click, and a click leaves the focus where it was, hence "middle" twice.
        Tap(Key.Enter);
        Tap(Key.Space);
        Assert.Equal(["middle", "middle"], clicks);
    }

    // Reading order by rows, where a row is told by the shorter button's height: a tall button beside a short one
    // higher up is a row below it, while two of one height a little apart stay one row, left to right.
    [Fact]
    public void Buttons_of_different_heights_keep_reading_order_by_the_shorter_ones_height()
    {
        var clicks = new List<string>();
        var p = Add<Panel>("dialog", V(540, 960), V(1080, 1920));
        CountingButton("tallLeft", V(300, 900), V(200, 300), clicks, p.SceneObject);
        CountingButton("shortRight", V(800, 800), V(200, 60), clicks, p.SceneObject);
        CountingButton("lowRight", V(800, 1405), V(200, 100), clicks, p.SceneObject);
        CountingButton("lowLeft", V(300, 1400), V(200, 100), clicks, p.SceneObject);
        Host.Step();
        Assert.Equal(["shortRight", "tallLeft", "lowLeft", "lowRight"], Rt.Focus.Order.Select(b => b.SceneObject.Name));
    }

    // A panel switched off (shown but not taking input) is no scope: the keys stay with the panel below it.
    [Fact]
    public void A_disabled_panel_over_another_leaves_the_keys_to_the_one_below()
    {
        var clicks = new List<string>();
        var below = Dialog("below", clicks, ("a", 300, 900), ("b", 800, 900));
        var above = Dialog("above", clicks, ("yes", 300, 1200), ("no", 800, 1200));
        above.Enabled = false;
        Host.Step();
        Assert.Same(below.SceneObject, Rt.Focus.Scope);
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal(["a"], clicks);

        above.Enabled = true;
        Host.Step();
        Assert.Same(above.SceneObject, Rt.Focus.Scope);
    }

    [Fact]
    public void Only_the_topmost_panel_takes_the_keys_and_nothing_does_without_a_panel()
    {
        var clicks = new List<string>();
        // A button with no panel over it (a level's pause button): the keys are not the focus's.
        CountingButton("loose", V(100, 100), V(100, 100), clicks);
        Host.Step();
        Tap(Key.Down);
        Assert.Null(Rt.Focus.Scope);
        Assert.True(Rt.Input.IsHeld(Key.Down) == false);

        var below = Dialog("below", clicks, ("a", 300, 900), ("b", 800, 900));
        // Made second, so it lies over "below" although both cover the whole screen.
        var above = Dialog("above", clicks, ("yes", 300, 1200), ("no", 800, 1200));
        Host.Step();
        Assert.Same(above.SceneObject, Rt.Focus.Scope);
        Tap(Key.Right);
        // The first tap showed the focus on "yes"; this one moves it to "no".
        Tap(Key.Right);
        Assert.Equal("no", Rt.Focus.Focused!.SceneObject.Name);

        // The dialog closes: the focus falls back to the panel below, unfocused until a key asks.
        above.SceneObject.SetActive(false);
        Host.Step();
        Assert.Same(below.SceneObject, Rt.Focus.Scope);
        Assert.Null(Rt.Focus.Focused);
        Tap(Key.Enter); // shows the focus, presses nothing
        Assert.Empty(clicks);
        Assert.Equal("a", Rt.Focus.Focused!.SceneObject.Name);
    }

    [Fact]
    public void A_menu_canvas_takes_the_keys_for_its_own_buttons_until_a_panel_opens_over_it()
    {
        var clicks = new List<string>();
        var canvas = Rt.CreateObject("menu");
        // Makes the canvas object itself the focus scope. Without it, buttons that have no panel
        // over them get no focus at all.
        canvas.AddComponent<Canvas>().FocusWithoutPanel = true;
        CountingButton("play", V(540, 1200), V(300, 120), clicks, canvas);
        CountingButton("settings", V(900, 100), V(100, 100), clicks, canvas);
        var outside = CountingButton("closeOutside", V(540, 960), V(1080, 1920), clicks, canvas);
        // Keeps this full-screen button out of the focus order, though it is a child of the same
        // canvas as the other two.
        outside.Focusable = false;
        Host.Step();
        Assert.Same(canvas, Rt.Focus.Scope);
        Assert.Equal(["settings", "play"], Rt.Focus.Order.Select(b => b.SceneObject.Name));

        // A child of the focusing canvas, yet once shown it becomes the scope itself and the
        // menu's buttons drop out.
        var dialog = Add<Panel>("dialog", V(540, 960), V(800, 600), canvas);
        CountingButton("ok", V(540, 1000), V(200, 100), clicks, dialog.SceneObject);
        Host.Step();
        Assert.Same(dialog.SceneObject, Rt.Focus.Scope);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void A_key_the_focus_moved_with_is_not_seen_again_that_frame()
    {
        var clicks = new List<string>();
        Dialog("dialog", clicks, ("a", 300, 900));
        bool sawDown = false;
        var probe = Rt.CreateObject("probe").AddComponent<KeyProbe>();
        probe.Seen = () => sawDown = true;
        Host.Step();
        // With a single button this key merely puts the focus on "a", which is enough to use it up
        // before the probe's OnFrame runs.
        Tap(Key.Down);
        Assert.False(sawDown);
    }

    /// <summary>
    /// Reads the key as a game behaviour would, in its own frame callback.
    /// </summary>
    sealed class KeyProbe : Behaviour
    {
        public Action? Seen;
        protected internal override void OnFrame()
        {
            if (Runtime.Input.WasPressed(Key.Down)) Seen?.Invoke();
        }
    }

    [Fact]
    public void A_resting_mouse_hovers_the_topmost_target_and_counts_how_long()
    {
        var clicks = new List<string>();
        var b = CountingButton("b", V(540, 960), V(200, 100), clicks);
        b.HoverLabel = "Pause";
        b.NormalColor = new Color(0.2f, 0.3f, 0.6f);
        var normal = b.CurrentColor;
        Host.Input.PointerMove(V(540, 960));
        Host.Step();
        Assert.Same(b, Rt.Input.Hovered);
        Assert.True(b.IsHovered);
        Assert.NotEqual(normal, b.CurrentColor);
        // Thirty more frames come to about half a second; the range leaves room for the frame
        // already stepped.
        Host.Step(30);
        Assert.InRange(Rt.Input.HoverSeconds, 0.4f, 0.6f);

        // Well off the button, which covers x 440..640 and y 910..1010.
        Host.Input.PointerMove(V(100, 1800));
        Host.Step();
        Assert.Null(Rt.Input.Hovered);
        Assert.Equal(normal, b.CurrentColor);
        Host.Input.PointerMove(V(540, 960));
        // Sent before any step, so the last position, which is on the button, must not bring the
        // hover back by itself.
        Host.Input.PointerGone();
        Host.Step();
        Assert.Null(Rt.Input.Hovered);
    }

    [Fact]
    public void On_a_spatial_canvas_the_arrows_move_to_the_nearest_button_that_way_and_a_suspended_focus_leaves_the_keys_alone()
    {
        var clicks = new List<string>();
        var canvas = Rt.CreateObject("canvas");
        var c = canvas.AddComponent<Canvas>();
        c.FocusWithoutPanel = true;
        c.SpatialFocus = true;
        // A grid of three by three cells, and a wide button under it.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                CountingButton($"c{row}{col}", V(300 + col * 200, 500 + row * 200), V(180, 180), clicks, canvas);
        CountingButton("wide", V(500, 1300), V(600, 120), clicks, canvas);
        Host.Step();
        Tap(Key.Right); // shows the focus on the first button
        var seen = new List<string>();
        foreach (var key in new[] { Key.Right, Key.Down, Key.Down, Key.Left, Key.Up, Key.Down, Key.Down, Key.Up, Key.Left, Key.Left })
        {
            Tap(key);
            seen.Add(Rt.Focus.Focused!.SceneObject.Name);
        }
        Assert.Equal(["c01", "c11", "c21", "c20", "c10", "c20", "wide", "c21", "c20", "c20"], seen);

        Rt.Focus.Suspended = true;
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.Equal("c20", Rt.Focus.Focused!.SceneObject.Name);
        Assert.Empty(clicks);
    }
}
