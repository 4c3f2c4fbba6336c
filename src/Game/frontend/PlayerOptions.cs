using BrickVolley.Engine;

/// <summary>
/// The player's own way to play, kept in the stored settings: the key bindings. Read once per run when the first
/// scene is built and put into the runtime; the settings pages change them through here, which stores them at once.
/// A stored value the game cannot use (a key code it does not know, a key bound twice) is logged and replaced by
/// its default, so a hand-edited or damaged file never leaves a control without a key.
/// </summary>
public static class PlayerOptions
{
    static bool s_loaded;

    internal static void ResetStatics() => s_loaded = false;

    /// <summary>Reads the stored options into the runtime, once per run.</summary>
    public static void EnsureLoaded(Runtime rt)
    {
        if (s_loaded) return;
        s_loaded = true;
        LoadBindings(rt);
    }

    static void LoadBindings(Runtime rt)
    {
        var bindings = rt.Input.Bindings;
        bindings.Reset();
        var settings = rt.Settings;
        if (settings is null) return;
        var actions = KeyBindings.Actions;
        var want = new KeyCode[actions.Length];
        var stored = new bool[actions.Length];
        foreach (var action in actions)
        {
            string key = StoredKeys.KeyBinding(action);
            want[(int)action] = KeyBindings.Default(action);
            if (!settings.HasKey(key)) continue;
            int value = settings.GetInt(key);
            if (KeyBindings.IsBindable((KeyCode)value))
            {
                want[(int)action] = (KeyCode)value;
                stored[(int)action] = true;
            }
            else Log.Warning($"Stored key binding {key} = {value} is not a key the game knows; the default {KeyBindings.NameOf(KeyBindings.Default(action))} is used.");
        }
        // A key stored for two actions: each of them that clashes goes back to its default, until none clash.
        for (int round = 0; round < actions.Length; round++)
        {
            bool changed = false;
            foreach (var a in actions)
            {
                if (!stored[(int)a]) continue;
                foreach (var b in actions)
                    if (b != a && want[(int)b] == want[(int)a])
                    {
                        Log.Warning($"Stored key binding {StoredKeys.KeyBinding(a)} = {KeyBindings.NameOf(want[(int)a])} is {b}'s key too; the default {KeyBindings.NameOf(KeyBindings.Default(a))} is used.");
                        want[(int)a] = KeyBindings.Default(a);
                        stored[(int)a] = false;
                        changed = true;
                        break;
                    }
            }
            if (!changed) break;
        }
        if (!bindings.TryAssign(want)) Log.Warning("The stored key bindings could not be untangled; every key is back to its default.");
    }

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="code"/> and stores it; null when done, else the player's
    /// one-line reason it was refused.
    /// </summary>
    public static string? Bind(Runtime rt, Key action, KeyCode code)
    {
        var bindings = rt.Input.Bindings;
        if (!KeyBindings.IsBindable(code)) return "That key can't be used.";
        if (!bindings.TryBind(action, code, out var clash))
            return $"{KeyBindings.NameOf(code)} is already \"{ActionName(clash)}\".";
        rt.Settings?.SetInt(StoredKeys.KeyBinding(action), (int)code);
        return null;
    }

    /// <summary>Every key back to its default; the stored bindings say so too.</summary>
    public static void ResetBindings(Runtime rt)
    {
        rt.Input.Bindings.Reset();
        foreach (var action in KeyBindings.Actions) rt.Settings?.SetInt(StoredKeys.KeyBinding(action), (int)KeyBindings.Default(action));
    }

    /// <summary>What an action does, as the controls page lists it.</summary>
    public static string ActionName(Key action) => action switch
    {
        Key.Left => "Aim left / previous",
        Key.Right => "Aim right / next",
        Key.Up => "Up / previous",
        Key.Down => "Down / call balls back",
        Key.Space => "Shoot / press",
        Key.Enter => "Shoot / press (2nd key)",
        Key.Back => "Back / pause",
        Key.PageUp => "Level list: page up",
        Key.PageDown => "Level list: page down",
        Key.Digit1 => "Double the balls",
        Key.Digit2 => "Halve the bricks",
        Key.Digit3 => "Clear a line",
        Key.Pause => "Pause / resume",
        _ => action.ToString(),
    };
}
