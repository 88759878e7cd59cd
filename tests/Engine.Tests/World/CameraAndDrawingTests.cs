/*
 * Tests how the engine maps world points to the screen and back, how transforms turn in its
 * left-handed frame, and what a step of the host hands to a render device. The projection tests
 * read a Camera directly and need no step. The drawing tests put a RecordingRenderDevice in the
 * host, switch DrawWorld on, build objects, call Step and then read the recorded calls. Those
 * belong to the latest step alone, so a step's checks must come before the next one.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.World;

public class CameraAndDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the objects, layers
    /// or log of another; Dispose then closes that test's host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pitched 45 degrees down, the line of sight drops as fast as it advances: from 11.31 up it
    /// meets the ground 11.31 further along z, at -19.31 + 11.31 = -8. The expected numbers of
    /// several tests rest on this pose, so changing it means working them out again.
    /// </summary>
    private Camera DefaultCamera()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 11.31f, -19.31f);
        go.Transform.EulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60;
        return cam;
    }

    [Fact]
    public void Default_pose_maps_the_look_at_point_to_the_centre_and_rays_back_to_the_ground()
    {
        var cam = DefaultCamera();
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, -8));
        Assert.InRange(s.X, 359.5f, 360.5f);
        Assert.InRange(s.Y, 639.5f, 640.5f);
        Assert.InRange(s.Z, 15.99f, 16.0f); // sqrt(2) x 11.31

        var ray = cam.ScreenPointToRay(new Vector3(360, 640, 0));
        // Solves Origin.Y + t x Direction.Y = 0 for the ground plane; it needs a ray that is not
        // level, which the downward pitch gives.
        var t = -ray.Origin.Y / ray.Direction.Y;
        var ground = ray.GetPoint(t);
        Assert.True(Vector3.Distance(ground, new Vector3(0, 0, -8)) < 0.01f, ground.ToString());

        // The point is level with the camera and 10.69 behind it, so its depth along the view is
        // -10.69 x 0.7071 = -7.56; the sign of Z is what tells a caller that X and Y are of no
        // use.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 11.31f, -30)).Z < 0); // behind the rig

        // A point on the left edge of the view at the look-at depth: x = -tan(30) * aspect * depth.
        var depth = s.Z;
        var halfWidth = MathF.Tan(MathF.PI / 6) * (720f / 1280f) * depth;
        // The Z given here is a depth along the view, the same quantity WorldToScreenPoint
        // returned in s.Z, so the two calls undo each other. The half width comes to 0.57735 x
        // 0.5625 x 15.995 = 5.19.
        var left = cam.ScreenToWorldPoint(new Vector3(0, 640, depth));
        Assert.InRange(left.X, -halfWidth - 0.01f, -halfWidth + 0.01f);
        Assert.InRange(cam.WorldToScreenPoint(left).X, -0.5f, 0.5f);
    }

    [Fact]
    public void Screen_points_follow_the_camera_when_its_rig_moves_or_turns_and_when_its_view_widens()
    {
        // The camera sits in a rig at the origin looking along +z, 90 degrees wide (tangent 1), on the
        // 720 x 1280 screen (aspect 0.5625); its view matrix is kept between reads.
        var rig = new GameObject("Rig");
        // The camera's own transform is never written below, only its parent's, so a kept view
        // matrix has to notice changes further up. The read before each change matters too:
        // without it there would be no old matrix to go stale.
        var go = new GameObject("Cam", parent: rig.Transform);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90;
        var point = new Vector3(0, 0, 10);
        Assert.Equal(360f, cam.WorldToScreenPoint(point).X, 3);
        // the rig steps 5 right: the point lies 5 left, x = 360 (1 - 5 / (10 x 0.5625))
        rig.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(40f, cam.WorldToScreenPoint(point).X, 3);
        // 60 degrees wide (tangent 0.57735): 360 (1 - 5 / (10 x 0.57735 x 0.5625))
        cam.FieldOfView = 60;
        // The result lies left of the screen and is expected as it is: off-screen points are not
        // clamped to 0.
        Assert.Equal(-194.256f, cam.WorldToScreenPoint(point).X, 2);
        // the rig turns half round: the point is behind the camera
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(cam.WorldToScreenPoint(point).Z < 0);
    }

    [Fact]
    public void Look_rotation_and_rotate_follow_the_left_handed_frame()
    {
        // In this frame a positive turn about Y takes +z towards +x, so looking along +x is a yaw
        // of 90.
        var q = Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        var go = new GameObject("t");
        go.Transform.Rotation = q;
        Assert.InRange(go.Transform.EulerAngles.Y, 89.9f, 90.1f);
        // Rotate adds to the present rotation: 90 + 90 = 180, which faces -z. Replacing the
        // rotation would leave the object facing +x.
        go.Transform.Rotate(Vector3.UnitY, 90);
        Assert.True(Vector3.Distance(go.Transform.Forward, new Vector3(0, 0, -1)) < 1e-4f);
        go.Transform.LookAt(new Vector3(0, 0, 5));
        Assert.True(Vector3.Distance(go.Transform.Forward, Vector3.UnitZ) < 1e-4f);
    }

    [Fact]
    public void Recording_device_keeps_the_visible_meshes_with_their_world_matrices_and_no_non_finite_number()
    {
        var cam = DefaultCamera();
        var rec = new RecordingRenderDevice();
        _host.WorldDevice = rec;
        _host.DrawWorld = true;
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(0, 1, -8);
        var ra = ModelRenderer.AddShape(a, ShapeKind.Box, Color.Red);
        var behind = new GameObject("behind");
        behind.Transform.Position = new Vector3(0, 1, -40); // behind the camera: culled, never NaN
        ModelRenderer.AddShape(behind, ShapeKind.Sphere, Color.Blue);
        var nan = new GameObject("nan");
        nan.Transform.Position = new Vector3(float.NaN, 0, 0);
        ModelRenderer.AddShape(nan, ShapeKind.Sphere, Color.Green);
        _host.Step();

        // One call out of three renderers shows that both the culled mesh and the one with a NaN
        // position were left out before reaching the device.
        var call = Assert.Single(rec.Calls);
        Assert.Same(ra.Mesh, call.Mesh);
        Assert.Equal(new Vector3(0, 1, -8), call.World.Translation);
        Assert.False(rec.SawNonFinite);
        var s = cam.WorldToScreenPoint(call.World.Translation);
        Assert.InRange(s.X, 0, 720);
        Assert.InRange(s.Y, 0, 1280);

        // Layers: a camera that does not show layer 5 draws nothing of it.
        a.Layer = 5;
        // All bits but bit 5 are set, so the box is hidden by its layer alone; it has not moved
        // out of view.
        cam.CullingMask = ~(1u << 5);
        _host.Step();
        Assert.Empty(rec.Calls);

        // With drawing off nothing is recorded.
        _host.DrawWorld = false;
        // Showing all layers again leaves DrawWorld as the one reason for the empty list.
        cam.CullingMask = uint.MaxValue;
        _host.Step();
        Assert.Empty(rec.Calls);
    }

    /// <summary>
    /// The objects are made in the reverse of the order they must be drawn in, so creation order
    /// cannot pass. Depths along the view are about 14.6 for near, 21.7 for solid and 25.2 for far:
    /// the solid goes first although far lies behind it, then far (white, R = 1), then near (black,
    /// R = 0).
    /// </summary>
    [Fact]
    public void Translucent_meshes_and_particles_come_after_solid_ones_farthest_first()
    {
        DefaultCamera();
        var rec = new RecordingRenderDevice();
        _host.WorldDevice = rec;
        _host.DrawWorld = true;
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(0, 0, -10);
        ModelRenderer.AddShape(near, ShapeKind.Disc, Color.Black.WithAlpha(0.3f));
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(0, 0, 5);
        ModelRenderer.AddShape(far, ShapeKind.Disc, Color.White.WithAlpha(0.3f));
        var solid = new GameObject("solid");
        solid.Transform.Position = new Vector3(0, 0, 0);
        ModelRenderer.AddShape(solid, ShapeKind.Box, Color.Red);
        _host.Step();
        Assert.Equal(Color.Red, rec.Calls[0].Color);
        Assert.Equal(1f, rec.Calls[1].Color.R);
        Assert.Equal(0f, rec.Calls[2].Color.R);
    }

    [Fact]
    public void Layer_names_resolve_and_an_unknown_name_is_an_error_not_layer_zero()
    {
        var n = _host.Layers.Register("Unit");
        Assert.Equal(n, _host.Layers.NameToLayer("Unit"));
        Assert.Equal("Unit", _host.Layers.LayerToName(n));
        // The failed lookup has two effects, the -1 returned here and the error entry looked for
        // on the next line.
        Assert.Equal(-1, _host.Layers.NameToLayer("Nope"));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Nope"));
        // The unknown name must be skipped, not shifted: C# takes a shift count modulo 32, so 1u
        // << -1 would quietly set bit 31.
        Assert.Equal(1u << n, _host.Layers.GetMask("Unit", "Nope"));
    }

    [Fact]
    public void Shapes_are_closed_solids_facing_outwards()
    {
        foreach (var kind in new[] { ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Capsule, ShapeKind.Cylinder, ShapeKind.Cone })
        {
            var m = ShapeLibrary.Current.Get(kind, 2f);
            // Positions are read as plain triples, one triangle after another, with Normals
            // running alongside.
            for (var i = 0; i < m.Positions.Length; i += 3)
            {
                var c = (m.Positions[i] + m.Positions[i + 1] + m.Positions[i + 2]) / 3;
                // Which winding counts as outward is set by the order of these operands; swapping
                // them flips the sign of both checks. Comparing with the centroid c works because
                // these shapes surround the origin, so c itself points outwards.
                var wound = Vector3.Cross(m.Positions[i + 2] - m.Positions[i], m.Positions[i + 1] - m.Positions[i]);
                Assert.True(Vector3.Dot(wound, c) >= -1e-6f, $"{kind} triangle {i / 3} faces inwards");
                // The strict comparison also rejects a triangle of no area, whose cross product is
                // zero.
                Assert.True(Vector3.Dot(m.Normals[i], wound) > 0);
            }
        }
        // Equal arguments have to give the same mesh object, not merely an equal one.
        Assert.Same(ShapeLibrary.Current.Get(ShapeKind.Sphere), ShapeLibrary.Current.Get(ShapeKind.Sphere));
    }

    [Fact]
    public void A_light_adds_only_its_glow_and_a_preview_camera_draws_at_its_canvas()
    {
        var main = DefaultCamera();
        var rec = new RecordingRenderDevice();
        _host.WorldDevice = rec;
        _host.DrawWorld = true;
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 1, -8);
        ModelRenderer.AddShape(box, ShapeKind.Box, Color.Red);
        var lamp = new GameObject("lamp");
        lamp.Transform.Position = new Vector3(1, 1, -8);
        var light = lamp.AddComponent<Light>();
        _host.Step();
        // One call for the box and two for the light, although the lamp object carries no mesh.
        Assert.Equal(3, rec.Calls.Count);
        Assert.Equal(Color.Red, rec.Calls[0].Color);
        Assert.All(rec.Calls.Skip(1), c => Assert.True(c.Flags.HasFlag(DrawFlags.Translucent)));
        light.Enabled = false;
        _host.Step();
        Assert.Single(rec.Calls);

        // A camera kept for a screen's model preview draws only its layer, just before that canvas.
        var previewLayer = _host.Layers.Register("Preview");
        var model = new GameObject("model") { Layer = previewLayer };
        model.Transform.Position = new Vector3(0, 0, 100);
        ModelRenderer.AddShape(model, ShapeKind.Sphere, Color.Blue);
        main.CullingMask = ~(1u << previewLayer);
        var pcam = new GameObject("preview").AddComponent<Camera>();
        pcam.Transform.Position = new Vector3(0, 0, 97);
        pcam.CullingMask = 1u << previewLayer;
        pcam.CanvasOrder = 40;
        pcam.Viewport = new Engine.Hosting.RectF(100, 100, 200, 300);
        _host.Step();
        // The single call is the red box seen by the main camera.
        Assert.Single(rec.Calls); // no canvas of order 40 yet: the preview does not draw
        Engine.Ui.Canvas.CreateRoot("Hero screen", 40, _host);
        _host.Step();
        Assert.Equal(2, rec.Views.Count);
        // Views follow drawing order: the main camera's is at 0 and the preview's at 1, which is
        // why the blue model is also the last call.
        Assert.Equal(new Engine.Hosting.RectF(100, 100, 200, 300), rec.Views[1].Viewport);
        Assert.Equal(Color.Blue, rec.Calls[^1].Color);
    }
}
