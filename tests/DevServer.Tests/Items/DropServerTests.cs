/*
 * Checks the wave report "di" and the leave report "svp" from request to stored rows. Report and
 * Leave build the field lists, ItemServer sends them to a fresh server with one new player, and
 * the tests compare the reply with the users, heroes and items tables. Tests that shape a drop set
 * the wave or the inventory size before they report. Where a refusal must write nothing, a
 * snapshot from before the request is compared with one from after it.
 */
using Game.Data;
using Game.Net;

namespace DevServer.Tests.Items;

public class DropServerTests
{
    /// <summary>
    /// The default gold is larger than a signed 64-bit number can hold, so a report that passes
    /// shows that gold travels and is stored as text. The boss field is sent only when set; the
    /// other fields are present in each report, with empty hero lists by default.
    /// </summary>
    private static string[] Report(int cWave, int dropWave, bool boss = false, string gold = "12345678901234567890", string isb = "0",
        string addr = "0", string rHNos = "", string hLvs = "")
    {
        var f = new List<string>();
        if (boss) f.AddRange(["boss", "1"]);
        f.AddRange(["gold", gold, "cWave", ItemServer.S(cWave), "dropWave", ItemServer.S(dropWave), "isb", isb, "addr", addr, "rHNos", rHNos, "hLvs", hLvs]);
        return f.ToArray();
    }

    [Fact]
    public async Task A_report_stores_gold_wave_and_hero_levels_with_the_wave_bounded_by_what_the_server_knew()
    {
        await using var s = await ItemServer.StartAsync();
        await s.Ok("di", Report(1000000, 1000000, rHNos: ItemServer.S(s.HeroRNo), hLvs: "37"));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM users WHERE user_no=$u AND gold='12345678901234567890'"));
        // The report claims wave 1,000,000, but a new player stands at wave 1, so the stored wave
        // moves by at most MaxWaveStep.
        Assert.Equal(1 + ItemRules.MaxWaveStep, s.User("cur_wave"));
        Assert.Equal(1 + ItemRules.MaxWaveStep, s.User("best_wave"));
        Assert.Equal(37, s.Long("SELECT lv FROM heroes WHERE user_no=$u"));
    }

    [Fact]
    public async Task A_boss_wave_always_drops_an_item_the_game_can_read_at_the_formula_levels()
    {
        await using var s = await ItemServer.StartAsync();
        var res = await s.Ok("di", Report(2, 2, boss: true));
        var obj = (System.Text.Json.Nodes.JsonObject)res["item"]!;
        // The dropped item is read back through the game's own Item class and the shipped item
        // table, so the test fails if the reply's fields don't fit what the client parses.
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", "CFG_ITEM.json")))!["cfgData"]!.AsArray();
        var cfg = new Dictionary<int, CfgItem>();
        foreach (var r in rows) { var c = new CfgItem(); c.SetJsonData((System.Text.Json.Nodes.JsonObject)r!); cfg[c.no] = c; }
        var item = new Item();
        item.InitData(obj, cfg);
        // At wave 2 floor(2 / 8.1) = 0 leaves nothing after any sub-grade's deduction: enchant 0. Sub-options by
        // sub-grade 1..5: 0, 1, 1, 2, 3.
        Assert.Equal(0, item.enchant);
        // gradeS counts from 1 and the array from 0: sub-grade 4 reads index 3 and expects two
        // filled options. An option number of 0 is an empty slot.
        Assert.Equal(new[] { 0, 1, 1, 2, 3 }[item.gradeS - 1], item.subOptNo.Count(o => o != 0));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
    }

    [Fact]
    public async Task With_a_full_inventory_the_drop_is_dismantled_into_points_on_the_spot()
    {
        await using var s = await ItemServer.StartAsync();
        // With no slots at all, the very first drop already finds the inventory full.
        s.SetUser("inven_slot", 0);
        var res = await s.Ok("di", Report(2, 2, boss: true));
        Assert.False(res.ContainsKey("item"));
        int ep = (int)res["autoDsm"]!["addEPoint"]!;
        Assert.True(ep > 0);
        // A new player has no enchant points, so the balance must equal exactly what the reply
        // says was added.
        Assert.Equal(ep, s.User("enchant_point"));
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
    }

    [Theory]
    [InlineData("1.5", 3, 4)]
    [InlineData("0", 3, 0)]
    [InlineData("1000", 3, 30)]
    public async Task A_bonus_wave_pays_enchant_points_with_the_factor_bounded(string isb, int wave, int bep)
    {
        await using var s = await ItemServer.StartAsync();
        // The stored wave is raised to the reported one first, so the wave bound plays no part in
        // the result.
        s.SetUser("cur_wave", wave);
        s.SetUser("inven_slot", 0);
        var res = await s.Ok("di", Report(wave, wave, isb: isb));
        // Points are wave times factor, rounded down: 3 x 1.5 = 4.5 gives 4. A factor of 1000 pays
        // 30, so it counts as 10. A missing "bep" is read as 0.
        Assert.Equal(bep, res.ContainsKey("bep") ? (int)res["bep"]! : 0);
    }

