using System.Globalization;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using Engine.Raylib;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace ShotTools;

/// <summary>
/// What the screenshot tools share: the development server with its demo player in a temporary folder,
/// the window over the start scene with the start-up screen closed, the transport pointed at the server,
/// a new player logged in with the configuration tables, and the steps to send, run frames, press and shoot.
/// </summary>
public sealed class ShotSession : IDisposable
{
    public DesktopHost Host { get; }
    public DevGameServer Server { get; }
    public string OutDir { get; }
    public VQ_Data Data => VQ_Data.Instance!;
    public VQ_Layer Layers => VQ_Layer.Instance!;

    private ShotSession(DesktopHost host, DevGameServer server, string outDir)
    {
        Host = host;
        Server = server;
        OutDir = outDir;
    }

    /// <summary>
    /// Starts the server and opens the window; <paramref name="beforePlayer"/> runs once the client points
    /// at the server and before the player state is made fresh.
    /// </summary>
    public static async Task<ShotSession> StartAsync(string title, string prefix, string outDir, Action? beforePlayer = null)
    {
        Directory.CreateDirectory(outDir);
        var root = Path.Combine(Path.GetTempPath(), prefix + "-shots-" + Guid.NewGuid().ToString("N"));
        var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "server"), DemoInventory = true }, GameSettings.Default);
        var host = DesktopHost.TryOpen(new DesktopHostOptions
        {
            Title = title, DataFolder = Path.Combine(root, "client"), Width = ShotSize.Width, Height = ShotSize.Height, Audio = false,
            FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
        }, out var failure) ?? throw new InvalidOperationException(failure);
        var s = new ShotSession(host, server, outDir);
        host.LoadScene(StartScene.Build);
        host.RunOneFrame();
        VQ_Net.Settings = server.PointClientAt(GameSettings.Default);
        beforePlayer?.Invoke();
        var data = s.Data;
        data.InitData();
        data.IS_DEV_SERVER = true;
        VQ_Net.Instance!.InitData();
        s.Layers.PopLayer(false, false);
        // A quiet main screen: its game start would ask for the comeback gold and the mail before the
        // player has logged in, and its tutorial and the refusals would stand over every shot.
        s.Layers.csMainLayer?.CancelInvoke();
        s.Frames(10);
        return s;
    }

    /// <summary>Sends a command and runs frames until its reply arrives.</summary>
    public JsonObject Send(string aKey, params string[] kv)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, true);
        for (int i = 0; i < kv.Length; i += 2) VQ_Net.AddParam(map, kv[i], kv[i + 1]);
        JsonObject? got = null;
        VQ_Net.Instance!.Request(r => got = r, map, false);
        for (int i = 0; i < 600 && got == null; i++) Host.RunOneFrame();
        return got ?? throw new InvalidOperationException("no reply to " + aKey);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.RunOneFrame();
    }

    /// <summary>Runs 30 frames, then saves the window as "{name}.png" in the output folder.</summary>
    public void Shot(string name)
    {
        Frames(30);
        var path = Path.Combine(OutDir, name + ".png");
        if (!Host.SaveScreenshot(path)) throw new InvalidOperationException("screenshot failed: " + name);
        Console.WriteLine(path);
    }

    /// <summary>Clicks the named button and runs two frames.</summary>
    public void Press(string name)
    {
        var go = Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
        (go.GetComponent<Engine.Ui.Button>() ?? throw new InvalidOperationException(name + " is no button")).Click();
        Frames(2);
    }

    /// <summary>A new player logged in the way the start-up logs in, with its currencies and the configuration tables; gives the "res" of "lgn".</summary>
    public JsonNode Login()
    {
        var data = Data;
        var lgn = Send("lgn", "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION)["res"]!;
        data.UserNo = (int)lgn["un"]!;
        data.UserToken = (string)lgn["ut"]!;
        data.InvenSlot = (int)lgn["inven_slot"]!;
        data.Dia = (int)lgn["dia"]!;
        data.EnchantPoint = (int)lgn["enchant_point"]!;
        var list = Send("gcv")["res"]!["verInfo"]!.AsArray();
        for (int i = 1; i <= list.Count; i++)
        {
            var res = Send("gcd", "step", i.ToString(CultureInfo.InvariantCulture))["res"]!.AsObject();
            if (!data.cfg.LoadTable((string)res["tName"]!, res.ToJsonString(), out var error)) throw new InvalidOperationException(error);
        }
        // What the start-up left open over the main screen (its region choice) is the start-up's, not the shots'.
        CloseAboveMain();
        // The main screen under the shots shows the player, as its quieted game start would have.
        if (Layers.csMainLayer is { } main)
        {
            main.UpdateGodIconThumb();
            main.UpdateNickname();
            main.UpdateGold();
            main.UpdateDia();
        }
        return lgn;
    }

    /// <summary>Closes every screen above the main screen.</summary>
    public void CloseAboveMain()
    {
        var layers = Layers;
        while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer)
        {
            layers.PopLayer(false, false);
            Frames(2);
        }
    }

    public void Dispose() => Host.Dispose();
}
