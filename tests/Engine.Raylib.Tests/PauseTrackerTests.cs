namespace Engine.Raylib.Tests;

public class PauseTrackerTests
{
    /// <summary>Each step is "m" (minimised) or "-" (shown), and the change expected: P pause, R resume, . none.</summary>
    [Theory]
    [InlineData("- - -", "...")]
    [InlineData("- m m -", ".P.R")]
    [InlineData("m - m", "PRP")]
    public void Only_minimising_pauses_and_showing_again_resumes(string states, string expected)
    {
        var tracker = new PauseTracker();
        var steps = states.Split(' ');
        var got = new char[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            var change = tracker.Update(minimized: steps[i] == "m");
            got[i] = change switch { true => 'P', false => 'R', null => '.' };
        }
        Assert.Equal(expected, new string(got));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // already paused while minimised: no second pause
    public void Closing_the_window_pauses_once(bool minimizedFirst, bool pauses)
    {
        var tracker = new PauseTracker();
        tracker.Update(minimizedFirst);
        Assert.Equal(pauses, tracker.Closing());
        Assert.False(tracker.Closing());
    }
}
