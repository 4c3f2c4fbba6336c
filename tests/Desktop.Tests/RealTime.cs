namespace BrickVolley.Desktop.Tests;

/// <summary>Waiting in real time for what another process or thread does.</summary>
internal static class RealTime
{
    /// <summary>Polls <paramref name="condition"/> until it holds or <paramref name="seconds"/> have passed; whether it holds at the end.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }
}
