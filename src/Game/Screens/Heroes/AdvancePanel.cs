/*
 * Drives the panel that raises an item by one sub grade. The owner calls InitData with the item
 * and then activates the panel; OnEnable counts the matching tokens into matCnt and draws the
 * cost, gauge and button from it. Cost and Need are worked out afresh from the item at each use. A
 * click checks the item's own conditions and either sends the request or explains the refusal with
 * a toast. Cancelling only raises OnCancelBtn, so closing is up to the subscriber.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The advance panel of the item screen: one sub grade more for tokens of the item's kind and enchant points.</summary>
public class AdvancePanel : Behaviour
{
    public Label? advanceText;
    public Label? cancelText;
    public Button? advanceBtn;
    public Label? matCntTitleText;
    public Label? matCntText;
    public Image? matCntGageImg;
    public RectTransform? advanceTextRectTr;
    public RectTransform? enchantPointIconRectTr;
    public Label? enchantPointText;
    public RectTransform? enchantPointTextRectTr;
    public Image? tokenThumImg;
    public event Action? OnCancelBtn;
    public Item? csItem;
    /// <summary>
    /// Tokens counted when the panel was enabled. UpdateBtnText reuses this number, so a changed
    /// token stock shows only after the next OnEnable.
    /// </summary>
    public int matCnt;

    private static VQ_Data? Data => VQ_Data.Instance;

    protected override void Awake()
    {
        ItemUi.SetText(advanceText, VQ_Lang.GetText("uiCommonAdvance"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(matCntTitleText, VQ_Lang.GetText("uiCommonAdvanceMat"));
    }

    public void InitData(Item item)
    {
        csItem = item;
        if (tokenThumImg != null) tokenThumImg.Sprite = VQ_Res.Instance?.GetThumToken(StaticSet.GetITokenKey(item.cfgItem.gradeM, item.gradeS));
    }

    protected override void OnEnable()
    {
        // Only a panel that was handed its item is shown to the player; the template's own build is not an opening.
        if (csItem == null) return;
        if (Data is { } d && d.PrefInfo.tutoAdvance == 0) TutorialLayer.Show(TutorialLayer.TutoName.Advance);
        if (csItem != null) matCnt = Data?.GetITokenCnt(csItem.cfgItem.gradeM, csItem.gradeS) ?? 0;
        UpdateEnchatPointText();
        UpdateBtnText();
    }

    /// <summary>
    /// The price is asked for the grade to be reached (gradeS + 1), whereas Need asks with the
    /// present one: an item at gradeS 2 passes 3 here and 2 there.
    /// </summary>
    private int Cost => csItem == null ? 0 : FormulaController.GetItemNeedEnchantPointToAdvance(csItem.cfgItem.gradeM, csItem.gradeS + 1, csItem.awaken);

    private int Need => csItem == null ? 0 : FormulaController.GetITokenToAdvance(csItem.gradeS, csItem.awaken);

    public void UpdateEnchatPointText()
    {
        if (csItem == null) return;
        ItemUi.SetText(enchantPointText, ItemUi.N(Cost));
        ItemUi.CentreIconCostLabel(enchantPointIconRectTr, enchantPointText, advanceText);
    }

    public void UpdateBtnText()
    {
        if (csItem == null) return;
        int need = Need;
        ItemUi.SetText(matCntText, ItemUi.N(matCnt) + " / " + ItemUi.N(need));
        // The gauge is capped at full, and a need of 0 counts as full without dividing. 3 of 12
        // tokens give 0.25; 15 of 12 give 1, though the label still reads "15 / 12".
        float share = need <= 0 ? 1f : Math.Min((float)matCnt / need, 1f);
        if (matCntGageImg != null) matCntGageImg.Transform.LocalScale = new System.Numerics.Vector3(share, 1, 1);
        // Covers tokens and points only. Enchant level and top grade are tested on the click, so a
        // yellow button can still answer with a refusal.
        bool usable = matCnt >= need && (Data?.EnchantPoint ?? 0) >= Cost;
        ItemUi.SetSprite(advanceBtn, usable ? "button_yellow" : "button_gray");
        if (advanceBtn != null) advanceBtn.Interactable = usable;
    }

    public void OnClickAdvanceBtn()
    {
        ItemUi.Click();
        var item = csItem;
        // The item must be enchanted to the maximum for its awaken level, and gradeS may be 4 at
        // most, since 5 + 1 is no longer below 6. The null test comes first because the rest reads
        // the item.
        bool send = item != null && item.enchant >= FormulaController.GetItemMaxEnchant(item.awaken)
            && item.gradeS + 1 < 6 && (Data?.EnchantPoint ?? 0) >= Cost;
        if (send)
        {
            InFlight.Hold(advanceBtn, NetController.Instance?.ReqAdvanceItem(item!.rNo));
            return;
        }
        // Refused here: the button stays off until the panel is drawn again.
        ItemUi.SetSprite(advanceBtn, "button_gray");
        if (advanceBtn != null) advanceBtn.Interactable = false;
        if (item == null) return;
        // Same order as the test above, so the toast names the first condition that failed; what
        // remains for the last branch is a lack of enchant points.
        if (item.enchant < FormulaController.GetItemMaxEnchant(item.awaken)) ItemUi.RedToast("uiServerMsg12");
        else if (item.gradeS + 1 >= 6) ItemUi.RedToast("uiServerMsg18");
        else ItemUi.RedToast("uiServerMsg17");
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }
}
