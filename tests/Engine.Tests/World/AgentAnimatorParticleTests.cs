/*
 * Checks navigation agents, animation clip events and particle systems by running a headless host
 * for a known number of frames and comparing the outcome with simple arithmetic at 1/30 s a step.
 * Agent and Animated build the objects for the first two groups, and Counter collects the event
 * names that an Animator sends. The last test runs two hosts of its own, one with world drawing
 * and one without, and compares their random numbers.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.World;

public class AgentAnimatorParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A lower priority value means the right of way, as the head-on test shows; 50 is the default
    /// for tests that do not care.
    /// </summary>
    private NavAgent Agent(Vector3 at, float speed = 5, int priority = 50, float radius = 0.5f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.speed = speed;
        a.avoidancePriority = priority;
        a.radius = radius;
        return a;
    }

    [Fact]
    public void An_agent_arrives_in_distance_over_speed_and_stops_within_its_stopping_distance()
    {
        var a = Agent(Vector3.Zero);
        a.stoppingDistance = 0.1f;
        a.destination = new Vector3(0, 0, 10.1f);
        var frames = 0;
        // 10.1 less the stopping distance of 0.1 leaves 10 units, which at 5 a second take 2 s or
        // 60 frames. The limit of 200 ends the loop if the agent never arrives.
        while (a.remainingDistance > a.stoppingDistance + 1e-3f && frames < 200) { _host.Step(); frames++; }
        Assert.InRange(frames, 59, 61);
        _host.Step(10);
        Assert.InRange(a.remainingDistance, 0, 0.1001f);
        Assert.False(a.IsMoving);

        a.destination = new Vector3(0, 0, 0);
        // Set before any step, so although the new destination is about 10 units away the agent
        // must not move at all.
        a.isStopped = true;
        var at = a.Transform.Position;
        _host.Step(10);
        Assert.Equal(at, a.Transform.Position);
    }

    [Fact]
    public void Long_desktop_frames_move_an_agent_as_far_and_never_past_its_stop()
    {
        var a = Agent(Vector3.Zero);
        a.destination = new Vector3(10, 0, 0);
        for (var i = 0; i < 5; i++) _host.RunFrame(1f / 3f);
        // Five frames of 1/3 s at speed 5 make 8.33 units, so a long frame must count in full. Two
        // more would reach 11.67, and the agent has to stop at 10 instead.
        Assert.InRange(a.Transform.Position.X, 8.33f, 8.34f);
        _host.RunFrame(1f / 3f);
        _host.RunFrame(1f / 3f);
        Assert.Equal(10f, a.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Head_on_the_lower_priority_value_keeps_its_line_and_the_other_yields()
    {
        var first = Agent(new Vector3(0, 0, -5), 3, priority: 10);
        var second = Agent(new Vector3(0, 0, 5), 3, priority: 60);
        first.destination = new Vector3(0, 0, 5);
        second.destination = new Vector3(0, 0, -5);
        var maxDev = 0f;
        var maxSecond = 0f;
        // Five seconds at speed 3 allow 15 units for a 10-unit crossing, which leaves the yielding
        // agent time for its detour.
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            maxDev = MathF.Max(maxDev, MathF.Abs(first.Transform.Position.X));
            maxSecond = MathF.Max(maxSecond, MathF.Abs(second.Transform.Position.X));
        }
        Assert.True(maxDev < 0.05f, $"the agent with the right of way left its line by {maxDev}");
        Assert.True(maxSecond > 0.5f);
        Assert.True(first.Transform.Position.Z > 4.5f, first.Transform.Position.ToString());
        Assert.True(second.Transform.Position.Z < -4.5f, second.Transform.Position.ToString());
    }

    [Fact]
    public void Agents_stay_inside_the_walkable_area_and_a_crowd_barely_overlaps()
    {
        // Spans X from -11 to 11 and Z from -16 to 22.
        _host.Navigation.AddWalkableArea(new RectF(-11, -16, 22, 38));
        var agents = new List<NavAgent>();
        // A 6 x 6 grid, 4 apart in X and 6 apart in Z, all sent to one point so that the agents
        // crowd together.
        for (var i = 0; i < 36; i++)
        {
            var a = Agent(new Vector3(-10 + i % 6 * 4, 0, -15 + i / 6 * 6), 4);
            a.destination = new Vector3(0, 0, 0);
            agents.Add(a);
        }
        var runaway = Agent(new Vector3(10, 0, 20), 6);
        runaway.destination = new Vector3(50, 0, 50);
        _host.Step(150);
        var worst = 0f;
        for (var i = 0; i < agents.Count; i++)
        for (var j = i + 1; j < agents.Count; j++)
        {
            var d = agents[i].Transform.Position - agents[j].Transform.Position;
            // Measured on the ground plane. Agents that are apart give a negative value, which the
            // starting worst of 0 ignores.
            var overlap = agents[i].radius + agents[j].radius - new Vector2(d.X, d.Z).Length();
            worst = MathF.Max(worst, overlap / agents[i].radius);
        }
        Assert.True(worst <= 0.1f, $"worst overlap {worst:P0} of a radius");
        var p = runaway.Transform.Position;
        // The destination at (50, 50) lies outside the area, so the agent may go no further than
        // the two edges on that side.
        Assert.True(p.X <= 11 && p.Z <= 22, p.ToString());
    }

    /// <summary>
    /// Has to sit on the same object as the Animator, where it receives the events; the list keeps
    /// their order and any repeats.
    /// </summary>
    private sealed class Counter : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }

    private (Animator Anim, Counter Count) Animated(bool loop)
    {
        var go = new GameObject("model");
        var anim = go.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("Atk", 1f, loop, [new AnimationEvent("Hit", 0.45f)]));
        anim.AddClip(new AnimationClip("Die", 1f, false, [new AnimationEvent("DieEnd", 0.9f)]));
        // The integers set through "animState" choose the clip: 30 plays "Atk", 40 plays "Die".
        // The loop argument affects "Atk" alone.
        anim.MapState(30, "Atk");
        anim.MapState(40, "Die");
        return (anim, go.AddComponent<Counter>());
    }

    /// <summary>
    /// Expected passes are speed x seconds, as each clip lasts 1 s. At speed 10 a frame covers a
    /// third of the clip and can jump over 0.45, so events must be found by crossing, not by
    /// landing on them.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 20)]
    [InlineData(10f, 3f, 30)]
    [InlineData(5f, 1f, 5)]
    public void Clip_events_fire_once_per_pass_at_any_speed_and_across_loop_wraps(float speed, float seconds, int expected)
    {
        var (anim, count) = Animated(loop: true);
        anim.SetInteger("animState", 30);
        anim.speed = speed;
        _host.Advance(seconds);
        // One either way allows for the unfinished pass at the end.
        Assert.InRange(count.Names.Count, expected - 1, expected + 1);
    }

    [Fact]
    public void A_clip_that_does_not_loop_raises_its_end_once_and_holds_and_the_same_value_does_not_restart()
    {
        var (anim, count) = Animated(loop: true);
        anim.SetInteger("animState", 40);
        _host.Advance(3);
        Assert.Equal(["DieEnd"], count.Names);
        Assert.Equal(1f, anim.ClipTime);
        // Setting the value it already has is no change, so the finished clip stays at its end and
        // sends nothing more.
        anim.SetInteger("animState", 40);
        _host.Advance(1);
        Assert.Single(count.Names);
    }

    [Fact]
    public void A_particle_system_reports_its_stop_once_after_the_last_particle_died()
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Rate = 30;
        ps.Lifetime = 0.5f;
        var stops = 0;
        ps.Stopped += _ => stops++;
        // Ten frames are 0.33 s, shorter than the 0.5 s lifetime, so the particles made so far are
        // still alive when Stop is called.
        _host.Step(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        _host.Step(5);
        Assert.Equal(0, stops);
        Assert.True(ps.IsPlaying);
        // Stop ends emission, but the youngest particles may live 15 more frames. After five the
        // system still counts as playing; after 25 they are gone and Stopped has been raised.
        _host.Step(20);
        Assert.Equal(1, stops);
        Assert.False(ps.IsPlaying);
        _host.Step(5);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Particles_draw_from_the_visual_stream_only_so_drawing_never_changes_gameplay_draws()
    {
        static int[] Run(bool draw)
        {
            using var host = new HeadlessHost();
            host.DrawWorld = draw;
            host.WorldDevice = new RecordingRenderDevice();
            // Objects are given their host explicitly, because the class's own host is alive at
            // the same time.
            var cam = new GameObject(host, "cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, -10);
            var fx = new GameObject(host, "fx").AddComponent<ParticleSystem>();
            fx.Loop = true;
            fx.Rate = 50;
            var draws = new List<int>();
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                draws.Add(host.Platform.Random.Range(0, 1000));
            }
            return draws.ToArray();
        }
        // If drawing took even one number from Platform.Random, the later draws would shift and
        // the two arrays would differ.
        Assert.Equal(Run(false), Run(true));
    }
}
