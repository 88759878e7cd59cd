using System.Numerics;
using Game.Rules;
using static Game.Data.SinglePrecision;

namespace Game.Data;

// A hero's stats from its stat sheet, the transcendence bonus, level-up gold and awakening prices.
public static partial class FormulaController
{
    private static bool IsMonster(UnitType t) =>
        t is UnitType.NormalMonster or UnitType.BossMonster or UnitType.RaidMonster or UnitType.TodayMonster;

    /// <summary>Base attack of a level and awakening.</summary>
    public static BigInteger CalcHeroAtkToLv(CfgUnit cfgUnit, int awaken, int lv)
    {
        long f = (long)lv * (lv / 30 + 3);
        return BaseStat(cfgUnit.atkWeight, awaken, f);
    }

    /// <summary>Base hit points of a level and awakening.</summary>
    public static BigInteger CalcHeroHpToLv(CfgUnit cfgUnit, int awaken, int lv)
    {
        long f = (long)lv * ((long)(lv / 30) * 10 + 30);
        return BaseStat(cfgUnit.hpWeight, awaken, f);
    }

    /// <summary>
    /// (floor(weight x (awaken + 1)) + floor(awaken^2.1)) x f. The level factor f is taken in 64 bits so
    /// that very high levels keep growing instead of wrapping.
    /// </summary>
    private static BigInteger BaseStat(int weight, int awaken, long f)
    {
        int w = FloorToInt((float)unchecked(weight * (awaken + 1)));
        int p = FloorToInt(Pow((float)awaken, 2.1f));
        return (BigInteger)unchecked(w + p) * f;
    }

    /// <summary>Transcendence bonus in percentage points of the attack or hit-point multiplier.</summary>
    public static int GetTransValue(GameMode gameMode, bool isAtk, int trans)
    {
        int factor = gameMode == GameMode.PVP_5VS5 ? (isAtk ? 25 : 50) : (isAtk ? 250 : 500);
        return unchecked(trans * factor);
    }

    /// <summary>
    /// A hero's attack. Outside player fights the god's awakening multiplier applies (a missing god adds
    /// none); in the dragon raid a factor above 10 raises it by factor / 10.
    /// </summary>
    public static BigInteger CalcHeroAtk(GameMode gameMode, God? god, UnitData unitData, bool isLvOne, bool isContainBuff,
        int factorAtkToDragonRaid)
    {
        var u = unitData;
        bool pvp = gameMode == GameMode.PVP_5VS5;
        var b = CalcHeroAtkToLv(u.cfgUnit, u.awaken, isLvOne ? 1 : u.lv);
        var a = b + (b * u.addAtk + b * u.addAllAtk) / 100;
        if (isContainBuff && u.buffAtk > 0)
            a = pvp ? a + a * (u.buffAtk / 10) / 100 : a + a * u.buffAtk / 100;
        if (!pvp)
        {
            int awakenAtk = god?.awakenAtk ?? 0;
            if (god is null) RulesHost.Error("FormulaController: a hero's attack outside a player fight needs the god");
            a = a * unchecked(awakenAtk + u.godMutliAtk) / 100;
        }
        a = a * unchecked(u.multiAtk + GetTransValue(gameMode, true, u.trans)) / 100;
        if (gameMode == GameMode.DragonRaid && factorAtkToDragonRaid > 10) a = a * factorAtkToDragonRaid / 10;
        return a;
    }

    /// <summary>Damage of a normal attack from the final attack; raised like the attack in the dragon raid.</summary>
    public static BigInteger CalcHeroNormalAtk(GameMode gameMode, int awaken, BigInteger atk, int factorAtkToDragonRaid)
    {
        if (gameMode == GameMode.PVP_5VS5) return atk + atk * awaken / 100;
        var n = atk * 2;
        if (gameMode == GameMode.DragonRaid && factorAtkToDragonRaid > 10) n = n * factorAtkToDragonRaid / 10;
        return n;
    }

    /// <summary>
    /// A hero's maximum hit points: in player fights times factorHPToPVP / 10; in the dragon raid a factor
    /// above 100 raises them by factor / 100.
    /// </summary>
    public static BigInteger CalcHeroHp(GameMode gameMode, God? god, UnitData unitData, bool isLvOne,
        int factorHPToPVP, int factorHPToDragonRaid)
    {
        var u = unitData;
        var b = CalcHeroHpToLv(u.cfgUnit, u.awaken, isLvOne ? 1 : u.lv);
        var a = b + (b * u.addHp + b * u.addAllHp) / 100;
        if (gameMode == GameMode.PVP_5VS5) a = a * factorHPToPVP / 10;
        else a = a * u.godMultiHp / 100;
        a = a * unchecked(u.multiHp + GetTransValue(gameMode, false, u.trans)) / 100;
        if (gameMode == GameMode.DragonRaid && factorHPToDragonRaid > 100) a = a * factorHPToDragonRaid / 100;
        return a;
    }

