// temporary: replaced when the real one lands
namespace Game.Data;

public static partial class FormulaController
{
    /// <summary>
    /// The result is 1.5 whatever the arguments, so null is accepted for both.
    /// </summary>
    public static float CalcEnchantPointToBonusWave(God? god, Skill? skill) => 1.5f;

    /// <summary>
    /// A gradeM outside 1 to 3 gives 0, which turns the whole product in the calling formula into
    /// 0.
    /// </summary>
    private static int FamilyFactor(int gradeM, int f1, int f2, int f3) => gradeM switch { 1 => f1, 2 => f2, 3 => f3, _ => 0 };

    /// <summary>
    /// The factor doubles with each grade from 1 up to 16; a grade outside 1 to 5 gives 0 and so
    /// zeroes the cost.
    /// </summary>
    private static int SubGradeFactor(int gradeS) => gradeS switch { 1 => 1, 2 => 2, 3 => 4, 4 => 8, 5 => 16, _ => 0 };

    /// <summary>
    /// Each awakening raises the cap by 10, starting from 10 at awaken 0.
    /// </summary>
    public static int GetItemMaxEnchant(int awaken) => unchecked(awaken * 10 + 10);

    /// <summary>
    /// For gradeM 2, gradeS 3 and enchant 4 the cost is 2 * 4 * 5 = 40.
    /// </summary>
    public static int GetItemNeedEnchantPoint(int enchant, int gradeM, int gradeS) =>
        unchecked(FamilyFactor(gradeM, 1, 2, 4) * SubGradeFactor(gradeS) * (enchant + 1));

    public static int GetItemSubOptCnt(int gradeS) => gradeS switch { 2 or 3 => 1, 4 => 2, 5 => 3, _ => 0 };

    /// <summary>
    /// Expects the grade being advanced to, not the present one: gradeM 3, nextGradeS 4 and awaken
    /// 1 give 500 * 8 * 2 = 8000.
    /// </summary>
    public static int GetItemNeedEnchantPointToAdvance(int gradeM, int nextGradeS, int awaken) =>
        unchecked(FamilyFactor(gradeM, 100, 300, 500) * SubGradeFactor(nextGradeS) * (awaken + 1));

    public static int GetITokenToAdvance(int gradeS, int awaken)
    {
        float x = gradeS switch { 1 => 1.81f, 2 => 1.27f, 3 => 1.09f, 4 => 1.03f, 5 => 1.0f, _ => 0f };
        // One more than the sum of 1 to awaken. With awaken 3 this is 7, and for gradeS 2 the
        // result is 1.27 * 7 = 8.89, rounded up to 9.
        int t = unchecked(awaken * (awaken + 1) / 2 + 1);
        return (int)MathF.Ceiling(x * (float)t);
    }

    public static int GetItemAwakenExp(int awaken) => unchecked(awaken + 1);

    public static int GetITokenToAwaken(int awaken) => unchecked(awaken + 1);

    public static int GetEnchantPointToDismantle(int gradeM, int gradeS, int enchant) => unchecked(gradeM * (enchant + 1) * gradeS);

    public static int GetITokenToDismantle(int awaken) => unchecked(awaken + 1);

    /// <summary>
    /// For gradeM 2, gradeS 3 and two earlier replacements the cost is 2 * 21 * 3 = 126.
    /// </summary>
    public static int GetEnchantPointToReplaceToken(int gradeM, int gradeS, int replaceCnt) =>
        unchecked(gradeM * (replaceCnt * 10 + 1) * gradeS);

    /// <summary>
    /// Integer division makes the price rise in steps of five slots: 60 and 64 both cost 2 * 15 - 5
    /// = 25. The cap of 100 is reached at 85.
    /// </summary>
    public static int GetNeedDiaToExtendInven(int nextInvenSlotCnt) =>
        Math.Min(100, unchecked((nextInvenSlotCnt - 50) / 5 * 15 - 5));

    /// <summary>
    /// The lower bound of 2 matters only for low enchants: enchant 0 gives 2 * 1 = 2, while enchant
    /// 3 gives 4 * 4 = 16.
    /// </summary>
    public static int GetRuneExp(int enchant) => unchecked(Math.Max(enchant + 1, 2) * (enchant + 1));

    public static int GetRuneNeedEnchantPoint(int nextEnchant) => unchecked(nextEnchant * 3000);

    /// <summary>
    /// Both parts are rounded down before subtracting. Wave 100 with gradeS 3 gives 12 - 4 = 8;
    /// wave 10 gives 1 - 4, which is raised to 0.
    /// </summary>
    public static int GetItemEnchantToDrop(int wave, int gradeS) =>
        Math.Max(unchecked((int)MathF.Floor((float)wave / 8.1f) - (int)MathF.Floor(MathF.Pow((float)gradeS, 1.45f))), 0);

    /// <summary>
    /// Matches the cap of GetItemMaxEnchant: enchant 37 gives awaken 3, whose cap is 40.
    /// </summary>
    public static int GetItemAwakenToDrop(int enchant) => enchant / 10;
}
