using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Resources;
using Game.Battle;
using Game.Framework;

namespace Bench;

/// <summary>The battle scene of the world benchmarks: the map, 5 heroes, the pet, 30 monsters and 20 effects.</summary>
internal static class WorldScene
{
    public static void Build(GameHost host)
    {
        StaticSet.RegisterLayers(host);
        var res = new GameObject(host, "VQ_Res").AddComponent<VQ_Res>();
        foreach (var name in VQ_Res.BundleNames)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "BundleFiles", "Android", name);
            if (AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var b, out _)) res.bundleDict[name] = b!;
        }
        res.CameraLayerToAll = [.. StaticSet.LayerNames.Where(n => n != StaticSet.LAYER_MAP_WALL)];
        BattleMap.Build(host, res);
        FieldLineUp.Build(res, monsters: 30, effects: 20);
    }
}

/// <summary>
/// The engine's own work for one world frame (culling, world matrices, sorting and draw submission) into
/// the recording device, without a window or a driver.
/// </summary>
[MemoryDiagnoser]
public class WorldDrawBench
{
    private HeadlessHost _host = null!;
    private RecordingRenderDevice _rec = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        WorldScene.Build(_host);
        _rec = new RecordingRenderDevice();
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int EngineWorldPass()
    {
        _rec.BeginFrame();
        _host.World.Draw(_rec);
        _rec.EndFrame();
        return _rec.Calls.Count;
    }
}

/// <summary>
/// The same scene in the real window: one frame of the engine's world pass through raylib beside a
/// minimal raw raylib loop that draws the same meshes with the same matrices and material. Needs a
/// display (a virtual one will do).
/// </summary>
public class WorldWindowBench
{
    private DesktopHost? _host;
    private RecordingRenderDevice _rec = null!;
    private Raylib_cs.Mesh[] _meshes = [];
    private Matrix4x4[] _worlds = [];
    private Raylib_cs.Material _material;

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.TryOpen(new DesktopHostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "world-bench"), Audio = false, EchoLog = false }, out var failure)
            ?? throw new InvalidOperationException("no window: " + failure);
        _host.TargetFrameRate = 0;
        WorldScene.Build(_host);
        _host.RunOneFrame();
        // What the engine drew, converted once for the raw loop.
        _rec = new RecordingRenderDevice();
        _rec.BeginFrame();
        _host.World.Draw(_rec);
        _rec.EndFrame();
        var uploaded = new Dictionary<int, Raylib_cs.Mesh>();
        _meshes = _rec.Calls.Select(c =>
        {
            if (uploaded.TryGetValue(c.Mesh.Id, out var m)) return m;
            m = Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
            m = new Raylib_cs.Mesh(c.Mesh.Positions.Length, c.Mesh.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            var v = m.VerticesAs<Vector3>();
            var n = m.NormalsAs<Vector3>();
            for (var i = 0; i < c.Mesh.Positions.Length; i++) { v[i] = c.Mesh.Positions[i]; n[i] = c.Mesh.Normals[i]; }
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            uploaded[c.Mesh.Id] = m;
            return m;
        }).ToArray();
        _worlds = _rec.Calls.Select(c => Matrix4x4.Transpose(c.World)).ToArray();
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        var view = _rec.Views[0];
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Raylib_cs.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewRightHanded));
        Raylib_cs.Rlgl.EnableDepthTest();
        for (var i = 0; i < _meshes.Length; i++) Raylib_cs.Raylib.DrawMesh(_meshes[i], _material, _worlds[i]);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame()
    {
        var render = _host!.RaylibRender;
        render.BeginFrame(_host.ClearColor);
        _host.World.Draw(_host.RaylibWorld);
        render.EndFrame();
    }
}
