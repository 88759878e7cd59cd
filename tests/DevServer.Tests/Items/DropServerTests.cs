using Game.Data;
using Game.Net;

namespace DevServer.Tests.Items;

public class DropServerTests
{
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
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", "CFG_ITEM.json")))!["cfgData"]!.AsArray();
        var cfg = new Dictionary<int, CfgItem>();
        foreach (var r in rows) { var c = new CfgItem(); c.SetJsonData((System.Text.Json.Nodes.JsonObject)r!); cfg[c.no] = c; }
        var item = new Item();
        item.InitData(obj, cfg);
        // At wave 2 floor(2 / 8.1) = 0 leaves nothing after any sub-grade's deduction: enchant 0. Sub-options by
        // sub-grade 1..5: 0, 1, 1, 2, 3.
        Assert.Equal(0, item.enchant);
        Assert.Equal(new[] { 0, 1, 1, 2, 3 }[item.gradeS - 1], item.subOptNo.Count(o => o != 0));
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
    }

    [Fact]
    public async Task With_a_full_inventory_the_drop_is_dismantled_into_points_on_the_spot()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetUser("inven_slot", 0);
        var res = await s.Ok("di", Report(2, 2, boss: true));
        Assert.False(res.ContainsKey("item"));
        int ep = (int)res["autoDsm"]!["addEPoint"]!;
        Assert.True(ep > 0);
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
        s.SetUser("cur_wave", wave);
        s.SetUser("inven_slot", 0);
        var res = await s.Ok("di", Report(wave, wave, isb: isb));
        Assert.Equal(bep, res.ContainsKey("bep") ? (int)res["bep"]! : 0);
    }

    [Fact]
    public async Task The_same_history_gives_the_same_drops()
    {
        var drops = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            await using var s = await ItemServer.StartAsync();
            var seen = new List<string>();
            for (int w = 1; w <= 12; w++)
            {
                var res = await s.Ok("di", Report(w + 1, w));
                res.Remove("rs");
                if (res["item"] is System.Text.Json.Nodes.JsonObject o) o.Remove("user_no");
                seen.Add(res.ToJsonString());
            }
            drops.Add(string.Join("\n", seen));
        }
        Assert.Equal(drops[0], drops[1]);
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
        var d = await s.Send("di", Report(2, 2, rHNos: ItemServer.S(s.HeroRNo), hLvs: "3|4"));
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
    }
}
