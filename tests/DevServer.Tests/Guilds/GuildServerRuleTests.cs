/*
 * Checks the server's guild rules from the player's side: founding, listing and searching,
 * positions, settings and applications. Tests build players and guilds with the helpers of
 * GuildWorld, send commands through Ok or Refused, and read the reply or the database for what was
 * kept. A command goes out as the harness's current player, which PlayerAsync, FoundAsync and
 * H.Become change, so the order of those calls decides who is asking. States such as a full or
 * closed guild are written straight into the tables.
 */
using System.Text.Json.Nodes;
using DevServer.Tests.HeroesModesAndAccounts;
using Game.Net;

namespace DevServer.Tests.Guilds;

public sealed class GuildFoundingTests : GuildWorld
{
    [Fact]
    public async Task The_founder_pays_100_diamonds_and_becomes_master_of_a_level_1_guild()
    {
        // 150 less the price of 100 leaves 50, which must show both in the reply and in the stored
        // user. The name is sent with spaces around it and must come back trimmed.
        var me = await PlayerAsync(dia: 150);
        var res = await Ok("mg", "gName", "  Wolves ", "mark", "2");
        var g = res["guild"]!.AsObject();
        Assert.Equal(50, res["dia"].I());
        Assert.Equal(("Wolves", 1, 2, 1, 1, DevServer.GuildRules.MaxMembers), ((string)g["g_name"]!, g["g_lv"].I(), g["mark"].I(), g["pos"].I(), g["mb_cnt"].I(), g["maxMBCnt"].I()));
        Assert.Equal(50, H.UserValue("dia"));
        Assert.Equal(1, Pos(me.no));
    }

    /// <summary>
    /// Each row breaks one rule and meets the others: the rows about names and marks carry 500
    /// diamonds so that the price cannot be the cause, and the row with 99 is one short of it.
    /// </summary>
    [Theory]
    [InlineData("W", "1", 500)]            // one character
    [InlineData("ABCDEFGHIJKLM", "1", 500)] // thirteen
    [InlineData("   ", "1", 500)]
    [InlineData("Bad\tName", "1", 500)]
    [InlineData("Ok name", "5", 500)]       // a mark that needs level 2
    [InlineData("Ok name", "9", 500)]       // a mark without its row
    [InlineData("Ok name", "1", 99)]
    [InlineData("wOLVES", "1", 500)]        // taken, in another case
    public async Task Founding_is_refused_with_nothing_changed(string name, string mark, int dia)
    {
        // The first player holds "Wolves" for the last row. The second PlayerAsync then makes a
        // guildless player the current one, so a refusal cannot come from already being in a
        // guild.
        var other = await PlayerAsync();
        await FoundAsync(other, "Wolves");
        await PlayerAsync(dia: dia);
        await Refused("mg", "gName", name, "mark", mark);
    }

    [Fact]
    public async Task A_member_of_a_guild_founds_no_second_one()
    {
        // The default 500 diamonds leave 400 after the first guild, so the second founding fails
        // on membership and not on money.
        var me = await PlayerAsync();
        await FoundAsync(me, "First");
        await Refused("mg", "gName", "Second", "mark", "1");
    }

    [Fact]
    public async Task A_name_counts_text_elements_not_code_units()
    {
        // Twelve is the longest length taken, as the thirteen letters refused above show; a check
        // on string.Length would see 24 here and refuse the name.
        await PlayerAsync();
        // Twelve characters outside the basic plane are 24 code units.
        await Ok("mg", "gName", string.Concat(Enumerable.Repeat("\U0001F43A", 12)), "mark", "1");
    }
}

