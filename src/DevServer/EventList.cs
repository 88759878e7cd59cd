using System.Text.Json.Nodes;
using static DevServer.PlayerState;

namespace DevServer;

/// <summary>
/// The server events the login reply lists ("eventList"): rows of the events table, so the event shop
/// ("EVENT_SHOP"), "MULTI_DP", "EVERY_DAY", "PAY_BACK_DIA_BOX" and "MULTI_DIA_BOX" can be switched on
/// locally. A new database starts with one running event shop, so the screens that wait for events have
/// one to show; a developer or a test may change or remove it. The hot time ("hotTime") comes from two
/// daily windows of the hot_times table, given as today's times.
/// </summary>
public static class EventList
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events(
            no INTEGER PRIMARY KEY,
            e_type TEXT NOT NULL,
            e_name TEXT NOT NULL DEFAULT '',
            start_date INTEGER NOT NULL,
            end_date INTEGER NOT NULL,
            url TEXT NOT NULL DEFAULT '')
        """;

    private const string HotTimeSchema = """
        CREATE TABLE IF NOT EXISTS hot_times(
            slot INTEGER PRIMARY KEY CHECK (slot IN (0, 1)),
            start_second INTEGER NOT NULL,
            end_second INTEGER NOT NULL)
        """;

    /// <summary>The event a new database starts with: the event shop, open for this many days.</summary>
    public const string DefaultEventType = "EVENT_SHOP";
    public const string DefaultEventName = "Winter Costume Festival";
    public const int DefaultEventDays = 30;

    /// <summary>The two daily hot-time windows a new database starts with, in seconds of the UTC day.</summary>
    public static readonly (int Start, int End)[] DefaultHotTimes = [(12 * 3600, 14 * 3600), (19 * 3600, 21 * 3600)];

    public static void EnsureTable(CommandContext ctx)
    {
        bool fresh = ctx.Scalar("SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='events'") == 0;
        ctx.Exec(Schema);
        if (fresh)
            ctx.Exec("INSERT INTO events(no, e_type, e_name, start_date, end_date, url) VALUES(1, $t, $n, $s, $e, '')",
                ("$t", DefaultEventType), ("$n", DefaultEventName), ("$s", ctx.Now), ("$e", ctx.Now + DefaultEventDays * 86400L));
        bool freshHot = ctx.Scalar("SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='hot_times'") == 0;
        ctx.Exec(HotTimeSchema);
        if (freshHot)
            for (int i = 0; i < DefaultHotTimes.Length; i++)
                ctx.Exec("INSERT INTO hot_times(slot, start_second, end_second) VALUES($i, $s, $e)",
                    ("$i", i), ("$s", DefaultHotTimes[i].Start), ("$e", DefaultHotTimes[i].End));
    }

    /// <summary>Every stored event in number order, as the client's event records read them.</summary>
    public static JsonArray Of(CommandContext ctx)
    {
        EnsureTable(ctx);
        return Rows(ctx, "SELECT no, e_type, e_name, start_date, end_date, url FROM events ORDER BY no");
    }

    /// <summary>Today's two hot-time windows (UTC day of the server time); a missing slot is an empty window.</summary>
    public static JsonObject HotTimeOf(CommandContext ctx)
    {
        EnsureTable(ctx);
        long day = ctx.Now - ((ctx.Now % 86400) + 86400) % 86400;
        var starts = new JsonArray();
        var ends = new JsonArray();
        for (int slot = 0; slot < 2; slot++)
        {
            long s = 0, e = 0;
            using (var cmd = ctx.Command("SELECT start_second, end_second FROM hot_times WHERE slot=$i", ("$i", slot)))
            using (var r = cmd.ExecuteReader())
                if (r.Read()) { s = day + r.GetInt64(0); e = day + r.GetInt64(1); }
            starts.Add(s);
            ends.Add(e);
        }
        return new JsonObject { ["startTime"] = starts, ["endTime"] = ends };
    }
}
