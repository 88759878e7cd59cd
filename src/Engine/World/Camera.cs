using System.Numerics;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// A camera: its pose is its object's transform (looking along +z, y up), a vertical field of view, near
/// and far planes, a viewport rectangle in the 720 x 1280 reference space (y up), the layers it shows and
/// its drawing order. Screen points are reference-space x, y with z the distance along the view axis
/// (negative behind the camera).
/// </summary>
public class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 300f;
    /// <summary>The area it draws into, in reference units; the whole screen by default.</summary>
    public RectF Viewport = new(0, 0, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    /// <summary>The layers shown (bit per layer).</summary>
    public uint CullingMask = uint.MaxValue;
    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth;
    /// <summary>
    /// When set, the camera draws just before the canvas of this sorting order instead of before every
    /// canvas (a model preview inside a screen).
    /// </summary>
    public int? CanvasOrder;
    /// <summary>The sky behind the world: colour at the top of the viewport and at the horizon; none leaves the frame's clear colour.</summary>
    public Color? SkyTop, SkyHorizon;

    protected override void OnEnable() => Host.World.Register(this);
    protected override void OnDisable() => Host.World.Unregister(this);

    public float Aspect => Viewport.Height <= 0 ? 1f : Viewport.Width / Viewport.Height;

    // The view matrix is kept while the camera's chain of transforms stands (every screen point of every
    // board reads it, several times a frame per unit), and the half-angle tangent while the field of view does.
    private long _viewOf = -1;
    private Matrix4x4 _worldToCamera;
    private float _tanOf, _tanHalf;
    private bool _tanKnown;

    /// <summary>World to camera space (x right, y up, z forward along the view).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var of = Transform.ChainVersion;
            if (of == _viewOf) return _worldToCamera;
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            _worldToCamera = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
            _viewOf = of;
            return _worldToCamera;
        }
    }

    private float TanHalf
    {
        get
        {
            var fov = FieldOfView;
            if (_tanKnown && fov == _tanOf) return _tanHalf;
            _tanHalf = MathF.Tan(Math.Clamp(fov, 0.01f, 179f) * MathF.PI / 360f);
            _tanOf = fov;
            _tanKnown = true;
            return _tanHalf;
        }
    }

    /// <summary>The reference-space point of a world position; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        var z = c.Z;
        var t = TanHalf;
        // Behind the camera the point is mirrored, as the projection does; z tells callers to skip it.
        var dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var nx = c.X / (dz * t * Aspect);
        var ny = c.Y / (dz * t);
        var v = Viewport;
        return new Vector3(v.X + v.Width * (0.5f + nx * 0.5f), v.Y + v.Height * (0.5f + ny * 0.5f), z);
    }

    /// <summary>The ray from the camera through a reference-space point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = Viewport;
        var nx = (screen.X - v.X) / v.Width * 2f - 1f;
        var ny = (screen.Y - v.Y) / v.Height * 2f - 1f;
        var t = TanHalf;
        var local = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    /// <summary>The world point at a reference-space point and a distance z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = Viewport;
        var nx = (screen.X - v.X) / v.Width * 2f - 1f;
        var ny = (screen.Y - v.Y) / v.Height * 2f - 1f;
        var t = TanHalf;
        var local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>What the drawing device needs of this camera this frame.</summary>
    public WorldView GetView() => new(WorldToCamera, FieldOfView, Aspect, NearClipPlane, FarClipPlane, Viewport,
        Transform.Position, Transform.Rotation, SkyTop, SkyHorizon);

    /// <summary>Whether a sphere can be seen at all (in front and inside the four side planes).</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, WorldToCamera);
        if (c.Z + radius < NearClipPlane || c.Z - radius > FarClipPlane) return false;
        var ty = TanHalf;
        var tx = ty * Aspect;
        // Distance to each side plane through the eye.
        var sx = 1f / MathF.Sqrt(1 + tx * tx);
        var sy = 1f / MathF.Sqrt(1 + ty * ty);
        if ((c.X - c.Z * tx) * sx > radius || (-c.X - c.Z * tx) * sx > radius) return false;
        if ((c.Y - c.Z * ty) * sy > radius || (-c.Y - c.Z * ty) * sy > radius) return false;
        return true;
    }
}

/// <summary>
/// A camera's view for the drawing device: world to camera (x right, y up, z forward), the perspective
/// and the viewport in reference units.
/// </summary>
public readonly record struct WorldView(Matrix4x4 WorldToCamera, float FieldOfView, float Aspect, float Near, float Far,
    RectF Viewport, Vector3 Position, Quaternion Rotation, Color? SkyTop, Color? SkyHorizon)
{
    /// <summary>
    /// World to the right-handed eye space of OpenGL-style devices (looking down -z): the camera space
    /// with z turned round.
    /// </summary>
    public Matrix4x4 ViewRightHanded => WorldToCamera * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfView(
        Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f, Aspect, Near, Far);
}
