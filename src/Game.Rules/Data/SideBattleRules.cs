namespace Game.Data;

/// <summary>When the side battles open and how many tickets they hold, for the hub and the server alike.</summary>
public static class SideBattleRules
{
    /// <summary>The best wave from which the dragon raid, the daily dungeon and the player fights open.</summary>
    public const int RaidUnlockWave = 15;
    public const int TodayUnlockWave = 60;
    public const int PvpUnlockWave = 200;

    /// <summary>The most tickets the dragon raid and the player fights hold.</summary>
    public const int FullTickets = 8;
}
