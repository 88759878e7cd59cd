namespace Game.Data;

/// <summary>
/// Prices of upgrades of several steps at once, summed from the one-step formulas: what the screens show
/// and what the server charges are the same sums. Summed in 64 bits, so a long run of steps never wraps.
/// </summary>
public static class UpgradeCost
{
    /// <summary>
    /// Enchant points of steps enchant steps of an item at level enchant: the sum of
    /// <see cref="FormulaController.GetItemNeedEnchantPoint"/>(enchant + i, gradeM, gradeS) for i = 1..steps;
    /// 0 for no steps.
    /// </summary>
    public static long ItemEnchant(int enchant, int gradeM, int gradeS, int steps)
    {
        long cost = 0;
        for (int i = 1; i <= steps; i++) cost += FormulaController.GetItemNeedEnchantPoint(unchecked(enchant + i), gradeM, gradeS);
        return cost;
    }

    /// <summary>
    /// The most enchant steps, up to maxSteps, that points pay for, taking the steps in order (the next
    /// step is bought only while the total stays within the points); 0 when not even the first is paid.
    /// </summary>
    public static int AffordableItemEnchantSteps(int enchant, int gradeM, int gradeS, int maxSteps, long points)
    {
        int steps = 0;
        long total = 0;
        for (int i = 1; i <= maxSteps; i++)
        {
            total += FormulaController.GetItemNeedEnchantPoint(unchecked(enchant + i), gradeM, gradeS);
            if (points < total) break;
            steps = i;
        }
        return steps;
    }

    /// <summary>
    /// Enchant points of steps pet enchant steps from level enchant: the sum of
    /// <see cref="FormulaController.GetItemNeedEnchantPointForPat"/>(enchant + k) for k = 1..steps; 0 for no steps.
    /// </summary>
    public static long PetEnchant(int enchant, int steps)
    {
        long cost = 0;
        for (int k = 1; k <= steps; k++) cost += FormulaController.GetItemNeedEnchantPointForPat(unchecked(enchant + k));
        return cost;
    }

    // ---- what a reset or a level taken down gives back ----

    /// <summary>
    /// Rebirth points a hero's awakenings cost: the sum of <see cref="FormulaController.GetNeedPointToHeroAwaken"/>(n)
    /// for the awakenings above the one the hero came with (<see cref="HeroStart.Awaken"/>), which was never paid for.
    /// </summary>
    public static long HeroAwakenRefund(int awaken)
    {
        long sum = 0;
        for (int n = awaken; n > HeroStart.Awaken; n--) sum += FormulaController.GetNeedPointToHeroAwaken(n);
        return sum;
    }

    /// <summary>Transcendence points of trans transcendence steps: 1 + 2 + ... + trans.</summary>
    public static long TransRefund(int trans) => trans <= 0 ? 0 : (long)trans * (trans + 1) / 2;

    /// <summary>Rebirth points a skill's levels above the first cost: the sum of <see cref="FormulaController.GetNeedPointToSkillUpgrade"/>(needVal, n) for n = 2..lv.</summary>
    public static long SkillUpgradeRefund(int needVal, int lv)
    {
        long sum = 0;
        for (int n = lv; n >= 2; n--) sum += FormulaController.GetNeedPointToSkillUpgrade(needVal, n);
        return sum;
    }

    /// <summary>Rune experience a rune taken from level down to target gives back: the sum of <see cref="FormulaController.GetRuneExp"/>(k) for k = target..level - 1.</summary>
    public static long RuneExpBack(int level, int target)
    {
        long sum = 0;
        for (int k = target; k < level; k++) sum += FormulaController.GetRuneExp(k);
        return sum;
    }

    /// <summary>Guild points a pet skill's levels cost, what its reset gives back: the sum of <see cref="FormulaController.GetGuildPointForPatSkillUpgrade"/>(needVal, l) for l = 1..lv.</summary>
    public static long PetSkillRefund(int needVal, int lv)
    {
        long sum = 0;
        for (int l = 1; l <= lv; l++) sum += FormulaController.GetGuildPointForPatSkillUpgrade(needVal, l);
        return sum;
    }

    /// <summary>Diamonds of a pet skill's reset after resetCnt earlier resets of it: 100, 200, 300 ...</summary>
    public static int PetSkillResetDia(int resetCnt) => (int)Math.Clamp((long)resetCnt * 100 + 100, int.MinValue, int.MaxValue);
}
