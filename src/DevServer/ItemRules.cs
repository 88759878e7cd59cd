using System.Text.Json.Nodes;
using Game.Data;

namespace DevServer;

/// <summary>
/// The server's own rules for what a cleared wave drops and for every other random outcome of the item
/// commands (new sub-options, combined costumes), kept in this one place. Every roll comes from a
/// generator seeded by the player and a per-player roll counter, so the same history always gives the
/// same outcomes.
/// </summary>
public static class ItemRules
{
    /// <summary>The highest awaken level an item is taken to reach: a dismantle rule's awaken limit lies from 0 to this.</summary>
    public const int MaxAwaken = Game.Rules.Commands.CommandBounds.DismantleRuleAwakenMax;

    /// <summary>Chance in percent that a cleared normal or repeat wave drops an item; boss waves always do.</summary>
    public const int ItemDropChance = 30;

    /// <summary>Chance in percent that a dropped equipment item is of the dragon family, before the heroes' bonus.</summary>
    public const int DragonBaseChance = 5;

    /// <summary>Largest dragon drop bonus in percent the server accepts from the heroes' set options.</summary>
    public const int MaxDragonDropBonus = 50;

    /// <summary>Weights of sub-grades 1 to 5 for a dropped item.</summary>
    public static readonly int[] GradeWeights = [50, 30, 15, 4, 1];

    /// <summary>Chance in percent that a cleared wave also drops item tokens.</summary>
    public const int TokenDropChance = 10;

    /// <summary>Weapon replaces a dropped weapon comes with.</summary>
    public const int DroppedWeaponReplaces = 1;

    /// <summary>Largest factor of the bonus wave the server accepts.</summary>
    public const float MaxBonusWaveFactor = 10f;

    /// <summary>How many waves the reported current wave may run ahead of what the server last knew.</summary>
    public const int MaxWaveStep = 5;

    /// <summary>Costumes that go into one combination.</summary>
    public const int CostumesPerCombine = 3;

    /// <summary>Diamonds charged for one sub-option change (the item screen asks the same).</summary>
    public static int OptionChangeDia(int gradeM) => ItemPrices.OptionChangeDia(gradeM);

    /// <summary>Tokens of one grade given for each token of the next grade in an exchange: two, as the exchange dialog shows.</summary>
    public const int TokensPerExchange = 2;

    /// <summary>Slots added or given back by one change, and the most an inventory can hold.</summary>
    public const int InvenStep = ItemPrices.InvenStep;
    public const int MaxInvenSlot = ItemPrices.MaxInvenSlot;

    /// <summary>Diamonds of the goal wave, and how many waves further the next goal lies.</summary>
    public const int GoalDia = 50;
    public const int GoalStep = 10;
    public const int FirstGoalWave = 10;

    /// <summary>A taken boost runs its minutes and then cools down this long.</summary>
    public const int BoostCoolDownSeconds = BoostRules.CoolDownSeconds;

    /// <summary>Seconds before the free diamonds can be taken again.</summary>
    public const int FreeDiaCoolDownSeconds = 10800;

    /// <summary>The shop product whose reward the free diamonds are.</summary>
    public const int FreeDiaProductNo = 200;

    /// <summary>The reward row of a costume dismantling's mail, and how many enchant points per sub-grade it holds.</summary>
    public const int CostumeDismantleRewardNo = 3;
    public const int CostumeDismantlePointsPerGrade = 100;

    /// <summary>A generator for the player's next roll.</summary>
    public static Random NextRandom(CommandContext ctx)
    {
        ItemData.EnsureState(ctx);
        long n = ctx.Scalar("SELECT rolls FROM item_state WHERE user_no=$u", ("$u", ctx.UserNo));
        ctx.Exec("UPDATE item_state SET rolls=rolls+1 WHERE user_no=$u", ("$u", ctx.UserNo));
        return new Random(Seed(ctx.UserNo, n));
    }

