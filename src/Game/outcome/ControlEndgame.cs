using System.Collections;
using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Services;

/// <summary>
/// The level-end panel, won or lost: the title, the stars lit one by one, the level's star record, and the way
/// on: next level, retry or the menu. The controller has decided the outcome (<see cref="win"/>) before it opens.
/// The same panel serves every level played in the scene, so everything it shows is set again at each opening.
/// </summary>
public sealed class ControlEndgame : Behaviour
{
    public const float StarSeconds = 0.5f;
    /// <summary>Leaving delay when an interstitial may be showing (placement AFTER).</summary>
    public const float LeaveAfterAds = 0.2f;

    public const string RetryText = "Retry";
    public const string WatchAgainText = "Watch again";

    /// <summary>The outcome to show: true for a win.</summary>
    public static bool win;

    public SceneObject? imgComplete;
    public SceneObject? imgFail;
    public Label? txtStage;
    public SceneObject? butNext;
    /// <summary>"Menu", beside Next or Retry.</summary>
    public SceneObject? butMenu;
    /// <summary>The card behind the panel's contents; it ends under the last button that shows.</summary>
    public Panel? card;
    public SceneObject? butReplay;
    public Button? butWatchAds;
    /// <summary>"Watch": plays the replay of the level just ended.</summary>
    public SceneObject? butWatchReplay;
    public EffectStar?[] effectStar = new EffectStar?[3];
    /// <summary>Stars to light.</summary>
    public int unitStar;
    /// <summary>The reward caption, shown on a win only; the reward itself is written by the controller.</summary>
    public SceneObject? rewardLine;

    readonly WaitSeconds _starWait = new(StarSeconds);
    readonly WaitSeconds _leaveWait = new(0f);
    // Set by the first button that leaves the panel: a second tap during the leaving delay would otherwise
    // add another level to "next" or start the level twice.
    bool _leaving;

    internal static void ResetStatics() => win = false;

    protected override void OnActivate()
    {
        _leaving = false;
        BackDeviceGame.status = GameBackKey.LevelEnd;
        var gc = GameControll.instane;
        // The reward line is written right after the panel opens, and only for a level that pays one.
        if (gc?.endPanelDiamondText is { } reward) reward.Text = "";
        bool hasNext = HasNextLevel();
        ReplayRecorder.Finish(win, gc?.score ?? 0, gc?.star ?? 0, Runtime.Settings);
        BrickVolley.Game.Daily.DailyRun.Finished(win, gc?.score ?? 0, gc?.star ?? 0);
        BrickVolley.Game.Endless.EndlessRun.Finished(gc?.score ?? 0, gc?.endlessRows ?? 0);
        // A replay's end offers it again and the way out; nothing of a real level's end is paid or sent.
        bool replay = ReplayPlayer.Playing;
        if (win)
        {
            ControlSound.instance?.PlaySoundWin();
            imgComplete?.SetActive(true);
            imgFail?.SetActive(false);
            // After the last shipped level there is nowhere to go on: the panel offers the level again.
            butNext?.SetActive(hasNext);
            butReplay?.SetActive(!hasNext);
            rewardLine?.SetActive(true);
            int star = gc?.star ?? 0;
            // A win without a star (nothing broken) lights none, not the count of the previous win.
            unitStar = star is >= 1 and <= 3 ? star : 0;
            StartSequence(AnimStar());
            if (!replay)
            {
                RecordStars();
                AdsController.instance.showAds();
                Prefs.SetInt(StoredKeys.Coins, Prefs.GetInt(StoredKeys.Coins) + Prices.CoinsPerWin);
                GameAnalytics.SendWithLevel(AnalyticsEvents.GameWin, AnalyticsEvents.GameWinLevel, GameControll.levelPlaying);
            }
        }
        else
        {
            ControlSound.instance?.PlaySoundEndGameFail();
            imgFail?.SetActive(true);
            butReplay?.SetActive(true);
            imgComplete?.SetActive(false);
            butNext?.SetActive(false);
            rewardLine?.SetActive(false);
            unitStar = 0;
            if (!replay)
            {
                AdsController.instance.showAds();
                GameAnalytics.SendWithLevel(AnalyticsEvents.GameLose, AnalyticsEvents.GameLoseLevel, GameControll.levelPlaying);
            }
        }
        if (txtStage is not null)
            txtStage.Text = BrickVolley.Game.Endless.EndlessRun.Active
                ? $"{gc?.endlessRows ?? 0} rows · {BrickVolley.Game.Endless.EndlessRun.BestText(Runtime.Settings)}"
                : Stages.StageText(GameControll.levelPlaying);
        if (butWatchAds is not null)
        {
            // The video's reward goes with the next level, so it is offered on a win that has one.
            butWatchAds.SceneObject.SetActive(win && hasNext);
            butWatchAds.Interactable = AdsController.instance.IsRewardedAdLoaded();
        }
        if (butReplay?.GetChild(0).GetComponent<Label>() is { } again) again.Text = replay ? WatchAgainText : RetryText;
        if (replay)
        {
            butNext?.SetActive(false);
            butReplay?.SetActive(true);
            butWatchAds?.SceneObject.SetActive(false);
            rewardLine?.SetActive(false);
            gc?.endPanelDiamondText?.SceneObject.SetActive(false);
        }
        else gc?.endPanelDiamondText?.SceneObject.SetActive(true);
        butWatchReplay?.SetActive(!replay && ReplayRecorder.Last is not null);
        LayOutButtons();
    }

