using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using BrickVolley.Engine;
using MQTTnet;
using MQTTnet.Protocol;

namespace BrickVolley.Desktop;

/// <summary>
/// Push messages from an MQTT broker (MQTT 5 over TCP). A background loop connects with the install's client id,
/// subscribes to the topics asked for and, when the connection drops or cannot be made, tries again with a growing
/// pause (1 s doubling to 60 s, with some jitter); an outage costs one log line. Messages are read on the client's
/// thread with <see cref="PushMessageReader"/>'s limits, malformed ones logged and dropped, and at most
/// <see cref="MessagesPerSecond"/> a second are passed on (a flooding broker costs the frame loop nothing). The
/// registration token is the client id; it is handed to the token listeners once and never logged.
/// </summary>
internal sealed class MqttMessaging : IMessaging, IDisposable
{
    public const int MessagesPerSecond = 20;
    const int Burst = 40;
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(60);
    /// <summary>A connection that lasts less than this (another client with our id throws us off at once) does not
    /// count as a recovery: the pause goes on growing, or two holders of one id would take turns every second.</summary>
    internal static readonly TimeSpan StableConnection = TimeSpan.FromSeconds(30);

    readonly string _host;
    readonly int _port;
    readonly string _clientId;
    readonly IPermissionPromptSource _prompt;
    readonly MqttClientFactory _factory = new();
    readonly IMqttClient _client;
    readonly MqttClientOptions _options;
    CancellationTokenSource _stop = new();
    readonly object _runLock = new();
    // Off: the player switched push messages off; no connection is made until they are switched on again.
    volatile bool _off;
    bool _disposed;
    Task _switching = Task.CompletedTask;
    readonly SemaphoreSlim _wake = new(0);
    readonly ConcurrentQueue<(string Topic, TaskCompletionSource Done)> _toSubscribe = new();
    readonly ConcurrentDictionary<string, byte> _topics = new();
    readonly object _rateLock = new();
    readonly Func<TimeSpan, CancellationToken, Task> _delay;
    double _tokens = Burst;
    long _lastRefill = Environment.TickCount64;
    long _lastDropNote;
    int _tokenSent;
    Task? _loop;
    Task? _wakeWait;
    TaskCompletionSource _disconnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // The topics subscribed on the current connection (the loop's own), so a topic is asked for once per connection.
    readonly HashSet<string> _subscribedNow = new(StringComparer.Ordinal);
    volatile bool _takenOver;
    bool _takeOverSaid;

    readonly BrokerAccess _access;
    readonly X509Certificate2? _authority;

