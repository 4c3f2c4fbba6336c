using BrickVolley.Engine;

/// <summary>
/// One pool of reusable copies of a template. A copy that is inactive is free; callers take one with
/// <see cref="GetPooledObject"/>, set it up, activate it, and give it back by deactivating it.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>Where new copies are attached; the pool's own object when empty.</summary>
    public SceneObject? Parent;
    /// <summary>The template cloned for every copy; copies are empty objects when it is empty.</summary>
    public SceneObject? PooledObject;
    /// <summary>Every copy this pool made, in creation order; copies are never removed.</summary>
    public List<SceneObject> PooledObjects = new();
    public int PoolLength;
    public Type[] componentsToAdd = [];

    protected override void OnCreate() => PoolLength = 10;

    public void Initialize()
    {
        PooledObjects = new List<SceneObject>(PoolLength);
        for (int i = 0; i < PoolLength; i++) CreateObjectInPool();
    }

    public void Initialize(Type[] types)
    {
        componentsToAdd = types;
        Initialize();
    }

    public void CreateObjectInPool()
    {
        var owner = Parent ?? SceneObject;
        SceneObject copy;
        if (PooledObject is null)
        {
            copy = Runtime.CreateObject(SceneObject.Name + " PooledObject", owner);
            copy.SetActive(false);
        }
        else
        {
            // Clone straight under its owner, inactive, so no handler of the copy runs before its first use.
            bool templateActive = PooledObject.ActiveSelf;
            if (templateActive) PooledObject.SetActive(false);
            copy = Runtime.Clone(PooledObject, owner);
            if (templateActive) PooledObject.SetActive(true);
        }
        PooledObjects.Add(copy);
        for (int i = 0; i < componentsToAdd.Length; i++) copy.AddComponent(componentsToAdd[i]);
    }

    /// <summary>Grows the pool to at least <paramref name="count"/> copies now and readies them, so play never has to clone or set one up.</summary>
    public void Reserve(int count)
    {
        if (PooledObjects.Capacity < count) PooledObjects.Capacity = count;
        while (PooledObjects.Count < count) CreateObjectInPool();
        // Every copy ready now rather than at its first use in the middle of a volley.
        for (int i = 0; i < PooledObjects.Count; i++)
            if (!PooledObjects[i].ActiveInHierarchy) Runtime.Prepare(PooledObjects[i]);
    }

    /// <summary>The lowest-indexed free copy; the pool grows by one when every copy is in use.</summary>
    public SceneObject GetPooledObject()
    {
        for (int i = 0; i < PooledObjects.Count; i++)
            if (!PooledObjects[i].ActiveInHierarchy) return PooledObjects[i];
        CreateObjectInPool();
        return PooledObjects[^1];
    }

    /// <summary>Takes a free copy, puts it at <paramref name="at"/> and activates it: the way every pooled effect is shown.</summary>
    public SceneObject Spawn(System.Numerics.Vector2 at)
    {
        var o = GetPooledObject();
        o.Position = at;
        o.SetActive(true);
        return o;
    }

    public void DisableAllObject()
    {
        for (int i = 0; i < PooledObjects.Count; i++)
            if (PooledObjects[i].ActiveSelf) PooledObjects[i].SetActive(false);
    }

    public bool CheckPoolerObjectActive()
    {
        for (int i = 0; i < PooledObjects.Count; i++)
            if (PooledObjects[i].ActiveInHierarchy) return true;
        return false;
    }
}
