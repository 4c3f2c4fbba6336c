using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BrickVolley.Engine;

/// <summary>The one place that converts between the engine's vectors and Aether's, and degrees and radians.</summary>
internal static class AetherConvert
{
    public const float DegToRad = MathF.PI / 180f;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
