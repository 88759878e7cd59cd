/*
 * Carries a battle hit or heal from the formula to everything that shows it. Each damage entry
 * gets its amounts and critical flag from FormulaController, chooses a meter kind from the game
 * mode and skill number, and passes them to ApplyHit, which updates the board, bars and meter and
 * then checks for death. Heals and drains go to the board and then to RaiseBars. The bar totals
 * live in the shared VQ_Data state and are kept from falling below 0 on damage and from passing
 * their maximum on healing.
 */
using System.Numerics;
using Engine.Platform;
using Game.Battle;
using Game.Framework;

namespace Game.Data;

// The application layer of a hit: the formula, the number on the target's board, the top bars of the
// main screen, the damage meter of the side battles and the death of a target left without hit points.
public static partial class GameUtil
{
    public static void CalcGodTapDamage(God god, Unit target, IRandom? random = null)
    {
        FormulaController.GodTapDamage(god, target, out var dmg, out var dmgText, out bool isCri, random);
        var mode = CurrentMode;
        // A god's hit has no attacking unit, hence the null attacker; isGodHit makes ApplyHit book
        // it on the god instead.
        ApplyHit(target, dmg, dmgText, isCri, true, null, isGodHit: true,
            IsGodMetered(mode) ? MeterSet.MeterType.NormalAtk : MeterSet.MeterType.None);
    }

    public static void CalcGodSkillDamage(God god, Unit target, Skill skill, IRandom? random = null)
    {
        FormulaController.GodSkillDamage(god, target, skill, out var dmg, out var dmgText, out bool isCri, random);
        // Only active skills 101 and 102 have a meter column, and only in the modes IsGodMetered
        // accepts; otherwise the hit is booked as None.
        var kind = !IsGodMetered(CurrentMode) ? MeterSet.MeterType.None : skill.cfgSkill.no switch
        {
            101 => MeterSet.MeterType.SkillAtk1,
            102 => MeterSet.MeterType.SkillAtk2,
            _ => MeterSet.MeterType.None,
        };
        ApplyHit(target, dmg, dmgText, isCri, true, null, isGodHit: true, kind);
    }

    public static void CalcUnitNormalAtkDamage(Unit attacker, Unit target, IRandom? random = null)
    {
        FormulaController.UnitNormalAtkDamage(attacker, target, out var dmg, out var dmgText, out bool isCri, random);
        // A pet's hit is shown on the board as the god's, yet the pet is still passed on as the
        // attacker for the meter.
        bool isParentGod = attacker.csUnitData.unitType == UnitType.Pat;
        var kind = IsUnitMetered(CurrentMode) ? MeterSet.MeterType.NormalAtk : MeterSet.MeterType.None;
        ApplyHit(target, dmg, dmgText, isCri, isParentGod, attacker, isGodHit: false, kind);
    }

    public static void CalcUnitSkillAtkDamage(Unit attacker, Unit target, Skill skill, IRandom? random = null)
    {
        var mode = CurrentMode;
        FormulaController.UnitSkillAtkDamage(mode, attacker, target, skill, out var dmg, out var dmgText, out bool isCri, random);
        // Within 10 to 51 the last digit decides: 30 is booked as SkillAtk1, 31 as SkillAtk2,
        // while 32 or 60 is booked as None.
        var kind = !IsUnitMetered(mode) ? MeterSet.MeterType.None : skill.cfgSkill.no switch
        {
            10 or 20 or 30 or 40 or 50 => MeterSet.MeterType.SkillAtk1,
            11 or 21 or 31 or 41 or 51 => MeterSet.MeterType.SkillAtk2,
            _ => MeterSet.MeterType.None,
        };
        ApplyHit(target, dmg, dmgText, isCri, false, attacker, isGodHit: false, kind);
    }

    public static void CalcUnitSkillHeal(Unit healer, Unit target, Skill skill, IRandom? random = null)
    {
        FormulaController.UnitHeal(CurrentMode, healer, target, skill, out var heal, out bool isCri, random);
        target.csUnitBoard?.UpdateHP(target, heal, isCri, true, false);
        RaiseBars(target, heal);
    }

