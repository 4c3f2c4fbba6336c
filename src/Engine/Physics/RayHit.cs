using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>The first collider met by a ray cast.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>Its object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>World point on the collider's surface.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit surface normal at the point, facing the ray's origin.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; }
}
