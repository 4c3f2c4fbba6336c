namespace BrickVolley.Game.Rules;

/// <summary>The replay files in the data folder: their folder, name ending and how many are kept.</summary>
public static class ReplayFiles
{
    /// <summary>The folder of the data folder that holds the replays.</summary>
    public const string Folder = "replays";
    public const string Extension = ".json";
    /// <summary>The newest replays kept; the best of each level, daily level and the endless run is kept besides.</summary>
    public const int Kept = 50;
}
