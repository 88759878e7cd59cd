/*
 * Shows a skill at its present level beside the same skill one level higher, and sends the request
 * to raise it. SetSkill must come before UpdateUI, which fills only the fixed captions while no
 * skill is set. Drawing and clicking both use Cost and the player's rebirth points, so the colour
 * of the button and the check on click follow the same rule.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The popup that raises one learned hero or god skill by a level for rebirth points.</summary>
public partial class SkillUpLayer : Behaviour
{
    public Label? titleText, currentText, afterText, maxLvText, cancelText, upgradeText, costText;
    public Button? upgradeBtn;
    /// <summary>
    /// In this and the following arrays index 0 is the present level and index 1 the next one.
    /// </summary>
    public Label?[] skillNameText = new Label?[2];
    public Label?[] skillDescText = new Label?[2];
    public Label?[] skillLvText = new Label?[2];
    public GameObject?[] godSkillFrame = new GameObject?[2];
    public GameObject?[] heroSkillFrame = new GameObject?[2];
    public Image?[] godSkillIconImg = new Image?[2];
    public Image?[] heroSkillIconImg = new Image?[2];
    public Skill? skill;
    public Skill? nextSkill;

    /// <summary>
    /// The preview is a clone, so raising its level leaves the player's skill untouched while
    /// GetDesc can still describe the next level.
    /// </summary>
    public void SetSkill(Skill skill)
    {
        this.skill = skill;
        nextSkill = skill.CloneObject();
        nextSkill.lv = skill.lv + 1;
    }

    /// <summary>
    /// Worked out for the level to be reached: a skill at level 4 asks for the cost of level 5.
    /// Without a skill it is 0.
    /// </summary>
    private int Cost => skill == null ? 0 : FormulaController.GetNeedPointToSkillUpgrade(skill.cfgSkill.needVal, skill.lv + 1);

    public void UpdateUI()
    {
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonSkillUpgrade"));
        ItemUi.SetText(currentText, VQ_Lang.GetText("uiCommonCurrentLv"));
        ItemUi.SetText(afterText, VQ_Lang.GetText("uiCommonNextLv"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(upgradeText, VQ_Lang.GetText("uiGodSkillUpgrade"));
        if (skill == null || nextSkill == null) return;
        int cost = Cost;
        HeroUi.Count(costText, ItemUi.N(cost));
        ItemUi.SetText(maxLvText, string.Format(CultureInfo.InvariantCulture, "MAX LV {0}", skill.cfgSkill.maxLv));
        Skill[] pair = [skill, nextSkill];
        bool hero = skill.cfgSkill.sType == "H";
        var sprite = VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no);
        for (int i = 0; i < 2; i++)
        {
            ItemUi.SetText(skillNameText[i], pair[i].cfgSkill.GetName());
            ItemUi.SetText(skillDescText[i], pair[i].GetDesc());
            ItemUi.SetText(skillLvText[i], string.Format(CultureInfo.InvariantCulture, "LV {0}", pair[i].lv));
            heroSkillFrame[i]?.SetActive(hero);
            godSkillFrame[i]?.SetActive(!hero);
            var img = hero ? heroSkillIconImg[i] : godSkillIconImg[i];
            if (img != null) img.Sprite = sprite;
        }
        ItemUi.SetSprite(upgradeBtn, (VQ_Data.Instance?.RebirthPoint ?? 0) < cost ? "button_gray" : "button_yellow");
        // Grey is only a colour here. The button stays clickable when points are short, so that a
        // click can explain why with a toast.
        if (upgradeBtn != null) upgradeBtn.Interactable = true;
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(false, false);

    public void OnClickUpgradeBtn()
    {
        if (skill is not { } s || (VQ_Data.Instance?.RebirthPoint ?? 0) < Cost)
        {
            // Not affordable: the button stays off until the popup is drawn again.
            if (upgradeBtn != null) upgradeBtn.Interactable = false;
            if (skill != null) ItemUi.RedToast("uiServerMsg23");
            return;
        }
        // Sends the kind and the skill's own number, without level or cost.
        InFlight.Hold(upgradeBtn, NetController.Instance?.ReqUpgradeSkill(s.cfgSkill.sType == "H" ? UnitType.Hero : UnitType.God, s.rNo));
    }
}
