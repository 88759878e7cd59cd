/*
 * Exercises the mailbox, quests and achievements, attendance, notices, and options with coupons,
 * one test class for each area. The classes follow one path: set the player data on a ShopWorld,
 * push the screen, press a button and check the request, then hand a reply to the handler on W.Net
 * or let Answer deliver it. Data goes in before the push because the screens read it when they
 * open. Where a reply brings a reward, Landed is called before the balance is read.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Shop;

namespace Game.Tests.Shop;

/// <summary>
/// xUnit creates a new instance for each test, so the ShopWorld below starts fresh for each one and
/// Dispose ends it.
/// </summary>
public sealed class MailboxTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds the list as the server would send it. The limit date lies two days after the test's
    /// Wednesday, so the mails still have time left to show.
    /// </summary>
    private static JsonArray Mails(params (int rNo, int rwdNo, int cnt, int received)[] mails) =>
        new(mails.Select(m => (JsonNode)new JsonObject
        {
            ["r_no"] = m.rNo, ["rwd_no"] = m.rwdNo, ["cnt"] = m.cnt, ["is_receive"] = m.received, ["msg"] = "Mail " + m.rNo,
            ["limit_date"] = ShopWorld.Wednesday + 2 * 86400,
        }).ToArray());

    /// <summary>
    /// Before the reply the screen must show its loading text and have asked for the list. The
    /// reply then goes straight to the handler, and one frame lets the rows appear.
    /// </summary>
    private PostLayer Open(JsonArray mails)
    {
        var post = _s.Push<PostLayer>(UIName.PostLayer);
        Assert.Equal("LOADING..", post.noPostText!.Text);
        Assert.True(_s.W.WasSent("gpl"));
        _s.W.Net.OnGetPostList(ShopWorld.Reply("\"postList\":" + mails.ToJsonString()));
        _s.Host.Step();
        return post;
    }

    /// <summary>
    /// Searches only the rows the list view has built, so Single throws for a mail that is scrolled
    /// out of view.
    /// </summary>
    private PostCell Row(PostLayer post, int rNo) => ShopWorld.Rows<PostCell>(post.listView!).Single(c => c.post.rNo == rNo);

    [Fact]
    public void An_empty_list_says_so_and_the_count_drops_to_zero()
    {
        // The count starts at 3 although the list comes back empty; the list decides, and the
        // count follows it to 0.
        _s.Data.PostCnt = 3;
        var post = Open(new JsonArray());
        Assert.True(ShopWorld.Shown(post.noPostText));
        Assert.Equal(VQ_Lang.GetText("uiPostNoPost"), post.noPostText!.Text);
        Assert.Equal(0, _s.Data.PostCnt);
    }

    [Fact]
    public void Rows_show_their_reward_time_left_and_state()
    {
        var post = Open(Mails((1, 101, 30, 0), (2, 105, 3, 0), (3, 1320, 1, 1)));
        Assert.False(ShopWorld.Shown(post.noPostText));
        // Look and size depend on the reward and the state: the open diamond mail is drawn at 1.5
        // with a yellow button, reward 105 is tinted red, and the mail already taken is grey and
        // cannot be pressed.
        var dia = Row(post, 1);
        Assert.Equal("button_yellow", ShopUi.SpriteName(dia.receiveBtn!.GetComponent<Engine.Ui.Image>()));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), dia.itemThum!.Transform.LocalScale);
        Assert.Contains("30", dia.rewardNameText!.Text);
        Assert.NotEqual("", dia.remainDateText!.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Row(post, 2).itemThum!.Color);
        var taken = Row(post, 3);
        Assert.False(taken.receiveBtn!.Interactable);
        Assert.Equal("button_gray", ShopUi.SpriteName(taken.receiveBtn.GetComponent<Engine.Ui.Image>()));
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), taken.itemThum!.Transform.LocalScale);
    }

    [Fact]
    public void Taking_a_mail_disables_its_button_sends_its_number_and_the_reply_greys_it()
    {
        _s.Data.PostCnt = 1;
        _s.Data.Dia = 10;
        var post = Open(Mails((7, 101, 30, 0)));
        var row = Row(post, 7);
        _s.Press(row.receiveBtn!);
        // The button goes dead at the press, before any reply, so a second press cannot send the
        // same mail again.
        Assert.False(row.receiveBtn!.Interactable);
        Assert.Equal([new("rPNo", "7")], _s.W.LastSent("gp"));
        post.UpdateReceive(ShopWorld.Reply("\"rPNo\":7,\"addDia\":30"));
        _s.Landed();
        // 10 + 30 = 40 diamonds, and the one waiting mail is no longer counted.
        Assert.Equal((40, 0), (_s.Data.Dia, _s.Data.PostCnt));
        Assert.Equal(1, post.postList[0].isReceive);
        Assert.Equal("button_gray", ShopUi.SpriteName(row.receiveBtn.GetComponent<Engine.Ui.Image>()));
    }

    /// <summary>
    /// The negative values are only markers for the switch below, since an attribute cannot hold a
    /// BigInteger. A plain "7" pays 7 x 1.5 = 10.5, cut to 10, and a word that names no known wave
    /// pays 0.
    /// </summary>
    [Theory]
    [InlineData("BEST_WAVE", 1.5f, -1)]
    [InlineData("7", 1.5f, 10)]
    [InlineData("CUR_WAVE", 2f, -2)]
    [InlineData("LATER", 2f, 0)]
    public void A_gold_mail_credits_the_gold_worked_out_on_the_device(string rwdVal, float multi, int expected)
    {
        _s.Data.BestWave = 300;
        // Best and current wave differ, so a mix-up of BEST_WAVE and CUR_WAVE would give a wrong
        // amount.
        _s.Data.Wave = 120;
        _s.Data.cfgRewardItems[900] = new CfgRewardItem { no = 900, rwdType = "GOLD", rwdVal = rwdVal, rwdMulti = multi, imgType = "ICON", imgNo = 1 };
        // The balance is compared with its value from before the reply, so the gold the world
        // starts with does not matter.
        var before = _s.Data.Gold;
        var post = Open(Mails((5, 900, 0, 0)));
        post.UpdateReceive(ShopWorld.Reply("\"rPNo\":5"));
        var want = expected switch
        {
            // 30 x the wave's hit points: wave 300 has 42 x 31 x 300 x 1.61^10 - 16 = 45707855, wave 120 has
            // 42 x 13 x 120 x 1.61^4 - 16 = 440211 (the powers exact, truncated once).
            -1 => new BigInteger(2056853475),
            -2 => new BigInteger(26412660),
            _ => new BigInteger(expected),
        };
        _s.Landed();
        Assert.Equal(before + want, _s.Data.Gold);
    }

    [Fact]
    public void A_reply_carrying_two_kinds_credits_both_and_box_items_reach_the_inventory()
    {
        _s.Data.Dia = 0;
        var post = Open(Mails((9, 1320, 1, 0)));
        var item = """{"r_no":555,"i_no":1101,"r_hero_no":0,"grade_s":2,"base_opt_no":1}""";
        post.UpdateReceive(ShopWorld.Reply($"\"rPNo\":9,\"addDia\":5,\"items\":[{item}]"));
        _s.Landed();
        Assert.Equal(5, _s.Data.Dia);
        // The item is stored under its r_no, 555, not under its kind, i_no 1101, and is marked as
        // new.
        Assert.True(_s.Data.items.ContainsKey(555));
        Assert.True(_s.Data.items[555].isNew);
    }

    [Fact]
    public void A_reply_that_cannot_be_read_credits_nothing_and_keeps_the_count()
    {
        _s.Data.PostCnt = 1;
        _s.Data.Dia = 3;
        var post = Open(Mails((9, 1320, 1, 0)));
        // The items field is a string where a list belongs. The 5 diamonds in the same reply can
        // be read, yet they are not credited either: a reply is taken whole or not at all, and the
        // mail stays open to be taken.
        post.UpdateReceive(ShopWorld.Reply("\"rPNo\":9,\"addDia\":5,\"items\":\"none\""));
        Assert.Equal((3, 1), (_s.Data.Dia, _s.Data.PostCnt));
        Assert.Equal(0, post.postList[0].isReceive);
        Assert.Equal(-3, _s.W.Dialog!.Value.Res);
    }

    [Fact]
    public void A_mail_scrolled_out_of_view_is_still_credited_and_the_count_drops_for_unknown_ones()
    {
        _s.Data.PostCnt = 20;
        _s.Data.Dia = 0;
        var mails = Enumerable.Range(1, 20).Select(i => (i, 101, 10, 0)).ToArray();
        var post = Open(Mails(mails));
        // Twenty mails are more than the view holds, so mail 20 has no row that could handle its
        // own reply.
        Assert.DoesNotContain(ShopWorld.Rows<PostCell>(post.listView!), c => c.post.rNo == 20);
        post.UpdateReceive(ShopWorld.Reply("\"rPNo\":20,\"addDia\":10"));
        // Number 999 is not in the list. It still lowers the count, 20 - 2 = 18, but its 10
        // diamonds are not credited, which leaves 10 from mail 20.
        post.UpdateReceive(ShopWorld.Reply("\"rPNo\":999,\"addDia\":10"));
        _s.Landed();
        Assert.Equal((10, 18), (_s.Data.Dia, _s.Data.PostCnt));
    }
}

public sealed class QuestAndAchievementTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The five goals are 10 to 50, and reward is the number of steps already claimed. With cnt 25
    /// and reward 1 the next goal is 20, so step 2 can be claimed; reward 5 means nothing is left.
    /// </summary>
    private static Achieve Ach(int no, long cnt, int reward, bool show = true) => new()
    {
        cfgAchieve = new CfgAchieve { no = no, isShow = show, step = [10, 20, 30, 40, 50] }, cnt = cnt, reward = reward,
    };

    [Fact]
    public void A_quest_past_its_goal_shows_a_full_bar_and_its_claim_sends_its_number()
    {
        // Only quest 2 passes its goal, with 12 of 10. The text shows the real count while the bar
        // stops at 1.
        for (int i = 1; i <= 3; i++) _s.Data.quests[i] = new Quest { cfgQuest = new CfgQuest { no = i, limitVal = 10 }, cnt = i == 2 ? 12 : 3 };
        var layer = _s.Push<QuestLayer>(UIName.QuestLayer);
        Assert.Equal(40, layer.GameObject.GetComponent<Engine.Ui.Canvas>()!.SortingOrder);
        var row = ShopWorld.Rows<QuestCell>(layer.listView!).Single(c => c.quest!.No == 2);
        Assert.Equal("12/10", row.gaugeText!.Text);
        Assert.Equal(1f, row.gaugeImg!.Transform.LocalScale.X);
        Assert.Equal(QuestCell.RewardCount, row.rewardCntText!.Text);
        Assert.True(row.rewardBtn!.Interactable);
        Assert.False(ShopWorld.Rows<QuestCell>(layer.listView!).Single(c => c.quest!.No == 1).rewardBtn!.Interactable);

        _s.Press(row.rewardBtn);
        Assert.Equal([new("qNo", "2")], _s.W.LastSent("gqr"));
        _s.Data.Dia = 0;
        _s.W.Net.OnResQuestReward(ShopWorld.Reply("\"qNo\":2,\"gDia\":15,\"dia\":15"));
        _s.Landed();
        Assert.Equal(15, _s.Data.Dia);
        Assert.True(ShopWorld.Shown(row.completeText));
        Assert.False(ShopWorld.Shown(row.rewardBtn));
    }

    [Fact]
    public void A_quest_reward_for_a_row_scrolled_out_of_view_is_credited_at_once_and_the_shown_rows_keep_their_look()
    {
        // All thirty quests have reached their goal, but number 30 has no row in view, so its
        // reward must be credited through the quest data.
        for (int i = 1; i <= 30; i++) _s.Data.quests[i] = new Quest { cfgQuest = new CfgQuest { no = i, limitVal = 10 }, cnt = 10 };
        var layer = _s.Push<QuestLayer>(UIName.QuestLayer);
        var shown = ShopWorld.Rows<QuestCell>(layer.listView!).ToList();
        Assert.DoesNotContain(shown, c => c.quest!.No == 30);
        _s.Data.Dia = 0;
        _s.W.Net.OnResQuestReward(ShopWorld.Reply("\"qNo\":30,\"gDia\":15,\"dia\":15"));
        _s.Landed();
        Assert.Equal(15, _s.Data.Dia);
        Assert.True(_s.Data.quests[30].isReward);
        // The reply must not mark a row that shows another quest, so the rows in view are checked
        // to be without the completed text.
        Assert.All(shown, c => Assert.False(ShopWorld.Shown(c.completeText)));
    }

    [Fact]
    public void Achievements_list_claimable_then_cleared_then_in_progress_then_cleared_below_and_never_hidden_ones()
    {
        _s.Data.achieves[1] = Ach(1, 5, 5);    // all cleared, count below the last goal
        _s.Data.achieves[2] = Ach(2, 5, 1);    // in progress
        _s.Data.achieves[3] = Ach(3, 60, 5);   // all cleared, count reached
        _s.Data.achieves[4] = Ach(4, 25, 1);   // claimable
        _s.Data.achieves[5] = Ach(5, 25, 1, show: false);
        var layer = _s.Push<AchievementLayer>(UIName.AchievementLayer);
        // The order is claimable (4), cleared with the count reached (3), in progress (2), cleared
        // with the count below its last goal (1). Number 5 could be claimed too, but is left out
        // because isShow is false.
        Assert.Equal([4, 3, 2, 1], layer.filteredList.Keys);
        var rows = ShopWorld.Rows<AchievementCell>(layer.listView!).ToDictionary(c => c.achieve!.No);
        Assert.Equal("20", rows[4].rewardCntText!.Text);
        Assert.Equal(5, rows[3].starIcon.Count(ShopWorld.Shown));
        Assert.True(ShopWorld.Shown(rows[3].completeText));
        Assert.Equal(1f, rows[3].gaugeImg!.Transform.LocalScale.X);

        _s.Press(rows[4].rewardBtn!);
        // The request names the step being claimed, 2, which is one more than the steps already
        // taken, along with the count that earned it.
        Assert.Equal([new("aNo", "4"), new("rwdStep", "2"), new("aCnt", "25")], _s.W.LastSent("gar"));
        _s.Data.Dia = 0;
        _s.W.Net.OnResAchieveReward(ShopWorld.Reply("\"aNo\":4,\"step\":2,\"gDia\":20,\"dia\":20"));
        _s.Landed();
        Assert.Equal((20, 2), (_s.Data.Dia, _s.Data.achieves[4].reward));
        // With two steps claimed the row moves on to the third goal's reward, 30, though a count
        // of 25 does not reach it yet.
        Assert.Equal("30", rows[4].rewardCntText!.Text);
    }

    [Fact]
    public void Closing_the_quest_screen_saves_the_progress()
    {
        _s.Data.quests[1] = new Quest { cfgQuest = new CfgQuest { no = 1, limitVal = 10 }, cnt = 7 };
        var layer = _s.Push<QuestLayer>(UIName.QuestLayer);
        _s.Press(_s.Host.FindObject("QuestLayerCloseBtn")!.GetComponent<Engine.Ui.Button>()!);
        _s.Host.Step(5);
        // The default of 0 differs from the 7 expected, so the value can only come from what
        // closing the screen stored.
        Assert.Equal(7, _s.W.Prefs.GetInt(Quest.PrefKey(1), 0));
        Assert.Equal(UIName.MainLayer, _s.Layers.TopID);
    }
}

public sealed class AttendanceTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    private AttendLayer Open() => _s.Push<AttendLayer>(UIName.AttendLayer);

    [Fact]
    public void A_board_never_taken_pulses_day_one_and_offers_the_reward()
    {
        // Day 0 and date 0 mean the board was never taken, so day 1 is due.
        _s.Data.AttendDay = 0;
        _s.Data.AttendDate = 0;
        var board = Open();
        Assert.Equal(14, board.slotDict.Count);
        // A slot's seq is its running pulse; it is set on the day that can be taken and null on
        // the others checked here.
        Assert.NotNull(board.slotDict[1].seq);
        Assert.True(board.slotDict.Values.All(s => !ShopWorld.Shown(s.CheckImg)));
        Assert.True(ShopWorld.Shown(board.receiveBtn));
        Assert.False(ShopWorld.Shown(board.remainTimeText));
        Assert.Empty(board.GameObject.GetComponentsInChildren<EasyCloseHelper>(true));
    }

    [Fact]
    public void Fourteen_days_taken_today_are_all_ticked_with_the_countdown()
    {
        _s.Data.AttendDay = 14;
        // One hour before the server's noon is still the same day, so today's reward counts as
        // taken.
        _s.Data.AttendDate = (int)(ShopWorld.Wednesday - 3600);
        var board = Open();
        Assert.True(board.slotDict.Values.All(s => ShopWorld.Shown(s.CheckImg)));
        Assert.All(board.slotDict.Values, s => Assert.Null(s.seq));
        Assert.False(ShopWorld.Shown(board.receiveBtn));
        // 12:00 UTC: twelve hours to the next day
        Assert.Equal(Util.ConvertSecondToString2(12 * 3600), board.remainTimeText!.Text);
    }

    [Theory]
    [InlineData(2026, 3, 11, 2025, 3, 11, 2, false)]   // the same date a year earlier
    [InlineData(2027, 1, 1, 0, 0, 0, 2, false)]        // never taken, on the first of January
    [InlineData(2027, 1, 1, 0, 0, 0, 1, false)]
    [InlineData(2026, 3, 11, 2026, 3, 11, 2, true)]
    public void Only_a_take_on_the_same_region_date_counts_as_today(int y, int m, int d, int ly, int lm, int ld, int region, bool today)
    {
        // The take is put at 01:00 UTC and now at 12:00 UTC; a year of 0 stands for never taken
        // and gives 0. Time 0 itself falls on a first of January in UTC, so a check of day and
        // month without the year would call it today.
        long now = new DateTimeOffset(y, m, d, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        long last = ly == 0 ? 0 : new DateTimeOffset(ly, lm, ld, 1, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // Five hours behind, the 01:00 take falls on the evening before. The row expecting true
        // therefore holds only if region 2 ignores the device zone.
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("minus5", TimeSpan.FromHours(-5), "minus5", "minus5");
        Assert.Equal(today, AttendLayer.IsSameRegionDay(last, now, region));
    }

    [Fact]
    public void Region_one_uses_the_device_zone_and_other_regions_utc()
    {
        // 23:30 UTC and 00:30 UTC the next day: one UTC day apart, the same day nine hours ahead
        long last = ShopWorld.Wednesday + 11 * 3600 + 1800 - 86400 + 86400;
        long now = last + 3600;
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        Assert.False(AttendLayer.IsSameRegionDay(last, now, 2));
        Assert.True(AttendLayer.IsSameRegionDay(last, now, 1));
    }

    [Fact]
    public void Taking_today_credits_its_row_ticks_its_slot_and_shows_the_countdown()
    {
        // Day 1 was taken a day earlier, so day 2 is due now and its slot pulses.
        _s.Data.AttendDay = 1;
        _s.Data.AttendDate = (int)(ShopWorld.Wednesday - 86400);
        _s.Data.Dia = 0;
        var board = Open();
        Assert.NotNull(board.slotDict[2].seq);
        _s.Press(board.receiveBtn!);
        Assert.True(_s.W.WasSent("sad"));
        Assert.False(board.receiveBtn!.Interactable);
        _s.W.Net.OnSetAttend(ShopWorld.Reply($"\"attend_day\":2,\"attend_date\":{ShopWorld.Wednesday},\"addDia\":50"));
        _s.Landed();
        Assert.Equal(50, _s.Data.Dia);
        Assert.True(ShopWorld.Shown(board.slotDict[2].CheckImg));
        Assert.Null(board.slotDict[2].seq);
        // Ending the pulse is not enough: the frame must also be back to plain white.
        Assert.Equal(Color.White, board.slotDict[2].ItemFrame!.Color);
        Assert.True(ShopWorld.Shown(board.remainTimeText));
        Assert.False(ShopWorld.Shown(board.receiveBtn));
    }

    [Fact]
    public void A_gold_day_pays_the_gold_of_the_wave_at_the_moment_of_the_reply()
    {
        _s.Data.AttendDay = 0;
        _s.Data.AttendDate = 0;
        _s.Data.Wave = 50;
        var board = Open();
        // The wave moves from 50 to 200 while the board is open, so an amount worked out at
        // opening would be too small.
        _s.Data.Wave = 200;
        var before = _s.Data.Gold;
        _s.W.Net.OnSetAttend(ShopWorld.Reply($"\"attend_day\":1,\"attend_date\":{ShopWorld.Wednesday}"));
        // day 1 is gold of the current wave, times 2
        _s.Landed();
        // 30 x wave 200's hit points (42 x 21 x 200 x 1.61^6 - 16 = 3072214) x 2
        Assert.Equal(before + 184332840, _s.Data.Gold);
        Assert.True(ShopWorld.Shown(board.slotDict[1].CheckImg));
    }

    [Fact]
    public void A_taken_gold_day_keeps_showing_the_gold_it_paid_when_the_wave_moves_on()
    {
        _s.Data.AttendDay = 0;
        _s.Data.AttendDate = 0;
        _s.Data.Wave = 50;
        // day 3 of an earlier cycle paid gold; a new cycle's first take forgets it
        Engine.GameHost.CurrentOrNull!.Platform.Prefs.SetString(AttendLayer.ReceivedGoldKey(3), "999");
        var board = Open();
        var before = _s.Data.Gold;
        _s.W.Net.OnSetAttend(ShopWorld.Reply($"\"attend_day\":1,\"attend_date\":{ShopWorld.Wednesday}"));
        _s.Landed();
        // The amount paid is measured from the balance, and the slot's text must be that same
        // number in its shortened form.
        var paid = _s.Data.Gold - before;
        Assert.True(paid > 0);
        var shown = Util.ConvertUnitFromNum(paid) + " Gold";
        Assert.Equal(shown, board.slotDict[1].descText!.Text);
        Assert.Null(AttendLayer.ReceivedGold(3));

        // much later in the day, at a far higher wave, the board opened again reads the same amount
        VQ_Layer.Instance!.PopLayer(false, false);
        // The board gets a second to close before it is opened again, so the next Open shows a
        // newly built one.
        _s.Host.Advance(1f);
        _s.Data.Wave = 400;
        board = Open();
        Assert.Equal(shown, board.slotDict[1].descText!.Text);
        // Worked out now, at wave 400, the description would show another amount, so the equal
        // text above must come from the stored payment.
        Assert.NotEqual(shown, VQ_Data.GetDescReward(_s.Data.cfgRewardItems[1], 0));
    }

    [Fact]
    public void A_missing_reward_row_leaves_a_bare_slot_and_its_take_credits_nothing()
    {
        // Without reward row 3 the board fills slots 1 and 2 only, out of its usual 14.
        _s.Data.cfgRewardItems.Remove(3);
        _s.Data.AttendDay = 2;
        _s.Data.AttendDate = (int)(ShopWorld.Wednesday - 86400);
        _s.Data.Dia = 0;
        var board = Open();
        // the slots after the gap stay bare: the day counter waits for a row that never comes
        Assert.Equal([1, 2], board.slotDict.Keys.Order());
        // Day 3 has no reward row, so even the 9 diamonds named in the reply are not credited; day
        // 40 lies beyond the board's 14 days and must pass without a credit or an exception.
        _s.W.Net.OnSetAttend(ShopWorld.Reply($"\"attend_day\":3,\"attend_date\":{ShopWorld.Wednesday},\"addDia\":9"));
        _s.W.Net.OnSetAttend(ShopWorld.Reply($"\"attend_day\":40,\"attend_date\":{ShopWorld.Wednesday}"));
        Assert.Equal(0, _s.Data.Dia);
    }

    [Fact]
    public void Past_midnight_the_countdown_reads_empty_and_the_board_keeps_its_state()
    {
        _s.Data.AttendDay = 4;
        _s.Data.AttendDate = (int)(ShopWorld.Wednesday - 60);
        var board = Open();
        // The server clock jumps to five seconds past midnight. The countdown is refreshed about
        // once a second, hence the 1.1 seconds, and reads empty instead of showing a negative
        // time.
        _s.Data.serverTime = ShopWorld.Wednesday + 12 * 3600 + 5;
        _s.Host.Advance(1.1f);
        Assert.Equal("", board.remainTimeText!.Text);
        // Passing midnight does not bring the button back on a board that is already open.
        Assert.False(ShopWorld.Shown(board.receiveBtn));
    }
}

public sealed class NoticeTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds one page of notices in the order given. isEnd tells the board whether to add a more
    /// row; only notice 5 carries a url.
    /// </summary>
    private static string Page(bool isEnd, params int[] nos) =>
        $"\"isEnd\":{(isEnd ? 1 : 0)},\"notice\":[" + string.Join(",", nos.Select(n =>
            $"{{\"no\":{n},\"subject\":\"Notice {n}\",\"content\":\"Text {n}\",\"reg_date\":{ShopWorld.Wednesday}{(n == 5 ? ",\"url\":\"javascript:alert(1)\"" : "")}}}")) + "]";

    [Fact]
    public void Pages_end_with_a_more_row_that_asks_for_the_next_page_and_the_highest_number_is_stored()
    {
        var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
        Assert.Equal("LOADING..", board.noNoticeText!.Text);
        // nNo tells the server where to continue: 0 for the first page, later the last number
        // already listed.
        Assert.Equal([new("nNo", "0"), new("eNo", "0")], _s.W.LastSent("ntc"));
        _s.Answer("ntc", Page(false, 9, 8), () => board.noticeList.Count > 0);
        Assert.Null(_s.W.Dialog);
        // Two notices and the more row make three entries. The highest notice number, 9, is stored
        // as seen, which also turns off the badge on the main screen.
        Assert.Equal(3, board.noticeList.Count);
        Assert.True(board.noticeList[2].isMoreCell);
        Assert.Equal(9, _s.W.Prefs.GetInt(StaticSet.KEY_LAST_NOTICE_ID, -1));
        Assert.False(VQ_Layer.Instance!.csMainLayer!.noticeBadge!.ActiveSelf);

        var more = ShopWorld.Rows<NoticeCell>(board.noticeListView!).Single(c => c.notice.isMoreCell);
        _s.Press(more.moreBtn!);
        Assert.False(more.moreBtn!.Interactable);
        // Waits for the second request to arrive, because LastSent would otherwise still find the
        // first one.
        Assert.True(_s.Host.PumpUntil(() => _s.W.Handler.Requests.Count(r => r.Body.Contains("aKey=ntc")) == 2, 5));
        Assert.Equal([new("nNo", "8"), new("eNo", "0")], _s.W.LastSent("ntc"));
        _s.Answer("ntc", Page(true, 5), () => board.isEnd);
        // The last page takes the more row away and adds its notice after the earlier ones.
        Assert.Equal([9, 8, 5], board.noticeList.Select(n => n.no));
        Assert.Equal("2026-03-11", ShopWorld.Rows<NoticeCell>(board.noticeListView!).First().dateText!.Text);
    }

    [Fact]
    public void An_empty_last_page_shows_empty_and_stores_zero()
    {
        _s.W.Prefs.SetInt(StaticSet.KEY_LAST_NOTICE_ID, 4);
        var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
        _s.W.Net.OnNotice(ShopWorld.Reply(Page(true)));
        Assert.True(ShopWorld.Shown(board.noNoticeText));
        Assert.Equal("EMPTY", board.noNoticeText!.Text);
        // The stored 4 is overwritten with 0. A read default of -1 tells a stored 0 from a missing
        // key.
        Assert.Equal(0, _s.W.Prefs.GetInt(StaticSet.KEY_LAST_NOTICE_ID, -1));
    }

    [Fact]
    public void An_empty_page_that_is_not_the_last_gives_a_more_row_that_does_nothing()
    {
        var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
        Assert.True(_s.W.WasSent("ntc"));
        _s.W.Net.OnNotice(ShopWorld.Reply(Page(false)));
        var more = Assert.Single(board.noticeList);
        // With no notice before it, the more row has number 0, so there is nothing to continue
        // from.
        Assert.Equal((true, 0), (more.isMoreCell, more.no));
        var sent = _s.W.Handler.Count;
        ShopWorld.Rows<NoticeCell>(board.noticeListView!).Single().OnClickMoreBtn();
        // PumpUntil returns false when its time runs out, so this passes only if no further
        // request is seen within 0.2.
        Assert.False(_s.Host.PumpUntil(() => _s.W.Handler.Count > sent, 0.2));
    }

    /// <summary>
    /// The last column counts the links opened. The address is displayed as it came even when
    /// pressing does not open it; an empty one reads "No link".
    /// </summary>
    [Theory]
    [InlineData("", "No link", 0)]
    [InlineData("javascript:alert(1)", "javascript:alert(1)", 0)]
    [InlineData("file:///etc/passwd", "file:///etc/passwd", 0)]
    [InlineData("https://example.com/n/1", "https://example.com/n/1", 1)]
    public void The_detail_opens_only_web_links(string url, string shown, int opened)
    {
        var detail = _s.Push<NoticeDetailLayer>(UIName.NoticeDetailLayer);
        detail.UpdateUI(new Notice { no = 1, subject = "S", content = "C", url = url, date = (int)ShopWorld.Wednesday });
        Assert.Equal(shown, detail.urlText!.Text);
        _s.Press(_s.Host.FindObject("URLBtn")!.GetComponent<Engine.Ui.Button>()!);
        Assert.Equal(opened, _s.Host.Platform.OpenedLinks.Count);
    }

    [Fact]
    public void A_link_no_browser_can_show_puts_its_address_in_a_dialog()
    {
        // Replaces the platform's link opener with one that at once reports that no browser is
        // available, which leads to the dialog.
        _s.Host.Platform.LinkOpener = (_, noBrowser) => noBrowser();
        var detail = _s.Push<NoticeDetailLayer>(UIName.NoticeDetailLayer);
        detail.UpdateUI(new Notice { no = 1, subject = "S", content = "C", url = "https://example.com/n/1", date = (int)ShopWorld.Wednesday });
        detail.OnClickURLBtn();
        _s.Host.Step();
        var alert = _s.Layers.TopLayer.GetComponent<AlertLayer>();
        Assert.NotNull(alert);
        Assert.Contains("https://example.com/n/1", alert.msgTxt!.Text);
    }

    [Fact]
    public void The_event_panel_lists_the_running_events_of_the_login_with_their_end_dates()
    {
        long now = _s.Data.serverTime = ShopWorld.Wednesday;
        _s.Data.gameEvents = new();
        // Event 3 is in the middle of its run, event 4 ended a minute ago and event 5 starts at
        // this very second, so a start equal to now counts as running.
        _s.Data.gameEvents[3] = new GameEvent { eventNo = 3, eventType = "EVENT_SHOP", eventName = "Costume week", startDate = (int)now - 60, endDate = (int)now + 86400 };
        _s.Data.gameEvents[4] = new GameEvent { eventNo = 4, eventType = "MULTI_DP", eventName = "Over", startDate = (int)now - 600, endDate = (int)now - 60 };
        _s.Data.gameEvents[5] = new GameEvent { eventNo = 5, eventType = "MULTI_DP", eventName = "Double points", startDate = (int)now, endDate = (int)now + 60, url = "https://example.com/e/5" };
        var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
        Assert.False(ShopWorld.Shown(board.noEventText));
        // Inactive rows are filtered out, so only the entries really shown are compared.
        var rows = ShopWorld.Rows<EventCell>(board.eventListView!).Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(["Costume week", "Double points"], rows.Select(r => r.titleText!.Text));
        Assert.Equal("Until 2026-03-12", rows[0].dateText!.Text);
        rows[1].OnClickLinkBtn();
        Assert.Equal("https://example.com/e/5", _s.Host.Platform.OpenedLinks[^1]);
    }

    [Fact]
    public void Without_running_events_the_event_panel_says_empty_instead_of_loading()
    {
        _s.Data.gameEvents = new();
        var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
        // The events are already in the player data, so there is no reply to wait for and the
        // panel can say EMPTY on opening.
        Assert.Equal(("EMPTY", true), (board.noEventText!.Text, ShopWorld.Shown(board.noEventText)));
    }
}

public sealed class OptionAndCouponTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    private OptionLayer Open() => _s.Push<OptionLayer>(UIName.OptionLayer);

    [Fact]
    public void The_seven_switches_show_on_or_off_with_their_sprites()
    {
        // Push settings use 1 for on, 0 for off and -1 for never answered; the -1 for the night
        // switch is shown as OFF.
        _s.Data.IsPush = 1;
        _s.Data.IsPushNight = -1;
        _s.Data.PrefInfo.raidAutoSkill = 0;
        var o = Open();
        var states = new[] { o.bgmText, o.sfxText, o.pushText, o.pushNightText, o.lowQuality1Text, o.lowQuality2Text, o.raidAutoSkillText };
        Assert.Equal(["ON", "ON", "ON", "OFF", "ON", "ON", "OFF"], states.Select(t => t!.Text));
        Assert.Equal("button_on", ShopUi.SpriteName(o.pushBtn!.GetComponent<Engine.Ui.Image>()));
        Assert.Equal("button_off", ShopUi.SpriteName(o.pushNightBtn!.GetComponent<Engine.Ui.Image>()));
        Assert.Equal(StaticSet.GetVersionName(), o.versionText!.Text);
    }

    [Fact]
    public void Push_never_answered_is_asked_for_with_the_night_switch_unchanged()
    {
        _s.Data.IsPush = -1;
        _s.Data.IsPushNight = -1;
        var o = Open();
        _s.Press(o.pushBtn!);
        // Both values travel in one request, so the untouched night switch goes out as it is, -1.
        // The label stays OFF until the reply confirms the change.
        Assert.Equal([new("isP", "1"), new("isPN", "-1")], _s.W.LastSent("spc"));
        Assert.Equal("OFF", o.pushText!.Text);
        _s.W.Net.OnSetPushCheck(ShopWorld.Reply("\"isP\":1,\"isPN\":-1"));
        Assert.Equal("ON", o.pushText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_either_push_off_cancels_every_local_notification(bool night)
    {
        _s.Data.IsPush = 1;
        _s.Data.IsPushNight = 1;
        // One notification is scheduled first, or the empty list below would prove nothing. It is
        // gone right after the press, with no reply handed in.
        _s.Host.Platform.Notifications.Schedule(1, "a", "b", 100);
        var o = Open();
        _s.Press(night ? o.pushNightBtn! : o.pushBtn!);
        Assert.Empty(_s.Host.Platform.Notifications.Pending);
        Assert.Equal(night ? [new("isP", "1"), new("isPN", "0")] : [new("isP", "0"), new("isPN", "1")], _s.W.LastSent("spc"));
    }

    [Fact]
    public void Music_and_display_switch_at_once_and_raid_auto_skill_is_sent()
    {
        var o = Open();
        _s.Press(o.bgmBtn!);
        // The default passed here is true, so a false result shows that the switch was really
        // stored.
        Assert.False(_s.W.Prefs.GetBool(StaticSet.KEY_BGM_ONOFF, true));
        Assert.Equal("OFF", o.bgmText!.Text);
        _s.Press(o.lowQuality2Btn!);
        Assert.False(_s.Data.LowQuality2OnOff);
        Assert.Equal("OFF", o.lowQuality2Text!.Text);
        // Turning this switch off swaps the camera's mask for the one kept for removing effects.
        Assert.Same(VQ_Res.Instance!.CameraLayerToRemoveEffect, VQ_Res.Instance.CameraCullingMask);
        _s.Press(o.raidAutoSkillBtn!);
        Assert.Equal(1, _s.Data.PrefInfo.raidAutoSkill);
        Assert.Equal("ON", o.raidAutoSkillText!.Text);
        // Music and display stay on the device, but the raid setting is also sent; its label
        // changes without waiting for a reply.
        Assert.Equal([new("pKey", "KEY_RAID_AUTO_SKILL"), new("cVal", "1")], _s.W.LastSent("spf"));
    }

    [Fact]
    public void An_empty_coupon_sends_nothing_and_says_why_and_an_accepted_one_closes_the_screen()
    {
        var res = VQ_Res.Instance!;
        // Both refusals below are read from the toast list, so the toast pool has to exist before
        // the first press.
        res.poolToast = new Engine.Resources.ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
        Open();
        _s.Press(_s.Host.FindObject("CouponBtn")!.GetComponent<Engine.Ui.Button>()!);
        _s.Host.Advance(0.5f);
        var coupon = _s.Layers.GetLayer(UIName.CouponLayer)!.GetComponent<CouponLayer>()!;
        _s.Press(_s.Host.FindObject("CouponEnterBtn")!.GetComponent<Engine.Ui.Button>()!);
        // The first press leaves the field untouched and the second attempt holds only spaces;
        // both count as empty and give the same message.
        coupon.couponText!.Text = "   ";
        coupon.OnClickEnterBtn();
        var said = ToastLayer.Instance!.toastList.Select(t => t.msg?.Text ?? "").ToList();
        Assert.NotEmpty(said);
        Assert.All(said, t => Assert.Equal(VQ_Lang.GetText("uiCouponEmpty"), t));
        Assert.False(_s.W.WasSentWithin("sc", 0.2));
        coupon.couponText!.Text = "devwelcome";
        _s.Press(_s.Host.FindObject("CouponEnterBtn")!.GetComponent<Engine.Ui.Button>()!);
        Assert.Equal([new("cCode", "devwelcome")], _s.W.LastSent("sc"));
        _s.W.Net.OnSetCoupon(ShopWorld.Reply());
        Assert.Null(_s.Layers.GetLayer(UIName.CouponLayer));
        // An accepted coupon makes the device ask for the mail list again, besides closing the
        // screen and showing the success dialog.
        Assert.True(_s.W.WasSent("gpl"));
        Assert.Equal(VQ_Lang.GetText("uiCouponSuccess"), _s.W.Dialog!.Value.Msg);
    }
}
