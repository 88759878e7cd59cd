using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>The simple solids models are made of.</summary>
public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Cone, Disc, Ring, Quad, HalfSphere }

/// <summary>
/// Low-poly meshes of the simple solids, made once per host and shape. Every shape is centred on its
/// origin and one unit across in each direction (a capsule keeps round caps for its height-to-width
/// ratio); discs and rings lie flat facing up, a quad stands facing -z (billboards turn it to the camera).
/// </summary>
public sealed class ShapeLibrary
{
    /// <summary>Round shapes from this far away, or smaller than <see cref="TinyRadius"/>, use fewer segments.</summary>
    public const float FarDistance = 35f;
    public const float TinyRadius = 0.15f;

    private readonly Dictionary<string, WorldMesh> _meshes = new(StringComparer.Ordinal);

    /// <summary>The library of the host on this thread.</summary>
    public static ShapeLibrary Current => GameHost.Current.Statics.Get<ShapeLibrary>();

    /// <param name="aspect">Capsules only: height over width (at least 1).</param>
    /// <param name="far">The coarser version for distant objects.</param>
    public WorldMesh Get(ShapeKind kind, float aspect = 2f, bool far = false)
    {
        var seg = far ? 6 : 10;
        if (kind == ShapeKind.Capsule) aspect = MathF.Round(Math.Clamp(aspect, 1f, 8f), 1);
        var key = kind == ShapeKind.Capsule
            ? string.Create(CultureInfo.InvariantCulture, $"{kind}:{aspect}:{seg}")
            : kind + ":" + seg.ToString(CultureInfo.InvariantCulture);
        if (_meshes.TryGetValue(key, out var m)) return m;
        m = kind switch
        {
            ShapeKind.Box => Box(),
            ShapeKind.Sphere => Sphere(seg, Math.Max(3, seg / 2), 0.5f, 1f),
            ShapeKind.HalfSphere => Sphere(seg, Math.Max(2, seg / 4), 0.5f, 0.5f, half: true),
            ShapeKind.Capsule => Capsule(seg, aspect),
            ShapeKind.Cylinder => Cylinder(seg, 0.5f, 0.5f),
            ShapeKind.Cone => Cylinder(seg, 0.5f, 0f),
            ShapeKind.Disc => Disc(seg * 2),
            ShapeKind.Ring => Ring(seg * 2, 0.36f),
            ShapeKind.Quad => Quad(),
            _ => Box(),
        };
        _meshes[key] = m;
        return m;
    }

    public static bool TryParse(string name, out ShapeKind kind) => Enum.TryParse(name, true, out kind);

