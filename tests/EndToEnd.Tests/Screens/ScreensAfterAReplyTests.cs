using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using EndToEnd.Tests.Items;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using Game.Rules.Commands;
using Game.Screens.Guild;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace EndToEnd.Tests.Screens;

/// <summary>
/// After a reply, every open screen draws what the same screen opened fresh on the new state draws: for
/// each command a screen sends, the screen is opened over the main screen, the command is pressed against
/// the development server, and each screen's texts, sprites, grey flags and buttons are compared with a
/// fresh one (the main screen with a full redraw). A difference is a handler that raises too few
/// <see cref="PlayerChange"/> kinds or a screen that does not map one, unless the case names the rule that
/// makes the screen keep it until it is rebuilt.
/// </summary>
public class ScreensAfterAReplyTests
{
    /// <summary>A difference the rules want: the screen keeps what it showed of these objects until it is rebuilt.</summary>
    public sealed record Kept(UIName Screen, string Rule, params string[] Objects);

    /// <summary>
    /// One command a screen sends: how to give the player state in which it succeeds and changes what the
    /// screen shows, how to open the screen (again, for the fresh one), and how to press it. A screen the
    /// reply turns back to its first page reaches the page of the press in <see cref="Reach"/>, which the
    /// fresh screen skips. A reply that makes a screen ask the server again counts those answers in
    /// <see cref="Exchanges"/>.
    /// </summary>
    public sealed record Case(string Code, UIName Screen, Action<ItemSession> Arrange, Func<ItemSession, GameObject> Open,
        Action<ItemSession, GameObject> Press, Kept[]? Keeps = null, string[]? TimeDriven = null, Action<ItemSession>? Reach = null, int Exchanges = 1)
    {
        public override string ToString() => Code + " from " + Screen;
    }

    /// <summary>The main screen works its badge out again when the screen that takes the reward closes.</summary>
    private static Kept BadgeOnClose(UIName screen, string badge) =>
        new(UIName.MainLayer, "the main screen's badge is worked out again when " + screen + " closes, and every 10 s", badge);

    /// <summary>Things that move with time alone on every screen: clocks and countdowns.</summary>
    private static readonly string[] Clocks = ["serverTimeText", "remainTimeText", "remainDateText"];

