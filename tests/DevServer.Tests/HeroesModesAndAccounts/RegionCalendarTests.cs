/*
 * Spends a day's dungeon tickets on Saturday, moves a settable clock past Korean midnight and
 * checks whether weekday and tickets have turned over for the region.
 */
namespace DevServer.Tests.HeroesModesAndAccounts;

/// <summary>The daily dungeon follows the region's calendar: Korea's day for region 1, UTC's elsewhere.</summary>
public sealed class RegionCalendarTests
{
    // Saturday 14:00 UTC is Saturday 23:00 in Korea; 15:30 UTC is already Sunday 00:30 there.
    private static readonly DateTimeOffset LateSaturday = new(2026, 3, 14, 14, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset AfterKoreanMidnight = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(1, 0, ModeCommands.TodayTicketsPerDay)]
    [InlineData(2, 6, 0)]
    [InlineData(0, 6, 0)]
    public async Task Tickets_and_weekday_turn_over_at_the_regions_midnight(int region, int weekdayAfter, int ticketsAfter)
    {
        var clock = new SetTime(LateSaturday);
        await using var h = await ServerHarness.StartAsync(time: clock, region: region);
        await h.LoginNewAsync();
        h.SetUser("best_wave", ModeCommands.TodayMinBestWave);
        var hub = await h.OkAsync(h.Map("gsbi"));
        Assert.Equal(6, hub["pveToday"]!["today"].I());
        // Every ticket must be gone before the clock moves; otherwise a count left over could pass
        // for a refill.
        for (int i = 0; i < ModeCommands.TodayTicketsPerDay; i++)
        {
            await h.OkAsync(h.Map("epvetdy", "tdy", "6"));
            await h.OkAsync(h.Map("cpvetdy", "tdy", "6", "hp", "50"));
        }

        clock.Now = AfterKoreanMidnight;
        hub = await h.OkAsync(h.Map("gsbi"));

        // Region 1 is at Sunday (0) with a full set of tickets, while regions 2 and 0 are still on
        // Saturday (6) with none.
        Assert.Equal((weekdayAfter, ticketsAfter), (hub["pveToday"]!["today"].I(), hub["pveToday"]!["ticket"].I()));
    }
}
