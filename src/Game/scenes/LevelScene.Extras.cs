using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The level scene's sound and trail switches on the pause menu, and the board's rising texts.
public static partial class LevelScene
{
    static void BuildExtras(Runtime rt, GameControll gc)
    {
        var pause = gc.panelPause;
        var settings = pause?.GetComponent<SettingPause>();
        if (pause is null || settings is null) return;
        var r = Design.PauseSoundRect;
        var button = Style.SecondaryButton(ButtonWithText(rt, "butSound", pause, r, "Sound On"));
        var label = Style.ButtonText(button.SceneObject.GetChild(0).GetComponent<Label>()!);
        label.FontSize = Style.BodySize;
        // The icon sits at the button's left end, the words stay centred.
        var icon = Widget<Image>(rt, "imgSound", button.SceneObject, new Vector4(r.X + 24f, r.Y + (r.W - 72f) * 0.5f, 72f, 72f));
        icon.Color = Style.TextColor;
        settings.soundOn = Sprite.Of(SpriteShape.SoundOn);
        settings.soundOff = Sprite.Of(SpriteShape.SoundOff);
        settings.textSound = label;
        settings.imgSound = icon;
        button.onClick.Add(settings.ButSound);
        // Drawn with the menu's buttons, under the confirmations that open over them.
        button.SceneObject.SetSiblingIndex(3);
    }

    /// <summary>
    /// What tells the player what happened: the points rising from broken bricks and the extra ball's "+1", and the
    /// pause menu's switch for the balls' trails (under the sound switch).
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
        var button = Style.SecondaryButton(ButtonWithText(rt, "butTrails", pause, Design.PauseTrailsRect, ""));
        var label = Style.ButtonText(button.SceneObject.GetChild(0).GetComponent<Label>()!);
        label.FontSize = Style.BodySize;
        trails.text = label;
        button.onClick.Add(trails.ButTrails);
        button.HoverLabel = "Turn off on slow machines";
        // With the menu's other buttons, under the confirmations that open over them.
        button.SceneObject.SetSiblingIndex(4);
    }
}
