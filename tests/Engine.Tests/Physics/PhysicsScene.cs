/*
 * Gives the physics tests a headless runtime, short ways to fill it, and a recorder for what its
 * objects feel. Box and Ball both go through Object, which creates the scene object and places it
 * before the components are added. Walls and Board are built from Box. Time moves only when a test
 * calls Step, and a Recorder added to an object then collects the contacts and trigger entries
 * reported to it.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to build colliders and balls and to step physics.</summary>
internal sealed class PhysicsScene
{
    public readonly Runtime Runtime = new();
    public static readonly PhysicsMaterial Elastic = new(1f);

    /// <summary>
    /// The type is written in full because a bare Physics would bind to this test namespace.
    /// </summary>
    public BrickVolley.Engine.Physics Physics => Runtime.Physics;

    public SceneObject Object(string name, Vector2 position, SceneObject? parent = null, int layer = 0)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Layer = layer;
        // Position is in world space, so the given point is not relative to the parent.
        o.Position = position;
        return o;
    }

    public BoxCollider Box(string name, Vector2 position, Vector2 size, int layer = 0, SceneObject? parent = null,
        bool trigger = false)
    {
        var box = Object(name, position, parent, layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public CircleCollider Ball(string name, Vector2 position, Vector2 velocity, float radius = 0.12f, int layer = 0)
    {
        var o = Object(name, position, layer: layer);
        var body = o.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        body.Material = Elastic;
        body.Velocity = velocity;
        var circle = o.AddComponent<CircleCollider>();
        circle.Radius = radius;
        return circle;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            // Compares the step counter around each frame, so a test's step count can be turned
            // straight into distance: a speed of 10 covers 0.2 per step.
            long before = Runtime.Time.PhysicsStepCount;
            Runtime.Tick(GameTime.PhysicsStep);
            if (Runtime.Time.PhysicsStepCount != before + 1) throw new InvalidOperationException("A frame ran other than one physics step.");
        }
    }

    /// <summary>Walls of thickness 1 around the inner field [-halfWidth, halfWidth] x [-halfHeight, halfHeight].</summary>
    public void Walls(float halfWidth, float halfHeight, int layer = 0)
    {
        // Each wall's centre lies half a thickness outside the field, and the extra 2 in length
        // closes the corners. With halfWidth 4 the left wall spans x from -5 to -4 and the floor
        // from -5 to 5.
        Box("left", new(-halfWidth - 0.5f, 0), new(1, 2 * halfHeight + 2), layer);
        Box("right", new(halfWidth + 0.5f, 0), new(1, 2 * halfHeight + 2), layer);
        Box("floor", new(0, -halfHeight - 0.5f), new(2 * halfWidth + 2, 1), layer);
        Box("ceiling", new(0, halfHeight + 0.5f), new(2 * halfWidth + 2, 1), layer);
    }

    /// <summary>A full 9 x 9 board of unit box bricks with the given gap, its top row just under y = 7.5.</summary>
    public List<BoxCollider> Board(float gap, int layer = 0, SceneObject? parent = null)
    {
        // Filled row by row from the top, so a brick's index is row * 9 + col. Column 4 sits at x
        // = 0; with a gap of 0.1, column 0 is at x = -4.4 and the last row at y = -1.8.
        var bricks = new List<BoxCollider>();
        for (int row = 0; row < 9; row++)
        for (int col = 0; col < 9; col++)
            bricks.Add(Box($"brick{row}_{col}", new((col - 4) * (1 + gap), 7f - row * (1 + gap)), Vector2.One, layer, parent));
        return bricks;
    }
}

/// <summary>Records every contact and trigger entry its object receives.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<Contact> Contacts = new();
    public Action<Contact>? OnHit;

    protected internal override void OnContact(in Contact contact)
    {
        Log.Add($"contact {contact.OtherObject.Name}");
        Contacts.Add(contact);
        // Runs after both lists are updated, so a callback already finds this contact in them.
        OnHit?.Invoke(contact);
    }

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.SceneObject.Name}");
}
