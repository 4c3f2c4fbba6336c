/*
 * Drives the controls page the way a player would: OpenPage goes from the menu through the
 * settings drawer to the page, and PressKey sends one key and lets a frame pass. The tests read
 * the result in three places, the live bindings, the text on the page and the stored settings. One
 * of them also restarts the game to show that a new binding is loaded and fires the shot.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The settings' controls page: bind a key by pressing it, a key of another action refused, reset, stored.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// Loads the menu afresh and gives the drawer 40 steps to open before its button is clicked.
    /// Objects found before a call belong to the earlier scene.
    /// </summary>
    static ControlsPage OpenPage(GameWorld w)
    {
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(2);
        w.Runtime.Find("Canvas/StartGame")!.GetComponent<StartGame>()!.ButtonSetting();
        w.Host.Step(40);
        w.Runtime.Find("Canvas/PanelSetting/" + MenuDesign.SettingMoveName + "/ButtonControls")!.GetComponent<Button>()!.Click();
        w.Host.Step();
        var page = w.Runtime.Find("Canvas/PanelSetting/" + ControlsPanel.Name)!;
        Assert.True(page.ActiveInHierarchy);
        return page.GetComponent<ControlsPage>()!;
    }

    /// <summary>
    /// The step is needed because the game acts on the key in its next frame.
    /// </summary>
    static void PressKey(GameWorld w, KeyCode code)
    {
        w.Host.PressKeyCode(code);
        w.Host.Step();
    }

    [Fact]
    public void A_pressed_key_is_bound_and_stored_a_taken_one_refused_and_reset_restores_every_default()
    {
        using var w = new GameWorld();
        var page = OpenPage(w);
        var bindings = w.Runtime.Input.Bindings;
        Assert.Equal("Space", page.keyTexts[(int)Key.Space]!.Text);

        // This only puts the page in waiting; the next key pressed is the one that gets bound.
        page.ButKey(Key.Space);
        w.Host.Step();
        Assert.Equal("press a key", page.keyTexts[(int)Key.Space]!.Text);
        PressKey(w, KeyCode.W);
        Assert.Equal(KeyCode.W, bindings.CodeOf(Key.Space));
        Assert.Equal("W", page.keyTexts[(int)Key.Space]!.Text);
        Assert.Equal((int)KeyCode.W, w.Settings.GetInt(StoredKeys.KeyBinding(Key.Space)));

        // Escape is the back key's: refused with the reason, and it neither binds nor closes the page.
        page.ButKey(Key.Digit1);
        w.Host.Step();
        PressKey(w, KeyCode.Escape);
        Assert.Equal(KeyCode.D1, bindings.CodeOf(Key.Digit1));
        Assert.Equal("Escape is already \"Back / pause\".", page.message!.Text);
        Assert.True(page.SceneObject.ActiveInHierarchy);

        // With nothing waiting, the back key closes the page first, then the drawer.
        PressKey(w, KeyCode.Escape);
        Assert.False(page.SceneObject.ActiveInHierarchy);
        Assert.True(w.Runtime.Find("Canvas/PanelSetting")!.ActiveSelf);

        // The page is fetched again, as the reload replaces the one closed above.
        page = OpenPage(w);
        page.ButReset();
        Assert.Equal(KeyCode.Space, bindings.CodeOf(Key.Space));
        Assert.Equal((int)KeyCode.Space, w.Settings.GetInt(StoredKeys.KeyBinding(Key.Space)));
    }

    [Fact]
    public void A_binding_survives_a_restart_and_plays_the_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bv-controls-" + Guid.NewGuid().ToString("N"));
        using (var w = new GameWorld(dataDir: dir))
        {
            var page = OpenPage(w);
            page.ButKey(Key.Space);
            w.Host.Step();
            PressKey(w, KeyCode.W);
            // The restart returns the data folder for the next world to open, so dir is taken from
            // it.
            dir = w.Restart();
        }
        using var again = new GameWorld(dataDir: dir);
        // The world is disposed in the finally block before its folder is deleted, ahead of the
        // using declaration, which would act only afterwards.
        try
        {
            var gc = again.Start(1);
            again.Host.Run(0.5f);
            Assert.Equal(KeyCode.W, again.Runtime.Input.Bindings.CodeOf(Key.Space));
            PressKey(again, KeyCode.Space); // no longer the shot
            // endTurn stays true while the level waits for a shot and turns false once one is
            // fired, so it shows which key shoots.
            Assert.True(gc.endTurn);
            PressKey(again, KeyCode.W);
            Assert.False(gc.endTurn);
        }
        finally { again.Dispose(); Directory.Delete(dir, true); }
    }
}