public sealed class GuildListTests : GuildWorld
{
    [Fact]
    public async Task The_list_tells_each_guild_whether_the_caller_may_apply()
    {
        // Four founders are needed because a member of a guild cannot found another. FoundAsync
        // leaves the founder as the current player, so the caller is made last.
        var a = await PlayerAsync();
        int open = await FoundAsync(a, "Open");
        var b = await PlayerAsync();
        int high = await FoundAsync(b, "High");
        H.Exec("UPDATE guilds SET wave_cond=500 WHERE g_no=$g", ("$g", high));
        var c = await PlayerAsync();
        int closed = await FoundAsync(c, "Closed");
        H.Exec("UPDATE guilds SET is_join=0 WHERE g_no=$g", ("$g", closed));
        var d = await PlayerAsync();
        int applied = await FoundAsync(d, "Applied");

        // With a best wave of 100 the caller falls short of the 500 that "High" asks for, which
        // gives sign_type 2. "Open" gives 0, and "Applied", where an application is waiting, gives
        // 1.
        var me = await PlayerAsync(bestWave: 100);
        await Ok("sug", "gNo", applied.ToString());
        var res = await Ok("ggl", "lType", "recommend");
        var signs = res["gList"]!.AsArray().ToDictionary(e => e!["g_no"].I(), e => e!["sign_type"].I());
        // The closed guild is missing from the expected pairs: is_join=0 takes it out of the list
        // altogether instead of marking it, so the count is 3 of the 4 guilds.
        Assert.Equal(new Dictionary<int, int> { [open] = 0, [high] = 2, [applied] = 1 }, signs);
        Assert.Equal(3, res["cCnt"].I());

        // For a player without a guild, ggi sends the list of guilds in place of the guild card,
        // and the gInfo key is absent rather than null.
        var info = await Ok("ggi");
        Assert.False(info.ContainsKey("gInfo"));
        Assert.Equal(3, info["gList"]!.AsArray().Count);
    }

    [Fact]
    public async Task Search_finds_names_by_part_in_any_case_and_takes_wildcards_as_text()
    {
        var a = await PlayerAsync();
        await FoundAsync(a, "Night Wolves");
        var b = await PlayerAsync();
        await FoundAsync(b, "Bears");
        await PlayerAsync();
        // "WOLF" is no part of "Night Wolves", whose letters run W-O-L-V, so an empty list is
        // right here; "wolves" then matches across case.
        var found = await Ok("sg", "gName", "WOLF");
        Assert.Empty(found["gList"]!.AsArray());
        found = await Ok("sg", "gName", "wolves");
        Assert.Equal(["Night Wolves"], found["gList"]!.AsArray().Select(e => (string)e!["g_name"]!));
        // As a LIKE wildcard a bare % would match both guilds; taken as text it matches neither
        // name.
        Assert.Empty((await Ok("sg", "gName", "%"))["gList"]!.AsArray());
        await Refused("sg", "gName", "  ");
        await Refused("ggl", "lType", "all");
    }
}

public sealed class GuildMembershipTests : GuildWorld
{
    /// <summary>
    /// Positions run downwards from 1: the master has 1, the sub-master 2, the elite 3 and the
    /// rookie 5. The outsider is master of the other guild, so a refusal to touch him comes from
    /// the guild and not from a low rank.
    /// </summary>
    private (int no, string token) _master, _sub, _elite, _rookie, _outsider;
    private int _g, _other;

    public override async Task InitializeAsync()
    {
        // The base must run first, since it creates H, which the helpers below use. The members
        // are put in by Member without applying, and the outsider is the current player when this
        // ends, so tests choose their caller with H.Become or PlayerAsync.
        await base.InitializeAsync();
        _master = await PlayerAsync();
        _g = await FoundAsync(_master, "Home");
        _sub = await PlayerAsync();
        _elite = await PlayerAsync();
        _rookie = await PlayerAsync();
        Member(_sub.no, _g, 2);
        Member(_elite.no, _g, 3);
        Member(_rookie.no, _g, 5);
        _outsider = await PlayerAsync();
        _other = await FoundAsync(_outsider, "Away");
    }

    /// <summary>
    /// Turns the names in the test rows into players; a name other than the four listed gives the
    /// outsider.
    /// </summary>
    private (int no, string token) Who(string name) => name switch
    {
        "master" => _master, "sub" => _sub, "elite" => _elite, "rookie" => _rookie, _ => _outsider,
    };

    /// <summary>
    /// The sub-master reaches positions 3 and 5 but neither the master nor himself, and the master
    /// cannot expel himself. The elite has no right to expel, even a rookie below him.
    /// </summary>
    [Theory]
    [InlineData("master", "sub", true)]
    [InlineData("master", "rookie", true)]
    [InlineData("sub", "elite", true)]
    [InlineData("sub", "rookie", true)]
    [InlineData("sub", "master", false)]
    [InlineData("sub", "sub", false)]
    [InlineData("elite", "rookie", false)]
    [InlineData("rookie", "elite", false)]
    [InlineData("master", "master", false)]
    [InlineData("master", "outsider", false)]
    public async Task The_master_expels_anyone_else_and_a_sub_master_only_those_below_the_officers(string caller, string target, bool allowed)
    {
        H.Become(Who(caller));
        var map = H.Map("sgl", "type", "2", "tun", Who(target).no.ToString());
        if (!allowed)
        {
            await H.RefusedAsync(map);
            return;
        }
        await H.OkAsync(map);
        // Pos gives 0 when the player has no member row, so this shows that the row is gone.
        Assert.Equal(0, Pos(Who(target).no));
    }

