// temporary: replaced when the real one lands
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

public partial class Unit : Behaviour
{
    public UnitData csUnitData = new();
    public UnitEquip csUnitEquip = new();
    public UnitSkill csUnitSkill = new();
    /// <summary>
    /// Null on a new unit; MakeHero fills it in, along with nv and the model.
    /// </summary>
    public UnitBoard? csUnitBoard;
    public NavAgent? nv;

    public Transform tr => Transform;
}

public partial class UnitModel : Behaviour
{
    public Transform? modelTr;
}

public partial class NavAgent : Behaviour
{
}

public partial class UnitBoard : Behaviour
{
    public void ShowTalk(string text, Engine.Color color, float seconds) { }
}

public partial class UnitEquip
{
    /// <summary>
    /// Null means an empty slot. Items and costumes have separate slots, so wearing a costume
    /// leaves the real equipment in place.
    /// </summary>
    public Item? csItemWeapon, csItemHelmet, csItemAccessory, csItemCosWeapon, csItemCosHelmet, csItemCosAccessory;
    public Rune? csRune0, csRune1;

    /// <summary>
    /// The slot follows the item's configured type, and the new item replaces whatever was there.
    /// An item with rNo of 0 or below, or of another type, leaves the slots unchanged.
    /// </summary>
    public void EquipItem(Unit unit, Item item, bool onlyUI)
    {
        if (item.rNo <= 0) return;
        switch (item.cfgItem.iType)
        {
            case "W": csItemWeapon = item; break;
            case "H": csItemHelmet = item; break;
            case "A": csItemAccessory = item; break;
        }
    }

    /// <summary>
    /// Taking off empties the slot for the costume's type without comparing it with the costume
    /// worn there. For example, a "CH" costume with isEquip false sets csItemCosHelmet to null.
    /// </summary>
    public void EquipCostume(Unit unit, Item costume, bool isEquip, bool onlyUI)
    {
        if (costume.rNo <= 0) return;
        switch (costume.cfgItem.iType)
        {
            case "CW": csItemCosWeapon = isEquip ? costume : null; break;
            case "CH": csItemCosHelmet = isEquip ? costume : null; break;
            case "CA": csItemCosAccessory = isEquip ? costume : null; break;
        }
    }

    /// <summary>
    /// Slot numbers other than 0 and 1 are ignored, so neither stored rune changes.
    /// </summary>
    public void EquipRune(Unit unit, Rune rune)
    {
        if (rune.slotNo == 0) csRune0 = rune;
        else if (rune.slotNo == 1) csRune1 = rune;
    }
}

public partial class UnitSkill
{
    public Skill? heroSkill1;
    public Skill? heroSkill2;

    public void SetHeroSkill(Skill skill)
    {
        // The last digit of the skill number picks the slot: 120 goes to heroSkill1 and 121 to
        // heroSkill2, while 122 is dropped.
        switch (skill.cfgSkill.no % 10)
        {
            case 0: heroSkill1 = skill; break;
            case 1: heroSkill2 = skill; break;
        }
    }

    /// <summary>
    /// Uses the same last-digit rule as SetHeroSkill and does not compare the full number: after
    /// storing skill 120, asking for 130 also returns it. Null means an empty slot or a digit above
    /// 1.
    /// </summary>
    public Skill? GetHeroSkill(int skillNo) => (skillNo % 10) switch
    {
        0 => heroSkill1,
        1 => heroSkill2,
        _ => null,
    };
}

/// <summary>The battle's wave-and-mode controller.</summary>
public partial class GameController
{
    public bool IsMonsterPoolForceReset;

    public Unit MakeHero(UnitData data)
    {
        var unit = new GameObject("Hero").AddComponent<Unit>();
        // The unit refers to the caller's data object, so later changes to either are seen by
        // both.
        unit.csUnitData = data;
        unit.csUnitModel = unit.GameObject.AddComponent<UnitModel>();
        // The model sits on its own child object, so it follows the hero yet can be moved or
        // turned separately.
        unit.csUnitModel.modelTr = new GameObject("Model", parent: unit.Transform).Transform;
        unit.nv = unit.GameObject.AddComponent<NavAgent>();
        unit.csUnitBoard = unit.GameObject.AddComponent<UnitBoard>();
        return unit;
    }
}
