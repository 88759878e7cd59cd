// Placeholder until the battle is built: only the members that the code written so far calls.
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

public partial class UnitBoard : Behaviour
{
    public void ShowTalk(string text, Engine.Color color, float seconds) { }
}

public partial class GameController
{
    public Unit MakeHero(UnitData data)
    {
        var unit = new GameObject("Hero").AddComponent<Unit>();
        unit.csUnitData = data;
        unit.csUnitModel = unit.GameObject.AddComponent<UnitModel>();
        unit.csUnitModel.modelTr = new GameObject("Model", parent: unit.Transform).Transform;
        unit.nv = unit.GameObject.AddComponent<NavAgent>();
        unit.csUnitBoard = unit.GameObject.AddComponent<UnitBoard>();
        return unit;
    }
}
