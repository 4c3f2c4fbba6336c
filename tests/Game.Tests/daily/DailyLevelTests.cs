using System.Diagnostics;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game.Daily;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Daily;

/// <summary>
/// The daily level: a date gives the same level and the same proof in every run and every process; the menu's card
/// proves it beside the game and plays it as a level whose progress is its own; its replay reproduces through
/// <c>sim replay</c>; the streak counts days in a row.
/// </summary>
public sealed class DailyLevelTests
{
    static readonly DateOnly Day = new(2027, 3, 14);
    static string DayText => DailyLevel.DateText(Day);
    static string SimDll => Path.Combine(AppContext.BaseDirectory, "sim.dll");

    static string SimInProcess(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = BrickVolley.Sim.Program.Run(args, output, error);
        Assert.True(exit == 0, $"sim {string.Join(' ', args)} exited {exit}: {error}");
        return output.ToString().Trim();
    }

    static Task<string> SimProcess(params string[] args) => Task.Run(() =>
    {
        var (exit, stdout, stderr) = Levels.SimRuns.RunSim(args);
        Assert.True(exit == 0, $"sim exited {exit}: {stderr}");
        return stdout;
    });

    [Fact]
    public async Task A_date_gives_the_same_level_and_proof_in_two_runs_and_two_processes()
    {
        var processes = new[] { SimProcess("daily", "--date", DayText), SimProcess("daily", "--date", DayText) };
        string first = SimInProcess("daily", "--date", DayText);
        string second = SimInProcess("daily", "--date", DayText);
        Assert.Equal(first, second);
        foreach (var p in processes) Assert.Equal(first, await p);

        var report = JsonDocument.Parse(first).RootElement;
        Assert.Equal(DayText, report.GetProperty("date").GetString());
        Assert.Equal(20270314, report.GetProperty("seed").GetInt32());
        Assert.True(report.GetProperty("proof").GetProperty("winnable").GetBoolean());
        var level = DailyLevel.Candidate(Day, report.GetProperty("candidate").GetInt32());
        Assert.Equal(level.MapData, report.GetProperty("mapdata").GetString());
        Assert.Equal(level.Hash, report.GetProperty("hash").GetString());
        // Another day is another level.
        Assert.NotEqual(level.MapData, DailyLevel.Candidate(Day.AddDays(1), 0).MapData);
    }

    public static TheoryData<int, string?, string, int, string, int> StreakCases => new()
    {
        // streak, its last day, the day played: the streak and its day after it, and the streak shown the day after.
        { 0, null, "2027-03-14", 1, "2027-03-14", 1 },
        { 3, "2027-03-13", "2027-03-14", 4, "2027-03-14", 4 },
        { 3, "2027-03-14", "2027-03-14", 3, "2027-03-14", 3 },
        { 3, "2027-03-11", "2027-03-14", 1, "2027-03-14", 1 },
        // Across a month's and a year's end.
        { 5, "2027-02-28", "2027-03-01", 6, "2027-03-01", 6 },
        { 9, "2026-12-31", "2027-01-01", 10, "2027-01-01", 10 },
        // The clock set back: the streak stands as it was, on its own day.
        { 4, "2027-03-20", "2027-03-14", 4, "2027-03-20", 4 },
    };

    [Theory]
    [MemberData(nameof(StreakCases))]
    public void The_streak_counts_days_in_a_row_and_starts_again_after_a_gap(int streak, string? last, string played, int expected, string expectedDay, int shownNextDay)
    {
        DateOnly? lastDay = last is null ? null : DateOnly.Parse(last);
        var today = DateOnly.Parse(played);
        var (after, day) = DailyStreak.Played(streak, lastDay, today);
        Assert.Equal((expected, DateOnly.Parse(expectedDay)), (after, day));
        Assert.Equal(shownNextDay, DailyStreak.Shown(after, day, today.AddDays(1)));
        // Two days later without a play the streak is broken.
        Assert.Equal(day > today ? after : 0, DailyStreak.Shown(after, day, today.AddDays(2)));
    }

