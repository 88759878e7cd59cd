/*
 * Fills the pet's sheet with averages and best values taken from the heroes, then runs the hero
 * attack formulas on that sheet. The heroes must be derived first, because their final cric is
 * read here; SetAllStatus keeps that order. SetPatStatusToAspd also works alone, searching the
 * heroes itself when given them.
 */
using System.Numerics;
using Game.Battle;

namespace Game.Data;

// The guild pet's stats, derived from the player's heroes, the god, the guild and its enchant level.
public static partial class GameUtil
{
    /// <summary>Derives the pet's sheet (or clears it); nothing without a pet on the field.</summary>
    public static void SetPatStatus(GameMode mode, God? god, Unit? pet, OrderedDictionary<int, Unit> heroes, bool isLvOne, bool isContainBuff, bool isReset)
    {
        var state = VQ_Data.Instance;
        if (state?.csPat is null || pet is null) return;
        var sheet = pet.csUnitData;
        if (isReset)
        {
            sheet.ResetData();
            return;
        }

        int count = 0, sumLv = 0, sumTrans = 0, sumGodMulti = 0, sumMultiTrans = 0;
        // The best values start at 0, so negative bonuses are ignored and an empty hero list gives
        // 0.
        int bestCrid = 0, bestAllCrid = 0;
        float bestAspd = 0f, bestCric = 0f;
        unchecked
        {
            foreach (var hero in heroes.Values)
            {
                var h = hero.csUnitData;
                count++;
                sumLv += h.lv;
                sumTrans += h.trans;
                sumGodMulti += h.godMutliAtk;
                sumMultiTrans += h.multiAtk + FormulaController.GetTransValue(mode, true, h.trans);
                if (h.addCrid > bestCrid) bestCrid = h.addCrid;
                if (h.addAllCrid > bestAllCrid) bestAllCrid = h.addAllCrid;
                if (h.addAspd > bestAspd) bestAspd = h.addAspd;
                if (h.cric > bestCric) bestCric = h.cric;
            }

            // Integer division drops the remainder: levels 10, 11 and 13 give 34 / 3 = 11. The
            // count test avoids dividing by zero.
            sheet.lv = count == 0 ? 0 : sumLv / count;
            sheet.trans = count == 0 ? 0 : sumTrans / count;
            sheet.awaken = (god?.awaken ?? 0) * 20;
            sheet.addAtk = 10 + (BigInteger)FormulaController.CalcAtkToBasePat(sheet.patEnchant, 0);
            sheet.addCrid = bestCrid;
            sheet.addAllCrid = bestAllCrid;
            var guild = state.csGuild;
            // Without a guild 200; a guild at level 3 gives 200 + 600 = 800.
            sheet.multiAtk = guild is not null && guild.no >= 1 ? 200 + 200 * guild.lv : 200;
            // Both sums are divided together, so a remainder is lost only once: 251 and 101 over
            // two heroes give 176, not 125 + 50.
            sheet.godMutliAtk = count == 0 ? 0 : (sumGodMulti + sumMultiTrans) / count;
            // The pools above must be filled before this call, and nAtk on the next line needs the
            // fresh atk.
            sheet.atk = FormulaController.CalcHeroAtk(mode, god, sheet, isLvOne, isContainBuff);
            sheet.nAtk = FormulaController.CalcHeroNormalAtk(mode, sheet.awaken, sheet.atk);
            sheet.maxHp = 1;
            // The null list makes the method use bestAspd instead of searching the heroes again.
            sheet.aspd = SetPatStatusToAspd(pet, null, bestAspd);
            sheet.cric = bestCric;
            sheet.crid = sheet.addCrid + sheet.addAllCrid + 150;
            sheet.criAtk = FormulaController.CalcHeroCriAtk(mode, sheet);
            sheet.nCriAtk = FormulaController.CalcHeroNormalCriAtk(mode, sheet);
        }
    }

    /// <summary>The pet's attack speed: its configured speed plus its speed buff plus the best hero bonus (or the given one).</summary>
    public static float SetPatStatusToAspd(Unit pet, OrderedDictionary<int, Unit>? heroes, float heroAspd)
    {
        var sheet = pet.csUnitData;
        float own = sheet.cfgUnit.aspd + sheet.buffAspd;
        // heroAspd counts only without a list; with one it is ignored.
        if (heroes is null) return own + heroAspd;
        float best = 0f;
        foreach (var hero in heroes.Values)
            if (hero.csUnitData.addAspd > best) best = hero.csUnitData.addAspd;
        return own + best;
    }
}
