using Engine;
using Game.Main;
using Game.Main.Templates;
using Game.Screens.Guild;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace Game.Framework;

/// <summary>
/// Every screen identifier with the component its screen carries and the one template that builds it.
/// A screen either builds its whole tree (<see cref="Own{T}"/>) or is a widget tree filled into the frame
/// the framework makes for it (<see cref="Framed{T}"/>: the plain pop-up or full screen, or the tab panel).
/// </summary>
public static class ScreenRegistry
{
    /// <summary>One screen: its identifier, its component and its template.</summary>
    public sealed record Entry(UIName Id, Type Component, Func<Transform?, GameObject> Build);

    /// <summary>A screen whose template builds its whole tree and adds its component.</summary>
    private static Entry Own<T>(UIName id, Func<Transform?, GameObject> build) where T : Behaviour => new(id, typeof(T), build);

    /// <summary>
    /// A screen on the framework's frame: the frame, then its component, then its widgets
    /// (<paramref name="fill"/>). With <paramref name="componentLast"/> the fill adds the component itself,
    /// after the widgets it reads as it wakes; <paramref name="raiseOrder"/> raises a pop-up's drawing order
    /// for a component that does not do it itself.
    /// </summary>
    private static Entry Framed<T>(UIName id, Action<GameObject>? fill = null, bool componentLast = false, bool raiseOrder = false)
        where T : Behaviour, new() =>
        new(id, typeof(T), parent => ScreenTemplates.Frame(id, parent, root =>
        {
            // the raise is the frame's, whoever adds the component
            if (raiseOrder) root.AddComponent<ScreenTemplates.PopupOrder>();
            if (!componentLast) root.AddComponent<T>();
        }, fill));

