namespace Engine.Raylib.Tests;

public class PauseTrackerTests
{
    /// <summary>Each step is "m" (minimised), "f" (focused) or "-" (neither), and the change expected: P pause, R resume, . none.</summary>
    [Theory]
    [InlineData("f f f", "...")]
    [InlineData("f - - f", ".P.R")]
    [InlineData("f m m f", ".P.R")]
    [InlineData("- - -", "...")]          // never focused (a bare X server): not a pause
    [InlineData("- m - f", ".PR.")]       // minimised counts even before any focus
    [InlineData("f mf - f", ".P.R")]      // minimised while focused, then unfocused: one pause only
    public void Pause_and_resume_are_raised_once_per_change(string states, string expected)
    {
        var tracker = new PauseTracker();
        var steps = states.Split(' ');
        var got = new char[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            var change = tracker.Update(minimized: steps[i].Contains('m'), focused: steps[i].Contains('f'));
            got[i] = change switch { true => 'P', false => 'R', null => '.' };
        }
        Assert.Equal(expected, new string(got));
    }
}
