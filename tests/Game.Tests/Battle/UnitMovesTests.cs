/*
 * Puts units of a small battle world into one action at a time and checks where they stand, which
 * pose they hold and what their sheet says afterwards. xUnit builds a new instance of the class
 * for every test case, theory rows included, so each case gets its own BattleWorld and Dispose
 * ends it. Unit actions are advanced with Simulate, while the heal is stepped by hand through
 * UpdateBuff, so its loop controls the time itself.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Battle;

/// <summary>Transport, the dragon poses, walking refusals and the buffs that act over time.</summary>
public class UnitMovesTests : IDisposable
{
    private readonly BattleWorld _w = new(heroLevel: 30);
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transport_stands_the_unit_by_and_puts_it_down_two_seconds_later_with_an_effect_except_for_the_pet(bool pet)
    {
        var unit = pet ? _w.Pat! : _w.Heroes[3];
        // Read before the transport so the check is relative: the count rises by one for a hero
        // and stays put for the pet.
        int before = _w.Res.poolEffectTransport!.ActiveCount;
        var to = new Vector3(-90, 0, 5);
        unit.ActTransport(to, Quaternion.Identity);
        Assert.Equal(AnimState.StanBy, unit.csUnitModel!.animState);
        Assert.False(unit.nv!.Enabled);
        Assert.Equal(pet ? before : before + 1, _w.Res.poolEffectTransport.ActiveCount);
        // 1.9 s and then 0.3 s bracket the two-second mark, so the move must fall between 1.9 and
        // 2.2 s.
        _w.Simulate(1.9f);
        Assert.NotEqual(to, unit.tr.Position);
        _w.Simulate(0.3f);
        Assert.Equal(to, unit.tr.Position);
        Assert.False(unit.nv.Enabled);
        Assert.Equal(AnimState.StanBy, unit.csUnitModel.animState);
    }

    [Fact]
    public void The_dragon_hovers_then_flies_down_to_the_ground_in_a_second_and_a_half()
    {
        var dragon = _w.Res.GetMonster(1000, 1)!;
        dragon.InitRaidDragonData(1000, 41, new Vector3(-92.7f, 0, 17));
        dragon.GameObject.SetActive(true);
        // above level 40 the raid dragon gets the monster skill, ready at once
        Assert.True(dragon.csUnitSkill.isEnableCoolTime);
        Assert.Same(_w.Data.monsterSkills.GetValueOrDefault(10001), dragon.csUnitSkill.monsterSkill);
        dragon.ActFlyIdle();
        Assert.Equal(AnimState.FlyIdle, dragon.csUnitModel!.animState);
        Assert.Equal(new Vector3(0, 7, 0), dragon.csUnitModel.modelTr!.LocalPosition);
        dragon.ActFlyDownDragon();
        // 1.6 s lies just past the 1.5 s descent; the length check leaves room for float error
        // around the ground position.
        _w.Simulate(1.6f);
        Assert.True(dragon.csUnitModel.modelTr.LocalPosition.Length() < 1e-3f);
        Assert.Equal(AnimState.FlyDown, dragon.csUnitModel.animState);
    }

    [Fact]
    public void A_dying_unit_ignores_a_walk()
    {
        var hero = _w.Heroes[1];
        hero.ActDie();
        var at = hero.tr.Position;
        hero.ActMove(at + new Vector3(5, 0, 5));
        Assert.Equal(AnimState.Die, hero.csUnitModel!.animState);
    }

    [Fact]
    public void Heal_over_time_heals_at_its_start_and_at_whole_seconds_and_taunt_turns_the_bearer_and_gives_the_cuts_back()
    {
        var healer = _w.Heroes[3];
        var hero = _w.Heroes[1];
        // One hit point leaves room to heal, so any value above 1 proves that ActBuffTime healed
        // before the first UpdateBuff.
        hero.csUnitData.hp = 1;
        var skill = new Skill { cfgSkill = new CfgSkill { no = 31, buffNo = 8, baseVal = 10, addVal = 1 }, lv = 1 };
        var heal = Buff.Of(_w.Res.GetBuff(8, Vector3.Zero, Quaternion.Identity))!;
        heal.InitData(hero, healer, skill, 3f);
        heal.ActBuffTime();
        var afterStart = hero.csUnitData.hp;
        Assert.True(afterStart > 1);
        // Steps that do not heal add the same hp again, so the distinct values count the heals,
        // the starting one included.
        var seen = new List<System.Numerics.BigInteger> { afterStart };
        while (heal.UpdateBuff()) seen.Add(hero.csUnitData.hp);
        // heals at elapsed 0, 1 and 2 s; the step just above 3 s ends it
        Assert.Equal(3, seen.Distinct().Count());

        var m = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        // The uncut attack serves twice, as the base of the expected cut and as the value that
        // must return.
        var atk = m.csUnitData.atk;
        var taunt = Buff.Of(_w.Res.GetBuff(1, Vector3.Zero, Quaternion.Identity))!;
        taunt.InitData(m, hero, new Skill { cfgSkill = new CfgSkill { no = 11, buffNo = 1 }, lv = 50 }, 2f);
        taunt.ActBuffTime();
        Assert.Same(hero, m.csTargetUnit);
        // The skill's level of 50 gives a cut of 50 percent: an attack of 200 would lose 200 * 50
        // / 100 = 100.
        Assert.Equal(atk - atk * 50 / 100, m.csUnitData.atk);
        taunt.StopBuffTime();
        Assert.Equal(atk, m.csUnitData.atk);
    }
}
