using System.Net;
using System.Net.Sockets;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>The privacy switches turned off before a start: the broker and the collector are never connected to.</summary>
public sealed class PrivacySwitchTests
{
    [Fact]
    public async Task Switched_off_push_messages_and_usage_data_open_no_connection_at_all_while_events_stay_local()
    {
        using var log = new LogLines();
        await using var collector = new LoopbackHttpServer((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", []));
        // A listener where the broker would be: it counts every connection, whatever the protocol.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int accepted = 0;
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var c = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref accepted);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });

        using var game = new HeadlessGame();
        game.Settings.SetInt(StoredKeys.PushMessagesOff, 1);
        game.Settings.SetInt(StoredKeys.UsageDataOff, 1);
        using (var set = DesktopServiceSet.Install(game.Runtime, game.DataDir, game.Settings, collector.Url(""), $"127.0.0.1:{port}"))
        {
            game.Runtime.Scenes.Load(MenuScene.Number);
            game.Host.Step(5);
            await set.Broker!.SubscribeAsync("English");
            game.Runtime.Services.Analytics.CustomEvent("game_play");
            Assert.True(set.Export!.Flush(5000));
            set.EventLog.Flush();
            Assert.Contains("game_play", File.ReadAllText(set.EventLog.FilePath));
        }
        listener.Stop();
        await accepting;
        Assert.Equal(0, accepted);
        Assert.Empty(collector.Requests);
        Assert.Contains("Sending usage data is switched off: events stay in the local event log only.", log.Messages);
    }
}
