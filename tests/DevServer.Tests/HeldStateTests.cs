using System.Globalization;
using System.Text.Json.Nodes;
using Game.Framework;
using Game.Net;

namespace DevServer.Tests;

/// <summary>
/// What the server keeps between requests is bounded by its players and its statement texts, never by the
/// number of requests: many players' requests at once, round after round, leave it as the first round did.
/// </summary>
public sealed class HeldStateTests : IDisposable
{
    private const string Key = "h3ldK3y!7q";
    private readonly GateFixture _f = new(Key);

    public void Dispose() => _f.Dispose();

    private static SignedRequest Build(string aKey, (int UserNo, string Token) player, params string[] own) =>
        GateFixture.Build(Key, aKey, player, own);

    private Task<JsonNode> Send(SignedRequest r) => _f.SendAsync(r);

    [Fact]
    public async Task Rounds_of_many_players_leave_no_queue_and_one_token_a_player()
    {
        const int players = 24;
        var ids = new (int, string)[players];
        for (int i = 0; i < players; i++)
        {
            var res = await Send(Build("lgn", (0, ""), "id", "", "em", "", "cliVer", "1.0.0"));
            ids[i] = ((int)res["un"]!, (string)res["ut"]!);
        }
        // Each player sends its three requests at once: they queue behind one another, beside the others'.
        var round = ids.SelectMany((p, i) => new[]
        {
            Build("gpl", p),
            Build("gui", p, "tun", ids[(i + 1) % players].Item1.ToString(CultureInfo.InvariantCulture)),
            Build("spf", p, "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", (i & 1).ToString(CultureInfo.InvariantCulture)),
        }).ToArray();

        async Task RunRound()
        {
            var replies = await Task.WhenAll(round.Select(r => Task.Run(() => Send(r))));
            Assert.All(replies, res => Assert.Equal(0, (int)res["rs"]!));
        }

        await RunRound();
        Assert.Equal((0, players), _f.Gate.HeldByPlayer);
        for (int n = 0; n < 20; n++) await RunRound();

        // No queue of a player whose requests are all answered; one kept token a player.
        Assert.Equal((0, players), _f.Gate.HeldByPlayer);
        // One reading session at most for each request that can run at once, and the writing one.
        Assert.InRange(_f.Store.Kept.Sessions, 1, round.Length + 1);
    }

    [Fact]
    public void A_session_keeps_at_most_its_bound_of_statements_and_runs_the_texts_past_it()
    {
        var session = _f.Store.RentReader();
        try
        {
            session.Begin(write: false);
            for (int i = 0; i < Session.MaxPrepared + 100; i++)
                Assert.Equal(i + 1, session.Scalar("SELECT " + i.ToString(CultureInfo.InvariantCulture) + " + 1"));
            session.End(commit: false);
            Assert.Equal(Session.MaxPrepared, session.PreparedCount);
        }
        finally
        {
            _f.Store.Return(session);
        }
    }
}
