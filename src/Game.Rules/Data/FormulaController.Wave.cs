using System.Numerics;
using static Game.Data.SinglePrecision;

namespace Game.Data;

// Monster strength, gold, the god's economy passives, rebirth and a few small level formulas.
public static partial class FormulaController
{
    /// <summary>
    /// A monster stat over the waves: scale x (floor(w / 10) + 1) x w, grown by growth/100 every growthStep
    /// waves up to wave 1800, plus the offset; then 12/10 every lateStep waves to wave 6000 and, past it,
    /// the plateau and 113/100 every endStep waves (the Normal family), or 12/10 every otherLateStep waves
    /// from wave 1801 on (the side modes). Each curve keeps its own remembered powers.
    /// </summary>
    private sealed class WaveCurve(int scale, int offset, int growth, int growthStep, int lateStep, int otherLateStep,
        int plateauExponent, int endStep)
    {
        private readonly PowerCache _growth = new(growth), _growthDiv = new(100);
        private readonly PowerCache _late = new(12), _lateDiv = new(10);
        private readonly PowerCache _end = new(113), _endDiv = new(100);
        private readonly BigInteger _plateau = BigInteger.Pow(12, plateauExponent), _plateauDiv = BigInteger.Pow(10, plateauExponent);

        public BigInteger At(int w, GameMode mode)
        {
            BigInteger v = scale * WaveBase(w);
            int k = FloorToInt(MathF.Min((float)w, 1800f) / (float)growthStep);
            v = v * _growth.Pow(k) / _growthDiv.Pow(k) + offset;

            if (IsNormalFamily(mode))
            {
                if (w >= 1801 && w <= 6000) v = Steps(v, w, 1800f, lateStep, _late, _lateDiv);
                else if (w >= 6001) v = Steps(v * _plateau / _plateauDiv, w, 6000f, endStep, _end, _endDiv);
            }
            else if (w >= 1801)
            {
                v = Steps(v, w, 1800f, otherLateStep, _late, _lateDiv);
            }
            return v;
        }

        private static BigInteger Steps(BigInteger v, int w, float from, int step, PowerCache up, PowerCache down)
        {
            int j = FloorToInt(MathF.Max((float)w - from, 1f) / (float)step);
            return v * up.Pow(j) / down.Pow(j);
        }
    }

    private static readonly WaveCurve AtkCurve = new(scale: 1, offset: 9, growth: 159, growthStep: 40,
        lateStep: 50, otherLateStep: 40, plateauExponent: 84, endStep: 50);
    private static readonly WaveCurve HpCurve = new(scale: 42, offset: -16, growth: 161, growthStep: 30,
        lateStep: 30, otherLateStep: 30, plateauExponent: 140, endStep: 30);

    /// <summary>The wave a monster formula works with: the Repeat mode plays one wave lower.</summary>
    private static int MonsterWave(int wave, bool onlyNoBoss, GameMode mode) =>
        !onlyNoBoss && mode == GameMode.Repeat ? Math.Max(1, wave - 1) : wave;

    /// <summary>(floor(w / 10) + 1) x w, exact.</summary>
    private static BigInteger WaveBase(int w) => (BigInteger)(FloorToInt((float)w / 10f) + 1) * w;

    /// <summary>A monster's attack at a wave in a mode.</summary>
    public static BigInteger CalcMonsterAtkToWave(GameMode mode, int wave, bool onlyNoBoss)
    {
        int w = MonsterWave(wave, onlyNoBoss, mode);
        var a = AtkCurve.At(w, mode);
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

    /// <summary>
    /// A monster's hit points at a wave in a mode. The value before the mode multiplier is remembered per
    /// wave in hpMemo when one is given (the game keeps one) and read back from it whatever the mode.
    /// </summary>
    public static BigInteger CalcMonsterHpToWave(GameMode mode, int wave, bool onlyNoBoss, IDictionary<int, BigInteger>? hpMemo = null)
    {
        int w = MonsterWave(wave, onlyNoBoss, mode);
        if (hpMemo is null || !hpMemo.TryGetValue(w, out var h))
        {
            h = HpCurve.At(w, mode);
            if (hpMemo is not null) hpMemo[w] = h;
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
    /// so the wave pays about the same in total; only in the Normal and Repeat modes. A passive value of 20
    /// or more would leave no monsters to share the wave's gold; the gold then stays at its base value.
    /// </summary>
    public static BigInteger CalcMonsterGoldToWave(GameMode mode, int wave, bool onlyNoBoss, God? god, IDictionary<int, BigInteger>? hpMemo = null)
    {
        var g = CalcMonsterHpToWave(mode, wave, true, hpMemo);
        if (onlyNoBoss || god is null) return g;
        if (mode is not (GameMode.Normal or GameMode.Repeat)) return g;
        int n = CalcWaveMonsterCnt(god, null);
        if (n <= 0) return g;
        int left = unchecked(20 - n);
        if (left <= 0) return g;
        return g + g * n / left;
    }

    /// <summary>Gold worth of one wave: 30 kills of the wave's plain monster gold (no god, so no kill bonus).</summary>
    public static BigInteger CalcGoldPerWave(GameMode mode, int wave, IDictionary<int, BigInteger>? hpMemo = null) =>
        CalcMonsterGoldToWave(mode, wave, true, null, hpMemo) * 30;

    /// <summary>Passive 400: percent of the gold a kill pays (100 without the passive).</summary>
    public static int CalcAddGoldToMonsterKill(God? god, Skill? skill) =>
        PassiveValue(god, skill, 400) is int v ? unchecked(v + 100) : 100;

    /// <summary>Passive 401: percent the boss-kill bonus starts from (100 without the passive).</summary>
    public static int CalcAddGoldToBossMonsterKill(God? god, Skill? skill) =>
        PassiveValue(god, skill, 401) is int v ? unchecked(v + 100) : 100;

    /// <summary>Passive 402: chance in percent that a wave is a bonus wave; level-1 strength before it is learned.</summary>
    public static float CalcBonusWaveChance(God? god, Skill? skill, IReadOnlyDictionary<int, CfgSkill>? cfgSkills) =>
        (float)(PassiveValue(god, skill, 402) ?? RowBaseValue(cfgSkills, 402)) * 0.01f;

    /// <summary>Passive 403: enchant-point multiplier of a bonus wave; level-1 strength before it is learned.</summary>
    public static float CalcEnchantPointToBonusWave(God? god, Skill? skill, IReadOnlyDictionary<int, CfgSkill>? cfgSkills) =>
        (float)(PassiveValue(god, skill, 403) ?? RowBaseValue(cfgSkills, 403)) * 0.01f + 1f;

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
