namespace BrickVolley.Engine;

/// <summary>Surface response shared by bodies: how much of the normal speed a bounce keeps.</summary>
public sealed class PhysicsMaterial
{
    float _bounciness;

    /// <summary>Creates a material; 1 is a perfectly elastic bounce.</summary>
    public PhysicsMaterial(float bounciness = 1f, float friction = 0f)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    /// <summary>
    /// Share of the normal speed kept by a bounce, 0 (stick to the surface and slide) to 1 (elastic: speed kept
    /// exactly). Clamped to that range: the sweep relies on a ball never gaining speed within a step.
    /// </summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Kept for completeness; the ball sweep ignores friction (balls never spin).</summary>
    public float Friction { get; set; }
}
