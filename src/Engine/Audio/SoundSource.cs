namespace BrickVolley.Engine;

/// <summary>
/// Plays a clip through the runtime's sound device. Whether it is playing is kept by the source itself from the
/// clip's length and real time, so the game sees the same answers with or without a device (and in tests).
/// Muting silences the sound without stopping it; deactivating the object stops it.
/// </summary>
public class SoundSource : Behaviour
{
    int _voice;
    bool _playing;
    double _startedAt;
    bool _mute;
    float _volume = 1f;

    public SoundClip? Clip;

    /// <summary>Start over from the beginning when the clip ends, until stopped.</summary>
    public bool Loop;

    /// <summary>Play the clip when the object becomes active.</summary>
    public bool PlayOnActivate;

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silence without stopping: <see cref="IsPlaying"/> goes on as before.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (Loop || Clip is null) return _playing;
            if (Time.RealTime - _startedAt >= Clip.Duration) _playing = false;
            return _playing;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (stopping what this source played before).</summary>
    public void Play()
    {
        if (Clip is null || !IsActive) return;
        var device = Runtime.Audio;
        if (_voice != 0) device.Stop(_voice);
        _voice = device.Play(Clip, Heard, Loop);
        _playing = true;
        _startedAt = Time.RealTime;
    }

    public void Stop()
    {
        if (_voice != 0 && _object is not null) Runtime.Audio.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    /// <summary>The volume the device plays at: none when muted, else this source's under the player's volume.</summary>
    float Heard => _mute ? 0f : _volume * Runtime.SoundVolume;

    void ApplyVolume()
    {
        if (_voice != 0 && _object is not null) Runtime.Audio.SetVolume(_voice, Heard);
    }

    protected internal override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnCloned()
    {
        _voice = 0;
        _playing = false;
    }
}
