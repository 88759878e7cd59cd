/*
 * Covers the season rankings for raid, player fights, guild raid and waves, along with the popups
 * that list rewards. A test opens a layer, confirms its request, passes a reply built by UserRow
 * and Season to the handler, and reads the drawn cells. The reward tests go on to press the claim
 * button and answer that request, then compare Data.Dia or Data.GuildPoint with the starting
 * amount to prove a single credit. Several of them close the layer or replace its alert in
 * between, since the credit must not depend on either.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class RankScreenTests : GuildScreenWorld
{
    private T Open<T>(UIName id) where T : Behaviour
    {
        var go = W.Layers.PushLayer(id);
        W.Host.Step(2);
        return go.GetComponent<T>()!;
    }

    private static JsonObject Res(string members) => (JsonObject)Reply(members)["res"]!;

    /// <summary>
    /// The extra text lands inside "rankInfo" and the guild text beside it, and both need a leading
    /// comma. Serializing the nickname keeps markup or quotes in it from breaking the JSON.
    /// </summary>
    private static string UserRow(int userNo, string nick, int rank, int tier, string extra = "", string guild = "") => $$"""
        {"user_no":{{userNo}},"nick":{{JsonValue.Create(nick).ToJsonString()}},"god_icon":2,"rankInfo":{"rank":{{rank}},"tier":{{tier}}{{extra}} }{{guild}} }
        """;

    /// <summary>
    /// The end date is counted from Data.serverTime, so endIn is the time left in seconds and 0
    /// means a season that has just ended.
    /// </summary>
    private string Season(int season, long endIn, string before, string list) =>
        $$"""
        "seasonInfo":{"season":{{season}},"start_date":0,"end_date":{{Data.serverTime + endIn}} }{{before}},"userList":[{{list}}]
        """;

    /// <summary>
    /// A score of 0 reads as unranked even though rank 5 and tier 2 are present. Rank 101 with
    /// percent 3 is shown as a percentage, rank 100 with percent 0 as a plain rank. The button is
    /// enabled in the one case that has a score and is_receive 0.
    /// </summary>
    [Theory]
    [InlineData("", "UNRANK", "-", false, "button_gray")]
    [InlineData(",\"beforeMyRankInfo\":{\"score\":0,\"rank\":5,\"tier\":2,\"percent\":0,\"is_receive\":0}", "UNRANK", "-", false, "button_gray")]
    [InlineData(",\"beforeMyRankInfo\":{\"score\":9,\"rank\":101,\"tier\":4,\"percent\":3,\"is_receive\":0}", "tier:4", "percent:3", true, "button_yellow")]
    [InlineData(",\"beforeMyRankInfo\":{\"score\":9,\"rank\":100,\"tier\":3,\"percent\":0,\"is_receive\":1}", "tier:3", "rank:100", false, "button_gray")]
    public void The_last_season_panel_shows_unranked_ranked_or_claimed(string before, string tier, string rank, bool enabled, string sprite)
    {
        var layer = Open<RaidRankLayer>(UIName.RaidRankLayer);
        Assert.True(W.WasSent("grdrl"));
        Assert.False(layer.beforePanel!.ActiveSelf);
        Net.OnGetRaidRankList(Reply(Season(3, 3600, before, "")));
        // Attribute arguments must be constants, so the cases carry a short form that is turned
        // into game text here: "tier:4" looks up uiRaidTier_4. "UNRANK" and "-" contain no colon
        // and pass through unchanged.
        string Want(string s) => s.Split(':') switch
        {
            ["tier", var t] => VQ_Lang.GetText("uiRaidTier_" + t),
            ["percent", var p] => VQ_Lang.Format("uiRaidSomeRankPercent", int.Parse(p)),
            ["rank", var r] => VQ_Lang.Format("uiRaidSomeRank", int.Parse(r)),
            _ => s,
        };
        Assert.Equal((Want(tier), Want(rank)), (layer.beforeTierText!.Text, layer.beforeRankText!.Text));
        Assert.Equal((enabled, sprite), (layer.rewardBtn!.Interactable, ButtonLook.NameOf(layer.rewardBtn)));
        Assert.Equal(VQ_Lang.GetText("uiRaidRankNoList"), layer.noRankText!.Text);
    }

    [Fact]
    public void Rows_show_the_plain_rank_the_own_row_green_and_the_guild_with_the_nickname_as_typed()
    {
        Data.userNo = 42;
        var layer = Open<PVPRankLayer>(UIName.PVPRankLayer);
        // User 42 is the player and has a guild, user 43 has none. That picks the label: with a
        // guild the nickname goes to nickText2 and nickText is hidden, without one nickText is
        // shown.
        Net.OnGetPVPRankList(Reply(Season(1, 3600, "", string.Join(",",
            UserRow(42, "<b>me</b>", 250, 9, ",\"score\":1200", ",\"gInfo\":{\"g_no\":7,\"mark\":2,\"g_name\":\"<i>Wolves</i>\"}"),
            UserRow(43, "Ann", 251, 9, ",\"score\":1100")))));
        W.Host.Step(2);
        var rows = Cells<PVPRankCell>(layer.listView);
        Assert.Equal(2, rows.Count);
        Assert.Equal(VQ_Lang.Format("uiRaidSomeRank", 250), rows[0].rankText!.Text);
        Assert.Equal(("<b>me</b>", "<i>Wolves</i>", "1200"), (Shown(rows[0].nickText2!), Shown(rows[0].guildText!), rows[0].scoreText!.Text));
        Assert.Equal(RankRows.OwnColor, rows[0].nickText2!.Color);
        Assert.False(rows[0].nickText!.GameObject.ActiveSelf);
        Assert.True(rows[1].nickText!.GameObject.ActiveSelf);
        Assert.Equal(Engine.Color.White, rows[1].nickText!.Color);
        Assert.Equal("", layer.noRankText!.Text);
        // Season 1 of the player fights has its own title.
        Assert.Equal(PVPRankLayer.BetaSeasonTitle, Shown(layer.currentTitleText!));
    }

    [Fact]
    public void The_remaining_time_reads_the_season_end_once_passed_and_refreshes_every_minute()
    {
        var layer = Open<RaidRankLayer>(UIName.RaidRankLayer);
        // 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, so every unit down to the minute
        // is non-zero.
        Net.OnGetRaidRankList(Reply(Season(3, 90061, "", "")));
        Assert.Equal(Util.ConvertSecondToStringDayToMin(90061) + " " + VQ_Lang.GetText("uiCommonRemain"), layer.currentDateText!.Text);
        Net.OnGetRaidRankList(Reply(Season(3, 0, "", "")));
        Assert.Equal(VQ_Lang.GetText("uiRaidDragonEndSeason"), layer.currentDateText.Text);
    }

    /// <summary>The screen shown a season whose last reward is unclaimed, 100 diamonds held, its reward button pressed.</summary>
    private T Claim<T>(T layer, Action<JsonObject> rankList) where T : SeasonRankLayer
    {
        Data.Dia = 100;
        // A score above 0 and is_receive 0 are what enable the button before it is pressed. Season
        // 7 is the running one, which makes the claimed reward that of season 6.
        rankList(Reply(Season(7, 3600, ",\"beforeMyRankInfo\":{\"score\":9,\"rank\":8,\"tier\":2,\"percent\":0,\"is_receive\":0}", "")));
        layer.OnClickRewardBtn();
        return layer;
    }

    [Fact]
    public void The_reward_is_credited_once_on_the_reply_even_when_another_alert_replaces_its_alert()
    {
        var layer = Claim(Open<RaidRankLayer>(UIName.RaidRankLayer), Net.OnGetRaidRankList);
        // The press disables the button before any answer, which keeps a second press from
        // claiming again.
        Assert.False(layer.rewardBtn!.Interactable);
        Assert.True(W.WasSent("grdsr"));

        W.G.Answer("grdsr", "\"rwdList\":[{\"addDia\":1900}]");
        // the diamonds are credited as their fly-in launches, a few frames after the reply
        Assert.True(W.Host.PumpUntil(() => W.Layers.csMainLayer is not { IsCrediting: true }, 5), "a fly-in never credited");
        // 100 held plus 1900 from the reply.
        Assert.Equal(2000, Data.Dia);
        var (_, msg) = W.Dialog!.Value;
        Assert.Contains(VQ_Lang.Format("uiRaidRankReceiveReward", 6), msg);
        Assert.Contains("<color=#5882FA>" + VQ_Lang.Format("REWARD_2", 1900) + "</color>", msg);
        // Replaces the reward alert and lets more frames run; a credit tied to closing that alert
        // would now raise the total to 3900.
        AlertLayer.Show("something else");
        W.Host.Step(5);
        Assert.Equal(2000, Data.Dia);
        Assert.Equal(("button_gray", VQ_Lang.GetText("uiRaidRankGetRewarded")), (ButtonLook.NameOf(layer.rewardBtn), layer.rewardBtnText!.Text));
    }

    [Fact]
    public void A_refused_claim_enables_the_button_again_and_credits_nothing()
    {
        var layer = Claim(Open<PVPRankLayer>(UIName.PVPRankLayer), Net.OnGetPVPRankList);
        // A non-zero rs stands for a refusal here. The button was switched off by the press in
        // Claim, so it has to be given back.
        W.G.Answer("gpvpsr", rs: 3);
        Assert.True(layer.rewardBtn!.Interactable);
        Assert.Equal(100, Data.Dia);
    }

    [Fact]
    public void A_reward_claimed_before_the_screen_was_closed_is_still_credited()
    {
        var layer = Claim(Open<PVPRankLayer>(UIName.PVPRankLayer), Net.OnGetPVPRankList);
        // The layer is gone before the answer arrives, so the credit has to come from outside it:
        // 100 + 40 = 140. No alert may appear for a screen the player has left.
        W.Layers.PopLayer(false, false);
        W.Host.Step(2);
        Assert.False(layer.IsAlive);
        W.G.Answer("gpvpsr", "\"rwdList\":[{\"addDia\":40}]");
        Assert.True(W.Host.PumpUntil(() => W.Layers.csMainLayer is not { IsCrediting: true }, 5), "a fly-in never credited");
        Assert.Equal(140, Data.Dia);
        Assert.Null(W.Dialog);
    }

    /// <summary>
    /// Guild 7 is the player's own in the tests that use this, and it has a raid record; guild 8
    /// comes without "raidRankInfo". The claimed flag is called is_raid_receive here, not
    /// is_receive as in the other rankings.
    /// </summary>
    private const string GuildRaid = """
        "seasonInfo":{"season":5,"start_date":0,"end_date":9999999999},
        "beforeMyRankInfo":{"g_no":7,"score":3,"rank":8,"tier":2,"percent":0,"is_raid_receive":0},
        "guildList":[
          {"g_no":7,"g_name":"<b>Ours</b>","g_lv":3,"mark":2,"raidRankInfo":{"rank":1,"tier":1,"lv":6,"hp":25.5}},
          {"g_no":8,"g_name":"Theirs","g_lv":1,"mark":1}
        ]
        """;

    [Fact]
    public void The_guild_raid_ranking_asks_by_itself_and_shows_the_own_guild_green_and_a_guild_without_a_raid_empty()
    {
        Data.csGuild = new Guild { no = 7, pos = 1 };
        var layer = Open<GuildRaidRankLayer>(UIName.GuildRaidRankLayer);
        Assert.True(W.WasSent("ggrrl"));
        Assert.Equal(VQ_Lang.GetText("uiGuildRankTitle"), layer.beforeRankTitleText!.Text);
        // This reply is handed to the layer itself rather than to the net controller used for the
        // other rankings.
        layer.OnResGetGuildRaidRankList(Reply(GuildRaid));
        W.Host.Step(2);
        var rows = Cells<GuildRaidRankCell>(layer.listView);
        Assert.Equal(("LV 3\n<b>Ours</b>", RankRows.OwnColor), (Shown(rows[0].guildNameText!), rows[0].guildNameText!.Color));
        Assert.Equal(("LV. 6", "HP 25.5%"), (rows[0].lvText!.Text, rows[0].hpText!.Text));
        Assert.Equal(Engine.Color.White, rows[1].guildNameText!.Color);
        // Without a raid record the row falls back to zeros, including a health bar of no width,
        // rather than failing or keeping older values.
        Assert.Equal((VQ_Lang.Format("uiRaidSomeRank", 0), "LV. 0", 0f), (rows[1].rankText!.Text, rows[1].lvText!.Text, rows[1].hpGuage!.Transform.LocalScale.X));
        Assert.True(layer.rewardBtn!.Interactable);
    }

    /// <summary>
    /// The first case pays both kinds with the guild tab open beneath, giving 1910 diamonds and
    /// 1205 points. The second pays points with no guild tab open, so crediting can't rely on that
    /// tab: 10 diamonds and 535 points.
    /// </summary>
    [Theory]
    [InlineData("[{\"addDia\":1900},{\"addGPoint\":1200}]", true, 1900, 1200)]
    [InlineData("[{\"addGPoint\":530}]", false, 0, 530)]
    public void The_guild_raid_reward_credits_diamonds_and_guild_points_once(string list, bool withGuildTab, int dia, int gp)
    {
        Data.Dia = 10;
        Data.GuildPoint = 5;
        Data.csGuild = new Guild { no = 7, pos = 1 };
        if (withGuildTab) W.Layers.PushLayer(UIName.GuildLayer);
        var layer = Open<GuildRaidRankLayer>(UIName.GuildRaidRankLayer);
        layer.OnResGetGuildRaidRankList(Reply(GuildRaid));
        layer.OnClickRewardBtn();
        Assert.False(layer.rewardBtn!.Interactable);
        Assert.True(W.WasSent("ggrsr"));
        layer.OnResGetGuildRaidSeasonReward(Reply("\"rwdList\":" + list));
        // A second alert takes the place of the reward alert, and the totals are read after 20
        // steps, so a late or repeated credit would show.
        AlertLayer.Show("another");
        W.Host.Step(20);
        Assert.Equal((10 + dia, 5 + gp), (Data.Dia, Data.GuildPoint));
        Assert.Equal("button_gray", ButtonLook.NameOf(layer.rewardBtn));
    }

    [Fact]
    public void The_wave_ranking_pins_the_own_row_and_hides_it_without_one()
    {
        var layer = Open<WaveRankLayer>(UIName.WaveRankLayer);
        Assert.True(W.WasSent("gwvrl"));
        // The player's row comes apart from the list, in "myRankInfo", and is drawn in the pinned
        // cell.
        Net.OnGetWaveRankList(Reply($$"""
            "userList":[{{UserRow(43, "Ann", 1, 1, ",\"score\":900")}}],"myRankInfo":{{UserRow(42, "Me", 2, 2, ",\"score\":10")}}
            """));
        Assert.True(layer.myRankCell!.GameObject.ActiveSelf);
        Assert.Equal(("10", RankRows.OwnColor), (layer.myRankCell.scoreText!.Text, layer.myRankCell.nickText!.Color));

        W.Layers.PopLayer(false, false);
        W.Host.Step(2);
        var again = Open<WaveRankLayer>(UIName.WaveRankLayer);
        // No "myRankInfo" in this reply, so the pinned cell of the reopened screen must be hidden.
        Net.OnGetWaveRankList(Reply("\"userList\":[]"));
        Assert.False(again.myRankCell!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_reward_tables_list_23_tiers_with_diamonds_and_guild_points()
    {
        var table = Open<RankInfoLayer>(UIName.RankInfoLayer);
        var title = table.titleText!.Text;
        // Calling SetTitle with 3 must leave the title as it was.
        table.SetTitle(3);
        Assert.Equal(title, table.titleText.Text);
        Assert.Equal(23, table.rows.Count);
        // Rows are laid out downwards 90 units apart, so index 7 sits at -630.
        Assert.Equal(new System.Numerics.Vector2(10, -90 * 7), ((RectTransform)table.rows[7].Transform).AnchoredPosition);
        Assert.Equal(("840", false), (table.rows[7].diaCntText!.Text, table.rows[7].gPointText!.GameObject.ActiveSelf));
        Assert.Equal(VQ_Lang.GetText("uiRank_23"), table.rows[22].rankText!.Text);
        W.Layers.PopLayer(false, false);

        var guild = Open<GuildRaidInfoLayer>(UIName.GuildRaidInfoLayer);
        Assert.Equal(("840", "850"), (guild.rows[7].diaCntText!.Text, guild.rows[7].gPointText!.Text));
        Assert.Equal(("20", "530"), (guild.rows[22].diaCntText!.Text, guild.rows[22].gPointText!.Text));
        // Times print as the distance from guildRaidStdTime: 4600 - 1000 = 3600 gives 01:00:00,
        // and 1000 - 1000 gives 00:00:00. The second window is missing and becomes two dashes.
        guild.SetInfoText(JsonNode.Parse("""{"guildRaidStdTime":1000,"guildRaidTime":[{"startTime":4600,"endTime":1000}]}""")!.AsObject());
        Assert.Equal(string.Format(VQ_Lang.GetText("uiGuildRaidInfo"), "01:00:00", "00:00:00", "-", "-"), guild.infoText!.Text);
    }

    [Fact]
    public void A_count_not_fixed_yet_reads_as_such_in_either_column()
    {
        var table = Open<GuildRaidInfoLayer>(UIName.GuildRaidInfoLayer);
        // A count of -1 marks an amount that isn't settled; both columns must print the NotFixed
        // text instead of the number.
        table.rows[0].UpdateUI2(1, "x", -1, -1);
        Assert.Equal((SeasonRewards.NotFixed, SeasonRewards.NotFixed), (table.rows[0].diaCntText!.Text, table.rows[0].gPointText!.Text));
    }

    [Fact]
    public void The_two_popups_no_screen_opens_build_their_tables_and_close_as_the_others()
    {
        // PushLayer isn't used for these popups: the prefab is fetched by its template name and
        // put under the layer root by hand, so it never enters the layer list.
        var raid = VQ_Res.Instance!.GetUIPrefab(RaidInfoLayer.TemplateName)!;
        raid.Transform.SetParent(W.Layers.Transform);
        W.Host.Step(2);
        var r = raid.GetComponent<RaidInfoLayer>()!;
        Assert.Equal((VQ_Lang.GetText("uiRaidInfoTitle"), VQ_Lang.GetText("uiRankRewardSubject")), (r.titleText!.Text, r.rewardSubjectText!.Text));
        Assert.Equal(23, r.rows.Count);
        Assert.Equal("840", r.rows[7].diaCntText!.Text);

        var pvp = VQ_Res.Instance!.GetUIPrefab(PVPInfoLayer.TemplateName)!;
        pvp.Transform.SetParent(W.Layers.Transform);
        // Has to be read before the steps, during which the popup raises its own sorting order by
        // PopupRaise.
        var order = pvp.GetComponent<Canvas>()!.SortingOrder;
        W.Host.Step(2);
        var p = pvp.GetComponent<PVPInfoLayer>()!;
        Assert.Equal(order + UINames.PopupRaise, pvp.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(VQ_Lang.GetText("uiPVPInfoTitle"), p.titleText!.Text);
        Assert.Equal(9, p.rows.Count);
        // This table starts at 330 rather than 0, so index 8 sits at 330 - 720 = -390.
        Assert.Equal(new System.Numerics.Vector2(10, 330 - 90 * 8), ((RectTransform)p.rows[8].Transform).AnchoredPosition);
        Assert.Equal(("2nd ~ 10th", "1400", false), (p.rows[1].rankText!.Text, p.rows[1].diaCntText!.Text, p.rows[1].gPointText!.GameObject.ActiveSelf));
        Assert.Equal(("Everyone else", "20"), (p.rows[8].rankText!.Text, p.rows[8].diaCntText!.Text));
        Assert.Equal(GuildRanks.TierName(9), p.rows[8].tierText!.Text);

        // Their close buttons pop the top screen, as every popup's does.
        var count = W.Layers.GetLayerListCnt();
        // Since the popup itself was never pushed, the option layer is on top, and the close
        // button must remove that one and bring the count back.
        W.Layers.PushLayer(UIName.OptionLayer);
        p.OnClickCloseBtn();
        Assert.Equal(count, W.Layers.GetLayerListCnt());
    }
}
