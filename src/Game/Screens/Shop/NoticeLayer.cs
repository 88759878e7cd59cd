/*
 * Shows a board with two lists, and a detail screen for one notice. Notices are requested by page:
 * Awake asks for the first, SetDataNoticeList appends a page and ends it with a "more" row, and
 * that row's button asks for the next one by the number it carries. Events need no request, as
 * SetDataEventList filters those already held in the game data. Rows keep a copy of their entry,
 * which their click handlers use later, and NoticeDetailLayer gets its copy through UpdateUI after
 * it has been pushed.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>One notice, or the "more" row that fetches the next page.</summary>
public struct Notice
{
    public bool isMoreCell;
    /// <summary>
    /// On a "more" row this is the number of the last notice read from its page, which
    /// OnClickMoreBtn sends to get the next page; 0 means there is nothing to continue from.
    /// </summary>
    public int no;
    public string subject;
    public string content;
    public string url;
    public int date;
}

/// <summary>An event of the board's event panel, from the events the login reply listed.</summary>
public struct EventNoti
{
    public bool isMoreCell;
    public int no;
    public string subject;
    public string url;
    /// <summary>
    /// The event's end date, unlike the date of a Notice, which is its registration date.
    /// </summary>
    public int date;
}

/// <summary>
/// The notice board: the server's notices page by page ("ntc"), with a "more" row until the last page.
/// The highest notice number read is stored, which switches the main screen's notice badge off.
/// </summary>
public partial class NoticeLayer : Behaviour
{
    public const string RowTemplate = "NoticeCell";
    public const float RowHeight = 150f;
    public const string EventRowTemplate = "EventCell";
    public const float EventRowHeight = 100f;

    public UIAction? csUIAction;
    public Label? titleText, noticeSubjectText, eventSubjectText, noNoticeText, noEventText;
    public ListView? noticeListView;
    public NoticeCell? sampleCell;
    public ListView? eventListView;
    public Behaviour? sampleCell2;
    public List<Notice> noticeList = new();
    public List<EventNoti> eventNotiList = new();
    /// <summary>
    /// Only rises while pages are read, so loading a page of older notices does not lower the
    /// number that is stored.
    /// </summary>
    public int highestNo;
    /// <summary>
    /// SetDataNoticeList reads this but does not set it, so it must already describe the incoming
    /// page when that method is called.
    /// </summary>
    public bool isEnd;
    public bool isEndEvent;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        var title = VQ_Lang.GetText("uiNoticeTitle");
        if (titleText != null) titleText.Text = title;
        if (noticeSubjectText != null) noticeSubjectText.Text = title;
        if (eventSubjectText != null) eventSubjectText.Text = VQ_Lang.GetText("uiEventTitle");
        if (noNoticeText != null) noNoticeText.Text = "LOADING..";
        if (noEventText != null) noEventText.Text = "LOADING..";
        noticeList = new List<Notice>();
        eventNotiList = new List<EventNoti>();
        NetController.Instance?.ReqNotice(0, 0);
        ShopUi.Show(sampleCell, false);
        ShopUi.Show(sampleCell2, false);
        SetDataEventList();
    }

    /// <summary>
    /// The event panel: the running events of the login reply, in the server's order, all at once (the
    /// login sends every event, so there is no further page).
    /// </summary>
    public void SetDataEventList()
    {
        // The list is rebuilt from scratch, so calling this again does not repeat events.
        eventNotiList.Clear();
        isEndEvent = true;
        var now = VQ_Data.Instance?.serverTime ?? 0;
        if (VQ_Data.Instance?.gameEvents is { } events)
            foreach (var e in events.Values)
                if (e.IsEnableDate(now))
                    eventNotiList.Add(new EventNoti { no = e.eventNo, subject = e.eventName, url = e.url ?? "", date = e.endDate });
        ListViews.ShowRows(eventListView, EventRowTemplate, EventRowHeight, () => eventNotiList.Count, BindEventRow);
        if (noEventText != null)
        {
            ShopUi.Show(noEventText, eventNotiList.Count == 0);
            if (eventNotiList.Count == 0) noEventText.Text = "EMPTY";
        }
    }

    private void BindEventRow(GameObject go, int index) =>
        ListViews.BindRow<EventCell, EventNoti>(go, index, eventNotiList, (cell, i, n) => cell.SetData(i, n));

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    /// <summary>
    /// Adds one page to the list. For example, notices 12, 11 and 9 on a first page give highestNo
    /// 12 and, unless isEnd is set, a fourth row with isMoreCell and number 9; its button then
    /// requests the page with ReqNotice(9, 0).
    /// </summary>
    public void SetDataNoticeList(JsonArray notice)
    {
        // The last row is taken to be the "more" row of the page before, which the new page
        // replaces. That holds as long as the earlier call ran with isEnd false, because otherwise
        // the last row is a real notice. On the first page the list is empty and nothing is
        // removed.
        if (noticeList.Count > 0) noticeList.RemoveAt(noticeList.Count - 1);
        // Stays 0 when no entry of the page can be read; a "more" row with 0 is still shown, but
        // its click sends no request.
        var last = 0;
        foreach (var node in notice)
        {
            if (node is not JsonObject o) continue;
            Notice n;
            try
            {
                // A url that is missing or null in the JSON becomes an empty string, which the
                // detail screen shows as NoLinkText. The other fields go straight to JsonRead, and
                // a JsonDataException from it drops this entry alone, before last and highestNo
                // are touched.
                n = new Notice
                {
                    no = JsonRead.Int(o, "no"), subject = JsonRead.Str(o, "subject"), content = JsonRead.Str(o, "content"),
                    url = o["url"] is null ? "" : JsonRead.Str(o, "url"), date = JsonRead.Int(o, "reg_date"),
                };
            }
            catch (JsonDataException e)
            {
                Log.Warning("notice: an entry could not be read: " + e.Message);
                continue;
            }
            noticeList.Add(n);
            last = n.no;
            if (n.no > highestNo) highestNo = n.no;
        }
        if (!isEnd) noticeList.Add(new Notice { isMoreCell = true, no = last, subject = "", content = "", url = "" });

        // The count is read through a callback, so the view sees the rows just added. This has to
        // come after the "more" row is appended.
        ListViews.ShowRows(noticeListView, RowTemplate, RowHeight, () => noticeList.Count, BindRow);
        if (noNoticeText != null)
        {
            ShopUi.Show(noNoticeText, noticeList.Count == 0);
            if (noticeList.Count == 0) noNoticeText.Text = "EMPTY";
        }
        // Runs for each page received, so the number is stored when the list is loaded, without
        // the player opening a notice.
        if (GameHost.CurrentOrNull?.Platform.Prefs is { } prefs)
        {
            prefs.SetInt(StaticSet.KEY_LAST_NOTICE_ID, highestNo);
            prefs.Save();
        }
        VQ_Layer.Instance?.csMainLayer?.UpdateNoticeBadge(highestNo);
    }

    private void BindRow(GameObject go, int index) =>
        ListViews.BindRow<NoticeCell, Notice>(go, index, noticeList, (cell, i, n) => cell.SetData(i, n));

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    public void OnClickAllReceiveBtn() => UiKit.Click();
}

/// <summary>One notice row (subject, date, text and a detail button) or the "more" row.</summary>
public partial class NoticeCell : Behaviour
{
    public int row;
    public Notice notice;
    public GameObject? normalPanel, morePanel;
    public Label? titleText, contentText, dateText, detailText, moreText;
    public Button? moreBtn;

    /// <summary>A notice's registration date as a UTC calendar date.</summary>
    public static string DateText(int date) => Util.ConvertFromUnixTimestamp(date).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public void SetData(int row, Notice notice)
    {
        this.row = row;
        this.notice = notice;
        if (detailText != null) detailText.Text = VQ_Lang.GetText("uiNoticeDetail");
        if (ShowsMore(notice.isMoreCell, normalPanel, morePanel, moreText, moreBtn)) return;
        // The strings of a default Notice are null although their type is not nullable, hence the
        // fallback to empty text.
        if (titleText != null) titleText.Text = notice.subject ?? "";
        if (dateText != null) dateText.Text = DateText(notice.date);
        if (contentText != null) contentText.Text = notice.content ?? "";
    }

    /// <summary>
    /// Shows a list row as the "more" row (its button ready) or as an ordinary row; true for the "more" row,
    /// whose other fields are left as they are.
    /// </summary>
    internal static bool ShowsMore(bool isMore, GameObject? normalPanel, GameObject? morePanel, Label? moreText, Button? moreBtn)
    {
        // Both panels are set in both cases, because a reused row may last have been shown as the
        // other kind.
        normalPanel?.SetActive(!isMore);
        morePanel?.SetActive(isMore);
        if (!isMore) return false;
        if (moreText != null) moreText.Text = VQ_Lang.GetText("uiCommonMore");
        // EventCell.OnClickMoreBtn switches its button off, so drawing the row as "more" has to
        // switch it on again.
        if (moreBtn != null) moreBtn.Interactable = true;
        return true;
    }

    public void OnClickMoreBtn()
    {
        UiKit.Click();
        if (notice.no <= 0) return;
        // The first argument continues the notices and the second the events; the list that is not
        // wanted gets 0.
        InFlight.Hold(moreBtn, NetController.Instance?.ReqNotice(notice.no, 0));
    }

    public void OnClickDetailBtn()
    {
        UiKit.Click();
        // The screen is pushed first because UpdateUI needs its component. If there is no layer
        // manager, screen or component, the chain stops and nothing is filled in.
        var screen = VQ_Layer.Instance?.PushLayer(UIName.NoticeDetailLayer);
        screen?.GetComponent<NoticeDetailLayer>()?.UpdateUI(notice);
    }
}

/// <summary>One event row: its name, its end date and a link to its page (the community page when it has none).</summary>
public partial class EventCell : Behaviour
{
    public int row;
    public EventNoti eventNoti;
    public GameObject? normalPanel, morePanel;
    public Label? titleText, dateText, linkText, moreText;
    public Button? moreBtn;

    public void SetData(int row, EventNoti ev)
    {
        this.row = row;
        eventNoti = ev;
        if (NoticeCell.ShowsMore(ev.isMoreCell, normalPanel, morePanel, moreText, moreBtn)) return;
        if (titleText != null) titleText.Text = ev.subject ?? "";
        if (dateText != null) dateText.Text = VQ_Lang.Format("uiEventEndDate", NoticeCell.DateText(ev.date));
        if (linkText != null) linkText.Text = VQ_Lang.GetText("uiEventLink");
    }

    public void OnClickLinkBtn()
    {
        UiKit.Click();
        ShopUi.OpenUrl(string.IsNullOrEmpty(eventNoti.url) ? StaticSet.NAVER_CAFE_URL : eventNoti.url);
    }

    public void OnClickMoreBtn()
    {
        UiKit.Click();
        if (eventNoti.no <= 0) return;
        // Switched off before the request so that a second tap cannot send it again; ShowsMore
        // switches it back on when the row is redrawn.
        if (moreBtn != null) moreBtn.Interactable = false;
        NetController.Instance?.ReqNotice(0, eventNoti.no);
    }
}

/// <summary>A notice in full, with its link.</summary>
public partial class NoticeDetailLayer : Behaviour
{
    public const string NoLinkText = "No link";

    public UIAction? csUIAction;
    public Label? titleText, contentText, dateText, btnText, urlText;
    public RectTransform? scrollContentTr;
    public Notice notice;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (btnText != null) btnText.Text = VQ_Lang.GetText("uiCommonConfirm");
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    public void UpdateUI(Notice notice)
    {
        // Kept for OnClickURLBtn, which runs long after this call.
        this.notice = notice;
        if (titleText != null) titleText.Text = notice.subject ?? "";
        if (dateText != null) dateText.Text = NoticeCell.DateText(notice.date);
        if (contentText != null) contentText.Text = notice.content ?? "";
        if (urlText != null) urlText.Text = string.IsNullOrEmpty(notice.url) ? NoLinkText : notice.url;
        if (contentText != null)
        {
            var rt = contentText.RectTransform;
            // Must follow the text assignment, since the preferred height depends on the text. A
            // preferred height of 300 gives a label of 305 and a content area of 325, and the
            // scroll view's length is set to the same 325.
            rt.Height = contentText.PreferredHeight + 5f;
            if (scrollContentTr != null)
            {
                scrollContentTr.Height = rt.Height + 20f;
                // The scroll view is looked for on the direct parent of the content; if it is not
                // there, only the heights change.
                var sv = scrollContentTr.Parent?.GameObject.GetComponent<ScrollView>();
                if (sv != null) sv.ContentLength = scrollContentTr.Height;
            }
        }
    }

    public void OnClickURLBtn()
    {
        UiKit.Click();
        // Without a url the label reads NoLinkText and the button just clicks.
        if (!string.IsNullOrEmpty(notice.url)) ShopUi.OpenUrl(notice.url);
    }

    public void OnClickConfirmBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
