/*
 * Checks the god's awakening popup, information screen and icon picker against a headless host.
 * Each test sets fields on Data, opens a layer through Open, presses buttons by name and then
 * reads labels, toasts or the recorded request. Replies are fed in by hand with Answer, so a test
 * decides when the server speaks. The god prepared in the constructor is shared with the layers
 * through Data.csGod.
 */
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class GodPopupTests : HeroScreenFixture
{
    private readonly God _god;

    public GodPopupTests()
    {
        // The god is the one held by Data, not a copy, so the icon set below is the one the picker
        // marks as current.
        _god = Data.csGod!;
        _god.InitData();
        _god.icon = 3;
    }

    /// <summary>
    /// Runs the host for half a second after the push, so a test reads the layer after its first
    /// frames and not in the state it was pushed in.
    /// </summary>
    private T Open<T>(UIName id) where T : Engine.Behaviour
    {
        var layer = Layers.PushLayer(id).GetComponent<T>()!;
        Host.Advance(0.5f);
        return layer;
    }

    [Fact]
    public void The_awakening_popup_at_level_zero_compares_with_the_next_and_tests_the_price_before_the_heroes()
    {
        var layer = Open<GodAwakenLayer>(UIName.GodAwakenLayer);
        Assert.Equal(["x0.0", "x11.0"], layer.attNumText.Select(t => t!.Text));
        Assert.Equal(["0", "1"], layer.awakenCntText.Select(t => t!.Text));
        // The first god awakening: x = 20, x x floor(1.012^20) x 10 = 200 rebirth points.
        Data.RebirthPoint = 199;
        // No hero exists in this test. At 199 points the price of 200 stops the press with
        // uiServerMsg23; at 200 the price passes and the hero check answers uiServerMsg76. The
        // order of the two toasts therefore proves the order of the checks.
        Press("awakenBtn");
        Data.RebirthPoint = 200;
        Press("awakenBtn");
        Assert.Equal([T("uiServerMsg23"), T("uiServerMsg76")], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void Awakening_sends_ag_and_the_reply_offers_the_following_level()
    {
        MakeHero(1, 71, awaken: 100);
        Data.RebirthPoint = 200;
        var layer = Open<GodAwakenLayer>(UIName.GodAwakenLayer);
        Press("awakenBtn");
        var sent = Sent(1);
        Assert.Equal("ag", sent[0].Code);
        Assert.Empty(sent[0].Fields);
        // The button stays off between the request and its reply, which keeps a second press from
        // sending ag twice; the reply turns it on again.
        Assert.False(layer.awakenBtn!.Interactable);
        Answer(0, Reply("{\"rs\":0,\"rebirth_point\":3,\"god_awaken\":1}"));
        Assert.Equal(VQ_Lang.GetText("uiGodAwakenResult", 0, 1), AlertText);
        Assert.Equal(["1", "2"], layer.awakenCntText.Select(t => t!.Text));
        Assert.True(layer.awakenBtn.Interactable);
    }

    [Fact]
    public void The_information_screen_shows_fifteen_rows_the_nickname_literally_and_refreshes_the_play_time()
    {
        Data.Nickname = "<color=red>x</color>";
        Data.playTime = 0;
        var layer = Open<GodInfoLayer>(UIName.GodInfoLayer);
        // Backslashes are removed before comparing, because the label may hold the tags in escaped
        // form.
        Assert.Equal("<color=red>x</color>", layer.nickText!.Text.Replace("\\", ""));
        Assert.DoesNotContain(layer.subjectText, t => string.IsNullOrEmpty(t!.Text));
        Assert.Equal(VQ_Lang.GetText("uiCommonSecondValue", "0"), layer.valueText[3]!.Text);
        Assert.StartsWith("1.0% + ", layer.valueText[14]!.Text);
        Assert.Equal("", layer.playTimeValueText!.Text);
        Data.playTime = 3600;
        // The play time is still empty after the half second in Open, and 5.1 more seconds are
        // enough for one refresh to pick up the new value.
        Host.Advance(5.1f);
        Assert.Equal(Util.ConvertSecondToStringDayToMin(3600), layer.playTimeValueText.Text);
        Assert.NotEqual("", layer.playTimeValueText.Text);
    }

    [Fact]
    public void The_icon_picker_has_twelve_icons_one_marked_and_confirms_a_new_one_with_sgi()
    {
        var picker = Open<GodSelectIconLayer>(UIName.GodSelectIconLayer);
        Assert.Equal(12, picker.slotList.Count);
        Assert.Equal(405f, picker.contentTr!.Size.Y);
        Assert.Equal([3], picker.slotList.Where(s => s.selectedImg!.ActiveSelf).Select(s => s.iconNo));
        // The current icon closes without a request.
        Press("confirmBtn");
        Host.Advance(0.3f);
        Assert.Null(Layers.GetLayer(UIName.GodSelectIconLayer));
        NothingSent();

        picker = Open<GodSelectIconLayer>(UIName.GodSelectIconLayer);
        // Icons count from 1 and the list from 0, so index 6 is icon 7.
        picker.slotList[6].OnClickBtn();
        Assert.Equal([7], picker.slotList.Where(s => s.selectedImg!.ActiveSelf).Select(s => s.iconNo));
        var (code, fields, _) = SendOne(() => Press("confirmBtn"));
        Assert.Equal("sgi", code);
        Assert.Equal([new("iconNo", "7")], fields);
    }
}
