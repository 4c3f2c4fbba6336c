using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

/// <summary>A canvas laid out for 1080 × 1920 on a screen of another shape: parts keep to their edges, panels stay whole.</summary>
public sealed class CanvasFitTests : UiFixture
{
    readonly SceneObject _canvas;
    readonly Panel _bar, _backdrop, _inner, _card;
    readonly Button _top, _middle, _bottomA, _bottomB, _spreadTop, _spreadBottom;
    readonly Label _title;

    public CanvasFitTests()
    {
        Rt.Screen.Canvas = new Vector2(1080, 1920);
        var camera = Rt.CreateObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        _canvas = Rt.CreateObject("canvas");
        _canvas.AddComponent<Canvas>();
        _bar = Add<Panel>("bar", V(540, 200), V(1080, 400), _canvas);
        _top = Add<Button>("pause", V(90, 90), V(112, 112), _canvas);
        _middle = Add<Button>("board", V(540, 900), V(800, 800), _canvas);
        // High up, but below the bar: it stays with the middle of the screen.
        _title = Add<Label>("title", V(540, 420), V(1000, 170), _canvas);
        // A plain group whose two children sit at the bottom: one part at the bottom.
        var bottom = Rt.CreateObject("bottomGroup", _canvas);
        _bottomA = Add<Button>("booster", V(300, 1680), V(124, 124), bottom);
        _bottomB = Add<Button>("slider", V(540, 1845), V(780, 84), bottom);
        // A plain group spread over the top and the bottom: each child keeps its own edge.
        var spread = Rt.CreateObject("spreadGroup", _canvas);
        _spreadTop = Add<Button>("recall", V(990, 200), V(112, 112), spread);
        _spreadBottom = Add<Button>("shoot", V(540, 1750), V(200, 80), spread);
        // A full-screen panel with a full-screen dim inside it and a card in the middle.
        _backdrop = Add<Panel>("panel", V(540, 960), V(1080, 1920), _canvas);
        _card = Add<Panel>("card", V(540, 960), V(800, 900), _backdrop.SceneObject);
        _inner = Add<Panel>("question", V(540, 960), V(1080, 1920), _backdrop.SceneObject);
        _backdrop.SceneObject.SetActive(false); // hidden parts are anchored too
        Host.Step();
    }

    CanvasFit Fit => _canvas.GetComponent<Canvas>()!.Fit;

    [Fact]
    public void Parts_are_anchored_by_where_they_sit_in_the_layout()
    {
        Assert.Equal(CanvasAnchor.Top, Fit.AnchorOf(_bar.SceneObject));
        Assert.Equal(CanvasAnchor.Top, Fit.AnchorOf(_top.SceneObject));
        Assert.Equal(CanvasAnchor.Middle, Fit.AnchorOf(_middle.SceneObject));
        Assert.Equal(CanvasAnchor.Middle, Fit.AnchorOf(_title.SceneObject));
        Assert.Equal(CanvasAnchor.Bottom, Fit.AnchorOf(Rt.Find("canvas/bottomGroup")!));
        Assert.Equal(CanvasAnchor.Top, Fit.AnchorOf(_spreadTop.SceneObject));
        Assert.Equal(CanvasAnchor.Bottom, Fit.AnchorOf(_spreadBottom.SceneObject));
        Assert.Equal(CanvasAnchor.Stretch, Fit.AnchorOf(_backdrop.SceneObject));
    }

    [Theory]
    [InlineData(1080, 2340, 420f)]  // a tall phone: 420 canvas units more
    [InlineData(1080, 1920, 0f)]
    [InlineData(900, 2000, 480f)]
    public void A_taller_screen_keeps_the_bars_to_their_edges_and_the_panels_whole_and_centred(int w, int h, float extra)
    {
        Rt.Screen.Resize(w, h);
        float height = 1920f + extra;
        Assert.Equal(height, Rt.Screen.ShownCanvasHeight, 2);
        Assert.Equal(new Vector2(90, 90), _top.SceneObject.Position);
        Assert.Equal(0f, _bar.Rect.Y, 3);
        Assert.Equal(900f + extra / 2, _middle.SceneObject.Position.Y, 3);
        Assert.Equal(420f + extra / 2, _title.SceneObject.Position.Y, 3);
        Assert.Equal(1680f + extra, _bottomA.SceneObject.Position.Y, 3);
        Assert.Equal(1845f + extra, _bottomB.SceneObject.Position.Y, 3);
        Assert.Equal(200f, _spreadTop.SceneObject.Position.Y, 3);
        Assert.Equal(1750f + extra, _spreadBottom.SceneObject.Position.Y, 3);
        foreach (var full in new[] { _backdrop, _inner })
        {
            Assert.Equal(0f, full.Rect.Y, 3);
            Assert.Equal(height, full.Rect.Height, 3);
        }
        Assert.Equal(height / 2, _card.Rect.Center.Y, 3);
        // The camera shows the same taller view the canvas covers.
        Assert.Equal(w / (float)h, Rt.MainCamera!.Aspect, 5);
        Assert.Equal(height, Rt.MainCamera.ShownCanvas.Y, 2);
    }

    [Fact]
    public void Resizing_back_puts_every_part_where_it_was_laid_out_and_a_press_finds_the_moved_button()
    {
        var clicks = new List<string>();
        _bottomA.onClick.Add(() => clicks.Add("booster"));
        Rt.Screen.Resize(1080, 2340);
        Rt.Screen.Resize(540, 1300);
        Host.Tap(_bottomA.Rect.Center);
        Assert.Equal(["booster"], clicks);

        Rt.Screen.Resize(1080, 1920);
        Assert.Equal(new Vector2(300, 1680), _bottomA.SceneObject.Position);
        Assert.Equal(new Vector2(540, 900), _middle.SceneObject.Position);
        Assert.Equal(new Rect(0, 0, 1080, 1920), _backdrop.Rect);
        Assert.Equal(new Rect(0, 0, 1080, 1920), _inner.Rect);
    }

    [Fact]
    public void A_screen_of_the_same_size_changes_nothing_and_sends_no_notice()
    {
        Rt.Screen.Resize(1080, 1920);
        int notices = 0;
        Rt.Screen.Changed += () => notices++;
        Rt.Screen.Resize(1080, 1920);
        Rt.Screen.Resize(0, 500);
        Assert.Equal(0, notices);
        Rt.Screen.Resize(1080, 2340);
        Assert.Equal(1, notices);
    }
}
