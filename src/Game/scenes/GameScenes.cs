using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>The game's scenes, registered by their build numbers: the level scene 1 and the menu scene 2.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        // The game is laid out on its portrait canvas.
        runtime.Screen.Canvas = Design.Canvas;
        runtime.Scenes.Register(LevelScene.Number, "Level", LevelScene.Build);
        runtime.Scenes.Register(MenuScene.Number, "Menu", MenuScene.Build);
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
