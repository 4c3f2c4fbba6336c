using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Exact 2D tests the physics needs: swept circle time of impact, distances and overlaps.</summary>
internal static class Geometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Signed distance from a point to a shape (negative inside) and the outward normal at the closest feature.
    /// </summary>
    public static float Distance(WorldShape shape, Vector2 p, out Vector2 normal)
    {
        if (shape.IsCircle)
        {
            Vector2 m = p - shape.Center;
            float len = m.Length();
            normal = len > 1e-12f ? m / len : Vector2.UnitY;
            return len - shape.Radius;
        }
        int n = shape.Count;
        Vector2[] v = shape.Vertices, nr = shape.Normals;
        float sep = float.MinValue;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Dot(nr[i], p - v[i]);
            if (d > sep) { sep = d; k = i; }
        }
        normal = nr[k];
        if (sep <= 0) return sep;
        // Outside: the nearest point lies on an edge the point is in front of, or on a corner.
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (Vector2.Dot(nr[i], p - v[i]) <= 0) continue;
            Vector2 a = v[i], e = v[(i + 1) % n] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            Vector2 q = a + e * t;
            float d2 = Vector2.DistanceSquared(p, q);
            if (d2 < best)
            {
                best = d2;
                normal = t > 0f && t < 1f ? nr[i] : Vector2.Normalize(p - q);
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// First time s in [0, 1] at which a circle of radius r moving from p by d touches the shape, with the
    /// shape's outward normal there. The moving circle against the shape is a ray against the shape grown by r
    /// (edges pushed out by r, corners rounded), so a corner hit reflects about the corner's own normal.
    /// The caller has made sure the circle does not already touch the shape.
    /// </summary>
    public static bool TimeOfImpact(WorldShape shape, Vector2 p, Vector2 d, float r, out float s, out Vector2 normal)
    {
        s = float.MaxValue;
        normal = default;
        float dd = d.LengthSquared();
        if (dd <= 0f) return false;
        if (shape.IsCircle)
        {
            if (!RayDisc(p - shape.Center, d, dd, shape.Radius + r, out s)) return false;
            normal = Vector2.Normalize(p + d * s - shape.Center);
            return true;
        }
        int n = shape.Count;
        Vector2[] v = shape.Vertices, nr = shape.Normals;
        bool hit = false;
        for (int i = 0; i < n; i++)
        {
            float den = Vector2.Dot(nr[i], d);
            if (den >= 0f) continue;
            Vector2 a = v[i];
            float t = (Vector2.Dot(nr[i], p - a) - r) / -den;
            if (t < 0f || t >= s) continue;
            Vector2 e = v[(i + 1) % n] - a;
            float along = Vector2.Dot(p + d * t - a, e);
            if (along < 0f || along > e.LengthSquared()) continue;
            // The grown shape is convex and lies inside each pushed-out edge line, so a face hit is the one
            // entry point: no corner can be met before it.
            s = t;
            normal = nr[i];
            return s <= 1f;
        }
        if (r > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                if (!RayDisc(p - v[i], d, dd, r, out float t) || t >= s) continue;
                s = t;
                normal = Vector2.Normalize(p + d * t - v[i]);
                hit = true;
            }
        }
        return hit && s <= 1f;
    }

    /// <summary>Entry time in [0, 1] of a ray from m (relative to a disc's centre) moving by d into the disc.</summary>
    static bool RayDisc(Vector2 m, Vector2 d, float dd, float radius, out float s)
    {
        s = float.MaxValue;
        float b = Vector2.Dot(m, d);
        if (b >= 0f) return false;
        float c = m.LengthSquared() - radius * radius;
        float disc = b * b - dd * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / dd;
        if (t < 0f || t > 1f) return false;
        s = t;
        return true;
    }

    /// <summary>
    /// A lower bound of the distance from a point to a shape: exact inside a polygon and in front of one edge,
    /// smaller near corners. Cheap, so the sweep uses it to skip the exact distance of shapes far enough away.
    /// </summary>
    public static float Separation(WorldShape shape, Vector2 p)
    {
        if (shape.IsCircle) return Vector2.Distance(p, shape.Center) - shape.Radius;
        float sep = float.MinValue;
        Vector2[] v = shape.Vertices, nr = shape.Normals;
        for (int i = 0; i < shape.Count; i++) sep = MathF.Max(sep, Vector2.Dot(nr[i], p - v[i]));
        return sep;
    }

    /// <summary>True when the two shapes share area (touching edges do not count).</summary>
    public static bool Overlap(WorldShape a, WorldShape b)
    {
        if (a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float rr = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < rr * rr;
        }
        if (a.IsCircle) return Distance(b, a.Center, out _) < a.Radius;
        if (b.IsCircle) return Distance(a, b.Center, out _) < b.Radius;
        return !SeparatedAlongEdges(a, b) && !SeparatedAlongEdges(b, a);
    }

    /// <summary>True when an edge normal of a separates the two convex polygons.</summary>
    static bool SeparatedAlongEdges(WorldShape a, WorldShape b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            Vector2 n = a.Normals[i];
            float edge = Vector2.Dot(n, a.Vertices[i]);
            float nearest = float.MaxValue;
            for (int j = 0; j < b.Count; j++) nearest = MathF.Min(nearest, Vector2.Dot(n, b.Vertices[j]));
            if (nearest >= edge) return true;
        }
        return false;
    }
}
