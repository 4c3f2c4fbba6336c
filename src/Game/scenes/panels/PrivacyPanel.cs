using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The settings' privacy page: a card over the drawer with one switch per outside service that connects out
/// (reminders, push messages, usage data), a line under each saying what it does, and a close button.
/// </summary>
public static class PrivacyPanel
{
    public const string Name = "PanelPrivacy";

    static readonly Vector4 CardRect = new(90f, 230f, 900f, 1460f);
    static readonly Vector4 TitleRect = new(90f, 265f, 900f, 100f);
    static readonly Vector4 CloseRect = new(340f, 1565f, 400f, 110f);
    const float FirstRowY = 420f, RowPitch = 360f, RowX = 150f, RowWidth = 780f;

    static readonly string[] Explanations =
    [
        "Reminders on this computer when you have been away a while.",
        "News and offers from the game's message server.",
        "Which levels are played, sent to the studio to make the game better. Kept on this computer when off.",
    ];

    /// <summary>The page under <paramref name="settings"/>, hidden; the caller opens it.</summary>
    public static SceneObject Build(Runtime rt, SceneObject settings)
    {
        var panel = CardPanel.Build(rt, Name, settings, CardRect);
        var switches = panel.AddComponent<PrivacySwitches>();
        CardPanel.Title(rt, panel, TitleRect, "Privacy");
        for (int i = 0; i < PrivacySwitches.Switches.Length; i++)
        {
            int index = i;
            float y = FirstRowY + i * RowPitch;
            var button = Widgets.TextButton(rt, "ButtonSwitch" + i, panel, new Vector4(RowX, y, RowWidth, 130f),
                PrivacySwitches.Switches[i].Name, Style.SecondaryButton);
            switches.labels[i] = button.SceneObject.GetChild(0).GetComponent<Label>();
            button.onClick.Add(() =>
            {
                ControlSound.instance?.PlaySoundButton();
                switches.Toggle(index);
            });
            var line = Style.Text(Widgets.Text(rt, "about" + i, panel, new Vector4(RowX, y + 145f, RowWidth, 150f), Explanations[i]), 28f, Style.TextSoft);
            line.Wrap = true;
            line.Bold = false;
            line.VerticalAlign = VerticalAlign.Top;
        }
        var close = Widgets.TextButton(rt, "ButClose", panel, CloseRect, "Close", Style.PrimaryButton);
        close.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            panel.SetActive(false);
        });
        panel.SetActive(false);
        return panel;
    }
}
