using System.Globalization;
using BrickVolley.Engine;

namespace BrickVolley.Stress;

/// <summary>
/// The settings writer the kill loop strikes: rewrites a counter, a text that must always match it and a blob of
/// random size (up to 1 MiB) that ends with it, alternating a write-through save and a frame flush. Prints
/// "ready" once the first save has landed, and "committed N" after every save that returned success, so the
/// parent knows which values a kill must never lose. With --lock it owns the folder first (exit 5 when refused).
/// </summary>
public static class Writer
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: stress writer FOLDER [--lock] [--max-bytes N] [--seed S]");
            return 2;
        }
        var folder = args[0];
        bool takeLock = false;
        int maxBytes = 1024 * 1024, seed = Environment.ProcessId;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--lock": takeLock = true; break;
                case "--max-bytes" when i + 1 < args.Length: maxBytes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.");
                    return 2;
            }
        }

        DataFolderLock? held = null;
        if (takeLock)
        {
            Directory.CreateDirectory(folder);
            if (DataFolderLock.TryAcquire(folder, out held, out var message) == LockAnswer.InUse)
            {
                Console.Error.WriteLine(message);
                return 5;
            }
        }

        var random = new Random(seed);
        var settings = new StoredSettings(folder);
        int n = settings.GetInt("counter");
        bool first = true;
        var output = Console.Out;
        while (true)
        {
            n++;
            settings.SetInt("counter", n);
            settings.SetFloat("half", n / 2f);
            settings.SetText("pair", "n=" + n.ToString(CultureInfo.InvariantCulture));
            settings.SetText("blob", new string('x', random.Next(0, maxBytes)) + n.ToString(CultureInfo.InvariantCulture));
            if (first || n % 2 == 0)
            {
                if (settings.SaveAndWait())
                {
                    if (first) output.WriteLine("ready");
                    output.WriteLine("committed " + n.ToString(CultureInfo.InvariantCulture));
                    output.Flush();
                    first = false;
                }
            }
            else
            {
                settings.FlushIfDirty();
            }
            GC.KeepAlive(held);
        }
    }
}
