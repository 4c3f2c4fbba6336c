// TEMPORARY stand-ins for the physics piece that is landing on main. They carry the names the game is written
// against and no behaviour (rays hit nothing, nothing moves or collides). Delete this file when main brings physics.
using System.Numerics;

namespace BrickVolley.Engine;

// ---- physics ----

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// A reference type with settable values, so bodies given the same instance all see a later change
/// to it.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(float bounciness = 1f, float friction = 0f) { Bounciness = bounciness; Friction = friction; }
    public float Bounciness { get; set; }
    public float Friction { get; set; }
}

/// <summary>
/// IsAwake starts true and changes only through Sleep and WakeUp; setting Velocity on a sleeping
/// body leaves it asleep.
/// </summary>
public sealed class Body : Behaviour
{
    public BodyKind Kind { get; set; }
    public Vector2 Velocity { get; set; }
    public bool IsAwake { get; private set; } = true;
    public PhysicsMaterial? Material { get; set; }
    public void Sleep() => IsAwake = false;
    public void WakeUp() => IsAwake = true;
}

public sealed class CircleCollider : Collider
{
    /// <summary>
    /// The default radius gives a circle 1 unit across, as wide as a default BoxCollider.
    /// </summary>
    public float Radius { get; set; } = 0.5f;
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public sealed class PolygonCollider : Collider
{
    /// <summary>
    /// The default is a right triangle with legs 1 long and its right angle at (-0.5, -0.5). The
    /// setter keeps the caller's array itself, so later edits to that array show here.
    /// </summary>
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)];
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public readonly struct RayHit
{
    public Collider? Collider { get; init; }
    /// <summary>
    /// Null when Collider is null, as in a default RayHit, whose Distance of 0 therefore does not
    /// mean a touching hit.
    /// </summary>
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
}

public static class PhysicsStandIn
{
    extension(Physics physics)
    {
        public void SetLayerCollision(int a, int b, bool collide) { }

        public bool RayCast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
        {
            hit = default;
            return false;
        }

        public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider> results, bool includeTriggers = false)
        {
            // Emptying the caller's list drops entries left from an earlier query, so its length
            // agrees with the returned count of 0.
            results.Clear();
            return 0;
        }
    }

    extension(Contact contact)
    {
        public SceneObject OtherObject => contact.Other;
    }
}
