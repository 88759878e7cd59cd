/*
 * Serves the client's item, rune, costume, token, shop and boost requests. All pairs a wire code
 * with a handler, which reads the request's fields, loads and checks the player's records, writes
 * the changes through ctx and builds the JSON reply. A handler that cannot go on throws
 * ItemRefusal, which the wrapper made by Spec turns into a refusing reply, while a malformed field
 * throws FieldException, which passes through that wrapper. The class keeps no mutable state of
 * its own: balances and records live in the database, so the order of reads, checks and writes
 * within a handler matters.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Data;

namespace DevServer;

/// <summary>A refusal of an item command: the player is told why and nothing changes.</summary>
public sealed class ItemRefusal(int code, string message) : Exception(message)
{
    /// <summary>
    /// Holds one of the ItemCommands codes; the wrapper in Spec copies it into the reply beside the
    /// message.
    /// </summary>
    public int Code { get; } = code;
}

/// <summary>
/// The wave-clear report, the leave report and the item, rune, costume, token, inventory, shop and boost commands. Prices and
/// yields come from the game's own formulas; random outcomes from <see cref="ItemRules"/>. A refusal answers
/// with its code and a message, and the gate rolls the request's changes back.
/// </summary>
public static class ItemCommands
{
    /// <summary>Refusal codes: positive, so the client's reply handler shows the message itself.</summary>
    public const int NotEnough = 100;
    /// <summary>
    /// Also answers a record of the wrong kind, such as a costume's number sent to an equipment
    /// command.
    /// </summary>
    public const int NotOwned = 101;
    /// <summary>
    /// A lock stops dismantling and combining; enchanting, equipping and replacing do not look at
    /// it.
    /// </summary>
    public const int Locked = 102;
    /// <summary>
    /// The piece or rune is on a hero: another hero's when equipping, any hero's when dismantling,
    /// combining or replacing.
    /// </summary>
    public const int Worn = 103;
    /// <summary>
    /// Thrown when "exi" would pass the largest inventory size. A drop that finds no room is not
    /// refused but turned into enchant points.
    /// </summary>
    public const int InventoryFull = 104;
    /// <summary>
    /// Covers the rules of the game other than price, ownership, lock and wear: grade limits, wrong
    /// hero, not on sale, cooldown still running.
    /// </summary>
    public const int NotAllowed = 105;

    /// <summary>
    /// The texts are matched by the client's requests, so a changed text breaks that command. Each
    /// read of the property builds the specs anew.
    /// </summary>
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("di", DropItem),
        Spec("svp", SaveProgress),
        Spec("dmi", DismantleItems),
        Spec("ei", EnchantItem),
        Spec("ai", AwakenItem),
        Spec("avi", AdvanceItem),
        Spec("eqi", EquipItem),
        Spec("li", LockItem),
        Spec("repi", ReplaceItem),
        Spec("repo", ReplaceOption),
        Spec("eqr", EquipRune),
        Spec("er", EnchantRune),
        Spec("dr", EnchantDownRune),
        Spec("tr", TransferRuneExp),
        Spec("isscos", ShowCostume),
        Spec("eqc", EquipCostume),
        Spec("cbc", CombineCostumes),
        Spec("dmc", DismantleCostume),
        Spec("rept", ExchangeTokens),
        Spec("exi", ExtendInven),
        Spec("bp", BuyProduct),
        Spec("ggd", GoalDia),
        Spec("cad", CanTakeBoost),
        Spec("shad", TakeBoost),
        Spec("ugad", UpgradeBoost),
    ];

    /// <summary>
    /// Wraps a handler so that it can refuse from any depth by throwing. The lambda hides the
    /// handler's own method, so the handler is passed along as well through "named".
    /// </summary>
    private static CommandSpec Spec(string code, Func<CommandContext, JsonObject> handler) =>
        CommandSpec.Spec(code, ctx =>
        {
            // Just ItemRefusal is caught. The exception ends here, so the caller learns of a
            // refusal from the returned reply, and writes made before the throw are undone on the
            // strength of that reply.
            try
            {
                return handler(ctx);
            }
            catch (ItemRefusal r)
            {
                return Res.Refuse(r.Code, r.Message);
            }
        }, named: handler);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Refuse(...)". The
    /// compiler then knows the path ends there, also after "??".
    /// </summary>
    private static ItemRefusal Refuse(int code, string message) => new(code, message);

    /// <summary>
    /// Reads a record number as an int and widens it to the long that record numbers are held in
    /// elsewhere.
    /// </summary>
    private static long RecordNo(CommandContext ctx, string key) => ctx.Fields.GetInt(key);

    /// <summary>
    /// Loads the equipment a field names. A costume gets the same refusal as a missing record, so
    /// equipment commands cannot be run on costumes.
    /// </summary>
    private static OwnedItem OwnedEquipment(CommandContext ctx, string key)
    {
        var item = ItemData.LoadItem(ctx, RecordNo(ctx, key));
        if (item is null || item.IsCostume) throw Refuse(NotOwned, "You do not own that item.");
        return item;
    }

    /// <summary>
    /// The counterpart for costumes. It takes the number rather than a field key because "cbc" has
    /// a whole list to look up.
    /// </summary>
    private static OwnedItem OwnedCostume(CommandContext ctx, long rNo)
    {
        var item = ItemData.LoadItem(ctx, rNo);
        if (item is null || !item.IsCostume) throw Refuse(NotOwned, "You do not own that costume.");
        return item;
    }

    /// <summary>Spends enchant points, refusing when the player has too few.</summary>
    private static int SpendEnchantPoints(CommandContext ctx, long cost)
    {
        // A negative cost is refused as well, since subtracting it would add points. With 500
        // points and a cost of 120, 380 is stored and returned; a cost equal to the balance passes
        // and leaves 0.
        long have = ItemData.GetUser(ctx, "enchant_point");
        if (cost < 0 || have < cost) throw Refuse(NotEnough, "Not enough enchant points.");
        ItemData.SetUser(ctx, "enchant_point", have - cost);
        return (int)(have - cost);
    }

    /// <summary>Adds enchant points, refusing a total the client could not hold.</summary>
    private static int GainEnchantPoints(CommandContext ctx, long gain)
    {
        // The sum is made in long, so the limit test sees the true total instead of a wrapped int.
        // Holding 2147483600 and gaining 100 gives 2147483700, above 2147483647, and the whole
        // request is refused.
        long total = ItemData.GetUser(ctx, "enchant_point") + gain;
        if (total > int.MaxValue) throw Refuse(NotAllowed, "Your enchant points are at their limit.");
        ItemData.SetUser(ctx, "enchant_point", total);
        return (int)total;
    }

    /// <summary>
    /// Takes cnt tokens of one key; holding exactly cnt is enough and leaves 0. The check comes
    /// before the write because AddToken is given a plain negative amount.
    /// </summary>
    private static void SpendTokens(CommandContext ctx, string key, int cnt)
    {
        if (ItemData.Tokens(ctx)[key] < cnt) throw Refuse(NotEnough, "Not enough item tokens.");
        ItemData.AddToken(ctx, key, -cnt);
    }

    // ---- di ---------------------------------------------------------------------------------------

    private static JsonObject DropItem(CommandContext ctx)
    {
        var f = ctx.Fields;
        // A request without "boss" counts as a wave without one; so does any value other than 1.
        bool boss = f.Find("boss") is not null && f.GetInt("boss") == 1;
        // Parsed in full before the first write, so a malformed list stops the report with nothing
        // stored.
        var progress = ReadProgress(f);
        int cWave = f.GetInt("cWave");
        int dropWave = f.GetInt("dropWave");
        float isb = f.GetFloat("isb", 0, float.MaxValue);
        int addr = f.GetInt("addr");

        // What the client reports is bounded by what the server last knew before it decides anything.
        int known = Math.Max(ItemData.GetUser(ctx, "cur_wave"), ItemData.GetUser(ctx, "best_wave"));
        // Caps the reported wave at a fixed step beyond the better of the stored waves. If the
        // stored best were 100 and the step 5, a report of 500 would count as 105. The stored
        // waves must be read before the update below changes them.
        int wave = Math.Min(cWave, known + ItemRules.MaxWaveStep);
        // Rewards follow the capped wave, so a high "dropWave" cannot earn more than the wave that
        // was accepted.
        int rewardWave = Math.Min(dropWave, wave);
        int dragonBonus = Math.Min(addr, ItemRules.MaxDragonDropBonus);
        float factor = Math.Min(isb, ItemRules.MaxBonusWaveFactor);

        // Gold and hero levels are stored as reported; the wave cap above has no effect on them.
        StoreProgress(ctx, progress);
        // cur_wave may fall but best_wave may not: with a best of 300, a report of 120 stores 120
        // as current and keeps 300 as best.
        ctx.Exec("UPDATE users SET cur_wave=$w, best_wave=MAX(best_wave, $w) WHERE user_no=$u", ("$w", wave), ("$u", ctx.UserNo));

        // A roll may hold an item and a token key, and each is handled on its own below, so
        // neither being present is a normal result too.
        var drop = ItemRules.RollDrop(ItemRules.NextRandom(ctx), ctx.Content, rewardWave, boss, dragonBonus);
        var res = Res.Ok();
        if (drop.ItemRow is { } row)
        {
            // Counted before the room check, so a drop that is dismantled at once still advances
            // the quest.
            AccountCommands.CountQuest(ctx, QuestRules.ItemsObtained, 1);
            int iNo = ItemData.RowInt(row, "no");
            int gradeM = ItemData.RowInt(row, "grade_m");
            // Equal already means full, as the drop would need one slot more.
            if (ItemData.CountEquipment(ctx) >= ItemData.GetUser(ctx, "inven_slot"))
            {
                // no room: the server dismantles the drop into enchant points on the spot
                int ep = FormulaController.GetEnchantPointToDismantle(gradeM, drop.GradeS, drop.Enchant);
                // Goes through the same limit as other gains, so a player at the cap has the whole
                // report refused. The reply carries the gain, not the new total.
                GainEnchantPoints(ctx, ep);
                res["autoDsm"] = new JsonObject { ["addEPoint"] = ep };
            }
            else
            {
                var rng = ItemRules.NextRandom(ctx);
                // Three option slots, where 0 means empty. The grade decides how many are rolled,
                // and that number must not exceed the three elements of the array.
                var subs = new int[3];
                for (int i = 0; i < FormulaController.GetItemSubOptCnt(drop.GradeS); i++) subs[i] = ItemRules.RollSubOption(rng, ctx.Content, 0);
                var iType = row["i_type"]?.ToString() ?? "";
                // Only a piece of type "W" starts with replaces to spend in "repi"; other types
                // get 0.
                long rNo = ItemData.InsertItem(ctx, iNo, false, drop.GradeS, drop.Awaken, drop.Enchant,
                    ItemRules.BaseOption(ctx.Content, iType), subs, iType == "W" ? ItemRules.DroppedWeaponReplaces : 0);
                res["item"] = ItemData.ItemJson(ctx, rNo);
            }
        }
        if (drop.TokenKey is { } key)
        {
            // Added before TokensJson is read, so the counts in the reply include the gain.
            ItemData.AddToken(ctx, key, drop.TokenCnt);
            var tokens = ItemData.TokensJson(ctx);
            tokens["name"] = key;
            tokens["addCnt"] = drop.TokenCnt;
            // The grade is the number after the underscore: "human_3" has it at index 5, so
            // parsing starts at index 6 and gives 3.
            tokens["grade"] = int.Parse(key.AsSpan(key.IndexOf('_') + 1), CultureInfo.InvariantCulture);
            res["iToken"] = tokens;
        }
        // Separate from the points of a dismantled drop, so one reply can carry both "autoDsm" and
        // "bep". Results below 1 are neither stored nor reported.
        int bep = ItemRules.BonusEnchantPoints(rewardWave, factor);
        if (bep >= 1)
        {
            GainEnchantPoints(ctx, bep);
            res["bep"] = bep;
        }
        return res;
    }

    /// <summary>The gold and hero levels a report carries ("gold", "rHNos", "hLvs"), checked in full.</summary>
    private readonly record struct Progress(BigInteger Gold, List<long> HeroRNos, List<int> Lvs);

    /// <summary>
    /// Turns the three fields into matched lists or throws FieldException. It writes nothing, which
    /// lets callers validate first and store afterwards.
    /// </summary>
    private static Progress ReadProgress(RequestFields f)
    {
        var gold = f.GetCount("gold");
        var heroRNos = ItemData.ParseList(f, "rHNos");
        // An empty text must be handled apart: Split would turn it into one empty entry, which is
        // not a valid level. "10|25" becomes the levels 10 and 25.
        var lvTexts = f.Get("hLvs");
        var lvs = lvTexts.Length == 0 ? [] : lvTexts.Split('|').Select(t =>
            FieldText.TryInt(t, out var lv) && lv >= 1 && lv <= HeroCommands.MaxHeroLevel ? lv
                : throw new FieldException("field \"hLvs\" is not a list of levels")).ToList();
        // StoreProgress pairs the lists by index, so different lengths would give a hero no level
        // or run past the end.
        if (lvs.Count != heroRNos.Count) throw new FieldException("fields \"rHNos\" and \"hLvs\" differ in length");
        return new Progress(gold, heroRNos, lvs);
    }

    /// <summary>Gold and levels are the client's absolute values: the request that arrives last holds.</summary>
    private static void StoreProgress(CommandContext ctx, Progress p)
    {
        // Gold is a BigInteger that can outgrow a 64-bit column value, so it is passed as
        // invariant decimal text.
        ctx.Exec("UPDATE users SET gold=$g WHERE user_no=$u", ("$g", p.Gold.ToString(CultureInfo.InvariantCulture)), ("$u", ctx.UserNo));
        // The user number in the condition keeps the update to the player's own heroes; a record
        // number of someone else matches no row and is passed over without an error.
        for (int i = 0; i < p.HeroRNos.Count; i++)
            ctx.Exec("UPDATE heroes SET lv=$lv WHERE user_no=$u AND r_no=$r", ("$lv", p.Lvs[i]), ("$u", ctx.UserNo), ("$r", p.HeroRNos[i]));
    }

    // ---- svp --------------------------------------------------------------------------------------

    /// <summary>
    /// The leave report: what the wave-clear report stores of gold and hero levels, under the same checks,
    /// and nothing else: no drop, no count, no wave.
    /// </summary>
    private static JsonObject SaveProgress(CommandContext ctx)
    {
        // ReadProgress finishes before StoreProgress starts, so a bad field leaves gold and levels
        // as they were.
        StoreProgress(ctx, ReadProgress(ctx.Fields));
        return Res.Ok();
    }

    // ---- dmi --------------------------------------------------------------------------------------

    private static JsonObject DismantleItems(CommandContext ctx)
    {
        var toEp = ItemData.ParseList(ctx.Fields, "rNosToEp");
        var toToken = ItemData.ParseList(ctx.Fields, "rNosToIToken");
        int isAuto = ctx.Fields.GetFlag("isAuto");
        // An item can pay out once, so a number in both lists is a malformed request rather than a
        // refusal shown as a game rule.
        if (toEp.Intersect(toToken).Any()) throw new FieldException("an item is listed for points and for tokens");

        long points = 0;
        var gained = new Dictionary<string, int>(StringComparer.Ordinal);
        var removed = new JsonArray();
        // Runs both lists through the same checks, points first and then tokens; "rmRNos" follows
        // that order. A refusal on a late item also drops the deletes of the earlier ones, because
        // the request is undone as a whole.
        foreach (var (rNo, intoTokens) in toEp.Select(r => (r, false)).Concat(toToken.Select(r => (r, true))))
        {
            var item = ItemData.LoadItem(ctx, rNo);
            if (item is null || item.IsCostume) throw Refuse(NotOwned, "You do not own that item.");
            if (item.RHeroNo != 0) throw Refuse(Worn, "A worn item cannot be dismantled.");
            if (item.IsLock == 1) throw Refuse(Locked, "A locked item cannot be dismantled.");
            if (intoTokens)
            {
                // Some grades have no token key. One such item in the token list refuses the whole
                // batch, while the points list takes it.
                var key = ItemData.TokenKey(item.GradeM, item.GradeS)
                    ?? throw Refuse(NotAllowed, "Items of this grade give no tokens.");
                // Tokens depend on the awaken level, points on grade and enchant level. Two items
                // of one key that yield 2 and 3 are summed to 5 under that key.
                gained[key] = gained.GetValueOrDefault(key) + FormulaController.GetITokenToDismantle(item.Awaken);
            }
            else
            {
                points += FormulaController.GetEnchantPointToDismantle(item.GradeM, item.GradeS, item.Enchant);
            }
            // Deleted as soon as it is valued, so its row is gone before the next number is looked
            // up.
            ctx.Exec("DELETE FROM items WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", rNo));
            removed.Add(rNo);
        }
        // Called even when no points were earned, because the reply needs the current total; a
        // gain of 0 writes the same balance back.
        int total = GainEnchantPoints(ctx, points);
        foreach (var (key, cnt) in gained) ItemData.AddToken(ctx, key, cnt);

        var res = Res.Ok();
        res["enchant_point"] = total;
        if (points > 0) res["addEPoint"] = points;
        if (gained.Count > 0)
        {
            // Read after the tokens are added, so the counts are the new ones and "addITokens"
            // tells the difference.
            var tokens = ItemData.TokensJson(ctx);
            var add = new JsonObject();
            // Walks the fixed key list rather than the dictionary, so the order in the reply does
            // not depend on the order of the items.
            foreach (var key in ItemToken.Keys) if (gained.TryGetValue(key, out var c)) add[key] = c;
            tokens["addITokens"] = add;
            res["iTokens"] = tokens;
        }
        res["rmRNos"] = removed;
        // Sent back unchanged; it plays no part in what is dismantled.
        res["isAuto"] = isAuto;
        return res;
    }

    // ---- ei, ai, avi ------------------------------------------------------------------------------

    private static JsonObject EnchantItem(CommandContext ctx)
    {
        var item = OwnedEquipment(ctx, "iRNo");
        int steps = ctx.Fields.GetInt("enchant");
        // The awaken level sets the limit. If that limit were 20, an item at 18 could take 2 steps
        // but not 3.
        if (item.Enchant + steps > FormulaController.GetItemMaxEnchant(item.Awaken))
            throw Refuse(NotAllowed, "The item cannot be enchanted that far before it is awakened.");
        // Priced from the level before the change, so it must come before the increase below. The
        // cost covers the requested steps together.
        int ePoint = SpendEnchantPoints(ctx, UpgradeCost.ItemEnchant(item.Enchant, item.GradeM, item.GradeS, steps));
        item.Enchant += steps;
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        res["resIRNo"] = item.RNo;
        res["resIEnchant"] = item.Enchant;
        res["ePoint"] = ePoint;
        return res;
    }

    /// <summary>
    /// Raises the awaken level of a fully enchanted item for tokens. The enchant level is kept, and
    /// the new awaken level is what sets the next limit for "ei".
    /// </summary>
    private static JsonObject AwakenItem(CommandContext ctx)
    {
        var item = OwnedEquipment(ctx, "bIRNo");
        if (item.Enchant < FormulaController.GetItemMaxEnchant(item.Awaken))
            throw Refuse(NotAllowed, "Enchant the item to its limit first.");
        var key = ItemData.TokenKey(item.GradeM, item.GradeS) ?? throw Refuse(NotAllowed, "Items of this grade cannot be awakened.");
        // Priced from the awaken level before it rises, so this has to precede the increment.
        SpendTokens(ctx, key, FormulaController.GetITokenToAwaken(item.Awaken));
        item.Awaken += 1;
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        res["iToken"] = ItemData.TokensJson(ctx);
        res["resIRNo"] = item.RNo;
        res["resIAwaken"] = item.Awaken;
        return res;
    }

    /// <summary>
    /// Raises the minor grade by one for enchant points and tokens, then fits the option slots to
    /// the new grade. If the tokens fall short after the points were taken, the refusal undoes that
    /// spending too.
    /// </summary>
    private static JsonObject AdvanceItem(CommandContext ctx)
    {
        var item = OwnedEquipment(ctx, "bIRNo");
        if (item.GradeS >= 5) throw Refuse(NotAllowed, "The item is at its highest grade.");
        var key = ItemData.TokenKey(item.GradeM, item.GradeS) ?? throw Refuse(NotAllowed, "Items of this grade cannot be advanced.");
        // The two prices use different grades: for an item of grade 3 the points are priced with
        // 4, the grade to be reached, and the tokens below with 3, the grade it has.
        int ePoint = SpendEnchantPoints(ctx, FormulaController.GetItemNeedEnchantPointToAdvance(item.GradeM, item.GradeS + 1, item.Awaken));
        SpendTokens(ctx, key, FormulaController.GetITokenToAdvance(item.GradeS, item.Awaken));
        item.GradeS += 1;
        var rng = ItemRules.NextRandom(ctx);
        // Asked after the grade has risen, so slots opened by the new grade are filled at once.
        int slots = FormulaController.GetItemSubOptCnt(item.GradeS);
        for (int i = 0; i < 3; i++)
        {
            // Clears slots beyond the count, fills empty ones and keeps options already rolled.
            // With options 7, 0, 0 and two slots, 7 stays, the second is rolled and the third
            // remains 0.
            if (i >= slots) item.SubOptNo[i] = 0;
            else if (item.SubOptNo[i] == 0) item.SubOptNo[i] = ItemRules.RollSubOption(rng, ctx.Content, 0);
        }
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        res["ePoint"] = ePoint;
        res["iToken"] = ItemData.TokensJson(ctx);
        res["resIRNo"] = item.RNo;
        res["resIGradeS"] = item.GradeS;
        res["resIAwakenExp"] = item.AwakenExp;
        res["resISubOptNo1"] = item.SubOptNo[0];
        res["resISubOptNo2"] = item.SubOptNo[1];
        res["resISubOptNo3"] = item.SubOptNo[2];
        return res;
    }

    // ---- eqi, li, repi, repo ----------------------------------------------------------------------

    private static JsonObject EquipItem(CommandContext ctx)
    {
        // Two numbers describe a hero: hRNo is the player's own record, heroNo the kind of hero.
        // Wearing is stored by record, while the fitting rule compares kinds.
        long hRNo = RecordNo(ctx, "hRNo");
        int heroNo = ItemData.HeroNo(ctx, hRNo) ?? throw Refuse(NotOwned, "You do not have that hero.");
        var item = OwnedEquipment(ctx, "eIRNo");
        // A piece made for no particular hero (0) fits any hero.
        if (item.EquipHeroNo != 0 && item.EquipHeroNo != heroNo) throw Refuse(NotAllowed, "This hero cannot wear that item.");
        var res = Res.Ok();
        res["hNo"] = heroNo;
        // PutOn saves both pieces and adds the before and after numbers to the reply.
        PutOn(ctx, hRNo, item, costume: false, res);
        return res;
    }

    /// <summary>
    /// Puts an item or a costume on a hero. The slot is the kind: the piece of the same kind the hero wears
    /// comes off ("beforeIRNo"), then the new one goes on ("afterIRNo"). A piece the hero or another hero
    /// already wears is refused.
    /// </summary>
    private static void PutOn(CommandContext ctx, long hRNo, OwnedItem piece, bool costume, JsonObject res)
    {
        string what = costume ? "costume" : "item";
        // Tested before the next line, which would otherwise tell the player that another hero
        // wears the piece.
        if (piece.RHeroNo == hRNo) throw Refuse(NotAllowed, $"The hero already wears that {what}.");
        if (piece.RHeroNo != 0) throw Refuse(Worn, $"Another hero wears that {what}.");
        // WornBy returns a finished list, so rows can be saved inside the loop. The loop has to
        // run before the new piece gets its hero, or the new piece would be found as worn and
        // taken off again.
        foreach (var worn in WornBy(ctx, hRNo, costume))
        {
            // Pieces of another type fill other slots and stay on.
            if (worn.IType != piece.IType) continue;
            worn.RHeroNo = 0;
            ItemData.SaveItem(ctx, worn);
            res["beforeIRNo"] = worn.RNo;
        }
        piece.RHeroNo = hRNo;
        ItemData.SaveItem(ctx, piece);
        res["afterIRNo"] = piece.RNo;
    }

    /// <summary>
    /// Lists what a hero wears, either costumes or equipment but not mixed, ordered by record
    /// number.
    /// </summary>
    private static List<OwnedItem> WornBy(CommandContext ctx, long hRNo, bool costume)
    {
        // Collects the numbers first and loads the items after the reader is closed, so no other
        // query runs while the reader is open. The numbers come from existing rows, hence the "!"
        // on LoadItem.
        var nos = new List<long>();
        using (var cmd = ctx.Command("SELECT r_no FROM items WHERE user_no=$u AND r_hero_no=$h AND is_costume=$c ORDER BY r_no",
                   ("$u", ctx.UserNo), ("$h", hRNo), ("$c", costume ? 1 : 0)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) nos.Add(r.GetInt64(0));
        return nos.Select(n => ItemData.LoadItem(ctx, n)!).ToList();
    }

    /// <summary>
    /// Loads the record without asking for its kind, so equipment and costumes can both be locked.
    /// The flag is set to the value sent, not toggled, so repeating a request changes nothing.
    /// </summary>
    private static JsonObject LockItem(CommandContext ctx)
    {
        var item = ItemData.LoadItem(ctx, RecordNo(ctx, "iRNo")) ?? throw Refuse(NotOwned, "You do not own that item.");
        item.IsLock = ctx.Fields.GetFlag("isLock");
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        res["iRNo"] = item.RNo;
        res["isLock"] = item.IsLock;
        return res;
    }

    /// <summary>
    /// Turns a weapon into another one of the same major grade, using up one of its replaces. Just
    /// the item number and the replace count are changed; enchant, awaken and options stay with the
    /// record.
    /// </summary>
    private static JsonObject ReplaceItem(CommandContext ctx)
    {
        var item = OwnedEquipment(ctx, "iRNo");
        int repINo = ctx.Fields.GetInt("repINo");
        var target = ItemData.ItemRow(ctx.Content, repINo);
        // Both sides must be of type "W", and the target must exist, be no costume, share the
        // major grade and differ from the present item, so that a replace is not spent on no
        // change.
        if (item.IType != "W" || target is null || target["i_type"]?.ToString() != "W" || ItemData.RowInt(target, "is_costume") != 0
            || ItemData.RowInt(target, "grade_m") != item.GradeM || repINo == item.INo)
            throw Refuse(NotAllowed, "That weapon cannot become that item.");
        if (item.RepCnt <= 0) throw Refuse(NotEnough, "The weapon has no replaces left.");
        if (item.RHeroNo != 0) throw Refuse(Worn, "Take the weapon off before replacing it.");
        item.INo = repINo;
        item.RepCnt -= 1;
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        // Built from the record number after saving, so the client gets the whole item as it now
        // is.
        res["item"] = ItemData.ItemJson(ctx, item.RNo);
        return res;
    }

    /// <summary>
    /// Rerolls one option for diamonds, at a price set by the item's major grade.
    /// </summary>
    private static JsonObject ReplaceOption(CommandContext ctx)
    {
        var item = OwnedEquipment(ctx, "iRNo");
        int slot = ctx.Fields.GetInt("optIdx");
        // "optIdx" counts from 1 and the array from 0, so slot 2 is SubOptNo[1] and is answered as
        // "sub_opt_no_2". The count is tested first, so a slot above the item's number of options
        // is refused before the array is read.
        if (slot > FormulaController.GetItemSubOptCnt(item.GradeS) || item.SubOptNo[slot - 1] == 0)
            throw Refuse(NotAllowed, "The item has no option in that slot.");
        int dia = ItemData.GetUser(ctx, "dia");
        int price = ItemPrices.OptionChangeDia(item.GradeM);
        if (dia < price) throw Refuse(NotEnough, "Not enough diamonds.");
        dia -= price;
        ItemData.SetUser(ctx, "dia", dia);
        // Hands the present option to the roll, where a newly opened slot passes 0 because it has
        // none.
        item.SubOptNo[slot - 1] = ItemRules.RollSubOption(ItemRules.NextRandom(ctx), ctx.Content, item.SubOptNo[slot - 1]);
        ItemData.SaveItem(ctx, item);
        var res = Res.Ok();
        res["afterIRNo"] = item.RNo;
        res["sub_opt_no_" + slot.ToString(CultureInfo.InvariantCulture)] = item.SubOptNo[slot - 1];
        res["dia"] = dia;
        return res;
    }

    // ---- eqr, er ----------------------------------------------------------------------------------

    private sealed record OwnedRune(long RNo, int RuNo, long RHeroNo, int Enchant, int EnchantExp, int SlotNo, JsonObject Cfg);

    /// <summary>
    /// Loads the first rune of this player that meets the condition, or null. The condition is
    /// joined into the SQL text, so callers must pass fixed text and put values in args; "$u" is
    /// already taken by the user number.
    /// </summary>
    private static OwnedRune? LoadRune(CommandContext ctx, string where, params (string, object?)[] args)
    {
        using var cmd = ctx.Command("SELECT r_no, ru_no, r_hero_no, enchant, enchant_exp, slot_no FROM runes WHERE user_no=$u AND " + where,
            [("$u", ctx.UserNo), .. args]);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        int ruNo = r.GetInt32(1);
        // A rune number without a row in the content gets an empty object, so Cfg can be read
        // without a null check.
        return new OwnedRune(r.GetInt64(0), ruNo, r.GetInt64(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
            ItemData.RuneRow(ctx.Content, ruNo) ?? new JsonObject());
    }

    /// <summary>
    /// Puts a rune into a numbered slot of a hero and frees the rune that was there. Rune replies
    /// name runes by RuNo, where item replies use the record number.
    /// </summary>
    private static JsonObject EquipRune(CommandContext ctx)
    {
        long hRNo = RecordNo(ctx, "hRNo");
        int heroNo = ItemData.HeroNo(ctx, hRNo) ?? throw Refuse(NotOwned, "You do not have that hero.");
        var rune = LoadRune(ctx, "r_no=$r", ("$r", RecordNo(ctx, "eRURNo"))) ?? throw Refuse(NotOwned, "You do not own that rune.");
        int slot = ctx.Fields.GetInt("slotNo");
        // A rune belongs to one kind of hero, and unlike equipment there is no exception for 0.
        if (ItemData.RowInt(rune.Cfg, "e_h_no") != heroNo) throw Refuse(NotAllowed, "This hero cannot carry that rune.");
        if (rune.RHeroNo != 0 && rune.RHeroNo != hRNo) throw Refuse(Worn, "Another hero carries that rune.");
        // The reply names no slot to empty, so a move between the hero's own slots would leave the rune in
        // both on the client and count its effect twice.
        if (rune.RHeroNo == hRNo) throw Refuse(NotAllowed, "The hero already carries that rune.");
        var res = Res.Ok();
        res["hNo"] = heroNo;
        // Looks for the rune already in that slot. None is a normal case, and the reply then has
        // no "beforeRuNo".
        var before = LoadRune(ctx, "r_hero_no=$h AND slot_no=$s AND r_no<>$r", ("$h", hRNo), ("$s", slot), ("$r", rune.RNo));
        if (before is not null)
        {
            // The old rune stays owned with hero and slot set to 0. It is taken out first, so the
            // slot does not hold two runes between the updates.
            ctx.Exec("UPDATE runes SET r_hero_no=0, slot_no=0 WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", before.RNo));
            res["beforeRuNo"] = before.RuNo;
        }
        ctx.Exec("UPDATE runes SET r_hero_no=$h, slot_no=$s WHERE user_no=$u AND r_no=$r",
            ("$h", hRNo), ("$s", slot), ("$u", ctx.UserNo), ("$r", rune.RNo));
        res["afterRuNo"] = rune.RuNo;
        res["slotNo"] = slot;
        return res;
    }

    /// <summary>
    /// Raises a rune by one level, which takes a full experience gauge and enchant points.
    /// </summary>
    private static JsonObject EnchantRune(CommandContext ctx)
    {
        var rune = LoadRune(ctx, "r_no=$r", ("$r", RecordNo(ctx, "ruRNo"))) ?? throw Refuse(NotOwned, "You do not own that rune.");
        if (rune.Enchant >= ItemData.RowInt(rune.Cfg, "max_enchant")) throw Refuse(NotAllowed, "The rune is at its highest level.");
        // The gauge is priced from the present level and the points from the next: a rune at level
        // 4 uses 4 here and 5 for the points.
        int need = FormulaController.GetRuneExp(rune.Enchant);
        if (rune.EnchantExp < need) throw Refuse(NotEnough, "The rune's gauge is not full yet.");
        int ePoint = SpendEnchantPoints(ctx, FormulaController.GetRuneNeedEnchantPoint(rune.Enchant + 1));
        // Experience beyond the need is kept: with 130 in the gauge and a need of 100, 30 remain
        // for the next level.
        int enchant = rune.Enchant + 1, exp = rune.EnchantExp - need;
        ctx.Exec("UPDATE runes SET enchant=$e, enchant_exp=$x WHERE user_no=$u AND r_no=$r",
            ("$e", enchant), ("$x", exp), ("$u", ctx.UserNo), ("$r", rune.RNo));
        var res = Res.Ok();
        res["resRuNo"] = rune.RuNo;
        res["resRuEnchant"] = enchant;
        res["resRuExp"] = exp;
        res["ePoint"] = ePoint;
        return res;
    }

    /// <summary>"dr": takes a rune down to a lower level; the levels removed come back as experience.</summary>
    private static JsonObject EnchantDownRune(CommandContext ctx)
    {
        var rune = LoadRune(ctx, "r_no=$r", ("$r", RecordNo(ctx, "ruRNo"))) ?? throw Refuse(NotOwned, "You do not own that rune.");
        // any whole number is read, so that a level out of range is refused with a message like the rest
        int dect = ctx.Fields.GetInt("dect");
        // "dect" is the level to end on, not the number of levels to remove. A rune at level 5
        // accepts 0 to 4.
        if (dect < 0 || dect >= rune.Enchant) throw Refuse(NotAllowed, "The rune is not above that level.");
        // Adds the returned experience to what is already in the gauge. Enchant points spent on
        // the removed levels are not given back.
        long exp = rune.EnchantExp + UpgradeCost.RuneExpBack(rune.Enchant, dect);
        if (exp > int.MaxValue) throw Refuse(NotAllowed, "The rune cannot hold that much experience.");
        ctx.Exec("UPDATE runes SET enchant=$e, enchant_exp=$x WHERE user_no=$u AND r_no=$r",
            ("$e", dect), ("$x", exp), ("$u", ctx.UserNo), ("$r", rune.RNo));
        var res = Res.Ok();
        res["ruNo"] = rune.RuNo;
        res["enchant"] = dect;
        // The cast cannot lose digits, because larger values were refused above.
        res["exp"] = (int)exp;
        return res;
    }

    /// <summary>
    /// "tr": passes experience from one rune to another. The target receives three tenths of the amount
    /// (whole tens only), or all of it once the source is at its highest level.
    /// </summary>
    private static JsonObject TransferRuneExp(CommandContext ctx)
    {
        var source = LoadRune(ctx, "r_no=$r", ("$r", RecordNo(ctx, "bRURNo"))) ?? throw Refuse(NotOwned, "You do not own that rune.");
        var target = LoadRune(ctx, "r_no=$r", ("$r", RecordNo(ctx, "tRURNo"))) ?? throw Refuse(NotOwned, "You do not own that rune.");
        // Both runes are read before either is written. With one rune on both sides, the second
        // update would overwrite the first and the amount would be gained without being paid.
        if (source.RNo == target.RNo) throw Refuse(NotAllowed, "A rune cannot pass experience to itself.");
        int amount = ctx.Fields.GetInt("exp");
        if (amount < 1 || amount > source.EnchantExp) throw Refuse(NotEnough, "The rune does not have that much experience.");
        bool atMax = source.Enchant >= ItemData.RowInt(source.Cfg, "max_enchant");
        // The division comes first and drops the remainder: 57 gives 5 tens and so 15, and an
        // amount below 10 gives 0. A source at its highest level passes on the full 57.
        long received = atMax ? amount : amount / 10 * 3;
        long targetExp = target.EnchantExp + received;
        if (targetExp > int.MaxValue) throw Refuse(NotAllowed, "The rune cannot hold that much experience.");
        // The source pays the whole amount whatever the target receives: sending 57 from 80 leaves
        // 23. It cannot fall below 0, since the amount was checked against the gauge.
        int sourceExp = source.EnchantExp - amount;
        ctx.Exec("UPDATE runes SET enchant_exp=$x WHERE user_no=$u AND r_no=$r", ("$x", sourceExp), ("$u", ctx.UserNo), ("$r", source.RNo));
        ctx.Exec("UPDATE runes SET enchant_exp=$x WHERE user_no=$u AND r_no=$r", ("$x", targetExp), ("$u", ctx.UserNo), ("$r", target.RNo));
        var res = Res.Ok();
        res["baseru"] = new JsonObject { ["ruNo"] = source.RuNo, ["exp"] = sourceExp };
        res["transru"] = new JsonObject { ["ruNo"] = target.RuNo, ["exp"] = (int)targetExp };
        return res;
    }

    /// <summary>"isscos": shows (1) or hides (0) an owned costume on its wearer's model.</summary>
    private static JsonObject ShowCostume(CommandContext ctx)
    {
        var costume = OwnedCostume(ctx, RecordNo(ctx, "iRNo"));
        int iss = ctx.Fields.GetFlag("iss");
        // Changes this one column and nothing else, so a costume need not be worn to have the flag
        // set.
        ctx.Exec("UPDATE items SET is_show_cos=$s WHERE user_no=$u AND r_no=$r", ("$s", iss), ("$u", ctx.UserNo), ("$r", costume.RNo));
        var res = Res.Ok();
        res["iss"] = iss;
        return res;
    }

    // ---- eqc, cbc, dmc ----------------------------------------------------------------------------

    private static JsonObject EquipCostume(CommandContext ctx)
    {
        long hRNo = RecordNo(ctx, "hRNo");
        int heroNo = ItemData.HeroNo(ctx, hRNo) ?? throw Refuse(NotOwned, "You do not have that hero.");
        var costume = OwnedCostume(ctx, RecordNo(ctx, "eIRNo"));
        // One command covers both directions: 0 takes the costume off, 1 puts it on.
        int isEquip = ctx.Fields.GetFlag("isEquip");
        var res = Res.Ok();
        res["hNo"] = heroNo;
        res["isEquip"] = isEquip;
        if (isEquip == 0)
        {
            // Taking off is tied to the hero named in the request, so a costume on another hero,
            // or on none, is refused.
            if (costume.RHeroNo != hRNo) throw Refuse(NotAllowed, "The hero does not wear that costume.");
            costume.RHeroNo = 0;
            ItemData.SaveItem(ctx, costume);
            res["beforeIRNo"] = costume.RNo;
            return res;
        }
        // Costumes must match the hero exactly; the rule that lets equipment with hero number 0
        // fit anyone does not apply.
        if (costume.EquipHeroNo != heroNo) throw Refuse(NotAllowed, "This hero cannot wear that costume.");
        PutOn(ctx, hRNo, costume, costume: true, res);
        return res;
    }

    /// <summary>
    /// Consumes a fixed number of costumes of one grade and makes a random one of the next grade.
    /// </summary>
    private static JsonObject CombineCostumes(CommandContext ctx)
    {
        var nos = ItemData.ParseList(ctx.Fields, "iRNos");
        if (nos.Count != ItemRules.CostumesPerCombine)
            throw Refuse(NotAllowed, $"Choose {ItemRules.CostumesPerCombine} costumes to combine.");
        // Loads the whole list before anything is deleted, so the checks below judge all the
        // costumes together.
        var used = nos.Select(n => OwnedCostume(ctx, n)).ToList();
        if (used.Any(c => c.RHeroNo != 0)) throw Refuse(Worn, "A worn costume cannot be combined.");
        if (used.Any(c => c.IsLock == 1)) throw Refuse(Locked, "A locked costume cannot be combined.");
        int gradeS = used[0].GradeS;
        // The first costume's grade is the measure for the rest. Grade 5 is the top, so there is
        // nothing to make from it.
        if (used.Any(c => c.GradeS != gradeS) || gradeS >= 5) throw Refuse(NotAllowed, "Combine costumes of one grade below the highest.");
        // Rolled before the deletes. The roll is told neither the grade nor the costumes used, so
        // they decide the grade of the result but not which costume it is.
        var row = ItemRules.RollCostume(ItemRules.NextRandom(ctx), ctx.Content) ?? throw Refuse(NotAllowed, "No costume can be made.");
        foreach (var c in used) ctx.Exec("DELETE FROM items WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", c.RNo));
        var iType = row["i_type"]?.ToString() ?? "";
        // Grade 2 costumes make one of grade 3. It starts with awaken and enchant at 0, three
        // empty option slots and no replaces.
        long rNo = ItemData.InsertItem(ctx, ItemData.RowInt(row, "no"), true, gradeS + 1, 0, 0, ItemRules.BaseOption(ctx.Content, iType), new int[3], 0);
        // the game shows the made costume as an item obtained
        AccountCommands.CountQuest(ctx, QuestRules.ItemsObtained, 1);
        var res = Res.Ok();
        res["rmRNos"] = new JsonArray(used.Select(c => (JsonNode)c.RNo).ToArray());
        res["resItem"] = ItemData.ItemJson(ctx, rNo);
        return res;
    }

    /// <summary>
    /// Deletes a costume and mails its reward, so no balance changes here and the reply names just
    /// the removed record.
    /// </summary>
    private static JsonObject DismantleCostume(CommandContext ctx)
    {
        var costume = OwnedCostume(ctx, RecordNo(ctx, "iRNo"));
        if (costume.RHeroNo != 0) throw Refuse(Worn, "A worn costume cannot be dismantled.");
        if (costume.IsLock == 1) throw Refuse(Locked, "A locked costume cannot be dismantled.");
        ctx.Exec("DELETE FROM items WHERE user_no=$u AND r_no=$r", ("$u", ctx.UserNo), ("$r", costume.RNo));
        // The amount grows with the grade: grade 3 sends three times the points per grade. The
        // cast to long comes before the multiplication, so the product is formed in long.
        ItemData.SendMail(ctx, ItemRules.CostumeDismantleRewardNo, (long)ItemRules.CostumeDismantlePointsPerGrade * costume.GradeS, "Dismantled costume");
        var res = Res.Ok();
        res["rmRNo"] = costume.RNo;
        return res;
    }

    // ---- rept, exi --------------------------------------------------------------------------------

    private static JsonObject ExchangeTokens(CommandContext ctx)
    {
        var key = ctx.Fields.Get("cKey");
        int repCnt = ctx.Fields.GetInt("repCnt");
        // Must come before the parsing below, which relies on the key having an underscore
        // followed by a number.
        if (!ItemToken.Keys.Contains(key)) throw new FieldException("field \"cKey\" is not a token key");
        int us = key.IndexOf('_');
        // The family name becomes the major grade. The key is known to be in the list, so the last
        // arm stands for the remaining family, not for bad input.
        int gradeM = key[..us] switch { "human" => 1, "dragon" => 2, _ => 3 };
        int gradeS = int.Parse(key.AsSpan(us + 1), CultureInfo.InvariantCulture);
        // grade 5 of a family exchanges into grade 3 of the next family; god 5 is the end of the chain
        var next = (gradeS == 5 ? ItemData.TokenKey(gradeM + 1, 3) : ItemData.TokenKey(gradeM, gradeS + 1))
            ?? throw Refuse(NotAllowed, "These tokens are of the highest grade.");
        // "repCnt" counts the tokens to receive, not those to pay: each one received costs
        // TokensPerExchange of the old key. For "human_5" the new key is that of major grade 2,
        // grade 3; for "human_3" it is major grade 1, grade 4.
        SpendTokens(ctx, key, repCnt * ItemRules.TokensPerExchange);
        int ePoint = SpendEnchantPoints(ctx, FormulaController.GetEnchantPointToReplaceToken(gradeM, gradeS, repCnt));
        ItemData.AddToken(ctx, next, repCnt);
        var tokens = ItemData.TokensJson(ctx);
        tokens["addITokens"] = new JsonObject { [next] = repCnt };
        var res = Res.Ok();
        res["ePoint"] = ePoint;
        res["iTokens"] = tokens;
        return res;
    }

    /// <summary>
    /// Grows the inventory by one step for diamonds, or shrinks it by one step when "type" is 2.
    /// </summary>
    private static JsonObject ExtendInven(CommandContext ctx)
    {
        int type = ctx.Fields.GetInt("type");
        int slot = ItemData.GetUser(ctx, "inven_slot");
        int dia = ItemData.GetUser(ctx, "dia");
        int newSlot;
        if (type == 2)
        {
            // Giving five slots back: free, from the highest price on, and never below what the player holds.
            if (!ItemPrices.CanGiveBackSlots(slot)) throw Refuse(NotAllowed, "Slots can be given back from 85 slots on.");
            newSlot = slot - ItemPrices.InvenStep;
            // Costumes take no slots, so they are left out of the count. Going from 90 to 85 slots
            // works with 85 items and is refused with 86.
            long held = (long)ctx.Scalar("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=0", ("$u", ctx.UserNo));
            if (held > newSlot) throw Refuse(NotAllowed, "The inventory holds more items than that.");
        }
        else
        {
            newSlot = slot + ItemPrices.InvenStep;
            if (newSlot > ItemPrices.MaxInvenSlot) throw Refuse(InventoryFull, "The inventory cannot grow any further.");
            // A negative result of the price formula counts as free; subtracting it would hand out
            // diamonds.
            int price = Math.Max(ItemPrices.ExtendInvenDia(slot), 0);
            if (dia < price) throw Refuse(NotEnough, "Not enough diamonds.");
            dia -= price;
            ItemData.SetUser(ctx, "dia", dia);
        }
        // Shared by both directions; the diamonds were written above, and just when growing.
        ItemData.SetUser(ctx, "inven_slot", newSlot);
        var res = Res.Ok();
        res["dia"] = dia;
        res["invenSlot"] = newSlot;
        res["mc"] = -1;
        res["msg"] = Res.Sentence($"The inventory now has {newSlot.ToString(CultureInfo.InvariantCulture)} slots");
        return res;
    }

    // ---- bp, ggd ----------------------------------------------------------------------------------

    /// <summary>Products 301 and 308 are sold from this best wave on.</summary>
    public const int WaveProductMinWave = 840;

    /// <summary>
    /// Sells a shop product for an in-game currency. Every check on the product comes before the
    /// payment, and the reward goes out by mail.
    /// </summary>
    private static JsonObject BuyProduct(CommandContext ctx)
    {
        int pNo = ctx.Fields.GetInt("pNo");
        // These two values are read and dropped; neither the price nor the reward depends on them.
        ctx.Fields.Get("receipt");
        ctx.Fields.Get("dplios");
        var row = ctx.Content.RowsOf("CFG_SHOP_PROD").OfType<JsonObject>().FirstOrDefault(r => ItemData.RowInt(r, "no") == pNo);
        if (row is null || ItemData.RowInt(row, "is_show") != 1) throw Refuse(NotAllowed, "That product is not on sale.");
        int diaPrice = ItemData.RowInt(row, "dia_price"), dpPrice = ItemData.RowInt(row, "dp_price");
        // Products without either price are refused here, so the payment below does not let one
        // through for 0.
        if (diaPrice <= 0 && dpPrice <= 0) throw Refuse(NotAllowed, "That product is not sold for diamonds or dragon points.");
        int day = ItemData.RowInt(row, "day");
        // The weekday binds only the "TODAY" category, and a day of -1 there means any day. The
        // weekday is worked out for the server's configured region, not for the player's clock.
        if (row["category"]?.ToString() == "TODAY" && day != -1 && day != PlayerState.RegionWeekday(ctx.Now, ctx.Options.Region))
            throw Refuse(NotAllowed, "That product is not on sale today.");
        if (pNo is 301 or 308 && ItemData.GetUser(ctx, "best_wave") < WaveProductMinWave)
            throw Refuse(NotAllowed, "That product needs a best wave of 840.");
        var res = Res.Ok();
        // one currency per product: diamonds when it has a diamond price, else dragon points
        if (diaPrice > 0)
        {
            int dia = ItemData.GetUser(ctx, "dia");
            if (dia < diaPrice) throw Refuse(NotEnough, "Not enough diamonds.");
            ItemData.SetUser(ctx, "dia", dia - diaPrice);
            res["dia"] = dia - diaPrice;
            // The reply carries both balances, so the one that was not charged is read as it
            // stands.
            res["dragon_point"] = ItemData.GetUser(ctx, "dragon_point");
        }
        else
        {
            int dp = ItemData.GetUser(ctx, "dragon_point");
            if (dp < dpPrice) throw Refuse(NotEnough, "Not enough dragon points.");
            ItemData.SetUser(ctx, "dragon_point", dp - dpPrice);
            res["dragon_point"] = dp - dpPrice;
            res["dia"] = ItemData.GetUser(ctx, "dia");
        }
        // The reward is not added to a balance here; the player receives it from the mail.
        ItemData.SendMail(ctx, ItemData.RowInt(row, "rwd_no"), ItemData.RowInt(row, "rwd_cnt"), "Shop purchase");
        res["mc"] = -1;
        res["msg"] = Res.Sentence("Thank you for your purchase. It is waiting in your mailbox");
        return res;
    }

    /// <summary>
    /// Pays a fixed diamond gift when the best wave has reached the stored goal, then moves the
    /// goal on.
    /// </summary>
    private static JsonObject GoalDia(CommandContext ctx)
    {
        // Creates the player's state row if needed, so the query below has a row to read.
        ItemData.EnsureState(ctx);
        int goal = (int)ctx.Scalar("SELECT goal_wave FROM item_state WHERE user_no=$u", ("$u", ctx.UserNo));
        if (ItemData.GetUser(ctx, "best_wave") < goal) throw Refuse(NotAllowed, "The goal wave is not reached yet.");
        // One goal is paid per request. With a goal of 100, a step of 50 and a best wave of 170,
        // two requests succeed and the third meets a goal of 200.
        int next = goal + ItemRules.GoalStep;
        ctx.Exec("UPDATE item_state SET goal_wave=$g WHERE user_no=$u", ("$g", next), ("$u", ctx.UserNo));
        // Cast to long before adding, so a large balance does not wrap around in int. "gDia" in
        // the reply is the gift, not the new balance.
        ItemData.SetUser(ctx, "dia", (long)ItemData.GetUser(ctx, "dia") + ItemRules.GoalDia);
        var res = Res.Ok();
        res["goalWave"] = next;
        res["gDia"] = ItemRules.GoalDia;
        return res;
    }

    // ---- cad, shad, ugad --------------------------------------------------------------------------

    /// <summary>The boost columns of a wire code; every other code is refused.</summary>
    private static (string Lv, string Exp, string Date) BoostColumns(string adType) => adType switch
    {
        "gold" => ("gold_lv", "gold_exp", "gold_date"),
        "god" => ("god_lv", "god_exp", "god_date"),
        "freeDia" => ("", "", "free_dia_date"),
        _ => throw new FieldException("field \"adType\" is not a boost"),
    };

    /// <summary>
    /// Reads one boost column. Each name has its own complete query, so no name is joined into SQL,
    /// and a new column needs a new arm here; an unlisted name throws ArgumentException, which Spec
    /// does not turn into a refusal.
    /// </summary>
    private static long BoostValue(CommandContext ctx, string column) =>
        ctx.Scalar(column switch
        {
            "gold_lv" => "SELECT gold_lv FROM ads WHERE user_no=$u",
            "gold_exp" => "SELECT gold_exp FROM ads WHERE user_no=$u",
            "gold_date" => "SELECT gold_date FROM ads WHERE user_no=$u",
            "god_lv" => "SELECT god_lv FROM ads WHERE user_no=$u",
            "god_exp" => "SELECT god_exp FROM ads WHERE user_no=$u",
            "god_date" => "SELECT god_date FROM ads WHERE user_no=$u",
            "free_dia_date" => "SELECT free_dia_date FROM ads WHERE user_no=$u",
            _ => throw new ArgumentException("not a boost column: " + column),
        }, ("$u", ctx.UserNo));

    /// <summary>
    /// Gives the player a boost row with the columns' defaults and leaves an existing row alone. It
    /// has to run before the other boost queries, since an UPDATE without a row would change
    /// nothing.
    /// </summary>
    private static void EnsureAds(CommandContext ctx) =>
        ctx.Exec("INSERT INTO ads(user_no) VALUES($u) ON CONFLICT(user_no) DO NOTHING", ("$u", ctx.UserNo));

    /// <summary>
    /// Refuses while the stored date lies ahead. The date is the first moment the boost is free
    /// again: with 1000 stored, 999 is refused and 1000 passes. An unknown code fails in
    /// BoostColumns.
    /// </summary>
    private static void CheckBoostFree(CommandContext ctx, string adType)
    {
        EnsureAds(ctx);
        var (_, _, date) = BoostColumns(adType);
        if (ctx.Now < BoostValue(ctx, date)) throw Refuse(NotAllowed, "That boost cannot be taken yet.");
    }

    /// <summary>
    /// Answers whether the boost is free without reserving it, which is why TakeBoost checks again.
    /// </summary>
    private static JsonObject CanTakeBoost(CommandContext ctx)
    {
        var adType = ctx.Fields.Get("adType");
        CheckBoostFree(ctx, adType);
        var res = Res.Ok();
        res["adType"] = adType;
        return res;
    }

    private static JsonObject TakeBoost(CommandContext ctx)
    {
        var adType = ctx.Fields.Get("adType");
        // Also validates the code, so the default branch below is reached with "gold" or "god" and
        // nothing else.
        CheckBoostFree(ctx, adType);
        switch (adType)
        {
            case "freeDia":
                // This gift has no running time, so the stored date is just now plus the cooldown.
                ctx.Exec("UPDATE ads SET free_dia_date=$d WHERE user_no=$u", ("$d", ctx.Now + ItemRules.FreeDiaCoolDownSeconds), ("$u", ctx.UserNo));
                var row = ctx.Content.RowsOf("CFG_SHOP_PROD").OfType<JsonObject>()
                    .FirstOrDefault(r => ItemData.RowInt(r, "no") == ItemRules.FreeDiaProductNo);
                // The size of the gift comes from the shop table; without that product's row it is
                // 0.
                int gift = row is null ? 0 : ItemData.RowInt(row, "rwd_cnt");
                ItemData.SetUser(ctx, "dia", (long)ItemData.GetUser(ctx, "dia") + gift);
                break;
            default:
                var (lv, _, _) = BoostColumns(adType);
                // The cooldown starts when the boost ends. The level gives minutes, so 30 minutes
                // become 1800 seconds, to which the cooldown seconds are added; 60L keeps the
                // product in long.
                long end = ctx.Now + FormulaController.GetAdBuffTime((int)BoostValue(ctx, lv)) * 60L + ItemRules.BoostCoolDownSeconds;
                // Each use also earns one experience, which UpgradeBoost spends on levels.
                if (adType == "gold")
                    ctx.Exec("UPDATE ads SET gold_date=$d, gold_exp=gold_exp+1 WHERE user_no=$u", ("$d", end), ("$u", ctx.UserNo));
                else
                    ctx.Exec("UPDATE ads SET god_date=$d, god_exp=god_exp+1 WHERE user_no=$u", ("$d", end), ("$u", ctx.UserNo));
                break;
        }
        var res = Res.Ok();
        res["ads"] = AdsJson(ctx);
        return res;
    }

    private static JsonObject UpgradeBoost(CommandContext ctx)
    {
        var adType = ctx.Fields.Get("adType");
        // The free diamond gift is a valid boost code elsewhere but has no level or experience
        // columns, so it is turned away here.
        if (adType is not ("gold" or "god")) throw new FieldException("field \"adType\" is not a boost with levels");
        EnsureAds(ctx);
        var (lvCol, expCol, _) = BoostColumns(adType);
        int lv = (int)BoostValue(ctx, lvCol), exp = (int)BoostValue(ctx, expCol);
        // The need is taken from the present level. Surplus stays: with 7 experience and a need of
        // 5, the level rises by one and 2 remain.
        int need = FormulaController.GetNeedExpForAdBuffLevel(lv);
        if (exp < need) throw Refuse(NotEnough, "Not enough boost experience.");
        if (adType == "gold")
            ctx.Exec("UPDATE ads SET gold_lv=gold_lv+1, gold_exp=gold_exp-$n WHERE user_no=$u", ("$n", need), ("$u", ctx.UserNo));
        else
            ctx.Exec("UPDATE ads SET god_lv=god_lv+1, god_exp=god_exp-$n WHERE user_no=$u", ("$n", need), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["ads"] = AdsJson(ctx);
        return res;
    }

    /// <summary>
    /// Returns the player's boost row for the client. Both callers have run EnsureAds by then,
    /// directly or through CheckBoostFree.
    /// </summary>
    private static JsonObject AdsJson(CommandContext ctx)
    {
        using var cmd = ctx.Command("SELECT gold_lv, gold_exp, gold_date, god_lv, god_exp, god_date, free_dia_date FROM ads WHERE user_no=$u",
            ("$u", ctx.UserNo));
        using var r = cmd.ExecuteReader();
        var o = new JsonObject();
        if (!r.Read()) return o;
        // The column names become the keys of the reply, so a change to the SELECT list changes
        // what the client receives.
        for (int i = 0; i < r.FieldCount; i++) o[r.GetName(i)] = r.GetInt64(i);
        return o;
    }
}
