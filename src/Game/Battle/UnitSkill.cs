using Engine;
using Game.Data;

namespace Game.Battle;

/// <summary>A hero's two skills.</summary>
public partial class UnitSkill
{
    public Skill? heroSkill1;
    public Skill? heroSkill2;

    /// <summary>Stores a hero skill by the last digit of its number: 0 the first, 1 the second; others are ignored.</summary>
    public void SetHeroSkill(Skill skill)
    {
        switch (skill.cfgSkill.no % 10)
        {
            case 0: heroSkill1 = skill; break;
            case 1: heroSkill2 = skill; break;
        }
    }

    /// <summary>The first skill for a number ending in 0, the second for one ending in 1, else none.</summary>
    public Skill? GetHeroSkill(int skillNo) => (skillNo % 10) switch
    {
        0 => heroSkill1,
        1 => heroSkill2,
        _ => null,
    };
}

// The skill state a unit carries; the skills' own decisions and effects come with the skills.
public partial class UnitSkill
{
    public Skill? monsterSkill;
    public bool isEnableCoolTime;
    public Routine? CoolTimeCoroutine;

    /// <summary>Starts the cool-down routine; nothing counts down until the skills exist.</summary>
    public void StartCoolTime(Unit unit) { }
}
