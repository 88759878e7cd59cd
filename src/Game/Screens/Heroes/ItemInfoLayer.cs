/*
 * Drives the item information screen: InitData stores the item and the form, prepares the slot and
 * panels, and UpdateAll draws everything from csItem. The click handlers check the item first,
 * then either flip a panel into view, open a confirmation dialog, or show a toast that says why
 * nothing happens. Requests go out through NetController, and the OnUpdateUI methods redraw the
 * screen afterwards. Most methods share csItem and infoType, so InitData has to run before the
 * screen can show anything; with no item the drawing methods return early. The panels report back
 * through events that are joined in OnEnable and left in OnDisable.
 */
using Engine;
using Engine.Tweening;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>How an item or costume information screen is shown: on the stack, or outside it for information only.</summary>
public enum ItemInfoType
{
    Full = 0,
    OnlyInfo = 1,
}

/// <summary>
/// The item information screen: the item's slot, name, grade, base option with its awaken bonus and its sub
/// options, and (in the Full form) the buttons for enchant, dismantle, advance, awaken, equip, lock, option
/// change and weapon replace, with the panels they turn the screen to. The OnlyInfo form lives under the
/// reward overlay, outside the screen stack, and shows no buttons.
/// </summary>
public partial class ItemInfoLayer : Behaviour
{
    public UIAction? csUIAction;
    public RectTransform? frameOut;
    public Label? titleText;
    public ItemSlot? csItemSlot;
    public Label? nameText;
    public Label? gradeText;
    public Label? baseTitleText, baseValueText;
    public Label? baseAwakenTitleText, baseAwakenValueText;
    public GameObject? statPanel;
    public Label? subStatTitleText;
    /// <summary>
    /// Three rows of sub options. UpdateSub stops at the shorter of this array and the item's
    /// subOptNo, so an item with fewer options leaves the last rows as they are.
    /// </summary>
    public Label?[] subTitleText = new Label?[3];
    public Label?[] subValueText = new Label?[3];
    public GameObject? upgradeStatPanel;
    public UpgradeStatPanel? csUpgradeStatPanel;
    /// <summary>
    /// Shown while the item is unworn (rHeroNo of 0 or less). btnPanel2 takes its place for a worn
    /// item, and ButtonPanel picks between the two when a panel turns.
    /// </summary>
    public GameObject? btnPanel;
    public Button? enchantBtn, advanceBtn, awakenBtn;
    public Label? enchantBtnText, dismantleBtnText, advanceBtnText, awakenBtnText, equipBtnText;
    public GameObject? btnPanel2;
    public Button? enchantBtn2, advanceBtn2, awakenBtn2;
    public Label? enchantBtnText2, advanceBtnText2, awakenBtnText2;
    public Button? lockBtn;
    public Button? helpBtn;
    public Label? helpText;
    public Button? replaceBtn;
    public Label? replaceBtnText;
    public GameObject? enchantPanel;
    public EnchantPanel? csEnchantPanel;
    public GameObject? equipPanel;
    public EquipPanel? csEquipPanel;
    public GameObject? advancePanel;
    public AdvancePanel? csAdvancePanel;
    public Image? effectImg;
    public Button? optToggleBtn;
    public Button?[] optChangeBtn = new Button?[3];
    /// <summary>
    /// 1 while the option change buttons are offered, 0 otherwise. OnClickOptToggleBtn switches it
    /// and UpdateOptChangeBtns reads it; InitData leaves it alone.
    /// </summary>
    public int optToggle;
    public GameObject? replacePanel;
    public ReplacePanel? csReplacePanel;
    /// <summary>
    /// The item on show, null until InitData. Redraws read this same object again, so a changed
    /// grade, enchant or lock shows up as soon as the matching Update method runs.
    /// </summary>
    public Item? csItem;
    public ItemInfoType infoType;
    public CompareFrame? csCompareFrame;

    /// <summary>
    /// The duration given to ActFlip for a visible turn. Exchange passes 0 instead.
    /// </summary>
    private const float FlipTime = 0.4f;

    /// <summary>
    /// Null when there is no VQ_Data instance; the handlers then count tokens and diamonds as 0,
    /// which leads to the refusal toast and not to a request.
    /// </summary>
    private static VQ_Data? Data => VQ_Data.Instance;

