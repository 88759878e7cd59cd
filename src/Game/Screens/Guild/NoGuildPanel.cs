using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>The guild list of a player without a guild: recommended guilds or a search result, a search field and the create button.</summary>
public partial class NoGuildPanel : Behaviour, IListSource
{
    public const string CellKey = "GuildCell";
    public const float RowHeightPx = 150f;
    /// <summary>How long the search button stays blocked after refreshing the recommended list.</summary>
    public const float SearchBlockSeconds = 2f;

    public List<GuildRecord> dataList = new();
    public ListView? listView;
    public Label? noGuildText;
    public InputField? searchInputField;
    public Button? searchBtn;
    public Label? searchBtnText, makeBtnText;

    protected override void Start()
    {
        if (searchInputField?.Placeholder is { } ph) ph.Text = VQ_Lang.GetText("uiGuildSearch");
        if (searchBtnText != null) searchBtnText.Text = VQ_Lang.GetText("uiCommonSearch");
        if (makeBtnText != null) makeBtnText.Text = VQ_Lang.GetText("uiGuildMake");
        if (noGuildText != null) noGuildText.Text = VQ_Lang.GetText("uiGuildNoList");
    }

    protected override void OnDisable() => dataList.Clear();

    /// <summary>Takes a list of guilds (replacing the shown ones when <paramref name="isReset"/>); guilds without a number are left out.</summary>
    public void ShowGuilds(List<GuildRecord> list, bool isReset)
    {
        if (isReset) dataList.Clear();
        foreach (var g in list) if (g.no > 0) dataList.Add(g);
        UpdateView();
    }

    public void UpdateView()
    {
        noGuildText?.GameObject.SetActive(dataList.Count == 0);
        ReloadTable();
    }

    public void ReloadTable() => GuildLists.Reload(listView, this);

    public void InitData()
    {
        dataList.Clear();
        ReqGetGuildList();
    }

    public void ReqGetGuildList() => NetController.Instance?.ReqGetGuildList();

    public void ReqSearchGuild(string gName) => NetController.Instance?.ReqSearchGuild(gName);

    public void OnClickSearchBtn()
    {
        var text = searchInputField?.Text ?? "";
        if (text.Length > 0)
        {
            ReqSearchGuild(text);
            return;
        }
        dataList.Clear();
        ReqGetGuildList();
        if (searchBtn != null) searchBtn.Interactable = false;
        Invoke(SearchBtnDelay, SearchBlockSeconds);
    }

    public void SearchBtnDelay()
    {
        if (searchBtn != null) searchBtn.Interactable = true;
    }

    public void OnClickMakeBtn() => VQ_Layer.Instance?.PushLayer(UIName.MakeGuildLayer);

    /// <summary>The "sug" answer for a listed guild: its application state, then a redraw.</summary>
    public void SetSignType(int gNo, int signType)
    {
        foreach (var g in dataList)
            if (g.no == gNo)
            {
                g.signType = signType;
                break;
            }
        ReloadTable();
    }

    public int RowCount => dataList.Count;
    public float RowHeight(int index) => RowHeightPx;
    public string TemplateKey(int index) => CellKey;

    public void Bind(GameObject cell, int index)
    {
        if (index < 0 || index >= dataList.Count || cell.GetComponent<GuildCell>() is not { } row) return;
        row.SetData(index, dataList[index]);
    }
}
