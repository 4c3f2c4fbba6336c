namespace BrickVolley.Game.Rules;

/// <summary>What the back key acts on in the level scene: the values of <c>BackDeviceGame.status</c>.</summary>
public static class GameBackKey
{
    public const int Playing = 0;
    public const int Paused = 2;
    public const int LevelEnd = 3;
    public const int ContinueOffer = 4;
    public const int RetryConfirm = 5;
    public const int MenuConfirm = 6;
    public const int Tutorial = 7;
    /// <summary>A level ending or a continue under way: the back key does nothing.</summary>
    public const int Busy = 10;
}

/// <summary>What the back key acts on in the menu scene: the values of <c>BackDeviceStart.status</c>.</summary>
public static class MenuBackKey
{
    public const int Menu = 0;
    public const int QuitDialog = 1;
    public const int CrossPromotion = 2;
    // The menu's own panels, which the back key closes as their close buttons do.
    public const int LevelList = 3;
    public const int Settings = 4;
    public const int BallSkins = 5;
    /// <summary>The loading panel shows and the level scene loads: the back key does nothing.</summary>
    public const int Loading = 6;
    /// <summary>My levels, over the level list.</summary>
    public const int MyLevels = 7;
}
