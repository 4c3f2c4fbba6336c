using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The level scene's sound switch on the pause menu.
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
}
