using System.Collections;
using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Services;

/// <summary>
/// The long-lived timer service, reached through <see cref="Instance"/>. Its daily timer answers, once per calendar
/// day of the device clock, whether a once-a-day offer may be made (the rate prompt asks it). Its network time
/// probe reads the "date" header of a GET to the endpoint named in the settings and keeps it as
/// <see cref="NistTime"/>; the daily timer never reads it. With no endpoint set nothing is requested.
/// The request runs off the frame loop; its sequence resumes on the frame after it completes.
/// </summary>
public sealed class TimerController : RunService
{
    public static TimerController? Instance;

    public const string LastDailyRateUsTimeKey = StoredKeys.LastDailyRateUsTime;

    /// <summary>The fixed-length HTTP date: "Tue, 15 Nov 1994 08:12:31 GMT".</summary>
    public const string HttpDatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    // Bits of the binary date-time form: bit 63 marks a local time, bit 62 a UTC one, bits 0-61 hold the ticks.
    const ulong LocalKindBit = 0x8000_0000_0000_0000;
    const ulong UtcKindBit = 0x4000_0000_0000_0000;
    const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>No probe starts once <see cref="tryingCount"/> has reached this.</summary>
    public int maxTryingCount = 4;

    /// <summary>Probe rounds so far, shared by every run of <see cref="GetCurrentDate"/>; each probe counts too.</summary>
    public int tryingCount;

    /// <summary>Time allowed for one probe, body included.</summary>
    public float requestTimeoutSeconds = 5f;

    /// <summary>Largest response body a probe reads; only its headers matter.</summary>
    public int maxResponseBytes = 64 * 1024;

    DateTime _nistTime = DateTime.MinValue;
    // The probed instant in UTC and the device clock's UTC when it came.
    DateTime _nistUtc, _nistAt;

    /// <summary>The last probed network time in local time; <see cref="DateTime.MinValue"/> while unknown.</summary>
    public DateTime NistTime => _nistTime;

    /// <summary>
    /// Now by the network time: the last probed time moved on by the device clock's time since the probe; null while
    /// none is known (no endpoint set, or no probe has answered).
    /// </summary>
    public DateTime? NetworkUtcNow => _nistTime == DateTime.MinValue ? null
        : _nistUtc + (Clock.UtcNow - _nistAt);

    /// <summary>Probes started in this run, and rounds of <see cref="GetCurrentDate"/> not yet ended (the tests read them).</summary>
    public int probesStarted, roundsRunning;

    IClock Clock => Runtime.Services.Clock;

    protected override bool Claim() => Claim(ref Instance, this);

    protected override void Release() => Release(ref Instance, this);

    /// <summary>The first round of probing, as the service starts.</summary>
    protected override void OnStarted() => StartSequence(GetCurrentDate());

    protected override void OnAppFocus(bool focused)
    {
        if (focused && ReferenceEquals(Instance, this)) StartSequence(GetCurrentDate());
    }

    internal static void ResetStatics() => Instance = null;

    // ---- the daily timer ----

    /// <summary>
    /// True at the first call of each calendar day (and the very first call ever), and then stores today; every
    /// call uses up the day, whether or not something is shown after it.
    /// </summary>
    public bool HasDailyRateUs()
    {
        var last = GetDailyRateUs();
        // Whole days truncate towards zero: a stored midnight answers true from the next midnight on, and a
        // stored day in the future (a clock set back) answers false until the clock passes it by a day.
        bool answer = last == DateTime.MinValue || (Clock.LocalNow() - last).Days > 0;
        if (answer) SetDailyRateUsTime();
        return answer;
    }

