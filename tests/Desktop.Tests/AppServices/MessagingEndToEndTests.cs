/*
 * Drives the desktop's push messaging against a local broker process and judges the outcome mostly
 * by the lines that appear in the log. Most tests call StartGame, which runs a headless game until
 * it has subscribed to 'English', then publish from separate MQTT clients and step frames until an
 * expected line shows up. Two tests leave the game out and build MqttMessaging directly with a
 * pause function of their own, so the retry pauses can be recorded instead of waited for. Tests
 * are skipped when the broker cannot be started.
 */
using System.Text;
using BrickVolley.Desktop;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Services;
using BrickVolley.Game.Tests;
using MQTTnet;

namespace BrickVolley.Desktop.Tests;

/// <summary>Push messages from a real broker through the desktop's messaging into the game's log, in a headless run.</summary>
public sealed class MessagingEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own broker process and
    /// port.
    /// </summary>
    readonly LocalBroker _broker = new();
    readonly LogLines _log = new();
    /// <summary>
    /// Null until StartGame runs, and it stays null in tests that are skipped or that use
    /// MqttMessaging alone; Dispose and the accessors below allow for that.
    /// </summary>
    HeadlessGame? _game;
    DesktopServiceSet? _services;

    Runtime? Rt => _game?.Runtime;
    HeadlessHost? Host => _game?.Host;
    StoredSettings? Settings => _game?.Settings;

    sealed class EnglishDevice : PlainDeviceInfo
    {
        public override string SystemLanguage => "English";
    }

    /// <summary>
    /// The services go first, while the runtime they were installed into and the broker they talk
    /// to still exist.
    /// </summary>
    public void Dispose()
    {
        _services?.Dispose();
        _game?.Dispose();
        _broker.Dispose();
        _log.Dispose();
    }

    void StartGame()
    {
        // The device is replaced before the services are installed and the menu loads, so the
        // language is settled by then. Returning only after the subscription line matters: a
        // message published earlier without the retain flag would be lost.
        _game = new HeadlessGame();
        _game.Runtime.Services.Device = new EnglishDevice();
        _services = DesktopServiceSet.Install(_game.Runtime, _game.DataDir, _game.Settings, null, $"127.0.0.1:{_broker.Port}");
        _game.Runtime.Scenes.Load(MenuScene.Number);
        StepUntilLogged("Subscribed to the message topic 'English'.");
    }

    /// <summary>Steps frames (real time passing too) until a log message is there (<paramref name="times"/> times); returns every message so far.</summary>
    List<string> StepUntilLogged(string message, double seconds = 15, int times = 1)
    {
        // Matches whole lines and counts from the start of the log, so a line that was logged
        // earlier satisfies the wait at once; pass times: 2 to wait for a repeat. Frames are
        // stepped here, on the test's thread, and the short sleep gives the network real time to
        // deliver between them.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var lines = _log.Messages;
            if (lines.Count(l => l == message) >= times) return lines;
            Assert.True(DateTime.UtcNow < until, $"'{message}' never came; the log has: {string.Join(" | ", lines)}");
            Host!.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Uses a fresh client for each message. At-least-once delivery makes PublishAsync wait for the
    /// broker's acknowledgement, so messages from successive awaited calls reach the broker in call
    /// order.
    /// </summary>
    async Task Publish(string topic, string json, bool retain = false)
    {
        var factory = new MqttClientFactory();
        using var client = factory.CreateMqttClient();
        await client.ConnectAsync(factory.CreateClientOptionsBuilder().WithTcpServer("127.0.0.1", _broker.Port).Build(), CancellationToken.None);
        await client.PublishAsync(factory.CreateApplicationMessageBuilder().WithTopic(topic).WithPayload(Encoding.UTF8.GetBytes(json)).WithRetainFlag(retain)
            .WithQualityOfServiceLevel(MQTTnet.Protocol.MqttQualityOfServiceLevel.AtLeastOnce).Build(), CancellationToken.None);
        await client.DisconnectAsync(factory.CreateClientDisconnectOptionsBuilder().Build(), CancellationToken.None);
    }

    /// <summary>
    /// Publishes <paramref name="count"/> small data messages to English from one client, as fast as it can; the client
    /// stays connected (the caller disposes it) so that none still on their way is cut off.
    /// </summary>
    async Task<IMqttClient> Flood(int count, MQTTnet.Protocol.MqttQualityOfServiceLevel qos)
    {
        // With AtLeastOnce each publish waits for its acknowledgement; with AtMostOnce it does
        // not, so the loop may finish before the broker has read everything.
        var factory = new MqttClientFactory();
        var client = factory.CreateMqttClient();
        await client.ConnectAsync(factory.CreateClientOptionsBuilder().WithTcpServer("127.0.0.1", _broker.Port).Build(), CancellationToken.None);
        for (int i = 0; i < count; i++)
            await client.PublishAsync(factory.CreateApplicationMessageBuilder().WithTopic("English")
                .WithPayload(Encoding.UTF8.GetBytes("{\"data\": {\"n\": \"" + i + "\"}}")).WithQualityOfServiceLevel(qos).Build(), CancellationToken.None);
        return client;
    }

    [SkippableFact]
    public async Task A_message_published_to_English_reaches_the_log_in_order_and_bad_or_foreign_ones_do_not()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        // The two messages that must not show go first and the good one last, so the wait for its
        // final line gives the others their chance to appear.
        await Publish("Turkish", """{"notification": {"title": "Merhaba", "body": "x"}}""");
        await Publish("English", """{"data": "not a map"}""");
        await Publish("English", """{"notification": {"title": "New levels", "body": "Ten more"}, "from": "team", "data": {"a": "1", "b": "2"}}""");
        var lines = StepUntilLogged("  b: 2");
        int start = lines.IndexOf("Received a new message");
        // Compares everything from the first line of the message to the end of the log, so an
        // extra line after "  b: 2" fails too.
        Assert.Equal(["Received a new message", "title: New levels", "body: Ten more", "from: team", "data:", "  a: 1", "  b: 2"], lines.Skip(start));
        Assert.Contains("Dropped a malformed message on 'English': \"data\" is not an object.", lines);
        Assert.DoesNotContain("title: Merhaba", lines);
        Assert.Single(lines, l => l == "Received a new message");
        Assert.Contains("Received a registration token for push messages.", lines);
        var installId = Settings!.GetText(StoredKeys.InstallId);
        // Neither the stored install id nor the form derived from it for messaging may be written
        // to the log.
        Assert.DoesNotContain(installId, _log.Text);
        Assert.DoesNotContain(InstallId.For(installId, InstallId.MessagingService), _log.Text);
    }

    [SkippableFact]
    public void The_permission_question_shows_once_and_its_answer_is_stored()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        Host!.Run(9.5f);
        Assert.Null(Rt!.Find(PermissionQuestion.ObjectName));
        // A fresh install's rate prompt came first; the question waits until it is closed.
        var rate = Rt!.Find("Canvas")!.FindChild("rateUs")!;
        Assert.True(rate.ActiveSelf);
        Host!.Tap(rate.FindChild("butLater")!.GetComponent<BrickVolley.Engine.Button>()!.Rect.Center);
        // The question is an object and not a log line, so this loop polls for it. It also ends at
        // the deadline, and the assertion after it reports the miss.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Rt!.Find(PermissionQuestion.ObjectName) is null && DateTime.UtcNow < until)
        {
            Host!.Step();
            Thread.Sleep(2);
        }
        var question = Rt!.Find(PermissionQuestion.ObjectName);
        Assert.NotNull(question);
        var allow = Rt!.Find(PermissionQuestion.ObjectName + "/backdrop/butAllow")!.GetComponent<BrickVolley.Engine.Button>()!;
        Host!.Tap(allow.Rect.Center);
        StepUntilLogged("The player allows notifications.");
        Assert.Null(Rt!.Find(PermissionQuestion.ObjectName));
        Assert.Equal(StoredKeys.MessagingPermissionYes, Settings!.GetInt(StoredKeys.MessagingPermission));

        // The next request is answered from the stored answer, without the card.
        var again = Rt!.Services.PermissionPrompt.AskNotificationPermissionAsync();
        // The task must be complete as soon as it is returned, with no frame stepped. Checking
        // that first also keeps Result from blocking.
        Assert.True(again.IsCompletedSuccessfully && again.Result);
        Assert.Null(Rt!.Find(PermissionQuestion.ObjectName));
    }

    [SkippableFact]
    public async Task A_broker_that_goes_away_and_comes_back_is_reconnected_and_delivers_again()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        _broker.Stop();
        StepUntilLogged($"Lost the connection to the message broker at 127.0.0.1:{_broker.Port}; trying again in the background.");
        // Comes back on the same port, which the running game still has as its address. Start sets
        // Unavailable anew, hence the second skip check.
        _broker.Start();
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        // Waits longer than the default because the real, growing pauses between tries apply here.
        StepUntilLogged($"Connected to the message broker at 127.0.0.1:{_broker.Port} again.", 30);
        // The new connection's own subscription, not the first one's line: a message published before it is lost.
        StepUntilLogged("Subscribed to the message topic 'English'.", times: 2);
        await Publish("English", """{"data": {"back": "yes"}}""");
        StepUntilLogged("  back: yes");
    }

    [SkippableFact]
    public async Task The_pause_between_tries_doubles_from_1_s_to_60_s_and_a_connection_that_drops_at_once_does_not_start_it_again()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        // The constructor has already started the broker; stopping it makes the first tries fail
        // while its port stays reserved in the configuration.
        _broker.Stop();
        // The pauses are recorded, not waited: eight refused tries, then the broker is back; it goes away again at once,
        // and a connection that did not hold counts as no recovery: the ninth pause stays at the top.
        var pauses = new List<double>();
        // Without this option, code waiting on the task could run inside TrySetResult, on the
        // messaging's own call into Pause.
        var ninth = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Stands in for the wait between tries. Calls 1 to 7 return at once, and call 8 first
        // starts the broker, which returns once the port is open, so the next try can connect.
        // Call 9 follows the lost connection and holds until messaging cancels it, which keeps a
        // tenth pause from being recorded.
        Task Pause(TimeSpan pause, CancellationToken stop)
        {
            int count;
            // Messaging calls this from its own work while the test thread reads the list; the
            // count is taken under the same lock so each call sees its own number.
            lock (pauses) { pauses.Add(pause.TotalSeconds); count = pauses.Count; }
            if (count == 8) _broker.Start();
            if (count < 9) return Task.CompletedTask;
            ninth.TrySetResult();
            return Task.Delay(Timeout.Infinite, stop);
        }
        using var messaging = new MqttMessaging("127.0.0.1", _broker.Port, "backoff-test", new NoPrompt(), Pause);
        messaging.Start();
        Assert.True(RealTime.WaitFor(() => messaging.IsConnected, 30), $"never connected; pauses so far: {string.Join(", ", pauses)}");
        _broker.Stop();
        Assert.True(ninth.Task.Wait(TimeSpan.FromSeconds(30)), $"no pause after the lost connection; pauses: {string.Join(", ", pauses)}");
        // Doubling gives 1, 2, 4, 8, 16, 32, then 64 is cut to 60. The ninth value is the point of
        // the test: had the brief connection reset the sequence, it would be 1.
        double[] expected = [1, 2, 4, 8, 16, 32, 60, 60, 60];
        lock (pauses)
        {
            Assert.Equal(expected.Length, pauses.Count);
            for (int i = 0; i < expected.Length; i++)
                Assert.True(pauses[i] >= expected[i] && pauses[i] < expected[i] + 0.25, $"pause {i + 1} was {pauses[i]} s, not {expected[i]} s and a jitter under 0.25 s");
        }
    }

    [SkippableFact]
    public async Task A_flood_lets_through_no_more_than_the_burst_and_the_rate_for_the_time_it_took()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        // Started before the flood, so the measured time covers the whole span in which messages
        // could pass.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var client = await Flood(500, MQTTnet.Protocol.MqttQualityOfServiceLevel.AtLeastOnce);
        StepUntilLogged($"Too many messages on 'English': more than {MqttMessaging.MessagesPerSecond} a second are dropped.");
        Host!.Step(5);
        // Whatever passed so far passed within the time so far: a burst of 40, then 20 a second.
        int received = _log.Messages.Count(l => l == "Received a new message");
        // Read after the count, so the allowance can only be larger than the counted messages
        // needed. At 2 s and 20 a second the limit is 40 + 40 + 1 = 81.
        double seconds = clock.Elapsed.TotalSeconds;
        Assert.True(received <= 40 + MqttMessaging.MessagesPerSecond * seconds + 1, $"{received} messages passed in {seconds:F2} s");
        Assert.True(received >= 40, $"only {received} messages passed: the burst is 40");
    }

    [SkippableFact]
    public async Task A_flood_of_messages_is_cut_to_the_rate_limit_without_holding_a_frame()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        // No acknowledgements are awaited here, so the 500 messages arrive in a denser burst than
        // in the test above.
        using var client = await Flood(500, MQTTnet.Protocol.MqttQualityOfServiceLevel.AtMostOnce);
        StepUntilLogged($"Too many messages on 'English': more than {MqttMessaging.MessagesPerSecond} a second are dropped.");
        Host!.Step(5);
        int received = _log.Messages.Count(l => l == "Received a new message");
        // With a burst of 40 and 20 a second, 120 is what about 4 s would let through, far below
        // the 500 sent.
        Assert.InRange(received, 1, 120);
    }

    [SkippableFact]
    public async Task A_retained_message_arrives_once_over_the_first_connection_which_subscribes_once()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        // Published before the game exists: the broker keeps a retained message and hands it to
        // each new subscription, so a second subscription would show as a second "title: Kept".
        await Publish("English", """{"notification": {"title": "Kept", "body": "retained"}}""", retain: true);
        StartGame();
        StepUntilLogged("title: Kept");
        // Messages of one connection come in order: anything a second subscription brought would be here before it.
        await Publish("English", """{"data": {"marker": "1"}}""");
        var lines = StepUntilLogged("  marker: 1");
        Assert.Single(lines, l => l == "title: Kept");
        Assert.Single(lines, l => l == "Subscribed to the message topic 'English'.");
    }

    [SkippableFact]
    public async Task Two_clients_with_one_id_back_off_instead_of_taking_turns_and_the_take_over_is_logged_once()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        const int Rounds = 6;
        var pauses = new[] { new List<TimeSpan>(), new List<TimeSpan>() };
        var done = new[] { new TaskCompletionSource(), new TaskCompletionSource() };
        // The pause each client asks for is recorded and skipped, so the clash plays out at once; after some rounds it holds.
        Func<TimeSpan, CancellationToken, Task> Delay(int n) => async (pause, stop) =>
        {
            lock (pauses[n]) pauses[n].Add(pause);
            if (pauses[n].Count >= Rounds) done[n].TrySetResult();
            // Both must have had their rounds: the first to stop would leave the other connected for good.
            if (!done[0].Task.IsCompleted || !done[1].Task.IsCompleted) return;
            // Once both have had their rounds, the client stays here until it is disposed, which
            // ends the clash.
            await Task.Delay(Timeout.Infinite, stop);
        };
        var prompt = new NoPrompt();
        // An MQTT broker closes the existing connection when another client connects with the same
        // id, so each of these two throws the other out.
        using var a = new MqttMessaging("127.0.0.1", _broker.Port, "same-id", prompt, Delay(0));
        using var b = new MqttMessaging("127.0.0.1", _broker.Port, "same-id", prompt, Delay(1));
        a.Start();
        b.Start();
        // WaitAsync fails after 60 s; the continuation turns that into false, so the assertion
        // fails with its own message instead of a timeout exception.
        Assert.True(await Task.WhenAll(done[0].Task, done[1].Task).WaitAsync(TimeSpan.FromSeconds(60)).ContinueWith(t => t.IsCompletedSuccessfully),
            $"the clients did not clash {Rounds} times each");
        foreach (var list in pauses)
        {
            // Doubling from 1 s (plus up to 250 ms of jitter): 1, 2, 4, 8, 16, 32.
            TimeSpan[] first;
            // A client may record more than six pauses while the other catches up, so just the
            // first six are compared, copied under the lock.
            lock (list) first = list.Take(Rounds).ToArray();
            for (int i = 0; i < Rounds; i++) Assert.InRange(first[i].TotalSeconds, Math.Pow(2, i), Math.Pow(2, i) + 0.25);
        }
        // Both clients write to the same log and each may report the take-over once, which allows
        // one or two lines but not one per round.
        Assert.InRange(_log.Messages.Count(l => l.Contains("another client with this game's id", StringComparison.Ordinal)), 1, 2);
    }

    [SkippableFact]
    public async Task Push_messages_switched_off_disconnect_at_once_and_switched_on_connect_again()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        StartGame();
        var switches = Rt!.Find("Canvas")!.FindChild("PanelSetting/" + PrivacyPanel.Name)!.GetComponent<PrivacySwitches>()!;
        // Switch 1 controls push messages: this call turns them off, and the same call further
        // down turns them on again.
        switches.Toggle(1);
        StepUntilLogged($"Disconnected from the message broker at 127.0.0.1:{_broker.Port}: push messages are switched off.");
        Assert.False(_services!.Broker!.IsConnected);
        // Sent without the retain flag while nobody is subscribed, so the later subscription must
        // not bring it.
        await Publish("English", """{"notification": {"title": "While off", "body": "never"}}""");

        switches.Toggle(1);
        // Retained because nothing waits for the new subscription here: the marker arrives whether
        // it is published before or after the game subscribes.
        await Publish("English", """{"data": {"marker": "2"}}""", retain: true);
        var lines = StepUntilLogged("  marker: 2");
        // One subscription from the start of the game and one from switching on again.
        Assert.Equal(2, lines.Count(l => l == "Subscribed to the message topic 'English'."));
        Assert.DoesNotContain("title: While off", lines);
    }

    /// <summary>
    /// Answers no at once without showing anything, so MqttMessaging can run without a game or a
    /// scene.
    /// </summary>
    sealed class NoPrompt : IPermissionPromptSource
    {
        public Task<bool> Ask() => Task.FromResult(false);
    }
}
