/*
 * Runs the options popup and the coupon popup that opens from it. Awake writes the captions and
 * draws each switch from its current value; a click changes that value and the matching Update
 * method redraws it. Where the value lives differs: music is read straight from the preferences,
 * effects and the display switches go through VQ_Data, and the automatic skill switch changes
 * VQ_Data and also tells the server. The two push switches only send a request, so their Update
 * methods have to be called once the flags have changed.
 */
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>
/// The options: seven ON/OFF switches (music, effects, push, night push, two display switches and the
/// god's automatic skills in side battles), the version, and the coupon, account deletion, policy and
/// community buttons.
/// </summary>
public partial class OptionLayer : Behaviour
{
    /// <summary>
    /// The name under which OnClickRaidAutoSkillBtn sends the switch's value to the server.
    /// </summary>
    public const string RaidAutoSkillKey = "KEY_RAID_AUTO_SKILL";

    public UIAction? csUIAction;
    public Label? titleText;
    public Label? bgmSubject, sfxSubject, pushSubject, pushNightSubject, lowQuality1Subject, lowQuality2Subject, raidAutoSkillSubject, couponSubject;
    public Label? bgmText, sfxText, pushText, pushNightText, lowQuality1Text, lowQuality2Text, raidAutoSkillText;
    public Label? dropText, operText;
    public Button? bgmBtn, sfxBtn, pushBtn, pushNightBtn, lowQuality1Btn, lowQuality2Btn, raidAutoSkillBtn, couponBtn;
    public Label? versionText;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiOptionTitle");
        if (versionText != null) versionText.Text = StaticSet.GetVersionName();
        Set(bgmSubject, "uiOptionBGM");
        Set(sfxSubject, "uiOptionSFX");
        Set(pushSubject, "uiOptionPush");
        Set(pushNightSubject, "uiOptionPushNight");
        Set(lowQuality1Subject, "uiOptionLowQuality1");
        Set(lowQuality2Subject, "uiOptionLowQuality2");
        Set(raidAutoSkillSubject, "uiOptionRaidAutoSkill");
        Set(couponSubject, "uiOptionCoupon");
        Set(dropText, "uiGameDrop1");
        Set(operText, "uiPolicyTextBtn");
        UpdateBGMButtonText();
        UpdateSFXButtonText();
        UpdatePushButtonText();
        UpdatePushNightButtonText();
        UpdateLowQuality1ButtonText();
        UpdateLowQuality2ButtonText();
        UpdateRaidAutoSkillButtonText();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    private static void Set(Label? label, string key)
    {
        if (label != null) label.Text = VQ_Lang.GetText(key);
    }

    private static void ShowSwitch(Label? text, Button? button, bool on)
    {
        if (text != null) text.Text = on ? "ON" : "OFF";
        ShopUi.SetButtonSprite(button?.GetComponent<Image>(), on ? "button_on" : "button_off");
    }

    /// <summary>
    /// Read from the preferences on each use, with no cached copy. Music counts as on when nothing
    /// is stored or no host is running.
    /// </summary>
    private static bool BgmOn => GameHost.CurrentOrNull?.Platform.Prefs.GetBool(StaticSet.KEY_BGM_ONOFF, true) ?? true;

    public void UpdateBGMButtonText() => ShowSwitch(bgmText, bgmBtn, BgmOn);
    public void UpdateSFXButtonText() => ShowSwitch(sfxText, sfxBtn, VQ_Data.Instance?.SfxOnOff ?? true);
    /// <summary>
    /// Without game data the comparison with 1 is false and the switch shows OFF, whereas the
    /// effects and display switches fall back to ON.
    /// </summary>
    public void UpdatePushButtonText() => ShowSwitch(pushText, pushBtn, VQ_Data.Instance?.IsPush == 1);
    public void UpdatePushNightButtonText() => ShowSwitch(pushNightText, pushNightBtn, VQ_Data.Instance?.IsPushNight == 1);

    /// <summary>
    /// Does more than draw the switch: it also has the camera's culling mask set again, so Awake
    /// and a click both bring the mask up to date through this call.
    /// </summary>
    public void UpdateLowQuality1ButtonText()
    {
        ShowSwitch(lowQuality1Text, lowQuality1Btn, VQ_Data.Instance?.LowQuality1OnOff ?? true);
        VQ_Res.Instance?.SetCameraCullingMask();
    }

    public void UpdateLowQuality2ButtonText()
    {
        ShowSwitch(lowQuality2Text, lowQuality2Btn, VQ_Data.Instance?.LowQuality2OnOff ?? true);
        VQ_Res.Instance?.SetCameraCullingMask();
    }

    public void UpdateRaidAutoSkillButtonText() => ShowSwitch(raidAutoSkillText, raidAutoSkillBtn, VQ_Data.Instance?.PrefInfo.raidAutoSkill == 1);

    public void OnClickBGMBtn()
    {
        UiKit.Click();
        if (GameHost.CurrentOrNull?.Platform.Prefs is not { } prefs) return;
        // The default must match the one in BgmOn. With nothing stored the switch shows ON, and
        // the first click reads true and stores false; a default of false here would store true,
        // and that click would appear to do nothing.
        prefs.SetBool(StaticSet.KEY_BGM_ONOFF, !prefs.GetBool(StaticSet.KEY_BGM_ONOFF, true));
        prefs.Save();
        UpdateBGMButtonText();
        // BgmOn reads the preference back, so the value has to be stored before this line for the
        // music to follow the new setting.
        if (BgmOn) VQ_Sound.Instance?.PlayBGMRandom();
        else VQ_Sound.Instance?.StopBGM();
    }

