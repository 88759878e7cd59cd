namespace Game.Framework;

/// <summary>The screens. Each value's name is the name of its screen template; 38 stays reserved.</summary>
public enum UIName
{
    AlertLayer = 0,
    InitLayer = 1,
    MainLayer = 2,
    GodLayer = 3,
    HeroLayer = 4,
    InvenLayer = 5,
    GuildLayer = 6,
    SubBattleLayer = 7,
    ShopLayer = 8,
    ItemInfoLayer = 9,
    PostLayer = 10,
    NicknameLayer = 11,
    OptionLayer = 12,
    AchievementLayer = 13,
    GetGodSkillLayer = 14,
    RebirthLayer = 15,
    RebirthResultLayer = 16,
    AttendLayer = 17,
    StoryLayer = 18,
    CouponLayer = 19,
    NoticeLayer = 20,
    NoticeDetailLayer = 21,
    GodInfoLayer = 22,
    RuneInfoLayer = 23,
    HeroAwakenLayer = 24,
    CostumeInfoLayer = 25,
    GodSelectIconLayer = 26,
    AdBuffLayer = 27,
    RaidResultLayer = 28,
    RaidRankLayer = 29,
    ComebackGoldLayer = 30,
    CompareLayer = 31,
    AutoDismantleLayer = 32,
    AllDismantleLayer = 33,
    PolicyLayer = 34,
    QuestLayer = 35,
    TutorialLayer = 36,
    SkillUpLayer = 37,
    PVPResultLayer = 39,
    PVPRankLayer = 40,
    UserInfoLayer = 41,
    AutoHelperLayer = 42,
    EventShopLayer = 43,
    PVPTargetLayer = 44,
    TodayResultLayer = 45,
    TodayInfoLayer = 46,
    RankInfoLayer = 47,
    TokenLayer = 48,
    TokenChangeLayer = 49,
    WaveRankLayer = 50,
    GodAwakenLayer = 51,
    ExtendInvenLayer = 52,
    MakeGuildLayer = 53,
    GuildPosLayer = 54,
    GuildRaidInfoLayer = 55,
    GuildRaidRankLayer = 56,
    GuildRaidResultLayer = 57,
    GuildEditLayer = 58,
    PatSkillUpLayer = 59,
    HeroTransLayer = 60,
    ServerSelectLayer = 61,
    AccountDropLayer = 62,
    AccountReturnLayer = 63,
}

/// <summary>Which screens are pop-ups (drawn 20 above their stack depth once started) and which are tabs, as their registry entries say.</summary>
public static class UINames
{
    /// <summary>The extra drawing order a pop-up takes when it starts.</summary>
    public const int PopupRaise = 20;

    /// <summary>The six tab screens of the bottom tab bar (god .. shop).</summary>
    public static bool IsTab(UIName id) => ScreenRegistry.Of(id).Kind == ScreenKind.Tab;

    /// <summary>Every screen that has a template (all values).</summary>
    public static IEnumerable<UIName> All => Enum.GetValues<UIName>();
}
