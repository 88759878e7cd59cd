/*
 * Sends one request with both a reply callback and a failure action, ends it in different ways,
 * and checks that just one of the two runs.
 */
namespace Game.Tests.Net;

/// <summary>The command's failure handling runs, after the alert, exactly when no reply will reach its callback.</summary>
public class TransportFailureTests : IDisposable
{
    private readonly NetFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A negative "rs" such as -25 counts as a failure here, while a positive one such as 4 is
    /// delivered for the callback to judge.
    /// </summary>
    [Theory]
    [InlineData("network", true)]
    [InlineData("{\"res\":{\"rs\":-25,\"mc\":-1,\"msg\":\"gate\"}}", true)]
    [InlineData("not json", true)]
    [InlineData("http500", true)]
    [InlineData("{\"res\":{\"rs\":0}}", false)]
    [InlineData("{\"res\":{\"rs\":4,\"mc\":-1,\"msg\":\"left to the handler\"}}", false)]
    public void Failure_handling_runs_after_the_alert_only_when_no_reply_is_delivered(string answer, bool fails)
    {
        bool called = false, failed = false, alertFirst = false;
        _f.Net.Request(_ => called = true, NetFixture.Map("gnh", "hNo", "2"), true, () =>
        {
            failed = true;
            // Sampled inside the action, since only there can the test tell that the alert was
            // already up and the overlay already gone.
            alertFirst = _f.Dialog is not null && !_f.Overlay.ActiveSelf;
        });
        _f.WaitForRequests(1);
        var held = _f.Handler.Requests[0];
        if (answer == "network") held.Fail("unreachable");
        else if (answer == "http500") held.Answer(500, "oops");
        else held.Ok(answer);
        _f.Until(() => called || failed, "the exchange to finish");
        // Gives the other delegate time to run wrongly before both flags are checked.
        _f.Host.Advance(0.3f);
        Assert.Equal(fails, failed);
        Assert.Equal(!fails, called);
        if (fails) Assert.True(alertFirst);
    }
}
