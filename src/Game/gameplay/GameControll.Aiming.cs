using System.Collections;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;

// Aiming and launch: drag or slider aim with a two-segment aim line, the volley one ball per physics step,
// and the two speed-ups of a long volley.
public sealed partial class GameControll
{
    public const float AimRayLength = 50f;
    /// <summary>
    /// What the aim line stops at: the walls and the bricks, so its first segment ends where the first ball first
    /// bounces. Pickups and the rotating pickup are triggers the balls fly through, and a ray passes them too.
    /// </summary>
    public static readonly int AimLayerMask = Layers.Mask(Layers.Aim) | Layers.Mask(Layers.Brick);
    /// <summary>A touch must start above this height, and the aim stops following the finger once its ray hits at or below it.</summary>
    public const float LowestAim = -4.8f;
    public const float DragReflectLength = 2f;
    public const float SliderReflectLength = 1f;
    public const float FirstSpeedUp = 5f;
    public const float SecondSpeedUp = 7f;

    bool _aimHit;
    // A press on the ball or just above the launch line holds the aim until the finger points higher.
    bool _aimTaken;
    Vector2 _aimFirst, _aimBounce;
    readonly WaitSeconds _firstSpeedUp = new(FirstSpeedUp);
    readonly WaitSeconds _secondSpeedUp = new(SecondSpeedUp);
    // Started at every release: kept as routines, so a volley allocates nothing.
    Routine? _launch, _speedUp;

    /// <summary>The pointer in world units, through the main camera.</summary>
    Vector2 TouchPoint => Runtime.Input.PointerWorldPosition;

    float PhysicsNow => (float)Time.PhysicsTime;

    bool AimRay(Vector2 dir, int mask)
    {
        _aimHit = Runtime.Physics.RayCast(posBallFirst, dir, AimRayLength, mask, out pointDim);
        if (!_aimHit) pointDim = default;
        return _aimHit;
    }

    void DrawReflection(float length)
    {
        if (lineRenderer2 is null) return;
        Vector2 h = pointDim.Point;
        Vector2 r = Vector2.Reflect(h - posBallFirst, pointDim.Normal);
        if (r != Vector2.Zero) r = Vector2.Normalize(r);
        _aimBounce = h + length * r;
        lineRenderer2.SetPoint(0, h);
        lineRenderer2.SetPoint(1, _aimBounce);
    }

    /// <summary>
    /// The aim line on show, in world units: the launch point, the first hit (or the ray's end when nothing is hit)
    /// and the end of the short reflected segment (the first hit again when nothing is hit). False while no aim is held.
    /// </summary>
    public bool TryGetAimLine(out Vector2 launch, out Vector2 firstHit, out Vector2 bounceEnd)
    {
        launch = posBallFirst;
        firstHit = _aimFirst;
        bounceEnd = _aimBounce;
        return endTurn && ((down && _aimTaken) || shootBySlider);
    }

    void ShowAimMarker()
    {
        if (ballDim is null) return;
        ballDim.Position = pointDim.Point;
        ballDim.SetActive(true);
    }

    void SetLines(bool on)
    {
        if (lineRenderer1 is not null) lineRenderer1.Enabled = on;
        if (lineRenderer2 is not null) lineRenderer2.Enabled = on;
    }

    /// <summary>Aims along <see cref="direction"/>: the first segment to the ray's hit, the reflected one from there.</summary>
    void AimAlongDirection(float reflectLength, bool showMarker)
    {
        if (AimRay(direction, AimLayerMask))
        {
            if (showMarker) ShowAimMarker();
            else if (ballDim is not null) ballDim.Position = pointDim.Point;
            _aimFirst = pointDim.Point;
            lineRenderer1?.SetPoint(1, pointDim.Point);
            DrawReflection(reflectLength);
        }
        else
        {
            endLine = posBallFirst + AimRayLength * direction;
            _aimFirst = _aimBounce = endLine;
            lineRenderer1?.SetPoint(1, endLine);
        }
    }