    /// <summary>
    /// Fills the captions that don't depend on the item and sets which panels start visible. The
    /// plain enchant captions last until UpdateBtns writes the level and its limit behind them.
    /// </summary>
    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiItemInfoTitle"));
        ItemUi.SetText(baseAwakenTitleText, VQ_Lang.GetText("uiItemInfoAwakenTitle"));
        ItemUi.SetText(subStatTitleText, VQ_Lang.GetText("uiItemInfoAddStat"));
        ItemUi.SetText(enchantBtnText, VQ_Lang.GetText("uiCommonEnchant"));
        ItemUi.SetText(enchantBtnText2, VQ_Lang.GetText("uiCommonEnchant"));
        ItemUi.SetText(dismantleBtnText, VQ_Lang.GetText("uiCommonDismantle"));
        ItemUi.SetText(advanceBtnText, VQ_Lang.GetText("uiCommonAdvance"));
        ItemUi.SetText(advanceBtnText2, VQ_Lang.GetText("uiCommonAdvance"));
        ItemUi.SetText(awakenBtnText, VQ_Lang.GetText("uiCommonAwaken"));
        ItemUi.SetText(awakenBtnText2, VQ_Lang.GetText("uiCommonAwaken"));
        ItemUi.SetText(equipBtnText, VQ_Lang.GetText("uiCommonEquip"));
        ItemUi.SetText(helpText, VQ_Lang.GetText("uiHelpText"));
        ItemUi.SetText(ChildText(optToggleBtn), VQ_Lang.GetText("uiInvenOptChange"));
        foreach (var b in optChangeBtn) ItemUi.SetText(ChildText(b), VQ_Lang.GetText("uiInvenOptChangeShort"));
        ItemUi.SetText(replaceBtnText, VQ_Lang.GetText("uiItemInfoRepalceItem"));
        btnPanel?.SetActive(true);
        statPanel?.SetActive(true);
        csUpgradeStatPanel?.GameObject.SetActive(false);
        // BuildItemInfo leaves the advance panel active, unlike the enchant, equip and replace
        // panels, so this line is what hides it at the start.
        csAdvancePanel?.GameObject.SetActive(false);
        ItemUi.SetActive(helpBtn, false);
    }

    private static Label? ChildText(Button? b) => b?.GetComponentInChildren<Label>();

    /// <summary>
    /// Each subscription here has its counterpart in OnDisable. Keep the two in step: a handler
    /// that is added but not removed would run twice after the screen is disabled and enabled
    /// again, and a panel turn would be started twice.
    /// </summary>
    protected override void OnEnable()
    {
        if (csUIAction != null)
        {
            csUIAction.OnActEnableEnd += OnActEnableEnd;
            csUIAction.OnActDisableEnd += OnActDisableEnd;
        }
        if (csEnchantPanel != null)
        {
            csEnchantPanel.OnUpdateEnchantCnt += OnUpdateEnchantCnt;
            csEnchantPanel.OnCancelBtn += OnCancelBtnToEnchantPanel;
        }
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn += OnCancelBtnToEquipPanel;
        if (csAdvancePanel != null) csAdvancePanel.OnCancelBtn += OnCancelBtnToAdvancePanel;
        if (csReplacePanel != null) csReplacePanel.OnCancelBtn += OnCancelBtnToReplacePanel;
    }

    protected override void OnDisable()
    {
        if (csUIAction != null)
        {
            csUIAction.OnActEnableEnd -= OnActEnableEnd;
            csUIAction.OnActDisableEnd -= OnActDisableEnd;
        }
        if (csEnchantPanel != null)
        {
            csEnchantPanel.OnUpdateEnchantCnt -= OnUpdateEnchantCnt;
            csEnchantPanel.OnCancelBtn -= OnCancelBtnToEnchantPanel;
        }
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn -= OnCancelBtnToEquipPanel;
        if (csAdvancePanel != null) csAdvancePanel.OnCancelBtn -= OnCancelBtnToAdvancePanel;
        if (csReplacePanel != null) csReplacePanel.OnCancelBtn -= OnCancelBtnToReplacePanel;
    }

    private void OnActEnableEnd() { }

    private void OnActDisableEnd() { }

    // =====================================================================================================
    // Opening and drawing
    // =====================================================================================================

    public void InitData(Item item, ItemInfoType infoType, int slotMode)
    {
        // Both fields are set before anything is drawn, because UpdateAll and the methods it calls
        // take the item and the form from them and not from parameters.
        this.infoType = infoType;
        csItem = item;
        if (csItemSlot != null)
        {
            csItemSlot.slotNo = 0;
            csItemSlot.isSelected = false;
            csItemSlot.mode = slotMode;
            csItemSlot.slotType = ItemSlotType.ItemType;
            // Empties the slot first; UpdateAll below fills it through UpdateThum.
            csItemSlot.UpdateSlotEmpty();
        }
        csUpgradeStatPanel?.InitData(item);
        if (infoType == ItemInfoType.OnlyInfo)
        {
            // Without buttons the frame can be shorter. The stat panel starts 320 below the top
            // and is 330 high, so it ends at 650, and 700 leaves a margin of 50. The frame hangs
            // by its top edge, so the cut comes off the bottom.
            if (frameOut != null) frameOut.Height = 700;
        }
        else
        {
            // These panels belong to the buttons, which the OnlyInfo form hides, so they get the
            // item in the Full form alone.
            csEnchantPanel?.InitData(item);
            csEquipPanel?.InitData(item);
            csAdvancePanel?.InitData(item);
            csReplacePanel?.InitData(item);
        }
        UpdateAll();
        // Opening the screen counts as having seen the item. The flag is cleared before the
        // inventory's UpdateAuto runs, so that the inventory works with the new state; when that
        // layer isn't there the chain ends in null and nothing happens.
        item.isNew = false;
        VQ_Layer.Instance?.GetLayer(UIName.InvenLayer)?.GetComponent<InvenLayer>()?.UpdateAuto();
    }

    /// <summary>
    /// Chooses the button panel by form and wearer, then redraws every part. The compare frame is
    /// refreshed for an unworn item alone, since it sits on btnPanel and is hidden together with
    /// it.
    /// </summary>
    public void UpdateAll()
    {
        var item = csItem;
        if (item == null) return;
        if (infoType == ItemInfoType.OnlyInfo)
        {
            btnPanel?.SetActive(false);
            btnPanel2?.SetActive(false);
            // Information only: the replace button acts like the rest.
            ItemUi.SetActive(replaceBtn, false);
        }
        else if (item.rHeroNo <= 0)
        {
            btnPanel?.SetActive(true);
            btnPanel2?.SetActive(false);
            csCompareFrame?.UpdateUI(item);
        }
        else
        {
            btnPanel?.SetActive(false);
            btnPanel2?.SetActive(true);
        }
        // A full redraw returns to the button panel chosen above, so an equip panel that was still
        // turned up must not cover it.
        equipPanel?.SetActive(false);
        UpdateThum();
        UpdateName();
        UpdateGrade();
        UpdateBase();
        UpdateSub();
        UpdateBtns();
        UpdateLock();
        UpdateOptToggleBtn();
        UpdateOptChangeBtns();
    }

    public void UpdateThum()
    {
        if (csItem != null) csItemSlot?.UpdateSlot(csItem);
    }

    public void UpdateName()
    {
        if (csItem != null) ItemUi.SetText(nameText, "+" + ItemUi.N(csItem.enchant) + " " + csItem.cfgItem.name);
    }

    public void UpdateGrade()
    {
        if (csItem == null || gradeText == null) return;
        // Both texts are looked up by number: gradeS 3 and equipHeroNo 2 ask for GRADE_S_3 and
        // JOB_2, with the job in brackets on a second line.
        gradeText.Text = VQ_Lang.GetText("GRADE_S_" + ItemUi.N(csItem.gradeS)) + "\n(" + VQ_Lang.GetText("JOB_" + ItemUi.N(csItem.cfgItem.equipHeroNo)) + ")";
        gradeText.Color = StaticSet.GetItemGradeColor(csItem.gradeS);
    }

    public void UpdateBase()
    {
        var item = csItem;
        // Without a base option, or with a number that has no option row, the labels keep their
        // present text. A row of a type other than ATK or HP changes the title but neither value.
        if (item == null || item.baseOptNo <= 0) return;
        if (ItemUi.Option(item.baseOptNo) is not { } o) return;
        ItemUi.SetText(baseTitleText, VQ_Lang.GetText(o.typeS));
        // gradeM 1 shows a dash in place of an awaken bonus. OnClickAwakenBtn treats the same
        // family apart and leaves the bonus out of its question.
        bool human = item.cfgItem.gradeM == 1;
        switch (o.typeS)
        {
            case "ATK":
                ItemUi.SetText(baseValueText, "+" + ItemUi.Unit2(FormulaController.CalcItemAtkToBaseHero(item, 0, 0)) + "%");
                ItemUi.SetText(baseAwakenValueText, human ? "-" : "+" + Util.ConvertUnitFromNum2(FormulaController.CalcItemAwakenAtk(item, 0, 0)) + "%");
                break;
            case "HP":
                ItemUi.SetText(baseValueText, "+" + ItemUi.Unit2(FormulaController.CalcItemHpToBaseHero(item, 0, 0)) + "%");
                ItemUi.SetText(baseAwakenValueText, human ? "-" : "+" + Util.ConvertUnitFromNum2(FormulaController.CalcItemAwakenHp(item, 0, 0)) + "%");
                break;
        }
    }

    public void UpdateSub()
    {
        var item = csItem;
        if (item == null) return;
        for (int i = 0; i < item.subOptNo.Length && i < subTitleText.Length; i++)
        {
            int no = item.subOptNo[i];
            var o = no > 0 ? ItemUi.Option(no) : null;
            // A slot number of 0 or less and a number without a row both end here and are drawn as
            // an empty option.
            if (o is not { } row)
            {
                ItemUi.SetText(subTitleText[i], VQ_Lang.GetText("uiCommonNone"));
                ItemUi.SetText(subValueText[i], "-");
                continue;
            }
            ItemUi.SetText(subTitleText[i], ItemUi.OptionName(no));
            if (ItemUi.SubValue(item, row, 0, 0) is not { } v) continue;
            // ATK and HP amounts go through Unit, the other types through N; SubText then builds
            // the final text from the type and that number.
            string number = row.typeS is "ATK" or "HP" ? ItemUi.Unit(v) : ItemUi.N(v);
            ItemUi.SetText(subValueText[i], ItemUi.SubText(row.typeS, number));
        }
    }

    public void UpdateBtns()
    {
        var item = csItem;
        if (item == null) return;
        // The limit depends on the awaken level, so it is worked out on each redraw. With a limit
        // of 20, an item at 19 has a yellow enchant button and gray advance and awaken buttons. At
        // 20 enchant turns gray and awaken yellow, and advance turns yellow too unless gradeS is
        // already 5. The colour is a hint: the buttons stay pressable and the handlers check
        // again.
        int max = FormulaController.GetItemMaxEnchant(item.awaken);
        string enchantSprite = item.enchant < max ? "button_yellow" : "button_gray";
        ItemUi.SetSprite(enchantBtn, enchantSprite);
        ItemUi.SetSprite(enchantBtn2, enchantSprite);
        string text = VQ_Lang.GetText("uiCommonEnchant") + " <size=22>(" + ItemUi.N(item.enchant) + "/" + ItemUi.N(max) + ")</size>";
        ItemUi.SetText(enchantBtnText, text);
        ItemUi.SetText(enchantBtnText2, text);
        string advanceSprite = item.gradeS >= 5 ? "button_gray" : item.enchant >= max ? "button_yellow" : "button_gray";
        ItemUi.SetSprite(advanceBtn, advanceSprite);
        ItemUi.SetSprite(advanceBtn2, advanceSprite);
        string awakenSprite = item.enchant >= max ? "button_yellow" : "button_gray";
        ItemUi.SetSprite(awakenBtn, awakenSprite);
        ItemUi.SetSprite(awakenBtn2, awakenSprite);
    }

    public void UpdateLock()
    {
        if (csItem == null || lockBtn == null) return;
        var image = lockBtn.GetComponent<Image>();
        bool locked = csItem.isLock == 1;
        // The grayscale is applied to an unlocked item, so the coloured picture means locked.
        if (image != null) VQ_Res.grayscaleMat.Apply(image, !locked);
        ItemUi.SetText(ChildText(lockBtn), VQ_Lang.GetText(locked ? "uiInvenLockOn" : "uiInvenLockOff"));
    }

    public void UpdateOptToggleBtn()
    {
        if (csItem == null) return;
        // This can hide the button but not bring it back: gradeM of 1 or less and the OnlyInfo
        // form have no option change.
        if (csItem.cfgItem.gradeM <= 1 || infoType == ItemInfoType.OnlyInfo) ItemUi.SetActive(optToggleBtn, false);
    }

    public void UpdateOptChangeBtns()
    {
        if (csItem == null) return;
        // A button needs three things: the toggle is on, the item has that slot, and the slot
        // holds an option. With optToggle 1 and subOptNo of 12, 0 the first button shows, and the
        // second and third stay hidden.
        for (int i = 0; i < optChangeBtn.Length; i++)
            ItemUi.SetActive(optChangeBtn[i], optToggle == 1 && i < csItem.subOptNo.Length && csItem.subOptNo[i] > 0);
    }

    public void HideLockBtn() => ItemUi.SetActive(lockBtn, false);

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        // The OnlyInfo form isn't on the screen stack, so popping would close some other screen;
        // it destroys its own object instead.
        if (infoType == ItemInfoType.OnlyInfo) GameObject.Destroy(GameObject);
        else VQ_Layer.Instance?.PopLayer(true, false);
    }

    // =====================================================================================================
    // Buttons
    // =====================================================================================================

    /// <summary>The button panel that fits the item now: the unworn or the worn one.</summary>
    private GameObject? ButtonPanel => csItem != null && csItem.rHeroNo > 0 ? btnPanel2 : btnPanel;

    private int MaxEnchant => FormulaController.GetItemMaxEnchant(csItem?.awaken ?? 0);

    public void OnClickEnchantBtn()
    {
        ItemUi.Click();
        if (csItem == null) return;
        // The limit is compared here again because the gray button still takes presses. The
        // preview is set to one enchant before the flip, so the panel turns up with its numbers in
        // place.
        if (csItem.enchant < MaxEnchant)
        {
            csUpgradeStatPanel?.UpdateEnchant(1);
            UIAction.ActFlip(statPanel, upgradeStatPanel, FlipTime);
            UIAction.ActFlip(ButtonPanel, enchantPanel, FlipTime);
            ItemUi.SetActive(helpBtn, true);
        }
        else ItemUi.RedToast("uiExceptMaxEnchant");
    }

    public void OnClickAdvanceBtn()
    {
        ItemUi.Click();
        if (csItem == null) return;
        // The grade is checked before the enchant level, so an item at the top grade gets that
        // message even when its enchant is below the limit.
        if (csItem.gradeS >= 5) ItemUi.RedToast("uiServerMsg18");
        else if (csItem.enchant < MaxEnchant) ItemUi.RedToast("uiServerMsg13");
        else
        {
            csUpgradeStatPanel?.UpdateAdvance();
            UIAction.ActFlip(statPanel, upgradeStatPanel, FlipTime);
            UIAction.ActFlip(ButtonPanel, advancePanel, FlipTime);
            ItemUi.SetActive(helpBtn, true);
        }
    }

    private string TokenName(Item item) => VQ_Lang.GetText(StaticSet.GetITokenKey(item.cfgItem.gradeM, item.gradeS));

    public void OnClickAwakenBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        if (item.enchant < MaxEnchant)
        {
            ItemUi.RedToast("uiServerMsg13");
            return;
        }
        // The price is fixed when the dialog opens, and the same number is shown, compared and
        // captured by the callback below.
        int need = FormulaController.GetITokenToAwaken(item.awaken);
        int owned = Data?.GetITokenCnt(item.cfgItem.gradeM, item.gradeS) ?? 0;
        string name = TokenName(item);
        string text;
        if (item.cfgItem.gradeM == 1)
            text = VQ_Lang.GetText("uiItemInfoAwaken", name, need, item.awaken + 1, owned, need);
        else if (item.baseOptNo == 3)
            text = VQ_Lang.GetText("uiItemInfoAwaken2", name, need, item.awaken + 1, owned, need,
                Util.ConvertUnitFromNum(FormulaController.CalcItemAwakenHp(item, 0, 0)), Util.ConvertUnitFromNum(FormulaController.CalcItemAwakenHp(item, 0, 1)));
        else if (item.baseOptNo == 1)
            text = VQ_Lang.GetText("uiItemInfoAwaken2", name, need, item.awaken + 1, owned, need,
                Util.ConvertUnitFromNum(FormulaController.CalcItemAwakenAtk(item, 0, 0)), Util.ConvertUnitFromNum(FormulaController.CalcItemAwakenAtk(item, 0, 1)));
        else text = "";
        AlertLayer.Show(text, ItemUi.N(need), item, idx =>
        {
            if (idx != 1) return;
            // The token count is read again on confirmation, since it may have changed while the
            // dialog was open. The callback uses the local item, so it still means the item that
            // was asked about even if csItem changes.
            int have = Data?.GetITokenCnt(item.cfgItem.gradeM, item.gradeS) ?? 0;
            if (have < need) ItemUi.RedToast("uiServerMsg69");
            else NetController.Instance?.ReqAwakenItem(item.rNo);
        });
    }

    public void OnClickDismantleBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        // A worn item and a locked one are turned away before any dialog offers a choice, the
        // first with a toast and the second with a notice.
        if (item.rHeroNo > 0)
        {
            ItemUi.RedToast("uiServerMsg49");
            return;
        }
        if (item.isLock == 1)
        {
            AlertLayer.Show(0, (int)AlertType.ConfirmOnly, VQ_Lang.GetText("uiInvenLockCantDismantle"), "");
            return;
        }
        int points = FormulaController.GetEnchantPointToDismantle(item.cfgItem.gradeM, item.gradeS, item.enchant);
        if (!ItemToken.Keys.Contains(StaticSet.GetITokenKey(item.cfgItem.gradeM, item.gradeS)))
        {
            // No token kind for this grade: the dialog offers the enchant points only, not a choice the
            // server would refuse (nor a token picture that does not exist).
            AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiExceptDismantleConfirmPoints", points), "", idx =>
            {
                if (idx == 1) NetController.Instance?.ReqDismantleItem(ItemUi.N(item.rNo), "", 0);
            });
            return;
        }
        string text = VQ_Lang.GetText("uiExceptDismantleConfirm", points, TokenName(item),
            FormulaController.GetITokenToDismantle(item.awaken));
        AlertLayer.Show(0, (int)AlertType.Dismantle, text, "", idx =>
        {
            // The choice is carried by the position of the item number: button 1 sends it as the
            // first argument, like the points dialog above, and button 2 as the second. The other
            // argument stays empty, and any other button sends nothing.
            string rNo = ItemUi.N(item.rNo);
            if (idx == 1) NetController.Instance?.ReqDismantleItem(rNo, "", 0);
            else if (idx == 2) NetController.Instance?.ReqDismantleItem("", rNo, 0);
        });
    }

    public void OnClickEquipBtn()
    {
        ItemUi.Click();
        UIAction.ActFlip(btnPanel, equipPanel, FlipTime);
    }

    public void OnClickLockBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null || lockBtn == null) return;
        // Asks for the opposite of the present state: isLock 1 sends 0, anything else sends 1.
        // OnUpdateUIToLock makes the button interactable again, so that redraw has to follow the
        // reply.
        InFlight.Hold(lockBtn, NetController.Instance?.ReqLockItem(item.rNo, item.isLock == 1 ? 0 : 1));
    }

    public void OnClickHelpBtn()
    {
        // The help topic follows the panel that is turned up; with neither of the two active, a
        // press does nothing.
        if (enchantPanel != null && enchantPanel.ActiveSelf) TutorialLayer.Show(TutorialLayer.TutoName.Enchant);
        else if (advancePanel != null && advancePanel.ActiveSelf) TutorialLayer.Show(TutorialLayer.TutoName.Advance);
    }

    public void OnClickOptToggleBtn()
    {
        ItemUi.Click();
        var image = optToggleBtn?.GetComponent<Image>();
        // Off to on and back. The caption names what the next press will do, so it reads as cancel
        // while the change buttons are out.
        if (optToggle != 0)
        {
            optToggle = 0;
            ItemUi.SetSprite(image, "button_blue");
            ItemUi.SetText(ChildText(optToggleBtn), VQ_Lang.GetText("uiInvenOptChange"));
        }
        else
        {
            optToggle = 1;
            ItemUi.SetSprite(image, "button_green");
            ItemUi.SetText(ChildText(optToggleBtn), VQ_Lang.GetText("uiCommonCancel"));
        }
        UpdateOptChangeBtns();
    }

    /// <summary>The options a new roll can give an item of this slot letter, one "[ name ]" line each, in table order.</summary>
    public static string OptionChoices(string iType)
    {
        var sb = new System.Text.StringBuilder();
        var data = Data;
        if (data == null) return "";
        foreach (var row in data.cfgOptions.Values)
        {
            // ePos lists slot letters parted by a bar. For "W|A" a call with "W" matches the first
            // part, adds one line and breaks, so a letter that occurs twice in a row's list can't
            // add the option twice. A null ePos splits into one empty part, which is skipped.
            foreach (var part in (row.ePos ?? "").Split('|'))
            {
                if (part.Length == 0 || part != iType) continue;
                string name = ItemUi.OptionName(row.no);
                if (name.Length > 0) sb.Append("[ ").Append(name).Append(" ]\n");
                break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Diamonds an option change costs: 100 for the god family, 50 otherwise.</summary>
    public static int OptionChangePrice(int gradeM) => ItemPrices.OptionChangeDia(gradeM);

    public void OnClickOptChangeBtn(int idx)
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        string msg = VQ_Lang.GetText("uiInvenOptChangeConfirm", OptionChoices(item.cfgItem.iType));
        int cost = OptionChangePrice(item.cfgItem.gradeM);
        AlertLayer.Show(1002, (int)AlertType.BuyDia, msg, ItemUi.N(cost), btn =>
        {
            if (btn != 1) return;
            // The balance is checked when the player confirms and not when the dialog opens, so a
            // purchase made impossible in between ends in a toast.
            if ((Data?.Dia ?? 0) < cost)
            {
                ItemUi.RedToast("uiServerMsg8");
                return;
            }
            VQ_Layer.Instance?.PopLayer(true, false);
            // The buttons count from 0 but the request counts from 1: the third button has idx 2
            // and sends 3.
            NetController.Instance?.ReqReplaceOption(item.rNo, idx + 1);
        });
    }

    public void OnClickReplaceBtn()
    {
        if (csItem == null) return;
        // Replacing is for iType "W"; other items get a toast.
        if (csItem.cfgItem.iType == "W") UIAction.ActFlip(btnPanel, replacePanel, FlipTime);
        else ItemUi.RedToast("uiServerMsg104");
    }

    // =====================================================================================================
    // Panel events
    // =====================================================================================================

    public void OnUpdateEnchantCnt(int enchantCnt) => csUpgradeStatPanel?.UpdateEnchant(enchantCnt);

    /// <summary>
    /// Undoes the turns of OnClickEnchantBtn in the opposite direction: stats for preview, buttons
    /// for panel, and the help button off again.
    /// </summary>
    public void OnCancelBtnToEnchantPanel()
    {
        UIAction.ActFlip(upgradeStatPanel, statPanel, FlipTime);
        UIAction.ActFlip(enchantPanel, ButtonPanel, FlipTime);
        ItemUi.SetActive(helpBtn, false);
    }

    public void OnCancelBtnToEquipPanel() => UIAction.ActFlip(equipPanel, ButtonPanel, FlipTime);

    public void OnCancelBtnToAdvancePanel()
    {
        UIAction.ActFlip(upgradeStatPanel, statPanel, FlipTime);
        UIAction.ActFlip(advancePanel, ButtonPanel, FlipTime);
        ItemUi.SetActive(helpBtn, false);
    }

    public void OnCancelBtnToReplacePanel() => UIAction.ActFlip(replacePanel, btnPanel, FlipTime);

    /// <summary>Turns to the equip panel at once, so that the equip reply's flip brings the buttons back.</summary>
    public void Exchange() => UIAction.ActFlip(btnPanel, equipPanel, 0f);

    /// <summary>The flash after an enchant or an advance.</summary>
    private void Flash()
    {
        if (effectImg == null) return;
        // A flash that is still running is stopped first, otherwise its fade would pull down the
        // new alpha. The image jumps to 0.9, holds for 0.2 and fades to 0 over 1, with its colour
        // unchanged.
        effectImg.KillTweens();
        var c = effectImg.Color;
        effectImg.Color = new Color(c.R, c.G, c.B, 0.9f);
        Tween.Sequence().AppendInterval(0.2f).Append(effectImg.TweenFade(0f, 1f));
    }
}
