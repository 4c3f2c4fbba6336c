/*
 * Runs AtomicFile.Write in a fresh temp folder and checks what is left on disk after a write that
 * succeeds and after one whose rename fails.
 */
namespace BrickVolley.Engine.Tests;

public class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temp_file_of_its_own_or_of_a_dead_writer()
    {
        using var dir = new TempDataFolder();
        var path = dir.File("plan.json");
        File.WriteAllText(path, "old");
        File.WriteAllText(path + ".0.tmp", "half"); // pid 0 is never a user process
        File.WriteAllText(path + ".tmp", "half");   // the shared name of older builds

        Assert.Equal(0, AtomicFile.Write(path, "new"u8));

        Assert.Equal("new", File.ReadAllText(path));
        // The pattern matches the target and anything that starts with its name, so a temp file
        // left by any writer would make the list longer than one.
        Assert.Equal([path], Directory.GetFiles(dir.Path, "plan.json*"));
    }

    [Fact]
    public void A_write_that_fails_at_the_rename_throws_and_removes_its_temp_file()
    {
        using var dir = new TempDataFolder();
        var path = dir.File("cache.json");
        Directory.CreateDirectory(path); // nothing can be renamed over a folder

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8));

        Assert.True(Directory.Exists(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }
}
