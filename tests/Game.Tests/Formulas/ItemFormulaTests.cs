/*
 * Pins the item and rune formulas: option values, awakening bonuses, enchant and advance costs,
 * drops, dismantling and inventory prices. An item is described by its family gradeM, its
 * sub-grade gradeS, its enchant and its awakening, and the option formulas also take offsets that
 * are added to the item's own values. Many rows probe families outside 1 to 3 or sub-grades
 * outside 1 to 5, where a formula drops its grade terms or returns 0. Results are mostly truncated
 * integers, so changing the order of operations or the number type can shift them by one.
 */
using System.Numerics;
using Game.Data;

namespace Tests.Formulas;

public class ItemFormulaTests
{
    private static Item ItemOf(int gradeM, int gradeS, int enchant, int awaken = 0) => new()
    {
        cfgItem = new CfgItem { gradeM = gradeM },
        gradeS = gradeS,
        enchant = enchant,
        awaken = awaken,
    };

    /// <summary>
    /// The option formulas share one signature, item, sub-grade offset and enchant offset, so one
    /// theory can pick them by name. A misspelled key in a row fails with a KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<Item, int, int, int>> Options = new()
    {
        ["AtkBase"] = FormulaController.CalcItemAtkToBaseHero,
        ["HpBase"] = FormulaController.CalcItemHpToBaseHero,
        ["AspdBase"] = FormulaController.CalcItemAspdToBaseHero,
        ["AtkSub"] = FormulaController.CalcItemAtkToSubHero,
        ["HpSub"] = FormulaController.CalcItemHpToSubHero,
        ["AspdSub"] = FormulaController.CalcItemAspdToSubHero,
        ["CricSub"] = FormulaController.CalcItemCricToSubHero,
        ["CridSub"] = FormulaController.CalcItemCridToSubHero,
        ["ResiSub"] = FormulaController.CalcItemResiToSubHero,
        ["AtkAll"] = FormulaController.CalcItemAtkToSubAllHero,
        ["HpAll"] = FormulaController.CalcItemHpToSubAllHero,
        ["AspdAll"] = FormulaController.CalcItemAspdToSubAllHero,
        ["CricAll"] = FormulaController.CalcItemCricToSubAllHero,
        ["CridAll"] = FormulaController.CalcItemCridToSubAllHero,
        ["ResiAll"] = FormulaController.CalcItemResiToSubAllHero,
    };

