using System.Diagnostics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>Helpers of the retention tests: zones, the injected clock, and stepping frames while real I/O completes.</summary>
internal static class RetentionWorld
{
    public static readonly TimeZoneInfo UtcPlusOne =
        TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "UTC+1 (test)", "UTC+1 (test)");

    /// <summary>A manual clock showing <paramref name="local"/> in <paramref name="zone"/>, set on the world's services.</summary>
    public static ManualClock SetClock(this GameWorld w, DateTime local, TimeZoneInfo? zone = null)
    {
        var clock = new ManualClock(DateTime.UnixEpoch, zone ?? TimeZoneInfo.Utc);
        clock.SetLocal(local);
        w.Runtime.Services.Clock = clock;
        return clock;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, sleeping a little between frames so that a request on
    /// another thread can finish; false after <paramref name="realSeconds"/> of real time.
    /// </summary>
    public static bool StepUntil(this GameWorld w, Func<bool> condition, double realSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            w.Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>A scene object holding a behaviour whose fields are set before it starts.</summary>
    public static T Create<T>(this GameWorld w, string name, Action<T>? configure = null) where T : Behaviour, new()
    {
        var o = w.Runtime.CreateObject(name);
        o.SetActive(false);
        var b = o.AddComponent<T>();
        configure?.Invoke(b);
        o.SetActive(true);
        return b;
    }
}
