namespace BrickVolley.Engine;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int number) { SceneNumber = number; }

    public int SceneNumber { get; }

    /// <summary>From 0 to 1; 1 once the new scene is built.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Scenes registered by number and built by code. Loading destroys every object of the previous scene except
/// those kept alive, then runs the builder; the new objects' handlers run once the whole scene exists.
/// A load asked for inside a frame happens at the end of that frame; an asynchronous load takes two more frames.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly Dictionary<int, (string Name, Action<Runtime> Build)> _scenes = new();
    int? _queued;
    SceneLoad? _async;
    int _asyncFrames;
    float _asyncSeconds;
    float _asyncElapsed;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    /// <summary>Number of the scene loaded last; -1 before any load.</summary>
    public int ActiveSceneNumber { get; private set; } = -1;

    public string ActiveSceneName => ActiveSceneNumber >= 0 && _scenes.TryGetValue(ActiveSceneNumber, out var s) ? s.Name : "";

    /// <summary>Raised after a scene was built and its objects activated.</summary>
    public event Action<int>? Loaded;

    public void Register(int number, string name, Action<Runtime> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _scenes[number] = (name, build);
    }

    public bool IsRegistered(int number) => _scenes.ContainsKey(number);

    /// <summary>Loads a scene: at once outside a frame, at the end of the frame from inside one.</summary>
    public void Load(int number)
    {
        Require(number);
        if (IsInsideFrame) _queued = number;
        else LoadNow(number);
    }

    /// <summary>
    /// Starts loading a scene; the returned progress completes after a couple of frames, and no sooner than
    /// <paramref name="minimumSeconds"/> of real time (a loading screen that would otherwise only flash), its
    /// progress rising with that time.
    /// </summary>
    public SceneLoad LoadAsync(int number, float minimumSeconds = 0f)
    {
        Require(number);
        _async = new SceneLoad(number);
        _asyncFrames = 2;
        _asyncSeconds = float.IsFinite(minimumSeconds) ? Math.Max(0f, minimumSeconds) : 0f;
        _asyncElapsed = 0f;
        return _async;
    }

    /// <summary>True while an asynchronous load is under way or a load waits for the end of the frame.</summary>
    public bool IsLoading => _async is not null || _queued is not null;

    bool IsInsideFrame => InTick;

    internal bool InTick { get; set; }

    internal void RunQueuedLoad()
    {
        if (_async is { } a)
        {
            _asyncElapsed += _runtime.Time.UnscaledFrameDuration;
            bool framesDone = --_asyncFrames <= 0;
            bool timeDone = _asyncElapsed >= _asyncSeconds;
            if (!framesDone || !timeDone)
                a.Progress = _asyncSeconds > 0f ? MathF.Min(0.9f, 0.9f * _asyncElapsed / _asyncSeconds) : 0.9f;
            else
            {
                _async = null;
                LoadNow(a.SceneNumber);
                a.Progress = 1f;
                a.IsDone = true;
            }
        }
        if (_queued is int n)
        {
            _queued = null;
            LoadNow(n);
        }
    }

    void Require(int number)
    {
        if (!_scenes.ContainsKey(number))
            throw new ArgumentException($"Scene {number} is not registered; register its builder with Scenes.Register first.", nameof(number));
    }

    void LoadNow(int number)
    {
        var (name, build) = _scenes[number];
        _runtime.DestroySceneObjects();
        _runtime.BeginBatch();
        try
        {
            ActiveSceneNumber = number;
            build(_runtime);
        }
        finally
        {
            _runtime.EndBatch();
        }
        Log.Info($"Scene {number} ({name}) loaded");
        Loaded?.Invoke(number);
    }
}
