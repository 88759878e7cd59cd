using System.Numerics;
using Engine;
using Engine.Platform;
using Game.Battle;

namespace Game.Data;

/// <summary>
/// The game's own way into the formulas: the signatures the battle and the screens call, which hand the
/// pure formulas what they read of the running player state (the mode, the balance factors, the hit-point
/// memo, the skill table, the guild and its pet skills) and, for a hit, the draw and the units' sheets.
/// This is the one place the formulas meet <see cref="VQ_Data.Instance"/>; the server calls the pure
/// formulas with its own values.
/// </summary>
public static class FormulaState
{
    /// <summary>The running player state, or none outside a game (then every mode reads as None).</summary>
    private static VQ_Data? State => VQ_Data.Instance;

    private static GameMode Mode => State?.gameMode ?? GameMode.None;

    private static IRandom HitRandom(IRandom? random) =>
        random ?? GameHost.CurrentOrNull?.Platform.Random ?? new SeededRandom();

    /// <summary>The damage draw: a float from the closed range [0, 99].</summary>
    private static float DamageDraw(IRandom? random) => HitRandom(random).Range(0f, 99f);

    /// <summary>The integer draw: 0 to 98.</summary>
    private static int IntegerDraw(IRandom? random) => HitRandom(random).Range(0, 99);

    extension(FormulaController)
    {
        public static BigInteger CalcHeroAtk(GameMode gameMode, God? god, UnitData unitData, bool isLvOne, bool isContainBuff) =>
            FormulaController.CalcHeroAtk(gameMode, god, unitData, isLvOne, isContainBuff, State?.factorAtkToDragonRaid ?? 10);

        public static BigInteger CalcHeroNormalAtk(GameMode gameMode, int awaken, BigInteger atk) =>
            FormulaController.CalcHeroNormalAtk(gameMode, awaken, atk, State?.factorAtkToDragonRaid ?? 10);

        public static BigInteger CalcHeroHp(GameMode gameMode, God? god, UnitData unitData, bool isLvOne) =>
            FormulaController.CalcHeroHp(gameMode, god, unitData, isLvOne, State?.factorHPToPVP ?? 1, State?.factorHPToDragonRaid ?? 100);

        public static BigInteger CalcGoldToHeroLvUp(God? god, int curLv, int addLv) =>
            FormulaController.CalcGoldToHeroLvUp(Mode, god, curLv, addLv, State?.hps);

        public static BigInteger CalcMonsterAtkToWave(int wave, bool onlyNoBoss) =>
            FormulaController.CalcMonsterAtkToWave(Mode, wave, onlyNoBoss);

        public static BigInteger CalcMonsterHpToWave(int wave, bool onlyNoBoss) =>
            FormulaController.CalcMonsterHpToWave(Mode, wave, onlyNoBoss, State?.hps);

        public static BigInteger CalcMonsterGoldToWave(int wave, bool onlyNoBoss, God? god) =>
            FormulaController.CalcMonsterGoldToWave(Mode, wave, onlyNoBoss, god, State?.hps);

        public static BigInteger CalcGoldPerWave(int wave) => FormulaController.CalcGoldPerWave(Mode, wave, State?.hps);

        public static float CalcBonusWaveChance(God? god, Skill? skill) =>
            FormulaController.CalcBonusWaveChance(god, skill, State?.cfgSkills);

        public static float CalcEnchantPointToBonusWave(God? god, Skill? skill) =>
            FormulaController.CalcEnchantPointToBonusWave(god, skill, State?.cfgSkills);

        // ---- a hit: one draw first, then the formula on the units' sheets ----

        public static void GodTapDamage(God god, Unit target, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null) =>
            FormulaController.GodTapDamage(god, target.csUnitData, DamageDraw(random), out dmg, out dmgText, out isCri);

        public static void GodSkillDamage(God god, Unit target, Skill skill, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null) =>
            FormulaController.GodSkillDamage(god, target.csUnitData, skill, DamageDraw(random), out dmg, out dmgText, out isCri);

        public static void UnitNormalAtkDamage(Unit attacker, Unit target, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
        {
            float draw = DamageDraw(random);
            FormulaController.UnitNormalAtkDamage(attacker.csUnitData, target.csUnitData, FormulaController.UnitAttrAtk(attacker, target),
                draw, out dmg, out dmgText, out isCri);
        }

        public static void UnitSkillAtkDamage(GameMode mode, Unit attacker, Unit target, Skill skill, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
        {
            float draw = DamageDraw(random);
            FormulaController.UnitSkillAtkDamage(mode, attacker.csUnitData, target.csUnitData, skill, FormulaController.UnitAttrAtk(attacker, target),
                draw, out dmg, out dmgText, out isCri);
        }

        /// <summary>A skill heal; in player fights the state's heal factor applies.</summary>
        public static void UnitHeal(GameMode mode, Unit healer, Unit target, Skill skill, out BigInteger heal, out bool isCri, IRandom? random = null)
        {
            int draw = IntegerDraw(random);
            FormulaController.UnitHeal(mode, healer.csUnitData, target.csUnitData, skill, State?.factorHealToPVP ?? 1, draw, out heal, out isCri);
        }

        /// <summary>A rune drain of a share of the amount, capped like a heal (never negative).</summary>
        public static BigInteger UnitDrain(Unit unit, BigInteger amount) => FormulaController.UnitDrain(unit.csUnitData, amount);

        /// <summary>The element advantage in percent, with the player's guild and its pet skills.</summary>
        public static int UnitAttrAtk(Unit attacker, Unit target)
        {
            var state = State;
            return FormulaController.UnitAttrAtk(attacker.csUnitData.unitType, target.csUnitData,
                state?.csGuild is { no: > 0 }, state?.patSkills);
        }

        /// <summary>Whether a special normal attack happens: rate above the integer draw.</summary>
        public static bool IsSpecialNormalAtk(float rate, IRandom? random = null) => rate > IntegerDraw(random);
    }
}
