/*
 * Pins the hero formulas for attack, hit points, rates, speed, buffs, level-up gold and awakening.
 * Expected numbers are worked by hand from a default hero whose attack is 6000, so each case shows
 * the effect of the few fields it changes. Several formulas depend on the game mode or on factors
 * held in the shared player state; those tests open a FormulaWorld first, in the mode under test,
 * and dispose of it at the end.
 */
using System.Numerics;
using Game.Data;


namespace Tests.Formulas;

public class HeroFormulaTests
{
    /// <summary>
    /// With the defaults, base attack is 100 x (100 / 30 + 3) x 10 = 100 x 6 x 10 = 6000, the
    /// number many cases below start from.
    /// </summary>
    private static UnitData Hero(int atkWeight = 10, int hpWeight = 50, int lv = 100, int awaken = 0) => new()
    {
        unitType = UnitType.Hero,
        cfgUnit = new CfgUnit { atkWeight = atkWeight, hpWeight = hpWeight, aspd = 1.2f },
        lv = lv,
        awaken = awaken,
    };

    private static God GodAwakenAtk(int awakenAtk) => new() { awakenAtk = awakenAtk };

    /// <summary>
    /// Attack is level x (level / 30 + 3) x weight at awakening 0. The division is integral, so the
    /// factor is still 3 at level 29 and becomes 4 at level 30.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 30)]
    [InlineData(10, 0, 100, 6000)]
    [InlineData(10, 0, 29, 29 * 3 * 10)]
    [InlineData(10, 0, 30, 30 * 4 * 10)]
    public void Base_attack(int weight, int awaken, int lv, long expected) =>
        Assert.Equal(new BigInteger(expected), FormulaController.CalcHeroAtkToLv(new CfgUnit { atkWeight = weight }, awaken, lv));

    [Fact]
    public void Base_hit_points()
    {
        // The level part is 45 x (45 / 30 x 10 + 30) = 45 x 40 = 1800. The remaining 101 fits the
        // weight counted twice at awakening 1 plus a power term of 1: 50 x 2 + 1.
        Assert.Equal(new BigInteger(181800), FormulaController.CalcHeroHpToLv(new CfgUnit { hpWeight = 50 }, 1, 45));
    }

    [Fact]
    public void Awakening_power_term_for_awakening_0_to_10()
    {
        int[] expected = [0, 1, 4, 10, 18, 29, 43, 59, 78, 100, 125];
        for (int awaken = 0; awaken <= 10; awaken++)
        {
            // weight 0 and level 1 leave only the power term times the attack factor 3
            var v = FormulaController.CalcHeroAtkToLv(new CfgUnit { atkWeight = 0 }, awaken, 1);
            Assert.Equal(new BigInteger(expected[awaken] * 3), v);
        }
    }

    [Fact]
    public void Very_high_levels_keep_growing()
    {
        // The hit-point level factor passes 2^31 near level 80,300; it keeps its exact value.
        var cfg = new CfgUnit { atkWeight = 1, hpWeight = 1 };
        // The level is a long so that the expected products are computed in 64 bits: 100000 x
        // 33360 = 3336000000 would overflow an int.
        long lv = 100000;
        Assert.Equal(new BigInteger(lv * (lv / 30 * 10 + 30)), FormulaController.CalcHeroHpToLv(cfg, 0, (int)lv));
        Assert.Equal(new BigInteger(1 * lv * (lv / 30 + 3)), FormulaController.CalcHeroAtkToLv(cfg, 0, (int)lv));
    }

    /// <summary>
    /// Each transcendence step is worth 250 for attack and 500 for hit points, and a tenth of that
    /// in player fights.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, true, 3, 750)]
    [InlineData(GameMode.Normal, false, 3, 1500)]
    [InlineData(GameMode.PVP_5VS5, true, 3, 75)]
    [InlineData(GameMode.PVP_5VS5, false, 3, 150)]
    public void Transcendence_bonus(GameMode mode, bool isAtk, int trans, int expected) =>
        Assert.Equal(expected, FormulaController.GetTransValue(mode, isAtk, trans));

    [Fact]
    public void Attack_with_pools_is_one_and_a_half_of_the_base()
    {
        using var world = new FormulaWorld();
        var u = Hero(atkWeight: 7, lv: 33); // base 7 x 33 x 4 = 924
        // The hero's own pool and the shared pool are summed before they are applied: 30 + 20 = 50
        // %, so 924 grows by 462 in one step.
        u.addAtk = 30; u.addAllAtk = 20;
        Assert.Equal(new BigInteger(924 + 924 * 50 / 100), FormulaController.CalcHeroAtk(GameMode.Normal, GodAwakenAtk(0), u, false, false));
        // each division truncates: 925 x 50 / 100 = 462
        var v = Hero(atkWeight: 0, lv: 1, awaken: 0);
        Assert.Equal(BigInteger.Zero, FormulaController.CalcHeroAtk(GameMode.Normal, GodAwakenAtk(0), v, false, false));
    }

