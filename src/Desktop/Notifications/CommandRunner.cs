using System.Diagnostics;

namespace BrickVolley.Desktop;

/// <summary>How a command ended: its exit code (-1 when it could not start or ran out of time) and what it printed.</summary>
internal readonly record struct CommandResult(int ExitCode, string Output, string Error)
{
    public bool Ok => ExitCode == 0;
}

/// <summary>Runs a program with an argument list, never through a shell; a test records the calls instead.</summary>
internal interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> args, TimeSpan timeout);
}

/// <summary>Starts the program as a child process, waits for it up to the timeout and kills it after.</summary>
internal sealed class ProcessCommandRunner : ICommandRunner
{
    public CommandResult Run(string program, IReadOnlyList<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return new CommandResult(-1, "", $"{program} could not be started.");
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return new CommandResult(-1, "", $"{program} did not finish within {timeout.TotalSeconds:0.#} s.");
            }
            p.WaitForExit();
            return new CommandResult(p.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new CommandResult(-1, "", $"{program} could not be started: {e.Message}");
        }
    }
}
