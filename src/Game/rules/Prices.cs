namespace BrickVolley.Game.Rules;

/// <summary>What things cost in diamonds and what the game pays out.</summary>
public static class Prices
{
    /// <summary>The diamond balance of a fresh install.</summary>
    public const int FirstRunDiamonds = 300;
    /// <summary>Each booster's count on a fresh install.</summary>
    public const int FirstRunBoosters = 2;
    /// <summary>The boosters, numbered 1 to 3 (<see cref="StoredKeys.Effect"/>).</summary>
    public const int Boosters = 3;
    /// <summary>A booster use when its count is 0.</summary>
    public const int Booster = 100;
    /// <summary>A continue after the first fail of an attempt.</summary>
    public const int Continue = 100;
    /// <summary>Paid at every level end, won or ended by skipping the continue.</summary>
    public const int LevelEndDiamonds = 10;
    /// <summary>The level-end panel's video reward.</summary>
    public const int VideoDiamonds = 30;
    /// <summary>Added to "COINS" at every won level.</summary>
    public const int CoinsPerWin = 100;
    /// <summary>Each of ball skins 1 to 8; skin 0 is owned from the first run.</summary>
    public const int BallSkin = 300;
    public const int BallSkins = 9;
}
