using System.Text.Json.Nodes;
using Game.Data;
using Game.Net;

namespace DevServer;

/// <summary>
/// What a new player starts with: the server's own rule, kept in this one place. Nothing in it is random,
/// so the same tables always give the same first game. The hero and skills come from the tables: the
/// lowest-numbered hero, its two hero skills ("H" rows whose unit is that hero) and the three god active
/// skills ("GA" rows), all at level 1.
/// </summary>
public static class StarterKit
{
    public const string Gold = "0";
    public const int Dia = 0;
    public const int Wave = 1;
    public const int InvenSlot = 50;
    public const int MaxPassiveCnt = 1;
    public const int GodIcon = 1;
    public const int HeroLevel = 1;
    public const int HeroAwaken = HeroStart.Awaken;
    public const int SkillLevel = 1;
    /// <summary>Resets a new hero has left; each reset uses one.</summary>
    public const int HeroResets = 3;
    public const int HeroSkillsPerHero = 2;
    public const int GodActiveSkills = 3;

    /// <summary>Push switches start as never answered, so the client asks for consent.</summary>
    public const int PushUnanswered = -1;

    /// <summary>The eleven item-token keys, all starting at 0.</summary>
    public static readonly string[] ItemTokenKeys =
        ["human_1", "human_2", "human_3", "human_4", "human_5", "dragon_3", "dragon_4", "dragon_5", "god_3", "god_4", "god_5"];

    /// <summary>Creates the player with a fresh token and everything it owns; returns its user number.</summary>
    public static int CreatePlayer(CommandContext ctx, string token)
    {
        ctx.Exec("""
            INSERT INTO users(token, nick, gold, dia, cur_wave, best_wave, inven_slot, is_push, is_push_n,
                              max_passive_cnt, god_icon, god_awaken, created_at, last_login)
            VALUES($t, '', $gold, $dia, $wave, $wave, $slot, $push, $push, $mpc, $icon, 0, $now, $now)
            """,
            ("$t", token), ("$gold", Gold), ("$dia", Dia), ("$wave", Wave), ("$slot", InvenSlot), ("$push", PushUnanswered),
            ("$mpc", MaxPassiveCnt), ("$icon", GodIcon), ("$now", ctx.Now));
        var userNo = (int)ctx.Scalar("SELECT last_insert_rowid()");

        var heroNo = FirstHeroNo(ctx.Content);
        ctx.Exec("INSERT INTO heroes(user_no, hero_no, lv, awaken, reset_cnt) VALUES($u, $h, $lv, $aw, $rc)",
            ("$u", userNo), ("$h", heroNo), ("$lv", HeroLevel), ("$aw", HeroAwaken), ("$rc", HeroResets));
        var heroRNo = ctx.Scalar("SELECT last_insert_rowid()");

        var skills = ctx.Content.RowsOf("CFG_SKILL").OfType<JsonObject>().ToList();
        foreach (var sNo in SkillNos(skills, "H", heroNo).Take(HeroSkillsPerHero))
            ctx.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, $h, $lv)",
                ("$u", userNo), ("$s", sNo), ("$h", heroRNo), ("$lv", SkillLevel));
        foreach (var sNo in SkillNos(skills, "GA", null).Take(GodActiveSkills))
            ctx.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, 0, $lv)",
                ("$u", userNo), ("$s", sNo), ("$lv", SkillLevel));

        ctx.Exec("INSERT INTO ads(user_no) VALUES($u)", ("$u", userNo));
        foreach (var key in ItemTokenKeys)
            ctx.Exec("INSERT INTO item_tokens(user_no, key, cnt) VALUES($u, $k, 0)", ("$u", userNo), ("$k", key));
        if (ctx.Options.DemoInventory) DemoInventory.Fill(ctx, userNo, heroRNo);
        return userNo;
    }

    /// <summary>The lowest hero number of the hero table, 1 when the table has none.</summary>
    public static int FirstHeroNo(ContentCatalog content)
    {
        int? best = null;
        foreach (var row in content.RowsOf("CFG_HERO").OfType<JsonObject>())
            if (NetReply.TryReadInt(row["no"], out var no) && (best is null || no < best)) best = no;
        return best ?? 1;
    }

    internal static IEnumerable<int> SkillNos(List<JsonObject> rows, string sType, int? unitNo)
    {
        var list = new List<int>();
        foreach (var row in rows)
        {
            if (row["s_type"] is not JsonValue t || t.GetValueKind() != System.Text.Json.JsonValueKind.String
                || t.GetValue<string>() != sType) continue;
            if (!NetReply.TryReadInt(row["no"], out var no)) continue;
            if (unitNo is not null && (!NetReply.TryReadInt(row["u_no"], out var u) || u != unitNo)) continue;
            list.Add(no);
        }
        list.Sort();
        return list;
    }
}
