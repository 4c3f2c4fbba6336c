using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;

namespace BrickVolley.Game.Endless;

/// <summary>
/// The endless run in the running game: which run plays (its seed), entering it from the menu (a saved run resumes,
/// else a new seed), its replay's source, and what a run's end leaves: the best per install. Its saved board is kept
/// under <see cref="EndlessFiles.Scope"/>, so the shipped levels' progress is never touched.
/// </summary>
public static class EndlessRun
{
    /// <summary>The seed of the run in the level scene; 0 while a level plays.</summary>
    public static int Seed { get; private set; }

    public static bool Active => Seed != 0;

    internal static void ResetStatics() => Seed = 0;

    /// <summary>A seed for a new run: from the device clock, kept to 1 … <see cref="EndlessFiles.MaxSeed"/>.</summary>
    public static int NewSeed(DateTime utc) => 1 + (int)((ulong)utc.Ticks / TimeSpan.TicksPerMillisecond % EndlessFiles.MaxSeed);

    public static bool ValidSeed(int seed) => seed >= 1 && seed <= EndlessFiles.MaxSeed;

    /// <summary>
    /// Readies the next level scene for an endless run of <paramref name="seed"/>, with its progress under the
    /// endless scope: <paramref name="resume"/> picks up the saved board of that run, else the run starts afresh.
    /// <paramref name="replay"/>: a replay of the run plays next, which writes nothing, so a run saved mid-way stays.
    /// </summary>
    public static void Prepare(int seed, bool resume, bool replay = false)
    {
        if (!ValidSeed(seed)) throw new ArgumentOutOfRangeException(nameof(seed), seed, $"An endless run's seed is 1 to {EndlessFiles.MaxSeed}.");
        Seed = seed;
        Prefs.Scope = EndlessFiles.Scope;
        GameControll.levelPlaying = EndlessFiles.Level;
        if (replay) return;
        // The level scene resumes the saved board of the highest unlocked level: the run's level is always that.
        Prefs.SetInt(DataString.levelUnlock, EndlessFiles.Level);
        if (!resume) Prefs.SetInt(DataString.playing, 0);
        Prefs.SetInt(StoredKeys.EndlessSeed, seed);
    }

    /// <summary>The seed of a run saved mid-way that can resume; 0 when there is none.</summary>
    public static int SavedSeed()
    {
        string? scope = Prefs.Scope;
        Prefs.Scope = EndlessFiles.Scope;
        try
        {
            int seed = Prefs.GetInt(StoredKeys.EndlessSeed);
            return Prefs.GetInt(DataString.playing) != 0 && Prefs.GetInt(DataString.levelSave) == EndlessFiles.Level && ValidSeed(seed) ? seed : 0;
        }
        finally { Prefs.Scope = scope; }
    }

    /// <summary>The menu's Endless: the saved run resumes, else a new one starts, in the next level scene.</summary>
    public static void Enter(Runtime rt)
    {
        int saved = SavedSeed();
        Prepare(saved != 0 ? saved : NewSeed(rt.Services.Clock.UtcNow), resume: saved != 0);
        Log.Info(saved != 0 ? $"The endless run of seed {saved} resumes." : $"A new endless run starts with seed {Seed}.");
    }

    /// <summary>Back to the game's own levels (the menu loads; it puts the shipped levels' scope back).</summary>
    public static void Leave() => Seed = 0;

    /// <summary>What a replay of the run records as its source: the run's seed in its level field, and the hash of its rows.</summary>
    public static void MarkSource(ReplaySource source)
    {
        if (!Active) return;
        source.Kind = ReplaySource.EndlessKind;
        source.Level = Seed;
        source.Pack = "";
        source.Date = "";
        source.Hash = EndlessRows.Hash(Seed);
    }

    /// <summary>The run's score: <see cref="EndlessFiles.PointsPerRow"/> per row survived and <see cref="EndlessFiles.PointsPerBrick"/> per brick broken.</summary>
    public static int Score(int rows, int bricks) =>
        (int)Math.Min((long)EndlessFiles.PointsPerRow * rows + (long)EndlessFiles.PointsPerBrick * bricks, int.MaxValue);

    /// <summary>A run played to its end: the best keeps the better score (and that run's rows); the saved run is over.</summary>
    public static void Finished(int score, int rows)
    {
        if (!Active || ReplayPlayer.Playing) return;
        Prefs.SetInt(DataString.playing, 0);
        if (score > Prefs.GetInt(StoredKeys.EndlessBest))
        {
            Prefs.SetInt(StoredKeys.EndlessBest, score);
            Prefs.SetInt(StoredKeys.EndlessBestRows, rows);
        }
        Prefs.Save();
    }

    /// <summary>The best run of this install: its score and rows; zeros before one ended.</summary>
    public static (int Score, int Rows) Best(StoredSettings? settings) =>
        settings is null ? (0, 0) : (Math.Max(0, settings.GetInt(StoredKeys.EndlessBest)), Math.Max(0, settings.GetInt(StoredKeys.EndlessBestRows)));

    /// <summary>"Best 4,560 · 23 rows" for the menu and the end panel; "No run yet" before the first.</summary>
    public static string BestText(StoredSettings? settings)
    {
        var (score, rows) = Best(settings);
        return score == 0 ? "No best run yet" : string.Create(CultureInfo.InvariantCulture, $"Best {score:N0} · {rows} rows");
    }
}
