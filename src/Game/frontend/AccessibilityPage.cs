using BrickVolley.Engine;

/// <summary>
/// The accessibility page: the colour-blind friendly palette, the text size, reduced motion and the effects'
/// volume, each stored at once (<see cref="PlayerOptions"/>). The volume has a slider for the mouse and − / +
/// buttons for the keys and the pad.
/// </summary>
public sealed class AccessibilityPage : Behaviour
{
    public Label? colourText, textSizeText, motionText, volumeText;
    public Slider? volume;

    /// <summary>The − and + buttons' step.</summary>
    public const float VolumeStep = 0.1f;

    bool _showing;

    protected override void OnActivate() => Show();

    public void ButColourBlind()
    {
        ControlSound.instance?.PlaySoundButton();
        PlayerOptions.SetColourBlind(Runtime, !PlayerOptions.colourBlind);
        Show();
    }

    public void ButTextSize()
    {
        ControlSound.instance?.PlaySoundButton();
        PlayerOptions.NextTextSize(Runtime);
        Show();
    }

    public void ButReduceMotion()
    {
        ControlSound.instance?.PlaySoundButton();
        PlayerOptions.SetReduceMotion(Runtime, !PlayerOptions.reduceMotion);
        Show();
    }

    /// <summary>The − (-1) or + (+1) button.</summary>
    public void ButVolume(int direction)
    {
        PlayerOptions.SetEffectsVolume(Runtime, MathF.Round((PlayerOptions.effectsVolume + direction * VolumeStep) * 10f) / 10f);
        Show();
        // Heard at the new volume.
        ControlSound.instance?.PlaySoundButton();
    }

    /// <summary>The slider moved (by the player: the page's own updates are ignored).</summary>
    public void OnVolumeSlider(float value)
    {
        if (_showing) return;
        PlayerOptions.SetEffectsVolume(Runtime, value);
        ShowVolume();
    }

    void Show()
    {
        if (colourText is not null) colourText.Text = PlayerOptions.colourBlind ? "Colour-blind friendly: On" : "Colour-blind friendly: Off";
        if (textSizeText is not null) textSizeText.Text = "Text size: " + PlayerOptions.textSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        if (motionText is not null) motionText.Text = PlayerOptions.reduceMotion ? "Reduce motion: On" : "Reduce motion: Off";
        ShowVolume();
        _showing = true;
        if (volume is not null) volume.Value = PlayerOptions.effectsVolume;
        _showing = false;
    }

    void ShowVolume()
    {
        if (volumeText is not null)
            volumeText.Text = "Effects volume: " + ((int)MathF.Round(PlayerOptions.effectsVolume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
