using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Daily;

/// <summary>Where today's daily level stands: proven and ready, being proven, or not to be had today.</summary>
public enum DailyStatus { Ready, Checking, Unavailable }

/// <summary>
/// The daily level in the running game: today's date (by the network time once the daily timer has one, else the
/// device clock, both in UTC), its proof (run once per day by the bot in a process of its own, through
/// <see cref="Services.DailyJobs"/>, and kept in the stored settings), playing it as a pack of one level whose
/// progress keys are its own, and what a finished daily level leaves: the streak and the day's best.
/// </summary>
public static class DailyRun
{
    /// <summary>The day of the daily level now in the level scene; null while another level plays.</summary>
    public static DateOnly? Playing { get; private set; }

    static BackgroundJob? s_job;
    static DateOnly s_jobDay;
    static string? s_failure;

    internal static void ResetStatics()
    {
        s_job?.Cancel();
        s_job = null;
        s_jobDay = default;
        s_failure = null;
        s_read = null;
        Playing = null;
    }

    /// <summary>Today's UTC date: by the network time when the daily timer knows it, else by the device clock.</summary>
    public static DateOnly Today(Runtime rt) =>
        DailyLevel.DayOf(TimerController.Instance?.NetworkUtcNow ?? rt.Services.Clock.UtcNow);

    /// <summary>The stored proof of <paramref name="day"/>; null when that day has none yet.</summary>
    public static DailyProof? StoredProof(StoredSettings? settings, DateOnly day)
    {
        if (s_read is { } read && read.Date == day) return read;
        if (settings is null || settings.GetText(StoredKeys.DailyProofDay) != DailyLevel.DateText(day)) return null;
        var proof = DailyProof.Parse(settings.GetText(StoredKeys.DailyProof));
        // Read once: the panel asks every frame.
        return s_read = proof is not null && proof.Date == day ? proof : null;
    }

    static DailyProof? s_read;

    /// <summary>
    /// Where <paramref name="day"/>'s level stands, starting its proof when it has none and none runs (never waits).
    /// <paramref name="progress"/> is how far a running proof has come; <paramref name="why"/> says why there is none.
    /// </summary>
    public static DailyStatus Status(Runtime rt, DateOnly day, out DailyProof? proof, out float progress, out string? why)
    {
        progress = 0f;
        why = null;
        proof = StoredProof(rt.Settings, day);
        if (proof is not null)
        {
            if (proof.Winnable) return DailyStatus.Ready;
            why = "The bot could not win any of today's levels; come back tomorrow.";
            return DailyStatus.Unavailable;
        }
        if (s_job is not null && s_jobDay == day)
        {
            if (!s_job.Done)
            {
                progress = s_job.Progress;
                return DailyStatus.Checking;
            }
            var answer = DailyProof.Parse(s_job.Result);
            var failure = s_job.Failure;
            s_job = null;
            if (answer is not null && answer.Date == day)
            {
                Keep(rt.Settings, answer);
                proof = answer;
                return Status(rt, day, out proof, out progress, out why);
            }
            s_failure = failure ?? "the check gave no answer";
            Log.Warning($"The daily level of {DailyLevel.DateText(day)} could not be proven: {s_failure}.");
        }
        if (s_failure is not null && s_jobDay == day)
        {
            why = "Today's level could not be checked: " + s_failure + ".";
            return DailyStatus.Unavailable;
        }
        // Another day's check (the date changed while it ran) is of no use now.
        s_job?.Cancel();
        s_failure = null;
        s_jobDay = day;
        s_job = rt.Services.DailyJobs.Start([DailyLevel.DateText(day)]);
        if (s_job is null)
        {
            s_failure = "this game has no way to run the bot beside it";
            why = "Today's level cannot be checked here.";
            return DailyStatus.Unavailable;
        }
        return DailyStatus.Checking;
    }

    static void Keep(StoredSettings? settings, DailyProof proof)
    {
        if (settings is null) return;
        settings.SetText(StoredKeys.DailyProofDay, DailyLevel.DateText(proof.Date));
        settings.SetText(StoredKeys.DailyProof, proof.ToJson());
        settings.Save();
        s_read = proof;
    }

    /// <summary>The data folder's folder for <paramref name="day"/>'s level; null without stored settings.</summary>
    public static string? FolderOf(StoredSettings? settings, DateOnly day) =>
        settings is null ? null : Path.Combine(Path.GetDirectoryName(settings.FilePath)!, DailyFiles.Folder, DailyLevel.DateText(day));

