using System.Globalization;
using System.Numerics;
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
    /// <summary>One volley as recorded during play: a struct in a reused array, so a volley allocates nothing.</summary>
    struct VolleyRecord
    {
        public float X, Y;
        public int SpeedUp1, SpeedUp2, Recall;
        public int FirstBooster, Boosters;
    }

    static Replay? s_current;
    static long s_volleyStart;
    static VolleyRecord[] s_volleys = new VolleyRecord[256];
    static int s_count;
    static int[] s_boosters = new int[64];
    static int s_boosterCount, s_pendingFrom;

    /// <summary>The replay of the level that ended last in this run (what "Watch" plays); null before one ended.</summary>
    public static Replay? Last { get; private set; }

    /// <summary>Where the last replay was written, once its write has finished; null until then or when it failed.</summary>
    public static volatile string? LastPath;

    /// <summary>Written replays still on their way to the disk (the tests and the simulator wait for them).</summary>
    static Task s_writes = Task.CompletedTask;

    internal static void ResetStatics()
    {
        s_current = null;
        s_volleyStart = 0;
        s_count = s_boosterCount = s_pendingFrom = 0;
        Array.Clear(s_volleys);
        Array.Clear(s_boosters);
        Last = null;
        // A write still under way sets LastPath when it ends: let it end first.
        s_writes.Wait(TimeSpan.FromSeconds(10));
        s_writes = Task.CompletedTask;
        LastPath = null;
    }

    /// <summary>Waits for the replays handed to the background writer.</summary>
    public static bool WaitForWrites(TimeSpan limit) => s_writes.Wait(limit);

    static bool Recording => s_current is not null && !ReplayPlayer.Playing;

    /// <summary>SHA-256 (hex) of a level's text and its starting balls: the same level played gives the same hash.</summary>
    public static string LevelHash(string levelText, int startBalls) =>
        Convert.ToHexStringLower(LevelDigest.Sha256(Encoding.UTF8.GetBytes(levelText + "\n" + startBalls.ToString(CultureInfo.InvariantCulture))));

    /// <summary>A level has started (its bonus given, its random draws made): from here its inputs are recorded.</summary>
    internal static void Begin(ReplaySource source, GameRandom random, int balls)
    {
        s_count = s_boosterCount = s_pendingFrom = 0;
        s_current = ReplayPlayer.Playing ? null
            : new Replay { Source = source, Seed = random.Seed, Draws = random.Draws, Balls = Math.Clamp(balls, 1, Replay.MaxBalls) };
    }

    internal static void Volley(Vector2 direction, long physicsStep)
    {
        if (!Recording || s_count >= Replay.MaxVolleys) return;
        if (s_count == s_volleys.Length) Array.Resize(ref s_volleys, 2 * s_count);
        s_volleys[s_count++] = new VolleyRecord
        {
            X = direction.X, Y = direction.Y, SpeedUp1 = -1, SpeedUp2 = -1, Recall = -1,
            FirstBooster = s_pendingFrom, Boosters = s_boosterCount - s_pendingFrom,
        };
        s_pendingFrom = s_boosterCount;
        s_volleyStart = physicsStep;
    }

    internal static void SpeedUp(long physicsStep)
    {
        if (!Recording || s_count == 0) return;
        ref var v = ref s_volleys[s_count - 1];
        if (v.SpeedUp1 < 0) v.SpeedUp1 = StepsIn(physicsStep);
        else if (v.SpeedUp2 < 0) v.SpeedUp2 = StepsIn(physicsStep);
    }

    internal static void Recall(long physicsStep)
    {
        if (!Recording || s_count == 0) return;
        ref var v = ref s_volleys[s_count - 1];
        if (v.Recall < 0) v.Recall = StepsIn(physicsStep);
    }

    static int StepsIn(long physicsStep) => (int)Math.Clamp(physicsStep - s_volleyStart, 0, Replay.MaxVolleySteps);

    internal static void Booster(int code)
    {
        if (!Recording || s_boosterCount - s_pendingFrom >= Replay.MaxBoostersPerVolley) return;
        if (s_boosterCount == s_boosters.Length) Array.Resize(ref s_boosters, 2 * s_boosterCount);
        s_boosters[s_boosterCount++] = code;
    }

    internal static void Continued()
    {
        if (Recording && s_current!.ContinueAfter < 0) s_current.ContinueAfter = s_count;
    }

    /// <summary>The level ended: the replay is finished and handed to the background writer (the folder of <paramref name="settings"/>).</summary>
    internal static void Finish(bool won, int score, int stars, StoredSettings? settings)
    {
        if (!Recording) return;
        var r = s_current!;
        s_current = null;
        if (s_count == 0) return;
        for (int i = 0; i < s_count; i++)
        {
            var v = s_volleys[i];
            var volley = new ReplayVolley { X = v.X, Y = v.Y, Recall = v.Recall };
            if (v.SpeedUp1 >= 0) volley.SpeedUps.Add(v.SpeedUp1);
            if (v.SpeedUp2 >= 0) volley.SpeedUps.Add(v.SpeedUp2);
            for (int b = 0; b < v.Boosters; b++) volley.Boosters.Add(s_boosters[v.FirstBooster + b]);
            r.Volleys.Add(volley);
        }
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
