using BrickVolley.Engine;
using BrickVolley.Game.Editor;

/// <summary>
/// A level pack dropped on the window (a .zip or a pack's folder) is imported into My levels, which then opens on
/// it; a refused one says why in one line and changes nothing. The desktop's <c>--import FILE</c> comes the same way.
/// </summary>
public sealed class PackDrop : Behaviour
{
    public MyLevelsList? myLevels;
    Action<string>? _dropped;

    protected override void OnActivate()
    {
        _dropped ??= Import;
        Runtime.Input.FileDropped += _dropped;
    }

    protected override void OnDeactivate()
    {
        if (_dropped is not null) Runtime.Input.FileDropped -= _dropped;
    }

    public void Import(string path)
    {
        var (pack, levels, problem) = MyLevels.OfRuntime(Runtime).Import(path);
        string message = problem ?? $"Imported '{pack}' ({levels} level{(levels == 1 ? "" : "s")}).";
        if (problem is null) Log.Info($"{message} From {path}");
        else Log.Warning(message + $" ({path})");
        if (myLevels is null) return;
        myLevels.SceneObject.SetActive(true);
        if (pack is not null) myLevels.Imported(pack);
        myLevels.statusText!.Text = message;
    }
}
