using System.Text.Json.Nodes;
using Game.Data;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// The rank lists of the dragon raid and the player fights (by season, with a reward for the previous
/// season) and of the best wave, built from the players this server holds.
/// </summary>
public static class RankCommands
{
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("grdrl", RaidRankList),
        Spec("grdsr", RaidSeasonReward),
        Spec("gpvprl", PvpRankList),
        Spec("gpvpsr", PvpSeasonReward),
        Spec("gwvrl", WaveRankList),
    ];

    public const int ListSize = 50;

    /// <summary>Diamonds of a season reward by tier 1 (best) to 23 (unranked).</summary>
    public static readonly int[] TierRewardDia = TierRewards.Dia;

    /// <summary>Guild points of the guild raid's season reward by tier 1 (best) to 23 (unranked).</summary>
    public static readonly int[] TierRewardGuildPoint = TierRewards.GuildPoint;

    /// <summary>The tier of a player or guild without a rank this season.</summary>
    public const int UnrankedTier = TierRewards.UnrankedTier;

    /// <summary>The order of a season list: the raid by level reached, then fewer hit points left, then time; fights by score.</summary>
    public static string OrderBy(string kind) =>
        kind == ModeCommands.RaidKind ? "lv DESC, hp ASC, tm ASC, user_no ASC" : "score DESC, user_no ASC";

    /// <summary>
    /// Rank, tier and percent (the percent of the ranked ahead). Tiers run from 1, the best, to 23, unranked:
    /// tier 1 is rank 1, tier 2 ranks 2 to 10, tier 3 ranks 11 to 100; beyond rank 100 the percent decides,
    /// in steps of 5: tier 4 below 5 %, tier 5 below 10 %, ... tier 21 below 90 %, tier 22 from 90 %.
    /// </summary>
    public static JsonObject RankObject(int rank, int total)
    {
        if (rank <= 0 || total <= 0) return new JsonObject { ["rank"] = 0, ["tier"] = UnrankedTier, ["percent"] = 100 };
        int percent = (int)((rank - 1L) * 100 / Math.Max(total, rank));
        return new JsonObject { ["rank"] = rank, ["tier"] = TierOf(rank, percent), ["percent"] = percent };
    }

    public static int TierOf(int rank, int percent) =>
        rank <= 0 ? UnrankedTier : rank == 1 ? 1 : rank <= 10 ? 2 : rank <= 100 ? 3 : Math.Min(22, 4 + percent / 5);

    private static JsonObject? GuildInfo(CommandContext ctx, int userNo) => Row(ctx, """
        SELECT g.g_no, g.mark, g.g_name FROM guild_members m JOIN guilds g ON g.g_no=m.g_no WHERE m.user_no=$u
        """, ("$u", userNo));

    private static JsonObject SeasonList(CommandContext ctx, string kind)
    {
        int season = Season(ctx);
        var rows = Rows(ctx, $"""
            SELECT r.user_no, u.nick, u.god_icon, r.score, r.lv, r.hp, r.tm FROM season_ranks r JOIN users u ON u.user_no=r.user_no
            WHERE r.kind=$k AND r.season=$s ORDER BY {OrderBy(kind).Replace("user_no", "r.user_no", StringComparison.Ordinal)}
            """, ("$k", kind), ("$s", season)).OfType<JsonObject>().ToList();
        var list = new JsonArray();
        for (int i = 0; i < rows.Count && i < ListSize; i++)
        {
            var r = rows[i];
            int userNo = CfgInt(r, "user_no");
            var rankInfo = RankObject(i + 1, rows.Count);
            rankInfo.Remove("percent");
            if (kind == ModeCommands.RaidKind)
            {
                rankInfo["lv"] = CfgInt(r, "lv");
                rankInfo["hp"] = r["hp"]!.DeepClone();
                rankInfo["tm"] = r["tm"]!.DeepClone();
            }
            else rankInfo["score"] = CfgInt(r, "score");
            var entry = new JsonObject
            {
                ["user_no"] = userNo, ["nick"] = r["nick"]!.DeepClone(), ["god_icon"] = CfgInt(r, "god_icon"), ["rankInfo"] = rankInfo,
            };
            if (GuildInfo(ctx, userNo) is { } g) entry["gInfo"] = g;
            list.Add(entry);
        }
        var res = Res.Ok();
        res["seasonInfo"] = SeasonInfo(ctx);
        if (BeforeEntry(ctx, kind) is { } before) res["beforeMyRankInfo"] = before;
        res["userList"] = list;
        return res;
    }

    /// <summary>The player's result in the previous season, or none when the player had none.</summary>
    private static JsonObject? BeforeEntry(CommandContext ctx, string kind)
    {
        int season = Season(ctx) - 1;
        var mine = Row(ctx, "SELECT score, is_receive FROM season_ranks WHERE kind=$k AND season=$s AND user_no=$u",
            ("$k", kind), ("$s", season), ("$u", ctx.UserNo));
        if (mine is null) return null;
        var info = ModeCommands.RankInfo(ctx, kind, season, ctx.UserNo);
        info["score"] = CfgInt(mine, "score");
        info["is_receive"] = CfgInt(mine, "is_receive");
        return info;
    }

    private static JsonObject SeasonReward(CommandContext ctx, string kind)
    {
        if (BeforeEntry(ctx, kind) is not { } before) return Refuse("You took no part in the last season");
        if (CfgInt(before, "is_receive") == 1) return Refuse("That reward has been taken already");
        int dia = TierRewardDia[Math.Clamp(CfgInt(before, "tier"), 1, UnrankedTier) - 1];
        ctx.Exec("UPDATE season_ranks SET is_receive=1 WHERE kind=$k AND season=$s AND user_no=$u",
            ("$k", kind), ("$s", Season(ctx) - 1), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["dia"] = AddUserInt(ctx, "dia", dia);
        res["rwdList"] = new JsonArray(new JsonObject { ["addDia"] = dia });
        return res;
    }

    private static JsonObject RaidRankList(CommandContext ctx) => SeasonList(ctx, ModeCommands.RaidKind);

    private static JsonObject RaidSeasonReward(CommandContext ctx) => SeasonReward(ctx, ModeCommands.RaidKind);

    private static JsonObject PvpRankList(CommandContext ctx) => SeasonList(ctx, ModeCommands.PvpKind);

    private static JsonObject PvpSeasonReward(CommandContext ctx) => SeasonReward(ctx, ModeCommands.PvpKind);

    private static JsonObject WaveRankList(CommandContext ctx)
    {
        var rows = Rows(ctx, "SELECT user_no, nick, god_icon, best_wave FROM users ORDER BY best_wave DESC, user_no ASC")
            .OfType<JsonObject>().ToList();
        JsonObject Entry(int i)
        {
            var r = rows[i];
            var rankInfo = RankObject(i + 1, rows.Count);
            rankInfo.Remove("percent");
            rankInfo["score"] = CfgInt(r, "best_wave");
            return new JsonObject
            {
                ["user_no"] = CfgInt(r, "user_no"), ["nick"] = r["nick"]!.DeepClone(), ["god_icon"] = CfgInt(r, "god_icon"),
                ["rankInfo"] = rankInfo,
            };
        }
        var list = new JsonArray();
        for (int i = 0; i < rows.Count && i < ListSize; i++) list.Add(Entry(i));
        var res = Res.Ok();
        res["userList"] = list;
        int mine = rows.FindIndex(r => CfgInt(r, "user_no") == ctx.UserNo);
        if (mine >= 0) res["myRankInfo"] = Entry(mine);
        return res;
    }
}
