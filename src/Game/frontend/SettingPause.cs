using BrickVolley.Engine;

/// <summary>
/// The pause panel. Holds the sound switch shared with the other screens and the way back into the level:
/// continuing closes the panel and lets game time run again.
/// </summary>
public sealed class SettingPause : Behaviour
{
    /// <summary>The sound switch; on unless the player turned it off. It lives for the run.</summary>
    public static bool sound = true;

    internal static void ResetStatics() => sound = true;

    /// <summary>Back to the level: the click, the back key to "playing", game time running, the panel hidden.</summary>
    public void ButContinue()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = 0;
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
