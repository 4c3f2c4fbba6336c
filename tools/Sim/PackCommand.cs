using System.CommandLine;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Bots;
using BrickVolley.Game.Editor;

namespace BrickVolley.Sim;

/// <summary>
/// <c>sim pack check DIR|ZIP</c>: the import's checks on a level pack, then the bot over every level; one JSON object
/// with each level's result. Exit 0 when the bot won every level, 1 when it did not win some, 2 when the pack is
/// refused. <c>sim check-level DIR N</c> (not listed) is the game's background check of one level.
/// </summary>
static class PackCommand
{
    public static Command Create()
    {
        var path = new Argument<string>("DIR|ZIP") { Description = "a pack's folder or zip, as the game would import it" };
        var seed = Program.SeedOption();
        var check = new Command("check", "Checks a level pack as an import would, then lets the bot play every level; prints JSON.") { path, seed };
        check.SetAction(r =>
        {
            Log.Configure(null, console: true, consoleFrom: LogLevel.Warning);
            try { return Check(r.GetValue(path)!, r.GetValue(seed), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error); }
            finally { Log.Flush(); }
        });
        return new Command("pack", "Level packs: check one.") { check };
    }

    /// <summary>The hidden job the game starts for the editor's check: progress lines, then the result line.</summary>
    public static Command CreateCheckLevel()
    {
        var folder = new Argument<string>("DIR");
        var level = new Argument<int>("N");
        var command = new Command("check-level", "The game's background check of one level (progress lines, then a JSON line).") { folder, level };
        command.Hidden = true;
        command.SetAction(r =>
        {
            Log.Configure(null, console: true, consoleFrom: LogLevel.Error);
            return LevelCheck.Run(r.GetValue(folder)!, r.GetValue(level), r.InvocationConfiguration.Output);
        });
        return command;
    }

    public static int Check(string path, int seed, TextWriter output, TextWriter error)
    {
        var full = Path.GetFullPath(path);
        var (files, problem) = Directory.Exists(full) ? PackFiles.ReadFolder(full, PackRules.Limits)
            : File.Exists(full) ? PackFiles.ReadZip(full, PackRules.Limits)
            : (null, $"'{path}' is neither a folder nor a file.");
        int levels = 0;
        Dictionary<string, byte[]>? plain = null;
        if (files is not null) (plain, levels, problem) = PackRules.Check(files);
        if (plain is null)
        {
            JsonReport.WriteLine(output, j =>
            {
                j.WriteStartObject();
                j.WriteBoolean("refused", true);
                j.WriteString("problem", problem);
                j.WriteEndObject();
            });
            error.WriteLine("sim: pack refused: " + problem);
            return CommandLineApp.BadArguments;
        }
        // The bot plays the pack as the game would after the import: its checked files alone, in a folder.
        var temp = Path.Combine(Path.GetTempPath(), "brickvolley-pack-check-" + Guid.NewGuid().ToString("N"));
        var results = new List<(int Level, Bot.Verdict Verdict)>();
        try
        {
            PackFiles.CreateFolder(temp, plain);
            for (int n = 1; n <= levels; n++)
                results.Add((n, Bot.Solve(new BotOptions { Level = n, Assets = temp, Seed = seed })));
        }
        finally
        {
            try { Directory.Delete(temp, true); }
            catch (IOException) { }
        }
        bool all = results.TrueForAll(r => r.Verdict.Outcome == "won");
        JsonReport.WriteLine(output, j =>
        {
            j.WriteStartObject();
            j.WriteBoolean("refused", false);
            j.WriteNumber("levels", levels);
            j.WriteBoolean("allWinnable", all);
            j.WriteStartArray("results");
            foreach (var (n, v) in results)
            {
                using var doc = JsonDocument.Parse(LevelCheck.ResultLine(n, v));
                doc.RootElement.WriteTo(j);
            }
            j.WriteEndArray();
            j.WriteEndObject();
        });
        return all ? 0 : 1;
    }
}
