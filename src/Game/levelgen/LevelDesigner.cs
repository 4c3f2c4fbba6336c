namespace BrickVolley.LevelGen;

/// <summary>
/// Designs one level from its number and a seed. Same inputs, same level: each level draws
/// from its own random stream, so retuning one level leaves every other level as it was.
/// </summary>
/// <remarks>
/// The plan, by level:
/// <list type="bullet">
/// <item>Length: one screen (9 rows) up to level 3, then growing to about 37 rows by level 200;
/// every tenth level is two rows longer. The three bottom rows of the starting board are always
/// empty so the first volleys have room.</item>
/// <item>Kinds: each new kind gets its own level, shown up front in a small figure that makes its
/// effect plain (<see cref="IntroductionLevel"/>); from then on levels draw their extras from every
/// kind met so far.</item>
/// <item>Numbers: a brick is worth about the balls the player is expected to hold when its row
/// arrives (starting balls plus most of the extra-ball pickups below it), times a ratio that grows
/// from 1 to 2.2 over the 200 levels, a little higher further up a level, eased on the level that
/// introduces a kind and on the first of each ten, raised on the tenth. A level whose figures
/// came out much denser or sparser than the nominal bricks per row for its stage has all its
/// numbers scaled so its total stays within a quarter of the curve (<see cref="BricksPerRow"/>).</item>
/// </list>
/// </remarks>
public static class LevelDesigner
{
    public const int Width = Level.Width;

    /// <summary>Rows at the bottom of the starting board left empty.</summary>
    public const int EmptyBottomRows = 3;

    /// <summary>
    /// The first three levels are for learning to aim: their figures stand higher (more volleys before a brick
    /// comes near the fail line), their bricks break at one hit, and the volley has five balls,
    /// so that aims made at random still win.
    /// </summary>
    public static (int ExtraEmptyRows, int MaxNumber, int Balls) Gentle(int level) => level switch
    {
        1 => (4, 1, 5),
        2 => (3, 1, 5),
        3 => (2, 1, 5),
        _ => (0, int.MaxValue, 0),
    };

    /// <summary>Rows of the starting board: the first <see cref="Grid.Cells"/> cells.</summary>
    public const int ScreenRows = Grid.Rows;

    private static readonly (int Kind, int Level)[] Introductions =
    [
        (KindCodes.Square, 1),
        // The extra ball comes early: growing the volley is the game's reward loop.
        (KindCodes.PlusBall, 3),
        (KindCodes.Doubled, 4),
        (KindCodes.TriBottomLeft, 5), (KindCodes.TriBottomRight, 5), (KindCodes.TriTopRight, 5), (KindCodes.TriTopLeft, 5),
        (KindCodes.BombRow, 6), (KindCodes.BombColumn, 7), (KindCodes.BombCross, 8), (KindCodes.BombArea, 9),
        (KindCodes.LaserRow, 10), (KindCodes.LaserColumn, 11), (KindCodes.LaserCross, 12),
        (KindCodes.Rotating, 13),
    ];

    /// <summary>The level on which a kind first appears; a kind never shows up before it.</summary>
    public static int IntroductionLevel(int kind)
    {
        foreach (var (k, l) in Introductions)
            if (k == kind) return l;
        return kind == KindCodes.Empty ? 1 : int.MaxValue;
    }

    /// <summary>Levels of the first session's ramp: they start with no fewer balls than the gentle levels before them.</summary>
    public const int RampLevels = 20;

    /// <summary>
    /// Starting balls grow slowly, to 46 at level 200, about one more every four and a half levels; the first
    /// three levels start with <see cref="Gentle"/>'s balls, and the rest of the ramp (<see cref="RampLevels"/>)
    /// with no fewer, so level 4 does not drop a player who ended level 3 with eight balls back to three. The volley
    /// grows inside the level anyway: extra-ball pickups stand about every two and a half rows, so a long
    /// level ends with a quarter or more balls than it started with, and the brick numbers above a pickup
    /// already count on it.
    /// </summary>
    public static int StartingBalls(int level, LevelKnobs? knobs = null) =>
        Math.Max(1, Math.Max(level <= RampLevels ? Gentle(1).Balls : Gentle(level).Balls, 3 + (level - 1) * 22 / 100) + (knobs ?? LevelKnobs.Default).ExtraBalls);

