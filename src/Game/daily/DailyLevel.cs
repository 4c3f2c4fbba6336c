using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Bots;
using BrickVolley.Game.Replays;
using BrickVolley.LevelGen;

namespace BrickVolley.Game.Daily;

/// <summary>One of a day's candidate levels: built by the level generator from the date alone.</summary>
/// <param name="Level">The level number it is built and played as (it sets the generator's rules and the three-star score).</param>
/// <param name="Hash">What its replays record (<see cref="ReplayRecorder.LevelHash"/>), to find it again.</param>
public sealed record DailyCandidate(DateOnly Date, int Index, int Level, int Seed, string MapData, int Balls, string Hash);

/// <summary>What the bot found for a day: the first of its candidates it won, with its stars and aims; or none.</summary>
public sealed record DailyProof(DateOnly Date, int Candidate, int Level, bool Winnable, int Stars, int Volleys, IReadOnlyList<float> Aims, string Hash)
{
    /// <summary>The proof as one JSON line (what the background job prints and <c>sim daily</c> shows).</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteString("date", DailyLevel.DateText(Date));
            j.WriteNumber("candidate", Candidate);
            j.WriteNumber("level", Level);
            j.WriteBoolean("winnable", Winnable);
            j.WriteNumber("stars", Stars);
            j.WriteNumber("volleys", Volleys);
            j.WriteString("hash", Hash);
            j.WriteStartArray("aims");
            foreach (var a in Aims) j.WriteNumberValue(Math.Round(a, 3));
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A proof line read back (from a child process: checked like any outside text); null when it is not one.</summary>
    public static DailyProof? Parse(string? line)
    {
        if (string.IsNullOrEmpty(line) || line.Length > 64 * 1024) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!r.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String || !DailyLevel.TryParseDate(d.GetString(), out var date)) return null;
            if (!r.TryGetProperty("winnable", out var w) || w.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            int Int(string name, int min, int max) =>
                r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max ? i : min - 1;
            int candidate = Int("candidate", -1, DailyLevel.Candidates - 1), level = Int("level", 0, 10_000);
            int stars = Int("stars", 0, 3), volleys = Int("volleys", 0, Replay.MaxVolleys);
            if (candidate < -1 || level < 0 || stars < 0 || volleys < 0) return null;
            string hash = r.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() ?? "" : "";
            if (hash.Length > 64) return null;
            var aims = new List<float>();
            if (r.TryGetProperty("aims", out var a) && a.ValueKind == JsonValueKind.Array)
                foreach (var e in a.EnumerateArray())
                    if (aims.Count < Replay.MaxVolleys && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) aims.Add(f);
            bool winnable = w.GetBoolean() && candidate >= 0;
            return new DailyProof(date, candidate, level, winnable, stars, volleys, aims, hash);
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// The daily level: one level per UTC date, the same for every player. The date gives a seed, the seed the level
/// number (a short level of the generator's mid range, where three stars are in reach) and the generator builds it
/// on the player's machine. The bot plays it before it is offered; a day whose first level it cannot win takes the
/// next of the day's <see cref="Candidates"/> (the generator's next layout draw), in order, so every machine ends on
/// the same one.
/// </summary>
public static class DailyLevel
{
    /// <summary>Layouts a day may try before it has no daily level.</summary>
    public const int Candidates = 6;

    /// <summary>Levels a daily level is built as: the short ones of the generator between these (odd numbers).</summary>
    public const int FirstLevel = 15, LevelSpan = 24;

    /// <summary>The bot's game seed for the proof, as the shipped levels' proof plays.</summary>
    public const int ProofSeed = 1;

    public const string DateFormat = "yyyy-MM-dd";

    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A date written yyyy-MM-dd, nothing else; years 2000 to 9999.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date) && date.Year >= 2000;

    /// <summary>The UTC calendar date of an instant.</summary>
    public static DateOnly DayOf(DateTime utc) => DateOnly.FromDateTime(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc);

    /// <summary>The day's seed: its date as the number yyyymmdd.</summary>
    public static int Seed(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The level number the day's levels are built as.</summary>
    public static int LevelOf(DateOnly date) => FirstLevel + 2 * (int)(Rng.Mix(Seed(date), 0, 0) % LevelSpan);

    /// <summary>Candidate <paramref name="index"/> of <paramref name="date"/>: the generator's layout draw of that number.</summary>
    public static DailyCandidate Candidate(DateOnly date, int index)
    {
        if (index < 0 || index >= Candidates) throw new ArgumentOutOfRangeException(nameof(index), index, $"A day has candidates 0 to {Candidates - 1}.");
        int seed = Seed(date), number = LevelOf(date);
        var level = LevelDesigner.Generate(number, seed, new LevelKnobs(Variant: index));
        string map = LevelFormat.ToMapData(level);
        return new DailyCandidate(date, index, number, seed, map, level.Balls, ReplayRecorder.LevelHash(map, level.Balls));
    }

    /// <summary>The day's candidate whose level text and balls hash to <paramref name="hash"/> (a replay's level); null when none does.</summary>
    public static DailyCandidate? WithHash(DateOnly date, string hash)
    {
        for (int i = 0; i < Candidates; i++)
        {
            var c = Candidate(date, i);
            if (c.Hash == hash) return c;
        }
        return null;
    }

    /// <summary>
    /// Writes <paramref name="c"/> into <paramref name="folder"/> as the game reads a level pack: its level file under
    /// its number and a starting-ball table that reaches it. Returns the folder.
    /// </summary>
    public static string WritePack(string folder, DailyCandidate c)
    {
        Directory.CreateDirectory(folder);
        DataFile.Write(Path.Combine(folder, Stages.MapName(c.Level)), Encoding.UTF8.GetBytes(c.MapData), "Daily level");
        DataFile.Write(Path.Combine(folder, Stages.BallStarting), Encoding.UTF8.GetBytes(LevelFormat.ToBallStarting(Enumerable.Repeat(c.Balls, c.Level))), "Daily level");
        return folder;
    }

    /// <summary>
    /// The day's proof: the bot plays its candidates in order in packs under <paramref name="scratch"/> until it wins
    /// one. <paramref name="progress"/> hears how far along it is (0 to 1, over the candidates it may still need).
    /// </summary>
    public static DailyProof Prove(DateOnly date, string scratch, Action<double>? progress = null)
    {
        for (int i = 0; i < Candidates; i++)
        {
            var c = Candidate(date, i);
            string folder = WritePack(Path.Combine(scratch, i.ToString(CultureInfo.InvariantCulture)), c);
            int tried = i;
            var v = Bot.Solve(new BotOptions { Level = c.Level, Assets = folder, Seed = ProofSeed },
                progress is null ? null : p => progress((tried + p) / Candidates));
            if (v.Outcome == ReplayOutcome.Won)
            {
                progress?.Invoke(1);
                return new DailyProof(date, i, c.Level, true, v.Star, v.Volleys, v.Aims, c.Hash);
            }
            Log.Info($"The bot did not win candidate {i} of the daily level of {DateText(date)}; the next one is tried.");
        }
        return new DailyProof(date, -1, LevelOf(date), false, 0, 0, [], "");
    }

    /// <summary>
    /// The background job's side (a process of its own: the game's statics hold one game per process): proves the
    /// day in a scratch folder it removes after, printing progress lines and then the proof line. 0 when a level was proven.
    /// </summary>
    public static int RunJob(DateOnly date, TextWriter output)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "brickvolley-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            float last = -1f;
            var proof = Prove(date, scratch, p =>
            {
                float f = MathF.Round((float)p, 2);
                if (f <= last) return;
                last = f;
                output.WriteLine(BackgroundJob.ProgressWord + " " + f.ToString("0.00", CultureInfo.InvariantCulture));
                output.Flush();
            });
            output.WriteLine(proof.ToJson());
            output.Flush();
            return proof.Winnable ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
