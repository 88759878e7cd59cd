/*
 * Checks two services of the `TestGame` host: the numbered list of steps in a failure message, and
 * the lookup of a pending server request.
 */
using Game.Framework;

namespace Game.Tests.Framework;

/// <summary>The test host's failing steps tell the steps that ran, numbered, up to the one that failed.</summary>
public sealed class TestGameStepsTests
{
    [Fact]
    public void A_failing_step_says_which_steps_ran_before_it()
    {
        using var g = TestGame.New().Scene().AtMain().StandInServer();
        g.Frames(2);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => g.Press("noSuchButton"));
        Assert.Contains("cannot press noSuchButton", e.Message);
        // Steps taken with arguments are listed with them, and the failing step comes last.
        Assert.Contains("1. New\n  2. Scene\n  3. AtMain\n  4. StandInServer\n  5. Frames(2)\n  6. Press(\"noSuchButton\")", e.Message);
    }

    [Fact]
    public void A_request_is_the_one_still_unanswered_even_when_it_comes_after_an_answered_one()
    {
        using var g = TestGame.New().Scene().AtMain().StandInServer().Player();
        g.Net.ReqGetQuestReward(1);
        g.Answer("gqr", rs: 3);
        g.CloseDialog();
        g.Net.ReqGetQuestReward(2);
        // The value 2 proves that the answered request for 1 was passed over.
        Assert.Equal("2", g.Request("gqr").Field("qNo"));
    }
}
