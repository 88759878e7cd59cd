using System.Diagnostics.Tracing;
using System.Reflection;

namespace Bench;

/// <summary>
/// `--alloc-types [skills] [operations]` (not a benchmark): what types the headless battle allocates, from
/// the runtime's allocation ticks (one about every 100 KB, so a type's figure is good to about 100 KB over
/// the whole run); with the spawns and numbers an operation made, to read the figures per kill and hit.
/// </summary>
public static class AllocTypes
{
    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource s)
        {
            // the GC keyword at the verbose level carries the allocation ticks
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is not { } n || !n.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0 || e.Payload![i] is not string type) return;
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + 100_000;
        }
    }

    public static void Run(bool skills, int operations)
    {
        var bench = new BattleSimBench { Skills = skills };
        bench.Setup();
        var w = (Game.Tests.Battle.BattleWorld)typeof(BattleSimBench).GetField("_w", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bench)!;
        var spawned = typeof(Game.Tests.Battle.BattleWorld).GetField("_spawned", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var s0 = (int)spawned.GetValue(w)!;
        var n0 = Game.Battle.Damage.shownCount;
        using var ticks = new Ticks { On = true };
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < operations; i++) bench.SixtySeconds();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        ticks.On = false;
        Thread.Sleep(1000); // the ticks arrive on the listener's own thread
        Console.WriteLine($"skills {(skills ? "on" : "off")}: {bytes / operations / 1024.0:F0} KB an operation ({bytes / (operations * 1800.0):F0} B a frame); " +
            $"{((int)spawned.GetValue(w)! - s0) / operations} spawns and {(Game.Battle.Damage.shownCount - n0) / operations} numbers an operation");
        lock (ticks.Bytes)
            foreach (var (type, b) in ticks.Bytes.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"{b / 1024.0 / operations,8:F0} KB  {type}");
        bench.Cleanup();
    }
}
