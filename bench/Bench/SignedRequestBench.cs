using BenchmarkDotNet.Attributes;
using DevServer;
using Game.Framework;
using Game.Net;

namespace Bench;

/// <summary>
/// One signed request and its reply over loopback, client and development server in this process:
/// build the map, sign it, post it, read the reply and classify it as the transport does. Round trips a
/// second from one client are 1 / the mean. The many-clients case sends one request of each of 32
/// players at once: its time per operation is the server's throughput under load, and 32 times it is
/// the longest any of those requests waited. The bare loopback exchange is the floor under all of them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SignedRequestBench
{
    private const string Key = "b3nchK3y10";
    private const int Clients = 32;
    private string _root = "";
    private DevGameServer _server = null!;
    private HttpClient _http = null!;
    private (int UserNo, string Token)[] _players = [];
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "devserver-bench-" + Guid.NewGuid().ToString("N"));
        var tables = BenchTables.Write(_root);
        var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = Key });
        _server = DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(_root, "data"), TablesDir = tables }, settings)
            .GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 });
        _players = new (int, string)[Clients];
        for (int i = 0; i < Clients; i++)
        {
            var login = Send("lgn", true, (0, ""), "id", "", "em", "", "cliVer", "1.0.0").GetAwaiter().GetResult();
            _players[i] = ((int)login.Envelope!.Res["un"]!, (string)login.Envelope.Res["ut"]!);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A GET of the server's greeting: loopback HTTP with no request checks and no database.</summary>
    [Benchmark]
    public Task<string> LoopbackFloor() => _http.GetStringAsync(_server.BaseUrl + "/");

    /// <summary>The version check: signature, command, one read of the bundle folder.</summary>
    [Benchmark(Baseline = true)]
    public Task<ReplyDecision> VersionCheck() => Send("cav", false, (0, ""), "bid", "com.example.game");

    /// <summary>A player command that only reads: signature, user and token check, a transaction and a table listing.</summary>
    [Benchmark]
    public Task<ReplyDecision> TableVersions() => Send("gcv", true, _players[0]);

    /// <summary>A player command that commits: one setting stored, the settings record read back.</summary>
    [Benchmark]
    public Task<ReplyDecision> StoreSetting() => Send("spf", true, _players[0], "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", NextFlag());

    /// <summary>32 players each store a setting at the same moment.</summary>
    [Benchmark(OperationsPerInvoke = Clients)]
    public Task StoreSettingManyClients()
    {
        var flag = NextFlag();
        var all = new Task[Clients];
        for (int i = 0; i < Clients; i++) all[i] = Send("spf", true, _players[i], "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", flag);
        return Task.WhenAll(all);
    }

    private string NextFlag() => (Interlocked.Increment(ref _flip) & 1) == 0 ? "0" : "1";

    private async Task<ReplyDecision> Send(string aKey, bool isUserData, (int UserNo, string Token) player, params string[] own)
    {
        var request = BenchTables.Build(_server.BaseUrl, Key, aKey, isUserData, player, own);
        using var msg = request.ToHttpRequestMessage();
        using var reply = await _http.SendAsync(msg);
        var body = await reply.Content.ReadAsStringAsync();
        var decision = NetReply.Decide(aKey, TransportResult.Replied((int)reply.StatusCode, body), static k => k);
        if (decision.Kind != ReplyKind.Delivered || decision.Envelope!.Rs != 0)
            throw new InvalidOperationException($"{aKey}: {decision.AlertCode} {decision.AlertText} {body}");
        return decision;
    }
}

/// <summary>
/// The server's own share of a request, without HTTP: the request gate's checks, the transaction and the
/// command, for the same signed bodies as <see cref="SignedRequestBench"/>.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RequestGateBench
{
    private const string Key = "b3nchK3y10";
    private string _root = "";
    private RequestGate _gate = null!;
    private SignedRequest _versionCheck = null!, _tableVersions = null!, _storeSetting = null!, _waveClear = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "devserver-gate-bench-" + Guid.NewGuid().ToString("N"));
        // The game's own tables: the wave clear looks up drops, items and options in them.
        var tables = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables");
        var dataDir = Path.Combine(_root, "data");
        var store = new Store(dataDir);
        var commands = StartupCommands.All.Concat(AccountCommands.All).Concat(ItemCommands.All);
        _gate = new RequestGate(store, new ContentCatalog(tables, null), new DevServerOptions { DataDir = dataDir, TablesDir = tables }, Key, commands);
        var login = BenchTables.Build("http://127.0.0.1", Key, "lgn", true, (0, ""), ["id", "", "em", "", "cliVer", "1.0.0"]);
        var res = System.Text.Json.Nodes.JsonNode.Parse(_gate.Handle(login.Body, login.Signature))!["res"]!;
        var player = ((int)res["un"]!, (string)res["ut"]!);
        _versionCheck = BenchTables.Build("http://127.0.0.1", Key, "cav", false, player, ["bid", "com.example.game"]);
        _tableVersions = BenchTables.Build("http://127.0.0.1", Key, "gcv", true, player, []);
        _storeSetting = BenchTables.Build("http://127.0.0.1", Key, "spf", true, player, ["pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"]);
        // A boss wave: a drop every time, dismantled on the spot once the inventory is full.
        _waveClear = BenchTables.Build("http://127.0.0.1", Key, "di", true, player,
            ["boss", "1", "gold", "1000", "cWave", "2", "dropWave", "2", "isb", "1", "addr", "0", "rHNos", "", "hLvs", ""]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public string VersionCheck() => _gate.Handle(_versionCheck.Body, _versionCheck.Signature);

    [Benchmark]
    public string TableVersions() => _gate.Handle(_tableVersions.Body, _tableVersions.Signature);

    [Benchmark]
    public string StoreSetting() => _gate.Handle(_storeSetting.Body, _storeSetting.Signature);

    /// <summary>The report the game sends after every wave, on the game's tables.</summary>
    [Benchmark]
    public string WaveClear() => _gate.Handle(_waveClear.Body, _waveClear.Signature);
}

internal static class BenchTables
{
    /// <summary>A tables folder with one hero, which is all a new player needs.</summary>
    public static string Write(string root)
    {
        var tables = Path.Combine(root, "tables");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "CFG_HERO.json"), """{"cfgData":[{"no":1,"aspd":1.0,"mspd":3.0,"sight":10.0,"range_type":1,"range":2.0,"n_atk_eff_no":1}]}""");
        return tables;
    }

    /// <summary>A request signed as the client signs it (no development field, as the game ships).</summary>
    public static SignedRequest Build(string url, string key, string aKey, bool isUserData, (int UserNo, string Token) player, string[] own)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, isUserData, new BaseFields(false, "G", "1.0.0", "English", player.UserNo, player.Token));
        for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
        return NetProtocol.BuildRequest(url, map, key)!;
    }
}
