/*
 * Checks that the player's options are stored, are read back by a second game world over the same
 * data directory, and give way to defaults when the stored value is unusable. The tests write
 * either through the accessibility page, which OpenAccessibility reaches by way of the menu, or
 * straight into the settings before the level starts. They then read the result where it takes
 * effect: PlayerOptions, the text scale, the sound volume and the key bindings. PlayerOptions and
 * ControlSound.instance are static, so their state does not belong to one world.
 */
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>
/// The player's stored options: each read back after a restart, and a stored value the game cannot use replaced
/// by its default with a log line naming the key.
/// </summary>
public sealed class PlayerOptionsTests
{
    /// <summary>A stored value that is wrong, the key the log line names, and how to see the default is in force.</summary>
    public static TheoryData<string, string, object, Func<Runtime, bool>> Corrupt => new()
    {
        { "a key code no keyboard has", StoredKeys.KeyBinding(Key.Space), 9999, rt => rt.Input.Bindings.CodeOf(Key.Space) == KeyCode.Space },
        { "the key of another action", StoredKeys.KeyBinding(Key.Digit1), (int)KeyCode.Left, rt => rt.Input.Bindings.CodeOf(Key.Digit1) == KeyCode.D1 && rt.Input.Bindings.CodeOf(Key.Left) == KeyCode.Left },
        { "a switch that is neither 0 nor 1", StoredKeys.ColourBlind, 7, _ => !PlayerOptions.colourBlind },
        { "a text size not offered", StoredKeys.TextSize, 130, rt => PlayerOptions.textSize == 100 && rt.Rendering.TextScale == 1f },
        { "a negative switch", StoredKeys.ReduceMotion, -1, _ => !PlayerOptions.reduceMotion },
        { "a volume above full", StoredKeys.EffectsVolume, 7.5f, rt => PlayerOptions.effectsVolume == 1f && rt.SoundVolume == 1f },
        { "a volume that is not a number", StoredKeys.EffectsVolume, float.NaN, rt => rt.SoundVolume == 1f },
    };

