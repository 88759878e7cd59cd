/*
 * Checks the profile of another player and the guild raid panel against hand-built server replies.
 * The profile tests open the layer through SetData, which sends the request, and then draw it by
 * calling UpdateUI with JSON from TUser. The raid tests set Data.serverTime first, open the raid
 * tab and feed RaidJson to the net controller, because the button and the countdown follow from
 * comparing that clock with the raid windows. Guild number and position in Data.csGuild decide
 * which profile actions are offered.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class ProfileTests : GuildScreenWorld
{
    /// <summary>
    /// Item 501 has type "W" and 502 type "H"; the tests below expect them in slots 0 and 1, so
    /// changing a type here moves the item to another slot.
    /// </summary>
    public ProfileTests()
    {
        Data.cfgItems[501] = new CfgItem { no = 501, iType = "W" };
        Data.cfgItems[502] = new CfgItem { no = 502, iType = "H" };
    }

    /// <summary>
    /// Own guild and position have to be in Data before UpdateUI runs, as the buttons depend on
    /// them. SetData only asks for user 77; the caller draws the profile with UpdateUI.
    /// </summary>
    private UserInfoLayer Open(int type, int myGuild = 5, int myPos = 1)
    {
        Data.csGuild = new Guild { no = myGuild, pos = myPos };
        var l = W.Layers.PushLayer(UIName.UserInfoLayer).GetComponent<UserInfoLayer>()!;
        W.Host.Step();
        l.SetData(type, 77);
        Assert.Equal([new("tun", "77")], W.LastSent("gui"));
        return l;
    }

    /// <summary>
    /// The parts are joined by number: items and skills carry r_hero_no 11, which is the r_no of
    /// the default hero. Replacing the heroes alone leaves the worn items pointing at a hero that
    /// may be absent. The nickname contains markup on purpose, to prove it is shown as typed.
    /// </summary>
    private static JsonObject TUser(int gNo = 5, int pos = 3, string heroes = """[{"r_no":11,"hero_no":1,"lv":3,"awaken":2,"trans":1}]""",
        string items = """[{"r_no":1,"i_no":501,"r_hero_no":11,"grade_s":1,"base_opt_no":0}]""", string skills = """[{"r_no":1,"s_no":10,"r_hero_no":11,"lv":0},{"r_no":2,"s_no":11,"r_hero_no":11,"lv":4}]""") =>
        (JsonObject)JsonNode.Parse($$"""
            {"user":{"user_no":77,"nick":"<color=red>Bob</color>","god_icon":2},
             "guild":{"g_no":{{gNo}},"pos":{{pos}},"mark":1,"g_name":"Wolves"},
             "heroes":{{heroes}},"items":{{items}},"costumes":[],"runes":[],"heroSkills":{{skills}}}
            """)!.AsObject();

    [Fact]
    public void A_member_profile_opened_by_the_master_offers_position_expel_and_hand_over()
    {
        var l = Open(UserInfoLayer.TypeGuild);
        l.UpdateUI(TUser());
        Assert.True(l.contentObj!.ActiveSelf);
        Assert.Equal("<color=red>Bob</color>", Shown(l.nickText!));
        Assert.Equal((true, true, true, true), (l.guildFrame!.ActiveSelf, l.guildPos!.ActiveSelf, l.guildOutBtn!.ActiveSelf, l.masterDelegateBtn!.ActiveSelf));
        Assert.Equal(VQ_Lang.GetText("uiGuildPos_3"), l.guildPosText!.Text);
        Assert.Equal(("2", "1"), (l.awakenCntText!.Text, l.transCntText!.Text));
        Assert.NotNull(l.itemSlotObj[0]!.csItem);
        Assert.Null(l.itemSlotObj[1]!.csItem);
        // Skill 10 is at level 0: covered; skill 11 shows its level.
        Assert.Equal((true, false, "LV. 4"), (l.skillIconBlindImg[0]!.GameObject.ActiveSelf, l.skillIconBlindImg[1]!.GameObject.ActiveSelf, l.skillLvText[1]!.Text));
        // The reply holds hero 1 alone, so the first hero picture is uncovered and the second
        // stays covered.
        Assert.Equal((false, true), (l.heroBlindImg[0]!.GameObject.ActiveSelf, l.heroBlindImg[1]!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_plain_profile_never_offers_position_or_expel_and_hand_over_only_to_the_master()
    {
        // The viewer stands at position 2 in the same guild, so the guild frame is drawn while
        // hand-over stays hidden.
        var l = Open(UserInfoLayer.TypePlain, myPos: 2);
        l.UpdateUI(TUser());
        Assert.Equal((true, false, false, false), (l.guildFrame!.ActiveSelf, l.guildPos!.ActiveSelf, l.guildOutBtn!.ActiveSelf, l.masterDelegateBtn!.ActiveSelf));
    }

    [Fact]
    public void A_redraw_shows_only_the_second_replys_things()
    {
        var l = Open(UserInfoLayer.TypeGuild);
        l.UpdateUI(TUser());
        // The second reply swaps item 501 for 502. Slot 0 must be emptied, and itemList must hold
        // one entry; a redraw that appended would leave two.
        l.UpdateUI(TUser(items: """[{"r_no":2,"i_no":502,"r_hero_no":11,"grade_s":1,"base_opt_no":0}]"""));
        Assert.Null(l.itemSlotObj[0]!.csItem);
        Assert.NotNull(l.itemSlotObj[1]!.csItem);
        Assert.Single(l.itemList);
    }

    [Fact]
    public void A_tap_on_a_worn_item_shows_its_information_read_only_over_the_profile_and_an_empty_slot_shows_nothing()
    {
        var l = Open(UserInfoLayer.TypeGuild);
        l.UpdateUI(TUser());
        // The information popup hangs under csResultLayer instead of joining the layer list, so
        // the count taken here must be unchanged after the tap.
        int depth = W.Layers.GetLayerListCnt();
        l.itemSlotObj[1]!.OnClickSlotBtn();
        Assert.Null(W.Layers.csResultLayer!.GetComponentInChildren<Game.Screens.Heroes.ItemInfoLayer>());
        l.itemSlotObj[0]!.OnClickSlotBtn();
        W.Host.Step();
        Assert.Equal(depth, W.Layers.GetLayerListCnt());
        var info = W.Layers.csResultLayer!.GetComponentInChildren<Game.Screens.Heroes.ItemInfoLayer>()!;
        Assert.Equal(Game.Screens.Heroes.ItemInfoType.OnlyInfo, info.infoType);
        Assert.Same(l.itemSlotObj[0]!.csItem, info.csItem);
    }

    /// <summary>
    /// The cases are a lone hero 2, no heroes, and six heroes of which the last two share hero_no
    /// 5. With no skills in the reply, the name and level texts must end up empty instead of
    /// failing on a missing entry.
    /// </summary>
    [Theory]
    [InlineData("""[{"r_no":12,"hero_no":2,"lv":1,"awaken":0}]""")]
    [InlineData("""[]""")]
    [InlineData("""[{"r_no":11,"hero_no":1,"lv":1,"awaken":0},{"r_no":12,"hero_no":2,"lv":1,"awaken":0},{"r_no":13,"hero_no":3,"lv":1,"awaken":0},{"r_no":14,"hero_no":4,"lv":1,"awaken":0},{"r_no":15,"hero_no":5,"lv":1,"awaken":0},{"r_no":16,"hero_no":5,"lv":1,"awaken":0}]""")]
    public void Replies_without_hero_1_with_too_many_heroes_or_missing_skills_draw_without_faults(string heroes)
    {
        var l = Open(UserInfoLayer.TypeGuild);
        l.UpdateUI(TUser(heroes: heroes, skills: "[]"));
        Assert.True(l.contentObj!.ActiveSelf);
        Assert.Equal(("", ""), (l.skillNameText[0]!.Text, l.skillLvText[1]!.Text));
    }

    [Fact]
    public void Expel_is_offered_to_officers_another_guild_gets_a_red_toast_and_a_member_the_refusal_text()
    {
        var l = Open(UserInfoLayer.TypeGuild, myPos: 4);
        l.UpdateUI(TUser());
        l.OnClickForceOutBtn();
        Assert.Equal(VQ_Lang.GetText("uiServerMsg85"), W.Dialog!.Value.Msg);
        // Closes the refusal, so that a later look at W.Dialog can't find this message again.
        W.Layers.PopLayer(false, false);

        // The viewer is still at position 4 here, yet the toast names the other guild: 6 in the
        // reply against the viewer's 5.
        l.UpdateUI(TUser(gNo: 6));
        l.OnClickForceOutBtn();
        Assert.Contains((VQ_Lang.GetText("uiServerMsg86"), Engine.Color.Red), Toasts);

        // Changes the guild object already held by Data; the open profile must use the new
        // position without being reopened.
        Data.csGuild!.pos = 2;
        l.UpdateUI(TUser());
        l.OnClickForceOutBtn();
        // The nickname is the player's text: shown as typed inside the question.
        Assert.Equal(VQ_Lang.Format("uiGuildOutConfirm", "<color=red>Bob</color>"), string.Concat(Engine.Ui.TextLayout.Parse(W.Dialog!.Value.Msg, 20, true).Select(s => s.Text)));
    }
}

public sealed class GuildRaidPanelTests : GuildScreenWorld
{
    /// <summary>
    /// Rounds 1,000,000 down to a whole day: 1,000,000 % 86400 is 49,600, so Day is 950,400. The
    /// first window then runs from 993,600 to 1,000,800 and the second from 1,022,400 to 1,029,600.
    /// </summary>
    private const long Day = 1_000_000 - 1_000_000 % 86400;
    private const long W1 = Day + 12 * 3600, W1End = Day + 14 * 3600, W2 = Day + 20 * 3600, W2End = Day + 22 * 3600;

    private static readonly string TwoWindows = $$"""[{"startTime":{{W1}},"endTime":{{W1End}}},{"startTime":{{W2}},"endTime":{{W2End}}}]""";

    /// <summary>
    /// Yields the members of an object without the outer braces, so a caller parsing it directly
    /// has to add them. The rankInfo argument starts with its own comma; passing "" removes the
    /// raid record and keeps the JSON valid.
    /// </summary>
    private static string RaidJson(string? windows = null,
        string rankInfo = ",\"rankInfo\":{\"lv\":3,\"tier\":5,\"rank\":2,\"percent\":10,\"hp\":37.5}", int entered = 0, long date = 0) =>
        $$"""
        "seasonInfo":{"season":4,"guildRaidTime":{{windows ?? TwoWindows}},"guildRaidStdTime":{{Day}}}{{rankInfo}},
        "members":[{"user_no":42,"nick":"me","pos":1,"raid_enter_cnt":2,"raid_dmg":12.34}],
        "myInfo":{"is_raid_enter":{{entered}},"raid_enter_date":{{date}}}
        """;

    /// <summary>
    /// Set Data.serverTime before calling this, as the panel is drawn from the clock while the
    /// steps run. The reply is handed over after the tab has sent "ggri".
    /// </summary>
    private GuildRaidPanel OpenRaid(string reply)
    {
        var tab = OpenGuildTab();
        tab.OnClickTabBtn(2);
        W.Host.Step(2);
        Assert.True(W.WasSent("ggri"));
        Net.OnResGetGuildRaidInfo(Reply(reply));
        W.Host.Step(6);
        return tab.csGuildRaidPanel!;
    }

    [Fact]
    public void An_open_window_not_entered_offers_the_red_button_and_counts_to_its_end()
    {
        Data.serverTime = W1 + 600;
        var p = OpenRaid(RaidJson());
        Assert.Equal(("37.50%", "button_red", true), (p.hpText!.Text, ButtonLook.NameOf(p.enterBtn!), p.enterBtn!.Interactable));
        // The bar is scaled by the share of health left: 37.5 / 100 = 0.375.
        Assert.Equal(0.375f, p.hpImg!.LocalScale.X, 4);
        p.TickTimer();
        // The window closes 7200 seconds after W1, so about 6600 remain at W1 + 600. Reading the
        // clock again here allows for the seconds that passed during the steps.
        Assert.Equal(Util.ConvertSecondToString3(W1End - Data.serverTime), p.remainTimeText!.Text);
        var row = Assert.Single(Cells<GuildMemberCell>(p.listView));
        Assert.Equal(("12.34%", true, false), (row.dmgCntText!.Text, row.enterRaid!.ActiveSelf, row.enterAllRaid!.ActiveSelf));
        p.OnClickEnterBtn();
        Assert.True(W.WasSent("egr"));
    }

    [Fact]
    public void After_entering_the_button_is_grey_until_the_next_window()
    {
        Data.serverTime = W1 + 600;
        // The entry date lies inside the first window, so that entry uses up this window and not
        // the one starting at W2.
        var p = OpenRaid(RaidJson(entered: 1, date: W1 + 300));
        Assert.Equal(("button_gray", false), (ButtonLook.NameOf(p.enterBtn!), p.enterBtn!.Interactable));
        // Calls the handler directly, past the disabled button, so the handler must refuse by
        // itself with a toast.
        p.OnClickEnterBtn();
        Assert.Contains((VQ_Lang.GetText("uiServerMsg91"), Engine.Color.Red), Toasts);
        Data.serverTime = W2;
        // No new reply arrives: the timer tick alone has to notice the second window and turn the
        // button red again.
        p.TickTimer();
        Assert.Equal(("button_red", true), (ButtonLook.NameOf(p.enterBtn!), p.enterBtn!.Interactable));
    }

    [Theory]
    [InlineData(Day + 3600, W1)]          // before the first window: today's first
    [InlineData(W1End + 1, W2)]           // between windows: the next one today
    [InlineData(W2End + 1, W1 + 86400)]   // after the last: tomorrow's first
    public void While_closed_the_countdown_runs_to_the_next_opening(long now, long target)
    {
        // For the last case now is 1,029,601 and the target 993,600 + 86,400 = 1,080,000, a
        // countdown of 50,399 seconds less whatever the clock ran on during the steps.
        Data.serverTime = now;
        var p = OpenRaid(RaidJson());
        // The server clock runs on by a second each second: read it where the step reads it.
        Assert.InRange(Data.serverTime, now, now + 30);
        p.TickTimer();
        Assert.Equal(VQ_Lang.GetText("uiGuildRaidCalculate") + " " + Util.ConvertSecondToString3(target - Data.serverTime), p.remainTimeText!.Text);
        Assert.Equal("button_gray", ButtonLook.NameOf(p.enterBtn!));
    }

    [Fact]
    public void Window_ends_count_as_open()
    {
        // Asks OpenWindow directly, without a screen or running clock, so the exact borders can be
        // tested. Both the first and the last second belong to the window; one second later there
        // is none.
        var info = NetController.ReadGuildRaidInfo((JsonObject)JsonNode.Parse("{" + RaidJson() + "}")!);
        Assert.Equal((W1, W1End), GuildRaidPanel.OpenWindow(info, W1));
        Assert.Equal((W1, W1End), GuildRaidPanel.OpenWindow(info, W1End));
        Assert.Null(GuildRaidPanel.OpenWindow(info, W1End + 1));
    }

    [Fact]
    public void The_closed_alert_prints_a_dash_for_missing_windows_and_no_windows_never_fault()
    {
        Data.serverTime = Day + 3600;
        var p = OpenRaid(RaidJson());
        p.OnClickEnterBtn();
        // The text has places for three windows. Two are known, so the last pair is filled with
        // dashes; W1 lies 43,200 seconds after Day and prints as 12:00:00.
        Assert.Equal(VQ_Lang.GetText("uiServerMsg89", "12:00:00", "14:00:00", "20:00:00", "22:00:00", "-", "-"), W.Dialog!.Value.Msg);
        W.Layers.PopLayer(false, false);
        Net.OnResGetGuildRaidInfo(Reply(RaidJson(windows: "[]")));
        W.Host.Step(6);
        Assert.Equal(("", false), (p.remainTimeText!.Text, p.enterBtn!.Interactable));
    }

    [Fact]
    public void Without_a_raid_record_the_panel_is_unranked_and_cannot_be_entered()
    {
        // The clock is inside an open window, so the disabled button comes from the missing raid
        // record and not from the time.
        Data.serverTime = W1 + 1;
        var p = OpenRaid(RaidJson(rankInfo: ""));
        Assert.Equal(("", "UNRANK", true, false), (p.hpText!.Text, p.guildRankText!.Text, p.tierIcon!.Grey, p.enterBtn!.Interactable));
        Assert.Equal(VQ_Lang.Format("uiGuildRaidLv", 4, "-"), p.lvText!.Text);
    }

    [Fact]
    public void An_accepted_entry_stores_the_boss_closes_the_tab_and_starts_the_guild_raid()
    {
        Data.serverTime = W1 + 1;
        OpenRaid(RaidJson());
        W.Host.Step(12);
        Net.OnResEnterGuildRaid(Reply("\"lv\":3,\"hp\":37.5"));
        // Level, health and game mode are checked straight after the reply, while the tab's
        // closing is checked after further steps.
        Assert.Equal((3, 37.5, 1, GameMode.GuildRaid), (Data.guildRaidLv, Data.guildRaidHp, Data.guildRaidBalanceVal, Data.gameMode));
        W.Host.Step(20);
        Assert.Null(W.Layers.GetLayer(UIName.GuildLayer));
    }
}
