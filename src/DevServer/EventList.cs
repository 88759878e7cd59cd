using System.Text.Json.Nodes;
using static DevServer.PlayerState;

namespace DevServer;

/// <summary>
/// The server events the login reply lists ("eventList"): rows of the events table, empty unless a
/// developer or a test adds some, so the event shop ("EVENT_SHOP"), "MULTI_DP", "EVERY_DAY",
/// "PAY_BACK_DIA_BOX" and "MULTI_DIA_BOX" can be switched on locally.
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

    public static void EnsureTable(CommandContext ctx) => ctx.Exec(Schema);

    /// <summary>Every stored event in number order, as the client's event records read them.</summary>
    public static JsonArray Of(CommandContext ctx)
    {
        EnsureTable(ctx);
        return Rows(ctx, "SELECT no, e_type, e_name, start_date, end_date, url FROM events ORDER BY no");
    }
}