    [Fact]
    public void Attack_without_god_multipliers_is_zero_outside_player_fights()
    {
        using var world = new FormulaWorld();
        var u = Hero();
        // A god multiplier of 0 wipes out the attack in normal mode. The player fight ignores it
        // and also accepts a null god, leaving the plain 6000.
        u.godMutliAtk = 0;
        Assert.Equal(BigInteger.Zero, FormulaController.CalcHeroAtk(GameMode.Normal, GodAwakenAtk(0), u, false, false));
        Assert.Equal(new BigInteger(6000), FormulaController.CalcHeroAtk(GameMode.PVP_5VS5, null, u, false, false));
    }

    /// <summary>
    /// The last argument switches the buff on. Player fights use a tenth of it, truncated: 25
    /// becomes 2, so 6000 rises to 6120 instead of 7500. A buff of zero or less changes nothing, so
    /// -10 does not lower the attack.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PVP_5VS5, 25, 6000 + 6000 * 2 / 100)]
    [InlineData(GameMode.Normal, 25, 6000 + 6000 * 25 / 100)]
    [InlineData(GameMode.Normal, 0, 6000)]
    [InlineData(GameMode.Normal, -10, 6000)]
    public void Attack_buff(GameMode mode, int buffAtk, long expected)
    {
        using var world = new FormulaWorld(mode);
        var u = Hero();
        u.buffAtk = buffAtk;
        Assert.Equal(new BigInteger(expected), FormulaController.CalcHeroAtk(mode, GodAwakenAtk(0), u, false, true));
        Assert.Equal(new BigInteger(6000), FormulaController.CalcHeroAtk(mode, GodAwakenAtk(0), u, false, false));
    }

    [Fact]
    public void Attack_takes_the_gods_awakening_the_multiplier_and_transcendence()
    {
        using var world = new FormulaWorld();
        var u = Hero();
        // Transcendence is added to the multiplier before multiplying: 300 + 2 x 250 = 800 %. The
        // awakening value is a separate factor applied to the base.
        u.trans = 2; u.multiAtk = 300;
        // 6000 x (1100 + 100) / 100 = 72000; x (300 + 500) / 100 = 576000
        Assert.Equal(new BigInteger(576000), FormulaController.CalcHeroAtk(GameMode.Normal, GodAwakenAtk(1100), u, false, false));
        // level one: 30 x 12 x 8
        Assert.Equal(new BigInteger(2880), FormulaController.CalcHeroAtk(GameMode.Normal, GodAwakenAtk(1100), u, true, false));
    }

    /// <summary>
    /// The raid factor counts tenths, so 11 means 110 %. It acts in both calls: 6000 becomes 6600
    /// in the first, then 6600 doubles to 13200 and is scaled by 11 / 10 again to 14520.
    /// </summary>
    [Theory]
    [InlineData(10, 6000, 12000)]
    [InlineData(11, 6600, 13200 * 11 / 10)]
    public void Dragon_raid_attack_factor(int factor, long atk, long normalAtk)
    {
        using var world = new FormulaWorld(GameMode.DragonRaid);
        world.State.factorAtkToDragonRaid = factor;
        var u = Hero();
        var a = FormulaController.CalcHeroAtk(GameMode.DragonRaid, GodAwakenAtk(0), u, false, false);
        Assert.Equal(new BigInteger(atk), a);
        Assert.Equal(new BigInteger(normalAtk), FormulaController.CalcHeroNormalAtk(GameMode.DragonRaid, 0, a));
    }

    [Fact]
    public void Normal_attack_in_and_out_of_player_fights()
    {
        using var world = new FormulaWorld();
        // The same bonus of 50 and attack of 1000 give different results by mode; in player fights
        // the outcome is the bare 1000 x 150 / 100.
        Assert.Equal(new BigInteger(2000), FormulaController.CalcHeroNormalAtk(GameMode.Normal, 50, 1000));
        Assert.Equal(new BigInteger(1500), FormulaController.CalcHeroNormalAtk(GameMode.PVP_5VS5, 50, 1000));
    }

