using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Shop;

/// <summary>
/// The shop tab: the server's shop table sorted into five category tabs, the chosen tab's products in the
/// list, the dragon points in the header and a badge on the diamond tab while the free diamonds can be taken.
/// </summary>
public partial class ShopLayer : TabUI
{
    /// <summary>The shop product whose reward the free diamonds are.</summary>
    public const int FreeDiaProductNo = 200;
    public const string RowTemplate = "ShopCell";
    public const float RowHeight = 170f;

    /// <summary>The categories each tab lists.</summary>
    public static readonly string[][] TabCategories =
    [
        ["TODAY", "MONTH", "PACK"], ["DIA"], ["BOX"], ["COSTUME"], ["DRAGON"],
    ];

    public static readonly string[] TabLabelKeys = ["uiAdd9", "uiAdd10", "uiAdd11", "uiAdd12", "uiAdd13"];

    public UIAction? csUIAction;
    public RectTransform? rectTr;
    public RectTransform? bgRectTr;
    public Label? titleText;
    public Label?[] tabTexts = new Label?[5];
    public Button?[] tabBtns = new Button?[5];
    public Image?[] tabBadges = new Image?[5];
    public GameObject? policyFrame;
    public Label? policyText, policyBtnText;
    public Label? titleDragonPointText;
    public ListView? listView;
    public ShopCell? sampleCell;
    public List<CfgShopProd>[] filteredList = [new(), new(), new(), new(), new()];
    public int categoryNo;

    private readonly HashSet<GameObject> _initialised = new();

    protected override void Awake()
    {
        if (bgRectTr != null && rectTr != null)
            bgRectTr.Size = new System.Numerics.Vector2(bgRectTr.Width, rectTr.Height - 116f - SafeAreaY());
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiAdd8");
        for (var i = 0; i < tabTexts.Length && i < TabLabelKeys.Length; i++)
            if (tabTexts[i] != null) tabTexts[i]!.Text = VQ_Lang.GetText(TabLabelKeys[i]);
        if (policyText != null) policyText.Text = VQ_Lang.GetText("uiPolicyText");
        if (policyBtnText != null) policyBtnText.Text = VQ_Lang.GetText("uiPolicyTextBtn");
        filteredList = [new(), new(), new(), new(), new()];
        ShopUi.Show(sampleCell, false);
        UpdateDragonPoint();
        SetData();
        listView?.SetSource(new CallbackListSource(RowTemplate, RowHeight, () => filteredList[categoryNo].Count, BindRow));
        UpdateBadge();
    }

    private static float SafeAreaY() => 0f;

    public override void OnActivated()
    {
        base.OnActivated();
        if (csUIAction == null) return;
        csUIAction.OnActEnableEnd += OnActEnableEnd;
        csUIAction.OnActDisableEnd += OnActDisableEnd;
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        if (csUIAction == null) return;
        csUIAction.OnActEnableEnd -= OnActEnableEnd;
        csUIAction.OnActDisableEnd -= OnActDisableEnd;
    }

    private void OnActEnableEnd() { }

    private void OnActDisableEnd() { }

    /// <summary>The tab a product of this category goes to, or -1 when no tab lists it.</summary>
    public static int TabOf(string category)
    {
        for (var t = 0; t < TabCategories.Length; t++)
            if (Array.IndexOf(TabCategories[t], category) >= 0) return t;
        return -1;
    }

    /// <summary>
    /// The five tab lists from the table: shown products with a price (or the free diamonds), in a stable
    /// order by <c>order</c>; a daily product only on its weekday of the region's calendar.
    /// </summary>
    public static List<CfgShopProd>[] BuildLists(IEnumerable<CfgShopProd> table, DayOfWeek today)
    {
        var lists = new List<CfgShopProd>[] { new(), new(), new(), new(), new() };
        var rows = table.Where(p => p.isShow && (p.diaPrice >= 1 || p.dpPrice >= 1 || p.no == FreeDiaProductNo))
            .OrderBy(p => p.order); // OrderBy is stable: equal orders keep the table's order
        foreach (var row in rows)
        {
            var tab = TabOf(row.category);
            if (tab < 0) continue;
            if (row.category == "TODAY" && row.day != -1 && row.day != (int)today) continue;
            lists[tab].Add(row);
        }
        return lists;
    }

    public void SetData()
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        var today = DeviceClock.RegionTime(data.serverTime, data.serverResion).DayOfWeek;
        var lists = BuildLists(data.cfgShopProds.Values, today);
        for (var i = 0; i < 5; i++) filteredList[i].AddRange(lists[i]);
    }

    public void UpdateDragonPoint()
    {
        if (titleDragonPointText != null)
            titleDragonPointText.Text = (VQ_Data.Instance?.DragonPoint ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void ReloadTable() => ListViews.ReloadKeepingPosition(listView);

    public void UpdateBadge()
    {
        foreach (var b in tabBadges) ShopUi.Show(b, false);
        var data = VQ_Data.Instance;
        if (data is not null && tabBadges.Length > 1) ShopUi.Show(tabBadges[1], data.serverTime >= data.Ad.freeDiaCoolTime);
    }

    public void UpdateTab()
    {
        for (var i = 0; i < tabBtns.Length; i++)
        {
            var on = tabBtns[i]?.Transform.Find("Selected")?.GameObject.GetComponent<Image>();
            if (on != null) on.Enabled = i == categoryNo;
        }
        ReloadTable();
    }

    /// <summary>
    /// The free diamonds were granted: the free row shows them flying in. When that row is not in view
    /// they are counted at once, so the grant is credited exactly once either way.
    /// </summary>
    public void EndAdvertizeFreeDia()
    {
        var data = VQ_Data.Instance;
        var shown = false;
        if (listView != null)
        {
            foreach (var (_, cell) in listView.ShownCells)
            {
                var row = cell.GetComponent<ShopCell>();
                if (row is null || row.cfgProd.no != FreeDiaProductNo) continue;
                row.ReceiveDia(row.cfgProd.rwdCnt);
                row.UpdateUI();
                shown = true;
                break;
            }
        }
        if (!shown && data is not null && data.cfgShopProds.TryGetValue(FreeDiaProductNo, out var free))
            ShopUi.CreditDia(null, free.rwdCnt);
        VQ_Layer.Instance?.csMainLayer?.UpdateDia();
        UpdateBadge();
    }

    /// <summary>The row object for an index of the selected tab, bound to its product.</summary>
    private void BindRow(GameObject go, int index)
    {
        var list = filteredList[categoryNo];
        if (index < 0 || index >= list.Count) return;
        var cell = go.GetComponent<ShopCell>();
        if (cell is null) return;
        if (_initialised.Add(go)) cell.Init();
        cell.row = index;
        cell.cfgProd = list[index];
        cell.UpdateUI();
    }

    public void OnClickTabBtn(int n)
    {
        UiKit.Click();
        if (n == categoryNo || n < 0 || n >= filteredList.Length) return;
        categoryNo = n;
        UpdateTab();
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } bar) bar.TabNo = 0;
    }

    public void OnClickPolicyBtn()
    {
        UiKit.Click();
        ShopUi.OpenUrl(StaticSet.POLICY_URL);
    }
}
