using System.Globalization;
using System.Text.Json.Nodes;
using DevServer;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace EndToEnd.Tests;

/// <summary>
/// The development server in a temporary folder and, once the test calls <see cref="StartClient"/>, a
/// headless game whose transport is pointed at it over loopback. The game runs on the thread that calls
/// <see cref="StartClient"/>, so a test awaits nothing after that.
/// </summary>
public sealed class ClientAndServer : IAsyncDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "end-to-end-" + Guid.NewGuid().ToString("N"));
    public DevGameServer Server { get; private set; } = null!;
    public GameSettings Settings { get; private set; } = null!;
    public TestGame G { get; private set; } = null!;
    public HeadlessHost Host => G.Host;
    public MemoryPreferenceStore Prefs { get; } = new();
    public VQ_Net Net { get; private set; } = null!;
    public VQ_Data Data { get; private set; } = null!;

    /// <summary>Starts the server, on the system clock or on the one given.</summary>
    public static async Task<ClientAndServer> StartAsync(TimeProvider? time = null)
    {
        var c = new ClientAndServer();
        Directory.CreateDirectory(c.Root);
        c.Server = await DevGameServer.StartAsync(
            new DevServerOptions { DataDir = Path.Combine(c.Root, "data"), Time = time ?? TimeProvider.System }, GameSettings.Default);
        c.Settings = c.Server.PointClientAt(GameSettings.Default);
        return c;
    }

    /// <summary>
    /// The game at its main screen: the start-up screen would run its own conversation beside the test's,
    /// and the commands are the test's own (the main screen's "cbg" and "gpl" stay off); a fresh player
    /// with no identity yet, talking to the server.
    /// </summary>
    public void StartClient()
    {
        G = TestGame.New(Prefs, Path.Combine(Root, "client")).Scene().AtMain().RealServer(Settings).Player(identity: false);
        Data = G.Data;
        Net = VQ_Net.Instance!;
    }

    /// <summary>
    /// The server and the client at its main screen with a new player logged in, its god read from the
    /// login reply and, unless <paramref name="tables"/> is false, the shipped tables.
    /// </summary>
    public static async Task<ClientAndServer> StartPlayerAsync(TimeProvider? time = null, bool tables = true)
    {
        var c = await StartAsync(time);
        c.StartClient();
        var res = c.Login();
        c.Data.csGod!.SetJsonData(res.AsObject());
        if (tables) c.Tables();
        return c;
    }

    /// <summary>Logs in as a new player the way the start-up does and keeps the issued identity; gives the "res" of "lgn".</summary>
    public JsonNode Login()
    {
        var res = Send(Map("lgn", true, "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION))["res"]!;
        Data.UserNo = (int)res["un"]!;
        Data.UserToken = (string)res["ut"]!;
        return res;
    }

    /// <summary>
    /// The player's heroes made on the field from "gaud" step 1, as the start-up makes them, with their skills and
    /// the pet; gives the reply's "res" for the rest of it.
    /// </summary>
    public JsonNode FieldOwned()
    {
        var owned = Send(Map("gaud", true, "step", "1"))["res"]!;
        var byRecord = new Dictionary<int, Unit>();
        foreach (var h in owned["heroes"]!.AsArray())
        {
            var data = new UnitData();
            data.InitHeroData(UnitType.Hero, h!.AsObject());
            var unit = GameController.Instance!.MakeHero(data);
            Data.heroes[data.cfgUnit.no] = unit;
            byRecord[data.rNo] = unit;
        }
        foreach (var s in owned["heroSkills"]!.AsArray())
        {
            var skill = new Skill();
            skill.InitData(s!.AsObject());
            if (byRecord.TryGetValue(skill.rHeroNo, out var hero)) hero.csUnitSkill.SetHeroSkill(skill);
        }
        var pat = new UnitData();
        pat.InitPatData(owned["pat"]!.AsObject());
        Data.csPat = GameController.Instance!.MakePat(pat);
        return owned;
    }

    /// <summary>The shipped tables in the client's configuration.</summary>
    public void Tables() => G.Tables();

    /// <summary>The open dialog's result code and text, or none.</summary>
    public (int Res, string Msg)? Dialog => G is null ? null : TestGame.DialogOf(G.Host);

    /// <summary>Closes the open dialog with its close button.</summary>
    public void CloseDialog() => TestGame.CloseDialogOf(G.Host);

    public static RequestParams Map(string aKey, bool isUserData, params string[] keysAndValues)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, isUserData);
        for (int i = 0; i < keysAndValues.Length; i += 2) VQ_Net.AddParam(map, keysAndValues[i], keysAndValues[i + 1]);
        return map;
    }

    /// <summary>Sends through the transport and runs frames until the callback has the reply root.</summary>
    public JsonObject Send(RequestParams map)
    {
        JsonObject? got = null;
        Assert.Null(Dialog);
        Net.Request(root => got = root, map, false);
        Assert.True(Host.PumpUntil(() => got is not null || Dialog is not null, 10), "no reply to " + map.First(f => f.Key == "aKey").Value);
        Assert.True(got is not null, "alert instead of a reply: " + Dialog);
        return got!;
    }

    /// <summary>Sends and runs frames until the transport shows an alert; the callback must not run.</summary>
    public (int Res, string Msg) SendRefused(RequestParams map)
    {
        bool called = false;
        Assert.Null(Dialog);
        Net.Request(_ => called = true, map, false);
        Assert.True(Host.PumpUntil(() => Dialog is not null, 10), "no alert");
        Host.Advance(0.3f);
        Assert.False(called);
        var shown = Dialog!.Value;
        CloseDialog();
        return shown;
    }

    /// <summary>Every row of every table of the server's database: equal snapshots mean nothing changed.</summary>
    public string Snapshot() => Server.Store.Snapshot();

    public T Scalar<T>(string sql, params (string, object?)[] args)
    {
        using var db = Server.Store.Open();
        using var cmd = Sql.Command(db, null, sql, args);
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    public async ValueTask DisposeAsync()
    {
        G?.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
