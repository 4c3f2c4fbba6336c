/*
 * Pages through the tutorial inside the pause menu of a running level and checks the page, the
 * counter, the buttons and who owns the back key. The constructor brings every test to the same
 * point, a paused level 1 with the tutorial still closed, so a test begins with Open. The
 * properties look their objects up on each use and thus report the state after the latest tap.
 * Clicks are counted through a recording sound device.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The pause menu's tutorial: nine pages paged by taps, a counter, the buttons shown as the page table says, the back key.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly RecordingSound _sound = new();
    readonly SceneObject _pause;

    public TutorialTests()
    {
        // Set before the level starts, so that sounds played from then on land in the recorder.
        _w.Runtime.Audio = _sound;
        var gc = _w.Start(1);
        _w.Host.Run(0.5f);
        // The back key during play opens the pause panel, and the step lets the game handle the
        // key before the panel is used.
        _w.Host.BackKey();
        _w.Host.Step();
        _pause = gc.panelPause!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reached through its parent, because tests also inspect it after it has closed, when a search
    /// by name would miss it.
    /// </summary>
    SceneObject Panel => Panels.Child(_pause, TutorialPanel.Name);
    HowtoPlay Tutorial => Panel.GetComponent<HowtoPlay>()!;
    bool PreviousShown => Tutorial.butPrevious!.ActiveSelf;
    bool NextShown => Tutorial.butNext!.ActiveSelf;
    bool DoneShown => Tutorial.butDone!.ActiveSelf;
    string Counter => Tutorial.text!.Text;

    void Open() => _w.Tap(_pause, "butHowtoPlay");
    void Next() => _w.Tap(Panel, "butNext");
    /// <summary>
    /// A running total since the constructor, so a test compares two readings instead of expecting
    /// a fixed number.
    /// </summary>
    int Clicks => _sound.Clips.Count(c => c == Sounds.Button.Name);

    /// <summary>What the page shows: exactly its own picture in the slide.</summary>
    void AssertPage(int page)
    {
        var t = Tutorial;
        Assert.Equal(page, t.state);
        Assert.Equal($"{page}/9", Counter);
        Assert.Same(t.Page(page), t.ShownPage);
        // Goes through all the pages, not just the wanted one: on page 3, for example, 3 must be
        // active and the other eight hidden.
        for (int i = 1; i <= HowtoPlay.Pages; i++) Assert.Equal(i == page, t.Page(i)!.ActiveSelf);
    }

    [Fact]
    public void Opening_shows_page_1_with_only_the_next_button_and_gives_the_back_key_to_the_tutorial()
    {
        Open();
        Assert.True(Panel.ActiveSelf);
        AssertPage(1);
        Assert.False(PreviousShown);
        Assert.True(NextShown);
        Assert.Equal(GameBackKey.Tutorial, BackDeviceGame.status);
    }

    [Fact]
    public void Eight_nexts_reach_9_of_9_and_hide_next_and_a_ninth_press_only_clicks()
    {
        Open();
        // Page 1 plus eight presses gives 9. Next stays up to page 8 and gives way to Done on page
        // 9.
        for (int page = 2; page <= 9; page++)
        {
            Next();
            AssertPage(page);
            Assert.True(PreviousShown);
            Assert.Equal(page < 9, NextShown);
            Assert.Equal(page == 9, DoneShown);
        }
        // Taken after the eight presses, so the difference below belongs to the stray call alone.
        int clicks = Clicks;
        Tutorial.ButNext(); // the hidden button's action, as a stray call would run it
        _w.Host.Step();
        AssertPage(9);
        Assert.False(NextShown);
        Assert.Equal(clicks + 1, Clicks);
    }

    [Fact]
    public void Previous_walks_back_showing_next_again_at_8_and_hiding_itself_at_1()
    {
        Open();
        for (int i = 0; i < 8; i++) Next();
        _w.Tap(Panel, "butPrevious");
        AssertPage(8);
        Assert.True(NextShown);
        Assert.False(DoneShown);
        // From page 8, seven presses (7 down to 1) lead back to the first page.
        for (int page = 7; page >= 1; page--) _w.Tap(Panel, "butPrevious");
        AssertPage(1);
        Assert.False(PreviousShown);
        Tutorial.ButPrevious(); // on page 1 nothing but the click
        AssertPage(1);
    }

    [Theory]
    [InlineData("butClose")]
    [InlineData("butDone")]
    public void Closing_on_page_9_and_opening_again_starts_at_page_1_with_next(string button)
    {
        Open();
        // Goes to page 9 for both buttons, since Done shows only there.
        for (int i = 0; i < 8; i++) Next();
        _w.Tap(Panel, button);
        Assert.False(Panel.ActiveSelf);
        Assert.True(_pause.ActiveSelf);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);

        Open();
        // Reopening must reset the page and the buttons, or the player would return to page 9
        // without a Next button.
        AssertPage(1);
        Assert.True(NextShown);
        Assert.False(DoneShown);
        Assert.False(PreviousShown);
    }

    [Fact]
    public void The_back_key_closes_the_tutorial_and_leaves_the_pause_panel_open()
    {
        Open();
        Next();
        _w.Host.BackKey();
        _w.Host.Step();
        Assert.False(Panel.ActiveSelf);
        Assert.True(_pause.ActiveSelf);
        // Time stays stopped, as closing the tutorial returns to the pause and not to play.
        Assert.Equal(0f, _w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);

        // The next back key is the pause panel's again: it resumes the level.
        _w.Host.BackKey();
        _w.Host.Step();
        Assert.False(_pause.ActiveSelf);
        Assert.Equal(1f, _w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Every_page_has_a_heading_a_caption_and_a_picture()
    {
        Open();
        for (int page = 1; page <= HowtoPlay.Pages; page++)
        {
            // Pages are read without paging to them, so all but the first are checked while
            // hidden.
            var p = Tutorial.Page(page)!;
            Assert.False(string.IsNullOrWhiteSpace(p.FindChild("heading")!.GetComponent<Label>()!.Text));
            Assert.True(p.FindChild("caption")!.GetComponent<Label>()!.Text.Length > 40);
            Assert.True(p.ChildCount > 6, $"page {page} has next to no picture");
        }
    }
}
