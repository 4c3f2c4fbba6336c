using System.Diagnostics;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The reliability suite (tools/stress) in its quick mode, one trial per case: kills of the settings writer and
/// of the simulator, volleys, hostile packs and arguments, two owners of one folder, full and read-only disks.
/// The full mode's figures are in docs/reliability.md. The trials are processes of their own, each on its own
/// folders: they all start at once and each case waits for its own.
/// </summary>
[Collection(nameof(ReliabilityTests))]
public sealed class ReliabilityTests : IClassFixture<ReliabilityTests.AllTrials>
{
    public static readonly TheoryData<string, string[]> Trials = new()
    {
        { "kill-writer", [] },
        { "kill-sim", [] },
        { "volleys", ["--rounds", "100"] },
        { "hostile", [] },
        { "two-instances", [] },
        { "disk", [] },
    };

    readonly AllTrials _trials;

    public ReliabilityTests(AllTrials trials) => _trials = trials;

    [SkippableTheory]
    [MemberData(nameof(Trials))]
    public void The_quick_trial_holds(string trial, params string[] more)
    {
        Assert.True(_trials.Running.TryGetValue(trial, out var running), $"{trial} is not in the trial table");
        var (finished, exit, report, error) = running.Result;
        Assert.True(finished, $"{trial} did not finish in 4 minutes");
        var skipped = report.Split('\n').FirstOrDefault(l => l.StartsWith("SKIP", StringComparison.Ordinal));
        Skip.If(skipped is not null && !report.Contains("FAIL", StringComparison.Ordinal), skipped);
        Assert.True(exit == 0, $"{trial} {string.Join(' ', more)} failed:\n{report}\n{error}");
    }

    /// <summary>Every trial of the table, started as the class's first case begins.</summary>
    public sealed class AllTrials
    {
        public readonly Dictionary<string, Task<(bool Finished, int Exit, string Report, string Error)>> Running = new();

        public AllTrials()
        {
            foreach (var row in Trials)
            {
                var (trial, more) = ((string)row[0], (string[])row[1]);
                Running[trial] = Task.Factory.StartNew(() => Run(trial, more), TaskCreationOptions.LongRunning);
            }
        }

        static (bool, int, string, string) Run(string trial, string[] more)
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "BrickVolley.sln"))) root = root.Parent;
            if (root is null) return (true, -1, "", "BrickVolley.sln not found above the tests");
            var dll = Path.Combine(root.FullName, "tools", "stress", "bin", ConfigName(), "net10.0", "stress.dll");
            if (!File.Exists(dll)) return (true, -1, "", $"the reliability suite was not built at {dll}");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(trial);
            foreach (var m in more) psi.ArgumentList.Add(m);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(240_000))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (false, -1, "", "");
            }
            return (true, p.ExitCode, output.Result, error.Result);
        }
    }

    static string ConfigName() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
}
