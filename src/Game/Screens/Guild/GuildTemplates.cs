/*
 * Creates the guild widgets in code and stores them in the fields of the screen components, which
 * later write texts and data into them. The Fill methods expect a root that already carries its
 * layer component and a child named Frame; FillGuildLayer also calls the Build methods for the tab
 * panels, and those register the row builders with their lists. Positions are offsets from the
 * parent's centre, with y pointing up. Most labels start empty, and clicks are wired straight to
 * the component's methods.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;
using Game.Rules.Commands;
using Game.Screens.Heroes;

namespace Game.Screens.Guild;

/// <summary>
/// The widget trees of the guild screens (the guild tab, the profile, guild creation, positions and
/// settings) and their rows, added to the screen frames the framework builds.
/// </summary>
public static class GuildTemplates
{
    /// <summary>
    /// Background of cards and list rows. FieldColor is the darker shade for input fields, gauge
    /// tracks and boxes lying on them.
    /// </summary>
    public static readonly Color RowColor = new(0.24f, 0.27f, 0.35f, 1f);
    public static readonly Color FieldColor = new(0.12f, 0.13f, 0.18f, 1f);
    public static readonly Color GaugeColor = new(0.35f, 0.75f, 0.35f, 1f);
    public static readonly Color HpColor = new(0.85f, 0.25f, 0.25f, 1f);
    public static readonly Color CheckColor = new(0.95f, 0.80f, 0.25f, 1f);

    /// <summary>
    /// Stand-alone tick used by Check when the resources have no icon_tick sprite.
    /// </summary>
    private static readonly Sprite CheckSprite = new("ui_check", SpriteShape.Glyph, Color.White, 0f, "V", new Color(0.1f, 0.1f, 0.1f, 1f));
    private static readonly Sprite BadgeSprite = new("ui_badge", SpriteShape.Circle, new Color(0.9f, 0.2f, 0.2f, 1f));

    // ---- small builders ----

    private static Transform Frame(GameObject root, Vector2? size = null)
    {
        // The root must already have a child named Frame with a RectTransform; the cast and the
        // null-forgiving mark leave no fallback.
        var frame = (RectTransform)root.Transform.Find("Frame")!;
        if (size is { } s)
        {
            // The title and close button do not follow a new size by themselves, so they are moved
            // to the new upper edge. For 620 by 700 the title goes to y = 350 - 50 = 300 and the
            // close button to (310 - 70, 300) = (240, 300).
            frame.Size = s;
            if (frame.Find("Title") is RectTransform title) title.AnchoredPosition = new Vector2(0, s.Y / 2 - 50);
            for (int i = 0; i < frame.ChildCount; i++)
                if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                    c.AnchoredPosition = new Vector2(s.X / 2 - 70, s.Y / 2 - 50);
        }
        // This pass runs with or without a new size and gives the close button its measures and
        // its "X". It sets the position only when no size was passed, from the frame's present
        // size, because the pass above has already placed it otherwise.
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform c && c.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
            {
                c.Size = new Vector2(100, 56);
                if (c.GetComponentInChildren<Label>() is { } l) l.Text = "X";
                if (size is null) c.AnchoredPosition = new Vector2(frame.Size.X / 2 - 70, frame.Size.Y / 2 - 50);
            }
        return frame;
    }

    /// <summary>
    /// Throws when the frame has no Title child with a Label.
    /// </summary>
    private static Label Title(Transform frame) => frame.Find("Title")!.GameObject.GetComponent<Label>()!;

    /// <summary>
    /// An empty container without graphics, used to move or hide several widgets together. rect:
    /// true gives it the RectTransform that the cast below needs.
    /// </summary>
    private static GameObject Group(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>A panel that starts hidden, so its components wake without asking the server anything until it is shown.</summary>
    private static GameObject Hidden(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        // The group is switched off before the caller adds a component. GuildRaidPanel and
        // GuildSignupPanel send a request in OnEnable, so they must not be active while they are
        // being built.
        var go = Group(parent, name, size, pos);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a constant; null stands for
    /// UiKit.TextColor.
    /// </summary>
    private static Label Txt(Transform p, string name, Vector2 size, Vector2 pos, float fs = 24, TextAnchor a = TextAnchor.MiddleLeft, Color? c = null) =>
        UiKit.Text(p, name, "", size, pos, fs, c ?? UiKit.TextColor, a);

    private static Image Icon(Transform p, string name, float size, Vector2 pos) =>
        UiKit.Picture(p, name, new Vector2(size, size), pos, Color.White);

    /// <summary>
    /// The background panel itself carries the InputField. The text and the placeholder lie on top
    /// of each other, both 24 narrower than the panel, which leaves 12 free on each side: a field
    /// 360 wide has 336 for text.
    /// </summary>
    public static InputField Input(Transform parent, string name, Vector2 size, Vector2 pos, int maxLength, InputContentType type = InputContentType.Standard)
    {
        var bg = UiKit.Panel(parent, name, size, pos, FieldColor);
        var text = UiKit.Text(bg.Transform, name + "Text", "", size - new Vector2(24, 0), Vector2.Zero, 24, UiKit.TextColor, TextAnchor.MiddleLeft);
        var ph = UiKit.Text(bg.Transform, name + "Placeholder", "", size - new Vector2(24, 0), Vector2.Zero, 24, new Color(0.6f, 0.6f, 0.65f, 1f), TextAnchor.MiddleLeft);
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextLabel = text;
        field.Placeholder = ph;
        field.MaxLength = maxLength;
        field.ContentType = type;
        return field;
    }

    /// <summary>A check box: a frame and its check mark (the returned image), off at first.</summary>
    public static Image Check(Transform parent, string name, Vector2 pos, float size = 44)
    {
        // The box ignores raycasts, so a check placed on a button does not take the button's
        // clicks.
        var box = UiKit.Panel(parent, name, new Vector2(size, size), pos, FieldColor, raycast: false);
        if (VQ_Res.Instance?.GetUISprite("frame_tick_box") is { } frame)
        {
            // White replaces the dark field colour, which would otherwise tint the sprite.
            box.Sprite = frame;
            box.Color = Color.White;
        }
        var tick = VQ_Res.Instance?.GetUISprite("icon_tick");
        // The mark is 6 smaller than the box, so a box of 44 holds a mark of 38 with 3 to spare on
        // each side. The sprite keeps its own colours under white, while the built-in glyph is
        // tinted with CheckColor.
        var mark = UiKit.Picture(box.Transform, name + "Mark", new Vector2(size - 6, size - 6), Vector2.Zero, tick is null ? CheckColor : Color.White, tick ?? CheckSprite);
        mark.GameObject.SetActive(false);
        // Callers get the mark and not the box, so switching its GameObject on or off ticks or
        // clears the box and leaves the frame visible.
        return mark;
    }

    /// <summary>A gauge: a track and its bar scaled in x from the left edge.</summary>
    public static RectTransform Gauge(Transform parent, string name, Vector2 size, Vector2 pos, Color color)
    {
        var track = UiKit.Panel(parent, name, size, pos, FieldColor, raycast: false);
        // The bar is placed at the track's left edge and its pivot is set to its own left middle,
        // so changing the x scale moves only the right end. For a width of 420 the bar starts at
        // -210, and a scale of 0.5 ends it at 0, the middle of the track.
        var bar = UiKit.Picture(track.Transform, name + "Bar", size, new Vector2(-size.X / 2, 0), color);
        var rt = (RectTransform)bar.Transform;
        rt.Pivot = new Vector2(0, 0.5f);
        return rt;
    }

    /// <summary>
    /// The key must be the one the list's source returns from TemplateKey, since the row builder is
    /// registered under it. The builder is handed over as a function and makes the rows when the
    /// list needs them.
    /// </summary>
    public static ListView List(Transform parent, string name, Vector2 size, Vector2 pos, string key, Func<Transform?, GameObject> cell, float spacing = 8)
    {
        var go = Group(parent, name, size, pos);
        var list = go.AddComponent<ListView>();
        list.Spacing = spacing;
        list.RegisterTemplate(key, new Prefab(key, cell));
        return list;
    }

    private static Button Btn(Transform p, string name, string color, Vector2 size, Vector2 pos, out Label label, float fs = 24)
    {
        // The cancel colour is only the starting look; ButtonLook replaces it by the named one.
        // The label comes back empty through the out parameter, for the caller to store or fill.
        var b = UiKit.MakeButton(p, name, "", size, pos, UiKit.CancelColor, out label, fontSize: fs);
        ButtonLook.Set(b, color);
        return b;
    }

    // ---- the guild tab ----

    internal static void FillGuildLayer(GameObject root)
    {
        // The component must already be on the root; this method only fills its fields.
        var layer = root.GetComponent<GuildLayer>()!;
        var frame = Frame(root);
        var f = (RectTransform)frame;
        // The tab frame already rests above the tab bar at its own height, so there is no background to fit.
        layer.rectTr = f;
        layer.titleText = Title(frame);
        // The title is narrowed and moved left to make room for the guild points. It covers x from
        // -330 to -70, and the points panel covers 20 to 220.
        var titleRt = (RectTransform)layer.titleText.Transform;
        titleRt.Size = new Vector2(260, 60);
        titleRt.AnchoredPosition = new Vector2(-200, 480);
        layer.titleText.Alignment = TextAnchor.MiddleLeft;
        var gp = UiKit.Panel(frame, "GuildPoint", new Vector2(200, 56), new Vector2(120, 480), FieldColor, raycast: false);
        layer.guildPointRectTr = (RectTransform)gp.Transform;
        UiKit.Picture(gp.Transform, "GuildPointIcon", new Vector2(36, 36), new Vector2(-70, 0), new Color(0.6f, 0.85f, 1f, 1f),
            new Sprite("icon_guild_point", SpriteShape.Diamond, Color.White));
        layer.guildPointText = Txt(gp.Transform, "GuildPointText", new Vector2(140, 50), new Vector2(20, 0), 26, TextAnchor.MiddleRight);
        for (int i = 0; i < GuildLayer.TabCount; i++)
        {
            // The click handler captures this copy. It would otherwise share the loop variable and
            // pass the value left after the last round, whichever tab was clicked.
            int no = i;
            // Tabs are 134 wide at steps of 138, which leaves gaps of 4: the first three are
            // centred at -276, -138 and 0.
            var b = UiKit.MakeButton(frame, "GuildTabBtn" + i, "", new Vector2(134, 64), new Vector2(-276 + i * 138, 400), UiKit.CancelColor, out var label, fontSize: 22);
            // The arrays are filled for the hidden fourth tab too, so code that walks over the
            // tabs finds no gap.
            layer.tabBtns[i] = b;
            layer.tabTexts[i] = label;
            // A strip 6 high at y = -29 ends at -32, flush with the lower edge of the 64 high
            // button.
            var on = UiKit.Picture(b.Transform, "On", new Vector2(134, 6), new Vector2(0, -29), UiKit.TitleColor);
            layer.tabOnImgs[i] = on;
            layer.tabBadges[i] = UiKit.Picture(b.Transform, "Badge", new Vector2(18, 18), new Vector2(58, 24), Color.White, BadgeSprite);
            b.OnClick += () => layer.OnClickTabBtn(no);
            // The spare fourth tab has no panel of its own.
            if (i == 3) b.GameObject.SetActive(false);
        }
        // The five panels share this rectangle, so no more than one should be shown at a time.
        // Centred at -20 and 740 high, it reaches up to 350, just below the tabs, whose lower edge
        // is at 368.
        var area = new Vector2(700, 740);
        var at = new Vector2(0, -20);
        layer.noGuildPanel = BuildNoGuildPanel(frame, area, at, out layer.csNoGuildPanel);
        layer.guildInfoPanel = BuildGuildInfoPanel(frame, area, at, out layer.csGuildInfoPanel);
        // The pet panel's content comes from the hero templates; here it only gets its container,
        // in the same place as the others.
        layer.patPanel = Hidden(frame, "PatPanel", area, at);
        layer.csPatPanel = Heroes.HeroScreenTemplates.BuildPatPanel(layer.patPanel);
        layer.guildRaidPanel = BuildGuildRaidPanel(frame, area, at, out layer.csGuildRaidPanel);
        layer.guildSignupPanel = BuildSignupPanel(frame, area, at, out layer.csGuildSignupPanel);
        // The build ends with the five panels inactive. Which one appears, and so which one sends
        // its request, is left to the layer.
        foreach (var p in new[] { layer.noGuildPanel, layer.guildInfoPanel, layer.patPanel, layer.guildRaidPanel, layer.guildSignupPanel })
            p.SetActive(false);
        // The framework's close button stays at the bottom; the tab bar is reset by it.
    }

    private static GameObject BuildNoGuildPanel(Transform parent, Vector2 size, Vector2 pos, out NoGuildPanel? panel)
    {
        var go = Hidden(parent, "NoGuildPanel", size, pos);
        var p = go.AddComponent<NoGuildPanel>();
        panel = p;
        var t = go.Transform;
        // The search row sits side by side: the input covers x from -330 to 30, the search button
        // 35 to 165 and the make button 185 to 335. The input is cut at the length limit the game
        // rules set for guild names.
        p.searchInputField = Input(t, "SearchInput", new Vector2(360, 60), new Vector2(-150, 330), CommandBounds.GuildNameMaxChars);
        p.searchBtn = Btn(t, "SearchBtn", "button_blue", new Vector2(130, 60), new Vector2(100, 330), out var sLabel);
        p.searchBtnText = sLabel;
        p.searchBtn.OnClick += p.OnClickSearchBtn;
        var make = Btn(t, "MakeBtn", "button_yellow", new Vector2(150, 60), new Vector2(260, 330), out var mLabel);
        p.makeBtnText = mLabel;
        make.OnClick += p.OnClickMakeBtn;
        // The list reaches from y = 270 down to -350, below the search row, which ends at 300.
        p.listView = List(t, "GuildList", new Vector2(680, 620), new Vector2(0, -40), NoGuildPanel.CellKey, BuildGuildCell);
        p.noGuildText = Txt(t, "NoGuildText", new Vector2(600, 60), new Vector2(0, 0), 26, TextAnchor.MiddleCenter);
        return go;
    }

    public static GameObject BuildGuildCell(Transform? parent)
    {
        // The parameter is nullable to match the type the list expects for row builders, but a
        // parent is passed on as if present. The height comes from the panel's row constant, so
        // the drawn row follows it.
        var go = UiKit.Panel(parent!, "GuildCell", new Vector2(680, NoGuildPanel.RowHeightPx), Vector2.Zero, RowColor).GameObject;
        var c = go.AddComponent<GuildCell>();
        var t = go.Transform;
        c.guildIconFrame = UiKit.Panel(t, "IconFrame", new Vector2(110, 110), new Vector2(-270, 0), FieldColor, raycast: false);
        c.guildIcon = Icon(t, "GuildIcon", 96, new Vector2(-270, 0));
        c.guildNameText = Txt(t, "GuildNameText", new Vector2(360, 40), new Vector2(-30, 40), 26);
        c.guildNameText.Wrap = false;
        c.guildDescText = Txt(t, "GuildDescText", new Vector2(360, 56), new Vector2(-30, -10), 20, TextAnchor.UpperLeft);
        c.waveCondText = Txt(t, "WaveCondText", new Vector2(360, 30), new Vector2(-30, -52), 20, c: UiKit.TitleColor);
        c.signUpBtn = Btn(t, "SignUpBtn", "button_yellow", new Vector2(140, 64), new Vector2(250, 0), out var label);
        c.signUpText = label;
        // The handler belongs to the cell component, which knows the guild it was last bound to.
        c.signUpBtn.OnClick += c.OnClickSignUpBtn;
        return go;
    }

    private static GameObject BuildGuildInfoPanel(Transform parent, Vector2 size, Vector2 pos, out GuildInfoPanel? panel)
    {
        var go = Hidden(parent, "GuildInfoPanel", size, pos);
        var p = go.AddComponent<GuildInfoPanel>();
        panel = p;
        // The card takes the upper part of the panel, from y = 365 down to 115, and the member
        // list begins below it at 100.
        var card = UiKit.Panel(go.Transform, "Card", new Vector2(680, 250), new Vector2(0, 240), RowColor, raycast: false).Transform;
        p.guildIcon = Icon(card, "GuildIcon", 120, new Vector2(-260, 30));
        p.guildNameText = Txt(card, "GuildNameText", new Vector2(330, 44), new Vector2(-20, 90), 30, c: UiKit.TitleColor);
        p.guildDescText = Txt(card, "GuildDescText", new Vector2(330, 70), new Vector2(-20, 30), 20, TextAnchor.UpperLeft);
        // A fixed caption, set here and not kept in a field. The card's other captions are stored
        // in the panel and start empty.
        Txt(card, "LvTitle", new Vector2(60, 30), new Vector2(-290, -60), 22).Text = "LV";
        p.lvText = Txt(card, "LvText", new Vector2(220, 30), new Vector2(-120, -60), 22);
        // The field holds the bar and not the track, so the panel shows progress by setting the x
        // scale between 0 and 1.
        p.lvGageRectTr = Gauge(card, "LvGage", new Vector2(300, 16), new Vector2(-100, -90), GaugeColor);
        p.memberTitleText = Txt(card, "MemberTitle", new Vector2(150, 30), new Vector2(200, 90), 22);
        p.memberCntText = Txt(card, "MemberCnt", new Vector2(100, 30), new Vector2(300, 90), 22);
        p.raidTitleText = Txt(card, "RaidTitle", new Vector2(150, 30), new Vector2(200, 45), 22);
        p.raidRankIcon = Icon(card, "RaidRankIcon", 44, new Vector2(180, 5));
        p.raidRankText = Txt(card, "RaidRankText", new Vector2(140, 30), new Vector2(270, 5), 22);
        p.battleTitleText = Txt(card, "BattleTitle", new Vector2(150, 30), new Vector2(200, -35), 22);
        // The battle caption starts hidden, while the score label beside it stays active with an
        // empty text.
        p.battleTitleText.GameObject.SetActive(false);
        p.battleScoreText = Txt(card, "BattleScore", new Vector2(100, 30), new Vector2(300, -35), 22);
        var edit = Btn(card, "EditBtn", "button_blue", new Vector2(130, 52), new Vector2(130, -90), out var eLabel, 22);
        p.editBtnText = eLabel;
        edit.OnClick += p.OnClickEditBtn;
        var leave = Btn(card, "LeaveBtn", "button_red", new Vector2(130, 52), new Vector2(265, -90), out var lLabel, 22);
        p.leaveBtnText = lLabel;
        leave.OnClick += p.OnClickLeaveBtn;
        // The same row builder serves the raid tab's list; the type passed when binding decides
        // what a row shows.
        p.listView = List(go.Transform, "MemberList", new Vector2(680, 460), new Vector2(0, -130), GuildInfoPanel.CellKey, BuildMemberCell);
        return go;
    }

    public static GameObject BuildMemberCell(Transform? parent)
    {
        // The drawn height comes from GuildInfoPanel, while the raid list reports GuildRaidPanel's
        // own row height. Change the two constants together, or rows there will overlap or leave
        // gaps.
        var go = UiKit.Panel(parent!, "GuildMemberCell", new Vector2(680, GuildInfoPanel.RowHeightPx), Vector2.Zero, RowColor).GameObject;
        var t = go.Transform;
        var c = new GuildMemberCell();
        c.tierIcon = Icon(t, "TierIcon", 56, new Vector2(-300, 12));
        c.tierText = Txt(t, "TierText", new Vector2(110, 26), new Vector2(-300, -36), 16, TextAnchor.MiddleCenter);
        c.godIcon = Icon(t, "GodIcon", 76, new Vector2(-200, 0));
        c.posText = Txt(t, "PosText", new Vector2(200, 30), new Vector2(-40, 22), 20, c: UiKit.TitleColor);
        // This width of 260 is the column that GuildMemberCell shrinks a long nickname to fit, and
        // 26 is the size it starts from.
        c.nickText = Txt(t, "NickText", new Vector2(260, 36), new Vector2(-10, -18), 26);
        // The two groups overlap on the right of the row, x from 100 to 260 here and 40 to 340 for
        // EnterRaid, so only one may be visible. GuildMemberCell.UpdateUI switches them by type.
        var all = Group(t, "EnterAllRaid", new Vector2(160, 80), new Vector2(180, 0));
        c.enterAllRaid = all;
        c.enterAllRaidTitleText = Txt(all.Transform, "Title", new Vector2(160, 30), new Vector2(0, 18), 18, TextAnchor.MiddleCenter);
        c.enterAllRaidCntText = Txt(all.Transform, "Cnt", new Vector2(160, 30), new Vector2(0, -16), 22, TextAnchor.MiddleCenter);
        // A child of the row and not of the group above, so hiding that group does not hide the
        // date.
        c.loginDateText = Txt(t, "LoginDateText", new Vector2(150, 30), new Vector2(250, -32), 18, TextAnchor.MiddleRight);
        var raid = Group(t, "EnterRaid", new Vector2(300, 80), new Vector2(190, 0));
        c.enterRaid = raid;
        c.enterRaidTitleText = Txt(raid.Transform, "Title", new Vector2(140, 30), new Vector2(-70, 18), 18, TextAnchor.MiddleCenter);
        c.enterRaidCntText = Txt(raid.Transform, "Cnt", new Vector2(140, 30), new Vector2(-70, -16), 22, TextAnchor.MiddleCenter);
        c.dmgTitleText = Txt(raid.Transform, "DmgTitle", new Vector2(140, 30), new Vector2(75, 18), 18, TextAnchor.MiddleCenter);
        c.dmgCntText = Txt(raid.Transform, "DmgCnt", new Vector2(140, 30), new Vector2(75, -16), 22, TextAnchor.MiddleCenter);
        raid.SetActive(false);
        // The component is added after its fields are set, because Awake writes the captions just
        // once and skips labels that are still null.
        go.AddComponent(c);
        // The button sits on the row itself, so a click on the row's background opens the member's
        // profile.
        var btn = go.AddComponent<Button>();
        btn.OnClick += c.OnClickUserInfoBtn;
        return go;
    }

    private static GameObject BuildGuildRaidPanel(Transform parent, Vector2 size, Vector2 pos, out GuildRaidPanel? panel)
    {
        var go = Hidden(parent, "GuildRaidPanel", size, pos);
        // The panel object is created first and attached at the end of the method, when its
        // widgets are in place for Start and OnEnable.
        var p = new GuildRaidPanel();
        panel = p;
        // Card and list hang under this one group, so the panel can blank the whole tab with a
        // single switch while it waits for an answer.
        var info = Group(go.Transform, "InfoContent", size, Vector2.Zero);
        p.infoContent = info;
        var card = UiKit.Panel(info.Transform, "Card", new Vector2(680, 260), new Vector2(0, 235), RowColor, raycast: false).Transform;
        p.lvText = Txt(card, "LvText", new Vector2(420, 40), new Vector2(-100, 95), 28, c: UiKit.TitleColor);
        p.tierIcon = Icon(card, "TierIcon", 70, new Vector2(-270, 20));
        p.tierText = Txt(card, "TierText", new Vector2(200, 30), new Vector2(-120, 35), 22);
        p.guildRankTitleText = Txt(card, "GuildRankTitle", new Vector2(120, 30), new Vector2(-160, 0), 20);
        p.guildRankText = Txt(card, "GuildRankText", new Vector2(150, 30), new Vector2(-40, 0), 22);
        // The bar and its text share place and size, so the percentage stands in the middle of the
        // track however short the bar gets. The track covers x from -310 to 110 on the card.
        p.hpImg = Gauge(card, "HpBar", new Vector2(420, 30), new Vector2(-100, -55), HpColor);
        p.hpText = Txt(card, "HpText", new Vector2(420, 30), new Vector2(-100, -55), 20, TextAnchor.MiddleCenter);
        p.remainTimeText = Txt(card, "RemainTimeText", new Vector2(420, 30), new Vector2(-100, -100), 22, TextAnchor.MiddleCenter);
        p.ticketImg = UiKit.Picture(card, "TicketImg", new Vector2(40, 40), new Vector2(190, 30), new Color(1f, 0.8f, 0.3f, 1f),
            new Sprite("icon_ticket", SpriteShape.Star, Color.White));
        // Grey is the look for a button that cannot enter yet; TickTimer turns it red while a
        // window is open and unused.
        p.enterBtn = Btn(card, "EnterBtn", "button_gray", new Vector2(180, 70), new Vector2(230, -20), out var eLabel, 26);
        p.enterTitleText = eLabel;
        p.enterBtn.OnClick += p.OnClickEnterBtn;
        var rank = Btn(card, "RankingBtn", "button_blue", new Vector2(130, 46), new Vector2(180, 95), out var rLabel, 20);
        p.rankingText = rLabel;
        rank.OnClick += p.OnClickRankingBtn;
        var infoBtn = Btn(card, "InfoBtn", "button_blue", new Vector2(46, 46), new Vector2(285, 95), out var iLabel, 22);
        // A fixed sign that needs no translation, so the label is not kept in the panel.
        iLabel.Text = "?";
        infoBtn.OnClick += p.OnClickInfoBtn;
        p.listView = List(info.Transform, "MemberList", new Vector2(680, 450), new Vector2(0, -135), GuildRaidPanel.CellKey, BuildMemberCell);
        // Hidden until OnResGetGuildRaidInfo has filled the widgets, so that no empty card is
        // seen.
        info.SetActive(false);
        go.AddComponent(p);
        return go;
    }

    private static GameObject BuildSignupPanel(Transform parent, Vector2 size, Vector2 pos, out GuildSignupPanel? panel)
    {
        var go = Hidden(parent, "GuildSignupPanel", size, pos);
        var p = new GuildSignupPanel();
        panel = p;
        p.listView = List(go.Transform, "SignupList", new Vector2(680, 700), new Vector2(0, 0), GuildSignupPanel.CellKey, BuildSignupCell);
        // Centred over the list area; ShowList shows it only for a list without entries.
        p.noText = Txt(go.Transform, "NoText", new Vector2(600, 60), new Vector2(0, 0), 26, TextAnchor.MiddleCenter);
        go.AddComponent(p);
        return go;
    }

    public static GameObject BuildSignupCell(Transform? parent)
    {
        var go = UiKit.Panel(parent!, "GuildSignupCell", new Vector2(680, GuildSignupPanel.RowHeightPx), Vector2.Zero, RowColor).GameObject;
        var t = go.Transform;
        var c = new GuildSignupCell();
        // The columns run from left to right: rank, icon, nickname, best wave and the two buttons.
        // The nickname ends at x = 80 and the wave label begins at 25, so the two boxes overlap,
        // and a long name can run into the wave column.
        c.rankText = Txt(t, "RankText", new Vector2(110, 30), new Vector2(-285, 0), 20, TextAnchor.MiddleCenter);
        c.godIcon = Icon(t, "GodIcon", 76, new Vector2(-180, 0));
        c.nickText = Txt(t, "NickText", new Vector2(200, 36), new Vector2(-20, 0), 26);
        // The label is 60 high to hold two lines, the word and the number below it.
        c.waveText = Txt(t, "WaveText", new Vector2(100, 60), new Vector2(75, 0), 20, TextAnchor.MiddleCenter);
        // Refuse covers x from 128 to 228 and accept 234 to 334, which leaves a gap of 6 between
        // them.
        var reject = Btn(t, "RejectBtn", "button_gray", new Vector2(100, 56), new Vector2(178, 0), out var rj, 22);
        c.rejectText = rj;
        var accept = Btn(t, "AcceptBtn", "button_yellow", new Vector2(100, 56), new Vector2(284, 0), out var ac, 22);
        c.acceptText = ac;
        // Attached once the labels are set, since Awake fills in the captions of the two buttons.
        go.AddComponent(c);
        // Both buttons call the same method and differ in the answer they pass. The user number is
        // read from the cell at the click, so a row bound to another applicant answers for the
        // right one.
        reject.OnClick += () => c.OnClickAcceptBtn(Net.NetController.ApplicantRefuse);
        accept.OnClick += () => c.OnClickAcceptBtn(Net.NetController.ApplicantAccept);
        var info = go.AddComponent<Button>();
        info.OnClick += c.OnClickUserInfoBtn;
        return go;
    }

    // ---- pop-ups ----

    private static void MarkRow(Transform frame, int count, Vector2 origin, float step, int perRow, Action<int> onClick,
        GameObject?[] checks, Label?[]? lvTexts)
    {
        // Marks are numbered from 1, as the click handler and the icon lookup expect, while the
        // arrays start at 0. Both arrays must have room for count entries.
        for (int i = 1; i <= count; i++)
        {
            int no = i;
            // Fills the grid from left to right and then downwards; the integer division gives the
            // row. With origin (-250, 220), step 100 and 6 per row, mark 8 is in column 7 % 6 = 1
            // and row 7 / 6 = 1, at (-150, 90). The extra 30 between rows makes room for the
            // captions.
            var p = origin + new Vector2(((i - 1) % perRow) * step, -((i - 1) / perRow) * (step + 30));
            var b = UiKit.MakeButton(frame, "MarkBtn" + i, "", new Vector2(step - 10, step - 10), p, FieldColor, out _);
            var icon = Icon(b.Transform, "Mark", step - 24, Vector2.Zero);
            icon.Sprite = VQ_Res.Instance?.GetThumGuildIcon(i);
            // Puts the box in the upper right corner of the button. At step 100 the button is 90
            // wide and the box centre is at 45 - 20 = 25, so a box of 40 ends exactly at the edge,
            // 45.
            checks[i - 1] = Check(b.Transform, "Chk", new Vector2((step - 10) / 2 - 20, (step - 10) / 2 - 20), 40).GameObject;
            // The caption hangs on the frame, below the button and not inside it. At step 100 its
            // centre lies 58 under the mark's, clear of the button, which ends at 45.
            if (lvTexts != null)
                lvTexts[i - 1] = Txt(frame, "MarkLv" + i, new Vector2(step, 26), p + new Vector2(0, -(step / 2 + 8)), 18, TextAnchor.MiddleCenter, UiKit.TitleColor);
            b.OnClick += () => onClick(no);
        }
    }

    internal static void FillMakeGuild(GameObject root)
    {
        var l = root.GetComponent<MakeGuildLayer>()!;
        var frame = Frame(root, new Vector2(620, 700));
        l.titleText = Title(frame);
        l.guildNameTitleText = Txt(frame, "NameTitle", new Vector2(540, 36), new Vector2(0, 220), 24);
        l.nameInputField = Input(frame, "NameInput", new Vector2(540, 60), new Vector2(0, 170), CommandBounds.GuildNameMaxChars);
        l.guildMarkTitleText = Txt(frame, "MarkTitle", new Vector2(540, 36), new Vector2(0, 100), 24);
        // The array has to exist, with one place per mark, before MarkRow writes into it.
        l.chkObjs = new GameObject?[4];
        // Four marks at steps of 130 stand at -195, -65, 65 and 195, centred in the frame. Null
        // leaves out the level captions.
        MarkRow(frame, 4, new Vector2(-195, 20), 130, 4, l.OnClickMarkBtn, l.chkObjs, null);
        var make = Btn(frame, "MakeBtn", "button_yellow", new Vector2(340, 72), new Vector2(0, -260), out var label);
        l.makeBtnText = label;
        make.OnClick += l.OnClickMakeBtn;
    }

    internal static void FillGuildPos(GameObject root)
    {
        var l = root.GetComponent<GuildPosLayer>()!;
        var frame = Frame(root, new Vector2(520, 560));
        l.titleText = Title(frame);
        for (int k = 0; k < 4; k++)
        {
            // Buttons run from position 2 to 5 at y = 150, 70, -10 and -90. The arrays are indexed
            // by k, matching GuildPosLayer, which adds 2 to get the position. Being declared
            // inside the loop, p keeps its own value for each click handler.
            int p = k + 2;
            var b = UiKit.MakeButton(frame, "PosBtn" + p, "", new Vector2(360, 64), new Vector2(0, 150 - k * 80), UiKit.CancelColor, out var label, fontSize: 24);
            ButtonLook.Set(b, "button_blue");
            l.posText[k] = label;
            l.chk[k] = Check(b.Transform, "Chk", new Vector2(-150, 0), 40).GameObject;
            b.OnClick += () => l.OnClickPosBtn(p);
            // Kept separately because GuildPosLayer.Start locks this one button for a player who
            // holds position 2.
            if (p == 2) l.posBtn2 = b;
        }
        var change = Btn(frame, "ChangeBtn", "button_yellow", new Vector2(240, 72), new Vector2(0, -200), out var cl);
        l.changeBtnText = cl;
        change.OnClick += l.OnClickChangeBtn;
    }

    internal static void FillGuildEdit(GameObject root)
    {
        var l = root.GetComponent<GuildEditLayer>()!;
        var frame = Frame(root, new Vector2(660, 1060));
        l.titleText = Title(frame);
        l.guildNoticeTitleText = Txt(frame, "NoticeTitle", new Vector2(580, 36), new Vector2(0, 410), 24);
        l.noticeInputField = Input(frame, "NoticeInput", new Vector2(580, 60), new Vector2(0, 360), CommandBounds.GuildNoticeMaxChars);
        l.guildMarkTitleText = Txt(frame, "MarkTitle", new Vector2(580, 36), new Vector2(0, 300), 24);
        // Both arrays need 12 places, the count given to MarkRow, which fills them by mark number
        // minus 1.
        l.chkObjs = new GameObject?[12];
        l.lvText = new Label?[12];
        // Two rows of six, at y = 220 and 90, with x from -250 to 250.
        MarkRow(frame, 12, new Vector2(-250, 220), 100, 6, l.OnClickMarkBtn, l.chkObjs, l.lvText);
        l.waveCondText = Txt(frame, "WaveCondTitle", new Vector2(300, 36), new Vector2(-140, -40), 24);
        // Only whole numbers can be typed, with the number of digits limited by the layer's
        // constant.
        l.waveCondInputField = Input(frame, "WaveCondInput", new Vector2(200, 60), new Vector2(180, -40),
            GuildEditLayer.WaveCondDigits, InputContentType.IntegerNumber);
        // The button's own label is dropped because it would lie across the check box. A separate
        // text starts at x = -210, to the right of the box, which ends at -228. The whole strip is
        // clickable, since the box ignores raycasts.
        var join = UiKit.MakeButton(frame, "IsJoinBtn", "", new Vector2(580, 64), new Vector2(0, -130), RowColor, out _);
        l.isJoinImg = Check(join.Transform, "Chk", new Vector2(-250, 0));
        l.isJoinText = Txt(join.Transform, "Text", new Vector2(460, 40), new Vector2(20, 0), 24);
        join.OnClick += l.OnClickIsJoinBtn;
        var auto = UiKit.MakeButton(frame, "IsAutoJoinBtn", "", new Vector2(580, 64), new Vector2(0, -210), RowColor, out _);
        l.isAutoJoinImg = Check(auto.Transform, "Chk", new Vector2(-250, 0));
        l.isAutoJoinText = Txt(auto.Transform, "Text", new Vector2(460, 40), new Vector2(20, 0), 24);
        auto.OnClick += l.OnClickIsAutoJoinBtn;
        var edit = Btn(frame, "EditBtn", "button_yellow", new Vector2(240, 72), new Vector2(0, -330), out var el);
        l.editBtnText = el;
        edit.OnClick += l.OnClickEditBtn;
    }

    internal static void FillUserInfo(GameObject root)
    {
        var l = root.GetComponent<UserInfoLayer>()!;
        var frame = Frame(root, new Vector2(660, 1000));
        l.titleText = Title(frame);
        // The loading text and the content group are separate siblings, so the layer can show one
        // without the other.
        l.loadingObj = Txt(frame, "Loading", new Vector2(400, 50), Vector2.Zero, 28, TextAnchor.MiddleCenter).GameObject;
        l.loadingObj.GetComponent<Label>()!.Text = "...";
        var content = Group(frame, "Content", new Vector2(640, 900), new Vector2(0, -40));
        l.contentObj = content;
        var c = content.Transform;
        l.godIconImg = Icon(c, "GodIcon", 110, new Vector2(-240, 330));
        l.nickText = Txt(c, "NickText", new Vector2(300, 44), new Vector2(-20, 370), 30, c: UiKit.TitleColor);
        // Mark and name share one group, and the position text shares another with its button, so
        // the layer can switch each pair as a whole.
        var g = Group(c, "GuildFrame", new Vector2(300, 50), new Vector2(-20, 315));
        l.guildFrame = g;
        l.guildMarkImg = Icon(g.Transform, "GuildMark", 44, new Vector2(-125, 0));
        l.guildNameText = Txt(g.Transform, "GuildNameText", new Vector2(240, 40), new Vector2(20, 0), 24);
        var pos = Group(c, "GuildPos", new Vector2(300, 40), new Vector2(-20, 265));
        l.guildPos = pos;
        l.guildPosText = Txt(pos.Transform, "GuildPosText", new Vector2(200, 36), new Vector2(-50, 0), 22);
        var posBtn = Btn(pos.Transform, "ChangePosBtn", "button_blue", new Vector2(90, 40), new Vector2(110, 0), out var pl, 18);
        // The button has a fixed text, and its label is not stored in the layer.
        pl.Text = "Pos";
        posBtn.OnClick += l.OnClickChangePosBtn;
        var outBtn = Btn(c, "GuildOutBtn", "button_red", new Vector2(140, 52), new Vector2(240, 350), out var ol, 22);
        l.guildOutBtn = outBtn.GameObject;
        l.outBtnText = ol;
        outBtn.OnClick += l.OnClickForceOutBtn;
        var del = Btn(c, "MasterDelegateBtn", "button_yellow", new Vector2(140, 52), new Vector2(240, 290), out var dl, 18);
        l.masterDelegateBtn = del.GameObject;
        l.delegateBtnText = dl;
        del.OnClick += l.OnClickMasterDelegateBtn;
        // Starts hidden, unlike the button above it, until the layer switches it on.
        del.GameObject.SetActive(false);
        for (int i = 0; i < UserInfoLayer.HeroSlots; i++)
        {
            // The layer's hero numbers must be set before this runs: the number picks the face and
            // is what a click passes on, not the slot index.
            int heroNo = l.heroNoOfBtn[i];
            var b = UiKit.MakeButton(c, "HeroBtn" + i, "", new Vector2(110, 110), new Vector2(-240 + i * 120, 170), FieldColor, out _);
            var face = Icon(b.Transform, "Face", 96, Vector2.Zero);
            face.Sprite = VQ_Res.Instance?.GetHeroThumSprite(heroNo);
            l.heroBtn[i] = b;
            // A black layer at 70 percent over the whole button, created after the face so that it
            // darkens it. The strip below it marks the selected hero.
            l.heroBlindImg[i] = UiKit.Picture(b.Transform, "Blind", new Vector2(110, 110), Vector2.Zero, new Color(0, 0, 0, 0.7f));
            l.heroSelectImg[i] = UiKit.Picture(b.Transform, "Select", new Vector2(110, 8), new Vector2(0, -60), UiKit.TitleColor);
            b.OnClick += () => l.OnClickHeroBtn(heroNo);
        }
        l.heroNameText = Txt(c, "HeroNameText", new Vector2(300, 40), new Vector2(-150, 80), 28, c: UiKit.TitleColor);
        l.awakenText = Txt(c, "AwakenText", new Vector2(110, 30), new Vector2(40, 80), 20);
        l.awakenCntText = Txt(c, "AwakenCntText", new Vector2(40, 30), new Vector2(115, 80), 22);
        l.transText = Txt(c, "TransText", new Vector2(120, 30), new Vector2(200, 80), 20);
        l.transCntText = Txt(c, "TransCntText", new Vector2(40, 30), new Vector2(285, 80), 22);
        // Read-only slots: a tap shows the thing's information over the profile.
        ItemSlot Slot(string name, Vector2 p, int slotNo, ItemSlotType type)
        {
            // Uses the slot the item screens build, then names and places it. The slot index
            // restarts at 0 for each type, so a slot is identified by index and type together.
            var go = ItemScreenTemplates.BuildItemSlot(c);
            go.Name = name;
            ((RectTransform)go.Transform).AnchoredPosition = p;
            var s = go.GetComponent<ItemSlot>()!;
            s.InitData(slotNo, 3, type);
            return s;
        }
        // Items stand at x = -240, -130 and -20, with the costumes in the same columns 110 lower.
        // The runes share the items' row at x = 130 and 240.
        for (int i = 0; i < 3; i++) l.itemSlotObj[i] = Slot("ItemSlot" + i, new Vector2(-240 + i * 110, -30), i, ItemSlotType.ItemType);
        for (int i = 0; i < 3; i++) l.costumeSlotObj[i] = Slot("CostumeSlot" + i, new Vector2(-240 + i * 110, -140), i, ItemSlotType.CostumeType);
        for (int i = 0; i < 2; i++) l.runeSlotObj[i] = Slot("RuneSlot" + i, new Vector2(130 + i * 110, -30), i, ItemSlotType.RuneType);
        for (int i = 0; i < 2; i++)
        {
            // The two skill rows lie at y = -250 and -360. Name and level sit 20 above and 20
            // below the middle of the icon box.
            var y = -250 - i * 110;
            var box = UiKit.Panel(c, "SkillSlot" + i, new Vector2(100, 100), new Vector2(-240, y), RowColor, raycast: false);
            l.skillIconImg[i] = Icon(box.Transform, "Icon", 84, Vector2.Zero);
            // A half-transparent grey cover over the icon, in a field of its own so the layer can
            // switch it apart from the icon.
            l.skillIconBlindImg[i] = UiKit.Picture(box.Transform, "Blind", new Vector2(100, 100), Vector2.Zero, new Color(0.5f, 0.5f, 0.5f, 0.75f));
            l.skillNameText[i] = Txt(c, "SkillName" + i, new Vector2(300, 36), new Vector2(-20, y + 20), 24);
            l.skillLvText[i] = Txt(c, "SkillLv" + i, new Vector2(300, 30), new Vector2(-20, y - 20), 20, c: UiKit.TitleColor);
        }
    }
}
