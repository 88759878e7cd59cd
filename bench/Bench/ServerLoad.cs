using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using DevServer;
using Game.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bench;

/// <summary>
/// The development server as a client meets it, beside a bare ASP.NET Core endpoint: three processes,
/// the development server program, the reference endpoint and this one, the load. 1 and 32 clients each
/// send their player's requests one after another (three reads, one write of every four), every request
/// signed afresh and every reply read and checked as the game does, the two servers in turns a second at
/// a time. Printed per round: requests a second, median and 99th percentile of a request's time, the
/// throughput ratio dev / reference, and the processor time each server process spent a request. The
/// reference reads the body and answers a fixed reply: the floor the stack itself sets. Loads go to
/// 127.0.0.1 only.
/// `dotnet run -c Release --project bench/Bench -- --server-load [seconds per run] [rounds]`
/// </summary>
public static class ServerLoad
{
    private const string Key = "b3nchK3y10";
    private static readonly int[] ClientCounts = [1, 32];

    /// <summary>
    /// Runs the bench; each of <paramref name="others"/> is another development server measured in the same
    /// turns: the path of another build's DevServer.dll, or "+NAME=VALUE[,NAME=VALUE]" for this build's
    /// program with those environment variables (a runtime setting tried without a rebuild).
    /// </summary>
    public static void Run(int seconds, int rounds, IReadOnlyList<string> others) => RunAsync(seconds, rounds, others).GetAwaiter().GetResult();

