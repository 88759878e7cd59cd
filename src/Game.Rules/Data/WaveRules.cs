namespace Game.Data;

/// <summary>
/// The wave and mode rules that need no scene: the wave the wave-skip passive reaches, monsters per wave,
/// the wave's time limit, the daily dungeon's monster and element, the wave a side-battle level stands for
/// and the portal of the next monsters. Each takes the mode and the balance it reads as arguments; the
/// game's <c>GameUtil</c> passes its running state in.
/// </summary>
public static class WaveRules
{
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

    /// <summary>Monsters per wave: 20 less the fewer-monsters passive.</summary>
    public static int GetWaveMonsterCnt(God? god) => unchecked(20 - FormulaController.CalcWaveMonsterCnt(god, null));

    /// <summary>The portal of the next monsters: in turn in the Repeat mode, else by the wave's place in its block.</summary>
    public static int GetPortalIdx(GameMode mode, int current, int wave)
    {
        unchecked
        {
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

    /// <summary>
    /// The wave whose monster strength a side-battle level stands for (hit points or attack); the guild
    /// raid's follows the guild raid balance (1, 2 or 3; any other value reads as 1).
    /// </summary>
    public static int GetSubBattle(GameMode mode, int lv, bool isHp, int guildRaidBalanceVal)
    {
        unchecked
        {
            switch (mode)
            {
                case GameMode.Today:
                    if (lv <= 27) return isHp ? lv * 140 : lv * 30;
                    return isHp ? lv * 5 + 3645 : lv + 783;
                case GameMode.GuildRaid:
                    if (guildRaidBalanceVal == 3) return isHp ? 690 + lv * 60 : 390 + lv * 10;
                    if (guildRaidBalanceVal == 2) return isHp ? 1540 + lv * 20 : 890 + lv * 10;
                    return isHp ? 1590 + lv * 30 : 790 + lv * 10;
                default:
                    return isHp ? lv * 20 : lv * 5;
            }
        }
    }

    /// <summary>Whether a mode is a side mode (dragon raid, daily dungeon, guild raid or player fight).</summary>
    public static bool IsSubContent(GameMode mode) =>
        mode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid or GameMode.PVP_5VS5;
}
