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
        runtime.Services.PermissionPrompt = new PermissionQuestion(runtime);
        PlaceServices(runtime);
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
}
