using BrickVolley.Engine;
using BrickVolley.Game.Replays;

namespace BrickVolley.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>
    /// The replay player and its bar: what plays, which volley, the speeds ×1, ×2, ×4, skip and close. The bar lies
    /// over the slider and the boosters (a panel takes the pointer from what is behind it) and shows only while a
    /// replay plays.
    /// </summary>
    static void BuildReplayBar(Runtime rt, GameControll gc, SceneObject canvas)
    {
        var player = rt.CreateObject(nameof(ReplayPlayer)).AddComponent<ReplayPlayer>();
        player.gameControll = gc;
        player.destroyer = rt.MainCamera?.SceneObject.GetComponent<DestroyButtonsController>();

        var bar = Widgets.Widget<Panel>(rt, "replayBar", canvas, Design.ReplayBarRect);
        bar.Color = Style.BarTop;
        bar.BottomColor = Style.BarBottom;
        player.bar = bar.SceneObject;
        player.txtTitle = Style.Text(Widgets.Text(rt, "txtReplayTitle", bar.SceneObject, Design.ReplayTitleRect, "Replay"), Style.HeadingSize, Style.Gold);
        player.txtState = Style.Body(Widgets.Text(rt, "txtReplayState", bar.SceneObject, Design.ReplayStateRect, ""));
        string[] names = ["butSpeed1", "butSpeed2", "butSpeed4", "butSkip"];
        string[] words = ["\u00d71", "\u00d72", "\u00d74", "Skip"];
        for (int i = 0; i < names.Length; i++)
        {
            var r = Design.ReplaySpeedRect;
            var b = Widgets.TextButton(rt, names[i], bar.SceneObject, new System.Numerics.Vector4(r.X + i * Design.ReplayButtonPitch, r.Y, r.Z, r.W), words[i],
                i == names.Length - 1 ? Style.OfferButton : Style.PrimaryButton);
            int speed = i;
            if (i == names.Length - 1) b.onClick.Add(player.ButtonSkip);
            else b.onClick.Add(() => player.ButtonSpeed(speed));
        }
        Widgets.TextButton(rt, "butCloseReplay", bar.SceneObject, Design.ReplayCloseRect, "Close", Style.SecondaryButton).onClick.Add(player.ButtonClose);
        bar.SceneObject.SetActive(false);
    }
}
