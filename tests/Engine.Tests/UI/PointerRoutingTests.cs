/*
 * Taps points where widgets overlap and checks which one receives the press. The handlers append
 * names to one list, so its order shows where successive taps went, and a swallowed tap shows as a
 * missing entry. Changes to the hierarchy between taps must already count at the next tap.
 */
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

public sealed class PointerRoutingTests : UiFixture
{
    [Fact]
    public void A_press_goes_to_the_topmost_widget_by_canvas_then_hierarchy_and_follows_hierarchy_changes()
    {
        var clicks = new List<string>();
        // The overlay root is made first, so only its canvas sort order can put it on top.
        var overlay = Rt.CreateObject("overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        CountingButton("over", V(540, 960), V(200, 200), clicks, overlay);
        var main = Rt.CreateObject("main");
        main.AddComponent<Canvas>();
        var first = CountingButton("first", V(540, 960), V(400, 400), clicks, main);
        CountingButton("second", V(540, 960), V(400, 400), clicks, main);

        // Three taps on one point: "over" wins by sort order 5, then with the overlay hidden
        // "second" wins as the later sibling, and at last "first", once it has been moved behind
        // "second" in the sibling order.
        Host.Tap(V(540, 960));
        overlay.SetActive(false);
        Host.Tap(V(540, 960));
        first.SceneObject.SetAsLastSibling();
        Host.Tap(V(540, 960));

        Assert.Equal(new[] { "over", "second", "first" }, clicks);
    }

    [Fact]
    public void A_child_lies_over_its_parent_and_a_label_lets_presses_through()
    {
        var clicks = new List<string>();
        var parent = CountingButton("parent", V(540, 960), V(600, 600), clicks);
        CountingButton("child", V(540, 960), V(100, 100), clicks, parent.SceneObject);
        // Covers x 600..800 and lies over the parent, so the tap at (700, 960) meets the label
        // first and has to pass through it.
        Add<Label>("caption", V(700, 960), V(200, 200), parent.SceneObject);

        Host.Tap(V(540, 960));
        Host.Tap(V(700, 960));

        Assert.Equal(new[] { "child", "parent" }, clicks);
    }

    [Fact]
    public void A_shown_panel_blocks_what_lies_behind_it_but_not_its_own_buttons()
    {
        var downs = new List<string>();
        var area = Add<EventArea>("aim", V(540, 960), V(1080, 1920));
        area.onPointerDown.Add(_ => downs.Add("area"));
        // Covers x 240..840 and y 560..1360, and is made after the area, so it lies on top.
        var panel = Add<Panel>("pause", V(540, 960), V(600, 800));
        CountingButton("resume", V(540, 1200), V(300, 100), downs, panel.SceneObject);

        Host.Tap(V(540, 800));   // on the panel: swallowed
        Host.Tap(V(540, 1200));  // on the panel's button
        Host.Tap(V(100, 100));   // beside the panel: the area
        panel.SceneObject.SetActive(false);
        Host.Tap(V(540, 800));   // panel hidden: the area again

        Assert.Equal(new[] { "resume", "area", "area" }, downs);
    }

    [Fact]
    public void Moving_a_parent_moves_its_widgets_rectangles()
    {
        var clicks = new List<string>();
        var panel = Add<Panel>("panel", V(540, 960), V(400, 400));
        panel.BlocksPointer = false;
        CountingButton("ok", V(540, 960), V(100, 100), clicks, panel.SceneObject);

        // Moves the panel alone, by (-300, -500); the button must follow from (540, 960) to (240,
        // 460).
        panel.SceneObject.Position = V(240, 460);
        // The button's old place: a stale rectangle would add a second "ok".
        Host.Tap(V(540, 960));
        Host.Tap(V(240, 460));

        Assert.Equal(new[] { "ok" }, clicks);
    }
}
