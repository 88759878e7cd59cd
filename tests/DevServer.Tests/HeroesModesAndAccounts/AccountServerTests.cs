/*
 * Checks the server's account commands: nicknames, settings, comeback points, achievements,
 * quests, attendance, coupons and mail, push consent and account deletion. InitializeAsync starts
 * a harness, writes small reward and achievement tables and logs a new player in; tests then send
 * commands as the current player and look at the reply and the stored values. Logging another
 * player in changes the current one, so tests about two players keep the first and return with
 * Become. Tests that need other tables or a moving clock start a second harness of their own.
 */
using System.Text.Json.Nodes;
using Game.Net;

namespace DevServer.Tests.HeroesModesAndAccounts;

public sealed class AccountServerTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    /// <summary>
    /// The server's clock stands at this same instant, so times sent or expected can be worked out
    /// exactly from it.
    /// </summary>
    private long Now => ServerHarness.Now.ToUnixTimeSeconds();

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        // Achievement 1 has goals of 100, 1000 and so on up to 1000000; the tests below rely on
        // its first two steps and on there being no achievement 7.
        _h.WriteTable("CFG_REWARD_ITEM", """[{"no":2,"rwd_type":"DIA"},{"no":101,"rwd_type":"DIA","rwd_val":"INPUT_VALUE"},{"no":3,"rwd_type":"ENCHANT"},{"no":9,"rwd_type":"RAND_ITEM_BOX"}]""");
        _h.WriteTable("CFG_ACHIEVE", """[{"no":1,"step1":"100","step2":"1000","step3":"10000","step4":"100000","step5":"1000000"}]""");
        await _h.LoginNewAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("taken")]
    [InlineData("TAKEN")]
    [InlineData("abcdefghijklm")]
    [InlineData("a\u0001b")]
    public async Task A_nickname_that_is_empty_taken_too_long_or_unprintable_is_refused(string nick)
    {
        // Kept before LoginNewAsync, which replaces the current player: someone else must hold
        // "taken", or the rows with that name would meet no owner.
        var me = (_h.UserNo, _h.UserToken);
        await _h.LoginNewAsync();
        await _h.OkAsync(_h.Map("snn", "nick", "taken"));
        _h.Become(me);
        await _h.RefusedAsync(_h.Map("snn", "nick", nick));
    }

    [Theory]
    [InlineData("Éloïse", "ÉLOÏSE")]                       // case beyond A-Z
    [InlineData("Éloïse", "E\u0301loi\u0308se")]           // the same letters, decomposed
    [InlineData("Σοφία", "ΣΟΦΊΑ")]
    [InlineData("taken", "ｔａｋｅｎ")]                      // full-width letters
    [InlineData("Дракон", "дРАКОН")]
    [InlineData("Straße", "STRASSE")]                      // a letter whose fold is two letters
    [InlineData("ﬁre", "FIRE")]                            // a ligature, folded and composed together
    public async Task A_nickname_is_taken_in_every_script_and_form_of_its_letters(string first, string second)
    {
        var me = (_h.UserNo, _h.UserToken);
        await _h.LoginNewAsync();
        await _h.OkAsync(_h.Map("snn", "nick", first));
        _h.Become(me);
        // Lower-casing alone would miss some of these pairs: "ß" must fold to "ss" to meet
        // "STRASSE", the full-width letters and the ligature need compatibility normalization, and
        // the decomposed accents must be composed.
        await _h.RefusedAsync(_h.Map("snn", "nick", second));
        // The refused player still has the empty nickname of a new account.
        Assert.Equal("", PlayerNick());
    }

    [Theory]
    [InlineData("\u202Eesrever")]      // right-to-left override
    [InlineData("ab\u200Bcd")]         // zero-width space
    [InlineData("ab\u200Dcd")]         // zero-width joiner
    [InlineData("ab\u2060cd")]         // word joiner
    [InlineData("ab\uFEFFcd")]         // zero-width no-break space
    [InlineData("\u3164\u3164")]       // Hangul fillers, drawn as nothing
    [InlineData("ab\u034Fcd")]         // combining grapheme joiner
    [InlineData("ab\U000E0041cd")]     // a tag character
    [InlineData("ab\u2028cd")]         // line separator
    public async Task A_nickname_with_an_invisible_or_steering_character_is_refused(string nick)
    {
        // Nobody else has a nickname here, so the refusal rests on the character alone. Names
        // differing only by such a character would look the same on screen.
        await _h.RefusedAsync(_h.Map("snn", "nick", nick));
        Assert.Equal("", PlayerNick());
    }

    [Fact]
    public async Task A_free_nickname_is_kept_and_sent_back()
    {
        var res = await _h.OkAsync(_h.Map("snn", "nick", " hero one "));
        Assert.Equal("hero one", (string)res["nick"]!);
        Assert.Equal("hero one", PlayerNick());
        // Sending one's own nickname again succeeds: a name counts as taken only when another
        // player has it.
        await _h.OkAsync(_h.Map("snn", "nick", "hero one"));
    }

    /// <summary>
    /// Reads the nickname from the database and not from a reply, so it shows what was really
    /// stored.
    /// </summary>
    private string PlayerNick()
    {
        using var db = _h.Server.Store.Open();
        using var cmd = Sql.Command(db, null, "SELECT nick FROM users WHERE user_no=$u", ("$u", _h.UserNo));
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// The key a setting is sent under and the key it returns under differ, so each row names both.
    /// </summary>
    [Theory]
    [InlineData("KEY_RAID_AUTO_SKILL", "1", "raid_auto_skill")]
    [InlineData("KEY_TUTORIAL_MainLayer", "1", "tuto_main")]
    [InlineData("KEY_TUTORIAL_Advance", "1", "tuto_advance")]
    [InlineData("KEY_DISMANTLE_AUTO_ON_OFF", "1", "is_autodism")]
    [InlineData("KEY_AUTO_LEVELUP_ON_OFF", "1", "auto_levelup")]
    [InlineData("KEY_AUTO_TRY_ON_OFF", "1", "auto_try")]
    [InlineData("KEY_AUTO_TRY_CNT", "25", "auto_try_cnt")]
    [InlineData("isAutoRepWave", "0", "is_auto_rep_wave")]
    [InlineData("autoRepeatWave", "350", "auto_repeat_wave")]
    public async Task Each_setting_comes_back_under_its_settings_key(string pKey, string cVal, string prefKey)
    {
        var res = await _h.OkAsync(_h.Map("spf", "pKey", pKey, "cVal", cVal));
        Assert.Equal(int.Parse(cVal), res[prefKey].I());
        // The first reply could merely echo the request; asking for the user data again shows that
        // the value was stored and lands under pref.
        var again = await _h.OkAsync(_h.Map("gaud", "step", "2"));
        Assert.Equal(int.Parse(cVal), again["pref"]![prefKey].I());
    }

    /// <summary>
    /// The first row sends a reply key, which is not accepted as a request key. The others leave
    /// their range: a switch set to 2, a try count of 0 and a negative wave.
    /// </summary>
    [Theory]
    [InlineData("raid_auto_skill", "1")]
    [InlineData("KEY_UNKNOWN", "1")]
    [InlineData("KEY_RAID_AUTO_SKILL", "2")]
    [InlineData("KEY_AUTO_TRY_CNT", "0")]
    [InlineData("autoRepeatWave", "-5")]
    public async Task A_setting_outside_the_known_keys_or_its_range_is_refused(string pKey, string cVal) =>
        await _h.InvalidAsync(_h.Map("spf", "pKey", pKey, "cVal", cVal));

    /// <summary>
    /// A cell's value has three parts: the awaken level from 0 to 9999, a type of which 3 is too
    /// high, and a 0 or 1 for whether to dismantle. is_new belongs to rule set 1 only. 2147483648
    /// is one past the largest int and must be refused like any other level that is too high.
    /// </summary>
    [Theory]
    [InlineData(1, "human_3", "12|1|1", true)]
    [InlineData(2, "god_5", "0|2|0", true)]
    [InlineData(1, "is_new", "1", true)]
    [InlineData(2, "is_new", "1", false)]
    [InlineData(2, "dragon_4", "5000|1|1", true)]
    [InlineData(1, "human_1", "9999|2|1", true)]       // the highest awaken level an item reaches
    [InlineData(1, "human_1", "10000|2|1", false)]
    [InlineData(2, "human_1", "99999|1|1", false)]
    [InlineData(1, "human_1", "2147483647|2|1", false)]
    [InlineData(1, "human_1", "2147483648|2|1", false)]
    [InlineData(1, "human_6", "1|1|1", false)]
    [InlineData(1, "human_1", "1|3|1", false)]
    [InlineData(1, "human_1", "1|1", false)]
    [InlineData(3, "human_1", "1|1|1", false)]
    [InlineData(1, "human_2", "-0|1|1", true, "0|1|1")]
    [InlineData(2, "human_2", "05|01|0", true, "5|1|0")]
    public async Task A_dismantle_rule_cell_is_kept_only_in_its_known_form(int type, string key, string val, bool ok, string? stored = null)
    {
        var map = _h.Map("spfd", "prefType", type.ToString(), "cKey", key, "cVal", val);
        if (!ok)
        {
            await _h.InvalidAsync(map);
            return;
        }
        await _h.OkAsync(map);
        // The value is stored rewritten as plain numbers, so "05|01|0" is looked up as "5|1|0";
        // without a fifth argument the text sent is already in that form.
        Assert.Equal(1, _h.Scalar("SELECT COUNT(*) FROM pref_dismantles WHERE user_no=$u AND pref_type=$t AND key=$k AND val=$v",
            ("$u", _h.UserNo), ("$t", type), ("$k", key), ("$v", stored ?? val)));
    }

    /// <summary>
    /// Four minutes are too short and pay nothing, thirty pay in full, sixty days are cut to
    /// ComebackMaxMinutes, and a time ten minutes in the future pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(60 * 4, 0)]
    [InlineData(60 * 30, 30)]
    [InlineData(3600L * 24 * 60, AccountCommands.ComebackMaxMinutes)]
    [InlineData(-600, 0)]
    public async Task Comeback_points_count_the_minutes_away_within_their_bounds(long secondsAway, long minutes)
    {
        // Best wave 250 makes each minute worth two points, so 30 minutes give 60. The account is
        // made a year old so that its age does not cut the sixty-day row short.
        _h.SetUser("best_wave", 250);
        _h.SetUser("created_at", Now - 3600L * 24 * 365);
        // Zero is sent as a plain 0 and not as the present time, so that row covers a client with
        // no leaving time to report.
        long dwt = secondsAway == 0 ? 0 : Now - secondsAway;
        var res = await _h.OkAsync(_h.Map("cbg", "dwt", dwt.ToString()));
        Assert.Equal(minutes * 2, res["addEPoint"].I());
        Assert.Equal(minutes * 2, _h.UserValue("enchant_point"));
    }

    [Theory]
    [InlineData(3600L * 24 * 10, 60 * 2, 2 * 60)]
    [InlineData(600, 3600, 10)]
    public async Task Time_away_counts_only_from_when_the_account_was_made(long accountAge, long claimedAway, long minutes)
    {
        // accountAge is in seconds but claimedAway in minutes. In the second row the account is
        // 600 seconds old and claims 3600 minutes, so only 10 count. The best wave is left as it
        // starts, which pays one point a minute.
        _h.SetUser("created_at", Now - accountAge);
        var res = await _h.OkAsync(_h.Map("cbg", "dwt", (Now - claimedAway * 60).ToString()));
        Assert.Equal(minutes, res["addEPoint"].I());
    }

    [Fact]
    public async Task The_same_time_away_is_not_paid_twice()
    {
        // The account must be older than the hour claimed, or its age would limit the payment. The
        // hour pays 60 points once; the same claim then finds no unpaid time and succeeds with 0.
        _h.SetUser("created_at", Now - 3600L * 24);
        long dwt = Now - 3600;
        Assert.Equal(60, (await _h.OkAsync(_h.Map("cbg", "dwt", dwt.ToString())))["addEPoint"].I());
        Assert.Equal(0, (await _h.OkAsync(_h.Map("cbg", "dwt", dwt.ToString())))["addEPoint"].I());
    }

    [Fact]
    public async Task An_achievement_step_is_claimed_in_order_with_its_goal_reached()
    {
        // 5000 is past step 2's goal of 1000, so this is refused only because step 1 has not been
        // claimed; the next request is one short of step 1's goal of 100.
        await _h.RefusedAsync(_h.Map("gar", "aNo", "1", "rwdStep", "2", "aCnt", "5000"));
        await _h.RefusedAsync(_h.Map("gar", "aNo", "1", "rwdStep", "1", "aCnt", "99"));
        var res = await _h.OkAsync(_h.Map("gar", "aNo", "1", "rwdStep", "1", "aCnt", "5000"));
        // the reward of step 1: step x 10
        Assert.Equal((1, 1, 10), (res["aNo"].I(), res["step"].I(), res["gDia"].I()));
        await _h.RefusedAsync(_h.Map("gar", "aNo", "1", "rwdStep", "1", "aCnt", "5000"));
        // Step 2 succeeds with the count that failed at first, now that step 1 is claimed.
        await _h.OkAsync(_h.Map("gar", "aNo", "1", "rwdStep", "2", "aCnt", "5000"));
    }

    /// <summary>
    /// The last row is made of digits only, but far too many for a 64-bit number, so being numeric
    /// is not enough.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("12a")]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901")]
    public async Task A_reported_count_that_is_not_a_bounded_count_is_refused(string cnt) =>
        await _h.InvalidAsync(_h.Map("gar", "aNo", "1", "rwdStep", "1", "aCnt", cnt));

    [Fact]
    public async Task Achievement_counts_only_rise()
    {
        await _h.OkAsync(_h.Map("sa", "nos", "1", "cnts", "500"));
        // A lower count is accepted and ignored, not refused: the stored 500 stays.
        await _h.OkAsync(_h.Map("sa", "nos", "1", "cnts", "20"));
        Assert.Equal(500, _h.Scalar("SELECT CAST(cnt AS INTEGER) FROM achieves WHERE user_no=$u AND no=1", ("$u", _h.UserNo)));
        // nos and cnts are matching lists split by a bar. Number 7 has no row in the table, and
        // that makes the whole request invalid even though number 1 is known.
        await _h.InvalidAsync(_h.Map("sa", "nos", "1|7", "cnts", "1|1"));
    }

    [Fact]
    public async Task A_quest_reward_is_taken_once_a_day()
    {
        // The second claim comes at the same instant and is refused as already taken today; 99 is
        // refused as a quest that does not exist.
        var res = await _h.OkAsync(_h.Map("gqr", "qNo", "2"));
        Assert.Equal((2, AccountCommands.QuestRewardDia), (res["qNo"].I(), res["gDia"].I()));
        await _h.RefusedAsync(_h.Map("gqr", "qNo", "2"));
        await _h.RefusedAsync(_h.Map("gqr", "qNo", "99"));
    }

    [Fact]
    public async Task A_quest_the_server_counts_is_paid_only_once_its_goal_is_reached_today()
    {
        await using var h = await ServerHarness.StartAsync();
        // Quest 4 asks for two raid entries and quest 5 for four items from boxes. Reward 9 is a
        // box that gives three items, so one box is too few and two are enough.
        h.WriteTable("CFG_QUEST", """[{"no":1,"limit_val":40},{"no":2,"limit_val":30},{"no":4,"limit_val":2},{"no":5,"limit_val":4}]""");
        h.WriteTable("CFG_ITEM", """[{"no":1101,"grade_m":1,"is_costume":0,"i_type":"W"}]""");
        h.WriteTable("CFG_REWARD_ITEM", """[{"no":9,"rwd_type":"RAND_ITEM_BOX","rwd_val":"5","rwd_grade":"1","rwd_multi":3}]""");
        await h.LoginNewAsync();
        h.SetUser("best_wave", 100);

        // Nothing done yet: the claims of the counted quests are refused and change nothing.
        await h.RefusedAsync(h.Map("gqr", "qNo", "4"));
        await h.RefusedAsync(h.Map("gqr", "qNo", "5"));

        // One dragon raid entry of two; a mail's box of three items (the game counts each one it shows).
        await h.OkAsync(h.Map("erd"));
        // Puts a mail with the box straight into the mailbox, with an hour left before it expires,
        // and takes it by the newest mail number. Each call adds three items to the day's count.
        async Task TakeBox()
        {
            h.Exec("INSERT INTO posts(user_no, rwd_no, cnt, msg, limit_date) VALUES($u, 9, 1, 'box', $l)",
                ("$u", h.UserNo), ("$l", ServerHarness.Now.ToUnixTimeSeconds() + 3600));
            long post = h.Scalar("SELECT MAX(r_no) FROM posts WHERE user_no=$u", ("$u", h.UserNo));
            var res = await h.OkAsync(h.Map("gp", "rPNo", post.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(3, res["items"]!.AsArray().Count);
        }
        await TakeBox();
        // Both quests are now short of their goals: one entry of two and three items of four.
        await h.RefusedAsync(h.Map("gqr", "qNo", "4"));
        await h.RefusedAsync(h.Map("gqr", "qNo", "5"));

        await h.OkAsync(h.Map("erd"));
        await TakeBox();
        // Read after the boxes and just before the claims, so that the difference is exactly the
        // two quest rewards.
        long dia = h.UserValue("dia");
        await h.OkAsync(h.Map("gqr", "qNo", "4"));
        await h.OkAsync(h.Map("gqr", "qNo", "5"));
        Assert.Equal(dia + 2 * AccountCommands.QuestRewardDia, h.UserValue("dia"));
    }

    // The game counts every kill in the endless modes, a lost wave's too, and a lost wave is reported by
    // no command; god skills and taps by none at all: those claims stand on the game's word.
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_quest_made_of_battle_events_is_paid_on_the_games_word(string qNo)
    {
        await using var h = await ServerHarness.StartAsync();
        h.WriteTable("CFG_QUEST", """[{"no":1,"limit_val":40},{"no":2,"limit_val":30}]""");
        await h.LoginNewAsync();
        // Goals of 40 and 30 are set and nothing has been done, yet the claim is paid; only the
        // limit of once a day still holds, as the last request shows.
        long dia = h.UserValue("dia");
        await h.OkAsync(h.Map("gqr", "qNo", qNo));
        Assert.Equal(dia + AccountCommands.QuestRewardDia, h.UserValue("dia"));
        await h.RefusedAsync(h.Map("gqr", "qNo", qNo));
    }

    [Fact]
    public async Task A_quest_count_of_an_earlier_day_does_not_count_today()
    {
        // The server reads this clock object, so moving it on takes the server into the next day.
        var clock = new SetTime(ServerHarness.Now);
        await using var h = await ServerHarness.StartAsync(time: clock);
        h.WriteTable("CFG_QUEST", """[{"no":4,"limit_val":1}]""");
        await h.LoginNewAsync();
        h.SetUser("best_wave", 100);
        await h.OkAsync(h.Map("erd"));
        clock.Now = clock.Now.AddDays(1);
        // The goal of one was met yesterday and never claimed, so this refusal can only come from
        // the count starting afresh; a new entry today satisfies it.
        await h.RefusedAsync(h.Map("gqr", "qNo", "4"));
        await h.OkAsync(h.Map("erd"));
        await h.OkAsync(h.Map("gqr", "qNo", "4"));
    }

    [Fact]
    public async Task Attendance_moves_one_day_on_once_a_day_and_wraps_after_fourteen()
    {
        // Day 14 is the last, so the next attendance must give day 1 and not 15. The clock stands
        // still, so the second request falls on the same day and is refused.
        _h.SetUser("attend_day", 14);
        var res = await _h.OkAsync(_h.Map("sad"));
        Assert.Equal((1, Now), (res["attend_day"].I(), (long)res["attend_date"]!));
        await _h.RefusedAsync(_h.Map("sad"));
    }

    [Fact]
    public async Task A_coupon_fills_the_mailbox_once_and_its_mail_pays_once()
    {
        await _h.OkAsync(_h.Map("sc", "cCode", "devwelcome"));
        // The code is compared without regard to case, so the same coupon in capitals counts as
        // used.
        await _h.RefusedAsync(_h.Map("sc", "cCode", "DEVWELCOME"));
        await _h.RefusedAsync(_h.Map("sc", "cCode", "NOPE"));

        // The coupon itself pays nothing; it leaves one mail, and the diamonds arrive only when
        // that mail is taken. The new account starts with none, so the balance of 100 is all from
        // the mail.
        var list = (await _h.OkAsync(_h.Map("gpl")))["postList"]!.AsArray();
        var mail = Assert.Single(list)!;
        var res = await _h.OkAsync(_h.Map("gp", "rPNo", mail["r_no"]!.ToString()));
        Assert.Equal(100, res["addDia"].I());
        Assert.Equal(100, _h.UserValue("dia"));
        await _h.RefusedAsync(_h.Map("gp", "rPNo", mail["r_no"]!.ToString()));
        Assert.Empty((await _h.OkAsync(_h.Map("gpl")))["postList"]!.AsArray());
    }

    [Fact]
    public async Task Another_players_mail_cannot_be_taken()
    {
        await _h.OkAsync(_h.Map("sc", "cCode", "DEVWELCOME"));
        // The number must be read before the next login, as _h.UserNo then belongs to the other
        // player. The mail exists and is unclaimed, so only its owner can be the reason for the
        // refusal.
        long rNo = _h.Scalar("SELECT r_no FROM posts WHERE user_no=$u", ("$u", _h.UserNo));
        await _h.LoginNewAsync();
        await _h.RefusedAsync(_h.Map("gp", "rPNo", rNo.ToString()));
    }

    [Fact]
    public async Task The_first_notice_page_ends_when_nothing_older_is_left()
    {
        // Zero for both numbers asks for the first page of notices and of events. Both lists end
        // at once, and a notice without a link leaves the url key out.
        var res = await _h.OkAsync(_h.Map("ntc", "nNo", "0", "eNo", "0"));
        Assert.Equal((1, 1), (res["isEnd"].I(), res["isEndEvent"].I()));
        Assert.Equal(1, res["notice"]![0]!["no"].I());
        Assert.False(res["notice"]![0]!.AsObject().ContainsKey("url"));
    }

    [Fact]
    public async Task Push_consent_is_kept()
    {
        // The two consents get different values so that mixing them up would show.
        var res = await _h.OkAsync(_h.Map("spc", "isP", "1", "isPN", "0"));
        Assert.Equal((1, 0), (res["isP"].I(), res["isPN"].I()));
        Assert.Equal((1, 0), (_h.UserValue("is_push"), _h.UserValue("is_push_n")));
    }

    [Fact]
    public async Task A_deletion_sends_its_message_and_the_return_cancels_it_once()
    {
        // A return is refused while no deletion is pending. The deletion can be asked for once and
        // cancelled once, so the repeat of each is refused as well.
        await _h.RefusedAsync(_h.Map("ar"));
        var res = await _h.OkAsync(_h.Map("ad"));
        Assert.Equal(-1, res["mc"].I());
        Assert.False(string.IsNullOrEmpty((string?)res["msg"]));
        await _h.RefusedAsync(_h.Map("ad"));
        await _h.OkAsync(_h.Map("ar"));
        await _h.RefusedAsync(_h.Map("ar"));
    }

    [Fact]
    public async Task An_account_waiting_for_deletion_logs_in_to_its_return_screen_until_it_comes_back()
    {
        await _h.OkAsync(_h.Map("ad"));
        // The login is answered with code 2 instead of the usual success, so it goes through
        // SendAsync, and delTime must be the moment of the request plus the waiting time.
        var login = await _h.SendAsync(_h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"));
        Assert.Equal(ReplyKind.Delivered, login.Kind);
        Assert.Equal(2, login.Envelope!.Rs);
        Assert.Equal(Now + AccountCommands.DropWaitSeconds, (long)login.Envelope.Res["delTime"]!);

        await _h.OkAsync(_h.Map("ar"));
        var again = await _h.OkAsync(_h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"));
        // The account that comes back is the same one, not a new account made by the login.
        Assert.Equal(_h.UserNo, again["un"].I());
    }

    [Fact]
    public async Task Dismantle_rules_set_one_cell_at_a_time_come_back_with_the_user_data_in_the_client_shape()
    {
        var plain = await _h.OkAsync(_h.Map("gaud", "step", "2"));
        Assert.Null(plain["prefAutoDsm"]);   // never set: the client keeps its defaults

        // a number written with a sign or a leading zero comes back as the number
        await _h.OkAsync(_h.Map("spfd", "prefType", "2", "cKey", "dragon_3", "cVal", "02|1|1"));
        await _h.OkAsync(_h.Map("spfd", "prefType", "2", "cKey", "dragon_4", "cVal", "-0|2|1"));
        await _h.OkAsync(_h.Map("spfd", "prefType", "1", "cKey", "is_new", "cVal", "1"));
        var res = await _h.OkAsync(_h.Map("gaud", "step", "2"));

        // The reply is read by the client's own class, so a wrong key or shape shows up here.
        // Rules sent with prefType 2 arrive in prefAutoDsm and those with prefType 1 in
        // prefAllDsm.
        var auto = new Game.Data.PrefDismantles();
        auto.InitData();
        auto.SetJsonData((JsonObject)res["prefAutoDsm"]!);
        // Family counts its cells from 0, so dragon_3 is at index 2 and dragon_4 at index 3.
        // "02|1|1" must read as level 2, and "-0|2|1" as level 0.
        var cell = auto.Family(2)![2];
        Assert.Equal((2, 1, true), (cell.awaken, cell.dismantleType, cell.isDismantle));
        var signed = auto.Family(2)![3];
        Assert.Equal((0, 2, true), (signed.awaken, signed.dismantleType, signed.isDismantle));
        // No rule was sent for this cell, so it must stay switched off.
        Assert.False(auto.Family(1)![2].isDismantle);

        var all = new Game.Data.PrefDismantles();
        all.InitData();
        all.SetJsonData((JsonObject)res["prefAllDsm"]!);
        Assert.True(all.isNew);
    }
}
