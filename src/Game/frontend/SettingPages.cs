using BrickVolley.Engine;

/// <summary>
/// The pages that open over the settings drawer (the device panel, and any page a drawer button opens). The back
/// key closes the topmost open one before the drawer itself, and closing the settings closes them all, so the next
/// settings open on the drawer.
/// </summary>
public sealed class SettingPages : Behaviour
{
    public readonly List<SceneObject> pages = new();

    /// <summary>Hides the last-opened page still shown; false when none is.</summary>
    public bool CloseTopmost()
    {
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            if (!pages[i].ActiveSelf) continue;
            ControlSound.instance?.PlaySoundButton();
            pages[i].SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>Opens a page over the others: it becomes the topmost.</summary>
    public void Open(SceneObject page)
    {
        pages.Remove(page);
        pages.Add(page);
        page.SetActive(true);
    }

    protected override void OnDeactivate()
    {
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(false);
    }
}
