using Engine;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// A battle unit: a hero of either side, the pet or a monster. It carries its stat sheet, its worn
/// equipment and skills, its hit-point board and its model; the battle's AI drives it.
/// </summary>
public partial class Unit : Behaviour
{
    public UnitData csUnitData = new();
    public UnitEquip csUnitEquip = new();
    public UnitSkill csUnitSkill = new();
    public UnitBoard? csUnitBoard;
    public UnitModel? csUnitModel;
    public NavAgent? nv;
    /// <summary>The blob shadow under the unit (set in the template).</summary>
    public Transform? shadowTr;

    /// <summary>The unit's transform: its world position.</summary>
    public Transform tr => Transform;

    /// <summary>
    /// The unit dies: its model enters the death state (so it no longer counts as alive) and its buffs
    /// end. What else a death sets off (drops, counts, the wave timer) belongs to the battle.
    /// </summary>
    public void ActDie()
    {
        if (csUnitModel is not null) csUnitModel.animState = AnimState.Die;
        csUnitData.ResetBuff();
        OnDie();
    }

    /// <summary>The battle's part of a death.</summary>
    partial void OnDie();
}
