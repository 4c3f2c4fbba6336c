using BrickVolley.Engine;

/// <summary>
/// The controls page: every key action with its key and its pad buttons. Pressing an action's key button waits
/// for the next key and binds it, unless another action has it (then a message says which); "Reset to defaults"
/// puts every key back. The bindings are stored at once (<see cref="PlayerOptions"/>).
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>The key button's label of each action, by action.</summary>
    public Label?[] keyTexts = new Label?[KeyBindings.Actions.Length];
    /// <summary>One line under the list: what the last press did.</summary>
    public Label? message;

    /// <summary>The action waiting for its new key, or null.</summary>
    public Key? waiting { get; private set; }

    protected override void OnActivate()
    {
        waiting = null;
        if (message is not null) message.Text = "Press a key's button, then the new key.";
        Refresh();
    }

    protected override void OnDeactivate() => StopWaiting();

    /// <summary>The key button of <paramref name="action"/>: waits for the key to bind (a second press stops waiting).</summary>
    public void ButKey(Key action)
    {
        ControlSound.instance?.PlaySoundButton();
        if (waiting == action)
        {
            StopWaiting();
            Refresh();
            return;
        }
        waiting = action;
        Refresh();
        if (message is not null) message.Text = "Press the new key for \"" + PlayerOptions.ActionName(action) + "\".";
        Runtime.Input.CaptureNextKey(OnKey);
    }

    public void ButReset()
    {
        ControlSound.instance?.PlaySoundButton();
        StopWaiting();
        PlayerOptions.ResetBindings(Runtime);
        if (message is not null) message.Text = "Every key is back to its default.";
        Refresh();
    }

    void OnKey(KeyCode code)
    {
        if (waiting is not { } action) return;
        waiting = null;
        var refused = PlayerOptions.Bind(Runtime, action, code);
        if (message is not null)
            message.Text = refused ?? "\"" + PlayerOptions.ActionName(action) + "\" is now " + KeyBindings.NameOf(code) + ".";
        Refresh();
    }

    void StopWaiting()
    {
        waiting = null;
        if (Runtime.Input.Capturing) Runtime.Input.CaptureNextKey(null);
    }

    void Refresh()
    {
        var b = Runtime.Input.Bindings;
        foreach (var a in KeyBindings.Actions)
            if (keyTexts[(int)a] is { } l) l.Text = waiting == a ? "press a key" : KeyBindings.NameOf(b.CodeOf(a));
    }
}
