namespace BrickVolley.Game.Editor;

/// <summary>
/// What the editor is working on, kept across scene loads: a test play leaves the editor's scene and comes back to
/// the same draft, undo list, tool and view. One per run, like the game's other shared state.
/// </summary>
public static class EditorSession
{
    public static LevelDraft Draft = new();
    public static EditHistory History = new();

    /// <summary>The pack and level the draft was opened from or last saved as (level 0: not saved yet).</summary>
    public static string Pack = Packs.DefaultPack;
    public static int Level;

    /// <summary>The kind code the palette paints (0 erases) and the number a brick gets.</summary>
    public static int Kind = KindCodes.Square;
    public static int Number = 1;

    /// <summary>The level row shown on the board's bottom row.</summary>
    public static int ViewRow;

    /// <summary>Counts the changes to the draft; a check's result holds for the version it checked.</summary>
    public static int Version;

    /// <summary>The last check's result and the version it checked (-1: none).</summary>
    public static CheckResult? Checked;
    public static int CheckedVersion = -1;

    /// <summary>The last test play's outcome, to say when the editor opens again ("won", "lost", "left"), or null.</summary>
    public static string? TestPlayed;

    /// <summary>A fresh draft, or one opened from a pack.</summary>
    public static void Open(LevelDraft draft, string pack, int level)
    {
        Draft = draft;
        History.Clear();
        Pack = pack;
        Level = level;
        ViewRow = 0;
        Version++;
        Checked = null;
        CheckedVersion = -1;
        TestPlayed = null;
    }

    public static void Reset()
    {
        Open(new LevelDraft(), Packs.DefaultPack, 0);
        Kind = KindCodes.Square;
        Number = 1;
        Version = 0;
    }
}

/// <summary>What the bot found when it played a level: won or not, the stars and volleys it took, and its aims.</summary>
public sealed record CheckResult(bool Winnable, int Stars, int Volleys, IReadOnlyList<float> Aims, string? Failure = null);
