/*
 * Drives the shop, mail, attendance, quest, coupon, option, achievement and notice screens against
 * a development server and compares the client's player data with the server's database. A test
 * starts its own ItemSession, opens a screen with Push, picks a row or button and clicks it
 * through Press. Replies arrive while the host is pumped, so a test waits on a condition before it
 * reads results that depend on the server. The SQL uses $u without binding it here, because the
 * session supplies the player's number.
 */
using System.Numerics;
using EndToEnd.Tests.Items;
using Engine;
using Engine.Ui;
using Game.Framework;
using Game.Screens.Shop;

namespace EndToEnd.Tests.Shop;

/// <summary>The shop and player-service screens against the development server, pressed as a player would.</summary>
public class ShopFlowsOverLoopbackTests
{
    /// <summary>
    /// Clicks the centre of the button's world rectangle: with X 100 and Width 40 the press lands
    /// at x 120. It goes in as a screen position and not as a call of the button's handler, so the
    /// button must already be laid out when this runs.
    /// </summary>
    private static void Press(ItemSession s, Component button)
    {
        var r = ((RectTransform)button.Transform).WorldRect;
        s.C.Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>
    /// Opens the layer, runs one frame and then advances half a second, so that callers press and
    /// read a screen that has had time to open. A layer without a T yields null despite the "!",
    /// which shows up at the caller's first use.
    /// </summary>
    private static T Push<T>(ItemSession s, UIName id) where T : Component
    {
        var go = VQ_Layer.Instance!.PushLayer(id);
        s.C.Host.Step();
        s.C.Host.Advance(0.5f);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Pops from the top until the named layer is gone, so layers stacked above it are closed as
    /// well. When it is not open, nothing is popped and two frames still run.
    /// </summary>
    private static void Close(ItemSession s, UIName id)
    {
        while (VQ_Layer.Instance!.GetLayer(id) != null) VQ_Layer.Instance.PopLayer(false, false);
        s.C.Host.Step(2);
    }

    [Fact]
    public async Task A_purchase_arrives_as_mail_whose_box_items_reach_the_inventory_on_both_sides()
    {
        await using var s = await ItemSession.StartAsync();
        // The balance is set on the server and then in the client's own copy, because the test
        // later expects 100 in both: 600 less the 500 that product 302 costs.
        s.SetUser("dia", 600);
        s.D.Dia = 600;
        s.D.BestWave = 100;
        var shop = Push<ShopLayer>(s, UIName.ShopLayer);
        // Single fails the test if product 302 is missing from the shown cells or appears twice,
        // so the press cannot go to another product.
        var row = shop.listView!.ShownCells.Select(c => c.Cell.GetComponent<ShopCell>()!).Single(c => c.cfgProd.no == 302);
        Press(s, row.buyBtn!);
        var alert = VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!;
        Press(s, alert.buyBtn!);
        // The purchase comes back as a mail, so the mail count is the sign that the reply was
        // handled. Both balances are read after that.
        s.Until(() => s.D.PostCnt == 1, "the purchase");
        Assert.Equal(100, s.D.Dia);
        Assert.Equal(100, s.Long("SELECT dia FROM users WHERE user_no=$u"));
        s.C.CloseDialog();
        Close(s, UIName.ShopLayer);

        var post = Push<PostLayer>(s, UIName.PostLayer);
        s.Until(() => post.postList.Count == 1, "the mail list");
        var mail = post.listView!.ShownCells.Select(c => c.Cell.GetComponent<PostCell>()!).Single();
        Press(s, mail.receiveBtn!);
        s.Until(() => s.D.items.Count > 0, "the box items");
        // No fixed number of box items is expected. The server's own count of rows that are not
        // costumes is the measure for the client's inventory.
        Assert.Equal(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=0"), s.D.items.Count);
        Assert.All(s.D.items.Values, i => Assert.True(i.isNew));
        Assert.Equal(0, s.D.PostCnt);
        // The cell found before the press is checked again: its button must be off, so the same
        // mail cannot be taken twice from this row.
        Assert.False(mail.receiveBtn!.Interactable);
    }

    [Fact]
    public async Task Attending_credits_day_one_and_the_server_refuses_a_second_take_the_same_day()
    {
        await using var s = await ItemSession.StartAsync();
        var board = Push<AttendLayer>(s, UIName.AttendLayer);
        Assert.NotNull(board.slotDict[1].seq);
        Press(s, board.receiveBtn!);
        s.Until(() => s.D.AttendDay == 1, "the attendance");
        // The date is compared with the server's stored value and not with a literal, so the test
        // gives the same result on any day.
        Assert.Equal(s.Long("SELECT attend_date FROM users WHERE user_no=$u"), s.D.AttendDate);
        Assert.True(board.slotDict[1].CheckImg!.GameObject.ActiveSelf);
        Assert.True(board.remainTimeText!.GameObject.ActiveSelf);

        // The request is sent directly, past the board's button, so that the refusal has to come
        // from the server. The dialog shows that the answer arrived, and the stored day must still
        // be 1.
        s.Net.ReqSetAttend();
        Assert.True(s.C.Host.PumpUntil(() => s.C.Dialog is not null, 10));
        Assert.Equal(1, s.Long("SELECT attend_day FROM users WHERE user_no=$u"));
    }

    [Fact]
    public async Task A_cleared_quest_pays_fifteen_diamonds_on_both_sides()
    {
        await using var s = await ItemSession.StartAsync();
        var quest = s.D.quests.Values.First();
        // Raising the client's count to the goal makes the row's reward button usable. The server
        // row written next is what lets the server agree to pay.
        quest.cnt = quest.cfgQuest.limitVal;
        // The server counts this quest's progress itself: the day's count reaches the goal there too.
        s.Exec("INSERT OR REPLACE INTO quests(user_no, no, rwd, reset_date, cnt) VALUES($u, $n, 0, $d, $c)",
            ("$n", quest.cfgQuest.no), ("$d", DevServer.StartupCommands.QuestDay(DateTimeOffset.UtcNow.ToUnixTimeSeconds())), ("$c", quest.cfgQuest.limitVal));
        // The balance is taken just before the claim, so the check is on the gain of 15 and does
        // not depend on what a new player starts with.
        int before = s.D.Dia;
        var layer = Push<QuestLayer>(s, UIName.QuestLayer);
        var row = layer.listView!.ShownCells.Select(c => c.Cell.GetComponent<QuestCell>()!).Single(c => c.quest == quest);
        Press(s, row.rewardBtn!);
        // The reward flag and the diamonds change at different moments, so they are waited for
        // separately. The second wait also passes when there is no main layer to credit through.
        s.Until(() => quest.isReward, "the quest reward");
        // the diamonds count once their fly-in has launched its icons
        s.Until(() => VQ_Layer.Instance!.csMainLayer is not { IsCrediting: true }, "the diamonds");
        Assert.Equal(before + 15, s.D.Dia);
        Assert.Equal(s.D.Dia, s.Long("SELECT dia FROM users WHERE user_no=$u"));
    }

    [Fact]
    public async Task A_coupon_is_redeemed_once_and_a_second_use_keeps_the_screen_open_with_the_refusal()
    {
        await using var s = await ItemSession.StartAsync();
        Push<OptionLayer>(s, UIName.OptionLayer);
        Press(s, s.C.Host.FindObject("CouponBtn")!.GetComponent<Button>()!);
        s.C.Host.Advance(0.5f);
        var coupon = VQ_Layer.Instance!.GetLayer(UIName.CouponLayer)!.GetComponent<CouponLayer>()!;
        coupon.couponText!.Text = "DEVWELCOME";
        Press(s, s.C.Host.FindObject("CouponEnterBtn")!.GetComponent<Button>()!);
        // Both conditions are needed: the dialog tells of the success, while the coupon's gift
        // arrives as a mail in a list that is loaded separately.
        s.Until(() => s.C.Dialog is not null && s.D.PostCnt == 1, "the coupon and the new mail list");
        Assert.Equal(VQ_Lang.GetText("uiCouponSuccess"), s.C.Dialog!.Value.Msg);
        // A successful redemption closes the coupon screen. The refused one further down must
        // leave it open, and the two checks together pin that difference.
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.CouponLayer));
        s.C.CloseDialog();
        s.C.Host.Advance(0.5f);

        Press(s, s.C.Host.FindObject("CouponBtn")!.GetComponent<Button>()!);
        s.C.Host.Advance(0.5f);
        // The component is fetched again because the first coupon screen was closed and this press
        // opened a new one.
        coupon = VQ_Layer.Instance.GetLayer(UIName.CouponLayer)!.GetComponent<CouponLayer>()!;
        coupon.couponText!.Text = "DEVWELCOME";
        Press(s, s.C.Host.FindObject("CouponEnterBtn")!.GetComponent<Button>()!);
        Assert.True(s.C.Host.PumpUntil(() => s.C.Dialog is not null, 10));
        // A result other than 0 marks the refusal. The screen and the typed code stay, so the
        // player can correct the text without entering it again.
        Assert.NotEqual(0, s.C.Dialog!.Value.Res);
        Assert.NotNull(VQ_Layer.Instance.GetLayer(UIName.CouponLayer));
        Assert.Equal("DEVWELCOME", coupon.couponText.Text);
    }

    [Fact]
    public async Task Push_consent_never_answered_is_accepted_by_the_server()
    {
        await using var s = await ItemSession.StartAsync();
        // Here -1 stands for a consent that was never answered. One press must turn the day
        // consent from -1 to 1 and leave the night consent at -1, on the client and in the
        // server's row.
        s.D.IsPush = -1;
        s.D.IsPushNight = -1;
        var options = Push<OptionLayer>(s, UIName.OptionLayer);
        Press(s, options.pushBtn!);
        s.Until(() => s.D.IsPush == 1, "the push consent");
        Assert.Equal(-1, s.D.IsPushNight);
        Assert.Equal("ON", options.pushText!.Text);
        Assert.Equal(-1, s.Long("SELECT is_push_n FROM users WHERE user_no=$u"));
    }

    [Fact]
    public async Task An_achievement_step_pays_its_diamonds_and_moves_on_on_both_sides()
    {
        await using var s = await ItemSession.StartAsync();
        var achieve = s.D.achieves.Values.First(a => a.cfgAchieve.isShow);
        // The count is raised to the current step's goal so that the row offers its reward. Unlike
        // in the quest test, no progress row is written to the server.
        achieve.cnt = achieve.GetMaxCnt();
        int before = s.D.Dia;
        var layer = Push<AchievementLayer>(s, UIName.AchievementLayer);
        var row = layer.listView!.ShownCells.Select(c => c.Cell.GetComponent<AchievementCell>()!).First(c => c.achieve == achieve);
        Press(s, row.rewardBtn!);
        // The value 1 means that the first step has been paid. The row then shows the next step:
        // 10 diamonds were credited and its label reads 20.
        s.Until(() => achieve.reward == 1, "the achievement reward");
        // the diamonds count once their fly-in has launched its icons
        s.Until(() => VQ_Layer.Instance!.csMainLayer is not { IsCrediting: true }, "the diamonds");
        Assert.Equal(before + 10, s.D.Dia);
        Assert.Equal(s.D.Dia, s.Long("SELECT dia FROM users WHERE user_no=$u"));
        Assert.Equal(1, s.Long("SELECT rwd FROM achieves WHERE user_no=$u AND no=$n", ("$n", achieve.No)));
        Assert.Equal("20", row.rewardCntText!.Text);
    }

    [Fact]
    public async Task A_notice_is_read_page_by_page_and_its_detail_opens()
    {
        await using var s = await ItemSession.StartAsync();
        // Twelve notices are more than the first page holds, so its last entry must be the row
        // that loads more.
        for (int i = 1; i <= 12; i++)
            s.Exec("INSERT INTO notices(kind, subject, content, url, reg_date) VALUES(1, $t, 'Text', NULL, 1773230400)",
                ("$t", "Notice " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The highest number is read from the table and not assumed to be 12, since the table may
        // hold other notices already.
        long newest = s.Long("SELECT MAX(no) FROM notices WHERE kind=1");
        var board = Push<NoticeLayer>(s, UIName.NoticeLayer);
        s.Until(() => board.noticeList.Count > 0, "the first page");
        Assert.True(board.noticeList[^1].isMoreCell);
        // Loading the first page stores the newest notice's number in the preferences.
        Assert.Equal((int)newest, s.C.Prefs.GetInt(StaticSet.KEY_LAST_NOTICE_ID, 0));

        var first = board.noticeListView!.ShownCells.Select(c => c.Cell.GetComponent<NoticeCell>()!).First(c => !c.notice.isMoreCell);
        // The button is reached by its place below the cell, so renaming NormalPanel or DetailBtn
        // breaks this test.
        Press(s, first.Transform.Find("NormalPanel")!.Find("DetailBtn")!.GameObject.GetComponent<Button>()!);
        s.C.Host.Advance(0.5f);
        var detail = VQ_Layer.Instance!.GetLayer(UIName.NoticeDetailLayer)!.GetComponent<NoticeDetailLayer>()!;
        Assert.Equal(first.notice.subject, detail.titleText!.Text);
        // The notices were inserted with a NULL url, and the detail screen must show its fixed
        // text in place of a link.
        Assert.Equal(NoticeDetailLayer.NoLinkText, detail.urlText!.Text);
        detail.OnClickConfirmBtn();
        s.C.Host.Step(3);

        // A position far beyond the rows brings the end of the list into view. The frame after it
        // refreshes the shown cells, among which the "more" row is then found.
        board.noticeListView.Position = 10000;
        s.C.Host.Step();
        var more = board.noticeListView.ShownCells.Select(c => c.Cell.GetComponent<NoticeCell>()!).Single(c => c.notice.isMoreCell);
        Press(s, more.moreBtn!);
        s.Until(() => board.isEnd, "the last page");
        // The counts match only if the "more" row has left the list: had it stayed, the list would
        // be one longer than the table.
        Assert.Equal(s.Long("SELECT COUNT(*) FROM notices WHERE kind=1"), board.noticeList.Count);
    }

    [Fact]
    public async Task The_raid_auto_skill_switch_is_kept_by_the_server()
    {
        await using var s = await ItemSession.StartAsync();
        var options = Push<OptionLayer>(s, UIName.OptionLayer);
        Press(s, options.raidAutoSkillBtn!);
        // The label is checked right after the press, without a wait, so the switch has to show
        // its new state before the server has answered.
        Assert.Equal("ON", options.raidAutoSkillText!.Text);
        // Nothing on the screen tells when the preference is stored, so the server's table itself
        // is polled, for up to 10 seconds.
        Assert.True(s.C.Host.PumpUntil(() => s.Long("SELECT COUNT(*) FROM prefs WHERE user_no=$u AND key='raid_auto_skill' AND val=1") == 1, 10));
        Assert.Equal(1, s.D.PrefInfo.raidAutoSkill);
    }
}
