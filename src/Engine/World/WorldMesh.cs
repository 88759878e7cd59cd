using System.Numerics;

namespace Engine;

/// <summary>
/// A triangle mesh as plain data: one position, normal and (optionally) colour per corner, three corners
/// a triangle, counter-clockwise seen from outside. Faces carry their own normals (flat shading). A mesh
/// never changes after it is made; the drawing device uploads it once by its <see cref="Id"/>.
/// </summary>
public sealed class WorldMesh
{
    private static int _nextId;

    public WorldMesh(string name, Vector3[] positions, Vector3[] normals, Color[]? colors = null)
    {
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException("a mesh needs three corners a triangle and one normal (and colour) per corner");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Id = Interlocked.Increment(ref _nextId);
        var c = Vector3.Zero;
        foreach (var p in positions) c += p;
        Center = positions.Length > 0 ? c / positions.Length : Vector3.Zero;
        var r = 0f;
        foreach (var p in positions) r = MathF.Max(r, Vector3.Distance(p, Center));
        Radius = r;
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public int TriangleCount => Positions.Length / 3;
    /// <summary>Centre and radius of a sphere round every corner (culling).</summary>
    public Vector3 Center { get; }
    public float Radius { get; }
}

/// <summary>Collects triangles with flat normals into a <see cref="WorldMesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private bool _hasColor;

    public Color CurrentColor { get; set; } = Color.White;

    public MeshBuilder WithColor(Color c) { CurrentColor = c; _hasColor = true; return this; }

    /// <summary>A triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        var len = n.Length();
        if (len < 1e-12f) return;
        n /= len;
        _p.Add(a); _p.Add(b); _p.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(CurrentColor); _c.Add(CurrentColor); _c.Add(CurrentColor);
    }

    /// <summary>A quad a-b-c-d counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public WorldMesh Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _hasColor ? _c.ToArray() : null);
}
