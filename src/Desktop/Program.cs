namespace BrickVolley.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (error is not null)
        {
            Console.Error.WriteLine("brickvolley: " + error);
            return 2;
        }
        if (options!.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return DesktopHost.Run(options);
    }
}
