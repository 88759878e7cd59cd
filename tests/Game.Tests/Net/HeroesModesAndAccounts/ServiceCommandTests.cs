/*
 * Checks the handlers and requests for accounts, achievements, mail, notices, coupons, settings,
 * guilds, season rewards, quests and attendance. A test seeds `_w.Data` or `_w.Prefs`, passes a
 * reply to a `_w.Net` handler or sends a request, then reads the data, the dialog, the layers or
 * the last fields sent. Achievement and quest tests add the config row before loading the saved
 * record with the same `no`. Each test case has its own CommandWorld, so preferences and open
 * screens don't carry over between cases.
 */
using System.Text.Json.Nodes;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using Game.Screens.Shop;
using static Game.Tests.Net.HeroesModesAndAccounts.CommandWorld;

namespace Game.Tests.Net.HeroesModesAndAccounts;

public sealed class ServiceCommandTests : IDisposable
{
    private readonly CommandWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_deleted_account_erases_the_preferences_pauses_and_shows_the_reload_code()
    {
        _w.Prefs.SetInt("keep", 1);
        // Starts in WavePlay so that the change to WavePause is visible.
        _w.Data.gameStep = GameStep.WavePlay;

        _w.Net.OnResAccountDrop(Reply("\"mc\":-1,\"msg\":\"bye\""));

        // The reply names no -11; the handler supplies that code itself. The refused deletion
        // below shows the reply's own `rs` instead.
        Assert.Equal((-11, "bye"), _w.Dialog);
        Assert.False(_w.Prefs.HasKey("keep"));
        Assert.Equal(GameStep.WavePause, _w.Data.gameStep);
    }

    [Fact]
    public void A_refused_account_deletion_keeps_the_preferences()
    {
        _w.Prefs.SetInt("keep", 1);
        _w.Net.OnResAccountDrop(Reply("\"rs\":6,\"mc\":-1,\"msg\":\"no\""));
        Assert.Equal((6, "no"), _w.Dialog);
        Assert.True(_w.Prefs.HasKey("keep"));
    }

    /// <summary>
    /// The step sent is the rewards already taken plus one: 0 taken sends 1, and 4 taken sends 5,
    /// the last of the five steps.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "3")]
    [InlineData(4, "5")]
    public void An_achievement_claim_sends_the_step_after_the_rewards_taken(int reward, string step)
    {
        _w.Data.cfgAchieves[3] = new CfgAchieve { no = 3, isShow = true, step = [10, 20, 30, 40, 50] };
        // The saved record below has no count, so the 123 sent as `aCnt` comes from this stored
        // preference.
        _w.Prefs.SetString(Achieve.PrefKey(3), "123");
        _w.Data.SetAchieveData((JsonArray)JsonNode.Parse($$"""[{"no":3,"rwd":{{reward}}}]""")!);

        _w.Net.ReqGetAchieveReward(_w.Data.achieves[3]);

        Assert.Equal([new("aNo", "3"), new("rwdStep", step), new("aCnt", "123")], _w.LastSent("gar"));
    }

    [Fact]
    public void An_achievement_reward_marks_the_step_and_leaves_the_diamonds_to_the_fly_in()
    {
        _w.Data.cfgAchieves[3] = new CfgAchieve { no = 3, isShow = true, step = [10, 20, 30, 40, 50] };
        _w.Data.SetAchieveData((JsonArray)JsonNode.Parse("""[{"no":3,"rwd":2}]""")!);
        // The balance must still be 5 after a reply granting 30. The handler only moves the reward
        // step from 2 to 3; the fly-in credits the diamonds, and adding them here too would pay
        // twice.
        _w.Data.Dia = 5;

        _w.Net.OnResAchieveReward(Reply("\"aNo\":3,\"step\":3,\"gDia\":30"));

        Assert.Equal(3, _w.Data.achieves[3].reward);
        Assert.Equal(5, _w.Data.Dia);
    }

    /// <summary>
    /// A missing list and an empty list differ: without `postList` the old 4 stays, while an empty
    /// one sets 0. Otherwise the count is the length of the list.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData("\"postList\":[]", 0)]
    [InlineData("\"postList\":[{\"r_no\":1},{\"r_no\":2}]", 2)]
    public void The_mail_count_follows_the_list_and_a_reply_without_one_keeps_it(string members, int count)
    {
        _w.Data.PostCnt = 4;
        _w.Net.OnGetPostList(Reply(members));
        Assert.Equal(count, _w.Data.PostCnt);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("\"isEnd\":1", true, false)]
    [InlineData("\"isEnd\":0,\"isEndEvent\":1,\"notice\":[]", false, true)]
    public void Notice_pages_end_only_when_the_reply_says_so(string members, bool isEnd, bool isEndEvent)
    {
        var screen = _w.Open<NoticeLayer>(UIName.NoticeLayer);
        // Both flags start true, so a reply that leaves a flag out, or sends 0, must actively set
        // it to false.
        screen.isEnd = screen.isEndEvent = true;
        _w.Net.OnNotice(Reply(members));
        Assert.Equal((isEnd, isEndEvent), (screen.isEnd, screen.isEndEvent));
    }

