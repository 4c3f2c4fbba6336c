using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The settings' switch for the ads between levels (the interstitial card and the level's banner): off until the
/// player turns it on, stored under <see cref="StoredKeys.AdsRewardedOnly"/> (0 on, 1 off). Rewarded videos, which
/// the player asks for, are not its business. A change counts from the next level on.
/// </summary>
public sealed class AdsSwitch : Behaviour
{
    public Label? text;

    protected override void OnActivate() => Show();

    public void ButAds()
    {
        ControlSound.instance?.PlaySoundButton();
        var settings = Runtime.Settings;
        if (settings is null) return;
        bool on = !StoredKeys.AllAdsOn(settings);
        settings.SetInt(StoredKeys.AdsRewardedOnly, on ? 0 : 1);
        Show();
    }

    void Show()
    {
        if (text is not null) text.Text = StoredKeys.AllAdsOn(Runtime.Settings) ? "Level ads On" : "Level ads Off";
    }
}
