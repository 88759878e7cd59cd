/*
 * Exercises behaviour hooks, activation, destruction, routines and scene reload by stepping a
 * HeadlessHost frame by frame. Small behaviours write what happens to them into lists, and each
 * test compares those lists, or a few flags, with what is expected after a known number of steps.
 * Nothing moves between steps except what a call does at once, such as AddComponent running the
 * awake and enable hooks or SetActive running the enable and disable hooks. Objects are created
 * without being handed the host, so the host has to exist before the first of them is made.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>
/// Calls only grows, so a test can compare the whole history, look at the last entry, or clear it
/// to see a single frame.
/// </summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = new();
    protected override void Awake() => Calls.Add("awake");
    protected override void OnEnable() => Calls.Add("enable");
    protected override void Start() => Calls.Add("start");
    protected override void Update() => Calls.Add("update");
    protected override void LateUpdate() => Calls.Add("late");
    protected override void OnDisable() => Calls.Add("disable");
    protected override void OnDestroy() => Calls.Add("destroy");
}

/// <summary>
/// Has no hooks of its own; it gives a test a component on which to start routines and delayed
/// calls.
/// </summary>
public sealed class Runner : Behaviour { }

/// <summary>Writes its name into a shared log on each update and late update.</summary>
public class Walker : Behaviour
{
    /// <summary>
    /// AddComponent returns before a test can set this, so the hooks have to accept null and then
    /// write nothing.
    /// </summary>
    public List<string>? Log;
    protected override void Update() => Log?.Add("u " + GameObject.Name);
    protected override void LateUpdate() => Log?.Add("l " + GameObject.Name);
}

/// <summary>
/// A lower number goes earlier in the late walk. Walkers without the attribute are expected between
/// -5 and 7, and the update walk ignores it.
/// </summary>
[LateUpdateOrder(-5)]
public sealed class EarlyWalker : Walker { }

[LateUpdateOrder(7)]
public sealed class LateWalker : Walker { }

public class SceneAndRoutineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// host and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_order_and_start_comes_before_the_first_update()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // Both hooks have already run inside AddComponent; start is still missing because it waits
        // for the first frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);
        _host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, r.Calls);
    }

    [Fact]
    public void Deactivating_disables_components_and_stops_their_routines()
    {
        var go = new GameObject("a");
        var runner = go.AddComponent<Runner>();
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var routine = runner.StartRoutine(Count());
        _host.Step(3);
        go.SetActive(false);
        // Read after the switch-off, so the check does not depend on how many ticks the first
        // three frames gave.
        var before = ticks;
        _host.Step(3);
        Assert.Equal(before, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_enables_them_again()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent: parent.Transform).AddComponent<Recorder>();
        _host.Step();
        parent.SetActive(false);
        Assert.False(child.IsActiveAndEnabled);
        Assert.Equal("disable", child.Calls[^1]);
        parent.SetActive(true);
        Assert.Equal("enable", child.Calls[^1]);
        // Exactly one "awake" may be in the list: coming back on runs enable again but not awake.
        Assert.Single(child.Calls, "awake");
    }

    /// <summary>Logs its switching; the first one to be enabled switches the marked sibling off and adds a child.</summary>
    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Still null while AddComponent runs OnEnable, so the "on" of a newly added Switcher goes
        /// unrecorded. That keeps the log free of entries from building the tree, and hides the
        /// child added in the hook below.
        /// </summary>
        public List<string>? Log;
        public GameObject? SwitchOff;
        protected override void OnEnable()
        {
            Log?.Add("on " + GameObject.Name);
            // The field is cleared before anything is switched, so this happens once even if the
            // object is enabled again.
            if (SwitchOff is { } other) { SwitchOff = null; other.SetActive(false); new GameObject("late", parent: Transform).AddComponent<Switcher>().Log = Log; }
        }
        protected override void OnDisable() => Log?.Add("off " + GameObject.Name);
    }

    [Fact]
    public void Switching_a_wide_deep_tree_reaches_every_hook_once_in_tree_order_as_its_hooks_change_it()
    {
        // 3 levels of 70 children and 70 behaviours on the root: wider than any first snapshot buffer
        var log = new List<string>();
        var root = new GameObject("root");
        for (var i = 0; i < 70; i++) root.AddComponent<Switcher>().Log = log;
        var a = new GameObject("a", parent: root.Transform);
        var b = new GameObject("b", parent: root.Transform);
        for (var i = 0; i < 70; i++)
        {
            var kid = new GameObject("a" + i, parent: a.Transform);
            kid.AddComponent<Switcher>().Log = log;
            new GameObject("a" + i + "x", parent: kid.Transform).AddComponent<Switcher>().Log = log;
        }
        b.AddComponent<Switcher>().Log = log;
        root.SetActive(false);
        // 70 behaviours on the root, two for each of the 70 branches under a, and one on b: 211
        // entries.
        Assert.Equal(70 + 140 + 1, log.Count(e => e.StartsWith("off ")));
        // on again: the first hook switches b off before the walk reaches it, and adds a child to the
        // root, which joins switched on already (before its log is set) and is not switched again
        log.Clear();
        root.GetComponent<Switcher>()!.SwitchOff = b;
        root.SetActive(true);
        var want = new List<string>();
        // Parents come before their children and one branch is finished before the next: all of
        // root, then a0, a0x, a1, a1x. There is no "off b" either, because b was switched off
        // before its own enable hook had run.
        want.AddRange(Enumerable.Repeat("on root", 70));
        for (var i = 0; i < 70; i++) { want.Add("on a" + i); want.Add("on a" + i + "x"); }
        Assert.Equal(want, log);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(root.Transform.Find("late")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Late_updates_run_by_rising_order_and_within_one_in_the_order_added_skipping_the_switched_off()
    {
        var log = new List<string>();
        T Add<T>(string name) where T : Walker, new() { var w = new GameObject(name).AddComponent<T>(); w.Log = log; return w; }
        Add<LateWalker>("late1");
        Add<Walker>("mid1");
        Add<EarlyWalker>("early");
        // A component without update hooks stands between the walkers, to show that it does not
        // disturb their order.
        new GameObject("plain").AddComponent<Runner>();
        var off = Add<Walker>("off");
        Add<LateWalker>("late2");
        Add<Walker>("mid2");
        // Switches off the component alone; its object stays active, yet neither walk may call it.
        off.Enabled = false;
        _host.Step();
        // Updates follow the order of adding whatever the attribute says. The late half is sorted:
        // -5, then the two unmarked ones as added, then the two with 7 as added.
        Assert.Equal(new[]
        {
            "u late1", "u mid1", "u early", "u late2", "u mid2",
            "l early", "l mid1", "l mid2", "l late1", "l late2",
        }, log);
        // a destroyed one leaves both walks; the others go on in their order
        var gone = Add<Walker>("gone");
        // The new walker takes part in one frame, is destroyed, and leaves during the next step.
        // Only the frame after that is compared, hence the cleared log.
        _host.Step();
        GameObject.Destroy(gone.GameObject);
        _host.Step();
        log.Clear();
        _host.Step();
        Assert.Equal(new[]
        {
            "u late1", "u mid1", "u early", "u late2", "u mid2",
            "l early", "l mid1", "l mid2", "l late1", "l late2",
        }, log);
    }

    /// <summary>A walker that, on its update, runs an action (switching others on and off).</summary>
    private sealed class Toggler : Walker
    {
        public Action? OnUpdate;
        protected override void Update()
        {
            // The base call comes first, so "u t" is logged before the action changes anything.
            base.Update();
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void An_update_that_switches_others_reaches_the_later_ones_this_frame_and_the_earlier_ones_the_next()
    {
        var log = new List<string>();
        Walker Add(string name) { var w = new GameObject(name).AddComponent<Walker>(); w.Log = log; return w; }
        var a = Add("a");
        var b = Add("b");
        var t = new GameObject("t").AddComponent<Toggler>();
        t.Log = log;
        var c = Add("c");
        var d = Add("d");
        var e = Add("e");
        _host.Step();
        // a (before the toggler) and d (after it) are off; the toggler switches them both on, switches
        // c (after it) and b (before it) off, and adds f: d updates this frame, a from the next, c does
        // not, b already has, and f waits for the next frame (it starts then)
        a.GameObject.SetActive(false);
        d.GameObject.SetActive(false);
        Walker? f = null;
        t.OnUpdate = () =>
        {
            // Cleared on its first run, so the next frame shows the result of the switching and
            // does not repeat it.
            t.OnUpdate = null;
            a.GameObject.SetActive(true);
            d.GameObject.SetActive(true);
            c.GameObject.SetActive(false);
            b.GameObject.SetActive(false);
            f = Add("f");
        };
        log.Clear();
        _host.Step();
        // The late walk sees the state after the switching: a missed its turn to update but gets
        // its late update, b updated but gets no late one, and f is in neither half.
        Assert.Equal(new[] { "u b", "u t", "u d", "u e", "l a", "l t", "l d", "l e" }, log);
        log.Clear();
        _host.Step();
        Assert.Equal(new[] { "u a", "u t", "u d", "u e", "u f", "l a", "l t", "l d", "l e", "l f" }, log);
        Assert.NotNull(f);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_through_its_parent_going_off_and_on()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent: parent.Transform);
        var grandchild = new GameObject("g", parent: child.Transform).AddComponent<Recorder>();
        _host.Step();
        child.SetActive(false);
        Assert.Equal("disable", grandchild.Calls[^1]);
        // Neither hook may run while the parent goes off and on, so an unchanged count is a
        // stricter check than looking at the last entry.
        var calls = grandchild.Calls.Count;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(calls, grandchild.Calls.Count);
        Assert.False(grandchild.GameObject.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(grandchild.IsActiveAndEnabled);
        Assert.Equal("enable", grandchild.Calls[^1]);
        // switched off under an inactive parent, then the parent comes back: the child stays off
        parent.SetActive(false);
        // The child is already inactive through its parent, so this changes only its own switch,
        // which must be remembered when the parent returns.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(grandchild.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        _host.Step();
        GameObject.Destroy(go);
        // Destroy has only asked for the removal: until a step completes, the component counts as
        // alive and searches still find it.
        Assert.True(r.IsAlive);
        Assert.NotNull(_host.Scene.FindObjectOfType<Recorder>());
        _host.Step();
        Assert.False(r.IsAlive);
        Assert.Contains("destroy", r.Calls);
        Assert.Null(_host.Scene.FindObjectOfType<Recorder>());
    }

    [Theory]
    [InlineData(0.1f, 3)]   // three frames of 1/30 s count as 0.1 s
    [InlineData(1f, 30)]
    [InlineData(0f, 1)]     // a zero wait still yields one frame
    public void Game_second_waits_resume_after_the_right_number_of_frames(float seconds, int frames)
    {
        var runner = new GameObject("a").AddComponent<Runner>();
        var done = false;
        IEnumerator Wait() { yield return new WaitSeconds(seconds); done = true; }
        runner.StartRoutine(Wait());
        // One frame short of the expected count must leave the routine waiting. For 0.1 s that is
        // two steps, with the third ending the wait; for a zero wait it is no step at all, which
        // shows that starting the routine does not finish it.
        _host.Step(frames - 1);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_paused_clock_holds_game_waits_but_not_real_waits()
    {
        var runner = new GameObject("a").AddComponent<Runner>();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitSeconds(0.5f); game = true; }
        IEnumerator R() { yield return new WaitRealSeconds(0.5f); real = true; }
        _host.Clock.TimeScale = 0;
        runner.StartRoutine(G());
        runner.StartRoutine(R());
        // Thirty frames of 1/30 s make one second, twice the real wait, while game time stands
        // still at scale 0.
        _host.Step(30);
        Assert.True(real);
        Assert.False(game);
        _host.Clock.TimeScale = 1;
        // Fifteen frames at normal speed give the 0.5 s the game wait still needs in full, as none
        // of it passed during the pause.
        _host.Step(15);
        Assert.True(game);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_a_routine_resume_the_parent_after_the_child()
    {
        var runner = new GameObject("a").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Child() { log.Add("child"); yield return null; log.Add("child end"); }
        // Waits in both ways: first by yielding the child's enumerator itself, then by yielding
        // the handle of a routine started separately. Either way the next log entry must come
        // after "child end".
        IEnumerator Parent() { yield return Child(); log.Add("parent"); var r = runner.StartRoutine(Child()); yield return r; log.Add("after handle"); }
        runner.StartRoutine(Parent());
        _host.Step(5);
        Assert.Equal(new[] { "child", "child end", "parent", "child", "child end", "after handle" }, log);
    }

    [Fact]
    public void A_zero_delay_call_runs_on_a_following_frame_and_a_stopped_routine_never_resumes()
    {
        var runner = new GameObject("a").AddComponent<Runner>();
        var called = false;
        runner.Invoke(() => called = true, 0f);
        // Even with no delay the call must not run inside Invoke itself.
        Assert.False(called);
        _host.Step();
        Assert.True(called);

        var resumed = false;
        IEnumerator W() { yield return null; resumed = true; }
        var r = runner.StartRoutine(W());
        r.Stop();
        _host.Step(2);
        Assert.False(resumed);
    }

    [Fact]
    public void Scene_reload_keeps_only_objects_marked_to_survive()
    {
        var builds = 0;
        _host.LoadScene(_ => { builds++; new GameObject("scene object"); });
        // Made outside the scene's build function, so a reload does not create it again; it can
        // only be alive afterwards by surviving.
        var keeper = new GameObject("keeper");
        keeper.MarkSurvivesReload();
        _host.ReloadScene();
        _host.Step();
        Assert.Equal(2, builds);
        Assert.True(keeper.IsAlive);
        // One and not two: the reload built a new object and the old one is gone. The build count
        // of 2 is the load plus the reload.
        Assert.Equal(1, _host.Scene.Roots.Count(r => r.Name == "scene object"));
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public readonly List<long> Resumed = new();
        /// <summary>
        /// Limits the start to the first update, so Resumed holds a single frame number.
        /// </summary>
        private bool _done;
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            StartRoutine(Body());
        }
        private System.Collections.IEnumerator Body() { yield return null; Resumed.Add(Host.Clock.FrameCount); }
    }

    [Fact]
    public void A_routine_started_during_an_update_resumes_from_yield_null_on_the_next_frame()
    {
        var s = new GameObject("a").AddComponent<StartsInUpdate>();
        _host.Step();
        // Read after the step, so it is the number of the frame in which the routine was started;
        // the resume must carry the next number.
        var startFrame = _host.Clock.FrameCount;
        Assert.Empty(s.Resumed);
        _host.Step();
        Assert.Equal(new[] { startFrame + 1 }, s.Resumed);
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_update()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _host.Step();
        // Drops awake, enable and the first frame, leaving just the frame in which the routine
        // waits.
        r.Calls.Clear();
        IEnumerator E() { yield return WaitEndOfFrame.Instance; r.Calls.Add("end of frame"); }
        r.StartRoutine(E());
        _host.Step();
        Assert.Equal(new[] { "update", "late", "end of frame" }, r.Calls);
    }

    /// <summary>A body that counts its steps and yields null for ever; it can run again.</summary>
    private sealed class Counter : IEnumerator
    {
        /// <summary>
        /// Goes up with each MoveNext, so it shows how often the routine was advanced. Reset leaves
        /// it alone, and as MoveNext never returns false, only a stop ends the routine.
        /// </summary>
        public int Steps;
        public object? Current => null;
        public bool MoveNext() { Steps++; return true; }
        public void Reset() { }
    }

    [Fact]
    public void An_ended_routine_object_runs_again_from_the_start_and_steps_once_a_frame()
    {
        var runner = new GameObject("a").AddComponent<Runner>();
        var calls = 0;
        var wait = new WaitThenCall(new WaitSeconds(0.1f), () => calls++);
        // The second argument offers a routine object for reuse; null asks for a new one.
        var first = runner.StartRoutine(wait, null);
        _host.Step(4); // 0.1 s is three frames of 1/30 s
        Assert.Equal(1, calls);
        Assert.False(first.IsRunning);

        // the same object again, its body rewound: the wait is waited again in full
        wait.Reset();
        var again = runner.StartRoutine(wait, first);
        Assert.Same(first, again);
        // Two of the three frames must not be enough; the next two pass the end of the wait.
        _host.Step(2);
        Assert.Equal(1, calls);
        _host.Step(2);
        Assert.Equal(2, calls);

        // stopped and started again before the scheduler has taken it out: still one step a frame
        var counter = new Counter();
        var r = runner.StartRoutine(counter, null);
        _host.Step();
        r.Stop();
        Assert.Same(r, runner.StartRoutine(counter, r));
        // Taken after the restart, so only the frames that follow are counted. Were the stopped
        // entry still advanced beside the new one, three frames would give six steps.
        var steps = counter.Steps;
        _host.Step(3);
        Assert.Equal(steps + 3, counter.Steps);
    }

    [Fact]
    public void A_running_routine_or_another_components_is_not_taken_over()
    {
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var running = a.StartRoutine(new Counter(), null);
        // The offered routine is still running, so a different object must come back and the
        // running one go on.
        Assert.NotSame(running, a.StartRoutine(new Counter(), running));
        Assert.True(running.IsRunning);
        var ended = b.StartRoutine(new WaitThenCall(new WaitSeconds(0f), () => { }), null);
        _host.Step();
        Assert.False(ended.IsRunning);
        // This one has ended but belongs to b, so a must not reuse it, and it must stay ended.
        Assert.NotSame(ended, a.StartRoutine(new Counter(), ended));
        Assert.False(ended.IsRunning);
    }
}
