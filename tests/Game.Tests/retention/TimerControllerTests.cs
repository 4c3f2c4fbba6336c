using System.Diagnostics;
using System.Globalization;
using System.Text;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>The daily timer on an injected clock and zone, and the network time probe against a loopback server.</summary>
public sealed class TimerControllerTests
{
    static string Stored(DateTime localMidnight, TimeZoneInfo zone) =>
        TimerController.ToBinaryLocal(localMidnight, zone).ToString(CultureInfo.InvariantCulture);

    public static TheoryData<string, string?, string, bool, string> DailyCases => new()
    {
        // case, stored local midnight (null: no key), local now, answer, stored day afterwards
        { "fresh key", null, "2024-03-10 15:00:00", true, "2024-03-10" },
        { "yesterday, exactly 24 h later", "2024-03-09", "2024-03-10 00:00:00", true, "2024-03-10" },
        { "yesterday, one second short", "2024-03-09", "2024-03-09 23:59:59", false, "2024-03-09" },
        { "today", "2024-03-10", "2024-03-10 23:59:59", false, "2024-03-10" },
        { "a day in the future", "2024-03-15", "2024-03-10 12:00:00", false, "2024-03-15" },
        { "the future day itself", "2024-03-15", "2024-03-15 23:00:00", false, "2024-03-15" },
        { "a full day past the future day", "2024-03-15", "2024-03-16 00:00:00", true, "2024-03-16" },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void The_daily_test_answers_once_per_calendar_day(string @case, string? stored, string now, bool answer, string storedAfter)
    {
        _ = @case;
        foreach (var zone in new[] { TimeZoneInfo.Utc, RetentionWorld.UtcPlusOne })
        {
            using var w = new GameWorld();
            w.SetClock(DateTime.Parse(now, CultureInfo.InvariantCulture), zone);
            if (stored is not null) w.Settings.SetText(StoredKeys.LastDailyRateUsTime, Stored(DateTime.Parse(stored, CultureInfo.InvariantCulture), zone));
            w.Settings.Save();
            var timer = w.Create<TimerController>("TimerController");

            Assert.Equal(answer, timer.HasDailyRateUs());
            Assert.Equal(DateTime.Parse(storedAfter, CultureInfo.InvariantCulture), timer.GetDailyRateUs());
            Assert.False(timer.HasDailyRateUs()); // the day is used up by the first call
            // Written through at once: a fresh read of the file holds it.
            using var reread = new StoredSettings(w.DataDir);
            Assert.Equal(Stored(DateTime.Parse(storedAfter, CultureInfo.InvariantCulture), zone), reread.GetText(StoredKeys.LastDailyRateUsTime));
        }
    }

    [Fact]
    public void The_stored_text_is_the_binary_form_of_a_local_midnight()
    {
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 1, 1, 10, 0, 0), TimeZoneInfo.Utc);
        var timer = w.Create<TimerController>("TimerController");
        Assert.True(timer.HasDailyRateUs());
        Assert.Equal("-8584975396854775808", w.Settings.GetText(StoredKeys.LastDailyRateUsTime));

        // Read back on a device an hour east, the same instant is 01:00 there.
        w.Runtime.Services.Clock = new ManualClock(new DateTime(2024, 1, 1, 12, 0, 0), RetentionWorld.UtcPlusOne);
        Assert.Equal(new DateTime(2024, 1, 1, 1, 0, 0), timer.GetDailyRateUs());

