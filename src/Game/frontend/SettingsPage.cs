using BrickVolley.Engine;

/// <summary>
/// A page opened over the menu's settings drawer (controls, accessibility): the back key closes the topmost open
/// page before the drawer itself.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    static readonly List<SettingsPage> s_open = new(4);

    internal static void ResetStatics() => s_open.Clear();

    protected override void OnActivate() => s_open.Add(this);

    protected override void OnDeactivate() => s_open.Remove(this);

    /// <summary>Closes the last opened page still open; false when none is.</summary>
    public static bool CloseTopmost()
    {
        if (s_open.Count == 0) return false;
        var page = s_open[^1];
        ControlSound.instance?.PlaySoundButton();
        page.SceneObject.SetActive(false);
        return true;
    }
}
