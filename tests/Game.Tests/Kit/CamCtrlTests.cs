/*
 * Drives a CamCtrl with scripted finger input on a HeadlessHost and checks where the orthographic
 * camera ends up. A test queues a touch, steps the host one frame so that the TouchController on
 * the rig sees it, and then reads the camera's X and Z. xUnit builds a new test object per test,
 * so host, camera and rig start fresh and Dispose ends the host afterwards. The second class
 * builds its own rigs, for set-ups that must differ before the rig is activated.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Hosting;

namespace Tests.Kit;

public class CamCtrlTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, which runs before the constructor body, so the host exists by
    /// the time the first GameObject is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly OrthoCamera _camera;
    private readonly CamCtrl _cam;
    private readonly TouchController _touch;

    public CamCtrlTests()
    {
        // Window 720 x 1280 and aspect 0.5 give a screen size of 360 x 640 pixels: with 100 pixels per
        // unit the view reaches 1.8 units left and right and 3.2 up and down; the map spans -10..10 both ways.
        _camera = new GameObject("camera").AddComponent<OrthoCamera>();
        _camera.Aspect = 0.5f;
        var rig = new GameObject("rig");
        // The rig stays inactive while its components are added and their fields filled. CamCtrl
        // looks for its camera and works out its bounds on activation, so activating earlier would
        // start it with mainCamera unset.
        rig.SetActive(false);
        _touch = rig.AddComponent<TouchController>();
        _cam = rig.AddComponent<CamCtrl>();
        _cam.mainCamera = _camera;
        _cam.mapSizeW = new Vector2(-1000, 1000);
        _cam.mapSizeH = new Vector2(-1000, 1000);
        _cam.pixelPerUnit = 100;
        rig.SetActive(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the camera, not from the rig: drags move the camera, while a followed target moves
    /// the rig's own transform.
    /// </summary>
    private float X => _camera.Transform.Position.X;
    private float Z => _camera.Transform.Position.Z;

    /// <summary>
    /// Takes one frame per call, so the controller has seen this phase before the next one is
    /// queued.
    /// </summary>
    private void Finger(float x, float y, TouchPhase phase)
    {
        _host.QueueInput(i => i.SetTouch(0, new Vector2(x, y), Vector2.Zero, phase));
        _host.Step();
    }

    /// <summary>
    /// The Ended frame already holds the first glide step, so a drag from 300 to 200 leaves X at
    /// 1.45 and not at 1.
    /// </summary>
    private void Drag(float fromX, float fromY, float toX, float toY)
    {
        Finger(fromX, fromY, TouchPhase.Began);
        Finger(toX, toY, TouchPhase.Moved);
        Finger(toX, toY, TouchPhase.Ended);
    }

    /// <summary>
    /// A bound is the map edge moved inwards by half the view: -10 + 1.8 = -8.2 across and -10 +
    /// 3.2 = -6.8 along the ground.
    /// </summary>
    [Fact]
    public void Bounds_keep_the_view_inside_the_map()
    {
        Assert.Equal(new Vector2(360, 640), _cam.screenSize);
        Assert.Equal(-8.2f, _cam.rivisionSizeW.X, 4);
        Assert.Equal(8.2f, _cam.rivisionSizeW.Y, 4);
        Assert.Equal(-6.8f, _cam.rivisionSizeH.X, 4);
        Assert.Equal(6.8f, _cam.rivisionSizeH.Y, 4);
        Assert.Same(_cam, CamCtrl.Instance);
    }

    /// <summary>
    /// The glide starts from half of the 1 unit move and shrinks by a tenth before each step: 0.45,
    /// 0.405, 0.3645, 0.32805. The endless sum is 0.5 x 0.9 / (1 - 0.9) = 4.5, so the camera rests
    /// near 5.5; the glide stops before the sum is complete, hence the coarser precision there.
    /// </summary>
    [Fact]
    public void Drag_moves_against_the_finger_then_glides_by_tenths_each_physics_step()
    {
        Finger(300, 500, TouchPhase.Began);
        Finger(200, 500, TouchPhase.Moved);
        Assert.Equal(1f, X, 5);
        Assert.Equal(0f, Z);

        // Lifting starts the glide with one step at once: 0.5 x 0.9.
        Finger(200, 500, TouchPhase.Ended);
        Assert.True(_cam.IsGliding);
        Assert.Equal(1.45f, X, 5);

        // A 1/30 s frame holds one 0.02 s physics step, the next frame two.
        _host.Step();
        Assert.Equal(1.45f + 0.405f, X, 5);
        _host.Step();
        Assert.Equal(1.45f + 0.405f + 0.3645f + 0.32805f, X, 4);

        Assert.True(_host.PumpUntil(() => !_cam.IsGliding, 5));
        Assert.Equal(1f + 4.5f, X, 2);
        Assert.False(_cam.IsValidAutoMoved());
        Assert.InRange(_host.Clock.Time, 1.5, 2.0);
    }

    [Fact]
    public void Finger_moving_up_the_screen_moves_the_camera_back_on_the_ground()
    {
        Finger(300, 500, TouchPhase.Began);
        Finger(300, 550, TouchPhase.Moved);
        Assert.Equal(0f, X);
        Assert.Equal(-0.5f, Z, 5);
    }

    [Fact]
    public void Drag_and_glide_stop_at_the_bound()
    {
        // 5 units from the drag and 2.25 from the glide's first step; the rest runs into the bound.
        Drag(600, 500, 100, 500);
        Assert.Equal(7.25f, X, 5);
        Assert.True(_host.PumpUntil(() => !_cam.IsGliding, 5));
        Assert.Equal(8.2f, X, 5);

        // 1100 pixels up the screen would be 11 units back, beyond the bound of 6.8, so Z stops
        // there. The finger keeps its x, so X stays on the bound the first drag reached.
        Drag(100, 100, 100, 1200);
        Assert.Equal(-6.8f, Z, 5);
        Assert.Equal(8.2f, X, 5);
    }

    /// <summary>
    /// The Began phase is enough to end the glide: no move follows it, and five more frames leave X
    /// where that frame put it.
    /// </summary>
    [Fact]
    public void Touching_again_ends_the_glide()
    {
        Drag(300, 500, 200, 500);
        _host.Step();
        Finger(250, 500, TouchPhase.Began);
        float held = X;
        _host.Step(5);
        Assert.False(_cam.IsGliding);
        Assert.Equal(held, X, 5);
    }

    /// <summary>
    /// The glide advances in physics steps of game time. With a scale of 0 ten frames leave X
    /// exactly equal, and IsGliding stays true because the glide is held, not ended.
    /// </summary>
    [Fact]
    public void Paused_game_time_holds_the_glide()
    {
        Drag(300, 500, 200, 500);
        _host.Clock.TimeScale = 0f;
        float held = X;
        _host.Step(10);
        Assert.Equal(held, X);
        Assert.True(_cam.IsGliding);
    }

    /// <summary>
    /// A lock taken in mid-touch lasts until that touch ends. The 100 pixel move and its glide are
    /// dropped, and the Ended phase clears isLock, so the next drag works without an unlocking
    /// call.
    /// </summary>
    [Fact]
    public void Lock_spends_the_current_touch()
    {
        Finger(300, 500, TouchPhase.Began);
        _cam.LockOn();
        Finger(200, 500, TouchPhase.Moved);
        Finger(200, 500, TouchPhase.Ended);
        Assert.Equal(0f, X);
        Assert.False(_cam.isLock);

        Drag(300, 500, 200, 500);
        Assert.NotEqual(0f, X);
    }

    /// <summary>
    /// Setting TargetTr ends the glide at once, before another frame runs. The rig then takes the
    /// target's X and Z, with screenSizeZ added to Z, and keeps Y at 0 although the target stands
    /// at 7.
    /// </summary>
    [Fact]
    public void Target_stops_drags_and_glides_and_the_rig_follows_it()
    {
        Drag(300, 500, 200, 500);
        var target = new GameObject("target").Transform;
        target.LocalPosition = new Vector3(3, 7, 4);
        _cam.TargetTr = target;
        Assert.False(_cam.IsGliding);
        float held = X;

        Drag(300, 500, 100, 500);
        _host.Step(3);
        Assert.Equal(held, X);
        Assert.Equal(new Vector3(3, 0, 4 + _cam.screenSizeZ), _cam.Transform.LocalPosition);

        target.LocalPosition = new Vector3(-2, 0, 1);
        _host.Step();
        Assert.Equal(new Vector3(-2, 0, 1 + _cam.screenSizeZ), _cam.Transform.LocalPosition);
    }

    /// <summary>
    /// Switches both the component and its GameObject off and on, since either could attach the
    /// touch handlers again. 100 pixels giving exactly 1 unit shows that the move was applied once.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_again_keeps_one_subscription()
    {
        _cam.Enabled = false;
        Drag(300, 500, 200, 500);
        Assert.Equal(0f, X);

        _cam.Enabled = true;
        _cam.Enabled = false;
        _cam.Enabled = true;
        _cam.Transform.GameObject.SetActive(false);
        _cam.Transform.GameObject.SetActive(true);
        Finger(300, 500, TouchPhase.Began);
        Finger(200, 500, TouchPhase.Moved);
        Assert.Equal(1f, X, 5);
    }
}

public class CamCtrlSetupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// No frame is stepped here, so the bounds must be ready as soon as the rig is activated.
    /// pixelPerUnit keeps its default; the expected 10 and 3.2 rest on that being 100. The depth
    /// offset shifts both ends alike, so the range stays 13.6 units long.
    /// </summary>
    [Fact]
    public void Tilted_camera_keeps_its_depth_offset_in_the_ground_bounds()
    {
        var camera = new GameObject("camera").AddComponent<OrthoCamera>();
        camera.Aspect = 0.5f;
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.Rotation = Transform.FromEuler(new Vector3(45, 0, 0));
        var rig = new GameObject("rig");
        rig.SetActive(false);
        rig.AddComponent<TouchController>();
        var cam = rig.AddComponent<CamCtrl>();
        cam.mainCamera = camera;
        cam.mapSizeH = new Vector2(-1000, 1000);
        rig.SetActive(true);

        // The offset divides by the cosine of the rotation's x component, not of the angle.
        float expected = -10f / MathF.Cos(camera.Transform.Rotation.X);
        Assert.Equal(expected, cam.screenSizeZ, 5);
        Assert.Equal(-10f + 3.2f + expected, cam.rivisionSizeH.X, 4);
        Assert.Equal(10f - 3.2f + expected, cam.rivisionSizeH.Y, 4);
    }

    /// <summary>
    /// The error comes from activating the rig without a camera. The touches that follow check that
    /// a drag is then harmless, and mainCamera staying null shows that no substitute is picked up.
    /// </summary>
    [Fact]
    public void Missing_camera_is_logged_and_drags_do_nothing()
    {
        var rig = new GameObject("rig");
        rig.SetActive(false);
        rig.AddComponent<TouchController>();
        var cam = rig.AddComponent<CamCtrl>();
        rig.SetActive(true);
        _host.QueueInput(i => i.SetTouch(0, new Vector2(300, 500), Vector2.Zero, TouchPhase.Began));
        _host.Step();
        _host.QueueInput(i => i.SetTouch(0, new Vector2(100, 500), Vector2.Zero, TouchPhase.Moved));
        _host.Step();
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("mainCamera", StringComparison.Ordinal));
        Assert.Null(cam.mainCamera);
    }
}
