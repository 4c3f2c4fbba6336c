using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The level scene's feedback: the board's rising texts and the pause menu's switch for the balls' trails.
public static partial class LevelScene
{
    /// <summary>
    /// What tells the player what happened: the points rising from broken bricks and the extra ball's "+1", and the
    /// pause menu's switch for the balls' trails (under its way back to the menu).
    /// </summary>
    static void BuildFeedback(Runtime rt, GameControll gc)
    {
        var holder = rt.CreateObject("floatingTexts");
        var floating = holder.AddComponent<FloatingTexts>();
        floating.seconds = Design.FloatingTextSeconds;
        floating.rise = Design.FloatingTextRise;
        floating.pointsColor = Style.TextColor;
        floating.plusOneColor = Style.Primary;
        floating.texts = new Text3D?[Design.FloatingTextCount];
        for (int i = 0; i < floating.texts.Length; i++)
        {
            var t = rt.CreateObject("floatingText", holder).AddComponent<Text3D>();
            t.Size = Design.FloatingTextSize;
            t.SortingLayer = SortingLayers.Effect;
            t.OrderInLayer = 5;
            t.SceneObject.SetActive(false);
            floating.texts[i] = t;
        }
        gc.floatingTexts = floating;

        var trails = rt.CreateObject("trailSetting").AddComponent<TrailSwitch>();
        var pause = gc.panelPause;
        if (pause is null) return;
        var button = Widgets.TextButton(rt, "butTrails", pause, Design.PauseTrailsRect, "", Style.SecondaryButton);
        trails.text = button.SceneObject.GetChild(0).GetComponent<Label>();
        button.onClick.Add(trails.ButTrails);
        button.HoverLabel = "Turn off on slow machines";
        // With the card's other buttons, under the confirmations that open over them.
        var menu = pause.FindChild("butMenu");
        if (menu is not null) button.SceneObject.SetSiblingIndex(menu.SiblingIndex + 1);
    }
}
