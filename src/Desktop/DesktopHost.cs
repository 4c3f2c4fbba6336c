using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>
/// The desktop host: a portrait window showing the game as a phone would (a taller window widens the view, a wider
/// one keeps 9:16 with side areas drawn as the game's; resizing re-fits), the frame loop driving the runtime,
/// mouse and keyboard turned into the runtime's input, sound, screenshots and the window's focus notices.
/// </summary>
internal sealed class DesktopHost
{
    // A stall (a window drag, a breakpoint) must not make the game catch up in one burst.
    const float MaxFrameSeconds = 0.1f;

    /// <summary>The length of a frame: the window runs at 60 frames a second, drawn or not.</summary>
    const double FrameSeconds = 1.0 / 60;

    /// <summary>The game's random seed in the window: fixed (the engine's default), so the same input plays the same game here as headless.</summary>
    const int RandomSeed = 12345;

    /// <summary>The analytics event log in the data folder: one JSON object per line.</summary>
    public const string EventLogFileName = DesktopServiceSet.EventLogFileName;

    readonly Options _options;
    readonly string _dataDir;
    readonly Runtime _runtime;
    RemoteSettingsService? _remote;
    DesktopAds? _ads;
    DesktopDevice? _device;
    readonly LateClass _reminderClass = new();
    readonly GamepadInput _pad = new();
    bool _pointerDown;
    bool _pointerExited;
    Vector2 _lastMouse;
    bool _everFocused;
    bool _focused;
    bool _lostFocus;
    bool _minimized;
    readonly BannerStrip _banner = new();

    DesktopHost(Options options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
        _runtime = new Runtime(seed: RandomSeed);
    }

    public static int Run(Options options)
    {
        string dataDir;
        TextAssets assets;
        try
        {
            dataDir = DataFolder.Resolve(GameEntry.DataFolderName, options.DataDir);
            assets = new TextAssets(options.AssetsDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"brickvolley: {e.Message} (choose the folders with --data-dir DIR and --assets DIR).");
            return 2;
        }
        // Bad folders are answered first (exit 2); then whether a window can be opened at all.
        if (DisplayCheck.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        // One game per data folder: a second one would save its own copy of the progress over the first's.
        var answer = DataFolderLock.TryAcquire(dataDir, out var folderLock, out var lockMessage);
        if (answer == LockAnswer.InUse)
        {
            Console.Error.WriteLine("brickvolley: " + lockMessage);
            return 1;
        }
        Log.Configure(dataDir);
        if (answer == LockAnswer.NoLockFile) Log.Warning(lockMessage + " Playing on; progress may not be saved.");
        try
        {
            using var owned = folderLock;
            var host = new DesktopHost(options, dataDir);
            host._runtime.Assets = assets;
            // While this thread opens the window, one worker makes the game (stored settings, services, the first
            // scene) and another rasterises the fonts; the first frame waits for both.
            var game = Task.Run(host.MakeGame);
            var glyphs = Task.Run(() => TextDrawer.Glyphs.Rasterise(PlatformFacts.Current));
            return host.Loop(game, glyphs);
        }
        finally
        {
            Log.Flush();
        }
    }

    /// <summary>What <see cref="MakeGame"/> opened, closed when the loop ends: the services, then the stored settings.</summary>
    sealed class Made(StoredSettings settings, DesktopServiceSet services) : IDisposable
    {
        public void Dispose()
        {
            services.Dispose();
            settings.Dispose();
        }
    }

    /// <summary>The game without its window: stored settings, services, device facts, links and the first scene.</summary>
    Made MakeGame()
    {
        _runtime.MakeCurrent();
        var settings = new StoredSettings(_dataDir, kindOf: GameEntry.StoredKinds);
        _runtime.Settings = settings;
        // Before the services: the broker's authority file is one of the addresses kept.
        KeepAddresses(_options, settings, _dataDir);
        var services = DesktopServiceSet.Install(_runtime, _dataDir, settings, _options.OtlpEndpoint, _options.MqttBroker);
        StartServices(settings);
        _device = new DesktopDevice(_dataDir, PlatformFacts.Current);
        _runtime.Services.Device = _device;
        _runtime.Services.Links = new LinkOpener(mainThread: _runtime.MainThread, platform: PlatformFacts.Current);
        // The editor's check runs in a process of this program, under its hidden option.
        _runtime.Services.Jobs = ChildProcessJobs.OfThisProgram(GameEntry.CheckLevelOption);
        // The daily level's proof runs in a process of this program, under its hidden option.
        _runtime.Services.DailyJobs = ChildProcessJobs.OfThisProgram(GameEntry.ProveDailyOption);
        // The game plans its reminders as it starts; the plugin that carries them out comes after the first frame.
        var classes = new AndroidClassRegistry();
        classes.Register(GameEntry.NotificationPluginClass(_runtime), _reminderClass);
        _runtime.Services.AndroidClasses = classes;
        if (_options.Mute) GameEntry.Mute(_runtime);
        StartFirstScene();
        return new Made(settings, services);
    }

    static bool IsWebAddress(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The two addresses are kept in the settings, where the game reads the feed's and later starts find both. A
    /// file is kept by its full path, so a later start from another folder still finds the same file; "none" forgets
    /// what an earlier start stored, the kept remote values with it.
    /// </summary>
    internal static void KeepAddresses(Options options, StoredSettings settings, string dataDir)
    {
        if (options.RemoteSettings is { } given)
        {
            bool none = CommandLine.IsNone(given);
            settings.SetText(StoredKeys.RemoteSettingsSource, none ? "" : IsWebAddress(given) ? given : Path.GetFullPath(given));
            if (none) RemoteSettingsService.Forget(dataDir);
        }
        if (options.FeedBase is { } feed) settings.SetText(StoredKeys.MoreAppBase, CommandLine.IsNone(feed) ? "" : feed);
        if (options.MqttCa is { } ca) settings.SetText(StoredKeys.MqttCaFile, CommandLine.IsNone(ca) ? "" : Path.GetFullPath(ca));
    }

    /// <summary>The outside services: HTTP, remote settings (the last good document; the first fetch waits for the first frame), the self-drawn ads, the picture decoder.</summary>
    void StartServices(StoredSettings settings)
    {
        var services = _runtime.Services;
        services.Images = new StbImageDecoder();
        var source = settings.GetText(StoredKeys.RemoteSettingsSource);
        // HTTP only for a web address: a file or no source at all leaves the HTTP stack unloaded.
        _remote = new RemoteSettingsService(source, _dataDir, IsWebAddress(source) ? services.Http : null, _runtime.MainThread);
        services.RemoteSettings = _remote;
        _ads = new DesktopAds(_runtime, () => !StoredKeys.AllAdsOn(settings),
            failure: _options.AdsFail ? AdFailure.NoFill : AdFailure.None);
        services.Ads = _ads;
    }

    int Loop(Task<Made> game, Task<TextDrawer.Glyphs> glyphs)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var (w, h) = _options.Windowed ?? (540, 960);
        InitWindow(w, h, "Brick Volley");
        using var made = game.GetAwaiter().GetResult();
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? try DISPLAY or a virtual screen).");
            return 1;
        }
        if (_options.Windowed is null) FitToMonitor();
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        SetTargetFPS(60);

