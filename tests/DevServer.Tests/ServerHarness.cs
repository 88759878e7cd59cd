using System.Text.Json.Nodes;
using Game.Framework;
using Game.Net;

namespace DevServer.Tests;

/// <summary>A fixed server clock.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A server clock a test sets by hand.</summary>
public sealed class SetTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A development server in a temporary folder with small tables and one bundle, and a client that signs
/// requests the way the game does and reads the replies with the game's reply reader.
/// </summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public const string SignKey = "t3stK3y!9x";
    public static readonly DateTimeOffset Now = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);

    public string Root { get; }
    public string TablesDir => Path.Combine(Root, "tables");
    public string BundlesDir => Path.Combine(Root, "bundles");
    public DevGameServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new();

    /// <summary>The identity the next requests carry; a login fills it.</summary>
    public int UserNo { get; set; }
    public string UserToken { get; set; } = "";

    private ServerHarness()
    {
        Root = Path.Combine(Path.GetTempPath(), "devserver-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TablesDir);
        Directory.CreateDirectory(BundlesDir);
        WriteTable("CFG_HERO", """[{"no":2,"aspd":1.0,"mspd":3.0,"sight":10.0,"range_type":1,"range":2.0,"n_atk_eff_no":1},{"no":1,"aspd":1.2,"mspd":3.5,"sight":12.0,"range_type":2,"range":6.0,"n_atk_eff_no":2}]""");
        WriteTable("CFG_SKILL", """
            [{"no":20,"s_type":"H","u_no":2},{"no":11,"s_type":"H","u_no":1},{"no":10,"s_type":"H","u_no":1},
             {"no":103,"s_type":"GA","u_no":0},{"no":101,"s_type":"GA","u_no":0},{"no":102,"s_type":"GA","u_no":0},
             {"no":200,"s_type":"GP","u_no":0}]
            """);
        WriteTable("CFG_ACHIEVE", """[{"no":2},{"no":1}]""");
        WriteTable("CFG_QUEST", """[{"no":1},{"no":2},{"no":3}]""");
        File.WriteAllText(Path.Combine(TablesDir, "notes.txt"), "not a table");
        File.WriteAllBytes(Path.Combine(BundlesDir, "herobundle"), [1, 2, 3, 4]);
    }

    /// <summary>Starts on the fixture tables, or on the tables shipped with the game.</summary>
    public static async Task<ServerHarness> StartAsync(bool shippedTables = false, bool demoInventory = false, TimeProvider? time = null, int region = 0)
    {
        var h = new ServerHarness();
        var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = SignKey });
        h.Server = await DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(h.Root, "data"), BundlesDir = h.BundlesDir,
            TablesDir = shippedTables ? Path.Combine(AppContext.BaseDirectory, "Assets", "Tables") : h.TablesDir,
            Time = time ?? new FixedTime(Now), RequiredVersion = "1.0.0", DemoInventory = demoInventory, Region = region,
        }, settings);
        return h;
    }

    public void WriteTable(string name, string rowsJson) =>
        File.WriteAllText(Path.Combine(TablesDir, name + ".json"), "{\"cfgData\":" + rowsJson + "}");

    /// <summary>A request map as the game builds it: base fields, then the command's own fields.</summary>
    public RequestParams Map(string aKey, params string[] ownKeysAndValues)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, aKey != "cav", new BaseFields(true, "G", "1.0.0", "English", UserNo, UserToken));
        for (int i = 0; i < ownKeysAndValues.Length; i += 2) map.Add(ownKeysAndValues[i], ownKeysAndValues[i + 1]);
        return map;
    }

    /// <summary>Signs and posts the map; returns the game's decision about the reply.</summary>
    public async Task<ReplyDecision> SendAsync(RequestParams map)
    {
        var request = NetProtocol.BuildRequest(Server.BaseUrl, map, SignKey)!;
        return await PostAsync(request.Body, request.Signature, map.TryGetValue("aKey", out var k) ? k : null);
    }

    /// <summary>Posts a raw body with a given signature header (null sends none).</summary>
    public async Task<ReplyDecision> PostAsync(string body, string? signature, string? aKey = null)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, Server.BaseUrl)
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, NetProtocol.FormContentType),
        };
        if (signature is not null) msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, signature);
        using var reply = await Http.SendAsync(msg);
        var text = await reply.Content.ReadAsStringAsync();
        return NetReply.Decide(aKey, TransportResult.Replied((int)reply.StatusCode, text), key => "<" + key + ">");
    }

    /// <summary>Sends and insists on delivery; returns "res".</summary>
    public async Task<JsonObject> OkAsync(RequestParams map)
    {
        var d = await SendAsync(map);
        Assert.True(d.Kind == ReplyKind.Delivered, $"{d.Kind} {d.AlertCode} {d.AlertText}");
        Assert.Equal(0, d.Envelope!.Rs);
        return d.Envelope.Res;
    }

    /// <summary>Logs in as a new player and keeps the issued identity.</summary>
    public async Task<JsonObject> LoginNewAsync()
    {
        UserNo = 0;
        UserToken = "";
        var res = await OkAsync(Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"));
        UserNo = (int)res["un"]!;
        UserToken = (string)res["ut"]!;
        return res;
    }

    /// <summary>Every row of every table of the database, as text: equal snapshots mean nothing changed.</summary>
    public string Snapshot() => Server.Store.Snapshot();

    public long Count(string table)
    {
        using var db = Server.Store.Open();
        return Sql.Scalar(db, null, $"SELECT COUNT(*) FROM {table}");
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
