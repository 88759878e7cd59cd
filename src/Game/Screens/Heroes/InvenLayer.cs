/*
 * Shows what the player owns as a grid, rebuilding one sorted and filtered list per tab from
 * VQ_Data. Awake fills the labels, registers the row template and opens tab 0; a tab click, a
 * filter choice or an outside call to UpdateAuto then rebuilds the list of the shown tab and
 * reloads the list view. The list view pulls rows back through IListSource, and each row is drawn
 * by an InvenCell whose InvenItem entries own the slots. tabIdx, filterType and _rows are the
 * shared state: they must be set before the list view reloads, because binding reads tabIdx to
 * pick the list.
 */
using Engine;
using Engine.Resources;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Screens.Heroes;

/// <summary>
/// The inventory tab: equipment, costumes and the rune collection as a grid of rows of five slots, with a
/// hero filter and a type filter, the owned count against the capacity and the enchant points. It sends
/// nothing itself; the reply handlers and the information screens call its refreshers while it is open.
/// </summary>
public partial class InvenLayer : TabUI, IListSource
{
    public UIAction? csUIAction;
    public RectTransform? rectTr;
    public RectTransform? bgRectTr;
    public ListView? listView;
    public InvenCell? sampleCell;
    public Label? titleText;
    public Label? titleEnchantPointText;
    public Image?[] tabBtnImg = new Image?[3];
    public Label?[] tabBtnText = new Label?[3];
    public GameObject? defaultPanel;
    public Label? curInvenCntText, maxInvenCntText;
    public Label? dismantleText, iTokenText;
    public Button?[] filterBtn = new Button?[2];
    /// <summary>The background image of each filter button, lit while its filter is set.</summary>
    public Image?[] filterBtnBg = new Image?[2];
    public GameObject?[] filterPanel = new GameObject?[2];
    public Label?[] filterBtnText = new Label?[2];
    public Label?[] filterBtnPanel0Text = new Label?[6];
    public Label?[] filterBtnPanel1Text = new Label?[4];
    public Label? noCostumeText;
    /// <summary>The shown tab: 0 equipment, 1 costumes, 2 runes.</summary>
    public int tabIdx;
    /// <summary>
    /// The chosen entry of each filter panel: index 0 is the hero filter, index 1 the type filter.
    /// Zero means no filter. The values survive a tab change, so a filter set on one tab also
    /// applies on the next one that uses it.
    /// </summary>
    public int[] filterType = new int[2];
    /// <summary>
    /// Insertion order is display order, since the grid reads these maps by position. This one also
    /// holds blank padding entries under keys of zero and below, so code that walks it must expect
    /// items that are not owned.
    /// </summary>
    public OrderedDictionary<int, Item> itemFilteredList = new();
    public OrderedDictionary<int, Rune> runeFilteredList = new();
    public OrderedDictionary<int, Item> costumeFilteredList = new();
    /// <summary>
    /// Must not exceed the length of InvenCell.invenItems, which binding indexes up to this number.
    /// </summary>
    public const int itemCountPerRow = 5;

    /// <summary>The row template's key in the list view.</summary>
    public const string CellKey = "InvenCell";

    /// <summary>Height of one grid row.</summary>
    public const float RowHeightValue = 124f;

    /// <summary>
    /// Null while no game data exists; the list builders then leave their lists empty and the
    /// counters show 0.
    /// </summary>
    private static VQ_Data? Data => VQ_Data.Instance;

