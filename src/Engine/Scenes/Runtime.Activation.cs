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

    /// <summary>
    /// Makes an inactive object ready for its first activation now: the creation handlers of its behaviours (and of
    /// its children's) run at once instead of at that activation, and its colliders get their physics bodies, built
    /// but switched off. A pool prepares the copies it makes ahead, so showing one in play allocates nothing. An
    /// object already active, or a behaviour already created, is left as it is.
    /// </summary>
    public void Prepare(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o._activeInHierarchy || o._destroyed) return;
        var components = o._components;
        for (int i = 0; i < components.Count; i++)
        {
            var b = components[i];
            if (b._created || b._destroyed) continue;
            b._created = true;
            Guard(b, static x => x.OnCreate());
            if (b is Collider c) Physics.Prepare(c);
            ReserveHandlers(b);
        }
        var kids = o._children;
        for (int i = 0; i < kids.Count; i++) Prepare(kids[i]);
    }

    // Room in the handler lists for every prepared behaviour at once, beyond what the scene itself holds. The lists
    // grow by at least double, so preparing copies one by one does not copy them again for each.
    int _preparedFrame, _preparedPhysics, _preparedApp, _preparedStarts;
    const int HandlerHeadroom = 256;

    void ReserveHandlers(Behaviour b)
    {
        var mask = b._handlers;
        if ((mask & Behaviour.HandlerMask.Frame) != 0) _frame.Reserve(++_preparedFrame + HandlerHeadroom);
        if ((mask & Behaviour.HandlerMask.PhysicsStep) != 0) _physicsStep.Reserve(++_preparedPhysics + HandlerHeadroom);
        if ((mask & Behaviour.HandlerMask.App) != 0) _app.Reserve(++_preparedApp + HandlerHeadroom);
        int starts = ++_preparedStarts + HandlerHeadroom;
        if (_pendingStarts.Capacity < starts) _pendingStarts.Capacity = Math.Max(starts, 2 * _pendingStarts.Capacity);
        if (b is Renderable) Rendering.Reserve(SceneRenderers + ++_preparedRenderers);
    }

    int _preparedRenderers;
    // The scene's own renderers besides the prepared copies: the board, the walls, the markers.
    const int SceneRenderers = 512;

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
        // The old scene's behaviours leave every handler list now, not at a walk that a seldom-walked list may not see.
        _frame.Compact();
        _physicsStep.Compact();
        _app.Compact();
    }
}
