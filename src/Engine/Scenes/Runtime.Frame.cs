namespace BrickVolley.Engine;

// The frame: input, fixed physics steps, frame handlers, end of frame; and the application notices.
public sealed partial class Runtime
{
    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Tick(float realSeconds)
    {
        if (_inTick) throw new InvalidOperationException("Tick was called from inside a frame.");
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        t_current = this;
        _inTick = true;
        Scenes.InTick = true;
        try
        {
            var time = Time;
            time.FrameCount++;
            time.UnscaledFrameDuration = realSeconds;
            time.RealTime += realSeconds;
            float advance = MathF.Min(realSeconds * time.TimeScale, GameTime.MaxFrameAdvance);
            time.FrameDuration = advance;
            time.Time += advance;

            MainThread.Drain();
            Input.Deliver(realSeconds);
            Focus.Update();

            // Fixed steps: physics never runs on the variable frame time.
            while (_physicsClock + GameTime.PhysicsStep <= time.Time + 1e-9)
            {
                _physicsClock += GameTime.PhysicsStep;
                RunPhysicsStep();
            }

            RunPendingStarts();
            _frame.Walk(0, static (_, b) => Guard(b, static x => x.OnFrame()));
            Sequences.RunFramePass();

            EndOfFrame();
        }
        finally
        {
            _inTick = false;
            Scenes.InTick = false;
        }
    }

    void RunPhysicsStep()
    {
        var time = Time;
        time.InPhysicsStep = true;
        try
        {
            time.PhysicsStepCount++;
            time.PhysicsTime = _physicsClock;
            RunPendingStarts();
            Physics.Step(GameTime.PhysicsStep);
            Physics.DispatchNotices();
            _physicsStep.Walk(0, static (_, b) => Guard(b, static x => x.OnPhysicsStep()));
            Sequences.RunPhysicsPass();
        }
        finally
        {
            time.InPhysicsStep = false;
        }
    }

    void EndOfFrame()
    {
        Sequences.RunEndOfFramePass();
        Scenes.RunQueuedLoad();
        FlushDestroyQueue();
        Input.EndFrame();
        Settings?.FlushIfDirty();
    }

    void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        // A start may activate more objects; they join the list and start in this same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b._active && !b._started)
            {
                b._started = true;
                Guard(b, static x => x.OnFirstFrame());
            }
        }
        // Only those still waiting stay. One that went inactive before its first frame leaves too: activating it
        // again lists it again, so the list cannot fill up with copies shown and hidden within one frame.
        int w = 0;
        for (int r = 0; r < _pendingStarts.Count; r++)
        {
            var b = _pendingStarts[r];
            if (!b._started && !b._destroyed && b._active) _pendingStarts[w++] = b;
        }
        _pendingStarts.RemoveRange(w, _pendingStarts.Count - w);
    }

    // ---- application notices ----

    /// <summary>Tells every active behaviour the window gained or lost focus.</summary>
    public void SendAppFocus(bool focused) => _app.Walk(focused, static (f, b) => Guard(b, f, static (x, v) => x.OnAppFocus(v)));

    /// <summary>Tells every active behaviour the application was paused (hidden) or resumed.</summary>
    public void SendAppPause(bool paused) => _app.Walk(paused, static (p, b) => Guard(b, p, static (x, v) => x.OnAppPause(v)));

    /// <summary>Tells every active behaviour the application quits, flushes the stored settings and asks the host to stop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _app.Walk(0, static (_, b) => Guard(b, static x => x.OnAppQuit()));
        Settings?.Save();
    }
}
