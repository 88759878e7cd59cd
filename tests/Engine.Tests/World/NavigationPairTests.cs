using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.World;

/// <summary>
/// The navigation step visits only the agents near enough to matter, a block at a time; these check it
/// moves every agent exactly as a walk over every pair does.
/// </summary>
public class NavigationPairTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private NavAgent Agent(Vector3 at, int priority, float radius = 0.5f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.avoidancePriority = priority;
        a.radius = radius;
        return a;
    }

    /// <summary>The step as a walk over every pair (steering, then four separation passes), on copies.</summary>
    private static Vector3[] EveryPair(IReadOnlyList<NavAgent> agents, float dt)
    {
        var n = agents.Count;
        var pos = agents.Select(a => a.Transform.Position).ToArray();
        var before = pos.ToArray();
        var desired = new Vector3[n];
        var on = agents.Select(a => a.IsActiveAndEnabled).ToArray();
        var radius = agents.Select(a => a.radius).ToArray();
        var priority = agents.Select(a => a.avoidancePriority).ToArray();
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!on[i] || !a.hasPath || a.isStopped) continue;
            var to = a.destination - pos[i];
            to.Y = 0;
            var dist = to.Length();
            var left = dist - a.stoppingDistance;
            if (left <= 1e-4f) continue;
            var move = to / dist * MathF.Min(a.speed * dt, left);
            for (var j = 0; j < n; j++)
            {
                if (j == i || !on[j] || priority[j] > priority[i]) continue;
                var min = (radius[i] + radius[j]) * 1.1f;
                var d = before[j] - before[i];
                d.Y = 0;
                var dd = d.Length();
                if (dd >= min || dd < 1e-5f) continue;
                var nrm = d / dd;
                var into = Vector3.Dot(move, nrm);
                if (into <= 0) continue;
                move -= nrm * into;
                if (priority[j] < priority[i]) move += new Vector3(-nrm.Z, 0, nrm.X) * into;
            }
            desired[i] = move;
            pos[i] += move;
        }
        for (var pass = 0; pass < 4; pass++)
        for (var i = 0; i < n; i++)
        {
            if (!on[i]) continue;
            for (var j = i + 1; j < n; j++)
            {
                if (!on[j]) continue;
                var min = radius[i] + radius[j];
                var d = pos[j] - pos[i];
                d.Y = 0;
                var d2 = d.LengthSquared();
                if (d2 >= min * min) continue;
                var dist = MathF.Sqrt(d2);
                var normal = dist > 1e-5f ? d / dist : new Vector3(1, 0, 0);
                var overlap = min - dist;
                if (priority[i] == priority[j])
                {
                    pos[i] -= normal * overlap * 0.5f;
                    pos[j] += normal * overlap * 0.5f;
                }
                else if (priority[i] > priority[j]) pos[i] += Aside(normal, desired[i], -1) * overlap;
                else pos[j] += Aside(normal, desired[j], 1) * overlap;
            }
        }
        for (var i = 0; i < n; i++) if (!on[i]) pos[i] = before[i];
        return pos;

        static Vector3 Aside(Vector3 normal, Vector3 walk, float sign)
        {
            var push = normal * sign;
            if (walk.LengthSquared() < 1e-10f) return push;
            var w = Vector3.Normalize(walk);
            if (Vector3.Dot(w, push) > -0.2f) return push;
            return Vector3.Normalize(push * 0.3f + new Vector3(w.Z, 0, -w.X));
        }
    }

    [Fact]
    public void A_crowd_moves_to_the_bit_as_a_walk_over_every_pair_moves_it()
    {
        // 45 agents (not a whole number of blocks) packed into a small field, walking across each other,
        // of three priorities; some stand still, some are stopped, some are switched off for a while.
        var rng = new Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var priorities = new[] { 10, 20, 20, 21, 50 };
        var agents = new List<NavAgent>();
        for (var i = 0; i < 45; i++)
        {
            var a = Agent(new Vector3(R(-4, 4), 0, R(-4, 4)), priorities[rng.Next(priorities.Length)], R(0.3f, 0.8f));
            a.speed = R(1, 6);
            a.stoppingDistance = rng.Next(3) == 0 ? R(0, 2) : 0;
            if (rng.Next(5) != 0) a.destination = new Vector3(R(-5, 5), 0, R(-5, 5));
            agents.Add(a);
        }
        var contacts = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            foreach (var a in agents)
            {
                var r = rng.Next(40);
                if (r == 0) a.GameObject.SetActive(!a.GameObject.ActiveSelf);
                else if (r == 1) a.isStopped = !a.isStopped;
                else if (r == 2) a.destination = new Vector3(R(-5, 5), 0, R(-5, 5));
            }
            var want = EveryPair(_host.Navigation.Agents, 1 / 30f);
            _host.Navigation.Step(1 / 30f);
            var got = _host.Navigation.Agents.Select(a => a.Transform.Position).ToArray();
            for (var i = 0; i < want.Length; i++)
                Assert.True(want[i] == got[i], $"frame {frame}, agent {i}: {got[i]} against {want[i]}");
            for (var i = 0; i < got.Length; i++)
            for (var j = i + 1; j < got.Length; j++)
                if (Vector3.Distance(got[i], got[j]) < 1.2f) contacts++;
        }
        Assert.True(contacts > 1000, $"only {contacts} near pairs: the crowd is too thin to test the pair loops");
    }

    [Fact]
    public void The_block_look_and_the_one_by_one_look_pick_the_same_agents()
    {
        var rng = new Random(5);
        var xs = new float[90];
        var zs = new float[90];
        var radii = new float[90];
        for (var round = 0; round < 2000; round++)
        {
            for (var k = 0; k < xs.Length; k++)
            {
                xs[k] = (float)rng.NextDouble() * 4 - 2;
                zs[k] = (float)rng.NextDouble() * 4 - 2;
                radii[k] = 0.3f + (float)rng.NextDouble() * 0.5f;
            }
            var from = rng.Next(20);
            var end = from + 1 + rng.Next(64);
            var grow = rng.Next(2) == 0 ? 1f : 1.1f;
            Assert.Equal(NavigationSystem.NearMaskOneByOne(xs, zs, radii, from, end, 0.1f, -0.2f, 0.5f, grow),
                NavigationSystem.NearMask(xs, zs, radii, from, end, 0.1f, -0.2f, 0.5f, grow));
        }
        // hand-checked: radius 0.5 and 0.5, so within 1 (a little over) is near; from the end on never is
        Array.Clear(xs);
        Array.Clear(zs);
        Array.Fill(radii, 0.5f);
        xs[0] = 0.99f; xs[1] = 1.0005f; xs[2] = 1.01f; zs[3] = -3; xs[4] = 0.2f; zs[4] = 0.2f;
        // 0 (0.99), 1 (1.0005: 1.001 squared, inside the widened bound), 4, and 5 and 6 at the point itself
        Assert.Equal(0b111_0011UL, NavigationSystem.NearMask(xs, zs, radii, 0, 7, 0, 0, 0.5f, 1f));
        // the same from agent 1 on: bit 0 is agent 1
        Assert.Equal(0b111_001UL, NavigationSystem.NearMask(xs, zs, radii, 1, 7, 0, 0, 0.5f, 1f));
        // all 64 of a run of standing-together agents
        Array.Clear(xs);
        Array.Clear(zs);
        Assert.Equal(ulong.MaxValue, NavigationSystem.NearMask(xs, zs, radii, 3, 67, 0, 0, 0.5f, 1f));
    }

    public static TheoryData<string, float[], int[], float[]> Pushes => new()
    {
        // equal priorities share the overlap: 0.4 of it each way
        { "equal", [0, 0.6f], [50, 50], [-0.2f, 0.8f] },
        // the second has the larger value and takes the whole push
        { "second yields", [0, 0.6f], [10, 60], [0, 1f] },
        // the first has the larger value and steps out away from the second, not into it
        { "first yields", [0, 0.6f], [60, 10], [-0.4f, 0.6f] },
        // 0 and 1 overlap by 0.8 and share it, which puts 0 at -0.4, into reach of 2 at -1.25 (out of
        // reach when 0's row began): the pair is still found; the four passes then settle the three at
        // -0.349609375, 0.64921875 and -1.349609375 (each pass halves what is left of both overlaps)
        { "a push brings a later agent into reach", [0, 0.2f, -1.25f], [50, 50, 50], [-0.349609375f, 0.64921875f, -1.349609375f] },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Overlapping_standing_agents_are_pushed_apart_by_hand_worked_amounts(string name, float[] xs, int[] priority, float[] want)
    {
        var agents = xs.Select((x, i) => Agent(new Vector3(x, 0, 0), priority[i])).ToList();
        _host.Navigation.Step(1 / 30f);
        for (var i = 0; i < xs.Length; i++)
            Assert.True(MathF.Abs(agents[i].Transform.Position.X - want[i]) < 1e-5f, $"{name}: agent {i} at {agents[i].Transform.Position.X}, not {want[i]}");
    }
}
