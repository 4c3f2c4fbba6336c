/*
 * Draws the sample pictures pixel by pixel into an RGBA buffer and encodes them as PNG without an
 * imaging library. `Draw` paints gradient, tiles and ball in that order, later shapes overwriting
 * earlier ones, then passes the buffer to `Png`. That compresses the rows and frames them with
 * `Chunk`, which adds the length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BrickVolley.FeedServer;

/// <summary>The sample feed's pictures, drawn here: a colour gradient with a row of rounded tiles and a ball, as PNG.</summary>
internal static class Pictures
{
    /// <summary>
    /// Colours are packed with red in the top byte and alpha in the lowest; the alpha is ignored,
    /// since each pixel is written opaque.
    /// </summary>
    public sealed record Look(int Width, int Height, uint Top, uint Bottom, uint Accent);

    public static byte[] Draw(Look look)
    {
        int w = look.Width, h = look.Height;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 on the top row to 1 on the bottom one; the `Max` avoids dividing by zero
            // in a one-row picture.
            float t = y / (float)Math.Max(1, h - 1);
            uint c = Mix(look.Top, look.Bottom, t);
            for (int x = 0; x < w; x++) Put(rgba, w, x, y, c);
        }
        // A row of five rounded tiles across the middle, and a ball above them.
        int tile = Math.Min(w / 7, h / 3), gap = tile / 6, rowW = 5 * tile + 4 * gap;
        // For 820 by 470: tile 117, gap 19, row width 661, so the row starts at x 79, y 235.
        int x0 = (w - rowW) / 2, y0 = h / 2;
        for (int i = 0; i < 5; i++)
            RoundedRect(rgba, w, h, x0 + i * (tile + gap), y0, tile, tile, tile / 5, Mix(look.Accent, 0xFFFFFFFF, i * 0.12f));
        Disc(rgba, w, h, w / 2, y0 - tile, tile / 3, 0xFFFFFFFF);
        return Png(w, h, rgba);
    }

    static uint Mix(uint a, uint b, float t)
    {
        // The cast to float lets a channel fall as well as rise; unsigned subtraction would wrap.
        // From 0x3D (61) to 0xF0 (240) at 0.5 gives 150.5, cut to 150.
        byte C(int shift) => (byte)((a >> shift & 0xFF) + ((b >> shift & 0xFF) - (float)(a >> shift & 0xFF)) * t);
        return (uint)(C(24) << 24 | C(16) << 16 | C(8) << 8 | 0xFF);
    }

    static void Put(byte[] p, int w, int x, int y, uint c)
    {
        // There is no bounds check here, so callers clip to the picture first.
        int i = (y * w + x) * 4;
        p[i] = (byte)(c >> 24);
        p[i + 1] = (byte)(c >> 16);
        p[i + 2] = (byte)(c >> 8);
        p[i + 3] = 0xFF;
    }

    static void RoundedRect(byte[] p, int w, int h, int rx, int ry, int rw, int rh, int r, uint c)
    {
        for (int y = Math.Max(0, ry); y < Math.Min(h, ry + rh); y++)
            for (int x = Math.Max(0, rx); x < Math.Min(w, rx + rw); x++)
            {
                // Distance past the straight middle part, zero inside it. With width 117 and
                // radius 23, the outermost corner has dx = dy = 23, and 1058 > 529 leaves it
                // unpainted.
                int dx = Math.Max(Math.Max(rx + r - x, x - (rx + rw - 1 - r)), 0);
                int dy = Math.Max(Math.Max(ry + r - y, y - (ry + rh - 1 - r)), 0);
                if (dx * dx + dy * dy <= r * r) Put(p, w, x, y, c);
            }
    }

    static void Disc(byte[] p, int w, int h, int cx, int cy, int r, uint c)
    {
        for (int y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(p, w, x, y, c);
    }

    /// <summary>An RGBA picture as a PNG file (8-bit, no filtering, zlib-compressed).</summary>
    public static byte[] Png(int w, int h, byte[] rgba)
    {
        var raw = new MemoryStream();
        // The compressor must be disposed before `raw` is read, because disposing writes the end
        // of the zlib stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // Each PNG row starts with a filter byte; 0 means the pixels follow unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        // The checksum covers type and data together, while the length written above counts the
        // data alone.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(body));
        s.Write(n);
    }

    static readonly uint[] CrcTable = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Bits are taken lowest first, matching the right shift in `Crc`; changing the
            // direction in one place only would break the checksums.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    internal static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