    /// <summary>
    /// Stacks the button rows that show under the last line of text (the reward on a paid win, else the score)
    /// and ends the card under them: a loss or a replay's end shows fewer rows, and leaves no hole where the
    /// others would stand.
    /// </summary>
    void LayOutButtons()
    {
        var textEnd = rewardLine is { ActiveSelf: true } ? Design.EndRewardRect : Design.EndScoreRect;
        float y = textEnd.Y + textEnd.W + Design.EndButtonsGap;
        // The rows are laid out in the card's own design place; on a screen taller than the layout the panel has
        // been moved down with the rest of the middle, and the rows go with it.
        float shift = card is null ? 0f : card.LayoutRect.Y - Design.EndCardRect.Y;
        PlaceRow(butMenu, y + shift);
        PlaceRow(butNext, y + shift);
        PlaceRow(butReplay, y + shift);
        y += Design.EndNextRect.W + Design.EndRowGap;
        if (butWatchAds is { } watch && watch.SceneObject.ActiveSelf)
        {
            PlaceRow(watch.SceneObject, y + shift);
            y += Design.EndWatchRect.W + Design.EndRowGap;
        }
        if (butWatchReplay is { ActiveSelf: true })
        {
            PlaceRow(butWatchReplay, y + shift);
            y += Design.EndWatchReplayRect.W + Design.EndRowGap;
        }
        if (card is not null) card.Size = card.Size with { Y = y - Design.EndRowGap + Design.EndCardBottomMargin - Design.EndCardRect.Y };
    }

    static void PlaceRow(SceneObject? row, float top)
    {
        if (row is null) return;
        row.Position = row.Position with { Y = top };
    }

    /// <summary>A playable level after the one played (see <see cref="GameControll.LastLevel"/>).</summary>
    static bool HasNextLevel() => GameControll.levelPlaying < (GameControll.instane?.LastLevel ?? 0);

    IEnumerator AnimStar()
    {
        for (int i = 0; i < unitStar; i++)
        {
            yield return _starWait;
            if (i < effectStar.Length) effectStar[i]?.Win();
        }
    }

    /// <summary>The best star count of the level being played; it never goes down.</summary>
    static void RecordStars()
    {
        var gc = GameControll.instane;
        if (gc is null) return;
        string key = StoredKeys.StarRecord(GameControll.levelPlaying);
        if (Prefs.GetInt(key) < gc.star) Prefs.SetInt(key, gc.star);
    }

