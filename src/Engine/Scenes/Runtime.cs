using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// One running game: its objects, time, physics, timed sequences, scenes and input. A host (headless or
/// desktop) calls <see cref="Tick"/> once per frame; a frame runs, in order:
/// <list type="number">
/// <item>notices handed over from other threads, then queued input (pointer, back key);</item>
/// <item>as many fixed physics steps as game time has advanced: each runs the physics, its contact and
/// trigger notices, then the physics-step handlers and the sequences waiting for a physics step;</item>
/// <item>the frame handlers, then the sequences waiting for a frame, for game time, a condition or a task;</item>
/// <item>end of frame: end-of-frame sequences, scene loads asked for during the frame, deferred destruction,
/// and the flush of stored settings written this frame. Drawing is the host's, after <see cref="Tick"/>.</item>
/// </list>
/// Everything runs on one thread. The runtime is deterministic: the same inputs give the same results.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? t_current;

    internal readonly List<SceneObject> _roots = new(64);
    readonly HandlerList _frame = new();
    readonly HandlerList _physicsStep = new();
    readonly HandlerList _app = new();
    readonly List<Behaviour> _pendingStarts = new(32);
    readonly List<Behaviour> _pendingActivations = new(64);
    readonly List<SceneObject> _destroyQueue = new(16);
    readonly List<Behaviour> _componentDestroyQueue = new(4);
    int _batchDepth;
    double _physicsClock;
    bool _inTick;

    /// <summary>A new runtime, made current on this thread.</summary>
    /// <param name="seed">Seed of the one random source of the whole game.</param>
    public Runtime(int seed = 12345)
    {
        Random = new Random(seed);
        Sequences = new SequenceScheduler(this);
        Physics = new Physics();
        Scenes = new SceneManager(this);
        Input = new InputRouter(this);
        Rendering = new RenderList(this);
        // First of the screen's listeners, so every fitter reads the camera's new aspect.
        Screen.Changed += () =>
        {
            if (MainCamera is not null) MainCamera.Aspect = Screen.Aspect;
        };
        t_current = this;
    }

    /// <summary>The runtime most recently created or ticked on this thread.</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("No runtime is running on this thread; create one first.");

    /// <summary>The current runtime, or null when none exists on this thread.</summary>
    public static Runtime? CurrentOrNull => t_current;

    public GameTime Time { get; } = new();

    /// <summary>The one seeded random source of the game.</summary>
    public Random Random { get; private set; }

    public Physics Physics { get; }

    public SceneManager Scenes { get; }

    public InputRouter Input { get; }

    /// <summary>What to draw this frame, in order; the host walks it after <see cref="Tick"/>.</summary>
    public RenderList Rendering { get; }

    /// <summary>The screen the game is shown on, as the host reports it.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Where sound sources play; silent until the host sets its device.</summary>
    public ISoundDevice Audio { get; set; } = SilentSoundDevice.Instance;

    /// <summary>Outside services (links, device information); the host sets its own.</summary>
    public Services Services { get; } = new();

    /// <summary>Stored settings; set by the host before the first scene loads.</summary>
    public StoredSettings? Settings { get; set; }

    /// <summary>Text assets; set by the host before the first scene loads.</summary>
    public TextAssets? Assets { get; set; }

    /// <summary>Notices from other threads, run at the start of each frame on the main thread.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The camera used to turn pointer positions into world points (set by the scene).</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    internal SequenceScheduler Sequences { get; }

    /// <summary>Number of timed sequences running.</summary>
    public int RunningSequenceCount => Sequences.RunningCount;

    /// <summary>Root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Re-seeds the game's random source (a new run of a test or the simulator).</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    // ---- the frame ----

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
            Input.Deliver();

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
        int w = 0;
        for (int r = 0; r < _pendingStarts.Count; r++)
        {
            var b = _pendingStarts[r];
            if (!b._started && !b._destroyed) _pendingStarts[w++] = b;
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

    // ---- objects ----

    /// <summary>A new active object in this runtime.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.Runtime, this)) throw new ArgumentException("The parent belongs to another runtime.", nameof(parent));
        return new SceneObject(name, parent, this);
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> and its descendants under <paramref name="parent"/>, keeping the template's
    /// local transform. References inside the copy that pointed into the template now point into the copy; references
    /// to anything else are kept. The copy's handlers run once the whole copy exists (never, while it is inactive).
    /// </summary>
    public SceneObject Clone(SceneObject template, SceneObject? parent = null) => Cloner.Clone(this, template, parent);

    /// <summary>Keeps a root object (and its descendants) alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        if (obj.Parent is not null) obj.SetParent(null);
        obj._keptAlive = true;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame (at once when outside a frame).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj._destroyed || obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
        if (!_inTick) FlushDestroyQueue();
    }

    internal void DestroyComponent(Behaviour b)
    {
        if (b._destroyed || _componentDestroyQueue.Contains(b)) return;
        _componentDestroyQueue.Add(b);
        if (!_inTick) FlushDestroyQueue();
    }

    /// <summary>Destroys at once; used by scene loads.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed) return;
        MarkDestroyed(obj);
        RefreshHierarchy(obj);
        NotifyDestroyed(obj);
        if (obj.Parent is null) RemoveRoot(obj);
        else { obj.Parent._children.Remove(obj); HierarchyVersion++; }
    }

    static void MarkDestroyed(SceneObject o)
    {
        o._destroyed = true;
        for (int i = 0; i < o._children.Count; i++) MarkDestroyed(o._children[i]);
    }

    void NotifyDestroyed(SceneObject o)
    {
        for (int i = 0; i < o._children.Count; i++) NotifyDestroyed(o._children[i]);
        for (int i = 0; i < o._components.Count; i++)
        {
            var b = o._components[i];
            if (b._destroyed) continue;
            b._destroyed = true;
            if (b._created) Guard(b, static x => x.OnDestroyed());
        }
    }

    void FlushDestroyQueue()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var b = _componentDestroyQueue[i];
            if (b._destroyed || b._object is null) continue;
            b._destroyed = true;
            RefreshActivation(b);
            if (b._created) Guard(b, static x => x.OnDestroyed());
            b._object._components.Remove(b);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>The first active object with this name, or with this path of names separated by '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string first = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
            for (int i = 0; i < _roots.Count; i++)
            {
                var r = _roots[i];
                if (r.Name != first || !r._activeInHierarchy) continue;
                var found = r.FindChild(rest);
                if (found is not null && found._activeInHierarchy) return found;
            }
            return null;
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindActive(_roots[i], nameOrPath, byTag: false);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Depth-first search of the active part of a tree, by name or by tag.</summary>
    static SceneObject? FindActive(SceneObject o, string key, bool byTag)
    {
        if (!o._activeInHierarchy) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        for (int i = 0; i < o._children.Count; i++)
        {
            var f = FindActive(o._children[i], key, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindActive(_roots[i], tag, byTag: true);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, depth first; returns how many.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        int before = results.Count;
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results);
        return results.Count - before;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o._activeInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o._children.Count; i++) CollectTag(o._children[i], tag, results);
    }

    /// <summary>The first active component of type <typeparamref name="T"/> anywhere, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) { _roots.Add(o); HierarchyVersion++; }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); HierarchyVersion++; }

    /// <summary>Bumped whenever a parent or a sibling order changes; draw order is recomputed from it.</summary>
    internal int HierarchyVersion;
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    // ---- activation ----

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

    // ---- handler guards: an exception in one handler is logged and the frame goes on ----

    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    internal static void Guard<T>(Behaviour b, T arg, Action<Behaviour, T> call)
    {
        try { call(b, arg); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    internal static void Guard(Behaviour b, in Contact contact)
    {
        try { b.OnContact(in contact); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    internal static void GuardTrigger(Behaviour b, Collider other)
    {
        try { b.OnTriggerEnter(other); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    static void LogHandlerFault(Behaviour b, Exception e) =>
        Log.Error($"{b.GetType().Name} on '{b._object?.Name}' threw in a handler; the game goes on.", e);

    /// <summary>Destroys every object, kept alive or not, and stops every sequence.</summary>
    public void Dispose()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) DestroyNow(_roots[i]);
        Sequences.StopEverything();
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    /// <summary>Turns a canvas point (1080 layout units across, y down) into a world point through the main camera.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) =>
        MainCamera is null ? canvas : MainCamera.CanvasToWorld(canvas);
}