    /// <summary>
    /// Readies <paramref name="c"/> for the next level scene: written into the data folder as a pack of one level, its
    /// progress under the daily scope. False (logged) when it cannot be written.
    /// </summary>
    public static bool Enter(Runtime rt, DailyCandidate c)
    {
        if (FolderOf(rt.Settings, c.Date) is not { } folder) return false;
        try
        {
            DailyLevel.WritePack(folder, c);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The daily level could not be written to '{folder}': {e.Message}");
            return false;
        }
        GameScenes.EnterPack(rt, folder, DailyFiles.Scope, c.Level, MenuScene.Number);
        // A daily level always starts afresh: it keeps no saved board of its own between visits.
        Prefs.SetInt(DataString.playing, 0);
        Playing = c.Date;
        return true;
    }

    /// <summary>Back to the game's own levels (the menu loads).</summary>
    public static void Leave() => Playing = null;

    /// <summary>What a replay of the daily level records as its source.</summary>
    public static void MarkSource(ReplaySource source)
    {
        if (Playing is not { } day) return;
        source.Kind = ReplaySource.DailyKind;
        source.Date = DailyLevel.DateText(day);
        source.Pack = "";
    }

    /// <summary>A daily level played to its end: the streak counts the day, and the day's best keeps the better score and stars.</summary>
    public static void Finished(bool won, int score, int stars)
    {
        if (Playing is not { } day || ReplayPlayer.Playing) return;
        var (streak, last) = DailyStreak.Played(Prefs.GetInt(StoredKeys.DailyStreak), ParseDay(Prefs.GetString(StoredKeys.DailyStreakDay)), day);
        Prefs.SetInt(StoredKeys.DailyStreak, streak);
        Prefs.SetString(StoredKeys.DailyStreakDay, DailyLevel.DateText(last));
        string text = DailyLevel.DateText(day);
        bool sameDay = Prefs.GetString(StoredKeys.DailyBestDay) == text;
        int bestScore = sameDay ? Prefs.GetInt(StoredKeys.DailyBestScore) : 0, bestStars = sameDay ? Prefs.GetInt(StoredKeys.DailyBestStars) : 0;
        Prefs.SetString(StoredKeys.DailyBestDay, text);
        Prefs.SetInt(StoredKeys.DailyBestScore, Math.Max(bestScore, Math.Max(score, 0)));
        Prefs.SetInt(StoredKeys.DailyBestStars, Math.Max(bestStars, won ? Math.Clamp(stars, 0, 3) : 0));
        Prefs.Save();
    }

    /// <summary>The day's best score and stars; zeros when the day has not been played.</summary>
    public static (int Score, int Stars) Best(StoredSettings? settings, DateOnly day) =>
        settings is not null && settings.GetText(StoredKeys.DailyBestDay) == DailyLevel.DateText(day)
            ? (settings.GetInt(StoredKeys.DailyBestScore), settings.GetInt(StoredKeys.DailyBestStars))
            : (0, 0);

    /// <summary>The streak as it stands on <paramref name="day"/>.</summary>
    public static int Streak(StoredSettings? settings, DateOnly day) =>
        settings is null ? 0 : DailyStreak.Shown(settings.GetInt(StoredKeys.DailyStreak), ParseDay(settings.GetText(StoredKeys.DailyStreakDay)), day);

    static DateOnly? ParseDay(string text) => DailyLevel.TryParseDate(text, out var d) ? d : null;

    /// <summary>"Thursday 1 January" for the panel.</summary>
    public static string Shown(DateOnly day) => day.ToString("dddd d MMMM", CultureInfo.InvariantCulture);
}

/// <summary>The streak's rules: days in a row on which the daily level was played to its end.</summary>
public static class DailyStreak
{
    /// <summary>
    /// The streak and its last day after <paramref name="today"/>'s daily level is played: the same day again changes
    /// nothing, the day after the last one adds one, a gap starts again at 1. A last day after today (the clock set
    /// back) is left as it stands, so winding the clock gains nothing.
    /// </summary>
    public static (int Streak, DateOnly Day) Played(int streak, DateOnly? last, DateOnly today)
    {
        if (last is not { } l || streak < 1) return (1, today);
        if (l == today) return (streak, today);
        if (l > today) return (streak, l);
        return l.AddDays(1) == today ? (streak + 1, today) : (1, today);
    }

    /// <summary>The streak as shown on <paramref name="today"/>: kept while its last day is today or yesterday, else broken (0).</summary>
    public static int Shown(int streak, DateOnly? last, DateOnly today) =>
        last is { } l && streak > 0 && (l == today || l.AddDays(1) == today || l > today) ? streak : 0;
}
