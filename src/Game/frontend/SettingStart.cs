using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>The menu's settings panel: the run's sound switch, shown as the pause panel shows it.</summary>
public sealed class SettingStart : Behaviour
{
    public Image? imgSound;
    public Label? textSound;
    public Sprite? soundOn, soundOff;

    protected override void OnActivate()
    {
        BackDeviceStart.status = MenuBackKey.Settings;
        SettingPause.ShowSwitch(imgSound, textSound, soundOn, soundOff);
    }

    public void ButtonSound() => SettingPause.Toggle(imgSound, textSound, soundOn, soundOff);

    /// <summary>Hides the panel at once (no slide, no click).</summary>
    public void ButtonClose()
    {
        BackDeviceStart.status = MenuBackKey.Menu;
        SceneObject.SetActive(false);
    }
}
