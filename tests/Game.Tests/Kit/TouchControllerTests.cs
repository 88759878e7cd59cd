/*
 * Checks how TouchController turns raw touches or mouse state into began, moved, ended, canceled,
 * long, click and pinch events. The first class hands frames straight to ControllerToTouch or
 * ControllerToMouse and compares the events a Probe has written down as text. The second puts the
 * controller on a HeadlessHost and feeds queued input, so the path from the host's input to the
 * controller is covered too. Order matters in both: the controller carries the followed finger,
 * its start and last positions and a counter of still frames from one frame to the next.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Hosting;

namespace Tests.Kit;

public class TouchControllerTests
{
    /// <summary>A controller and the gestures it raised, one line per event.</summary>
    private sealed class Probe
    {
        public readonly TouchController Touch;
        public readonly List<string> Events = [];

        /// <summary>
        /// Subscribes before a frame is fed, so the list holds the events from the first touch on,
        /// in the order they were raised.
        /// </summary>
        public Probe(TouchController touch)
        {
            Touch = touch;
            touch.OnTouchBegan += p => Events.Add($"began {P(p)}");
            touch.OnTouchMoved += (a, b) => Events.Add($"moved {P(a)} {P(b)}");
            touch.OnTouchEnded += p => Events.Add($"ended {P(p)}");
            touch.OnTouchCanceled += p => Events.Add($"canceled {P(p)}");
            touch.OnLongTouched += p => Events.Add($"long {P(p)}");
            touch.OnClicked += p => Events.Add($"click {P(p)}");
            touch.OnPinchUpdated += (d, s) => Events.Add($"pinch {d.ToString(System.Globalization.CultureInfo.InvariantCulture)} {s.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        /// <summary>
        /// Leaves out Z and uses the invariant culture, so the expected text does not depend on the
        /// machine's number format.
        /// </summary>
        private static string P(Vector3 p) => FormattableString.Invariant($"{p.X},{p.Y}");

        /// <summary>
        /// One call stands for one frame and its arguments for the fingers down in it; calling it
        /// without arguments is a frame with no finger.
        /// </summary>
        public Probe Frame(params Touch[] touches)
        {
            Touch.ControllerToTouch(touches);
            return this;
        }

        public Probe Frames(int count, params Touch[] touches)
        {
            for (int i = 0; i < count; i++)
                Frame(touches);
            return this;
        }

        /// <summary>
        /// Copies the list before clearing it, so a later assertion sees just what was raised since
        /// the last call.
        /// </summary>
        public List<string> Take()
        {
            var list = Events.ToList();
            Events.Clear();
            return list;
        }
    }

    private static Probe Make() => new(new TouchController());

    private static Touch T(int finger, float x, float y, TouchPhase phase) => new(finger, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// The end is one pixel off on both axes and still counts as in place. The click comes before
    /// the end.
    /// </summary>
    [Fact]
    public void Short_touch_in_place_is_a_click_then_an_end()
    {
        var p = Make()
            .Frame(T(3, 10, 20, TouchPhase.Began))
            .Frames(3, T(3, 10, 20, TouchPhase.Stationary))
            .Frame(T(3, 11, 19, TouchPhase.Ended));
        Assert.Equal(["began 10,20", "click 11,19", "ended 11,19"], p.Take());
        Assert.False(p.Touch.IsTouch);
    }

    /// <summary>
    /// Only the end position decides: (11, 21) is one pixel from the start on each axis and clicks,
    /// although the finger had been two away; an end two pixels off does not.
    /// </summary>
    [Theory]
    [InlineData(12, 20, false)]
    [InlineData(11, 21, true)]
    [InlineData(8, 20, false)]
    public void Touch_that_strays_and_comes_back_clicks_only_if_it_ends_in_place(float endX, float endY, bool click)
    {
        var p = Make()
            .Frame(T(0, 10, 20, TouchPhase.Began))
            .Frame(T(0, 12, 20, TouchPhase.Moved))
            .Frame(T(0, endX, endY, TouchPhase.Moved))
            .Frame(T(0, endX, endY, TouchPhase.Ended));
        Assert.Equal(click, p.Take().Any(e => e.StartsWith("click", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first move is measured from the start position, later ones from the position before.
    /// Ending where the finger already is adds no further move.
    /// </summary>
    [Fact]
    public void Drag_reports_each_step_from_the_last_position()
    {
        var p = Make()
            .Frame(T(0, 100, 100, TouchPhase.Began))
            .Frame(T(0, 90, 100, TouchPhase.Moved))
            .Frame(T(0, 70, 105, TouchPhase.Moved))
            .Frame(T(0, 70, 105, TouchPhase.Ended));
        Assert.Equal(["began 100,100", "moved 100,100 90,100", "moved 90,100 70,105", "ended 70,105"], p.Take());
    }

    [Fact]
    public void Moved_phase_without_a_touch_under_way_starts_one()
    {
        var p = Make().Frame(T(1, 5, 5, TouchPhase.Moved));
        Assert.Equal(["began 5,5"], p.Take());
        Assert.True(p.Touch.IsTouch);
        Assert.Equal(1, p.Touch.fingerId);
    }

    /// <summary>
    /// 50 still frames are not enough and the 51st raises the event. A further 30 do not repeat it,
    /// and the release in place then gives an end without a click.
    /// </summary>
    [Fact]
    public void Held_touch_becomes_long_on_the_51st_still_frame_once_and_then_no_click()
    {
        var p = Make().Frame(T(0, 10, 10, TouchPhase.Began)).Frames(50, T(0, 10, 10, TouchPhase.Stationary));
        Assert.Equal(["began 10,10"], p.Take());
        Assert.False(p.Touch.IsLongTouch);

        p.Frame(T(0, 10, 10, TouchPhase.Stationary));
        Assert.Equal(["long 10,10"], p.Take());
        Assert.True(p.Touch.IsLongTouch);

        p.Frames(30, T(0, 10, 10, TouchPhase.Stationary)).Frame(T(0, 10, 10, TouchPhase.Ended));
        Assert.Equal(["ended 10,10"], p.Take());
    }

    /// <summary>
    /// 30 still frames before and 20 after the moved ones make 50, so one more is needed. Had the
    /// moves counted, the event would have come during them; had they cleared the counter, the last
    /// frame would not raise it.
    /// </summary>
    [Fact]
    public void Moved_frames_neither_add_to_nor_clear_the_still_counter()
    {
        var p = Make().Frame(T(0, 10, 10, TouchPhase.Began)).Frames(30, T(0, 10, 10, TouchPhase.Stationary));
        p.Frames(40, T(0, 10, 10, TouchPhase.Moved));
        p.Frames(20, T(0, 10, 10, TouchPhase.Stationary));
        Assert.DoesNotContain(p.Take(), e => e.StartsWith("long", StringComparison.Ordinal));
        p.Frame(T(0, 10, 10, TouchPhase.Stationary));
        Assert.Equal(["long 10,10"], p.Take());
    }

    /// <summary>
    /// Four pixels away is out of place, so the 45 frames counted so far are lost. Without the
    /// restart the event would have come six frames after the finger was back.
    /// </summary>
    [Fact]
    public void Still_frame_out_of_place_restarts_the_counter()
    {
        var p = Make().Frame(T(0, 10, 10, TouchPhase.Began)).Frames(45, T(0, 10, 10, TouchPhase.Stationary));
        p.Frame(T(0, 14, 10, TouchPhase.Stationary));
        p.Frames(50, T(0, 10, 10, TouchPhase.Stationary));
        Assert.DoesNotContain(p.Take(), e => e.StartsWith("long", StringComparison.Ordinal));
        p.Frame(T(0, 10, 10, TouchPhase.Stationary));
        Assert.Equal(["long 10,10"], p.Take());
    }

    /// <summary>
    /// The first frame with two fingers only stores their distance of 100. It then goes to 120 and
    /// back, giving 20 and -20; the second number is 1 for fingers. The touch that was there
    /// alongside raises no began event.
    /// </summary>
    [Fact]
    public void Pinch_raises_nothing_on_its_first_frame_then_the_change_of_distance()
    {
        var p = Make()
            .Frame(T(0, 100, 100, TouchPhase.Stationary), T(1, 200, 100, TouchPhase.Began));
        Assert.Empty(p.Take());
        Assert.True(p.Touch.IsPinch);

        p.Frame(T(0, 90, 100, TouchPhase.Moved), T(1, 210, 100, TouchPhase.Moved))
         .Frame(T(0, 100, 100, TouchPhase.Moved), T(1, 200, 100, TouchPhase.Moved));
        Assert.Equal(["pinch 20 1", "pinch -20 1"], p.Take());

        p.Frame();
        Assert.False(p.Touch.IsPinch);
    }

    /// <summary>
    /// The last position of the followed finger stays at 50 during the pinch, so the next move runs
    /// from 50 to 80 in one piece, and the touch ends without a second began event.
    /// </summary>
    [Fact]
    public void Second_finger_pauses_the_followed_touch_which_then_carries_on()
    {
        var p = Make()
            .Frame(T(0, 50, 50, TouchPhase.Began))
            .Frame(T(0, 60, 50, TouchPhase.Moved), T(1, 300, 300, TouchPhase.Began))
            .Frame(T(0, 70, 50, TouchPhase.Moved), T(1, 310, 300, TouchPhase.Moved));
        // Both fingers shifted alike: the pinch reports no change and the drag reports nothing.
        Assert.Equal(["began 50,50", "pinch 0 1"], p.Take());

        p.Frame(T(0, 80, 50, TouchPhase.Moved)).Frame(T(0, 80, 50, TouchPhase.Ended));
        Assert.Equal(["moved 50,50 80,50", "ended 80,50"], p.Take());
        Assert.False(p.Touch.IsPinch);
    }

    /// <summary>
    /// Finger 0 is being followed while the frames carry only finger 4. Its move is ignored, but
    /// its end or cancel clears the touch without raising an event.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void Other_finger_neither_moves_nor_ends_the_followed_touch_but_its_end_resets(TouchPhase end)
    {
        var p = Make()
            .Frame(T(0, 50, 50, TouchPhase.Began))
            .Frame(T(4, 70, 50, TouchPhase.Moved))
            .Frame(T(4, 70, 50, end));
        Assert.Equal(["began 50,50"], p.Take());
        Assert.False(p.Touch.IsTouch);
        Assert.Equal(Vector3.Zero, p.Touch.startPos);
    }

    /// <summary>
    /// The finger has not moved, so by position alone this would be a click; the canceled phase
    /// rules that out.
    /// </summary>
    [Fact]
    public void Cancel_of_the_followed_finger_is_reported_without_a_click()
    {
        var p = Make().Frame(T(2, 5, 5, TouchPhase.Began)).Frame(T(2, 5, 5, TouchPhase.Canceled));
        Assert.Equal(["began 5,5", "canceled 5,5"], p.Take());
        Assert.False(p.Touch.IsTouch);
    }

    /// <summary>
    /// The area reaches from -20 to 20 across and from -450 to 550 up. The touch starts outside it
    /// at x = 50; moving to x = 10 drops the touch with neither a move nor an end event. A pinch
    /// with one finger on the area is refused in the same way.
    /// </summary>
    [Fact]
    public void Touch_on_a_hit_area_resets_and_raises_nothing()
    {
        // This test needs a host for the collider it creates; the others in this class run without
        // one.
        using var host = new HeadlessHost();
        var area = new GameObject("area").AddComponent<BoxCollider2D>();
        area.Transform.Position = new Vector3(0, 50, 0);
        area.Size = new Vector2(40, 1000);
        var p = Make();
        p.Frame(T(0, 50, 50, TouchPhase.Began)).Frame(T(0, 10, 50, TouchPhase.Moved));
        Assert.Equal(["began 50,50"], p.Take());
        Assert.False(p.Touch.IsTouch);

        p.Frame(T(0, 10, 50, TouchPhase.Stationary), T(1, 100, 50, TouchPhase.Began))
         .Frame(T(0, 10, 50, TouchPhase.Stationary), T(1, 120, 50, TouchPhase.Moved));
        Assert.Empty(p.Take());
        Assert.False(p.Touch.IsPinch);
    }

    /// <summary>
    /// The release is five pixels from the press, so no click is raised. The call with no button
    /// and no wheel raises nothing. The wheel's pinch carries 30 as its second number where fingers
    /// give 1, and fingerId is back at -1 once the button is up.
    /// </summary>
    [Fact]
    public void Mouse_button_acts_as_one_finger_and_the_wheel_as_a_pinch()
    {
        var p = Make();
        var t = p.Touch;
        t.ControllerToMouse(new Vector2(10, 10), pressed: true, held: true, released: false, wheel: 0);
        t.ControllerToMouse(new Vector2(15, 10), pressed: false, held: true, released: false, wheel: 0);
        t.ControllerToMouse(new Vector2(15, 10), pressed: false, held: false, released: true, wheel: 0);
        t.ControllerToMouse(new Vector2(15, 10), pressed: false, held: false, released: false, wheel: 0);
        t.ControllerToMouse(new Vector2(15, 10), pressed: false, held: false, released: false, wheel: -2);
        Assert.Equal(["began 10,10", "moved 10,10 15,10", "ended 15,10", "pinch -2 30"], p.Take());
        Assert.Equal(-1, t.fingerId);
    }
}

public class TouchControllerOnHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TouchController _touch;
    private readonly List<string> _events = [];

    public TouchControllerOnHostTests()
    {
        _touch = new GameObject("touch").AddComponent<TouchController>();
        _touch.OnTouchBegan += p => _events.Add("began");
        // Records only the horizontal change, so the expected text does not depend on where the
        // drag took place.
        _touch.OnTouchMoved += (a, b) => _events.Add(FormattableString.Invariant($"moved {b.X - a.X}"));
        _touch.OnTouchEnded += p => _events.Add("ended");
        _touch.OnClicked += p => _events.Add("click");
        _touch.OnLongTouched += p => _events.Add("long");
        _touch.OnPinchUpdated += (d, s) => _events.Add(FormattableString.Invariant($"pinch {d} {s}"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Mouse_press_and_release_in_place_is_a_click()
    {
        _host.PressAt(new Vector2(200, 300));
        Assert.Equal(["began", "click", "ended"], _events);
    }

    /// <summary>
    /// Press and release are queued together, so the button is never held from one frame to the
    /// next. Two frames are run, and the full sequence must still come out of them.
    /// </summary>
    [Fact]
    public void Mouse_press_and_release_inside_one_frame_is_a_click_on_the_field()
    {
        _host.QueueInput(i => { i.PointerDown(new Vector2(200, 300)); i.PointerUp(new Vector2(200, 300)); });
        _host.Step();
        _host.Step();
        Assert.Equal(["began", "click", "ended"], _events);
    }

    [Fact]
    public void Mouse_drag_moves_and_ends_without_a_click()
    {
        _host.QueueInput(i => i.PointerDown(new Vector2(200, 300)));
        _host.Step();
        _host.QueueInput(i => i.MovePointer(new Vector2(170, 300)));
        _host.Step();
        _host.QueueInput(i => i.PointerUp(new Vector2(170, 300)));
        _host.Step();
        Assert.Equal(["began", "moved -30", "ended"], _events);
    }

    /// <summary>
    /// The first of the 51 frames is the press itself, which leaves 50 still ones; the next frame
    /// is the 51st and raises the event.
    /// </summary>
    [Fact]
    public void Mouse_held_still_becomes_a_long_touch()
    {
        _host.QueueInput(i => i.PointerDown(new Vector2(200, 300)));
        _host.Step(51);
        Assert.Equal(["began"], _events);
        _host.Step();
        Assert.Equal(["began", "long"], _events);
        _host.QueueInput(i => i.PointerUp(new Vector2(200, 300)));
        _host.Step();
        Assert.Equal(["began", "long", "ended"], _events);
    }

    [Fact]
    public void Two_scripted_fingers_pinch()
    {
        _host.QueueInput(i =>
        {
            i.SetTouch(0, new Vector2(300, 600), Vector2.Zero, TouchPhase.Began);
            i.SetTouch(1, new Vector2(400, 600), Vector2.Zero, TouchPhase.Began);
        });
        _host.Step();
        Assert.True(_touch.IsPinch);
        _host.QueueInput(i =>
        {
            i.SetTouch(0, new Vector2(250, 600), Vector2.Zero, TouchPhase.Moved);
            i.SetTouch(1, new Vector2(450, 600), Vector2.Zero, TouchPhase.Moved);
        });
        // The second step brings no new input, yet both fingers are still down, so a pinch with a
        // change of 0 is raised. The first one is the distance going from 100 to 200.
        _host.Step();
        _host.Step();
        Assert.Equal(["pinch 100 1", "pinch 0 1"], _events);

        // The lifted finger still counts in the frame it ends; the pinch is over once it is gone.
        _host.QueueInput(i => i.SetTouch(1, new Vector2(450, 600), Vector2.Zero, TouchPhase.Ended));
        _host.Step();
        Assert.True(_touch.IsPinch);
        _host.Step();
        Assert.False(_touch.IsPinch);
    }

    /// <summary>
    /// The area covers 175 to 225 by 275 to 325, so (210, 290) is on it; its depth of 5 does not
    /// matter. Once the collider is disabled the same press gives a click, which shows that the
    /// collider was what held it back.
    /// </summary>
    [Fact]
    public void Press_on_a_kit_collider_is_left_to_it()
    {
        var area = new GameObject("button").AddComponent<BoxCollider2D>();
        area.Transform.Position = new Vector3(200, 300, 5);
        area.Size = new Vector2(50, 50);
        _host.PressAt(new Vector2(210, 290));
        Assert.Empty(_events);

        area.Enabled = false;
        _host.PressAt(new Vector2(210, 290));
        Assert.Equal(["began", "click", "ended"], _events);
    }
}
