using Game.Framework;

namespace Game.Data;

// The boosts, hot time, the weekend event and the automation switches, judged against the server
// clock. Each rule has a form over explicit values (clock, settings, time zone) that the parameterless
// form feeds from the player state.
public static partial class GameUtil
{
    /// <summary>Seconds of cool-down at the end of a boost, during which it cannot be taken again.</summary>
    public const int BoostCoolDownSeconds = BoostRules.CoolDownSeconds;

    private static long ServerTime => VQ_Data.Instance?.serverTime ?? 0;
    private static AdInfo Ad => VQ_Data.Instance?.Ad ?? new AdInfo();
    private static PrefInfo Pref => VQ_Data.Instance?.PrefInfo ?? new PrefInfo();

    /// <summary>Whether a boost whose cool-down ends at coolEnd still runs.</summary>
    public static bool IsBoostRunning(long serverTime, int coolEnd) => serverTime < (long)coolEnd - BoostCoolDownSeconds;

    /// <summary>Whether a boost whose cool-down ends at coolEnd runs or cools down.</summary>
    public static bool IsBoostCooling(long serverTime, int coolEnd) => serverTime < coolEnd;

    /// <summary>Seconds of boost left.</summary>
    public static int GetBoostRemain(long serverTime, int coolEnd) => (int)Math.Clamp(coolEnd - serverTime - BoostCoolDownSeconds, 0, int.MaxValue);

    /// <summary>Seconds until the boost can be taken again.</summary>
    public static int GetBoostCoolRemain(long serverTime, int coolEnd) => (int)Math.Clamp(coolEnd - serverTime, 0, int.MaxValue);

    public static bool IsGoldBuff() => IsBoostRunning(ServerTime, Ad.goldCoolTime);
    public static bool IsGoldBuffCoolTime() => IsBoostCooling(ServerTime, Ad.goldCoolTime);
    public static int GetRemainTimeGoldBuff() => GetBoostRemain(ServerTime, Ad.goldCoolTime);
    public static int GetCoolTimeGoldBuff() => GetBoostCoolRemain(ServerTime, Ad.goldCoolTime);

    public static bool IsAutoBuff() => IsBoostRunning(ServerTime, Ad.godCoolTime);
    public static bool IsAutoBuffCoolTime() => IsBoostCooling(ServerTime, Ad.godCoolTime);
    public static int GetRemainTimeAutoSkill() => GetBoostRemain(ServerTime, Ad.godCoolTime);
    public static int GetCoolTimeAutoSkill() => GetBoostCoolRemain(ServerTime, Ad.godCoolTime);

    /// <summary>Whether the server time lies in one of the hot-time windows (start included, end excluded).</summary>
    public static bool IsHotTime()
    {
        var state = VQ_Data.Instance;
        return state is not null && IsHotTime(state.serverTime, state.hotStartTime, state.hotEndTime);
    }

    public static bool IsHotTime(long serverTime, int[]? starts, int[]? ends)
    {
        if (starts is null || ends is null) return false;
        int n = Math.Min(Math.Min(starts.Length, ends.Length), 2);
        for (int i = 0; i < n; i++)
            if (starts[i] <= serverTime && serverTime < ends[i]) return true;
        return false;
    }

    /// <summary>6 on a Saturday, 0 on a Sunday, -10 on other days, in the region's calendar.</summary>
    public static int IsWeekEvent()
    {
        var state = VQ_Data.Instance;
        if (state is null) return -10;
        return IsWeekEvent(state.serverTime, state.serverResion, TimeZoneInfo.Local);
    }

    /// <summary>The weekend event of a server time, region 1 in the given device time zone, others in UTC.</summary>
    public static int IsWeekEvent(long serverTime, int region, TimeZoneInfo deviceZone)
    {
        var day = Util.ConvertLocalTime(serverTime, region, deviceZone).DayOfWeek;
        return day switch
        {
            DayOfWeek.Saturday => 6,
            DayOfWeek.Sunday => 0,
            _ => -10,
        };
    }

    /// <summary>The wave at which the automation switches to the Repeat mode, mapped like every reached wave.</summary>
    public static int AutoHelperRepeatWave() => GetNextWave(VQ_Data.Instance?.csGod, Pref.autoRepeatWave);

    public static bool IsAutoHelperRepeatWave() => Pref.isAutoRepeatWave == 1;
    public static bool IsAutoTry() => Pref.autoTry == 1;
    public static bool IsAutoLevelUp() => Pref.autoLevelUp == 1;
    public static bool IsAutoDismantle() => Pref.isAutoDism == 1;
}
