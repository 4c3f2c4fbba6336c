using System.Globalization;

namespace BrickVolley.Game.Rules;

/// <summary>
/// Player-made level packs: where they live in the data folder, the files a pack holds, the limits an imported pack
/// must keep and the stored keys their progress is kept under, apart from the shipped levels' progress.
/// </summary>
public static class Packs
{
    /// <summary>The data folder's folder of packs: one folder per pack, in the shipped levels' text format.</summary>
    public const string Folder = "packs";

    /// <summary>A pack's level names, one line per level (line N names level N); the game's own levels have none.</summary>
    public const string LevelNames = "level_names";

    /// <summary>The pack a level made in the editor is saved into unless another is chosen.</summary>
    public const string DefaultPack = "My levels";

    /// <summary>Most levels one pack may hold.</summary>
    public const int MaxLevels = 1000;

    /// <summary>Largest file of a pack (the text asset limit).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Largest zip file taken for an import.</summary>
    public const long MaxZipBytes = 16L * 1024 * 1024;

    /// <summary>Most bytes the files of an imported zip may expand to, all together.</summary>
    public const long MaxExpandedBytes = 64L * 1024 * 1024;

    /// <summary>Most characters of a pack's or a level's name.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Most rows the editor lets a level have (the board's nine, and the rows that enter later).</summary>
    public const int MaxRows = 200;

    /// <summary>Highest number the editor gives a brick.</summary>
    public const int MaxNumber = 9999;

    /// <summary>Undo steps the editor keeps, at the least.</summary>
    public const int UndoSteps = 200;

    /// <summary>
    /// Stored keys of a pack's progress: the game's own key (the unlock, the saved board, a star record) after
    /// "pack:", the pack's name and a colon. The shipped levels' keys are never written while a pack is played.
    /// </summary>
    public const string ProgressPrefix = "pack:";

    /// <summary>The scope a test play of the editor's level keeps its (throw-away) progress under.</summary>
    public const string TestPlayScope = "pack::test:";

    /// <summary>The scope of pack <paramref name="pack"/>'s progress keys.</summary>
    public static string ScopeOf(string pack) => ProgressPrefix + pack + ":";

    /// <summary>The stored key of level <paramref name="level"/>'s stars in pack <paramref name="pack"/>.</summary>
    public static string StarKey(string pack, int level) => ScopeOf(pack) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stored key of what the bot found for a pack's level when it was saved: its stars + 1 when it won, -1 when it
    /// did not; absent when the level was saved without a check of that very version.
    /// </summary>
    public static string ProofKey(string pack, int level) => ScopeOf(pack) + ProofPrefix + level.ToString(CultureInfo.InvariantCulture);
    public const string ProofPrefix = "proof";

    /// <summary>The game's own key that a scoped key stands for, or null when <paramref name="key"/> is not a pack's.</summary>
    public static string? UnscopedKey(string key)
    {
        if (!key.StartsWith(ProgressPrefix, StringComparison.Ordinal)) return null;
        int colon = key.LastIndexOf(':');
        return colon < ProgressPrefix.Length ? null : key[(colon + 1)..];
    }
}
