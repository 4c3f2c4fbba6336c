using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace BrickVolley.Engine;

/// <summary>
/// A shape on an object. It takes part in physics while it is active (enabled, object active in hierarchy):
/// it registers when it activates and leaves when it deactivates or is destroyed.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    Vector2 _offset;

    /// <summary>A trigger is not solid: what crosses it raises one trigger entry on both objects per entry.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Physics?.Reregister(this);
        }
    }

    /// <summary>Shape centre relative to the object, in the object's (scaled, rotated) frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>The body on this object or the nearest ancestor; none means the collider is static.</summary>
    public Body? AttachedBody { get; internal set; }

    /// <summary>The physics this collider is registered with while active; null otherwise.</summary>
    internal Physics? Physics;
    /// <summary>Position in the physics' list of balls or of world colliders.</summary>
    internal int Slot = -1;
    /// <summary>Fresh on each registration, so an old overlap pair never matches a re-registered collider.</summary>
    internal int Id;
    internal bool IsBall;
    /// <summary>Marks the collider as already listed by the current grid query.</summary>
    internal int GridStamp;
    internal WorldShape Shape = new();

    // Aether side; kept across deactivation so pooled objects do not rebuild their fixture on reuse.
    internal ABody? AetherBody;
    internal Fixture? Fixture;
    internal bool ShapeDirty = true;
    internal Vector2 BuiltScale;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation = float.NaN;

    /// <summary>Fills the shape in the object's frame for the given world scale.</summary>
    internal abstract void BuildShape(WorldShape shape, Vector2 scale);

    /// <summary>Marks the shape for rebuilding before the next step.</summary>
    protected void ShapeChanged() => ShapeDirty = true;

    /// <inheritdoc />
    protected internal override void OnActivate() => SceneObject.Runtime.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // A copy starts outside the physics with its own shape and, once active, its own Aether body.
        Physics = null;
        Slot = -1;
        Id = 0;
        IsBall = false;
        AttachedBody = null;
        Shape = new WorldShape();
        AetherBody = null;
        Fixture = null;
        ShapeDirty = true;
        SyncedRotation = float.NaN;
    }

    /// <inheritdoc />
    protected internal override void OnDeactivate() => Physics?.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDestroyed()
    {
        Physics?.Unregister(this);
        SceneObject.Runtime.Physics.Forget(this);
    }

    internal Body? FindBody()
    {
        for (SceneObject? o = SceneObject; o != null; o = o.Parent)
        {
            var body = o.GetComponent<Body>();
            if (body != null) return body;
        }
        return null;
    }
}

/// <summary>A circle; on a dynamic body it is a swept ball.</summary>
public sealed class CircleCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius before scale (the larger absolute world scale axis applies).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal static float ScaleFactor(Vector2 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    internal override void BuildShape(WorldShape shape, Vector2 scale) =>
        shape.SetCircle(Offset * scale, _radius * ScaleFactor(scale));
}

/// <summary>An axis-aligned box in the object's frame (it turns with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector2 _size = Vector2.One;

    /// <summary>Full width and height before scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShape(WorldShape shape, Vector2 scale)
    {
        Vector2 h = _size * 0.5f;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = (Offset + new Vector2(-h.X, -h.Y)) * scale;
        p[1] = (Offset + new Vector2(h.X, -h.Y)) * scale;
        p[2] = (Offset + new Vector2(h.X, h.Y)) * scale;
        p[3] = (Offset + new Vector2(-h.X, h.Y)) * scale;
        shape.SetPolygon(p);
    }
}

/// <summary>A convex polygon of 3 to 8 points in the object's frame (the triangle bricks are right triangles).</summary>
public sealed class PolygonCollider : Collider
{
    Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline, in either winding; a copy is kept. Must be convex.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = (Vector2[])value.Clone(); ShapeChanged(); }
    }

    internal override void BuildShape(WorldShape shape, Vector2 scale)
    {
        Span<Vector2> p = stackalloc Vector2[_points.Length];
        for (int i = 0; i < p.Length; i++) p[i] = (Offset + _points[i]) * scale;
        shape.SetPolygon(p);
    }
}
