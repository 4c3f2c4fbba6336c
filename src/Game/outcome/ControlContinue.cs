using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Services;

/// <summary>
/// The continue offer after the first fail of a level attempt: pay 100 diamonds or watch a video within a
/// countdown, and the board is pushed back up four rows; declining or letting the time run out loses the level.
/// </summary>
public sealed class ControlContinue : Behaviour
{
    public const float LeaveSeconds = 0.1f;

    public SceneObject? panelEndgame;
    /// <summary>Length of the countdown in seconds.</summary>
    public float timeBuyRubyStart = 5f;
    public Image? imgTimeRun;
    public Button? butWatchAds;
    /// <summary>Time left in seconds.</summary>
    public float timeBuyRuby;
    /// <summary>The diamond button and its label: disabled with the price in red while the balance is short of it.</summary>
    public Button? butContinueDiamonds;
    public Label? priceText;
    public Color priceShortColor = new(0.91f, 0.33f, 0.29f);
    /// <summary>Says "Not enough diamonds" for a press on the diamond button without the price.</summary>
    public MenuNotice? notice;
    public const string NotEnoughText = "Not enough diamonds";
    Color _priceColor;

    // Once the offer is decided (paid, video, declined, timed out) the other buttons do nothing: a tap on
    // "continue" in the moment before the loss panel opens would otherwise both lose and continue the level.
    bool _decided;
    readonly WaitSeconds _leave = new(LeaveSeconds);

    protected override void OnCreate()
    {
        if (priceText is not null) _priceColor = priceText.Color;
    }

    protected override void OnActivate()
    {
        _decided = false;
        notice?.SceneObject.SetActive(false);
        ShowPriceState();
        if (butWatchAds is not null) butWatchAds.Interactable = AdsController.instance.IsRewardedAdLoaded();
        BackDeviceGame.status = GameBackKey.ContinueOffer;
        timeBuyRuby = timeBuyRubyStart;
        if (imgTimeRun is not null) imgTimeRun.FillAmount = 1f;
        GameAnalytics.SendWithLevel(AnalyticsEvents.GameOutOfMove, AnalyticsEvents.GameOutOfMoveLevel, GameControll.levelPlaying);
    }

    /// <summary>The diamond button as the balance allows: the balance may change while the offer shows.</summary>
    void ShowPriceState()
    {
        bool affordable = Prefs.GetInt(StoredKeys.DiamondAmount) >= Prices.Continue;
        if (butContinueDiamonds is not null && butContinueDiamonds.Interactable != affordable) butContinueDiamonds.Interactable = affordable;
        if (priceText is not null) priceText.Color = affordable ? _priceColor : priceShortColor;
    }

    /// <summary>A press on the diamond button without the price: the click and a short notice; the offer stays.</summary>
    public void NotEnoughDiamonds()
    {
        if (_decided) return;
        ControlSound.instance?.PlaySoundButton();
        notice?.Show(NotEnoughText);
    }

    protected override void OnFrame()
    {
        ShowPriceState();
        timeBuyRuby -= Time.FrameDuration;
        if (imgTimeRun is not null) imgTimeRun.FillAmount = timeBuyRubyStart > 0f ? timeBuyRuby / timeBuyRubyStart : 0f;
        if (timeBuyRuby <= 0f && !_decided) Lose();
    }

    public void ButtonContinueDiamonds()
    {
        if (_decided) return;
        int amount = Prefs.GetInt(StoredKeys.DiamondAmount);
        if (amount < Prices.Continue)
        {
            NotEnoughDiamonds();
            return;
        }
        _decided = true;
        Prefs.SetInt(StoredKeys.DiamondAmount, amount - Prices.Continue);
        GameControll.instane?.SetDiamondsTexts();
        ControlSound.instance?.PlaySoundButton();
        GameControll.instane?.FinishAds();
        BackDeviceGame.status = GameBackKey.Busy;
    }

    /// <summary>Continue by video: granted at once, whether the video is shown or watched to the end.</summary>
    public void ButtonContinue()
    {
        if (_decided) return;
        _decided = true;
        ControlSound.instance?.PlaySoundButton();
        AdsController.instance.ShowRewardAds(null);
        GameControll.finishAdsVideo = true;
        GameControll.instane?.FinishAds();
        BackDeviceGame.status = GameBackKey.Busy;
    }

    /// <summary>Declines the offer: the level is lost.</summary>
    public void ButtonClose()
    {
        if (_decided) return;
        ControlSound.instance?.PlaySoundButton();
        Lose();
    }

    void Lose()
    {
        _decided = true;
        ControlEndgame.win = false;
        StartSequence(ShowEndGame());
    }

    public System.Collections.IEnumerator ShowEndGame()
    {
        yield return _leave;
        panelEndgame?.SetActive(true);
        SceneObject.SetActive(false);
    }
}
