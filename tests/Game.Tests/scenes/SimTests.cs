/*
 * Drives the simulator's play command in-process through Program.Run, with string writers in place
 * of the console, and checks exit codes, error text and the JSON it prints. Successful runs mostly
 * go through the Run helper, which hands back the parsed JSON; tests of refusals call Program.Run
 * themselves, since they need the exit code and the error text. The data folder tests make a
 * temporary folder and delete it in a finally block. The last test skips the command line and aims
 * through GameWorld directly.
 */
using System.Text.Json;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Scenes;

public sealed class SimTests
{
    /// <summary>
    /// Only for runs expected to succeed: it puts "play" in front of the arguments and fails the
    /// calling test on a non-zero exit code or on anything written to the error writer, before the
    /// JSON is parsed.
    /// </summary>
    static JsonElement Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(["play", .. args], output, error));
        Assert.Equal("", error.ToString());
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    // A wrong line gets one line naming the problem, a pointer to the help, exit code 2 and no output.
    [Theory]
    [InlineData("", "Required command")]
    [InlineData("play", "'--level' is required")]
    [InlineData("play --level x", "--level takes a whole number, not 'x'.")]
    [InlineData("play --level 1 --aim 2,5", "--aim takes a number of degrees, not '2,5'.")]
    [InlineData("play --level 1 --aim 80 100", "'100'")]
    [InlineData("play --level 1 --max-turns", "--max-turns")]
    [InlineData("play --level 1 --foo", "'--foo'")]
    [InlineData("play --level 1 --assets /no/such/folder", "--assets: folder '/no/such/folder' does not exist.")]
    [InlineData("play --level 1 --assets /etc/hostname", "--assets: '/etc/hostname' is a file, not a folder.")]
    [InlineData("play --level 1 --data-dir /etc/hostname", "--data-dir: '/etc/hostname' is a file, not a folder.")]
    [InlineData("play --level 1 --aim 90 --max-turns 0", "--max-turns takes a whole number of 1 or more, not '0'.")]
    [InlineData("play --level 1 --aim 90 --max-turns -5", "--max-turns takes a whole number of 1 or more, not '-5'.")]
    [InlineData("play --level 1 --aim NaN", "--aim takes a number of degrees, not 'NaN'.")]
    [InlineData("play --level 1 --aim 1e40", "--aim takes a number of degrees, not '1e40'.")]
    [InlineData("play --level 1 --random-aims --aim 80", "--random-aims chooses the aims itself")]
    [InlineData("play --level 1 --random-aims --bot", "--random-aims chooses the aims itself")]
    public void A_wrong_command_line_is_refused_with_one_line_and_exit_code_2(string line, string problem)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Dropping empty entries turns the line "" into no arguments at all, which is the missing
        // command case. Because the split is on spaces, a case here cannot hold an argument that
        // is empty or contains a space.
        int exit = Program.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error);
        Assert.Equal(2, exit);
        Assert.Equal("", output.ToString());
        var lines = error.ToString().TrimEnd().Split('\n');
        // The trailing newline is trimmed first, so the count is exactly the problem line and the
        // help pointer. A stack trace or a second message would break it.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("sim: ", lines[0]);
        Assert.Contains(problem, lines[0]);
        Assert.Equal("See 'sim --help'.", lines[1]);
    }

    [Fact]
    public void Help_lists_the_play_options_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["play", "--help"], output, new StringWriter()));
        foreach (var option in new[] { "--level", "--assets", "--data-dir", "--aim", "--max-turns", "--seed", "--bot" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Without_aims_the_simulator_prints_the_state_right_after_the_level_start()
    {
        // No --aim is given, so no volley is played and the turn count stays 0 while the outcome
        // is still "playing".
        var j = Run("--level", "2", "--assets", GameWorld.HandMade);
        Assert.Equal(2, j.GetProperty("level").GetInt32());
        Assert.Equal("playing", j.GetProperty("outcome").GetString());
        Assert.Equal(0, j.GetProperty("turns").GetInt32());
        Assert.Equal(8, j.GetProperty("totalBall").GetInt32());
        Assert.Equal(Grid.Cells, j.GetProperty("loaded").GetInt32());
        // The keys and values arrays run in parallel, one entry per board cell, and empty cells
        // are included.
        Assert.Equal(90, j.GetProperty("keys").GetArrayLength());
        Assert.Equal(90, j.GetProperty("values").GetArrayLength());
        var s = j.GetProperty("settings");
        Assert.Equal(1, s.GetProperty(DataString.playing).GetInt32());
        Assert.Equal(300, s.GetProperty(StoredKeys.DiamondAmount).GetInt32());
        // Compared after rounding to three decimals, because the stored position is a float
        // widened to double.
        Assert.Equal(-5.445, s.GetProperty(DataString.posYFirstBall).GetDouble(), 3);
    }

    // The board as a player sees it: every live brick and pickup where it stands, matching the board record.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_board_lists_every_live_brick_and_pickup_with_its_kind_number_and_place(int level)
    {
        var j = Run("--level", level.ToString(), "--assets", GameWorld.HandMade);
        var keys = j.GetProperty("keys").EnumerateArray().Select(k => k.GetInt32()).ToArray();
        var values = j.GetProperty("values").EnumerateArray().Select(k => k.GetInt32()).ToArray();
        // The expected list is worked out from the raw record in rising cell order. The final
        // comparison is ordered too, so the simulator must list the board in that same order.
        var expected = new List<(int, int, int, int)>();
        // A brick's number is its recorded value, or twice that for the Doubled kind: a value of 5
        // is expected as 10. A pickup is expected with number 0 whatever its value says. The
        // column is the remainder of the cell index by Grid.Columns. Cells that are neither brick
        // nor pickup are left out.
        for (int cell = 0; cell < Grid.Cells; cell++)
            if (KindCodes.IsBrick(keys[cell]) || KindCodes.IsPickup(keys[cell]))
                expected.Add((keys[cell], KindCodes.IsBrick(keys[cell]) ? (keys[cell] == KindCodes.Doubled ? 2 : 1) * values[cell] : 0,
                    cell % Grid.Columns, Grid.RowOf(cell)));
        var board = j.GetProperty("board").EnumerateArray()
            .Select(p => (p.GetProperty("kind").GetInt32(), p.GetProperty("number").GetInt32(), p.GetProperty("column").GetInt32(), p.GetProperty("row").GetInt32()))
            .ToList();
        // Guards against two empty lists comparing as equal.
        Assert.NotEmpty(board);
        Assert.Equal(expected, board);
    }

    [Fact]
    public void The_simulator_plays_volleys_to_the_end_of_a_level_and_stops_there()
    {
        // The limit of 20 turns is only a backstop. The turn count must end between 1 and 19,
        // which shows that the win stopped the run and not the limit.
        var j = Run("--level", "1", "--assets", GameWorld.HandMade, "--aim", "90", "--aim", "75", "--aim", "105", "--max-turns", "20");
        Assert.Equal("won", j.GetProperty("outcome").GetString());
        Assert.InRange(j.GetProperty("turns").GetInt32(), 1, 19);
        Assert.Equal(2, j.GetProperty("settings").GetProperty(DataString.levelUnlock).GetInt32());
        Assert.Equal(3, j.GetProperty("star").GetInt32());
        // The star count reported for the run must also have reached the settings, under the
        // record key of level 1.
        Assert.Equal(j.GetProperty("star").GetInt32(), j.GetProperty("settings").GetProperty(StoredKeys.StarRecord(1)).GetInt32());
    }

    /// <summary>
    /// The empty folder name is passed as a real argument of its own, so it differs from leaving
    /// the value out. The second path lies under /proc, where Linux does not let directories be
    /// created.
    /// </summary>
    [Theory]
    [InlineData("", "--data-dir needs a folder")]
    [InlineData("/proc/brickvolley-sim", "cannot be made")]
    public void A_data_folder_that_cannot_be_made_is_exit_2_with_one_line(string folder, string problem)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["play", "--level", "1", "--data-dir", folder], new StringWriter(), error));
        var text = error.ToString();
        Assert.Contains(problem, text);
        // .NET starts each stack trace line with this text, so its absence shows that the failure
        // was reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", text);
    }

    [Fact]
    public void A_data_folder_owned_by_another_game_is_exit_5_naming_it_and_left_untouched()
    {
        var folder = Directory.CreateTempSubdirectory("bv-sim-owned").FullName;
        try
        {
            // The test process takes the lock itself and so plays the other game. That is why the
            // error below must name this process's own id.
            Assert.Equal(BrickVolley.Engine.LockAnswer.Owned, BrickVolley.Engine.DataFolderLock.TryAcquire(folder, out var owner, out _));
            // The lock is held for this block only. Disposing the owner at its end is what lets
            // the run after it succeed on the same folder.
            using (owner)
            {
                var output = new StringWriter();
                var error = new StringWriter();
                Assert.Equal(Program.FolderProblem, Program.Run(["play", "--level", "1", "--data-dir", folder, "--aim", "90"], output, error));
                Assert.Contains($"is in use by process {Environment.ProcessId}", error.ToString());
                Assert.Equal("", output.ToString());
                // The refusal has to come before anything is saved, so no settings file may
                // appear.
                Assert.False(File.Exists(Path.Combine(folder, "settings.json")));
            }
            // Once the owner has gone the folder is the simulator's.
            Assert.Equal(0, Program.Run(["play", "--level", "1", "--data-dir", folder], new StringWriter(), new StringWriter()));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_save_that_fails_is_exit_5()
    {
        var folder = Directory.CreateTempSubdirectory("bv-sim-nosave").FullName;
        try
        {
            // A folder where this process's temp file must go makes every write fail.
            Directory.CreateDirectory(Path.Combine(folder, $"settings.json.{Environment.ProcessId}.tmp"));
            var error = new StringWriter();
            // No aim is needed to provoke the failure: a run that only starts the level already
            // has settings to write.
            Assert.Equal(Program.FolderProblem, Program.Run(["play", "--level", "1", "--data-dir", folder], new StringWriter(), error));
            Assert.Contains("could not be written", error.ToString());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_low_aim_by_a_wall_is_made_as_a_finger_makes_it_pressed_higher_and_dragged_down()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        // By the right wall, 35.5 degrees points off the screen before it rises above the lowest aim.
        gc.posBallFirst = new System.Numerics.Vector2(4.7f, gc.BallYStart);
        // The launch position is kept in two places, the controller's field and this static one,
        // so the test moves both to the same point.
        BallControll.posEnd = gc.posBallFirst;
        Assert.True(w.Headless.Aim(35.5f), "the aim launched nothing");
        // Atan2 gives the angle from the positive X axis in radians, converted here to degrees.
        // One decimal is compared, so the launch must keep the 35.5 degrees asked for and not be
        // pushed to a steeper angle.
        Assert.Equal(35.5, Math.Atan2(gc.direction.Y, gc.direction.X) * 180 / Math.PI, 1);
        Assert.True(w.RunTurn());
    }
}
