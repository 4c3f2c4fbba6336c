namespace BrickVolley.Engine.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_has_one_owner_and_the_refusal_names_it()
    {
        using var dir = new TempDataFolder();
        Assert.Equal(LockAnswer.Owned, DataFolderLock.TryAcquire(dir.Path, out var first, out var none));
        Assert.Null(none);

        // Every open of the lock file is its own claim, so a second owner in one process is refused too.
        Assert.Equal(LockAnswer.InUse, DataFolderLock.TryAcquire(dir.Path, out var second, out var message));
        Assert.Null(second);
        Assert.Contains($"process {Environment.ProcessId}", message);
        Assert.Contains(dir.Path, message);
        Assert.DoesNotContain("\n", message);

        first!.Dispose();
        Assert.Equal(LockAnswer.Owned, DataFolderLock.TryAcquire(dir.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_where_no_file_can_be_made_says_so_rather_than_in_use()
    {
        // Not even root may make a file at the top of /proc.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(LockAnswer.NoLockFile, DataFolderLock.TryAcquire("/proc", out var owned, out var message));
        Assert.Null(owned);
        Assert.Contains("lock file", message);
    }

    [Fact]
    public void A_folder_in_the_lock_files_place_is_moved_aside_and_the_lock_taken()
    {
        using var dir = new TempDataFolder();
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        Assert.Equal(LockAnswer.Owned, DataFolderLock.TryAcquire(dir.Path, out var owned, out _));
        owned!.Dispose();
        Assert.Single(Directory.GetDirectories(dir.Path, DataFolderLock.FileName + ".refused-*"));
    }
}
