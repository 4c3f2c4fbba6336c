/// <summary>Back key in the level scene. Stand-in: only the state every panel sets when it opens.</summary>
public sealed class BackDeviceGame
{
    /// <summary>0 playing, 2 paused, 3 level-end panel, 4 continue offer, 10 level over.</summary>
    public static int status;

    internal static void ResetStatics() => status = 0;
}
