using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>Push messages over TLS with a password, against a mosquitto the test sets up with its own authority.</summary>
public sealed class TlsMessagingTests : IDisposable
{
    readonly TlsBroker _broker = new();
    readonly LogLines _log = new();

    public void Dispose()
    {
        _broker.Dispose();
        _log.Dispose();
    }

    [SkippableFact]
    public void With_the_authority_and_the_account_from_the_environment_the_game_subscribes_over_tls()
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        using var game = new HeadlessGame();
        game.Settings.SetText(StoredKeys.MqttBroker, $"mqtts://127.0.0.1:{_broker.Port}");
        game.Settings.SetText(StoredKeys.MqttCaFile, _broker.CaFile);
        game.Settings.SetText(StoredKeys.MqttUser, "someone-else");
        var env = new Dictionary<string, string> { [ServiceEndpoints.MqttUserVariable] = TlsBroker.User, [ServiceEndpoints.MqttPasswordVariable] = TlsBroker.Password };
        using var set = DesktopServiceSet.Install(game.Runtime, game.DataDir, game.Settings, null, null, k => env.GetValueOrDefault(k));
        game.Runtime.Scenes.Load(MenuScene.Number);
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!_log.Messages.Contains("Subscribed to the message topic 'English'."))
        {
            Assert.True(DateTime.UtcNow < until, "never subscribed: " + string.Join(" | ", _log.Messages));
            game.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(set.Broker!.IsConnected);
        Assert.DoesNotContain(TlsBroker.Password, _log.Text);
    }

    public static TheoryData<string, string?, string, string> Refusals => new()
    {
        // case, authority file (other: the unrelated one), password, what the one line says
        { "a wrong password", "ca", "wrong-pass", "refused the user name or password" },
        { "no password", "ca", "", "refused the user name or password" },
        { "an authority this system does not know", null, TlsBroker.Password, "not signed by an authority this system trusts" },
        { "another authority's file", "other", TlsBroker.Password, "not signed by the authority in the --mqtt-ca file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_connection_is_one_clear_line_however_often_it_is_tried(string @case, string? authority, string password, string says)
    {
        Skip.If(_broker.Unavailable is not null, _broker.Unavailable);
        int attempts = 0;
        var tried = new TaskCompletionSource();
        // Each pause is skipped, so the retries come at once; after four the loop waits for the end.
        Func<TimeSpan, CancellationToken, Task> delay = async (_, stop) =>
        {
            if (Interlocked.Increment(ref attempts) >= 4)
            {
                tried.TrySetResult();
                await Task.Delay(Timeout.Infinite, stop);
            }
        };
        var ca = authority switch { "ca" => _broker.CaFile, "other" => _broker.OtherCaFile, _ => null };
        using (var broker = new MqttMessaging("127.0.0.1", _broker.Port, "bv-test-" + @case.Length, new NoPrompt(), delay,
                   new BrokerAccess(true, ca, TlsBroker.User, password)))
        {
            broker.Start();
            await tried.Task.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(broker.IsConnected);
        }
        var lines = _log.Messages.Where(l => l.Contains("message broker", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(says, line);
        if (password.Length > 0) Assert.DoesNotContain(password, _log.Text);
    }

    sealed class NoPrompt : IPermissionPromptSource
    {
        public Task<bool> Ask() => Task.FromResult(false);
    }
}
