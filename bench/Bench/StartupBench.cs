using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using DevServer;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Bench;

/// <summary>
/// The start-up from the first screen to the main screen on the headless host against the development
/// server in this process: a warm returning player (tables and bundles cached), a cold returning player
/// (nothing cached: every table fetched, every bundle downloaded) and a new player pressing through the
/// region, consent, story and nickname screens. Frames run and the longest frame are printed at the end.
/// </summary>
[MemoryDiagnoser]
public class StartupBench
{
    private static bool Verbose;
    private string _root = "";
    private DevGameServer _server = null!;
    private GameSettings _settings = null!;
    private Dictionary<string, object> _returning = new();
    private string _warmFolder = "";
    private readonly List<(string Case, int Frames, double LongestMs)> _runs = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        _server = DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(_root, "server"),
            BundlesDir = DevGameServer.ProgramBundlesDir,
        }, GameSettings.Default).GetAwaiter().GetResult();
        _settings = _server.PointClientAtForAllRegions(GameSettings.Default);

        // One new player makes the returning player's preferences and the warm cache.
        _warmFolder = Path.Combine(_root, "warm");
        var prefs = new Prefs();
        Run("setup", _warmFolder, prefs, newPlayer: true);
        // A first return uploads the settings once; after it every return is the same.
        Run("setup", _warmFolder, prefs, newPlayer: false);
        _returning = new Dictionary<string, object>(prefs.Raw);
        _runs.Clear();
    }

    /// <summary>Runs the three cases in turn, <paramref name="runs"/> times, and prints each run.</summary>
    public static void Quick(int runs)
    {
        Verbose = true;
        var b = new StartupBench();
        b.Setup();
        for (var i = 0; i < runs; i++)
        {
            b.WarmReturningPlayer();
            b.ColdReturningPlayer();
            b.NewPlayer();
        }
        foreach (var r in b._runs) Console.WriteLine($"{r.Case}: {r.Frames} frames, longest {r.LongestMs:0.0} ms");
        b.Cleanup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var g in _runs.GroupBy(r => r.Case))
            Console.WriteLine($"// {g.Key}: frames {g.Min(r => r.Frames)}..{g.Max(r => r.Frames)}, longest frame {g.Max(r => r.LongestMs):0.0} ms over {g.Count()} runs");
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A preference store whose entries can be copied from one run to the next.</summary>
    private sealed class Prefs : MemoryPreferenceStore
    {
        public Dictionary<string, object> Raw => Values;
    }

    private Prefs ReturningPrefs(bool cold)
    {
        var prefs = new Prefs();
        foreach (var (k, v) in _returning)
        {
            if (cold && ConfigTables.IsTableName(k)) continue;
            prefs.Raw[k] = v;
        }
        return prefs;
    }

    [Benchmark]
    public int WarmReturningPlayer() => Run("warm returning", _warmFolder, ReturningPrefs(cold: false), newPlayer: false);

    [Benchmark]
    public int ColdReturningPlayer()
    {
        var folder = Path.Combine(_root, "cold-" + Guid.NewGuid().ToString("N"));
        var prefs = ReturningPrefs(cold: true);
        return Run("cold returning", folder, prefs, newPlayer: false);
    }

    [Benchmark]
    public int NewPlayer() => Run("new player", Path.Combine(_root, "new-" + Guid.NewGuid().ToString("N")), new Prefs(), newPlayer: true);

    private int Run(string name, string folder, MemoryPreferenceStore prefs, bool newPlayer)
    {
        using var host = new HeadlessHost(folder, prefs);
        host.MakeCurrent();
        VQ_Net.Settings = _settings;
        VQ_Res.CDN_URL = _server.BundleBaseUrl;
        host.LoadScene(StartScene.Build);
        var frames = 0;
        var longest = 0.0;
        var sw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        bool AtMain() => VQ_Layer.Instance is { } l && l.GetLayerListCnt() > 0 && l.TopID == UIName.MainLayer;
        void Frame()
        {
            // A reply on its way is waited for outside the frame and answered in the next frame as soon as
            // it is there, so the count of frames does not depend on how busy the machine is.
            var waited = Stopwatch.StartNew();
            while (host.MainThread.InFlight > 0 && host.MainThread.IsEmpty && waited.ElapsedMilliseconds < 30_000) Thread.Sleep(1);
            sw.Restart();
            host.Step();
            var ms = sw.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            if (ms > 33 && Verbose) Console.WriteLine($"  {name}: frame {frames} took {ms:0.0} ms (top {Top()})");
            frames++;
        }
        void Until(Func<bool> done)
        {
            while (!done())
            {
                if (wall.Elapsed.TotalSeconds > 60) throw new TimeoutException(name + ": start-up did not reach the main screen");
                Frame();
            }
        }
        UIName? Top() => VQ_Layer.Instance is { } l && l.GetLayerListCnt() > 0 ? l.TopID : null;
        bool Dialog() => VQ_Layer.Instance?.GetLayer(UIName.AlertLayer) != null;
        void Press(string obj)
        {
            Frame();
            host.Press(obj);
            frames += 2;
        }
        if (newPlayer)
        {
            Until(() => Top() == UIName.ServerSelectLayer);
            Press("serverBtn0");
            Press("startBtn");
            Until(Dialog);
            Press("btnAlertConfirm");
            Until(() => Top() == UIName.PolicyLayer);
            Press("allAgreeBtn");
            Press("confirmBtn");
            Until(() => Top() == UIName.StoryLayer);
            Press("skipBtn");
            Until(Dialog);
            Press("btnAlertConfirm");
            Until(() => Top() == UIName.NicknameLayer);
            Press("nickText");
            host.QueueInput(i => i.TypeText("Bench" + Guid.NewGuid().ToString("N")[..6]));
            Frame();
            Press("enterBtn");
        }
        Until(AtMain);
        _runs.Add((name, frames, longest));
        return frames;
    }
}
