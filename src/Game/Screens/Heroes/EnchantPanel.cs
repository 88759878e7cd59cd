/*
 * Lets the player choose one or ten enchant steps, shows the price and sends the request. InitData
 * has to supply the item before the panel is enabled, because OnEnable does nothing without one.
 * Opening the panel or switching the count stores the choice in enchantIdx and then refreshes the
 * price, which also reports the usable count through OnUpdateEnchantCnt. The enchant click works
 * out the limit anew and lowers the count to what the points pay for.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The enchant panel of the item screen: one or ten steps for enchant points, as many as the points pay for.</summary>
public class EnchantPanel : Behaviour
{
    public Image?[] btnImg = new Image?[2];
    public RectTransform? enchantTextRectTr;
    public Label? enchantText;
    public RectTransform? enchantPointIconRectTr;
    public Label? enchantPointText;
    public RectTransform? enchantPointTextRectTr;
    public Label? cancelText;
    public Button? enchantBtn;
    public event Action<int>? OnUpdateEnchantCnt;
    public event Action? OnCancelBtn;
    public Item? csItem;
    /// <summary>
    /// The number of steps asked for, 1 or 10 from the two count buttons; it is not an index into
    /// btnImg.
    /// </summary>
    public int enchantIdx = 1;

    private static VQ_Data? Data => VQ_Data.Instance;

    protected override void Awake()
    {
        ItemUi.SetText(enchantText, VQ_Lang.GetText("uiCommonEnchant"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
    }

    protected override void OnEnable()
    {
        // Only a panel that was handed its item is shown to the player; the template's own build is not an opening.
        if (csItem == null) return;
        if (Data is { } d && d.PrefInfo.tutoEnchant == 0) TutorialLayer.Show(TutorialLayer.TutoName.Enchant);
        UpdateEnchantCnt(1);
        UpdateEnchatPointText();
    }

    public void InitData(Item item) => csItem = item;

    /// <summary>
    /// Stores the choice and recolours the two buttons only. Callers follow it with
    /// UpdateEnchatPointText, or the price would still be that of the old count.
    /// </summary>
    public void UpdateEnchantCnt(int idx)
    {
        enchantIdx = idx;
        if (idx == 1)
        {
            ItemUi.SetSprite(btnImg[0], "button_red");
            ItemUi.SetSprite(btnImg[1], "button_gray");
        }
        else if (idx == 10)
        {
            ItemUi.SetSprite(btnImg[0], "button_gray");
            ItemUi.SetSprite(btnImg[1], "button_red");
        }
    }

    /// <summary>The enchant points of <paramref name="steps"/> steps above the item's level.</summary>
    public static int StepsCost(Item item, int steps) =>
        (int)Math.Min(UpgradeCost.ItemEnchant(item.enchant, item.cfgItem.gradeM, item.gradeS, steps), int.MaxValue);

    public void UpdateEnchatPointText()
    {
        var item = csItem;
        if (item == null) return;
        int cap = FormulaController.GetItemMaxEnchant(item.awaken);
        // Steps stop at the item's maximum: with a maximum of 50 and level 45, a choice of ten
        // becomes 5. At the maximum the result is 0 and the price shows 0.
        int n = Math.Min(enchantIdx, cap - item.enchant);
        ItemUi.SetText(enchantPointText, ItemUi.N(n > 0 ? StepsCost(item, n) : 0));
        ItemUi.CentreIconCostLabel(enchantPointIconRectTr, enchantPointText, enchantText);
        // Listeners get the count limited by the maximum level, not by the player's points, and it
        // can be 0.
        OnUpdateEnchantCnt?.Invoke(n);
    }

    public void UpdateAfterEnchantCallback()
    {
        if (enchantBtn != null) enchantBtn.Interactable = true;
    }

    public void OnClickEnchantCntBtn(int idx)
    {
        ItemUi.Click();
        // Choosing the current count again changes nothing, so no event is raised.
        if (idx == enchantIdx) return;
        UpdateEnchantCnt(idx);
        UpdateEnchatPointText();
    }

    public void OnClickEnchantBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        int cap = FormulaController.GetItemMaxEnchant(item.awaken);
        if (item.enchant >= cap)
        {
            ItemUi.RedToast("uiExceptMaxEnchant");
            return;
        }
        int n = Math.Min(enchantIdx, cap - item.enchant);
        // The points can lower the count further: if ten are chosen, the level allows 5 and the
        // points pay for 3, then 3 are requested. Missing data counts as no points, which ends in
        // the toast.
        int steps = UpgradeCost.AffordableItemEnchantSteps(item.enchant, item.cfgItem.gradeM, item.gradeS, n, Data?.EnchantPoint ?? 0);
        if (steps > 0)
        {
            InFlight.Hold(enchantBtn, NetController.Instance?.ReqEnchantItem(item.rNo, steps));
        }
        else ItemUi.RedToast("uiServerMsg17");
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }
}
