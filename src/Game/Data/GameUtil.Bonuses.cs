/*
 * Turns worn items, the costume slots and runes into changes on a UnitData sheet, which the status
 * code later turns into final stats. An item's option numbers are looked up in the shared VQ_Data
 * table; typeM then picks who is reached and typeS which pool moves. Item options and the ASPD_UP
 * rune are signed additions, so each add needs one matching remove, made before the item or rune
 * itself changes, because the amount is calculated afresh on both calls. The set bonus and the
 * other rune kinds are assignments, so repeating such a call does not stack.
 */
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Data;

// What a hero wears, into the bonus pools of its stat sheet: an item's base and sub options, the
// costume set bonus and a rune. The remove form takes away exactly what the add form put in, computed
// from the thing's current values.
public static partial class GameUtil
{
    /// <summary>
    /// A missing VQ_Data instance, a missing table and an unknown number all end in the same log
    /// entry and a false result, on which callers skip the option. The row is then only a default
    /// and must not be read.
    /// </summary>
    private static bool TryGetOption(int optNo, out CfgOption row)
    {
        var options = VQ_Data.Instance?.cfgOptions;
        if (options is not null && options.TryGetValue(optNo, out row)) return true;
        Log.Error($"GameUtil: option {optNo} has no configuration row; it adds nothing");
        row = default;
        return false;
    }

    /// <summary>Adds (or removes) an item's base option and sub options; "AH" sub options reach every hero of the wearer's side.</summary>
    public static void SetAddHeroStatusToItem(UnitData sheet, Item item, bool isAdd)
    {
        int sign = isAdd ? 1 : -1;
        // Numbers below 1 mean "no option" and are passed over without a log entry.
        if (item.baseOptNo >= 1 && TryGetOption(item.baseOptNo, out var baseRow))
            AddBaseOption(sheet, item, baseRow.typeS, isAdd, sign);

        var subs = item.subOptNo;
        // The base option has already been applied here; a null list only means there are no sub
        // options.
        if (subs is null) return;
        foreach (int optNo in subs)
        {
            // Each entry counts by itself, so a number listed twice is applied twice. One bad
            // entry does not stop the rest.
            if (optNo < 1 || !TryGetOption(optNo, out var row)) continue;
            switch (row.typeM)
            {
                case "H":
                    AddSubOption(sheet, item, row.typeS, sign);
                    break;
                case "AH":
                    var state = VQ_Data.Instance;
                    if (state is null) break;
                    // Any wearer whose type is not Hero uses the enemy side. The bonus goes to the
                    // units in that dictionary at this moment, so a remove cancels an add only if
                    // the same units are still there.
                    var side = sheet.unitType == UnitType.Hero ? state.heroes : state.enemyHeroes;
                    foreach (var unit in side.Values) AddAllHeroSubOption(unit.csUnitData, item, row.typeS, sign);
                    break;
            }
        }
    }

    /// <summary>
    /// Only the ATK and HP cases have an awakening part beside the base part. A typeS without a
    /// case changes nothing.
    /// </summary>
    private static void AddBaseOption(UnitData sheet, Item item, string typeS, bool isAdd, int sign)
    {
        switch (typeS)
        {
            case "ATK":
            {
                BigInteger baseAtk = FormulaController.CalcItemAtkToBaseHero(item, 0, 0);
                BigInteger awakenAtk = FormulaController.CalcItemAwakenAtk(item, 0, 0);
                // BigInteger sums are exact, so taking both parts off again restores the earlier
                // pool value.
                if (isAdd) { sheet.addAtk += baseAtk; sheet.addAtk += awakenAtk; }
                else { sheet.addAtk -= awakenAtk; sheet.addAtk -= baseAtk; }
                break;
            }
            case "HP":
            {
                BigInteger baseHp = FormulaController.CalcItemHpToBaseHero(item, 0, 0);
                BigInteger awakenHp = FormulaController.CalcItemAwakenHp(item, 0, 0);
                if (isAdd) { sheet.addHp += baseHp; sheet.addHp += awakenHp; }
                else { sheet.addHp -= awakenHp; sheet.addHp -= baseHp; }
                break;
            }
            case "ASPD":
                sheet.addAspd += sign * (float)FormulaController.CalcItemAspdToBaseHero(item, 0, 0);
                break;
            case "ATK_M":
                // The pool is an int that may wrap on overflow; unchecked addition and subtraction
                // of the same amount still cancel out, even across the wrap.
                sheet.multiAtk = unchecked(sheet.multiAtk + sign * FormulaController.CalcItemAtkToMulti(item));
                break;
            case "HP_M":
                sheet.multiHp = unchecked(sheet.multiHp + sign * FormulaController.CalcItemHpToMulti(item));
                break;
        }
    }

    /// <summary>
    /// Writes the wearer's own add pools. The sign is multiplied in after the cast to the pool's
    /// type, so one expression serves both add and remove.
    /// </summary>
    private static void AddSubOption(UnitData sheet, Item item, string typeS, int sign)
    {
        unchecked
        {
            switch (typeS)
            {
                case "ATK": sheet.addAtk += sign * (BigInteger)FormulaController.CalcItemAtkToSubHero(item, 0, 0); break;
                case "HP": sheet.addHp += sign * (BigInteger)FormulaController.CalcItemHpToSubHero(item, 0, 0); break;
                case "ASPD": sheet.addAspd += sign * (float)FormulaController.CalcItemAspdToSubHero(item, 0, 0); break;
                case "CRIC": sheet.addCric += sign * (float)FormulaController.CalcItemCricToSubHero(item, 0, 0); break;
                case "CRID": sheet.addCrid += sign * FormulaController.CalcItemCridToSubHero(item, 0, 0); break;
                case "RESI": sheet.addResi += sign * (float)FormulaController.CalcItemResiToSubHero(item, 0, 0); break;
            }
        }
    }

