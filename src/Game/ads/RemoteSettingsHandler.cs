/// <summary>
/// Remotely configured values. Stand-in until the remote settings land: the first values, so a level gets no
/// bonus balls and both interstitial placements are equally likely.
/// </summary>
public sealed class RemoteSettingsHandler
{
    public static RemoteSettingsHandler remoteSettingsHandler = new();

    public int ball_bonus;
    public int inters_ads_before_ratio = 50;
    public int inters_ads_after_ratio = 50;

    internal static void ResetStatics() => remoteSettingsHandler = new RemoteSettingsHandler();
}
