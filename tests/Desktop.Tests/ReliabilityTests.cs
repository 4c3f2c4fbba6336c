using System.Diagnostics;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The reliability suite (tools/stress) in its quick mode, one trial per case: kills of the settings writer and
/// of the simulator, volleys, hostile packs and arguments, two owners of one folder, full and read-only disks.
/// The full mode's figures are in docs/reliability.md.
/// </summary>
public sealed class ReliabilityTests
{
    [SkippableTheory]
    [InlineData("kill-writer")]
    [InlineData("kill-sim")]
    [InlineData("volleys", "--rounds", "100")]
    [InlineData("hostile")]
    [InlineData("two-instances")]
    [InlineData("disk")]
    public void The_quick_trial_holds(string trial, params string[] more)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BrickVolley.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root.FullName, "tools", "stress", "bin", ConfigName(), "net10.0", "stress.dll");
        Assert.True(File.Exists(dll), $"the reliability suite was not built at {dll}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(trial);
        foreach (var m in more) psi.ArgumentList.Add(m);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(240_000), $"{trial} did not finish in 4 minutes");
        var report = output.Result;
        var skipped = report.Split('\n').FirstOrDefault(l => l.StartsWith("SKIP", StringComparison.Ordinal));
        Skip.If(skipped is not null && !report.Contains("FAIL", StringComparison.Ordinal), skipped);
        Assert.True(p.ExitCode == 0, $"{trial} failed:\n{report}\n{error.Result}");
    }

    static string ConfigName() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
}
