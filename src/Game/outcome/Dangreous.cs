using BrickVolley.Engine;

/// <summary>The danger band just above the fail line: a brick entering it shows the warning.</summary>
public sealed class Dangreous : Behaviour
{
    public SceneObject? showAnim;

    // The band's layer meets bricks only, so any entry is a brick coming close.
    protected override void OnTriggerEnter(Collider other)
    {
        showAnim?.SetActive(true);
        ControlSound.instance?.PlaySoundWarning();
    }
}
