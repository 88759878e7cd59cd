/*
 * Runs the raid tab from the server's answer and a repeating countdown. OnEnable locks the enter
 * button and asks for the raid information; OnResGetGuildRaidInfo stores the answer in jObj, fills
 * the card and the member list, and starts the countdown if the guild has a rank entry. From then
 * on TickTimer compares the server time with the raid windows and sets the button, ticket and
 * remaining time, until OnDisable stops it. Clicks read the same jObj and do nothing before the
 * first answer.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>
/// The guild raid tab: the season, boss level and hit points, the guild's tier and rank, the day's windows
/// with a countdown, the members' raid records, and the enter button (once per window).
/// </summary>
public partial class GuildRaidPanel : Behaviour, IListSource
{
    public const string CellKey = "GuildMemberCell";
    public const float RowHeightPx = 110f;
    public const float TimerStep = 0.1f;

    public GameObject? infoContent;
    public Label? lvText;
    public Image? tierIcon;
    public Label? tierText, guildRankTitleText, guildRankText, remainTimeText;
    public Image? ticketImg;
    public RectTransform? hpImg;
    public Label? hpText;
    public Button? enterBtn;
    public Label? enterTitleText, rankingText;
    public List<GuildMember> dataList = new();
    public ListView? listView;
    public GuildRaidInfo? jObj;
    public Routine? TicketTimerCoroutine;

    protected override void Start()
    {
        if (guildRankTitleText != null) guildRankTitleText.Text = VQ_Lang.GetText("uiGuildRankTitle");
        if (enterTitleText != null) enterTitleText.Text = VQ_Lang.GetText("uiCommonEnter");
        if (rankingText != null) rankingText.Text = VQ_Lang.GetText("uiCommonRanking");
    }

    protected override void OnEnable()
    {
        // The button stays locked until a tick has worked out its state from the new answer.
        if (enterBtn != null) enterBtn.Interactable = false;
        ReqGetGuildRaidInfo();
    }

    protected override void OnDisable()
    {
        // The field is cleared as well, so that the next answer can start a new countdown.
        StopRoutine(TicketTimerCoroutine);
        TicketTimerCoroutine = null;
        infoContent?.SetActive(false);
        dataList.Clear();
    }

    public void ReqGetGuildRaidInfo() => NetController.Instance?.ReqGetGuildRaidInfo();

    public void OnResGetGuildRaidInfo(GuildRaidInfo info)
    {
        jObj = info;
        int s = info.Season;
        if (info.Rank is { } r)
        {
            if (lvText != null) lvText.Text = VQ_Lang.Format("uiGuildRaidLv", s, r.Lv);
            GuildRanks.SetTierIcon(tierIcon, r.Tier, false);
            if (tierText != null) tierText.Text = GuildRanks.TierName(r.Tier);
            if (r.Rank is { } rank && guildRankText != null) guildRankText.Text = GuildRanks.RankText(rank, r.Percent);
            double h = r.Hp;
            // Hp is a percentage and the bar is scaled from 0 to 1: 45.5 gives a scale of 0.455
            // and the text "45.50%". The clamp keeps the bar inside its track for values outside 0
            // to 100.
            if (hpImg != null) hpImg.LocalScale = new Vector3((float)Math.Clamp(h / 100.0, 0, 1), 1, 1);
            if (hpText != null) hpText.Text = h > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", h) : "0 %";
        }
        else
        {
            // A guild without a rank entry gets a full bar with no figure, and "-" as the boss
            // level.
            if (hpImg != null) hpImg.LocalScale = Vector3.One;
            if (hpText != null) hpText.Text = "";
            if (lvText != null) lvText.Text = VQ_Lang.Format("uiGuildRaidLv", s, "-");
            GuildRanks.SetTierIcon(tierIcon, GuildRanks.UnrankedTier, true);
            if (tierText != null) tierText.Text = GuildRanks.TierName(GuildRanks.UnrankedTier);
            if (guildRankText != null) guildRankText.Text = GuildRanks.UnrankText;
        }
        infoContent?.SetActive(true);
        dataList.Clear();
        // The members are copied into the panel's own list, so clearing it in OnDisable leaves the
        // stored answer intact.
        dataList.AddRange(info.Members);
        ReloadTable();
        // The IsRunning test keeps a second answer from starting a second countdown beside the
        // first. The running one picks up the new data by itself, since each tick reads jObj.
        if (info.Rank is not null && TicketTimerCoroutine is not { IsRunning: true })
            TicketTimerCoroutine = StartRoutine(TicketTimer());
    }

    public void ReloadTable() => GuildLists.Reload(listView, this);

    public int RowCount => dataList.Count;
    public float RowHeight(int index) => RowHeightPx;
    public string TemplateKey(int index) => CellKey;

    /// <summary>
    /// RaidList makes the shared member cell show the day's entries and damage share.
    /// </summary>
    public void Bind(GameObject cell, int index) => GuildLists.BindMember(cell, index, dataList, GuildMemberCell.RaidList);

    /// <summary>The first window holding the time, both ends included.</summary>
    public static (long Start, long End)? OpenWindow(GuildRaidInfo info, long now)
    {
        foreach (var w in info.Windows) if (w.Start <= now && now <= w.End) return w;
        return null;
    }

    /// <summary>
    /// An entry counts for a window only if it was made at or after its start. With windows 1000 to
    /// 2000 and 3000 to 4000, an entry at 1500 blocks the first, but 1500 is below 3000, so the
    /// second is free again.
    /// </summary>
    public static bool EnteredIn(GuildRaidInfo info, (long Start, long End) window) => info.IsEntered && info.EnterDate >= window.Start;

    /// <summary>
    /// While no window is open: the earliest window start after now, or the first window of the next day when
    /// none is left today; none without windows.
    /// </summary>
    public static long? NextOpening(GuildRaidInfo info, long now)
    {
        if (info.Windows.Count == 0) return null;
        long? best = null;
        foreach (var w in info.Windows)
            if (w.Start > now && (best is null || w.Start < best)) best = w.Start;
        // The addition binds tighter than ??, so the day of 86400 seconds is added only to the
        // fallback. With starts at 1000 and 3000, a time of 2500 gives 3000, and a time of 5000
        // gives 1000 + 86400 = 87400. The fallback takes the first list entry as the day's
        // earliest window.
        return best ?? info.Windows[0].Start + 86400;
    }

    private System.Collections.IEnumerator TicketTimer()
    {
        while (true)
        {
            // Waiting first puts the first tick one step after the answer.
            yield return new WaitSeconds(TimerStep);
            TickTimer();
        }
    }

    /// <summary>One step of the countdown and the enter button's state.</summary>
    public void TickTimer()
    {
        if (jObj is not { } info) return;
        long now = VQ_Data.Instance?.serverTime ?? 0;
        var open = OpenWindow(info, now);
        if (open is not { } w)
        {
            var next = NextOpening(info, now);
            if (enterBtn != null)
            {
                // Between windows the button looks grey but still takes clicks, so that
                // OnClickEnterBtn can show the window times. It is locked only when there are no
                // windows.
                enterBtn.Interactable = next is not null;
                ButtonLook.Set(enterBtn, "button_gray");
            }
            VQ_Res.grayscaleMat.Apply(ticketImg, true);
            if (remainTimeText != null)
                remainTimeText.Text = next is { } t ? VQ_Lang.GetText("uiGuildRaidCalculate") + " " + Util.ConvertSecondToString3(t - now) : "";
            return;
        }
        bool entered = EnteredIn(info, w);
        if (enterBtn != null)
        {
            enterBtn.Interactable = !entered;
            ButtonLook.Set(enterBtn, entered ? "button_gray" : "button_red");
        }
        VQ_Res.grayscaleMat.Apply(ticketImg, entered);
        if (remainTimeText != null) remainTimeText.Text = Util.ConvertSecondToString3(w.End - now);
    }

    /// <summary>
    /// Gives a window's start or end as the time elapsed since StdTime, or "-" for a window the
    /// list does not have.
    /// </summary>
    private static string TimeOfDay(GuildRaidInfo info, int i, bool end) =>
        i < info.Windows.Count ? Util.ConvertSecondToString3((end ? info.Windows[i].End : info.Windows[i].Start) - info.StdTime) : "-";

    public void OnClickEnterBtn()
    {
        if (jObj is not { } info) return;
        long now = VQ_Data.Instance?.serverTime ?? 0;
        var open = OpenWindow(info, now);
        if (open is not { } w)
        {
            // The message takes the start and end of three windows, in that order.
            AlertLayer.Show(VQ_Lang.GetText("uiServerMsg89", TimeOfDay(info, 0, false), TimeOfDay(info, 0, true),
                TimeOfDay(info, 1, false), TimeOfDay(info, 1, true), TimeOfDay(info, 2, false), TimeOfDay(info, 2, true)));
            return;
        }
        if (!EnteredIn(info, w)) ReqEnterGuildRaid();
        else ToastLayer.Show(VQ_Lang.GetText("uiServerMsg91"), Color.Red);
    }

    public void ReqEnterGuildRaid() => NetController.Instance?.ReqEnterGuildRaid();

    public void OnClickRankingBtn() => VQ_Layer.Instance?.PushLayer(UIName.GuildRaidRankLayer);

    public void OnClickInfoBtn()
    {
        if (jObj is not { } info) return;
        VQ_Layer.Instance?.PushLayer(UIName.GuildRaidInfoLayer);
        OpenScreens.Find<GuildRaidInfoLayer>(UIName.GuildRaidInfoLayer)?.SetInfoText(info.SeasonInfo);
    }
}
