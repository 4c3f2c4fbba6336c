/*
 * Exercises a list that keeps objects only for the rows in view, through its offset, drags, glides
 * and the wheel. MakeList records each bind in `_binds`, which a test clears before the scroll it
 * wants to check. Offsets are in canvas units: 0 is the start, and 100 rows of 100 in a 500-high
 * viewport end at 10000 - 500 = 9500. Drag keeps the pointer down, so the offset can be read
 * exactly before Release sets the list gliding.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

public sealed class ScrollListTests : UiFixture
{
    // A 500-high viewport (y 710..1210) over 100-high rows: five rows in view at a time, six when straddling.
    readonly List<(int Index, SceneObject Row)> _binds = new();

    /// <summary>
    /// `row` adds components to the template before the list gets it, so that the rows made from it
    /// carry them too.
    /// </summary>
    ScrollList MakeList(int count, bool upward = false, Action<SceneObject>? row = null)
    {
        var list = Add<ScrollList>("levels", new Vector2(540, 960), new Vector2(1000, 500));
        var template = Rt.CreateObject("row", list.SceneObject);
        // Keeps the template itself from being drawn or pressed; the rows made from it have to be
        // active all the same.
        template.SetActive(false);
        template.AddComponent<Label>().Size = new Vector2(1000, 100);
        row?.Invoke(template);
        list.Template = template;
        list.ItemSize = 100;
        list.StackUpward = upward;
        list.onBindRow = (i, o) => _binds.Add((i, o));
        // Set last, because the rows are bound as soon as there is a count: template, item size
        // and callback must be in place by then.
        list.ItemCount = count;
        return list;
    }

    /// <summary>A press and drags, one per frame, without the release (which would let the list glide on).</summary>
    void Drag(params Vector2[] points)
    {
        Host.PointerDown(points[0]);
        Host.Step();
        foreach (var p in points[1..])
        {
            Host.PointerDrag(p);
            Host.Step();
        }
    }

    void Release()
    {
        // Lets go where the pointer already is, so the release adds no movement of its own.
        Host.PointerUp(Rt.Input.PointerPosition);
        Host.Step();
    }

    /// <summary>
    /// RowObject gives null for an index that has no object at the moment, so this lists the rows
    /// in view, in ascending order.
    /// </summary>
    static int[] LiveIndexes(ScrollList list) =>
        Enumerable.Range(0, list.ItemCount).Where(i => list.RowObject(i) is not null).ToArray();

    int RowObjectsMade(ScrollList list) => list.SceneObject.ChildCount - 1; // less the template

    [Fact]
    public void Only_rows_in_view_have_objects_and_scrolling_rebinds_recycled_ones()
    {
        var list = MakeList(100);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, LiveIndexes(list));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, _binds.Select(b => b.Index));
        // Positions are row centres: the viewport's top edge at 710 plus half a row.
        Assert.Equal(710 + 50, list.RowObject(0)!.Position.Y);

        _binds.Clear();
        list.ScrollOffset = 250; // rows 2.5 .. 7.5
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, LiveIndexes(list));
        // Rows 2, 3 and 4 keep the objects they had, so only the three newcomers are bound.
        Assert.Equal(new[] { 5, 6, 7 }, _binds.Select(b => b.Index));
        Assert.Equal(710, list.RowObject(2)!.Position.Y); // half above the top

        _binds.Clear();
        list.ScrollOffset = 5000; // rows 50 .. 54: every object is reused, none made
        Assert.Equal(new[] { 50, 51, 52, 53, 54 }, _binds.Select(b => b.Index));
        Assert.True(RowObjectsMade(list) <= 6, $"{RowObjectsMade(list)} row objects for at most six rows in view");
        Assert.All(_binds, b => Assert.True(b.Row.ActiveSelf));
    }

    [Fact]
    public void Dragging_scrolls_with_the_finger_and_glides_on_after_release()
    {
        var list = MakeList(100);
        // Finger moves up 60 units a frame: content follows, later rows come in.
        Drag(new Vector2(540, 1100), new Vector2(540, 1040), new Vector2(540, 980), new Vector2(540, 920));
        float atRelease = list.ScrollOffset;
        // Three moves of 60 units each, with a little room for float rounding.
        Assert.InRange(atRelease, 179.9f, 180.1f);
        Release();
        Host.Run(0.5f);
        Assert.True(list.ScrollOffset > atRelease + 100, $"glided to {list.ScrollOffset}");
        float after = list.ScrollOffset;
        Host.Run(5f);
        Assert.True(list.ScrollOffset - after < list.ScrollOffset, "the glide slows down");
        // The glide has to come to a full stop, not merely get very slow.
        Assert.Equal(0f, GlideSpeed(list));
    }

    /// <summary>
    /// Units moved in one frame of 1/60 second. It advances the runtime to find out, so calling it
    /// changes the list it measures.
    /// </summary>
    static float GlideSpeed(ScrollList list)
    {
        float before = list.ScrollOffset;
        list.Runtime.Tick(1f / 60f);
        return list.ScrollOffset - before;
    }

    /// <summary>
    /// An offset set from code may lie past an end and is then brought back over the following
    /// frames: -300 returns to 0, and 12000 to the end at 9500.
    /// </summary>
    [Theory]
    [InlineData(-300f, 0f)]
    [InlineData(12000f, 9500f)]
    public void An_offset_past_an_end_is_pulled_back_to_it(float offset, float expected)
    {
        var list = MakeList(100);
        list.ScrollOffset = offset;
        Host.Run(2f);
        Assert.Equal(expected, list.ScrollOffset);
        // At 9500 the first row in view is 9500 / 100 = 95.
        Assert.Equal(expected == 0 ? 0 : 95, LiveIndexes(list)[0]);
    }

    [Fact]
    public void Dragging_past_the_end_springs_back_and_a_short_list_never_scrolls()
    {
        var list = MakeList(100);
        list.ScrollOffset = 9500;
        Drag(new Vector2(540, 1100), new Vector2(540, 900), new Vector2(540, 700));
        // The first 200 units start at the end and count in full; past it the list follows the finger at half speed.
        Assert.InRange(list.ScrollOffset, 9799.9f, 9800.1f);
        Release();
        Host.Run(2f);
        Assert.Equal(9500f, list.ScrollOffset);

        // Three rows fill 300 of the 500 units, so there is nothing to scroll.
        var shortList = MakeList(3);
        // Moves this list to y 50..550, clear of the first one at 710..1210, so the swipe reaches
        // it alone.
        shortList.SceneObject.Position = new Vector2(540, 300);
        Host.Swipe(new Vector2(540, 400), new Vector2(540, 200));
        Host.Run(2f);
        Assert.Equal(0f, shortList.ScrollOffset);
    }

    [Fact]
    public void Upward_rows_start_at_the_bottom_and_a_positive_offset_moves_them_down()
    {
        var list = MakeList(20, upward: true);
        // Counted from the viewport's bottom edge at 1210, less half a row; each later row is 100
        // higher.
        Assert.Equal(1210 - 50, list.RowObject(0)!.Position.Y);
        Assert.Equal(1210 - 150, list.RowObject(1)!.Position.Y);
        list.ScrollOffset = 100;
        // The offset pushes row 1 down into the place row 0 had, at 1160.
        Assert.Equal(1210 - 50 + 100 - 100, list.RowObject(1)!.Position.Y);
        // Row 0 now spans 1210..1310 and only touches the viewport's edge, which is not enough to
        // keep an object. Row 5, at 710..810, has come in at the top.
        Assert.Null(list.RowObject(0));
        Assert.NotNull(list.RowObject(5));
        // Dragging the finger down brings higher rows in.
        Drag(new Vector2(540, 900), new Vector2(540, 1000));
        Assert.InRange(list.ScrollOffset, 199.9f, 200.1f);
    }

    [Fact]
    public void A_button_in_a_row_clicks_on_a_tap_but_hands_a_drag_to_the_list()
    {
        var list = MakeList(100, row: r => r.AddComponent<Button>().Size = new Vector2(1000, 100));
        var clicks = new List<int>();
        // MakeList has already bound the first rows with its own callback, so Refresh is needed
        // below to bind them again with this one.
        list.onBindRow = (i, o) =>
        {
            var b = o.GetComponent<Button>()!;
            // Row objects are recycled, so a handler left from an earlier bind would report the
            // wrong index as well.
            b.onClick.Clear();
            b.onClick.Add(() => clicks.Add(i));
        };
        list.Refresh();

        Host.Tap(new Vector2(540, 960));  // row 2 (y 910..1010)
        Drag(new Vector2(540, 960), new Vector2(540, 900), new Vector2(540, 800));
        // The moves of 60 and 100 units add up to 160.
        Assert.InRange(list.ScrollOffset, 159.9f, 160.1f);
        // Row 2 has followed the finger and spans 750..850, so the release at 800 is still over
        // the pressed button; it must not click even so.
        Release();

        Assert.Equal(new[] { 2 }, clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_a_disabled_button_still_scrolls_the_list_and_clicks_nothing()
    {
        var list = MakeList(100, row: r => r.AddComponent<Button>().Size = new Vector2(1000, 100));
        int clicks = 0;
        list.onBindRow = (_, o) =>
        {
            var b = o.GetComponent<Button>()!;
            b.Interactable = false;
            b.onClick.Clear();
            b.onClick.Add(() => clicks++);
        };
        list.Refresh();

        Drag(new Vector2(540, 960), new Vector2(540, 900), new Vector2(540, 800));
        Assert.InRange(list.ScrollOffset, 159.9f, 160.1f);
        Release();
        // Whichever row is here after the drag was disabled when it was bound, so a plain tap does
        // nothing either.
        Host.Tap(new Vector2(540, 960));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Rows_outside_the_viewport_take_no_presses()
    {
        var list = MakeList(100, row: r => r.AddComponent<Button>().Size = new Vector2(1000, 100));
        var behind = Add<EventArea>("behind", new Vector2(540, 960), new Vector2(1080, 1920));
        // Made after the list, so it would lie on top of it; as first sibling it lies behind.
        behind.SceneObject.SetSiblingIndex(0);
        var downs = 0;
        behind.onPointerDown.Add(_ => downs++);
        list.ScrollOffset = 30; // row 0 sticks out 30 units above the viewport top (710)

        // Within row 0, now at 680..780, but above the viewport's top, so the press must fall
        // through to the area.
        Host.Tap(new Vector2(540, 700));

        Assert.Equal(1, downs);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_stops_at_the_ends()
    {
        var list = MakeList(100);
        Rt.Input.Wheel(new Vector2(540, 960), -2f);
        Host.Step();
        // A negative turn goes towards later rows, one WheelStep for each unit.
        Assert.Equal(2 * list.WheelStep, list.ScrollOffset);
        // Far more than the way back to the start; the wheel must stop at 0 and not overshoot as a
        // drag may.
        Rt.Input.Wheel(new Vector2(540, 960), 10f);
        Rt.Input.Wheel(new Vector2(540, 100), -1f); // off the list
        Host.Step();
        Assert.Equal(0f, list.ScrollOffset);
    }
}
