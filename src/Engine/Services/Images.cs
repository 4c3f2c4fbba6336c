namespace BrickVolley.Engine;

/// <summary>Turns downloaded picture bytes into a bitmap sprite. Safe to call off the main thread.</summary>
public interface IImageDecoder
{
    /// <summary>The decoded picture, or null with the reason in <paramref name="problem"/>; never throws.</summary>
    Sprite? Decode(string name, ReadOnlySpan<byte> data, out string? problem);

    /// <summary>
    /// The picture scaled down as it is decoded to fit <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// (its drawn size; its shape kept), so a large picture shown small keeps only the pixels it shows.
    /// </summary>
    Sprite? Decode(string name, ReadOnlySpan<byte> data, int maxWidth, int maxHeight, out string? problem) => Decode(name, data, out problem);
}

/// <summary>No decoder on this host: every picture is refused.</summary>
public sealed class NoImageDecoder : IImageDecoder
{
    public static readonly NoImageDecoder Instance = new();

    public Sprite? Decode(string name, ReadOnlySpan<byte> data, out string? problem)
    {
        problem = "no picture decoder on this host";
        return null;
    }
}
