using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Sim;

/// <summary>
/// One run of a level in a fresh runtime, volley by volley, exactly as <c>sim play</c> runs it: the same start,
/// the same press and release per aim, the same wait for the turn's end. A run may also start from a
/// <see cref="BoardSnapshot"/> of another run between volleys: it then plays on exactly as that run would, which is
/// how the bot tries a candidate aim at the cost of one volley.
/// </summary>
sealed class BotGame : IDisposable
{
    /// <summary>Game seconds a volley may take, as in <c>sim play</c>.</summary>
    const float TurnLimitSeconds = 600f;

    readonly Runtime _rt;
    readonly StoredSettings _settings;
    readonly string _dataDir;
    readonly HeadlessHost _host;
    readonly GameControll _gc;

    public BotGame(int level, int seed, string? assets, BoardSnapshot? from = null, int turns = 0)
    {
        GameStatics.ResetAll();
        _dataDir = Path.Combine(TempRoot, "brickvolley-bot-" + Guid.NewGuid().ToString("N"));
        _rt = new Runtime(seed);
        _settings = new StoredSettings(_dataDir);
        _rt.Settings = _settings;
        _rt.Assets = new TextAssets(assets);
        _host = new HeadlessHost(_rt);
        GameScenes.Register(_rt);
        GameScenes.StartLevel(_rt, level);
        _host.Step();
        _gc = GameControll.instane ?? throw new InvalidOperationException("The level scene made no controller.");
        from?.Restore(_rt, _gc);
        Turns = turns;
    }

    /// <summary>The state between volleys, to start other runs from.</summary>
    public BoardSnapshot Snapshot() => BoardSnapshot.Take(_rt, _gc);

    /// <summary>A memory-backed folder when the machine has one: a bot run opens thousands of short-lived stores.</summary>
    static string TempRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    public GameControll Controller => _gc;

    public int Turns { get; private set; }

    public string Outcome => Program.Outcome(_gc);

    /// <summary>Plays one volley; false when the aim launched nothing or the volley never ended (the run is then over).</summary>
    public bool Play(float degrees)
    {
        if (Outcome != "playing") return false;
        if (!Program.Volley(_host, _gc, degrees)) return false;
        Turns++;
        return _host.RunUntil(() => (_gc.endTurn && !_gc.boardMoving) || Program.Outcome(_gc) != "playing", TurnLimitSeconds);
    }

    /// <summary>The board as it stands between volleys.</summary>
    public BotState State()
    {
        var keys = GameControll.keysDim;
        var values = GameControll.valuesDim;
        int bricks = 0, hp = 0, lowest = int.MaxValue, onBoard = 0;
        // Remaining points per board row 0..8 (row 0 is the last row above the fail line).
        var rowHp = new int[9];
        var rowBricks = new int[9];
        for (int i = 0; i < keys.Count; i++)
        {
            int k = keys[i];
            if (k < 1 || k > 10) continue;
            int v = i < values.Count ? values[i] : 0;
            int points = Math.Max(1, k == 2 ? 2 * v : v);
            bricks++;
            hp += points;
            if (i >= _gc.loaded) continue;
            int row = i / 9 - _gc.slMoveNext;
            onBoard++;
            if (row < lowest) lowest = row;
            int r = Math.Clamp(row, 0, 8);
            rowHp[r] += points;
            rowBricks[r]++;
        }
        return new BotState(Outcome, Turns, bricks, hp, onBoard, lowest == int.MaxValue ? 9 : lowest,
            GameControll.totalBall, _gc.score, _gc.star, _gc.maxScore, rowHp, rowBricks, _gc.posBallFirst);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _settings.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the bot reads off the board between volleys.</summary>
/// <param name="LowestRow">Board row of the lowest brick (0 = the last row above the fail line; 9 = none on the board).</param>
/// <param name="RowHp">Points left per board row, 0 to 8.</param>
sealed record BotState(string Outcome, int Turns, int Bricks, int Hp, int BricksOnBoard, int LowestRow,
    int Balls, int Score, int Star, int MaxScore, int[] RowHp, int[] RowBricks, System.Numerics.Vector2 LaunchPoint);
