/*
 * Answers client commands that read or change one player's mailbox, rewards, settings and account
 * rows. The table in All ties each command code to a handler, which reads its typed fields from
 * the context and returns either an ok reply filled with values or a refusal; a malformed field
 * throws FieldException instead. Handlers keep no state between calls: what lasts sits in database
 * rows keyed by user number, and ctx.Now is the clock for day and expiry checks. Reward handlers
 * test the stored state before paying and record the take in the same call, so a repeat finds it.
 * Coupons pay through SendPost, whose mail is then listed by GetPostList and paid by GetPost,
 * while CountQuest fills the daily counts that GetQuestReward checks.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Data;
using Game.Rules.Commands;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// The player services and the account: comeback points, mail, achievement counts and rewards, daily
/// quests, attendance, nicknames, notices, coupons, server-kept settings, push consent, account deletion
/// and its cancellation. Counts and times the client reports are bounded before they decide a reward.
/// </summary>
public static class AccountCommands
{
    /// <summary>
    /// Being expression-bodied, this builds a new set of specs on each read. A handler missing from
    /// the list has no command code here and cannot be reached through it.
    /// </summary>
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("cbg", ComebackGame),
        Spec("gpl", GetPostList),
        Spec("gp", GetPost),
        Spec("sa", SetAchieve),
        Spec("gar", GetAchieveReward),
        Spec("gqr", GetQuestReward),
        Spec("sad", SetAttend),
        Spec("snn", SetNickname),
        Spec("ntc", Notice),
        Spec("sc", SetCoupon),
        Spec("spf", SetPref),
        Spec("spfd", SetPrefDismantle),
        Spec("spc", SetPushCheck),
        Spec("ad", AccountDrop),
        Spec("ar", AccountReturn),
    ];

    // ---- cbg ----

    public const int ComebackMinMinutes = 5;
    /// <summary>
    /// 21600 minutes is 15 days; a longer absence pays the same as 15 days.
    /// </summary>
    public const int ComebackMaxMinutes = 21600;

    /// <summary>Enchant points per minute away, from the best wave reached.</summary>
    public static int ComebackPointsPerMinute(int bestWave) => Math.Max(1, bestWave / 100);

    /// <summary>
    /// Points for the minutes away. The leave time the client reports counts only from the last comeback
    /// on, never from before the account existed and never from the future, and the minutes are capped,
    /// so no claim is paid twice.
    /// </summary>
    private static JsonObject ComebackGame(CommandContext ctx)
    {
        // The client's claimed leave time in Unix seconds. Zero or less pays nothing, yet the call
        // still moves last_comeback forward.
        long dwt = ctx.Fields.GetInt("dwt");
        // The row must exist before the read below and the UPDATE at the end, which would
        // otherwise match nothing and leave the window open.
        EnsureAccountState(ctx);
        long last = ctx.Scalar("SELECT last_comeback FROM account_state WHERE user_no=$u", ("$u", ctx.UserNo));
        long created = ctx.Scalar("SELECT created_at FROM users WHERE user_no=$u", ("$u", ctx.UserNo));
        // The latest of the three moments wins. With a claim of 2000, a last comeback at 5000 and
        // an account created at 1000, counting starts at 5000; at a current time of 5600 that
        // gives 10 minutes.
        long from = Math.Max(dwt, Math.Max(last, created));
        // A start at or after the current time gives zero, so the subtraction is never negative
        // here. The integer division drops a part minute: 359 seconds count as 5 minutes.
        long minutes = dwt <= 0 || from >= ctx.Now ? 0 : Math.Min((ctx.Now - from) / 60, ComebackMaxMinutes);
        // With a best wave of 2500 the rate is 25, so 10 minutes pay 250 points and 4 minutes pay
        // none. The product is taken as a long and capped before the cast, so it cannot wrap to a
        // negative int.
        int points = minutes < ComebackMinMinutes ? 0 : (int)Math.Min(minutes * ComebackPointsPerMinute(UserInt(ctx, "best_wave")), int.MaxValue);
        if (points > 0) AddUserInt(ctx, "enchant_point", points);
        // Written even when no points were paid, so short absences do not add up: two returns 4
        // minutes apart each earn nothing.
        ctx.Exec("UPDATE account_state SET last_comeback=$n WHERE user_no=$u", ("$n", ctx.Now), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["addEPoint"] = points;
        return res;
    }

    /// <summary>
    /// OR IGNORE leaves an existing row as it is, so a handler can call this every time without
    /// losing a stored comeback or deletion time.
    /// </summary>
    private static void EnsureAccountState(CommandContext ctx) =>
        ctx.Exec("INSERT OR IGNORE INTO account_state(user_no) VALUES($u)", ("$u", ctx.UserNo));

    // ---- gpl, gp ----

    private static JsonObject GetPostList(CommandContext ctx)
    {
        var res = Res.Ok();
        // The filter matches the checks in GetPost: unreceived, and with a limit strictly later
        // than now. Mail whose limit equals the current second is neither listed nor paid.
        res["postList"] = Rows(ctx, """
            SELECT r_no, rwd_no, cnt, is_receive, msg, limit_date FROM posts
            WHERE user_no=$u AND is_receive=0 AND limit_date>$n ORDER BY r_no
            """, ("$u", ctx.UserNo), ("$n", ctx.Now));
        return res;
    }

    private static JsonObject GetPost(CommandContext ctx)
    {
        int rPNo = ctx.Fields.GetInt("rPNo");
        // The user number is part of the lookup, so another player's mail number finds no row and
        // is answered like one that does not exist.
        var post = Row(ctx, "SELECT rwd_no, cnt, is_receive, limit_date FROM posts WHERE r_no=$r AND user_no=$u",
            ("$r", rPNo), ("$u", ctx.UserNo));
        if (post is null) return Refuse("No such mail");
        if (CfgInt(post, "is_receive") == 1) return Refuse("That mail has been received already");
        if (Game.Net.NetReply.TryReadLong(post["limit_date"], out var limit) && limit <= ctx.Now) return Refuse("That mail has expired");
        var row = CfgRow(ctx, "CFG_REWARD_ITEM", CfgInt(post, "rwd_no"));
        // Tested before the mail is marked, so a reward that cannot be paid leaves the mail
        // unreceived instead of using it up.
        if (row is null || !RewardPayer.CanPay(row)) return Refuse("That mail cannot be received");
        // The mail number alone is enough here because the row was already read as belonging to
        // this player. A second request then stops at the is_receive check.
        ctx.Exec("UPDATE posts SET is_receive=1 WHERE r_no=$r", ("$r", rPNo));
        var res = Res.Ok();
        res["rPNo"] = rPNo;
        RewardPayer.Pay(ctx, row, CfgInt(post, "cnt"), res);
        return res;
    }

    // ---- sa, gar ----

    /// <summary>Longest count a client may report: counts beyond this are not believable.</summary>
    public const int MaxCountDigits = CommandBounds.CountDigitsMax;

    /// <summary>
    /// Counts can outgrow a long, so they are read as BigInteger. The length is tested first, so an
    /// overlong text is rejected before any parsing.
    /// </summary>
    private static BigInteger ParseCount(string text, string field)
    {
        if (text.Length > MaxCountDigits || !FieldText.TryCount(text, out var v))
            throw new FieldException($"field \"{field}\" is not a count");
        return v;
    }

    private static bool IsAchievement(CommandContext ctx, int no) => CfgRow(ctx, "CFG_ACHIEVE", no) is not null;

    /// <summary>
    /// Raises the stored count and never lowers it, so an old or repeated report is harmless to
    /// progress. Counts are kept as decimal text and compared as BigInteger in C#, since as text
    /// "9" would sort above "10".
    /// </summary>
    private static void StoreCount(CommandContext ctx, int no, BigInteger cnt)
    {
        // Makes sure a row exists, which the null-forgiving read on the next statement depends on.
        ctx.Exec("INSERT OR IGNORE INTO achieves(user_no, no) VALUES($u, $n)", ("$u", ctx.UserNo), ("$n", no));
        var stored = BigInteger.Parse(Row(ctx, "SELECT cnt FROM achieves WHERE user_no=$u AND no=$n", ("$u", ctx.UserNo), ("$n", no))!["cnt"]!
            .GetValue<string>(), CultureInfo.InvariantCulture);
        if (cnt > stored)
            ctx.Exec("UPDATE achieves SET cnt=$c WHERE user_no=$u AND no=$n",
                ("$c", cnt.ToString(CultureInfo.InvariantCulture)), ("$u", ctx.UserNo), ("$n", no));
    }

    private static JsonObject SetAchieve(CommandContext ctx)
    {
        var nos = ctx.Fields.Get("nos").Split('|');
        var cnts = ctx.Fields.Get("cnts").Split('|');
        if (nos.Length != cnts.Length) throw new FieldException("fields \"nos\" and \"cnts\" do not pair up");
        // The two lists are matched by position: nos "3|7" with cnts "120|45" reports 120 for
        // achievement 3 and 45 for 7. If a number appears twice, the larger count stays.
        for (int i = 0; i < nos.Length; i++)
        {
            if (!FieldText.TryInt(nos[i], out var no) || !IsAchievement(ctx, no))
                throw new FieldException("field \"nos\" names an unknown achievement");
            StoreCount(ctx, no, ParseCount(cnts[i], "cnts"));
        }
        return Res.Ok();
    }

    public const int MaxAchieveStep = CommandBounds.AchieveStepMax;

    private static JsonObject GetAchieveReward(CommandContext ctx)
    {
        int aNo = ctx.Fields.GetInt("aNo");
        int step = ctx.Fields.GetInt("rwdStep");
        var cnt = ParseCount(ctx.Fields.Get("aCnt"), "aCnt");
        if (CfgRow(ctx, "CFG_ACHIEVE", aNo) is not { } row) return Refuse("No such achievement");
        ctx.Exec("INSERT OR IGNORE INTO achieves(user_no, no) VALUES($u, $n)", ("$u", ctx.UserNo), ("$n", aNo));
        // The column rwd holds the last step paid, not an amount; GetAchieveReward moves it up by
        // one per claim.
        int taken = (int)ctx.Scalar("SELECT rwd FROM achieves WHERE user_no=$u AND no=$n", ("$u", ctx.UserNo), ("$n", aNo));
        // Steps are paid strictly in order. After step 2 only step 3 is accepted, so repeating a
        // paid step or skipping ahead are both refused.
        if (step != taken + 1) return Refuse("That step is not the next one");
        // The goal's column name is built from the step, so step 3 reads "step3". A step past the
        // last column, or an empty one, gives an empty text that fails the parse below and is
        // refused.
        var goalText = row["step" + step.ToString(CultureInfo.InvariantCulture)] is JsonNode g ? g.ToString() : "";
        if (!BigInteger.TryParse(goalText, NumberStyles.None, CultureInfo.InvariantCulture, out var goal)) return Refuse("That step has no goal");
        if (cnt < goal) return Refuse("The goal of that step is not reached");
        StoreCount(ctx, aNo, cnt);
        ctx.Exec("UPDATE achieves SET rwd=$r WHERE user_no=$u AND no=$n", ("$r", step), ("$u", ctx.UserNo), ("$n", aNo));
        // The diamonds depend on the step alone, not on which achievement it belongs to or how far
        // the count passed the goal.
        int dia = Game.Data.FormulaController.GetAchieveReward(step);
        AddUserInt(ctx, "dia", dia);
        var res = Res.Ok();
        res["aNo"] = aNo;
        res["step"] = step;
        res["gDia"] = dia;
        return res;
    }

    // ---- gqr ----

    public const int QuestRewardDia = 15;

    /// <summary>Adds to today's count of a daily quest; a count of an earlier day starts over.</summary>
    public static void CountQuest(CommandContext ctx, int qNo, long add)
    {
        // Adding nothing or a negative amount leaves the row untouched, so a count cannot be
        // driven down and no row is created for it.
        if (add <= 0) return;
        int today = StartupCommands.QuestDay(ctx.Now);
        // The CASE tests see the row as it was before the update, although reset_date is set in
        // the same statement. A row of today with count 3 becomes 5 when 2 is added; a row of an
        // earlier day becomes 2 and its reward flag is cleared. Both the added amount and the sum
        // are capped at 1000000000.
        ctx.Exec("""
            INSERT INTO quests(user_no, no, rwd, reset_date, cnt) VALUES($u, $n, 0, $d, $a)
            ON CONFLICT(user_no, no) DO UPDATE SET
                cnt=CASE WHEN reset_date=$d THEN MIN(cnt + $a, 1000000000) ELSE $a END,
                rwd=CASE WHEN reset_date=$d THEN rwd ELSE 0 END,
                reset_date=$d
            """, ("$u", ctx.UserNo), ("$n", qNo), ("$d", today), ("$a", Math.Min(add, 1_000_000_000L)));
    }

    private static JsonObject GetQuestReward(CommandContext ctx)
    {
        int qNo = ctx.Fields.GetInt("qNo");
        if (CfgRow(ctx, "CFG_QUEST", qNo) is not { } questRow) return Refuse("No such quest");
        int today = StartupCommands.QuestDay(ctx.Now);
        // Quests in this set must have reached limit_val in today's count. For the others only the
        // once-a-day rule below applies.
        if (QuestRules.CountedByServer.Contains(qNo))
        {
            long goal = CfgInt(questRow, "limit_val");
            // Filtering by today's date keeps yesterday's progress from meeting today's goal, even
            // though the old row stays until the next write.
            long done = ctx.Scalar("SELECT cnt FROM quests WHERE user_no=$u AND no=$n AND reset_date=$d", ("$u", ctx.UserNo), ("$n", qNo), ("$d", today));
            if (done < goal) return Refuse("That quest's goal is not reached today");
        }
        if (ctx.Scalar("SELECT COUNT(*) FROM quests WHERE user_no=$u AND no=$n AND reset_date=$d AND rwd=1",
                ("$u", ctx.UserNo), ("$n", qNo), ("$d", today)) > 0)
            return Refuse("That quest's reward has been taken today");
        // Marks the reward as taken for today. A count from the same day is kept, while one from
        // an earlier day is zeroed; otherwise giving the row today's date would turn old progress
        // into today's.
        ctx.Exec("""
            INSERT INTO quests(user_no, no, rwd, reset_date) VALUES($u, $n, 1, $d)
            ON CONFLICT(user_no, no) DO UPDATE SET rwd=1, cnt=CASE WHEN reset_date=excluded.reset_date THEN cnt ELSE 0 END,
                reset_date=excluded.reset_date
            """, ("$u", ctx.UserNo), ("$n", qNo), ("$d", today));
        AddUserInt(ctx, "dia", QuestRewardDia);
        var res = Res.Ok();
        res["qNo"] = qNo;
        res["gDia"] = QuestRewardDia;
        return res;
    }

    // ---- sad ----

    public const int AttendDays = 14;

    /// <summary>The server's calendar day (UTC) of a moment in Unix seconds.</summary>
    public static long UtcDay(long unixSeconds) => (long)Math.Floor(unixSeconds / 86400.0);

    /// <summary>
    /// One take per server calendar day (UTC): the day after the last one taken (the cycle wraps after
    /// 14) is paid as reward row 1..14, and the moment of the take is stored in Unix seconds.
    /// </summary>
    private static JsonObject SetAttend(CommandContext ctx)
    {
        // An attend_date of 0 means no take yet, so the same-day test is skipped for it.
        long last = UserInt(ctx, "attend_date");
        if (last > 0 && UtcDay(last) == UtcDay(ctx.Now)) return Refuse("Today's attendance has been taken already");
        // The next day follows from the last one taken: 0 gives 1, 13 gives 14 and 14 gives 1.
        // Calendar gaps play no part, so a missed day delays the cycle without restarting it.
        int day = UserInt(ctx, "attend_day") % AttendDays + 1;
        var row = CfgRow(ctx, "CFG_REWARD_ITEM", day);
        SetUserInt(ctx, "attend_day", day);
        SetUserInt(ctx, "attend_date", ctx.Now);
        var res = Res.Ok();
        res["attend_day"] = day;
        res["attend_date"] = ctx.Now;
        // Day and date are already stored by now, so a day whose reward row is missing or cannot
        // be paid still counts as taken and answers ok without a reward.
        if (row is not null && RewardPayer.CanPay(row)) RewardPayer.Pay(ctx, row, 0, res);
        return res;
    }

    // ---- snn ----

    public const int MaxNickLength = CommandBounds.NickMaxChars;

    /// <summary>
    /// The form two nicknames are compared in: compatibility-composed (a decomposed accent, a full-width
    /// letter and a ligature read as what they show) and case-folded in every script. The folding is the
    /// Unicode data's own (NFKC with case folding), read through the system's ICU library rather than
    /// .NET's globalisation, so it holds in the invariant globalisation mode the programs and tests run in.
    /// </summary>
    public static string NickKey(string nick) => NickFolding.Value.Normalize(nick);

    // ICU's folding instance is built once and may be shared by every request thread.
    private static readonly Lazy<Icu.Normalization.Normalizer2> NickFolding =
        new(Icu.Normalization.Normalizer2.GetNFKCCasefoldInstance, LazyThreadSafetyMode.ExecutionAndPublication);

    private static JsonObject SetNickname(CommandContext ctx)
    {
        // Trimmed before the checks, so a name of only spaces counts as empty and outer spaces do
        // not use up the length limit.
        var nick = ctx.Fields.Get("nick").Trim();
        if (nick.Length == 0) return Refuse("Please enter a nickname");
        // Counts text elements rather than chars, so a letter with a combining accent, or an emoji
        // made of a surrogate pair, takes one place.
        if (new StringInfo(nick).LengthInTextElements > MaxNickLength) return Refuse($"A nickname has at most {MaxNickLength} characters");
        if (GuildRules.Unprintable(nick)) return Refuse("A nickname cannot hold that character");
        var key = NickKey(nick);
        // The player's own row is left out, so "Anna" can become "ANNA" although both share one
        // key. The comparison uses the folded key, not the shown name.
        if (ctx.Scalar("SELECT COUNT(*) FROM users WHERE user_no<>$u AND nick_key=$k", ("$u", ctx.UserNo), ("$k", key)) > 0)
            return Refuse("That nickname is taken");
        // Name and key are written together; a key left behind would make later checks compare
        // against the old name.
        ctx.Exec("UPDATE users SET nick=$n, nick_key=$k WHERE user_no=$u", ("$n", nick), ("$k", key), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["nick"] = nick;
        return res;
    }

    // ---- ntc ----

    public const int NoticePage = 10;
    public const int KindNotice = 1;
    public const int KindEvent = 2;

    /// <summary>
    /// Returns up to one page, newest first, of entries numbered below the given number; zero or
    /// less starts from the newest. The client continues by sending the lowest number it has.
    /// </summary>
    private static (JsonArray page, bool isEnd) NoticePageOf(CommandContext ctx, int kind, int below)
    {
        long limit = below > 0 ? below : long.MaxValue;
        // One row more than a page is asked for, to learn whether more follow without a second
        // query: 11 rows give a page of 10 and isEnd false, exactly 10 give isEnd true.
        var rows = Rows(ctx, "SELECT no, subject, content, url, reg_date FROM notices WHERE kind=$k AND no<$b ORDER BY no DESC LIMIT $l",
            ("$k", kind), ("$b", limit), ("$l", NoticePage + 1));
        bool isEnd = rows.Count <= NoticePage;
        var page = new JsonArray();
        for (int i = 0; i < rows.Count && i < NoticePage; i++)
        {
            // A JSON node can have only one parent, and this one belongs to the query result, so
            // adding it to the page without a clone would throw.
            var o = (JsonObject)rows[i]!.DeepClone();
            // An entry without a link leaves the key out instead of sending a null.
            if (o["url"] is null) o.Remove("url");
            page.Add(o);
        }
        return (page, isEnd);
    }

    private static JsonObject Notice(CommandContext ctx)
    {
        int nNo = ctx.Fields.GetInt("nNo");
        int eNo = ctx.Fields.GetInt("eNo");
        var res = Res.Ok();
        // A positive eNo asks for further events only. They travel under the same "notice" key as
        // notices do, and isEnd is a fixed 0 because notices were not looked up.
        if (eNo > 0)
        {
            var (events, eventsEnd) = NoticePageOf(ctx, KindEvent, eNo);
            res["isEnd"] = 0;
            res["isEndEvent"] = eventsEnd ? 1 : 0;
            res["notice"] = events;
            return res;
        }
        var (notices, noticesEnd) = NoticePageOf(ctx, KindNotice, nNo);
        // Only the end flag is used here: it tells whether events go beyond their first page,
        // while the reply itself carries notices.
        var (_, firstEventsEnd) = NoticePageOf(ctx, KindEvent, 0);
        res["isEnd"] = noticesEnd ? 1 : 0;
        res["isEndEvent"] = firstEventsEnd ? 1 : 0;
        res["notice"] = notices;
        return res;
    }

    // ---- sc ----

    public const long CouponMailSeconds = 30L * 24 * 3600;

    private static JsonObject SetCoupon(CommandContext ctx)
    {
        // Spaces and letter case are levelled before the lookup, so " abc " searches for "ABC".
        // The same form goes into coupon_uses, so another spelling cannot pass as an unused code.
        var code = ctx.Fields.Get("cCode").Trim().ToUpperInvariant();
        var coupon = code.Length == 0 ? null
            : Row(ctx, "SELECT rwd_no, cnt, limit_date FROM coupons WHERE code=$c", ("$c", code));
        if (coupon is null) return Refuse("That coupon does not exist");
        if (Game.Net.NetReply.TryReadLong(coupon["limit_date"], out var limit) && limit <= ctx.Now) return Refuse("That coupon has expired");
        // Uses are counted per player and code, so many players can share one code but each gets
        // it once.
        if (ctx.Scalar("SELECT COUNT(*) FROM coupon_uses WHERE code=$c AND user_no=$u", ("$c", code), ("$u", ctx.UserNo)) > 0)
            return Refuse("That coupon has been used already");
        ctx.Exec("INSERT INTO coupon_uses(code, user_no) VALUES($c, $u)", ("$c", code), ("$u", ctx.UserNo));
        // The reward goes to the mailbox and not into this reply; the player still has to take it
        // with gp before the mail's own limit, which starts now and is separate from the coupon's.
        SendPost(ctx, CfgInt(coupon, "rwd_no"), CfgInt(coupon, "cnt"), "Coupon " + code);
        return Res.Ok();
    }

    /// <summary>Puts a reward into the player's mailbox, kept for <see cref="CouponMailSeconds"/>.</summary>
    public static void SendPost(CommandContext ctx, int rwdNo, long cnt, string msg) =>
        ctx.Exec("INSERT INTO posts(user_no, rwd_no, cnt, msg, limit_date) VALUES($u, $r, $n, $m, $l)",
            ("$u", ctx.UserNo), ("$r", rwdNo), ("$n", cnt), ("$m", msg), ("$l", ctx.Now + CouponMailSeconds));

    // ---- spf, spfd, spc ----

    /// <summary>Each setting the client may send, with the settings key it is kept and sent back under and its range.</summary>
    public static readonly IReadOnlyDictionary<string, (string Pref, int Min, int Max)> PrefKeys =
        new Dictionary<string, (string, int, int)>(StringComparer.Ordinal)
        {
            // Names are matched with exact case, and SetPref rejects a key that has no entry here.
            // The on/off settings run from 0 to 1, while the two numeric ones start at 1.
            ["KEY_RAID_AUTO_SKILL"] = ("raid_auto_skill", 0, 1),
            ["KEY_TUTORIAL_MainLayer"] = ("tuto_main", 0, 1),
            ["KEY_TUTORIAL_Raid"] = ("tuto_raid", 0, 1),
            ["KEY_TUTORIAL_Rebirth"] = ("tuto_rebirth", 0, 1),
            ["KEY_TUTORIAL_GodLayer"] = ("tuto_god", 0, 1),
            ["KEY_TUTORIAL_HeroLayer"] = ("tuto_hero", 0, 1),
            ["KEY_TUTORIAL_InvenLayer"] = ("tuto_inven", 0, 1),
            ["KEY_TUTORIAL_Enchant"] = ("tuto_enchant", 0, 1),
            ["KEY_TUTORIAL_Awaken"] = ("tuto_awaken", 0, 1),
            ["KEY_TUTORIAL_Advance"] = ("tuto_advance", 0, 1),
            ["KEY_DISMANTLE_AUTO_ON_OFF"] = ("is_autodism", 0, 1),
            ["KEY_AUTO_LEVELUP_ON_OFF"] = ("auto_levelup", 0, 1),
            ["KEY_AUTO_TRY_ON_OFF"] = ("auto_try", 0, 1),
            ["KEY_AUTO_TRY_CNT"] = ("auto_try_cnt", 1, 9999),
            ["isAutoRepWave"] = ("is_auto_rep_wave", 0, 1),
            ["autoRepeatWave"] = ("auto_repeat_wave", 1, 99999),
        };

    private static JsonObject SetPref(CommandContext ctx)
    {
        var key = ctx.Fields.Get("pKey");
        if (!PrefKeys.TryGetValue(key, out var setting)) throw new FieldException("field \"pKey\" is not a known setting");
        int value = ctx.Fields.GetInt("cVal", setting.Min, setting.Max);
        ctx.Exec("INSERT INTO prefs(user_no, key, val) VALUES($u, $k, $v) ON CONFLICT(user_no, key) DO UPDATE SET val=excluded.val",
            ("$u", ctx.UserNo), ("$k", setting.Pref), ("$v", value));
        // Read after the write, so the reply is built from the stored settings. It does not start
        // from Res.Ok, which is why the result code is set by hand.
        var res = StartupCommands.PrefObject(ctx);
        res["rs"] = ResultCodes.Ok;
        return res;
    }

    /// <summary>The fifteen cells of a dismantle rule grid, grades 1 to 5 of each family.</summary>
    public static readonly IReadOnlySet<string> DismantleKeys = new HashSet<string>(
        new[] { "human", "dragon", "god" }.SelectMany(f => Enumerable.Range(1, 5).Select(g => f + "_" + g.ToString(CultureInfo.InvariantCulture))),
        StringComparer.Ordinal);

    public const int MaxDismantleType = 2;

    private static JsonObject SetPrefDismantle(CommandContext ctx)
    {
        int type = ctx.Fields.GetInt("prefType");
        var key = ctx.Fields.Get("cKey");
        var val = ctx.Fields.Get("cVal");
        // The new-items switch shares the table with the rule cells but holds a single flag, and
        // it exists only for type 1.
        if (key == "is_new")
        {
            if (type != 1 || !FieldText.IsFlag(val)) throw new FieldException("field \"cVal\" is not a new-items switch");
        }
        else
        {
            if (!DismantleKeys.Contains(key)) throw new FieldException("field \"cKey\" is not a dismantle rule cell");
            var parts = val.Split('|');
            // A rule reads awaken|type|flag, so "2|1|0" is awaken 2, type 1 and flag 0. The length
            // test comes first, which keeps the indexing after it in range.
            if (parts.Length != 3
                || !FieldText.TryInt(parts[0], out var awaken) || awaken < 0 || awaken > ItemRules.MaxAwaken
                || !FieldText.TryInt(parts[1], out var t) || t < 0 || t > MaxDismantleType
                || !FieldText.IsFlag(parts[2]))
                throw new FieldException("field \"cVal\" is not a dismantle rule");
            // kept as the numbers read ("-0" and "05" as 0 and 5), the form the user data reads back
            val = string.Create(CultureInfo.InvariantCulture, $"{awaken}|{t}|{parts[2]}");
        }
        // The type is part of the key, so the same cell can hold a different rule under each type.
        ctx.Exec("""
            INSERT INTO pref_dismantles(user_no, pref_type, key, val) VALUES($u, $t, $k, $v)
            ON CONFLICT(user_no, pref_type, key) DO UPDATE SET val=excluded.val
            """, ("$u", ctx.UserNo), ("$t", type), ("$k", key), ("$v", val));
        return Res.Ok();
    }

    private static JsonObject SetPushCheck(CommandContext ctx)
    {
        // -1 is "never answered": a switch pressed before the other was ever asked sends it unchanged
        int isP = ctx.Fields.GetInt("isP");
        // Both switches are stored on each call, so a change to one has to carry the other's
        // current value along.
        int isPN = ctx.Fields.GetInt("isPN");
        SetUserInt(ctx, "is_push", isP);
        SetUserInt(ctx, "is_push_n", isPN);
        var res = Res.Ok();
        res["isP"] = isP;
        res["isPN"] = isPN;
        return res;
    }

    // ---- ad, ar ----

    /// <summary>How long a deleted account waits before it is gone; the return cancels the deletion within it.</summary>
    public const long DropWaitSeconds = 7L * 24 * 3600;

    private static JsonObject AccountDrop(CommandContext ctx)
    {
        EnsureAccountState(ctx);
        // A time above 0 means a deletion is pending. Refusing a second request keeps the first
        // time, so asking again does not restart the wait.
        if (ctx.Scalar("SELECT drop_requested_at FROM account_state WHERE user_no=$u", ("$u", ctx.UserNo)) > 0)
            return Refuse("The account is waiting for deletion already");
        // Only the time of the request is stored; this handler removes no player data, which is
        // what lets AccountReturn undo it.
        ctx.Exec("UPDATE account_state SET drop_requested_at=$n WHERE user_no=$u", ("$n", ctx.Now), ("$u", ctx.UserNo));
        // The client shows this text in the alert that follows a successful deletion.
        var res = Res.Ok();
        res["mc"] = -1;
        // The 7 days are written out in the text, so a change to DropWaitSeconds has to be made
        // here too.
        res["msg"] = Res.Sentence("The account will be deleted in 7 days. Log in before then to keep it");
        return res;
    }

    private static JsonObject AccountReturn(CommandContext ctx)
    {
        EnsureAccountState(ctx);
        long at = ctx.Scalar("SELECT drop_requested_at FROM account_state WHERE user_no=$u", ("$u", ctx.UserNo));
        if (at <= 0) return Refuse("The account is not waiting for deletion");
        // The wait ends exactly at 604800 seconds: one second earlier the return still works, at
        // that second it is refused.
        if (ctx.Now - at >= DropWaitSeconds) return Refuse("The waiting period is over");
        // Back to 0, the value that means no request, so the player can ask for deletion again
        // later with a full new wait.
        ctx.Exec("UPDATE account_state SET drop_requested_at=0 WHERE user_no=$u", ("$u", ctx.UserNo));
        return Res.Ok();
    }
}