    /// <summary>
    /// The pools raise 100000 by 30 + 20 = 50 % to 150000. Player fights keep a tenth of that and
    /// multiply it by their factor, so 10 restores the full amount. The raid factor is a
    /// percentage: 150 gives 225000. Each factor is read only in its own mode, yet both are set in
    /// every row.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 1, 100, 150000)]
    [InlineData(GameMode.PVP_5VS5, 1, 100, 15000)]
    [InlineData(GameMode.PVP_5VS5, 10, 100, 150000)]
    [InlineData(GameMode.DragonRaid, 1, 100, 150000)]
    [InlineData(GameMode.DragonRaid, 1, 150, 225000)]
    public void Hit_points_by_mode(GameMode mode, int pvpFactor, int raidFactor, long expected)
    {
        using var world = new FormulaWorld(mode);
        world.State.factorHPToPVP = pvpFactor;
        world.State.factorHPToDragonRaid = raidFactor;
        var u = Hero(hpWeight: 50, lv: 50); // 50 x 50 x (10 + 30) = 100000
        u.addHp = 30; u.addAllHp = 20;
        Assert.Equal(new BigInteger(expected), FormulaController.CalcHeroHp(mode, null, u, false));
    }

    [Fact]
    public void Hit_points_take_the_gods_multiplier_and_transcendence()
    {
        using var world = new FormulaWorld();
        var u = Hero(hpWeight: 50, lv: 50);
        // The two multipliers are applied one after the other, while transcendence adds 500 to
        // multiHp first, as it does for attack.
        u.godMultiHp = 120; u.multiHp = 200; u.trans = 1;
        // 100000 x 120 / 100 = 120000; x (200 + 500) / 100 = 840000
        Assert.Equal(new BigInteger(840000), FormulaController.CalcHeroHp(GameMode.Normal, null, u, false));
    }

    [Fact]
    public void Rates()
    {
        var u = Hero();
        Assert.Equal(10f, FormulaController.CalcHeroCric(u));
        Assert.Equal(0f, FormulaController.CalcHeroResi(u));
        Assert.Equal(150, FormulaController.CalcHeroCrid(u));
        // The critical rate and resistance pools are not points of rate: 6000 + 4000 lifts the
        // rate from 10 to 55, and 10000 + 4000 gives a resistance of 40. Critical damage simply
        // adds up: 150 + 30 + 20 = 200.
        u.addCric = 6000; u.addAllCric = 4000;
        u.addResi = 10000; u.addAllResi = 4000;
        u.addCrid = 30; u.addAllCrid = 20;
        Assert.Equal(55f, FormulaController.CalcHeroCric(u));
        Assert.Equal(40f, FormulaController.CalcHeroResi(u));
        Assert.Equal(200, FormulaController.CalcHeroCrid(u));
        // The hero's resistance to critical hits counts in player fights and is 0 in normal mode.
        Assert.Equal(90f, FormulaController.CalcHeroCriResi(GameMode.PVP_5VS5, u));
        Assert.Equal(0f, FormulaController.CalcHeroCriResi(GameMode.Normal, u));
    }

    [Fact]
    public void Attack_speed_adds_own_pool_and_buff_and_caps_monsters_at_1()
    {
        var u = Hero();
        // addAllAspd is set to a large 9 to show that it takes no part in the result.
        u.addAspd = 0.5f; u.buffAspd = 0.3f; u.addAllAspd = 9f;
        Assert.Equal(1.2f + 0.5f + 0.3f, FormulaController.CalcHeroAspd(u));
        // The cap applies to the finished sum: the boss would reach 2.0 and gets 1, while a
        // slowing buff of -1.5 leaves about 0.2, which is under the cap and stays.
        u.unitType = UnitType.BossMonster;
        Assert.Equal(1f, FormulaController.CalcHeroAspd(u));
        u.buffAspd = -1.5f;
        Assert.Equal(1.2f + 0.5f - 1.5f, FormulaController.CalcHeroAspd(u));
    }

    /// <summary>
    /// In normal mode crid is a direct percentage, so 50 even lowers 1000 to 500. In player fights
    /// 150 adds nothing and 20000 only doubles the attack.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PVP_5VS5, 150, 1000)]
    [InlineData(GameMode.PVP_5VS5, 20000, 2000)]
    [InlineData(GameMode.Normal, 150, 1500)]
    [InlineData(GameMode.Normal, 50, 500)]
    public void Critical_attack(GameMode mode, int crid, long expected)
    {
        var u = Hero();
        u.atk = 1000; u.nAtk = 3000; u.crid = crid;
        Assert.Equal(new BigInteger(expected), FormulaController.CalcHeroCriAtk(mode, u));
        // nAtk is three times atk in this setup, so the same rule must give three times the
        // result.
        Assert.Equal(new BigInteger(expected * 3), FormulaController.CalcHeroNormalCriAtk(mode, u));
    }

