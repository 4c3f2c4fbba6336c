using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>
/// Long work off the frame loop in a process of its own (the level check's bot plays whole games, and a game's
/// statics hold one game per process). The host says which program runs the work; without one nothing starts.
/// </summary>
public interface IBackgroundJobs
{
    /// <summary>Starts a job with <paramref name="args"/>; null when this host runs none.</summary>
    BackgroundJob? Start(IReadOnlyList<string> args);
}

/// <summary>Runs no jobs (a host without a program for them).</summary>
public sealed class NoBackgroundJobs : IBackgroundJobs
{
    public static readonly NoBackgroundJobs Instance = new();
    public BackgroundJob? Start(IReadOnlyList<string> args) => null;
}

/// <summary>
/// A running job, read from the main thread every frame without waiting or allocating: its progress (the last
/// <c>progress F</c> line it printed, 0 to 1), whether it has ended, and then its result (the last other line) or
/// its failure. <see cref="Cancel"/> ends it at once.
/// </summary>
public sealed class BackgroundJob
{
    /// <summary>The line that reports progress: this word, a space and a number from 0 to 1.</summary>
    public const string ProgressWord = "progress";

    readonly Process? _process;
    float _progress;
    volatile bool _done, _cancelled;
    string? _result;
    readonly List<string> _errors = new();

    internal BackgroundJob(Process process) { _process = process; }

    /// <summary>A job that has failed before it started.</summary>
    internal BackgroundJob(string failure)
    {
        Failure = failure;
        _done = true;
    }

    public float Progress => Volatile.Read(ref _progress);
    public bool Done => _done;
    public bool Cancelled => _cancelled;

    /// <summary>The job's last line other than progress, once it has ended well; else null.</summary>
    public string? Result => _done ? Volatile.Read(ref _result) : null;

    /// <summary>Why the job failed (it could not start, or it ended without a result), once it has ended; else null.</summary>
    public string? Failure { get; private set; }

    public void Cancel()
    {
        if (_done) return;
        _cancelled = true;
        try { _process?.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    internal void OnLine(string? line)
    {
        if (line is null) return;
        if (line.StartsWith(ProgressWord + " ", StringComparison.Ordinal))
        {
            if (float.TryParse(line.AsSpan(ProgressWord.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float p) && float.IsFinite(p))
                Volatile.Write(ref _progress, Math.Clamp(p, 0f, 1f));
            return;
        }
        if (line.Length > 0) Volatile.Write(ref _result, line);
    }

    internal void OnError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (_errors) if (_errors.Count < 20) _errors.Add(line);
    }

    internal void OnExit()
    {
        int code = -1;
        try
        {
            // The streams' last lines arrive before the exit is told.
            _process!.WaitForExit();
            code = _process.ExitCode;
        }
        catch (InvalidOperationException) { }
        if (_cancelled) Failure = "cancelled";
        else if (_result is null)
        {
            string said;
            lock (_errors) said = _errors.Count > 0 ? _errors[^1] : "";
            Failure = $"the check ended without a result (exit {code.ToString(CultureInfo.InvariantCulture)}){(said.Length > 0 ? ": " + said : "")}";
            Log.Warning("A background job ended without a result: " + Failure);
        }
        _process?.Dispose();
        _done = true;
    }
}

/// <summary>
/// Runs jobs as child processes of a given program with fixed leading arguments (the game's own program and its
/// hidden job option): arguments are passed as a list, never through a shell, and the child gets no window.
/// </summary>
public sealed class ChildProcessJobs : IBackgroundJobs
{
    readonly string _program;
    readonly string[] _leading;

    public ChildProcessJobs(string program, params string[] leading)
    {
        _program = program;
        _leading = leading;
    }

    /// <summary>
    /// Jobs run by this very program: its executable, or the runtime with this program's entry assembly when it was
    /// started as <c>dotnet program.dll</c>; then <paramref name="leading"/>.
    /// </summary>
    public static ChildProcessJobs OfThisProgram(params string[] leading)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        bool runtimeHost = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        // Under the runtime host the entry assembly is a .dll beside the program; a native build is the program itself.
        var name = runtimeHost ? System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name : null;
        return name is not null ? new ChildProcessJobs(exe, [Path.Combine(AppContext.BaseDirectory, name + ".dll"), .. leading]) : new ChildProcessJobs(exe, leading);
    }

    /// <summary>Jobs run by <paramref name="assembly"/> (a .dll) through the runtime that runs this process.</summary>
    public static ChildProcessJobs OfAssembly(string assembly, params string[] leading)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        if (!Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) exe = "dotnet";
        return new ChildProcessJobs(exe, [assembly, .. leading]);
    }

    public BackgroundJob? Start(IReadOnlyList<string> args)
    {
        var info = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in _leading) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var job = new BackgroundJob(process);
        process.OutputDataReceived += (_, e) => job.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => job.OnError(e.Data);
        process.Exited += (_, _) => job.OnExit();
        try
        {
            if (!process.Start()) return new BackgroundJob("the check's process did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            process.Dispose();
            Log.Warning($"A background job could not start ({_program}): {e.Message}");
            return new BackgroundJob($"the check's process could not start ({e.Message})");
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return job;
    }
}
