using System.Text.Json.Nodes;
using Game.Net;

namespace DevServer.Tests.HeroesModesAndAccounts;

/// <summary>Direct access to the server's database for arranging a player's state, and small reply helpers.</summary>
public static class PlayerWorld
{
    public static void Exec(this ServerHarness h, string sql, params (string, object?)[] args)
    {
        using var db = h.Server.Store.Open();
        Sql.Exec(db, null, sql, args);
    }

    public static long Scalar(this ServerHarness h, string sql, params (string, object?)[] args)
    {
        using var db = h.Server.Store.Open();
        return Sql.Scalar(db, null, sql, args);
    }

    public static void SetUser(this ServerHarness h, string column, long value) =>
        h.Exec($"UPDATE users SET {column}=$v WHERE user_no=$u", ("$v", value), ("$u", h.UserNo));

    public static long UserValue(this ServerHarness h, string column) =>
        h.Scalar($"SELECT {column} FROM users WHERE user_no=$u", ("$u", h.UserNo));

    /// <summary>Sends and insists on a refusal by the command (a positive code with a message): nothing may change.</summary>
    public static async Task<JsonObject> RefusedAsync(this ServerHarness h, RequestParams map)
    {
        var before = h.Snapshot();
        var d = await h.SendAsync(map);
        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.NotEqual(0, d.Envelope!.Rs);
        Assert.True(d.Envelope.Res.ContainsKey("msg"));
        Assert.Equal(before, h.Snapshot());
        return d.Envelope.Res;
    }

    /// <summary>Sends a request whose field value is out of range: the gate refuses it and nothing changes.</summary>
    public static async Task InvalidAsync(this ServerHarness h, RequestParams map)
    {
        var before = h.Snapshot();
        var d = await h.SendAsync(map);
        Assert.Equal(ReplyKind.Refused, d.Kind);
        Assert.Equal(ResultCodes.InvalidField, d.AlertCode);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>Switches to another player (a fresh login) and returns its number; the previous identity is given back.</summary>
    public static async Task<(int no, string token)> NewPlayerAsync(this ServerHarness h)
    {
        await h.LoginNewAsync();
        return (h.UserNo, h.UserToken);
    }

    public static void Become(this ServerHarness h, (int no, string token) who)
    {
        h.UserNo = who.no;
        h.UserToken = who.token;
    }

    public static int I(this JsonNode? n) => (int)n!;
}
