using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Sim;

/// <summary>One step of a scripted walk through the game's screens.</summary>
public abstract record UiStep
{
    /// <summary>A tap on the button or cell whose object name (or path of names) is <paramref name="Name"/>.</summary>
    public sealed record Tap(string Name) : UiStep;
    public sealed record Back : UiStep;
    public sealed record Press(Key Key) : UiStep;
    /// <summary>An editing key: Delete, Backspace, Undo (Ctrl+Z), Redo (Ctrl+Y).</summary>
    public sealed record EditPress(EditKey Key) : UiStep;
    /// <summary>Runs the game for this many seconds (game time while it is not paused).</summary>
    public sealed record Wait(float Seconds) : UiStep;
    /// <summary>One volley in the level scene, aimed this many degrees from +x.</summary>
    public sealed record Aim(float Degrees) : UiStep;
    /// <summary>A press and a drag to the aim of this many degrees from +x, not released: the report then gives the aim line.</summary>
    public sealed record Hold(float Degrees) : UiStep;
    /// <summary>Text typed on the keyboard, a character at a time (a level's or a pack's name).</summary>
    public sealed record Type(string Text) : UiStep;
    /// <summary>Runs the game until the editor's check has ended (at most a few minutes of real time).</summary>
    public sealed record WaitCheck : UiStep;
    /// <summary>A file or folder dropped on the window.</summary>
    public sealed record Drop(string Path) : UiStep;
}

/// <summary>What <c>sim ui</c> was asked for.</summary>
public sealed class UiOptions
{
    public string? DataDir;
    public string? Assets;
    public int Seed = 1;
    public List<UiStep> Steps = new();

    public const string StepsHelp =
        "Steps, in order: --tap NAME (a button or level cell by object name or path, e.g. ButtonLevels, level12, " +
        "PanelLevels/ButClose), --back, --key KEY (Left Right Up Down Space Enter PageUp PageDown), " +
        "--wait SECONDS, --aim DEGREES (one volley in the level scene), --hold DEGREES (press and drag to that aim without " +
        "releasing; the report's aimLine gives the launch point, the first hit and the end of the bounce, in world units), " +
        "--type TEXT (typed characters), --wait-check (until the editor's check ends), --drop PATH (a file dropped on the window).";

