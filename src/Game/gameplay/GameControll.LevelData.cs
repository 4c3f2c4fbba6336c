using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Replays;

// Level data and board layout: the two text formats, the 9 × 9 grid and how a cell becomes a board object.
public sealed partial class GameControll
{
    int _strays;
    readonly List<int> _keyOffsets = new(), _valueOffsets = new();

    /// <summary>Problems with the level assets already logged in this run: each is said once, not at every retry.</summary>
    static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="message"/> as a warning unless it was already logged in this run.</summary>
    static void ReportOnce(string message)
    {
        lock (s_reported)
        {
            if (!s_reported.Add(message)) return;
        }
        Log.Warning(message);
    }

    /// <summary>
    /// Reads "ball_starting": one whole number per line, line k for level k; spaces and a carriage return around
    /// a number are fine. A bad line is logged and its level starts with one ball, so later levels keep their line.
    /// A count below 1 would launch nothing and never end its volley, so it is 1; one above
    /// <see cref="Stages.MaxStartingBalls"/> is that; both are logged naming <paramref name="file"/> and the line.
    /// </summary>
    public static void ReadBallStarting(string text, List<int> into, string file = Stages.BallStarting)
    {
        var lines = text.Split('\n');
        for (int k = 0; k < lines.Length; k++)
        {
            var line = lines[k];
            if (int.TryParse(line, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int n))
            {
                if (n < 1 || n > Stages.MaxStartingBalls)
                {
                    int used = Math.Clamp(n, 1, Stages.MaxStartingBalls);
                    ReportOnce($"{file} line {k + 1}: a level cannot start with {n} balls; level {k + 1} starts with {used}.");
                    n = used;
                }
                into.Add(n);
                continue;
            }
            // A line feed at the very end of the file is a common editor habit, not a level.
            if (k == lines.Length - 1 && string.IsNullOrWhiteSpace(line)) break;
            ReportOnce($"{file} line {k + 1} ('{Shorten(line.Trim())}') is not a whole number; level {k + 1} starts with 1 ball. Fix the line in {file}.");
            into.Add(1);
        }
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// Parses one half of a level text into <paramref name="into"/>, cell 0 first: entries are separated by commas
    /// and read from the last to the first, so the file reads like the board (its first row is the highest).
    /// An entry that is not a whole number (an empty one between two commas, a stray character) is skipped, and
    /// every later cell shifts by one; the level files rely on that being silent. Returns the non-zero count.
    /// </summary>
    public static int ParseHalf(string half, List<int> into) => ParseHalf(half, into, out _, null);

    /// <summary>
    /// As <see cref="ParseHalf(string, List{int})"/>; <paramref name="strays"/> counts skipped entries that were not
    /// blank, and <paramref name="offsets"/> (when given) gets each cell's position in <paramref name="half"/>.
    /// </summary>
    public static int ParseHalf(string half, List<int> into, out int strays, List<int>? offsets)
    {
        int nonZero = 0;
        strays = 0;
        int end = half.Length;
        for (int i = half.Length - 1; i >= -1; i--)
        {
            if (i >= 0 && half[i] != ',') continue;
            int start = i + 1;
            var entry = half.AsSpan(start, end - start);
            end = i;
            if (!int.TryParse(entry, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int v))
            {
                if (!entry.IsWhiteSpace()) strays++;
                continue;
            }
            if (v != 0) nonZero++;
            into.Add(v);
            offsets?.Add(start + (entry.Length - entry.TrimStart().Length));
        }
        return nonZero;
    }

    /// <summary>Loads the level's text asset ("mapdata" and the level number) and parses it.</summary>
    public void LoadDataMap()
    {
        string name = Stages.MapName(levelPlaying);
        string text;
        var assets = Runtime.Assets;
        string file = assets?.PathOf(name) ?? name;
        // An endless run's first board is its stream's, whatever the assets hold.
        if (BrickVolley.Game.Endless.EndlessRun.Active) text = BrickVolley.Game.Endless.EndlessRows.StartText(BrickVolley.Game.Endless.EndlessRun.Seed);
        else if (assets is null || !assets.TryLoad(name, out text))
        {
            Log.Error($"Text asset '{name}' not found in data/ or --assets DIR (or refused); level {levelPlaying} starts empty.");
            text = ".";
        }
        else if (text.IndexOf('.') < 0)
        {
            Log.Error($"Level text '{file}' has no full stop between its kind codes and its numbers; its numbers read as 0.");
        }
        var pieces = text.Split('.');
        valueData = pieces.Length >= 2 ? pieces : [pieces[0], ""];
        GetDataKeys();
        GetDataValues();
        if (_strays > 0)
            ReportOnce($"Level text '{file}' has {_strays} entries that are not whole numbers; they are skipped and the cells after them shift.");
        if (values.Count != keys.Count)
            ReportOnce($"Level text '{file}' has {keys.Count} kind codes but {values.Count} numbers; missing numbers read as 0.");
        DropUnplayableBricks(text, file);
        levelSource = new ReplaySource
        {
            Level = levelPlaying,
            Pack = PackOf(assets, name),
            Hash = ReplayRecorder.LevelHash(text, Stages.StartingBalls(startBalls, levelPlaying)),
        };
        BrickVolley.Game.Daily.DailyRun.MarkSource(levelSource);
        BrickVolley.Game.Endless.EndlessRun.MarkSource(levelSource);
    }

    /// <summary>Where the level being played comes from, as its replay records it.</summary>
    public ReplaySource levelSource = new();

    /// <summary>The folder name of the level pack a text asset comes from; empty for the built-in levels.</summary>
    public static string PackOf(TextAssets? assets, string name)
    {
        if (assets is null || assets.Roots.Count < 2 || assets.FolderOf(name) is not { } folder || folder == assets.Roots[^1]) return "";
        string pack = Path.GetFileName(folder.TrimEnd('/', '\\'));
        return pack.Length <= ReplaySource.MaxPackName ? pack : pack[..ReplaySource.MaxPackName];
    }

    /// <summary>
    /// A brick's number is its hit points: one below 1 leaves a brick no ball can break, and a doubled one past the
    /// int range turns negative. Such cells are left empty, logged once per line of the file.
    /// </summary>
    void DropUnplayableBricks(string text, string file)
    {
        int valueHalf = text.IndexOf('.') + 1;
        int lastLine = -1;
        string? numbers = null;
        for (int i = 0; i < keys.Count; i++)
        {
            int kind = keys[i];
            if (!KindCodes.IsBrick(kind)) continue;
            int v = ValueAt(values, i);
            if (Playable(kind, v)) continue;
            keys[i] = 0;
            if (i < values.Count) values[i] = 0;
            totalBricks--;
            // The line of the cell's number, or of its kind code when the number is missing.
            int at = i < _valueOffsets.Count && valueHalf > 0 ? valueHalf + _valueOffsets[i] : _keyOffsets[i];
            int line = LineAt(text, at);
            if (line != lastLine && numbers is not null) ReportBadBricks(file, lastLine, numbers);
            numbers = line == lastLine ? numbers + ", " + Describe(kind, v) : Describe(kind, v);
            lastLine = line;
        }
        if (numbers is not null) ReportBadBricks(file, lastLine, numbers);
    }

    /// <summary>A brick cell a ball can break: 1 or more hit points, and a doubled one that stays in the int range.</summary>
    static bool Playable(int kind, int v) => v >= 1 && (kind != KindCodes.Doubled || v <= int.MaxValue / 2);

    /// <summary>
    /// The same rule for a resumed board (a damaged or edited save): unplayable brick cells are left empty, logged
    /// once with their count.
    /// </summary>
    void DropUnplayableSavedBricks()
    {
        int dropped = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            int kind = keys[i];
            if (!KindCodes.IsBrick(kind) || Playable(kind, ValueAt(values, i))) continue;
            keys[i] = 0;
            if (i < values.Count) values[i] = 0;
            totalBricks--;
            dropped++;
        }
        if (dropped > 0)
            Log.Warning($"The saved board has {dropped} brick(s) no ball could break (below 1 hit point, or a doubled number past the int range); those cells are left empty.");
    }

