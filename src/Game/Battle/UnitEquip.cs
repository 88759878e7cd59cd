using Game.Data;

namespace Game.Battle;

/// <summary>
/// What a hero wears: six item slots (0 weapon, 1 helmet, 2 accessory, 3 costume weapon, 4 costume
/// helmet, 5 costume accessory) and two rune slots. Putting a thing on adds its bonus to the wearer's
/// pools; the stats are derived afterwards by the caller.
/// </summary>
public partial class UnitEquip
{
    public Item? csItemWeapon;
    public Item? csItemHelmet;
    public Item? csItemAccessory;
    public Item? csItemCosWeapon;
    public Item? csItemCosHelmet;
    public Item? csItemCosAccessory;
    public Rune? csRune0;
    public Rune? csRune1;

    /// <summary>The highest item slot number.</summary>
    public int GetItemMaxSlotNo() => 5;

    /// <summary>The item in a slot; none for an empty slot or an unknown number.</summary>
    public Item? GetCsItem(int slotNo) => slotNo switch
    {
        0 => csItemWeapon,
        1 => csItemHelmet,
        2 => csItemAccessory,
        3 => csItemCosWeapon,
        4 => csItemCosHelmet,
        5 => csItemCosAccessory,
        _ => null,
    };

    /// <summary>The slot an item type goes into, or -1.</summary>
    public static int SlotOf(string iType) => iType switch
    {
        "W" => 0, "H" => 1, "A" => 2, "CW" => 3, "CH" => 4, "CA" => 5,
        _ => -1,
    };

    /// <summary>Stores the record of slot 0..5; other numbers change nothing.</summary>
    public void SetCsItem(int slotNo, Item? item) => SetSlot(slotNo, item);

    private void SetSlot(int slotNo, Item? item)
    {
        switch (slotNo)
        {
            case 0: csItemWeapon = item; break;
            case 1: csItemHelmet = item; break;
            case 2: csItemAccessory = item; break;
            case 3: csItemCosWeapon = item; break;
            case 4: csItemCosHelmet = item; break;
            case 5: csItemCosAccessory = item; break;
        }
    }

    /// <summary>
    /// Wears an item in its slot: its model hangs on the attach point and, unless only the display
    /// changes, its bonus is added and a weapon's melee volume is bound; a shown costume keeps covering it.
    /// </summary>
    public void EquipItem(Unit unit, Item item, bool onlyUI)
    {
        if (item.rNo <= 0) return;
        int slot = SlotOf(item.cfgItem.iType);
        if (slot < 0) return;
        SetSlot(slot, item);
        SetCsItemModel(slot, item, onlyUI);
        if (!onlyUI) GameUtil.SetAddHeroStatusToItem(unit.csUnitData, item, true);
        if (slot >= 3) return;
        if (slot == 0 && !onlyUI) SetShortNormalAtkEffect(unit);
        int cos = slot + 3;
        ShowCostume(GetCsItemModel(cos) != null && GetCsItem(cos)?.isShowCostume == true, cos);
    }

    /// <summary>
    /// Puts a costume on (adding its item bonus unless only the display changes) or takes it off (the
    /// caller removes its item bonus); the set bonus follows either way unless only the display changes.
    /// </summary>
    public void EquipCostume(Unit unit, Item costume, bool isEquip, bool onlyUI)
    {
        if (costume.rNo <= 0) return;
        int slot = SlotOf(costume.cfgItem.iType);
        if (slot < 0) return;
        if (isEquip)
        {
            SetSlot(slot, costume);
            SetCsItemModel(slot, costume, onlyUI);
            if (!onlyUI) GameUtil.SetAddHeroStatusToItem(unit.csUnitData, costume, true);
            ShowCostume(costume.isShowCostume, slot);
        }
        else
        {
            ShowCostume(false, slot);
            SetCsItemModel(slot, null, onlyUI);
            SetSlot(slot, null);
        }
        if (!onlyUI) GameUtil.SetAddHeroStatusToSetOption(unit, costume, isEquip);
    }

    /// <summary>Puts a rune into its slot (a negative slot number is ignored) and adds its effect.</summary>
    public void EquipRune(Unit unit, Rune rune)
    {
        switch (rune.slotNo)
        {
            case 0: csRune0 = rune; break;
            case 1: csRune1 = rune; break;
            default: return;
        }
        GameUtil.SetAddHeroStatusToRune(unit, rune, true);
    }

}
