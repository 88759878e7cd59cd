using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Net;

namespace DevServer;

/// <summary>An owned item or costume row of the database with its configuration row.</summary>
public sealed class OwnedItem
{
    public long RNo;
    public int INo;
    public bool IsCostume;
    public long RHeroNo;
    public int GradeS;
    public int Awaken;
    public int AwakenExp;
    public int Enchant;
    public int BaseOptNo;
    public int[] SubOptNo = new int[3];
    public int IsLock;
    public int RepCnt;
    public JsonObject Cfg = new();

    public int GradeM => ItemData.RowInt(Cfg, "grade_m");
    public string IType => Cfg["i_type"] is JsonValue v ? v.ToString() : "";
    public int EquipHeroNo => ItemData.RowInt(Cfg, "e_h_no");
}

/// <summary>Reading and writing the player's items, runes, tokens and currencies; every statement is parameterised.</summary>
public static class ItemData
{
    /// <summary>The columns of an owned-item object, as the user data sends them.</summary>
    public const string ItemColumns = "user_no, r_no, i_no, r_hero_no, grade_s, awaken, awaken_exp, enchant, base_opt_no, " +
                                      "sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt, is_show_cos";

    /// <summary>The user columns the item commands read and write; nothing else is ever put into a statement.</summary>
    private static readonly HashSet<string> UserColumns = new(StringComparer.Ordinal)
    {
        "dia", "enchant_point", "dragon_point", "inven_slot", "cur_wave", "best_wave",
    };

    public static int RowInt(JsonObject row, string key) => PlayerState.CfgInt(row, key);

    public static JsonObject? ItemRow(ContentCatalog content, int iNo) => PlayerState.CfgRow(content, "CFG_ITEM", iNo);

    public static JsonObject? RuneRow(ContentCatalog content, int ruNo) => PlayerState.CfgRow(content, "CFG_RUNE", ruNo);

    public static int GetUser(CommandContext ctx, string column)
    {
        if (!UserColumns.Contains(column)) throw new ArgumentException("not a user column: " + column);
        return (int)ctx.Scalar($"SELECT {column} FROM users WHERE user_no=$u", ("$u", ctx.UserNo));
    }

    public static void SetUser(CommandContext ctx, string column, long value)
    {
        if (!UserColumns.Contains(column)) throw new ArgumentException("not a user column: " + column);
        ctx.Exec($"UPDATE users SET {column}=$v WHERE user_no=$u", ("$v", value), ("$u", ctx.UserNo));
    }

    /// <summary>The player's own row of the item commands' state, created on first use.</summary>
    public static void EnsureState(CommandContext ctx) =>
        ctx.Exec("INSERT INTO item_state(user_no, goal_wave) VALUES($u, $g) ON CONFLICT(user_no) DO NOTHING",
            ("$u", ctx.UserNo), ("$g", ItemRules.FirstGoalWave));

    // ---- items ----

    /// <summary>The player's item or costume of that record number, or none.</summary>
    public static OwnedItem? LoadItem(CommandContext ctx, long rNo)
    {
        using var cmd = ctx.Command("""
            SELECT r_no, i_no, is_costume, r_hero_no, grade_s, awaken, awaken_exp, enchant, base_opt_no,
                   sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt
            FROM items WHERE user_no=$u AND r_no=$r
            """, ("$u", ctx.UserNo), ("$r", rNo));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var item = new OwnedItem
        {
            RNo = r.GetInt64(0), INo = r.GetInt32(1), IsCostume = r.GetInt32(2) == 1, RHeroNo = r.GetInt64(3),
            GradeS = r.GetInt32(4), Awaken = r.GetInt32(5), AwakenExp = r.GetInt32(6), Enchant = r.GetInt32(7),
            BaseOptNo = r.GetInt32(8), SubOptNo = [r.GetInt32(9), r.GetInt32(10), r.GetInt32(11)],
            IsLock = r.GetInt32(12), RepCnt = r.GetInt32(13),
        };
        item.Cfg = ItemRow(ctx.Content, item.INo) ?? new JsonObject();
        return item;
    }

    public static void SaveItem(CommandContext ctx, OwnedItem i) =>
        ctx.Exec("""
            UPDATE items SET i_no=$ino, r_hero_no=$h, grade_s=$gs, awaken=$aw, awaken_exp=$ae, enchant=$en,
                   sub_opt_no_1=$s1, sub_opt_no_2=$s2, sub_opt_no_3=$s3, is_lock=$lk, rep_cnt=$rc
            WHERE user_no=$u AND r_no=$r
            """,
            ("$ino", i.INo), ("$h", i.RHeroNo), ("$gs", i.GradeS), ("$aw", i.Awaken), ("$ae", i.AwakenExp), ("$en", i.Enchant),
            ("$s1", i.SubOptNo[0]), ("$s2", i.SubOptNo[1]), ("$s3", i.SubOptNo[2]), ("$lk", i.IsLock), ("$rc", i.RepCnt),
            ("$u", ctx.UserNo), ("$r", i.RNo));

