/*
 * Drives a unit from decision to attack. StartAI resets the unit and calls SetAI, which starts the
 * kept AiLoop; each tick calls the AI method that matches the model's animation state. Those
 * methods choose csTargetUnit and end in an Act method, which changes the animation state and so
 * selects the step of the next tick. Attack clips then call the OnEvent methods, which create the
 * hit effects. The ticks share csTargetUnit, viaPos and the counter chkMoveCnt, whose meaning
 * differs between heroes and other units.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

// The unit's decisions: a routine looks at the state five times a second (ten in player fights) and
// keeps or picks a target, attacks, walks toward it or to a waypoint, or waits. Attacks are driven by
// the attack clip, whose events fire the attack effects.
public partial class Unit
{
    /// <summary>
    /// Buff 4 acts as the stun: every AI step tests it first and falls back to idle, so a stunned
    /// unit neither searches nor walks.
    /// </summary>
    private bool IsStunned => csUnitData.IsExistBuff(4);

    /// <summary>
    /// SetAI must come last, because its first tick may run inside the call and has to find the old
    /// target gone, the agent enabled and the starting state set.
    /// </summary>
    public void StartAI(AnimState animState)
    {
        csTargetUnit = null;
        if (nv != null) nv.Enabled = true;
        isAI = true;
        if (animState == AnimState.Idle) ActIdle();
        else ActStanBy();
        SetAI(true);
    }

    /// <summary>
    /// Switching on twice keeps the running loop, but StartCoolTime is called each time. Switching
    /// off leaves the animation state and the target as they are.
    /// </summary>
    public void SetAI(bool isOn)
    {
        if (isOn)
        {
            if (AIControllerCoroutine == null)
            {
                // The routine's first tick runs at once, inside the start: it must see itself licensed.
                _aiLicensed = true;
                // Arguments are evaluated from left to right, so _aiRun is read after
                // AIControllerRoutine has run and possibly set it to null.
                AIControllerCoroutine = _aiRun = StartRoutine(AIControllerRoutine(), _aiRun);
                // The first tick may have called SetAI(false) while the field was still null.
                // Keeping the handle now would make the next SetAI(true) believe that a loop is
                // already on.
                if (!_aiLicensed) AIControllerCoroutine = null;
            }
            csUnitSkill.StartCoolTime(this);
        }
        else
        {
            // The licence goes first and works even without a handle to stop: a loop that is still
            // inside its first tick sees it at its next step and ends by itself.
            _aiLicensed = false;
            if (AIControllerCoroutine != null) StopRoutine(AIControllerCoroutine);
            AIControllerCoroutine = null;
        }
    }

    private bool _aiLicensed;

    // The AI's loop and the routine object that ran it last, both kept: a pooled monster starts its AI at
    // every spawn, and a new iterator and routine each time were most of a spawn's garbage.
    private AiLoop? _aiLoop;
    private Routine? _aiRun;

    /// <summary>The AI's loop, set to its start (a new one while the kept one still runs).</summary>
    private IEnumerator AIControllerRoutine()
    {
        // A loop can be rewound only after its routine has ended; resetting one that still runs
        // would restart it under that routine. Clearing _aiRun makes the caller ask for a new
        // routine object as well.
        if (_aiLoop == null || _aiRun is { IsRunning: true })
        {
            _aiLoop = new AiLoop(this);
            _aiRun = null;
        }
        _aiLoop.Reset();
        return _aiLoop;
    }

    /// <summary>
    /// While licensed: in play, the step of the current state (idle, move, via point, attack), then the buffs'
    /// check, then a wait of 0.2 s (0.1 s in player fights); once no longer licensed, one frame more.
    /// </summary>
    private sealed class AiLoop(Unit unit) : IEnumerator
    {
        /// <summary>
        /// 0 is ticking, 1 is the extra frame after the licence was lost, and 2 is finished; only
        /// Reset leads back to 0.
        /// </summary>
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                return false;
            }
            if (_step != 0) return false;
            if (!unit._aiLicensed)
            {
                _step = 1;
                Current = null;
                return true;
            }
            var data = Data;
            // Outside wave play, or with isAI off, just the decision is skipped: buffs are still
            // checked and the loop goes on ticking.
            if (data?.gameStep == GameStep.WavePlay && unit.isAI)
            {
                // States without a case, such as stand-by and the two skill states, decide
                // nothing, so the unit stays in them until something else changes the state, for
                // example the event at the end of a skill clip.
                switch (unit.csUnitModel?.animState)
                {
                    case AnimState.Idle: unit.AIIdle(); break;
                    case AnimState.Move: unit.AIMove(); break;
                    case AnimState.Via: unit.AIVia(); break;
                    case AnimState.NormalAtk: unit.AIAtk(true); break;
                }
            }
            unit.csUnitData.ChkBuff();
            Current = Util.WaitForSeconds(Mode == GameMode.PVP_5VS5 ? 0.1f : 0.2f);
            return true;
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    private float Sight => csUnitData.cfgUnit.sight;
    private bool InReach(Unit target, float range) => GameUtil.IsExistTargetInNormalAtkRange(this, target, range);

    public void AIIdle()
    {
        if (IsStunned) { ActIdle(); return; }
        // A boss holds still while chkWaitTime lasts. Each tick takes off 0.2, the length of a
        // normal tick, so a value of 1 lasts about one second. An enemy within a range of 4 ends
        // the wait at once.
        if (csUnitData.unitType == UnitType.BossMonster && chkWaitTime > 0f)
        {
            csTargetUnit ??= GameUtil.FindClosestEnemey(this, Sight);
            if (csTargetUnit == null || !InReach(csTargetUnit, 4f))
            {
                chkWaitTime = MathF.Max(chkWaitTime - 0.2f, 0f);
                return;
            }
            chkWaitTime = 0f;
        }
        AIAtk(true);
    }

    /// <summary>
    /// With true a living target is kept, and a new one is sought only when it is gone; with false
    /// the search is always made. The order is skill, then normal attack if in reach, then walking
    /// closer.
    /// </summary>
    public void AIAtk(bool isChkLiveUnit)
    {
        if (IsStunned) { ActIdle(); return; }
        if (!(isChkLiveUnit && GameUtil.IsLive(csTargetUnit))) csTargetUnit = GameUtil.FindClosestEnemey(this, Sight);
        if (csTargetUnit == null) { ActIdle(); return; }
        if (AISKill()) return;
        if (InReach(csTargetUnit, csUnitData.range)) ActNormalAtk();
        else AIMoveForChkEffect();
    }

    /// <summary>
    /// Counts checks in a row in which the unit moved less than 0.1 on both X and Z; height is
    /// ignored. Moving from (2, 3) to (2.05, 3.02) adds one, while moving to (2.3, 3) sets the
    /// count back to zero.
    /// </summary>
    private void StuckCheck()
    {
        var p = tr.Position;
        if (MathF.Abs(p.X - stdX) < 0.1f && MathF.Abs(p.Z - stdZ) < 0.1f) chkMoveCnt++;
        else chkMoveCnt = 0;
        stdX = p.X;
        stdZ = p.Z;
    }

    public void AIMove()
    {
        if (IsStunned) { ActIdle(); return; }
        if (csTargetUnit == null)
        {
            csTargetUnit = GameUtil.FindClosestEnemey(this, Sight);
            if (csTargetUnit == null) return;
            if (InReach(csTargetUnit, csUnitData.range)) ActNormalAtk();
            else AIMoveForChkEffect();
            return;
        }
        bool dropped = false;
        if (csUnitData.unitType == UnitType.Hero)
        {
            StuckCheck();
            if (chkMoveCnt > 2)
            {
                chkMoveCnt = 0;
                // 9 is also a mark: PrepareWalk leaves the speed and priority of an agent with
                // this value alone, so the change outlasts the next walk. ActSkill replaces it
                // with 10.
                if (nv != null) nv.avoidancePriority = 9;
            }
        }
        else
        {
            // For units that are not of type Hero the counter measures ticks spent walking, stuck
            // or not. The target is dropped on tick 21, after about 4 s, or in 5 vs 5 on tick 11,
            // after about 1 s. Buff 1 holds the target however long the chase takes.
            chkMoveCnt++;
            if (!csUnitData.IsExistBuff(1) && chkMoveCnt > (Mode == GameMode.PVP_5VS5 ? 10 : 20))
            {
                chkMoveCnt = 0;
                csTargetUnit = null;
                dropped = true;
            }
        }
        // The drop leads straight into a new search, so the same enemy can be chosen again if it
        // is still the closest.
        if (dropped) { AIAtk(true); return; }
        if (InReach(csTargetUnit!, csUnitData.range)) ActNormalAtk();
        else AIMoveForChkEffect();
    }

    public void AIVia()
    {
        if (IsStunned) { ActIdle(); return; }
        // Distances stay squared on both sides of the comparisons, so 1 means within one unit of
        // the waypoint.
        float d = Vector3.DistanceSquared(tr.Position, viaPos);
        Unit? found = null;
        bool looked = false;
        if (d >= 1f)
        {
            found = GameUtil.FindClosestEnemey(this, Sight);
            looked = true;
            // An enemy diverts the unit only when it is nearer than the waypoint. With the
            // waypoint 6 away (36), an enemy at 5 (25) is taken and one at 7 (49) is passed by.
            if (found == null || !(Vector3.DistanceSquared(found.tr.Position, tr.Position) < d))
            {
                StuckCheck();
                // One or two stuck checks ask for the path again; the third gives the waypoint up.
                if (chkMoveCnt > 2) ActIdle();
                else if (chkMoveCnt is 1 or 2 && nv != null)
                {
                    nv.ResetPath();
                    nv.SetDestination(viaPos);
                }
                return;
            }
        }
        // On arrival no search has been made yet; otherwise the result from above is reused.
        csTargetUnit = looked ? found : GameUtil.FindClosestEnemey(this, Sight);
        if (csTargetUnit == null) ActIdle();
        else if (InReach(csTargetUnit, csUnitData.range)) ActNormalAtk();
        else AIMoveForChkEffect();
    }

    public void AIMoveForChkEffect()
    {
        if (csTargetUnit == null) return;
        // Only heroes of range type 2 in 5 vs 5 ask whether an effect bars the way. STANBY drops
        // the target and waits, MOVE shows a message and walks on, and other answers walk without
        // a message.
        if (Mode == GameMode.PVP_5VS5 && IsHeroKind && csUnitData.cfgUnit.rangeType == 2)
        {
            var answer = GameUtil.IsExistEffectForMove(this, csTargetUnit);
            var kind = answer.GetValueOrDefault("type", "NONE");
            var name = answer.GetValueOrDefault("name", "");
            if (kind == "STANBY")
            {
                csTargetUnit = null;
                ActIdle();
                csUnitBoard?.ShowTalk(VQ_Lang.GetText("uiMoveExcept", name), Color.Red, 0.5f);
                return;
            }
            if (kind == "MOVE") csUnitBoard?.ShowTalk(VQ_Lang.GetText("uiMoveExcept2", name), StaticSet.orange2, 0.5f);
        }
        ActMove(csTargetUnit.tr.Position);
    }

    /// <summary>The pet's skill 8 adds to the walking speed of the pet and the heroes in the endless modes.</summary>
    private float PetBonus()
    {
        var data = Data;
        if (data == null || data.gameMode is not (GameMode.Normal or GameMode.Repeat) || data.csPat == null) return 0f;
        return data.patSkills.TryGetValue(8, out var skill) ? FormulaController.CalcPatSkillToFloat(skill) : 0f;
    }

    /// <summary>Speed and priority of a walk; the pet bonus that applies.</summary>
    private float PrepareWalk()
    {
        // A walk can cut an attack short before its end event, which otherwise switches the melee
        // collider off.
        MeleeColliderOff();
        if (nv != null) nv.isStopped = false;
        var type = csUnitData.unitType;
        float b;
        if (type == UnitType.Pat)
        {
            b = PetBonus();
            if (nv != null) { nv.speed = csUnitData.cfgUnit.mspd + b; nv.avoidancePriority = 20; }
        }
        else if (!IsHeroKind)
        {
            b = 0f;
            if (nv != null) { nv.speed = csUnitData.cfgUnit.mspd; nv.avoidancePriority = 20; }
        }
        else if (nv != null && nv.avoidancePriority == 9)
        {
            b = 0f;
        }
        else
        {
            b = PetBonus();
            if (nv != null)
            {
                nv.speed = csUnitData.cfgUnit.mspd + b;
                nv.avoidancePriority = csUnitData.cfgUnit.no is 1 or 5 ? 20 : 21;
            }
        }
        return b;
    }

    /// <summary>
    /// With isAI on, pos is a destination in the world; with it off, pos is an offset from where
    /// the unit stands. Dead units and units in a skill state ignore the call.
    /// </summary>
    public void ActMove(Vector3 pos)
    {
        if (csUnitModel?.animState is AnimState.Die or AnimState.Skill1 or AnimState.Skill2) return;
        var b = PrepareWalk();
        csUnitModel?.AnimMove(pos, csUnitData, b, isAI);
        if (nv == null) return;
        if (isAI)
        {
            nv.ResetPath();
            nv.SetDestination(pos);
        }
        else nv.SetDestination(tr.Position + pos);
    }

    public void ActVia(Vector3 pos)
    {
        // AIVia measures its progress against this stored point on later ticks.
        viaPos = pos;
        var b = PrepareWalk();
        if (nv != null)
        {
            if (isAI)
            {
                nv.ResetPath();
                nv.SetDestination(pos);
            }
            else nv.SetDestination(tr.Position + pos);
        }
        csUnitModel?.AnimVia(pos, csUnitData, b, isAI);
    }

    /// <summary>
    /// Only starts the clip; the hit itself comes from OnEventNormalAtkEffectStart. A hero
    /// attacking during wave play also sets isStartWaveTime.
    /// </summary>
    public void ActNormalAtk()
    {
        if (csUnitData.unitType == UnitType.Hero && Data?.gameStep == GameStep.WavePlay && GameController.Instance is { } c)
            c.isStartWaveTime = true;
        if (nv != null && nv.Enabled && GameObject.ActiveSelf && !nv.isStopped) StopAgent();
        csUnitModel?.AnimNormalAtk(csUnitData);
        if (IsHeroKind) GameUtil.CalcUnitDrain(this);
    }

    public void OnEventNormalAtkEffectStart()
    {
        var target = csTargetUnit;
        // The target may have died or been dropped since the clip began; the attack then produces
        // no effect.
        if (!GameUtil.IsLive(target)) return;
        csUnitModel?.RotateModel(target!.tr.Position, true);
        Vector3 start;
        // Heroes and range type 2 shoot from the weapon when there is one. Otherwise the start is
        // half the agent's height above the unit's position, so 1 for a height of 2.
        if ((IsHeroKind || csUnitData.cfgUnit.rangeType == 2) && csUnitEquip.weaponParent != null) start = csUnitEquip.weaponParent.Position;
        else start = tr.Position + new Vector3(0f, (nv?.height ?? 0f) * 0.5f, 0f);
        MakeNormalAtkEffect(csUnitData.cfgUnit.normalAtkEffectNo, start, Quaternion.Identity);
    }

    public void OnEventNormalAtkEffectEnd() => MeleeColliderOff();

    public void MakeNormalAtkEffect(int effectNo, Vector3 startPos, Quaternion rot)
    {
        var target = csTargetUnit;
        // Range type 1 reuses the effect of the equipped weapon, while other types take one from
        // Res and need a target to aim at.
        if (csUnitData.cfgUnit.rangeType != 1)
        {
            if (target == null) return;
            var go = Res?.GetEffect(effectNo, startPos, rot);
            var effect = go == null ? null : NormalAtkEffect.Of(go, effectNo);
            if (effect == null) return;
            var aim = target.tr.Position + new Vector3(0f, (target.nv?.height ?? 0f) * 0.5f, 0f);
            effect.InitData(this, aim);
            // A pet's shot always carries special 16. Others need a weapon, a rune special and a
            // passed rate test.
            if (csUnitData.unitType == UnitType.Pat) effect.InitSpecialData(16, startPos, rot);
            else if (csUnitEquip.csItemWeapon != null && csUnitData.runeSpecialNo > 0
                     && FormulaController.IsSpecialNormalAtk(csUnitData.runeSpecialRate))
                effect.InitSpecialData(csUnitData.runeSpecialNo, startPos, rot);
            effect.ActLongEffect();
            return;
        }
        var melee = csUnitEquip.GetShortNormalAtkEffect();
        if (melee == null) return;
        int special = 0;
        if (csUnitData.runeSpecialNo > 0 && FormulaController.IsSpecialNormalAtk(csUnitData.runeSpecialRate))
        {
            special = csUnitData.runeSpecialNo;
            melee.specialTargetPos = target?.tr.Position ?? startPos;
        }
        // Called on every swing, with 0 when no special applies, because the same weapon effect
        // serves one swing after another.
        melee.InitSpecialData(special, startPos, rot);
        melee.ActShortEffect();
    }

}
