/*
 * Builds the accessibility card once, hidden, and wires it to an AccessibilityPage component
 * placed on the card's own object. Build passes the page's methods to the controls as handlers and
 * stores the labels and the slider in the page's fields, so the page can reach them later without
 * searching the tree. What a press does is up to the page; the code here decides only layout,
 * looks and wiring. Closing hides the card instead of destroying it, so the same widgets serve the
 * next opening.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The settings' "Accessibility" page: a card over the drawer with the palette, text size and motion switches,
/// the effects' volume (a slider with − and + beside it), a word on the palette, and "Close".
/// </summary>
public static class AccessibilityPanel
{
    public const string Name = "PanelAccessibility";

    /// <summary>
    /// Rectangles are x, y, width, height on the whole screen, not relative to the card: the title
    /// shares the card's x of 60 and starts 35 below its top.
    /// </summary>
    static readonly Vector4 CardRect = new(60f, 200f, 960f, 1520f);
    static readonly Vector4 TitleRect = new(60f, 235f, 960f, 100f);
    static readonly Vector4 ColourRect = new(120f, 380f, 840f, 120f);
    static readonly Vector4 TextSizeRect = new(120f, 530f, 840f, 120f);
    static readonly Vector4 MotionRect = new(120f, 680f, 840f, 120f);
    static readonly Vector4 VolumeTextRect = new(120f, 840f, 840f, 60f);
    /// <summary>
    /// Minus, slider and plus share one line with gaps of 20: 120 to 230, 250 to 830 and 850 to
    /// 960, together as wide as the switches above.
    /// </summary>
    static readonly Vector4 MinusRect = new(120f, 915f, 110f, 110f);
    static readonly Vector4 SliderRect = new(250f, 915f, 580f, 110f);
    static readonly Vector4 PlusRect = new(850f, 915f, 110f, 110f);
    static readonly Vector4 NoteRect = new(120f, 1070f, 840f, 430f);
    static readonly Vector4 CloseRect = new(340f, 1560f, 400f, 120f);

    /// <summary>Builds the page under <paramref name="settings"/> (the settings panel), hidden; returns its object.</summary>
    public static SceneObject Build(Runtime rt, SceneObject settings)
    {
        var panel = CardPanel.Build(rt, Name, settings, CardRect);
        var page = panel.AddComponent<AccessibilityPage>();
        CardPanel.Title(rt, panel, TitleRect, "Accessibility");

        page.colourText = Switch(rt, panel, "ButColourBlind", ColourRect, page.ButColourBlind);
        page.textSizeText = Switch(rt, panel, "ButTextSize", TextSizeRect, page.ButTextSize);
        page.motionText = Switch(rt, panel, "ButReduceMotion", MotionRect, page.ButReduceMotion);

        page.volumeText = Style.Text(Widgets.Text(rt, "volumeText", panel, VolumeTextRect, ""), Style.BodySize);
        page.volumeText.Align = TextAlign.Left;
        var minus = Widgets.IconButton(rt, "ButVolumeDown", panel, MinusRect, Style.Secondary, SpriteShape.Minus);
        // Only the direction is passed, -1 here and 1 for plus; the size of the step is left to
        // the page.
        minus.onClick.Add(() => page.ButVolume(-1));
        minus.HoverLabel = "Quieter";
        var slider = Widgets.Widget<Slider>(rt, "sliderVolume", panel, SliderRect);
        slider.HandleSize = new Vector2(72f, 72f);
        slider.TrackThickness = 0.22f;
        slider.TrackColor = new Color(1f, 1f, 1f, 0.16f);
        slider.FillColor = Style.Primary;
        slider.HandleColor = Color.White;
        slider.onValueChanged.Add(page.OnVolumeSlider);
        page.volume = slider;
        var plus = Widgets.IconButton(rt, "ButVolumeUp", panel, PlusRect, Style.Secondary, SpriteShape.Plus);
        plus.onClick.Add(() => page.ButVolume(1));
        plus.HoverLabel = "Louder";

        var note = Style.Body(Widgets.Text(rt, "note", panel, NoteRect,
            "The colour-blind friendly palette keeps the bricks apart for red-green and blue-yellow colour blindness and puts a small mark on each colour; the fail line and the danger marks get diamonds.\n\nReduce motion turns off the flashes and the pulsing and flies fewer pieces; the game plays the same."));
        note.Wrap = true;
        note.FontSize = Style.SmallSize;
        note.VerticalAlign = VerticalAlign.Top;

        CardPanel.CloseButton(rt, panel, CloseRect);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Creates the button with empty text and returns its label, found as the button's first child,
    /// so that the page can set the wording.
    /// </summary>
    static Label Switch(Runtime rt, SceneObject panel, string name, Vector4 rect, Action onClick)
    {
        var b = Widgets.TextButton(rt, name, panel, rect, "", Style.SecondaryButton);
        b.onClick.Add(onClick);
        return b.SceneObject.GetChild(0).GetComponent<Label>()!;
    }
}
