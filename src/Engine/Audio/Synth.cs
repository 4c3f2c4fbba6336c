namespace BrickVolley.Engine;

/// <summary>Wave shapes of the <see cref="Synth"/>.</summary>
public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay, sustain level and release of a sound, in seconds (sustain is a level from 0 to 1). The sound
/// rises over the attack, falls to the sustain level over the decay, holds, and fades out over the release at its end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick pluck: instant rise, short fall, no hold.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.08f, 0.3f, 0.05f);

    /// <summary>A soft tone: gentle rise and fall.</summary>
    public static readonly Envelope Soft = new(0.01f, 0.05f, 0.7f, 0.08f);

    /// <summary>Level (0 to 1) at time <paramref name="t"/> of a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        float level;
        if (t < Attack) level = Attack <= 0f ? 1f : t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release) level *= MathF.Max(0f, untilEnd / Release);
        return level;
    }
}

/// <summary>
/// A small synthesizer so the game makes its own sounds: tones, frequency sweeps and noise bursts shaped by an
/// envelope, laid one after another or mixed. Deterministic: noise comes from a fixed seed.
/// </summary>
public static class Synth
{
    /// <summary>Samples per second of every clip the synthesizer makes.</summary>
    public const int SampleRate = 44100;

    /// <summary>A tone of one frequency.</summary>
    public static SoundClip Tone(string name, float frequency, float seconds, Wave wave = Wave.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Sweep(name, frequency, frequency, seconds, wave, envelope, volume);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static SoundClip Sweep(string name, float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        if (fromHz <= 0f || toHz <= 0f) throw new ArgumentOutOfRangeException(nameof(fromHz), "Frequencies must be positive.");
        var env = envelope ?? Envelope.Soft;
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float ratio = toHz / fromHz;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = fromHz * MathF.Pow(ratio, (float)i / n);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            s[i] = Sample(wave, (float)phase, ref noise) * env.At(t, seconds) * volume;
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>A burst of white noise, optionally darkened by a simple low-pass (0: none, towards 1: duller).</summary>
    public static SoundClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.5f, float lowPass = 0f)
    {
        var env = envelope ?? Envelope.Pluck;
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        uint state = 0x2545F491u;
        float k = Math.Clamp(lowPass, 0f, 0.99f), y = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = Sample(Wave.Noise, 0f, ref state);
            y = k * y + (1f - k) * x;
            s[i] = y * env.At((float)i / SampleRate, seconds) * volume;
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>Clips one after another.</summary>
    public static SoundClip Sequence(string name, params SoundClip[] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.SampleCount;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(s.AsSpan(at));
            at += p.SampleCount;
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>Clips played together, as long as the longest; the sum is held between −1 and 1.</summary>
    public static SoundClip Mix(string name, params SoundClip[] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.SampleCount);
        var s = new float[n];
        foreach (var p in parts)
        {
            var src = p.Samples;
            for (int i = 0; i < src.Length; i++) s[i] += src[i];
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new SoundClip(name, SampleRate, s);
    }

    static float Sample(Wave wave, float phase, ref uint noise)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(phase * 2f * MathF.PI);
            case Wave.Square: return phase < 0.5f ? 0.7f : -0.7f; // squares sound louder; keep them level with the rest
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw: return 2f * phase - 1f;
            default:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return noise / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
