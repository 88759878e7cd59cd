using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Rules.Commands;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// The guild commands: information and lists, founding, applying and answering applicants, settings,
/// positions, leaving and expelling, handing over the master role, another player's profile, and the guild
/// raid (entry and close). Every right and limit is decided by <see cref="GuildRules"/>; a refusal changes
/// nothing, since the gate rolls back every answer but a success.
/// </summary>
public static class GuildCommands
{
    /// <summary>"sug" answer: the guild takes applicants in at once and the caller is now a member.</summary>
    public const int JoinedAtOnce = 2;

    public static IEnumerable<CommandSpec> All =>
    [
        Spec("gui", GetUserInfo),
        Spec("sgl", SetGuildLeave),
        Spec("dgm", DelegateGuildMaster),
        Spec("ggi", GetGuildInfo),
        Spec("ggl", GetGuildList),
        Spec("sg", SearchGuild),
        Spec("sug", SignUpGuild, [JoinedAtOnce]),
        Spec("mg", MakeGuild),
        Spec("eg", EditGuild),
        Spec("spos", SetGuildPos),
        Spec("gsul", GetSignUpList),
        Spec("ssua", SetSignUpAccept),
        Spec("ggri", GetGuildRaidInfo),
        Spec("egr", EnterGuildRaid),
    ];

    public const int PosMaster = GuildRules.PosMaster;
    public const int PosMember = GuildRules.PosLowest;

    /// <summary>Founds a guild with its master (tests and "mg").</summary>
    public static int CreateGuild(CommandContext ctx, string name, int masterUserNo, int mark = 1)
    {
        ctx.Exec("INSERT INTO guilds(g_name, name_key, mark, created_at) VALUES($n, $k, $m, $t)",
            ("$n", name), ("$k", GuildRules.NameKey(name)), ("$m", mark), ("$t", ctx.Now));
        int gNo = (int)ctx.Scalar("SELECT last_insert_rowid()");
        Join(ctx, masterUserNo, gNo, PosMaster);
        return gNo;
    }

