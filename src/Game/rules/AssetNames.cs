using System.Globalization;

namespace BrickVolley.Game.Rules;

/// <summary>The names of the game's text assets.</summary>
public static class AssetNames
{
    /// <summary>Level N is the text asset "mapdata" followed by N.</summary>
    public const string LevelPrefix = "mapdata";

    public static string Level(int level) => LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
}
