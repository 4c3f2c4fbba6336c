namespace BrickVolley.Engine;

/// <summary>Where a banner is anchored.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What an ad request carries: the test devices it is marked as coming from, in order.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> testDevices) { TestDevices = testDevices; }

    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request, one test device at a time.</summary>
    public sealed class Builder
    {
        readonly List<string> _devices = new();

        public Builder AddTestDevice(string id)
        {
            _devices.Add(id);
            return this;
        }

        public AdRequest Build() => new(_devices.ToArray());
    }
}