    [Fact]
    public void The_menu_card_proves_the_day_beside_the_game_and_plays_it_apart_from_the_shipped_progress()
    {
        using var game = new HeadlessGame();
        var rt = game.Runtime;
        rt.Services.Clock = new ManualClock(new DateTime(2027, 3, 14, 22, 30, 0));
        rt.Services.DailyJobs = ChildProcessJobs.OfAssembly(SimDll, "daily", "--job", "--date");
        game.Settings.SetInt(DataString.levelUnlock, 7);
        GameScenes.Register(rt);
        rt.Scenes.Load(MenuScene.Number);
        game.Host.Step(2);
        rt.Find("Canvas/ButtonDaily")!.GetComponent<Button>()!.Click();
        game.Host.Step();
        var card = rt.Find("Canvas/PanelDaily")!.GetComponent<DailyPanel>()!;
        Assert.True(card.SceneObject.ActiveInHierarchy);
        Assert.Contains("14 March", card.dateText!.Text);
        Assert.StartsWith("Checking today's level", card.statusText!.Text);
        Assert.False(card.playButton!.Interactable);

        // The check runs in a process of its own: the frames go on while it does.
        var clock = Stopwatch.StartNew();
        while (!card.playButton.Interactable && clock.Elapsed < TimeSpan.FromSeconds(90)) game.Host.Step();
        Assert.True(card.playButton.Interactable, card.statusText.Text);
        Assert.StartsWith("Proven winnable by the bot", card.statusText.Text);
        Assert.Equal(DayText, game.Settings.GetText(StoredKeys.DailyProofDay));

        card.playButton.Click();
        Assert.True(game.Host.RunUntil(() => GameControll.instane is not null && GameControll.instane.endTurn, 30f));
        var gc = game.Controller;
        Assert.Equal(DailyLevel.LevelOf(Day), GameControll.levelPlaying);
        Assert.Equal("Daily " + DayText, gc.txtStage!.Text);
        // The daily level's start saved its board under its own keys; the shipped levels' stand as they were.
        Assert.Equal(7, game.Settings.GetInt(DataString.levelUnlock));
        Assert.Equal(0, game.Settings.GetInt(DataString.playing));
        Assert.Equal(1, game.Settings.GetInt(DailyFiles.Scope + DataString.playing));
    }

    [Fact]
    public void A_played_daily_level_counts_the_day_and_its_replay_reproduces_through_sim_replay()
    {
        string scratch = Path.Combine(Path.GetTempPath(), "bv-daily-" + Guid.NewGuid().ToString("N"));
        var proof = DailyLevel.Prove(Day, scratch);
        Directory.Delete(scratch, recursive: true);
        Assert.True(proof.Winnable);

        string file;
        int score, stars;
        using (var game = new HeadlessGame(DailyLevel.ProofSeed))
        {
            var rt = game.Runtime;
            GameScenes.Register(rt);
            Assert.True(DailyRun.Enter(rt, DailyLevel.Candidate(Day, proof.Candidate)));
            var gc = game.Start(proof.Level);
            foreach (var aim in proof.Aims)
            {
                Assert.True(game.Aim(aim));
                Assert.True(game.RunTurn(600f));
            }
            game.Host.RunUntil(() => game.Over, 30f);
            game.Host.Step(30);
            Assert.Equal("won", game.Outcome);
            Assert.True(ReplayRecorder.WaitForWrites(TimeSpan.FromSeconds(10)));
            var r = ReplayRecorder.Last!;
            Assert.Equal((ReplaySource.DailyKind, DayText, proof.Level), (r.Source.Kind, r.Source.Date, r.Source.Level));
            score = gc.score;
            stars = gc.star;
            // The day is counted; the stars went to the daily level's own record, never to the shipped level of that number.
            Assert.Equal((1, DayText), (game.Settings.GetInt(StoredKeys.DailyStreak), game.Settings.GetText(StoredKeys.DailyStreakDay)));
            Assert.Equal((score, stars), DailyRun.Best(game.Settings, Day));
            Assert.False(game.Settings.HasKey(StoredKeys.StarRecord(proof.Level)));
            Assert.Equal(stars, game.Settings.GetInt(DailyFiles.Scope + StoredKeys.StarRecord(proof.Level)));
            Assert.NotEqual(proof.Level + 1, game.Settings.GetInt(DataString.levelUnlock));
            File.Copy(ReplayRecorder.LastPath!, file = Path.Combine(Path.GetTempPath(), $"bv-daily-replay-{Guid.NewGuid():N}.json"));
        }
        try
        {
            var (exit, report, error) = Replays.ReplayTests.SimReplay(file);
            Assert.True(exit == 0, error + report);
            Assert.True(report.GetProperty("match").GetBoolean());
            Assert.Equal(("won", score, stars), (report.GetProperty("outcome").GetString(), report.GetProperty("score").GetInt32(), report.GetProperty("stars").GetInt32()));

            // A daily replay whose level this game does not build that day plays nothing and says why.
            var r = ReplayStore.Read(file, out _)!;
            r.Source.Hash = new string('a', 64);
            Assert.Contains("builds differently", ReplayCheck.Problem(r, null));
            r.Source.Date = "2027-02-30";
            Assert.Contains("not a date", ReplayCheck.Problem(r, null));
        }
        finally { File.Delete(file); }
    }
}
