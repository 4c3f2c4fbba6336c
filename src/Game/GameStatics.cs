
namespace BrickVolley.Game;

/// <summary>
/// The game's class statics (current instances, the live board record, the shared flags between screens) all
/// go back to their first values here, for a new run in the same process: the tests and the simulator.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameControll.ResetStatics();
        BallControll.ResetStatics();
        ObjectPoolerManager.ResetStatics();
        CheckGameEndFail.ResetStatics();
        ControlEndgame.ResetStatics();
        SettingPause.ResetStatics();
        BallTrail.On = true;
        BackDeviceGame.ResetStatics();
        BackDeviceStart.ResetStatics();
        PromptGate.ResetStatics();
        SelectLevel.ResetStatics();
        LevelList.ResetStatics();
        RemoteSettingsHandler.ResetStatics();
        AdsController.ResetStatics();
        MoreAppController.ResetStatics();
        KeepCamvas.ResetStatics();
        ControlSound.instance = null;
        Services.ServicesInitializer.ResetStatics();
        Services.AnalyticsController.ResetStatics();
        Services.MessagingController.ResetStatics();
        Services.SocialController.ResetStatics();
        TimerController.ResetStatics();
        ToolsExtend.NotificationSystem.ResetStatics();
        PlayerOptions.ResetStatics();
        Prefs.EndScratch();
        Replays.ReplayRecorder.ResetStatics();
        Replays.ReplayPlayer.ResetStatics();
        Prefs.Scope = null;
        Editor.EditorSession.Reset();
        Scenes.GameScenes.ResetStatics();
        Daily.DailyRun.ResetStatics();
        Endless.EndlessRun.ResetStatics();
    }
}
