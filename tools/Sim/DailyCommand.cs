using System.CommandLine;
using BrickVolley.Engine;
using BrickVolley.Game.Daily;

namespace BrickVolley.Sim;

/// <summary>
/// <c>sim daily --date YYYY-MM-DD</c>: builds that day's daily level as every player's game builds it, has the bot
/// prove it, and prints the level (its text and balls) and the proof as JSON. Exit 0 when a level of the day was
/// proven, 1 when none was. With <c>--job</c> it prints what the game's background check prints instead: progress
/// lines, then the proof line.
/// </summary>
static class DailyCommand
{
    public static Command Create()
    {
        var date = CommandLineApp.Checked<DateOnly?>("--date", "YYYY-MM-DD", "the day (UTC) whose level is built; today when not given",
            text => DailyLevel.TryParseDate(text, out var d) ? (d, null) : (null, $"--date wants a day written YYYY-MM-DD from the year 2000 on, not '{text}'."));
        var job = new Option<bool>("--job") { Description = "print progress lines and the proof line, as the game's background check does" };
        var command = new Command("daily", "Builds a day's daily level, proves it with the bot and prints the level and its proof as JSON.") { date, job };
        command.SetAction(r =>
        {
            Log.Configure(null, console: true, consoleFrom: LogLevel.Error);
            try
            {
                var day = r.GetValue(date) ?? DailyLevel.DayOf(DateTime.UtcNow);
                var output = r.InvocationConfiguration.Output;
                return r.GetValue(job) ? DailyLevel.RunJob(day, output) : Run(day, output);
            }
            finally
            {
                Log.Flush();
            }
        });
        return command;
    }

    public static int Run(DateOnly day, TextWriter output)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "brickvolley-sim-daily-" + Guid.NewGuid().ToString("N"));
        DailyProof proof;
        try { proof = DailyLevel.Prove(day, scratch); }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var level = DailyLevel.Candidate(day, Math.Max(proof.Candidate, 0));
        JsonReport.WriteLine(output, j =>
        {
            j.WriteStartObject();
            j.WriteString("date", DailyLevel.DateText(day));
            j.WriteNumber("seed", level.Seed);
            j.WriteNumber("level", level.Level);
            j.WriteNumber("candidate", proof.Candidate);
            j.WriteNumber("balls", level.Balls);
            j.WriteString("hash", level.Hash);
            j.WriteString("mapdata", level.MapData);
            j.WriteStartObject("proof");
            j.WriteBoolean("winnable", proof.Winnable);
            j.WriteNumber("stars", proof.Stars);
            j.WriteNumber("volleys", proof.Volleys);
            j.WriteStartArray("aims");
            foreach (var a in proof.Aims) j.WriteNumberValue(Math.Round(a, 3));
            j.WriteEndArray();
            j.WriteEndObject();
            j.WriteEndObject();
        });
        return proof.Winnable ? 0 : 1;
    }
}
