/*
 * Exercises what is drawn over or beside the screen stack: the busy overlay, the flash, the screen
 * saver, tabs, information screens and the filter panel. The constructor leaves the main screen
 * alone on the stack before a test body runs. Tests then move time by frames with Host.Step or by
 * seconds with Host.Advance, and send input through the press helpers or by queueing pointer
 * events and stepping a frame to deliver them. Positions are in screen units with y growing
 * upwards and the centre at (360, 640).
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Framework.Screens;

public class OverlayTests : ScreenFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own game, already at
    /// the main screen.
    /// </summary>
    public OverlayTests() => StartAtMain();

    [Fact]
    public void The_busy_overlay_turns_its_spinner_a_step_a_frame_and_blocks_the_pointer()
    {
        var loading = Layers.loadingLayer!;
        var spinner = loading.GetComponent<LoadingLayer>()!.indicatorImg!;
        var from = spinner.Transform.EulerAngles.Z;
        loading.SetActive(true);
        Host.Step(3);
        // Three frames turn it by 40 here and two turn it by 30 after the second showing, which
        // fits 10 degrees a turn with one turn more than the frames stepped.
        Assert.Equal(from + 40f, spinner.Transform.EulerAngles.Z, 2);
        Assert.Same(loading.Transform.Find("LoadingBlind")!.GameObject, Host.Ui.Raycast(new Vector2(60, 60)));

        // While hidden the spinner must stand still, so three more frames leave the angle as it
        // was.
        loading.SetActive(false);
        Host.Step(3);
        Assert.Equal(from + 40f, spinner.Transform.EulerAngles.Z, 2);
        // Shown again, it spins with one routine, not two.
        loading.SetActive(true);
        Host.Step(2);
        Assert.Equal(from + 70f, spinner.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void The_flash_holds_its_cover_then_fades_out_and_hides_itself()
    {
        var flash = Layers.csCameraLayer!;
        // The argument is the length of the fade in: after 1.0 of 1.9 seconds the cover is partly
        // drawn, and at 1.9 it reaches its full alpha of 0.95.
        flash.ActEnable(1.9f);
        Assert.True(flash.GameObject.ActiveSelf);
        Host.Advance(1.0f);
        Assert.InRange(flash.bgImg!.Color.A, 0.01f, 0.94f);
        Host.Advance(0.9f);
        Assert.Equal(0.95f, flash.bgImg.Color.A, 3);
        // A further second changes nothing, since the cover stays until ActDisable is called.
        Host.Advance(1f);
        Assert.Equal(0.95f, flash.bgImg.Color.A, 3);

        // This fade lasts 0.1 seconds, and at its end the flash deactivates its own object without
        // a further call.
        flash.ActDisable(0.1f);
        Host.Advance(0.1f);
        Assert.Equal(0f, flash.bgImg.Color.A, 3);
        Assert.False(flash.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Opens the saver by its button on the main screen, so nothing may cover that button. A test
    /// with another screen on top has to call the click handler itself.
    /// </summary>
    private ScreenSaverLayer OpenSaver()
    {
        Host.Press("ScreenSaverBtn");
        return Host.Scene.FindObjectOfType<ScreenSaverLayer>()!;
    }

    [Fact]
    public void The_screen_saver_covers_every_screen_and_holds_the_back_key()
    {
        Layers.PushLayer(UIName.OptionLayer);
        Host.Step();
        // The option screen's backdrop lies over the main screen's button: open the saver from code.
        Layers.csMainLayer!.OnClickScreenSaverBtn();
        var saver = Host.Scene.FindObjectOfType<ScreenSaverLayer>()!;
        Assert.Equal(1000, saver.GetComponentInParent<Canvas>()!.SortingOrder);
        Assert.True(VQ_Data.Instance!.screenSaverMode);
        // The hit at the centre is the saver itself, so the option screen beneath gets no pointer
        // input there.
        Assert.Same(saver.GameObject, Host.Ui.Raycast(new Vector2(360, 640)));

        // An option screen on top would normally close on this key; it stays because the saver is
        // open.
        Host.PressBack();
        Assert.Equal(UIName.OptionLayer, Layers.TopID);
    }

    [Fact]
    public void The_hint_shows_the_wave_and_fades_after_two_seconds()
    {
        // Set before the saver opens, because the text is compared straight after opening.
        VQ_Data.Instance!.Wave = 57;
        var saver = OpenSaver();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, VQ_Lang.GetText("uiCommonCurWave"), 57), saver.waveText!.Text);
        Assert.Equal(200f / 255f, saver.targetImg!.Color.A, 4);
        Assert.False(saver.touchImg!.GameObject.ActiveSelf);
        // The title is still opaque at 1.9 seconds and gone at 3.1, which leaves room on both
        // sides of the two second wait and the fade after it.
        Host.Advance(1.9f);
        Assert.Equal(1f, saver.titleText!.Color.A, 3);
        Host.Advance(1.2f);
        Assert.Equal(0f, saver.titleText.Color.A, 3);
        Assert.Equal(0f, saver.Arrow!.Color.A, 3);
        // The ring and the instructions stay in sight, dimmed, so the way back is never hidden.
        Host.Advance(10f);
        Assert.Equal((0.5f, 0.5f), (MathF.Round(saver.targetImg.Color.A, 3), MathF.Round(saver.descText!.Color.A, 3)));
    }

    [Fact]
    public void A_press_while_fading_or_a_return_from_the_background_restarts_the_hint()
    {
        var saver = OpenSaver();
        // After 2.5 seconds the wait is over and the fade is under way, so the alpha has dropped
        // below 1.
        Host.Advance(2.5f);
        Assert.True(saver.descText!.Color.A < 1f);

        // The point lies away from the mark at (360, 420): a press there restarts the hint without
        // starting an unlock.
        Host.PressAt(new Vector2(600, 1000));
        Assert.Equal(1f, saver.descText.Color.A, 3);

        // Long enough after the restart for the fade to end at KeptAlpha. Going to the background
        // leaves that alpha alone; the return is what sets it back to 1.
        Host.Advance(3.5f);
        Host.Pause(true);
        Assert.Equal(ScreenSaverLayer.KeptAlpha, saver.descText.Color.A, 3);
        Host.Pause(false);
        Assert.Equal(1f, saver.descText.Color.A, 3);
        Assert.Equal(200f / 255f, saver.targetImg!.Color.A, 4);
    }

    /// <summary>
    /// Presses at the first point, moves through the path and releases at its last point, with a
    /// frame after each event so that they are handled one by one. The path needs at least one
    /// point, since the release reads its last element.
    /// </summary>
    private void Drag(Vector2 from, params Vector2[] path)
    {
        Host.QueueInput(i => i.PointerDown(from));
        Host.Step();
        foreach (var p in path)
        {
            Host.QueueInput(i => i.MovePointer(p));
            Host.Step();
        }
        Host.QueueInput(i => i.PointerUp(path[^1]));
        Host.Step();
    }

    // The mark rests 220 below the centre and the target 220 above; the drag begins 11 units after the press.
    [Theory]
    [InlineData(410f, true)]
    [InlineData(409.9f, false)]
    [InlineData(440f, true)]
    [InlineData(100f, false)]
    public void Dragging_the_mark_onto_the_target_removes_the_saver(float dragged, bool unlocks)
    {
        var saver = OpenSaver();
        // Taken before the drag, because an unlock destroys the saver and its parent is needed
        // afterwards for the check.
        var root = saver.Transform.Parent!.GameObject;
        var start = new Vector2(360, 420);
        var begin = start + new Vector2(0, 11);
        // Distance counts from where the drag began, not from the press. The mark has 440 to go,
        // so 410 leaves it 30 short and unlocks, while 409.9 leaves it 30.1 short and does not.
        Drag(start, begin, begin + new Vector2(0, dragged));
        Host.Step();

        Assert.Equal(!unlocks, root.IsAlive);
        Assert.Equal(!unlocks, VQ_Data.Instance!.screenSaverMode);
        // Unlocked, the camera shows what the effects option asks for (the start-up screen loaded the options).
        var res = VQ_Res.Instance!;
        var unlocked = VQ_Data.Instance!.LowQuality2OnOff ? res.CameraLayerToAll : res.CameraLayerToRemoveEffect;
        Assert.Same(unlocks ? unlocked : res.CameraLayerToScreenSaver, res.CameraCullingMask);
        // After a drag that fell short the mark is hidden and put back at originPos, so the next
        // attempt has the full way to go again.
        if (!unlocks)
        {
            Assert.False(saver.touchImg!.GameObject.ActiveSelf);
            Assert.Equal(new Vector3(saver.originPos, 0), saver.touchImg.Transform.LocalPosition);
        }
    }

    [Fact]
    public void The_circle_stands_at_its_resting_place_and_a_drag_from_it_to_the_ring_unlocks()
    {
        var saver = OpenSaver();
        // The resting circle is an object of its own: it stays visible while touchImg, the mark
        // that moves, is hidden until a drag begins.
        var rest = Host.FindObject("SaverTouchRest")!;
        Assert.True(rest.ActiveInHierarchy);
        Assert.Equal(saver.touchImg!.Transform.Position, rest.Transform.Position);
        Host.Advance(5f); // the hint has faded; the circle has not
        Assert.True(rest.GetComponent<Image>()!.Color.A > 0.3f);

        // Taken where it stands (the centre is at 640, the circle 220 below, the ring 220 above).
        Host.QueueInput(i => i.PointerDown(new Vector2(360, 420)));
        Host.Step();
        // A move of 12 is enough to begin the drag. The mark appears but has not left its resting
        // place, as movement counts from this point.
        Host.QueueInput(i => i.MovePointer(new Vector2(360, 432)));
        Host.Step();
        Assert.True(saver.touchImg.GameObject.ActiveSelf);
        Assert.Equal(rest.Transform.Position, saver.touchImg.Transform.Position);
        // 440 above the point where the drag began, which puts the mark exactly on the ring
        // although the finger is 12 higher than the ring.
        Host.QueueInput(i => i.MovePointer(new Vector2(360, 432 + 440)));
        Host.Step();
        Assert.Equal(saver.targetImg!.Transform.Position, saver.touchImg.Transform.Position);
        Host.QueueInput(i => i.PointerUp(new Vector2(360, 432 + 440)));
        Host.Step();
        Host.Step();
        Assert.False(VQ_Data.Instance!.screenSaverMode);
        Assert.False(rest.IsAlive);
    }

    [Fact]
    public void The_mark_shows_and_follows_the_finger_up_and_down_only()
    {
        var saver = OpenSaver();
        Host.QueueInput(i => i.PointerDown(new Vector2(360, 420)));
        Host.Step();
        Host.QueueInput(i => i.MovePointer(new Vector2(380, 440)));
        Host.Step();
        Host.QueueInput(i => i.MovePointer(new Vector2(420, 540)));
        Host.Step();
        Assert.True(saver.touchImg!.GameObject.ActiveSelf);
        // The drag begins at y 440 and goes on to 540, so the mark rises 100 from its rest at -220
        // to -120. The sideways movement of the finger is dropped and x stays 0.
        Assert.Equal(new Vector3(0, 540 - 220 - 440, 0), saver.touchImg.Transform.LocalPosition);
    }

    [Fact]
    public void A_tab_reports_its_deactivation_and_its_destruction_to_the_tab_bar()
    {
        var reports = new List<string>();
        var go = new GameObject("Tab");
        var tab = go.AddComponent<TabUI>();
        // Setting up a tab that is already active reports nothing, which is why the list starts
        // with an "off".
        tab.SetTab(4, n => reports.Add("on " + n), n => reports.Add("off " + n));
        go.SetActive(false);
        go.SetActive(true);
        // The tab is active again at this point, so its destruction adds one more "off".
        GameObject.Destroy(go);
        Host.Step();
        Assert.Equal(["off 4", "on 4", "off 4"], reports);
    }

    [Fact]
    public void Pressing_outside_an_information_screen_opened_outside_the_stack_destroys_it()
    {
        // Created straight from the template, so the stack does not know this screen and cannot
        // close it by a pop.
        var info = Layers.GetResources(UIName.ItemInfoLayer)!.Create(null);
        info.GetComponent<ItemInfoLayer>()!.infoType = ItemInfoType.OnlyInfo;
        // Puts it above the main screen, so that the presses reach it first.
        info.GetComponent<Canvas>()!.SortingOrder = 500;
        Host.Step();

        Host.PressAt(new Vector2(360, 640));
        Assert.True(info.IsAlive);
        // Near the left edge, outside the panel. The screen must destroy itself and leave the
        // stack alone, or the main screen would be popped instead.
        Host.PressAt(new Vector2(8, 640));
        Assert.False(info.IsAlive);
        Assert.Equal(1, Layers.GetLayerListCnt());
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Theory]
    [InlineData(UIName.ItemInfoLayer)]
    [InlineData(UIName.CostumeInfoLayer)]
    [InlineData(UIName.RuneInfoLayer)]
    public void Pressing_outside_a_stacked_information_screen_closes_the_top_screen_at_once(UIName id)
    {
        var info = Layers.PushLayer(id);
        Host.Step();
        // A press with no release: the screen has to close on the press itself.
        Host.QueueInput(i => i.PointerDown(new Vector2(8, 640)));
        Host.Step();
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Assert.False(info.IsAlive);
    }

    /// <summary>
    /// Builds a panel with a clear blocker over the whole screen and three buttons above it,
    /// centred at 100, 20 and -60. It is handed over inactive, and the test shows it.
    /// </summary>
    private (FilterPanelHelper Panel, Button[] Buttons) FilterPanel()
    {
        var root = UiKit.ScreenRoot("FilterPanel", null, 600);
        UiKit.FullImage(root.Transform, "Blocker", Color.Clear);
        var buttons = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            buttons[i] = UiKit.MakeButton(root.Transform, "Filter" + i, "Grade " + (i + 1), new Vector2(200, 60), new Vector2(0, 100 - i * 80), Color.White, out var label);
            // The label takes the pointer as well, so a press on the text has to reach the button
            // through it.
            label.RaycastTarget = true;
        }
        var panel = root.AddComponent(new FilterPanelHelper { button = buttons });
        root.SetActive(false);
        return (panel, buttons);
    }

    [Fact]
    public void Choosing_a_filter_reports_it_closes_the_panel_and_is_highlighted_next_time()
    {
        var (panel, buttons) = FilterPanel();
        var chosen = new List<(int, string)>();
        panel.GameObject.SetActive(true);
        panel.buttonIdx = 0;
        panel.callback = (i, label) => chosen.Add((i, label));
        Host.Step();

        // The callback gets the index counted from zero and the text of the button's label, hence
        // 2 with "Grade 3".
        Host.Press("Filter2");
        Assert.Equal([(2, "Grade 3")], chosen);
        Assert.False(panel.GameObject.ActiveSelf);

        // The choice replaced the starting index 0. The highlight is the button's own image being
        // enabled, and it is set on activation, without waiting for a frame.
        panel.GameObject.SetActive(true);
        Assert.Equal([false, false, true], buttons.Select(b => b.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void Pressing_the_panel_outside_its_buttons_closes_it_without_a_choice()
    {
        var (panel, _) = FilterPanel();
        var chosen = 0;
        panel.GameObject.SetActive(true);
        panel.callback = (_, _) => chosen++;
        Host.Step();
        // This is 260 left of the centre and 460 above it, clear of the buttons, so the press
        // lands on the blocker.
        Host.PressAt(new Vector2(100, 1100));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, chosen);
    }
}
