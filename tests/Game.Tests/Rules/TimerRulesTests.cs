/*
 * Checks the clock-driven rules in GameUtil (boost timers, hot-time windows, the weekend event)
 * along with the automation switches and the repeat wave. The tests write state into the world's
 * Data and then call static GameUtil functions that read it; the weekend test passes its time in
 * as an argument instead. xUnit builds a new instance for each case, so the constructor pins
 * serverTime to Now every time and Dispose ends that case's world.
 */
using Game.Data;

namespace Game.Tests.Rules;

public class TimerRulesTests : IDisposable
{
    private const int Now = 1_700_000_000;
    private readonly RulesWorld _w = new();

    public TimerRulesTests() => _w.Data.serverTime = Now;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The stored time is the end of the cooldown, and the boost itself ends 1200 seconds before
    /// it. With 1500 seconds left the boost has 1500 - 1200 = 300 to run; at exactly 1200 it is
    /// over while the cooldown goes on. Past times clamp to 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(1500, true, true, 300, 1500)]
    [InlineData(1201, true, true, 1, 1201)]
    [InlineData(1200, false, true, 0, 1200)]
    [InlineData(1, false, true, 0, 1)]
    [InlineData(0, false, false, 0, 0)]
    [InlineData(-50, false, false, 0, 0)]
    public void A_boost_runs_until_its_last_twenty_minutes_then_cools_down(int endAfter, bool runs, bool cooling, int remain, int cool)
    {
        _w.Data.Ad.goldCoolTime = Now + endAfter;
        _w.Data.Ad.godCoolTime = Now + endAfter;
        Assert.Equal((runs, cooling, remain, cool),
            (GameUtil.IsGoldBuff(), GameUtil.IsGoldBuffCoolTime(), GameUtil.GetRemainTimeGoldBuff(), GameUtil.GetCoolTimeGoldBuff()));
        Assert.Equal((runs, cooling, remain, cool),
            (GameUtil.IsAutoBuff(), GameUtil.IsAutoBuffCoolTime(), GameUtil.GetRemainTimeAutoSkill(), GameUtil.GetCoolTimeAutoSkill()));
    }

    [Fact]
    public void The_two_boosts_keep_their_own_times()
    {
        _w.Data.Ad.goldCoolTime = Now + 1500;
        _w.Data.Ad.godCoolTime = 0;
        Assert.True(GameUtil.IsGoldBuff());
        Assert.False(GameUtil.IsAutoBuffCoolTime());
    }

    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(-100, 0, false)]
    [InlineData(1, 100, false)]
    [InlineData(-1, 1, true)]
    public void Hot_time_includes_its_start_and_excludes_its_end(int startOffset, int endOffset, bool expected)
    {
        // Starts and ends pair up by index. The first window is long over, so a true result has to
        // come from the second.
        _w.Data.hotStartTime = [Now - 5000, Now + startOffset];
        _w.Data.hotEndTime = [Now - 4000, Now + endOffset];
        Assert.Equal(expected, GameUtil.IsHotTime());
    }

    [Fact]
    public void Hot_time_without_windows_is_off()
    {
        _w.Data.hotStartTime = null;
        Assert.False(GameUtil.IsHotTime());
    }

    /// <summary>
    /// A custom zone with a fixed offset keeps the rows independent of the time zones installed on
    /// the machine.
    /// </summary>
    private static readonly TimeZoneInfo Plus9 = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");

    private static int Utc(int y, int m, int d, int h, int min = 0, int s = 0) =>
        (int)new DateTimeOffset(y, m, d, h, min, s, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The result is the day number, 6 for Saturday and 0 for Sunday, or -10 on a weekday, so 0
    /// does not mean "no event".
    /// </summary>
    [Theory]
    // 2026-12-25 is a Friday.
    [InlineData(2026, 12, 25, 20, 0, 0, 1, 6)]    // Saturday 05:00 in the region, Friday in UTC
    [InlineData(2026, 12, 25, 20, 0, 0, 2, -10)]  // region 2 reads UTC: Friday
    [InlineData(2026, 12, 25, 15, 0, 0, 1, 6)]    // the first second of Saturday in the region
    [InlineData(2026, 12, 25, 14, 59, 59, 1, -10)]
    [InlineData(2026, 12, 27, 14, 59, 59, 1, 0)]  // the last second of Sunday in the region
    [InlineData(2026, 12, 27, 15, 0, 0, 1, -10)]
    [InlineData(2026, 12, 26, 0, 0, 0, 2, 6)]
    [InlineData(2026, 12, 27, 23, 59, 59, 2, 0)]
    [InlineData(2026, 12, 28, 0, 0, 0, 2, -10)]
    public void The_weekend_event_follows_the_region_calendar_from_first_to_last_second(int y, int mo, int d, int h, int mi, int s, int region, int expected)
    {
        Assert.Equal(expected, GameUtil.IsWeekEvent(Utc(y, mo, d, h, mi, s), region, Plus9));
    }

    [Fact]
    public void Automation_switches_are_on_only_at_one()
    {
        var p = _w.Data.PrefInfo;
        // The 2 shows that a switch is compared with 1, not with "anything but zero".
        p.autoLevelUp = 1; p.autoTry = 2; p.isAutoRepeatWave = 0; p.isAutoDism = 1;
        Assert.Equal((true, false, false, true),
            (GameUtil.IsAutoLevelUp(), GameUtil.IsAutoTry(), GameUtil.IsAutoHelperRepeatWave(), GameUtil.IsAutoDismantle()));
    }

    [Fact]
    public void The_repeat_wave_is_mapped_like_a_reached_wave()
    {
        _w.Data.PrefInfo.autoRepeatWave = 108;
        Assert.Equal(108, GameUtil.AutoHelperRepeatWave());
        // With a skip of 3, the last digit 8 + 3 reaches 10, so 108 moves up to the boss wave 110.
        _w.GiveGodSkill(407, baseVal: 3, addVal: 0);
        Assert.Equal(110, GameUtil.AutoHelperRepeatWave());
    }
}
