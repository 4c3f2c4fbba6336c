using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace BrickVolley.Engine;

/// <summary>
/// The runtime's 2D physics. Static and kinematic colliders live in an Aether.Physics2D world that follows
/// their objects' transforms; balls (dynamic circles) are not Aether bodies: each step they are swept against
/// that world's shapes by our own continuous collision, which keeps speed exact and never tunnels.
/// <para>
/// Per fixed step the runtime calls <see cref="Step"/> and then <see cref="DispatchNotices"/>, which hands the
/// step's contacts and trigger entries, in the order they happened, to both objects of each.
/// </para>
/// </summary>
public sealed partial class Physics
{
    /// <summary>Bounces one ball may make in one step; past that it stops where it is until the next step.</summary>
    public const int MaxHitsPerStep = 8;

    /// <summary>Gap a ball keeps from a surface it stops at, so rounding never puts it inside.</summary>
    internal const float Skin = 1e-4f;

    readonly World _world = new(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    readonly uint[] _layerMasks = new uint[32];

    Collider[] _worldColliders = new Collider[64];
    int _worldCount;
    CircleCollider[] _balls = new CircleCollider[256];
    int _ballCount;
    Collider[] _triggers = new Collider[16];
    int _triggerCount;
    Body[] _kinematic = new Body[16];
    int _kinematicCount;
    int _nextId;
    readonly ColliderGrid _grid = new();
    bool _aetherMoved;

    /// <summary>Creates an empty physics world where every layer collides with every layer.</summary>
    public Physics()
    {
        Array.Fill(_layerMasks, uint.MaxValue);
        _collect = CollectCandidate;
        _rayCallback = RayCastCallback;
    }

    /// <summary>Acceleration applied to balls, in units per second squared; zero unless set.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Sets whether objects on layers a and b (0..31) collide and meet each other's triggers.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    bool Collides(int layerA, int layerB) => (_layerMasks[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>
    /// Advances physics by dt seconds: kinematic bodies move their objects, world colliders follow their
    /// transforms, triggers meet what they overlap, and balls are swept. Notices wait for <see cref="DispatchNotices"/>.
    /// </summary>
    public void Step(float dt)
    {
        MoveKinematicBodies(dt);
        SyncWorldColliders();
        if (_grid.Dirty) _grid.Rebuild(_worldColliders, _worldCount);
        if (_aetherMoved)
        {
            // Nothing in the Aether world is dynamic, so a step only settles its broadphase: the buffer of moved
            // proxies grows until a step consumes it. Skipped otherwise: it walks every body, ~40 us for a board.
            _world.Step(dt);
            _aetherMoved = false;
        }
        FindTriggerOverlaps();
        for (int i = 0; i < _ballCount; i++) SweepBall(_balls[i], dt);
        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
        _pairsNow.Clear();
    }

    void MoveKinematicBodies(float dt)
    {
        for (int i = 0; i < _kinematicCount; i++)
        {
            Body body = _kinematic[i];
            Vector2 v = body.Velocity;
            if (v != Vector2.Zero && body.IsAwake) body.SceneObject.Position += v * dt;
        }
    }

    void SyncWorldColliders()
    {
        for (int i = 0; i < _worldCount; i++) Sync(_worldColliders[i]);
    }

    /// <summary>Brings one world collider's shape and Aether body up to its object's transform.</summary>
    void Sync(Collider c)
    {
        SceneObject o = c.SceneObject;
        Vector2 scale = o.LossyScale;
        if (c.ShapeDirty || scale != c.BuiltScale) Rebuild(c, scale);
        Vector2 position = o.Position;
        float rotation = o.Rotation;
        if (position == c.SyncedPosition && rotation == c.SyncedRotation) return;
        c.SyncedPosition = position;
        c.SyncedRotation = rotation;
        _grid.Dirty = true;
        float radians = rotation * AetherConvert.DegToRad;
        c.Shape.Place(position, radians);
        // Nothing here reads the physics library's contacts (balls sweep on their own, triggers are found by overlap),
        // so a move updates only the broad phase: finding contacts after each body moved sorted its pairs every time.
        var at = position.ToAether();
        c.AetherBody!.SetTransformIgnoreContacts(ref at, radians);
        _aetherMoved = true;
    }

    void Rebuild(Collider c, Vector2 scale)
    {
        c.BuildShape(c.Shape, scale);
        c.BuiltScale = scale;
        c.ShapeDirty = false;
        c.SyncedRotation = float.NaN;
        if (c.IsBall) return;
        if (c.Fixture != null) c.AetherBody!.Remove(c.Fixture);
        Shape shape;
        if (c.Shape.IsCircle)
        {
            shape = new CircleShape(c.Shape.LocalRadius, 1f) { Position = c.Shape.Local[0].ToAether() };
        }
        else
        {
            var vertices = new Vertices(c.Shape.Count);
            for (int i = 0; i < c.Shape.Count; i++) vertices.Add(c.Shape.Local[i].ToAether());
            shape = new PolygonShape(vertices, 1f);
        }
        c.Fixture = c.AetherBody!.CreateFixture(shape);
        c.Fixture.Tag = c;
        c.Fixture.IsSensor = c.IsTrigger;
    }

    // ---- registration -------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Physics != null) return;
        Body? body = c.FindBody();
        bool isBall = body is { Kind: BodyKind.Dynamic };
        if (isBall && (c is not CircleCollider || body!.SceneObject != c.SceneObject))
            throw new InvalidOperationException(
                $"'{c.SceneObject.Name}': a dynamic body is a swept ball and needs a CircleCollider on its own object; " +
                "give other shapes a static or kinematic body.");
        c.Physics = this;
        c.Id = ++_nextId;
        c.AttachedBody = body;
        c.IsBall = isBall;
        if (isBall)
        {
            c.Slot = Add(ref _balls, ref _ballCount, (CircleCollider)c);
            return;
        }
        c.AetherBody ??= CreateAetherBody(c);
        c.AetherBody.BodyType = c.AttachedBody is { Kind: BodyKind.Kinematic } ? ABodyType.Kinematic : ABodyType.Static;
        c.SyncedRotation = float.NaN;
        Sync(c);
        if (c.Fixture!.IsSensor != c.IsTrigger) c.Fixture.IsSensor = c.IsTrigger;
        c.AetherBody.Enabled = true;
        _aetherMoved = true;
        c.Slot = Add(ref _worldColliders, ref _worldCount, c);
        _grid.Dirty = true;
        if (c.IsTrigger) Add(ref _triggers, ref _triggerCount, c);
    }

