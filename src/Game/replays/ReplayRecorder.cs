using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using BrickVolley.Engine;

namespace BrickVolley.Game.Replays;

/// <summary>
/// Writes down the level being played as a <see cref="Replay"/>: the controller tells it the level's start, each
/// volley's launch, speed-ups and recall, the boosters and the continue; when the level-end panel opens the replay
/// is finished and written into the data folder in the background. Nothing is recorded while a replay plays.
/// </summary>
public static class ReplayRecorder
{
    static Replay? s_current;
    static long s_volleyStart;
    static readonly List<int> s_boosters = new();

    /// <summary>The replay of the level that ended last in this run (what "Watch" plays); null before one ended.</summary>
    public static Replay? Last { get; private set; }

    /// <summary>Where the last replay was written, once its write has finished; null until then or when it failed.</summary>
    public static volatile string? LastPath;

    /// <summary>Written replays still on their way to the disk (the tests and the simulator wait for them).</summary>
    static Task s_writes = Task.CompletedTask;

    internal static void ResetStatics()
    {
        s_current = null;
        s_boosters.Clear();
        Last = null;
        LastPath = null;
    }

    /// <summary>Waits for the replays handed to the background writer.</summary>
    public static bool WaitForWrites(TimeSpan limit) => s_writes.Wait(limit);

    static bool Recording => s_current is not null && !ReplayPlayer.Playing;

    /// <summary>SHA-256 (hex) of a level's text and its starting balls: the same level played gives the same hash.</summary>
    public static string LevelHash(string levelText, int startBalls) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(levelText + "\n" + startBalls.ToString(CultureInfo.InvariantCulture))));

    /// <summary>A level has started (its bonus given, its random draws made): from here its inputs are recorded.</summary>
    internal static void Begin(ReplaySource source, GameRandom random, int balls)
    {
        s_boosters.Clear();
        if (ReplayPlayer.Playing)
        {
            s_current = null;
            return;
        }
        s_current = new Replay { Source = source, Seed = random.Seed, Draws = random.Draws, Balls = Math.Clamp(balls, 1, Replay.MaxBalls) };
    }

    internal static void Volley(Vector2 direction, long physicsStep)
    {
        if (!Recording || s_current!.Volleys.Count >= Replay.MaxVolleys) return;
        var v = new ReplayVolley { X = direction.X, Y = direction.Y };
        v.Boosters.AddRange(s_boosters);
        s_boosters.Clear();
        s_current.Volleys.Add(v);
        s_volleyStart = physicsStep;
    }

    static ReplayVolley? Current => Recording && s_current!.Volleys.Count > 0 ? s_current.Volleys[^1] : null;

    internal static void SpeedUp(long physicsStep)
    {
        if (Current is { } v && v.SpeedUps.Count < 2) v.SpeedUps.Add(StepsIn(physicsStep));
    }

    internal static void Recall(long physicsStep)
    {
        if (Current is { } v && v.Recall < 0) v.Recall = StepsIn(physicsStep);
    }

    static int StepsIn(long physicsStep) => (int)Math.Clamp(physicsStep - s_volleyStart, 0, Replay.MaxVolleySteps);

    internal static void Booster(int code)
    {
        if (Recording && s_boosters.Count < Replay.MaxBoostersPerVolley) s_boosters.Add(code);
    }

    internal static void Continued()
    {
        if (Recording && s_current!.ContinueAfter < 0) s_current.ContinueAfter = s_current.Volleys.Count;
    }

    /// <summary>The level ended: the replay is finished and handed to the background writer (the folder of <paramref name="settings"/>).</summary>
    internal static void Finish(bool won, int score, int stars, StoredSettings? settings)
    {
        if (!Recording) return;
        var r = s_current!;
        s_current = null;
        if (r.Volleys.Count == 0) return;
        var now = DateTime.UtcNow;
        r.Outcome = won ? ReplayOutcome.Won : ReplayOutcome.Lost;
        r.Score = Math.Max(score, 0);
        r.Stars = won ? Math.Clamp(stars, 0, 3) : 0;
        r.Recorded = now.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        Last = r;
        LastPath = null;
        if (ReplayStore.FolderOf(settings) is not { } folder) return;
        var before = s_writes;
        s_writes = Task.Run(() =>
        {
            before.Wait();
            LastPath = ReplayStore.Write(folder, r, now);
        });
    }
}
