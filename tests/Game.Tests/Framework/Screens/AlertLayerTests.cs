/*
 * Checks the alert dialog: its layouts, what each button reports, and what the special codes do
 * after an answer. Every test starts at the main screen, so a closed dialog leaves MainLayer on
 * top. Show opens the dialog, or refills the one already open, with a code, a layout type, texts
 * and an optional callback. An answer passes its result to the callback, and the code then decides
 * whether the dialog closes, stays open, reloads the scene or quits. Tests step the host before
 * pressing buttons by name, so that the new dialog has had a frame.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Tests.Framework.Screens;

public class AlertLayerTests : ScreenFixture
{
    /// <summary>
    /// Collects the callback results in order: 1 for confirm or buy, 0 for cancel, and the button's
    /// index in the dismantle layout.
    /// </summary>
    private readonly List<int> _calls = new();

    public AlertLayerTests() => StartAtMain();

    private void Record(int result) => _calls.Add(result);

    [Fact]
    public void The_dialog_is_a_pop_up_a_player_can_read_and_answer_with_the_mouse()
    {
        var alert = AlertLayer.Show(0, (int)AlertType.CancelConfirm, "Leave the guild?", "", Record)!;
        Host.Step();
        Assert.Equal(40, Layers.GetLayerOrder(UIName.AlertLayer));
        Assert.Equal("Leave the guild?", alert.msgTxt!.Text);
        Assert.Equal(VQ_Lang.GetText("uiCommonCancel"), alert.cancelText!.Text);
        Assert.Equal(VQ_Lang.GetText("uiCommonConfirm"), alert.confirmText!.Text);
        // Nothing under the dialog can be pressed while it is open.
        Assert.Same(alert.GameObject.Transform.Find("Blind")!.GameObject, Host.Ui.Raycast(new System.Numerics.Vector2(360, 1230)));

        Host.Press("btnAlertConfirm");
        Assert.Equal([1], _calls);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    /// <summary>
    /// Types 0 and 6 have no layout of their own and fall back to cancel and confirm. The awaken
    /// button is in none of the rows, so all of these layouts must hide it.
    /// </summary>
    [Theory]
    [InlineData(AlertType.ConfirmOnly, "confirm")]
    [InlineData(AlertType.CancelConfirm, "cancel confirm")]
    [InlineData(AlertType.BuyDia, "cancel buy dia")]
    [InlineData(AlertType.BuyGold, "cancel buy gold")]
    [InlineData(AlertType.BuyPlain, "cancel buy")]
    [InlineData(AlertType.Dismantle, "d0 d1 d2")]
    [InlineData(AlertType.Enchant, "cancel confirm")]
    [InlineData((AlertType)0, "cancel confirm")]
    [InlineData((AlertType)6, "cancel confirm")]
    public void Each_layout_shows_its_buttons(AlertType type, string shown)
    {
        var alert = AlertLayer.Show(0, (int)type, "text", "1,500")!;
        // The order here fixes the order of the words in the expected strings, so a new part must
        // be placed to match them.
        var parts = new (string Name, Component? Part)[]
        {
            ("cancel", alert.cancelBtn), ("confirm", alert.confirmBtn), ("buy", alert.buyBtn), ("awaken", alert.awakenBtn),
            ("dia", alert.buyDiaImg), ("gold", alert.buyGoldImg),
            ("d0", alert.dismantleBtn[0]), ("d1", alert.dismantleBtn[1]), ("d2", alert.dismantleBtn[2]),
        };
        var visible = parts.Where(p => Shown(p.Part)).Select(p => p.Name);
        Assert.Equal(shown, string.Join(' ', visible));
        if (shown.Contains("buy")) Assert.Equal("1,500", alert.buyCntText!.Text);
    }

    [Fact]
    public void Layouts_set_their_labels_and_a_lone_confirm_is_centred()
    {
        var alert = AlertLayer.Show(0, (int)AlertType.Dismantle, "text", "")!;
        Assert.Equal(VQ_Lang.GetText("uiCommonCancel"), alert.dismantleText[0]!.Text);
        Assert.Equal(VQ_Lang.GetText("uiAlertDismantleBtn1"), alert.dismantleText[1]!.Text);
        Assert.Equal(VQ_Lang.GetText("uiAlertDismantleBtn2"), alert.dismantleText[2]!.Text);

        // The dialog is still open, so this call refills the same object and the alert variable
        // stays valid.
        AlertLayer.Show(0, (int)AlertType.Enchant, "text", "");
        Assert.Equal(VQ_Lang.GetText("uiCommonEnchant"), alert.confirmText!.Text);

        AlertLayer.Show("text");
        var rt = (RectTransform)alert.confirmBtn!.Transform;
        // The local position is that of the button's left edge, measured from the dialog's middle.
        // Half the width to the left centres it: a width of 200 would give -100.
        Assert.Equal(-rt.Width / 2, rt.LocalPosition.X);
        // The lone confirm button's centre is the dialog's centre.
        Assert.Equal(360f, rt.WorldRect.X + rt.WorldRect.Width / 2, 2);
    }

    [Fact]
    public void Dismantle_buttons_pass_their_index_and_close()
    {
        for (var i = 0; i < 3; i++)
        {
            // Each press closes the dialog, so every round opens it again and passes the callback
            // anew. Button 0 carries the cancel label but still reports its index.
            AlertLayer.Show(0, (int)AlertType.Dismantle, "Dismantle?", "", Record);
            Host.Step();
            Host.Press("btnAlertDismantle" + i);
            Assert.Null(Layers.GetLayer(UIName.AlertLayer));
        }
        Assert.Equal([0, 1, 2], _calls);
    }

    [Fact]
    public void The_close_button_closes_without_the_callback()
    {
        var alert = AlertLayer.Show(0, (int)AlertType.Dismantle, "Dismantle?", "", Record)!;
        // Closing this way reports nothing, whereas the cancel button of the same layout reports
        // 0.
        alert.OnClickCloseBtn();
        Assert.Empty(_calls);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void Code_1002_stays_open_on_confirm_and_closes_on_cancel()
    {
        AlertLayer.Show(1002, (int)AlertType.BuyDia, "Buy more?", "100", Record);
        Host.Step();
        Host.Press("btnAlertBuy");
        // The second press works only because the first left the dialog open, and each press
        // reports its own 1.
        Host.Press("btnAlertBuy");
        Assert.Equal([1, 1], _calls);
        Assert.Equal(UIName.AlertLayer, Layers.TopID);

        Host.Press("btnAlertCancel");
        Assert.Equal([1, 1, 0], _calls);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void Code_minus_3_pauses_at_once_and_on_confirm_stores_the_leave_time_and_reloads()
    {
        var data = VQ_Data.Instance!;
        data.gameStep = GameStep.WavePlay;
        data.serverTime = 1_700_000_123;
        var alert = AlertLayer.Show(-3, "Connection lost")!;
        Assert.Equal(GameStep.WavePause, data.gameStep);
        // Showing the dialog has already paused the game. Play is set again so that the later
        // check proves the confirm pauses by itself.
        data.gameStep = GameStep.WavePlay;
        // The reload replaces the layer manager, so the old one is kept to check that it dies.
        var before = Layers;

        alert.OnClickConfirmBtn();
        Assert.Equal(1_700_000_123, Host.Platform.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE, 0));
        Assert.Equal(GameStep.WavePause, data.gameStep);
        // The dialog is not closed first: the reload takes it away at the end of the frame.
        Assert.Equal(UIName.AlertLayer, before.TopID);
        Host.Step();
        Assert.False(before.IsAlive);
        Assert.NotSame(before, Layers);
        // The data object outlives the reload, unlike the layers, so its state carries over into
        // the new scene.
        Assert.Same(data, VQ_Data.Instance);
        // The first frame swapped the scenes, and the new scene needs one of its own before its
        // first screen is open.
        Host.Step();
        Assert.Equal(UIName.InitLayer, Layers.TopID);
    }

    [Theory]
    [InlineData(-10, true)]
    [InlineData(-11, false)]
    public void Reload_codes_restart_the_scene_and_only_minus_10_stores_the_leave_time(int code, bool storesLeaveTime)
    {
        VQ_Data.Instance!.serverTime = 42;
        var before = Layers;
        AlertLayer.Show(code, "Restart")!.OnClickConfirmBtn();
        Host.Step();
        Assert.NotSame(before, Layers);
        // Looks only at whether the key exists, as its absence is what sets -11 apart from -10.
        Assert.Equal(storesLeaveTime, Host.Platform.Prefs.HasKey(StaticSet.KEY_TIME_APP_LEAVE));
    }

    [Fact]
    public void Code_minus_1_quits_after_the_callback()
    {
        // Starts as true so that a callback that never runs fails the test too. The callback notes
        // the quitting state at the moment it is called, which must be before the quit begins.
        var quittingAtCallback = true;
        AlertLayer.Show(-1, "Bye", _ => quittingAtCallback = Host.IsQuitting)!.OnClickConfirmBtn();
        Assert.False(quittingAtCallback);
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void Code_minus_2_opens_the_store_page_then_quits()
    {
        AlertLayer.Show(-2, "Update")!.OnClickConfirmBtn();
        Assert.Equal([StaticSet.GetStoreUrl(StaticSet.market)], Host.Platform.OpenedLinks);
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void An_unknown_store_letter_opens_nothing_and_still_quits()
    {
        // Called without a dialog, so that the letter can be one that has no page. The quit must
        // not depend on a link having been opened.
        AlertLayer.OpenStoreThenQuit("X");
        Assert.Empty(Host.Platform.OpenedLinks);
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void Other_codes_close_and_only_negative_ones_pause()
    {
        var data = VQ_Data.Instance!;
        data.gameStep = GameStep.WavePlay;
        // A positive code leaves the game step at WavePlay, both when shown and when confirmed.
        // Unlike 1002, this one closes on confirm.
        AlertLayer.Show(1001, "Not enough gold")!.OnClickConfirmBtn();
        Assert.Equal(GameStep.WavePlay, data.gameStep);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void A_second_show_reuses_the_dialog_with_its_own_callback_and_stays_on_top()
    {
        // Adds 100 so that a call to this replaced callback could not be mistaken for the second
        // one's 1.
        var first = AlertLayer.Show(0, (int)AlertType.CancelConfirm, "first", "", _ => _calls.Add(100))!;
        Host.Step();
        var second = AlertLayer.Show(0, (int)AlertType.CancelConfirm, "second", "", Record)!;

        Assert.Same(first, second);
        // The main screen and one dialog make two; a second dialog would make three.
        Assert.Equal(2, Layers.GetLayerListCnt());
        Assert.Equal("second", second.msgTxt!.Text);
        Assert.Equal(40, Layers.GetLayerOrder(UIName.AlertLayer));
        // One more frame must not raise the order further after the dialog has been shown again.
        Host.Step();
        Assert.Equal(40, Layers.GetLayerOrder(UIName.AlertLayer));

        Host.Press("btnAlertConfirm");
        Assert.Equal([1], _calls);
    }

    [Fact]
    public void A_second_show_without_a_callback_calls_none()
    {
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, "first", "", Record);
        Host.Step();
        // Showing without a callback must clear the one kept from the first call, or the press
        // would still record a result.
        AlertLayer.Show("second");
        Host.Press("btnAlertConfirm");
        Assert.Empty(_calls);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void A_dialog_shown_again_in_the_frame_it_opened_is_raised_once()
    {
        AlertLayer.Show("first");
        AlertLayer.Show("second");
        // Both calls came before any frame ran. Two frames give a raise that was queued twice the
        // time to show up in the order.
        Host.Step(2);
        Assert.Equal(40, Layers.GetLayerOrder(UIName.AlertLayer));
    }

    /// <summary>
    /// Layouts with a way to cancel answer 0, including dismantle, where 0 is the first button's
    /// index. With only a confirm button, the back key has to answer 1.
    /// </summary>
    [Theory]
    [InlineData(AlertType.CancelConfirm, 0)]
    [InlineData(AlertType.BuyGold, 0)]
    [InlineData(AlertType.Dismantle, 0)]
    [InlineData(AlertType.ConfirmOnly, 1)]
    public void The_back_key_answers_as_the_cancel_or_the_lone_confirm_button(AlertType type, int expected)
    {
        AlertLayer.Show(0, (int)type, "text", "", Record);
        Host.Step();
        Host.PressBack();
        Assert.Equal([expected], _calls);
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }

    [Fact]
    public void The_back_key_on_a_lone_confirm_carries_out_its_code()
    {
        AlertLayer.Show(-1, "The server asks you to quit");
        Host.Step();
        // The back key goes through the full confirm path, so code -1 quits just as a press of the
        // button would.
        Host.PressBack();
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void The_awaken_layout_shows_the_token_count_and_the_tutorial_until_it_was_seen()
    {
        var item = new Item { gradeS = 4 };
        item.cfgItem.gradeM = 1;
        // Zero marks the awaken tutorial as not yet seen, so showing the dialog also opens the
        // tutorial above it.
        VQ_Data.Instance!.PrefInfo.tutoAwaken = 0;
        var alert = AlertLayer.Show("Awaken with a token?", "3", item)!;

        // This form of Show takes an item instead of a code and leaves the code at 0, so no
        // special action follows an answer.
        Assert.Equal(0, alert.res);
        Assert.Same(item, alert.csItem);
        Assert.Equal("3", alert.tokenCntText!.Text);
        Assert.Equal(VQ_Lang.GetText("uiCommonAwaken"), alert.awakenText!.Text);
        // Awakening can be paid by buying or by token, so both buttons show beside cancel and
        // help, and the plain confirm is hidden.
        Assert.True(Shown(alert.cancelBtn) && Shown(alert.buyBtn) && Shown(alert.awakenBtn) && Shown(alert.helpBtn));
        Assert.False(Shown(alert.confirmBtn));
        Assert.Equal(UIName.TutorialLayer, Layers.TopID);
        Assert.Equal(TutorialLayer.TutoName.Awaken, Layers.TopLayer.GetComponent<TutorialLayer>()!.tutoName);
    }

    [Fact]
    public void The_awaken_layout_skips_a_seen_tutorial_and_its_help_button_opens_it()
    {
        var item = new Item { gradeS = 3 };
        item.cfgItem.gradeM = 2;
        VQ_Data.Instance!.PrefInfo.tutoAwaken = 1;
        var alert = AlertLayer.Show("Awaken?", "1", item)!;
        Assert.Equal(UIName.AlertLayer, Layers.TopID);

        // The help button ignores the seen mark. The tutorial opens on top and the dialog stays
        // open beneath it.
        alert.OnClickHelpBtn();
        Assert.Equal(UIName.TutorialLayer, Layers.TopID);
        Assert.NotNull(Layers.GetLayer(UIName.AlertLayer));
    }
}
