/*
 * Runs rune, costume and token-exchange commands against a real ItemServer and checks both the
 * reply and the stored rows. Each test starts its own server, puts rows in directly by SQL or the
 * server's setters, sends one or two commands, then reads the database back. Successful commands
 * go through Ok; the refusal tests use Send or Refused, and the forged requests are also held
 * against a snapshot of the data.
 */
using Game.Net;

namespace DevServer.Tests.Items;

public class RuneCostumeServerTests
{
    /// <summary>
    /// Inserts a rune on hero 0, slot 0 and returns its number, taken as the player's highest r_no,
    /// so the row must be read before another is added. The value for $u is not passed here;
    /// ItemServer supplies it.
    /// </summary>
    private static long AddRune(ItemServer s, int ruNo, int enchant, int exp)
    {
        s.Exec("INSERT INTO runes(user_no, ru_no, r_hero_no, slot_no, enchant, enchant_exp) VALUES($u, $n, 0, 0, $e, $x)",
            ("$n", ruNo), ("$e", enchant), ("$x", exp));
        return s.Long("SELECT MAX(r_no) FROM runes WHERE user_no=$u");
    }

    private static long Rune(ItemServer s, long rNo, string column) => s.Long($"SELECT {column} FROM runes WHERE user_no=$u AND r_no=$r", ("$r", rNo));

    [Fact]
    public async Task Enchant_down_sets_the_level_and_gives_back_the_exp_of_the_levels_removed()
    {
        await using var s = await ItemServer.StartAsync();
        var rune = AddRune(s, 3, 3, 1);
        // Going from level 3 to 0 gives back 15 exp for the three levels, on top of the 1 the rune
        // already holds.
        var res = await s.Ok("dr", "ruRNo", ItemServer.S(rune), "dect", "0");
        Assert.Equal((3, 0, 16), ((int)res["ruNo"]!, (int)res["enchant"]!, (int)res["exp"]!)); // 1 + 2 + 4 + 9
        Assert.Equal((0L, 16L), (Rune(s, rune, "enchant"), Rune(s, rune, "enchant_exp")));
    }

    /// <summary>
    /// The source always loses the full amount, but below level 20 the target gains three for each
    /// whole ten: 20 gives 2 × 3 = 6, and 9 gives 0, not the 2 that rounding down 2.7 would give.
    /// The last case also shows that a source may be emptied.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 10, 10)] // at the highest level the whole amount passes
    [InlineData(5, 25, 20, 6)]
    [InlineData(5, 9, 9, 0)]
    public async Task Transfer_moves_the_amount_and_the_target_receives_three_tenths_below_the_maximum(int level, int exp, int amount, int received)
    {
        await using var s = await ItemServer.StartAsync();
        var source = AddRune(s, 1, level, exp);
        // The target starts at 1 exp so that a gain which overwrites instead of adding would show.
        var target = AddRune(s, 2, 0, 1);
        var res = await s.Ok("tr", "bRURNo", ItemServer.S(source), "tRURNo", ItemServer.S(target), "exp", ItemServer.S(amount));
        Assert.Equal((1, exp - amount), ((int)res["baseru"]!["ruNo"]!, (int)res["baseru"]!["exp"]!));
        Assert.Equal((2, 1 + received), ((int)res["transru"]!["ruNo"]!, (int)res["transru"]!["exp"]!));
        Assert.Equal(1 + received, Rune(s, target, "enchant_exp"));
    }

    [Fact]
    public async Task The_costume_show_flag_is_stored_and_comes_back_with_the_next_login()
    {
        await using var s = await ItemServer.StartAsync();
        var costume = s.AddItem(9111, costume: true);
        var res = await s.Ok("isscos", "iRNo", ItemServer.S(costume), "iss", "0");
        Assert.Equal(0, (int)res["iss"]!);
        Assert.Equal(0, s.Item(costume, "is_show_cos"));
        // Switching back to 1 proves the stored flag follows the request in both directions.
        await s.Ok("isscos", "iRNo", ItemServer.S(costume), "iss", "1");
        Assert.Equal(1, s.Item(costume, "is_show_cos"));
    }