    /// <summary>The stored day as local time, or <see cref="DateTime.MinValue"/> when none is stored or it cannot be read.</summary>
    public DateTime GetDailyRateUs()
    {
        var text = Runtime.Settings?.GetText(LastDailyRateUsTimeKey) ?? "";
        if (text.Length == 0) return DateTime.MinValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long data)
            && TryFromBinary(data, Clock.LocalZone, out var local))
            return local;
        Log.Warning($"Stored \"{LastDailyRateUsTimeKey}\" is not a date ('{Shorten(text)}'); it counts as never, and today's date replaces it.");
        return DateTime.MinValue;
    }

    /// <summary>Stores today's local midnight and writes the settings through at once.</summary>
    public void SetDailyRateUsTime()
    {
        var settings = Runtime.Settings;
        if (settings is null) return;
        long data = ToBinaryLocal(Clock.Today(), Clock.LocalZone);
        settings.SetText(LastDailyRateUsTimeKey, data.ToString(CultureInfo.InvariantCulture));
        settings.Save();
    }

    /// <summary>
    /// A local time in the binary date-time form of local times: bit 63 set, bit 62 clear, the UTC instant's ticks
    /// in bits 0-61 (what <see cref="DateTime.ToBinary"/> gives for a local time on a device in <paramref name="zone"/>).
    /// </summary>
    public static long ToBinaryLocal(DateTime local, TimeZoneInfo zone) =>
        unchecked((long)((ulong)Clocks.ToUtc(local, zone).Ticks | LocalKindBit));

    /// <summary>
    /// Reads the binary date-time form back: a local or UTC instant becomes local time of <paramref name="zone"/>;
    /// an unzoned one is taken as it stands. False when the ticks are out of range.
    /// </summary>
    public static bool TryFromBinary(long data, TimeZoneInfo zone, out DateTime local)
    {
        ulong bits = unchecked((ulong)data);
        long ticks = (long)(bits & TicksMask);
        local = DateTime.MinValue;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        if ((bits & (LocalKindBit | UtcKindBit)) == 0)
        {
            local = new DateTime(ticks);
            return true;
        }
        try
        {
            local = Clocks.ToLocal(new DateTime(ticks, DateTimeKind.Utc), zone);
            return true;
        }
        catch (ArgumentException)
        {
            return false; // an instant that has no local time this side of year 1 or 9999
        }
    }

    // ---- the network time probe ----

    string Endpoint => Runtime.Settings?.GetText(StoredKeys.NetworkTimeEndpoint).Trim() ?? "";

    /// <summary>
    /// One round of probing: once the network is reachable, count the round, probe while the network time is
    /// unknown and the count is below the limit, and start counting again once the time is known.
    /// </summary>
    public IEnumerator GetCurrentDate()
    {
        if (Endpoint.Length == 0) yield break;
        roundsRunning++;
        while (!Runtime.Services.NetworkReachable()) yield return null;
        tryingCount++;
        while (_nistTime == DateTime.MinValue && tryingCount < maxTryingCount)
        {
            yield return GetNistTime();
            // Each probe counts, or a failing endpoint would be asked without end.
            tryingCount++;
        }
        if (_nistTime != DateTime.MinValue) tryingCount = 0;
        roundsRunning--;
    }

    /// <summary>One probe: a GET to the endpoint, its "date" header parsed as UTC and kept in local time.</summary>
    public IEnumerator GetNistTime()
    {
        var url = Endpoint;
        if (url.Length == 0) yield break;
        probesStarted++;
        var request = Runtime.Services.Http.GetAsync(url, TimeSpan.FromSeconds(requestTimeoutSeconds), maxResponseBytes);
        yield return request;
        var result = request.Result;
        if (!result.Ok)
        {
            Log.Warning("Network time: " + result.Error);
            _nistTime = DateTime.MinValue;
            yield break;
        }
        var header = result.Header("date");
        if (string.IsNullOrWhiteSpace(header))
        {
            Log.Warning("Network time: the response has no \"date\" header.");
            _nistTime = DateTime.MinValue;
            yield break;
        }
        if (!TryParseHttpDate(header, out var utc))
        {
            Log.Warning($"Network time: the \"date\" header '{Shorten(header)}' is not an HTTP date like 'Tue, 15 Nov 1994 08:12:31 GMT'.");
            yield break;
        }
        _nistTime = Clocks.ToLocal(utc, Clock.LocalZone);
        _nistUtc = utc;
        _nistAt = Clock.UtcNow;
    }

    /// <summary>Parses the fixed-length HTTP date exactly, English day and month names, as a UTC instant.</summary>
    public static bool TryParseHttpDate(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, HttpDatePattern, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    // Outside text in a log line: short and on one line.
    static string Shorten(string text)
    {
        var s = text.Length > 60 ? text[..60] + "…" : text;
        return s.ReplaceLineEndings(" ");
    }
}