    /// <summary>
    /// A position must lie in 2 to 5, so 1 and 6 are refused even to the master. The sub-master may
    /// give 3 to a rookie but not his own rank 2, and cannot change himself or the master.
    /// </summary>
    [Theory]
    [InlineData("master", "elite", "2", true)]
    [InlineData("master", "sub", "4", true)]
    [InlineData("sub", "rookie", "3", true)]
    [InlineData("sub", "rookie", "2", false)]
    [InlineData("sub", "sub", "3", false)]
    [InlineData("elite", "rookie", "4", false)]
    [InlineData("master", "master", "3", false)]
    [InlineData("sub", "master", "3", false)]
    [InlineData("master", "rookie", "1", false)]
    [InlineData("master", "rookie", "6", false)]
    [InlineData("master", "outsider", "3", false)]
    public async Task Positions_2_to_5_are_given_by_officers_within_their_rights(string caller, string target, string pos, bool allowed)
    {
        H.Become(Who(caller));
        var map = H.Map("spos", "tun", Who(target).no.ToString(), "pos", pos);
        if (!allowed)
        {
            await H.RefusedAsync(map);
            return;
        }
        var res = await H.OkAsync(map);
        // The new position is checked in the table and in the reply's tUser, which must describe
        // the target and not the caller.
        Assert.Equal(int.Parse(pos), Pos(Who(target).no));
        Assert.Equal(int.Parse(pos), res["tUser"]!["guild"]!["pos"].I());
        Assert.Equal(Who(target).no, res["tUser"]!["user"]!["user_no"].I());
    }

    [Fact]
    public async Task Settings_are_changed_by_officers_only_and_auto_join_is_kept_only_with_join()
    {
        H.Become(_rookie);
        await Refused("eg", "notice", "hi", "mark", "2", "waveCond", "10", "isJoin", "1", "isAutoJoin", "0");
        H.Become(_sub);
        // Auto-join is asked for with joining switched off, so it must come back as 0 and be
        // stored as 0; the notice loses its outer spaces.
        var res = await Ok("eg", "notice", " Be kind ", "mark", "2", "waveCond", "10", "isJoin", "0", "isAutoJoin", "1");
        Assert.Equal(("Be kind", 2, 10, 0, 0), ((string)res["notice"]!, res["mark"].I(), res["waveCond"].I(), res["isJoin"].I(), res["isAutoJoin"].I()));
        Assert.Equal(0, H.Scalar("SELECT is_auto_join FROM guilds WHERE g_no=$g", ("$g", _g)));
        // Level 1 cannot take the level-2 mark; an empty or unprintable notice and a zero wave are refused.
        await Refused("eg", "notice", "hi", "mark", "5", "waveCond", "10", "isJoin", "1", "isAutoJoin", "0");
        await Refused("eg", "notice", "", "mark", "1", "waveCond", "10", "isJoin", "1", "isAutoJoin", "0");
        await Refused("eg", "notice", "a\u0007b", "mark", "1", "waveCond", "10", "isJoin", "1", "isAutoJoin", "0");
        await H.InvalidAsync(H.Map("eg", "notice", "hi", "mark", "1", "waveCond", "0", "isJoin", "1", "isAutoJoin", "0"));
        // The mark refused at level 1 is taken once the guild is at level 2, which shows that the
        // guild's level decides. With isJoin=1 this request may also carry isAutoJoin=1.
        H.Exec("UPDATE guilds SET lv=2 WHERE g_no=$g", ("$g", _g));
        await Ok("eg", "notice", "hi", "mark", "5", "waveCond", "10", "isJoin", "1", "isAutoJoin", "1");
    }

