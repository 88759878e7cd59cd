using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Game.Desktop.Tests;

/// <summary>
/// A built program (the desktop game unless another is named) started as a player starts it, its output
/// kept as it comes.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly StringBuilder _output = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> _awaited = [];

    public Process Process { get; }

    private RunningProgram(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        Process = Process.Start(psi)!;
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data == null) return;
            lock (_output)
            {
                _output.AppendLine(e.Data);
                foreach (var (text, seen) in _awaited)
                    if (e.Data.Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
            }
        };
        Process.OutputDataReceived += collect;
        Process.ErrorDataReceived += collect;
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public static RunningProgram Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? program = null) =>
        new(program ?? typeof(Program).Assembly.Location, args, environment);

    /// <summary>Everything the program wrote so far, both streams.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Waits until a line containing <paramref name="text"/> has come (at once when one has).</summary>
    public Task Line(string text, TimeSpan timeout)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_output)
        {
            if (_output.ToString().Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
            else _awaited.Add((text, seen));
        }
        return seen.Task.WaitAsync(timeout);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>Sends SIGTERM; true when it was delivered.</summary>
    public bool Terminate() => Kill(Process.Id, 15) == 0;

    /// <summary>Waits for the program's end and gives its exit code.</summary>
    public async Task<int> Exit(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        await Process.WaitForExitAsync(cts.Token);
        return Process.ExitCode;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
