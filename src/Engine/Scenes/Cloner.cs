using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace BrickVolley.Engine;

/// <summary>
/// Deep copies of object templates. Components are copied field by field; afterwards every field that refers to
/// an object or component inside the template (directly, in an array, in a list, or as the target of a delegate)
/// is pointed at its counterpart in the copy. Arrays and lists are copied, so copies never share a mutable
/// collection; other references (sprites, materials, shared data) stay shared, so a behaviour that keeps
/// other mutable state in fields makes it in <see cref="Behaviour.OnCreate"/> or clears it in <see cref="Behaviour.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per component type, so the hierarchy walk in FieldsOf is not repeated for
    /// each copy.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    internal static SceneObject Clone(Runtime runtime, SceneObject template, SceneObject? parent)
    {
        if (template.IsDestroyed) throw new ArgumentException($"Template '{template.Name}' is destroyed.", nameof(template));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Both passes run inside the batch, and the finally closes it even when copying throws.
        runtime.BeginBatch();
        try
        {
            var copy = CopyTree(runtime, template, parent, map);
            // Waits for the whole tree, because a component on the root may refer to a grandchild
            // that has no map entry until CopyTree has reached it.
            foreach (var pair in map)
                if (pair.Value is Behaviour b) Remap(b, map);
            return copy;
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    static SceneObject CopyTree(Runtime runtime, SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, parent, runtime)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        map[source] = copy;
        if (!source.ActiveSelf) copy.SetActive(false);
        for (int i = 0; i < source._components.Count; i++)
        {
            var b = source._components[i];
            // Skipped components get no map entry, so a field that refers to one keeps the old
            // reference.
            if (b.IsDestroyed) continue;
            var c = b.CloneRaw();
            map[b] = c;
            copy.Attach(c);
        }
        for (int i = 0; i < source._children.Count; i++)
            if (!source._children[i].IsDestroyed) CopyTree(runtime, source._children[i], copy, map);
        return copy;
    }

    static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(b.GetType()))
        {
            var value = f.GetValue(b);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            // Arrays and lists come back as new instances and are therefore written; an unmapped
            // reference comes back as itself and needs no write.
            if (!ReferenceEquals(mapped, value)) f.SetValue(b, mapped);
        }
    }

    // A list is copied through its capacity constructor; the dependency keeps List's constructors for it.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The type created is a List<T> that exists, whose constructors the dependency above keeps.")]
    static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            // A miss means the target lies outside the template, so the copy goes on sharing it.
            case SceneObject or Behaviour:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array a:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            // Matches List<> exactly; other collection types fall through to the default and stay
            // shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool refs = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) copy.Add(refs && e is not null ? MapValue(e, map) : e);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds a multicast delegate entry by entry: with one handler inside the template and one
    /// outside, only the first moves to the copy. Static handlers have no target and are kept. When
    /// nothing maps, the same instance returns, so Remap leaves the field alone.
    /// </summary>
    static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var t))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), t, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    /// <summary>Reads the fields a copy of <paramref name="type"/> remaps ahead of its first copy.</summary>
    internal static void Prepare([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type) => FieldsOf(type);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type walked is the behaviour's own or a base of it below Behaviour, all subclasses of Behaviour, whose annotation keeps their fields.")]
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type)
    {
        if (s_fields.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Behaviour); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        return s_fields.GetOrAdd(type, list.ToArray());
    }
}