    [Fact]
    public async Task Applicants_are_accepted_or_refused_by_officers_and_joining_clears_the_other_applications()
    {
        // PlayerAsync makes the applicant the current player, so the next three commands are his.
        // A second application to the same guild is refused, while one to another guild may stand
        // beside it, hence the count of 2.
        var applicant = await PlayerAsync();
        await Ok("sug", "gNo", _g.ToString());
        await Refused("sug", "gNo", _g.ToString());
        await Ok("sug", "gNo", _other.ToString());
        Assert.Equal(2, Applications(applicant.no));

        // A plain member does not see who applied; an officer does.
        H.Become(_elite);
        await Refused("gsul");
        H.Become(_sub);
        var list = await Ok("gsul");
        H.Become(_elite);
        Assert.Equal([applicant.no], list["userList"]!.AsArray().Select(e => e!["user_no"].I()));
        await Refused("ssua", "tuNo", applicant.no.ToString(), "acType", "1");
        H.Become(_sub);
        // The rookie is already a member and has no application waiting, so even an officer cannot
        // accept him.
        await Refused("ssua", "tuNo", _rookie.no.ToString(), "acType", "1");
        // acType 1 accepts. Joining must remove the application to the other guild as well as this
        // one, so the count falls from 2 to 0.
        await Ok("ssua", "tuNo", applicant.no.ToString(), "acType", "1");
        Assert.Equal(_g, GuildOf(applicant.no));
        Assert.Equal(0, Applications(applicant.no));
        Assert.Empty((await Ok("gsul"))["userList"]!.AsArray());
    }

    [Fact]
    public async Task A_refused_applicant_stays_out_and_may_apply_again()
    {
        var applicant = await PlayerAsync();
        await Ok("sug", "gNo", _g.ToString());
        H.Become(_master);
        // acType 2 refuses: the application is removed and no member row is made, so the same
        // player can apply again below.
        await Ok("ssua", "tuNo", applicant.no.ToString(), "acType", "2");
        Assert.Equal((0L, 0L), (GuildOf(applicant.no), Applications(applicant.no)));
        H.Become(applicant);
        await Ok("sug", "gNo", _g.ToString());
    }

    [Fact]
    public async Task An_auto_join_guild_takes_the_applicant_at_once_and_keeps_it()
    {
        H.Exec("UPDATE guilds SET is_auto_join=1 WHERE g_no=$g", ("$g", _g));
        var applicant = await PlayerAsync();
        // This application to an ordinary guild waits, so that the automatic joining afterwards
        // has something to clear.
        await Ok("sug", "gNo", _other.ToString());
        // The reply code itself is under test, so the request goes through SendAsync and is
        // compared with JoinedAtOnce.
        var d = await H.SendAsync(H.Map("sug", "gNo", _g.ToString()));
        Assert.Equal(DevServer.GuildCommands.JoinedAtOnce, d.Envelope!.Rs);
        Assert.Equal((long)_g, GuildOf(applicant.no));
        Assert.Equal(0, Applications(applicant.no));
        await Refused("sug", "gNo", _other.ToString());
    }

    [Fact]
    public async Task Applying_needs_room_an_open_guild_and_the_wave_condition()
    {
        var low = await PlayerAsync(bestWave: 5);
        // The conditions are tried one at a time. Best wave 5 fails against 10; then the wave
        // condition drops to 1 and only the closed guild stands in the way.
        H.Exec("UPDATE guilds SET wave_cond=10 WHERE g_no=$g", ("$g", _g));
        await Refused("sug", "gNo", _g.ToString());
        H.Exec("UPDATE guilds SET wave_cond=1, is_join=0 WHERE g_no=$g", ("$g", _g));
        await Refused("sug", "gNo", _g.ToString());
        H.Exec("UPDATE guilds SET is_join=1 WHERE g_no=$g", ("$g", _g));
        // The guild already has four members, so adding MaxMembers - 4 rows fills it exactly. The
        // user numbers from 100000 up only take places; no accounts are made for them.
        for (int i = 0; i < DevServer.GuildRules.MaxMembers - 4; i++) Member(100000 + i, _g, 5);
        await Refused("sug", "gNo", _g.ToString());
        await Refused("sug", "gNo", "99999");
    }

    [Fact]
    public async Task The_card_carries_the_own_position_the_raid_record_and_every_member()
    {
        H.Become(_sub);
        var res = await Ok("ggi");
        var info = res["gInfo"]!;
        // No raid has been fought, and the card still carries a raid record, with rank 0 and tier
        // 23. pos is the caller's own, 2 for the sub-master.
        Assert.Equal((_g, 2, 0, 23), (info["g_no"].I(), info["pos"].I(), info["raidRankInfo"]!["rank"].I(), info["raidRankInfo"]!["tier"].I()));
        var members = res["members"]!.AsArray();
        Assert.Equal([_master.no, _sub.no, _elite.no, _rookie.no], members.Select(m => m!["user_no"].I()));
        Assert.All(members, m => Assert.Equal(23, m!["rankInfo"]!["tier"].I()));
    }
}
