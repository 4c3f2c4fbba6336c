using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The pause panel. Holds the sound switch shared with the other screens and the way back into the level:
/// continuing closes the panel and lets game time run again.
/// </summary>
public sealed class SettingPause : Behaviour
{
    /// <summary>The sound switch; on unless the player turned it off. It lives for the run.</summary>
    public static bool sound = true;

    internal static void ResetStatics() => sound = true;

    // The sound switch's look: its picture and its words.
    public Sprite? soundOn, soundOff;
    public Label? textSound;
    public Image? imgSound;
    /// <summary>The pause menu's two confirmations.</summary>
    public SceneObject? panelBackToRetry, panelBackToMenu;

    public SceneObject? panelHowtoPlay;

    protected override void OnActivate() => ShowSound();

    void ShowSound()
    {
        if (imgSound is not null) imgSound.Sprite = sound ? soundOn : soundOff;
        if (textSound is not null) textSound.Text = sound ? "Sound On" : "Sound Off";
    }

    /// <summary>The sound switch: mutes or unmutes the sound player for the rest of the run.</summary>
    public void ButSound()
    {
        // The click is asked for before the mute, so switching off is still heard.
        ControlSound.instance?.PlaySoundButton();
        if (sound)
        {
            if (imgSound is not null) imgSound.Sprite = soundOff;
            if (textSound is not null) textSound.Text = "Sound Off";
            ControlSound.instance?.OffSound();
            sound = false;
        }
        else
        {
            if (imgSound is not null) imgSound.Sprite = soundOn;
            if (textSound is not null) textSound.Text = "Sound On";
            ControlSound.instance?.OnSound();
            sound = true;
        }
    }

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
