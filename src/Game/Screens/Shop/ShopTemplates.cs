/*
 * Builds the widget trees of the shop and player-service screens in code and hands each screen
 * component its finished widgets. A screen builder makes the frame, then labels, buttons and
 * lists, then adds the layer with its fields filled in, connects the clicks to the layer's
 * handlers and returns the root. Screens with a list pass a row builder to RowsOf, which registers
 * it with the list and builds one sample row; the attendance slot is registered in the resource
 * store instead. Positions are offsets from the parent's centre with y pointing up, so most
 * numbers depend on the sizes around them.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;
using Game.Main;
using Game.Rules.Commands;

namespace Game.Screens.Shop;

/// <summary>
/// The templates of the shop and player-service screens and of their list rows: the shop tab (8), the
/// mailbox (10), options (12), achievements (13), attendance (17), coupon (19), notices (20, 21), daily
/// quests (35) and the event shop (43). Drawn as plain shapes, colours and texts.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Each row key serves as the template key and as the name of the row's root object.
    /// ShopLayer.RowTemplate repeats this string when it sets up its list source, so the two must
    /// change together.
    /// </summary>
    public const string ShopCellKey = "ShopCell";
    public const string PostCellKey = "PostCell";
    public const string QuestCellKey = "QuestCell";
    public const string AchievementCellKey = "AchievementCell";
    /// <summary>
    /// This key is not used with a ListView: RegisterRows puts it behind the layer folder's path in
    /// the resource store.
    /// </summary>
    public const string AttendSlotKey = "AttendSlot";
    public const string NoticeCellKey = "NoticeCell";
    public const string EventCellKey = "EventCell";

    private static readonly Color RowColor = new(0.24f, 0.26f, 0.34f, 1f);
    private static readonly Color InsetColor = new(0.13f, 0.14f, 0.19f, 1f);
    private static readonly Color SubText = new(0.72f, 0.75f, 0.82f, 1f);
    /// <summary>
    /// Tints only the drawn dot; a badge picture from the kit is shown with a white tint and so
    /// keeps its own colours.
    /// </summary>
    private static readonly Color BadgeColor = new(0.92f, 0.2f, 0.2f, 1f);
    private static readonly Color GaugeColor = new(0.30f, 0.78f, 0.42f, 1f);

    /// <summary>
    /// These sprites stand in for kit pictures. The ones that carry their own colour are drawn with
    /// a white tint, while the white ones, such as BadgeDot and Tick, get their colour from the
    /// picture that uses them.
    /// </summary>
    private static readonly Sprite DiaIcon = new("icon_dia_small", SpriteShape.Diamond, new Color(0.35f, 0.85f, 1f));
    private static readonly Sprite DragonIcon = new("icon_dragon_point", SpriteShape.Triangle, new Color(1f, 0.45f, 0.3f));
    private static readonly Sprite BadgeDot = new("badge_dot", SpriteShape.Circle, Color.White);
    private static readonly Sprite Tick = new("icon_check", SpriteShape.Circle, Color.White);
    private static readonly Sprite StarSprite = new("icon_star", SpriteShape.Star, new Color(1f, 0.82f, 0.2f));
    /// <summary>
    /// Shared by the row backgrounds, the border of the attendance slots and the flash over
    /// progress rows, so a new corner radius changes all three.
    /// </summary>
    private static readonly Sprite Frame = new("item_frame", SpriteShape.RoundedRect, Color.White, 10f);

    /// <summary>The picture kit's sprite of that name, or the drawn stand-in when the kit has none.</summary>
    private static Sprite Kit(string name, Sprite standIn) => VQ_Res.Instance?.GetUISprite(name) ?? standIn;

    /// <summary>The row template that <see cref="AttendLayer"/> asks the resource manager for.</summary>
    public static void RegisterRows(ResourceStore store) =>
        store.RegisterTemplate(VQ_Layer.FOLDER + "/" + AttendSlotKey, BuildAttendSlot);

    // ================================================================================================
    // shared pieces
    // ================================================================================================

    /// <summary>The dark ink of the labels on the shop's yellow buttons.</summary>
    private static readonly Color YellowInk = new(0.15f, 0.12f, 0.05f, 1f);

    /// <summary>
    /// The corner is worked out from frameSize, so a caller must pass the same size that it built
    /// its frame with, or the cross lands off the corner.
    /// </summary>
    private static Button Cross(Transform frame, string name, Vector2 frameSize) =>
        WidgetKit.CloseCross(frame, name, WidgetKit.Corner(frameSize), new Vector2(64, 64), face: null, fontSize: 28);

    /// <summary>
    /// Gives <paramref name="list"/> its row template and builds one row in <paramref name="frame"/> as the
    /// screen's sample cell (the screen hides it); returns that row's cell.
    /// </summary>
    private static TCell? RowsOf<TCell>(ListView list, Transform frame, string key, Func<Transform?, GameObject> build)
        where TCell : class
    {
        // The sample is built straight into the frame, outside the list. The list gets the builder
        // itself, not this object, so a builder must create a fresh tree on each call and keep
        // nothing from the call before.
        var sample = build(frame);
        list.RegisterTemplate(key, new Prefab(key, build));
        return sample.GetComponent<TCell>();
    }

    /// <summary>
    /// Builds an inset panel and, inside it, a list that is 16 smaller in both directions, which
    /// leaves a margin of 8 on each side. A size of 680 by 720 gives a list of 664 by 704, and rows
    /// must fit that inner width.
    /// </summary>
    private static ListView MakeList(Transform parent, string name, Vector2 size, Vector2 position, float spacing = 8f)
    {
        var bg = UiKit.Panel(parent, name + "Bg", size, position, InsetColor);
        var go = new GameObject(name, rect: true, parent: bg.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Size = size - new Vector2(16, 16);
        // An image with zero alpha is not seen but gives the list a surface for touches, which it
        // needs because the row backgrounds switch their RaycastTarget off.
        var hit = go.AddComponent<Image>();
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var list = go.AddComponent<ListView>();
        list.Spacing = spacing;
        return list;
    }

    /// <summary>
    /// A badge starts hidden, and its owner decides when it shows: ShopLayer.UpdateBadge for the
    /// tabs and ShopCell.UpdateRemainTime for the free diamond button.
    /// </summary>
    private static Image Badge(Transform parent, string name, Vector2 position)
    {
        var kit = VQ_Res.Instance?.GetUISprite("icon_badge");
        var img = UiKit.Picture(parent, name, new Vector2(24, 24), position, kit is null ? BadgeColor : Color.White, kit ?? BadgeDot);
        img.GameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Makes the common base of the list rows. The fixed width of 640 fits the narrowest list here,
    /// 660 wide outside and 644 inside. The height has to match the row height that the screen
    /// reports to its list, as 170 does for ShopLayer.RowHeight.
    /// </summary>
    private static GameObject CellRoot(string name, Transform? parent, float height)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(640, height);
        var bg = go.AddComponent<Image>();
        bg.Sprite = Frame;
        bg.Color = RowColor;
        // Lets touches on the bare row pass through to the list behind it; the row's buttons still
        // take their own.
        bg.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// Only the text is left-aligned; pos is still the centre of the box. A width of 300 at x -10
    /// covers -160 to 140, so a wider box must also move right to keep its left edge.
    /// </summary>
    private static Label Left(Transform parent, string name, string text, Vector2 size, Vector2 pos, float font, Color color)
    {
        var l = UiKit.Text(parent, name, text, size, pos, font, color, TextAnchor.MiddleLeft);
        return l;
    }

    // ================================================================================================
    // shop (8) and its row
    // ================================================================================================

    private static Vector2 TabFrame => ScreenTemplates.TabFrame;

    /// <summary>
    /// Builds the shop as a tab screen on TabShell, not as a popup. ShopLayer.Awake writes the
    /// captions, hides the sample row and connects the list to its source, so the widgets are made
    /// first and handed over in the initializer.
    /// </summary>
    internal static GameObject BuildShop(Transform? parent)
    {
        var (root, frame) = ScreenTemplates.TabShell(UIName.ShopLayer, parent);
        var ft = frame.Transform;
        var bg = UiKit.Panel(ft, "Bg", new Vector2(700, 1040), new Vector2(0, -10), InsetColor, raycast: false);
        var title = UiKit.Text(ft, "Title", "", new Vector2(300, 70), new Vector2(-170, 470), 38, UiKit.TitleColor, TextAnchor.MiddleLeft);
        UiKit.Picture(ft, "DragonPointIcon", new Vector2(36, 36), new Vector2(130, 470), Color.White, Kit("icon_dragon_point", DragonIcon));
        var dp = Left(ft, "DragonPointText", "0", new Vector2(150, 50), new Vector2(225, 470), 30, UiKit.TextColor);
        var close = Cross(ft, "ShopLayerCloseBtn", TabFrame);

        // The index is the tab number throughout: it must line up with ShopLayer.TabCategories,
        // TabLabelKeys and filteredList, which have five entries each.
        var tabBtns = new Button?[5];
        var tabTexts = new Label?[5];
        var tabBadges = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            // Tabs are 132 wide and placed every 138, so their centres are -276, -138, 0, 138 and
            // 276 with gaps of 6. Another tab count needs a new start and step to stay centred.
            var b = UiKit.MakeButton(ft, "ShopTab" + i, "", new Vector2(132, 64), new Vector2(-276 + i * 138, 390), UiKit.CancelColor, out var t, fontSize: 24);
            var img = b.GetComponent<Image>()!;
            // the selected tab's highlight image
            var on = UiKit.Picture(b.Transform, "Selected", new Vector2(132, 64), Vector2.Zero, UiKit.AccentColor, new Sprite("tab_on", SpriteShape.RoundedRect, Color.White, 8f));
            // The highlight is created after the button's caption, so it is moved to the first
            // place among the children to be drawn behind the text.
            on.GameObject.Transform.SetSiblingIndex(0);
            // Tab 0 starts lit because ShopLayer.categoryNo starts at 0. Later changes come from
            // ShopLayer.UpdateTab, which finds this image by the name "Selected", so that name
            // must stay.
            on.Enabled = i == 0;
            img.Color = UiKit.CancelColor;
            tabBtns[i] = b;
            tabTexts[i] = t;
            // Every tab gets a badge object, but ShopLayer.UpdateBadge lights only the one at
            // index 1, the diamond tab.
            tabBadges[i] = Badge(b.Transform, "Badge", new Vector2(56, 24));
        }
        // The list panel covers y from -370 to 350. That leaves 8 below the tab buttons, which end
        // at 358, and 20 above the policy strip, which starts at -390.
        var list = MakeList(ft, "ShopList", new Vector2(680, 720), new Vector2(0, -10));
        var policy = UiKit.Panel(ft, "PolicyFrame", new Vector2(680, 100), new Vector2(0, -440), RowColor);
        var policyText = Left(policy.Transform, "PolicyText", "", new Vector2(440, 90), new Vector2(-105, 0), 20, SubText);
        var policyBtn = UiKit.MakeButton(policy.Transform, "PolicyBtn", "", new Vector2(190, 60), new Vector2(230, 0), UiKit.AccentColor, out var policyBtnText, fontSize: 22);

        var sample = RowsOf<ShopCell>(list, ft, ShopCellKey, BuildShopCell);
        // the transition first: the screen subscribes to its end events when it becomes active
        root.AddComponent(ScreenTemplates.TabSlide(frame));
        // The fields are set before the component is attached, so the screen has its labels, tabs
        // and list from its first callback on.
        var shop = root.AddComponent(new ShopLayer
        {
            rectTr = (RectTransform)frame.Transform, bgRectTr = (RectTransform)bg.Transform, titleText = title,
            tabTexts = tabTexts, tabBtns = tabBtns, tabBadges = tabBadges, policyFrame = policy.GameObject,
            policyText = policyText, policyBtnText = policyBtnText, titleDragonPointText = dp, listView = list,
            sampleCell = sample,
        });
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one variable that its lambdas share, so each tab needs its own copy.
            // Without it every tap would pass 5, which OnClickTabBtn rejects as out of range, and
            // no tab would open.
            var n = i;
            tabBtns[i]!.OnClick += () => shop.OnClickTabBtn(n);
        }
        close.OnClick += shop.OnClickCloseBtn;
        policyBtn.OnClick += shop.OnClickPolicyBtn;

        return root;
    }

    /// <summary>One product row: icon, name and description, the weekday and reward of a daily row, the price or free-diamond button.</summary>
    public static GameObject BuildShopCell(Transform? parent)
    {
        // Must equal ShopLayer.RowHeight, which the list source uses to place the rows; a taller
        // cell here would run into its neighbour.
        var go = CellRoot(ShopCellKey, parent, 170);
        var t = go.Transform;
        var iconFrame = UiKit.Panel(t, "ProdIconFrame", new Vector2(130, 130), new Vector2(-240, 0), InsetColor, raycast: false);
        var icon = UiKit.Picture(iconFrame.Transform, "ProdIcon", new Vector2(110, 110), Vector2.Zero, Color.White);
        var sub = UiKit.Picture(iconFrame.Transform, "SubGodIcon", new Vector2(48, 48), new Vector2(45, -45), Color.White);
        // Lies on the same spot as SubGodIcon, the lower right corner of the icon frame.
        // ShopCell.UpdateUI never shows both, so they do not cover each other.
        var subRune = UiKit.Picture(iconFrame.Transform, "SubRuneIcon", new Vector2(48, 48), new Vector2(45, -45), Color.White);
        // The weekday sits on the frame's top edge, above the calendar mark of the daily products' picture.
        var dayPill = UiKit.Panel(iconFrame.Transform, "DayPill", new Vector2(70, 32), new Vector2(-30, 60), new Color(0.1f, 0.1f, 0.14f, 0.9f), raycast: false);
        // The label must stay a direct child of the pill, because ShopCell.ShowDay reaches the
        // pill through the label's parent.
        var day = UiKit.Text(dayPill.Transform, "DayText", "", new Vector2(70, 32), Vector2.Zero, 22, UiKit.TitleColor);
        var name = Left(t, "ProdNameText", "", new Vector2(300, 44), new Vector2(-10, 45), 28, UiKit.TitleColor);
        var desc = Left(t, "ProdDescText", "", new Vector2(300, 96), new Vector2(-10, -24), 20, UiKit.TextColor);

        var buy = WidgetKit.YellowButton(t, "BuyBtn", "", new Vector2(170, 70), new Vector2(220, -30), out var buyLabel, ink: YellowInk);
        // The button's own caption is switched off because the price is drawn by DiaPanel or
        // DpPanel, which lie over the whole button.
        buyLabel.GameObject.SetActive(false);
        // DiaPanel and DpPanel have the same size and place; ShopCell.ShowPrice turns one on and
        // the other off.
        var diaPanel = new GameObject("DiaPanel", rect: true, parent: buy.Transform);
        ((RectTransform)diaPanel.Transform).Size = new Vector2(170, 70);
        var diaPrice = UiKit.Text(diaPanel.Transform, "DiaPriceText", "", new Vector2(110, 60), new Vector2(15, 0), 28, new Color(0.12f, 0.1f, 0.05f, 1f));
        // The icon hangs under the price label because ShopCell.ShowPrice looks for it there and
        // centres label and icon as a pair. The offset of -60 is therefore only the starting
        // place.
        UiKit.Picture(diaPrice.Transform, "DiaIcon", new Vector2(30, 30), new Vector2(-60, 0), Color.White, Kit("icon_dia", DiaIcon));
        var dpPanel = new GameObject("DpPanel", rect: true, parent: buy.Transform);
        ((RectTransform)dpPanel.Transform).Size = new Vector2(170, 70);
        var dpText = UiKit.Text(dpPanel.Transform, "DpText", "", new Vector2(110, 60), new Vector2(15, 0), 28, new Color(0.12f, 0.1f, 0.05f, 1f));
        UiKit.Picture(dpText.Transform, "DpIcon", new Vector2(30, 30), new Vector2(-60, 0), Color.White, Kit("icon_dragon_point", DragonIcon));

        // Has the same place and size as the buy button. ShopCell.UpdateUI shows one and hides the
        // other, so only the free diamond product has this one.
        var ad = WidgetKit.YellowButton(t, "AdBtn", "", new Vector2(170, 70), new Vector2(220, -30), out var adText, 24, ink: YellowInk);
        // As a child of the button the badge disappears with it. The button reaches 85 to the
        // right and 35 up, so (78, 28) sits on its upper right corner.
        var badge = Badge(ad.Transform, "BadgeImg", new Vector2(78, 28));
        var info = UiKit.MakeButton(t, "InfoBtn", "i", new Vector2(50, 50), new Vector2(280, 50), UiKit.AccentColor, out _);
        var ev = UiKit.MakeButton(t, "EventBtn", "EVENT", new Vector2(100, 44), new Vector2(175, 50), new Color(0.78f, 0.32f, 0.62f, 1f), out _, fontSize: 20);

        // The widgets are set in the initializer because the cell starts its countdown as soon as
        // it is enabled, and that routine writes adText and badgeImg at once.
        var cell = go.AddComponent(new ShopCell
        {
            prodNameText = name, prodDescText = desc, prodIconFrame = iconFrame, prodIcon = icon, buyBtn = buy, adBtn = ad,
            InfoBtn = info, eventBtn = ev, dayText = day, subGodIcon = sub, subRuneIcon = subRune, diaPanel = diaPanel,
            diaPriceText = diaPrice, dpPanel = dpPanel, dpText = dpText, adText = adText, badgeImg = badge,
        });
        // The handlers are methods of the cell, so they can be connected only once the cell
        // exists.
        buy.OnClick += cell.OnClickBuyBtn;
        ad.OnClick += cell.OnClickAdBtn;
        info.OnClick += cell.OnClickInfoBtn;
        ev.OnClick += cell.OnClickEventBtn;
        return go;
    }

    // ================================================================================================
    // event shop (43)
    // ================================================================================================

    internal static GameObject BuildEventShop(Transform? parent)
    {
        // One size feeds the popup, the title and the close cross, which keeps the title and the
        // cross in line with the frame when it changes. The other popup builders follow the same
        // pattern.
        var size = new Vector2(680, 1000);
        var p = WidgetKit.Popup(nameof(UIName.EventShopLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var desc = UiKit.Text(ft, "DescText", "", new Vector2(600, 60), new Vector2(0, 380), 22, SubText);
        var remain = UiKit.Text(ft, "RemainTimeText", "", new Vector2(600, 50), new Vector2(0, 330), 26, UiKit.TitleColor);
        // Covers y from -480 to 280, which stays below the remaining-time text that ends at 305
        // and inside the frame's lower edge at -500.
        var list = MakeList(ft, "EventShopList", new Vector2(660, 760), new Vector2(0, -100));
        var close = Cross(ft, "EventShopLayerCloseBtn", size);
        // Uses the same row as the shop tab, so a change to BuildShopCell or ShopCell shows up in
        // both screens.
        var sample = RowsOf<ShopCell>(list, ft, ShopCellKey, BuildShopCell);
        var layer = p.Root.AddComponent(new EventShopLayer
        {
            titleText = title, descText = desc, remainTimeText = remain, listView = list, sampleCell = sample,
        });
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    // ================================================================================================
    // mailbox (10)
    // ================================================================================================

    internal static GameObject BuildPost(Transform? parent)
    {
        var size = new Vector2(680, 1000);
        var p = WidgetKit.Popup(nameof(UIName.PostLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var list = MakeList(ft, "PostList", new Vector2(660, 780), new Vector2(0, -10));
        // Placed near the middle of the list and created after it, so the message is drawn over
        // the list. It starts empty, and PostLayer receives it to fill in.
        var noPost = UiKit.Text(ft, "NoPostText", "", new Vector2(600, 60), new Vector2(0, 0), 28, SubText);
        // Covers y from -477 to -413, in the strip between the list, which ends at -400, and the
        // frame's edge at -500. A taller list would slide under it.
        var all = UiKit.MakeButton(ft, "AllReceiveBtn", "", new Vector2(240, 64), new Vector2(0, -445), UiKit.CancelColor, out var allText, fontSize: 24);
        var close = Cross(ft, "PostLayerCloseBtn", size);
        var sample = RowsOf<PostCell>(list, ft, PostCellKey, BuildPostCell);
        var layer = p.Root.AddComponent(new PostLayer
        {
            titleText = title, noPostText = noPost, listView = list, sampleCell = sample, allReceiveText = allText,
        });
        close.OnClick += layer.OnClickCloseBtn;
        all.OnClick += layer.OnClickAllReceiveBtn;
        p.AddTransition();
        return p.Root;
    }

    /// <summary>
    /// Lays the mail row out in three columns across its 640: the picture from -310 to -190, the
    /// texts from -170 to 160 and the button from 165 to 305. Only 5 lie between texts and button,
    /// so neither can grow without moving the other.
    /// </summary>
    public static GameObject BuildPostCell(Transform? parent)
    {
        var go = CellRoot(PostCellKey, parent, 150);
        var t = go.Transform;
        var thumbFrame = UiKit.Panel(t, "ThumbFrame", new Vector2(120, 120), new Vector2(-250, 0), InsetColor, raycast: false);
        var thumb = UiKit.Picture(thumbFrame.Transform, "ItemThum", new Vector2(70, 70), Vector2.Zero, Color.White);
        var msg = Left(t, "MsgText", "", new Vector2(330, 40), new Vector2(-5, 42), 22, SubText);
        var reward = Left(t, "RewardNameText", "", new Vector2(330, 56), new Vector2(-5, -2), 24, UiKit.TextColor);
        var remain = Left(t, "RemainDateText", "", new Vector2(330, 36), new Vector2(-5, -48), 20, UiKit.TitleColor);
        // Unlike the shop's buy button, this one keeps its own caption, which PostCell receives as
        // receiveText.
        var btn = WidgetKit.YellowButton(t, "ReceiveBtn", "", new Vector2(140, 70), new Vector2(235, 0), out var receive, ink: YellowInk);
        var cell = go.AddComponent(new PostCell
        {
            msgText = msg, rewardNameText = reward, receiveText = receive, remainDateText = remain, itemThum = thumb, receiveBtn = btn,
        });
        btn.OnClick += cell.OnClickReceiveBtn;
        return go;
    }

    // ================================================================================================
    // quests (35) and achievements (13)
    // ================================================================================================

    internal static GameObject BuildQuest(Transform? parent)
    {
        var size = new Vector2(680, 1000);
        var p = WidgetKit.Popup(nameof(UIName.QuestLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var desc = UiKit.Text(ft, "DescText", "", new Vector2(600, 50), new Vector2(0, 390), 22, SubText);
        // Covers y from -480 to 340 and so leaves room for the description line, whose box ends at
        // 365.
        var list = MakeList(ft, "QuestList", new Vector2(660, 820), new Vector2(0, -70));
        var close = Cross(ft, "QuestLayerCloseBtn", size);
        var sample = RowsOf<QuestCell>(list, ft, QuestCellKey, BuildQuestCell);
        var layer = p.Root.AddComponent(new QuestLayer { titleText = title, descText = desc, listView = list, sampleCell = sample });
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    internal static GameObject BuildAchievement(Transform? parent)
    {
        var size = new Vector2(680, 1000);
        var p = WidgetKit.Popup(nameof(UIName.AchievementLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        // This screen has no description line, so the list is 40 taller than the quest list: it
        // keeps the same lower edge at -480 and reaches up to 380.
        var list = MakeList(ft, "AchievementList", new Vector2(660, 860), new Vector2(0, -50));
        var close = Cross(ft, "AchievementLayerCloseBtn", size);
        var sample = RowsOf<AchievementCell>(list, ft, AchievementCellKey, BuildAchievementCell);
        var layer = p.Root.AddComponent(new AchievementLayer { titleText = title, listView = list, sampleCell = sample });
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    /// <summary>The parts a quest row and an achievement row have alike.</summary>
    private sealed record ProgressParts(GameObject Root, Image Icon, Label Title, Label Reward, Label Gauge, Label RewardCnt,
        Label Complete, Image GaugeImg, Button RewardBtn, Image Effect);

    /// <summary>
    /// Builds the widgets that quest and achievement rows share and returns them without a cell
    /// component. The caller attaches its own cell type and connects RewardBtn, so a layout change
    /// here reaches both kinds of row.
    /// </summary>
    private static ProgressParts ProgressRow(string key, Transform? parent)
    {
        var go = CellRoot(key, parent, 140);
        var t = go.Transform;
        var iconFrame = UiKit.Panel(t, "IconFrame", new Vector2(110, 110), new Vector2(-255, 0), InsetColor, raycast: false);
        var icon = UiKit.Picture(iconFrame.Transform, "Icon", new Vector2(90, 90), Vector2.Zero, Color.White);
        var title = Left(t, "TitleText", "", new Vector2(340, 56), new Vector2(-15, 32), 22, UiKit.TextColor);
        var gaugeBg = UiKit.Panel(t, "GaugeBg", new Vector2(330, 30), new Vector2(-20, -32), InsetColor, raycast: false);
        // The fill's pivot is moved to its left edge and placed at -165, the left edge of the 330
        // wide background. A change of width then keeps the left end fixed: at 165 wide the fill
        // covers -165 to 0, the left half.
        var gauge = UiKit.Picture(gaugeBg.Transform, "GaugeImg", new Vector2(330, 30), new Vector2(-165, 0), GaugeColor);
        ((RectTransform)gauge.Transform).Pivot = new Vector2(0f, 0.5f);
        // Created after the fill, so the progress text is drawn on top of it and stays readable at
        // every fill level.
        var gaugeText = UiKit.Text(gaugeBg.Transform, "GaugeText", "", new Vector2(330, 30), Vector2.Zero, 20, Color.White);
        // The button's caption normally stretches over the whole button. Stretch is turned off so
        // that a fixed size and position apply, and the caption moves to the upper half, y 7 to
        // 37, to make room for the diamond count below.
        var btn = WidgetKit.YellowButton(t, "RewardBtn", "", new Vector2(150, 90), new Vector2(235, 0), out var rewardText, 20, ink: YellowInk);
        ((RectTransform)rewardText.Transform).Stretch = false;
        ((RectTransform)rewardText.Transform).Size = new Vector2(150, 30);
        ((RectTransform)rewardText.Transform).LocalPosition = new Vector3(0, 22, 0);
        // Takes the lower half of the button, y from -34 to 2, just under the caption. The diamond
        // icon is its child, so the two move together.
        var cnt = UiKit.Text(btn.Transform, "RewardCntText", "", new Vector2(80, 36), new Vector2(12, -16), 26, new Color(0.12f, 0.1f, 0.05f, 1f));
        UiKit.Picture(cnt.Transform, "DiaIcon", new Vector2(28, 28), new Vector2(-50, 0), Color.White, Kit("icon_dia", DiaIcon));
        // Shares the reward button's centre and starts hidden, so the cell can swap the two when a
        // reward has been taken.
        var complete = UiKit.Text(t, "CompleteText", "", new Vector2(150, 60), new Vector2(235, 0), 26, GaugeColor);
        complete.GameObject.SetActive(false);
        // Covers the whole 640 by 140 row and is created last, so it lies above the other widgets.
        // Its alpha of 0 keeps it invisible until the cell changes the colour.
        var effect = UiKit.Picture(t, "EffectImg", new Vector2(640, 140), Vector2.Zero, new Color(1f, 1f, 0.8f, 0f), Frame);
        return new ProgressParts(go, icon, title, rewardText, gaugeText, cnt, complete, gauge, btn, effect);
    }

    /// <summary>
    /// Attaches QuestCell to the shared progress row. ProgressParts names the pieces by role, so a
    /// part added to ProgressRow must be passed on here and in BuildAchievementCell to reach the
    /// cells.
    /// </summary>
    public static GameObject BuildQuestCell(Transform? parent)
    {
        var p = ProgressRow(QuestCellKey, parent);
        var cell = p.Root.AddComponent(new QuestCell
        {
            icon = p.Icon, titleText = p.Title, rewardText = p.Reward, gaugeText = p.Gauge, rewardCntText = p.RewardCnt,
            completeText = p.Complete, gaugeImg = p.GaugeImg, rewardBtn = p.RewardBtn, effectImg = p.Effect,
        });
        p.RewardBtn.OnClick += cell.OnClickReceiveBtn;
        return p.Root;
    }

    public static GameObject BuildAchievementCell(Transform? parent)
    {
        var p = ProgressRow(AchievementCellKey, parent);
        var stars = new Image?[5];
        // Five stars, 24 wide and 28 apart, with centres from -180 to -68. Their array index runs
        // from left to right, and the cell receives the array as starIcon.
        for (var i = 0; i < 5; i++)
            stars[i] = UiKit.Picture(p.Root.Transform, "Star" + i, new Vector2(24, 24), new Vector2(-180 + i * 28, 62), Color.White, Kit("icon_star", StarSprite));
        var cell = p.Root.AddComponent(new AchievementCell
        {
            icon = p.Icon, titleText = p.Title, rewardText = p.Reward, gaugeText = p.Gauge, rewardCntText = p.RewardCnt,
            completeText = p.Complete, gaugeImg = p.GaugeImg, rewardBtn = p.RewardBtn, effectImg = p.Effect, starIcon = stars,
        });
        p.RewardBtn.OnClick += cell.OnClickReceiveBtn;
        return p.Root;
    }

    // ================================================================================================
    // attendance (17)
    // ================================================================================================

    internal static GameObject BuildAttend(Transform? parent)
    {
        var size = new Vector2(700, 640);
        var p = WidgetKit.Popup(nameof(UIName.AttendLayer), parent, size, easyClose: true);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        // The panel is left empty here. Its slots come from BuildAttendSlot through the resource
        // store, so RegisterRows must have run before AttendLayer asks for that template.
        var content = new GameObject("ContentPanel", rect: true, parent: ft);
        var crt = (RectTransform)content.Transform;
        crt.Size = new Vector2(680, 380);
        // With the pivot at the top left, the position below names that corner: the panel covers x
        // from -340 to 340 and y from 250 down to -130. Slots can then be laid out rightwards and
        // downwards from the corner.
        crt.Pivot = new Vector2(0f, 1f);
        crt.AnchoredPosition = new Vector2(-340, 250);
        var receive = WidgetKit.YellowButton(ft, "AttendReceiveBtn", "", new Vector2(240, 76), new Vector2(0, -250), out _, ink: YellowInk);
        // Has the same centre as the receive button. AttendLayer gets both, and they would overlap
        // if it showed them together.
        var remain = UiKit.Text(ft, "RemainTimeText", "", new Vector2(400, 60), new Vector2(0, -250), 30, UiKit.TitleColor);
        var close = Cross(ft, "AttendLayerCloseBtn", size);
        var layer = p.Root.AddComponent(new AttendLayer
        {
            contentPanel = crt, closeBtn = close, receiveBtn = receive, titleText = title, remainTimeText = remain,
        });
        receive.OnClick += layer.OnClickReceiveBtn;
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    /// <summary>
    /// Builds one attendance day. The root's own image is the border: it is 116 by 220, and the
    /// inner panel of 106 by 210 leaves 5 visible on each side. AttendSlot receives that image as
    /// ItemFrame, so a change of its colour changes only the border.
    /// </summary>
    private static GameObject BuildAttendSlot(Transform? parent)
    {
        var go = new GameObject(AttendSlotKey, rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(116, 220);
        var frame = go.AddComponent<Image>();
        frame.Sprite = Frame;
        frame.Color = Color.White;
        frame.RaycastTarget = false;
        var inner = UiKit.Panel(go.Transform, "Inner", new Vector2(106, 210), Vector2.Zero, RowColor, raycast: false);
        var day = UiKit.Text(inner.Transform, "DayText", "", new Vector2(106, 36), new Vector2(0, 82), 24, UiKit.TitleColor);
        var thumb = UiKit.Picture(inner.Transform, "ThumbImg", new Vector2(60, 60), new Vector2(0, 12), Color.White);
        var desc = UiKit.Text(inner.Transform, "DescText", "", new Vector2(104, 76), new Vector2(0, -64), 21, UiKit.TextColor);
        // The kit is asked directly, not through Kit, because the answer also decides the tint and
        // the extra text: a kit tick is drawn untinted, while the drawn circle is coloured green
        // and gets an "OK" on top.
        var tick = VQ_Res.Instance?.GetUISprite("icon_tick");
        var check = UiKit.Picture(inner.Transform, "CheckImg", new Vector2(72, 72), new Vector2(0, 12),
            tick is null ? new Color(0.2f, 0.72f, 0.34f, 0.95f) : Color.White, tick ?? Tick);
        if (tick is null) UiKit.Text(check.Transform, "CheckText", "OK", new Vector2(72, 72), Vector2.Zero, 28, Color.White);
        // The mark starts hidden. The "OK" text is its child, so it appears and disappears with
        // it.
        check.GameObject.SetActive(false);
        go.AddComponent(new AttendSlot { dayText = day, descText = desc, ItemFrame = frame, ThumbImg = thumb, CheckImg = check });
        return go;
    }

    // ================================================================================================
    // notices (20, 21)
    // ================================================================================================

    internal static GameObject BuildNotice(Transform? parent)
    {
        // Two lists share this popup, notices above and events below. The notice list covers y
        // from -160 to 400 and the event list from -465 to -225; the event heading at -195 fits
        // into the gap of 65 between them, so moving one piece means checking the others.
        var size = new Vector2(680, 1080);
        var p = WidgetKit.Popup(nameof(UIName.NoticeLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var noticeSubject = Left(ft, "NoticeSubjectText", "", new Vector2(300, 40), new Vector2(-170, 420), 26, UiKit.TitleColor);
        var list = MakeList(ft, "NoticeList", new Vector2(660, 560), new Vector2(0, 120));
        // Lies on the centre of the notice list, as the event message does on its own list, so
        // each text stands where the missing rows would be.
        var noNotice = UiKit.Text(ft, "NoNoticeText", "", new Vector2(600, 50), new Vector2(0, 120), 28, SubText);
        var eventSubject = Left(ft, "EventSubjectText", "", new Vector2(300, 40), new Vector2(-170, -195), 26, UiKit.TitleColor);
        var events = MakeList(ft, "EventList", new Vector2(660, 240), new Vector2(0, -345));
        var noEvent = UiKit.Text(ft, "NoEventText", "", new Vector2(600, 50), new Vector2(0, -345), 28, SubText);
        var close = Cross(ft, "NoticeLayerCloseBtn", size);
        var sample = RowsOf<NoticeCell>(list, ft, NoticeCellKey, BuildNoticeCell);
        // The second list gets its own key and builder, because a row template is registered per
        // list.
        var sample2 = RowsOf<EventCell>(events, ft, EventCellKey, BuildEventCell);
        var layer = p.Root.AddComponent(new NoticeLayer
        {
            titleText = title, noticeSubjectText = noticeSubject, eventSubjectText = eventSubject, noNoticeText = noNotice,
            noEventText = noEvent, noticeListView = list, sampleCell = sample, eventListView = events, sampleCell2 = sample2,
        });
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    /// <summary>
    /// The row holds two full-size panels in one place: the notice itself and a single wide button
    /// for more. Both are left active here, so NoticeCell, which receives both, has to pick the one
    /// to show.
    /// </summary>
    public static GameObject BuildNoticeCell(Transform? parent)
    {
        var go = CellRoot(NoticeCellKey, parent, 150);
        var t = go.Transform;
        var normal = new GameObject("NormalPanel", rect: true, parent: t);
        ((RectTransform)normal.Transform).Size = new Vector2(640, 150);
        var title = Left(normal.Transform, "TitleText", "", new Vector2(420, 40), new Vector2(-95, 45), 26, UiKit.TitleColor);
        var date = UiKit.Text(normal.Transform, "DateText", "", new Vector2(180, 40), new Vector2(215, 45), 20, SubText, TextAnchor.MiddleRight);
        // Aligned to the top left so that a text of one line starts right under the title instead
        // of floating in the middle of the box.
        var content = UiKit.Text(normal.Transform, "ContentText", "", new Vector2(430, 80), new Vector2(-90, -20), 20, UiKit.TextColor, TextAnchor.UpperLeft);
        var detail = UiKit.MakeButton(normal.Transform, "DetailBtn", "", new Vector2(150, 56), new Vector2(225, -30), UiKit.AccentColor, out var detailText, fontSize: 22);
        var more = new GameObject("MorePanel", rect: true, parent: t);
        ((RectTransform)more.Transform).Size = new Vector2(640, 150);
        var moreBtn = UiKit.MakeButton(more.Transform, "MoreBtn", "", new Vector2(300, 70), Vector2.Zero, UiKit.AccentColor, out var moreText);
        var cell = go.AddComponent(new NoticeCell
        {
            normalPanel = normal, morePanel = more, titleText = title, contentText = content, dateText = date,
            detailText = detailText, moreText = moreText, moreBtn = moreBtn,
        });
        detail.OnClick += cell.OnClickDetailBtn;
        moreBtn.OnClick += cell.OnClickMoreBtn;
        return go;
    }

    /// <summary>
    /// Follows the notice row's two-panel layout in a version without body text. The root and both
    /// panels take their height from NoticeLayer.EventRowHeight, so one change there keeps all
    /// three the same.
    /// </summary>
    public static GameObject BuildEventCell(Transform? parent)
    {
        var go = CellRoot(EventCellKey, parent, NoticeLayer.EventRowHeight);
        var t = go.Transform;
        var normal = new GameObject("NormalPanel", rect: true, parent: t);
        ((RectTransform)normal.Transform).Size = new Vector2(640, NoticeLayer.EventRowHeight);
        var title = Left(normal.Transform, "TitleText", "", new Vector2(420, 40), new Vector2(-95, 20), 26, UiKit.TitleColor);
        var date = Left(normal.Transform, "DateText", "", new Vector2(420, 32), new Vector2(-95, -22), 20, SubText);
        var link = UiKit.MakeButton(normal.Transform, "LinkBtn", "", new Vector2(150, 56), new Vector2(225, 0), UiKit.AccentColor, out var linkText, fontSize: 22);
        var more = new GameObject("MorePanel", rect: true, parent: t);
        ((RectTransform)more.Transform).Size = new Vector2(640, NoticeLayer.EventRowHeight);
        var moreBtn = UiKit.MakeButton(more.Transform, "MoreBtn", "", new Vector2(300, 70), Vector2.Zero, UiKit.AccentColor, out var moreText);
        var cell = go.AddComponent(new EventCell
        {
            normalPanel = normal, morePanel = more, titleText = title, dateText = date, linkText = linkText, moreText = moreText, moreBtn = moreBtn,
        });
        link.OnClick += cell.OnClickLinkBtn;
        moreBtn.OnClick += cell.OnClickMoreBtn;
        return go;
    }

    internal static GameObject BuildNoticeDetail(Transform? parent)
    {
        var size = new Vector2(660, 980);
        var p = WidgetKit.Popup(nameof(UIName.NoticeDetailLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var date = UiKit.Text(ft, "DateText", "", new Vector2(600, 36), new Vector2(0, 380), 22, SubText);
        var scroll = new GameObject("ContentScroll", rect: true, parent: ft);
        ((RectTransform)scroll.Transform).Size = new Vector2(600, 560);
        ((RectTransform)scroll.Transform).AnchoredPosition = new Vector2(0, 60);
        // The image colours the scroll area and sits on the same object as the ScrollView, while
        // the text lives in a separate content object that the view moves.
        scroll.AddComponent<Image>().Color = InsetColor;
        var sv = scroll.AddComponent<ScrollView>();
        var contentGo = new GameObject("Content", rect: true, parent: scroll.Transform);
        var crt = (RectTransform)contentGo.Transform;
        // The pivot is the top centre, and the position of 280 is half the view's height of 560,
        // so the content's top edge meets the top of the view. When the content is made taller, it
        // grows downwards and the first line stays in place.
        crt.Pivot = new Vector2(0.5f, 1f);
        // Starts as tall as the view, so there is nothing to scroll at first. NoticeDetailLayer
        // receives this transform as scrollContentTr for its own sizing.
        crt.Size = new Vector2(580, 560);
        crt.AnchoredPosition = new Vector2(0, 280);
        sv.Content = crt;
        // The text gets the same top-centre pivot as its parent, so it also keeps its upper edge
        // when its height changes. The -10 leaves a small margin above the first line.
        var content = UiKit.Text(contentGo.Transform, "ContentText", "", new Vector2(560, 500), new Vector2(0, -10), 24, UiKit.TextColor, TextAnchor.UpperLeft);
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1f);
        // The button has the background's inset colour and a light blue caption, so it reads as a
        // link rather than a button.
        var urlBtn = UiKit.MakeButton(ft, "URLBtn", "", new Vector2(600, 60), new Vector2(0, -270), InsetColor, out var urlText, fontSize: 22);
        urlText.Color = new Color(0.5f, 0.75f, 1f, 1f);
        var confirm = UiKit.MakeButton(ft, "NoticeConfirmBtn", "", new Vector2(220, 72), new Vector2(0, -400), UiKit.ConfirmColor, out var btnText);
        var layer = p.Root.AddComponent(new NoticeDetailLayer
        {
            titleText = title, contentText = content, dateText = date, btnText = btnText, urlText = urlText, scrollContentTr = crt,
        });
        urlBtn.OnClick += layer.OnClickURLBtn;
        confirm.OnClick += layer.OnClickConfirmBtn;
        p.AddTransition();
        return p.Root;
    }

    // ================================================================================================
    // options (12) and coupon (19)
    // ================================================================================================

    internal static GameObject BuildOption(Transform? parent)
    {
        var size = new Vector2(660, 1120);
        var p = WidgetKit.Popup(nameof(UIName.OptionLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        // Eight rows, but only seven state labels: the last row opens the coupon screen and has no
        // state to show, so the arrays must not be made the same length without thought.
        var subjects = new Label[8];
        var states = new Label[7];
        var buttons = new Button[8];
        for (var i = 0; i < 8; i++)
        {
            // Rows are 80 high and placed every 92, which leaves gaps of 12. The first centre is
            // 400 and the last is 400 - 7 * 92 = -244, so a ninth row would be centred at -336 and
            // run into the bottom buttons, whose upper edge is at -358.
            var y = 400 - i * 92;
            UiKit.Panel(ft, "OptionRow" + i, new Vector2(600, 80), new Vector2(0, y), RowColor, raycast: false);
            subjects[i] = Left(ft, "Subject" + i, "", new Vector2(360, 70), new Vector2(-100, y), 26, UiKit.TextColor);
            if (i < 7)
            {
                // The button's caption goes straight into states[i], so the label that shows the
                // setting is the text on the button itself.
                buttons[i] = UiKit.MakeButton(ft, "OptionBtn" + i, "", new Vector2(150, 60), new Vector2(205, y), UiKit.CancelColor, out states[i], fontSize: 26);
            }
            else
            {
                buttons[i] = WidgetKit.YellowButton(ft, "CouponBtn", "", new Vector2(150, 60), new Vector2(205, y), out var couponLabel, 24, ink: YellowInk);
                // This caption is a fixed symbol that needs no translation, so the label is not
                // passed on to OptionLayer.
                couponLabel.Text = "▶";
            }
        }
        var drop = UiKit.MakeButton(ft, "DropBtn", "", new Vector2(190, 64), new Vector2(-205, -390), UiKit.CancelColor, out var dropText, fontSize: 22);
        var policy = UiKit.MakeButton(ft, "OptionPolicyBtn", "", new Vector2(190, 64), new Vector2(0, -390), UiKit.AccentColor, out var operText, fontSize: 22);
        // The caption is read while the screen is built, because its label is discarded and not
        // handed to OptionLayer with the others.
        var cafe = UiKit.MakeButton(ft, "CommunityBtn", VQ_Lang.GetText("uiOptionCommunity"), new Vector2(190, 64), new Vector2(205, -390), UiKit.AccentColor, out _, fontSize: 22);
        var version = UiKit.Text(ft, "VersionText", "", new Vector2(600, 40), new Vector2(0, -470), 20, SubText);
        var close = Cross(ft, "OptionLayerCloseBtn", size);
        // The array index ties subject, state and button of one option together: 0 music, 1 sound
        // effects, 2 push, 3 night push, 4 and 5 low quality, 6 raid auto skill, 7 coupon. A new
        // row in the middle shifts the indices after it in all three groups.
        var layer = p.Root.AddComponent(new OptionLayer
        {
            titleText = title,
            bgmSubject = subjects[0], sfxSubject = subjects[1], pushSubject = subjects[2], pushNightSubject = subjects[3],
            lowQuality1Subject = subjects[4], lowQuality2Subject = subjects[5], raidAutoSkillSubject = subjects[6], couponSubject = subjects[7],
            bgmText = states[0], sfxText = states[1], pushText = states[2], pushNightText = states[3],
            lowQuality1Text = states[4], lowQuality2Text = states[5], raidAutoSkillText = states[6],
            dropText = dropText, operText = operText,
            bgmBtn = buttons[0], sfxBtn = buttons[1], pushBtn = buttons[2], pushNightBtn = buttons[3],
            lowQuality1Btn = buttons[4], lowQuality2Btn = buttons[5], raidAutoSkillBtn = buttons[6], couponBtn = buttons[7],
            versionText = version,
        });
        // Uses the same index order as the initializer above; if two lines were swapped, a tap
        // would change a different option from the one its row names.
        buttons[0].OnClick += layer.OnClickBGMBtn;
        buttons[1].OnClick += layer.OnClickSFXBtn;
        buttons[2].OnClick += layer.OnClickPushBtn;
        buttons[3].OnClick += layer.OnClickPushNightBtn;
        buttons[4].OnClick += layer.OnClickLowQuality1Btn;
        buttons[5].OnClick += layer.OnClickLowQuality2Btn;
        buttons[6].OnClick += layer.OnClickRaidAutoSkillBtn;
        buttons[7].OnClick += layer.OnClickCouponBtn;
        drop.OnClick += layer.OnClickDropBtn;
        policy.OnClick += layer.OnClickPolicyBtn;
        cafe.OnClick += layer.OnClickNaverCafeBtn;
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }

    internal static GameObject BuildCoupon(Transform? parent)
    {
        var size = new Vector2(620, 520);
        var p = WidgetKit.Popup(nameof(UIName.CouponLayer), parent, size);
        var title = WidgetKit.Title(p.Content, size);
        var ft = p.Frame.Transform;
        var desc = UiKit.Text(ft, "DescText", "", new Vector2(560, 100), new Vector2(0, 110), 24, UiKit.TextColor);
        var fieldBg = UiKit.Panel(ft, "CouponInput", new Vector2(500, 76), new Vector2(0, -10), InsetColor);
        // The input component sits on the panel's own object, so the whole 500 by 76 box takes the
        // tap and not just the text in it.
        var input = fieldBg.GameObject.AddComponent<InputField>();
        var text = UiKit.Text(fieldBg.Transform, "CouponText", "", new Vector2(470, 70), Vector2.Zero, 30, UiKit.TextColor);
        // Typed characters must appear as they are; with rich text on, an entry such as <b> could
        // be taken as a style tag and vanish from view.
        text.RichText = false;
        // Has the same box as the typed text, 470 wide inside 500, so both start at the same
        // margin of 15. The input field gets both labels to switch between them.
        var placeholder = UiKit.Text(fieldBg.Transform, "Placeholder", VQ_Lang.GetText("uiCouponPlaceholder"), new Vector2(470, 70), Vector2.Zero, 30, new Color(0.5f, 0.5f, 0.55f, 1f));
        input.TextLabel = text;
        input.Placeholder = placeholder;
        // The limit comes from the rules for commands, so the field stops at the length that
        // CommandBounds sets and no second number has to be kept in step here.
        input.MaxLength = CommandBounds.CouponMaxLength;
        var enter = WidgetKit.YellowButton(ft, "CouponEnterBtn", "", new Vector2(240, 76), new Vector2(0, -150), out var btnText, ink: YellowInk);
        var close = Cross(ft, "CouponLayerCloseBtn", size);
        var layer = p.Root.AddComponent(new CouponLayer { titleText = title, descText = desc, btnText = btnText, couponText = input });
        enter.OnClick += layer.OnClickEnterBtn;
        close.OnClick += layer.OnClickCloseBtn;
        p.AddTransition();
        return p.Root;
    }
}
