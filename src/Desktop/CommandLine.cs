using System.CommandLine;
using System.Globalization;
using BrickVolley.Engine;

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
    public string? OtlpEndpoint { get; init; }
    public string? MqttBroker { get; init; }
    /// <summary>The broker's certificate authority (a PEM or DER file), kept in the settings.</summary>
    public string? MqttCa { get; init; }
    /// <summary>Where the remote settings document is, for this run.</summary>
    public string? RemoteSettings { get; init; }
    /// <summary>Scheme and host of the cross-promotion feed, for this run.</summary>
    public string? FeedBase { get; init; }
    /// <summary>Every ad fails to load, to try the game without ads.</summary>
    public bool AdsFail { get; init; }
    /// <summary>A replay file to play at start.</summary>
    public string? Replay { get; init; }
    /// <summary>A level pack (a zip or a folder) to add to My levels at start.</summary>
    public string? Import { get; init; }
}

/// <summary>The game's command line; a bad value gives a message that says what was expected.</summary>
internal sealed class CommandLine
{
    const string About = """
        Brick Volley: aim, release a volley of balls, break the numbered bricks before they reach the fail line.

        Play: drag to aim and release to shoot, or Left / Right to aim and Space / Enter to shoot.
        Keys: F11 or Alt+Enter full screen, F12 screenshot into the data folder, Escape back.
        """;

    // A value that looks like another option counts as missing, as in "--data-dir --mute".
    readonly Option<string?> _dataDir = CommandLineApp.Checked<string?>("--data-dir", "DIR",
        "keep settings, logs and screenshots in DIR (default: $XDG_DATA_HOME/brickvolley or ~/.local/share/brickvolley; %APPDATA%\\brickvolley on Windows, ~/Library/Application Support/brickvolley on macOS)",
        v => IsValue(v) ? (v, null) : (null, "--data-dir needs a folder, e.g. --data-dir ./save"));

    readonly Option<string?> _assets = CommandLineApp.Checked<string?>("--assets", "DIR",
        "look for text assets (levels) in DIR first, then in the bundled data/",
        v => !IsValue(v) ? (null, "--assets needs a folder holding the text assets, e.g. --assets ./levels")
            : CommandLineApp.FolderProblem("--assets", v) is string problem ? (null, problem)
            : (v, null));

    readonly Option<(int Width, int Height)?> _windowed = Needs<(int Width, int Height)?>("--windowed", "WxH",
        "open a window of exactly W × H pixels, e.g. --windowed 540x960",
        v => TryParseSize(v, out var size) ? size : null,
        "--windowed needs WIDTHxHEIGHT in pixels from 90x160 to 16384x16384, e.g. --windowed 540x960");

    readonly Option<bool> _mute = new("--mute") { Description = "start with sound off" };

    readonly Option<int?> _level = Needs<int?>("--level", "N", "start straight in level N (1 or more)",
        v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null,
        "--level needs a level number of 1 or more, e.g. --level 3");

    readonly Option<string?> _screenshot = Needs<string?>("--screenshot", "FILE",
        "save a PNG of the window to FILE (with --exit-after)",
        v => IsPngName(v) ? v : null,
        "--screenshot needs a file name ending in .png, e.g. --screenshot shot.png");

    readonly Option<float?> _exitAfter = Needs<float?>("--exit-after", "SECONDS",
        "quit after SECONDS of game time (after the screenshot, if any)",
        v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s >= 0f && s <= 86400f ? s : null,
        "--exit-after needs seconds of game time from 0 to 86400, e.g. --exit-after 2");

    readonly Option<string?> _otlpEndpoint = CommandLineApp.Checked<string?>("--otlp-endpoint", "URL",
        "also export analytics to an OpenTelemetry collector over OTLP/HTTP, e.g. http://127.0.0.1:4318 (this run; else the stored setting; none: no export this run)",
        v => IsNone(v) ? (None, null)
            : ServiceEndpoints.CollectorLogsUrl(IsValue(v) ? v : null, out var why) is null ? (null, $"--otlp-endpoint: {why}.") : (v, null));

    readonly Option<string?> _mqttBroker = CommandLineApp.Checked<string?>("--mqtt-broker", "[mqtts://]HOST[:PORT]",
        "receive push messages from an MQTT broker: HOST[:PORT] (port 1883) or mqtts://HOST[:PORT] (TLS, port 8883) (this run; else the stored setting; none: no broker this run)",
        v => IsNone(v) ? (None, null)
            : ServiceEndpoints.Broker(IsValue(v) ? v : null, out var why) is null ? (null, $"--mqtt-broker: {why}.") : (v, null));

    readonly Option<string?> _mqttCa = CommandLineApp.Checked<string?>("--mqtt-ca", "FILE",
        "trust the broker's certificate when FILE's authority signed it, besides the system's (kept in the settings; none: forget it)",
        v => IsNone(v) ? (None, null) : IsValue(v) && File.Exists(v) ? (v, null) : (null, "--mqtt-ca needs a certificate file (PEM or DER), e.g. --mqtt-ca ./ca.crt"));

