/*
 * Checks how a runtime copies object trees, combines transforms and replaces one scene with
 * another. Cloning tests wire up a small tree and inspect where the copy's references lead. Scene
 * tests register builder callbacks under numbers, load them and look at which objects remain, when
 * handlers run and what the runtime still holds on to. One runtime and one headless host are made
 * for each test, and frames pass only when the test drives the host.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Scenes;

/// <summary>
/// Holds one field for each kind of value a clone has to treat: single references, an array, lists,
/// a delegate and a plain object. Only references into the copied tree should change.
/// </summary>
public sealed class Linked : Behaviour
{
    public SceneObject? Target;
    public Linked? Peer;
    public SceneObject[] Items = Array.Empty<SceneObject>();
    public List<Linked> Friends = new();
    public List<int> Numbers = new();
    public Action? Callback;
    public object? Shared;
    public int Hits;
    public void Hit() => Hits++;
}

public sealed class CloneAndSceneTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;

    public CloneAndSceneTests() { _host = new HeadlessHost(_rt); }
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_clone_points_into_itself_and_keeps_outside_references()
    {
        var outside = _rt.CreateObject("outside");
        var shared = new object();
        var t = _rt.CreateObject("brick");
        t.SetActive(false);
        var child = _rt.CreateObject("label", t);
        var a = t.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        a.Target = child;
        a.Peer = b;
        // Mixes a member of the tree with an outsider in one array, so the clone must decide
        // element by element and not for the array as a whole.
        a.Items = new[] { child, outside };
        a.Friends.Add(b);
        a.Numbers.Add(7);
        // The delegate's target is the behaviour on the child, so the clone has to bind it to the
        // copied child. Otherwise calling it on the copy would raise the template's Hits.
        a.Callback = b.Hit;
        a.Shared = shared;
        b.Target = outside;

        var copy = _rt.Clone(t);
        var ca = copy.GetComponent<Linked>()!;
        var cchild = copy.FindChild("label")!;
        var cb = cchild.GetComponent<Linked>()!;
        Assert.NotSame(child, cchild);
        Assert.Same(cchild, ca.Target);
        Assert.Same(cb, ca.Peer);
        Assert.Same(cchild, ca.Items[0]);
        Assert.Same(outside, ca.Items[1]);
        Assert.NotSame(a.Items, ca.Items);
        Assert.Same(cb, Assert.Single(ca.Friends));
        // Adding to the copy's list and finding only 7 in the template's proves that the two lists
        // are separate.
        ca.Numbers.Add(8);
        Assert.Equal(new[] { 7 }, a.Numbers);
        ca.Callback!();
        Assert.Equal(1, cb.Hits);
        Assert.Equal(0, b.Hits);
        Assert.Same(shared, ca.Shared);
        Assert.Same(outside, cb.Target);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_templates_local_transform()
    {
        var root = _rt.CreateObject("root");
        root.LocalPosition = new Vector2(0, -2);
        var t = _rt.CreateObject("t");
        t.LocalPosition = new Vector2(1, 1);
        t.LocalScale = new Vector2(2, 2);
        var copy = _rt.Clone(t, root);
        // Local (1, 1) under a root at (0, -2) gives world (1, -1). Moving the root by (0, -1)
        // then carries the copy to (1, -2).
        Assert.Equal(new Vector2(1, -1), copy.Position);
        root.Translate(new Vector2(0, -1));
        Assert.Equal(new Vector2(1, -2), copy.Position);
        Assert.Same(root, copy.Parent);
    }

    /// <summary>
    /// The parent's scale applies before its rotation. In the last case (3, 4) scaled by (2, 1) is
    /// (6, 4), and a turn of 90 degrees makes it (-4, 6); the other order would give (-8, 3).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 3f, 4f)]
    [InlineData(90f, 1f, 1f, -4f, 3f)]
    [InlineData(90f, 2f, 1f, -4f, 6f)]
    public void World_transforms_combine_parent_rotation_scale_and_position(float rot, float sx, float sy, float wx, float wy)
    {
        var p = _rt.CreateObject("p");
        p.LocalRotation = rot;
        p.LocalScale = new Vector2(sx, sy);
        var c = _rt.CreateObject("c", p);
        c.LocalPosition = new Vector2(3, 4);
        var w = c.Position;
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        // Setting a world position has to undo the parent's rotation and scale to find the local
        // one, so reading it back checks the inverse.
        c.Position = new Vector2(10, -5);
        Assert.Equal(10, c.Position.X, 4);
        Assert.Equal(-5, c.Position.Y, 4);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_except_those_kept_alive()
    {
        var built = new List<int>();
        _rt.Scenes.Register(1, "level", rt => { built.Add(1); rt.CreateObject("level-thing"); });
        _rt.Scenes.Register(2, "menu", rt => { built.Add(2); rt.CreateObject("menu-thing"); });
        _rt.Scenes.Load(2);
        var keep = _rt.CreateObject("sound");
        _rt.KeepAlive(keep);
        // Only the parent is marked to be kept; the child has to survive through it.
        var child = _rt.CreateObject("clip", keep);
        var gone = _rt.Find("menu-thing")!;

        _rt.Scenes.Load(1);
        Assert.Equal(1, _rt.Scenes.ActiveSceneNumber);
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(_rt.Find("level-thing"));
        Assert.Equal(new[] { 2, 1 }, built);
    }

    /// <summary>
    /// The empty override is what matters: it makes the behaviour a focus handler without giving it
    /// any frame work.
    /// </summary>
    sealed class OnFocusOnly : Behaviour { protected internal override void OnAppFocus(bool focused) { } }

    // The application's handlers are only walked when the window gains focus or pauses, which may never happen in a
    // session; a left scene's behaviours must not wait in that list for it, holding the whole scene.
    [Fact]
    public void A_left_scene_is_not_kept_by_a_handler_list_that_is_never_walked()
    {
        // Weak references let the test watch the behaviours without keeping them alive itself.
        var first = new List<WeakReference>();
        _rt.Scenes.Register(1, "level", rt =>
        {
            for (int i = 0; i < 50; i++)
            {
                var b = rt.CreateObject("thing " + i).AddComponent<OnFocusOnly>();
                // Only the 50 behaviours of the first load are tracked; the later loads are there
                // to pile up entries if old ones were not removed.
                if (first.Count < 50) first.Add(new WeakReference(b));
            }
        });
        _rt.Scenes.Register(2, "menu", rt => rt.CreateObject("menu-thing"));
        for (int load = 0; load < 20; load++)
        {
            _rt.Scenes.Load(1);
            _host.Step(2);
            _rt.Scenes.Load(2);
            _host.Step(2);
        }

        // The last load was the menu, whose object has no behaviour, so no handler may remain.
        // This count does not depend on the garbage collector, while the weak references below do.
        Assert.Equal(0, _rt.HandlersHeld);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain(first, w => w.IsAlive);
    }

    [Fact]
    public void Objects_destroyed_within_a_scene_leave_a_list_that_is_never_walked()
    {
        for (int i = 0; i < 500; i++)
        {
            var o = _rt.CreateObject("copy");
            o.AddComponent<OnFocusOnly>();
            o.Destroy();
        }
        // No frame runs here, so the clean-up has to come from creating and destroying. The bound
        // leaves room for some stale entries, but far fewer than the 500 behaviours added.
        Assert.InRange(_rt.HandlersHeld, 0, 64);
    }

    [Fact]
    public void An_async_load_reports_progress_and_completes_after_a_few_frames()
    {
        _rt.Scenes.Register(1, "level", rt => rt.CreateObject("level-thing"));
        _rt.Scenes.Register(2, "menu", rt => rt.CreateObject("menu-thing"));
        _rt.Scenes.Load(2);
        var load = _rt.Scenes.LoadAsync(1);
        Assert.False(load.IsDone);
        Assert.True(_host.RunUntil(() => load.IsDone, 1f));
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, _rt.Scenes.ActiveSceneNumber);
        Assert.Null(_rt.Find("menu-thing"));
        // No scene is registered under 7, and asking for it throws at once.
        Assert.Throws<ArgumentException>(() => _rt.Scenes.Load(7));
    }

    [Fact]
    public void A_scene_built_from_code_activates_only_after_every_object_exists()
    {
        string? seen = null;
        _rt.Scenes.Register(1, "level", rt =>
        {
            // OnCreated is set only after AddComponent has returned, so this also relies on
            // creation waiting until the builder is done. If OnCreate ran inside AddComponent, the
            // callback would be missed and seen would stay null.
            var a = rt.CreateObject("a").AddComponent<CreateProbe>();
            a.OnCreated = () => seen = rt.Find("b")?.Name;
            rt.CreateObject("b");
        });
        _rt.Scenes.Load(1);
        Assert.Equal("b", seen);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        _rt.Scenes.Register(1, "level", rt => rt.CreateObject("fresh"));
        var probe = _rt.CreateObject("p").AddComponent<FrameProbe>();
        bool sawOldSceneAfterAsking = false;
        probe.Start = () =>
        {
            // Inside a frame, Load only records the request. The asking object can still be found
            // and the new scene's object cannot until the frame ends.
            _rt.Scenes.Load(1);
            sawOldSceneAfterAsking = _rt.Find("p") is not null && _rt.Find("fresh") is null;
        };
        _host.Step();
        Assert.True(sawOldSceneAfterAsking);
        Assert.NotNull(_rt.Find("fresh"));
        Assert.Null(_rt.Find("p"));
    }

    [Fact]
    public void The_random_source_is_the_same_for_the_same_seed()
    {
        using var a = new Runtime(99);
        var x = Enumerable.Range(0, 5).Select(_ => a.Random.Next()).ToArray();
        using var b = new Runtime(99);
        var y = Enumerable.Range(0, 5).Select(_ => b.Random.Next()).ToArray();
        Assert.Equal(x, y);
        // Makes the test's own runtime the current one again before the two seeded ones are
        // disposed at the end of the method.
        _rt.MakeCurrent();
    }
}

public sealed class CreateProbe : Behaviour
{
    public Action? OnCreated;
    protected internal override void OnCreate() => OnCreated?.Invoke();
}