    private static void Join(CommandContext ctx, int userNo, int gNo, int pos)
    {
        ctx.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, $g, $p)", ("$u", userNo), ("$g", gNo), ("$p", pos));
        // A member of a guild applies nowhere.
        ctx.Exec("DELETE FROM guild_applications WHERE user_no=$u", ("$u", userNo));
    }

    private static GuildRules.Member? Membership(CommandContext ctx, int userNo)
    {
        var r = Row(ctx, "SELECT g_no, pos FROM guild_members WHERE user_no=$u", ("$u", userNo));
        return r is null ? null : new GuildRules.Member(userNo, CfgInt(r, "g_no"), CfgInt(r, "pos"));
    }

    private static long MemberCount(CommandContext ctx, int gNo) =>
        ctx.Scalar("SELECT COUNT(*) FROM guild_members WHERE g_no=$g", ("$g", gNo));

    /// <summary>A number column read as a double, whether SQLite gave it back as an integer or a real.</summary>
    internal static double Dbl(JsonNode? n) => n is JsonValue v
        ? (v.TryGetValue<double>(out var d) ? d : v.TryGetValue<long>(out var l) ? l : 0.0)
        : 0.0;

    private static JsonObject? GuildRow(CommandContext ctx, int gNo) =>
        Row(ctx, "SELECT g_no, g_name, lv, exp, mark, notice, is_join, is_auto_join, wave_cond FROM guilds WHERE g_no=$g", ("$g", gNo));

    /// <summary>A guild in the shape the client's guild record reads.</summary>
    internal static JsonObject GuildObject(CommandContext ctx, JsonObject row)
    {
        int gNo = CfgInt(row, "g_no");
        return new JsonObject
        {
            ["g_no"] = gNo, ["g_name"] = CfgStr(row, "g_name"), ["g_lv"] = CfgInt(row, "lv"), ["g_exp"] = CfgInt(row, "exp"),
            ["mark"] = CfgInt(row, "mark"), ["mb_cnt"] = MemberCount(ctx, gNo), ["maxMBCnt"] = GuildRules.MaxMembers,
            ["is_join"] = CfgInt(row, "is_join"), ["is_auto_join"] = CfgInt(row, "is_auto_join"),
            ["wave_cond"] = CfgInt(row, "wave_cond"), ["notice"] = CfgStr(row, "notice"),
        };
    }

    // ---- gui ----

    private static JsonObject GetUserInfo(CommandContext ctx)
    {
        int tun = ctx.Fields.GetInt("tun");
        if (!UserExists(ctx, tun)) return Refuse("No such player");
        var res = Res.Ok();
        res["tUser"] = TargetUser(ctx, tun);
        return res;
    }

    /// <summary>Another player as the profile shows them: the player, the guild with the position, and what they wear.</summary>
    private static JsonObject TargetUser(CommandContext ctx, int userNo)
    {
        var tUser = new JsonObject
        {
            ["user"] = Row(ctx, "SELECT user_no, nick, god_icon FROM users WHERE user_no=$u", ("$u", userNo)),
        };
        if (Row(ctx, """
                SELECT g.g_no, m.pos, g.mark, g.g_name FROM guild_members m JOIN guilds g ON g.g_no=m.g_no WHERE m.user_no=$u
                """, ("$u", userNo)) is { } guild)
            tUser["guild"] = guild;
        FillOwned(ctx, userNo, tUser);
        return tUser;
    }

    // ---- sgl, dgm ----

    private static JsonObject SetGuildLeave(CommandContext ctx)
    {
        int type = ctx.Fields.GetInt("type");
        int tun = ctx.Fields.GetInt("tun");
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (type == 1)
        {
            if (tun != ctx.UserNo) return Refuse("A member can only leave as itself");
            long members = MemberCount(ctx, me.GNo);
            if (me.Pos == PosMaster && members > 1) return Refuse("Hand the master role over before leaving");
            ctx.Exec("DELETE FROM guild_members WHERE user_no=$u", ("$u", ctx.UserNo));
            if (members <= 1) CloseGuild(ctx, me.GNo);
        }
        else
        {
            var them = Membership(ctx, tun);
            if (GuildRules.CanExpel(me, them) is { } why) return Refuse(why);
            ctx.Exec("DELETE FROM guild_members WHERE user_no=$u", ("$u", tun));
        }
        var res = Res.Ok();
        res["type"] = type;
        return res;
    }

    private static void CloseGuild(CommandContext ctx, int gNo)
    {
        ctx.Exec("DELETE FROM guilds WHERE g_no=$g", ("$g", gNo));
        ctx.Exec("DELETE FROM guild_applications WHERE g_no=$g", ("$g", gNo));
    }

    private static JsonObject DelegateGuildMaster(CommandContext ctx)
    {
        int tun = ctx.Fields.GetInt("tun");
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (GuildRules.CanHandOver(me, Membership(ctx, tun)) is { } why) return Refuse(why);
        ctx.Exec("UPDATE guild_members SET pos=$p WHERE user_no=$u", ("$p", PosMaster), ("$u", tun));
        ctx.Exec("UPDATE guild_members SET pos=$p WHERE user_no=$u", ("$p", PosMember), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["repPos"] = PosMember;
        return res;
    }

    // ---- ggi ----

    private static JsonObject GetGuildInfo(CommandContext ctx)
    {
        var res = Res.Ok();
        if (Membership(ctx, ctx.UserNo) is not { } me || GuildRow(ctx, me.GNo) is not { } row)
        {
            res["gList"] = RecommendList(ctx);
            return res;
        }
        int season = Season(ctx);
        var gInfo = GuildObject(ctx, row);
        gInfo["pos"] = me.Pos;
        var raid = RaidStanding(ctx, me.GNo, season);
        gInfo["raidRankInfo"] = new JsonObject
        {
            ["rank"] = raid.Rank, ["tier"] = raid.Tier, ["lv"] = raid.Lv, ["hp"] = raid.Hp,
        };
        res["gInfo"] = gInfo;
        res["members"] = MemberList(ctx, me.GNo, season);
        return res;
    }

    private static JsonArray MemberList(CommandContext ctx, int gNo, int season)
    {
        var rows = Rows(ctx, """
            SELECT m.user_no, u.nick, u.god_icon, m.pos, u.last_login,
                   COALESCE(r.enter_cnt, 0) AS enter_cnt, COALESCE(r.dmg, 0) AS dmg, COALESCE(r.last_enter, 0) AS last_enter,
                   (SELECT COALESCE(SUM(a.enter_cnt), 0) FROM guild_raid_members a WHERE a.user_no=m.user_no) AS all_cnt
            FROM guild_members m JOIN users u ON u.user_no=m.user_no
            LEFT JOIN guild_raid_members r ON r.user_no=m.user_no AND r.season=$s AND r.g_no=m.g_no
            WHERE m.g_no=$g ORDER BY m.pos, m.user_no
            """, ("$g", gNo), ("$s", season));
        var list = new JsonArray();
        foreach (var node in rows)
        {
            var r = (JsonObject)node!;
            int userNo = CfgInt(r, "user_no");
            var pvp = ModeCommands.RankInfo(ctx, ModeCommands.PvpKind, season, userNo);
            list.Add(new JsonObject
            {
                ["user_no"] = userNo, ["nick"] = CfgStr(r, "nick"), ["god_icon"] = CfgInt(r, "god_icon"),
                ["pos"] = CfgInt(r, "pos"), ["login_date"] = CfgInt(r, "last_login"),
                ["rankInfo"] = new JsonObject { ["rank"] = pvp["rank"]!.DeepClone(), ["tier"] = pvp["tier"]!.DeepClone() },
                ["all_raid_enter_cnt"] = CfgInt(r, "all_cnt"), ["raid_enter_cnt"] = CfgInt(r, "enter_cnt"),
                ["raid_dmg"] = Dbl(r["dmg"]),
                ["is_raid_enter"] = CfgInt(r, "last_enter") > 0 ? 1 : 0,
            });
        }
        return list;
    }

    // ---- ggl, sg ----

    /// <summary>
    /// Guilds that take applications and have room, newest first, with the caller's standing as "sign_type":
    /// 0 may apply, 1 applied already, 2 may not apply (closed, full, or the caller's best wave is below the
    /// guild's condition).
    /// </summary>
    private static JsonArray RecommendList(CommandContext ctx) => ListGuilds(ctx, """
        SELECT g_no FROM guilds g WHERE is_join=1 AND (SELECT COUNT(*) FROM guild_members m WHERE m.g_no=g.g_no) < $max
        ORDER BY g_no DESC LIMIT $lim
        """, ("$max", GuildRules.MaxMembers), ("$lim", GuildRules.ListLimit));

    private static JsonArray ListGuilds(CommandContext ctx, string sql, params (string, object?)[] args)
    {
        int bestWave = UserInt(ctx, "best_wave");
        var list = new JsonArray();
        foreach (var node in Rows(ctx, sql, args))
        {
            var row = GuildRow(ctx, CfgInt((JsonObject)node!, "g_no"))!;
            var g = GuildObject(ctx, row);
            bool applied = ctx.Scalar("SELECT COUNT(*) FROM guild_applications WHERE user_no=$u AND g_no=$g",
                ("$u", ctx.UserNo), ("$g", CfgInt(row, "g_no"))) > 0;
            g["sign_type"] = applied ? 1
                : GuildRules.CanApply(CfgInt(row, "is_join") == 1, (int)(long)g["mb_cnt"]!, CfgInt(row, "wave_cond"), bestWave) is null ? 0 : 2;
            list.Add(g);
        }
        return list;
    }

    private static JsonObject GetGuildList(CommandContext ctx)
    {
        if (ctx.Fields.Get("lType") != "recommend") return Refuse("Unknown list");
        var list = RecommendList(ctx);
        var res = Res.Ok();
        res["gList"] = list;
        res["cCnt"] = list.Count;
        return res;
    }

    private static JsonObject SearchGuild(CommandContext ctx)
    {
        var name = ctx.Fields.Get("gName").Trim();
        if (name.Length == 0) return Refuse("Please enter a guild name");
        if (GuildRules.NameLength(name) > GuildRules.MaxNameLength) return Refuse($"A guild name has at most {GuildRules.MaxNameLength} characters");
        // instr() takes the text as it is: no wildcard in a name means anything.
        var list = ListGuilds(ctx, "SELECT g_no FROM guilds WHERE instr(name_key, $k) > 0 ORDER BY g_no DESC LIMIT $lim",
            ("$k", GuildRules.NameKey(name)), ("$lim", GuildRules.ListLimit));
        var res = Res.Ok();
        res["gList"] = list;
        return res;
    }

    // ---- sug ----

    private static JsonObject SignUpGuild(CommandContext ctx)
    {
        int gNo = ctx.Fields.GetInt("gNo");
        if (Membership(ctx, ctx.UserNo) is not null) return Refuse("You are in a guild already");
        if (GuildRow(ctx, gNo) is not { } row) return Refuse("No such guild");
        if (GuildRules.CanApply(CfgInt(row, "is_join") == 1, (int)MemberCount(ctx, gNo), CfgInt(row, "wave_cond"), UserInt(ctx, "best_wave")) is { } why)
            return Refuse(why);
        if (ctx.Scalar("SELECT COUNT(*) FROM guild_applications WHERE user_no=$u AND g_no=$g", ("$u", ctx.UserNo), ("$g", gNo)) > 0)
            return Refuse("You have applied to this guild already");
        if (CfgInt(row, "is_auto_join") == 1)
        {
            Join(ctx, ctx.UserNo, gNo, GuildRules.PosLowest);
            var joined = new JsonObject { ["rs"] = JoinedAtOnce, ["gNo"] = gNo };
            return joined;
        }
        ctx.Exec("INSERT INTO guild_applications(user_no, g_no, at) VALUES($u, $g, $t)", ("$u", ctx.UserNo), ("$g", gNo), ("$t", ctx.Now));
        var res = Res.Ok();
        res["gNo"] = gNo;
        res["signType"] = 1;
        return res;
    }

    // ---- mg ----

    private static JsonObject MakeGuild(CommandContext ctx)
    {
        var name = ctx.Fields.Get("gName").Trim();
        int mark = ctx.Fields.GetInt("mark");
        if (Membership(ctx, ctx.UserNo) is not null) return Refuse("You are in a guild already");
        if (GuildRules.CheckName(name) is { } why) return Refuse(why);
        if (ctx.Scalar("SELECT COUNT(*) FROM guilds WHERE name_key=$k", ("$k", GuildRules.NameKey(name))) > 0)
            return Refuse("That guild name is taken");
        if (GuildRules.CanUseMark(CfgRow(ctx, "CFG_GUILD_MARK", mark), 1) is { } markWhy) return Refuse(markWhy);
        int dia = UserInt(ctx, "dia");
        if (dia < GuildRules.MakePrice) return Refuse("Not enough diamonds");
        SetUserInt(ctx, "dia", dia - GuildRules.MakePrice);
        int gNo = CreateGuild(ctx, name, ctx.UserNo, mark);
        var guild = GuildObject(ctx, GuildRow(ctx, gNo)!);
        guild["pos"] = PosMaster;
        var res = Res.Ok();
        res["dia"] = dia - GuildRules.MakePrice;
        res["guild"] = guild;
        return res;
    }

    // ---- eg ----

    private static JsonObject EditGuild(CommandContext ctx)
    {
        var notice = ctx.Fields.Get("notice").Trim();
        int mark = ctx.Fields.GetInt("mark");
        int waveCond = ctx.Fields.GetInt("waveCond");
        int isJoin = ctx.Fields.GetFlag("isJoin");
        int isAutoJoin = ctx.Fields.GetFlag("isAutoJoin");
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (!GuildRules.IsOfficer(me.Pos)) return Refuse("Only the master and the sub-master change the settings");
        if (GuildRules.CheckNotice(notice) is { } why) return Refuse(why);
        var row = GuildRow(ctx, me.GNo)!;
        if (GuildRules.CanUseMark(CfgRow(ctx, "CFG_GUILD_MARK", mark), CfgInt(row, "lv")) is { } markWhy) return Refuse(markWhy);
        // Automatic joining only ever applies to a guild that takes applicants.
        if (isJoin == 0) isAutoJoin = 0;
        ctx.Exec("UPDATE guilds SET notice=$n, mark=$m, wave_cond=$w, is_join=$j, is_auto_join=$a WHERE g_no=$g",
            ("$n", notice), ("$m", mark), ("$w", waveCond), ("$j", isJoin), ("$a", isAutoJoin), ("$g", me.GNo));
        var res = Res.Ok();
        res["notice"] = notice;
        res["mark"] = mark;
        res["waveCond"] = waveCond;
        res["isJoin"] = isJoin;
        res["isAutoJoin"] = isAutoJoin;
        return res;
    }

    // ---- spos ----

    private static JsonObject SetGuildPos(CommandContext ctx)
    {
        int tun = ctx.Fields.GetInt("tun");
        int pos = ctx.Fields.GetInt("pos");
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (GuildRules.CanSetPos(me, Membership(ctx, tun), pos) is { } why) return Refuse(why);
        ctx.Exec("UPDATE guild_members SET pos=$p WHERE user_no=$u", ("$p", pos), ("$u", tun));
        var res = Res.Ok();
        res["tUser"] = TargetUser(ctx, tun);
        return res;
    }

    // ---- gsul, ssua ----

    private static JsonObject GetSignUpList(CommandContext ctx)
    {
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        // Who applied is the officers' business, as answering them is.
        if (!GuildRules.IsOfficer(me.Pos)) return Refuse("Only the master and the sub-master see the applicants");
        int season = Season(ctx);
        var list = new JsonArray();
        foreach (var node in Rows(ctx, """
                     SELECT a.user_no, u.nick, u.god_icon, u.best_wave FROM guild_applications a JOIN users u ON u.user_no=a.user_no
                     WHERE a.g_no=$g ORDER BY a.at, a.user_no
                     """, ("$g", me.GNo)))
        {
            var r = (JsonObject)node!;
            int userNo = CfgInt(r, "user_no");
            var pvp = ModeCommands.RankInfo(ctx, ModeCommands.PvpKind, season, userNo);
            r["rankInfo"] = new JsonObject { ["rank"] = pvp["rank"]!.DeepClone() };
            list.Add(r.DeepClone());
        }
        var res = Res.Ok();
        res["userList"] = list;
        return res;
    }

    /// <summary>"ssua" answers: the numbers the accept and the refuse buttons send.</summary>
    public const int AcceptApplicant = 1;
    public const int RefuseApplicant = 2;

    private static JsonObject SetSignUpAccept(CommandContext ctx)
    {
        int tuNo = ctx.Fields.GetInt("tuNo");
        int acType = ctx.Fields.GetInt("acType");
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (!GuildRules.IsOfficer(me.Pos)) return Refuse("Only the master and the sub-master answer applicants");
        if (ctx.Scalar("SELECT COUNT(*) FROM guild_applications WHERE user_no=$u AND g_no=$g", ("$u", tuNo), ("$g", me.GNo)) == 0)
            return Refuse("That player has not applied to your guild");
        if (acType == AcceptApplicant)
        {
            if (Membership(ctx, tuNo) is not null) return Refuse("That player is in a guild already");
            if (MemberCount(ctx, me.GNo) >= GuildRules.MaxMembers) return Refuse("The guild is full");
            Join(ctx, tuNo, me.GNo, GuildRules.PosLowest);
        }
        else ctx.Exec("DELETE FROM guild_applications WHERE user_no=$u AND g_no=$g", ("$u", tuNo), ("$g", me.GNo));
        var res = Res.Ok();
        res["tuNo"] = tuNo;
        res["acType"] = acType;
        return res;
    }

    // ---- the guild raid: ggri, egr, cgr ----

    internal readonly record struct Standing(int Rank, int Tier, int Percent, int Lv, double Hp, bool HasRecord);

    /// <summary>The guild's boss and its place among the guilds of the season (best level first, then least hp left).</summary>
    internal static Standing RaidStanding(CommandContext ctx, int gNo, int season)
    {
        var rows = Rows(ctx, "SELECT g_no, lv, hp FROM guild_raids WHERE season=$s ORDER BY lv DESC, hp ASC, g_no ASC", ("$s", season));
        for (int i = 0; i < rows.Count; i++)
        {
            var r = (JsonObject)rows[i]!;
            if (CfgInt(r, "g_no") != gNo) continue;
            var rank = RankCommands.RankObject(i + 1, rows.Count);
            return new Standing(rank["rank"]!.GetValue<int>(), rank["tier"]!.GetValue<int>(), rank["percent"]!.GetValue<int>(),
                CfgInt(r, "lv"), Dbl(r["hp"]), true);
        }
        return new Standing(0, RankCommands.UnrankedTier, 100, 1, 100.0, false);
    }

    private static void EnsureRaid(CommandContext ctx, int gNo, int season) =>
        ctx.Exec("INSERT OR IGNORE INTO guild_raids(g_no, season, lv, hp) VALUES($g, $s, 1, 100)", ("$g", gNo), ("$s", season));

    private static JsonObject GetGuildRaidInfo(CommandContext ctx)
    {
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("Guild raids need a guild");
        int season = Season(ctx);
        // The boss of a season exists from the first look at it, so the panel can always be entered.
        EnsureRaid(ctx, me.GNo, season);
        var day = GuildRules.RaidDay(ctx.Now);
        var windows = new JsonArray();
        foreach (var (start, end) in day.Windows) windows.Add(new JsonObject { ["startTime"] = start, ["endTime"] = end });
        var st = RaidStanding(ctx, me.GNo, season);
        var mine = Row(ctx, "SELECT last_enter FROM guild_raid_members WHERE user_no=$u AND season=$s AND g_no=$g",
            ("$u", ctx.UserNo), ("$s", season), ("$g", me.GNo));
        long lastEnter = mine is null ? 0 : CfgInt(mine, "last_enter");
        var res = Res.Ok();
        res["seasonInfo"] = new JsonObject { ["season"] = season, ["guildRaidTime"] = windows, ["guildRaidStdTime"] = day.Start };
        res["rankInfo"] = new JsonObject { ["lv"] = st.Lv, ["tier"] = st.Tier, ["rank"] = st.Rank, ["percent"] = st.Percent, ["hp"] = st.Hp };
        res["members"] = MemberList(ctx, me.GNo, season);
        res["myInfo"] = new JsonObject { ["is_raid_enter"] = lastEnter > 0 ? 1 : 0, ["raid_enter_date"] = lastEnter };
        return res;
    }

    private static JsonObject EnterGuildRaid(CommandContext ctx)
    {
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("Guild raids need a guild");
        var window = GuildRules.RaidDay(ctx.Now).OpenWindow(ctx.Now);
        if (window is not { } open) return Refuse("The guild raid is closed now");
        int season = Season(ctx);
        var mine = Row(ctx, "SELECT last_enter FROM guild_raid_members WHERE user_no=$u AND season=$s", ("$u", ctx.UserNo), ("$s", season));
        if (mine is not null && CfgInt(mine, "last_enter") >= open.Start) return Refuse("You have entered the guild raid in this window already");
        EnsureRaid(ctx, me.GNo, season);
        ctx.Exec("""
            INSERT INTO guild_raid_members(user_no, season, g_no, enter_cnt, last_enter, open_entry) VALUES($u, $s, $g, 1, $t, 1)
            ON CONFLICT(user_no, season) DO UPDATE SET g_no=$g, enter_cnt=enter_cnt+1, last_enter=$t, open_entry=1
            """, ("$u", ctx.UserNo), ("$s", season), ("$g", me.GNo), ("$t", ctx.Now));
        var boss = Row(ctx, "SELECT lv, hp FROM guild_raids WHERE g_no=$g AND season=$s", ("$g", me.GNo), ("$s", season))!;
        var res = Res.Ok();
        res["lv"] = CfgInt(boss, "lv");
        res["hp"] = Dbl(boss["hp"]);
        res["balance"] = GuildRules.RaidBalance;
        return res;
    }

    /// <summary>Guild points of a close that takes all of the boss's hit points at once.</summary>
    public const int GuildRaidGuildPoints = 100;

    /// <summary>
    /// Closes the open entry. The boss's hit points are the server's own record, never the request's
    /// ("shp" is only checked to be a percentage): the damage the client reports ("dmg", in percent of
    /// the boss's full hit points) is cut to what the player's team can deal in the raid's time
    /// (<see cref="GuildRules.RaidDamageCap"/>) and to what the boss has left; the boss loses that, the
    /// member keeps it, and guild points are paid by its share of what the boss had.
    /// </summary>
    public static JsonObject CloseGuildRaid(CommandContext ctx)
    {
        ctx.Fields.GetDouble("shp", 0, 100);
        ctx.Fields.GetFloat("rmt", 0f, ModeCommands.MaxBattleSeconds);
        double claimed = ctx.Fields.GetDouble("dmg", 0, ModeCommands.MaxGuildRaidHp);
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("Guild raids need a guild");
        int season = Season(ctx);
        if (ctx.Exec("UPDATE guild_raid_members SET open_entry=0 WHERE user_no=$u AND season=$s AND g_no=$g AND open_entry=1",
                ("$u", ctx.UserNo), ("$s", season), ("$g", me.GNo)) == 0)
            return Refuse("Enter the guild raid first");
        EnsureRaid(ctx, me.GNo, season);
        var boss = Row(ctx, "SELECT lv, hp FROM guild_raids WHERE g_no=$g AND season=$s", ("$g", me.GNo), ("$s", season))!;
        int bossLv = CfgInt(boss, "lv");
        double bossHp = Dbl(boss["hp"]);
        double dealt = Math.Min(Math.Min(claimed, GuildRules.RaidDamageCap(UserInt(ctx, "best_wave"), bossLv)), bossHp);
        var (lv, hp, share) = GuildRules.HitBoss(bossLv, bossHp, bossHp > 0 ? dealt / bossHp : 0);
        ctx.Exec("UPDATE guild_raids SET lv=$l, hp=$h WHERE g_no=$g AND season=$s", ("$l", lv), ("$h", hp), ("$g", me.GNo), ("$s", season));
        ctx.Exec("UPDATE guild_raid_members SET dmg=dmg+$d WHERE user_no=$u AND season=$s", ("$d", share), ("$u", ctx.UserNo), ("$s", season));
        int gp = bossHp > 0 ? (int)Math.Round(GuildRaidGuildPoints * dealt / bossHp) : 0;
        AddUserInt(ctx, "guild_point", gp);
        var g = GuildRow(ctx, me.GNo)!;
        var (gLv, gExp) = GuildRules.AddExp(CfgInt(g, "lv"), CfgInt(g, "exp"), gp);
        ctx.Exec("UPDATE guilds SET lv=$l, exp=$e WHERE g_no=$g", ("$l", gLv), ("$e", gExp), ("$g", me.GNo));
        var st = RaidStanding(ctx, me.GNo, season);
        var res = Res.Ok();
        res["lv"] = lv;
        res["hp"] = hp;
        res["rankInfo"] = new JsonObject { ["rank"] = st.Rank, ["tier"] = st.Tier, ["percent"] = st.Percent };
        res["baseGP"] = gp;
        return res;
    }
}

