/*
 * Checks the draw order the renderer prepares, in one list for world objects and another for
 * widgets, along with the clip rectangles, the allocations of preparing and the version count of
 * bitmap sprites. Prepare has to run before a list is read, since it is what brings in changed
 * orders, layers and active states.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

public sealed class RenderOrderTests : UiFixture
{
    /// <summary>
    /// Adds ".text" because a sprite and a text on the same object share its name and could not be
    /// told apart.
    /// </summary>
    string[] WorldNames()
    {
        Rt.Rendering.Prepare();
        return Rt.Rendering.World.ToArray().Select(r => r.SceneObject.Name + (r is Text3D ? ".text" : "")).ToArray();
    }

    T World<T>(string name, int layer, int order = 0, SceneObject? parent = null) where T : Renderable, new()
    {
        var r = Rt.CreateObject(name, parent).AddComponent<T>();
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    [Fact]
    public void World_draws_by_layer_then_order_then_hierarchy_and_resorts_when_orders_change()
    {
        var ball = World<SpriteRenderer>("ball", SortingLayers.Ball);
        var board = Rt.CreateObject("board");
        // Same layer and order as "brickA", so only the place under "board" decides between them.
        World<SpriteRenderer>("brickB", SortingLayers.Board, 0, board);
        var brickA = World<SpriteRenderer>("brickA", SortingLayers.Board, 0, board);
        brickA.SceneObject.AddComponent<Text3D>().SortingLayer = SortingLayers.Board; // on the same object, after the sprite
        World<LineRenderer>("aim", SortingLayers.Effect, -1);
        // The order counts within a layer only: 99 does not lift "back" out of the background, nor
        // does -1 pull "aim" below the ball.
        World<SpriteRenderer>("back", SortingLayers.Background, 99);

        Assert.Equal(new[] { "back", "brickB", "brickA", "brickA.text", "ball", "aim" }, WorldNames());

        // Order 0 puts the ball before "back" (99) once both share the background layer.
        ball.OrderInLayer = 0;
        ball.SortingLayerName = "Background";
        brickA.SceneObject.SetSiblingIndex(0);
        Assert.Equal(new[] { "ball", "back", "brickA", "brickA.text", "brickB", "aim" }, WorldNames());

        brickA.SceneObject.SetActive(false);
        Assert.Equal(new[] { "ball", "back", "brickB", "aim" }, WorldNames());
    }

    [Fact]
    public void Widgets_draw_by_canvas_order_then_parents_before_children_and_know_their_clip()
    {
        var hud = Rt.CreateObject("hud");
        hud.AddComponent<Canvas>();
        var overlay = Rt.CreateObject("overlay");
        // Made after the hud, but -1 draws its whole canvas first.
        overlay.AddComponent<Canvas>().SortOrder = -1;
        var bar = Add<Panel>("bar", V(540, 100), V(1080, 200), hud);
        Add<Label>("score", V(540, 100), V(300, 100), bar.SceneObject);
        Add<Button>("pause", V(1000, 100), V(100, 100), hud);
        Add<Panel>("dim", V(540, 960), V(1080, 1920), overlay);
        var list = Add<ScrollList>("list", V(540, 960), V(800, 400), hud);
        var cell = Add<Image>("cell", V(540, 960), V(100, 100), list.SceneObject);

        Rt.Rendering.Prepare();
        var names = Rt.Rendering.Widgets.ToArray().Select(w => w.SceneObject.Name);

        Assert.Equal(new[] { "dim", "bar", "score", "pause", "list", "cell" }, names);
        // A list clips its children to its own rectangle and is not clipped by itself.
        Assert.Equal(list.Rect, cell.ClipRect);
        Assert.Null(list.ClipRect);
    }

    [Fact]
    public void Preparing_the_list_allocates_nothing_once_warm()
    {
        // The orders run 0, 1, 2, 0, 1, 2, so hierarchy order is not yet draw order and the sort
        // has work to do.
        for (int i = 0; i < 300; i++) World<SpriteRenderer>("ball" + i, SortingLayers.Ball, i % 3);
        for (int i = 0; i < 20; i++) Add<Label>("l" + i, V(100, 100), V(10, 10));
        // Warm-up runs, so that buffers grown on first use are not counted below.
        Rt.Rendering.Prepare();
        Rt.Rendering.Prepare();

        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) Rt.Rendering.Prepare();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_bitmap_sprite_bumps_its_version_on_new_pixels_and_refuses_a_wrong_size()
    {
        var s = Sprite.FromPixels("dot", 1, 1, new byte[] { 1, 2, 3, 4 });
        int v = s.Version;
        // 2 x 1 pixels at 4 bytes each make 8 bytes; the 2 x 2 below would need 16 and is refused.
        s.SetPixels(2, 1, new byte[8]);
        Assert.Equal(v + 1, s.Version);
        Assert.Equal(2, s.Width);
        Assert.Throws<ArgumentException>(() => s.SetPixels(2, 2, new byte[8]));
        // Four bytes do fit 1 x 1, so what is refused here is writing pixels to a built-in shape,
        // not the size.
        Assert.Throws<InvalidOperationException>(() => Sprite.Of(SpriteShape.Circle).SetPixels(1, 1, new byte[4]));
    }
}
