using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Net;

namespace DevServer;

/// <summary>
/// Reading and writing one player's rows for the hero, mode, rank, guild and account commands. Column
/// names only ever come from the constants in this program, never from a request.
/// </summary>
public static class PlayerState
{
    /// <summary>A refusal the player caused (not enough points, not allowed, already done): shown, nothing changes.</summary>
    public const int Refused = 5;

    public static JsonObject Refuse(string message) => Res.Refuse(Refused, message);

    private static readonly HashSet<string> UserColumns = new(StringComparer.Ordinal)
    {
        "dia", "cur_wave", "best_wave", "trans_point", "rebirth_point", "enchant_point", "dragon_point", "guild_point",
        "attend_day", "attend_date", "is_push", "is_push_n", "max_passive_cnt", "god_icon", "god_awaken", "pat_enchant",
    };

    private static string Column(string name) =>
        UserColumns.Contains(name) ? name : throw new ArgumentException("not a player column: " + name);

    public static int UserInt(CommandContext ctx, string column) =>
        (int)ctx.Scalar($"SELECT {Column(column)} FROM users WHERE user_no=$u", ("$u", ctx.UserNo));

    public static void SetUserInt(CommandContext ctx, string column, long value) =>
        ctx.Exec($"UPDATE users SET {Column(column)}=$v WHERE user_no=$u", ("$v", value), ("$u", ctx.UserNo));

    /// <summary>Adds to a balance and returns the new total, kept within the int range of the client.</summary>
    public static int AddUserInt(CommandContext ctx, string column, long delta)
    {
        long v = Math.Clamp(UserInt(ctx, column) + delta, 0, int.MaxValue);
        SetUserInt(ctx, column, v);
        return (int)v;
    }

    public static bool UserExists(CommandContext ctx, int userNo) =>
        ctx.Scalar("SELECT COUNT(*) FROM users WHERE user_no=$u", ("$u", userNo)) > 0;

    public static string Nick(CommandContext ctx, int userNo)
    {
        using var cmd = ctx.Command("SELECT nick FROM users WHERE user_no=$u", ("$u", userNo));
        return cmd.ExecuteScalar() as string ?? "";
    }

