namespace BrickVolley.Game.Rules;

/// <summary>The daily level's place in the data folder and the scope its level progress is kept under.</summary>
public static class DailyFiles
{
    /// <summary>The folder of the data folder that holds the day's level, as a pack of one level.</summary>
    public const string Folder = "daily";

    /// <summary>
    /// The daily level's own unlock, saved board, star record and best score, apart from the shipped levels' (a pack
    /// scope with no pack name, which no player's pack can have).
    /// </summary>
    public const string Scope = Packs.ProgressPrefix + ":daily:";
}
