using BrickVolley.Engine;

/// <summary>
/// The player's own way to play, kept in the stored settings: the key bindings, the colour-blind friendly palette,
/// the text size, reduced motion and the effects' volume. Read once per run when the first
/// scene is built and put into the runtime; the settings pages change them through here, which stores them at once.
/// A stored value the game cannot use (a key code it does not know, a key bound twice) is logged and replaced by
/// its default, so a hand-edited or damaged file never leaves a control without a key.
/// </summary>
public static class PlayerOptions
{
    static bool s_loaded;

    /// <summary>The friendly brick palette and the shape cues are on.</summary>
    public static bool colourBlind;
    /// <summary>No flashes, fewer broken pieces, no pulsing. Nothing that plays changes: only looks.</summary>
    public static bool reduceMotion;
    /// <summary>Text size in per cent, one of <see cref="StoredKeys.TextSizes"/>.</summary>
    public static int textSize = 100;
    public static float effectsVolume = 1f;

    internal static void ResetStatics()
    {
        s_loaded = false;
        colourBlind = reduceMotion = false;
        textSize = 100;
        effectsVolume = 1f;
    }

    /// <summary>Reads the stored options into the runtime, once per run.</summary>
    public static void EnsureLoaded(Runtime rt)
    {
        if (s_loaded) return;
        s_loaded = true;
        LoadBindings(rt);
        var settings = rt.Settings;
        if (settings is not null)
        {
            colourBlind = ReadSwitch(settings, StoredKeys.ColourBlind);
            reduceMotion = ReadSwitch(settings, StoredKeys.ReduceMotion);
            textSize = 100;
            if (settings.HasKey(StoredKeys.TextSize))
            {
                int size = settings.GetInt(StoredKeys.TextSize);
                if (Array.IndexOf(StoredKeys.TextSizes, size) >= 0) textSize = size;
                else Log.Warning($"Stored {StoredKeys.TextSize} = {size} is not 100, 125 or 150; 100 % is used.");
            }
            effectsVolume = 1f;
            if (settings.HasKey(StoredKeys.EffectsVolume))
            {
                float v = settings.GetFloat(StoredKeys.EffectsVolume);
                if (float.IsFinite(v) && v is >= 0f and <= 1f) effectsVolume = v;
                else Log.Warning($"Stored {StoredKeys.EffectsVolume} = {v} is not between 0 and 1; full volume is used.");
            }
        }
        Apply(rt);
    }

    static bool ReadSwitch(StoredSettings settings, string key)
    {
        if (!settings.HasKey(key)) return false;
        int v = settings.GetInt(key);
        if (v is 0 or 1) return v == 1;
        Log.Warning($"Stored {key} = {v} is not 0 or 1; off is used.");
        return false;
    }

    /// <summary>Puts the text size and the volume into the runtime.</summary>
    static void Apply(Runtime rt)
    {
        rt.Rendering.TextScale = textSize / 100f;
        rt.SoundVolume = effectsVolume;
    }

    public static void SetColourBlind(Runtime rt, bool on)
    {
        colourBlind = on;
        rt.Settings?.SetInt(StoredKeys.ColourBlind, on ? 1 : 0);
    }

    public static void SetReduceMotion(Runtime rt, bool on)
    {
        reduceMotion = on;
        rt.Settings?.SetInt(StoredKeys.ReduceMotion, on ? 1 : 0);
    }

    /// <summary>The next of the text sizes, after the largest the first again.</summary>
    public static void NextTextSize(Runtime rt)
    {
        int at = Array.IndexOf(StoredKeys.TextSizes, textSize);
        textSize = StoredKeys.TextSizes[(at + 1) % StoredKeys.TextSizes.Length];
        rt.Settings?.SetInt(StoredKeys.TextSize, textSize);
        Apply(rt);
    }

    public static void SetEffectsVolume(Runtime rt, float volume)
    {
        effectsVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        rt.Settings?.SetFloat(StoredKeys.EffectsVolume, effectsVolume);
        Apply(rt);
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
