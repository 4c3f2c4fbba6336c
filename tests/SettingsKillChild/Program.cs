// Usage: SettingsKillChild FOLDER
// Rewrites a counter and a text that must always match it, alternating Save (waits for the write) and
// FlushIfDirty (hands it to the writer thread), until the parent kills the process. Prints "ready" once the
// first write has landed so the parent knows the loop is running.
using BrickVolley.Engine;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsKillChild FOLDER");
    return 2;
}

// Large enough that a write takes a while, so kills often land in the middle of one.
var padding = new string('x', 64 * 1024);
var settings = new StoredSettings(args[0]);
var n = settings.GetInt("counter");
var first = true;
while (true)
{
    n++;
    settings.SetInt("counter", n);
    settings.SetFloat("half", n / 2f);
    settings.SetText("pair", "n=" + n);
    settings.SetText("padding", padding + n);
    if (first || n % 2 == 0) settings.Save();
    else settings.FlushIfDirty();
    if (first)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        first = false;
    }
}
