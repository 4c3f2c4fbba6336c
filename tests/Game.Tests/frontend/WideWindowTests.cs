using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>
/// A level in a window wider than 9:16: the top bar's items and the boosters in the side areas, larger, the window's
/// height showing the band around the play area, and presses reaching the moved controls; nothing moves otherwise.
/// </summary>
public sealed class WideWindowTests : IDisposable
{
    readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    static readonly WideSlot[] Slots = Enum.GetValues<WideSlot>();

    // Window, whether it gets the side areas, and the scale of what moves there.
    [Theory]
    [InlineData(1920, 1080, true, 1.15f)]
    [InlineData(1280, 800, true, 1.15f)]
    [InlineData(2560, 1080, true, 1.48f)]  // very wide: the shortest band, and room for larger items
    [InlineData(1024, 768, false, 1f)]     // 4:3: side areas too narrow for the top bar at its 9:16 size
    [InlineData(540, 960, false, 1f)]      // 9:16
    [InlineData(540, 1170, false, 1f)]     // taller
    [InlineData(0, 0, false, 1f)]          // not reported yet
    public void The_layout_follows_the_windows_shape(int width, int height, bool wide, float scale)
    {
        var layout = WideWindow.For(width, height);
        Assert.Equal(wide, layout.Wide);
        Assert.Equal(scale, layout.Scale, 2);
        if (!wide)
        {
            Assert.Equal(WideWindow.Narrow, layout);
            return;
        }
        // The band and the side areas fill the window exactly, and the band holds every panel of the level.
        Assert.Equal(width / (float)height, (Design.Canvas.X + 2f * layout.Side) / (layout.ViewBottom - layout.ViewTop), 3);
        Assert.InRange(layout.ViewTop, 0f, Design.WideViewTop);
        Assert.InRange(layout.ViewBottom, Design.WideViewBottom, Design.Canvas.Y);
        // Everything moved shows inside its side area and the band, at most the side's scale.
        foreach (var slot in Slots)
        {
            var (source, shown) = layout.Shown(slot);
            bool left = slot is WideSlot.Hud or WideSlot.Diamonds or WideSlot.DestroyerHint;
            float from = left ? -layout.Side : Design.Canvas.X, to = left ? 0f : Design.Canvas.X + layout.Side;
            Assert.True(shown.Left >= from && shown.Right <= to, $"{slot} at {shown} leaves its side area {from}..{to}");
            Assert.True(shown.Top >= layout.ViewTop && shown.Bottom <= layout.ViewBottom, $"{slot} at {shown} leaves the band");
            Assert.InRange(shown.Width / source.Width, 0.5f, layout.Scale + 1e-4f);
            Assert.Equal(source.Height / source.Width, shown.Height / shown.Width, 3);
        }
        // The cards hold their items.
        Assert.True(Holds(layout.Shown(WideSide.Left), layout.Shown(WideSlot.Hud).Shown, layout.Shown(WideSlot.Diamonds).Shown));
        Assert.True(Holds(layout.Shown(WideSide.Right), layout.Shown(WideSlot.Boosters).Shown, layout.Shown(WideSlot.Slider).Shown));
    }

    static bool Holds(Rect card, params Rect[] items) =>
        items.All(r => r.Left >= card.Left && r.Right <= card.Right && r.Top >= card.Top && r.Bottom <= card.Bottom);

    /// <summary>A level started in a window of <paramref name="width"/> × <paramref name="height"/>, its game area of the 9:16 shape as the desktop reports it.</summary>
    GameControll StartIn(int width, int height)
    {
        _w.Runtime.Screen.Resize(1080, 1920);
        _w.Runtime.Screen.ResizeWindow(width, height);
        var gc = _w.Start(1);
        _w.Host.Step();
        return gc;
    }

    // Found through their parents: a search by name finds only shown objects.
    SceneObject TopBar => _w.Runtime.Find("Canvas")!.FindChild("topBar")!;
    SceneObject LeftCard => _w.Runtime.Find("sideCards")!.FindChild("sideCardLeft")!;

    Widget WidgetOf(string name) => _w.Runtime.Find(name)!.GetComponent<Widget>()!;

