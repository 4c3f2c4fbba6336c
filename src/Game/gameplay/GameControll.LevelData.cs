using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;

// Level data and board layout: the two text formats, the 9 × 9 grid and how a cell becomes a board object.
public sealed partial class GameControll
{
    int _strays;

    /// <summary>
    /// Reads "ball_starting": one whole number per line, line k for level k; spaces and a carriage return around
    /// a number are fine. A bad line is logged and its level starts with one ball, so later levels keep their line.
    /// </summary>
    public static void ReadBallStarting(string text, List<int> into)
    {
        var lines = text.Split('\n');
        for (int k = 0; k < lines.Length; k++)
        {
            var line = lines[k];
            if (int.TryParse(line, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int n))
            {
                into.Add(n);
                continue;
            }
            // A line feed at the very end of the file is a common editor habit, not a level.
            if (k == lines.Length - 1 && string.IsNullOrWhiteSpace(line)) break;
            Log.Warning($"ball_starting line {k + 1} ('{line.Trim()}') is not a whole number; level {k + 1} starts with 1 ball. Fix the line in data/ball_starting.");
            into.Add(1);
        }
    }

    /// <summary>
    /// Parses one half of a level text into <paramref name="into"/>, cell 0 first: entries are separated by commas
    /// and read from the last to the first, so the file reads like the board (its first row is the highest).
    /// An entry that is not a whole number (an empty one between two commas, a stray character) is skipped, and
    /// every later cell shifts by one; the level files rely on that being silent. Returns the non-zero count.
    /// </summary>
    public static int ParseHalf(string half, List<int> into) => ParseHalf(half, into, out _);

    /// <summary>As <see cref="ParseHalf(string, List{int})"/>; <paramref name="strays"/> counts skipped entries that were not blank.</summary>
    public static int ParseHalf(string half, List<int> into, out int strays)
    {
        int nonZero = 0;
        strays = 0;
        var entries = half.Split(',');
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            if (!int.TryParse(entries[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int v))
            {
                if (!string.IsNullOrWhiteSpace(entries[i])) strays++;
                continue;
            }
            if (v != 0) nonZero++;
            into.Add(v);
        }
        return nonZero;
    }

    /// <summary>Loads the level's text asset ("mapdata" and the level number) and parses it.</summary>
    public void LoadDataMap()
    {
        string name = Stages.MapName(levelPlaying);
        string text;
        var assets = Runtime.Assets;
        if (assets is null || !assets.TryLoad(name, out text))
        {
            Log.Error($"Text asset '{name}' not found in data/ or --assets DIR; level {levelPlaying} starts empty.");
            text = ".";
        }
        else if (text.IndexOf('.') < 0)
        {
            Log.Error($"Level text '{name}' has no full stop between its kind codes and its numbers; its numbers read as 0.");
        }
        var pieces = text.Split('.');
        valueData = pieces.Length >= 2 ? pieces : [pieces[0], ""];
        GetDataKeys();
        GetDataValues();
        if (_strays > 0)
            Log.Warning($"Level text '{name}' has {_strays} entries that are not whole numbers; they are skipped and the cells after them shift.");
        if (values.Count != keys.Count)
            Log.Warning($"Level text '{name}' has {keys.Count} kind codes but {values.Count} numbers; missing numbers read as 0.");
    }

    public void GetDataKeys()
    {
        keys.Clear();
        keysDim.Clear();
        totalBricks = ParseHalf(valueData[0], keys, out _strays);
        keysDim = keys;
    }

    public void GetDataValues()
    {
        values.Clear();
        valuesDim.Clear();
        ParseHalf(valueData.Length > 1 ? valueData[1] : "", values, out int strays);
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
}

/// <summary>A board object that keeps its cell index in the live board record (the pickups).</summary>
public interface IBoardCell
{
    int stt { get; set; }
}