    protected override void Awake()
    {
        // Sizes the background to what is left under a fixed 116 units: a 720 high layer gives
        // 604.
        if (bgRectTr != null && rectTr != null) bgRectTr.Height = rectTr.Height - 116 - SafeAreaY;
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiInvenTitle"));
        string[] tabs = ["uiInvenEquip", "uiInvenCostume", "uiInvenRune"];
        for (int i = 0; i < tabBtnText.Length && i < tabs.Length; i++) ItemUi.SetText(tabBtnText[i], VQ_Lang.GetText(tabs[i]));
        ItemUi.SetText(dismantleText, VQ_Lang.GetText("uiCommonAllDismantle"));
        ItemUi.SetText(iTokenText, VQ_Lang.GetText("uiCommonToken"));
        ItemUi.SetText(noCostumeText, VQ_Lang.GetText("uiInvenNoCotume"));
        ItemUi.SetActive(noCostumeText, false);
        foreach (var t in filterBtnText) ItemUi.SetText(t, VQ_Lang.GetText("uiAdd1"));
        // One key per label of the hero panel. The loop runs over the labels, so a seventh label
        // without a seventh key would throw.
        string[] heroKeys = ["uiAdd1", "JOB_1", "JOB_2", "JOB_3", "JOB_4", "JOB_5"];
        for (int i = 0; i < filterBtnPanel0Text.Length; i++) ItemUi.SetText(filterBtnPanel0Text[i], VQ_Lang.GetText(heroKeys[i]));
        string[] typeKeys = ["uiAdd1", "uiAdd2", "uiAdd3", "uiAdd4"];
        for (int i = 0; i < filterBtnPanel1Text.Length; i++) ItemUi.SetText(filterBtnPanel1Text[i], VQ_Lang.GetText(typeKeys[i]));
        foreach (var bg in filterBtnBg) if (bg != null) bg.Enabled = false;
        foreach (var p in filterPanel) p?.SetActive(false);
        UpdateEnchantPoint();
        itemFilteredList = new();
        runeFilteredList = new();
        costumeFilteredList = new();
        sampleCell?.GameObject.SetActive(false);
        MakeItemList();
        if (listView != null)
        {
            listView.RegisterTemplate(CellKey, new Prefab(CellKey, parent => ItemScreenTemplates.BuildInvenCell(parent)));
            // The source reports no rows when it is attached; the real count arrives with
            // UpdateTabBtn below, through UpdateListView.
            _rows = 0;
            listView.SetSource(this);
        }
        // Called directly rather than through OnClickTabBtn, which would ignore tab 0 because
        // tabIdx already starts at 0.
        UpdateTabBtn(0);
        UpdateInvenCntText();
    }

    /// <summary>The device's safe-area inset from the top; a desktop window has none.</summary>
    private const float SafeAreaY = 0f;

    public override void OnActivated()
    {
        base.OnActivated();
        if (csUIAction != null) csUIAction.OnActEnableEnd += OnActEnableEnd;
    }

    /// <summary>
    /// Removes the handler added in OnActivated, so reopening the layer does not run it twice. It
    /// then clears the new marks of items and runes, which therefore last for as long as the layer
    /// stays open.
    /// </summary>
    public override void OnDeactivated()
    {
        base.OnDeactivated();
        if (csUIAction != null) csUIAction.OnActEnableEnd -= OnActEnableEnd;
        var data = Data;
        if (data == null) return;
        foreach (var item in data.items.Values) item.isNew = false;
        foreach (var rune in data.runes.Values) rune.isNew = false;
    }

    /// <summary>
    /// Shows the tutorial while the stored tutoInven is 0. Nothing here changes that value.
    /// </summary>
    private void OnActEnableEnd()
    {
        if (Data is { } d && d.PrefInfo.tutoInven == 0) TutorialLayer.Show(TutorialLayer.TutoName.InvenLayer);
    }

    // ---- lists ----

    private bool PassesHero(Item item)
    {
        int h = filterType[0];
        if (h <= 0) return true;
        if (item.cfgItem.equipHeroNo == 0 && item.rHeroNo == 0) return true;
        if (Data!.heroes.TryGetValue(h, out var hero) && hero != null && hero.csUnitData.rNo == item.rHeroNo) return true;
        return item.cfgItem.equipHeroNo == h;
    }

    /// <summary>
    /// Compares iType with the code of the choice. Costume codes carry a leading C, so choice 2
    /// wants "H" among items and "CH" among costumes.
    /// </summary>
    private bool PassesType(Item item, bool costume)
    {
        int t = filterType[1];
        if (t <= 0) return true;
        string want = t switch { 1 => "W", 2 => "H", 3 => "A", _ => "" };
        if (costume) want = "C" + want;
        return item.cfgItem.iType == want;
    }

