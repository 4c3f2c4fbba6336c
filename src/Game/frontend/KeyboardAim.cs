using BrickVolley.Engine;

/// <summary>
/// Keyboard play on the desktop: Left and Right move the aim slider, Space or Enter releases the volley. It goes
/// through the slider's own handlers, so a keyboard volley is the same as one aimed with the slider by hand.
/// </summary>
public sealed class KeyboardAim : Behaviour
{
    public GameControll? gameControll;
    public Slider? slider;

    /// <summary>Slider travel per second while an arrow key is held (the whole track in about 1.2 s).</summary>
    public float speed = 0.8f;

    protected override void OnFrame()
    {
        var gc = gameControll;
        var input = Runtime.Input;
        // Only while the level is in play with no panel open (a panel's keys are the back key's).
        if (gc is null || slider is null || !slider.Interactable || BackDeviceGame.status != GameBackKey.Playing || gc.usingSkill) return;
        if (!slider.SceneObject.ActiveInHierarchy) return;

        float move = (input.IsHeld(Key.Right) ? 1f : 0f) - (input.IsHeld(Key.Left) ? 1f : 0f);
        if (move != 0f && gc.endTurn)
        {
            if (!gc.shootBySlider) gc.OnPointerDown();
            // The slider's direction is the game's: a higher value aims further right.
            slider.Value = Math.Clamp(slider.Value + move * speed * Time.UnscaledFrameDuration, slider.MinValue, slider.MaxValue);
        }

        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter))
        {
            if (!gc.shootBySlider) gc.OnPointerDown();
            gc.OnPointerUp();
        }
    }
}