    /// <summary>
    /// The rows of the last group write out what remains without a family term: 5 + 10 x 2 x 1 = 25
    /// for HpSub.
    /// </summary>
    [Theory]
    // A human item of sub-grade 1 at enchant 0.
    [InlineData("AtkBase", 1, 1, 0, 10)]
    [InlineData("HpBase", 1, 1, 0, 10)]
    [InlineData("AspdBase", 1, 1, 0, 1)]
    [InlineData("AtkSub", 1, 1, 0, 5)]
    [InlineData("HpSub", 1, 1, 0, 5)]
    [InlineData("AspdSub", 1, 1, 0, 1)]
    [InlineData("CricSub", 1, 1, 0, 1)]
    [InlineData("CridSub", 1, 1, 0, 1)]
    [InlineData("ResiSub", 1, 1, 0, 1)]
    [InlineData("AtkAll", 1, 1, 0, 5)]
    [InlineData("HpAll", 1, 1, 0, 5)]
    [InlineData("AspdAll", 1, 1, 0, 1)]
    [InlineData("CricAll", 1, 1, 0, 1)]
    [InlineData("CridAll", 1, 1, 0, 1)]
    [InlineData("ResiAll", 1, 1, 0, 1)]
    // A dragon item of sub-grade 3 at enchant 10.
    [InlineData("AtkBase", 2, 3, 10, 2530)]
    [InlineData("HpBase", 2, 3, 10, 2130)]
    [InlineData("AspdBase", 2, 3, 10, 78)]
    [InlineData("AtkSub", 2, 3, 10, 142)]
    [InlineData("HpSub", 2, 3, 10, 915)]
    [InlineData("AspdSub", 2, 3, 10, 38)]
    [InlineData("CricSub", 2, 3, 10, 58)]
    [InlineData("CridSub", 2, 3, 10, 36)]
    [InlineData("ResiSub", 2, 3, 10, 58)]
    [InlineData("AtkAll", 2, 3, 10, 41)]
    [InlineData("HpAll", 2, 3, 10, 377)]
    [InlineData("AspdAll", 2, 3, 10, 17)]
    [InlineData("CricAll", 2, 3, 10, 14)]
    [InlineData("CridAll", 2, 3, 10, 12)]
    [InlineData("ResiAll", 2, 3, 10, 14)]
    // Single-precision rounding: exact arithmetic would give one more.
    [InlineData("AspdBase", 1, 4, 9, 63)]
    [InlineData("AtkAll", 2, 2, 33, 59)]
    [InlineData("CridAll", 2, 3, 40, 30)]
    [InlineData("ResiAll", 3, 4, 5, 28)]
    [InlineData("AspdAll", 3, 3, 84, 254)]
    // A family outside 1..3 has m = 0, also where the human value is 1.
    [InlineData("HpSub", 0, 1, 10, 5 + 10 * 2 * 1)]
    [InlineData("HpAll", 4, 2, 0, 10)]
    [InlineData("CridSub", 4, 5, 10, 0)]
    public void Option_values(string option, int gradeM, int gradeS, int enchant, int expected) =>
        Assert.Equal(expected, Options[option](ItemOf(gradeM, gradeS, enchant), 0, 0));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    public void A_sub_grade_offset_outside_1_to_5_drops_s_and_b(int gradeS, int addGradeS)
    {
        for (int e = 0; e <= 20; e += 5)
        {
            // With the sub-grade out of range, only the enchant part of the attack option is left,
            // 160 per enchant for family 2, so enchant 0 gives 0. The critical damage option on
            // the next line has no such part and stays 0.
            Assert.Equal(160 * e, FormulaController.CalcItemAtkToBaseHero(ItemOf(2, gradeS, e), addGradeS, 0));
            Assert.Equal(0, FormulaController.CalcItemCridToSubHero(ItemOf(2, gradeS, e), addGradeS, 0));
        }
    }

    [Fact]
    public void Offsets_are_added_to_the_items_own_sub_grade_and_enchant()
    {
        // Sub-grade 2 + 1 and enchant 7 + 3 must equal a real item with 3 and 10. The second check
        // does the same for the awakening offset: 10 + 10 against 20.
        var item = ItemOf(2, 2, 7);
        Assert.Equal(FormulaController.CalcItemAtkToBaseHero(ItemOf(2, 3, 10), 0, 0),
            FormulaController.CalcItemAtkToBaseHero(item, 1, 3));
        Assert.Equal(FormulaController.CalcItemAwakenAtk(ItemOf(2, 5, 0, 20), 0, 0),
            FormulaController.CalcItemAwakenAtk(ItemOf(2, 4, 0, 10), 1, 10));
    }

    /// <summary>
    /// The multiplier starts at sub-grade 3 and grows by 100 per sub-grade for attack; hit points
    /// get twice as much.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 200, 400)]
    [InlineData(4, 300, 600)]
    [InlineData(5, 400, 800)]
    [InlineData(6, 0, 0)]
    public void Multiplier_options_by_sub_grade(int gradeS, int atk, int hp)
    {
        Assert.Equal(atk, FormulaController.CalcItemAtkToMulti(ItemOf(3, gradeS, 99)));
        Assert.Equal(hp, FormulaController.CalcItemHpToMulti(ItemOf(3, gradeS, 99)));
    }