    void RefreshLaunchImage()
    {
        if (ballImageStart is not null)
        {
            ballImageStart.Position = BallControll.posEnd;
            ballImageStart.SetActive(true);
        }
        if (txtSllBallStart is not null)
        {
            txtSllBallStart.Text = CountText.Of(totalBall);
            txtSllBallStart.SceneObject.SetActive(true);
        }
        ballImageEnd?.SetActive(false);
    }

    public void PointerDown()
    {
        // The destroyer booster takes the taps while it is open.
        if (usingSkill || ReplayPlayer.Playing) return;
        Log.Info("pointerdown");
        if (!endTurn) return;
        Log.Info("pointerdown inside if");
        tutorial?.SetActive(false);
        Vector2 touch = TouchPoint;
        // A press on the ball or in the band above the launch line starts the aim too (players press there), but
        // the aim is taken only once the finger points above the lowest aim; released before that, nothing leaves.
        down = true;
        _aimTaken = false;
        if (touch.Y > LowestAim) TakeAim(touch);
        RefreshLaunchImage();
        baseScore = 10;
    }

    void TakeAim(Vector2 touch)
    {
        posHand = touch;
        direction = Vector2.Normalize(posHand - posBallFirst);
        SetLines(true);
        lineRenderer1?.SetPoint(0, posBallFirst);
        AimAlongDirection(DragReflectLength, showMarker: true);
        _aimTaken = true;
    }

    public void PointerDrag()
    {
        if (!down) return;
        Vector2 touch = TouchPoint;
        if (!_aimTaken)
        {
            if (touch.Y > LowestAim) TakeAim(touch);
            return;
        }
        if (pointDim.Point.Y > LowestAim)
        {
            posHand = touch;
            direction = Vector2.Normalize(posHand - posBallFirst);
            AimAlongDirection(DragReflectLength, showMarker: true);
        }
        else
        {
            // Held back: the aim stays frozen until the finger points above the lowest aim again.
            posHand = touch;
            directionOut = Vector2.Normalize(posHand - posBallFirst);
            AimRay(directionOut, layerWall);
        }
    }

    public void PointerUp()
    {
        Log.Info("pointer up");
        if (!down) return;
        Log.Info("pointer up inside");
        down = false;
        if (!_aimTaken)
        {
            // Pressed low and let go without pointing anywhere: no volley.
            return;
        }
        BeginVolley();
    }

    /// <summary>
    /// Both releases (the drag's and the slider's) launch alike: the aim lines off, the recall button in place of
    /// the aiming controls, the speed-ups armed, the volley's counters reset, then one ball per physics step.
    /// </summary>
    void BeginVolley()
    {
        SetLines(false);
        endTurn = false;
        groupBallComeBack?.SetActive(true);
        groupShootBall?.SetActive(false);
        txtSllBallStart?.SceneObject.SetActive(false);
        dangreous?.SetActive(false);
        bool replaying = ReplayPlayer.Playing;
        if (!replaying) _speedUp!.Start(this);
        ReplayRecorder.Volley(direction, Time.PhysicsStepCount);
        totalBallNow = totalBall;
        posSpawnBall = posBallFirst;
        previousTime = PhysicsNow;
        ballDim?.SetActive(false);
        ballShooted = 0;
        ballEnd = false;
        BallControll.ballEnd = 0;
        BallControll.ballEndShow = 0;
        shotBall = true;
        _launch!.Start(this);
        // A replayed volley speeds up and is recalled on the physics steps it was then, after each step's launch.
        if (replaying) ReplayPlayer.instance!.StartVolleyTimings(Time.PhysicsStepCount);
    }

    /// <summary>A replayed volley: launched along <paramref name="dir"/> as a release along it would.</summary>
    public void LaunchAlong(Vector2 dir)
    {
        if (!endTurn) return;
        direction = dir;
        baseScore = 10;
        RefreshLaunchImage();
        BeginVolley();
    }

    /// <summary>Drops any held aim (a finger down, the slider or a held arrow key) and hides its lines: its release launches nothing.</summary>
    void EndHeldAim()
    {
        down = false;
        _aimTaken = false;
        shootBySlider = false;
        ballDim?.SetActive(false);
        SetLines(false);
    }

