using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Desktop;

/// <summary>
/// Text in the TrueType fonts shipped with the game (DejaVu Sans, bold and regular; when they are missing, the
/// system's own from its fonts folder or fontconfig, see <see cref="DesktopPlatform.FontFiles"/>), rasterised once at a large size and drawn smaller with a bilinear filter; Raylib's built-in font when
/// none is found. Draws glyph by glyph from the string itself, so nothing is marshalled or allocated per frame.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    const int BaseSize = 96;

    /// <summary>The folder next to the program that holds the shipped fonts.</summary>
    public const string FontFolder = "fonts";

    readonly Face _bold;
    readonly Face _regular;

    sealed class Face
    {
        public Font Font;
        public bool Loaded;
        public readonly int[] Ascii = new int[128];
        public float Spacing; // extra spacing per glyph, as a fraction of the size

        public int Index(int cp) => cp < 128 ? Ascii[cp] : GetGlyphIndex(Font, cp);
    }

    /// <summary>
    /// The fonts' glyphs and atlases, made without a window: <see cref="Rasterise"/> may run on a worker while the
    /// window opens; only the upload of the atlases waits for it.
    /// </summary>
    internal sealed class Glyphs
    {
        internal readonly Rasterised Bold, Regular;

        Glyphs(Rasterised bold, Rasterised regular) { Bold = bold; Regular = regular; }

        /// <param name="platform">The system whose fonts stand in for missing shipped ones; this one when null.</param>
        public static Glyphs Rasterise(Engine.PlatformFacts? platform = null)
        {
            platform ??= Engine.PlatformFacts.Current;
            return new(Rasterised.Of(FontFile(platform, true), "bold", platform), Rasterised.Of(FontFile(platform, false), "regular", platform));
        }
    }

    internal sealed class Rasterised
    {
        public string? File;
        public string What = "";
        public Engine.PlatformFacts? Platform;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;

        public static Rasterised Of(string? file, string what, Engine.PlatformFacts platform)
        {
            var r = new Rasterised { File = file, What = what, Platform = platform };
            if (file is null) return r;
            byte[] data;
            try { data = System.IO.File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return r; }
            var cps = Codepoints();
            fixed (byte* d = data)
            fixed (int* p = cps)
            {
                r.Glyphs = LoadFontData(d, data.Length, BaseSize, p, cps.Length, FontType.Default);
                if (r.Glyphs == null) return r;
                r.Count = cps.Length;
                Rectangle* recs = null;
                r.Atlas = GenImageFontAtlas(r.Glyphs, &recs, r.Count, BaseSize, GlyphPadding, 0);
                r.Recs = recs;
            }
            // The game draws from the atlas alone: the glyphs' own pictures are not kept.
            for (int i = 0; i < r.Count; i++)
            {
                UnloadImage(r.Glyphs[i].Image);
                r.Glyphs[i].Image = default;
            }
            return r;
        }
    }

    // Raylib's padding around each glyph in the atlas.
    const int GlyphPadding = 4;

    /// <summary>Latin-1 and the letters of Turkish, so translated text shows.</summary>
    static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2192 });
        return cps.ToArray();
    }

    /// <param name="platform">The system whose fonts stand in for missing shipped ones; this one when null.</param>
    public TextDrawer(Engine.PlatformFacts? platform = null) : this(Glyphs.Rasterise(platform)) { }

    /// <summary>Uploads the atlases of <paramref name="glyphs"/>; the window must be open.</summary>
    public TextDrawer(Glyphs glyphs)
    {
        _bold = Load(glyphs.Bold);
        _regular = Load(glyphs.Regular);
    }

    /// <summary>The shipped font file next to the program; otherwise the system's (<see cref="FindFont(Engine.PlatformFacts, bool, Func{string, bool})"/>).</summary>
    internal static string? FontFile(Engine.PlatformFacts platform, bool bold)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, FontFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        return File.Exists(shipped) ? shipped : FindFont(platform, bold, File.Exists);
    }

    /// <summary>The first of the system's own font files that exists, else what fontconfig finds, else null.</summary>
    internal static string? FindFont(Engine.PlatformFacts platform, bool bold, Func<string, bool> exists)
    {
        foreach (var file in DesktopPlatform.FontFiles(platform, bold))
            if (exists(file)) return file;
        return DesktopPlatform.UsesFontconfig(platform) ? FindFont(bold ? "sans:bold" : "sans") : null;
    }

    /// <summary>A font file for a fontconfig pattern, or null when fc-match is missing or finds nothing.</summary>
    internal static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static Face Load(Rasterised r)
    {
        var face = new Face();
        if (r.Glyphs != null && r.Atlas.Data != null)
        {
            face.Font = new Font
            {
                BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding,
                Glyphs = r.Glyphs, Recs = r.Recs, Texture = LoadTextureFromImage(r.Atlas),
            };
            UnloadImage(r.Atlas);
            r.Atlas = default;
            face.Loaded = face.Font.Texture.Id != 0;
            if (face.Loaded) SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
            else UnloadFont(face.Font);
        }
        if (!face.Loaded)
        {
            Engine.Log.Info(r.File is null
                ? $"No {r.What} TrueType font found (the game's fonts folder is missing; {DesktopPlatform.FontAdvice(r.Platform ?? Engine.PlatformFacts.Current)}); using the built-in font."
                : $"Font '{r.File}' could not be loaded; using the built-in font for {r.What} text.");
            face.Font = GetFontDefault();
            face.Spacing = 0.1f;
        }
        for (int c = 0; c < 128; c++) face.Ascii[c] = GetGlyphIndex(face.Font, c < 32 ? '?' : c);
        return face;
    }

    Face FaceOf(bool bold) => bold || !_regular.Loaded ? _bold : _regular;

    /// <summary>Width in pixels of text[start..end) at a line height of <paramref name="size"/> pixels.</summary>
    public float Measure(string text, int start, int end, float size, bool bold)
    {
        var f = FaceOf(bold);
        float scale = size / f.Font.BaseSize, w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(text, ref i);
            w += Advance(f, cp, scale) + f.Spacing * size;
        }
        return end > start ? w - f.Spacing * size : 0;
    }

    public float Measure(string text, float size, bool bold) => Measure(text, 0, text.Length, size, bold);

    /// <summary>Draws text[start..end) with its top-left corner at <paramref name="pos"/>.</summary>
    public void Draw(string text, int start, int end, Vector2 pos, float size, bool bold, RColor color)
    {
        var f = FaceOf(bold);
        float scale = size / f.Font.BaseSize, x = pos.X;
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp != ' ' && cp != '\t') DrawTextCodepoint(f.Font, cp, new Vector2(x, pos.Y), size, color);
            x += Advance(f, cp, scale) + f.Spacing * size;
        }
    }

    /// <summary>Draws one line of text centred on <paramref name="center"/>.</summary>
    public void DrawCentered(string text, Vector2 center, float size, bool bold, RColor color)
    {
        float w = Measure(text, size, bold);
        Draw(text, 0, text.Length, new Vector2(center.X - w / 2, center.Y - size / 2), size, bold, color);
    }

    static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    static float Advance(Face f, int cp, float scale)
    {
        int idx = f.Index(cp);
        var g = f.Font.Glyphs[idx];
        return (g.AdvanceX != 0 ? g.AdvanceX : f.Font.Recs[idx].Width) * scale;
    }

    public void Dispose()
    {
        if (_bold.Loaded) UnloadFont(_bold.Font);
        if (_regular.Loaded) UnloadFont(_regular.Font);
    }
}
