/*
 * Feeds pointer changes to the input state faster than frames begin and checks that they come out
 * one change per frame, in order. The first two tests drive an InputState by hand, where
 * BeginFrame moves on to the next waiting change. The last one sends the same press and release
 * through the headless host to a real button, so the path from queue to click is covered too.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Ui;

namespace Engine.Tests;

/// <summary>Button changes that arrive faster than frames (a touchpad's tap-to-click) are all kept.</summary>
public class PointerQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The points differ so that the reported position tells which change has been applied. A also
    /// falls on the button in the last test.
    /// </summary>
    private static readonly Vector2 A = new(360, 640), B = new(370, 650);

    [Fact]
    public void A_press_and_release_in_one_frame_show_as_a_press_then_a_release_in_the_next_frame()
    {
        var s = new InputState();
        s.BeginFrame();
        s.PointerDown(A);
        s.PointerUp(B);
        // The release is already queued but must wait for the next BeginFrame. Its position waits
        // with it, so the pointer is still at A.
        Assert.True(s.PointerPressed);
        Assert.False(s.PointerReleased);
        Assert.True(s.PointerHeld);
        Assert.Equal(A, s.PointerPosition);
        Assert.Equal(new Touch(0, A, Vector2.Zero, TouchPhase.Began), Assert.Single(s.Touches));

        s.BeginFrame();
        Assert.False(s.PointerPressed);
        Assert.True(s.PointerReleased);
        Assert.False(s.PointerHeld);
        Assert.Equal(B, s.PointerPosition);
        Assert.Equal(TouchPhase.Ended, Assert.Single(s.Touches).Phase);

        s.BeginFrame();
        Assert.False(s.PointerReleased);
        Assert.Empty(s.Touches);
    }

    [Fact]
    public void Two_taps_in_one_frame_take_four_frames_in_order_and_repeated_releases_add_nothing()
    {
        var s = new InputState();
        s.BeginFrame();
        s.PointerDown(A);
        s.PointerUp(A);
        s.PointerUp(A); // the device also sees the button up at the end of the poll
        s.PointerDown(B);
        s.PointerUp(B);
        var seen = new List<string>();
        for (var frame = 0; frame < 6; frame++)
        {
            // The changes were queued after the first BeginFrame, so frame 0 is read as it stands.
            // Two taps then fill frames 0 to 3, and the last two frames show an idle pointer.
            if (frame > 0) s.BeginFrame();
            seen.Add((s.PointerPressed ? "down" : "") + (s.PointerReleased ? "up" : "") + (s.PointerHeld ? "+" : "-"));
        }
        Assert.Equal(["down+", "up-", "down+", "up-", "-", "-"], seen);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_a_button()
    {
        var c = Canvas.CreateRoot("screen");
        var go = new GameObject("btn", rect: true, parent: c.Transform);
        ((RectTransform)go.Transform).Size = new Vector2(100, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        _host.Step();
        _host.QueueInput(i => { i.PointerDown(A); i.PointerUp(A); });
        // This step shows the press and the following one the release, so the click needs both.
        // The extra step after the count checks that the release isn't played again.
        _host.Step();
        _host.Step();
        Assert.Equal(1, clicks);
        _host.Step();
        Assert.Equal(1, clicks);
    }
}
