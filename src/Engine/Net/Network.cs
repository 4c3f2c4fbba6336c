using System.Net.NetworkInformation;

namespace BrickVolley.Engine;

/// <summary>Whether the machine has a network at all; no request is made.</summary>
public static class Network
{
    private const long RecheckMilliseconds = 1000;
    // Far enough back that the first read asks the OS (the tick count starts at 0 at boot).
    private static long _checkedAt = -2 * RecheckMilliseconds;
    private static volatile bool _reachable;
    private static readonly object Lock = new();

    /// <summary>
    /// True when some network interface other than loopback is up. Asks the OS at most once a second, so
    /// it is cheap to poll every frame. When the OS cannot tell, it says true and lets the request decide.
    /// </summary>
    public static bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (now - Interlocked.Read(ref _checkedAt) < RecheckMilliseconds) return _reachable;
            lock (Lock)
            {
                if (now - _checkedAt < RecheckMilliseconds) return _reachable;
                try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { _reachable = true; }
                catch (PlatformNotSupportedException) { _reachable = true; }
                Interlocked.Exchange(ref _checkedAt, now);
                return _reachable;
            }
        }
    }
}
