/*
 * Covers how `Util` turns a number of seconds into clock text, localised phrases and calendar
 * dates. The phrase tests run against `Texts`, a small table whose formats print the key and
 * arguments they received, so a wrong range or a wrong value shows up directly. The date tests go
 * from Unix seconds to UTC and back, then apply a region's time zone.
 */
using Game.Framework;

namespace Game.Tests.Framework;

public class TimeTextTests
{
    // Formats that show which key was used and with which values.
    private static readonly LangTable Texts = LangTable.Parse(
        "Key,English\n" +
        "uiCommonSecondValue,S[{0}]\n" +
        "uiCommonRemainTime1,R1[{0}|{1}|{2}]\n" +
        "uiCommonRemainTime2,R2[{0}|{1}]\n" +
        "uiCommonRemainTime3,R3[{0}]\n" +
        "uiCommonRemainTime4,R4[{0}|{1}]\n" +
        "uiCommonRemainTime5,R5[{0}]\n" +
        "uiCommonTimeAtDayToMin1,D1[{0}|{1}|{2}]\n" +
        "uiCommonTimeAtDayToMin2,D2[{0}|{1}]\n" +
        "uiCommonTimeAtDayToMin3,D3[{0}]\n" +
        "uiCommonTimeAtLatelyConnect1,L1[{0}]\n" +
        "uiCommonTimeAtLatelyConnect2,L2[{0}]\n" +
        "uiCommonTimeAtLatelyConnect3,L3[{0}]\n", "English");

    /// <summary>
    /// The long form is empty at zero or below, while the short form shows 00:00:00 there and drops
    /// the hours below 3600. Hours do not roll over into days: 360000 / 3600 gives 100.
    /// </summary>
    [Theory]
    [InlineData(-5, "", "00:00:00")]
    [InlineData(0, "", "00:00:00")]
    [InlineData(1, "00:00:01", "00:01")]
    [InlineData(59, "00:00:59", "00:59")]
    [InlineData(60, "00:01:00", "01:00")]
    [InlineData(3599, "00:59:59", "59:59")]
    [InlineData(3600, "01:00:00", "01:00:00")]
    [InlineData(86399, "23:59:59", "23:59:59")]
    [InlineData(86400, "24:00:00", "24:00:00")]
    [InlineData(90000, "25:00:00", "25:00:00")]
    [InlineData(360000, "100:00:00", "100:00:00")]
    public void Clock_texts(long seconds, string clock, string shortClock)
    {
        Assert.Equal(clock, Util.ConvertSecondToString(seconds));
        Assert.Equal(shortClock, Util.ConvertSecondToString3(seconds));
    }

    /// <summary>
    /// The ranges change at 60, 3600 and 86400 seconds. For 90061 = 86400 + 3600 + 60 + 1, the
    /// remaining time keeps counting hours (25, 1, 1), whereas the day text shows 1 day and the
    /// day-to-minute text shows 1, 1, 1. Zero and below give empty texts, except for the
    /// last-connected text, which gives a dash.
    /// </summary>
    [Theory]
    [InlineData(0, "", "", "", "-")]
    [InlineData(-1, "", "", "", "-")]
    [InlineData(59, "S[59]", "R5[0]", "D3[0]", "L3[0]")]
    [InlineData(60, "R2[1|0]", "R5[1]", "D3[1]", "L3[1]")]
    [InlineData(3599, "R2[59|59]", "R5[59]", "D3[59]", "L3[59]")]
    [InlineData(3600, "R1[1|0|0]", "R4[1|0]", "D2[1|0]", "L2[1]")]
    [InlineData(86399, "R1[23|59|59]", "R4[23|59]", "D2[23|59]", "L2[23]")]
    [InlineData(86400, "R1[24|0|0]", "R3[1]", "D1[1|0|0]", "L1[1]")]
    [InlineData(90061, "R1[25|1|1]", "R3[1]", "D1[1|1|1]", "L1[1]")]
    public void Localised_time_texts_choose_the_key_and_values_by_range(long seconds, string remain, string day, string dayToMin, string lately)
    {
        Assert.Equal(remain, Util.ConvertSecondToString2(seconds, Texts));
        Assert.Equal(day, Util.ConvertSecondToStringDay(seconds, Texts));
        Assert.Equal(dayToMin, Util.ConvertSecondToStringDayToMin(seconds, Texts));
        Assert.Equal(lately, Util.ConvertLatelyConnectTime(seconds, Texts));
    }

    [Fact]
    public void Time_texts_with_the_games_own_table_are_worded()
    {
        // The shipped table is used here: 3723 is 3600 + 2 x 60 + 3, and the 5 seconds beyond two
        // days are dropped.
        var table = VQ_Lang.LoadDefault("English");
        Assert.Equal("1h 2m 3s", Util.ConvertSecondToString2(3723, table));
        Assert.Equal("2d", Util.ConvertSecondToStringDay(2 * 86400 + 5, table));
        Assert.Equal("5 min ago", Util.ConvertLatelyConnectTime(300, table));
    }

    [Theory]
    [InlineData(0, 1970, 1, 1, 0, 0, 0)]
    [InlineData(1_700_000_000, 2023, 11, 14, 22, 13, 20)]
    [InlineData(86399.9, 1970, 1, 1, 23, 59, 59)]
    public void Unix_seconds_give_a_utc_calendar_value(double seconds, int y, int mo, int d, int h, int mi, int s)
    {
        var date = Util.ConvertFromUnixTimestamp(seconds);
        // The date is rebuilt from whole seconds so that a fraction, as in 86399.9, cannot upset
        // the comparison.
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), new DateTime(date.Year, date.Month, date.Day, date.Hour, date.Minute, date.Second));
        // The way back yields whole seconds, so 86399.9 returns as 86399.
        Assert.Equal(Math.Floor(seconds), Util.ConvertToUnixTimestamp(date));
    }

    /// <summary>Not a number reads as the epoch; past either end of the calendar, its last or first moment, in UTC.</summary>
    [Theory]
    [InlineData(double.NaN, "1970-01-01T00:00:00.0000000Z")]
    [InlineData(1e300, "9999-12-31T23:59:59.9999999Z")]
    [InlineData(double.PositiveInfinity, "9999-12-31T23:59:59.9999999Z")]
    [InlineData(-1e300, "0001-01-01T00:00:00.0000000Z")]
    [InlineData(double.NegativeInfinity, "0001-01-01T00:00:00.0000000Z")]
    public void Out_of_range_seconds_give_the_epoch_or_the_calendar_edge(double seconds, string expected) =>
        Assert.Equal(expected, Util.ConvertFromUnixTimestamp(seconds).ToString("o", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Region_one_uses_the_device_zone_and_other_regions_utc()
    {
        // A zone built by hand keeps the result independent of the machine's own zone and its
        // database.
        var seoul = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        // Friday 2024-03-01 20:00 UTC is already Saturday 05:00 at +9.
        double friday = Util.ConvertToUnixTimestamp(new DateTime(2024, 3, 1, 20, 0, 0, DateTimeKind.Utc));

        var local = Util.ConvertLocalTime(friday, 1, seoul);
        Assert.Equal(DayOfWeek.Saturday, local.DayOfWeek);
        Assert.Equal(5, local.Hour);

        // The +9 zone is passed here too, yet the hour stays 20: only region 1 applies it.
        foreach (var region in new[] { 2, 0, 3 })
        {
            var utc = Util.ConvertLocalTime(friday, region, seoul);
            Assert.Equal(DayOfWeek.Friday, utc.DayOfWeek);
            Assert.Equal(20, utc.Hour);
        }
    }
}
