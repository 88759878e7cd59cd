using System.Numerics;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// The host's 3D world: its cameras, renderers, lights and particle systems, the layer names, and the
/// world pass that hands each camera's visible meshes to the drawing device. Drawing never changes the
/// state of the game: it reads transforms and colours only.
/// </summary>
public sealed class WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ModelRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<(float Distance, WorldMesh Mesh, Matrix4x4 World, Color Color, DrawFlags Flags)> _late = new();
    private readonly List<(int Order, WorldMesh Mesh, Matrix4x4 World, Color Color, DrawFlags Flags)> _overlay = new();

    public LayerRegistry Layers { get; } = new();
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<ModelRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Register(Camera c) { if (!_cameras.ContainsSame(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.RemoveSame(c);
    internal void Register(ModelRenderer r) => _renderers.Add(r);
    internal void Unregister(ModelRenderer r) => _renderers.RemoveSame(r);
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.RemoveSame(l);
    internal void Register(ParticleSystem p) { if (!_particles.ContainsSame(p)) _particles.Add(p); }
    internal void Unregister(ParticleSystem p) => _particles.RemoveSame(p);

    /// <summary>Advances every playing particle system by the frame's game time.</summary>
    internal void SimulateParticles(float dt)
    {
        // a kept copy, not a new array each frame: a system may start or stop others as it runs
        var walk = _particleWalk;
        walk.Clear();
        walk.AddRange(_particles);
        for (var i = 0; i < walk.Count; i++)
            if (walk[i].IsActiveAndEnabled) walk[i].Simulate(dt);
        walk.Clear();
    }

    private readonly List<ParticleSystem> _particleWalk = new();

    /// <summary>Draws the cameras that draw before the canvases (or, with an order, the ones drawn at that canvas).</summary>
    public void Draw(IWorldDevice device, int? canvasOrder = null)
    {
        // A kept list, ordered by depth with ties in the order the cameras were added (a stable insertion
        // sort over the handful of cameras): the window draws every frame.
        var cams = _drawCameras;
        cams.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled || c.CanvasOrder != canvasOrder) continue;
            var i = cams.Count;
            while (i > 0 && cams[i - 1].Depth > c.Depth) i--;
            cams.Insert(i, c);
        }
        for (var i = 0; i < cams.Count; i++) DrawCamera(device, cams[i]);
    }

    private readonly List<Camera> _drawCameras = new();

    /// <summary>Whether any camera draws at this canvas order.</summary>
    public bool HasCameraAt(int canvasOrder)
    {
        foreach (var c in _cameras)
            if (c.CanvasOrder == canvasOrder && c.IsActiveAndEnabled) return true;
        return false;
    }

    private void DrawCamera(IWorldDevice device, Camera cam)
    {
        var view = cam.GetView();
        if (!RecordingRenderDevice.Finite(view.WorldToCamera) || !float.IsFinite(view.FieldOfView)) return;
        device.BeginWorld(view);
        var mask = cam.CullingMask;
        var camPos = view.Position;
        _late.Clear();
        _overlay.Clear();
        foreach (var r in _renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || (mask & (1u << (r.GameObject.Layer & 31))) == 0 || !r.IsActiveAndEnabled) continue;
            var world = r.Transform.LocalToWorld;
            if (!RecordingRenderDevice.Finite(world)) continue;
            var center = Vector3.Transform(mesh.Center, world);
            var scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
            if (!cam.MaySee(center, mesh.Radius * scale)) continue;
            var distance = Vector3.Distance(center, camPos);
            if (r.FarMesh != null && (distance > ShapeLibrary.FarDistance || mesh.Radius * scale < ShapeLibrary.TinyRadius)) mesh = r.FarMesh;
            var flags = (r.Unlit ? DrawFlags.Unlit : 0) | (r.TwoSided ? DrawFlags.TwoSided : 0);
            if (r.Translucent) _late.Add((distance, mesh, world, r.Color, flags | DrawFlags.Translucent));
            else if (r.SortOrder != 0) _overlay.Add((r.SortOrder, mesh, world, r.Color, flags));
            else device.DrawMesh(mesh, world, r.Color, flags);
        }
        if (_overlay.Count > 0)
        {
            _overlay.Sort((a, b) => a.Order.CompareTo(b.Order));
            foreach (var o in _overlay) device.DrawMesh(o.Mesh, o.World, o.Color, o.Flags);
        }

        var lib = cam.Host.Statics.Get<ShapeLibrary>();
        var quad = lib.Get(ShapeKind.Quad);
        var disc = lib.Get(ShapeKind.Disc);
        var facing = Matrix4x4.CreateFromQuaternion(view.Rotation);
        foreach (var p in _particles)
        {
            if (!p.IsActiveAndEnabled || (mask & (1u << (p.GameObject.Layer & 31))) == 0) continue;
            foreach (var part in p.Particles)
            {
                var pos = p.WorldPosition(part);
                var size = p.SizeAt(part);
                if (size <= 0 || !cam.MaySee(pos, size)) continue;
                var world = Matrix4x4.CreateScale(size) * facing * Matrix4x4.CreateTranslation(pos);
                _late.Add((Vector3.Distance(pos, camPos), quad, world, p.ColorAt(part), DrawFlags.Unlit | DrawFlags.Translucent | DrawFlags.TwoSided));
            }
        }
        foreach (var l in _lights)
        {
            if (!l.IsActiveAndEnabled || (mask & (1u << (l.GameObject.Layer & 31))) == 0) continue;
            var pos = l.Transform.Position;
            if (!float.IsFinite(pos.X + pos.Y + pos.Z) || !cam.MaySee(pos, l.Range)) continue;
            // A flat glow on the ground under the light and a faint halo facing the camera.
            var ground = Matrix4x4.CreateScale(l.Range * 2, 1, l.Range * 2) * Matrix4x4.CreateTranslation(pos.X, 0.03f, pos.Z);
            var glow = l.Color.WithAlpha(0.28f * Math.Clamp(l.Intensity, 0, 2));
            var d = Vector3.Distance(pos, camPos);
            _late.Add((d + 0.01f, disc, ground, glow, DrawFlags.Unlit | DrawFlags.Translucent | DrawFlags.TwoSided));
            var halo = Matrix4x4.CreateScale(l.Range) * facing * Matrix4x4.CreateTranslation(pos);
            _late.Add((d, quad, halo, l.Color.WithAlpha(0.12f * Math.Clamp(l.Intensity, 0, 2)), DrawFlags.Unlit | DrawFlags.Translucent | DrawFlags.TwoSided));
        }
        if (_late.Count > 0)
        {
            _late.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var t in _late) device.DrawMesh(t.Mesh, t.World, t.Color, t.Flags);
        }
        device.EndWorld();
    }
}
