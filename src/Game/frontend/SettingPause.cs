using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The pause panel: the sound switch shared with the menu's settings, the tutorial, the retry and back-to-menu
/// confirmations, and the way back into the level (continuing closes the panel and lets game time run again).
/// </summary>
public sealed class SettingPause : Behaviour
{
    /// <summary>The sound switch; on unless the player turned it off. It lives for the run and is never stored.</summary>
    public static bool sound = true;

    internal static void ResetStatics() => sound = true;

    // The sound switch's look: its picture and its words.
    public Sprite? soundOn, soundOff;
    public Label? textSound;
    public Image? imgSound;
    /// <summary>The tutorial and the pause menu's two confirmations.</summary>
    public SceneObject? panelHowtoPlay, panelBackToRetry, panelBackToMenu;

    protected override void OnActivate() => ShowSwitch(imgSound, textSound, soundOn, soundOff);

    /// <summary>Shows the run's switch on a panel's picture and words.</summary>
    public static void ShowSwitch(Image? img, Label? text, Sprite? on, Sprite? off)
    {
        if (img is not null) img.Sprite = sound ? on : off;
        if (text is not null) text.Text = sound ? "Sound On" : "Sound Off";
    }

    /// <summary>The switch itself, the same on both panels: the click, the new look, the player muted or unmuted.</summary>
    public static void Toggle(Image? img, Label? text, Sprite? on, Sprite? off)
    {
        // The click is asked for before the mute, so switching off is still heard.
        ControlSound.instance?.PlaySoundButton();
        sound = !sound;
        ShowSwitch(img, text, on, off);
        if (sound) ControlSound.instance?.OnSound();
        else ControlSound.instance?.OffSound();
    }

    /// <summary>The sound switch: mutes or unmutes the sound player for the rest of the run.</summary>
    public void ButSound() => Toggle(imgSound, textSound, soundOn, soundOff);

    public void ButHowtoPlay()
    {
        ControlSound.instance?.PlaySoundButton();
        panelHowtoPlay?.SetActive(true);
    }

    /// <summary>Restart: the click, then the "restart this level?" confirmation.</summary>
    public void ButRetry()
    {
        ControlSound.instance?.PlaySoundButton();
        panelBackToRetry?.SetActive(true);
    }

    /// <summary>Menu: the "back to the menu?" confirmation, without a click (its own buttons click).</summary>
    public void ButtonMenu() => panelBackToMenu?.SetActive(true);

    /// <summary>Back to the level: the click, the back key to "playing", game time running, the panel hidden.</summary>
    public void ButContinue()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = GameBackKey.Playing;
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
