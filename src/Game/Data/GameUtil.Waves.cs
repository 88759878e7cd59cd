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
    public static int GetNextWave(God? god, int wave) => WaveRules.GetNextWave(god, wave);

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
    public static int GetWaveMonsterCnt(God? god) => WaveRules.GetWaveMonsterCnt(god);

    /// <summary>The portal of the next monsters, in the running mode.</summary>
    public static int GetPortalIdx(int current, int wave) => WaveRules.GetPortalIdx(CurrentMode, current, wave);

    /// <summary>The wave's time limit in seconds.</summary>
    public static float GetMaxGameTime(GameMode mode, God? god) => WaveRules.GetMaxGameTime(mode, god);

    /// <summary>The daily dungeon's monster for a day index; 0 outside 0..6.</summary>
    public static int GetTodayMonsterNo(int day) => WaveRules.GetTodayMonsterNo(day);

    /// <summary>The daily dungeon's element for a day index; outside 0..6 the index itself.</summary>
    public static int GetTodayAttr(int day) => WaveRules.GetTodayAttr(day);

    /// <summary>The wave whose monster strength a side-battle level stands for, with the running guild raid balance.</summary>
    public static int GetSubBattle(GameMode mode, int lv, bool isHp) =>
        WaveRules.GetSubBattle(mode, lv, isHp, VQ_Data.Instance?.guildRaidBalanceVal ?? 1);

    /// <summary>Whether a side mode runs (dragon raid, daily dungeon, guild raid or player fight).</summary>
    public static bool IsSubContent() => WaveRules.IsSubContent(CurrentMode);
}
