/*
 * Checks the JSON-lines event log and the named animation player. The log is tested through a real
 * file for order and appending, and through its Format method for the exact text of one line. The
 * animation test steps a headless runtime and reads the object's scale, the playing name and the
 * Completed event. Times passed to the log are fixed, so its output can be compared exactly.
 */
using System.Numerics;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Services;

public sealed class AnalyticsAndAnimationTests : IDisposable
{
    /// <summary>
    /// The name is unique for each test instance, and nothing here creates the folder: the log has
    /// to make it when it opens its file.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bv-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Just one of the tests writes to disk, so the folder often does not exist.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_event_log_holds_one_json_line_per_event_in_order_and_appends_across_runs()
    {
        var path = Path.Combine(_dir, "events.jsonl");
        var at = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        using (var log = new EventLogAnalytics(path, () => at))
        {
            log.CustomEvent("level_start", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "Stage \"3\"" });
            log.CustomEvent("level_win");
            log.Flush();
        }
        // A second log on the same path must add to the two lines already there; overwriting them
        // would fail the count of three below.
        using (var again = new EventLogAnalytics(path, () => at))
        {
            again.CustomEvent("third", new Dictionary<string, object?> { ["ratio"] = 0.5, ["ok"] = true, ["none"] = null });
            again.Flush();
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("level_start", first.GetProperty("name").GetString());
        Assert.Equal(3, first.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.Equal("Stage \"3\"", first.GetProperty("parameters").GetProperty("name").GetString());
        Assert.Equal(at, first.GetProperty("time").GetDateTimeOffset());
        Assert.Equal(EventLogAnalytics.EngineSource, first.GetProperty("source").GetString());
        Assert.Equal("level_win", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
        var third = JsonDocument.Parse(lines[2]).RootElement.GetProperty("parameters");
        Assert.Equal(0.5, third.GetProperty("ratio").GetDouble());
        Assert.True(third.GetProperty("ok").GetBoolean());
        Assert.Equal(JsonValueKind.Null, third.GetProperty("none").ValueKind);
    }

    [Fact]
    public void An_event_line_gives_its_time_in_utc_with_a_z_and_names_its_source()
    {
        // 09:30:15.250 at three hours ahead is 06:30:15.2500000Z.
        var at = new DateTimeOffset(2026, 12, 24, 9, 30, 15, 250, TimeSpan.FromHours(3));
        var line = EventLogAnalytics.Format(at, "app-services", "game_win_level", new Dictionary<string, object?> { ["level_number"] = 12L });
        Assert.StartsWith("{\"time\":\"2026-12-24T06:30:15.2500000Z\",\"source\":\"app-services\",\"name\":\"game_win_level\"", line);
        Assert.DoesNotContain("\\u", line);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_value_json_cannot_hold_is_written_as_null_instead_of_throwing_at_the_caller(double value)
    {
        // The cast keeps NaN and both infinities, so double and float are each covered, while
        // `level` shows that the other parameters survive.
        var line = EventLogAnalytics.Format(DateTimeOffset.UnixEpoch, "engine", "level_end",
            new Dictionary<string, object?> { ["ratio"] = value, ["ratio_f"] = (float)value, ["level"] = 3 });
        var parameters = JsonDocument.Parse(line).RootElement.GetProperty("parameters");
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("ratio").ValueKind);
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("ratio_f").ValueKind);
        Assert.Equal(3, parameters.GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_named_animation_plays_once_to_its_end_and_an_unknown_name_plays_nothing()
    {
        using var rt = new Runtime();
        var host = new HeadlessHost(rt);
        var o = rt.CreateObject("start-effect");
        var player = o.AddComponent<AnimationPlayer>();
        player.Add(AnimationClip.Pop("start", 0.5f, from: 0.5f, peak: 1.2f, to: 1f));
        string? completed = null;
        player.Completed += n => completed = n;

        player.Play("missing");
        Assert.False(player.IsPlaying());
        player.Play("start");
        // Play applies the starting scale at once, before a frame is stepped.
        Assert.Equal(new Vector2(0.5f), o.LocalScale);
        host.Run(0.25f);
        Assert.Equal("start", player.Playing());
        Assert.True(o.LocalScale.X > 0.5f);
        // Together with the 0.25 s above this makes 0.55 s, just past the clip's 0.5 s, so it ends
        // and leaves the scale at its `to` value.
        host.Run(0.3f);
        Assert.False(player.IsPlaying());
        Assert.Equal("start", completed);
        Assert.Equal(new Vector2(1f), o.LocalScale);
    }
}
