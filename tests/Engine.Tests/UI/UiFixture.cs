/*
 * Gives each test a runtime of its own, as xUnit makes a new instance per test and disposes it
 * afterwards, and places widgets by centre and size.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.UI;

/// <summary>A runtime with a headless host and helpers to put widgets on the canvas.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly Runtime Rt = new();
    protected readonly HeadlessHost Host;

    protected UiFixture() { Host = new HeadlessHost(Rt); }

    public void Dispose() => Rt.Dispose();

    protected T Add<T>(string name, Vector2 center, Vector2 size, SceneObject? parent = null) where T : Widget, new()
    {
        var o = Rt.CreateObject(name, parent);
        // Canvas coordinates of the centre, also under a parent: children are not placed relative
        // to it, though they move along when it moves later.
        o.Position = center;
        var w = o.AddComponent<T>();
        w.Size = size;
        return w;
    }

    protected Button CountingButton(string name, Vector2 center, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var b = Add<Button>(name, center, size, parent);
        b.onClick.Add(() => clicks.Add(name));
        return b;
    }

    protected static Vector2 V(float x, float y) => new(x, y);
}
