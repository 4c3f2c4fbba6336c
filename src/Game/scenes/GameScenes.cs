using BrickVolley.Engine;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Scenes;

/// <summary>The game's scenes, registered by their build numbers: the level scene 1 and the menu scene 2.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the scenes and starts the app's long-lived services (analytics, push messaging, the social SDK),
    /// which outlive every scene load. Call it once per run, before the first scene loads.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        // The game is laid out on its portrait canvas.
        runtime.Screen.Canvas = Design.Canvas;
        runtime.Scenes.Register(LevelScene.Number, "Level", LevelScene.Build);
        runtime.Scenes.Register(MenuScene.Number, "Menu", MenuScene.Build);
        runtime.Scenes.Register(EditorScene.Number, "Editor", EditorScene.Build);
        runtime.Services.PermissionPrompt = new PermissionQuestion(runtime);
        PlaceServices(runtime);
        // What the engine reads once per behaviour type, read now for the level's, so its first load does not.
        BehaviourTypes.Prepare(LevelScene.Behaviours);
    }

    /// <summary>One kept-alive object per service controller; a copy placed again removes itself.</summary>
    public static void PlaceServices(Runtime runtime)
    {
        runtime.CreateObject(nameof(AnalyticsController)).AddComponent<AnalyticsController>();
        runtime.CreateObject(nameof(MessagingController)).AddComponent<MessagingController>();
        runtime.CreateObject(nameof(SocialController)).AddComponent<SocialController>();
    }

    /// <summary>
    /// Loads the level scene with a chosen level (0: the highest unlocked one, or the saved board). A new run in the
    /// same process calls <see cref="GameStatics.ResetAll"/> first.
    /// </summary>
    public static void StartLevel(Runtime runtime, int level = 0)
    {
        if (!runtime.Scenes.IsRegistered(LevelScene.Number)) Register(runtime);
        GameControll.levelPlaying = level;
        runtime.Scenes.Load(LevelScene.Number);
    }

    /// <summary>Where a level's way back ("Menu" on the pause and level-end panels) leads: the menu, or the editor after a test play.</summary>
    public static int HomeScene { get; private set; } = MenuScene.Number;

    /// <summary>The game's own levels while a pack is played, to be put back when the play ends.</summary>
    static TextAssets? s_shipped;

    /// <summary>True while a player-made pack (or the editor's test play) is in play.</summary>
    public static bool InPack => Prefs.Scope is not null;

    /// <summary>
    /// Readies level <paramref name="level"/> of the pack in <paramref name="folder"/> for the next level scene: its
    /// levels alone are the assets, its progress is kept under <paramref name="scope"/>, and the level's way back
    /// leads to <paramref name="home"/>. The menu and the editor undo it as they load (<see cref="LeavePack"/>).
    /// </summary>
    public static void EnterPack(Runtime runtime, string folder, string scope, int level, int home)
    {
        s_shipped ??= runtime.Assets;
        runtime.Assets = TextAssets.PackOnly(folder);
        Prefs.Scope = scope;
        HomeScene = home;
        GameControll.levelPlaying = level;
    }

    /// <summary>The game's own levels and progress again, after a pack's play.</summary>
    public static void LeavePack(Runtime runtime)
    {
        if (s_shipped is not null) runtime.Assets = s_shipped;
        s_shipped = null;
        Prefs.Scope = null;
        HomeScene = MenuScene.Number;
    }

    internal static void ResetStatics()
    {
        s_shipped = null;
        HomeScene = MenuScene.Number;
    }
}
