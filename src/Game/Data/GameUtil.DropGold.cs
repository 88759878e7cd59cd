using System.Numerics;
using Game.Framework;

namespace Game.Data;

public static partial class GameUtil
{
    /// <summary>
    /// The gold a kill drops: the god's kill passive (400), the boss-kill passive (401) for bosses, raid and
    /// daily-dungeon monsters, then double while the gold boost runs. Without a god the gold is unchanged.
    /// The wave does not enter the result.
    /// </summary>
    public static BigInteger GetDropGold(God? god, BigInteger gold, int wave, UnitType unitType)
    {
        if (god is null) return gold;
        var skills = god.skills;
        if (skills is not null && skills.ContainsKey(400))
            gold = gold * FormulaController.CalcAddGoldToMonsterKill(god, null) / 100;
        if (unitType is UnitType.BossMonster or UnitType.RaidMonster or UnitType.TodayMonster
            && skills is not null && skills.ContainsKey(401))
            gold = gold * (FormulaController.CalcAddGoldToBossMonsterKill(god, null) + 200) / 100;
        if (IsGoldBuff()) gold *= 2;
        return gold;
    }
}
