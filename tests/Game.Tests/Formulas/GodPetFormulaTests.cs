/*
 * Pins the formulas for a god's attack, critical stats and awakening, and for pet bonuses, costs
 * and skills. The formulas are called on small hand-built objects with no running game, so a
 * result depends on just the fields set here. The rows concentrate on thresholds: minimum values,
 * caps, and levels at or below zero.
 */
using System.Numerics;
using Game.Data;

namespace Tests.Formulas;

public class GodPetFormulaTests
{
    private static IEnumerable<UnitData> Heroes(params long[] godAtk) =>
        godAtk.Select(a => new UnitData { godAtk = a }).ToList();

    /// <summary>
    /// The god takes 5 % of the heroes' summed godAtk, at least 1, and addAtk then raises that by a
    /// percentage. 400 + 600 gives 50, and 100 with the bonus. 5 + 5 would give 0, is lifted to 1
    /// and then doubled to 2, so the minimum has to come before the bonus.
    /// </summary>
    [Theory]
    [InlineData(new long[0], 0, 1)]
    [InlineData(new long[] { 10, 9 }, 0, 1)]
    [InlineData(new long[] { 10, 10 }, 0, 1)]
    [InlineData(new long[] { 400, 600 }, 0, 50)]
    [InlineData(new long[] { 400, 600 }, 100, 100)]
    [InlineData(new long[] { 5, 5 }, 100, 2)]
    public void God_attack_from_the_heroes(long[] godAtk, int addAtk, long expected)
    {
        var god = new God { addAtk = addAtk };
        Assert.Equal(new BigInteger(expected), FormulaController.CalcGodAtk(god, Heroes(godAtk)));
    }

    [Fact]
    public void God_critical_stats()
    {
        var god = new God();
        Assert.Equal(10f, FormulaController.CalcGodCric(god));
        Assert.Equal(200, FormulaController.CalcGodCrid(god));
        god.atk = 12345; god.crid = 200;
        // 12345 x 200 / 100 = 24690; the critical damage is a percentage of atk.
        Assert.Equal(new BigInteger(24690), FormulaController.CalcGodCriAtk(god));
        god.addCric = 2.5f; god.addCrid = 35;
        Assert.Equal(12.5f, FormulaController.CalcGodCric(god));
        Assert.Equal(235, FormulaController.CalcGodCrid(god));
    }

    /// <summary>
    /// The offset is added to the god's own awakening first, and a sum of zero or less gives 0.
    /// Growth is not a flat 100 per step: 1 and 2 give 1100 and 1200, but 8 gives 1900.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1100)]
    [InlineData(2, 0, 1200)]
    [InlineData(8, 0, 1900)]
    [InlineData(10, 0, 2100)]
    [InlineData(9, 1, 2100)]
    [InlineData(1, -1, 0)]
    [InlineData(-3, 0, 0)]
    public void God_awakening_multiplier(int awaken, int addAwaken, int expected) =>
        Assert.Equal(expected, FormulaController.CalcGodAwakenAtk(new God { awaken = awaken }, addAwaken));

    /// <summary>
    /// The required hero sum stays at 100 per step without a limit, while the point price stops
    /// rising at step 50.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 200)]
    [InlineData(10, 1000, 20000)]
    [InlineData(49, 4900, 1169796600)]
    [InlineData(50, 5000, 1515290000)]
    [InlineData(51, 5100, 1515290000)]
    [InlineData(1000, 100000, 1515290000)]
    public void God_awakening_prices(int next, int heroAwakenSum, int rebirthPoints)
    {
        Assert.Equal(heroAwakenSum, FormulaController.GetNeedHeroAwakenSumForGodAwaken(next));
        Assert.Equal(rebirthPoints, FormulaController.GetNeedPointForGodAwaken(next));
    }

    /// <summary>
    /// These rows fit 50 + 2800 per enchant, with the offset counted as enchant: 9 + 1 gives the
    /// same 28050 as 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(1, 0, 2850)]
    [InlineData(10, 0, 28050)]
    [InlineData(9, 1, 28050)]
    public void Pet_attack_bonus(int enchant, int addEnchant, int expected) =>
        Assert.Equal(expected, FormulaController.CalcAtkToBasePat(enchant, addEnchant));

    [Fact]
    public void Pet_enchant_costs_sum_the_steps()
    {
        Assert.Equal(384, FormulaController.GetItemNeedEnchantPointForPat(1));
        int toFive = 0;
        for (int i = 1; i <= 5; i++) toFive += FormulaController.GetItemNeedEnchantPointForPat(i);
        Assert.Equal(3840, toFive);
        Assert.Equal(150, FormulaController.GetGuildPointForPatSkillUpgrade(30, 5));
    }

    private static PatSkill Pat(int lv, int baseVal, int addVal) =>
        new() { cfgSkill = new CfgPatSKill { baseVal = baseVal, addVal = addVal }, lv = lv };

    /// <summary>
    /// The first level adds nothing, so level 3 gives 100 + 2 x 7 = 114. Levels below 1 are treated
    /// as level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 7, 100)]
    [InlineData(1, 100, 7, 100)]
    [InlineData(3, 100, 7, 114)]
    [InlineData(-2, 100, 7, 100)]
    public void Pet_skill_value(int lv, int baseVal, int addVal, int expected) =>
        Assert.Equal(expected, FormulaController.CalcPatSkillToInt(Pat(lv, baseVal, addVal)));

    [Fact]
    public void Pet_skill_fraction_and_rebirth_bonus()
    {
        Assert.Equal(2.5f, FormulaController.CalcPatSkillToFloat(Pat(1, 250, 0)));
        // The skill value counts hundredths of a percent: 50 is 0.5 %, and 0.5 % of 1000 is 5.
        // Unlike the plain value, level 0 gives no bonus here.
        Assert.Equal(5, FormulaController.CalcPatSkillToRebirth(Pat(1, 50, 0), 1000));
        Assert.Equal(0, FormulaController.CalcPatSkillToRebirth(Pat(0, 50, 0), 1000));
    }
}
