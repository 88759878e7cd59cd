/*
 * Checks the rules that owned records and settings keep after they are loaded: which of two
 * duplicates stays, which fields a reset or a partial update touches, and which event counts as
 * running. Most tests fill a record from a short JSON object, call one operation and compare the
 * fields. The records stand alone here, with config rows, logs, times and event lists passed in as
 * arguments, so no host or shared game state has to be set up.
 */
using System.Text.Json.Nodes;
using Game.Data;

namespace Game.Tests.Data;

public class OwnedRecordTests
{
    private static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;

    /// <summary>
    /// Each row is keyed by its own number. The dictionary is shared by the tests of this class, so
    /// they should only read it.
    /// </summary>
    private static readonly Dictionary<int, CfgRune> Runes = new()
    {
        [4] = new CfgRune { no = 4, ruType = "COOL_DOWN" },
        [11] = new CfgRune { no = 11, ruType = "SPECIAL" },
    };

    /// <summary>
    /// ruNo selects the config row and so has to be 4 or 11, while rNo tells apart two runes of the
    /// same kind. In the $$ string only doubled braces are filled in, and the single ones are JSON.
    /// </summary>
    private static Rune MakeRune(int ruNo, int rNo)
    {
        var r = new Rune();
        r.InitData(Obj($$"""{"ru_no":{{ruNo}},"r_no":{{rNo}},"r_hero_no":0,"enchant":1,"enchant_exp":0,"slot_no":0}"""), Runes);
        return r;
    }

    [Fact]
    public void A_second_rune_of_a_kind_keeps_the_held_record_and_logs_the_other()
    {
        var map = new Dictionary<int, Rune>();
        var log = new List<string>();
        var first = MakeRune(4, 100);
        Assert.True(Rune.FileByNumber(map, first, log.Add));
        // Rune 11 is a different kind, so it is filed beside rune 4 without a log line.
        Assert.True(Rune.FileByNumber(map, MakeRune(11, 101), log.Add));
        Assert.Empty(log);

        // Rune 102 has the kind number 4 that rune 100 already holds. The map keeps 100, and the
        // one log line must name both.
        Assert.False(Rune.FileByNumber(map, MakeRune(4, 102), log.Add));
        Assert.Same(first, map[4]);
        var line = Assert.Single(log);
        Assert.Contains("102", line);
        Assert.Contains("100", line);

        // filing the held record again is not a second rune
        Assert.False(Rune.FileByNumber(map, first, log.Add));
        Assert.Single(log);
    }

    [Fact]
    public void Emptying_a_guild_resets_every_field()
    {
        var g = new Guild();
        // Each value differs from what an emptied guild holds, so a field that the reset forgot
        // would show up below.
        g.SetJsonData(Obj("""
            {"g_no":12,"g_name":"Ash","g_lv":7,"g_exp":300,"mark":5,"buy_mark":[5,6],"mb_cnt":20,"maxMBCnt":30,
             "is_join":1,"is_auto_join":1,"sign_type":1,"wave_cond":900,"notice":"hello","pos":2,
             "raidRankInfo":{"rank":3,"tier":5,"lv":9,"hp":41.5}}
            """));
        // Confirms that the read took effect; otherwise the checks after the reset could pass on a
        // guild that was never filled.
        Assert.True(g.isAutoJoin);

        // Passing null is what empties the guild. The empty state is not all zeros: level and wave
        // condition go to 1, the notice to "-", the raid tier to 23 and the raid hp to 100.
        g.SetJsonData(null);

        Assert.Equal(
            (0, "", 1, 0, 0, 0, 0, false, false, 0, 1, "-", 0),
            (g.no, g.name, g.lv, g.exp, g.mark, g.memberCnt, g.maxMemberCnt, g.isJoin, g.isAutoJoin, g.signType, g.waveCond, g.notice, g.pos));
        Assert.Equal((0, 23, 1, 100.0f), (g.raidRank, g.raidTier, g.raidLv, g.raidHp));
        Assert.Empty(g.buyMark!);
    }

    [Fact]
    public void A_guild_object_without_raid_info_keeps_the_raid_fields()
    {
        var g = new Guild();
        g.SetJsonData(Obj("""{"raidRankInfo":{"rank":3,"tier":5,"lv":9,"hp":41.5}}"""));
        // Unlike null, an object that merely lacks raidRankInfo leaves the four raid fields at 3,
        // 5, 9 and 41.5 while g_no is still taken.
        g.SetJsonData(Obj("""{"g_no":4}"""));
        Assert.Equal((4, 3, 5, 9, 41.5f), (g.no, g.raidRank, g.raidTier, g.raidLv, g.raidHp));
        Assert.Equal(0, g.mark);
    }

    [Fact]
    public void Sub_option_change_stores_only_the_first_slot_present()
    {
        var item = new Item();
        item.subOptNo = [1, 2, 3];
        // Slot 3 comes first in the text, yet slot 1 is the one stored, so slots are tried by
        // number and not in key order. The stored number 21 is returned and 23 is dropped.
        Assert.Equal(21, item.SetSubOption(Obj("""{"sub_opt_no_3":23,"sub_opt_no_1":21}""")));
        Assert.Equal([21, 2, 3], item.subOptNo);
        // With no slot key present the result is -1 and the array stays as it was.
        Assert.Equal(-1, item.SetSubOption(Obj("""{"other":1}""")));
        Assert.Equal([21, 2, 3], item.subOptNo);
    }

