using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Bots;

/// <summary>
/// A level as it stands between two volleys: every board object with its place and number, the controller's and
/// the balls' state, the board root's height, the clocks and how far the random source has drawn. Put into a
/// freshly started game of the same level, it lets that game play the next volley exactly as the game it was taken
/// from would, so the bot tries an aim at the cost of one volley instead of a replay from the level's start.
/// </summary>
public sealed class BoardSnapshot
{
    /// <summary>One board object: its pool (index into <see cref="BoardPools"/>), place under its pool, number and cell.</summary>
    readonly record struct Piece(int Pool, Vector2 LocalPosition, int Value, int Stt, bool Active);

    readonly Piece[] _pieces;
    readonly int[] _keys, _values;
    readonly RuntimeClock _clock;
    readonly long _draws;
    readonly Vector2 _root, _posBallFirst, _posEnd;
    readonly int _loaded, _slMoveNext, _score, _star, _maxScore, _totalBricks, _totalBall, _duplicate;
    // An endless run's counters (zeros in a level).
    readonly int _endlessBase, _endlessRows, _endlessBroken;
    readonly GameControll.PlacementIntersAds _placement;
    readonly float _bounciness;

    /// <summary>The pools whose copies stand on the board (bricks and pickups), in a fixed order.</summary>
    static ObjectPooler?[] BoardPools(ObjectPoolerManager m) =>
    [
        m.squarePooler, m.triangleBottomLeftPooler, m.triagleBottomRightPooler, m.triagleTopLeftPooler,
        m.triagleTopRightPooler, m.squareHorizontalBomPooler, m.squareVerticalBomPooler, m.squareCrossBomPooler,
        m.squareSquareBomPooler, m.laserHorizontalPooler, m.laserVerticalPooler, m.laserCrossPooler,
        m.plusBallPooler, m.xoayPooler,
    ];

    BoardSnapshot(Runtime rt, GameControll gc)
    {
        var m = ObjectPoolerManager.Instance ?? throw new InvalidOperationException("The level scene has no pools.");
        var pieces = new List<Piece>();
        var pools = BoardPools(m);
        for (int p = 0; p < pools.Length; p++)
        {
            var copies = pools[p]?.PooledObjects;
            if (copies is null) continue;
            foreach (var o in copies)
            {
                if (!o.ActiveSelf) continue;
                var item = o.GetComponent<Item>();
                int stt = item?.stt ?? o.GetComponent<IBoardCell>()?.stt ?? -1;
                bool active = o.GetComponent<ItemPlusBall>()?.active ?? o.GetComponent<PickupUsedUntilTurnEnd>()?.active ?? false;
                pieces.Add(new Piece(p, o.LocalPosition, item?.value ?? 0, stt, active));
            }
        }
        // Cell order is the order the pieces came onto the board, so the restored board registers them alike.
        pieces.Sort((a, b) => a.Stt.CompareTo(b.Stt));
        _pieces = [.. pieces];
        _keys = [.. gc.keys];
        _values = [.. gc.values];
        _clock = rt.CaptureClock();
        _draws = rt.Random.Draws;
        _root = gc.ObjectPooling?.Position ?? Vector2.Zero;
        _posBallFirst = gc.posBallFirst;
        _posEnd = BallControll.posEnd;
        _loaded = gc.loaded;
        _slMoveNext = gc.slMoveNext;
        _score = gc.score;
        _star = gc.star;
        _maxScore = gc.maxScore;
        _totalBricks = gc.totalBricks;
        _totalBall = GameControll.totalBall;
        _duplicate = BallControll.duplicate;
        (_endlessBase, _endlessRows, _endlessBroken) = (gc.endlessBase, gc.endlessRows, gc.endlessBroken);
        _placement = gc.placementIntersAds;
        _bounciness = gc.phyMaterial?.Bounciness ?? 1f;
    }

