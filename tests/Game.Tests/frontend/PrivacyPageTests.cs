/*
 * Drives the privacy page with taps and checks three results of each switch: the stored key, the
 * words on the button and the notice to the host. OpenSettings builds the common start, with a
 * recording plugin in place of the reminder plugin, and returns with the settings drawer slid in.
 * Opening the menu already plans or cancels reminders, so the clock, the plugin and any stored
 * switch have to be in place before that.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;
using BrickVolley.Game.Tests.Retention;
using ToolsExtend;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The settings' privacy page: its three switches, what they store, and the reminders they stop and start.</summary>
public sealed class PrivacyPageTests
{
    /// <summary>A menu with the reminder plugin recorded, the settings drawer open and slid in.</summary>
    static (GameWorld World, RecordingPlugin Plugin, SceneObject Drawer) OpenSettings(Action<StoredSettings>? before = null)
    {
        var w = new GameWorld();
        // A fixed clock keeps the reminder plan independent of the time at which the test runs.
        w.SetClock(new DateTime(2030, 6, 12, 15, 30, 0));
        var plugin = new RecordingPlugin();
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        // Runs before the menu opens, so a switch stored here is already in force when the
        // reminders are planned.
        before?.Invoke(w.Settings);
        MenuSceneTests.OpenMenu(w);
        w.Tap(MenuSceneTests.Canvas(w), "ButtonSetting");
        w.Host.Step(60);
        return (w, plugin, Panels.Child(MenuSceneTests.Panel(w, "PanelSetting"), MenuDesign.SettingMoveName));
    }

    /// <summary>
    /// The words come from the first child of the button, so the label must stay at index 0.
    /// </summary>
    static string Words(SceneObject page, int i) => Panels.Button(page, "ButtonSwitch" + i).SceneObject.GetChild(0).GetComponent<Label>()!.Text;

    [Fact]
    public void The_privacy_button_opens_the_page_whose_switches_store_their_keys_and_tell_the_host_at_once()
    {
        var (w, plugin, drawer) = OpenSettings();
        // The world comes out of a tuple, so it needs its own using declaration to be disposed at
        // the end.
        using var _ = w;
        int told = 0;
        w.Runtime.Services.SwitchesChanged = () => told++;
        w.Tap(drawer, "ButtonPrivacy");
        var page = Panels.Child(MenuSceneTests.Panel(w, "PanelSetting"), PrivacyPanel.Name);
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal(["Reminders: On", "Push messages: On", "Send usage data: On"], Enumerable.Range(0, 3).Select(i => Words(page, i)));
        // Opening the menu alone has planned the reminder with id 1, before any switch was
        // touched.
        Assert.Contains(plugin.Started, s => s.Id == 1);

        // Reminders off: the plan is taken back and nothing new is planned.
        int planned = plugin.Started.Count();
        w.Tap(page, "ButtonSwitch0");
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.RemindersOff));
        // The cancel must be the last plugin call, so nothing was planned after it.
        Assert.Equal("cancelAllNotify", plugin.Calls[^1].Method);
        Assert.Equal(planned, plugin.Started.Count());

        w.Tap(page, "ButtonSwitch1");
        w.Tap(page, "ButtonSwitch2");
        // The stored keys mean "off", so 1 goes with the word Off. The host was told three times,
        // once for each switch tapped.
        Assert.Equal((1, 1, 3), (w.Settings.GetInt(StoredKeys.PushMessagesOff), w.Settings.GetInt(StoredKeys.UsageDataOff), told));
        Assert.Equal(["Reminders: Off", "Push messages: Off", "Send usage data: Off"], Enumerable.Range(0, 3).Select(i => Words(page, i)));

        // On again: the reminders are planned afresh.
        w.Tap(page, "ButtonSwitch0");
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.RemindersOff));
        // The recorder keeps cancelled reminders in its list, so a second full plan doubles the
        // count: 3 planned at first would make 6 here.
        Assert.Equal(2 * planned, plugin.Started.Count());

        w.Tap(page, "ButClose");
        Assert.False(page.ActiveSelf);
        // Closing the page uncovers the drawer it was opened from and does not close the settings.
        Assert.True(drawer.ActiveInHierarchy);
    }

    [Fact]
    public void With_reminders_switched_off_a_start_cancels_the_old_plan_and_plans_nothing()
    {
        var (w, plugin, _) = OpenSettings(s => s.SetInt(StoredKeys.RemindersOff, 1));
        using var _w = w;
        Assert.Contains(plugin.Calls, c => c.Method == "cancelAllNotify");
        Assert.Empty(plugin.Started);
    }
}
