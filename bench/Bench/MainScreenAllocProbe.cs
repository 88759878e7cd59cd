/*
 * Drives a prepared main-screen scene frame by frame in place of the host's own step and
 * attributes allocated bytes to stages, types and objects. Run binds the engine's non-public
 * members through reflection once, then calls the stages in a fixed order and takes the difference
 * of the thread's allocation counter around each. The lists it fetches belong to the live scene,
 * scheduler and tween manager, so the loops work on the engine's own state and must do its upkeep
 * too. DrawTree repeats the canvas walk to charge single graphics, and Print turns the sums over
 * all frames into averages.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Engine.Hosting;
using Engine.Ui;

namespace Bench;

/// <summary>
/// Finds where a main-screen frame allocates: runs the frame's stages one by one (as the host does) and
/// reads the thread's allocated bytes around each stage, each behaviour's update and each routine's step.
/// Run with `dotnet run -c Release --project bench/Bench -- --alloc-probe`. Not a measurement of time.
/// </summary>
public static class MainScreenAllocProbe
{
    /// <summary>
    /// Private fields declared on a base class are not found through a derived type even with these
    /// flags, so a lookup has to start from the declaring type.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Searches the object's runtime type. A renamed member makes GetField return null, and the
    /// probe then stops here with a NullReferenceException before any frame is counted. For a list
    /// the result is the engine's own instance, not a copy.
    /// </summary>
    private static T Field<T>(object o, string name) => (T)o.GetType().GetField(name, Any)!.GetValue(o)!;
    /// <summary>
    /// A delegate bound to the object is called without MethodInfo.Invoke, whose own overhead could
    /// otherwise show up in the counts. Type.EmptyTypes selects the overload without parameters.
    /// </summary>
    private static Action Call(object o, string name) => (Action)Delegate.CreateDelegate(typeof(Action), o, o.GetType().GetMethod(name, Any, Type.EmptyTypes)!);

    /// <summary>
    /// The frame count must be at least 1, because the summary line divides by it as an integer.
    /// </summary>
    public static void Run(int frames = 300)
    {
        var bench = new MainScreenBench { WithMainScreen = true, Drawn = true };
        bench.Setup();
        var host = bench.Host;
        // Stepping the host before counting keeps first-use work, such as filling caches, out of
        // the averages.
        host.Step(300);

        var clockAdvance = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), host.Clock, typeof(Clock).GetMethod("Advance", Any)!);
        var drain = Call(host.MainThread, "Drain");
        var runStarts = Call(host.Scene, "RunStarts");
        var runLate = Call(host.Scene, "RunLateUpdates");
        var destroys = Call(host.Scene, "ProcessDestroys");
        var tickEnd = Call(host.Scheduler, "TickEndOfFrame");
        var runDelays = Call(host.Scheduler, "RunDelays");
        var particles = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), host.World, typeof(WorldSystem).GetMethod("SimulateParticles", Any)!);
        var tweens = (Action<float, float>)Delegate.CreateDelegate(typeof(Action<float, float>), host.Tweens, host.Tweens.GetType().GetMethod("Update", Any)!);
        var step = (Action<Routine>)Delegate.CreateDelegate(typeof(Action<Routine>), host.Scheduler, typeof(Scheduler).GetMethod("Step", Any)!);
        var isReady = (Func<Routine, bool>)Delegate.CreateDelegate(typeof(Func<Routine, bool>), host.Scheduler, typeof(Scheduler).GetMethod("IsReady", Any)!);
        var behaviours = Field<List<Behaviour>>(host.Scene, "_behaviours");
        var routines = Field<List<Routine>>(host.Scheduler, "_routines");
        var added = Field<List<Routine>>(host.Scheduler, "_added");
        // Kept as a FieldInfo rather than a value because the probe writes this flag itself around
        // the routine steps.
        var tickingField = typeof(Scheduler).GetField("_ticking", Any)!;
        var invokeUpdate = typeof(Behaviour).GetMethod("InvokeUpdate", Any)!;
        var hooksField = typeof(Behaviour).GetField("Hooks", Any)!;
        // The flag sits on the Hooks value, not on the behaviour, so each check reads Hooks first
        // and then the flag from it.
        var hasUpdate = hooksField.FieldType.GetField("HasUpdate", Any)!;
        var startedField = typeof(Behaviour).GetField("Started", Any)!;
        var lastStep = typeof(Routine).GetField("LastStepFrame", Any)!;
        var peekFrame = typeof(Routine).GetMethod("PeekFrame", Any)!;
        var unlist = (Predicate<Routine>)typeof(Scheduler).GetField("Unlist", Any)!.GetValue(null)!;
        var ownerField = typeof(Routine).GetField("Owner", Any)!;
        var updates = new Dictionary<Behaviour, Action>();
        var drawFrame = Call(host, "DrawFrame");
        var perGraphic = new Dictionary<string, long>();
        var perTween = new Dictionary<string, long>();
        var perLate = new Dictionary<string, long>();
        var lates = new Dictionary<Behaviour, Action>();
        var tweenList = Field<List<Engine.Tweening.Tween>>(host.Tweens, "_tweens");
        var targetAlive = typeof(Engine.Tweening.Tween).GetProperty("TargetAlive", Any)!;
        var advanceMethod = typeof(Engine.Tweening.Tween).GetMethod("Advance", Any)!;
        var advances = new Dictionary<Engine.Tweening.Tween, Func<float, bool>>();
        // Creates one delegate per tween and reuses it. The loop asks for it before reading the
        // counter, so creating it is not charged to the tween.
        Func<float, bool> advanceOf(Engine.Tweening.Tween t) =>
            advances.TryGetValue(t, out var a) ? a : advances[t] = (Func<float, bool>)Delegate.CreateDelegate(typeof(Func<float, bool>), t, advanceMethod);
        var invokeLate = typeof(Behaviour).GetMethod("InvokeLateUpdate", Any)!;
        var hasLate = hooksField.FieldType.GetField("HasLateUpdate", Any)!;
        var lateOrder = hooksField.FieldType.GetField("LateOrder", Any)!;
        // the scene keeps one list per late order, in order; the probe needs only the orders
        var lateByOrderField = typeof(Scene).GetField("_lateByOrder", Any)!;
        // Reads item 0 of each tuple without naming the tuple's full type. The result is a fresh
        // array, so late updates that change the scene's lists do not disturb the loop over it.
        int[] lateOrders(Scene sc) => ((Array)lateByOrderField.GetValue(sc)!).Cast<System.Runtime.CompilerServices.ITuple>().Select(t => (int)t[0]!).ToArray();

        var stages = new Dictionary<string, long>();
        var perBehaviour = new Dictionary<string, long>();
        var perRoutine = new Dictionary<string, long>();
        // The byte difference is worked out as an argument before this body runs, so growth of the
        // dictionary stays out of the stage being recorded. A key seen for the first time starts
        // from 0.
        void Add(Dictionary<string, long> d, string k, long v) => d[k] = d.GetValueOrDefault(k) + v;
        long total = 0;
        var dt = HeadlessHost.FrameTime;

        for (var f = 0; f < frames; f++)
        {
            // This reading spans the whole frame, including reflection, key strings and the
            // DrawTree walk, so the total comes out higher than the stages added together.
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            long t0;
            t0 = GC.GetAllocatedBytesForCurrentThread(); clockAdvance(dt); host.Input.BeginFrame(); drain(); Add(stages, "clock+input+main thread", GC.GetAllocatedBytesForCurrentThread() - t0);
            t0 = GC.GetAllocatedBytesForCurrentThread(); host.Ui.ProcessPointer(host.Input); Add(stages, "pointer", GC.GetAllocatedBytesForCurrentThread() - t0);
            t0 = GC.GetAllocatedBytesForCurrentThread(); runStarts(); Add(stages, "starts", GC.GetAllocatedBytesForCurrentThread() - t0);
            t0 = GC.GetAllocatedBytesForCurrentThread(); host.Physics.Step(); Add(stages, "physics", GC.GetAllocatedBytesForCurrentThread() - t0);

            // updates, one behaviour at a time (the checks read through reflection stay outside the counts)
            var n = behaviours.Count;
            // The bound n is taken before the loop, so behaviours added by an update wait for the
            // next frame; the second test covers a list that shrinks meanwhile.
            for (var i = 0; i < n && i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                var hooks = hooksField.GetValue(b)!;
                if (!(bool)hasUpdate.GetValue(hooks)! || !(bool)startedField.GetValue(b)! || !b.IsActiveAndEnabled || b.IsDestroyPending) continue;
                if (!updates.TryGetValue(b, out var u)) updates[b] = u = (Action)Delegate.CreateDelegate(typeof(Action), b, invokeUpdate);
                t0 = GC.GetAllocatedBytesForCurrentThread(); u(); var d = GC.GetAllocatedBytesForCurrentThread() - t0;
                // Keyed by type name, so several instances of one behaviour type share a single
                // figure.
                Add(stages, "updates", d); Add(perBehaviour, b.GetType().Name, d);
            }
            t0 = GC.GetAllocatedBytesForCurrentThread(); host.Navigation.Step(host.Clock.DeltaTime); particles(host.Clock.DeltaTime); Add(stages, "navigation+particles", GC.GetAllocatedBytesForCurrentThread() - t0);

            // routines one at a time, then the delayed calls
            tickingField.SetValue(host.Scheduler, true);
            // Unlike the updates loop, this one reads the count anew on each pass. The ticking
            // flag stays set through the delayed calls and is cleared before the added routines
            // are merged.
            for (var i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (!r.IsRunning) continue;
                // A routine whose last step was in the current frame is passed over, so it is not
                // stepped twice in one frame.
                if ((long)lastStep.GetValue(r)! == host.Clock.FrameCount) continue;
                if (!isReady(r)) continue;
                // Both names are read before the step, since stepping can change which frame is on
                // top. A routine without an owner is listed under "host".
                var top = peekFrame.Invoke(r, null)!.GetType().Name;
                var owner = ownerField.GetValue(r)?.GetType().Name ?? "host";
                t0 = GC.GetAllocatedBytesForCurrentThread(); step(r); var d = GC.GetAllocatedBytesForCurrentThread() - t0;
                Add(stages, "routines", d); Add(perRoutine, owner + " " + top, d);
            }
            t0 = GC.GetAllocatedBytesForCurrentThread(); runDelays(); Add(stages, "delayed calls", GC.GetAllocatedBytesForCurrentThread() - t0);
            t0 = GC.GetAllocatedBytesForCurrentThread();
            tickingField.SetValue(host.Scheduler, false);
            // Merging comes before removal, so newly added routines also pass through the Unlist
            // test in the same frame.
            routines.AddRange(added); added.Clear(); routines.RemoveAll(unlist);
            Add(stages, "routine list upkeep", GC.GetAllocatedBytesForCurrentThread() - t0);

            // tweens one at a time, as the manager runs them
            var tn = tweenList.Count;
            for (var i = 0; i < tn; i++)
            {
                var t = tweenList[i];
                if (t == null) continue;
                // A tween whose target is gone is killed without being advanced; its entry leaves
                // the list in the upkeep below.
                if (!(bool)targetAlive.GetValue(t)!) { t.Kill(); continue; }
                // Built before the counter is read, so the string is not charged to the tween. A
                // component gives its type and object name, a game object its name, and a missing
                // target "-".
                var key = t.GetType().Name + " on " + (t.Target switch { Component c => c.GetType().Name + " " + c.GameObject.Name, GameObject g => g.Name, null => "-", var o => o.GetType().Name });
                var adv = advanceOf(t);
                t0 = GC.GetAllocatedBytesForCurrentThread();
                var ended = adv(t.IgnoreTimeScale ? host.Clock.UnscaledDeltaTime : host.Clock.DeltaTime);
                var d = GC.GetAllocatedBytesForCurrentThread() - t0;
                Add(stages, "tweens", d); Add(perTween, key, d);
                // Advancing may already have deactivated the tween, for which Kill is then not
                // called again.
                if (ended && t.IsActive) t.Kill();
            }
            t0 = GC.GetAllocatedBytesForCurrentThread(); tweenList.RemoveAll(x => x == null || !x.IsActive); Add(stages, "tween list upkeep", GC.GetAllocatedBytesForCurrentThread() - t0);
            // late updates one at a time, in their order
            foreach (var order in lateOrders(host.Scene))
                for (var i = 0; i < behaviours.Count; i++)
                {
                    var b = behaviours[i];
                    var hooks = hooksField.GetValue(b)!;
                    // Behaviours are scanned once per late order and run only in the pass matching
                    // their own, which keeps lower entries of the order list ahead of later ones.
                    if (!(bool)hasLate.GetValue(hooks)! || (int)lateOrder.GetValue(hooks)! != order || !(bool)startedField.GetValue(b)! || !b.IsActiveAndEnabled || b.IsDestroyPending) continue;
                    if (!lates.TryGetValue(b, out var u)) lates[b] = u = (Action)Delegate.CreateDelegate(typeof(Action), b, invokeLate);
                    t0 = GC.GetAllocatedBytesForCurrentThread(); u(); var d = GC.GetAllocatedBytesForCurrentThread() - t0;
                    Add(stages, "late updates", d); Add(perLate, b.GetType().Name, d);
                }
            // the drawing one graphic at a time first (what is laid out anew this frame shows here), then
            // the host's own drawing of the same frame
            var ordered = host.Ui.OrderedCanvases();
            // These bytes go to the per-graphic table and the frame total, but to no stage.
            foreach (var canvas in ordered) DrawTree(host.Render, canvas.GameObject, 1f, canvas, perGraphic);
            t0 = GC.GetAllocatedBytesForCurrentThread(); drawFrame(); Add(stages, "draw (after the probe's walk)", GC.GetAllocatedBytesForCurrentThread() - t0);
            t0 = GC.GetAllocatedBytesForCurrentThread(); host.Audio.Update(); tickEnd(); destroys(); Add(stages, "audio+end of frame+destroys", GC.GetAllocatedBytesForCurrentThread() - t0);
            total += GC.GetAllocatedBytesForCurrentThread() - frameStart;
        }

        // Integer division drops the fraction: 1000 bytes over 300 frames shows as 3, whereas the
        // tables below divide as doubles and would show 3.3.
        Console.WriteLine($"{frames} frames, {total / frames} bytes a frame including the probe's own reflection");
        Print("stages", stages, frames);
        Print("updates by behaviour", perBehaviour, frames);
        Print("routine steps by owner and routine", perRoutine, frames);
        Print("tweens by type and target", perTween, frames);
        Print("late updates by behaviour", perLate, frames);
        Print("drawing by graphic type and object", perGraphic, frames);
        bench.Cleanup();
    }

    /// <summary>
    /// Draws an object's own graphics before its children. Alpha is passed by value, so a group's
    /// factor reaches its descendants but not its siblings: a 0.5 group inside another 0.5 group
    /// draws at 0.25.
    /// </summary>
    private static void DrawTree(IRenderDevice device, GameObject go, float alpha, Canvas owner, Dictionary<string, long> per)
    {
        if (!go.ActiveInHierarchy) return;
        var nested = go.GetComponent<Canvas>();
        // Stops at a root canvas other than the owner, so its graphics are not drawn as part of
        // this canvas.
        if (nested != null && nested != owner && nested.IsRootCanvas) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        // The product decides, not the single group: 0.02 inside 0.04 gives 0.0008, and the whole
        // subtree is skipped.
        if (alpha <= 0.001f) return;
        foreach (var c in go.Components)
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                var t0 = GC.GetAllocatedBytesForCurrentThread();
                g.Draw(device, alpha);
                var d = GC.GetAllocatedBytesForCurrentThread() - t0;
                // The key strings are built after the difference is taken, so they do not count
                // against the graphic. Graphics that allocate nothing get no entry.
                if (d > 0) per[g.GetType().Name + " " + go.Name] = per.GetValueOrDefault(g.GetType().Name + " " + go.Name) + d;
            }
        foreach (var child in go.Transform.Children) DrawTree(device, child.GameObject, alpha, owner, per);
    }

    /// <summary>
    /// Lists the largest sums first and leaves out zero entries. A sum of 4500 bytes over 300
    /// frames prints as 15.0.
    /// </summary>
    private static void Print(string title, Dictionary<string, long> d, int frames)
    {
        Console.WriteLine($"-- {title} (bytes a frame)");
        foreach (var (k, v) in d.OrderByDescending(p => p.Value))
            if (v > 0) Console.WriteLine($"{v / (double)frames,10:0.0}  {k}");
    }
}
