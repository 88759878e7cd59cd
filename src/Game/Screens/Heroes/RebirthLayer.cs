/*
 * Offers a rebirth at the current wave, starts it as a normal one or a double one for diamonds,
 * and shows the points gained. Start fills the offer from VQ_Data and starts a routine that
 * refreshes the event badge each second until OnDestroy stops it. OnClickBtn reads the wave and
 * the diamonds anew, and both kinds end in RunRebirth, which closes the offer and hands over to
 * GameController. RebirthResultLayer sets its fixed texts by itself and gets its numbers through
 * UpdateUI.
 */
using System.Collections;
using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The rebirth offer: the start wave, the points to gain, and a normal or a doubled rebirth.</summary>
public partial class RebirthLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, rebirthPointText, transPointText, startWaveTitleText, startWaveText;
    public Label?[] uiRebirthText = [];
    public Label? cancelBtnText, confirmBtnText, doubleBtnText, doubleCostText;
    public Button? doubleBtn;
    public int doubleCost = 100;
    public GameObject? eventObj;
    public Routine? CheckEventCoroutine;

    /// <summary>
    /// Keeps the popup order from being raised a second time if Start runs again.
    /// </summary>
    private bool _raised;

    private static VQ_Data? D => VQ_Data.Instance;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (!_raised) { VQ_Layer.RaisePopupOrder(this); _raised = true; }
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonRebirth"));
        ItemUi.SetText(cancelBtnText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(confirmBtnText, VQ_Lang.GetText("uiCommonRebirth"));
        ItemUi.SetText(doubleBtnText, VQ_Lang.GetText("uiGodDouble"));
        ItemUi.SetText(startWaveTitleText, VQ_Lang.GetText("uiGodRebirthStartWave"));
        // The text keys count from 1, so label 0 reads "uiRebirthText1".
        for (int i = 0; i < uiRebirthText.Length; i++)
            ItemUi.SetText(uiRebirthText[i], VQ_Lang.GetText(string.Format(CultureInfo.InvariantCulture, "uiRebirthText{0}", i + 1)));
        int w = D?.Wave ?? 0;
        ItemUi.SetText(startWaveText, VQ_Lang.GetText("uiCommonWaveAndValue", StartWave(w)));
        HeroUi.Count(rebirthPointText, ItemUi.N(FormulaController.GetRebirthPointToRebirth(w, D?.csGod)));
        HeroUi.Count(transPointText, ItemUi.N(FormulaController.GetTransPointToRebirth(w)));
        HeroUi.Count(doubleCostText, ItemUi.N(doubleCost));
        // Gray is only a look here; OnClickBtn does the refusing. At a cost of 100, 99 diamonds
        // give a gray button and 100 a coloured one.
        if (doubleBtn?.GetComponent<Image>() is { } img) VQ_Res.grayscaleMat.Apply(img, (D?.Dia ?? 0) < doubleCost);
        CheckEvent();
    }

    /// <summary>The start wave as shown: the rebirth wave, and with a guild the pet's extra waves beside it.</summary>
    public static string StartWave(int w)
    {
        int r = FormulaController.GetRebirthWave(w);
        var d = D;
        // A guild number below 1 counts as having no guild, and then the wave is shown without a
        // "+" part.
        if (d?.csGuild == null || d.csGuild.no < 1) return ItemUi.N(r);
        int b = 0;
        if (d.patSkills.TryGetValue(1, out var ps) && ps.lv >= 1)
        {
            int extra = FormulaController.CalcPatSkillToRebirth(ps, w);
            // The extra waves count only from 350 waves above their own number: an extra of 50
            // needs wave 400, and at wave 399 the text ends in "+ 0".
            if (w >= extra + 350) b = extra;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0} + {1}", r, b);
    }

    public void CheckEvent()
    {
        // One badge routine at a time: a second call while one is stored does nothing.
        if (CheckEventCoroutine != null) return;
        CheckEventCoroutine = StartRoutine(EventBadge());
    }

    private IEnumerator EventBadge()
    {
        while (true)
        {
            // Asked again on each pass, so the badge appears or goes while the offer stays open.
            eventObj?.SetActive(GameUtil.IsWeekEvent() == 6);
            yield return Util.WaitForSeconds(1f);
        }
    }

    protected override void OnDestroy()
    {
        StopRoutine(CheckEventCoroutine);
        CheckEventCoroutine = null;
    }

    /// <summary>
    /// Button 1 is the normal rebirth and 2 the double one; any other index just closes the offer.
    /// </summary>
    public void OnClickBtn(int idx)
    {
        ItemUi.Click();
        if (idx != 1 && idx != 2)
        {
            VQ_Layer.Instance?.PopLayer(false, false);
            return;
        }
        int w = D?.Wave ?? 0;
        // Stands before the split, so the lowest wave applies to both kinds.
        if (w < HeroRules.MinRebirthWave)
        {
            AlertLayer.Show(VQ_Lang.GetText("uiServerMsg33"));
            return;
        }
        if (idx == 1)
        {
            RunRebirth(0);
            return;
        }
        if ((D?.Dia ?? 0) < doubleCost)
        {
            ItemUi.RedToast("uiServerMsg8");
            return;
        }
        // Limits the double rebirth only, since the normal one has already returned above: wave
        // 9999 may be doubled, 10000 may not.
        if (w > 9999)
        {
            ItemUi.RedToast("uiServerMsg99");
            return;
        }
        // Used for the alert text alone; RunRebirth is given just the flag. An overflow would wrap
        // instead of throwing.
        int twice = unchecked(FormulaController.GetRebirthPointToRebirth(w, D?.csGod) * 2);
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiGodConfirmRebirth2", doubleCost, twice), "", result =>
        {
            if (result == 1) RunRebirth(1);
        });
    }

    /// <summary>
    /// Takes 0 for a normal rebirth and 1 for a double one. The offer is popped first, so it is no
    /// longer the top layer when the rebirth starts; the music stopped here gives way to a random
    /// track in RebirthResultLayer.UpdateUI.
    /// </summary>
    public void RunRebirth(int isDouble)
    {
        VQ_Layer.Instance?.PopLayer(false, false);
        GameController.Instance?.Rebirth(isDouble);
        VQ_Sound.Instance?.StopBGM();
    }
}

