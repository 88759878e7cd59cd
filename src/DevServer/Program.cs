/*
 * Starts the development game server from a command line and keeps the process alive until a stop
 * signal arrives. ServerOptions.TryParse turns the arguments into values or one error text, and
 * Main fills in the folders left unset before starting the server. Main then waits on a task that
 * the signal handlers complete, and disposes the server before it returns. The exit code is 0
 * after a stop or the help text, 1 when the start fails and 2 for a refused command line.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Game.Framework;

namespace DevServer;

/// <summary>
/// Runs the development game server on its own:
/// dotnet run --project src/DevServer [-- --data DIR] [--port N] [--bundles DIR] [--tables DIR] [--bundle-rate BYTES_PER_SECOND]
/// It stops on Ctrl+C or SIGTERM: it stops accepting, finishes the requests in flight and closes its database.
/// </summary>
public static class Program
{
    public const int DefaultPort = 5080;

    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var parsed, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }
        var dataDir = parsed.DataDir ?? Path.Combine(Environment.CurrentDirectory, "devserver-data");
        // BundlesDir stays null when no folder was given and the program's own bundle folder does
        // not exist. A folder given by option is passed on without a check here.
        var options = new DevServerOptions
        {
            DataDir = dataDir, Port = parsed.Port, BundleBytesPerSecond = parsed.BundleRate,
            BundlesDir = parsed.BundlesDir ?? (Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null),
            TablesDir = parsed.TablesDir ?? Path.Combine(AppContext.BaseDirectory, "Assets", "Tables"),
        };
        DevGameServer server;
        // Only these two exception types become a one-line message and exit code 1; any other
        // leaves Main with its stack trace.
        try
        {
            server = await DevGameServer.StartAsync(options, GameSettings.Default);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Console.Error.WriteLine("development game server could not start: " + e.Message);
            return 1;
        }
        // Without asynchronous continuations, completing this task could run the rest of Main,
        // shutdown included, inside the signal handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Ctrl+C, a service manager's stop and a closed terminal all end the server the same orderly way.
        var signals = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
            .Select(s => PosixSignalRegistration.Create(s, ctx =>
            {
                // Cancelling the signal's default action keeps the process alive long enough for
                // Main to dispose the server.
                ctx.Cancel = true;
                // A second signal finds the task already completed, where SetResult would throw.
                stop.TrySetResult();
            }))
            .ToList();
        // ToList has already made the registrations; a lazy Select would hook no signal until the
        // finally block enumerated it. They outlive the server's disposal, so another Ctrl+C
        // during shutdown does not cut it short.
        try
        {
            await using (server)
            {
                Console.WriteLine($"Development game server listening on {server.BaseUrl} (data in {dataDir}); Ctrl+C stops it.");
                await stop.Task;
                Console.WriteLine("Development game server stopping.");
            }
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
        }
        Console.WriteLine("Development game server stopped.");
        return 0;
    }
}

/// <summary>The standalone development server's command line.</summary>
public sealed class ServerOptions
{
    public const string Usage =
        """
        usage: DevServer [--data DIR] [--port N] [--bundles DIR] [--tables DIR] [--bundle-rate BYTES_PER_SECOND]
          --data DIR     folder of the database (default: ./devserver-data)
          --port N       loopback port, 0 picks a free one (default: 5080)
          --bundles DIR  folder of the asset bundles to serve (default: the built bundles beside the program)
          --tables DIR   folder of the configuration tables (default: the tables beside the program)
          --bundle-rate BYTES_PER_SECOND
                         send asset bundles at this rate, so a download gauge can be watched (default: 0, at once)
          --help, -h     show this text
        """;

    /// <summary>
    /// Null means the option was not given, which lets Main choose the default folder.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? BundlesDir { get; private set; }
    public string? TablesDir { get; private set; }
    public int Port { get; private set; } = Program.DefaultPort;
    public int BundleRate { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads every argument; an unknown option or a missing or bad value refuses the whole line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions options, out string error)
    {
        // After a refusal this object may hold the values read before the bad argument, so use it
        // only when the result is true. A repeated option keeps its last value.
        options = new ServerOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves i only when it takes a value. In "--data --port 5000" the next argument starts
            // with "--", so --data gets null and is refused instead of naming a folder "--port".
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                // Parsing goes on after help, so "--help --bogus" is still refused.
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--data":
                    options.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(options.DataDir)) { error = "--data needs a folder"; return false; }
                    break;
                case "--bundles":
                    options.BundlesDir = Value();
                    if (string.IsNullOrWhiteSpace(options.BundlesDir)) { error = "--bundles needs a folder"; return false; }
                    break;
                case "--tables":
                    options.TablesDir = Value();
                    if (string.IsNullOrWhiteSpace(options.TablesDir)) { error = "--tables needs a folder"; return false; }
                    break;
                case "--port":
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail, as do a
                    // missing value and one too large for an int; only the upper bound is left to
                    // test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = "--port needs a port number from 0 to 65535";
                        return false;
                    }
                    options.Port = port;
                    break;
                case "--bundle-rate":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var rate))
                    {
                        error = "--bundle-rate needs a number of bytes per second";
                        return false;
                    }
                    options.BundleRate = rate;
                    break;
                default:
                    error = "unknown option " + a;
                    return false;
            }
        }
        return true;
    }
}
