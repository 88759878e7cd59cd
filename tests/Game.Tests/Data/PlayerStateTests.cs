/*
 * Exercises the shared player state in VQ_Data under a headless host, with an in-memory preference
 * store and recorders in place of the score board, toasts and achievement reports. The constructor
 * builds the host, resets the state and only then subscribes, and xUnit repeats this for each
 * test. Tests write to the store or feed JSON to the state, then compare its properties, the
 * stored values and the recorded calls. Where counts come from the store, they must be written
 * before the matching Set call or InitData that reads them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Data;

/// <summary>
/// Keeps scores in the order they arrive and does not look at IsSignedIn itself, so a score missing
/// while signed out shows that the caller held it back.
/// </summary>
public sealed class ScoreRecorder : IGamesService
{
    public bool IsSignedIn { get; set; } = true;
    public readonly List<(string board, long score)> Scores = new();
    public void ReportScore(string board, long score) => Scores.Add((board, score));
    public void SignOut() => IsSignedIn = false;
}

public class PlayerStateTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly HeadlessHost _host;
    private readonly ScoreRecorder _scores = new();
    private readonly List<string> _toasts = new();
    private readonly List<(string nos, string cnts)> _reports = new();
    private readonly VQ_Data _data;

    public PlayerStateTests()
    {
        // The host gets the same store object that the tests hold, so they can plant values before
        // a reset and see what was written.
        _host = new HeadlessHost(prefs: _prefs);
        _host.Platform.GamesService = _scores;
        _data = VQ_Data.Instance!;
        // Puts the state back to its starting values, among them a best wave of 1, before the
        // test's own steps.
        _data.InitData();
        _data.ProgressToastShown += _toasts.Add;
        _data.AchieveReportRequested += (n, c) => _reports.Add((n, c));
    }

    public void Dispose() => _host.Dispose();

    private static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;
    private static JsonArray Arr(string json) => (JsonArray)JsonNode.Parse(json)!;

    /// <summary>
    /// reward is the number of steps already paid out, so the current goal is steps[reward]. The
    /// config row and the stored count have to be in place before SetAchieveData, which builds the
    /// record and picks its count up from the store.
    /// </summary>
    private void GiveAchieve(int no, int reward, BigInteger cnt, params int[] steps)
    {
        _data.cfgAchieves[no] = new CfgAchieve { no = no, isShow = true, step = steps.Select(s => new BigInteger(s)).ToArray() };
        // Counts are stored as text, since they can grow past any fixed-size integer.
        _prefs.SetString(Achieve.PrefKey(no), cnt.ToString());
        _data.SetAchieveData(Arr($$"""[{"no":{{no}},"rwd":{{reward}}}]"""));
    }

    [Fact]
    public void The_wave_raises_the_best_wave_which_sets_achievement_six_to_the_previous_best()
    {
        GiveAchieve(6, 0, 0, 100, 500, 1000, 3000, 6000);
        _data.Wave = 50;
        Assert.Equal(1, (int)_data.achieves[6].cnt);   // raised from the reset's best wave 1
        Assert.Equal(50, _data.BestWave);

        // A lower wave moves Wave but not BestWave, so neither the achievement nor the score board
        // changes.
        _data.Wave = 40;
        Assert.Equal((40, 50), (_data.Wave, _data.BestWave));
        Assert.Equal(1, (int)_data.achieves[6].cnt);

        // The raise from 50 to 120 gives the achievement the old best, 50, and not the new one.
        _data.Wave = 120;
        Assert.Equal((120, 120), (_data.Wave, _data.BestWave));
        Assert.Equal(50, (int)_data.achieves[6].cnt);
        Assert.Equal([50L, 120L], _scores.Scores.Select(s => s.score));
        Assert.All(_scores.Scores, s => Assert.Equal("dev-best-wave", s.board));

        // Setting the same best again is not a raise: had it been treated as one, the count would
        // now be 120 and a third score would be recorded.
        _data.BestWave = 120;
        Assert.Equal(50, (int)_data.achieves[6].cnt);
        Assert.Equal(2, _scores.Scores.Count);
        Assert.Empty(_toasts);

        // the raise from 120 to 130 sets 120, which crosses the first step (100)
        _data.BestWave = 130;
        Assert.Equal(120, (int)_data.achieves[6].cnt);
        Assert.Single(_toasts);
    }

    [Fact]
    public void Before_achievements_load_a_best_wave_raise_submits_only()
    {
        // No achievement 6 exists yet, so the raise must pass over it without failing and still
        // submit the score.
        _data.BestWave = 300;
        Assert.Equal(300, _data.BestWave);
        Assert.Equal([300L], _scores.Scores.Select(s => s.score));
        _scores.IsSignedIn = false;
        // After signing out, a raise is not submitted, and the single score from before remains.
        _data.BestWave = 400;
        Assert.Single(_scores.Scores);
    }

    [Theory]
    [InlineData(40, 20, 1)]   // 40 + 20 crosses 50
    [InlineData(60, 200, 0)]  // the step is not yet rewarded: the next goal is not current
    [InlineData(49, 1, 1)]
    [InlineData(50, 1, 0)]
    public void Achievement_steps_toast_once_while_the_reward_lags(int cnt, int add, int toasts)
    {
        // One step is rewarded, so the goal is 50. A toast needs the count to go from below 50 to
        // 50 or more: 49 + 1 qualifies, 50 + 1 does not, and 60 + 200 passes 100 without a toast
        // because the goal is still 50.
        GiveAchieve(2, 1, cnt, 10, 50, 100, 500, 1000);
        _data.UpdateAchieve(2, add);
        Assert.Equal(cnt + add, (int)_data.achieves[2].cnt);
        Assert.Equal(toasts, _toasts.Count);
        Assert.All(_toasts, t => Assert.EndsWith("] achievement reached!", t));
    }

    [Fact]
    public void A_quest_reaches_its_goal_once_and_then_stays_frozen()
    {
        _data.cfgQuests[1] = new CfgQuest { no = 1, limitVal = 10 };
        // The stored date equals the reset_date in the list, so it is the same day and the stored
        // count 9 is kept.
        _prefs.SetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE, 500);
        _prefs.SetInt(Quest.PrefKey(1), 9);
        _data.SetQuestData(Obj("""{"reset_date":500,"datas":[{"no":1,"rwd":0}]}"""));
        Assert.Equal(9, _data.quests[1].cnt);

        // 9 + 5 passes the limit of 10 and the count is not cut back to it. From then on it is
        // frozen, so the next update leaves 14 and shows no second toast.
        _data.UpdateQuest(1, 5);
        Assert.Equal(14, _data.quests[1].cnt);
        Assert.True(_data.IsQuestBadgeOn());
        _data.UpdateQuest(1, 5);
        Assert.Equal(14, _data.quests[1].cnt);
        var toast = Assert.Single(_toasts);
        Assert.EndsWith("] daily quest complete!", toast);

        // The badge stands for a finished quest whose reward is still open, so marking the reward
        // as taken turns it off.
        _data.quests[1].isReward = true;
        Assert.False(_data.IsQuestBadgeOn());
        _data.UpdateQuest(42, 1);   // no such quest: nothing
    }

    [Fact]
    public void A_new_quest_day_writes_zeroed_counts_and_the_reset_date_at_once()
    {
        // The stored date 100 differs from the 101 in the list, which makes it a new day and
        // discards the counts 7 and 2.
        _prefs.SetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE, 100);
        _prefs.SetInt(Quest.PrefKey(1), 7);
        _prefs.SetInt(Quest.PrefKey(3), 2);
        _data.SetQuestData(Obj("""{"reset_date":101,"datas":[{"no":1,"rwd":1},{"no":3,"rwd":0}]}"""));

        Assert.Equal([0, 0], _data.quests.Values.Select(q => q.cnt));
        Assert.True(_data.quests[1].isReward);
        // no save has run: the store already holds the new day
        Assert.Equal(101, _prefs.GetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _prefs.GetInt(Quest.PrefKey(1), -1));
        Assert.Equal(0, _prefs.GetInt(Quest.PrefKey(3), -1));
    }

    [Fact]
    public void A_quest_list_that_cannot_be_read_changes_nothing()
    {
        _prefs.SetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE, 100);
        _prefs.SetInt(Quest.PrefKey(1), 7);
        // The second row lacks "no", although the date and the first row are good. The old date
        // and count must stay in the store; had 101 been written, a later good list would no
        // longer look like a new day.
        Assert.False(JsonRead.TryRead(() => _data.SetQuestData(Obj("""{"reset_date":101,"datas":[{"no":1,"rwd":0},{"rwd":0}]}""")), out _));
        Assert.Empty(_data.quests);
        Assert.Equal(100, _prefs.GetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE));
        Assert.Equal(7, _prefs.GetInt(Quest.PrefKey(1)));
    }

    [Fact]
    public void Saving_stores_the_counts_and_reports_achievements_in_map_order()
    {
        // With no achievements loaded, saving must not send an empty report.
        _data.SaveData();
        Assert.Empty(_reports);

        // The counts go in before the records exist, and SetAchieveData then picks them up. They
        // may be text or numbers.
        _data.SetAchieveCnts(Arr("""[{"no":3,"cnt":"12"},{"no":7,"cnt":0}]"""));
        _data.cfgAchieves[3] = new CfgAchieve { no = 3, isShow = true, step = [100, 200, 300, 400, 500] };
        _data.cfgAchieves[7] = new CfgAchieve { no = 7, isShow = true, step = [100, 200, 300, 400, 500] };
        _data.SetAchieveData(Arr("""[{"no":3,"rwd":0},{"no":7,"rwd":0}]"""));
        Assert.Equal(12, (int)_data.achieves[3].cnt);

        _data.UpdateAchieve(7, BigInteger.Parse("123456789012345678901234567890"));
        _data.SaveData();
        // Both strings are joined by "|" in the same order, so the first number belongs to the
        // first count. One save makes one report.
        Assert.Equal(("3|7", "12|123456789012345678901234567890"), Assert.Single(_reports));
        Assert.Equal("123456789012345678901234567890", _prefs.GetString(Achieve.PrefKey(7)));
    }

    [Fact]
    public void The_clock_ticks_once_a_second_and_play_time_is_stored_every_thirty()
    {
        Assert.Equal(-1, _data.serverTime);
        _prefs.SetInt(StaticSet.KEY_PLAY_TIME, 25);
        _data.InitData();
        _data.InitData();   // a second reset replaces the tick, it does not add one
        // Three ticks take serverTime from -1 to 2 and playTime from 25 to 28. With two ticks
        // running they would reach 5 and 31. The extra hundredth carries the clock past the third
        // second.
        _host.Advance(3.01f);
        Assert.Equal(2, _data.serverTime);
        Assert.Equal(28, _data.playTime);
        Assert.Equal(25, _prefs.GetInt(StaticSet.KEY_PLAY_TIME));
        // Two more ticks bring playTime to 30, and only then does the store move on from 25.
        _host.Advance(2f);
        Assert.Equal(30, _data.playTime);
        Assert.Equal(30, _prefs.GetInt(StaticSet.KEY_PLAY_TIME));
    }

    [Fact]
    public void The_reset_mirrors_identity_gold_and_options_from_the_store()
    {
        // These values go straight into the store, so the state can only learn them from the
        // reset.
        _prefs.SetInt(StaticSet.KEY_USER_NO, 77);
        _prefs.SetString(StaticSet.KEY_USER_GOLD, "98765432109876543210");
        _prefs.SetBool(StaticSet.KEY_LOW_QUALITY_2_ONOFF, false);
        // Dia is expected back at 0 after the reset, unlike gold, which is read from the store.
        // The token and sound option were never stored and show their defaults, "" and true.
        _data.Dia = 9;
        _data.InitData();
        Assert.Equal((77, "", false, true, 0), (_data.UserNo, _data.UserToken, _data.LowQuality2OnOff, _data.SfxOnOff, _data.Dia));
        Assert.Equal(BigInteger.Parse("98765432109876543210"), _data.Gold);

        // Setting gold or the token writes to the store at once, without a save.
        _data.Gold += 5;
        Assert.Equal("98765432109876543215", _prefs.GetString(StaticSet.KEY_USER_GOLD));
        _data.UserToken = "t";
        Assert.Equal("t", _prefs.GetString(StaticSet.KEY_USER_TOKEN));

        // Text that is not a number becomes zero gold, and the store is rewritten to "0" as well.
        _prefs.SetString(StaticSet.KEY_USER_GOLD, "12x");
        _data.InitData();
        Assert.Equal(BigInteger.Zero, _data.Gold);
        Assert.Equal("0", _prefs.GetString(StaticSet.KEY_USER_GOLD));
    }

    [Fact]
    public void The_reset_empties_owned_things_and_the_guild()
    {
        // Something is placed in each collection and in the guild first, so that the emptiness
        // checked below comes from the reset.
        _data.csGuild!.SetJsonData(Obj("""{"g_no":4,"is_auto_join":1}"""));
        _data.items[1] = new Item();
        _data.cfgHeros[1] = new CfgUnit { no = 1 };
        _data.gameEvents![1] = new GameEvent();
        _data.InitData();
        Assert.Equal((0, false, 23), (_data.csGuild.no, _data.csGuild.isAutoJoin, _data.csGuild.raidTier));
        Assert.Empty(_data.items);
        Assert.Empty(_data.cfgHeros);
        Assert.Empty(_data.gameEvents);
        Assert.Equal([0, 0], _data.hotStartTime!);
    }

    [Fact]
    public void Resuming_cancels_the_return_gold_notification()
    {
        _host.Platform.Notifications.Schedule(5, "gold", "come back", 21600);
        _data.OnPauseChanged(true);
        Assert.Single(_host.Platform.Notifications.Pending);
        // The id to cancel is looked up in the store, so it has to match the 5 used when
        // scheduling. Pausing left the notification pending; resuming, sent through the host this
        // time, removes it.
        _prefs.SetInt(VQ_Data.PREF_LOCAL_PUSH_ID_RETURN_GOLD, 5);
        _host.Pause(false);
        Assert.Empty(_host.Platform.Notifications.Pending);
    }

    [Theory]
    [InlineData(1, 5, 15)]
    [InlineData(2, 4, 24)]
    [InlineData(3, 3, 33)]
    [InlineData(2, 2, 0)]
    [InlineData(4, 1, 0)]
    public void Token_counts_are_read_by_grade(int gradeM, int gradeS, int expected)
    {
        // Grade 1 reads human, 2 dragon and 3 god, so (2, 4) gives dragon_4 with 24. A token that
        // was not sent and a grade outside these both give 0.
        _data.IToken.SetJsonData(Obj("""{"human_5":15,"dragon_4":24,"god_3":33}"""));
        Assert.Equal(expected, _data.GetITokenCnt(gradeM, gradeS));
    }

    [Fact]
    public void Owned_records_read_their_rows_from_the_running_state()
    {
        // InitData without a dictionary takes its config rows from the running state, so the
        // tables have to be loaded there first.
        foreach (var name in new[] { "CFG_ITEM", "CFG_RUNE", "CFG_SKILL" })
            Assert.True(_data.cfg.LoadTable(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", name + ".json")), out _));
        var item = new Item();
        item.InitData(Obj("""{"i_no":1101,"r_no":1,"r_hero_no":0,"grade_s":1,"base_opt_no":1}"""));
        Assert.Equal("W", item.cfgItem.iType);

        var boss = new Skill();
        // A monster skill needs only its number: it starts at level 1 with the config row 10001.
        boss.InitDataToMonster(10001);
        Assert.Equal((1, 10001), (boss.lv, boss.cfgSkill.no));

        var rune = new Rune();
        rune.InitData(Obj("""{"ru_no":7,"r_no":3,"r_hero_no":0,"enchant":0,"enchant_exp":0,"slot_no":0}"""));
        Assert.True(_data.AddRune(rune));
        var twin = new Rune();
        twin.InitData(Obj("""{"ru_no":7,"r_no":4,"r_hero_no":0,"enchant":5,"enchant_exp":0,"slot_no":0}"""));
        // The second rune of kind 7 is refused even though its enchant is higher, and the first
        // object stays in the map.
        Assert.False(_data.AddRune(twin));
        Assert.Same(rune, _data.runes[7]);
    }
}