    /// <summary>Each result row as a JSON object of column name to value.</summary>
    public static JsonArray Rows(CommandContext ctx, string sql, params (string, object?)[] args)
    {
        var list = new JsonArray();
        using var cmd = ctx.Command(sql, args);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var o = new JsonObject();
            for (int i = 0; i < r.FieldCount; i++)
                o[r.GetName(i)] = r.IsDBNull(i) ? null : r.GetValue(i) switch
                {
                    long l => JsonValue.Create(l),
                    string s => JsonValue.Create(s),
                    double d => JsonValue.Create(d),
                    var other => JsonValue.Create(Convert.ToString(other, CultureInfo.InvariantCulture)),
                };
            list.Add(o);
        }
        return list;
    }

    public static JsonObject? Row(CommandContext ctx, string sql, params (string, object?)[] args)
    {
        var rows = Rows(ctx, sql, args);
        if (rows.Count == 0) return null;
        // Taken out of its list, the row is free to be placed in a reply without a copy.
        var row = (JsonObject)rows[0]!;
        rows.RemoveAt(0);
        return row;
    }

    // ---- owned things in the forms the client's record readers take ----

    public const string ItemColumns = "user_no, r_no, i_no, r_hero_no, grade_s, awaken, awaken_exp, enchant, base_opt_no, " +
                                      "sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt, is_show_cos";

    public static JsonObject HeroRow(CommandContext ctx, long heroRNo) =>
        Row(ctx, "SELECT r_no, hero_no, lv, awaken, trans, reset_cnt FROM heroes WHERE r_no=$r", ("$r", heroRNo))!;

    public static JsonObject SkillRow(CommandContext ctx, long skillRNo) =>
        Row(ctx, "SELECT r_no, s_no, r_hero_no, lv FROM skills WHERE r_no=$r", ("$r", skillRNo))!;

    /// <summary>Everything a player shows to others: heroes, worn items and costumes, runes and hero skills.</summary>
    public static void FillOwned(CommandContext ctx, int userNo, JsonObject into)
    {
        var u = ("$u", (object?)userNo);
        into["heroes"] = Rows(ctx, "SELECT r_no, hero_no, lv, awaken, trans, reset_cnt FROM heroes WHERE user_no=$u ORDER BY r_no", u);
        into["items"] = Rows(ctx, $"SELECT {ItemColumns} FROM items WHERE user_no=$u AND is_costume=0 AND r_hero_no>0 ORDER BY r_no", u);
        into["heroSkills"] = Rows(ctx, "SELECT r_no, s_no, r_hero_no, lv FROM skills WHERE user_no=$u AND r_hero_no>0 ORDER BY r_no", u);
        into["runes"] = Rows(ctx, "SELECT r_no, ru_no, r_hero_no, enchant, enchant_exp, slot_no FROM runes WHERE user_no=$u AND r_hero_no>0 ORDER BY r_no", u);
        into["costumes"] = Rows(ctx, $"SELECT {ItemColumns} FROM items WHERE user_no=$u AND is_costume=1 AND r_hero_no>0 ORDER BY r_no", u);
    }

    /// <summary>The "user" object of a player: number, nickname, portrait, waves.</summary>
    public static JsonObject UserObject(CommandContext ctx, int userNo) =>
        Row(ctx, "SELECT user_no, nick, god_icon, god_awaken, cur_wave, best_wave FROM users WHERE user_no=$u", ("$u", userNo))
        ?? new JsonObject { ["user_no"] = userNo };

    // ---- configuration rows ----

    /// <summary>The configuration row of a table whose key column equals the number, or none.</summary>
    public static JsonObject? CfgRow(CommandContext ctx, string table, int no, string keyColumn = "no") =>
        CfgRow(ctx.Content, table, no, keyColumn);

    /// <summary>The first row of a table whose key column holds the number, or none.</summary>
    public static JsonObject? CfgRow(ContentCatalog content, string table, int no, string keyColumn = "no")
    {
        foreach (var row in content.RowsOf(table).OfType<JsonObject>())
            if (NetReply.TryReadInt(row[keyColumn], out var n) && n == no) return row;
        return null;
    }

    /// <summary>A whole-number cell of a row; the fallback when it is missing or not a whole number that fits.</summary>
    public static int CfgInt(JsonObject row, string key, int fallback = 0) =>
        NetReply.TryReadInt(row[key], out var v) ? v : fallback;

    public static long CfgLong(JsonObject row, string key, long fallback = 0) =>
        NetReply.TryReadLong(row[key], out var v) ? v : fallback;

    public static string CfgStr(JsonObject row, string key) =>
        row[key] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : "";

    /// <summary>A god or hero skill as the formulas take it, from its row and level.</summary>
    public static Skill SkillOf(JsonObject? row, int sNo, int lv) => new()
    {
        lv = lv,
        cfgSkill = row is null ? new CfgSkill { no = sNo } : new CfgSkill
        {
            no = sNo, sType = CfgStr(row, "s_type"), unitNo = CfgInt(row, "u_no"), maxLv = CfgInt(row, "max_lv"),
            needVal = CfgInt(row, "need_val"), baseVal = CfgInt(row, "base_val"), addVal = CfgInt(row, "add_val"),
        },
    };

    /// <summary>The player's god with its learned skills, for the formulas that read god passives.</summary>
    public static God GodOf(CommandContext ctx)
    {
        var god = new God { awaken = UserInt(ctx, "god_awaken"), maxPassiveCnt = UserInt(ctx, "max_passive_cnt") };
        god.InitData();
        foreach (var s in Rows(ctx, "SELECT s_no, lv FROM skills WHERE user_no=$u AND r_hero_no=0 ORDER BY r_no", ("$u", ctx.UserNo)).OfType<JsonObject>())
        {
            int sNo = CfgInt(s, "s_no");
            god.AddSkill(SkillOf(CfgRow(ctx, "CFG_SKILL", sNo), sNo, CfgInt(s, "lv")));
        }
        return god;
    }

    // ---- calendar ----

    /// <summary>Length of a rank season.</summary>
    public const long SeasonSeconds = 7 * 24 * 3600;

    /// <summary>The week since 1970 of a server time (weeks start on Thursday 00:00 UTC, as 1970-01-01 did).</summary>
    public static long SeasonWeek(long now) => (long)Math.Floor(now / (double)SeasonSeconds);

    /// <summary>The season of a server time, counted from the store's first season (1); never below 1.</summary>
    public static int Season(long now, long firstSeasonWeek) => (int)Math.Max(1, SeasonWeek(now) - firstSeasonWeek + 1);

    public static int Season(CommandContext ctx) => Season(ctx.Now, ctx.FirstSeasonWeek);

    public static JsonObject SeasonInfo(CommandContext ctx)
    {
        int season = Season(ctx);
        long start = (ctx.FirstSeasonWeek + season - 1) * SeasonSeconds;
        return new JsonObject { ["season"] = season, ["start_date"] = start, ["end_date"] = start + SeasonSeconds };
    }

    /// <summary>The offset of a region's calendar from UTC: Korea's nine hours for region 1, none elsewhere.</summary>
    public static long RegionOffsetSeconds(int region) => region == 1 ? 9 * 3600 : 0;

    /// <summary>The weekday in the region's calendar, 0 Sunday to 6 Saturday.</summary>
    public static int RegionWeekday(long now, int region) => Weekday(now + RegionOffsetSeconds(region));

    /// <summary>The date (yyyyMMdd) in the region's calendar.</summary>
    public static int RegionDay(long now, int region) => StartupCommands.QuestDay(now + RegionOffsetSeconds(region));

    /// <summary>The weekday of a server time in UTC, 0 Sunday to 6 Saturday.</summary>
    public static int Weekday(long now) => (int)DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.DayOfWeek;
}