/// <summary>
/// The rules of guilds in one place: positions and who may do what to whom, the member cap, names and
/// notices, marks, and the guild raid's windows, boss and experience.
/// </summary>
public static class GuildRules
{
    public const int PosMaster = 1;
    public const int PosSubMaster = 2;
    public const int PosLowest = 5;

    public const int MaxMembers = 30;
    public const int MakePrice = GuildPrices.MakeDia;
    public const int MinNameLength = CommandBounds.GuildNameMinChars;
    public const int MaxNameLength = CommandBounds.GuildNameMaxChars;
    public const int MaxNoticeLength = CommandBounds.GuildNoticeMaxChars;
    public const int MaxWaveCond = CommandBounds.GuildWaveCondMax;
    public const int ListLimit = 20;

    /// <summary>The boss's balance value sent with an entry.</summary>
    public const int RaidBalance = 1;

    /// <summary>The daily windows as seconds from the day's start (UTC): 12:00-14:00 and 20:00-22:00.</summary>
    public static readonly (long Start, long End)[] WindowsOfDay = [(12 * 3600, 14 * 3600), (20 * 3600, 22 * 3600)];

    public readonly record struct Member(int UserNo, int GNo, int Pos);

    public static bool IsOfficer(int pos) => pos is PosMaster or PosSubMaster;

