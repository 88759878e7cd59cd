/*
 * Compares a shown item with the piece a hero wears in the same slot. CompareFrame enables a
 * button for each hero with such a piece; a click pushes CompareLayer and hands it the hero, the
 * worn piece and the shown one. CompareLayer works out the difference of the base value and fills
 * two CompareBox objects, of which only the second gets the difference. Its exchange button
 * requests the equip for the stored hero and item, closes the layer and informs the item screen
 * below.
 */
using Engine;
using Engine.Ui;
using brenvok;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The compare buttons of the item screen: one per hero who wears a piece of the same kind.</summary>
public class CompareFrame : Behaviour
{
    public Label? compareText;
    public Button?[] btn = new Button?[5];
    public GameObject?[] blindImg = new GameObject?[5];
    public Item? afterItem;

    protected override void Awake()
    {
        ItemUi.SetText(compareText, VQ_Lang.GetText("uiCommonEquip"));
        // Everything starts locked because UpdateUI only switches buttons on; it must therefore
        // run after Awake.
        for (int i = 0; i < 5; i++) EnableBtn(i, false);
    }

    /// <summary>
    /// Takes the array index 0 to 4, while heroes are numbered 1 to 5, so callers pass the hero
    /// number minus 1.
    /// </summary>
    public void EnableBtn(int idx, bool isEnable)
    {
        if (btn[idx] != null) btn[idx]!.Interactable = isEnable;
        blindImg[idx]?.SetActive(!isEnable);
    }

    /// <summary>The worn piece of the hero in the slot of the given type, or none.</summary>
    public static Item? WornOfType(Unit hero, string iType) => iType switch
    {
        "W" => hero.csUnitEquip.csItemWeapon,
        "H" => hero.csUnitEquip.csItemHelmet,
        "A" => hero.csUnitEquip.csItemAccessory,
        _ => null,
    };

    public void UpdateUI(Item afterItem)
    {
        this.afterItem = afterItem;
        var data = VQ_Data.Instance;
        if (data == null) return;
        string t = afterItem.cfgItem.iType;
        if (t == "W")
        {
            // A weapon is tied to one hero, so at most one button opens. The range test keeps the
            // index within the five buttons: equipHeroNo 3 opens index 2.
            int e = afterItem.cfgItem.equipHeroNo;
            if (e is >= 1 and <= 5 && data.heroes.TryGetValue(e, out var h) && h != null && h.csUnitEquip.csItemWeapon != null) EnableBtn(e - 1, true);
        }
        else if (t is "H" or "A")
        {
            // Helmets and accessories are not tied to a hero here, so each hero wearing one can be
            // compared.
            for (int no = 1; no <= 5; no++)
                if (data.heroes.TryGetValue(no, out var h) && h != null && WornOfType(h, t) != null) EnableBtn(no - 1, true);
        }
    }

    /// <summary>
    /// Expects the hero number, not the button index. The worn piece is looked up again, because it
    /// may have been taken off since the buttons were drawn; without one there is nothing to
    /// compare.
    /// </summary>
    public void OnClickBtn(int no)
    {
        var data = VQ_Data.Instance;
        if (afterItem == null || data == null || !data.heroes.TryGetValue(no, out var hero) || hero == null) return;
        var before = WornOfType(hero, afterItem.cfgItem.iType);
        if (before == null) return;
        VQ_Layer.Instance?.PushLayer(UIName.CompareLayer).GetComponent<CompareLayer>()?.UpdateUI(hero, before, afterItem);
    }
}

