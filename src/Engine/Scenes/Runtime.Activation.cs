namespace BrickVolley.Engine;

// Activation: held back while a scene or clone is assembled, then each behaviour's creation and activation handlers in creation order.
public sealed partial class Runtime
{
    /// <summary>Activation is held back while a scene or a clone is being assembled, then run in creation order.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Activations may queue more; walk by index until none is left.
        for (int i = 0; i < _pendingActivations.Count; i++) RefreshActivation(_pendingActivations[i]);
        _pendingActivations.Clear();
    }

    internal void RefreshHierarchy(SceneObject o)
    {
        bool parentActive = o.Parent is null || o.Parent._activeInHierarchy;
        bool want = o._activeSelf && parentActive && !o._destroyed;
        if (want == o._activeInHierarchy) return;
        o._activeInHierarchy = want;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++) RefreshActivation(comps[i]);
        var kids = o._children;
        for (int i = 0; i < kids.Count; i++) RefreshHierarchy(kids[i]);
    }

    internal void RefreshActivation(Behaviour b)
    {
        var o = b._object;
        if (o is null) return;
        if (_batchDepth > 0 && o._activeInHierarchy && (!b._created || (b.Enabled && !b._active)))
        {
            _pendingActivations.Add(b);
            return;
        }
        if (o._activeInHierarchy && !b._created && !b._destroyed)
        {
            b._created = true;
            Guard(b, static x => x.OnCreate());
        }
        // The creation handler may have changed anything; read the state again.
        bool want = b.Enabled && o._activeInHierarchy && !b._destroyed && !o._destroyed;
        if (want == b._active) return;
        b._active = want;
        var mask = b._handlers;
        if (want)
        {
            if ((mask & Behaviour.HandlerMask.Frame) != 0) _frame.Add(b);
            if ((mask & Behaviour.HandlerMask.PhysicsStep) != 0) _physicsStep.Add(b);
            if ((mask & Behaviour.HandlerMask.App) != 0) _app.Add(b);
            if (!b._started) _pendingStarts.Add(b);
            Guard(b, static x => x.OnActivate());
        }
        else
        {
            // Sequences belong to the object: they end when it leaves the hierarchy, not when a behaviour is only disabled.
            if (!o._activeInHierarchy || b._destroyed) Sequences.StopAll(b);
            _frame.Remove(b);
            _physicsStep.Remove(b);
            _app.Remove(b);
            Guard(b, static x => x.OnDeactivate());
        }
    }

    /// <summary>Destroys every object not kept alive (scene change).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r._keptAlive) DestroyNow(r);
        }
    }
}