    readonly Option<string?> _remoteSettings = Needs<string?>("--remote-settings", "SOURCE",
        "read the remote settings from SOURCE, an http(s) URL or a JSON file (kept in the settings for later starts; none: forget the source and its kept values)",
        v => IsNone(v) || IsSettingsSource(v) ? v : null,
        "--remote-settings needs an http or https URL, a file or none, e.g. http://127.0.0.1:8765/remote-settings.json");

    readonly Option<string?> _feedBase = Needs<string?>("--feed-base", "URL",
        "fetch the cross-promotion feed from URL, a scheme and host such as http://127.0.0.1:8765 (kept in the settings for later starts; none: forget it)",
        v => IsNone(v) || Urls.IsSchemeAndHost(v) ? v : null,
        "--feed-base needs an http or https scheme and host only, or none, e.g. http://127.0.0.1:8765");

    readonly Option<bool> _adsFail = new("--ads-fail") { Description = "no ad ever loads (the video buttons stay disabled)" };

    readonly Option<string?> _replay = Needs<string?>("--replay", "FILE",
        "play the replay FILE at start (a file dropped on the window plays too)",
        v => v, "--replay needs a replay file, e.g. --replay replays/20260102-193015-level12-s1840.json");
    readonly Option<string?> _import = CommandLineApp.Checked<string?>("--import", "FILE",
        "add the level pack FILE (a .zip or a pack's folder) to My levels, as dropping it on the window does",
        v => !IsValue(v) ? (null, "--import needs a pack's zip or folder, e.g. --import levels.zip")
            : !File.Exists(v) && !Directory.Exists(v) ? (null, $"--import: '{v}' does not exist.")
            : (Path.GetFullPath(v), null));

    readonly RootCommand _root;

    CommandLine()
    {
        _root = new RootCommand(About) { _dataDir, _assets, _windowed, _mute, _level, _screenshot, _exitAfter, _otlpEndpoint, _mqttBroker, _mqttCa, _remoteSettings, _feedBase, _adsFail, _replay, _import };
        _root.HelpName = "brickvolley";
        _root.Validators.Add(r =>
        {
            // Only for a good file name: a rule about the whole line hides the values' own messages.
            if (r.GetResult(_screenshot) is { Tokens: [var shot] } && IsValue(shot.Value) && IsPngName(shot.Value) && r.GetResult(_exitAfter) is null)
                r.AddError("--screenshot needs --exit-after SECONDS to say when to take it.");
        });
    }

    Options Read(ParseResult r) => new()
    {
        DataDir = r.GetValue(_dataDir),
        AssetsDir = r.GetValue(_assets),
        Windowed = r.GetValue(_windowed),
        Mute = r.GetValue(_mute),
        Level = r.GetValue(_level),
        Screenshot = r.GetValue(_screenshot),
        ExitAfter = r.GetValue(_exitAfter),
        OtlpEndpoint = r.GetValue(_otlpEndpoint),
        MqttBroker = r.GetValue(_mqttBroker),
        MqttCa = r.GetValue(_mqttCa),
        RemoteSettings = r.GetValue(_remoteSettings),
        FeedBase = r.GetValue(_feedBase),
        AdsFail = r.GetValue(_adsFail),
        Replay = r.GetValue(_replay),
        Import = r.GetValue(_import),
    };

    /// <summary>The game's command: <paramref name="run"/> gets the options of a good line.</summary>
    public static RootCommand Create(Func<Options, int> run)
    {
        var line = new CommandLine();
        line._root.SetAction(r => run(line.Read(r)));
        return line._root;
    }

    /// <summary>The options, or the message to print (and exit 2) when the line is wrong.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        var result = CommandLineApp.Parse(line._root, args);
        return CommandLineApp.FirstError(result) is string error ? (null, error) : (line.Read(result), null);
    }

    /// <summary>
    /// An option whose value <paramref name="read"/> turns into the option's value, or null when it is no good;
    /// a missing or bad value is refused with <paramref name="needs"/> and the value shown.
    /// </summary>
    static Option<T> Needs<T>(string name, string helpName, string description, Func<string, T> read, string needs) =>
        CommandLineApp.Checked<T>(name, helpName, description,
            v => IsValue(v) && read(v) is T value ? (value, null) : (default!, $"{needs} (got '{Shown(v)}')."));

    /// <summary>A value given, not another option taken for one.</summary>
    /// <summary>The value that turns a service off: for this run, or (a stored address) for good.</summary>
    public const string None = "none";

    public static bool IsNone(string? v) => string.Equals(v?.Trim(), None, StringComparison.OrdinalIgnoreCase);

    static bool IsValue(string v) => !string.IsNullOrWhiteSpace(v) && !v.StartsWith("--", StringComparison.Ordinal);

    static string Shown(string v) => v.StartsWith("--", StringComparison.Ordinal) ? "" : v;

    static bool IsPngName(string v) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    // An http(s) URL or a file; no other kind of link.
    static bool IsSettingsSource(string v) =>
        !Uri.TryCreate(v, UriKind.Absolute, out var u) || u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.IsFile;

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
