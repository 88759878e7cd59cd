/*
 * Checks the battle field and the unit models in a headless host, where time passes only when a
 * test calls Step or Advance. FieldTests builds the whole map for each case and then examines
 * scene references, layer collisions, camera poses, portals and drawn output. UnitModelTests needs
 * no map: it puts one hero model on a bare object and checks animator values, speeds, turning and
 * clip events. The waits given in steps are tuned to 30 steps a second, so changing the host's
 * frame time would shift their limits.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Tests.Framework.Resources;

namespace Game.Tests.Battle;

public class FieldTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the host exists before the constructor registers layers
    /// or makes objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;
    public void Dispose() => _host.Dispose();

    public FieldTests()
    {
        // Layers are registered before Build, which receives the host and the resource manager
        // once both are set up.
        StaticSet.RegisterLayers(_host);
        _res = ResTestSupport.MakeRes(withBundles: true);
        // The wall layer is left out of the camera's list, yet walls still take part in
        // collisions, as the layer matrix test shows.
        _res.CameraLayerToAll = [.. StaticSet.LayerNames.Where(n => n != StaticSet.LAYER_MAP_WALL)];
        BattleMap.Build(_host, _res);
    }

    /// <summary>
    /// Read from the static instance on each use, so a test gets the camera of the map just built
    /// for it.
    /// </summary>
    private static CameraController Cam => CameraController.Instance!;

    [Fact]
    public void The_map_fills_every_scene_field_of_the_resource_manager()
    {
        Assert.Equal(3, _res.csPortal.Count);
        Assert.NotNull(_res.csBossPortal);
        // Compares the sequences in order, so swapped start points fail even when the set of
        // positions is the same.
        Assert.Equal(BattleMap.StartPoints, _res.startPointTr.Select(t => t.Position));
        Assert.Equal(5, _res.startPointToRaidMapTr.Count);
        Assert.Equal(5, _res.startPointToPvpMapTr.Count);
        Assert.Equal(5, _res.enemyPointToPvpMapTr.Count);
        Assert.Equal(new Vector3(-92.7f, 0, 17f), _res.dragonPointToRaidMapTr!.Position);
        Assert.Equal(new Vector3(-4, 0, 4), _res.GetViaPos(0, GameMode.Normal, 1));
        Assert.Equal(new Vector3(7.5f, 0, 1.5f), _res.GetViaPos(2, GameMode.Normal, 5));
        Assert.Equal(new Vector3(0, 0, 7), _res.GetViaPos(1, GameMode.Boss, 1));
        Assert.NotNull(_res.heroesTr);
        Assert.NotNull(_res.patTr);
        Assert.NotNull(_res.mapUI!.GetComponent<Engine.Ui.Canvas>());
        // The index must be above 0, so a name that resolves to layer 0 or to a negative index
        // fails.
        foreach (var name in StaticSet.LayerNames) Assert.True(_host.Layers.NameToLayer(name) > 0, name);
        // Catches errors logged while the map was being built that the field checks above would
        // not reveal.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The false rows matter as much as the true ones: a hero's shot must pass through its own side
    /// and the pet, a god effect must reach the ground but ignore the fence, and units must not
    /// collide with enemies.
    /// </summary>
    [Theory]
    [InlineData(StaticSet.LAYER_UNIT_EFFECT, StaticSet.LAYER_ENEMY, true)]
    [InlineData(StaticSet.LAYER_UNIT_EFFECT, StaticSet.LAYER_MAP_WALL, true)]
    [InlineData(StaticSet.LAYER_UNIT_EFFECT, StaticSet.LAYER_UNIT, false)]
    [InlineData(StaticSet.LAYER_UNIT_EFFECT, StaticSet.LAYER_PAT, false)]
    [InlineData(StaticSet.LAYER_ENEMY_EFFECT, StaticSet.LAYER_UNIT, true)]
    [InlineData(StaticSet.LAYER_ENEMY_EFFECT, StaticSet.LAYER_PAT, false)]
    [InlineData(StaticSet.LAYER_GOD_EFFECT, StaticSet.LAYER_MAP, true)]
    [InlineData(StaticSet.LAYER_GOD_EFFECT, StaticSet.LAYER_MAP_WALL, false)]
    [InlineData(StaticSet.LAYER_ENEMY_GOD_EFFECT, StaticSet.LAYER_UNIT, true)]
    [InlineData(StaticSet.LAYER_UNIT, StaticSet.LAYER_ENEMY, false)]
    public void The_layer_matrix_lets_each_effect_touch_only_its_victims_and_the_ground(string a, string b, bool touch) =>
        Assert.Equal(touch, _host.Physics.Matrix.Collides(_host.Layers.NameToLayer(a), _host.Layers.NameToLayer(b)));

    [Fact]
    public void Camera_default_pose_and_the_tap_ray_meets_the_ground_on_the_map_layer()
    {
        Assert.InRange(Cam.screenSizeZ, 11.30f, 11.32f);
        var s = Cam.GetWorldToScreenPoint(new Vector3(0, 0, -8));
        // 360 and 640 are the middle of the 720 by 1280 screen, so the default pose looks straight
        // at the ground point (0, 0, -8).
        Assert.InRange(s.X, 359.5f, 360.5f);
        Assert.InRange(s.Y, 639.5f, 640.5f);
        // The way back: a ray through that same pixel must meet the ground at the point that was
        // projected, or taps would land beside what the player sees.
        var ray = Cam.GenerateRay(new Vector3(360, 640, 0));
        Assert.True(_host.Physics.Raycast(ray, out var hit, 300, _host.Layers.GetMask(StaticSet.LAYER_MAP)));
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 0, -8)) < 0.01f, hit.Point.ToString());
    }

    [Fact]
    public void Fixed_poses_are_exact_and_default_restores_the_creation_pose()
    {
        // The creation pose is saved first, because the fixed poses below overwrite it.
        var pos = Cam.tr!.Position;
        var rot = Cam.tr.Rotation;
        Cam.ActPVP();
        Assert.Equal(new Vector3(-3.16f, 11.31f, 62.98f), Cam.tr.Position);
        Assert.Equal(99.2f, Cam.mainCamera!.FieldOfView);
        // Angles are compared with a tolerance because they are read back from a rotation, while
        // position and field of view must match exactly.
        Assert.True(Vector3.Distance(Cam.tr.EulerAngles, new Vector3(60, 30, 0)) < 1e-3f);
        Cam.ActDragonAppear();
        Assert.Equal(55f, Cam.mainCamera.FieldOfView);
        Assert.True(Vector3.Distance(Cam.tr.EulerAngles, new Vector3(13, 26, 0)) < 1e-3f);
        // A duration of 0 applies at once: the pose is checked without a step in between.
        Cam.ActDefault(0);
        Assert.Equal(pos, Cam.tr.Position);
        Assert.Equal(rot, Cam.tr.Rotation);
        Assert.Equal(60f, Cam.mainCamera.FieldOfView);
    }

    [Fact]
    public void Dragon_focus_glides_with_out_sine_and_a_timed_default_keeps_the_close_up_view_until_it_ends()
    {
        // Gives the glide a known start and sets the field of view to 55, which the second half of
        // the test relies on.
        Cam.ActDragonAppear();
        var from = Cam.tr!.Position;
        var to = new Vector3(-106.64f, 14.31f, -11.6f);
        Cam.ActDragonFocus();
        _host.Step(30);
        // Out-sine is fast at first: halfway through the time, sin(π/4) is about 0.71, so the
        // camera has covered 71 percent of the way, where a linear move would be at 50. The 0.3
        // tolerance absorbs a small timing offset.
        var half = from + (to - from) * MathF.Sin(0.5f * MathF.PI / 2);
        Assert.True(Vector3.Distance(Cam.tr.Position, half) < 0.3f, Cam.tr.Position.ToString());
        _host.Step(31);
        Assert.True(Vector3.Distance(Cam.tr.Position, to) < 1e-3f);

        Cam.ActDefault(2);
        // At 30 steps a second the 2 second return takes 60 steps. After 30 the view must still be
        // 55; after 62 the move is over and 60 is back.
        _host.Step(30);
        Assert.Equal(55f, Cam.mainCamera!.FieldOfView);
        _host.Step(32);
        Assert.Equal(60f, Cam.mainCamera.FieldOfView);
        Assert.True(Vector3.Distance(Cam.tr.Position, Cam.defaultPosition) < 1e-3f);
    }

    [Fact]
    public void The_camera_follows_its_target_only_during_play_and_stays_when_the_target_is_cleared()
    {
        // Reuses an existing data object if there is one, so the test does not add a second.
        var data = VQ_Data.Instance ?? new GameObject("VQ_Data").AddComponent<VQ_Data>();
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(3, 0, 2);
        Cam.TargetTr = hero.Transform;
        // The target is already set, so only the game step can be what holds the camera still
        // here.
        data.gameStep = GameStep.WavePause;
        _host.Step();
        Assert.Equal(BattleMap.CameraPosition, Cam.tr!.Position);
        data.gameStep = GameStep.WavePlay;
        _host.Step();
        // The camera takes the target's x, keeps its own height and stays screenSizeZ behind: for
        // a hero at (3, 0, 2) that is about (3, 11.31, -9.31).
        Assert.True(Vector3.Distance(Cam.tr.Position, new Vector3(3, 11.31f, 2 - Cam.screenSizeZ)) < 1e-3f);
        var at = Cam.tr.Position;
        Cam.TargetTr = null;
        // The hero moves after being released, so a camera that still held the old transform would
        // give itself away.
        hero.Transform.Position = new Vector3(-5, 0, 0);
        _host.Step();
        Assert.Equal(at, Cam.tr.Position);
    }

    [Fact]
    public void A_portal_closes_half_a_second_after_its_particles_stop_unless_it_is_opened_again()
    {
        var portal = _res.csPortal[0];
        portal.ActEnable();
        Assert.True(portal.isEnabled);
        Assert.True(portal.GameObject.ActiveSelf);
        _host.Step(5);
        portal.csPortalCallback!.ActFadeOut();
        _host.Step(40); // the particles die out and the stop is reported
        Assert.False(portal.isEnabled);
        portal.ActEnable();
        // One second is twice the closing delay, so a switch-off left over from the first closing
        // would have happened by now.
        _host.Step(30);
        Assert.True(portal.GameObject.ActiveSelf);

        portal.ActStop();
        Assert.False(portal.isEnabled);
        // Half a second is 15 steps: after 14 the object must still be active, and after 16 it
        // must be off. The isEnabled flag, by contrast, drops at once.
        _host.Step(14);
        Assert.True(portal.GameObject.ActiveSelf);
        _host.Step(2);
        Assert.False(portal.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_unit_template_carries_the_agent_the_body_capsule_and_a_shadow_as_wide_as_the_agent()
    {
        var unit = _res.GetUnit()!;
        Assert.Same(unit.GetComponent<NavAgent>(), unit.nv);
        var body = unit.GetComponent<CapsuleCollider>()!;
        Assert.Equal((unit.nv!.radius, unit.nv.height), (body.Radius, body.Height));
        // A centre at half the height puts the foot of the capsule at the unit's origin, so the
        // body stands on the ground and is not sunk into it.
        Assert.Equal(unit.nv.height / 2, body.Center.Y);
        // The shadow's scale is a width, so it is twice the agent's radius.
        Assert.Equal(2 * unit.nv.radius, unit.shadowTr!.LocalScale.X);
        Assert.NotNull(unit.shadowTr.GetComponent<ModelRenderer>());
    }

    // The pet's set-up doubles its model along x: so made, the model is a round chick, a body as wide as it is
    // deep with a head on top, wings at its sides and a beak in front, not a flat wide shape.
    [Fact]
    public void The_pets_model_under_the_pet_set_up_is_a_round_chick()
    {
        var pet = _res.GetPatModel(1000)!;
        // The test applies the pet set-up's scale itself, since the proportions are only right
        // once x is doubled.
        pet.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        (Vector3 Min, Vector3 Max) Box(string part)
        {
            var r = pet.GetComponentsInChildren<ModelRenderer>().Single(m => m.GameObject.Name == part);
            // Vertices are measured in world space so that the doubled x scale counts; the mesh's
            // own box would come out too narrow.
            var world = r.Mesh!.Positions.Select(p => r.Transform.TransformPoint(p)).ToList();
            return (world.Aggregate(Vector3.Min), world.Aggregate(Vector3.Max));
        }
        var body = Box("Body");
        var head = Box("Head");
        var (wingL, wingR) = (Box("WingL"), Box("WingR"));
        // The body is round: wide as deep (its feet and tail reach a little further).
        var size = body.Max - body.Min;
        // Since x is doubled, the unscaled body has to be about half as wide as it is deep to
        // pass.
        Assert.InRange(size.X / size.Z, 0.8f, 1.25f);
        Assert.InRange(size.Y / size.Z, 0.6f, 1.4f);
        // A head narrower than the body above its middle, and the wings small, one on each side.
        var headSize = head.Max - head.Min;
        Assert.InRange(headSize.X / size.X, 0.5f, 0.95f);
        Assert.True((head.Min.Y + head.Max.Y) / 2 > (body.Min.Y + body.Max.Y) / 2 + 0.2f);
        // The pet stands at the origin, so the sign of x tells the two sides apart.
        Assert.True(wingL.Max.X < 0 && wingR.Min.X > 0);
        Assert.True((wingR.Max - wingR.Min).Y < size.Y / 2);
        // The head reaches forward of the body's front (the beak), like the portrait.
        Assert.True(head.Max.Z > 0.4f, "the head ends at z " + head.Max.Z);
    }

    [Fact]
    public void The_line_up_is_drawn_with_each_hero_inside_the_screen()
    {
        // Records the draw calls, so the test can look up what was drawn and where without a
        // window.
        var rec = new RecordingRenderDevice();
        _host.WorldDevice = rec;
        _host.DrawWorld = true;
        var (heroes, monsters) = FieldLineUp.Build(_res, monsters: 30, effects: 20);
        _host.Step(2);
        Assert.False(rec.SawNonFinite);
        foreach (var h in heroes.Take(5))
        {
            var body = h.Transform.Find("Body")!.GetComponent<ModelRenderer>()!;
            // Mesh, colour and position are matched together, and Single demands that exactly one
            // draw call fits each hero.
            var call = rec.Calls.Single(c => c.Mesh == body.Mesh && c.Color == body.Color && Vector3.Distance(c.World.Translation, body.Transform.Position) < 1e-3f);
            var s = Cam.GetWorldToScreenPoint(call.World.Translation);
            Assert.InRange(s.X, 0, 720);
            Assert.InRange(s.Y, 0, 1280);
        }
        Assert.Equal(30, monsters.Count);
        // The low-poly budget of the units: heroes, pet, 30 monsters and what they wear.
        Cam.mainCamera!.CullingMask = _host.Layers.GetMask(StaticSet.LAYER_UNIT, StaticSet.LAYER_PAT, StaticSet.LAYER_ENEMY, StaticSet.LAYER_EQUIP);
        // The narrowed mask shows only in a newly drawn frame, hence one more step before the
        // triangles are read.
        _host.Step();
        // The lower bound notices models that were not drawn; the upper one holds the budget.
        Assert.InRange(rec.Triangles, 3000, 10000);
    }
}

public class UnitModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Assigning Model is what makes the animator available, so it comes before anim is read. The
    /// model is hero 4's even when a test passes another hero's data.
    /// </summary>
    private (UnitModel Model, Animator Anim) Make()
    {
        var res = ResTestSupport.MakeRes(withBundles: true);
        var unit = new GameObject("unit");
        var model = unit.AddComponent<UnitModel>();
        model.Model = res.GetHeroModel(4);
        return (model, model.anim!);
    }

    /// <summary>
    /// The default attack speed of 1.7 differs from the neutral 1, so a test can tell whether it
    /// was applied.
    /// </summary>
    private static UnitData Data(UnitType type, int no, float aspd = 1.7f) =>
        new() { unitType = type, cfgUnit = new CfgUnit { no = no }, aspd = aspd };

    /// <summary>
    /// The same state can give different values by kind: Skill1 is 50 for a hero but 0 for a normal
    /// monster. A state outside the enum, such as 42, gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(AnimState.Skill1, UnitType.NormalMonster, 0)]
    [InlineData(AnimState.Skill1, UnitType.Hero, 50)]
    [InlineData(AnimState.Skill2, UnitType.EnemyHero, 60)]
    [InlineData(AnimState.Skill2, UnitType.BossMonster, 0)]
    [InlineData(AnimState.Via, UnitType.NormalMonster, 21)]
    [InlineData(AnimState.FlyDown, UnitType.BossMonster, 101)]
    [InlineData((AnimState)42, UnitType.Hero, 0)]
    public void Animator_values_by_state_and_kind(AnimState state, UnitType type, int value) =>
        Assert.Equal(value, UnitModel.GetAnimationIdx(state, Data(type, 1)));

    [Fact]
    public void Speeds_and_parameters_follow_the_state_operations()
    {
        var (model, anim) = Make();
        var hero4 = Data(UnitType.Hero, 4);
        model.AnimIdle(hero4);
        Assert.Equal(10, anim.StateValue);
        anim.speed = 3;
        anim.SetInteger(UnitModel.AnimParameter, 99); // something else moved the parameter
        model.AnimIdle(hero4); // already idle: no parameter, but the speed
        // The surviving 99 proves that a repeated idle leaves the parameter alone, while the speed
        // still goes from 3 back to 1.
        Assert.Equal(99, anim.StateValue);
        Assert.Equal(1f, anim.speed);
        model.AnimSkill(hero4, AnimState.Skill1);
        Assert.Equal((50, 4f), (anim.StateValue, anim.speed));
        // The fourfold speed belongs to hero 4's first skill; hero 2 plays the same state at 1.
        model.AnimSkill(Data(UnitType.Hero, 2), AnimState.Skill1);
        Assert.Equal(1f, anim.speed);
        model.AnimNormalAtk(hero4);
        Assert.Equal((30, 1.7f), (anim.StateValue, anim.speed));
        model.AnimMove(new Vector3(0, 0, 5), Data(UnitType.Hero, 1), 2f, true);
        // A move speed of 2 plays hero 1's clip at 1.8; the rounding removes float noise before
        // the exact comparison.
        Assert.Equal((20, 1.8f), (anim.StateValue, MathF.Round(anim.speed, 3)));
        anim.SetInteger(UnitModel.AnimParameter, 0);
        model.AnimVia(new Vector3(0, 0, 5), hero4, 0, true);
        // Asked twice on purpose: the repeat must leave both value and speed as they were.
        model.AnimVia(new Vector3(0, 0, 5), hero4, 0, true);
        Assert.Equal((21, 1.2f), (anim.StateValue, anim.speed));
    }

    [Fact]
    public void Rotate_model_towards_a_point_or_along_a_joystick_heading()
    {
        var (model, _) = Make();
        model.RotateModel(new Vector3(1, 0, 0), false);
        Assert.InRange(model.modelTr!.EulerAngles.Y, 89.9f, 90.1f);
        var before = model.modelTr.Rotation;
        // The model's own position gives no direction to face, so the rotation must stay exactly
        // as it was.
        model.RotateModel(model.Transform.Position, true);
        Assert.Equal(before, model.modelTr.Rotation);
        // Only the direction counts, not the length: 3 units along -Z is a heading of 180 degrees.
        model.RotateModel(new Vector3(0, 0, -3), true);
        Assert.InRange(model.modelTr.EulerAngles.Y, 179.9f, 180.1f);
    }

    [Fact]
    public void Clip_events_of_the_model_reach_the_relay_handlers_in_subscription_order_headless()
    {
        var (model, _) = Make();
        var relay = model.Model!.GetComponent<AnimEvent>()!;
        var heard = new List<string>();
        relay.OnEventNormalAtkEffectStart += () => heard.Add("a");
        relay.OnEventNormalAtkEffectStart += () => heard.Add("b");
        AnimEvent.AnimEventDelegate never = () => heard.Add("never");
        relay.OnEventNormalAtkEffectEnd -= never; // removing one not subscribed changes nothing
        model.AnimNormalAtk(Data(UnitType.Hero, 4, aspd: 1f));
        // 3.33 s less 0.05 stops just short of a fourth pass, so exactly three pairs are heard.
        _host.Advance(1.11f * 3 - 0.05f); // three passes of the 1.11 s clip
        Assert.Equal(["a", "b", "a", "b", "a", "b"], heard);

        // Hero 4's first skill raises the second skill events that repeat it.
        var ends = 0;
        relay.OnEventSkillAtkEffectEnd2 += () => ends++;
        model.AnimSkill(Data(UnitType.Hero, 4), AnimState.Skill1);
        // At speed 4 the play takes 0.3 s, so 0.5 s covers it in full and would also reveal an
        // extra end event.
        _host.Advance(0.5f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_skill_asked_for_again_from_its_own_end_event_plays_again_in_full_five_times_in_a_row()
    {
        var (model, _) = Make();
        var relay = model.Model!.GetComponent<AnimEvent>()!;
        var hero4 = Data(UnitType.Hero, 4);
        int starts = 0, seconds = 0, ends = 0;
        relay.OnEventSkillAtkEffectStart += () => starts++;
        relay.OnEventSkillAtkEffectStart2 += () => seconds++;
        // As the unit does for skills 40 and 50: the end of one play asks for the next, four times.
        relay.OnEventSkillAtkEffectEnd2 += () => { if (++ends < 5) model.AnimSkill(hero4, AnimState.Skill1); };
        model.AnimSkill(hero4, AnimState.Skill1);
        _host.Advance(4f); // one play lasts 1.2 s / speed 4 = 0.3 s
        // The first play plus four requests from the handler make five. They take 1.5 s, and the
        // rest of the 4 s shows that no sixth one follows.
        Assert.Equal((5, 5, 5), (starts, seconds, ends));
        // Once it holds, the same value asked again restarts it: a new use of the skill.
        model.AnimSkill(hero4, AnimState.Skill1);
        // The end counter is already past 5, so the handler asks for nothing more and this use
        // adds exactly one play.
        _host.Advance(1f);
        Assert.Equal((6, 6), (starts, ends));
    }
}
