using System.Globalization;

namespace Game.Framework;

public static partial class Util
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly double MaxUnixSeconds = (DateTime.MaxValue - UnixEpoch).TotalSeconds;
    private static readonly double MinUnixSeconds = (DateTime.MinValue - UnixEpoch).TotalSeconds;

    /// <summary>
    /// A format with values in the invariant culture. A text that is not a valid format, or that asks for
    /// more values than given, is returned as it stands instead of failing.
    /// </summary>
    public static string SafeFormat(string format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format))
            return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    // ---- Time texts: whole seconds; h = s / 3600, m = (s mod 3600) / 60, s mod 60, d = s / 86400 ----

    /// <summary>"hh:mm:ss" ("" for zero or less); hours are not limited to 24.</summary>
    public static string ConvertSecondToString(long seconds)
    {
        if (seconds <= 0)
            return "";
        return Clock(seconds / 3600, seconds % 3600 / 60, seconds % 60, withHours: true);
    }

    /// <summary>Localised remaining time: seconds, minutes and seconds, or hours, minutes and seconds.</summary>
    public static string ConvertSecondToString2(long seconds) => ConvertSecondToString2(seconds, VQ_Lang.Table);

    public static string ConvertSecondToString2(long seconds, LangTable texts)
    {
        if (seconds <= 0)
            return "";
        long h = seconds / 3600, m = seconds % 3600 / 60, s = seconds % 60;
        if (seconds < 60)
            return texts.Format("uiCommonSecondValue", s);
        if (seconds < 3600)
            return texts.Format("uiCommonRemainTime2", m, s);
        return texts.Format("uiCommonRemainTime1", h, m, s);
    }

    /// <summary>"00:ss", "mm:ss" or "hh:mm:ss" ("00:00:00" for zero or less); hours are not limited to 24.</summary>
    public static string ConvertSecondToString3(long seconds)
    {
        if (seconds <= 0)
            return "00:00:00";
        if (seconds < 60)
            return Clock(0, 0, seconds, withHours: false);
        if (seconds < 3600)
            return Clock(0, seconds / 60, seconds % 60, withHours: false);
        return Clock(seconds / 3600, seconds % 3600 / 60, seconds % 60, withHours: true);
    }

    /// <summary>Localised days, or hours and minutes, or minutes.</summary>
    public static string ConvertSecondToStringDay(long seconds) => ConvertSecondToStringDay(seconds, VQ_Lang.Table);

    public static string ConvertSecondToStringDay(long seconds, LangTable texts)
    {
        if (seconds <= 0)
            return "";
        if (seconds >= 86400)
            return texts.Format("uiCommonRemainTime3", seconds / 86400);
        if (seconds >= 3600)
            return texts.Format("uiCommonRemainTime4", seconds / 3600, seconds % 3600 / 60);
        return texts.Format("uiCommonRemainTime5", seconds % 3600 / 60);
    }

    /// <summary>Localised days, hours of the day and minutes; or hours and minutes; or minutes.</summary>
    public static string ConvertSecondToStringDayToMin(long seconds) => ConvertSecondToStringDayToMin(seconds, VQ_Lang.Table);

    public static string ConvertSecondToStringDayToMin(long seconds, LangTable texts)
    {
        if (seconds <= 0)
            return "";
        long m = seconds % 3600 / 60;
        if (seconds >= 86400)
            return texts.Format("uiCommonTimeAtDayToMin1", seconds / 86400, seconds % 86400 / 3600, m);
        if (seconds >= 3600)
            return texts.Format("uiCommonTimeAtDayToMin2", seconds / 3600, m);
        return texts.Format("uiCommonTimeAtDayToMin3", m);
    }

    /// <summary>How long ago a player was last seen: localised days, hours or minutes; "-" for zero or less.</summary>
    public static string ConvertLatelyConnectTime(long seconds) => ConvertLatelyConnectTime(seconds, VQ_Lang.Table);

    public static string ConvertLatelyConnectTime(long seconds, LangTable texts)
    {
        if (seconds <= 0)
            return "-";
        if (seconds >= 86400)
            return texts.Format("uiCommonTimeAtLatelyConnect1", seconds / 86400);
        if (seconds >= 3600)
            return texts.Format("uiCommonTimeAtLatelyConnect2", seconds / 3600);
        return texts.Format("uiCommonTimeAtLatelyConnect3", seconds % 3600 / 60);
    }

    private static string Clock(long h, long m, long s, bool withHours)
    {
        Span<char> buf = stackalloc char[32];
        int pos = 0;
        if (withHours)
        {
            Pad2(buf, ref pos, h);
            buf[pos++] = ':';
        }
        Pad2(buf, ref pos, m);
        buf[pos++] = ':';
        Pad2(buf, ref pos, s);
        return new string(buf[..pos]);
    }

    // At least two digits, like the "00" format.
    private static void Pad2(Span<char> buf, ref int pos, long value)
    {
        if (value < 10)
            buf[pos++] = '0';
        value.TryFormat(buf[pos..], out int written, default, CultureInfo.InvariantCulture);
        pos += written;
    }

    // ---- Dates ----

    /// <summary>1970-01-01 00:00:00 plus the seconds, without a time-zone conversion (a UTC calendar value).
    /// Seconds outside the calendar's range give its first or last moment.</summary>
    public static DateTime ConvertFromUnixTimestamp(double seconds)
    {
        if (double.IsNaN(seconds))
            return UnixEpoch;
        if (seconds >= MaxUnixSeconds)
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (seconds <= MinUnixSeconds)
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return UnixEpoch.AddSeconds(seconds);
    }

    /// <summary>Region 1: the moment in the device's time zone; any other region: the UTC calendar value.</summary>
    public static DateTime ConvertLocalTime(double seconds, int region) => ConvertLocalTime(seconds, region, TimeZoneInfo.Local);

    /// <summary>Region 1: the moment in <paramref name="deviceZone"/>; any other region: the UTC calendar value.</summary>
    public static DateTime ConvertLocalTime(double seconds, int region, TimeZoneInfo deviceZone)
    {
        var utc = ConvertFromUnixTimestamp(seconds);
        if (region != 1)
            return utc;
        try
        {
            return TimeZoneInfo.ConvertTimeFromUtc(utc, deviceZone);
        }
        catch (ArgumentException)
        {
            return utc; // at the calendar's very edge
        }
    }

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the date-time, rounded down, without a time-zone conversion.</summary>
    public static double ConvertToUnixTimestamp(DateTime date) =>
        Math.Floor((date - UnixEpoch).TotalSeconds); // subtraction ignores the kind
}
