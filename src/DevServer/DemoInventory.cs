/*
 * Fills a player's account from fixed lists in one pass, through the command's open session, so
 * its writes are kept or rolled back with the rest of the request. Fill first overwrites balances
 * and token counts with UPDATEs, which need the player's rows to exist already, then inserts
 * heroes with their skills, items, costumes and runes. Content tables decide which heroes, items
 * and runes are added, and supply the item type from which BaseOption picks the base option. The
 * inserts add to what the player has, so a second call would attempt them all again.
 */
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>
/// A ready-made inventory for a new player, for trying the item screens by hand: items of the three families
/// and five grades, enchanted, awakened, locked and worn, a replaceable weapon, costumes, runes with exp,
/// tokens and points, and two more heroes. Only rows of the shipped sample tables are named; a row the
/// tables lack is skipped.
/// </summary>
public static class DemoInventory
{
    public const int Dia = 500, EnchantPoint = 50_000, RebirthPoint = 1_000, TransPoint = 200, InvenSlot = 50;

    /// <summary>
    /// Sub1 to Sub3 left at 0 are written as 0, not NULL. Worn becomes a link to the hero passed to
    /// Fill.
    /// </summary>
    private sealed record Piece(int INo, int GradeS, int Awaken, int Enchant, int Sub1 = 0, int Sub2 = 0, int Sub3 = 0,
        bool Worn = false, bool Locked = false, int RepCnt = 0);

    /// <summary>
    /// Arguments are positional: the first entry is item 3101 with grade 5, awaken 2, enchant 30
    /// and sub options 11, 21 and 15.
    /// </summary>
    private static readonly Piece[] Pieces =
    [
        new(3101, 5, 2, 30, 11, 21, 15, Worn: true),
        new(3120, 4, 1, 20, 11, 14, RepCnt: 3),
        new(2301, 5, 3, 40, 22, 25, 26, Worn: true),
        new(3201, 3, 0, 6, 12),
        new(2101, 5, 0, 10, 21, 16, 13),
        new(2201, 3, 0, 5, 12, Locked: true),
        new(1301, 3, 1, 12, 24),
        new(1201, 2, 0, 3, 13),
        new(2302, 2, 0, 0, 23),
        new(1102, 2, 0, 1, 11),
        new(1101, 1, 0, 0),
        new(1103, 1, 0, 0),
        new(1202, 1, 0, 2, Worn: true),
    ];

    private static readonly int[] Costumes = [9111, 9112, 9113, 9211, 9121];

    private static readonly (int RuNo, int Enchant, int Exp)[] Runes = [(11, 2, 5), (12, 0, 1), (1, 1, 3)];

    private static readonly (string Key, int Cnt)[] Tokens =
    [
        ("human_1", 20), ("human_2", 15), ("human_3", 10), ("human_4", 6), ("human_5", 3),
        ("dragon_3", 8), ("dragon_4", 5), ("dragon_5", 2), ("god_3", 6), ("god_4", 4), ("god_5", 1),
    ];

    /// <summary>
    /// A missing or unlisted type gives 0, so the item is still inserted.
    /// </summary>
    private static int BaseOption(string iType) => iType switch { "W" => 1, "H" => 2, "A" => 3, "CW" => 4, "CH" => 5, "CA" => 6, _ => 0 };

    /// <summary>
    /// heroRNo is the row id of a hero, not its hero number; the worn pieces are stored against it.
    /// </summary>
    public static void Fill(CommandContext ctx, int userNo, long heroRNo)
    {
        ctx.Exec("UPDATE users SET dia=$d, enchant_point=$e, rebirth_point=$r, trans_point=$t, inven_slot=$s WHERE user_no=$u",
            ("$d", Dia), ("$e", EnchantPoint), ("$r", RebirthPoint), ("$t", TransPoint), ("$s", InvenSlot), ("$u", userNo));
        // Sets the count rather than adding to it; a key with no row for this player changes
        // nothing.
        foreach (var (key, cnt) in Tokens)
            ctx.Exec("UPDATE item_tokens SET cnt=$c WHERE user_no=$u AND key=$k", ("$c", cnt), ("$u", userNo), ("$k", key));

        var skills = ctx.Content.RowsOf("CFG_SKILL").OfType<JsonObject>().ToList();
        int first = StarterKit.FirstHeroNo(ctx.Content);
        // Tries the two numbers after the first hero's: if that is 1, heroes 2 and 3.
        foreach (var heroNo in new[] { first + 1, first + 2 })
        {
            // All is also true for an empty table, so without hero rows no hero is added.
            if (ctx.Content.RowsOf("CFG_HERO").OfType<JsonObject>().All(r => ItemData.RowInt(r, "no") != heroNo)) continue;
            ctx.Exec("INSERT INTO heroes(user_no, hero_no, lv, awaken, reset_cnt) VALUES($u, $h, $lv, $aw, $rc)",
                ("$u", userNo), ("$h", heroNo), ("$lv", StarterKit.HeroLevel), ("$aw", StarterKit.HeroAwaken), ("$rc", StarterKit.HeroResets));
            // Must be read before the skill inserts below, which would replace the last row id.
            var rNo = ctx.Scalar("SELECT last_insert_rowid()");
            foreach (var sNo in StarterKit.SkillNos(skills, "H", heroNo).Take(StarterKit.HeroSkillsPerHero))
                ctx.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, $h, $lv)",
                    ("$u", userNo), ("$s", sNo), ("$h", rNo), ("$lv", StarterKit.SkillLevel));
        }

        foreach (var p in Pieces)
        {
            if (ItemData.ItemRow(ctx.Content, p.INo) is not { } row) continue;
            ctx.Exec("""
                INSERT INTO items(user_no, i_no, is_costume, r_hero_no, grade_s, awaken, enchant, base_opt_no,
                                  sub_opt_no_1, sub_opt_no_2, sub_opt_no_3, is_lock, rep_cnt)
                VALUES($u, $i, 0, $h, $g, $a, $e, $b, $s1, $s2, $s3, $l, $rc)
                """,
                ("$u", userNo), ("$i", p.INo), ("$h", p.Worn ? heroRNo : 0), ("$g", p.GradeS), ("$a", p.Awaken), ("$e", p.Enchant),
                ("$b", BaseOption(row["i_type"]?.ToString() ?? "")), ("$s1", p.Sub1), ("$s2", p.Sub2), ("$s3", p.Sub3),
                ("$l", p.Locked ? 1 : 0), ("$rc", p.RepCnt));
        }
        foreach (var iNo in Costumes)
        {
            if (ItemData.ItemRow(ctx.Content, iNo) is not { } row) continue;
            // The grade follows from the number and stays within 1 to 5: 9113 % 5 is 3, giving
            // grade 4.
            ctx.Exec("INSERT INTO items(user_no, i_no, is_costume, grade_s, base_opt_no) VALUES($u, $i, 1, $g, $b)",
                ("$u", userNo), ("$i", iNo), ("$g", 1 + iNo % 5), ("$b", BaseOption(row["i_type"]?.ToString() ?? "")));
        }
        foreach (var (ruNo, enchant, exp) in Runes)
        {
            if (ItemData.RuneRow(ctx.Content, ruNo) is null) continue;
            ctx.Exec("INSERT INTO runes(user_no, ru_no, enchant, enchant_exp) VALUES($u, $r, $e, $x)",
                ("$u", userNo), ("$r", ruNo), ("$e", enchant), ("$x", exp));
        }
    }
}
