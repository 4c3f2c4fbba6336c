namespace BrickVolley.Engine;

/// <summary>The buttons of a game controller the game listens to, named by their place (A is the bottom face button).</summary>
public enum PadButton { A, B, X, Y, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight, Start }

/// <summary>
/// What each pad button does: one of the keyboard's <see cref="Key"/> actions, so panels, the level list and the
/// level read a pad exactly as they read the keys. The left stick is not here: it is read as a direction
/// (<see cref="InputRouter.Stick"/>).
/// </summary>
public static class PadMap
{
    public static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    public static Key ActionOf(PadButton b) => b switch
    {
        PadButton.A => Key.Enter,
        PadButton.B => Key.Back,
        PadButton.X => Key.Digit1,
        PadButton.Y => Key.Digit2,
        PadButton.LeftShoulder => Key.Digit1,
        PadButton.RightShoulder => Key.Digit3,
        PadButton.DpadUp => Key.Up,
        PadButton.DpadDown => Key.Down,
        PadButton.DpadLeft => Key.Left,
        PadButton.DpadRight => Key.Right,
        _ => Key.Pause,
    };

    /// <summary>The pad buttons doing <paramref name="action"/>, as a player reads them ("A", "X / LB"), or empty.</summary>
    public static string NamesOf(Key action)
    {
        string names = "";
        foreach (var b in Buttons)
            if (ActionOf(b) == action) names = names.Length == 0 ? NameOf(b) : names + " / " + NameOf(b);
        return names;
    }

    public static string NameOf(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };
}
