using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Bots;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Sim;

/// <summary>
/// The simulator: plays the level scene headless through the controller's real pointer handlers and prints the
/// outcome as one JSON object.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The simulator's subcommands. A new one is a class with a <c>Create()</c> that returns its
    /// <see cref="Command"/>, and one line here.
    /// </summary>
    static RootCommand Commands() => new("Plays Brick Volley headless and prints what happened as JSON.")
    {
        PlayCommand.Create(),
        FeedCommand.Create(),
        UiCommand.Create(),
        ReplayCommand.Create(),
        PackCommand.Create(),
        PackCommand.CreateCheckLevel(),
        DailyCommand.Create(),
    };

    /// <summary>Runs the command line <paramref name="args"/>; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var root = Commands();
        root.HelpName = "sim";
        return CommandLineApp.Run(root, args, output, error);
    }

    /// <summary>What <c>sim play</c> was asked to do.</summary>
    public sealed class Options
    {
        public int Level;
        public string? Assets;
        public string? DataDir;
        public List<float> Aims = new();
        public int? MaxTurns;
        public int Seed = 1;
        public bool Bot;
        public bool RandomAims;
        /// <summary>An endless run of <see cref="Seed"/> instead of <see cref="Level"/>.</summary>
        public bool Endless;
    }

    /// <summary>The <c>--seed</c> option every subcommand that plays takes: the game's random source, 1 by default.</summary>
    internal static Option<int> SeedOption()
    {
        var seed = CommandLineApp.Number<int>("--seed", "a whole number", "S", "seed of the game's random source");
        seed.DefaultValueFactory = _ => 1;
        return seed;
    }

    /// <summary>Game seconds a volley (with its board advances) may take before the simulator gives up on it.</summary>
    internal const float TurnLimitSeconds = BotGame.TurnLimitSeconds;

    /// <summary>Exit code when the data folder is owned by another game, or a save failed.</summary>
    public const int FolderProblem = 5;

    /// <summary>
    /// Owns a given data folder for the run (none given: a folder of its own, which needs no lock). Null when the run
    /// may go on; else the exit code, the problem told on <paramref name="error"/>: the folder cannot be made (2), or
    /// another game or simulator owns it (5), since both would save over each other.
    /// </summary>
    public static int? OwnDataFolder(ref string? dataDir, TextWriter error, out DataFolderLock? owned)
    {
        owned = null;
        if (dataDir is null) return null;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"sim: --data-dir: the folder '{dataDir}' cannot be made ({e.Message}).");
            return CommandLineApp.BadArguments;
        }
        var answer = DataFolderLock.TryAcquire(dataDir, out owned, out var message);
        if (answer == LockAnswer.InUse)
        {
            error.WriteLine("sim: " + message);
            return FolderProblem;
        }
        if (answer == LockAnswer.NoLockFile) Log.Warning(message + " Playing on.");
        return null;
    }

    public static int Play(Options o, TextWriter output, TextWriter? error = null)
    {
        error ??= Console.Error;
        int exit = 0;
        using var game = new HeadlessGame(o.Seed, o.DataDir, o.Assets);
        var gc = o.Endless ? game.StartEndless(o.Seed) : game.Start(o.Level);

        int turns = 0;
        int volleys = o.RandomAims ? o.MaxTurns ?? 200 : o.Aims.Count == 0 ? 0 : o.MaxTurns ?? o.Aims.Count;
        // The player's hand: its own stream, so the game's random source draws as in any other run.
        var hand = new Random(o.Seed);
        var aimed = new List<float>();
        for (int v = 0; v < volleys && !game.Over; v++)
        {
            float degrees;
            if (o.RandomAims)
            {
                var (low, high) = Bot.AimRange(gc.posBallFirst);
                degrees = MathF.Round(low + (float)hand.NextDouble() * (high - low), 2);
            }
            else degrees = o.Aims[v % o.Aims.Count];
            aimed.Add(degrees);
            if (!game.Aim(degrees))
            {
                error.WriteLine(LaunchedNothing(degrees));
                exit = 3;
                break;
            }
            turns++;
            if (!game.RunTurn(TurnLimitSeconds))
            {
                error.WriteLine($"Volley {turns} did not end within {TurnLimitSeconds} game seconds.");
                exit = 4;
                break;
            }
        }
        // Let a win's or a loss's panel open, then flush what the game stored.
        game.Host.RunUntil(() => !gc.boardMoving, 10f);
        game.Host.Step(30);
        bool saved = game.Settings.SaveAndWait();
        // The level's replay, written beside the settings when the level ended.
        BrickVolley.Game.Replays.ReplayRecorder.WaitForWrites(TimeSpan.FromSeconds(10));
        Write(output, game, gc, turns, o.RandomAims ? aimed : null);
        if ((!saved || game.Settings.FailedWrites > 0) && exit == 0)
        {
            error.WriteLine($"sim: the stored settings could not be written to '{game.Settings.FilePath}' ({game.Settings.FailedWrites} failed writes; see above).");
            exit = FolderProblem;
        }
        return exit;
    }

    /// <summary>What the simulator says when an aim launched no volley.</summary>
    internal static string LaunchedNothing(float degrees) =>
        $"The aim of {degrees.ToString(CultureInfo.InvariantCulture)} degrees launched nothing: a drag aim must point above y = {GameControll.LowestAim.ToString(CultureInfo.InvariantCulture)} from the launch point.";

    static void Write(TextWriter output, HeadlessGame game, GameControll gc, int turns, List<float>? aims)
    {
        var s = game.Settings;
        JsonReport.WriteLine(output, j =>
        {
            j.WriteStartObject();
            j.WriteNumber("level", GameControll.levelPlaying);
            j.WriteString("outcome", game.Outcome);
            j.WriteNumber("turns", turns);
            j.WriteNumber("score", gc.score);
            j.WriteNumber("star", gc.star);
            j.WriteNumber("totalBall", GameControll.totalBall);
            j.WriteNumber("loaded", gc.loaded);
            j.WriteNumber("slMoveNext", gc.slMoveNext);
            if (BrickVolley.Game.Endless.EndlessRun.Active)
            {
                j.WriteNumber("endlessSeed", BrickVolley.Game.Endless.EndlessRun.Seed);
                j.WriteNumber("rowsSurvived", gc.endlessRows);
                j.WriteNumber("bricksBroken", gc.endlessBroken);
                // Game seconds the run took at its own pace (the player's aiming comes on top).
                j.WriteNumber("gameSeconds", Math.Round(game.Runtime.Time.Time, 1));
            }
            j.WriteStartArray("keys");
            foreach (var k in GameControll.keysDim) j.WriteNumberValue(k);
            j.WriteEndArray();
            j.WriteStartArray("values");
            foreach (var v in GameControll.valuesDim) j.WriteNumberValue(v);
            j.WriteEndArray();
            WriteBoard(j, gc);
            if (aims is not null)
            {
                j.WriteStartArray("aims");
                foreach (var a in aims) j.WriteNumberValue(Math.Round(a, 2));
                j.WriteEndArray();
            }
            j.WriteStartObject("settings");
            WriteSettings(j, s);
            j.WriteEndObject();
            j.WriteEndObject();
        });
    }

    /// <summary>
    /// <c>board</c>: every live brick and pickup with its kind code, number (a pickup's is 0), column (0 at the right)
    /// and row (0 the bottom row of the grid; below it negative, as the board moves down), in cell order.
    /// </summary>
    internal static void WriteBoard(Utf8JsonWriter j, GameControll gc)
    {
        j.WriteStartArray("board");
        var m = ObjectPoolerManager.Instance;
        if (m is not null)
        {
            var pieces = new List<(int Cell, int Kind, int Number, int Column, int Row)>();
            var seen = new HashSet<ObjectPooler>();
            for (int kind = BrickVolley.Game.Rules.KindCodes.Square; kind <= BrickVolley.Game.Rules.KindCodes.Rotating; kind++)
            {
                var pool = m.PoolForKind(kind);
                if (pool is null || !seen.Add(pool)) continue;
                foreach (var o in pool.PooledObjects)
                {
                    if (!o.ActiveInHierarchy) continue;
                    var item = o.GetComponent<Item>();
                    int cell = item?.stt ?? o.GetComponent<IBoardCell>()?.stt ?? -1;
                    // The square pool holds both squares and doubled squares; the board record tells them apart.
                    int k = kind == BrickVolley.Game.Rules.KindCodes.Square && (uint)cell < (uint)gc.keys.Count
                        && gc.keys[cell] == BrickVolley.Game.Rules.KindCodes.Doubled ? BrickVolley.Game.Rules.KindCodes.Doubled : kind;
                    var at = o.Position;
                    int column = (int)MathF.Round((gc.Xstart - at.X) / (gc.Xspace + 1f));
                    int row = (int)MathF.Round((at.Y - gc.Ystart) / (gc.Yspace + 1f));
                    pieces.Add((cell, k, item?.value ?? 0, column, row));
                }
            }
            pieces.Sort((a, b) => a.Cell != b.Cell ? a.Cell.CompareTo(b.Cell) : (a.Row, a.Column).CompareTo((b.Row, b.Column)));
            foreach (var p in pieces)
            {
                j.WriteStartObject();
                j.WriteNumber("kind", p.Kind);
                j.WriteNumber("number", p.Number);
                j.WriteNumber("column", p.Column);
                j.WriteNumber("row", p.Row);
                j.WriteEndObject();
            }
        }
        j.WriteEndArray();
    }

    /// <summary>Every stored key of the game that is set, then the star records "1", "2", ….</summary>
    internal static void WriteSettings(Utf8JsonWriter j, StoredSettings s)
    {
            foreach (var (key, kind) in BrickVolley.Game.Rules.StoredKeys.All)
            {
                if (!s.HasKey(key)) continue;
                switch (kind)
                {
                    case BrickVolley.Game.Rules.StoredKeys.Kind.Int: j.WriteNumber(key, s.GetInt(key)); break;
                    case BrickVolley.Game.Rules.StoredKeys.Kind.Float: j.WriteNumber(key, s.GetFloat(key)); break;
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