    /// <summary>
    /// The bonus is a grade factor times a term that depends on the awakening. At 10 the term is 22
    /// and at 25 it is 114, so family 2 with sub-grade 5 gives 9 x 22 = 198 and 9 x 114 = 1026
    /// attack, and 100 x 22 = 2200 and 100 x 114 = 11400 hit points. Family 3 gives attack only.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 10, 0, 198, 2200)]
    [InlineData(3, 5, 10, 0, 3960, 0)]
    [InlineData(2, 5, 25, 0, 1026, 11400)]
    [InlineData(2, 5, 9, 0, 0, 0)]      // below 10 nothing
    [InlineData(1, 5, 30, 0, 0, 0)]     // human items never
    [InlineData(2, 2, 30, 0, 0, 0)]     // sub-grade below 3
    [InlineData(2, 4, 5, 5, 3 * 22, 37 * 22)] // the awakening offset counts towards the tens
    [InlineData(2, 4, 10, 0, 3 * 22, 37 * 22)]
    [InlineData(9, 5, 20, 0, 0, 0)]
    public void Awakening_bonus(int gradeM, int gradeS, int awaken, int addAwaken, long atk, long hp)
    {
        var item = ItemOf(gradeM, gradeS, 0, awaken);
        Assert.Equal(new BigInteger(atk), FormulaController.CalcItemAwakenAtk(item, 0, addAwaken));
        Assert.Equal(new BigInteger(hp), FormulaController.CalcItemAwakenHp(item, 0, addAwaken));
    }

    /// <summary>
    /// The cap is 10 enchants, plus 10 more for each awakening.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 40)]
    public void Enchant_cap(int awaken, int expected) => Assert.Equal(expected, FormulaController.GetItemMaxEnchant(awaken));

    [Fact]
    public void Enchant_costs_sum_the_steps_reaching_each_level()
    {
        // The level being reached comes first, then family and sub-grade. Adding the costs for
        // levels 1 and 2 gives the price of going from 0 to 2.
        Assert.Equal(40, FormulaController.GetItemNeedEnchantPoint(1, 2, 3) + FormulaController.GetItemNeedEnchantPoint(2, 2, 3));
        Assert.Equal(704, FormulaController.GetItemNeedEnchantPoint(10, 3, 5));
        // Family 4 and, below, sub-grade 6 lie outside the tables and cost 0 instead of throwing.
        Assert.Equal(0, FormulaController.GetItemNeedEnchantPoint(10, 4, 5));
        Assert.Equal(0, FormulaController.GetItemNeedEnchantPoint(10, 3, 6));
    }

    /// <summary>
    /// The second argument is the sub-grade the item will have after the advance, not its present
    /// one. An unknown family or a target of 6 costs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, 200)]
    [InlineData(3, 5, 2, 24000)]
    [InlineData(2, 3, 1, 2400)]
    [InlineData(0, 3, 1, 0)]
    [InlineData(2, 6, 1, 0)]
    public void Advance_enchant_points(int gradeM, int nextGradeS, int awaken, int expected) =>
        Assert.Equal(expected, FormulaController.GetItemNeedEnchantPointToAdvance(gradeM, nextGradeS, awaken));

