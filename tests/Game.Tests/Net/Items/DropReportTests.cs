/*
 * Checks the drop report `di` sent at a wave's end, what its reply changes, and the `dmi` request
 * that follows when a dropped item matches a dismantling rule. CommandFixture sets the game step
 * to WaveEnd, fills the item table and counters, and holds posted requests in `Handler`. Tests
 * pass replies straight to `OnResDropItem`, then read the items, points, tokens, counts, toasts
 * and dialog. The first class covers the report and its reply; the second switches automatic
 * dismantling on and varies the rules.
 */
using System.Globalization;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net.Items;

public class DropReportTests : CommandFixture
{
    /// <summary>
    /// Relies on the WaveEnd step set by the fixture. In any other step tested here nothing is
    /// posted, and `SendOne` would fail waiting for a request.
    /// </summary>
    private List<KeyValuePair<string, string>> SendDi(GameMode mode, int dropWave)
    {
        var di = SendOne(() => Net.ReqDropItem(mode, dropWave));
        Assert.Equal("di", di.Code);
        Assert.False(di.Loading);
        return di.Fields;
    }

    [Theory]
    [InlineData(GameStep.WavePlay)]
    [InlineData(GameStep.WaveReset)]
    [InlineData(GameStep.None)]
    public void A_report_outside_the_wave_end_step_is_not_sent(GameStep step)
    {
        // Replaces the fixture's WaveEnd, the step in which a report does go out.
        Data.gameStep = step;
        Net.ReqDropItem(GameMode.Normal, 3);
        NothingSent();
    }

    [Fact]
    public void A_boss_report_leads_with_boss_and_lists_the_heroes_in_map_order()
    {
        // Far beyond the range of a long, so the gold must be sent as the full digits of a
        // BigInteger.
        Data.Gold = System.Numerics.BigInteger.Parse("123456789012345678901234567890", CultureInfo.InvariantCulture);
        Data.wave = 21;
        // Hero 3 is added before hero 1 and the lists keep that order: "30|10" and "12|40", not
        // sorted by hero number. `addr` is the sum of the drop rates, 5 + 2 = 7.
        AddHero(3, 30, lv: 12, dragonDrop: 5);
        AddHero(1, 10, lv: 40, dragonDrop: 2);
        Assert.Equal(
        [
            new("boss", "1"), new("gold", "123456789012345678901234567890"), new("cWave", "21"), new("dropWave", "20"),
            new("isb", "0"), new("addr", "7"), new("rHNos", "30|10"), new("hLvs", "12|40"),
        ], SendDi(GameMode.Boss, 20));
    }

    [Theory]
    [InlineData(GameMode.Normal)]
    [InlineData(GameMode.Repeat)]
    public void Other_modes_send_no_boss_field_and_no_heroes_give_empty_lists(GameMode mode)
    {
        var fields = SendDi(mode, 4);
        Assert.DoesNotContain(fields, f => f.Key == "boss");
        // Without `boss` every field moves up one place, so `gold` is at 0 and `addr` at 4.
        Assert.Equal("gold", fields[0].Key);
        Assert.Equal(new KeyValuePair<string, string>("addr", "0"), fields[4]);
        Assert.Equal(new KeyValuePair<string, string>("rHNos", ""), fields[5]);
        Assert.Equal(new KeyValuePair<string, string>("hLvs", ""), fields[6]);
    }

    [Fact]
    public void A_bonus_wave_sends_the_bonus_factor_as_float_text()
    {
        Data.isBonusWave = true;
        // Without passive 403 learned the factor is its row's base x 0.01 + 1; this player's tables have no row 403: 0 + 1.
        var expected = "1";
        Assert.Equal(expected, SendDi(GameMode.Normal, 4).Single(f => f.Key == "isb").Value);
        // Outside a bonus wave `isb` is "0", so an expected value of "0" would not show that the
        // factor was sent.
        Assert.NotEqual("0", expected);
    }

    [Fact]
    public void Code_2_shows_a_red_toast_and_the_bonus_points_still_arrive()
    {
        Data.EnchantPoint = 10;
        // Code 2 refuses the item, so record 41 is not filed, but `bep` is still added: 10 + 5 =
        // 15. The message comes as a toast instead of a dialog.
        Net.OnResDropItem(Reply("""{"rs":2,"mc":-1,"msg":"Too fast","bep":5,"item":{"r_no":1,"i_no":1101,"r_hero_no":0,"grade_s":1,"base_opt_no":1}}"""));

        Assert.Equal(15, Data.EnchantPoint);
        Assert.Empty(Data.items);
        Assert.Equal(
        [
            ("Too fast", "", Color.Red),
            ("Bonus enchant points +5", "", StaticSet.UI_COLOR_1),
        ], Toasts);
        Assert.Null(TopAlert);
    }

