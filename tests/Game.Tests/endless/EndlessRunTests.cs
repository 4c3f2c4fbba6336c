/*
 * Plays endless runs in a headless game and checks that the rows depend on the seed alone, that a
 * saved run resumes where it stood, and that a lost run leaves a best score and a replay that
 * reproduces. RowOf and HitPoints ask the row generator directly and give the tests something to
 * compare the game's own board with. The longer tests open several games in turn, passing state
 * between them through a data folder or a copied replay file. The last test drives the same mode
 * through the command line.
 */
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Endless;
using BrickVolley.Game.Replays;

namespace BrickVolley.Game.Tests.Endless;

/// <summary>
/// The endless run: its rows are a stream of the run's seed alone, harder as it climbs; a run saved mid-way resumes to
/// the same next rows; it is never won, and it ends (after its continue) with a best kept apart from the levels'
/// progress; its replay reproduces through <c>sim replay</c>.
/// </summary>
public sealed class EndlessRunTests
{
    const int Seed = 4242;
    static readonly float[] Aims = [80f, 100f, 65f, 115f, 90f];

    /// <summary>
    /// Gives the kinds of one row and throws its values away. The generator fills arrays that the
    /// caller provides, so a new one is made for each call and earlier results stay as they were.
    /// </summary>
    static int[] RowOf(int seed, int row)
    {
        var k = new int[Grid.Columns];
        EndlessRows.Row(seed, row, k, new int[Grid.Columns]);
        return k;
    }

    /// <summary>
    /// Adds up the hits needed for the bricks in rows from to from + rows - 1. A doubled brick
    /// counts twice, so one with value 5 adds 10, and a cell that is not a brick adds nothing.
    /// </summary>
    static int HitPoints(int seed, int from, int rows)
    {
        int sum = 0;
        var k = new int[Grid.Columns];
        var v = new int[Grid.Columns];
        for (int r = from; r < from + rows; r++)
        {
            EndlessRows.Row(seed, r, k, v);
            for (int c = 0; c < Grid.Columns; c++)
                if (KindCodes.IsBrick(k[c])) sum += k[c] == KindCodes.Doubled ? 2 * v[c] : v[c];
        }
        return sum;
    }

    [Fact]
    public void The_rows_are_the_seeds_alone_and_grow_harder_with_pickups_and_bombs_among_them()
    {
        Assert.Equal(EndlessRows.StartText(Seed), EndlessRows.StartText(Seed));
        Assert.NotEqual(EndlessRows.StartText(Seed), EndlessRows.StartText(Seed + 1));
        Assert.Equal(EndlessRows.Hash(Seed), EndlessRows.Hash(Seed));
        // Far rows asked first are the same rows as when the stream is walked in order.
        var far = RowOf(Seed + 7, 150);
        // Walks the stream between two requests for row 150. If the generator carried state from
        // call to call, the second answer would differ from the first.
        for (int r = 0; r < 150; r++) RowOf(Seed + 7, r);
        Assert.Equal(far, RowOf(Seed + 7, 150));

        Assert.True(HitPoints(Seed, 60, 20) > 2 * HitPoints(Seed, 0, 20), "rows 60-79 should be far harder than the first 20");
        // Kinds are gathered over 80 rows, since one row need not hold a pickup or a bomb. The
        // seed is fixed, so the outcome does not vary between test runs.
        var kinds = new HashSet<int>();
        for (int r = 0; r < 80; r++) kinds.UnionWith(RowOf(Seed, r));
        Assert.Contains(KindCodes.PlusBall, kinds);
        Assert.True(kinds.Overlaps([KindCodes.BombRow, KindCodes.BombColumn, KindCodes.BombCross, KindCodes.BombArea]));
    }

    /// <summary>
    /// Looks only at the cells from gc.loaded on, which are still waiting above the board.
    /// </summary>
    static bool BrickWaiting(GameControll gc)
    {
        for (int i = gc.loaded; i < gc.keys.Count; i++) if (KindCodes.IsBrick(gc.keys[i])) return true;
        return false;
    }