/// <summary>The points a rebirth has given.</summary>
public partial class RebirthResultLayer : Behaviour
{
    public Label? titleText, rebirthPointText, transPointText, btnText, rebirthPointTitleText, transPointTitleText, uiRebirthResultText;
    public int addRPoint, addTPoint;

    private bool _raised;

    protected override void Awake() => SetTexts();

    protected override void Start()
    {
        if (!_raised) { VQ_Layer.RaisePopupOrder(this); _raised = true; }
        SetTexts();
    }

    /// <summary>
    /// Runs in both Awake and Start, so it leaves the two point labels alone; otherwise Start could
    /// overwrite numbers UpdateUI has already written.
    /// </summary>
    private void SetTexts()
    {
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiGodRebirthResult"));
        ItemUi.SetText(btnText, VQ_Lang.GetText("uiCommonConfirm"));
        ItemUi.SetText(rebirthPointTitleText, VQ_Lang.GetText("uiRebirthPointTitle1"));
        ItemUi.SetText(transPointTitleText, VQ_Lang.GetText("uiRebirthPointTitle2"));
        ItemUi.SetText(uiRebirthResultText, VQ_Lang.GetText("uiRebirthResultText1"));
    }

    public void UpdateUI(int rebirthPoints, int transPoints)
    {
        addRPoint = rebirthPoints;
        HeroUi.Count(rebirthPointText, ItemUi.N(rebirthPoints));
        addTPoint = transPoints;
        // Laid out with its icon also at 0: left where the template put it, the 0 lay under the icon.
        HeroUi.Count(transPointText, transPoints > 0 ? ItemUi.N(transPoints) : "0");
        VQ_Sound.Instance?.PlayBGMRandom();
    }

    public void OnClickConfirmBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
