using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The menu scene (number 2). For now a title and a play button that loads the level scene with the level
/// chosen so far (0: the highest unlocked one); the start menu and the level list replace it.
/// </summary>
public static class MenuScene
{
    public const int Number = 2;

    public static void Build(Runtime rt)
    {
        SoundPlayer.Place(rt);
        var camera = rt.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = Design.CameraHalfHeight;
        camera.Aspect = Design.CameraAspect;
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = LevelScene.Widget<Label>(rt, "title", canvas, new System.Numerics.Vector4(190f, 500f, 700f, 160f));
        title.Text = "Brick Volley";
        title.FontSize = 96f;
        var play = LevelScene.ButtonWithText(rt, "buttonPlay", canvas, new System.Numerics.Vector4(340f, 1100f, 400f, 160f), "Play");
        play.onClick.Add(() => rt.Scenes.LoadAsync(LevelScene.Number));
    }
}
