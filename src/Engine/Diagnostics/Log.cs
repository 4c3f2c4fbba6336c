namespace BrickVolley.Engine;

/// <summary>Temporary debug log (console only) until the file-backed one lands.</summary>
public static class Log
{
    public static void Info(string message) => Console.WriteLine("[info] " + message);
    public static void Warning(string message) => Console.WriteLine("[warn] " + message);
    public static void Error(string message, Exception? exception = null) =>
        Console.Error.WriteLine("[error] " + message + (exception is null ? "" : " " + exception));
}
