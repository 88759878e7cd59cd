/*
 * Checks the side modes of the server: the dragon raid, the daily dungeon, fights between players
 * and the guild raid. Most tests follow an entry request with its close, since a close counts only
 * while an entry is open, and then compare the reply with constants of the command classes.
 * InitializeAsync logs in a new player at the lowest best wave that opens the raid; tests of other
 * modes raise it themselves. Times come from the fixed clock member of ServerHarness, so dates
 * written to the tables and dates computed by the server can be compared.
 */
namespace DevServer.Tests.HeroesModesAndAccounts;

public sealed class ModeServerTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    private long Now => ServerHarness.Now.ToUnixTimeSeconds();

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.LoginNewAsync();
        _h.SetUser("best_wave", ModeCommands.RaidMinBestWave);
    }

    [Fact]
    public async Task The_dragon_raid_opens_at_best_wave_fifteen_and_a_refusal_keeps_the_ticket()
    {
        // One wave below the limit must be refused, and the hub read after it must still show the
        // full number of tickets.
        _h.SetUser("best_wave", ModeCommands.RaidMinBestWave - 1);
        await _h.RefusedAsync(_h.Map("erd"));
        var hub = await _h.OkAsync(_h.Map("gsbi"));
        Assert.Equal(ModeCommands.MaxTickets, hub["raidDragon"]!["curTicket"].I());
        _h.SetUser("best_wave", ModeCommands.RaidMinBestWave);
        await _h.OkAsync(_h.Map("erd"));
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task A_player_who_never_fought_is_unranked_on_the_player_fight_card_with_the_starting_score()
    {
        var rank = (await _h.OkAsync(_h.Map("gsbi")))["pvp5VS5"]!["rankInfo"]!;
        Assert.Equal((0, RankCommands.UnrankedTier, ModeCommands.PvpStartScore), (rank["rank"].I(), rank["tier"].I(), rank["score"].I()));
        // One recorded win is enough to be ranked, and as the only ranked player this one gets
        // rank 1 and tier 1. An UPDATE changes only a row that exists, so the pvp row must be
        // there by now.
        _h.Exec("UPDATE season_ranks SET win=1 WHERE kind='pvp' AND user_no=$u", ("$u", _h.UserNo));
        rank = (await _h.OkAsync(_h.Map("gsbi")))["pvp5VS5"]!["rankInfo"]!;
        Assert.Equal((1, 1), (rank["rank"].I(), rank["tier"].I()));
    }

    /// <summary>
    /// A period is 3600 seconds. From 1000 to 9000 two whole periods pass, so 3 tickets become 5
    /// and the date moves to 8200, which keeps the 800 seconds already waited. At 4599 the first
    /// period is one second short. Once the cap of 8 is reached, the date becomes now, so a full
    /// stock saves up no waiting time.
    /// </summary>
    [Theory]
    [InlineData(8, 100, 5000, 8, 5000)]
    [InlineData(3, 1000, 1000, 3, 1000)]
    [InlineData(3, 1000, 4599, 3, 1000)]
    [InlineData(3, 1000, 4600, 4, 4600)]
    [InlineData(3, 1000, 9000, 5, 8200)]
    [InlineData(6, 1000, 100000, 8, 100000)]
    [InlineData(7, 1000, 4600, 8, 4600)]
    public void Tickets_refill_by_whole_periods_up_to_the_cap_and_the_date_moves_on(int tickets, long date, long now, int expectTickets, long expectDate)
    {
        var (t, d) = ModeCommands.Refill(tickets, date, 3600, now);
        Assert.Equal((expectTickets, expectDate), (t, d));
        if (t < ModeCommands.MaxTickets) Assert.True(d + 3600 > now, "the next charge must lie in the future");
    }

    [Fact]
    public async Task A_raid_entry_takes_a_ticket_and_starts_the_countdown_and_the_close_raises_the_level()
    {
        var hub = await _h.OkAsync(_h.Map("gsbi"));
        Assert.Equal(ModeCommands.MaxTickets, hub["raidDragon"]!["curTicket"].I());

        var enter = await _h.OkAsync(_h.Map("erd"));
        Assert.Equal(1, enter["lv"].I());
        hub = await _h.OkAsync(_h.Map("gsbi"));
        Assert.Equal(ModeCommands.MaxTickets - 1, hub["raidDragon"]!["curTicket"].I());
        // The stock was full until this entry, so the first recharge has to count from now and not
        // from an older date.
        Assert.Equal(Now + ModeCommands.RaidChargeSeconds,
            (long)hub["raidDragon"]!["curTicketDate"]! + hub["raidDragon"]!["chargeTime"].I());

        // A close with hp 0 means the dragon fell. The reply still names level 1, and the next
        // entry is at level 2.
        var close = await _h.OkAsync(_h.Map("crd", "hp", "0", "tm", "42.5"));
        Assert.Equal(1, close["lv"].I());
        Assert.Equal(1, close["rankInfo"]!["rank"].I());
        // A new player has no dragon points, so the stored value must equal the base and the extra
        // points together.
        Assert.Equal(close["baseDP"].I() + close["subDP"].I(), _h.UserValue("dragon_point"));
        Assert.Equal(2, (await _h.OkAsync(_h.Map("erd")))["lv"].I());
    }

    [Fact]
    public async Task A_raid_close_without_an_entry_is_refused() =>
        await _h.RefusedAsync(_h.Map("crd", "hp", "0", "tm", "1"));

    /// <summary>
    /// The remaining hit points are a percentage from 0 to 100, and the time must be neither
    /// negative nor absurdly long. NaN needs its own row because every ordered comparison with it
    /// is false, so a check written as "below 0 or above 100" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("-1", "10")]
    [InlineData("100.5", "10")]
    [InlineData("NaN", "10")]
    [InlineData("50", "-3")]
    [InlineData("50", "1E+09")]
    public async Task Raid_results_outside_their_range_are_refused(string hp, string tm)
    {
        // The raid is entered first, so a missing entry can't be the reason for the rejection.
        await _h.OkAsync(_h.Map("erd"));
        await _h.InvalidAsync(_h.Map("crd", "hp", hp, "tm", tm));
    }

    [Fact]
    public async Task Without_tickets_no_raid_is_entered()
    {
        // The date is set to now along with the tickets, because an older one would let whole
        // periods refill the stock and the entry would succeed.
        _h.Exec("UPDATE side_modes SET raid_ticket=0, raid_date=$n WHERE user_no=$u", ("$n", Now), ("$u", _h.UserNo));
        await _h.OkAsync(_h.Map("gsbi"));
        _h.Exec("UPDATE side_modes SET raid_ticket=0, raid_date=$n WHERE user_no=$u", ("$n", Now), ("$u", _h.UserNo));
        await _h.RefusedAsync(_h.Map("erd"));
    }

    [Fact]
    public async Task The_daily_dungeon_opens_for_todays_weekday_from_wave_sixty()
    {
        int today = PlayerState.Weekday(Now);
        // The player's best wave is still below 60 here, so even the right weekday is refused.
        await _h.RefusedAsync(_h.Map("epvetdy", "tdy", today.ToString()));
        _h.SetUser("best_wave", 60);
        // Weekdays run from 0 to 6, and the remainder wraps the last one round to 0.
        await _h.RefusedAsync(_h.Map("epvetdy", "tdy", ((today + 1) % 7).ToString()));
        var res = await _h.OkAsync(_h.Map("epvetdy", "tdy", today.ToString()));
        Assert.Equal(today, res["day"].I());
        await _h.OkAsync(_h.Map("cpvetdy", "tdy", today.ToString(), "hp", "12.5"));
        // The first close used up the entry, so a second one is refused whatever it reports.
        await _h.RefusedAsync(_h.Map("cpvetdy", "tdy", today.ToString(), "hp", "0"));
    }

    [Fact]
    public async Task A_player_fight_scores_a_loss_below_and_a_draw_unchanged_and_checks_the_opponent_score()
    {
        var rival = await _h.NewPlayerAsync();
        var me = await _h.NewPlayerAsync();
        _h.SetUser("best_wave", 500);

        var list = await _h.OkAsync(_h.Map("gpvpul"));
        var entry = list["vsUserList"]!.AsArray().Single(e => e!["user"]!["user_no"].I() == rival.no)!;
        int lose = entry["scoreInfo"]!["lose"].I();
        int theirScore = entry["rankInfo"]!["score"].I();

        // The caller's own claims for a win and a loss are deliberately absurd. The close below
        // must still take off the amount the server listed.
        var enter = await _h.OkAsync(_h.Map("epvp", "vsUn", rival.no.ToString(), "vso", entry["scoreInfo"]!["order"]!.ToString(),
            "wsc", "999999", "lsc", "0"));
        Assert.Equal(theirScore, enter["vsUser"]!["rankInfo"]!["score"].I());
        Assert.Single(enter["vsUser"]!["heroes"]!.AsArray());

        // A wrong opponent score is refused but leaves the fight open, so the correct close after
        // it still succeeds.
        await _h.RefusedAsync(_h.Map("cpvp", "isw", "-1", "tscr", (theirScore + 1).ToString()));
        var close = await _h.OkAsync(_h.Map("cpvp", "isw", "-1", "tscr", theirScore.ToString()));
        Assert.Equal((-lose, ModeCommands.PvpStartScore - lose, -1), (close["aScore"].I(), close["score"].I(), close["isw"].I()));

        await _h.OkAsync(_h.Map("epvp", "vsUn", rival.no.ToString(), "vso", "1", "wsc", "0", "lsc", "0"));
        var draw = await _h.OkAsync(_h.Map("cpvp", "isw", "0", "tscr", theirScore.ToString()));
        Assert.Equal(0, draw["aScore"].I());
        // The draw has closed the second fight, so a win can't be claimed on top of it.
        await _h.RefusedAsync(_h.Map("cpvp", "isw", "1", "tscr", theirScore.ToString()));
        _h.Become(me);
    }

    [Fact]
    public async Task A_fight_against_oneself_is_refused()
    {
        // Wave 500 is enough for the fights in the test above, so the refusal comes from the
        // opponent being the caller.
        _h.SetUser("best_wave", 500);
        await _h.RefusedAsync(_h.Map("epvp", "vsUn", _h.UserNo.ToString(), "vso", "1", "wsc", "1", "lsc", "1"));
    }

    [Fact]
    public async Task Guild_raid_damage_beyond_the_boss_counts_as_its_hit_points()
    {
        _h.Exec("INSERT INTO guilds(g_name, created_at) VALUES('g', 0)");
        // The membership names guild 1, which relies on the first guild inserted getting that
        // number.
        _h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, 1, 1)", ("$u", _h.UserNo));
        _h.SetUser("best_wave", 3000);
        OpenGuildRaidEntry();
        // No boss row exists yet, so the fight is at level 1. The damage is cut to the boss's hit
        // points: it pays the full points once and moves up one level, not several.
        var res = await _h.OkAsync(_h.Map("cgr", "shp", "100", "rmt", "10", "dmg", "1E+20"));
        // The whole boss falls: the next level comes with full hit points.
        Assert.Equal((2, 100.0), (res["lv"].I(), (double)res["hp"]!));
        Assert.Equal(GuildCommands.GuildRaidGuildPoints, res["baseGP"].I());
        Assert.Equal(GuildCommands.GuildRaidGuildPoints, _h.UserValue("guild_point"));
    }

    /// <summary>An entry into the guild raid that has not been closed yet, for the player of the harness.</summary>
    private void OpenGuildRaidEntry() =>
        _h.Exec("INSERT INTO guild_raid_members(user_no, season, g_no, enter_cnt, last_enter, open_entry) VALUES($u, $s, 1, 1, 1, 1)",
            ("$u", _h.UserNo), ("$s", PlayerState.Season(ServerHarness.Now.ToUnixTimeSeconds(), _h.Server.Store.FirstSeasonWeek(0))));

    // The boss's level and hit points are the server's: at level 300 (wave 10590) a team at wave 20000
    // deals what it reports, and pays by its share of what the boss had.
    [Theory]
    [InlineData("100", "50", 50.0)]
    [InlineData("100", "10", 90.0)]
    public async Task A_guild_raid_boss_of_a_high_level_closes_and_pays_by_the_share_dealt(string shp, string dmg, double hpLeft)
    {
        _h.Exec("INSERT INTO guilds(g_name, created_at) VALUES('g', 0)");
        _h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, 1, 1)", ("$u", _h.UserNo));
        _h.SetUser("best_wave", 20000);
        OpenGuildRaidEntry();
        // The season is computed the same way as in OpenGuildRaidEntry; with a different one, the
        // entry and this boss wouldn't belong together.
        _h.Exec("INSERT INTO guild_raids(g_no, season, lv, hp) VALUES(1, $s, 300, 100)",
            ("$s", PlayerState.Season(ServerHarness.Now.ToUnixTimeSeconds(), _h.Server.Store.FirstSeasonWeek(0))));
        var res = await _h.OkAsync(_h.Map("cgr", "shp", shp, "rmt", "10", "dmg", dmg));
        Assert.Equal(hpLeft, (double)res["hp"]!, 6);
        // The pay follows the share dealt: with 90 left, 10 of 100 was dealt, which gives a tenth
        // of the full points, rounded.
        Assert.Equal((int)Math.Round(GuildCommands.GuildRaidGuildPoints * (100 - hpLeft) / 100), res["baseGP"].I());
    }

    [Theory]
    [InlineData("-1", "0")]
    [InlineData("100", "-5")]
    [InlineData("100.5", "0")]              // the boss's hit points at the start are a percentage
    [InlineData("Infinity", "0")]
    [InlineData("NaN", "0")]
    public async Task Guild_raid_reports_that_are_not_finite_amounts_are_refused(string shp, string dmg)
    {
        _h.Exec("INSERT INTO guilds(g_name, created_at) VALUES('g', 0)");
        _h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, 1, 1)", ("$u", _h.UserNo));
        // No entry is opened here, yet the reply must be invalid and not a plain refusal.
        await _h.InvalidAsync(_h.Map("cgr", "shp", shp, "rmt", "10", "dmg", dmg));
    }
}