        // The same form the runtime gives for a local time of this machine.
        var local = new DateTime(2024, 6, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.Equal(local.ToBinary(), TimerController.ToBinaryLocal(local, TimeZoneInfo.Local));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("12ab")]
    [InlineData("99999999999999999999999")]
    [InlineData("9223372036854775807")] // UTC kind with ticks past the year 9999
    public void An_unreadable_stored_day_counts_as_never_and_is_logged(string garbage)
    {
        using var log = new LogCapture();
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 3, 10, 9, 0, 0));
        w.Settings.SetText(StoredKeys.LastDailyRateUsTime, garbage);
        var timer = w.Create<TimerController>("TimerController");

        Assert.Equal(DateTime.MinValue, timer.GetDailyRateUs());
        Assert.True(timer.HasDailyRateUs());
        Assert.Equal(new DateTime(2024, 3, 10), timer.GetDailyRateUs());
        Assert.Contains("counts as never", log.Text);
    }

    // ---- the probe ----

    static async Task Answer(Stream s, int status, params (string, string)[] headers) =>
        await LoopbackHttpServer.Respond(s, status, status == 200 ? "OK" : "Error", "ok"u8.ToArray(), headers);

    static TimerController StartProbing(GameWorld w, string url, float timeout = 5f)
    {
        w.Settings.SetText(StoredKeys.NetworkTimeEndpoint, url);
        w.Runtime.Services.NetworkReachable = () => true;
        var timer = w.Create<TimerController>("TimerController", t => t.requestTimeoutSeconds = timeout);
        w.Host.Step(); // the service starts its first round on its first frame
        Assert.Equal(1, timer.roundsRunning);
        return timer;
    }

    [Fact]
    public async Task A_good_date_header_sets_the_network_time_in_local_time()
    {
        await using var server = new LoopbackHttpServer((_, s, _) => Answer(s, 200, ("Date", "Mon, 01 Jan 2024 12:00:00 GMT")));
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 5, 5, 8, 0, 0), RetentionWorld.UtcPlusOne);
        var timer = StartProbing(w, server.Url("/time"));

        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Equal(new DateTime(2024, 1, 1, 13, 0, 0), timer.NistTime);
        Assert.Equal(0, timer.tryingCount);
        Assert.Single(server.Requests);
        Assert.Equal("GET", server.Requests.Single().Method);

        // A known time is not asked again when the window regains focus; the count starts over.
        w.Runtime.SendAppFocus(true);
        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Single(server.Requests);
        Assert.Equal(0, timer.tryingCount);
    }

    public static TheoryData<string, int, string?> FailingAnswers => new()
    {
        // case, status, date header (null: none)
        { "no date header", 200, null },
        { "an empty date header", 200, "" },
        { "an ISO date", 200, "2024-01-01T12:00:00Z" },
        { "the wrong weekday", 200, "Tue, 01 Jan 2024 12:00:00 GMT" },
        { "a zone other than GMT", 200, "Mon, 01 Jan 2024 12:00:00 UTC" },
        { "a month in another language", 200, "Mon, 01 Ocak 2024 12:00:00 GMT" },
        { "an error status with a good date", 503, "Mon, 01 Jan 2024 12:00:00 GMT" },
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public async Task A_failed_probe_leaves_the_time_unknown_and_stops_after_the_limit(string @case, int status, string? date)
    {
        _ = @case;
        using var log = new LogCapture();
        await using var server = new LoopbackHttpServer((_, s, _) =>
            date is null ? Answer(s, status) : Answer(s, status, ("Date", date)));
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 5, 5, 8, 0, 0));
        var timer = StartProbing(w, server.Url("/time"));

        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Equal(DateTime.MinValue, timer.NistTime);
        // One round counts 1, each of its probes one more: three probes, then the limit of 4.
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(4, timer.tryingCount);
        Assert.Contains("Network time", log.Text);
    }

    [Fact]
    public async Task Focus_regains_share_the_count_so_a_failing_endpoint_is_not_asked_again()
    {
        await using var server = new LoopbackHttpServer((_, s, _) => Answer(s, 500));
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 5, 5, 8, 0, 0));
        bool online = false;
        w.Settings.SetText(StoredKeys.NetworkTimeEndpoint, server.Url("/time"));
        w.Runtime.Services.NetworkReachable = () => online;
        var timer = w.Create<TimerController>("TimerController");

        // Offline: the first round and a second one from a focus regain both wait, nothing counted yet.
        w.Host.Step(30);
        Assert.Equal(1, timer.roundsRunning);
        w.Runtime.SendAppFocus(true);
        w.Host.Step(30);
        Assert.Equal(2, timer.roundsRunning);
        Assert.Equal(0, timer.tryingCount);
        Assert.Empty(server.Requests);

        // Online: each round counts 1 (2) and probes; the first back counts its probe (3) and probes again, the
        // second counts its probe (4) and stops at the limit; the last probe counts too (5).
        online = true;
        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(5, timer.tryingCount);

        // Later regains count on and probe no more.
        w.Runtime.SendAppFocus(true);
        w.Runtime.SendAppFocus(true);
        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Equal(7, timer.tryingCount);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public async Task No_endpoint_set_means_no_request()
    {
        await using var server = new LoopbackHttpServer((_, s, _) => Answer(s, 200, ("Date", "Mon, 01 Jan 2024 12:00:00 GMT")));
        using var w = new GameWorld();
        w.Runtime.Services.NetworkReachable = () => true;
        var timer = w.Create<TimerController>("TimerController");
        w.Runtime.SendAppFocus(true);
        w.Host.Step(120);
        Assert.Empty(server.Requests);
        Assert.Equal(0, timer.roundsRunning);
        Assert.Equal(DateTime.MinValue, timer.NistTime);
    }

    [Fact]
    public async Task An_endpoint_that_never_answers_never_holds_a_frame()
    {
        using var log = new LogCapture();
        await using var server = new LoopbackHttpServer(async (_, _, cancel) => await Task.Delay(Timeout.Infinite, cancel));
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 5, 5, 8, 0, 0));
        var timer = StartProbing(w, server.Url("/time"), timeout: 0.4f);

        // While the requests hang, frames go on at once: the slowest of them is far below a 60 fps frame's budget
        // of a blocking call (a hung request would hold one for the whole timeout).
        var slowest = TimeSpan.Zero;
        long frames = 0;
        var watch = Stopwatch.StartNew();
        while (timer.roundsRunning > 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            var frame = Stopwatch.StartNew();
            w.Host.Step();
            frames++;
            if (frame.Elapsed > slowest) slowest = frame.Elapsed;
            Thread.Sleep(1);
        }
        Assert.Equal(0, timer.roundsRunning);
        Assert.True(slowest < TimeSpan.FromMilliseconds(200), $"a frame took {slowest.TotalMilliseconds:0} ms");
        Assert.True(frames > 60, $"only {frames} frames ran during three timeouts");
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(DateTime.MinValue, timer.NistTime);
        Assert.Contains("timed out", log.Text);
    }

    [Fact]
    public async Task An_endpoint_answering_a_hundred_megabytes_is_cut_off_and_logged()
    {
        using var log = new LogCapture();
        await using var server = new LoopbackHttpServer(async (_, s, cancel) =>
        {
            // No length announced: the body simply never seems to end.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nDate: Mon, 01 Jan 2024 12:00:00 GMT\r\nConnection: close\r\n\r\n"), cancel);
            var chunk = new byte[64 * 1024];
            for (int sent = 0; sent < 100 * 1024 * 1024; sent += chunk.Length) await s.WriteAsync(chunk, cancel);
        });
        using var w = new GameWorld();
        w.SetClock(new DateTime(2024, 5, 5, 8, 0, 0));
        var timer = StartProbing(w, server.Url("/time"));

        Assert.True(w.StepUntil(() => timer.roundsRunning == 0));
        Assert.Equal(DateTime.MinValue, timer.NistTime);
        Assert.Contains("over the limit", log.Text);
        w.Host.Step(10); // and the game runs on
    }

    [Theory]
    [InlineData("Tue, 15 Nov 1994 08:12:31 GMT", "1994-11-15T08:12:31")]
    [InlineData("Sun, 29 Feb 2032 23:59:59 GMT", "2032-02-29T23:59:59")]
    public void The_http_date_is_read_exactly_as_utc(string header, string utc)
    {
        Assert.True(TimerController.TryParseHttpDate(header, out var parsed));
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        Assert.Equal(DateTime.Parse(utc, CultureInfo.InvariantCulture), parsed);
        Assert.False(TimerController.TryParseHttpDate(header.Replace(", ", ",  "), out _));
        Assert.False(TimerController.TryParseHttpDate(header.ToLowerInvariant(), out _));
    }
}
