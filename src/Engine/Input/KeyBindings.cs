namespace BrickVolley.Engine;

/// <summary>
/// A keyboard key as the host reports it. The numbers are the desktop library's (and its windowing layer's) key
/// codes, so a host passes them through unchanged; headless tests use the same numbers. Only the keys a player may
/// bind are here: the window's own keys (F11, F12, Alt) are not.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpEnter = 335,
    LeftShift = 340, LeftControl = 341, RightShift = 344, RightControl = 345,
}

/// <summary>
/// Which keyboard key does which of the game's <see cref="Key"/> actions: one key per action, no key for two
/// actions. Starts at <see cref="Default"/>; the keypad's Enter and 1 to 3 also do what Enter and 1 to 3 do while
/// no action is bound to them.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Every action a player can bind, in the order a controls page lists them.</summary>
    public static readonly Key[] Actions = BuildActions();

    static Key[] BuildActions()
    {
        var all = Enum.GetValues<Key>();
        var list = new List<Key>(all.Length);
        foreach (var k in all) list.Add(k);
        return list.ToArray();
    }

    readonly KeyCode[] _codes = new KeyCode[Actions.Length];

    public KeyBindings() => Reset();

    /// <summary>The key an action has out of the box.</summary>
    public static KeyCode Default(Key action) => action switch
    {
        Key.Left => KeyCode.Left,
        Key.Right => KeyCode.Right,
        Key.Up => KeyCode.Up,
        Key.Down => KeyCode.Down,
        Key.Space => KeyCode.Space,
        Key.Enter => KeyCode.Enter,
        Key.Back => KeyCode.Escape,
        Key.PageUp => KeyCode.PageUp,
        Key.PageDown => KeyCode.PageDown,
        Key.Digit1 => KeyCode.D1,
        Key.Digit2 => KeyCode.D2,
        Key.Digit3 => KeyCode.D3,
        Key.Pause => KeyCode.P,
        _ => KeyCode.None,
    };

    /// <summary>True for a code this table can hold (a member of <see cref="KeyCode"/> other than None).</summary>
    public static bool IsBindable(KeyCode code) => code != KeyCode.None && Enum.IsDefined(code);

    public KeyCode CodeOf(Key action) => _codes[(int)action];

    /// <summary>Counts the changes, so what shows the keys (a hint) rebuilds its text only after one.</summary>
    public int Version { get; private set; }

    /// <summary>Every action back on its default key.</summary>
    public void Reset()
    {
        foreach (var a in Actions) _codes[(int)a] = Default(a);
        Version++;
    }

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="code"/>, unless another action has that key: then nothing
    /// changes and <paramref name="clash"/> names that action. Binding an action to its own key is a success.
    /// </summary>
    public bool TryBind(Key action, KeyCode code, out Key clash)
    {
        clash = action;
        if (!IsBindable(code)) return false;
        foreach (var a in Actions)
            if (a != action && _codes[(int)a] == code)
            {
                clash = a;
                return false;
            }
        _codes[(int)action] = code;
        Version++;
        return true;
    }

    /// <summary>
    /// Sets every action's key at once (indexed by action), when each is bindable and none is used twice; otherwise
    /// nothing changes and the answer is false.
    /// </summary>
    public bool TryAssign(IReadOnlyList<KeyCode> codes)
    {
        if (codes.Count != _codes.Length) return false;
        for (int i = 0; i < codes.Count; i++)
        {
            if (!IsBindable(codes[i])) return false;
            for (int j = 0; j < i; j++)
                if (codes[j] == codes[i]) return false;
        }
        for (int i = 0; i < codes.Count; i++) _codes[i] = codes[i];
        Version++;
        return true;
    }

    /// <summary>The action <paramref name="code"/> does, or null.</summary>
    public Key? ActionOf(KeyCode code)
    {
        if (code == KeyCode.None) return null;
        for (int i = 0; i < _codes.Length; i++)
            if (_codes[i] == code) return (Key)i;
        // The keypad's twins, while free.
        return code switch
        {
            KeyCode.KpEnter => Key.Enter,
            KeyCode.Kp1 => Key.Digit1,
            KeyCode.Kp2 => Key.Digit2,
            KeyCode.Kp3 => Key.Digit3,
            _ => null,
        };
    }

    /// <summary>A key's name as a player reads it ("Left", "Space", "1", "Keypad 2").</summary>
    public static string NameOf(KeyCode code) => code switch
    {
        KeyCode.None => "none",
        >= KeyCode.D0 and <= KeyCode.D9 => ((char)('0' + (code - KeyCode.D0))).ToString(),
        >= KeyCode.Kp0 and <= KeyCode.Kp9 => "Keypad " + (char)('0' + (code - KeyCode.Kp0)),
        KeyCode.KpEnter => "Keypad Enter",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Minus => "-",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Equal => "=",
        KeyCode.Backslash => "\\",
        KeyCode.Grave => "`",
        _ => Enum.IsDefined(code) ? code.ToString() : "key " + ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
