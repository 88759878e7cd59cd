using System.Text.Json.Nodes;
using static DevServer.PlayerState;

namespace DevServer;

/// <summary>
/// Another player's profile and the guild-member commands. Rights are checked here: only the guild master
/// expels or hands over the role, and a member leaves only as itself.
/// </summary>
public static class GuildCommands
{
    public static IEnumerable<CommandSpec> All =>
    [
        new("gui", true, false, [new("tun", 11)], GetUserInfo),
        new("sgl", true, false, [new("type", 1), new("tun", 11)], SetGuildLeave),
        new("dgm", true, false, [new("tun", 11)], DelegateGuildMaster),
    ];

    public const int PosMaster = 1;
    public const int PosMember = 5;

    /// <summary>Founds a guild with its master; the guild screens' own commands are the ones that call this in play.</summary>
    public static int CreateGuild(CommandContext ctx, string name, int masterUserNo)
    {
        ctx.Exec("INSERT INTO guilds(g_name, mark, created_at) VALUES($n, 1, $t)", ("$n", name), ("$t", ctx.Now));
        int gNo = (int)ctx.Scalar("SELECT last_insert_rowid()");
        ctx.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, $g, $p)", ("$u", masterUserNo), ("$g", gNo), ("$p", PosMaster));
        return gNo;
    }

    private static (int gNo, int pos)? Membership(CommandContext ctx, int userNo)
    {
        var r = Row(ctx, "SELECT g_no, pos FROM guild_members WHERE user_no=$u", ("$u", userNo));
        return r is null ? null : (CfgInt(r, "g_no"), CfgInt(r, "pos"));
    }

    private static JsonObject GetUserInfo(CommandContext ctx)
    {
        int tun = ctx.Fields.GetInt("tun", 1, int.MaxValue);
        if (!UserExists(ctx, tun)) return Refuse("No such player");
        var tUser = new JsonObject
        {
            ["user"] = Row(ctx, "SELECT user_no, nick, god_icon FROM users WHERE user_no=$u", ("$u", tun)),
        };
        if (Row(ctx, """
                SELECT g.g_no, m.pos, g.mark, g.g_name FROM guild_members m JOIN guilds g ON g.g_no=m.g_no WHERE m.user_no=$u
                """, ("$u", tun)) is { } guild)
            tUser["guild"] = guild;
        FillOwned(ctx, tun, tUser);
        var res = Res.Ok();
        res["tUser"] = tUser;
        return res;
    }

    private static JsonObject SetGuildLeave(CommandContext ctx)
    {
        int type = ctx.Fields.GetInt("type", 1, 2);
        int tun = ctx.Fields.GetInt("tun", 1, int.MaxValue);
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (type == 1)
        {
            if (tun != ctx.UserNo) return Refuse("A member can only leave as itself");
            long members = ctx.Scalar("SELECT COUNT(*) FROM guild_members WHERE g_no=$g", ("$g", me.gNo));
            if (me.pos == PosMaster && members > 1) return Refuse("Hand the master role over before leaving");
            ctx.Exec("DELETE FROM guild_members WHERE user_no=$u", ("$u", ctx.UserNo));
            if (members <= 1) ctx.Exec("DELETE FROM guilds WHERE g_no=$g", ("$g", me.gNo));
        }
        else
        {
            if (me.pos != PosMaster) return Refuse("Only the guild master can expel a member");
            if (tun == ctx.UserNo) return Refuse("The guild master cannot expel itself");
            if (Membership(ctx, tun) is not { } them || them.gNo != me.gNo) return Refuse("That player is not in your guild");
            ctx.Exec("DELETE FROM guild_members WHERE user_no=$u", ("$u", tun));
        }
        var res = Res.Ok();
        res["type"] = type;
        return res;
    }

    private static JsonObject DelegateGuildMaster(CommandContext ctx)
    {
        int tun = ctx.Fields.GetInt("tun", 1, int.MaxValue);
        if (Membership(ctx, ctx.UserNo) is not { } me) return Refuse("You are not in a guild");
        if (me.pos != PosMaster) return Refuse("Only the guild master can hand over the role");
        if (tun == ctx.UserNo) return Refuse("You are the guild master already");
        if (Membership(ctx, tun) is not { } them || them.gNo != me.gNo) return Refuse("That player is not in your guild");
        ctx.Exec("UPDATE guild_members SET pos=$p WHERE user_no=$u", ("$p", PosMaster), ("$u", tun));
        ctx.Exec("UPDATE guild_members SET pos=$p WHERE user_no=$u", ("$p", PosMember), ("$u", ctx.UserNo));
        var res = Res.Ok();
        res["repPos"] = PosMember;
        return res;
    }
}
