using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>Every command settles exactly once: accepted, refused with the reply's code, or failed.</summary>
public class SettledResultTests : IDisposable
{
    private readonly NetFixture _f = new();
    public void Dispose() => _f.Dispose();

    private readonly List<string> _log = [];

    /// <summary>A handler as the game writes them: accept (reading "v"), then apply.</summary>
    private void Handler(JsonObject root)
    {
        if (!CommandReply.Accept(root, "ei", res => JsonRead.Int(res, "v"), out var v)) return;
        _log.Add("apply " + v);
    }

    private List<CommandResult> SendAndAnswer(string answer, VQ_Net.HttpResponseDelegate? handler)
    {
        var results = new List<CommandResult>();
        NetCommand.Of("ei").Add("iRNo", 1).Send(handler, true, null, r =>
        {
            results.Add(r);
            _log.Add("settled");
        });
        _f.WaitForRequests(1);
        var held = _f.Handler.Requests[0];
        if (answer == "network") held.Fail("unreachable");
        else if (answer == "http500") held.Answer(500, "oops");
        else held.Ok(answer);
        _f.Until(() => results.Count > 0, "the command to settle");
        _f.Host.Advance(0.5f);
        return results;
    }

    [Theory]
    [InlineData("{\"res\":{\"rs\":0,\"v\":5}}", CommandOutcome.Accepted, 0)]
    [InlineData("{\"res\":{\"rs\":7,\"mc\":-1,\"msg\":\"no\"}}", CommandOutcome.Refused, 7)]
    [InlineData("{\"res\":{\"rs\":-2,\"mc\":-1,\"msg\":\"no\"}}", CommandOutcome.Refused, -2)]
    [InlineData("network", CommandOutcome.Failed, 0)]
    [InlineData("http500", CommandOutcome.Failed, 1)]
    [InlineData("not json", CommandOutcome.Failed, -3)]
    [InlineData("{\"res\":{\"rs\":0,\"v\":\"five\"}}", CommandOutcome.Failed, -3)]
    [InlineData("{\"res\":{\"rs\":0}}", CommandOutcome.Failed, -3)]
    public void Each_reply_settles_the_command_once_with_its_outcome(string answer, CommandOutcome outcome, int code)
    {
        var results = SendAndAnswer(answer, Handler);
        Assert.Equal([new CommandResult(outcome, code)], results);
        Assert.Equal(outcome == CommandOutcome.Accepted ? ["settled", "apply 5"] : ["settled"], _log);
    }

    [Theory]
    [InlineData("{\"res\":{\"rs\":0}}", CommandOutcome.Accepted, 0)]
    [InlineData("{\"res\":{\"rs\":3}}", CommandOutcome.Accepted, 3)]
    public void Without_a_handler_or_with_one_that_reads_nothing_a_delivered_reply_is_accepted_with_its_code(string answer, CommandOutcome outcome, int code)
    {
        Assert.Equal([new CommandResult(outcome, code)], SendAndAnswer(answer, null));
        _f.Handler.Requests.Clear();
    }

    [Fact]
    public void A_handler_that_throws_fails_the_command()
    {
        var results = new List<CommandResult>();
        NetCommand.Of("ei").Send(_ => throw new InvalidOperationException("handler bug"), false, null, results.Add);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => results.Count > 0, "the command to settle");
        Assert.Equal([CommandResult.Failed(-3)], results);
    }

    [Fact]
    public void A_request_that_cannot_be_signed_fails_at_once()
    {
        VQ_Net.Settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = "short" });
        var results = new List<CommandResult>();
        NetCommand.Of("ei").Send(_ => _log.Add("called"), true, null, results.Add);
        Assert.Equal([CommandResult.Failed()], results);
        Assert.False(_f.Overlay.ActiveSelf);
        Assert.Empty(_log);
    }
}
