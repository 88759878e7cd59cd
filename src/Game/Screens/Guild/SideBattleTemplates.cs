/*
 * Builds in code the widgets of the hub, the reward tables, the rankings, the opponent list and
 * the damage meter, and stores them in the component fields that the screens later read. The Fill
 * methods expect a root that already carries its layer component and a child named Frame with a
 * Title, while the Build methods create their objects themselves. RegisterRows puts the reward row
 * and two popups in the resource store, and the list cells are passed as builder functions with
 * the key their layer reports. Layout helpers such as Txt, Icon and Btn are shared by all of them,
 * and the class keeps no state beyond its constants. Positions are centre-based with y pointing up
 * unless a pivot is changed.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>
/// The widget trees of the side-battle screens (the hub, the daily dungeon information, the reward
/// tables) and the reward-table row, added to the screen frames the framework builds. Objects are named
/// after the component fields they fill.
/// </summary>
public static class SideBattleTemplates
{
    /// <summary>
    /// The reward tables ask GetUIPrefab for this bare key, while RegisterRows registers it under
    /// the layer folder.
    /// </summary>
    public const string RankBoxKey = "RaidInfoRankBox";

    private static readonly Color FrameColor = new(0.22f, 0.25f, 0.33f, 1f);
    private static readonly Color RowColor = new(0.24f, 0.27f, 0.35f, 1f);

    /// <summary>
    /// Has to run before a reward table opens: the row loops skip a prefab they cannot get, so
    /// without it the tables would come up empty and raise no error.
    /// </summary>
    public static void RegisterRows(ResourceStore store)
    {
        store.RegisterTemplate(VQ_Layer.FOLDER + "/" + RankBoxKey, BuildRankBox);
        store.RegisterTemplate(VQ_Layer.FOLDER + "/" + RaidInfoLayer.TemplateName, BuildRaidInfo);
        store.RegisterTemplate(VQ_Layer.FOLDER + "/" + PVPInfoLayer.TemplateName, BuildPvpInfo);
    }

    /// <summary>
    /// The key passed on is the constant the layer's CellKey returns, so the list finds the cell
    /// builder under the name the layer asks for. The other two ranking fills follow the same rule.
    /// </summary>
    internal static void FillRaidRank(GameObject root) => FillSeasonRank(root, root.GetComponent<RaidRankLayer>()!, RaidRankLayer.Key, BuildRaidCell);

    internal static void FillPvpRank(GameObject root) => FillSeasonRank(root, root.GetComponent<PVPRankLayer>()!, PVPRankLayer.Key, BuildPvpCell);

    internal static void FillGuildRaidRank(GameObject root) => FillSeasonRank(root, root.GetComponent<GuildRaidRankLayer>()!, GuildRaidRankLayer.Key, BuildGuildCell);

    /// <summary>
    /// Callers use the result unchecked, so the root must already have a RectTransform child named
    /// Frame.
    /// </summary>
    private static RectTransform Frame(GameObject root) => (RectTransform)root.Transform.Find("Frame")!;

    private static Label Title(Transform frame) => frame.Find("Title")!.GameObject.GetComponent<Label>()!;

    /// <summary>
    /// The label starts empty, for the caller or the screen to fill. A colour left out becomes
    /// UiKit.TextColor.
    /// </summary>
    private static Label Txt(Transform p, string name, Vector2 size, Vector2 pos, float fs = 24, TextAnchor a = TextAnchor.MiddleLeft, Color? c = null) =>
        UiKit.Text(p, name, "", size, pos, fs, c ?? UiKit.TextColor, a);

    /// <summary>
    /// A square picture. Without a sprite name it has no sprite yet, as with tier and god icons
    /// that are set when data arrives.
    /// </summary>
    private static Image Icon(Transform p, string name, float size, Vector2 pos, string? sprite = null) =>
        UiKit.Picture(p, name, new Vector2(size, size), pos, Color.White, sprite is null ? null : VQ_Res.Instance?.GetUISprite(sprite));

    private static Button Btn(Transform p, string name, string color, Vector2 size, Vector2 pos, out Label label, float fs = 24)
    {
        // The button is made without a caption and in a neutral colour; the look named by the
        // caller is applied right after.
        var b = UiKit.MakeButton(p, name, "", size, pos, UiKit.CancelColor, out label, fontSize: fs);
        ButtonLook.Set(b, color);
        return b;
    }

    private static void Rename(Label l, string name) => l.GameObject.Name = name;

    private static void CloseButton(RectTransform frame, Action onClick)
    {
        // Looks at the frame's direct children only and matches by name ending, so a button that
        // is renamed or nested deeper would not get the handler.
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal)
                && c.GameObject.GetComponent<Button>() is { } b)
            {
                // Existing listeners go first; otherwise the handler from the frame would run
                // beside the new one and one press could close twice.
                b.RemoveAllListeners();
                b.OnClick += onClick;
            }
    }

    // ---- the hub ----

    internal static void FillHub(GameObject root)
    {
        // The frame's own title and close buttons are reused; the rest of the hub is created below
        // as three stacked panels.
        var hub = root.GetComponent<SubBattleLayer>()!;
        var frame = Frame(root);
        hub.rectTr = frame;
        hub.titleText = Title(frame);
        CloseButton(frame, hub.OnClickCloseBtn);
        // Shared by the raid and player fight panels. At y 300 the raid panel spans 440 to 160,
        // the daily one 145 to -55 and the player fights -70 to -350, which leaves gaps of 15; a
        // new height means moving the neighbours too.
        var size = new Vector2(680, 280);

        // dragon raid
        var pve = UiKit.Panel(frame, "bgFramePVE", size, new Vector2(0, 300), FrameColor, raycast: false).Transform;
        hub.bgFramePVE = pve.GameObject;
        hub.dragonLvText = Txt(pve, "dragonLvText", new Vector2(330, 44), new Vector2(-160, 105), 30, c: UiKit.TitleColor);
        hub.seasonText = Txt(pve, "seasonText", new Vector2(220, 40), new Vector2(215, 105), 22, TextAnchor.MiddleRight);
        // The out arguments write straight into the hub's fields, so the helper can serve both the
        // raid and the player fight panel.
        Standing(pve, out hub.tierIcon, out hub.tierText, out hub.myRankTitle, out hub.myRankText);
        Tickets(pve, "icon_ticket_dragon", out hub.ticketImg, out hub.ticketCnt);
        hub.remainTimeSubjectText = Txt(pve, "remainTimeSubjectText", new Vector2(180, 34), new Vector2(90, 0), 20, TextAnchor.MiddleLeft);
        hub.remainTimeText = Txt(pve, "remainTimeText", new Vector2(140, 34), new Vector2(250, 0), 24, TextAnchor.MiddleRight);
        // The empty suffix gives the raid widgets their plain names; the player fight panel passes
        // "PVP" so its objects match the fields ending that way.
        Buttons(pve, "", hub.OnClickRaidRankBtn, hub.OnClickRaidInfoBtn, hub.OnClickRaidEnterBtn, hub.OnClickEventBtn,
            out hub.rankText, out hub.enterBtn, out hub.enterBtnText, out hub.enterLockBtn, out hub.enterLockText, out hub.dpEventBtn);

        // daily dungeon
        var today = UiKit.Panel(frame, "bgFrameToday", new Vector2(680, 200), new Vector2(40 - 40, 45), FrameColor, raycast: false).Transform;
        hub.bgFrameToday = today.GameObject;
        hub.todayLvText = Txt(today, "todayLvText", new Vector2(330, 44), new Vector2(-160, 65), 30, c: UiKit.TitleColor);
        hub.ticketImgToday = Icon(today, "ticketImgToday", 56, new Vector2(-290, 0), "icon_ticket_today");
        var infoToday = Btn(today, "todayInfoBtn", "button_blue", new Vector2(120, 64), new Vector2(-70, -55), out var infoTodayLabel, 22);
        infoTodayLabel.Text = "INFO";
        infoToday.OnClick += hub.OnClickTodayInfoBtn;
        // The caption goes through a local because Rename needs the label itself, while the hub's
        // field is nullable.
        hub.enterBtnToday = Btn(today, "enterBtnToday", "button_red", new Vector2(200, 70), new Vector2(200, -55), out var et);
        Rename(et, "enterBtnTextToday");
        hub.enterBtnTextToday = et;
        hub.enterBtnToday.OnClick += hub.OnClickTodayEnterBtn;
        // Placed exactly over the enter button and given the same handler; Lock leaves it hidden,
        // so the hub chooses which of the two is seen.
        hub.enterLockBtnToday = Lock(today, "enterLockBtnToday", new Vector2(200, -55), hub.OnClickTodayEnterBtn, out hub.enterLockTextToday);
        hub.dpEventBtnToday = EventBtn(today, "dpEventBtnToday", new Vector2(280, 65), hub.OnClickEventBtn);

        // player fights
        var pvp = UiKit.Panel(frame, "bgFramePVP", size, new Vector2(0, -210), FrameColor, raycast: false).Transform;
        hub.bgFramePVP = pvp.GameObject;
        hub.contentPVP = new GameObject("contentPVP", rect: true, parent: pvp);
        Txt(pvp, "pvpTitle", new Vector2(330, 44), new Vector2(-160, 105), 30, c: UiKit.TitleColor).Text = "PVP 5 VS 5";
        hub.seasonTextPVP = Txt(pvp, "seasonTextPVP", new Vector2(220, 40), new Vector2(215, 105), 22, TextAnchor.MiddleRight);
        // The box covers x 205 to 325, the right end of the season text's area of 105 to 325 at
        // the same height. It is hidden below until the hub switches it on.
        var beta = UiKit.Panel(pvp, "betaBoxPVP", new Vector2(120, 40), new Vector2(265, 105), new Color(0.85f, 0.35f, 0.6f, 1f), raycast: false);
        Txt(beta.Transform, "betaText", new Vector2(110, 36), Vector2.Zero, 22, TextAnchor.MiddleCenter).Text = "BETA";
        hub.betaBoxPVP = beta.GameObject;
        beta.GameObject.SetActive(false);
        Standing(pvp, out hub.tierIconPVP, out hub.tierTextPVP, out hub.myRankTitlePVP, out hub.myRankTextPVP);
        hub.myScorePVP = Txt(pvp, "myScorePVP", new Vector2(300, 34), new Vector2(160, 55), 22, TextAnchor.MiddleRight, new Color(1f, 0.85f, 0.3f, 1f));
        // Lets the score text carry colour markup.
        hub.myScorePVP.RichText = true;
        Tickets(pvp, "icon_ticket_pvp", out hub.ticketImgPVP, out hub.ticketCntPVP);
        hub.remainTimeTextPVP = Txt(pvp, "remainTimeTextPVP", new Vector2(140, 34), new Vector2(250, 0), 24, TextAnchor.MiddleRight);
        Buttons(pvp, "PVP", hub.OnClickPVPRankBtn, hub.OnClickPVPInfoBtn, hub.OnClickPVPEnterBtn, hub.OnClickEventBtn,
            out hub.rankTextPVP, out hub.enterBtnPVP, out hub.enterBtnTextPVP, out hub.enterLockBtnPVP, out hub.enterLockTextPVP, out hub.dpEventBtnPVP);
    }

    private static void Standing(Transform p, out Image? icon, out Label? tier, out Label? title, out Label? rank)
    {
        // The suffix comes from the parent's name, so the player fight panel must keep the name
        // bgFramePVP; under another name its widgets would be named like the raid's.
        var sfx = p.GameObject.Name == "bgFramePVP" ? "PVP" : "";
        icon = Icon(p, "tierIcon" + sfx, 80, new Vector2(-290, 30));
        tier = Txt(p, "tierText" + sfx, new Vector2(200, 34), new Vector2(-140, 45), 24);
        title = Txt(p, "myRankTitle" + sfx, new Vector2(100, 30), new Vector2(-190, 12), 20, c: new Color(0.7f, 0.72f, 0.8f, 1f));
        rank = Txt(p, "myRankText" + sfx, new Vector2(160, 30), new Vector2(-60, 12), 22);
    }

    private static void Tickets(Transform p, string sprite, out Image? icon, out Label? count)
    {
        // Same naming rule as in Standing, read from the parent panel.
        var sfx = p.GameObject.Name == "bgFramePVP" ? "PVP" : "";
        icon = Icon(p, "ticketImg" + sfx, 44, new Vector2(-290, -45), sprite);
        count = Txt(p, "ticketCnt" + sfx, new Vector2(80, 34), new Vector2(-225, -45), 24);
    }

    /// <summary>
    /// Adds the bottom row of a mode panel and its event button. The enter handler is used twice,
    /// for the enter button and for the lock that covers it, and the captions the screen fills
    /// later are handed back through the out parameters.
    /// </summary>
    private static void Buttons(Transform p, string sfx, Action rank, Action info, Action enter, Action ev,
        out Label? rankLabel, out Button? enterBtn, out Label? enterLabel, out Button? lockBtn, out Label? lockLabel, out Button? evBtn)
    {
        var r = Btn(p, "rankBtn" + sfx, "button_yellow", new Vector2(170, 64), new Vector2(-230, -100), out var rl, 22);
        Rename(rl, "rankText" + sfx);
        rankLabel = rl;
        r.OnClick += rank;
        var i = Btn(p, "infoBtn" + sfx, "button_blue", new Vector2(120, 64), new Vector2(-70, -100), out var il, 22);
        // This caption is fixed, so its label is not handed back; the rank and enter captions are
        // left empty for the hub.
        il.Text = "INFO";
        i.OnClick += info;
        enterBtn = Btn(p, "enterBtn" + sfx, "button_red", new Vector2(200, 70), new Vector2(200, -100), out var el);
        Rename(el, "enterBtnText" + sfx);
        enterLabel = el;
        enterBtn.OnClick += enter;
        lockBtn = Lock(p, "enterLockBtn" + sfx, new Vector2(200, -100), enter, out lockLabel);
        evBtn = EventBtn(p, "dpEventBtn" + sfx, new Vector2(60, -45), ev);
    }

    /// <summary>The lock button stands where the enter button is; it presses the enter handler, which refuses with the unlock text.</summary>
    private static Button Lock(Transform p, string name, Vector2 pos, Action enter, out Label? label)
    {
        var b = Btn(p, name, "button_gray", new Vector2(200, 70), pos, out var l, 20);
        // Derives the caption's name from the button's: enterLockBtnPVP gives enterLockTextPVP,
        // and enterLockBtnToday gives enterLockTextToday.
        Rename(l, name.Replace("Btn", "Text", StringComparison.Ordinal));
        var rt = (RectTransform)l.Transform;
        // Narrowed to 150 and moved 20 to the right, the caption covers x -55 to 95 and leaves the
        // left end free for the lock icon, which covers -95 to -61.
        rt.Size = new Vector2(150, 64);
        rt.AnchoredPosition = new Vector2(20, 0);
        Icon(b.Transform, name + "Icon", 34, new Vector2(-78, 0), "icon_lock");
        label = l;
        b.OnClick += enter;
        // Hidden from the start, so the enter button below it is the one seen until the screen
        // decides otherwise.
        b.GameObject.SetActive(false);
        return b;
    }

    private static Button EventBtn(Transform p, string name, Vector2 pos, Action onClick)
    {
        var b = Btn(p, name, "button_pink", new Vector2(150, 50), pos, out var l, 20);
        l.Text = "x2 EVENT";
        b.OnClick += onClick;
        // Hidden until the screen shows it for a running event.
        b.GameObject.SetActive(false);
        return b;
    }

    // ---- the daily dungeon information ----

    internal static void FillTodayInfo(GameObject root)
    {
        var layer = root.GetComponent<TodayInfoLayer>()!;
        var frame = Frame(root);
        // The popup is shorter than the tables, so the title and the close button are moved to
        // fit: half the height is 380, which puts them at 320 and -310, just inside the edges.
        frame.Size = new Vector2(600, 760);
        ((RectTransform)Title(frame).Transform).AnchoredPosition = new Vector2(0, 320);
        // Moves the close button by the same name ending that CloseButton uses to attach the
        // handler.
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                c.AnchoredPosition = new Vector2(0, -310);
        layer.titleText = Title(frame);
        CloseButton(frame, layer.OnClickCloseBtn);
        layer.inTitleText = Txt(frame, "inTitleText", new Vector2(540, 44), new Vector2(0, 250), 28, TextAnchor.MiddleCenter, UiKit.TitleColor);
        layer.contentText = Txt(frame, "contentText", new Vector2(520, 400), new Vector2(0, 0), 24, TextAnchor.UpperLeft);
        // The body text can be longer than a line, so it wraps inside its 520 wide box.
        layer.contentText.Wrap = true;
    }

    // ---- the reward tables ----

    internal static void FillRankInfo(GameObject root)
    {
        var layer = root.GetComponent<RankInfoLayer>()!;
        // A list top of 40 puts the viewport at y 360 to -400, just under the subject line, which
        // takes 430 to 390.
        var (frame, content) = TableFrame(root, 40);
        layer.titleText = Title(frame);
        // SetTitle names the ranked mode right after the push
        layer.titleText.Text = "";
        CloseButton(frame, layer.OnClickCloseBtn);
        layer.rewardSubjectText = Txt(frame, "rewardSubjectText", new Vector2(560, 40), new Vector2(0, 410), 24, TextAnchor.MiddleCenter);
        layer.content = content;
    }

    /// <summary>
    /// Takes a lower list than the rank popup, because two texts stand above it: the raid windows
    /// at y 460 to 400 and the subject line at 380 to 340, with the viewport starting at 320.
    /// </summary>
    internal static void FillGuildRaidInfo(GameObject root)
    {
        var layer = root.GetComponent<GuildRaidInfoLayer>()!;
        var (frame, content) = TableFrame(root, 0);
        layer.titleText = Title(frame);
        CloseButton(frame, layer.OnClickCloseBtn);
        layer.infoText = Txt(frame, "infoText", new Vector2(580, 60), new Vector2(0, 430), 22, TextAnchor.MiddleCenter);
        // The info text holds four times in one format string, so it may need a second line.
        layer.infoText.Wrap = true;
        layer.rewardSubjectText = Txt(frame, "rewardSubjectText", new Vector2(560, 40), new Vector2(0, 360), 24, TextAnchor.MiddleCenter);
        layer.content = content;
    }

    /// <summary>
    /// Unlike the Fill methods, this makes the whole popup: shell, table frame and layer component.
    /// </summary>
    private static GameObject BuildRaidInfo(Transform? parent)
    {
        var root = ScreenTemplates.PopupShell(RaidInfoLayer.TemplateName, parent);
        var (frame, content) = TableFrame(root, 40);
        // The layer is created and filled before AddComponent, so Start finds its labels and its
        // content object already set when it builds the rows.
        var layer = new RaidInfoLayer { titleText = Title(frame), content = content };
        layer.rewardSubjectText = Txt(frame, "rewardSubjectText", new Vector2(560, 40), new Vector2(0, 410), 24, TextAnchor.MiddleCenter);
        CloseButton(frame, layer.OnClickCloseBtn);
        root.AddComponent(layer);
        return root;
    }

    /// <summary>The nine-band table: rows hang in one panel, no scrolling.</summary>
    private static GameObject BuildPvpInfo(Transform? parent)
    {
        var root = ScreenTemplates.PopupShell(PVPInfoLayer.TemplateName, parent);
        var frame = Frame(root);
        frame.Size = new Vector2(640, 1060);
        ((RectTransform)Title(frame).Transform).AnchoredPosition = new Vector2(0, 480);
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                c.AnchoredPosition = new Vector2(0, -478);
        // The background spans y 408 to -428. With the row panel raised by 20, the nine rows cover
        // 392 to -412, which leaves 16 above and below; change the row pitch or count and this
        // height has to follow.
        UiKit.Panel(frame, "innerBg", new Vector2(600, 836), new Vector2(0, -10), UiKit.Backdrop, raycast: false);
        // Rows sit at (10, 330 - 90 i) from the panel's origin: 372 .. -432 high, so the origin stands 20 above the middle.
        var inner = new GameObject("innerPanel", rect: true, parent: frame);
        ((RectTransform)inner.Transform).AnchoredPosition = new Vector2(-10, 20);
        // As with the raid popup, the fields are set before the component is added; MakeContents
        // returns without rows when innerPanel is null.
        var layer = new PVPInfoLayer { titleText = Title(frame), innerPanel = inner };
        layer.rewardSubjectText = Txt(frame, "rewardSubjectText", new Vector2(560, 40), new Vector2(0, 428), 24, TextAnchor.MiddleCenter);
        CloseButton(frame, layer.OnClickCloseBtn);
        root.AddComponent(layer);
        return root;
    }

    /// <summary>A tall popup frame with a scrolling column for the 23 rows.</summary>
    private static (RectTransform Frame, GameObject Content) TableFrame(GameObject root, float listTop)
    {
        // Shared by the three tables of 23 rows. It returns the frame, for the labels above the
        // list, and the object under which MakeRows hangs its rows.
        var frame = Frame(root);
        frame.Size = new Vector2(640, 1100);
        ((RectTransform)Title(frame).Transform).AnchoredPosition = new Vector2(0, 495);
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                c.AnchoredPosition = new Vector2(0, -475);
        var viewport = new GameObject("Viewport", rect: true, parent: frame);
        var vrt = (RectTransform)viewport.Transform;
        vrt.Size = new Vector2(600, 760);
        // The viewport is 760 high and centred 60 below listTop, so its upper edge is at listTop +
        // 320: 360 for a list top of 40, and 320 for 0.
        vrt.AnchoredPosition = new Vector2(0, listTop - 60);
        viewport.AddComponent<Image>().Color = UiKit.Backdrop;
        var sv = viewport.AddComponent<ScrollView>();
        var scrolled = new GameObject("ScrollContent", rect: true, parent: viewport.Transform);
        var srt = (RectTransform)scrolled.Transform;
        // With its pivot on the top edge, the column is placed by its top, and added height grows
        // downward.
        srt.Pivot = new Vector2(0.5f, 1f);
        // One slot of 90 per tier: 23 tiers make 2070, of which the viewport shows a little over
        // eight rows at a time. The 90 must match the step in SeasonRewards.MakeRows.
        srt.Size = new Vector2(600, 90 * SeasonRewards.TierCount);
        // Half of the viewport's 760, so the column starts with its top on the viewport's upper
        // edge.
        srt.AnchoredPosition = new Vector2(0, 380);
        // Gives the scroll view the column it moves; without this the rows below the first screen
        // could not be reached.
        sv.Content = srt;
        // The rows hang from the top of the scrolled column: row i at (10, -90 i) from here.
        var content = new GameObject("content", rect: true, parent: scrolled.Transform);
        ((RectTransform)content.Transform).AnchoredPosition = new Vector2(-10, -45);
        // Content is offset by half a slot, so row 0 is centred 45 below the top and its 84 high
        // box fits in the first slot with 3 to spare on both sides.
        return (frame, content);
    }

    private static GameObject BuildRankBox(Transform? parent)
    {
        var go = new GameObject(RankBoxKey, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        // A height of 84 in a slot of 90 leaves a gap of 6 between rows.
        rt.Size = new Vector2(580, 84);
        var bg = UiKit.Panel(go.Transform, "Bg", new Vector2(580, 84), Vector2.Zero, RowColor, raycast: false);
        var box = go.AddComponent<RaidInfoRankBox>();
        box.tierIcon = Icon(go.Transform, "tierIcon", 64, new Vector2(-250, 0));
        box.tierText = Txt(go.Transform, "tierText", new Vector2(150, 34), new Vector2(-130, 14), 22);
        box.rankText = Txt(go.Transform, "rankText", new Vector2(170, 30), new Vector2(-120, -18), 18, c: new Color(0.7f, 0.72f, 0.8f, 1f));
        Icon(go.Transform, "diaIcon", 32, new Vector2(40, 0), "icon_dia");
        // The pivot is moved to the left edge below because RaidInfoRankBox.Draw resizes this
        // label to its text width plus 1; it then grows to the right from x 62 and stays beside
        // the diamond icon. With a centred pivot it would spread both ways.
        box.diaCntText = Txt(go.Transform, "diaCntText", new Vector2(100, 34), new Vector2(110, 0), 24);
        ((RectTransform)box.diaCntText.Transform).Pivot = new Vector2(0, 0.5f);
        ((RectTransform)box.diaCntText.Transform).AnchoredPosition = new Vector2(62, 0);
        box.gPointText = Txt(go.Transform, "gPointText", new Vector2(80, 34), new Vector2(250, 0), 24);
        // The icon belongs to the column: it hides with the count.
        Icon(box.gPointText.Transform, "gPointIcon", 32, new Vector2(-60, 0), "icon_gpoint");
        // Off by default; UpdateUI2 switches it on for the guild table, and the child icon
        // follows.
        box.gPointText.GameObject.SetActive(false);
        _ = bg;
        return go;
    }

    // ---- the rankings ----

    private static RectTransform BigFrame(GameObject root)
    {
        // The large frame of the rankings and the opponent list. Title and close button are placed
        // for a height of 1200, and callers lay out their panels between y 545 and -465.
        var frame = Frame(root);
        frame.Size = new Vector2(680, 1200);
        ((RectTransform)Title(frame).Transform).AnchoredPosition = new Vector2(0, 545);
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                c.AnchoredPosition = new Vector2(0, -465);
        return frame;
    }

    /// <summary>
    /// Builds the layout common to the three season rankings, told apart by the layer's type in two
    /// places. The key must equal the layer's CellKey, and cell must build a row carrying the
    /// component that the layer's Bind looks for.
    /// </summary>
    private static void FillSeasonRank(GameObject root, SeasonRankLayer layer, string key, Func<Transform?, GameObject> cell)
    {
        var frame = BigFrame(root);
        layer.titleText = Title(frame);
        CloseButton(frame, layer.OnClickCloseBtn);

        // Last season's panel at y 490 to 320; the current season's panel below it takes 295 to
        // -405. The layer's Start hides both until data arrives.
        var before = UiKit.Panel(frame, "beforePanel", new Vector2(640, 170), new Vector2(0, 405), FrameColor, raycast: false).Transform;
        layer.beforePanel = before.GameObject;
        layer.beforeTitleText = Txt(before, "beforeTitleText", new Vector2(400, 36), new Vector2(-110, 62), 24, c: UiKit.TitleColor);
        layer.beforeTierIcon = Icon(before, "beforeTierIcon", 90, new Vector2(-255, -20));
        // Until last season's place arrives (and when there is none) the badge of the unranked stands there, greyed.
        layer.beforeTierIcon.Sprite = VQ_Res.Instance?.GetTierThumSprite(GuildRanks.UnrankedTier);
        layer.beforeTierText = Txt(before, "beforeTierText", new Vector2(200, 36), new Vector2(-100, 0), 24);
        // One label stands in two roles. The guild layer keeps it in beforeRankTitleText and fills
        // it in SetTitles; the player layers keep it in myRankTitle, which the shared Start fills.
        var rankTitle = Txt(before, layer is GuildRaidRankLayer ? "beforeRankTitleText" : "myRankTitle", new Vector2(120, 30), new Vector2(-140, -45), 20,
            c: new Color(0.7f, 0.72f, 0.8f, 1f));
        if (layer is GuildRaidRankLayer g) g.beforeRankTitleText = rankTitle;
        else layer.myRankTitle = rankTitle;
        layer.beforeRankText = Txt(before, "beforeRankText", new Vector2(160, 30), new Vector2(0, -45), 22);
        layer.rewardBtn = Btn(before, "rewardBtn", "button_yellow", new Vector2(200, 72), new Vector2(205, -20), out var rl, 22);
        // The icon sits at the left end of the button, so the caption is moved 16 to the right and
        // narrowed to 160 to make room.
        Icon(layer.rewardBtn.Transform, "rewardIcon", 30, new Vector2(-78, 0), "icon_dia");
        ((RectTransform)rl.Transform).AnchoredPosition = new Vector2(16, 0);
        ((RectTransform)rl.Transform).Size = new Vector2(160, 64);
        Rename(rl, "rewardBtnText");
        layer.rewardBtnText = rl;
        // The handler holds the button while a claim is pending, and UpdateUI later sets whether
        // it can be pressed.
        layer.rewardBtn.OnClick += layer.OnClickRewardBtn;

        var current = UiKit.Panel(frame, "currentPanel", new Vector2(640, 700), new Vector2(0, -55), FrameColor, raycast: false).Transform;
        layer.currentPanel = current.GameObject;
        layer.currentTitleText = Txt(current, "currentTitleText", new Vector2(330, 40), new Vector2(-140, 322), 24, c: UiKit.TitleColor);
        layer.currentDateText = Txt(current, "currentDateText", new Vector2(280, 40), new Vector2(165, 322), 22, TextAnchor.MiddleRight);
        // The list is 620 high, so about five rows of 120 are visible at once. It fills its panel
        // under the title line at y 322.
        layer.listView = GuildTemplates.List(current, "listView", new Vector2(620, 620), new Vector2(0, -25), key, cell, 6);
        layer.noRankText = Txt(current, "noRankText", new Vector2(500, 40), new Vector2(0, 0), 24, TextAnchor.MiddleCenter);
        // Only the player rankings have a sampleCell field, and their Start hides it; the guild
        // ranking gets none, since nothing there would hide it.
        if (layer is PlayerRankLayer p)
        {
            p.sampleCell = cell(current);
            p.sampleCell.Name = "sampleCell";
        }
    }

    internal static void FillWaveRank(GameObject root)
    {
        // Close to the season layout, but with one tall panel: the list takes y 440 to -300 and
        // the player's own row is pinned below it.
        var layer = root.GetComponent<WaveRankLayer>()!;
        var frame = BigFrame(root);
        layer.titleText = Title(frame);
        CloseButton(frame, layer.OnClickCloseBtn);
        var current = UiKit.Panel(frame, "currentPanel", new Vector2(640, 900), new Vector2(0, 45), FrameColor, raycast: false).Transform;
        layer.currentPanel = current.GameObject;
        // The key is the player fight one because WaveRankLayer.TemplateKey returns it; the two
        // must change together.
        layer.listView = GuildTemplates.List(current, "listView", new Vector2(620, 740), new Vector2(0, 70), PVPRankLayer.Key, BuildPvpCell, 6);
        layer.noRankText = Txt(current, "noRankText", new Vector2(500, 40), new Vector2(0, 70), 24, TextAnchor.MiddleCenter);
        // A normal list row placed outside the list. At y -380 it covers -320 to -440, inside the
        // panel's lower edge of -450, and the layer's Start hides it until the reply has
        // myRankInfo.
        var mine = BuildPvpCell(current);
        mine.Name = "myRankCell";
        ((RectTransform)mine.Transform).AnchoredPosition = new Vector2(0, -380);
        layer.myRankCell = mine.GetComponent<PVPRankCell>();
        layer.sampleCell = BuildPvpCell(current);
        layer.sampleCell.Name = "sampleCell";
    }

    private static GameObject RowBase(Transform? parent, string name, out Transform t)
    {
        // The row object is named after the template key. Its transform comes back through t so
        // that the builders can hang their widgets on it.
        var go = new GameObject(name, rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(620, RankRows.RowHeightPx);
        // Added first, so the background is child 0 and the widgets added later follow it;
        // PlayerParts counts on this.
        UiKit.Panel(go.Transform, "Bg", new Vector2(620, RankRows.RowHeightPx), Vector2.Zero, RowColor, raycast: false);
        t = go.Transform;
        return go;
    }

    /// <summary>
    /// Adds what the raid and player fight rows have in common; the cell builders add their score
    /// part on the right afterwards.
    /// </summary>
    private static void PlayerParts(Transform t, RankCell c)
    {
        c.rankText = Txt(t, "rankText", new Vector2(110, 34), new Vector2(-250, 20), 22, TextAnchor.MiddleCenter, UiKit.TitleColor);
        c.tierIcon = Icon(t, "tierIcon", 50, new Vector2(-250, -25));
        c.tierText = Txt(t, "tierText", new Vector2(130, 30), new Vector2(-145, -30), 18);
        c.godIcon = Icon(t, "godIcon", 70, new Vector2(-150, 18));
        // The name for a player without a guild. The next three widgets occupy the same area, and
        // RankCell.UpdateUI shows either this label or those three.
        c.nickText = Txt(t, "nickText", new Vector2(200, 34), new Vector2(0, 20), 24);
        c.guildIcon = Icon(t, "guildIcon", 36, new Vector2(-80, 20));
        c.guildText = Txt(t, "guildText", new Vector2(160, 30), new Vector2(20, 22), 20, c: new Color(0.7f, 0.85f, 1f, 1f));
        c.nickText2 = Txt(t, "nickText2", new Vector2(200, 30), new Vector2(0, -12), 22);
        // A fully transparent button over the whole row, so a press anywhere on it opens the
        // player's information; its caption is not needed.
        var info = UiKit.MakeButton(t, "userInfoBtn", "", new Vector2(620, RankRows.RowHeightPx), Vector2.Zero, new Color(0, 0, 0, 0), out _);
        info.OnClick += c.OnClickUserInfoBtn;
        // Moves the button directly after the background at index 0, so that it does not lie over
        // the texts and icons created before it.
        info.Transform.SetSiblingIndex(1);
    }

    private static GameObject BuildRaidCell(Transform? parent)
    {
        var go = RowBase(parent, RaidRankLayer.Key, out var t);
        var c = go.AddComponent<RaidRankCell>();
        PlayerParts(t, c);
        c.dragonLvText = Txt(t, "dragonLvText", new Vector2(200, 32), new Vector2(190, 24), 22, TextAnchor.MiddleRight, UiKit.TitleColor);
        // The gauge helper returns the filled part's transform, whose x scale
        // RaidRankCell.DrawScore sets from the remaining percentage.
        var gauge = GuildTemplates.Gauge(t, "dragonHpGuage", new Vector2(200, 14), new Vector2(190, -8), GuildTemplates.HpColor);
        c.dragonHpGuage = gauge.GameObject.GetComponent<Image>();
        c.dragonHpText = Txt(t, "dragonHpText", new Vector2(220, 28), new Vector2(180, -36), 18, TextAnchor.MiddleRight);
        return go;
    }

    /// <summary>
    /// Used for the player fight list, the wave list, the wave screen's pinned row and their sample
    /// cells, so a layout change here shows in all of them.
    /// </summary>
    private static GameObject BuildPvpCell(Transform? parent)
    {
        var go = RowBase(parent, PVPRankLayer.Key, out var t);
        var c = go.AddComponent<PVPRankCell>();
        PlayerParts(t, c);
        c.scoreText = Txt(t, "scoreText", new Vector2(160, 40), new Vector2(210, 0), 28, TextAnchor.MiddleRight, UiKit.TitleColor);
        return go;
    }

    /// <summary>
    /// Guild rows have their own component and no information button, so they do not go through
    /// PlayerParts.
    /// </summary>
    private static GameObject BuildGuildCell(Transform? parent)
    {
        var go = RowBase(parent, GuildRaidRankLayer.Key, out var t);
        var c = go.AddComponent<GuildRaidRankCell>();
        c.rankText = Txt(t, "rankText", new Vector2(110, 34), new Vector2(-250, 20), 22, TextAnchor.MiddleCenter, UiKit.TitleColor);
        c.tierIcon = Icon(t, "tierIcon", 50, new Vector2(-250, -25));
        c.tierText = Txt(t, "tierText", new Vector2(130, 30), new Vector2(-145, -30), 18);
        // Created before the icon and at the same centre; 76 against 64 leaves a border of 6
        // around the guild's mark.
        c.guildIconFrame = Icon(t, "guildIconFrame", 76, new Vector2(-150, 18));
        c.guildIcon = Icon(t, "guildIcon", 64, new Vector2(-150, 18));
        c.guildNameText = Txt(t, "guildNameText", new Vector2(200, 64), new Vector2(0, 10), 22);
        c.lvText = Txt(t, "lvText", new Vector2(200, 32), new Vector2(190, 24), 22, TextAnchor.MiddleRight, UiKit.TitleColor);
        var gauge = GuildTemplates.Gauge(t, "hpGuage", new Vector2(200, 14), new Vector2(190, -8), GuildTemplates.HpColor);
        c.hpGuage = gauge.GameObject.GetComponent<Image>();
        c.hpText = Txt(t, "hpText", new Vector2(200, 28), new Vector2(190, -36), 18, TextAnchor.MiddleRight);
        return go;
    }

    // ---- the player fight opponents ----

    internal static void FillTargets(GameObject root)
    {
        // Reuses the ranking frame, with a description line above one panel that holds the list.
        var layer = root.GetComponent<PVPTargetLayer>()!;
        var frame = BigFrame(root);
        layer.titleText = Title(frame);
        CloseButton(frame, layer.OnClickCloseBtn);
        layer.descText = Txt(frame, "descText", new Vector2(600, 70), new Vector2(0, 470), 22, TextAnchor.MiddleCenter);
        layer.descText.Wrap = true;
        var panel = UiKit.Panel(frame, "listPanel", new Vector2(640, 860), new Vector2(0, 0), FrameColor, raycast: false).Transform;
        // The key and the builder belong together: the cells it makes are named after
        // PVPTargetLayer.Key and carry PVPTargetCell.
        layer.listView = GuildTemplates.List(panel, "listView", new Vector2(620, 840), Vector2.Zero, PVPTargetLayer.Key, BuildTargetCell, 6);
        layer.noListText = Txt(panel, "noListText", new Vector2(560, 40), new Vector2(0, -380), 24, TextAnchor.MiddleCenter);
        var sample = BuildTargetCell(panel);
        sample.Name = "sampleCell";
        // Here the layer keeps the cell component, whereas the ranking layers keep the sample's
        // GameObject.
        layer.sampleCell = sample.GetComponent<PVPTargetCell>();
    }

    private static GameObject BuildTargetCell(Transform? parent)
    {
        var go = RowBase(parent, PVPTargetLayer.Key, out var t);
        var c = go.AddComponent<PVPTargetCell>();
        // Covers x -310 to 70, which leaves the fight button at 145 to 295 free, so the two
        // presses stay apart. Made right after the row's background, it needs no reordering.
        var info = UiKit.MakeButton(t, "userInfoBtn", "", new Vector2(380, RankRows.RowHeightPx), new Vector2(-120, 0), new Color(0, 0, 0, 0), out _);
        info.OnClick += c.OnClickUserInfoBtn;
        c.orderText = Txt(t, "orderText", new Vector2(60, 34), new Vector2(-280, 0), 26, TextAnchor.MiddleCenter, UiKit.TitleColor);
        c.tierIcon = Icon(t, "tierIcon", 50, new Vector2(-215, 18));
        c.tierText = Txt(t, "tierText", new Vector2(110, 28), new Vector2(-205, -32), 16, TextAnchor.MiddleCenter);
        c.godIcon = Icon(t, "godIcon", 70, new Vector2(-125, 10));
        c.nickText = Txt(t, "nickText", new Vector2(180, 34), new Vector2(25, 22), 24);
        c.scoreText = Txt(t, "scoreText", new Vector2(180, 30), new Vector2(25, -12), 22, c: UiKit.TitleColor);
        c.winloseText = Txt(t, "winloseText", new Vector2(180, 28), new Vector2(25, -40), 18, c: new Color(0.7f, 0.72f, 0.8f, 1f));
        var fight = Btn(t, "fightBtn", "button_red", new Vector2(150, 70), new Vector2(220, 0), out var fl);
        Rename(fl, "fightText");
        c.fightText = fl;
        fight.OnClick += c.OnClickFightBtn;
        return go;
    }

    // ---- the damage meter (the back side of a result screen) ----

    /// <summary>The meter panel: the player's heroes, the opponent's, the god's and the pet's rows, each a title, an amount and a bar.</summary>
    public static DamageMeterPanel BuildDamageMeterPanel(Transform parent)
    {
        // Hung from its top edge, as a scrolled column is: the rows run 440 .. -230 around the content's origin.
        var root = new GameObject("DamageMeterPanel", rect: true, parent: parent);
        var rootRt = (RectTransform)root.Transform;
        // Placed by its top edge, so the panel can hang in a scrolled column.
        rootRt.Pivot = new Vector2(0.5f, 1f);
        rootRt.Size = new Vector2(620, 700);
        var p = root.AddComponent<DamageMeterPanel>();
        var content = new GameObject("contentRectTr", rect: true, parent: root.Transform);
        p.contentRectTr = (RectTransform)content.Transform;
        // Moves the content's origin 450 below the top: the highest line at 440 ends up 10 under
        // the edge and the lowest at -230 ends at -680, inside the height of 700.
        p.contentRectTr.AnchoredPosition = new Vector2(15, -450);
        var t = content.Transform;
        Label Line(string name, float x, float y, float w, float fs = 18) => Txt(t, name, new Vector2(w, 26), new Vector2(x, y), fs);
        // Returns the bar's filled part. Its parent is the gauge as a whole, which is why the code
        // below takes Transform.Parent when a bar has to be hidden completely.
        RectTransform Bar(string name, float x, float y) => GuildTemplates.Gauge(t, name, new Vector2(120, 10), new Vector2(x, y), GuildTemplates.GaugeColor);
        // Collects the objects of the opponent's side while they are created, so the panel can
        // switch them together.
        var enemy = new List<GameObject?>();
        // Builds one hero's block around x with its first line at y. k counts from 1, as in the
        // object names, while the arrays are indexed with k - 1.
        void Hero(bool ours, int k, float x, float y)
        {
            string side = ours ? "our" : "enemy";
            // The tuples hold references to the panel's own arrays, so what Col writes into them
            // lands in the panel's fields; side and attack kind are chosen here once.
            var n = ours ? (p.ourNormalAtkTitleText, p.ourNormalAtkDamageText, p.ourNormalAtkRectTr) : (p.enemyNormalAtkTitleText, p.enemyNormalAtkDamageText, p.enemyNormalAtkRectTr);
            var s1 = ours ? (p.ourSkillAtk1TitleText, p.ourSkillAtk1DamageText, p.ourSkillAtk1RectTr) : (p.enemySkillAtk1TitleText, p.enemySkillAtk1DamageText, p.enemySkillAtk1RectTr);
            var s2 = ours ? (p.ourSkillAtk2TitleText, p.ourSkillAtk2DamageText, p.ourSkillAtk2RectTr) : (p.enemySkillAtk2TitleText, p.enemySkillAtk2DamageText, p.enemySkillAtk2RectTr);
            void Col((Label?[] T, Label?[] D, RectTransform?[] B) c, string what, float yy)
            {
                // The names are put together from side, kind and number: for our second hero's
                // normal attack this is ourNormalAtkTitleText2. The title stands left of x, the
                // amount right of it and the bar 16 lower.
                c.T[k - 1] = Line($"{side}{what}TitleText{k}", x - 80, yy, 150);
                c.D[k - 1] = Line($"{side}{what}DamageText{k}", x + 70, yy, 110);
                c.B[k - 1] = Bar($"{side}{what}RectTr{k}", x - 60, yy - 16);
                // Only the opponent's widgets are collected; the player's own side has no such
                // group.
                if (!ours) { enemy.Add(c.T[k - 1]!.GameObject); enemy.Add(c.D[k - 1]!.GameObject); enemy.Add(c.B[k - 1]!.Transform.Parent!.GameObject); }
            }
            Col(n, "NormalAtk", y);
            // A hero without this skill leaves its line empty; the second skill keeps its place 72
            // below the first line in either case, so blocks line up across both sides.
            if (DamageMeterPanel.HasSkill1(k)) Col(s1, "SkillAtk1", y - 36);
            if (DamageMeterPanel.HasSkill2(k)) Col(s2, "SkillAtk2", y - 72);
        }
        p.ourNickText = Line("ourNickText", -160, 420, 200, 22);
        p.ourTotalDmgText = Line("ourTotalDmgText", -160, 392, 200, 22);
        p.enemyNickText = Line("enemyNickText", 160, 420, 200, 22);
        p.enemyTotalDmgText = Line("enemyTotalDmgText", 160, 392, 200, 22);
        enemy.Add(p.enemyNickText.GameObject);
        enemy.Add(p.enemyTotalDmgText.GameObject);
        // Blocks are 120 apart. Hero 1 has lines at 350, 314 and 278 and its last bar at 262, and
        // hero 2 starts at 230.
        for (int k = 1; k <= DamageMeterPanel.Heroes; k++)
        {
            // The same heights are used for both sides, ours centred on x -160 and the opponent's
            // on 160, so hero k faces hero k.
            Hero(true, k, -160, 350 - (k - 1) * 120);
            Hero(false, k, 160, 350 - (k - 1) * 120);
        }
        // The god and pet rows stand where the opponent's heroes are, starting at the same (160,
        // 350), so the two groups are meant to be shown in turn.
        p.godText = Line("godText", 160, 350, 200, 22);
        var god = new List<GameObject?> { p.godText.GameObject };
        for (int i = 0; i < 3; i++)
        {
            p.godAtkTitleText[i] = Line("godAtkTitleText" + i, 80, 314 - 36 * i, 150);
            p.godAtkDamageText[i] = Line("godAtkDamageText" + i, 230, 314 - 36 * i, 110);
            p.godAtkRectTr[i] = Bar("godAtkRectTr" + i, 100, 298 - 36 * i);
            god.AddRange([p.godAtkTitleText[i]!.GameObject, p.godAtkDamageText[i]!.GameObject, p.godAtkRectTr[i]!.Transform.Parent!.GameObject]);
        }
        p.patText = Line("patText", 160, 170, 200, 22);
        p.patAtkTitleText = Line("patAtkTitleText", 80, 134, 150);
        p.patAtkDamageText = Line("patAtkDamageText", 230, 134, 110);
        p.patAtkRectTr = Bar("patAtkRectTr", 100, 118);
        // As with the other bars, the parent gauge is listed, not just its filled part.
        var pat = new List<GameObject?> { p.patText.GameObject, p.patAtkTitleText.GameObject, p.patAtkDamageText.GameObject, p.patAtkRectTr.Transform.Parent!.GameObject };
        // God and pet rows start hidden because they overlap the opponent's heroes, which stay
        // visible until the panel switches the groups.
        foreach (var o in god.Concat(pat)) o!.SetActive(false);
        // The lists become the panel's groups only after all widgets exist; a widget added later
        // would have to be added to its list before this point to be switched with the rest.
        p.enemeyObjs = enemy.ToArray();
        p.godObjs = god.ToArray();
        p.patObjs = pat.ToArray();
        return p;
    }
}
