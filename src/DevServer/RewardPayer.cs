using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using static DevServer.PlayerState;

namespace DevServer;

/// <summary>
/// Pays one reward row (a mail or an attendance day) exactly as the client's reward text describes it,
/// with the player's stored waves. Gold is only marked as taken: the device holds the gold. Every other
/// kind is paid into the player's record and answered with one kind of reply field.
/// </summary>
public static class RewardPayer
{
    /// <summary>Items of a box never start below this wave's enchant level.</summary>
    public const int MinBoxWave = 137;

    /// <summary>The amount a reward row pays, following the reward text's rules; 0 where the text names none.</summary>
    public static int Amount(JsonObject row, int input, int bestWave)
    {
        var type = CfgStr(row, "rwd_type");
        var mode = CfgStr(row, "rwd_val");
        float multi = CfgFloat(row, "rwd_multi");
        int no = CfgInt(row, "no");
        switch (type)
        {
            case "DIA":
                return mode == "INPUT_VALUE" ? input : mode == "MULTI_VALUE" ? FloorToInt(multi) : 0;
            case "ENCHANT":
                if (mode == "INPUT_VALUE") return input;
                if (mode != "BEST_WAVE") return 0;
                return RewardRules.BestWaveEnchant(no, bestWave, multi);
            case "REBIRTH":
                if (mode == "INPUT_VALUE") return input;
                return mode == "BEST_WAVE" ? RewardRules.BestWaveRebirth(bestWave, multi) : 0;
            case "TRANS":
            case "TOKEN":
                return mode == "INPUT_VALUE" ? input : 0;
            case "RAND_ITEM_BOX":
                return Math.Max(1, FloorToInt(multi));
            case "RAND_COSTUME_BOX":
                // the text names no count: a mail of several boxes (a five-costume product) pays each
                return Math.Max(1, FloorToInt(multi)) * Math.Max(1, input);
            case "RAND_RUNE_BOX":
                return CfgStr(row, "rwd_val_2") == "INPUT_VALUE" ? input : Math.Max(1, FloorToInt(multi));
            default:
                return 0;
        }
    }

    /// <summary>Kinds this payer can pay; any other kind is refused before the mail or day is marked taken.</summary>
    public static bool CanPay(JsonObject row) => CfgStr(row, "rwd_type") is
        "GOLD" or "DIA" or "ENCHANT" or "REBIRTH" or "TRANS" or "TOKEN" or "RAND_ITEM_BOX" or "RAND_RUNE_BOX" or "RAND_COSTUME_BOX";

    /// <summary>Pays the row into the player's record and writes the one kind of reply field into <paramref name="res"/>.</summary>
    public static void Pay(CommandContext ctx, JsonObject row, int input, JsonObject res)
    {
        int best = UserInt(ctx, "best_wave");
        int amount = Amount(row, input, best);
        switch (CfgStr(row, "rwd_type"))
        {
            case "GOLD":
                break;
            case "DIA":
                AddUserInt(ctx, "dia", amount);
                res["addDia"] = amount;
                break;
            case "ENCHANT":
                res["enchant_point"] = AddUserInt(ctx, "enchant_point", amount);
                res["addEPoint"] = amount;
                break;
            case "REBIRTH":
                res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", amount);
                res["addRPoint"] = amount;
                break;
            case "TRANS":
                res["trans_point"] = AddUserInt(ctx, "trans_point", amount);
                res["addTPoint"] = amount;
                break;
            case "TOKEN":
            {
                var key = ItemData.TokenKey(ParseInt(CfgStr(row, "rwd_grade")), ParseInt(CfgStr(row, "rwd_val_2"))) ?? "human_1";
                ItemData.AddToken(ctx, key, amount);
                res["iTokens"] = ItemData.TokensJson(ctx);
                res["addITokens"] = new JsonObject { [key] = amount };
                break;
            }
            case "RAND_ITEM_BOX":
            {
                var items = RollItems(ctx, row, amount, best);
                AccountCommands.CountQuest(ctx, QuestRules.ItemsObtained, items.Count);
                res["items"] = items;
                break;
            }
            case "RAND_RUNE_BOX":
                res["runes"] = RollRunes(ctx, amount);
                break;
            case "RAND_COSTUME_BOX":
            {
                var costumes = RollCostumes(ctx, amount);
                AccountCommands.CountQuest(ctx, QuestRules.ItemsObtained, costumes.Count);
                res["costumes"] = costumes;
                break;
            }
        }
    }

