using BrickVolley.Engine;

/// <summary>
/// Keyboard play on the desktop. Left and Right move the aim through the aim slider: a tap by one degree, a held
/// key smoothly faster the longer it is held; Space or Enter releases the volley. Down calls the balls back during
/// a volley, and 1, 2, 3 press the three booster buttons. Everything goes through the slider's and the buttons'
/// own handlers, so a keyboard volley is the same as one aimed with the slider by hand. A game controller plays
/// through the same keys (its d-pad steps as the arrows, A shoots, X/Y and the shoulders press the boosters), and
/// its left stick, leaned past the dead zone, sets the aim's angle directly to where it points.
/// </summary>
public sealed class KeyboardAim : Behaviour
{
    public GameControll? gameControll;
    public Slider? slider;
    /// <summary>The three booster buttons, pressed by 1, 2 and 3.</summary>
    public Button?[] boosters = new Button?[3];
    /// <summary>The recall button, pressed by Down while the balls are out.</summary>
    public Button? recall;

    /// <summary>Degrees one tap of an arrow key turns the aim.</summary>
    public float tapDegrees = 1f;
    /// <summary>A held arrow starts turning after this long, then speeds up at <see cref="acceleration"/>.</summary>
    public float holdDelay = 0.22f;
    /// <summary>Turning speed gained per second of holding, in degrees per second.</summary>
    public float acceleration = 160f;
    public float maxSpeed = 110f;

    float _held;
    System.Numerics.Vector2 _lastStick;

    static readonly Key[] s_boosterKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    protected override void OnFrame()
    {
        var gc = gameControll;
        var input = Runtime.Input;
        // Only while the level is in play with no panel open (a panel's keys are its own, and the back key's).
        if (gc is null || slider is null || BackDeviceGame.status != GameBackKey.Playing || gc.usingSkill)
        {
            _held = 0f;
            return;
        }

        if (!gc.endTurn)
        {
            if (input.WasPressed(Key.Down) && recall is not null && recall.SceneObject.ActiveInHierarchy) recall.Click();
            return;
        }
        for (int i = 0; i < s_boosterKeys.Length; i++)
            if (input.WasPressed(s_boosterKeys[i]) && boosters[i] is { } b && b.SceneObject.ActiveInHierarchy) b.Click();
        if (!slider.Interactable || !slider.SceneObject.ActiveInHierarchy) return;

        // Left turns the aim towards the left wall: a larger angle from +x.
        // A tap shorter than a frame (down and up in one) still counts as a press.
        var stick = input.Stick;
        if (stick.LengthSquared() > InputRouter.StickDeadZone * InputRouter.StickDeadZone && stick != _lastStick)
        {
            _lastStick = stick;
            if (!gc.shootBySlider) gc.OnPointerDown();
            // A stick leaning down aims along the lowest aim on its side.
            float degrees = MathF.Atan2(MathF.Max(stick.Y, 0f), stick.X) * 180f / MathF.PI;
            slider.Value = Math.Clamp(ValueOf(degrees), slider.MinValue, slider.MaxValue);
        }
        bool left = input.IsHeld(Key.Left) || input.WasPressed(Key.Left), right = input.IsHeld(Key.Right) || input.WasPressed(Key.Right);
        float turn = (left ? 1f : 0f) - (right ? 1f : 0f);
        if (turn == 0f) _held = 0f;
        else
        {
            float degrees = 0f;
            if (input.WasPressed(Key.Left) || input.WasPressed(Key.Right)) degrees = tapDegrees;
            else
            {
                _held += Time.UnscaledFrameDuration;
                float speed = MathF.Min(maxSpeed, MathF.Max(0f, _held - holdDelay) * acceleration);
                degrees = speed * Time.UnscaledFrameDuration;
            }
            if (!gc.shootBySlider) gc.OnPointerDown();
            float angle = AngleOf(slider.Value) + turn * degrees;
            slider.Value = Math.Clamp(ValueOf(angle), slider.MinValue, slider.MaxValue);
        }

        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter))
        {
            if (!gc.shootBySlider) gc.OnPointerDown();
            gc.OnPointerUp();
        }
    }

    /// <summary>The aim of a slider value, in degrees from +x (90: straight up).</summary>
    public static float AngleOf(float value)
    {
        var d = GameControll.SliderDirection(value);
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>The slider value aiming at <paramref name="degrees"/>, held to the slider's range; the angle falls as the value grows.</summary>
    public static float ValueOf(float degrees)
    {
        float lo = 0f, hi = 1f;
        if (degrees >= AngleOf(0f)) return 0f;
        if (degrees <= AngleOf(1f)) return 1f;
        for (int i = 0; i < 32; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (AngleOf(mid) > degrees) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }
}
