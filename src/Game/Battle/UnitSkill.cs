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
        CoolTimeCoroutine = _coolRun = unit.StartRoutine(CoolTime(), _coolRun);
    }

    // The cool-down loop and the routine object that ran it last, both kept: a pooled monster starts it at
    // every spawn.
    private CoolDownLoop? _coolLoop;
    private Routine? _coolRun;

    /// <summary>The carrier was switched off: its routine stopped, so the next start makes a fresh one.</summary>
    public void OnDisable()
    {
        CoolTimeCoroutine?.Stop();
        CoolTimeCoroutine = null;
    }

    /// <summary>The cool-down loop, set to its start (a new one while the kept one still runs).</summary>
    private IEnumerator CoolTime()
    {
        if (_coolLoop == null || _coolRun is { IsRunning: true })
        {
            _coolLoop = new CoolDownLoop(this);
            _coolRun = null;
        }
        _coolLoop.Reset();
        return _coolLoop;
    }

    // Each 0.1 s the skills' cool-downs go down (in player fights only during play); once cool-downs are
    // switched off, the routine forgets itself and ends a frame later.
    private void LowerAll()
    {
        var data = VQ_Data.Instance;
        if (data?.gameMode == GameMode.PVP_5VS5)
        {
            if (data.gameStep != GameStep.WavePlay) return;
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

    private sealed class CoolDownLoop(UnitSkill skills) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 1:
                    skills.LowerAll();
                    goto case 0;
                case 0:
                    if (skills.isEnableCoolTime)
                    {
                        _step = 1;
                        Current = Util.WaitForSeconds(0.1f);
                        return true;
                    }
                    skills.CoolTimeCoroutine = null;
                    _step = 2;
                    Current = null;
                    return true;
                case 2:
                    _step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    private static void Lower(Skill? skill, bool learnedOnly)
    {
        if (skill == null || (learnedOnly && skill.lv <= 0)) return;
        skill.coolTime = MathF.Max(skill.coolTime - 0.1f, 0f);
    }
}