        var device = _device!;
        device.ReadGraphics();
        Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, renderer {device.Renderer}, OpenGL {device.GlVersion}");

        var text = new TextDrawer(glyphs.GetAwaiter().GetResult());
        var renderer = new Renderer(text);
        var notices = new InGameNotices();
        ISoundDevice? sound = null;
        SessionBusNotifier? notifier = null;
        Task<DesktopNotificationPlugin>? reminders = null;

        int exitCode = 0;
        var pacing = new FramePacing();
        double frameStart = GetTime();
        while (true)
        {
            if (WindowShouldClose())
            {
                _runtime.Quit();
                break;
            }
            if (_runtime.QuitRequested) break;

            // A game that has not set its canvas yet is shown at the window's own size.
            var canvas = _runtime.Screen.HasCanvas ? _runtime.Screen.Canvas : new Vector2(GetScreenWidth(), GetScreenHeight());
            float bannerTop = BannerStrip.Room(_ads, GetScreenWidth(), GetScreenHeight(), canvas);
            // The window's room first: the game decides from it what a wide window shows beside the play area and
            // which band of the canvas fills its height.
            _runtime.Screen.ResizeWindow(GetScreenWidth(), GetScreenHeight() - (int)bannerTop);
            var box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), canvas, bannerTop, _runtime.Screen.View);
            var dpi = GetWindowScaleDPI();
            // A new shape re-fits the camera and the canvas's anchors before this frame runs.
            _runtime.Screen.Resize((int)(box.Width * dpi.X), (int)(box.Height * dpi.Y));
            _runtime.Screen.FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
            bool shotKey = WindowKeys();
            PumpInput(box);
            WindowNotices();
            DroppedFiles();

            double now = GetTime();
            float frame = Math.Clamp((float)(now - frameStart), 0f, MaxFrameSeconds);
            frameStart = now;
            _runtime.Tick(frame);
            (sound as SoundDevice)?.Update();
            ShowPlayerNotices(notices);
            notices.Update(frame);

            bool due = _options.ExitAfter is float after && _runtime.Time.Time >= after;
            if (!pacing.ShouldDraw(Picture(box), notices.Current is not null || renderer.ToastShowing, now) && !due && !shotKey)
            {
                // A still screen: no picture this frame; input is still read and the frame keeps its length.
                PollInputEvents();
                double left = FrameSeconds - (GetTime() - now);
                if (left > 0) WaitTime(left);
                continue;
            }
            BeginDrawing();
            renderer.Draw(_runtime, box);
            notices.Draw(text, box);
            _banner.Draw(_ads, text, box);
            // The note goes on the next frames, so it is not in the picture itself.
            if (shotKey) renderer.Toast(Screenshot(Path.Combine(_dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"))
                ? "Screenshot saved" : "Screenshot could not be saved");
            if (due && _options.Screenshot is { } file && !Screenshot(Path.GetFullPath(file))) exitCode = 1;
            EndDrawing();
            if (due)
            {
                _runtime.Quit();
                break;
            }
            if (sound is null)
            {
                // After the first frame: what it did not need.
                sound = SoundDevice.Open();
                _runtime.Audio = sound;
                notifier = DesktopPlatform.UsesSessionBus(PlatformFacts.Current) ? new SessionBusNotifier() : SessionBusNotifier.NoBus();
                reminders = StartReminders(notifier, notices);
                _remote?.Refresh();
            }
        }
        _runtime.Dispose();
        (sound as IDisposable)?.Dispose();
        StopReminders(reminders);
        notifier?.Dispose();
        renderer.Dispose();
        text.Dispose();
        CloseWindow();
        return exitCode;
    }

    /// <summary>What the next picture is made of: the game's, the window's shape, the banner and a hover label's showing.</summary>
    int Picture(Letterbox box)
    {
        var input = _runtime.Input;
        return HashCode.Combine(_runtime.Rendering.Fingerprint(), box, _ads?.VisibleBanner,
            input.Hovered is not null && !input.PointerHeld && input.HoverSeconds >= Renderer.HoverLabelDelay);
    }

    /// <summary>
    /// The desktop's notification plugin behind the game's class bridge, made on a worker: reminders on the session
    /// bus, as user timers where a systemd user manager runs, and in the window when no notification service answers.
    /// The calls the game made before it run on it first.
    /// </summary>
    Task<DesktopNotificationPlugin> StartReminders(INotifier notifier, InGameNotices notices) => Task.Run(() =>
    {
        var timers = DesktopPlatform.UsesUserTimers(PlatformFacts.Current) ? new UserTimers(new ProcessCommandRunner()) : null;
        var plugin = new DesktopNotificationPlugin(_dataDir, notifier, timers,
            (title, body) => _runtime.MainThread.Post(() => notices.Show(title, body)));
        _reminderClass.Attach(plugin);
        return plugin;
    });

    static void StopReminders(Task<DesktopNotificationPlugin>? reminders)
    {
        if (reminders is null) return;
        try { reminders.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Reminders could not start: " + e.Message);
        }
    }

    void StartFirstScene()
    {
        int? scene = GameEntry.Register(_runtime);
        if (_options.Level is int level)
        {
            int? levelScene = scene is null ? null : GameEntry.StartLevel(_runtime, level);
            if (levelScene is null) Log.Warning($"--level {level}: the game has no level scene to start in; showing the first scene.");
            else scene = levelScene;
        }
        if (scene is null)
        {
            Log.Error("The game registered no scene to start in (see GameEntry); nothing to show.");
            _runtime.Quit();
            return;
        }
        _runtime.Scenes.Load(scene.Value);
        if (_options.Replay is { } replay) GameEntry.OpenReplay(_runtime, Path.GetFullPath(replay));
        // Handed to the game as a drop once its first scene is up.
        if (_options.Import is { } pack) _runtime.Input.DropFile(pack);
    }

    /// <summary>
    /// Files dropped on the window: a level pack (a .zip or a folder) goes to the game as a drop, to be imported;
    /// any other file is taken for a replay, and only the first of several is opened.
    /// </summary>
    void DroppedFiles()
    {
        if (!IsFileDropped()) return;
        var files = GetDroppedFiles();
        var replays = new List<string>();
        foreach (var file in files)
        {
            if (GameEntry.IsPack(file)) _runtime.Input.DropFile(file);
            else replays.Add(file);
        }
        if (replays.Count == 0) return;
        if (replays.Count > 1) Log.Info($"{replays.Count} files were dropped on the window; the first is opened as a replay.");
        GameEntry.OpenReplay(_runtime, replays[0]);
    }

    /// <summary>A window of the game's canvas shape, as tall as fits the monitor (up to the canvas height), centred.</summary>
    static void FitToMonitor()
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var canvas = GameEntry.Canvas;
        int h = Math.Min((int)canvas.Y, (int)(mh * 0.9f));
        int w = (int)(h * canvas.X / canvas.Y);
        SetWindowSize(w, h);
        var origin = GetMonitorPosition(m);
        SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>Full screen toggles and the screenshot key; true when a screenshot was asked for.</summary>
    static bool WindowKeys()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter))) ToggleBorderlessWindowed();
        return IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>Every key a player may bind, polled each frame; the bindings say what each does.</summary>
    static readonly KeyCode[] s_codes = Enum.GetValues<KeyCode>()[1..];

    void PumpInput(Letterbox box)
    {
        var input = _runtime.Input;
        var mouse = GetMousePosition();
        // As it lies: the router holds a point in a side area to the canvas's edge unless a control is shown there.
        var canvas = box.WindowToCanvas(mouse);
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            if (IsCursorOnScreen())
            {
                input.PointerDown(canvas);
                _pointerDown = true;
                _pointerExited = false;
            }
        }
        else if (_pointerDown)
        {
            if (!IsMouseButtonDown(MouseButton.Left))
            {
                if (!_pointerExited) input.PointerUp(canvas);
                _pointerDown = false;
            }
            else if (!_pointerExited && !IsCursorOnScreen())
            {
                input.PointerExit();
                _pointerExited = true;
            }
            else if (!_pointerExited && mouse != _lastMouse) input.PointerMove(canvas);
        }
        else if (mouse != _lastMouse)
        {
            // A resting mouse: hover looks and hover labels follow it.
            if (IsCursorOnScreen()) input.PointerMove(canvas);
            else input.PointerGone();
        }
        _lastMouse = mouse;

        float wheel = GetMouseWheelMove();
        if (wheel != 0f && box.Contains(mouse)) input.Wheel(box.WindowToCanvasInside(mouse), wheel);

        if (IsMouseButtonPressed(MouseButton.Side) || IsMouseButtonPressed(MouseButton.Back)) input.BackKey();
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        foreach (var code in s_codes)
        {
            if (alt && code is KeyCode.Enter or KeyCode.KpEnter) continue; // Alt+Enter is full screen
            if (IsKeyPressed((KeyboardKey)code)) input.KeyCodeDown(code);
            if (IsKeyReleased((KeyboardKey)code)) input.KeyCodeUp(code);
        }
        _pad.Poll(input);
        EditingKeys(input, ctrl);
        // Typed text: the characters of this frame, in order; a chord's letter is not text.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (!ctrl && c is >= 32 and < 0xFFFF) input.Type((char)c);
    }


    /// <summary>Delete and Backspace; Ctrl+Z undoes, Ctrl+Y and Ctrl+Shift+Z redo.</summary>
    static void EditingKeys(InputRouter input, bool ctrl)
    {
        if (IsKeyPressed(KeyboardKey.Delete)) input.Edit(EditKey.Delete);
        if (IsKeyPressed(KeyboardKey.Backspace) || IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Edit(EditKey.Backspace);
        if (!ctrl) return;
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        if (IsKeyPressed(KeyboardKey.Z)) input.Edit(shift ? EditKey.Redo : EditKey.Undo);
        if (IsKeyPressed(KeyboardKey.Y)) input.Edit(EditKey.Redo);
    }

    void WindowNotices()
    {
        bool focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            // A window that never had focus (a virtual screen without a window manager) has none to lose.
            if (focused) _everFocused = true;
            if (_everFocused) _runtime.SendAppFocus(focused);
            // Fresh operator values whenever the player comes back.
            if (!focused && _everFocused) _lostFocus = true;
            else if (focused && _lostFocus) _remote?.Refresh();
        }
        bool minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _runtime.SendAppPause(minimized);
        }
    }

    /// <summary>
    /// The engine's notices to the player (a save that fails, damaged settings) as cards in the window: the words
    /// before the first colon or semicolon are the title, the rest the body.
    /// </summary>
    static void ShowPlayerNotices(InGameNotices notices)
    {
        while (PlayerNotices.TryTake(out var notice))
        {
            Log.Info("Shown to the player: " + notice);
            int colon = notice.IndexOfAny([':', ';']);
            if (colon < 0 || colon + 2 >= notice.Length) notices.Show(notice, "");
            else notices.Show(notice[..colon], char.ToUpperInvariant(notice[colon + 2]) + notice[(colon + 3)..]);
        }
    }

    static bool Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Shapes still waiting in the draw batch are not in the frame buffer yet.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved: {path}");
            else Log.Error($"Screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}.", e);
            return false;
        }
    }
}
