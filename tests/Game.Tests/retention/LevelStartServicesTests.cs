using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game.Rules;
using ToolsExtend;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>A game started straight in a level (--level N) starts its retention services as the menu would.</summary>
public sealed class LevelStartServicesTests
{
    static readonly DateTime Now = new(2030, 6, 12, 15, 30, 0);

    /// <summary>A world with the reminder plugin, the clock and a time endpoint, started in level 3.</summary>
    static (GameWorld World, RecordingPlugin Plugin) StartInLevel(string timeUrl, bool declined)
    {
        var w = new GameWorld();
        w.SetClock(Now);
        var plugin = new RecordingPlugin();
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        w.Settings.SetText(StoredKeys.NetworkTimeEndpoint, timeUrl);
        w.Runtime.Services.NetworkReachable = () => true;
        if (declined) w.Settings.SetInt(StoredKeys.MessagingPermission, StoredKeys.MessagingPermissionNo);
        w.Start(3);
        return (w, plugin);
    }

    [Fact]
    public async Task Started_in_a_level_the_old_plan_is_cancelled_the_reminders_planned_and_the_time_asked_without_a_draw_from_the_level()
    {
        await using var server = new LoopbackHttpServer((_, s, _) =>
            LoopbackHttpServer.Respond(s, 200, "OK", "ok"u8.ToArray(), ("Date", "Mon, 01 Jan 2024 12:00:00 GMT")));

        var (w, plugin) = StartInLevel(server.Url("/time"), declined: false);
        long drawsPlanned;
        using (w)
        {
            Assert.Equal("cancelAllNotify", plugin.Calls.Select(c => c.Method).First(m => m != "setAppActivity"));
            var ids = plugin.Started.Select(s => s.Id).ToList();
            Assert.Contains(1, ids);
            Assert.Contains(2, ids);
            Assert.Contains(ids, id => id >= 10);
            var timer = TimerController.Instance;
            Assert.NotNull(timer);
            Assert.True(w.StepUntil(() => server.Requests.Count == 1 && timer.roundsRunning == 0));
            drawsPlanned = w.Runtime.Random.Draws;

            // The menu, opened later, plans nothing more.
            int calls = plugin.Calls.Count;
            w.Runtime.Scenes.Load(Game.Scenes.MenuScene.Number);
            w.Host.Step(2);
            Assert.Equal(calls, plugin.Calls.Count);
        }

        // Planning picks its texts from a source of its own: the level drew exactly what it draws with no plan at all.
        var (quiet, quietPlugin) = StartInLevel(server.Url("/time"), declined: true);
        using (quiet)
        {
            Assert.Empty(quietPlugin.Started);
            Assert.True(quiet.StepUntil(() => server.Requests.Count == 2 && TimerController.Instance!.roundsRunning == 0));
            Assert.Equal(drawsPlanned, quiet.Runtime.Random.Draws);
        }
    }
}
