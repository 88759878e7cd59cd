using static Game.Data.SinglePrecision;

namespace Game.Data;

/// <summary>
/// The amounts of the reward rows that follow the player's best wave: what the reward text tells and what
/// the server pays.
/// </summary>
public static class RewardRules
{
    /// <summary>
    /// Enchant points of a "BEST_WAVE" enchant reward: the dismantling points of a human item of sub-grade 3
    /// at the best wave's drop enchant level, times the whole part of the multiplier; rows 1301 and 1307
    /// pay a tenth of it.
    /// </summary>
    public static int BestWaveEnchant(int rewardNo, int bestWave, float multi)
    {
        int e = FormulaController.GetItemEnchantToDrop(bestWave, 3);
        int v = unchecked(FormulaController.GetEnchantPointToDismantle(1, 3, e) * FloorToInt(multi));
        return rewardNo is 1301 or 1307 ? v / 10 : v;
    }

    /// <summary>Rebirth points of a "BEST_WAVE" rebirth reward: a rebirth's points at the best wave (no god's passive) times the whole part of the multiplier.</summary>
    public static int BestWaveRebirth(int bestWave, float multi) =>
        unchecked(FormulaController.GetRebirthPointToRebirth(bestWave, null) * FloorToInt(multi));
}
