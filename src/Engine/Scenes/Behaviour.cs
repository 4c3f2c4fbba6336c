using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace BrickVolley.Engine;

/// <summary>
/// Base of every component. The runtime calls the handlers a subclass overrides, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (even if this behaviour is disabled), or earlier when an inactive copy is readied by <see cref="Runtime.Prepare"/>;</item>
/// <item><see cref="OnActivate"/> each time the behaviour becomes active (enabled and its object active in the hierarchy);</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next physics step or frame after the first activation, before any <see cref="OnPhysicsStep"/> or <see cref="OnFrame"/>;</item>
/// <item><see cref="OnPhysicsStep"/> after each fixed physics step and its contact / trigger notices; <see cref="OnFrame"/> once per frame;</item>
/// <item><see cref="OnDeactivate"/> each time it stops being active (its timed sequences stop first);</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// A behaviour activated inside a handler takes part from the next phase on (next physics step or frame pass).
/// Templates are kept inactive, so their copies run no handler until first activated.
/// The runtime reads every behaviour type by reflection (which handlers it overrides, its fields when a template is
/// cloned, its parameterless constructor for <see cref="SceneObject.AddComponent(Type)"/>); the annotation keeps
/// those members of every subclass in a trimmed or natively compiled build.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Behaviour
{
    /// <summary>What the runtime reads of a behaviour type by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields |
        DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool _enabled = true;
    internal SceneObject? _object;
    internal bool _created;
    internal bool _started;
    internal bool _active;
    internal bool _destroyed;
    internal HandlerMask _handlers;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The runtime the object lives in.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>Game time of the runtime.</summary>
    public GameTime Time => SceneObject.Runtime.Time;

    /// <summary>Whether this behaviour wants to run. A disabled behaviour on an active object receives no handlers.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Runtime.RefreshActivation(this);
        }
    }

    /// <summary>True while enabled and its object is active in the hierarchy.</summary>
    public bool IsActive => _active;

    /// <summary>True once destroyed (or its object destroyed).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    /// <remarks>The object must be active in the hierarchy; otherwise nothing starts and the log says so.</remarks>
    public SequenceHandle StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_object is null || !_object.ActiveInHierarchy || _destroyed)
        {
            Log.Warning($"Sequence not started: {GetType().Name} on '{_object?.Name}' is not active.");
            return default;
        }
        return _object.Runtime.Sequences.Start(this, routine);
    }

    /// <summary>Stops one sequence; a handle of an ended sequence is ignored.</summary>
    public void StopSequence(SequenceHandle handle)
    {
        if (handle.IsRunning && ReferenceEquals(handle.Owner, this)) _object!.Runtime.Sequences.Stop(handle);
    }

    /// <summary>Stops every timed sequence this behaviour owns.</summary>
    public void StopAll() => _object?.Runtime.Sequences.StopAll(this);

    /// <summary>Removes this behaviour at the end of the frame.</summary>
    public void Destroy() => _object?.Runtime.DestroyComponent(this);

    /// <summary>Same as <see cref="SceneObject"/>.GetComponent.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>A solid contact between one of this object's colliders and another collider.</summary>
    protected internal virtual void OnContact(in Contact contact) { }

    /// <summary>A collider began to overlap a trigger (this object's trigger, or this object entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    /// <summary>
    /// Called on a fresh copy right after cloning, before references are remapped, to clear run-time state
    /// that must not be shared with the original (handles into the physics world, caches).
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Behaviour CloneRaw()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy._object = null;
        copy._created = false;
        copy._started = false;
        copy._active = false;
        copy._destroyed = false;
        copy.OnCloned();
        return copy;
    }

    [Flags]
    internal enum HandlerMask { None = 0, Frame = 1, PhysicsStep = 2, FirstFrame = 4, App = 8 }
}

/// <summary>
/// Which handlers a behaviour type overrides, found once per type by reflection, so the runtime calls only those.
/// Kept out of <see cref="Behaviour"/>, whose annotation makes its own members reachable by reflection.
/// </summary>
internal static class BehaviourHandlers
{
    static readonly ConcurrentDictionary<Type, Behaviour.HandlerMask> s_masks = new();

    internal static Behaviour.HandlerMask MaskOf([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type)
    {
        if (s_masks.TryGetValue(type, out var known)) return known;
        var m = Behaviour.HandlerMask.None;
        if (Overrides(type, nameof(Behaviour.OnFrame))) m |= Behaviour.HandlerMask.Frame;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) m |= Behaviour.HandlerMask.PhysicsStep;
        if (Overrides(type, nameof(Behaviour.OnFirstFrame))) m |= Behaviour.HandlerMask.FirstFrame;
        if (Overrides(type, nameof(Behaviour.OnAppFocus)) || Overrides(type, nameof(Behaviour.OnAppPause)) || Overrides(type, nameof(Behaviour.OnAppQuit))) m |= Behaviour.HandlerMask.App;
        return s_masks.GetOrAdd(type, m);
    }

    static bool Overrides([DynamicallyAccessedMembers(Behaviour.Reflected)] Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// What the engine reads by reflection once per behaviour type (which handlers it overrides, which fields a copy
/// remaps), read ahead for types a scene will use, so that scene's first load does not pay for it.
/// </summary>
public static class BehaviourTypes
{
    /// <summary>Reads ahead for each of <paramref name="types"/>; those that are not behaviours are left alone. Safe on any thread.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only types deriving from Behaviour are read, and Behaviour's annotation keeps what is read of every type that does.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "The same, as the native compiler words it.")]
    public static void Prepare(ReadOnlySpan<Type> types)
    {
        foreach (var t in types)
        {
            if (!typeof(Behaviour).IsAssignableFrom(t) || t.IsAbstract) continue;
            BehaviourHandlers.MaskOf(t);
            Cloner.Prepare(t);
        }
    }
}

