/*
 * Tests trigger contacts, the search for touching pairs, ray casts and the distance from a segment
 * to a turned box. The contact tests place colliders, call Step, which compares each one's path
 * since the step before, and then read what the Recorder behaviours logged or what TouchingPairs
 * lists. Layers decide who may touch: the constructor clears the matrix and allows two pairings,
 * and a test that needs more adds them before stepping. Two tests hold fast code to a slow and
 * simple rival, a walk over every pair for the search and a dense sampling for the distance.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.World;

public class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Layer indices as handed out by Register: used as they are for GameObject.Layer and the
    /// matrix, and as 1u &lt;&lt; index in a ray's mask.
    /// </summary>
    private readonly int _unit, _effect, _pat, _map;
    public void Dispose() => _host.Dispose();

    public PhysicsTests()
    {
        _unit = _host.Layers.Register("Unit");
        _pat = _host.Layers.Register("Pat");
        _effect = _host.Layers.Register("EnemyEffect");
        _map = _host.Layers.Register("Map");
        // After this only effect-unit and effect-map may touch. A pairing holds both ways round: a
        // unit listed before a shot is still paired with it, though only (_effect, _unit) is set.
        _host.Physics.Matrix.Clear();
        _host.Physics.Matrix.Set(_effect, _unit, true);
        _host.Physics.Matrix.Set(_effect, _map, true);
    }

    /// <summary>
    /// Writes down the enters and exits sent to its object, in order, so a test can check counts
    /// and order together.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Log = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// The entry is logged before OnEnter runs, so a callback that switches its own object off
        /// still leaves the contact on record.
        /// </summary>
        public void OnTriggerEnter(Collider other) { Log.Add("enter " + other.Name); OnEnter?.Invoke(other); }
        public void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    /// <summary>
    /// Makes a solid capsule whose centre is 1 above the given position: a unit placed at y = -1
    /// has its capsule centred on y = 0.
    /// </summary>
    private (GameObject Go, Recorder Rec) Unit(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2f;
        c.Center = new Vector3(0, 1, 0);
        return (go, go.AddComponent<Recorder>());
    }

    /// <summary>
    /// Makes a trigger sphere. A pair needs at least one trigger to be reported, so shots meet
    /// units while units do not meet each other.
    /// </summary>
    private (GameObject Go, Recorder Rec) Shot(string name, Vector3 at, int layer, float radius = 0.15f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void A_fast_shot_crossing_a_capsule_in_one_frame_enters_once_on_both_and_then_exits()
    {
        var (unit, ur) = Unit("unit", new Vector3(0, 0, 0), _unit);
        var (shot, sr) = Shot("shot", new Vector3(0, 1, -16), _effect);
        // This step sees the shot at its starting place with no contact; the next one then has a
        // path to sweep from there.
        _host.Step();
        // Neither end of the jump is near the capsule, so only a test of the whole path from z =
        // -16 to 17 can find the contact.
        shot.Transform.Position = new Vector3(0, 1, 17); // 33 m in one frame, straight through
        _host.Step();
        Assert.Equal(["enter shot"], ur.Log);
        Assert.Equal(["enter unit"], sr.Log);
        // The new path begins at z = 17, where the last step left the shot, and so no longer
        // crosses the unit at z = 0: that is the exit.
        shot.Transform.Position = new Vector3(0, 1, 50);
        _host.Step();
        Assert.Equal(["enter shot", "exit shot"], ur.Log);

        // Passing above the capsule's top misses.
        var (_, high) = Shot("high", new Vector3(0, 2.7f, -16), _effect);
        _host.Step();
        // With radius 0.15 the lowest point of the shot stays at 2.7 - 0.15 = 2.55 all the way.
        high.Transform.Position = new Vector3(0, 2.7f, 17);
        _host.Step();
        Assert.Empty(high.Log);
        _ = unit;
    }

    [Fact]
    public void Spawned_overlapping_enters_at_the_next_step_and_unrelated_layers_never_touch()
    {
        var (_, ur) = Unit("unit", Vector3.Zero, _unit);
        // The pet is within the shot's reach (0.2 from its axis against radii of 0.5 + 0.3), so
        // nothing but the matrix keeps the two apart.
        var (_, pr) = Unit("pet", new Vector3(0.2f, 0, 0), _pat);
        Shot("shot", new Vector3(0, 1, 0), _effect, 0.3f);
        // Creating an overlap reports nothing by itself; contacts come out of Step.
        Assert.Empty(ur.Log);
        _host.Step();
        Assert.Equal(["enter shot"], ur.Log);
        Assert.Empty(pr.Log); // the effect layer does not touch the pet
    }

    [Fact]
    public void Disabled_or_deactivated_colliders_report_nothing_and_leave_without_an_exit()
    {
        var (_, ur) = Unit("unit", Vector3.Zero, _unit);
        var (shot, sr) = Shot("shot", new Vector3(5, 1, 0), _effect, 0.3f);
        shot.GetComponent<Collider>()!.Enabled = false;
        // The shot is moved into the unit while disabled, so the step that follows finds a real
        // overlap and must ignore it.
        shot.Transform.Position = new Vector3(0, 1, 0);
        _host.Step();
        Assert.Empty(ur.Log);
        shot.GetComponent<Collider>()!.Enabled = true;
        _host.Step();
        Assert.Equal(["enter shot"], ur.Log);
        shot.SetActive(false);
        // Two steps, so that an exit sent one step late would show up as well.
        _host.Step();
        _host.Step();
        Assert.Equal(["enter shot"], ur.Log);
        Assert.Equal(["enter unit"], sr.Log);
    }

    /// <summary>
    /// The shot is 0.4 from the axis of each unit with radii adding up to 1, so both contacts are
    /// found in the same step. The first one dispatched switches the shot off, and the second must
    /// then reach neither side.
    /// </summary>
    [Fact]
    public void Contacts_are_dispatched_after_collection_skipping_what_an_earlier_callback_switched_off()
    {
        var (_, a) = Unit("a", Vector3.Zero, _unit);
        var (_, b) = Unit("b", new Vector3(0.8f, 0, 0), _unit);
        var (shot, sr) = Shot("shot", new Vector3(0.4f, 1, 0), _effect, 0.5f);
        // The shot is spent at its first contact: it switches itself off.
        sr.OnEnter = _ => shot.SetActive(false);
        _host.Step();
        Assert.Single(sr.Log);
        // The sum leaves open which of the two units comes first; it only demands that one was
        // told and the other was not.
        Assert.Equal(1, a.Log.Count + b.Log.Count);
    }

    /// <summary>
    /// Joins the pairs into one string, so comparing two results checks their order as well as
    /// their content.
    /// </summary>
    private static string Names(IEnumerable<(Collider A, Collider B)> pairs) => string.Join(" ", pairs.Select(p => p.A.Name + "-" + p.B.Name));

    [Fact]
    public void Solid_pairs_are_never_tested_and_the_others_come_in_the_order_of_the_list()
    {
        // All five overlap at the origin; effects touch units and effects. The solid pair u1-u2 never
        // touches, whatever lies between them in the list; every pair with a trigger does, in the order
        // of a walk over the pairs (first collider, then second).
        _host.Physics.Matrix.Set(_effect, _effect, true);
        // With units allowed to touch units, u1-u2 can be missing only because both are solid.
        _host.Physics.Matrix.Set(_unit, _unit, true);
        Shot("t1", Vector3.Zero, _effect, 0.5f);
        Unit("u1", new Vector3(0, -1, 0), _unit);
        Shot("t2", Vector3.Zero, _effect, 0.5f);
        Unit("u2", new Vector3(0, -1, 0), _unit);
        // a solid of a layer no effect touches
        var wall = new GameObject("w") { Layer = _pat };
        // The wall overlaps everything here, but its layer is paired with none, so it must not
        // appear in the list.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        _host.Step();
        Assert.Equal("t1-u1 t1-t2 t1-u2 u1-t2 t2-u2", Names(_host.Physics.TouchingPairs));
    }

    /// <summary>
    /// Compares the search with a plain double loop over 70 random colliders in six rounds of
    /// movement. The seed is fixed, so a failure repeats; adding, removing or reordering a call on
    /// rng changes the whole scene after it.
    /// </summary>
    [Fact]
    public void The_pair_search_finds_what_a_test_of_every_pair_finds_in_the_same_order()
    {
        _host.Physics.Matrix.Set(_effect, _effect, true);
        _host.Physics.Matrix.Set(_effect, _pat, true);
        var layers = new[] { _unit, _pat, _effect, _map };
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 Somewhere() => new(R(-6, 6), R(-1, 2), R(-6, 6));
        var objects = new List<GameObject>();
        for (var i = 0; i < 70; i++)
        {
            var go = new GameObject("c" + i) { Layer = layers[rng.Next(layers.Length)] };
            go.Transform.Position = Somewhere();
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(-0.3f, 0.3f), 0);
            if (rng.Next(4) == 0) go.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            // Radius, Height and Size are set whatever the shape, which keeps the number of random
            // draws the same for each kind.
            c.Radius = R(0.1f, 1f);
            c.Height = R(0.5f, 3f);
            c.Size = new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2));
            c.IsTrigger = rng.Next(3) == 0;
            // a few objects carry a second collider: an object never touches itself
            if (rng.Next(8) == 0) go.AddComponent<SphereCollider>().IsTrigger = true;
            objects.Add(go);
        }
        for (var round = 0; round < 6; round++)
        {
            foreach (var go in objects)
            {
                // most creep, some leap (the step sweeps their paths), a few switch off or on
                var r = rng.Next(10);
                if (r < 6) go.Transform.Position += new Vector3(R(-0.3f, 0.3f), 0, R(-0.3f, 0.3f));
                else if (r < 8) go.Transform.Position = Somewhere();
                else if (r == 8) go.SetActive(!go.ActiveSelf);
            }
            // The expected list is built after the moves and before Step. Built later it would
            // miss the leaps, as Step takes the new positions as the start of the next path.
            var active = _host.Physics.Colliders.Where(c => c.IsActiveAndEnabled).ToList();
            var want = new List<(Collider, Collider)>();
            for (var i = 0; i < active.Count; i++)
            for (var j = i + 1; j < active.Count; j++)
            {
                var (a, b) = (active[i], active[j]);
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.GameObject == b.GameObject || !_host.Physics.Matrix.Collides(a.Layer, b.Layer)) continue;
                // Two orders are at work: pairs follow the double loop over the collider list,
                // while inside a pair the lower Id comes first.
                if (PhysicsWorld.TouchesExactly(a, b)) want.Add(a.Id < b.Id ? (a, b) : (b, a));
            }
            _host.Physics.Step();
            // Guards the test itself: two empty lists would agree and prove nothing.
            Assert.True(want.Count > 5, $"round {round}: only {want.Count} pairs touch, the fixture is too sparse");
            // TouchingPairs holds all pairs in contact after the step, including those that
            // touched in earlier rounds, so it can be compared with a list made afresh.
            Assert.Equal(Names(want), Names(_host.Physics.TouchingPairs));
        }
    }

    [Fact]
    public void Ray_cast_returns_the_nearest_hit_of_the_masked_layers()
    {
        var ground = new GameObject("ground") { Layer = _map };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 2, 100);
        // With a height of 2 and its centre at -1, the box has its top at y = 0, the plane the ray
        // is expected to meet.
        box.Center = new Vector3(0, -1, 0);
        Unit("unit", new Vector3(0, 0, -8), _unit);
        // Going down 11.31 at 45 degrees also carries the ray 11.31 along z, to -19.31 + 11.31 =
        // -8, after about 16 units, well inside the reach of 300.
        var ray = new Ray(new Vector3(0, 11.31f, -19.31f), Vector3.Normalize(new Vector3(0, -1, 1)));
        Assert.True(_host.Physics.Raycast(ray, out var hit, 300, 1u << _map));
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 0, -8)) < 0.01f);
        Assert.Equal(_map, hit.Layer);
        // The unit stands on the very point hit before, so the ray meets its capsule first once no
        // mask leaves it out.
        Assert.True(_host.Physics.Raycast(ray, out var first));
        Assert.Equal("unit", first.Collider.Name);
        Assert.False(_host.Physics.Raycast(ray, out _, 300, 1u << _pat));
    }
}

/// <summary>
/// Holds PhysicsWorld.SegmentBoxDistanceSquared to a brute-force reference over segments that
/// cross, touch, miss, lie inside or have no length.
/// </summary>
public class SegmentBoxDistanceTests
{
    // A box turned about two axes, centred off the origin, 2 x 1 x 0.5.
    private static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0f);
    /// <summary>
    /// C is the centre and H the half sizes along the box's own axes, so a face lies at plus or
    /// minus H, not at the full size.
    /// </summary>
    private static readonly Vector3 C = new(1, 0.5f, -2), H = new(1, 0.5f, 0.25f);
    /// <summary>
    /// The three axes are unit vectors turned by the same rotation, so they stay at right angles
    /// with length 1; the projections in Reference give true lengths only because of that.
    /// </summary>
    private static Vector3 Ax => Vector3.Transform(Vector3.UnitX, Turn);
    private static Vector3 Ay => Vector3.Transform(Vector3.UnitY, Turn);
    private static Vector3 Az => Vector3.Transform(Vector3.UnitZ, Turn);

    // Box-frame points: the segment ends are given along the box's own axes, so faces, edges and corners
    // are easy to aim at.
    private static Vector3 At(float x, float y, float z) => C + Ax * x + Ay * y + Az * z;

    /// <summary>The least distance over a fine, even sampling of the segment, in double precision.</summary>
    private static double Reference(Vector3 s0, Vector3 s1)
    {
        var best = double.PositiveInfinity;
        // The longest case is about 22.2 long, so samples lie about 1.1e-4 apart and one is within
        // 5.6e-5 of the nearest point. Distance cannot change faster than the point moves, so the
        // reference is too large by no more than that.
        const int Samples = 200_000;
        // The count runs to Samples inclusive so that t reaches 1 and the far end is tested; some
        // cases are nearest there.
        for (var i = 0; i <= Samples; i++)
        {
            var t = (double)i / Samples;
            var p = new[] { s0.X + (s1.X - s0.X) * t, s0.Y + (s1.Y - s0.Y) * t, s0.Z + (s1.Z - s0.Z) * t };
            double sum = 0;
            var axes = new[] { Ax, Ay, Az };
            var half = new[] { H.X, H.Y, H.Z };
            for (var k = 0; k < 3; k++)
            {
                // The projection of the point on axis k, which is its coordinate in the box's own
                // frame.
                var u = (p[0] - C.X) * axes[k].X + (p[1] - C.Y) * axes[k].Y + (p[2] - C.Z) * axes[k].Z;
                // How far the point sticks out past the face on this axis, or 0 between the faces.
                // For the segment ending at x = 3 with a half size of 1 this gives 2, and 0 on the
                // other axes, so the distance is 2.
                var o = Math.Max(0, Math.Abs(u) - half[k]);
                sum += o * o;
            }
            // Squares grow with the distance, so the least square belongs to the least distance
            // and one root at the end is enough.
            best = Math.Min(best, sum);
        }
        return Math.Sqrt(best);
    }

    public static TheoryData<string, float[]> Cases => new()
    {
        { "crossing the box", [-3, 0, 0, 3, 0, 0] },
        { "passing over the top, parallel to a face", [-3, 1.5f, 0, 3, 1.5f, 0] },
        { "parallel to an edge, off both faces", [-3, 1, 1, 3, 1, 1] },
        { "slanted past a corner", [2, 2, -1, 3, -0.5f, 2] },
        { "touching a face with its end", [0, 0, 0.25f, 0, 0, 3] },
        { "lying in a face plane", [-0.5f, 0.5f, 0, 0.5f, 0.5f, 0] },
        { "ending short of the box", [5, 0, 0, 3, 0, 0] },
        { "wholly inside", [-0.5f, 0.1f, 0.1f, 0.5f, -0.1f, -0.1f] },
        { "diagonal through a corner region", [1.5f, -2, 1, 3, 1, -1] },
        { "far and skew", [10, 4, -6, -8, 5, 7] },
        { "zero length, outside", [2, 1, 1, 2, 1, 1] },
        { "zero length, inside", [0.2f, 0.1f, 0, 0.2f, 0.1f, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_closed_form_agrees_with_a_fine_sampling_of_the_segment(string name, float[] v)
    {
        var s0 = At(v[0], v[1], v[2]);
        var s1 = At(v[3], v[4], v[5]);
        // The function returns a square. Should rounding ever make it negative, the root is NaN
        // and the comparison below fails, so it cannot slip through.
        var got = MathF.Sqrt(PhysicsWorld.SegmentBoxDistanceSquared(s0, s1, C, Ax, Ay, Az, H));
        var want = Reference(s0, s1);
        // The tolerance leaves room for the sampling error of up to 5.6e-5 plus the rounding of
        // single precision.
        Assert.True(Math.Abs(got - want) < 2e-4, $"{name}: {got} against {want}");
        // either way round the segment is the same
        Assert.Equal(got, MathF.Sqrt(PhysicsWorld.SegmentBoxDistanceSquared(s1, s0, C, Ax, Ay, Az, H)), 4);
    }
}
