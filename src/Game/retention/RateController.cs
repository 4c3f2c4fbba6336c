using System.Collections;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The rate prompt: five seconds of game time after its object starts, it shows <see cref="rateUs"/> unless the
/// player has already rated, and then only at the first ask of a calendar day (the daily timer). <see cref="Rate"/>
/// remembers the consent for good and opens the game's store page. A prompt that is due waits for a quiet moment
/// (<see cref="PromptGate"/>) before the day is asked for, so it neither stacks on a panel nor loses the day to one.
/// </summary>
public sealed class RateController : Behaviour
{
    public const string DontShowAgainKey = StoredKeys.RateDontShowAgain;

    /// <summary>Game seconds from the start to the decision.</summary>
    public const float StartDelaySeconds = 5f;

    /// <summary>The rate panel; may be absent (the day is still used up).</summary>
    public SceneObject? rateUs;

    readonly WaitSeconds _startDelay = new(StartDelaySeconds);

    protected override void OnFirstFrame() => StartSequence(AskAfterDelay());

    IEnumerator AskAfterDelay()
    {
        yield return _startDelay;
        if ((Runtime.Settings?.GetInt(DontShowAgainKey) ?? 0) != 0) yield break;
        while (rateUs is not null && !PromptGate.Take(Runtime)) yield return Wait.Frame;
        var timer = TimerController.Instance;
        if (timer is null)
        {
            Log.Warning("Rate prompt: no daily timer is running; the prompt is not shown.");
            yield break;
        }
        // Asking uses up the day, shown or not.
        if (!timer.HasDailyRateUs()) yield break;
        rateUs?.SetActive(true);
    }

    /// <summary>The rate panel's button: never ask again, and open the store page.</summary>
    public void Rate()
    {
        var settings = Runtime.Settings;
        if (settings is not null)
        {
            settings.SetInt(DontShowAgainKey, 1);
            settings.Save();
        }
        var link = StoreLink.For(settings);
        if (!Runtime.Services.Links.Open(link)) Log.Warning("Rate prompt: the store page could not be opened.");
    }
}
