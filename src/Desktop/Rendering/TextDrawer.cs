using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace BrickVolley.Desktop;

/// <summary>
/// Text in a TrueType font (bold and regular) from the system's fonts folder or found through fontconfig (see
/// <see cref="DesktopPlatform.FontFiles"/>), loaded once at a large size and drawn
/// smaller with a bilinear filter; Raylib's built-in font when none is found. Draws glyph by glyph from the
/// string itself, so nothing is marshalled or allocated per frame.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    const int BaseSize = 96;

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

    /// <param name="platform">The system whose fonts are used; this one when null.</param>
    public TextDrawer(Engine.PlatformFacts? platform = null)
    {
        platform ??= Engine.PlatformFacts.Current;
        _bold = Load(FindFont(platform, bold: true, File.Exists), "bold", platform);
        _regular = Load(FindFont(platform, bold: false, File.Exists), "regular", platform);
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

    static Face Load(string? file, string what, Engine.PlatformFacts platform)
    {
        var face = new Face();
        if (file is not null)
        {
            // Latin-1 and the letters of Turkish, so translated text shows.
            var cps = new List<int>();
            for (int c = 32; c < 127; c++) cps.Add(c);
            for (int c = 160; c < 256; c++) cps.Add(c);
            cps.AddRange(new[] { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2192 });
            var arr = cps.ToArray();
            fixed (int* p = arr)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(file + "\0");
                fixed (byte* f = bytes) face.Font = LoadFontEx((sbyte*)f, BaseSize, p, arr.Length);
            }
            face.Loaded = face.Font.GlyphCount > 0 && face.Font.Texture.Id != 0 && face.Font.BaseSize == BaseSize;
            if (face.Loaded) SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
        }
        if (!face.Loaded)
        {
            Engine.Log.Info(file is null
                ? $"No {what} TrueType font found ({DesktopPlatform.FontAdvice(platform)}); using the built-in font."
                : $"Font '{file}' could not be loaded; using the built-in font for {what} text.");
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
