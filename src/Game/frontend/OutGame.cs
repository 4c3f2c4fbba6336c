using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>The quit dialog: no closes it, yes ends the game (the stored settings are written first).</summary>
public sealed class OutGame : Behaviour
{
    protected override void OnActivate() => BackDeviceStart.status = MenuBackKey.QuitDialog;

    public void ButtonNo()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceStart.status = MenuBackKey.Menu;
        SceneObject.SetActive(false);
    }

    public void ButtonYes()
    {
        ControlSound.instance?.PlaySoundButton();
        // The host ends its loop once the quit is asked for; the runtime flushes the settings on the way.
        Runtime.Quit();
    }
}
