using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

/// <summary>
/// Widgets shown elsewhere by a <see cref="CanvasMove"/> (a bar moved into a wide window's side area), and presses
/// outside the canvas: to a control shown there, else to the canvas's edge, unless what lies at the edge is above.
/// </summary>
public sealed class CanvasMoveTests : UiFixture
{
    public CanvasMoveTests() => Rt.Screen.Canvas = new Vector2(1080f, 1920f);

    [Fact]
    public void A_moved_widget_shows_and_takes_presses_where_it_is_moved_and_its_layout_stays()
    {
        var clicks = new List<string>();
        var bar = Rt.CreateObject("bar");
        var button = CountingButton("pause", V(90, 90), V(112, 112), clicks, bar);
        var label = Add<Label>("score", V(540, 160), V(520, 110), bar);
        var move = bar.AddComponent<CanvasMove>();
        move.Show(V(0, 0), V(-600, 300), 1.5f);

        Assert.Equal(new Rect(-600f + 34f * 1.5f, 300f + 34f * 1.5f, 168f, 168f), button.Rect);
        Assert.Equal(new Rect(34f, 34f, 112f, 112f), button.LayoutRect);
        Assert.Equal(1.5f, label.ViewScale);
        Assert.True(label.Moved);

        Host.Tap(V(90, 90));              // where it was laid out: nothing there now
        Host.Tap(button.Rect.Center);     // where it shows
        move.Reset();
        Host.Tap(V(90, 90));
        Assert.Equal(new[] { "pause", "pause" }, clicks);
        Assert.Equal(button.LayoutRect, button.Rect);
        Assert.Equal(1f, label.ViewScale);
    }

    [Fact]
    public void A_moved_slider_slides_along_where_it_shows()
    {
        var slider = Add<Slider>("aim", V(540, 1845), V(780, 84));
        slider.HandleSize = V(80, 80);
        slider.SceneObject.AddComponent<CanvasMove>().Show(V(540, 1845), V(1500, 1500), 0.75f);
        var r = slider.Rect;
        Assert.Equal(V(60, 60), slider.ShownHandleSize);

        Host.PointerDown(V(r.Left + 2f, r.Center.Y));
        Host.Step();
        Assert.Equal(0f, slider.NormalizedValue, 3);
        Host.PointerDrag(V(r.Right + 50f, r.Center.Y));   // past its shown end, out beside the canvas
        Host.Step();
        Assert.Equal(1f, slider.NormalizedValue, 3);
        Host.PointerUp(V(r.Right, r.Center.Y));
        Host.Step();
        Assert.Equal(new Vector2(1500f, 1500f), slider.Rect.Center);
    }

    [Fact]
    public void A_press_beside_the_canvas_goes_to_a_control_shown_there_else_to_the_canvas_edge()
    {
        var downs = new List<(string, Vector2)>();
        var area = Add<EventArea>("aim", V(540, 960), V(1080, 1920));
        area.onPointerDown.Add(e => downs.Add(("area", e.Position)));
        area.onDrag.Add(e => downs.Add(("drag", e.Position)));
        var booster = Add<EventArea>("booster", V(300, 1680), V(124, 124));
        booster.onPointerDown.Add(e => downs.Add(("booster", e.Position)));
        booster.onDrag.Add(e => downs.Add(("booster drag", e.Position)));
        booster.SceneObject.AddComponent<CanvasMove>().Show(V(300, 1680), V(1400, 1400), 1.2f);

        Host.PointerDown(V(-200, 800));      // the left side area, nothing shown there: the canvas's left edge
        Host.Step();
        Host.PointerDrag(V(-300, 700));     // the drag stays on the canvas too
        Host.Step();
        Assert.Equal(new Vector2(0f, 700f), Rt.Input.PointerPosition);
        Host.PointerUp(V(-300, 700));
        Host.Step();
        Host.PointerDown(V(1400, 1400));     // the booster where it shows, beside the canvas
        Host.Step();
        Host.PointerDrag(V(1450, 1420));    // its drag as it lies
        Host.Step();
        Host.PointerUp(V(1450, 1420));
        Host.Step();

        Assert.Equal(new (string, Vector2)[] { ("area", V(0, 800)), ("drag", V(0, 700)), ("booster", V(1400, 1400)), ("booster drag", V(1450, 1420)) }, downs);
    }

    [Fact]
    public void A_panel_open_over_the_canvas_covers_the_controls_beside_it()
    {
        var clicks = new List<string>();
        var button = CountingButton("booster", V(300, 1680), V(124, 124), clicks);
        button.SceneObject.AddComponent<CanvasMove>().Show(V(300, 1680), V(1400, 1400), 1.2f);
        var panel = Add<Panel>("pause", V(540, 960), V(1080, 1920));

        Host.Tap(V(1400, 1400));
        Assert.Empty(clicks);
        Assert.Same(panel, Rt.Input.TargetFor(V(1400, 1400), out var at));
        Assert.Equal(new Vector2(1079.99f, 1400f), at);
        panel.SceneObject.SetActive(false);
        Host.Tap(V(1400, 1400));
        Assert.Equal(new[] { "booster" }, clicks);
    }
}
