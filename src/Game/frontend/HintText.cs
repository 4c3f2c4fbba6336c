using BrickVolley.Engine;

/// <summary>
/// A hint that names the controls the player is using: the pad's buttons while a game controller is in use, else
/// the mouse's and keyboard's (with the keys as bound now). It changes its label only when that switches, so
/// showing it costs nothing per frame.
/// </summary>
public sealed class HintText : Behaviour
{
    public Label? label;
    /// <summary>The hint for mouse and keyboard, given the key bindings.</summary>
    public Func<KeyBindings, string>? keys;
    /// <summary>The hint for a game controller.</summary>
    public string pad = "";

    int _shown = -1;
    // The keys' text as last built, and the bindings' version it was built for: shown again without a new string.
    string? _keysText;
    int _keysVersion = -1;

    protected override void OnActivate()
    {
        _shown = -1;
        Refresh();
    }



    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var input = Runtime.Input;
        int want = input.PadInUse ? 1 : 0;
        if (label is null || (want == _shown && (want == 1 || _keysVersion == input.Bindings.Version))) return;
        _shown = want;
        if (want == 1)
        {
            label.Text = pad;
            return;
        }
        if (_keysVersion != input.Bindings.Version || _keysText is null)
        {
            _keysText = keys?.Invoke(input.Bindings) ?? "";
            _keysVersion = input.Bindings.Version;
        }
        label.Text = _keysText;
    }

    /// <summary>A key's name as the hints write it (an arrow for the arrow keys).</summary>
    public static string Name(KeyBindings b, Key action) => b.CodeOf(action) switch
    {
        KeyCode.Left => "\u2190",
        KeyCode.Right => "\u2192",
        KeyCode.Up => "\u2191",
        KeyCode.Down => "\u2193",
        var code => KeyBindings.NameOf(code),
    };
}
