/*
 * Draws the brick figures a level can be built from, each as an array of nine-character text rows,
 * top row first. A Pattern pairs a name and its settings with a Draw function, which takes a
 * PatternContext and returns the rows, or null when the figure can't be drawn within MaxHeight.
 * Some figures are fixed art that is only checked for height; others are computed row by row from
 * random choices. The list All ties them together, and Named looks a pattern up in it. The drawing
 * code does not test MinLevel, so a call to Draw works at whatever level it is given.
 */
namespace BrickVolley.LevelGen;

/// <summary>What a pattern may use when it draws itself.</summary>
public readonly record struct PatternContext(Rng Rng, int Level, int MaxHeight);

/// <summary>
/// A figure of board rows. Art is written top row first, nine characters a row:
/// '.' empty, 'X' brick, 'A' accent brick (where a doubled square or a bomb reads best),
/// 'o' a spot for a pickup. Showcase art may also name a kind outright (see <see cref="Art"/>).
/// </summary>
/// <param name="Bevel">Corners may become triangles, so the figure's outline reads as slopes.</param>
public sealed record Pattern(string Name, int MinLevel, bool Bevel, Func<PatternContext, string[]?> Draw);

/// <summary>The shape library, from plain rows to figures and words.</summary>
public static class Patterns
{
    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name throws InvalidOperationException
    /// instead of returning null. Renaming an entry in All therefore breaks callers that still use
    /// the old name.
    /// </summary>
    public static Pattern Named(string name) => All.First(p => p.Name == name);

    private static readonly string[] Heart =
    [
        ".XX...XX.",
        "XXXX.XXXX",
        "XXXXAXXXX",
        ".XXXXXXX.",
        "..XXXXX..",
        "...XXX...",
        "....X....",
    ];

    private static readonly string[] Hourglass =
    [
        "AAAAAAAAA",
        ".XXXXXXX.",
        "..XXXXX..",
        "...XoX...",
        "..XXXXX..",
        ".XXXXXXX.",
        "AAAAAAAAA",
    ];

    /// <summary>
    /// Eight rows tall, so it needs one more row of height than the heart, the hourglass or the
    /// house.
    /// </summary>
    private static readonly string[] Tree =
    [
        "....X....",
        "...XXX...",
        "..XXXXX..",
        "...XXX...",
        "..XXXXX..",
        ".XXXXXXX.",
        "....A....",
        "....A....",
    ];

    private static readonly string[] House =
    [
        "....X....",
        "...XXX...",
        "..XXXXX..",
        ".XXXXXXX.",
        "..AAAAA..",
        "..XX.XX..",
        "..XXoXX..",
    ];

    private static readonly string[] Crown =
    [
        "X...X...X",
        "XX.XXX.XX",
        "XXXXAXXXX",
        "AAAAAAAAA",
    ];

    private static readonly string[] Ring =
    [
        "..XXXXX..",
        ".XX...XX.",
        "XX.....XX",
        "XX..o..XX",
        "XX.....XX",
        ".XX...XX.",
        "..XXXXX..",
    ];

    private static readonly string[] Smiley =
    [
        "..XXXXX..",
        ".X.....X.",
        "X..A.A..X",
        "X...o...X",
        "X.X...X.X",
        "X..XXX..X",
        ".X.....X.",
        "..XXXXX..",
    ];

    /// <summary>
    /// Length decides how soon a word can appear, because letters are stacked vertically: a
    /// four-letter word needs four glyph heights plus three spacer rows. Each letter used here
    /// needs a glyph in PixelFont.
    /// </summary>
    private static readonly string[] Words = ["GO", "HI", "OK", "WOW", "YES", "ACE", "TOP", "WIN", "MAX", "ZAP", "POW", "NICE", "EPIC"];

    /// <summary>
    /// Returns the very array it was given, not a copy. Writing into the result of a fixed figure
    /// would change the shared art for later draws.
    /// </summary>
    private static string[]? Fit(PatternContext c, string[] art) => art.Length <= c.MaxHeight ? art : null;

    private static string[] Repeat(string row, int n) => Enumerable.Repeat(row, n).ToArray();

