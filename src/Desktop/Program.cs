using BrickVolley.Engine;

namespace BrickVolley.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an error nobody planned for.</summary>
    public const int UnexpectedError = 70;

    public static int Main(string[] args)
    {
        try
        {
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
