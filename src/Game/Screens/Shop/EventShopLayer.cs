/*
 * Fills the event shop popup. Awake sets the texts, lets SetData build filteredList from the
 * product table, and then gives the list view a source that reads that list and calls BindRow for
 * its rows. The time text is worked out separately, from the game events and the server time, so
 * products can be listed while the text says the event is over.
 */
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Shop;

/// <summary>The event shop: the shown "EVENT_COSTUME" products, and how long the running "EVENT_SHOP" event lasts.</summary>
public partial class EventShopLayer : Behaviour
{
    /// <summary>The time text when no event shop runs.</summary>
    public static string EndedText => VQ_Lang.GetText("uiEventShopEnded");

    public UIAction? csUIAction;
    public Label? titleText, descText, remainTimeText;
    public ListView? listView;
    public ShopCell? sampleCell;
    public List<CfgShopProd> filteredList = new();

    private readonly HashSet<GameObject> _initialised = new();

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiCommonEventShopTitle");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiCommonEventShopDesc");
        ShopUi.Show(sampleCell, false);
        filteredList = new List<CfgShopProd>();
        SetData();
        listView?.SetSource(new CallbackListSource(ShopLayer.RowTemplate, ShopLayer.RowHeight, () => filteredList.Count, BindRow));
        UpdateRemainTime();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    /// <summary>The shown event costume products in a stable order by <c>order</c>.</summary>
    public static List<CfgShopProd> EventProducts(IEnumerable<CfgShopProd> table) =>
        table.Where(p => p.isShow).OrderBy(p => p.order).Where(p => p.category == "EVENT_COSTUME").ToList();

    /// <summary>
    /// Appends without clearing, so it expects an empty list, which Awake supplies; a second call
    /// on the same list would repeat the products. Without game data the list stays as it is.
    /// </summary>
    public void SetData()
    {
        if (VQ_Data.Instance is { } data) filteredList.AddRange(EventProducts(data.cfgShopProds.Values));
    }

    /// <summary>The remaining time of the first running "EVENT_SHOP" event ("uiEventShopEnded" with none).</summary>
    public static string RemainText(IEnumerable<GameEvent> events, long serverTime)
    {
        // The first match wins, even if a later event ends later. With no match this stays 0, so
        // for a server time of 0 or more the difference is not positive and EndedText is returned.
        long end = 0;
        foreach (var e in events)
        {
            if (e.eventType != "EVENT_SHOP" || !e.IsEnableDate(serverTime)) continue;
            end = e.endDate;
            break;
        }
        var remain = end - serverTime;
        if (remain <= 0) return EndedText;
        // A remainder of 3599 goes to ConvertSecondToString2, one of 3600 to
        // ConvertSecondToStringDayToMin.
        return remain < 3600 ? Util.ConvertSecondToString2(remain) : Util.ConvertSecondToStringDayToMin(remain);
    }

    public void UpdateRemainTime()
    {
        var data = VQ_Data.Instance;
        var time = RemainText(data?.gameEvents?.Values ?? Enumerable.Empty<GameEvent>(), data?.serverTime ?? 0);
        if (remainTimeText != null) remainTimeText.Text = VQ_Lang.GetText("uiCommonEventRemain", time);
    }

    private void BindRow(GameObject go, int index)
    {
        if (index < 0 || index >= filteredList.Count || go.GetComponent<ShopCell>() is not { } cell) return;
        // Add returns true only the first time it sees a row object, so a reused row is not
        // initialised again but still gets its new data.
        if (_initialised.Add(go)) cell.Init();
        cell.SetData(index, filteredList[index]);
    }

    public void ReloadTable() => ListViews.ReloadKeepingPosition(listView);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
