using Engine;
using Game.Main;
using Game.Main.Templates;
using Game.Screens.Guild;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace Game.Framework;

/// <summary>What a screen is: its frame, its way in and whether it draws above its stack depth.</summary>
public enum ScreenKind
{
    /// <summary>Dimmed backdrop and a centred panel; drawn <see cref="UINames.PopupRaise"/> above its depth once started.</summary>
    Popup,
    /// <summary>One of the bottom tab bar's screens: a panel that slides up above the bar.</summary>
    Tab,
    /// <summary>A screen that covers the one under it and keeps its depth order.</summary>
    Full,
}

/// <summary>
/// Every screen identifier with its kind, the component its screen carries and the one template that builds it.
/// A screen either builds its whole tree (<see cref="Own{T}"/>) or is a widget tree filled into the frame
/// the framework makes for it (<see cref="Framed{T}"/>: the plain pop-up or full screen, or the tab panel).
/// </summary>
public static class ScreenRegistry
{
    /// <summary>One screen: its identifier, its kind, its component and its template.</summary>
    public sealed record Entry(UIName Id, ScreenKind Kind, Type Component, Func<Transform?, GameObject> Build);

    private const ScreenKind Popup = ScreenKind.Popup, Tab = ScreenKind.Tab, Full = ScreenKind.Full;

    /// <summary>A screen whose template builds its whole tree and adds its component.</summary>
    private static Entry Own<T>(UIName id, ScreenKind kind, Func<Transform?, GameObject> build) where T : Behaviour =>
        new(id, kind, typeof(T), build);

    /// <summary>
    /// A screen on the framework's frame: the frame, then its component, then its widgets
    /// (<paramref name="fill"/>). With <paramref name="componentLast"/> the fill adds the component itself,
    /// after the widgets it reads as it wakes; <paramref name="raiseOrder"/> raises a pop-up's drawing order
    /// for a component that does not do it itself.
    /// </summary>
    private static Entry Framed<T>(UIName id, ScreenKind kind, Action<GameObject>? fill = null, bool componentLast = false,
        bool raiseOrder = false)
        where T : Behaviour, new() =>
        new(id, kind, typeof(T), parent => ScreenTemplates.Frame(id, kind, parent, root =>
        {
            // the raise is the frame's, whoever adds the component
            if (raiseOrder) root.AddComponent<ScreenTemplates.PopupOrder>();
            if (!componentLast) root.AddComponent<T>();
        }, fill));

