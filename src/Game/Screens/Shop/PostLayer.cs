using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>One mail: a reward row and an amount that the server keeps for the player.</summary>
public struct Post
{
    public int rNo;
    public int rwdNo;
    public int cnt;
    public int isReceive;
    public string msg;
    public int limitDate;

    /// <summary>A mail from an element of "postList"; an element that cannot be read gives none.</summary>
    public static Post? From(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        try
        {
            return new Post
            {
                rNo = JsonRead.Int(o, "r_no"), rwdNo = JsonRead.Int(o, "rwd_no"), cnt = JsonRead.Int(o, "cnt"),
                isReceive = JsonRead.Int(o, "is_receive"), msg = JsonRead.Str(o, "msg"), limitDate = JsonRead.Int(o, "limit_date"),
            };
        }
        catch (JsonDataException e)
        {
            Log.Warning("mail: an entry could not be read: " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// The mailbox: the mails the server keeps, each taken with "gp"; the reply credits the reward on the
/// device and lowers the mail count.
/// </summary>
public partial class PostLayer : Behaviour
{
    public const string RowTemplate = "PostCell";
    public const float RowHeight = 150f;

    public UIAction? csUIAction;
    public Label? titleText, noPostText, allReceiveText;
    public ListView? listView;
    public PostCell? sampleCell;
    public List<Post> postList = new();

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiPostTitle");
        if (allReceiveText != null) allReceiveText.Text = VQ_Lang.GetText("uiPostAllReceive");
        if (noPostText != null)
        {
            noPostText.Text = "LOADING..";
            ShopUi.Show(noPostText, true);
        }
        ShopUi.Show(sampleCell, false);
        postList = new List<Post>();
        listView?.SetSource(new CallbackListSource(RowTemplate, RowHeight, () => postList.Count, BindRow));
        NetController.Instance?.ReqGetPostList();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    public void UpdateUI(JsonArray list)
    {
        if (noPostText != null) noPostText.Text = VQ_Lang.GetText("uiPostNoPost");
        postList.Clear();
        foreach (var node in list)
            if (Post.From(node) is { } post) postList.Add(post);
        ListViews.ReloadKeepingPosition(listView);
        ShopUi.Show(noPostText, postList.Count == 0);
    }

    private void BindRow(GameObject go, int index) =>
        ListViews.BindRow<PostCell, Post>(go, index, postList, (cell, i, p) => cell.SetData(i, p));

    /// <summary>
    /// The "gp" reply: the mail turns grey and its reward is credited. The mail is found in the list, so a
    /// row scrolled out of view is credited too (without its fly-in).
    /// </summary>
    public void UpdateReceive(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        var res = root["res"] as JsonObject ?? new JsonObject();
        int rPNo;
        RewardCredit.Grant grant;
        try
        {
            rPNo = JsonRead.Int(res, "rPNo");
            grant = RewardCredit.Read(res);
        }
        catch (JsonDataException e)
        {
            VQ_Net.ReportUnreadable("gp", e, root.ToJsonString());
            return;
        }

        PostCell? shown = null;
        if (listView != null)
            foreach (var (_, go) in listView.ShownCells)
            {
                var cell = go.GetComponent<PostCell>();
                if (cell is null || cell.post.rNo != rPNo) continue;
                cell.post.isReceive = 1;
                cell.UpdateBtn();
                shown = cell;
                break;
            }
        var index = postList.FindIndex(p => p.rNo == rPNo);
        if (index >= 0)
        {
            var post = postList[index];
            post.isReceive = 1;
            postList[index] = post;
            if (data.cfgRewardItems.TryGetValue(post.rwdNo, out var row))
            {
                var from = shown?.itemThum?.Transform;
                if (row.rwdType == "GOLD") ShopUi.CreditGold(from, RewardCredit.GoldOf(row, data.Wave, data.BestWave));
                else RewardCredit.Credit(grant, res, from, withTransPoint: true);
            }
        }
        data.PostCnt = unchecked(data.PostCnt - 1);
        VQ_Layer.Instance?.csMainLayer?.UpdatePostBadge();
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    /// <summary>No request takes every mail at once: the button only clicks.</summary>
    public void OnClickAllReceiveBtn() => UiKit.Click();
}

/// <summary>One mail row: the reward's picture and text, the mail's text, the time left and the receive button.</summary>
public partial class PostCell : Behaviour
{
    public int row;
    public Label? msgText, rewardNameText, receiveText, remainDateText;
    public Image? itemThum;
    public Button? receiveBtn;
    public Post post;

    /// <summary>The reward row whose thumbnail is tinted red.</summary>
    public const int RedTintedReward = 105;

    public void SetData(int row, Post post)
    {
        this.row = row;
        this.post = post;
        var data = VQ_Data.Instance;
        if (msgText != null) msgText.Text = post.msg ?? "";
        if (receiveText != null) receiveText.Text = VQ_Lang.GetText("uiCommonReceive");
        if (itemThum != null)
        {
            var rt = itemThum.RectTransform;
            itemThum.Color = Color.White;
            if (data is not null && data.cfgRewardItems.TryGetValue(post.rwdNo, out var reward))
            {
                itemThum.Sprite = VQ_Res.Instance?.GetRewardImageSprite(reward.imgType, reward.imgNo);
                var (size, scale) = ThumbLayout(reward.imgNo);
                rt.Size = size;
                rt.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
                if (rewardNameText != null) rewardNameText.Text = VQ_Data.GetDescReward(reward, post.cnt);
                if (reward.no == RedTintedReward) itemThum.Color = new Color(1f, 0f, 0f, 1f);
            }
            else
            {
                rt.Size = new System.Numerics.Vector2(154, 154);
                rt.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1f);
            }
        }
        if (remainDateText != null) remainDateText.Text = RemainText(post.limitDate, data?.serverTime ?? 0, data?.serverResion ?? 0);
        UpdateBtn();
    }

    /// <summary>The thumbnail's size and scale by the picture's number; "native" sizes are the sprite kit's 70 x 70.</summary>
    public static (System.Numerics.Vector2 Size, float Scale) ThumbLayout(int imgNo)
    {
        var native = new System.Numerics.Vector2(70, 70);
        if (imgNo is >= 10 and <= 39) return (native, 1f);
        if (imgNo >= 100) return (new System.Numerics.Vector2(154, 154), 0.7f);
        return (native, 1.5f);
    }

    /// <summary>The time a mail is still kept, in the region's calendar ("" once passed).</summary>
    public static string RemainText(long limitDate, long serverTime, int region)
    {
        var limit = Util.ConvertToUnixTimestamp(DeviceClock.RegionTime(limitDate, region));
        var now = Util.ConvertToUnixTimestamp(DeviceClock.RegionTime(serverTime, region));
        return Util.ConvertSecondToStringDay((long)(limit - now));
    }

    public void UpdateBtn()
    {
        var open = post.isReceive == 0;
        ShopUi.SetButton(receiveBtn, open ? "button_yellow" : "button_gray", open);
    }

    public void OnClickReceiveBtn()
    {
        UiKit.Click();
        InFlight.Hold(receiveBtn, NetController.Instance?.ReqGetPost(post.rNo));
    }
}
