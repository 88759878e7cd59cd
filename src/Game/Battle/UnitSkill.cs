using System.Collections;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// A unit's skills: two hero skills (numbers ending in 0 and 1) and the raid bosses' monster skill, with
/// the cool-down routine that lowers their remaining cool-downs by 0.1 s every 0.1 s of game time. The
/// routine runs on the unit that carries the skills.
/// </summary>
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

    /// <summary>The skill a skill clip plays: the first in <c>Skill1</c>, the second in <c>Skill2</c>.</summary>
    public Skill? GetHeroSkill(AnimState animState) => animState switch
    {
        AnimState.Skill2 => heroSkill2,
        AnimState.Skill1 => heroSkill1,
        _ => null,
    };
}

public partial class UnitSkill
{
    public Skill? monsterSkill;
    public bool isEnableCoolTime;
    public Routine? CoolTimeCoroutine;

    /// <summary>Starts the cool-down routine on the unit when none runs and cool-downs are enabled.</summary>
    public void StartCoolTime(Unit unit)
    {
        if (CoolTimeCoroutine is { IsRunning: false }) CoolTimeCoroutine = null;
        if (CoolTimeCoroutine != null || !isEnableCoolTime) return;
        CoolTimeCoroutine = unit.StartRoutine(CoolTime());
    }

    /// <summary>The carrier was switched off: its routine stopped, so the next start makes a fresh one.</summary>
    public void OnDisable()
    {
        CoolTimeCoroutine?.Stop();
        CoolTimeCoroutine = null;
    }

    private IEnumerator CoolTime()
    {
        while (isEnableCoolTime)
        {
            yield return Util.WaitForSeconds(0.1f);
            var data = VQ_Data.Instance;
            if (data?.gameMode == GameMode.PVP_5VS5)
            {
                if (data.gameStep != GameStep.WavePlay) continue;
                Lower(heroSkill1, true);
                Lower(heroSkill2, true);
            }
            else
            {
                Lower(heroSkill1, true);
                Lower(heroSkill2, true);
                Lower(monsterSkill, false);
            }
        }
        CoolTimeCoroutine = null;
        yield return null;
    }

    private static void Lower(Skill? skill, bool learnedOnly)
    {
        if (skill == null || (learnedOnly && skill.lv <= 0)) return;
        skill.coolTime = MathF.Max(skill.coolTime - 0.1f, 0f);
    }
}
