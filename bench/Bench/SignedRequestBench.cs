using BenchmarkDotNet.Attributes;
using DevServer;
using Game.Framework;
using Game.Net;

namespace Bench;

/// <summary>
/// One signed request and its reply over loopback, client and development server in this process:
/// build the map, sign it, post it, read the reply and classify it as the transport does.
/// </summary>
[MemoryDiagnoser]
public class SignedRequestBench
{
    private const string Key = "b3nchK3y10";
    private string _root = "";
    private DevGameServer _server = null!;
    private HttpClient _http = null!;
    private int _userNo;
    private string _token = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "devserver-bench-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(_root, "tables");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "CFG_HERO.json"), """{"cfgData":[{"no":1,"aspd":1.0,"mspd":3.0,"sight":10.0,"range_type":1,"range":2.0,"n_atk_eff_no":1}]}""");
        var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = Key });
        _server = DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(_root, "data"), TablesDir = tables }, settings)
            .GetAwaiter().GetResult();
        _http = new HttpClient();
        var login = Send("lgn", true, "id", "", "em", "", "cliVer", "1.0.0").GetAwaiter().GetResult();
        _userNo = (int)login.Envelope!.Res["un"]!;
        _token = (string)login.Envelope.Res["ut"]!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The version check: signature, command, one read of the bundle folder.</summary>
    [Benchmark(Baseline = true)]
    public Task<ReplyDecision> VersionCheck() => Send("cav", false, "bid", "com.example.game");

    /// <summary>A player command: signature, user and token check, a transaction and a table listing.</summary>
    [Benchmark]
    public Task<ReplyDecision> TableVersions() => Send("gcv", true);

    private async Task<ReplyDecision> Send(string aKey, bool isUserData, params string[] own)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, isUserData, new BaseFields(true, "G", "1.0.0", "English", _userNo, _token));
        for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
        var request = NetProtocol.BuildRequest(_server.BaseUrl, map, Key)!;
        using var msg = request.ToHttpRequestMessage();
        using var reply = await _http.SendAsync(msg);
        var body = await reply.Content.ReadAsStringAsync();
        var decision = NetReply.Decide(aKey, TransportResult.Replied((int)reply.StatusCode, body), static k => k);
        if (decision.Kind != ReplyKind.Delivered) throw new InvalidOperationException($"{aKey}: {decision.AlertCode} {decision.AlertText}");
        return decision;
    }
}
