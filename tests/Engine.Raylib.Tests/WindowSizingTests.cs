namespace Engine.Raylib.Tests;

/// <summary>The size the window opens at: the player's last size when it still fits, else the largest portrait window with a margin.</summary>
public class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 540, 960)]    // 90% of 1080 is 972, down to a multiple of 16
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(1600, 2700, 1359, 2416)]  // 90% of 2700 is 2430
    [InlineData(800, 600, 297, 528)]
    [InlineData(600, 1920, 567, 1008)]    // a narrow screen: 95% of its width decides
    [InlineData(100, 100, 180, 320)]      // never below the smallest window
    [InlineData(0, 0, 450, 800)]          // no screen known
    public void The_first_window_is_the_largest_portrait_one_that_fits_with_a_margin(int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Fit(sw, sh));
    }

    [Theory]
    [InlineData(500, 900, 1920, 1080, 500, 900)]    // the player's own size, any shape
    [InlineData(1200, 700, 1920, 1080, 1200, 700)]
    [InlineData(720, 1280, 1920, 1080, 540, 960)]   // taller than this screen: fitted again
    [InlineData(0, 0, 1920, 1080, 540, 960)]        // nothing kept yet
    [InlineData(100, 100, 1920, 1080, 540, 960)]    // smaller than the window may be
    [InlineData(720, 1280, 0, 0, 720, 1280)]        // the screen unknown: the kept size stands
    public void A_kept_size_is_used_while_it_fits_the_screen(int savedW, int savedH, int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Initial(savedW, savedH, sw, sh));
    }
}