    [Fact]
    public void Every_option_set_on_the_accessibility_page_is_stored_and_survives_a_restart()
    {
        // A new GUID gives each run an empty directory, so options stored by an earlier run cannot
        // make the checks pass.
        string dir = Path.Combine(Path.GetTempPath(), "bv-options-" + Guid.NewGuid().ToString("N"));
        using (var w = new GameWorld(dataDir: dir))
        {
            var page = OpenAccessibility(w);
            page.ButColourBlind();
            // Two presses lead from 100 to 150, so one further size lies between them.
            page.ButTextSize();
            page.ButTextSize(); // 150 %
            page.ButReduceMotion();
            // Two steps down from full volume must give 0.8, so one step is worth 0.1.
            page.ButVolume(-1);
            page.ButVolume(-1);
            Assert.Equal(1.5f, w.Runtime.Rendering.TextScale);
            Assert.Equal(0.8f, w.Runtime.SoundVolume, 3);
            Assert.Equal("Text size: 150 %", page.textSizeText!.Text);
            Assert.Equal("Effects volume: 80 %", page.volumeText!.Text);
            // The block ends right after the restart, so the first world is disposed before the
            // second one opens the same directory.
            w.Restart();
        }
        using var again = new GameWorld(dataDir: dir);
        // The finally block disposes the world itself because the directory is deleted before the
        // using declaration would do so. Dispose therefore runs twice here and has to tolerate
        // that.
        try
        {
            again.Start(1);
            Assert.True(PlayerOptions.colourBlind);
            Assert.True(PlayerOptions.reduceMotion);
            Assert.Equal(150, PlayerOptions.textSize);
            Assert.Equal(1.5f, again.Runtime.Rendering.TextScale);
            Assert.Equal(0.8f, again.Runtime.SoundVolume, 3);
            // The text size goes round: after 150 % comes 100 % again.
            PlayerOptions.NextTextSize(again.Runtime);
            Assert.Equal(100, again.Settings.GetInt(StoredKeys.TextSize));
        }
        finally { again.Dispose(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_volume_slider_sets_the_volume_every_sound_plays_at_and_the_sound_switch_still_mutes()
    {
        using var w = new GameWorld();
        var sound = new RecordingSound();
        // The recorder takes the place of the audio output, so the volume checked is the one that
        // reaches playback after scaling.
        w.Runtime.Audio = sound;
        var page = OpenAccessibility(w);
        page.volume!.Value = 0.5f;
        Assert.Equal(0.5f, w.Settings.GetFloat(StoredKeys.EffectsVolume), 3);
        ControlSound.instance!.PlaySoundButton();
        var full = ControlSound.instance.soundButton!.Volume;
        // The slider leaves the button sound's own volume alone and scales it at playback: at 0.5,
        // a sound of volume 0.8 would be played at 0.4.
        Assert.Equal(full * 0.5f, sound.Plays[^1].Volume, 3);
        ControlSound.instance.OffSound();
        ControlSound.instance.PlaySoundButton();
        // A muted sound is still handed to the output, at volume 0. If the mute dropped the play
        // instead, the last entry would be the earlier one at half volume and this check would
        // fail.
        Assert.Equal(0f, sound.Plays[^1].Volume);
    }

    /// <summary>
    /// Loads the menu, opens the settings through the StartGame component, and gives the card 40
    /// frames before clicking the accessibility button. The objects are found by their path in the
    /// scene, so renaming one of them breaks the lookup with a null reference.
    /// </summary>
    internal static AccessibilityPage OpenAccessibility(GameWorld w)
    {
        w.Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
        w.Host.Step(2);
        w.Runtime.Find("Canvas/StartGame")!.GetComponent<StartGame>()!.ButtonSetting();
        w.Host.Step(40);
        w.Runtime.Find("Canvas/PanelSetting/" + BrickVolley.Game.Scenes.MenuDesign.SettingMoveName + "/ButtonAccessibility")!.GetComponent<Button>()!.Click();
        w.Host.Step();
        return w.Runtime.Find("Canvas/PanelSetting/" + BrickVolley.Game.Scenes.AccessibilityPanel.Name)!.GetComponent<AccessibilityPage>()!;
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_stored_value_falls_back_to_its_default_with_a_log_line(string what, string key, object value, Func<Runtime, bool> isDefault)
    {
        // Opened before the world, so that lines logged during its start are caught too.
        using var log = new LogLines();
        using var w = new GameWorld();
        // The value arrives boxed: an int goes to SetInt, and anything else must be exactly a
        // float, because unboxing a double with this cast throws.
        if (value is int i) w.Settings.SetInt(key, i);
        else w.Settings.SetFloat(key, (float)value);
        w.Start(1);
        Assert.True(isDefault(w.Runtime), what);
        // The message must contain the storage key itself, which ties the log line to the option
        // that was rejected.
        Assert.Contains(log.Messages, m => m.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_swapped_between_two_actions_are_both_kept()
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        // Stored in an order where the first one read takes the other's default key.
        w.Settings.SetInt(StoredKeys.KeyBinding(Key.Left), (int)KeyCode.Right);
        w.Settings.SetInt(StoredKeys.KeyBinding(Key.Right), (int)KeyCode.Left);
        w.Start(1);
        // Both codes differ from the defaults, yet no two actions share one, so neither is
        // replaced. Compare the Corrupt row that stores Left's code for Digit1 while Left still
        // holds it: there Digit1 falls back to its own default.
        Assert.Equal(KeyCode.Right, w.Runtime.Input.Bindings.CodeOf(Key.Left));
        Assert.Equal(KeyCode.Left, w.Runtime.Input.Bindings.CodeOf(Key.Right));
        Assert.DoesNotContain(log.Messages, m => m.Contains("binding", StringComparison.Ordinal));
    }
}
