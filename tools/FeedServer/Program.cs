/*
 * Runs a small command-line tool that offers sample promotional content to the game, either live
 * over HTTP or as files for another web server. Main reads the options, then either has a
 * SampleServer write its files and exits, or starts it and blocks until Ctrl+C. Both routes draw
 * the pictures into memory first and build the same feed and settings JSON, with picture links
 * formed from BaseUrl. Once started, a background thread answers requests one at a time until the
 * listener is stopped by Dispose.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using BrickVolley.Game.Rules;
using BrickVolley.Engine;
using MoreApp;

namespace BrickVolley.FeedServer;

/// <summary>
/// A local server to try the game's outside content against, on loopback only: the cross-promotion feed (a form
/// POST to the feed path), the feed's pictures (drawn here) and a remote settings document.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: feedserver [--port N] [--ball-bonus N] [--hostile] [--write DIR --base URL]\n" +
        "  --port N        port on 127.0.0.1 (default 8765; 0 picks a free one)\n" +
        "  --ball-bonus N  the remote \"ball_bonus\" served (default 3)\n" +
        "  --hostile       a feed of ten small entries, every picture 2048 x 2048 pixels\n" +
        "  --write DIR     write the files to DIR for a web server instead (with --base, the address they will be at)";

    /// <summary>
    /// Exit codes: 0 for help, a finished write or a normal stop; 1 when the port cannot be
    /// listened on; 2 for a bad option or a missing --base.
    /// </summary>
    public static int Main(string[] args)
    {
        int port = 8765, bonus = 3;
        bool hostile = false;
        string? write = null, baseUrl = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Both helpers move i onto the value they read, so the loop's own i++ then steps to
            // the next option. They move it even when the value is refused: "--port abc" falls
            // through to the default case with args[i] being "abc", so the message names the
            // value. With nothing after "--port", i stays put and the option itself is named.
            bool Text(out string v) { v = i + 1 < args.Length ? args[++i] : ""; return v.Length > 0 && !v.StartsWith("--", StringComparison.Ordinal); }
            // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" are refused, as is a
            // number too large for an int. No lower bound check is needed in the cases below.
            bool Int(out int v) { v = 0; return i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out v); }
            switch (args[i])
            {
                case "--port" when Int(out var p) && p <= 65535: port = p; break;
                case "--ball-bonus" when Int(out var b): bonus = b; break;
                case "--hostile": hostile = true; break;
                case "--write" when Text(out var d): write = d; break;
                // The trailing slash goes because every path constant appended to the base already
                // begins with one.
                case "--base" when Text(out var u) && Urls.IsSchemeAndHost(u): baseUrl = u.TrimEnd('/'); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"feedserver: bad option '{args[i]}'.\n{Usage}"); return 2;
            }
        }
        if (write is not null)
        {
            if (baseUrl is null)
            {
                Console.Error.WriteLine($"feedserver: --write needs --base URL, the scheme and host the files will be served at.\n{Usage}");
                return 2;
            }
            // Port 0 has no effect on the output here: with a base URL given, BaseUrl never looks
            // at the port.
            var files = new SampleServer(0, bonus, hostile, baseUrl).Write(write);
            Console.WriteLine($"Wrote {files} files to {Path.GetFullPath(write)} for {baseUrl}");
            return 0;
        }
        using var server = new SampleServer(port, bonus, hostile);
        try { server.Start(); }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine($"feedserver: cannot listen on 127.0.0.1:{port} ({e.Message}); try another --port.");
            return 1;
        }
        Console.WriteLine($"Serving on {server.BaseUrl} (Ctrl+C stops)");
        Console.WriteLine($"  feed:            POST {server.BaseUrl}{SampleServer.FeedPath}");
        Console.WriteLine($"  remote settings: GET  {server.BaseUrl}{SampleServer.RemoteSettingsPath}");
        Console.WriteLine($"Play against it:\n  dotnet run --project src/Desktop -c Release -- --feed-base {server.BaseUrl} --remote-settings {server.BaseUrl}{SampleServer.RemoteSettingsPath}");
        var stop = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive past Ctrl+C, so Wait returns and
        // the using declaration disposes the server.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        return 0;
    }
}

/// <summary>The sample content on an <see cref="HttpListener"/> bound to 127.0.0.1.</summary>
internal sealed class SampleServer : IDisposable
{
    public const string FeedPath = MoreAppController.UrlPath;
    public const string RemoteSettingsPath = "/remote-settings.json";
    public const string PicturePrefix = "/pictures/";

    /// <summary>
    /// Keyed by file name; Feed() spells out the same names in its links, so a picture renamed here
    /// must be renamed there too or its link answers 404.
    /// </summary>
    static readonly Dictionary<string, Pictures.Look> Looks = new()
    {
        ["orbit-hopper.png"] = new(820, 470, 0x3D1E6DFF, 0xF06FB4FF, 0xFFD447FF),
        ["tile-garden.png"] = new(400, 400, 0x0B6E4FFF, 0x9BE564FF, 0xFFFFFFFF),
        ["pocket-rally.png"] = new(400, 400, 0x118AB2FF, 0x06D6A0FF, 0xFF9F1CFF),
        ["star-sorter.png"] = new(820, 270, 0x1D2250FF, 0x4A6CF0FF, 0xF5B829FF),
    };

    /// <summary>
    /// Not readonly, because Start replaces it when a port turns out to be taken.
    /// </summary>
    HttpListener _listener = new();
    readonly bool _anyPort;
    readonly int _bonus;
    readonly bool _hostile;
    readonly string? _base;
    /// <summary>
    /// Filled by DrawPictures before the serving thread starts and only read after that, so it
    /// needs no lock.
    /// </summary>
    readonly Dictionary<string, byte[]> _pictures = new();
    int _port;
    Thread? _loop;

    /// <param name="hostile">Ten small entries and every picture 2048 × 2048: what the game must survive.</param>
    /// <param name="baseUrl">Where the files will be served, when they are written for another server.</param>
    public SampleServer(int port, int bonus, bool hostile = false, string? baseUrl = null)
    {
        _anyPort = port == 0;
        // With port 0 a port is chosen already here, but Start may swap it for another, so BaseUrl
        // is final only once Start has returned.
        _port = _anyPort ? FreePort() : port;
        _bonus = bonus;
        _hostile = hostile;
        _base = baseUrl;
    }

    public string BaseUrl => _base ?? $"http://127.0.0.1:{_port}";

    const int HostileSmall = 10, HostileSide = 2048;

    void DrawPictures()
    {
        // Hostile mode changes only the size and keeps the colours. It yields 14 pictures, these
        // four plus ten small ones; otherwise there are four.
        foreach (var (name, look) in Looks)
            _pictures[name] = Pictures.Draw(_hostile ? look with { Width = HostileSide, Height = HostileSide } : look);
        if (_hostile)
            for (int i = 0; i < HostileSmall; i++)
                _pictures[$"small-{i}.png"] = Pictures.Draw(new(HostileSide, HostileSide, 0x0B6E4FFF + (uint)i * 0x100, 0x9BE564FF, 0xFFFFFFFF));
    }

    /// <summary>
    /// The files a web server serves for the game: the feed at its path (the game POSTs to it), the remote settings
    /// and the pictures. Returns how many were written.
    /// </summary>
    public int Write(string dir)
    {
        DrawPictures();
        // The leading slash must go: Path.Combine drops dir when the second part is rooted.
        var feed = Path.Combine(dir, FeedPath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(feed)!);
        File.WriteAllText(feed, Feed());
        File.WriteAllText(Path.Combine(dir, RemoteSettingsPath.TrimStart('/')), RemoteSettings());
        var pictures = Directory.CreateDirectory(Path.Combine(dir, PicturePrefix.Trim('/'))).FullName;
        foreach (var (name, png) in _pictures) File.WriteAllBytes(Path.Combine(pictures, name), png);
        // The 2 stands for the feed and the settings, so the result is 6 normally and 16 in
        // hostile mode.
        return 2 + _pictures.Count;
    }

    public void Start()
    {
        DrawPictures();
        // A free port found a moment ago may be taken by another program before we listen on it: take another one.
        for (int attempt = 1; ; attempt++)
        {
            // HttpListener requires a prefix to end in a slash, which BaseUrl lacks.
            _listener.Prefixes.Add(BaseUrl + "/");
            try
            {
                _listener.Start();
                // Only a self-chosen port is retried. Attempts 1 to 4 go round again, and a fifth
                // failure reaches the caller, as does the first failure of a port the user named.
                break;
            }
            catch (HttpListenerException) when (_anyPort && attempt < 5)
            {
                try { _listener.Close(); }
                catch (HttpListenerException) { }
                // A new listener begins with no prefixes, so the next pass registers just the new
                // port.
                _listener = new HttpListener();
                _port = FreePort();
            }
        }
        // A background thread does not keep the process running when Main returns.
        _loop = new Thread(Serve) { IsBackground = true, Name = "feedserver" };
        _loop.Start();
    }

    /// <summary>The sample feed, its picture links pointing back at this server.</summary>
    public string Feed() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["number_level_passed_to_rate"] = new { rate_condition = "10" },
        ["smart_more_app"] = new
        {
            big_ad = new { url = "market://details?id=com.example.orbithopper", image = BaseUrl + PicturePrefix + "orbit-hopper.png" },
            small_ad = _hostile
                ? Enumerable.Range(0, HostileSmall).Select(i => new { url = $"https://example.com/small-{i}", image = BaseUrl + PicturePrefix + $"small-{i}.png" }).ToArray()
                : new[]
                {
                    new { url = "https://example.com/tile-garden", image = BaseUrl + PicturePrefix + "tile-garden.png" },
                    new { url = "market://details?id=com.example.pocketrally", image = BaseUrl + PicturePrefix + "pocket-rally.png" },
                },
        },
        ["more_app"] = new[]
        {
            new
            {
                appUrl = "market://details?id=com.example.starsorter", title = "Star Sorter", description = "Sort the falling stars by colour.",
                thumbnailUrl = BaseUrl + PicturePrefix + "star-sorter.png", star = "5",
            },
        },
    });

    public string RemoteSettings() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        [RemoteKeys.BallBonus] = _bonus,
        [RemoteKeys.IntersAdsBeforeRatio] = 50,
        [RemoteKeys.IntersAdsAfterRatio] = 50,
        [RemoteKeys.DisplayBannerAds] = true,
        [RemoteKeys.DelayInterstitalTime] = 5.0,
    });

    void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // GetContext blocks until a request comes; stopping or closing the listener makes it
            // throw, which is how this thread ends.
            try { ctx = _listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { Answer(ctx); }
            catch (Exception e) when (e is HttpListenerException or IOException) { }
            finally { ctx.Response.Close(); }
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        // AbsolutePath leaves out the query string, so a request with parameters still matches.
        var path = req.Url?.AbsolutePath ?? "/";
        Console.WriteLine($"{req.HttpMethod} {path}");
        if (path == FeedPath && req.HttpMethod == "POST") Send(ctx, 200, "application/json", Encoding.UTF8.GetBytes(Feed()));
        else if (path == RemoteSettingsPath && req.HttpMethod == "GET") Send(ctx, 200, "application/json", Encoding.UTF8.GetBytes(RemoteSettings()));
        else if (path.StartsWith(PicturePrefix, StringComparison.Ordinal) && _pictures.TryGetValue(path[PicturePrefix.Length..], out var png))
            Send(ctx, 200, "image/png", png);
        else Send(ctx, 404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    static void Send(HttpListenerContext ctx, int status, string type, byte[] body)
    {
        // Status, type and length are set before the body, since the first write sends the
        // headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
    }

    static int FreePort()
    {
        // Port 0 asks the system to pick one, which can be read only after Start. Stop releases it
        // again, so another program may claim it before the caller does.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public void Dispose()
    {
        // Stopping wakes the serving thread from GetContext. The check skips this when Start never
        // ran or failed.
        if (_listener.IsListening) _listener.Stop();
        // Closing a stopped listener looks its port up again and, should another program have taken the port since, says
        // the address is in use: the listener is finished either way.
        try { _listener.Close(); }
        catch (HttpListenerException) { }
    }
}
