/*
 * Redraws the open item screen after a change: the methods read csItem again and refresh the parts
 * that the change can touch. Those for advance, equip and replace also flip their panel back to
 * the buttons, while the enchant one leaves its panel open for another go.
 */
using brenvok;

namespace Game.Screens.Heroes;

// Redraws of the item information screen after the item replies.
public partial class ItemInfoLayer
{
    public void OnUpdateUIToEnchantPanel()
    {
        UpdateThum();
        UpdateName();
        UpdateBase();
        UpdateSub();
        UpdateBtns();
        csEnchantPanel?.UpdateEnchatPointText();
        csEnchantPanel?.UpdateAfterEnchantCallback();
        Flash();
    }

    public void OnUpdateUIToAwakenPanel()
    {
        UpdateThum();
        UpdateBase();
        UpdateBtns();
    }

    public void OnUpdateUIToAdvancePanel()
    {
        UpdateThum();
        UpdateGrade();
        UpdateBase();
        UpdateSub();
        UpdateBtns();
        csAdvancePanel?.UpdateEnchatPointText();
        // Unlike after an enchant, the screen leaves the panel here: stats and buttons turn back,
        // so the help button goes too.
        UIAction.ActFlip(upgradeStatPanel, statPanel, FlipTime);
        UIAction.ActFlip(advancePanel, ButtonPanel, FlipTime);
        if (csItem != null) csAdvancePanel?.InitData(csItem);
        Flash();
        ItemUi.SetActive(helpBtn, false);
    }

    public void OnUpdateUIToEquipPanel()
    {
        // ButtonPanel reads rHeroNo now, so a worn item gets btnPanel2.
        UIAction.ActFlip(equipPanel, ButtonPanel, FlipTime);
        UpdateThum();
    }

    /// <summary>Redraws the lock view and enables the lock button again.</summary>
    public void OnUpdateUIToLock()
    {
        UpdateThum();
        UpdateLock();
        if (lockBtn != null) lockBtn.Interactable = true;
    }

    public void OnUpdateUIToReplacePanel()
    {
        UIAction.ActFlip(replacePanel, btnPanel, FlipTime);
        UpdateAll();
    }

    public void OnUpdateOptChange() => UpdateSub();
}
