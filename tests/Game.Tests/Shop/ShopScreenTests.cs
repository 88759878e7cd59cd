/*
 * Checks the shop and event shop both as pure functions and as live screens. The list, text and
 * wave helpers are called directly with small tables and known waves. The screen tests set the
 * player data, open the layer in a ShopWorld, find a row by product number and press its buttons,
 * then look at the alert that opened or the message that was sent. Server replies are fed straight
 * to the net controller's handlers. A row can only be found on the tab being shown, so tests for
 * other tabs switch first and run a frame.
 */
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Shop;

namespace Game.Tests.Shop;

public sealed class ShopScreenTests : IDisposable
{
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    private ShopLayer OpenShop() => _s.Push<ShopLayer>(UIName.ShopLayer);

    /// <summary>
    /// Searches only the rows the list currently holds, and Single throws when the product is
    /// missing or appears twice, so a failed lookup ends the test here.
    /// </summary>
    private ShopCell Row(ShopLayer shop, int productNo) =>
        ShopWorld.Rows<ShopCell>(shop.listView!).Single(c => c.cfgProd.no == productNo);

    /// <summary>
    /// The defaults describe a row that is shown, has a price and is tied to no weekday, so each
    /// table entry spells out only what makes it special.
    /// </summary>
    private static CfgShopProd Prod(int no, string category, int order, int dia = 1, int dp = 0, bool show = true, int day = -1) =>
        new() { no = no, category = category, order = order, diaPrice = dia, dpPrice = dp, isShow = show, day = day };

    [Fact]
    public void Tabs_take_shown_priced_rows_in_a_stable_order_and_daily_rows_on_their_weekday()
    {
        // Rows 11 and 12 differ in weekday, and Wednesday is 3, so 12 drops out, while 17 with day
        // -1 stays. Row 14 has no price and is left out, yet 200 is kept without one. Row 15 is
        // hidden, and 18 counts as priced through dragon points alone.
        var table = new[]
        {
            Prod(10, "PACK", 2), Prod(11, "TODAY", 1, day: 3), Prod(12, "TODAY", 1, day: 4), Prod(13, "MONTH", 2),
            Prod(14, "DIA", 1, dia: 0), Prod(200, "DIA", 5, dia: 0), Prod(15, "BOX", 1, show: false), Prod(16, "OTHER", 1),
            Prod(17, "TODAY", 0, day: -1), Prod(18, "DRAGON", 1, dia: 0, dp: 5),
        };
        var lists = ShopLayer.BuildLists(table, DayOfWeek.Wednesday);
        // Three categories share this tab, sorted by order: 17 has 0, 11 has 1, and 10 and 13 tie
        // at 2, where the result must keep 10 ahead of 13.
        Assert.Equal([17, 11, 10, 13], lists[0].Select(p => p.no));
        Assert.Equal([200], lists[1].Select(p => p.no));
        Assert.Empty(lists[2]);
        Assert.Equal([18], lists[4].Select(p => p.no));
    }

    [Fact]
    public void The_daily_row_follows_the_region_calendar_and_names_the_same_weekday()
    {
        // 23:30 UTC on a Wednesday is already Thursday in a zone nine hours ahead
        _s.Data.serverTime = ShopWorld.Wednesday + 11 * 3600 + 1800;
        _s.Data.serverResion = 1;
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        var shop = OpenShop();
        // Rows with day -1 are not bound to a weekday and are filtered out, leaving only the rows
        // the calendar picked. Thursday is 4, and the label on the row must agree with it.
        var daily = shop.filteredList[0].Where(p => p.category == "TODAY" && p.day != -1).Select(p => p.day);
        Assert.Equal([4], daily);
        Assert.All(ShopWorld.Rows<ShopCell>(shop.listView!).Where(c => c.cfgProd.category == "TODAY"),
            c => Assert.Equal("Thu", c.dayText!.Text));
    }

