using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Desktop;

/// <summary>Where the host meets the game: the game registers its scenes and says where to start.</summary>
internal static class GameEntry
{
    /// <summary>The game's folder under the user's data home (stored settings, log, event log).</summary>
    public const string DataFolderName = "brickvolley";

    /// <summary>The canvas the game is laid out on; the window is fitted to its shape before the first scene.</summary>
    public static System.Numerics.Vector2 Canvas => Design.Canvas;

    /// <summary>Registers the game's scenes and returns the number of the scene to start in.</summary>
    public static Func<Runtime, int?> Register = rt =>
    {
        GameScenes.Register(rt);
        return MenuScene.Number;
    };

    /// <summary>The kind the game keeps under each stored key, so a damaged settings file loses only its bad values.</summary>
    public static Func<string, StoredKind?> StoredKinds = BrickVolley.Game.Rules.StoredKeyKinds.Of;

    /// <summary>The class name the game calls its local-notification plugin by; the desktop plugin answers to it.</summary>
    public static Func<Runtime, string> NotificationPluginClass = rt => ToolsExtend.NotificationSystem.PluginPackage(rt.Settings);

    /// <summary>The hidden option the game starts the daily level's proof with, in a process of its own.</summary>
    public const string ProveDailyOption = "--prove-daily";

    /// <summary>The child side of the daily proof: the bot proves the day's level; its exit code.</summary>
    public static Func<string, TextWriter, int> ProveDaily = (date, output) =>
        BrickVolley.Game.Daily.DailyLevel.TryParseDate(date, out var day) ? BrickVolley.Game.Daily.DailyLevel.RunJob(day, output) : 2;

    /// <summary>For --mute: the game starts with its sound switch off, the same state the switch itself sets, so it can be undone.</summary>
    public static Action<Runtime> Mute = _ => SettingPause.sound = false;

    /// <summary>For --replay FILE and a file dropped on the window: plays the replay, or shows why it cannot play; true when it plays.</summary>
    public static Func<Runtime, string, bool> OpenReplay = BrickVolley.Game.Replays.ReplayCheck.Open;

    /// <summary>The hidden option the game starts its background level check with, in a process of its own.</summary>
    public const string CheckLevelOption = "--check-level";

    /// <summary>The child side of the editor's check: the bot plays level N of the pack folder; its exit code.</summary>
    public static Func<string, int, TextWriter, int> CheckLevel = (folder, level, output) =>
        BrickVolley.Game.Editor.LevelCheck.Run(folder, level, output);

    /// <summary>A dropped path the game imports as a level pack: a folder or a .zip (anything else is a replay).</summary>
    public static bool IsPack(string path) => Directory.Exists(path) || path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);

    /// <summary>For --level N: tells the game which level to play and returns the level scene.</summary>
    public static Func<Runtime, int, int?> StartLevel = (_, level) =>
    {
        GameControll.levelPlaying = level;
        return LevelScene.Number;
    };
}
