/*
 * Checks mail rewards, shop purchases, attendance, push consent, events and hot time by sending
 * the game's requests to a development server. Tests put the player in a known state by writing to
 * the database, send a request through the harness, then compare the reply with the stored row.
 * Reward tests go through `TakeMail`, which plants a mail and collects it, so a reward can be
 * tried without buying anything. The server's clock is fixed, so day and time limits are exact
 * offsets from `Now`. Tests that need their own product rows or another clock start a second
 * server instead of using `_h`.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DevServer.Tests.HeroesModesAndAccounts;
using Game.Data;

namespace DevServer.Tests.Shop;

/// <summary>The shop's and the mailbox's side of the development server on the shipped tables.</summary>
public sealed class ShopServerTests : IAsyncLifetime
{
    /// <summary>
    /// Set in `InitializeAsync`. xUnit creates a new instance of the class for each test case, so
    /// each case, theory rows included, has its own server, database and player.
    /// </summary>
    private ServerHarness _h = null!;
    /// <summary>
    /// The fixed server time, 2026-03-14 09:30 UTC, in Unix seconds. Dates written to the database
    /// must be built from this and not from the real clock, or the server would judge them against
    /// another time.
    /// </summary>
    private static long Now => ServerHarness.Now.ToUnixTimeSeconds();

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync(shippedTables: true);
        await _h.LoginNewAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Reads the reward row from the shipped file itself, so the expected text or type does not
    /// come from the server under test. `Single` throws when the number is missing or occurs twice.
    /// </summary>
    private static CfgRewardItem ClientRow(int no)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", "CFG_REWARD_ITEM.json");
        var rows = JsonNode.Parse(File.ReadAllText(file))!["cfgData"]!.AsArray();
        var row = new CfgRewardItem();
        row.SetJsonData(rows.OfType<JsonObject>().Single(r => (int)r["no"]! == no));
        return row;
    }

    /// <summary>
    /// Plants a mail for the logged-in player and collects it with "gp", returning "res". The limit
    /// lies an hour after the server's clock, so the mail has not expired. `OkAsync` fails the test
    /// if the reply is not delivered.
    /// </summary>
    private async Task<JsonObject> TakeMail(int rwdNo, int cnt)
    {
        _h.Exec("INSERT INTO posts(user_no, rwd_no, cnt, msg, limit_date) VALUES($u, $r, $c, 'test', $l)",
            ("$u", _h.UserNo), ("$r", rwdNo), ("$c", cnt), ("$l", Now + 3600));
        // The insert does not hand back the mail's number, so the player's highest one is taken as
        // the new mail. This holds because nothing else adds mail between the two statements.
        long rNo = _h.Scalar("SELECT MAX(r_no) FROM posts WHERE user_no=$u", ("$u", _h.UserNo));
        return await _h.OkAsync(_h.Map("gp", "rPNo", rNo.ToString(CultureInfo.InvariantCulture)));
    }

    // The player's reward text (with the client's wave 1, as the test has no player state) names the amount paid.
    [Theory]
    [InlineData(2, 0, "addDia", "dia")]
    [InlineData(7, 0, "addDia", "dia")]
    [InlineData(101, 250, "addDia", "dia")]
    [InlineData(102, 40, "addEPoint", "enchant_point")]
    [InlineData(3, 0, "addEPoint", "enchant_point")]
    [InlineData(1301, 0, "addEPoint", "enchant_point")]
    [InlineData(103, 12, "addRPoint", "rebirth_point")]
    [InlineData(4, 0, "addRPoint", "rebirth_point")]
    public async Task A_mail_pays_the_amount_its_reward_text_shows(int rwdNo, int cnt, string addKey, string column)
    {
        _h.SetUser("best_wave", 1);
        long before = _h.UserValue(column);
        var res = await TakeMail(rwdNo, cnt);
        int paid = res[addKey].I();
        var text = VQ_Data.GetDescReward(ClientRow(rwdNo), cnt);
        var numbers = Regex.Matches(text, @"\d+").Select(m => int.Parse(m.Value, CultureInfo.InvariantCulture));
        // The text may hold more than one number, so the paid amount only has to be among them.
        Assert.Contains(paid, numbers);
        Assert.Equal(before + paid, _h.UserValue(column));
        // For the two point columns the reply also carries the new balance under the column's own
        // name. For diamonds only the added amount is checked in the reply, and the balance in the
        // database.
        if (column != "dia") Assert.Equal(before + paid, res[column].I());
    }

    // A box the shop sells with texts of grades and levels pays what they say: grades from 3 to the box's
    // highest (its row's "rwd_val": 3, 4 or 5) of its family only, grade 5 at the level of wave A, grades 3
    // and 4 at wave B's (ETD(w, g) = ⌊w / 8.1⌋ less 4, 7, 10 for grades 3, 4, 5). Best wave 1000: boxes
    // 500..505 have A 200 (⌊24.7⌋ = 24) and B 500 (61); the daily boxes and packs A 500 (61) and B 1000
    // (123). Best wave 400: the packs' A 200 (24), B 400 (⌊49.4⌋ = 49). Best wave 100: the boxes' A = B =
    // 137 (⌊16.9⌋ = 16).
    [Theory]
    [InlineData(1320, 1, 3, 1000, 57, 54, 14)]
    [InlineData(1321, 1, 4, 1000, 57, 54, 14)]
    [InlineData(1322, 2, 5, 1000, 57, 54, 14)]
    [InlineData(1323, 2, 3, 100, 12, 9, 6)]
    [InlineData(1324, 3, 4, 100, 12, 9, 6)]
    [InlineData(1325, 3, 5, 1000, 57, 54, 14)]
    [InlineData(1302, 2, 5, 1000, 119, 116, 51)]
    [InlineData(1303, 3, 5, 400, 45, 42, 14)]
    [InlineData(1309, 2, 5, 400, 45, 42, 14)]
    [InlineData(1310, 3, 5, 1000, 119, 116, 51)]
    public async Task A_shop_box_pays_grades_from_3_at_the_levels_its_texts_show(int rwdNo, int family, int top, int best, int plus3, int plus4, int plus5)
    {
        _h.SetUser("best_wave", best);
        // Indexed by grade, so `want[3]` is `plus3`. The zeros for grades 0 to 2 only fill the
        // places, as the range check below fails before they are read. For box 1320 at best wave
        // 1000, grades 3 and 4 use wave 500: 61 - 4 = 57 and 61 - 7 = 54; grade 5 uses wave 200:
        // 24 - 10 = 14.
        int[] want = [0, 0, 0, plus3, plus4, plus5];
        int paid = 0;
        // The grade varies from draw to draw, so the box is opened thirty times to give a wrong
        // grade or level a good chance to appear.
        for (int draw = 0; draw < 30; draw++)
        {
            foreach (var item in (await TakeMail(rwdNo, 1))["items"]!.AsArray())
            {
                int gradeS = item!["grade_s"].I(), enchant = item["enchant"].I(), iNo = item["i_no"].I();
                Assert.True(gradeS >= 3 && gradeS <= top, $"box {rwdNo} gave a grade-{gradeS} item");
                // Integer division leaves the thousands of the item number, which is its family:
                // 2000 to 2999 give 2.
                Assert.Equal(family, iNo / 1000);
                Assert.Equal(want[gradeS], enchant);
                paid++;
            }
        }
        // Without this count, replies with empty item lists would skip the inner loop and the test
        // would pass with nothing checked.
        Assert.True(paid >= 30);
    }

    [Fact]
    public async Task Each_box_and_token_mail_pays_one_kind_of_goods()
    {
        var items = await TakeMail(1302, 1);
        Assert.Single(items["items"]!.AsArray());
        // Goods that were not paid must be missing from the reply altogether; an empty array would
        // fail this check.
        Assert.Null(items["runes"]);

        var runes = await TakeMail(105, 3);
        Assert.NotEmpty(runes["runes"]!.AsArray());
        Assert.Null(runes["items"]);

        var costumes = await TakeMail(1311, 1);
        Assert.Single(costumes["costumes"]!.AsArray());

        var tokens = await TakeMail(104, 5);
        Assert.Equal(5, tokens["addITokens"]!["human_3"].I());
        // "addITokens" is the amount added and "iTokens" the balance after it. They are equal here
        // only because the new player had no such token before.
        Assert.Equal(5, tokens["iTokens"]!["human_3"].I());
    }

    [Fact]
    public async Task Every_shipped_product_and_coupon_reward_can_be_collected()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", "CFG_SHOP_PROD.json");
        // Takes the distinct pairs of reward number and count from the product table, so products
        // sharing a reward are collected once. The coupon's pair (101, 100) is appended by hand,
        // as it is not read from this table.
        var rows = JsonNode.Parse(File.ReadAllText(file))!["cfgData"]!.AsArray().OfType<JsonObject>()
            .Select(r => ((int)r["rwd_no"]!, (int)r["rwd_cnt"]!)).Append((101, 100)).Distinct();
        foreach (var (rwdNo, cnt) in rows)
        {
            var res = await TakeMail(rwdNo, cnt);
            string[] kinds = ["addDia", "enchant_point", "rebirth_point", "trans_point", "items", "runes", "costumes", "iTokens"];
            // Counts how many of the eight keys the reply holds. Exactly one is expected, except
            // for a GOLD reward, which must show none of them.
            Assert.True(kinds.Count(k => res[k] is not null) == (ClientRow(rwdNo).rwdType == "GOLD" ? 0 : 1), "reward row " + rwdNo);
        }
        var costumes = await TakeMail(1311, 5);
        Assert.Equal(5, costumes["costumes"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_gold_mail_is_only_marked_taken()
    {
        var snapshotDia = _h.UserValue("dia");
        var res = await TakeMail(100, 1);
        Assert.Null(res["addDia"]);
        Assert.Null(res["items"]);
        Assert.Equal(snapshotDia, _h.UserValue("dia"));
        // Covers all the player's mail, so it proves that the gold mail was marked as received and
        // that no other mail is waiting.
        Assert.Equal(0, _h.Scalar("SELECT COUNT(*) FROM posts WHERE user_no=$u AND is_receive=0", ("$u", _h.UserNo)));
    }

    // 2026-03-14 09:30 UTC: a take one second before midnight was yesterday; one at midnight is today.
    [Theory]
    [InlineData(-9 * 3600 - 30 * 60 - 1, true)]
    [InlineData(-9 * 3600 - 30 * 60, false)]
    [InlineData(-60, false)]
    [InlineData(-365L * 86400, true)]
    public async Task Attendance_is_taken_once_per_utc_day_and_stores_the_moment(long lastTakeOffset, bool allowed)
    {
        _h.SetUser("attend_day", 3);
        _h.SetUser("attend_date", Now + lastTakeOffset);
        if (!allowed)
        {
            // A refused take must leave the day counter where it was, or a player could move
            // through the cycle by repeating the request.
            await _h.RefusedAsync(_h.Map("sad"));
            Assert.Equal(3, _h.UserValue("attend_day"));
            return;
        }
        long dia = _h.UserValue("dia");
        var res = await _h.OkAsync(_h.Map("sad"));
        // The counter moves on before the reward is chosen: 3 is stored, so this take is day 4.
        Assert.Equal(4, res["attend_day"].I());
        Assert.Equal(Now, (long)res["attend_date"]!);
        // day 4 is reward row 4 (rebirth points), not diamonds
        Assert.Null(res["addDia"]);
        Assert.True(res["addRPoint"].I() > 0);
        Assert.Equal(dia, _h.UserValue("dia"));
    }

    [Fact]
    public async Task The_attendance_cycle_wraps_after_fourteen_days()
    {
        _h.SetUser("attend_day", 14);
        // Exactly one day back is 09:30 yesterday, so the take is allowed and only the step from
        // 14 to 1 is tested.
        _h.SetUser("attend_date", Now - 86400);
        var res = await _h.OkAsync(_h.Map("sad"));
        Assert.Equal(1, res["attend_day"].I());
    }

    [Fact]
    public async Task A_product_with_both_prices_is_paid_in_diamonds_only()
    {
        // Uses a server of its own on the small fixture tables, because `WriteTable` writes to the
        // harness's folder, which a server on the shipped tables does not read.
        await using var h = await ServerHarness.StartAsync();
        // With two dollar signs only double braces insert a value, so the JSON's single braces
        // stay text. The fixed day is a Saturday, 6: product 901 gets today's number and 902 gets
        // (6 + 1) % 7 = 0, Sunday, which wraps round the week.
        h.WriteTable("CFG_SHOP_PROD", $$"""
            [{"no":900,"category":"PACK","day":-1,"rwd_no":2,"rwd_cnt":1,"dia_price":10,"dp_price":20,"is_show":1},
             {"no":901,"category":"TODAY","day":{{(int)ServerHarness.Now.DayOfWeek}},"rwd_no":2,"rwd_cnt":1,"dia_price":5,"dp_price":0,"is_show":1},
             {"no":902,"category":"TODAY","day":{{((int)ServerHarness.Now.DayOfWeek + 1) % 7}},"rwd_no":2,"rwd_cnt":1,"dia_price":5,"dp_price":0,"is_show":1},
             {"no":301,"category":"TODAY","day":-1,"rwd_no":2,"rwd_cnt":1,"dia_price":5,"dp_price":0,"is_show":1}]
            """);
        await h.LoginNewAsync();
        h.SetUser("dia", 100);
        h.SetUser("dragon_point", 100);
        var res = await h.OkAsync(h.Map("bp", "pNo", "900", "receipt", "", "dplios", ""));
        // Product 900 costs 10 diamonds or 20 dragon points. Only the diamonds go down, 100 - 10 =
        // 90, and the points stay at 100.
        Assert.Equal((90, 100), (res["dia"].I(), res["dragon_point"].I()));
        Assert.Equal((90L, 100L), (h.UserValue("dia"), h.UserValue("dragon_point")));

        await h.OkAsync(h.Map("bp", "pNo", "901", "receipt", "", "dplios", ""));
        await h.RefusedAsync(h.Map("bp", "pNo", "902", "receipt", "", "dplios", ""));

        // Product 301 has no weekday (-1) but needs a best wave of 840, so the waves on both sides
        // of the limit are tried. The player still has 100 - 10 - 5 = 85 diamonds, so the refusal
        // is not for lack of money.
        h.SetUser("best_wave", 839);
        await h.RefusedAsync(h.Map("bp", "pNo", "301", "receipt", "", "dplios", ""));
        h.SetUser("best_wave", 840);
        await h.OkAsync(h.Map("bp", "pNo", "301", "receipt", "", "dplios", ""));
    }

    [Fact]
    public async Task A_weekday_product_follows_the_regions_day_not_the_utc_day()
    {
        // Saturday 2026-03-14 20:00 UTC is Sunday 05:00 in Korea (UTC+9), the day the shop shows there.
        await using var h = await ServerHarness.StartAsync(time: new FixedTime(new DateTimeOffset(2026, 3, 14, 20, 0, 0, TimeSpan.Zero)), region: 1);
        h.WriteTable("CFG_SHOP_PROD", """
            [{"no":910,"category":"TODAY","day":0,"rwd_no":2,"rwd_cnt":1,"dia_price":5,"dp_price":0,"is_show":1},
             {"no":916,"category":"TODAY","day":6,"rwd_no":2,"rwd_cnt":1,"dia_price":5,"dp_price":0,"is_show":1}]
            """);
        await h.LoginNewAsync();
        h.SetUser("dia", 100);
        // Product 916 is for day 6, the UTC Saturday, and 910 for day 0, the regional Sunday. The
        // final balance of 95 shows that one purchase was charged and the refused one cost
        // nothing.
        await h.RefusedAsync(h.Map("bp", "pNo", "916", "receipt", "", "dplios", ""));
        await h.OkAsync(h.Map("bp", "pNo", "910", "receipt", "", "dplios", ""));
        Assert.Equal(95L, h.UserValue("dia"));
    }

    [Fact]
    public async Task Push_consent_keeps_a_switch_never_answered()
    {
        var res = await _h.OkAsync(_h.Map("spc", "isP", "1", "isPN", "-1"));
        Assert.Equal((1, -1), (res["isP"].I(), res["isPN"].I()));
        Assert.Equal((1L, -1L), (_h.UserValue("is_push"), _h.UserValue("is_push_n")));
        // The value 2 is outside what a switch takes. The test expects the request to be rejected
        // as invalid here, not refused as the shop and attendance tests expect.
        await _h.InvalidAsync(_h.Map("spc", "isP", "2", "isPN", "0"));
    }

    [Fact]
    public async Task The_login_lists_the_stored_events_starting_with_a_running_event_shop()
    {
        var first = Assert.Single((await _h.LoginNewAsync())["eventList"]!.AsArray())!.AsObject();
        var shop = new GameEvent();
        shop.SetJsonData(first);
        Assert.Equal(("EVENT_SHOP", true), (shop.eventType, shop.IsEnableDate(Now)));
        // The default event has an end as well: 31 days after the server's time it no longer runs.
        Assert.False(shop.IsEnableDate(Now + 31 * 86400L));
        // The default event is removed first, so that `Assert.Single` below can only find the row
        // inserted here. The window is open around `Now`, from a minute before to an hour after.
        _h.Exec("DELETE FROM events");
        _h.Exec("INSERT INTO events(no, e_type, e_name, start_date, end_date, url) VALUES(1, 'EVENT_SHOP', 'Costumes', $s, $e, '')",
            ("$s", Now - 60), ("$e", Now + 3600));
        var listed = Assert.Single((await _h.LoginNewAsync())["eventList"]!.AsArray())!.AsObject();
        var ev = new GameEvent();
        ev.SetJsonData(listed);
        Assert.Equal(("EVENT_SHOP", Now - 60, Now + 3600), (ev.eventType, (long)ev.startDate, (long)ev.endDate));
        // A developer who removes every event gets none back: the default is only a new database's.
        _h.Exec("DELETE FROM events");
        Assert.Empty((await _h.LoginNewAsync())["eventList"]!.AsArray());
    }

    [Fact]
    public async Task The_login_gives_todays_two_hot_time_windows()
    {
        var hot = (await _h.LoginNewAsync())["hotTime"]!.AsObject();
        // Integer division drops the time of day (09:30 is 34200 seconds), leaving midnight UTC.
        // The windows are counted from there: 12:00 to 14:00 and 19:00 to 21:00, with start and
        // end paired by position in the two arrays.
        long day = Now / 86400 * 86400;
        Assert.Equal([day + 12 * 3600, day + 19 * 3600], hot["startTime"]!.AsArray().Select(n => n!.GetValue<long>()));
        Assert.Equal([day + 14 * 3600, day + 21 * 3600], hot["endTime"]!.AsArray().Select(n => n!.GetValue<long>()));
    }
}
