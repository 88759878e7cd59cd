/*
 * Runs the side battles as pairs of commands that share the player's side_modes row. An enter
 * command checks the best wave and the tickets, takes a ticket and leaves a mark of the open
 * battle in that row; the matching close command demands the mark, clears it, and only then pays
 * dragon points and updates level or score. These handlers go through Load, which brings the
 * tickets up to date, and change the row by saving a modified copy of what Load returned. Raid
 * results and player-fight scores live apart in season_ranks, one entry per kind, season and
 * player, from which ranks are worked out on request.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Rules.Commands;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// The side modes: the hub with its tickets, entering and closing the dragon raid, the daily dungeon and
/// the player fights, and closing the guild raid. Tickets refill on a timer; every result the client
/// reports (hit points left, time, damage) is bounded before it decides a reward.
/// </summary>
public static class ModeCommands
{
    /// <summary>
    /// Ties each command code to its handler. The guild raid's close is listed here although its
    /// handler belongs to GuildCommands.
    /// </summary>
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("gsbi", SubBattleInfo),
        Spec("erd", EnterRaidDragon),
        Spec("crd", CloseRaidDragon),
        Spec("epvetdy", EnterToday),
        Spec("cpvetdy", CloseToday),
        Spec("cgr", GuildCommands.CloseGuildRaid),
        Spec("gpvpul", PvpUserList),
        Spec("epvp", EnterPvp),
        Spec("cpvp", ClosePvp),
    ];

    /// <summary>
    /// Cap shared by the raid and player-fight tickets, which refill by elapsed time. Daily dungeon
    /// tickets don't use it; they are reset by date.
    /// </summary>
    public const int MaxTickets = SideBattleRules.FullTickets;
    /// <summary>
    /// Seconds that earn one ticket. The hub reply sends the same constant as chargeTime, so the
    /// client's countdown and the server's refill agree.
    /// </summary>
    public const int RaidChargeSeconds = 3600;
    public const int PvpChargeSeconds = 1800;
    /// <summary>
    /// The daily stock is set to this number when the region's date changes, so unused tickets are
    /// not carried over.
    /// </summary>
    public const int TodayTicketsPerDay = 2;
    public const int RaidMinBestWave = SideBattleRules.RaidUnlockWave;
    public const int TodayMinBestWave = SideBattleRules.TodayUnlockWave;
    public const int PvpMinBestWave = SideBattleRules.PvpUnlockWave;
    /// <summary>
    /// Given when a player's entry for a season is created, so a change here affects only entries
    /// created afterwards.
    /// </summary>
    public const int PvpStartScore = 1000;
    public const int PvpListSize = CommandBounds.PvpListSize;
    /// <summary>Longest a side battle may report, in seconds.</summary>
    public const float MaxBattleSeconds = 3600f;
    /// <summary>
    /// The factors here are only sent to the client in the enter replies; no reward in this class
    /// is computed from them.
    /// </summary>
    public const int RaidFactorAtk = 10;
    public const int RaidFactorHp = 10;
    public const int PvpFactorHp = 1;
    public const int PvpFactorHeal = 1;

    // ---- tickets ----

    private sealed record Modes(int RaidTicket, long RaidDate, int RaidLv, int RaidOpen, int TodayTicket, int TodayDay,
        int TodayLv, int TodayOpen, int PvpTicket, long PvpDate, int PvpVs, int PvpVsScore, int PvpWin, int PvpLose);

    /// <summary>The player's side-mode row with the tickets refilled up to now.</summary>
    private static Modes Load(CommandContext ctx)
    {
        // The daily dungeon follows the region's calendar date, not UTC, so its tickets renew at
        // the region's midnight.
        int day = RegionDay(ctx.Now, ctx.Options.Region);
        // A first-time player gets a row with full stocks. For a player who already has one the
        // insert does nothing, so the select below can count on finding a row.
        ctx.Exec("""
            INSERT OR IGNORE INTO side_modes(user_no, raid_ticket, raid_date, today_ticket, today_day, pvp_ticket, pvp_date)
            VALUES($u, $t, $n, $tt, $d, $t, $n)
            """, ("$u", ctx.UserNo), ("$t", MaxTickets), ("$n", ctx.Now), ("$tt", TodayTicketsPerDay), ("$d", day));
        var r = Row(ctx, """
            SELECT raid_ticket, raid_date, raid_lv, raid_open, today_ticket, today_day, today_lv, today_open,
                   pvp_ticket, pvp_date, pvp_vs, pvp_vs_score, pvp_win_score, pvp_lose_score
            FROM side_modes WHERE user_no=$u
            """, ("$u", ctx.UserNo))!;
        var (raidTicket, raidDate) = Refill(CfgInt(r, "raid_ticket"), CfgLong(r, "raid_date"), RaidChargeSeconds, ctx.Now);
        var (pvpTicket, pvpDate) = Refill(CfgInt(r, "pvp_ticket"), CfgLong(r, "pvp_date"), PvpChargeSeconds, ctx.Now);
        int todayTicket = CfgInt(r, "today_ticket");
        // Any stored date other than today's replaces the count instead of adding to it: after
        // three days away the player has 2 tickets, not 6. An open daily battle is left as it was.
        if (CfgInt(r, "today_day") != day) todayTicket = TodayTicketsPerDay;
        var m = new Modes(raidTicket, raidDate, CfgInt(r, "raid_lv"), CfgInt(r, "raid_open"), todayTicket, day,
            CfgInt(r, "today_lv"), CfgInt(r, "today_open"), pvpTicket, pvpDate, CfgInt(r, "pvp_vs"), CfgInt(r, "pvp_vs_score"),
            CfgInt(r, "pvp_win_score"), CfgInt(r, "pvp_lose_score"));
        // The refilled counts and their moved dates are stored together. Storing a new count with
        // the old date would grant the same periods again at the next load.
        Save(ctx, m);
        return m;
    }

    /// <summary>
    /// Whole charge periods since the last charge each add a ticket up to the cap; the charge date moves on by
    /// those periods, and to now while the cap is held, so the client's next countdown ends in the future.
    /// </summary>
    public static (int tickets, long date) Refill(int tickets, long date, int chargeSeconds, long now)
    {
        // A full stock earns nothing, so its date follows the clock; time spent at the cap can't
        // be cashed in later.
        if (tickets >= MaxTickets) return (tickets, now);
        // A charge date at or after the current time changes nothing, which also keeps the period
        // count below from going negative.
        if (now <= date) return (tickets, date);
        // Whole-number division drops the unfinished period, and the date keeps it. With 1 ticket,
        // date 1000, 3600 seconds a charge and now 9000, 2 periods have passed: under a cap above
        // 3 this gives 3 tickets and date 8200, leaving 800 seconds already counted towards the
        // next.
        long periods = (now - date) / chargeSeconds;
        long t = Math.Min(MaxTickets, tickets + periods);
        long d = t >= MaxTickets ? now : date + periods * chargeSeconds;
        return ((int)t, d);
    }

    /// <summary>
    /// Writes the whole row, not just the changed fields. Callers must therefore start from the
    /// latest Load and alter it using "with"; saving an older copy would undo whatever was stored
    /// in between.
    /// </summary>
    private static void Save(CommandContext ctx, Modes m) => ctx.Exec("""
        UPDATE side_modes SET raid_ticket=$rt, raid_date=$rd, raid_lv=$rl, raid_open=$ro, today_ticket=$tt, today_day=$td,
               today_lv=$tl, today_open=$to, pvp_ticket=$pt, pvp_date=$pd, pvp_vs=$pv, pvp_vs_score=$ps,
               pvp_win_score=$pw, pvp_lose_score=$pl
        WHERE user_no=$u
        """, ("$rt", m.RaidTicket), ("$rd", m.RaidDate), ("$rl", m.RaidLv), ("$ro", m.RaidOpen), ("$tt", m.TodayTicket),
        ("$td", m.TodayDay), ("$tl", m.TodayLv), ("$to", m.TodayOpen), ("$pt", m.PvpTicket), ("$pd", m.PvpDate),
        ("$pv", m.PvpVs), ("$ps", m.PvpVsScore), ("$pw", m.PvpWin), ("$pl", m.PvpLose), ("$u", ctx.UserNo));

    /// <summary>Taking a ticket from a full stock starts its charge countdown now.</summary>
    private static (int tickets, long date) Spend(int tickets, long date, long now) =>
        (tickets - 1, tickets >= MaxTickets ? now : date);

    // ---- ranks ----

    public const string RaidKind = "raid";
    /// <summary>
    /// The kind is part of the season_ranks key and also picks the sort order in RankCommands, so
    /// stored entries depend on these exact strings.
    /// </summary>
    public const string PvpKind = "pvp";

    /// <summary>A player's season entry, created empty when missing.</summary>
    private static JsonObject SeasonEntry(CommandContext ctx, string kind, int userNo)
    {
        // Because the season is part of the key, a new week finds no entry and starts afresh,
        // while past seasons stay stored. Merely asking for an entry creates it, also for an
        // opponent who has not fought.
        int season = Season(ctx);
        ctx.Exec("INSERT OR IGNORE INTO season_ranks(kind, season, user_no, score) VALUES($k, $s, $u, $sc)",
            ("$k", kind), ("$s", season), ("$u", userNo), ("$sc", kind == PvpKind ? PvpStartScore : 0));
        return Row(ctx, "SELECT score, lv, hp, tm, win, lose FROM season_ranks WHERE kind=$k AND season=$s AND user_no=$u",
            ("$k", kind), ("$s", season), ("$u", userNo))!;
    }

    /// <summary>Rank, tier (1 best to 5) and percent of a player's entry in a season list.</summary>
    public static JsonObject RankInfo(CommandContext ctx, string kind, int season, int userNo)
    {
        // The sort order is put into the SQL text because ORDER BY columns can't be passed as
        // parameters; it must come from RankCommands and not from request data.
        var order = RankCommands.OrderBy(kind);
        var list = Rows(ctx, $"SELECT user_no FROM season_ranks WHERE kind=$k AND season=$s ORDER BY {order}", ("$k", kind), ("$s", season));
        int total = list.Count, rank = 0;
        for (int i = 0; i < total; i++)
            if (CfgInt((JsonObject)list[i]!, "user_no") == userNo) { rank = i + 1; break; }
        // Rank counts from 1 in list order. A player without an entry keeps rank 0, so asking for
        // a rank doesn't create one.
        return RankCommands.RankObject(rank, total);
    }

    // ---- gsbi ----

    private static JsonObject SubBattleInfo(CommandContext ctx)
    {
        // Loading first means the reply shows tickets earned up to this moment, with the charge
        // date that belongs to them.
        var m = Load(ctx);
        var pvpEntry = SeasonEntry(ctx, PvpKind, ctx.UserNo);
        int season = Season(ctx);
        // The raid entry is not created here, unlike the player-fight entry above, so a player who
        // has not raided this season gets rank 0 without a further check.
        var raidRank = RankInfo(ctx, RaidKind, season, ctx.UserNo);
        // A player who has not fought this season holds the starting score but no rank: not "rank 1" of a
        // list of one.
        bool fought = CfgInt(pvpEntry, "win") + CfgInt(pvpEntry, "lose") > 0;
        var pvpRank = fought ? RankInfo(ctx, PvpKind, season, ctx.UserNo) : RankCommands.RankObject(0, 0);
        pvpRank["score"] = CfgInt(pvpEntry, "score");
        var res = Res.Ok();
        res["raidDragon"] = new JsonObject
        {
            ["curTicket"] = m.RaidTicket, ["curTicketDate"] = m.RaidDate, ["chargeTime"] = RaidChargeSeconds, ["lv"] = m.RaidLv,
            ["seasonInfo"] = SeasonInfo(ctx), ["rankInfo"] = raidRank,
        };
        res["pveToday"] = new JsonObject { ["ticket"] = m.TodayTicket, ["lv"] = m.TodayLv, ["today"] = RegionWeekday(ctx.Now, ctx.Options.Region) };
        res["pvp5VS5"] = new JsonObject
        {
            ["curTicket"] = m.PvpTicket, ["curTicketDate"] = m.PvpDate, ["chargeTime"] = PvpChargeSeconds,
            ["seasonInfo"] = SeasonInfo(ctx), ["rankInfo"] = pvpRank,
        };
        return res;
    }

    // ---- erd, crd ----

    private static JsonObject EnterRaidDragon(CommandContext ctx)
    {
        if (UserInt(ctx, "best_wave") < RaidMinBestWave) return Refuse($"The dragon raid opens at wave {RaidMinBestWave}");
        var m = Load(ctx);
        if (m.RaidTicket <= 0) return Refuse("No raid ticket left");
        // The ticket is paid on entry, so an abandoned raid still costs it. Load and the check
        // above guarantee at least one ticket, which Spend itself doesn't verify.
        var (t, d) = Spend(m.RaidTicket, m.RaidDate, ctx.Now);
        Save(ctx, m with { RaidTicket = t, RaidDate = d, RaidOpen = 1 });
        // The quest counts raids entered, whether or not the dragon is beaten.
        AccountCommands.CountQuest(ctx, QuestRules.DragonRaids, 1);
        var res = Res.Ok();
        res["lv"] = m.RaidLv;
        res["factor_atk"] = RaidFactorAtk;
        res["factor_hp"] = RaidFactorHp;
        return res;
    }

    /// <summary>Dragon points of a side battle: a base for the level, more for a cleared boss.</summary>
    public static (int baseDP, int subDP) DragonPoints(int lv, float hpLeft) =>
        (10 * lv, hpLeft <= 0f ? 5 * lv : (int)(5 * lv * (100f - hpLeft) / 100f));

    private static JsonObject CloseRaidDragon(CommandContext ctx)
    {
        // Percentage of the boss's hit points left: 0 means it was beaten, 100 that it was
        // untouched.
        float hp = ctx.Fields.GetFloat("hp", 0f, 100f);
        float tm = ctx.Fields.GetFloat("tm", 0f, MaxBattleSeconds);
        var m = Load(ctx);
        if (m.RaidOpen != 1) return Refuse("No raid is under way");
        // The level fought is kept aside because the save below may raise the stored one; the
        // season entry, the points and the reply all use the level fought.
        int lv = m.RaidLv;
        bool cleared = hp <= 0f;
        // The open mark is cleared before anything is paid, so a repeated close is refused. Only a
        // kill raises the level; otherwise the player meets the same level next time.
        Save(ctx, m with { RaidOpen = 0, RaidLv = cleared ? lv + 1 : lv });

        var entry = SeasonEntry(ctx, RaidKind, ctx.UserNo);
        // Keeps the season's best run: higher level first, then fewer hit points left, then
        // shorter time. Against a stored level 5 with 20 percent left in 300 seconds, level 5 with
        // 20 percent in 250 seconds wins, but a cleared level 4 does not.
        bool better = lv > CfgInt(entry, "lv")
            || (lv == CfgInt(entry, "lv") && (hp < (double)entry["hp"]! || (hp == (double)entry["hp"]! && tm < (double)entry["tm"]!)));
        if (better)
            ctx.Exec("UPDATE season_ranks SET lv=$lv, hp=$hp, tm=$tm, score=$sc WHERE kind=$k AND season=$s AND user_no=$u",
                ("$lv", lv), ("$hp", hp), ("$tm", tm), ("$sc", lv), ("$k", RaidKind), ("$s", Season(ctx)), ("$u", ctx.UserNo));

        // At level 3 with 40 percent left this gives 30 base points and 15 * 60 / 100 = 9 more; a
        // kill would give the full 15.
        var (baseDP, subDP) = DragonPoints(lv, hp);
        AddUserInt(ctx, "dragon_point", baseDP + subDP);
        var res = Res.Ok();
        res["lv"] = lv;
        res["rankInfo"] = RankInfo(ctx, RaidKind, Season(ctx), ctx.UserNo);
        res["hp"] = hp;
        res["baseDP"] = baseDP;
        res["subDP"] = subDP;
        return res;
    }

    // ---- epvetdy, cpvetdy ----

    private static JsonObject EnterToday(CommandContext ctx)
    {
        // The dungeon is named by its weekday, 0 Sunday to 6 Saturday, and only the current one in
        // the region's calendar can be entered.
        int tdy = ctx.Fields.GetInt("tdy");
        if (tdy != RegionWeekday(ctx.Now, ctx.Options.Region)) return Refuse("That daily dungeon is not open today");
        if (UserInt(ctx, "best_wave") < TodayMinBestWave) return Refuse($"The daily dungeon opens at wave {TodayMinBestWave}");
        var m = Load(ctx);
        if (m.TodayTicket <= 0) return Refuse("No daily dungeon ticket left today");
        // The open mark is the weekday itself. Since 0 is Sunday, a closed dungeon is marked with
        // -1 instead of 0.
        Save(ctx, m with { TodayTicket = m.TodayTicket - 1, TodayOpen = tdy });
        var res = Res.Ok();
        res["lv"] = m.TodayLv;
        res["day"] = tdy;
        return res;
    }

    private static JsonObject CloseToday(CommandContext ctx)
    {
        int tdy = ctx.Fields.GetInt("tdy");
        float hp = ctx.Fields.GetFloat("hp", 0f, 100f);
        var m = Load(ctx);
        // Compared with the weekday stored on entry, not with today's, so a battle begun before
        // midnight can still be closed after it.
        if (m.TodayOpen != tdy) return Refuse("No daily dungeon is under way");
        int lv = m.TodayLv;
        Save(ctx, m with { TodayOpen = -1, TodayLv = hp <= 0f ? lv + 1 : lv });
        var (baseDP, subDP) = DragonPoints(lv, hp);
        AddUserInt(ctx, "dragon_point", baseDP + subDP);
        var res = Res.Ok();
        res["lv"] = lv;
        res["hp"] = hp;
        res["baseDP"] = baseDP;
        res["subDP"] = subDP;
        return res;
    }

    // ---- cgr ----

    /// <summary>
    /// Highest boss hit points a guild raid may report: any finite amount, since the boss of a high level
    /// has far more than 1E+30. The reward depends only on the share dealt, which is bounded below.
    /// </summary>
    public const double MaxGuildRaidHp = double.MaxValue;

    // ---- gpvpul, epvp, cpvp ----

    /// <summary>Score won and lost against an opponent: more for beating a stronger one.</summary>
    public static (int win, int lose) PvpStakes(int myScore, int theirScore)
    {
        // Each full 20 points of difference shift the stakes by one, up to 10 either way; smaller
        // differences are cut to 0. With 1000 against 1100 the shift is 5: a win brings 25 and a
        // loss costs 15. Both stakes thus stay between 10 and 30.
        int diff = Math.Clamp((theirScore - myScore) / 20, -10, 10);
        return (20 + diff, Math.Max(1, 20 - diff));
    }

    private static JsonObject PvpUserList(CommandContext ctx)
    {
        if (UserInt(ctx, "best_wave") < PvpMinBestWave) return Refuse($"Player fights open at wave {PvpMinBestWave}");
        int myScore = CfgInt(SeasonEntry(ctx, PvpKind, ctx.UserNo), "score");
        var others = Rows(ctx, """
            SELECT u.user_no FROM users u WHERE u.user_no<>$u AND EXISTS(SELECT 1 FROM heroes h WHERE h.user_no=u.user_no)
            ORDER BY u.user_no
            """, ("$u", ctx.UserNo)).OfType<JsonObject>().Select(o => CfgInt(o, "user_no")).ToList();
        // Looking up a score creates missing entries, so every player with a hero joins the season
        // list here at the starting score. The nearest scores come first, and the user number
        // settles ties so the order is repeatable.
        var scored = others.Select(n => (no: n, score: CfgInt(SeasonEntry(ctx, PvpKind, n), "score")))
            .OrderBy(x => Math.Abs(x.score - myScore)).ThenBy(x => x.no).Take(PvpListSize).ToList();
        var list = new JsonArray();
        int order = 1;
        foreach (var (no, score) in scored)
        {
            var (win, lose) = PvpStakes(myScore, score);
            // The tier is cloned because a JSON node can have only one parent, and this one
            // already belongs to the rank object.
            list.Add(new JsonObject
            {
                ["user"] = Row(ctx, "SELECT user_no, nick, god_icon FROM users WHERE user_no=$u", ("$u", no)),
                ["rankInfo"] = new JsonObject { ["tier"] = RankInfo(ctx, PvpKind, Season(ctx), no)["tier"]!.DeepClone(), ["score"] = score },
                ["scoreInfo"] = new JsonObject { ["order"] = order++, ["win"] = win, ["lose"] = lose },
            });
        }
        var res = Res.Ok();
        res["vsUserList"] = list;
        return res;
    }

    private static JsonObject EnterPvp(CommandContext ctx)
    {
        int vsUn = ctx.Fields.GetInt("vsUn");
        ctx.Fields.GetInt("vso");
        // The client's stakes are shown to the player only; the server works them out again.
        ctx.Fields.GetInt("wsc");
        ctx.Fields.GetInt("lsc");
        if (vsUn == ctx.UserNo || !UserExists(ctx, vsUn)) return Refuse("No such opponent");
        // An opponent without heroes could not be fought, and the list command leaves such players
        // out too.
        if (ctx.Scalar("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", vsUn)) == 0) return Refuse("No such opponent");
        if (UserInt(ctx, "best_wave") < PvpMinBestWave) return Refuse($"Player fights open at wave {PvpMinBestWave}");
        var m = Load(ctx);
        if (m.PvpTicket <= 0) return Refuse("No player-fight ticket left");
        int myScore = CfgInt(SeasonEntry(ctx, PvpKind, ctx.UserNo), "score");
        int theirScore = CfgInt(SeasonEntry(ctx, PvpKind, vsUn), "score");
        var (win, lose) = PvpStakes(myScore, theirScore);
        var (t, d) = Spend(m.PvpTicket, m.PvpDate, ctx.Now);
        // Opponent, their score and both stakes are fixed at entry. The close pays these stored
        // numbers, even if either score has changed meanwhile.
        Save(ctx, m with { PvpTicket = t, PvpDate = d, PvpVs = vsUn, PvpVsScore = theirScore, PvpWin = win, PvpLose = lose });

        var vsUser = new JsonObject { ["user"] = UserObject(ctx, vsUn) };
        var rank = RankInfo(ctx, PvpKind, Season(ctx), vsUn);
        vsUser["rankInfo"] = new JsonObject { ["rank"] = rank["rank"]!.DeepClone(), ["tier"] = rank["tier"]!.DeepClone(), ["score"] = theirScore };
        // Adds the opponent's heroes, worn items, costumes, runes and hero skills to the same
        // object, which the client needs to stage the fight.
        FillOwned(ctx, vsUn, vsUser);
        var res = Res.Ok();
        res["factor"] = new JsonObject { ["hp"] = PvpFactorHp, ["heal"] = PvpFactorHeal };
        res["vsUser"] = vsUser;
        return res;
    }

    private static JsonObject ClosePvp(CommandContext ctx)
    {
        // 1 is a win, -1 a loss and 0 neither, which leaves the score as it is.
        int isw = ctx.Fields.GetInt("isw");
        int tscr = ctx.Fields.GetInt("tscr");
        var m = Load(ctx);
        if (m.PvpVs == 0) return Refuse("No player fight is under way");
        // The client must send back the opponent's score as it stood at entry, which ties the
        // result to the fight that was opened.
        if (tscr != m.PvpVsScore) return Refuse("That is not the opponent of this fight");
        // Clearing the opponent number ends the fight before the score is changed, so the same
        // result can't be counted twice. The stakes are still read from m, which this save doesn't
        // alter.
        Save(ctx, m with { PvpVs = 0, PvpVsScore = 0, PvpWin = 0, PvpLose = 0 });

        var entry = SeasonEntry(ctx, PvpKind, ctx.UserNo);
        int score = CfgInt(entry, "score");
        // A loss takes no more than the player has, so the score stops at 0: with 8 points and a
        // stake of 20, the change is -8.
        int change = isw switch { 1 => m.PvpWin, -1 => -Math.Min(m.PvpLose, score), _ => 0 };
        ctx.Exec("UPDATE season_ranks SET score=score+$c, win=win+$w, lose=lose+$l WHERE kind=$k AND season=$s AND user_no=$u",
            ("$c", change), ("$w", isw == 1 ? 1 : 0), ("$l", isw == -1 ? 1 : 0), ("$k", PvpKind), ("$s", Season(ctx)), ("$u", ctx.UserNo));
        int baseDP = isw == 1 ? 20 : isw == 0 ? 10 : 5;
        int subDP = isw == 1 ? m.PvpWin : 0;
        AddUserInt(ctx, "dragon_point", baseDP + subDP);
        // Worked out after the update so the rank already reflects this fight. The score variable
        // was read before it, which is why the change is added in the reply.
        var rankInfo = RankInfo(ctx, PvpKind, Season(ctx), ctx.UserNo);
        rankInfo["score"] = score + change;
        var res = Res.Ok();
        res["rankInfo"] = rankInfo;
        res["baseDP"] = baseDP;
        res["subDP"] = subDP;
        res["score"] = score + change;
        res["aScore"] = change;
        res["isw"] = isw;
        return res;
    }
}
