using System.Collections;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;

// Turn cycle and board advance: when every ball is back the level is won or the board moves down one row and
// the next row of the level enters at the top; the recall button; the continue's retreat.
public sealed partial class GameControll
{
    public const float AdvancePause = 0.3f;
    public const float AdvanceSpeed = 3f;
    public const float EndPanelPause = 0.3f;
    public const float RetreatPause = 0.5f;
    public const float RetreatSpeed = 4.5f;
    public const int RetreatSteps = 4;

    readonly WaitSeconds _advancePause = new(AdvancePause);
    readonly WaitSeconds _endPanelPause = new(EndPanelPause);
    readonly WaitSeconds _retreatPause = new(RetreatPause);
    SequenceHandle _retreat;
    // Started at every turn end and recall: kept as routines, so a turn allocates nothing.
    Routine? _advance, _recallEnd;
    Vector2 _advanceTarget;

    // A brick reached the fail line: no aim until a continue has pushed the board back up or a new attempt starts.
    bool _failing;

    /// <summary>
    /// The fail line calls this when a brick reaches it: the aim is taken away at once, not only when the panel
    /// opens, so no volley can leave (and win) in the moment between.
    /// </summary>
    public void HoldForFail()
    {
        _failing = true;
        endTurn = false;
        EndHeldAim();
    }

    /// <summary>The board root is gliding (an advance or a continue's retreat); the simulator and the tests wait for it.</summary>
    public bool boardMoving { get; private set; }

    public void EndTurn()
    {
        Log.Info("End worked!");
        groupBallComeBack?.SetActive(false);
        groupShootBall?.SetActive(true);
        ballEnd = true;
        if (slider is not null) slider.Value = 0.5f;
        // The turn's launch and speed-up sequences never outlive it.
        StopAll();
        EndTurnWait();
    }

    /// <summary>The test at the end of a turn: the board advances, or the level is won.</summary>
    void EndTurnWait()
    {
        if (!BoardClear())
        {
            _advance!.Start(this);
            return;
        }
        StartSequence(Won("end game from endturnwait1 and playinglevel : " + levelPlaying,
            "end game from endturnwait2 and playinglevel : " + levelPlaying));
    }

    /// <summary>
    /// The level is won: record it and open the level-end panel, after a short pause when the interstitial comes
    /// before it. The two debug lines say which way the panel opened.
    /// </summary>
    IEnumerator Won(string logAfterPause, string logAtOnce)
    {
        RecordWin();
        ControlEndgame.win = true;
        BackDeviceGame.status = GameBackKey.Busy;
        if (placementIntersAds == PlacementIntersAds.BEFORE)
        {
            yield return _endPanelPause;
            OpenEndPanel(logAfterPause);
        }
        else OpenEndPanel(logAtOnce);
    }

    void OpenEndPanel(string logLine)
    {
        panelEndgame?.SetActive(true);
        SetDiamonds();
        Log.Info(logLine);
    }

    /// <summary>Moves the board root towards a target at a speed, never past it; true on arrival.</summary>
    bool Glide(Vector2 target, float speed)
    {
        var root = ObjectPooling!;
        Vector2 p = root.Position;
        Vector2 gap = target - p;
        float step = speed * Time.FrameDuration;
        float len = gap.Length();
        root.Position = len <= step ? target : p + gap / len * step;
        return root.Position == target;
    }

    /// <summary>
    /// The board advance (the <see cref="_advance"/> routine): one board step down, the next row in at the top, save,
    /// test again; empty rows scroll on at once.
    /// </summary>
    object? MoveNext(ref int state)
    {
        if (state == 0)
        {
            ObjectPooling ??= Runtime.Find("ObjectPooling");
            if (ObjectPooling is null) return Routine.End;
            boardMoving = true;
            _advanceTarget = ObjectPooling.Position - vectorUnit;
            state = 1;
            return _advancePause;
        }
        if (ObjectPooling!.Position != _advanceTarget && !Glide(_advanceTarget, AdvanceSpeed)) return null;

