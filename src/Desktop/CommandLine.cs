using System.Globalization;

namespace BrickVolley.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
internal sealed record Options
{
    public string? DataDir { get; init; }
    public string? AssetsDir { get; init; }
    public (int Width, int Height)? Windowed { get; init; }
    public bool Mute { get; init; }
    public int? Level { get; init; }
    public string? Screenshot { get; init; }
    public float? ExitAfter { get; init; }
    public bool Help { get; init; }
    /// <summary>Where the remote settings document is (kept in the settings for later starts).</summary>
    public string? RemoteSettings { get; init; }
    /// <summary>Scheme and host of the cross-promotion feed (kept in the settings for later starts).</summary>
    public string? FeedBase { get; init; }
    /// <summary>Every ad fails to load, to try the game without ads.</summary>
    public bool AdsFail { get; init; }
}

/// <summary>Parses the command line; a bad value gives a message that says what was expected.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: brickvolley [options]

          --data-dir DIR         keep settings, logs and screenshots in DIR
                                 (default: $XDG_DATA_HOME/brickvolley or ~/.local/share/brickvolley)
          --assets DIR           look for text assets (levels) in DIR first, then in the bundled data/
          --windowed WxH         open a window of exactly W × H pixels, e.g. --windowed 540x960
          --mute                 start with sound off
          --level N              start straight in level N (1 or more)
          --screenshot FILE      save a PNG of the window to FILE (with --exit-after)
          --exit-after SECONDS   quit after SECONDS of game time (after the screenshot, if any)
          --remote-settings SRC  read the remote settings from SRC, an http(s) URL or a JSON file
                                 (kept for later starts; --remote-settings "" turns it off)
          --feed-base URL        fetch the cross-promotion feed from URL, a scheme and host such as
                                 http://127.0.0.1:8765 (kept for later starts; "" turns it off)
          --ads-fail             no ad ever loads (the video buttons stay disabled)
          --help                 show this text

        Play: drag to aim and release to shoot, or Left / Right to aim and Space / Enter to shoot.
        Keys: F11 or Alt+Enter full screen, F12 screenshot into the data folder, Escape back.
        """;

    /// <summary>The options, or the message to print (and exit 2) when the line is wrong.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--ads-fail":
                    o = o with { AdsFail = true };
                    break;
                case "--remote-settings":
                {
                    if (i + 1 >= args.Count) return Fail("--remote-settings needs an http(s) URL or a file, e.g. --remote-settings http://127.0.0.1:8765/remote-settings.json");
                    o = o with { RemoteSettings = args[++i].Trim() };
                    break;
                }
                case "--feed-base":
                {
                    if (i + 1 >= args.Count) return Fail("--feed-base needs a scheme and host, e.g. --feed-base http://127.0.0.1:8765");
                    var v = args[++i].Trim();
                    if (v.Length > 0 && !IsSchemeAndHost(v)) return Fail($"--feed-base needs an http or https scheme and host only, e.g. http://127.0.0.1:8765 (got '{v}').");
                    o = o with { FeedBase = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder, e.g. --data-dir ./save");
                    o = o with { DataDir = v };
                    break;
                }
                case "--assets":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--assets needs a folder holding the text assets, e.g. --assets ./levels");
                    if (!Directory.Exists(v)) return Fail($"--assets: folder '{v}' does not exist.");
                    o = o with { AssetsDir = v };
                    break;
                }
                case "--windowed":
                {
                    var v = Value();
                    if (v is null || !TryParseSize(v, out var size)) return Fail($"--windowed needs WIDTHxHEIGHT in pixels from 90x160 to 16384x16384, e.g. --windowed 540x960 (got '{v}').");
                    o = o with { Windowed = size };
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--level needs a level number of 1 or more, e.g. --level 3 (got '{v}').");
                    o = o with { Level = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot needs a file name ending in .png, e.g. --screenshot shot.png (got '{v}').");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--exit-after":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f || s > 86400f)
                        return Fail($"--exit-after needs seconds of game time from 0 to 86400, e.g. --exit-after 2 (got '{v}').");
                    o = o with { ExitAfter = s };
                    break;
                }
                default:
                    return Fail($"Unknown option '{a}'; see --help.");
            }
        }
        if (o.Screenshot is not null && o.ExitAfter is null) return Fail("--screenshot needs --exit-after SECONDS to say when to take it.");
        return (o, null);
    }

    static (Options?, string?) Fail(string message) => (null, message);

    static bool IsSchemeAndHost(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && u.Host.Length > 0 && u.UserInfo.Length == 0 && u.AbsolutePath == "/" && u.Query.Length == 0 && u.Fragment.Length == 0;

    static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 90 || h < 160 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
