using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The shared frame of the panels opened over a scene: a full-screen dimmed backdrop with a card on it, the card's
/// title, and the large text buttons of a two-answer question.
/// </summary>
internal static class CardPanel
{
    /// <summary>The backdrop named <paramref name="name"/> under <paramref name="parent"/> with its card at <paramref name="cardRect"/>; returns the backdrop's object.</summary>
    internal static SceneObject Build(Runtime rt, string name, SceneObject parent, Vector4 cardRect)
    {
        var panel = Style.Backdrop(Widgets.Widget<Panel>(rt, name, parent, Design.FullScreen)).SceneObject;
        Widgets.Card(rt, panel, cardRect);
        return panel;
    }

    /// <summary>The card's title, at title size.</summary>
    internal static Label Title(Runtime rt, SceneObject panel, Vector4 rect, string text) =>
        Style.Title(Widgets.Text(rt, "title", panel, rect, text));

    /// <summary>A button whose text is at button-text size (the answers of a question card).</summary>
    internal static Button AnswerButton(Runtime rt, string name, SceneObject parent, Vector4 rect, string text, Func<Button, Button> dress)
    {
        var b = dress(Widgets.ButtonWithText(rt, name, parent, rect, text));
        Style.ButtonText(b.SceneObject.GetChild(0).GetComponent<Label>()!);
        return b;
    }

    /// <summary>The card's "Close" button: the click, then the panel hidden.</summary>
    internal static Button CloseButton(Runtime rt, SceneObject panel, Vector4 rect)
    {
        var close = Widgets.TextButton(rt, "ButClose", panel, rect, "Close", Style.PrimaryButton);
        close.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            panel.SetActive(false);
        });
        return close;
    }
}