    static readonly string[] Moved = ["txtScore", "diamondPill", "buttonPause", "buttonEffect1", "sliderAim"];

    [Fact]
    public void In_a_wide_window_the_moved_booster_takes_a_press_where_it_shows_and_the_side_areas_still_aim()
    {
        var gc = StartIn(1920, 1080);
        var layout = WideWindow.For(1920, 1080);
        Assert.Equal((layout.ViewTop, layout.ViewBottom), _w.Runtime.Screen.View);
        Assert.False(TopBar.ActiveSelf);
        var booster = WidgetOf("buttonEffect1");
        Assert.True(booster.Rect.Left > Design.Canvas.X, $"the booster shows at {booster.Rect}");
        Assert.True(booster.Rect.Width > booster.LayoutRect.Width);
        Assert.True(WidgetOf("txtScore").Rect.Right < 0f);

        // The resting mouse finds it there, for its hover label.
        _w.Host.PointerDrag(booster.Rect.Center);
        _w.Host.Step();
        Assert.Same(booster, _w.Runtime.Input.Hovered);

        // A press where the booster shows uses it.
        int balls = GameControll.totalBall;
        _w.Host.Tap(booster.Rect.Center);
        Assert.Equal(2 * balls, GameControll.totalBall);
        Assert.Equal("1x", gc.effect1_CountText!.Text);

        // A press in the empty left side area at the board's height aims, as from the play area's edge.
        var side = new Vector2(-layout.Side * 0.5f, 1200f);
        Assert.Null(_w.Runtime.Input.TargetAt(side));
        _w.Host.PointerDown(side);
        _w.Host.Step();
        _w.Host.PointerDrag(side + new Vector2(0f, -400f));
        _w.Host.Step();
        Assert.True(gc.TryGetAimLine(out _, out _, out _), "a press in the side area did not aim");
        Assert.Equal(0f, _w.Runtime.Input.PointerPosition.X, 1);
        _w.Host.PointerUp(side + new Vector2(0f, -400f));
        Assert.True(_w.RunTurn());
    }

    [Fact]
    public void An_open_panel_covers_the_side_areas_too()
    {
        var gc = StartIn(1280, 800);
        _w.Host.Tap(WidgetOf("buttonPause").Rect.Center);
        Assert.True(gc.panelPause!.ActiveSelf);
        int balls = GameControll.totalBall;
        _w.Host.Tap(WidgetOf("buttonEffect1").Rect.Center);
        Assert.Equal(balls, GameControll.totalBall);
        Assert.Equal("2x", gc.effect1_CountText!.Text);
        // The back key closes the pause panel as in any window.
        _w.Runtime.Input.BackKey();
        _w.Host.Step();
        Assert.False(gc.panelPause!.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(1024, 768)]
    public void In_a_narrow_window_nothing_moves(int width, int height)
    {
        StartIn(width, height);
        Assert.Null(_w.Runtime.Screen.View);
        Assert.True(TopBar.ActiveSelf);
        Assert.False(LeftCard.ActiveSelf);
        foreach (var name in Moved)
        {
            var w = WidgetOf(name);
            Assert.Equal(w.LayoutRect, w.Rect);
            Assert.Equal(1f, w.ViewScale);
        }
    }

    [Fact]
    public void Resizing_between_a_wide_and_a_narrow_window_moves_the_controls_out_and_back()
    {
        StartIn(540, 960);
        var before = Moved.Select(n => WidgetOf(n).Rect).ToArray();
        _w.Runtime.Screen.ResizeWindow(1920, 1080);
        Assert.All(Moved, n => Assert.NotEqual(WidgetOf(n).LayoutRect, WidgetOf(n).Rect));
        Assert.True(LeftCard.ActiveSelf);
        _w.Runtime.Screen.ResizeWindow(540, 960);
        Assert.Equal(before, Moved.Select(n => WidgetOf(n).Rect).ToArray());
        Assert.Null(_w.Runtime.Screen.View);

        // The menu shows the whole canvas whatever the level showed.
        _w.Runtime.Screen.ResizeWindow(1920, 1080);
        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step();
        Assert.Null(_w.Runtime.Screen.View);
    }
}