    /// <summary>A fixed mix of the player and the roll number (the runtime's string hashes change per process).</summary>
    public static int Seed(int userNo, long rollNo)
    {
        ulong z = unchecked((ulong)userNo * 0x9E3779B97F4A7C15UL + (ulong)rollNo + 0x632BE59BD9B4E019UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (int)(z ^ (z >> 31));
    }

    /// <summary>What one cleared wave drops.</summary>
    public sealed record Drop(JsonObject? ItemRow, int GradeS, int Enchant, int Awaken, string? TokenKey, int TokenCnt);

    /// <summary>
    /// The drop of a cleared wave: maybe an item (always on a boss wave) of the human or dragon family and a
    /// weighted sub-grade, its enchant and awaken levels from the drop formulas; maybe item tokens.
    /// </summary>
    public static Drop RollDrop(Random rng, ContentCatalog content, int dropWave, bool boss, int dragonBonus)
    {
        JsonObject? row = null;
        int gradeS = 0, enchant = 0, awaken = 0;
        if (boss || rng.Next(100) < ItemDropChance)
        {
            int gradeM = rng.Next(100) < DragonBaseChance + dragonBonus ? 2 : 1;
            var rows = content.RowsOf("CFG_ITEM").OfType<JsonObject>()
                .Where(r => ItemData.RowInt(r, "is_drop") == 1 && ItemData.RowInt(r, "is_costume") == 0 && ItemData.RowInt(r, "grade_m") == gradeM)
                .OrderBy(r => ItemData.RowInt(r, "no")).ToList();
            if (rows.Count > 0)
            {
                row = rows[rng.Next(rows.Count)];
                gradeS = Weighted(rng, GradeWeights) + 1;
                (enchant, awaken) = DropLevels(dropWave, gradeS);
            }
        }
        string? tokenKey = null;
        int tokenCnt = 0;
        if (rng.Next(100) < TokenDropChance)
        {
            tokenKey = "human_" + (Weighted(rng, GradeWeights) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            tokenCnt = 1 + rng.Next(3);
        }
        return new Drop(row, gradeS, enchant, awaken, tokenKey, tokenCnt);
    }

    /// <summary>
    /// The enchant and awakening levels an item of a sub-grade starts with when it drops at a wave (or comes
    /// out of a box): the drop formulas, and never above the enchant cap of its awakening.
    /// </summary>
    public static (int Enchant, int Awaken) DropLevels(int wave, int gradeS)
    {
        int enchant = FormulaController.GetItemEnchantToDrop(wave, gradeS);
        int awaken = FormulaController.GetItemAwakenToDrop(enchant);
        return (Math.Min(enchant, FormulaController.GetItemMaxEnchant(awaken)), awaken);
    }

    /// <summary>The enchant points of a bonus wave: the wave times the bonus factor, truncated.</summary>
    public static int BonusEnchantPoints(int dropWave, float factor) =>
        factor <= 0f ? 0 : (int)Math.Min(int.MaxValue / 4, Math.Floor(dropWave * (double)factor));

    /// <summary>A sub-option drawn from the "SUB" option rows, other than <paramref name="except"/>; 0 when there is none.</summary>
    public static int RollSubOption(Random rng, ContentCatalog content, int except)
    {
        var pool = content.RowsOf("CFG_OPT").OfType<JsonObject>()
            .Where(r => r["e_pos"] is JsonValue v && v.ToString() == "SUB")
            .Select(r => ItemData.RowInt(r, "no")).Where(n => n != except).OrderBy(n => n).ToList();
        return pool.Count == 0 ? 0 : pool[rng.Next(pool.Count)];
    }

    /// <summary>The main option of an item kind: the lowest option row for that equipment position.</summary>
    public static int BaseOption(ContentCatalog content, string iType) =>
        content.RowsOf("CFG_OPT").OfType<JsonObject>()
            .Where(r => r["e_pos"] is JsonValue v && v.ToString() == iType)
            .Select(r => ItemData.RowInt(r, "no")).DefaultIfEmpty(0).Min();

    /// <summary>A costume row for a combination's result.</summary>
    public static JsonObject? RollCostume(Random rng, ContentCatalog content)
    {
        var rows = content.RowsOf("CFG_ITEM").OfType<JsonObject>()
            .Where(r => ItemData.RowInt(r, "is_costume") == 1).OrderBy(r => ItemData.RowInt(r, "no")).ToList();
        return rows.Count == 0 ? null : rows[rng.Next(rows.Count)];
    }

    internal static int Weighted(Random rng, int[] weights)
    {
        int total = weights.Sum();
        int x = rng.Next(total);
        for (int i = 0; i < weights.Length; i++)
        {
            if (x < weights[i]) return i;
            x -= weights[i];
        }
        return weights.Length - 1;
    }
}
