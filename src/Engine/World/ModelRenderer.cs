using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh at its object's world matrix, in a colour, on its object's layer. Translucent renderers
/// are drawn after the solid ones, farthest first, without writing depth.
/// </summary>
public class ModelRenderer : Behaviour
{
    public WorldMesh? Mesh;
    /// <summary>The coarser mesh used from <see cref="ShapeLibrary.FarDistance"/> on, if any.</summary>
    public WorldMesh? FarMesh;
    public Color Color = Color.White;
    /// <summary>Drawn without light (shadows, glows, particles, the ground's markings).</summary>
    public bool Unlit;
    /// <summary>Drawn on both sides (flat shapes seen from below).</summary>
    public bool TwoSided;
    /// <summary>Translucent renderers draw after solid ones; set automatically when the colour's alpha is below one.</summary>
    public bool Translucent => Color.A < 0.999f;
    /// <summary>Solid overlays drawn after the solid pass in this order (ground markings over the ground).</summary>
    public int SortOrder;

    protected override void OnEnable() => Host.World.Register(this);
    protected override void OnDisable() => Host.World.Unregister(this);

    /// <summary>A renderer of a library shape.</summary>
    public static ModelRenderer AddShape(GameObject go, ShapeKind kind, Color color, float aspect = 2f)
    {
        var r = go.AddComponent<ModelRenderer>();
        var lib = go.Host.Statics.Get<ShapeLibrary>();
        r.Mesh = lib.Get(kind, aspect);
        if (kind is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.HalfSphere)
            r.FarMesh = lib.Get(kind, aspect, far: true);
        r.Color = color;
        r.TwoSided = kind is ShapeKind.Disc or ShapeKind.Ring or ShapeKind.Quad;
        return r;
    }
}

/// <summary>
/// A light the effects switch on and off. It never changes the shading of other objects: when enabled
/// the world pass adds a soft glow disc of its colour round it.
/// </summary>
public class Light : Behaviour
{
    public Color Color = new(1f, 0.9f, 0.6f, 1f);
    /// <summary>Radius of the glow in metres.</summary>
    public float Range = 2f;
    public float Intensity = 1f;

    protected override void OnEnable() => Host.World.Register(this);
    protected override void OnDisable() => Host.World.Unregister(this);
}

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
