/*
 * Exercises the server's start-up conversation and the services around it over loopback: version
 * check, login, table download, user data, settings upload, bundles and error reports. Each test
 * starts a ServerHarness with its own data; Map builds a request, and OkAsync or SendAsync
 * delivers it. LoginNewAsync leaves the new player's number and token in the harness, and later
 * requests carry that identity, so the login has to come before any request made as that player.
 * Results are checked in the replies and, where storage matters, by row counts or snapshots.
 */
using System.Text.Json.Nodes;
using DevServer.Tests.HeroesModesAndAccounts;
using Game.Data;
using Game.Net;

namespace DevServer.Tests;

public class NewPlayerTests
{
    /// <summary>
    /// Reads one integer member from every object and keeps the array's order, so the comparisons
    /// below check order too. A missing array or member throws instead of passing as empty.
    /// </summary>
    private static int[] Ints(JsonNode? array, string member) =>
        array!.AsArray().Select(o => (int)o![member]!).ToArray();

    /// <summary>
    /// One harness serves the whole sequence because the later steps rely on what the earlier ones
    /// stored: the login creates the player, and the upload changes the settings that are read
    /// again.
    /// </summary>
    [Fact]
    public async Task A_new_player_runs_the_whole_start_up_over_loopback()
    {
        await using var h = await ServerHarness.StartAsync();

        // version check, before the player is known
        var cav = await h.OkAsync(h.Map("cav", "bid", "com.example.game"));
        Assert.Equal("1.0.0", (string)cav["reqVer"]!);
        Assert.Equal(1, (int)cav["bundleList"]!["herobundle"]!);

        // login as nobody: a new player with a number and a token
        var lgn = await h.LoginNewAsync();
        Assert.True(h.UserNo > 0);
        Assert.Matches("^[0-9A-F]{48}$", h.UserToken);
        Assert.Equal("", (string)lgn["nick"]!);
        // The casts also check the JSON kind, since they throw on a mismatch: gold has to arrive
        // as a string, while cur_wave and inven_slot have to be numbers.
        Assert.Equal("0", (string)lgn["gold"]!);
        Assert.Equal(-1, (int)lgn["is_push"]!);
        Assert.Equal(-1, (int)lgn["is_push_n"]!);
        Assert.Equal(StarterKit.Wave, (int)lgn["cur_wave"]!);
        Assert.Equal(StarterKit.InvenSlot, (int)lgn["inven_slot"]!);
        // Only the presence of these keys is checked, not their values; the key is passed as the
        // message so a failure names the missing one.
        foreach (var key in new[] { "dia", "best_wave", "rebirth_point", "enchant_point", "dragon_point", "guild_point", "attend_day", "attend_date", "max_passive_cnt", "god_icon", "god_awaken" })
            Assert.True(lgn.ContainsKey(key), key);

        // table versions, then every table the client does not hold yet
        var gcv = await h.OkAsync(h.Map("gcv"));
        var verInfo = gcv["verInfo"]!.AsArray();
        // The order matters as well as the names, because the step of gcd counts through this
        // list.
        Assert.Equal(["CFG_ACHIEVE", "CFG_HERO", "CFG_QUEST", "CFG_SKILL"], verInfo.Select(v => (string)v!["t_name"]!));
        Assert.All(verInfo, v => Assert.Equal(1, (int)v!["ver"]!));
        // Steps are counted from 1 while the array starts at 0, so step 1 fetches verInfo[0],
        // CFG_ACHIEVE, and step 4 fetches CFG_SKILL.
        for (int step = 1; step <= verInfo.Count; step++)
        {
            var gcd = await h.OkAsync(h.Map("gcd", "step", step.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal((string)verInfo[step - 1]!["t_name"]!, (string)gcd["tName"]!);
            Assert.Equal((int)verInfo[step - 1]!["ver"]!, (int)gcd["ver"]!);
            // The rows sent must equal the cfgData in the table file on disk, compared as JSON so
            // that whitespace makes no difference.
            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(h.TablesDir, (string)gcd["tName"]! + ".json")))!;
            Assert.True(JsonNode.DeepEquals(file["cfgData"], gcd["cfgData"]));
        }

        // user data, step 1: the starter hero (lowest hero number) with its two skills and the three god skills
        var ud1 = await h.OkAsync(h.Map("gaud", "step", "1"));
        Assert.Equal(1, (int)ud1["step"]!);
        var hero = ud1["heroes"]!.AsArray().Single()!;
        Assert.Equal(1, (int)hero["hero_no"]!);
        Assert.Equal(StarterKit.HeroLevel, (int)hero["lv"]!);
        // The hero's row number, not its hero_no, is what links the skills to it.
        var heroRNo = (int)hero["r_no"]!;
        Assert.Equal([10, 11], Ints(ud1["heroSkills"], "s_no"));
        Assert.All(ud1["heroSkills"]!.AsArray(), s => Assert.Equal(heroRNo, (int)s!["r_hero_no"]!));
        Assert.Equal([101, 102, 103], Ints(ud1["godSkills"], "s_no"));
        Assert.Empty(ud1["items"]!.AsArray());
        Assert.Empty(ud1["runes"]!.AsArray());
        Assert.Empty(ud1["costumes"]!.AsArray());
        // Every player has the guild pet, at enchant 0.
        Assert.Equal(0, (int)ud1["pat"]!["enchant"]!);

        // user data, step 2: records for every achievement and quest, settings never stored yet
        var ud2 = await h.OkAsync(h.Map("gaud", "step", "2"));
        Assert.Equal(2, (int)ud2["step"]!);
        Assert.Equal([1, 2], Ints(ud2["achieves"], "no"));
        Assert.Equal([0, 0], Ints(ud2["achieves"], "rwd"));
        Assert.Equal(20260314, (int)ud2["quests"]!["reset_date"]!);
        Assert.Equal([1, 2, 3], Ints(ud2["quests"]!["datas"], "no"));
        Assert.Equal(1, (int)ud2["ads"]!["gold_lv"]!);
        Assert.True(ud2["ads"]!.AsObject().ContainsKey("free_dia_date"));
        Assert.Equal(0, (int)ud2["pref"]!["is_get"]!);
        Assert.Equal(3, (int)ud2["pref"]!["auto_try_cnt"]!);
        // Compared as a sequence, so the tokens must also come in the order of
        // StarterKit.ItemTokenKeys.
        Assert.Equal(StarterKit.ItemTokenKeys, ud2["iTokens"]!.AsObject().Select(p => p.Key));

        // the locally kept settings, once
        var fields = StartupCommands.PrefUploadKeys.SelectMany(k => new[] { k.Field, k.Field == "KEY_DISMANTLE_AWAKEN" ? "4" : k.IsFlag && k.Field.EndsWith("_2", StringComparison.Ordinal) ? "1" : "0" }).ToArray();
        var sapf = await h.OkAsync(h.Map("sapf", fields));
        Assert.Equal(1, (int)sapf["pref"]!["is_get"]!);
        // The upload gave KEY_DISMANTLE_AWAKEN 4, flags ending in _2 the value 1 and everything
        // else 0. The uneven values show that each key reaches its own field: dism_grade_1 stays 0
        // while dism_grade_2 becomes 1.
        Assert.Equal(4, (int)sapf["pref"]!["dism_awaken"]!);
        Assert.Equal(0, (int)sapf["pref"]!["dism_grade_1"]!);
        Assert.Equal(1, (int)sapf["pref"]!["dism_grade_2"]!);
        Assert.Equal(1, (int)sapf["pref"]!["autodism_grade_2"]!);
        var again = await h.OkAsync(h.Map("gaud", "step", "2"));
        // Reading the settings again proves the upload was stored and not merely echoed in its
        // reply.
        Assert.True(JsonNode.DeepEquals(sapf["pref"], again["pref"]));

        // the next start-up logs the same player in
        var second = await h.OkAsync(h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"));
        Assert.Equal(h.UserNo, (int)second["un"]!);
        Assert.Equal(h.UserToken, (string)second["ut"]!);
        // Still one row, so the second login found the player and did not create another.
        Assert.Equal(1, h.Count("users"));
    }

    [Fact]
    public async Task The_one_time_upload_keeps_the_settings_stored_one_at_a_time_before_it()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        // The first start-up of a new player sends no upload; its tutorial is seen and stored on its own.
        await h.OkAsync(h.Map("spf", "pKey", "KEY_TUTORIAL_MainLayer", "cVal", "1"));
        var fields = StartupCommands.PrefUploadKeys.SelectMany(k => new[] { k.Field, k.Field == "KEY_CHK_GRADE_2" ? "1" : "0" }).ToArray();
        var sapf = await h.OkAsync(h.Map("sapf", fields));
        // The upload's only 1 belongs to KEY_CHK_GRADE_2, which shows up as dism_grade_2 below, so
        // this 1 can only come from the earlier spf.
        Assert.Equal(1, (int)sapf["pref"]!["tuto_main"]!);
        Assert.Equal(1, (int)sapf["pref"]!["dism_grade_2"]!);
        Assert.Equal(1, (int)sapf["pref"]!["is_get"]!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task User_data_brings_back_the_guild_and_the_pet_skills_the_server_holds(bool inGuild)
    {
        await using var h = await ServerHarness.StartAsync();
        h.WriteTable("CFG_PAT_SKILL", """[{"s_no":1,"need_val":100,"max_lv":5},{"s_no":3,"need_val":100,"max_lv":5}]""");
        // This player only serves as the second guild member, which makes memberCnt 2; the
        // requests below are made as the player logged in next.
        var other = await h.NewPlayerAsync();
        await h.LoginNewAsync();
        if (inGuild)
        {
            h.Exec("INSERT INTO guilds(g_no, g_name, mark, created_at) VALUES(7, 'Lanterns', 4, 0)");
            h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($a, 7, 5), ($b, 7, 1)", ("$a", h.UserNo), ("$b", other.no));
            // Skill 3 goes in before skill 1, yet the reply is expected in the order 1, 3, so
            // insertion order must not show through.
            h.Exec("INSERT INTO pat_skills(user_no, s_no, lv, reset_cnt) VALUES($u, 3, 2, 1), ($u, 1, 4, 0)", ("$u", h.UserNo));
        }

        var ud1 = await h.OkAsync(h.Map("gaud", "step", "1"));

        // read back with the client's own record readers
        var cfgPatSkills = new Dictionary<int, CfgPatSKill>();
        // These rows carry base_val and add_val, which the table written above leaves out, for the
        // client's own reader.
        foreach (var row in new[] { """{"s_no":1,"need_val":100,"max_lv":5,"base_val":0,"add_val":0}""", """{"s_no":3,"need_val":100,"max_lv":5,"base_val":0,"add_val":0}""" })
        {
            var cfg = new CfgPatSKill();
            cfg.SetJsonData(JsonNode.Parse(row)!.AsObject());
            cfgPatSkills[cfg.no] = cfg;
        }
        var skills = ud1["patSkills"]!.AsArray().Select(o =>
        {
            var s = new PatSkill();
            // InitData takes the skill's configuration from the dictionary, so cfgPatSkills must
            // hold every s_no the reply may contain.
            s.InitData(o!.AsObject(), cfgPatSkills);
            return (s.cfgSkill.no, s.lv, s.resetCnt);
        }).ToArray();
        if (!inGuild)
        {
            // Without a guild the key is left out altogether, whereas patSkills is still sent as
            // an empty array.
            Assert.False(ud1.ContainsKey("guild"));
            Assert.Empty(skills);
            return;
        }
        var guild = new Guild();
        guild.SetJsonData(ud1["guild"]!.AsObject());
        Assert.Equal((7, "Lanterns", 4, 5, 2), (guild.no, guild.name, guild.mark, guild.pos, guild.memberCnt));
        Assert.Equal([(1, 4, 0), (3, 2, 1)], skills);
    }

    [Fact]
    public async Task Every_reply_carries_the_server_time_and_the_notice_fields()
    {
        await using var h = await ServerHarness.StartAsync();
        var d = await h.SendAsync(h.Map("cav", "bid", "x"));
        // Stm counts whole Unix seconds of the harness's time. The request is made before any
        // login, so these fields do not depend on a player.
        Assert.Equal(ServerHarness.Now.ToUnixTimeSeconds(), d.Envelope!.Stm);
        Assert.Equal(0, d.Envelope.Sckon);
        Assert.Equal(0, d.Envelope.NtcIdx);
    }

    [Fact]
    public async Task Two_new_players_get_different_numbers_and_tokens()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        // Copied first, because the second login overwrites both values in the harness.
        var (first, firstToken) = (h.UserNo, h.UserToken);
        await h.LoginNewAsync();
        Assert.NotEqual(first, h.UserNo);
        Assert.NotEqual(firstToken, h.UserToken);
    }

    [Fact]
    public async Task A_changed_table_gets_a_higher_version_and_an_unchanged_one_keeps_its_own()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        // This first listing gives the tables version 1; without it the rewrite below would not be
        // a change to a version already handed out.
        await h.OkAsync(h.Map("gcv"));

        h.WriteTable("CFG_QUEST", """[{"no":1},{"no":2},{"no":3},{"no":4}]""");
        var gcv = await h.OkAsync(h.Map("gcv"));
        var versions = gcv["verInfo"]!.AsArray().ToDictionary(v => (string)v!["t_name"]!, v => (int)v!["ver"]!);
        Assert.Equal(2, versions["CFG_QUEST"]);
        Assert.Equal(1, versions["CFG_HERO"]);
        // CFG_QUEST is third in the list, so step 3 fetches it; four rows show that the new
        // content is sent along with the new version.
        var gcd = await h.OkAsync(h.Map("gcd", "step", "3"));
        Assert.Equal(4, gcd["cfgData"]!.AsArray().Count);
        Assert.Equal(2, (int)gcd["ver"]!);
    }

