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
        var camera = rt.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = Design.CameraHalfHeight;
        camera.Aspect = Design.CameraAspect;
        var canvas = rt.CreateObject("Canvas");
        var title = canvas.Runtime.CreateObject("title", canvas).AddComponent<Label>();
        title.Rect = new System.Numerics.Vector4(190f, 500f, 700f, 160f);
        title.Text = "Brick Volley";
        title.FontSize = 96f;
        var play = canvas.Runtime.CreateObject("buttonPlay", canvas).AddComponent<Button>();
        play.Rect = new System.Numerics.Vector4(340f, 1100f, 400f, 160f);
        play.Text = "Play";
        play.OnClick += () => rt.Scenes.LoadAsync(LevelScene.Number);
    }
}
