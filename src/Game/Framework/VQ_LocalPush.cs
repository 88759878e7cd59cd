using Engine;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// Local notifications under the player's two options: none while notifications are off, and none that
/// would arrive at night (21:00 to 07:59 in the region's clock) while night notifications are off.
/// The region's clock is the device's time zone for region 1 and UTC for any other region.
/// </summary>
public static class VQ_LocalPush
{
    private sealed class State { public TimeZoneInfo? zone; }

    /// <summary>The device's time zone (the local zone unless set, for this running game only).</summary>
    public static TimeZoneInfo DeviceZone
    {
        get => GameHost.CurrentOrNull?.Statics.Get<State>().zone ?? TimeZoneInfo.Local;
        set => GameHost.Current.Statics.Get<State>().zone = value;
    }

    /// <summary>Whether that moment is night in the region's clock.</summary>
    public static bool IsNightTime(long unixSeconds) =>
        IsNightTime(unixSeconds, VQ_Data.Instance?.serverResion ?? 0, DeviceZone);

    /// <summary>Night when the hour of the region's clock is 21 to 23 or 0 to 7.</summary>
    public static bool IsNightTime(long unixSeconds, int region, TimeZoneInfo deviceZone)
    {
        var h = Util.ConvertLocalTime(unixSeconds, region, deviceZone).Hour;
        return h is >= 21 and <= 23 or >= 0 and <= 7;
    }

    /// <summary>
    /// Schedules a notification after <paramref name="delay"/> seconds; its id, or 0 when the options or
    /// the night rule hold it back.
    /// </summary>
    public static int SetLocalPushAndroid(double delay, string title, string text)
    {
        var data = VQ_Data.Instance;
        if (data == null || data.IsPush == 0) return 0;
        if (data.IsPushNight == 0 && IsNightTime(data.serverTime + (long)delay)) return 0;
        var notifications = GameHost.Current.Platform.Notifications;
        var id = 1;
        foreach (var n in notifications.Pending) id = Math.Max(id, n.Id + 1);
        notifications.Schedule(id, title, text, delay);
        return id;
    }

    /// <summary>Cancels that notification; the id 0 is harmless.</summary>
    public static void CancelLocalPushAndroid(int id)
    {
        if (id == 0) return;
        GameHost.Current.Platform.Notifications.Cancel(id);
    }

    public static void CancelAllLocalPush() => GameHost.Current.Platform.Notifications.CancelAll();
}
