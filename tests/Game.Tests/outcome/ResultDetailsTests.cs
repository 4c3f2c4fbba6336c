/*
 * Opens the end-of-level panel of level 3 in a GameWorld and reads back what ResultDetails wrote
 * and where the layout put it. Open is the common entry: it puts score, stars and outcome in
 * place, shows the panel and steps the host once, so the tests then read finished texts, colours
 * and rectangles. The first two tests follow the stored best score through wins and a loss. The
 * last two compare the rectangles of text, buttons and card, on the default screen and on resized
 * ones.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The level-end panel explains the result: score and best, each star's target lit once reached, the reason for a loss.</summary>
public sealed class ResultDetailsTests
{
    /// <summary>
    /// Score, stars and outcome must be set before the panel is activated, because the panel fills
    /// its texts from them as it comes up. The single step lets that happen before the component is
    /// returned. ControlEndgame.win is reached through the type, not the panel, so each call sets
    /// it anew.
    /// </summary>
    static ResultDetails Open(GameWorld w, GameControll gc, bool win, int score, int star)
    {
        gc.score = score;
        gc.star = star;
        ControlEndgame.win = win;
        gc.panelEndgame!.SetActive(true);
        w.Host.Step();
        return gc.panelEndgame.GetComponent<ResultDetails>()!;
    }

    [Fact]
    public void A_win_shows_the_score_the_best_and_the_star_targets_with_the_reached_ones_lit()
    {
        using var w = new GameWorld();
        var gc = w.Start(3);
        Assert.Equal(270, gc.maxScore);
        // The stored best is above the 200 scored here, so the win must show 300 and leave it
        // stored. With a maximum of 270 the middle target, 189, is 70 percent of it; 200 lies
        // between 189 and 270, which lights two targets and leaves the third unlit.
        w.Settings.SetInt(StoredKeys.BestScore(3), 300);
        var d = Open(w, gc, win: true, score: 200, star: 2);
        Assert.Equal("Score 200  \u00b7  Best 300", d.txtScore!.Text);
        Assert.Equal(["10 pts", "189 pts", "270 pts"], d.txtTargets.Select(t => t!.Text));
        Assert.Equal([d.reached, d.reached, d.notReached], d.txtTargets.Select(t => t!.Color));
        Assert.False(d.txtReason!.SceneObject.ActiveSelf);
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.BestScore(3)));
    }

    [Fact]
    public void A_win_above_the_best_is_the_new_best_and_a_loss_says_why_without_touching_it()
    {
        using var w = new GameWorld();
        var gc = w.Start(3);
        var d = Open(w, gc, win: true, score: 280, star: 3);
        Assert.Equal("Score 280  \u00b7  New best!", d.txtScore!.Text);
        Assert.Equal(280, w.Settings.GetInt(StoredKeys.BestScore(3)));
        // The panel is hidden and stepped once so that the next Open is a real reopening that
        // fills the texts again. The loss then scores 400, above the best of 280, to prove that
        // the outcome and not the score decides whether the best is written.
        gc.panelEndgame!.SetActive(false);
        w.Host.Step();

        d = Open(w, gc, win: false, score: 400, star: 3);
        Assert.True(d.txtReason!.SceneObject.ActiveSelf);
        Assert.Equal("A brick reached the line", d.txtReason.Text);
        Assert.All(d.txtTargets, t => Assert.False(t!.SceneObject.ActiveSelf));
        Assert.Equal("Score 400  \u00b7  Best 280", d.txtScore!.Text);
        Assert.Equal(280, w.Settings.GetInt(StoredKeys.BestScore(3)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buttons_follow_the_last_line_of_text_and_the_card_ends_under_the_last_one_shown(bool win)
    {
        using var w = new GameWorld();
        var gc = w.Start(3);
        Open(w, gc, win, score: 200, star: 2);
        var panel = gc.panelEndgame!;
        // Sorted from top to bottom, with Y growing downwards. Buttons that share a row have the
        // same Y, so one's Y minus the other's Bottom is minus a button height; that is why the
        // loop below accepts a negative gap of that size.
        var shown = new[] { "butMenu", "butNext", "butReplay", "butWatchAds", "butWatchReplay" }
            .Select(n => Panels.Child(panel, n)).Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Button>()!.Rect).OrderBy(r => r.Y).ToList();
        Assert.Contains(shown, r => r.Y > 0f);
        var textEnd = win ? BrickVolley.Game.Scenes.Design.EndRewardRect : BrickVolley.Game.Scenes.Design.EndScoreRect;
        // The design rectangle keeps its height in W, so Y + W is the lower edge of the last text
        // line: the reward on a win, the score on a loss.
        float gap = shown[0].Y - (textEnd.Y + textEnd.W);
        Assert.InRange(gap, 20f, 60f);
        // Rows follow one another without a hole where a hidden row would stand.
        for (int i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i].Y - shown[i - 1].Bottom, -shown[i].Height, 60f);
        var card = Panels.Child(panel, "card").GetComponent<Panel>()!.Rect;
        Assert.InRange(card.Bottom - shown[^1].Bottom, 20f, 90f);
    }

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 2340, false)]
    [InlineData(1080, 2400, true)]
    public void On_any_screen_the_first_buttons_sit_under_the_last_line_shown_and_the_card_holds_every_button(int width, int height, bool win)
    {
        using var w = new GameWorld();
        // The screen gets its size before the level starts, so the scene is built for it; one more
        // step passes before the panel opens.
        w.Runtime.Screen.Resize(width, height);
        var gc = w.Start(3);
        w.Host.Step();
        Open(w, gc, win, score: 200, star: 2);
        w.Host.Step(2);
        var panel = gc.panelEndgame!;
        // The text a player reads above the buttons: a win's reward under its caption, a loss's reason and score.
        string[] text = win ? ["txtStage", "txtResultScore", "rewardLine", "txtReward"] : ["txtStage", "txtReason", "txtResultScore"];
        // The pattern drops a line that is missing as well as one that is hidden, so the names may
        // list more than a given outcome shows.
        var lines = text.Select(n => panel.FindChild(n)).Where(o => o is { ActiveInHierarchy: true })
            .Select(o => o!.GetComponent<Widget>()!.Rect).ToList();
        var buttons = new[] { "butMenu", "butNext", "butReplay", "butWatchAds", "butWatchReplay" }
            .Select(n => Panels.Child(panel, n)).Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Button>()!.Rect).ToList();
        // Max throws on an empty sequence, so this check turns "no text found" into a readable
        // failure.
        Assert.NotEmpty(lines);
        float textBottom = lines.Max(r => r.Bottom), firstTop = buttons.Min(r => r.Y);
        Assert.True(firstTop >= textBottom, $"buttons start at {firstTop}, above the text's end at {textBottom}");
        var card = Panels.Child(panel, "card").GetComponent<Panel>()!.Rect;
        Assert.True(buttons.Max(r => r.Bottom) <= card.Bottom && card.Bottom - buttons.Max(r => r.Bottom) < 120f,
            $"card ends at {card.Bottom}, the last button at {buttons.Max(r => r.Bottom)}");
    }
}
