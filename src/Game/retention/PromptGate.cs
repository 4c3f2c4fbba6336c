using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

/// <summary>
/// One prompt at a time, and never during play: the prompts that ask the player something (the rate prompt, the
/// notification question) open only on the plain menu, with no panel, card or other prompt over it and no level
/// on its way. A prompt that is due waits for such a moment rather than stacking on another.
/// </summary>
public static class PromptGate
{
    // The frame a prompt opened in: the keys' scope learns of the new panel only on the next frame.
    static long s_openedFrame = -1;

    internal static void ResetStatics() => s_openedFrame = -1;

    /// <summary>True when a prompt may open now.</summary>
    public static bool Quiet(Runtime rt)
    {
        if (s_openedFrame == rt.Time.FrameCount) return false;
        if (rt.Scenes.ActiveSceneNumber != MenuScene.Number || rt.Scenes.IsLoading) return false;
        if (BackDeviceStart.status != MenuBackKey.Menu) return false;
        // The keys' scope is the topmost shown panel that has buttons: the menu's own canvas means none is open.
        return rt.Focus.Scope is not { } scope || scope.GetComponent<Canvas>() is not null;
    }

    /// <summary>Quiet now, and if so taken: no other prompt opens in this frame.</summary>
    public static bool Take(Runtime rt)
    {
        if (!Quiet(rt)) return false;
        s_openedFrame = rt.Time.FrameCount;
        return true;
    }
}
