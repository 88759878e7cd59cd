using System.Numerics;

namespace Engine;

/// <summary>
/// The host's physics: the colliders, the layer matrix, and a step once a frame (after the starts, before
/// the updates) that finds the touching pairs and reports enters and exits to the behaviours of both
/// objects. Colliders that moved more than their own size since the last step are tested along the path
/// they travelled, so a fast shot never passes through a unit. Contacts are collected first and
/// dispatched after; an object switched off by an earlier callback hears nothing more; a collider that is
/// switched off drops its pairs without an exit. Everything is kinematic: nothing is pushed.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxSubsteps = 256;
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<long, (Collider A, Collider B)> _touching = new();
    private readonly Dictionary<long, (Collider A, Collider B)> _now = new();
    private readonly List<(Collider Self, Collider Other, bool Enter)> _events = new();
    private readonly List<Collider> _active = new();
    private int _nextId;

    public LayerMatrix Matrix { get; } = new();
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextId;
        c.HasLast = false;
        if (!_colliders.ContainsSame(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.RemoveSame(c);

    private static long Key(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>One physics step: finds the touching pairs and reports the changes.</summary>
    public void Step()
    {
        _active.Clear();
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled) _active.Add(c);

        FindTouching();

        _events.Clear();
        foreach (var (key, pair) in _now)
            if (!_touching.ContainsKey(key))
            {
                _events.Add((pair.A, pair.B, true));
                _events.Add((pair.B, pair.A, true));
            }
        foreach (var (key, pair) in _touching)
            if (!_now.ContainsKey(key) && pair.A.IsActiveAndEnabled && pair.B.IsActiveAndEnabled)
            {
                _events.Add((pair.A, pair.B, false));
                _events.Add((pair.B, pair.A, false));
            }
        _touching.Clear();
        foreach (var (k, v) in _now) _touching[k] = v;

        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            // a bounded collider's centre was taken this step, and nothing has moved since
            c.LastCenter = _bounded[i] ? _centers[i] : c.WorldCenter;
            c.HasLast = true;
        }

        // Callbacks may switch colliders on and off, so the events are dispatched from a copy, kept
        // between steps.
        var count = _events.Count;
        if (_dispatch.Length < count) _dispatch = new (Collider, Collider, bool)[count * 2];
        _events.CopyTo(_dispatch);
        for (var e = 0; e < count; e++)
        {
            var (self, other, enter) = _dispatch[e];
            if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
            {
                _touching.Remove(Key(self, other));
                continue;
            }
            var components = self.GameObject.Components;
            for (var ci = 0; ci < components.Count; ci++)
            {
                var comp = components[ci];
                if (comp is not Behaviour b || !b.IsActiveAndEnabled) continue;
                if (enter && comp is ITriggerEnterHandler h) h.OnTriggerEnter(other);
                else if (!enter && comp is ITriggerExitHandler x) x.OnTriggerExit(other);
                if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled) break;
            }
        }
        Array.Clear(_dispatch, 0, count);
    }

    /// <summary>
    /// Fills <see cref="_now"/> with the touching pairs of the active colliders, in the order of a walk
    /// over every pair (i, j), i before j in the active list: the enter and exit events, and so the
    /// callbacks, follow that order. A pair touches only when one of the two is a trigger, and a battle
    /// has a few triggers among many solid colliders, so each solid collider is paired with the triggers
    /// after it alone, and each trigger with everything after it: the same pairs in the same order as
    /// the walk over all pairs, without visiting the solid-solid ones (walls against walls, units
    /// against units). A collider's world shape is worked out the first time a pair needs it.
    /// </summary>
    private void FindTouching()
    {
        var n = _active.Count;
        if (_trigger.Length < n)
        {
            _trigger = new bool[n * 2];
            _layer = new int[n * 2];
            _owner = new GameObject[n * 2];
            _shaped = new bool[n * 2];
            _bounded = new bool[n * 2];
            _centers = new Vector3[n * 2];
            _scales = new Vector3[n * 2];
            _triggers = new int[n * 2];
            _touches = new uint[n * 2];
            _bit = new uint[n * 2];
            _bounds = new (Vector3, float)[n * 2];
            _shapes = new Shape[n * 2];
        }
        // What the pair loop asks of every collider, read once into flat arrays: reaching into the
        // objects for each pair cost more than the tests themselves.
        var trigger = _trigger;
        var layer = _layer;
        var owner = _owner;
        var shaped = _shaped;
        var bounded = _bounded;
        var triggers = _triggers;
        var triggerCount = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            trigger[i] = c.IsTrigger;
            layer[i] = c.Layer;
            // the layer matrix's test, Collides(layer i, layer j), as (touches[i] & bit[j]) != 0
            _touches[i] = Matrix.Row(layer[i]);
            _bit[i] = (uint)layer[i] < LayerRegistry.MaxLayers ? 1u << layer[i] : 0;
            owner[i] = c.GameObject;
            shaped[i] = false;
            bounded[i] = false;
            if (trigger[i]) triggers[triggerCount++] = i;
        }

        // A bounding sphere per collider that touches any layer, swollen by the path it travelled since
        // the last step: pairs whose spheres are apart cannot touch, so the exact tests run only for
        // near pairs.
        if (triggerCount > 0)
            for (var i = 0; i < n; i++)
                if (_touches[i] != 0) TakeBounds(i);
        var bounds = _bounds;

        _now.Clear();
        var after = 0; // the first trigger after i
        for (var i = 0; i < n; i++)
        {
            while (after < triggerCount && triggers[after] <= i) after++;
            var touches = _touches[i];
            if (touches == 0 || (after == triggerCount && !trigger[i])) continue;
            var (ca, ra) = bounds[i];
            if (trigger[i])
            {
                for (var j = i + 1; j < n; j++)
                {
                    if ((touches & _bit[j]) == 0 || owner[i] == owner[j]) continue;
                    var (cb, rb) = bounds[j];
                    var reach = ra + rb;
                    if (!(Vector3.DistanceSquared(ca, cb) > reach * reach)) TestPair(i, j);
                }
            }
            else
            {
                for (var k = after; k < triggerCount; k++)
                {
                    var j = triggers[k];
                    if ((touches & _bit[j]) == 0 || owner[i] == owner[j]) continue;
                    var (cb, rb) = bounds[j];
                    var reach = ra + rb;
                    if (!(Vector3.DistanceSquared(ca, cb) > reach * reach)) TestPair(i, j);
                }
            }
        }
        Array.Clear(owner, 0, n);
    }

    /// <summary>The exact test of a pair of different objects whose layers touch and whose bounds meet.</summary>
    private void TestPair(int i, int j)
    {
        if (!_shaped[i]) TakeShape(i);
        if (!_shaped[j]) TakeShape(j);
        if (!Touching(in _shapes[i], in _shapes[j])) return;
        var a = _active[i];
        var b = _active[j];
        _now[Key(a, b)] = a.Id < b.Id ? (a, b) : (b, a);
    }

    // Each collider's bounds are worked out once per step, and its world shape when a pair first passes
    // the bounds (a swept pair tests it many times). The centre and scale are read once for both: each
    // read walks the transform's chain.
    private void TakeBounds(int i)
    {
        var c = _active[i];
        var center = c.WorldCenter;
        var scale = c.Transform.LossyScale;
        _centers[i] = center;
        _scales[i] = scale;
        _bounds[i] = Bounds(c, center, scale);
        _bounded[i] = true;
    }

    private void TakeShape(int i)
    {
        _shapes[i] = new Shape(_active[i], _centers[i], _scales[i]);
        _shaped[i] = true;
    }

    /// <summary>The pairs the last step found touching, in the order it found them (tests).</summary>
    internal IEnumerable<(Collider A, Collider B)> TouchingPairs => _now.Values;

    /// <summary>
    /// Whether two colliders touch now or along their paths since the last step, by the exact tests
    /// alone, without the layer matrix or the bounding spheres (tests compare the pair search with it).
    /// </summary>
    internal static bool TouchesExactly(Collider a, Collider b)
    {
        var sa = Shape.Of(a);
        var sb = Shape.Of(b);
        return Touching(in sa, in sb);
    }

    private bool[] _shaped = [], _bounded = [];
    private uint[] _touches = [], _bit = [];
    private Vector3[] _centers = [], _scales = [];
    private int[] _triggers = [];

    private (Collider Self, Collider Other, bool Enter)[] _dispatch = [];

    private (Vector3 Center, float Radius)[] _bounds = [];
    private bool[] _trigger = [];
    private int[] _layer = [];
    private GameObject[] _owner = [];

    /// <summary>A sphere round the collider where it is, and round the path from where it was.</summary>
    private static (Vector3, float) Bounds(Collider c, Vector3 center, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var maxScale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = c.Shape switch
        {
            ColliderShape.Box => (c.Size * s / 2).Length(),
            ColliderShape.Capsule => MathF.Max(c.Radius * maxScale, c.Height * s.Y / 2) + c.Radius * maxScale,
            _ => c.Radius * maxScale,
        };
        if (!c.HasLast) return (center, r + 1e-3f);
        // the path's midpoint with half its length added covers both ends
        var mid = (center + c.LastCenter) / 2;
        return (mid, r + Vector3.Distance(center, c.LastCenter) / 2 + 1e-3f);
    }

    private Shape[] _shapes = [];

    /// <summary>A collider's world shape as the pair tests read it, taken once per step.</summary>
    private readonly struct Shape
    {
        public readonly ColliderShape Kind;
        public readonly Vector3 Now, Last;
        public readonly bool HasLast;
        public readonly float Extent;
        // spheres and capsules: the segment and its radius
        public readonly Vector3 S0, S1;
        public readonly float R;
        // boxes: centre, axes, half extents
        public readonly Vector3 C, X, Y, Z, H;

        public Shape(Collider c, Vector3 center, Vector3 scale)
        {
            Kind = c.Shape;
            Now = center;
            Last = c.LastCenter;
            HasLast = c.HasLast;
            S0 = S1 = C = X = Y = Z = H = default;
            R = 0;
            if (Kind == ColliderShape.Box)
            {
                c.Box(center, scale, out C, out X, out Y, out Z, out H);
                Extent = MathF.Min(H.X, MathF.Min(H.Y, H.Z));
            }
            else
            {
                c.Segment(center, scale, out S0, out S1, out R);
                Extent = R;
            }
        }

        public static Shape Of(Collider c) => new(c, c.WorldCenter, c.Transform.LossyScale);
    }

    /// <summary>Whether two colliders touch now or touched along the path either travelled since the last step.</summary>
    private static bool Touching(in Shape a, in Shape b)
    {
        if (Overlap(in a, in b, Vector3.Zero)) return true;
        return Swept(in a, in b) || Swept(in b, in a);
    }

    /// <summary>The mover's path since the last step, tested against the other where it is now.</summary>
    private static bool Swept(in Shape mover, in Shape other)
    {
        if (!mover.HasLast) return false;
        var now = mover.Now;
        var travel = now - mover.Last;
        var dist = travel.Length();
        var extent = MathF.Max(1e-3f, mover.Extent);
        if (dist <= extent) return false;
        if (mover.Kind == ColliderShape.Sphere && other.Kind != ColliderShape.Box)
        {
            // A moving sphere sweeps a capsule from where it was to where it is.
            var p = mover.S0;
            var r = mover.R;
            var d2 = SegmentSegmentDistanceSquared(p - travel, p, other.S0, other.S1);
            return d2 <= (r + other.R) * (r + other.R);
        }
        var steps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(dist / (extent * 0.5f)));
        for (var s = 0; s < steps; s++)
        {
            var back = travel * (1f - (float)s / steps);
            if (Overlap(in mover, in other, -back)) return true;
        }
        return false;
    }

    /// <summary>Whether a, moved by <paramref name="offsetA"/>, overlaps b.</summary>
    private static bool Overlap(in Shape a, in Shape b, Vector3 offsetA)
    {
        if (a.Kind != ColliderShape.Box && b.Kind != ColliderShape.Box)
        {
            var d2 = SegmentSegmentDistanceSquared(a.S0 + offsetA, a.S1 + offsetA, b.S0, b.S1);
            return d2 <= (a.R + b.R) * (a.R + b.R);
        }
        if (a.Kind == ColliderShape.Box && b.Kind == ColliderShape.Box)
            return BoxBox(a.C + offsetA, [a.X, a.Y, a.Z], a.H, b.C, [b.X, b.Y, b.Z], b.H);
        var boxIsA = a.Kind == ColliderShape.Box;
        ref readonly var box = ref boxIsA ? ref a : ref b;
        ref readonly var round = ref boxIsA ? ref b : ref a;
        var c = box.C;
        var s0 = round.S0;
        var s1 = round.S1;
        if (boxIsA) c += offsetA;
        else { s0 += offsetA; s1 += offsetA; }
        return SegmentBoxDistanceSquared(s0, s1, c, box.X, box.Y, box.Z, box.H) <= round.R * round.R;
    }

    // ---- geometry ----

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) return Vector3.DistanceSquared(p1, p2);
        if (a <= 1e-9f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-9f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    internal static float PointBoxDistanceSquared(Vector3 p, Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 h)
    {
        var d = p - c;
        var dx = MathF.Max(0, MathF.Abs(Vector3.Dot(d, x)) - h.X);
        var dy = MathF.Max(0, MathF.Abs(Vector3.Dot(d, y)) - h.Y);
        var dz = MathF.Max(0, MathF.Abs(Vector3.Dot(d, z)) - h.Z);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Squared distance from a segment to a box. In the box's frame the squared distance of the point at
    /// t along the segment is a sum over the three axes of (|p + t d| - h)² where the point is outside
    /// that slab and 0 inside: a convex function, quadratic between the (at most six) values of t where
    /// the point crosses a face plane. Each such piece has its least value in closed form; the least of
    /// those is the distance. This runs for every substep of a swept pair, so it has to be cheap.
    /// </summary>
    internal static float SegmentBoxDistanceSquared(Vector3 s0, Vector3 s1, Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 h)
    {
        if (Vector3.DistanceSquared(s0, s1) < 1e-10f) return PointBoxDistanceSquared(s0, c, x, y, z, h);
        var rel = s0 - c;
        var seg = s1 - s0;
        Span<float> p = [Vector3.Dot(rel, x), Vector3.Dot(rel, y), Vector3.Dot(rel, z)];
        Span<float> d = [Vector3.Dot(seg, x), Vector3.Dot(seg, y), Vector3.Dot(seg, z)];
        Span<float> half = [h.X, h.Y, h.Z];
        // the ends of the pieces: 0, 1 and every face crossing between them, in rising order
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0;
        for (var i = 0; i < 3; i++)
        {
            if (d[i] == 0) continue;
            var t1 = (-half[i] - p[i]) / d[i];
            var t2 = (half[i] - p[i]) / d[i];
            if (t1 > 0 && t1 < 1) cuts[n++] = t1;
            if (t2 > 0 && t2 < 1) cuts[n++] = t2;
        }
        cuts[n++] = 1;
        cuts[..n].Sort();
        var best = float.PositiveInfinity;
        for (var k = 0; k + 1 < n; k++)
        {
            var lo = cuts[k];
            var hi = cuts[k + 1];
            var mid = (lo + hi) / 2;
            // on this piece each axis is inside its slab, or past one face: (e + t d)² with e = p -+ h
            float a = 0, b = 0;
            for (var i = 0; i < 3; i++)
            {
                var u = p[i] + mid * d[i];
                float e;
                if (u > half[i]) e = p[i] - half[i];
                else if (u < -half[i]) e = p[i] + half[i];
                else continue;
                a += d[i] * d[i];
                b += e * d[i];
            }
            var t = a > 0 ? Math.Clamp(-b / a, lo, hi) : lo;
            best = MathF.Min(best, PointBoxDistanceSquared(s0 + seg * t, c, x, y, z, h));
        }
        return best;
    }

    // The axes come as spans so that a box-box test allocates nothing (it runs for every near pair).
    private static bool BoxBox(Vector3 ca, ReadOnlySpan<Vector3> a, Vector3 ha, Vector3 cb, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        var t = cb - ca;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], t, a, ha, b, hb)) return false;
            if (Separated(b[i], t, a, ha, b, hb)) return false;
        }
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            if (Separated(Vector3.Cross(a[i], b[j]), t, a, ha, b, hb)) return false;
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        if (axis.LengthSquared() < 1e-8f) return false;
        var ra = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    // ---- ray casts ----

    /// <summary>The nearest collider of the masked layers that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, uint layerMask = uint.MaxValue)
    {
        hit = default;
        var best = maxDistance;
        Collider? found = null;
        var dir = ray.Direction;
        if (!float.IsFinite(dir.X + dir.Y + dir.Z + ray.Origin.X + ray.Origin.Y + ray.Origin.Z) || dir.LengthSquared() < 1e-12f) return false;
        dir = Vector3.Normalize(dir);
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1u << (c.Layer & 31))) == 0) continue;
            float d;
            bool ok;
            if (c.Shape == ColliderShape.Box)
            {
                c.Box(out var bc, out var x, out var y, out var z, out var h);
                ok = RayBox(ray.Origin, dir, bc, x, y, z, h, out d);
            }
            else
            {
                c.Segment(out var a, out var b, out var r);
                ok = RayCapsule(ray.Origin, dir, a, b, r, out d);
            }
            if (ok && d <= best)
            {
                best = d;
                found = c;
            }
        }
        if (found == null) return false;
        hit = new RaycastHit(ray.Origin + dir * best, best, found);
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 h, out float dist)
    {
        dist = 0;
        var p = o - c;
        float tmin = 0, tmax = float.PositiveInfinity;
        Span<Vector3> axes = [x, y, z];
        Span<float> half = [h.X, h.Y, h.Z];
        for (var i = 0; i < 3; i++)
        {
            var e = Vector3.Dot(axes[i], p);
            var f = Vector3.Dot(axes[i], d);
            if (MathF.Abs(f) < 1e-9f)
            {
                if (MathF.Abs(e) > half[i]) return false;
                continue;
            }
            var t1 = (-half[i] - e) / f;
            var t2 = (half[i] - e) / f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        dist = tmin;
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var found = false;
        t = float.PositiveInfinity;
        if (RaySphere(o, d, a, r, out var ta)) { t = ta; found = true; }
        if (RaySphere(o, d, b, r, out var tb) && tb < t) { t = tb; found = true; }
        var axis = b - a;
        var len = axis.Length();
        if (len < 1e-6f) return found;
        axis /= len;
        // The side: the ray against an infinite cylinder, kept where it lies between the caps.
        var m = o - a;
        var dd = d - axis * Vector3.Dot(d, axis);
        var mm = m - axis * Vector3.Dot(m, axis);
        var qa = Vector3.Dot(dd, dd);
        var qb = Vector3.Dot(mm, dd);
        var qc = Vector3.Dot(mm, mm) - r * r;
        if (qa > 1e-9f)
        {
            var disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                var ts = qc <= 0 ? 0 : (-qb - MathF.Sqrt(disc)) / qa;
                if (ts >= 0)
                {
                    var along = Vector3.Dot(m + d * ts, axis);
                    if (along >= 0 && along <= len && ts < t) { t = ts; found = true; }
                }
            }
        }
        return found;
    }
}
