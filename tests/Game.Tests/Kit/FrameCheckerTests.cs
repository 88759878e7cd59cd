/*
 * Checks the smoothed frame rate, its worst value and the text FrameChecker builds from them. The
 * first class calls Step by hand with chosen frame times; the second lets a HeadlessHost run the
 * component, which writes to a Label and resets the worst rate every 15 seconds.
 */
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Framework;

namespace Tests.Kit;

public class FrameCheckerTests
{
    /// <summary>
    /// A frame moves the smoothed time a tenth of the way to the real one. From zero, 1/30 s gives
    /// 3.3 ms at first, which reads as 300 FPS; after 300 more frames the gap has shrunk by 0.9 to
    /// the power 300 and is gone from the text.
    /// </summary>
    [Fact]
    public void Steady_thirty_frames_per_second_converges_to_its_text()
    {
        var checker = new FrameChecker();
        string first = checker.Step(1f / 30f);
        Assert.Equal("FPS(300.0) / ms(3.3) / WorstFPS(100.0)", first);
        for (int i = 0; i < 300; i++)
            checker.Step(1f / 30f);
        Assert.Equal("FPS(30.0) / ms(33.3) / WorstFPS(30.0)", checker.Text);
    }

    /// <summary>
    /// The rate after n frames is 30 / (1 - 0.9^n): 300, 157.9, 110.7, then 87.2, so the fourth
    /// frame is the first below 100.
    /// </summary>
    [Fact]
    public void Worst_rate_keeps_100_until_the_smoothed_rate_falls_below_it()
    {
        var checker = new FrameChecker();
        int frames = 0;
        do
        {
            checker.Step(1f / 30f);
            frames++;
            if (checker.fps >= 100f)
                Assert.Equal(100f, checker.worstFps);
        }
        while (checker.fps >= 100f);
        // The smoothed time starts at zero, so the first frames read far above the real rate.
        Assert.Equal(4, frames);
        Assert.Equal(checker.fps, checker.worstFps);
    }

    /// <summary>
    /// The 0.5 s frame lifts the smoothed time from 0.01667 to 0.01667 + 0.1 x 0.48333 = 0.065 s,
    /// which is 15.4 FPS. The reset shows in the text with the next Step.
    /// </summary>
    [Fact]
    public void Hitch_lowers_the_worst_rate_until_the_reset_then_it_follows_the_rate_again()
    {
        var checker = new FrameChecker();
        for (int i = 0; i < 300; i++)
            checker.Step(1f / 60f);
        checker.Step(0.5f);
        for (int i = 0; i < 300; i++)
            checker.Step(1f / 60f);
        Assert.Equal("FPS(60.0) / ms(16.7) / WorstFPS(15.4)", checker.Text);

        checker.ResetWorst();
        checker.Step(1f / 60f);
        Assert.Equal("FPS(60.0) / ms(16.7) / WorstFPS(60.0)", checker.Text);
    }
}

public class FrameCheckerOnHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Label _label;
    private readonly FrameChecker _checker;

    public FrameCheckerOnHostTests()
    {
        _label = new GameObject("fps", rect: true).AddComponent<Label>();
        _checker = new GameObject("checker").AddComponent<FrameChecker>();
        _checker.text = _label;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hitch_shows_in_the_worst_rate_until_the_15_second_reset()
    {
        // 300 frames take 10 s; the hitch and 100 frames bring it to about 13.8 s, still before
        // the reset, and 40 more pass 15 s. The hitch gives 0.0333 + 0.1 x 0.4667 = 0.08 s, or
        // 12.5 FPS.
        _host.Step(300);
        Assert.Equal("FPS(30.0) / ms(33.3) / WorstFPS(30.0)", _label.Text);

        _host.RunFrame(0.5f);
        _host.Step(100);
        Assert.Equal("FPS(30.0) / ms(33.3) / WorstFPS(12.5)", _label.Text);

        _host.Step(40);
        Assert.Equal("FPS(30.0) / ms(33.3) / WorstFPS(30.0)", _label.Text);
    }

    [Fact]
    public void Resets_go_on_after_the_display_was_hidden_and_shown_again()
    {
        _host.Step(60);
        _checker.GameObject.SetActive(false);
        _host.Step(30);
        _checker.GameObject.SetActive(true);
        _host.Step(30);
        _host.RunFrame(0.5f);
        _host.Step(30);
        Assert.Contains("WorstFPS(12.5)", _label.Text, StringComparison.Ordinal);

        // A full period is run, so one reset falls inside it whether or not the 15 seconds began
        // anew when the display was shown.
        _host.Advance(15f);
        Assert.Contains("WorstFPS(30.0)", _label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Frame_rate_is_real_time_whatever_the_time_scale()
    {
        _host.Clock.TimeScale = 0f;
        _host.Step(300);
        Assert.Equal("FPS(30.0) / ms(33.3) / WorstFPS(30.0)", _label.Text);
    }
}
