/*
 * Checks the swept circle test and polygon validation of the geometry code without running a
 * scene. The sweep theory feeds rows from Sweeps to Geometry.TimeOfImpact against one unit box,
 * and compares the time and surface normal with values worked out by hand. A second theory covers
 * sweeps that must report no touch.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

public class GeometryTests
{
    static WorldShape UnitBox()
    {
        var s = new WorldShape();
        s.SetPolygon([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);
        s.Place(Vector2.Zero, 0f);
        return s;
    }

    /// <summary>
    /// Time is the fraction of the displacement covered at first touch. For the left face, the face
    /// at x = -0.5 moves out by the radius to -1, so a centre going from -2 to 0 touches at 1 / 2 =
    /// 0.5.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, float, Vector2> Sweeps => new()
    {
        // name, start, displacement, radius, expected time, expected normal
        { "left face", new(-2, 0), new(2, 0), 0.5f, 0.5f, -Vector2.UnitX },
        { "top face, slanted", new(0f, 2), new(0.5f, -2), 0.25f, 0.625f, Vector2.UnitY },
        { "rounded corner, head on", new(-2, -2), new(2, 2), 0.5f, (1.5f * MathF.Sqrt(2) - 0.5f) / (2 * MathF.Sqrt(2)), Vector2.Normalize(new(-1, -1)) },
        // Grazes the corner disc, not the pushed-out face: a sharp-cornered test would report the face at x = -1.
        { "corner graze", new(-2, 0.9f), new(2, 0), 0.5f, (1.5f - MathF.Sqrt(0.25f - 0.16f)) / 2f, Vector2.Normalize(new(-MathF.Sqrt(0.09f), 0.4f)) },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Circle_sweep_meets_box_at_first_touch(string name, Vector2 start, Vector2 d, float r, float time, Vector2 normal)
    {
        Assert.True(Geometry.TimeOfImpact(UnitBox(), start, d, r, out float s, out Vector2 n), name);
        Assert.Equal(time, s, 1e-5f);
        Assert.Equal(normal.X, n.X, 1e-5f);
        Assert.Equal(normal.Y, n.Y, 1e-5f);
    }

    /// <summary>
    /// The box's half size plus the radius is 1, so a centre at y = 1.2 clears the top, and one
    /// stopping at x = -2 never gets to -1.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1.2f, 2f, 0f)] // passes above
    [InlineData(-2f, 0f, -2f, 0f)] // moving away
    [InlineData(-3f, 0f, 1f, 0f)] // stops short
    public void Circle_sweep_misses_box(float x, float y, float dx, float dy) =>
        Assert.False(Geometry.TimeOfImpact(UnitBox(), new(x, y), new(dx, dy), 0.5f, out _, out _));

    [Fact]
    public void Rejects_concave_and_flat_polygons()
    {
        var s = new WorldShape();
        // The third corner, (1, 0.2), dents the outline inward; the next case has three points on
        // one line and so no area.
        Assert.Throws<ArgumentException>(() => s.SetPolygon([new(0, 0), new(2, 0), new(1, 0.2f), new(1, 2)]));
        Assert.Throws<ArgumentException>(() => s.SetPolygon([new(0, 0), new(1, 0), new(2, 0)]));
    }
}
