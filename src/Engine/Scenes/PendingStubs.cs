// Stand-ins until the physics piece lands; removed when it does.
using System.Numerics;

namespace BrickVolley.Engine;

public readonly record struct Contact(Collider Collider, SceneObject Other, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

public abstract class Collider : Behaviour { }

public sealed class Physics
{
    public void Step(float dt) { }
    public void DispatchNotices() { }
}