    /// <summary>Parses the steps (the words after "ui" that are not its options); a bad word is a <see cref="FormatException"/> whose message says what was expected.</summary>
    public static UiOptions Parse(IReadOnlyList<string> a)
    {
        var o = new UiOptions();
        for (int i = 0; i < a.Count; i++)
        {
            string Next() => i + 1 < a.Count ? a[++i] : throw new FormatException($"{a[i]} needs a value.");
            switch (a[i])
            {
                case "--tap":
                {
                    string name = Next();
                    if (string.IsNullOrWhiteSpace(name)) throw new FormatException("--tap needs the name of a button, e.g. --tap ButtonClassic.");
                    o.Steps.Add(new UiStep.Tap(name));
                    break;
                }
                case "--back": o.Steps.Add(new UiStep.Back()); break;
                case "--key":
                {
                    string k = Next();
                    if (!int.TryParse(k, out _) && Enum.TryParse<EditKey>(k, ignoreCase: true, out var edit) && Enum.IsDefined(edit))
                    {
                        o.Steps.Add(new UiStep.EditPress(edit));
                        break;
                    }
                    if (!Enum.TryParse<Key>(k, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(k, out _))
                        throw new FormatException($"--key takes one of {string.Join(", ", Enum.GetNames<Key>().Concat(Enum.GetNames<EditKey>()))}, not '{k}'.");
                    o.Steps.Add(new UiStep.Press(key));
                    break;
                }
                case "--wait": o.Steps.Add(new UiStep.Wait(Seconds(Next(), "--wait", 0f, 3600f))); break;
                case "--aim": o.Steps.Add(new UiStep.Aim(Seconds(Next(), "--aim", -360f, 360f))); break;
                case "--hold": o.Steps.Add(new UiStep.Hold(Seconds(Next(), "--hold", -360f, 360f))); break;
                case "--type": o.Steps.Add(new UiStep.Type(Next())); break;
                case "--wait-check": o.Steps.Add(new UiStep.WaitCheck()); break;
                case "--drop": o.Steps.Add(new UiStep.Drop(Path.GetFullPath(Next()))); break;
                default: throw new FormatException($"Unknown option '{a[i]}'.");
            }
        }
        return o;
    }

    static float Seconds(string s, string name, float min, float max) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max
            ? v : throw new FormatException($"{name} takes a number from {min} to {max}, not '{s}'.");
}

/// <summary><c>sim ui</c> on the simulator's command line: the run's options, and the steps in the order given.</summary>
static class UiCommand
{
    public static Command Create()
    {
        var assets = CommandLineApp.ExistingFolder("--assets", "level pack searched before the built-in data/");
        var dataDir = new Option<string?>("--data-dir")
        {
            HelpName = "DIR",
            Description = "stored settings folder (default: a fresh temporary folder, i.e. a fresh install)",
        };
        var seed = Program.SeedOption();
        var command = new Command("ui", "Starts the game on the menu, plays the steps through the real handlers and prints one JSON object. " + UiOptions.StepsHelp)
        {
            assets, dataDir, seed,
        };
        // The steps keep their order, which options of different names would not: they are read from the words
        // the parser did not take, in the order written.
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(r =>
        {
            var error = r.InvocationConfiguration.Error;
            UiOptions o;
            try { o = UiOptions.Parse(r.UnmatchedTokens); }
            catch (FormatException e)
            {
                error.WriteLine("sim: " + e.Message);
                error.WriteLine("See 'sim ui --help'.");
                return CommandLineApp.BadArguments;
            }
            o.Assets = r.GetValue(assets);
            o.DataDir = r.GetValue(dataDir);
            o.Seed = r.GetValue(seed);
            Log.Configure(null, console: false);
            return UiDriver.Run(o, r.InvocationConfiguration.Output, error);
        });
        return command;
    }
}

/// <summary>
/// <c>sim ui</c>: starts the game on the menu headless, plays the steps through the real pointer and key handlers
/// and prints one JSON object: the scene, the open panels and their texts, the chosen level, the back-key states,
/// the stored settings and the analytics events so far.
/// </summary>
public static class UiDriver
{
    /// <summary>Longest real time <c>--wait-check</c> waits for the editor's check.</summary>
    static readonly TimeSpan CheckLimit = TimeSpan.FromMinutes(3);

    /// <summary>Exit code for a step aimed at something the player could not press (hidden, inactive, disabled, covered).</summary>
    public const int Unpressable = 6;

    public static int Run(UiOptions o, TextWriter output, TextWriter error)
    {
        // A given folder is owned for the run, as sim play's is.
        if (Program.OwnDataFolder(ref o.DataDir, error, out var owned) is int refused) return refused;
        using var folder = owned;
        using var game = new HeadlessGame(o.Seed, o.DataDir, o.Assets);
        var analytics = new RecordingAnalytics();
        game.Runtime.Services.Analytics = analytics;
        // The editor's check runs the simulator's own hidden check in a child process.
        game.Runtime.Services.Jobs = ChildProcessJobs.OfAssembly(Path.Combine(AppContext.BaseDirectory, "sim.dll"), "check-level");
        game.Runtime.Scenes.Load(MenuScene.Number);
        game.Host.Step();
        int exit = 0;
        foreach (var step in o.Steps)
        {
            exit = Do(game, step, error);
            if (exit != 0) break;
            Settle(game.Host);
        }
        Write(output, game.Runtime, game.Settings, analytics);
        return exit;
    }