    /// <summary>The screens, in identifier order: each identifier once.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        Own<AlertLayer>(UIName.AlertLayer, Popup, ScreenTemplates.BuildAlert),
        Own<InitLayer>(UIName.InitLayer, Popup, StartupTemplates.BuildInit),
        Own<MainLayer>(UIName.MainLayer, Full, MainTemplates.BuildMain),
        Framed<GodLayer>(UIName.GodLayer, Tab, HeroScreenTemplates.FillGod),
        Framed<HeroLayer>(UIName.HeroLayer, Tab, HeroScreenTemplates.FillHero),
        Own<InvenLayer>(UIName.InvenLayer, Tab, ItemScreenTemplates.BuildInven),
        Framed<GuildLayer>(UIName.GuildLayer, Tab, GuildTemplates.FillGuildLayer),
        Framed<SubBattleLayer>(UIName.SubBattleLayer, Tab, SideBattleTemplates.FillHub),
        Own<ShopLayer>(UIName.ShopLayer, Tab, ShopTemplates.BuildShop),
        Own<ItemInfoLayer>(UIName.ItemInfoLayer, Full, ItemScreenTemplates.BuildItemInfo),
        Own<PostLayer>(UIName.PostLayer, Popup, ShopTemplates.BuildPost),
        Own<NicknameLayer>(UIName.NicknameLayer, Popup, StartupTemplates.BuildNickname),
        Own<OptionLayer>(UIName.OptionLayer, Popup, ShopTemplates.BuildOption),
        Own<AchievementLayer>(UIName.AchievementLayer, Popup, ShopTemplates.BuildAchievement),
        Framed<GetSGodSkillLayer>(UIName.GetGodSkillLayer, Full, HeroScreenTemplates.FillGetGodSkill),
        Framed<RebirthLayer>(UIName.RebirthLayer, Popup, HeroScreenTemplates.FillRebirth),
        Framed<RebirthResultLayer>(UIName.RebirthResultLayer, Popup, HeroScreenTemplates.FillRebirthResult),
        Own<AttendLayer>(UIName.AttendLayer, Popup, ShopTemplates.BuildAttend),
        Own<StoryLayer>(UIName.StoryLayer, Popup, StartupTemplates.BuildStory),
        Own<CouponLayer>(UIName.CouponLayer, Popup, ShopTemplates.BuildCoupon),
        Own<NoticeLayer>(UIName.NoticeLayer, Popup, ShopTemplates.BuildNotice),
        Own<NoticeDetailLayer>(UIName.NoticeDetailLayer, Popup, ShopTemplates.BuildNoticeDetail),
        Framed<GodInfoLayer>(UIName.GodInfoLayer, Popup, HeroScreenTemplates.FillGodInfo),
        Own<RuneInfoLayer>(UIName.RuneInfoLayer, Full, RuneScreenTemplates.BuildRuneInfo),
        Framed<HeroAwakenLayer>(UIName.HeroAwakenLayer, Full, root => HeroScreenTemplates.FillStep(root, awaken: true)),
        Own<CostumeInfoLayer>(UIName.CostumeInfoLayer, Full, CostumeScreenTemplates.BuildCostumeInfo),
        Framed<GodSelectIconLayer>(UIName.GodSelectIconLayer, Popup, HeroScreenTemplates.FillGodSelectIcon),
        Own<AdBuffLayer>(UIName.AdBuffLayer, Popup, OverlayTemplates.BuildAdBuff),
        Framed<RaidResultLayer>(UIName.RaidResultLayer, Full, SideResultTemplates.FillRaid, componentLast: true),
        Framed<RaidRankLayer>(UIName.RaidRankLayer, Full, SideBattleTemplates.FillRaidRank),
        Own<ComebackGoldLayer>(UIName.ComebackGoldLayer, Popup, MainTemplates.BuildComeback),
        Own<CompareLayer>(UIName.CompareLayer, Full, ItemScreenTemplates.BuildCompare),
        Own<AutoDismantleLayer>(UIName.AutoDismantleLayer, Popup, DismantleScreenTemplates.BuildAutoDismantle),
        Own<AllDismantleLayer>(UIName.AllDismantleLayer, Popup, DismantleScreenTemplates.BuildAllDismantle),
        Own<PolicyLayer>(UIName.PolicyLayer, Popup, StartupTemplates.BuildPolicy),
        Own<QuestLayer>(UIName.QuestLayer, Popup, ShopTemplates.BuildQuest),
        Own<TutorialLayer>(UIName.TutorialLayer, Popup, OverlayTemplates.BuildTutorial),
        Framed<SkillUpLayer>(UIName.SkillUpLayer, Full, HeroScreenTemplates.FillSkillUp),
        Framed<PVPResultLayer>(UIName.PVPResultLayer, Full, SideResultTemplates.FillPvp, componentLast: true),
        Framed<PVPRankLayer>(UIName.PVPRankLayer, Popup, SideBattleTemplates.FillPvpRank, raiseOrder: true),
        Framed<UserInfoLayer>(UIName.UserInfoLayer, Popup, GuildTemplates.FillUserInfo),
        Own<AutoHelperLayer>(UIName.AutoHelperLayer, Popup, OverlayTemplates.BuildAutoHelper),
        Own<EventShopLayer>(UIName.EventShopLayer, Popup, ShopTemplates.BuildEventShop),
        Framed<PVPTargetLayer>(UIName.PVPTargetLayer, Popup, SideBattleTemplates.FillTargets, raiseOrder: true),
        Framed<TodayResultLayer>(UIName.TodayResultLayer, Full, SideResultTemplates.FillToday, componentLast: true),
        Framed<TodayInfoLayer>(UIName.TodayInfoLayer, Full, SideBattleTemplates.FillTodayInfo),
        Framed<RankInfoLayer>(UIName.RankInfoLayer, Full, SideBattleTemplates.FillRankInfo),
        Own<TokenLayer>(UIName.TokenLayer, Full, TokenScreenTemplates.BuildToken),
        Own<TokenChangeLayer>(UIName.TokenChangeLayer, Full, TokenScreenTemplates.BuildTokenChange),
        Framed<WaveRankLayer>(UIName.WaveRankLayer, Popup, SideBattleTemplates.FillWaveRank, raiseOrder: true),
        Framed<GodAwakenLayer>(UIName.GodAwakenLayer, Full, HeroScreenTemplates.FillGodAwaken),
        Own<ExtendInvenLayer>(UIName.ExtendInvenLayer, Full, ItemScreenTemplates.BuildExtendInven),
        Framed<MakeGuildLayer>(UIName.MakeGuildLayer, Full, GuildTemplates.FillMakeGuild),
        Framed<GuildPosLayer>(UIName.GuildPosLayer, Popup, GuildTemplates.FillGuildPos),
        Framed<GuildRaidInfoLayer>(UIName.GuildRaidInfoLayer, Full, SideBattleTemplates.FillGuildRaidInfo),
        Framed<GuildRaidRankLayer>(UIName.GuildRaidRankLayer, Full, SideBattleTemplates.FillGuildRaidRank),
        Framed<GuildRaidResultLayer>(UIName.GuildRaidResultLayer, Full, SideResultTemplates.FillGuildRaid, componentLast: true),
        Framed<GuildEditLayer>(UIName.GuildEditLayer, Full, GuildTemplates.FillGuildEdit),
        Framed<PatSkillUpLayer>(UIName.PatSkillUpLayer, Full, HeroScreenTemplates.FillPatSkillUp),
        Framed<HeroTransLayer>(UIName.HeroTransLayer, Full, root => HeroScreenTemplates.FillStep(root, awaken: false)),
        Own<ServerSelectLayer>(UIName.ServerSelectLayer, Popup, StartupTemplates.BuildServerSelect),
        Own<AccountDropLayer>(UIName.AccountDropLayer, Popup, StartupTemplates.BuildAccountDrop),
        Own<AccountReturnLayer>(UIName.AccountReturnLayer, Popup, StartupTemplates.BuildAccountReturn),
    ];

    private static Dictionary<UIName, Entry>? _byId;

    /// <summary>The screen's entry; an identifier without one, or with two, is a fault of this table.</summary>
    public static Entry Of(UIName id) =>
        (_byId ??= Entries.ToDictionary(e => e.Id)).TryGetValue(id, out var entry)
            ? entry
            : throw new InvalidOperationException("no screen registered for " + id);
}
