namespace BrickVolley.Game.Rules;

/// <summary>The endless run's vocabulary: the scope its board is saved under, the level it plays as, its score.</summary>
public static class EndlessFiles
{
    /// <summary>
    /// The endless run's own saved board, apart from the shipped levels' (a pack scope with no pack name, which no
    /// player's pack can have).
    /// </summary>
    public const string Scope = Packs.ProgressPrefix + ":endless:";

    /// <summary>The level number an endless run is played as: it sets nothing of its rows, only the scene's level rules (no tutorial).</summary>
    public const int Level = 100;

    /// <summary>Points per row survived (a board advance) and per brick broken: score = 100 × rows + 10 × bricks.</summary>
    public const int PointsPerRow = 100, PointsPerBrick = 10;

    /// <summary>What an endless run asks, said until the first volley counts.</summary>
    public const string Goal = "Survive every row you can";

    /// <summary>Run seeds: 1 to this (they fit a replay's level field).</summary>
    public const int MaxSeed = 999_999;
}
