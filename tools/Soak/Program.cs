// Plays the desktop game in its window for N minutes: a new player goes through the start-up against the
// embedded development server, then the main screen's battle runs while screens are opened and closed in
// turn (the tab bar's screens, the hero screen with its model preview, and the pop-ups). Every interval it
// prints the process's memory (VmRSS, its peak VmHWM), the managed heap after a full collection, and what
// the window's devices hold (uploaded textures and meshes, glyphs in the font atlas, cached texts).
//   Xvfb :96 -screen 0 1280x1400x24 &   DISPLAY=:96 dotnet run -c Release --project tools/Soak -- --minutes 60 --every 60
using System.Diagnostics;
using System.Globalization;
using DevServer;
using Engine;
using Engine.Raylib;
using Engine.Ui;
using Game.Framework;
using Game.Net;

var minutes = 5.0;
var every = 60.0;
var cycleSeconds = 4.0;
var trim = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--every": every = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--cycle": cycleSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        // Hands freed native memory back to the system before each sample (glibc's malloc_trim), to tell
        // memory still in use from memory freed but kept by the allocator.
        case "--trim": trim = true; break;
        default:
            Console.Error.WriteLine("options: --minutes M (how long, 5) --every S (seconds between samples, 60) --cycle S (seconds between screen changes, 4) --trim (malloc_trim before each sample)");
            return 2;
    }
}

var root = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions
{
    DataDir = Path.Combine(root, "server"),
    BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
}, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "soak", DataFolder = Path.Combine(root, "client"), Width = 450, Height = 800, Audio = false, EchoLog = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
VQ_Net.Settings = server.PointClientAtForAllRegions(GameSettings.Default);
VQ_Res.CDN_URL = server.BundleBaseUrl;
host.LoadScene(StartScene.Build);

void Frames(int n) { for (var i = 0; i < n; i++) host.RunOneFrame(); }
UIName? Top() => StartUpWalk.Top();
bool Press(string name)
{
    Frames(3);
    if (host.Scene.Find(name)?.GetComponent<Button>() is not { } b) return false;
    b.Click();
    Frames(3);
    return true;
}
bool Dialog() => VQ_Layer.Instance?.GetLayer(UIName.AlertLayer) != null;

new StartUpWalk(host).NewPlayer("Soak7");

var layers = VQ_Layer.Instance!;
void BackToMain()
{
    for (var i = 0; i < 10 && Top() != UIName.MainLayer; i++) { layers.PopLayer(false, false); Frames(2); }
}
BackToMain();

// What a player opens and closes: the tab bar's screens (god, hero with its preview, items, battle,
// guild, shop) and the pop-ups of the main screen.
Action[] steps =
[
    () => Press("TabBtn1"), () => Press("TabBtn2"), () => Press("TabBtn3"), () => Press("TabBtn4"),
    () => Press("TabBtn5"), () => Press("TabBtn6"),
    () => layers.PushLayer(UIName.QuestLayer), () => layers.PushLayer(UIName.OptionLayer),
    () => layers.PushLayer(UIName.PostLayer), () => layers.PushLayer(UIName.AchievementLayer),
    () => layers.PushLayer(UIName.AttendLayer),
];

static long StatusKb(string key)
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith(key + ":", StringComparison.Ordinal))
            return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    return -1;
}
void Sample(double atMinutes, int opened)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var trimMs = 0.0;
    if (trim && OperatingSystem.IsLinux())
    {
        var t0 = Stopwatch.GetTimestamp();
        MallocTrim(0);
        trimMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    var r = host.RaylibRender;
    Console.WriteLine(FormattableString.Invariant(
        $"{atMinutes,6:F1} min  rss {StatusKb("VmRSS") / 1024.0,6:F1} MB  peak {StatusKb("VmHWM") / 1024.0,6:F1} MB  heap {GC.GetTotalMemory(false) / 1048576.0,6:F1} MB  committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,6:F1} MB  anon {StatusKb("RssAnon") / 1024.0,6:F1} MB  textures {r.UploadedTextureCount,4}  meshes {host.RaylibWorld.UploadedMeshes,5}  glyphs {r.AtlasGlyphCount,4}  texts {r.CachedTextCount,4}  behaviours {host.Scene.BehaviourCount,6}  screens opened {opened,4}  frames {host.FramesRun}{(trim ? $"  trim {trimMs:F1} ms" : "")}"));
}

Console.WriteLine(FormattableString.Invariant($"soak: {minutes} minutes, a sample every {every} s, a screen change every {cycleSeconds} s"));
var clock = Stopwatch.StartNew();
var nextSample = 0.0;
var nextChange = cycleSeconds;
var opened = 0;
var step = 0;
var open = false;
while (clock.Elapsed.TotalMinutes < minutes)
{
    var t = clock.Elapsed.TotalSeconds;
    if (t >= nextSample)
    {
        Sample(t / 60, opened);
        nextSample += every;
    }
    if (t >= nextChange)
    {
        nextChange += cycleSeconds;
        if (open) { BackToMain(); open = false; }
        else
        {
            steps[step++ % steps.Length]();
            opened++;
            open = true;
        }
        // A request that failed leaves an alert over the screen: close it as a player would.
        if (Dialog()) Press("btnAlertConfirm");
    }
    if (!host.RunOneFrame()) break;
}
Sample(clock.Elapsed.TotalMinutes, opened);
host.Quit();
await server.DisposeAsync();
return 0;

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
static extern int MallocTrim(nuint pad);
