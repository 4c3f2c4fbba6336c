using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> in the level scene: the level starts as it started then (its random draws, its ball
/// count), and between volleys the player's boosters and launch direction are put in again; during a volley its
/// speed-ups and its recall come on the physics step they came on, whatever the frame rate or the playing speed.
/// The progress on the install is not touched: while a replay plays, the stored settings are a scratch copy
/// (<see cref="Prefs.BeginScratch"/>). The speed is ×1, ×2 or ×4 of game time; skip runs the rest at once, fast.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    /// <summary>The replay the next level scene plays; set before the scene loads (like the level to play).</summary>
    public static Replay? pending;
    public static ReplayPlayer? instance;

    /// <summary>True from the level start of a replay until its scene is left.</summary>
    public static bool Playing => instance is { Replay: not null } p && !p.IsDestroyed;

    public const float SkipSpeed = 16f;
    public static readonly float[] Speeds = [1f, 2f, 4f];

    public GameControll? gameControll;
    public DestroyButtonsController? destroyer;
    public Label? txtTitle;
    public Label? txtState;
    public SceneObject? bar;

    public Replay? Replay { get; private set; }
    /// <summary>Volleys launched so far.</summary>
    public int Played { get; private set; }
    public float Speed { get; private set; } = 1f;
    /// <summary>The replay is over: the level ended, or the replay had no more volleys.</summary>
    public bool Finished { get; private set; }
    /// <summary>Once finished: the play came to the outcome, score and stars the file records.</summary>
    public bool Matched { get; private set; }
    /// <summary>Once finished: "won", "lost", or "playing" when the replay ran out of volleys first.</summary>
    public string Reached { get; private set; } = "";
    /// <summary>Once finished: what the play came to, in words.</summary>
    public string ReachedOutcome { get; private set; } = "";

    int _booster;
    bool _continued;
    long _volleyStart;
    int _nextSpeedUp;
    bool _recalled;
    Routine? _timings;

    internal static void ResetStatics()
    {
        pending = null;
        instance = null;
    }

    protected override void OnCreate()
    {
        instance = this;
        _timings = new Routine(VolleyTimings);
    }

    protected override void OnDestroyed()
    {
        if (Replay is not null) Prefs.EndScratch();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the pending replay for the level starting now, with its stored settings in a scratch copy; null when none is pending.</summary>
    internal static Replay? TakePending()
    {
        var r = pending;
        pending = null;
        if (r is null || instance is null) return null;
        Prefs.BeginScratch();
        instance.Replay = r;
        return r;
    }

    /// <summary>The level has started: the random source and the ball count as they were when the replay was recorded.</summary>
    internal void Begin(GameControll gc)
    {
        var r = Replay!;
        Runtime.Reseed(r.Seed, r.Draws);
        GameControll.totalBall = r.Balls;
        gc.tutorial?.SetActive(false);
        // The bar's close is the way out; the pause menu's restart and menu belong to a level in play.
        Runtime.Find("buttonPause")?.SetActive(false);
        Played = 0;
        _booster = 0;
        _continued = false;
        Finished = false;
        SetSpeed(1f);
        bar?.SetActive(true);
        if (txtTitle is not null) txtTitle.Text = "Replay \u00b7 " + Title(r);
        ShowState();
    }

    static string Title(Replay r) => r.Source.Kind switch
    {
        ReplaySource.DailyKind => "Daily " + r.Source.Date,
        ReplaySource.EndlessKind => "Endless run",
        _ => Stages.StageText(r.Source.Level),
    };

    public void SetSpeed(float speed)
    {
        Speed = speed;
        if (Time.TimeScale != 0f) Time.TimeScale = speed;
        ShowState();
    }

    public void ButtonSpeed(int i) => SetSpeed(Speeds[Math.Clamp(i, 0, Speeds.Length - 1)]);

    public void ButtonSkip() => SetSpeed(SkipSpeed);

    void ShowState()
    {
        if (txtState is null || Replay is null) return;
        txtState.Text = Finished
            ? (Matched ? "Same result: " : "Came to ") + ReachedOutcome
            : string.Create(CultureInfo.InvariantCulture, $"Volley {Math.Min(Played + 1, Replay.Volleys.Count)} of {Replay.Volleys.Count} \u00b7 \u00d7{Speed:0}");
    }

    protected override void OnFrame()
    {
        var gc = gameControll;
        if (Replay is null || gc is null || Finished) return;
        // The pause panel holds the time at 0 and gives back 1: the replay keeps its own speed.
        if (Time.TimeScale != 0f && Time.TimeScale != Speed) Time.TimeScale = Speed;
        if (gc.panelContinue?.ActiveSelf ?? false)
        {
            if (!_continued && Replay.ContinueAfter == Played)
            {
                _continued = true;
                gc.FinishAds();
            }
            else
            {
                gc.panelContinue.SetActive(false);
                ControlEndgame.win = false;
                gc.panelEndgame?.SetActive(true);
            }
            return;
        }
        if (gc.panelEndgame?.ActiveSelf ?? false)
        {
            Finish(gc, ControlEndgame.win ? ReplayOutcome.Won : ReplayOutcome.Lost);
            return;
        }
        if (!gc.endTurn || gc.boardMoving || gc.usingSkill || (destroyer?.isClicked ?? false)) return;
        if (Played >= Replay.Volleys.Count)
        {
            Finish(gc, "playing");
            return;
        }
        var v = Replay.Volleys[Played];
        if (_booster < v.Boosters.Count)
        {
            UseBooster(gc, v.Boosters[_booster++]);
            return;
        }
        _booster = 0;
        Played++;
        ShowState();
        gc.LaunchAlong(new Vector2(v.X, v.Y));
    }

    void UseBooster(GameControll gc, int code)
    {
        switch (code)
        {
            case ReplayBooster.DoubleBalls: gc.DoubleTotalBall(); break;
            case ReplayBooster.HalveBricks: gc.HalfBricks(); break;
            default:
                int line = code - ReplayBooster.DestroyerFirst;
                if (destroyer is null || (uint)line >= (uint)destroyer.destroyButtonList.Count)
                {
                    Log.Warning($"The replay's destroyer line {line} is not on this board; it is left out.");
                    return;
                }
                gc.usingSkill = true;
                gc.OpenDestroyerButtons();
                destroyer.SetDestroyer(destroyer.destroyButtonList[line]);
                break;
        }
    }

    /// <summary>Called by the controller at each launch of a replayed volley, after the launch itself has started.</summary>
    internal void StartVolleyTimings(long physicsStep)
    {
        _volleyStart = physicsStep;
        _nextSpeedUp = 0;
        _recalled = false;
        _timings!.Start(this);
    }

    /// <summary>Every physics step of a volley: its speed-ups and its recall on the steps they came on when recorded.</summary>
    object? VolleyTimings(ref int state)
    {
        var gc = gameControll;
        if (gc is null || Replay is null || Played == 0 || gc.ballEnd) return Routine.End;
        var v = Replay.Volleys[Played - 1];
        long steps = Time.PhysicsStepCount - _volleyStart;
        while (_nextSpeedUp < v.SpeedUps.Count && steps >= v.SpeedUps[_nextSpeedUp])
            gc.ApplySpeedUp(++_nextSpeedUp);
        if (!_recalled && v.Recall >= 0 && steps >= v.Recall)
        {
            _recalled = true;
            gc.ButtonBallComeBack();
        }
        return _nextSpeedUp < v.SpeedUps.Count || (!_recalled && v.Recall >= 0) ? Wait.PhysicsStep : Routine.End;
    }

    void Finish(GameControll gc, string outcome)
    {
        Finished = true;
        Reached = outcome;
        ReachedOutcome = outcome == "playing"
            ? "the replay ran out of volleys before the level ended"
            : string.Create(CultureInfo.InvariantCulture, $"{outcome}, score {gc.score}, {(outcome == ReplayOutcome.Won ? gc.star : 0)} stars");
        Matched = outcome == Replay!.Outcome && gc.score == Replay.Score && (outcome == ReplayOutcome.Won ? gc.star : 0) == Replay.Stars;
        if (!Matched) Log.Warning($"The replay recorded {Replay.Summary} but came to {ReachedOutcome}.");
        SetSpeed(1f);
        ShowState();
    }

    /// <summary>Plays the same replay again from its start.</summary>
    public void ButtonAgain()
    {
        if (Replay is null) return;
        pending = Replay;
        Runtime.Scenes.Load(BrickVolley.Game.Scenes.LevelScene.Number);
    }

    /// <summary>Leaves the replay for the menu; the install's own stored settings are back before the menu reads them.</summary>
    public void ButtonClose()
    {
        if (Replay is not null) Prefs.EndScratch();
        Replay = null;
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
    }
}