        boardMoving = false;
        // A continue paid during this glide holds the aim until the board is back up.
        if (!_retreat.IsRunning && !_failing) endTurn = true;
        slMoveNext++;
        if (BrickVolley.Game.Endless.EndlessRun.Active) AdvanceEndless();
        if (loaded < keys.Count)
        {
            int end = Math.Min(loaded + Grid.Columns, keys.Count);
            for (int i = loaded, n = 0; i < end; i++, n++) PlaceCell(i, Grid.Cell(Grid.TopRow, n));
            loaded = end;
        }
        SaveGame();
        if (BrickOnBoard()) return Routine.End;
        if (CheckKeys())
        {
            // Only empty rows stand between the board and the next brick: they scroll through without a volley, and
            // no volley may leave before they have (its turn end would stop the board between two rows).
            endTurn = false;
            state = 0;
            return MoveNext(ref state);
        }
        StartSequence(Won("end game from movenext1", "end game from movenext2 and pkl"));
        return Routine.End;
    }

    /// <summary>The recall button: no further ball leaves and every ball in flight flies back.</summary>
    public void ButtonBallComeBack()
    {
        ReplayRecorder.Recall(Time.PhysicsStepCount);
        ControlSound.instance?.PlaySoundButton();
        shotBall = false;
        if (ballImageEnd is not null)
        {
            ballImageEnd.Position = BallControll.posEnd;
            ballImageEnd.SetActive(true);
        }
        txtSllBallEnd?.SceneObject.SetActive(true);
        ballImageStart?.SetActive(false);
        StopAll();
        eventBallComeBack.Raise();
        _recallEnd!.Start(this);
    }


    /// <summary>The continue, after the player paid or chose the video: the board is pushed back up four rows.</summary>
    public void FinishAds()
    {
        panelEndgame?.SetActive(false);
        panelContinue?.SetActive(false);
        dangreous?.SetActive(false);
        shotBall = false;
        CheckGameEndFail.checkWatchedVideos = true;
        ReplayRecorder.Continued();
        _failing = false;
        BackDeviceGame.status = GameBackKey.Playing;
        // No aim until the board is back: a volley's turn end stops every sequence of the controller, the
        // retreat among them, which would lose the paid continue with the rows left in the fail line.
        endTurn = false;
        _retreat = StartSequence(ObjectMoveUp());
        Log.Info("end game from finishads");
    }

    IEnumerator ObjectMoveUp()
    {
        ObjectPooling ??= Runtime.Find("ObjectPooling");
        if (ObjectPooling is null) yield break;
        boardMoving = true;
        yield return _retreatPause;
        // Measured after the pause: a continue paid at once finds the failing advance still gliding, and a
        // target taken from there would leave the board part of a row off the grid.
        Vector2 target = ObjectPooling.Position + RetreatSteps * vectorUnit;
        while (ObjectPooling.Position != target)
        {
            if (Glide(target, RetreatSpeed)) break;
            yield return null;
        }
        boardMoving = false;
        endTurn = true;
        slMoveNext -= RetreatSteps;
        // The rows lifted above the top grid row leave the board at the removal boundary; the next cell to enter
        // is the first one above the top row, so the live board goes on exactly as the save written below resumes.
        loaded = Math.Min(loaded, Grid.Columns * (slMoveNext + Grid.Rows));
        dangreous?.Parent?.SetActive(true);
        // The continue is no longer under way: the back key and the keyboard aim act again.
        if (BackDeviceGame.status == GameBackKey.Busy) BackDeviceGame.status = GameBackKey.Playing;
        Prefs.SetInt(DataString.playing, 1);
        SaveGame();
    }

    /// <summary>Closes the level as lost; the level-end reward is paid all the same.</summary>
    public void SkipAds()
    {
        ControlEndgame.win = false;
        panelEndgame?.SetActive(true);
        dangreous?.SetActive(false);
        SetDiamonds();
        Log.Info("end game from skipads");
    }
}
