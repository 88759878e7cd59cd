/*
 * Checks how JSON objects become record fields, first through the records' own SetJsonData and
 * InitData and then through the JsonRead helpers directly. ReadRecord builds one record of a named
 * kind from an object. The Fields table runs through it and looks at one field by reflection, and
 * the table of unreadable objects runs through it expecting an error that names the key. The
 * remaining tests cover what a failed read leaves behind, how single values are converted, and how
 * templates with placeholders are filled in.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Game.Data;

namespace Game.Tests.Data;

public class JsonReadTests
{
    /// <summary>
    /// Malformed text fails in Parse and a root that is not an object fails in the cast, so a
    /// broken test row stops before any reader sees it.
    /// </summary>
    private static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;

    /// <summary>The text of a value as the tables below expect it: invariant numbers, arrays joined by ",".</summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable e => string.Join(",", e.Cast<object?>().Select(Show)),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Records filled by SetJsonData need only the object, while those filled by InitData also look
    /// up their config row, so the small tables here must hold the numbers used in the test rows.
    /// Everything is built anew on each call, which keeps one row from affecting the next.
    /// </summary>
    private static object ReadRecord(string kind, JsonObject data)
    {
        // Number 7 is the only item known here. OwnedItem refers to it, and the unreadable row
        // with "i_no":8 relies on 8 being absent to get an error that names i_no.
        var cfgItems = new Dictionary<int, CfgItem> { [7] = new CfgItem { no = 7, gradeM = 2, iType = "W" } };
        var cfgRunes = new Dictionary<int, CfgRune> { [3] = new CfgRune { no = 3, ruType = "COOL_DOWN" } };
        // The 12.5 shows where an owned skill's maxCoolTime comes from: the Skill rows carry no
        // cool time, yet expect 12.5 after the read.
        var cfgSkills = new Dictionary<int, CfgSkill> { [10] = new CfgSkill { no = 10, maxCoolTime = 12.5f } };
        var cfgPat = new Dictionary<int, CfgPatSKill> { [2] = new CfgPatSKill { no = 2, baseVal = 105 } };
        switch (kind)
        {
            case "CfgUnit": { var r = new CfgUnit(); r.SetJsonData(data); return r; }
            case "CfgItem": { var r = new CfgItem(); r.SetJsonData(data); return r; }
            case "CfgSkill": { var r = new CfgSkill(); r.SetJsonData(data); return r; }
            case "CfgAchieve": { var r = new CfgAchieve(); r.SetJsonData(data); return r; }
            case "CfgShopProd": { var r = new CfgShopProd(); r.SetJsonData(data); return r; }
            case "CfgRune": { var r = new CfgRune(); r.SetJsonData(data); return r; }
            case "CfgPatSKill": { var r = new CfgPatSKill(); r.SetJsonData(data); return r; }
            case "Item": { var r = new Item(); r.InitData(data, cfgItems); return r; }
            case "Rune": { var r = new Rune(); r.InitData(data, cfgRunes); return r; }
            case "Skill": { var r = new Skill(); r.InitData(data, cfgSkills); return r; }
            case "PatSkill": { var r = new PatSkill(); r.InitData(data, cfgPat); return r; }
            case "God": { var r = new God(); r.SetJsonData(data); return r; }
            case "GuildMember": { var r = new GuildMember(); r.SetJsonData(data); return r; }
            case "Guild": { var r = new Guild(); r.SetJsonData(data); return r; }
            case "GameEvent": { var r = new GameEvent(); r.SetJsonData(data); return r; }
            // The two cool times are set beforehand to show that an absent key keeps the field.
            // Without a gold date goldCoolTime stays 77, while "god_date":99 replaces the 88.
            case "AdInfo": { var r = new AdInfo { goldCoolTime = 77, godCoolTime = 88 }; r.SetJsonData(data); return r; }
            // InitData comes first because the object is laid over the defaults: with only
            // "dism_grade_3":1 given, dismGrade ends as 1,0,1,0, where the leading 1 is a default.
            case "PrefInfo": { var r = new PrefInfo(); r.InitData(); r.SetJsonData(data); return r; }
            // The preset 4 must survive a read whose object names only human_2.
            case "ItemToken": { var r = new ItemToken { dragon4 = 4 }; r.SetJsonData(data); return r; }
            // A misspelt kind ends in an ArgumentException. Assert.Throws accepts only the exact
            // type JsonDataException, so such a slip cannot pass as an unreadable object.
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// mspd and n_atk_eff_no are text on purpose, to show that numeric text reads like a number.
    /// Keep this row and the ones below flat, with a single closing brace: the table adds keys by
    /// replacing "}", and Replace acts on every match, so a nested object would receive the keys
    /// too.
    /// </summary>
    private const string UnitRow = """{"no":3,"aspd":1.25,"mspd":"3.5","sight":400,"range_type":2,"range":8,"n_atk_eff_no":"2"}""";
    /// <summary>
    /// The type "CH" gives iTypeOrder 2, and the table swaps it for "X" to reach the fallback 0.
    /// The exact text "is_drop":0 is also replaced there, so changing its spelling or spacing would
    /// turn that case into a plain copy of this row.
    /// </summary>
    private const string ItemRow = """{"no":1101,"i_type":"CH","grade_m":1,"e_h_no":1,"is_costume":1,"is_drop":0}""";
    /// <summary>
    /// cool_time and buff_time are whole numbers here although the fields they fill are floats,
    /// which print as "12" and "100".
    /// </summary>
    private const string SkillRow = """{"no":10,"s_type":"H","u_no":1,"e_no":10,"cool_time":12,"max_lv":50,"need_val":2000,"base_val":300,"add_val":20,"buff_no":4,"buff_val":5,"buff_time":100,"sub_val":0}""";
    /// <summary>
    /// is_show is 2 rather than 0 to show that a flag is not simply "non-zero": it reads as false,
    /// while have_info at 1 reads as true.
    /// </summary>
    private const string ShopRow = """{"no":200,"category":"DIA","day":-1,"rwd_no":101,"rwd_cnt":0,"dia_price":0,"dp_price":0,"is_show":2,"have_info":1}""";
    /// <summary>
    /// There is no "order" key, and the rune then expects 1, whereas a shop row without one expects
    /// 0. A given "order":4 is taken as it stands.
    /// </summary>
    private const string RuneRow = """{"no":3,"ru_type":"COOL_DOWN","e_h_no":2,"base_val":0.5,"add_val":0.2,"sub_val":0,"max_enchant":20}""";
    /// <summary>
    /// r_no is text and must arrive as the number 55. The keys left out drive the default cases:
    /// awaken, isLock and userNo become 0, but isShowCostume becomes true.
    /// </summary>
    private const string OwnedItem = """{"i_no":7,"r_no":"55","r_hero_no":0,"grade_s":3,"base_opt_no":1}""";

    /// <summary>Record kind, the object read, a field and the value it must hold afterwards.</summary>
    public static TheoryData<string, string, string, string> Fields => new()
    {
        // numbers as numbers and as numeric text; optional keys absent
        { "CfgUnit", UnitRow, "aspd", "1.25" },
        { "CfgUnit", UnitRow, "mspd", "3.5" },
        { "CfgUnit", UnitRow, "normalAtkEffectNo", "2" },
        { "CfgUnit", UnitRow, "atkWeight", "0" },
        { "CfgUnit", UnitRow, "radius", "0" },
        { "CfgUnit", UnitRow, "centerY", "0" },
        { "CfgUnit", UnitRow.Replace("}", ""","radius":0.75,"atk_weight":"14"}"""), "radius", "0.75" },
        { "CfgUnit", UnitRow.Replace("}", ""","radius":0.75,"atk_weight":"14"}"""), "atkWeight", "14" },
        // derived and defaulted item fields; flags true only at 1
        { "CfgItem", ItemRow, "iTypeOrder", "2" },
        { "CfgItem", ItemRow.Replace("\"CH\"", "\"X\""), "iTypeOrder", "0" },
        { "CfgItem", ItemRow, "costumeGroup", "0" },
        { "CfgItem", ItemRow, "setOptNo", "0" },
        { "CfgItem", ItemRow.Replace("}", ""","set_opt_no_1":31,"c_group":4}"""), "setOptNo", "31" },
        { "CfgItem", ItemRow.Replace("}", ""","set_opt_no_1":31,"c_group":4}"""), "costumeGroup", "4" },
        { "CfgItem", ItemRow, "isCostume", "true" },
        { "CfgItem", ItemRow, "isDrop", "false" },
        { "CfgItem", ItemRow.Replace("\"is_drop\":0", "\"is_drop\":\"1\""), "isDrop", "true" },
        // a buff time held as an int is stored as a float
        { "CfgSkill", SkillRow, "buffTime", "100" },
        { "CfgSkill", SkillRow, "maxCoolTime", "12" },
        // big goals read exactly from their text and from a raw number
        { "CfgAchieve", """{"no":2,"step1":"10","step2":"50","step3":100,"step4":"500","step5":"123456789012345678901234567890","is_show":1}""", "step", "10,50,100,500,123456789012345678901234567890" },
        { "CfgAchieve", """{"no":2,"step1":1,"step2":2,"step3":3,"step4":4,"step5":123456789012345678901234567890,"is_show":1}""", "step", "1,2,3,4,123456789012345678901234567890" },
        { "CfgAchieve", """{"no":2,"step1":1,"step2":2,"step3":3,"step4":4,"step5":5,"is_show":2}""", "isShow", "false" },
        { "CfgShopProd", ShopRow, "isShow", "false" },
        { "CfgShopProd", ShopRow, "haveInfo", "true" },
        { "CfgShopProd", ShopRow, "order", "0" },
        { "CfgRune", RuneRow, "order", "1" },
        { "CfgRune", RuneRow.Replace("}", ""","order":4}"""), "order", "4" },
        { "CfgRune", RuneRow, "addVal", "0.2" },
        { "CfgPatSKill", """{"s_no":6,"need_val":80,"max_lv":40,"base_val":105,"add_val":5}""", "no", "6" },
        // owned records
        { "Item", OwnedItem, "rNo", "55" },
        { "Item", OwnedItem, "awaken", "0" },
        { "Item", OwnedItem, "isLock", "0" },
        { "Item", OwnedItem, "userNo", "0" },
        { "Item", OwnedItem, "isShowCostume", "true" },
        { "Item", OwnedItem.Replace("}", ""","is_show_cos":0}"""), "isShowCostume", "false" },
        { "Item", OwnedItem.Replace("}", ""","is_show_cos":2}"""), "isShowCostume", "false" },
        { "Item", OwnedItem.Replace("}", ""","sub_opt_no_2":14}"""), "subOptNo", "0,14,0" },
        { "Item", OwnedItem.Replace("}", ""","enchant":12,"awaken":"1","user_no":9}"""), "enchant", "12" },
        { "Rune", """{"ru_no":3,"r_no":8,"r_hero_no":2,"enchant":"4","enchant_exp":6,"slot_no":1}""", "slotNo", "1" },
        { "Skill", """{"s_no":10,"r_no":5,"lv":3}""", "rHeroNo", "0" },
        { "Skill", """{"s_no":10,"r_no":5,"lv":3}""", "maxCoolTime", "12.5" },
        { "PatSkill", """{"s_no":2,"lv":3}""", "resetCnt", "0" },
        { "God", """{"nick":"Zed"}""", "enemeyNick", "Zed" },
        { "God", """{"nick":"Zed"}""", "bestWave", "1" },
        { "God", """{"nick":"Zed"}""", "awakenAtk", "10" },
        { "GuildMember", "{}", "godIconNo", "0" },
        { "GuildMember", "{}", "isNew", "true" },
        { "GuildMember", """{"is_new":0}""", "isNew", "false" },
        { "GuildMember", """{"rankInfo":{"rank":4,"tier":"7"},"raid_dmg":"1.5"}""", "tier", "7" },
        { "GuildMember", """{"rankInfo":{"rank":4,"tier":"7"},"raid_dmg":"1.5"}""", "dmgForRaid", "1.5" },
        { "Guild", "{}", "notice", "-" },
        { "Guild", "{}", "lv", "1" },
        { "Guild", "{}", "waveCond", "1" },
        { "Guild", """{"raidRankInfo":{"rank":3,"tier":5}}""", "raidLv", "1" },
        { "Guild", """{"raidRankInfo":{"rank":3,"tier":5}}""", "raidHp", "100" },
        { "Guild", """{"buy_mark":[2,"5"],"is_auto_join":1}""", "buyMark", "2,5" },
        { "GameEvent", """{"no":4,"e_type":"DROP_RATE_UP","start_date":1000}""", "rewardNos", "" },
        { "GameEvent", """{"no":4,"rwd_nos":[1301,"1307"],"rwd_cnts":[1,2]}""", "rewardNos", "1301,1307" },
        { "AdInfo", """{"gold_lv":2,"gold_exp":3,"god_lv":4,"god_exp":5,"free_dia_date":6}""", "goldCoolTime", "77" },
        { "AdInfo", """{"gold_lv":2,"gold_exp":3,"god_lv":4,"god_exp":5,"free_dia_date":6,"god_date":99}""", "godCoolTime", "99" },
        { "PrefInfo", """{"auto_try_cnt":5}""", "autoTryCnt", "5" },
        { "PrefInfo", """{"auto_try_cnt":5}""", "autoRepeatWave", "99999" },
        { "PrefInfo", """{"dism_grade_3":1}""", "dismGrade", "1,0,1,0" },
        { "ItemToken", """{"human_2":"9"}""", "human2", "9" },
        { "ItemToken", """{"human_2":"9"}""", "dragon4", "4" },
    };

    /// <summary>
    /// Each table row is a separate test with its own record, so a row checks one field and says
    /// nothing about the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void Records_read_their_fields(string kind, string json, string field, string expected)
    {
        var record = ReadRecord(kind, Obj(json));
        // GetField matches the exact, case-sensitive name of a public instance field and returns
        // null for anything else, properties included. The throw turns a renamed field into a
        // message that names it.
        var f = record.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"{kind} has no field {field}");
        // Comparing text lets ints, floats, big integers, flags and arrays share one table. Show
        // tests for string before IEnumerable, since a string is itself a sequence and would
        // otherwise come out as "Z,e,d".
        Assert.Equal(expected, Show(f.GetValue(record)));
    }

    /// <summary>Objects that cannot be read: a missing required key or a value of the wrong type, named in the error.</summary>
    [Theory]
    [InlineData("CfgUnit", """{"no":3,"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2}""", "aspd")]
    [InlineData("CfgUnit", """{"no":3,"aspd":[1],"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2}""", "aspd")]
    [InlineData("CfgUnit", """{"no":"three","aspd":1,"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2}""", "no")]
    [InlineData("CfgUnit", """{"no":3.5,"aspd":1,"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2}""", "no")]
    [InlineData("CfgUnit", """{"no":3000000000,"aspd":1,"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2}""", "no")]
    [InlineData("CfgUnit", """{"no":3,"aspd":1,"mspd":3,"sight":4,"range_type":2,"range":8,"n_atk_eff_no":2,"radius":{}}""", "radius")]
    [InlineData("CfgAchieve", """{"no":2,"step1":"1.5","step2":2,"step3":3,"step4":4,"step5":5,"is_show":1}""", "step1")]
    [InlineData("CfgShopProd", """{"no":200,"category":{},"day":-1,"rwd_no":101,"rwd_cnt":0,"dia_price":0,"dp_price":0,"is_show":1,"have_info":1}""", "category")]
    [InlineData("Item", """{"i_no":8,"r_no":1,"r_hero_no":0,"grade_s":3,"base_opt_no":1}""", "i_no")]
    [InlineData("Item", """{"i_no":7,"r_hero_no":0,"grade_s":3,"base_opt_no":1}""", "r_no")]
    [InlineData("Rune", """{"ru_no":3,"r_no":8,"r_hero_no":2,"enchant":4,"slot_no":1}""", "enchant_exp")]
    [InlineData("Guild", """{"raidRankInfo":{"rank":3}}""", "raidRankInfo.tier")]
    [InlineData("AdInfo", """{"gold_lv":2,"gold_exp":3,"god_lv":4,"god_exp":5}""", "free_dia_date")]
    [InlineData("GameEvent", """{"rwd_nos":[1,"x"]}""", "rwd_nos[1]")]
    public void Unreadable_objects_are_reported_with_the_key(string kind, string json, string key)
    {
        // The rows cover several ways to fail. 3.5 is not whole, 3000000000 is above the int limit
        // of 2147483647, [1] and {} are not numbers, and "three" is not numeric text.
        var e = Assert.Throws<JsonDataException>(() => ReadRecord(kind, Obj(json)));
        // The key is a path from the root: a top-level key stands alone, a nested one is
        // "raidRankInfo.tier", and an array element carries its zero-based index, as in
        // "rwd_nos[1]".
        Assert.Equal(key, e.Key);
        // The same read goes through TryRead as well, which must turn the exception into false
        // plus a message containing the key. The message is looked at only once the result is
        // known to be false.
        Assert.True(JsonRead.TryRead(() => ReadRecord(kind, Obj(json)), out var error) == false && error!.Contains(key));
    }

    /// <summary>
    /// Three kinds of record are read with an object whose earlier keys are good and whose last key
    /// is not. A reader that assigned fields as it went would leave the earlier ones changed, so
    /// values have to be read in full before any is stored.
    /// </summary>
    [Fact]
    public void A_failed_read_changes_nothing_in_the_record()
    {
        var pref = new PrefInfo();
        pref.InitData();
        // auto_try_cnt and dism_grade_2 are readable, and only "on" is refused. Without the
        // all-or-nothing rule the record would hold 5 and a second grade set to 1.
        Assert.False(JsonRead.TryRead(() => pref.SetJsonData(Obj("""{"auto_try_cnt":5,"dism_grade_2":1,"raid_auto_skill":"on"}""")), out _));
        // 3 and [1, 0, 0, 0] are the values InitData gave, so the array was not altered in place
        // either.
        Assert.Equal(3, pref.autoTryCnt);
        Assert.Equal([1, 0, 0, 0], pref.dismGrade!);

        var item = new Item();
        item.InitData(Obj("""{"i_no":7,"r_no":1,"r_hero_no":0,"grade_s":3,"base_opt_no":1,"enchant":4}"""), new Dictionary<int, CfgItem> { [7] = new CfgItem { no = 7 } });
        // r_no and grade_s differ from the first read, so a partial write would show up as 2 or 4
        // in the comparison below.
        Assert.False(JsonRead.TryRead(() => item.InitData(Obj("""{"i_no":7,"r_no":2,"r_hero_no":0,"grade_s":4,"base_opt_no":1,"enchant":"x"}"""),
            new Dictionary<int, CfgItem> { [7] = new CfgItem { no = 7 } }), out _));
        Assert.Equal((1, 3, 4), (item.rNo, item.gradeS, item.enchant));

        var guild = new Guild();
        guild.SetJsonData(Obj("""{"g_no":9,"g_name":"Ash","buy_mark":[1,2]}"""));
        // mb_cnt is an array where a number belongs. By then buy_mark has a good new value, which
        // must neither replace the held list nor be added to it.
        Assert.False(JsonRead.TryRead(() => guild.SetJsonData(Obj("""{"g_no":10,"buy_mark":[3],"mb_cnt":[]}""")), out _));
        Assert.Equal((9, "Ash"), (guild.no, guild.name));
        Assert.Equal([1, 2], guild.buyMark);
    }

    /// <summary>
    /// The raw text is pasted into the object unchanged, so a quoted case becomes a JSON string and
    /// an unquoted one a number. Spaces around text are ignored, and 3.0 and 1e3 pass because their
    /// value is whole, unlike the 3.5 refused above.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" -7 \"", -7)]
    [InlineData("3.0", 3)]
    [InlineData("1e3", 1000)]
    public void Ints_accept_numbers_and_numeric_text(string raw, int expected) =>
        Assert.Equal(expected, JsonRead.Int(Obj("{\"k\":" + raw + "}"), "k"));

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold and would round to ...992, so a
    /// reader that went through double would fail here. 1.5E+30 passes because the exponent makes
    /// it whole.
    /// </summary>
    [Theory]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890")]
    [InlineData("\"-98765432109876543210987654321\"", "-98765432109876543210987654321")]
    [InlineData("1.5E+30", "1500000000000000000000000000000")]
    [InlineData("9007199254740993", "9007199254740993")]
    public void Big_integers_are_exact(string raw, string expected) =>
        Assert.Equal(BigInteger.Parse(expected, CultureInfo.InvariantCulture), JsonRead.Big(Obj("{\"k\":" + raw + "}"), "k"));

    /// <summary>
    /// Only the value one counts, written as a number, as text or as JSON true. The cases 2 and -1
    /// rule out a "not zero" or "greater than zero" test.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("\"1\"", true)]
    [InlineData("true", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    public void Flags_are_true_only_at_one(string raw, bool expected) =>
        Assert.Equal(expected, JsonRead.Flag(Obj("{\"k\":" + raw + "}"), "k"));

    [Fact]
    public void Objects_built_in_code_read_like_parsed_ones()
    {
        // A value assigned in code keeps its .NET type inside the node, while a parsed one is
        // backed by a JsonElement. Both forms have to work, so the object mixes int, string, float
        // and long.
        var o = new JsonObject { ["i"] = 12, ["t"] = "7", ["f"] = 1.5f, ["flag"] = 1, ["l"] = 5000000000L };
        Assert.Equal((12, 7, 1.5f, true), (JsonRead.Int(o, "i"), JsonRead.Int(o, "t"), JsonRead.Float(o, "f"), JsonRead.Flag(o, "flag")));
        // 5000000000 does not fit an int, so this value can only be read through its long form.
        Assert.Equal(new BigInteger(5000000000L), JsonRead.Big(o, "l"));
        Assert.Equal("12", JsonRead.Str(o, "i"));
    }

    [Fact]
    public void Absent_and_null_optional_keys_keep_the_field()
    {
        int i = 5;
        float f = 2.5f;
        string s = "kept";
        // "n" is present but null and "absent" is missing. Both must count as not given: the Try
        // methods return false and leave the ref variable with its earlier value, which is how a
        // record keeps its defaults.
        var o = Obj("""{"n":null}""");
        Assert.False(JsonRead.TryInt(o, "n", ref i));
        Assert.False(JsonRead.TryFloat(o, "absent", ref f));
        Assert.False(JsonRead.TryStr(o, "n", ref s));
        Assert.Equal((5, 2.5f, "kept"), (i, f, s));
    }

    /// <summary>
    /// The only argument is 7. string.Format would throw for {1}, which has no argument, and for
    /// the unclosed brace, so in those cases the template has to come back whole, with {0} left
    /// unfilled as well.
    /// </summary>
    [Theory]
    [InlineData("[{0}] done", "[7] done")]
    [InlineData("[{0}] and {1} done", "[{0}] and {1} done")]
    [InlineData("broken {", "broken {")]
    [InlineData("no placeholder", "no placeholder")]
    public void Texts_used_as_formats_never_throw(string template, string expected) =>
        Assert.Equal(expected, DataText.Format(template, 7));

    /// <summary>
    /// A count of 0 returns the text untouched, placeholder included. With 30 the count fills {0},
    /// but a text that also asks for {1} comes back unchanged, as with DataText.Format.
    /// </summary>
    [Theory]
    [InlineData(0, "win {0}", "win {0}")]
    [InlineData(30, "win {0}", "win 30")]
    [InlineData(30, "win {0} of {1}", "win {0} of {1}")]
    public void Shop_descriptions_are_formatted_only_with_a_reward_count(int rwdCnt, string text, string expected) =>
        Assert.Equal(expected, CfgShopProd.Describe(text, rwdCnt));
}
