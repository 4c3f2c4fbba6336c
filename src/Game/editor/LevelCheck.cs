using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Bots;

namespace BrickVolley.Game.Editor;

/// <summary>
/// The editor's check: the bot plays the level in a process of its own (the game's statics hold one game per
/// process, and a bot's game must not share them with the one on the screen), started through the host's
/// <see cref="IBackgroundJobs"/> with the level's pack folder and number. The child prints its progress and then one
/// JSON line, which <see cref="Parse"/> reads back. <see cref="Run"/> is the child's side.
/// </summary>
public static class LevelCheck
{
    /// <summary>The bot's work for one level: progress lines, then the result line. Returns 0 when it won, 1 when not.</summary>
    public static int Run(string folder, int level, TextWriter output, int seed = 1)
    {
        float last = -1f;
        var verdict = Bot.Solve(new BotOptions { Level = level, Assets = folder, Seed = seed }, p =>
        {
            // A line per step of 1 %: the parent reads every line.
            float f = MathF.Round((float)p, 2);
            if (f <= last) return;
            last = f;
            output.WriteLine(BackgroundJob.ProgressWord + " " + f.ToString("0.00", CultureInfo.InvariantCulture));
            output.Flush();
        });
        output.WriteLine(ResultLine(level, verdict));
        output.Flush();
        return verdict.Outcome == "won" ? 0 : 1;
    }

    /// <summary>The result as one JSON object: level, winnable, stars, volleys and aims.</summary>
    public static string ResultLine(int level, Bot.Verdict v)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("level", level);
            j.WriteBoolean("winnable", v.Outcome == "won");
            j.WriteNumber("stars", v.Star);
            j.WriteNumber("volleys", v.Volleys);
            j.WriteStartArray("aims");
            foreach (var a in v.Aims) j.WriteNumberValue(Math.Round(a, 3));
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A result line read back, or null when it is not one.</summary>
    public static CheckResult? Parse(string? line)
    {
        if (string.IsNullOrEmpty(line)) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("winnable", out var w) || w.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return null;
            var aims = new List<float>();
            if (r.TryGetProperty("aims", out var a) && a.ValueKind == JsonValueKind.Array)
                foreach (var e in a.EnumerateArray()) if (e.TryGetSingle(out float f)) aims.Add(f);
            int Int(string name) => r.TryGetProperty(name, out var v) && v.TryGetInt32(out int i) ? i : 0;
            return new CheckResult(w.GetBoolean(), Math.Clamp(Int("stars"), 0, 3), Math.Max(0, Int("volleys")), aims);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Writes <paramref name="draft"/> as level 1 of a one-level pack in <paramref name="folder"/> (made afresh), for a
    /// test play or a check to read as the game reads any pack.
    /// </summary>
    public static void WriteScratchPack(string folder, LevelDraft draft)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.Write(Path.Combine(folder, Stages.MapName(1)), Encoding.UTF8.GetBytes(draft.ToMapData()));
        AtomicFile.Write(Path.Combine(folder, Stages.BallStarting), Encoding.UTF8.GetBytes(LevelText.BallStarting([draft.Balls])));
    }
}
