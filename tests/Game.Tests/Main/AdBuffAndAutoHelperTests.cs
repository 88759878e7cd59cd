/*
 * Drives the boost dialog and the automatic-play settings dialog through the screen fixture's host
 * and stack of layers. A test writes the state into Data, opens the dialog through its class's
 * Open helper, and then presses a button by name or calls the handler itself. It checks the drawn
 * widgets, the toasts and the requests caught by the fixture, where a request code and its ordered
 * fields are the contract with the server. State is set before Open so that the first drawing
 * already shows it.
 */
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Main.Templates;
using Tests.Screens;

namespace Tests.Main;

public class AdBuffTests : ItemScreenFixture
{
    /// <summary>
    /// The type is set on the component of the pushed layer, so the push has to come first. The 0.4
    /// s of host time then pass before anything is read or pressed.
    /// </summary>
    private AdBuffLayer Open(AdBuffLayer.AdType type)
    {
        var dialog = Layers.PushLayer(UIName.AdBuffLayer).GetComponent<AdBuffLayer>()!;
        dialog.SetAdType(type);
        Host.Advance(0.4f);
        return dialog;
    }

    private static float Width(AdBuffLayer d) => d.Gauge!.RectTransform.Size.X;

    /// <summary>
    /// The experience needed is ten times the level: level 3 needs 30, so 25 fills 25/30 of the
    /// gauge. At level 50 there is no next level, so the text repeats the held experience on both
    /// sides and the gauge is full, even at 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(3, 25, "25 / 30", 25f / 30f, "button_gray")]
    [InlineData(3, 30, "30 / 30", 1f, "button_red")]
    [InlineData(50, 480, "480 / 480", 1f, "button_gray")]
    [InlineData(50, 0, "0 / 0", 1f, "button_gray")]
    public void The_gauge_and_the_level_up_button_follow_level_and_experience(int lv, int exp, string text, float share, string sprite)
    {
        Data.serverTime = 10_000;
        Data.Ad.goldLv = lv;
        Data.Ad.goldExp = exp;
        var d = Open(AdBuffLayer.AdType.DoubleGold);
        Assert.Equal(T("uiAdBuffTitleForGold") + " <color=yellow>LV " + lv + "</color>", d.titleText!.Text);
        Assert.Equal(text, d.GaugeText!.Text);
        // In floats 0 / 0 is NaN, which the last row would bring out if the share were divided
        // there as at lower levels.
        Assert.False(float.IsNaN(Width(d)));
        Assert.Equal(share * OverlayTemplates.BoostGaugeWidth, Width(d), 2);
        Assert.Equal("01_UI/Images/" + sprite, SpriteOf(d.levelUpBtn));
        // Grey does not mean disabled: at 25 / 30 the button looks grey but still takes a press.
        // Level 50 is what switches it off.
        Assert.Equal(lv < 50, d.levelUpBtn!.Interactable);
        if (lv >= 50) Assert.Equal("MAX LEVEL", d.levelUpBtnText!.Text);
    }

    [Fact]
    public void A_level_up_with_enough_experience_sends_ugad_and_the_reply_redraws_against_the_same_full_width()
    {
        Data.serverTime = 10_000;
        Data.Ad.goldLv = 3;
        Data.Ad.goldExp = 30;
        var d = Open(AdBuffLayer.AdType.DoubleGold);
        Press("levelUpBtn");
        var sent = Sent(1);
        Assert.Equal("ugad", sent[0].Code);
        Assert.Equal([new KeyValuePair<string, string>("adType", "gold")], sent[0].Fields);
        // The reply carries level 4 with 10 experience, so the need rises to 40 and the gauge must
        // fall from full to a quarter of BoostGaugeWidth.
        Answer(0, Reply("""{"rs":0,"ads":{"gold_lv":4,"gold_exp":10,"gold_date":0,"god_lv":1,"god_exp":0,"god_date":0,"free_dia_date":0}}"""));
        Assert.Equal("10 / 40", d.GaugeText!.Text);
        Assert.Equal(OverlayTemplates.BoostGaugeWidth / 4, Width(d), 2);
        Assert.Contains("LV 4", d.titleText!.Text);
    }