    /// <summary>Takes the state of a game between volleys (its turn ended and the board stands still).</summary>
    public static BoardSnapshot Take(Runtime rt, GameControll gc)
    {
        if (!gc.endTurn || gc.boardMoving) throw new InvalidOperationException("A snapshot is taken between volleys only.");
        return new BoardSnapshot(rt, gc);
    }

    /// <summary>Puts this state into a game of the same level just started: its own board goes, this one comes.</summary>
    public void Restore(Runtime rt, GameControll gc)
    {
        var m = ObjectPoolerManager.Instance ?? throw new InvalidOperationException("The level scene has no pools.");
        var pools = BoardPools(m);
        foreach (var pool in pools) pool?.DisableAllObject();

        Overwrite(gc.keys, _keys);
        Overwrite(gc.values, _values);
        gc.loaded = _loaded;
        gc.slMoveNext = _slMoveNext;
        gc.score = _score;
        gc.star = _star;
        gc.maxScore = _maxScore;
        gc.totalBricks = _totalBricks;
        gc.placementIntersAds = _placement;
        (gc.endlessBase, gc.endlessRows, gc.endlessBroken) = (_endlessBase, _endlessRows, _endlessBroken);
        if (gc.phyMaterial is not null) gc.phyMaterial.Bounciness = _bounciness;
        GameControll.totalBall = _totalBall;
        BallControll.duplicate = _duplicate;
        BallControll.posEnd = _posEnd;
        gc.SetPosBallFirst(_posBallFirst);
        gc.ballImageEnd?.SetActive(false);
        if (gc.ballImageStart is not null) gc.ballImageStart.Position = _posBallFirst;
        if (gc.ObjectPooling is not null) gc.ObjectPooling.Position = _root;

        foreach (var piece in _pieces)
        {
            var pool = pools[piece.Pool]!;
            var o = pool.GetPooledObject();
            o.LocalPosition = piece.LocalPosition;
            if (o.GetComponent<Item>() is { } item)
            {
                item.value = piece.Value;
                item.stt = piece.Stt;
            }
            else if (o.GetComponent<IBoardCell>() is { } cell) cell.stt = piece.Stt;
            o.SetActive(true);
            if (o.GetComponent<ItemPlusBall>() is { } plus) plus.active = piece.Active;
            if (o.GetComponent<PickupUsedUntilTurnEnd>() is { } used) used.active = piece.Active;
        }
        rt.RestoreClock(_clock);
        rt.Reseed(rt.Random.Seed, _draws);
    }

    /// <summary>The first difference from another snapshot, or null when both describe the very same game state.</summary>
    public string? Difference(BoardSnapshot o)
    {
        if (_clock != o._clock) return $"clock {_clock} vs {o._clock}";
        if (_draws != o._draws) return $"random draws {_draws} vs {o._draws}";
        if (!_keys.AsSpan().SequenceEqual(o._keys)) return "kind codes";
        if (!_values.AsSpan().SequenceEqual(o._values)) return "numbers";
        if (_root != o._root) return $"board root {_root} vs {o._root}";
        if (_posBallFirst != o._posBallFirst || _posEnd != o._posEnd) return $"launch point {_posBallFirst} vs {o._posBallFirst}";
        if ((_loaded, _slMoveNext, _score, _star, _maxScore, _totalBricks, _totalBall, _duplicate, _placement, _bounciness)
            != (o._loaded, o._slMoveNext, o._score, o._star, o._maxScore, o._totalBricks, o._totalBall, o._duplicate, o._placement, o._bounciness))
            return $"controller: score {_score} vs {o._score}, balls {_totalBall} vs {o._totalBall}, advances {_slMoveNext} vs {o._slMoveNext}";
        if (!_pieces.AsSpan().SequenceEqual(o._pieces)) return "board objects";
        return null;
    }

    static void Overwrite(List<int> into, int[] from)
    {
        into.Clear();
        into.AddRange(from);
    }
}