    [Fact]
    public void Settings_records_follow_their_keys()
    {
        var set = new PrefDismantles();
        set.InitData();
        // The first argument of GetCVal selects the grade, 2 for dragon and 3 for god, and the
        // second the step. dragon_4 gives "3|1|1", led by awaken. An isDsm of 2 reads as 0, and a
        // pair outside the known records gives an empty string.
        set.SetJsonData(Obj("""{"dragon_4":{"awaken":3,"dsmType":1,"isDsm":1},"god_5":{"isDsm":2}}"""));
        Assert.Equal("3|1|1", set.GetCVal(2, 4));
        Assert.Equal("0|0|0", set.GetCVal(3, 5));
        Assert.Equal("", set.GetCVal(4, 1));
        Assert.Equal("", set.GetCVal(1, 6));

        set.isNew = true;
        // A second InitData clears isNew but keeps the loaded settings.
        set.InitData();
        Assert.False(set.isNew);
        Assert.Equal("3|1|1", set.GetCVal(2, 4));

        var tokens = new ItemToken();
        tokens.AddData("dragon_4", 3);
        // Adding under dragon_1 must neither throw nor change dragon4, which stays at 3.
        tokens.AddData("dragon_1", 3);
        Assert.Equal(3, tokens.dragon4);
        Assert.Equal((3, 0, 0), (tokens.GetCnt(2, 4), tokens.GetCnt(2, 2), tokens.GetCnt(4, 1)));
    }

    /// <summary>
    /// Both ends belong to the event: 1000 and 2000 run, 999 and 2001 do not.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(2000, true)]
    [InlineData(2001, false)]
    public void Events_run_inside_their_dates(int now, bool running)
    {
        var e = new GameEvent();
        e.SetJsonData(Obj("""{"no":1,"e_type":"MULTI_DP","start_date":1000,"end_date":2000}"""));
        Assert.Equal(running, e.IsEnableDate(now));
    }

    [Fact]
    public void The_first_running_event_of_a_type_wins()
    {
        // The map keeps insertion order, and the numbers descend on purpose. At time 100 event 9
        // has ended, and 5 is chosen over 2 because it was added first, not because of its number.
        var events = new OrderedDictionary<int, GameEvent>();
        foreach (var json in new[]
        {
            """{"no":9,"e_type":"DROP_RATE_UP","start_date":0,"end_date":50}""",
            """{"no":5,"e_type":"DROP_RATE_UP","start_date":0,"end_date":500,"e_name":"first"}""",
            """{"no":2,"e_type":"DROP_RATE_UP","start_date":0,"end_date":500,"e_name":"second"}""",
        })
        {
            var e = new GameEvent();
            e.SetJsonData(Obj(json));
            events.Add(e.eventNo, e);
        }
        Assert.Equal("first", GameEvent.GetEvent(events.Values, "DROP_RATE_UP", 100).eventName);
        Assert.True(GameEvent.IsEnableEvent(events.Values, "DROP_RATE_UP", 100));
        // When nothing matches, the result is a blank event rather than null, so callers can go on
        // to ask it for its dates.
        var none = GameEvent.GetEvent(events.Values, "EVENT_SHOP", 100);
        Assert.Equal(0, none.eventNo);
        Assert.False(none.IsEnableDate(100));
    }

    [Fact]
    public void God_reset_clears_only_the_computed_stats()
    {
        var god = new God { awaken = 3, icon = 2, myRank = 7, atk = 50, addCric = 2f, awakenAtk = 1300 };
        god.InitData();
        god.AddSkill(new Skill { cfgSkill = new CfgSkill { no = 101 } });
        // A second skill with number 101 does not replace the first: one entry remains, with level
        // 0 and not 9.
        god.AddSkill(new Skill { cfgSkill = new CfgSkill { no = 101 }, lv = 9 });
        god.ResetData();
        // awaken, icon and myRank survive, awakenAtk falls from 1300 to its base of 10, and atk
        // and addCric go to 0.
        Assert.Equal((3, 2, 7, 10), (god.awaken, god.icon, god.myRank, god.awakenAtk));
        Assert.Equal((0, 0f), ((int)god.atk, god.addCric));
        Assert.Equal(0, Assert.Single(god.skills!).Value.lv);
    }

    /// <summary>
    /// The copy takes the config row number and the level, but its reset count starts at 0 instead
    /// of the source's 3.
    /// </summary>
    [Fact]
    public void A_pet_skill_copy_does_not_carry_its_resets()
    {
        var p = new PatSkill { cfgSkill = new CfgPatSKill { no = 3 }, lv = 4, resetCnt = 3 };
        var c = p.CloneObject();
        Assert.Equal((3, 4, 0), (c.cfgSkill.no, c.lv, c.resetCnt));
    }
}
