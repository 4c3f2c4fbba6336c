using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Daily;

/// <summary>
/// The daily level's card over the menu: today's date, whether its level is proven (the bot's check runs beside
/// the game and its progress shows), the streak, today's best score and stars, and Play once the level is ready.
/// Texts change only when what they say changes.
/// </summary>
public sealed class DailyPanel : Behaviour
{
    public Label? dateText, statusText, streakText, bestText;
    public Image? progressBar;
    public SceneObject? progressTrack;
    public readonly Image?[] stars = new Image?[3];
    public Color starOn = Color.White, starOff = Color.White;
    public Button? playButton;
    public SceneObject? panelLoading;

    DateOnly _day;
    DailyStatus _status = (DailyStatus)(-1);
    int _percent = -1;
    DailyProof? _proof;

    protected override void OnActivate()
    {
        _status = (DailyStatus)(-1);
        _percent = -1;
        _day = DailyRun.Today(Runtime);
        if (dateText is not null) dateText.Text = DailyRun.Shown(_day) + " (UTC)";
        int streak = DailyRun.Streak(Runtime.Settings, _day);
        if (streakText is not null) streakText.Text = streak.ToString(CultureInfo.InvariantCulture);
        var (score, won) = DailyRun.Best(Runtime.Settings, _day);
        bestText?.SetNumber(score);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } star) star.Color = i < won ? starOn : starOff;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        // The day may turn while the card is open.
        var today = DailyRun.Today(Runtime);
        if (today != _day)
        {
            OnActivate();
            return;
        }
        var status = DailyRun.Status(Runtime, _day, out _proof, out float progress, out var why);
        int percent = status == DailyStatus.Checking ? (int)(progress * 100f) : 100;
        if (status == _status && percent == _percent) return;
        _status = status;
        _percent = percent;
        if (statusText is not null)
            statusText.Text = status switch
            {
                DailyStatus.Ready => $"Proven winnable by the bot, {_proof!.Stars} star{(_proof.Stars == 1 ? "" : "s")} in {_proof.Volleys} volleys",
                DailyStatus.Checking => $"Checking today's level ... {percent.ToString(CultureInfo.InvariantCulture)}%",
                _ => why ?? "Today's level is not available.",
            };
        progressTrack?.SetActive(status == DailyStatus.Checking);
        if (progressBar is not null) progressBar.FillAmount = percent / 100f;
        if (playButton is not null) playButton.Interactable = status == DailyStatus.Ready;
    }

    /// <summary>Today's level, once proven: written as a pack of one level and played behind the loading panel.</summary>
    public void ButtonPlay()
    {
        ControlSound.instance?.PlaySoundButton();
        if (_status != DailyStatus.Ready || _proof is null) return;
        if (!DailyRun.Enter(Runtime, DailyLevel.Candidate(_day, _proof.Candidate)))
        {
            if (statusText is not null) statusText.Text = "Today's level could not be written to the data folder.";
            return;
        }
        panelLoading?.SetActive(true);
    }

    public void ButtonClose()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceStart.status = BrickVolley.Game.Rules.MenuBackKey.Menu;
        SceneObject.SetActive(false);
    }
}