    /// <summary>
    /// Items of the row's family (rwd_grade) up to its sub-grade (rwd_val). A box the shop sells with texts
    /// of grades and levels gives grades from 3 (in the drop's proportions) enchanted for the waves its
    /// texts are worked out for; any other box gives grades from 1, enchanted for the best wave.
    /// </summary>
    private static JsonArray RollItems(CommandContext ctx, JsonObject row, int count, int best)
    {
        int gradeM = Math.Clamp(ParseInt(CfgStr(row, "rwd_grade")), 1, 3);
        int maxS = Math.Clamp(ParseInt(CfgStr(row, "rwd_val")), 1, 5);
        var shopWaves = ShopBoxWaves(ctx, CfgInt(row, "no"), best);
        var rng = ItemRules.NextRandom(ctx);
        var rows = ctx.Content.RowsOf("CFG_ITEM").OfType<JsonObject>()
            .Where(r => ItemData.RowInt(r, "is_costume") == 0 && ItemData.RowInt(r, "grade_m") == gradeM)
            .OrderBy(r => ItemData.RowInt(r, "no")).ToList();
        if (rows.Count == 0)
            rows = ctx.Content.RowsOf("CFG_ITEM").OfType<JsonObject>().Where(r => ItemData.RowInt(r, "is_costume") == 0)
                .OrderBy(r => ItemData.RowInt(r, "no")).ToList();
        var items = new JsonArray();
        // a shop box's grades: from the lowest it gives up to the highest it may
        var shopGrades = shopWaves is null ? null
            : ItemRules.GradeWeights[(ShopBoxRules.LowestGrade - 1)..Math.Max(maxS, ShopBoxRules.LowestGrade)];
        for (int i = 0; i < count && rows.Count > 0; i++)
        {
            var item = rows[rng.Next(rows.Count)];
            int gradeS;
            int wave;
            if (shopWaves is { } waves && shopGrades is not null)
            {
                gradeS = ShopBoxRules.LowestGrade + ItemRules.Weighted(rng, shopGrades);
                wave = ShopBoxRules.LevelWave(gradeS, waves);
            }
            else
            {
                gradeS = 1 + rng.Next(maxS);
                wave = Math.Max(best, MinBoxWave);
            }
            var (enchant, awaken) = ItemRules.DropLevels(wave, gradeS);
            var subs = new int[3];
            for (int s = 0; s < FormulaController.GetItemSubOptCnt(gradeS); s++) subs[s] = ItemRules.RollSubOption(rng, ctx.Content, 0);
            var iType = item["i_type"]?.ToString() ?? "";
            long rNo = ItemData.InsertItem(ctx, ItemData.RowInt(item, "no"), false, gradeS, awaken, enchant,
                ItemRules.BaseOption(ctx.Content, iType), subs, iType == "W" ? ItemRules.DroppedWeaponReplaces : 0);
            items.Add(ItemData.ItemJson(ctx, rNo));
        }
        return items;
    }

    /// <summary>The waves of the texts of the shop box that gives reward row <paramref name="rwdNo"/>, none when no such box does.</summary>
    private static (int A, int B)? ShopBoxWaves(CommandContext ctx, int rwdNo, int best)
    {
        foreach (var prod in ctx.Content.RowsOf("CFG_SHOP_PROD").OfType<JsonObject>())
            if (ItemData.RowInt(prod, "rwd_no") == rwdNo && ShopBoxRules.WaveArgs(ItemData.RowInt(prod, "no"), best) is { } waves)
                return waves;
        return null;
    }

    private static JsonArray RollCostumes(CommandContext ctx, int count)
    {
        var costumes = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            var row = ItemRules.RollCostume(ItemRules.NextRandom(ctx), ctx.Content);
            if (row is null) break;
            var iType = row["i_type"]?.ToString() ?? "";
            long rNo = ItemData.InsertItem(ctx, ItemData.RowInt(row, "no"), true, 1, 0, 0, ItemRules.BaseOption(ctx.Content, iType), new int[3], 0);
            costumes.Add(ItemData.ItemJson(ctx, rNo));
        }
        return costumes;
    }

    /// <summary>Experience a rune already owned gains from a box, in place of a second record of the same rune.</summary>
    public const int DuplicateRuneExp = 10;

    /// <summary>Runes of the configured kinds: a new rune is recorded; one already owned gains experience.</summary>
    private static JsonArray RollRunes(CommandContext ctx, int count)
    {
        var kinds = ctx.Content.RowsOf("CFG_RUNE").OfType<JsonObject>().Select(r => ItemData.RowInt(r, "no")).Where(n => n > 0).OrderBy(n => n).ToList();
        var rng = ItemRules.NextRandom(ctx);
        var touched = new List<int>();
        for (int i = 0; i < count && kinds.Count > 0; i++)
        {
            int ruNo = kinds[rng.Next(kinds.Count)];
            var owned = Row(ctx, "SELECT r_no FROM runes WHERE user_no=$u AND ru_no=$n", ("$u", ctx.UserNo), ("$n", ruNo));
            if (owned is null) ctx.Exec("INSERT INTO runes(user_no, ru_no) VALUES($u, $n)", ("$u", ctx.UserNo), ("$n", ruNo));
            else ctx.Exec("UPDATE runes SET enchant_exp=enchant_exp+$x WHERE user_no=$u AND ru_no=$n",
                ("$x", DuplicateRuneExp), ("$u", ctx.UserNo), ("$n", ruNo));
            if (!touched.Contains(ruNo)) touched.Add(ruNo);
        }
        var runes = new JsonArray();
        foreach (var ruNo in touched)
            if (Row(ctx, "SELECT r_no, ru_no, r_hero_no, enchant, enchant_exp, slot_no FROM runes WHERE user_no=$u AND ru_no=$n",
                    ("$u", ctx.UserNo), ("$n", ruNo)) is { } rune)
                runes.Add(rune);
        return runes;
    }

    private static int ParseInt(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static float CfgFloat(JsonObject row, string key) =>
        float.TryParse(row[key]?.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    private static int FloorToInt(float f)
    {
        var d = MathF.Floor(f);
        return d >= 2147483648f ? int.MaxValue : d < -2147483648f ? int.MinValue : (int)d;
    }
}
