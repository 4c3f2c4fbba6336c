/*
 * Answers ray casts and box overlaps for game code, each in two passes: first the world colliders,
 * then the balls, which are kept in their own list. A ray goes through Aether, whose callback
 * leaves the nearest hit in the ray fields, and the ball loop then competes against that same hit.
 * A box takes candidates from `QueryCandidates` and tests their exact shapes. Both reuse scratch
 * fields, so one query must finish before the next begins on the same instance.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BrickVolley.Engine;

public sealed partial class Physics
{
    readonly RayCastReportFixtureDelegate _rayCallback;
    readonly WorldShape _queryShape = new();
    readonly WorldShape _ballShape = new();
    int _rayMask;
    bool _rayTriggers;
    Collider? _rayHit;
    /// <summary>
    /// Nearest hit so far as a share of the ray's length, from 0 to 1; both passes lower it.
    /// </summary>
    float _rayFraction;
    Vector2 _rayPoint, _rayNormal;

    /// <summary>
    /// Casts a ray and reports the first collider it meets on a layer in <paramref name="layerMask"/>
    /// (bit n = layer n). Triggers are skipped unless <paramref name="hitTriggers"/>; a shape containing the
    /// origin is not hit. Allocates nothing.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RayHit hit,
        bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negation so that a NaN distance is refused too.
        if (len <= 0f || !(maxDistance > 0f)) return false;
        Vector2 dir = direction / len;
        Vector2 end = origin + dir * maxDistance;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayHit = null;
        // Starting at the full length also makes the ball loop drop hits beyond `maxDistance`.
        _rayFraction = 1f;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());

        // Balls are not in the Aether world.
        for (int i = 0; i < _ballCount; i++)
        {
            CircleCollider ball = _balls[i];
            if (!Accepts(ball, layerMask, hitTriggers)) continue;
            PlaceBall(ball, _ballShape);
            Vector2 m = origin - _ballShape.Center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - _ballShape.Radius * _ballShape.Radius;
            // The origin is in or on the circle, or the ray does not head towards its centre.
            if (c <= 0f || b >= 0f) continue;
            // `dir` has length 1, so the quadratic needs no leading factor. With m = (-5, 0), dir
            // = (1, 0) and radius 1: b = -5, c = 24, disc = 1, so entry is at distance 4, or
            // fraction 0.4 of a 10 unit ray.
            float disc = b * b - c;
            if (disc < 0f) continue;
            float fraction = (-b - MathF.Sqrt(disc)) / maxDistance;
            if (fraction >= _rayFraction) continue;
            _rayFraction = fraction;
            _rayHit = ball;
            _rayPoint = origin + dir * (fraction * maxDistance);
            _rayNormal = Vector2.Normalize(_rayPoint - _ballShape.Center);
        }

        if (_rayHit == null) return false;
        hit = new RayHit(_rayHit, _rayPoint, _rayNormal, _rayFraction * maxDistance);
        _rayHit = null;
        return true;
    }

    float RayCastCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = (Collider)fixture.Tag;
        // -1 tells Aether to ignore this fixture and carry on.
        if (!Accepts(c, _rayMask, _rayTriggers)) return -1f;
        if (fraction < _rayFraction)
        {
            _rayFraction = fraction;
            _rayHit = c;
            _rayPoint = point.ToNumerics();
            _rayNormal = normal.ToNumerics();
        }
        // Clips the ray here, so Aether looks only for nearer fixtures, which it reports in no set
        // order.
        return fraction;
    }

    static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in
    /// <paramref name="layerMask"/> that share area with a box turned by <paramref name="angleDegrees"/>
    /// (exact shapes, not their bounds); triggers only if <paramref name="includeTriggers"/>. Returns the count.
    /// </summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider> results,
        bool includeTriggers = false)
    {
        results.Clear();
        Vector2 h = size * 0.5f;
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        // Throws when the box has no area, such as a zero width.
        _queryShape.SetPolygon(corners);
        _queryShape.Place(center, angleDegrees * AetherConvert.DegToRad);
        QueryCandidates(_queryShape.Min, _queryShape.Max);
        for (int i = 0; i < _candidateCount; i++)
        {
            Collider c = _candidates[i];
            if (Accepts(c, layerMask, includeTriggers) && Geometry.Overlap(_queryShape, c.Shape)) results.Add(c);
        }
        for (int i = 0; i < _ballCount; i++)
        {
            CircleCollider ball = _balls[i];
            if (!Accepts(ball, layerMask, includeTriggers)) continue;
            PlaceBall(ball, _ballShape);
            if (Geometry.Overlap(_queryShape, _ballShape)) results.Add(ball);
        }
        return results.Count;
    }

    /// <summary>
    /// Uses the ball's current transform and writes only to the scratch shape, leaving the ball's
    /// own untouched.
    /// </summary>
    static void PlaceBall(CircleCollider ball, WorldShape shape)
    {
        SceneObject o = ball.SceneObject;
        ball.BuildShape(shape, o.LossyScale);
        shape.Place(o.Position, o.Rotation * AetherConvert.DegToRad);
    }
}
