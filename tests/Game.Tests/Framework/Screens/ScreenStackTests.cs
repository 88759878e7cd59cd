/*
 * Pins down how the screen stack opens, orders and closes screens, and what the back key does for
 * each kind of screen on top. A push gives a screen a sorting order of ten times its depth, and a
 * pop-up adds 20 when it starts, a frame later; tests therefore read an order before or after
 * Host.Step on purpose. The stack itself changes within the push or pop call, while a closed
 * screen's object may live until the next frame. Most tests begin with StartAtMain, which leaves
 * the main screen at depth 1.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Guild;

namespace Tests.Framework.Screens;

public class ScreenStackTests : ScreenFixture
{
    [Fact]
    public void Start_sets_the_run_and_pushes_the_start_up_screen_on_a_following_frame()
    {
        Assert.Equal(30, Host.TargetFrameRate);
        Assert.True(Host.RunInBackground);
        Assert.True(Host.NeverSleep);
        // The run settings are already in place here, but the start-up screen is pushed in the
        // first frame, so the stack is still empty.
        Assert.Equal(0, Layers.GetLayerListCnt());

        Host.Step();
        Assert.Equal(1, Layers.GetLayerListCnt());
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        // A pop-up: depth 1 x 10, then +20 once it has started.
        Host.Step();
        Assert.Equal(30, Layers.GetLayerOrder(UIName.InitLayer));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Popping_the_start_up_screen_opens_the_main_screen(bool isAction)
    {
        Host.Step();
        var init = Layers.TopLayer;
        // The main screen takes the place of the start-up screen within this call, so no frame is
        // needed before the checks below.
        Layers.PopLayer(isAction, false);

        Assert.Equal(1, Layers.GetLayerListCnt());
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Assert.NotNull(Layers.csMainLayer);
        Assert.Same(Layers.TopLayer, Layers.csMainLayer!.GameObject);
        Host.Step();
        Assert.False(init.IsAlive);
        // Depth 1 gives 10, and the main screen is not a pop-up, so starting adds nothing.
        Assert.Equal(10, Layers.GetLayerOrder(UIName.MainLayer));
    }

    [Fact]
    public void Pop_ups_are_drawn_at_depth_times_ten_and_twenty_higher_once_started()
    {
        StartAtMain();
        var option = Layers.PushLayer(UIName.OptionLayer);
        // Depth 2 gives 20 before the pop-up has started, and 40 after the next frame.
        Assert.Equal(20, Order(option));
        Host.Step();
        Assert.Equal(40, Order(option));

        var notice = Layers.PushLayer(UIName.EventShopLayer);
        Assert.Equal(30, Order(notice));
        Host.Step();
        Assert.Equal(50, Order(notice));

        // A screen that is not a pop-up keeps its depth order.
        var info = Layers.PushLayer(UIName.ItemInfoLayer);
        Host.Step();
        Assert.Equal(40, Order(info));
    }

    public static TheoryData<UIName> ScreensOverTheMainScreen()
    {
        var data = new TheoryData<UIName>();
        foreach (var id in UINames.All)
            if (id is not (UIName.MainLayer or UIName.InitLayer) && !UINames.IsTab(id)) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensOverTheMainScreen))]
    public void Every_pop_up_and_only_a_pop_up_is_raised_by_twenty_when_it_starts(UIName id)
    {
        StartAtMain();
        var screen = Layers.PushLayer(id);
        // Leaves time for the screen to start, since the raise does not happen in the push.
        Host.Step(2);
        Assert.Same(screen, Layers.GetLayer(id));
        // The screen stands at depth 2: 20 by depth alone, 40 with the raise of a pop-up.
        Assert.Equal(ScreenRegistry.Of(id).Kind == ScreenKind.Popup ? 40 : 20, Order(screen));
    }

    [Fact]
    public void Pushing_the_screen_on_top_returns_it_and_puts_its_order_back_to_its_depth()
    {
        StartAtMain();
        var option = Layers.PushLayer(UIName.OptionLayer);
        Host.Step();
        // The order had risen to 40 by now; the push finds the same screen on top, adds nothing to
        // the stack and sets the order to 20 again.
        var again = Layers.PushLayer(UIName.OptionLayer);

        Assert.Same(option, again);
        Assert.Equal(2, Layers.GetLayerListCnt());
        Assert.Single(Host.Scene.FindObjectsOfType<Game.Screens.Shop.OptionLayer>());
        // The raise by 20 happens once per screen object, so the reused pop-up stays at 20.
        Host.Step(2);
        Assert.Equal(20, Order(option));
    }

    [Fact]
    public void A_tab_over_a_tab_replaces_it_without_animation_at_the_same_depth()
    {
        StartAtMain();
        // Tutorials seen: a first visit would open its tutorial over the tab once it has slid in.
        VQ_Data.Instance!.PrefInfo.tutoGod = VQ_Data.Instance.PrefInfo.tutoHero = 1;
        var god = Layers.PushLayer(UIName.GodLayer);
        var godFrame = god.Transform.Find("Frame")!;
        Host.Step();
        // Over the main screen the tab slides in.
        Assert.True(godFrame.Position.Y < RestY - 1);
        // The slide is over within 0.4 seconds, after which the frame stands at its resting
        // height.
        Host.Advance(0.4f);
        Assert.Equal(RestY, godFrame.Position.Y, 2);

        var hero = Layers.PushLayer(UIName.HeroLayer);
        // Still two, the main screen and one tab: the new tab took the place of the old one
        // instead of standing on it.
        Assert.Equal(2, Layers.GetLayerListCnt());
        Assert.Equal(UIName.HeroLayer, Layers.TopID);
        Assert.Equal(20, Order(hero));
        Host.Step();
        Assert.False(god.IsAlive);
        // One frame after its push the second tab is already at rest, whereas the first was still
        // below this height at that point.
        Assert.Equal(RestY, hero.Transform.Find("Frame")!.Position.Y, 2);
    }

    /// <summary>
    /// Height at which the frame of a tab comes to rest, used to tell a tab that is still sliding
    /// from one that has arrived.
    /// </summary>
    private static float RestY => ScreenTemplates.TabBarHeight + 530f;

    [Fact]
    public void Finding_screens_returns_the_upper_of_two_and_none_once_closed()
    {
        StartAtMain();
        var lower = Layers.PushLayer(UIName.OptionLayer);
        Layers.PushLayer(UIName.ItemInfoLayer);
        // The item screen is on top, so this push makes a second option screen at depth 4 instead
        // of reusing the one at depth 2.
        var upper = Layers.PushLayer(UIName.OptionLayer);

        Assert.NotSame(lower, upper);
        Assert.Same(upper, Layers.GetLayer(UIName.OptionLayer));
        // The upper one decides: 4 x 10, with no raise yet as no frame has run.
        Assert.Equal(40, Layers.GetLayerOrder(UIName.OptionLayer));
        Assert.Null(Layers.GetLayer(UIName.ShopLayer));
        // -1 marks a screen that is not on the stack, where GetLayer gives null.
        Assert.Equal(-1, Layers.GetLayerOrder(UIName.ShopLayer));

        Layers.PopLayer(false, false);
        Assert.Same(lower, Layers.GetLayer(UIName.OptionLayer));
    }

    [Fact]
    public void Popping_everything_empties_the_stack_and_a_pop_on_an_empty_stack_does_nothing()
    {
        StartAtMain();
        Layers.PushLayer(UIName.OptionLayer);
        // With true as the second argument the whole stack goes, the main screen included, and
        // nothing is opened in its place.
        Layers.PopLayer(true, true);
        Assert.Equal(0, Layers.GetLayerListCnt());
        // Neither a pop nor the back key may fail or open a screen when nothing is left.
        Layers.PopLayer(true, false);
        Host.PressBack();
        Assert.Equal(0, Layers.GetLayerListCnt());
    }

    [Fact]
    public void Templates_are_loaded_once_per_screen()
    {
        StartAtMain();
        Layers.PushLayer(UIName.OptionLayer);
        Layers.PopLayer(false, false);
        // the second opening finds its template (and the pictures the first one drew) already loaded
        var loads = Host.Resources.LoadCount;
        Layers.PushLayer(UIName.OptionLayer);
        Assert.Equal(loads, Host.Resources.LoadCount);
    }

    [Fact]
    public void The_back_key_on_a_tab_clears_the_tab_number_and_pops_the_tab()
    {
        StartAtMain();
        Host.Press("TabBtn2");
        Assert.Equal(UIName.HeroLayer, Layers.TopID);
        Assert.Equal(2, Layers.csUIBtnLayer!.TabNo);

        Host.PressBack();
        Assert.Equal(0, Layers.csUIBtnLayer.TabNo);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void In_screen_saver_mode_the_back_key_clears_the_tab_number_and_pops_nothing()
    {
        StartAtMain();
        Host.Press("TabBtn3");
        VQ_Data.Instance!.screenSaverMode = true;

        Host.PressBack();
        // The number is cleared although the tab stays open: the saver stops the pop, not the
        // reset.
        Assert.Equal(0, Layers.csUIBtnLayer!.TabNo);
        Assert.Equal(UIName.InvenLayer, Layers.TopID);
        Assert.Equal(2, Layers.GetLayerListCnt());
    }

    [Theory]
    [InlineData(UIName.MainLayer)]
    [InlineData(UIName.GodLayer)]
    [InlineData(UIName.OptionLayer)]
    [InlineData(UIName.TutorialLayer)]
    public void Under_the_busy_overlay_the_back_key_does_nothing(UIName top)
    {
        StartAtMain();
        // The main screen is already there after StartAtMain, so it is not pushed again.
        if (top != UIName.MainLayer) Layers.PushLayer(top);
        Host.Step();
        var count = Layers.GetLayerListCnt();
        Layers.loadingLayer!.SetActive(true);

        Host.PressBack();
        Assert.Equal(count, Layers.GetLayerListCnt());
        Assert.Equal(top, Layers.TopID);
        // On the main screen and over a tutorial the key would otherwise bring up a dialog.
        Assert.Null(Layers.GetLayer(UIName.AlertLayer));
    }

    [Theory]
    [InlineData(UIName.InitLayer)]
    [InlineData(UIName.NicknameLayer)]
    [InlineData(UIName.StoryLayer)]
    [InlineData(UIName.ComebackGoldLayer)]
    // the start-up waits on these: closing them would leave it waiting for ever
    [InlineData(UIName.ServerSelectLayer)]
    [InlineData(UIName.PolicyLayer)]
    [InlineData(UIName.AccountReturnLayer)]
    public void Screens_that_keep_the_player_ignore_the_back_key(UIName top)
    {
        Host.Step();
        // The first frame has already pushed the start-up screen; the others are laid over it.
        if (top != UIName.InitLayer) Layers.PushLayer(top);
        var count = Layers.GetLayerListCnt();
        Host.PressBack();
        Assert.Equal(count, Layers.GetLayerListCnt());
        Assert.Equal(top, Layers.TopID);
    }

    [Fact]
    public void The_back_key_on_the_main_screen_asks_and_quits_on_confirm()
    {
        StartAtMain();
        Host.PressBack();
        var alert = TopAlert();
        Assert.Equal(VQ_Lang.GetText("uiCommonQuitMsg"), alert.msgTxt!.Text);
        Assert.True(Shown(alert.cancelBtn) && Shown(alert.confirmBtn));
        // The key press alone must not end the game; the confirm button does.
        Assert.False(Host.IsQuitting);

        Host.Press("btnAlertConfirm");
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void The_back_key_on_the_main_screen_then_cancel_keeps_the_game()
    {
        StartAtMain();
        Host.PressBack();
        Host.Press("btnAlertCancel");
        Assert.False(Host.IsQuitting);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Assert.Equal(1, Layers.GetLayerListCnt());
    }

    [Fact]
    public void Confirming_the_tutorial_skip_removes_the_dialog_and_the_tutorial()
    {
        StartAtMain();
        var tutorial = TutorialLayer.Show(TutorialLayer.TutoName.HeroLayer)!;
        Host.Step();
        Host.PressBack();
        // The main screen, the tutorial and the dialog asking about the skip.
        Assert.Equal(3, Layers.GetLayerListCnt());
        var alert = TopAlert();
        Assert.Equal(VQ_Lang.GetText("uiTutorialSkipText"), alert.msgTxt!.Text);

        // One press takes two screens off the stack, from three to one; their objects are gone
        // after the next frame.
        Host.Press("btnAlertConfirm");
        Assert.Equal(1, Layers.GetLayerListCnt());
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Host.Step();
        Assert.False(tutorial.IsAlive);
        Assert.False(alert.IsAlive);
    }

    [Theory]
    [InlineData(UIName.TodayResultLayer)]
    [InlineData(UIName.PVPResultLayer)]
    [InlineData(UIName.GuildRaidResultLayer)]
    public void Every_side_result_confirms_on_the_back_key(UIName id)
    {
        StartAtMain();
        Layers.PushLayer(id);
        Host.PressBack();
        // Looks for the result by its identifier and not at the top of the stack.
        Assert.Null(Layers.GetLayer(id));
        // The confirm ran: the battle is on its way back to the waves.
        Assert.Equal(GameMode.ReturnWave, VQ_Data.Instance!.gameMode);
    }

    [Fact]
    public void The_raid_result_closes_on_the_back_key_once()
    {
        StartAtMain();
        var raid = Layers.PushLayer(UIName.RaidResultLayer).GetComponent<RaidResultLayer>()!;
        // True means the screen can still be closed. Closing it clears the flag, and a later
        // confirm finds it cleared and returns.
        Assert.True(raid.isClose);
        Host.PressBack();
        // closing also starts the way back to the endless waves, whose own dialogs may follow
        Assert.Null(Layers.GetLayer(UIName.RaidResultLayer));
        Assert.False(raid.isClose);
        // A second confirm does nothing: it would otherwise close the screen beneath.
        var (top, count) = (Layers.TopID, Layers.GetLayerListCnt());
        raid.OnClickConfirmBtn();
        Assert.Equal((top, count), (Layers.TopID, Layers.GetLayerListCnt()));
    }

    [Fact]
    public void Other_screens_close_on_the_back_key()
    {
        StartAtMain();
        var option = Layers.PushLayer(UIName.OptionLayer);
        Host.PressBack();
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Assert.False(option.IsAlive);
    }

    [Fact]
    public void The_end_of_the_logo_removes_it_and_opens_the_start_up_screen()
    {
        var logo = Layers.csLogolayer!;
        // The test connects the handler itself. EndLogo then reaches OnActLogo, which opens the
        // start-up screen before any frame has run.
        logo.OnActLogo += Layers.OnActLogo;
        logo.EndLogo();
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        Host.Step();
        Assert.False(logo.IsAlive);
        // The first frame normally pushes the start-up screen, and here it must not leave a second
        // one on the stack.
        Assert.Equal(1, Layers.GetLayerListCnt());
    }

    [Fact]
    public void The_stack_is_printed_from_the_top_down()
    {
        StartAtMain();
        Layers.PushLayer(UIName.OptionLayer);
        // Drops what opening the screens logged, so that the check is about the printed list.
        Host.Log.Clear();
        Layers.PrintLayerList("Push", UIName.OptionLayer);
        Assert.Contains("LayerController >> PrintLayerList() >> Push OptionLayer\n > OptionLayer > MainLayer", Host.Log.Lines);
    }

    [Fact]
    public void The_tab_bar_closes_the_open_tab_when_its_button_is_pressed_again()
    {
        StartAtMain();
        Host.Press("TabBtn6");
        Assert.Equal(UIName.ShopLayer, Layers.TopID);
        Assert.True(Layers.csUIBtnLayer!.IsHighlighted(6));

        // The second press on the same button closes the tab at once, but the highlight is checked
        // a frame later.
        Host.Press("TabBtn6");
        Assert.Equal(UIName.MainLayer, Layers.TopID);
        Assert.Equal(0, Layers.csUIBtnLayer.TabNo);
        Host.Step();
        // The closing tab told the tab bar.
        Assert.False(Layers.csUIBtnLayer.IsHighlighted(6));
    }

    [Fact]
    public void Every_screen_has_a_template_with_its_own_canvas_and_title()
    {
        StartAtMain();
        foreach (var id in UINames.All)
        {
            var template = Layers.GetResources(id);
            Assert.NotNull(template);
            var go = template!.Create(null);
            Assert.Equal(id.ToString(), go.Name);
            // Without its own sorting a canvas would not follow the order the stack gives it.
            Assert.True(go.GetComponent<Canvas>()!.OverrideSorting);
            // Removed at once, so the screens do not pile up in the scene during the loop.
            GameObject.DestroyImmediate(go);
        }
    }
}
