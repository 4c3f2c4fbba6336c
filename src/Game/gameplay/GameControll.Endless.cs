using BrickVolley.Engine;
using BrickVolley.Game.Endless;

// The endless run on the level's board: its rows come from the run's own stream (never the level's random source),
// always a brick ahead so the board is never cleared; the score counts rows survived and bricks broken.
public sealed partial class GameControll
{
    /// <summary>Stream row of the live board record's row 0 (negative: the first board's empty rows).</summary>
    public int endlessBase;
    /// <summary>Board advances made in the run, and bricks broken.</summary>
    public int endlessRows, endlessBroken;

    /// <summary>The stream row the next row added to the board record is.</summary>
    public int EndlessNext => endlessBase + keys.Count / Grid.Columns;

    /// <summary>Most rows added in one go: far more than the stream ever leaves between two bricks.</summary>
    const int MostRowsAhead = 64;

    /// <summary>A fresh run's or a resumed run's counters, then rows enough ahead.</summary>
    void BeginEndless(bool resumed)
    {
        if (resumed)
        {
            int next = Prefs.GetInt(StoredKeys.EndlessNext);
            endlessBase = Math.Max(EndlessRows.FirstRows, next) - keys.Count / Grid.Columns;
            endlessRows = Math.Max(0, Prefs.GetInt(StoredKeys.EndlessRows));
            endlessBroken = Math.Max(0, Prefs.GetInt(StoredKeys.EndlessBroken));
        }
        else
        {
            endlessBase = -EndlessRows.EmptyBottomRows;
            endlessRows = endlessBroken = 0;
        }
        // A board record cut short of whole rows (an edited save) is filled out, so its rows stay rows.
        while (keys.Count % Grid.Columns != 0) keys.Add(0);
        while (values.Count < keys.Count) values.Add(0);
        // The first board is placed next: the rows above it must hold a brick.
        ExtendEndless(Grid.Cells);
        score = EndlessRun.Score(endlessRows, endlessBroken);
    }

    /// <summary>
    /// Adds the stream's next rows to the board record until a row waits past cell <paramref name="placed"/> (the end
    /// of what will stand on the board) and a brick among the waiting rows: a board cleared at a turn's end then
    /// always has bricks to come, and the run is never won.
    /// </summary>
    void ExtendEndless(int placed)
    {
        Span<int> k = stackalloc int[Grid.Columns], v = stackalloc int[Grid.Columns];
        for (int added = 0; added < MostRowsAhead && (keys.Count - placed < Grid.Columns || !BrickAfter(placed)); added++)
        {
            EndlessRows.Row(EndlessRun.Seed, EndlessNext, k, v);
            for (int c = 0; c < Grid.Columns; c++)
            {
                keys.Add(k[c]);
                values.Add(v[c]);
                if (KindCodes.IsBrick(k[c])) totalBricks++;
            }
        }
    }

    bool BrickAfter(int from)
    {
        for (int i = Math.Max(0, from); i < keys.Count; i++)
            if (KindCodes.IsBrick(keys[i])) return true;
        return false;
    }

    /// <summary>A board advance of the run: one row more survived, and the rows ahead topped up.</summary>
    void AdvanceEndless()
    {
        endlessRows++;
        // The row about to enter at the top, and a brick past it.
        ExtendEndless(loaded + Grid.Columns);
        score = EndlessRun.Score(endlessRows, endlessBroken);
        SetStar();
    }

    void SaveEndless()
    {
        Prefs.SetInt(StoredKeys.EndlessSeed, EndlessRun.Seed);
        Prefs.SetInt(StoredKeys.EndlessNext, EndlessNext);
        Prefs.SetInt(StoredKeys.EndlessRows, endlessRows);
        Prefs.SetInt(StoredKeys.EndlessBroken, endlessBroken);
        Prefs.SetInt(StoredKeys.EndlessBalls, totalBall);
    }
}
