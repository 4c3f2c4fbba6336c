using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// A named animation: how long it lasts and what it does to its object at each moment. The desktop draws
/// whatever the animation sets (scale, rotation, tint of the renderers below the object).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, Action<SceneObject, float> apply)
    {
        if (duration <= 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "An animation lasts more than 0 s.");
        Name = name;
        Duration = duration;
        Apply = apply;
    }

    public string Name { get; }

    /// <summary>Length in game seconds.</summary>
    public float Duration { get; }

    /// <summary>Sets the object's look at a normalised time from 0 to 1.</summary>
    public Action<SceneObject, float> Apply { get; }

    /// <summary>A clip that scales the object from <paramref name="from"/> to <paramref name="to"/> with an ease-out and back.</summary>
    public static AnimationClip Pop(string name, float duration, float from = 0.6f, float peak = 1.15f, float to = 1f) =>
        new(name, duration, (o, t) =>
        {
            float s = t < 0.6f ? from + (peak - from) * Ease(t / 0.6f) : peak + (to - peak) * Ease((t - 0.6f) / 0.4f);
            o.LocalScale = new Vector2(s, s);
        });

    static float Ease(float t) => 1f - (1f - t) * (1f - t);
}

/// <summary>
/// Plays named animations on tracks, once or looping: the stand-in for a skeletal-animation runtime.
/// Each track plays one animation at a time; playing a name on a busy track replaces what it played.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    readonly Dictionary<string, AnimationClip> _clips = new();
    Track[] _tracks = new Track[2];

    struct Track
    {
        public AnimationClip? Clip;
        public float Time;
        public bool Loop;
    }

    /// <summary>Raised when a non-looping animation reaches its end, with its name.</summary>
    public event Action<string>? Completed;

    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>Plays <paramref name="name"/> on <paramref name="track"/>; an unknown name is logged and ignored.</summary>
    public void Play(string name, int track = 0, bool loop = false)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animation '{name}' is not on '{SceneObject.Name}'; nothing plays.");
            return;
        }
        if (track >= _tracks.Length) Array.Resize(ref _tracks, track + 1);
        _tracks[track] = new Track { Clip = clip, Time = 0f, Loop = loop };
        clip.Apply(SceneObject, 0f);
    }

    /// <summary>Name of what plays on a track, or null.</summary>
    public string? Playing(int track = 0) => track < _tracks.Length ? _tracks[track].Clip?.Name : null;

    public bool IsPlaying(int track = 0) => Playing(track) is not null;

    public void Stop(int track = 0)
    {
        if (track < _tracks.Length) _tracks[track] = default;
    }

    protected internal override void OnCloned()
    {
        _tracks = new Track[_tracks.Length];
        Completed = null;
    }

    protected internal override void OnDeactivate()
    {
        for (int i = 0; i < _tracks.Length; i++) _tracks[i] = default;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.FrameDuration;
        for (int i = 0; i < _tracks.Length; i++)
        {
            ref var tr = ref _tracks[i];
            var clip = tr.Clip;
            if (clip is null) continue;
            tr.Time += dt;
            if (tr.Time >= clip.Duration)
            {
                if (tr.Loop) tr.Time %= clip.Duration;
                else
                {
                    clip.Apply(SceneObject, 1f);
                    tr = default;
                    Completed?.Invoke(clip.Name);
                    continue;
                }
            }
            clip.Apply(SceneObject, tr.Time / clip.Duration);
        }
    }
}
