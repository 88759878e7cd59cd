/*
 * Sends commands whose HTTP requests are held until the test answers them, and checks that they
 * end in a single CommandResult with the right outcome and code. SendAndAnswer covers the usual
 * path: send, wait for the request, answer it, then pump the host until the Settled callback has
 * run. Handlers and callbacks write to _log, so a test can compare the order of events as well as
 * the result. The last tests use the same pending commands to check how InFlight.Hold disables and
 * restores a button.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>Every command settles exactly once: accepted, refused with the reply's code, or failed.</summary>
public class SettledResultTests : IDisposable
{
    private readonly NetFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Events in the order they happened. The asserts compare the whole list, so a repeated or
    /// misplaced entry fails the test.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>A handler as the game writes them: accept (reading "v"), then apply.</summary>
    private void Handler(JsonObject root)
    {
        // On a refusal or an unreadable "v" Accept returns false, and the handler must leave
        // before it applies anything.
        if (!CommandReply.Accept(root, "ei", res => JsonRead.Int(res, "v"), out var v)) return;
        _log.Add("apply " + v);
    }

    /// <summary>
    /// The answers "network" and "http500" select a broken connection and a status 500; other
    /// strings are sent back as the body of a successful reply.
    /// </summary>
    private List<CommandResult> SendAndAnswer(string answer, VQ_Net.HttpResponseDelegate? handler)
    {
        var results = new List<CommandResult>();
        NetCommand.Of("ei").Add("iRNo", 1).Send(handler, true).Settled(r =>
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
        // The wait above ends at the first result. The extra half second lets a wrong second
        // settlement show up in the list.
        _f.Host.Advance(0.5f);
        return results;
    }

    /// <summary>
    /// The code of a failure tells its kind: 0 for no connection, 1 for an HTTP error status, -3
    /// for a reply that cannot be read. The last two rows have a good "rs" and fail only when the
    /// handler reads "v".
    /// </summary>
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
        Assert.Equal([(outcome, code)], results.Select(r => (r.Outcome, r.Code)));
        // "settled" comes before "apply 5" because the result is already reported when Accept
        // returns true, and the handler applies the value after that.
        Assert.Equal(outcome == CommandOutcome.Accepted ? ["settled", "apply 5"] : ["settled"], _log);
        // an accepted command carries the reply it was accepted with, a failed one says why it failed
        var result = results[0];
        // Both sides are booleans, so this also checks that other outcomes do not carry a reply
        // with 5 in it: a missing part makes the chain null, and null == 5 is false.
        Assert.Equal(outcome == CommandOutcome.Accepted, result.Reply?["res"]?["v"]?.GetValue<int>() == 5);
        Assert.Equal(outcome == CommandOutcome.Failed, !string.IsNullOrEmpty(result.Reason));
    }

    /// <summary>
    /// With no handler, nothing calls Accept to judge the code, so "rs" 3 settles as Accepted with
    /// code 3, whereas 7 sent through Handler is Refused.
    /// </summary>
    [Theory]
    [InlineData("{\"res\":{\"rs\":0}}", CommandOutcome.Accepted, 0)]
    [InlineData("{\"res\":{\"rs\":3}}", CommandOutcome.Accepted, 3)]
    public void Without_a_handler_or_with_one_that_reads_nothing_a_delivered_reply_is_accepted_with_its_code(string answer, CommandOutcome outcome, int code)
    {
        var results = SendAndAnswer(answer, null);
        Assert.Equal([(outcome, code)], results.Select(r => (r.Outcome, r.Code)));
        Assert.NotNull(results[0].Reply);
        _f.Handler.Requests.Clear();
    }

    [Fact]
    public void A_handler_that_throws_fails_the_command()
    {
        var results = new List<CommandResult>();
        // The reply itself is good; the exception alone turns the outcome into Failed with -3, the
        // code also used for unreadable replies.
        NetCommand.Of("ei").Send(_ => throw new InvalidOperationException("handler bug"), false).Settled(results.Add);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => results.Count > 0, "the command to settle");
        Assert.Equal([(CommandOutcome.Failed, -3)], results.Select(r => (r.Outcome, r.Code)));
    }

    [Fact]
    public void A_request_that_cannot_be_signed_fails_at_once()
    {
        VQ_Net.Settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = "short" });
        var results = new List<CommandResult>();
        var pending = NetCommand.Of("ei").Send(_ => _log.Add("called"), true);
        // The command has already failed here, and the host is not pumped before the assert, so a
        // callback attached late must get the stored result immediately.
        pending.Settled(results.Add);
        Assert.Equal([(CommandOutcome.Failed, 0)], results.Select(r => (r.Outcome, r.Code)));
        Assert.Contains("signed", results[0].Reason);
        Assert.Equal(results[0], pending.Result);
        Assert.False(_f.Overlay.ActiveSelf);
        Assert.Empty(_log);
    }
    /// <summary>A handler that hands a value back: accept (reading "v"), apply, then hand the value.</summary>
    private string? ValueHandler(JsonObject root)
    {
        // Returning null means there is no value: pending.Value stays null and the Then callback
        // is not run.
        if (!CommandReply.Accept(root, "ei", res => JsonRead.Int(res, "v"), out var v)) return null;
        _log.Add("apply " + v);
        return "value " + v;
    }

    [Theory]
    [InlineData("{\"res\":{\"rs\":0,\"v\":5}}", "value 5")]
    [InlineData("{\"res\":{\"rs\":7,\"mc\":-1,\"msg\":\"no\"}}", null)]
    [InlineData("{\"res\":{\"rs\":0,\"v\":\"five\"}}", null)]
    [InlineData("network", null)]
    public void The_sender_gets_the_value_its_handler_hands_back_after_the_reply_is_applied(string answer, string? value)
    {
        var pending = NetCommand.Of("ei").Send(ValueHandler, false);
        // Attached before the answer, so the log shows that the value is handed over after the
        // handler has applied the reply.
        pending.Then(v => _log.Add("got " + v));
        _f.WaitForRequests(1);
        if (answer == "network") _f.Handler.Requests[0].Fail("unreachable");
        else _f.Handler.Requests[0].Ok(answer);
        _f.Until(() => pending.IsSettled, "the command to settle");
        _f.Host.Advance(0.5f);
        Assert.Equal(value, pending.Value);
        Assert.Equal(value is null ? [] : ["apply 5", "got value 5"], _log);
        // asked for after the fact, the value comes at once
        var late = new List<string>();
        pending.Then(late.Add);
        Assert.Equal(value is null ? [] : [value], late);
    }

    [Fact]
    public void A_held_button_comes_back_once_every_command_it_holds_has_settled()
    {
        var button = new GameObject("button", rect: true).AddComponent<Button>();
        var first = NetCommand.Of("ei").Send(null, false);
        var second = NetCommand.Of("ai").Send(null, false);
        // The trailing null stands among the commands and must be ignored; if it counted as
        // pending, the button would not come back.
        InFlight.Hold(button, first, second, null);
        Assert.False(button.Interactable);
        _f.WaitForRequests(2);
        // the two may reach the server in either order
        HeldHandler.Held Of(string code) => _f.Handler.Requests.Single(r => r.Field("aKey") == code);
        Of("ei").Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => first.IsSettled, "the first command to settle");
        Assert.False(button.Interactable);
        // A failure has to release the button just as an accepted reply does.
        Of("ai").Fail("unreachable");
        _f.Until(() => second.IsSettled, "the second command to settle");
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_hold_leaves_alone_a_button_already_disabled_and_one_whose_commands_have_settled()
    {
        var disabled = new GameObject("off", rect: true).AddComponent<Button>();
        disabled.Interactable = false;
        var pending = NetCommand.Of("ei").Send(null, false);
        // The button was disabled before the hold, so the end of the command must not enable it.
        InFlight.Hold(disabled, pending);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => pending.IsSettled, "the command to settle");
        Assert.False(disabled.Interactable);

        var button = new GameObject("on", rect: true).AddComponent<Button>();
        // The command has settled and the next call names none. With no settlement left to wait
        // for, disabling the button in either case would leave it stuck.
        InFlight.Hold(button, pending);
        InFlight.Hold(button);
        Assert.True(button.Interactable);
    }
}