    private static readonly IReadOnlyDictionary<string, Case> Cases = new Case[]
    {
        new("gqr", UIName.QuestLayer, ClearFirstQuest, s => Push(s, UIName.QuestLayer),
            (s, screen) => PressAt(s, Row<QuestCell>(screen, c => c.quest == FirstQuest(s)).rewardBtn!),
            [BadgeOnClose(UIName.QuestLayer, "questBadge")]),
        new("gar", UIName.AchievementLayer, s => { var a = FirstAchieve(s); a.cnt = a.GetMaxCnt(); },
            s => Push(s, UIName.AchievementLayer),
            (s, screen) => PressAt(s, Row<AchievementCell>(screen, c => c.achieve == FirstAchieve(s)).rewardBtn!),
            [BadgeOnClose(UIName.AchievementLayer, "achieveBadge"),
             new Kept(UIName.AchievementLayer, "a reward redraws only its own row; the list keeps its order until it is next rebuilt",
                 "AchievementCell")]),
        new("gp", UIName.PostLayer, s => s.Exec("INSERT INTO posts(user_no, rwd_no, cnt, msg, limit_date) VALUES($u, 101, 100, 'Gift', 2000000000)"),
            s => PushAndAnswer(s, UIName.PostLayer),
            (s, screen) =>
            {
                var post = screen.GetComponent<PostLayer>()!;
                s.Until(() => post.postList.Count > 0, "the mail list");
                s.C.Host.Step();
                PressAt(s, post.listView!.ShownCells.Select(c => c.Cell.GetComponent<PostCell>()!).Single().receiveBtn!);
            },
            [new Kept(UIName.PostLayer, "the mailbox keeps a taken mail's row, grey and disabled, until its list is rebuilt (so no \"empty\" caption either)", "PostCell", "NoPostText")]),
        new("spc", UIName.OptionLayer, s => s.D.IsPush = s.D.IsPushNight = -1, s => Push(s, UIName.OptionLayer),
            (s, screen) => PressAt(s, screen.GetComponent<OptionLayer>()!.pushBtn!)),
        new("li", UIName.ItemInfoLayer, s => s.GiveItem(1101), s => OpenItem(s, s.D.items.Values.Single()),
            (s, _) => s.C.G.Press("lockBtn")),
        new("sgi", UIName.GodSelectIconLayer, _ => { }, s => Push(s, UIName.GodSelectIconLayer),
            (s, screen) =>
            {
                var picker = screen.GetComponent<GodSelectIconLayer>()!;
                picker.slotList[s.D.csGod!.icon % GodSelectIconLayer.MAX_CNT].OnClickBtn();
                picker.OnClickConfirmBtn();
            }),
        new("us", UIName.SkillUpLayer, s => { FieldHeroes(s); Points(s, "rebirth_point", 100_000); },
            FromHero("skillUpgradeBtn0"),
            (s, _) => s.C.G.Press("upgradeBtn")),
        new("ah", UIName.HeroAwakenLayer, s => { FieldHeroes(s); Points(s, "rebirth_point", 100_000); },
            FromHero("heroAwakenBtn"),
            (s, _) => s.C.G.Press("awakenBtn")),
        new("th", UIName.HeroTransLayer, s => { FirstHero(s, awaken: 402, trans: 2); Points(s, "trans_point", 100_000); },
            FromHero("heroTransBtn"),
            (s, _) => s.C.G.Press("transBtn")),
        new("rh", UIName.HeroLayer, s => FirstHero(s, awaken: 4, trans: 2),
            OpenHero,
            Confirmed((s, _) => s.C.G.Press("resetBtn"))),
        new("ei", UIName.ItemInfoLayer, s => { Points(s, "enchant_point", 100_000); s.GiveItem(2101, gradeS: 3, enchant: 2); },
            s => { var go = OpenItem(s, s.D.items.Values.Single()); s.C.G.Press("enchantBtn"); s.C.Host.Advance(0.5f); return go; },
            (s, _) => s.C.G.Press("enchantPanelBtn")),
        new("exi", UIName.InvenLayer, s => Points(s, "dia", 10_000),
            s => { var go = Push(s, UIName.InvenLayer); go.GetComponent<InvenLayer>()!.OnClickAddSlotBtn(); s.C.Host.Advance(0.5f); return go; },
            (_, _) => Top().GetComponent<ExtendInvenLayer>()!.OnClickBuyBtn()),
        new("sad", UIName.AttendLayer, _ => { }, s => Push(s, UIName.AttendLayer),
            (s, screen) => PressAt(s, screen.GetComponent<AttendLayer>()!.receiveBtn!)),
        new("rept", UIName.TokenChangeLayer, s =>
            {
                s.Exec("UPDATE item_tokens SET cnt=7 WHERE user_no=$u AND key='human_5'");
                s.D.IToken.human5 = 7;
                Points(s, "enchant_point", 100_000);
            },
            s => { s.C.G.OpenTokenExchange(1, 5); return Top(); },
            (s, screen) => { s.C.G.Press("maxBtn"); PressAt(s, screen.GetComponent<TokenChangeLayer>()!.confirmBtn!); }),
        new("avi", UIName.ItemInfoLayer, s =>
            {
                s.Exec("UPDATE item_tokens SET cnt=50 WHERE user_no=$u AND key='dragon_3'");
                s.D.IToken.dragon3 = 50;
                Points(s, "enchant_point", 100_000);
                s.GiveItem(2101, gradeS: 3, enchant: 10);
            },
            s => OpenItem(s, s.D.items.Values.Single()),
            (s, screen) => PressAt(s, screen.GetComponent<ItemInfoLayer>()!.csAdvancePanel!.advanceBtn!),
            Reach: s => s.C.G.Press("advanceBtn")),
        new("dmi", UIName.InvenLayer, s => { s.GiveItem(1101, enchant: 4); s.GiveItem(1103); },
            s => OpenItem(s, s.D.items.Values.First()),
            (s, screen) =>
            {
                // the inventory under it has a bulk "dismantleBtn" of its own
                screen.GetComponent<ItemInfoLayer>()!.OnClickDismantleBtn();
                s.C.Host.Advance(0.5f);
                s.C.G.Press("btnAlertDismantle1");
            }),
        new("er", UIName.RuneInfoLayer, s => { Points(s, "enchant_point", 100_000); s.GiveRune(1, 3, 16); },
            s => OpenRune(s, s.D.runes.Values.Single()), (s, _) => s.C.G.Press("enchantBtn")),
        new("dr", UIName.RuneInfoLayer, s => s.GiveRune(1, 3, 16),
            s =>
            {
                var go = OpenRune(s, s.D.runes.Values.Single());
                s.C.G.Press("enchantDownBtn");
                s.C.Host.Advance(0.5f);
                return go;
            },
            Confirmed((s, _) =>
            {
                s.C.G.Press("downMoreBtn");
                s.C.G.Press("enchantDownPanelBtn");
            })),
        new("isscos", UIName.CostumeInfoLayer, s => s.GiveCostume(9111, 3),
            s => OpenCostume(s, s.D.costumes.Values.Single()),
            (_, screen) => screen.GetComponent<CostumeInfoLayer>()!.OnClickCostumeShowBtn()),
        new("dmc", UIName.InvenLayer, s => s.GiveCostume(9111, 5),
            // once it is dismantled, the inventory alone is left to compare
            s => s.D.costumes.Count == 0 ? Push(s, UIName.InvenLayer) : OpenCostume(s, s.D.costumes.Values.Single()),
            Confirmed((_, screen) => screen.GetComponent<CostumeInfoLayer>()!.OnClickDismantleBtn())),
        new("ag", UIName.GodAwakenLayer, s => { FirstHero(s, awaken: 150, trans: 0); Points(s, "rebirth_point", 1_000_000); },
            s => { Push(s, UIName.GodLayer); return Push(s, UIName.GodAwakenLayer); },
            (s, screen) => PressAt(s, screen.GetComponent<GodAwakenLayer>()!.awakenBtn!)),
        new("eqi", UIName.ItemInfoLayer, s => { FieldHeroes(s); s.GiveItem(2201, gradeS: 2); },
            s => { OpenHero(s); return OpenItem(s, s.D.items.Values.Single()); },
            (s, _) => s.C.G.Press("equipPanelBtn"),
            Reach: s => s.C.G.Press("equipBtn")),
        new("ai", UIName.ItemInfoLayer, s =>
            {
                s.Exec("UPDATE item_tokens SET cnt=5 WHERE user_no=$u AND key='dragon_3'");
                s.D.IToken.dragon3 = 5;
                s.GiveItem(2101, gradeS: 3, enchant: 10);
            },
            s => OpenItem(s, s.D.items.Values.Single()),
            Confirmed((_, screen) => screen.GetComponent<ItemInfoLayer>()!.OnClickAwakenBtn())),
        new("repo", UIName.ItemInfoLayer, s =>
            {
                Points(s, "dia", 1_000);
                var item = s.GiveItem(2201, gradeS: 2);
                s.Exec("UPDATE items SET sub_opt_no_1=11 WHERE r_no=$r", ("$r", item.rNo));
                item.subOptNo[0] = 11;
            },
            s => OpenItem(s, s.D.items.Values.Single()),
            (s, _) =>
            {
                s.C.G.Press("optToggleBtn");
                s.C.G.Press("optChangeBtn0");
                s.C.G.Press("btnAlertBuy");
            },
            [new Kept(UIName.ItemInfoLayer, "the option change switch stays as the player set it: it starts off only when the screen is "
                + "created, and a change redraws the options alone, so the change buttons stay out for another try",
                "optToggleBtn", "optChangeBtn0")]),
        new("repi", UIName.ItemInfoLayer, s =>
            {
                var item = s.GiveItem(3120, gradeS: 2);
                s.Exec("UPDATE items SET rep_cnt=2 WHERE r_no=$r", ("$r", item.rNo));
                item.replaceCnt = 2;
            },
            s => OpenItem(s, s.D.items.Values.Single()),
            (s, _) =>
            {
                s.C.G.Press("replaceItemBtn4");
                s.C.G.Press("replacePanelBtn");
            },
            Reach: s => s.C.G.Press("replaceBtn")),
        new("eqr", UIName.RuneInfoLayer, s => { FieldHeroes(s); s.GiveRune(20 + s.D.heroes.Keys.First(), 0, 0); },
            s => { OpenHero(s); return OpenRune(s, s.D.runes.Values.Single()); },
            (_, screen) =>
            {
                var panel = screen.GetComponent<RuneInfoLayer>()!.csEquipPanel!;
                panel.OnClickSlotBtn(0);
                panel.OnClickEquipBtn();
            },
            Reach: _ => Top().GetComponent<RuneInfoLayer>()!.OnClickEquipBtn()),
        new("tr", UIName.RuneInfoLayer, s => { s.GiveRune(1, 2, 25); s.GiveRune(2, 0, 0); },
            s =>
            {
                var go = OpenRune(s, s.D.runes[1]);
                s.C.G.Press("transBtn");
                s.C.Host.Advance(0.5f);
                return go;
            },
            Confirmed((s, screen) =>
            {
                var panel = screen.GetComponent<RuneInfoLayer>()!.csTransPanel!;
                panel.OnClickCheckBtn(screen.GetComponentsInChildren<TransCellItem>().Single(c => c.csRune == s.D.runes[2]));
                s.C.G.Press("transPlusBtn");
                s.C.G.Press("transPlusBtn");
                s.C.G.Press("transPanelBtn");
            }),
            [new Kept(UIName.RuneInfoLayer, "after a transfer the chosen target stays chosen and checked, ready for another; "
                + "a panel opened afresh has none chosen", "checkImg")]),
        new("eqc", UIName.CostumeInfoLayer, s => { FieldHeroes(s); s.GiveCostume(9111, 3); },
            s => { OpenHero(s); return OpenCostume(s, s.D.costumes.Values.Single()); },
            (s, _) => s.C.G.Press("equipPanelBtn"),
            Reach: _ => Top().GetComponent<CostumeInfoLayer>()!.OnClickEquipBtn()),
        new("cbc", UIName.InvenLayer, s => { s.GiveCostume(9111, 3); s.GiveCostume(9112, 3); s.GiveCostume(9123, 3); },
            // the inventory on its costume tab; once the three are combined, it alone is left to compare
            s =>
            {
                Push(s, UIName.InvenLayer).GetComponent<InvenLayer>()!.OnClickTabBtn(1);
                return s.D.costumes.Count == 3 ? OpenCostume(s, s.D.costumes.Values.First()) : Top();
            },
            Confirmed((s, screen) =>
            {
                var panel = screen.GetComponent<CostumeInfoLayer>()!.csCostumeCombinePanel!;
                foreach (var slot in panel.itemSlotList.ToList()) panel.OnAddCombineMaterial(slot);
                s.C.G.Press("combinePanelBtn");
            }),
            Reach: s => s.C.G.Press("costumeCombineBtn")),
        new("gngs", UIName.GodLayer, s =>
            {
                FieldHeroes(s);
                Points(s, "rebirth_point", 1_000_000);
                s.SetUser("max_passive_cnt", 2);
                s.D.csGod!.maxPassiveCnt = 2;
            },
            OpenGodAtPassives,
            Confirmed((_, screen) => PassiveRow(screen).OnClickBtn())),
        new("rps", UIName.GodLayer, s =>
            {
                s.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, 0, 3)",
                    ("$s", s.D.cfgSkills.Values.First(r => r.sType == "GP").no));
                FieldHeroes(s);
                Points(s, "dia", 10_000);
            },
            OpenGodAtPassives,
            Confirmed((_, screen) => PassiveRow(screen).OnClickResetPassiveBtn())),
        new("ugad", UIName.AdBuffLayer, s =>
            {
                s.Exec("INSERT INTO ads(user_no, gold_lv, gold_exp) VALUES($u, 3, 30) ON CONFLICT(user_no) DO UPDATE SET gold_lv=3, gold_exp=30");
                s.D.Ad.goldLv = 3;
                s.D.Ad.goldExp = 30;
            },
            s =>
            {
                var go = VQ_Layer.Instance!.PushLayer(UIName.AdBuffLayer);
                go.GetComponent<AdBuffLayer>()!.SetAdType(AdBuffLayer.AdType.DoubleGold);
                s.C.Host.Advance(0.5f);
                return go;
            },
            (s, _) => s.C.G.Press("levelUpBtn")),
        new("ups", UIName.GuildLayer, s => { FieldHeroes(s); OwnGuild(s); PetSkill(s, 0); Points(s, "guild_point", 100_000); },
            OpenPetTab,
            Confirmed((s, screen) => PetSkillRow(s, screen).OnClickUpgradeBtn())),
        new("rpats", UIName.GuildLayer, s => { FieldHeroes(s); OwnGuild(s); PetSkill(s, 2); Points(s, "dia", 10_000); },
            OpenPetTab,
            Confirmed((s, screen) => PetSkillRow(s, screen).OnClickResetBtn())),
        new("mg", UIName.MakeGuildLayer, s => Points(s, "dia", 1_000),
            OpenGuildTab,
            (_, _) =>
            {
                var make = Top().GetComponent<MakeGuildLayer>()!;
                make.nameInputField!.Text = "Wolves";
                make.OnClickMarkBtn(2);
                make.OnClickMakeBtn();
            },
            // the new guild's tab asks for its card again
            Exchanges: 2,
            Reach: s => VQ_Layer.Instance!.PushLayer(UIName.MakeGuildLayer)),
        new("eg", UIName.GuildEditLayer, OwnGuild,
            OpenGuildTab,
            (_, _) =>
            {
                var edit = Top().GetComponent<GuildEditLayer>()!;
                edit.noticeInputField!.Text = "Raid at nine";
                edit.OnClickIsJoinBtn();
                edit.OnClickEditBtn();
            },
            // the guild's tab asks for its card again
            Exchanges: 2,
            Reach: _ => VQ_Layer.Instance!.GetLayer(UIName.GuildLayer)!.GetComponent<GuildLayer>()!.csGuildInfoPanel!.OnClickEditBtn()),
        new("sug", UIName.GuildLayer, s =>
            {
                AsOtherPlayer(s, () => OwnGuild(s));
                s.SetUser("best_wave", 50);
            },
            OpenGuildTab,
            (s, screen) =>
            {
                var list = screen.GetComponent<GuildLayer>()!.csNoGuildPanel!.listView!;
                list.ShownCells.Select(c => c.Cell.GetComponent<GuildCell>()!).Single().OnClickSignUpBtn();
            }),
        new("ssua", UIName.GuildLayer, s =>
            {
                OwnGuild(s);
                int gNo = s.D.csGuild!.no;
                AsOtherPlayer(s, () => s.C.Send(ClientAndServer.Map("sug", true, "gNo", gNo.ToString(CultureInfo.InvariantCulture))));
            },
            OpenApplicantsTab,
            (_, screen) =>
            {
                var list = screen.GetComponent<GuildLayer>()!.csGuildSignupPanel!.listView!;
                list.ShownCells.Select(c => c.Cell.GetComponent<GuildSignupCell>()!).Single().OnClickAcceptBtn(NetController.ApplicantAccept);
            },
            // the applicants tab asks for its list again
            Exchanges: 2),
        new("spos", UIName.GuildPosLayer, GuildWithMember,
            s => { OpenGuildTab(s); return OpenMemberProfile(s); },
            (_, _) =>
            {
                var pos = Top().GetComponent<GuildPosLayer>()!;
                pos.OnClickPosBtn(2);
                pos.OnClickChangeBtn();
            },
            // the members' last logins are counted from the server clock, which moves on by itself
            TimeDriven: ["LoginDateText"],
            // the guild's tab asks for its card again
            Exchanges: 2,
            Reach: _ => Top().GetComponent<UserInfoLayer>()!.OnClickChangePosBtn()),
        // the profile the press closes is opened over the guild tab in Reach, and not again
        new("sgl", UIName.UserInfoLayer, GuildWithMember, OpenGuildTab,
            Confirmed((_, _) => Top().GetComponent<UserInfoLayer>()!.OnClickForceOutBtn()),
            // the remaining members' last logins count from the server clock (a login within the second
            // the client's clock has not reached yet reads "-")
            TimeDriven: ["LoginDateText"],
            Exchanges: 2,
            Reach: s => OpenMemberProfile(s)),
        new("dgm", UIName.UserInfoLayer, GuildWithMember, OpenGuildTab,
            Confirmed((_, _) => Top().GetComponent<UserInfoLayer>()!.OnClickMasterDelegateBtn()),
            // the two members change places in the list, which keeps the master first
            TimeDriven: ["LoginDateText"],
            Exchanges: 2,
            Reach: s => OpenMemberProfile(s)),
        new("ep", UIName.GuildLayer, s => { FieldHeroes(s); OwnGuild(s); Points(s, "enchant_point", 100_000); },
            OpenPetTab,
            Confirmed((_, screen) => screen.GetComponent<GuildLayer>()!.csPatPanel!.OnClickEnchantBtn())),
        // a product of the first tab sold for diamonds to any player: the goods come as a mail
        new("bp", UIName.ShopLayer, s => Points(s, "dia", 10_000), s => Push(s, UIName.ShopLayer),
            (s, screen) =>
            {
                PressAt(s, Row<ShopCell>(screen, c => c.cfgProd.diaPrice > 0 && !ShopCell.IsWaveProduct(c.cfgProd.no)).buyBtn!);
                s.C.Host.Step();
                PressAt(s, VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.buyBtn!);
            }),
        // the free diamonds: the granted boost is taken at once with "shad", and the diamonds fly in
        new("cad", UIName.ShopLayer, _ => { },
            s =>
            {
                var go = Push(s, UIName.ShopLayer);
                go.GetComponent<ShopLayer>()!.OnClickTabBtn(ShopLayer.TabOf(s.D.cfgShopProds[ShopLayer.FreeDiaProductNo].category));
                s.C.Host.Advance(0.5f);
                return go;
            },
            (s, screen) => PressAt(s, Row<ShopCell>(screen, c => c.cfgProd.no == ShopLayer.FreeDiaProductNo).adBtn!),
            // the button counts down to the next free diamonds
            TimeDriven: ["AdBtnText"],
            Exchanges: 2),
        // the coupon screen the reply closes is opened over the options in Reach, and not again; its goods
        // come as a mail, which the reply asks the mailbox for
        new("sc", UIName.CouponLayer, _ => { }, s => Push(s, UIName.OptionLayer),
            (s, _) =>
            {
                var coupon = Top().GetComponent<CouponLayer>()!;
                coupon.couponText!.Text = "DEVWELCOME";
                coupon.OnClickEnterBtn();
            },
            Exchanges: 2,
            Reach: s => Push(s, UIName.CouponLayer)),
        // the rule grid changes as it is pressed; what the reply must keep is that a fresh grid shows the same
        new("spfd", UIName.AutoDismantleLayer, _ => { }, s => Push(s, UIName.AutoDismantleLayer),
            (s, screen) => PressAt(s, screen.GetComponent<AutoDismantleLayer>()!.humanCell[0]!.dismantleBtn!)),
        new("spf", UIName.OptionLayer, _ => { }, s => Push(s, UIName.OptionLayer),
            (s, screen) => PressAt(s, screen.GetComponent<OptionLayer>()!.raidAutoSkillBtn!)),
    }.ToDictionary(c => c.Code);

    /// <summary>Commands a screen sends that no case covers yet, each with the reason.</summary>
    private static readonly IReadOnlyDictionary<string, string> NotYetCovered = new Dictionary<string, string>
    {
        ["gsbi"] = "the side-battle hub asks as it opens; its reply is what the fresh hub draws",
        ["erd"] = "entering the raid closes the screens into the battle",
        ["epvetdy"] = "entering the day battle closes the screens into the battle",
        ["gpvpul"] = "the opponent list is asked for as the screen opens; a fresh screen asks again",
        ["epvp"] = "entering a player fight closes the screens into the battle",
        ["grdrl"] = "a ranking screen draws the list its own reply hands it",
        ["grdsr"] = "a ranking screen draws the list its own reply hands it",
        ["gpvprl"] = "a ranking screen draws the list its own reply hands it",
        ["gpvpsr"] = "a ranking screen draws the list its own reply hands it",
        ["gwvrl"] = "a ranking screen draws the list its own reply hands it",
        ["ggrrl"] = "a ranking screen draws the list its own reply hands it",
        ["ggrsr"] = "a ranking screen draws the list its own reply hands it",
        ["gui"] = "the player card draws the reply it asked for",
        ["ggi"] = "the guild tab draws the reply it asked for",
        ["ggl"] = "the guild tab draws the reply it asked for",
        ["sg"] = "the guild search draws the reply it asked for",
        ["gsul"] = "the applicant list draws the reply it asked for",
        ["ggri"] = "the guild raid panel draws the reply it asked for",
        ["egr"] = "entering the guild raid closes the screens into the battle",
        ["gpl"] = "the mailbox asks as it opens; its reply is the list a fresh mailbox draws",
        ["snn"] = "the nickname screen belongs to the start-up: its reply closes it and ends the start-up",
        ["ntc"] = "the notice board draws the pages its own replies hand it",
        ["ad"] = "asking to delete the account ends the session",
        ["ar"] = "taking the deletion back belongs to the start-up",
    };

    /// <summary>
    /// Commands no screen sends: the start-up's steps, the transport's error report, the battle's wave and
    /// fight ends, the main screen's own start and timers, and the leave report.
    /// </summary>
    private static readonly HashSet<string> NotFromAScreen =
    [
        "cav", "lgn", "gcv", "gcd", "gaud", "sapf", "senderrmsg", "di", "hlu", "crd", "cpvetdy", "cgr", "cpvp", "rb", "gnh",
        "cbg", "sa", "shad", "ggd", "svp",
    ];

    public static TheoryData<string> Covered() => new(Cases.Keys.Order(StringComparer.Ordinal));

    [Fact]
    public void Every_command_of_the_catalogue_is_covered_or_listed_with_its_reason()
    {
        var listed = Cases.Keys.Concat(NotYetCovered.Keys).Concat(NotFromAScreen).ToList();
        Assert.Empty(listed.GroupBy(c => c).Where(g => g.Count() > 1).Select(g => g.Key));
        // A command no screen sends (one the quit path or a timer sends) belongs in the list above, not here;
        // a new command that a screen sends needs a case.
        var missing = CommandCatalog.All.Select(c => c.Code).Except(listed).ToList();
        Assert.True(missing.Count == 0, "commands with no case and no reason: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Covered))]
    public async Task After_the_reply_every_open_screen_draws_what_a_fresh_one_draws(string code)
    {
        var c = Cases[code];
        await using var s = await ItemSession.StartAsync(itemTutorialsSeen: true);
        s.D.PrefInfo.tutoHero = s.D.PrefInfo.tutoGod = 1;
        c.Arrange(s);
        // the test's main screen skips its game start: draw it whole once, as the start would
        var main = VQ_Layer.Instance!.csMainLayer!;
        DrawWhole(main);
        var screen = c.Open(s);
        if (c.Reach is { } reach)
        {
            reach(s);
            s.C.Host.Advance(0.5f);
        }
        var skip = new HashSet<string>(Clocks.Concat(c.TimeDriven ?? []), StringComparer.OrdinalIgnoreCase);
        var before = Snapshots(skip);

        var net = VQ_Net.Instance!;
        int finished = net.FinishedExchanges;
        c.Press(s, screen);
        Assert.True(s.C.Host.PumpUntil(() => net.FinishedExchanges >= finished + c.Exchanges, 10), "no reply to " + code);
        Settle(s);
        Assert.True(s.C.Dialog is null or { Res: 0 }, "refused: " + s.C.Dialog);
        if (s.C.Dialog is not null) s.C.CloseDialog();
        Settle(s);

        var shown = Snapshots(skip);
        Assert.True(shown.Any(p => !before.TryGetValue(p.Key, out var was) || ScreenSnapshot.Differences(was, p.Value).Count > 0),
            "the case changes nothing a screen shows, so it proves nothing");

        // the fresh screens: the same ones opened again on the new state, the main screen drawn whole again
        while (VQ_Layer.Instance.TopID != UIName.MainLayer) VQ_Layer.Instance.PopLayer(false, false);
        s.C.Host.Step(2);
        c.Open(s);
        DrawWhole(main);
        var fresh = Snapshots(skip);

        var faults = new List<string>();
        foreach (var (id, lines) in shown)
        {
            if (!fresh.TryGetValue(id, out var again)) continue;
            foreach (var d in ScreenSnapshot.Differences(lines, again))
                if (!(c.Keeps ?? []).Any(k => k.Screen == id && k.Objects.Any(o => Names(d, o))))
                    faults.Add(id + ": " + d);
        }
        Assert.True(faults.Count == 0, code + ": the screens after the reply differ from fresh ones:\n" + string.Join("\n", faults));
    }

    private static bool Names(string line, string obj) =>
        line.Contains("/" + obj + "/", StringComparison.OrdinalIgnoreCase) || line.Contains("/" + obj + " ", StringComparison.OrdinalIgnoreCase);

    /// <summary>What every open screen draws but the dialog, whose message is the reply's own.</summary>
    private static Dictionary<UIName, List<string>> Snapshots(IReadOnlySet<string> skip) =>
        VQ_Layer.Instance!.OpenLayers().Where(l => l.IsAlive && l.Name != nameof(UIName.AlertLayer))
            .ToDictionary(l => Enum.Parse<UIName>(l.Name), l => ScreenSnapshot.Of(l, skip));

    /// <summary>Everything the main screen shows of the player state, drawn again from it.</summary>
    private static void DrawWhole(MainLayer main)
    {
        main.OnPlayerStateChanged((PlayerChange)~0);
        main.UpdateAchieveBadge();
        main.UpdateQuestBadge();
        main.UpdateNickname();
    }

    // ---- arranging ----

    private static Game.Data.Quest FirstQuest(ItemSession s) => s.D.quests.Values.First();

    private static Game.Data.Achieve FirstAchieve(ItemSession s) => s.D.achieves.Values.First(a => a.cfgAchieve.isShow);

    private static void ClearFirstQuest(ItemSession s)
    {
        var quest = FirstQuest(s);
        quest.cnt = quest.cfgQuest.limitVal;
        // the server counts this quest's progress itself: the day's count reaches the goal there too
        s.Exec("INSERT OR REPLACE INTO quests(user_no, no, rwd, reset_date, cnt) VALUES($u, $n, 0, $d, $c)",
            ("$n", quest.cfgQuest.no), ("$d", DevServer.StartupCommands.QuestDay(DateTimeOffset.UtcNow.ToUnixTimeSeconds())),
            ("$c", quest.cfgQuest.limitVal));
    }

    /// <summary>The heroes of the field made as the start-up makes them, with their skills and the pet.</summary>
    private static void FieldHeroes(ItemSession s)
    {
        s.D.heroes.Clear();
        var owned = s.C.FieldOwned();
        var god = s.D.csGod!;
        god.skills ??= new OrderedDictionary<int, Skill>();
        foreach (var sk in owned["godSkills"]!.AsArray())
        {
            var skill = new Skill();
            skill.InitData(sk!.AsObject());
            god.skills[skill.cfgSkill.no] = skill;
        }
    }

    /// <summary>The field's heroes, the first of them awakened and transcended so far on both sides.</summary>
    private static void FirstHero(ItemSession s, int awaken, int trans)
    {
        FieldHeroes(s);
        var hero = s.D.heroes.Values.First().csUnitData;
        s.Exec("UPDATE heroes SET awaken=$a, trans=$t WHERE r_no=$r", ("$a", awaken), ("$t", trans), ("$r", hero.rNo));
        hero.awaken = awaken;
        hero.trans = trans;
    }

    /// <summary>
    /// A guild the player founded on the server (its price paid there), open to applications, known to the
    /// client from the founding's reply.
    /// </summary>
    private static void OwnGuild(ItemSession s)
    {
        s.SetUser("dia", 1_000);
        var made = s.C.Send(ClientAndServer.Map("mg", true, "gName", "Wolves", "mark", "2"))["res"]!;
        s.D.csGuild = new Guild();
        s.D.csGuild.SetJsonData(made["guild"]!.AsObject());
        s.D.csGuild.isJoin = true;
        s.Exec("UPDATE guilds SET is_join=1 WHERE g_no=$g", ("$g", s.D.csGuild.no));
        s.SetUser("dia", s.D.Dia);
    }

    /// <summary>
    /// A second player, made as the start-up makes a new one; what <paramref name="act"/> sends goes as that
    /// player (its diamonds enough to found a guild), then the client is the test's player again.
    /// </summary>
    private static void AsOtherPlayer(ItemSession s, Action act)
    {
        var (no, token, dia) = (s.D.UserNo, s.D.UserToken, s.D.Dia);
        // a login that names no player makes a new one
        (s.D.UserNo, s.D.UserToken) = (0, "");
        var res = s.C.Send(ClientAndServer.Map("lgn", true, "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION))["res"]!;
        s.D.UserNo = (int)res["un"]!;
        s.D.UserToken = (string)res["ut"]!;
        var guild = s.D.csGuild;
        try
        {
            s.Exec("UPDATE users SET best_wave=50 WHERE user_no=$u");
            act();
        }
        finally
        {
            (s.D.UserNo, s.D.UserToken, s.D.Dia, s.D.csGuild) = (no, token, dia, guild);
        }
    }

    /// <summary>The player's own guild, and in it a second player who applied and was taken in.</summary>
    private static void GuildWithMember(ItemSession s)
    {
        OwnGuild(s);
        int gNo = s.D.csGuild!.no;
        AsOtherPlayer(s, () => s.C.Send(ClientAndServer.Map("sug", true, "gNo", gNo.ToString(CultureInfo.InvariantCulture))));
        s.C.Send(ClientAndServer.Map("ssua", true, "tuNo", OtherPlayer(s).ToString(CultureInfo.InvariantCulture),
            "acType", NetController.ApplicantAccept.ToString(CultureInfo.InvariantCulture)));
        // named, so that the member rows tell the two apart when their roles change places
        s.Exec("UPDATE users SET nick='Ash', nick_key='ash' WHERE user_no=$u");
        s.Exec("UPDATE users SET nick='Birch', nick_key='birch' WHERE user_no=$o", ("$o", OtherPlayer(s)));
    }

    /// <summary>The second player: the newest on the server.</summary>
    private static int OtherPlayer(ItemSession s) => (int)s.Long("SELECT MAX(user_no) FROM users");

    /// <summary>The second player's guild profile, once its answer is drawn.</summary>
    private static GameObject OpenMemberProfile(ItemSession s)
    {
        var go = VQ_Layer.Instance!.PushLayer(UIName.UserInfoLayer);
        var profile = go.GetComponent<UserInfoLayer>()!;
        profile.SetData(UserInfoLayer.TypeGuild, OtherPlayer(s));
        s.Until(() => profile.contentObj!.ActiveSelf && profile.jObj is not null, "the member's profile");
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>The guild tab once it has drawn its answer: the own guild's card or the list of guilds to join.</summary>
    private static GameObject OpenGuildTab(ItemSession s)
    {
        var go = VQ_Layer.Instance!.PushLayer(UIName.GuildLayer);
        var tab = go.GetComponent<GuildLayer>()!;
        s.Until(() => tab.noGuildPanel!.ActiveSelf || tab.guildInfoPanel!.ActiveSelf, "the guild tab's answer");
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>The guild tab turned to its applicants, once their list is drawn.</summary>
    private static GameObject OpenApplicantsTab(ItemSession s)
    {
        var go = OpenGuildTab(s);
        var net = VQ_Net.Instance!;
        int finished = net.FinishedExchanges;
        go.GetComponent<GuildLayer>()!.OnClickTabBtn(4);
        Assert.True(s.C.Host.PumpUntil(() => net.FinishedExchanges > finished, 10), "the applicant list was not answered");
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>The first pet skill at a level on both sides, the only one the player holds.</summary>
    private static void PetSkill(ItemSession s, int lv)
    {
        int no = s.D.cfgPatSkills.Keys.First();
        s.Exec("INSERT OR REPLACE INTO pat_skills(user_no, s_no, lv, reset_cnt) VALUES($u, $s, $l, 0)", ("$s", no), ("$l", lv));
        var skill = new PatSkill();
        skill.InitData(new JsonObject { ["s_no"] = no, ["lv"] = lv }, s.D.cfgPatSkills);
        s.D.patSkills.Clear();
        s.D.patSkills[no] = skill;
    }

    /// <summary>The guild tab once its own guild's card is drawn, turned to the pet page.</summary>
    private static GameObject OpenPetTab(ItemSession s)
    {
        var go = OpenGuildTab(s);
        go.GetComponent<GuildLayer>()!.OnClickTabBtn(1);
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>The hero tab, and over it the pop-up its button opens.</summary>
    private static Func<ItemSession, GameObject> FromHero(string button) => s =>
    {
        OpenHero(s);
        s.C.G.Press(button);
        s.C.Host.Advance(0.5f);
        return Top();
    };

    /// <summary>A balance on both sides.</summary>
    private static void Points(ItemSession s, string column, int value)
    {
        s.SetUser(column, value);
        switch (column)
        {
            case "rebirth_point": s.D.RebirthPoint = value; break;
            case "enchant_point": s.D.EnchantPoint = value; break;
            case "trans_point": s.D.TransPoint = value; break;
            case "dia": s.D.Dia = value; break;
            case "guild_point": s.D.GuildPoint = value; break;
            default: throw new ArgumentException(column);
        }
    }

    // ---- opening and pressing ----

    private static GameObject Top() => VQ_Layer.Instance!.TopLayer;

    private static GameObject OpenHero(ItemSession s) => Push(s, UIName.HeroLayer);

    /// <summary>The god tab scrolled down to its passive row at the end, where the player presses it.</summary>
    private static GameObject OpenGodAtPassives(ItemSession s)
    {
        var go = Push(s, UIName.GodLayer);
        go.GetComponent<GodLayer>()!.TableviewScrollDown();
        s.C.Host.Step();
        return go;
    }

    private static GameObject Push(ItemSession s, UIName id)
    {
        var go = VQ_Layer.Instance!.PushLayer(id);
        s.C.Host.Step();
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>A screen that asks the server for what it lists as it opens, once the answer is drawn.</summary>
    private static GameObject PushAndAnswer(ItemSession s, UIName id)
    {
        var net = VQ_Net.Instance!;
        int finished = net.FinishedExchanges;
        var go = VQ_Layer.Instance!.PushLayer(id);
        Assert.True(s.C.Host.PumpUntil(() => net.FinishedExchanges > finished, 10), id + " was not answered");
        s.C.Host.Advance(0.5f);
        return go;
    }

    /// <summary>The inventory, as a player has it under the screens it opens.</summary>
    private static void OpenInventory(ItemSession s)
    {
        if (VQ_Layer.Instance!.GetLayer(UIName.InvenLayer) == null) Push(s, UIName.InvenLayer);
    }

    /// <summary>An information screen over the inventory, handed its record as the inventory hands it.</summary>
    private static GameObject OpenInfo<T>(ItemSession s, UIName id, Action<T> init) where T : Component
    {
        OpenInventory(s);
        var go = VQ_Layer.Instance!.PushLayer(id);
        init(go.GetComponent<T>()!);
        s.C.Host.Advance(0.5f);
        return go;
    }

    private static GameObject OpenRune(ItemSession s, Rune rune) =>
        OpenInfo<RuneInfoLayer>(s, UIName.RuneInfoLayer, l => l.InitData(rune, RuneInfoType.Full, 4));

    private static GameObject OpenCostume(ItemSession s, Item costume) =>
        OpenInfo<CostumeInfoLayer>(s, UIName.CostumeInfoLayer, l => l.InitData(costume, ItemInfoType.Full, 0));

    private static GameObject OpenItem(ItemSession s, Item item) =>
        OpenInfo<ItemInfoLayer>(s, UIName.ItemInfoLayer, l => l.InitData(item, ItemInfoType.Full, 0));

    /// <summary>A press that asks first, confirmed in the alert it opens.</summary>
    private static Action<ItemSession, GameObject> Confirmed(Action<ItemSession, GameObject> ask) => (s, screen) =>
    {
        ask(s, screen);
        s.C.Host.Step();
        ConfirmAlert();
    };

    /// <summary>The god list's row that learns and resets the passives.</summary>
    private static GodSkillSlotCell PassiveRow(GameObject screen) =>
        Row<GodSkillSlotCell>(screen, c => c.cellData.cellType == GodCellType.GetPassiveCell);

    /// <summary>The pet page's row of the one pet skill the player holds.</summary>
    private static PatSkillCell PetSkillRow(ItemSession s, GameObject screen) =>
        Row<PatSkillCell>(screen, c => c.csSkill == s.D.patSkills.Values.Single());

    /// <summary>Confirms the alert a press opened over the screens.</summary>
    private static void ConfirmAlert() =>
        VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.OnClickConfirmBtn();

    private static T Row<T>(GameObject screen, Func<T, bool> which) where T : Component =>
        screen.GetComponentsInChildren<T>().First(which);

    private static void PressAt(ItemSession s, Component button)
    {
        var r = ((RectTransform)button.Transform).WorldRect;
        s.C.Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>Past the reply's fly-ins and row animations.</summary>
    private static void Settle(ItemSession s)
    {
        s.C.Host.Advance(1.5f);
        Assert.True(s.C.Host.PumpUntil(() => VQ_Layer.Instance!.csMainLayer is not { IsCrediting: true }, 10), "a fly-in never landed");
        s.C.Host.Advance(0.5f);
    }
}
