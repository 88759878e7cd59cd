using System.Numerics;
using Engine;
using Game.Framework;
using static Game.Data.SinglePrecision;

namespace Game.Data;

// Monster strength, gold, the god's economy passives, rebirth and a few small level formulas.
public static partial class FormulaController
{
    private static readonly PowerCache AtkGrowth = new(159), AtkGrowthDiv = new(100);
    private static readonly PowerCache AtkLate = new(12), AtkLateDiv = new(10);
    private static readonly PowerCache AtkEnd = new(113), AtkEndDiv = new(100);
    private static readonly PowerCache HpGrowth = new(161), HpGrowthDiv = new(100);
    private static readonly PowerCache HpLate = new(12), HpLateDiv = new(10);
    private static readonly PowerCache HpEnd = new(113), HpEndDiv = new(100);
    private static readonly BigInteger Late84 = BigInteger.Pow(12, 84), Late84Div = BigInteger.Pow(10, 84);
    private static readonly BigInteger Late140 = BigInteger.Pow(12, 140), Late140Div = BigInteger.Pow(10, 140);

    /// <summary>The wave a monster formula works with: the Repeat mode plays one wave lower.</summary>
    private static int MonsterWave(int wave, bool onlyNoBoss, GameMode mode) =>
        !onlyNoBoss && mode == GameMode.Repeat ? Math.Max(1, wave - 1) : wave;

    /// <summary>(floor(w / 10) + 1) x w, exact.</summary>
    private static BigInteger WaveBase(int w) => (BigInteger)(FloorToInt((float)w / 10f) + 1) * w;

    /// <summary>A monster's attack at a wave.</summary>
    public static BigInteger CalcMonsterAtkToWave(int wave, bool onlyNoBoss)
    {
        var mode = CurrentMode(State);
        int w = MonsterWave(wave, onlyNoBoss, mode);

        BigInteger a = WaveBase(w);
        int k = FloorToInt(MathF.Min((float)w, 1800f) / 40f);
        a = a * AtkGrowth.Pow(k) / AtkGrowthDiv.Pow(k) + 9;

        if (IsNormalFamily(mode))
        {
            if (w >= 1801 && w <= 6000)
            {
                int j = FloorToInt(MathF.Max((float)w - 1800f, 1f) / 50f);
                a = a * AtkLate.Pow(j) / AtkLateDiv.Pow(j);
            }
            else if (w >= 6001)
            {
                a = a * Late84 / Late84Div;
                int i = FloorToInt(MathF.Max((float)w - 6000f, 1f) / 50f);
                a = a * AtkEnd.Pow(i) / AtkEndDiv.Pow(i);
            }
        }
        else if (w >= 1801)
        {
            int j = FloorToInt(MathF.Max((float)w - 1800f, 1f) / 40f);
            a = a * AtkLate.Pow(j) / AtkLateDiv.Pow(j);
        }

        if (!onlyNoBoss)
        {
            switch (mode)
            {
                case GameMode.Repeat: a = BigInteger.Max(a / 10, 1); break;
                case GameMode.Boss: a *= 4; break;
                case GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid: a *= 10; break;
            }
        }
        return a;
    }

    /// <summary>A monster's hit points at a wave; the value before the mode multiplier is memoised per wave.</summary>
    public static BigInteger CalcMonsterHpToWave(int wave, bool onlyNoBoss)
    {
        var state = State;
        var mode = CurrentMode(state);
        int w = MonsterWave(wave, onlyNoBoss, mode);

        if (state is null || !state.hps.TryGetValue(w, out var h))
        {
            h = 42 * WaveBase(w);
            int k = FloorToInt(MathF.Min((float)w, 1800f) / 30f);
            h = h * HpGrowth.Pow(k) / HpGrowthDiv.Pow(k) - 16;

            if (IsNormalFamily(mode))
            {
                if (w >= 1801 && w <= 6000)
                {
                    int j = FloorToInt(MathF.Max((float)w - 1800f, 1f) / 30f);
                    h = h * HpLate.Pow(j) / HpLateDiv.Pow(j);
                }
                else if (w >= 6001)
                {
                    h = h * Late140 / Late140Div;
                    int i = FloorToInt(MathF.Max((float)w - 6000f, 1f) / 30f);
                    h = h * HpEnd.Pow(i) / HpEndDiv.Pow(i);
                }
            }
            else if (w >= 1801)
            {
                int j = FloorToInt(MathF.Max((float)w - 1800f, 1f) / 30f);
                h = h * HpLate.Pow(j) / HpLateDiv.Pow(j);
            }

            if (state is not null) state.hps[w] = h;
        }

        if (!onlyNoBoss)
        {
            switch (mode)
            {
                case GameMode.Boss or GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid: h *= 10; break;
                case GameMode.Repeat: h = BigInteger.Max(h / 3, 1); break;
            }
        }
        return h;
    }

