using BrickVolley.Engine;
using StbImageSharp;

namespace BrickVolley.Desktop;

/// <summary>
/// Decodes downloaded PNG and JPEG pictures with StbImageSharp. The header is read first and a picture larger than
/// <see cref="MaxSide"/> on a side is refused before any pixel is decoded, so a small file that claims to be huge
/// cannot take the memory. Anything else (another format, a truncated or damaged file) is refused with the reason.
/// Asked for a drawn size, the picture is scaled down to it (an average of the pixels each one covers) before it
/// is kept, and one picture is decoded at a time, so many large pictures cost one full-size buffer at the most.
/// </summary>
internal sealed class StbImageDecoder : IImageDecoder
{
    public const int MaxSide = 2048;

    readonly int _maxSide;

    public StbImageDecoder(int maxSide = MaxSide) { _maxSide = maxSide; }

    // One full-size decode at a time: side-by-side downloads must not each hold a 16 MB buffer.
    static readonly object DecodeLock = new();

    public Sprite? Decode(string name, ReadOnlySpan<byte> data, out string? problem) => Decode(name, data, int.MaxValue, int.MaxValue, out problem);

    public Sprite? Decode(string name, ReadOnlySpan<byte> data, int maxWidth, int maxHeight, out string? problem)
    {
        if (!IsPng(data) && !IsJpeg(data))
        {
            problem = "not a PNG or JPEG picture";
            return null;
        }
        // The decoder loops for ever on a JPEG whose header segments run past the end of the file.
        if (IsJpeg(data) && !JpegHeaderFits(data))
        {
            problem = "the picture is damaged or incomplete (its JPEG header is cut off)";
            return null;
        }
        // A PNG says its size first; a huge one is refused by its own word before the decoder sees it.
        if (IsPng(data) && data.Length >= 24)
        {
            int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            if (w <= 0 || h <= 0 || w > _maxSide || h > _maxSide) return TooLarge(w, h, out problem);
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
                if (i.Width <= 0 || i.Height <= 0 || i.Width > _maxSide || i.Height > _maxSide) return TooLarge(i.Width, i.Height, out problem);
            }
            lock (DecodeLock)
            {
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                if (image.Data is null || image.Data.Length != image.Width * image.Height * 4)
                {
                    problem = "the picture is damaged";
                    return null;
                }
                problem = null;
                var (w, h, pixels) = FitWithin(image.Width, image.Height, image.Data, maxWidth, maxHeight);
                return Sprite.FromPixels(name, w, h, pixels);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged or cut-off file by throwing.
            // Its messages are no help to a reader (they may quote the file's bytes).
            problem = "the picture is damaged or incomplete (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>The RGBA pixels scaled down (never up) to fit the box, each the average of the source pixels it covers.</summary>
    internal static (int Width, int Height, byte[] Pixels) FitWithin(int w, int h, byte[] rgba, int maxWidth, int maxHeight)
    {
        double scale = Math.Min(1.0, Math.Min((double)Math.Max(1, maxWidth) / w, (double)Math.Max(1, maxHeight) / h));
        if (scale >= 1.0) return (w, h, rgba);
        int tw = Math.Max(1, (int)Math.Round(w * scale)), th = Math.Max(1, (int)Math.Round(h * scale));
        var result = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
        {
            int y0 = y * h / th, y1 = Math.Max(y0 + 1, (y + 1) * h / th);
            for (int x = 0; x < tw; x++)
            {
                int x0 = x * w / tw, x1 = Math.Max(x0 + 1, (x + 1) * w / tw);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * w * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = row + sx * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                        a += rgba[i + 3];
                    }
                }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * tw + x) * 4;
                result[o] = (byte)(r / n);
                result[o + 1] = (byte)(g / n);
                result[o + 2] = (byte)(b / n);
                result[o + 3] = (byte)(a / n);
            }
        }
        return (tw, th, result);
    }

    Sprite? TooLarge(int w, int h, out string problem)
    {
        problem = $"the picture is {(uint)w} × {(uint)h} pixels; at most {_maxSide} × {_maxSide} are shown";
        return null;
    }

    static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    /// <summary>Every marker segment up to and including the start of the scan lies inside the data.</summary>
    internal static bool JpegHeaderFits(ReadOnlySpan<byte> d)
    {
        int pos = 2;
        while (true)
        {
            if (pos + 1 >= d.Length || d[pos] != 0xFF) return false;
            byte marker = d[pos + 1];
            if (marker == 0xFF)
            {
                pos++; // fill byte
                continue;
            }
            if (marker is 0x01 or >= 0xD0 and <= 0xD7)
            {
                pos += 2;
                continue;
            }
            if (marker == 0xD9 || pos + 3 >= d.Length) return false;
            int length = d[pos + 2] << 8 | d[pos + 3];
            if (length < 2 || pos + 2 + length > d.Length) return false;
            if (marker == 0xDA) return true;
            pos += 2 + length;
        }
    }
}
