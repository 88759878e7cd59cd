/*
 * Checks the screens of a guild the player belongs to: the card with its member list, the settings
 * popup, the position popup and the list of applicants. Each class opens its layer with an Open or
 * ShowCard helper that first stores the player's own record in Data. Clicks are made by calling
 * the layer's handlers, and the fields sent are read back from the recorded requests. Server
 * answers are handed directly to the handlers of Net, which update Data and the open layer.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class GuildCardTests : GuildScreenWorld
{
    /// <summary>
    /// Opens the tab and answers its request with guild 5. The text in gInfoExtra goes straight
    /// behind the last field of gInfo, so it must begin with a comma; members replaces both default
    /// rows when it is not empty.
    /// </summary>
    private GuildLayer ShowCard(string gInfoExtra = "", string members = "")
    {
        // Member 42 in the default rows is thereby the player; the card tells the own row from the
        // others by this number.
        Data.userNo = 42;
        var tab = OpenGuildTab();
        Net.OnGetGuildInfo(Reply($$"""
            "gInfo":{"g_no":5,"g_name":"<b>Wolves</b>","g_lv":2,"g_exp":30,"mark":3,"mb_cnt":2,"maxMBCnt":30,"notice":"<color=red>hi</color>","pos":1{{gInfoExtra}}},
            "members":[{{(members.Length > 0 ? members : MemberJson(42, "me", 1) + "," + MemberJson(43, "<i>you</i>", 5, login: 1_000_000 - 7200))}}]
            """));
        W.Host.Step(2);
        return tab;
    }

    [Fact]
    public void The_card_shows_the_guild_as_typed_its_gauge_and_an_unranked_tier_in_grey()
    {
        var tab = ShowCard();
        var card = tab.csGuildInfoPanel!;
        Assert.True(tab.tabBtns[2]!.GameObject.ActiveSelf);
        // The names hold markup on purpose. Shown returns what is visible, so a tag that was
        // obeyed and not printed would be missing from the text.
        Assert.Equal(("<b>Wolves</b>", "<color=red>hi</color>"), (Shown(card.guildNameText!), Shown(card.guildDescText!)));
        Assert.Equal("2/30", card.memberCntText!.Text);
        // Level 2 ends at floor(2^3 x 10 / 6 + 2 x 50 / 6) = 30 experience.
        int total = 30;
        Assert.Equal($"2 (30/{total})", card.lvText!.Text);
        Assert.Equal(30f / total, card.lvGageRectTr!.LocalScale.X, 4);
        // The default reply has no raidRankInfo, and a guild without it counts as unranked.
        Assert.Equal(("UNRANK", true), (card.raidRankText!.Text, card.raidRankIcon!.Grey));
        // The player joined this guild meanwhile: the own record is taken from the card.
        Assert.Equal((5, 1, 3, 2), (Data.csGuild!.no, Data.csGuild.pos, Data.csGuild.mark, Data.csGuild.lv));
    }

    [Fact]
    public void A_ranked_guild_shows_its_tier_name_and_icon_in_colour()
    {
        var card = ShowCard(""","raidRankInfo":{"rank":3,"tier":4,"lv":2,"hp":50}""").csGuildInfoPanel!;
        Assert.Equal((VQ_Lang.GetText("uiRaidTier_4"), false), (card.raidRankText!.Text, card.raidRankIcon!.Grey));
    }

    [Fact]
    public void The_own_row_is_green_without_a_login_time_and_the_others_say_how_long_ago()
    {
        var rows = Cells<GuildMemberCell>(ShowCard().csGuildInfoPanel!.listView);
        Assert.Equal((GuildMemberCell.OwnColor, ""), (rows[0].nickText!.Color, rows[0].loginDateText!.Text));
        Assert.Equal((Color.White, "<i>you</i>"), (rows[1].nickText!.Color, Shown(rows[1].nickText!)));
        // The second member logged in at 1,000,000 - 7200 and the server time is 1,000,000, so the
        // row reports 7200 seconds.
        Assert.Equal(Util.ConvertLatelyConnectTime(7200), rows[1].loginDateText!.Text);
        Assert.True(rows[1].enterAllRaid!.ActiveSelf);
        Assert.False(rows[1].enterRaid!.ActiveSelf);
    }

    // The nickname column is 260 wide, at 26 units a size. On the test host a letter is 0.55 of the size
    // wide: the 22 letters of a name shown with its tags as typed need 314.6 at 26, and fit at 21 (254.1;
    // 22 would need 266.2); a short name keeps the row's size.
    [Fact]
    public void A_long_nickname_keeps_to_its_column_and_a_short_one_keeps_its_size()
    {
        // The long name belongs to member 43, so the row that must shrink is not the player's own.
        var rows = Cells<GuildMemberCell>(ShowCard(members: MemberJson(42, "Al", 1) + "," + MemberJson(43, "<color=red>Ben</color>", 5)).csGuildInfoPanel!.listView);
        var (shortNick, longNick) = (rows[0].nickText!, rows[1].nickText!);
        Assert.Equal((260f, 26f), (shortNick.RectTransform.Size.X, shortNick.FontSize));
        Assert.Equal((21f, false), (longNick.FontSize, longNick.Wrap));
    }

    /// <summary>
    /// Experience above the total is held at 1 and negative experience at 0. A total of 0 gives 0,
    /// so 5 of 0 does not divide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0f)]
    [InlineData(50, 100, 0.5f)]
    [InlineData(100, 100, 1f)]
    [InlineData(250, 100, 1f)]
    [InlineData(-5, 100, 0f)]
    public void The_gauge_is_the_share_of_the_level_clamped(int exp, int total, float fill) =>
        Assert.Equal(fill, GuildInfoPanel.GaugeOf(exp, total));

    /// <summary>
    /// Zero and negative damage read 0% without decimals; above that the share is rounded to two
    /// places, so 7 becomes 7.00%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(-1f, "0%")]
    [InlineData(12.345f, "12.35%")]
    [InlineData(7f, "7.00%")]
    public void A_raid_damage_share_has_two_decimals_or_reads_0(float dmg, string text) =>
        Assert.Equal(text, GuildMemberCell.DamageText(dmg));

    [Fact]
    public void A_card_reply_that_cannot_be_read_changes_nothing()
    {
        Data.csGuild = new Guild { no = 3, name = "kept" };
        var tab = OpenGuildTab();
        // The guild number is a word where a number is expected, so reading the reply fails.
        // Result -3 is reported in a dialog, and neither the stored guild nor the panel may have
        // been touched by then.
        Net.OnGetGuildInfo(Reply("\"gInfo\":{\"g_no\":\"five\"},\"members\":[]"));
        Assert.Equal(-3, W.Dialog!.Value.Res);
        Assert.Equal((3, "kept"), (Data.csGuild.no, Data.csGuild.name));
        Assert.False(tab.guildInfoPanel!.ActiveSelf);
    }
}

public sealed class GuildSettingsTests : GuildScreenWorld
{
    /// <summary>
    /// Stores a guild with both join switches off and then opens the popup, which takes its
    /// starting values from that record. The wave argument is the value that the popup falls back
    /// on.
    /// </summary>
    private GuildEditLayer Open(int lv = 3, int wave = 40)
    {
        Data.csGuild = new Guild { no = 5, lv = lv, mark = 2, waveCond = wave, isJoin = false, isAutoJoin = false, notice = "hi", pos = 1 };
        var l = W.Layers.PushLayer(UIName.GuildEditLayer).GetComponent<GuildEditLayer>()!;
        W.Host.Step();
        return l;
    }

    /// <summary>
    /// Empty, non-numeric, zero and negative input all give way to the stored 40, which is also
    /// written back into the field. The text 05 is valid and is sent as 5, while the field keeps
    /// what was typed.
    /// </summary>
    [Theory]
    [InlineData("", "40", "40")]
    [InlineData("abc", "40", "40")]
    [InlineData("0", "40", "40")]
    [InlineData("-3", "40", "40")]
    [InlineData("05", "5", "05")]
    public void The_wave_condition_sent_is_the_typed_positive_number_or_the_stored_one(string typed, string sent, string fieldAfter)
    {
        var l = Open();
        l.waveCondInputField!.Text = typed;
        l.OnClickEditBtn();
        var fields = W.LastSent("eg");
        Assert.Equal(sent, fields.First(f => f.Key == "waveCond").Value);
        Assert.Equal(fieldAfter, l.waveCondInputField.Text);
    }

    [Fact]
    public void Auto_join_turns_join_on_and_join_off_leaves_auto_join()
    {
        var l = Open();
        l.OnClickIsAutoJoinBtn();
        Assert.Equal((true, true), (l.isJoin, l.isAutoJoin));
        Assert.True(l.isJoinImg!.GameObject.ActiveSelf);
        // The link works in one direction only: auto-join needed join and switched it on, but
        // switching join off leaves auto-join set. The request then carries 0 and 1.
        l.OnClickIsJoinBtn();
        Assert.Equal((false, true), (l.isJoin, l.isAutoJoin));
        l.OnClickEditBtn();
        Assert.Equal([new("notice", "hi"), new("mark", "2"), new("waveCond", "40"), new("isJoin", "0"), new("isAutoJoin", "1")], W.LastSent("eg"));
    }

    [Fact]
    public void A_mark_above_the_guilds_level_or_without_a_row_cannot_be_picked()
    {
        // Mark 5 needs level 2 and mark 6 level 5, so a level 3 guild may pick 5 but not 6, and
        // mark 9 has no row in the table. The label and check arrays start at 0, so mark 6 is at
        // index 5.
        var l = Open(lv: 3);
        Assert.Equal("LV 5", l.lvText[5]!.Text);
        Assert.False(l.lvText[0]!.GameObject.ActiveSelf);
        l.OnClickMarkBtn(6);
        // A refused pick keeps the earlier choice, here the guild's own mark 2.
        Assert.Equal(2, l.markNo);
        l.OnClickMarkBtn(9);
        Assert.Equal(2, l.markNo);
        l.OnClickMarkBtn(5);
        Assert.Equal(5, l.markNo);
        Assert.True(l.chkObjs[4]!.ActiveSelf);
        Assert.False(l.chkObjs[1]!.ActiveSelf);
    }

    [Fact]
    public void Accepted_settings_are_stored_as_the_server_answers_them()
    {
        Open();
        // The mark, join switch, wave and notice differ from what Open stored, so a value kept
        // from before would show.
        Net.OnResEditGuild(Reply("\"mark\":4,\"isJoin\":1,\"isAutoJoin\":0,\"waveCond\":7,\"notice\":\"new\""));
        var g = Data.csGuild!;
        Assert.Equal((4, true, false, 7, "new"), (g.mark, g.isJoin, g.isAutoJoin, g.waveCond, g.notice));
    }
}

public sealed class GuildPositionTests : GuildScreenWorld
{
    /// <summary>
    /// InitData names the member, 77, and the position held now; UpdateUI must follow it, since the
    /// buttons and the check mark depend on both positions.
    /// </summary>
    private GuildPosLayer Open(int myPos, int targetPos)
    {
        Data.csGuild = new Guild { no = 5, pos = myPos };
        var l = W.Layers.PushLayer(UIName.GuildPosLayer).GetComponent<GuildPosLayer>()!;
        W.Host.Step();
        l.InitData(77, targetPos);
        l.UpdateUI();
        return l;
    }

    [Fact]
    public void A_sub_master_cannot_give_position_2_and_is_stopped_when_it_is_still_chosen()
    {
        var l = Open(myPos: 2, targetPos: 2);
        Assert.Equal(("button_gray", false), (ButtonLook.NameOf(l.posBtn2!), l.posBtn2!.Interactable));
        // Position 2 is the first that can be chosen, so the check marks are indexed by position
        // less 2.
        Assert.True(l.chk[0]!.ActiveSelf);
        // Calling the handler goes past the disabled button. This leaves position 2 chosen, so the
        // change button has to make its own check.
        l.OnClickPosBtn(2);
        l.OnClickChangeBtn();
        Assert.Equal(VQ_Lang.GetText("uiServerMsg87"), W.Dialog!.Value.Msg);
        // The condition is never true, so this just lets 0.2 seconds pass in which a wrongly sent
        // request would be recorded.
        W.Host.PumpUntil(() => false, 0.2);
        Assert.DoesNotContain(W.Handler.Requests, r => r.Field("aKey") == "spos");
        l.OnClickPosBtn(4);
        l.OnClickChangeBtn();
        Assert.Equal([new("tun", "77"), new("pos", "4")], W.LastSent("spos"));
    }

    [Fact]
    public void The_master_may_give_position_2_and_sends_even_the_current_position()
    {
        var l = Open(myPos: 1, targetPos: 3);
        Assert.True(l.posBtn2!.Interactable);
        Assert.True(l.chk[1]!.ActiveSelf);
        // Nothing was picked, so the member's current position 3 is what goes out; an unchanged
        // choice is not held back.
        l.OnClickChangeBtn();
        Assert.Equal([new("tun", "77"), new("pos", "3")], W.LastSent("spos"));
    }
}

public sealed class GuildApplicantTests : GuildScreenWorld
{
    [Fact]
    public void Applicants_show_rank_and_wave_and_an_empty_list_its_text()
    {
        var tab = OpenGuildTab();
        // The applicants are asked for when their tab is chosen, so the request gsul has to exist
        // before a reply is given.
        tab.OnClickTabBtn(4);
        W.Host.Step(2);
        Assert.True(W.WasSent("gsul"));
        var panel = tab.csGuildSignupPanel!;
        Net.OnResGetSignUpList(Reply("""
            "userList":[{"user_no":9,"nick":"<b>new</b>","god_icon":2,"rankInfo":{"rank":12},"best_wave":340}]
            """));
        W.Host.Step();
        var row = Assert.Single(Cells<GuildSignupCell>(panel.listView));
        Assert.Equal(("<b>new</b>", "Wave\n340", VQ_Lang.Format("uiRaidSomeRank", 12)), (Shown(row.nickText!), row.waveText!.Text, row.rankText!.Text));
        Assert.False(panel.noText!.GameObject.ActiveSelf);
        row.OnClickAcceptBtn(NetController.ApplicantAccept);
        Assert.Equal([new("tuNo", "9"), new("acType", "1")], W.LastSent("ssua"));
        // This reply has no userList at all. It has to count as an empty list: the old row goes
        // and the text for no applicants appears.
        Net.OnResGetSignUpList(Reply());
        Assert.True(panel.noText.GameObject.ActiveSelf);
        Assert.Empty(Cells<GuildSignupCell>(panel.listView));
    }
}
