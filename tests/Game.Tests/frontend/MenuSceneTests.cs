/*
 * Plays the menu scene through scripted taps and back key presses, and checks the panels, the
 * stored settings and the static state that the menu shares with the level scene. A test first
 * writes the settings the menu should start from, then opens the menu, then acts on objects it
 * finds by name under the canvas. Tests that go on into a level wait until the level scene is
 * active and its GameControll exists. The helpers for opening the menu and finding its panels also
 * serve the level list's tests.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The menu scene: first run, the balance, Play, the quit dialog, more games and the menu's back key.</summary>
public sealed class MenuSceneTests
{
    /// <summary>
    /// Settings that the menu reads as it opens, such as the highest unlocked level, have to be
    /// written before this call. The frame after the load lets the scene start before the caller
    /// looks at its panels.
    /// </summary>
    internal static void OpenMenu(GameWorld w)
    {
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
    }

    /// <summary>
    /// Searched by name on each call, so a scene that has an object called Canvas must be loaded.
    /// </summary>
    internal static SceneObject Canvas(GameWorld w) => w.Runtime.Find("Canvas")!;

    internal static SceneObject Panel(GameWorld w, string name) => Panels.Child(Canvas(w), name);

    static string Text(GameWorld w, string name) => Panels.Child(Canvas(w), name).GetComponent<Label>()!.Text;

    [Fact]
    public void A_fresh_install_writes_the_first_run_values_and_shows_300_diamonds_and_stage_1()
    {
        using var w = new GameWorld();
        OpenMenu(w);
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.IsTheFirstTime));
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(1, w.Settings.GetInt("Item0"));
        for (int b = 1; b <= 3; b++) Assert.Equal(2, w.Settings.GetInt(StoredKeys.Effect(b)));
        // The label is checked as well as the setting: it would be wrong if the menu filled it in
        // before writing the first run's balance.
        Assert.Equal("300", Text(w, "diamondText"));
        // "b" is written only by the level scene.
        Assert.Equal(0, SelectLevel.levelUnlock);
        // A level of 0 alone could also be a stored zero; the missing key shows that the menu
        // wrote nothing.
        Assert.False(w.Settings.HasKey(DataString.levelUnlock));
        Assert.Equal(Stages.StageText(1), Text(w, "stage"));
        Assert.False(Panel(w, "PanelLoading").ActiveSelf);
        Assert.Equal((1080, 1920, true), w.Runtime.Screen.Requested);
    }

    [Fact]
    public void A_second_start_keeps_a_spent_balance()
    {
        string data;
        // The first world gets a folder of its own, with a fresh Guid in its name so that runs do
        // not meet, and Restart hands back the folder that the second world opens.
        using (var first = new GameWorld(dataDir: Path.Combine(Path.GetTempPath(), "bv-menu-" + Guid.NewGuid().ToString("N"))))
        {
            OpenMenu(first);
            first.Settings.SetInt(StoredKeys.DiamondAmount, 40);
            // Both values differ from the first run's 300 and 2, so writing those again would
            // show. The 0 also checks that a booster used up is not taken for one never set.
            first.Settings.SetInt(StoredKeys.Effect(2), 0);
            data = first.Restart();
        }
        using var w = new GameWorld(dataDir: data);
        try
        {
            OpenMenu(w);
            Assert.Equal(40, w.Settings.GetInt(StoredKeys.DiamondAmount));
            Assert.Equal(0, w.Settings.GetInt(StoredKeys.Effect(2)));
            Assert.Equal("40", Text(w, "diamondText"));
        }
        finally { w.Dispose(); Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData(0, 1)] // fresh install: level 1
    [InlineData(3, 3)]
    [InlineData(500, 6)] // past the last level (of the hand-made pack the tests play): the last one
    public void Play_starts_the_highest_unlocked_level(int unlocked, int expected)
    {
        using var w = new GameWorld();
        // For 0 the key is left unwritten, as on a fresh install.
        if (unlocked > 0) w.Settings.SetInt(DataString.levelUnlock, unlocked);
        OpenMenu(w);
        Assert.Equal(Stages.StageText(expected), Text(w, "stage"));
        w.Tap(Canvas(w), "ButtonClassic");
        Assert.Equal(expected, GameControll.levelPlaying);
        Assert.True(Panel(w, "PanelLoading").ActiveSelf);
        // Both conditions are needed before the level can be used: the right scene number, and a
        // GameControll to talk to.
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 3f));
        w.Host.Step();
        // Checked again after the level scene has started, which must keep the level the menu
        // chose.
        Assert.Equal(expected, GameControll.levelPlaying);
    }

    /// <summary>
    /// Both ways into a level show the same loading panel, and Back must be dead in each.
    /// </summary>
    [Theory]
    [InlineData("Play")]
    [InlineData("a level cell")]
    public void The_back_key_does_nothing_while_the_loading_panel_shows(string how)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 3);
        if (how == "Play")
        {
            OpenMenu(w);
            w.Tap(Canvas(w), "ButtonClassic");
        }
        else
        {
            var list = LevelListTests.OpenList(w);
            // With level 3 unlocked, cell 2 is open, so the tap starts a load.
            var cell = LevelListTests.Cell(list, 2);
            w.Host.Step();
            w.Host.Tap(cell.button!.Rect.Center);
        }
        Assert.True(Panel(w, "PanelLoading").ActiveSelf);
        // Cleared after the tap that started the load, so a count of 0 below means that Back
        // itself made no click.
        ControlSound.instance!.ClearCounts();
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(Panel(w, "PanelOutGame").ActiveSelf);
        Assert.NotEqual(MenuBackKey.QuitDialog, BackDeviceStart.status);
        Assert.Equal(0, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        // The ignored key must not have stopped the load either.
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 3f));
    }

    [Fact]
    public void Play_continues_the_saved_board_of_a_replayed_level_before_the_highest_unlocked_one()
    {
        // The saved level, 3, differs from the highest unlocked, 6, so the level that opens tells
        // which of the two Play went by.
        using var w = new GameWorld();
        // Level 3 was replayed from the list and left mid-level.
        w.WriteSave(3, unlocked: 6, "0,0,1,1,1", "0,0,4,6,9");
        var s = w.Settings;
        OpenMenu(w);
        w.Tap(Canvas(w), "ButtonClassic");
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 3f));
        w.Host.Step();
        Assert.Equal(3, GameControll.levelPlaying);
        // The board in memory holds the saved row in reverse: "0,0,1,1,1" is read as 1, 1, 1, 0,
        // 0. The stored text itself stays as it was.
        Assert.Equal([1, 1, 1, 0, 0], GameControll.keysDim);
        Assert.Equal("0,0,1,1,1", s.GetText(DataString.key));
    }

    [Fact]
    public void The_loading_bar_moves_while_the_level_scene_loads()
    {
        using var w = new GameWorld();
        OpenMenu(w);
        w.Tap(Canvas(w), "ButtonClassic");
        var bar = Panels.Child(Panel(w, "PanelLoading"), "bar").GetComponent<Image>()!;
        var seen = new List<float>();
        // The limit of 200 frames makes a load that never ends fail at the next check and not hang
        // the run. The bar is read before each step, so only while the menu scene is still the
        // active one.
        while (w.Runtime.Scenes.ActiveSceneNumber == MenuScene.Number && seen.Count < 200)
        {
            seen.Add(bar.FillAmount);
            w.Host.Step();
        }
        Assert.Equal(LevelScene.Number, w.Runtime.Scenes.ActiveSceneNumber);
        Assert.True(seen.Distinct().Count() >= 5, "the bar should move through several values: " + string.Join(", ", seen));
        // The bar may stand still between frames but must not run backwards.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    /// <summary>
    /// The two store states differ in whether the quit dialog was open when More games was pressed.
    /// </summary>
    public enum MenuState { Plain, QuitDialog, StoreWithDialog, StoreWithoutDialog, LevelList, Settings, BallSkins }

    /// <summary>
    /// From the plain menu Back opens the quit dialog, and from the dialog it closes it. After More
    /// games it returns to what was there before, the dialog or the plain menu. An open panel is
    /// closed and the dialog stays shut.
    /// </summary>
    [Theory]
    [InlineData(MenuState.Plain, true, 1)]
    [InlineData(MenuState.QuitDialog, false, 0)]
    [InlineData(MenuState.StoreWithDialog, true, 1)]
    [InlineData(MenuState.StoreWithoutDialog, false, 0)]
    [InlineData(MenuState.LevelList, false, 0)]
    [InlineData(MenuState.Settings, false, 0)]
    [InlineData(MenuState.BallSkins, false, 0)]
    public void The_menus_back_key_acts_on_its_state(MenuState state, bool dialogAfter, int statusAfter)
    {
        using var w = new GameWorld();
        w.Runtime.Services.Links = new RecordingLinks { Answer = false };
        OpenMenu(w);
        // Counts the recorded events for leaving More games; one is expected in the two store
        // states and none in the others.
        int Hidden() => w.Analytics.Events.Count(e => e.Name == AnalyticsEvents.CloseMoreApp);
        var dialog = Panel(w, "PanelOutGame");
        SceneObject? closes = null;
        switch (state)
        {
            case MenuState.QuitDialog: w.Tap(Canvas(w), "ButtonOutGame"); break;
            case MenuState.StoreWithDialog:
                w.Tap(Canvas(w), "ButtonOutGame");
                // Calls the handler directly, so the case does not depend on whether the button
                // can be tapped while the quit dialog is open.
                Canvas(w).FindChild("StartGame")!.GetComponent<StartGame>()!.ButtonMoreGame();
                break;
            case MenuState.StoreWithoutDialog: w.Tap(Canvas(w), "ButtonMoreGame"); break;
            case MenuState.LevelList: w.Tap(Canvas(w), "ButtonLevels"); closes = Panel(w, "PanelLevels"); break;
            case MenuState.Settings: w.Tap(Canvas(w), "ButtonSetting"); closes = Panel(w, "PanelSetting"); break;
            case MenuState.BallSkins: w.Tap(Canvas(w), "ButtonBall"); closes = Panel(w, "PanelBallSkin"); break;
        }
        w.Host.Step();
        // Makes sure the panel did open, or finding it closed after Back would prove nothing.
        // States without a panel of their own leave closes null and pass.
        Assert.True(closes?.ActiveSelf ?? true);

        w.Host.BackKey();
        w.Host.Step();
        w.Host.Run(1f); // the settings card slides out

        Assert.Equal(dialogAfter, dialog.ActiveSelf);
        Assert.Equal(statusAfter, BackDeviceStart.status);
        Assert.Equal(state is MenuState.StoreWithDialog or MenuState.StoreWithoutDialog ? 1 : 0, Hidden());
        if (closes is not null) Assert.False(closes.ActiveSelf);
        Assert.False(w.Runtime.QuitRequested);
    }

    /// <summary>
    /// The order matters: the second press comes one frame after the first, while the card is still
    /// moving, and must not count as a press on the plain menu, which would open the quit dialog.
    /// </summary>
    [Fact]
    public void A_second_back_while_the_settings_card_slides_out_waits_for_it_and_the_next_opens_the_quit_dialog()
    {
        using var w = new GameWorld();
        OpenMenu(w);
        var dialog = Panel(w, "PanelOutGame");
        w.Tap(Canvas(w), "ButtonSetting");
        w.Host.Run(1f);

        w.Host.BackKey();
        w.Host.Step();
        w.Host.BackKey(); // still sliding out
        w.Host.Step();
        Assert.False(dialog.ActiveSelf);
        // A second is enough for the card to finish; only then is the panel inactive and the
        // status that of the menu again.
        w.Host.Run(1f);
        Assert.False(Panel(w, "PanelSetting").ActiveSelf);
        Assert.Equal(MenuBackKey.Menu, BackDeviceStart.status);

        w.Host.BackKey();
        w.Host.Step();
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(MenuBackKey.QuitDialog, BackDeviceStart.status);
    }

    [Fact]
    public void Back_twice_opens_and_closes_the_quit_dialog_and_only_yes_quits_with_the_settings_written()
    {
        using var w = new GameWorld();
        OpenMenu(w);
        var dialog = Panel(w, "PanelOutGame");
        w.Host.BackKey();
        w.Host.Step();
        Assert.True(dialog.ActiveSelf);
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(dialog.ActiveSelf);
        Assert.False(w.Runtime.QuitRequested);

        w.Tap(Canvas(w), "ButtonOutGame");
        Assert.True(dialog.ActiveSelf);
        // Set just before quitting, one through the world's settings and one through the
        // runtime's. The file is read while the world is still alive, so the values must have been
        // written by the Yes button and not by disposing the world.
        w.Settings.SetInt(StoredKeys.DiamondAmount, 123);
        w.Runtime.Settings!.SetText(StoredKeys.StoreAppId, "com.example.flush");
        w.Tap(dialog, "butYes");
        Assert.True(w.Runtime.QuitRequested);
        var file = File.ReadAllText(Path.Combine(w.DataDir, StoredSettings.DefaultFileName));
        Assert.Contains("\"DiamondAmount\": 123", file);
        Assert.Contains("com.example.flush", file);
    }

    [Theory]
    [InlineData(null, "market://details?id=" + StoreLink.DefaultAppId)]
    [InlineData("com.example.bricks", "market://details?id=com.example.bricks")]
    [InlineData("x&referrer=evil", "market://details?id=" + StoreLink.DefaultAppId)] // not a package name: not put into the link
    public void More_games_opens_the_store_link_of_the_set_identifier(string? appId, string expected)
    {
        using var w = new GameWorld();
        var links = new RecordingLinks { Answer = true };
        w.Runtime.Services.Links = links;
        // For null the key stays unset, which must lead to the default identifier just as an
        // unusable one does.
        if (appId is not null) w.Settings.SetText(StoredKeys.StoreAppId, appId);
        OpenMenu(w);
        w.Tap(Canvas(w), "ButtonMoreGame");
        // Single also fails if one tap opens the link twice.
        Assert.Equal(expected, Assert.Single(links.Opened));
        Assert.Equal(MenuBackKey.CrossPromotion, BackDeviceStart.status);
        Assert.False(Panel(w, "notice").ActiveSelf);
    }

    [Fact]
    public void A_store_link_that_cannot_open_shows_a_short_notice_and_the_menu_goes_on()
    {
        using var w = new GameWorld();
        w.Runtime.Services.Links = new RecordingLinks { Answer = false };
        OpenMenu(w);
        w.Tap(Canvas(w), "ButtonMoreGame");
        var notice = Panel(w, "notice");
        Assert.True(notice.ActiveSelf);
        Assert.Equal("The store page could not be opened", Panels.Child(notice, "text").GetComponent<Label>()!.Text);
        // Longer than the notice stays up. The tap on the levels button afterwards shows that the
        // menu still takes input.
        w.Host.Run(3f);
        Assert.False(notice.ActiveSelf);
        w.Tap(Canvas(w), "ButtonLevels");
        Assert.True(Panel(w, "PanelLevels").ActiveSelf);
    }

    [Fact]
    public void The_skins_button_opens_the_skins_panel_with_the_click()
    {
        using var w = new GameWorld();
        OpenMenu(w);
        // Cleared after the menu has opened, so the count of 1 below belongs to the tap on the
        // skins button alone.
        ControlSound.instance!.ClearCounts();
        w.Tap(Canvas(w), "ButtonBall");
        Assert.True(Panel(w, "PanelBallSkin").ActiveSelf);
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        w.Tap(Panel(w, "PanelBallSkin"), "ButClose");
        Assert.False(Panel(w, "PanelBallSkin").ActiveSelf);
        Assert.Equal(0, BackDeviceStart.status);
    }

    [Fact]
    public void The_rate_prompt_waits_for_an_open_panel_and_the_back_key_then_closes_it_before_anything_else()
    {
        using var w = new GameWorld();
        MenuSceneTests.OpenMenu(w);
        w.Tap(Canvas(w), "ButtonLevels");
        var rate = Panel(w, "rateUs");
        // RunUntil gives false when the time runs out, so this passes only if the prompt stayed
        // away for the whole 10 seconds.
        Assert.False(w.Host.RunUntil(() => rate.ActiveSelf, 10f), "the rate prompt opened over the level list");
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(Panel(w, "PanelLevels").ActiveSelf);
        // The prompt has waited long enough by now, so it must follow within 2 seconds of the list
        // closing.
        Assert.True(w.Host.RunUntil(() => rate.ActiveSelf, 2f), "the rate prompt did not follow on a fresh install");
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(rate.ActiveSelf);
        // Back on the plain menu would open the quit dialog; here the press is used up by closing
        // the prompt.
        Assert.False(Panel(w, "PanelOutGame").ActiveSelf);
    }
}