    [Theory]
    [InlineData("dr-level")]
    [InlineData("dr-above")]
    [InlineData("dr-foreign")]
    [InlineData("dr-negative")]
    [InlineData("tr-negative")]
    [InlineData("tr-same")]
    [InlineData("tr-too-much")]
    [InlineData("tr-zero")]
    [InlineData("tr-foreign")]
    [InlineData("isscos-item")]
    [InlineData("isscos-foreign")]
    public async Task Forged_rune_and_costume_requests_are_refused_with_a_positive_code_and_change_nothing(string what)
    {
        await using var s = await ItemServer.StartAsync();
        // Level 3 and 25 exp set the limits the cases step over: a target level of 3 is not below
        // the current one, and 26 exp is one more than the rune holds.
        var rune = AddRune(s, 1, 3, 25);
        var other = AddRune(s, 2, 0, 0);
        s.Exec("INSERT INTO runes(user_no, ru_no, r_hero_no, slot_no, enchant, enchant_exp) VALUES($o, 4, 0, 0, 5, 50)", ("$o", s.H.UserNo + 1000));
        // No user filter here: the row just inserted for the other user has the highest r_no, and
        // so does the costume below.
        long foreignRune = s.Long("SELECT MAX(r_no) FROM runes");
        var item = s.AddItem(1101);
        s.Exec("INSERT INTO items(user_no, i_no, is_costume) VALUES($o, 9111, 1)", ("$o", s.H.UserNo + 1000));
        long foreignCostume = s.Long("SELECT MAX(r_no) FROM items");
        string P(long v) => ItemServer.S(v);
        string[] fields = what switch
        {
            "dr-level" => ["dr", "ruRNo", P(rune), "dect", "3"],
            "dr-above" => ["dr", "ruRNo", P(rune), "dect", "7"],
            "dr-foreign" => ["dr", "ruRNo", P(foreignRune), "dect", "0"],
            "dr-negative" => ["dr", "ruRNo", P(rune), "dect", "-1"],
            "tr-negative" => ["tr", "bRURNo", P(rune), "tRURNo", P(other), "exp", "-10"],
            "tr-same" => ["tr", "bRURNo", P(rune), "tRURNo", P(rune), "exp", "10"],
            "tr-too-much" => ["tr", "bRURNo", P(rune), "tRURNo", P(other), "exp", "26"],
            "tr-zero" => ["tr", "bRURNo", P(rune), "tRURNo", P(other), "exp", "0"],
            "tr-foreign" => ["tr", "bRURNo", P(rune), "tRURNo", P(foreignRune), "exp", "10"],
            "isscos-item" => ["isscos", "iRNo", P(item), "iss", "0"],
            "isscos-foreign" => ["isscos", "iRNo", P(foreignCostume), "iss", "0"],
            _ => throw new ArgumentException(what),
        };
        // Taken after all the setup rows are in, so any difference later comes from the request
        // itself.
        var before = s.H.Snapshot();
        var d = await s.Send(fields[0], fields[1..]);
        // The refusal is an ordinary delivered reply with a positive code and a readable message,
        // not ReplyKind.Refused.
        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.True(d.Envelope!.Rs > 0, "code " + d.Envelope.Rs);
        Assert.False(string.IsNullOrWhiteSpace((string?)d.Envelope.Res["msg"]));
        Assert.Equal(before, s.H.Snapshot());
    }

    [Theory]
    [InlineData("human_5", "dragon_3")]
    [InlineData("dragon_5", "god_3")]
    public async Task A_grade_5_exchange_gives_grade_3_of_the_next_family(string from, string to)
    {
        await using var s = await ItemServer.StartAsync();
        s.SetToken(from, 4);
        s.SetUser("enchant_point", 100000);
        // Two exchanges use up all four tokens and yield two, so each exchange costs two tokens of
        // grade 5.
        var res = await s.Ok("rept", "cKey", from, "repCnt", "2");
        Assert.Equal(0, s.Token(from));
        Assert.Equal(2, s.Token(to));
        Assert.Equal(2, (int)res["iTokens"]!["addITokens"]![to]!);
    }

    [Fact]
    public async Task God_5_tokens_have_no_next_grade()
    {
        await using var s = await ItemServer.StartAsync();
        // Four tokens would cover the single exchange asked for, so a shortage cannot explain the
        // refusal.
        s.SetToken("god_5", 4);
        s.SetUser("enchant_point", 100000);
        await s.Refused("rept", ItemCommands.NotAllowed, "cKey", "god_5", "repCnt", "1");
    }
}
