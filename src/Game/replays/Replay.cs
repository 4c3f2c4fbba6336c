using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Game.Replays;

/// <summary>
/// One played level as the player's inputs: where it came from, the random source's state at its start, the ball
/// count it started with, every volley's launch direction with the physics steps of its speed-ups and its recall, the
/// boosters used before each volley and when the continue was taken; and what the play came to. The game is
/// deterministic in physics steps, so these inputs give the same game again. A file of a few hundred bytes,
/// System.Text.Json, read as untrusted input (<see cref="Parse"/>).
/// </summary>
public sealed class Replay
{
    /// <summary>What the file says it is; anything else is not read.</summary>
    public const string FileKind = "brickvolley-replay";
    public const int Format = 1;
    /// <summary>Largest replay file read: far more than the longest level needs.</summary>
    public const long MaxFileBytes = 256 * 1024;
    public const int MaxVolleys = 5000;
    public const int MaxBoostersPerVolley = 16;
    /// <summary>Most random draws a replay may ask to skip at its start: a session of hours draws far fewer.</summary>
    public const long MaxDraws = 10_000_000;
    /// <summary>Most physics steps into a volley a speed-up or recall may come: 600 game seconds at 50 steps.</summary>
    public const int MaxVolleySteps = 30_000;
    public const int MaxBalls = 100_000;
    public const int MaxLevel = 1_000_000;

    public string Version = AppVersion.Text;
    public ReplaySource Source = new();
    public int Seed;
    public long Draws;
    public int Balls;
    public List<ReplayVolley> Volleys = new();
    /// <summary>The continue was taken after this many volleys; -1: none.</summary>
    public int ContinueAfter = -1;
    public string Outcome = ReplayOutcome.Lost;
    public int Score;
    public int Stars;
    /// <summary>When it was played, UTC, as written (ISO 8601).</summary>
    public string Recorded = "";

    public byte[] ToJson()
    {
        using var stream = new MemoryStream(512);
        using (var j = new Utf8JsonWriter(stream))
        {
            j.WriteStartObject();
            j.WriteString("game", FileKind);
            j.WriteNumber("format", Format);
            j.WriteString("version", Version);
            j.WriteStartObject("source");
            j.WriteString("kind", Source.Kind);
            j.WriteNumber("level", Source.Level);
            j.WriteString("pack", Source.Pack);
            j.WriteString("date", Source.Date);
            j.WriteString("hash", Source.Hash);
            j.WriteEndObject();
            j.WriteNumber("seed", Seed);
            j.WriteNumber("draws", Draws);
            j.WriteNumber("balls", Balls);
            j.WriteStartArray("volleys");
            foreach (var v in Volleys)
            {
                j.WriteStartObject();
                j.WriteNumber("x", v.X);
                j.WriteNumber("y", v.Y);
                if (v.SpeedUps.Count > 0)
                {
                    j.WriteStartArray("speedUps");
                    foreach (var s in v.SpeedUps) j.WriteNumberValue(s);
                    j.WriteEndArray();
                }
                if (v.Recall >= 0) j.WriteNumber("recall", v.Recall);
                if (v.Boosters.Count > 0)
                {
                    j.WriteStartArray("boosters");
                    foreach (var b in v.Boosters) j.WriteNumberValue(b);
                    j.WriteEndArray();
                }
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteNumber("continueAfter", ContinueAfter);
            j.WriteStartObject("result");
            j.WriteString("outcome", Outcome);
            j.WriteNumber("score", Score);
            j.WriteNumber("stars", Stars);
            j.WriteEndObject();
            j.WriteString("recorded", Recorded);
            j.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Reads a replay file's bytes; null with <paramref name="why"/> naming the first thing wrong (not JSON, too
    /// large, another kind of file, a missing field or a number out of its range).
    /// </summary>
    public static Replay? Parse(ReadOnlySpan<byte> bytes, out string? why)
    {
        why = null;
        if (bytes.Length > MaxFileBytes)
        {
            why = $"it is {bytes.Length} bytes, more than the {MaxFileBytes} a replay may be";
            return null;
        }
        JsonDocument doc;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            why = "it is not JSON (" + FirstLine(e.Message) + ")";
            return null;
        }
        using (doc)
        {
            try { return Read(doc.RootElement); }
            catch (BadReplay e)
            {
                why = e.Message;
                return null;
            }
        }
    }

    static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl];
    }

    sealed class BadReplay(string message) : Exception(message);

