using System.Diagnostics;
using System.Text.Json;

namespace BrickVolley.Engine.Tests;

/// <summary>
/// Kills a process that is busy writing settings, over and over, and checks that what it leaves always loads
/// and holds one committed write: a counter and a text that were set together.
/// </summary>
public class StoredSettingsKillTests
{
    private const int Rounds = 30;

    [Fact]
    public async Task A_process_killed_while_writing_leaves_a_file_holding_a_whole_write()
    {
        using var dir = new TempDataFolder();
        var file = dir.File(StoredSettings.DefaultFileName);
        var random = new Random(1234);
        var previous = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using (var child = StartChild(dir.Path))
            {
                // "ready" means its first write landed and the write loop is running.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.True(line == "ready", $"round {round}: child said '{line}', stderr: {ReadError(child)}");
                await Task.Delay(random.Next(0, 25));
                child.Kill();
                Assert.True(child.WaitForExit(10_000), $"round {round}: child did not die");
            }

            // Parse the raw bytes first: loading through StoredSettings would quietly move a bad file aside.
            using (JsonDocument.Parse(File.ReadAllBytes(file))) { }
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));

            using var settings = new StoredSettings(dir.Path);
            var counter = settings.GetInt("counter");
            Assert.Equal("n=" + counter, settings.GetText("pair"));
            Assert.Equal(counter / 2f, settings.GetFloat("half"));
            Assert.EndsWith(counter.ToString(), settings.GetText("padding"));
            Assert.True(counter > previous, $"round {round}: counter {counter} did not move on from {previous}");
            previous = counter;
        }
    }

    [Fact]
    public async Task A_killed_owner_never_blocks_the_folder_and_a_live_one_is_named()
    {
        using var dir = new TempDataFolder();
        using (var child = StartChild("lock", dir.Path))
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(line == "ready", $"child said '{line}', stderr: {ReadError(child)}");

            Assert.Equal(LockAnswer.InUse, DataFolderLock.TryAcquire(dir.Path, out var refused, out var message));
            Assert.Null(refused);
            Assert.Contains($"process {child.Id}", message);
            Assert.Contains("in use", message);

            child.Kill();
            Assert.True(child.WaitForExit(10_000), "child did not die");
        }
        // Its lock file and owner note are left behind; the lock itself went with the process.
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName)));
        Assert.Equal(LockAnswer.Owned, DataFolderLock.TryAcquire(dir.Path, out var owned, out _));
        owned!.Dispose();
    }

    private static Process StartChild(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the settings kill child.");
    }

    private static string ReadError(Process child)
    {
        try { return child.HasExited ? child.StandardError.ReadToEnd() : "(still running)"; }
        catch (InvalidOperationException) { return "(unavailable)"; }
    }

    private static string DotnetHost()
    {
        // The CLI sets DOTNET_HOST_PATH for the processes it starts; the test host itself may be dotnet.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The child's dll, built by the project reference into tests/SettingsKillChild/bin/CONFIG/TFM, found from
    /// this assembly's tests/Engine.Tests/bin/CONFIG/TFM so that Debug and Release each use their own build.
    /// </summary>
    private static string ChildDll()
    {
        var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configDir = tfmDir.Parent!;
        var testsDir = configDir.Parent!.Parent!.Parent!;
        var dll = Path.Combine(testsDir.FullName, "SettingsKillChild", "bin", configDir.Name, tfmDir.Name, "SettingsKillChild.dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException(
                $"The settings kill child was not found at '{dll}'. Build the solution (it is a project reference of Engine.Tests).", dll);
        return dll;
    }
}
