using static Game.Data.SinglePrecision;

namespace Game.Data;

// Skill values, cool-down cuts, buff durations and strengths, and the rebirth-point and diamond prices of
// skill upgrades, new god passives and the passive reset.
public static partial class FormulaController
{
    /// <summary>base + add x (lv - 1); a skill below level 1 is worth its base value.</summary>
    public static int CalcSkillToInt(Skill skill)
    {
        var row = skill.cfgSkill;
        if (skill.lv <= 0) return row.baseVal;
        return unchecked(row.baseVal + row.addVal * (skill.lv - 1));
    }

    /// <summary>base + add x (lv - 1) as a float, without a level test.</summary>
    public static float CalcSkillToFloat(Skill skill) =>
        (float)unchecked(skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1));

    /// <summary>floor((lv - 1)^1.8 x add + base); base below level 1.</summary>
    public static int CalcSkillBaseToInt(Skill skill)
    {
        var row = skill.cfgSkill;
        if (skill.lv <= 0) return row.baseVal;
        return FloorToInt(Pow((float)(skill.lv - 1), 1.8f) * (float)row.addVal + (float)row.baseVal);
    }

    /// <summary>floor(lv^(add x 0.01 + 1) + base); base below level 1.</summary>
    public static int CalcSkillBaseToMutli(Skill skill)
    {
        var row = skill.cfgSkill;
        if (skill.lv <= 0) return row.baseVal;
        return FloorToInt(Pow((float)skill.lv, (float)row.addVal * 0.01f + 1f) + (float)row.baseVal);
    }

    /// <summary>floor(lv^(sub x 0.01 + 1) + sub); sub below level 1.</summary>
    public static int CalcSkillSubToMutli(Skill skill)
    {
        var row = skill.cfgSkill;
        if (skill.lv <= 0) return row.subVal;
        return FloorToInt(Pow((float)skill.lv, (float)row.subVal * 0.01f + 1f) + (float)row.subVal);
    }

    /// <summary>
    /// Seconds cut from cool-downs: the cool-down passives 203 and 204 when a skill is given (any other
    /// skill cuts nothing); without a skill a "COOL_DOWN" rune at its own enchant level.
    /// </summary>
    public static float CalcDecreaseCoolTime(Skill? skill, Rune? rune)
    {
        if (skill is not null)
        {
            var row = skill.cfgSkill;
            if (row.no is 203 or 204) return (float)unchecked(row.baseVal + row.addVal * (skill.lv - 1));
            return 0f;
        }
        if (rune is not null && rune.cfgRune.ruType == "COOL_DOWN")
            return rune.cfgRune.baseVal + rune.cfgRune.addVal * (float)rune.enchant;
        return 0f;
    }

    /// <summary>
    /// Duration in seconds of a buff a skill casts. The scaled buffs store hundredths of a second; attack
    /// speed up and stun also grow with the level.
    /// </summary>
    public static float CalcBuffTimeToSkillLv(int buffNo, float buffTime, int addVal, int skillLv)
    {
        switch (buffNo)
        {
            case 1 or 2 or 8:
                return buffTime * 0.01f;
            case 3 or 4:
                if (skillLv >= 1) return (buffTime + (float)unchecked(addVal * (skillLv - 1))) * 0.01f;
                return buffTime * 0.01f;
            default:
                return buffTime;
        }
    }

    /// <summary>Strength of a buff a skill casts: attack speed up as stored, attack up times the level.</summary>
    public static int CalcBuffValToSkillLv(int buffNo, int buffVal, int addVal, int skillLv) => buffNo switch
    {
        3 => buffVal,
        2 => skillLv != 0 ? unchecked(skillLv * buffVal) : buffVal,
        _ => 0,
    };

    /// <summary>Rebirth points that raise a skill to level nextSkillLv.</summary>
    public static int GetNeedPointToSkillUpgrade(int needVal, int nextSkillLv)
    {
        int a = FloorToInt(Pow((float)needVal * -0.001f + 3f, (float)nextSkillLv));
        int b = FloorToInt(Pow(1.5f, (float)(nextSkillLv / 16)));
        return FloorToInt((float)b * (((float)a * (float)nextSkillLv) * 10f));
    }

    /// <summary>Rebirth points of a new god passive when godSkillCnt passives are already held.</summary>
    public static int GetNeedPointToNewSkill(int godSkillCnt)
    {
        float n1 = (float)unchecked(godSkillCnt + 1);
        return FloorToInt((Pow(1.24f, n1) * n1 - 0.1f) * 10f);
    }

    /// <summary>Diamonds to reset the god passives whose levels add up to skillCnt.</summary>
    public static int GetNeedDiaToResetGodPassiveSkill(int skillCnt)
    {
        if (skillCnt > 17) return 10000;
        return Math.Min(unchecked(FloorToInt(Pow(1.5f, (float)skillCnt) * 10f) + 15), 10000);
    }

    /// <summary>
    /// What resetting the god passives gives back: "rebirthPoint" (every upgrade and every new passive) and
    /// "dia" (the price, from the sum of the passives' levels); none when there is nothing to reset.
    /// </summary>
    public static OrderedDictionary<string, int>? GetResetGodPassiveSkill(IReadOnlyDictionary<int, Skill>? skills)
    {
        if (skills is null) return null;
        int refund = 0, count = 0, levelSum = 0;
        unchecked
        {
            foreach (var (_, skill) in skills)
            {
                if (skill.lv <= 0 || skill.cfgSkill.sType != "GP") continue;
                levelSum += skill.lv;
                count += 1;
                for (int l = 2; l <= skill.lv; l++)
                    refund += GetNeedPointToSkillUpgrade(skill.cfgSkill.needVal, l);
            }
            for (int i = 0; i < count; i++) refund += GetNeedPointToNewSkill(i);
        }
        if (refund <= 0) return null;
        return new OrderedDictionary<string, int>
        {
            { "rebirthPoint", refund },
            { "dia", GetNeedDiaToResetGodPassiveSkill(levelSum) },
        };
    }
}
