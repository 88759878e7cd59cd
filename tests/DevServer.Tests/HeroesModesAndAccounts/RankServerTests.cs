/*
 * Drives the ranking commands against a running server and checks the order of the lists, the
 * payment of a season reward and the tier given to a rank. Each server test arranges players and
 * rows directly in the database, then sends a command and reads the reply. Requests go out as the
 * harness's current player, so the order of logins matters.
 */
namespace DevServer.Tests.HeroesModesAndAccounts;

public sealed class RankServerTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    /// <summary>
    /// Asks the server's own season rule with the harness clock, so rows inserted here fall in the
    /// season the command reads.
    /// </summary>
    private int Season => PlayerState.Season(ServerHarness.Now.ToUnixTimeSeconds(), _h.Server.Store.FirstSeasonWeek(0));

    public async Task InitializeAsync() => _h = await ServerHarness.StartAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task The_raid_list_ranks_by_level_then_hit_points_left_then_time()
    {
        var a = await _h.NewPlayerAsync();
        var b = await _h.NewPlayerAsync();
        var c = await _h.NewPlayerAsync();
        void Entry((int no, string) p, int lv, double hp, double tm) =>
            _h.Exec("INSERT INTO season_ranks(kind, season, user_no, lv, hp, tm) VALUES('raid', $s, $u, $lv, $hp, $tm)",
                ("$s", Season), ("$u", p.no), ("$lv", lv), ("$hp", hp), ("$tm", tm));
        // b leads with level 4; a and c tie on level 3 and 50 hit points, so c's time of 5 goes
        // before a's 10.
        Entry(a, 3, 50, 10);
        Entry(b, 4, 90, 10);
        Entry(c, 3, 50, 5);

        var res = await _h.OkAsync(_h.Map("grdrl"));

        var list = res["userList"]!.AsArray();
        Assert.Equal([b.no, c.no, a.no], list.Select(e => e!["user_no"].I()));
        Assert.Equal([1, 2, 3], list.Select(e => e!["rankInfo"]!["rank"].I()));
        Assert.Equal(Season, res["seasonInfo"]!["season"].I());
        Assert.False(res.ContainsKey("beforeMyRankInfo"));
    }

    [Fact]
    public async Task An_empty_season_gives_an_empty_list()
    {
        await _h.LoginNewAsync();
        var res = await _h.OkAsync(_h.Map("gpvprl"));
        Assert.Empty(res["userList"]!.AsArray());
    }

    [Theory]
    [InlineData("grdsr", "raid")]
    [InlineData("gpvpsr", "pvp")]
    public async Task The_previous_season_reward_is_paid_once(string code, string kind)
    {
        await _h.LoginNewAsync();
        await _h.RefusedAsync(_h.Map(code));
        // This is the only row of the season before, so the player holds its first rank and is
        // paid the first tier's reward.
        _h.Exec("INSERT INTO season_ranks(kind, season, user_no, score, lv) VALUES($k, $s, $u, 10, 1)",
            ("$k", kind), ("$s", Season - 1), ("$u", _h.UserNo));

        var res = await _h.OkAsync(_h.Map(code));

        int dia = res["rwdList"]![0]!["addDia"].I();
        Assert.Equal(RankCommands.TierRewardDia[0], dia);
        Assert.Equal(dia, _h.UserValue("dia"));
        await _h.RefusedAsync(_h.Map(code));
    }

    [Fact]
    public async Task The_wave_list_orders_the_players_held_and_carries_the_own_entry()
    {
        var low = await _h.NewPlayerAsync();
        // SetUser writes to the current player, so each wave must be set before the next login.
        _h.SetUser("best_wave", 10);
        var high = await _h.NewPlayerAsync();
        _h.SetUser("best_wave", 900);
        _h.Become(low);

        var res = await _h.OkAsync(_h.Map("gwvrl"));

        Assert.Equal([high.no, low.no], res["userList"]!.AsArray().Select(e => e!["user_no"].I()));
        Assert.Equal((2, 10), (res["myRankInfo"]!["rankInfo"]!["rank"].I(), res["myRankInfo"]!["rankInfo"]!["score"].I()));
    }
}

public sealed class RankTierTests
{
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(1, 1000, 1, 0)]
    [InlineData(2, 20, 2, 5)]
    [InlineData(10, 1000, 2, 0)]
    [InlineData(11, 20, 3, 50)]
    [InlineData(100, 1000, 3, 9)]
    [InlineData(101, 10000, 4, 1)]
    [InlineData(501, 10000, 5, 5)]
    [InlineData(8501, 10000, 21, 85)]
    [InlineData(9001, 10000, 22, 90)]
    [InlineData(10000, 10000, 22, 99)]
    [InlineData(0, 20, 23, 100)]
    public void Tiers_run_from_the_first_rank_to_unranked_by_rank_then_share_ahead(int rank, int total, int tier, int percent)
    {
        // The percent is the share of players ahead, rounded down: rank 100 of 1000 has 99 ahead,
        // 9.9 percent, giving 9. Rank 0 stands for unranked and gets tier 23.
        var o = RankCommands.RankObject(rank, total);
        Assert.Equal((tier, percent), (o["tier"].I(), o["percent"].I()));
    }
}
