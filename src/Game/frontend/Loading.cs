using System.Collections;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The loading panel: each time it shows, the level scene loads asynchronously behind it and its bar follows the
/// load. The level scene reads <see cref="GameControll.levelPlaying"/> to know which level to open.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>The level scene's number.</summary>
    public int sceneNumber = 1;

    /// <summary>The shortest time the panel shows, so its bar is seen to fill rather than flash.</summary>
    public float minimumSeconds = 0.45f;

    public Image? progressBar;
    public Label? progressText;

    protected override void OnActivate()
    {
        // Nothing under the panel answers the back key while the scene loads.
        BackDeviceStart.status = MenuBackKey.Loading;
        if (progressBar is not null) progressBar.FillAmount = 0f;
        StartSequence(WaitLoad());
    }

    IEnumerator WaitLoad()
    {
        var load = Runtime.Scenes.LoadAsync(sceneNumber, minimumSeconds);
        while (!load.IsDone)
        {
            if (progressBar is not null) progressBar.FillAmount = load.Progress;
            progressText?.SetNumber((int)(load.Progress * 100f));
            yield return Wait.Frame;
        }
    }
}
