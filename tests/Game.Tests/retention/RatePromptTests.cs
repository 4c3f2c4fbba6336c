/*
 * Checks when the menu's rate prompt appears, what its buttons store and open, and how a store
 * link is built. Tests set the clock, open the menu and run frames past the five-second wait, then
 * read the panel, the stored settings and the recorded links. The timer controller keeps the day
 * last used as a local midnight, and that date decides whether the prompt may show again.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>The rate prompt on the menu: five seconds in, at most once a calendar day, never again after rating.</summary>
public sealed class RatePromptTests
{
    static readonly DateTime Morning = new(2026, 3, 10, 9, 0, 0);

    /// <summary>
    /// Looked up anew on each call, because the tests load the menu again and an object kept from
    /// before could belong to the earlier load.
    /// </summary>
    static SceneObject Panel(GameWorld w) => w.Runtime.Find("Canvas")!.FindChild("rateUs")!;

    static void OpenMenu(GameWorld w)
    {
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
    }

    [Fact]
    public void The_prompt_shows_five_seconds_in_and_once_per_calendar_day()
    {
        using var w = new GameWorld();
        var clock = w.SetClock(Morning, RetentionWorld.UtcPlusOne);
        OpenMenu(w);
        // Stops just short of the wait; the 0.2 seconds further down bring the total to 5.1 and
        // cross it.
        w.Host.Run(4.9f);
        Assert.False(Panel(w).ActiveSelf);
        Assert.Equal("", w.Settings.GetText(StoredKeys.LastDailyRateUsTime));
        w.Host.Run(0.2f);
        Assert.True(Panel(w).ActiveSelf);
        Assert.Equal(new DateTime(2026, 3, 10), TimerController.Instance!.GetDailyRateUs());

        // "Later" closes it; the menu again on the same day: no prompt.
        w.Host.Tap(Panel(w).FindChild("butLater")!.GetComponent<Button>()!.Rect.Center);
        Assert.False(Panel(w).ActiveSelf);
        // Nearly fifteen hours after the first showing, yet the same date, so no prompt. The 00:01
        // below is just two minutes later but a new date, so the calendar day decides and not the
        // time elapsed.
        clock.SetLocal(new DateTime(2026, 3, 10, 23, 59, 0));
        OpenMenu(w);
        w.Host.Run(6f);
        Assert.False(Panel(w).ActiveSelf);

        // The next calendar day: it shows again.
        clock.SetLocal(new DateTime(2026, 3, 11, 0, 1, 0));
        OpenMenu(w);
        w.Host.Run(5.1f);
        Assert.True(Panel(w).ActiveSelf);
    }

    [Fact]
    public void Rate_stores_the_consent_opens_the_store_and_ends_the_prompt_for_good()
    {
        using var w = new GameWorld();
        var links = new RecordingLinks();
        // Put in place before the menu opens, so the tap on the rate button records its link here
        // instead of opening a store page.
        w.Runtime.Services.Links = links;
        var clock = w.SetClock(Morning);
        OpenMenu(w);
        w.Host.Run(5.1f);
        w.Host.Tap(Panel(w).FindChild("butRate")!.GetComponent<Button>()!.Rect.Center);

        Assert.False(Panel(w).ActiveSelf);
        Assert.Equal(["market://details?id=" + StoreLink.DefaultAppId], links.Opened);
        // A second settings object reads from the data folder, so this passes only if the consent
        // has reached the disk and not just the memory of the running game.
        using (var reread = new StoredSettings(w.DataDir)) Assert.Equal(1, reread.GetInt(StoredKeys.RateDontShowAgain));

        // Days later: no prompt, and the daily timer is not even asked.
        var day = w.Settings.GetText(StoredKeys.LastDailyRateUsTime);
        clock.Advance(TimeSpan.FromDays(3));
        OpenMenu(w);
        w.Host.Run(6f);
        Assert.False(Panel(w).ActiveSelf);
        // A yes from the daily timer would have stored the new date, three days on, so unchanged
        // text shows it was not asked.
        Assert.Equal(day, w.Settings.GetText(StoredKeys.LastDailyRateUsTime));
    }

    [Fact]
    public void Rate_writes_the_consent_through_before_the_store_opens_with_no_frame_after_it()
    {
        // The store page takes the player away; the game may not see another frame end to flush at.
        using var w = new GameWorld();
        var links = new RecordingLinks();
        w.Runtime.Services.Links = links;
        w.SetClock(Morning);
        OpenMenu(w);
        // Called directly rather than by a tap, so the test runs no frame between the choice and
        // the reread that could write the settings.
        w.Runtime.FindComponent<RateController>()!.Rate();
        Assert.Single(links.Opened);
        using var reread = new StoredSettings(w.DataDir);
        Assert.Equal(1, reread.GetInt(StoredKeys.RateDontShowAgain));
    }

    /// <summary>
    /// The ampersand and the space are not accepted in an identifier, so those settings fall back
    /// to the default as a whole rather than being trimmed; an ampersand would otherwise start a
    /// second parameter in the link.
    /// </summary>
    [Theory]
    [InlineData("", StoreLink.DefaultAppId)]
    [InlineData("com.example.volley", "com.example.volley")]
    [InlineData("x&referrer=evil", StoreLink.DefaultAppId)]
    [InlineData("a b", StoreLink.DefaultAppId)]
    public void The_store_link_takes_a_plain_application_identifier_from_the_settings(string setting, string id)
    {
        using var w = new GameWorld();
        w.Settings.SetText(StoredKeys.StoreAppId, setting);
        Assert.Equal(StoreLink.Prefix + id, StoreLink.For(w.Settings));
    }

    [Fact]
    public void Without_a_panel_the_day_is_still_used_up()
    {
        using var w = new GameWorld();
        w.SetClock(Morning);
        // No menu is loaded here, so the rate controller has no panel to show; the date is stored
        // all the same, which means using up the day does not depend on the panel opening.
        w.Create<TimerController>("TimerController");
        w.Create<RateController>("RateController");
        w.Host.Run(5.1f);
        Assert.Equal(new DateTime(2026, 3, 10), TimerController.Instance!.GetDailyRateUs());
    }

    [Fact]
    public void Stopped_game_time_holds_the_wait()
    {
        using var w = new GameWorld();
        w.SetClock(Morning);
        OpenMenu(w);
        w.Runtime.Time.TimeScale = 0f;
        // Twice the wait in frames at time scale zero: a wait counted in real time would have
        // opened the panel by now.
        w.Host.Run(10f);
        Assert.False(Panel(w).ActiveSelf);
        w.Runtime.Time.TimeScale = 1f;
        w.Host.Run(5.1f);
        Assert.True(Panel(w).ActiveSelf);
    }
}
