/*
 * Holds the god awakening dialog and the working half of the screen that presents a new god skill.
 * In the dialog, Start writes the fixed texts and UpdateUI fills the changing ones from the
 * current god, so UpdateUI can be repeated after the level changes. The awaken click checks the
 * points, then the heroes' awakening levels, and only then sends the request. The skill screen's
 * Start sets just its button text; the skill itself must be passed to its UpdateUI.
 */
using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>Compares the god's awakening now and one level on, with the price, and sends the awakening.</summary>
public partial class GodAwakenLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, cancelText, awakenText, descText, currentText, afterText, rebirthPointText;
    public Label?[] awakenCntText = new Label?[2];
    public Label?[] attSubjectText = new Label?[2];
    public Label?[] attNumText = new Label?[2];
    public Button? awakenBtn;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiGodAwakenTitle"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(awakenText, VQ_Lang.GetText("uiGodAwakenTitle"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiGodAwaknDesc2"));
        ItemUi.SetText(currentText, VQ_Lang.GetText("uiHeroAwakenCurrent"));
        ItemUi.SetText(afterText, VQ_Lang.GetText("uiHeroAwakenAfter"));
        foreach (var t in attSubjectText) ItemUi.SetText(t, VQ_Lang.GetText("ATK"));
        UpdateUI();
    }

    private static God? God => VQ_Data.Instance?.csGod;

    public void UpdateUI()
    {
        var god = God;
        int a = god?.awaken ?? 0;
        // Column 0 is the present level and column 1 the next: a god at level 3 shows 3 and 4,
        // with the attack worked out for each.
        for (int i = 0; i < 2; i++)
        {
            HeroUi.Count(awakenCntText[i], ItemUi.N(a + i));
            // The formula's result is in hundredths, so 250 is shown as x2.5. Without a god the
            // column shows x0.0.
            float m = god == null ? 0f : (float)FormulaController.CalcGodAwakenAtk(god, i) / 100f;
            ItemUi.SetText(attNumText[i], "x" + m.ToString("0.0", CultureInfo.InvariantCulture));
        }
        // The price is that of the level to be reached, hence a + 1, the same level the click
        // handler checks.
        HeroUi.Count(rebirthPointText, ItemUi.N(FormulaController.GetNeedPointForGodAwaken(a + 1)));
        if (awakenBtn != null) awakenBtn.Interactable = true;
    }

    public void OnClickAwakenBtn()
    {
        int a = God?.awaken ?? 0;
        // The points are tested first, so a player who lacks both points and hero levels sees only
        // the message about points.
        if ((VQ_Data.Instance?.RebirthPoint ?? 0) < FormulaController.GetNeedPointForGodAwaken(a + 1))
        {
            ItemUi.RedToast("uiServerMsg23");
            return;
        }
        // Adds up the awakening levels of the heroes present: levels 4, 5 and 6 give 15. Empty
        // entries are skipped, and an overflow would wrap around instead of throwing.
        int sum = 0;
        if (VQ_Data.Instance is { } d)
            foreach (var h in d.heroes.Values)
                if (h != null) sum = unchecked(sum + h.csUnitData.awaken);
        if (sum < FormulaController.GetNeedHeroAwakenSumForGodAwaken(a + 1))
        {
            ItemUi.RedToast("uiServerMsg76");
            return;
        }
        // The button goes along with the request; UpdateUI is what makes it clickable again in
        // this class.
        InFlight.Hold(awakenBtn, NetController.Instance?.ReqAwakenGod());
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(false, false);
}

/// <summary>Presents the passive skill the god has just acquired.</summary>
public partial class GetSGodSkillLayer
{
    public UIAction? csUIAction;
    public Image? skillThumbImg;
    public Label? skillNameText, skillDescText, btnText;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        ItemUi.SetText(btnText, VQ_Lang.GetText("uiCommonConfirm"));
    }

    /// <summary>
    /// Needs a skill with its configuration, because picture, name and description are read from it
    /// without a null test.
    /// </summary>
    public void UpdateUI(Skill skill)
    {
        if (skillThumbImg != null) skillThumbImg.Sprite = VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no);
        ItemUi.SetText(skillNameText, skill.cfgSkill.GetName());
        ItemUi.SetText(skillDescText, skill.GetDesc());
    }

    public void OnClickBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
