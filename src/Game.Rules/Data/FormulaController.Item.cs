using System.Numerics;
using static Game.Data.SinglePrecision;

namespace Game.Data;

// Item option values, item and rune upgrade prices and bounds.
public static partial class FormulaController
{
    // Per option function: the family factor m for gradeM 1, 2, 3 and the pair (s, b) for sub-grades 1..5.
    private static readonly int[] MAtkBase = [0, 2, 11], MHpBase = [0, 3, 16], MAspd = [0, 1, 3];
    private static readonly int[] MSub = [0, 2, 6], MHpSub = [1, 3, 16], MCrid = [1, 2, 4];
    private static readonly (int s, int b)[] SbBase = [(1, 10), (2, 20), (3, 30), (8, 40), (16, 50)];
    private static readonly (int s, int b)[] SbAspdBase = [(1, 1), (2, 2), (4, 3), (8, 4), (16, 5)];
    private static readonly (int s, int b)[] SbAtkSub = [(1, 5), (2, 10), (4, 15), (8, 20), (16, 25)];
    private static readonly (int s, int b)[] SbHpSub = [(1, 5), (2, 10), (3, 15), (8, 20), (16, 25)];
    private static readonly (int s, int b)[] SbRate = [(1, 1), (2, 2), (3, 3), (6, 4), (13, 5)];
    private static readonly (int s, int b)[] SbPlain = [(1, 1), (2, 2), (3, 3), (4, 4), (5, 5)];

    /// <summary>The lookups every option function starts with: enchant E, m, s, b and K = m + s + m x s.</summary>
    private readonly record struct OptionTerms(int E, int m, int s, int b, int K);

    private static OptionTerms Terms(Item item, int addGradeS, int addEnchant, int[] mTable, (int s, int b)[] sbTable)
    {
        unchecked
        {
            int e = item.enchant + addEnchant;
            int grade = item.gradeS + addGradeS;
            int family = item.cfgItem.gradeM;
            int m = family is >= 1 and <= 3 ? mTable[family - 1] : 0;
            var (s, b) = grade is >= 1 and <= 5 ? sbTable[grade - 1] : (0, 0);
            return new OptionTerms(e, m, s, b, m + s + m * s);
        }
    }

    /// <summary>An option value computed in integers, taken through single precision and floored.</summary>
    private static int IntegerOption(int value) => FloorToInt((float)value);

    public static int CalcItemAtkToBaseHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MAtkBase, SbBase);
        return IntegerOption(unchecked(t.b + t.E * t.K * 10 + t.m * t.E * 70));
    }

    public static int CalcItemHpToBaseHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MHpBase, SbBase);
        return IntegerOption(unchecked(t.b + t.E * t.K * 10 + t.m * t.E * 20));
    }

    public static int CalcItemAspdToBaseHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MAspd, SbAspdBase);
        return FloorToInt((float)t.E / 1.2f * (float)t.K + (float)t.b);
    }

    public static int CalcItemAtkToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbAtkSub);
        return FloorToInt((float)t.E / 1.1f * (float)t.K + (float)t.b);
    }

    public static int CalcItemHpToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MHpSub, SbHpSub);
        return FloorToInt((float)t.E * 2f * (float)t.K + (float)t.b + (float)unchecked(t.m * t.E * 20));
    }

    public static int CalcItemAspdToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MAspd, SbRate);
        return FloorToInt((float)t.E * 0.5f * (float)t.K + (float)t.b);
    }

    public static int CalcItemCricToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbRate);
        return FloorToInt((float)t.E * 0.5f * (float)t.K + (float)t.b);
    }

    public static int CalcItemCridToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MCrid, SbPlain);
        return FloorToInt((float)unchecked(t.m * t.s * t.E) * 0.5f + (float)unchecked(t.m * t.s));
    }

    public static int CalcItemResiToSubHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbRate);
        return FloorToInt((float)t.E * 0.5f * (float)t.K + (float)t.b);
    }

    public static int CalcItemAtkToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbAtkSub);
        return FloorToInt((float)t.E / 1.1f * (float)t.K / 4.8f + (float)t.b);
    }

    public static int CalcItemHpToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MHpSub, SbHpSub);
        return FloorToInt((float)t.E * 2f * (float)t.K / 4.8f + (float)t.b + (float)unchecked(t.m * t.E * 10));
    }

    public static int CalcItemAspdToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MAspd, SbPlain);
        return FloorToInt((float)t.E / 5f * (float)t.K + (float)t.b);
    }

    public static int CalcItemCricToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbRate);
        return FloorToInt((float)t.E * 0.5f * (float)t.K / 4.6f + (float)t.b);
    }

    public static int CalcItemCridToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MCrid, SbPlain);
        return FloorToInt((float)unchecked(t.m * t.s * t.E) * 0.5f / 4.8f + (float)unchecked(t.m * t.s));
    }

    public static int CalcItemResiToSubAllHero(Item item, int addGradeS, int addEnchant)
    {
        var t = Terms(item, addGradeS, addEnchant, MSub, SbRate);
        return FloorToInt((float)t.E * 0.5f * (float)t.K / 4.8f + (float)t.b);
    }

    /// <summary>Percentage points a costume's base "ATK_M" option adds to the attack multiplier.</summary>
    public static int CalcItemAtkToMulti(Item item) => item.gradeS switch { 3 => 200, 4 => 300, 5 => 400, _ => 0 };

    /// <summary>Percentage points a costume's base "HP_M" option adds to the hit-point multiplier.</summary>
    public static int CalcItemHpToMulti(Item item) => item.gradeS switch { 3 => 400, 4 => 600, 5 => 800, _ => 0 };

    /// <summary>Attack an item's awakening adds on top of its base "ATK" option.</summary>
    public static BigInteger CalcItemAwakenAtk(Item item, int addGradeS, int addAwaken)
    {
        int grade = unchecked(item.gradeS + addGradeS);
        int k;
        switch (item.cfgItem.gradeM)
        {
            case 1: return BigInteger.Zero;
            case 2: k = grade switch { 3 => 1, 4 => 3, 5 => 9, _ => 0 }; break;
            case 3: k = grade switch { 3 => 15, 4 => 55, 5 => 180, _ => 0 }; break;
            default: k = 0; break;
        }
        return AwakenBonus(item, addAwaken, k);
    }

    /// <summary>Hit points an item's awakening adds on top of its base "HP" option.</summary>
    public static BigInteger CalcItemAwakenHp(Item item, int addGradeS, int addAwaken)
    {
        int grade = unchecked(item.gradeS + addGradeS);
        int k;
        switch (item.cfgItem.gradeM)
        {
            case 1 or 3: return BigInteger.Zero;
            case 2: k = grade switch { 3 => 14, 4 => 37, 5 => 100, _ => 0 }; break;
            default: k = 0; break;
        }
        return AwakenBonus(item, addAwaken, k);
    }

    /// <summary>n x floor((n x 10)^1.35) x k, n the awakening in whole tens.</summary>
    private static BigInteger AwakenBonus(Item item, int addAwaken, int k)
    {
        int n = FloorToInt((float)unchecked(item.awaken + addAwaken) / 10f);
        int p = FloorToInt(Pow((float)unchecked(n * 10), 1.35f));
        return (BigInteger)n * p * k;
    }

    // ---- upgrade prices and bounds ----

    private static int FamilyFactor(int gradeM, int f1, int f2, int f3) => gradeM switch { 1 => f1, 2 => f2, 3 => f3, _ => 0 };

    private static int SubGradeFactor(int gradeS) => gradeS switch { 1 => 1, 2 => 2, 3 => 4, 4 => 8, 5 => 16, _ => 0 };

    /// <summary>Enchant cap of an item at an awakening level.</summary>
    public static int GetItemMaxEnchant(int awaken) => unchecked(awaken * 10 + 10);

    /// <summary>Enchant points of the one enchant step that reaches level enchant.</summary>
    public static int GetItemNeedEnchantPoint(int enchant, int gradeM, int gradeS) =>
        unchecked(FamilyFactor(gradeM, 1, 2, 4) * SubGradeFactor(gradeS) * (enchant + 1));

    /// <summary>Number of sub-options an item of a sub-grade carries.</summary>
    public static int GetItemSubOptCnt(int gradeS) => gradeS switch { 2 or 3 => 1, 4 => 2, 5 => 3, _ => 0 };

    /// <summary>Enchant points of advancing to sub-grade nextGradeS.</summary>
    public static int GetItemNeedEnchantPointToAdvance(int gradeM, int nextGradeS, int awaken) =>
        unchecked(FamilyFactor(gradeM, 100, 300, 500) * SubGradeFactor(nextGradeS) * (awaken + 1));

    /// <summary>Item tokens of the item's own family and sub-grade consumed by an advance.</summary>
    public static int GetITokenToAdvance(int gradeS, int awaken)
    {
        float x = gradeS switch { 1 => 1.81f, 2 => 1.27f, 3 => 1.09f, 4 => 1.03f, 5 => 1.0f, _ => 0f };
        int t = unchecked(awaken * (awaken + 1) / 2 + 1);
        return CeilToInt(x * (float)t);
    }

    public static int GetItemAwakenExp(int awaken) => unchecked(awaken + 1);

    public static int GetITokenToAwaken(int awaken) => unchecked(awaken + 1);

    /// <summary>Enchant level of an item of a sub-grade dropped at a wave; never below 0.</summary>
    public static int GetItemEnchantToDrop(int wave, int gradeS) =>
        Math.Max(unchecked(FloorToInt((float)wave / 8.1f) - FloorToInt(Pow((float)gradeS, 1.45f))), 0);

    public static int GetItemAwakenToDrop(int enchant) => enchant / 10;

    public static int GetEnchantPointToDismantle(int gradeM, int gradeS, int enchant) =>
        unchecked(gradeM * (enchant + 1) * gradeS);

    public static int GetITokenToDismantle(int awaken) => unchecked(awaken + 1);

    /// <summary>Enchant points charged for exchanging tokens of (gradeM, gradeS) into replaceCnt tokens of the next grade.</summary>
    public static int GetEnchantPointToReplaceToken(int gradeM, int gradeS, int replaceCnt) =>
        unchecked(gradeM * (replaceCnt * 10 + 1) * gradeS);

    /// <summary>Diamonds to extend the inventory to nextInvenSlotCnt slots.</summary>
    public static int GetNeedDiaToExtendInven(int nextInvenSlotCnt) =>
        Math.Min(100, unchecked((nextInvenSlotCnt - 50) / 5 * 15 - 5));

    /// <summary>Rune experience that fills the gauge at an enchant level.</summary>
    public static int GetRuneExp(int enchant) => unchecked(Math.Max(enchant + 1, 2) * (enchant + 1));

    public static int GetRuneNeedEnchantPoint(int nextEnchant) => unchecked(nextEnchant * 3000);

    /// <summary>The rune's value at its enchant level plus addEnchant.</summary>
    public static float CalcRuneToFloat(Rune rune, int addEnchant) =>
        rune.cfgRune.baseVal + rune.cfgRune.addVal * (float)unchecked(rune.enchant + addEnchant);

    /// <summary>The rune's value truncated towards zero.</summary>
    public static int CalcRuneToInt(Rune rune, int addEnchant) => TruncToInt(CalcRuneToFloat(rune, addEnchant));
}