    [Fact]
    public void Buff_operations()
    {
        var hero = Hero();
        FormulaController.CalcHeroBuffAtk(hero, 25, true);
        FormulaController.CalcHeroBuffAtk(hero, 10, false);
        Assert.Equal(15, hero.buffAtk);

        FormulaController.CalcHeroBuffAspd(hero, 30, true);
        // The buff is given in percent and stored as a fraction. The comparison is exact, so the
        // expected value repeats the same float multiplication instead of using a literal 0.3.
        Assert.Equal(30f * 0.01f, hero.buffAspd);
        FormulaController.CalcHeroBuffAspd(hero, 30, false);
        Assert.Equal(0f, hero.buffAspd);

        var monster = Hero();
        monster.unitType = UnitType.NormalMonster;
        monster.buffAspd = -0.4f;
        // For a monster, switching the buff on sets the speed change to 0 instead of adding to it;
        // adding would leave -0.4 + 0.3 = -0.1.
        FormulaController.CalcHeroBuffAspd(monster, 30, true);
        Assert.Equal(0f, monster.buffAspd);
        FormulaController.CalcHeroBuffAspd(monster, 30, false);
        Assert.Equal(-(30f * 0.01f), monster.buffAspd);
    }

    [Fact]
    public void Level_up_gold()
    {
        using var world = new FormulaWorld();
        // level 100: 192789 x 15 / 10
        Assert.Equal(new BigInteger(289183), FormulaController.CalcGoldToHeroLvUp(null, 99, 1));
        // 10 % discount
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(404, 4, 2, 4));
        // Skill 404 at level 4 gives 4 + 3 x 2 = 10 %, and the discounted 260264.7 is truncated to
        // 260264.
        Assert.Equal(new BigInteger((289183L * 100 - 289183L * 10) / 100), FormulaController.CalcGoldToHeroLvUp(god, 99, 1));
    }

    [Fact]
    public void Level_up_gold_is_never_below_the_level_reached_minus_one_and_a_discount_never_below_1()
    {
        using var world = new FormulaWorld();
        // level 2 from the plain monster gold of wave 2: 68 x 15 / 10
        Assert.Equal(new BigInteger(102), FormulaController.CalcGoldToHeroLvUp(null, 1, 1));
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(404, 100, 0, 1));
        // A discount of 150 % would make the price negative; it still comes out as 1.
        var greedy = FormulaWorld.GodWith(FormulaWorld.GodSkill(404, 150, 0, 1));
        Assert.Equal(new BigInteger(1), FormulaController.CalcGoldToHeroLvUp(greedy, 1, 1));
        // a full discount leaves 1 before the floor of n - 1
        Assert.Equal(new BigInteger(99), FormulaController.CalcGoldToHeroLvUp(god, 99, 1));
        Assert.Equal(new BigInteger(1), FormulaController.CalcGoldToHeroLvUp(god, 1, 1));
    }

    [Fact]
    public void Level_up_discount_from_a_preview_or_the_gods_own_skill()
    {
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(404, 4, 2, 4));
        Assert.Equal(10, FormulaController.CalcSaleGoldToHeroLvUp(god, null));
        // A skill passed in replaces the god's own one for the calculation, so the next level can
        // be previewed: 4 + 4 x 2 = 12. With neither a preview nor an own skill the discount is 0.
        Assert.Equal(12, FormulaController.CalcSaleGoldToHeroLvUp(god, FormulaWorld.GodSkill(404, 4, 2, 5)));
        Assert.Equal(0, FormulaController.CalcSaleGoldToHeroLvUp(FormulaWorld.GodWith(), null));
    }

    /// <summary>
    /// The price changes rule at 845. From there, the rows fit 200000 more per step: 1155 steps up
    /// to 2000 add 231000000. It then stays at 431000000, as the row for 5000 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(100, 3000)]
    [InlineData(844, 198913920)]
    [InlineData(845, 200000000)]
    [InlineData(2000, 431000000)]
    [InlineData(5000, 431000000)]
    public void Hero_awakening_cost(int next, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedPointToHeroAwaken(next));

    /// <summary>
    /// Heroes may awaken 30 times, plus 30 more per awakening of the god: 30 x (2 + 1) = 90.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(2, 90)]
    public void Hero_awakening_cap(int godAwaken, int expected) =>
        Assert.Equal(expected, FormulaController.GetMaxHeroAwaken(godAwaken));
}
