using BenchmarkDotNet.Attributes;
using DevServer;
using Game.Framework;
using Game.Net;

namespace Bench;

/// <summary>
/// One signed request and its reply over loopback, client and development server in this process:
/// build the map, sign it, post it, read the reply and classify it as the transport does. Round trips a
/// second from one client are 1 / the mean; the many-clients case runs one request of each of 32 players
/// at once, so its time per operation is the server's throughput under load.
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

    [GlobalSetup(Targets = [nameof(RawCav), nameof(BadPost), nameof(PlainGet), nameof(VersionCheck), nameof(TableVersions), nameof(StoreSetting), nameof(StoreSettingManyClients)])]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "devserver-bench-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(_root, "tables");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "CFG_HERO.json"), """{"cfgData":[{"no":1,"aspd":1.0,"mspd":3.0,"sight":10.0,"range_type":1,"range":2.0,"n_atk_eff_no":1}]}""");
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
        var m = new RequestParams();
        NetProtocol.BaseParam(m, "cav", false, new BaseFields(false, "G", "1.0.0", "English", 0, ""));
        NetProtocol.AddParam(m, "bid", "com.example.game");
        _rawCav = NetProtocol.BuildRequest(_server.BaseUrl, m, Key)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private RequestGate _gate = null!;
    private SignedRequest _cavReq = null!, _gcvReq = null!, _spfReq = null!;

    [GlobalSetup(Targets = [nameof(GateCav), nameof(GateGcv), nameof(GateSpf)])]
    public void SetupGate()
    {
        Setup();
        var store = new Store(Path.Combine(_root, "gate"));
        var content = new ContentCatalog(Path.Combine(_root, "tables"), null);
        var commands = StartupCommands.All.Concat(AccountCommands.All);
        _gate = new RequestGate(store, content, new DevServerOptions { DataDir = Path.Combine(_root, "gate") }, Key, commands);
        string Body(string aKey, bool u, (int, string) p, params string[] own)
        {
            var map = new RequestParams();
            NetProtocol.BaseParam(map, aKey, u, new BaseFields(false, "G", "1.0.0", "English", p.Item1, p.Item2));
            for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
            var r = NetProtocol.BuildRequest("http://x", map, Key)!;
            return _gate.Handle(r.Body, r.Signature);
        }
        var lgn = System.Text.Json.Nodes.JsonNode.Parse(Body("lgn", true, (0, ""), "id", "", "em", "", "cliVer", "1"))!["res"]!;
        var me = ((int)lgn["un"]!, (string)lgn["ut"]!);
        SignedRequest Req(string aKey, bool u, (int, string) p, params string[] own)
        {
            var map = new RequestParams();
            NetProtocol.BaseParam(map, aKey, u, new BaseFields(false, "G", "1.0.0", "English", p.Item1, p.Item2));
            for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
            return NetProtocol.BuildRequest("http://x", map, Key)!;
        }
        _cavReq = Req("cav", false, me, "bid", "x");
        _gcvReq = Req("gcv", true, me);
        _spfReq = Req("spf", true, me, "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1");
    }

    [Benchmark] public string GateCav() => _gate.Handle(_cavReq.Body, _cavReq.Signature);
    [Benchmark] public string GateGcv() => _gate.Handle(_gcvReq.Body, _gcvReq.Signature);
    [Benchmark] public string GateSpf() => _gate.Handle(_spfReq.Body, _spfReq.Signature);

    [Benchmark]
    public async Task<string> RawCav()
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl) { Content = new StringContent(_rawCav.Body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded") };
        msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, _rawCav.Signature);
        using var reply = await _http.SendAsync(msg);
        return await reply.Content.ReadAsStringAsync();
    }
    private SignedRequest _rawCav = null!;

    [Benchmark]
    public async Task<string> BadPost()
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl) { Content = new StringContent("a=b", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded") };
        using var reply = await _http.SendAsync(msg);
        return await reply.Content.ReadAsStringAsync();
    }

    [Benchmark]
    public async Task<string> PlainGet() => await _http.GetStringAsync(_server.BaseUrl + "/");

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
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, isUserData, new BaseFields(false, "G", "1.0.0", "English", player.UserNo, player.Token));
        for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
        var request = NetProtocol.BuildRequest(_server.BaseUrl, map, Key)!;
        using var msg = request.ToHttpRequestMessage();
        using var reply = await _http.SendAsync(msg);
        var body = await reply.Content.ReadAsStringAsync();
        var decision = NetReply.Decide(aKey, TransportResult.Replied((int)reply.StatusCode, body), static k => k);
        if (decision.Kind != ReplyKind.Delivered || decision.Envelope!.Rs != 0)
            throw new InvalidOperationException($"{aKey}: {decision.AlertCode} {decision.AlertText} {body}");
        return decision;
    }
}
