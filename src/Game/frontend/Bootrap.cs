using BrickVolley.Engine;

/// <summary>Keeps its object, and everything under it, alive across scene loads.</summary>
public sealed class Bootrap : Behaviour
{
    protected override void OnCreate() => Runtime.KeepAlive(SceneObject);
}
