namespace BrickVolley.Engine;

// Objects: creation, clones, keeping alive across scene loads, deferred destruction, and finding by name, tag or component.
public sealed partial class Runtime
{
    /// <summary>A new active object in this runtime.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.Runtime, this)) throw new ArgumentException("The parent belongs to another runtime.", nameof(parent));
        return new SceneObject(name, parent, this);
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> and its descendants under <paramref name="parent"/>, keeping the template's
    /// local transform. References inside the copy that pointed into the template now point into the copy; references
    /// to anything else are kept. The copy's handlers run once the whole copy exists (never, while it is inactive).
    /// </summary>
    public SceneObject Clone(SceneObject template, SceneObject? parent = null) => Cloner.Clone(this, template, parent);

    /// <summary>Keeps a root object (and its descendants) alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        if (obj.Parent is not null) obj.SetParent(null);
        obj._keptAlive = true;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame (at once when outside a frame).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj._destroyed || obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
        if (!_inTick) FlushDestroyQueue();
    }

    internal void DestroyComponent(Behaviour b)
    {
        if (b._destroyed || _componentDestroyQueue.Contains(b)) return;
        _componentDestroyQueue.Add(b);
        if (!_inTick) FlushDestroyQueue();
    }

    /// <summary>Destroys at once; used by scene loads.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed) return;
        MarkDestroyed(obj);
        RefreshHierarchy(obj);
        NotifyDestroyed(obj);
        if (obj.Parent is null) RemoveRoot(obj);
        else { obj.Parent._children.Remove(obj); HierarchyVersion++; }
    }

    static void MarkDestroyed(SceneObject o)
    {
        o._destroyed = true;
        for (int i = 0; i < o._children.Count; i++) MarkDestroyed(o._children[i]);
    }

    void NotifyDestroyed(SceneObject o)
    {
        for (int i = 0; i < o._children.Count; i++) NotifyDestroyed(o._children[i]);
        for (int i = 0; i < o._components.Count; i++)
        {
            var b = o._components[i];
            if (b._destroyed) continue;
            b._destroyed = true;
            if (b._created) Guard(b, static x => x.OnDestroyed());
        }
    }

    void FlushDestroyQueue()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var b = _componentDestroyQueue[i];
            if (b._destroyed || b._object is null) continue;
            b._destroyed = true;
            RefreshActivation(b);
            if (b._created) Guard(b, static x => x.OnDestroyed());
            b._object._components.Remove(b);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>The first active object with this name, or with this path of names separated by '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string first = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
            for (int i = 0; i < _roots.Count; i++)
            {
                var r = _roots[i];
                if (r.Name != first || !r._activeInHierarchy) continue;
                var found = r.FindChild(rest);
                if (found is not null && found._activeInHierarchy) return found;
            }
            return null;
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindActive(_roots[i], nameOrPath, byTag: false);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Depth-first search of the active part of a tree, by name or by tag.</summary>
    static SceneObject? FindActive(SceneObject o, string key, bool byTag)
    {
        if (!o._activeInHierarchy) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        for (int i = 0; i < o._children.Count; i++)
        {
            var f = FindActive(o._children[i], key, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindActive(_roots[i], tag, byTag: true);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, depth first; returns how many.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        int before = results.Count;
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results);
        return results.Count - before;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o._activeInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o._children.Count; i++) CollectTag(o._children[i], tag, results);
    }

    /// <summary>The first active component of type <typeparamref name="T"/> anywhere, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) { _roots.Add(o); HierarchyVersion++; }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); HierarchyVersion++; }

    /// <summary>Bumped whenever a parent or a sibling order changes; draw order is recomputed from it.</summary>
    internal int HierarchyVersion;
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
}
