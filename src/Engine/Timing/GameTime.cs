namespace BrickVolley.Engine;

/// <summary>
/// Game time of one runtime. Frame time is scaled by <see cref="TimeScale"/>; at a scale of 0 game time,
/// physics and every game-time wait hold, while <see cref="RealTime"/> keeps running.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed physics step in game seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The most game time one frame may advance; a longer frame is cut so nothing catches up in a burst.</summary>
    public const float MaxFrameAdvance = 0.25f;

    float _timeScale = 1f;

    /// <summary>Game seconds since the runtime started (scaled).</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds the current frame advanced (scaled; 0 while paused).</summary>
    public float FrameDuration { get; internal set; }

    /// <summary>Real seconds the current frame took, not scaled.</summary>
    public float UnscaledFrameDuration { get; internal set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game time at which the current (or last) physics step ran.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Number of physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the runtime is inside a physics step (its notices and handlers included).</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses, 1 is normal. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }
}
