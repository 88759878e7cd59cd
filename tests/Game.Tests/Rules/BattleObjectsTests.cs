/*
 * Checks the bookkeeping around a battle: the reset of the field state, how the damage meter files
 * hits, and which slot a hero skill lands in. xUnit builds a new instance of the class for each
 * test case, so each case gets its own RulesWorld, which Dispose releases afterwards. The world
 * supplies units and shared battle data, while the meter and skill tests create the object they
 * check themselves.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class BattleObjectsTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_state_reset_empties_the_field_destroys_the_pet_and_zeroes_the_meter()
    {
        _w.AddHero(1);
        _w.AddEnemyHero(2);
        _w.Data.enemies.Add(_w.MakeUnit(UnitType.NormalMonster));
        var pet = _w.AddPet();
        _w.Data.effects.Add(new GameObject(_w.Host, "fx").AddComponent<UnitSkillEffect>());
        var meter = _w.Data.dmgMeter!;
        // The hit makes the meter non-zero first, so the zero totals checked below must come from
        // the reset.
        meter.AddData(null, _w.Data.heroes[1], 500, MeterSet.MeterType.NormalAtk);

        _w.Data.InitData();
        _w.Host.Step();

        Assert.Equal((0, 0, 0, 0), (_w.Data.heroes.Count, _w.Data.enemyHeroes.Count, _w.Data.enemies.Count, _w.Data.effects.Count));
        Assert.Null(_w.Data.csPat);
        Assert.False(pet.Exists());
        // The reset has to clear the meter in place, so that a reference taken before it still
        // points at the meter in use.
        Assert.Same(meter, _w.Data.dmgMeter);
        Assert.Equal(BigInteger.Zero, meter.ourSet[1].Total);
        Assert.Equal(BigInteger.Zero, meter.ourTotalDmg);
    }

    [Fact]
    public void The_meter_files_hits_by_side_and_ignores_what_it_does_not_count()
    {
        var meter = new DamageMeter();
        meter.InitData();
        var hero = _w.MakeUnit(UnitType.Hero, 3);
        var rival = _w.MakeUnit(UnitType.EnemyHero, 5);
        var pet = _w.MakeUnit(UnitType.Pat, 1000);
        var monster = _w.MakeUnit(UnitType.BossMonster, 1);

        meter.AddData(null, hero, 10, MeterSet.MeterType.SkillAtk1);
        meter.AddData(null, hero, 99, MeterSet.MeterType.None);
        meter.AddData(null, rival, 20, MeterSet.MeterType.SkillAtk2);
        meter.AddData(null, pet, 30, MeterSet.MeterType.NormalAtk);
        meter.AddData(null, monster, 40, MeterSet.MeterType.NormalAtk);
        meter.AddData(null, null, 50, MeterSet.MeterType.NormalAtk);
        // The god in the first argument outranks the hero in the second, so the 60 goes to godSet.
        // The own total is then 10 + 30 + 60 = 100.
        meter.AddData(_w.God, hero, 60, MeterSet.MeterType.NormalAtk);

        Assert.Equal((10, 20, 30, 60), ((int)meter.ourSet[3].skillAtk1, (int)meter.enemySet[5].skillAtk2, (int)meter.patSet.normalAtk, (int)meter.godSet.normalAtk));
        // the own total covers the heroes, the pet and the god
        Assert.Equal((100, 20), ((int)meter.ourTotalDmg, (int)meter.enemyTotalDmg));
    }

    /// <summary>
    /// A last digit of 0 picks the first slot and 1 the second. 12 ends in 2, so it is not kept and
    /// looking it up gives null.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(41, 2)]
    [InlineData(12, 0)]
    public void Hero_skills_are_kept_by_the_last_digit(int no, int which)
    {
        var skills = new UnitSkill();
        var s = RulesWorld.Skill(no);
        skills.SetHeroSkill(s);
        Assert.Same(which == 1 ? s : null, skills.heroSkill1);
        Assert.Same(which == 2 ? s : null, skills.heroSkill2);
        Assert.Same(which == 0 ? null : s, skills.GetHeroSkill(no));
    }
}
