using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The settings' switch for the balls' trails (off on slow machines): stored under
/// <see cref="StoredKeys.BallTrailsOff"/>, read when the level starts, flipped by its button.
/// </summary>
public sealed class TrailSwitch : Behaviour
{
    public Label? text;

    protected override void OnCreate()
    {
        BallTrail.On = Runtime.Settings?.GetInt(StoredKeys.BallTrailsOff) != 1;
        Show();
    }

    protected override void OnActivate() => Show();

    public void ButTrails()
    {
        ControlSound.instance?.PlaySoundButton();
        BallTrail.On = !BallTrail.On;
        Runtime.Settings?.SetInt(StoredKeys.BallTrailsOff, BallTrail.On ? 0 : 1);
        Show();
    }

    void Show()
    {
        if (text is not null) text.Text = BallTrail.On ? "Ball trails On" : "Ball trails Off";
    }
}
