/*
 * Drives sliders and event areas with swipes and taps. Most tests compare the whole log of
 * callbacks, so a missing, repeated or misplaced call fails them. The slider tests turn a fraction
 * of the handle's travel into a pointer position with x = 190 + 700 * fraction, which holds only
 * for the track and handle sizes used here.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

public sealed class SliderAndAreaTests : UiFixture
{
    // Track x 140..940 with a 100-wide handle: the handle's centre travels 190..890 (700 units).
    Slider MakeSlider(List<string> log)
    {
        var s = Add<Slider>("aim", new Vector2(540, 1700), new Vector2(800, 100));
        s.HandleSize = new Vector2(100, 100);
        // Puts the handle's centre at 190 + 700 * 0.5 = 540, where the grab test takes hold of it.
        s.SetValueWithoutNotify(0.5f);
        s.onPointerDown.Add(() => log.Add("down"));
        s.onValueChanged.Add(v => log.Add($"value {v:0.###}"));
        s.onPointerUp.Add(() => log.Add("up"));
        return s;
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_offset_and_clamps_at_the_end()
    {
        var log = new List<string>();
        var s = MakeSlider(log);

        // Grab the handle 20 units right of its centre (540), then drag 175 and then far right.
        Host.Swipe(new Vector2(560, 1700), new Vector2(735, 1700), new Vector2(1060, 1700));

        // The press at 560 is on the handle (490..590) and changes nothing, so no value follows
        // "down". Moving 175 of 700 units adds 0.25 to 0.5; at 1060 the centre would be at 1040,
        // past 890, and the value stops at 1.
        Assert.Equal(new[] { "down", "value 0.75", "value 1", "up" }, log);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void A_press_on_the_track_jumps_there_after_the_pointer_down_callbacks()
    {
        var log = new List<string>();
        var s = MakeSlider(log);

        // x is 260, left of the handle at 490..590, so this is a press on the bare track.
        Host.Tap(new Vector2(190 + 700 * 0.1f, 1700));

        Assert.Equal(new[] { "down", "value 0.1", "up" }, log);
        Assert.Equal(0.1f, s.Value, 4);
    }

    /// <summary>
    /// Each case taps at the fraction `along` of the travel: 0.27 of 0..10 is 2.7, or 3 in whole
    /// numbers; 0.25 from the left is 0.75 when the slider runs right to left; the middle of -1..1
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 0f, 10f, 0.27f, 2.7f)]
    [InlineData(SliderDirection.LeftToRight, true, 0f, 10f, 0.27f, 3f)]
    [InlineData(SliderDirection.RightToLeft, false, 0f, 1f, 0.25f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, false, -1f, 1f, 0.5f, 0f)]
    public void The_value_under_the_pointer_follows_range_direction_and_rounding(SliderDirection dir, bool whole, float min, float max, float along, float expected)
    {
        var s = Add<Slider>("s", new Vector2(540, 1700), new Vector2(800, 100));
        s.HandleSize = new Vector2(100, 100);
        (s.Direction, s.WholeNumbers, s.MinValue, s.MaxValue) = (dir, whole, min, max);

        Host.Tap(new Vector2(190 + 700 * along, 1700));

        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Setting_the_value_from_code_notifies_once_and_clamps()
    {
        var log = new List<string>();
        var s = MakeSlider(log);
        // Clamped to 1 and reported once. Setting 1 again changes nothing and is not reported, and
        // the last call changes the value silently.
        s.Value = 3f;
        s.Value = 1f;
        s.SetValueWithoutNotify(0.2f);
        Assert.Equal(new[] { "value 1" }, log);
        Assert.Equal(0.2f, s.Value);
    }

    [Fact]
    public void An_event_area_reports_down_drags_one_exit_and_up_in_order()
    {
        var log = new List<string>();
        var area = Add<EventArea>("aim", new Vector2(540, 800), new Vector2(1080, 1000));
        area.onPointerDown.Add(e => log.Add($"down {e.Position.Y}"));
        area.onDrag.Add(e => log.Add($"drag {e.Position.Y} by {e.Delta.Y}"));
        area.onPointerExit.Add(e => log.Add($"exit {e.Position.Y}"));
        area.onPointerUp.Add(e => log.Add($"up {e.Position.Y}"));

        // Inside, drag down out of the area (y 300..1300), further out, then release there.
        Host.Swipe(new Vector2(540, 1000), new Vector2(540, 1200), new Vector2(540, 1400), new Vector2(540, 1500));
        // A press that ends with the pointer leaving the window: an exit and no up.
        Host.PointerDown(new Vector2(540, 1000));
        Host.Step();
        Host.PointerExit();
        Host.Step();

        // The area keeps receiving the pointer after it has left: the move to 1400 gives its drag
        // first and then the one exit, and the drag to 1500 and the release still arrive.
        Assert.Equal(new[]
        {
            "down 1000", "drag 1200 by 200", "drag 1400 by 200", "exit 1400", "drag 1500 by 100", "up 1500",
            "down 1000", "exit 1000",
        }, log);
        // Leaving the window ends the press even though no up was reported.
        Assert.False(area.IsPressed);
    }

    [Fact]
    public void The_world_point_of_a_pointer_event_comes_through_the_main_camera()
    {
        Rt.Screen.Canvas = new Vector2(1080, 1920);
        var cam = Rt.CreateObject("camera").AddComponent<Camera>();
        // Half the view's height: 19.2 world units over 1920 canvas units, so 100 canvas units to
        // one world unit.
        cam.OrthographicSize = 9.6f;
        var area = Add<EventArea>("aim", new Vector2(540, 960), new Vector2(1080, 1920));
        Vector2 world = default;
        area.onPointerDown.Add(e => world = e.WorldPosition);

        Host.PointerDown(new Vector2(810, 480));
        Host.Step();

        // (810 - 540) / 100 = 2.7 and (960 - 480) / 100 = 4.8: the canvas centre is the world's
        // origin, and y is flipped, since it grows downwards on the canvas and upwards in the
        // world.
        Assert.Equal(2.7f, world.X, 4);
        Assert.Equal(4.8f, world.Y, 4);
    }
}
