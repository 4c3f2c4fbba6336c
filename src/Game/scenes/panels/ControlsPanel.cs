/*
 * Builds the table of key actions as a hidden card and wires it to a ControlsPage component on the
 * same object. One row is made for each entry of KeyBindings.Actions, in that array's order. The
 * key labels and the message line are handed to the page, which also receives the presses of the
 * key buttons and of the reset button.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The settings' "Controls" page: a card over the drawer listing every key action (what it does, its key button,
/// its pad buttons), a line of messages, "Reset to defaults" and "Close".
/// </summary>
public static class ControlsPanel
{
    public const string Name = "PanelControls";

    static readonly Vector4 CardRect = new(60f, 120f, 960f, 1680f);
    static readonly Vector4 TitleRect = new(60f, 150f, 960f, 100f);
    static readonly Vector4 HeaderRect = new(110f, 262f, 860f, 40f);
    static readonly Vector4 MessageRect = new(110f, 1450f, 860f, 90f);
    static readonly Vector4 ResetRect = new(110f, 1580f, 420f, 120f);
    static readonly Vector4 CloseRect = new(550f, 1580f, 420f, 120f);
    /// <summary>
    /// Row i starts at 312 + 86 * i, so the thirteenth (i = 12) covers 1344 to 1418 and ends above
    /// the message line at 1450; a fourteenth would run to 1504 and overlap it.
    /// </summary>
    const float FirstRowY = 312f, RowPitch = 86f, RowHeight = 74f;
    const float NameX = 110f, NameWidth = 400f, KeyX = 520f, KeyWidth = 250f, PadX = 780f, PadWidth = 190f;

    /// <summary>Builds the page under <paramref name="settings"/> (the settings panel), hidden; returns its object.</summary>
    public static SceneObject Build(Runtime rt, SceneObject settings)
    {
        var panel = CardPanel.Build(rt, Name, settings, CardRect);
        var page = panel.AddComponent<ControlsPage>();
        CardPanel.Title(rt, panel, TitleRect, "Controls");
        var header = Style.Text(Widgets.Text(rt, "header", panel, HeaderRect, "Action · key (press to change) · pad"), 26f, Style.TextSoft);
        header.Align = TextAlign.Left;

        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float y = FirstRowY + i * RowPitch;
            var name = Style.Text(Widgets.Text(rt, "action" + action, panel, new Vector4(NameX, y, NameWidth, RowHeight), PlayerOptions.ActionName(action)), 30f);
            name.Align = TextAlign.Left;
            name.Bold = false;
            var key = Widgets.TextButton(rt, "key" + action, panel, new Vector4(KeyX, y, KeyWidth, RowHeight), "", Style.SecondaryButton);
            var keyText = key.SceneObject.GetChild(0).GetComponent<Label>()!;
            keyText.FontSize = 30f;
            // Indexed by the action's numeric value, not by the row, so the rows may be reordered
            // freely; keyTexts must be long enough for the highest value.
            page.keyTexts[(int)action] = keyText;
            // The variable action is declared inside the loop body, so each handler keeps its own
            // row's action.
            key.onClick.Add(() => page.ButKey(action));
            key.HoverLabel = "Press, then the new key";
            // The pad names are read once, while building, and the page gets no reference to this
            // label.
            var pad = Style.Text(Widgets.Text(rt, "pad" + action, panel, new Vector4(PadX, y, PadWidth, RowHeight), PadMap.NamesOf(action)), 26f, Style.TextSoft);
            pad.Wrap = true;
        }
        var message = Style.Text(Widgets.Text(rt, "message", panel, MessageRect, ""), 30f, Style.Gold);
        message.Wrap = true;
        page.message = message;

        Widgets.TextButton(rt, "ButReset", panel, ResetRect, "Reset to defaults", Style.SecondaryButton).onClick.Add(page.ButReset);
        CardPanel.CloseButton(rt, panel, CloseRect);
        panel.SetActive(false);
        return panel;
    }
}
