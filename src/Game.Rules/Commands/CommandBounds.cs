namespace Game.Rules.Commands;

/// <summary>
/// The bounds of request values that a screen keeps its input in and the server refuses beyond: each is
/// written here once, used by the command catalogue, by the server's checks and by the screens' inputs.
/// </summary>
public static class CommandBounds
{
    /// <summary>Most characters (text elements) of a nickname ("snn" "nick").</summary>
    public const int NickMaxChars = 12;

    /// <summary>Fewest characters of a new guild's name ("mg" "gName").</summary>
    public const int GuildNameMinChars = 2;

    /// <summary>Most characters of a guild name ("mg", "sg" "gName").</summary>
    public const int GuildNameMaxChars = 12;

    /// <summary>Most characters of a guild notice ("eg" "notice").</summary>
    public const int GuildNoticeMaxChars = 60;

    /// <summary>Highest wave a guild may ask of its applicants ("eg" "waveCond").</summary>
    public const int GuildWaveCondMax = 100000;

    /// <summary>Highest guild mark number ("mg", "eg" "mark").</summary>
    public const int GuildMarkMax = 999;

    /// <summary>Longest coupon code ("sc" "cCode").</summary>
    public const int CouponMaxLength = 32;

    /// <summary>Most enchant steps one "ei" asks for.</summary>
    public const int ItemEnchantStepsMax = 1000;

    /// <summary>Most levels one pet enchant ("ep" "enchant") asks for.</summary>
    public const int PetEnchantStepsMax = 10;

    /// <summary>Most tokens one exchange ("rept" "repCnt") asks for.</summary>
    public const int TokenExchangeMax = 100000;

    /// <summary>Highest awaken value a dismantle rule may name ("sapf" awaken settings).</summary>
    public const int DismantleAwakenMax = 1000;

    /// <summary>
    /// Highest awaken limit of one dismantle rule cell ("spfd" "cVal"): the highest awaken level an item is
    /// taken to reach (a dropped item starts at wave / 81 or so, and each awakening costs ever more tokens).
    /// </summary>
    public const int DismantleRuleAwakenMax = 9999;

    /// <summary>Heroes a player can have on the field ("gnh" "hNo").</summary>
    public const int HeroesMax = 5;

    /// <summary>Highest god icon number ("sgi" "iconNo").</summary>
    public const int GodIconMax = 12;

    /// <summary>Highest reward step of an achievement ("gar" "rwdStep").</summary>
    public const int AchieveStepMax = 5;

    /// <summary>Most digits of an achievement count ("gar" "aCnt").</summary>
    public const int CountDigitsMax = 60;

    /// <summary>Opponents on the player-fight list ("epvp" "vso").</summary>
    public const int PvpListSize = 5;

    /// <summary>Most digits of the gold the client reports ("di", "svp" "gold").</summary>
    public const int ReportedGoldLength = 400;

    /// <summary>Longest "|"-joined list of record numbers of the item commands.</summary>
    public const int RecordListLength = 4000;
}