    private void MakeItemList()
    {
        itemFilteredList.Clear();
        var data = Data;
        if (data == null) return;
        // Worn entries come first, grouped by type order and then by wearer. The queries run only
        // when the loop below walks them, and an entry with a negative rHeroNo would land in
        // neither group.
        var worn = data.items.Where(kv => kv.Value.rHeroNo > 0).OrderBy(kv => kv.Value.cfgItem.iTypeOrder)
            .ThenBy(kv => kv.Value.rHeroNo).ThenByDescending(kv => kv.Value.gradeS).ThenBy(kv => kv.Value.cfgItem.equipHeroNo)
            .ThenByDescending(kv => kv.Value.enchant);
        // Unworn items are ranked by grade first, then by enchant and awaken; type only breaks
        // ties, unlike in the worn group.
        var free = data.items.Where(kv => kv.Value.rHeroNo == 0).OrderByDescending(kv => kv.Value.cfgItem.gradeM)
            .ThenByDescending(kv => kv.Value.gradeS).ThenByDescending(kv => kv.Value.enchant).ThenByDescending(kv => kv.Value.awaken)
            .ThenBy(kv => kv.Value.cfgItem.iTypeOrder).ThenBy(kv => kv.Value.cfgItem.equipHeroNo);
        foreach (var kv in worn.Concat(free))
            if (PassesHero(kv.Value) && PassesType(kv.Value, false)) itemFilteredList[kv.Key] = kv.Value;
        // The count is taken before padding because the list grows inside the loop. With 50 slots
        // and 12 items passing the filters, 38 blanks are added under keys 0 to -37, which keeps
        // them apart from positive item keys and fills the grid to capacity. If the items already
        // reach the capacity, none are added.
        int n = itemFilteredList.Count;
        for (int i = 0; i < data.InvenSlot - n; i++) itemFilteredList[-i] = new Item();
    }

