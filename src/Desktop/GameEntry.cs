using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Where the host meets the game. Until the game's scenes exist, <see cref="Register"/> returns null and the host
/// shows its own demo scene. When they do, make it call the game's registration and return its first scene, e.g.
/// <c>runtime => { GameScenes.Register(runtime); return GameScenes.Menu; }</c>, and make <see cref="StartLevel"/>
/// hand the level to the game and return the level scene.
/// </summary>
internal static class GameEntry
{
    /// <summary>Registers the game's scenes and returns the number of the scene to start in (null: none yet).</summary>
    public static Func<Runtime, int?> Register = _ => null;

    /// <summary>For --level N: tells the game which level to play and returns the scene to start in (null: not supported yet).</summary>
    public static Func<Runtime, int, int?> StartLevel = (_, _) => null;
}
