using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Bots;

/// <summary>
/// The playing bot: chooses every volley's aim itself. For each volley it tries candidate angles across the whole
/// allowed range, each one from a snapshot of the game after the aims chosen so far (a fresh game of the level put
/// into that state plays on exactly as the original would, so a try costs one volley), keeps the best outcome, and
/// looks closer around the best few. When every aim of a volley loses, it goes back a volley or two and takes the
/// next best aim there instead. The chosen aims are then played once from the level's start and every volley's
/// board compared with the one the search saw; should one ever differ, the search goes on from the replayed board.
/// </summary>
public static class Bot
{
    /// <summary>Candidate angles spread over the range on the first look.</summary>
    const int CoarseAngles = 24;
    /// <summary>The best coarse angles looked at more closely.</summary>
    const int Refined = 3;
    /// <summary>Aims a lost volley may go back to try again, in all.</summary>
    const int BacktrackBudget = 40;
    /// <summary>Alternatives kept per volley for going back.</summary>
    const int Alternatives = 4;
    /// <summary>A press a little above the lowest aim, so the aim ray never ends on the limit itself.</summary>
    const float AimMargin = 0.03f;

    internal sealed class Node
    {
        public required List<float> Aims;
        public required BotState State;
        /// <summary>The game after <see cref="Aims"/>, to try the next volley from; null once the level is over.</summary>
        public required BoardSnapshot? Board;
        public required Queue<Candidate> Others;
    }

    internal readonly record struct Candidate(float Degrees, BotState State, BoardSnapshot? Board, double Value);

    /// <summary>
    /// How the bot weighs a volley. Safe play clears the rows nearest the fail line first; star play also prizes
    /// the score of the volley, which grows with the square of the bricks broken in it.
    /// </summary>
    internal enum Style { Safe, Stars }

    internal sealed record SearchResult(Style Style, List<Node> Path, int Evaluations, int Backtracks, int ReplayDifferences)
    {
        public BotState Last => Path[^1].State;

        /// <summary>A win beats no win, more stars beat fewer, fewer volleys beat more.</summary>
        public bool Beats(SearchResult other) =>
            (Last.Outcome == "won") != (other.Last.Outcome == "won") ? Last.Outcome == "won"
            : Last.Star != other.Last.Star ? Last.Star > other.Last.Star
            : Path.Count < other.Path.Count;
    }

