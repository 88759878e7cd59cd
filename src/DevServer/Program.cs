using System.Globalization;
using Game.Framework;

namespace DevServer;

/// <summary>
/// Runs the development game server on its own:
/// dotnet run --project src/DevServer [-- --data DIR] [--port N] [--bundles DIR] [--tables DIR] [--bundle-rate BYTES_PER_SECOND]
/// </summary>
public static class Program
{
    public const int DefaultPort = 5080;

    public static async Task<int> Main(string[] args)
    {
        string dataDir = Path.Combine(Environment.CurrentDirectory, "devserver-data");
        string? bundles = null, tables = null;
        int port = DefaultPort, bundleRate = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data": dataDir = args[i + 1]; break;
                case "--bundles": bundles = args[i + 1]; break;
                case "--tables": tables = args[i + 1]; break;
                case "--port" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p; break;
                case "--bundle-rate" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var rate):
                    bundleRate = rate; break;
                default:
                    Console.Error.WriteLine($"unknown or bad option {args[i]}");
                    return 2;
            }
        }
        var options = new DevServerOptions
        {
            DataDir = dataDir, Port = port, BundleBytesPerSecond = bundleRate,
            BundlesDir = bundles ?? (Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null),
            TablesDir = tables ?? Path.Combine(AppContext.BaseDirectory, "Assets", "Tables"),
        };
        DevGameServer server;
        try
        {
            server = await DevGameServer.StartAsync(options, GameSettings.Default);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Console.Error.WriteLine("development game server could not start: " + e.Message);
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"Development game server listening on {server.BaseUrl} (data in {dataDir}); Ctrl+C stops it.");
            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
            await stop.Task;
        }
        return 0;
    }
}