    /// <summary>
    /// Why the expel is refused, or none: the master expels anyone else in the guild; a sub-master expels
    /// members below the officer positions; nobody expels a higher or equal officer.
    /// </summary>
    public static string? CanExpel(Member me, Member? them)
    {
        if (!IsOfficer(me.Pos)) return "Only the master and the sub-master expel members";
        if (them is not { } t || t.GNo != me.GNo) return "That player is not in your guild";
        if (t.UserNo == me.UserNo) return "You cannot expel yourself";
        if (t.Pos == PosMaster) return "The guild master cannot be expelled";
        if (me.Pos == PosSubMaster && t.Pos <= PosSubMaster) return "A sub-master expels only members below the sub-master";
        return null;
    }

    public static string? CanHandOver(Member me, Member? them)
    {
        if (me.Pos != PosMaster) return "Only the guild master can hand over the role";
        if (them is not { } t || t.GNo != me.GNo) return "That player is not in your guild";
        if (t.UserNo == me.UserNo) return "You are the guild master already";
        return null;
    }

    /// <summary>Positions 2 to 5 are given by an officer to another member who is not the master; a sub-master neither gives 2 nor moves another sub-master.</summary>
    public static string? CanSetPos(Member me, Member? them, int pos)
    {
        if (!IsOfficer(me.Pos)) return "Only the master and the sub-master give positions";
        if (pos is < PosSubMaster or > PosLowest) return "No such position";
        if (them is not { } t || t.GNo != me.GNo) return "That player is not in your guild";
        if (t.UserNo == me.UserNo) return "You cannot change your own position";
        if (t.Pos == PosMaster) return "The guild master's position is handed over, not given";
        if (me.Pos == PosSubMaster && (pos == PosSubMaster || t.Pos == PosSubMaster)) return "A sub-master cannot give or take the sub-master position";
        return null;
    }

