using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// One ball of a volley. It flies under the physics, takes a point off every brick it touches, and lands on the
/// floor: the first ball back fixes where the volley gathers (the next launch point), the others glide there and
/// are counted; the arrival of the last launched ball ends the turn.
/// </summary>
public sealed class BallControll : Behaviour
{
    /// <summary>The end-of-turn signal, raised right after the controller's turn end when a volley ends through a ball.</summary>
    public static readonly GameEvent eventEndTurn = new();
    public Color[] colorList = [];
    public Body? rgb;
    /// <summary>Launch speed in units per second for a direction of length 1.</summary>
    public float force;
    public CircleCollider? circleBox;
    public SpriteRenderer? sprite;

    /// <summary>Launch direction of the next ball activated; the controller writes it before each launch.</summary>
    public static Vector2 direction;
    /// <summary>Balls counted back in this turn.</summary>
    public static int ballEnd;
    /// <summary>The count shown beside the landing point.</summary>
    public static int ballEndShow;
    /// <summary>The gathering point of this volley and the next launch point.</summary>
    public static Vector2 posEnd;
    /// <summary>Speed factor of balls launched from now on: 1, then 2 and 4 in a long volley.</summary>
    public static int duplicate = 1;

    public bool end;
    public int touch;

    public const float GatherSpeed = 20f;

    Action? _onX2, _onComeBack;
    bool _listening;
    bool _moving;

    internal static void ResetStatics()
    {
        eventEndTurn.Clear();
        direction = default;
        ballEnd = 0;
        ballEndShow = 0;
        posEnd = default;
        duplicate = 1;
    }

    protected override void OnCreate()
    {
        _onX2 = IncreaVelocity;
        _onComeBack = BallComeBack;
    }

    protected override void OnActivate()
    {
        end = false;
        _moving = false;
        if (circleBox is not null) circleBox.Enabled = true;
        touch = 0;
        rgb?.WakeUp();
        if (rgb is not null) rgb.Velocity = direction * force * duplicate;
        Listen(true);
        if (sprite is not null && colorList.Length > 0) sprite.Color = SkinColor(colorList);
    }

    protected override void OnDeactivate() => Listen(false);

    /// <summary>The chosen ball skin's colour (stored under <see cref="BrickVolley.Game.Rules.StoredKeys.BallSkin"/>); skin 0's for a skin the list does not hold.</summary>
    public static Color SkinColor(Color[] colors)
    {
        int skin = Prefs.GetInt(StoredKeys.BallSkin);
        return colors[(uint)skin < (uint)colors.Length ? skin : 0];
    }

