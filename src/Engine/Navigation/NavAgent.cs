using System.Numerics;
using System.Runtime.Intrinsics;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// A navigation agent: steers its object in a straight line on the ground plane (x-z) to its destination
/// at its speed, stops within the stopping distance, keeps inside the scene's walkable areas and moves
/// apart from other agents: of two agents that come too close, the one with the larger avoidance priority
/// value yields (equal values share the way). It moves during the frame's update step with the frame's
/// game time.
/// </summary>
public class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float radius = 0.5f;
    public float height = 2f;
    public float stoppingDistance;
    /// <summary>Lower values have the right of way (0..99).</summary>
    public int avoidancePriority = 50;
    /// <summary>Frozen where it stands (it keeps its destination).</summary>
    public bool isStopped;

    private Vector3 _destination;
    private Vector3 _velocity;

    public bool hasPath { get; private set; }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>This frame's movement per second (zero when standing).</summary>
    public Vector3 velocity => _velocity;

    public bool IsMoving => _velocity.LengthSquared() > 1e-6f;

    /// <summary>Horizontal distance left to the destination (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0;
            var d = _destination - Transform.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z)) return false;
        _destination = Host.Navigation.Clamp(target);
        hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        _velocity = Vector3.Zero;
    }

    /// <summary>Places the agent at once (clamped into the walkable area).</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = Host.Navigation.Clamp(position);
        _velocity = Vector3.Zero;
    }

    protected override void OnEnable() => Host.Navigation.Register(this);

    protected override void OnDisable()
    {
        Host.Navigation.Unregister(this);
        _velocity = Vector3.Zero;
    }

    internal void SetVelocity(Vector3 v) => _velocity = v;
}

/// <summary>
/// The host's navigation: the walkable rectangles on the ground and the step that moves every agent.
/// Without any walkable area the whole plane is walkable.
/// </summary>
public sealed class NavigationSystem
{
    private const int SeparationPasses = 4;
    private readonly List<NavAgent> _agents = new();
    private readonly List<RectF> _areas = new();
    private Vector3[] _pos = [];

    public IReadOnlyList<NavAgent> Agents => _agents;
    public IReadOnlyList<RectF> Areas => _areas;

    /// <summary>Adds a walkable rectangle (x and z of its corner with the least coordinates, width along x, depth along z).</summary>
    public void AddWalkableArea(RectF xz) => _areas.Add(xz);

    public void ClearWalkableAreas() => _areas.Clear();

    internal void Register(NavAgent a) { if (!_agents.ContainsSame(a)) _agents.Add(a); }
    internal void Unregister(NavAgent a) => _agents.RemoveSame(a);

    /// <summary>The nearest walkable point (height kept).</summary>
    public Vector3 Clamp(Vector3 p) => Clamp(p, 0);

    private Vector3 Clamp(Vector3 p, float margin)
    {
        if (_areas.Count == 0) return p;
        var best = p;
        var bestD = float.PositiveInfinity;
        foreach (var a in _areas)
        {
            var m = MathF.Min(margin, MathF.Min(a.Width, a.Height) / 2);
            var x = Math.Clamp(p.X, a.X + m, a.XMax - m);
            var z = Math.Clamp(p.Z, a.Y + m, a.YMax - m);
            var d = (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z);
            if (d < bestD) { bestD = d; best = new Vector3(x, p.Y, z); if (d == 0) break; }
        }
        return best;
    }

    /// <summary>Moves every enabled agent for <paramref name="dt"/> seconds of game time.</summary>
    private NavAgent[] _agentBuf = [];
    private Vector3[] _desired = [], _before = [];
    private bool[] _on = [];
    private float[] _radius = [];
    private int[] _priority = [];

