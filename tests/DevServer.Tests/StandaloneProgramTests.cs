/*
 * Tests the server's command line on two levels. The parsing tests call ServerOptions.TryParse
 * in-process, while the others launch the built server assembly with dotnet and judge it by exit
 * code and output. Runs that end by themselves go through RunToEnd; the SIGTERM test calls Start
 * directly, because it has to talk to the server while it is up. A child still alive when its test
 * leaves is killed, so a hung server does not outlive the run.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DevServer.Tests;

/// <summary>The standalone server's command line and how it ends.</summary>
public sealed class StandaloneProgramTests
{
    /// <summary>
    /// The rows pin down which fault is reported. A bad option is found between good ones, and in
    /// "--data --port 5" the next option name is not taken as the folder, so the complaint is about
    /// --data and not about a stray 5. 65536 and -1 lie one step outside the port range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "--port", "81", "--bogus", "--data", "x" }, "unknown option --bogus")]
    [InlineData(new[] { "--data", "x", "stray" }, "unknown option stray")]
    [InlineData(new[] { "--port" }, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--port", "65536" }, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--port", "-1" }, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--data", "--port", "5" }, "--data needs a folder")]
    [InlineData(new[] { "--tables" }, "--tables needs a folder")]
    [InlineData(new[] { "--bundle-rate", "fast" }, "--bundle-rate needs a number of bytes per second")]
    public void Refuses_every_unknown_option_and_missing_value(string[] args, string expected)
    {
        Assert.False(ServerOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Reads_every_option()
    {
        // Port 0 is the lower end of the accepted range and must come through as 0, not be
        // replaced by the default.
        Assert.True(ServerOptions.TryParse(["--data", "d", "--port", "0", "--bundles", "b", "--tables", "t", "--bundle-rate", "4096"], out var o, out _));
        Assert.Equal(("d", 0, "b", "t", 4096, false), (o.DataDir, o.Port, o.BundlesDir, o.TablesDir, o.BundleRate, o.Help));
        // An empty command line is valid and falls back to the default port.
        Assert.True(ServerOptions.TryParse([], out var defaults, out _));
        Assert.Equal(Program.DefaultPort, defaults.Port);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_succeeds()
    {
        var (code, output) = await RunToEnd("--help");
        Assert.Equal(0, code);
        Assert.Contains("usage: DevServer", output);
        Assert.Contains("--tables DIR", output);
    }

    [Fact]
    public async Task An_unknown_option_exits_2_with_the_usage()
    {
        var (code, output) = await RunToEnd("--port", "0", "--verbose");
        Assert.Equal(2, code);
        Assert.Contains("unknown option --verbose", output);
        Assert.Contains("usage: DevServer", output);
    }

    [SkippableFact]
    public async Task Sigterm_stops_the_server_and_releases_its_database()
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        var data = Path.Combine(Path.GetTempPath(), "devserver-sigterm-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the test has to learn the real address from
        // the server's output.
        using var p = Start("--data", data, "--port", "0");
        try
        {
            // Asynchronous continuations keep the rest of the test from running inside the output
            // callback that completes this task.
            var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            var lines = new List<string>();
            p.OutputDataReceived += (_, e) =>
            {
                // A null Data marks the end of the stream.
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.Contains("listening on", StringComparison.Ordinal)) listening.TrySetResult(e.Data);
            };
            p.BeginOutputReadLine();
            // No handler reads these lines, but the pipe must be drained or a full buffer could
            // block the server.
            p.BeginErrorReadLine();
            var line = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            var url = line.Split(' ').First(w => w.StartsWith("http://", StringComparison.Ordinal));
            using (var http = new HttpClient())
                Assert.Equal("development game server", await http.GetStringAsync(url));

            Assert.Equal(0, Kill(p.Id, SigTerm));
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // With asynchronous reading on, this also waits for the end of the output, so the
            // closing message is already in the list when it is checked.
            await p.WaitForExitAsync(cts.Token);
            // A process killed by the signal's default action would report 128 + 15 = 143; 0 shows
            // an orderly stop.
            Assert.Equal(0, p.ExitCode);
            lock (lines) Assert.Contains("Development game server stopped.", lines);
            // The database was closed: no write-ahead log is left beside it.
            Assert.True(File.Exists(Path.Combine(data, Store.FileName)));
            Assert.False(File.Exists(Path.Combine(data, Store.FileName + "-wal")));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static async Task<(int Code, string Output)> RunToEnd(params string[] args)
    {
        using var p = Start(args);
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(cts.Token); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        return (p.ExitCode, await stdout + await stderr);
    }
}
