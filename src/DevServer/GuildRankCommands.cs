using System.Text.Json.Nodes;
using static DevServer.PlayerState;
using static DevServer.CommandSpec;

namespace DevServer;

/// <summary>
/// The guild raid's season ranking and its season reward. Guilds are ranked by the boss level they
/// reached, then by the hit points left. The reward goes to the members who fought for a guild in the
/// season that ended: membership is judged at the season's end (the guild the player's raid record of
/// that season names), so joining a well-placed guild afterwards earns nothing, and leaving it keeps the
/// reward. Each player takes it once per season.
/// </summary>
public static class GuildRankCommands
{
    public static IEnumerable<CommandSpec> All =>
    [
        Spec("ggrrl", GuildRaidRankList),
        Spec("ggrsr", GuildRaidSeasonReward),
    ];

    public const int ListSize = 50;

    /// <summary>The player's raid record of a season: the guild fought for and whether its reward was taken.</summary>
    private static JsonObject? Record(CommandContext ctx, int season) =>
        Row(ctx, "SELECT g_no, is_receive FROM guild_raid_members WHERE user_no=$u AND season=$s", ("$u", ctx.UserNo), ("$s", season));

    /// <summary>Last season's place of the guild the player fought for, with the player's own claimed flag; none without a record.</summary>
    private static JsonObject? BeforeEntry(CommandContext ctx)
    {
        int season = Season(ctx) - 1;
        if (season < 1 || Record(ctx, season) is not { } mine) return null;
        int gNo = CfgInt(mine, "g_no");
        var st = GuildCommands.RaidStanding(ctx, gNo, season);
        if (!st.HasRecord) return null;
        return new JsonObject
        {
            ["g_no"] = gNo, ["score"] = st.Lv, ["rank"] = st.Rank, ["tier"] = st.Tier, ["percent"] = st.Percent,
            ["is_raid_receive"] = CfgInt(mine, "is_receive"),
        };
    }

    private static JsonObject GuildRaidRankList(CommandContext ctx)
    {
        int season = Season(ctx);
        var rows = Rows(ctx, """
            SELECT g.g_no, g.g_name, g.lv, g.exp, g.mark, g.notice, g.is_join, g.is_auto_join, g.wave_cond, r.lv AS raid_lv, r.hp AS raid_hp
            FROM guild_raids r JOIN guilds g ON g.g_no=r.g_no WHERE r.season=$s ORDER BY r.lv DESC, r.hp ASC, r.g_no ASC
            """, ("$s", season)).OfType<JsonObject>().ToList();
        var list = new JsonArray();
        for (int i = 0; i < rows.Count && i < ListSize; i++)
        {
            var g = GuildCommands.GuildObject(ctx, rows[i]);
            var rank = RankCommands.RankObject(i + 1, rows.Count);
            rank.Remove("percent");
            rank["lv"] = CfgInt(rows[i], "raid_lv");
            rank["hp"] = GuildCommands.Dbl(rows[i]["raid_hp"]);
            g["raidRankInfo"] = rank;
            list.Add(g);
        }
        var res = Res.Ok();
        res["seasonInfo"] = SeasonInfo(ctx);
        if (BeforeEntry(ctx) is { } before) res["beforeMyRankInfo"] = before;
        res["guildList"] = list;
        return res;
    }

    private static JsonObject GuildRaidSeasonReward(CommandContext ctx)
    {
        if (BeforeEntry(ctx) is not { } before) return Refuse("You fought for no ranked guild last season");
        if (CfgInt(before, "is_raid_receive") == 1) return Refuse("That reward has been taken already");
        int i = Math.Clamp(CfgInt(before, "tier"), 1, RankCommands.UnrankedTier) - 1;
        int dia = RankCommands.TierRewardDia[i], gp = RankCommands.TierRewardGuildPoint[i];
        ctx.Exec("UPDATE guild_raid_members SET is_receive=1 WHERE user_no=$u AND season=$s", ("$u", ctx.UserNo), ("$s", Season(ctx) - 1));
        var res = Res.Ok();
        res["dia"] = AddUserInt(ctx, "dia", dia);
        res["guild_point"] = AddUserInt(ctx, "guild_point", gp);
        res["rwdList"] = new JsonArray(new JsonObject { ["addDia"] = dia }, new JsonObject { ["addGPoint"] = gp });
        return res;
    }
}
