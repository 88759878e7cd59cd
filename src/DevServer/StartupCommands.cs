using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Game.Rules.Commands;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>The commands of the client's start-up: version check, login, tables, user data, settings upload, error report.</summary>
public static class StartupCommands
{
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("cav", CheckVersion),
        Spec("lgn", Login),
        Spec("gcv", TableVersions),
        Spec("gcd", TableData),
        Spec("gaud", UserData),
        Spec("sapf", UploadPrefs),
        // The client also reports a reply it could not read before anyone has logged in ("un" 0): that report
        // is kept for nobody rather than refused, which would only stack a second alert on the first.
        Spec("senderrmsg", ErrorReport),
    ];

    // ---- cav --------------------------------------------------------------------------------------

    private static JsonObject CheckVersion(CommandContext ctx)
    {
        ctx.Fields.Get("bid");
        var res = Res.Ok();
        res["reqVer"] = ctx.Options.RequiredVersion;
        res["bundleList"] = ctx.Content.ListBundles(ctx.Session);
        return res;
    }

    // ---- lgn --------------------------------------------------------------------------------------

    /// <summary>Shortest sign-in id that finds its player again: a shorter one could be guessed.</summary>
    public const int MinSignInIdLength = 16;

    private static JsonObject Login(CommandContext ctx)
    {
        // "em" is accepted for the protocol's sake. The sign-in id stands for the platform account: a
        // login that has lost its user number and token ("un" 0) but brings an id seen before with a player
        // gets that player back, so a lost preference file never loses the progress.
        var signInId = ctx.Fields.Get("id");
        ctx.Fields.Get("em");
        ctx.Fields.Get("cliVer");
        var idHash = signInId.Length >= MinSignInIdLength ? SignInHash(signInId) : null;
        var userNo = ctx.UserNo;
        if (userNo == 0 && idHash is not null)
            userNo = (int)ctx.Scalar("SELECT s.user_no FROM sign_ins s JOIN users u ON u.user_no=s.user_no WHERE s.id_hash=$h",
                ("$h", idHash));
        if (userNo == 0)
        {
            userNo = StarterKit.CreatePlayer(ctx, Convert.ToHexString(RandomNumberGenerator.GetBytes(24)));
            // The id found no player (or one that is gone): it belongs to the new one now.
            if (idHash is not null)
                ctx.Exec("INSERT INTO sign_ins(id_hash, user_no) VALUES($h, $u) ON CONFLICT(id_hash) DO UPDATE SET user_no=excluded.user_no",
                    ("$h", idHash), ("$u", userNo));
        }
        else
        {
            // An account that asked to be deleted logs in to the return screen with the time it has left.
            var dropAt = ctx.Scalar("SELECT drop_requested_at FROM account_state WHERE user_no=$u", ("$u", userNo));
            // It also carries the player's number and token: a login that found the account by its
            // sign-in id has neither, and the return request ("ar") needs both.
            if (dropAt > 0)
            {
                string token;
                using (var st = ctx.Command("SELECT token FROM users WHERE user_no=$u", ("$u", userNo)))
                    token = (string)st.ExecuteScalar()!;
                return new JsonObject
                {
                    ["rs"] = ResultCodes.AccountWaitingForDeletion, ["delTime"] = dropAt + AccountCommands.DropWaitSeconds,
                    ["un"] = userNo, ["ut"] = token,
                };
            }
            // An id stays with the first player it signed in; a player may be reached by several ids.
            if (idHash is not null)
                ctx.Exec("INSERT OR IGNORE INTO sign_ins(id_hash, user_no) VALUES($h, $u)", ("$h", idHash), ("$u", userNo));
        }
        ctx.Exec("UPDATE users SET last_login=$n WHERE user_no=$u", ("$n", ctx.Now), ("$u", userNo));

        var res = Res.Ok();
        using (var cmd = ctx.Command("""
            SELECT token, nick, gold, dia, cur_wave, best_wave, trans_point, rebirth_point, enchant_point, dragon_point,
                   guild_point, inven_slot, attend_day, attend_date, is_push, is_push_n, max_passive_cnt, god_icon, god_awaken
            FROM users WHERE user_no=$u
            """, ("$u", userNo)))
        using (var r = cmd.ExecuteReader())
        {
            r.Read();
            res["un"] = userNo;
            res["ut"] = r.GetString(0);
            res["user_no"] = userNo;
            res["nick"] = r.GetString(1);
            res["gold"] = r.GetString(2);
            string[] ints = ["dia", "cur_wave", "best_wave", "trans_point", "rebirth_point", "enchant_point", "dragon_point",
                "guild_point", "inven_slot", "attend_day", "attend_date", "is_push", "is_push_n", "max_passive_cnt", "god_icon", "god_awaken"];
            for (int i = 0; i < ints.Length; i++) res[ints[i]] = r.GetInt64(3 + i);
        }
        // The goal button's wave: without it the client keeps a goal it never reaches.
        res["goal_wave"] = ctx.Scalar("SELECT COALESCE((SELECT goal_wave FROM item_state WHERE user_no=$u), $g)",
            ("$u", userNo), ("$g", ItemRules.FirstGoalWave));
        var achieves = new JsonArray();
        using (var cmd = ctx.Command("SELECT no, cnt FROM achieves WHERE user_no=$u ORDER BY no", ("$u", userNo)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) achieves.Add(new JsonObject { ["no"] = r.GetInt32(0), ["cnt"] = r.GetString(1) });
        res["achieves"] = achieves;
        res["eventList"] = EventList.Of(ctx);
        res["hotTime"] = EventList.HotTimeOf(ctx);
        return res;
    }

    /// <summary>The sign-in id is as good as a password for its player: only its digest is kept.</summary>
    private static string SignInHash(string id) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id)));

    // ---- gcv, gcd ---------------------------------------------------------------------------------

    private static JsonObject TableVersions(CommandContext ctx)
    {
        var list = new JsonArray();
        foreach (var t in ctx.Content.ListTables(ctx.Session))
            list.Add(new JsonObject { ["t_name"] = t.Name, ["ver"] = t.Version });
        var res = Res.Ok();
        res["verInfo"] = list;
        return res;
    }

    private static JsonObject TableData(CommandContext ctx)
    {
        var tables = ctx.Content.ListTables(ctx.Session);
        var step = ctx.Fields.GetInt("step");
        if (step > tables.Count) throw new FieldException("field \"step\" names no table");
        var t = tables[step - 1];
        var res = Res.Ok();
        res["tName"] = t.Name;
        res["ver"] = t.Version;
        res["cfgData"] = t.CopyRows();
        return res;
    }

    // ---- gaud -------------------------------------------------------------------------------------

    private static JsonObject UserData(CommandContext ctx)
    {
        var step = ctx.Fields.GetInt("step");
        var res = Res.Ok();
        res["step"] = step;
        if (step == 1) FillOwned(ctx, res);
        else FillSettings(ctx, res);
        return res;
    }

    private static void FillOwned(CommandContext ctx, JsonObject res)
    {
        var u = ("$u", (object?)ctx.UserNo);
        res["heroes"] = Rows(ctx, "SELECT r_no, hero_no, lv, lv AS chk_lv, awaken, trans, reset_cnt FROM heroes WHERE user_no=$u ORDER BY r_no", u);
        const string itemColumns = "user_no, r_no, i_no, r_hero_no, grade_s, awaken, awaken_exp, enchant, base_opt_no, " +
                                   "sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt, is_show_cos";
        res["items"] = Rows(ctx, $"SELECT {itemColumns} FROM items WHERE user_no=$u AND is_costume=0 ORDER BY r_no", u);
        res["heroSkills"] = Rows(ctx, "SELECT r_no, s_no, r_hero_no, lv FROM skills WHERE user_no=$u AND r_hero_no>0 ORDER BY r_no", u);
        res["runes"] = Rows(ctx, "SELECT r_no, ru_no, r_hero_no, enchant, enchant_exp, slot_no FROM runes WHERE user_no=$u ORDER BY r_no", u);
        res["costumes"] = Rows(ctx, $"SELECT {itemColumns} FROM items WHERE user_no=$u AND is_costume=1 ORDER BY r_no", u);
        res["godSkills"] = Rows(ctx, "SELECT r_no, s_no, r_hero_no, lv FROM skills WHERE user_no=$u AND r_hero_no=0 ORDER BY r_no", u);

        // The guild the player belongs to and the pet skills it has levelled: without them a restart would
        // show a guild member as guildless and drop every pet skill level the guild points paid for.
        var guild = Rows(ctx, """
            SELECT g.g_no, g.g_name, g.mark, m.pos, (SELECT COUNT(*) FROM guild_members c WHERE c.g_no=g.g_no) AS mb_cnt
            FROM guild_members m JOIN guilds g ON g.g_no=m.g_no WHERE m.user_no=$u
            """, u);
        if (guild.Count > 0) res["guild"] = guild[0]!.DeepClone();
        res["patSkills"] = Rows(ctx, "SELECT s_no, lv, reset_cnt FROM pat_skills WHERE user_no=$u ORDER BY s_no", u);
        // Every player has the guild pet; without it the client would have none to show or enchant.
        res["pat"] = new JsonObject
        {
            ["user_no"] = ctx.UserNo,
            ["enchant"] = ctx.Scalar("SELECT pat_enchant FROM users WHERE user_no=$u", u),
        };
    }

    private static void FillSettings(CommandContext ctx, JsonObject res)
    {
        var achieveRwd = IntMap(ctx, "SELECT no, rwd FROM achieves WHERE user_no=$u", ("$u", ctx.UserNo));
        var achieves = new JsonArray();
        foreach (var no in RowNumbers(ctx.Content, "CFG_ACHIEVE"))
            achieves.Add(new JsonObject { ["no"] = no, ["rwd"] = achieveRwd.GetValueOrDefault(no) });
        res["achieves"] = achieves;

        // Daily quests start over each UTC day: a reward taken on another day no longer counts.
        var today = QuestDay(ctx.Now);
        var questRwd = IntMap(ctx, "SELECT no, rwd FROM quests WHERE user_no=$u AND reset_date=$d", ("$u", ctx.UserNo), ("$d", today));
        var datas = new JsonArray();
        foreach (var no in RowNumbers(ctx.Content, "CFG_QUEST"))
            datas.Add(new JsonObject { ["no"] = no, ["rwd"] = questRwd.GetValueOrDefault(no) });
        res["quests"] = new JsonObject { ["reset_date"] = today, ["datas"] = datas };

        var ads = Rows(ctx, "SELECT gold_lv, gold_exp, gold_date, god_lv, god_exp, god_date, free_dia_date FROM ads WHERE user_no=$u",
            ("$u", ctx.UserNo));
        res["ads"] = ads.Count > 0 ? ads[0]!.DeepClone()
            : new JsonObject { ["gold_lv"] = 1, ["gold_exp"] = 0, ["god_lv"] = 1, ["god_exp"] = 0, ["free_dia_date"] = 0 };
        res["pref"] = PrefObject(ctx);
        if (DismantleRules(ctx, 1) is { } all) res["prefAllDsm"] = all;
        if (DismantleRules(ctx, 2) is { } auto) res["prefAutoDsm"] = auto;

        var stored = new Dictionary<string, int>(StringComparer.Ordinal);
        using (var cmd = ctx.Command("SELECT key, cnt FROM item_tokens WHERE user_no=$u", ("$u", ctx.UserNo)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) stored[r.GetString(0)] = r.GetInt32(1);
        var tokens = new JsonObject();
        foreach (var key in StarterKit.ItemTokenKeys) tokens[key] = stored.GetValueOrDefault(key);
        res["iTokens"] = tokens;
    }

    /// <summary>
    /// The dismantle rule set of one kind (1 bulk, 2 automatic) as the player last set it with "spfd",
    /// one object per stored cell ("human_3": awaken, dismantle type, switch) and the new-items switch;
    /// none when the player never set one, so the client keeps its defaults.
    /// </summary>
    private static JsonObject? DismantleRules(CommandContext ctx, int prefType)
    {
        var rules = new JsonObject();
        using (var cmd = ctx.Command("SELECT key, val FROM pref_dismantles WHERE user_no=$u AND pref_type=$t ORDER BY key",
                   ("$u", ctx.UserNo), ("$t", prefType)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                var key = r.GetString(0);
                var val = r.GetString(1);
                if (key == "is_new") { rules[key] = val == "1" ? 1 : 0; continue; }
                var parts = val.Split('|');
                if (parts.Length != 3
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var awaken)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var type)) continue;
                rules[key] = new JsonObject { ["awaken"] = awaken, ["dsmType"] = type, ["isDsm"] = parts[2] == "1" ? 1 : 0 };
            }
        return rules.Count == 0 ? null : rules;
    }

    /// <summary>The quest day of a server time: its UTC date as yyyyMMdd.</summary>
    public static int QuestDay(long unixSeconds)
    {
        var d = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    // ---- sapf and the settings record -------------------------------------------------------------

    /// <summary>The settings the client uploads once, by request field, with the settings key the server keeps them under.</summary>
    public static readonly IReadOnlyList<(string Field, string Pref, bool IsFlag)> PrefUploadKeys =
    [
        ("KEY_TUTORIAL_MainLayer", "tuto_main", true), ("KEY_TUTORIAL_Raid", "tuto_raid", true),
        ("KEY_TUTORIAL_Rebirth", "tuto_rebirth", true), ("KEY_TUTORIAL_GodLayer", "tuto_god", true),
        ("KEY_TUTORIAL_HeroLayer", "tuto_hero", true), ("KEY_TUTORIAL_InvenLayer", "tuto_inven", true),
        ("KEY_TUTORIAL_Enchant", "tuto_enchant", true), ("KEY_TUTORIAL_Awaken", "tuto_awaken", true),
        ("KEY_TUTORIAL_Advance", "tuto_advance", true),
        ("KEY_DISMANTLE_AWAKEN", "dism_awaken", false),
        ("KEY_CHK_GRADE_1", "dism_grade_1", true), ("KEY_CHK_GRADE_2", "dism_grade_2", true),
        ("KEY_CHK_GRADE_3", "dism_grade_3", true), ("KEY_CHK_GRADE_4", "dism_grade_4", true),
        ("KEY_CHK_NEW_ITEM", "dism_new", true),
        ("KEY_DISMANTLE_AUTO_ON_OFF", "is_autodism", true),
        ("KEY_DISMANTLE_AWAKEN_AUTO", "autodism_awaken", false),
        ("KEY_CHK_GRADE_AUTO_1", "autodism_grade_1", true), ("KEY_CHK_GRADE_AUTO_2", "autodism_grade_2", true),
        ("KEY_CHK_GRADE_AUTO_3", "autodism_grade_3", true), ("KEY_CHK_GRADE_AUTO_4", "autodism_grade_4", true),
        ("KEY_CHK_DRAGON_AUTO", "autodism_dragon", true),
    ];

    /// <summary>Every settings key the server keeps, with the value a player has before storing any.</summary>
    public static readonly IReadOnlyList<(string Key, int Default)> PrefDefaults =
    [
        ("tuto_main", 0), ("tuto_raid", 0), ("tuto_rebirth", 0), ("tuto_god", 0), ("tuto_hero", 0), ("tuto_inven", 0),
        ("tuto_enchant", 0), ("tuto_awaken", 0), ("tuto_advance", 0),
        ("dism_awaken", 0), ("dism_grade_1", 1), ("dism_grade_2", 0), ("dism_grade_3", 0), ("dism_grade_4", 0), ("dism_new", 0),
        ("is_autodism", 0), ("autodism_awaken", 0),
        ("autodism_grade_1", 1), ("autodism_grade_2", 0), ("autodism_grade_3", 0), ("autodism_grade_4", 0), ("autodism_dragon", 0),
        ("auto_levelup", 0), ("auto_try", 0), ("auto_try_cnt", 3), ("auto_repeat_wave", 99999), ("is_auto_rep_wave", 1),
        ("raid_auto_skill", 0),
    ];

    /// <summary>Highest awaken value a dismantle rule may name.</summary>
    public const int MaxDismantleAwaken = CommandBounds.DismantleAwakenMax;

    /// <summary>
    /// Stores the uploaded settings the server does not hold yet. A new player's first start-up sends no
    /// upload, so by the second start-up the server may already hold settings changed one at a time
    /// ("spf", the main tutorial seen); those are newer than the device's and are kept.
    /// </summary>
    private static JsonObject UploadPrefs(CommandContext ctx)
    {
        foreach (var (field, pref, isFlag) in PrefUploadKeys)
        {
            var value = isFlag ? ctx.Fields.GetFlag(field) : ctx.Fields.GetInt(field);
            ctx.Exec("INSERT INTO prefs(user_no, key, val) VALUES($u, $k, $v) ON CONFLICT(user_no, key) DO NOTHING",
                ("$u", ctx.UserNo), ("$k", pref), ("$v", value));
        }
        ctx.Exec("UPDATE users SET pref_stored=1 WHERE user_no=$u", ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["pref"] = PrefObject(ctx);
        return res;
    }

    /// <summary>The player's settings record: "is_get" 1 once the server holds them, then every key.</summary>
    public static JsonObject PrefObject(CommandContext ctx)
    {
        var stored = new Dictionary<string, int>(StringComparer.Ordinal);
        using (var cmd = ctx.Command("SELECT key, val FROM prefs WHERE user_no=$u", ("$u", ctx.UserNo)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) stored[r.GetString(0)] = r.GetInt32(1);
        var pref = new JsonObject { ["is_get"] = (int)ctx.Scalar("SELECT pref_stored FROM users WHERE user_no=$u", ("$u", ctx.UserNo)) };
        foreach (var (key, def) in PrefDefaults) pref[key] = stored.TryGetValue(key, out var v) ? v : def;
        return pref;
    }

    // ---- senderrmsg -------------------------------------------------------------------------------

    /// <summary>The span over which error reports are counted against their sender.</summary>
    public const long ErrorReportWindowSeconds = 3600;

    /// <summary>Reports and their bytes kept per player within the window; the reports sent before login share player 0.</summary>
    public const int MaxErrorReportsPerUser = 20;
    public const int MaxErrorReportBytesPerUser = 128 * 1024;

    /// <summary>Reports and their bytes kept per sending address within the window.</summary>
    public const int MaxErrorReportsPerAddress = 100;
    public const int MaxErrorReportBytesPerAddress = 512 * 1024;

    /// <summary>
    /// Keeps the client's report of a reply it could not read, within what one player and one address may
    /// fill in an hour; past that the report is answered but not kept (a positive code, which the client
    /// does not show).
    /// </summary>
    private static JsonObject ErrorReport(CommandContext ctx)
    {
        var errMsg = ctx.Fields.Get("errMsg");
        var resMsg = ctx.Fields.Get("resMsg");
        long bytes = System.Text.Encoding.UTF8.GetByteCount(errMsg) + System.Text.Encoding.UTF8.GetByteCount(resMsg);
        long since = ctx.Now - ErrorReportWindowSeconds;
        if (!Within(ctx, "user_no=$k", ctx.UserNo, since, bytes, MaxErrorReportsPerUser, MaxErrorReportBytesPerUser)
            || !Within(ctx, "addr=$k", ctx.RemoteAddress, since, bytes, MaxErrorReportsPerAddress, MaxErrorReportBytesPerAddress))
            return PlayerState.Refuse("Too many error reports; this one is not kept");
        ctx.Exec("INSERT INTO error_reports(user_no, at, command, err_msg, res_msg, addr, bytes) VALUES($u, $t, 'senderrmsg', $e, $r, $a, $b)",
            ("$u", ctx.UserNo), ("$t", ctx.Now), ("$e", errMsg), ("$r", resMsg), ("$a", ctx.RemoteAddress), ("$b", bytes));
        return Res.Ok();
    }

    private static bool Within(CommandContext ctx, string sender, object key, long since, long bytes, int maxCount, long maxBytes)
    {
        using var cmd = ctx.Command($"SELECT COUNT(*), COALESCE(SUM(bytes), 0) FROM error_reports WHERE {sender} AND at>$s",
            ("$k", key), ("$s", since));
        using var r = cmd.ExecuteReader();
        r.Read();
        return r.GetInt64(0) < maxCount && r.GetInt64(1) + bytes <= maxBytes;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private static JsonArray Rows(CommandContext ctx, string sql, params (string, object?)[] args) => PlayerState.Rows(ctx, sql, args);

    private static Dictionary<int, int> IntMap(CommandContext ctx, string sql, params (string, object?)[] args)
    {
        var map = new Dictionary<int, int>();
        using var cmd = ctx.Command(sql, args);
        using var r = cmd.ExecuteReader();
        while (r.Read()) map[r.GetInt32(0)] = r.GetInt32(1);
        return map;
    }

    private static IEnumerable<int> RowNumbers(ContentCatalog content, string table)
    {
        var list = new List<int>();
        foreach (var row in content.RowsOf(table).OfType<JsonObject>())
            if (Game.Net.NetReply.TryReadInt(row["no"], out var no)) list.Add(no);
        list.Sort();
        return list.Distinct();
    }
}