/// <summary>The compare screen: the worn piece beside the shown one, and an exchange that equips the shown one.</summary>
public class CompareLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, descText, exchangeText;
    public CompareBox? beforeBox, afterBox;
    /// <summary>
    /// Kept together with afterItem for the exchange, which needs the hero's record number and the
    /// item's after UpdateUI has returned.
    /// </summary>
    public Unit? csUnit;
    public Item? afterItem;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCompareTitle"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiCompareDesc"));
        ItemUi.SetText(exchangeText, VQ_Lang.GetText("uiCompareExchange"));
    }

    public void UpdateUI(Unit csUnit, Item beforeItem, Item afterItem)
    {
        this.csUnit = csUnit;
        this.afterItem = afterItem;
        int between = 0;
        // The worn piece's base option decides which value is compared for both items. The result
        // is after minus before: 12 worn against 15 shown gives 3, a gain. An option that is
        // neither "ATK" nor "HP" leaves 0.
        if (ItemUi.Option(beforeItem.baseOptNo) is { } o)
        {
            if (o.typeS == "ATK") between = FormulaController.CalcItemAtkToBaseHero(afterItem, 0, 0) - FormulaController.CalcItemAtkToBaseHero(beforeItem, 0, 0);
            else if (o.typeS == "HP") between = FormulaController.CalcItemHpToBaseHero(afterItem, 0, 0) - FormulaController.CalcItemHpToBaseHero(beforeItem, 0, 0);
        }
        // The worn piece is the reference, so its box gets 0 and shows no arrow.
        beforeBox?.UpdateUI(VQ_Lang.GetText("uiCompareBefore"), beforeItem, 0);
        afterBox?.UpdateUI(VQ_Lang.GetText("uiCompareAfter"), afterItem, between);
    }

    public void OnClickExchangeBtn()
    {
        if (csUnit == null || afterItem == null) return;
        // The request goes out first and its reply is not awaited here; then this layer is popped
        // and the item screen, if there is one, is told through Exchange.
        NetController.Instance?.ReqEquipItem(csUnit.csUnitData.rNo, afterItem.rNo);
        var layers = VQ_Layer.Instance;
        layers?.PopLayer(false, false);
        layers?.GetLayer(UIName.ItemInfoLayer)?.GetComponent<ItemInfoLayer>()?.Exchange();
    }

    public void OnClickCloseBtn() => VQ_Layer.Instance?.PopLayer(false, false);
}

/// <summary>One side of the compare screen.</summary>
public class CompareBox : Behaviour
{
    public Label? subjectText, itemNameText;
    public ItemSlot? itemSlot;
    public Label? baseTitleText, baseValueText;
    public Label?[] subTitleText = new Label?[3];
    public Label?[] subValueText = new Label?[3];

    public void UpdateUI(string subject, Item csItem, int between)
    {
        ItemUi.SetText(subjectText, subject);
        ItemUi.SetText(itemNameText, "+" + ItemUi.N(csItem.enchant) + " " + csItem.cfgItem.name);
        // The slot is set up before it is given the item, the same order AwakenPanel uses.
        itemSlot?.InitData(0, 0, ItemSlotType.ItemType);
        itemSlot?.UpdateSlot(csItem);
        if (csItem.baseOptNo > 0 && ItemUi.Option(csItem.baseOptNo) is { } o)
        {
            ItemUi.SetText(baseTitleText, VQ_Lang.GetText(o.typeS));
            string value = o.typeS switch
            {
                "ATK" => "+" + ItemUi.N(FormulaController.CalcItemAtkToBaseHero(csItem, 0, 0)) + "%",
                "HP" => "+" + ItemUi.N(FormulaController.CalcItemHpToBaseHero(csItem, 0, 0)) + "%",
                _ => "",
            };
            // Only the sign of the difference matters: the arrow says better or worse, the amount
            // is not printed, and 0 adds nothing.
            if (between > 0) value += " <color=green>▲</color>";
            else if (between < 0) value += " <color=red>▼</color>";
            ItemUi.SetText(baseValueText, value);
        }
        // Stops at the shorter of the two arrays, so an item with more than three sub options
        // shows its first three.
        for (int i = 0; i < csItem.subOptNo.Length && i < subTitleText.Length; i++)
        {
            int no = csItem.subOptNo[i];
            // A number of 0 or less means an empty option and is not looked up. It ends in the
            // same "none" row as a number for which no option is found.
            var row = no > 0 ? ItemUi.Option(no) : null;
            if (row is not { } opt)
            {
                ItemUi.SetText(subTitleText[i], VQ_Lang.GetText("uiCommonNone"));
                ItemUi.SetText(subValueText[i], "-");
                continue;
            }
            ItemUi.SetText(subTitleText[i], ItemUi.OptionName(no));
            if (ItemUi.SubValue(csItem, opt, 0, 0) is { } v) ItemUi.SetText(subValueText[i], ItemUi.SubText(opt.typeS, ItemUi.N(v)));
        }
    }
}
