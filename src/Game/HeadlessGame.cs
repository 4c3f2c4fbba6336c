using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game;

/// <summary>
/// The whole game without a window, for the tests, the simulator, the bot and the benches: a fresh runtime, stored
/// settings in a data folder (a fresh temporary one unless given), the text assets (an optional level pack searched
/// before the built-in <c>data/</c>), a headless host and the game's scenes. The game's class statics hold one game
/// per process, so they are reset when a game is made and again when it is closed.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly StoredSettings Settings;
    /// <summary>The stored settings' folder.</summary>
    public readonly string DataDir;
    readonly bool _ownsData;
    bool _closed;

    /// <param name="seed">Seed of the game's random source; the same seed and input give the same game.</param>
    /// <param name="dataDir">Stored settings to play with; null: a fresh temporary folder, deleted at the end.</param>
    /// <param name="assets">A level pack searched first; null: none.</param>
    /// <param name="builtInAssets">The folder searched after it; null: <c>data/</c> next to the binaries.</param>
    /// <param name="frameSeconds">Real seconds each stepped frame lasts.</param>
    public HeadlessGame(int seed = 1, string? dataDir = null, string? assets = null, string? builtInAssets = null,
        float frameSeconds = 1f / 60f)
    {
        GameStatics.ResetAll();
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(TempRoot, "brickvolley-headless-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(seed);
        try
        {
            Settings = new StoredSettings(DataDir, kindOf: BrickVolley.Game.Rules.StoredKeyKinds.Of);
            Runtime.Settings = Settings;
            Runtime.Assets = new TextAssets(assets, builtInAssets);
        }
        catch
        {
            Runtime.Dispose();
            Settings?.Dispose();
            DeleteOwnedData();
            throw;
        }
        Host = new HeadlessHost(Runtime, frameSeconds);
        GameScenes.Register(Runtime);
    }

    /// <summary>A memory-backed folder when the machine has one: a bot run opens thousands of short-lived stores.</summary>
    static string TempRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    /// <summary>The level's controller once a level has started.</summary>
    public GameControll Controller => GameControll.instane ?? throw new InvalidOperationException("The level scene made no controller: start a level first.");

    /// <summary>Loads the level scene with a chosen level (0: the highest unlocked one, or the saved board) and runs its first frame.</summary>
    public GameControll Start(int level = 0)
    {
        GameScenes.StartLevel(Runtime, level);
        Host.Step();
        return Controller;
    }

    /// <summary>
    /// Loads the level scene with an endless run of <paramref name="runSeed"/> and runs its first frame:
    /// <paramref name="resume"/> picks up that run's saved board, else it starts afresh.
    /// </summary>
    public GameControll StartEndless(int runSeed, bool resume = false)
    {
        Endless.EndlessRun.Prepare(runSeed, resume);
        return Start(Rules.EndlessFiles.Level);
    }

    /// <summary>
    /// One drag aim along <paramref name="degrees"/> (from +x, 90 = straight up) through the aiming area's real
    /// handlers: press at <see cref="AimPoint"/>, a frame, release there, a frame. A press must start above the
    /// lowest aim, but a drag may then go lower, as a finger does: an aim whose point on the screen lies below it
    /// (a low aim by a wall) is pressed straight above the launch point and dragged there. False when nothing was
    /// launched.
    /// </summary>
    public bool Aim(float degrees)
    {
        var gc = Controller;
        float r = degrees * MathF.PI / 180f;
        var from = gc.posBallFirst;
        var at = AimPoint(from, new Vector2(MathF.Cos(r), MathF.Sin(r)));
        if (at.Y > GameControll.LowestAim)
        {
            Host.PointerDownWorld(at);
        }
        else
        {
            Host.PointerDownWorld(new Vector2(from.X, MathF.Max(from.Y + 1f, GameControll.LowestAim + 0.3f)));
            Host.Step();
            Host.PointerDragWorld(at);
        }
        Host.Step();
        Host.PointerUpWorld(at);
        Host.Step();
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

    /// <summary>Runs until the player may aim again or the level is over; false when that takes longer than <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunTurn(float maxSeconds)
    {
        var gc = Controller;
        return Host.RunUntil(() => (gc.endTurn && !gc.boardMoving) || Over, maxSeconds);
    }

    /// <summary>The level is won: the end panel shows a win.</summary>
    public bool Won => GameControll.instane is { } gc && ControlEndgame.win && (gc.panelEndgame?.ActiveSelf ?? false);

    /// <summary>The level is lost: the continue offer or the end panel without a win shows.</summary>
    public bool Lost => GameControll.instane is { } gc
        && ((gc.panelContinue?.ActiveSelf ?? false) || (!ControlEndgame.win && (gc.panelEndgame?.ActiveSelf ?? false)));

    public bool Over => Won || Lost;

    /// <summary>"won", "lost" or "playing", as the simulator prints it.</summary>
    public string Outcome => Won ? "won" : Lost ? "lost" : "playing";

    /// <summary>Closes this game, keeping its data folder for the next one (a restart of the game on the same install).</summary>
    public string Restart()
    {
        if (!_closed) Runtime.Quit();
        Close();
        return DataDir;
    }

    public void Dispose()
    {
        Close();
        DeleteOwnedData();
    }

    void Close()
    {
        if (_closed) return;
        _closed = true;
        Runtime.Dispose();
        Settings.Dispose();
        GameStatics.ResetAll();
    }

    void DeleteOwnedData()
    {
        if (!_ownsData) return;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