    /// <summary>Records a win without opening the panel: the best star count of the level, then the win events.</summary>
    public static void SetEndGame()
    {
        RecordStars();
        GameAnalytics.SendWithLevel(AnalyticsEvents.GameWin, AnalyticsEvents.GameWinLevel, GameControll.levelPlaying);
    }

    float LeaveDelay()
    {
        var gc = GameControll.instane;
        return gc is not null && gc.placementIntersAds == GameControll.PlacementIntersAds.AFTER ? LeaveAfterAds : 0f;
    }

    /// <summary>Clears the board for a level started in place: the board root back at the origin, every pooled object off.</summary>
    internal static void ClearBoard()
    {
        var registry = ObjectPoolerManager.Instance;
        if (registry is null) return;
        registry.SceneObject.Position = System.Numerics.Vector2.Zero;
        registry.OffAllObject();
    }

    internal static void SetStartBalls()
    {
        if (Stages.TryStartingBalls(GameControll.startBalls, GameControll.levelPlaying, out int balls)) GameControll.totalBall = balls;
    }

    public void ButtonRetry()
    {
        if (_leaving) return;
        _leaving = true;
        if (ReplayPlayer.Playing)
        {
            ReplayPlayer.instance!.ButtonAgain();
            return;
        }
        ControlSound.instance?.PlaySoundButton();
        ClearBoard();
        SetStartBalls();
        StartSequence(CallNewLevel(LeaveDelay()));
    }

    public void ButtonNext()
    {
        if (_leaving) return;
        // No level after the last shipped one: the level is played again (the panel offers retry there).
        if (!HasNextLevel())
        {
            ButtonRetry();
            return;
        }
        _leaving = true;
        ControlSound.instance?.PlaySoundButton();
        ClearBoard();
        GameControll.levelPlaying += 1;
        SetStartBalls();
        StartSequence(CallNewLevel(LeaveDelay()));
    }

    /// <summary>Back to the start menu.</summary>
    public void ButtonClose()
    {
        if (_leaving) return;
        _leaving = true;
        if (ReplayPlayer.Playing)
        {
            ReplayPlayer.instance!.ButtonClose();
            return;
        }
        ControlSound.instance?.PlaySoundButton();
        ClearBoard();
        StartSequence(CallSceneMenu(LeaveDelay()));
    }

    /// <summary>A video for <see cref="Prices.VideoDiamonds"/> diamonds, then the next level at once; the diamonds come when the video reports the reward.</summary>
    public void ButtonWatch()
    {
        if (_leaving) return;
        if (butWatchAds is not null) butWatchAds.Interactable = false;
        AdsController.instance.ShowRewardAds(static () =>
        {
            Prefs.SetInt(StoredKeys.DiamondAmount, Prefs.GetInt(StoredKeys.DiamondAmount) + Prices.VideoDiamonds);
            GameControll.instane?.SetDiamondsTexts();
            GameControll.instane?.diamondGain?.Show(Prices.VideoDiamonds);
        });
        ButtonNext();
    }

    /// <summary>"Watch": the level just ended, played again from its replay in a fresh level scene.</summary>
    public void ButtonWatchReplay()
    {
        if (_leaving || ReplayRecorder.Last is not { } last) return;
        _leaving = true;
        ControlSound.instance?.PlaySoundButton();
        ReplayPlayer.pending = last;
        Runtime.Scenes.Load(LevelScene.Number);
    }

    public IEnumerator CallNewLevel(float time)
    {
        _leaveWait.Seconds = time;
        yield return _leaveWait;
        GameControll.instane?.StartPlay();
        SceneObject.SetActive(false);
    }

    public IEnumerator CallSceneMenu(float time)
    {
        _leaveWait.Seconds = time;
        yield return _leaveWait;
        Runtime.Scenes.Load(GameScenes.HomeScene);
    }
}
