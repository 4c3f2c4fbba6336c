using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests;

/// <summary>
/// One headless run of the game: a fresh runtime, stored settings in a temporary data folder (or a given one, to
/// play on after a restart), the shipped levels plus any test levels, and the scenes registered.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly StoredSettings Settings;
    public readonly RecordingAnalytics Analytics = new();
    public readonly string DataDir;
    readonly string _assetsDir;
    readonly bool _ownsData;

    public GameWorld(IReadOnlyDictionary<string, string>? assets = null, string? dataDir = null, int seed = 7)
    {
        GameStatics.ResetAll();
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "bv-game-" + Guid.NewGuid().ToString("N"));
        _assetsDir = Path.Combine(Path.GetTempPath(), "bv-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_assetsDir);
        // The hand-made levels, with a test's own assets over them.
        foreach (var file in Directory.GetFiles(HandMade)) File.Copy(file, Path.Combine(_assetsDir, Path.GetFileName(file)));
        if (assets is not null)
            foreach (var (name, text) in assets) File.WriteAllText(Path.Combine(_assetsDir, name), text);
        Runtime = new Runtime(seed);
        Settings = new StoredSettings(DataDir, kindOf: BrickVolley.Game.Rules.StoredKeyKinds.Of);
        Runtime.Settings = Settings;
        Runtime.Assets = new TextAssets(_assetsDir, HandMade);
        Runtime.Services.Analytics = Analytics;
        GameScenes.Register(Runtime);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>The hand-made level pack (levels/handmade), copied next to the tests.</summary>
    public static string HandMade => Path.Combine(AppContext.BaseDirectory, "handmade");

    public GameControll Gc => GameControll.instane ?? throw new InvalidOperationException("No controller: start a level first.");

    public ObjectPoolerManager Pools => ObjectPoolerManager.Instance ?? throw new InvalidOperationException("No pool registry.");

    /// <summary>Loads the level scene with a chosen level (0: none chosen) and runs its first frame.</summary>
    public GameControll Start(int level = 0)
    {
        GameScenes.StartLevel(Runtime, level);
        Host.Step();
        return Gc;
    }

    /// <summary>A level of rows written as in a level file (first row highest), all with one kind code per cell.</summary>
    public static string Level(int[][] keys, int[][] values) =>
        string.Join(",\n", keys.Select(r => string.Join(",", r))) + "\n.\n" + string.Join(",\n", values.Select(r => string.Join(",", r)));

    // ---- input through the real handlers ----

    public void Press(Vector2 world) => Host.PointerDownWorld(world);
    public void Drag(Vector2 world) => Host.PointerDragWorld(world);
    public void Release(Vector2 world) => Host.PointerUpWorld(world);

    /// <summary>A drag aim towards a point far along <paramref name="degrees"/> from the launch point, released at once.</summary>
    public void Aim(float degrees)
    {
        var p = Gc.posBallFirst;
        float r = degrees * MathF.PI / 180f;
        var target = BrickVolley.Sim.Program.AimPoint(p, new Vector2(MathF.Cos(r), MathF.Sin(r)));
        Press(target);
        Host.Step();
        Release(target);
        Host.Step();
    }

    /// <summary>Runs until the player may aim again or the level is over; false when it takes longer than the bound.</summary>
    public bool RunTurn(float maxSeconds = 120f) => Host.RunUntil(() => (Gc.endTurn && !Gc.boardMoving) || Over, maxSeconds);

    public bool Won => ControlEndgame.win && (Gc.panelEndgame?.ActiveSelf ?? false);

    public bool Lost => (Gc.panelContinue?.ActiveSelf ?? false) || (!ControlEndgame.win && (Gc.panelEndgame?.ActiveSelf ?? false));

    public bool Over => Won || Lost;

    public void Dispose()
    {
        Runtime.Dispose();
        Settings.Dispose();
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(_assetsDir, true);
            if (_ownsData) Directory.Delete(DataDir, true);
        }
        catch (IOException) { }
    }

    /// <summary>Closes this run, keeping its data folder for the next one.</summary>
    public string Restart()
    {
        Runtime.Quit();
        Runtime.Dispose();
        Settings.Dispose();
        GameStatics.ResetAll();
        return DataDir;
    }
}
