using BrickVolley.Engine;

namespace BrickVolley.Game.Replays;

/// <summary>What a replay came to when played headless.</summary>
public sealed record ReplayResult(string Outcome, int Score, int Stars, int Volleys, bool Matched);

/// <summary>A replay played headless in the level scene, as the window plays it (<c>sim replay</c>, the tests).</summary>
public static class ReplayRun
{
    /// <summary>
    /// Plays <paramref name="r"/> in a fresh headless game on <paramref name="assets"/> (a pack searched before the
    /// built-in levels) and says what it came to. The caller has checked it (<see cref="ReplayCheck.Problem"/>).
    /// </summary>
    /// <param name="frameSeconds">Length of a frame: a replay plays alike at any frame rate, as it must in the window.</param>
    public static ReplayResult Play(Replay r, string? assets = null, string? builtInAssets = null, float frameSeconds = 1f / 60f)
    {
        // A daily level's replay plays on that day's level, built here and written out as a pack of one level.
        if (ReplayCheck.DailyLevelOf(r) is { } daily)
        {
            string folder = Path.Combine(Path.GetTempPath(), "brickvolley-daily-replay-" + Guid.NewGuid().ToString("N"));
            try { return PlayIn(r, Daily.DailyLevel.WritePack(folder, daily), builtInAssets, frameSeconds); }
            finally
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return PlayIn(r, assets, builtInAssets, frameSeconds);
    }

    static ReplayResult PlayIn(Replay r, string? assets, string? builtInAssets, float frameSeconds)
    {
        using var game = new HeadlessGame(r.Seed, assets: assets, builtInAssets: builtInAssets, frameSeconds: frameSeconds);
        ReplayPlayer.pending = r;
        if (ReplayCheck.EndlessSeedOf(r) is int seed and > 0)
        {
            Endless.EndlessRun.Prepare(seed, resume: false, replay: true);
            game.Start(EndlessFiles.Level);
        }
        else game.Start(r.Source.Level);
        var player = ReplayPlayer.instance ?? throw new InvalidOperationException("The level scene has no replay player.");
        // Each volley may take the simulator's limit, and the level's end a little more.
        float limit = (r.Volleys.Count + 2) * Bots.BotGame.TurnLimitSeconds;
        game.Host.RunUntil(() => player.Finished, limit);
        var gc = game.Controller;
        string outcome = player.Finished ? player.Reached : "playing";
        int stars = outcome == ReplayOutcome.Won ? gc.star : 0;
        return new ReplayResult(outcome, gc.score, stars, player.Played, player.Finished && player.Matched);
    }
}
