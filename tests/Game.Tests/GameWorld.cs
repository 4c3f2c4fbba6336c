using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests;

/// <summary>
/// One headless run of the game for a test (a <see cref="HeadlessGame"/>): stored settings in a temporary data
/// folder (or a given one, to play on after a restart), the hand-made levels plus any test levels, and analytics
/// recorded.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly HeadlessGame Headless;
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly StoredSettings Settings;
    public readonly RecordingAnalytics Analytics = new();
    public readonly string DataDir;
    readonly string _assetsDir;

    public GameWorld(IReadOnlyDictionary<string, string>? assets = null, string? dataDir = null, int seed = 7)
    {
        _assetsDir = Path.Combine(Path.GetTempPath(), "bv-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_assetsDir);
        // The hand-made levels, with a test's own assets over them.
        foreach (var file in Directory.GetFiles(HandMade)) File.Copy(file, Path.Combine(_assetsDir, Path.GetFileName(file)));
        if (assets is not null)
            foreach (var (name, text) in assets) File.WriteAllText(Path.Combine(_assetsDir, name), text);
        Headless = new HeadlessGame(seed, dataDir, _assetsDir, HandMade);
        Runtime = Headless.Runtime;
        Host = Headless.Host;
        Settings = Headless.Settings;
        DataDir = Headless.DataDir;
        Runtime.Services.Analytics = Analytics;
    }

    /// <summary>The hand-made level pack (levels/handmade), copied next to the tests.</summary>
    public static string HandMade => Path.Combine(AppContext.BaseDirectory, "handmade");

    public GameControll Gc => Headless.Controller;

    public ObjectPoolerManager Pools => ObjectPoolerManager.Instance ?? throw new InvalidOperationException("No pool registry.");

    /// <summary>Loads the level scene with a chosen level (0: none chosen) and runs its first frame.</summary>
    public GameControll Start(int level = 0) => Headless.Start(level);

    /// <summary>A level of rows written as in a level file (first row highest), all with one kind code per cell.</summary>
    public static string Level(int[][] keys, int[][] values) =>
        string.Join(",\n", keys.Select(r => string.Join(",", r))) + "\n.\n" + string.Join(",\n", values.Select(r => string.Join(",", r)));

    // ---- input through the real handlers ----

    public void Press(Vector2 world) => Host.PointerDownWorld(world);
    public void Drag(Vector2 world) => Host.PointerDragWorld(world);
    public void Release(Vector2 world) => Host.PointerUpWorld(world);

    /// <summary>A drag aim towards a point far along <paramref name="degrees"/> from the launch point, released at once.</summary>
    public void Aim(float degrees) => Headless.Aim(degrees);

    /// <summary>Runs until the player may aim again or the level is over; false when it takes longer than the bound.</summary>
    public bool RunTurn(float maxSeconds = 120f) => Headless.RunTurn(maxSeconds);

    public bool Won => Headless.Won;

    public bool Lost => Headless.Lost;

    public bool Over => Headless.Over;

    public void Dispose()
    {
        Headless.Dispose();
        try { Directory.Delete(_assetsDir, true); }
        catch (IOException) { }
    }

    /// <summary>A saved board as the game writes it: level <paramref name="level"/> in progress, with its key and value texts.</summary>
    public void WriteSave(int level, int unlocked, string keys, string values, int balls = 50)
    {
        var s = Settings;
        s.SetInt(BrickVolley.Game.Rules.StoredKeys.IsTheFirstTime, 1);
        s.SetInt(DataString.levelUnlock, unlocked);
        s.SetInt(DataString.playing, 1);
        s.SetInt(DataString.levelPlaying, level);
        s.SetInt(DataString.levelSave, level);
        s.SetInt(DataString.totalBallPlaying, balls);
        s.SetText(DataString.key, keys);
        s.SetText(DataString.value, values);
    }

    /// <summary>Closes this run, keeping its data folder for the next one.</summary>
    public string Restart() => Headless.Restart();
}
