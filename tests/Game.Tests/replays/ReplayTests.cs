/*
 * Records levels played through HeadlessGame and checks that the recordings play back to the same
 * result. PlayLevel shoots the aims read by SimRuns and waits for the recorder's file, after which
 * the tests take the recording from ReplayRecorder.Last or LastPath and hand it to ReplayRun, to
 * ReplayPlayer or, through SimReplay, to the simulator. Those recorder members are shared by the
 * whole process and describe the latest game, so they are read before another one is played. The
 * remaining tests cover refusal and storage: malformed text, unreadable files, a changed version
 * or level, and which files survive pruning.
 */
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Tests.Levels;

namespace BrickVolley.Game.Tests.Replays;

/// <summary>
/// Replays: a level played through the real handlers records its inputs into the data folder, and the file plays
/// back to the same outcome, score and stars, headless and through <c>sim replay</c>; watching it leaves the
/// install's progress as it was; a file that is no replay, or one that cannot play here, is refused with its reason.
/// </summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Per level, the known result and the aims in degrees that reach it, 90 being straight up.
    /// Read once and shared by the tests, so it must not be modified.
    /// </summary>
    static readonly Dictionary<int, (bool Won, int Stars, List<double> Aims)> Proof = SimRuns.ReadProof();

    /// <summary>Plays a shipped level by its recorded aims, with <paramref name="during"/> given each volley's number first; returns the game, over.</summary>
    static HeadlessGame PlayLevel(int level, Action<HeadlessGame, int>? during = null, int seed = 1)
    {
        // The game is returned running and belongs to the caller, who disposes it.
        var game = new HeadlessGame(seed);
        game.Start(level);
        var aims = Proof[level].Aims;
        for (int v = 0; v < aims.Count && !game.Over; v++)
        {
            // The callback comes before the volley's own shot and may itself shoot and finish a
            // turn, even the last one, hence the second look at Over. If it does shoot, the aim of
            // this index is still launched afterwards, as one volley more.
            during?.Invoke(game, v);
            if (game.Over) break;
            Assert.True(game.Aim((float)aims[v]), $"volley {v + 1} launched nothing");
            Assert.True(game.RunTurn(600f));
        }
        // The level may need some time after the last turn to be declared over, and the extra
        // steps let the end panel come up. The replay is written in the background, so without the
        // wait LastPath could name a file that is not complete yet.
        game.Host.RunUntil(() => game.Over, 30f);
        game.Host.Step(30);
        Assert.True(ReplayRecorder.WaitForWrites(TimeSpan.FromSeconds(10)));
        return game;
    }

    /// <summary><c>sim replay FILE</c> run in this process: its exit code, its JSON report and what it wrote to standard error.</summary>
    internal static (int Exit, JsonElement Report, string Error) SimReplay(string file, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The tests below rely on three exit codes: 0 when the replay matches, 1 when it can be
        // read but does not play to a match here, 2 when the file is refused.
        int exit = BrickVolley.Sim.Program.Run(["replay", file, .. more], output, error);
        // When nothing was printed the report is a default JsonElement, and asking that for a
        // property throws, so tests of refused files look at the exit code and error text instead.
        // Clone makes the element independent of the document it was parsed from.
        return (exit, output.ToString().Length > 0 ? JsonDocument.Parse(output.ToString()).RootElement.Clone() : default, error.ToString());
    }

    // A level of short volleys, and two whose volleys last long enough to speed up.
    // The level hash is worked out by the game itself; replays already written carry the standard SHA-256, so the two
    // must agree on every length, above all about the 55/56 and 64-byte edges where the padding takes a second block.
    public static TheoryData<string, int> HashCases => new()
    {
        // Hashed with "\n" and the balls after the text: 2, 5, 55, 56, 63, 64 and 121 bytes.
        { "", 0 }, { "abc", 1 }, { new string('x', 52), 50 }, { new string('x', 53), 50 }, { new string('x', 61), 7 }, { new string('x', 62), 7 },
        { new string('y', 118), 80 }, { "ça et là: ğ, ı, ş", 3 }, { string.Join("\n", Enumerable.Repeat("1 2 0 7 9 0 0 3 4", 400)), 120 },
    };

    /// <summary>
    /// The lengths come from text, newline and the digits of the ball count: 52 + 1 + 2 is 55
    /// bytes, the most that still fits one 64-byte block with the padding byte and the 8-byte
    /// length, and 53 + 1 + 2 is 56, which needs a second block. The accented text has more bytes
    /// than characters, so it fails if the hash works on characters. The last case, 7203 bytes,
    /// runs through many blocks.
    /// </summary>
    [Theory]
    [MemberData(nameof(HashCases))]
    public void The_level_hash_is_the_standard_sha256_of_the_text_and_its_starting_balls(string text, int balls)
    {
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text + "\n" + balls)));
        Assert.Equal(expected, ReplayRecorder.LevelHash(text, balls));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(120)]
    public void A_played_level_records_a_replay_that_sim_replay_reproduces(int level)
    {
        // These outlive the game: the file is replayed after the using block has disposed it, and
        // the expected score and stars have to be at hand then.
        string file;
        int score, stars;
        using (var game = PlayLevel(level))
        {
            var gc = game.Controller;
            Assert.Equal("won", game.Outcome);
            var r = ReplayRecorder.Last!;
            Assert.Equal((ReplayOutcome.Won, gc.score, gc.star), (r.Outcome, r.Score, r.Stars));
            // One recorded volley per aim shows that no shot was lost or recorded twice.
            Assert.Equal(Proof[level].Aims.Count, r.Volleys.Count);
            if (level >= 50) Assert.Contains(r.Volleys, v => v.SpeedUps.Count >= 1);
            // At first this is the recorder's own path. The copy below reads it as the source
            // before the same variable takes the temporary path, because C# evaluates arguments
            // from left to right; from then on the name stands for the copy, which the finally
            // block deletes.
            file = ReplayRecorder.LastPath!;
            Assert.StartsWith(Path.Combine(game.DataDir, ReplayFiles.Folder), file);
            Assert.InRange(new FileInfo(file).Length, 100, 16 * 1024);
            score = gc.score;
            stars = gc.star;
            // Kept beside the game's data so the simulator reads it after the game is gone.
            File.Copy(file, file = Path.Combine(Path.GetTempPath(), $"bv-replay-{Guid.NewGuid():N}.json"));
        }
        try
        {
            var (exit, report, error) = SimReplay(file);
            Assert.True(exit == 0, error + report);
            Assert.True(report.GetProperty("match").GetBoolean());
            Assert.Equal(("won", score, stars), (report.GetProperty("outcome").GetString(), report.GetProperty("score").GetInt32(), report.GetProperty("stars").GetInt32()));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Boosters_a_recall_and_a_continue_are_part_of_the_replay()
    {
        // Level 120 by its aims, with double balls before the second volley, halved bricks before the fourth and the
        // balls of the sixth called back a second after its launch.
        using var game = PlayLevel(120, (g, v) =>
        {
            // The volley index starts at 0, so 1 and 3 are the second and fourth volleys. The
            // stock key counts effects from 1 while UseSkill counts from 0: effect 1 is skill 0,
            // effect 2 is skill 1. One of each must be in stock before the skill is used.
            var gc = g.Controller;
            if (v == 1 || v == 3)
            {
                g.Settings.SetInt(StoredKeys.Effect(v == 1 ? 1 : 2), 1);
                gc.effect1Count = gc.effect2Count = 1;
                gc.UseSkill(v == 1 ? 0 : 1);
            }
            if (v == 5)
            {
                // Here the callback plays the volley itself, since the recall has to come while
                // the balls are in flight. PlayLevel then launches the same aim again, so the
                // recalled volley is recorded at index 5 and its repeat at index 6.
                Assert.True(g.Aim((float)Proof[120].Aims[v]));
                g.Host.Run(1f);
                gc.ButtonBallComeBack();
                Assert.True(g.RunTurn(600f));
            }
        });
        var r = ReplayRecorder.Last!;
        Assert.Equal([ReplayBooster.DoubleBalls], r.Volleys[1].Boosters);
        Assert.Equal([ReplayBooster.HalveBricks], r.Volleys[3].Boosters);
        // The recall is stored as a count of physics steps, not as seconds: one second after
        // launch comes out near 50, with some room for the step on which the call lands.
        Assert.InRange(r.Volleys[5].Recall, 45, 55);
        // The first playback goes through JSON and back, so it also proves that boosters and
        // recall survive being written. The second plays the recorded object directly.
        var played = ReplayRun.Play(Replay.Parse(r.ToJson(), out _)!);
        Assert.True(played.Matched, $"recorded {r.Summary}, replayed {played}");
        // The speed-ups and the recall come on their physics steps, so a window's other frame rate plays it alike.
        var slower = ReplayRun.Play(r, frameSeconds: 1f / 37f);
        Assert.True(slower.Matched, $"recorded {r.Summary}, replayed at 37 frames a second {slower}");
    }

    [Fact]
    public void A_continue_taken_after_a_fail_is_replayed()
    {
        // Straight up every time loses level 50; the continue is paid once, then the level is lost for good.
        using var game = new HeadlessGame(3);
        var gc = game.Start(50);
        // Enough diamonds to pay for the continue; the count asserted below shows that a single
        // one was taken.
        game.Settings.SetInt(StoredKeys.DiamondAmount, 500);
        int continues = 0;
        // Ends once the game is over, a continue has been taken and no offer is open. An open
        // offer must not end the loop even if the game counts as over, because the pass that
        // follows pays it. The limit of 200 volleys keeps a level that is never lost from looping
        // forever.
        for (int v = 0; v < 200 && !(game.Over && continues > 0 && !(gc.panelContinue?.ActiveSelf ?? false)); v++)
        {
            if (gc.panelContinue?.ActiveSelf ?? false)
            {
                gc.panelContinue.GetComponent<ControlContinue>()!.ButtonContinueDiamonds();
                continues++;
                // The continue changes the board, so the next shot waits until the turn has ended
                // and the board stands still.
                game.Host.RunUntil(() => gc.endTurn && !gc.boardMoving, 30f);
                continue;
            }
            if (game.Over) break;
            Assert.True(game.Aim(90f));
            // The result is not asserted, unlike in PlayLevel: this turn may be the one that
            // fails, and the next pass looks at the offer and at Over.
            game.RunTurn(600f);
        }
        // An offer still open after the loop is declined, so that the end panel can appear and the
        // loss is recorded.
        if (gc.panelContinue?.ActiveSelf ?? false) gc.panelContinue.GetComponent<ControlContinue>()!.ButtonClose();
        game.Host.RunUntil(() => gc.panelEndgame?.ActiveSelf ?? false, 30f);
        game.Host.Step(5);
        var r = ReplayRecorder.Last!;
        Assert.Equal(1, continues);
        Assert.Equal(ReplayOutcome.Lost, r.Outcome);
        // The value is a volley count, at least 1 here because a fail needs a volley first. A
        // replay without a continue holds -1.
        Assert.InRange(r.ContinueAfter, 1, r.Volleys.Count);
        Assert.True(ReplayRun.Play(r).Matched);
    }

    [Fact]
    public void Watching_a_replay_in_the_level_scene_leaves_the_progress_as_it_was()
    {
        using var game = PlayLevel(1);
        var settings = game.Settings;
        // Taken after the recorded win has paid out, so any difference later can come from the
        // watching alone.
        int unlock = settings.GetInt(DataString.levelUnlock), diamonds = settings.GetInt(StoredKeys.DiamondAmount);
        int coins = settings.GetInt(StoredKeys.Coins);
        var end = game.Controller.panelEndgame!.GetComponent<ControlEndgame>()!;
        Assert.True(end.butWatchReplay!.ActiveSelf);
        end.ButtonWatchReplay();
        game.Host.Step(2);
        var player = ReplayPlayer.instance!;
        Assert.True(ReplayPlayer.Playing);
        Assert.True(player.bar!.ActiveSelf);
        // The argument picks a speed and is not the factor itself: 2 gives a time scale of 4.
        player.ButtonSpeed(2);
        Assert.Equal(4f, game.Runtime.Time.TimeScale);
        Assert.True(game.Host.RunUntil(() => player.Finished, 120f));
        Assert.True(player.Matched, player.ReachedOutcome);
        // More steps after the finish, so that a reward or unlock written late by the end of the
        // level would still show in the comparison.
        game.Host.Step(30);
        Assert.Equal((unlock, diamonds, coins), (settings.GetInt(DataString.levelUnlock), settings.GetInt(StoredKeys.DiamondAmount), settings.GetInt(StoredKeys.Coins)));
        player.ButtonClose();
        game.Host.Step(2);
        Assert.False(ReplayPlayer.Playing);
        // Closing must also switch the scratch preferences off, or what the player does next would
        // not reach the real settings.
        Assert.False(Prefs.Scratch);
        Assert.Equal(BrickVolley.Game.Scenes.MenuScene.Number, game.Runtime.Scenes.ActiveSceneNumber);
    }

    /// <summary>
    /// A small replay that parses, as text. The cases below alter it by replacing exact fragments
    /// such as "balls":5, and Replace returns the text unchanged when it finds nothing. A changed
    /// value, field name or spacing here would therefore leave a case valid, and its test would
    /// fail because the replay is accepted. The direction (0, 1) is straight up with length 1.
    /// </summary>
    static string Valid() => Encoding.UTF8.GetString(new Replay
    {
        Source = new ReplaySource { Level = 1, Hash = new string('a', 64) },
        Seed = 1, Balls = 5, Score = 10, Stars = 1, Outcome = ReplayOutcome.Won,
        Volleys = { new ReplayVolley { X = 0f, Y = 1f } },
    }.ToJson());

    /// <summary>
    /// Each case pairs a text with a part of the expected reason. Wrong type and wrong range are
    /// told apart: balls of -3 break the range, balls of "5" the type. 99999999999 does not fit 32
    /// bits, and 1e999 is valid JSON syntax but beyond a double. The direction (5, 1) fails by its
    /// length, (0, -1) by pointing down. The hundred nested brackets are well formed, yet must be
    /// refused, so depth is limited too.
    /// </summary>
    public static TheoryData<string, string> HostileFiles() => new()
    {
        { "not json at all", "it is not JSON" },
        { "[1,2,3]", "it is not a JSON object" },
        { Valid().Replace("brickvolley-replay", "something-else"), "it is not a replay" },
        { Valid().Replace("\"format\":1", "\"format\":7"), "replay format 7" },
        { Valid().Replace("\"seed\":1,", ""), "'seed' is missing" },
        { Valid().Replace("\"balls\":5", "\"balls\":-3"), "'balls' is not a whole number from 1" },
        { Valid().Replace("\"balls\":5", "\"balls\":\"5\""), "'balls' is not number" },
        { Valid().Replace("\"draws\":0", "\"draws\":99999999999"), "'draws' is not a whole number" },
        { Valid().Replace("\"stars\":1", "\"stars\":9"), "'result.stars' is not a whole number from 0 to 3" },
        { Valid().Replace("\"y\":1", "\"y\":-1"), "not an upward direction of length 1" },
        { Valid().Replace("\"x\":0", "\"x\":5"), "not an upward direction of length 1" },
        { Valid().Replace("\"y\":1", "\"y\":1e999"), "'volleys[0].y' is not a finite number" },
        { Valid().Replace("\"y\":1}", "\"y\":1,\"boosters\":[7]}"), "holds 7, which is no booster" },
        { Valid().Replace("\"y\":1}", "\"y\":1,\"speedUps\":[300,200]}"), "'volleys[0].speedUps' is not in order" },
        { Valid().Replace("\"y\":1}", "\"y\":1,\"recall\":99999999}"), "'volleys[0].recall' is not a whole number" },
        { Valid().Replace("\"kind\":\"level\"", "\"kind\":\"../../etc\""), "'source.kind' is \"../../etc\"" },
        { Valid().Replace("\"pack\":\"\"", "\"pack\":\"a\\u0007b\""), "'source.pack' holds a control character" },
        { Valid().Replace(new string('a', 64), "ZZ"), "'source.hash' is not lower-case hexadecimal" },
        { Valid().Replace("\"continueAfter\":-1", "\"continueAfter\":3"), "'continueAfter' is past the last volley" },
        { Valid().Replace("\"outcome\":\"won\"", "\"outcome\":\"draw\""), "'result.outcome' is \"draw\"" },
        { new string('[', 100) + new string(']', 100), "it is not JSON" },
        { "{\"game\":\"brickvolley-replay\",\"format\":1,\"volleys\":[" + string.Join(",", Enumerable.Repeat("{\"x\":0,\"y\":1}", 5001)) + "]}", "'version' is missing" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_replay_file_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(Replay.Parse(Encoding.UTF8.GetBytes(text), out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_file_too_large_a_folder_or_a_missing_file_is_refused_before_it_is_read()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string big = Path.Combine(dir, "big.json");
            // Trailing spaces are legal in JSON, so the content stays valid and the size alone can
            // be the reason. The padding equals the limit, and the replay in front of it pushes
            // the file over.
            File.WriteAllText(big, Valid() + new string(' ', (int)Replay.MaxFileBytes));
            Assert.Null(ReplayStore.Read(big, out var why));
            Assert.Contains("more than", why);
            Assert.Null(ReplayStore.Read(dir, out why));
            Assert.Contains("folder", why);
            Assert.Null(ReplayStore.Read(Path.Combine(dir, "none.json"), out why));
            Assert.Contains("no such file", why);
            var (exit, _, error) = SimReplay(big);
            Assert.Equal(2, exit);
            Assert.Contains("is not a replay this game can read", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_of_another_version_or_a_changed_level_says_why_and_plays_nothing()
    {
        using var game = PlayLevel(1);
        // Parsed back from JSON to get a separate object, so changing its version leaves
        // ReplayRecorder.Last as recorded. The null check that follows shows that the replay was
        // playable before the change.
        var r = Replay.Parse(ReplayRecorder.Last!.ToJson(), out _)!;
        Assert.Null(ReplayCheck.Problem(r, game.Runtime.Assets));
        r.Version = "0.9.1";
        Assert.Contains("recorded with version 0.9.1", ReplayCheck.Problem(r, game.Runtime.Assets));

        // The same level number in a pack whose level 1 is another level.
        string pack = Path.Combine(Path.GetTempPath(), "bv-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(pack);
        try
        {
            // Another map under the same level number, so the number agrees and the recorded hash
            // does not.
            File.WriteAllText(Path.Combine(pack, Stages.MapName(1)), "1,1,1\n.\n2,2,2");
            File.WriteAllText(Path.Combine(pack, Stages.BallStarting), "5");
            // A fresh copy with the version untouched; otherwise the version could be reported in
            // place of the level.
            var again = Replay.Parse(ReplayRecorder.Last!.ToJson(), out _)!;
            string? problem = ReplayCheck.Problem(again, new TextAssets(pack));
            Assert.Contains("level 1 here of the pack", problem);
            File.WriteAllText(Path.Combine(pack, "replay.json"), Encoding.UTF8.GetString(again.ToJson()));
            var (exit, report, error) = SimReplay(Path.Combine(pack, "replay.json"), "--assets", pack);
            Assert.Equal(1, exit);
            Assert.False(report.GetProperty("match").GetBoolean());
            Assert.Contains("is another level", error);

            // In the window the reason is shown and the menu stays.
            int scene = game.Runtime.Scenes.ActiveSceneNumber;
            // Notices are shared, so older ones are cleared to make the next one taken the one
            // from this Open. The pack replaces the game's assets just for that call.
            PlayerNotices.Clear();
            var assets = game.Runtime.Assets;
            game.Runtime.Assets = new TextAssets(pack);
            Assert.False(ReplayCheck.Open(game.Runtime, Path.Combine(pack, "replay.json")));
            game.Runtime.Assets = assets;
            Assert.True(PlayerNotices.TryTake(out var notice));
            Assert.StartsWith("Replay 'replay.json' not played. It was recorded on level 1", notice);
            Assert.Null(ReplayPlayer.pending);
            Assert.Equal(scene, game.Runtime.Scenes.ActiveSceneNumber);
        }
        finally { Directory.Delete(pack, true); }
    }

    [Fact]
    public void The_newest_replays_and_the_best_of_each_level_are_kept()
    {
        // The folder is not created here: the first Write has to make it, which is why the cleanup
        // asks whether it exists.
        string dir = Path.Combine(Path.GetTempPath(), "bv-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Level 7's best comes first, then 60 plays of level 3 with rising scores, then a foreign file.
            ReplayStore.Write(dir, new Replay { Source = new ReplaySource { Level = 7 }, Score = 900 }, start);
            // Lower than the 900 and older than the plays of level 3, so this one is neither a
            // best nor among the newest and must go.
            ReplayStore.Write(dir, new Replay { Source = new ReplaySource { Level = 7 }, Score = 100 }, start.AddSeconds(1));
            // Play i is stamped 1 + i minutes after the start, so the outlier of 10,000 at i = 5
            // gets the name 20260101-000600.
            for (int i = 0; i < 60; i++)
                ReplayStore.Write(dir, new Replay { Source = new ReplaySource { Level = 3 }, Score = i == 5 ? 10_000 : i }, start.AddMinutes(1 + i));
            File.WriteAllText(Path.Combine(dir, "notes.json"), "{}");
            var names = Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet();
            // The three beyond the newest are level 7's best, level 3's best and the foreign file.
            // The sum holds because neither best is among the newest; a larger Kept that reached
            // back to the sixth of the 60 plays would break it.
            Assert.Equal(ReplayFiles.Kept + 3, names.Count);
            Assert.Contains("20260101-000000-level7-s900.json", names);
            Assert.DoesNotContain("20260101-000001-level7-s100.json", names);
            Assert.Contains("20260101-000600-level3-s10000.json", names);
            Assert.Contains("notes.json", names);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
