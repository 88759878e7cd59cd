using System.Collections;
using System.Diagnostics;
using System.Reflection;
using DevServer;
using Game.Framework;
using Game.Net;

namespace Bench;

/// <summary>
/// Not a benchmark: one player's main-screen requests (table versions, wave clears, stored settings, mail,
/// the player's own info, the boost check) sent many thousands of times, with the memory printed every N
/// requests: the managed heap after a full collection, what the collector holds committed, the resident
/// set, SQLite's own allocations, the log file's length and the entries of the server's own caches. A
/// figure that climbs with the requests is a growth; one that levels off is a warm-up.
/// `dotnet run -c Release --project bench/Bench -- --server-growth [requests] [every] [http] [pace=ms]`
/// (http: through the real HTTP server, where the caches inside the request gate are not counted)
/// </summary>
public static class ServerGrowth
{
    private const string Key = "b3nchK3y10";

    public static void Run(int requests, int every, bool overHttp, int paceMs) => RunAsync(requests, every, overHttp, paceMs).GetAwaiter().GetResult();

    // paceMs > 0: a request every paceMs, as a player's screen sends them, and no forced collection (the
    // heap is then the collector's own figure, with its counts beside it).
    private static async Task RunAsync(int requests, int every, bool overHttp, int paceMs)
    {
        var root = Path.Combine(Path.GetTempPath(), "devserver-growth-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables");
        var dataDir = Path.Combine(root, "data");
        var options = new DevServerOptions { DataDir = dataDir, TablesDir = tables };
        Func<SignedRequest, Task<string>> send;
        Store store;
        RequestGate? gate = null;
        ContentCatalog? content = null;
        DevGameServer? server = null;
        HttpClient? http = null;
        var url = "http://127.0.0.1";
        if (overHttp)
        {
            var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = Key });
            server = await DevGameServer.StartAsync(options, settings);
            store = server.Store;
            url = server.BaseUrl;
            http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
            send = async r =>
            {
                using var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(r.Body, System.Text.Encoding.UTF8, r.ContentType) };
                msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, r.Signature);
                using var reply = await http.SendAsync(msg);
                return await reply.Content.ReadAsStringAsync();
            };
        }
        else
        {
            store = new Store(dataDir);
            content = new ContentCatalog(tables, null);
            gate = new RequestGate(store, content, options, Key, DevGameServer.Commands);
            send = r => gate.HandleAsync(r.Body, r.Signature);
        }
        var login = BenchTables.Build(url, Key, "lgn", true, (0, ""), ["id", "", "em", "", "cliVer", "1.0.0"]);
        var res = System.Text.Json.Nodes.JsonNode.Parse(await send(login))!["res"]!;
        var p = ((int)res["un"]!, (string)res["ut"]!);
        var un = p.Item1.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var mix = new[]
        {
            BenchTables.Build(url, Key, "gcv", true, p, []),
            BenchTables.Build(url, Key, "di", true, p, ["gold", "1000", "cWave", "2", "dropWave", "2", "isb", "0", "addr", "0", "rHNos", "", "hLvs", ""]),
            BenchTables.Build(url, Key, "spf", true, p, ["pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"]),
            BenchTables.Build(url, Key, "gpl", true, p, []),
            BenchTables.Build(url, Key, "gui", true, p, ["tun", un]),
            BenchTables.Build(url, Key, "cad", true, p, ["adType", "gold"]),
            BenchTables.Build(url, Key, "di", true, p, ["boss", "1", "gold", "1000", "cWave", "2", "dropWave", "2", "isb", "1", "addr", "0", "rHNos", "", "hLvs", ""]),
            BenchTables.Build(url, Key, "gsbi", true, p, []),
        };
        Console.WriteLine("requests | s | allocated MB | heap MB | gc committed MB | rss MB | sqlite MB | wal KB | gc 0/1/2 | jit methods | threads | caches");
        var refused = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i <= requests; i++)
        {
            if (i % every == 0)
            {
                var heap = GC.GetTotalMemory(paceMs <= 0);
                var info = GC.GetGCMemoryInfo();
                using var self = Process.GetCurrentProcess();
                var wal = new FileInfo(store.FilePath + "-wal");
                Console.WriteLine($"{i} | {clock.Elapsed.TotalSeconds:F0} | {GC.GetTotalAllocatedBytes() / 1e6:F1} | {heap / 1e6:F2} | {info.TotalCommittedBytes / 1e6:F1} | {self.WorkingSet64 / 1e6:F1} | "
                    + $"{SQLitePCL.raw.sqlite3_memory_used() / 1e6:F2} | {(wal.Exists ? wal.Length / 1024 : 0)} | "
                    + $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} | {System.Runtime.JitInfo.GetCompiledMethodCount()} | {self.Threads.Count} | {Caches(gate, content, store)}");
            }
            if (i == requests) break;
            if (paceMs > 0) await Task.Delay(paceMs);
            var reply = await send(mix[i % mix.Length]);
            if (!reply.Contains("\"rs\":0", StringComparison.Ordinal))
            {
                var code = mix[i % mix.Length].Body;
                refused[code] = refused.GetValueOrDefault(code) + 1;
                if (refused[code] == 1) Console.WriteLine("refused: " + reply[..Math.Min(200, reply.Length)]);
            }
        }
        Console.WriteLine($"{requests} requests in {clock.Elapsed.TotalSeconds:F1} s");
        // What each command of the mix allocates (the thread's own count: on the gate, the whole request).
        if (!overHttp)
            foreach (var r in mix)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < 100; k++) await send(r);
                var code = r.Body.Split('&').First(f => f.StartsWith("aKey=", StringComparison.Ordinal))[5..];
                Console.WriteLine($"{code}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0 / 1024:F1} KB a request");
            }
        http?.Dispose();
        if (server is not null) await server.DisposeAsync();
        else store.ReleaseFile();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // The entries of the server's own caches, read by reflection: this probe looks in, it changes nothing.
    private static string Caches(RequestGate? gate, ContentCatalog? content, Store store)
    {
        var parts = new List<string>();
        if (gate is not null)
        {
            parts.Add("tokens " + Count(Field(gate, "_tokens")));
            parts.Add("writerRuns " + Count(Field(gate, "_writerRunsLeft")));
            parts.Add("queues " + Count(Field(Field(gate, "_queues"), "_tails")));
        }
        if (content is not null)
        {
            parts.Add("files " + Count(Field(content, "_cache")));
            parts.Add("listings " + Count(Field(content, "_listings")));
        }
        var idle = (IEnumerable)Field(store, "_idleReaders")!;
        var readers = idle.Cast<Session>().ToList();
        parts.Add("readers " + readers.Count + " (prepared " + string.Join(",", readers.Select(s => Count(Field(s, "_prepared")))) + ")");
        if (Field(store, "_writer") is Session w) parts.Add("writer prepared " + Count(Field(w, "_prepared")));
        return string.Join(", ", parts);
    }

    private static object? Field(object? o, string name) =>
        o?.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(o);

    private static int Count(object? o) => o is ICollection c ? c.Count : -1;
}
