/*
 * Shows the guild's applicants as a list and lets each be answered from its own row. Whenever the
 * panel is enabled it asks the server for the list; ShowList takes the result, switches the
 * empty-list text and reloads the rows, and Bind hands each row its JSON object. A GuildSignupCell
 * reads that object when it draws and when it is clicked, so the user number it sends comes from
 * the data bound last.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>The players who applied to the guild, each with accept and refuse.</summary>
public partial class GuildSignupPanel : Behaviour, IListSource
{
    public const string CellKey = "GuildSignupCell";
    public const float RowHeightPx = 110f;

    public Label? noText;
    public List<JsonObject> dataList = new();
    public ListView? listView;

    protected override void Start()
    {
        if (noText != null) noText.Text = VQ_Lang.GetText("uiGuildSingupNo");
    }

    protected override void OnEnable() => ReqGetSignUpList();

    public void ReqGetSignUpList() => NetController.Instance?.ReqGetSignUpList();

    public void ShowList(List<JsonObject> list)
    {
        // The given list is kept, not copied, so the caller must not change it while the rows are
        // shown.
        dataList = list;
        noText?.GameObject.SetActive(dataList.Count == 0);
        ReloadTable();
    }

    public void ReloadTable() => GuildLists.Reload(listView, this);

    public int RowCount => dataList.Count;
    public float RowHeight(int index) => RowHeightPx;
    public string TemplateKey(int index) => CellKey;

    public void Bind(GameObject cell, int index)
    {
        // An index outside the list, or a cell without the row component, is left untouched.
        if (index < 0 || index >= dataList.Count || cell.GetComponent<GuildSignupCell>() is not { } row) return;
        row.row = index;
        row.jObj = dataList[index];
        row.UpdateUI();
    }
}

/// <summary>One applicant: rank, god icon, nickname, best wave, accept and refuse.</summary>
public partial class GuildSignupCell : Behaviour
{
    public Label? rankText;
    public Image? godIcon;
    public Label? nickText, waveText, acceptText, rejectText;
    public int row;
    public JsonObject? jObj;

    protected override void Awake()
    {
        if (rejectText != null) rejectText.Text = VQ_Lang.GetText("uiAdd14");
        if (acceptText != null) acceptText.Text = VQ_Lang.GetText("uiAdd15");
    }

    public void Init() { }

    public void SetData(int row, JsonObject o)
    {
        this.row = row;
        jObj = o;
        UpdateUI();
    }

    /// <summary>
    /// A failed read is swallowed and gives the value held so far, which starts at 0, so one bad
    /// field does not stop the row from being drawn.
    /// </summary>
    private int Int(string key)
    {
        int v = 0;
        if (jObj != null) try { JsonRead.TryInt(jObj, key, ref v); } catch (JsonDataException) { }
        return v;
    }

    /// <summary>
    /// Read from the JSON at each use; 0 when there is no object or the number cannot be read.
    /// </summary>
    public int UserNo => Int("user_no");

    public void UpdateUI()
    {
        if (jObj is not { } o) return;
        string nick = "";
        int rank = 0;
        // The nickname is read first, so it survives a malformed rankInfo. If the nickname itself
        // throws, the rank is not read and stays 0.
        try
        {
            JsonRead.TryStr(o, "nick", ref nick);
            if (JsonRead.OptObj(o, "rankInfo") is { } ri) JsonRead.TryInt(ri, "rank", ref rank);
        }
        catch (JsonDataException) { }
        // The player's own entry gets the same colour as in the member list.
        bool own = VQ_Data.Instance is { } d && UserNo == d.UserNo;
        if (nickText != null)
        {
            nickText.SetPlainText(nick);
            nickText.Color = own ? GuildMemberCell.OwnColor : Color.White;
        }
        if (godIcon != null) godIcon.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(Int("god_icon"));
        if (rankText != null) rankText.Text = VQ_Lang.Format("uiRaidSomeRank", rank);
        if (waveText != null) waveText.Text = "Wave\n" + Int("best_wave").ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClickUserInfoBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.UserInfoLayer);
        // The profile opens as TypePlain, where the member list passes TypeGuild.
        OpenScreens.Find<UserInfoLayer>(UIName.UserInfoLayer)?.SetData(UserInfoLayer.TypePlain, UserNo);
    }

    /// <summary>Answers the applicant: <see cref="NetController.ApplicantAccept"/> or <see cref="NetController.ApplicantRefuse"/>.</summary>
    public void OnClickAcceptBtn(int acceptType) => NetController.Instance?.ReqSetSignupAccept(UserNo, acceptType);
}
