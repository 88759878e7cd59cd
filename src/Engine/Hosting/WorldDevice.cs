using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Where the 3D world is drawn: one pass per camera between <see cref="BeginWorld"/> and
/// <see cref="EndWorld"/>, inside the frame and before the canvases. Meshes are data the device may
/// upload once by their id; the world matrix places them; depth testing decides what is in front.
/// </summary>
public interface IWorldDevice
{
    void BeginWorld(in WorldView view);
    /// <param name="flags">How to draw it (lit, translucent, both sides).</param>
    void DrawMesh(WorldMesh mesh, in Matrix4x4 world, Color color, DrawFlags flags);
    void EndWorld();
}

[Flags]
public enum DrawFlags
{
    None = 0,
    Unlit = 1,
    Translucent = 2,
    TwoSided = 4,
}

/// <summary>One recorded mesh draw.</summary>
public readonly record struct WorldDrawCall(WorldMesh Mesh, Matrix4x4 World, Color Color, DrawFlags Flags, int ViewIndex);

/// <summary>
/// Keeps the last frame's world draw calls (mesh, world matrix, colour and the camera's view) so that
/// tests check what would be drawn without a window.
/// </summary>
public sealed class RecordingRenderDevice : IWorldDevice
{
    private readonly List<WorldDrawCall> _calls = new();
    private readonly List<WorldView> _views = new();
    private readonly List<WorldDrawCall> _pending = new();
    private readonly List<WorldView> _pendingViews = new();
    private long _frame = -1;

    public IReadOnlyList<WorldDrawCall> Calls => _calls;
    public IReadOnlyList<WorldView> Views => _views;
    public int Triangles { get; private set; }

    /// <summary>Set when a matrix or colour with a NaN or infinite number reached the device.</summary>
    public bool SawNonFinite { get; private set; }

    /// <summary>Set by the host at the start of each frame's world pass.</summary>
    public void BeginFrame()
    {
        _pending.Clear();
        _pendingViews.Clear();
    }

    public void EndFrame()
    {
        _calls.Clear();
        _calls.AddRange(_pending);
        _views.Clear();
        _views.AddRange(_pendingViews);
        Triangles = 0;
        foreach (var c in _calls) Triangles += c.Mesh.TriangleCount;
        _frame++;
    }

    public void BeginWorld(in WorldView view)
    {
        if (!Finite(view.WorldToCamera)) SawNonFinite = true;
        _pendingViews.Add(view);
    }

    public void DrawMesh(WorldMesh mesh, in Matrix4x4 world, Color color, DrawFlags flags)
    {
        if (!Finite(world) || !float.IsFinite(color.R + color.G + color.B + color.A)) SawNonFinite = true;
        _pending.Add(new WorldDrawCall(mesh, world, color, flags, _pendingViews.Count - 1));
    }

    public void EndWorld() { }

    public static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24
                       + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}