    [Fact]
    public async Task An_edit_within_the_same_tick_of_a_fresh_file_is_seen_and_an_edit_of_an_old_one_too()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var path = Path.Combine(h.TablesDir, "CFG_QUEST.json");
        Assert.Equal(1, QuestVersion(await h.OkAsync(h.Map("gcv"))));
        // Rewritten at once with the same length and, as a coarse clock would leave it, the same time.
        var time = File.GetLastWriteTimeUtc(path);
        h.WriteTable("CFG_QUEST", """[{"no":7},{"no":8},{"no":9}]""");
        // With length and time both unchanged, only the content can tell the server of the edit.
        File.SetLastWriteTimeUtc(path, time);
        Assert.Equal(2, QuestVersion(await h.OkAsync(h.Map("gcv"))));

        // A file last written long ago is trusted by its length and time once read; a later edit moves the time.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-10));
        // Only the time has moved, so the version must stay 2. The first request reads the file
        // under its old time, and the second finds length and time as they were.
        Assert.Equal(2, QuestVersion(await h.OkAsync(h.Map("gcv"))));
        Assert.Equal(2, QuestVersion(await h.OkAsync(h.Map("gcv"))));
        h.WriteTable("CFG_QUEST", """[{"no":4},{"no":5},{"no":6}]""");
        Assert.Equal(3, QuestVersion(await h.OkAsync(h.Map("gcv"))));
    }

    /// <summary>
    /// Single makes the test fail if CFG_QUEST is missing from the list or listed twice.
    /// </summary>
    private static int QuestVersion(JsonObject gcv) =>
        gcv["verInfo"]!.AsArray().Single(v => (string)v!["t_name"]! == "CFG_QUEST")!["ver"]!.GetValue<int>();

    [Fact]
    public async Task A_table_file_that_is_not_a_table_is_not_listed()
    {
        await using var h = await ServerHarness.StartAsync();
        // One file is cut-off JSON, the other valid JSON without cfgData. Neither may make gcv
        // fail for the remaining tables.
        File.WriteAllText(Path.Combine(h.TablesDir, "CFG_BROKEN.json"), "{\"cfgData\":[1,2");
        File.WriteAllText(Path.Combine(h.TablesDir, "CFG_OTHER.json"), "{\"rows\":[]}");
        await h.LoginNewAsync();
        var gcv = await h.OkAsync(h.Map("gcv"));
        Assert.DoesNotContain(gcv["verInfo"]!.AsArray(), v => ((string)v!["t_name"]!).StartsWith("CFG_BROKEN") || (string)v!["t_name"]! == "CFG_OTHER");
    }

    [Theory]
    [InlineData("herobundle", 200)]
    [InlineData("missingbundle", 404)]
    [InlineData("..%2Fdata%2Fdevserver.db", 404)]
    [InlineData("..%2Fdata%2Fsecret", 404)]
    [InlineData(".hidden", 404)]
    public async Task Bundles_are_served_by_plain_name_only(string name, int status)
    {
        await using var h = await ServerHarness.StartAsync();
        // Both files really exist, so their 404 comes from the name being rejected and not from a
        // missing file. The escaped %2F keeps the whole path inside one segment of the address.
        File.WriteAllText(Path.Combine(h.BundlesDir, ".hidden"), "x");
        File.WriteAllText(Path.Combine(h.Root, "data", "secret"), "x");
        using var reply = await h.Http.GetAsync(h.Server.BundleBaseUrl + "Android/" + name);
        Assert.Equal(status, (int)reply.StatusCode);
        if (status == 200) Assert.Equal(new byte[] { 1, 2, 3, 4 }, await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task An_error_report_is_kept_and_answered()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var report = NetReply.BuildErrorReport("FormatException: bad", "{\"res\":{}}");
        // The report travels as extra parameters on an ordinary signed-in request.
        var map = h.Map(ErrorReport.Command);
        report.AddTo(map);
        await h.OkAsync(map);
        Assert.Equal(1, h.Count("error_reports"));
    }

    [Theory]
    [InlineData("nobody yet", true)]
    [InlineData("wrong token", false)]
    [InlineData("unknown player", false)]
    public async Task An_error_report_from_before_the_login_is_kept_but_a_false_identity_is_still_refused(string who, bool kept)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        (h.UserNo, h.UserToken) = who switch
        {
            "nobody yet" => (0, ""),
            "wrong token" => (h.UserNo, "X" + h.UserToken[1..]),
            _ => (h.UserNo + 100, h.UserToken),
        };
        var map = h.Map(ErrorReport.Command);
        NetReply.BuildErrorReport("FormatException: bad", "{\"res\":{}}").AddTo(map);
        var before = h.Snapshot();

        var d = await h.SendAsync(map);

        if (kept)
        {
            Assert.Equal((ReplyKind.Delivered, 0), (d.Kind, d.Envelope!.Rs));
            using var db = h.Server.Store.Open();
            // The report is filed under number 0 and not under the player who logged in earlier.
            Assert.Equal(0, Sql.Scalar(db, null, "SELECT user_no FROM error_reports"));
        }
        else
        {
            // A false identity is refused as a whole, and the snapshot shows that no report row
            // was written.
            Assert.Equal(ReplyKind.Refused, d.Kind);
            Assert.Equal(before, h.Snapshot());
        }
    }
}
