/*
 * Runs sequences on a real runtime without a display and checks the frame on which each kind of
 * wait resumes. A test starts enumerators or a Routine on `_owner`, moves frames on through
 * `_host`, and compares the entries the sequences left in `_log`. Time moves just when the host
 * steps, 1/60 s per frame, so frame counts can be worked out from wait lengths. xUnit builds a new
 * instance for each test, so runtime, owner and log start fresh.
 */
using System.Collections;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Scenes;

/// <summary>
/// Has no frame handler of its own, so it adds nothing to the log and serves purely as an owner for
/// sequences.
/// </summary>
public sealed class Host : Behaviour { }

public sealed class SequenceTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;
    readonly Host _owner;
    readonly List<string> _log = new();

    public SequenceTests()
    {
        _host = new HeadlessHost(_rt);
        _owner = _rt.CreateObject("owner").AddComponent<Host>();
    }

    public void Dispose() => _rt.Dispose();

    IEnumerator WaitThenLog(float seconds, string what)
    {
        yield return new WaitSeconds(seconds);
        _log.Add(what);
    }

    [Fact]
    public void A_wait_of_seconds_resumes_at_the_first_frame_past_it()
    {
        _owner.StartSequence(WaitThenLog(0.5f, "done"));
        _host.Step(29); // 29/60 s < 0.5 s
        Assert.Empty(_log);
        // The thirtieth frame brings game time to 30/60 = 0.5 s, and reaching the wait's length is
        // enough to resume.
        _host.Step();
        Assert.Equal(new[] { "done" }, _log);
    }

    [Fact]
    public void A_routine_starts_again_from_its_first_step_stops_a_run_still_going_and_allocates_nothing_once_made()
    {
        var wait = new WaitSeconds(0.5f);
        // The state is raised before the result is chosen: the call with 0 returns the half-second
        // wait, the call with 1 returns null for one frame, and the call with 2 ends the routine.
        object? Step(ref int state)
        {
            _log.Add("step " + state);
            if (state == 2) return Routine.End;
            state++;
            return state == 1 ? wait : null;
        }
        var routine = new Routine(Step);
        routine.Start(_owner);
        // Start runs the first step at once, before a frame has passed.
        Assert.Equal(new[] { "step 0" }, _log);
        Assert.True(routine.IsRunning);
        _host.Step(30);
        Assert.Equal(new[] { "step 0", "step 1" }, _log);
        // A new start in the middle rewinds it: one run, from the first step.
        routine.Start(_owner);
        // The rewound run needs 30 frames for the wait and one more for the null, so 33 frames
        // leave two in which a surviving first run or an extra step would show in the log.
        _host.Step(31);
        _host.Step(2);
        Assert.Equal(new[] { "step 0", "step 1", "step 0", "step 1", "step 2" }, _log);
        Assert.False(routine.IsRunning);

        _log.Clear();
        // Start makes the call with state 0 and three frames make those with 1, 2 and 3, the last
        // of which ends it, so five frames cover a whole run. The first run warms things up and
        // the second is measured.
        var quiet = new Routine((ref int state) => state++ < 3 ? null : Routine.End);
        quiet.Start(_owner);
        _host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        quiet.Start(_owner);
        _host.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // And it stops with its owner's sequences.
        quiet.Start(_owner);
        // No frame is stepped between StopAll and the check, so the routine has to stop within the
        // call.
        _owner.StopAll();
        Assert.False(quiet.IsRunning);
    }

    [Fact]
    public void A_wait_of_zero_seconds_resumes_on_the_next_frame_even_when_started_inside_a_frame()
    {
        var starter = _rt.CreateObject("s").AddComponent<FrameProbe>();
        // The probe runs this from its frame handler, so the sequence begins in the middle of the
        // first frame. A zero wait must still not resolve in that same frame.
        starter.Start = () => _owner.StartSequence(WaitThenLog(0f, "resumed"));
        _host.Step();
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(new[] { "resumed" }, _log);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_waits_and_physics_until_set_back()
    {
        _owner.StartSequence(WaitThenLog(1f, "done"));
        _rt.Time.TimeScale = 0f;
        long steps = _rt.Time.PhysicsStepCount;
        // 600 frames are ten seconds at normal scale, ten times the wait, so a wait that counted
        // unscaled time would have ended here.
        _host.Step(600);
        Assert.Empty(_log);
        Assert.Equal(steps, _rt.Time.PhysicsStepCount);
        Assert.Equal(0, _rt.Time.Time);
        _rt.Time.TimeScale = 1f;
        // Slightly more than the full second, to leave room for whole frames and rounding.
        _host.Run(1.02f);
        Assert.Equal(new[] { "done" }, _log);
    }

    [Fact]
    public void Deactivation_stops_every_sequence_and_reactivation_starts_none()
    {
        _owner.StartSequence(WaitThenLog(0.1f, "a"));
        _owner.StartSequence(WaitThenLog(0.1f, "b"));
        Assert.Equal(2, _rt.RunningSequenceCount);
        _owner.SceneObject.SetActive(false);
        // The count falls inside SetActive, with no frame needed to clear the sequences away.
        Assert.Equal(0, _rt.RunningSequenceCount);
        _owner.SceneObject.SetActive(true);
        _host.Run(1f);
        Assert.Empty(_log);
    }

    [Fact]
    public void Sequences_of_one_behaviour_run_side_by_side_and_StopAll_ends_only_its_own()
    {
        var other = _rt.CreateObject("other").AddComponent<Host>();
        _owner.StartSequence(WaitThenLog(0.2f, "a"));
        _owner.StartSequence(WaitThenLog(0.1f, "b"));
        other.StartSequence(WaitThenLog(0.3f, "c"));
        _host.Run(0.15f);
        // At 0.15 s "b" (0.1 s) has finished while "a" (0.2 s) and "c" (0.3 s) still wait.
        // Stopping the owner's sequences drops "a", and "c" ends on the other behaviour.
        _owner.StopAll();
        _host.Run(0.5f);
        Assert.Equal(new[] { "b", "c" }, _log);
    }

    IEnumerator Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return Wait.PhysicsStep;
            // The sequence resumes after the step has been counted, so the first entry is "step1",
            // not "step0".
            _log.Add("step" + _rt.Time.PhysicsStepCount);
        }
    }

    [Fact]
    public void A_physics_step_wait_resumes_once_per_step()
    {
        _owner.StartSequence(Steps(3));
        _host.Run(0.1f); // five steps in 0.1 s; the sequence takes three of them
        Assert.Equal(new[] { "step1", "step2", "step3" }, _log);
    }

    IEnumerator UntilThenTaskThenEndOfFrame(Func<bool> cond, Task task)
    {
        yield return Wait.Until(cond);
        _log.Add("until");
        yield return task;
        _log.Add("task");
        yield return Wait.EndOfFrame;
        _log.Add("end-of-frame");
    }

    [Fact]
    public void Condition_task_and_end_of_frame_waits_resume_when_they_should()
    {
        bool flag = false;
        var tcs = new TaskCompletionSource();
        var frameSeen = _rt.CreateObject("f").AddComponent<FrameProbe>();
        frameSeen.Each = () => _log.Add("frame");
        // The lambda captures the local variable itself, so setting `flag` later is seen the next
        // time the condition is polled.
        _owner.StartSequence(UntilThenTaskThenEndOfFrame(() => flag, tcs.Task));
        _host.Step(3);
        Assert.DoesNotContain("until", _log);
        flag = true;
        _host.Step();
        Assert.Contains("until", _log);
        _host.Step(2);
        Assert.DoesNotContain("task", _log);
        tcs.SetResult();
        // Cleared after SetResult, so an entry written by the completion itself would be lost and
        // the comparison would fail. The sequence has to resume from the frame.
        _log.Clear();
        _host.Step();
        // The task and end-of-frame waits both resolve in this frame, after its frame handlers.
        Assert.Equal(new[] { "frame", "task", "end-of-frame" }, _log);
    }

    IEnumerator Outer()
    {
        _log.Add("outer-start");
        // A yielded enumerator runs as a nested routine, and this one goes on in the same frame in
        // which the inner one ends.
        yield return Inner();
        _log.Add("outer-end");
    }

    IEnumerator Inner()
    {
        yield return null;
        _log.Add("inner");
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_sequence()
    {
        var h = _owner.StartSequence(Outer());
        Assert.Equal(new[] { "outer-start" }, _log);
        // The start already ran Inner up to its null, so a single frame finishes both levels.
        _host.Step();
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, _log);
        Assert.False(h.IsRunning);

        _log.Clear();
        var first = _owner.StartSequence(WaitThenLog(0.1f, "first"));
        _owner.StartSequence(AfterSequence(first));
        _host.Run(0.2f);
        Assert.Equal(new[] { "first", "after" }, _log);
    }

    IEnumerator AfterSequence(SequenceHandle h)
    {
        yield return h;
        _log.Add("after");
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_sequence_that_reuses_its_record()
    {
        var h = _owner.StartSequence(WaitThenLog(0.05f, "one"));
        _host.Run(0.1f);
        Assert.False(h.IsRunning);
        // 0.1 s outlasts the first wait of 0.05 s, so `h` has finished before this start and is
        // stale when it is passed to StopSequence.
        var h2 = _owner.StartSequence(WaitThenLog(0.05f, "two"));
        _owner.StopSequence(h); // stale: must not touch the new one
        Assert.True(h2.IsRunning);
        _host.Run(0.1f);
        Assert.Equal(new[] { "one", "two" }, _log);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object_and_a_throwing_one_ends_alone()
    {
        _owner.SceneObject.SetActive(false);
        // Starting on an inactive object does not throw; it returns a handle that is not running.
        Assert.False(_owner.StartSequence(WaitThenLog(0f, "x")).IsRunning);
        _owner.SceneObject.SetActive(true);
        _owner.StartSequence(Throws());
        _owner.StartSequence(WaitThenLog(0.05f, "ok"));
        _host.Run(0.1f);
        Assert.Equal(new[] { "ok" }, _log);
        Assert.Equal(0, _rt.RunningSequenceCount);
    }

    static IEnumerator Throws()
    {
        // Yields once first, so the exception comes up while a frame is being stepped and not
        // inside StartSequence.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    [Fact]
    public void Cached_waits_allocate_nothing_per_frame_once_warm()
    {
        // One wait object is yielded again on each round; a new WaitSeconds per round would itself
        // allocate and spoil the count.
        var cached = new WaitSeconds(0.01f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return cached;
                yield return null;
                yield return Wait.PhysicsStep;
            }
        }
        _owner.StartSequence(Loop());
        _host.Step(120);
        // The counter covers the current thread alone, so the frames must run on the test's own
        // thread to be measured. The 120 frames before it let one-time allocations happen first.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class FrameProbe : Behaviour
{
    public Action? Start;
    public Action? Each;

    protected internal override void OnFrame()
    {
        // The action is cleared before it runs, so it fires once, and an action that assigns Start
        // again has the new one kept for the next frame.
        var s = Start;
        Start = null;
        s?.Invoke();
        Each?.Invoke();
    }
}
