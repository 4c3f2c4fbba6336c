using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// A platform class whose implementation comes later: calls made before <see cref="Attach"/> wait in order and run
/// on the implementation when it arrives; later ones go straight to it. Lets the reminders' plugin start after the
/// first frame while the game plans its reminders as it starts. Thread-safe.
/// </summary>
internal sealed class LateClass : IAndroidStaticClass
{
    readonly object _lock = new();
    readonly List<(string Method, object?[] Args)> _waiting = new();
    IAndroidStaticClass? _target;

    public void CallStatic(string method, object?[] args)
    {
        lock (_lock)
        {
            if (_target is null)
            {
                _waiting.Add((method, args));
                return;
            }
        }
        _target.CallStatic(method, args);
    }

    /// <summary>Runs the waiting calls on <paramref name="target"/> (a call it refuses is logged) and serves it from now on.</summary>
    public void Attach(IAndroidStaticClass target)
    {
        lock (_lock)
        {
            foreach (var (method, args) in _waiting)
            {
                try { target.CallStatic(method, args); }
                catch (InvalidOperationException e) { Log.Warning($"Reminders: the call {method} made at start was refused: {e.Message}"); }
            }
            _waiting.Clear();
            _target = target;
        }
    }
}
