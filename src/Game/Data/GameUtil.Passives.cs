using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Data;

// God passive skills: their stat effects on the god's own pools and on the heroes' god multipliers.
// The passives that act on gold, waves, costs and times are read by the formulas at the moment of use.
public static partial class GameUtil
{
    /// <summary>
    /// Adds (or removes) one passive skill's stat effects at its current level. The god's own effects
    /// need a god; the hero effects reach every unit of the list when one is given, else the single unit.
    /// </summary>
    public static void SetPassiveSkill(God? god, OrderedDictionary<int, Unit>? list, Unit? single, Skill skill, bool isAdd)
    {
        int n = skill.cfgSkill.no;
        int sign = isAdd ? 1 : -1;

        IEnumerable<Unit> targets = list is not null ? list.Values : single is not null ? [single] : [];

        // the main effect
        switch (n)
        {
            case 200:
                if (god is not null) god.addAtk += sign * (BigInteger)FormulaController.CalcSkillBaseToInt(skill);
                break;
            case 201:
                if (god is not null) god.addCric += sign * FormulaController.CalcSkillToFloat(skill);
                break;
            case 202:
                if (god is not null) god.addCrid = unchecked(god.addCrid + sign * FormulaController.CalcSkillToInt(skill));
                break;
            case 203:
                if (god is not null) SetActiveCoolTime(god, 101, skill, isAdd);
                break;
            case 204:
                if (god is not null) SetActiveCoolTime(god, 102, skill, isAdd);
                break;
            case 300:
            {
                int v = FormulaController.CalcSkillBaseToMutli(skill);
                foreach (var u in targets) u.csUnitData.godMutliAtk = unchecked(u.csUnitData.godMutliAtk + sign * v);
                break;
            }
            case 301:
            {
                int v = FormulaController.CalcSkillBaseToMutli(skill);
                foreach (var u in targets) u.csUnitData.godMultiHp = unchecked(u.csUnitData.godMultiHp + sign * v);
                break;
            }
        }

        // the sub effect on the heroes
        switch (n)
        {
            case >= 200 and <= 204:
            {
                int v = FormulaController.CalcSkillSubToMutli(skill);
                foreach (var u in targets) u.csUnitData.godMutliAtk = unchecked(u.csUnitData.godMutliAtk + sign * v);
                break;
            }
            case 400 or 401:
            {
                int v = FormulaController.CalcSkillSubToMutli(skill);
                foreach (var u in targets) u.csUnitData.godMultiHp = unchecked(u.csUnitData.godMultiHp + sign * v);
                break;
            }
        }
    }

    /// <summary>
    /// Sets the cool-down of the god's active skill: configured less the passive's cut when the active
    /// skill is learned and the passive is added, else the configured one. A god without that active
    /// skill keeps nothing to set; it is logged.
    /// </summary>
    private static void SetActiveCoolTime(God god, int activeNo, Skill passive, bool isAdd)
    {
        if (god.skills is null || !god.skills.TryGetValue(activeNo, out var active))
        {
            Log.Warning($"GameUtil: the god has no skill {activeNo}; passive {passive.cfgSkill.no} shortens nothing");
            return;
        }
        float configured = active.cfgSkill.maxCoolTime;
        active.maxCoolTime = isAdd && active.lv >= 1
            ? configured - FormulaController.CalcDecreaseCoolTime(passive, null)
            : configured;
    }
}