    /// <summary>Files a new item or costume and returns its record number.</summary>
    public static long InsertItem(CommandContext ctx, int iNo, bool isCostume, int gradeS, int awaken, int enchant,
        int baseOptNo, int[] subOptNo, int repCnt)
    {
        ctx.Exec("""
            INSERT INTO items(user_no, i_no, is_costume, r_hero_no, grade_s, awaken, awaken_exp, enchant, base_opt_no,
                              sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt, is_show_cos)
            VALUES($u, $i, $c, 0, $gs, $aw, 0, $en, $bo, $s1, $s2, $s3, 0, $rc, 1)
            """,
            ("$u", ctx.UserNo), ("$i", iNo), ("$c", isCostume ? 1 : 0), ("$gs", gradeS), ("$aw", awaken), ("$en", enchant),
            ("$bo", baseOptNo), ("$s1", subOptNo[0]), ("$s2", subOptNo[1]), ("$s3", subOptNo[2]), ("$rc", repCnt));
        return ctx.Scalar("SELECT last_insert_rowid()");
    }

    /// <summary>The owned-item object of a record, in the form the user data sends.</summary>
    public static JsonObject ItemJson(CommandContext ctx, long rNo)
    {
        using var cmd = ctx.Command($"SELECT {ItemColumns} FROM items WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", rNo));
        using var r = cmd.ExecuteReader();
        var o = new JsonObject();
        if (!r.Read()) return o;
        for (int i = 0; i < r.FieldCount; i++) o[r.GetName(i)] = r.GetInt64(i);
        return o;
    }

    public static int CountEquipment(CommandContext ctx) =>
        (int)ctx.Scalar("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=0", ("$u", ctx.UserNo));

    // ---- heroes ----

    /// <summary>The hero number of the player's hero with that record number, or none.</summary>
    public static int? HeroNo(CommandContext ctx, long hRNo)
    {
        using var cmd = ctx.Command("SELECT hero_no FROM heroes WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", hRNo));
        return cmd.ExecuteScalar() is long no ? (int)no : null;
    }

    // ---- tokens ----

    public static Dictionary<string, int> Tokens(CommandContext ctx)
    {
        var map = ItemToken.Keys.ToDictionary(k => k, _ => 0, StringComparer.Ordinal);
        using var cmd = ctx.Command("SELECT key, cnt FROM item_tokens WHERE user_no=$u", ("$u", ctx.UserNo));
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (map.ContainsKey(r.GetString(0))) map[r.GetString(0)] = r.GetInt32(1);
        return map;
    }

    public static void AddToken(CommandContext ctx, string key, int delta)
    {
        if (!ItemToken.Keys.Contains(key)) throw new ArgumentException("not a token key: " + key);
        ctx.Exec("""
            INSERT INTO item_tokens(user_no, key, cnt) VALUES($u, $k, $d)
            ON CONFLICT(user_no, key) DO UPDATE SET cnt=cnt+excluded.cnt
            """, ("$u", ctx.UserNo), ("$k", key), ("$d", delta));
    }

    /// <summary>Every token count, as the replies carry them.</summary>
    public static JsonObject TokensJson(CommandContext ctx)
    {
        var o = new JsonObject();
        foreach (var (k, v) in Tokens(ctx)) o[k] = v;
        return o;
    }

    /// <summary>The token key of an item family and sub-grade, or none when that pair has no tokens.</summary>
    public static string? TokenKey(int gradeM, int gradeS)
    {
        var key = ItemToken.KeyOf(gradeM, gradeS);
        return ItemToken.Keys.Contains(key) ? key : null;
    }

    // ---- mail ----

    /// <summary>Puts a reward into the player's mailbox (the one the mail list and "gp" read).</summary>
    public static void SendMail(CommandContext ctx, int rwdNo, long rwdCnt, string msg = "") =>
        AccountCommands.SendPost(ctx, rwdNo, rwdCnt, msg);

    // ---- lists ----

    /// <summary>A "|"-joined list of record numbers; the empty text is the empty list; repeats are refused.</summary>
    public static List<long> ParseList(RequestFields fields, string key)
    {
        var text = fields.Get(key);
        var list = new List<long>();
        if (text.Length == 0) return list;
        foreach (var part in text.Split('|'))
        {
            if (!FieldText.TryLong(part, out var v) || v < 1)
                throw new FieldException($"field \"{key}\" is not a list of record numbers");
            if (list.Contains(v)) throw new FieldException($"field \"{key}\" names record {v} twice");
            list.Add(v);
        }
        return list;
    }
}
