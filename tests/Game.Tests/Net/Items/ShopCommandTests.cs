/*
 * Exercises the purchase, goal and boost commands, using the state and helpers of CommandFixture.
 * A boost takes two round trips: a grant reply goes to OnCantAd, which after a short delay sends
 * the request to take it, and the reply to that goes to OnShowAd together with the kind of boost.
 * The kind travels with the request because the second reply does not name it. The tests follow
 * this path for one and for two grants, and check the balances, counters, alerts and the reminder
 * that result.
 */
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net.Items;

public class ShopCommandTests : CommandFixture
{
    /// <summary>
    /// The seven numbers are all different, so a value stored in the wrong member can't pass
    /// unnoticed.
    /// </summary>
    private const string Ads = """{"gold_lv":2,"gold_exp":3,"gold_date":5000,"god_lv":4,"god_exp":5,"god_date":6000,"free_dia_date":7000}""";

    public ShopCommandTests()
    {
        // The reward count of this row is what the free-diamond tests gain: 5 + 30 = 35.
        Data.cfgShopProds[200] = new CfgShopProd { no = 200, rwdCnt = 30 };
        // Both push settings are on, as the reminder test further down expects a notification to
        // be scheduled.
        Data.IsPush = 1;
        Data.IsPushNight = 1;
    }

    [Fact]
    public void Each_shop_and_boost_request_carries_its_fields_in_order_with_the_overlay()
    {
        Assert.Equal<(string, List<KeyValuePair<string, string>>, bool)>(
        [
            ("bp", [new("pNo", "301"), new("receipt", ""), new("dplios", "")], true),
            ("ggd", [], true),
            ("cad", [new("adType", "gold")], true),
            ("shad", [new("adType", "god")], true),
            ("ugad", [new("adType", "gold")], true),
        ],
        [
            SendOne(() => Net.ReqBuyProduct(301, "", "")),
            SendOne(() => Net.ReqGetGoalDia()),
            SendOne(() => Net.ReqCantAd("gold")),
            SendOne(() => Net.ReqShowAd("god")),
            SendOne(() => Net.ReqUpgradeAd("gold")),
        ]);
    }