    /// <summary>
    /// Called once for each unit of the side with the same item. It writes the addAll pools, kept
    /// apart from the unit's own add pools that AddSubOption fills.
    /// </summary>
    private static void AddAllHeroSubOption(UnitData sheet, Item item, string typeS, int sign)
    {
        unchecked
        {
            switch (typeS)
            {
                case "ATK": sheet.addAllAtk += sign * (BigInteger)FormulaController.CalcItemAtkToSubAllHero(item, 0, 0); break;
                case "HP": sheet.addAllHp += sign * (BigInteger)FormulaController.CalcItemHpToSubAllHero(item, 0, 0); break;
                case "ASPD": sheet.addAllAspd += sign * (float)FormulaController.CalcItemAspdToSubAllHero(item, 0, 0); break;
                case "CRIC": sheet.addAllCric += sign * (float)FormulaController.CalcItemCricToSubAllHero(item, 0, 0); break;
                case "CRID": sheet.addAllCrid += sign * FormulaController.CalcItemCridToSubAllHero(item, 0, 0); break;
                case "RESI": sheet.addAllResi += sign * (float)FormulaController.CalcItemResiToSubAllHero(item, 0, 0); break;
            }
        }
    }

    /// <summary>
    /// The costume set bonus from the three costume slots: with three "H" "DROP_D_ITEM" set options the
    /// lowest value among them (a first value of 0 or less is replaced by the next one), else 0.
    /// The item and the flag are not used: the slots decide.
    /// </summary>
    public static void SetAddHeroStatusToSetOption(Unit unit, Item? item, bool isEquip)
    {
        int count = 0;
        int value = 0;
        var equip = unit.csUnitEquip;
        // Reads what slots 3 to 5 hold now, so an unequipped costume stops counting only once its
        // slot has been emptied.
        for (int slot = 3; slot <= 5; slot++)
        {
            var costume = equip.GetCsItem(slot);
            if (costume is null) continue;
            var setOpts = costume.cfgItem.setOptNo;
            if (setOpts is null) continue;
            foreach (int optNo in setOpts)
            {
                if (optNo < 1 || !TryGetOption(optNo, out var row)) continue;
                if (row.typeM != "H" || row.typeS != "DROP_D_ITEM") continue;
                // Counts matching options, not costumes: a costume that lists two of them adds 2.
                count++;
                int g = unchecked(costume.gradeS * 10 - 20);
                // Grades 3, 5 and 4 give 10, 30 and 20; the value goes 10, 10, 10, so the weakest
                // costume sets the bonus.
                value = value <= 0 ? g : Math.Min(g, value);
            }
        }
        // Assigned, not added. SetAllAddData comes here once per worn item, and each call
        // recomputes the same bonus from the slots. With fewer than three matches an earlier bonus
        // is cleared to 0.
        unit.csUnitData.addDragonDropRate = count >= 3 ? value : 0;
    }

    /// <summary>Adds (or removes) one rune's effect on its wearer.</summary>
    public static void SetAddHeroStatusToRune(Unit unit, Rune rune, bool isAdd)
    {
        var sheet = unit.csUnitData;
        var row = rune.cfgRune;
        switch (row.ruType)
        {
            case "COOL_DOWN":
            {
                int n = row.no;
                if (n is < 1 or > 10) break;
                // Odd rune numbers act on heroSkill1 and even ones on heroSkill2: 7 shortens the
                // first, 4 the second. Numbers outside 1 to 10 have already left the switch.
                var skill = n % 2 == 1 ? unit.csUnitSkill.heroSkill1 : unit.csUnitSkill.heroSkill2;
                if (skill is null) break;
                float configured = skill.cfgSkill.maxCoolTime;
                // Starts from the configured time, not the current one, so adding again does not
                // cut twice and a remove needs no knowledge of the earlier cut.
                skill.maxCoolTime = isAdd ? configured - FormulaController.CalcDecreaseCoolTime(null, rune) : configured;
                break;
            }
            case "SPECIAL":
                // The sheet holds one special effect: adding overwrites number and rate, removing
                // clears both.
                sheet.runeSpecialNo = isAdd ? row.no : 0;
                sheet.runeSpecialRate = isAdd ? FormulaController.CalcRuneToFloat(rune, 0) : 0f;
                break;
            case "DRAIN_HP":
                // runeDrainHpRate is the chance that CalcUnitDrain tests against its roll.
                sheet.runeDrainHpRate = isAdd ? row.subVal : 0f;
                sheet.runeDrainHp = isAdd ? FormulaController.CalcRuneToFloat(rune, 0) : 0f;
                break;
            case "ASPD_UP":
                float v = FormulaController.CalcRuneToFloat(rune, 0);
                // Shares the addAspd pool with the items' speed options, so it has to be added and
                // subtracted rather than set.
                if (isAdd) sheet.addAspd += v;
                else sheet.addAspd -= v;
                break;
        }
    }
}
