using System.Numerics;
using Game.Rules;
using static Game.Data.SinglePrecision;

namespace Game.Data;

/// <summary>
/// The balance formulas of the game: monsters, gold, waves and rebirth; skills; item options and upgrades;
/// heroes; the god and the pet. Static and stateless: a formula reads only its arguments (the mode, the
/// god, the balance factors, the tables it looks in), so the game and its server get the same value. The
/// game's own calls that pass its running player state go through <c>FormulaState</c>. Integer steps
/// run in 32-bit integers (wrapping), float steps in single precision in the order written, big-integer
/// steps multiply exactly and divide once, truncating.
/// </summary>
public static partial class FormulaController
{
    private static bool IsNormalFamily(GameMode mode) =>
        mode is GameMode.Normal or GameMode.Repeat or GameMode.Boss;

    /// <summary>The god's skill of that number, or none.</summary>
    private static Skill? GodSkill(God? god, int skillNo)
    {
        if (god?.skills is null) return null;
        return god.skills.TryGetValue(skillNo, out var s) ? s : null;
    }

    /// <summary>A god skill's worth at its level: base + add x (lv - 1), 32-bit, no level test.</summary>
    private static int PassiveValue(Skill skill) =>
        unchecked(skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1));

    /// <summary>The passive value of the preview skill, else of the god's own skill, else none.</summary>
    private static int? PassiveValue(God? god, Skill? skill, int skillNo)
    {
        if (skill is not null) return PassiveValue(skill);
        var own = GodSkill(god, skillNo);
        return own is null ? null : PassiveValue(own);
    }

    /// <summary>The base value of a skill's configuration row; a missing row is logged and counts as 0.</summary>
    private static int RowBaseValue(IReadOnlyDictionary<int, CfgSkill>? cfgSkills, int skillNo)
    {
        if (cfgSkills is not null && cfgSkills.TryGetValue(skillNo, out var row)) return row.baseVal;
        RulesHost.Error($"FormulaController: skill {skillNo} has no configuration row; its base value counts as 0");
        return 0;
    }
}
