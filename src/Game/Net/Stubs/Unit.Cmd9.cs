// temporary: replaced when the real one lands
using Game.Data;

namespace Game.Battle;

public partial class Unit
{
    public UnitData csUnitData = new();
    public UnitEquip csUnitEquip = new();
}

public partial class UnitEquip
{
    /// <summary>
    /// Equipping is recorded as an added status through GameUtil; the item is not kept in a slot,
    /// and its rNo is not checked.
    /// </summary>
    public void EquipItem(Unit unit, Item item, bool onlyUI) => GameUtil.SetAddHeroStatusToItem(unit.csUnitData, item, true);

    public void EquipCostume(Unit unit, Item costume, bool isEquip, bool onlyUI)
    {
        // Taking a costume off leaves no entry; only putting one on is recorded.
        if (isEquip) GameUtil.SetAddHeroStatusToItem(unit.csUnitData, costume, true);
    }

    /// <summary>
    /// The rune's slot number is not looked at.
    /// </summary>
    public void EquipRune(Unit unit, Rune rune) => GameUtil.SetAddHeroStatusToRune(unit, rune, true);
}

public partial class Commander : Engine.Behaviour
{
    /// <summary>
    /// Holds the last value given to SetGodAutoController.
    /// </summary>
    public bool stubAutoOn;

    public void SetGodAutoController(bool isOn) => stubAutoOn = isOn;
}

public partial class CharacterModelHelper
{
    public void UpdateUnit(Unit unit) { }
}
