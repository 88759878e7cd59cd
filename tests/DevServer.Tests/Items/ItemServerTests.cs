/*
 * Provides ItemServer, a test server with one logged-in player, and uses it to check the item,
 * shop, rune and boost commands. A test files its own items, tokens and balances through SQL,
 * sends a command by its short key, then compares the reply with the rows left in the database.
 * Ok, Refused and Send differ in how much of the reply they check for the caller. The refusal test
 * runs a table of named cases against one shared set of items and demands an unchanged snapshot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Net;

namespace DevServer.Tests.Items;

/// <summary>A server on the game's own tables with one logged-in player and direct access to its rows.</summary>
public sealed class ItemServer : IAsyncDisposable
{
    public ServerHarness H { get; private set; } = null!;
    public int HeroRNo { get; private set; }
    public int HeroNo { get; private set; }

    /// <summary>
    /// The login has to come first: it creates the player whose number $u stands for in the two
    /// hero queries. The shipped tables are loaded because the tests use real item numbers and
    /// prices.
    /// </summary>
    public static async Task<ItemServer> StartAsync(bool demoInventory = false)
    {
        var s = new ItemServer { H = await ServerHarness.StartAsync(shippedTables: true, demoInventory: demoInventory) };
        await s.H.LoginNewAsync();
        s.HeroRNo = (int)s.Long("SELECT r_no FROM heroes WHERE user_no=$u");
        s.HeroNo = (int)s.Long("SELECT hero_no FROM heroes WHERE user_no=$u");
        return s;
    }

    /// <summary>
    /// Binds $u to the current player ahead of the caller's own parameters, so statements can use
    /// it without passing it. A caller must not supply $u again.
    /// </summary>
    public void Exec(string sql, params (string, object?)[] args)
    {
        using var db = H.Server.Store.Open();
        Sql.Exec(db, null, sql, [("$u", H.UserNo), .. args]);
    }

    public long Long(string sql, params (string, object?)[] args)
    {
        using var db = H.Server.Store.Open();
        return Sql.Scalar(db, null, sql, [("$u", H.UserNo), .. args]);
    }

    /// <summary>
    /// A column name can't be a bound parameter, so it is put into the text, while the value is
    /// bound. Pass only column names written in the tests.
    /// </summary>
    public void SetUser(string column, long value) => Exec($"UPDATE users SET {column}=$v WHERE user_no=$u", ("$v", value));

    public long User(string column) => Long($"SELECT {column} FROM users WHERE user_no=$u");

    public long Token(string key) => Long("SELECT cnt FROM item_tokens WHERE user_no=$u AND key=$k", ("$k", key));

    /// <summary>
    /// This is an update only: if the player has no row for the key, nothing is written and a later
    /// read won't show the count.
    /// </summary>
    public void SetToken(string key, int cnt) => Exec("UPDATE item_tokens SET cnt=$c WHERE user_no=$u AND key=$k", ("$c", cnt), ("$k", key));

    /// <summary>Files an item for the player and returns its record number.</summary>
    public long AddItem(int iNo, int gradeS = 1, int awaken = 0, int enchant = 0, long rHeroNo = 0, int isLock = 0, bool costume = false,
        int sub1 = 0, int sub2 = 0, int repCnt = 0)
    {
        Exec("""
            INSERT INTO items(user_no, i_no, is_costume, r_hero_no, grade_s, awaken, enchant, base_opt_no, sub_opt_no_1, sub_opt_no_2, is_lock, rep_cnt)
            VALUES($u, $i, $c, $h, $g, $a, $e, 1, $s1, $s2, $l, $rc)
            """, ("$i", iNo), ("$c", costume ? 1 : 0), ("$h", rHeroNo), ("$g", gradeS), ("$a", awaken), ("$e", enchant),
            ("$s1", sub1), ("$s2", sub2), ("$l", isLock), ("$rc", repCnt));
        // The highest record number is taken as the row just inserted, which holds while numbers
        // rise and nothing else files items for this player in between.
        return Long("SELECT MAX(r_no) FROM items WHERE user_no=$u");
    }

    public long Item(long rNo, string column) => Long($"SELECT {column} FROM items WHERE user_no=$u AND r_no=$r", ("$r", rNo));

    public Task<ReplyDecision> Send(string aKey, params string[] fields) => H.SendAsync(H.Map(aKey, fields));

    /// <summary>
    /// Checks in two steps: the reply must have been delivered, and its result code must be 0. Each
    /// failure prints the server's text, so a broken test shows the reason for the refusal.
    /// </summary>
    public async Task<JsonObject> Ok(string aKey, params string[] fields)
    {
        var d = await Send(aKey, fields);
        Assert.True(d.Kind == ReplyKind.Delivered, $"{d.Kind} {d.AlertText}");
        Assert.True(d.Envelope!.Rs == 0, NetReply.GetServerMsg(d.Envelope.Root, k => k));
        return d.Envelope.Res;
    }

    /// <summary>Sends a request that the server must refuse with <paramref name="code"/>.</summary>
    public async Task Refused(string aKey, int code, params string[] fields)
    {
        // A command's refusal still arrives as a delivered reply and is told apart by its code. A
        // request turned away earlier has another kind and fails here.
        var d = await Send(aKey, fields);
        Assert.True(d.Kind == ReplyKind.Delivered, $"{d.Kind} {d.AlertText}");
        Assert.Equal(code, d.Envelope!.Rs);
    }

    public ValueTask DisposeAsync() => H.DisposeAsync();

    /// <summary>
    /// Request fields are text, so numbers are written in the invariant culture and don't vary with
    /// the machine's settings.
    /// </summary>
    public static string S(long v) => v.ToString(CultureInfo.InvariantCulture);
}

public class ItemServerTests
{
    // Item numbers of the shipped tables.
    private const int HumanWeapon1 = 1101, DragonWeapon1 = 2101;

    [Fact]
    public async Task An_enchant_costs_the_sum_of_its_steps_and_stops_at_the_cap()
    {
        await using var s = await ItemServer.StartAsync();
        var item = s.AddItem(DragonWeapon1, gradeS: 3, enchant: 0);
        s.SetUser("enchant_point", 100);

        // The "enchant" field is the number of levels to add, not the level to reach.
        var res = await s.Ok("ei", "iRNo", ItemServer.S(item), "enchant", "2");
        // the steps reach levels 1 and 2: 2 x 4 x 2 + 2 x 4 x 3
        Assert.Equal(100 - 40, (int)res["ePoint"]!);
        Assert.Equal(2, (int)res["resIEnchant"]!);
        Assert.Equal(60, s.User("enchant_point"));
        Assert.Equal(2, s.Item(item, "enchant"));

        // Nine more levels on top of 2 would pass the cap. They would also cost more than the 60
        // points left, yet the answer is NotAllowed and not NotEnough, so the cap is judged before
        // the price.
        var d = await s.Send("ei", "iRNo", ItemServer.S(item), "enchant", "9");
        Assert.Equal(ItemCommands.NotAllowed, d.Envelope!.Rs);
    }

    [Fact]
    public async Task Dismantling_yields_the_formula_points_and_tokens_and_removes_the_items()
    {
        await using var s = await ItemServer.StartAsync();
        var a = s.AddItem(DragonWeapon1, gradeS: 3, enchant: 20);
        var b = s.AddItem(HumanWeapon1, gradeS: 2, awaken: 2);
        var keep = s.AddItem(HumanWeapon1);
        // The first list turns items into points and the second into tokens. "keep" is in neither,
        // so it must be the one row left.
        var res = await s.Ok("dmi", "rNosToEp", ItemServer.S(a), "rNosToIToken", ItemServer.S(b), "isAuto", "1");

        // gradeM x (enchant + 1) x gradeS of the dragon weapon: 2 x 21 x 3
        const int points = 126;
        Assert.Equal(points, (int)res["addEPoint"]!);
        Assert.Equal(points, (int)res["enchant_point"]!);
        // The token key joins race and sub-grade, here human and 2. An item awakened twice gives
        // back three tokens, one for itself and one for each awakening.
        Assert.Equal(3, (int)res["iTokens"]!["human_2"]!);
        Assert.Equal(3, (int)res["iTokens"]!["addITokens"]!["human_2"]!);
        Assert.Equal([a, b], res["rmRNos"]!.AsArray().Select(n => (long)n!));
        Assert.Equal(1, (int)res["isAuto"]!);
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
        Assert.Equal(keep, s.Long("SELECT r_no FROM items WHERE user_no=$u"));
        Assert.Equal(3, s.Token("human_2"));
    }

    [Fact]
    public async Task An_empty_dismantle_is_answered_and_changes_nothing()
    {
        await using var s = await ItemServer.StartAsync();
        var before = s.H.Snapshot();
        // Two empty lists are a valid request: the answer is a success with nothing removed, not a
        // refusal.
        var res = await s.Ok("dmi", "rNosToEp", "", "rNosToIToken", "", "isAuto", "0");
        Assert.Empty(res["rmRNos"]!.AsArray());
        Assert.Equal(before, s.H.Snapshot());
    }

    /// <summary>
    /// Each name picks a request in the test's switch, and the code is the answer expected for it.
    /// A new row needs a matching case there, or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "ei-points", ItemCommands.NotEnough },
        { "dmi-worn", ItemCommands.Worn },
        { "dmi-locked", ItemCommands.Locked },
        { "dmi-foreign", ItemCommands.NotOwned },
        { "dmi-partly-locked", ItemCommands.Locked },
        { "ai-cap", ItemCommands.NotAllowed },
        { "ai-tokens", ItemCommands.NotEnough },
        { "avi-points", ItemCommands.NotEnough },
        { "eqi-hero", ItemCommands.NotAllowed },
        { "repi-count", ItemCommands.NotEnough },
        { "repo-dia", ItemCommands.NotEnough },
        { "rept-tokens", ItemCommands.NotEnough },
        { "exi-dia", ItemCommands.NotEnough },
        { "exi-full", ItemCommands.InventoryFull },
        { "bp-dia", ItemCommands.NotEnough },
        { "bp-free-row", ItemCommands.NotAllowed },
        { "ggd-early", ItemCommands.NotAllowed },
        { "ugad-exp", ItemCommands.NotEnough },
        { "dmc-worn", ItemCommands.Worn },
        { "cbc-count", ItemCommands.NotAllowed },
        { "eqr-same-slot", ItemCommands.NotAllowed },
        { "eqr-other-slot", ItemCommands.NotAllowed },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_answers_its_code_with_a_message_and_changes_nothing(string what, int code)
    {
        await using var s = await ItemServer.StartAsync();
        // Five points are too few for the enchant and awakening cases, so these fail on price and
        // not for another reason.
        s.SetUser("enchant_point", 5);
        // Each case gets the same set of items, each unfit in one way: worn, locked, at its
        // enchant cap, or a costume in use. "plain" has no such mark and serves the cases that
        // fail on cost or count.
        var plain = s.AddItem(HumanWeapon1, gradeS: 2, sub1: 11, repCnt: 0);
        var worn = s.AddItem(HumanWeapon1, rHeroNo: s.HeroRNo);
        var locked = s.AddItem(HumanWeapon1, isLock: 1);
        var capped = s.AddItem(HumanWeapon1, gradeS: 2, enchant: 10);
        var costume = s.AddItem(9111, costume: true, rHeroNo: s.HeroRNo);
        // The owner's number is moved by 1000 so that the item belongs to someone else. Its record
        // number is then read without a player filter, since AddItem's query would miss it.
        s.Exec("INSERT INTO items(user_no, i_no) VALUES($o, 1101)", ("$o", s.H.UserNo + 1000));
        long foreign = s.Long("SELECT MAX(r_no) FROM items");
        // The rune already sits in slot 0 of this hero, so equipping it again must be refused,
        // both for the same slot and for slot 1.
        s.Exec("INSERT INTO runes(user_no, ru_no, r_hero_no, slot_no) VALUES($u, $n, $h, 0)", ("$n", 2 * s.HeroNo - 1), ("$h", s.HeroRNo));
        long carried = s.Long("SELECT MAX(r_no) FROM runes WHERE user_no=$u");
        string P(long v) => ItemServer.S(v);
        // The first element is the command key and the rest are pairs of field name and value. The
        // "eqi-hero" case also files an item while the array is built, which is why the snapshot
        // is taken only afterwards.
        string[] fields = what switch
        {
            "ei-points" => ["ei", "iRNo", P(plain), "enchant", "5"],
            "dmi-worn" => ["dmi", "rNosToEp", P(worn), "rNosToIToken", "", "isAuto", "0"],
            "dmi-locked" => ["dmi", "rNosToEp", "", "rNosToIToken", P(locked), "isAuto", "0"],
            "dmi-foreign" => ["dmi", "rNosToEp", P(foreign), "rNosToIToken", "", "isAuto", "0"],
            "dmi-partly-locked" => ["dmi", "rNosToEp", P(plain) + "|" + P(locked), "rNosToIToken", "", "isAuto", "0"],
            "ai-cap" => ["ai", "bIRNo", P(plain)],
            "ai-tokens" => ["ai", "bIRNo", P(capped)],
            "avi-points" => ["avi", "bIRNo", P(plain)],
            "eqi-hero" => ["eqi", "hRNo", P(s.HeroRNo), "eIRNo", P(s.AddItem(1102))],
            "repi-count" => ["repi", "iRNo", P(plain), "repINo", "1102"],
            "repo-dia" => ["repo", "iRNo", P(plain), "optIdx", "1"],
            "rept-tokens" => ["rept", "cKey", "human_1", "repCnt", "1"],
            "exi-dia" => ["exi", "type", "1"],
            "exi-full" => ["exi", "type", "1"],
            "bp-dia" => ["bp", "pNo", "302", "receipt", "", "dplios", ""],
            "bp-free-row" => ["bp", "pNo", "200", "receipt", "", "dplios", ""],
            "ggd-early" => ["ggd"],
            "ugad-exp" => ["ugad", "adType", "gold"],
            "dmc-worn" => ["dmc", "iRNo", P(costume)],
            "cbc-count" => ["cbc", "iRNos", P(costume)],
            "eqr-same-slot" => ["eqr", "hRNo", P(s.HeroRNo), "eRURNo", P(carried), "slotNo", "0"],
            "eqr-other-slot" => ["eqr", "hRNo", P(s.HeroRNo), "eRURNo", P(carried), "slotNo", "1"],
            _ => throw new ArgumentException(what),
        };
        // This case sends the same request as "exi-dia". Full slots and plenty of diamonds make
        // sure that the limit, and not the price, is the cause.
        if (what == "exi-full") { s.SetUser("inven_slot", ItemPrices.MaxInvenSlot); s.SetUser("dia", 100000); }
        var before = s.H.Snapshot();

        // Splits the command key from its fields.
        var d = await s.Send(fields[0], fields[1..]);

        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.Equal(code, d.Envelope!.Rs);
        // A refusal carries -1 in "mc" together with a readable text in "msg".
        Assert.Equal(-1, (int)d.Envelope.Res["mc"]!);
        Assert.False(string.IsNullOrWhiteSpace((string?)d.Envelope.Res["msg"]));
        // In the partly locked case this also shows that dismantling is all or nothing: the
        // unlocked item named first is still there.
        Assert.Equal(before, s.H.Snapshot());
    }

    [Fact]
    public async Task Equipping_takes_the_worn_item_of_the_same_kind_off()
    {
        await using var s = await ItemServer.StartAsync();
        // Item numbers follow the hero's number here: hero 1 uses weapon 1101. Item 1102 is the
        // one refused to this hero in the "eqi-hero" case.
        int weapon = 1100 + s.HeroNo;
        var old = s.AddItem(weapon, rHeroNo: s.HeroRNo);
        var item = s.AddItem(weapon, gradeS: 2);
        var res = await s.Ok("eqi", "hRNo", ItemServer.S(s.HeroRNo), "eIRNo", ItemServer.S(item));
        Assert.Equal((s.HeroNo, old, item), ((int)res["hNo"]!, (long)res["beforeIRNo"]!, (long)res["afterIRNo"]!));
        // An r_hero_no of 0 means that nobody wears the item. The old weapon must be released in
        // the same command, or the hero would hold two.
        Assert.Equal((0L, (long)s.HeroRNo), (s.Item(old, "r_hero_no"), s.Item(item, "r_hero_no")));
    }

    /// <summary>
    /// The second value is what remains of 150 diamonds: the human weapon's change costs 50 and
    /// item 3101's costs 100.
    /// </summary>
    [Theory]
    [InlineData(HumanWeapon1, 100)]
    [InlineData(3101, 50)]
    public async Task An_option_change_charges_the_price_the_item_screen_shows_and_answers_only_that_slot(int iNo, int left)
    {
        await using var s = await ItemServer.StartAsync();
        // Both slots start filled, so the test can tell the changed slot 2 from the untouched slot
        // 1.
        var item = s.AddItem(iNo, gradeS: 4, sub1: 11, sub2: 12);
        s.SetUser("dia", 150);
        var res = await s.Ok("repo", "iRNo", ItemServer.S(item), "optIdx", "2");
        Assert.Equal(left, (int)res["dia"]!);
        Assert.Equal(item, (long)res["afterIRNo"]!);
        Assert.False(res.ContainsKey("sub_opt_no_1") || res.ContainsKey("sub_opt_no_3"));
        int next = (int)res["sub_opt_no_2"]!;
        // The new option must differ from the old one, so a paid change can't end where it began.
        Assert.NotEqual(12, next);
        Assert.Equal(next, s.Item(item, "sub_opt_no_2"));
        Assert.Equal(11, s.Item(item, "sub_opt_no_1"));
    }

    [Fact]
    public async Task An_inventory_extension_charges_the_formula_price_and_always_carries_a_message()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetUser("dia", 100);
        var res = await s.Ok("exi", "type", "1");
        // 50 to 55 slots: (55 - 50) / 5 x 15 - 5 = 10 diamonds
        Assert.Equal(100 - 10, (int)res["dia"]!);
        Assert.Equal(55, (int)res["invenSlot"]!);
        Assert.Equal(-1, (int)res["mc"]!);
        Assert.Contains("55", (string)res["msg"]!);
    }

    [Fact]
    public async Task Giving_slots_back_lowers_the_capacity_by_five_for_free_from_85_slots_and_never_below_the_items_held()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetUser("dia", 7);
        s.SetUser("inven_slot", 80);
        // At 80 slots nothing can be given back; 85 is the first size that allows it, and it drops
        // to 80 with the 7 diamonds untouched.
        await s.Refused("exi", ItemCommands.NotAllowed, "type", "2");
        s.SetUser("inven_slot", 85);
        var res = await s.Ok("exi", "type", "2");
        Assert.Equal((80, 7), ((int)res["invenSlot"]!, (int)res["dia"]!));
        Assert.Equal((80L, 7L), (s.User("inven_slot"), s.User("dia")));

        s.SetUser("inven_slot", 90);
        // With 86 items held, going from 90 to 85 slots would leave one item without a place, so
        // the request is refused although 90 is above the lower limit.
        for (int i = 0; i < 86; i++) s.AddItem(HumanWeapon1);
        await s.Refused("exi", ItemCommands.NotAllowed, "type", "2");
        Assert.Equal(90L, s.User("inven_slot"));
    }

    [Fact]
    public async Task The_demo_setting_gives_a_new_player_worn_locked_enchanted_items_costumes_runes_tokens_and_points()
    {
        await using var s = await ItemServer.StartAsync(demoInventory: true);
        Assert.True(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=0") >= 10);
        // Integer division keeps the thousands of the item number: 1101 gives 1, 2101 gives 2 and
        // 3101 gives 3. Three distinct results mean that each group is present.
        Assert.Equal(3, s.Long("SELECT COUNT(DISTINCT i_no/1000) FROM items WHERE user_no=$u AND is_costume=0"));
        // Sub-grades run from 1 to 5, so five distinct values cover the whole range.
        Assert.Equal(5, s.Long("SELECT COUNT(DISTINCT grade_s) FROM items WHERE user_no=$u AND is_costume=0"));
        Assert.True(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND r_hero_no=$h", ("$h", s.HeroRNo)) > 0);
        Assert.True(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_lock=1") > 0);
        Assert.True(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=1") > 0);
        Assert.True(s.Long("SELECT COUNT(*) FROM runes WHERE user_no=$u AND enchant_exp>0") > 0);
        Assert.Equal(3, s.Long("SELECT COUNT(*) FROM heroes WHERE user_no=$u"));
        Assert.True(s.Token("god_3") > 0);
        Assert.Equal(DemoInventory.EnchantPoint, s.User("enchant_point"));
        Assert.True(s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND rep_cnt>0 AND i_no=3120") == 1);
    }

    [Fact]
    public async Task The_inventory_stops_growing_at_400_slots()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetUser("dia", 1000);
        s.SetUser("inven_slot", 395);
        // One step of five takes 395 exactly to the limit, which is still allowed; only the next
        // step is refused.
        Assert.Equal(400, (int)(await s.Ok("exi", "type", "1"))["invenSlot"]!);
        await s.Refused("exi", ItemCommands.InventoryFull, "type", "1");
    }

    [Fact]
    public async Task A_purchase_charges_its_price_mails_the_goods_and_carries_a_message()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetUser("dia", 1000);
        s.SetUser("dragon_point", 7);
        var res = await s.Ok("bp", "pNo", "302", "receipt", "", "dplios", "");
        // The product costs 500 of the 1000 diamonds. The dragon points aren't spent, but the
        // reply carries them as well.
        Assert.Equal(500, (int)res["dia"]!);
        Assert.Equal(7, (int)res["dragon_point"]!);
        Assert.Equal(-1, (int)res["mc"]!);
        Assert.False(string.IsNullOrEmpty((string?)res["msg"]));
        // Product 302 arrives as one mail with reward 1302 and isn't added to the player directly.
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM posts WHERE user_no=$u AND rwd_no=1302 AND cnt=1"));
        // The goods wait in the same mailbox that the mail list shows.
        var posts = (await s.Ok("gpl"))["postList"]!.AsArray();
        Assert.Contains(posts, p => (int)p!["rwd_no"]! == 1302);
    }

    [Fact]
    public async Task A_taken_gold_boost_runs_its_minutes_then_cools_down_and_cannot_be_taken_again()
    {
        await using var s = await ItemServer.StartAsync();
        long now = ServerHarness.Now.ToUnixTimeSeconds();
        // "cad" asks whether the boost may be taken and "shad" takes it, so the question has to
        // succeed before the boost starts.
        Assert.Equal("gold", (string)(await s.Ok("cad", "adType", "gold"))["adType"]!);
        var res = await s.Ok("shad", "adType", "gold");
        // a level-1 boost runs 1 x 5 minutes, then cools down 1,200 seconds
        Assert.Equal(now + 5 * 60 + 1200, (long)res["ads"]!["gold_date"]!);
        Assert.Equal(1, (int)res["ads"]!["gold_exp"]!);
        // The stored date is the end of the cool-down, 300 + 1200 = 1500 seconds from now. The
        // clock hasn't moved, so both commands must refuse.
        Assert.Equal(ItemCommands.NotAllowed, (await s.Send("cad", "adType", "gold")).Envelope!.Rs);
        Assert.Equal(ItemCommands.NotAllowed, (await s.Send("shad", "adType", "gold")).Envelope!.Rs);
    }

    [Fact]
    public async Task A_boost_level_up_spends_the_experience_it_needs()
    {
        await using var s = await ItemServer.StartAsync();
        // Going from level 1 to 2 needs 10 experience: 13 leaves 3, so the surplus is kept and not
        // reset to 0.
        s.Exec("UPDATE ads SET god_exp=13 WHERE user_no=$u");
        var ads = (await s.Ok("ugad", "adType", "god"))["ads"]!;
        Assert.Equal((2, 3), ((int)ads["god_lv"]!, (int)ads["god_exp"]!));
        // The reply must carry the state of the other boosts too, not only of the one that was
        // raised.
        foreach (var key in new[] { "gold_lv", "gold_exp", "gold_date", "god_date", "free_dia_date" }) Assert.NotNull(ads[key]);
    }

    [Fact]
    public async Task Free_diamonds_pay_the_free_row_and_start_their_cool_down()
    {
        await using var s = await ItemServer.StartAsync();
        var res = await s.Ok("shad", "adType", "freeDia");
        Assert.Equal(ServerHarness.Now.ToUnixTimeSeconds() + ItemRules.FreeDiaCoolDownSeconds, (long)res["ads"]!["free_dia_date"]!);
        // The free row pays 30 diamonds, credited at once and not sent by mail.
        Assert.Equal(30, s.User("dia"));
    }

    [Fact]
    public async Task A_token_exchange_spends_tokens_and_points_for_the_next_grade()
    {
        await using var s = await ItemServer.StartAsync();
        s.SetToken("dragon_3", 7);
        s.SetUser("enchant_point", 500);
        var res = await s.Ok("rept", "cKey", "dragon_3", "repCnt", "2");
        // gradeM x (count x 10 + 1) x gradeS = 2 x 21 x 3
        Assert.Equal(500 - 126, (int)res["ePoint"]!);
        // Each exchange uses two tokens: 7 - 2 x 2 leaves 3 of grade 3 and gives two of grade 4.
        // "addITokens" holds the gain, while the outer keys hold the new totals.
        Assert.Equal((3, 2), ((int)res["iTokens"]!["dragon_3"]!, (int)res["iTokens"]!["dragon_4"]!));
        Assert.Equal(2, (int)res["iTokens"]!["addITokens"]!["dragon_4"]!);
    }

    [Fact]
    public async Task A_costume_dismantle_removes_it_and_mails_its_reward()
    {
        await using var s = await ItemServer.StartAsync();
        var costume = s.AddItem(9111, gradeS: 2, costume: true);
        var res = await s.Ok("dmc", "iRNo", ItemServer.S(costume));
        Assert.Equal(costume, (long)res["rmRNo"]!);
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
        // The reward is left in the mailbox as one mail, so a dismantled costume leaves a post and
        // no item row.
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM posts WHERE user_no=$u"));
    }
}
