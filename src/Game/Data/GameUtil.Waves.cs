using Engine;
using Engine.Platform;
using Game.Framework;

namespace Game.Data;

// Waves and modes: the next wave, the monster and portal of a wave, the wave's time limit, the daily
// dungeon's monster and element and the wave a side-battle level stands for.
public static partial class GameUtil
{
    private static readonly int[] MonsterSetStart = [100, 105, 200, 205, 300, 305, 400, 405, 500, 505, 600, 605];

    /// <summary>The running game's random source, or a fresh one outside a game.</summary>
    private static IRandom DefaultRandom => GameHost.CurrentOrNull?.Platform.Random ?? new SeededRandom();

    /// <summary>The wave reached: with the wave-skip passive the last waves before a boss wave jump to it.</summary>
    public static int GetNextWave(God? god, int wave)
    {
        unchecked
        {
            int d = FormulaController.CalcDecreaseWave(god, null);
            int r = wave % 10;
            if (wave > 0 && r != 0 && r + d >= 10) return wave - r + 10;
            return wave;
        }
    }

    /// <summary>
    /// The monster of a wave: the boss table's slot in the Boss mode, the wave's place in the current
    /// monster set in the Normal mode, otherwise a random member of the set other than the previous one.
    /// </summary>
    public static int GetMonsterNoFromWave(GameMode mode, int wave, int previous, IRandom? random = null)
    {
        unchecked
        {
            if (mode == GameMode.Boss)
            {
                int slot = (wave - 1) / 10 % 72 + 1;
                var bosses = VQ_Data.Instance?.cfgBossNos;
                if (bosses is not null && bosses.TryGetValue(slot, out int monsterNo)) return monsterNo;
                Log.Error($"GameUtil: the boss table has no slot {slot}; no boss monster for wave {wave}");
                return 0;
            }

            int start = MonsterSetStart[CurrentMonsterSet()];
            if (mode == GameMode.Normal) return start + wave % 5;

            var rnd = random ?? DefaultRandom;
            int no = rnd.Range(start, start + 5);
            // A set of five always holds another number, so this ends.
            while (no == previous) no = rnd.Range(start, start + 5);
            return no;
        }
    }

    /// <summary>The resource manager's monster set; a value outside 0..11 is logged and read as set 0.</summary>
    private static int CurrentMonsterSet()
    {
        int s = VQ_Res.Instance?.monsterAttr ?? 0;
        if (s is >= 0 and < 12) return s;
        Log.Warning($"GameUtil: monster set {s} is outside 0..11; using set 0");
        return 0;
    }

    /// <summary>Monsters per wave: 20 less the fewer-monsters passive.</summary>
    public static int GetWaveMonsterCnt(God? god) => unchecked(20 - FormulaController.CalcWaveMonsterCnt(god, null));

    /// <summary>The portal of the next monsters: in turn in the Repeat mode, else by the wave's place in its block.</summary>
    public static int GetPortalIdx(int current, int wave)
    {
        unchecked
        {
            var mode = VQ_Data.Instance?.gameMode ?? GameMode.None;
            if (mode == GameMode.Repeat)
            {
                int next = current + 1;
                return next > 2 ? 0 : next;
            }
            return (wave - 1) % 10 % 3;
        }
    }

    /// <summary>The wave's time limit in seconds.</summary>
    public static float GetMaxGameTime(GameMode mode, God? god) => mode switch
    {
        GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid => 30f,
        GameMode.PVP_5VS5 => 150f,
        _ => 30f + FormulaController.CalcMaxGameTime(god, null),
    };

    /// <summary>The daily dungeon's monster for a day index; 0 outside 0..6.</summary>
    public static int GetTodayMonsterNo(int day) => day switch
    {
        0 => 109, 1 => 209, 2 => 309, 3 => 409, 4 => 509, 5 => 608, 6 => 609,
        _ => 0,
    };

    /// <summary>The daily dungeon's element for a day index; outside 0..6 the index itself.</summary>
    public static int GetTodayAttr(int day) => day switch
    {
        0 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 5, 6 => 5,
        _ => day,
    };

    /// <summary>The wave whose monster strength a side-battle level stands for (hit points or attack).</summary>
    public static int GetSubBattle(GameMode mode, int lv, bool isHp)
    {
        unchecked
        {
            switch (mode)
            {
                case GameMode.Today:
                    if (lv <= 27) return isHp ? lv * 140 : lv * 30;
                    return isHp ? lv * 5 + 3645 : lv + 783;
                case GameMode.GuildRaid:
                    int balance = VQ_Data.Instance?.guildRaidBalanceVal ?? 1;
                    if (balance == 3) return isHp ? 690 + lv * 60 : 390 + lv * 10;
                    if (balance == 2) return isHp ? 1540 + lv * 20 : 890 + lv * 10;
                    return isHp ? 1590 + lv * 30 : 790 + lv * 10;
                default:
                    return isHp ? lv * 20 : lv * 5;
            }
        }
    }

    /// <summary>Whether a side mode runs (dragon raid, daily dungeon, guild raid or player fight).</summary>
    public static bool IsSubContent() =>
        VQ_Data.Instance?.gameMode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid or GameMode.PVP_5VS5;
}
