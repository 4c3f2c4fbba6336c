using BrickVolley.Engine;
using BrickVolley.Game.Daily;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Replays;

/// <summary>
/// Whether a replay can be played here, said before anything plays: the same version of the game, and the very level
/// it was recorded on (its text and starting balls, by hash), from the built-in levels or the pack in use.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Null when <paramref name="r"/> plays here as it played then; else why not, in one sentence.</summary>
    public static string? Problem(Replay r, TextAssets? assets)
    {
        if (r.Version != AppVersion.Text)
            return $"It was recorded with version {r.Version} of the game and this is version {AppVersion.Text}, which may play it differently.";
        if (r.Source.Kind == ReplaySource.DailyKind) return DailyProblem(r, out _);
        if (r.Source.Kind == ReplaySource.EndlessKind) return EndlessProblem(r);
        if (r.Source.Kind != ReplaySource.LevelKind)
            return $"It is a replay of a {r.Source.Kind} run, which this game does not play back.";
        int level = r.Source.Level;
        string name = Stages.MapName(level);
        if (assets is null || !assets.TryLoad(name, out var text))
            return $"It was recorded on level {level}{InPack(r)}, which this game does not have{PackHint(r)}.";
        var balls = new List<int>();
        if (assets.TryLoad(Stages.BallStarting, out var counts)) GameControll.ReadBallStarting(counts, balls, assets.PathOf(Stages.BallStarting) ?? Stages.BallStarting);
        if (ReplayRecorder.LevelHash(text, Stages.StartingBalls(balls, level)) != r.Source.Hash)
        {
            string here = GameControll.PackOf(assets, name);
            return here == r.Source.Pack
                ? $"Level {level}{InPack(r)} has changed since the replay was recorded."
                : $"It was recorded on level {level}{InPack(r)}, and level {level} here{(here.Length > 0 ? $" of the pack '{here}'" : " of the built-in levels")} is another level{PackHint(r)}.";
        }
        return null;
    }

    /// <summary>
    /// A daily level's replay plays when this game builds that day's level as it was played: one of the day's
    /// candidates with the recorded text and balls (<paramref name="level"/>), as the level number recorded.
    /// </summary>
    static string? DailyProblem(Replay r, out DailyCandidate? level)
    {
        level = null;
        if (!DailyLevel.TryParseDate(r.Source.Date, out var day))
            return $"It names the daily level of '{r.Source.Date}', which is not a date written yyyy-MM-dd.";
        level = DailyLevel.WithHash(day, r.Source.Hash);
        if (level is null || level.Level != r.Source.Level)
        {
            level = null;
            return $"It was recorded on the daily level of {r.Source.Date}, which this game builds differently.";
        }
        return null;
    }

    /// <summary>An endless run's replay plays when this game builds the run's rows from its seed as they were then.</summary>
    static string? EndlessProblem(Replay r)
    {
        if (!Endless.EndlessRun.ValidSeed(r.Source.Level))
            return $"It names the endless run of seed {r.Source.Level}, and a run's seed is 1 to {EndlessFiles.MaxSeed}.";
        return Endless.EndlessRows.Hash(r.Source.Level) == r.Source.Hash ? null
            : $"It was recorded on the endless run of seed {r.Source.Level}, whose rows this game builds differently.";
    }

    /// <summary>The run seed a checked endless replay plays; 0 for any other replay.</summary>
    public static int EndlessSeedOf(Replay r) =>
        r.Source.Kind == ReplaySource.EndlessKind && EndlessProblem(r) is null ? r.Source.Level : 0;

    /// <summary>The daily level a checked daily replay plays on; null for any other replay.</summary>
    public static DailyCandidate? DailyLevelOf(Replay r) =>
        r.Source.Kind == ReplaySource.DailyKind && DailyProblem(r, out var level) is null ? level : null;

    static string InPack(Replay r) => r.Source.Pack.Length > 0 ? $" of the pack '{r.Source.Pack}'" : " of the built-in levels";

    static string PackHint(Replay r) => r.Source.Pack.Length > 0 ? $" (start the game with --assets naming the pack '{r.Source.Pack}')" : "";

    /// <summary>
    /// Opens a replay file in the level scene (a file dropped on the window, --replay FILE): read, checked and played,
    /// or refused with the reason shown to the player and logged, and nothing played. True when it plays.
    /// </summary>
    public static bool Open(Runtime rt, string path)
    {
        string shown = Path.GetFileName(path);
        var r = ReplayStore.Read(path, out var why);
        string? problem = r is null ? $"The file cannot be read as a replay: {why}." : Problem(r, rt.Assets);
        if (problem is not null)
        {
            Log.Warning($"Replay '{path}' not played. {problem}");
            PlayerNotices.Post($"Replay '{shown}' not played. {problem}");
            return false;
        }
        Log.Info($"Playing the replay '{path}' ({r!.SourceKey}, recorded {r.Recorded}: {r.Summary}).");
        // A replay opened in the middle of a level leaves it as the menu would: the board was saved at its last turn.
        rt.Time.TimeScale = 1f;
        // A daily level's replay plays on that day's level, written out as the daily level is.
        if (DailyLevelOf(r) is { } daily && !DailyRun.Enter(rt, daily))
        {
            PlayerNotices.Post($"Replay '{shown}' not played: the daily level could not be written to the data folder.");
            return false;
        }
        // An endless run's replay plays the run of its seed, from its start.
        if (EndlessSeedOf(r) is int seed and > 0) Endless.EndlessRun.Prepare(seed, resume: false, replay: true);
        ReplayPlayer.pending = r;
        rt.Scenes.Load(LevelScene.Number);
        return true;
    }
}
