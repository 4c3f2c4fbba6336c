using BrickVolley.Engine;
using StbImageSharp;

namespace BrickVolley.Desktop;

/// <summary>
/// Decodes downloaded PNG and JPEG pictures with StbImageSharp. The header is read first and a picture larger than
/// <see cref="MaxSide"/> on a side is refused before any pixel is decoded, so a small file that claims to be huge
/// cannot take the memory. Anything else (another format, a truncated or damaged file) is refused with the reason.
/// </summary>
internal sealed class StbImageDecoder : IImageDecoder
{
    public const int MaxSide = 2048;

    readonly int _maxSide;

    public StbImageDecoder(int maxSide = MaxSide) { _maxSide = maxSide; }

    public Sprite? Decode(string name, ReadOnlySpan<byte> data, out string? problem)
    {
        if (!IsPng(data) && !IsJpeg(data))
        {
            problem = "not a PNG or JPEG picture";
            return null;
        }
        var bytes = data.ToArray();
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i)
                {
                    problem = "the picture's header cannot be read";
                    return null;
                }
                if (i.Width <= 0 || i.Height <= 0 || i.Width > _maxSide || i.Height > _maxSide)
                {
                    problem = $"the picture is {i.Width} × {i.Height} pixels; at most {_maxSide} × {_maxSide} are shown";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                problem = "the picture is damaged";
                return null;
            }
            problem = null;
            return Sprite.FromPixels(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged or cut-off file by throwing.
            problem = "the picture is damaged or incomplete (" + e.Message + ")";
            return null;
        }
    }

    static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