    [Fact]
    public void Another_refusal_shows_the_dialog_with_its_code_and_changes_nothing_but_the_bonus()
    {
        // Any code other than 0 and 2 tested here opens the dialog. The 9 tokens in the reply are
        // ignored, while the 3 bonus points are credited.
        Net.OnResDropItem(Reply("""{"rs":7,"mc":-1,"msg":"No","bep":3,"iToken":{"human_1":9,"name":"human_1","addCnt":1,"grade":1}}"""));
        Assert.Equal(7, TopAlert!.res);
        Assert.Equal("No", TopAlert!.msgTxt!.Text);
        Assert.Equal(0, Data.IToken.human1);
        Assert.Equal(3, Data.EnchantPoint);
    }

    [Fact]
    public void A_new_item_is_filed_as_new_with_its_toast_and_counted_once()
    {
        Net.OnResDropItem(Reply("""{"rs":0,"item":{"r_no":41,"i_no":2201,"r_hero_no":0,"grade_s":3,"awaken":1,"enchant":12,"base_opt_no":2}}"""));

        var item = Data.items[41];
        Assert.True(item.isNew);
        // The name text joins awaken 1, enchant 12 and the row's name. The colour follows
        // `grade_s` 3, not the row's `gradeM` of 2.
        Assert.Equal(("New item obtained!", "1 +12 Item2201 ", StaticSet.GetItemGradeColor(3)), Assert.Single(Toasts));
        Assert.Equal(1, AchieveCnt(9));
        Assert.Equal(0, AchieveCnt(10));
        Assert.Equal(1, QuestCnt(5));
        NothingSent();
    }

    [Fact]
    public void A_server_dismantling_counts_achievements_9_and_10_and_quest_5_once_beside_the_item()
    {
        Net.OnResDropItem(Reply("""
            {"rs":0,"item":{"r_no":41,"i_no":1101,"r_hero_no":0,"grade_s":1,"base_opt_no":1},
             "autoDsm":{"addITokens":{"human_2":2,"dragon_4":1}}}
            """));

        // The filed item adds one and the dismantling as a whole adds one, giving 2 for
        // achievement 9 and quest 5, although three tokens arrive. Achievement 10 counts only the
        // dismantling, so it is 1.
        Assert.Equal(2, AchieveCnt(9));
        Assert.Equal(1, AchieveCnt(10));
        Assert.Equal(2, QuestCnt(5));
        Assert.Equal(2, Data.IToken.human2);
        Assert.Equal(1, Data.IToken.dragon4);
        // `Toasts[0]` belongs to the new item; after it comes one toast per token kind, coloured
        // by the token's grade.
        Assert.Equal(("Auto dismantle: +2", "Human Token ★2", StaticSet.GetItemGradeColor(2)), Toasts[1]);
        Assert.Equal(StaticSet.GetItemGradeColor(4), Toasts[2].Color);
    }

    [Fact]
    public void Server_dismantling_into_points_adds_them_and_a_token_drop_replaces_the_counts()
    {
        Data.EnchantPoint = 100;
        Data.IToken.human1 = 4;
        Data.IToken.god5 = 6;
        // `addEPoint` is an amount to add, 100 + 25 = 125, while `human_1` holds the count itself
        // and `addCnt` feeds the toast. `god_5` is not in the reply and keeps its 6.
        Net.OnResDropItem(Reply("""{"rs":0,"autoDsm":{"addEPoint":25},"iToken":{"human_1":7,"name":"human_1","addCnt":3,"grade":1}}"""));

        Assert.Equal(125, Data.EnchantPoint);
        Assert.Equal(7, Data.IToken.human1);
        Assert.Equal(6, Data.IToken.god5);
        Assert.Equal(("+3 tokens", "Human Token ★1", StaticSet.GetItemGradeColor(1)), Toasts[0]);
        Assert.Equal(("Auto dismantle (bag full or by your rules): +25 enchant points", "", Color.White), Toasts[1]);
        Assert.Equal(1, AchieveCnt(10));
    }

    [Fact]
    public void In_screen_saver_mode_the_plain_toasts_stay_away_but_the_red_ones_show()
    {
        Data.screenSaverMode = true;
        Net.OnResDropItem(Reply("""{"rs":2,"mc":-1,"msg":"Slow down","bep":5}"""));
        // Only the toast for the bonus is held back; the 5 points are still credited.
        Assert.Equal(("Slow down", "", Color.Red), Assert.Single(Toasts));
        Assert.Equal(5, Data.EnchantPoint);
    }

    [Fact]
    public void A_reply_with_an_unreadable_item_changes_nothing()
    {
        Data.EnchantPoint = 1;
        // No table row has number 999, so the item can't be built. It has to be read before points
        // and tokens are applied, or a failed reply would leave them half credited.
        Net.OnResDropItem(Reply("""{"rs":0,"item":{"r_no":41,"i_no":999,"r_hero_no":0,"grade_s":1,"base_opt_no":1},"bep":9,"iToken":{"human_1":5,"name":"human_1","addCnt":5,"grade":1}}"""));
        Assert.Empty(Data.items);
        Assert.Equal(1, Data.EnchantPoint);
        Assert.Equal(0, Data.IToken.human1);
        Assert.Equal(0, AchieveCnt(9));
        Assert.NotNull(TopAlert);
    }
}

