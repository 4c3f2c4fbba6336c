namespace BrickVolley.Engine;

/// <summary>
/// The device clock: the current instant and the time zone that turns it into local time. Daily offers and
/// reminders read it through the runtime's services, so a test can set the day, the hour and the zone.
/// </summary>
public interface IClock
{
    /// <summary>The current instant, in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's time zone.</summary>
    TimeZoneInfo LocalZone { get; }
}

/// <summary>The machine's own clock and time zone.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A clock that stands still until told otherwise: the tests' clock.</summary>
public sealed class ManualClock : IClock
{
    /// <param name="utcNow">The starting instant; its kind is taken as UTC.</param>
    /// <param name="zone">The device's zone; UTC when null.</param>
    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>Moves the clock on (or back, with a negative span).</summary>
    public void Advance(TimeSpan by) => UtcNow += by;

    /// <summary>Sets the clock to a local wall-clock time of its zone.</summary>
    public void SetLocal(DateTime local) => UtcNow = Clocks.ToUtc(local, LocalZone);
}

/// <summary>Local-time arithmetic on a clock.</summary>
public static class Clocks
{
    /// <summary>The current local time of the clock's zone.</summary>
    public static DateTime LocalNow(this IClock clock) => ToLocal(clock.UtcNow, clock.LocalZone);

    /// <summary>Today's local midnight.</summary>
    public static DateTime Today(this IClock clock) => clock.LocalNow().Date;

    /// <summary>A UTC instant as wall-clock time in <paramref name="zone"/>.</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);

    /// <summary>
    /// A wall-clock time of <paramref name="zone"/> as a UTC instant. A time skipped or repeated by a clock change
    /// takes the zone's standard offset, rather than failing.
    /// </summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        long ticks = wall.Ticks - zone.GetUtcOffset(wall).Ticks;
        return new DateTime(Math.Clamp(ticks, 0L, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }
}
