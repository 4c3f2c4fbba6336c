using System.Collections;
using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// A service controller of which one copy lives for the whole run: the first one created claims its class's
/// <c>Instance</c> and is kept alive across scene loads; a copy created later destroys its own object and runs
/// nothing. <see cref="OnStarted"/> runs on the first frame of the one that lives.
/// </summary>
public abstract class RunService : Behaviour
{
    bool _duplicate;

    /// <summary>Claims the class's <c>Instance</c>; false when another copy already holds it.</summary>
    protected abstract bool Claim();

    /// <summary>Clears the class's <c>Instance</c> when it is this copy.</summary>
    protected abstract void Release();

    /// <summary>The living copy's start.</summary>
    protected abstract void OnStarted();

    protected override void OnCreate()
    {
        if (!Claim())
        {
            _duplicate = true;
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.KeepAlive(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        if (!_duplicate) OnStarted();
    }

    protected override void OnDestroyed() => Release();

    /// <summary>Sets <paramref name="instance"/> to <paramref name="self"/> unless another copy holds it.</summary>
    protected static bool Claim<T>(ref T? instance, T self) where T : RunService
    {
        if (instance is not null) return false;
        instance = self;
        return true;
    }

    /// <summary>Clears <paramref name="instance"/> when it is <paramref name="self"/>; true when it was.</summary>
    protected static bool Release<T>(ref T? instance, T self) where T : RunService
    {
        if (!ReferenceEquals(instance, self)) return false;
        instance = null;
        return true;
    }

    /// <summary>Waits <paramref name="seconds"/> and the end of that frame, then asks for the app services' dependency check.</summary>
    protected static IEnumerator InitializeAfter(float seconds, Action<bool> initialized)
    {
        yield return new WaitSeconds(seconds);
        yield return Wait.EndOfFrame;
        ServicesInitializer.Initialize(initialized);
    }
}
