/*
 * Builds the menu's rate prompt in one call: a card of stars and text with two answers, both of
 * which play the button sound and hide the card. The controller sits on an object of its own,
 * outside the card, so hiding the card leaves that object active. Build gives it the card through
 * rateUs before returning it.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The rate prompt on the menu: the controller on its own object and its panel, a card with five stars, a
/// question, "Rate us" (rate, then close) and "Later" (close). The panel opens hidden; the controller shows it.
/// </summary>
public static class RatePanel
{
    static readonly Vector4 CardRect = new(120f, 640f, 840f, 660f);
    static readonly Vector4 HeadingRect = new(160f, 700f, 760f, 90f);
    static readonly Vector4 StarsRect = new(240f, 810f, 600f, 110f);
    static readonly Vector4 BodyRect = new(170f, 940f, 740f, 130f);
    static readonly Vector4 RateRect = new(190f, 1110f, 330f, 130f);
    static readonly Vector4 LaterRect = new(560f, 1110f, 330f, 130f);
    const float StarSize = 100f;

    public static RateController Build(Runtime rt, SceneObject canvas)
    {
        var controller = rt.CreateObject("RateController").AddComponent<RateController>();

        var panel = CardPanel.Build(rt, "rateUs", canvas, CardRect);
        Style.Heading(Widgets.Widget<Label>(rt, "title", panel, HeadingRect)).Text = "Enjoying Brick Volley?";
        for (int i = 0; i < 5; i++)
        {
            // Spreads five centres so that the outer stars touch the ends of StarsRect: 240 + 50 +
            // i * 125 gives x = 290, 415, 540, 665 and 790, all at y = 865, with gaps of 25
            // between stars.
            var center = new Vector2(StarsRect.X + StarSize * 0.5f + i * (StarsRect.Z - StarSize) / 4f, StarsRect.Y + StarsRect.W * 0.5f);
            var star = Widgets.Widget<Image>(rt, "star" + (i + 1), panel, StarsRect);
            Style.Icon(star, SpriteShape.Star, Style.Gold, center, StarSize);
        }
        var body = Style.Body(Widgets.Widget<Label>(rt, "text", panel, BodyRect));
        body.Wrap = true;
        body.Text = "A few stars in the store help other players find the game.";

        var rate = CardPanel.AnswerButton(rt, "butRate", panel, RateRect, "Rate us", Style.PrimaryButton);
        rate.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            // The controller acts first and the card is hidden after it, so Rate runs while the
            // card is still active.
            controller.Rate();
            panel.SetActive(false);
        });
        var later = CardPanel.AnswerButton(rt, "butLater", panel, LaterRect, "Later", Style.SecondaryButton);
        later.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            panel.SetActive(false);
        });

        panel.SetActive(false);
        controller.rateUs = panel;
        return controller;
    }
}