    static int Do(HeadlessGame game, UiStep step, TextWriter error)
    {
        var host = game.Host;
        var rt = host.Runtime;
        switch (step)
        {
            case UiStep.Tap tap:
                return Tap(host, tap.Name, error);
            case UiStep.Back:
                host.BackKey();
                host.Step();
                return 0;
            case UiStep.Press press:
                host.PressKey(press.Key);
                host.Step();
                return 0;
            case UiStep.Wait wait:
                host.Run(wait.Seconds);
                return 0;
            case UiStep.EditPress edit:
                rt.Input.Edit(edit.Key);
                host.Step();
                return 0;
            case UiStep.Type type:
                foreach (var c in type.Text) rt.Input.Type(c);
                host.Step();
                return 0;
            case UiStep.Drop drop:
                rt.Input.DropFile(drop.Path);
                host.Step();
                return 0;
            case UiStep.WaitCheck:
            {
                var editor = rt.FindComponent<LevelEditor>();
                if (editor is null || !editor.Checking)
                {
                    error.WriteLine("--wait-check: no check is running (tap ButtonCheck in the editor first).");
                    return Unpressable;
                }
                // The check is another process: real time, with frames stepped while it runs.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (editor.Checking)
                {
                    if (clock.Elapsed > CheckLimit)
                    {
                        error.WriteLine($"--wait-check: the check did not end within {CheckLimit.TotalSeconds} seconds.");
                        return 4;
                    }
                    host.Step();
                    Thread.Yield();
                }
                return 0;
            }
            case UiStep.Hold hold:
            {
                var gc = GameControll.instane;
                if (rt.Scenes.ActiveSceneNumber != LevelScene.Number || gc is null || gc.IsDestroyed || !gc.endTurn || BackDeviceGame.status != 0)
                {
                    error.WriteLine("--hold: the level does not take an aim now (no level, a panel open or a volley under way).");
                    return Unpressable;
                }
                float r = hold.Degrees * MathF.PI / 180f;
                var dir = new System.Numerics.Vector2(MathF.Cos(r), MathF.Sin(r));
                var at = HeadlessGame.AimPoint(gc.posBallFirst, dir);
                // Pressed a little short of the aim point, then dragged to it, as a finger would; an aim already held
                // is dragged on to the new one, as the finger would move without lifting.
                if (!gc.down)
                {
                    host.PointerDownWorld(gc.posBallFirst + (at - gc.posBallFirst) * 0.8f);
                    host.Step();
                }
                host.PointerDragWorld(at);
                host.Step();
                if (!gc.TryGetAimLine(out _, out _, out _))
                {
                    error.WriteLine($"--hold: the aim of {hold.Degrees.ToString(CultureInfo.InvariantCulture)} degrees is not held: a drag aim must point above y = {GameControll.LowestAim.ToString(CultureInfo.InvariantCulture)} from the launch point.");
                    return 3;
                }
                return 0;
            }
            case UiStep.Aim aim:
            {
                var gc = GameControll.instane;
                if (rt.Scenes.ActiveSceneNumber != LevelScene.Number || gc is null || gc.IsDestroyed)
                {
                    error.WriteLine("--aim: no level is being played (tap ButtonClassic or a level cell first).");
                    return Unpressable;
                }
                if (!gc.endTurn || BackDeviceGame.status != 0)
                {
                    error.WriteLine("--aim: the level does not take an aim now (a panel is open or a volley is under way).");
                    return Unpressable;
                }
                if (!game.Aim(aim.Degrees))
                {
                    error.WriteLine(Program.LaunchedNothing(aim.Degrees));
                    return 3;
                }
                if (!game.RunTurn(Program.TurnLimitSeconds))
                {
                    error.WriteLine($"The volley did not end within {Program.TurnLimitSeconds} game seconds.");
                    return 4;
                }
                return 0;
            }
        }
        return 0;
    }