    /// <summary>Builds an inactive collider's Aether body and shape ahead of its first registration, switched off.</summary>
    internal void Prepare(Collider c)
    {
        if (c.Physics != null || c.AetherBody != null || c.FindBody() is { Kind: BodyKind.Dynamic }) return;
        c.AetherBody = CreateAetherBody(c);
        Rebuild(c, c.SceneObject.LossyScale);
        c.AetherBody.Enabled = false;
    }

    ABody CreateAetherBody(Collider c)
    {
        var body = _world.CreateBody(c.SceneObject.Position.ToAether(), 0f, ABodyType.Static);
        body.Tag = c;
        c.ShapeDirty = true;
        return body;
    }

    internal void Unregister(Collider c)
    {
        if (c.Physics != this) return;
        c.Physics = null;
        if (c.IsBall)
        {
            RemoveAt(_balls, ref _ballCount, c.Slot);
        }
        else
        {
            RemoveAt(_worldColliders, ref _worldCount, c.Slot);
            _grid.Dirty = true;
            if (c.IsTrigger) RemoveItem(_triggers, ref _triggerCount, c);
            c.AetherBody!.Enabled = false;
            _aetherMoved = true;
        }
        c.Slot = -1;
    }

    /// <summary>Drops a destroyed collider's Aether body.</summary>
    internal void Forget(Collider c)
    {
        if (c.AetherBody == null) return;
        _world.Remove(c.AetherBody);
        c.AetherBody = null;
        c.Fixture = null;
    }

    internal void Reregister(Collider c)
    {
        if (c.Physics != this) return;
        Unregister(c);
        Register(c);
    }

    /// <summary>A body was activated, deactivated or changed kind: re-attach the colliders it concerns.</summary>
    internal void OnBodyChanged(Body body)
    {
        RemoveItem(_kinematic, ref _kinematicCount, body);
        if (body.Registered && body.Kind == BodyKind.Kinematic) Add(ref _kinematic, ref _kinematicCount, body);

        bool dynamic = body.Kind == BodyKind.Dynamic;
        var own = body.SceneObject.GetComponent<Collider>();
        if (own?.Physics == this && (own.AttachedBody != body || NeedsRebind(own, body))) Reregister(own);
        for (int i = _worldCount - 1; i >= 0; i--)
        {
            Collider c = _worldColliders[i];
            // Balls only ever attach to a body on their own object, so only a non-dynamic body can adopt others.
            if (c.AttachedBody == body ? NeedsRebind(c, body) : !dynamic && c.FindBody() == body) Reregister(c);
        }
    }

    static bool NeedsRebind(Collider c, Body body)
    {
        if (c.IsBall != (body.Kind == BodyKind.Dynamic)) return true;
        return !c.IsBall && c.AetherBody!.BodyType != (body.Kind == BodyKind.Kinematic ? ABodyType.Kinematic : ABodyType.Static);
    }

    static int Add<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count] = item;
        return count++;
    }

    static void RemoveAt<T>(T[] array, ref int count, int slot) where T : Collider
    {
        // Swap with the last; the moved collider learns its new slot.
        count--;
        if (slot != count)
        {
            array[slot] = array[count];
            array[slot].Slot = slot;
        }
        array[count] = null!;
    }

    static void RemoveItem<T>(T[] array, ref int count, T item) where T : class
    {
        int i = Array.IndexOf(array, item, 0, count);
        if (i < 0) return;
        // Keep order: trigger and kinematic order decides notice order, which must not depend on removals.
        Array.Copy(array, i + 1, array, i, count - i - 1);
        array[--count] = null!;
    }
}
