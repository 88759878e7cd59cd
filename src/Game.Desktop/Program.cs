using System.Globalization;
using DevServer;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using Game.Framework;
using Game.Net;

namespace Game.Desktop;

/// <summary>
/// The desktop program: reads the settings, starts the development server in this process unless a
/// server address is given, opens the window and runs the game until the window closes.
///
///   dotnet run --project src/Game.Desktop [-- --server URL] [--frames N] [--screenshot PATH]
/// </summary>
public static class Program
{
    /// <summary>Shown until the localisation table gives the game's own name.</summary>
    public const string FallbackTitle = "Idle Wave Defence";

    /// <summary>Folder under the user's local application data.</summary>
    public const string DataFolderName = "IdleWaveDefence";

    /// <summary>Settings key of the server the desktop program talks to; empty starts the development server.</summary>
    public const string ServerUrlSetting = "DesktopServerUrl";

    /// <summary>Settings key that gives new players of the embedded development server a demo inventory ("true"; off by default).</summary>
    public const string DemoInventorySetting = "DevServerDemoInventory";

    public static int Main(string[] args)
    {
        LaunchTimes.Mark("main");
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // From here on SIGTERM, SIGINT and SIGHUP end the program in order: before the window opens by not
        // opening it, afterwards as the window's close button does.
        using var signals = new TerminationSignals(signal =>
        {
            Console.Error.WriteLine($"{signal} received: the game is closing");
            Shutdown.Request();
        });

        var settingsPath = Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json");
        var settings = GameSettings.Load(settingsPath);
        var dataFolder = options.DataFolder ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            DataFolderName);