    /// <summary>How a level is built: the long climb, or one of the short levels where three stars are in reach.</summary>
    public enum Shape
    {
        /// <summary>Rows keep entering the board one per volley; winning is the task, stars come rarely.</summary>
        Climb,
        /// <summary>The featured figure alone, on the board at once or nearly so, with low numbers: a volley that finds its way in breaks a large share.</summary>
        Short,
        /// <summary>A short level whose figure is threaded with bombs so that one break sets off the rest.</summary>
        Chain,
    }

    /// <summary>Levels that introduce a kind keep their showcase; after them every other level is a short one, and one more in twenty.</summary>
    public static Shape ShapeOf(int level)
    {
        if (level <= 13) return Shape.Climb;
        bool star = level % 2 == 1 || level % 20 == 8;
        if (!star) return Shape.Climb;
        // Every second short level is a chain, once bombs are known.
        return level % 4 == 1 && IntroductionLevel(KindCodes.BombRow) < level ? Shape.Chain : Shape.Short;
    }

    /// <summary>Brick number per expected ball on a short level: a volley of that many balls should break a good share of the figure.</summary>
    public static double ShortRatio(int level) => 0.45 + 0.4 * (level - 1) / 199.0;

    /// <summary>Brick number per expected ball, before the in-level ramp.</summary>
    public static double NumberRatio(int level, LevelKnobs? knobs = null)
    {
        double ratio = 1.0 + 1.2 * (level - 1) / 199.0;
        if (Introductions.Any(i => i.Level == level)) ratio *= 0.8;
        else if (level % 10 == 0) ratio *= 1.15;
        else if (level % 10 == 1) ratio *= 0.9;
        return ratio * (knobs ?? LevelKnobs.Default).Difficulty;
    }

    /// <summary>Nominal bricks per content row: sparse first levels, about half the board later.</summary>
    public static double BricksPerRow(int level) => Math.Min(4.0, 2.2 + 0.03 * level);

