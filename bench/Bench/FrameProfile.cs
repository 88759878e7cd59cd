/*
 * Plays the headless battle by calling the parts of a frame one at a time, and prints the time and
 * the allocation of each per operation. Run sets the battle up through BattleSimBench, takes its
 * world by reflection, binds the host's members to delegates and lists them as phases. The list is
 * also the order of execution, so moving an entry changes the battle that is played and not just
 * the printout. Members are found by name, so a rename shows up only at run time.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// `--phases [skills] [operations]`: the headless battle with each phase of the frame timed on its own (the
/// host's frame order, run here step by step through its internal members), for finding where the frame
/// goes. A guide only: the figures to quote come from BattleSimBench.
/// </summary>
public static class FrameProfile
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static Action Bind(object target, string name, params object[] args)
    {
        // The overload is chosen by the run-time types of the arguments, so none of them may be
        // null.
        var m = target.GetType().GetMethod(name, Any, args.Select(a => a.GetType()).ToArray())
                ?? throw new MissingMethodException(target.GetType().Name, name);
        // A method without arguments becomes a direct delegate, which keeps the cost of reflection
        // out of the timed call; one with arguments pays for Invoke on each call.
        return args.Length == 0 ? m.CreateDelegate<Action>(target) : () => m.Invoke(target, args);
    }

    public static void Run(bool skills, int operations)
    {
        var bench = new BattleSimBench { Skills = skills };
        bench.Setup();
        var w = (Game.Tests.Battle.BattleWorld)typeof(BattleSimBench).GetField("_w", Any)!.GetValue(bench)!;
        var host = w.Host;
        var dt = HeadlessHost.FrameTime;
        var clockAdvance = typeof(Clock).GetMethod("Advance", Any)!.CreateDelegate<Action<float>>(host.Clock);
        var mainThread = typeof(GameHost).GetProperty("MainThread", Any)!.GetValue(host)!;
        var particles = typeof(WorldSystem).GetMethod("SimulateParticles", Any)!.CreateDelegate<Action<float>>(host.World);
        var tweens = host.Tweens;
        var tweenUpdate = tweens.GetType().GetMethod("Update", Any, [typeof(float), typeof(float)])!.CreateDelegate<Action<float, float>>(tweens);
        // The lambdas read DeltaTime when they run, after the clock phase has advanced it for that
        // frame.
        var phases = new (string Name, Action Run)[]
        {
            ("clock, input", () => { clockAdvance(dt); host.Input.BeginFrame(); }),
            ("main-thread queue", Bind(mainThread, "Drain")),
            ("pointer", () => host.Ui.ProcessPointer(host.Input)),
            ("starts", Bind(host.Scene, "RunStarts")),
            ("physics", host.Physics.Step),
            ("updates", Bind(host.Scene, "RunUpdates")),
            ("navigation", () => host.Navigation.Step(host.Clock.DeltaTime)),
            ("particles", () => particles(host.Clock.DeltaTime)),
            ("routines, delays", Bind(host.Scheduler, "Tick")),
            ("tweens", () => tweenUpdate(host.Clock.DeltaTime, host.Clock.UnscaledDeltaTime)),
            ("late updates", Bind(host.Scene, "RunLateUpdates")),
            ("end of frame", Bind(host.Scheduler, "TickEndOfFrame")),
            ("destroys", Bind(host.Scene, "ProcessDestroys")),
            ("spawns (bench)", () => w.KeepMonsters(30)),
        };
        var ticks = new long[phases.Length];
        var bytes = new long[phases.Length];
        for (var op = 0; op < operations; op++)
        for (var f = 0; f < 1800; f++)
        for (var p = 0; p < phases.Length; p++)
        {
            // The byte counter is read outside the two timestamps, so reading it is not charged to
            // the phase. It covers this thread only.
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            phases[p].Run();
            ticks[p] += Stopwatch.GetTimestamp() - t0;
            bytes[p] += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        // The shares are of the sum of the phases, without the loop and the measuring around them.
        // The averages need at least one operation.
        var total = ticks.Sum();
        Console.WriteLine($"{operations} x 1,800 frames, skills {(skills ? "on" : "off")}: {total * 1000.0 / Stopwatch.Frequency / operations:F0} ms, {bytes.Sum() / operations / 1024.0:F0} KB an operation");
        for (var p = 0; p < phases.Length; p++)
            Console.WriteLine($"  {phases[p].Name,-18} {ticks[p] * 1000.0 / Stopwatch.Frequency / operations,7:F1} ms {100.0 * ticks[p] / total,5:F1} % {bytes[p] / operations / 1024.0,8:F0} KB");
        bench.Cleanup();
    }
}
