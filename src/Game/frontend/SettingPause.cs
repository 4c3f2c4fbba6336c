/// <summary>Settings and pause panel. Stand-in: only the sound switch shared with the other screens.</summary>
public sealed class SettingPause
{
    /// <summary>The sound switch; on unless the player turned it off.</summary>
    public static bool sound = true;

    internal static void ResetStatics() => sound = true;
}