    [Fact]
    public void A_run_saved_mid_way_resumes_to_the_same_next_rows_and_leaves_the_levels_progress_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-endless-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[] waiting;
            (int Next, int Rows, int Broken, int Score, int Balls) before;
            // This game is disposed before the next one opens the same folder, so the second has
            // to resume from what was saved. The two games also get different seeds of their own,
            // 3 and 99, so matching rows cannot come from the game's random source.
            using (var game = new HeadlessGame(3, dataDir: dir))
            {
                var gc = game.StartEndless(Seed);
                Assert.Equal("Endless run", gc.txtStage?.Text);
                // The loop stops early if the run ends. The checks after it, still playing and at
                // least 4 rows, would then fail, so a short run cannot pass unnoticed.
                for (int v = 0; v < 4 && !game.Over; v++)
                {
                    Assert.True(game.Aim(Aims[v]));
                    Assert.True(game.RunTurn(600f));
                    // Never won: a brick always waits above the board.
                    Assert.True(BrickWaiting(gc));
                }
                Assert.Equal("playing", game.Outcome);
                Assert.True(gc.endlessRows >= 4);
                // Copied into an array, because the list belongs to the live game and would not
                // outlast it as a record.
                waiting = gc.keys.Skip(gc.loaded).ToArray();
                before = (gc.EndlessNext, gc.endlessRows, gc.endlessBroken, gc.score, GameControll.totalBall);
                Assert.Equal(EndlessRun.Score(gc.endlessRows, gc.endlessBroken), gc.score);
                // Waits until the settings are written, since the second game reads them from
                // disk.
                Assert.True(game.Settings.SaveAndWait());
                // Its board is its own: the shipped levels' saved board and unlock are untouched.
                Assert.Equal(0, game.Settings.GetInt(DataString.playing));
                // The unscoped key is the levels' saved board and stays empty. The run keeps its
                // board under the same key with the endless scope in front, checked below.
                Assert.Equal("", game.Settings.GetText(DataString.key));
                Assert.NotEqual(EndlessFiles.Level, game.Settings.GetInt(DataString.levelUnlock));
                Assert.NotEqual("", game.Settings.GetText(EndlessFiles.Scope + DataString.key));
            }
            using (var game = new HeadlessGame(99, dataDir: dir))
            {
                Assert.Equal(Seed, EndlessRun.SavedSeed());
                var gc = game.StartEndless(Seed, resume: true);
                // The ball bonus is added on top of the saved count when the run resumes, so it is
                // taken off before comparing. A saved 9 with a bonus of 3 would read 12 here.
                Assert.Equal(before, (gc.EndlessNext, gc.endlessRows, gc.endlessBroken, gc.score, GameControll.totalBall - RemoteSettingsHandler.remoteSettingsHandler.ball_bonus));
                Assert.Equal(waiting, gc.keys.Skip(gc.loaded).ToArray());
                // And the rows that come after those are the stream's, whatever the game's own random source draws.
                int next = gc.EndlessNext;
                for (int v = 0; v < 3 && !game.Over; v++)
                {
                    Assert.True(game.Aim(Aims[v]));
                    Assert.True(game.RunTurn(600f));
                }
                // Proves that new rows were drawn after the resume. Without it the loop below
                // might compare only rows that had been saved.
                Assert.True(gc.EndlessNext > next);
                // Row numbers in gc.keys are local, and endlessBase turns them into rows of the
                // stream: with a base of 6, local row 9 is stream row 15. The loop starts at the
                // first row not yet on the board.
                for (int row = gc.loaded / Grid.Columns; row < gc.keys.Count / Grid.Columns; row++)
                    Assert.Equal(RowOf(Seed, gc.endlessBase + row), gc.keys.Skip(row * Grid.Columns).Take(Grid.Columns).ToArray());
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_ends_after_its_continue_keeps_its_best_and_its_replay_reproduces_through_sim_replay()
    {
        string file;
        int score, rows;
        using (var game = new HeadlessGame(5))
        {
            var gc = game.StartEndless(Seed);
            // Shoots straight up until the run is lost. The limit of 200 volleys keeps a run that
            // never ends from hanging the test, and the assertion after the loop reports it.
            for (int v = 0; v < 200 && !game.Lost; v++)
            {
                Assert.True(game.Aim(90f));
                game.RunTurn(600f);
            }
            Assert.True(game.Lost);
            // The continue, then the fail line again: the end panel, and no win at any point.
            gc.FinishAds();
            for (int v = 0; v < 200 && !(gc.panelEndgame?.ActiveSelf ?? false); v++)
            {
                // Waits for the next turn or the end panel, whichever comes first. The panel is
                // looked at again before aiming, because the run may have ended during the wait,
                // when there is no shot left to take.
                game.Host.RunUntil(() => (gc.endTurn && !gc.boardMoving) || (gc.panelEndgame?.ActiveSelf ?? false), 30f);
                if (gc.panelEndgame?.ActiveSelf ?? false) break;
                Assert.True(game.Aim(90f));
                game.RunTurn(600f);
            }
            game.Host.Step(30);
            Assert.False(ControlEndgame.win);
            Assert.True(gc.panelEndgame!.ActiveSelf);
            score = gc.score;
            rows = gc.endlessRows;
            Assert.Equal(EndlessRun.Score(rows, gc.endlessBroken), score);
            Assert.Equal((score, rows), EndlessRun.Best(game.Settings));
            Assert.Contains(EndlessRun.BestText(game.Settings), gc.panelEndgame.GetComponent<ControlEndgame>()!.txtStage!.Text);
            // A finished run cannot be resumed: its saved seed reads 0, which stands for no run.
            Assert.Equal(0, EndlessRun.SavedSeed());
            // The replay file has to be complete before it is copied below.
            Assert.True(ReplayRecorder.WaitForWrites(TimeSpan.FromSeconds(10)));
            var r = ReplayRecorder.Last!;
            // For an endless replay the source's Level field holds the seed, not a level number.
            Assert.Equal((ReplaySource.EndlessKind, Seed, ReplayOutcome.Lost, score), (r.Source.Kind, r.Source.Level, r.Outcome, r.Score));
            Assert.True(r.ContinueAfter >= 0);
            // The copy is used after this game is disposed. The assignment inside the call also
            // sets file, which the finally block deletes.
            File.Copy(ReplayRecorder.LastPath!, file = Path.Combine(Path.GetTempPath(), $"bv-endless-replay-{Guid.NewGuid():N}.json"));
            // The next run shows that best in its top bar, where a level's star bar is, to beat.
            var next = game.StartEndless(Seed + 1);
            game.Host.Step(2);
            var best = next.txtStage!.SceneObject.Parent!.FindChild(BrickVolley.Game.Scenes.LevelScene.EndlessBestName)!;
            Assert.True(best.ActiveInHierarchy);
            Assert.Equal(EndlessRun.BestText(game.Settings), best.GetComponent<Label>()!.Text);
            Assert.StartsWith("Best ", best.GetComponent<Label>()!.Text);
        }
        try
        {
            var (exit, report, error) = Replays.ReplayTests.SimReplay(file);
            Assert.True(exit == 0, error + report);
            Assert.True(report.GetProperty("match").GetBoolean());
            Assert.Equal(("lost", score), (report.GetProperty("outcome").GetString(), report.GetProperty("score").GetInt32()));

            // Watched in the window, the replay leaves a run saved mid-way as it was.
            using (var game = new HeadlessGame(8))
            {
                // A seed other than the replay's, so the checks below can tell the player's own
                // run from the one being watched.
                game.StartEndless(Seed + 5);
                Assert.True(game.Aim(80f));
                Assert.True(game.RunTurn(600f));
                Assert.Equal(Seed + 5, EndlessRun.SavedSeed());
                Assert.True(ReplayCheck.Open(game.Runtime, file));
                game.Host.Step(5);
                Assert.True(ReplayPlayer.Playing);
                // The run in play is now the replay's, while the player's settings, read next,
                // still hold the other seed.
                Assert.Equal(Seed, EndlessRun.Seed);
                // The install's store, under the replay's scratch copy.
                Assert.Equal(Seed + 5, game.Settings.GetInt(StoredKeys.EndlessSeed));
                Assert.Equal(1, game.Settings.GetInt(EndlessFiles.Scope + DataString.playing));
            }

            // A run this game builds otherwise, or a seed no run has, plays nothing and says why.
            var bad = ReplayStore.Read(file, out _)!;
            // The seed is still good here, so the refusal is due to the hash alone.
            bad.Source.Hash = new string('a', 64);
            Assert.Contains("builds differently", ReplayCheck.Problem(bad, null));
            // The hash is still wrong, yet the message is now about the seed, so the seed is
            // checked first.
            bad.Source.Level = 0;
            Assert.Contains("seed", ReplayCheck.Problem(bad, null));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Sim_play_endless_plays_a_run_of_the_seed_and_says_its_rows_and_score()
    {
        string Play(params string[] args)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.True(BrickVolley.Sim.Program.Run(args, output, error) == 0, error.ToString());
            return output.ToString().Trim();
        }
        string[] run = ["play", "--endless", "--seed", "77", "--aim", "80", "--aim", "105", "--max-turns", "5"];
        var first = JsonDocument.Parse(Play(run)).RootElement;
        // Compares the raw text of the keys from two separate runs, so the same arguments must
        // give the same board cell for cell.
        Assert.Equal(first.GetProperty("keys").GetRawText(), JsonDocument.Parse(Play(run)).RootElement.GetProperty("keys").GetRawText());
        Assert.Equal(77, first.GetProperty("endlessSeed").GetInt32());
        int rows = first.GetProperty("rowsSurvived").GetInt32(), bricks = first.GetProperty("bricksBroken").GetInt32();
        Assert.True(rows >= 1);
        // A row survived is worth 100 and a broken brick 10, so 3 rows and 12 bricks make 420.
        Assert.Equal(100 * rows + 10 * bricks, first.GetProperty("score").GetInt32());

        // A seed of 0, an endless run that also names a level, and an aim with neither a level nor
        // an endless run. Each has to fail and say something on the error writer.
        foreach (var bad in new[] { new[] { "play", "--endless", "--seed", "0", "--bot" }, ["play", "--endless", "--level", "3", "--bot"], ["play", "--aim", "90"] })
        {
            var error = new StringWriter();
            Assert.NotEqual(0, BrickVolley.Sim.Program.Run(bad, new StringWriter(), error));
            Assert.NotEqual("", error.ToString());
        }
    }
}
