// Stand-ins until the storage pieces land; removed when they do.
namespace BrickVolley.Engine;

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
