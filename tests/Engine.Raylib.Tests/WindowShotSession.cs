using System.Net;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Engine.Raylib.Tests;

/// <summary>Answers each request with the reply set for its command code; unknown codes get rs 0 and nothing else.</summary>
internal sealed class CannedServer : HttpMessageHandler
{
    public readonly Dictionary<string, string> Replies = new();
    public long Now;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var body = request.Content!.ReadAsStringAsync(ct).Result;
        var aKey = body.Split('&').Select(p => p.Split('=')).Where(p => p[0] == "aKey").Select(p => Uri.UnescapeDataString(p[1])).FirstOrDefault() ?? "";
        var res = Replies.TryGetValue(aKey, out var r) ? r : "";
        var text = "{\"res\":{\"rs\":0" + (res.Length > 0 ? "," + res : "") + "},\"stm\":" + Now + ",\"sckon\":0,\"ntcIdx\":0}";
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(text) });
    }
}

/// <summary>
/// What the window screenshot tests share: the real window over the start scene with the start-up screen
/// closed and the main screen under, a player with the shipped tables, and a folder of screenshots (chosen
/// by an environment variable; SHOT_SIZE chooses the window size and a subfolder of that name) that are checked for content at the end. Skips where no display exists.
/// </summary>
internal sealed class WindowShotSession : IDisposable
{
    private readonly string _folder, _prefix;
    private readonly List<string> _shots = new();

    public DesktopHost Host { get; }
    public string Output { get; }
    public VQ_Layer Layers => VQ_Layer.Instance!;
    public VQ_Data Data => VQ_Data.Instance!;

    private WindowShotSession(DesktopHost host, string folder, string output, string prefix)
    {
        Host = host;
        _folder = folder;
        Output = output;
        _prefix = prefix;
    }

    /// <summary>
    /// Opens the window; <paramref name="outputVariable"/> names the folder the screenshots go to. A test that
    /// looks at several window sizes gives its own (and its shots go to a subfolder of that size).
    /// </summary>
    public static WindowShotSession Open(string title, string prefix, string outputVariable, (int Width, int Height)? windowSize = null)
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), prefix + "-shots-" + Guid.NewGuid().ToString("N"));
        var output = Environment.GetEnvironmentVariable(outputVariable) is { Length: > 0 } chosen ? chosen : Path.Combine(Path.GetTempPath(), prefix + "-shots");
        var size = windowSize ?? ShotSize(Environment.GetEnvironmentVariable("SHOT_SIZE"));
        if (windowSize != null || Environment.GetEnvironmentVariable("SHOT_SIZE") is { Length: > 0 }) output = Path.Combine(output, size.Width + "x" + size.Height);
        Directory.CreateDirectory(output);
        DesktopHost host;
        try
        {
            host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = title, DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
                Width = size.Width, Height = size.Height,
            }, out var failure), failure));
        }
        catch
        {
            Delete(folder);
            throw;
        }
        var session = new WindowShotSession(host, folder, output, prefix);
        StartScene.Build(host);
        session.Frames(3);
        return session;
    }

    /// <summary>The window size SHOT_SIZE asks for as WIDTHxHEIGHT (300x900, 1440x2560 ...), else 540 x 960.</summary>
    public static (int Width, int Height) ShotSize(string? text)
    {
        var parts = (text ?? "").Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? (w, h) : (540, 960);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Assert.True(Host.RunOneFrame());
    }

    /// <summary>
    /// The start-up screen closed, the toast pool filled (the start-up screens fill it in play) and a player
    /// with the shipped tables, the development server's player 42. The game's transport asks the returned
    /// stand-in server, whose clock reads <paramref name="now"/>; no request leaves the machine.
    /// </summary>
    public CannedServer PreparePlayer(long now = 0)
    {
        var server = new CannedServer { Now = now };
        GameSetUp.Transport(Host, server);
        if (VQ_Res.Instance!.poolToast == null) GameSetUp.GrowingToasts();
        PopAll(2);
        // A quiet main screen: its daily notice board would open over the shots.
        GameSetUp.QuietMain();
        GameSetUp.LoadTables(GameSetUp.Player(token: "t"), out _);
        // The main screen started before the player existed: its tutorial, and the alerts of the requests
        // it sent then, would stand over every shot.
        Frames(20);
        PopAll();
        // A main tutorial asked for then waits for the main screen to be on top: it opens now, and goes too.
        PopAll();
        return server;
    }

    /// <summary>Runs <paramref name="frames"/> frames, then saves the window as "{prefix}-{name}.png".</summary>
    public void Shot(string name, int frames = 25)
    {
        Frames(frames);
        var path = Path.Combine(Output, _prefix + "-" + name + ".png");
        Assert.True(Host.SaveScreenshot(path), "no screenshot " + name);
        _shots.Add(path);
    }

    /// <summary>Closes every screen above the main screen.</summary>
    public void PopAll(int frames = 3)
    {
        while (Layers.GetLayerListCnt() > 0 && Layers.TopID != UIName.MainLayer) Layers.PopLayer(false, false);
        Frames(frames);
    }

    /// <summary>Every screenshot saved holds a picture, not an empty file.</summary>
    public void CheckShots()
    {
        foreach (var s in _shots) Assert.True(new FileInfo(s).Length > 1000, s);
        Console.WriteLine(_prefix + " screenshots: " + Output);
    }

    public void Dispose()
    {
        Host.Dispose();
        Delete(_folder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
