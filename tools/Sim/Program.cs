using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Sim;

/// <summary>
/// The simulator: plays the level scene headless through the controller's real pointer handlers and prints the
/// outcome as one JSON object.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: sim play --level N [--assets DIR] [--data-dir DIR] [--aim DEGREES]... [--max-turns K] [--seed S] [--bot]\n" +
        "  --aim DEGREES  one volley per --aim, degrees from +x (90 = straight up), in order; with --max-turns\n" +
        "                 the aims repeat in turn until K volleys are made or the level is over\n" +
        "  --max-turns K  at most K volleys\n" +
        "  --data-dir DIR stored settings folder (default: a fresh temporary folder, i.e. a fresh install)\n" +
        "  --assets DIR   level pack searched before the built-in data/\n" +
        "  --seed S       seed of the game's random source (default 1)\n" +
        "  --bot          the bot chooses every aim (at most K volleys with --max-turns); adds its aims and turns\n" +
        UiOptions.Usage;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ui")
        {
            Log.Configure(null, console: false);
            return UiDriver.RunArgs(args[1..], Console.Out, Console.Error);
        }
        if (args.Length == 0 || args[0] != "play")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Options o;
        try
        {
            o = Options.Parse(args[1..]);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Log.Configure(null, console: false);
        return o.Bot ? Bot.Run(o, Console.Out) : Play(o, Console.Out);
    }

    public sealed class Options
    {
        public int Level;
        public string? Assets;
        public string? DataDir;
        public List<float> Aims = new();
        public int? MaxTurns;
        public int Seed = 1;
        public bool Bot;

        public static Options Parse(string[] a)
        {
            var o = new Options();
            bool level = false;
            for (int i = 0; i < a.Length; i++)
            {
                string Next() => i + 1 < a.Length ? a[++i] : throw new FormatException($"{a[i]} needs a value.");
                switch (a[i])
                {
                    case "--level": o.Level = Int(Next(), "--level"); level = true; break;
                    case "--assets": o.Assets = Next(); break;
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--aim": o.Aims.Add(Float(Next(), "--aim")); break;
                    case "--max-turns": o.MaxTurns = Int(Next(), "--max-turns"); break;
                    case "--seed": o.Seed = Int(Next(), "--seed"); break;
                    case "--bot": o.Bot = true; break;
                    default: throw new FormatException($"Unknown option '{a[i]}'.");
                }
            }
            if (!level) throw new FormatException("--level N is required.");
            return o;
        }

        static int Int(string s, string name) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : throw new FormatException($"{name} takes a whole number, not '{s}'.");

        static float Float(string s, string name) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v : throw new FormatException($"{name} takes a number of degrees, not '{s}'.");
    }

    /// <summary>Game seconds a volley (with its board advances) may take before the simulator gives up on it.</summary>
    const float TurnLimitSeconds = 600f;

    public static int Play(Options o, TextWriter output)
    {
        GameStatics.ResetAll();
        bool tempData = o.DataDir is null;
        string dataDir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "brickvolley-sim-" + Guid.NewGuid().ToString("N"));
        int exit = 0;
        var rt = new Runtime(o.Seed);
        var settings = new StoredSettings(dataDir);
        try
        {
            rt.Settings = settings;
            rt.Assets = new TextAssets(o.Assets);
            var host = new HeadlessHost(rt);
            GameScenes.Register(rt);
            GameScenes.StartLevel(rt, o.Level);
            host.Step();
            var gc = GameControll.instane ?? throw new InvalidOperationException("The level scene made no controller.");

            int turns = 0;
            int volleys = o.Aims.Count == 0 ? 0 : o.MaxTurns ?? o.Aims.Count;
            for (int v = 0; v < volleys && Outcome(gc) == "playing"; v++)
            {
                float degrees = o.Aims[v % o.Aims.Count];
                if (!Volley(host, gc, degrees))
                {
                    Console.Error.WriteLine($"The aim of {degrees.ToString(CultureInfo.InvariantCulture)} degrees launched nothing: a drag aim must point above y = {GameControll.LowestAim.ToString(CultureInfo.InvariantCulture)} from the launch point.");
                    exit = 3;
                    break;
                }
                turns++;
                if (!host.RunUntil(() => (gc.endTurn && !gc.boardMoving) || Outcome(gc) != "playing", TurnLimitSeconds))
                {
                    Console.Error.WriteLine($"Volley {turns} did not end within {TurnLimitSeconds} game seconds.");
                    exit = 4;
                    break;
                }
            }
            // Let a win's or a loss's panel open, then flush what the game stored.
            host.RunUntil(() => !gc.boardMoving, 10f);
            host.Step(30);
            Write(output, gc, turns, settings);
        }
        finally
        {
            rt.Dispose();
            settings.Dispose();
            GameStatics.ResetAll();
            if (tempData) TryDelete(dataDir);
        }
        return exit;
    }

    /// <summary>One drag aim through the aiming area's real handlers; false when nothing was launched.</summary>
    internal static bool Volley(HeadlessHost host, GameControll gc, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var at = AimPoint(gc.posBallFirst, dir);
        host.PointerDownWorld(at);
        host.Step();
        host.PointerUpWorld(at);
        host.Step();
        return !gc.endTurn;
    }

    /// <summary>
    /// Where a finger presses to aim along <paramref name="dir"/>: a few units out, but above the lowest aim and
    /// inside the screen, as a player would press near the edge when the launch point is by a wall.
    /// </summary>
    public static Vector2 AimPoint(Vector2 from, Vector2 dir)
    {
        const float edge = Design.CameraHalfHeight * Design.CameraAspect - 0.05f;
        float t = 4f;
        if (dir.Y > 1e-4f) t = MathF.Max(t, (GameControll.LowestAim + 0.05f - from.Y) / dir.Y);
        if (MathF.Abs(dir.X) > 1e-4f) t = MathF.Min(t, (edge - MathF.Sign(dir.X) * from.X) / MathF.Abs(dir.X));
        return from + dir * MathF.Max(t, 0.1f);
    }

    internal static string Outcome(GameControll gc)
    {
        if (ControlEndgame.win && (gc.panelEndgame?.ActiveSelf ?? false)) return "won";
        if ((gc.panelContinue?.ActiveSelf ?? false) || (!ControlEndgame.win && (gc.panelEndgame?.ActiveSelf ?? false))) return "lost";
        return "playing";
    }

    static void Write(TextWriter output, GameControll gc, int turns, StoredSettings s)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            j.WriteStartObject();
            j.WriteNumber("level", GameControll.levelPlaying);
            j.WriteString("outcome", Outcome(gc));
            j.WriteNumber("turns", turns);
            j.WriteNumber("score", gc.score);
            j.WriteNumber("star", gc.star);
            j.WriteNumber("totalBall", GameControll.totalBall);
            j.WriteNumber("loaded", gc.loaded);
            j.WriteNumber("slMoveNext", gc.slMoveNext);
            j.WriteStartArray("keys");
            foreach (var k in GameControll.keysDim) j.WriteNumberValue(k);
            j.WriteEndArray();
            j.WriteStartArray("values");
            foreach (var v in GameControll.valuesDim) j.WriteNumberValue(v);
            j.WriteEndArray();
            j.WriteStartObject("settings");
            WriteSettings(j, s);
            j.WriteEndObject();
            j.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Every stored key of the game that is set, then the star records "1", "2", ….</summary>
    internal static void WriteSettings(Utf8JsonWriter j, StoredSettings s)
    {
        {
            foreach (var (key, kind) in Prefs.MasterKeys)
            {
                if (!s.HasKey(key)) continue;
                switch (kind)
                {
                    case Prefs.Kind.Int: j.WriteNumber(key, s.GetInt(key)); break;
                    case Prefs.Kind.Float: j.WriteNumber(key, s.GetFloat(key)); break;
                    default: j.WriteString(key, s.GetText(key)); break;
                }
            }
            // The star records, one per level number in decimal.
            int last = Math.Max(GameControll.startBalls.Count, s.GetInt(DataString.levelUnlock));
            for (int n = 1; n <= last; n++)
            {
                string key = n.ToString(CultureInfo.InvariantCulture);
                if (s.HasKey(key)) j.WriteNumber(key, s.GetInt(key));
            }
        }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