    [Theory]
    [InlineData(1, new[] { 2, 4, 8, 13, 20, 29 })]
    [InlineData(2, new[] { 2, 3, 6, 9, 14, 21 })]
    [InlineData(3, new[] { 2, 3, 5, 8, 12, 18 })]
    [InlineData(4, new[] { 2, 3, 5, 8, 12, 17 })]
    [InlineData(5, new[] { 1, 2, 4, 7, 11, 16 })]
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0 })]
    public void Advance_tokens_by_sub_grade_and_awakening(int gradeS, int[] byAwaken)
    {
        // The array position is the awakening, 0 to 5, so one row covers a whole sub-grade.
        for (int awaken = 0; awaken < byAwaken.Length; awaken++)
            Assert.Equal(byAwaken[awaken], FormulaController.GetITokenToAdvance(gradeS, awaken));
    }

    /// <summary>
    /// Sub-options begin at sub-grade 2, and a value past 5 gives 0 instead of the highest count.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 0)]
    public void Sub_option_counts(int gradeS, int expected) => Assert.Equal(expected, FormulaController.GetItemSubOptCnt(gradeS));

    /// <summary>
    /// The enchant is wave / 8.1, truncated, minus a deduction for the sub-grade, and never below
    /// 0. Wave 100 at sub-grade 3 gives 12 - 4 = 8; wave 8 at sub-grade 1 would give 0 - 1 and
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 8)]
    [InlineData(1000, 5, 113)]
    [InlineData(8, 1, 0)]
    [InlineData(810, 1, 98)] // 810 / 8.1 is 99.99999 in single precision
    [InlineData(81, 2, 8)]
    [InlineData(10000, 4, 1227)]
    public void Dropped_enchant(int wave, int gradeS, int expected) =>
        Assert.Equal(expected, FormulaController.GetItemEnchantToDrop(wave, gradeS));

    [Fact]
    public void Dropped_enchant_deducts_1_2_4_7_10_by_sub_grade()
    {
        int[] deductions = [1, 2, 4, 7, 10];
        for (int s = 1; s <= 5; s++)
            Assert.Equal(123 - deductions[s - 1], FormulaController.GetItemEnchantToDrop(1000, s));
    }

    [Fact]
    public void Awakening_dismantle_and_exchange_prices()
    {
        Assert.Equal(0, FormulaController.GetItemAwakenToDrop(9));
        // A drop gets one awakening for every full ten of the argument, so 25 gives 2 and 9 gives
        // 0.
        Assert.Equal(2, FormulaController.GetItemAwakenToDrop(25));
        Assert.Equal(315, FormulaController.GetEnchantPointToDismantle(3, 5, 20));
        Assert.Equal(126, FormulaController.GetEnchantPointToReplaceToken(2, 3, 2));
        // Dismantling, awakening and awakening experience all give 8 for awakening 7, one more
        // than the awakening itself.
        Assert.Equal(8, FormulaController.GetITokenToDismantle(7));
        Assert.Equal(8, FormulaController.GetITokenToAwaken(7));
        Assert.Equal(8, FormulaController.GetItemAwakenExp(7));
    }

    /// <summary>
    /// The price rises by 15 for every 5 slots and stops at 100 from 85 slots on. Slots between two
    /// steps count as the lower one, so 54 gives the same -5 as 50.
    /// </summary>
    [Theory]
    [InlineData(55, 10)]
    [InlineData(60, 25)]
    [InlineData(65, 40)]
    [InlineData(70, 55)]
    [InlineData(75, 70)]
    [InlineData(80, 85)]
    [InlineData(85, 100)]
    [InlineData(500, 100)]
    [InlineData(50, -5)]
    [InlineData(54, -5)]
    public void Inventory_extension_diamonds(int slots, int expected) =>
        Assert.Equal(expected, FormulaController.GetNeedDiaToExtendInven(slots));

    /// <summary>
    /// From enchant 1 on, the rows are the square of enchant + 1: 4, 9 and 100. Enchant 0 breaks
    /// the pattern with 2 where the square would be 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 9)]
    [InlineData(9, 100)]
    public void Rune_gauge(int enchant, int expected) => Assert.Equal(expected, FormulaController.GetRuneExp(enchant));

    [Fact]
    public void Rune_enchant_cost_and_value()
    {
        Assert.Equal(12000, FormulaController.GetRuneNeedEnchantPoint(4));
        var rune = new Rune { cfgRune = new CfgRune { baseVal = 5.0f, addVal = 0.5f }, enchant = 3 };
        // 5.0 + 3 x 0.5 = 6.5, and the offset in the next line counts as one more enchant. These
        // values are exact in binary, so the floats can be compared directly.
        Assert.Equal(6.5f, FormulaController.CalcRuneToFloat(rune, 0));
        Assert.Equal(7.0f, FormulaController.CalcRuneToFloat(rune, 1));
        Assert.Equal(6, FormulaController.CalcRuneToInt(rune, 0));
        var negative = new Rune { cfgRune = new CfgRune { baseVal = -2.5f, addVal = 0f } };
        Assert.Equal(-2, FormulaController.CalcRuneToInt(negative, 0)); // truncation, not flooring
    }
}
