using System.Collections;
using BrickVolley.Engine;

/// <summary>A short line shown over the menu for a few seconds, then hidden again.</summary>
public sealed class MenuNotice : Behaviour
{
    public Label? text;
    public float seconds = 2.5f;

    WaitSeconds? _wait;
    SequenceHandle _hide;

    public void Show(string message)
    {
        if (text is not null) text.Text = message;
        SceneObject.SetActive(true);
        StopSequence(_hide);
        _wait ??= new WaitSeconds(seconds);
        _hide = StartSequence(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return _wait;
        SceneObject.SetActive(false);
    }
}
