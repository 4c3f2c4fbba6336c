using System.Collections;

namespace BrickVolley.Engine;

/// <summary>
/// Runs every timed sequence of a runtime. A sequence runs at once up to its first wait when started,
/// then resumes in the pass that matches its wait: physics-step waits after each physics step,
/// frame / seconds / condition / task / sequence waits after the frame handlers, end-of-frame waits last.
/// Frame and seconds waits never resume in the frame they were yielded in, so a wait of 0 s means the next frame.
/// </summary>
internal sealed class SequenceScheduler
{
    readonly Runtime _runtime;
    readonly List<Sequence> _active = new(64);
    readonly Stack<Sequence> _free = new(64);
    bool _needsCompact;

    // Records made up front, so a frame that runs more sequences at once than any before still allocates nothing.
    const int RecordsAhead = 32;

    internal SequenceScheduler(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < RecordsAhead; i++) _free.Push(new Sequence());
    }

    internal int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Running) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Behaviour owner, IEnumerator routine)
    {
        var s = _free.Count > 0 ? _free.Pop() : new Sequence();
        s.Running = true;
        s.Owner = owner;
        s.Stack.Push(routine);
        _active.Add(s);
        var handle = new SequenceHandle(s);
        Advance(s);
        return handle;
    }

    internal void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) Finish(handle.Record!);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Running && ReferenceEquals(s.Owner, owner)) Finish(s);
        }
    }

    internal void StopEverything()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Running) Finish(_active[i]);
    }

    internal void RunPhysicsPass()
    {
        long step = _runtime.Time.PhysicsStepCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Running && s.Kind == WaitKind.PhysicsStep && step > s.YieldStep) Advance(s);
        }
        Compact();
    }

    internal void RunFramePass()
    {
        var time = _runtime.Time;
        long frame = time.FrameCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Running) continue;
            bool due;
            switch (s.Kind)
            {
                case WaitKind.Frame: due = frame > s.YieldFrame; break;
                case WaitKind.Seconds: due = frame > s.YieldFrame && time.Time >= s.ResumeAt; break;
                case WaitKind.Until: due = frame > s.YieldFrame && Check(s); break;
                case WaitKind.Task: due = s.Task!.IsCompleted; break;
                case WaitKind.Sequence: due = !s.Awaited.IsRunning; break;
                default: due = false; break;
            }
            if (due && s.Running) Advance(s);
        }
        Compact();
    }

    internal void RunEndOfFramePass()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Running && s.Kind == WaitKind.EndOfFrame) Advance(s);
        }
        Compact();
    }

    bool Check(Sequence s)
    {
        try
        {
            return s.Condition!();
        }
        catch (Exception e)
        {
            Log.Error($"A timed sequence of {Describe(s)} stopped: its wait condition threw.", e);
            Finish(s);
            return false;
        }
    }

    void Advance(Sequence s)
    {
        var time = _runtime.Time;
        while (s.Running)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A timed sequence of {Describe(s)} stopped: it threw.", e);
                Finish(s);
                return;
            }
            // The routine may have stopped itself (StopAll from inside) or deactivated its owner.
            if (!s.Running) return;
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { Finish(s); return; }
                continue;
            }

            s.Condition = null;
            s.Task = null;
            s.Awaited = default;
            s.YieldFrame = time.FrameCount;
            s.YieldStep = time.PhysicsStepCount;
            switch (top.Current)
            {
                case null:
                    s.Kind = WaitKind.Frame;
                    return;
                case WaitSeconds ws:
                    s.Kind = WaitKind.Seconds;
                    s.ResumeAt = time.Time + ws.Seconds;
                    return;
                case WaitUntil wu:
                    s.Kind = WaitKind.Until;
                    s.Condition = wu.Condition;
                    return;
                case Wait w when ReferenceEquals(w, Wait.PhysicsStep):
                    s.Kind = WaitKind.PhysicsStep;
                    return;
                case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                    s.Kind = WaitKind.EndOfFrame;
                    return;
                case Task task:
                    s.Kind = WaitKind.Task;
                    s.Task = task;
                    return;
                case SequenceHandle handle:
                    s.Kind = WaitKind.Sequence;
                    s.Awaited = handle;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                default:
                    // Wait.Frame and anything unknown wait one frame.
                    s.Kind = WaitKind.Frame;
                    return;
            }
        }
    }

    void Finish(Sequence s)
    {
        // The record goes back to the pool only at compaction, so a pass never meets it twice.
        s.Reset();
        _needsCompact = true;
    }

    void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Running) _active[w++] = s;
            else _free.Push(s);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    static string Describe(Sequence s) =>
        s.Owner is null ? "an unknown behaviour" : $"{s.Owner.GetType().Name} on '{s.Owner.SceneObject?.Name}'";
}
