/*
 * Runs the simulator's ui command in-process with scripted steps and checks the exit code, the
 * error text and the JSON report of where the walk ended. Steps are carried out in the order of
 * the arguments, so each test reads as a walk through the screens. The Run helper returns all
 * three results without judging them, which lets successes and refusals share it. Walks expected
 * to succeed assert exit code 0 with the error text as the failure message, so a broken step names
 * itself.
 */
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Scenes;

/// <summary><c>sim ui</c>: scripted taps, keys and waits through the real handlers, reported as one JSON object.</summary>
public sealed class SimUiTests
{
    /// <summary>
    /// A refused run may print nothing, and then Json is a default JsonElement, which throws when
    /// its properties are read. Check Exit before using Json.
    /// </summary>
    internal static (int Exit, JsonElement Json, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(["ui", .. args], output, error);
        var text = output.ToString();
        return (exit, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement, error.ToString());
    }

    /// <summary>
    /// Keeps the order of the report, and the tests that compare the whole array depend on that
    /// order.
    /// </summary>
    internal static string[] Panels(JsonElement j) => j.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray();

    [Fact]
    public void A_data_folder_another_game_owns_is_refused_with_exit_5_and_left_untouched()
    {
        var dir = Directory.CreateTempSubdirectory("sim-ui-owned-").FullName;
        try
        {
            // The lock is taken by the test process and held until the using block ends, so the
            // run inside finds the folder in use.
            Assert.Equal(LockAnswer.Owned, DataFolderLock.TryAcquire(dir, out var owner, out _));
            using (owner)
            {
                var (exit, _, error) = Run("--data-dir", dir, "--tap", "ButtonClassic");
                Assert.Equal(5, exit);
                Assert.Contains("in use", error);
                Assert.False(File.Exists(Path.Combine(dir, StoredSettings.DefaultFileName)));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_walk_from_the_menu_through_a_level_and_back_is_reported()
    {
        var (exit, j, error) = Run("--tap", "ButtonLevels", "--tap", "level1", "--tap", "buttonPause", "--tap", "butMenu");
        Assert.True(exit == 0, error);
        Assert.Equal(1, j.GetProperty("scene").GetInt32());
        // The confirmation opens while the pause panel stays up, so both are listed. The walk
        // stops at the question without answering it, which is why the scene is still the level.
        Assert.Equal(["panelPause", "panelMenu"], Panels(j));
        Assert.Equal(1, j.GetProperty("levelPlaying").GetInt32());
        Assert.Equal(6, j.GetProperty("backDeviceGame").GetInt32());
        Assert.Contains("Back to the menu?", j.GetProperty("texts").GetProperty("panelMenu").EnumerateArray().Select(t => t.GetString()));
        Assert.Equal(1, j.GetProperty("settings").GetProperty("b").GetInt32());
        var events = j.GetProperty("events").EnumerateArray().ToArray();
        // Only the last event is checked, so events logged earlier in the walk do not matter here.
        Assert.Equal("game_play_level", events[^1].GetProperty("name").GetString());
        Assert.Equal(1, events[^1].GetProperty("parameters").GetProperty("level_number").GetInt32());

        (exit, j, error) = Run("--tap", "ButtonClassic", "--aim", "80", "--back", "--tap", "butMenu", "--tap", "butYes", "--back");
        Assert.True(exit == 0, error);
        // Answering yes leads from the level to scene 2, and the last --back is then handled
        // there: it opens PanelOutGame.
        Assert.Equal(2, j.GetProperty("scene").GetInt32());
        Assert.Equal(["PanelOutGame"], Panels(j));
        Assert.Equal(1, j.GetProperty("backDeviceStart").GetInt32());
    }

    [Fact]
    public void Keys_and_the_settings_are_driven_and_shown()
    {
        var (exit, j, error) = Run("--tap", "ButtonSetting", "--tap", "ButtonSound", "--tap", "ButtonClose", "--tap", "ButtonOutGame", "--tap", "butYes");
        Assert.True(exit == 0, error);
        // The sound was switched off before the quit dialog was confirmed, and the report still
        // shows both.
        Assert.False(j.GetProperty("sound").GetBoolean());
        Assert.True(j.GetProperty("quit").GetBoolean());

        (exit, j, error) = Run("--tap", "ButtonSetting", "--tap", "ButtonSound");
        // One tap gives "Sound Off" again although the run before also ended with sound off. Each
        // of these runs therefore begins with sound on and inherits nothing from the last.
        Assert.True(exit == 0, error);
        Assert.Contains("Sound Off", j.GetProperty("texts").GetProperty("PanelSetting").EnumerateArray().Select(t => t.GetString()));

        (exit, j, error) = Run("--tap", "ButtonLevels", "--key", "PageUp", "--wait", "1", "--tap", "level3");
        Assert.Equal(UiDriver.Unpressable, exit); // locked on a fresh install
        Assert.Contains("disabled", error);
    }

    /// <summary>
    /// The exit codes separate three kinds of refusal. Code 6 is a step that is well formed but not
    /// possible on the current screen, 3 is an aim that launches nothing, and 2 is a step that
    /// cannot be understood or names no object.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--tap", "PanelLevels/ButClose" }, 6, "hidden")] // the list is not open
    [InlineData(new[] { "--tap", "ButtonClassic", "--tap", "butContinue" }, 6, "hidden")] // no pause panel yet
    [InlineData(new[] { "--tap", "ButtonOutGame", "--tap", "ButtonClassic" }, 6, "lies over it")] // the quit dialog covers Play
    [InlineData(new[] { "--aim", "90" }, 6, "no level")]
    [InlineData(new[] { "--tap", "ButtonClassic", "--aim", "-10" }, 3, "launched nothing")]
    [InlineData(new[] { "--tap", "noSuchButton" }, 2, "no object")]
    [InlineData(new[] { "--key", "F13" }, 2, "--key takes")]
    [InlineData(new[] { "--wait", "soon" }, 2, "--wait takes")]
    [InlineData(new[] { "--jump" }, 2, "Unknown option")]
    public void A_step_the_player_could_not_take_is_an_error_with_its_exit_code(string[] args, int code, string message)
    {
        var (exit, _, error) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(message, error);
    }
    [Fact]
    public void A_held_aim_reports_the_aim_line_launch_first_hit_and_bounce()
    {
        // The aim is held and not released, so the line is still there when the report is made.
        var (exit, j, error) = Run("--tap", "ButtonClassic", "--hold", "90");
        Assert.True(exit == 0, error);
        // Each point is a two-number array, X then Y. The order is launch point, first hit, end of
        // the bounce.
        var line = j.GetProperty("aimLine").EnumerateArray().Select(p => (X: p[0].GetDouble(), Y: p[1].GetDouble())).ToArray();
        Assert.Equal(3, line.Length);
        Assert.Equal(0, line[0].X, 0.002);
        Assert.Equal(Design.BallYStart, line[0].Y, 0.002);
        // Straight up: the first hit is right above the launch point, and the bounce comes straight back down.
        Assert.Equal(0, line[1].X, 0.002);
        Assert.True(line[1].Y > line[0].Y);
        Assert.Equal(0, line[2].X, 0.002);
        // The bounce leg has a fixed length, so for a vertical shot its end lies exactly
        // DragReflectLength below the hit.
        Assert.Equal(line[1].Y - GameControll.DragReflectLength, line[2].Y, 0.002);

        // A second hold moves the held aim on, as a finger would without lifting.
        (exit, var moved, error) = Run("--tap", "ButtonClassic", "--hold", "60", "--hold", "90");
        Assert.True(exit == 0, error);
        // Comparing the JSON text of the two lines shows that holding 60 and then 90 ends exactly
        // where holding 90 alone does, with nothing left over from the first aim.
        Assert.Equal(j.GetProperty("aimLine").ToString(), moved.GetProperty("aimLine").ToString());

        // Pointing down from the launch point holds no aim.
        (exit, _, error) = Run("--tap", "ButtonClassic", "--hold", "-30");
        Assert.Equal(3, exit);
        Assert.Contains("not held", error);
    }

    [Fact]
    public void A_level_is_won_from_the_keyboard_alone()
    {
        // A pack whose first level is a column of five weak bricks right above the launch ball: one straight volley
        // of its five balls wins. On the menu the focus starts on Play.
        string pack = Path.Combine(Path.GetTempPath(), "bv-keys-" + Guid.NewGuid().ToString("N"));
        // The folder name carries a new GUID, so test runs at the same time cannot share or delete
        // each other's pack.
        Directory.CreateDirectory(pack);
        try
        {
            // Rows 4 to 8 of the nine have a 1 in the fifth of nine columns, which makes the five
            // bricks. The same rows are written on both sides of the "." line, so the two blocks
            // agree on which cells are filled.
            var rows = Enumerable.Range(0, 9).Select(r => r >= 4 ? "0,0,0,0,1,0,0,0,0" : "0,0,0,0,0,0,0,0,0").ToArray();
            File.WriteAllText(Path.Combine(pack, "mapdata1"), string.Join(",\n", rows) + "\n.\n" + string.Join(",\n", rows));
            File.WriteAllText(Path.Combine(pack, "ball_starting"), "5\n5\n");
            // Down and Enter start the level from the menu, and the first wait lets it come up
            // before the aiming keys arrive. Space launches the volley. The wait of 15 must be
            // long enough for the balls to finish and the end panel to open, or the checks below
            // look too early.
            var (exit, j, error) = Run("--assets", pack, "--key", "Down", "--key", "Enter", "--wait", "1",
                "--key", "Left", "--key", "Right", "--key", "Space", "--wait", "15");
            Assert.True(exit == 0, error);
            Assert.Equal(1, j.GetProperty("scene").GetInt32());
            Assert.Contains("panelEndgame", Panels(j));
            // The end panel alone would not prove a win, since a lost level shows it too. The star
            // record, stored under the level number as its key, settles it.
            Assert.True(j.GetProperty("settings").GetProperty("1").GetInt32() >= 1, "level 1 has a star record: it was won");
        }
        finally
        {
            // Runs even when an assertion fails, so the pack is not left behind in the temp
            // folder.
            Directory.Delete(pack, true);
        }
    }
}