    public void Step(float dt)
    {
        var n = _agents.Count;
        if (n == 0) return;
        // working buffers kept between steps: the step runs every frame
        if (_agentBuf.Length < n) _agentBuf = new NavAgent[n * 2];
        _agents.CopyTo(_agentBuf);
        var agents = _agentBuf;
        if (_pos.Length < n) _pos = new Vector3[n * 2];
        for (var i = 0; i < n; i++) _pos[i] = agents[i].Transform.Position;
        if (_desired.Length < n) _desired = new Vector3[n * 2];
        if (_before.Length < n) _before = new Vector3[n * 2];
        var desired = _desired;
        var before = _before;
        Array.Clear(desired, 0, n);
        Array.Copy(_pos, before, n);
        // Whether each agent is on, its radius and priority, read once: the pair loops below read them
        // for every pair, and nothing in the step changes them.
        if (_on.Length < n) { _on = new bool[n * 2]; _radius = new float[n * 2 + Lanes]; _priority = new int[n * 2]; }
        var on = _on;
        var radius = _radius;
        var priority = _priority;
        for (var i = 0; i < n; i++)
        {
            on[i] = agents[i].IsActiveAndEnabled;
            radius[i] = agents[i].radius;
            priority[i] = agents[i].avoidancePriority;
        }
        // x and z apart, for the quick looks a block of agents at a time (padded to a whole block)
        if (_bx.Length < n + Lanes) { _bx = new float[n * 2 + Lanes]; _bz = new float[n * 2 + Lanes]; _px = new float[n * 2 + Lanes]; _pz = new float[n * 2 + Lanes]; }
        var bx = _bx;
        var bz = _bz;
        var px = _px;
        var pz = _pz;
        for (var i = 0; i < n; i++)
        {
            bx[i] = before[i].X;
            bz[i] = before[i].Z;
        }

        // Steering: straight at the destination, never past the stopping point.
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!on[i] || !a.hasPath || a.isStopped || dt <= 0) continue;
            var to = a.destination - _pos[i];
            to.Y = 0;
            var dist = to.Length();
            var left = dist - a.stoppingDistance;
            if (left <= 1e-4f) continue;
            var step = MathF.Min(a.speed * dt, left);
            var move = to / dist * step;
            // Never walk into an agent that has the right of way (or an equal one): drop the part of the
            // step that points into it; one that yields slides round it to the right instead. Only the
            // agents near enough to pass the quick look below are visited, in rising order, as the walk
            // over all of them would meet them.
            for (var from = 0; from < n; from += 64)
            for (var near = NearMask(bx, bz, radius, from, Math.Min(n, from + 64), bx[i], bz[i], radius[i], 1.1f); near != 0;)
            {
                var j = from + BitOperations.TrailingZeroCount(near);
                near &= near - 1;
                if (j == i || !on[j] || priority[j] > priority[i]) continue;
                var min = (radius[i] + radius[j]) * 1.1f;
                // Most agents are far apart: plain arithmetic on x and z first, the vector work and the
                // square root only for the ones that may be near (the margin keeps this from deciding a
                // pair the exact test below would decide otherwise).
                var fx = before[j].X - before[i].X;
                var fz = before[j].Z - before[i].Z;
                if (fx * fx + fz * fz > min * min * 1.001f) continue;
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
            _pos[i] += move;
        }

        for (var i = 0; i < n; i++)
        {
            px[i] = _pos[i].X;
            pz[i] = _pos[i].Z;
        }

