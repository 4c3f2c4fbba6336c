/*
 * Drives buttons with simulated pointer input and checks clicks, colours and the pressed state.
 * CountingButton comes from the fixture and records clicks in the list it is given, while Host
 * sends the pointer events and steps frames.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

public sealed class ButtonTests : UiFixture
{
    // The button covers x 440..640, y 910..1010.
    static readonly Vector2 Inside = new(540, 960), Outside = new(540, 1300), Edge = new(630, 960);

    public static TheoryData<string, bool, Vector2[], int> Scripts => new()
    {
        // name, interactable, press then drags (the release is at the last point), expected clicks
        { "tap", true, new[] { Inside }, 1 },
        { "press and drag a little inside", true, new[] { Inside, Edge }, 1 },
        { "drag away and release outside", true, new[] { Inside, Outside }, 0 },
        { "drag away and come back", true, new[] { Inside, Outside, Inside }, 1 },
        { "press elsewhere, release on it", true, new[] { Outside, Inside }, 0 },
        { "not interactable", false, new[] { Inside }, 0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_click_needs_a_press_and_a_release_on_an_interactable_button(string name, bool interactable, Vector2[] path, int expected)
    {
        _ = name;
        var clicks = new List<string>();
        // Centred on Inside and 200 × 100 in size, so Edge, 90 to the right, is still within the
        // half width of 100.
        var b = CountingButton("b", Inside, new Vector2(200, 100), clicks);
        b.Interactable = interactable;

        // The first point is the press and the rest are drags; for a one-point path the drag list
        // is empty.
        Host.Swipe(path[0], path[1..]);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_disabled_button_still_shields_what_lies_behind_it()
    {
        var clicks = new List<string>();
        // Both buttons cover the tapped point, and the one created later lies in front. An empty
        // list shows that the disabled button neither clicks nor lets the tap through.
        CountingButton("behind", Inside, new Vector2(400, 400), clicks);
        var front = CountingButton("front", Inside, new Vector2(200, 100), clicks);
        front.Interactable = false;

        Host.Tap(Inside);

        Assert.Empty(clicks);
        Assert.Equal(front.DisabledColor, front.CurrentColor);
    }

    [Fact]
    public void The_pressed_look_shows_only_while_held_over_the_button()
    {
        var b = CountingButton("b", Inside, new Vector2(200, 100), new List<string>());
        // A frame is stepped after each pointer event before the state is read. Dragging off
        // restores the normal colour while the pointer is still down; the release then clears
        // IsPressed.
        Host.PointerDown(Inside);
        Host.Step();
        Assert.Equal(b.PressedColor, b.CurrentColor);
        Host.PointerDrag(Outside);
        Host.Step();
        Assert.Equal(b.NormalColor, b.CurrentColor);
        Host.PointerUp(Outside);
        Host.Step();
        Assert.False(b.IsPressed);
    }
}
