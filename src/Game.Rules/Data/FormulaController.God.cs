using System.Numerics;
using static Game.Data.SinglePrecision;

namespace Game.Data;

// The god's tap stats and awakening prices; the guild pet's attack, enchant price and skill values.
public static partial class FormulaController
{
    /// <summary>God attack: 5 % of the heroes' attack without buffs (at least 1), raised by the god's attack pool.</summary>
    public static BigInteger CalcGodAtk(God god, IEnumerable<UnitData> heroes)
    {
        BigInteger s = BigInteger.Zero;
        foreach (var hero in heroes) s += hero.godAtk;
        var d = BigInteger.Max(s * 5 / 100, 1);
        return d + d * god.addAtk / 100;
    }

    public static float CalcGodCric(God god) => god.addCric + 10f;

    public static int CalcGodCrid(God god) => unchecked(god.addCrid + 200);

    public static BigInteger CalcGodCriAtk(God god) => god.atk * god.crid / 100;

    /// <summary>Attack multiplier of the god's awakening (plus addAwaken levels) in percentage points; 0 before the first.</summary>
    public static int CalcGodAwakenAtk(God god, int addAwaken)
    {
        int a = unchecked(god.awaken + addAwaken);
        if (a <= 0) return 0;
        return unchecked((a + FloorToInt(Pow(1.1f, (float)a))) * 100 + 900);
    }

    public static int GetNeedHeroAwakenSumForGodAwaken(int nextAwaken) => unchecked(nextAwaken * 100);

    /// <summary>Rebirth points of a god awakening; fixed from level 50 on, where the curve reaches its last value.</summary>
    public static int GetNeedPointForGodAwaken(int nextAwaken)
    {
        int x = GetNeedHeroAwakenSumForGodAwaken(nextAwaken) / 5;
        if (x >= 1000) return 1515290000;
        return unchecked(x * FloorToInt(Pow(1.012f, (float)x)) * 10);
    }

    /// <summary>The pet's attack bonus: the base attack option of a god item of sub-grade 5.</summary>
    public static int CalcAtkToBasePat(int enchant, int addEnchant)
    {
        unchecked
        {
            int e = enchant + addEnchant;
            const int K = 11 + 16 + 11 * 16;
            return FloorToInt((float)(50 + e * K * 10 + 11 * e * 70));
        }
    }

    /// <summary>Enchant points of the pet enchant step that reaches level enchant.</summary>
    public static int GetItemNeedEnchantPointForPat(int enchant) => unchecked(4 * 16 * (enchant + 1) * 3);

    public static int GetGuildPointForPatSkillUpgrade(int needVal, int nextSkillLv) => unchecked(needVal * nextSkillLv);

    /// <summary>A pet skill's value: base below level 1, else base + add x (lv - 1).</summary>
    public static int CalcPatSkillToInt(PatSkill patSkill)
    {
        var row = patSkill.cfgSkill;
        if (patSkill.lv <= 0) return row.baseVal;
        return unchecked(row.baseVal + row.addVal * (patSkill.lv - 1));
    }

    public static float CalcPatSkillToFloat(PatSkill patSkill) => (float)CalcPatSkillToInt(patSkill) * 0.01f;

    /// <summary>Extra rebirth points of a learned pet skill at a wave.</summary>
    public static int CalcPatSkillToRebirth(PatSkill patSkill, int curWave)
    {
        if (patSkill.lv < 1) return 0;
        return FloorToInt(CalcPatSkillToFloat(patSkill) * (float)curWave / 100f);
    }
}
