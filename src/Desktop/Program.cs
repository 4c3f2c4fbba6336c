using BrickVolley.Engine;

namespace BrickVolley.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an error nobody planned for.</summary>
    public const int UnexpectedError = 70;

    static int CheckLevel(string[] args)
    {
        if (args.Length != 3 || !Directory.Exists(args[1])
            || !int.TryParse(args[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Console.Error.WriteLine($"brickvolley: {GameEntry.CheckLevelOption} needs a pack folder and a level number.");
            return 2;
        }
        Log.Configure(null, console: true, consoleFrom: LogLevel.Error);
        return GameEntry.CheckLevel(args[1], level, Console.Out);
    }

    static int ProveDaily(string[] args)
    {
        if (args.Length != 2 || !BrickVolley.Game.Daily.DailyLevel.TryParseDate(args[1], out _))
        {
            Console.Error.WriteLine($"brickvolley: {GameEntry.ProveDailyOption} needs a day written YYYY-MM-DD.");
            return 2;
        }
        Log.Configure(null, console: true, consoleFrom: LogLevel.Error);
        return GameEntry.ProveDaily(args[1], Console.Out);
    }

    public static int Main(string[] args)
    {
        try
        {
            // The editor's check, started by the game itself: no window, no data folder of its own.
            if (args.Length > 0 && args[0] == GameEntry.CheckLevelOption) return CheckLevel(args);
            // The daily level's proof, started by the game itself: no window, no data folder of its own.
            if (args.Length > 0 && args[0] == GameEntry.ProveDailyOption) return ProveDaily(args);
            return CommandLineApp.Run(CommandLine.Create(DesktopHost.Run), args);
        }
        catch (Exception e)
        {
            // The last guard: the trace goes to the log file for us, the player gets one line.
            Log.Error("The game stopped on an unexpected error.", e);
            Log.Flush();
            Console.Error.WriteLine($"Brick Volley stopped on an unexpected error: {e.Message} (details in {Log.FileName} in the data folder)");
            return UnexpectedError;
        }
    }
}
