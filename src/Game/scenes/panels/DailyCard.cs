/*
 * Builds the daily level's card, hidden, and fills the fields of the DailyPanel component that
 * runs it. The component sits on the card's backdrop and receives the close and play presses,
 * while the texts, stars and progress bar are stored in it so that it can update them. Build
 * returns the component rather than the scene object, so a caller works with the card through it.
 * Figure and Caption place the contents of the well in three equal columns.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>The daily level's card over the menu (<see cref="DailyPanel"/>), opened by the home screen's Daily.</summary>
public static class DailyCard
{
    static readonly Vector4 CardRect = new(70f, 330f, 940f, 1240f);
    static readonly Vector4 TitleRect = new(70f, 380f, 940f, 110f);
    static readonly Vector4 CloseRect = new(890f, 360f, 100f, 100f);
    static readonly Vector4 DateRect = new(110f, 500f, 860f, 60f);
    static readonly Vector4 BlurbRect = new(110f, 570f, 860f, 60f);
    static readonly Vector4 WellRect = new(120f, 670f, 840f, 380f);
    static readonly Vector4 StatusRect = new(110f, 1080f, 860f, 60f);
    static readonly Vector4 BarRect = new(240f, 1160f, 600f, 28f);
    static readonly Vector4 PlayRect = new(260f, 1260f, 560f, 170f);
    /// <summary>Centres of the three figures in the well: streak, best score, stars.</summary>
    static readonly float[] Columns = [260f, 540f, 820f];
    /// <summary>
    /// Figures take 730 to 880 and captions 900 to 960, both inside the well, which spans 670 to
    /// 1050.
    /// </summary>
    const float FigureTop = 730f, CaptionTop = 900f;

    public static DailyPanel Build(Runtime rt, SceneObject canvas, SceneObject? panelLoading)
    {
        var panel = CardPanel.Build(rt, "PanelDaily", canvas, CardRect);
        CardPanel.Title(rt, panel, TitleRect, "Daily level");
        var daily = panel.AddComponent<DailyPanel>();
        // May be null; the reference is passed on unchecked, so the component has to allow for a
        // missing loading panel.
        daily.panelLoading = panelLoading;
        daily.starOn = Style.Gold;
        daily.starOff = Style.StarOff;
        // Closing goes through the component, unlike the shared CardPanel.CloseButton, which only
        // plays the click and hides the panel.
        Widgets.IconButton(rt, "ButClose", panel, CloseRect, Style.Secondary, SpriteShape.Close).onClick.Add(daily.ButtonClose);

        daily.dateText = Style.Heading(Widgets.Widget<Label>(rt, "date", panel, DateRect));
        daily.dateText.Color = Style.Gold;
        Style.Body(Widgets.Text(rt, "blurb", panel, BlurbRect, "One new level a day, the same for every player"));

        var well = Widgets.Widget<Panel>(rt, "well", panel, WellRect);
        well.Color = Style.Well;
        well.CornerRadius = 36f;
        daily.streakText = Figure(rt, panel, "streak", 0, "day streak");
        daily.bestText = Figure(rt, panel, "best", 1, "best today");
        for (int k = 0; k < 3; k++)
        {
            var star = Widgets.Widget<Image>(rt, "star" + k, panel, default);
            // The empty rectangle above is only a start: Icon is given the centre and size. With
            // the column centre at 820 the stars sit at x 742, 820 and 898; at 72 wide they leave
            // gaps of 6.
            Style.Icon(star, SpriteShape.Star, Style.StarOff, new Vector2(Columns[2] + (k - 1) * 78f, FigureTop + 80f), 72f);
            daily.stars[k] = star;
        }
        Caption(rt, panel, "starsCaption", 2, "stars today");

        daily.statusText = Style.Body(Widgets.Widget<Label>(rt, "status", panel, StatusRect));
        var track = Widgets.Widget<Image>(rt, "barBack", panel, BarRect);
        track.Color = new Color(1f, 1f, 1f, 0.12f);
        track.CornerRadius = 14f;
        // The bar is a child of the track with the same rectangle, so hiding the track hides both,
        // and a full bar covers the track exactly.
        var bar = Widgets.Widget<Image>(rt, "bar", track.SceneObject, BarRect);
        bar.Color = Style.Primary;
        bar.CornerRadius = 14f;
        bar.FillMethod = FillMethod.Horizontal;
        daily.progressTrack = track.SceneObject;
        daily.progressBar = bar;

        var play = Widgets.TextButton(rt, "ButPlayDaily", panel, PlayRect, "PLAY", Style.PrimaryButton);
        play.SceneObject.GetChild(0).GetComponent<Label>()!.FontSize = 70f;
        play.onClick.Add(daily.ButtonPlay);
        play.FirstFocus = true;
        daily.playButton = play;
        panel.SetActive(false);
        return daily;
    }

    /// <summary>
    /// The box is 280 wide around the column's centre, so the columns cover 120 to 400, 400 to 680
    /// and 680 to 960, exactly the width of the well. The caption is created along with the figure,
    /// but only the figure's label is returned, since the caption's text stays fixed.
    /// </summary>
    static Label Figure(Runtime rt, SceneObject panel, string name, int column, string caption)
    {
        var figure = Style.Text(Widgets.Widget<Label>(rt, name, panel, new Vector4(Columns[column] - 140f, FigureTop, 280f, 150f)), 110f);
        Caption(rt, panel, name + "Caption", column, caption);
        return figure;
    }

    static void Caption(Runtime rt, SceneObject panel, string name, int column, string text) =>
        Style.Text(Widgets.Text(rt, name, panel, new Vector4(Columns[column] - 140f, CaptionTop, 280f, 60f), text), Style.SmallSize, Style.TextSoft);
}
