/*
 * Draws the three side-battle frames from the latest server reply and decides whether each mode
 * may be entered. Start hides the frames and requests the information; SetJsonData stores the
 * reply and has to run before the Update methods, which fill and reveal one frame each, and before
 * SetTicketTimer, which starts the countdown. Each tick redraws tickets and doors from that same
 * reply and requests a new one when a refill falls due. The enter buttons check wave and tickets
 * first, then send a request or open the target list, while the Enter methods close the tab and
 * change the game mode.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>
/// The side-battle tab: one frame each for the dragon raid, the daily dungeon and the player fights, with
/// the player's standing, the tickets and their refill countdowns, and the doors into the three modes.
/// </summary>
public partial class SubBattleLayer : TabUI
{
    /// <summary>
    /// A mode opens when the best wave reaches its number: the checks use best &lt; unlock, so an
    /// equal wave is enough.
    /// </summary>
    public const int RaidUnlockWave = SideBattleRules.RaidUnlockWave;
    public const int TodayUnlockWave = SideBattleRules.TodayUnlockWave;
    public const int PvpUnlockWave = SideBattleRules.PvpUnlockWave;
    /// <summary>
    /// From this count on, a ticket frame shows FULL and no refill is awaited.
    /// </summary>
    public const int FullTickets = SideBattleRules.FullTickets;
    public const float TicketPeriod = 1f;
    /// <summary>Least real time between two information requests the countdown sends.</summary>
    public const double MinTimerRequestSpacing = 5.0;

    public UIAction? csUIAction;
    public RectTransform? rectTr, bgRectTr;
    public Label? titleText;
    public GameObject? bgFramePVE;
    public Label? dragonLvText;
    public Image? tierIcon;
    public Label? tierText, myRankTitle, myRankText, rankText, remainTimeSubjectText, remainTimeText;
    public Image? ticketImg;
    public Label? ticketCnt, enterBtnText;
    public Button? enterBtn, enterLockBtn;
    public Label? enterLockText, seasonText;
    public Button? dpEventBtn;
    public GameObject? bgFrameToday;
    public Label? todayLvText;
    public Image? ticketImgToday;
    public Label? enterBtnTextToday;
    public Button? enterBtnToday, enterLockBtnToday;
    public Label? enterLockTextToday;
    public Button? dpEventBtnToday;
    public GameObject? contentPVP, bgFramePVP;
    public Image? tierIconPVP;
    public Label? tierTextPVP, myRankTitlePVP, myRankTextPVP, myScorePVP, rankTextPVP;
    public GameObject? betaBoxPVP;
    public Label? seasonTextPVP, remainTimeTextPVP;
    public Image? ticketImgPVP;
    public Label? ticketCntPVP, enterBtnTextPVP;
    public Button? enterBtnPVP, enterLockBtnPVP;
    public Label? enterLockTextPVP;
    public Button? dpEventBtnPVP;
    /// <summary>
    /// The res object of the last reply; null before the first one or when res is not an object, in
    /// which case the readers fall back to their defaults.
    /// </summary>
    public JsonObject? jsonData;

    /// <summary>
    /// Kept so that SetTicketTimer can stop the running loop before it starts another.
    /// </summary>
    private Routine? ticketRoutine;
    // The countdown asks again once per due time, and never more often than the spacing: no failure
    // callback ever arrives, so a server that refuses or never moves the date must not be asked every tick.
    private readonly HashSet<(string, long)> requestedDue = new();
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first request passes the spacing
    /// check however early it comes.
    /// </summary>
    private double lastTimerRequestAt = double.NegativeInfinity;

    /// <summary>Information requests the countdown has sent (tests follow them).</summary>
    public int timerRequests;

    protected override void Start()
    {
        // The background takes its height from the tab's actual size less 116: a tab 1280 high
        // gets 1164.
        if (rectTr != null && bgRectTr != null)
            bgRectTr.Size = new Vector2(bgRectTr.Size.X, rectTr.Size.Y - 116);
        csUIAction ??= GetComponent<UIAction>();
        Set(titleText, "uiSubBattleTitle");
        Set(remainTimeSubjectText, "uiCommonRemainTime");
        Set(myRankTitle, "uiMyRank");
        Set(myRankTitlePVP, "uiMyRank");
        Set(enterBtnText, "uiCommonEnter");
        Set(enterBtnTextToday, "uiCommonEnter");
        Set(enterBtnTextPVP, "uiCommonEnter");
        Set(rankText, "uiCommonRanking");
        Set(rankTextPVP, "uiCommonRanking");
        Set(enterLockText, "uiLockText1");
        Set(enterLockTextToday, "uiLockText2");
        Set(enterLockTextPVP, "uiLockText3");
        // The frames stay hidden until their Update method has filled them, so no empty values
        // show while the request is under way.
        bgFramePVE?.SetActive(false);
        bgFrameToday?.SetActive(false);
        bgFramePVP?.SetActive(false);
        NetController.Instance?.ReqGetSubBattleInfo();
    }

    private static void Set(Label? l, string key)
    {
        if (l != null) l.Text = VQ_Lang.GetText(key);
    }

    public override void OnActivated()
    {
        base.OnActivated();
        csUIAction ??= GetComponent<UIAction>();
        // Paired with the removal in OnDeactivated, so repeated activation does not stack up
        // handlers.
        if (csUIAction != null) { csUIAction.OnActEnableEnd += OnActEnableEnd; csUIAction.OnActDisableEnd += OnActDisableEnd; }
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        if (csUIAction != null) { csUIAction.OnActEnableEnd -= OnActEnableEnd; csUIAction.OnActDisableEnd -= OnActDisableEnd; }
    }

    private void OnActEnableEnd() { }

    private void OnActDisableEnd() { }

    // ---- the reply ----

    public void SetJsonData(JsonObject root) => jsonData = root["res"] as JsonObject;

    /// <summary>
    /// Gives null when there is no reply, the key is absent or its value is not an object, which
    /// Int and Long accept.
    /// </summary>
    private JsonObject? Part(string key) => jsonData?[key] as JsonObject;

    /// <summary>
    /// The fallback survives when the object is null or TryInt leaves the value alone, so callers
    /// can choose a number that means missing, such as -1 for the day.
    /// </summary>
    private static int Int(JsonObject? o, string key, int fallback = 0)
    {
        int v = fallback;
        if (o != null) JsonRead.TryInt(o, key, ref v);
        return v;
    }

    private static long Long(JsonObject? o, string key)
    {
        long v = 0;
        if (o != null) JsonRead.TryLong(o, key, ref v);
        return v;
    }

    private static void SetTier(Image? icon, Label? text, int tier)
    {
        GuildRanks.SetTierIcon(icon, tier, false);
        if (text != null) text.Text = GuildRanks.TierName(tier);
    }

    private static string RankTextOf(JsonObject? rankInfo)
    {
        // An absent rank becomes null rather than 0, which keeps having no rank apart from a rank
        // number.
        int? rank = rankInfo != null && rankInfo.ContainsKey("rank") ? Int(rankInfo, "rank") : null;
        double percent = 0;
        // The top share may come with a fraction (0.5, 3.5); a value that is not a number counts as none.
        if (rankInfo != null)
        {
            try { JsonRead.TryDouble(rankInfo, "percent", ref percent); }
            catch (JsonDataException) { percent = 0; }
        }
        return GuildRanks.RankText(rank, percent);
    }

    public void UpdatePVE()
    {
        var raid = Part("raidDragon");
        if (seasonText != null) seasonText.Text = VQ_Lang.Format("uiSeasonValue", Int(raid?["seasonInfo"] as JsonObject, "season"));
        if (dragonLvText != null) dragonLvText.Text = $"DRAGON LV. {Int(raid, "lv")}";
        var rank = raid?["rankInfo"] as JsonObject;
        SetTier(tierIcon, tierText, Int(rank, "tier", GuildRanks.UnrankedTier));
        if (myRankText != null) myRankText.Text = RankTextOf(rank);
        // Decided when the frame is drawn; the ticket countdown does not refresh it.
        dpEventBtn?.GameObject.SetActive(GameEvent.IsEnableEvent("MULTI_DP"));
        bgFramePVE?.SetActive(true);
    }

    /// <summary>
    /// Indexed by the reply's day number, with 0 for Sunday: day 3 at level 12 gives "WED LV. 12".
    /// </summary>
    private static readonly string[] DayFormats =
        ["SUN LV. {0}", "MON LV. {0}", "TUE LV. {0}", "WED LV. {0}", "THU LV. {0}", "FRI LV. {0}", "SAT LV. {0}"];

    public void UpdateToday()
    {
        var today = Part("pveToday");
        // The fallback of -1 keeps a missing day from passing as Sunday. A day outside 0 to 6
        // leaves the label as it was, and the frame is still shown.
        int day = Int(today, "today", -1);
        if (day is >= 0 and <= 6 && todayLvText != null) todayLvText.Text = string.Format(DayFormats[day], Int(today, "lv"));
        dpEventBtnToday?.GameObject.SetActive(GameEvent.IsEnableEvent("MULTI_DP"));
        bgFrameToday?.SetActive(true);
    }

    public void UpdatePVP5VS5()
    {
        var pvp = Part("pvp5VS5");
        int season = Int(pvp?["seasonInfo"] as JsonObject, "season");
        if (seasonTextPVP != null) seasonTextPVP.Text = VQ_Lang.Format("uiSeasonValue", season);
        // In season 1 the beta box takes the place of the season label.
        if (season == 1)
        {
            betaBoxPVP?.SetActive(true);
            seasonTextPVP?.GameObject.SetActive(false);
        }
        var rank = pvp?["rankInfo"] as JsonObject;
        int tier = Int(rank, "tier", GuildRanks.UnrankedTier);
        int score = Int(rank, "score");
        SetTier(tierIconPVP, tierTextPVP, tier);
        if (myRankTextPVP != null) myRankTextPVP.Text = RankTextOf(rank);
        if (myScorePVP != null) myScorePVP.Text = $"<color=white>SCORE:</color> {score}";
        // Also publishes the tier and score to the shared player data, so calling this method
        // changes state beyond this screen.
        if (VQ_Data.Instance?.csGod is { } god) { god.myTier = tier; god.myScore = score; }
        dpEventBtnPVP?.GameObject.SetActive(GameEvent.IsEnableEvent("MULTI_DP"));
        bgFramePVP?.SetActive(true);
    }

    // ---- tickets ----

    public void SetTicketTimer()
    {
        // Stopping the earlier loop first keeps repeated calls from running several countdowns
        // side by side.
        StopRoutine(ticketRoutine);
        // Runs once directly because the loop waits a full period before its first tick.
        RemainTicketTimer();
        ticketRoutine = StartRoutine(TicketLoop());
    }

    private IEnumerator TicketLoop()
    {
        while (true)
        {
            yield return new WaitSeconds(TicketPeriod);
            RemainTicketTimer();
        }
    }

    public void RemainTicketTimer()
    {
        int best = VQ_Data.Instance?.BestWave ?? 0;
        TicketFrame("raidDragon", ticketImg, ticketCnt, remainTimeText, enterBtn, enterLockBtn, best < RaidUnlockWave);

        // The daily dungeon sends a plain ticket count with no refill date, so it has no countdown
        // and does not go through TicketFrame.
        int todayTickets = Int(Part("pveToday"), "ticket");
        Grey(ticketImgToday, todayTickets <= 0);
        Door(enterBtnToday, enterLockBtnToday, best < TodayUnlockWave, todayTickets);

        TicketFrame("pvp5VS5", ticketImgPVP, ticketCntPVP, remainTimeTextPVP, enterBtnPVP, enterLockBtnPVP, best < PvpUnlockWave);
    }

    private static void Grey(Image? icon, bool on)
    {
        if (icon != null) VQ_Res.grayscaleMat.Apply(icon, on);
    }

    /// <summary>
    /// Shows exactly one of the two buttons. Without tickets the enter button stays active and only
    /// turns gray, so that a press can still explain the refusal.
    /// </summary>
    private static void Door(Button? enter, Button? locked, bool isLocked, int tickets)
    {
        enter?.GameObject.SetActive(!isLocked);
        locked?.GameObject.SetActive(isLocked);
        if (!isLocked && enter != null) ButtonLook.Set(enter, tickets >= 1 ? "button_red" : "button_gray");
    }

    /// <summary>
    /// Works out one mode's refill from the reply and the server's time. With curTicketDate 1000
    /// and chargeTime 600 the ticket is due at 1600; at 1540 the label shows 60 seconds left, and
    /// from 1600 on it shows 00:00 and asks for news. The ticket count is not raised locally, only
    /// a new reply changes it.
    /// </summary>
    private void TicketFrame(string key, Image? icon, Label? count, Label? remain, Button? enter, Button? locked, bool isLocked)
    {
        var part = Part(key);
        int t = Int(part, "curTicket");
        Grey(icon, t <= 0);
        if (count != null) count.Text = $"x{t}";
        if (t < FullTickets)
        {
            // If the whole part is missing, both values are 0, so the refill counts as due and the
            // information is requested again.
            long due = Long(part, "curTicketDate") + Long(part, "chargeTime");
            long left = due - (VQ_Data.Instance?.serverTime ?? 0);
            if (left <= 0)
            {
                if (remain != null) remain.Text = "00:00";
                AskAgain(key, due);
            }
            else if (remain != null) remain.Text = Util.ConvertSecondToString3(left);
        }
        else if (remain != null) remain.Text = "FULL";
        Door(enter, locked, isLocked, t);
    }

    private void AskAgain(string key, long due)
    {
        // Real time, so pausing or speeding up the game does not change the spacing.
        double now = Clock.UnscaledTime;
        // A request held back by the spacing is not recorded, so a later tick tries it again. If
        // raid and player fights fall due together and the raid asks at 100, the other can ask
        // from 105 on, unless a reply has moved its date by then.
        if (requestedDue.Contains((key, due)) || now - lastTimerRequestAt < MinTimerRequestSpacing) return;
        requestedDue.Add((key, due));
        lastTimerRequestAt = now;
        timerRequests++;
        NetController.Instance?.ReqGetSubBattleInfo();
    }

    // ---- buttons ----

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
        // Puts the tab bar back on tab 0, so that it does not go on marking the closed tab.
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
    }

    public void OnClickRaidRankBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.RaidRankLayer);
    }

    public void OnClickRaidInfoBtn()
    {
        UiKit.Click();
        // Both info buttons open the same popup; the number tells it which mode to describe, 1 for
        // the raid and 2 for the player fights.
        VQ_Layer.Instance?.PushLayer(UIName.RankInfoLayer)?.GetComponent<RankInfoLayer>()?.SetTitle(1);
    }

    public void OnClickRaidEnterBtn()
    {
        UiKit.Click();
        // The wave is checked before the tickets, so a locked player sees the unlock message even
        // with no tickets left.
        if ((VQ_Data.Instance?.BestWave ?? 0) < RaidUnlockWave) { Red("uiServerMsg62"); return; }
        if (Int(Part("raidDragon"), "curTicket") <= 0) { Red("uiServerMsg58"); return; }
        NetController.Instance?.ReqEnterRaidDragon();
    }

    public void OnClickTodayInfoBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.TodayInfoLayer);
    }

    public void OnClickTodayEnterBtn()
    {
        UiKit.Click();
        if ((VQ_Data.Instance?.BestWave ?? 0) < TodayUnlockWave) { Red("uiServerMsg65"); return; }
        var today = Part("pveToday");
        if (Int(today, "ticket") <= 0) { Red("uiServerMsg64"); return; }
        // The day comes from the stored reply, not from the device's calendar.
        NetController.Instance?.ReqEnterToday(Int(today, "today"));
    }

    public void OnClickPVPRankBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.PVPRankLayer);
    }

    public void OnClickPVPInfoBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PushLayer(UIName.RankInfoLayer)?.GetComponent<RankInfoLayer>()?.SetTitle(2);
    }

    public void OnClickPVPEnterBtn()
    {
        UiKit.Click();
        if ((VQ_Data.Instance?.BestWave ?? 0) < PvpUnlockWave) { Red("uiServerMsg60"); return; }
        if (Int(Part("pvp5VS5"), "curTicket") <= 0) { Red("uiServerMsg58"); return; }
        // Sends no enter request: an opponent is chosen on the next screen first.
        VQ_Layer.Instance?.PushLayer(UIName.PVPTargetLayer);
    }

    public void OnClickEventBtn()
    {
        var ev = GameEvent.GetEvent("MULTI_DP");
        // Checked again on the press because the button's visibility dates from the last draw, and
        // the event may have ended since.
        if (!ev.IsEnableDate()) return;
        Shop.ShopUi.OpenUrl(ev.url.Length > 0 ? ev.url : StaticSet.NAVER_CAFE_URL);
    }

    private static void Red(string key) => ToastLayer.Show(VQ_Lang.GetText(key), Color.Red);

    // ---- entering ----

    private static void Leave(GameMode mode)
    {
        OpenScreens.CloseTop(UIName.SubBattleLayer, true);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
        // Comes before the mode change, since stopping afterwards would also cut off any music the
        // new mode had started.
        VQ_Sound.Instance?.StopBGM();
        GameController.Instance?.ChangeMode(mode);
    }

    public void EnterRaid() => Leave(GameMode.DragonRaid);

    public void EnterToday() => Leave(GameMode.Today);

    public void EnterPVP()
    {
        Leave(GameMode.PVP_5VS5);
        // Follows Leave, so the main screen is updated when the player-fight mode has already been
        // set.
        OpenScreens.Main?.UpdatePVP(true);
    }
}

/// <summary>The daily dungeon's information popup; all it says is in its texts.</summary>
public partial class TodayInfoLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, inTitleText, contentText;

    /// <summary>
    /// Needs no server data: the texts come from the language table and are set once.
    /// </summary>
    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiTodayInfoTitle");
        if (inTitleText != null) inTitleText.Text = VQ_Lang.GetText("uiInfoInRewardTitle");
        if (contentText != null) contentText.Text = VQ_Lang.GetText("uiTodayInfoContent");
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        // Closes only this popup; unlike the tab's own close button it leaves the tab bar alone.
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
