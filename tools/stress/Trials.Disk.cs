/*
 * Tries the settings store and the simulator against a data folder that is full or read-only,
 * using a 1 MiB tmpfs mounted under the suite's temp folder. Disk mounts it, runs the three cases
 * in turn on that one mount, and unmounts it before handing out any outcome. Each case works in
 * its own subfolder and has to leave the mount writable, with room to save, for the next. The
 * store cases save a value, break the disk, save a second value, then repair the disk and poll the
 * file.
 */
using System.Diagnostics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- bad disks

public static partial class Trials
{
    /// <summary>A full and a read-only folder: saves fail, the player is told once, nothing saved is lost, saving resumes.</summary>
    public static IEnumerable<Outcome> Disk(Suite s)
    {
        // As an iterator, this runs only when the caller enumerates it. The mount point lies under
        // Suite.Temp, which Report deletes after its loop, so the unmount has to come before the
        // enumeration ends.
        var mount = s.NewFolder("tmpfs");
        if (!Sh($"mount -t tmpfs -o size=1m tmpfs '{mount}'", out var why))
        {
            // Report tests Skipped before Held, so this counts as neither held nor failed and
            // leaves the exit code alone.
            yield return new Outcome("disk", true, $"skipped: a small tmpfs cannot be mounted here ({why})", Skipped: true);
            yield break;
        }
        // Outcomes are gathered rather than yielded from inside the try, so the unmount does not
        // depend on the caller enumerating to the end.
        var results = new List<Outcome>();
        try
        {
            results.Add(FullDisk(mount));
            results.Add(ReadOnly(mount));
            results.Add(SimOnReadOnly(s, mount));
        }
        finally
        {
            Sh($"umount '{mount}'", out _);
        }
        foreach (var r in results) yield return r;
    }

    /// <summary>
    /// The notice the failed save gave the player. A save that outwaits its limit on a loaded machine answers false
    /// before the writer has failed and told the player, so the notice may come a moment later.
    /// </summary>
    static string Notice()
    {
        string notice = "";
        WaitFor(() => PlayerNotices.TryTake(out notice), 10);
        return notice;
    }

    static Outcome FullDisk(string mount)
    {
        var folder = Directory.CreateDirectory(Path.Combine(mount, "full")).FullName;
        // Drops notices left by earlier work, so that Notice cannot take one of those for this
        // save's.
        PlayerNotices.Clear();
        using var store = new StoredSettings(folder);
        store.SetInt(DataString.levelUnlock, 4);
        store.SetText(DataString.key, new string('1', 100_000));
        bool first = store.Save();
        var filler = Path.Combine(mount, "filler");
        Fill(filler);
        store.SetInt(DataString.levelUnlock, 5);
        store.SetText(DataString.key, new string('2', 200_000));
        bool failed = !store.Save();
        var notice = Notice();
        bool told = notice.StartsWith("Progress can't be saved: the disk is full", StringComparison.Ordinal);
        // An unparsable file gives -1 and a missing file or value gives 0, so 4 appears only if
        // the first save is still readable.
        int onDiskDuring = Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) ?? -1;
        File.Delete(filler);
        // No further Save is called here: the 5 has to reach the file through the store's own
        // retry.
        bool resumed = WaitFor(() => Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) == 5, 30);
        bool held = first && failed && told && onDiskDuring == 4 && resumed;
        return new Outcome("disk full", held,
            $"save on a full tmpfs {(failed ? "failed" : "did not fail")}, player told: '{notice}', saved value kept during the failure: {onDiskDuring == 4}, saving resumed by itself after space was freed: {resumed}");
    }

    static Outcome ReadOnly(string mount)
    {
        var folder = Directory.CreateDirectory(Path.Combine(mount, "ro")).FullName;
        PlayerNotices.Clear();
        using var store = new StoredSettings(folder);
        store.SetInt(DataString.levelUnlock, 7);
        bool first = store.Save();
        // The result is discarded because a remount that did not take shows up below as a save
        // that succeeds, which fails the trial.
        Sh($"mount -o remount,ro '{mount}'", out _);
        store.SetInt(DataString.levelUnlock, 8);
        bool failed = !store.Save();
        var notice = Notice();
        bool told = notice.Contains("read-only", StringComparison.Ordinal);
        int during = Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) ?? -1;
        Sh($"mount -o remount,rw '{mount}'", out _);
        bool resumed = WaitFor(() => Suite.StoredInts(folder)?.GetValueOrDefault(DataString.levelUnlock) == 8, 30);
        return new Outcome("disk read-only", first && failed && told && during == 7 && resumed,
            $"save on a read-only tmpfs {(failed ? "failed" : "did not fail")}, player told: '{notice}', saved value kept: {during == 7}, saving resumed after remounting it writable: {resumed}");
    }

    static Outcome SimOnReadOnly(Suite s, string mount)
    {
        // Created before the remount, since a read-only mount would refuse the new folder.
        var folder = Directory.CreateDirectory(Path.Combine(mount, "sim")).FullName;
        Sh($"mount -o remount,ro '{mount}'", out _);
        try
        {
            var ran = s.Run(s.SimDll, ["play", "--level", "1", "--data-dir", folder, "--aim", "90"]);
            bool held = ran.Exit == 5 && !Suite.HasStackTrace(ran.Err) && ran.Err.Contains("could not be written", StringComparison.Ordinal);
            return new Outcome("simulator on a read-only folder", held, $"exit {ran.Exit}: {FirstLine(ran.Err)}");
        }
        finally
        {
            Sh($"mount -o remount,rw '{mount}'", out _);
        }
    }

    /// <summary>
    /// Writes until the disk refuses: 64 KiB blocks first, then single bytes into a second file.
    /// The IOException is the expected way out of both endless loops.
    /// </summary>
    static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        try
        {
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
            while (true) f.Write(block);
        }
        catch (IOException) { }
        // Whatever is left in the last block.
        try
        {
            using var f = new FileStream(path + ".2", FileMode.Create, FileAccess.Write);
            while (true) f.WriteByte(1);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// True only on exit code 0; otherwise why holds the trimmed stderr, or the system's message
    /// when sh itself cannot be started.
    /// </summary>
    static bool Sh(string command, out string why)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { UseShellExecute = false, RedirectStandardError = true })!;
            // Read to the end before waiting, as a child blocked on a full stderr pipe would never
            // exit.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = err.Trim();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = e.Message;
            return false;
        }
    }
}
