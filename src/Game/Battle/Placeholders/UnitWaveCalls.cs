// Placeholder until the battle units are built: only the unit members that the wave controller calls,
// each with the least behaviour that keeps a wave observable.
using System.Numerics;
using Engine;
using Game.Data;

namespace Game.Battle;

public partial class Unit
{
    /// <summary>
    /// When this is off, the unit makes no decisions of its own.
    /// </summary>
    public bool isAI = true;
    public Unit? csTargetUnit;
    public float chkWaitTime;
    public Vector3 viaPos;
    /// <summary>
    /// Only a record: SetAI writes it and IsAIOn reads it, and no routine is started from here.
    /// </summary>
    private bool _aiOn;

    /// <summary>Whether the unit's AI runs (placeholder record).</summary>
    public bool IsAIOn => _aiOn;

    public void InitHeroData(UnitData csData) { csUnitData = csData; }
    public void InitPatData(UnitData csData) { csUnitData = csData; }
    /// <summary>
    /// The stat sheet is filled in place, so csUnitData must be assigned before this call; the unit
    /// is then put at the spawn position.
    /// </summary>
    public void InitMonsterData(UnitType type, int no, Vector3 pos) { csUnitData.InitMonsterData(type, no); tr.Position = pos; }
    public void InitRaidDragonData(int no, int lv, Vector3 pos) { csUnitData.InitRaidDragonData(UnitType.RaidMonster, no, lv); tr.Position = pos; }
    public void InitTodayData(int no, int lv, Vector3 pos) { csUnitData.InitTodayData(UnitType.TodayMonster, no, lv); tr.Position = pos; }
    public void InitGuildRaidData(int no, int lv, Vector3 pos) { csUnitData.InitGuildRaidData(UnitType.RaidMonster, no, lv); tr.Position = pos; }

    private void SetState(AnimState s) { if (csUnitModel is not null) csUnitModel.animState = s; }
    public void ActStanBy() => SetState(AnimState.StanBy);
    public void ActIdle() => SetState(AnimState.Idle);
    /// <summary>
    /// The state changes even when the agent is missing or disabled; the unit then shows Move but
    /// is given no destination.
    /// </summary>
    public void ActMove(Vector3 pos) { SetState(AnimState.Move); if (nv is { Enabled: true }) nv.SetDestination(pos); }
    public void ActVia(Vector3 pos) { viaPos = pos; SetState(AnimState.Via); if (nv is { Enabled: true }) nv.SetDestination(pos); }
    /// <summary>
    /// There is no journey: the unit stands at endPos at once, in stand-by, and its rotation is
    /// left as it was.
    /// </summary>
    public void ActTransport(Vector3 endPos, Quaternion heroRot) { SetState(AnimState.StanBy); tr.Position = endPos; }
    public void ActFlyIdle() => SetState(AnimState.FlyIdle);
    public void ActFlyDownDragon() => SetState(AnimState.FlyDown);
    public void ActAppearDragonRaid() => SetState(AnimState.FlyIdle);
    /// <summary>
    /// Idle starts the unit idle, and whatever other state is passed starts it in stand-by. The old
    /// target is dropped first.
    /// </summary>
    public void StartAI(AnimState animState)
    {
        csTargetUnit = null;
        isAI = true;
        if (animState == AnimState.Idle) ActIdle(); else ActStanBy();
        SetAI(true);
    }
    public void SetAI(bool isOn) => _aiOn = isOn;
    /// <summary>
    /// Without a target only the state becomes Move, and the agent keeps the destination it had.
    /// </summary>
    public void AIMove() { if (csTargetUnit is not null) ActMove(csTargetUnit.tr.Position); else SetState(AnimState.Move); }
}

public partial class UnitBoard
{
    public bool isVisible = true;
    public void SetIsVisible(bool on) => isVisible = on;
}
