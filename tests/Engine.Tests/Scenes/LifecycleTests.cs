/*
 * Pins down when the runtime calls a behaviour's handlers: creation, activation, first frame,
 * physics steps, frames, deactivation and destruction. A recording behaviour appends a line to its
 * runtime's log from inside each handler, and the tests compare that log with an expected sequence
 * after driving frames through a headless host. Changes made outside a frame act at once, while
 * inside a frame some are put off. Tests clear the log after their setup so that only the lines
 * under test remain.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Scenes;

/// <summary>
/// The handlers the runtime has called, per runtime, in call order: "name:handler", the name being the object's.
/// Behaviours write here themselves, from inside the handler the runtime called, so a test sees exactly what ran.
/// </summary>
public static class HandlerLog
{
    /// <summary>
    /// Weak keys tie each log to its runtime: different runtimes never mix their lines, and the
    /// table does not keep a disposed runtime in memory.
    /// </summary>
    static readonly ConditionalWeakTable<Runtime, List<string>> s_logs = new();

    public static List<string> Of(Runtime runtime) => s_logs.GetOrCreateValue(runtime);
}

/// <summary>Records every handler the runtime calls on it into its runtime's <see cref="HandlerLog"/>.</summary>
public class Recorder : Behaviour
{
    /// <summary>A list field, for the test that clones copy lists rather than share them.</summary>
    public List<string> Notes = new();
    /// <summary>
    /// Runs after the line is logged, so a test can change the scene or throw from inside the
    /// handler and still find the entry.
    /// </summary>
    public Action<Recorder>? OnFrameAction;
    public Action<Recorder>? OnActivateAction;

    /// <summary>
    /// The name is read at each call, so an object renamed after cloning logs under its new name
    /// from then on.
    /// </summary>
    void Add(string what) => HandlerLog.Of(Runtime).Add(SceneObject.Name + ":" + what);
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnActivate() { Add("activate"); OnActivateAction?.Invoke(this); }
    protected internal override void OnFirstFrame() => Add("first");
    protected internal override void OnPhysicsStep() => Add("step");
    protected internal override void OnFrame() { Add("frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnDeactivate() => Add("deactivate");
    protected internal override void OnDestroyed() => Add("destroyed");
}

public sealed class LifecycleTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;
    readonly List<string> _log;

    public LifecycleTests()
    {
        _host = new HeadlessHost(_rt);
        _log = HandlerLog.Of(_rt);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>The log without physics-step entries, for tests about frames.</summary>
    List<string> Frames() => _log.Where(x => !x.EndsWith(":step")).ToList();

    /// <summary>
    /// An inactive object is switched off before the recorder is added. In the other order the
    /// component would be created and activated on an active object, and the log would start with
    /// lines the tests do not expect.
    /// </summary>
    Recorder Make(string id, SceneObject? parent = null, bool active = true)
    {
        var o = _rt.CreateObject(id, parent);
        if (!active) o.SetActive(false);
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Handlers_run_in_the_documented_order_through_a_whole_life()
    {
        var r = Make("a");
        _host.Step(); // 1/60 s: no physics step yet (0.02 s not reached)
        _host.Step(); // second frame crosses 0.02 s: one physics step
        // No frame is running, so these three calls take effect at once and their lines appear
        // without another step.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        r.SceneObject.Destroy();
        // In the second frame the physics step comes before the frame handler, and destroying an
        // active object deactivates it first.
        Assert.Equal(new[] { "a:create", "a:activate", "a:first", "a:frame", "a:step", "a:frame", "a:deactivate", "a:activate", "a:deactivate", "a:destroyed" }, _log);
    }

    [Fact]
    public void Reactivation_does_not_create_or_start_again_and_inactive_objects_get_no_frames()
    {
        var r = Make("a");
        _host.Step();
        r.SceneObject.SetActive(false);
        _host.Step(3);
        r.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(1, _log.Count(x => x == "a:create"));
        Assert.Equal(1, _log.Count(x => x == "a:first"));
        // One frame before the pause and one after it; the three frames spent inactive add none.
        Assert.Equal(2, _log.Count(x => x == "a:frame"));
    }

    [Fact]
    public void A_template_kept_inactive_runs_nothing_and_its_copy_runs_on_first_activation()
    {
        var t = Make("t", active: false);
        _host.Step(3);
        Assert.Empty(_log);

        var copy = _rt.Clone(t.SceneObject);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(_log);
        var c = copy.GetComponent<Recorder>()!;
        Assert.NotSame(t.Notes, c.Notes); // lists are copied, never shared between copies
        // Renamed before its first activation, so that even the create line carries the copy's
        // name.
        copy.Name = "c";
        copy.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "c:create", "c:activate", "c:first", "c:frame" }, Frames());
    }

    [Fact]
    public void A_prepared_copy_is_created_at_once_and_its_first_activation_creates_nothing_again()
    {
        var t = Make("t", active: false);
        // The child is active itself but sits under an inactive parent, so its recorder stays
        // silent until the copy is prepared.
        Make("child", t.SceneObject);
        t.SceneObject.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(1f, 1f);
        var copy = _rt.Clone(t.SceneObject);
        copy.Name = "c";
        _rt.Prepare(copy);
        // Prepare runs OnCreate through the whole copy, parent before child, without activating
        // anything.
        Assert.Equal(new[] { "c:create", "child:create" }, Frames());
        Assert.False(copy.ActiveSelf);
        // Not in the physics until it is shown.
        var hits = new List<Collider>();
        _rt.Physics.OverlapBox(System.Numerics.Vector2.Zero, new(3f, 3f), 0f, -1, hits);
        Assert.Empty(hits);

        _log.Clear();
        copy.SetActive(true);
        _host.Step();
        // Creation is not repeated, and both first-frame handlers run before either frame handler.
        Assert.Equal(new[] { "c:activate", "child:activate", "c:first", "child:first", "c:frame", "child:frame" }, Frames());
        _rt.Physics.OverlapBox(System.Numerics.Vector2.Zero, new(3f, 3f), 0f, -1, hits);
        Assert.Single(hits);
        // An active object is left as it is.
        _log.Clear();
        _rt.Prepare(copy);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_copy_shown_and_hidden_within_each_frame_waits_once_for_its_first_frame_and_gets_it_when_shown_across_one()
    {
        var r = Make("r", active: false);
        _host.Step();
        // Taken as the baseline before the loop. If each activation queued the behaviour again,
        // the count would have grown by up to 50 afterwards.
        int waiting = _rt.PendingStartCount;
        // A pooled copy taken and given back before a frame ran, frame after frame (a flash that ends at once).
        for (int frame = 0; frame < 50; frame++)
        {
            r.SceneObject.SetActive(true);
            r.SceneObject.SetActive(false);
            _host.Step();
        }
        Assert.Equal(waiting, _rt.PendingStartCount);
        // It was hidden again before each frame ran, so the first-frame handler is still owed and
        // runs once the object stays shown.
        Assert.DoesNotContain("r:first", _log);
        _log.Clear();
        r.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "r:activate", "r:first", "r:frame" }, Frames());
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_descendants_and_disabling_only_stops_one_behaviour()
    {
        var p = Make("p");
        var c = Make("c", p.SceneObject);
        _log.Clear();
        p.SceneObject.SetActive(false);
        Assert.False(c.SceneObject.ActiveInHierarchy);
        // The child's own flag is untouched by its parent's deactivation, which is why
        // reactivating the parent brings the child back.
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "p:deactivate", "c:deactivate" }, _log);

        p.SceneObject.SetActive(true);
        _log.Clear();
        c.Enabled = false;
        _host.Step();
        // No frame has run yet, so the parent still gets its first-frame call here. The child was
        // disabled before that and gets neither call, though its object stays active.
        Assert.Equal(new[] { "c:deactivate", "p:first", "p:frame" }, Frames());
    }

    [Fact]
    public void Objects_added_or_removed_inside_a_frame_handler_change_nothing_mid_walk()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Step();
        _log.Clear();
        a.OnFrameAction = _ =>
        {
            // Deactivation takes effect in the middle of the walk: b comes after a, so the walk
            // must check again whether b is active before calling it.
            b.SceneObject.SetActive(false); // b must not get this frame
            if (_rt.Find("n") is null) Make("n"); // n starts from the next phase on
        };
        _host.Step();
        // The new object is created and activated at once, but its first-frame and frame calls
        // wait for the next frame.
        Assert.Equal(new[] { "a:frame", "b:deactivate", "n:create", "n:activate" }, Frames());
        _log.Clear();
        a.OnFrameAction = null;
        _host.Step();
        Assert.Contains("n:first", _log);
        Assert.True(_log.IndexOf("n:first") < _log.IndexOf("n:frame"));
        Assert.DoesNotContain("b:frame", _log);
    }

    [Fact]
    public void A_behaviour_that_deactivates_itself_on_activation_ends_inactive()
    {
        var o = _rt.CreateObject("x");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // Deactivates the object while its activation is still in progress. The runtime must not
        // go on to treat the behaviour as active, so no first-frame or frame line follows.
        r.OnActivateAction = self => self.SceneObject.SetActive(false);
        o.SetActive(true);
        _host.Step();
        Assert.False(r.IsActive);
        Assert.Equal(new[] { "x:create", "x:activate", "x:deactivate" }, _log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Step();
        _log.Clear();
        // Unlike SetActive(false), which stops b within the same walk, Destroy called inside a
        // frame leaves b running until the frame ends.
        a.OnFrameAction = _ => b.SceneObject.Destroy();
        _host.Step();
        // b still ran its frame (it came after a in the same walk) and was destroyed at the end.
        Assert.Equal(new[] { "a:frame", "b:frame", "b:deactivate", "b:destroyed" }, Frames());
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Null(_rt.Find("b"));
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_active_objects_only()
    {
        var root = _rt.CreateObject("root");
        var mid = _rt.CreateObject("mid", root);
        var leaf = _rt.CreateObject("leaf", mid);
        leaf.Tag = "crate";
        var other = _rt.CreateObject("other");
        other.Tag = "crate";
        Assert.Same(leaf, _rt.Find("leaf"));
        // A path is followed from the top-level object, while a bare name is matched at any depth.
        Assert.Same(leaf, _rt.Find("root/mid/leaf"));
        Assert.Same(leaf, root.FindChild("mid/leaf"));
        var found = new List<SceneObject>();
        // The call fills the given list and returns how many were found.
        Assert.Equal(2, _rt.FindAllWithTag("crate", found));
        mid.SetActive(false);
        // The leaf's own flag is still on; an inactive ancestor is enough to hide it from the
        // runtime-wide lookups.
        Assert.Null(_rt.Find("leaf"));
        Assert.Same(leaf, root.FindChild("mid/leaf")); // a child lookup reaches inactive objects
        Assert.Same(other, _rt.FindWithTag("crate"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Step();
        _log.Clear();
        // The recorder logs before it calls this action, so the a:frame line is expected even
        // though the handler fails. The b:frame line shows that the exception did not end the
        // walk.
        a.OnFrameAction = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Equal(new[] { "a:frame", "b:frame" }, Frames());
    }
}