    /// <summary>The screens, in identifier order: each identifier once.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        Own<AlertLayer>(UIName.AlertLayer, ScreenTemplates.BuildAlert),
        Own<InitLayer>(UIName.InitLayer, StartupTemplates.BuildInit),
        Own<MainLayer>(UIName.MainLayer, MainTemplates.BuildMain),
        Framed<GodLayer>(UIName.GodLayer, HeroScreenTemplates.FillGod),
        Framed<HeroLayer>(UIName.HeroLayer, HeroScreenTemplates.FillHero),
        Own<InvenLayer>(UIName.InvenLayer, ItemScreenTemplates.BuildInven),
        Framed<GuildLayer>(UIName.GuildLayer, GuildTemplates.FillGuildLayer),
        Framed<SubBattleLayer>(UIName.SubBattleLayer, SideBattleTemplates.FillHub),
        Own<ShopLayer>(UIName.ShopLayer, ShopTemplates.BuildShop),
        Own<ItemInfoLayer>(UIName.ItemInfoLayer, ItemScreenTemplates.BuildItemInfo),
        Own<PostLayer>(UIName.PostLayer, ShopTemplates.BuildPost),
        Own<NicknameLayer>(UIName.NicknameLayer, StartupTemplates.BuildNickname),
        Own<OptionLayer>(UIName.OptionLayer, ShopTemplates.BuildOption),
        Own<AchievementLayer>(UIName.AchievementLayer, ShopTemplates.BuildAchievement),
        Framed<GetSGodSkillLayer>(UIName.GetGodSkillLayer, HeroScreenTemplates.FillGetGodSkill),
        Framed<RebirthLayer>(UIName.RebirthLayer, HeroScreenTemplates.FillRebirth),
        Framed<RebirthResultLayer>(UIName.RebirthResultLayer, HeroScreenTemplates.FillRebirthResult),
        Own<AttendLayer>(UIName.AttendLayer, ShopTemplates.BuildAttend),
        Own<StoryLayer>(UIName.StoryLayer, StartupTemplates.BuildStory),
        Own<CouponLayer>(UIName.CouponLayer, ShopTemplates.BuildCoupon),
        Own<NoticeLayer>(UIName.NoticeLayer, ShopTemplates.BuildNotice),
        Own<NoticeDetailLayer>(UIName.NoticeDetailLayer, ShopTemplates.BuildNoticeDetail),
        Framed<GodInfoLayer>(UIName.GodInfoLayer, HeroScreenTemplates.FillGodInfo),
        Own<RuneInfoLayer>(UIName.RuneInfoLayer, RuneScreenTemplates.BuildRuneInfo),
        Framed<HeroAwakenLayer>(UIName.HeroAwakenLayer, root => HeroScreenTemplates.FillStep(root, awaken: true)),
        Own<CostumeInfoLayer>(UIName.CostumeInfoLayer, CostumeScreenTemplates.BuildCostumeInfo),
        Framed<GodSelectIconLayer>(UIName.GodSelectIconLayer, HeroScreenTemplates.FillGodSelectIcon),
        Own<AdBuffLayer>(UIName.AdBuffLayer, OverlayTemplates.BuildAdBuff),
        Framed<RaidResultLayer>(UIName.RaidResultLayer, SideResultTemplates.FillRaid, componentLast: true),
        Framed<RaidRankLayer>(UIName.RaidRankLayer, SideBattleTemplates.FillRaidRank),
        Own<ComebackGoldLayer>(UIName.ComebackGoldLayer, MainTemplates.BuildComeback),
        Own<CompareLayer>(UIName.CompareLayer, ItemScreenTemplates.BuildCompare),
        Own<AutoDismantleLayer>(UIName.AutoDismantleLayer, DismantleScreenTemplates.BuildAutoDismantle),
        Own<AllDismantleLayer>(UIName.AllDismantleLayer, DismantleScreenTemplates.BuildAllDismantle),
        Own<PolicyLayer>(UIName.PolicyLayer, StartupTemplates.BuildPolicy),
        Own<QuestLayer>(UIName.QuestLayer, ShopTemplates.BuildQuest),
        Own<TutorialLayer>(UIName.TutorialLayer, OverlayTemplates.BuildTutorial),
        Framed<SkillUpLayer>(UIName.SkillUpLayer, HeroScreenTemplates.FillSkillUp),
        Framed<PVPResultLayer>(UIName.PVPResultLayer, SideResultTemplates.FillPvp, componentLast: true),
        Framed<PVPRankLayer>(UIName.PVPRankLayer, SideBattleTemplates.FillPvpRank, raiseOrder: true),
        Framed<UserInfoLayer>(UIName.UserInfoLayer, GuildTemplates.FillUserInfo),
        Own<AutoHelperLayer>(UIName.AutoHelperLayer, OverlayTemplates.BuildAutoHelper),
        Own<EventShopLayer>(UIName.EventShopLayer, ShopTemplates.BuildEventShop),
        Framed<PVPTargetLayer>(UIName.PVPTargetLayer, SideBattleTemplates.FillTargets, raiseOrder: true),
        Framed<TodayResultLayer>(UIName.TodayResultLayer, SideResultTemplates.FillToday, componentLast: true),
        Framed<TodayInfoLayer>(UIName.TodayInfoLayer, SideBattleTemplates.FillTodayInfo),
        Framed<RankInfoLayer>(UIName.RankInfoLayer, SideBattleTemplates.FillRankInfo),
        Own<TokenLayer>(UIName.TokenLayer, TokenScreenTemplates.BuildToken),
        Own<TokenChangeLayer>(UIName.TokenChangeLayer, TokenScreenTemplates.BuildTokenChange),
        Framed<WaveRankLayer>(UIName.WaveRankLayer, SideBattleTemplates.FillWaveRank, raiseOrder: true),
        Framed<GodAwakenLayer>(UIName.GodAwakenLayer, HeroScreenTemplates.FillGodAwaken),
        Own<ExtendInvenLayer>(UIName.ExtendInvenLayer, ItemScreenTemplates.BuildExtendInven),
        Framed<MakeGuildLayer>(UIName.MakeGuildLayer, GuildTemplates.FillMakeGuild),
        Framed<GuildPosLayer>(UIName.GuildPosLayer, GuildTemplates.FillGuildPos),
        Framed<GuildRaidInfoLayer>(UIName.GuildRaidInfoLayer, SideBattleTemplates.FillGuildRaidInfo),
        Framed<GuildRaidRankLayer>(UIName.GuildRaidRankLayer, SideBattleTemplates.FillGuildRaidRank),
        Framed<GuildRaidResultLayer>(UIName.GuildRaidResultLayer, SideResultTemplates.FillGuildRaid, componentLast: true),
        Framed<GuildEditLayer>(UIName.GuildEditLayer, GuildTemplates.FillGuildEdit),
        Framed<PatSkillUpLayer>(UIName.PatSkillUpLayer, HeroScreenTemplates.FillPatSkillUp),
        Framed<HeroTransLayer>(UIName.HeroTransLayer, root => HeroScreenTemplates.FillStep(root, awaken: false)),
        Own<ServerSelectLayer>(UIName.ServerSelectLayer, StartupTemplates.BuildServerSelect),
        Own<AccountDropLayer>(UIName.AccountDropLayer, StartupTemplates.BuildAccountDrop),
        Own<AccountReturnLayer>(UIName.AccountReturnLayer, StartupTemplates.BuildAccountReturn),
    ];

    private static Dictionary<UIName, Entry>? _byId;

    /// <summary>The screen's entry; an identifier without one, or with two, is a fault of this table.</summary>
    public static Entry Of(UIName id) =>
        (_byId ??= Entries.ToDictionary(e => e.Id)).TryGetValue(id, out var entry)
            ? entry
            : throw new InvalidOperationException("no screen registered for " + id);
}