    static string Describe(int kind, int v) =>
        kind == KindCodes.Doubled && v > 0 ? $"{v} doubled" : v.ToString(CultureInfo.InvariantCulture);

    static void ReportBadBricks(string file, int line, string numbers) =>
        ReportOnce($"{file} line {line}: brick number(s) {numbers} cannot be played (a brick needs 1 or more hit points); those cells are left empty.");

    static int LineAt(string text, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < text.Length; i++) if (text[i] == '\n') line++;
        return line;
    }

    public void GetDataKeys()
    {
        keys.Clear();
        keysDim.Clear();
        _keyOffsets.Clear();
        totalBricks = ParseHalf(valueData[0], keys, out _strays, _keyOffsets);
        keysDim = keys;
    }

    public void GetDataValues()
    {
        values.Clear();
        valuesDim.Clear();
        _valueOffsets.Clear();
        ParseHalf(valueData.Length > 1 ? valueData[1] : "", values, out int strays, _valueOffsets);
        _strays += strays;
        valuesDim = values;
    }

    /// <summary>The grid positions: row a (0 at the bottom), column c (0 at the right), at <see cref="Grid.Cell"/>.</summary>
    public void GetPositionSpawnItem()
    {
        posSpawnItem.Clear();
        for (int a = 0; a < Grid.Rows; a++)
            for (int c = 0; c < Grid.Columns; c++)
                posSpawnItem.Add(new Vector2(Xstart - (Xspace + 1f) * c, Ystart + (Yspace + 1f) * a));
    }

    /// <summary>Places the cells of the whole grid (or all of them, if fewer) on their own grid positions.</summary>
    public void SpawnItemFirst()
    {
        loaded = keys.Count >= Grid.Cells ? Grid.Cells : keys.Count;
        for (int i = 0; i < loaded; i++) PlaceCell(i, i);
    }

    /// <summary>Number of cell <paramref name="i"/>; 0 past the end of a value half shorter than its key half.</summary>
    static int ValueAt(List<int> list, int i) => i < list.Count ? list[i] : 0;

    /// <summary>Puts cell <paramref name="i"/> of the level on grid position <paramref name="p"/> with a pooled object.</summary>
    public void PlaceCell(int i, int p)
    {
        int kind = keys[i];
        var pool = ObjectPoolerManager.Instance?.PoolForKind(kind);
        if (pool is null) return;
        var obj = pool.GetPooledObject();
        obj.Position = posSpawnItem[p];
        var item = obj.GetComponent<Item>();
        if (item is not null)
        {
            int v = ValueAt(values, i);
            item.value = kind == KindCodes.Doubled ? 2 * v : v;
            item.stt = i;
        }
        else if (obj.GetComponent<IBoardCell>() is { } cell)
        {
            cell.stt = i;
        }
        obj.SetActive(true);
    }

    /// <summary>Copies a pool may need at once beyond what the board holds: the rows a continue lifts above the top.</summary>
    const int MostOnBoard = Grid.Cells + RetreatSteps * Grid.Columns;

    /// <summary>Hit flashes alive at once per ball in the air, measured with full volleys of 300 balls (about 2).</summary>
    const int FlashesPerBall = 3;

    /// <summary>Most copies made ahead for one pool; a volley larger than that still grows its pools as it goes.</summary>
    const int MostReserved = 1024;

    /// <summary>
    /// Sizes the pools from the level at its start (and again when the ball count changes between volleys), so a
    /// volley never clones a copy in the middle of play: balls for the volley and every extra-ball pickup still to
    /// come, bricks and pickups by kind, a brick's pieces and blasts for every brick, hit flashes for the balls.
    /// </summary>
    public void SizePools()
    {
        var m = ObjectPoolerManager.Instance;
        if (m is null) return;
        Span<int> count = stackalloc int[KindCodes.Rotating + 1];
        for (int i = 0; i < keys.Count; i++)
            if ((uint)keys[i] < (uint)count.Length) count[keys[i]]++;
        int balls = Math.Min(Math.Max(totalBall, 0) + count[KindCodes.PlusBall], MostReserved);
        m.ballPooler?.Reserve(balls);
        // Every ball in the air listens to both.
        eventX2.Reserve(balls);
        eventBallComeBack.Reserve(balls);
        int bricks = 0;
        for (int kind = 1; kind < count.Length; kind++)
        {
            if (KindCodes.IsBrick(kind)) bricks += count[kind];
            if (kind == KindCodes.Doubled) continue;
            int n = kind == KindCodes.Square ? count[KindCodes.Square] + count[KindCodes.Doubled] : count[kind];
            m.PoolForKind(kind)?.Reserve(Math.Min(n, MostOnBoard));
        }
        m.brokenPooler?.Reserve(Math.Min(bricks, MostOnBoard));
        m.effectBoomHorizontalPooler?.Reserve(Math.Min(count[KindCodes.BombRow] + count[KindCodes.BombCross], MostOnBoard));
        m.effectBoomVerticalPooler?.Reserve(Math.Min(count[KindCodes.BombColumn] + count[KindCodes.BombCross], MostOnBoard));
        m.effectBoomSquarePooler?.Reserve(Math.Min(count[KindCodes.BombArea], MostOnBoard));
        m.effectPlusBallPooler?.Reserve(count[KindCodes.PlusBall]);
        // Every ball through a laser fires it.
        if (count[KindCodes.LaserRow] + count[KindCodes.LaserCross] > 0) m.effectLazerHorizontalPooler?.Reserve(balls);
        if (count[KindCodes.LaserColumn] + count[KindCodes.LaserCross] > 0) m.effectLazerVerticalPooler?.Reserve(balls);
        int flashes = Math.Min(FlashesPerBall * balls, MostReserved);
        int squares = bricks - count[KindCodes.TriBottomLeft] - count[KindCodes.TriBottomRight] - count[KindCodes.TriTopRight] - count[KindCodes.TriTopLeft];
        if (squares > 0) m.effectTouchSquarePooler?.Reserve(flashes);
        if (count[KindCodes.TriBottomLeft] > 0) m.effectTouchTgblPlooer?.Reserve(flashes);
        if (count[KindCodes.TriBottomRight] > 0) m.effectTouchTgbrPooler?.Reserve(flashes);
        if (count[KindCodes.TriTopRight] > 0) m.effectTouchTgtrPooler?.Reserve(flashes);
        if (count[KindCodes.TriTopLeft] > 0) m.effectTouchTgtlPlooer?.Reserve(flashes);
    }
}

/// <summary>A board object that keeps its cell index in the live board record (the pickups).</summary>
public interface IBoardCell
{
    int stt { get; set; }
}
