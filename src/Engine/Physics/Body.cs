using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// Gives an object motion. Colliders on the same object or below it are attached to the nearest body above them;
/// colliders without one are static.
/// </summary>
public sealed class Body : Behaviour
{
    BodyKind _kind;
    bool _registered;

    /// <summary>Static, kinematic or dynamic (a swept ball). Changing it re-attaches this body's colliders.</summary>
    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (_registered) SceneObject.Runtime.Physics.OnBodyChanged(this);
        }
    }

    /// <summary>World velocity in units per second. Game code may set it at any time; the next step honours it.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>An asleep ball neither moves nor collides until <see cref="WakeUp"/>.</summary>
    public bool IsAwake { get; private set; } = true;

    /// <summary>Bounce response; none counts as bounciness 0 (a bounce uses the larger of the two).</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>Stops the body: it keeps its velocity but neither moves nor collides.</summary>
    public void Sleep() => IsAwake = false;

    /// <summary>Lets the body move and collide again.</summary>
    public void WakeUp() => IsAwake = true;

    /// <inheritdoc />
    protected internal override void OnActivate()
    {
        _registered = true;
        SceneObject.Runtime.Physics.OnBodyChanged(this);
    }

    /// <inheritdoc />
    protected internal override void OnDeactivate()
    {
        _registered = false;
        SceneObject.Runtime.Physics.OnBodyChanged(this);
    }

    /// <inheritdoc />
    protected internal override void OnCloned() => _registered = false;

    internal bool Registered => _registered;
}
