/*
 * Works out the opening hit-point totals from the wave formulas or, in a player fight, from the
 * units themselves, and turns reward rows into display text. SetTotalHp picks the source by
 * gameMode; the side battles go through SetSideTotal, which first maps their level to a wave. It
 * reads the level, wave and guild raid share already held in the state, so those must be set
 * before the call. GetDescReward is independent of the totals and takes only wave progress from
 * the running state.
 */
using System.Globalization;
using System.Numerics;
using Game.Framework;

namespace Game.Data;

// The hit-point totals of the top bars at the start of a wave, and the text that describes a reward row.
public partial class VQ_Data
{
    /// <summary>Fills the four hit-point totals for the current mode; the mode's units must exist.</summary>
    public void SetTotalHp()
    {
        switch (gameMode)
        {
            case GameMode.Normal:
            case GameMode.Repeat:
                totalMaxHp = FormulaController.CalcMonsterHpToWave(wave, false) * GameUtil.GetWaveMonsterCnt(csGod);
                totalHp = totalMaxHp;
                totalMaxHpToMy = totalHpToMy = 0;
                break;
            case GameMode.Boss:
                totalMaxHp = FormulaController.CalcMonsterHpToWave(wave, false);
                totalHp = totalMaxHp;
                totalMaxHpToMy = totalHpToMy = 0;
                break;
            case GameMode.DragonRaid:
                SetSideTotal(raidDragonLv);
                break;
            case GameMode.Today:
                SetSideTotal(todayLv);
                break;
            case GameMode.GuildRaid:
                SetSideTotal(guildRaidLv);
                if (guildRaidHp > 0)
                {
                    // The percentage becomes whole thousandths, so the big total is scaled in
                    // integers. With 37.5 left, t is 37500 and a total of 1,000,000 gives 375,000;
                    // multiplying before dividing keeps the precision. InitGuildRaidData scales
                    // the boss the same way, so change both together.
                    int t = TruncateToInt(guildRaidHp * 1000.0);
                    totalHp = totalMaxHp * t / 100000;
                }
                break;
            case GameMode.PVP_5VS5:
                totalMaxHp = SumMaxHp(enemyHeroes);
                totalHp = totalMaxHp;
                totalMaxHpToMy = SumMaxHp(heroes);
                totalHpToMy = totalMaxHpToMy;
                break;
            // Other modes leave the opposing totals as they were and only refill the player's side
            // to its stored maximum.
            default:
                totalHpToMy = totalMaxHpToMy;
                break;
        }
    }

    /// <summary>
    /// Depends on gameMode for the level-to-wave rule, so it must already name the side battle. In
    /// Today, level 27 stands for wave 27 * 140 = 3780 and level 28 for 28 * 5 + 3645 = 3785.
    /// </summary>
    private void SetSideTotal(int level)
    {
        totalMaxHp = FormulaController.CalcMonsterHpToWave(GameUtil.GetSubBattle(gameMode, level, true), false);
        totalHp = totalMaxHp;
        totalMaxHpToMy = totalHpToMy = 0;
    }

    /// <summary>
    /// Reads each unit's maxHp as it stands, so the stat sheets must be filled first; no units
    /// gives 0.
    /// </summary>
    private static BigInteger SumMaxHp(OrderedDictionary<int, Battle.Unit> units)
    {
        BigInteger sum = 0;
        foreach (var u in units.Values) sum += u.csUnitData.maxHp;
        return sum;
    }

    /// <summary>A double truncated towards zero to 32 bits; out of range saturates, NaN gives 0.</summary>
    private static int TruncateToInt(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= int.MaxValue) return int.MaxValue;
        if (x <= int.MinValue) return int.MinValue;
        return (int)x;
    }

    /// <summary>A float floored to 32 bits; out of range saturates, NaN gives 0.</summary>
    private static int FloorToInt(float x)
    {
        float f = MathF.Floor(x);
        if (float.IsNaN(f)) return 0;
        // int.MaxValue has no exact float, so the upper bound is 2^31 itself; -2^31 is exact and
        // may reach the cast. Unlike TruncateToInt, -0.5 ends as -1 here, not 0.
        if (f >= 2147483648f) return int.MaxValue;
        if (f < -2147483648f) return int.MinValue;
        return (int)f;
    }

    /// <summary>
    /// The localised line that describes a reward row, with its amount worked out from the player's
    /// progress where the row asks for it; inputValue is the amount a mail carries (0 elsewhere).
    /// </summary>
    public static string GetDescReward(CfgRewardItem cfgReward, int inputValue)
    {
        string format = DataText.Get("REWARD_{0}", cfgReward.no);
        var state = Instance;
        int curWave = state?.wave ?? 1;
        int best = state?.bestWave ?? 1;
        float multi = cfgReward.rwdMulti;
        string mode = cfgReward.rwdVal;

        switch (cfgReward.rwdType)
        {
            case "GOLD":
                if (mode is not ("CUR_WAVE" or "BEST_WAVE")) return "";
                // The multiplier is cut to whole percent to stay in integer arithmetic: 1.5
                // becomes 150, so 1000 gold per wave gives 1500. Decimals beyond the second are
                // lost.
                int r = TruncateToInt(multi * 100f);
                BigInteger g = FormulaController.CalcGoldPerWave(mode == "CUR_WAVE" ? curWave : best) * r / 100;
                return DataText.Format(format, Util.ConvertUnitFromNum(g));
            case "DIA":
                if (mode == "INPUT_VALUE") return DataText.Format(format, inputValue);
                if (mode == "MULTI_VALUE") return DataText.Format(format, multi.ToString(CultureInfo.InvariantCulture));
                return "";
            case "ENCHANT":
                if (mode == "INPUT_VALUE") return DataText.Format(format, inputValue);
                if (mode != "BEST_WAVE") return "";
                return DataText.Format(format, RewardRules.BestWaveEnchant(cfgReward.no, best, multi));
            case "REBIRTH":
                if (mode == "INPUT_VALUE") return DataText.Format(format, inputValue);
                if (mode != "BEST_WAVE") return "";
                return DataText.Format(format, RewardRules.BestWaveRebirth(best, multi));
            case "TOKEN":
                return mode == "INPUT_VALUE" ? DataText.Format(format, inputValue) : "";
            case "RAND_ITEM_BOX":
                return DataText.Format(format, multi.ToString(CultureInfo.InvariantCulture));
            case "RAND_RUNE_BOX":
                // This type looks for INPUT_VALUE in rwdVal2, not rwdVal, and then uses a shared
                // text instead of the row's own.
                if (cfgReward.rwdVal2 == "INPUT_VALUE") return DataText.Format(DataText.Get("REWARD_RUNE_INPUT"), inputValue);
                return DataText.Format(format, multi.ToString(CultureInfo.InvariantCulture));
            // An unknown type returns its text with any placeholders unfilled, whereas a known
            // type with an unknown mode returns an empty string.
            default:
                return format;
        }
    }
}
