// Stand-ins until the physics and storage pieces land; removed when they do.
using System.Numerics;

namespace BrickVolley.Engine;

public readonly record struct Contact(Collider Collider, SceneObject Other, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

public abstract class Collider : Behaviour { }

public sealed class Physics
{
    public void Step(float dt) { }
    public void DispatchNotices() { }
}

public sealed class StoredSettings
{
    public void FlushIfDirty() { }
    public void Save() { }
}

public sealed class TextAssets { }

public sealed class MainThreadQueue
{
    public void Drain() { }
}
