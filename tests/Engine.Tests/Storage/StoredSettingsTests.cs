/*
 * Checks that settings written through StoredSettings come back unchanged when a second store
 * opens the same folder. A typical test fills a store in a temporary folder, persists it with
 * Save, or with FlushIfDirty and then Dispose, and asserts on a fresh instance, so values pass
 * through the file and not just through memory. Other tests put a bad file or a blocking folder in
 * place and read the captured log as well as the values. Two tests measure allocations on the
 * calling thread, and these need warm-up calls before the first reading.
 */
using System.Text;

namespace BrickVolley.Engine.Tests;

public class StoredSettingsTests
{
    /// <summary>
    /// Both ends of the int range, plus 1,000,000,007, which a float cannot hold: it would round to
    /// 1,000,000,000, so a store that passed ints through float would fail here.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, int.MaxValue, int.MinValue, 1_000_000_007];

    /// <summary>
    /// Values that a careless text form loses: negative zero, the smallest subnormal, both
    /// extremes, fractions with no exact binary form, and the three non-finite values, which JSON
    /// has no number literal for.
    /// </summary>
    private static readonly float[] Floats =
    [
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 123456.79f, 1e-30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    /// <summary>
    /// Covers characters JSON must escape (quote, backslash, control characters, NUL), text outside
    /// ASCII including surrogate pairs, markup, the empty string, and a text of 10,000 characters.
    /// </summary>
    private static readonly string[] Texts =
    [
        "", "plain", "日本語のテキスト", "emoji 🎯🧱", "quote \" backslash \\ slash /", "lines\nand\ttabs\r\n",
        "nul \0 inside", "<script>&amp;</script>", new string('z', 10_000),
    ];

    /// <summary>
    /// The two ways of getting values to disk that the reopen test compares.
    /// </summary>
    public enum Persist { Save, FlushThenDispose }

    [Theory]
    [InlineData(Persist.Save)]
    [InlineData(Persist.FlushThenDispose)]
    public void Values_of_every_type_survive_a_reopen_exactly(Persist persist)
    {
        using var dir = new TempDataFolder();
        var store = new StoredSettings(dir.Path);
        for (var i = 0; i < Ints.Length; i++) store.SetInt("int" + i, Ints[i]);
        for (var i = 0; i < Floats.Length; i++) store.SetFloat("float" + i, Floats[i]);
        for (var i = 0; i < Texts.Length; i++) store.SetText("text" + i, Texts[i]);
        // The key itself goes beyond ASCII here, since keys need the same exact round trip as
        // values.
        store.SetText("ключ 🔑", "unicode key");

        if (persist == Persist.Save)
        {
            Assert.True(store.Save());
        }
        else
        {
            // Nothing is read between the flush and Dispose, so the test asks for the file to be
            // complete once Dispose returns, not when FlushIfDirty does.
            store.FlushIfDirty();
            store.Dispose();
        }

        // Opened while the first store may still be alive: Save must already have written through.
        using var reopened = new StoredSettings(dir.Path);
        for (var i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], reopened.GetInt("int" + i));
        for (var i = 0; i < Floats.Length; i++) AssertSameFloat(Floats[i], reopened.GetFloat("float" + i));
        for (var i = 0; i < Texts.Length; i++) Assert.Equal(Texts[i], reopened.GetText("text" + i));
        Assert.Equal("unicode key", reopened.GetText("ключ 🔑"));
        // In the FlushThenDispose case this is the second Dispose on the same store, so a repeated
        // call must do no harm.
        store.Dispose();
    }

