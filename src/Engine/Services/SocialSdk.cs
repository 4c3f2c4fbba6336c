namespace BrickVolley.Engine;

/// <summary>The social network's SDK, started once per run and otherwise unused.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; every callback and the stored sign-in response may be absent.</summary>
    void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null);
}

/// <summary>A social SDK that starts without doing anything (headless runs).</summary>
public sealed class NullSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }
}
