/*
 * Sets up the world the guild tests run in: a server with its own clock, a small table of guild
 * marks, and helpers that act as players or look into the database. xUnit creates a new instance
 * for each test case, so InitializeAsync starts a harness for each and DisposeAsync ends it. The
 * helpers share H and its current player, which decides who sends the next command.
 */
using System.Text.Json.Nodes;
using DevServer.Tests.HeroesModesAndAccounts;

namespace DevServer.Tests.Guilds;

/// <summary>A server with a movable clock, the shipped guild marks and players to found and fill guilds with.</summary>
public abstract class GuildWorld : IAsyncLifetime
{
    /// <summary>A Saturday 09:30 UTC: before the day's first guild raid window.</summary>
    public static readonly DateTimeOffset Morning = ServerHarness.Now;
    protected readonly SetTime Clock = new(Morning);
    protected ServerHarness H = null!;

    /// <summary>
    /// An override must await this before it uses H or a helper, as H is null until then.
    /// </summary>
    public virtual async Task InitializeAsync()
    {
        H = await ServerHarness.StartAsync(time: Clock);
        // Marks 1 and 2 are free, 5 needs guild level 2 and 6 level 3; a number such as 9 has no
        // row and is refused.
        H.WriteTable("CFG_GUILD_MARK", """
            [{"no":1,"type":"FREE","cond":0},{"no":2,"type":"FREE","cond":0},{"no":5,"type":"LV","cond":2},{"no":6,"type":"LV","cond":3}]
            """);
    }

    public async Task DisposeAsync() => await H.DisposeAsync();

    protected async Task<(int no, string token)> PlayerAsync(int dia = 500, int bestWave = 100)
    {
        // The new player becomes the current one, and SetUser writes to that player, so the login
        // must come first.
        var who = await H.NewPlayerAsync();
        H.SetUser("dia", dia);
        H.SetUser("best_wave", bestWave);
        return who;
    }

    protected Task<JsonObject> Ok(string aKey, params string[] fields) => H.OkAsync(H.Map(aKey, fields));

    protected Task<JsonObject> Refused(string aKey, params string[] fields) => H.RefusedAsync(H.Map(aKey, fields));

    /// <summary>The player founds a guild and returns its number.</summary>
    protected async Task<int> FoundAsync((int no, string token) master, string name, int mark = 1)
    {
        H.Become(master);
        var res = await Ok("mg", "gName", name, "mark", mark.ToString());
        return res["guild"]!["g_no"].I();
    }

    /// <summary>
    /// Writes the member row directly, past the application, the wave condition and the limit on
    /// members.
    /// </summary>
    protected void Member(int userNo, int gNo, int pos) =>
        H.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, $g, $p)", ("$u", userNo), ("$g", gNo), ("$p", pos));

    /// <summary>
    /// MAX over no rows gives NULL, which COALESCE turns into 0, so 0 means no guild.
    /// </summary>
    protected long Pos(int userNo) => H.Scalar("SELECT COALESCE(MAX(pos), 0) FROM guild_members WHERE user_no=$u", ("$u", userNo));

    protected long GuildOf(int userNo) => H.Scalar("SELECT COALESCE(MAX(g_no), 0) FROM guild_members WHERE user_no=$u", ("$u", userNo));

    protected long Applications(int userNo) => H.Scalar("SELECT COUNT(*) FROM guild_applications WHERE user_no=$u", ("$u", userNo));
}