    [Theory]
    [InlineData(839, false)]
    [InlineData(840, true)]
    public void The_wave_product_is_sold_from_best_wave_840(int best, bool sold)
    {
        _s.Data.BestWave = best;
        // Plenty of diamonds, so a refusal at wave 839 comes from the wave and not from the
        // balance.
        _s.Data.Dia = 5000;
        var shop = OpenShop();
        var row = Row(shop, 301);
        Assert.Equal(sold ? "button_yellow" : "button_gray", ShopUi.SpriteName(row.buyBtn!.GetComponent<Engine.Ui.Image>()));
        Assert.Equal(sold, row.prodDescText!.Text != VQ_Lang.GetText("uiCommonCantBuyWave"));
        // The gray button is still pressed, because the rule must hold in the click as well as in
        // the look: below the wave no alert may open.
        _s.Press(row.buyBtn!);
        Assert.Equal(sold, _s.Layers.GetLayer(UIName.AlertLayer) != null);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void The_exact_price_opens_the_diamond_confirmation_and_confirming_sends_the_purchase(int dia, bool opens)
    {
        // Product 302 costs 500 diamonds, so 500 is just enough and 499 is one short. The balance
        // is set before the shop opens.
        _s.Data.Dia = dia;
        var shop = OpenShop();
        _s.Press(Row(shop, 302).buyBtn!);
        var alert = _s.Layers.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>();
        Assert.Equal(opens, alert != null);
        if (!opens) return;
        Assert.True(ShopWorld.Shown(alert!.buyDiaImg));
        Assert.Equal("500", alert.buyCntText!.Text);
        _s.Press(alert.buyBtn!);
        // Nothing is sent by the first press alone as far as this test asks. The purchase is read
        // after the alert's own button is pressed, and its fields are compared in order as well as
        // by value.
        Assert.Equal([new("pNo", "302"), new("receipt", ""), new("dplios", "")], _s.W.LastSent("bp"));
    }

    [Fact]
    public void A_dragon_point_product_asks_with_a_plain_confirmation_and_refuses_without_the_points()
    {
        var shop = OpenShop();
        shop.OnClickTabBtn(4);
        _s.Host.Step();
        // The balance changes after the rows were drawn, and the click handler is called directly.
        // The refusal at 499 and the alert at 500 therefore show that the click reads the current
        // points, not those at drawing time.
        _s.Data.DragonPoint = 499;
        Row(shop, 701).OnClickBuyBtn();
        Assert.Null(_s.Layers.GetLayer(UIName.AlertLayer));
        _s.Data.DragonPoint = 500;
        Row(shop, 701).OnClickBuyBtn();
        var alert = _s.Layers.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!;
        // Dragon point purchases use the alert's plain confirm button. The diamond purchase uses
        // buyBtn instead, so exactly one of the two may be visible here.
        Assert.True(ShopWorld.Shown(alert.confirmBtn));
        Assert.False(ShopWorld.Shown(alert.buyBtn));
    }

    [Fact]
    public void A_purchase_reply_alerts_sets_both_balances_adds_a_mail_and_redraws_the_points()
    {
        var shop = OpenShop();
        // The balances in the reply are new totals that replace the old ones, and the open shop
        // must redraw its points without being reopened.
        _s.W.Net.OnBuyProduct(ShopWorld.Reply("\"dia\":12,\"dragon_point\":34,\"mc\":-1,\"msg\":\"Thanks\""));
        Assert.Equal((12, 34, 1), (_s.Data.Dia, _s.Data.DragonPoint, _s.Data.PostCnt));
        Assert.Equal("34", shop.titleDragonPointText!.Text);
        Assert.Equal("Thanks", _s.W.Dialog!.Value.Msg);
    }

    [Fact]
    public void The_free_row_counts_down_then_offers_its_diamonds_with_the_badge()
    {
        // One second of waiting is left, which the row shows as 00:01 with neither badge lit.
        _s.Data.Ad.freeDiaCoolTime = (int)_s.Data.serverTime + 1;
        var shop = OpenShop();
        shop.OnClickTabBtn(1);
        _s.Host.Step();
        var free = Row(shop, 200);
        Assert.Equal("00:01", free.adText!.Text);
        Assert.False(ShopWorld.Shown(free.badgeImg));
        Assert.False(ShopWorld.Shown(shop.tabBadges[1]));

        // A press during the countdown must send nothing, and the short window gives a wrongly
        // sent message time to appear.
        _s.Press(free.adBtn!);
        Assert.False(_s.W.WasSentWithin("cad", 0.2));

        _s.Data.serverTime += 1;
        // The server time was moved on by hand. The frames that follow, just over a second of
        // them, let the row on screen catch up with it.
        _s.Host.Advance(1.1f);
        Assert.Equal(VQ_Lang.GetText("uiAdBuffWatch"), free.adText.Text);
        Assert.True(ShopWorld.Shown(free.badgeImg));
        _s.Press(free.adBtn!);
        Assert.Equal([new("adType", "freeDia")], _s.W.LastSent("cad"));
    }

    /// <summary>
    /// Tab 1 shows the free row and tab 0 does not. The reward must be the same in both cases, so
    /// it cannot depend on a row being there to receive the reply.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_free_diamonds_are_counted_once_whether_or_not_their_row_is_shown(int tab)
    {
        _s.Data.Dia = 7;
        // A cool time equal to the server time already counts as ready, which the lit badge
        // confirms before the shop is opened.
        _s.Data.Ad.freeDiaCoolTime = (int)_s.Data.serverTime;
        _s.Layers.csUIBtnLayer!.UpdateBadges();
        Assert.True(_s.Layers.csUIBtnLayer.badges[5]!.GameObject.ActiveSelf);
        var shop = OpenShop();
        shop.OnClickTabBtn(tab);
        _s.Host.Step();
        _s.Data.Ad.freeDiaCoolTime = (int)_s.Data.serverTime + 100;
        // The doubled braces are literal JSON braces in this interpolated string, and only the
        // date is filled in. It lies 100 seconds ahead, so the offer is waiting again afterwards.
        var ads = $"{{\"gold_lv\":1,\"gold_exp\":0,\"gold_date\":0,\"god_lv\":1,\"god_exp\":0,\"god_date\":0,\"free_dia_date\":{_s.Data.serverTime + 100}}}";
        _s.W.Net.OnShowAd(ShopWorld.Reply("\"ads\":" + ads), NetController.AdKindFreeDia);
        _s.Landed();
        // The reply carries no diamond balance, so the 30 are added on the client. A total of 67
        // would mean they were counted twice, and 7 that they were not counted at all.
        Assert.Equal(7 + 30, _s.Data.Dia);
        Assert.False(ShopWorld.Shown(shop.tabBadges[1]));
        Assert.False(_s.Layers.csUIBtnLayer.badges[5]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Switching_tabs_highlights_the_chosen_one_and_keeps_the_scroll_offset()
    {
        var shop = OpenShop();
        shop.listView!.Position = 150;
        _s.Press(shop.tabBtns[2]!);
        Assert.Equal(2, shop.categoryNo);
        Assert.Equal(6, shop.filteredList[2].Count);
        // The last argument is the number of decimal places compared, so tiny rounding in the
        // scroll position does not fail the test.
        Assert.Equal(150, shop.listView.Position, 1);
        // The highlight is the Enabled flag of an image on each tab's Selected child. Collecting
        // all five also catches an old tab that stays lit.
        var selected = shop.tabBtns.Select(b => b!.Transform.Find("Selected")!.GameObject.GetComponent<Engine.Ui.Image>()!.Enabled);
        Assert.Equal([false, false, true, false, false], selected);
    }

    /// <summary>
    /// All three addresses name a scheme, so being absolute is not enough: only the web one may
    /// reach the platform.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("file:///etc/passwd", 0)]
    [InlineData("https://example.com/event", 1)]
    public void An_event_link_from_server_data_opens_only_as_an_absolute_web_address(string url, int opened)
    {
        // The event runs from 0 to the largest int, so the date never hides it. Wave 900 is also
        // past the 840 that product 301 needs.
        _s.Data.gameEvents![1] = new GameEvent { eventNo = 1, eventType = "EVERY_DAY", startDate = 0, endDate = int.MaxValue, url = url };
        _s.Data.BestWave = 900;
        var shop = OpenShop();
        var row = Row(shop, 301);
        // The event button is shown for every address in the table, and the refusal happens only
        // when it is pressed.
        Assert.True(ShopWorld.Shown(row.eventBtn));
        _s.Press(row.eventBtn!);
        Assert.Equal(opened, _s.Host.Platform.OpenedLinks.Count);
    }

    // At a low best wave both waves of a box are 137 (⌊137 / 8.1⌋ = 16, less 4, 7, 10 for grades 3, 4, 5):
    // the information names each grade's level once, and only the grades the box gives.
    [Theory]
    [InlineData(500, "Grade 3: up to +12. The level follows half your best wave.")]
    [InlineData(501, "Grade 3: up to +12. Grade 4: up to +9. The levels follow half your best wave.")]
    [InlineData(505, "Grade 3: up to +12. Grade 4: up to +9. Grade 5: up to +6. Grades 3 and 4 follow half your best wave, grade 5 a fifth of it.")]
    public void A_boxs_information_says_what_each_grade_comes_with(int productNo, string info) =>
        Assert.Equal(info, ShopCell.InfoOf(_s.Data.cfgShopProds[productNo], 100));

    /// <summary>
    /// Box 500 holds one grade and names one level. Box 302 spans three grades and names only the
    /// levels of grades 5 and 3. The costume rows cover the singular and plural wording.
    /// </summary>
    [Theory]
    [InlineData(500, 100, "One human item of grade 3, up to +12")]
    [InlineData(302, 1000, "One dragon item of grade 3 to 5: grade 5 up to +51, grade 3 up to +119")]
    [InlineData(601, 100, "1 random costume for one of your heroes")]
    [InlineData(602, 100, "5 random costumes for your heroes")]
    public void A_box_description_says_what_it_holds(int productNo, int best, string desc) =>
        Assert.Equal(desc, ShopCell.DescriptionOf(_s.Data.cfgShopProds[productNo], best));

    [Fact]
    public void Box_texts_use_the_enchant_levels_of_the_best_wave()
    {
        // At best wave 1000, box 302 gives a half and the whole, 500 and 1000, while box 505 gives
        // a fifth and a half, 200 and 500. At 100, the half and the whole would be 50 and 100, but
        // 137 and 162 are expected, so low waves are lifted.
        Assert.Equal((500, 1000), ShopCell.WaveArgs(302, 1000));
        Assert.Equal((200, 500), ShopCell.WaveArgs(505, 1000));
        Assert.Equal((137, 162), ShopCell.WaveArgs(302, 100));
        Assert.Equal((137, 137), ShopCell.WaveArgs(500, 100));
        var text = ShopCell.DescriptionOf(_s.Data.cfgShopProds[302], 1000);
        // floor(wave / 8.1) less the sub-grade's deduction: 61 - 10 at wave 500, 123 - 4 at wave 1000.
        Assert.Contains("+51", text);
        Assert.Contains("+119", text);
    }

    /// <summary>
    /// Takes long times so tests can do arithmetic on the world's clock. The casts are needed
    /// because the event stores its dates as int.
    /// </summary>
    private static GameEvent Event(string type, long start, long end) =>
        new() { eventType = type, startDate = (int)start, endDate = (int)end };

    [Fact]
    public void The_event_shop_time_line_names_the_running_event_shop_only()
    {
        long now = ShopWorld.Wednesday;
        Assert.Equal(EventShopLayer.EndedText, EventShopLayer.RemainText([], now));
        // Neither event may count: the first is running but has another type, and the second has
        // the right type but starts ten seconds from now.
        Assert.Equal(EventShopLayer.EndedText, EventShopLayer.RemainText([Event("EVERY_DAY", now - 10, now + 999), Event("EVENT_SHOP", now + 10, now + 999)], now));
        // The format depends on how much time is left: 59 minutes uses the short form, and three
        // days, below, uses the one with days.
        Assert.Equal(Util.ConvertSecondToString2(59 * 60), EventShopLayer.RemainText([Event("EVENT_SHOP", now - 10, now + 59 * 60)], now));
        Assert.Equal(Util.ConvertSecondToStringDayToMin(3 * 86400), EventShopLayer.RemainText([Event("EVENT_SHOP", now - 10, now + 3 * 86400)], now));
    }

    [Fact]
    public void The_event_shop_lists_shown_event_costumes_in_a_stable_order()
    {
        _s.Data.cfgShopProds[803] = new CfgShopProd { no = 803, category = "EVENT_COSTUME", order = 1, diaPrice = 5, isShow = true };
        // Its order of 0 would put 804 near the front, so its absence from the list shows that
        // hidden products are dropped. Both products are added before the layer opens and builds
        // its list.
        _s.Data.cfgShopProds[804] = new CfgShopProd { no = 804, category = "EVENT_COSTUME", order = 0, diaPrice = 5, isShow = false };
        var layer = _s.Push<EventShopLayer>(UIName.EventShopLayer);
        Assert.Equal([801, 803, 802], layer.filteredList.Select(p => p.no));
        Assert.Equal(3, ShopWorld.Rows<ShopCell>(layer.listView!).Count());
        // No event shop is running in this world, so the products are listed while the time line
        // reads as ended.
        Assert.Equal(VQ_Lang.GetText("uiCommonEventRemain", EventShopLayer.EndedText), layer.remainTimeText!.Text);
    }
}
