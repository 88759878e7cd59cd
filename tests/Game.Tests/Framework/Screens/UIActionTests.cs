/*
 * Checks the timing and end states of the transitions UIAction plays on a screen's parts, of its
 * static card flip, and of the press effect in UIBtnAction. Most tests place parts under a shared
 * root with Part, describe their motion with Record and attach both through Add. The motion then
 * starts from ActEnable or ActDisable, or by itself when isAutoEnable is set. Tests move time on
 * by hand with Step or Advance on the headless host and read scales, positions and callback counts
 * between those calls. The flip and button tests use objects of their own instead of the root.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Hosting;
using Engine.Ui;

namespace Tests.Framework.Screens;

/// <summary>
/// xUnit makes a new instance for each test case, so the host and root are never shared between
/// tests, and Dispose ends the host after each one.
/// </summary>
public class UIActionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _root;

    public UIActionTests()
    {
        _root = new GameObject("Screen", rect: true);
        ((RectTransform)_root.Transform).Size = new Vector2(720, 1280);
        // The root's centre sits at (360, 640), so its 720 x 1280 area spans 0..720 and 0..1280 in
        // world units. The side tests read their expected world positions against those edges.
        _root.Transform.LocalPosition = new Vector3(360, 640, 0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The local position counts from the root's centre: Vector3.Zero puts a part at world (360,
    /// 640) while the root is unscaled. The Image is there because a Blind record works on its
    /// colour.
    /// </summary>
    private RectTransform Part(string name, Vector2 size, Vector3 localPosition)
    {
        var go = new GameObject(name, rect: true, parent: _root.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.LocalPosition = localPosition;
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// The records must be in the list before AddComponent, because with autoEnable the enter
    /// transition already runs while the component is being added.
    /// </summary>
    private UIAction Add(bool autoEnable, params ActionData[] records)
    {
        var action = new UIAction { isAutoEnable = autoEnable };
        action.actDataList.AddRange(records);
        return _root.AddComponent(action);
    }

    /// <summary>
    /// Both times default to 0.2 s, which the tests' Advance calls rely on. Delays and edge
    /// settings are added by the caller through a with expression.
    /// </summary>
    private static ActionData Record(Transform part, ActionType type, float inAct = 0.2f, float outAct = 0.2f,
        bool enableCallback = false, bool disableCallback = false) => new()
    {
        Transform = part, Type = type, InActTime = inAct, OutActTime = outAct,
        IsEnableCallback = enableCallback, IsDisableCallback = disableCallback,
    };

    /// <summary>
    /// With false as its first argument ActEnable skips the motion. The 5 s durations prove it: a
    /// transition that still played would be nowhere near its end after the single frame stepped
    /// here.
    /// </summary>
    [Fact]
    public void Without_action_every_record_ends_at_once_and_flagged_records_still_report()
    {
        var blind = Part("Blind", new Vector2(720, 1280), Vector3.Zero);
        var scale = Part("Scale", new Vector2(100, 100), Vector3.Zero);
        var bounce = Part("Bounce", new Vector2(100, 100), Vector3.Zero);
        bounce.LocalScale = new Vector3(2f);
        var side = Part("Side", new Vector2(100, 100), new Vector3(0, -900, 0));
        var action = Add(false,
            Record(blind, ActionType.Blind, 5f, enableCallback: true),
            Record(scale, ActionType.Scale, 5f, enableCallback: true),
            Record(bounce, ActionType.Scale2, 5f),
            Record(side, ActionType.Side, 5f) with { Location = ActionData.LocationType.Bottom, AddHeight = 300 });
        var ends = 0;
        action.OnActEnableEnd += () => ends++;

        action.ActEnable(false, 0f);
        _host.Step();

        // Only the blind and scale records carry the enable flag, so two reports come from four
        // records.
        Assert.Equal(2, ends);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.6f), blind.GameObject.GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, scale.LocalScale);
        // Scale2 ends at the part's own scale, here 2, whereas Scale ends at one.
        Assert.Equal(new Vector3(2f), bounce.LocalScale);
        // The bottom edge is world y 0, so AddHeight 300 gives 300 whatever the part's starting
        // height of -900.
        Assert.Equal(300f, side.Position.Y, 3);
    }

    [Fact]
    public void Automatic_enter_runs_on_creation_and_measures_the_screen()
    {
        _root.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        var part = Part("Scale", new Vector2(100, 100), Vector3.Zero);
        var action = Add(true, Record(part, ActionType.Scale, 0.3f));

        // The measured size is the root's size times its scale: 720 x 1.5 = 1080 and 1280 x 2 =
        // 2560. No frame has been stepped yet, so both the measuring and the 0.9 starting scale
        // come from adding the component.
        Assert.Equal(new Vector2(1080, 2560), action.screenSize);
        Assert.Equal(new Vector2(1.5f, 2f), action.screenScale);
        Assert.Equal(new Vector3(0.9f), part.LocalScale);
    }

    [Fact]
    public void A_delayed_scale_shows_at_nine_tenths_during_its_delay()
    {
        var part = Part("Scale", new Vector2(100, 100), Vector3.Zero);
        var action = Add(false, Record(part, ActionType.Scale, 0.2f) with { InDelayTime = 0.3f });
        action.ActEnable(true, 0f);

        // At 0.25 s the 0.3 s delay is still running; by 0.55 s the delay and the 0.2 s motion,
        // 0.5 s together, are over.
        _host.Advance(0.25f);
        Assert.Equal(new Vector3(0.9f), part.LocalScale);
        _host.Advance(0.3f);
        Assert.Equal(1f, part.LocalScale.X, 3);
    }

    [Fact]
    public void The_extra_delay_adds_to_each_records_own_delay()
    {
        var early = Part("Early", new Vector2(100, 100), Vector3.Zero);
        var late = Part("Late", new Vector2(100, 100), Vector3.Zero);
        var action = Add(false,
            Record(early, ActionType.Scale, 0.1f) with { InDelayTime = 0f },
            Record(late, ActionType.Scale, 0.1f) with { InDelayTime = 0.3f });
        // With 0.2 s extra, the early part moves from 0.2 to 0.3 s and the late one from 0.5 to
        // 0.6 s. The checks fall at 0.18, 0.35 and 0.6 s.
        action.ActEnable(true, 0.2f);

        _host.Advance(0.18f);
        Assert.Equal(new Vector3(0.9f), early.LocalScale);
        _host.Advance(0.17f);
        Assert.Equal(1f, early.LocalScale.X, 3);
        Assert.Equal(new Vector3(0.9f), late.LocalScale);
        _host.Advance(0.25f);
        Assert.Equal(1f, late.LocalScale.X, 3);
    }

    [Fact]
    public void A_side_record_enters_to_its_distance_from_the_edge_and_leaves_past_it()
    {
        _root.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var part = Part("Panel", new Vector2(200, 100), new Vector3(400, 0, 0));
        var action = Add(false, Record(part, ActionType.Side) with { Location = ActionData.LocationType.Right, AddWidth = 40 });
        Assert.Equal(1080f, action.screenSize.X);

        action.ActEnable(false, 0f);
        _host.Step();
        // AddWidth is scaled with the screen: 40 x 1.5 = 60, and 1080 - 60 = 1020. The way out
        // below adds the part's plain width of 200, without that scale.
        Assert.Equal(1020f, part.Position.X, 3);

        action.ActDisable(false);
        _host.Step();
        Assert.Equal(1080f + 200f, part.Position.X, 3);
    }

    [Theory]
    [InlineData(ActionData.LocationType.Top, 1280f + 100f, false)]
    [InlineData(ActionData.LocationType.Bottom, -100f, false)]
    [InlineData(ActionData.LocationType.Left, -200f, true)]
    [InlineData(ActionData.LocationType.Right, 720f + 200f, true)]
    public void A_side_record_leaves_beyond_its_edge_by_its_own_size(ActionData.LocationType edge, float expected, bool alongX)
    {
        var part = Part("Panel", new Vector2(200, 100), Vector3.Zero);
        var action = Add(false, Record(part, ActionType.Side, outAct: 0.2f) with { Location = edge, OutDelayTime = 0.1f });
        action.ActDisable(true);

        // At 0.05 s the 0.1 s delay still holds the part at the root's centre, 360 or 640 by axis.
        // At 0.35 s the delay and the 0.2 s motion are both over.
        _host.Advance(0.05f);
        Assert.Equal(alongX ? 360f : 640f, alongX ? part.Position.X : part.Position.Y, 3);
        _host.Advance(0.3f);
        Assert.Equal(expected, alongX ? part.Position.X : part.Position.Y, 3);
    }

    [Fact]
    public void Two_flagged_records_report_the_enter_twice_and_a_blind_never_reports_its_leave()
    {
        var blind = Part("Blind", new Vector2(720, 1280), Vector3.Zero);
        var frame = Part("Frame", new Vector2(300, 300), Vector3.Zero);
        var action = Add(false,
            Record(blind, ActionType.Blind, enableCallback: true, disableCallback: true),
            Record(frame, ActionType.Scale2, enableCallback: true, disableCallback: true));
        int starts = 0, ends = 0, leaveStarts = 0, leaveEnds = 0;
        action.OnActEnableStart += () => starts++;
        action.OnActEnableEnd += () => ends++;
        action.OnActDisableStart += () => leaveStarts++;
        action.OnActDisableEnd += () => leaveEnds++;

        action.ActEnable(true, 0f);
        // The start event comes once per call, within ActEnable itself, however many records are
        // flagged; the end event comes once per flagged record.
        Assert.Equal(1, starts);
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("UIAction >> ActEnable() >> "));
        _host.Advance(0.3f);
        Assert.Equal(2, ends);

        action.ActDisable(true);
        Assert.Equal(1, leaveStarts);
        _host.Advance(0.3f);
        // Both records ask for a report on leaving, but only the frame's arrives, so a screen
        // waiting for this event needs a flagged record other than a Blind.
        Assert.Equal(1, leaveEnds);
        Assert.Equal(Vector3.Zero, frame.LocalScale);
        Assert.Equal(0f, blind.GameObject.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void A_bouncing_part_grows_back_to_its_own_scale_from_nothing()
    {
        var part = Part("Frame", new Vector2(300, 300), Vector3.Zero);
        part.LocalScale = new Vector3(1.2f);
        var action = Add(false, Record(part, ActionType.Scale2, 0.4f));
        action.ActEnable(true, 0f);
        // The part's scale at the time of the call is kept as the target, then set to zero before
        // any frame runs.
        Assert.Equal(Vector3.Zero, part.LocalScale);
        _host.Advance(0.5f);
        Assert.Equal(1.2f, part.LocalScale.X, 3);
    }

    [Fact]
    public void Animations_die_with_the_destroyed_screen()
    {
        var part = Part("Frame", new Vector2(300, 300), Vector3.Zero);
        var action = Add(false, Record(part, ActionType.Scale, enableCallback: true));
        var ends = 0;
        action.OnActEnableEnd += () => ends++;
        action.ActEnable(true, 0f);
        GameObject.Destroy(_root);
        // Without the Destroy, the 0.2 s transition would have ended and reported well within this
        // half second.
        _host.Advance(0.5f);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Flipping_to_nothing_turns_the_card_away_then_hides_it()
    {
        var a = new GameObject("CardA");
        UIAction.ActFlip(a, null, 1f);

        // The card is edge on at half the given time but is switched off only at the full second:
        // still active at 0.95 s, inactive at 1.05 s.
        _host.Advance(0.5f);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 1);
        Assert.True(a.ActiveSelf);
        _host.Advance(0.45f);
        Assert.True(a.ActiveSelf);
        _host.Advance(0.1f);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Flipping_shows_the_other_card_edge_on_at_the_half_and_turns_it_in()
    {
        var a = new GameObject("CardA");
        var b = new GameObject("CardB");
        b.SetActive(false);
        UIAction.ActFlip(a, b, 1f);
        // The second card is turned edge on at the call, while still inactive, so it cannot appear
        // face on when it is activated at 0.5 s.
        Assert.Equal(90f, b.Transform.EulerAngles.Y, 1);

        _host.Advance(0.4f);
        Assert.False(b.ActiveSelf);
        _host.Advance(0.15f);
        Assert.True(b.ActiveSelf);
        _host.Advance(0.5f);
        Assert.Equal(0f, b.Transform.EulerAngles.Y, 1);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_springs_back_when_released()
    {
        var button = new GameObject("Btn", rect: true);
        var action = button.AddComponent<Game.Framework.UIBtnAction>();
        action.OnPointerDown(new PointerEventData());
        _host.Advance(0.1f);
        Assert.Equal(0.85f, button.Transform.LocalScale.X, 3);

        // Up to 1 in 0.07 s, down to 0.85 in 0.1 s, up to 1 in 0.125 s (frames are 1/30 s).
        action.OnPointerUp(new PointerEventData());
        // Two frames are 0.067 s, just short of the first peak at 0.07 s. Five are 0.167 s, just
        // before the low point at 0.17 s, and nine are 0.3 s, past the end at 0.295 s. Hence
        // ranges for the first two checks and an exact scale for the last.
        _host.Step(2);
        Assert.InRange(button.Transform.LocalScale.X, 0.98f, 1f);
        _host.Step(3);
        Assert.InRange(button.Transform.LocalScale.X, 0.85f, 0.87f);
        _host.Step(4);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }
}
