/*
 * Edits three on/off switches and two numbers that live in the player's PrefInfo; the screen keeps
 * no copy of its own. Awake fills the texts and fields from it. A switch handler flips the stored
 * 0 or 1, redraws its button and sends the new value. A number field passes through TryReadCount
 * when editing ends: an accepted number is stored and sent, a refused one is replaced by the
 * stored number.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The automation screen: automatic level-up, automatic retry with its count, and the repeat wave with its
/// number. Each change is written to the local settings at once and sent to the server with "spf".
/// </summary>
public partial class AutoHelperLayer : Behaviour
{
    /// <summary>The longest numbers the fields take: the server's ranges are 1..9999 retries and 1..99999 waves.</summary>
    public const int RetryDigits = 4, RepeatWaveDigits = 5;

    /// <summary>
    /// These two strings are the setting names sent with the request, so they have to match what
    /// the receiver expects.
    /// </summary>
    public const string KEY_REPEAT_WAVE_ON_OFF = "isAutoRepWave";
    public const string KEY_REPEAT_WAVE = "autoRepeatWave";

    public brenvok.UIAction? csUIAction;
    public Label? titleText;
    public Label? autoLevelUpText;
    public Label? autoLevelUpDescText;
    public Label? autoLevelUpBtnText;
    public Button? autoLevelUpBtn;
    public Label? autoTryText;
    public Label? autoTryDescText;
    public Label? autoTryBtnText;
    public Button? autoTryBtn;
    public InputField? inputField;
    public Label? autoRepeatText;
    public Label? autoRepeatDescText;
    public InputField? inputFieldForRepeatWave;
    public Label? autoRepeatBtnText;
    public Button? autoRepeatBtn;

    /// <summary>
    /// Without player data each read gives a new PrefInfo and changes to it are lost. The handlers
    /// therefore read this once into a local, so the value they change is the value they send.
    /// </summary>
    private static PrefInfo Pref => VQ_Data.Instance?.PrefInfo ?? new PrefInfo();

    /// <summary>
    /// Culture-independent digits, the same form that TryReadCount parses.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        SetText(titleText, "uiAutoHelperTitle");
        SetText(autoLevelUpText, "uiAutoLevelUpTitle");
        SetText(autoLevelUpDescText, "uiAutoLevelUpDesc");
        SetText(autoTryText, "uiAutoTryTitle");
        SetText(autoTryDescText, "uiAutoTryDesc");
        SetText(autoRepeatText, "uiAutoRepeatText");
        SetText(autoRepeatDescText, "uiAutoRepeatDescText");
        if (inputField != null)
        {
            if (inputField.Placeholder != null) inputField.Placeholder.Text = VQ_Lang.GetText("uiAutoTryPlaceholder");
            // Content type and length restrict what can be typed; TryReadCount still checks the
            // finished text against the same digit limit.
            inputField.ContentType = InputContentType.IntegerNumber;
            inputField.MaxLength = RetryDigits;
            inputField.Text = N(Pref.autoTryCnt);
        }
        if (inputFieldForRepeatWave != null)
        {
            inputFieldForRepeatWave.ContentType = InputContentType.IntegerNumber;
            inputFieldForRepeatWave.MaxLength = RepeatWaveDigits;
        }
        // The wave number is filled by its own method because a refused entry in
        // OnEndEditRepeatWave uses it again to restore the field.
        UpdateAutoRepeatWave();
        UpdateAutoLevelUpSwitchBtn();
        UpdateAutoTrySwitchBtn();
        UpdateRepeatWaveSwitchBtn();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    private static void SetText(Label? l, string key)
    {
        if (l != null) l.Text = VQ_Lang.GetText(key);
    }

    /// <summary>
    /// Draws one switch: the caption is the translated title plus " ON" or " OFF", and the sprite
    /// is red for on and grey for off. Either control may be missing.
    /// </summary>
    private static void DrawSwitch(Button? btn, Label? text, string titleKey, bool on)
    {
        if (text != null) text.Text = VQ_Lang.GetText(titleKey) + (on ? " ON" : " OFF");
        if (btn != null) Game.Screens.Heroes.ItemUi.SetSprite(btn, on ? "button_red" : "button_gray");
    }

    public void UpdateAutoLevelUpSwitchBtn() => DrawSwitch(autoLevelUpBtn, autoLevelUpBtnText, "uiAutoLevelUpTitle", GameUtil.IsAutoLevelUp());

    public void UpdateAutoTrySwitchBtn() => DrawSwitch(autoTryBtn, autoTryBtnText, "uiAutoTryTitle", GameUtil.IsAutoTry());

    public void UpdateRepeatWaveSwitchBtn() => DrawSwitch(autoRepeatBtn, autoRepeatBtnText, "uiAutoRepeatText", GameUtil.IsAutoHelperRepeatWave());

    public void UpdateAutoRepeatWave()
    {
        if (inputFieldForRepeatWave != null) inputFieldForRepeatWave.Text = N(Pref.autoRepeatWave);
    }

    /// <summary>
    /// Just 1 counts as on, so 1 becomes 0, while 0 or any other stored number becomes 1.
    /// </summary>
    private static int Toggle(int stored) => stored == 1 ? 0 : 1;

    public void OnClickAutoLevelUpSwitchBtn()
    {
        UiKit.Click();
        var p = Pref;
        // Stored before the redraw and the request, so both come after the change and the request
        // carries the new value.
        p.autoLevelUp = Toggle(p.autoLevelUp);
        UpdateAutoLevelUpSwitchBtn();
        NetController.Instance?.ReqSetPref(StaticSet.KEY_AUTO_LEVELUP_ON_OFF, p.autoLevelUp);
        VQ_Layer.Instance?.csMainLayer?.UpdateAutoLevelUpUI();
    }

    public void OnClickAutoTrySwitchBtn()
    {
        UiKit.Click();
        var p = Pref;
        p.autoTry = Toggle(p.autoTry);
        UpdateAutoTrySwitchBtn();
        NetController.Instance?.ReqSetPref(StaticSet.KEY_AUTO_TRY_ON_OFF, p.autoTry);
        // Switching the retry on starts its repeat counter from 0 again; switching it off leaves
        // the counter as it is.
        if (p.autoTry == 1 && GameController.Instance is { } gc) gc.autoTryRepCnt = 0;
        VQ_Layer.Instance?.csMainLayer?.UpdateAutoTryUI();
    }

    public void OnClickRepeatWaveSwitchBtn()
    {
        UiKit.Click();
        var p = Pref;
        p.isAutoRepeatWave = Toggle(p.isAutoRepeatWave);
        UpdateRepeatWaveSwitchBtn();
        NetController.Instance?.ReqSetPref(KEY_REPEAT_WAVE_ON_OFF, p.isAutoRepeatWave);
    }

    /// <summary>A whole number above 0 that fits the field; anything else is refused.</summary>
    public static bool TryReadCount(string text, int maxDigits, out int value)
    {
        // Assigned first because the checks below may stop before TryParse sets it.
        // NumberStyles.None takes digits alone, so "-5", "+5" and " 7" fail, and "0" parses but is
        // not above 0. The limit counts characters, not value: with four digits "0042" gives 42,
        // but "00042" is refused. On a refusal value may hold 0, so callers go by the returned
        // flag.
        value = 0;
        return !string.IsNullOrEmpty(text) && text.Length <= maxDigits
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    public void OnEndEditRepeatValue(string text)
    {
        var p = Pref;
        // A refused text changes no setting and sends nothing; the field goes back to the stored
        // count.
        if (TryReadCount(text, RetryDigits, out int v))
        {
            p.autoTryCnt = v;
            NetController.Instance?.ReqSetPref(StaticSet.KEY_AUTO_TRY_CNT, v);
        }
        else if (inputField != null) inputField.Text = N(p.autoTryCnt);
    }

    public void OnEndEditRepeatWave(string text)
    {
        var p = Pref;
        // Same rule as the retry count, with five digits: "99999" is the largest entry accepted.
        if (TryReadCount(text, RepeatWaveDigits, out int v))
        {
            p.autoRepeatWave = v;
            NetController.Instance?.ReqSetPref(KEY_REPEAT_WAVE, v);
        }
        else UpdateAutoRepeatWave();
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