    [Fact]
    public void A_purchase_shows_the_servers_message_then_changes_the_currencies_and_counts_a_mail()
    {
        Data.Dia = 500;
        // The diamonds in the reply are the new balance, so 500 becomes 200 and not 700. The mail
        // count is not in the reply; the client adds one.
        Net.OnBuyProduct(Reply("""{"rs":0,"mc":-1,"msg":"Thanks","dia":200,"dragon_point":40}"""));
        Assert.Equal((0, "Thanks"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        Assert.Equal((200, 40, 1), (Data.Dia, Data.DragonPoint, Data.PostCnt));
    }

    [Fact]
    public void A_purchase_reply_without_diamonds_leaves_them()
    {
        Data.Dia = 500;
        // A missing dia means unchanged. It must not be read as 0, which would wipe the 500 shown
        // to the player.
        Net.OnBuyProduct(Reply("""{"rs":0,"mc":-1,"msg":"Thanks","dragon_point":40}"""));
        Assert.Equal((500, 40), (Data.Dia, Data.DragonPoint));
    }

    [Fact]
    public void A_refused_purchase_shows_its_code_and_changes_nothing()
    {
        Data.Dia = 500;
        // The reply offers a balance of 1 beside the refusal, to prove that it is not stored.
        Net.OnBuyProduct(Reply("""{"rs":5,"mc":-1,"msg":"Not enough","dia":1}"""));
        Assert.Equal((5, "Not enough"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        Assert.Equal((500, 0), (Data.Dia, Data.PostCnt));
    }

    [Fact]
    public void The_goal_diamonds_move_the_goal_and_land_on_the_counter()
    {
        Data.Dia = 10;
        // Here gDia is a gain, unlike dia elsewhere: 10 + 50 = 60. The goal wave is replaced by
        // the reply's value.
        Net.OnResGetGoalDia(Reply("""{"rs":0,"goalWave":20,"gDia":50}"""));
        // The gain reaches the counter over some steps of the host, so the balance is read only
        // after sixty of them.
        Host.Step(60);
        Assert.Equal((20, 60), (Data.goalWave, Data.Dia));
    }

    [Theory]
    [InlineData("gold", "gold")]
    [InlineData("god", "god")]
    [InlineData("freeDia", "freeDia")]
    public void A_granted_boost_is_taken_a_tenth_of_a_second_later(string granted, string sent)
    {
        Net.OnCantAd(Reply($$"""{"rs":0,"adType":"{{granted}}"}"""));
        // Nothing has gone out when the handler returns; the request follows later.
        Assert.Equal(0, Handler.Count);
        var shad = Assert.Single(Sent(1));
        Assert.Equal(("shad", sent), (shad.Code, shad.Fields.Single().Value));
    }

    [Theory]
    [InlineData("""{"rs":4,"mc":-1,"msg":"Cooling down","adType":"gold"}""")]
    [InlineData("""{"rs":0,"adType":"video"}""")]
    public void A_refused_or_unknown_grant_takes_nothing(string res)
    {
        Net.OnCantAd(Reply(res));
        // Waits well past the tenth of a second after which a granted boost would be requested, so
        // silence here means no request is coming.
        Host.Advance(0.3f);
        NothingSent();
        Assert.Equal("", Layers.csMainLayer!.pendingRewardType);
    }

    [Fact]
    public void Two_grants_in_flight_each_take_their_own_boost()
    {
        Net.OnCantAd(Reply("""{"rs":0,"adType":"gold"}"""));
        Net.OnCantAd(Reply("""{"rs":0,"adType":"freeDia"}"""));
        // Both go out in the same frame, so they may reach the server in either order.
        Assert.Equal(["freeDia", "gold"], Sent(2).Select(s => s.Fields.Single().Value).Order());

        // the replies come back the other way round; each is applied as its own request's boost
        Answer(1, Reply($$"""{"rs":0,"ads":{{Ads}}}"""));
        Answer(0, Reply($$"""{"rs":0,"ads":{{Ads}}}"""));
        // Exactly one of the two replies was counted as a gold boost. Had the later grant
        // overwritten a shared kind, this would be 0 or 2.
        Assert.Equal(1, AchieveCnt(5));
        // The stored reminder number shows that the other reply was handled as free diamonds.
        Assert.NotEqual(0, Host.Platform.Prefs.GetInt(NetController.PREF_LOCAL_PUSH_ID_FREE_DIA, 0));
    }

    [Fact]
    public void A_double_gold_boost_stores_the_record_counts_and_says_so()
    {
        // The reply has no adType, so the caller must say which boost it answers.
        Net.OnShowAd(Reply($$"""{"rs":0,"ads":{{Ads}}}"""), NetController.AdKindDoubleGold);
        Assert.Equal((2, 3, 5000, 7000), (Data.Ad.goldLv, Data.Ad.goldExp, Data.Ad.goldCoolTime, Data.Ad.freeDiaCoolTime));
        Assert.Equal(1, AchieveCnt(5));
        Assert.Equal((0, "Reward received!"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
    }

    [Fact]
    public void Free_diamonds_after_the_shop_closed_show_nothing_but_are_counted_and_schedule_the_reminder()
    {
        Data.Dia = 5;
        Net.OnShowAd(Reply($$"""{"rs":0,"ads":{{Ads}}}"""), NetController.AdKindFreeDia);
        Assert.Null(TopAlert);
        // the server granted them: they are the player's even with no row to fly from
        Landed();
        Assert.Equal(35, Data.Dia);
        // The number kept in the preferences must match the pending notification, so that the
        // reminder can be found again. The delay of 10800 seconds is three hours.
        var id = Host.Platform.Prefs.GetInt(NetController.PREF_LOCAL_PUSH_ID_FREE_DIA, 0);
        var push = Assert.Single(Host.Platform.Notifications.Pending);
        Assert.Equal((id, "Wave Guardians", "Your free diamonds are ready. Come and collect them!", 10800.0),
            (push.Id, push.Title, push.Body, push.DelaySeconds));
    }

    [Fact]
    public void Free_diamonds_with_the_shop_open_land_on_the_counter()
    {
        Data.Dia = 5;
        // With the shop open the reward is also announced; the previous test has the same reply
        // without the alert.
        Layers.PushLayer(UIName.ShopLayer);
        Net.OnShowAd(Reply($$"""{"rs":0,"ads":{{Ads}}}"""), NetController.AdKindFreeDia);
        Landed();
        Assert.Equal(35, Data.Dia);
        Assert.Equal("Reward received!", TopAlert!.msgTxt!.Text);
    }

    [Fact]
    public void A_refused_boost_keeps_the_record()
    {
        Net.OnShowAd(Reply($$"""{"rs":9,"mc":-1,"msg":"No","ads":{{Ads}}}"""), NetController.AdKindDoubleGold);
        // 1 and 0 are the starting level and experience; the refused reply carried 2 and 3.
        Assert.Equal((1, 0), (Data.Ad.goldLv, Data.Ad.goldExp));
        Assert.Equal(0, AchieveCnt(5));
    }

    [Fact]
    public void A_level_up_writes_the_record_with_the_dialog_closed()
    {
        Net.OnUpgradeAd(Reply($$"""{"rs":0,"ads":{{Ads}}}"""));
        var ad = Data.Ad;
        Assert.Equal((2, 3, 5000, 4, 5, 6000, 7000), (ad.goldLv, ad.goldExp, ad.goldCoolTime, ad.godLv, ad.godExp, ad.godCoolTime, ad.freeDiaCoolTime));
        Assert.Equal("Boost level up!", TopAlert!.msgTxt!.Text);
    }

    [Fact]
    public void A_level_up_reply_missing_a_member_writes_nothing()
    {
        // Two of the seven members are there and both are readable, yet level 9 is not stored: the
        // record is written whole or not at all.
        Net.OnUpgradeAd(Reply("""{"rs":0,"ads":{"gold_lv":9,"gold_exp":3}}"""));
        Assert.Equal(1, Data.Ad.goldLv);
    }
}