    public MqttMessaging(string host, int port, string clientId, IPermissionPromptSource prompt, Func<TimeSpan, CancellationToken, Task>? delay = null,
        BrokerAccess? access = null)
    {
        _host = host;
        _port = port;
        _clientId = clientId;
        _prompt = prompt;
        _delay = delay ?? Task.Delay;
        _access = access ?? BrokerAccess.Plain;
        _client = _factory.CreateMqttClient();
        var builder = _factory.CreateClientOptionsBuilder()
            .WithTcpServer(host, port)
            .WithClientId(clientId)
            .WithProtocolVersion(MQTTnet.Formatter.MqttProtocolVersion.V500)
            .WithCleanStart(true)
            .WithTimeout(ConnectTimeout)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(30))
            // The broker must not send us anything larger than a message may be.
            .WithMaximumPacketSize(PushMessageReader.MaxBytes + 1024);
        if (_access.User is { Length: > 0 } user) builder = builder.WithCredentials(user, _access.Password ?? "");
        if (_access.Tls)
        {
            _authority = LoadAuthority(_access.CaFile);
            builder = builder.WithTlsOptions(o => o
                .UseTls()
                .WithTargetHost(host)
                .WithSslProtocols(SslProtocols.Tls12 | SslProtocols.Tls13)
                .WithCertificateValidationHandler(e => Trusted(e.Certificate, e.SslPolicyErrors)));
        }
        _options = builder.Build();
        _client.ApplicationMessageReceivedAsync += OnApplicationMessage;
        _client.DisconnectedAsync += e =>
        {
            if (e.Reason == MqttClientDisconnectReason.SessionTakenOver) _takenOver = true;
            _disconnected.TrySetResult();
            return Task.CompletedTask;
        };
    }

    /// <summary>The authority's certificate from a PEM or DER file; null (with a line) when it cannot be read.</summary>
    static X509Certificate2? LoadAuthority(string? file)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        try
        {
            var bytes = DataFile.Read(file, 64 * 1024, "The broker's certificate authority file", moveAside: false);
            if (bytes is null) return null;
            var text = System.Text.Encoding.ASCII.GetString(bytes);
            return text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)
                ? X509Certificate2.CreateFromPem(text)
                : X509CertificateLoader.LoadCertificate(bytes);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The broker's certificate authority file cannot be read ({e.Message}); only the system's authorities are trusted.");
            return null;
        }
    }

    /// <summary>
    /// The broker's certificate: trusted by the system, or signed by the configured authority; in both cases for
    /// the host asked for. Anything else ends the connection before a password is sent.
    /// </summary>
    bool Trusted(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (_authority is null || certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0)
        {
            _tlsProblem = errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch)
                ? $"its certificate is not for '{_host}'"
                : errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable) ? "it sent no certificate"
                : "its certificate is not signed by an authority this system trusts" + (_authority is null ? " (set the authority with --mqtt-ca FILE)" : "");
            return false;
        }
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(_authority);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var presented = new X509Certificate2(certificate);
        if (chain.Build(presented)) return true;
        _tlsProblem = "its certificate is not signed by the authority in the --mqtt-ca file";
        return false;
    }

    volatile string? _tlsProblem;

    public event EventHandler<PushMessage>? MessageReceived;

    public event EventHandler<string>? TokenReceived;

    public string Where => _port == ServiceEndpoints.DefaultMqttPort ? _host : $"{_host}:{_port}";

    /// <summary>True while connected to the broker.</summary>
    public bool IsConnected => _client.IsConnected;

    /// <summary>Starts the connection loop (once), unless push messages are switched off.</summary>
    public void Start()
    {
        lock (_runLock)
        {
            if (_off || _disposed) return;
            var stop = _stop.Token;
            _loop ??= Task.Run(() => RunAsync(stop));
        }
    }

    /// <summary>
    /// The player's switch: off ends the connection and makes no new one; on connects again (with every topic asked
    /// for so far). The disconnect runs in the background, so the frame that turns it off never waits on the broker.
    /// </summary>
    public Task SetOn(bool on)
    {
        lock (_runLock)
        {
            _off = !on;
            _switching = _switching.ContinueWith(_ =>
            {
                if (on) Start();
                else StopLoop(switchedOff: true);
            }, TaskScheduler.Default);
            return _switching;
        }
    }

    /// <summary>Whether the player has switched push messages off.</summary>
    public bool IsOff => _off;

    void StopLoop(bool switchedOff)
    {
        Task? loop;
        CancellationTokenSource stop;
        lock (_runLock)
        {
            loop = _loop;
            stop = _stop;
            _loop = null;
            _stop = new CancellationTokenSource();
        }
        if (loop is null) return;
        stop.Cancel();
        try
        {
            if (_client.IsConnected)
                _client.DisconnectAsync(_factory.CreateClientDisconnectOptionsBuilder().Build(), CancellationToken.None).Wait(TimeSpan.FromSeconds(1));
        }
        catch (Exception e) when (e is AggregateException or MQTTnet.Exceptions.MqttCommunicationException or ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _wakeWait = null;
        if (switchedOff) Log.Info($"Disconnected from the message broker at {Where}: push messages are switched off.");
    }

    public Task SubscribeAsync(string topic)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Recorded before the request is queued: a reconnect reads this set, and
        // OnApplicationMessage drops messages for topics missing from it.
        _topics[topic] = 0;
        _toSubscribe.Enqueue((topic, done));
        // Away from the broker the request has finished, unsuccessfully; the topic is subscribed on connecting.
        if (!_client.IsConnected) done.TrySetResult();
        Start();
        // Must follow the enqueue, or the loop could wake, find the queue empty and wait again.
        _wake.Release();
        // Completion means the request was dealt with, not that the broker agreed; a refusal only
        // shows in the log.
        return done.Task;
    }

    public Task<bool> RequestPermissionAsync() => _prompt.Ask();

    async Task RunAsync(CancellationToken stop)
    {
        var pause = FirstRetry;
        bool down = false;
        // Connections in a row that ended soon after they were made.
        int shortDrops = 0;
        while (!stop.IsCancellationRequested)
        {
            bool connected = false;
            try
            {
                _disconnected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _tlsProblem = null;
                using (var connect = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    connect.CancelAfter(ConnectTimeout);
                    var answer = await _client.ConnectAsync(_options, connect.Token).ConfigureAwait(false);
                    // The client reports a refusal in its answer, not by throwing.
                    if (answer.ResultCode != MqttClientConnectResultCode.Success)
                    {
                        if (_client.IsConnected) await _client.DisconnectAsync(cancellationToken: CancellationToken.None).ConfigureAwait(false);
                        throw new BrokerRefusedException(answer.ResultCode);
                    }
                }
                // Reconnects while another holder of our id throws us off are not news.
                if (shortDrops < 2)
                    Log.Info(down ? $"Connected to the message broker at {Where} again." : $"Connected to the message broker at {Where}.");
                connected = true;
                down = false;
                long connectedAt = Environment.TickCount64;
                _subscribedNow.Clear();
                if (Interlocked.Exchange(ref _tokenSent, 1) == 0) TokenReceived?.Invoke(this, _clientId);
                // A new connection starts clean: every topic so far is subscribed again.
                await SubscribeTopics(_topics.Keys, stop).ConfigureAwait(false);
                while (!stop.IsCancellationRequested && _client.IsConnected)
                {
                    await SubscribePending(stop).ConfigureAwait(false);
                    // One wait on the wake-up signal at a time, kept across connections, so no release is lost to a stale waiter.
                    _wakeWait ??= _wake.WaitAsync(stop);
                    if (await Task.WhenAny(_disconnected.Task, _wakeWait).ConfigureAwait(false) == _wakeWait) _wakeWait = null;
                }
                if (!stop.IsCancellationRequested)
                {
                    bool stable = Environment.TickCount64 - connectedAt >= StableConnection.TotalMilliseconds;
                    shortDrops = stable ? 0 : shortDrops + 1;
                    // Thrown off again and again soon after connecting to a broker that is there: another client
                    // holds our id (MQTT 5 brokers may say so outright, others just close the socket).
                    bool takenOver = _takenOver || shortDrops >= 2;
                    _takenOver = false;
                    if (takenOver && !_takeOverSaid)
                    {
                        _takeOverSaid = true;
                        Log.Warning($"The message broker at {Where} keeps closing the connection soon after it is made: another client " +
                                    "with this game's id (a copied data folder?) takes it over. Trying again less and less often.");
                    }
                    else if (!takenOver)
                        Log.Warning($"Lost the connection to the message broker at {Where}; trying again in the background.");
                    down = true;
                    // Only a connection that held counts as recovered.
                    if (stable) pause = FirstRetry;
                }
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // A broker that goes away while a topic is being subscribed ends here rather than in the wait above.
                if (connected)
                    Log.Warning($"Lost the connection to the message broker at {Where}; trying again in the background.");
                else if (!down)
                    Log.Warning($"The message broker at {Where} cannot be reached ({Reason(e)}); trying again in the background.");
                down = true;
                foreach (var pending in _toSubscribe) pending.Done.TrySetResult();
            }
            catch (OperationCanceledException) { break; }
            try
            {
                await _delay(pause + TimeSpan.FromMilliseconds(Random.Shared.Next(0, 250)), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { break; }
            pause = pause * 2 > LastRetry ? LastRetry : pause * 2;
        }
    }

    async Task SubscribePending(CancellationToken stop)
    {
        while (_toSubscribe.TryDequeue(out var pending))
        {
            // Already asked for on this connection (the first pass takes every topic queued before it).
            if (_subscribedNow.Contains(pending.Topic))
            {
                pending.Done.TrySetResult();
                continue;
            }
            try { await SubscribeTopics([pending.Topic], stop).ConfigureAwait(false); }
            finally { pending.Done.TrySetResult(); }
        }
    }

    async Task SubscribeTopics(IEnumerable<string> topics, CancellationToken stop)
    {
        foreach (var topic in topics)
        {
            _subscribedNow.Add(topic);
            var options = _factory.CreateSubscribeOptionsBuilder()
                .WithTopicFilter(f => f.WithTopic(topic).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce))
                .Build();
            var result = await _client.SubscribeAsync(options, stop).ConfigureAwait(false);
            foreach (var item in result.Items)
            {
                if (item.ResultCode is MqttClientSubscribeResultCode.GrantedQoS0 or MqttClientSubscribeResultCode.GrantedQoS1 or MqttClientSubscribeResultCode.GrantedQoS2)
                    Log.Info($"Subscribed to the message topic '{topic}'.");
                else
                    Log.Warning($"The message broker refused the topic '{topic}': {item.ResultCode}.");
            }
        }
    }

    Task OnApplicationMessage(MqttApplicationMessageReceivedEventArgs e)
    {
        var m = e.ApplicationMessage;
        // The cleaned copy is for log lines only; the lookup uses the topic as received. That
        // match is exact, so a wildcard filter would let no message through.
        string topic = PushMessageReader.Clean(m.Topic ?? "", 100);
        if (!_topics.ContainsKey(m.Topic ?? "")) return Task.CompletedTask;
        // Taken before the message is parsed, so malformed messages use up the allowance too and a
        // flood of them costs little.
        if (!TakeToken())
        {
            long now = Environment.TickCount64;
            if (now - Interlocked.Read(ref _lastDropNote) > 5000)
            {
                Interlocked.Exchange(ref _lastDropNote, now);
                Log.Warning($"Too many messages on '{topic}': more than {MessagesPerSecond} a second are dropped.");
            }
            return Task.CompletedTask;
        }
        var message = PushMessageReader.Read(m.Payload, out var error);
        if (message is null)
        {
            Log.Warning($"Dropped a malformed message on '{topic}': {error}.");
            return Task.CompletedTask;
        }
        // A listener runs on the client's thread, and its exception stops here rather than
        // reaching the MQTT client.
        try { MessageReceived?.Invoke(this, message); }
        catch (Exception ex) { Log.Error("A push message listener failed.", ex); }
        return Task.CompletedTask;
    }

    bool TakeToken()
    {
        lock (_rateLock)
        {
            long now = Environment.TickCount64;
            // Refills by elapsed time: 50 ms gives 50 * 20 / 1000 = 1 token, and 2 s of quiet
            // fills an empty bucket to 40. Fractions are kept, so short gaps still add up.
            _tokens = Math.Min(Burst, _tokens + (now - _lastRefill) * MessagesPerSecond / 1000.0);
            _lastRefill = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }

    string Reason(Exception e)
    {
        if (e is BrokerRefusedException refused)
            return refused.Code is MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized
                ? (_access.User is { Length: > 0 } ? "it refused the user name or password" : "it wants a user name and password")
                  + " (MqttUser / MqttPassword, or " + ServiceEndpoints.MqttUserVariable + " / " + ServiceEndpoints.MqttPasswordVariable + ")"
                : "it refused the connection (" + refused.Code + ")";
        if (_tlsProblem is { } tls) return "TLS: " + tls;
        var b = e.GetBaseException();
        if (b is AuthenticationException) return "TLS: " + PushMessageReader.Clean(b.Message, 200);
        return b is OperationCanceledException ? "timed out" : PushMessageReader.Clean(b.Message, 200);
    }

    public void Dispose()
    {
        lock (_runLock) _disposed = true;
        _switching.Wait(TimeSpan.FromSeconds(4));
        StopLoop(switchedOff: false);
        _client.Dispose();
    }
}

/// <summary>The broker answered the connection with a refusal.</summary>
internal sealed class BrokerRefusedException(MqttClientConnectResultCode code) : Exception("The broker refused the connection: " + code)
{
    public MqttClientConnectResultCode Code { get; } = code;
}

/// <summary>How the game reaches its broker: TLS or not, an extra authority to trust, and an account. Never logged.</summary>
internal sealed record BrokerAccess(bool Tls, string? CaFile, string? User, string? Password)
{
    public static readonly BrokerAccess Plain = new(false, null, null, null);

    // Records print their members; a password must not reach a log line by accident.
    public override string ToString() => Tls ? "TLS" : "plain";
}

/// <summary>Messaging with no broker set: nothing connects, nothing arrives and nobody is asked for permission.</summary>
internal sealed class NoBrokerMessaging : IMessaging
{
    /// <summary>
    /// The empty accessors satisfy the interface without keeping handlers that would never be
    /// called.
    /// </summary>
    public event EventHandler<PushMessage>? MessageReceived { add { } remove { } }
    public event EventHandler<string>? TokenReceived { add { } remove { } }

    public Task SubscribeAsync(string topic)
    {
        Log.Info("No message broker is set (--mqtt-broker HOST[:PORT]); push messages are off.");
        return Task.CompletedTask;
    }

    public Task<bool> RequestPermissionAsync() => Task.FromResult(false);
}

/// <summary>Asks the game's permission question on the main thread, from any thread.</summary>
internal interface IPermissionPromptSource
{
    Task<bool> Ask();
}

/// <summary>The runtime's prompt, reached through its main-thread queue.</summary>
internal sealed class MainThreadPrompt(Runtime runtime) : IPermissionPromptSource
{
    public Task<bool> Ask()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The answer arrives only once the main thread works through its queue, so blocking that
        // thread on the returned task would deadlock.
        runtime.MainThread.Post(() =>
        {
            Task<bool> asked;
            // A synchronous throw becomes a failed task, so the continuation below settles the
            // answer in either case. A cancelled question has no exception of its own and gets the
            // InvalidOperationException.
            try { asked = runtime.Services.PermissionPrompt.AskNotificationPermissionAsync(); }
            catch (Exception e) { asked = Task.FromException<bool>(e); }
            asked.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    Log.Info(t.Result ? "The player allows notifications." : "The player declined notifications.");
                    answer.TrySetResult(t.Result);
                }
                else answer.TrySetException(t.Exception?.GetBaseException() ?? new InvalidOperationException("The permission question was cancelled."));
            }, TaskScheduler.Default);
        });
        return answer.Task;
    }
}
