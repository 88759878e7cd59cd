using Engine;
using Engine.Platform;
using Engine.Resources;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace TestHost;

/// <summary>
/// The set-up steps every test host takes, on any host (headless or a window): the start scene, the
/// start-up screen closed, a quiet main screen, the transport pointed at a stand-in server, a fresh player
/// and the shipped tables. <see cref="TestGame"/> names them as its steps; the battle world, the window
/// screenshot session and the benchmarks take them directly. Uses the game's public face only.
/// </summary>
public static class GameSetUp
{
    public const string SignKey = "t3stK3y!9x";
    public const string ServerUrl = "http://127.0.0.1:9/";
    public const string Token = "tok-SECRET-4711";
    public const int UserNo = 42;

    /// <summary>The folder of the shipped configuration tables beside the test binaries.</summary>
    public static string TablesFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Tables");

    /// <summary>
    /// Settings that sign with the test key and send to a development server that is never reached; with
    /// <paramref name="everyRegion"/> the region servers are that address too (the start-up talks to them).
    /// </summary>
    public static GameSettings StandInSettings(string signKey = SignKey, string serverUrl = ServerUrl, bool everyRegion = false) =>
        GameSettings.FromValues(new Dictionary<string, string>
        {
            [NetProtocol.SignKeySetting] = signKey,
            [NetProtocol.DevServerUrlSetting] = serverUrl,
            [NetProtocol.KoreaServerUrlSetting] = everyRegion ? serverUrl : "https://kr.example.invalid",
            [NetProtocol.AsiaServerUrlSetting] = everyRegion ? serverUrl : "https://asia.example.invalid",
        });

    /// <summary>The host's transport hands every request to <paramref name="server"/> instead of the network.</summary>
    public static void Transport(GameHost host, HttpMessageHandler server)
    {
        host.Platform.Http.Dispose();
        host.Platform.Http = new HttpService(host.MainThread, server);
    }

    /// <summary>Closes the start-up screen the first frame pushed and runs a frame: the main screen is alone on the stack.</summary>
    public static void CloseStartup(GameHost host)
    {
        VQ_Layer.Instance!.PopLayer(false, false);
        host.RunFrame(Engine.Hosting.HeadlessHost.FrameTime);
    }

    /// <summary>A quiet main screen: its game start (tutorial, daily boards, "cbg" and "gpl") is tested on its own.</summary>
    public static void QuietMain() => VQ_Layer.Instance?.csMainLayer?.CancelInvoke();

    /// <summary>A toast pool that grows, as the start-up screens leave it in play.</summary>
    public static void GrowingToasts()
    {
        var res = VQ_Res.Instance!;
        res.poolToast = new ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
    }

    /// <summary>A fresh player state on the development server; with an identity, the player 42 with the test token.</summary>
    public static VQ_Data Player(int? userNo = UserNo, string token = Token)
    {
        var data = VQ_Data.Instance!;
        data.InitData();
        data.IS_DEV_SERVER = true;
        if (userNo is { } no)
        {
            data.userNo = no;
            data.userToken = token;
        }
        VQ_Net.Instance!.InitData();
        return data;
    }

    /// <summary>Loads the shipped tables (all, or the named ones) into the player's configuration; false with the error of the first that fails.</summary>
    public static bool LoadTables(VQ_Data data, out string? error, params string[] names)
    {
        var files = names.Length == 0
            ? Directory.GetFiles(TablesFolder, "*.json").Order(StringComparer.Ordinal).ToArray()
            : names.Select(n => Path.Combine(TablesFolder, n + ".json")).ToArray();
        foreach (var file in files)
        {
            if (!data.cfg.LoadTable(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var e))
            {
                error = Path.GetFileNameWithoutExtension(file) + ": " + e;
                return false;
            }
        }
        error = null;
        return true;
    }
}