    [Theory]
    [InlineData(3, 29, "uiServerMsg41")]
    [InlineData(50, 480, null)]
    public void A_level_up_that_cannot_happen_sends_nothing(int lv, int exp, string? toast)
    {
        Data.serverTime = 10_000;
        Data.Ad.godLv = lv;
        Data.Ad.godExp = exp;
        var d = Open(AdBuffLayer.AdType.AutoSkill);
        // The handler is called directly because the button is not interactable at level 50; this
        // way the handler's own refusal is checked. One experience short, 29 of 30, gives a toast,
        // while the top level stays silent.
        d.OnClickLevelUpBtn();
        Host.Step();
        Assert.Equal(toast is null ? [] : [T(toast)], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void While_the_boost_runs_the_take_button_is_off_and_blinks_its_running_text()
    {
        Data.serverTime = 10_000;
        // The stored time is the end of the cool-down, not of the boost. The last 1200 s are
        // cool-down alone, so 1800 s ahead means the boost has 600 s left.
        Data.Ad.goldCoolTime = 10_000 + 1200 + 600;
        var d = Open(AdBuffLayer.AdType.DoubleGold);
        Assert.False(d.confirmBtn!.Interactable);
        Assert.Equal(T("uiAdBuffing"), d.confirmBtnText!.Text);
        Assert.Equal("01_UI/Images/frame_coin_number_bg", SpriteOf(d.confirmBtn));
        // Forty frames of 0.05 s cover two seconds of blinking. The set must contain exactly 0 and
        // exactly 1, so a fade that stops short of either end fails.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            Host.RunFrame(0.05f);
            alphas.Add(d.confirmBtnText.Color.A);
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
    }

    [Fact]
    public void In_the_last_stretch_of_the_cool_down_the_boost_is_off_but_cannot_be_taken()
    {
        Data.serverTime = 10_000;
        Data.Ad.godCoolTime = 10_000 + 600;
        var d = Open(AdBuffLayer.AdType.AutoSkill);
        // The button stays pressable during the cool-down so that the press can be answered with a
        // toast; the dialog remains open and no request goes out.
        Assert.True(d.confirmBtn!.Interactable);
        Press("confirmBtn");
        Assert.Equal([T("uiAdBuffCantShow")], ToastTexts);
        NothingSent();
        Assert.Equal(UIName.AdBuffLayer, Layers.TopID);
    }

    [Fact]
    public void Taking_the_auto_skill_boost_sends_cad_god_and_closes()
    {
        Data.serverTime = 10_000;
        Data.Ad.godCoolTime = 0;
        Open(AdBuffLayer.AdType.AutoSkill);
        Press("confirmBtn");
        var sent = Sent(1);
        Assert.Equal("cad", sent[0].Code);
        Assert.Equal([new KeyValuePair<string, string>("adType", "god")], sent[0].Fields);
        // TopID is read only while a layer is left. With an empty stack InitLayer stands in, which
        // also counts as closed.
        Assert.NotEqual(UIName.AdBuffLayer, Layers.GetLayerListCnt() > 0 ? Layers.TopID : UIName.InitLayer);
    }
}

public class AutoHelperTests : ItemScreenFixture
{
    /// <summary>
    /// The tests below build on these starting values: a retry count of 3, a repeat wave of 99999
    /// and automatic retry switched off.
    /// </summary>
    public AutoHelperTests() => Data.PrefInfo.InitData();

    private AutoHelperLayer Open()
    {
        var s = Layers.PushLayer(UIName.AutoHelperLayer).GetComponent<AutoHelperLayer>()!;
        Host.Advance(0.4f);
        return s;
    }

    /// <summary>
    /// Only a stored 1 counts as on. Both 0 and 2 are drawn as OFF, and a press turns either into
    /// 1, so the handler cannot simply compute 1 minus the value.
    /// </summary>
    [Theory]
    [InlineData("autoLevelUpBtn", "KEY_AUTO_LEVELUP_ON_OFF", "uiAutoLevelUpTitle", 0, 1)]
    [InlineData("autoLevelUpBtn", "KEY_AUTO_LEVELUP_ON_OFF", "uiAutoLevelUpTitle", 1, 0)]
    [InlineData("autoLevelUpBtn", "KEY_AUTO_LEVELUP_ON_OFF", "uiAutoLevelUpTitle", 2, 1)]
    [InlineData("autoTryBtn", "KEY_AUTO_TRY_ON_OFF", "uiAutoTryTitle", 0, 1)]
    [InlineData("autoRepeatBtn", "isAutoRepWave", "uiAutoRepeatText", 1, 0)]
    [InlineData("autoRepeatBtn", "isAutoRepWave", "uiAutoRepeatText", 2, 1)]
    public void A_switch_press_flips_the_stored_value_redraws_and_sends_its_key(string btn, string key, string title, int stored, int after)
    {
        var p = Data.PrefInfo;
        switch (btn)
        {
            case "autoLevelUpBtn": p.autoLevelUp = stored; break;
            case "autoTryBtn": p.autoTry = stored; break;
            default: p.isAutoRepeatWave = stored; break;
        }
        Open();
        var label = Find(btn + "Text").GetComponent<Label>()!;
        Assert.Equal(T(title) + (stored == 1 ? " ON" : " OFF"), label.Text);
        Assert.Equal("01_UI/Images/" + (stored == 1 ? "button_red" : "button_gray"), SpriteOf(Find(btn).GetComponent<Button>()));
        Press(btn);
        Assert.Equal(T(title) + (after == 1 ? " ON" : " OFF"), label.Text);
        Assert.Equal("01_UI/Images/" + (after == 1 ? "button_red" : "button_gray"), SpriteOf(Find(btn).GetComponent<Button>()));
        var sent = Sent(1);
        Assert.Equal("spf", sent[0].Code);
        // The fields are compared in order, pKey before cVal, and the value sent is the one after
        // the flip.
        Assert.Equal([new("pKey", key), new KeyValuePair<string, string>("cVal", after.ToString())], sent[0].Fields);
    }

    [Fact]
    public void Turning_auto_retry_on_restarts_the_retry_count()
    {
        var gc = GameController.Instance!;
        gc.autoTryRepCnt = 2;
        // This first call goes from off to on and clears the count; the second goes from on to off
        // and must leave the 2 alone.
        Open().OnClickAutoTrySwitchBtn();
        Assert.Equal(0, gc.autoTryRepCnt);
        gc.autoTryRepCnt = 2;
        Layers.TopLayer.GetComponent<AutoHelperLayer>()!.OnClickAutoTrySwitchBtn();
        Assert.Equal(2, gc.autoTryRepCnt);
    }

    /// <summary>
    /// The last row is a whole number but has too many digits. The text goes straight to the
    /// handler, so the field's own length limit cannot cut it first.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-4")]
    [InlineData("12345")]
    public void A_retry_count_that_is_not_a_fitting_whole_number_restores_the_field_and_sends_nothing(string typed)
    {
        var s = Open();
        Assert.Equal("3", s.inputField!.Text);
        s.OnEndEditRepeatValue(typed);
        Assert.Equal("3", s.inputField.Text);
        Assert.Equal(3, Data.PrefInfo.autoTryCnt);
        NothingSent();
    }

    /// <summary>
    /// 99999 is both the starting value and the highest accepted one, so in that row the request is
    /// what proves acceptance. 100000 and 0 are refused, not clamped: the stored wave stays and the
    /// field shows it again.
    /// </summary>
    [Theory]
    [InlineData("150", 150, true)]
    [InlineData("99999", 99999, true)]
    [InlineData("100000", 99999, false)]
    [InlineData("0", 99999, false)]
    public void The_repeat_wave_is_stored_and_sent_only_within_the_server_range(string typed, int stored, bool sent)
    {
        var s = Open();
        Assert.Equal(AutoHelperLayer.RepeatWaveDigits, s.inputFieldForRepeatWave!.MaxLength);
        Assert.Equal(AutoHelperLayer.RetryDigits, s.inputField!.MaxLength);
        s.OnEndEditRepeatWave(typed);
        Assert.Equal(stored, Data.PrefInfo.autoRepeatWave);
        if (!sent) Assert.Equal(stored.ToString(), s.inputFieldForRepeatWave.Text);
        if (!sent) NothingSent();
        else Assert.Equal([new("pKey", "autoRepeatWave"), new KeyValuePair<string, string>("cVal", typed)], Sent(1)[0].Fields);
    }
}
