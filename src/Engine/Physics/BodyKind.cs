namespace BrickVolley.Engine;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Never moves by itself; its colliders still follow its object's transform.</summary>
    Static,
    /// <summary>Moves its object by <see cref="Body.Velocity"/> each physics step; pushes nothing.</summary>
    Kinematic,
    /// <summary>A swept ball: carries one <see cref="CircleCollider"/> and bounces off everything else.</summary>
    Dynamic,
}
