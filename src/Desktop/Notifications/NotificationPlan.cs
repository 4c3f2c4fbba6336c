using System.Text.Json;
using System.Text.Json.Serialization;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>One pending reminder, as the plan file keeps it.</summary>
internal sealed record PlannedNotification
{
    public int Id { get; init; }
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string BigIcon { get; init; } = "";
    public bool Sound { get; init; }
    public bool Vibrate { get; init; }
    public DateTime DueUtc { get; init; }
    /// <summary>Also planned as a user timer, so it fires while the game is closed.</summary>
    public bool UserTimer { get; init; }
}

/// <summary>
/// The plan file in the data folder: every pending reminder, rewritten whole (temp file, flush, rename) on each
/// change, so it is never half-written. A file that cannot be read counts as an empty plan.
/// </summary>
internal static partial class NotificationPlan
{
    public const string FileName = "notifications.json";

    /// <summary>Longest title or body kept; the rest is cut.</summary>
    public const int MaxText = 1000;

    /// <summary>Largest plan read: far more than the game's few reminders take.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    internal sealed record PlanFile
    {
        public int Version { get; init; } = 1;
        public List<PlannedNotification> Pending { get; init; } = new();
    }

    /// <summary>The plan's reader and writer, generated at build time (no reflection, quick to start).</summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never, MaxDepth = 8)]
    [JsonSerializable(typeof(PlanFile))]
    internal sealed partial class PlanJson : JsonSerializerContext;

    /// <summary>The reminders of the plan file, or an empty list (logged) when it is missing, too big or not a plan.</summary>
    public static List<PlannedNotification> Load(string path)
    {
        try
        {
            var text = DataFile.ReadText(path, MaxFileBytes, "Reminder plan");
            if (text is null) return new();
            var file = JsonSerializer.Deserialize(text, PlanJson.Default.PlanFile);
            var list = new List<PlannedNotification>();
            foreach (var n in file?.Pending ?? new())
                if (n is not null) list.Add(n with { Title = Cut(n.Title), Body = Cut(n.Body), DueUtc = DateTime.SpecifyKind(n.DueUtc, DateTimeKind.Utc) });
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Reminder plan '{path}' cannot be read ({e.Message.ReplaceLineEndings(" ")}); a new plan replaces it.");
            return new();
        }
    }

    /// <summary>Writes the plan whole; false (logged) when the folder cannot be written.</summary>
    public static bool Save(string path, IReadOnlyList<PlannedNotification> pending)
    {
        try
        {
            DataFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(new PlanFile { Pending = new(pending) }, PlanJson.Default.PlanFile), "Reminder plan");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder plan '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    public static string Cut(string? text)
    {
        text ??= "";
        return text.Length > MaxText ? text[..MaxText] : text;
    }
}
