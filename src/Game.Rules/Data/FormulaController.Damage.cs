using System.Numerics;

namespace Game.Data;

// The formula layer of a hit: the critical roll, the amount, the shield, the number shown and the clamp
// to what the target has left. Each damage and heal formula takes its one draw as an argument (the
// damage draw a float from [0, 99], the integer draw 0 to 98), so the battle draws before anything else.
public static partial class FormulaController
{
    /// <summary>A player fight's skill share: floor(p x 0.4) in single precision.</summary>
    private static int PvpSkillShare(int p) => FlooredShare((float)p * 0.4f);

    /// <summary>The shield halves, the shown number is taken, then the clamp and the hit.</summary>
    private static void DamageTail(UnitData target, ref BigInteger dmg, out BigInteger dmgText)
    {
        if (target.IsExistBuff(7)) dmg = MulDiv(dmg, 1, 2);
        dmgText = dmg;
        if (target.hp < dmg) dmg = target.hp;
        target.hp = Subtract(target.hp, dmg);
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

    public static void GodTapDamage(God god, UnitData target, float draw, out BigInteger dmg, out BigInteger dmgText, out bool isCri)
    {
        isCri = draw < god.cric;
        dmg = isCri ? god.criAtk : god.atk;
        DamageTail(target, ref dmg, out dmgText);
    }

    public static void GodSkillDamage(God god, UnitData target, Skill skill, float draw, out BigInteger dmg, out BigInteger dmgText, out bool isCri)
    {
        isCri = draw < god.cric;
        BigInteger b = isCri ? god.criAtk : god.atk;
        dmg = MulDiv(b, CalcSkillToInt(skill), 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    /// <summary>A normal attack; attrAtk is the element advantage in percent (<see cref="UnitAttrAtk"/>).</summary>
    public static void UnitNormalAtkDamage(UnitData attacker, UnitData target, int attrAtk, float draw, out BigInteger dmg, out BigInteger dmgText, out bool isCri)
    {
        isCri = draw < attacker.cric;
        BigInteger b = isCri ? attacker.nCriAtk : attacker.nAtk;
        dmg = MulDiv(b, attrAtk, 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    public static void UnitSkillAtkDamage(GameMode mode, UnitData attacker, UnitData target, Skill skill, int attrAtk, float draw, out BigInteger dmg, out BigInteger dmgText, out bool isCri)
    {
        isCri = draw < attacker.cric;
        BigInteger b = isCri ? attacker.criAtk : attacker.atk;
        int p = CalcSkillToInt(skill);
        // b + b x share is b x (1 + share) exactly.
        dmg = mode == GameMode.PVP_5VS5 ? MulDiv(b, 1L + PvpSkillShare(p), 100) : MulDiv(b, p, 100);
        dmg = MulDiv(dmg, attrAtk, 100);
        DamageTail(target, ref dmg, out dmgText);
    }

    /// <summary>
    /// A skill heal, capped at what the target lacks of its maximum; in player fights times
    /// factorHealToPVP. A target standing above its maximum (after an item that raised it came off) lacks
    /// nothing: the heal is 0, never negative.
    /// </summary>
    public static void UnitHeal(GameMode mode, UnitData healer, UnitData target, Skill skill, int factorHealToPVP, int draw, out BigInteger heal, out bool isCri)
    {
        isCri = healer.cric > draw;
        BigInteger b = isCri ? healer.criAtk : healer.atk;
        int p = CalcSkillToInt(skill);
        if (mode == GameMode.PVP_5VS5)
        {
            heal = (b + b * PvpSkillShare(p)) / 100;
            heal *= factorHealToPVP;
        }
        else
        {
            heal = MulDiv(b, p, 100);
        }
        heal = CapToMissing(target, heal);
        target.hp += heal;
    }

    /// <summary>A rune drain of a share of the amount, capped like a heal (never negative).</summary>
    public static BigInteger UnitDrain(UnitData sheet, BigInteger amount)
    {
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

    /// <summary>
    /// The element advantage in percent: the guild pet's element skill (pet skill attr + 2) against monsters
    /// of that element, for the player's heroes and pet while the player is in a guild; else 100.
    /// </summary>
    public static int UnitAttrAtk(UnitType attackerType, UnitData target, bool isInGuild, IReadOnlyDictionary<int, PatSkill>? patSkills)
    {
        if (attackerType is not (UnitType.Hero or UnitType.EnemyHero or UnitType.Pat)) return 100;
        if (target.unitType is UnitType.Hero or UnitType.EnemyHero) return 100;
        if (!isInGuild || patSkills is null) return 100;
        if (target.attr is < 0 or > 5) return 100;
        if (patSkills.TryGetValue(target.attr + 2, out var petSkill) && petSkill.lv >= 1)
            return CalcPatSkillToInt(petSkill);
        return 100;
    }
}