    /// <summary>A hero's rune drain as its normal attack starts: on a successful roll it heals a share of its own maximum.</summary>
    public static void CalcUnitDrain(Unit unit, IRandom? random = null)
    {
        var rnd = random ?? DefaultRandom;
        var sheet = unit.csUnitData;
        // The comparison is strict, so a rate of 0 cannot beat a roll that starts at 0. The roll
        // is drawn even then, so testing the rate first would shift the sequence of a random
        // source passed in.
        if (!(sheet.runeDrainHpRate > rnd.Range(0, 99))) return;
        var drain = FormulaController.UnitDrain(unit, sheet.maxHp);
        unit.csUnitBoard?.UpdateDrainHP(unit, drain, false, true, false);
        RaiseBars(unit, drain);
    }

    private static GameMode CurrentMode => VQ_Data.Instance?.gameMode ?? GameMode.None;

    private static bool IsGodMetered(GameMode mode) => mode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid;

    /// <summary>
    /// Adds PVP_5VS5 to the modes of IsGodMetered: there units are metered but god hits are not.
    /// </summary>
    private static bool IsUnitMetered(GameMode mode) =>
        mode is GameMode.DragonRaid or GameMode.PVP_5VS5 or GameMode.Today or GameMode.GuildRaid;

    private static void ApplyHit(Unit target, BigInteger dmg, BigInteger dmgText, bool isCri, bool isParentGod,
        Unit? attacker, bool isGodHit, MeterSet.MeterType kind)
    {
        // The board receives dmgText, while the bars and the meter below work with dmg; the two
        // values must not be swapped.
        target.csUnitBoard?.UpdateHP(target, dmgText, isCri, false, isParentGod);
        var state = VQ_Data.Instance;
        if (state is not null)
        {
            LowerBars(state, target, dmg);
            // Exactly one source is filled in: the god of the shared state, or the attacking unit.
            // Kind None is still passed on.
            state.dmgMeter?.AddData(isGodHit ? state.csGod : null, isGodHit ? null : attacker, dmg, kind);
        }
        // This method does not write hp itself; it reads what stands there after the board call,
        // so the check has to stay last. Exactly 0 counts as dead.
        if (target.csUnitData.hp <= 0) target.ActDie();
    }

    private static void LowerBars(VQ_Data state, Unit target, BigInteger dmg)
    {
        var type = target.csUnitData.unitType;
        // PVP has a bar per side: totalHp for the enemy heroes, totalHpToMy for the player's.
        // Other unit types move neither.
        if (state.gameMode == GameMode.PVP_5VS5)
        {
            if (type == UnitType.EnemyHero)
            {
                state.totalHp = BigInteger.Max(FormulaController.Subtract(state.totalHp, dmg), 0);
                MainScreen()?.UpdateHpPVP(true);
            }
            else if (type == UnitType.Hero)
            {
                state.totalHpToMy = BigInteger.Max(FormulaController.Subtract(state.totalHpToMy, dmg), 0);
                MainScreen()?.UpdateHpPVP(false);
            }
            return;
        }
        // Outside PVP there is one bar, and hits on a God or Hero leave it alone.
        if (type is UnitType.God or UnitType.Hero) return;
        state.totalHp = BigInteger.Max(FormulaController.Subtract(state.totalHp, dmg), 0);
        MainScreen()?.UpdateHp();
    }

    private static void RaiseBars(Unit target, BigInteger heal)
    {
        var state = VQ_Data.Instance;
        if (state is null) return;
        var type = target.csUnitData.unitType;
        if (state.gameMode == GameMode.PVP_5VS5)
        {
            if (type == UnitType.EnemyHero)
            {
                // Capped at the maximum: at 950 of 1000, a heal of 80 gives 1000.
                state.totalHp = BigInteger.Min(state.totalHp + heal, state.totalMaxHp);
                MainScreen()?.UpdateHpPVP(true);
            }
            else if (type == UnitType.Hero)
            {
                state.totalHpToMy = BigInteger.Min(state.totalHpToMy + heal, state.totalMaxHpToMy);
                MainScreen()?.UpdateHpPVP(false);
            }
            return;
        }
        if (type is UnitType.God or UnitType.Hero) return;
        state.totalHp = BigInteger.Min(state.totalHp + heal, state.totalMaxHp);
        MainScreen()?.UpdateHp();
    }

    /// <summary>
    /// Null without a layer; callers then skip the redraw, but the totals have already changed.
    /// </summary>
    private static Main.MainLayer? MainScreen() => VQ_Layer.Instance?.csMainLayer;
}
