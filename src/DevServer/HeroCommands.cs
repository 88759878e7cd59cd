/*
 * Handles the game commands that change a player's heroes, god and pet. All binds a short command
 * code to a private handler, which reads its fields and the player's stored state from the context
 * and answers either with a refusal or with the new values. The handlers share no memory, only
 * database rows: points, diamonds and the wave on the user, plus the heroes, skills and pat_skills
 * tables. A row in skills belongs to a hero through r_hero_no, and 0 there means the god. Handlers
 * that charge a price compare it with the balance before they write anything, so that order must
 * be kept when a step is added.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Rules.Commands;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// Heroes, the god and the pet: new heroes at their waves, awakening, transcending and reset, skill
/// upgrades, god passives, the god's awakening and portrait, pet skills and the rebirth. Prices and points
/// come from the same formulas the client shows.
/// </summary>
public static class HeroCommands
{
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("ag", AwakenGod),
        Spec("gnh", GetNewHero),
        Spec("rb", Rebirth),
        Spec("gngs", GetNewGodSkill),
        Spec("us", UpgradeSkill),
        Spec("rh", ResetHero),
        Spec("ah", AwakenHero),
        Spec("th", TransHero),
        Spec("sgi", SetGodIcon),
        Spec("rps", ResetPassiveSkill),
        Spec("ups", UpgradePatSkill),
        Spec("rpats", ResetPatSkill),
        Spec("ep", EnchantPat),
        Spec("hlu", HeroLvUp),
    ];

    /// <summary>The waves from which the second to fifth hero join (the first comes with the account).</summary>
    public static IReadOnlyList<int> NewHeroWaves => HeroRules.NewHeroWaves;

    /// <summary>
    /// Limits both how many heroes can join through gnh and how many pairs one hlu request may
    /// carry.
    /// </summary>
    public const int MaxHeroes = CommandBounds.HeroesMax;
    public const int MaxGodIcon = CommandBounds.GodIconMax;
    /// <summary>
    /// The lowest wave that allows a rebirth; standing exactly on it is enough.
    /// </summary>
    public const int MinRebirthWave = HeroRules.MinRebirthWave;
    /// <summary>
    /// A flat price, whatever the wave. It doubles the rebirth points only, never the transcendence
    /// points.
    /// </summary>
    public const int DoubleRebirthDia = 100;
    /// <summary>
    /// Highest level, inclusive, that hlu accepts for a hero.
    /// </summary>
    public const int MaxHeroLevel = 1_000_000;
    /// <summary>
    /// Limits the steps of a single request, not the enchant level the pet can reach over several.
    /// </summary>
    public const int MaxPetEnchantStep = CommandBounds.PetEnchantStepsMax;

    /// <summary>Diamonds of a pet skill's first reset.</summary>
    public static int PetResetDia => PetResetPrice(0);

    /// <summary>Diamonds for a pet-skill reset after <paramref name="resetCnt"/> earlier resets of it.</summary>
    public static int PetResetPrice(int resetCnt) => UpgradeCost.PetSkillResetDia(resetCnt);
    public const int TransFreeAwaken = HeroRules.TransFreeAwaken;
    public const int TransAwakenStep = HeroRules.TransAwakenStep;

    /// <summary>
    /// Kept as a template only: a JSON node can have one parent, so it must be cloned before it is
    /// put into an answer.
    /// </summary>
    private static readonly JsonArray EmptyList = [];

    // ---- ag ----

    private static JsonObject AwakenGod(CommandContext ctx)
    {
        // Requirement and price are both looked up for the level being bought, not the current
        // one: a god at 3 is checked and charged for 4.
        int next = UserInt(ctx, "god_awaken") + 1;
        // Sums over all the player's heroes; COALESCE turns the NULL that SUM gives for no rows
        // into 0.
        long heroAwakens = ctx.Scalar("SELECT COALESCE(SUM(awaken),0) FROM heroes WHERE user_no=$u", ("$u", ctx.UserNo));
        if (heroAwakens < FormulaController.GetNeedHeroAwakenSumForGodAwaken(next))
            return Refuse("The heroes' awakenings are not high enough yet");
        int price = FormulaController.GetNeedPointForGodAwaken(next);
        if (UserInt(ctx, "rebirth_point") < price) return Refuse("Not enough rebirth points");
        var res = Res.Ok();
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", -price);
        SetUserInt(ctx, "god_awaken", next);
        res["god_awaken"] = next;
        return res;
    }

    // ---- gnh ----

    private static JsonObject GetNewHero(CommandContext ctx)
    {
        int heroNo = ctx.Fields.GetInt("hNo");
        int owned = (int)ctx.Scalar("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", ctx.UserNo));
        // Heroes join strictly in number order, and the count of owned heroes decides which is
        // next: with 2 owned, only number 3 passes.
        if (owned >= MaxHeroes) return Refuse("Every hero has joined already");
        if (heroNo != owned + 1) return Refuse("That hero is not the next to join");
        // The wave is looked up by the number of heroes already owned, so it has to use the count
        // taken before the insert.
        if (UserInt(ctx, "cur_wave") < HeroRules.GetNewHeroWave(owned)) return Refuse("That hero joins at a later wave");
        if (CfgRow(ctx, "CFG_HERO", heroNo) is null) return Refuse("No such hero");
        // The order check rests on a count, not on the numbers held. If a player held 1 and 3, the
        // count of 2 would make 3 the next hero, and this stops a second row for it.
        if (ctx.Scalar("SELECT COUNT(*) FROM heroes WHERE user_no=$u AND hero_no=$h", ("$u", ctx.UserNo), ("$h", heroNo)) > 0)
            return Refuse("That hero has joined already");

        // The trans column is not named here, so a new hero starts with that column's default.
        ctx.Exec("INSERT INTO heroes(user_no, hero_no, lv, awaken, reset_cnt) VALUES($u, $h, $lv, $aw, $rc)",
            ("$u", ctx.UserNo), ("$h", heroNo), ("$lv", StarterKit.HeroLevel), ("$aw", StarterKit.HeroAwaken), ("$rc", StarterKit.HeroResets));
        // Must be read before the skill inserts below, because each of them moves
        // last_insert_rowid. The skills are tied to the hero by this row number, not by hero_no.
        long heroRNo = ctx.Scalar("SELECT last_insert_rowid()");
        var skills = new JsonArray();
        // HeroSkillNos returns ascending numbers, so the hero starts with the lowest-numbered of
        // its skills, up to the starter count.
        foreach (var sNo in HeroSkillNos(ctx, heroNo).Take(StarterKit.HeroSkillsPerHero))
        {
            ctx.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, $h, $lv)",
                ("$u", ctx.UserNo), ("$s", sNo), ("$h", heroRNo), ("$lv", StarterKit.SkillLevel));
            skills.Add(SkillRow(ctx, ctx.Scalar("SELECT last_insert_rowid()")));
        }
        var res = Res.Ok();
        res["hero"] = HeroRow(ctx, heroRNo);
        res["items"] = EmptyList.DeepClone();
        res["heroSkills"] = skills;
        return res;
    }

    /// <summary>
    /// Collects the numbers of the type "H" skills whose u_no is this hero. The default of -1 drops
    /// rows that lack either number, and the sort makes the result independent of the order of the
    /// config rows.
    /// </summary>
    private static List<int> HeroSkillNos(CommandContext ctx, int heroNo)
    {
        var list = new List<int>();
        foreach (var row in ctx.Content.RowsOf("CFG_SKILL").OfType<JsonObject>())
            if (CfgStr(row, "s_type") == "H" && CfgInt(row, "u_no", -1) == heroNo && CfgInt(row, "no", -1) >= 0)
                list.Add(CfgInt(row, "no"));
        list.Sort();
        return list;
    }

    // ---- rb ----

    private static JsonObject Rebirth(CommandContext ctx)
    {
        bool doubled = ctx.Fields.GetFlag("isd") == 1;
        // Read once, before cur_wave is overwritten, since both point rewards and the new starting
        // wave are computed from the wave reached.
        int wave = UserInt(ctx, "cur_wave");
        if (wave < MinRebirthWave) return Refuse($"A rebirth needs wave {MinRebirthWave}");
        int dia = UserInt(ctx, "dia");
        if (doubled && dia < DoubleRebirthDia) return Refuse("Not enough diamonds");

        int addR = FormulaController.GetRebirthPointToRebirth(wave, GodOf(ctx));
        // The product is taken as a long and capped, because an int would overflow: 1,500,000,000
        // doubled is 3,000,000,000 and becomes 2,147,483,647.
        if (doubled) addR = (int)Math.Min((long)addR * 2, int.MaxValue);
        int addT = FormulaController.GetTransPointToRebirth(wave);
        int rWave = FormulaController.GetRebirthWave(wave);

        var res = Res.Ok();
        // Without doubling nothing is charged and the balance read above is sent back unchanged.
        res["dia"] = doubled ? AddUserInt(ctx, "dia", -DoubleRebirthDia) : dia;
        res["rWave"] = rWave;
        res["trans_point"] = AddUserInt(ctx, "trans_point", addT);
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", addR);
        res["hLv"] = StarterKit.HeroLevel;
        res["addRPoint"] = addR;
        res["addTPoint"] = addT;
        SetUserInt(ctx, "cur_wave", rWave);
        // Gold is written as text, unlike the integer columns that go through SetUserInt.
        ctx.Exec("UPDATE users SET gold='0' WHERE user_no=$u", ("$u", ctx.UserNo));
        // Sets every hero of the player back to the starting level; awakening, transcendence and
        // skills survive a rebirth.
        ctx.Exec("UPDATE heroes SET lv=$lv WHERE user_no=$u", ("$lv", StarterKit.HeroLevel), ("$u", ctx.UserNo));
        return res;
    }

    // ---- gngs ----

    private static JsonObject GetNewGodSkill(CommandContext ctx)
    {
        var god = GodOf(ctx);
        // The set of passives held drives the rest of the method: its size is checked against the
        // slots, sets the price and feeds the seed, and its members are left out of the draw.
        var held = god.skills!.Values.Where(s => s.cfgSkill.sType == "GP").Select(s => s.cfgSkill.no).ToHashSet();
        if (held.Count >= god.maxPassiveCnt) return Refuse("Every passive slot is taken");
        // Distinct and Order matter because the draw picks by index: without them, duplicate or
        // reordered config rows would change which passive a given seed yields.
        var open = ctx.Content.RowsOf("CFG_SKILL").OfType<JsonObject>()
            .Where(r => CfgStr(r, "s_type") == "GP").Select(r => CfgInt(r, "no")).Where(n => !held.Contains(n))
            .Distinct().Order().ToList();
        if (open.Count == 0) return Refuse("Every passive has been learned");
        // The price depends on how many passives are held, not on which one is drawn, so it can be
        // checked before the draw.
        int price = FormulaController.GetNeedPointToNewSkill(held.Count);
        if (UserInt(ctx, "rebirth_point") < price) return Refuse("Not enough rebirth points");

        // The passive learned is drawn from those not yet held; the draw is seeded by the player and the
        // number held, so the same player in the same state always learns the same one.
        var pick = open[new Random(unchecked(ctx.UserNo * 31 + held.Count)).Next(open.Count)];
        // An r_hero_no of 0 marks the skill as the god's; UpgradeSkill and ResetPassiveSkill rely
        // on that value to tell it from a hero's skill.
        ctx.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, $s, 0, 1)", ("$u", ctx.UserNo), ("$s", pick));
        var res = Res.Ok();
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", -price);
        res["skill"] = SkillRow(ctx, ctx.Scalar("SELECT last_insert_rowid()"));
        return res;
    }

    // ---- us ----

    private static JsonObject UpgradeSkill(CommandContext ctx)
    {
        var uType = ctx.Fields.Get("uType");
        // An unknown type is a malformed request and throws, while a broken game rule is answered
        // with Refuse.
        if (uType is not ("God" or "Hero")) throw new FieldException("field \"uType\" is not God or Hero");
        int sRNo = ctx.Fields.GetInt("sRNo");
        // Filtering by user_no makes another player's skill look like a missing one. Since
        // ownership is settled here, the update below can go by r_no alone.
        var row = Row(ctx, "SELECT r_no, s_no, r_hero_no, lv FROM skills WHERE r_no=$r AND user_no=$u", ("$r", sRNo), ("$u", ctx.UserNo));
        if (row is null) return Refuse("No such skill");
        // The stored owner decides the kind of skill, and the type sent must agree with it: "God"
        // with a row whose r_hero_no is 12 is refused.
        bool isHeroSkill = CfgInt(row, "r_hero_no") > 0;
        if (isHeroSkill != (uType == "Hero")) return Refuse("That skill belongs to another unit");
        int sNo = CfgInt(row, "s_no"), next = CfgInt(row, "lv") + 1;
        // Built at the level being bought, so the comparison with maxLv lets a skill go from 9 to
        // 10 when the maximum is 10 and refuses 11.
        var skill = SkillOf(CfgRow(ctx, "CFG_SKILL", sNo), sNo, next);
        if (next > skill.cfgSkill.maxLv) return Refuse("The skill is at its highest level");
        int price = FormulaController.GetNeedPointToSkillUpgrade(skill.cfgSkill.needVal, next);
        if (UserInt(ctx, "rebirth_point") < price) return Refuse("Not enough rebirth points");
        ctx.Exec("UPDATE skills SET lv=$lv WHERE r_no=$r", ("$lv", next), ("$r", sRNo));
        var res = Res.Ok();
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", -price);
        res["uType"] = uType;
        res["skill"] = SkillRow(ctx, sRNo);
        return res;
    }

    // ---- rh, ah, th ----

    private static JsonObject? OwnedHero(CommandContext ctx, int heroRNo) =>
        Row(ctx, "SELECT r_no, hero_no, lv, awaken, trans, reset_cnt FROM heroes WHERE r_no=$r AND user_no=$u",
            ("$r", heroRNo), ("$u", ctx.UserNo));

    /// <summary>
    /// Takes a hero back to its starting awakening, no transcendence and first-level skills, and
    /// returns the points those cost. The refunds are worked out from the old values, so they must
    /// be totalled before the updates overwrite them.
    /// </summary>
    private static JsonObject ResetHero(CommandContext ctx)
    {
        int hRNo = ctx.Fields.GetInt("hRNo");
        if (OwnedHero(ctx, hRNo) is not { } hero) return Refuse("No such hero");
        // reset_cnt is the number of resets left, as the hero screen reads it.
        if (CfgInt(hero, "reset_cnt") <= 0) return Refuse("This hero has no resets left");
        int awaken = CfgInt(hero, "awaken"), trans = CfgInt(hero, "trans");
        if (awaken <= 0) return Refuse("Only an awakened hero can be reset");

        // Exactly what the reset dialog promises: every awakening above the one the hero came with, every
        // transcendence step, and every skill level above the first.
        long rebirthBack = UpgradeCost.HeroAwakenRefund(awaken), transBack = UpgradeCost.TransRefund(trans);
        foreach (var s in Rows(ctx, "SELECT s_no, lv FROM skills WHERE r_hero_no=$r AND user_no=$u", ("$r", hRNo), ("$u", ctx.UserNo)).OfType<JsonObject>())
        {
            // Each skill is refunded by its own needVal and level, and the sum stays in a long, so
            // several large refunds do not overflow before the cap further down.
            int sNo = CfgInt(s, "s_no"), lv = CfgInt(s, "lv");
            var skill = SkillOf(CfgRow(ctx, "CFG_SKILL", sNo), sNo, lv);
            rebirthBack += UpgradeCost.SkillUpgradeRefund(skill.cfgSkill.needVal, lv);
        }
        // Nothing paid, nothing to give back: the reset is refused rather than used up.
        if (rebirthBack == 0 && transBack == 0) return Refuse("This hero has nothing to reset yet");
        // Math.Min keeps the reset from raising a hero whose awakening is below the starting
        // value. The hero's level is left alone, and one reset is used up.
        ctx.Exec("UPDATE heroes SET awaken=$aw, trans=0, reset_cnt=reset_cnt-1 WHERE r_no=$r",
            ("$aw", Math.Min(awaken, HeroStart.Awaken)), ("$r", hRNo));
        ctx.Exec("UPDATE skills SET lv=$lv WHERE r_hero_no=$r AND user_no=$u", ("$lv", StarterKit.SkillLevel), ("$r", hRNo), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["hero"] = HeroRow(ctx, hRNo);
        res["skills"] = Rows(ctx, "SELECT s_no, lv FROM skills WHERE r_hero_no=$r AND user_no=$u ORDER BY r_no", ("$r", hRNo), ("$u", ctx.UserNo));
        // The totals are longs, so they are capped at the int maximum before the cast, which could
        // otherwise wrap to a negative amount.
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", (int)Math.Min(rebirthBack, int.MaxValue));
        res["trans_point"] = AddUserInt(ctx, "trans_point", (int)Math.Min(transBack, int.MaxValue));
        return res;
    }

    /// <summary>
    /// Raises a hero's awakening by one. The god's awakening caps it, while AwakenGod in turn asks
    /// for a sum of hero awakenings, so the two have to be raised by turns.
    /// </summary>
    private static JsonObject AwakenHero(CommandContext ctx)
    {
        int hRNo = ctx.Fields.GetInt("hRNo");
        if (OwnedHero(ctx, hRNo) is not { } hero) return Refuse("No such hero");
        int next = CfgInt(hero, "awaken") + 1;
        if (next > FormulaController.GetMaxHeroAwaken(UserInt(ctx, "god_awaken"))) return Refuse("Awaken the god first");
        int price = FormulaController.GetNeedPointToHeroAwaken(next);
        if (UserInt(ctx, "rebirth_point") < price) return Refuse("Not enough rebirth points");
        ctx.Exec("UPDATE heroes SET awaken=$aw WHERE r_no=$r", ("$aw", next), ("$r", hRNo));
        var res = Res.Ok();
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", -price);
        res["hero"] = HeroRow(ctx, hRNo);
        return res;
    }

    /// <summary>
    /// Adds one transcendence step. Requirement and price are both looked up by the current step,
    /// not the next as in AwakenHero: a hero at 0 pays the price for 0 and ends at 1.
    /// </summary>
    private static JsonObject TransHero(CommandContext ctx)
    {
        int hRNo = ctx.Fields.GetInt("hRNo");
        if (OwnedHero(ctx, hRNo) is not { } hero) return Refuse("No such hero");
        int trans = CfgInt(hero, "trans"), awaken = CfgInt(hero, "awaken");
        if (!HeroRules.IsAwakenEnoughForTrans(awaken, trans)) return Refuse("The hero's awakening is not high enough");
        int price = HeroRules.GetNeedTransPoint(trans);
        if (UserInt(ctx, "trans_point") < price) return Refuse("Not enough transcendence points");
        ctx.Exec("UPDATE heroes SET trans=$t WHERE r_no=$r", ("$t", trans + 1), ("$r", hRNo));
        var res = Res.Ok();
        res["trans_point"] = AddUserInt(ctx, "trans_point", -price);
        res["hero"] = HeroRow(ctx, hRNo);
        return res;
    }

    // ---- sgi ----

    private static JsonObject SetGodIcon(CommandContext ctx)
    {
        int icon = ctx.Fields.GetInt("iconNo");
        SetUserInt(ctx, "god_icon", icon);
        var res = Res.Ok();
        res["god_icon"] = icon;
        return res;
    }

    // ---- rps ----

    private static JsonObject ResetPassiveSkill(CommandContext ctx)
    {
        var god = GodOf(ctx);
        // Null means there is nothing to reset; otherwise the result carries both the diamond
        // price and the rebirth points to give back, worked out before the rows are deleted.
        var refund = FormulaController.GetResetGodPassiveSkill(god.skills);
        if (refund is null) return Refuse("There is no passive to reset");
        int price = refund["dia"], points = refund["rebirthPoint"];
        if (UserInt(ctx, "dia") < price) return Refuse("Not enough diamonds");
        // Removes only the "GP" skills, so the god's skills of other types stay, and r_hero_no=0
        // keeps the heroes' skills out of the delete.
        foreach (var s in god.skills!.Values.Where(s => s.cfgSkill.sType == "GP"))
            ctx.Exec("DELETE FROM skills WHERE user_no=$u AND r_hero_no=0 AND s_no=$s", ("$u", ctx.UserNo), ("$s", s.cfgSkill.no));
        var res = Res.Ok();
        res["dia"] = AddUserInt(ctx, "dia", -price);
        res["rebirth_point"] = AddUserInt(ctx, "rebirth_point", points);
        // This is the amount gained, while rebirth_point above is the balance after it.
        res["addRPoint"] = points;
        return res;
    }

    // ---- ups, rpats ----

    private static bool InGuild(CommandContext ctx) =>
        ctx.Scalar("SELECT COUNT(*) FROM guild_members WHERE user_no=$u", ("$u", ctx.UserNo)) > 0;

    /// <summary>
    /// A skill never raised has no row and reads as level 0 with no resets, so callers need no
    /// separate case for the first upgrade.
    /// </summary>
    private static (int lv, int resetCnt) PatSkillState(CommandContext ctx, int sNo)
    {
        var row = Row(ctx, "SELECT lv, reset_cnt FROM pat_skills WHERE user_no=$u AND s_no=$s", ("$u", ctx.UserNo), ("$s", sNo));
        return row is null ? (0, 0) : (CfgInt(row, "lv"), CfgInt(row, "reset_cnt"));
    }

    /// <summary>
    /// Inserts the row or overwrites it, which relies on user_no and s_no being unique together.
    /// Both values are written each time, so a caller must pass on the one it does not mean to
    /// change.
    /// </summary>
    private static void SavePatSkill(CommandContext ctx, int sNo, int lv, int resetCnt) =>
        ctx.Exec("""
            INSERT INTO pat_skills(user_no, s_no, lv, reset_cnt) VALUES($u, $s, $lv, $rc)
            ON CONFLICT(user_no, s_no) DO UPDATE SET lv=excluded.lv, reset_cnt=excluded.reset_cnt
            """, ("$u", ctx.UserNo), ("$s", sNo), ("$lv", lv), ("$rc", resetCnt));

    private static JsonObject UpgradePatSkill(CommandContext ctx)
    {
        int sNo = ctx.Fields.GetInt("sNo");
        if (!InGuild(ctx)) return Refuse("Pet skills need a guild");
        // This table is looked up by its s_no column, so the column name has to be given.
        if (CfgRow(ctx, "CFG_PAT_SKILL", sNo, "s_no") is not { } row) return Refuse("No such pet skill");
        var (lv, resetCnt) = PatSkillState(ctx, sNo);
        int next = lv + 1;
        if (next > CfgInt(row, "max_lv")) return Refuse("The pet skill is at its highest level");
        int price = FormulaController.GetGuildPointForPatSkillUpgrade(CfgInt(row, "need_val"), next);
        if (UserInt(ctx, "guild_point") < price) return Refuse("Not enough guild points");
        // The reset count is passed through unchanged; writing 0 here would make the next reset
        // cheap again.
        SavePatSkill(ctx, sNo, next, resetCnt);
        var res = Res.Ok();
        res["guild_point"] = AddUserInt(ctx, "guild_point", -price);
        res["sNo"] = sNo;
        res["nextLv"] = next;
        return res;
    }

    /// <summary>Raises the pet's enchant level by 1 to 10 steps for enchant points.</summary>
    private static JsonObject EnchantPat(CommandContext ctx)
    {
        // Text that is not a number gets the same refusal as a count out of range, rather than a
        // FieldException.
        if (!FieldText.TryInt(ctx.Fields.Get("enchant"), out int n) || n < 1 || n > MaxPetEnchantStep)
            return Refuse($"A pet enchant is 1 to {MaxPetEnchantStep} steps");
        int enchant = UserInt(ctx, "pat_enchant");
        // The price covers all n steps starting from the present level, so the level must be read
        // before it is raised. It is a long, and the balance is widened for the comparison.
        long price = UpgradeCost.PetEnchant(enchant, n);
        if (UserInt(ctx, "enchant_point") < price) return Refuse("Not enough enchant points");
        var res = Res.Ok();
        res["ePoint"] = AddUserInt(ctx, "enchant_point", -price);
        SetUserInt(ctx, "pat_enchant", enchant + n);
        res["resPat"] = new JsonObject { ["user_no"] = ctx.UserNo, ["enchant"] = enchant + n };
        return res;
    }

    /// <summary>A reset gives back every guild point the levels cost and costs diamonds.</summary>
    private static JsonObject ResetPatSkill(CommandContext ctx)
    {
        int sNo = ctx.Fields.GetInt("sNo");
        if (CfgRow(ctx, "CFG_PAT_SKILL", sNo, "s_no") is not { } row) return Refuse("No such pet skill");
        var (lv, resetCnt) = PatSkillState(ctx, sNo);
        // Also covers a skill that was never raised, since PatSkillState reports level 0 for a
        // missing row.
        if (lv <= 0) return Refuse("There is nothing to reset");
        // Each reset of the same skill costs more: 100, 200, 300 ... as the skill row shows.
        int price = PetResetPrice(resetCnt);
        if (UserInt(ctx, "dia") < price) return Refuse("Not enough diamonds");
        long refund = UpgradeCost.PetSkillRefund(CfgInt(row, "need_val"), lv);
        // The row is kept at level 0 instead of being deleted, because it holds the reset count
        // that sets the next price: after two resets the count is 2 and the third costs 300.
        SavePatSkill(ctx, sNo, 0, resetCnt + 1);
        var res = Res.Ok();
        res["guild_point"] = AddUserInt(ctx, "guild_point", refund);
        res["dia"] = AddUserInt(ctx, "dia", -price);
        res["sNo"] = sNo;
        res["nextLv"] = 0;
        res["nextResetCnt"] = resetCnt + 1;
        return res;
    }

    // ---- hlu ----

    private static JsonObject HeroLvUp(CommandContext ctx)
    {
        // The two lists pair up by position: rNos "12|15" with lvs "40|38" sets hero row 12 to
        // level 40 and row 15 to level 38.
        var rNos = ctx.Fields.Get("rNos").Split('|');
        var lvs = ctx.Fields.Get("lvs").Split('|');
        // Equal lengths are checked before the loop, which uses one index for both arrays.
        if (rNos.Length != lvs.Length || rNos.Length > MaxHeroes) throw new FieldException("fields \"rNos\" and \"lvs\" do not pair up");
        for (int i = 0; i < rNos.Length; i++)
        {
            // Levels from 1 to MaxHeroLevel, both included, are accepted; a bad number in either
            // list throws, while a well-formed row number that is not the player's is refused.
            if (!FieldText.TryInt(rNos[i], out var r) || r < 1
                || !FieldText.TryInt(lvs[i], out var lv) || lv < 1 || lv > MaxHeroLevel)
                throw new FieldException("fields \"rNos\" and \"lvs\" hold a bad entry");
            if (OwnedHero(ctx, r) is null) return Refuse("No such hero");
            // The ownership check just above is what allows the update to go by r_no alone. If a
            // row number is listed twice, the later level stands.
            ctx.Exec("UPDATE heroes SET lv=$lv WHERE r_no=$r", ("$lv", lv), ("$r", r));
        }
        return Res.Ok();
    }
}
