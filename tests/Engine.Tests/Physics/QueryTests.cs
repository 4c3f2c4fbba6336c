/*
 * Checks ray casts and box overlaps: the reported point, normal and distance, layer masks, and the
 * rule that triggers are left out unless asked for. The ray tests share the layout from
 * BoxAtOrigin, a solid brick with a trigger beam above it, while the overlap tests build their own
 * scenes. Masks hold one bit per layer, so 1 << BrickLayer selects bricks and -1 selects every
 * layer. Overlap results are compared by sorted object name, which keeps the tests free of any
 * search order.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

public class QueryTests
{
    const int BrickLayer = 10, OtherLayer = 3;

    static PhysicsScene BoxAtOrigin()
    {
        var scene = new PhysicsScene();
        // The brick spans x from -1 to 1 and y from -0.5 to 0.5. The beam spans y from 2.75 to
        // 3.25 on the same layer, so a ray from above can skip it only because it is a trigger,
        // not through the mask.
        scene.Box("brick", Vector2.Zero, new(2, 1), BrickLayer);
        scene.Box("beam", new(0, 3), new(4, 0.5f), BrickLayer, trigger: true);
        scene.Step();
        return scene;
    }

    /// <summary>
    /// Directions need not have unit length: the right face row uses (-3, 0) and still expects a
    /// distance of 4. In the short row the face is 4 away and the limit 3.9, so the ray must miss.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, int, Vector2?, Vector2> Rays => new()
    {
        // name, origin, direction, max distance, mask, expected point (null: miss), expected normal
        { "left face", new(-5, 0.2f), new(1, 0), 10, 1 << BrickLayer, new Vector2(-1, 0.2f), -Vector2.UnitX },
        { "right face", new(5, -0.1f), new(-3, 0), 10, 1 << BrickLayer, new Vector2(1, -0.1f), Vector2.UnitX },
        { "bottom face", new(0.5f, -4), new(0, 1), 10, 1 << BrickLayer, new Vector2(0.5f, -0.5f), -Vector2.UnitY },
        { "top face under the trigger beam", new(0, 5), new(0, -1), 10, 1 << BrickLayer, new Vector2(0, 0.5f), Vector2.UnitY },
        { "miss", new(-5, 2), new(1, 0.1f), 10, 1 << BrickLayer, null, default },
        { "short of the face", new(-5, 0), new(1, 0), 3.9f, 1 << BrickLayer, null, default },
        { "layer masked out", new(-5, 0), new(1, 0), 10, 1 << OtherLayer, null, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_reports_first_point_and_normal(string name, Vector2 origin, Vector2 direction, float max, int mask,
        Vector2? point, Vector2 normal)
    {
        var scene = BoxAtOrigin();
        bool found = scene.Physics.RayCast(origin, direction, max, mask, out RayHit hit);
        Assert.True(found == point.HasValue, name);
        // After a miss there is no hit to compare, so the expected normal in those rows goes
        // unread.
        if (!found) return;
        Assert.Equal("brick", hit.SceneObject.Name);
        Assert.Equal(point!.Value.X, hit.Point.X, 1e-4f);
        Assert.Equal(point.Value.Y, hit.Point.Y, 1e-4f);
        Assert.Equal(normal.X, hit.Normal.X, 1e-4f);
        Assert.Equal(normal.Y, hit.Normal.Y, 1e-4f);
        Assert.Equal(Vector2.Distance(origin, point.Value), hit.Distance, 1e-4f);
    }

    [Fact]
    public void Ray_meets_a_trigger_only_when_asked()
    {
        var scene = BoxAtOrigin();
        Assert.True(scene.Physics.RayCast(new(0, 5), -Vector2.UnitY, 10, -1, out RayHit hit, hitTriggers: true));
        Assert.Equal("beam", hit.SceneObject.Name);
        // The beam's centre is at y = 3 and its height is 0.5, so its upper face is at 3.25.
        Assert.Equal(3.25f, hit.Point.Y, 1e-4f);
    }

    /// <summary>
    /// In the first row the query box spans x from 0.6 to 1.8, reaching both the brick, which ends
    /// at 1, and the other box, which starts at 1.35. In the turned rows, the long centre line
    /// passes about 0.49 from the brick's corner at (1.35, 0.85), more than the box's thickness of
    /// 0.2, but only about 0.07 from it at (1.0, 0.6).
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0f, 0f, -1, new[] { "brick", "other" })]
    [InlineData(1.2f, 0f, 0f, 1 << OtherLayer, new[] { "other" })]
    [InlineData(1.2f, 0f, 0f, 1 << 5, new string[0])]
    // A thin box turned across the brick's corner: first its bounds overlap the brick but its shape does not.
    [InlineData(1.35f, 0.85f, -45f, -1, new string[0])]
    [InlineData(1.0f, 0.6f, -45f, 1 << BrickLayer, new[] { "brick" })]
    public void Box_overlap_is_exact_and_masked(float x, float y, float angle, int mask, string[] expected)
    {
        var scene = new PhysicsScene();
        scene.Box("brick", Vector2.Zero, new(2, 1), BrickLayer);
        scene.Box("other", new(1.6f, 0), new(0.5f, 0.5f), OtherLayer);
        scene.Step();
        var results = new List<Collider>();
        int count = scene.Physics.OverlapBox(new(x, y), new(1.2f, 0.2f), angle, mask, results);
        Assert.Equal(expected.Length, count);
        Assert.Equal(expected.Order(), results.Select(c => c.SceneObject.Name).Order());
    }

    [Fact]
    public void Box_overlap_sees_balls_and_skips_triggers_unless_asked()
    {
        var scene = new PhysicsScene();
        scene.Box("zone", Vector2.Zero, new(4, 4), trigger: true);
        scene.Ball("ball", new(0.5f, 0), Vector2.Zero);
        var results = new List<Collider>();
        // No step runs before this query, so colliders must be found as soon as they are created.
        // The overlap call is evaluated first and fills the list that Names then reads.
        Assert.Equal(["ball"], Names(scene.Physics.OverlapBox(Vector2.Zero, Vector2.One, 0f, -1, results), results));
        Assert.Equal(["ball", "zone"], Names(scene.Physics.OverlapBox(Vector2.Zero, Vector2.One, 0f, -1, results, includeTriggers: true), results));
    }

    /// <summary>
    /// Reads just the first count entries, so the returned count is tested together with the list's
    /// content.
    /// </summary>
    static IEnumerable<string> Names(int count, List<Collider> results) =>
        results.Take(count).Select(c => c.SceneObject.Name).Order();
}
