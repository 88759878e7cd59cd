using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>
/// The attendance board: 14 day slots in two rows, one reward per calendar day of the region taken with
/// "sad", and a countdown to the next day once today's reward is taken.
/// </summary>
public partial class AttendLayer : Behaviour
{
    public const int Days = 14;
    public const string SlotTemplate = "AttendSlot";

    public UIAction? csUIAction;
    public RectTransform? contentPanel;
    public Button? closeBtn, receiveBtn;
    public Label? titleText, remainTimeText;
    public bool isReceiveToday;
    public Dictionary<int, AttendSlot> slotDict = new();

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiAttendTitle");
        var label = receiveBtn?.Transform.Children.Select(c => c.GameObject.GetComponent<Label>()).FirstOrDefault(l => l != null);
        if (label != null) label.Text = VQ_Lang.GetText("uiCommonReceive");
        slotDict = new Dictionary<int, AttendSlot>();
        CheckDay();
        MakeUI();
        UpdateReceiveBtn();
    }

    protected override void Start()
    {
        VQ_Layer.RaisePopupOrder(this);
        StartRoutine(RepeatTimer());
    }

    private IEnumerator RepeatTimer()
    {
        while (true)
        {
            yield return Util.WaitForSeconds(1f);
            RemainTimeTimer();
        }
    }

    /// <summary>
    /// True when the last take falls on today's date of the region's calendar (year, month and day); a
    /// board never taken (date 0 or less) is never taken today.
    /// </summary>
    public static bool IsSameRegionDay(long attendDate, long serverTime, int region)
    {
        if (attendDate <= 0) return false;
        return DeviceClock.RegionTime(attendDate, region).Date == DeviceClock.RegionTime(serverTime, region).Date;
    }

    public void CheckDay()
    {
        var data = VQ_Data.Instance;
        isReceiveToday = data is not null && IsSameRegionDay(data.AttendDate, data.serverTime, data.serverResion);
    }

    /// <summary>The days already taken as the board shows them: a finished cycle starts again on a later day.</summary>
    public static int TakenDays(int attendDay, bool receivedToday) => attendDay >= Days && !receivedToday ? 0 : attendDay;

    public void MakeUI()
    {
        var data = VQ_Data.Instance;
        if (data is null || contentPanel is null) return;
        var c = TakenDays(data.AttendDay, isReceiveToday);
        var d = 1;
        for (var r = 0; r < 2; r++)
            for (var k = 0; k < 7; k++)
            {
                var go = VQ_Res.Instance?.GetUIPrefab(SlotTemplate);
                if (go is null) continue;
                go.Transform.SetParent(contentPanel);
                go.Transform.LocalScale = new Vector3(0.78f, 0.78f, 1f);
                ((RectTransform)go.Transform).AnchoredPosition = new Vector2(k * 95 + 56, r * -180 - 100);
                var slot = go.GetComponent<AttendSlot>();
                if (slot is null || !data.cfgRewardItems.TryGetValue(d, out var row)) continue;
                slot.UpdateUI(d, row, d <= c, !isReceiveToday && d == c + 1);
                if (d <= c && ReceivedGold(d) is { } gold) slot.ShowReceivedGold(row, gold);
                slotDict[d] = slot;
                d++;
            }
    }

    public void UpdateReceiveBtn()
    {
        if (isReceiveToday)
        {
            ShopUi.Show(receiveBtn, false);
            ShopUi.Show(remainTimeText, true);
            RemainTimeTimer();
            return;
        }
        ShopUi.Show(receiveBtn, true);
        ShopUi.Show(remainTimeText, false);
        // while today's reward is open the board is left only by its close button or the back key
        foreach (var helper in GameObject.GetComponentsInChildren<EasyCloseHelper>(true)) GameObject.Destroy(helper);
    }

    /// <summary>
    /// Seconds to the midnight after the region date of the last take; 0 or less once it has passed
    /// (the text is then empty and the board keeps its state until it is opened again).
    /// </summary>
    public static long SecondsToNextDay(long attendDate, long serverTime, int region)
    {
        var now = DeviceClock.RegionTime(serverTime, region);
        var last = attendDate > 0 ? DeviceClock.RegionTime(attendDate, region) : now;
        var midnight = last.Date.AddDays(1);
        return (long)(Util.ConvertToUnixTimestamp(midnight) - Util.ConvertToUnixTimestamp(now));
    }

    public void RemainTimeTimer()
    {
        var data = VQ_Data.Instance;
        if (data is null || remainTimeText is null) return;
        remainTimeText.Text = Util.ConvertSecondToString2(SecondsToNextDay(data.AttendDate, data.serverTime, data.serverResion));
    }

    /// <summary>The "sad" reply (day and date already stored): the day's reward is credited and its slot ticked.</summary>
    public void UpdateReceive(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        var res = root["res"] as JsonObject ?? new JsonObject();
        RewardCredit.Grant grant;
        try { grant = RewardCredit.Read(res); }
        catch (JsonDataException e)
        {
            VQ_Net.ReportUnreadable("sad", e, root.ToJsonString());
            return;
        }
        var k = data.AttendDay;
        slotDict.TryGetValue(k, out var slot);
        if (k is >= 1 and <= Days && data.cfgRewardItems.TryGetValue(k, out var row))
        {
            var from = slot?.ThumbImg?.Transform;
            RememberTake(k);
            if (row.rwdType == "GOLD")
            {
                var gold = RewardCredit.GoldOf(row, data.Wave, data.BestWave);
                ShopUi.CreditGold(from, gold);
                Prefs?.SetString(ReceivedGoldKey(k), gold.ToString(CultureInfo.InvariantCulture));
                Prefs?.Save();
                slot?.ShowReceivedGold(row, gold);
            }
            else RewardCredit.Credit(grant, res, from, withTransPoint: false);
        }
        CheckDay();
        slot?.UpdateReceive();
        UpdateReceiveBtn();
    }

    // A gold day's amount follows the wave, so a day already taken keeps the gold it paid: the board must
    // not show a taken day re-priced at today's wave.
    private static Engine.Platform.IPreferenceStore? Prefs => GameHost.CurrentOrNull?.Platform.Prefs;

    /// <summary>The preference key of the gold a taken day paid.</summary>
    public static string ReceivedGoldKey(int day) => "attendGold" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gold a taken day of this cycle paid, when it was a gold day.</summary>
    public static BigInteger? ReceivedGold(int day) =>
        Prefs?.GetString(ReceivedGoldKey(day)) is { Length: > 0 } t && BigInteger.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : null;

    // A take of day k: what the days from k on paid in an earlier cycle no longer stands.
    private static void RememberTake(int k)
    {
        if (Prefs is not { } prefs) return;
        for (int d = k; d <= Days; d++)
            if (prefs.HasKey(ReceivedGoldKey(d))) prefs.DeleteKey(ReceivedGoldKey(d));
    }

    public void OnClickReceiveBtn()
    {
        UiKit.Click();
        InFlight.Hold(receiveBtn, NetController.Instance?.ReqSetAttend());
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>One day of the attendance board: its number, reward, tick and, for today, a pulsing yellow frame.</summary>
public partial class AttendSlot : Behaviour
{
    public static readonly Color TodayColor = new(1f, 0.92f, 0.016f, 1f);

    public Label? dayText, descText;
    public Image? ItemFrame;
    public Image? ThumbImg;
    public Image? CheckImg;
    public Sequence? seq;

    public void UpdateUI(int day, CfgRewardItem row, bool isReceived, bool isToday)
    {
        if (dayText != null) dayText.Text = string.Format(CultureInfo.InvariantCulture, "{0} DAY", day);
        if (descText != null) descText.Text = VQ_Data.GetDescReward(row, 0);
        if (ThumbImg != null)
        {
            ThumbImg.Sprite = VQ_Res.Instance?.GetRewardImageSprite(row.imgType, row.imgNo);
            var rt = ThumbImg.RectTransform;
            if (row.imgNo < 100)
            {
                rt.Size = new Vector2(50, 50);
                rt.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            }
            else rt.Size = new Vector2(95, 95);
        }
        ShopUi.Show(CheckImg, isReceived);
        if (isToday && ItemFrame != null)
        {
            ItemFrame.Color = TodayColor;
            var s = Tween.Sequence();
            s.Append(ItemFrame.TweenFade(0.5f, 0.5f));
            s.Append(ItemFrame.TweenFade(1f, 0.5f));
            s.SetLoops(-1);
            s.SetTarget(ItemFrame);
            seq = s;
        }
    }

    /// <summary>A taken gold day reads the gold it paid.</summary>
    public void ShowReceivedGold(CfgRewardItem row, BigInteger gold)
    {
        if (descText != null) descText.Text = DataText.Format(DataText.Get("REWARD_{0}", row.no), Util.ConvertUnitFromNum(gold));
    }

    /// <summary>Today's reward was taken: the tick shows, the frame turns white and stops pulsing.</summary>
    public void UpdateReceive()
    {
        ShopUi.Show(CheckImg, true);
        seq?.Kill(false);
        seq = null;
        if (ItemFrame != null) ItemFrame.Color = Color.White;
    }

    /// <summary>Gold of a GOLD day, worked out at the moment of the reply, flies from the slot.</summary>
    public void ReceiveGold(CfgRewardItem row)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        ShopUi.CreditGold(ThumbImg?.Transform, RewardCredit.GoldOf(row, data.Wave, data.BestWave));
    }

    public void ReceiveDia(int count) => ShopUi.CreditDia(ThumbImg?.Transform, count);
}
