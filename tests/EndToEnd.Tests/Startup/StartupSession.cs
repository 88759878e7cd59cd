using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using DevServer;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace EndToEnd.Tests.Startup;

/// <summary>
/// The development server with its own copy of the tables and bundles, and a headless game started from
/// its first screen against it. Each <see cref="Launch"/> is one run of the game on the same data folder
/// and preference store, so a second launch is a returning player. The server records every command it
/// answered, in order.
/// </summary>
public sealed class StartupSession : IAsyncDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "startup-" + Guid.NewGuid().ToString("N"));
    public string ClientDir => Path.Combine(Root, "client");
    public string TablesDir => Path.Combine(Root, "tables");
    public string BundlesDir => Path.Combine(Root, "bundles");
    public DevGameServer Server { get; private set; } = null!;
    public GameSettings Settings { get; private set; } = null!;
    public MemoryPreferenceStore Prefs { get; } = new();
    public TestGame? G { get; private set; }
    public HeadlessHost Host => G!.Host;

    /// <summary>Every command the server answered, with the answer, in order.</summary>
    public ConcurrentQueue<(string Command, JsonObject Res)> Answered { get; } = new();

    /// <summary>Runs when the server has answered a command (on the server's thread).</summary>
    public Action<string>? AfterCommand { get; set; }

    public static async Task<StartupSession> StartAsync(string requiredVersion = "0.0.0", int bundleRate = 0)
    {
        var s = new StartupSession();
        Directory.CreateDirectory(s.Root);
        Copy(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables"), s.TablesDir);
        Copy(DevGameServer.ProgramBundlesDir, s.BundlesDir);
        s.Server = await DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(s.Root, "server"),
            TablesDir = s.TablesDir,
            BundlesDir = s.BundlesDir,
            RequiredVersion = requiredVersion,
            BundleBytesPerSecond = bundleRate,
            CommandHandled = (code, res) =>
            {
                s.Answered.Enqueue((code, (JsonObject)res.DeepClone()));
                s.AfterCommand?.Invoke(code);
            },
        }, GameSettings.Default);
        s.Settings = s.Server.PointClientAtForAllRegions(GameSettings.Default);
        return s;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>The commands answered so far.</summary>
    public List<string> Commands => Answered.Select(a => a.Command).ToList();

    /// <summary>Starts the game from its first screen on the session's data folder and preferences (a previous run is ended first).</summary>
    public void Launch()
    {
        G?.Dispose();
        Answered.Clear();
        G = TestGame.New(Prefs, ClientDir).RealServer(Settings).With(_ => VQ_Res.CDN_URL = Server.BundleBaseUrl).Scene();
    }

    /// <summary>
    /// Starts the game as the desktop program does when it is given this server's address: the shipped
    /// settings with every server address pointed at the server, nothing else (no bundle address).
    /// </summary>
    public void LaunchGivenOnlyTheServerAddress()
    {
        G?.Dispose();
        Answered.Clear();
        G = TestGame.New(Prefs, ClientDir).RealServer(GameSettings.Default.With(NetProtocol.DevServerUrlSetting, Server.BaseUrl)
            .With(NetProtocol.KoreaServerUrlSetting, Server.BaseUrl).With(NetProtocol.AsiaServerUrlSetting, Server.BaseUrl)).Scene();
    }

    public VQ_Layer Layers => VQ_Layer.Instance ?? throw new InvalidOperationException("no screen manager");
    public VQ_Data Data => VQ_Data.Instance!;
    public InitLayer? Init => InitLayer.Find();
    public UIName? Top => Layers.GetLayerListCnt() > 0 ? Layers.TopID : null;
    public IReadOnlyList<string> Events => ((RecordingAnalytics)Host.Platform.Analytics).Events;

    /// <summary>The open dialog's result code and text, or none.</summary>
    public (int Res, string Msg)? Dialog => G is null ? null : TestGame.DialogOf(G.Host);

    /// <summary>Runs frames until the condition holds or the wall-clock limit passes.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20) =>
        Assert.True(Host.PumpUntil(condition, seconds), "timed out waiting for " + what + "; top " + Top + ", dialog " + Dialog);

    /// <summary>Waits for that screen on top, then for its enter animation.</summary>
    public void UntilTop(UIName id) => Until(() => Top == id, id.ToString());

    /// <summary>Presses a named element as a player would.</summary>
    public void Press(string name)
    {
        Host.Step(2);
        Assert.True(Host.FindObject(name) is not null, name + " is not on screen");
        Host.Press(name);
    }

    /// <summary>Waits for the alert and presses its confirm button.</summary>
    public void ConfirmDialog()
    {
        Until(() => Dialog is not null, "a dialog");
        Press("btnAlertConfirm");
    }

    /// <summary>A new player from the region screen to the main screen by the buttons; <paramref name="region"/> 0 Korea, 1 Asia.</summary>
    public void PlayNewPlayer(int region = 0, Action? beforeStory = null)
    {
        UntilTop(UIName.ServerSelectLayer);
        Press("serverBtn" + region);
        Press("startBtn");
        Until(() => Dialog is not null, "the download confirmation");
        Press("btnAlertConfirm");
        UntilTop(UIName.PolicyLayer);
        Press("checkBtn0");
        Press("checkBtn1");
        Press("checkBtn2");
        Press("confirmBtn");
        UntilTop(UIName.StoryLayer);
        beforeStory?.Invoke();
        Press("skipBtn");
        ConfirmDialog();
        UntilTop(UIName.NicknameLayer);
        Press("nickText");
        Host.QueueInput(i => i.TypeText("Guardian7"));
        Host.Step();
        Press("enterBtn");
        UntilTop(UIName.MainLayer);
    }

    /// <summary>A new player in region 1 through the download and the consent, up to the configuration tables.</summary>
    public void LaunchToTables()
    {
        Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Launch();
        ConfirmDialog();
        UntilTop(UIName.PolicyLayer);
        Press("allAgreeBtn");
        Press("confirmBtn");
    }

    public async ValueTask DisposeAsync()
    {
        G?.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
