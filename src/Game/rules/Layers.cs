namespace BrickVolley.Game.Rules;

/// <summary>The physics layers the board objects recognise one another by.</summary>
public static class Layers
{
    public const int Ball = 9;
    public const int Brick = 10;
    public const int FailLine = 11;
    public const int Danger = 12;
    public const int Blast = 13;
    /// <summary>Laser and extra-ball pickups: a layer of their own, without a meaning elsewhere.</summary>
    public const int Pickup = 14;
    /// <summary>What the aim ray stops at.</summary>
    public const int Aim = 16;
    public const int Removal = 17;
    public const int Laser = 18;
    public const int Rotating = 19;
    public const int Destroyer = 21;

    public static int Mask(int layer) => 1 << layer;
}

/// <summary>The tags the board objects recognise one another by.</summary>
public static class Tags
{
    /// <summary>The floor: balls land on it.</summary>
    public const string Bottom = "bottom";
    /// <summary>Every brick and nothing else.</summary>
    public const string BrickItem = "brickItem";
}