    /// <summary>
    /// Differs from the item list in two ways: unworn costumes are ordered by costumeGroup first,
    /// so a group stays together, and no blanks are added. An empty result is therefore possible,
    /// and the callers show noCostumeText for it.
    /// </summary>
    private void MakeCostumeList()
    {
        costumeFilteredList.Clear();
        var data = Data;
        if (data == null) return;
        var worn = data.costumes.Where(kv => kv.Value.rHeroNo > 0).OrderBy(kv => kv.Value.cfgItem.iTypeOrder)
            .ThenBy(kv => kv.Value.rHeroNo).ThenByDescending(kv => kv.Value.gradeS).ThenBy(kv => kv.Value.cfgItem.equipHeroNo)
            .ThenByDescending(kv => kv.Value.enchant);
        var free = data.costumes.Where(kv => kv.Value.rHeroNo == 0).OrderBy(kv => kv.Value.cfgItem.costumeGroup)
            .ThenByDescending(kv => kv.Value.gradeS).ThenBy(kv => kv.Value.cfgItem.iTypeOrder);
        foreach (var kv in worn.Concat(free))
            if (PassesHero(kv.Value) && PassesType(kv.Value, true)) costumeFilteredList[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Walks the configured runes, not the owned ones, so the tab works as a collection. A rune the
    /// player lacks gets a temporary record with rNo 0 that is never put into data.runes. The type
    /// filter is not consulted, and with a hero chosen only runes with exactly that equipHeroNo
    /// remain.
    /// </summary>
    private void MakeRuneList()
    {
        runeFilteredList.Clear();
        var data = Data;
        if (data == null) return;
        int h = filterType[0];
        foreach (var cfg in data.cfgRunes.Values.OrderBy(r => r.order))
        {
            if (h > 0 && cfg.equipHeroNo != h) continue;
            runeFilteredList[cfg.no] = data.runes.TryGetValue(cfg.no, out var owned) ? owned : new Rune { cfgRune = cfg, rNo = 0 };
        }
    }

    // ---- refreshers called from outside ----

    public void UpdateAuto()
    {
        switch (tabIdx)
        {
            case 0: MakeItemList(); break;
            case 1: MakeCostumeList(); break;
            default: MakeRuneList(); break;
        }
        UpdateListView();
        // Only the costume tab needs this, as UpdateTabBtn hides the text on the others.
        if (tabIdx == 1) ItemUi.SetActive(noCostumeText, costumeFilteredList.Count == 0);
    }

    public void UpdateEnchantPoint() => ItemUi.SetText(titleEnchantPointText, ItemUi.N(Data?.EnchantPoint ?? 0));

    /// <summary>
    /// Counts every entry of data.items, whatever the filters hide; costumes and runes are not
    /// included.
    /// </summary>
    public void UpdateInvenCntText()
    {
        ItemUi.SetText(curInvenCntText, ItemUi.N(Data?.items.Count ?? 0));
        ItemUi.SetText(maxInvenCntText, ItemUi.N(Data?.InvenSlot ?? 0));
    }

    /// <summary>
    /// Call it after the list of the shown tab has been rebuilt. The scroll position is read before
    /// the reload and put back afterwards, so a refresh does not move the player's view.
    /// </summary>
    public void UpdateListView()
    {
        if (listView == null) return;
        int count = tabIdx switch { 0 => itemFilteredList.Count, 1 => costumeFilteredList.Count, _ => runeFilteredList.Count };
        float y = listView.Position;
        // Rounds up to whole rows: 11 entries give 15 / 5 = 3 rows, 10 give 2, and none give 0. It
        // is set before Reload because RowCount returns it.
        _rows = (count + itemCountPerRow - 1) / itemCountPerRow;
        listView.Reload();
        listView.RefreshShown();
        listView.Position = y;
    }

    // ---- tabs and filters ----

    public void UpdateTabBtn(int idx)
    {
        // Set first, since UpdateListView and the row binding choose their list by it.
        tabIdx = idx;
        for (int i = 0; i < tabBtnImg.Length; i++) if (tabBtnImg[i] != null) tabBtnImg[i]!.Enabled = i == idx;
        var typeImg = filterBtn.Length > 1 ? filterBtn[1]?.GetComponent<Image>() : null;
        switch (idx)
        {
            case 0:
                MakeItemList();
                UpdateListView();
                ItemUi.SetActive(noCostumeText, false);
                defaultPanel?.SetActive(true);
                break;
            case 1:
                MakeCostumeList();
                UpdateListView();
                ItemUi.SetActive(noCostumeText, costumeFilteredList.Count == 0);
                defaultPanel?.SetActive(false);
                break;
            default:
                MakeRuneList();
                UpdateListView();
                ItemUi.SetActive(noCostumeText, false);
                defaultPanel?.SetActive(false);
                break;
        }
        // The type filter has no effect on runes, so its button is disabled and greyed there. The
        // chosen type is kept and applies again on the other tabs.
        if (filterBtn.Length > 1 && filterBtn[1] != null) filterBtn[1]!.Interactable = idx != 2;
        if (typeImg != null) VQ_Res.grayscaleMat.Apply(typeImg, idx == 2);
    }

    public void OnClickTabBtn(int idx)
    {
        ItemUi.Click();
        if (idx != tabIdx) UpdateTabBtn(idx);
    }

    public void OnClickFilterBtn(int idx)
    {
        ItemUi.Click();
        var panel = filterPanel[idx];
        if (panel == null) return;
        var helper = panel.GetComponent<FilterPanelHelper>();
        if (helper != null)
        {
            // Hands the panel the current choice before it is shown.
            helper.buttonIdx = filterType[idx];
            // Assigned anew on each click, so handlers do not pile up. The choice must be stored
            // before UpdateAuto, which filters by it; choice 0 lifts the filter and turns the
            // button's background off.
            helper.callback = (choice, label) =>
            {
                ItemUi.SetText(filterBtnText[idx], label);
                filterType[idx] = choice;
                UpdateAuto();
                if (filterBtnBg[idx] != null) filterBtnBg[idx]!.Enabled = choice > 0;
            };
        }
        panel.SetActive(true);
    }

    // ---- grid ----

    private int _rows;

    int IListSource.RowCount => _rows;

    float IListSource.RowHeight(int index) => RowHeightValue;

    string IListSource.TemplateKey(int index) => CellKey;

    void IListSource.Bind(GameObject cell, int index) => OnGetItemByIndex(listView, index, cell);

    /// <summary>Draws row <paramref name="r"/> into its cell: five positions, those past the list hidden.</summary>
    public GameObject? OnGetItemByIndex(ListView? view, int r, GameObject? cellObj = null)
    {
        // Returns null for a negative row or a missing cell, and hands back an object without an
        // InvenCell undrawn.
        if (r < 0 || cellObj == null) return null;
        var cell = cellObj.GetComponent<InvenCell>();
        if (cell == null) return cellObj;
        if (!cell.initialised) cell.Init();
        int count = tabIdx switch { 0 => itemFilteredList.Count, 1 => costumeFilteredList.Count, _ => runeFilteredList.Count };
        for (int i = 0; i < itemCountPerRow; i++)
        {
            var entry = cell.invenItems[i];
            if (entry == null) continue;
            // Turns row and column into a list position: row 2, column 3 is entry 13. Entries are
            // switched on as well as off, because a cell may be drawn again for another row.
            int p = r * itemCountPerRow + i;
            if (p < count)
            {
                switch (tabIdx)
                {
                    case 0: entry.SetData(itemFilteredList.GetAt(p).Value, p); break;
                    case 1: entry.SetDataForCostume(costumeFilteredList.GetAt(p).Value, p); break;
                    default: entry.SetData(runeFilteredList.GetAt(p).Value, p); break;
                }
                entry.GameObject.SetActive(true);
            }
            else entry.GameObject.SetActive(false);
        }
        return cellObj;
    }

    // ---- buttons ----

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        var layers = VQ_Layer.Instance;
        layers?.PopLayer(true, false);
        if (layers?.csUIBtnLayer != null) layers.csUIBtnLayer.TabNo = 0;
    }

    /// <summary>
    /// Opens the extension screen only below the maximum capacity and otherwise shows a red toast.
    /// Without data the capacity counts as 0.
    /// </summary>
    public void OnClickAddSlotBtn()
    {
        ItemUi.Click();
        if ((Data?.InvenSlot ?? 0) < ItemPrices.MaxInvenSlot) VQ_Layer.Instance?.PushLayer(UIName.ExtendInvenLayer);
        else ItemUi.RedToast("uiServerMsg25");
    }

    public void OnClickTokenBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PushLayer(UIName.TokenLayer);
    }