    void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            GameControll.eventX2.Add(_onX2!);
            GameControll.eventBallComeBack.Add(_onComeBack!);
        }
        else
        {
            GameControll.eventX2.Remove(_onX2!);
            GameControll.eventBallComeBack.Remove(_onComeBack!);
        }
    }

    protected override void OnContact(in Contact contact)
    {
        if (rgb is null) return;
        touch++;
        if (touch % 5 == 0) Unstick();
        if (contact.OtherObject.Tag == Tags.Bottom) Land();
    }

    /// <summary>
    /// Every fifth contact, a ball crawling along one axis gets a push of 1 on that axis, so it never bounces
    /// level or upright for ever. The tests read the velocity once; a later passing test overrides an earlier one.
    /// </summary>
    void Unstick() => rgb!.Velocity = Unstuck(rgb.Velocity);

    /// <summary>The velocity after the unstick tests, each made on the velocity read before them.</summary>
    internal static Vector2 Unstuck(Vector2 v)
    {
        float vx = v.X, vy = v.Y;
        Vector2 r = v;
        if (vx >= 0f && vx < 0.5f) r = new Vector2(1f, vy);
        if (vx > -0.5f && vx <= 0f) r = new Vector2(-1f, vy);
        if (vy >= 0f && vy < 0.5f) r = new Vector2(vx, 1f);
        if (vy > -0.5f && vy <= 0f) r = new Vector2(vx, -1f);
        return r;
    }

    void Land()
    {
        rgb!.Sleep();
        var gc = GameControll.instane;
        if (ballEnd != 0)
        {
            end = true;
            StartMoveEnd();
            return;
        }
        // The first ball back: it stays where it landed and marks the next launch point.
        ballEnd = 1;
        ballEndShow++;
        gc?.SetTextBall();
        posEnd = new Vector2(SceneObject.Position.X, gc?.BallYStart ?? SceneObject.Position.Y);
        gc?.SetPosBallFirst(posEnd);
        if (gc is not null && ballEnd == gc.ballShooted && !gc.shotBall) VolleyOver(gc);
        Listen(false);
        SceneObject.SetActive(false);
    }

    static void VolleyOver(GameControll gc)
    {
        duplicate = 1;
        gc.EndTurn();
        eventEndTurn.Raise();
    }

    void StartMoveEnd() => _moving = true;

    // The glide to the gathering point runs once per frame as a frame handler rather than a sequence per ball,
    // so a volley of a thousand balls allocates nothing as they come back.
    protected override void OnFrame()
    {
        if (_moving) MoveEnd();
    }

    /// <summary>One frame of the glide to the gathering point, at 20 units per second; counts the ball on arrival.</summary>
    public void MoveEnd()
    {
        if (!end)
        {
            _moving = false;
            return;
        }
        var p = SceneObject.Position;
        float step = GatherSpeed * Time.FrameDuration;
        Vector2 gap = posEnd - p;
        float len = gap.Length();
        // Arrival is decided on the distance: balls live under the board root, and once it has moved, a world
        // position written and read back through it may differ from the target in the last bit.
        bool arrived = len <= step;
        SceneObject.Position = arrived ? posEnd : p + gap / len * step;
        if (!arrived) return;
        ballEndShow++;
        ballEnd++;
        var gc = GameControll.instane;
        gc?.SetTextBall();
        if (gc is not null && ballEnd == gc.ballShooted && !gc.shotBall) VolleyOver(gc);
        Listen(false);
        _moving = false;
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (rgb is null || end || other.SceneObject.Layer != Layers.Rotating) return;
        // Thrown upwards at a random angle; right with a chance of 2 in 5.
        rgb.Velocity = Vector2.Zero;
        var rnd = Runtime.Random;
        int r = rnd.Next(0, 5);
        float vx = r > 2 ? 25f + (float)rnd.NextDouble() * 10f : -35f + (float)rnd.NextDouble() * 10f;
        float vy = 25f + (float)rnd.NextDouble() * 10f;
        rgb.Velocity = new Vector2(vx, vy);
    }

    /// <summary>The recall: the ball stops colliding and glides to the gathering point.</summary>
    public void BallComeBack()
    {
        if (circleBox is not null) circleBox.Enabled = false;
        rgb?.Sleep();
        end = true;
        var gc = GameControll.instane;
        if (gc is not null)
        {
            // The balls already at the launch point, those never launched included.
            ballEndShow = GameControll.totalBall + ballEnd - gc.ballShooted;
            if (ballEnd == 0) gc.SetPosBallFirst(posEnd);
        }
        if (SceneObject.ActiveInHierarchy) StartMoveEnd();
    }

    public void IncreaVelocity()
    {
        if (rgb is not null) rgb.Velocity *= 2f;
    }

    /// <summary>
    /// After a recall: waits for every launched ball, one more frame, then ends the turn unless an arrival already
    /// did. A step of the routine the controller starts at the recall.
    /// </summary>
    public static object? CheckEndTurn(ref int state)
    {
        var gc = GameControll.instane;
        if (state == 0)
        {
            if (gc is not null && ballEnd != gc.ballShooted) return null;
            state = 1;
            return null;
        }
        if (gc is not null && !gc.ballEnd)
        {
            gc.EndTurn();
            eventEndTurn.Raise();
        }
        return Routine.End;
    }
}

/// <summary>A ball image (launch point, landing point): it takes the chosen ball colour when shown.</summary>
public sealed class Ball : Behaviour
{
    public BallControll? ballControll;
    public SpriteRenderer? sprite;

    protected override void OnActivate()
    {
        if (ballControll is null || sprite is null || ballControll.colorList.Length == 0) return;
        sprite.Color = BallControll.SkinColor(ballControll.colorList);
    }
}
