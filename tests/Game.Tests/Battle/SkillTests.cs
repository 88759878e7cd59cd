/*
 * Drives unit skills and the god's skills through a BattleWorld, partly by calling the decision,
 * effect and fire methods directly and partly by queued pointer input. Learn, Dummy, GiveGod,
 * BoostOn, Range and Drag set up the skill, the target, the boost or the touch. A test then steps
 * the host and reads cool-downs, hit points, active effects or GodFireLog, which records god
 * casts, taps and meteor landings. Order matters in the set-up: a god skill has to be given before
 * its button is used, and a touch left down by Drag has to be ended by the test that asked for it.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Tests.Battle;

/// <summary>Unit skills and cool-downs, skill effects, the god's tap and skills, automatic fire and the joystick, on the battle world.</summary>
public class SkillTests
{
    /// <summary>
    /// Builds a learned skill from the configuration row, with the row's own maximum cool-down. A
    /// coolTime of 0 means ready to cast, and level 0 stands for a skill that is not learned.
    /// </summary>
    private static Skill Learn(BattleWorld w, int no, int lv = 5, float coolTime = 0f)
    {
        var row = w.Data.cfgSkills[no];
        return new Skill { cfgSkill = row, lv = lv, maxCoolTime = row.maxCoolTime, coolTime = coolTime };
    }

    /// <summary>A monster that stands still (its AI off) at a point, with hit points no test fight wears down.</summary>
    private static Unit Dummy(BattleWorld w, Vector3 at, bool tough = true)
    {
        // The position is written again after the AI and the navigation are stopped, so the
        // monster stands exactly at the point asked for. With tough off it keeps its spawned hit
        // points, which lets the boss test set its own.
        var m = w.SpawnMonster(100, at)!;
        m.SetAI(false);
        m.nv!.isStopped = true;
        m.tr.Position = at;
        if (tough) m.csUnitData.hp = m.csUnitData.maxHp = System.Numerics.BigInteger.Pow(10, 30);
        return m;
    }

    /// <summary>
    /// Effects are switched off when they end, so only components whose object and parents are all
    /// active count as live ones.
    /// </summary>
    private static List<T> Active<T>(BattleWorld w) where T : Component =>
        w.Host.Scene.FindObjectsOfType<T>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// The first pair differs only in level: a learned skill goes from 3 to 2 in a second, level 0
    /// stays at 3. The second pair differs only in the step: a player fight holds cool-downs until
    /// the wave plays.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, GameStep.WaveEnd, 5, 2f)]
    [InlineData(GameMode.Normal, GameStep.WaveEnd, 0, 3f)]
    [InlineData(GameMode.PVP_5VS5, GameStep.WaveEnd, 5, 3f)]
    [InlineData(GameMode.PVP_5VS5, GameStep.WavePlay, 5, 2f)]
    public void Cool_downs_count_down_a_tenth_every_tenth_of_a_second_where_the_mode_lets_them(GameMode mode, GameStep step, int lv, float after)
    {
        using var w = new BattleWorld();
        var hero = w.Heroes[1];
        var skill = Learn(w, 10, lv, coolTime: 3f);
        hero.csUnitSkill.SetHeroSkill(skill);
        w.Data.gameMode = mode;
        w.Data.gameStep = step;
        w.Simulate(1f);
        // The margins are uneven on purpose of the tick size: from 3, ten ticks give 2.0 and
        // eleven give 1.9, both accepted, while nine give 2.1 and fail.
        Assert.InRange(skill.coolTime, after - 0.15f, after + 0.05f);
    }

    [Fact]
    public void A_reused_unit_gets_a_fresh_cool_down_routine_at_its_next_start()
    {
        using var w = new BattleWorld();
        var hero = w.Heroes[1];
        var skill = Learn(w, 10, coolTime: 3f);
        hero.csUnitSkill.SetHeroSkill(skill);
        // Switching the object off ends the routine and clears its handle, while the skill keeps
        // its remaining 3 seconds. StartAI has to start a new routine, or the value would still be
        // 3 after the second simulated below.
        hero.GameObject.SetActive(false);
        Assert.Null(hero.csUnitSkill.CoolTimeCoroutine);
        hero.GameObject.SetActive(true);
        hero.StartAI(AnimState.Idle);
        w.Simulate(1f);
        Assert.InRange(skill.coolTime, 1.85f, 2.05f);
    }

    /// <summary>
    /// Heroes 1 and 3 differ in order. With both skills ready hero 1 takes its first and hero 3 its
    /// second; hero 3 falls back to the first only while the second cools. Cooling or unlearned
    /// skills are passed over, and with none left the method returns false.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5, true, true, AnimState.Skill1)]
    [InlineData(1, 0, 5, true, true, AnimState.Skill2)]
    [InlineData(3, 5, 5, true, true, AnimState.Skill2)]
    [InlineData(3, 5, 5, true, false, AnimState.Skill1)]
    [InlineData(2, 5, 5, false, false, null)]
    [InlineData(2, 0, 0, true, true, null)]
    public void The_decision_takes_the_first_ready_learned_skill_in_the_heros_order(int heroNo, int lv1, int lv2, bool ready1, bool ready2, AnimState? expected)
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[heroNo];
        // Skill numbers follow the hero's number: hero 3 gets 30 and 31. An unready skill has 5
        // seconds left.
        hero.csUnitSkill.SetHeroSkill(Learn(w, heroNo * 10, lv1, ready1 ? 0f : 5f));
        hero.csUnitSkill.SetHeroSkill(Learn(w, heroNo * 10 + 1, lv2, ready2 ? 0f : 5f));
        // One metre ahead keeps the target within reach, so the result depends on level, cool-down
        // and order alone.
        hero.csTargetUnit = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 1f));
        var before = hero.csUnitModel!.animState;
        bool took = hero.AISKill();
        Assert.Equal(expected != null, took);
        // Without a castable skill the animation state must be the one read before the call.
        Assert.Equal(expected ?? before, hero.csUnitModel.animState);
        if (expected == null) return;
        // the shout: the skill's name in the yellow bubble
        var chosen = expected == AnimState.Skill1 ? hero.csUnitSkill.heroSkill1! : hero.csUnitSkill.heroSkill2!;
        Assert.True(hero.csUnitBoard!.talkBox!.GameObject.ActiveSelf);
        Assert.Equal(chosen.cfgSkill.GetName() + "!", hero.csUnitBoard.talkText!.Text);
    }

    [Fact]
    public void A_ready_skill_with_the_target_out_of_reach_walks_toward_it()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[1];
        hero.csUnitSkill.SetHeroSkill(Learn(w, 10));
        hero.csTargetUnit = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 25f));
        // The decision returns true here too, although nothing is cast: walking into reach counts
        // as having acted, and the state is Move instead of a skill state.
        Assert.True(hero.AISKill());
        Assert.Equal(AnimState.Move, hero.csUnitModel!.animState);
    }

    [Theory]
    [InlineData(510, false)]
    [InlineData(500, true)]
    [InlineData(509, true)]
    public void A_boss_uses_its_skill_at_half_its_hit_points_or_below(int permille, bool fires)
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        // The spawned monster is turned into a boss by its unit type; its hit points are set
        // below, so it is not made tough.
        var boss = Dummy(w, new Vector3(0f, 0f, 10f), tough: false);
        boss.csUnitData.unitType = UnitType.BossMonster;
        var skill = Learn(w, 10001, 1);
        boss.csUnitSkill.monsterSkill = skill;
        boss.csUnitData.maxHp = 1_000_000;
        // Multiplying before dividing keeps the integer result exact: 509 per mille of 1,000,000
        // is 509,000. Exactly half, 500,000, already fires, and 510,000 does not.
        boss.csUnitData.hp = boss.csUnitData.maxHp * permille / 1000;
        var state = boss.csUnitModel!.animState;
        Assert.Equal(fires, boss.AISKill());
        // The boss's cool-down starts inside the decision itself and its animation state is left
        // alone, whereas a hero changes to a skill state and its cool-down restarts later, from
        // the clip.
        Assert.Equal(fires ? skill.maxCoolTime : 0f, skill.coolTime);
        Assert.Equal(state, boss.csUnitModel.animState);
    }

    [Fact]
    public void A_hero_in_a_wave_casts_its_ready_skill_the_clip_restarts_the_cool_down_and_the_effect_hurts()
    {
        using var w = new BattleWorld();
        var hero = w.Heroes[2];
        var skill = Learn(w, 21);
        hero.csUnitSkill.SetHeroSkill(skill);
        // The other heroes and the pet are kept from acting, so damage to the monster can be put
        // down to hero 2.
        foreach (var h in w.Heroes.Values) if (h != hero) h.isAI = false;
        w.Pat!.isAI = false;
        var m = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 4f));
        var hp0 = m.csUnitData.hp;
        w.Play();
        // The skill starts ready at 0, so the first positive cool-down marks the moment the clip
        // restarted it.
        Assert.True(w.RunUntil(() => skill.coolTime > 0f, 3f));
        // Up to two tenths may already have been counted off by the time the value is read.
        Assert.InRange(skill.coolTime, skill.maxCoolTime - 0.2f, skill.maxCoolTime);
        w.Simulate(1.5f);
        Assert.True(m.csUnitData.hp < hp0);
        Assert.DoesNotContain(hero.csUnitModel!.animState, new[] { AnimState.Skill1, AnimState.Skill2 });
    }

    /// <summary>Frame times (from the cast) at which the effect's explosion count rose, and when it was gone.</summary>
    private static (List<double> Beats, double Gone) Watch(BattleWorld w, UnitSkillEffect fx, float seconds)
    {
        // Times are measured from this call, so the method has to be called right after the cast,
        // before any step. It keeps stepping after the effect has gone, so a late burst would
        // still be counted, and Gone stays -1 if the effect never ends.
        double t0 = w.Host.Clock.Time;
        var beats = new List<double>();
        int seen = 0;
        double gone = -1;
        // A burst that happened inside the cast itself is entered at time 0, before the first
        // frame.
        if (fx.explosions > seen) { for (; seen < fx.explosions; seen++) beats.Add(0); }
        for (int f = 0; f < seconds * 30; f++)
        {
            w.Host.Step();
            // Adds one entry for each explosion, so two in the same frame give two equal times and
            // none is lost.
            for (; seen < fx.explosions; seen++) beats.Add(w.Host.Clock.Time - t0);
            if (gone < 0 && !fx.GameObject.ActiveSelf) gone = w.Host.Clock.Time - t0;
        }
        return (beats, gone);
    }

    [Fact]
    public void Effect_21_bursts_at_once_and_every_half_second_and_is_gone_by_2_2_seconds()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[2];
        var m = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 4f));
        var hp0 = m.csUnitData.hp;
        hero.csTargetUnit = m;
        hero.MakeSkillEffect(Learn(w, 21));
        var fx = Active<UnitSkillEffect>(w).Single(e => e.cfgEffect.no == 21);
        var (beats, gone) = Watch(w, fx, 3f);
        Assert.Equal(5, beats.Count);
        // Beats are expected at 0, 0.5, 1.0, 1.5 and 2.0 seconds. The 0.05 above covers the frame
        // of about 0.033 s in which a beat is noticed.
        for (int i = 0; i < 5; i++) Assert.InRange(beats[i], i * 0.5 - 0.01, i * 0.5 + 0.05);
        Assert.InRange(gone, 2.19, 2.27);
        Assert.True(m.csUnitData.hp < hp0);
    }

    [Fact]
    public void In_a_player_fight_an_area_whose_caster_died_goes_at_its_next_beat_without_bursting()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[2];
        var m = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 4f));
        hero.csTargetUnit = m;
        // The mode is switched before the cast, so the effect belongs to a player fight from its
        // start and is listed in the battle's effects.
        w.Data.gameMode = GameMode.PVP_5VS5;
        hero.MakeSkillEffect(Learn(w, 21));
        var fx = Active<UnitSkillEffect>(w).Single(e => e.cfgEffect.no == 21);
        Assert.Contains(fx, w.Data.effects);
        // At 0.2 s only the immediate burst has happened; the next is due at 0.5 s.
        w.Simulate(0.2f);
        Assert.Equal(1, fx.explosions);
        hero.csUnitData.hp = 0;
        hero.ActDie();
        // Brings the effect to 0.6 s, past the beat at 0.5 s. That beat finds the caster dead,
        // ends the effect and takes it off the list, so the explosion count stays at 1.
        w.Simulate(0.4f);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(1, fx.explosions);
        Assert.DoesNotContain(fx, w.Data.effects);
    }

    [Fact]
    public void Effect_41_falls_onto_its_target_then_bursts_every_fifth_of_a_second_until_0_62_seconds_after_the_contact()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[4];
        var m = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, 4f));
        hero.csTargetUnit = m;
        hero.MakeSkillEffect(Learn(w, 41));
        var fx = Active<UnitSkillEffect>(w).Single(e => e.cfgEffect.no == 41);
        // The effect starts about 15 above the ground, read before any step moves it.
        Assert.InRange(fx.Transform.Position.Y, 14.9f, 15.1f);
        var (beats, gone) = Watch(w, fx, 2.5f);
        Assert.Equal(4, beats.Count);
        // The first burst marks the contact. Later times are taken relative to it, so the length
        // of the fall does not matter: bursts follow at 0.2, 0.4 and 0.6 s and the effect goes at
        // about 0.62 s.
        double tc = beats[0];
        Assert.True(tc > 0.2, "it falls before it bursts");
        for (int i = 1; i < 4; i++) Assert.InRange(beats[i] - tc, i * 0.2 - 0.01, i * 0.2 + 0.05);
        Assert.InRange(gone - tc, 0.61, 0.7);
    }

    [Fact]
    public void A_skill_without_a_buff_number_buffs_nobody_and_a_recast_buff_only_lengthens()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var hero = w.Heroes[3];
        var noBuff = Learn(w, 31);
        // Buff number 0 means the skill carries no buff. The second Learn below looks the row up
        // again, and the test relies on that one still having its buff number.
        noBuff.cfgSkill.buffNo = 0;
        hero.MakeSkillEffect(noBuff);
        Assert.False(hero.csUnitData.IsExistBuff(3));
        var skill = Learn(w, 31);
        hero.MakeSkillEffect(skill);
        Assert.True(hero.csUnitData.IsExistBuff(3));
        Assert.True(w.Pat!.csUnitData.IsExistBuff(3), "effect 31 outside player fights lands on the pet too");
        // The buff texts are counted before and after the second cast with no step in between, so
        // a new text for a buff that is already running would show as a higher count.
        int pops = w.Host.Scene.FindObjectsOfType<BuffText>().Count(b => b.GameObject.ActiveInHierarchy);
        hero.MakeSkillEffect(skill);
        Assert.Equal(pops, w.Host.Scene.FindObjectsOfType<BuffText>().Count(b => b.GameObject.ActiveInHierarchy));
    }

    // ----------------------------------------------------------------------------------------------------
    // The god
    // ----------------------------------------------------------------------------------------------------

    private static JoyStick Joy(BattleWorld w) =>
        OpenScreens.Main?.csCommander?.csJoyStick ?? throw new InvalidOperationException("the main screen has no joystick");

    /// <summary>
    /// The god must own the skill before the buttons are refreshed, because the refresh reads the
    /// god's skills; a button refreshed first would not know the new one.
    /// </summary>
    private static Skill GiveGod(BattleWorld w, int no)
    {
        var s = Learn(w, no);
        w.Data.csGod!.AddSkill(s);
        // as a learned skill's reply does: the main screen's god buttons take the god's skills again
        OpenScreens.Main?.UpdateGodSkills();
        return s;
    }

    [Fact]
    public void Five_meteors_land_one_every_0_3_seconds_within_half_a_metre_of_the_aim()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var skill = GiveGod(w, 101);
        var joy = Joy(w);
        var aim = new Vector3(2f, 0f, 6f);
        // The chosen button index tells FireGodSkill which skill to cast, so it has to be set
        // first. The true argument marks the aim as a point in the world; false, as in the tests
        // with a camera ray, marks it as a screen position.
        joy.skillBtnIdx = 0;
        joy.FireGodSkill(aim, true);
        // No frame has passed, so the full cool-down shows that the cast itself starts it and does
        // not wait for the first landing.
        Assert.Equal(skill.maxCoolTime, skill.coolTime);
        Assert.True(OpenScreens.Main!.IsCoolTimeGodSkill(0));
        w.Simulate(3f);
        var landings = GodFireLog.Current.landings;
        Assert.Equal(5, landings.Count);
        for (int i = 1; i < 5; i++) Assert.InRange(landings[i].Time - landings[i - 1].Time, 0.26, 0.34); // within a frame of 0.3 s
        // The spread of half a metre is checked on X and Z separately, with 0.05 to spare.
        Assert.All(landings, l =>
        {
            Assert.InRange(l.Pos.X, aim.X - 0.55f, aim.X + 0.55f);
            Assert.InRange(l.Pos.Z, aim.Z - 0.55f, aim.Z + 0.55f);
        });
    }

    [Fact]
    public void The_area_of_skill_102_hits_who_stands_in_it_at_every_beat_and_drops_the_dead()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        GiveGod(w, 102);
        var at = new Vector3(-3f, 0f, 8f);
        var m = Dummy(w, at);
        var hp0 = m.csUnitData.hp;
        var joy = Joy(w);
        // Index 1 selects skill 102 although this test gave the god no 101.
        joy.skillBtnIdx = 1;
        joy.FireGodSkill(at, true);
        var area = Active<GodSkillEffect>(w).Single(e => e.cfgEffect.no == 102);
        w.Simulate(1.0f);
        Assert.Equal(3, area.hits); // the first beat comes before the first contact: 0.3, 0.6, 0.9
        Assert.True(m.csUnitData.hp < hp0);
        Assert.True(m.csUnitData.IsExistBuff(5));
        m.csUnitData.hp = 0;
        m.ActDie();
        w.Simulate(0.4f);
        // The 0.4 s take the area past its beat at 1.2 s. The dead monster is no longer struck, so
        // the count stays at 3, and it has been removed from the collision list.
        Assert.Equal(3, area.hits);
        Assert.Empty(area.collList!);
    }

    [Fact]
    public void Skill_103_buffs_the_live_heroes_and_the_pet_but_skips_a_dead_hero()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        GiveGod(w, 103);
        var dead = w.Heroes[5];
        // Hit points go to 0 before ActDie, so the unit is dead by both measures when the buff is
        // handed out.
        dead.csUnitData.hp = 0;
        dead.ActDie();
        var joy = Joy(w);
        joy.skillBtnIdx = 2;
        joy.FireGodSkill(Vector3.Zero, true);
        // The expected value is the comparison itself: true for heroes 1 to 4 and false for the
        // fallen hero 5.
        foreach (var (no, h) in w.Heroes) Assert.Equal(no != 5, h.csUnitData.IsExistBuff(2));
        Assert.True(w.Pat!.csUnitData.IsExistBuff(2));
    }

    [Fact]
    public void A_tap_is_a_camera_ray_onto_the_ground_and_a_ray_into_the_sky_does_nothing()
    {
        using var w = new BattleWorld();
        w.Play();
        var cam = CameraController.Instance!;
        var ground = new Vector3(2f, 0f, 4f);
        // Projecting a known ground point to the screen and tapping there must lead back to the
        // same point, within 0.05.
        var screen = cam.GetWorldToScreenPoint(ground);
        JoyStick.FireTapAttack(new Vector3(screen.X, screen.Y, 0f), false);
        var fires = GodFireLog.Current.fires;
        var tap = Assert.Single(fires);
        Assert.Equal(100, tap.SkillNo);
        Assert.InRange(Vector3.Distance(tap.Point, ground), 0f, 0.05f);
        Assert.Single(Active<GodEffect>(w));
        // the camera looks up: its ray meets no ground
        var camTr = cam.mainCamera!.Transform;
        // The pose is kept and put back before the mode changes, so the last tap has ground under
        // it again and is refused for the player fight alone.
        var pose = camTr.Rotation;
        camTr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        JoyStick.FireTapAttack(new Vector3(360f, 900f, 0f), false);
        Assert.Single(fires);
        camTr.Rotation = pose;
        w.Data.gameMode = GameMode.PVP_5VS5;
        JoyStick.FireTapAttack(new Vector3(screen.X, screen.Y, 0f), false);
        Assert.Single(fires);
    }

    [Fact]
    public void A_god_skill_whose_ray_meets_nothing_makes_no_effect_but_still_cools_down_and_counts()
    {
        using var w = new BattleWorld();
        w.Play();
        // the buttons follow the god's skills in order: 102 is the second button
        GiveGod(w, 101);
        var skill = GiveGod(w, 102);
        var camTr = CameraController.Instance!.mainCamera!.Transform;
        // Turns the camera upward so that the ray from the screen point finds no ground to aim at.
        camTr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        var joy = Joy(w);
        joy.skillBtnIdx = 1;
        joy.FireGodSkill(new Vector3(360f, 900f, 0f), false);
        Assert.Empty(Active<GodSkillEffect>(w));
        // The cool-down and the log entry come with the cast, not with the effect, so a cast into
        // the sky is spent all the same.
        Assert.Equal(skill.maxCoolTime, skill.coolTime);
        Assert.Equal(102, Assert.Single(GodFireLog.Current.fires).SkillNo);
    }

    [Fact]
    public void A_tap_hits_the_live_units_it_touches()
    {
        using var w = new BattleWorld();
        w.Data.gameStep = GameStep.WaveEnd;
        var m = Dummy(w, new Vector3(0f, 0f, 6f));
        var hp0 = m.csUnitData.hp;
        JoyStick.FireTapAttack(m.tr.Position, true);
        // The hit is not expected at once: the tap's effect needs a few frames to touch the
        // monster.
        w.Simulate(0.2f);
        Assert.True(m.csUnitData.hp < hp0);
    }

    /// <summary>
    /// Puts godCoolTime 600 seconds beyond a full cool-down from the server time, which IsAutoBuff
    /// reads as a running boost. The assertion stops a test here if that rule changes. Setting
    /// godCoolTime to 0 ends the boost.
    /// </summary>
    private static void BoostOn(BattleWorld w)
    {
        w.Data.serverTime = 100_000;
        w.Data.Ad.godCoolTime = 100_000 + GameUtil.BoostCoolDownSeconds + 600;
        Assert.True(GameUtil.IsAutoBuff());
    }

    /// <summary>A still shooter (hero 1, selected) aiming at a still monster straight ahead, edge to edge at the given gap.</summary>
    private static Unit Range(BattleWorld w, float gap)
    {
        foreach (var h in w.Heroes.Values) h.isAI = false;
        w.Pat!.isAI = false;
        var hero = w.Heroes[1];
        w.Select(1);
        // Repeated after Select, so the shooter stands still whatever selecting does to its AI.
        hero.isAI = false;
        var m = Dummy(w, hero.tr.Position + new Vector3(0f, 0f, gap + hero.nv!.radius + 0f));
        // The monster's radius is known only once it is spawned, so it is moved a second time. The
        // gap runs between the edges: with a gap of 3 and radii of 0.5 each, the centres are 4
        // apart.
        m.tr.Position = hero.tr.Position + new Vector3(0f, 0f, gap + hero.nv.radius + m.nv!.radius);
        hero.csTargetUnit = m;
        return m;
    }

    [Fact]
    public void Automatic_fire_casts_101_then_102_then_103_a_second_apart_then_taps_every_fifth_of_a_second()
    {
        using var w = new BattleWorld();
        foreach (var no in new[] { 101, 102, 103 }) GiveGod(w, no);
        Range(w, 3f);
        BoostOn(w);
        w.Play();
        var commander = OpenScreens.Main!.csCommander!;
        commander.SetGodAutoController(true);
        // With a second between steps the casts come at about 0, 1 and 2 s and the taps begin at 3
        // s. The remaining 0.9 s hold about five taps at 0.2 s, hence the range of 4 to 6.
        w.Simulate(3.9f);
        var fires = GodFireLog.Current.fires;
        Assert.Equal(new[] { 101, 102, 103 }, fires.Take(3).Select(f => f.SkillNo));
        Assert.InRange(fires[1].Time - fires[0].Time, 0.98, 1.05);
        Assert.InRange(fires[2].Time - fires[1].Time, 0.98, 1.05);
        var taps = fires.Skip(3).ToList();
        Assert.InRange(taps.Count, 4, 6);
        Assert.All(taps, t => Assert.Equal(100, t.SkillNo));
        Assert.InRange(taps[0].Time - fires[2].Time, 0.98, 1.05);
        for (int i = 1; i < taps.Count; i++) Assert.InRange(taps[i].Time - taps[i - 1].Time, 0.19, 0.24);
        // the boost runs out: the routine stops at its next step
        w.Data.Ad.godCoolTime = 0;
        // 0.3 s is longer than one tap interval, so the routine is sure to wake once, see the
        // boost gone and clear its handle.
        w.Simulate(0.3f);
        int n = fires.Count;
        w.Simulate(1f);
        Assert.Equal(n, fires.Count);
        Assert.Null(commander.GodAutoControllerCoroutine);
    }

    /// <summary>
    /// In a raid with the setting at 0 the automatic fire still taps but casts no skill. A normal
    /// battle casts with the same setting at 0, so the setting matters only in the raid. At 10.1
    /// metres neither happens, at 9.9 both.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DragonRaid, 0, 3f, false, true)]
    [InlineData(GameMode.DragonRaid, 1, 3f, true, true)]
    [InlineData(GameMode.Normal, 0, 10.1f, false, false)]
    [InlineData(GameMode.Normal, 0, 9.9f, true, true)]
    public void Automatic_fire_keeps_to_the_raid_setting_and_the_ten_metre_reach(GameMode mode, int raidAuto, float gap, bool skills, bool any)
    {
        using var w = new BattleWorld();
        GiveGod(w, 101);
        Range(w, gap);
        BoostOn(w);
        w.Data.gameMode = mode;
        w.Data.PrefInfo.raidAutoSkill = raidAuto;
        w.Play();
        OpenScreens.Main!.csCommander!.SetGodAutoController(true);
        w.Simulate(1.5f);
        var fires = GodFireLog.Current.fires;
        Assert.Equal(any, fires.Count > 0);
        Assert.Equal(skills, fires.Any(f => f.SkillNo == 101));
    }

    // ----------------------------------------------------------------------------------------------------
    // Touches
    // ----------------------------------------------------------------------------------------------------

    private static void Drag(BattleWorld w, Vector2 from, Vector2 to, int frames, bool release = true)
    {
        // Press, moves and release each get a frame of their own, so the game sees them one after
        // another. With 0 frames it is a touch in place without a move event. With release off the
        // pointer stays down for the test to end.
        w.Host.QueueInput(i => i.PointerDown(from));
        w.Host.Step();
        for (int f = 1; f <= frames; f++)
        {
            // The point is declared inside the loop, so each queued action keeps its own. Forty
            // units over 4 frames move by 10 at a time.
            var p = Vector2.Lerp(from, to, f / (float)frames);
            w.Host.QueueInput(i => i.MovePointer(p));
            w.Host.Step();
        }
        if (!release) return;
        w.Host.QueueInput(i => i.PointerUp(to));
        w.Host.Step();
    }

    [Fact]
    public void An_upward_drag_steers_the_selected_hero_forward_and_the_release_gives_it_back_to_its_ai_without_a_tap()
    {
        using var w = new BattleWorld();
        w.Play();
        w.Select(1);
        var hero = w.Heroes[1];
        var joy = Joy(w);
        var z0 = hero.tr.Position.Z;
        var from = new Vector2(360f, 600f);
        // Forty units are far enough to count as steering, where the 10 of the next test are still
        // a tap. The finger stays down so the held state can be checked.
        Drag(w, from, from + new Vector2(0f, 40f), 4, release: false);
        Assert.True(joy.isMove);
        Assert.False(hero.isAI);
        Assert.True(joy.stick!.GameObject.ActiveSelf);
        // Despite its name the value is used as a direction here: straight up on the screen gives
        // a Z of about 1, forward on the field.
        Assert.InRange(joy.eulerAngles.Z, 0.99f, 1.01f);
        w.Simulate(1f);
        Assert.True(hero.tr.Position.Z > z0 + 1f, $"{hero.tr.Position.Z} from {z0}");
        w.Host.QueueInput(i => i.PointerUp(from + new Vector2(0f, 40f)));
        w.Host.Step();
        Assert.False(joy.isMove);
        Assert.True(hero.isAI);
        Assert.False(joy.stick.GameObject.ActiveSelf);
        // Letting go after steering must not also count as a tap at the release point.
        Assert.Empty(GodFireLog.Current.fires);
    }

    [Fact]
    public void A_short_drag_is_a_tap_at_the_release_point_and_a_player_fight_takes_no_touch()
    {
        using var w = new BattleWorld();
        w.Play();
        var hero = w.Heroes[1];
        var from = new Vector2(360f, 600f);
        Drag(w, from, from + new Vector2(10f, 0f), 2);
        Assert.True(hero.isAI);
        var tap = Assert.Single(GodFireLog.Current.fires);
        // The expected point comes from the same ray calculation at the place of release, 10 to
        // the right of the press.
        Assert.True(JoyStick.TryRayPoint(new Vector3(from + new Vector2(10f, 0f), 0f), out var expected));
        Assert.InRange(Vector3.Distance(tap.Point, expected), 0f, 0.01f);
        w.Data.gameMode = GameMode.PVP_5VS5;
        Drag(w, from, from + new Vector2(0f, 40f), 4);
        // Still only the first tap in the log: in a player fight the long drag neither fires nor
        // takes the hero from its AI.
        Assert.Single(GodFireLog.Current.fires);
        Assert.True(hero.isAI);
    }

    /// <summary>
    /// The object has to be a UI element, since its transform is cast. A rectangle from 600 with a
    /// width of 100 gives 650.
    /// </summary>
    private static Vector2 Centre(GameObject go)
    {
        var r = ((RectTransform)go.Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void The_meteor_button_arms_and_the_next_tap_on_the_field_fires_it_while_a_second_touch_cancels()
    {
        using var w = new BattleWorld();
        w.Play();
        var skill = GiveGod(w, 101);
        var main = OpenScreens.Main!;
        var joy = Joy(w);
        var btn = Centre(main.godBtnObj[0]!);
        // A press and release in place arms the button without firing. While it is armed its index
        // is held by the joystick and the button's sequence runs; both are cleared on cancelling.
        Drag(w, btn, btn, 0);
        Assert.Equal(0, joy.skillBtnIdx);
        Assert.NotNull(main.godBtnObj[0]!.GetComponent<GodSkillButton>()!.godBtnSeq);
        Assert.Empty(GodFireLog.Current.fires);
        // touching it again cancels
        Drag(w, btn, btn, 0);
        Assert.Equal(-1, joy.skillBtnIdx);
        Assert.Null(main.godBtnObj[0]!.GetComponent<GodSkillButton>()!.godBtnSeq);
        // one touch: arm on the button, drag the icon onto the field and let go there
        var field = new Vector2(300f, 600f);
        Drag(w, btn, field, 5);
        var fire = Assert.Single(GodFireLog.Current.fires);
        Assert.Equal(101, fire.SkillNo);
        Assert.Equal(-1, joy.skillBtnIdx);
        Assert.Null(joy.cloneSkillIcon);
        Assert.True(skill.coolTime > 0f);
        // a cooling button does nothing, not even start the joystick
        Drag(w, btn, btn, 0);
        Assert.Equal(-1, joy.skillBtnIdx);
        Assert.Single(GodFireLog.Current.fires);
    }

    [Fact]
    public void Skill_103_fires_from_its_button_at_once_and_the_same_touch_then_does_not_steer()
    {
        using var w = new BattleWorld();
        w.Play();
        w.Select(1);
        GiveGod(w, 103);
        var joy = Joy(w);
        var btn = Centre(OpenScreens.Main!.godBtnObj[2]!);
        // The press alone fires the skill, which needs no aim. The 200 units dragged afterwards
        // would steer if the touch were not already used up.
        Drag(w, btn, btn + new Vector2(-200f, 0f), 6, release: false);
        Assert.Equal(103, Assert.Single(GodFireLog.Current.fires).SkillNo);
        Assert.False(joy.isMove);
        Assert.True(w.Heroes[1].isAI);
        // let go back over the buttons: nothing more fires (a release on the field would be a tap)
        w.Host.QueueInput(i => i.PointerUp(btn));
        w.Host.Step();
        Assert.Single(GodFireLog.Current.fires);
    }

    /// <summary>
    /// Only a raid with the automatic skill setting at 0 leaves the button to the player; taps on
    /// the field are taken over in all three cases.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 0, false, false)]
    [InlineData(GameMode.DragonRaid, 0, true, false)]
    [InlineData(GameMode.DragonRaid, 1, false, false)]
    public void While_the_boost_runs_the_buttons_and_taps_are_left_to_the_automatic_fire(GameMode mode, int raidAuto, bool buttonByHand, bool tapByHand)
    {
        using var w = new BattleWorld();
        GiveGod(w, 101);
        BoostOn(w);
        w.Data.gameMode = mode;
        w.Data.PrefInfo.raidAutoSkill = raidAuto;
        w.Play();
        var joy = Joy(w);
        var btn = Centre(OpenScreens.Main!.godBtnObj[0]!);
        Drag(w, btn, btn, 0);
        Assert.Equal(buttonByHand ? 0 : -1, joy.skillBtnIdx);
        // Disarms the button that the raid case has just armed, so the next touch is judged as a
        // plain tap and does not cast skill 101.
        joy.skillBtnIdx = -1;
        var field = new Vector2(300f, 600f);
        Drag(w, field, field, 0);
        Assert.Equal(tapByHand, GodFireLog.Current.fires.Any(f => f.SkillNo == 100));
    }

    /// <summary>A god holding all three aimed and instant skills, the buttons bound as a login binds them.</summary>
    private static void GiveAllGodSkills(BattleWorld w)
    {
        foreach (var no in new[] { 101, 102, 103 }) GiveGod(w, no);
    }

    /// <summary>
    /// Seven modes, three skills and two gestures give 42 cases.
    /// </summary>
    public static TheoryData<GameMode, int, bool> EveryModeSkillAndGesture()
    {
        var cases = new TheoryData<GameMode, int, bool>();
        foreach (var mode in new[] { GameMode.Normal, GameMode.Repeat, GameMode.Boss, GameMode.DragonRaid, GameMode.Today, GameMode.GuildRaid, GameMode.PVP_5VS5 })
            for (int idx = 0; idx < 3; idx++)
            {
                cases.Add(mode, idx, true);
                cases.Add(mode, idx, false);
            }
        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryModeSkillAndGesture))]
    public void Each_god_skill_fires_by_drag_and_by_tap_arm_in_every_mode_but_player_fights(GameMode mode, int idx, bool drag)
    {
        using var w = new BattleWorld();
        w.Data.gameMode = mode;
        w.Play();
        GiveAllGodSkills(w);
        var main = OpenScreens.Main!;
        var joy = Joy(w);
        var btn = Centre(main.godBtnObj[idx]!);
        var field = new Vector2(300f, 600f);
        // One gesture carries the skill from its button to the field in a single touch, the other
        // arms with one touch and aims with a second. Skill 103 fires on the first touch either
        // way.
        if (drag) Drag(w, btn, field, 6);
        else
        {
            Drag(w, btn, btn, 0);
            Drag(w, field, field, 0);
        }
        // Taps are left out because the second touch, when 103 has already fired from its button,
        // is an ordinary tap with number 100.
        var fired = GodFireLog.Current.fires.Where(f => f.SkillNo != 100).Select(f => f.SkillNo).ToList();
        var skill = w.Data.csGod!.skills![101 + idx];
        if (mode == GameMode.PVP_5VS5)
        {
            Assert.Empty(fired);
            Assert.Equal(0f, skill.coolTime);
        }
        else
        {
            Assert.Equal(new[] { 101 + idx }, fired);
            // cooling down since the cast, a few tenths ago
            Assert.InRange(skill.coolTime, skill.maxCoolTime - 1f, skill.maxCoolTime);
            // Indexes 0 and 1 are the aimed skills; 103 buffs the heroes and takes no landing
            // point to compare.
            if (idx < 2)
            {
                // the aimed skills land where the finger let go
                Assert.True(JoyStick.TryRayPoint(new Vector3(field, 0f), out var aim));
                Assert.InRange(Vector3.Distance(GodFireLog.Current.fires.Single(f => f.SkillNo == 101 + idx).Point, aim), 0f, 0.01f);
            }
        }
        // What remains is checked after player fights too: a refused touch must leave no armed
        // index, picture or running sequence.
        Assert.Equal(-1, joy.skillBtnIdx);
        Assert.Null(joy.cloneSkillIcon);
        Assert.Equal(0, DragPictures(w));
        Assert.All(main.godBtnObj, b => Assert.Null(b!.GetComponent<GodSkillButton>()!.godBtnSeq));
    }

    /// <summary>
    /// Searches the scene by name and does not ask the joystick, so a picture still alive after the
    /// joystick has let go of its reference is found. Destroyed ones are not counted.
    /// </summary>
    private static int DragPictures(BattleWorld w) =>
        w.Host.Scene.FindObjectsOfType<Image>().Count(i => i.GameObject.Name == "CloneSkillIcon" && i.GameObject.IsAlive);

    /// <summary>Arms the thunder button and carries its picture out onto the field, the finger still down.</summary>
    private static void CarryThunder(BattleWorld w)
    {
        // Needs a playing wave and skill 102 already given. It returns with the finger down and
        // the picture out, and each test then ends the touch in its own way.
        var btn = Centre(OpenScreens.Main!.godBtnObj[1]!);
        Drag(w, btn, new Vector2(300f, 600f), 6, release: false);
        Assert.Equal(1, Joy(w).skillBtnIdx);
        Assert.NotNull(Joy(w).cloneSkillIcon);
        Assert.Equal(1, DragPictures(w));
    }

    /// <summary>
    /// The flag tells what becomes of the armed button. Losing the touch or the screen removes only
    /// the picture; the boost also disarms, since the automatic fire then owns the buttons.
    /// </summary>
    [Theory]
    [InlineData("released over the buttons", true)]
    [InlineData("the wave stops under the finger", true)]
    [InlineData("the automatic fire takes the buttons", false)]
    [InlineData("the boost starts and the finger moves on", false)]
    [InlineData("the battle screen is hidden", true)]
    public void The_drag_picture_goes_however_the_touch_ends(string how, bool staysArmed)
    {
        using var w = new BattleWorld();
        w.Play();
        GiveAllGodSkills(w);
        var joy = Joy(w);
        var main = OpenScreens.Main!;
        var over = Centre(main.godBtnObj[0]!);
        CarryThunder(w);
        switch (how)
        {
            case "released over the buttons":
                // back over the buttons and let go in the same frame: no drag event comes in between
                w.Host.QueueInput(i => i.PointerUp(over));
                w.Host.Step();
                break;
            case "the wave stops under the finger":
                // The wave ends before the finger is lifted over the field, so the release finds
                // no battle to cast into and the skill stays armed.
                w.Data.gameStep = GameStep.WaveEnd;
                w.Host.QueueInput(i => i.PointerUp(new Vector2(320f, 620f)));
                w.Host.Step();
                break;
            case "the automatic fire takes the buttons":
                BoostOn(w);
                main.csCommander!.SetGodAutoController(true);
                w.Step();
                break;
            case "the boost starts and the finger moves on":
                // The automatic routine is not started here, so it is the next move of the finger
                // that has to notice the boost and drop both the picture and the arming.
                BoostOn(w);
                w.Host.QueueInput(i => i.MovePointer(new Vector2(320f, 640f)));
                w.Host.Step();
                break;
            case "the battle screen is hidden":
                // The screen is shown again before the checks: the picture must not come back with
                // it, while the arming outlasts the hiding.
                main.GameObject.SetActive(false);
                w.Step();
                main.GameObject.SetActive(true);
                w.Step();
                break;
        }
        Assert.Null(joy.cloneSkillIcon);
        Assert.Equal(0, DragPictures(w));
        // Index 1 is the thunder button that CarryThunder armed, and -1 means none.
        Assert.Equal(staysArmed ? 1 : -1, joy.skillBtnIdx);
        Assert.DoesNotContain(GodFireLog.Current.fires, f => f.SkillNo == 102);
        if (!staysArmed) Assert.Null(main.godBtnObj[1]!.GetComponent<GodSkillButton>()!.godBtnSeq);
    }

    [Fact]
    public void Cancelling_an_armed_button_after_a_release_over_the_buttons_leaves_no_picture_and_the_next_arming_fires()
    {
        using var w = new BattleWorld();
        w.Play();
        GiveAllGodSkills(w);
        var joy = Joy(w);
        var btn = Centre(OpenScreens.Main!.godBtnObj[1]!);
        CarryThunder(w);
        w.Host.QueueInput(i => i.PointerUp(btn));
        w.Host.Step();
        // Releasing over the button that was armed does not cancel it; only a new press does, as
        // the next touch shows.
        Assert.Equal(1, joy.skillBtnIdx);
        // touching the armed button again cancels it
        Drag(w, btn, btn, 0);
        Assert.Equal(-1, joy.skillBtnIdx);
        Assert.Equal(0, DragPictures(w));
        // and a fresh drag still casts
        Drag(w, btn, new Vector2(300f, 600f), 6);
        // A single entry in the whole log proves two things: the cancelled arming never fired, and
        // it did not block the next cast.
        Assert.Equal(102, Assert.Single(GodFireLog.Current.fires).SkillNo);
        Assert.Equal(0, DragPictures(w));
    }
}
