/*
 * Carries a skill from choice to effect. AISKill, called by AIAtk before the normal attack, picks
 * a ready skill; ActSkill then starts its clip, whose start events set the cool-down and call
 * MakeSkillEffect. The end events return the unit to idle or play the clip again. Boss and raid
 * monsters skip the clip and make the effect at once. No field holds the skill being cast:
 * SkillInPlay derives it from the model's animation state, so the events depend on that state
 * staying unchanged during the clip.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

// The unit's skills: the decision that prefers a ready skill to the normal attack, the skill animation
// whose clip events spawn the effect and restart the cool-down, and where each effect is placed.
public partial class Unit
{
    private static readonly Color SkillTalkColor = new(1f, 1f, 0.4f, 1f);

    /// <summary>Whether a skill took this decision (used or walking toward the target to use it).</summary>
    public bool AISKill()
    {
        var type = csUnitData.unitType;
        // False from the monster's skill lets AIAtk go on to a normal attack in the same tick.
        if (type is UnitType.BossMonster or UnitType.RaidMonster) return ActSkillToMonster();
        var s = csUnitSkill;
        // Hero number 3 tries its second skill first, the others their first.
        Skill? chosen = csUnitData.cfgUnit.no == 3 && IsHeroKind
            ? Ready(s.heroSkill2) ?? Ready(s.heroSkill1)
            : Ready(s.heroSkill1) ?? Ready(s.heroSkill2);
        if (chosen == null || csTargetUnit == null) return false;
        if (InReach(csTargetUnit, csUnitData.range)) ActSkill(chosen);
        else AIMoveForChkEffect();
        return true;
    }

    /// <summary>
    /// Ready means learned (level above 0) and cooled down; otherwise null lets the ?? chain try
    /// the next skill.
    /// </summary>
    private static Skill? Ready(Skill? s) => s is { lv: > 0, coolTime: <= 0f } ? s : null;

    /// <summary>The boss's skill at half its hit points or below: at once, without animation or reach test.</summary>
    public bool ActSkillToMonster()
    {
        var skill = csUnitSkill.monsterSkill;
        if (skill == null || skill.coolTime > 0f) return false;
        if (csUnitData.GetHpPercent() > 50) return false;
        csUnitBoard?.ShowTalk(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}!", skill.cfgSkill.GetName()), new Color(1f, 0f, 0f, 1f), 1f);
        skill.coolTime = skill.maxCoolTime;
        MakeSkillEffect(skill);
        return true;
    }

    /// <summary>Starts a hero skill's animation; its clip's events spawn the effect.</summary>
    public void ActSkill(Skill csSkill)
    {
        if (Data?.gameStep == GameStep.WavePlay && GameController.Instance is { } c) c.isStartWaveTime = true;
        MeleeColliderOff();
        // The agent is halted and sent to its own position, so no old path resumes. Priority 10
        // also removes the mark 9 of a stuck hero, so its next walk sets the speed again.
        if (nv != null && nv.Enabled)
        {
            nv.isStopped = true;
            nv.SetDestination(tr.Position);
            nv.avoidancePriority = 10;
        }
        // Numbers ending in 0 play the first skill clip, those ending in 1 the second.
        switch (csSkill.cfgSkill.no)
        {
            case 10 or 20 or 30 or 40 or 50: csUnitModel?.AnimSkill(csUnitData, AnimState.Skill1); break;
            case 11 or 21 or 31 or 41 or 51: csUnitModel?.AnimSkill(csUnitData, AnimState.Skill2); break;
        }
        csUnitBoard?.ShowTalk(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}!", csSkill.cfgSkill.GetName()), SkillTalkColor, 1f);
    }

    private Skill? SkillInPlay => csUnitModel == null ? null : csUnitSkill.GetHeroSkill(csUnitModel.animState);

    public void OnEventSkillAtkEffectStart()
    {
        var skill = SkillInPlay;
        // The cool-down set below makes a further start event in the same cast do nothing.
        if (skill == null || skill.coolTime > 0f) return;
        skill.coolTime = skill.maxCoolTime;
        MakeSkillEffect(skill);
    }

    /// <summary>
    /// No cool-down test here: skills 40 and 50 replay their clip while the cool-down from their
    /// first shot is still running, and each replay must fire.
    /// </summary>
    public void OnEventSkillAtkEffectStart2()
    {
        var skill = SkillInPlay;
        if (skill == null) return;
        skill.coolTime = skill.maxCoolTime;
        MakeSkillEffect(skill);
    }

    public void OnEventSkillAtkEffectEnd()
    {
        // If wave play ended during the clip, the unit goes to stand-by, for which the AI loop has
        // no step, instead of idle.
        if (Data?.gameStep != GameStep.WavePlay) { ActStanBy(); return; }
        EndSkill();
    }

    public void OnEventSkillAtkEffectEnd2()
    {
        if (Data?.gameStep != GameStep.WavePlay) { ActStanBy(); return; }
        var skill = SkillInPlay;
        // Skills 40 and 50 play five times per cast: the ends that raise the count to 1, 2, 3 and
        // 4 start the clip again, and the fifth resets it.
        if (skill?.cfgSkill.no is 40 or 50)
        {
            skill.repeatCnt++;
            if (skill.repeatCnt < 5) { ActSkill(skill); return; }
            skill.repeatCnt = 0;
        }
        EndSkill();
    }

    /// <summary>
    /// A dead unit keeps its state. For a living one, idle lets the AI decide again, and the
    /// cleared target forces a new search.
    /// </summary>
    private void EndSkill()
    {
        if (!GameUtil.IsLive(this)) return;
        csTargetUnit = null;
        ActIdle();
    }

    /// <summary>Takes the skill's effect from its pool, places it by its effect number and starts it.</summary>
    public void MakeSkillEffect(Skill csSkill)
    {
        var target = csTargetUnit;
        if (target != null) csUnitModel?.RotateModel(target.tr.Position, true);
        int no = csSkill.cfgSkill.eNo;
        float Half(Unit u) => (u.nv?.height ?? 0f) * 0.5f;
        // Most placements need a target and spawn nothing without one; 11 and 10001 are placed
        // from the caster, and 30 and 31 from its allies.
        switch (no)
        {
            case 10 when target != null:
                Spawn(no, target.tr.Position, csSkill, target, Vector3.Zero);
                break;
            case 11 or 10001:
                // For an agent 2 high this is 6 above the caster and 5 back along Z, whichever way
                // it faces.
                Spawn(no, tr.Position + new Vector3(0f, Half(this) + 5f, -5f), csSkill, target, Vector3.Zero);
                break;
            case 20 when target != null:
                // Starts 15 above the target and slightly to the side, with the target's position
                // as the aim.
                Spawn(no, target.tr.Position + new Vector3(1f, 15f, 5f), csSkill, target, target.tr.Position);
                break;
            case 21 when target != null:
            {
                var p = target.tr.Position + new Vector3(0f, Half(target), 0f);
                Spawn(no, p, csSkill, target, p);
                break;
            }
            case 30 or 31:
                foreach (var ally in Allies(no)) Spawn(no, ally.tr.Position, csSkill, ally, ally.tr.Position);
                break;
            case 40 or 50 when target != null:
                // + binds tighter than ??, so the half height is added only to the caster's own
                // position and not to the weapon's.
                Spawn(no, csUnitEquip.weaponParent?.Position ?? tr.Position + new Vector3(0f, Half(this), 0f), csSkill, target,
                    target.tr.Position + new Vector3(0f, Half(target), 0f));
                break;
            case 41 when target != null:
                Spawn(no, target.tr.Position + new Vector3(0f, 15f, 0f), csSkill, target, target.tr.Position);
                break;
            case 51 when target != null:
                Spawn(no, tr.Position, csSkill, target, target.tr.Position);
                break;
        }
    }

    /// <summary>
    /// Living units of the caster's own side, itself included. Other unit types get an empty list,
    /// so 30 and 31 spawn nothing for them.
    /// </summary>
    private List<Unit> Allies(int effectNo)
    {
        var list = new List<Unit>();
        var data = Data;
        if (data == null) return list;
        if (csUnitData.unitType == UnitType.Hero)
        {
            foreach (var h in data.heroes.Values) if (GameUtil.IsLive(h)) list.Add(h);
            // Only effect 31 also reaches the pet, and not in 5 vs 5.
            if (effectNo == 31 && data.gameMode != GameMode.PVP_5VS5 && data.csPat != null) list.Add(data.csPat);
        }
        else if (csUnitData.unitType == UnitType.EnemyHero)
        {
            foreach (var h in data.enemyHeroes.Values) if (GameUtil.IsLive(h)) list.Add(h);
        }
        return list;
    }

    private void Spawn(int no, Vector3 at, Skill skill, Unit? target, Vector3 aim)
    {
        var go = Res?.GetEffect(no, at, Quaternion.Identity);
        // Without an effect object the cast ends here.
        if (go == null) return;
        var effect = UnitSkillEffect.Of(go, no);
        effect.InitData(this, skill, target, aim);
        effect.ActEffect(0f);
    }

    /// <summary>The spin of a skill clip: the model turns while it plays, then the unit looks for a new target.</summary>
    public IEnumerator SkillCoroutine(float stopTime)
    {
        double start = Host.Clock.Time;
        // Ends when the time is up or as soon as the model leaves the skill states; both ways lead
        // to EndSkill.
        while (csUnitModel?.animState is AnimState.Skill1 or AnimState.Skill2 && Host.Clock.Time - start < stopTime)
        {
            // Only the first skill spins, at 3000 degrees per second whatever the frame rate: a
            // frame of 0.02 s turns it by 60 degrees. The second just waits out the time.
            if (csUnitModel.animState == AnimState.Skill1 && csUnitModel.Transform is { } m)
                m.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3000f * Host.Clock.DeltaTime * MathF.PI / 180f) * m.Rotation;
            yield return Util.WaitForEndOfFrame;
        }
        EndSkill();
    }
}