    public static string? CanApply(bool isJoin, int memberCnt, int waveCond, int bestWave)
    {
        if (!isJoin) return "This guild takes no applications";
        if (memberCnt >= MaxMembers) return "The guild is full";
        if (bestWave < waveCond) return $"This guild takes players from wave {waveCond}";
        return null;
    }

    /// <summary>The length as the nickname rule counts it: text elements.</summary>
    public static int NameLength(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>The name as uniqueness compares it: case ignored.</summary>
    public static string NameKey(string name) => name.ToUpperInvariant();

    /// <summary>
    /// Whether the text holds a character that prints nothing or steers the text: controls, format
    /// characters (zero-width, joiners, direction overrides, tags), line and paragraph separators, and
    /// the fillers that draw as empty space although they count as letters or symbols.
    /// Names are read rune by rune, so a character outside the basic plane is judged as itself.
    /// </summary>
    public static bool Unprintable(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(r) || InvisibleFillers.Contains(r.Value)) return true;
            if (System.Text.Rune.GetUnicodeCategory(r) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
                return true;
            // variation selectors and the combining grapheme joiner change or hide what they follow
            if (r.Value is 0x034F or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF)) return true;
        }
        return false;
    }

    // The Hangul fillers, the braille blank and the Mongolian vowel separator.
    private static readonly HashSet<int> InvisibleFillers = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x180E];

    /// <summary>Why a trimmed name is refused, or none.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0) return "Please enter a guild name";
        int n = NameLength(name);
        if (n < MinNameLength || n > MaxNameLength) return $"A guild name has {MinNameLength} to {MaxNameLength} characters";
        if (Unprintable(name)) return "A guild name cannot hold that character";
        return null;
    }

    public static string? CheckNotice(string notice)
    {
        if (notice.Length == 0) return "Please enter a notice";
        if (NameLength(notice) > MaxNoticeLength) return $"A notice has at most {MaxNoticeLength} characters";
        if (Unprintable(notice)) return "A notice cannot hold that character";
        return null;
    }

    /// <summary>A mark needs its configuration row; an "LV" mark needs the guild's level.</summary>
    public static string? CanUseMark(JsonObject? markRow, int guildLv)
    {
        if (markRow is null) return "No such mark";
        var type = PlayerState.CfgStr(markRow, "type");
        if (type == "FREE") return null;
        if (type == "LV" && guildLv >= PlayerState.CfgInt(markRow, "cond")) return null;
        return "The guild's level is too low for that mark";
    }

    /// <summary>The day of a server time: its start (00:00 UTC) and its windows as server times.</summary>
    public sealed record RaidDayInfo(long Start, IReadOnlyList<(long Start, long End)> Windows)
    {
        /// <summary>The first window holding the time, both ends included.</summary>
        public (long Start, long End)? OpenWindow(long now)
        {
            foreach (var w in Windows) if (w.Start <= now && now <= w.End) return w;
            return null;
        }
    }

    public static RaidDayInfo RaidDay(long now)
    {
        long start = now - (now % 86400 + 86400) % 86400;
        return new RaidDayInfo(start, WindowsOfDay.Select(w => (start + w.Start, start + w.End)).ToArray());
    }

    /// <summary>
    /// The boss after a hit of <paramref name="fraction"/> (0..1) of its current hit points: the hit points left
    /// in percent fall by that share; at 0 the boss goes up a level with full hit points. Returns the share of
    /// the boss's full hit points that was dealt, in percent.
    /// </summary>
    public static (int Lv, double Hp, double Share) HitBoss(int lv, double hp, double fraction)
    {
        fraction = Math.Clamp(fraction, 0, 1);
        double left = hp * (1 - fraction);
        double share = hp - left;
        if (left <= 1e-9) return (lv + 1, 100.0, share);
        return (lv, left, share);
    }

    /// <summary>Length of a guild raid fight in seconds of game time.</summary>
    public const double RaidSeconds = 30;

    /// <summary>How many times the next boss wave's boss a team is taken to deal at most in a raid fight.</summary>
    public const double RaidDamageMargin = 2;

    /// <summary>
    /// The most one close may take from the guild raid boss, in percent of its full hit points, for a
    /// player whose best wave is <paramref name="bestWave"/> and a boss of level <paramref name="bossLv"/>.
    /// How it is worked out: a team that has reached wave W has not yet shown that it beats the boss of
    /// the next boss wave B (W rounded up past it to a multiple of ten) within a boss wave's time, which
    /// is at least 30 s, the raid's own length. Its damage in one raid fight is taken to be at most
    /// <see cref="RaidDamageMargin"/> times that boss's hit points. The raid boss of level L has the hit
    /// points of a monster of wave 1590 + 30 L (the raid's balance 1), and both bosses carry the same
    /// tenfold boss factor, so the cap is 100 x margin x hp(B) / hp(1590 + 30 L) with the wave hit-point
    /// growth of the monster formulas (below). A stronger team than its best wave shows still takes up to
    /// the margin; a forged report of a weak team takes next to nothing.
    /// </summary>
    public static double RaidDamageCap(int bestWave, int bossLv)
    {
        int nextBoss = (Math.Max(bestWave, 0) / 10 + 1) * 10;
        long raidWave = 1590L + 30L * Math.Max(bossLv, 1);
        double ratio = Math.Exp(LogWaveHp(nextBoss, normal: true) - LogWaveHp(raidWave, normal: false));
        return Math.Min(100 * RaidDamageMargin * ratio, double.MaxValue);
    }

    /// <summary>
    /// The natural logarithm of a monster's hit points at a wave, without the small constant the exact
    /// formula subtracts: 42 (floor(w / 10) + 1) w x 1.61^floor(min(w, 1800) / 30), then past wave 1800
    /// x 1.2 per 30 waves; in the endless family past wave 6000 that growth stops at 140 steps and
    /// 1.13 per 30 waves follows. In logarithms, so no wave overflows.
    /// </summary>
    internal static double LogWaveHp(long w, bool normal)
    {
        double h = Math.Log(42) + Math.Log(w / 10 + 1) + Math.Log(w) + Math.Min(w, 1800) / 30 * Math.Log(1.61);
        if (w >= 1801 && (!normal || w <= 6000)) h += Math.Max(w - 1800, 1) / 30 * Math.Log(1.2);
        else if (normal && w >= 6001) h += 140 * Math.Log(1.2) + Math.Max(w - 6000, 1) / 30 * Math.Log(1.13);
        return h;
    }

    /// <summary>Experience added to a guild, levelling at each level's total.</summary>
    public static (int Lv, int Exp) AddExp(int lv, int exp, int add)
    {
        long e = (long)exp + Math.Max(0, add);
        while (lv < 1000)
        {
            int total = FormulaController.GetGuildTotalExp(lv);
            if (total <= 0 || e < total) break;
            e -= total;
            lv++;
        }
        return (lv, (int)Math.Min(e, int.MaxValue));
    }
}