    /// <summary>Attack speed; a monster's is capped at 1.</summary>
    public static float CalcHeroAspd(UnitData unitData)
    {
        float v = unitData.cfgUnit.aspd + unitData.addAspd + unitData.buffAspd;
        return IsMonster(unitData.unitType) ? MathF.Min(v, 1f) : v;
    }

    /// <summary>Critical chance in percent: 10 without bonus, approaching 100.</summary>
    public static float CalcHeroCric(UnitData unitData)
    {
        float x = unitData.addCric + unitData.addAllCric;
        return x / (x + 10000f) * 90f + 10f;
    }

    /// <summary>Status resistance in percent, approaching 80.</summary>
    public static float CalcHeroResi(UnitData unitData)
    {
        float x = unitData.addResi + unitData.addAllResi;
        return x / (x + 14000f) * 80f;
    }

    /// <summary>Critical damage in percent.</summary>
    public static int CalcHeroCrid(UnitData unitData) => unchecked(unitData.addCrid + unitData.addAllCrid + 150);

    public static float CalcHeroCriResi(GameMode gameMode, UnitData unitData) => gameMode == GameMode.PVP_5VS5 ? 90f : 0f;

    public static BigInteger CalcHeroCriAtk(GameMode gameMode, UnitData unitData) => CriticalOf(gameMode, unitData.atk, unitData.crid);

    public static BigInteger CalcHeroNormalCriAtk(GameMode gameMode, UnitData unitData) => CriticalOf(gameMode, unitData.nAtk, unitData.crid);

    private static BigInteger CriticalOf(GameMode gameMode, BigInteger atk, int crid) =>
        gameMode == GameMode.PVP_5VS5 ? BigInteger.Max(atk * (crid / 100) / 100, atk) : atk * crid / 100;

    /// <summary>Adds or takes away an attack buff's percent.</summary>
    public static void CalcHeroBuffAtk(UnitData unitData, int val, bool isAdd) =>
        unitData.buffAtk = unchecked(isAdd ? unitData.buffAtk + val : unitData.buffAtk - val);

    /// <summary>Adds or takes away an attack-speed change; adding one to a monster clears its change instead.</summary>
    public static void CalcHeroBuffAspd(UnitData unitData, int val, bool isAdd)
    {
        float v = (float)val * 0.01f;
        if (isAdd && IsMonster(unitData.unitType)) unitData.buffAspd = 0f;
        else if (isAdd) unitData.buffAspd += v;
        else unitData.buffAspd -= v;
    }

    /// <summary>
    /// Gold of one level-up to level curLv + addLv, after the god's discount; never below the level reached
    /// minus one. The price follows the plain monster gold of that wave in the given mode.
    /// </summary>
    public static BigInteger CalcGoldToHeroLvUp(GameMode mode, God? god, int curLv, int addLv, IDictionary<int, BigInteger>? hpMemo = null)
    {
        int n = unchecked(curLv + addLv);
        var g = CalcMonsterGoldToWave(mode, n, true, null, hpMemo);
        g = g * 15 / 10;
        if (god is not null)
        {
            int d = CalcSaleGoldToHeroLvUp(god, null);
            if (d >= 1) g = BigInteger.Max(1, (g * 100 - g * d) / 100);
        }
        return BigInteger.Max(g, unchecked(n - 1));
    }

    /// <summary>Level-up discount in percent (passive 404), from the preview skill or the god's own.</summary>
    public static int CalcSaleGoldToHeroLvUp(God? god, Skill? skill) => PassiveValue(god, skill, 404) ?? 0;

    /// <summary>Rebirth points of the hero awakening to level nextHeroAwaken.</summary>
    public static int GetNeedPointToHeroAwaken(int nextHeroAwaken)
    {
        int n = nextHeroAwaken;
        if (n <= 844) return unchecked(n * FloorToInt(Pow(1.012f, (float)n)) * 10);
        if (n <= 2000) return unchecked(n * 200000 + 31000000);
        return 431000000;
    }

    /// <summary>Hero awakening cap for a god awakening level.</summary>
    public static int GetMaxHeroAwaken(int godAwaken) => unchecked(godAwaken * 30 + 30);
}
