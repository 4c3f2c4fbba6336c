using BrickVolley.Engine;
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
        ReplayPlayer.pending = r;
        rt.Scenes.Load(LevelScene.Number);
        return true;
    }
}
