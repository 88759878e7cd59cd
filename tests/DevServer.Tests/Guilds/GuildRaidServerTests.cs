using DevServer.Tests.HeroesModesAndAccounts;

namespace DevServer.Tests.Guilds;

public sealed class GuildRaidServerTests : GuildWorld
{
    private static DateTimeOffset At(int hour, int minute = 0) => new(2026, 3, 14, hour, minute, 0, TimeSpan.Zero);

    private (int no, string token) _me;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // A team well past the boss's waves: its closes are not cut short by what it can deal.
        _me = await PlayerAsync(bestWave: 3000);
        await FoundAsync(_me, "Raiders");
    }

    [Fact]
    public async Task The_day_has_two_windows_from_its_midnight_and_the_player_has_not_entered_yet()
    {
        var res = await Ok("ggri");
        var season = res["seasonInfo"]!;
        long day = At(0).ToUnixTimeSeconds();
        Assert.Equal(day, (long)season["guildRaidStdTime"]!);
        Assert.Equal([(day + 12 * 3600, day + 14 * 3600), (day + 20 * 3600, day + 22 * 3600)],
            season["guildRaidTime"]!.AsArray().Select(w => ((long)w!["startTime"]!, (long)w["endTime"]!)));
        Assert.Equal((1, 100.0), (res["rankInfo"]!["lv"].I(), (double)res["rankInfo"]!["hp"]!));
        Assert.Equal(0, res["myInfo"]!["is_raid_enter"].I());
    }

    [Fact]
    public async Task One_entry_per_window_inside_the_windows_only()
    {
        await Refused("egr");
        Clock.Now = At(12);
        var res = await Ok("egr");
        Assert.Equal((1, 100.0, 1), (res["lv"].I(), (double)res["hp"]!, res["balance"].I()));
        Clock.Now = At(14);
        await Refused("egr");
        Clock.Now = At(14, 1);
        await Refused("egr");
        Clock.Now = At(20);
        await Ok("egr");
        var info = await Ok("ggri");
        Assert.Equal((1, At(20).ToUnixTimeSeconds()), (info["myInfo"]!["is_raid_enter"].I(), (long)info["myInfo"]!["raid_enter_date"]!));
        Assert.Equal(2, info["members"]![0]!["raid_enter_cnt"].I());
    }

    [Fact]
    public async Task A_player_without_a_guild_neither_looks_nor_enters()
    {
        await PlayerAsync();
        Clock.Now = At(12, 30);
        await Refused("ggri");
        await Refused("egr");
    }

    [Fact]
    public async Task A_close_needs_an_open_entry_and_pays_once_per_entry()
    {
        await Refused("cgr", "shp", "100", "rmt", "10", "dmg", "50");
        Clock.Now = At(12, 5);
        await Ok("egr");
        var res = await Ok("cgr", "shp", "100", "rmt", "10", "dmg", "25");
        Assert.Equal((1, 75.0, 25), (res["lv"].I(), (double)res["hp"]!, res["baseGP"].I()));
        Assert.Equal(25, H.UserValue("guild_point"));
        for (int i = 0; i < 4; i++) await Refused("cgr", "shp", "75", "rmt", "10", "dmg", "25");
        Assert.Equal(25, H.UserValue("guild_point"));
    }

    [Fact]
    public async Task The_boss_loses_the_share_of_what_is_left_and_the_member_keeps_its_share_of_the_whole()
    {
        Clock.Now = At(12);
        await Ok("egr");
        await Ok("cgr", "shp", "100", "rmt", "10", "dmg", "50");
        Clock.Now = At(20);
        await Ok("egr");
        // Damage beyond the boss counts as its hit points: the boss falls and the next level starts full.
        var res = await Ok("cgr", "shp", "50", "rmt", "10", "dmg", "80");
        Assert.Equal((2, 100.0), (res["lv"].I(), (double)res["hp"]!));
        var members = (await Ok("ggi"))["members"]!.AsArray();
        Assert.Equal(100.0, (double)members[0]!["raid_dmg"]!, 6);
        Assert.Equal(1, res["rankInfo"]!["rank"].I());
    }

    [Fact]
    public async Task Guild_points_from_raids_raise_the_guild_level()
    {
        // level 1 ends at floor((1 x 10) / 6 + 50 / 6) = 10 experience: start 10 short of it
        H.Exec("UPDATE guilds SET exp=$e", ("$e", 0));
        Clock.Now = At(12);
        await Ok("egr");
        await Ok("cgr", "shp", "100", "rmt", "10", "dmg", "30");
        var info = (await Ok("ggi"))["gInfo"]!;
        Assert.Equal((2, 20), (info["g_lv"].I(), info["g_exp"].I()));
    }

    [Fact]
    public async Task A_forged_close_neither_takes_the_boss_hit_points_from_the_request_nor_kills_it()
    {
        Clock.Now = At(12);
        await Ok("egr");
        // "The boss had 1 hit point and took 1": the boss's hit points are the server's (100 %), so the
        // close takes 1 % and pays 1 point, not the whole boss and 100.
        var res = await Ok("cgr", "shp", "1", "rmt", "10", "dmg", "1");
        Assert.Equal((1, 99.0, 1), (res["lv"].I(), (double)res["hp"]!, res["baseGP"].I()));
        Assert.Equal(1, H.UserValue("guild_point"));
        Assert.Equal((1L, 99000L), (H.Scalar("SELECT lv FROM guild_raids"), H.Scalar("SELECT CAST(round(hp * 1000) AS INTEGER) FROM guild_raids")));
    }

    [Fact]
    public async Task A_weak_team_that_claims_the_whole_boss_takes_only_what_it_can_deal()
    {
        // Best wave 1500 against the level 1 boss (wave 1620): the next boss wave is 1510, and
        // 2 x 100 x (152 x 1510) / (163 x 1620 x 1.61^4) = 25.87 % is the most one close takes.
        H.SetUser("best_wave", 1500);
        Clock.Now = At(12);
        await Ok("egr");
        var res = await Ok("cgr", "shp", "100", "rmt", "0", "dmg", "100");
        Assert.Equal(74.13, (double)res["hp"]!, 2);
        Assert.Equal((1, 26), (res["lv"].I(), res["baseGP"].I()));
        Assert.Equal(26, H.UserValue("guild_point"));
    }

    // Worked by hand from the wave hit points 42 (floor(w/10)+1) w 1.61^floor(w/30) (waves below 1801):
    // level 1 is wave 1620 (163 x 1620 x 1.61^54); level 2 is wave 1650 (166 x 1650 x 1.61^55).
    [Theory]
    [InlineData(1615, 1, 200.0)]        // next boss wave 1620, the raid boss's own wave: twice the boss
    [InlineData(1605, 1, 122.70)]       // 1610: 2 x 100 x (162 x 1610) / (163 x 1620 x 1.61)
    [InlineData(1585, 2, 71.66)]        // 1590: 2 x 100 x (160 x 1590) / (166 x 1650 x 1.61^2)
    public void The_damage_cap_is_twice_the_next_boss_waves_boss_as_a_share_of_the_raid_boss(int bestWave, int lv, double cap) =>
        Assert.Equal(cap, DevServer.GuildRules.RaidDamageCap(bestWave, lv), 2);

    [Theory]
    [InlineData("1.0", 99.0, 2, 100.0)]
    [InlineData("0.5", 40.0, 1, 20.0)]
    [InlineData("0", 40.0, 1, 40.0)]
    public void A_hit_takes_its_fraction_of_the_hit_points_left(string fraction, double hp, int lv, double left)
    {
        var (l, h, _) = DevServer.GuildRules.HitBoss(1, hp, double.Parse(fraction, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((lv, left), (l, h));
    }
}
