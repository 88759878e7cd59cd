/*
 * Shows what it costs to enlarge the inventory and what giving slots back would leave, and sends
 * either request. Awake writes the texts once from the current slot count, while the click
 * handlers read slots and diamonds afresh before they decide.
 */
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The inventory capacity dialog: buys five slots for diamonds or gives five back.</summary>
public class ExtendInvenLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? cancelText, sellText, sellBtnText, buyText, buyBtnText, buyDiaCntText;

    private static int Slots => VQ_Data.Instance?.InvenSlot ?? 0;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        int n = Slots;
        int p = ItemPrices.ExtendInvenDia(n);
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        // With 50 slots and a step of 5, the selling text names 50 and 45 and the buying text 50
        // and 55.
        ItemUi.SetText(sellText, VQ_Lang.GetText("uiExtendInvenSellText", n, n - ItemPrices.InvenStep));
        ItemUi.SetText(sellBtnText, VQ_Lang.GetText("uiCommonSell"));
        ItemUi.SetText(buyText, VQ_Lang.GetText("uiAlertMsg1", n, n + ItemPrices.InvenStep, p));
        ItemUi.SetText(buyBtnText, VQ_Lang.GetText("uiCommonBuy"));
        ItemUi.SetText(buyDiaCntText, ItemUi.N(p));
    }

    public void OnClickBuyBtn()
    {
        // Missing data counts as no diamonds. The argument tells the two requests apart: 1 buys, 2
        // gives back.
        if ((VQ_Data.Instance?.Dia ?? 0) < ItemPrices.ExtendInvenDia(Slots)) ItemUi.RedToast("uiServerMsg8");
        else NetController.Instance?.ReqExtendInven(1);
    }

    public void OnClickSellBtn()
    {
        if (ItemPrices.CanGiveBackSlots(Slots)) NetController.Instance?.ReqExtendInven(2);
        else ItemUi.RedToast("uiServerMsg79");
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(true, false);
}
