using System.Numerics;

namespace brenvok;

/// <summary>
/// The mesh buffers of a tile map: one entry per corner, six per tile (two triangles), so all four
/// arrays share one length.
/// </summary>
public struct MapData
{
    public Vector3[] Vertices;
    public Vector3[] Normals;
    public Vector2[] UV;
    public int[] Triangles;

    public MapData(int length)
    {
        Vertices = new Vector3[length];
        Normals = new Vector3[length];
        UV = new Vector2[length];
        Triangles = new int[length];
    }

    /// <summary>Number of entries in each buffer (0 for a record made without a length).</summary>
    public readonly int Length => Vertices?.Length ?? 0;
}
