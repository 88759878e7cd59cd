/*
 * Pins the formulas that turn a skill's level and configured values into effect sizes, buff times
 * and prices. Most tests build one skill through S and compare a single formula with worked
 * numbers. The reset tests at the end pass a god's whole skill list instead, and their refund is
 * built from the upgrade and new-passive prices that earlier tests fix. A change to either price
 * therefore shows up in the reset tests as well.
 */
using Game.Data;

namespace Tests.Formulas;

public class SkillFormulaTests
{
    /// <summary>
    /// Level comes first here but fourth in GodSkill, and the values a test leaves out are 0, so
    /// they add nothing to its result.
    /// </summary>
    private static Skill S(int lv, int baseVal = 0, int addVal = 0, int subVal = 0, int no = 10) =>
        FormulaWorld.GodSkill(no, baseVal, addVal, lv, "H", subVal: subVal);

    [Theory]
    [InlineData(0, 100, 7, 100, 93f)]
    [InlineData(-3, 100, 7, 100, 72f)]
    [InlineData(1, 100, 7, 100, 100f)]
    [InlineData(5, 100, 7, 128, 128f)]
    public void Plain_value_as_int_and_float(int lv, int baseVal, int addVal, int asInt, float asFloat)
    {
        // Both forms give base + (level - 1) x add from level 1 up, so level 5 is 100 + 4 x 7 =
        // 128. Below level 1 they part: the int form stays at the base, while the float form goes
        // on down the line, giving 93 at level 0 and 72 at level -3.
        Assert.Equal(asInt, FormulaController.CalcSkillToInt(S(lv, baseVal, addVal)));
        Assert.Equal(asFloat, FormulaController.CalcSkillToFloat(S(lv, baseVal, addVal)));
    }

    [Theory]
    [InlineData(0, 40, 3, 40)]
    [InlineData(1, 40, 3, 40)]        // 0^1.8 x add + base
    [InlineData(2, 40, 3, 43)]
    [InlineData(11, 40, 3, 229)]      // 10^1.8 = 63.0957..., x 3 = 189.28...
    public void Power_curve_value(int lv, int baseVal, int addVal, int expected) =>
        Assert.Equal(expected, FormulaController.CalcSkillBaseToInt(S(lv, baseVal, addVal)));

    /// <summary>
    /// The level's power is added to the sub value and the sum is cut to an int: 15.848 + 20 gives
    /// 35. With a sub value of 0 the result is the level itself, so level 10 gives 10 and not 15.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 20)]
    [InlineData(1, 20, 21)]
    [InlineData(10, 20, 35)]          // 10^1.2 = 15.848...
    [InlineData(10, 0, 10)]
    public void Sub_value_multiplier(int lv, int subVal, int expected) =>
        Assert.Equal(expected, FormulaController.CalcSkillSubToMutli(S(lv, subVal: subVal)));

    /// <summary>
    /// The parameters run add value before base value. The add value of 50 leaves no trace in the
    /// results: level 10 gives 31.62 + 7, cut to 38.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 7, 7)]
    [InlineData(1, 50, 7, 8)]
    [InlineData(10, 50, 7, 38)]       // 10^1.5 = 31.62...
    public void Base_value_multiplier(int lv, int addVal, int baseVal, int expected) =>
        Assert.Equal(expected, FormulaController.CalcSkillBaseToMutli(S(lv, baseVal, addVal)));

    [Fact]
    public void Cool_down_cut_from_the_passives_or_a_rune()
    {
        // At enchant 4 this rune is worth 1.5 + 4 x 0.25 = 2.5.
        var rune = new Rune { cfgRune = new CfgRune { ruType = "COOL_DOWN", baseVal = 1.5f, addVal = 0.25f }, enchant = 4 };
        var otherRune = new Rune { cfgRune = new CfgRune { ruType = "ASPD_UP", baseVal = 1.5f, addVal = 0.25f }, enchant = 4 };
        // A skill that is passed in settles the result alone: number 202 gives 0 although the rune
        // beside it would give 2.5.
        Assert.Equal(0f, FormulaController.CalcDecreaseCoolTime(S(3, 5, 1, no: 202), rune));
        Assert.Equal(5f, FormulaController.CalcDecreaseCoolTime(S(1, 5, 1, no: 203), null));
        // Level 0 still follows the line, one step below the base: 5 - 1 = 4.
        Assert.Equal(4f, FormulaController.CalcDecreaseCoolTime(S(0, 5, 1, no: 204), null)); // no level test
        Assert.Equal(2.5f, FormulaController.CalcDecreaseCoolTime(null, rune));
        Assert.Equal(0f, FormulaController.CalcDecreaseCoolTime(null, otherRune));
        Assert.Equal(0f, FormulaController.CalcDecreaseCoolTime(null, null));
    }

