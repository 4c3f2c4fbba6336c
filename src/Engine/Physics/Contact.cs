using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>A solid contact as seen from one of the two objects: each side gets its own copy.</summary>
public readonly struct Contact
{
    internal Contact(Collider collider, Collider other, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>Where the surfaces touched, in world space.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>This collider's velocity minus the other's, just before the hit.</summary>
    public Vector2 RelativeVelocity { get; }
}