    public void OnClickDismantleBtn()
    {
        ItemUi.Click();
        // The bulk dismantle screen works on this very map (the entries the filters show), not a copy.
        VQ_Layer.Instance?.PushLayer(UIName.AllDismantleLayer).GetComponent<AllDismantleLayer>()?.InitData(itemFilteredList);
    }

    /// <summary>A button kept for trying things out: it only says the feature is not ready.</summary>
    public void OnClickTestBtn()
    {
        ItemUi.Click();
        ToastLayer.Show(VQ_Lang.GetText("uiComingSoon"), ItemUi.Red);
    }
}

/// <summary>One grid row of the inventory: five entries, left to right.</summary>
public class InvenCell : Behaviour
{
    public InvenItem?[] invenItems = new InvenItem?[5];
    public bool initialised;

    /// <summary>
    /// The flag is set here and tested by the row binding, so a cell bound repeatedly sets up its
    /// entries once.
    /// </summary>
    public void Init()
    {
        initialised = true;
        foreach (var e in invenItems) e?.Init();
    }
}

/// <summary>One entry of an inventory row: makes its slot from the slot template once and draws a record into it.</summary>
public class InvenItem : Behaviour
{
    public Prefab? prefItemSlot;
    public Transform? tr;
    public GameObject? slotObj;
    public ItemSlot? csItemSlot;

    /// <summary>
    /// Can be called repeatedly: once slotObj exists it does nothing more. Without a prefab of its
    /// own, the entry uses the shared slot template.
    /// </summary>
    public void Init()
    {
        tr ??= Transform;
        if (slotObj != null) return;
        slotObj = (prefItemSlot ?? ItemScreenTemplates.ItemSlotPrefab).Create(tr);
        slotObj.Transform.LocalScale = System.Numerics.Vector3.One;
        slotObj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        slotObj.Transform.LocalPosition = new System.Numerics.Vector3(60, 0, 0);
        csItemSlot = slotObj.GetComponent<ItemSlot>();
    }

    /// <summary>
    /// Creates the slot on demand if Init has not run yet. InitData comes before UpdateSlot so that
    /// the slot knows its position and kind before it gets the record; if the created object has no
    /// ItemSlot, nothing is drawn.
    /// </summary>
    public void SetData(Item item, int slotNo)
    {
        if (csItemSlot == null) Init();
        csItemSlot?.InitData(slotNo, 0, ItemSlotType.ItemType);
        csItemSlot?.UpdateSlot(item);
    }

    public void SetDataForCostume(Item item, int slotNo)
    {
        if (csItemSlot == null) Init();
        csItemSlot?.InitData(slotNo, 0, ItemSlotType.CostumeType);
        csItemSlot?.UpdateSlot(item);
    }

    public void SetData(Rune rune, int slotNo)
    {
        if (csItemSlot == null) Init();
        csItemSlot?.InitData(slotNo, 0, ItemSlotType.RuneType);
        csItemSlot?.UpdateSlot(rune);
    }
}
