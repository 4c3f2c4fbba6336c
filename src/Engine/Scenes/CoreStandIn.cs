// TEMPORARY: a minimal stand-in of the scene core so physics compiles and tests before the real core lands.
// Delete this file when merging main.
using System.Numerics;

namespace BrickVolley.Engine;

public sealed class Runtime
{
    public Physics Physics { get; } = new Physics();

    public void StepPhysics()
    {
        // Advances by a fixed 0.02, then delivers notices, so contact and trigger handlers run
        // after the step has finished.
        Physics.Step(0.02f);
        Physics.DispatchNotices();
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);
}

public sealed class SceneObject
{
    readonly List<Behaviour> _behaviours = new();
    readonly List<SceneObject> _children = new();
    bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name, SceneObject? parent)
    {
        // The parent's child list is filled only here and Parent has no setter, so an object keeps
        // its place in the tree.
        Runtime = runtime; Name = name; Parent = parent; parent?._children.Add(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Runtime Runtime { get; }
    public SceneObject? Parent { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);
    public Vector2 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>
    /// Multiplies component by component up the chain: a parent of (2, 2) and a local (0.5, 1) give
    /// (1, 2).
    /// </summary>
    public Vector2 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        // Under a parent at 30 degrees, setting 90 stores 60 locally, and the getter adds the 30
        // back.
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector2 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    Vector2 TransformPoint(Vector2 local)
    {
        // Scales, then rotates, then translates. With position (1, 0), rotation 90 and scale 2,
        // local (1, 0) becomes (2, 0), then (0, 2), then (1, 2).
        float a = Rotation * MathF.PI / 180f;
        Vector2 s = local * LossyScale;
        return Position + new Vector2(s.X * MathF.Cos(a) - s.Y * MathF.Sin(a), s.X * MathF.Sin(a) + s.Y * MathF.Cos(a));
    }

    Vector2 InverseTransformPoint(Vector2 world)
    {
        // Undoes TransformPoint in reverse order: (1, 2) becomes (0, 2), then (2, 0), then (1, 0).
        // The division needs a non-zero scale on both axes.
        float a = -Rotation * MathF.PI / 180f;
        Vector2 d = world - Position;
        Vector2 r = new(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return r / LossyScale;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order components were added; T may also be a base class
        // or interface.
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        // Attaching comes first because IsActive reads the owner. OnCreate runs even on an
        // inactive object, OnActivate only on an active one.
        b.Attach(this);
        _behaviours.Add(b);
        b.OnCreate();
        if (b.IsActive) b.OnActivate();
        return b;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Compared with the state after the change: under an inactive parent the flag flips but no
        // handler runs.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) Propagate(ActiveInHierarchy);
    }

    void Propagate(bool active)
    {
        // Disabled behaviours are passed over, and a child switched off itself ends the descent,
        // since its subtree was inactive before and stays so.
        foreach (var b in _behaviours) if (b.Enabled) { if (active) b.OnActivate(); else b.OnDeactivate(); }
        foreach (var c in _children) if (c._activeSelf) c.Propagate(active);
    }

    public void Destroy()
    {
        // Active behaviours are deactivated before OnDestroyed; an already inactive object goes
        // straight to OnDestroyed.
        if (ActiveInHierarchy) Propagate(false);
        foreach (var b in _behaviours) b.OnDestroyed();
    }

    public void SendContact(in Contact c)
    {
        // Activity is tested just before each call, so a behaviour disabled by an earlier handler
        // misses this contact.
        foreach (var b in _behaviours) if (b.IsActive) b.OnContact(c);
    }

    public void SendTriggerEnter(Collider other)
    {
        foreach (var b in _behaviours) if (b.IsActive) b.OnTriggerEnter(other);
    }
}

public abstract class Behaviour
{
    SceneObject? _object;
    bool _enabled = true;

    public SceneObject SceneObject => _object!;
    internal void Attach(SceneObject o) => _object = o;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            // On an inactive object both readings are false, so only the flag changes; SetActive
            // later picks it up through Propagate.
            bool was = IsActive;
            _enabled = value;
            if (was != IsActive) { if (IsActive) OnActivate(); else OnDeactivate(); }
        }
    }

    public bool IsActive => _enabled && SceneObject.ActiveInHierarchy;

    public virtual void OnCreate() { }
    public virtual void OnActivate() { }
    public virtual void OnDeactivate() { }
    public virtual void OnDestroyed() { }
    public virtual void OnContact(in Contact contact) { }
    public virtual void OnTriggerEnter(Collider other) { }
}
