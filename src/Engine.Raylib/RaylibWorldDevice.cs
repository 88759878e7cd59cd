using System.Numerics;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D world through raylib with depth testing: each mesh is uploaded once (by its id) and drawn
/// with its world matrix inside the camera's perspective, lit by one directional light plus ambient in a
/// small shader (flat per face, since the meshes carry face normals). The viewport is the camera's
/// rectangle of the letterboxed reference space. Every call must come from the window's thread.
/// </summary>
public sealed unsafe class RaylibWorldDevice : IWorldDevice, IDisposable
{
    /// <summary>The lighting shader's sources (the frame replay bench draws with the same).</summary>
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform float diffuse;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float light = ambient + diffuse * max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 rgb = mix(base.rgb * light, base.rgb, unlit);
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Func<Letterbox> _letterbox;
    // By mesh id, with the mesh held weakly: the copy of a mesh nothing uses any more (a rebuilt scene's
    // models) is unloaded by the next sweep.
    private readonly Dictionary<int, (Raylib_cs.Mesh Mesh, WeakReference<Engine.WorldMesh> Owner)> _uploaded = new();
    private readonly List<int> _dead = new();
    private long _nextSweep;
    private Shader _shader;
    private Material _material;
    private bool _ready;
    private bool _failed;
    private int _unlitLoc, _lightLoc, _ambientLoc, _diffuseLoc;
    private Matrix4x4 _savedProjection, _savedModelview;
    private bool _inWorld;

    /// <summary>The light's direction (from the upper left front) and its ambient and diffuse parts.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public float Ambient { get; set; } = 0.45f;
    public float Diffuse { get; set; } = 0.55f;

    /// <summary>Meshes uploaded so far.</summary>
    public int UploadedMeshes => _uploaded.Count;
    /// <summary>Draw calls and triangles of the last world pass.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public RaylibWorldDevice(Func<Letterbox> letterbox) { _letterbox = letterbox; }

    private bool EnsureReady()
    {
        if (_ready) return true;
        if (_failed) return false;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (_shader.Id == 0 || !Raylib_cs.Raylib.IsShaderValid(_shader))
        {
            _failed = true;
            Log.Error("The world shader could not be built; the world is not drawn");
            return false;
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(_shader, "matModel");
        _unlitLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "unlit");
        _lightLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _ambientLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
        _diffuseLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "diffuse");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _ready = true;
        return true;
    }

    public void BeginWorld(in WorldView view)
    {
        if (!EnsureReady()) return;
        Rlgl.DrawRenderBatchActive();
        var now = Environment.TickCount64;
        if (now >= _nextSweep)
        {
            _nextSweep = now + 5000;
            ReleaseUnused();
        }
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();

        var lb = _letterbox();
        var v = view.Viewport;
        // The viewport in window pixels (GL counts rows from the bottom of the framebuffer).
        var topLeft = lb.ToWindow(new Vector2(v.X, v.YMax));
        var x = (int)MathF.Round(topLeft.X);
        var w = (int)MathF.Round(v.Width * lb.Scale);
        var h = (int)MathF.Round(v.Height * lb.Scale);
        var yTop = (int)MathF.Round(topLeft.Y);
        var fbh = Raylib_cs.Raylib.GetRenderHeight();
        var sh = Raylib_cs.Raylib.GetScreenHeight();
        var scale = sh > 0 ? (float)fbh / sh : 1f;
        Rlgl.Viewport((int)(x * scale), (int)((sh - yTop - h) * scale), (int)(w * scale), (int)(h * scale));

        if (view.SkyTop is { } top && view.SkyHorizon is { } horizon) DrawSky(top, horizon);

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewRightHanded));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var dir = LightDirection;
        Raylib_cs.Raylib.SetShaderValue(_shader, _lightLoc, dir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _ambientLoc, Ambient, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _diffuseLoc, Diffuse, ShaderUniformDataType.Float);
        DrawCalls = 0;
        Triangles = 0;
        _inWorld = true;
    }

    /// <summary>A vertical gradient over the viewport, drawn before anything else of the camera.</summary>
    private static void DrawSky(Engine.Color top, Engine.Color horizon)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        var t = RaylibRenderDevice.ToRl(top);
        var b = RaylibRenderDevice.ToRl(horizon);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex2f(0, 0);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex2f(1, 0);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A); Rlgl.Vertex2f(1, 1);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A); Rlgl.Vertex2f(0, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawMesh(Engine.WorldMesh mesh, in Matrix4x4 world, Engine.Color color, DrawFlags flags)
    {
        if (!_inWorld || mesh.TriangleCount == 0) return;
        if (!RecordingRenderDevice.Finite(world)) return;
        var rl = Upload(mesh);
        var translucent = (flags & DrawFlags.Translucent) != 0;
        if (translucent) Rlgl.DisableDepthMask();
        if ((flags & DrawFlags.TwoSided) != 0) Rlgl.DisableBackfaceCulling();
        float unlit = (flags & DrawFlags.Unlit) != 0 ? 1f : 0f;
        Raylib_cs.Raylib.SetShaderValue(_shader, _unlitLoc, unlit, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderDevice.ToRl(color);
        Raylib_cs.Raylib.DrawMesh(rl, _material, Matrix4x4.Transpose(world));
        if (translucent) Rlgl.EnableDepthMask();
        if ((flags & DrawFlags.TwoSided) != 0) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    public void EndWorld()
    {
        if (!_inWorld) return;
        _inWorld = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>Unloads the meshes whose owners were collected; returns how many.</summary>
    public int ReleaseUnused()
    {
        _dead.Clear();
        foreach (var (id, e) in _uploaded)
            if (!e.Owner.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            var mesh = _uploaded[id].Mesh;
            UploadedVertices -= mesh.VertexCount;
            Raylib_cs.Raylib.UnloadMesh(mesh);
            _uploaded.Remove(id);
        }
        return _dead.Count;
    }

    /// <summary>Corners of the meshes uploaded now.</summary>
    public long UploadedVertices { get; private set; }

    /// <summary>
    /// Hands the mesh to the graphics card straight from its own arrays. Nothing is kept on this side: the
    /// game's mesh holds the corners already, and a copy here would stay as long as the upload (with
    /// software drawing the driver keeps a third copy in this process too).
    /// </summary>
    private Raylib_cs.Mesh Upload(Engine.WorldMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh.Id, out var e)) return e.Mesh;
        var n = mesh.Positions.Length;
        var m = new Raylib_cs.Mesh(n, mesh.TriangleCount);
        Raylib_cs.Color[]? colors = null;
        if (mesh.Colors is { } source)
        {
            colors = new Raylib_cs.Color[n];
            for (var i = 0; i < n; i++) colors[i] = RaylibRenderDevice.ToRl(source[i]);
        }
        fixed (Vector3* positions = mesh.Positions)
        fixed (Vector3* normals = mesh.Normals)
        fixed (Raylib_cs.Color* cs = colors)
        {
            m.Vertices = (float*)positions;
            m.Normals = (float*)normals;
            m.Colors = (byte*)cs;
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            // Drawing uses the uploaded buffers only; unloading frees what these point at, which is now nothing.
            m.Vertices = null;
            m.Normals = null;
            m.Colors = null;
        }
        _uploaded[mesh.Id] = (m, new WeakReference<Engine.WorldMesh>(mesh));
        UploadedVertices += n;
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _uploaded.Values) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
        _uploaded.Clear();
        UploadedVertices = 0;
        if (_ready)
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
            _ready = false;
        }
    }
}