        // Local avoidance: pairwise separation where the agent with the larger priority value yields.
        for (var pass = 0; pass < SeparationPasses; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                if (!on[i]) continue;
                // As in steering, only the agents that may pass the quick look are visited; a push moves
                // this agent, so the agents after the pushed one are looked at again after one.
                for (var from = i + 1; from < n; from += 64)
                {
                    var at = from;
                    var end = Math.Min(n, from + 64);
                    var near = NearMask(px, pz, radius, at, end, px[i], pz[i], radius[i], 1f);
                    while (near != 0)
                    {
                        var j = at + BitOperations.TrailingZeroCount(near);
                        near &= near - 1;
                        if (!on[j]) continue;
                        var min = radius[i] + radius[j];
                        // the same quick look first as in steering, with the same margin
                        var fx = _pos[j].X - _pos[i].X;
                        var fz = _pos[j].Z - _pos[i].Z;
                        if (fx * fx + fz * fz > min * min * 1.001f) continue;
                        var d = _pos[j] - _pos[i];
                        d.Y = 0;
                        var d2 = d.LengthSquared();
                        if (d2 >= min * min) continue;
                        var dist = MathF.Sqrt(d2);
                        var normal = dist > 1e-5f ? d / dist : new Vector3(1, 0, 0);
                        var overlap = min - dist;
                        float shareA, shareB;
                        if (priority[i] < priority[j]) { shareA = 0; shareB = 1; }
                        else if (priority[i] > priority[j]) { shareA = 1; shareB = 0; }
                        else { shareA = 0.5f; shareB = 0.5f; }
                        // A yielding agent that walks into the other steps aside rather than straight back,
                        // so that two agents meeting head-on pass each other.
                        if (shareA == 0.5f)
                        {
                            _pos[i] -= normal * overlap * 0.5f;
                            _pos[j] += normal * overlap * 0.5f;
                        }
                        else
                        {
                            _pos[i] += Aside(normal, desired[i], -1) * overlap * shareA;
                            _pos[j] += Aside(normal, desired[j], 1) * overlap * shareB;
                        }
                        px[i] = _pos[i].X;
                        pz[i] = _pos[i].Z;
                        px[j] = _pos[j].X;
                        pz[j] = _pos[j].Z;
                        at = j + 1;
                        near = at < end ? NearMask(px, pz, radius, at, end, px[i], pz[i], radius[i], 1f) : 0;
                    }
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!on[i]) continue;
            var p = Clamp(_pos[i], radius[i]);
            if (!float.IsFinite(p.X + p.Y + p.Z)) p = before[i];
            if (p != before[i]) a.Transform.Position = p;
            var v = p - before[i];
            v.Y = 0;
            a.SetVelocity(dt > 0 ? v / dt : Vector3.Zero);
        }
    }

    private const int Lanes = 8;
    private float[] _bx = [], _bz = [], _px = [], _pz = [];

    /// <summary>
    /// Which of the agents <paramref name="from"/> to <paramref name="end"/> (at most 64) may be within
    /// (r + their radius) * <paramref name="grow"/> of the point (x, z) on the ground: a bit per agent
    /// from the lowest, set unless its squared distance plainly exceeds the quick look's bound. The bound
    /// is taken a little wider than the pair loops' own test, so an agent left out here is one that test
    /// turns away. Eight agents at a time where the processor has 8-wide vectors.
    /// </summary>
    internal static ulong NearMask(float[] xs, float[] zs, float[] radii, int from, int end, float x, float z, float r, float grow)
    {
        var count = end - from;
        // whole blocks only (the step pads its arrays), read without bounds checks
        var padded = from + ((count + Lanes - 1) & ~(Lanes - 1));
        if (!Vector256.IsHardwareAccelerated || padded > xs.Length || padded > zs.Length || padded > radii.Length)
            return NearMaskOneByOne(xs, zs, radii, from, end, x, z, r, grow);
        var vr = Vector256.Create(r);
        var vx = Vector256.Create(x);
        var vz = Vector256.Create(z);
        var vg = Vector256.Create(grow);
        var vw = Vector256.Create(QuickLookWidening);
        ulong mask = 0;
        for (var k = 0; k < count; k += Lanes)
        {
            var min = (vr + Vector256.LoadUnsafe(ref radii[from + k])) * vg;
            var fx = Vector256.LoadUnsafe(ref xs[from + k]) - vx;
            var fz = Vector256.LoadUnsafe(ref zs[from + k]) - vz;
            var far = Vector256.GreaterThan(fx * fx + fz * fz, min * min * vw);
            mask |= (ulong)(~far.ExtractMostSignificantBits() & 0xFFu) << k;
        }
        return count >= 64 ? mask : mask & ((1UL << count) - 1);
    }

    /// <summary><see cref="NearMask"/> an agent at a time.</summary>
    internal static ulong NearMaskOneByOne(float[] xs, float[] zs, float[] radii, int from, int end, float x, float z, float r, float grow)
    {
        ulong mask = 0;
        for (var k = 0; from + k < end && k < 64; k++)
        {
            var min = (r + radii[from + k]) * grow;
            var fx = xs[from + k] - x;
            var fz = zs[from + k] - z;
            if (!(fx * fx + fz * fz > min * min * QuickLookWidening)) mask |= 1UL << k;
        }
        return mask;
    }

    // the pair loops' quick look passes squared distances up to 1.001 min², this a little more
    private const float QuickLookWidening = 1.002f;

    /// <summary>
    /// The direction to push an agent out of another: straight out (<paramref name="normal"/> times the
    /// side sign) unless it is walking into the other, then turned to its right of its path.
    /// </summary>
    private static Vector3 Aside(Vector3 normal, Vector3 walk, float sign)
    {
        var push = normal * sign;
        if (walk.LengthSquared() < 1e-10f) return push;
        var w = Vector3.Normalize(walk);
        if (Vector3.Dot(w, push) > -0.2f) return push;
        // The right of the walk on the ground (heading +z has its right at +x).
        var right = new Vector3(w.Z, 0, -w.X);
        return Vector3.Normalize(push * 0.3f + right);
    }
}