    /// <summary>The pointer left the aiming area: the aim is cancelled and nothing is launched.</summary>
    public void PointerExit()
    {
        down = false;
        ballDim?.SetActive(false);
        SetLines(false);
    }

    /// <summary>Aim direction of a slider value: (−1, 0.1) at 0, straight up at 0.5, (1, 0.1) at 1; not normalised.</summary>
    public static Vector2 SliderDirection(float v) => new(2f * v - 1f, (36f * v - 36f * v * v + 1f) / 10f);

    float SliderValue => slider?.Value ?? 0.5f;

    public void OnPointerDown()
    {
        if (!endTurn || ReplayPlayer.Playing) return;
        tutorial?.SetActive(false);
        SetLines(true);
        direction = SliderDirection(SliderValue);
        lineRenderer1?.SetPoint(0, posBallFirst);
        AimAlongDirection(SliderReflectLength, showMarker: true);
        shootBySlider = true;
        RefreshLaunchImage();
        baseScore = 10;
        if (phyMaterial is not null) phyMaterial.Bounciness = 1f;
    }

    public void ShootBallBySlider()
    {
        if (!shootBySlider) return;
        if (lineRenderer1 is not null) lineRenderer1.Enabled = true;
        direction = SliderDirection(SliderValue);
        AimAlongDirection(SliderReflectLength, showMarker: false);
    }

    public void OnPointerUp()
    {
        // Logged as "down" on purpose: the game's own log line for a release, kept as it stands.
        Log.Info("onpointer down");
        if (!shootBySlider) return;
        Log.Info("onpointer up");
        shootBySlider = false;
        BeginVolley();
    }

    /// <summary>
    /// One physics step of the launch (the <see cref="_launch"/> routine): at most one ball per physics step, all
    /// from the same point in the same direction.
    /// </summary>
    object? ShootBall(ref int state)
    {
        if (!shotBall) return Routine.End;
        if (ballShooted < totalBallNow)
        {
            var pool = ObjectPoolerManager.Instance?.ballPooler;
            if (PhysicsNow - previousTime > shootTime * GameTime.PhysicsStep && pool is not null)
            {
                BallControll.direction = direction;
                pool.Spawn(posSpawnBall);
                ballShooted++;
                previousTime = PhysicsNow;
            }
            if (ballShooted == totalBallNow)
            {
                shotBall = false;
                ballImageStart?.SetActive(false);
            }
        }
        return Wait.PhysicsStep;
    }

    /// <summary>
    /// The two speed-ups: 5 s after the release every ball in flight doubles its speed and new balls leave at twice
    /// the speed; 7 s later both again. The <see cref="_speedUp"/> routine.
    /// </summary>
    object? Duplicated(ref int state)
    {
        switch (state)
        {
            case 0:
                state = 1;
                return _firstSpeedUp;
            case 1:
                ApplySpeedUp(1);
                state = 2;
                return _secondSpeedUp;
            default:
                ApplySpeedUp(2);
                return Routine.End;
        }
    }

    /// <summary>Speed-up 1 or 2 of the volley: the balls in flight double their speed and new ones leave at ×2 or ×4.</summary>
    public void ApplySpeedUp(int which)
    {
        ReplayRecorder.SpeedUp(Time.PhysicsStepCount);
        SpeedUp();
        BallControll.duplicate = which == 1 ? 2 : 4;
    }

    void SpeedUp()
    {
        if (ballEnd) return;
        eventX2.Raise();
        x2?.SetActive(true);
    }

    /// <summary>The first ball of a volley to land fixes the next launch point.</summary>
    public void SetPosBallFirst(Vector2 pos)
    {
        posBallFirst = pos;
        if (ballImageEnd is null) return;
        ballImageEnd.Position = pos;
        ballImageEnd.SetActive(true);
    }

    public void SetTextBall()
    {
        if (txtSllBallEnd is not null) txtSllBallEnd.Text = CountText.Of(BallControll.ballEndShow);
    }
}
