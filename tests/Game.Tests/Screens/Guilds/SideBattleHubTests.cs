/*
 * Drives the side battle hub through the same steps as the running game: OpenHub pushes
 * SubBattleLayer, waits for its "gsbi" request and answers it with a reply that HubReply builds.
 * The tests then read the widgets of the layer or call its click handlers, and look in W for
 * requests, toasts and layers. Best wave, server time and game mode live in the shared Data, so a
 * test that changes one of them changes what the hub shows. The countdowns advance as the host is
 * stepped.
 */
using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class SideBattleHubTests : GuildScreenWorld
{
    /// <summary>
    /// The charge dates are written relative to this value, and the expected countdowns hold only
    /// while the hub's clock reads about the same: a date of Now - 600 with a charge time of 3600
    /// leaves 3000 seconds, shown as "50:00".
    /// </summary>
    private const long Now = 1_000_000;

    /// <summary>
    /// Builds the members of a reply without the enclosing braces. The defaults give full raid and
    /// player fight tickets, so a test names only what it changes. The rank parts are passed as raw
    /// text because some cases leave a member out or give it the wrong type. The blanks between
    /// closing braces keep those of the JSON apart from the doubled ones that end an interpolation.
    /// </summary>
    private static string HubReply(int raidTickets = 8, long raidDate = Now, int today = 3, int todayTickets = 2, int pvpTickets = 8,
        long pvpDate = Now, int pvpSeason = 4, string raidRank = "\"rank\":12,\"tier\":3,\"percent\":0", string pvpRank = "\"rank\":101,\"tier\":9,\"percent\":37") => $$"""
        "raidDragon":{"curTicket":{{raidTickets}},"curTicketDate":{{raidDate}},"chargeTime":3600,"lv":7,"seasonInfo":{"season":3},"rankInfo":{"x":0,{{raidRank}} } },
        "pveToday":{"ticket":{{todayTickets}},"lv":5,"today":{{today}}},
        "pvp5VS5":{"curTicket":{{pvpTickets}},"curTicketDate":{{pvpDate}},"chargeTime":1800,"seasonInfo":{"season":{{pvpSeason}} },"rankInfo":{"score":1040,{{pvpRank}} } }
        """;

    /// <summary>
    /// The frames have to stay hidden until the reply is in, hence the check on the PVE frame
    /// between the request and the answer. The last step lets the hub run once with the new values
    /// before a test reads it.
    /// </summary>
    private SubBattleLayer OpenHub(int bestWave, string reply)
    {
        Data.BestWave = bestWave;
        var go = W.Layers.PushLayer(UIName.SubBattleLayer);
        W.Host.Step(2);
        Assert.True(W.WasSent("gsbi"));
        var hub = go.GetComponent<SubBattleLayer>()!;
        Assert.False(hub.bgFramePVE!.ActiveSelf);
        Net.OnSubBattleInfo(Reply(reply));
        W.Host.Step(1);
        return hub;
    }

    /// <summary>
    /// Counts the request made on opening as well, so two timer requests bring this to 3.
    /// </summary>
    private int GsbiSent => W.Handler.Requests.Count(r => r.Field("aKey") == "gsbi");

    [Fact]
    public void The_reply_fills_all_three_frames_with_levels_tiers_ranks_and_tickets()
    {
        // Only the raid is below eight tickets, so only its countdown runs. It began 600 seconds
        // ago and has 3000 of its 3600 left.
        var hub = OpenHub(250, HubReply(raidTickets: 7, raidDate: Now - 600, pvpSeason: 1));
        Assert.True(hub.bgFramePVE!.ActiveSelf && hub.bgFrameToday!.ActiveSelf && hub.bgFramePVP!.ActiveSelf);
        Assert.Equal("DRAGON LV. 7", hub.dragonLvText!.Text);
        Assert.Equal(VQ_Lang.Format("uiSeasonValue", 3), hub.seasonText!.Text);
        Assert.Equal(VQ_Lang.GetText("uiRaidTier_3"), hub.tierText!.Text);
        Assert.Equal(VQ_Lang.Format("uiRaidSomeRank", 12), hub.myRankText!.Text);
        Assert.Equal("WED LV. 5", hub.todayLvText!.Text);
        // Rank 101 lies outside the first hundred and is shown by its percentage, unlike the
        // raid's rank 12 above.
        Assert.Equal(VQ_Lang.Format("uiRaidSomeRankPercent", 37), hub.myRankTextPVP!.Text);
        Assert.Equal("SCORE: 1040", Shown(hub.myScorePVP!));
        // The reply also writes the player's tier and score into the shared god data.
        Assert.Equal((9, 1040), (Data.csGod!.myTier, Data.csGod.myScore));
        // Season 1 of the player fights shows the beta badge instead of the season.
        Assert.True(hub.betaBoxPVP!.ActiveSelf);
        Assert.False(hub.seasonTextPVP!.GameObject.ActiveSelf);
        // Seven tickets count down to the next one; eight are full.
        Assert.Equal(("x7", "50:00"), (hub.ticketCnt!.Text, hub.remainTimeText!.Text));
        Assert.Equal(("x8", "FULL"), (hub.ticketCntPVP!.Text, hub.remainTimeTextPVP!.Text));
        Assert.Equal(["button_red", "button_red", "button_red"], new[] { hub.enterBtn!, hub.enterBtnToday!, hub.enterBtnPVP! }.Select(b => ButtonLook.NameOf(b)));
    }

    /// <summary>
    /// Ranks 1 to 100 show the number, even with a fractional percent. Beyond 100 a whole percent
    /// uses the localized text and a fractional one the plain "Top 3.5%"; a percent that is no
    /// number reads as 0. Rank 0 and a missing rank both give UNRANK, whatever the percent says.
    /// </summary>
    [Theory]
    [InlineData("\"rank\":100,\"tier\":3,\"percent\":1", "some:100")]
    [InlineData("\"rank\":101,\"tier\":4,\"percent\":3", "percent:3")]
    [InlineData("\"rank\":0,\"tier\":23,\"percent\":100", "UNRANK")]
    [InlineData("\"tier\":23,\"percent\":100", "UNRANK")]
    [InlineData("\"rank\":12,\"tier\":3,\"percent\":0.5", "some:12")]
    [InlineData("\"rank\":400,\"tier\":6,\"percent\":3.5", "Top 3.5%")]
    [InlineData("\"rank\":400,\"tier\":6,\"percent\":\"x\"", "Top 0%")]
    public void The_rank_text_follows_the_rank_rule(string rankInfo, string expected)
    {
        var hub = OpenHub(250, HubReply(raidRank: rankInfo, pvpRank: rankInfo));
        var want = expected switch
        {
            "some:100" => VQ_Lang.Format("uiRaidSomeRank", 100),
            "some:12" => VQ_Lang.Format("uiRaidSomeRank", 12),
            "percent:3" => VQ_Lang.Format("uiRaidSomeRankPercent", 3),
            "Top 3.5%" or "Top 0%" => expected,
            _ => "UNRANK",
        };
        Assert.Equal((want, want), (hub.myRankText!.Text, hub.myRankTextPVP!.Text));
    }

    [Fact]
    public void A_weekday_outside_the_week_keeps_the_old_level_text_and_still_shows_the_frame()
    {
        // Both replies carry level 5, so the kept "WED" is what proves that the text was not
        // rewritten for weekday 7.
        var hub = OpenHub(250, HubReply(today: 3));
        Net.OnSubBattleInfo(Reply(HubReply(today: 7)));
        Assert.Equal("WED LV. 5", hub.todayLvText!.Text);
        Assert.True(hub.bgFrameToday!.ActiveSelf);
    }

    /// <summary>
    /// The raid's unlock wave is pinned exactly, locked at 14 and open at 15. The today mode opens
    /// somewhere above 15 and by 60, the player fight above 60 and by 200.
    /// </summary>
    [Theory]
    [InlineData(14, true, true, true)]
    [InlineData(15, false, true, true)]
    [InlineData(60, false, false, true)]
    [InlineData(200, false, false, false)]
    public void Each_frame_shows_its_lock_until_the_best_wave_reaches_its_unlock_wave(int best, bool raidLocked, bool todayLocked, bool pvpLocked)
    {
        var hub = OpenHub(best, HubReply());
        Assert.Equal((raidLocked, !raidLocked), (hub.enterLockBtn!.GameObject.ActiveSelf, hub.enterBtn!.GameObject.ActiveSelf));
        Assert.Equal((todayLocked, !todayLocked), (hub.enterLockBtnToday!.GameObject.ActiveSelf, hub.enterBtnToday!.GameObject.ActiveSelf));
        Assert.Equal((pvpLocked, !pvpLocked), (hub.enterLockBtnPVP!.GameObject.ActiveSelf, hub.enterBtnPVP!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_enter_buttons_refuse_a_locked_mode_and_a_mode_without_tickets_with_red_toasts()
    {
        // Four presses are made in two states. At wave 14 the raid is locked, which gives the
        // first toast; at wave 250 all three modes are open but have no tickets.
        var hub = OpenHub(14, HubReply(raidTickets: 0, todayTickets: 0, pvpTickets: 0, raidDate: Now, pvpDate: Now));
        hub.OnClickRaidEnterBtn();
        Data.BestWave = 250;
        // Called directly so that the raised best wave reaches the locks and button colours before
        // the next presses.
        hub.RemainTicketTimer();
        // Unlocked with no tickets: grey icons and grey enter buttons that still press, and refuse.
        Assert.Equal(["button_gray", "button_gray", "button_gray"], new[] { hub.enterBtn!, hub.enterBtnToday!, hub.enterBtnPVP! }.Select(b => ButtonLook.NameOf(b)));
        Assert.True(hub.ticketImg!.Grey && hub.ticketImgToday!.Grey && hub.ticketImgPVP!.Grey);
        hub.OnClickRaidEnterBtn();
        hub.OnClickTodayEnterBtn();
        hub.OnClickPVPEnterBtn();
        // The player fight's refusal is the raid's text, still showing: the repeat is merged into it.
        Assert.Equal(
            new[] { "uiServerMsg62", "uiServerMsg58", "uiServerMsg64" }.Select(k => (VQ_Lang.GetText(k), Color.Red)),
            Toasts);
        Assert.False(W.WasSent("erd"));
        Assert.False(W.WasSent("epvetdy"));
        Assert.Null(W.Layers.GetLayer(UIName.PVPTargetLayer));
    }

    [Fact]
    public void Entering_with_tickets_sends_the_entry_and_an_accepted_entry_closes_the_hub_into_the_mode()
    {
        var hub = OpenHub(250, HubReply());
        // Starts on another tab so that the return to tab 0 after the entry can be seen.
        W.Layers.csUIBtnLayer!.TabNo = 4;
        hub.OnClickTodayEnterBtn();
        // The weekday sent is the one from the reply, as text.
        Assert.Equal([new("tdy", "3")], W.LastSent("epvetdy"));
        hub.OnClickRaidEnterBtn();
        Assert.True(W.WasSent("erd"));

        Net.OnEnterRaidDragon(Reply("\"lv\":7,\"factor_atk\":10,\"factor_hp\":10"));
        W.Host.Step(30);
        Assert.Equal(GameMode.DragonRaid, Data.gameMode);
        Assert.Equal(0, W.Layers.csUIBtnLayer.TabNo);
        Assert.Null(W.Layers.GetLayer(UIName.SubBattleLayer));
    }

    [Fact]
    public void A_countdown_that_ran_out_asks_once_per_due_time_and_never_faster_than_every_five_seconds()
    {
        // The server never moves the date: the timer may not ask every second.
        var hub = OpenHub(250, HubReply(raidTickets: 3, raidDate: Now - 3600, pvpTickets: 3, pvpDate: Now - 1800));
        // Both dates plus their charge times, 3600 and 1800 seconds, come to exactly Now, so both
        // countdowns start out finished.
        Assert.Equal("00:00", hub.remainTimeText!.Text);
        Assert.Equal("00:00", hub.remainTimeTextPVP!.Text);
        W.Host.Advance(60f);
        // One request for each of the two due times, five seconds apart.
        Assert.Equal(2, hub.timerRequests);
        Assert.True(W.Host.PumpUntil(() => GsbiSent == 3, 5));

        // A reply that moves the date gives a new due time, and one more request once that runs out.
        Net.OnSubBattleInfo(Reply(HubReply(raidTickets: 3, raidDate: Data.serverTime - 3590, pvpTickets: 8)));
        // The clock has moved on by now, so the new date is taken from the current server time:
        // 3590 of 3600 seconds have passed and 10 are left. The player fight is full at eight
        // tickets and has no due time, which is why only one more request follows.
        Assert.Equal("00:10", hub.remainTimeText.Text);
        W.Host.Advance(30f);
        Assert.Equal(3, hub.timerRequests);
    }

    [Fact]
    public void The_information_buttons_open_the_reward_table_titled_for_the_mode_and_the_dungeon_information()
    {
        var hub = OpenHub(250, HubReply());
        hub.OnClickPVPInfoBtn();
        W.Host.Step(2);
        var table = W.Layers.GetLayer(UIName.RankInfoLayer)!.GetComponent<RankInfoLayer>()!;
        Assert.Equal(VQ_Lang.GetText("uiPVPInfoTitle"), table.titleText!.Text);
        // Takes the reward table off first, so that the dungeon information opens from the hub
        // again.
        W.Layers.PopLayer(false, false);
        hub.OnClickTodayInfoBtn();
        W.Host.Step(2);
        var info = W.Layers.GetLayer(UIName.TodayInfoLayer)!.GetComponent<TodayInfoLayer>()!;
        Assert.Equal(VQ_Lang.GetText("uiTodayInfoContent"), info.contentText!.Text);
    }
}
