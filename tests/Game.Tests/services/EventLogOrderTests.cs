/*
 * Plays one level to a win and another to a loss in a GameWorld whose analytics service is an
 * EventLogAnalytics writing to a temporary file. Lines then flushes the log and turns the file
 * into tuples, which are compared as a whole list, so a missing, extra or misplaced event fails
 * the test. The log has to be put in place before Start, because the first expected events belong
 * to the start of play.
 */
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Tests.Outcome;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Services;

/// <summary>Every event of a won and of a lost level as the event log holds them: in order, with source and level.</summary>
public sealed class EventLogOrderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the two tests never write to the same file.
    /// </summary>
    readonly string _path = Path.Combine(Path.GetTempPath(), "bv-events-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// Level is null for an event without level_number. The parameter count shows that a plain
    /// event carries nothing and a level event carries nothing besides its level.
    /// </summary>
    List<(string Source, string Name, int? Level, int Parameters)> Lines(EventLogAnalytics log)
    {
        // Without the flush, events still waiting to be written could be missing from the file.
        log.Flush();
        var result = new List<(string, string, int?, int)>();
        foreach (var line in File.ReadAllLines(_path))
        {
            var e = JsonDocument.Parse(line).RootElement;
            Assert.EndsWith("Z", e.GetProperty("time").GetString());
            var p = e.GetProperty("parameters");
            int? level = p.TryGetProperty("level_number", out var n) ? n.GetInt32() : null;
            result.Add((e.GetProperty("source").GetString()!, e.GetProperty("name").GetString()!, level, p.EnumerateObject().Count()));
        }
        return result;
    }

    [Fact]
    public void A_won_level_logs_play_then_win_each_plain_event_before_its_level_event()
    {
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(12, 1, keys, keys));
        using var log = new EventLogAnalytics(_path);
        w.Runtime.Services.Analytics = log;
        w.Start(12);
        w.Aim(90f);
        // The aim of 90 starts the winning volley; the run stops as soon as the level is won, or
        // fails the test after 30.
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        Assert.Equal(
        [
            ("engine", "game_play", null, 0), ("engine", "game_play_level", 12, 1),
            ("engine", "game_win", null, 0), ("engine", "game_win_level", 12, 1),
        ], Lines(log));
    }

    [Fact]
    public void A_lost_level_logs_play_then_out_of_move_when_the_offer_opens_then_lose()
    {
        using var w = new GameWorld();
        using var log = new EventLogAnalytics(_path);
        w.Runtime.Services.Analytics = log;
        w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        // Closing the offer is what turns running out of moves into a loss, so the lose pair must
        // follow the out-of-move pair in the log.
        w.Tap(w.Continue(), "butClose");
        Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, 1f));
        Assert.Equal(
        [
            ("engine", "game_play", null, 0), ("engine", "game_play_level", 6, 1),
            ("engine", "game_out_of_move", null, 0), ("engine", "game_out_of_move_level", 6, 1),
            ("engine", "game_lose", null, 0), ("engine", "game_lose_level", 6, 1),
        ], Lines(log));
    }
}
