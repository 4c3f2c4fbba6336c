/*
 * Runs a physics scene in fixed steps and checks how often two overlapping colliders, at least one
 * of them a trigger, report an entry. Each test places boxes, attaches a recorder to the objects
 * it watches, steps the scene until the shapes should overlap, then compares the recorded lines.
 * Movement comes from a kinematic body on a parent object, or from a trigger switched on where a
 * brick already is.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_kinematic_brick_enters_a_trigger_line_once_per_entry()
    {
        var scene = new PhysicsScene();
        var line = scene.Box("line", new(0, -3), new(10, 0.2f), trigger: true);
        var root = scene.Object("board", Vector2.Zero);
        var body = root.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        // The brick's lower edge starts at -0.5 and the line's upper edge is at -2.9, so 2.4 units
        // at 0.2 per step take 12 steps.
        body.Velocity = new Vector2(0, -10); // 0.2 per step
        var brick = scene.Box("brick", Vector2.Zero, Vector2.One, parent: root);
        var lineLog = line.SceneObject.AddComponent<Recorder>();
        var brickLog = brick.SceneObject.AddComponent<Recorder>();

        scene.Step(15); // reaches the line after about 12 steps and ends over it
        Assert.Equal(["enter brick"], lineLog.Log);
        Assert.Equal(["enter line"], brickLog.Log);

        // Twenty steps up take the brick from y = -3 to y = 1, well clear, so the next descent
        // counts as a new entry.
        body.Velocity = new Vector2(0, 10);
        scene.Step(20); // back up, clear of the line
        body.Velocity = new Vector2(0, -10);
        scene.Step(20); // over it again
        Assert.Equal(["enter brick", "enter brick"], lineLog.Log);
    }

    [Theory]
    [InlineData("enabled over it", 1)]
    [InlineData("its object activated over it", 1)]
    [InlineData("disabled and enabled again", 2)]
    [InlineData("on a layer that does not meet the brick's", 0)]
    [InlineData("over a deactivated brick", 0)]
    public void A_trigger_appearing_over_a_brick_enters_it(string how, int entries)
    {
        var scene = new PhysicsScene();
        var brick = scene.Box("brick", Vector2.Zero, Vector2.One, layer: 4).SceneObject;
        var log = brick.AddComponent<Recorder>();
        // Two unit boxes 0.9 apart overlap by 0.1, so the blast needs no movement to touch the
        // brick.
        var blast = scene.Box("blast", new(0.9f, 0), Vector2.One, layer: 5, trigger: true);
        // Words in the case's name pick the setup, so rewording an InlineData string can change
        // what it tests.
        if (how.Contains("object")) blast.SceneObject.SetActive(false);
        else blast.Enabled = false;
        if (how.Contains("layer")) scene.Physics.SetLayerCollision(4, 5, false);
        if (how.Contains("deactivated")) brick.SetActive(false);
        scene.Step();
        Assert.Empty(log.Log);

        if (how.Contains("object")) blast.SceneObject.SetActive(true);
        else blast.Enabled = true;
        // Three steps with one expected entry also show that a lasting overlap is not reported
        // again.
        scene.Step(3);
        if (how.Contains("again"))
        {
            // A step with the blast disabled separates the two overlaps, which makes the second
            // one a fresh entry.
            blast.Enabled = false;
            scene.Step();
            blast.Enabled = true;
            scene.Step(3);
        }

        Assert.Equal(Enumerable.Repeat("enter blast", entries), log.Log);
    }

    [Theory]
    [InlineData("both layers meet", 1)]
    [InlineData("the layer matrix keeps them apart", 0)]
    public void Two_triggers_meet_when_their_layers_do(string how, int entries)
    {
        var scene = new PhysicsScene();
        // The zone's upper edge is at -2.75, 2.25 below the pickup's lower edge, so the twelfth
        // step is the first to overlap.
        var zone = scene.Box("zone", new(0, -3), new(10, 0.5f), layer: 6, trigger: true);
        var root = scene.Object("board", Vector2.Zero);
        var body = root.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        body.Velocity = new Vector2(0, -10);
        var pickup = scene.Box("pickup", Vector2.Zero, Vector2.One, layer: 7, parent: root, trigger: true);
        if (how.Contains("apart")) scene.Physics.SetLayerCollision(6, 7, false);
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var pickupLog = pickup.SceneObject.AddComponent<Recorder>();

        scene.Step(15); // over the zone after about 12 steps and stays there
        Assert.Equal(Enumerable.Repeat("enter pickup", entries), zoneLog.Log);
        Assert.Equal(Enumerable.Repeat("enter zone", entries), pickupLog.Log);
    }
}
