using System.Text.Json.Nodes;
using Game.Framework;
using Game.Net;

namespace DevServer.Tests;

/// <summary>
/// A player's requests are taken one at a time; a request that names the player's number with a wrong
/// token is no request of the player's, and never waits for (or holds up) the player's turn.
/// </summary>
public sealed class PlayerQueueTests : IDisposable
{
    private readonly GateFixture _f = new("q9eueK3y!2");

    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task Wrong_tokens_with_a_players_number_are_refused_at_once_while_the_players_own_requests_wait_their_turn()
    {
        var victim = await _f.LoginAsync();
        var stranger = await _f.LoginAsync();
        await _f.SendAsync(GateFixture.Build(_f.Key, "spf", victim, "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"));

        // The writing session is held, so the player's setting waits inside the player's turn, and the
        // player's next request waits behind it.
        var writer = await _f.Store.RentWriterAsync();
        Task<JsonNode> held, next;
        JsonNode[] refused;
        try
        {
            held = Task.Run(() => _f.SendAsync(GateFixture.Build(_f.Key, "spf", victim, "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "0")));
            await GateFixture.Until(() => _f.Gate.HeldByPlayer.Queues == 1);
            next = Task.Run(() => _f.SendAsync(GateFixture.Build(_f.Key, "gpl", victim)));

            // Wrong tokens with the player's number: an outsider's made-up one, another player's, an empty one.
            var wrong = new[] { "not-the-token", stranger.Token, victim.Token[..^1], "" };
            var flood = wrong.SelectMany(t => new[] { "gpl", "spf", "gcv" }.Select(code => code == "spf"
                ? GateFixture.Build(_f.Key, code, (victim.UserNo, t), "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1")
                : GateFixture.Build(_f.Key, code, (victim.UserNo, t))));
            // Were they queued behind the player's held request they would not be answered until the
            // writing session is given back below; the bound only keeps a fault from hanging the run.
            refused = await Task.WhenAll(flood.Select(r => Task.Run(() => _f.SendAsync(r))))
                .WaitAsync(TimeSpan.FromSeconds(60));

            Assert.False(held.IsCompleted);
            Assert.False(next.IsCompleted);
            Assert.Equal(1, _f.Gate.HeldByPlayer.Queues);
        }
        finally
        {
            _f.Store.Return(writer);
        }
        // The refusal is the one a wrong token always had.
        Assert.All(refused, res =>
        {
            Assert.Equal(ResultCodes.WrongToken, (int)res["rs"]!);
            Assert.Equal(-1, (int)res["mc"]!);
            Assert.Equal("Login expired, please log in again.", (string)res["msg"]!);
        });
        Assert.Equal(0, (int)(await held)["rs"]!);
        Assert.Equal(0, (int)(await next)["rs"]!);
        // No queue left, and the one token kept is the player's own: no wrong one is kept.
        Assert.Equal((0, 1), _f.Gate.HeldByPlayer);
    }
}

/// <summary>A request gate on a store in a temporary folder with one table, and requests signed as the game signs them.</summary>
internal sealed class GateFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "devserver-gate-" + Guid.NewGuid().ToString("N"));

    public string Key { get; }
    public Store Store { get; }
    public RequestGate Gate { get; }

    public GateFixture(string key)
    {
        Key = key;
        var tables = Path.Combine(_root, "tables");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "CFG_HERO.json"),
            """{"cfgData":[{"no":1,"aspd":1.0,"mspd":3.0,"sight":10.0,"range_type":1,"range":2.0,"n_atk_eff_no":1}]}""");
        var dataDir = Path.Combine(_root, "data");
        Store = new Store(dataDir);
        Gate = new RequestGate(Store, new ContentCatalog(tables, null), new DevServerOptions { DataDir = dataDir, TablesDir = tables },
            key, DevGameServer.Commands);
    }

    public void Dispose()
    {
        Store.ReleaseFile();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    public static SignedRequest Build(string key, string aKey, (int UserNo, string Token) player, params string[] own)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, true, new BaseFields(false, "G", "1.0.0", "English", player.UserNo, player.Token));
        for (int i = 0; i < own.Length; i += 2) NetProtocol.AddParam(map, own[i], own[i + 1]);
        return NetProtocol.BuildRequest("http://127.0.0.1", map, key)!;
    }

    /// <summary>"res" of the gate's reply.</summary>
    public async Task<JsonNode> SendAsync(SignedRequest r) => JsonNode.Parse(await Gate.HandleAsync(r.Body, r.Signature))!["res"]!;

    /// <summary>A new player's number and token.</summary>
    public async Task<(int UserNo, string Token)> LoginAsync()
    {
        var res = await SendAsync(Build(Key, "lgn", (0, ""), "id", "", "em", "", "cliVer", "1.0.0"));
        return ((int)res["un"]!, (string)res["ut"]!);
    }

    /// <summary>Waits for a state another thread brings about, bounded so a fault fails instead of hanging.</summary>
    public static async Task Until(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the state was not reached");
            await Task.Delay(5);
        }
    }
}
