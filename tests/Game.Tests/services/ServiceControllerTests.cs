/*
 * Runs the analytics, messaging and social controllers inside a GameWorld whose SDKs are fakes,
 * and checks what the controllers ask of them. Each controller test gets a fresh log folder, fake
 * SDK and world; StartAvailable, or the test itself, sets the SDK's answer and then starts the
 * world. The tests move the game on by running or stepping the host, and StepUntil steps it until
 * a condition holds. Results are read from the fake's records and, where order matters, from the
 * log lines. The social tests build a world of their own around a counting SDK.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Services;
using static BrickVolley.Game.Tests.Services.ServicesInitializerTests;

namespace BrickVolley.Game.Tests.Services;

/// <summary>The analytics, messaging and social controllers as the game starts them, over a fake SDK.</summary>
public sealed class ServiceControllerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the log already points at its
    /// temporary folder when the world is built.
    /// </summary>
    readonly LogLines _log = new();
    readonly FakeAppServices _sdk = new();
    readonly GameWorld _w;

    public ServiceControllerTests()
    {
        _w = new GameWorld();
        // The world is left unstarted so that a test can still choose the device and the SDK's
        // answer, both of which must be in place before Start.
        _w.Runtime.Services.AppServices = _sdk;
    }

    public void Dispose()
    {
        // The world goes first: what it logs while closing still lands in the temporary folder,
        // which the next line deletes.
        _w.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Starts the game with checks that succeed at once, and returns only when messaging has
    /// subscribed. Callers can therefore rely on the topic being recorded and on messages being
    /// handled.
    /// </summary>
    void StartAvailable(string language = "English")
    {
        _w.Runtime.Services.Device = new LanguageDevice(language);
        _sdk.Answer = DependencyStatus.Available;
        _w.Start(1);
        StepUntil(_w.Host, () => MessagingController.Instance!.Subscribed);
    }

    /// <summary>
    /// Builds a message from just the parts a test names. The link must be an absolute address, or
    /// the Uri constructor throws; with no data given the list is empty, not null, and entries keep
    /// their order.
    /// </summary>
    static PushMessage Message(PushNotification? n = null, string from = "", string? link = null, params (string, string)[] data) => new()
    {
        Notification = n,
        From = from,
        Link = link is null ? null : new Uri(link),
        Data = data.Select(d => new KeyValuePair<string, string>(d.Item1, d.Item2)).ToList(),
    };

    /// <summary>
    /// The derived id has to depend on both inputs: the same pair gives the same id, while changing
    /// either the service name or the install id gives another.
    /// </summary>
    [Fact]
    public void A_services_own_id_is_stable_for_the_install_and_tells_nothing_of_the_install_id()
    {
        const string install = "0123456789abcdef0123456789abcdef";
        var messaging = InstallId.For(install, InstallId.MessagingService);
        Assert.True(InstallId.IsWellFormed(messaging));
        Assert.Equal(messaging, InstallId.For(install, InstallId.MessagingService));
        Assert.NotEqual(install, messaging);
        Assert.NotEqual(messaging, InstallId.For(install, "another"));
        Assert.NotEqual(messaging, InstallId.For("fedcba9876543210fedcba9876543210", InstallId.MessagingService));
    }

    /// <summary>
    /// A value that is not well formed is replaced, and the replacement is written back to the
    /// settings. In the rejected rows the id must differ from the stored text, yet still be 32
    /// well-formed digits and match what the settings now hold.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789abcdef0123456789abcde", false)]   // 31 digits
    [InlineData("0123456789abcdef0123456789abcdef0", false)] // 33 digits
    [InlineData("0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    public void A_stored_install_id_is_kept_only_when_it_is_32_lowercase_hex_digits(string stored, bool kept)
    {
        using var dir = new BrickVolley.Engine.Tests.TempDataFolder();
        using var settings = new StoredSettings(dir.Path);
        settings.SetText(StoredKeys.InstallId, stored);
        var id = InstallId.Get(settings);
        Assert.Equal(kept, id == stored);
        Assert.True(InstallId.IsWellFormed(id));
        Assert.Equal(32, id.Length);
        Assert.Equal(id, settings.GetText(StoredKeys.InstallId));
    }

    /// <summary>
    /// With Answer unset the checks stay pending, so the test sees the moment between asking and
    /// being answered. Nothing is asked by 0.9 s; by 1.1 s each controller has started its own
    /// check, which makes two.
    /// </summary>
    [Fact]
    public void Analytics_and_messaging_both_ask_a_second_after_start_and_the_first_check_answers_both()
    {
        _w.Start(1);
        _w.Host.Run(0.9f);
        Assert.Empty(_sdk.Checks);
        _w.Host.Run(0.2f);
        Assert.Equal(2, _sdk.Checks.Count);
        Assert.False(AnalyticsController.Instance!.Initialized);

        // Only the first check is completed and the second stays pending, so both controllers
        // becoming ready proves that they share one answer. Continuations of the fake's checks run
        // asynchronously, hence the stepping before anything is asserted.
        _sdk.Checks[0].SetResult(DependencyStatus.Available);
        StepUntil(_w.Host, () => MessagingController.Instance!.Initialized);
        Assert.True(AnalyticsController.Instance.Initialized);
        Assert.True(_sdk.Collecting);
        Assert.Equal(TimeSpan.FromMinutes(120), _sdk.SessionTimeout);
        Assert.Equal(["Analytics of the app services is ready.", "Push messaging of the app services is ready."],
            _log.Messages.FindAll(l => l.EndsWith("is ready.", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_check_failing_nothing_is_started_subscribed_or_asked()
    {
        _sdk.Answer = DependencyStatus.UnavailableMissing;
        _w.Start(1);
        // Fifteen seconds is longer than the one-second wait before the check plus the ten-second
        // wait before the permission request, so a request made in spite of the failure would show
        // up.
        _w.Host.Run(15f);
        Assert.False(AnalyticsController.Instance!.Initialized);
        Assert.False(MessagingController.Instance!.Initialized);
        Assert.False(_sdk.Collecting);
        Assert.Empty(_sdk.Topics);
        Assert.Equal(0, _sdk.PermissionRequests);
        Assert.Equal(0, _sdk.MessageHandlers);
        Assert.All(_log.Messages.FindAll(l => l.Contains("dependencies", StringComparison.Ordinal)),
            l => Assert.EndsWith("UnavailableMissing", l));
    }

    /// <summary>
    /// Turkish has a topic of its own and the other rows, the empty name included, fall back to
    /// English. Comparing the whole list also proves that one topic was subscribed, and only once.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "Turkish")]
    [InlineData("English", "English")]
    [InlineData("German", "English")]
    [InlineData("Unknown", "English")]
    [InlineData("", "English")]
    public void The_topic_follows_the_system_language(string language, string topic)
    {
        StartAvailable(language);
        Assert.Equal([topic], _sdk.Topics);
    }

    /// <summary>
    /// StartAvailable returns as soon as the subscription is seen, so the ten seconds count from
    /// there: no request after 9.8 s, exactly one after 10.1 s.
    /// </summary>
    [Fact]
    public void Permission_is_asked_ten_seconds_after_the_subscription_finished()
    {
        StartAvailable();
        _w.Host.Run(9.8f);
        Assert.Equal(0, _sdk.PermissionRequests);
        _w.Host.Run(0.3f);
        Assert.Equal(1, _sdk.PermissionRequests);
    }

    [Fact]
    public async Task A_data_only_message_logs_its_arrival_and_its_entries_and_tells_no_listener()
    {
        StartAvailable();
        int told = 0;
        // Kept in a variable because -= removes only an equal delegate; the same lambda written
        // out again would not match.
        Action<PushNotification> listener = _ => told++;
        MessagingController.MessageReceived += listener;
        // Start-up has already logged lines of its own, so the count taken here marks where this
        // message's lines begin.
        int before = _log.Messages.Count;
        // From a thread of the SDK's own: handled on the main thread all the same.
        await Task.Run(() => _sdk.Deliver(Message(data: [("level", "12"), ("gift", "gems")])));
        // Four lines are due: the arrival, the data heading and one for each of the two entries.
        // The message has no notification part, which is why the listener is not told.
        StepUntil(_w.Host, () => _log.Messages.Count >= before + 4);
        Assert.Equal(["Received a new message", "data:", "  level: 12", "  gift: gems"], _log.Messages.Skip(before));
        Assert.Equal(0, told);
        MessagingController.MessageReceived -= listener;
    }

    [Fact]
    public void A_full_message_logs_title_and_body_then_tells_the_listeners_in_joining_order_then_the_rest()
    {
        StartAvailable();
        // The listeners write to the same log as the controller, so the position of their lines
        // shows when they were called relative to the title, body and remaining fields.
        Action<PushNotification> first = n => Log.Info("first listener: " + n.Title);
        Action<PushNotification> second = n => Log.Info("second listener: " + n.Body);
        MessagingController.MessageReceived += first;
        MessagingController.MessageReceived += second;
        int before = _log.Messages.Count;
        _sdk.Deliver(Message(new PushNotification("New levels", "Ten more stages"), "news", "https://example.org/levels", ("k", "v")));
        // Nine lines: arrival, title, body, two listeners, from, link, the data heading and one
        // entry.
        StepUntil(_w.Host, () => _log.Messages.Count >= before + 9);
        Assert.Equal(
        [
            "Received a new message", "title: New levels", "body: Ten more stages", "first listener: New levels",
            "second listener: Ten more stages", "from: news", "link: https://example.org/levels", "data:", "  k: v",
        ], _log.Messages.Skip(before));
        MessagingController.MessageReceived -= first;
        MessagingController.MessageReceived -= second;
    }

    [Fact]
    public void A_registration_token_is_noted_without_its_value()
    {
        StartAvailable();
        const string token = "0123456789abcdef0123456789abcdef";
        _sdk.DeliverToken(token);
        StepUntil(_w.Host, () => _log.Messages.Exists(l => l.Contains("registration token", StringComparison.Ordinal)));
        // Searches the whole file, not just Messages, since that list leaves out lines without a
        // time and level, such as stack traces.
        Assert.DoesNotContain(token, _log.Text);
    }

    /// <summary>
    /// Adding to and removing from the static event must be atomic, or one thread's change could
    /// overwrite another's. Eight threads with 400 listeners each make 3200, and thread t owns
    /// numbers t * 400 to t * 400 + 399, so no two threads touch the same listener.
    /// </summary>
    [Fact]
    public void Listeners_joining_and_leaving_from_several_threads_at_once_lose_none()
    {
        StartAvailable();
        const int threads = 8, each = 400;
        var calls = new int[threads * each];
        var listeners = new Action<PushNotification>[calls.Length];
        for (int i = 0; i < listeners.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy each
            // listener would count at the final value of i, beyond the array.
            int k = i;
            listeners[i] = _ => Interlocked.Increment(ref calls[k]);
        }
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The barrier holds the threads until all eight are here, so that their changes really
            // overlap.
            go.SignalAndWait();
            for (int j = 0; j < each; j++) MessagingController.MessageReceived += listeners[t * each + j];
            // Every odd one leaves again, while the other threads are still joining.
            for (int j = 1; j < each; j += 2) MessagingController.MessageReceived -= listeners[t * each + j];
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        _sdk.Deliver(Message(new PushNotification("t", "b")));
        // Listener 0 has an even number and so never leaves; its call shows that the message has
        // been handled.
        StepUntil(_w.Host, () => calls[0] == 1);
        // i % each gives the listener's place within its thread: 401 becomes 1, which left and
        // must have 0 calls, while 402 becomes 2, which stayed and must have exactly 1.
        for (int i = 0; i < calls.Length; i++) Assert.True(calls[i] == (i % each % 2 == 0 ? 1 : 0), $"listener {i} was told {calls[i]} times");
    }

    [Fact]
    public void A_second_controller_of_each_kind_removes_itself_and_the_first_goes_on()
    {
        StartAvailable();
        var analytics = AnalyticsController.Instance;
        var messaging = MessagingController.Instance;
        // Places a second set of service controllers beside the running ones; the steps that
        // follow give the newcomers time to remove themselves.
        GameScenes.PlaceServices(_w.Runtime);
        _w.Host.Step(2);
        Assert.Same(analytics, AnalyticsController.Instance);
        Assert.Same(messaging, MessagingController.Instance);
        Assert.Single(_w.Runtime.Roots, r => r.Name == nameof(AnalyticsController));
        Assert.Single(_w.Runtime.Roots, r => r.Name == nameof(MessagingController));
        Assert.Single(_w.Runtime.Roots, r => r.Name == nameof(SocialController));
        // A count of 2 would mean that the second messaging controller had attached to the SDK,
        // and each message would be handled twice.
        Assert.Equal(1, _sdk.MessageHandlers);
    }

    [Fact]
    public void The_controllers_outlive_a_scene_load_and_messaging_lets_go_of_the_sdk_when_destroyed()
    {
        StartAvailable();
        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step();
        Assert.NotNull(MessagingController.Instance);
        Assert.Equal(1, _sdk.MessageHandlers);
        // No step follows before the asserts, so clearing Instance and detaching from the SDK must
        // both happen within Destroy itself.
        _w.Runtime.Destroy(MessagingController.Instance!.SceneObject);
        Assert.Null(MessagingController.Instance);
        Assert.Equal(0, _sdk.MessageHandlers);
    }

    /// <summary>
    /// The fake notes which LogEvent overload was reached, so a whole number must arrive as long
    /// and a fraction as double. The two-argument form supplies the parameter name "value", and an
    /// invitation becomes a "share" event with a quantity.
    /// </summary>
    [Fact]
    public void The_analytics_operations_pass_typed_values_to_the_sdk()
    {
        StartAvailable();
        var a = AnalyticsController.Instance!;
        a.AnalyticsAny("score", 2.5);
        a.AnalyticsAny("stage", 12);
        a.AnalyticsAny("skin", "gold");
        a.AnalyticsAny("game_win_level", "level_number", 12);
        a.AnalyticsAny("ratio", "r", 0.25);
        a.AnalyticsAny("from", "where", "menu");
        a.AnalyticsInvite(3);
        Assert.Equal(
        [
            "score value=2.5 (double)", "stage value=12 (long)", "skin value=gold (string)", "game_win_level level_number=12 (long)",
            "ratio r=0.25 (double)", "from where=menu (string)", "share quantity=3 (long)",
        ], _sdk.Calls);
    }
}

/// <summary>The social SDK's start-up.</summary>
public sealed class SocialControllerTests
{
    /// <summary>
    /// The constructor argument only sets the starting state. Init turns IsInitialized on, so a
    /// controller that looks at it later sees an SDK already started.
    /// </summary>
    sealed class CountingSocial(bool initialized) : ISocialSdk
    {
        public int Inits;
        public bool IsInitialized { get; private set; } = initialized;

        public void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null)
        {
            Inits++;
            IsInitialized = true;
            Assert.Null(onInitComplete);
            Assert.Null(onHideGame);
            Assert.Null(authResponse);
        }
    }

    /// <summary>
    /// Start, a second placing of the services and a scene load each give the SDK a chance to be
    /// started again. One Init is expected in all when it was not yet running, none when it was.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_social_sdk_is_started_once_per_run_unless_it_already_is(bool alreadyInitialized, int inits)
    {
        using var w = new GameWorld();
        var social = new CountingSocial(alreadyInitialized);
        w.Runtime.Services.Social = social;
        w.Start(1);
        GameScenes.PlaceServices(w.Runtime);
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(3);
        Assert.Equal(inits, social.Inits);
        Assert.NotNull(SocialController.Instance);
    }
}
