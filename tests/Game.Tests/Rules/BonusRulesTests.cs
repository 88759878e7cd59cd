/*
 * Checks how items, costume sets and runes change the bonus fields of a hero's sheet, and that
 * removing them brings the fields back. The constructor fills the option table first, because
 * items carry only option numbers that are looked up when the item is applied. Most tests then
 * call one of the GameUtil.SetAddHeroStatus methods with true to add and false to remove, and
 * compare the fields of csUnitData. The last test goes through csUnitEquip instead, where filling
 * a slot and adding the bonus happen in one call.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class BonusRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    /// <summary>
    /// An option marked H lands on the wearer alone, one marked AH on all heroes of the wearer's
    /// side. The tests use these numbers as baseOpt, subs and setOpt. 998 and 999 must stay
    /// unregistered, because a test below relies on their rows being absent.
    /// </summary>
    public BonusRulesTests()
    {
        _w.Option(1, "H", "ATK");
        _w.Option(2, "H", "HP");
        _w.Option(3, "H", "ASPD");
        _w.Option(4, "H", "CRIC");
        _w.Option(5, "H", "ATK_M");
        _w.Option(6, "H", "HP_M");
        _w.Option(11, "AH", "ATK");
        _w.Option(12, "AH", "CRID");
        _w.Option(13, "AH", "RESI");
        _w.Option(21, "H", "CRID");
        _w.Option(22, "H", "RESI");
        _w.Option(30, "H", "DROP_D_ITEM");
        _w.Option(31, "AH", "DROP_D_ITEM");
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_base_attack_option_adds_its_amount_and_the_awakening_and_the_remove_form_restores_exactly()
    {
        var hero = _w.AddHero(1);
        var d = hero.csUnitData;
        // Starting from 17 shows that the remove form subtracts its own amount; a reset of the
        // field to zero would fail the last check.
        d.addAtk = 17;
        var item = _w.Item("W", gradeS: 4, gradeM: 2, enchant: 6, awaken: 3, baseOpt: 1);
        // Dragon sub-grade 4 at enchant 6: K = 2 + 8 + 2 x 8 = 26, 40 + 6 x 26 x 10 + 2 x 6 x 70 = 2440; awakening 3
        // is below 10 and adds nothing.
        BigInteger expected = 2440;
        Assert.True(expected > 0);

        GameUtil.SetAddHeroStatusToItem(d, item, true);
        Assert.Equal(17 + expected, d.addAtk);
        GameUtil.SetAddHeroStatusToItem(d, item, false);
        Assert.Equal(new BigInteger(17), d.addAtk);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_base_option_comes_off_exactly(int baseOpt)
    {
        var hero = _w.AddHero(1);
        var d = hero.csUnitData;
        // Attack speed is a float, so a start other than zero also checks that adding and then
        // subtracting leaves no rounding rest.
        d.addAspd = 2f;
        var before = RulesWorld.Snapshot(d);
        // The base option varies by case, while the three sub-options go on and come off with it
        // in the same two calls.
        var item = _w.Item("H", gradeS: 5, gradeM: 2, enchant: 7, awaken: 2, baseOpt: baseOpt, subs: [1, 4, 21]);
        GameUtil.SetAddHeroStatusToItem(d, item, true);
        Assert.NotEqual(before, RulesWorld.Snapshot(d));
        GameUtil.SetAddHeroStatusToItem(d, item, false);
        Assert.Equal(before, RulesWorld.Snapshot(d));
    }

    /// <summary>
    /// Option 4 is CRIC. In the base slot it must leave the whole sheet as it was, so the snapshots
    /// before and after are equal.
    /// </summary>
    [Fact]
    public void A_base_option_of_a_rate_type_changes_nothing()
    {
        var d = _w.AddHero(1).csUnitData;
        var before = RulesWorld.Snapshot(d);
        GameUtil.SetAddHeroStatusToItem(d, _w.Item("A", baseOpt: 4), true);
        Assert.Equal(before, RulesWorld.Snapshot(d));
    }

    [Fact]
    public void Two_sub_options_of_one_type_count_twice()
    {
        var d = _w.AddHero(1).csUnitData;
        // The 0 stands for an empty sub slot. It must neither add anything nor keep the option
        // behind it from counting.
        var item = _w.Item("W", gradeS: 5, enchant: 3, subs: [1, 0, 1]);
        GameUtil.SetAddHeroStatusToItem(d, item, true);
        // Dragon sub-grade 5 at enchant 3: K = 2 + 16 + 32 = 50, floor(3 / 1.1 x 50 + 25) = 161, twice
        Assert.Equal(new BigInteger(322), d.addAtk);
    }

    [Theory]
    [InlineData(UnitType.Hero)]
    [InlineData(UnitType.EnemyHero)]
    public void An_all_heroes_option_reaches_every_hero_of_its_side_and_none_of_the_other(UnitType wearerSide)
    {
        var mine = new[] { _w.AddHero(1), _w.AddHero(2), _w.AddHero(3) };
        var theirs = new[] { _w.AddEnemyHero(1), _w.AddEnemyHero(4) };
        // The wearer is the second hero on one side and the first on the other, so the result
        // can't hang on the wearer's place in the list.
        var wearer = wearerSide == UnitType.Hero ? mine[1] : theirs[0];
        var item = _w.Item("A", gradeS: 5, gradeM: 3, enchant: 2, subs: [11, 12, 13]);
        // The amounts come from the formulas themselves, because the subject here is who receives
        // the bonus and not how large it is. The check that both are above zero keeps a zero bonus
        // from passing as a delivered one.
        int atk = FormulaController.CalcItemAtkToSubAllHero(item, 0, 0);
        int crid = FormulaController.CalcItemCridToSubAllHero(item, 0, 0);
        Assert.True(atk > 0 && crid > 0);

        GameUtil.SetAddHeroStatusToItem(wearer.csUnitData, item, true);

        var (reached, untouched) = wearerSide == UnitType.Hero ? (mine, theirs) : (theirs, mine);
        Assert.All(reached, u => Assert.Equal((new BigInteger(atk), crid), (u.csUnitData.addAllAtk, u.csUnitData.addAllCrid)));
        Assert.All(untouched, u => Assert.Equal((BigInteger.Zero, 0, 0f), (u.csUnitData.addAllAtk, u.csUnitData.addAllCrid, u.csUnitData.addAllResi)));
        // The side-wide bonus has its own addAll fields. The wearer's addAtk stays at zero too,
        // otherwise the attack would count twice for the wearer.
        Assert.All(reached, u => Assert.Equal(BigInteger.Zero, u.csUnitData.addAtk));

        GameUtil.SetAddHeroStatusToItem(wearer.csUnitData, item, false);
        Assert.All(reached, u => Assert.Equal((BigInteger.Zero, 0, 0f), (u.csUnitData.addAllAtk, u.csUnitData.addAllCrid, u.csUnitData.addAllResi)));
    }

    [Fact]
    public void A_missing_option_row_is_logged_and_adds_nothing()
    {
        var d = _w.AddHero(1).csUnitData;
        // The valid option 1 stands behind the missing 998, so the 65 also proves that a missing
        // row is skipped without ending the loop over the sub-options.
        var item = _w.Item("W", baseOpt: 999, subs: [998, 1, 0]);
        GameUtil.SetAddHeroStatusToItem(d, item, true);
        // Dragon sub-grade 3 at enchant 4: K = 2 + 4 + 8 = 14, floor(4 / 1.1 x 14 + 15) = floor(65.9)
        Assert.Equal(new BigInteger(65), d.addAtk);
        Assert.Contains(_w.Host.Log.Lines, l => l.Contains("option 999"));
        Assert.Contains(_w.Host.Log.Lines, l => l.Contains("option 998"));
    }

    /// <summary>
    /// Builds hero 1 with costumes given in the order weapon, helmet, accessory. A null entry
    /// leaves its slot empty, and there can be no more than three entries because types has three
    /// names. It doesn't apply the set bonus; the callers do that afterwards.
    /// </summary>
    private Unit HeroWithCostumes(params (int gradeS, int setOpt)?[] slots)
    {
        var hero = _w.AddHero(1);
        string[] types = ["CW", "CH", "CA"];
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } s) continue;
            hero.csUnitEquip.EquipCostume(hero, _w.Item(types[i], gradeS: s.gradeS, setOpt: s.setOpt), true, true);
        }
        return hero;
    }

    /// <summary>
    /// The columns are the three grades in slot order, the shared set option and the expected drop
    /// rate. The order of the grades matters: 2, 5, 5 gives 30 but 5, 5, 2 gives 0, so neither the
    /// sum nor the lowest grade explains the bonus by itself.
    /// </summary>
    public static TheoryData<int, int, int, int, int> CostumeSets => new()
    {
        { 4, 5, 5, 30, 20 },
        { 2, 5, 5, 30, 30 },
        { 5, 5, 2, 30, 0 },
        { 3, 3, 3, 30, 10 },
        { 5, 5, 5, 31, 0 },   // the side-wide form of the option does not count
    };

    [Theory]
    [MemberData(nameof(CostumeSets))]
    public void The_costume_set_bonus_needs_three_matching_options(int g3, int g4, int g5, int setOpt, int expected)
    {
        var hero = HeroWithCostumes((g3, setOpt), (g4, setOpt), (g5, setOpt));
        GameUtil.SetAddHeroStatusToSetOption(hero, null, true);
        Assert.Equal(expected, hero.csUnitData.addDragonDropRate);
    }

    [Fact]
    public void Two_matching_costumes_give_no_set_bonus_and_taking_one_off_clears_it()
    {
        var two = HeroWithCostumes((5, 30), null, (5, 30));
        GameUtil.SetAddHeroStatusToSetOption(two, null, true);
        Assert.Equal(0, two.csUnitData.addDragonDropRate);

        // The helper adds a hero with number 1 again, so the first one has to leave the table
        // before the second call.
        _w.Data.heroes.Clear();
        var three = HeroWithCostumes((5, 30), (4, 30), (5, 30));
        var helmet = three.csUnitEquip.csItemCosHelmet!;
        GameUtil.SetAddHeroStatusToSetOption(three, null, true);
        Assert.Equal(20, three.csUnitData.addDragonDropRate);
        // Taking the helmet off has to drop the rate from 20 to 0 within this call, as the set
        // bonus is not worked out again before the check.
        three.csUnitEquip.EquipCostume(three, helmet, false, false);
        Assert.Null(three.csUnitEquip.csItemCosHelmet);
        Assert.Equal(0, three.csUnitData.addDragonDropRate);
    }

    /// <summary>
    /// Skill 10 goes to the first slot and 11 to the second by their last digit. The different cool
    /// times, 40 and 50, let a cut on the wrong skill show up. The slots keep the same objects, so
    /// the callers can read the changes from the returned references.
    /// </summary>
    private static (Unit unit, Skill first, Skill second) HeroWithSkills(RulesWorld w)
    {
        var hero = w.AddHero(1);
        var first = RulesWorld.Skill(10, coolTime: 40f);
        var second = RulesWorld.Skill(11, coolTime: 50f);
        hero.csUnitSkill.SetHeroSkill(first);
        hero.csUnitSkill.SetHeroSkill(second);
        return (hero, first, second);
    }

    /// <summary>
    /// Rune numbers 1 and 7 act on the first skill, 8 and 10 on the second, and 0 and 12 on
    /// neither, so the change-over lies between 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(1, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 2)]
    [InlineData(12, 0)]
    [InlineData(0, 0)]
    public void A_cool_down_rune_sets_one_skill_by_its_number_and_the_remove_form_gives_the_configured_time(int runeNo, int which)
    {
        var (hero, first, second) = HeroWithSkills(_w);
        var rune = RulesWorld.Rune(runeNo, "COOL_DOWN", baseVal: 3f, addVal: 0.5f, enchant: 4);
        float cut = FormulaController.CalcDecreaseCoolTime(null, rune);
        Assert.True(cut > 0f);

        GameUtil.SetAddHeroStatusToRune(hero, rune, true);
        GameUtil.SetAddHeroStatusToRune(hero, rune, true); // set, not accumulated
        Assert.Equal(which == 1 ? 40f - cut : 40f, first.maxCoolTime);
        Assert.Equal(which == 2 ? 50f - cut : 50f, second.maxCoolTime);

        // One removal is enough after two applications, because the cut was set and not summed.
        // Both skills must be back at their configured time, including the one the rune never
        // touched.
        GameUtil.SetAddHeroStatusToRune(hero, rune, false);
        Assert.Equal((40f, 50f), (first.maxCoolTime, second.maxCoolTime));
    }

    [Fact]
    public void Special_and_drain_runes_set_their_fields_and_removing_clears_them()
    {
        var hero = _w.AddHero(1);
        var d = hero.csUnitData;
        var special = RulesWorld.Rune(21, "SPECIAL", baseVal: 5f, addVal: 1f, enchant: 2);
        // subVal is taken as the drain rate unchanged, while base and step grow with the enchant
        // into the drained share.
        var drain = RulesWorld.Rune(31, "DRAIN_HP", baseVal: 1.5f, addVal: 0.1f, subVal: 12f, enchant: 5);

        GameUtil.SetAddHeroStatusToRune(hero, special, true);
        GameUtil.SetAddHeroStatusToRune(hero, drain, true);
        // base + step x enchant: 5 + 1 x 2 and 1.5 + 0.1 x 5
        Assert.Equal((21, 7f), (d.runeSpecialNo, d.runeSpecialRate));
        Assert.Equal((12f, 2f), (d.runeDrainHpRate, d.runeDrainHp));

        GameUtil.SetAddHeroStatusToRune(hero, special, false);
        GameUtil.SetAddHeroStatusToRune(hero, drain, false);
        Assert.Equal((0, 0f, 0f, 0f), (d.runeSpecialNo, d.runeSpecialRate, d.runeDrainHpRate, d.runeDrainHp));
    }

    [Fact]
    public void A_speed_rune_adds_and_removes_attack_speed()
    {
        var hero = _w.AddHero(1);
        hero.csUnitData.addAspd = 1.25f;
        var rune = RulesWorld.Rune(41, "ASPD_UP", baseVal: 0.3f, addVal: 0.05f, enchant: 3);
        GameUtil.SetAddHeroStatusToRune(hero, rune, true);
        Assert.Equal(1.25f + FormulaController.CalcRuneToFloat(rune, 0), hero.csUnitData.addAspd);
        GameUtil.SetAddHeroStatusToRune(hero, rune, false);
        // Compared to five decimals, since adding and subtracting a float may not return to
        // exactly 1.25.
        Assert.Equal(1.25f, hero.csUnitData.addAspd, 5);
    }

    [Fact]
    public void Equipping_puts_things_in_their_slots_and_adds_unless_only_the_display_changes()
    {
        var hero = _w.AddHero(1);
        var weapon = _w.Item("W", baseOpt: 1);
        // With true as the last argument only the slot is filled. addAtk stays at zero although
        // the weapon has an attack option.
        hero.csUnitEquip.EquipItem(hero, weapon, true);
        Assert.Same(weapon, hero.csUnitEquip.GetCsItem(0));
        Assert.Equal(BigInteger.Zero, hero.csUnitData.addAtk);

        var helmet = _w.Item("H", baseOpt: 1);
        hero.csUnitEquip.EquipItem(hero, helmet, false);
        Assert.Same(helmet, hero.csUnitEquip.GetCsItem(1));
        Assert.True(hero.csUnitData.addAtk > 0);

        var unsaved = _w.Item("A", baseOpt: 1);
        // An item whose rNo is 0 is refused, so neither of the slots checked below may hold it.
        unsaved.rNo = 0;
        hero.csUnitEquip.EquipItem(hero, unsaved, false);
        Assert.Null(hero.csUnitEquip.GetCsItem(2));
        Assert.Null(hero.csUnitEquip.GetCsItem(6));

        var rune = RulesWorld.Rune(41, "ASPD_UP", slot: 1);
        hero.csUnitEquip.EquipRune(hero, rune);
        Assert.Same(rune, hero.csUnitEquip.csRune1);
        var lost = RulesWorld.Rune(42, "ASPD_UP", slot: -1);
        // Read after the first rune has added its speed, so the comparison isolates the second
        // one. Slot -1 means the rune is worn nowhere and must add nothing.
        float aspd = hero.csUnitData.addAspd;
        hero.csUnitEquip.EquipRune(hero, lost);
        Assert.Equal(aspd, hero.csUnitData.addAspd);
    }
}
