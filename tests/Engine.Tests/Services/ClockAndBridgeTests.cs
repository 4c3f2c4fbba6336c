/*
 * Converts between local time and UTC in a zone built by hand, so results do not depend on the
 * machine's settings, and calls a registered class through handles that the registry opens. The
 * calls end in `Echo`, which records what reaches it.
 */
namespace BrickVolley.Engine.Tests;

/// <summary>Local-time arithmetic on an injected zone, and the in-process class bridge.</summary>
public sealed class ClockAndBridgeTests
{
    // An hour ahead in summer: clocks jump from 02:00 to 03:00 on the last Sunday of March.
    static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Test summer", TimeSpan.FromHours(1), "test", "test", "test summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Winter is one hour ahead of UTC and summer two, so midnight becomes 23:00 in January and
    /// 22:00 in July.
    /// </summary>
    [Theory]
    [InlineData("2030-01-15 00:00", "2030-01-14 23:00")]
    [InlineData("2030-07-15 00:00", "2030-07-14 22:00")]
    [InlineData("2030-03-31 02:30", "2030-03-31 01:30")] // skipped by the clock change: the standard offset, no failure
    public void A_local_time_becomes_its_utc_instant_in_the_given_zone(string local, string utc)
    {
        var at = Clocks.ToUtc(DateTime.Parse(local), Summer);
        Assert.Equal(DateTime.Parse(utc), at);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, at.Kind);
    }

    [Fact]
    public void A_manual_clock_reads_local_time_and_today_in_its_zone()
    {
        // 22:30 UTC is 00:30 the next day in summer, so Today must follow the local date and not
        // the UTC one.
        var clock = new ManualClock(new DateTime(2030, 7, 14, 22, 30, 0), Summer);
        Assert.Equal(new DateTime(2030, 7, 15, 0, 30, 0), clock.LocalNow());
        Assert.Equal(new DateTime(2030, 7, 15), clock.Today());
        clock.SetLocal(new DateTime(2030, 12, 24, 18, 0, 0));
        Assert.Equal(new DateTime(2030, 12, 24, 17, 0, 0), clock.UtcNow);
    }

    sealed class Echo : IAndroidStaticClass
    {
        public readonly List<string> Calls = new();

        public void CallStatic(string method, object?[] args)
        {
            // Throws on a wrong argument type before the call is recorded, which is why `Calls`
            // ends with a single entry.
            AndroidClassRegistry.Expect(method, args, typeof(int), typeof(long));
            Calls.Add($"{method}({args[0]}, {args[1]})");
        }
    }

    [Fact]
    public void The_registry_serves_registered_classes_through_handles_that_close()
    {
        var registry = new AndroidClassRegistry();
        var echo = new Echo();
        registry.Register("com.example.Echo", echo);

        var handle = registry.Open("com.example.Echo");
        handle.CallStatic("add", 1, 2L);
        // The literal 2 is an int where a long is expected. The message counts arguments from one.
        var wrong = Assert.Throws<InvalidOperationException>(() => handle.CallStatic("add", 1, 2));
        Assert.Contains("argument 2 must be Int64", wrong.Message);
        handle.Dispose();
        // The arguments are valid here, so the refusal comes from the closed handle.
        Assert.Throws<InvalidOperationException>(() => handle.CallStatic("add", 1, 2L));
        Assert.Equal(["add(1, 2)"], echo.Calls);

        var missing = Assert.Throws<InvalidOperationException>(() => registry.Open("com.example.Missing"));
        Assert.Contains("com.example.Missing", missing.Message);
    }
}
