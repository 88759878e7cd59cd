using System.Numerics;
using Engine;
using Engine.Platform;
using Game.Battle;

namespace Game.Data;

// The formula layer of a hit: the critical roll, the amount, the shield, the number shown and the clamp
// to what the target has left. Each damage and heal formula draws once, before anything else.
public static partial class FormulaController
{
    private static IRandom HitRandom(IRandom? random) =>
        random ?? GameHost.CurrentOrNull?.Platform.Random ?? new SeededRandom();

    /// <summary>The damage draw: a float from the closed range [0, 99].</summary>
    private static float DamageDraw(IRandom random) => random.Range(0f, 99f);

    /// <summary>The integer draw: 0 to 98.</summary>
    private static int IntegerDraw(IRandom random) => random.Range(0, 99);

    /// <summary>A player fight's skill share: floor(p x 0.4) in single precision.</summary>
    private static int PvpSkillShare(int p) => FlooredShare((float)p * 0.4f);

    /// <summary>The shield halves, the shown number is taken, then the clamp and the hit.</summary>
    private static void DamageTail(Unit target, ref BigInteger dmg, out BigInteger dmgText)
    {
        var sheet = target.csUnitData;
        if (sheet.IsExistBuff(7)) dmg = MulDiv(dmg, 1, 2);
        dmgText = dmg;
        if (sheet.hp < dmg) dmg = sheet.hp;
        sheet.hp = Subtract(sheet.hp, dmg);
    }

    // ---- the fixed-width path ----------------------------------------------------------------------
    // A big integer allocates for every result outside 32 bits, and the hits of a battle run these
    // formulas many times a second. While the operands fit 64 bits the arithmetic runs in 128 bits, where
    // nothing can overflow, and gives the very same integers (division truncates toward zero in both);
    // beyond 64 bits it is done on big integers as before.

    private static readonly BigInteger LongMin = long.MinValue, LongMax = long.MaxValue;

    private static bool FitsLong(in BigInteger v) => v >= LongMin && v <= LongMax;

    /// <summary>value x multiplier / divisor, truncated toward zero, as the big-integer expression gives it.</summary>
    public static BigInteger MulDiv(BigInteger value, long multiplier, long divisor)
    {
        if (FitsLong(value) && divisor != 0)
            return (BigInteger)((Int128)(long)value * multiplier / divisor);
        return value * multiplier / divisor;
    }

    /// <summary>a - b, exactly.</summary>
    public static BigInteger Subtract(BigInteger a, BigInteger b)
    {
        if (FitsLong(a) && FitsLong(b)) return (BigInteger)((Int128)(long)a - (long)b);
        return a - b;
    }

    public static void GodTapDamage(God god, Unit target, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
    {
        isCri = DamageDraw(HitRandom(random)) < god.cric;
        dmg = isCri ? god.criAtk : god.atk;
        DamageTail(target, ref dmg, out dmgText);
    }

    public static void GodSkillDamage(God god, Unit target, Skill skill, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
    {
        isCri = DamageDraw(HitRandom(random)) < god.cric;
        BigInteger b = isCri ? god.criAtk : god.atk;
        dmg = MulDiv(b, CalcSkillToInt(skill), 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    public static void UnitNormalAtkDamage(Unit attacker, Unit target, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
    {
        var a = attacker.csUnitData;
        isCri = DamageDraw(HitRandom(random)) < a.cric;
        BigInteger b = isCri ? a.nCriAtk : a.nAtk;
        dmg = MulDiv(b, UnitAttrAtk(attacker, target), 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    public static void UnitSkillAtkDamage(GameMode mode, Unit attacker, Unit target, Skill skill, out BigInteger dmg, out BigInteger dmgText, out bool isCri, IRandom? random = null)
    {
        var a = attacker.csUnitData;
        isCri = DamageDraw(HitRandom(random)) < a.cric;
        BigInteger b = isCri ? a.criAtk : a.atk;
        int p = CalcSkillToInt(skill);
        // b + b x share is b x (1 + share) exactly.
        dmg = mode == GameMode.PVP_5VS5 ? MulDiv(b, 1L + PvpSkillShare(p), 100) : MulDiv(b, p, 100);
        dmg = MulDiv(dmg, UnitAttrAtk(attacker, target), 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    /// <summary>
    /// A skill heal, capped at what the target lacks of its maximum. A target standing above its maximum
    /// (after an item that raised it came off) lacks nothing: the heal is 0, never negative.
    /// </summary>
    public static void UnitHeal(GameMode mode, Unit healer, Unit target, Skill skill, out BigInteger heal, out bool isCri, IRandom? random = null)
    {
        var h = healer.csUnitData;
        isCri = h.cric > IntegerDraw(HitRandom(random));
        BigInteger b = isCri ? h.criAtk : h.atk;
        int p = CalcSkillToInt(skill);
        if (mode == GameMode.PVP_5VS5)
        {
            heal = (b + b * PvpSkillShare(p)) / 100;
            heal *= VQ_Data.Instance?.factorHealToPVP ?? 1;
        }
        else
        {
            heal = MulDiv(b, p, 100);
        }
        heal = CapToMissing(target.csUnitData, heal);
        target.csUnitData.hp += heal;
    }

    /// <summary>A rune drain of a share of the amount, capped like a heal (never negative).</summary>
    public static BigInteger UnitDrain(Unit unit, BigInteger amount)
    {
        var sheet = unit.csUnitData;
        int share = FlooredShare(sheet.runeDrainHp * 10f);
        BigInteger drain = MulDiv(amount, share, 1000);
        drain = CapToMissing(sheet, drain);
        sheet.hp += drain;
        return drain;
    }

    /// <summary>A float floored to a 32-bit integer; out of range saturates, NaN gives 0.</summary>
    private static int FlooredShare(float x)
    {
        float f = MathF.Floor(x);
        if (float.IsNaN(f)) return 0;
        if (f >= 2147483648f) return int.MaxValue;
        if (f < -2147483648f) return int.MinValue;
        return (int)f;
    }

    private static BigInteger CapToMissing(UnitData sheet, BigInteger amount)
    {
        if (sheet.hp + amount > sheet.maxHp) amount = sheet.maxHp - sheet.hp;
        return amount < 0 ? BigInteger.Zero : amount;
    }

    /// <summary>The element advantage in percent: the guild pet's element skill against monsters of that element.</summary>
    public static int UnitAttrAtk(Unit attacker, Unit target)
    {
        var a = attacker.csUnitData.unitType;
        var t = target.csUnitData;
        if (a is not (UnitType.Hero or UnitType.EnemyHero or UnitType.Pat)) return 100;
        if (t.unitType is UnitType.Hero or UnitType.EnemyHero) return 100;
        var state = VQ_Data.Instance;
        if (state?.csGuild is null || state.csGuild.no <= 0) return 100;
        if (t.attr is < 0 or > 5) return 100;
        if (state.patSkills.TryGetValue(t.attr + 2, out var petSkill) && petSkill.lv >= 1)
            return CalcPatSkillToInt(petSkill);
        return 100;
    }

    /// <summary>Whether a special normal attack happens: rate above the integer draw.</summary>
    public static bool IsSpecialNormalAtk(float rate, IRandom? random = null) => rate > IntegerDraw(HitRandom(random));
}
