/*
 * Writes small level packs into a temporary folder, runs the pack check command on them in
 * process, and reads back its exit code and JSON report. The fact goes through Pack to lay out a
 * folder and through Run to call the command. The theory at the end hands single lines straight to
 * the result parser. xUnit builds a new instance for each test case, so no case sees another's
 * folder.
 */
using System.Text.Json;
using BrickVolley.Game.Editor;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Editor;

/// <summary><c>sim pack check</c>: the import's checks and the bot over every level; exit 0 all won, 1 some not, 2 refused.</summary>
public sealed class PackCheckTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bv-pack-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Pack(string name, params (string Level, int Balls)[] levels)
    {
        var folder = Path.Combine(_dir, name);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < levels.Length; i++) File.WriteAllText(Path.Combine(folder, Stages.MapName(i + 1)), levels[i].Level);
        File.WriteAllText(Path.Combine(folder, Stages.BallStarting), string.Join("\n", levels.Select(l => l.Balls)));
        return folder;
    }

    const string Easy = "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,1,0,0,0,0";
    // A full bottom row of 99s with one ball: lost at the first advance.
    const string Lost = "1,1,1,1,1,1,1,1,1\n.\n99,99,99,99,99,99,99,99,99";

    [Fact]
    public void Every_level_is_reported_and_the_exit_says_whether_all_were_won()
    {
        var all = Run(Pack("easy", (Easy, 3), (Easy, 2)));
        Assert.Equal(0, all.Exit);
        Assert.True(all.Json.GetProperty("allWinnable").GetBoolean());
        var results = all.Json.GetProperty("results").EnumerateArray().ToArray();
        Assert.Equal([1, 2], results.Select(r => r.GetProperty("level").GetInt32()));
        Assert.All(results, r => Assert.True(r.GetProperty("winnable").GetBoolean() && r.GetProperty("volleys").GetInt32() >= 1));

        var some = Run(Pack("mixed", (Easy, 3), (Lost, 1)));
        Assert.Equal(1, some.Exit);
        Assert.False(some.Json.GetProperty("results")[1].GetProperty("winnable").GetBoolean());

        // Two kind codes before the full stop and one value after it: the halves disagree, so the
        // pack is refused.
        var refused = Run(Pack("bad", ("1,1\n.\n1", 3)));
        Assert.Equal(2, refused.Exit);
        Assert.True(refused.Json.GetProperty("refused").GetBoolean());
        Assert.Contains("kind codes but", refused.Json.GetProperty("problem").GetString());
    }

    /// <summary>
    /// The whole output must be one JSON document, since any other text around it would make the
    /// parse throw.
    /// </summary>
    static (int Exit, JsonElement Json) Run(string path)
    {
        var output = new StringWriter();
        int exit = Program.Run(["pack", "check", path], output, new StringWriter());
        return (exit, JsonDocument.Parse(output.ToString()).RootElement);
    }

    [Theory]
    [InlineData("")]
    [InlineData("progress 0.5")]
    [InlineData("{\"level\":1}")]
    [InlineData("{\"winnable\":\"yes\"}")]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public void A_line_that_is_no_check_result_reads_as_none(string line) => Assert.Null(LevelCheck.Parse(line));
}