    private static WorldMesh Box()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // Each face counter-clockwise seen from outside (x right, y up, z forward).
        b.Quad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h)); // top
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h)); // bottom
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h)); // front (+z)
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h)); // back (-z)
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h)); // right (+x)
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h)); // left (-x)
        return Fix(b.Build("Box"));
    }

    private static Vector3 OnSphere(float r, float theta, float phi) =>
        new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    private static WorldMesh Sphere(int seg, int rings, float r, float span, bool half = false)
    {
        var b = new MeshBuilder();
        var maxTheta = half ? MathF.PI / 2 : MathF.PI;
        for (var i = 0; i < rings; i++)
        {
            var t0 = maxTheta * i / rings;
            var t1 = maxTheta * (i + 1) / rings;
            for (var j = 0; j < seg; j++)
            {
                var p0 = 2 * MathF.PI * j / seg;
                var p1 = 2 * MathF.PI * (j + 1) / seg;
                b.Quad(OnSphere(r, t0, p0), OnSphere(r, t0, p1), OnSphere(r, t1, p1), OnSphere(r, t1, p0));
            }
        }
        if (half)
            for (var j = 0; j < seg; j++)
            {
                var p0 = 2 * MathF.PI * j / seg;
                var p1 = 2 * MathF.PI * (j + 1) / seg;
                b.Triangle(Vector3.Zero, OnSphere(r, MathF.PI / 2, p0), OnSphere(r, MathF.PI / 2, p1));
            }
        return Fix(b.Build(half ? "HalfSphere" : "Sphere"));
    }

    private static WorldMesh Capsule(int seg, float aspect)
    {
        // Radius 0.5, total height = aspect, centred; scaled afterwards to a height of one.
        var b = new MeshBuilder();
        var half = aspect / 2f - 0.5f;
        var rings = Math.Max(2, seg / 4);
        for (var cap = 0; cap < 2; cap++)
        {
            var dy = cap == 0 ? half : -half;
            for (var i = 0; i < rings; i++)
            {
                var t0 = MathF.PI / 2 * i / rings + (cap == 1 ? MathF.PI / 2 : 0);
                var t1 = MathF.PI / 2 * (i + 1) / rings + (cap == 1 ? MathF.PI / 2 : 0);
                for (var j = 0; j < seg; j++)
                {
                    var p0 = 2 * MathF.PI * j / seg;
                    var p1 = 2 * MathF.PI * (j + 1) / seg;
                    var o = new Vector3(0, dy, 0);
                    b.Quad(OnSphere(0.5f, t0, p0) + o, OnSphere(0.5f, t0, p1) + o, OnSphere(0.5f, t1, p1) + o, OnSphere(0.5f, t1, p0) + o);
                }
            }
        }
        for (var j = 0; j < seg; j++)
        {
            var p0 = 2 * MathF.PI * j / seg;
            var p1 = 2 * MathF.PI * (j + 1) / seg;
            var a = OnSphere(0.5f, MathF.PI / 2, p0);
            var c = OnSphere(0.5f, MathF.PI / 2, p1);
            b.Quad(a + new Vector3(0, half, 0), c + new Vector3(0, half, 0), c - new Vector3(0, half, 0), a - new Vector3(0, half, 0));
        }
        var m = Fix(b.Build("Capsule"));
        var s = 1f / aspect;
        return new WorldMesh("Capsule", m.Positions.Select(p => new Vector3(p.X, p.Y * s, p.Z)).ToArray(),
            m.Normals.Select(n => Vector3.Normalize(new Vector3(n.X * s, n.Y, n.Z * s))).ToArray());
    }

    private static WorldMesh Cylinder(int seg, float bottom, float top)
    {
        var b = new MeshBuilder();
        var up = new Vector3(0, 0.5f, 0);
        for (var j = 0; j < seg; j++)
        {
            var p0 = 2 * MathF.PI * j / seg;
            var p1 = 2 * MathF.PI * (j + 1) / seg;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            if (top > 0) b.Quad(d0 * bottom - up, d1 * bottom - up, d1 * top + up, d0 * top + up);
            else b.Triangle(d0 * bottom - up, d1 * bottom - up, up);
            if (top > 0) b.Triangle(up, d0 * top + up, d1 * top + up);
            b.Triangle(-up, d1 * bottom - up, d0 * bottom - up);
        }
        return Fix(b.Build(top > 0 ? "Cylinder" : "Cone"));
    }

    private static WorldMesh Disc(int seg)
    {
        var b = new MeshBuilder();
        for (var j = 0; j < seg; j++)
        {
            var p0 = 2 * MathF.PI * j / seg;
            var p1 = 2 * MathF.PI * (j + 1) / seg;
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0)) * 0.5f, new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1)) * 0.5f);
        }
        return Fix(b.Build("Disc"), Vector3.UnitY);
    }

    private static WorldMesh Ring(int seg, float inner)
    {
        var b = new MeshBuilder();
        for (var j = 0; j < seg; j++)
        {
            var p0 = 2 * MathF.PI * j / seg;
            var p1 = 2 * MathF.PI * (j + 1) / seg;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            b.Quad(d0 * inner, d0 * 0.5f, d1 * 0.5f, d1 * inner);
        }
        return Fix(b.Build("Ring"), Vector3.UnitY);
    }

    private static WorldMesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0));
        return Fix(b.Build("Quad"), -Vector3.UnitZ);
    }

    /// <summary>
    /// Turns every triangle to face away from the centre (or along <paramref name="facing"/> for flat
    /// shapes), so the winding is right whatever order the corners were listed in.
    /// </summary>
    private static WorldMesh Fix(WorldMesh m, Vector3? facing = null)
    {
        var p = (Vector3[])m.Positions.Clone();
        var n = (Vector3[])m.Normals.Clone();
        for (var i = 0; i < p.Length; i += 3)
        {
            var centre = (p[i] + p[i + 1] + p[i + 2]) / 3f;
            var want = facing ?? centre;
            if (want.LengthSquared() < 1e-10f) continue;
            var normal = Vector3.Normalize(Vector3.Cross(p[i + 2] - p[i], p[i + 1] - p[i]));
            if (Vector3.Dot(normal, want) < 0)
            {
                (p[i + 1], p[i + 2]) = (p[i + 2], p[i + 1]);
                normal = -normal;
            }
            n[i] = n[i + 1] = n[i + 2] = normal;
        }
        return new WorldMesh(m.Name, p, n, m.Colors);
    }
}
