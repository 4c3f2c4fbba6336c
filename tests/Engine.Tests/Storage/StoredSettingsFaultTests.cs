/*
 * Puts damaged or odd things where StoredSettings looks for its file, opens a store on the folder,
 * and checks the values that survive, what is kept aside, the log and the player's notice. Several
 * tests then open another store on the same folder to see what really reached the disk.
 * PlayerNotices is static and a taken notice is gone, so a test that opens several stores must
 * take or clear the notices of one before it checks the next.
 */
using System.Diagnostics;
using System.Text;

namespace BrickVolley.Engine.Tests;

/// <summary>Settings files a player's disk can really hold: hand-edited, half-damaged, not files at all.</summary>
public class StoredSettingsFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this also runs before each row of a
    /// theory.
    /// </summary>
    public StoredSettingsFaultTests() => PlayerNotices.Clear();

    public void Dispose() => PlayerNotices.Clear();

    // The good keys every case carries: a player's whole progress, which one bad value must not take with it.
    private const string Progress = "\"DiamondAmount\": 999, \"b\": 4, \"1\": 3, \"2\": 2";

    /// <summary>
    /// Tells the store which kind the game keeps under a key, with null for a key it doesn't know.
    /// The row with "3" among the texts depends on it: the value is a sound text, but the game
    /// keeps "3" as an int.
    /// </summary>
    private static StoredKind? GameKinds(string key) => key switch
    {
        "DiamondAmount" or "b" or "1" or "2" or "3" => StoredKind.Int,
        "m" => StoredKind.Float,
        "h" => StoredKind.Text,
        _ => null,
    };

    // {0} is the good keys; null dropped means nothing is dropped and nothing is kept aside.
    public static TheoryData<string, string, string?> HandEdited => new()
    {
        { "byte-order mark", "\uFEFF{{\"ints\": {{{0}}}}}", null },
        { "comments", "{{ // saved by hand\n\"ints\": {{ /* progress */ {0} }}}}", null },
        { "trailing commas", "{{\"ints\": {{{0},}}, \"texts\": {{\"h\": \"1,2\",}},}}", null },
        { "a number as text", "{{\"ints\": {{{0}, \"3\": \"7\"}}}}", "'3' = \"7\"" },
        { "a fraction for an int", "{{\"ints\": {{{0}, \"3\": 7.5}}}}", "'3' = 7.5" },
        { "beyond the int range", "{{\"ints\": {{{0}, \"3\": 2147483648}}}}", "'3' = 2147483648" },
        { "beyond the float range", "{{\"ints\": {{{0}}}, \"floats\": {{\"m\": 3.5e38}}}}", "'m' = 3.5e38" },
        { "true in a float", "{{\"ints\": {{{0}}}, \"floats\": {{\"m\": true}}}}", "'m' = true" },
        { "a list for a text", "{{\"ints\": {{{0}}}, \"texts\": {{\"h\": [1, 2]}}}}", "'h' = […]" },
        { "a kind the game keeps elsewhere", "{{\"ints\": {{{0}}}, \"texts\": {{\"3\": \"two\"}}}}", "'3' = \"two\"" },
        { "a file cut short", "{{\"ints\": {{{0}, \"3\": 1", "everything after byte" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void One_bad_value_costs_only_its_own_key(string why, string format, string? dropped)
    {
        using var log = new LogCapture();
        using var dir = new TempDataFolder();
        var file = dir.File(StoredSettings.DefaultFileName);
        // The rows are format strings: doubled braces come out single and {0} becomes the good
        // keys. The fraction row turns into {"ints": {"DiamondAmount": 999, "b": 4, "1": 3, "2":
        // 2, "3": 7.5}}.
        var content = Encoding.UTF8.GetBytes(string.Format(format, Progress));
        File.WriteAllBytes(file, content);

        // Nothing here calls Save, so the cleaned values must have reached the file by the time
        // this block disposes the store. The reopening below relies on that.
        using (var store = new StoredSettings(dir.Path, kindOf: GameKinds))
        {
            Assert.Equal(999, store.GetInt("DiamondAmount"));
            Assert.Equal(4, store.GetInt("b"));
            Assert.Equal(3, store.GetInt("1"));
            Assert.Equal(2, store.GetInt("2"));
            var aside = Directory.GetFiles(dir.Path, "*.corrupt-*");
            if (dropped is null)
            {
                Assert.True(aside.Length == 0, $"{why}: a sound file was kept aside");
                Assert.Empty(store.DroppedOnLoad);
                Assert.False(PlayerNotices.TryTake(out _), $"{why}: the player was told of nothing wrong");
                return;
            }
            Assert.True(aside.Length == 1, $"{why}: expected the original kept aside once, found {aside.Length}");
            // Compared byte for byte, since the copy kept aside must be the player's file as it
            // was before cleaning.
            Assert.Equal(content, File.ReadAllBytes(aside[0]));
            // A dropped value is shown as the file spelled it, so 3.5e38 stays 3.5e38, while a
            // list is shortened to […]. The file cut short is reported by byte position instead of
            // by key.
            Assert.Contains(store.DroppedOnLoad, line => line.Contains(dropped));
            Assert.Contains(dropped, log.Text);
            Assert.True(PlayerNotices.TryTake(out var notice));
            Assert.StartsWith("Settings were damaged; some were reset: ", notice);
        }

        // The cleaned values replaced the damaged file: the next start reads it clean and says nothing.
        PlayerNotices.Clear();
        using var reopened = new StoredSettings(dir.Path, kindOf: GameKinds);
        Assert.Empty(reopened.DroppedOnLoad);
        Assert.Equal(999, reopened.GetInt("DiamondAmount"));
        Assert.False(PlayerNotices.TryTake(out _));
    }

    public enum NotAFile { Folder, Fifo, TooLarge }

    [Theory]
    [InlineData(NotAFile.Folder)]
    [InlineData(NotAFile.Fifo)]
    [InlineData(NotAFile.TooLarge)]
    public async Task Something_that_is_not_a_settings_file_is_moved_aside_unread_and_saving_works(NotAFile kind)
    {
        using var log = new LogCapture();
        using var dir = new TempDataFolder();
        var file = dir.File(StoredSettings.DefaultFileName);
        switch (kind)
        {
            case NotAFile.Folder:
                Directory.CreateDirectory(file);
                break;
            case NotAFile.Fifo:
                if (!MakeFifo(file)) return; // mkfifo is part of every Linux; without it there is nothing to test
                break;
            case NotAFile.TooLarge:
                // The x's alone fill MaxFileBytes, and the 20 bytes of JSON around them take the
                // file over the limit. The JSON itself is sound, so size is the only ground for
                // refusing it.
                File.WriteAllText(file, "{\"texts\": {\"x\": \"" + new string('x', StoredSettings.MaxFileBytes) + "\"}}");
                break;
        }

        // A FIFO without a writer blocks an ordinary open for ever; the test must not hang with it.
        var open = Task.Run(() => new StoredSettings(dir.Path));
        // WhenAny hands back the task that ended first, so a blocked open loses to the delay and
        // fails the assertion. An open that throws also counts as ended, and its exception comes
        // out at the await below.
        var opened = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(opened == open, $"{kind}: opening the store hung");
        using (var store = await open)
        {
            // Only the oversized file holds this key; finding it would mean the content had been
            // loaded after all.
            Assert.False(store.HasKey("x"));
            store.SetInt("b", 2);
            Assert.True(store.Save(), $"{kind}: saving failed after the refusal");
        }
        // Looks for entries rather than files, because in the Folder case the thing moved aside is
        // a directory.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*"));
        Assert.Contains("started with default settings", log.Text);
        Assert.True(PlayerNotices.TryTake(out var notice));
        Assert.StartsWith("Settings were damaged; all were reset: ", notice);
        using var reopened = new StoredSettings(dir.Path);
        Assert.Equal(2, reopened.GetInt("b"));
    }

    /// <summary>
    /// False means that mkfifo could not be started or that it exited with an error; the caller
    /// then returns early and its test counts as passed.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_failed_save_tells_the_player_once_and_saving_resumes_by_itself()
    {
        using var log = new LogCapture();
        using var dir = new TempDataFolder();
        var old = StoredSettings.RetrySeconds;
        // Brings the writer's retry down to 50 ms so that it falls within the test. The field is
        // static, so the finally block must put the old value back.
        StoredSettings.RetrySeconds = 0.05;
        try
        {
            using var store = new StoredSettings(dir.Path);
            // A folder at the temp path of this very process makes each write fail, because no
            // file can be created there. Deleting it is enough to end the fault.
            var blocker = Directory.CreateDirectory(dir.File($"{StoredSettings.DefaultFileName}.{Environment.ProcessId}.tmp"));
            store.SetInt("coins", 40);
            Assert.False(store.Save());
            store.SetInt("coins", 41);
            Assert.False(store.Save());
            Assert.True(PlayerNotices.TryTake(out var notice));
            Assert.StartsWith("Progress can't be saved: ", notice);
            Assert.False(PlayerNotices.TryTake(out _), "the player was told twice of one failure");

            // No further change and no Save: the writer's own retry must get the values out.
            blocker.Delete();
            var file = dir.File(StoredSettings.DefaultFileName);
            // This is a limit, not a fixed wait: the loop ends as soon as both signs are there,
            // and a writer that never resumes fails the assertion instead of hanging the test.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The writer says so once the file and its last good copy are written: wait for that line, not the file.
            while (!(File.Exists(file) && log.Text.Contains("saved to")) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.True(File.Exists(file), "saving did not resume");
            // The first store is still open here, so the value read comes from the retry and not
            // from anything done on dispose.
            using var reopened = new StoredSettings(dir.Path);
            // 41 was set after the first failure, so the retry has to write the latest values and
            // not those of the save that failed first.
            Assert.Equal(41, reopened.GetInt("coins"));
            Assert.Contains("saved to", log.Text);
        }
        finally
        {
            StoredSettings.RetrySeconds = old;
        }
    }

    [Fact]
    public void Temp_files_carry_the_process_id_and_those_of_dead_writers_are_cleared()
    {
        using var dir = new TempDataFolder();
        var name = StoredSettings.DefaultFileName;
        // Pid 0 is never a user process; the old shared name is from before temp files carried one.
        File.WriteAllText(dir.File(name + ".0.tmp"), "half");
        File.WriteAllText(dir.File(name + ".tmp"), "half");
        File.WriteAllText(dir.File(name + ".1.tmp"), "init's, alive"); // pid 1 always runs
        using (var store = new StoredSettings(dir.Path))
        {
            store.SetInt("b", 1);
            Assert.True(store.Save());
            // One change and one Save must count as exactly one write, with a measured time above
            // zero.
            Assert.Equal((1L, true), (store.WriteTimes.Writes, store.WriteTimes.Longest > TimeSpan.Zero));
        }
        Assert.False(File.Exists(dir.File(name + ".0.tmp")));
        Assert.False(File.Exists(dir.File(name + ".tmp")));
        // Clearing goes by whether the process is alive, not by the name pattern alone: .0.tmp is
        // gone while .1.tmp stays.
        Assert.True(File.Exists(dir.File(name + ".1.tmp")));
        Assert.False(File.Exists(dir.File($"{name}.{Environment.ProcessId}.tmp")));
    }

    [Theory]
    [InlineData("not JSON at all")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_file_that_cannot_be_read_at_all_starts_from_the_last_good_copy_and_says_so(string damage)
    {
        using var dir = new TempDataFolder();
        using (var first = new StoredSettings(dir.Path))
        {
            first.SetInt("DiamondAmount", 999);
            first.SetInt("b", 12);
            first.Save();
        }
        // Only the settings file is overwritten; the last good copy made by the first store is
        // left alone for the second to find.
        File.WriteAllText(dir.File(StoredSettings.DefaultFileName), damage);
        // Drops whatever the first store may have announced, so that the notice taken below is the
        // second store's.
        PlayerNotices.Clear();
        using (var second = new StoredSettings(dir.Path))
        {
            Assert.Equal(999, second.GetInt("DiamondAmount"));
            Assert.Equal(12, second.GetInt("b"));
            Assert.True(PlayerNotices.TryTake(out var notice));
            Assert.StartsWith("Settings could not be read", notice);
            Assert.Contains("restored the copy saved", notice);
            second.Save();
        }
        // The restored values are the file again, and the damaged one is kept aside.
        using var third = new StoredSettings(dir.Path);
        Assert.Equal(999, third.GetInt("DiamondAmount"));
        // Still exactly one: the third store found a sound file and set nothing more aside.
        Assert.Single(Directory.GetFiles(dir.Path, StoredSettings.DefaultFileName + ".corrupt-*"));
    }
}
