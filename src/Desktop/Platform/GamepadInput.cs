using System.Numerics;
using BrickVolley.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BrickVolley.Desktop;

/// <summary>
/// The first game controller, read through the desktop library each frame and handed to the input router as pad
/// notices: plugging in and out, button presses and releases, and the left stick when it moved. What each button
/// does is the engine's <see cref="PadMap"/>; only the library's names for the buttons are here.
/// </summary>
internal sealed class GamepadInput
{
    const int Pad = 0;
    /// <summary>Stick changes smaller than this are not sent: a resting stick jitters.</summary>
    const float StickStep = 0.02f;

    static readonly (GamepadButton From, PadButton To)[] s_buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    bool _connected;
    Vector2 _stick;

    public void Poll(InputRouter input)
    {
        bool connected = IsGamepadAvailable(Pad);
        if (connected != _connected)
        {
            _connected = connected;
            input.PadPlug(connected);
            _stick = Vector2.Zero;
            if (connected) BrickVolley.Engine.Log.Info("Game controller connected: " + GetGamepadName_(Pad));
            else BrickVolley.Engine.Log.Info("Game controller disconnected");
        }
        if (!connected) return;
        foreach (var (from, to) in s_buttons)
        {
            if (IsGamepadButtonPressed(Pad, from)) input.PadButtonDown(to);
            if (IsGamepadButtonReleased(Pad, from)) input.PadButtonUp(to);
        }
        // The library's y grows downwards; the router's grows upwards.
        var stick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (Vector2.DistanceSquared(stick, _stick) > StickStep * StickStep)
        {
            _stick = stick;
            input.PadStick(stick);
        }
    }
}