    [Fact]
    public async Task The_same_history_gives_the_same_drops()
    {
        var drops = new List<string>();
        // Each run starts a new server and sends the same twelve reports, so drops may depend only
        // on the player's history and not on a random seed taken at start.
        for (int run = 0; run < 2; run++)
        {
            await using var s = await ItemServer.StartAsync();
            var seen = new List<string>();
            for (int w = 1; w <= 12; w++)
            {
                var res = await s.Ok("di", Report(w + 1, w));
                // The result code and the player's number are left out of the comparison, which is
                // about the drops alone.
                res.Remove("rs");
                if (res["item"] is System.Text.Json.Nodes.JsonObject o) o.Remove("user_no");
                seen.Add(res.ToJsonString());
            }
            drops.Add(string.Join("\n", seen));
        }
        Assert.Equal(drops[0], drops[1]);
        // Without at least one item among the replies, two equal runs would prove nothing.
        Assert.Contains("\"item\"", drops[0]);
    }

    [Theory]
    [InlineData("-5", "0")]
    [InlineData("12a", "0")]
    [InlineData("1", "nan")]
    [InlineData("1", "-1")]
    public async Task A_report_with_a_value_out_of_range_is_refused_and_changes_nothing(string gold, string isb)
    {
        await using var s = await ItemServer.StartAsync();
        var before = s.H.Snapshot();
        var d = await s.Send("di", Report(2, 2, gold: gold, isb: isb));
        Assert.Equal(ReplyKind.Refused, d.Kind);
        Assert.Equal(before, s.H.Snapshot());
    }

    [Fact]
    public async Task Hero_lists_of_different_lengths_are_refused()
    {
        await using var s = await ItemServer.StartAsync();
        // One hero number is sent with two levels, so the lists can't be paired.
        var d = await s.Send("di", Report(2, 2, rHNos: ItemServer.S(s.HeroRNo), hLvs: "3|4"));
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
    }

    // ---- the leave report: gold and levels as "di" stores them, nothing else ----

    private static string[] Leave(string gold, string rHNos, string hLvs) => ["gold", gold, "rHNos", rHNos, "hLvs", hLvs];

    [Fact]
    public async Task A_leave_report_stores_gold_and_hero_levels_and_nothing_else()
    {
        await using var s = await ItemServer.StartAsync();
        // A boss report first, so there are quest counts, items and a wave that the leave report must not move.
        await s.Ok("di", Report(3, 2, boss: true, gold: "500", rHNos: ItemServer.S(s.HeroRNo), hLvs: "4"));
        // The wave is fixed before the snapshot, because the final comparison covers it too.
        s.SetUser("cur_wave", 3);
        var before = s.H.Snapshot();

        var res = await s.Ok("svp", Leave("98765432109876543210", ItemServer.S(s.HeroRNo), "11"));

        // The reply holds the result code alone, with no item or points.
        Assert.Equal(["rs"], res.Select(kv => kv.Key));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM users WHERE user_no=$u AND gold='98765432109876543210'"));
        Assert.Equal(11, s.Long("SELECT lv FROM heroes WHERE user_no=$u"));
        // With gold and level put back, every row is as before: no drop, no count, no wave, no points.
        s.Exec("UPDATE users SET gold='500' WHERE user_no=$u");
        s.Exec("UPDATE heroes SET lv=4 WHERE user_no=$u");
        Assert.Equal(before, s.H.Snapshot());
    }

    [Fact]
    public async Task The_report_that_arrives_last_holds_whichever_command_it_is()
    {
        await using var s = await ItemServer.StartAsync();
        var hero = ItemServer.S(s.HeroRNo);
        // Both values fall and the level then rises again (gold 900, 700, 650; level 20, 18, 19),
        // so the test fails if the server keeps the highest value instead of the latest.
        await s.Ok("svp", Leave("900", hero, "20"));
        await s.Ok("di", Report(2, 1, gold: "700", rHNos: hero, hLvs: "18"));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM users WHERE user_no=$u AND gold='700'"));
        Assert.Equal(18, s.Long("SELECT lv FROM heroes WHERE user_no=$u"));
        await s.Ok("svp", Leave("650", hero, "19"));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM users WHERE user_no=$u AND gold='650'"));
        Assert.Equal(19, s.Long("SELECT lv FROM heroes WHERE user_no=$u"));
    }

    /// <summary>
    /// Each row breaks one field and keeps the other valid. Levels 0 and 1000001 lie just outside
    /// the limits tried here, and "3|4" gives two levels for one hero.
    /// </summary>
    [Theory]
    [InlineData("-5", "1")]
    [InlineData("12a", "1")]
    [InlineData("", "1")]
    [InlineData("1", "0")]
    [InlineData("1", "1000001")]
    [InlineData("1", "x")]
    [InlineData("1", "3|4")]
    public async Task A_leave_report_with_a_value_out_of_range_is_refused_and_changes_nothing(string gold, string hLvs)
    {
        await using var s = await ItemServer.StartAsync();
        var before = s.H.Snapshot();
        var d = await s.Send("svp", Leave(gold, ItemServer.S(s.HeroRNo), hLvs));
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
        Assert.Equal(before, s.H.Snapshot());
        // The wave-clear report refuses the same values.
        d = await s.Send("di", Report(2, 2, gold: gold, rHNos: ItemServer.S(s.HeroRNo), hLvs: hLvs));
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
        Assert.Equal(before, s.H.Snapshot());
    }
}