    static Replay Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new BadReplay("it is not a JSON object");
        if (Text(root, "game", 64) != FileKind) throw new BadReplay($"it is not a replay ('game' is not \"{FileKind}\")");
        int format = Int(root, "format", 1, int.MaxValue);
        if (format != Format) throw new BadReplay($"it is in replay format {format}; this game reads format {Format}");
        var r = new Replay
        {
            Version = Text(root, "version", 32),
            Seed = Int(root, "seed", int.MinValue, int.MaxValue),
            Draws = Long(root, "draws", 0, MaxDraws),
            Balls = Int(root, "balls", 1, MaxBalls),
            ContinueAfter = Int(root, "continueAfter", -1, MaxVolleys),
            Recorded = Text(root, "recorded", 40),
        };
        var source = Member(root, "source", JsonValueKind.Object);
        r.Source = new ReplaySource
        {
            Kind = Text(source, "kind", 16, "source."),
            Level = Int(source, "level", 0, MaxLevel, "source."),
            Pack = Text(source, "pack", ReplaySource.MaxPackName, "source."),
            Date = Text(source, "date", 10, "source."),
            Hash = Text(source, "hash", 64, "source."),
        };
        if (!ReplaySource.IsKind(r.Source.Kind)) throw new BadReplay($"'source.kind' is \"{r.Source.Kind}\", not one of {ReplaySource.KindList}");
        foreach (char c in r.Source.Hash)
            if (!char.IsAsciiHexDigitLower(c)) throw new BadReplay("'source.hash' is not lower-case hexadecimal");
        var volleys = Member(root, "volleys", JsonValueKind.Array);
        if (volleys.GetArrayLength() > MaxVolleys) throw new BadReplay($"it has {volleys.GetArrayLength()} volleys, more than the {MaxVolleys} a replay may have");
        int i = 0;
        foreach (var v in volleys.EnumerateArray())
        {
            string at = $"volleys[{i}].";
            if (v.ValueKind != JsonValueKind.Object) throw new BadReplay($"'volleys[{i}]' is not an object");
            float x = Float(v, "x", at), y = Float(v, "y", at);
            float length = MathF.Sqrt(x * x + y * y);
            if (!(y > 0f) || length < 0.99f || length > 1.01f)
                throw new BadReplay($"'{at}x' and '{at}y' are not an upward direction of length 1");
            var volley = new ReplayVolley { X = x, Y = y };
            if (v.TryGetProperty("speedUps", out var speedUps))
            {
                if (speedUps.ValueKind != JsonValueKind.Array || speedUps.GetArrayLength() > 2) throw new BadReplay($"'{at}speedUps' is not a list of at most 2 steps");
                int last = 0;
                foreach (var s in speedUps.EnumerateArray())
                {
                    int step = Number(s, at + "speedUps", 1, MaxVolleySteps);
                    if (step < last) throw new BadReplay($"'{at}speedUps' is not in order");
                    volley.SpeedUps.Add(step);
                    last = step;
                }
            }
            volley.Recall = v.TryGetProperty("recall", out var recall) ? Number(recall, at + "recall", 0, MaxVolleySteps) : -1;
            if (v.TryGetProperty("boosters", out var boosters))
            {
                if (boosters.ValueKind != JsonValueKind.Array || boosters.GetArrayLength() > MaxBoostersPerVolley)
                    throw new BadReplay($"'{at}boosters' is not a list of at most {MaxBoostersPerVolley} boosters");
                foreach (var b in boosters.EnumerateArray())
                {
                    int code = Number(b, at + "boosters", 0, ReplayBooster.LastCode);
                    if (!ReplayBooster.IsCode(code)) throw new BadReplay($"'{at}boosters' holds {code}, which is no booster");
                    volley.Boosters.Add(code);
                }
            }
            r.Volleys.Add(volley);
            i++;
        }
        if (r.ContinueAfter > r.Volleys.Count) throw new BadReplay("'continueAfter' is past the last volley");
        var result = Member(root, "result", JsonValueKind.Object);
        r.Outcome = Text(result, "outcome", 8, "result.");
        if (r.Outcome != ReplayOutcome.Won && r.Outcome != ReplayOutcome.Lost) throw new BadReplay($"'result.outcome' is \"{r.Outcome}\", not \"won\" or \"lost\"");
        r.Score = Int(result, "score", 0, int.MaxValue, "result.");
        r.Stars = Int(result, "stars", 0, 3, "result.");
        return r;
    }

    static JsonElement Member(JsonElement o, string name, JsonValueKind kind, string prefix = "")
    {
        if (!o.TryGetProperty(name, out var v)) throw new BadReplay($"'{prefix}{name}' is missing");
        if (v.ValueKind != kind) throw new BadReplay($"'{prefix}{name}' is not {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : kind.ToString().ToLowerInvariant())}");
        return v;
    }

    static string Text(JsonElement o, string name, int maxLength, string prefix = "")
    {
        var s = Member(o, name, JsonValueKind.String, prefix).GetString() ?? "";
        if (s.Length > maxLength) throw new BadReplay($"'{prefix}{name}' is longer than {maxLength} characters");
        foreach (char c in s)
            if (char.IsControl(c)) throw new BadReplay($"'{prefix}{name}' holds a control character");
        return s;
    }

    static int Int(JsonElement o, string name, int min, int max, string prefix = "") =>
        Number(Member(o, name, JsonValueKind.Number, prefix), prefix + name, min, max);

    static int Number(JsonElement v, string name, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new BadReplay($"'{name}' is not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }

    static long Long(JsonElement o, string name, long min, long max)
    {
        var v = Member(o, name, JsonValueKind.Number);
        if (!v.TryGetInt64(out long n) || n < min || n > max)
            throw new BadReplay($"'{name}' is not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }

    static float Float(JsonElement o, string name, string prefix)
    {
        var v = Member(o, name, JsonValueKind.Number, prefix);
        if (!v.TryGetSingle(out float f) || !float.IsFinite(f)) throw new BadReplay($"'{prefix}{name}' is not a finite number");
        return f;
    }

    /// <summary>A short text for the file name and the HUD: "level12", "daily-2026-01-02".</summary>
    public string SourceKey => Source.Key;

    /// <summary>What the file records, said in a few words.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"{Outcome}, score {Score}, {Stars} star{(Stars == 1 ? "" : "s")}");
}

/// <summary>One volley: its launch direction (a unit vector), the steps after its launch at which it sped up and was recalled, and the boosters used just before it.</summary>
public sealed class ReplayVolley
{
    public float X, Y;
    public List<int> SpeedUps = new(2);
    /// <summary>Physics steps after the launch at which the recall was pressed; -1: never.</summary>
    public int Recall = -1;
    public List<int> Boosters = new(1);
}

/// <summary>Where a replayed level comes from.</summary>
public sealed class ReplaySource
{
    public const string LevelKind = "level";
    public const string DailyKind = "daily";
    public const string EndlessKind = "endless";
    public const string KindList = "\"level\", \"daily\" or \"endless\"";
    public const int MaxPackName = 64;

    public string Kind = LevelKind;
    /// <summary>The level number (a level of the shipped levels or of a pack).</summary>
    public int Level;
    /// <summary>The level pack's folder name; empty for the built-in levels.</summary>
    public string Pack = "";
    /// <summary>The daily level's UTC date, yyyy-MM-dd; empty otherwise.</summary>
    public string Date = "";
    /// <summary>SHA-256 (hex) of the level's text and starting balls as played, so a changed pack is noticed.</summary>
    public string Hash = "";

    public static bool IsKind(string kind) => kind is LevelKind or DailyKind or EndlessKind;

    public string Key => Kind switch
    {
        DailyKind => "daily-" + Date,
        EndlessKind => "endless",
        _ => (Pack.Length > 0 ? SafeName(Pack) + "-" : "") + "level" + Level.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Letters and digits of a pack name, lower case, at most 24: safe in a file name on every system.</summary>
    static string SafeName(string name)
    {
        var sb = new StringBuilder(24);
        foreach (char c in name)
        {
            if (sb.Length == 24) break;
            if (char.IsAsciiLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
        }
        return sb.Length == 0 ? "pack" : sb.ToString();
    }
}

public static class ReplayOutcome
{
    public const string Won = "won";
    public const string Lost = "lost";
}

/// <summary>Booster codes in a replay: 0 double balls, 1 halve bricks, <see cref="DestroyerFirst"/> + k the destroyer on line k.</summary>
public static class ReplayBooster
{
    public const int DoubleBalls = 0;
    public const int HalveBricks = 1;
    public const int DestroyerFirst = 10;
    /// <summary>The destroyer's lines: one button per grid row and column at most.</summary>
    public const int DestroyerLines = 2 * Grid.Rows;
    public const int LastCode = DestroyerFirst + DestroyerLines - 1;

    public static bool IsCode(int code) => code is DoubleBalls or HalveBricks || (code >= DestroyerFirst && code <= LastCode);
}