    /// <summary>
    /// A monster's gold before the kill bonuses. With fewer monsters per wave (passive 406) each pays more,
    /// so the wave pays about the same in total. A passive value of 20 or more would leave no monsters to
    /// share the wave's gold; the gold then stays at its base value.
    /// </summary>
    public static BigInteger CalcMonsterGoldToWave(int wave, bool onlyNoBoss, God? god)
    {
        var g = CalcMonsterHpToWave(wave, true);
        if (onlyNoBoss || god is null) return g;
        var mode = CurrentMode(State);
        if (mode is not (GameMode.Normal or GameMode.Repeat)) return g;
        int n = CalcWaveMonsterCnt(god, null);
        if (n <= 0) return g;
        int left = unchecked(20 - n);
        if (left <= 0) return g;
        return g + g * n / left;
    }

    /// <summary>Gold worth of one wave: 30 kills of the wave's plain monster gold.</summary>
    public static BigInteger CalcGoldPerWave(int wave) =>
        GameUtil.GetDropGold(null, CalcMonsterGoldToWave(wave, true, null), wave, UnitType.NormalMonster) * 30;

    /// <summary>Passive 400: percent of the gold a kill pays (100 without the passive).</summary>
    public static int CalcAddGoldToMonsterKill(God? god, Skill? skill) =>
        PassiveValue(god, skill, 400) is int v ? unchecked(v + 100) : 100;

    /// <summary>Passive 401: percent the boss-kill bonus starts from (100 without the passive).</summary>
    public static int CalcAddGoldToBossMonsterKill(God? god, Skill? skill) =>
        PassiveValue(god, skill, 401) is int v ? unchecked(v + 100) : 100;

    /// <summary>Passive 402: chance in percent that a wave is a bonus wave; level-1 strength before it is learned.</summary>
    public static float CalcBonusWaveChance(God? god, Skill? skill) =>
        (float)(PassiveValue(god, skill, 402) ?? RowBaseValue(402)) * 0.01f;

    /// <summary>Passive 403: enchant-point multiplier of a bonus wave; level-1 strength before it is learned.</summary>
    public static float CalcEnchantPointToBonusWave(God? god, Skill? skill) =>
        (float)(PassiveValue(god, skill, 403) ?? RowBaseValue(403)) * 0.01f + 1f;

    /// <summary>Passive 405: rebirth-point bonus in percent.</summary>
    public static int CalcAddRebirth(God? god, Skill? skill) => PassiveValue(god, skill, 405) ?? 0;

    /// <summary>Passive 406: monsters fewer per wave.</summary>
    public static int CalcWaveMonsterCnt(God? god, Skill? skill) => PassiveValue(god, skill, 406) ?? 0;

    /// <summary>Passive 407: ordinary waves skipped before each boss wave.</summary>
    public static int CalcDecreaseWave(God? god, Skill? skill) => PassiveValue(god, skill, 407) ?? 0;

    /// <summary>Passive 408: seconds added to the wave time.</summary>
    public static float CalcMaxGameTime(God? god, Skill? skill) =>
        PassiveValue(god, skill, 408) is int v ? (float)v : 0f;

    /// <summary>Rebirth points of a rebirth at a wave, with the god's passive 405 when a god is given.</summary>
    public static int GetRebirthPointToRebirth(int wave, God? god)
    {
        int w = Math.Min(wave, 9999);
        float a = Pow((float)unchecked(Math.Max(w, 30) - 18) / 21f, 1.77f);
        float b = Pow(1.015f, (float)(w / 30));
        float p = (a * 10f) * b;
        if (god is not null) p = p + (p * (float)CalcAddRebirth(god, null)) * 0.01f;
        return FloorToInt(p);
    }

    /// <summary>The wave a rebirth restarts at: a tenth of the wave, never a boss wave.</summary>
    public static int GetRebirthWave(int wave)
    {
        int r = wave / 10;
        return r % 10 == 0 ? unchecked(r + 1) : r;
    }

    /// <summary>Transcendence points of a rebirth at a wave.</summary>
    public static int GetTransPointToRebirth(int wave) =>
        wave >= 4200 ? unchecked((wave - 4200) / 30 * 2 + 2) : 0;

    public static int GetAdBuffTime(int level) => unchecked(level * 5);

    public static int GetNeedExpForAdBuffLevel(int level) => unchecked(level * 10);

    /// <summary>The guild experience of a level.</summary>
    public static int GetGuildTotalExp(int lv) =>
        FloorToInt((Pow((float)lv, 3f) * 10f) / 6f + ((float)lv * 50f) / 6f);

    public static int GetAchieveReward(int step) => unchecked(step * 10);
}
