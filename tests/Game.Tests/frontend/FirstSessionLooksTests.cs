/*
 * Starts levels and menus in a test world and reads the labels, bars and positions a new player
 * sees. The goal tests share CellsUnderTheGoal, which compares the pill's rectangle with the
 * filled cells of the board once a level has been given its first frames. The offer test lets game
 * time pass and follows the countdown, and the settings test walks into nested pages and out again
 * with the back key.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>What the first session's screens say: the level's goal and star points, the offer's time left, the settings' pages.</summary>
public sealed class FirstSessionLooksTests
{
    static Label Text(SceneObject parent, string path) => Panels.Child(parent, path).GetComponent<Label>()!;

    [Fact]
    public void A_level_says_what_wins_it_until_the_first_volley_and_its_star_bar_says_the_points_of_each_star()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Step(2);
        var canvas = gc.txtStage!.SceneObject.Parent!;
        var goal = Panels.Child(canvas, "goalPill");
        Assert.True(goal.ActiveSelf);
        Assert.Equal(Stages.Goal, Text(goal, "goalText").Text);
        // The first star has a fixed score, the second is worked out from the level's maximum, and
        // the third is that maximum.
        int[] need = [GameControll.OneStarScore, GameControll.TwoStarScore(gc.maxScore), gc.maxScore];
        for (int i = 0; i < 3; i++) Assert.Equal(need[i] + " pts", Text(canvas, $"starTarget{i + 1}").Text);

        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.False(goal.ActiveSelf);
    }

    /// <summary>The cells holding something that the goal's pill meets on the level's first frame.</summary>
    static List<string> CellsUnderTheGoal(GameWorld w, GameControll gc, int level)
    {
        var covered = new List<string>();
        var pill = Panels.Child(gc.txtStage!.SceneObject.Parent!, "goalPill").GetComponent<Panel>()!.Rect;
        var camera = w.Host.Runtime.MainCamera!;
        for (int cell = 0; cell < Grid.Cells; cell++)
        {
            // Empty cells are skipped, since the pill may lie over them. Only the first Grid.Cells
            // keys are read, which are the board itself and not the rows waiting above it.
            if (gc.keys[cell] == KindCodes.Empty) continue;
            var r = LevelGoal.CellOnCanvas(camera, cell);
            // Canvas y grows downwards, so Top is the smaller number. The comparisons are strict:
            // a cell whose bottom is at 100 does not meet a pill whose top is at 100.
            if (r.Top < pill.Bottom && r.Bottom > pill.Top && r.Left < pill.Right && r.Right > pill.Left)
                covered.Add($"level {level}: row {Grid.RowOf(cell)}, column {Grid.ColumnOf(cell)}");
        }
        return covered;
    }

    [Fact]
    public void The_goal_covers_no_brick_or_pickup_on_the_first_frame_of_any_shipped_level()
    {
        using var w = new GameWorld();
        // Collected over all the levels and asserted once at the end, so a failure lists every
        // covered cell and not just those of the first bad level.
        var covered = new List<string>();
        for (int level = 1; level <= BrickVolley.LevelGen.ShippedLevels.Count; level++)
        {
            var gc = w.Start(level);
            w.Host.Step(2);
            covered.AddRange(CellsUnderTheGoal(w, gc, level));
        }
        Assert.Empty(covered);
    }

    [Fact]
    public void In_a_level_of_the_players_own_that_fills_the_goals_row_the_goal_moves_to_a_row_with_nothing_under_it()
    {
        // Nine rows, bottom first: the lowest three full across, the rest empty but the top one.
        int[] full = [1, 1, 1, 1, 1, 1, 1, 1, 1], empty = new int[9];
        // The lowest three rows are filled to block the goal's usual place, and the empty ones
        // above give it somewhere to go.
        int[][] rows = [full, full, full, empty, empty, empty, empty, empty, full];
        using var w = new GameWorld(Gameplay.TurnCycleTests.LevelBottomUp(1, 5, rows, rows));
        var gc = w.Start(1);
        w.Host.Step(2);
        var pill = Panels.Child(gc.txtStage!.SceneObject.Parent!, "goalPill");
        Assert.True(pill.ActiveSelf);
        Assert.Empty(CellsUnderTheGoal(w, gc, 1));
        // Without this check the test would also pass if the pill had stayed at its design
        // position and the level had failed to block it.
        Assert.NotEqual(Design.GoalRect.Y, pill.GetComponent<Panel>()!.Rect.Y);
    }

    [Fact]
    public void The_continue_offer_shows_its_seconds_left_and_a_bar_that_drains_with_them_on_the_offers_own_timing()
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        w.Aim(90f);
        // Waits for the offer itself, not for a fixed time, so the countdown below is measured
        // from the moment it appears.
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        var seconds = Text(w.Continue(), "txtTimeLeft");
        var bar = Panels.Child(w.Continue(), "timeBar").GetComponent<Image>()!;
        Assert.Equal("5", seconds.Text);
        w.Host.Run(2.1f);
        // Of 5 seconds, 2.1 have gone. The 2.9 left are shown rounded up as 3, and the bar stands
        // near 2.9 / 5 = 0.58.
        Assert.Equal("3", seconds.Text);
        Assert.InRange(bar.FillAmount, 0.5f, 0.62f);
        Assert.Equal(w.Offer().timeBuyRuby / w.Offer().timeBuyRubyStart, bar.FillAmount, 2);
        // Brings the time left to about 1.7 seconds, where the bar has taken its warning colour.
        w.Host.Run(1.2f);
        Assert.Equal(Style.DangerMark, bar.Color);
    }

    [Fact]
    public void The_settings_front_page_is_a_column_of_switches_then_pages_then_Done_and_the_back_key_closes_a_page_first()
    {
        using var w = new GameWorld();
        MenuSceneTests.OpenMenu(w);
        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
        w.Host.Run(1f);
        var settings = MenuSceneTests.Panel(w, "PanelSetting");
        var drawer = Panels.Child(settings, MenuDesign.SettingMoveName);
        // The names are in the order expected from top to bottom. The pages come from
        // SettingsPages.All, so a page added there must have its button in the same place in the
        // drawer.
        string[] column = ["ButtonSound", "ButtonAds", .. SettingsPages.All.Select(p => p.ButtonName), "ButtonClose"];
        var tops = column.Select(n => Panels.Child(drawer, n).GetComponent<Button>()!.Rect.Y).ToList();
        // Sorting must change nothing: a button standing higher than the one before it in the list
        // would break the equality.
        Assert.Equal(tops.OrderBy(y => y), tops);
        Assert.Null(drawer.FindChild("ButtonDeviceInfo"));

        w.Tap(drawer, "ButtonAbout");
        var about = Panels.Child(settings, AboutPage.Name);
        Assert.True(about.ActiveSelf);
        Assert.Contains(AboutPage.Version(), Text(about, "version").Text);
        // A trailing slash is trimmed from both sides, since it makes no difference to which
        // folder is meant.
        Assert.Equal(w.DataDir.TrimEnd('/'), Text(about, "txtDataFolder").Text.TrimEnd('/'));
        Assert.Contains("zlib", Text(about, "txtLicences").Text);

        // This device opens over About; the back key closes it, then About, then the drawer.
        w.Tap(about, "ButtonDeviceInfo");
        var device = Panels.Child(about, ScreenFitting.DeviceInfoName);
        Assert.True(device.ActiveSelf);
        // Each press may close one layer only, so the page beneath is checked to be still open.
        w.Host.BackKey();
        w.Host.Step(2);
        Assert.False(device.ActiveSelf);
        Assert.True(about.ActiveSelf);
        w.Host.BackKey();
        w.Host.Step(2);
        Assert.False(about.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        w.Host.BackKey();
        // The drawer gets 1.5 seconds to close, where the pages were gone within two steps.
        w.Host.Run(1.5f);
        Assert.False(settings.ActiveSelf);
    }
}
