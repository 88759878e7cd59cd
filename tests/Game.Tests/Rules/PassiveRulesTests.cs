/*
 * Checks how GameUtil.SetPassiveSkill puts a god's passive skill on and takes it off again. A test
 * builds heroes and skills through RulesWorld, calls SetPassiveSkill with true or false as its
 * last argument, then reads the changed fields on the god, the heroes or another skill. Effects go
 * to the god, to heroes chosen by the second and third arguments, or to the cool time of an active
 * skill the god holds. Whole-state checks compare Snapshot strings, while the others compare
 * single numbers worked out from level and base values.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class PassiveRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each InlineData row gets its
    /// own world and Dispose closes it afterwards.
    /// </summary>
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(202)]
    [InlineData(300)]
    [InlineData(301)]
    [InlineData(400)]
    [InlineData(401)]
    public void Adding_then_removing_a_passive_leaves_the_god_and_every_hero_unchanged(int no)
    {
        _w.AddHero(1); _w.AddHero(2);
        // The god starts from non-zero pools so that a removal which cleared them, instead of
        // subtracting its own share, would show up as a difference.
        _w.God.addAtk = 5; _w.God.addCric = 1.5f; _w.God.addCrid = 7;
        var god = RulesWorld.Snapshot(_w.God);
        var heroes = _w.Data.heroes.Values.Select(u => RulesWorld.Snapshot(u.csUnitData)).ToArray();
        var skill = _w.GiveGodSkill(no, lv: 4, baseVal: 12, addVal: 3, subVal: 2);

        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, skill, true);
        // Guards the round trip: if adding the passive changed neither the god nor a hero, the
        // equality checks after the removal would pass without proving anything.
        Assert.False(god == RulesWorld.Snapshot(_w.God)
            && heroes.SequenceEqual(_w.Data.heroes.Values.Select(u => RulesWorld.Snapshot(u.csUnitData))));
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, skill, false);

        Assert.Equal(god, RulesWorld.Snapshot(_w.God));
        Assert.Equal(heroes, _w.Data.heroes.Values.Select(u => RulesWorld.Snapshot(u.csUnitData)).ToArray());
    }

    [Fact]
    public void God_attack_passive_raises_the_god_pool_and_every_hero_multiplier()
    {
        var a = _w.AddHero(1);
        var b = _w.AddHero(2);
        var skill = _w.GiveGodSkill(200, lv: 3, baseVal: 50, addVal: 10, subVal: 5);
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, skill, true);
        // floor(2^1.8 x 10 + 50) = floor(84.8) at level 3; the multiplier floor(3^1.05 + 5) = floor(8.17).
        Assert.Equal(new BigInteger(84), _w.God.addAtk);
        // The 8 is the floored multiplier worked out above. It comes on top of the neutral 100 a
        // fresh unit carries, so both heroes end at 108.
        int sub = 8;
        Assert.All(new[] { a, b }, u => Assert.Equal(100 + sub, u.csUnitData.godMutliAtk));
    }

    [Fact]
    public void Hero_targets_are_the_list_else_the_single_unit_else_none()
    {
        var listed = _w.AddHero(1);
        var single = _w.MakeUnit(UnitType.Hero, 9);
        var skill = _w.GiveGodSkill(300, lv: 2, baseVal: 20, addVal: 10);
        // The expected step comes from the same formula the rule uses, so this test pins down who
        // receives the bonus, not how large it is.
        int v = FormulaController.CalcSkillBaseToMutli(skill);

        // With neither a list nor a unit, no hero is reached, although the god is passed and the
        // listed hero is registered in Data.heroes.
        GameUtil.SetPassiveSkill(_w.God, null, null, skill, true);
        Assert.Equal((100, 100), (listed.csUnitData.godMutliAtk, single.csUnitData.godMutliAtk));

        GameUtil.SetPassiveSkill(null, null, single, skill, true);
        Assert.Equal((100, 100 + v), (listed.csUnitData.godMutliAtk, single.csUnitData.godMutliAtk));

        // When both are given the list wins: the single unit stays at 100 + v from the previous
        // call and does not climb to 100 + 2v.
        GameUtil.SetPassiveSkill(null, _w.Data.heroes, single, skill, true);
        Assert.Equal((100 + v, 100 + v), (listed.csUnitData.godMutliAtk, single.csUnitData.godMutliAtk));
    }

    [Fact]
    public void A_new_hero_gets_the_hero_effects_the_others_have()
    {
        var old = _w.AddHero(1);
        var p300 = _w.GiveGodSkill(300, lv: 5, baseVal: 20, addVal: 10);
        var p400 = _w.GiveGodSkill(400, lv: 3, baseVal: 20, addVal: 10, subVal: 4);
        // The existing hero receives its effects through the list, in the same skill order that
        // the newcomer gets them below.
        foreach (var s in _w.God.skills!.Values) GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, s, true);

        var newcomer = _w.MakeUnit(UnitType.Hero, 2);
        // The god and the list are null here so that only the newcomer is touched; passing them
        // again would stack the effects on those who already have them.
        foreach (var s in _w.God.skills.Values) GameUtil.SetPassiveSkill(null, null, newcomer, s, true);
        Assert.Equal((old.csUnitData.godMutliAtk, old.csUnitData.godMultiHp), (newcomer.csUnitData.godMutliAtk, newcomer.csUnitData.godMultiHp));
        // Equality alone would also hold if neither hero had received anything, so both
        // multipliers must have left the neutral 100.
        Assert.True(newcomer.csUnitData.godMultiHp > 100 && newcomer.csUnitData.godMutliAtk > 100);
        Assert.NotNull(p300); Assert.NotNull(p400);
    }

    [Theory]
    [InlineData(203, 101)]
    [InlineData(204, 102)]
    public void Cool_down_passives_set_the_active_skill_and_give_back_the_configured_time(int passiveNo, int activeNo)
    {
        // GiveGodSkill writes 90 both to the skill's configuration and to its live maxCoolTime,
        // which is why a removal has a configured value to return to.
        var active = _w.GiveGodSkill(activeNo, lv: 1, coolTime: 90f);
        var passive = _w.GiveGodSkill(passiveNo, lv: 3, baseVal: 5, addVal: 2);
        float cut = FormulaController.CalcDecreaseCoolTime(passive, null);
        Assert.True(cut > 0f);

        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, passive, true);
        // Applying the passive twice must still give 90 - cut, not 90 - 2 x cut, because the time
        // is set from the configured value and not lowered from the current one. A single removal
        // is then enough to get back to 90.
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, passive, true);
        Assert.Equal(90f - cut, active.maxCoolTime);
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, passive, false);
        Assert.Equal(90f, active.maxCoolTime);
    }

    [Fact]
    public void A_cool_down_passive_over_an_unlearned_active_skill_keeps_the_configured_time()
    {
        var active = _w.GiveGodSkill(101, lv: 0, coolTime: 90f);
        // A live time of 12 differs from the configured 90, so the final check proves that the
        // value was written back and not merely left alone.
        active.maxCoolTime = 12f;
        var passive = _w.GiveGodSkill(203, lv: 4, baseVal: 5, addVal: 2);
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, passive, true);
        Assert.Equal(90f, active.maxCoolTime);
    }

    /// <summary>
    /// The active skill is looked up at the passive's number minus 102, so 203 misses 101 and 204
    /// misses 102. The miss is logged and does not stop the hero multiplier from being raised.
    /// </summary>
    [Theory]
    [InlineData(203)]
    [InlineData(204)]
    public void A_cool_down_passive_without_its_active_skill_is_logged_and_still_gives_the_hero_effect(int passiveNo)
    {
        var hero = _w.AddHero(1);
        var passive = _w.GiveGodSkill(passiveNo, lv: 2, baseVal: 5, addVal: 2, subVal: 3);
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, passive, true);
        // 100 + floor(2^1.03 + 3) = 100 + floor(5.04)
        Assert.Equal(105, hero.csUnitData.godMutliAtk);
        Assert.Contains(_w.Host.Log.Lines, l => l.Contains($"no skill {passiveNo - 102}"));
    }

    [Fact]
    public void Resetting_every_passive_gives_both_active_skills_their_configured_times()
    {
        var s101 = _w.GiveGodSkill(101, lv: 2, coolTime: 90f);
        var s102 = _w.GiveGodSkill(102, lv: 2, coolTime: 120f);
        _w.GiveGodSkill(203, lv: 2, baseVal: 5, addVal: 1);
        _w.GiveGodSkill(204, lv: 3, baseVal: 5, addVal: 1);
        foreach (var s in _w.God.skills!.Values) GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, s, true);
        // The tuple comparison needs just one of the two times to have moved, which shows that the
        // passives took effect before they are taken off.
        Assert.NotEqual((90f, 120f), (s101.maxCoolTime, s102.maxCoolTime));

        // Numbers from 200 up select the passives and leave 101 and 102 with the god. ToArray
        // copies the selection first, so the loop does not walk the dictionary it removes from.
        foreach (var s in _w.God.skills.Values.Where(s => s.cfgSkill.no >= 200).ToArray())
        {
            // The effect is taken off while the skill is still held, and only then is the entry
            // removed.
            GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, s, false);
            _w.God.skills.Remove(s.cfgSkill.no);
        }
        Assert.Equal((90f, 120f), (s101.maxCoolTime, s102.maxCoolTime));
    }

    [Theory]
    [InlineData(402)]
    [InlineData(405)]
    [InlineData(408)]
    [InlineData(101)]
    public void Passives_read_at_use_and_active_skills_change_no_field(int no)
    {
        var hero = _w.AddHero(1);
        var god = RulesWorld.Snapshot(_w.God);
        var sheet = RulesWorld.Snapshot(hero.csUnitData);
        // The skill is handed to the god only after both snapshots are taken, so the comparison
        // covers learning it as well as applying it.
        GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, _w.GiveGodSkill(no, lv: 5), true);
        Assert.Equal((god, sheet), (RulesWorld.Snapshot(_w.God), RulesWorld.Snapshot(hero.csUnitData)));
    }
}