    private static string[]? BrokenRows(PatternContext c)
    {
        string[] rows = ["XXXX.XXXX", "XXX...XXX", "XX.XXX.XX", "X.XXXXX.X", ".XXXXXXX.", "XX.XoX.XX", "XXX.o.XXX", "X.X.X.X.X"];
        // The upper bound follows MaxHeight, so this figure shrinks to a single row where space is
        // short and never returns null. MaxHeight must be at least 1.
        int n = c.Rng.Range(1, Math.Min(3, c.MaxHeight));
        // Both picks come from the same list and may be equal, in which case the rows simply
        // repeat.
        var pick = c.Rng.Pick(rows);
        // Alternate two broken rows so a block of three reads as woven, not stamped.
        var other = c.Rng.Pick(rows);
        return Enumerable.Range(0, n).Select(i => i % 2 == 0 ? pick : other).ToArray();
    }

    /// <summary>
    /// Full rows with one gap that moves a column sideways per row, making a diagonal channel
    /// through the bricks. The middle row has a pickup in its gap.
    /// </summary>
    private static string[]? GapStairs(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(3, 5), c.MaxHeight);
        if (n < 3) return null;
        // The limit on start keeps the last gap on the board: with n = 5 the largest start is 4,
        // and the fifth gap lands on column 8. For the leftward direction start is mirrored, so 4
        // stays 4 and 0 becomes 8, running down to column 4.
        int start = c.Rng.Range(0, 8 - n + 1), dir = c.Rng.Chance(0.5) ? 1 : -1;
        if (dir < 0) start = 8 - start;
        return Enumerable.Range(0, n).Select(i =>
        {
            var r = "XXXXXXXXX".ToCharArray();
            r[start + dir * i] = i == n / 2 ? 'o' : '.';
            return new string(r);
        }).ToArray();
    }

    private static string[]? Checkerboard(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(3, 6), c.MaxHeight);
        if (n < 2) return null;
        int parity = c.Rng.Next(2);
        bool blocks = c.Level >= 15 && n >= 4 && c.Rng.Chance(0.4);
        // In block mode, halving both indexes groups cells into 2 by 2 squares. Nine columns don't
        // divide evenly, so the last column forms squares one cell wide.
        return Enumerable.Range(0, n).Select(r => new string(Enumerable.Range(0, Grid.Columns).Select(col =>
            (blocks ? (r / 2 + col / 2) : (r + col)) % 2 == parity ? 'X' : '.').ToArray())).ToArray();
    }

    private static string Centered(int width, char fill = 'X')
    {
        // Odd widths centre exactly; an even width leaves its spare cell on the right, since the
        // division rounds down.
        int pad = (Grid.Columns - width) / 2;
        return new string('.', pad) + new string(fill, width) + new string('.', Grid.Columns - width - pad);
    }

    private static string[]? Pyramid(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(3, 5), c.MaxHeight);
        if (n < 3) return null;
        // Works back from a full-width base, each row being two cells wider than the one above: n
        // = 3 gives widths 5, 7, 9 and n = 5 gives 1, 3, 5, 7, 9. More than five rows would make
        // the top width negative.
        int top = Grid.Columns - 2 * (n - 1);
        var rows = Enumerable.Range(0, n).Select(i => Centered(top + 2 * i)).ToArray();
        if (c.Rng.Chance(0.5)) rows[^1] = Centered(Grid.Columns, 'A');
        return rows;
    }

    private static string[]? Stairs(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(3, 4), c.MaxHeight);
        if (n < 3) return null;
        bool left = c.Rng.Chance(0.5);
        return Enumerable.Range(0, n).Select(i =>
        {
            // Multiplying before dividing makes the last step reach full width even when n doesn't
            // divide nine: n = 4 gives widths 2, 4, 6, 9.
            int w = Grid.Columns * (i + 1) / n;
            var s = new string('X', w).PadRight(Grid.Columns, '.');
            return left ? s : new string(s.Reverse().ToArray());
        }).ToArray();
    }

    private static string[]? Diamond(PatternContext c)
    {
        // half is the number of rows above the middle one, so the figure is 2 * half + 1 rows
        // tall: 9, 7 or 5. The smallest size is the fallback and is the one the next check can
        // reject.
        int half = c.MaxHeight >= 9 && c.Level >= 30 && c.Rng.Chance(0.3) ? 4 : c.MaxHeight >= 7 && c.Rng.Chance(0.6) ? 3 : 2;
        if (2 * half + 1 > c.MaxHeight) return null;
        bool hollow = half >= 3 && c.Rng.Chance(0.5);
        var rows = new List<string>();
        for (int i = -half; i <= half; i++)
        {
            int w = 2 * (half - Math.Abs(i)) + 1;
            var r = Centered(w).ToCharArray();
            // Hollows out the middle but leaves two bricks on each side: width 5 loses only column
            // 4, width 7 loses columns 3 to 5. Narrower rows stay solid and close the tips.
            if (hollow && w >= 5) for (int k = 4 - (w - 5) / 2; k <= 4 + (w - 5) / 2; k++) r[k] = '.';
            if (i == 0) r[4] = hollow ? 'o' : 'A';
            rows.Add(new string(r));
        }
        return rows.ToArray();
    }

    private static string[]? Arrow(PatternContext c)
    {
        string[] up =
        [
            "....X....",
            "...XXX...",
            "..XXXXX..",
            ".XXXXXXX.",
            "...XAX...",
            "...XAX...",
        ];
        string[] side =
        [
            "...XX....",
            "..XX.....",
            ".XXXXXXXX",
            "..XX.....",
            "...XX....",
        ];
        var art = c.Rng.Next(3) switch
        {
            0 => up,
            1 => up.Reverse().ToArray(),
            _ => c.Rng.Chance(0.5) ? side : side.Select(r => new string(r.Reverse().ToArray())).ToArray(),
        };
        // Height is checked after the choice, so with five rows available the sideways arrow fits
        // while the six-row up and down arrows give null.
        return Fit(c, art);
    }

    private static string[]? Chevron(PatternContext c)
    {
        string[] v =
        [
            "XX.....XX",
            ".XX...XX.",
            "..XX.XX..",
            "...XAX...",
            "....X....",
        ];
        return Fit(c, c.Rng.Chance(0.5) ? v : v.Reverse().ToArray());
    }

    private static string[]? PlusSign(PatternContext c)
    {
        // The tall, thin plus needs seven rows; if there is less room or the chance fails, the
        // five-row version with a thick upright is tried.
        if (c.MaxHeight >= 7 && c.Rng.Chance(0.5))
            return ["....X....", "....X....", "....X....", "XXXXAXXXX", "....X....", "....X....", "....X...."];
        if (c.MaxHeight < 5) return null;
        return ["...XXX...", "...XXX...", "XXXXAXXXX", "...XXX...", "...XXX..."];
    }

    private static string[]? XShape(PatternContext c)
    {
        int n = c.MaxHeight >= 7 && c.Rng.Chance(0.5) ? 7 : 5;
        if (n > c.MaxHeight) return null;
        int off = (Grid.Columns - n) / 2;
        return Enumerable.Range(0, n).Select(r =>
        {
            var s = new string('.', Grid.Columns).ToCharArray();
            s[off + r] = 'X';
            // On the middle row both strokes hit the same cell, so this write must come second for
            // the accent to survive.
            s[off + n - 1 - r] = r == n / 2 ? 'A' : 'X';
            return new string(s);
        }).ToArray();
    }

    /// <summary>The stage number in bricks, its first digit on top, when there is room for all of it.</summary>
    private static string[]? LevelNumber(PatternContext c) => Text(c.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), c.MaxHeight);

    private static string[]? Word(PatternContext c)
    {
        // Filtering by a trial rendering first means the picked word is sure to fit, so null is
        // returned only when no word does.
        var fitting = Words.Where(w => Text(w, c.MaxHeight) != null).ToList();
        return fitting.Count == 0 ? null : Text(c.Rng.Pick(fitting), c.MaxHeight);
    }

    /// <summary>Characters stacked top to bottom, one empty row between them.</summary>
    private static string[]? Text(string text, int maxHeight)
    {
        // Counts one spacer row between neighbouring characters, matching the loop below. Text is
        // drawn whole or not at all, never cut short.
        int h = text.Length * PixelFont.GlyphHeight + text.Length - 1;
        if (h > maxHeight) return null;
        var rows = new List<string>();
        foreach (char ch in text)
        {
            if (rows.Count > 0) rows.Add(".........");
            rows.AddRange(PixelFont.Rows(ch));
        }
        return rows.ToArray();
    }

    private static string[]? Frame(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(4, 6), c.MaxHeight);
        if (n < 4) return null;
        // Both widths are odd, so the padding is equal on both sides and column 4 is the centre
        // either way.
        int w = c.Rng.Chance(0.5) ? Grid.Columns : 7;
        int pad = (Grid.Columns - w) / 2;
        return Enumerable.Range(0, n).Select(r =>
        {
            string edge = new string('.', pad) + new string('A', w) + new string('.', pad);
            if (r == 0 || r == n - 1) return edge;
            var s = (new string('.', pad) + "A" + new string('.', w - 2) + "A" + new string('.', pad)).ToCharArray();
            // With n of at least 4, row n / 2 always lies strictly inside the frame, so the pickup
            // never replaces an edge brick.
            if (r == n / 2) s[4] = 'o';
            return new string(s);
        }).ToArray();
    }

    private static string[]? Pillars(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(3, 6), c.MaxHeight);
        if (n < 3) return null;
        string row = c.Rng.Pick(["X.X.X.X.X", "XX..X..XX", ".X..X..X.", "XX.XXX.XX"]);
        var rows = Enumerable.Repeat(row, n).ToArray();
        // Only the top row becomes accents. Strings are immutable, so the other rows, which share
        // the same string, stay as they were.
        rows[0] = row.Replace('X', 'A');
        return rows;
    }

    private static string[]? Zigzag(PatternContext c)
    {
        string[] z = ["X...X...X", ".X.X.X.X.", "..X...X.."];
        // Six rows or more may stack the three-row wave twice; otherwise a single wave is used if
        // it fits.
        if (c.MaxHeight >= 6 && c.Rng.Chance(0.5)) return [.. z, .. z];
        return Fit(c, z);
    }

    private static string[]? Diagonal(PatternContext c)
    {
        int n = Math.Min(c.Rng.Range(5, 7), c.MaxHeight);
        if (n < 5) return null;
        int band = c.Rng.Range(2, 3);
        bool toRight = c.Rng.Chance(0.5);
        return Enumerable.Range(0, n).Select(r =>
        {
            // Spreads the shift so the band touches the left edge on the first row and the right
            // edge on the last. With band = 2 and n = 5 the starts are 0, 1, 3, 5, 7. The minimum
            // of five rows also keeps the divisor above zero.
            int start = (9 - band) * r / (n - 1);
            var s = new string('.', 9).ToCharArray();
            for (int k = 0; k < band; k++) s[start + k] = 'X';
            return toRight ? new string(s) : new string(s.Reverse().ToArray());
        }).ToArray();
    }

    private static string[]? TwinDiamonds(PatternContext c)
    {
        // Both variants are three rows tall, so one check covers them: two separate diamonds, or
        // two joined by a full middle row with an accent at the centre.
        if (c.MaxHeight < 3) return null;
        return c.Rng.Chance(0.5)
            ? ["..X...X..", ".XXX.XXX.", "..X...X.."]
            : [".X..X..X.", "XXXXAXXXX", ".X..X..X."];
    }

    // Last, so the figures above are set when the list is built: field initialisers run in text order.
    public static readonly IReadOnlyList<Pattern> All =
    [
        new("full rows", 1, false, c => Repeat("XXXXXXXXX", c.Rng.Range(1, Math.Min(2, c.MaxHeight)))),
        new("broken row", 1, false, BrokenRows),
        new("gap stairs", 3, false, GapStairs),
        new("checkerboard", 2, false, Checkerboard),
        new("pyramid", 3, true, Pyramid),
        new("frame", 4, false, Frame),
        new("pillars", 4, false, Pillars),
        new("stairs", 5, true, Stairs),
        new("diamond", 5, true, Diamond),
        new("heart", 5, true, c => Fit(c, Heart)),
        new("arrow", 6, true, Arrow),
        new("chevron", 6, true, Chevron),
        new("plus sign", 6, false, PlusSign),
        new("hourglass", 7, true, c => Fit(c, Hourglass)),
        new("twin diamonds", 7, true, TwinDiamonds),
        new("cross", 8, false, XShape),
        new("level number", 8, false, LevelNumber),
        new("tree", 9, true, c => Fit(c, Tree)),
        new("house", 10, true, c => Fit(c, House)),
        new("crown", 11, false, c => Fit(c, Crown)),
        new("zigzag", 12, false, Zigzag),
        new("diagonal", 12, true, Diagonal),
        new("ring", 14, false, c => Fit(c, Ring)),
        new("smiley", 16, false, c => Fit(c, Smiley)),
        new("word", 18, false, Word),
    ];
}
