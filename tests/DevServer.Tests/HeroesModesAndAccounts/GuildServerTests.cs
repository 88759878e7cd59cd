/*
 * Checks the guild commands against a server run by ServerHarness: sgl for leaving or expelling,
 * dgm for handing over the master role, and gui for a profile. xUnit makes a new instance for each
 * case and awaits InitializeAsync first, so the cases don't see each other's changes. A test picks
 * the caller with Become, sends a request map, and then reads either the reply or the guild
 * tables.
 */
namespace DevServer.Tests.HeroesModesAndAccounts;

public sealed class GuildServerTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    private (int no, string token) _master, _member, _other, _outsider;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        _master = await _h.NewPlayerAsync();
        _member = await _h.NewPlayerAsync();
        _other = await _h.NewPlayerAsync();
        _outsider = await _h.NewPlayerAsync();
        _h.Exec("INSERT INTO guilds(g_no, g_name, created_at) VALUES(1, 'one', 0), (2, 'two', 0)");
        // Guild 1 has its master at pos 1 and two others at 5 and 3. The outsider is alone in
        // guild 2, so its leaving can empty that guild.
        _h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($a, 1, 1), ($b, 1, 5), ($c, 1, 3), ($d, 2, 1)",
            ("$a", _master.no), ("$b", _member.no), ("$c", _other.no), ("$d", _outsider.no));
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// An unlisted name falls through to the outsider, so a misspelt test row would run as that
    /// player without an error.
    /// </summary>
    private (int no, string token) Who(string name) => name switch
    {
        "master" => _master, "member" => _member, "other" => _other, _ => _outsider,
    };

    /// <summary>
    /// MAX over no rows is NULL, which COALESCE turns into 0, so 0 means the player is in no guild.
    /// </summary>
    private long Pos((int no, string token) who) => _h.Scalar("SELECT COALESCE(MAX(pos), 0) FROM guild_members WHERE user_no=$u", ("$u", who.no));

    /// <summary>
    /// Type 2 expels and type 1 leaves. The master of guild 1 can do neither to itself while others
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("master", 2, "member", true)]
    [InlineData("member", 2, "other", false)]
    [InlineData("master", 2, "master", false)]
    [InlineData("master", 2, "outsider", false)]
    [InlineData("outsider", 2, "member", false)]
    [InlineData("member", 1, "member", true)]
    [InlineData("member", 1, "other", false)]
    [InlineData("master", 1, "master", false)]
    public async Task Only_the_master_expels_and_a_member_leaves_only_as_itself(string caller, int type, string target, bool allowed)
    {
        _h.Become(Who(caller));
        var map = _h.Map("sgl", "type", type.ToString(), "tun", Who(target).no.ToString());
        if (!allowed)
        {
            await _h.RefusedAsync(map);
            return;
        }
        var res = await _h.OkAsync(map);
        Assert.Equal(type, res["type"].I());
        Assert.Equal(0, Pos(Who(target)));
    }

    [Fact]
    public async Task The_last_member_leaving_closes_the_guild()
    {
        _h.Become(_outsider);
        await _h.OkAsync(_h.Map("sgl", "type", "1", "tun", _outsider.no.ToString()));
        Assert.Equal(0, _h.Scalar("SELECT COUNT(*) FROM guilds WHERE g_no=2"));
    }

    [Theory]
    [InlineData("member", "other", false)]
    [InlineData("master", "outsider", false)]
    [InlineData("master", "master", false)]
    [InlineData("master", "other", true)]
    public async Task Only_the_master_hands_over_the_role_to_a_member_of_the_guild(string caller, string target, bool allowed)
    {
        _h.Become(Who(caller));
        var map = _h.Map("dgm", "tun", Who(target).no.ToString());
        if (!allowed)
        {
            await _h.RefusedAsync(map);
            return;
        }
        var res = await _h.OkAsync(map);
        // The roles swap in one request: "other" goes from 3 to 1, and the old master drops to
        // PosMember.
        Assert.Equal((GuildCommands.PosMember, 1L, (long)GuildCommands.PosMember), (res["repPos"].I(), Pos(Who(target)), Pos(Who(caller))));
    }

    [Fact]
    public async Task A_profile_carries_the_guild_and_the_heroes()
    {
        _h.Become(_member);
        var res = await _h.OkAsync(_h.Map("gui", "tun", _master.no.ToString()));
        var tUser = res["tUser"]!;
        Assert.Equal((_master.no, 1, 1, "one"), (tUser["user"]!["user_no"].I(), tUser["guild"]!["g_no"].I(), tUser["guild"]!["pos"].I(), (string)tUser["guild"]!["g_name"]!));
        Assert.Single(tUser["heroes"]!.AsArray());
        await _h.RefusedAsync(_h.Map("gui", "tun", "99999"));
    }
}