    /// <summary>
    /// Three groups of buff numbers behave differently. For 1, 2 and 8 the time is scaled by 0.01
    /// and the level is ignored. For 3 and 4 the level adds (level - 1) x add before scaling, (500
    /// + 2 x 40) x 0.01 = 5.8, and levels of 0 or less add nothing. The other numbers tested return
    /// the time unscaled.
    /// </summary>
    [Theory]
    [InlineData(1, 500f, 40, 3, 5f)]
    [InlineData(2, 500f, 40, 3, 5f)]
    [InlineData(8, 500f, 40, 3, 5f)]
    [InlineData(3, 500f, 40, 3, 5.8f)]
    [InlineData(4, 500f, 40, 3, 5.8f)]
    [InlineData(4, 500f, 40, 0, 5f)]
    [InlineData(4, 500f, 40, -2, 5f)]
    [InlineData(7, 4f, 40, 3, 4f)]
    [InlineData(5, 4f, 40, 3, 4f)]
    [InlineData(0, 4f, 40, 3, 4f)]
    [InlineData(9, 4f, 40, 3, 4f)]
    [InlineData(-1, 4f, 40, 3, 4f)]
    public void Buff_duration(int buffNo, float buffTime, int addVal, int lv, float expected) =>
        Assert.Equal(expected, FormulaController.CalcBuffTimeToSkillLv(buffNo, buffTime, addVal, lv), 5);

    [Fact]
    public void Buff_duration_is_in_single_precision()
    {
        // (time + 2 x value) x 0.01 with the single-precision 0.01
        Assert.Equal((300f + 2f * 25f) * 0.01f, FormulaController.CalcBuffTimeToSkillLv(4, 300f, 25, 3));
    }

    /// <summary>
    /// Buff 2 multiplies its strength by the level, except that level 0 counts as the plain value;
    /// a negative level does flip the sign. Buff 3 ignores the level, and numbers 1 and 7 give 0.
    /// </summary>
    [Theory]
    [InlineData(2, 30, 0, 30)]
    [InlineData(2, 30, 4, 120)]
    [InlineData(2, 30, -1, -30)]
    [InlineData(3, 30, 4, 30)]
    [InlineData(1, 30, 4, 0)]
    [InlineData(7, 30, 4, 0)]
    public void Buff_strength(int buffNo, int buffVal, int lv, int expected) =>
        Assert.Equal(expected, FormulaController.CalcBuffValToSkillLv(buffNo, buffVal, 999, lv));

    /// <summary>
    /// The price per level climbs in steps: 10 up to level 31, 20 from 32, 30 at 48 and 50 at 64.
    /// </summary>
    [Theory]
    [InlineData(2, 20)]
    [InlineData(31, 310)]
    [InlineData(32, 640)]
    [InlineData(47, 940)]
    [InlineData(48, 1440)]
    [InlineData(64, 3200)]
    public void Upgrade_price_with_need_value_2000(int nextLv, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedPointToSkillUpgrade(2000, nextLv));

    [Theory]
    [InlineData(1000, 2, 80)]         // 2^2 x 2 x 10
    [InlineData(1000, 5, 1600)]
    [InlineData(0, 3, 810)]           // 3^3 x 3 x 10
    public void Upgrade_price_grows_with_the_level(int needVal, int nextLv, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedPointToSkillUpgrade(needVal, nextLv));

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 29)]   // (1.24^2 x 2 - 0.1) x 10 = 29.75
    [InlineData(2, 56)]   // (1.24^3 x 3 - 0.1) x 10 = 56.2
    public void New_passive_price(int held, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedPointToNewSkill(held));

    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 30)]
    [InlineData(17, 9867)]
    [InlineData(18, 10000)]
    [InlineData(100, 10000)]
    public void Reset_diamond_price(int levelSum, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedDiaToResetGodPassiveSkill(levelSum));

    /// <summary>
    /// A passive at level 0 counts as not learned, and the level 5 skill of group GA is no passive,
    /// so nothing is left to refund. The answer is null, not an empty map, and a null list gives
    /// the same.
    /// </summary>
    [Fact]
    public void Reset_with_no_learned_passive_gives_nothing()
    {
        var god = FormulaWorld.GodWith(
            FormulaWorld.GodSkill(101, 1, 1, 5, "GA"),
            FormulaWorld.GodSkill(200, 1, 1, 0, "GP"));
        Assert.Null(FormulaController.GetResetGodPassiveSkill(god.skills));
        Assert.Null(FormulaController.GetResetGodPassiveSkill(null));
    }

    [Fact]
    public void Reset_of_one_passive_at_level_1()
    {
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(200, 1, 1, 1, "GP", needVal: 2000));
        var reset = FormulaController.GetResetGodPassiveSkill(god.skills)!;
        Assert.Equal(["rebirthPoint", "dia"], reset.Keys);
        // Level 1 has no upgrades to give back, so the refund is just the price of the first
        // passive, 11.
        Assert.Equal(11, reset["rebirthPoint"]);
        Assert.Equal(30, reset["dia"]);
    }

    [Fact]
    public void Reset_refunds_every_upgrade_and_every_new_passive_and_prices_by_level_sum()
    {
        var god = FormulaWorld.GodWith(
            FormulaWorld.GodSkill(101, 1, 1, 9, "GA", needVal: 2000),
            FormulaWorld.GodSkill(200, 1, 1, 3, "GP", needVal: 2000),
            FormulaWorld.GodSkill(400, 1, 1, 2, "GP", needVal: 1000));
        var reset = FormulaController.GetResetGodPassiveSkill(god.skills)!;
        int upgrades = 20 + 30 + 80; // 200 to levels 2 and 3 (a = 1), 400 to level 2 (a = 4, x 2 x 10)
        // The two learned passives cost 11 and 29 when bought in turn, which makes 130 + 40 = 170.
        Assert.Equal(upgrades + 11 + 29, reset["rebirthPoint"]);
        // The level sum is 3 + 2; the GA skill's 9 levels stay out of it.
        Assert.Equal(FormulaController.GetNeedDiaToResetGodPassiveSkill(5), reset["dia"]);
    }
}
