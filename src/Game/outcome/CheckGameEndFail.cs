using BrickVolley.Engine;

/// <summary>
/// The fail line: a brick entering it offers the continue the first time in a level attempt, and loses the
/// level after that. Every brick entering runs the whole step, so a row arriving at once alternates the
/// interstitial counter once per brick.
/// </summary>
public sealed class CheckGameEndFail : Behaviour
{
    /// <summary>A continue has been used in this level attempt.</summary>
    public static bool checkWatchedVideos;

    public SceneObject? panelContinue;
    public SceneObject? panelEndgame;
    /// <summary>The danger band itself (not its warning), hidden when a brick reaches the fail line; the name is spelt so.</summary>
    public SceneObject? dangreous;
    readonly WaitSeconds _wait = new(0f);

    internal static void ResetStatics() => checkWatchedVideos = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Layers.Brick) return;
        // A lost board is not resumed.
        Prefs.SetInt(DataString.playing, 0);
        dangreous?.SetActive(false);
        GameControll.instane?.HoldForFail();
        ControlSound.instance?.PlaySoundTouchBottom();
        if (!checkWatchedVideos)
        {
            panelContinue?.SetActive(true);
            return;
        }
        BackDeviceGame.status = GameBackKey.Busy;
        ControlEndgame.win = false;
        var gc = GameControll.instane;
        StartSequence(ShowEndgame(gc is not null && gc.placementIntersAds == GameControll.PlacementIntersAds.BEFORE ? GameControll.EndPanelPause : 0f));
        AdsController.EverySecondLevelEnd();
        Prefs.Save();
    }

    public System.Collections.IEnumerator ShowEndgame(float time)
    {
        _wait.Seconds = time;
        yield return _wait;
        panelEndgame?.SetActive(true);
    }
}
