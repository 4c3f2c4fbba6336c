/*
 * Replays a recorded game and compares the result with the recording. Run reads the file, asks
 * ReplayCheck whether it can be played with the given assets, and only then lets ReplayRun play
 * it. Both outcomes go into one JSON object, and the exit code follows from the match.
 */
using System.CommandLine;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;

namespace BrickVolley.Sim;

/// <summary>
/// <c>sim replay FILE</c>: plays a replay file headless and prints what it came to beside what the file records.
/// Exit 0 when they match, 1 when they do not or the replay cannot be played here (the reason is printed), 2 when
/// the file is no replay.
/// </summary>
static class ReplayCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "the replay file (from the replays folder of the data folder, or one shared)" };
        var assets = CommandLineApp.ExistingFolder("--assets", "level pack searched before the built-in data/ (the pack the replay was recorded on)");
        var command = new Command("replay", "Plays a replay file headless and prints the outcome, score and stars it comes to, as JSON.") { file, assets };
        command.SetAction(r =>
        {
            Log.Configure(null, console: true, consoleFrom: LogLevel.Error);
            try
            {
                return Run(r.GetValue(file)!, r.GetValue(assets), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error ?? Console.Error);
            }
            finally
            {
                // Runs even when the replay throws, so logged errors still get out.
                Log.Flush();
            }
        });
        return command;
    }

    public static int Run(string file, string? assets, TextWriter output, TextWriter error)
    {
        // On null, why holds the reason for the message below, and the run ends without printing
        // JSON.
        var replay = ReplayStore.Read(file, out var why);
        if (replay is null)
        {
            error.WriteLine($"sim replay: '{file}' is not a replay this game can read: {why}.");
            return CommandLineApp.BadArguments;
        }
        // The check gets the same assets folder as the play. Any problem it finds skips the play
        // and leaves result null, which the report and the exit code rely on.
        var problem = ReplayCheck.Problem(replay, new TextAssets(assets));
        ReplayResult? result = problem is null ? ReplayRun.Play(replay, assets) : null;
        JsonReport.WriteLine(output, j =>
        {
            j.WriteStartObject();
            j.WriteString("source", replay.SourceKey);
            j.WriteString("version", replay.Version);
            j.WriteString("recordedAt", replay.Recorded);
            j.WriteNumber("volleys", replay.Volleys.Count);
            // The file's own values are nested under "recorded", because the played ones use the
            // same names at the top level.
            j.WriteStartObject("recorded");
            j.WriteString("outcome", replay.Outcome);
            j.WriteNumber("score", replay.Score);
            j.WriteNumber("stars", replay.Stars);
            j.WriteEndObject();
            if (result is not null)
            {
                j.WriteString("outcome", result.Outcome);
                j.WriteNumber("score", result.Score);
                j.WriteNumber("stars", result.Stars);
                // Volleys actually played, to compare with "volleys" above, the count stored in
                // the file.
                j.WriteNumber("played", result.Volleys);
                j.WriteBoolean("match", result.Matched);
            }
            else
            {
                // "match" is written in both branches, so a reader can test it without knowing
                // whether the replay was played; "problem" marks the one that was not.
                j.WriteBoolean("match", false);
                j.WriteString("problem", problem);
            }
            j.WriteEndObject();
        });
        if (problem is not null) error.WriteLine("sim replay: not played. " + problem);
        // The pattern is false for a null result too, so an unplayed replay and a mismatch both
        // exit with 1.
        return result is { Matched: true } ? 0 : 1;
    }
}
