/*
 * Shows one pet skill with its next guild-point price and its reset price, and sends the upgrade
 * or reset request. SetData only stores the skill, so UpdateSkill has to follow it before anything
 * is drawn. The first level is confirmed in an alert straight from the cell, while later levels go
 * through PatSkillUpLayer, which sets the skill beside a copy one level higher. Both take their
 * prices from PatSkillPrices and compare them with the balances in VQ_Data before sending. Neither
 * writes a new level to the skill it shows.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>Guild-point prices of the pet skills and the growing diamond price of their reset.</summary>
public static class PatSkillPrices
{
    /// <summary>
    /// The level passed in is the one being bought, not the one owned: a skill at level 3 is priced
    /// with 4.
    /// </summary>
    public static int Level(PatSkill s, int lv) => FormulaController.GetGuildPointForPatSkillUpgrade(s.cfgSkill.needVal, lv);

    /// <summary>
    /// Depends on the reset count alone, so the skill's level does not change the price.
    /// </summary>
    public static int Reset(PatSkill s) => UpgradeCost.PetSkillResetDia(s.resetCnt);

    /// <summary>The guild points the skill's levels cost: what a reset gives back.</summary>
    public static int Refund(PatSkill s) => (int)Math.Min(UpgradeCost.PetSkillRefund(s.cfgSkill.needVal, s.lv), int.MaxValue);
}

/// <summary>A row of the pet panel's skill list: the skill, its next price, and its reset.</summary>
public class PatSkillCell : Behaviour
{
    public Label? skillNameText, skillDescText, skillLvText, skillCostText, upgradeText;
    public Button? upgradeBtn;
    public Label? resetCostText, resetText;
    public Image? skillThumbImg;
    public PatSkill? csSkill;
    public int idx;

    public void SetData(int idx, PatSkill skill)
    {
        this.idx = idx;
        csSkill = skill;
    }

    public void UpdateSkill()
    {
        if (csSkill is not { } s) return;
        if (skillThumbImg != null) skillThumbImg.Sprite = VQ_Res.Instance?.GetPatSkillThumSprite(s.cfgSkill.no);
        ItemUi.SetText(skillNameText, s.cfgSkill.GetName());
        ItemUi.SetText(skillDescText, s.GetDesc());
        ItemUi.SetText(skillLvText, string.Format(CultureInfo.InvariantCulture, "LV {0}", s.lv));
        // The cap decides whether a next price exists: with a maxLv of 10, level 9 shows the price
        // of level 10, while level 10 shows "-" and no price is asked for.
        if (s.lv < s.cfgSkill.maxLv)
        {
            ItemUi.SetSprite(upgradeBtn, "button_yellow");
            ItemUi.SetText(skillCostText, "G " + ItemUi.N(PatSkillPrices.Level(s, s.lv + 1)));
            ItemUi.SetText(upgradeText, VQ_Lang.GetText("uiGodSkillUpgrade"));
        }
        else
        {
            // Only the sprite changes and Interactable is left alone, so the click handler checks
            // the cap again and answers with a toast.
            ItemUi.SetSprite(upgradeBtn, "button_gray");
            ItemUi.SetText(skillCostText, "-");
            ItemUi.SetText(upgradeText, "MAX LEVEL");
        }
        ItemUi.SetText(resetText, VQ_Lang.GetText("uiGodReset"));
        HeroUi.Count(resetCostText, ItemUi.N(PatSkillPrices.Reset(s)));
    }

    public void OnClickUpgradeBtn()
    {
        ItemUi.Click();
        if (csSkill is not { } s) return;
        if (s.lv >= s.cfgSkill.maxLv)
        {
            ItemUi.RedToast("uiServerMsg25");
            return;
        }
        // From level 1 on, the comparison layer takes over; level 0 falls through to the alert
        // below.
        if (s.lv != 0)
        {
            var popup = VQ_Layer.Instance?.PushLayer(UIName.PatSkillUpLayer).GetComponent<PatSkillUpLayer>();
            // SetSkill has to come before UpdateUI, which stops after the fixed texts when no
            // skill is set.
            popup?.SetSkill(s);
            popup?.UpdateUI();
            return;
        }
        int price = PatSkillPrices.Level(s, 1);
        // Without player data the balance counts as 0, so any positive price is refused.
        if ((VQ_Data.Instance?.GuildPoint ?? 0) < price)
        {
            ItemUi.RedToast("uiServerMsg96");
            return;
        }
        // Read before the alert opens, so the answer applies to the skill named in the alert even
        // if the cell is given another one meanwhile.
        int no = s.cfgSkill.no;
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiPatSkillUpgrade", price, s.cfgSkill.GetName()), "", r =>
        {
            if (r == 1) NetController.Instance?.ReqUpgradePatSkill(no);
        });
    }

    public void OnClickResetBtn()
    {
        ItemUi.Click();
        // At level 0 there are no levels to give back, so the click ends without a message.
        if (csSkill is not { } s || s.lv <= 0) return;
        int price = PatSkillPrices.Reset(s);
        if ((VQ_Data.Instance?.Dia ?? 0) < price)
        {
            ItemUi.RedToast("uiServerMsg8");
            return;
        }
        int no = s.cfgSkill.no;
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiResetPatSkill", price, s.cfgSkill.GetName(), PatSkillPrices.Refund(s)), "", r =>
        {
            if (r == 1) NetController.Instance?.ReqResetPatSkill(no);
        });
    }
}

/// <summary>Raises a learned pet skill by one level for guild points, comparing it with the next level.</summary>
public class PatSkillUpLayer : Behaviour
{
    public Label? titleText, currentText, afterText, maxLvText, cancelText, upgradeText, costText;
    public Button? upgradeBtn;
    public Label?[] skillNameText = new Label?[2];
    public Label?[] skillDescText = new Label?[2];
    public Label?[] skillLvText = new Label?[2];
    public Image?[] skillIconImg = new Image?[2];
    public PatSkill? csSkill, csNextSkill;

    /// <summary>
    /// Expects a skill below its highest level: the cap is not checked in this layer, but by
    /// PatSkillCell before it pushes the layer.
    /// </summary>
    public void SetSkill(PatSkill skill)
    {
        csSkill = skill;
        // The next level is set on a clone, so the preview does not raise the level of the skill
        // itself. A skill at level 4 is shown as 4 beside 5.
        csNextSkill = skill.CloneObject();
        csNextSkill.lv = skill.lv + 1;
    }

    public void UpdateUI()
    {
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonSkillUpgrade"));
        ItemUi.SetText(currentText, VQ_Lang.GetText("uiCommonCurrentLv"));
        ItemUi.SetText(afterText, VQ_Lang.GetText("uiCommonNextLv"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(upgradeText, VQ_Lang.GetText("uiGodSkillUpgrade"));
        if (csSkill is not { } s || csNextSkill is not { } n) return;
        int price = PatSkillPrices.Level(s, s.lv + 1);
        ItemUi.SetText(costText, "G " + ItemUi.N(price));
        ItemUi.SetText(maxLvText, string.Format(CultureInfo.InvariantCulture, "MAX LV {0}", s.cfgSkill.maxLv));
        // Index 0 is the current level and index 1 the next, matching the order of the label and
        // image arrays.
        PatSkill[] pair = [s, n];
        for (int i = 0; i < 2; i++)
        {
            ItemUi.SetText(skillNameText[i], pair[i].cfgSkill.GetName());
            ItemUi.SetText(skillDescText[i], pair[i].GetDesc());
            ItemUi.SetText(skillLvText[i], string.Format(CultureInfo.InvariantCulture, "LV {0}", pair[i].lv));
            if (skillIconImg[i] != null) skillIconImg[i]!.Sprite = VQ_Res.Instance?.GetPatSkillThumSprite(s.cfgSkill.no);
        }
        bool can = (VQ_Data.Instance?.GuildPoint ?? 0) >= price;
        ItemUi.SetSprite(upgradeBtn, can ? "button_yellow" : "button_gray");
        if (upgradeBtn != null) upgradeBtn.Interactable = can;
    }

    public void OnClickUpgradeBtn()
    {
        // Disabled before anything else so that a second click cannot send the request twice;
        // UpdateUI enables it again when the points suffice.
        if (upgradeBtn != null) upgradeBtn.Interactable = false;
        if (csSkill is not { } s) return;
        if ((VQ_Data.Instance?.GuildPoint ?? 0) < PatSkillPrices.Level(s, s.lv + 1))
        {
            ItemUi.RedToast("uiServerMsg96");
            return;
        }
        VQ_Layer.Instance?.PopLayer(true, false);
        NetController.Instance?.ReqUpgradePatSkill(s.cfgSkill.no);
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(false, false);
}
