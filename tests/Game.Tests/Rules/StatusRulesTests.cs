/*
 * Checks that the status pipeline in GameUtil gives the same numbers whichever way it is reached.
 * Pools of bonuses are filled by items, runes and passives, and SetAllStatus then derives the
 * final stats from them. Outfit dresses a full side, Rebuild clears, refills and derives again,
 * and State writes the whole result as one string for comparison. Other tests cover player fights,
 * the level-up shortcut and the attack buff, where only part of the pipeline runs or part of the
 * input is left out.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class StatusRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Three heroes with items, costumes and runes, a god with passives and a pet.</summary>
    private void Outfit()
    {
        // Options must exist before the items that name them are put on: 1, 2 and 5 serve as base
        // options, 11 to 13 mainly as sub options, and 30 is shared by the costumes as their set
        // option.
        _w.Option(1, "H", "ATK");
        _w.Option(2, "H", "HP");
        _w.Option(5, "H", "ATK_M");
        _w.Option(11, "AH", "ATK");
        _w.Option(12, "AH", "HP");
        _w.Option(13, "AH", "CRID");
        _w.Option(30, "H", "DROP_D_ITEM");
        _w.Data.csGuild!.no = 4;
        _w.Data.csGuild.lv = 2;
        _w.God.awaken = 2;
        // Passive 203 shortens active skill 101, so both are given; otherwise no god cool time
        // would move and State would not exercise that path.
        _w.GiveGodSkill(101, lv: 2, coolTime: 80f);
        _w.GiveGodSkill(200, lv: 3, baseVal: 20, addVal: 5, subVal: 2);
        _w.GiveGodSkill(203, lv: 2, baseVal: 4, addVal: 1, subVal: 1);
        _w.GiveGodSkill(300, lv: 4, baseVal: 10, addVal: 10);
        _w.GiveGodSkill(301, lv: 2, baseVal: 10, addVal: 10);
        _w.GiveGodSkill(400, lv: 2, baseVal: 5, addVal: 5, subVal: 3);
        _w.AddPet(enchant: 3);

        // Every hero is on the side before anything is worn, so side-wide options reach all of them.
        for (int no = 1; no <= 3; no++) _w.AddHero(no, lv: 10 * no);
        for (int no = 1; no <= 3; no++)
        {
            var hero = _w.Data.heroes[no];
            // Awakening, level and some item grades differ from hero to hero, so values mixed up
            // between heroes would change the result.
            hero.csUnitData.awaken = no;
            // The two calls fill heroSkill1 and heroSkill2, which State reads without a null
            // check, so both are needed on every hero.
            hero.csUnitSkill.SetHeroSkill(RulesWorld.Skill(no * 10, coolTime: 30f));
            hero.csUnitSkill.SetHeroSkill(RulesWorld.Skill(no * 10 + 1, coolTime: 45f));
            var things = new[]
            {
                _w.Item("W", gradeS: 3 + no % 3, enchant: no, baseOpt: 1, subs: [11, 13, 0]),
                _w.Item("H", gradeS: 4, gradeM: 3, enchant: 2, baseOpt: 2, subs: [12, 2, 0]),
                _w.Item("A", gradeS: 5, gradeM: 1, baseOpt: 5),
                _w.Item("CW", gradeS: 5, baseOpt: 1, setOpt: 30),
                _w.Item("CH", gradeS: 4, baseOpt: 2, setOpt: 30),
                _w.Item("CA", gradeS: 5, baseOpt: 5, setOpt: 30),
            };
            foreach (var item in things)
            {
                // Costumes go through a call of their own, whose first flag says whether the
                // costume is put on or taken off.
                if (item.cfgItem.isCostume) hero.csUnitEquip.EquipCostume(hero, item, true, false);
                else hero.csUnitEquip.EquipItem(hero, item, false);
            }
            // The runes are created inside the loop, so each hero wears its own objects, in
            // separate slots.
            var runes = new[] { RulesWorld.Rune(3, "COOL_DOWN", slot: 0), RulesWorld.Rune(21, "SPECIAL", slot: 1) };
            foreach (var rune in runes) hero.csUnitEquip.EquipRune(hero, rune);
        }
        // Passives come last because they reach only the heroes already registered. The loop also
        // passes active skill 101, which has no passive effect and changes nothing.
        foreach (var s in _w.God.skills!.Values) GameUtil.SetPassiveSkill(_w.God, _w.Data.heroes, null, s, true);
    }

    /// <summary>
    /// Joins everything a rebuild may touch: the sheets of the heroes, the god and the pet, plus
    /// the cool times of god and hero skills, which Snapshot leaves out. A difference in any of
    /// them makes two states unequal.
    /// </summary>
    private string State()
    {
        var parts = _w.Data.heroes.Values.Select(u => RulesWorld.Snapshot(u.csUnitData)).ToList();
        parts.Add(RulesWorld.Snapshot(_w.God));
        parts.Add(RulesWorld.Snapshot(_w.Data.csPat!.csUnitData));
        parts.Add(string.Join(",", _w.God.skills!.Values.Select(s => s.maxCoolTime)));
        parts.Add(string.Join(",", _w.Data.heroes.Values.Select(u => $"{u.csUnitSkill.heroSkill1!.maxCoolTime};{u.csUnitSkill.heroSkill2!.maxCoolTime}")));
        return string.Join("\n", parts);
    }

    private void Rebuild()
    {
        // The order matters: the bonuses are cleared first, then filled again from equipment and
        // passives, then the stats are derived from them. Without the clearing step a second run
        // would add the same bonuses on top of the first.
        GameUtil.ResetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes);
        GameUtil.SetAllAddData(_w.God, _w.Data.heroes, true);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
    }

    [Fact]
    public void A_full_rebuild_done_twice_equals_one_and_equals_the_start_up_path()
    {
        Outfit();
        // At start-up the pools were filled step by step while equipping, so only the derivation
        // is needed here, with no reset or refill before it.
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, false);
        var startUp = State();
        // Rules out an empty agreement: states full of zeros would also equal each other.
        Assert.All(_w.Data.heroes.Values, u => Assert.True(u.csUnitData.atk > 0 && u.csUnitData.addAllAtk > 0));
        Assert.Equal(20, _w.Data.heroes[1].csUnitData.addDragonDropRate);

        Rebuild();
        var once = State();
        // The second run starts from filled pools, so anything the reset misses would be counted
        // twice and show up here.
        Rebuild();
        Assert.Equal(once, State());
        Assert.Equal(startUp, once);
    }

    [Fact]
    public void Removing_an_item_and_adding_it_again_unchanged_leaves_every_number_as_it_was()
    {
        Outfit();
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        var before = State();
        var hero = _w.Data.heroes[2];
        var helmet = hero.csUnitEquip.csItemHelmet!;
        var costume = hero.csUnitEquip.csItemCosHelmet!;

        // Only the helmet's numbers are taken out; the item itself stays in its slot.
        GameUtil.SetAddHeroStatusToItem(hero.csUnitData, helmet, false);
        // The costume needs two steps to come off, its option values here and the costume itself
        // in the next call. One EquipCostume call puts both back further down.
        GameUtil.SetAddHeroStatusToItem(hero.csUnitData, costume, false);
        hero.csUnitEquip.EquipCostume(hero, costume, false, false);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        Assert.NotEqual(before, State());
        // Two of the three costumes are still worn, yet the whole drop bonus is gone, so the set
        // option counts only with the set complete.
        Assert.Equal(0, hero.csUnitData.addDragonDropRate);

        GameUtil.SetAddHeroStatusToItem(hero.csUnitData, helmet, true);
        hero.csUnitEquip.EquipCostume(hero, costume, true, false);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        Assert.Equal(before, State());
    }

    [Fact]
    public void In_a_player_fight_the_passives_add_nothing_and_the_opponent_keeps_its_pools()
    {
        // Outfit has already applied the passives, so the reset below has real bonuses to remove
        // and does not start from neutral values.
        Outfit();
        _w.Data.gameMode = GameMode.PVP_5VS5;
        var rival = _w.AddEnemyHero(7, lv: 40);
        _w.Option(40, "H", "ATK");
        // The rival's pool is filled by equipping alone. It is not refilled later, so it has to
        // survive the player's reset.
        rival.csUnitEquip.EquipItem(rival, _w.Item("W", baseOpt: 40), false);
        var rivalPool = rival.csUnitData.addAtk;
        Assert.True(rivalPool > 0);

        // Only the player's heroes are passed, which is why the rival's pool is left alone.
        GameUtil.ResetAllStatus(GameMode.PVP_5VS5, _w.God, _w.Data.heroes);
        // The last argument decides whether passives are included; false brings back the equipment
        // bonuses only, so the multipliers stay at 100 while addAtk is above 0.
        GameUtil.SetAllAddData(_w.God, _w.Data.heroes, false);
        GameUtil.SetAllStatus(GameMode.PVP_5VS5, _w.God, _w.Data.heroes, true, true);
        GameUtil.SetAllStatus(GameMode.PVP_5VS5, _w.Data.csEnemyGod!, _w.Data.enemyHeroes, true, true);

        Assert.All(_w.Data.heroes.Values, u => Assert.Equal((100, 100), (u.csUnitData.godMutliAtk, u.csUnitData.godMultiHp)));
        Assert.Equal(BigInteger.Zero, _w.God.addAtk);
        Assert.True(_w.Data.heroes[1].csUnitData.addAtk > 0);
        Assert.Equal(rivalPool, rival.csUnitData.addAtk);
        Assert.True(rival.csUnitData.atk > 0);
    }

    /// <summary>
    /// The pet's level tells whose heroes were used: the player's 10 and 20 average to 15, the
    /// opponent alone would give 90, and all three together 40.
    /// </summary>
    [Fact]
    public void Deriving_the_opponent_recomputes_the_player_pet_from_the_player_heroes()
    {
        _w.AddPet();
        _w.AddHero(1, lv: 10);
        _w.AddHero(2, lv: 20);
        _w.AddEnemyHero(1, lv: 90);
        GameUtil.SetAllStatus(GameMode.PVP_5VS5, _w.Data.csEnemyGod!, _w.Data.enemyHeroes, true, true);
        Assert.Equal(15, _w.Data.csPat!.csUnitData.lv);
    }

    /// <summary>The level-up step: the hero's own sheet, then the god from the heroes' new god attack.</summary>
    private void LevelUp(Unit hero, int lv)
    {
        hero.csUnitData.lv = lv;
        // Only the levelled hero's sheet is recomputed, while the god step needs the whole list
        // because the god draws on every hero. Run the other way round, the god would be built
        // from the hero's old value.
        GameUtil.SetHeroStatusForLvUp(GameMode.Normal, _w.God, hero.csUnitData, false, true, false);
        GameUtil.SetGodStatus(_w.God, _w.Data.heroes, false);
    }

    [Fact]
    public void A_hero_level_up_lands_on_the_numbers_of_a_full_derivation_at_the_new_level()
    {
        var hero = _w.AddHero(1, lv: 10);
        var other = _w.AddHero(2, lv: 10);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        var before = (Hero: RulesWorld.Snapshot(hero.csUnitData), God: RulesWorld.Snapshot(_w.God));

        LevelUp(hero, 200);
        // The shortcut's results are saved as strings here because the full derivation below
        // writes to the same objects.
        var afterLevelUp = (Hero: RulesWorld.Snapshot(hero.csUnitData), Other: RulesWorld.Snapshot(other.csUnitData),
            God: RulesWorld.Snapshot(_w.God));
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);

        // the god moved with the hero: a god refreshed before the hero (or not at all) would keep its old attack
        Assert.NotEqual(before.God, afterLevelUp.God);
        Assert.NotEqual(before.Hero, afterLevelUp.Hero);
        // The other hero is compared too, which shows that a level-up leaves nothing outdated on
        // the sheets that the shortcut skips.
        Assert.Equal((RulesWorld.Snapshot(hero.csUnitData), RulesWorld.Snapshot(other.csUnitData), RulesWorld.Snapshot(_w.God)),
            afterLevelUp);
    }

    [Fact]
    public void The_attack_buff_shows_in_the_attack_but_not_in_the_god_attack()
    {
        var hero = _w.AddHero(1, lv: 30);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        // These values are copied out first because the next call updates the sheet in place.
        var (atk, godAtk, maxHp) = (hero.csUnitData.atk, hero.csUnitData.godAtk, hero.csUnitData.maxHp);
        hero.csUnitData.buffAtk = 50;
        GameUtil.SetHeroStatusToAtk(GameMode.Normal, _w.God, hero.csUnitData, false, true);
        Assert.True(hero.csUnitData.atk > atk);
        // The god's attack is built from the heroes' godAtk, so keeping the buff out of it stops a
        // temporary bonus from leaking into the god.
        Assert.Equal(godAtk, hero.csUnitData.godAtk);
        Assert.Equal(maxHp, hero.csUnitData.maxHp);
        // Critical attack has to be refreshed in the same step, or it would still be based on the
        // attack before the buff.
        Assert.Equal(FormulaController.CalcHeroCriAtk(GameMode.Normal, hero.csUnitData), hero.csUnitData.criAtk);
    }
}
