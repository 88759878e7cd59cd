/*
 * Shows one costume and runs the actions on it, with a second class for choosing the materials of
 * a combine. InitData must come first: it stores the item and the screen kind, hands the item to
 * the two sub-panels unless the kind is OnlyInfo, and draws everything through UpdateAll. From
 * then on the handlers work on csItem, and do nothing when it is null. Equip, dismantle and
 * combine requests go out through NetController, while show or hide sends its own command and
 * handles its own reply. The sub-panels report a cancel through events, and the layer answers by
 * flipping its own panels back.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using static Game.Net.CommandReply;

namespace Game.Screens.Heroes;

/// <summary>
/// The costume information screen: sub-grade, hero, base and set option, and (Full form) put on or take
/// off, show or hide on the model, combine with two other costumes, and dismantle.
/// </summary>
public partial class CostumeInfoLayer : Behaviour
{
    public ItemInfoType infoType;
    public Item? csItem;
    public UIAction? csUIAction;
    public RectTransform? frameOut;
    public Label? titleText, nameText, itemTypeText, gradeText, baseOptText, setOptText, setOptDesc, equipText, combineText,
        dismantleText, showBtnText, equipEffectText;
    public GameObject? btnPanel, optPanel, equipPanel, combinePanel, showBtn, chkImg;
    public Button? combineBtn;
    public EquipPanel? csEquipPanel;
    public CostumeCombinePanel? csCostumeCombinePanel;
    public ItemSlot? csItemSlot;

    /// <summary>
    /// Frame height for the OnlyInfo kind. The template puts the button panel at y -500, so the
    /// shortened frame ends where the buttons would begin.
    /// </summary>
    public const float OnlyInfoHeight = 500f;
    private const float FlipTime = 0.4f;

    /// <summary>
    /// Read anew at each use and may be null, so callers test it first.
    /// </summary>
    private static VQ_Data? Data => VQ_Data.Instance;

    /// <summary>
    /// Sets the texts that don't depend on the item. equipText is left out because UpdateBtns picks
    /// its wording from whether the costume is worn.
    /// </summary>
    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCostumeTitle"));
        ItemUi.SetText(itemTypeText, VQ_Lang.GetText("uiInvenCostume"));
        ItemUi.SetText(combineText, VQ_Lang.GetText("uiCommonCombine"));
        ItemUi.SetText(dismantleText, VQ_Lang.GetText("uiCommonDismantle"));
        ItemUi.SetText(showBtnText, VQ_Lang.GetText("uiCostumeShow"));
        ItemUi.SetText(equipEffectText, VQ_Lang.GetText("uiAdd5"));
    }

    /// <summary>
    /// Paired with OnDisable, so that hiding and showing the screen again doesn't leave a cancel
    /// handler attached twice. Two handlers would start the same flip twice.
    /// </summary>
    protected override void OnEnable()
    {
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn += OnCancelBtnToEquipPanel;
        if (csCostumeCombinePanel != null) csCostumeCombinePanel.OnCancelBtn += OnCancelBtnToCombinePanel;
    }

    protected override void OnDisable()
    {
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn -= OnCancelBtnToEquipPanel;
        if (csCostumeCombinePanel != null) csCostumeCombinePanel.OnCancelBtn -= OnCancelBtnToCombinePanel;
    }

    /// <summary>
    /// Entry point after the screen is built. The kind and the item must be stored before
    /// UpdateAll, which reads both.
    /// </summary>
    public void InitData(Item item, ItemInfoType infoType, int slotMode)
    {
        this.infoType = infoType;
        csItem = item;
        // Opening the screen counts as having seen the item. The inventory is refreshed at the end
        // of this method, after the flag has changed.
        item.isNew = false;
        if (csItemSlot != null)
        {
            csItemSlot.InitData(0, slotMode, ItemSlotType.CostumeType);
            csItemSlot.UpdateSlotEmpty();
        }
        if (infoType == ItemInfoType.OnlyInfo)
        {
            if (frameOut != null) frameOut.Height = OnlyInfoHeight;
        }
        else
        {
            // Both panels need the item before their first opening. OnlyInfo skips this because
            // its button panel, the way into them, stays hidden.
            csEquipPanel?.InitData(item);
            csCostumeCombinePanel?.InitData(this, item);
        }
        UpdateAll();
        VQ_Layer.Instance?.GetLayer(UIName.InvenLayer)?.GetComponent<InvenLayer>()?.UpdateAuto();
    }

    /// <summary>
    /// Puts the screen back to its resting view, options shown and both sub-panels hidden, without
    /// a flip. Hiding the combine panel also drops its slots and picks through its OnDisable.
    /// </summary>
    public void UpdateAll()
    {
        var item = csItem;
        if (item == null) return;
        btnPanel?.SetActive(infoType == ItemInfoType.Full);
        equipPanel?.SetActive(false);
        combinePanel?.SetActive(false);
        optPanel?.SetActive(true);
        UpdateShowBtn();
        csItemSlot?.UpdateSlot(item);
        ItemUi.SetText(nameText, item.cfgItem.name);
        if (gradeText != null)
        {
            // Sub-grade 4 for hero 2 joins the texts of GRADE_S_4 and JOB_2, the second in
            // brackets.
            gradeText.Text = VQ_Lang.GetText("GRADE_S_" + ItemUi.N(item.gradeS)) + "(" + VQ_Lang.GetText("JOB_" + ItemUi.N(item.cfgItem.equipHeroNo)) + ")";
            gradeText.Color = StaticSet.GetItemGradeColor(item.gradeS);
        }
        UpdateBaseOpt(item);
        UpdateSetOpt(item);
        UpdateBtns();
    }

    private void UpdateShowBtn()
    {
        var item = csItem;
        if (item == null) return;
        // The show switch is for the player's own costume. For another user's item, or with no
        // player data, the box is hidden and its tick isn't touched.
        bool own = Data != null && item.userNo == Data.UserNo;
        showBtn?.SetActive(own);
        if (own) chkImg?.SetActive(item.isShowCostume);
    }

    /// <summary>
    /// Picks the formula by option type and scales its result by 0.01, so 250 is shown as 2.5. An
    /// unknown option or another type leaves the label as it is.
    /// </summary>
    private void UpdateBaseOpt(Item item)
    {
        var o = ItemUi.Option(item.baseOptNo);
        if (o == null) return;
        float? v = o.Value.typeS switch
        {
            "ATK_M" => FormulaController.CalcItemAtkToMulti(item) * 0.01f,
            "HP_M" => FormulaController.CalcItemHpToMulti(item) * 0.01f,
            _ => null,
        };
        if (v is float f) ItemUi.SetText(baseOptText, VQ_Lang.Format(o.Value.typeS, f));
    }

    private void UpdateSetOpt(Item item)
    {
        // Takes the first set option number; a null or empty array gives 0, which then clears both
        // set texts.
        int setNo = item.cfgItem.setOptNo is { Length: > 0 } s ? s[0] : 0;
        var o = setNo > 0 ? ItemUi.Option(setNo) : null;
        if (o == null)
        {
            ItemUi.SetText(setOptText, "");
            ItemUi.SetText(setOptDesc, "");
            return;
        }
        // The number put into the text is the sub-grade less 2, so a costume of sub-grade 5 shows
        // 3.
        ItemUi.SetText(setOptText, VQ_Lang.GetText("setOpt3SetSubject") + VQ_Lang.Format(o.Value.typeS, item.gradeS - 2));
        ItemUi.SetText(setOptDesc, VQ_Lang.GetText("setOpt3SetDesc"));
    }

    /// <summary>
    /// A hero number above 0 means worn. A worn costume can't be combined, so its button is hidden,
    /// in line with MakeItems, which offers unworn costumes as materials.
    /// </summary>
    private void UpdateBtns()
    {
        var item = csItem;
        if (item == null) return;
        bool worn = item.rHeroNo > 0;
        ItemUi.SetText(equipText, VQ_Lang.GetText(worn ? "uiCommonUnequip" : "uiCommonEquip"));
        ItemUi.SetActive(combineBtn, !worn);
    }

    /// <summary>After the costume equip reply: back to the buttons, thumbnail and button texts redrawn.</summary>
    public void OnUpdateUIToEquipPanel()
    {
        // Putting on comes from the open hero picker, which must flip back to the buttons. Taking
        // off never opened it, so a flip then would be wrong.
        if (equipPanel is { ActiveSelf: true }) UIAction.ActFlip(equipPanel, btnPanel, FlipTime);
        if (csItem != null) csItemSlot?.UpdateSlot(csItem);
        UpdateBtns();
    }

    // ---- buttons ----

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        if (infoType == ItemInfoType.OnlyInfo) GameObject.Destroy(GameObject);
        else VQ_Layer.Instance?.PopLayer(true, false);
    }

    /// <summary>
    /// One button with two jobs: an unworn costume opens the hero picker, and a worn one is sent at
    /// once with its hero, its record number and 0.
    /// </summary>
    public void OnClickEquipBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        if (item.rHeroNo <= 0) UIAction.ActFlip(btnPanel, equipPanel, FlipTime);
        else NetController.Instance?.ReqEquipCostume(item.rHeroNo, item.rNo, 0);
    }

    public void OnCancelBtnToEquipPanel() => UIAction.ActFlip(equipPanel, btnPanel, FlipTime);

    /// <summary>
    /// Asks for the opposite of the present state. The flag and the tick stay as they are until
    /// OnResShowCostume accepts the reply.
    /// </summary>
    public void OnClickCostumeShowBtn()
    {
        if (csItem != null) ReqShowCostume(csItem.rNo, !csItem.isShowCostume);
    }

    public void ReqShowCostume(int iRNo, bool isShow) =>
        NetCommand.Of("isscos").Add("iRNo", iRNo).Add("iss", isShow ? 1 : 0).Send(OnResShowCostume, true);

    /// <summary>
    /// Applies the state the reply reports, not the one asked for. A refused reply changes nothing.
    /// The flag is stored first, since the tick, the hero's model and the preview are all drawn
    /// from it.
    /// </summary>
    public void OnResShowCostume(JsonObject root)
    {
        if (!Accept(root, "isscos", res => JsonRead.Int(res, "iss"), out var iss)) return;
        var item = csItem;
        if (item == null) return;
        item.isShowCostume = iss == 1;
        UpdateShowBtn();
        // An unworn costume is on no model, so the new flag and tick are enough.
        if (item.rHeroNo <= 0 || Data is not { } data) return;
        var hero = HeroByRecord(data, item.rHeroNo);
        if (hero == null) return;
        hero.csUnitEquip.ShowCostume(item.isShowCostume, UnitEquip.SlotOf(item.cfgItem.iType));
        var helper = VQ_Res.Instance?.characterModelHelper;
        // The hero's equipment is already updated here; the preview model is redrawn just when it
        // is on screen.
        if (helper != null && helper.GameObject.ActiveSelf) helper.UpdateUnit(hero);
    }

    /// <summary>
    /// The list is built before the flip so that the panel turns over already filled. The buttons
    /// flip to nothing because the combine panel brings its own pair.
    /// </summary>
    public void OnClickCombineBtn()
    {
        ItemUi.Click();
        csCostumeCombinePanel?.MakeItems();
        UIAction.ActFlip(optPanel, combinePanel, FlipTime);
        UIAction.ActFlip(btnPanel, null, FlipTime);
    }

    public void OnCancelBtnToCombinePanel()
    {
        UIAction.ActFlip(combinePanel, optPanel, FlipTime);
        UIAction.ActFlip(null, btnPanel, FlipTime);
    }

    /// <summary>
    /// A worn costume is refused with a message. Above sub-grade 4 a confirmation comes first, and
    /// button 1 sends the request; sub-grade 4 and below get a message and no request.
    /// </summary>
    public void OnClickDismantleBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        if (item.rHeroNo > 0) { ItemUi.RedToast("uiServerMsg49"); return; }
        if (item.gradeS > 4)
        {
            // The callback holds the local item, so the answer applies to the costume that was
            // shown when the dialog opened.
            AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiExceptDismantleConfirmCostume"), "",
                btn => { if (btn == 1) NetController.Instance?.ReqDismantleCostume(item.rNo); });
            return;
        }
        ItemUi.RedToast("uiServerMsg50");
    }
}

/// <summary>The combine panel: picks two unworn costumes of the same sub-grade as the shown one.</summary>
public class CostumeCombinePanel : Behaviour
{
    public CostumeInfoLayer? csCostumeInfoLayer;
    public Item? csItem;
    /// <summary>
    /// Number of ticked slots, kept between 0 and 2. It has to change together with the ticks,
    /// because the button state and the send check rely on it.
    /// </summary>
    public int matCnt;
    public Engine.Resources.Prefab? prefItemSlot;
    public RectTransform? itemContentRectTr;
    public ScrollView? scrollView;
    /// <summary>
    /// Slots made by MakeItems and owned by this panel; Clear unhooks and destroys them.
    /// </summary>
    public readonly List<ItemSlot> itemSlotList = new();
    public Label? combineText, cancelText, emptyText;
    public Button? combineBtn;
    public event Action? OnCancelBtn;

    /// <summary>
    /// Distance between slot centres, 117.3334. Four columns take 3 * 117.3334 + 108, about 460,
    /// which fits the 470 wide view.
    /// </summary>
    public const float Step = 108f + 9.3334f;

    protected override void Awake()
    {
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(emptyText, VQ_Lang.GetText("uiExceptNoItems"));
        UpdateCombineBtn();
    }

    /// <summary>
    /// Just stores the references. The list is built at each opening by MakeItems, so it reflects
    /// the costumes held at that moment.
    /// </summary>
    public void InitData(CostumeInfoLayer layer, Item item)
    {
        csCostumeInfoLayer = layer;
        csItem = item;
    }

    public void MakeItems()
    {
        Clear();
        var data = VQ_Data.Instance;
        var item = csItem;
        if (data == null || item == null) return;
        // Leaves out worn costumes, the shown one and other sub-grades. As the remaining
        // sub-grades are equal, iTypeOrder and then equipHeroNo decide the order.
        var list = data.costumes.Values
            .Where(c => c.rHeroNo == 0 && c.rNo != item.rNo && c.gradeS == item.gradeS)
            .OrderByDescending(c => c.gradeS).ThenBy(c => c.cfgItem.iTypeOrder).ThenBy(c => c.cfgItem.equipHeroNo).ToList();
        for (int i = 0; i < list.Count; i++)
        {
            var go = (prefItemSlot ?? ItemScreenTemplates.ItemSlotPrefab).Create(itemContentRectTr);
            go.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            var rt = (RectTransform)go.Transform;
            rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            // Four slots to a row, placed by their centres. Index 5 is column 1 of row 1, at x 54
            // + 117.3334 = 171.3334 and y -171.3334.
            rt.AnchoredPosition = new System.Numerics.Vector2(54 + Step * (i % 4), -54 - Step * (i / 4));
            go.Name = "combineSlot" + i;
            var slot = go.GetComponent<ItemSlot>()!;
            slot.InitData(i, 5, ItemSlotType.ItemType);
            slot.OnAddCombineMaterial += OnAddCombineMaterial;
            slot.UpdateSlot(list[i]);
            slot.UpdateChkImg(false);
            itemSlotList.Add(slot);
        }
        if (itemContentRectTr != null)
            itemContentRectTr.Size = new System.Numerics.Vector2(itemContentRectTr.Size.X, ContentHeight(list.Count));
        if (scrollView != null)
        {
            scrollView.Offset = 0;
            scrollView.Apply();
        }
        ItemUi.SetActive(emptyText, list.Count == 0);
        UpdateCombineBtn();
    }

    /// <summary>
    /// Full rows count a whole step and a started row 108. Five slots give 117.3334 + 108 =
    /// 225.3334, eight give 234.6668, and none give 0.
    /// </summary>
    public static float ContentHeight(int count) => Step * (count / 4) + (count % 4 != 0 ? 108f : 0f);

    /// <summary>
    /// Tapping a ticked slot frees its place. With two already ticked, a tap on a third changes
    /// nothing until one is released.
    /// </summary>
    public void OnAddCombineMaterial(ItemSlot slot)
    {
        if (slot.isSelected)
        {
            slot.UpdateChkImg(false);
            matCnt--;
        }
        else if (matCnt < 2)
        {
            slot.UpdateChkImg(true);
            matCnt++;
        }
        UpdateCombineBtn();
    }

    private void UpdateCombineBtn()
    {
        ItemUi.SetText(combineText, ItemUi.N(matCnt) + "/2 " + VQ_Lang.GetText("uiCommonCombine"));
        ItemUi.SetSprite(combineBtn, matCnt == 2 ? "button_yellow" : "button_gray");
        if (combineBtn != null) combineBtn.Interactable = matCnt == 2;
    }

    public void OnClickCombineBtn()
    {
        ItemUi.Click();
        if (matCnt < 2 || csItem == null) return;
        // The shown costume comes first, then the picks in list order: 12 with picks 30 and 45
        // gives "12|30|45". The string is finished before the dialog opens, so later changes to
        // the ticks don't reach the request.
        var nos = ItemUi.N(csItem.rNo);
        foreach (var s in itemSlotList) if (s.isSelected && s.csItem != null) nos += "|" + ItemUi.N(s.csItem.rNo);
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiExceptCombineConfirmCostume"), "",
            btn => { if (btn == 1) NetController.Instance?.ReqCombineCostume(nos); });
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }

    /// <summary>
    /// Slots and picks don't outlive a closing, so MakeItems has to run before each opening.
    /// </summary>
    protected override void OnDisable() => Clear();

    private void Clear()
    {
        foreach (var s in itemSlotList)
        {
            s.OnAddCombineMaterial -= OnAddCombineMaterial;
            GameObject.Destroy(s.GameObject);
        }
        itemSlotList.Clear();
        matCnt = 0;
        UpdateCombineBtn();
    }
}
