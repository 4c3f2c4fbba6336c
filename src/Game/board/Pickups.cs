using BrickVolley.Engine;

/// <summary>
/// A laser pickup: every ball that passes fires its row beam, its column beam or both. Once it has fired it
/// leaves the board at the end of the turn; until then it fires for every ball.
/// </summary>
public sealed class ItemLaser : PickupUsedUntilTurnEnd
{
    /// <summary>Plays the firing animation, the same one for all three kinds.</summary>
    public AnimationPlayer? anim;
    public bool horizontal, vertical, cross;
    public const string FireAnimation = "lazerCross";

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == Layers.Ball) Fire();
        else if (layer == Layers.Removal) SceneObject.SetActive(false);
    }

    void Fire()
    {
        active = true;
        ControlSound.instance?.PlaySoundLazer();
        anim?.Play(FireAnimation);
        var m = ObjectPoolerManager.Instance;
        if (m is null) return;
        var p = SceneObject.Position;
        if (horizontal) Beam(m.effectLazerHorizontalPooler, new(0f, p.Y));
        if (vertical) Beam(m.effectLazerVerticalPooler, new(p.X, Item.ColumnBlastY));
        if (cross)
        {
            Beam(m.effectLazerHorizontalPooler, new(0f, p.Y));
            Beam(m.effectLazerVerticalPooler, new(p.X, Item.ColumnBlastY));
        }
    }

    static void Beam(ObjectPooler? pool, System.Numerics.Vector2 at) => pool?.Spawn(at);

}

/// <summary>The extra-ball pickup: the first ball through it adds one ball to the player's volleys.</summary>
public sealed class ItemPlusBall : Behaviour, IBoardCell
{
    public bool active;
    public int stt;

    int IBoardCell.stt { get => stt; set => stt = value; }

    protected override void OnActivate() => active = false;

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == Layers.Removal) { SceneObject.SetActive(false); return; }
        // Two balls in one physics step add one ball: the first one deactivates the pickup.
        if (active || layer != Layers.Ball) return;
        if ((uint)stt < (uint)GameControll.keysDim.Count) GameControll.keysDim[stt] = KindCodes.Empty;
        GameControll.totalBall++;
        BallControll.ballEndShow++;
        ObjectPoolerManager.Instance?.effectPlusBallPooler?.Spawn(SceneObject.Position);
        active = true;
        ControlSound.instance?.PlaySoundPlusBall();
        SceneObject.SetActive(false);
    }
}

/// <summary>The rotating pickup: it throws every ball that enters it upwards (the ball does the throw) and leaves at the end of the turn it was used in.</summary>
public sealed class ItemXoay : PickupUsedUntilTurnEnd
{
    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == Layers.Removal) SceneObject.SetActive(false);
        else if (layer == Layers.Ball) active = true;
    }
}

/// <summary>
/// A pickup that, once used in a turn, leaves the board when that turn ends. It listens to the end-of-turn signal
/// exactly while it is active, so pooled copies on the shelf never react.
/// </summary>
public abstract class PickupUsedUntilTurnEnd : Behaviour, IBoardCell
{
    public bool active;
    public int stt;
    Action? _onEndTurn;
    bool _listening;

    int IBoardCell.stt { get => stt; set => stt = value; }

    protected override void OnCreate() => _onEndTurn = EndTurn;

    protected override void OnActivate()
    {
        active = false;
        Listen(true);
    }

    protected override void OnDeactivate() => Listen(false);

    void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) BallControll.eventEndTurn.Add(_onEndTurn!);
        else BallControll.eventEndTurn.Remove(_onEndTurn!);
    }

    /// <summary>At the end of a turn a used pickup empties its cell and leaves the board.</summary>
    public void EndTurn()
    {
        if (!active) return;
        if ((uint)stt < (uint)GameControll.keysDim.Count) GameControll.keysDim[stt] = KindCodes.Empty;
        Listen(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The spinning inner part of the rotating pickup: 800 degrees per second, counter-clockwise.</summary>
public sealed class InsideItemXoay : Behaviour
{
    protected override void OnFrame() => SceneObject.LocalRotation += 800f * Time.FrameDuration;
}
