using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Levels;

/// <summary>
/// The bot tries each aim in a fresh game put into the state of the game it looks ahead from. That is only sound if
/// the volley played there ends exactly as it would in the original game, board, balls, score, clocks and random
/// draws alike; these tests hold it to that, volley after volley, and hold the bot to its own determinism.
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

    [Theory]
    [MemberData(nameof(Levels))]
    public void AVolleyPlayedFromASnapshotEndsExactlyAsInTheGameItWasTakenFrom(string? pack, int level)
    {
        string? assets = pack is null ? null : GameWorld.HandMade;
        // The original game: every volley in one run from the level's start, its state after each.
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

        // Each volley again, in a fresh game started from the state before it.
        for (int i = 0; i < outcomes.Count; i++)
        {
            using var game = new BotGame(level, 3, assets, states[i], i);
            game.Play(Aims[i % Aims.Length]);
            var s = game.State();
            Assert.Equal(outcomes[i], (s.Outcome, s.Score, s.Balls));
            if (s.Outcome == "playing") Assert.Null(game.Snapshot().Difference(states[i + 1]));
        }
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

    [Fact]
    public void TheSameLevelAndSeedGiveTheBotTheSameAims()
    {
        string Run()
        {
            var output = new StringWriter();
            Bot.Run(new Program.Options { Level = 17, Seed = 1 }, output);
            var json = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
            return json.GetProperty("aims").ToString() + " " + json.GetProperty("score");
        }
        Assert.Equal(Run(), Run());
    }
}
