using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>Opens links outside the game (the store page, a web page).</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused (not an allowed kind of link) or could not be opened.</summary>
    bool Open(string url);

    /// <summary>
    /// Opens <paramref name="url"/> and tells <paramref name="finished"/>, on the main thread, whether the system
    /// could open it (an opener that only knows later, when the desktop's opener exits, calls it then).
    /// </summary>
    void Open(string url, Action<bool> finished) => finished(Open(url));

    /// <summary>Shows a folder of this computer in the desktop's file manager; false when that cannot be done.</summary>
    bool OpenFolder(string folder) => false;
}

/// <summary>What the platform reports about the device, as the diagnostics panel and the special-device check read it.</summary>
public interface IDeviceInfo
{
    string DeviceModel { get; }
    string DeviceName { get; }

    /// <summary>"Handheld", "Desktop", "Console" or "Unknown".</summary>
    string DeviceKind { get; }

    /// <summary>An identifier of this installation, the same on every start.</summary>
    string DeviceUniqueIdentifier { get; }
    string GraphicsDeviceName { get; }

    /// <summary>The graphics interface kind, as "OpenGLCore".</summary>
    string GraphicsDeviceType { get; }
    string GraphicsDeviceVersion { get; }
    string OperatingSystem { get; }
    int ProcessorCount { get; }
    string ProcessorType { get; }

    /// <summary>The system language by its English name ("English", "Turkish").</summary>
    string SystemLanguage { get; }
}

/// <summary>The outside services of one runtime; the host puts its real ones in, tests put doubles.</summary>
public sealed class Services
{
    public ILinkOpener Links { get; set; } = new RefusingLinkOpener();

    public IDeviceInfo Device { get; set; } = new PlainDeviceInfo();

    /// <summary>The engine's custom events; the desktop writes them to the event log in the data folder.</summary>
    public IAnalytics Analytics { get; set; } = NullAnalytics.Instance;

    /// <summary>Server-side settings; by default every query answers its fallback.</summary>
    public IRemoteSettings RemoteSettings { get; set; } = NoRemoteSettings.Instance;

    /// <summary>The ads SDK; by default one that never loads an ad.</summary>
    public IAdsSdk Ads { get; set; } = NoAds.Instance;

    /// <summary>Decodes downloaded pictures; by default none is decoded.</summary>
    public IImageDecoder Images { get; set; } = NoImageDecoder.Instance;

    /// <summary>What the game offers a self-drawn ad to show; null when it offers nothing.</summary>
    public IHouseAdSource? HouseAds { get; set; }

    /// <summary>The app-services SDK (dependency check, its analytics, push messaging); headless: one that does nothing.</summary>
    public IAppServices AppServices { get; set; } = NullAppServices.Instance;

    /// <summary>The social network's SDK; headless: one that does nothing.</summary>
    public ISocialSdk Social { get; set; } = new NullSocialSdk();

    /// <summary>The game's own question before push notifications are allowed; set by the game.</summary>
    public IPermissionPrompt PermissionPrompt { get; set; } = NoPermissionPrompt.Instance;
    /// <summary>The device clock and time zone.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Work in a process of its own (the level check); by default none runs.</summary>
    public IBackgroundJobs Jobs { get; set; } = NoBackgroundJobs.Instance;

    HttpService? _http;

    /// <summary>HTTP for outside services; made on first use.</summary>
    public HttpService Http
    {
        get => _http ??= new HttpService();
        set => _http = value;
    }

    /// <summary>Whether the network can be reached at all (no request is made); cheap enough to poll every frame.</summary>
    public Func<bool> NetworkReachable { get; set; } = static () => Network.IsReachable;

    /// <summary>Static methods of platform classes (the notification plugin); the host registers what it has.</summary>
    public IAndroidClassBridge AndroidClasses { get; set; } = new AndroidClassRegistry();

    /// <summary>
    /// Called on the main thread after the player turned an outside service on or off in the stored settings; the
    /// host connects or disconnects at once. Headless: nothing to do.
    /// </summary>
    public Action? SwitchesChanged { get; set; }

    /// <summary>The daily level's proof, in a process of its own given the day; by default none runs.</summary>
    public IBackgroundJobs DailyJobs { get; set; } = NoBackgroundJobs.Instance;
}

/// <summary>Opens nothing and says so in the log (headless runs).</summary>
public sealed class RefusingLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        Log.Info($"Link not opened (no opener on this host): {url}");
        return false;
    }
}

/// <summary>Device information from the .NET runtime alone, for headless hosts.</summary>
public class PlainDeviceInfo : IDeviceInfo
{
    public virtual string DeviceModel => "Headless";
    public virtual string DeviceName => Environment.MachineName;
    public virtual string DeviceKind => "Unknown";
    public virtual string DeviceUniqueIdentifier => "";
    public virtual string GraphicsDeviceName => "Null Device";
    public virtual string GraphicsDeviceType => "Null";
    public virtual string GraphicsDeviceVersion => "";
    public virtual string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public virtual int ProcessorCount => Environment.ProcessorCount;
    public virtual string ProcessorType => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public virtual string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>The English name of a culture's language without its region ("English" for en-GB), "Unknown" for the invariant one.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !c.Equals(CultureInfo.InvariantCulture)) c = c.Parent;
        if (c.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.EnglishName)) return "Unknown";
        int paren = c.EnglishName.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? c.EnglishName[..paren] : c.EnglishName;
    }
}
