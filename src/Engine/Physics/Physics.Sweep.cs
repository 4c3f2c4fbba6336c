using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace BrickVolley.Engine;

public sealed partial class Physics
{
    readonly QueryReportFixtureDelegate _collect;
    Collider[] _candidates = new Collider[64];
    int _candidateCount;

    // Triggers a ball crosses within one leg of its path, sorted by when it meets them.
    Collider[] _crossed = new Collider[8];
    float[] _crossedAt = new float[8];
    int _crossedCount;

    bool CollectCandidate(Fixture fixture)
    {
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidateCount * 2);
        _candidates[_candidateCount++] = (Collider)fixture.Tag;
        return true;
    }

    /// <summary>Fills the candidate list with world colliders whose broadphase box meets the given box.</summary>
    void QueryCandidates(Vector2 min, Vector2 max)
    {
        _candidateCount = 0;
        var box = new AABB(min.ToAether(), max.ToAether());
        _world.QueryAABB(_collect, ref box);
    }

    /// <summary>
    /// Moves one ball through its step: legs of straight motion up to the first solid surface, a reflection
    /// there, and on with the time left, at most <see cref="MaxHitsPerStep"/> times.
    /// </summary>
    void SweepBall(CircleCollider ball, float dt)
    {
        Body body = ball.AttachedBody!;
        if (!body.Registered || !body.IsAwake) return;
        SceneObject o = ball.SceneObject;
        Vector2 position = o.Position;
        Vector2 scale = o.LossyScale;
        float r = ball.Radius * CircleCollider.ScaleFactor(scale);
        Vector2 offset = Vector2.Zero;
        if (ball.Offset != Vector2.Zero)
        {
            float a = o.Rotation * AetherConvert.DegToRad;
            Vector2 l = ball.Offset * scale;
            offset = new Vector2(l.X * MathF.Cos(a) - l.Y * MathF.Sin(a), l.X * MathF.Sin(a) + l.Y * MathF.Cos(a));
        }
        Vector2 p = position + offset;
        Vector2 v = body.Velocity + Gravity * dt;
        int layer = o.Layer;
        bool solidBall = !ball.IsTrigger;
        float ownBounce = body.Material?.Bounciness ?? 0f;

        // Bounces never add speed, so the whole step stays within speed * dt of the start.
        float reach = v.Length() * dt + r + 4 * Skin;
        _candidateCount = 0;
        _grid.Query(p - new Vector2(reach), p + new Vector2(reach), ref _candidates, ref _candidateCount);
        int n = 0;
        for (int i = 0; i < _candidateCount; i++)
        {
            Collider c = _candidates[i];
            if (Collides(layer, c.SceneObject.Layer) && (solidBall || !c.IsTrigger)) _candidates[n++] = c;
        }
        _candidateCount = n;

        float contact = r + 2 * Skin;
        float left = 1f;
        for (int hits = 0; hits < MaxHitsPerStep && left > 0f; hits++)
        {
            Vector2 d = v * (dt * left);
            Vector2 min = Vector2.Min(p, p + d) - new Vector2(contact);
            Vector2 max = Vector2.Max(p, p + d) + new Vector2(contact);
            float first = 1f;
            Collider? hit = null;
            Vector2 normal = default;
            _crossedCount = 0;
            for (int i = 0; i < n; i++)
            {
                Collider c = _candidates[i];
                WorldShape s = c.Shape;
                if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Y < min.Y || s.Min.Y > max.Y) continue;
                if (c.IsTrigger || !solidBall)
                {
                    if (Geometry.Distance(s, p, out _) < r) Cross(c, 0f);
                    else if (Geometry.TimeOfImpact(s, p, d, r, out float at, out _)) Cross(c, at);
                    continue;
                }
                Vector2 cn = default;
                if (Geometry.Separation(s, p) < contact && Geometry.Distance(s, p, out cn) < contact)
                {
                    // Touching: a surface the ball is leaving is ignored, one it presses into is hit now.
                    float approach = Vector2.Dot(d, cn);
                    if (approach < 0f && (first > 0f || hit == null || approach < Vector2.Dot(d, normal)))
                    {
                        first = 0f;
                        hit = c;
                        normal = cn;
                    }
                }
                else if (Geometry.TimeOfImpact(s, p, d, r + Skin, out float at, out cn) && at < first)
                {
                    first = at;
                    hit = c;
                    normal = cn;
                }
            }

            for (int i = 0; i < _crossedCount; i++)
                if (_crossedAt[i] <= first) EnterPair(ball, _crossed[i], fromOutside: _crossedAt[i] > 0f);

            if (hit == null)
            {
                p += d;
                break;
            }
            p += d * first;
            left *= 1f - first;

            Vector2 otherVelocity = hit.AttachedBody is { Kind: BodyKind.Kinematic, Registered: true } kb ? kb.Velocity : Vector2.Zero;
            AddNotice(new Notice(ball, hit, p - normal * r, normal, v - otherVelocity, trigger: false));

            float vn = Vector2.Dot(v, normal);
            if (vn < 0f)
            {
                float e = MathF.Max(ownBounce, hit.AttachedBody?.Material?.Bounciness ?? 0f);
                float speed = v.Length();
                v -= (1f + e) * vn * normal;
                // Elastic means exactly elastic: remove the rounding a reflection leaves, so speed never drifts.
                if (e == 1f) v *= speed / v.Length();
            }
        }

        o.Position = p - offset;
        body.Velocity = v;
    }

    /// <summary>Notes a trigger met at time s of the current leg, keeping the list in time order.</summary>
    void Cross(Collider c, float s)
    {
        if (_crossedCount == _crossed.Length)
        {
            Array.Resize(ref _crossed, _crossedCount * 2);
            Array.Resize(ref _crossedAt, _crossedCount * 2);
        }
        int i = _crossedCount++;
        while (i > 0 && _crossedAt[i - 1] > s)
        {
            _crossed[i] = _crossed[i - 1];
            _crossedAt[i] = _crossedAt[i - 1];
            i--;
        }
        _crossed[i] = c;
        _crossedAt[i] = s;
    }
}
