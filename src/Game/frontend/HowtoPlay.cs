using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The tutorial panel opened from the pause menu. For now a titled card with a close button; its pages come
/// with the tutorial.
/// </summary>
public sealed class HowtoPlay : Behaviour
{
    protected override void OnActivate() => BackDeviceGame.status = GameBackKey.Tutorial;

    public void ButClose()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = GameBackKey.Paused;
        SceneObject.SetActive(false);
    }
}
