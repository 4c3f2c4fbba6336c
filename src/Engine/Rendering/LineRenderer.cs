using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>A polyline through world points (the aim line); solid, or dashed when <see cref="DashLength"/> is above 0.</summary>
public class LineRenderer : Renderable
{
    /// <summary>The points in world units. Edit freely; index loops over it stay allocation-free.</summary>
    public List<Vector2> Points = new(4);

    /// <summary>Width in world units.</summary>
    public float Width = 0.1f;

    public Color Color = Color.White;

    /// <summary>Length of each dash in world units; 0 draws a solid line.</summary>
    public float DashLength;

    /// <summary>Gap between dashes in world units.</summary>
    public float GapLength = 0.1f;

    /// <summary>Round dots instead of bars for the dashes (a dotted aim line).</summary>
    public bool RoundDashes;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PointCount
    {
        get => Points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (Points.Count < value) Points.Add(Vector2.Zero);
            if (Points.Count > value) Points.RemoveRange(value, Points.Count - value);
        }
    }

    /// <summary>Sets point <paramref name="index"/>, growing the list if needed.</summary>
    public void SetPoint(int index, Vector2 world)
    {
        if (index >= Points.Count) PointCount = index + 1;
        Points[index] = world;
    }

    public Vector2 GetPoint(int index) => Points[index];

    protected internal override void OnCloned() => Points = new List<Vector2>(Points);
}
