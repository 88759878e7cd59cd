/*
 * Runs projectiles, melee volumes and bursts in a simulated BattleWorld and checks what they leave
 * behind: pool state, hit points, buffs and active flags. xUnit builds this class anew for each
 * test case, so each one starts from a fresh level 60 world without a pet, and Dispose ends it.
 * Shoot puts a live projectile into that world; a test then lets time pass with Simulate, or calls
 * OnTriggerEnter itself to stage a contact without waiting for physics. The later tests check that
 * data rows, effect pools and model bundles agree with one another.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Battle;

/// <summary>Projectiles, melee volumes, explosions and the models the battle names.</summary>
public class EffectRulesTests : IDisposable
{
    private readonly BattleWorld _w = new(heroLevel: 60, withPet: false);
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes the effect object from the resource manager, finds its attack component, and gives it
    /// the shooter and aim before launching it. A null component fails here, on the InitData call,
    /// and not in a later assertion.
    /// </summary>
    private NormalAtkEffect Shoot(Unit from, int effectNo, Vector3 at, Vector3 aim)
    {
        var e = NormalAtkEffect.Of(_w.Res.GetEffect(effectNo, at, Quaternion.Identity)!, effectNo)!;
        e.InitData(from, aim);
        e.ActLongEffect();
        return e;
    }

    [Theory]
    [InlineData(0f)]     // along the field, into the north fence
    [InlineData(180f)]   // back over the heroes' camp, into the south fence
    [InlineData(90f)]    // sideways
    public void A_missed_shot_in_the_fenced_field_is_back_in_its_pool_within_three_seconds(float heading)
    {
        var hero = _w.Heroes[2];
        // Turns +Z about the vertical axis: 0 degrees stays +Z, 180 gives -Z and 90 gives +X. The
        // aim point is then 5 units along that direction.
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        var start = hero.tr.Position + new Vector3(0, 1, 0);
        var shot = Shoot(hero, 2, start, start + dir * 5f);
        _w.Play();
        _w.Simulate(3f);
        Assert.False(shot.GameObject.ActiveSelf);
        // The move handle must be cleared as well, because the inactive object alone would not
        // show that its movement had ended.
        Assert.Null(shot.MoveCoroutine);
    }

    [Fact]
    public void A_shot_that_leaves_the_scene_bounds_is_switched_off_even_without_a_wall()
    {
        var hero = _w.Heroes[2];
        // Starting at y -3 and heading straight down keeps the fence out of the shot's path.
        var start = new Vector3(0, -3, 0);
        var shot = Shoot(hero, 2, start, start + new Vector3(0, -1, 0));
        _w.Simulate(1f);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_melee_swing_at_the_fence_keeps_the_weapons_volume_for_the_next_swing()
    {
        var hero = _w.Heroes[1];
        var melee = hero.csUnitEquip.GetShortNormalAtkEffect()!;
        // It does not matter which wall collider is found: the contact is staged by a direct call,
        // so its position plays no part.
        var wall = _w.Host.Scene.FindObjectsOfType<Collider>().First(c => c.GameObject.Layer == _w.Host.Layers.NameToLayer(StaticSet.LAYER_MAP_WALL));
        melee.ActShortEffect();
        melee.OnTriggerEnter(wall);
        // The volume belongs to the weapon and the next swing needs it again, so both the object
        // and its collider must survive a wall contact that would end a projectile.
        Assert.True(melee.GameObject.ActiveSelf);
        Assert.True(melee.col!.Enabled);
    }

    [Fact]
    public void Effect_two_always_starts_with_the_small_sphere_even_after_special_twelve_enlarged_it()
    {
        var hero = _w.Heroes[2];
        var p = hero.tr.Position + Vector3.UnitY;
        var shot = Shoot(hero, 2, p, p + Vector3.UnitZ);
        shot.InitSpecialData(12, p, Quaternion.Identity);
        Assert.Equal(1f, shot.sphereColl!.Radius);
        // Switching the shot off and initialising the same instance again imitates reuse from the
        // pool. InitData must bring the radius back from 1 to 0.15, or a plain shot would inherit
        // the enlarged sphere.
        shot.GameObject.SetActive(false);
        shot.InitData(hero, p + Vector3.UnitZ);
        Assert.Equal(0.15f, shot.sphereColl.Radius);
    }

    [Theory]
    [InlineData(14, 4)]
    [InlineData(15, 4)]
    [InlineData(16, 2)]
    public void Rune_specials_launch_extra_projectiles(int special, int extra)
    {
        var hero = _w.Heroes[2];
        var p = hero.tr.Position + Vector3.UnitY;
        var shot = Shoot(hero, 2, p, p + Vector3.UnitZ * 5);
        // Counted after Shoot, so the first projectile is already included and only the additions
        // are measured: if this is 1, special 14 must leave 5 active.
        int before = _w.Res.poolEffect[2].ActiveCount;
        shot.InitSpecialData(special, p, Quaternion.Identity);
        Assert.Equal(before + extra, _w.Res.poolEffect[2].ActiveCount);
    }

    [Fact]
    public void Special_thirteen_slows_only_the_attack_that_rolled_it_and_eleven_shields_the_shooter()
    {
        var hero = _w.Heroes[2];
        var p = hero.tr.Position + Vector3.UnitY;
        var shot = Shoot(hero, 2, p, p + Vector3.UnitZ);
        shot.InitSpecialData(13, p, Quaternion.Identity);
        Assert.Equal(13, shot.specialNo);
        // The same instance gets a second roll. Zero must overwrite 13, or the slow would carry
        // over to an attack that did not roll it.
        shot.InitSpecialData(0, p, Quaternion.Identity);
        Assert.Equal(0, shot.specialNo);
        shot.InitSpecialData(11, p, Quaternion.Identity);
        // The buff is looked for on the shooter, with no contact and no simulated time in between.
        Assert.True(hero.csUnitData.IsExistBuff(7));
    }

    [Fact]
    public void A_piercing_hit_list_counts_each_unit_once_and_a_single_target_shot_ends_after_its_short_delay()
    {
        var hero = _w.Heroes[2];
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 5))!;
        // With 10^30 hit points the monster outlives the hits, so a difference in hp can be read
        // as damage.
        m.csUnitData.maxHp = m.csUnitData.hp = BigInteger.Pow(10, 30);
        var p = hero.tr.Position + Vector3.UnitY;
        var pierce = Shoot(hero, 2, p, p + Vector3.UnitZ);
        // Set by hand so that the case does not depend on the effect's own row: 1 makes the shot
        // pierce, and 2 below makes it end on its first target.
        pierce.cfgEffect.rangeType = 1;
        var hp = m.csUnitData.hp;
        pierce.OnTriggerEnter(m.capsule!);
        var afterOne = m.csUnitData.hp;
        pierce.OnTriggerEnter(m.capsule!);
        Assert.True(afterOne < hp);
        Assert.Equal(afterOne, m.csUnitData.hp);

        var single = Shoot(hero, 2, p, p + Vector3.UnitZ);
        single.cfgEffect.rangeType = 2;
        single.OnTriggerEnter(m.capsule!);
        // The contact itself leaves the shot active; it is switched off only after a delay that
        // fits within the next 0.1 s.
        Assert.True(single.GameObject.ActiveSelf);
        _w.Simulate(0.1f);
        Assert.False(single.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_contact_with_a_unit_on_stand_by_does_nothing()
    {
        var hero = _w.Heroes[2];
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 5))!;
        // Stand-by must both protect the monster and leave the shot unspent, which is why hp and
        // the active flag are checked.
        m.ActStanBy();
        var shot = Shoot(hero, 2, hero.tr.Position, m.tr.Position);
        var hp = m.csUnitData.hp;
        shot.OnTriggerEnter(m.capsule!);
        Assert.Equal(hp, m.csUnitData.hp);
        Assert.True(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_normal_attack_burst_deals_nothing_and_returns_to_its_pool_when_its_particles_end()
    {
        var hero = _w.Heroes[2];
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 5))!;
        var shot = Shoot(hero, 2, hero.tr.Position, m.tr.Position);
        shot.ActExplosionEffect(m, false);
        // The burst is found through the pool of the shot's expNo. Single also fails the test if
        // more than one burst is active there.
        var burst = _w.Res.poolEffectExplosion[shot.cfgEffect.expNo].Items.Single(g => g.ActiveSelf).GetComponent<ExplosionEffect>()!;
        Assert.False(burst.isTriger);
        var hp = m.csUnitData.hp;
        burst.OnTriggerEnter(m.capsule!);
        Assert.Equal(hp, m.csUnitData.hp);
        _w.Simulate(2f);
        Assert.False(burst.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pet_burst_vanishes_a_tenth_of_a_second_after_it_is_made()
    {
        // The class's own world has no pet, so this test builds a second one and disposes of it
        // itself.
        using var w = new BattleWorld(heroLevel: 10);
        var go = w.Res.GetEffectExplosion(1000, Vector3.Zero, Quaternion.Identity)!;
        var burst = ExplosionEffect.Of(go);
        burst.InitData(null, w.Pat, null, false);
        burst.ActEffect();
        w.Simulate(0.15f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void An_etc_effect_without_a_pool_is_not_switched_off_by_its_callback()
    {
        var go = new GameObject("etc");
        var cb = go.AddComponent<EtcEffectCallback>();
        cb.OnParticleSystemStopped();
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Every_ranged_row_shoots_an_effect_whose_pool_carries_a_normal_attack()
    {
        // This rangeType belongs to the unit's row, where a value other than 1 marks a unit that
        // shoots. The pet's row is not in either table, so it is appended.
        var rows = _w.Data.cfgMonsters.Values.Concat(_w.Data.cfgHeros.Values).Append(UnitData.PatCfgUnit).Where(r => r.rangeType != 1).ToList();
        // Without this check an empty selection would skip the loop and pass.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var go = _w.Res.GetEffect(row.normalAtkEffectNo, Vector3.Zero, Quaternion.Identity);
            Assert.True(go != null, $"row {row.no}: no pool for effect {row.normalAtkEffectNo}");
            Assert.NotNull(NormalAtkEffect.Of(go!, row.normalAtkEffectNo));
            // In this pattern "and" binds tighter than "or": 2 to 5, 1000 and 1001 pass, while 6
            // fails.
            Assert.True(row.normalAtkEffectNo is >= 2 and <= 5 or 1000 or 1001, $"row {row.no} shoots {row.normalAtkEffectNo}");
        }
    }

    [Fact]
    public void A_ranged_monster_shoots_its_own_projectile_at_the_heroes()
    {
        var hero = _w.Heroes[1];
        var m = _w.SpawnMonster(103, hero.tr.Position + new Vector3(0, 0, 5))!;
        m.csUnitData.maxHp = m.csUnitData.hp = BigInteger.Pow(10, 30);
        // With the heroes' AI off, the monster is left to attack undisturbed.
        foreach (var h in _w.Heroes.Values) h.SetAI(false);
        _w.Play();
        var hp = hero.csUnitData.hp;
        _w.Simulate(4f);
        Assert.Equal(1000, m.csUnitData.cfgUnit.normalAtkEffectNo);
        Assert.True(hero.csUnitData.hp < hp, "the hero was hit");
        Assert.True(_w.Res.poolEffect[1000].Count > 0);
    }

    [Fact]
    public void Every_model_the_battle_names_loads()
    {
        var names = new List<(string Bundle, string Asset)>();
        for (int h = 1; h <= 5; h++) names.Add(("herobundle", "H_" + h));
        names.Add(("monsterbundle1000", "P_1000"));
        foreach (var no in _w.Data.cfgMonsters.Keys.Concat(_w.Data.cfgBossNos.Values))
            names.Add((VQ_Res.MonsterBundleName(no)!, "M_" + no));
        foreach (var no in _w.Data.cfgItems.Keys) names.Add(("itembundle", "ITEM_" + no));
        var effects = _w.Data.cfgMonsters.Values.Concat(_w.Data.cfgHeros.Values).Select(r => r.normalAtkEffectNo).Distinct();
        // An attack effect needs two models, the projectile and its burst: number 2 asks for E_2
        // and E_EXP_2.
        foreach (var no in effects) { names.Add(("effectbundle", "E_" + no)); names.Add(("effectbundle", "E_EXP_" + no)); }
        for (int b = 1; b <= 8; b++) names.Add(("effectbundle", "E_BUFF_" + b));
        // Collects all the failures first, so that one run names each missing model.
        var missing = names.Where(n => BundleModels.LoadTemplate(_w.Res.bundleDict[n.Bundle], n.Asset) == null).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    [Fact]
    public void The_hero_preview_without_a_selected_hero_shows_hero_one_and_turning_it_does_nothing_without_one()
    {
        var helper = new GameObject("Preview").AddComponent<CharacterModelHelper>();
        _w.Host.Step();
        _w.Controller.csSelectedUnit = null;
        helper.CanvasOnOff(true);
        Assert.Same(_w.Heroes[1], helper.selectedUnit);
        Assert.True(helper.units[0].ActiveSelf);
        Assert.False(helper.units[1].ActiveSelf);
        // With no heroes left there is nothing to fall back on, so the selection becomes null and
        // RotateUnit must cope with that without throwing.
        _w.Data.heroes.Clear();
        helper.UpdateUnit(null);
        Assert.Null(helper.selectedUnit);
        helper.RotateUnit(50f);
        Assert.All(helper.units, u => Assert.False(u.ActiveSelf));
    }
}
