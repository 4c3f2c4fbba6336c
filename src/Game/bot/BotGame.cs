using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Bots;

/// <summary>
/// One run of a level in a fresh runtime, volley by volley, exactly as <c>sim play</c> runs it: the same start,
/// the same press and release per aim, the same wait for the turn's end. A run may also start from a
/// <see cref="BoardSnapshot"/> of another run between volleys: it then plays on exactly as that run would, which is
/// how the bot tries a candidate aim at the cost of one volley; a run that ended between volleys takes the next
/// snapshot in turn (<see cref="Reuse"/>), so a try does not pay for building the level again.
/// </summary>
public sealed class BotGame : IDisposable
{
    readonly HeadlessGame _game;
    readonly GameControll _gc;

    /// <summary>Game seconds a volley (with its board advances) may take before the run gives up on it.</summary>
    public const float TurnLimitSeconds = 600f;

    /// <param name="endless">An endless run of <paramref name="seed"/> instead of a level.</param>
    public BotGame(int level, int seed, string? assets, BoardSnapshot? from = null, int turns = 0, bool endless = false)
    {
        _game = new HeadlessGame(seed, assets: assets);
        _gc = endless ? _game.StartEndless(seed) : _game.Start(level);
        from?.Restore(_game.Runtime, _gc);
        Turns = turns;
    }

    /// <summary>
    /// Puts <paramref name="from"/> into this game again for another try, as a fresh game would take it: every
    /// pooled copy goes off first (the last volley's pieces, blasts and flashes too, not only the board), then the
    /// snapshot's board, controller, clocks and random source come. Only a game that stands between volleys
    /// (<see cref="Reusable"/>) is put back like this; what a volley leaves elsewhere, its next launch resets, as it
    /// does for every volley after the first in a game played through.
    /// </summary>
    public void Reuse(BoardSnapshot from, int turns)
    {
        if (!Reusable) throw new InvalidOperationException("Only a game between volleys is tried again.");
        ObjectPoolerManager.Instance?.OffAllObject();
        from.Restore(_game.Runtime, _gc);
        Turns = turns;
    }

    /// <summary>The level goes on and the board stands still between volleys: a snapshot can be put into it.</summary>
    public bool Reusable => !_game.Over && _gc.endTurn && !_gc.boardMoving;

    /// <summary>The state between volleys, to start other runs from.</summary>
    public BoardSnapshot Snapshot() => BoardSnapshot.Take(_game.Runtime, _gc);

    public GameControll Controller => _gc;

    public int Turns { get; private set; }

    public string Outcome => _game.Outcome;

    /// <summary>Plays one volley; false when the aim launched nothing or the volley never ended (the run is then over).</summary>
    public bool Play(float degrees)
    {
        if (_game.Over) return false;
        if (!_game.Aim(degrees)) return false;
        Turns++;
        return _game.RunTurn(TurnLimitSeconds);
    }

    /// <summary>The board as it stands between volleys.</summary>
    public BotState State()
    {
        var keys = GameControll.keysDim;
        var values = GameControll.valuesDim;
        int bricks = 0, hp = 0, lowest = int.MaxValue, onBoard = 0;
        // Remaining points per board row (row 0 is the last row above the fail line).
        var rowHp = new int[Grid.Rows];
        var rowBricks = new int[Grid.Rows];
        for (int i = 0; i < keys.Count; i++)
        {
            int k = keys[i];
            if (!KindCodes.IsBrick(k)) continue;
            int v = i < values.Count ? values[i] : 0;
            int points = Math.Max(1, k == KindCodes.Doubled ? 2 * v : v);
            bricks++;
            hp += points;
            if (i >= _gc.loaded) continue;
            int row = Grid.RowOf(i) - _gc.slMoveNext;
            onBoard++;
            if (row < lowest) lowest = row;
            int r = Math.Clamp(row, 0, Grid.TopRow);
            rowHp[r] += points;
            rowBricks[r]++;
        }
        return new BotState(Outcome, Turns, bricks, hp, onBoard, lowest == int.MaxValue ? Grid.Rows : lowest,
            GameControll.totalBall, _gc.score, _gc.star, _gc.maxScore, rowHp, rowBricks, _gc.posBallFirst);
    }

    public void Dispose() => _game.Dispose();
}

/// <summary>What the bot reads off the board between volleys.</summary>
/// <param name="LowestRow">Board row of the lowest brick (0 = the last row above the fail line; 9 = none on the board).</param>
/// <param name="RowHp">Points left per board row, 0 to 8.</param>
public sealed record BotState(string Outcome, int Turns, int Bricks, int Hp, int BricksOnBoard, int LowestRow,
    int Balls, int Score, int Star, int MaxScore, int[] RowHp, int[] RowBricks, System.Numerics.Vector2 LaunchPoint);

/// <summary>What the bot is asked to play: the level, the pack searched before the built-in levels, the seed, at most how many volleys.</summary>
public sealed class BotOptions
{
    public int Level;
    public string? Assets;
    public int Seed = 1;
    public int? MaxTurns;
    /// <summary>An endless run of <see cref="Seed"/> (its rows and the game's random source) instead of <see cref="Level"/>.</summary>
    public bool Endless;
}
