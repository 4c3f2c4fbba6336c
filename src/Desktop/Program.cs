using BrickVolley.Engine;

namespace BrickVolley.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Run(CommandLine.Create(DesktopHost.Run), args);
}