    // Bit for bit, so -0f and the last digit of 1/3 count; any NaN is NaN (the file names it, without payload).
    private static void AssertSameFloat(float expected, float actual)
    {
        // NaN compares by kind because its bits may differ after a reload. Everything else
        // compares by bits, as 0f == -0f is true and would hide a lost sign.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual), $"expected NaN, read {actual}");
        else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_the_default()
    {
        using var dir = new TempDataFolder();
        using (var store = new StoredSettings(dir.Path))
        {
            // Without a fallback argument the defaults are 0, 0f and the empty text; with one, the
            // caller's value comes back. Reading must not create the key, which HasKey confirms
            // afterwards.
            Assert.Equal(0, store.GetInt("missing"));
            Assert.Equal(0f, store.GetFloat("missing"));
            Assert.Equal("", store.GetText("missing"));
            Assert.Equal(7, store.GetInt("missing", 7));
            Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
            Assert.Equal("fallback", store.GetText("missing", "fallback"));
            Assert.False(store.HasKey("missing"));

            store.SetInt("count", 5);
            store.SetFloat("volume", 0.75f);
            store.SetText("name", "Ann");
            // A later set of another type replaces the value and its type.
            store.SetInt("changed", 3);
            store.SetText("changed", "now text");
            store.Save();
        }

        using var reopened = new StoredSettings(dir.Path);
        Assert.True(reopened.HasKey("count"));
        // Types are not converted on reading: "count" holds the int 5, yet GetFloat gives 0, or
        // the caller's 9. HasKey still answers true, because it looks at the key whatever its
        // type.
        Assert.Equal(0f, reopened.GetFloat("count"));
        Assert.Equal("", reopened.GetText("count"));
        Assert.Equal(9f, reopened.GetFloat("count", 9f));
        Assert.Equal(0, reopened.GetInt("volume"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal(0, reopened.GetInt("name", 0));
        // The int 3 must be gone from the file too; if both entries had been written, this would
        // read 3 beside the text.
        Assert.Equal(0, reopened.GetInt("changed"));
        Assert.Equal("now text", reopened.GetText("changed"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reopen()
    {
        using var dir = new TempDataFolder();
        using (var store = new StoredSettings(dir.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetText("c", "three");
            store.Save();
            // The deletion comes after a first save, so "b" is already on disk and the second save
            // has to remove it. Deleting an unknown key must pass quietly.
            store.DeleteKey("b");
            store.DeleteKey("never there");
            store.Save();
        }
        using (var store = new StoredSettings(dir.Path))
        {
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal("three", store.GetText("c"));
            store.DeleteAll();
            store.Save();
        }
        using var empty = new StoredSettings(dir.Path);
        Assert.False(empty.HasKey("a"));
        Assert.False(empty.HasKey("c"));
    }

    [Fact]
    public void A_burst_of_frame_flushes_leaves_the_last_values_on_disk()
    {
        using var dir = new TempDataFolder();
        using (var store = new StoredSettings(dir.Path))
        {
            // Each frame changes both values, so every flush has something new to persist. Frame
            // 500 must win after Dispose, even if an earlier snapshot was written along the way.
            for (var frame = 1; frame <= 500; frame++)
            {
                store.SetInt("frame", frame);
                store.SetText("frameText", "f" + frame);
                store.FlushIfDirty();
            }
        }
        using var reopened = new StoredSettings(dir.Path);
        Assert.Equal(500, reopened.GetInt("frame"));
        Assert.Equal("f500", reopened.GetText("frameText"));
    }

    [Fact]
    public void A_clean_flush_allocates_nothing_and_setting_the_same_value_stays_clean()
    {
        using var dir = new TempDataFolder();
        using var store = new StoredSettings(dir.Path);
        store.SetInt("level", 4);
        store.SetFloat("volume", 0.5f);
        store.Save();

        // Setting a value equal to the stored one must not mark the store dirty, otherwise code
        // that sets its settings every frame would cause a write every frame.
        store.SetInt("level", 4);
        store.SetFloat("volume", 0.5f);
        Assert.False(store.IsDirty);

        // One flush runs before the reading so that first-call costs stay out of the measurement.
        // The counter covers this thread alone.
        store.FlushIfDirty();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) store.FlushIfDirty();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw bytes of the file. The last two are
    /// valid JSON with the wrong root, so parsing without an error is not enough to accept a file.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not json {") },
        { "empty", [] },
        { "cut short before any value", Encoding.UTF8.GetBytes("{\"ints\": {\"lev") },
        { "array root", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "a bare number", Encoding.UTF8.GetBytes("12") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string why, byte[] content)
    {
        using var log = new LogCapture();
        using var dir = new TempDataFolder();
        // The bad file must exist before the store is constructed, and the unrelated file beside
        // it must come through untouched.
        File.WriteAllBytes(dir.File(StoredSettings.DefaultFileName), content);
        File.WriteAllText(dir.File("events.log"), "unrelated");

        using (var store = new StoredSettings(dir.Path))
        {
            Assert.False(store.HasKey("level"));
            Assert.Equal(0, store.GetInt("level"));
            store.SetInt("level", 2);
            store.Save();
        }

        // Exactly one copy may be set aside, holding the same bytes as before, so the user's data
        // can still be recovered by hand. The new value 2 is then saved under the normal name.
        var aside = Directory.GetFiles(dir.Path, StoredSettings.DefaultFileName + ".corrupt-*");
        Assert.True(aside.Length == 1, $"{why}: expected one kept-aside file, found {aside.Length}");
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Equal("unrelated", File.ReadAllText(dir.File("events.log")));
        using (var reopened = new StoredSettings(dir.Path)) Assert.Equal(2, reopened.GetInt("level"));

        var text = log.Text;
        Assert.Contains("could not be read", text);
        Assert.Contains(Path.GetFileName(aside[0]), text);
        Assert.Contains("default settings", text);
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_values_kept_for_the_next_save()
    {
        using var log = new LogCapture();
        using var dir = new TempDataFolder();
        using var store = new StoredSettings(dir.Path);
        // A folder where the temp file must go makes the write fail without needing permissions.
        var blocker = Directory.CreateDirectory(dir.File($"{StoredSettings.DefaultFileName}.{Environment.ProcessId}.tmp"));

        store.SetInt("coins", 40);
        // A failed save returns false instead of throwing, keeps 40 readable in memory, and leaves
        // no settings file under the final name.
        Assert.False(store.Save());
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Contains("could not be written", log.Text);
        Assert.False(File.Exists(dir.File(StoredSettings.DefaultFileName)));

        // No value is set between the two saves, so the second one succeeds only if the failed
        // write left 40 still waiting to be written.
        blocker.Delete();
        Assert.True(store.Save());
        using var reopened = new StoredSettings(dir.Path);
        Assert.Equal(40, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_text_stored_from_characters_reads_back_survives_a_reopen_and_rewrites_without_allocating()
    {
        using var dir = new TempDataFolder();
        var store = new StoredSettings(dir.Path);
        store.SetText("board", "1,2,3".AsSpan());
        Assert.Equal("1,2,3", store.GetText("board"));
        store.SetInt("level", 7);
        Assert.True(store.Save());
        // Shorter snapshots reuse their buffers; the file still reads back as exactly the new values.
        store.SetText("board", "9".AsSpan());
        store.SetText("plain", "a string");
        Assert.True(store.Save());
        store.FlushIfDirty();

        // Warm-up for the measured loop: a nine-character text, the same length as those written
        // there, then a short one, each flushed so that buffers have been used at both sizes
        // before the counter is read.
        var chars = "4,5,6,7,8".ToCharArray();
        store.SetText("board", chars);
        store.FlushIfDirty();
        store.SetText("board", "4,5".AsSpan());
        store.FlushIfDirty();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both values change on every pass, so no flush is skipped as clean. The last pass has i =
        // 19, giving the first character '0' + 9 = '9' and level 19, which the asserts below
        // expect.
        for (int i = 0; i < 20; i++)
        {
            chars[0] = (char)('0' + i % 10);
            store.SetText("board", chars);
            store.SetInt("level", i);
            store.FlushIfDirty();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("9,5,6,7,8", store.GetText("board"));
        Assert.True(store.Save());
        store.Dispose();

        using var reopened = new StoredSettings(dir.Path);
        Assert.Equal("9,5,6,7,8", reopened.GetText("board"));
        Assert.Equal(19, reopened.GetInt("level"));
        Assert.Equal("a string", reopened.GetText("plain"));
    }
}
