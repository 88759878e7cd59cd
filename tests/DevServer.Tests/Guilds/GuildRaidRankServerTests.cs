/*
 * Checks guild raid ranking and its season reward by writing raid rows straight into the store and
 * reading the answers of the ranking and reward commands. The clock moves a week on before any row
 * is written, because the season number is worked out from it and a finished season must exist.
 * Last season's rows decide the previous place and the reward, while this season's decide the
 * current list. A separate class checks the reward tables without a server.
 */
using DevServer.Tests.HeroesModesAndAccounts;

namespace DevServer.Tests.Guilds;

public sealed class GuildRaidRankServerTests : GuildWorld
{
    /// <summary>
    /// Worked out anew on each read, so it follows the clock; rows written before a clock move
    /// would belong to an earlier season.
    /// </summary>
    private int Season => PlayerState.Season(Clock.Now.ToUnixTimeSeconds(), H.Server.Store.FirstSeasonWeek(0));

    /// <summary>
    /// Replaces the row if the guild already has one for that season, so no raid has to be played
    /// to set a level and remaining hit points.
    /// </summary>
    private void Boss(int gNo, int season, int lv, double hp) =>
        H.Exec("INSERT OR REPLACE INTO guild_raids(g_no, season, lv, hp) VALUES($g, $s, $l, $h)", ("$g", gNo), ("$s", season), ("$l", lv), ("$h", hp));

    private void Fought(int userNo, int gNo, int season) =>
        H.Exec("INSERT INTO guild_raid_members(user_no, season, g_no, enter_cnt) VALUES($u, $s, $g, 1)", ("$u", userNo), ("$s", season), ("$g", gNo));

    [Fact]
    public async Task The_list_orders_guilds_by_boss_level_then_hit_points_left_and_names_last_seasons_place()
    {
        // A week into the store's life: season 2, with season 1 behind.
        Clock.Now = Clock.Now.AddDays(7);
        var a = await PlayerAsync();
        int ga = await FoundAsync(a, "Alpha");
        var b = await PlayerAsync();
        int gb = await FoundAsync(b, "Beta");
        var c = await PlayerAsync();
        int gc = await FoundAsync(c, "Gamma");
        // Beta leads with level 4; Gamma and Alpha tie on level 3, and Gamma's 20 hit points left
        // beat Alpha's 80.
        Boss(ga, Season, 3, 80);
        Boss(gb, Season, 4, 90);
        Boss(gc, Season, 3, 20);
        Boss(ga, Season - 1, 2, 10);
        Boss(gb, Season - 1, 5, 50);
        Fought(a.no, ga, Season - 1);

        // Creating a player also makes it the current one, so the request must be switched back
        // from the last founder.
        H.Become(a);
        var res = await Ok("ggrrl");

        var list = res["guildList"]!.AsArray();
        Assert.Equal([gb, gc, ga], list.Select(g => g!["g_no"].I()));
        // Rank 1 has tier 1 to itself, while ranks 2 and 3 share tier 2.
        Assert.Equal([(1, 1, 4), (2, 2, 3), (3, 2, 3)],
            list.Select(g => (g!["raidRankInfo"]!["rank"].I(), g["raidRankInfo"]!["tier"].I(), g["raidRankInfo"]!["lv"].I())));
        Assert.Equal("Beta", list[0]!["g_name"]!.GetValue<string>());
        var before = res["beforeMyRankInfo"]!;
        Assert.Equal((ga, 2, 2, 0), (before["g_no"].I(), before["rank"].I(), before["tier"].I(), before["is_raid_receive"].I()));
        Assert.Equal(Season, res["seasonInfo"]!["season"].I());
    }

    [Fact]
    public async Task The_season_reward_pays_the_tables_diamonds_and_guild_points_once_to_who_fought_for_the_guild()
    {
        // A week into the store's life: season 2, with season 1 behind.
        Clock.Now = Clock.Now.AddDays(7);
        var me = await PlayerAsync();
        int mine = await FoundAsync(me, "Mine");
        // Starting from zero lets the later balance checks equal the reward itself.
        H.SetUser("dia", 0);
        // Seven guilds ahead put the own guild at rank 8: tier 2 of the band 2..10.
        for (int i = 0; i < 7; i++)
        {
            var other = await PlayerAsync();
            Boss(await FoundAsync(other, "G" + i), Season - 1, 10 + i, 50);
        }
        Boss(mine, Season - 1, 1, 90);
        H.Become(me);
        // Not fighting last season earns nothing, even inside a ranked guild.
        await Refused("ggrsr");
        Fought(me.no, mine, Season - 1);
        long gpBefore = H.UserValue("guild_point");

        var res = await Ok("ggrsr");

        var rwd = res["rwdList"]!.AsArray();
        // The tables count from zero, so tier 2 is index 1; diamonds come first in the list and
        // guild points second.
        Assert.Equal((RankCommands.TierRewardDia[1], RankCommands.TierRewardGuildPoint[1]), (rwd[0]!["addDia"].I(), rwd[1]!["addGPoint"].I()));
        Assert.Equal(RankCommands.TierRewardDia[1], H.UserValue("dia"));
        Assert.Equal(gpBefore + RankCommands.TierRewardGuildPoint[1], H.UserValue("guild_point"));
        await Refused("ggrsr");
        Assert.Equal(RankCommands.TierRewardDia[1], H.UserValue("dia"));
        Assert.Equal(1, (await Ok("ggrrl"))["beforeMyRankInfo"]!["is_raid_receive"].I());
    }
}

public sealed class SeasonRewardTableTests
{
    [Theory]
    [InlineData(1, 2200, 1300)]
    [InlineData(8, 840, 850)]
    [InlineData(23, 20, 530)]
    public void The_reward_tables_pay_by_tier(int tier, int dia, int gp) =>
        Assert.Equal((dia, gp), (RankCommands.TierRewardDia[tier - 1], RankCommands.TierRewardGuildPoint[tier - 1]));

    [Fact]
    public void Every_tier_has_a_reward_and_a_better_tier_never_pays_less()
    {
        Assert.Equal(23, RankCommands.TierRewardDia.Length);
        Assert.Equal(23, RankCommands.TierRewardGuildPoint.Length);
        // Strictly less is required in both tables, so two neighbouring tiers with equal rewards
        // would fail too.
        for (int i = 1; i < 23; i++)
            Assert.True(RankCommands.TierRewardDia[i] < RankCommands.TierRewardDia[i - 1] && RankCommands.TierRewardGuildPoint[i] < RankCommands.TierRewardGuildPoint[i - 1]);
    }
}
