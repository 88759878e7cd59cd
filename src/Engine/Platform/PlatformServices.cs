namespace Engine.Platform;

/// <summary>The platform services a host offers the game. Every member can be replaced (tests, stand-ins).</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataFolder, MainThreadQueue mainThread, IPreferenceStore? prefs = null)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        MainThread = mainThread;
        Prefs = prefs ?? new JsonPreferenceStore(Path.Combine(dataFolder, "prefs.json"));
        SignIn = new LocalAccountSignIn(dataFolder, mainThread);
        Http = new HttpService(mainThread);
        Push = new UnavailablePushMessaging(mainThread);
    }

    /// <summary>The persistent data folder for files.</summary>
    public string DataFolder { get; }
    public MainThreadQueue MainThread { get; }
    public IPreferenceStore Prefs { get; set; }
    public HttpService Http { get; set; }
    public IAccountSignIn SignIn { get; set; }
    public IGamesService GamesService { get; set; } = new OfflineGamesService();
    public ILocalNotifications Notifications { get; set; } = new RecordingNotifications();
    public IRandom Random { get; set; } = new SeededRandom();
    /// <summary>The device's wall clock (tests put a hand-driven one here).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>The kind of device (the desktop program and the headless host are both the desktop).</summary>
    public PlatformKind Kind { get; set; } = PlatformKind.Desktop;
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();
    public IPushMessaging Push { get; set; }

    /// <summary>The device language's English name ("English", "Korean").</summary>
    public string DeviceLanguage { get; set; } = DetectLanguage();

    /// <summary>Links opened so far (the desktop also hands them to the browser).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>How a link reaches the browser; the headless host only records it. The opener calls its
    /// second argument, on the main thread, when no browser could show the link.</summary>
    public Action<string, Action>? LinkOpener { get; set; }

    /// <summary>Opens an absolute http or https link; anything else is refused and logged.</summary>
    public bool OpenUrl(string url) => OpenUrl(url, null);

    /// <summary>As <see cref="OpenUrl(string)"/>; <paramref name="noBrowser"/> runs on the main thread when the
    /// link was valid but nothing could show it.</summary>
    public bool OpenUrl(string url, Action? noBrowser)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("A link that is not an absolute http or https address was not opened");
            return false;
        }
        OpenedLinks.Add(uri.AbsoluteUri);
        LinkOpener?.Invoke(uri.AbsoluteUri, () => noBrowser?.Invoke());
        return true;
    }

    private static string DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
        if (lang.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return "Korean";
        return "English";
    }
}
