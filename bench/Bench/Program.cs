using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // `--phases [skills] [operations]` times each phase of the battle's frame (see FrameProfile).
        if (args.Length > 0 && args[0] == "--phases")
        {
            FrameProfile.Run(args.Contains("skills"), args.Length > 1 && int.TryParse(args[^1], out var n) ? n : 5);
            return;
        }
        // `--loop [skills] [seconds]` runs the headless battle without BenchmarkDotNet, long enough for
        // an outside profiler (perf) to see where the frame goes; the figures come from the benchmark.
        if (args.Length > 0 && args[0] == "--loop")
        {
            var bench = new BattleSimBench { Skills = args.Contains("skills") };
            var seconds = args.Length > 1 && int.TryParse(args[^1], out var s) ? s : 20;
            bench.Setup();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var ops = 0;
            var times = new List<double>();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var t = clock.Elapsed.TotalMilliseconds;
                bench.SixtySeconds();
                times.Add(clock.Elapsed.TotalMilliseconds - t);
                ops++;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            times.Sort();
            Console.WriteLine($"{ops} operations, {clock.Elapsed.TotalMilliseconds / ops:F0} ms each, median {times[times.Count / 2]:F0} ms, {allocated / (ops * 1800.0):F0} B a frame");
            bench.Cleanup();
            return;
        }
        // `--fingerprint [skills] [frames]`: a digest of the battle's state, the same before and after a
        // change that is meant to leave the battle as it was
        if (args.Length > 0 && args[0] == "--fingerprint")
        {
            var bench = new BattleSimBench { Skills = args.Contains("skills") };
            bench.Setup();
            Console.WriteLine(bench.Fingerprint(args.Length > 1 && int.TryParse(args[^1], out var fr) ? fr : 3600));
            bench.Cleanup();
            return;
        }
        // `--server-load [seconds] [rounds] [other DevServer.dll | +NAME=VALUE,...]...`: the development server
        // program beside a bare endpoint, each in its own process, under 1 and 32 clients of this one
        if (args.Length > 0 && args[0] == "--server-load")
        {
            ServerLoad.Run(args.Length > 1 && int.TryParse(args[1], out var sec) ? sec : 3, args.Length > 2 && int.TryParse(args[2], out var r) ? r : 3,
                args.Skip(3).ToList());
            return;
        }
        // the reference server of `--server-load`, in a process of its own (started by it)
        if (args.Length > 0 && args[0] == "--reference-server") { ServerLoad.ServeReference(); return; }
        // `--server-profile [clients] [seconds]`: only the development server under load, for a profiler attached to it
        if (args.Length > 0 && args[0] == "--server-profile")
        {
            ServerLoad.Profile(args.Length > 1 && int.TryParse(args[1], out var pc) ? pc : 32, args.Length > 2 && int.TryParse(args[2], out var ps) ? ps : 30);
            return;
        }
        // `--gate-loop [seconds]`: the server's own time per request of the load's mix, without HTTP (a guide)
        if (args.Length > 0 && args[0] == "--gate-loop")
        {
            ServerLoad.GateLoop(args.Length > 1 && int.TryParse(args[1], out var gs) ? gs : 2);
            return;
        }
        // `--server-growth [requests] [every] [http] [pace=ms]`: one player's requests in a loop, the server's memory and caches every N
        if (args.Length > 0 && args[0] == "--server-growth")
        {
            ServerGrowth.Run(args.Length > 1 && int.TryParse(args[1], out var gr) ? gr : 40000, args.Length > 2 && int.TryParse(args[2], out var ge) ? ge : 4000,
                args.Contains("http"), args.FirstOrDefault(a => a.StartsWith("pace=", StringComparison.Ordinal)) is { } pace ? int.Parse(pace[5..], System.Globalization.CultureInfo.InvariantCulture) : 0);
            return;
        }
        // the window's frame against a bare Raylib-cs replay of it, both qualities (needs a display)
        if (args.Length > 0 && args[0] == "--frame-replay")
        {
            FrameReplayBench.Run(args.Length > 1 && int.TryParse(args[1], out var rounds) ? rounds : 3);
            return;
        }
        // `--bare-replay FILE high|low SECONDS`: a saved frame drawn by a bare Raylib-cs program, for its memory
        if (args.Length > 3 && args[0] == "--bare-replay") { FrameReplayBench.BareOnly(args[1], args[2] == "high", int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)); return; }
        if (args.Length > 2 && args[0] == "--frame-replay-child") { FrameReplayBench.Child(args[1], args[2]); return; }
        // `--startup [runs]`: the start-up cases without BenchmarkDotNet, frames and longest frame of each run
        if (args.Length > 0 && args[0] == "--startup")
        {
            StartupBench.Quick(args.Length > 1 && int.TryParse(args[1], out var runs) ? runs : 5);
            return;
        }
        // not a benchmark: the types the battle allocates (`--alloc-types [skills] [operations]`)
        if (args.Length > 0 && args[0] == "--alloc-types") { AllocTypes.Run(args.Contains("skills"), args.Length > 1 && int.TryParse(args[^1], out var ao) ? ao : 10); return; }
        // `--launch [runs] [program ...]`: launch to main screen of the built desktop program for a returning player (needs a display)
        if (args.Length > 0 && args[0] == "--launch")
        {
            var launchRuns = args.Length > 1 && int.TryParse(args[1], out var lr) ? lr : 5;
            LaunchBench.Run(launchRuns, args.Skip(launchRuns.ToString(System.Globalization.CultureInfo.InvariantCulture) == (args.Length > 1 ? args[1] : "") ? 2 : 1).ToList());
            return;
        }
        // `--launch-player DIR`: only makes the returning player's data folder, for launching the program by hand
        if (args.Length > 1 && args[0] == "--launch-player") { LaunchBench.MakeReturningPlayer(args[1]); return; }
        if (args.Length > 0 && args[0] == "--hit-probe") { HitAllocProbe.Run(); return; }
        // not a benchmark: prints where a main-screen frame allocates
        if (args.Length > 0 && args[0] == "--alloc-probe") { MainScreenAllocProbe.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
