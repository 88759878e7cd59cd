using DevServer.Tests.HeroesModesAndAccounts;

namespace DevServer.Tests.Guilds;

public sealed class GuildRaidServerTests : GuildWorld
{
    private static DateTimeOffset At(int hour, int minute = 0) => new(2026, 3, 14, hour, minute, 0, TimeSpan.Zero);

    private (int no, string token) _me;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        _me = await PlayerAsync();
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
        await Refused("cgr", "shp", "1000", "rmt", "10", "dmg", "500");
        Clock.Now = At(12, 5);
        await Ok("egr");
        var res = await Ok("cgr", "shp", "1000", "rmt", "10", "dmg", "250");
        Assert.Equal((1, 75.0, 25), (res["lv"].I(), (double)res["hp"]!, res["baseGP"].I()));
        Assert.Equal(25, H.UserValue("guild_point"));
        for (int i = 0; i < 4; i++) await Refused("cgr", "shp", "1000", "rmt", "10", "dmg", "250");
        Assert.Equal(25, H.UserValue("guild_point"));
    }

    [Fact]
    public async Task The_boss_loses_the_share_of_what_is_left_and_the_member_keeps_its_share_of_the_whole()
    {
        Clock.Now = At(12);
        await Ok("egr");
        await Ok("cgr", "shp", "1000", "rmt", "10", "dmg", "500");
        Clock.Now = At(20);
        await Ok("egr");
        // Damage beyond the boss counts as its hit points: the boss falls and the next level starts full.
        var res = await Ok("cgr", "shp", "800", "rmt", "10", "dmg", "5000");
        Assert.Equal((2, 100.0), (res["lv"].I(), (double)res["hp"]!));
        var members = (await Ok("ggi"))["members"]!.AsArray();
        Assert.Equal(100.0, (double)members[0]!["raid_dmg"]!, 6);
        Assert.Equal(1, res["rankInfo"]!["rank"].I());
    }

    [Fact]
    public async Task Guild_points_from_raids_raise_the_guild_level()
    {
        H.Exec("UPDATE guilds SET exp=$e", ("$e", Game.Data.FormulaController.GetGuildTotalExp(1) - 10));
        Clock.Now = At(12);
        await Ok("egr");
        await Ok("cgr", "shp", "100", "rmt", "10", "dmg", "30");
        var info = (await Ok("ggi"))["gInfo"]!;
        Assert.Equal((2, 20), (info["g_lv"].I(), info["g_exp"].I()));
    }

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
