namespace BrickVolley.Engine;

/// <summary>
/// Where sound goes: the host's audio output, or nothing. Voices are small numbers handed out by
/// <see cref="Play"/>; a voice that ended or was stopped is ignored by every other call.
/// </summary>
public interface ISoundDevice
{
    /// <summary>False when sound cannot be heard (no device); the game runs the same.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip; returns its voice, or 0 when nothing plays.</summary>
    int Play(SoundClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Changes a playing voice's volume (0 silences it without stopping it).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True while the device still plays the voice.</summary>
    bool IsPlaying(int voice);
}

/// <summary>A device that plays nothing: headless runs, tests, machines without audio.</summary>
public sealed class SilentSoundDevice : ISoundDevice
{
    public static readonly SilentSoundDevice Instance = new();

    public bool IsAvailable => false;
    public int Play(SoundClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
}
