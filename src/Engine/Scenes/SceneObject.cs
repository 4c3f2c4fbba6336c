using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a physics layer, an active flag, a place in the hierarchy,
/// a 2D transform (position, rotation about z in degrees, counter-clockwise, and scale) and its components.
/// World values combine the ancestors' transforms: moving a parent moves every descendant.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Behaviour> _components = new(4);
    internal readonly List<SceneObject> _children = new(0);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _keptAlive;
    // Place in a depth-first walk of the whole hierarchy; kept by the render list.
    internal int _drawOrder;
    int _layer;
    Vector2 _localPosition;
    float _localRotation;
    Vector2 _localScale = Vector2.One;

    /// <summary>A new active root object in the current runtime.</summary>
    public SceneObject(string name) : this(name, null, Runtime.Current) { }

    /// <summary>A new active object under <paramref name="parent"/> (or a root), in the parent's or the current runtime.</summary>
    public SceneObject(string name, SceneObject? parent) : this(name, parent, parent?.Runtime ?? Runtime.Current) { }

    internal SceneObject(string name, SceneObject? parent, Runtime runtime)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Runtime = runtime;
        runtime.AddRoot(this);
        if (parent is not null) SetParent(parent, false);
        else runtime.RefreshHierarchy(this);
    }

    public string Name { get; set; }

    /// <summary>Tag used by <see cref="Engine.Runtime.FindWithTag"/> and by game code to recognise objects; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public Runtime Runtime { get; }

    public SceneObject? Parent { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed => _destroyed;

    /// <summary>Kept alive across scene loads (set on its root with <see cref="Engine.Runtime.KeepAlive"/>).</summary>
    public bool IsKeptAlive => Root._keptAlive;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Index among the parent's children (or among the runtime's roots).</summary>
    public int SiblingIndex => Parent is null ? Runtime.RootIndex(this) : Parent._children.IndexOf(this);

    /// <summary>Moves this object among its siblings (0 first; drawn under later siblings). Out-of-range indexes are clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Runtime._roots : Parent._children;
        int from = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (from == index) return;
        list.RemoveAt(from);
        list.Insert(index, this);
        Runtime.HierarchyVersion++;
    }

    /// <summary>Moves this object after its siblings, so it is drawn on top of them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Activates or deactivates this object; descendants follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        Runtime.RefreshHierarchy(this);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root).</summary>
    /// <param name="parent">The new parent; must not be this object or one of its descendants.</param>
    /// <param name="keepWorld">Keep the world position, rotation and scale (true) or the local ones (false).</param>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null)
        {
            if (!ReferenceEquals(parent.Runtime, Runtime)) throw new InvalidOperationException("Objects of two runtimes cannot be joined.");
            for (var p = parent; p is not null; p = p.Parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        }
        Vector2 wp = Position, ws = LossyScale;
        float wr = Rotation;
        if (Parent is null) Runtime.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Runtime.AddRoot(this);
        else parent._children.Add(this);
        Runtime.HierarchyVersion++;
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y);
        }
        Runtime.RefreshHierarchy(this);
    }

    // ---- transform ----

    public Vector2 LocalPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>Rotation about z relative to the parent, in degrees (counter-clockwise).</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (product of the scales up the hierarchy).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var o = this;
        var p = local;
        while (o is not null)
        {
            p = Rotate(p * o._localScale, o._localRotation) + o._localPosition;
            o = o.Parent;
        }
        return p;
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var parentLocal = Parent is null ? world : Parent.InverseTransformPoint(world);
        var p = Rotate(parentLocal - _localPosition, -_localRotation);
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    /// <summary>Moves the object by a world offset.</summary>
    public void Translate(Vector2 worldOffset) => Position += worldOffset;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---- components ----

    /// <summary>Adds a new component; on an active object it is created and activated at once.</summary>
    public T AddComponent<T>() where T : Behaviour, new() => (T)Attach(new T());

    /// <summary>Adds a new component of a type with a parameterless constructor.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only a Behaviour type is created, and Behaviour's own annotation keeps every subclass's parameterless constructor.")]
    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a Behaviour.", nameof(type));
        return Attach((Behaviour)Activator.CreateInstance(type)!);
    }

    internal Behaviour Attach(Behaviour b)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        b._object = this;
        b._handlers = BehaviourHandlers.MaskOf(b.GetType());
        _components.Add(b);
        Runtime.RefreshActivation(b);
        return b;
    }

    public int ComponentCount => _components.Count;

    public Behaviour GetComponentAt(int index) => _components[index];

    /// <summary>The first component of type <typeparamref name="T"/> (not destroyed), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>; returns how many.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        int n = 0;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) { results.Add(t); n++; }
        return n;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'; inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (int i = 0; i < o._children.Count; i++)
                if (o._children[i].Name == part && !o._children[i]._destroyed) { next = o._children[i]; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Contact notice to every active behaviour of this object (called by the physics).</summary>
    public void SendContact(in Contact contact)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var b = _components[i];
            if (b._active) Runtime.Guard(b, in contact);
        }
    }

    /// <summary>Trigger-entry notice to every active behaviour of this object (called by the physics).</summary>
    public void SendTriggerEnter(Collider other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var b = _components[i];
            if (b._active) Runtime.GuardTrigger(b, other);
        }
    }

    public override string ToString() => Name;
}
