/*
 * Shows the opponents the server offers and starts a fight with the chosen one. Start requests the
 * list, and SetJsonData takes the answer and has UpdateUI rebuild userList and reload the list
 * view. The view then reads RowCount and calls Bind, which hands each JSON entry to a
 * PVPTargetCell. The cell keeps that entry in jObj and reads it again for drawing, for the profile
 * button and for the fight request.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>The player fight opponents: one row each, with a profile button and a fight button.</summary>
public partial class PVPTargetLayer : Behaviour, IListSource
{
    public const string Key = "PVPTargetCell";
    public const string LoadingText = "LOADING..";

    public UIAction? csUIAction;
    public Label? titleText, descText, noListText;
    public ListView? listView;
    public JsonObject? jsonData;
    public JsonArray userList = new();
    public PVPTargetCell? sampleCell;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiPVPTargetTitle");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiPVPTargetDesc");
        sampleCell?.GameObject.SetActive(false);
        // Set before the request, so the loading text cannot overwrite what UpdateUI shows for the
        // answer.
        if (noListText != null) noListText.Text = LoadingText;
        NetController.Instance?.ReqGetPVPUserList();
    }

    public void SetJsonData(JsonObject res)
    {
        // The answer comes later than the request, and the layer may be gone by then; its labels
        // and list must not be touched.
        if (!IsAlive) return;
        jsonData = res;
        UpdateUI();
    }

    public void UpdateUI()
    {
        // A missing or non-array "vsUserList" becomes an empty list, so RowCount is 0 and the
        // no-list text appears.
        userList = jsonData?["vsUserList"] as JsonArray ?? new JsonArray();
        if (listView != null) { listView.SetSource(this); listView.Reload(); }
        // Replaces the loading text: 0 entries give the no-list message, 1 gives the retarget
        // message above its single row, and 2 or more clear the label.
        if (noListText != null)
            noListText.Text = userList.Count switch
            {
                0 => VQ_Lang.GetText("uiRaidRankNoList"),
                1 => VQ_Lang.GetText("uiPVPRetarget"),
                _ => "",
            };
    }

    public int RowCount => userList.Count;
    public float RowHeight(int index) => RankRows.RowHeightPx;
    public string TemplateKey(int index) => Key;

    public void Bind(GameObject cell, int index)
    {
        // An index outside the list or an entry that is not an object leaves the cell unchanged.
        if (index < 0 || index >= userList.Count || userList[index] is not JsonObject o) return;
        if (cell.GetComponent<PVPTargetCell>() is not { } row) return;
        // The fight label does not depend on the opponent, so a cell that is bound again skips it.
        if (!row.initialised) row.Init();
        row.row = index;
        row.jObj = o;
        row.UpdateUI();
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>One opponent: order, tier, god icon, nickname, score and the win and lose scores of a fight.</summary>
public partial class PVPTargetCell : Behaviour
{
    public Label? orderText;
    public Image? tierIcon;
    public Label? tierText;
    public Image? godIcon;
    public Label? nickText, scoreText, fightText, winloseText;
    public int row;
    public JsonObject? jObj;
    public bool initialised;

    public void Init()
    {
        initialised = true;
        if (fightText != null) fightText.Text = VQ_Lang.GetText("uiPVPFight");
    }

    public void SetData(int row, JsonObject o)
    {
        this.row = row;
        jObj = o;
        UpdateUI();
    }

    /// <summary>
    /// Null when there is no entry or its "user" is not an object, so callers must accept null.
    /// </summary>
    private JsonObject? User => jObj?["user"] as JsonObject;

    /// <summary>What a fight against this opponent sends: the user number, then order, win and lose scores (1, 0, 0 without them).</summary>
    public (int UserNo, int Order, int Win, int Lose) FightValues()
    {
        // The user number sits in "user" and the rest in "scoreInfo", so it is read first and kept
        // even when the scores are missing.
        int userNo = RankRows.Int(User, "user_no");
        if (jObj?["scoreInfo"] is not JsonObject s) return (userNo, 1, 0, 0);
        return (userNo, RankRows.Int(s, "order", 1), RankRows.Int(s, "win"), RankRows.Int(s, "lose"));
    }

    public void UpdateUI()
    {
        if (jObj is null) return;
        var user = User;
        if (nickText != null)
        {
            nickText.SetPlainText(RankRows.Str(user, "nick"));
            // The player's own row gets its own colour; without a data instance the comparison is
            // with -1.
            nickText.Color = RankRows.Int(user, "user_no") == (VQ_Data.Instance?.UserNo ?? -1) ? RankRows.OwnColor : Color.White;
        }
        if (godIcon != null) godIcon.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(RankRows.Int(user, "god_icon", 1));
        var rank = jObj["rankInfo"] as JsonObject;
        RankRows.Tier(tierIcon, tierText, RankRows.Int(rank, "tier", GuildRanks.UnrankedTier));
        if (scoreText != null) scoreText.Text = RankRows.Int(rank, "score").ToString(CultureInfo.InvariantCulture);
        // Without "scoreInfo" the row shows the order the fight will send.
        var (_, order, win, lose) = FightValues();
        if (orderText != null) orderText.Text = order.ToString(CultureInfo.InvariantCulture);
        if (winloseText != null) winloseText.Text = VQ_Lang.Format("uiPVPWinLoseScore", win, lose);
    }

    public void OnClickUserInfoBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.UserInfoLayer)?.GetComponent<UserInfoLayer>()?.SetData(1, RankRows.Int(User, "user_no"));
    }

    public void OnClickFightBtn()
    {
        UiKit.Click();
        // A press while another screen is on top sends nothing and closes nothing, as PopLayer
        // below is meant for this list.
        if (!OpenScreens.IsTop(UIName.PVPTargetLayer)) return;
        var (userNo, order, win, lose) = FightValues();
        NetController.Instance?.ReqEnterPVP(userNo, order, win, lose);
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