    /// <summary>
    /// With no leave time in the preferences the request still carries `dwt`, as "0".
    /// </summary>
    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "1700000000")]
    public void Comeback_sends_the_stored_leave_time_or_zero_without_one(bool stored, string dwt)
    {
        if (stored) _w.Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, 1700000000);
        _w.Net.ReqComebackGame();
        Assert.Equal([new("dwt", dwt)], _w.LastSent("cbg"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_accepted_coupon_asks_for_the_mail_again_whether_or_not_its_screen_is_open(bool screenOpen)
    {
        if (screenOpen) _w.Open<CouponLayer>(UIName.CouponLayer);
        _w.Net.OnSetCoupon(Reply());
        // The mail request must not depend on CouponLayer, since the reply can arrive after the
        // player has closed that screen.
        Assert.True(_w.WasSent("gpl"));
        Assert.Equal(VQ_Lang.GetText("uiCouponSuccess"), _w.Dialog!.Value.Msg);
    }

    [Fact]
    public void A_settings_reply_keeps_the_keys_it_does_not_carry()
    {
        _w.Data.PrefInfo.InitData();
        // The reply has no member for this value, so the 9 survives only if the handler merges the
        // reply into the settings rather than rebuilding them.
        _w.Data.PrefInfo.autoTryCnt = 9;
        _w.Net.OnSetPref(Reply("\"raid_auto_skill\":1"));
        Assert.Equal((1, 9), (_w.Data.PrefInfo.raidAutoSkill, _w.Data.PrefInfo.autoTryCnt));
    }

    [Fact]
    public void Push_consent_writes_both_switches()
    {
        // The two values differ so that swapping the day and night switches would fail the test.
        _w.Net.OnSetPushCheck(Reply("\"isP\":1,\"isPN\":0"));
        Assert.Equal((1, 0), (_w.Data.IsPush, _w.Data.IsPushNight));
    }

    [Fact]
    public void An_expel_leaves_the_own_guild_untouched_and_leaving_clears_it()
    {
        _w.Data.csGuild!.SetJsonData((JsonObject)JsonNode.Parse("""{"g_no":8,"g_name":"g","pos":1}""")!);

        // Type 2 removes another member and type 1 is the player leaving. The expel has to run
        // first, because leaving resets the number and position to 0.
        _w.Net.OnResSetGuildLeave(Reply("\"type\":2"));
        Assert.Equal((8, 1), (_w.Data.csGuild.no, _w.Data.csGuild.pos));

        _w.Net.OnResSetGuildLeave(Reply("\"type\":1"));
        Assert.Equal((0, 0), (_w.Data.csGuild.no, _w.Data.csGuild.pos));
    }

    [Fact]
    public void A_hand_over_sets_the_own_position_even_with_the_guild_screen_closed()
    {
        // Starts at position 1, so the 5 can only come from `repPos`.
        _w.Data.csGuild!.SetJsonData((JsonObject)JsonNode.Parse("""{"g_no":8,"pos":1}""")!);
        _w.Net.OnResDelegateGuildMaster(Reply("\"repPos\":5"));
        Assert.Equal(5, _w.Data.csGuild.pos);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\"rwdList\":[]")]
    public void A_season_reward_reply_with_no_reward_changes_nothing_and_shows_nothing(string members)
    {
        // Both ranking screens are open, so a missing dialog means the empty reward was ignored,
        // not that there was no screen to show it on.
        _w.Open<RaidRankLayer>(UIName.RaidRankLayer);
        _w.Open<PVPRankLayer>(UIName.PVPRankLayer);
        _w.Data.Dia = 3;
        _w.Net.OnGetRaidDragonSeasonReward(Reply(members));
        _w.Net.OnGetPVPSeasonReward(Reply(members));
        Assert.Null(_w.Dialog);
        Assert.Equal(3, _w.Data.Dia);
    }

    [Fact]
    public void A_quest_reward_marks_the_quest()
    {
        // `quests[2]` is looked up by the same number as this config row, which has to be there
        // before the saved quest data is loaded.
        _w.Data.cfgQuests[2] = new CfgQuest { no = 2, limitVal = 3 };
        _w.Data.SetQuestData((JsonObject)JsonNode.Parse("""{"reset_date":20260101,"datas":[{"no":2,"rwd":0}]}""")!);
        _w.Net.OnResQuestReward(Reply("\"qNo\":2,\"gDia\":20"));
        Assert.True(_w.Data.quests[2].isReward);
    }

    [Fact]
    public void Attendance_stores_the_day_and_date()
    {
        _w.Net.OnSetAttend(Reply("\"attend_day\":4,\"attend_date\":20260314,\"addDia\":40"));
        Assert.Equal((4, 20260314), (_w.Data.AttendDay, _w.Data.AttendDate));
    }

    /// <summary>
    /// During start-up the game must stay alive and end with an InitLayer present. Outside it, the
    /// game must ask to quit and no InitLayer may appear. AccountReturnLayer is gone in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_account_return_quits_outside_start_up_and_restarts_start_up_inside_it(bool duringStartUp)
    {
        bool quit = false;
        _w.Host.QuitRequested += () => quit = true;
        if (duringStartUp)
        {
            _w.Layers.PushLayer(UIName.InitLayer);
            _w.Layers.PushLayer(UIName.AccountReturnLayer);
            _w.Host.Step();
        }

        _w.Net.OnResAccountReturn(Reply());
        // Runs thirty frames so that a quit or a restart that takes several frames has finished
        // before the checks.
        _w.Host.Step(30);

        Assert.Equal(!duringStartUp, quit);
        Assert.Null(_w.Layers.GetLayer(UIName.AccountReturnLayer));
        Assert.Equal(duringStartUp, _w.Layers.GetLayer(UIName.InitLayer) is not null);
    }
}
