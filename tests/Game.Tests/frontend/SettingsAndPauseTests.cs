/*
 * Plays through the menu's settings card and the level's pause panel with taps, back keys and
 * window notices, and checks what is shown, what is stored and which state the back key is in.
 * OpenSettings returns while the card is still sliding, so a test that needs it at rest has to run
 * the host further. BackDeviceStart.status and BackDeviceGame.status are static and hold what the
 * back key will act on in the menu and in the level. The sound switch is static as well, which is
 * how the menu and the pause panel come to show the same setting.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The menu's settings card and its slide, the pause panel's buttons, the one sound switch, focus loss.</summary>
public sealed class SettingsAndPauseTests
{
    /// <summary>
    /// The tap has already run the first frame of the slide when this returns, so the card is no
    /// longer at home; posStart holds the home position.
    /// </summary>
    static PanelSettingMove OpenSettings(GameWorld w)
    {
        MenuSceneTests.OpenMenu(w);
        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
        return Panels.Child(MenuSceneTests.Panel(w, "PanelSetting"), MenuDesign.SettingMoveName).GetComponent<PanelSettingMove>()!;
    }

    [Fact]
    public void The_card_slides_500_units_left_in_0_625_seconds_and_back_out_hiding_the_panel()
    {
        using var w = new GameWorld();
        w.Host.FrameSeconds = 1f / 80f; // 0.625 s is 50 frames
        MenuSceneTests.OpenMenu(w);
        var panel = MenuSceneTests.Panel(w, "PanelSetting");
        var card = Panels.Child(panel, MenuDesign.SettingMoveName);
        // Read before the tap, because the card leaves this place in the very frame the button is
        // released.
        float home = card.Position.X;
        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting"); // the release frame is the first frame of the slide
        var move = card.GetComponent<PanelSettingMove>()!;
        Assert.Equal(home, move.posStart.X);
        Assert.Equal(home - 500f, move.target.X);
        // At 80 frames a second the 500 units take 50 frames of 10. The release frame and these 48
        // make 49, or 490 units, so the card must still be short of its target.
        w.Host.Step(48);
        Assert.True(card.Position.X > home - 500f);
        w.Host.Step();
        Assert.Equal(home - 500f, card.Position.X, 3);
        // The card reaches the target on the 50th frame, and the slide is checked as finished one
        // frame later.
        w.Host.Step();
        Assert.False(move.IsMoving);
        Assert.Equal(home - 500f, card.Position.X, 3);
        Assert.Equal(MenuBackKey.Settings, BackDeviceStart.status);

        w.Tap(card, "ButtonClose"); // Done: Move()
        // With the release frame of the tap this makes 47 frames, three short of the way back, so
        // the panel must still be shown.
        w.Host.Step(46);
        Assert.True(panel.ActiveSelf);
        w.Host.Step(5); // arrived on the 50th step, hidden on the next
        Assert.False(panel.ActiveSelf);
        Assert.Equal(home, card.Position.X, 3);
        Assert.Equal(MenuBackKey.Menu, BackDeviceStart.status);
    }

    [Theory]
    [InlineData(1080, 2340, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(1440, 1920, true)]
    public void The_card_comes_to_the_same_place_in_its_panel_after_window_resizes(int width, int height, bool midSlide)
    {
        using var w = new GameWorld();
        // The rate prompt would come up over the menu during the rounds.
        w.Settings.SetInt(StoredKeys.RateDontShowAgain, 1);
        var move = OpenSettings(w);
        w.Host.Run(1f);
        var card = move.SceneObject;
        // The local position is taken because a resize may move the panel itself; only the card's
        // place inside it has to stay the same.
        var open = card.LocalPosition;
        for (int round = 0; round < 3; round++)
        {
            // Resized while the card is shown (or still sliding in), then closed and opened again.
            w.Host.Run(midSlide ? 0.1f : 1f);
            // Rounds 0 and 2 use the given size and round 1 goes back to 1080 by 1920, so the card
            // is reopened after changes in both directions. An offset left over from one round
            // would show up in the next.
            if (round % 2 == 0) w.Runtime.Screen.Resize(width, height);
            else w.Runtime.Screen.Resize(1080, 1920);
            w.Host.Run(1f);
            MenuSceneTests.Panel(w, "PanelSetting").GetComponent<SettingStart>()!.ButtonClose();
            w.Host.Run(1f);
            w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
            w.Host.Run(1f);
            // The reference was taken at 1080 by 1920, so the card's place in the panel must not
            // depend on the screen size either.
            Assert.Equal(open.X, card.LocalPosition.X, 3);
            Assert.Equal(open.Y, card.LocalPosition.Y, 3);
        }
    }

    [Theory]
    [InlineData("the back key")]
    [InlineData("a tap beside the card")]
    public void A_page_over_the_settings_closes_first_and_never_comes_back_with_the_next_settings(string how)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(StoredKeys.RateDontShowAgain, 1);
        var move = OpenSettings(w);
        w.Host.Run(1f);
        var settings = MenuSceneTests.Panel(w, "PanelSetting");
        // The drawer's About page (the device facts open from it, over it).
        w.Tap(move.SceneObject, "ButtonAbout");
        var device = Panels.Child(settings, AboutPage.Name);
        Assert.True(device.ActiveSelf);

        // The back key needs two presses, one for the page and one for the settings. The other
        // case closes the settings directly while the page is still open over them.
        if (how == "the back key")
        {
            // The topmost page first: the About page closes, the settings stay where they are.
            w.Host.BackKey();
            w.Host.Run(1f);
            Assert.False(device.ActiveSelf);
            Assert.True(settings.ActiveSelf);
            Assert.False(move.IsMoving);
            Assert.Equal(MenuBackKey.Settings, BackDeviceStart.status);
            w.Host.BackKey();
        }
        else settings.GetComponent<SettingStart>()!.ButtonClose();
        w.Host.Run(1f);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(MenuBackKey.Menu, BackDeviceStart.status);

        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
        w.Host.Run(1f);
        Assert.True(settings.ActiveSelf);
        // ActiveSelf is the page's own switch, so this shows that the page itself was switched off
        // and not merely hidden together with the settings panel.
        Assert.False(device.ActiveSelf);
    }

    [Fact]
    public void A_move_during_the_slide_in_turns_the_card_round_without_a_fight()
    {
        using var w = new GameWorld();
        w.Host.FrameSeconds = 1f / 80f;
        var move = OpenSettings(w);
        var card = move.SceneObject;
        float home = move.posStart.X;
        // The release frame of the tap is the 21st, so the card is about 210 units from home; the
        // range below leaves some room around that.
        w.Host.Step(20); // 21 frames of 10 units in all
        float turned = card.Position.X;
        Assert.InRange(home - turned, 150f, 300f);
        move.Move();
        var xs = new List<float>();
        // The way back takes about 21 frames. The loop ends when the card is hidden, and the limit
        // of 40 keeps a card that never arrives from looping for ever.
        for (int i = 0; i < 40 && card.ActiveInHierarchy; i++)
        {
            w.Host.Step();
            xs.Add(card.Position.X);
        }
        // Only ever back towards home, 10 units a frame, and hidden once there.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1]);
        Assert.False(move.panelSetting!.ActiveSelf);
        Assert.Equal(home, card.Position.X, 3);
        // From 210 units out that is 21 to 23 frames: the way itself plus up to two for turning
        // round and hiding. A card pulled by both slides at once would take longer.
        Assert.InRange(xs.Count, (int)((home - turned) / 10f), (int)((home - turned) / 10f) + 2);
    }

    [Fact]
    public void Closing_mid_slide_and_opening_again_slides_in_from_home()
    {
        using var w = new GameWorld();
        var move = OpenSettings(w);
        float home = move.posStart.X;
        w.Host.Step(10);
        // The settings are closed 10 frames after the tap, while the card is still on its way in.
        MenuSceneTests.Panel(w, "PanelSetting").GetComponent<SettingStart>()!.ButtonClose();
        w.Host.Step();
        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
        // The start must still be the first home position. If the card took the place where it was
        // interrupted as its new start, it would end up further left each time.
        Assert.Equal(home, move.posStart.X);
        w.Host.Run(1f);
        Assert.Equal(home - 500f, move.SceneObject.Position.X, 3);
    }

    [Fact]
    public void The_slide_holds_while_game_time_stands_still()
    {
        using var w = new GameWorld();
        var move = OpenSettings(w);
        w.Runtime.Time.TimeScale = 0f;
        // The slide has already begun by now, so the card is held somewhere on its way and not at
        // home.
        float at = move.SceneObject.Position.X;
        w.Host.Run(1f);
        Assert.Equal(at, move.SceneObject.Position.X);
        w.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void Switching_the_sound_off_in_the_menu_mutes_the_level_and_both_panels_show_it()
    {
        using var w = new GameWorld();
        var move = OpenSettings(w);
        var settings = MenuSceneTests.Panel(w, "PanelSetting").GetComponent<SettingStart>()!;
        Assert.Equal("Sound On", settings.textSound!.Text);
        w.Host.Run(1f);
        // Earlier taps may have been counted as well, so the counts are cleared to make the 1
        // below stand for this tap alone.
        ControlSound.instance!.ClearCounts();
        w.Tap(move.SceneObject, "ButtonSound");
        Assert.False(SettingPause.sound);
        Assert.Equal("Sound Off", settings.textSound.Text);
        Assert.Same(settings.soundOff, settings.imgSound!.Sprite);
        // The click is counted although the tap switches the sound off: muting silences the source
        // but does not stop the call.
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        Assert.True(ControlSound.instance.soundButton!.Mute);

        // The level starts in the same world, so the mute has to carry over from the menu to the
        // level's sounds.
        var gc = w.Start(1);
        Assert.True(ControlSound.instance.soundStart!.Mute);
        gc.ButtonPause();
        w.Host.Step();
        var pause = gc.panelPause!.GetComponent<SettingPause>()!;
        Assert.Equal("Sound Off", pause.textSound!.Text);
        Assert.Same(pause.soundOff, pause.imgSound!.Sprite);

        w.Tap(gc.panelPause, "butSound");
        Assert.True(SettingPause.sound);
        Assert.False(ControlSound.instance.soundButton.Mute);
        Assert.Equal("Sound On", pause.textSound.Text);
        w.Tap(gc.panelPause, "butMenu");
        // Leaving for the menu has to be confirmed, so it takes a second tap, on the panel that
        // opens over the pause menu.
        w.Tap(Panels.Child(gc.panelPause, "panelMenu"), "butYes");
        w.Host.Step(2);
        var again = OpenSettings(w);
        Assert.Equal("Sound On", MenuSceneTests.Panel(w, "PanelSetting").GetComponent<SettingStart>()!.textSound!.Text);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_ads_switch_starts_off_on_a_fresh_install_and_turns_the_ads_between_levels_on_and_off_again()
    {
        using var w = new GameWorld();
        // Read before the settings are opened, so this is the answer for a store in which nothing
        // has been switched yet.
        Assert.False(StoredKeys.AllAdsOn(w.Settings));
        var move = OpenSettings(w);
        w.Host.Run(1f);
        var text = Panels.Child(move.SceneObject, "ButtonAds").GetComponentInChildren<Label>()!;
        Assert.Equal("Level ads Off", text.Text);
        w.Tap(move.SceneObject, "ButtonAds");
        // The key says "rewarded only", so it runs opposite to the switch: 0 means level ads on
        // and 1 means off. The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.AdsRewardedOnly, -1));
        Assert.True(StoredKeys.AllAdsOn(w.Settings));
        Assert.Equal("Level ads On", text.Text);
        w.Tap(move.SceneObject, "ButtonAds");
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.AdsRewardedOnly, -1));
        Assert.Equal("Level ads Off", text.Text);
    }

    [Fact]
    public void The_pause_panels_buttons_open_the_tutorial_and_the_confirmations_with_their_clicks()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        gc.ButtonPause();
        w.Host.Step();
        var pause = gc.panelPause!;
        var sounds = ControlSound.instance!;

        (string Button, string Panel, int Status, int Clicks)[] rows =
        [
            ("butHowtoPlay", "PanelHowToPlay", GameBackKey.Tutorial, 1),
            ("butRetry", "panelRetry", GameBackKey.RetryConfirm, 1),
            ("butMenu", "panelMenu", GameBackKey.MenuConfirm, 0),
        ];
        // Each row opens one panel over the pause menu, checks its back-key status and its clicks,
        // and closes it again, so the next row starts from the plain pause menu. The menu button
        // expects 0 clicks, unlike the other two.
        foreach (var (button, panelName, status, clicks) in rows)
        {
            sounds.ClearCounts();
            w.Tap(pause, button);
            var panel = Panels.Child(pause, panelName);
            Assert.True(panel.ActiveSelf, panelName);
            Assert.Equal(status, BackDeviceGame.status);
            Assert.Equal(clicks, sounds.Count(nameof(ControlSound.PlaySoundButton)));
            // The back key closes only the panel opened over the pause menu.
            w.Host.BackKey();
            w.Host.Step();
            Assert.False(panel.ActiveSelf, panelName);
            Assert.True(pause.ActiveSelf);
            Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);
            // Closing the inner panel must not let the game run on; time starts again only when
            // the pause menu itself is left.
            Assert.Equal(0f, w.Runtime.Time.TimeScale);
        }

        w.Tap(pause, "butHowtoPlay");
        // The tutorial can also be left by its own button, which has to restore the same status as
        // the back key does.
        w.Tap(Panels.Child(pause, "PanelHowToPlay"), "butClose");
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);
        w.Tap(pause, "butContinue");
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Playing, BackDeviceGame.status);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_level_is_ending()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // The status is set by hand, so the test does not have to play a level to its end. Time
        // keeps running and no panel opens, which shows that the key was swallowed.
        BackDeviceGame.status = GameBackKey.Busy;
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(gc.panelPause!.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Busy, BackDeviceGame.status);
    }

    /// <summary>
    /// It has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum WindowNotice { FocusLost, Minimised }

    [Theory]
    [InlineData(WindowNotice.FocusLost)]
    [InlineData(WindowNotice.Minimised)]
    public void Losing_the_window_pauses_a_level_in_play(WindowNotice notice)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // The two notices have opposite senses: false means that the focus was lost, while true
        // means that the app was paused.
        if (notice == WindowNotice.FocusLost) w.Runtime.SendAppFocus(false);
        else w.Runtime.SendAppPause(true);
        w.Host.Step();
        Assert.True(gc.panelPause!.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);
        // Running the host for a second must leave the game clock unchanged, which shows that the
        // level really stands still behind the panel.
        double time = w.Runtime.Time.Time;
        w.Host.Run(1f);
        Assert.Equal(time, w.Runtime.Time.Time);

        // Coming back leaves the pause menu up; losing the window again with a panel open changes nothing.
        w.Runtime.SendAppFocus(true);
        // The restart question is now the topmost panel. A second loss of focus must not set the
        // status back to Paused, or the back key would no longer match what is shown.
        w.Tap(gc.panelPause, "butRetry");
        w.Runtime.SendAppFocus(false);
        w.Host.Step();
        Assert.Equal(GameBackKey.RetryConfirm, BackDeviceGame.status);
        Assert.True(Panels.Child(gc.panelPause, "panelRetry").ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_on_the_level_end_panel_leaves_it_as_it_is()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // Only the status is set and no end panel is opened, so the test shows that the status
        // alone keeps the pause menu from coming up.
        BackDeviceGame.status = GameBackKey.LevelEnd;
        w.Runtime.SendAppFocus(false);
        w.Host.Step();
        Assert.False(gc.panelPause!.ActiveSelf);
        Assert.Equal(GameBackKey.LevelEnd, BackDeviceGame.status);
    }
}
