/*
 * Displays the player's guild with its member rows and keeps the stored guild record in step with
 * what the server sent. SetJsonData takes a reply, updates the record in VQ_Data and recomputes
 * the pet status where needed; UpdateView then draws the card and reloads the list. The list view
 * pulls its rows back through the IListSource members, which read dataList. Disabling the panel
 * empties that list, so SetJsonData has to run again before UpdateView can show members.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>The own guild's card (mark, name, notice, level, members, raid tier) with the member list.</summary>
public partial class GuildInfoPanel : Behaviour, IListSource
{
    public const string CellKey = "GuildMemberCell";
    public const float RowHeightPx = 110f;

    public Image? guildIcon;
    public Label? guildNameText, guildDescText, lvText;
    public RectTransform? lvGageRectTr;
    public Label? memberTitleText, memberCntText, raidTitleText, raidRankText;
    public Image? raidRankIcon;
    public Label? battleTitleText, battleScoreText, editBtnText, leaveBtnText;
    public GuildRecord csGuild = new();
    public List<GuildMember> dataList = new();
    public ListView? listView;

    protected override void Awake()
    {
        csGuild = new GuildRecord();
        dataList = new List<GuildMember>();
    }

    protected override void Start()
    {
        if (raidTitleText != null) raidTitleText.Text = VQ_Lang.GetText("uiGuildTabBtn2");
        if (battleTitleText != null) battleTitleText.Text = VQ_Lang.GetText("uiGuildTabBtn3");
        if (memberTitleText != null) memberTitleText.Text = VQ_Lang.GetText("uiGuildMemberTitle");
        if (editBtnText != null) editBtnText.Text = VQ_Lang.GetText("uiGuildEditTitle");
        if (leaveBtnText != null) leaveBtnText.Text = VQ_Lang.GetText("uiGuildLeaveTitle");
    }

    /// <summary>
    /// RowCount reads this same list, so after a disable the panel reports no rows until new data
    /// arrives.
    /// </summary>
    protected override void OnDisable() => dataList.Clear();

    /// <summary>
    /// Takes the guild and its members. The player's own record follows the card's mark and level; when the
    /// card names another guild than the stored one (joined by an officer's answer or automatically), the
    /// player's record is taken whole from it.
    /// </summary>
    public void SetJsonData(GuildRecord info, List<GuildMember> members, bool isReset)
    {
        // Without a reset the new members are appended behind the present ones, so a caller
        // sending the full list again must pass true.
        if (isReset) dataList.Clear();
        csGuild = info;
        if (VQ_Data.Instance is { } d)
        {
            var mine = d.csGuild ??= new GuildRecord();
            bool recompute = false;
            // After the whole copy, mark and level already match, so the two checks below do not
            // fire. That is why this branch refreshes the main screen and requests the recompute
            // itself.
            if (mine.no != info.no)
            {
                CopyInto(mine, info);
                OpenScreens.Main?.UpdateGuild();
                recompute = true;
            }
            if (mine.mark != info.mark)
            {
                mine.mark = info.mark;
                OpenScreens.Main?.UpdateGuild();
            }
            if (mine.lv != info.lv)
            {
                mine.lv = info.lv;
                recompute = true;
            }
            // Runs at most once, after the record is up to date, and only for a changed guild or
            // level; a new mark alone affects just the picture.
            if (recompute) GameUtil.SetPatStatus(d.gameMode, d.csGod, d.csPat, d.heroes, false, true, false);
        }
        dataList.AddRange(members);
    }

    /// <summary>
    /// Copies field by field so that the stored record stays the same object and remains separate
    /// from the card's. A field added to the guild record must be added here too, or it keeps the
    /// previous guild's value after a change of guild.
    /// </summary>
    private static void CopyInto(GuildRecord to, GuildRecord from)
    {
        to.no = from.no; to.name = from.name; to.lv = from.lv; to.exp = from.exp; to.mark = from.mark;
        to.memberCnt = from.memberCnt; to.maxMemberCnt = from.maxMemberCnt; to.isJoin = from.isJoin; to.isAutoJoin = from.isAutoJoin;
        to.waveCond = from.waveCond; to.notice = from.notice; to.pos = from.pos;
        to.raidRank = from.raidRank; to.raidTier = from.raidTier; to.raidLv = from.raidLv; to.raidHp = from.raidHp;
    }

    /// <summary>The gauge's fill: experience over the level's total, 0 for a total of 0, never outside 0..1.</summary>
    public static float GaugeOf(int exp, int total) => total <= 0 ? 0f : Math.Clamp((float)exp / total, 0f, 1f);

    public void UpdateView()
    {
        if (guildIcon != null) guildIcon.Sprite = VQ_Res.Instance?.GetThumGuildIcon(csGuild.mark);
        guildNameText?.SetPlainText(csGuild.name);
        guildDescText?.SetPlainText(csGuild.notice);
        // Rank and tier must both be at least 1; if either is missing, the icon and the text both
        // fall back to the unranked form.
        bool unranked = csGuild.raidRank < 1 || csGuild.raidTier < 1;
        GuildRanks.SetTierIcon(raidRankIcon, unranked ? GuildRanks.UnrankedTier : csGuild.raidTier, unranked);
        if (raidRankText != null) raidRankText.Text = unranked ? GuildRanks.UnrankText : GuildRanks.TierName(csGuild.raidTier);
        // Comes after the text is set, because the icon and label are centred as a pair around the
        // new wording.
        if (raidRankIcon != null && raidRankText != null) Util.RePosCenterForIconAndText(raidRankIcon.RectTransform, raidRankText, 2);
        if (memberCntText != null) memberCntText.Text = $"{csGuild.memberCnt}/{csGuild.maxMemberCnt}";
        int total = FormulaController.GetGuildTotalExp(csGuild.lv);
        if (lvText != null) lvText.Text = $"{csGuild.lv} ({csGuild.exp}/{total})";
        // The bar grows by its X scale: 50 experience of 200 gives 0.25, and experience beyond the
        // total stays at 1.
        if (lvGageRectTr != null) lvGageRectTr.LocalScale = new Vector3(GaugeOf(csGuild.exp, total), 1, 1);
        ReloadTable();
    }

    public void ReloadTable() => GuildLists.Reload(listView, this);

    /// <summary>
    /// Empties the data only; the list view is not told until ReloadTable runs.
    /// </summary>
    public void InitData() => dataList.Clear();

    public void OnClickEditBtn() => VQ_Layer.Instance?.PushLayer(UIName.GuildEditLayer);

    public void OnClickLeaveBtn()
    {
        UiKit.Click();
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiGuildLeaveConfirm"), "", result =>
        {
            // Only answer 1 sends the request. The user number is read when the player answers,
            // not when the question opens.
            if (result == 1 && VQ_Data.Instance is { } d)
                NetController.Instance?.ReqSetGuildLeave(NetController.GuildLeaveSelf, d.UserNo);
        });
    }

    // ---- rows ----

    public int RowCount => dataList.Count;
    public float RowHeight(int index) => RowHeightPx;
    public string TemplateKey(int index) => CellKey;

    public void Bind(GameObject cell, int index) => GuildLists.BindMember(cell, index, dataList, GuildMemberCell.CardList);
}