    private static async Task RunAsync(int seconds, int rounds, IReadOnlyList<string> others)
    {
        seconds = Math.Clamp(seconds, 1, 30);
        rounds = Math.Clamp(rounds, 1, 20);
        var root = Path.Combine(Path.GetTempPath(), "devserver-load-" + Guid.NewGuid().ToString("N"));
        var tables = BenchTables.Write(root);
        var devs = new List<(string Name, ServerProcess Server)>();
        ServerProcess? reference = null;
        using var http = NewClient();
        try
        {
            devs.Add(("dev", ServerProcess.StartDev(Path.Combine(root, "data"), tables, Key)));
            for (int i = 0; i < others.Count; i++)
            {
                var data = Path.Combine(root, "data" + (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
                var server = others[i].StartsWith('+')
                    ? ServerProcess.StartDev(data, tables, Key, environment: others[i][1..])
                    : ServerProcess.StartDev(data, tables, Key, program: others[i]);
                devs.Add(("dev" + (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), server));
            }
            reference = ServerProcess.StartReference();
            foreach (var (name, server) in devs)
                Console.WriteLine($"{name}: pid {server.Pid} ({server.Url}) {server.Description}; server garbage collector {server.ServerCollector}");
            Console.WriteLine($"ref: pid {reference.Pid} ({reference.Url}); server garbage collector {reference.ServerCollector}; load pid {Environment.ProcessId}");
            var cycles = new Dictionary<ServerProcess, Step[][]>();
            foreach (var (_, server) in devs) cycles[server] = await PlayerCycles(http, server.Url, ClientCounts.Max());
            cycles[reference] = cycles[devs[0].Server];

            // Every server warms up (the runtime's tiered compilation) before anything is measured.
            var all = devs.Select(d => d.Server).Append(reference).ToList();
            foreach (var clients in ClientCounts)
                foreach (var server in all)
                    await Load(http, server.Url, cycles[server], clients, 3);
            Console.WriteLine($"{seconds} s per server and round, in slices of 1 s taken in turns; {Environment.ProcessorCount} processors seen");
            Console.WriteLine("round | clients | server | req/s | p50 ms | p99 ms | throughput / ref | server CPU us/req | CPU / ref | load CPU us/req");
            var rows = new List<(int Clients, string Name, double Ratio, double P50, double CpuRatio)>();
            for (int round = 1; round <= rounds; round++)
            {
                foreach (var clients in ClientCounts)
                {
                    // The machine is shared: the servers are measured in turns, a second at a time, so all
                    // see the same load from outside.
                    var slices = all.ToDictionary(s => s, s => new Slices(s));
                    for (int slice = 0; slice < seconds; slice++)
                        foreach (var server in all)
                            await slices[server].Measure(() => Load(http, server.Url, cycles[server], clients, 1));
                    var r = slices[reference].Figures();
                    foreach (var (name, server) in devs.Append(("ref", reference)))
                    {
                        var f = slices[server].Figures();
                        if (server != reference) rows.Add((clients, name, f.PerSecond / r.PerSecond, f.P50, f.ServerCpu / r.ServerCpu));
                        Console.WriteLine($"{round} | {clients} | {name} | {f.PerSecond:F0} | {f.P50:F2} | {f.P99:F2} | {f.PerSecond / r.PerSecond:F2} | "
                                          + $"{f.ServerCpu:F0} | {f.ServerCpu / r.ServerCpu:F2} | {f.LoadCpu:F0}");
                    }
                }
            }
            Console.WriteLine("clients | server | throughput / ref, median (range) | p50 ms, median (range) | server CPU a request / ref, median (range)");
            foreach (var clients in ClientCounts)
                foreach (var (name, _) in devs)
                {
                    var mine = rows.Where(x => x.Clients == clients && x.Name == name).ToList();
                    Console.WriteLine($"{clients} | {name} | {Spread(mine.Select(x => x.Ratio))} | {Spread(mine.Select(x => x.P50))} | {Spread(mine.Select(x => x.CpuRatio))}");
                }
        }
        finally
        {
            foreach (var (_, server) in devs) server.Dispose();
            reference?.Dispose();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Only the development server under a steady load of <paramref name="clients"/> for a while, for a
    /// profiler attached to its process (its number is printed first).
    /// `--server-profile [clients] [seconds]`
    /// </summary>
    public static void Profile(int clients, int seconds) => ProfileAsync(Math.Clamp(clients, 1, 64), Math.Clamp(seconds, 1, 300)).GetAwaiter().GetResult();

    private static async Task ProfileAsync(int clients, int seconds)
    {
        var root = Path.Combine(Path.GetTempPath(), "devserver-profile-" + Guid.NewGuid().ToString("N"));
        var tables = BenchTables.Write(root);
        using var dev = ServerProcess.StartDev(Path.Combine(root, "data"), tables, Key);
        using var http = NewClient();
        try
        {
            var cycles = await PlayerCycles(http, dev.Url, clients);
            await Load(http, dev.Url, cycles, clients, 2);
            Console.WriteLine($"dev server pid {dev.Pid}: {clients} clients for {seconds} s");
            var s = new Slices(dev);
            await s.Measure(() => Load(http, dev.Url, cycles, clients, seconds));
            var f = s.Figures();
            Console.WriteLine($"{f.PerSecond:F0} req/s, p50 {f.P50:F2} ms, p99 {f.P99:F2} ms, dev CPU {f.ServerCpu:F0} us/req, load CPU {f.LoadCpu:F0} us/req");
        }
        finally
        {
            dev.Stop();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 128, UseProxy = false });

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? "-" : $"{v[v.Length / 2]:F2} ({v[0]:F2}-{v[^1]:F2})";
    }

    /// <summary>One request of a player's cycle: the command and its own fields, signed when sent.</summary>
    private readonly record struct Step(string AKey, (int UserNo, string Token) Player, string[] Own);

    /// <summary>
    /// Logs in <paramref name="count"/> players; each one's cycle is two reads of its own, a look at
    /// another player and one stored setting.
    /// </summary>
    private static async Task<Step[][]> PlayerCycles(HttpClient http, string url, int count)
    {
        var players = new (int UserNo, string Token)[count];
        for (int i = 0; i < count; i++)
        {
            var res = await Send(http, url, new Step("lgn", (0, ""), ["id", "", "em", "", "cliVer", "1.0.0"]));
            players[i] = ((int)res["un"]!, (string)res["ut"]!);
        }
        string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return players.Select((p, i) => new[]
        {
            new Step("gcv", p, []),
            new Step("gpl", p, []),
            new Step("gui", p, ["tun", Text(players[(i + 1) % count].UserNo)]),
            new Step("spf", p, ["pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", Text(i & 1)]),
        }).ToArray();
    }

    private readonly record struct Figures(double PerSecond, double P50, double P99, double ServerCpu, double LoadCpu);

    /// <summary>The request times, the time spent and the processor time of several runs against one server, taken together.</summary>
    private sealed class Slices(ServerProcess server)
    {
        private readonly List<double> _times = new();
        private double _seconds;
        private TimeSpan _serverCpu, _loadCpu;

        public async Task Measure(Func<Task<(List<double> Times, double Seconds)>> run)
        {
            var serverBefore = server.ProcessorTime();
            var loadBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var (times, seconds) = await run();
            _serverCpu += server.ProcessorTime() - serverBefore;
            _loadCpu += Process.GetCurrentProcess().TotalProcessorTime - loadBefore;
            _times.AddRange(times);
            _seconds += seconds;
        }

        public Figures Figures()
        {
            var all = _times.Order().ToArray();
            return new Figures(all.Length / _seconds, all[all.Length / 2], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))],
                _serverCpu.TotalMicroseconds / all.Length, _loadCpu.TotalMicroseconds / all.Length);
        }
    }

