/*
 * Turns a character into seven strings of nine cells, X for a filled cell and a dot for an empty
 * one, so a digit or letter can be laid on a board. Each picture is kept as one string; Has tells
 * whether a character has one, and Rows splits and pads it, throwing for a character that Has
 * refuses.
 */
namespace BrickVolley.LevelGen;

/// <summary>A 5 × 7 bitmap font for the digits and the letters our short board words use.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7;

    /// <summary>
    /// Seven groups of five cells parted by single spaces: Rows splits at each space, so a doubled
    /// one would add an extra row. A key entered twice silently keeps the later picture.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = ".XXX. X...X X..XX X.X.X XX..X X...X .XXX.",
        ['1'] = "..X.. .XX.. ..X.. ..X.. ..X.. ..X.. .XXX.",
        ['2'] = ".XXX. X...X ....X ...X. ..X.. .X... XXXXX",
        ['3'] = "XXXXX ...X. ..X.. ...X. ....X X...X .XXX.",
        ['4'] = "...X. ..XX. .X.X. X..X. XXXXX ...X. ...X.",
        ['5'] = "XXXXX X.... XXXX. ....X ....X X...X .XXX.",
        ['6'] = "..XX. .X... X.... XXXX. X...X X...X .XXX.",
        ['7'] = "XXXXX ....X ...X. ..X.. .X... .X... .X...",
        ['8'] = ".XXX. X...X X...X .XXX. X...X X...X .XXX.",
        ['9'] = ".XXX. X...X X...X .XXXX ....X ...X. .XX..",
        ['A'] = ".XXX. X...X X...X XXXXX X...X X...X X...X",
        ['C'] = ".XXX. X...X X.... X.... X.... X...X .XXX.",
        ['E'] = "XXXXX X.... X.... XXXX. X.... X.... XXXXX",
        ['G'] = ".XXX. X...X X.... X.XXX X...X X...X .XXXX",
        ['H'] = "X...X X...X X...X XXXXX X...X X...X X...X",
        ['I'] = ".XXX. ..X.. ..X.. ..X.. ..X.. ..X.. .XXX.",
        ['K'] = "X...X X..X. X.X.. XX... X.X.. X..X. X...X",
        ['M'] = "X...X XX.XX X.X.X X.X.X X...X X...X X...X",
        ['N'] = "X...X X...X XX..X X.X.X X..XX X...X X...X",
        ['O'] = ".XXX. X...X X...X X...X X...X X...X .XXX.",
        ['P'] = "XXXX. X...X X...X XXXX. X.... X.... X....",
        ['S'] = ".XXXX X.... X.... .XXX. ....X ....X XXXX.",
        ['T'] = "XXXXX ..X.. ..X.. ..X.. ..X.. ..X.. ..X..",
        ['W'] = "X...X X...X X...X X.X.X X.X.X X.X.X .X.X.",
        ['X'] = "X...X X...X .X.X. ..X.. .X.X. X...X X...X",
        ['Y'] = "X...X X...X .X.X. ..X.. ..X.. ..X.. ..X..",
        ['Z'] = "XXXXX ....X ...X. ..X.. .X... X.... XXXXX",
    };

    /// <summary>
    /// Case matters: 'A' is found, 'a' and a space are not.
    /// </summary>
    public static bool Has(char c) => Glyphs.ContainsKey(c);

    /// <summary>The glyph's rows, top first, centred in a board row of nine.</summary>
    public static string[] Rows(char c)
    {
        if (!Glyphs.TryGetValue(c, out var g))
            throw new ArgumentException($"No glyph for '{c}'; add it to {nameof(PixelFont)}.", nameof(c));
        // Two dots on each side make 2 + 5 + 2 = 9 cells: the top of '1', "..X..", becomes
        // "....X....".
        return g.Split(' ').Select(r => ".." + r + "..").ToArray();
    }
}
