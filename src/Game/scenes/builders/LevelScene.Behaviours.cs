using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The behaviour types the level scene is made of and spawns in play, read ahead as the game starts.
public static partial class LevelScene
{
    /// <summary>
    /// Every behaviour type a level is made of or spawns: what the engine reads of each by reflection (handlers,
    /// fields) is read as the game starts (<see cref="BehaviourTypes.Prepare"/>), not on the first level load. A test
    /// builds and plays levels and names any type missing here.
    /// </summary>
    public static readonly Type[] Behaviours =
    [
        typeof(AdsController), typeof(AnimationRestPose), typeof(AutoResize), typeof(BackDeviceGame),
        typeof(BackToMenu), typeof(BackToRetry), typeof(Ball), typeof(BallControll), typeof(BallSkinMark),
        typeof(BallTrail), typeof(AnimationPlayer), typeof(Body), typeof(BoxCollider), typeof(Button), typeof(Camera),
        typeof(Canvas), typeof(CanvasMove), typeof(CircleCollider), typeof(EventArea), typeof(Image), typeof(Label),
        typeof(LineRenderer), typeof(Panel), typeof(PolygonCollider), typeof(Slider), typeof(SoundSource),
        typeof(SpriteRenderer), typeof(Text3D), typeof(BrickVolley.Game.Replays.ReplayPlayer),
        typeof(BrickVolley.Game.Services.AnalyticsController), typeof(BrickVolley.Game.Services.MessagingController),
        typeof(BrickVolley.Game.Services.SocialController), typeof(BrokenControl), typeof(BrokenPieces),
        typeof(CheckGameEndFail), typeof(ContinueCountdown), typeof(ControlContinue), typeof(ControlEndgame),
        typeof(ControlSound), typeof(DangerMarks), typeof(Dangreous), typeof(DestroyButton),
        typeof(DestroyButtonsController), typeof(DiamondGain), typeof(EffectFade), typeof(EffectStar),
        typeof(EffectStart), typeof(EffectTouch), typeof(FailLineLook), typeof(FloatingTexts), typeof(GameControll),
        typeof(HintText), typeof(HowtoPlay), typeof(InsideItemXoay), typeof(Item), typeof(ItemLaser),
        typeof(ItemPlusBall), typeof(ItemXoay), typeof(KeepCamvas), typeof(KeyboardAim), typeof(LevelGoal),
        typeof(MenuNotice), typeof(MoreAppController), typeof(ObjectPooler), typeof(ObjectPoolerManager),
        typeof(OffSceneObject), typeof(RemoteSettingsHandler), typeof(ResultDetails), typeof(SettingPause),
        typeof(SideAreas), typeof(SortLayer), typeof(TimerController), typeof(TrailSwitch),
    ];
}
