using BrickVolley.Game.Bots;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Levels;

/// <summary>
/// The bot tries each aim in a fresh game put into the state of the game it looks ahead from. That is only sound if
/// the volley played there ends exactly as it would in the original game, board, balls, score, clocks and random
/// draws alike; these tests hold it to that, volley after volley, in a fresh game and in one that has just played
/// another try, and hold the bot to its own determinism.
/// </summary>
public class BotSnapshotTests
{
    // Aims that sweep the board: steep and shallow, to both sides.
    static readonly float[] Aims = [72.5f, 118f, 86f, 97.25f, 58f, 131.5f, 91f, 64f, 109f, 80.5f];

    public static TheoryData<string?, int> Levels => new()
    {
        // Shipped: extra balls (3), bombs in a chain (17), rotators, whose throws draw from the random source (13),
        // lasers and a long level whose rows keep entering (60).
        { null, 3 }, { null, 13 }, { null, 17 }, { null, 60 },
        // The hand-made pack: every kind of brick and pickup.
        { "handmade", 1 }, { "handmade", 2 }, { "handmade", 3 }, { "handmade", 4 },
    };

    /// <summary>The original game: every volley in one run from the level's start, its state before each and how each ended.</summary>
    static (List<BoardSnapshot> States, List<(string Outcome, int Score, int Balls)> Outcomes) PlayThrough(int level, string? assets)
    {
        var states = new List<BoardSnapshot>();
        var outcomes = new List<(string Outcome, int Score, int Balls)>();
        using (var game = new BotGame(level, 3, assets))
        {
            states.Add(game.Snapshot());
            for (int i = 0; i < 12 && game.Outcome == "playing"; i++)
            {
                game.Play(Aims[i % Aims.Length]);
                var s = game.State();
                outcomes.Add((s.Outcome, s.Score, s.Balls));
                if (s.Outcome == "playing") states.Add(game.Snapshot());
            }
        }
        Assert.True(outcomes.Count >= 2, $"level {level} ended after {outcomes.Count} volley");
        return (states, outcomes);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AVolleyPlayedFromASnapshotEndsExactlyAsInTheGameItWasTakenFrom(string? pack, int level)
    {
        var (states, outcomes) = PlayThrough(level, pack is null ? null : GameWorld.HandMade);

        // Each volley again, in a fresh game started from the state before it.
        for (int i = 0; i < outcomes.Count; i++)
        {
            using var game = new BotGame(level, 3, pack is null ? null : GameWorld.HandMade, states[i], i);
            game.Play(Aims[i % Aims.Length]);
            var s = game.State();
            Assert.Equal(outcomes[i], (s.Outcome, s.Score, s.Balls));
            if (s.Outcome == "playing") Assert.Null(game.Snapshot().Difference(states[i + 1]));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AVolleyTriedAgainInAGameThatPlayedAnotherEndsAsInAFreshGame(string? pack, int level)
    {
        string? assets = pack is null ? null : GameWorld.HandMade;
        var (states, outcomes) = PlayThrough(level, assets);

        // One game takes every snapshot in turn, as the bot's tries do: forward, then back from the last (the way
        // the bot goes back a volley), each after a volley from another board, with other pieces, blasts and
        // flashes still about. Whatever that volley left must not reach the next try.
        var order = Enumerable.Range(0, outcomes.Count).Concat(Enumerable.Range(0, outcomes.Count).Reverse()).ToList();
        BotGame? game = null;
        try
        {
            foreach (int i in order)
            {
                if (game is { Reusable: true }) game.Reuse(states[i], i);
                else
                {
                    game?.Dispose();
                    game = new BotGame(level, 3, assets, states[i], i);
                }
                game.Play(Aims[i % Aims.Length]);
                var s = game.State();
                Assert.Equal(outcomes[i], (s.Outcome, s.Score, s.Balls));
                if (s.Outcome == "playing") Assert.Null(game.Snapshot().Difference(states[i + 1]));
            }
        }
        finally
        {
            game?.Dispose();
        }
    }

    [Fact]
    public void OnlyAGameBetweenVolleysIsTriedAgain()
    {
        using var game = new BotGame(3, 3, null);
        var start = game.Snapshot();
        Assert.True(game.Reusable);
        game.Controller.endTurn = false;
        Assert.False(game.Reusable);
        Assert.Throws<InvalidOperationException>(() => game.Reuse(start, 0));
    }

    [Fact]
    public void ASnapshotTellsADifferentGameApart()
    {
        BoardSnapshot a, b;
        using (var game = new BotGame(60, 3, null))
        {
            game.Play(80f);
            a = game.Snapshot();
        }
        using (var game = new BotGame(60, 3, null))
        {
            game.Play(100f);
            b = game.Snapshot();
        }
        Assert.Null(a.Difference(a));
        Assert.NotNull(a.Difference(b));
    }

    // Two games alike in everything but how far their random source has drawn play on differently (a rotator's
    // throw, a shard's flight): the snapshots must tell them apart, or the bot would try aims in the wrong game.
    [Fact]
    public void Snapshots_that_differ_only_in_random_draws_are_told_apart()
    {
        using var game = new BotGame(13, 3, null);
        game.Play(Aims[0]);
        var before = game.Snapshot();
        game.Controller.Runtime.Random.Next();
        var after = game.Snapshot();
        Assert.StartsWith("random draws", after.Difference(before));
    }

    // The bot weighs the board by the rows the bricks stand on now, after the board's advances: each row's bricks
    // and the lowest row are those of the bricks standing on the board, row 0 the last above the fail line.
    [Theory]
    [InlineData(null, 12)]
    [InlineData("handmade", 2)]
    [InlineData("handmade", 5)]
    public void The_bots_rows_are_the_rows_the_bricks_stand_on_after_the_advances(string? pack, int level)
    {
        using var game = new BotGame(level, 1, pack is null ? null : GameWorld.HandMade);
        var gc = game.Controller;
        for (int v = 0; v < 4 && game.Outcome == "playing"; v++)
        {
            game.Play(Aims[v]);
            if (game.Outcome != "playing") break;
            var state = game.State();
            var rows = new int[Grid.Rows];
            int lowest = Grid.Rows;
            var m = ObjectPoolerManager.Instance!;
            foreach (var pool in new[] { m.squarePooler, m.triangleBottomLeftPooler, m.triagleBottomRightPooler, m.triagleTopLeftPooler,
                         m.triagleTopRightPooler, m.squareHorizontalBomPooler, m.squareVerticalBomPooler, m.squareCrossBomPooler, m.squareSquareBomPooler })
                foreach (var o in pool!.PooledObjects)
                {
                    if (!o.ActiveInHierarchy) continue;
                    int row = (int)MathF.Round((o.Position.Y - gc.Ystart) / (gc.Yspace + 1f));
                    rows[Math.Clamp(row, 0, Grid.TopRow)]++;
                    lowest = Math.Min(lowest, row);
                }
            Assert.Equal(rows, state.RowBricks);
            Assert.Equal(lowest, state.LowestRow);
        }
        Assert.True(gc.slMoveNext >= 2, $"the board advanced only {gc.slMoveNext} times");
    }

    [Fact]
    public void TheSameLevelAndSeedGiveTheBotTheSameAims()
    {
        string Run()
        {
            var output = new StringWriter();
            PlayCommand.RunBot(new Program.Options { Level = 17, Seed = 1 }, output);
            var json = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
            return json.GetProperty("aims").ToString() + " " + json.GetProperty("score");
        }
        Assert.Equal(Run(), Run());
    }

    static Bot.SearchResult Result(string outcome, int star, int volleys)
    {
        var state = new BotState(outcome, volleys, 0, 0, 0, Grid.Rows, 1, 0, star, 0, new int[Grid.Rows], new int[Grid.Rows], default);
        var node = new Bot.Node { Aims = [], State = state, Board = null, Others = new() };
        return new Bot.SearchResult(Bot.Style.Safe, Enumerable.Repeat(node, volleys + 1).ToList(), 0, 0, 0);
    }

    [Theory]
    [InlineData("won", 1, 30, "lost", 3, 5, true)]    // a win beats no win
    [InlineData("won", 3, 30, "won", 2, 5, true)]     // more stars beat fewer, however many volleys
    [InlineData("won", 2, 12, "won", 2, 13, true)]    // same stars: fewer volleys win the tie
    [InlineData("won", 2, 13, "won", 2, 12, false)]
    [InlineData("won", 2, 12, "won", 2, 12, false)]   // a full tie keeps the game already chosen
    public void The_bots_second_game_replaces_the_first_only_when_it_is_better(string outcome, int star, int volleys,
        string otherOutcome, int otherStar, int otherVolleys, bool beats) =>
        Assert.Equal(beats, Result(outcome, star, volleys).Beats(Result(otherOutcome, otherStar, otherVolleys)));
}
