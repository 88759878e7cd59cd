/*
 * Shows one of two boosts and lets the player take it or level it up. SetAdType picks the boost
 * and draws everything, so it has to run before the dialog shows anything meaningful. Level,
 * experience and running state are read afresh on each access and not copied here, so a redraw
 * follows whatever the player data holds at that moment. The two action buttons check their
 * condition locally, show a toast when it fails and otherwise send a request; EndLevelUp redraws
 * the gauge afterwards.
 */
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>The boost dialog: one boost's level, what it gives, its experience gauge, taking it and levelling it up.</summary>
public partial class AdBuffLayer : Behaviour
{
    /// <summary>The two timed boosts: double gold and the automatic god skills.</summary>
    public enum AdType
    {
        DoubleGold = 0,
        AutoSkill = 1,
    }

    /// <summary>
    /// From this level on the gauge is drawn full, the level-up button is disabled and its click
    /// handler returns at once.
    /// </summary>
    public const int MaxLevel = 50;

    public brenvok.UIAction? csUIAction;
    public Label? titleText;
    public Label? buffDescText;
    public Label? levelUpDescText;
    public Label? confirmBtnText;
    public Label? levelUpBtnText;
    public Button? confirmBtn;
    public Button? levelUpBtn;
    public Image? Gauge;
    public Label? GaugeText;
    public AdType adType;

    /// <summary>The bar's full width as the template made it, so every redraw measures against the same width.</summary>
    private float _fullWidth = -1;

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    /// <summary>The kind text of the boost requests.</summary>
    public static string KindText(AdType type) => type == AdType.DoubleGold ? "gold" : "god";

    /// <summary>
    /// Without player data each read yields a new empty AdInfo, so the getters below need no null
    /// check, but anything written to that object would be lost.
    /// </summary>
    private AdInfo Ad => VQ_Data.Instance?.Ad ?? new AdInfo();

    private int Level => adType == AdType.DoubleGold ? Ad.goldLv : Ad.godLv;

    private int Exp => adType == AdType.DoubleGold ? Ad.goldExp : Ad.godExp;

    private bool IsRunning => adType == AdType.DoubleGold ? GameUtil.IsGoldBuff() : GameUtil.IsAutoBuff();

    private bool IsCooling => adType == AdType.DoubleGold ? GameUtil.IsGoldBuffCoolTime() : GameUtil.IsAutoBuffCoolTime();

    public void SetAdType(AdType adType)
    {
        // Set before the redraws, because Level, Exp and IsRunning choose their values by this
        // field.
        this.adType = adType;
        UpdateText();
        UpdateGauge();
    }

    public void UpdateText()
    {
        if (levelUpDescText != null) levelUpDescText.Text = VQ_Lang.GetText("uiAdBuffLevelUpDesc");
        if (confirmBtnText != null) confirmBtnText.Text = VQ_Lang.GetText("uiAdBuffWatch");
        if (levelUpBtnText != null) levelUpBtnText.Text = VQ_Lang.GetText("uiAdBuffLevelUp");
        int lv = Level;
        bool gold = adType == AdType.DoubleGold;
        if (titleText != null)
            titleText.Text = VQ_Lang.GetText(gold ? "uiAdBuffTitleForGold" : "uiAdBuffTitleForAuto")
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, " <color=yellow>LV {0}</color>", lv);
        if (buffDescText != null)
            buffDescText.Text = VQ_Lang.Format(gold ? "uiAdBuffDescForGold" : "uiAdBuffDescForAuto", FormulaController.GetAdBuffTime(lv));
        // Has to follow the normal captions above, since a running boost replaces the confirm
        // button's text and locks the button.
        if (IsRunning && confirmBtn != null)
        {
            confirmBtn.Interactable = false;
            ItemUi_SetSprite(confirmBtn, "frame_coin_number_bg");
            if (confirmBtnText != null)
            {
                confirmBtnText.Text = VQ_Lang.GetText("uiAdBuffing");
                confirmBtnText.Color = StaticSet.UI_COLOR_1;
                // The blink below loops without end, so a second call would leave two sequences
                // changing the same alpha; the earlier one is stopped first.
                confirmBtnText.KillTweens();
                var blink = Tween.Sequence();
                // One round hides the text for 0.3 s and shows it for 0.5 s, so it repeats every
                // 0.8 s.
                blink.AppendCallback(() => confirmBtnText.Color = confirmBtnText.Color with { A = 0f });
                blink.AppendInterval(0.3f);
                blink.AppendCallback(() => confirmBtnText.Color = confirmBtnText.Color with { A = 1f });
                blink.AppendInterval(0.5f);
                // The label is set as the target so that KillTweens on it can find this sequence
                // at the next call.
                blink.SetLoops(-1, LoopType.Restart).SetTarget(confirmBtnText);
            }
        }
    }

    private static void ItemUi_SetSprite(Button b, string name) => Game.Screens.Heroes.ItemUi.SetSprite(b, name);

    /// <summary>The gauge's share for experience against need; a need of 0 or less draws the bar full.</summary>
    public static float GaugeRatio(int exp, int need) => need <= 0 ? 1f : Math.Clamp((float)exp / need, 0f, 1f);

    public void UpdateGauge()
    {
        int e = Exp, lv = Level;
        int n = FormulaController.GetNeedExpForAdBuffLevel(lv);
        // At the top level the need is set equal to the experience: 30 reads "30 / 30" with a full
        // bar, and 0 reads "0 / 0", also full, because GaugeRatio returns 1 for a need of 0.
        if (lv >= MaxLevel) n = e;
        if (GaugeText != null) GaugeText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", e, n);
        if (Gauge != null)
        {
            var rt = Gauge.RectTransform;
            // Measured once, before the first resize; -1 means not yet measured. With a width of
            // 200, experience 25 of 100 draws 50; measuring the shrunken bar again would give 12.5
            // at the next redraw.
            if (_fullWidth < 0) _fullWidth = rt.Size.X;
            rt.Size = rt.Size with { X = GaugeRatio(e, n) * _fullWidth };
        }
        if (levelUpBtn == null) return;
        // The top level disables the button. Below it, too little experience changes just the
        // sprite, so the click still reaches OnClickLevelUpBtn, which explains the refusal.
        if (lv >= MaxLevel)
        {
            ItemUi_SetSprite(levelUpBtn, "button_gray");
            levelUpBtn.Interactable = false;
            if (levelUpBtnText != null) levelUpBtnText.Text = "MAX LEVEL";
        }
        else ItemUi_SetSprite(levelUpBtn, e < n ? "button_gray" : "button_red");
    }

    public void OnClickConfirmBtn()
    {
        UiKit.Click();
        // A boost that is cooling down is refused and the dialog stays open; otherwise the request
        // goes out and the dialog closes without waiting for the reply.
        if (IsCooling)
        {
            ToastLayer.Show(VQ_Lang.GetText("uiAdBuffCantShow"), Color.Red);
            return;
        }
        NetController.Instance?.ReqCantAd(KindText(adType));
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    public void OnClickLevelUpBtn()
    {
        UiKit.Click();
        int lv = Level;
        if (lv >= MaxLevel) return;
        // Uses the same need as the gauge, and reaching it exactly is enough: 100 of 100 passes,
        // 99 does not.
        if (Exp < FormulaController.GetNeedExpForAdBuffLevel(lv))
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg41"), Color.Red);
            return;
        }
        NetController.Instance?.ReqUpgradeAd(KindText(adType));
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    /// <summary>
    /// Draws from the player data, so the new level and experience must be stored there before this
    /// is called.
    /// </summary>
    public void EndLevelUp() => UpdateGauge();
}
