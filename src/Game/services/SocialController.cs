using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// Starts the social network's SDK once per run; the game uses nothing else of it. Lives for the whole run; a copy
/// placed later removes itself.
/// </summary>
public sealed class SocialController : RunService
{
    public static SocialController? Instance;

    protected override bool Claim() => Claim(ref Instance, this);

    protected override void Release() => Release(ref Instance, this);

    protected override void OnStarted() => Init();

    /// <summary>Initialises the SDK unless it already is; no callbacks, no stored sign-in.</summary>
    public void Init()
    {
        var sdk = Runtime.Services.Social;
        if (sdk.IsInitialized) return;
        try { sdk.Init(); }
        catch (Exception e) { Log.Warning("The social SDK could not be started: " + e.Message); }
    }

    internal static void ResetStatics() => Instance = null;
}