        var serverUrl = options.ServerUrl ?? NonEmpty(settings.Get(ServerUrlSetting));
        if (serverUrl != null && !NetProtocol.IsAllowedServerUrl(serverUrl))
        {
            Console.Error.WriteLine("The server address must be https, or http on 127.0.0.1 or localhost");
            return 2;
        }
        // The development server starts beside the window (each takes a few tenths of a second and neither
        // needs the other); the game, which reads the server's address, is built once both are there.
        var serverStart = serverUrl != null ? null : Task.Run(() => DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(dataFolder, "devserver"),
            BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
            DemoInventory = string.Equals(settings.Get(DemoInventorySetting), "true", StringComparison.OrdinalIgnoreCase),
            BundleBytesPerSecond = options.BundleRate,
            Region = int.TryParse(settings.Get(DevServerOptions.RegionSetting), out var region) ? region : 0,
        }, settings));
        DevGameServer? server = null;

        // The address of the embedded server once it runs (none for another server).
        string? Connect()
        {
            if (serverStart != null)
            {
                try
                {
                    server = serverStart.GetAwaiter().GetResult();
                    // The game fetches its asset bundles from the same server.
                    Environment.SetEnvironmentVariable("GAME_" + DevGameServer.BundleStorageSetting.ToUpperInvariant(), server.BundleBaseUrl);
                    serverUrl = server.BaseUrl;
                    Console.WriteLine("Development game server started on " + serverUrl);
                    LaunchTimes.Mark("server started");
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("The development game server could not start: " + e.Message);
                }
            }
            // The game reads its server address from the settings; the environment override reaches
            // GameSettings.Default, which the game loads after this point (opening the window reads no
            // setting). Every region's address points at the one server, so a shipped build (development
            // switch off) and a developer's build (GAME_ISDEV=true) both talk to it.
            if (serverUrl != null)
                foreach (var (key, value) in ServerAddressOverrides(serverUrl))
                    Environment.SetEnvironmentVariable(key, value);
            return server?.BaseUrl;
        }

        try
        {
            return Shutdown.Requested ? 0 : RunWindow(options, dataFolder, Connect);
        }
        finally
        {
            // A window that never opened leaves the server's start to be waited for here.
            if (server == null && serverStart != null)
                try { server = serverStart.GetAwaiter().GetResult(); }
                catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException) { }
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWindow(DesktopOptions options, string dataFolder, Func<string?> connect)
    {
        var title = LocalTitle();
        using var host = DesktopHost.TryOpen(new DesktopHostOptions
        {
            Title = title,
            DataFolder = dataFolder,
            FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
            Multisample = WantsMultisampling,
            FitScreen = true,
            // This program catches the signals itself, from before the window exists.
            CloseOnTerminationSignals = false,
        }, out var failure);
        if (host == null)
        {
            Console.Error.WriteLine("The window could not be opened: " + failure);
            return 1;
        }
        LaunchTimes.Mark("window open");
        // A first exchange with the embedded server while the game is built: the first request of a run
        // pays for the connection and for the code both ends run the first time; the start-up's own first
        // request then finds them ready. Its answer (the server's name) is not needed.
        if (connect() is { } embedded) host.Platform.Http.Get(embedded + "/", _ => { });
        Shutdown.Attach(host);
        if (DesktopHost.Renderer.Length > 0) host.Platform.Prefs.SetString(RendererKey, DesktopHost.Renderer);
        // A restart rebuilds the game in this process.
        host.RestartRequested += host.ReloadScene;
        host.LoadScene(StartScene.Build);
        LaunchTimes.Mark("scene built");

        host.Run(options.Frames);

        var code = 0;
        if (options.ScreenshotPath != null)
        {
            if (host.SaveScreenshot(options.ScreenshotPath)) Console.WriteLine("Screenshot saved to " + Path.GetFullPath(options.ScreenshotPath));
            else code = 1;
        }
        // Ends as a closed window does (the leave procedure once, then the quit), also after --frames.
        host.RequestClose();
        host.RunOneFrame();
        // What the leave procedure sent (the player's gold and levels) reaches the server before the HTTP
        // client and the embedded server go; a server that does not answer in time is not waited for longer.
        if (!host.Platform.Http.WaitForExchanges(QuitGrace))
            Console.Error.WriteLine("Some requests were still unanswered when the game closed");
        return code;
    }

    /// <summary>How long the quit waits for the requests in flight.</summary>
    public static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(2);

    /// <summary>Preference key of the renderer the last window was drawn by.</summary>
    public const string RendererKey = "DESKTOP_RENDERER";

    /// <summary>
    /// Smooth edges belong to the full display setting (both display options on); a low setting draws
    /// without multisampling, which saves most of an idle frame's cost when drawing runs in software.
    /// The game stores both options at every start, on (their default) until the player turns one off,
    /// so "both on" cannot tell the player's choice from the default: there the renderer decides,
    /// multisampling only on a graphics card. The renderer is known once a window exists, so the one seen
    /// by the last start is used, and a first start (none seen yet) draws without. The window is made
    /// once, so a change applies at the next start.
    /// </summary>
    public static bool WantsMultisampling(IPreferenceStore prefs)
    {
        if (!prefs.GetBool(StaticSet.KEY_LOW_QUALITY_1_ONOFF, true) || !prefs.GetBool(StaticSet.KEY_LOW_QUALITY_2_ONOFF, true))
            return false;
        var renderer = prefs.GetString(RendererKey, "");
        return renderer.Length > 0 && !DesktopHost.IsSoftwareRenderer(renderer);
    }

    private static string LocalTitle()
    {
        if (!File.Exists(VQ_Lang.DefaultPath)) return FallbackTitle;
        try
        {
            var table = VQ_Lang.LoadDefault(null);
            var name = table.GetText("appName");
            return string.IsNullOrWhiteSpace(name) ? FallbackTitle : name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            return FallbackTitle;
        }
    }

    /// <summary>The environment overrides that send every region's requests to <paramref name="serverUrl"/>.</summary>
    public static IEnumerable<KeyValuePair<string, string>> ServerAddressOverrides(string serverUrl) =>
        new[] { NetProtocol.DevServerUrlSetting, NetProtocol.KoreaServerUrlSetting, NetProtocol.AsiaServerUrlSetting }
            .Select(key => KeyValuePair.Create("GAME_" + key.ToUpperInvariant(), serverUrl));

    /// <summary>A termination request that may come before the window exists, and reaches it once it does.</summary>
    private static class Shutdown
    {
        private static readonly object Gate = new();
        private static DesktopHost? _host;
        private static bool _requested;

        public static bool Requested { get { lock (Gate) return _requested; } }

        public static void Request()
        {
            lock (Gate)
            {
                _requested = true;
                _host?.RequestClose();
            }
        }

        public static void Attach(DesktopHost host)
        {
            lock (Gate)
            {
                _host = host;
                if (_requested) host.RequestClose();
            }
        }
    }

    private static string? NonEmpty(string s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "options: --server URL (use this game server instead of starting the development server), " +
        "--frames N (close after N frames), --screenshot PATH (save a PNG before closing), " +
        "--data DIR (data folder), --bundle-rate N (the embedded server sends asset bundles at N bytes per second)";

    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? DataFolder { get; private set; }
    public int BundleRate { get; private set; }
    public bool Help { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath)) { error = "--screenshot needs a file path"; return false; }
                    break;
                case "--server":
                    options.ServerUrl = Next();
                    if (string.IsNullOrWhiteSpace(options.ServerUrl)) { error = "--server needs an address"; return false; }
                    break;
                case "--data":
                    options.DataFolder = Next();
                    if (string.IsNullOrWhiteSpace(options.DataFolder)) { error = "--data needs a folder"; return false; }
                    break;
                case "--bundle-rate":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var rate))
                    {
                        error = "--bundle-rate needs a whole number of bytes per second";
                        return false;
                    }
                    options.BundleRate = rate;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    error = "unknown option " + a;
                    return false;
            }
        }
        return true;
    }
}
