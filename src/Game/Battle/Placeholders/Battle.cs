// Placeholder until the battle is built: only the members that the code written so far calls.
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

public partial class UnitBoard : Behaviour
{
    public void ShowTalk(string text, Engine.Color color, float seconds) { }
}

/// <summary>The battle's wave-and-mode controller.</summary>
public partial class GameController
{
    public bool IsMonsterPoolForceReset;

    /// <summary>
    /// The rebirth run, in its least form: the request only. Gold and wave stay as they are until the reply
    /// succeeds (its handler applies the new wave and points), so a refused rebirth loses nothing.
    /// </summary>
    public void Rebirth(int isDouble) => Game.Net.NetController.Instance?.ReqRebirth(isDouble);

    /// <summary>The hero under manual control; none until the battle picks one.</summary>
    public Unit? csSelectedUnit;

    public Unit MakeHero(UnitData data) => MakeUnit(data, "Hero");

    /// <summary>The guild pet's unit from its stat sheet.</summary>
    public Unit MakePat(UnitData data) => MakeUnit(data, "Pat");

    private static Unit MakeUnit(UnitData data, string tag)
    {
        var name = data.cfgUnit.no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var unit = new GameObject(name).AddComponent<Unit>();
        unit.GameObject.Tag = tag;
        unit.csUnitData = data;
        unit.csUnitModel = unit.GameObject.AddComponent<UnitModel>();
        unit.csUnitModel.modelTr = new GameObject("Model", parent: unit.Transform).Transform;
        unit.nv = unit.GameObject.AddComponent<NavAgent>();
        unit.csUnitBoard = unit.GameObject.AddComponent<UnitBoard>();
        return unit;
    }
}
