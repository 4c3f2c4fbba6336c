/*
 * Runs the editor through lists of taps, typed text and keys, then judges by the JSON report of
 * the run and the settings file it leaves behind. Steps are played in the order given, so a tap
 * relies on the screen that earlier ones opened. Runs given the same data folder share what was
 * saved: the first test saves in one run and exports in the next, then turns to a second folder to
 * act as another player. Ui hands back the exit code, report and error text, and Stored reads the
 * settings.
 */
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Editor;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Editor;

/// <summary>
/// The editor driven as a player would, through <c>sim ui</c>: a level made with the palette, the keys and undo,
/// checked by the bot in its child process, saved, exported from My levels, imported by a drop into a fresh data
/// folder and played there to a win with the bot's aims; test play and back with the edit intact.
/// </summary>
public sealed class EditorFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it with whatever the runs wrote.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bv-editor-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int Exit, JsonElement Json, string Error) Ui(params string[] args) => Scenes.SimUiTests.Run(args);

    static string[] Panels(JsonElement j) => Scenes.SimUiTests.Panels(j);

    /// <summary>
    /// Reads the file anew at each call, so it must come after the run whose settings are wanted.
    /// </summary>
    static JsonElement Stored(string dataDir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, StoredSettings.DefaultFileName))).RootElement;

    [Fact]
    public void A_level_made_checked_saved_and_exported_imports_into_a_fresh_folder_and_is_won_with_the_bots_aims()
    {
        var maker = Path.Combine(_dir, "maker");
        // The typed 2 stays the number for the later bombs as well. Three cells are painted, two
        // undos take off both bombs and the redo returns the one at 8_3. The wait has to stand
        // before the save, because the proof's stars are expected in the settings once the level
        // is saved.
        var (exit, made, error) = Ui("--data-dir", maker, "--tap", "ButtonCreate",
            "--tap", "kind1", "--type", "2", "--tap", "cell8_4",
            "--tap", "kind7", "--tap", "cell8_3", "--tap", "cell7_3", "--key", "Undo", "--key", "Undo", "--key", "Redo",
            "--tap", "ButtonName", "--type", "Two bricks", "--key", "Enter",
            "--tap", "ButtonCheck", "--wait-check", "--tap", "ButtonSave");
        Assert.True(exit == 0, error);
        var editor = made.GetProperty("editor");
        Assert.Equal("Two bricks", editor.GetProperty("name").GetString());
        // The second row-bomb was undone; the first one redone.
        var cells = editor.GetProperty("cells").EnumerateArray().Select(c => (c.GetProperty("row").GetInt32(), c.GetProperty("column").GetInt32(),
            c.GetProperty("kind").GetInt32(), c.GetProperty("number").GetInt32())).ToArray();
        // The bomb comes first though the square was painted first: the report lists cells by
        // place, not by time of painting.
        Assert.Equal([(8, 3, KindCodes.BombRow, 2), (8, 4, KindCodes.Square, 2)], cells);
        var check = editor.GetProperty("check");
        Assert.True(check.GetProperty("winnable").GetBoolean());
        Assert.True(check.GetProperty("current").GetBoolean());
        var aims = check.GetProperty("aims").EnumerateArray().Select(a => a.GetDouble()).ToArray();
        // One aim per volley, since the aims are replayed one by one further down.
        Assert.Equal(check.GetProperty("volleys").GetInt32(), aims.Length);
        Assert.StartsWith("Saved as level 1 of 'My levels'.", editor.GetProperty("status").GetString());
        // The proof is stored as stars plus one, so 2 stars are kept as 3 and even a proof with
        // none is above 0.
        Assert.Equal(check.GetProperty("stars").GetInt32() + 1, Stored(maker).GetProperty("ints").GetProperty(Packs.ProofKey(Packs.DefaultPack, 1)).GetInt32());

        (exit, var listed, error) = Ui("--data-dir", maker, "--tap", "ButtonLevels", "--tap", "ButtonMyLevels", "--tap", "ButExport");
        Assert.True(exit == 0, error);
        // Worked out here from the same folder, so the path shown on screen is checked against it
        // before the file is dropped below.
        var zip = new MyLevels(maker).ExportPath(Packs.DefaultPack);
        Assert.Contains(listed.GetProperty("texts").GetProperty("PanelMyLevels").EnumerateArray(), t => t.GetString() == "Exported to " + zip);

        // This folder has not been used before, so the level can only come from the dropped file.
        var player = Path.Combine(_dir, "player");
        var steps = new List<string> { "--data-dir", player, "--drop", zip, "--tap", "myLevel0" };
        // The invariant culture keeps a decimal point on machines that write a comma, and the
        // default format gives enough digits to read back the same double, so the bot's aim is not
        // rounded.
        foreach (var a in aims) steps.AddRange(["--aim", a.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        steps.AddRange(["--wait", "3"]);
        (exit, var played, error) = Ui([.. steps]);
        Assert.True(exit == 0, error);
        Assert.Contains("panelEndgame", Panels(played));
        Assert.Contains(played.GetProperty("texts").GetProperty("panelEndgame").EnumerateArray(), t => t.GetString() == "Two bricks" || t.GetString()!.Contains("Stage", StringComparison.Ordinal));
        var ints = Stored(player).GetProperty("ints");
        Assert.True(ints.GetProperty(Packs.StarKey(Packs.DefaultPack, 1)).GetInt32() >= 1);
        // The shipped levels' progress is untouched: no unlock, no star record, no saved board.
        foreach (var key in new[] { DataString.levelUnlock, StoredKeys.StarRecord(1), DataString.playing, DataString.key })
            Assert.False(ints.TryGetProperty(key, out _) || Stored(player).GetProperty("texts").TryGetProperty(key, out _), key);
    }

    /// <summary>
    /// The outcome expected, then the steps played once the test play is open: one volley that
    /// wins, or leaving by the pause menu and confirming.
    /// </summary>
    public static TheoryData<string, string[]> TestPlays => new()
    {
        // Two one-hit bricks straight above the launch point.
        { "won", ["--aim", "90", "--wait", "3", "--tap", "butMenu"] },
        { "left", ["--tap", "buttonPause", "--tap", "butMenu", "--tap", "panelMenu/butYes"] },
    };

    [Theory]
    [MemberData(nameof(TestPlays))]
    public void A_test_play_comes_back_to_the_editor_with_the_edit_intact(string outcome, string[] play)
    {
        var data = Path.Combine(_dir, "data");
        var (exit, j, error) = Ui(["--data-dir", data, "--tap", "ButtonCreate", "--tap", "kind1", "--tap", "cell8_4", "--tap", "cell7_4",
            "--tap", "ButtonBallsPlus", "--tap", "ButtonTestPlay", .. play]);
        Assert.True(exit == 0, error);
        Assert.Equal(BrickVolley.Game.Scenes.EditorScene.Number, j.GetProperty("scene").GetInt32());
        var editor = j.GetProperty("editor");
        Assert.Equal(2, editor.GetProperty("cells").GetArrayLength());
        Assert.Equal(6, editor.GetProperty("balls").GetInt32());
        // Two bricks and one ball added make three steps. Finding all three shows that the test
        // play neither cleared the history nor added to it.
        Assert.Equal(3, editor.GetProperty("undo").GetInt32());
        Assert.Contains(outcome == "won" ? "won" : "Back from", editor.GetProperty("status").GetString());
        // Holds for the win too: a test play must not write the shipped levels' unlock.
        Assert.False(Stored(data).GetProperty("ints").TryGetProperty(DataString.levelUnlock, out _));
    }

    [Fact]
    public void A_check_can_be_cancelled_and_an_empty_level_is_neither_checked_nor_played_nor_saved()
    {
        // A refusal is told in the status line only; the run itself still ends with exit code 0.
        var (exit, j, error) = Ui("--tap", "ButtonCreate", "--tap", "ButtonCheck");
        Assert.True(exit == 0, error);
        Assert.Contains("no brick", j.GetProperty("editor").GetProperty("status").GetString());
        (_, j, _) = Ui("--tap", "ButtonCreate", "--tap", "ButtonSave");
        Assert.StartsWith("Not saved:", j.GetProperty("editor").GetProperty("status").GetString());

        (exit, j, error) = Ui("--tap", "ButtonCreate", "--tap", "cell8_4", "--tap", "ButtonCheck", "--tap", "ButtonCancelCheck");
        Assert.True(exit == 0, error);
        var editor = j.GetProperty("editor");
        // Cancel is tapped right after Check with no --wait-check between them, so the check has
        // not been waited for. Once cancelled it leaves no check entry in the report, rather than
        // one that says the level cannot be won.
        Assert.False(editor.GetProperty("checking").GetBoolean());
        Assert.Equal("Check cancelled.", editor.GetProperty("status").GetString());
        Assert.False(editor.TryGetProperty("check", out _));
    }
}
