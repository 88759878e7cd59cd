// temporary: replaced when the real one lands
namespace Game.Data;

/// <summary>The side-battle and boost rules that the stat sheet and the kill-gold rule read.</summary>
public static partial class GameUtil
{
    /// <summary>The wave whose monster strength a side-battle level stands for.</summary>
    public static int GetSubBattle(GameMode mode, int lv, bool isHp)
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

    /// <summary>The daily dungeon's element for a day index.</summary>
    public static int GetTodayAttr(int day) => day switch
    {
        0 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 5, 6 => 5,
        _ => day,
    };

    /// <summary>Whether the double-gold boost runs.</summary>
    public static bool IsGoldBuff()
    {
        var d = VQ_Data.Instance;
        if (d is null) return false;
        return d.serverTime < d.Ad.goldCoolTime - 1200;
    }
}
