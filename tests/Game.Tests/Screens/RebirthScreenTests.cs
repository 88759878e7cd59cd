/*
 * Covers the rebirth screen, from the start wave it promises to the request it sends, and the
 * result screen that follows. Open sets the wave and diamonds and pushes the layer; a test then
 * calls OnClickBtn with choice 1 or 2 and looks for an alert, a toast or an "rb" request. Choice 1
 * sends isd 0 directly, while choice 2 costs diamonds and sends isd 1 only after its alert is
 * confirmed.
 */
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class RebirthScreenTests : HeroScreenFixture
{
    /// <summary>
    /// Wave and diamonds are written before the push, so the layer already finds them when it
    /// opens.
    /// </summary>
    private RebirthLayer Open(int wave, int dia = 500)
    {
        Data.Wave = wave;
        Data.Dia = dia;
        var layer = Layers.PushLayer(UIName.RebirthLayer).GetComponent<RebirthLayer>()!;
        Host.Advance(0.5f);
        return layer;
    }

    /// <summary>
    /// Wave 990 gives 99, not the 100 that wave / 10 + 1 would give, so that formula fits only the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(1000, "101")]
    [InlineData(990, "99")]
    public void The_start_wave_follows_the_rebirth_wave(int wave, string shown)
    {
        var layer = Open(wave);
        Assert.Equal(VQ_Lang.GetText("uiCommonWaveAndValue", shown), layer.startWaveText!.Text);
    }

    [Fact]
    public void With_a_guild_and_no_pet_skill_the_start_wave_adds_zero()
    {
        Data.csGuild = new Guild { no = 5 };
        Assert.Equal("101 + 0", RebirthLayer.StartWave(1000));
    }

    /// <summary>
    /// The default 500 diamonds cover the price, so these outcomes come from the wave alone: 49 is
    /// one short for both choices, 50 is enough, and 10000 stops only choice 2.
    /// </summary>
    [Theory]
    [InlineData(49, 1, "alert")]
    [InlineData(49, 2, "alert")]
    [InlineData(50, 1, "rb0")]
    [InlineData(10000, 2, "toast99")]
    [InlineData(10000, 1, "rb0")]
    public void The_choices_check_the_wave_then_the_diamonds_and_the_cap(int wave, int idx, string outcome)
    {
        var layer = Open(wave);
        if (outcome == "rb0")
        {
            var (code, fields, _) = SendOne(() => layer.OnClickBtn(idx));
            Assert.Equal("rb", code);
            Assert.Equal([new("isd", "0")], fields);
            Assert.Null(Layers.GetLayer(UIName.RebirthLayer));
            return;
        }
        layer.OnClickBtn(idx);
        if (outcome == "alert") Assert.Equal(T("uiServerMsg33"), AlertText);
        else Assert.Equal([T("uiServerMsg99")], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void The_double_rebirth_is_grey_below_its_price_and_asks_before_sending_isd_1()
    {
        // 99 is one diamond below the price of 100. OnClickBtn is called directly, so the refusal
        // must come from the method and not from the grey button.
        var layer = Open(500, dia: 99);
        Assert.True(VQ_Res.grayscaleMat.IsOn(layer.doubleBtn!.GetComponent<Engine.Ui.Image>()!));
        layer.OnClickBtn(2);
        Assert.Equal([T("uiServerMsg8")], ToastTexts);
        Layers.PopLayer(false, false);
        layer = Open(500, dia: 100);
        layer.OnClickBtn(2);
        // Twice the points of wave 500 (no rebirth passive): floor((482 / 21)^1.77 x 10 x 1.015^16) = 3251.
        Assert.Equal(VQ_Lang.GetText("uiGodConfirmRebirth2", 100, 6502), AlertText);
        var (code, fields, _) = SendOne(ConfirmAlert);
        Assert.Equal("rb", code);
        Assert.Equal([new("isd", "1")], fields);
    }

    [Fact]
    public void The_weekend_badge_shows_on_saturdays_only_and_switches_within_a_second()
    {
        var layer = Open(500);
        // 2026-12-26 was a Saturday; the next day a Sunday.
        Data.serverTime = new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Host.Advance(1.1f);
        bool saturday = GameUtil.IsWeekEvent() == 6;
        Assert.Equal(saturday, layer.eventObj!.ActiveSelf);
        // Matching IsWeekEvent would also pass if both days gave the same answer; the final
        // assertion demands that one more day flips the badge.
        Data.serverTime += 86400;
        Host.Advance(1.1f);
        Assert.Equal(GameUtil.IsWeekEvent() == 6, layer.eventObj.ActiveSelf);
        Assert.NotEqual(saturday, layer.eventObj.ActiveSelf);
    }

    [Fact]
    public void The_result_shows_the_points_gained_with_zero_transcendence()
    {
        var result = Layers.PushLayer(UIName.RebirthResultLayer).GetComponent<RebirthResultLayer>()!;
        result.UpdateUI(321, 0);
        Host.Advance(0.5f);
        Assert.Equal("321", result.rebirthPointText!.Text);
        Assert.Equal("0", result.transPointText!.Text);
        // The 0 stands beside its icon, not under it.
        var icon = ((Engine.Ui.RectTransform)result.transPointText.Transform.Parent!.Children.First(c => c != result.transPointText.Transform && c.GameObject.GetComponent<Engine.Ui.Image>() != null)).WorldRect;
        var text = ((Engine.Ui.RectTransform)result.transPointText.Transform).WorldRect;
        // The label's box can be wider than its text, so half the spare width is added to find
        // where centred text begins: a box of 100 holding 20 starts it 40 in.
        float textLeft = text.X + (text.Width - result.transPointText.PreferredWidth) / 2;
        Assert.True(textLeft >= icon.X + icon.Width - 1, "the 0 lies under the icon");
        Assert.Equal(T("uiGodRebirthResult"), result.titleText!.Text);
    }
}
