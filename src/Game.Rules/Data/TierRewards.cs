namespace Game.Data;

/// <summary>
/// The season rewards by tier, from tier 1 (the best) to tier 23 (unranked): the tables the reward screens
/// show and the server pays from.
/// </summary>
public static class TierRewards
{
    public const int TierCount = 23;

    /// <summary>The tier of a player or guild without a rank this season.</summary>
    public const int UnrankedTier = TierCount;

    /// <summary>Diamonds of a season reward by tier 1 to 23 (index tier - 1).</summary>
    public static readonly int[] Dia =
        [2200, 1900, 1700, 1500, 1200, 1100, 1000, 840, 770, 700, 620, 560, 500, 430, 380, 330, 280, 240, 200, 160, 130, 100, 20];

    /// <summary>Guild points of the guild raid's season reward by tier 1 to 23 (index tier - 1).</summary>
    public static readonly int[] GuildPoint =
        [1300, 1200, 1120, 1040, 990, 940, 890, 850, 810, 750, 720, 690, 660, 640, 620, 600, 590, 580, 570, 560, 550, 540, 530];
}
