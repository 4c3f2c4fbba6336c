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
/// One partial class, a file per job: this one holds its state and services; the frame (Runtime.Frame.cs), the
/// objects and their look-up (Runtime.Objects.cs), activation (Runtime.Activation.cs) and the handler guards
/// (Runtime.Guards.cs) have their own.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? t_current;

    internal readonly List<SceneObject> _roots = new(64);
    readonly HandlerList _frame = new();
    readonly HandlerList _physicsStep = new();
    readonly HandlerList _app = new();
    readonly List<Behaviour> _pendingStarts = new(32);

    /// <summary>Behaviours waiting for their first frame (tests).</summary>
    internal int PendingStartCount => _pendingStarts.Count;

    /// <summary>Behaviours the frame, physics-step and application handler lists still hold, removed or not (tests).</summary>
    internal int HandlersHeld => _frame.HeldCount + _physicsStep.HeldCount + _app.HeldCount;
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
        Random = new GameRandom(seed);
        Sequences = new SequenceScheduler(this);
        Physics = new Physics();
        Scenes = new SceneManager(this);
        Input = new InputRouter(this);
        Rendering = new RenderList(this);
        Focus = new KeyboardFocus(this);
        // First of the screen's listeners, so every fitter reads the camera's new aspect.
        Screen.Changed += () =>
        {
            if (MainCamera is not null && Screen.ShownAspect is { } aspect) MainCamera.Aspect = aspect;
        };
        t_current = this;
    }

    /// <summary>The runtime most recently created or ticked on this thread.</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("No runtime is running on this thread; create one first.");

    /// <summary>The current runtime, or null when none exists on this thread.</summary>
    public static Runtime? CurrentOrNull => t_current;

    public GameTime Time { get; } = new();

    /// <summary>The one seeded random source of the game.</summary>
    public GameRandom Random { get; private set; }

    public Physics Physics { get; }

    public SceneManager Scenes { get; }

    public InputRouter Input { get; }

    /// <summary>The keyboard's focus on the buttons of the topmost panel.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>What to draw this frame, in order; the host walks it after <see cref="Tick"/>.</summary>
    public RenderList Rendering { get; }

    /// <summary>The screen the game is shown on, as the host reports it.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Where sound sources play; silent until the host sets its device.</summary>
    public ISoundDevice Audio { get; set; } = SilentSoundDevice.Instance;

    float _soundVolume = 1f;

    /// <summary>
    /// The player's volume for every sound source, 0 to 1, over each source's own volume, from the next sound
    /// played (the game's sounds are short). Muting stays each source's own.
    /// </summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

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
    public void Reseed(int seed) => Random = new GameRandom(seed);

    /// <summary>Re-seeds the random source and draws <paramref name="skip"/> numbers, as a run that drew them already would stand.</summary>
    public void Reseed(int seed, long skip) => Random = new GameRandom(seed, skip);

    /// <summary>The clocks as they stand between frames: game, real and physics time and the frame and step counts.</summary>
    public RuntimeClock CaptureClock() => new(Time.Time, Time.RealTime, Time.PhysicsTime, _physicsClock, Time.FrameCount, Time.PhysicsStepCount);

    /// <summary>
    /// Sets the clocks to a captured state, so fixed steps fall on the same frames and timed waits end on the same
    /// frame as in the run it was captured from. Only between frames.
    /// </summary>
    public void RestoreClock(in RuntimeClock clock)
    {
        if (_inTick) throw new InvalidOperationException("The clocks can only be set between frames.");
        Time.Time = clock.Time;
        Time.RealTime = clock.RealTime;
        Time.PhysicsTime = clock.PhysicsTime;
        _physicsClock = clock.PhysicsClock;
        Time.FrameCount = clock.FrameCount;
        Time.PhysicsStepCount = clock.PhysicsStepCount;
    }

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Destroys every object, kept alive or not, and stops every sequence.</summary>
    public void Dispose()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) DestroyNow(_roots[i]);
        Sequences.StopEverything();
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    /// <summary>Turns a canvas point (layout units, y down) into a world point through the main camera.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) =>
        MainCamera is null ? canvas : MainCamera.CanvasToWorld(canvas);
}
