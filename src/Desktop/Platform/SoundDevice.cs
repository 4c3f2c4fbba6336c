/*
 * Keeps a list of voices, each pairing a clip with a Raylib sound, and hands callers a number for
 * each voice it starts. Play finds or makes a voice, and Stop, SetVolume and IsPlaying look that
 * number up through Find. Update has to keep running, because it restarts loops and marks ended
 * voices as reusable. Voices stay in the list until Dispose, which releases the sounds and closes
 * the device.
 */
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>
/// Plays the game's clips through Raylib's audio device. Each clip is uploaded once; voices playing the same
/// clip at once use aliases of it. When no audio device can be opened, the game runs silently.
/// </summary>
internal sealed unsafe class SoundDevice : ISoundDevice, IDisposable
{
    /// <summary>
    /// A struct, so reading one from the list gives a copy: a changed field only counts once the
    /// copy is stored back.
    /// </summary>
    struct Voice
    {
        public int Id;
        public Sound Sound;
        public SoundClip Clip;
        public bool Loop;
        public bool Live;
        /// <summary>
        /// True when Sound came from LoadSoundAlias; false when it is the uploaded sound that
        /// _clips also holds.
        /// </summary>
        public bool Alias;
    }

    readonly Dictionary<SoundClip, Sound> _clips = new();
    readonly List<Voice> _voices = new(32);
    int _nextId;

    SoundDevice(bool available) { IsAvailable = available; }

    public bool IsAvailable { get; }

    /// <summary>Opens the audio device; a silent device (and one log line) when there is none.</summary>
    public static ISoundDevice Open()
    {
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady()) return new SoundDevice(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio library missing: " + e.Message);
        }
        Log.Info("No audio device could be opened; the game runs silently.");
        return SilentSoundDevice.Instance;
    }

    Sound Upload(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        // The samples are pinned only for the upload, since Raylib makes its own copy of them.
        fixed (float* p = clip.Samples)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            s = LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return s;
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        // 0 means no voice: real ids start at 1, and Find rejects 0.
        if (clip.SampleCount == 0) return 0;
        var baseSound = Upload(clip);
        // Reuse an idle voice of this clip before making another alias.
        int slot = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (ReferenceEquals(v.Clip, clip) && !v.Live && !IsSoundPlaying(v.Sound)) { slot = i; break; }
        }
        Voice voice;
        if (slot >= 0) voice = _voices[slot];
        else
        {
            // The first voice of a clip plays the uploaded sound itself; a voice added later needs
            // an alias, or starting it would restart the first.
            bool baseBusy = false;
            for (int i = 0; i < _voices.Count; i++)
                if (ReferenceEquals(_voices[i].Clip, clip) && !_voices[i].Alias) baseBusy = true;
            voice = new Voice { Clip = clip, Sound = baseBusy ? LoadSoundAlias(baseSound) : baseSound, Alias = baseBusy };
            _voices.Add(voice);
            slot = _voices.Count - 1;
        }
        // A reused slot gets a new id, so an old handle cannot touch the new sound: if voice 2
        // ends and its slot is played again as 4, Stop(2) finds nothing.
        voice.Id = ++_nextId;
        voice.Loop = loop;
        voice.Live = true;
        SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice.Sound);
        _voices[slot] = voice;
        return voice.Id;
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id && _voices[i].Live) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        var v = _voices[i];
        StopSound(v.Sound);
        v.Live = false;
        _voices[i] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) SetSoundVolume(_voices[i].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        // A loop counts as playing even in the gap between its end and the restart in Update.
        return i >= 0 && (_voices[i].Loop || IsSoundPlaying(_voices[i].Sound));
    }

    /// <summary>Once a frame: restarts looping voices and frees ended ones.</summary>
    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Live || IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else
            {
                v.Live = false;
                _voices[i] = v;
            }
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of the uploaded sounds, so they go first; voices without
        // an alias are released through _clips.
        foreach (var v in _voices)
            if (v.Alias) UnloadSoundAlias(v.Sound);
        foreach (var s in _clips.Values) UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }
}
