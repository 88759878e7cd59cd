using Game.Battle;

namespace Game.Data;

// Stat aggregation: clearing a side, filling its bonus pools, and deriving every stat from the pools.
// A pool is correct after a full rebuild (clear, add everything once) or when every change is made as
// remove, change, add; derived stats are always recomputed from the pools.
public static partial class GameUtil
{
    /// <summary>Puts the god and every sheet of the list back to neutral; the player's god also clears the pet.</summary>
    public static void ResetAllStatus(GameMode mode, God god, OrderedDictionary<int, Unit> list)
    {
        god.ResetData();
        foreach (var unit in list.Values) SetHeroStatus(mode, god, unit.csUnitData, false, false, true);
        var state = VQ_Data.Instance;
        if (state is not null && ReferenceEquals(god, state.csGod))
            SetPatStatus(mode, god, state.csPat, state.heroes, false, false, true);
    }

    /// <summary>Adds every worn item with its set option, every rune and, when enabled, every god passive.</summary>
    public static void SetAllAddData(God god, OrderedDictionary<int, Unit> list, bool isEnableGodSkill)
    {
        foreach (var unit in list.Values)
        {
            var equip = unit.csUnitEquip;
            int maxSlot = equip.GetItemMaxSlotNo();
            for (int slot = 0; slot <= maxSlot; slot++)
            {
                var item = equip.GetCsItem(slot);
                if (item is null) continue;
                SetAddHeroStatusToItem(unit.csUnitData, item, true);
                SetAddHeroStatusToSetOption(unit, item, true);
            }
            if (equip.csRune0 is not null) SetAddHeroStatusToRune(unit, equip.csRune0, true);
            if (equip.csRune1 is not null) SetAddHeroStatusToRune(unit, equip.csRune1, true);
        }

        if (!isEnableGodSkill || god.skills is null) return;
        foreach (var skill in god.skills.Values.ToArray()) SetPassiveSkill(god, list, null, skill, true);
    }

    /// <summary>Derives every hero of the list, then the god, then the player's pet from the player's heroes.</summary>
    public static void SetAllStatus(GameMode mode, God god, OrderedDictionary<int, Unit> list, bool isLvOne, bool isContainBuff)
    {
        foreach (var unit in list.Values) SetHeroStatus(mode, god, unit.csUnitData, isLvOne, isContainBuff, false);
        SetGodStatus(god, list, false);
        var state = VQ_Data.Instance;
        if (state is not null)
            SetPatStatus(state.gameMode, state.csGod, state.csPat, state.heroes, isLvOne, isContainBuff, false);
    }

    /// <summary>The god's attack from the heroes' god attack, then its critical values.</summary>
    public static void SetGodStatus(God god, OrderedDictionary<int, Unit> list, bool isReset)
    {
        if (isReset)
        {
            god.ResetData();
            return;
        }
        god.atk = FormulaController.CalcGodAtk(god, list.Values.Select(u => u.csUnitData).ToArray());
        god.cric = FormulaController.CalcGodCric(god);
        god.crid = FormulaController.CalcGodCrid(god);
        god.criAtk = FormulaController.CalcGodCriAtk(god);
    }

    /// <summary>Derives one hero's stats from its level and pools, or clears the sheet.</summary>
    public static void SetHeroStatus(GameMode mode, God? god, UnitData sheet, bool isLvOne, bool isContainBuff, bool isReset)
    {
        if (isReset)
        {
            sheet.ResetData();
            return;
        }
        SetHeroStatusToAtkCore(mode, god, sheet, isLvOne, isContainBuff);
        sheet.maxHp = FormulaController.CalcHeroHp(mode, god, sheet, isLvOne);
        sheet.aspd = FormulaController.CalcHeroAspd(sheet);
        sheet.cric = FormulaController.CalcHeroCric(sheet);
        sheet.crid = FormulaController.CalcHeroCrid(sheet);
        sheet.criAtk = FormulaController.CalcHeroCriAtk(mode, sheet);
        sheet.nCriAtk = FormulaController.CalcHeroNormalCriAtk(mode, sheet);
        sheet.resi = FormulaController.CalcHeroResi(sheet);
    }

    /// <summary>The level-up button's entry: the same steps as <see cref="SetHeroStatus"/>.</summary>
    public static void SetHeroStatusForLvUp(GameMode mode, God? god, UnitData sheet, bool isLvOne, bool isContainBuff, bool isReset) =>
        SetHeroStatus(mode, god, sheet, isLvOne, isContainBuff, isReset);

    /// <summary>Only the attack values (an attack buff started or ended).</summary>
    public static void SetHeroStatusToAtk(GameMode mode, God? god, UnitData sheet, bool isLvOne, bool isContainBuff)
    {
        SetHeroStatusToAtkCore(mode, god, sheet, isLvOne, isContainBuff);
        sheet.criAtk = FormulaController.CalcHeroCriAtk(mode, sheet);
        sheet.nCriAtk = FormulaController.CalcHeroNormalCriAtk(mode, sheet);
    }

    /// <summary>Only the attack speed (a speed or slow buff started or ended).</summary>
    public static void SetHeroStatusToAspd(UnitData sheet) => sheet.aspd = FormulaController.CalcHeroAspd(sheet);

    // The god's awakening attack, the attack with and without the buff and the normal attack, in that order.
    private static void SetHeroStatusToAtkCore(GameMode mode, God? god, UnitData sheet, bool isLvOne, bool isContainBuff)
    {
        if (god is not null) god.awakenAtk = FormulaController.CalcGodAwakenAtk(god, 0);
        sheet.atk = FormulaController.CalcHeroAtk(mode, god, sheet, isLvOne, isContainBuff);
        sheet.nAtk = FormulaController.CalcHeroNormalAtk(mode, sheet.awaken, sheet.atk);
        sheet.godAtk = FormulaController.CalcHeroAtk(mode, god, sheet, isLvOne, false);
    }
}