    public void OnClickSFXBtn()
    {
        UiKit.Click();
        // Flipped before the redraw, which reads the same property; without game data nothing
        // flips and the switch is drawn as ON.
        if (VQ_Data.Instance is { } data) data.SfxOnOff = !data.SfxOnOff;
        UpdateSFXButtonText();
    }

    /// <summary>
    /// Asks the server for the opposite state and leaves IsPush and the button as they are. The
    /// request carries both flags, so the night flag is passed along unchanged: with both at 1, a
    /// click sends (0, 1).
    /// </summary>
    public void OnClickPushBtn()
    {
        UiKit.Click();
        if (VQ_Data.Instance is not { } data) return;
        if (data.IsPush == 1)
        {
            // Turning push off also cancels the local pushes, at once and without waiting for the
            // reply; turning it on only sends the request.
            VQ_LocalPush.CancelAllLocalPush();
            NetController.Instance?.ReqSetPushCheck(0, data.IsPushNight);
        }
        else NetController.Instance?.ReqSetPushCheck(1, data.IsPushNight);
    }

    /// <summary>
    /// Mirrors OnClickPushBtn with the roles swapped: the push flag is passed along and the night
    /// flag is inverted, so with push 1 and night 0 a click sends (1, 1).
    /// </summary>
    public void OnClickPushNightBtn()
    {
        UiKit.Click();
        if (VQ_Data.Instance is not { } data) return;
        if (data.IsPushNight == 1)
        {
            VQ_LocalPush.CancelAllLocalPush();
            NetController.Instance?.ReqSetPushCheck(data.IsPush, 0);
        }
        else NetController.Instance?.ReqSetPushCheck(data.IsPush, 1);
    }

    public void OnClickLowQuality1Btn()
    {
        UiKit.Click();
        // The flag must change before UpdateLowQuality1ButtonText runs, as that method reads it
        // for the switch and then refreshes the camera mask.
        if (VQ_Data.Instance is { } data) data.LowQuality1OnOff = !data.LowQuality1OnOff;
        GameHost.CurrentOrNull?.Platform.Prefs.Save();
        UpdateLowQuality1ButtonText();
    }

    public void OnClickLowQuality2Btn()
    {
        UiKit.Click();
        if (VQ_Data.Instance is { } data) data.LowQuality2OnOff = !data.LowQuality2OnOff;
        GameHost.CurrentOrNull?.Platform.Prefs.Save();
        UpdateLowQuality2ButtonText();
    }

    public void OnClickRaidAutoSkillBtn()
    {
        UiKit.Click();
        if (VQ_Data.Instance is not { } data) return;
        // Only 1 counts as on, matching UpdateRaidAutoSkillButtonText, so 1 becomes 0 and any
        // other value becomes 1.
        var value = data.PrefInfo.raidAutoSkill == 1 ? 0 : 1;
        // Set locally before the request, so the redraw below shows the new state without waiting
        // for the server, unlike the push switches.
        data.PrefInfo.raidAutoSkill = value;
        NetController.Instance?.ReqSetPref(RaidAutoSkillKey, value);
        UpdateRaidAutoSkillButtonText();
    }

    public void OnClickCouponBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.CouponLayer);
    }

    public void OnClickDropBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.AccountDropLayer);
    }

    public void OnClickPolicyBtn()
    {
        UiKit.Click();
        ShopUi.OpenUrl(StaticSet.POLICY_URL);
    }

    public void OnClickNaverCafeBtn()
    {
        UiKit.Click();
        ShopUi.OpenUrl(StaticSet.NAVER_CAFE_URL);
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>The coupon screen: a typed code sent with "sc"; an accepted code closes it.</summary>
public partial class CouponLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, descText, btnText;
    public InputField? couponText;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiCouponTitle");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiCouponDesc");
        if (btnText != null) btnText.Text = VQ_Lang.GetText("uiCouponEnter");
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    public void OnClickEnterBtn()
    {
        UiKit.Click();
        var code = couponText?.Text ?? "";
        // Trimming serves this check alone. A text of only spaces is refused, while a code typed
        // with spaces around it is sent exactly as typed.
        if (code.Trim().Length == 0)
        {
            // Nothing to send: the player is told what the button needs.
            ToastLayer.Show(VQ_Lang.GetText("uiCouponEmpty"), Color.Red);
            return;
        }
        // The screen stays open after sending, so a code that is not accepted can be corrected;
        // FinishEnterCoupon closes it.
        NetController.Instance?.ReqSetCoupon(code);
    }

    /// <summary>The code was accepted: the coupon screen closes.</summary>
    public void FinishEnterCoupon()
    {
        // PopLayer is called only if the coupon screen is on top. The player may have closed it or
        // opened another before the reply came, and popping then would close the wrong screen. The
        // count is checked first so that TopID is not read with no layers open.
        if (VQ_Layer.Instance is { } layers && layers.GetLayerListCnt() > 0 && layers.TopID == UIName.CouponLayer) layers.PopLayer(false, false);
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }
}
