using System.Diagnostics;
using System.Net;
using DevServer;
using Game.Framework;
using Game.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bench;

/// <summary>
/// The development server under load beside a bare ASP.NET Core endpoint started in the same run: 1 and
/// 32 clients each send signed mixed requests one after another (three reads, one write of every four)
/// for a fixed time, the two servers in turns a second at a time; requests a second and the median time
/// of a request are printed for both servers and the ratio of the two, round by round. The bare endpoint reads the same bodies and answers a fixed
/// reply: the floor the stack itself sets. Loads go to 127.0.0.1 only.
/// `dotnet run -c Release --project bench/Bench -- --server-load [seconds per run] [rounds]`
/// </summary>
public static class ServerLoad
{
    private const string Key = "b3nchK3y10";
    private static readonly int[] ClientCounts = [1, 32];

    public static void Run(int seconds, int rounds) => RunAsync(seconds, rounds).GetAwaiter().GetResult();

    private static async Task RunAsync(int seconds, int rounds)
    {
        seconds = Math.Clamp(seconds, 1, 30);
        rounds = Math.Clamp(rounds, 1, 10);
        var root = Path.Combine(Path.GetTempPath(), "devserver-load-" + Guid.NewGuid().ToString("N"));
        var tables = BenchTables.Write(root);
        var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = Key });
        var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "data"), TablesDir = tables }, settings);
        var bare = await StartBareAsync();
        var bareUrl = bare.Urls.First();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 128, UseProxy = false });
        try
        {
            var players = new (int UserNo, string Token)[ClientCounts.Max()];
            for (int i = 0; i < players.Length; i++)
            {
                var login = BenchTables.Build(server.BaseUrl, Key, "lgn", true, (0, ""), ["id", "", "em", "", "cliVer", "1.0.0"]);
                var res = System.Text.Json.Nodes.JsonNode.Parse(await Post(http, server.BaseUrl, login))!["res"]!;
                players[i] = ((int)res["un"]!, (string)res["ut"]!);
            }
            // Each player's cycle: two reads of its own, a look at another player, one stored setting.
            var cycles = players.Select((p, i) => new[]
            {
                BenchTables.Build(server.BaseUrl, Key, "gcv", true, p, []),
                BenchTables.Build(server.BaseUrl, Key, "gpl", true, p, []),
                BenchTables.Build(server.BaseUrl, Key, "gui", true, p, ["tun", players[(i + 1) % players.Length].UserNo.ToString(System.Globalization.CultureInfo.InvariantCulture)]),
                BenchTables.Build(server.BaseUrl, Key, "spf", true, p, ["pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", (i & 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]),
            }).ToArray();

            // Both servers warm up (the runtime's tiered compilation) before anything is measured.
            foreach (var clients in ClientCounts)
            {
                await Load(http, server.BaseUrl, cycles, clients, 2, check: true);
                await Load(http, bareUrl, cycles, clients, 2, check: false);
            }
            Console.WriteLine($"{seconds} s per server and round, in slices of 1 s taken in turns; {Environment.ProcessorCount} processors seen");
            Console.WriteLine("round | clients | dev req/s | dev p50 ms | dev p99 ms | bare req/s | bare p50 ms | bare p99 ms | throughput ratio");
            for (int round = 1; round <= rounds; round++)
            {
                foreach (var clients in ClientCounts)
                {
                    // The machine is shared: the two servers are measured in turns, a second at a time, so
                    // both see the same load from outside.
                    var dev = new Slices();
                    var floor = new Slices();
                    for (int slice = 0; slice < seconds; slice++)
                    {
                        dev.Add(await Load(http, server.BaseUrl, cycles, clients, 1, check: true));
                        floor.Add(await Load(http, bareUrl, cycles, clients, 1, check: false));
                    }
                    var (d, b) = (dev.Figures(), floor.Figures());
                    Console.WriteLine($"{round} | {clients} | {d.PerSecond:F0} | {d.P50:F2} | {d.P99:F2} | {b.PerSecond:F0} | {b.P50:F2} | {b.P99:F2} | {d.PerSecond / b.PerSecond:F2}");
                }
            }
        }
        finally
        {
            await bare.StopAsync();
            await bare.DisposeAsync();
            await server.DisposeAsync();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The server's own share of each request of the mix, without HTTP: the request gate run in a loop on
    /// one thread (a guide to where the time goes, not a figure to quote).
    /// </summary>
    public static void GateLoop(int seconds)
    {
        var root = Path.Combine(Path.GetTempPath(), "devserver-gateloop-" + Guid.NewGuid().ToString("N"));
        var tables = BenchTables.Write(root);
        var dataDir = Path.Combine(root, "data");
        var store = new Store(dataDir);
        var commands = StartupCommands.All.Concat(ItemCommands.All).Concat(HeroCommands.All).Concat(ModeCommands.All)
            .Concat(RankCommands.All).Concat(GuildRankCommands.All).Concat(GuildCommands.All).Concat(AccountCommands.All);
        var gate = new RequestGate(store, new ContentCatalog(tables, null), new DevServerOptions { DataDir = dataDir, TablesDir = tables }, Key, commands);
        var players = new (int, string)[2];
        for (int i = 0; i < 2; i++)
        {
            var login = BenchTables.Build("http://127.0.0.1", Key, "lgn", true, (0, ""), ["id", "", "em", "", "cliVer", "1.0.0"]);
            var res = System.Text.Json.Nodes.JsonNode.Parse(gate.Handle(login.Body, login.Signature))!["res"]!;
            players[i] = ((int)res["un"]!, (string)res["ut"]!);
        }
        var p = players[0];
        var mix = new (string Name, SignedRequest Request)[]
        {
            ("gpl", BenchTables.Build("http://127.0.0.1", Key, "gpl", true, p, [])),
            ("gui", BenchTables.Build("http://127.0.0.1", Key, "gui", true, p, ["tun", players[1].Item1.ToString(System.Globalization.CultureInfo.InvariantCulture)])),
            ("spf", BenchTables.Build("http://127.0.0.1", Key, "spf", true, p, ["pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"])),
            ("cav", BenchTables.Build("http://127.0.0.1", Key, "cav", false, p, ["bid", "com.example.game"])),
            ("gcv", BenchTables.Build("http://127.0.0.1", Key, "gcv", true, p, [])),
        };
        foreach (var (name, request) in mix)
        {
            for (int i = 0; i < 2000; i++) gate.Handle(request.Body, request.Signature);
            int n = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds) { gate.Handle(request.Body, request.Signature); n++; }
            var each = new double[1000];
            for (int i = 0; i < each.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                gate.Handle(request.Body, request.Signature);
                each[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(each);
            Console.WriteLine($"{name}: {clock.Elapsed.TotalMilliseconds * 1000 / n:F1} us a request (min {each[0]:F1}, median {each[500]:F1})");
        }
        store.ReleaseFile();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private readonly record struct Figures(double PerSecond, double P50, double P99);

    /// <summary>The request times and the time spent of several runs, taken together.</summary>
    private sealed class Slices
    {
        private readonly List<double> _times = new();
        private double _seconds;

        public void Add((List<double> Times, double Seconds) run)
        {
            _times.AddRange(run.Times);
            _seconds += run.Seconds;
        }

        public Figures Figures()
        {
            var all = _times.Order().ToArray();
            return new Figures(all.Length / _seconds, all[all.Length / 2], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]);
        }
    }

    private static async Task<(List<double> Times, double Seconds)> Load(HttpClient http, string url, SignedRequest[][] cycles, int clients, int seconds, bool check)
    {
        var times = new List<double>[clients];
        for (int c = 0; c < clients; c++) times[c] = new List<double>(1 << 14);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Client(http, url, cycles[c], TimeSpan.FromSeconds(seconds), times[c], check)));
        return (times.SelectMany(t => t).ToList(), clock.Elapsed.TotalSeconds);
    }

    private static async Task Client(HttpClient http, string url, SignedRequest[] cycle, TimeSpan length, List<double>? times, bool check)
    {
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        for (int i = 0; Stopwatch.GetTimestamp() < end; i++)
        {
            var request = cycle[i % cycle.Length];
            long start = Stopwatch.GetTimestamp();
            var body = await Post(http, url, request);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (check && !body.Contains("\"rs\":0", StringComparison.Ordinal))
                throw new InvalidOperationException("refused under load: " + body);
        }
    }

    private static async Task<string> Post(HttpClient http, string url, SignedRequest request)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(request.Body, System.Text.Encoding.UTF8, request.ContentType),
        };
        msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, request.Signature);
        using var reply = await http.SendAsync(msg);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>A loopback endpoint with the server's Kestrel set-up that reads the body and answers a fixed reply.</summary>
    private static async Task<WebApplication> StartBareAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.MapPost("/", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body);
            await reader.ReadToEndAsync(http.RequestAborted);
            return Results.Text("""{"res":{"rs":0},"stm":0,"sckon":0,"ntcIdx":0}""", "application/json; charset=utf-8");
        });
        await app.StartAsync();
        return app;
    }
}
