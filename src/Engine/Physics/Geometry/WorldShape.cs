using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// A collider's shape in world space: a circle or a convex polygon (counter-clockwise, outward edge normals),
/// with its bounds. The sweep and the exact overlap tests read this, never Aether's shapes, so both stay exact
/// (Aether pads polygons with a skin radius).
/// </summary>
internal sealed class WorldShape
{
    /// <summary>Aether's limit, which the fixture we build for the same shape must respect too.</summary>
    public const int MaxVertices = 8;

    public bool IsCircle;
    /// <summary>Circle centre, or polygon vertices, in the object's frame (offset and scale applied).</summary>
    public readonly Vector2[] Local = new Vector2[MaxVertices];
    public float LocalRadius;
    public int Count;

    public readonly Vector2[] Vertices = new Vector2[MaxVertices];
    public readonly Vector2[] Normals = new Vector2[MaxVertices];
    public Vector2 Center;
    public float Radius;
    public Vector2 Min, Max;

    /// <summary>Sets a local circle.</summary>
    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Count = 1;
        Local[0] = center;
        LocalRadius = radius;
    }

    /// <summary>Sets a local convex polygon; reorders it counter-clockwise (a negative scale mirrors it).</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3 || points.Length > MaxVertices)
            throw new ArgumentException($"A polygon collider needs 3 to {MaxVertices} points; it has {points.Length}.");
        IsCircle = false;
        Count = points.Length;
        float area = 0;
        for (int i = 0; i < Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % Count];
            area += a.X * b.Y - a.Y * b.X;
        }
        if (MathF.Abs(area) < 1e-12f)
            throw new ArgumentException("A polygon collider has no area: its points lie on one line.");
        for (int i = 0; i < Count; i++)
            Local[i] = area > 0 ? points[i] : points[Count - 1 - i];
        for (int i = 0; i < Count; i++)
        {
            Vector2 a = Local[i], b = Local[(i + 1) % Count], c = Local[(i + 2) % Count];
            if (Geometry.Cross(b - a, c - b) < 0)
                throw new ArgumentException("A polygon collider must be convex; list its points in order around the outline.");
        }
    }

    /// <summary>Places the local shape at a world position and rotation (radians).</summary>
    public void Place(Vector2 position, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        if (IsCircle)
        {
            Vector2 l = Local[0];
            Center = position + new Vector2(l.X * c - l.Y * s, l.X * s + l.Y * c);
            Radius = LocalRadius;
            Min = Center - new Vector2(Radius);
            Max = Center + new Vector2(Radius);
            return;
        }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < Count; i++)
        {
            Vector2 l = Local[i];
            Vector2 w = position + new Vector2(l.X * c - l.Y * s, l.X * s + l.Y * c);
            Vertices[i] = w;
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        for (int i = 0; i < Count; i++)
        {
            Vector2 e = Vertices[(i + 1) % Count] - Vertices[i];
            Normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        }
        Min = min;
        Max = max;
        Center = (min + max) * 0.5f;
    }
}
