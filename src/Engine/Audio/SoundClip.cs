namespace BrickVolley.Engine;

/// <summary>A sound as mono PCM samples from −1 to 1, made by code (see <see cref="Synth"/>).</summary>
public sealed class SoundClip
{
    readonly float[] _samples;

    /// <summary>A clip over <paramref name="samples"/> (kept, not copied).</summary>
    public SoundClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name ?? throw new ArgumentNullException(nameof(name));
        SampleRate = sampleRate;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => (float)_samples.Length / SampleRate;

    public override string ToString() => Name;
}