    private static async Task<(List<double> Times, double Seconds)> Load(HttpClient http, string url, Step[][] cycles, int clients, int seconds)
    {
        var times = new List<double>[clients];
        for (int c = 0; c < clients; c++) times[c] = new List<double>(1 << 14);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Client(http, url, cycles[c], TimeSpan.FromSeconds(seconds), times[c])));
        return (times.SelectMany(t => t).ToList(), clock.Elapsed.TotalSeconds);
    }

    private static async Task Client(HttpClient http, string url, Step[] cycle, TimeSpan length, List<double> times)
    {
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        for (int i = 0; Stopwatch.GetTimestamp() < end; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await Send(http, url, cycle[i % cycle.Length]);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// One exchange as the game makes it: the fields in order, signed now, posted, the reply read by the
    /// game's reply reader; anything but a delivered "rs" 0 stops the run. "res" of the reply.
    /// </summary>
    private static async Task<System.Text.Json.Nodes.JsonObject> Send(HttpClient http, string url, Step step)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, step.AKey, true, new BaseFields(false, "G", "1.0.0", "English", step.Player.UserNo, step.Player.Token));
        for (int i = 0; i < step.Own.Length; i += 2) NetProtocol.AddParam(map, step.Own[i], step.Own[i + 1]);
        var request = NetProtocol.BuildRequest(url, map, Key)!;
        using var msg = request.ToHttpRequestMessage();
        using var reply = await http.SendAsync(msg);
        var body = await reply.Content.ReadAsStringAsync();
        var decision = NetReply.Decide(step.AKey, TransportResult.Replied((int)reply.StatusCode, body), static k => k);
        if (decision.Kind != ReplyKind.Delivered || decision.Envelope!.Rs != 0)
            throw new InvalidOperationException($"{step.AKey} refused under load: {decision.AlertCode} {decision.AlertText} {body}");
        return decision.Envelope.Res;
    }

    /// <summary>
    /// The reference server's process (`--reference-server`): a loopback endpoint with the development
    /// server's Kestrel set-up that reads the body and answers a fixed reply. It prints its address and
    /// stops when its input closes or on SIGTERM.
    /// </summary>
    public static void ServeReference()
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
        app.StartAsync().GetAwaiter().GetResult();
        Console.WriteLine("Reference server listening on " + app.Urls.First());
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.TrySetResult();
        });
        _ = Task.Run(() =>
        {
            Console.In.ReadToEnd();
            stop.TrySetResult();
        });
        stop.Task.GetAwaiter().GetResult();
        app.StopAsync().GetAwaiter().GetResult();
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
        var gate = new RequestGate(store, new ContentCatalog(tables, null), new DevServerOptions { DataDir = dataDir, TablesDir = tables }, Key,
            DevGameServer.Commands);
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
}

/// <summary>A server in a process of its own, started by the bench on a free loopback port and stopped with SIGTERM.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    public string Url { get; }
    public int Pid => _process.Id;

    /// <summary>Whether the process runs the server garbage collector (the development server program's setting).</summary>
    public bool ServerCollector { get; }

    private ServerProcess(Process process, string url, bool serverCollector)
    {
        _process = process;
        Url = url;
        ServerCollector = serverCollector;
    }

    /// <summary>What was started: the program and the environment given to it.</summary>
    public string Description { get; private init; } = "";

    /// <summary>
    /// The development server program (the one built beside the bench unless another is named) on the
    /// bench's tables and a signing key of its own; <paramref name="environment"/> is "NAME=VALUE,..." to add.
    /// </summary>
    public static ServerProcess StartDev(string dataDir, string tablesDir, string signKey, string? program = null, string environment = "")
    {
        var dll = Path.GetFullPath(program ?? Path.Combine(AppContext.BaseDirectory, "DevServer.dll"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data", dataDir, "--tables", tablesDir, "--port", "0" }) start.ArgumentList.Add(a);
        start.Environment["GAME_" + NetProtocol.SignKeySetting.ToUpperInvariant()] = signKey;
        foreach (var pair in environment.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException("an environment setting is NAME=VALUE: " + pair);
            start.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        var collector = start.Environment.TryGetValue("DOTNET_gcServer", out var gc) && gc is not null
            ? gc == "1"
            : ReadsServerCollector(Path.ChangeExtension(dll, ".runtimeconfig.json"));
        return Start(start, collector, dll + (environment == "" ? "" : " with " + environment));
    }

    /// <summary>The reference endpoint in this bench's program, with the bench's own runtime settings (the workstation collector).</summary>
    public static ServerProcess StartReference()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add("--reference-server");
        return Start(start, ReadsServerCollector(Path.ChangeExtension(typeof(ServerProcess).Assembly.Location, ".runtimeconfig.json")),
            "the reference endpoint");
    }

    private static bool ReadsServerCollector(string runtimeConfig)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(runtimeConfig));
        return doc.RootElement.GetProperty("runtimeOptions").TryGetProperty("configProperties", out var props)
               && props.TryGetProperty("System.GC.Server", out var gc) && gc.GetBoolean();
    }

    [GeneratedRegex(@"listening on (http://[0-9.]+:[0-9]+)")]
    private static partial Regex ListeningLine();

    private static ServerProcess Start(ProcessStartInfo start, bool serverCollector, string description)
    {
        var process = Process.Start(start)!;
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && ListeningLine().Match(line) is { Success: true } m) url.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) Console.Error.WriteLine($"[server {process.Id}] {line}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!url.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the server process did not start listening");
        }
        return new ServerProcess(process, url.Task.Result, serverCollector) { Description = description };
    }

    /// <summary>The processor time the server's process has used so far.</summary>
    public TimeSpan ProcessorTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Stops the server the orderly way (SIGTERM); one that has not stopped after 20 s is killed.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        SendSignal(_process.Id, 15);
        if (!_process.WaitForExit(20_000)) _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }
}
