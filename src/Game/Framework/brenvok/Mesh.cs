using System.Numerics;
using Engine;
using Engine.Resources;

namespace brenvok;

/// <summary>Triangles with per-corner positions, normals and texture coordinates. Setting a buffer copies it.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private int[] triangles = [];

    public string Name = "";

    public Vector3[] Vertices { get => vertices; set => vertices = (Vector3[])value.Clone(); }
    public Vector3[] Normals { get => normals; set => normals = (Vector3[])value.Clone(); }
    public Vector2[] UV { get => uv; set => uv = (Vector2[])value.Clone(); }
    public int[] Triangles { get => triangles; set => triangles = (int[])value.Clone(); }
}

/// <summary>A picture for a surface: a template copied per user, with its main texture.</summary>
public sealed class Material
{
    public string Name;
    public Sprite? MainTexture;

    public Material(string name) { Name = name; }

    /// <summary>A copy of <paramref name="template"/> that can be changed on its own.</summary>
    public Material(Material template)
    {
        Name = template.Name;
        MainTexture = template.MainTexture;
    }
}

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Shows the object's mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? Material;
}