    public static int Run(BotOptions o, TextWriter output, Func<List<float>, TextWriter, int> replay)
    {
        var clock = Stopwatch.StartNew();
        var (best, evaluations, differences) = SearchBoth(o, null);

        var final = best.Path[^1];
        // The proof: the chosen aims played once more through the simulator's own play, from a fresh start.
        var play = new StringWriter();
        int exit = replay(final.Aims, play);
        var json = JsonNode.Parse(play.ToString())!.AsObject();
        json["bot"] = Report(best, evaluations, differences, clock.Elapsed.TotalSeconds);
        json["aims"] = new JsonArray(final.Aims.Select(a => JsonValue.Create(Math.Round(a, 3))).ToArray<JsonNode?>());
        json["perTurn"] = PerTurn(best.Path);
        output.WriteLine(json.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        return exit;
    }

    /// <summary>
    /// The safe game, and for a safe win short of three stars (or a loss) a second game played for the score; the
    /// better of the two. <paramref name="progress"/> hears, after every volley chosen, how far along the search is
    /// (0 to 1: the share of the level's points taken off, the safe game to 0.6 and the star game on to 1).
    /// </summary>
    static (SearchResult Best, int Evaluations, int Differences) SearchBoth(BotOptions o, Action<double>? progress)
    {
        int maxTurns = o.MaxTurns ?? 200;
        bool starGame = false;
        void Report(double share) => progress?.Invoke(starGame ? 0.6 + 0.4 * share : 0.6 * share);
        var best = Search(o, Style.Safe, maxTurns, progress is null ? null : Report);
        int evaluations = best.Evaluations;
        int differences = best.ReplayDifferences;
        // A safe win short of three stars, or a loss, gets a second game played for the score. A long level whose
        // safe game scored little of its three-star score is not worth it.
        var last = best.Last;
        if (last.Star < 3 && (last.Outcome != "won" || last.Score >= 0.3 * last.MaxScore))
        {
            starGame = true;
            var stars = Search(o, Style.Stars, maxTurns, progress is null ? null : Report);
            evaluations += stars.Evaluations;
            differences += stars.ReplayDifferences;
            if (stars.Beats(best)) best = stars;
        }
        progress?.Invoke(1);
        return (best, evaluations, differences);
    }

    /// <summary>What the bot's best game of a level came to: won or not, its stars, volleys and aims.</summary>
    public sealed record Verdict(string Outcome, int Star, int Volleys, IReadOnlyList<float> Aims);

    /// <summary>Plays the level as <see cref="Run"/> does and says how its best game ended, telling <paramref name="progress"/> how far along it is.</summary>
    public static Verdict Solve(BotOptions o, Action<double>? progress = null)
    {
        var (best, _, _) = SearchBoth(o, progress);
        var final = best.Path[^1];
        return new Verdict(final.State.Outcome, final.State.Outcome == "won" ? final.State.Star : 0, best.Path.Count - 1, final.Aims);
    }

    static SearchResult Search(BotOptions o, Style style, int maxTurns, Action<double>? progress = null)
    {
        int evaluations = 0;
        int backtracks = 0;

        // The last try's game while it stands between volleys: the next try is put into it instead of a fresh
        // game, since building the level costs more than the volley itself. A won or lost try is closed.
        BotGame? spare = null;
        Candidate Evaluate(Node from, float degrees)
        {
            evaluations++;
            var g = spare;
            spare = null;
            if (g is not null && from.Board is not null) g.Reuse(from.Board, from.Aims.Count);
            else
            {
                g?.Dispose();
                g = new BotGame(o.Level, o.Seed, o.Assets, from.Board, from.Aims.Count, o.Endless);
            }
            bool launched = g.Play(degrees);
            var s = g.State();
            var board = s.Outcome == "playing" && launched ? g.Snapshot() : null;
            if (g.Reusable) spare = g;
            else g.Dispose();
            return new Candidate(degrees, s, board, launched ? Value(from.State, s, style) : double.NegativeInfinity);
        }

        List<Node> path;
        using (var g = new BotGame(o.Level, o.Seed, o.Assets, endless: o.Endless))
            path = [new Node { Aims = [], State = g.State(), Board = g.Snapshot(), Others = new() }];
        int differences = 0;
        while (true)
        {
            Play(path, Evaluate, maxTurns, ref backtracks, progress);
            // One game per process: the spare goes before the replay starts its own.
            spare?.Dispose();
            spare = null;
            // The proof is a replay from the start; the search's boards must be that replay's boards.
            int differs = FirstDifference(o, path);
            if (differs < 0) break;
            differences++;
            Console.Error.WriteLine($"level {o.Level}: the board after volley {differs} differs from the replay's; searching on from the replay.");
            if (differences > MaxVerifyRounds) break;
        }
        return new SearchResult(style, path, evaluations, backtracks, differences);
    }

    /// <summary>Times the search goes on from a replayed board before it keeps what it has.</summary>
    const int MaxVerifyRounds = 5;

    static void Play(List<Node> path, Func<Node, float, Candidate> evaluate, int maxTurns, ref int backtracks, Action<double>? progress)
    {
        while (true)
        {
            var node = path[^1];
            if (progress is not null && path[0].State.Hp > 0)
                progress(Math.Clamp(1.0 - (double)node.State.Hp / path[0].State.Hp, 0, 1));
            if (node.State.Outcome != "playing" || node.Board is null || node.Aims.Count >= maxTurns) break;
            var ranked = Choose(node, evaluate);
            var best = ranked.Count > 0 ? ranked[0] : default;
            if (ranked.Count > 0 && best.State.Outcome != "lost")
            {
                var others = new Queue<Candidate>(ranked.Skip(1).Where(c => c.State.Outcome != "lost").Take(Alternatives));
                path.Add(Child(node, best, others));
                continue;
            }
            // Every aim of this volley loses: go back to the latest volley that still has an untried aim.
            if (backtracks >= BacktrackBudget || !Backtrack(path))
            {
                if (ranked.Count > 0) path.Add(Child(node, best, new()));
                break;
            }
            backtracks++;
        }
    }

    static Node Child(Node parent, Candidate c, Queue<Candidate> others) =>
        new() { Aims = [.. parent.Aims, c.Degrees], State = c.State, Board = c.Board, Others = others };

    /// <summary>
    /// Plays the path's aims once from the level's start and compares every volley's board with the path's. On the
    /// first difference the path is cut there and goes on from the replayed board; returns that volley, or -1.
    /// </summary>
    static int FirstDifference(BotOptions o, List<Node> path)
    {
        using var g = new BotGame(o.Level, o.Seed, o.Assets, endless: o.Endless);
        for (int i = 1; i < path.Count; i++)
        {
            var node = path[i];
            g.Play(node.Aims[^1]);
            var s = g.State();
            var board = s.Outcome == "playing" ? g.Snapshot() : null;
            bool same = s.Outcome == node.State.Outcome && s.Score == node.State.Score && s.Balls == node.State.Balls
                && (board is null ? node.Board is null : node.Board is not null && board.Difference(node.Board) is null);
            if (same) continue;
            path.RemoveRange(i, path.Count - i);
            path.Add(new Node { Aims = node.Aims, State = s, Board = board, Others = new() });
            return i;
        }
        return -1;
    }

    /// <summary>Drops volleys from the end until one has an untried aim, and plays that aim instead.</summary>
    static bool Backtrack(List<Node> path)
    {
        while (path.Count > 1)
        {
            var last = path[^1];
            path.RemoveAt(path.Count - 1);
            if (last.Others.Count == 0) continue;
            var parent = path[^1];
            path.Add(Child(parent, last.Others.Dequeue(), last.Others));
            return true;
        }
        return false;
    }

    /// <summary>The candidates of one volley, best first; aims that launch nothing are left out.</summary>
    static List<Candidate> Choose(Node node, Func<Node, float, Candidate> evaluate)
    {
        var (low, high) = AimRange(node.State.LaunchPoint);
        var tried = new Dictionary<float, Candidate>();
        void Try(float deg)
        {
            deg = MathF.Round(Math.Clamp(deg, low, high), 2);
            if (!tried.ContainsKey(deg)) tried[deg] = evaluate(node, deg);
        }

        float step = (high - low) / (CoarseAngles - 1);
        for (int i = 0; i < CoarseAngles; i++) Try(low + i * step);
        // Closer around the best few: the board's response to the aim is sharp, a degree can change everything.
        foreach (var c in tried.Values.OrderByDescending(c => c.Value).Take(Refined).ToList())
            for (int k = -2; k <= 2; k++)
                if (k != 0) Try(c.Degrees + k * step / 3f);
        return tried.Values.Where(c => !double.IsNegativeInfinity(c.Value)).OrderByDescending(c => c.Value).ToList();
    }

    /// <summary>
    /// Lowest aims to either side: the press goes on the aim ray just inside the side wall, as <c>sim play</c>
    /// presses, and must lie above the lowest aim; an aim lower than that would not follow a dragging finger either.
    /// </summary>
    public static (float Low, float High) AimRange(System.Numerics.Vector2 from)
    {
        float reachX = Design.WallInnerX - 0.1f;
        float rise = GameControll.LowestAim + AimMargin - from.Y;
        float right = MathF.Atan2(rise, MathF.Max(reachX - from.X, 0.01f)) * 180f / MathF.PI;
        float left = 180f - MathF.Atan2(rise, MathF.Max(reachX + from.X, 0.01f)) * 180f / MathF.PI;
        return (MathF.Ceiling(right * 100f) / 100f + 0.01f, MathF.Floor(left * 100f) / 100f - 0.01f);
    }

    /// <summary>Weight of a brick's remaining points by its board row: the rows nearest the fail line count most.</summary>
    static readonly double[] RowWeight = [10, 5, 2.5, 1.4, 1, 0.8, 0.7, 0.6, 0.5];

    /// <summary>
    /// How good the board after a volley is, from the board before it: a win beats everything, a loss loses to
    /// everything; otherwise the points taken off (the low rows' most), bricks cleared from the low rows, balls
    /// gained, and the score as the last word.
    /// </summary>
    static double Value(BotState before, BotState after, Style style)
    {
        if (after.Outcome == "won") return 1e9 + (style == Style.Stars ? 1e6 * after.Star : 0) + after.Score;
        if (after.Outcome == "lost") return -1e9 + (before.Hp - after.Hp);
        double balls = Math.Max(1, before.Balls);
        double v = 0;
        for (int r = 0; r < Grid.Rows; r++)
            v -= (after.RowHp[r] / balls + 2.0 * after.RowBricks[r]) * RowWeight[r];
        // Points taken off anywhere, per ball, so that hits above the board's view count too.
        v += (before.Hp - after.Hp) / balls;
        v += 1.5 * (after.Balls - before.Balls);
        // Score as a share of the three-star score: a tie-break in safe play, a goal of its own in star play.
        double share = after.MaxScore > 0 ? (after.Score - before.Score) / (double)after.MaxScore : 0;
        v += (style == Style.Stars ? 60 : 2) * share;
        return v;
    }

    static JsonObject Report(SearchResult result, int evaluations, int differences, double seconds)
    {
        var path = result.Path;
        var last = path[^1].State;
        int closest = path.Skip(1).Select(n => n.State.LowestRow).DefaultIfEmpty(Grid.Rows).Min();
        return new JsonObject
        {
            ["outcome"] = last.Outcome,
            ["turns"] = path.Count - 1,
            ["star"] = last.Star,
            ["score"] = last.Score,
            ["maxScore"] = last.MaxScore,
            ["startBalls"] = path[0].State.Balls,
            ["balls"] = last.Balls,
            ["closestRow"] = closest,
            ["evaluations"] = evaluations,
            ["backtracks"] = result.Backtracks,
            // Times a searched game differed from its replay from the start, in both searches (0 when snapshots are exact).
            ["replayDifferences"] = differences,
            ["style"] = result.Style.ToString().ToLowerInvariant(),
            ["seconds"] = Math.Round(seconds, 2),
        };
    }

    static JsonArray PerTurn(List<Node> path)
    {
        var turns = new JsonArray();
        for (int i = 1; i < path.Count; i++)
        {
            var s = path[i].State;
            var before = path[i - 1].State;
            turns.Add((JsonNode)new JsonObject
            {
                ["turn"] = i,
                ["aim"] = Math.Round(path[i].Aims[^1], 3),
                ["outcome"] = s.Outcome,
                ["broken"] = before.Bricks - s.Bricks,
                ["hits"] = before.Hp - s.Hp,
                ["bricksLeft"] = s.Bricks,
                ["lowestRow"] = s.LowestRow,
                ["balls"] = s.Balls,
                ["score"] = s.Score,
                ["star"] = s.Star,
            });
        }
        return turns;
    }
}