public class AutoDismantleTests : CommandFixture
{
    /// <summary>
    /// Runs after the CommandFixture constructor, which has already set `Data`. Without this switch
    /// no rule takes effect.
    /// </summary>
    public AutoDismantleTests()
    {
        Data.PrefInfo.isAutoDism = 1;
    }

    /// <summary>
    /// Sets one rule: `gradeM` picks the family, and sub-grades 1 to 5 map to slots 0 to 4. Type 1
    /// turns the item into enchant points and type 2 into tokens; `awaken` is the highest level the
    /// rule still takes.
    /// </summary>
    private void Rule(int gradeM, int gradeS, int type, int awaken, bool on = true)
    {
        var slot = Data.prefAutoDismantles.Family(gradeM)![gradeS - 1];
        slot.dismantleType = type;
        slot.awaken = awaken;
        slot.isDismantle = on;
    }

    private void AssertDismantleSent(bool sent)
    {
        // `Single` also rejects a second request, so one drop may cause just one dismantling.
        if (sent) Assert.Equal("dmi", Assert.Single(Sent(1)).Code);
        else NothingSent();
    }

    /// <summary>
    /// Files record 41 as a plain accepted drop. The three dollar signs make only triple braces
    /// insert values, so the JSON's own braces stay literal.
    /// </summary>
    private void Drop(int iNo, int gradeS, int awaken) =>
        Net.OnResDropItem(Reply($$$"""{"rs":0,"item":{"r_no":41,"i_no":{{{iNo}}},"r_hero_no":0,"grade_s":{{{gradeS}}},"awaken":{{{awaken}}},"base_opt_no":1}}"""));

    [Theory]
    [InlineData(HumanWeapon, 1, 2, "", "41")]
    [InlineData(DragonHelmet, 3, 2, "", "41")]
    [InlineData(GodAccessory, 5, 1, "41", "")]
    public void A_matching_rule_sends_the_item_to_be_dismantled_without_the_overlay(int iNo, int gradeS, int type, string toEp, string toToken)
    {
        Rule(Data.cfgItems[iNo].gradeM, gradeS, type, 0);
        var dmi = SendOne(() => Drop(iNo, gradeS, 0));
        Assert.Equal("dmi", dmi.Code);
        Assert.False(dmi.Loading);
        Assert.Equal([new("rNosToEp", toEp), new("rNosToIToken", toToken), new("isAuto", "1")], dmi.Fields);
        // The item stays until the server answers; sending the request alone must not remove it.
        Assert.True(Data.items.ContainsKey(41));
    }

    /// <summary>
    /// The limit is inclusive: with a limit of 2, awaken 2 is sent and awaken 3 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void The_awaken_limit_is_the_highest_awaken_level_dismantled(int limit, int awaken, bool sent)
    {
        Rule(1, 2, 2, limit);
        Drop(HumanWeapon, 2, awaken);
        AssertDismantleSent(sent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_sub_grade_no_rule_covers_is_kept_without_failing(int gradeS)
    {
        // All five slots are on with a limit of 99, so only the sub-grade can stop the request.
        // Using 0, 6 or -1 minus one as an index would fall outside the slots.
        foreach (var s in Enumerable.Range(1, 5)) Rule(1, s, 2, 99);
        Drop(HumanWeapon, gradeS, 0);
        NothingSent();
        Assert.True(Data.items.ContainsKey(41));
        Assert.Equal(1, AchieveCnt(9));
    }

    [Fact]
    public void An_item_of_another_family_is_never_dismantled()
    {
        // Each rule of families 1 to 3 would accept this drop, but its row has `gradeM` 4, which
        // none of them covers.
        foreach (var m in new[] { 1, 2, 3 })
            foreach (var s in Enumerable.Range(1, 5)) Rule(m, s, 1, 99);
        Drop(OddFamily, 1, 0);
        NothingSent();
    }

    /// <summary>
    /// Each row breaks one condition and leaves the others met: the main switch, the rule's own
    /// switch, then types 3 and 0, which are neither points nor tokens.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 3)]
    [InlineData(true, true, 0)]
    public void The_switch_off_a_rule_off_or_an_unknown_rule_type_sends_nothing(bool switchOn, bool ruleOn, int type)
    {
        Data.PrefInfo.isAutoDism = switchOn ? 1 : 0;
        Rule(1, 1, type, 9, on: ruleOn);
        Drop(HumanWeapon, 1, 0);
        NothingSent();
    }

    /// <summary>
    /// The limit is 1,700,000,000 points. One below it still sends the item; at the limit or above,
    /// the points rule keeps the item and shows the red toast.
    /// </summary>
    [Theory]
    [InlineData(1699999999, true)]
    [InlineData(1700000000, false)]
    [InlineData(int.MaxValue, false)]
    public void Points_at_the_limit_keep_the_item_and_say_so_in_red(int points, bool sent)
    {
        Data.EnchantPoint = points;
        Rule(1, 1, 1, 0);
        Drop(HumanWeapon, 1, 0);
        Assert.Equal(!sent, Toasts.Contains(("Your enchant points are at the limit, so the item was kept.", "", Color.Red)));
        AssertDismantleSent(sent);
    }
}
