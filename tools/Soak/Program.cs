// Plays the desktop game in its window for N minutes: a new player goes through the start-up against the
// embedded development server, then the main screen's battle runs while screens are opened and closed in
// turn (the tab bar's screens, the hero screen with its model preview, and the pop-ups). Every interval it
// prints the process's memory (VmRSS, its peak VmHWM), the managed heap after a full collection, and what
// the window's devices hold (uploaded textures and meshes, glyphs in the font atlas, cached texts).
//   Xvfb :96 -screen 0 1280x1400x24 &   DISPLAY=:96 dotnet run -c Release --project tools/Soak -- --minutes 60 --every 60
// --maps adds where the memory is (the C allocator's figures, resident memory by kind of mapping, the
// mappings that grew); --server-apart runs the development server in a process of its own, so the figures
// are the window's alone and the difference to a run without it is what the embedded server costs.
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
var maps = false;
var serverApart = false;
if (args.Length == 2 && args[0] == "--serve") return await ServeUntilStdinCloses(args[1]);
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
        // Also prints the C allocator's figures (mallinfo2), the resident memory by kind of mapping, and the
        // mappings that grew most since the first sample: where a slow growth lives.
        case "--maps": maps = true; break;
        // Runs the development server in a process of its own, so the figures are the game window's alone
        // (what the embedded server costs is the difference to a run without it).
        case "--server-apart": serverApart = true; break;
        default:
            Console.Error.WriteLine("options: --minutes M (how long, 5) --every S (seconds between samples, 60) --cycle S (seconds between screen changes, 4) --trim (malloc_trim before each sample) --maps (native heap and mappings) --server-apart (the development server in another process)");
            return 2;
    }
}

var root = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
DevGameServer? server = null;
Process? serverProcess = null;
string serverUrl;
if (serverApart)
{
    var psi = SelfProcess.StartInfo("--serve", Path.Combine(root, "server"));
    psi.RedirectStandardInput = true;
    serverProcess = Process.Start(psi)!;
    serverUrl = serverProcess.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process did not start");
}
else
{
    server = await DevGameServer.StartAsync(new DevServerOptions
    {
        DataDir = Path.Combine(root, "server"),
        BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
    }, GameSettings.Default);
    serverUrl = server.BaseUrl;
}
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "soak", DataFolder = Path.Combine(root, "client"), Width = 450, Height = 800, Audio = false, EchoLog = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
VQ_Net.Settings = GameSettings.Default.With(NetProtocol.DevServerUrlSetting, serverUrl).With(DevGameServer.BundleStorageSetting, serverUrl + "/")
    .With(NetProtocol.KoreaServerUrlSetting, serverUrl).With(NetProtocol.AsiaServerUrlSetting, serverUrl);
VQ_Res.CDN_URL = serverUrl + "/";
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
    if (maps) PrintMaps();
}

// The first sample's mappings, by start address, to tell which grew.
Dictionary<string, (string Name, long RssKb)>? firstMaps = null;
void PrintMaps()
{
    var now = SmapsByMapping();
    var kinds = new SortedDictionary<string, long>(StringComparer.Ordinal);
    foreach (var (_, (name, rss)) in now)
    {
        var kind = name switch
        {
            "[heap]" => "brk heap",
            "" => "anonymous",
            _ when name.StartsWith('[') => name,
            _ when name.Contains(".so", StringComparison.Ordinal) => "libraries",
            _ when name.EndsWith(".dll", StringComparison.Ordinal) => "assemblies",
            _ => "other files",
        };
        kinds[kind] = kinds.GetValueOrDefault(kind) + rss;
    }
    Console.WriteLine(FormattableString.Invariant($"         uploaded: {host.RaylibWorld.UploadedVertices} mesh corners; pages ") + string.Join(", ", host.RaylibRender.UploadedTextures().Select(t => $"{t.Name} {t.Width}x{t.Height}")));
    Console.WriteLine("         by kind: " + string.Join("  ", kinds.Select(k => FormattableString.Invariant($"{k.Key} {k.Value / 1024.0:F1}"))) + " MB");
    var gc = GC.GetGCMemoryInfo(GCKind.Any);
    Console.WriteLine(FormattableString.Invariant($"         gc: heap {gc.HeapSizeBytes / 1048576.0:F1} MB  fragmented {gc.FragmentedBytes / 1048576.0:F1} MB  committed {gc.TotalCommittedBytes / 1048576.0:F1} MB  jit {System.Runtime.JitInfo.GetCompiledILBytes() / 1024.0:F0} kB IL in {System.Runtime.JitInfo.GetCompiledMethodCount()} methods  threads {Process.GetCurrentProcess().Threads.Count}"));
    if (OperatingSystem.IsLinux())
    {
        try
        {
            var mi = MallInfo2();
            Console.WriteLine(FormattableString.Invariant($"         malloc: arena {mi.Arena / 1048576.0:F1} MB  in use {mi.Uordblks / 1048576.0:F1} MB  free {mi.Fordblks / 1048576.0:F1} MB  mmapped {mi.Hblkhd / 1048576.0:F1} MB in {mi.Hblks}  top pad {mi.Keepcost / 1048576.0:F1} MB"));
        }
        catch (EntryPointNotFoundException) { }
    }
    if (firstMaps == null) { firstMaps = now; return; }
    var grown = now.Select(m => (m.Key, m.Value.Name, Grew: m.Value.RssKb - (firstMaps.TryGetValue(m.Key, out var f) ? f.RssKb : 0)))
        .OrderByDescending(m => m.Grew).Take(6).Where(m => m.Grew > 256);
    foreach (var m in grown)
        Console.WriteLine(FormattableString.Invariant($"         grew {m.Grew / 1024.0,6:F1} MB  {m.Key} {m.Name}"));
}

static Dictionary<string, (string Name, long RssKb)> SmapsByMapping()
{
    var result = new Dictionary<string, (string, long)>(StringComparer.Ordinal);
    string? key = null, name = null;
    foreach (var line in File.ReadLines("/proc/self/smaps"))
    {
        if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            key = parts[0].Split('-')[0] + " " + parts[1];
            name = parts.Length > 5 ? parts[5].Trim() : "";
        }
        else if (key != null && line.StartsWith("Rss:", StringComparison.Ordinal))
            result[key] = (name!, long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
    }
    return result;
}

Console.WriteLine(FormattableString.Invariant($"soak: {minutes} minutes, a sample every {every} s, a screen change every {cycleSeconds} s"));
if (maps)
    Console.WriteLine("gc settings: " + string.Join(", ", GC.GetConfigurationVariables().OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key + "=" + v.Value)));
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
if (server != null) await server.DisposeAsync();
if (serverProcess != null)
{
    serverProcess.StandardInput.Close();
    serverProcess.WaitForExit();
}
return 0;

// The server process: prints the server's address, then serves until its input is closed.
static async Task<int> ServeUntilStdinCloses(string dataDir)
{
    var server = await DevGameServer.StartAsync(new DevServerOptions
    {
        DataDir = dataDir,
        BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
    }, GameSettings.Default);
    Console.WriteLine(server.BaseUrl);
    Console.Out.Flush();
    await Console.In.ReadToEndAsync();
    await server.DisposeAsync();
    return 0;
}

static MallocInfo MallInfo2() => mallinfo2();

[System.Runtime.InteropServices.DllImport("libc")]
static extern MallocInfo mallinfo2();

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
static extern int MallocTrim(nuint pad);

/// <summary>glibc's struct mallinfo2 (every field a size_t).</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal struct MallocInfo
{
    public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
}