    public static Level Generate(int level, int seed, LevelKnobs? knobs = null)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered from 1.");
        knobs ??= LevelKnobs.Default;
        if (!(knobs.Difficulty > 0)) throw new ArgumentOutOfRangeException(nameof(knobs), knobs.Difficulty, "Difficulty must be above 0.");
        return new Builder(level, seed, knobs).Build();
    }

    /// <summary>The featured pattern of a level: drawn apart from the layout so that neighbouring levels never share it.</summary>
    public static string Theme(int level, int seed, int variant = 0)
    {
        string? previous = null;
        for (int l = 1; l <= level; l++)
        {
            var rng = new Rng(Rng.Mix(seed ^ 0x7E3E, l, l == level ? variant : 0));
            var choices = Patterns.All.Where(p => p.MinLevel <= l && p.Name != previous).ToList();
            // New figures are featured on the level that unlocks them, then drawn at random.
            var fresh = choices.Where(p => p.MinLevel == l).ToList();
            previous = (fresh.Count > 0 ? rng.Pick(fresh) : rng.Pick(choices)).Name;
        }
        return previous!;
    }

    private static int LengthFor(int level, Rng rng)
    {
        if (level <= 3) return ScreenRows;
        int rows = ScreenRows + (level - 3) * 28 / 197;
        if (level % 10 == 0) rows += 2;
        if (level > 20) rows += rng.Range(-1, 1);
        return Math.Clamp(rows, ScreenRows, 40);
    }

    /// <summary>Figures that show a new kind where its effect is plain to see; they fit in the first screen.</summary>
    private static readonly Dictionary<int, (string Name, string[] Art)> Showcases = new()
    {
        [3] = ("intro: extra balls", [
            "XXXXXXXXX",
            ".........",
            ".+..+..+.",
        ]),
        [4] = ("intro: doubled squares", [
            "XXXX.XXXX",
            ".........",
            ".DDDDDDD.",
        ]),
        [5] = ("intro: triangles", [
            "....X....",
            "...JXL...",
            "..JXXXL..",
            "..7XXXF..",
            "...7XF...",
            "....X....",
        ]),
        [6] = ("intro: row bombs", [
            "XXXXXXXXX",
            "XXXXHXXXX",
            "XXXXXXXXX",
        ]),
        [7] = ("intro: column bombs", [
            "X.X.X.X.X",
            "X.X.X.X.X",
            "X.X.X.X.X",
            "V...V...V",
        ]),
        [8] = ("intro: cross bombs", [
            "....X....",
            "....X....",
            "XXXXCXXXX",
            "....X....",
            "....X....",
        ]),
        [9] = ("intro: area bombs", [
            "XXX...XXX",
            "XQX...XQX",
            "XXX...XXX",
        ]),
        [10] = ("intro: row lasers", [
            "XXXXXXXXX",
            "XXXX-XXXX",
            "XXXXXXXXX",
        ]),
        [11] = ("intro: column lasers", [
            "XX..X..XX",
            "XX..X..XX",
            "XX..X..XX",
            "....|....",
        ]),
        [12] = ("intro: cross lasers", [
            "....X....",
            "....X....",
            "XXXX*XXXX",
            "....X....",
            "....X....",
        ]),
        [13] = ("intro: rotators", [
            "XXXXXXXXX",
            ".........",
            "..@...@..",
        ]),
    };

    private enum Style { Uniform, RowRamp, Jitter, CenterHeavy, AccentHeavy }

    private sealed record Block(string Name, int Bottom, int Height, Style Style);

    /// <summary>Art characters that stand for a brick.</summary>
    private static bool IsBrickChar(char c) => c is 'X' or 'A' or 'D' or 'L' or 'J' or '7' or 'F' or 'H' or 'V' or 'C' or 'Q';

    private static bool IsOpenChar(char c) => c is '.' or 'o';

    private static int KindOf(char c) => c switch
    {
        '.' or 'o' => KindCodes.Empty,
        'X' or 'A' => KindCodes.Square,
        'D' => KindCodes.Doubled,
        'L' => KindCodes.TriBottomLeft,
        'J' => KindCodes.TriBottomRight,
        '7' => KindCodes.TriTopRight,
        'F' => KindCodes.TriTopLeft,
        'H' => KindCodes.BombRow,
        'V' => KindCodes.BombColumn,
        'C' => KindCodes.BombCross,
        'Q' => KindCodes.BombArea,
        '-' => KindCodes.LaserRow,
        '|' => KindCodes.LaserColumn,
        '*' => KindCodes.LaserCross,
        '+' => KindCodes.PlusBall,
        '@' => KindCodes.Rotating,
        _ => throw new InvalidOperationException($"Art character '{c}' has no kind; add it to {nameof(KindOf)}."),
    };

    /// <summary>
    /// Cuts the outer corners of a figure into triangles: a brick open above and to the left
    /// becomes a slope rising to the right, and so on round the figure.
    /// </summary>
    public static string[] Bevel(string[] art)
    {
        bool Filled(int r, int c) => r >= 0 && r < art.Length && c >= 0 && c < Width && IsBrickChar(art[r][c]);
        var result = art.Select(r => r.ToCharArray()).ToArray();
        for (int r = 0; r < art.Length; r++)
            for (int c = 0; c < Width; c++)
            {
                if (art[r][c] != 'X') continue;
                bool n = Filled(r - 1, c), s = Filled(r + 1, c), w = Filled(r, c - 1), e = Filled(r, c + 1);
                char t = (n, s, w, e) switch
                {
                    (false, true, false, true) => 'J',  // right angle bottom-right
                    (false, true, true, false) => 'L',  // right angle bottom-left
                    (true, false, false, true) => '7',  // right angle top-right
                    (true, false, true, false) => 'F',  // right angle top-left
                    _ => 'X',
                };
                result[r][c] = t;
            }
        return result.Select(r => new string(r)).ToArray();
    }

    private sealed class Builder
    {
        private readonly int level;
        private readonly int seed;
        private readonly LevelKnobs knobs;
        private readonly Rng rng;
        private readonly int rows;
        private readonly int balls;
        private readonly char[][] grid;      // row 0 = bottom of the starting board
        private readonly bool[][] accent;
        private readonly int[] blockOfRow;
        private readonly List<Block> blocks = [];
        private readonly Shape shape;
        /// <summary>The featured figure of a short level, drawn before the board's height is known.</summary>
        private readonly string[]? figure;

        public Builder(int level, int seed, LevelKnobs knobs)
        {
            this.level = level;
            this.seed = seed;
            this.knobs = knobs;
            rng = new Rng(Rng.Mix(seed, level, knobs.Variant));
            shape = ShapeOf(level);
            if (shape != Shape.Climb)
            {
                // The whole figure on the first screen when it fits in its six rows, two rows more at most.
                var theme = Patterns.Named(Theme(level, seed, knobs.Variant));
                figure = theme.Draw(new PatternContext(rng, level, ScreenRows - 1)) ?? Patterns.Named("checkerboard").Draw(new PatternContext(rng, level, 4))!;
                figure = Decorate(theme, figure);
                rows = Math.Max(ScreenRows, EmptyBottomRows + figure.Length);
            }
            else rows = LengthFor(level, rng);
            balls = StartingBalls(level, knobs);
            grid = Enumerable.Range(0, rows).Select(_ => Enumerable.Repeat('.', Width).ToArray()).ToArray();
            accent = Enumerable.Range(0, rows).Select(_ => new bool[Width]).ToArray();
            blockOfRow = Enumerable.Repeat(-1, rows).ToArray();
        }

        private bool Has(int kind) => IntroductionLevel(kind) <= level;

        public Level Build()
        {
            if (figure is not null) LayOutShort(figure);
            else LayOutBlocks();
            if (shape == Shape.Chain) PlaceChain();
            else PlaceBombs();
            PlaceLasers();
            PlacePlusBalls();
            PlaceRotators();
            return Finish();
        }

        private void LayOutBlocks()
        {
            int r = EmptyBottomRows + Gentle(level).ExtraEmptyRows;
            if (Showcases.TryGetValue(level, out var show))
            {
                Place(show.Name, show.Art, r, Style.Uniform);
                r += show.Art.Length;
                r += Gap(r);
            }

            var theme = Patterns.Named(Theme(level, seed, knobs.Variant));
            var used = new Dictionary<string, int>();
            bool themeDone = false;
            while (r < rows)
            {
                // The first two levels keep to rows of one or two, so a three-ball volley can clear them.
                int room = level <= 2 ? Math.Min(2, rows - r) : rows - r;
                string[]? art = null;
                Pattern? pattern = null;
                if (!themeDone || (rows >= 20 && used.GetValueOrDefault(theme.Name) < 2 && rng.Chance(0.15)))
                {
                    art = theme.Draw(new PatternContext(rng, level, room));
                    pattern = theme;
                    themeDone = true;
                }
                if (art == null)
                    (pattern, art) = PickPattern(room, used, theme.Name);
                used[pattern!.Name] = used.GetValueOrDefault(pattern.Name) + 1;
                art = Decorate(pattern, art);
                Place(pattern.Name, art, r, PickStyle(art));
                r += art.Length;
                if (r < rows) r += Gap(r);
            }
        }

        /// <summary>
        /// A short level: its featured figure at the bottom of the content, and, when the figure is low, one plain
        /// block above it so the screen is not half empty.
        /// </summary>
        private void LayOutShort(string[] art)
        {
            int r = EmptyBottomRows;
            Place(Theme(level, seed, knobs.Variant), art, r, Style.Uniform);
            r += art.Length;
            int room = rows - r;
            if (room >= 2)
            {
                var plain = Patterns.Named(rng.Chance(0.5) ? "full rows" : "broken row");
                var extra = plain.Draw(new PatternContext(rng, level, Math.Min(2, room - 1)));
                if (extra is not null) Place(plain.Name, extra, rows - extra.Length, Style.Uniform);
            }
        }

        /// <summary>
        /// Threads the figure with bombs: in the column that crosses most of its rows, a column bomb in one row and a
        /// row bomb in every other, so whichever breaks first sets off the rest; area bombs, once known, in crowded spots.
        /// </summary>
        private void PlaceChain()
        {
            int best = 4, most = -1;
            for (int c = 0; c < Width; c++)
            {
                int n = 0;
                for (int r = EmptyBottomRows; r < rows; r++) if (IsBrickChar(grid[r][c])) n++;
                if (n > most || (n == most && Math.Abs(c - 4) < Math.Abs(best - 4))) (best, most) = (c, n);
            }
            bool column = Has(KindCodes.BombColumn);
            bool placedColumn = false;
            for (int r = EmptyBottomRows; r < rows; r++)
            {
                if (!IsBrickChar(grid[r][best])) continue;
                if (column && !placedColumn) { grid[r][best] = 'V'; placedColumn = true; }
                else grid[r][best] = 'H';
            }
            if (Has(KindCodes.BombArea))
                Scatter('Q', 1 + ContentRows / 6, (r, c) => grid[r][c] is 'X' or 'A' && Neighbours(r, c) >= 5, preferAccent: true);
        }

        /// <summary>Empty rows between figures: wide early, so the first levels breathe, tighter later.</summary>
        private int Gap(int r)
        {
            int gap = level <= 2 ? 2 : level <= 10 ? rng.Range(1, 2) : level <= 60 ? rng.Range(1, 2) - (rng.Chance(0.2) ? 1 : 0) : rng.Range(0, 1) + (rng.Chance(0.2) ? 1 : 0);
            // Leave at least one row above the gap so the level's top row holds a figure.
            return Math.Max(0, Math.Min(gap, rows - r - 1));
        }

        private (Pattern, string[]) PickPattern(int room, Dictionary<string, int> used, string theme)
        {
            var simple = new HashSet<string> { "full rows", "broken row", "gap stairs" };
            var pool = Patterns.All.Where(p => p.MinLevel <= level).ToList();
            var weighted = new List<Pattern>();
            foreach (var p in pool)
            {
                int n = used.GetValueOrDefault(p.Name);
                int w = simple.Contains(p.Name) ? (level <= 3 ? 3 : 1) : n == 0 ? 3 : n == 1 ? 1 : 0;
                if (p.Name == theme) w = 0;
                for (int i = 0; i < w; i++) weighted.Add(p);
            }
            rng.Shuffle(weighted);
            foreach (var p in weighted)
            {
                var art = p.Draw(new PatternContext(rng, level, room));
                if (art != null) return (p, art);
            }
            var fallback = Patterns.Named("broken row");
            return (fallback, fallback.Draw(new PatternContext(rng, level, 1))!);
        }

        /// <summary>Triangles on the outlines of figures that have slopes, doubled squares on accents or alternate rows.</summary>
        private string[] Decorate(Pattern pattern, string[] art)
        {
            if (pattern.Bevel && Has(KindCodes.TriBottomLeft) && rng.Chance(level == 5 ? 1.0 : 0.7))
                art = Bevel(art);
            if (Has(KindCodes.Doubled) && rng.Chance(level == 4 ? 0.6 : 0.3))
            {
                bool hasAccent = art.Any(r => r.Contains('A'));
                if (hasAccent && rng.Chance(0.7))
                    art = art.Select(r => r.Replace('A', 'D')).ToArray();
                else
                {
                    int parity = rng.Next(2);
                    art = art.Select((r, i) => i % 2 == parity ? r.Replace('X', 'D').Replace('A', 'D') : r).ToArray();
                }
            }
            return art;
        }

        private Style PickStyle(string[] art)
        {
            if (level <= 5) return rng.Chance(0.6) ? Style.Uniform : Style.RowRamp;
            var styles = new List<Style> { Style.Uniform, Style.Uniform, Style.RowRamp, Style.Jitter, Style.CenterHeavy };
            if (art.Any(r => r.Contains('A'))) styles.Add(Style.AccentHeavy);
            return rng.Pick(styles);
        }

        private void Place(string name, string[] art, int bottom, Style style)
        {
            for (int i = 0; i < art.Length; i++)
            {
                if (art[i].Length != Width)
                    throw new InvalidOperationException($"Pattern '{name}' drew a row of {art[i].Length} cells; rows hold {Width}.");
                int r = bottom + art.Length - 1 - i;   // art is written top row first
                for (int c = 0; c < Width; c++)
                {
                    grid[r][c] = art[i][c];
                    accent[r][c] = art[i][c] == 'A';
                }
                blockOfRow[r] = blocks.Count;
            }
            blocks.Add(new Block(name, bottom, art.Length, style));
        }

        private int RowBricks(int r) => grid[r].Count(IsBrickChar);

        private int ColumnRun(int r, int c, int reach)
        {
            int n = 0;
            for (int k = Math.Max(0, r - reach); k <= Math.Min(rows - 1, r + reach); k++)
                if (k != r && IsBrickChar(grid[k][c])) n++;
            return n;
        }

        private int Neighbours(int r, int c)
        {
            int n = 0;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    int rr = r + dr, cc = c + dc;
                    if ((dr != 0 || dc != 0) && rr >= 0 && rr < rows && cc >= 0 && cc < Width && IsBrickChar(grid[rr][cc])) n++;
                }
            return n;
        }

        private int ContentRows => rows - EmptyBottomRows;

        /// <summary>Kinds this level features, besides the squares: the one it introduces always, earlier ones by draw.</summary>
        private List<int> Draw(int[] kinds, double[] countOdds)
        {
            var have = kinds.Where(Has).ToList();
            // A level that introduces one of these features that one alone.
            var chosen = have.Where(k => IntroductionLevel(k) == level).ToList();
            if (chosen.Count > 0) return chosen;
            // Nor does it add other extras that would compete with the new kind for attention.
            if (Introductions.Any(i => i.Level == level)) return [];
            rng.Shuffle(have);
            double roll = rng.NextDouble(), acc = 0;
            int want = 0;
            for (; want < countOdds.Length - 1; want++)
            {
                acc += countOdds[want];
                if (roll < acc) break;
            }
            return have.Take(want).ToList();
        }

        private void PlaceBombs()
        {
            int[] kinds = [KindCodes.BombRow, KindCodes.BombColumn, KindCodes.BombCross, KindCodes.BombArea];
            foreach (int kind in Draw(kinds, [0.25, 0.5, 0.25]))
            {
                char ch = kind switch { KindCodes.BombRow => 'H', KindCodes.BombColumn => 'V', KindCodes.BombCross => 'C', _ => 'Q' };
                // A bomb goes where its blast pays: a crowded row, a tall column, a crossing, a cluster.
                Func<int, int, bool> fits = kind switch
                {
                    KindCodes.BombRow => (r, c) => RowBricks(r) >= 6,
                    KindCodes.BombColumn => (r, c) => ColumnRun(r, c, 3) >= 3,
                    KindCodes.BombCross => (r, c) => RowBricks(r) >= 5 && ColumnRun(r, c, 2) >= 2,
                    _ => (r, c) => Neighbours(r, c) >= 6,
                };
                int count = 1 + ContentRows / 14;
                Scatter(ch, count, (r, c) => grid[r][c] is 'X' or 'A' && fits(r, c), preferAccent: true);
            }
        }

        private void PlaceLasers()
        {
            int[] kinds = [KindCodes.LaserRow, KindCodes.LaserColumn, KindCodes.LaserCross];
            foreach (int kind in Draw(kinds, [0.4, 0.6]))
            {
                char ch = kind switch { KindCodes.LaserRow => '-', KindCodes.LaserColumn => '|', _ => '*' };
                Func<int, int, bool> fits = kind switch
                {
                    KindCodes.LaserRow => (r, c) => RowBricks(r) >= 5,
                    KindCodes.LaserColumn => (r, c) => ColumnRun(r, c, 4) >= 3,
                    _ => (r, c) => RowBricks(r) >= 4 && ColumnRun(r, c, 3) >= 2,
                };
                int count = 1 + ContentRows / 12;
                Scatter(ch, count, (r, c) => IsOpenChar(grid[r][c]) && fits(r, c), preferAccent: false);
            }
        }

        /// <summary>
        /// Extra balls spread evenly up the level, about one every two and a half rows, so the
        /// volley keeps growing as the level goes on; at least one on the starting screen.
        /// </summary>
        private void PlacePlusBalls()
        {
            if (!Has(KindCodes.PlusBall)) return;
            int target = Math.Max(2, (int)Math.Round(ContentRows * 0.4));
            int already = grid.Sum(r => r.Count(ch => ch == '+'));
            target -= already;
            if (target <= 0) return;
            double segment = (double)ContentRows / target;
            for (int i = 0; i < target; i++)
            {
                int lo = EmptyBottomRows + (int)(i * segment);
                int hi = Math.Min(rows - 1, EmptyBottomRows + (int)((i + 1) * segment) - 1);
                var spots = new List<(int, int)>();
                var slots = new List<(int, int)>();
                for (int r = lo; r <= Math.Max(lo, hi); r++)
                    for (int c = 0; c < Width; c++)
                    {
                        if (grid[r][c] == 'o') slots.Add((r, c));
                        else if (grid[r][c] == '.' && Neighbours(r, c) > 0) spots.Add((r, c));
                    }
                var from = slots.Count > 0 ? slots : spots;
                if (from.Count == 0) continue;
                var (pr, pc) = rng.Pick(from);
                grid[pr][pc] = '+';
            }
        }

        private void PlaceRotators()
        {
            if (!Has(KindCodes.Rotating)) return;
            bool intro = IntroductionLevel(KindCodes.Rotating) == level;
            if (!intro && !rng.Chance(0.35)) return;
            int count = intro ? 1 : rng.Range(1, 1 + ContentRows / 15);
            // In open space, where a thrown ball has somewhere to go.
            Scatter('@', count, (r, c) => IsOpenChar(grid[r][c]) && Neighbours(r, c) <= 3 && r > EmptyBottomRows, preferAccent: false);
        }

        /// <summary>Puts up to <paramref name="count"/> of <paramref name="ch"/> on fitting cells, rows at least three apart.</summary>
        private void Scatter(char ch, int count, Func<int, int, bool> fits, bool preferAccent)
        {
            var cells = new List<(int R, int C)>();
            for (int r = EmptyBottomRows; r < rows; r++)
                for (int c = 0; c < Width; c++)
                    if (fits(r, c)) cells.Add((r, c));
            rng.Shuffle(cells);
            if (preferAccent) cells = cells.OrderBy(x => accent[x.R][x.C] ? 0 : 1).ToList();
            var taken = new List<int>();
            for (int r = 0; r < rows; r++)
                if (grid[r].Contains(ch)) taken.Add(r);
            foreach (var (r, c) in cells)
            {
                if (count <= 0) break;
                if (taken.Any(t => Math.Abs(t - r) < 3)) continue;
                if (!fits(r, c)) continue;   // an earlier pick may have changed the neighbourhood
                grid[r][c] = ch;
                taken.Add(r);
                count--;
            }
        }

        private Level Finish()
        {
            int n = rows * Width;
            var keys = new int[n];
            var values = new int[n];
            var wanted = new double[n];
            double ratio = shape == Shape.Climb ? NumberRatio(level, knobs) : ShortRatio(level) * knobs.Difficulty;
            double nominal = 0, total = 0;
            int plusBelow = 0;
            var blockBase = new Dictionary<int, double>();
            for (int r = 0; r < rows; r++)
            {
                // Expect most extra balls below this row to have been collected by the time it arrives.
                // Numbers follow the designed count, so extra starting balls make the level easier.
                double expected = StartingBalls(level) + 0.75 * plusBelow;
                double progress = ContentRows <= 1 ? 0 : Math.Clamp((r - EmptyBottomRows) / (double)(rows - 1 - EmptyBottomRows), 0, 1);
                double rowTarget = ratio * (0.85 + 0.3 * progress) * expected;
                if (r >= EmptyBottomRows) nominal += rowTarget * BricksPerRow(level);
                int b = blockOfRow[r];
                if (b >= 0 && !blockBase.ContainsKey(b)) blockBase[b] = rowTarget;
                var style = b >= 0 ? blocks[b].Style : Style.Uniform;
                for (int c = 0; c < Width; c++)
                {
                    int kind = KindOf(grid[r][c]);
                    // Cell 0 is the bottom row's rightmost cell; the art's column 0 is the left edge.
                    int cell = r * Width + (Width - 1 - c);
                    keys[cell] = kind;
                    if (!KindCodes.IsBrick(kind)) continue;
                    double h = style switch
                    {
                        Style.Uniform => blockBase[b],
                        Style.RowRamp => rowTarget,
                        Style.Jitter => rowTarget * (0.75 + 0.5 * rng.NextDouble()),
                        Style.CenterHeavy => rowTarget * (1.2 - 0.1 * Math.Abs(c - 4)),
                        _ => rowTarget * (accent[r][c] ? 1.4 : 0.9),
                    };
                    // A doubled square shows twice its entry; at 0.6 it stands a little above its row.
                    wanted[cell] = kind == KindCodes.Doubled ? h * 0.6 : h;
                    total += kind == KindCodes.Doubled ? 2 * wanted[cell] : wanted[cell];
                }
                plusBelow += grid[r].Count(ch => ch == '+');
            }

            // Dense figures get weaker bricks, sparse ones stronger, so the level's total stays on the curve.
            double scale = total <= 0 ? 1 : Math.Clamp(total, 0.8 * nominal, 1.25 * nominal) / total;
            for (int i = 0; i < n; i++)
                values[i] = KindCodes.IsBrick(keys[i]) ? Math.Clamp((int)Math.Round(wanted[i] * scale, MidpointRounding.AwayFromZero), 1, Gentle(level).MaxNumber)
                    : keys[i] == KindCodes.Empty ? 0 : 1;

            if (!keys.Any(KindCodes.IsBrick))
                throw new InvalidOperationException($"Level {level} came out without a brick; try another variant.");

            var present = keys.Distinct().ToHashSet();
            var names = new List<string>();
            foreach (var blk in blocks)
                if (names.Count == 0 || names[^1] != blk.Name) names.Add(blk.Name);
            return new Level
            {
                Number = level,
                Keys = keys,
                Values = values,
                Balls = balls,
                Patterns = names,
                NewKinds = Introductions.Where(i => i.Level == level && present.Contains(i.Kind)).Select(i => i.Kind).ToList(),
            };
        }
    }
}