    static int Tap(HeadlessHost host, string name, TextWriter error)
    {
        var rt = host.Runtime;
        // A level cell is only there while its row is in view: bring it in first.
        if (name.StartsWith("level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            && rt.FindComponent<LevelList>() is { } list && list.SceneObject.ActiveInHierarchy)
        {
            list.ShowLevel(level);
            host.Step();
        }
        var target = Resolve(rt, name);
        if (target is null)
        {
            error.WriteLine($"--tap {name}: there is no object of that name in scene {rt.Scenes.ActiveSceneNumber}; see the README for the names.");
            return 2;
        }
        // A level cell is pressed on its button.
        var button = target.GetComponent<Button>() ?? target.GetComponent<SelectLevel>()?.button;
        var widget = (Widget?)button ?? target.GetComponent<Widget>();
        if (!target.ActiveInHierarchy || widget is null || !widget.SceneObject.ActiveInHierarchy)
        {
            error.WriteLine($"--tap {name}: it is hidden or inactive.");
            return Unpressable;
        }
        if (button is not null && !button.Interactable)
        {
            error.WriteLine($"--tap {name}: the button is disabled.");
            return Unpressable;
        }
        var at = widget.Rect.Center;
        if (rt.Input.TargetAt(at) is Widget top && !ReferenceEquals(top, widget))
        {
            error.WriteLine($"--tap {name}: '{top.SceneObject.Name}' lies over it.");
            return Unpressable;
        }
        host.Tap(at);
        return 0;
    }

    /// <summary>
    /// The object by name, or by a path of names that starts at any object ("PanelLevels/ButClose"); an active one
    /// first, else an inactive one, so it can be reported as hidden.
    /// </summary>
    static SceneObject? Resolve(Runtime rt, string name)
    {
        if (rt.Find(name) is { } active) return active;
        int slash = name.IndexOf('/');
        string first = slash < 0 ? name : name[..slash];
        SceneObject? hidden = null;
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FindAny(roots[i], first, slash < 0 ? null : name[(slash + 1)..], ref hidden) is { } shown) return shown;
        return hidden;
    }

    static SceneObject? FindAny(SceneObject o, string first, string? rest, ref SceneObject? hidden)
    {
        if (o.Name == first && (rest is null ? o : o.FindChild(rest)) is { } match)
        {
            if (match.ActiveInHierarchy) return match;
            hidden ??= match;
        }
        for (int i = 0; i < o.ChildCount; i++)
            if (FindAny(o.GetChild(i), first, rest, ref hidden) is { } f) return f;
        return null;
    }

    /// <summary>Lets scene loads and panel slides finish before the next step.</summary>
    static void Settle(HeadlessHost host)
    {
        var rt = host.Runtime;
        host.RunUntil(() => !rt.Scenes.IsLoading && rt.FindComponent<PanelSettingMove>() is not { IsMoving: true }, 10f);
        host.Step(2);
    }

    // ---- the report ----

    static void Write(TextWriter output, Runtime rt, StoredSettings s, RecordingAnalytics analytics)
    {
        var panels = new List<SceneObject>();
        for (int i = 0; i < rt.Roots.Count; i++) OpenPanels(rt.Roots[i], panels);
        JsonReport.WriteLine(output, j =>
        {
            j.WriteStartObject();
            j.WriteNumber("scene", rt.Scenes.ActiveSceneNumber);
            j.WriteString("sceneName", rt.Scenes.ActiveSceneName);
            j.WriteStartArray("panels");
            foreach (var p in panels) j.WriteStringValue(p.Name);
            j.WriteEndArray();
            j.WriteNumber("levelPlaying", GameControll.levelPlaying);
            j.WriteNumber("backDeviceStart", BackDeviceStart.status);
            j.WriteNumber("backDeviceGame", BackDeviceGame.status);
            j.WriteBoolean("sound", SettingPause.sound);
            j.WriteBoolean("quit", rt.QuitRequested);
            // The keyboard's focus, once a key has shown it.
            if (rt.Focus.Focused is { } focused) j.WriteString("focus", focused.SceneObject.Name);
            // While an aim is held: launch point, first hit, end of the bounce, in world units.
            if (GameControll.instane is { IsDestroyed: false } aimed && aimed.TryGetAimLine(out var launch, out var hit, out var bounce))
            {
                j.WriteStartArray("aimLine");
                foreach (var p in new[] { launch, hit, bounce })
                {
                    j.WriteStartArray();
                    j.WriteNumberValue(Math.Round(p.X, 3));
                    j.WriteNumberValue(Math.Round(p.Y, 3));
                    j.WriteEndArray();
                }
                j.WriteEndArray();
            }
            if (rt.FindComponent<LevelEditor>() is { } editor) WriteEditor(j, editor);
            j.WriteStartObject("texts");
            if (panels.Count == 0 && rt.Find("Canvas") is { } canvas) Texts(j, canvas);
            foreach (var p in panels) Texts(j, p);
            j.WriteEndObject();
            j.WriteStartObject("settings");
            Program.WriteSettings(j, s);
            j.WriteEndObject();
            j.WriteStartArray("events");
            foreach (var (name, parameters) in analytics.Events)
            {
                j.WriteStartObject();
                j.WriteString("name", name);
                // The parameters as the event log writes them (a value JSON cannot hold is null there).
                using var line = JsonDocument.Parse(EventLogAnalytics.Format(default, EventLogAnalytics.EngineSource, name, parameters));
                j.WritePropertyName("parameters");
                line.RootElement.GetProperty("parameters").WriteTo(j);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        });
    }

    /// <summary><c>editor</c>: the level being made (name, balls, rows, every non-empty cell), the palette's kind and number, the status line and the last check.</summary>
    static void WriteEditor(Utf8JsonWriter j, LevelEditor editor)
    {
        var d = BrickVolley.Game.Editor.EditorSession.Draft;
        j.WriteStartObject("editor");
        j.WriteString("name", d.Name);
        j.WriteNumber("balls", d.Balls);
        j.WriteNumber("rows", d.Rows);
        j.WriteString("pack", BrickVolley.Game.Editor.EditorSession.Pack);
        j.WriteNumber("level", BrickVolley.Game.Editor.EditorSession.Level);
        j.WriteNumber("kind", BrickVolley.Game.Editor.EditorSession.Kind);
        j.WriteNumber("number", BrickVolley.Game.Editor.EditorSession.Number);
        j.WriteNumber("undo", BrickVolley.Game.Editor.EditorSession.History.UndoCount);
        j.WriteString("status", editor.Status);
        j.WriteBoolean("checking", editor.Checking);
        j.WriteStartArray("cells");
        for (int i = 0; i < d.Cells; i++)
        {
            if (d.KindAt(i) == BrickVolley.Game.Rules.KindCodes.Empty) continue;
            j.WriteStartObject();
            j.WriteNumber("row", BrickVolley.Game.Rules.Grid.RowOf(i));
            j.WriteNumber("column", BrickVolley.Game.Rules.Grid.ColumnOf(i));
            j.WriteNumber("kind", d.KindAt(i));
            j.WriteNumber("number", d.NumberAt(i));
            j.WriteEndObject();
        }
        j.WriteEndArray();
        if (BrickVolley.Game.Editor.EditorSession.Checked is { } c)
        {
            j.WriteStartObject("check");
            j.WriteBoolean("winnable", c.Winnable);
            j.WriteNumber("stars", c.Stars);
            j.WriteNumber("volleys", c.Volleys);
            j.WriteBoolean("current", BrickVolley.Game.Editor.EditorSession.CheckedVersion == BrickVolley.Game.Editor.EditorSession.Version);
            j.WriteStartArray("aims");
            foreach (var a in c.Aims) j.WriteNumberValue(Math.Round(a, 3));
            j.WriteEndArray();
            j.WriteEndObject();
        }
        j.WriteEndObject();
    }

    /// <summary>A shown panel is an active full-screen one: every screen over the game is built that way.</summary>
    static void OpenPanels(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Panel>() is { } p && p.Size.X >= Design.Canvas.X && p.Size.Y >= Design.Canvas.Y) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) OpenPanels(o.GetChild(i), into);
    }

    /// <summary>The panel's visible words, in drawing order, without those of panels open inside it.</summary>
    static void Texts(Utf8JsonWriter j, SceneObject panel)
    {
        j.WriteStartArray(panel.Name);
        Collect(j, panel, panel);
        j.WriteEndArray();
    }

    static void Collect(Utf8JsonWriter j, SceneObject o, SceneObject panel)
    {
        if (!o.ActiveInHierarchy) return;
        if (!ReferenceEquals(o, panel) && o.GetComponent<Panel>() is { } p && p.Size.X >= Design.Canvas.X && p.Size.Y >= Design.Canvas.Y) return;
        if (o.GetComponent<Label>() is { } l && l.IsActive && !string.IsNullOrWhiteSpace(l.Text)) j.WriteStringValue(l.Text);
        for (int i = 0; i < o.ChildCount; i++) Collect(j, o.GetChild(i), panel);
    }
}
