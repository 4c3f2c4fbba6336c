// Usage: SettingsKillChild FOLDER          rewrite settings until killed
//        SettingsKillChild lock FOLDER     hold the folder's lock until killed
// The first form rewrites a counter and a text that must always match it, alternating Save (waits for the write)
// and FlushIfDirty (hands it to the writer thread), until the parent kills the process. Both print "ready" once
// running (the first write has landed, or the lock is held) so the parent knows when to strike.
using BrickVolley.Engine;

if (args.Length == 2 && args[0] == "lock")
{
    var answer = DataFolderLock.TryAcquire(args[1], out var held, out var message);
    if (answer != LockAnswer.Owned)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    GC.KeepAlive(held);
    return 0;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsKillChild FOLDER | SettingsKillChild lock FOLDER");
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
    if (first || n % 2 == 0) settings.SaveAndWait();
    else settings.FlushIfDirty();
    if (first)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        first = false;
    }
}
