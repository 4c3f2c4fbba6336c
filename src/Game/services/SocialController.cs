using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// Starts the social network's SDK once per run; the game uses nothing else of it. Lives for the whole run; a copy
/// placed later removes itself.
/// </summary>
public sealed class SocialController : Behaviour
{
    public static SocialController? Instance;

    bool _duplicate;

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            _duplicate = true;
            Runtime.Destroy(SceneObject);
            return;
        }
        Instance = this;
        Runtime.KeepAlive(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        if (!_duplicate) Init();
    }

    /// <summary>Initialises the SDK unless it already is; no callbacks, no stored sign-in.</summary>
    public void Init()
    {
        var sdk = Runtime.Services.Social;
        if (sdk.IsInitialized) return;
        try { sdk.Init(); }
        catch (Exception e) { Log.Warning("The social SDK could not be started: " + e.Message); }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
